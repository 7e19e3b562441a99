namespace Darvolinek.Game.Audio;

/// <summary>A state-variable filter in the trapezoidal form: low, band and high outputs from one step, stable at
/// any frequency and resonance (the textbook form blows up near a quarter of the rate). The band output at a moving
/// centre is what makes a whoosh.</summary>
internal struct Svf
{
    private float _ic1, _ic2, _hz, _q, _a1, _a2, _a3, _k;
    public float Low, Band, High;

    public void Step(float x, float hz, float q, int rate)
    {
        if (hz != _hz || q != _q)
        {
            _hz = hz;
            _q = q;
            var g = MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate);
            _k = 1 / Math.Max(0.3f, q);
            _a1 = 1 / (1 + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }
}
