namespace Darvolinek.Engine;

/// <summary>A tween of a value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public sealed class Tween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T>? _endFromStart;
    private T _from = default!, _to;

    /// <param name="endFromStart">When given, the end value is computed from the start value once it is read
    /// (used by relative tweens such as "turn by 360 degrees").</param>
    public Tween(Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp,
        Func<T, T>? endFromStart = null) : base(duration)
    {
        _get = get;
        _set = set;
        _to = to;
        _lerp = lerp;
        _endFromStart = endFromStart;
    }

    public T EndValue => _to;

    protected override void Capture()
    {
        _from = _get();
        if (_endFromStart != null) _to = _endFromStart(_from);
    }

    protected override void Apply(float p) => _set(_lerp(_from, _to, p));
    protected override void Reverse() => (_from, _to) = (_to, _from);
}
