namespace Darvolinek.Engine;

/// <summary>
/// The world's one clock. Everything that waits (tweens, routines, timers, countdowns) reads it; nothing in the
/// game reads the wall clock for game time. The world advances it once per <see cref="World.Step"/>.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Seconds of the current frame before the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the world began.</summary>
    public double Time { get; private set; }
    /// <summary>Unscaled seconds since the world began.</summary>
    public double UnscaledTime { get; private set; }
    /// <summary>Frames stepped so far; the first stepped frame is 1.</summary>
    public long FrameCount { get; private set; }
    /// <summary>Length of one physics step in scaled seconds (50 steps a second by default).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>True while the world runs its physics steps, so that a component reading
    /// <see cref="DeltaTime"/> there gets the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Multiplies every scaled time; 0 freezes the game's scaled time, never below 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>What a per-frame callback should use as this frame's length.</summary>
    public float FrameDelta => InFixedStep ? FixedDeltaTime : DeltaTime;

    internal void Advance(float unscaledSeconds)
    {
        if (unscaledSeconds < 0 || float.IsNaN(unscaledSeconds)) unscaledSeconds = 0;
        UnscaledDeltaTime = unscaledSeconds;
        DeltaTime = unscaledSeconds * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledSeconds;
        FrameCount++;
    }
}
