namespace Darvolinek.Game.Audio;

/// <summary>One-pole low-pass: softens noise into rumble and smooths control values.</summary>
internal struct OnePole
{
    private float _y;

    public float Low(float x, float hz, int rate)
    {
        var a = 1 - MathF.Exp(-2 * MathF.PI * hz / rate);
        _y += a * (x - _y);
        return _y;
    }
}
