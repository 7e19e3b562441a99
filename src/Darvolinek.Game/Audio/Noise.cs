namespace Darvolinek.Game.Audio;

/// <summary>A small fast generator (xorshift) for noise: each sound has its own seed, so every run renders the
/// same clip and clips can be rendered side by side on several threads.</summary>
internal struct Noise
{
    private uint _state;

    public Noise(int seed) => _state = (uint)seed * 2654435761u + 0x9E3779B9u | 1u;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (int)x * (1f / int.MaxValue);
    }

    /// <summary>Uniform in 0..1.</summary>
    public float Unit() => (Next() + 1) * 0.5f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Unit();
}
