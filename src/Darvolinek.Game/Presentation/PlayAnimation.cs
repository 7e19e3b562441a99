using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// Plays the flip animation beside it now and then, after a delay drawn afresh each time, and switches the
/// artwork's look for the challenge mode and for locked (grey) items. The engine draws without shaders, so the
/// three "materials" are the tints the images take.
/// </summary>
public sealed class PlayAnimation : Component
{
    private float _countdown = -1;

    /// <summary>The shorter delay, seconds.</summary>
    public float Time1 { get; set; } = 2f;
    /// <summary>The longer delay, seconds.</summary>
    public float Time2 { get; set; } = 6f;
    /// <summary>Any delay between the two; otherwise one of the two.</summary>
    public bool IsRandom { get; set; } = true;
    /// <summary>The artwork's images.</summary>
    public List<Image> Images { get; } = new();
    /// <summary>The artwork's particle effects.</summary>
    public List<ParticleEmitter> particleSystems { get; } = new();
    /// <summary>The ordinary look.</summary>
    public Color SpriteDefult { get; set; } = Color.White;
    /// <summary>The challenge mode's look: a warm, darker tone.</summary>
    public Color ChalangeMaterial { get; set; } = Color.FromHex("#b89a7a");
    /// <summary>The locked look.</summary>
    public Color GrayScaleMaterial { get; set; } = Color.FromHex("#8c8c8c");
    /// <summary>The flip it plays; the one on the same object when not set.</summary>
    public AnimationComponent? AnimationComponent { get; set; }
    private Random? _random;

    /// <summary>Where the delays come from: the world's chance (<see cref="GameServices.Random"/>) unless set.</summary>
    public Random Random
    {
        get => _random ?? GameServices.Of(World).Random;
        set => _random = value;
    }

    /// <summary>Seconds until the next flip.</summary>
    public float Countdown => _countdown;

    /// <inheritdoc />
    protected override void Awake() => AnimationComponent ??= GetComponent<AnimationComponent>();

    /// <inheritdoc />
    protected override void OnEnable() => _countdown = NextDelay();

    /// <summary>A fresh delay: anywhere between <see cref="Time1"/> and <see cref="Time2"/> when
    /// <see cref="IsRandom"/>, else one of the two.</summary>
    public float NextDelay() => IsRandom
        ? Time1 + (Time2 - Time1) * Random.NextSingle()
        : Random.Next(2) == 0 ? Time1 : Time2;

    /// <inheritdoc />
    protected override void Update()
    {
        _countdown -= Clock.DeltaTime;
        if (_countdown > 0) return;
        _countdown = NextDelay();
        if (AnimationComponent is { Enabled: true } flip) flip.Play();
    }

    /// <summary>The challenge look (flip off, challenge tint, effects stilled) or the ordinary one.</summary>
    public void SetImage(bool isChallenge)
    {
        SetFlip(!isChallenge);
        Tint(isChallenge ? ChalangeMaterial : SpriteDefult);
        // The emitter has no playback speed; stopping its emission is the nearest to running it at a crawl.
        foreach (var p in particleSystems) p.Emitting = !isChallenge;
    }

    /// <summary>The locked look (flip off, grey, effects hidden) or the ordinary one.</summary>
    public void SetImageGrayScale(bool isGray)
    {
        SetFlip(!isGray);
        Tint(isGray ? GrayScaleMaterial : SpriteDefult);
        foreach (var p in particleSystems) p.GameObject.SetActive(!isGray);
    }

    private void SetFlip(bool on)
    {
        if (AnimationComponent == null) return;
        if (!on) AnimationComponent.Stop();
        AnimationComponent.Enabled = on;
    }

    private void Tint(Color c)
    {
        foreach (var image in Images) image.Color = c.WithAlpha(image.Color.A);
    }
}
