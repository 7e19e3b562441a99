namespace Darvolinek.Game.Audio;

/// <summary>
/// A plain Schroeder room (four combs into two all-passes). <see cref="ApplyCircular"/> runs it over a loop twice
/// and keeps the second pass, so the tail of the end rings into the start just as it would in an endless loop.
/// </summary>
internal sealed class Room
{
    private readonly float[][] _comb;
    private readonly float[][] _all;
    private readonly int[] _ci, _ai;
    private readonly float _feedback;
    private float _damp;
    private readonly float[] _lp;

    public Room(int rate, float size = 1f, float feedback = 0.8f)
    {
        var scale = rate / 44100f * size;
        int[] combs = { 1116, 1188, 1277, 1356 };
        int[] alls = { 556, 341 };
        _comb = combs.Select(c => new float[Math.Max(1, (int)(c * scale))]).ToArray();
        _all = alls.Select(c => new float[Math.Max(1, (int)(c * rate / 44100f))]).ToArray();
        _ci = new int[_comb.Length];
        _ai = new int[_all.Length];
        _lp = new float[_comb.Length];
        _feedback = feedback;
        _damp = 0.3f;
    }

    public float Step(float x)
    {
        var sum = 0f;
        for (var k = 0; k < _comb.Length; k++)
        {
            var buf = _comb[k];
            var y = buf[_ci[k]];
            _lp[k] = y * (1 - _damp) + _lp[k] * _damp; // darker repeats: a room, not a tin can
            buf[_ci[k]] = x + _lp[k] * _feedback;
            if (++_ci[k] >= buf.Length) _ci[k] = 0;
            sum += y;
        }
        var o = sum * 0.25f;
        for (var k = 0; k < _all.Length; k++)
        {
            var buf = _all[k];
            var b = buf[_ai[k]];
            var y = -o + b;
            buf[_ai[k]] = o + b * 0.5f;
            if (++_ai[k] >= buf.Length) _ai[k] = 0;
            o = y;
        }
        return o;
    }

    /// <summary>Adds the room's answer to a loop, as if the loop had always been playing.</summary>
    public void ApplyCircular(float[] s, float wet)
    {
        foreach (var v in s) Step(v);
        // Each sample is read before it is written, so the second pass needs no copy of the dry loop.
        for (var i = 0; i < s.Length; i++)
        {
            var dry = s[i];
            s[i] = dry + wet * Step(dry);
        }
    }

    /// <summary>Adds the room's answer to a one-shot sound; the buffer should hold room for the tail.</summary>
    public void Apply(float[] s, float wet)
    {
        for (var i = 0; i < s.Length; i++) s[i] += wet * Step(s[i]);
    }
}
