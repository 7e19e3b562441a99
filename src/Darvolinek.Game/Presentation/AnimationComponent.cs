using Darvolinek.Engine;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// A two-frame flip on a piece of artwork (a blink, a flicker): after <see cref="Play"/>, the elapsed time
/// chooses which frame shows: none, frame 1, frame 2, frame 1, none, switching at <see cref="F1_TIme"/> ..
/// <see cref="F5_TIme"/>; past <see cref="Duration"/> it stops with both hidden. It runs on physics steps, so
/// the flip looks the same whatever the frame rate.
/// </summary>
public sealed class AnimationComponent : Component
{
    private int _shown = -1;

    /// <summary>The first frame's object.</summary>
    public GameObject? Frame1 { get; set; }
    /// <summary>The second frame's object.</summary>
    public GameObject? Frame2 { get; set; }
    /// <summary>Frame 1 appears.</summary>
    public float F1_TIme { get; set; } = 0.05f;
    /// <summary>Frame 2 replaces it.</summary>
    public float F2_TIme { get; set; } = 0.1f;
    /// <summary>Frame 1 comes back.</summary>
    public float F3_TIme { get; set; } = 0.15f;
    /// <summary>Both go.</summary>
    public float F4_TIme { get; set; } = 0.2f;
    /// <summary>End of the last (empty) state.</summary>
    public float F5_TIme { get; set; } = 0.25f;
    /// <summary>Seconds after which the flip stops.</summary>
    public float Duration { get; set; } = 0.3f;

    /// <summary>True from <see cref="Play"/> until the flip has run its course.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float Time { get; private set; }

    /// <summary>Starts the flip from its beginning.</summary>
    public void Play()
    {
        IsPlaying = true;
        Time = 0;
    }

    /// <summary>Stops it with both frames hidden.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
        Show(0);
    }

    /// <summary>Which frame shows at <paramref name="t"/> seconds: 0 none, 1 or 2.</summary>
    public int FrameAt(float t) =>
        t < F1_TIme ? 0 : t < F2_TIme ? 1 : t < F3_TIme ? 2 : t < F4_TIme ? 1 : 0;

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (!IsPlaying) return;
        Time += Clock.FrameDelta;
        if (Time > Duration)
        {
            Stop();
            return;
        }
        Show(FrameAt(Time));
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // A flip cut short must not leave a frame on the artwork.
        if (IsPlaying) Stop();
    }

    private void Show(int frame)
    {
        // Setting the frames every step would wake their components every step; only changes are applied.
        if (frame == _shown) return;
        _shown = frame;
        Frame1?.SetActive(frame == 1);
        Frame2?.SetActive(frame == 2);
    }
}
