using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Presentation;

/// <summary>Plays an animation <see cref="StartTime"/> seconds after its object is shown, then every
/// <see cref="RepeatTime"/> seconds while it stays shown.</summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>Seconds from being shown to the first play.</summary>
    public float StartTime { get; set; } = 1f;
    /// <summary>Seconds between plays; 0 or less plays once.</summary>
    public float RepeatTime { get; set; } = 5f;
    /// <summary>What it plays (its default clip); the one on the same object when not set.</summary>
    public Animation? animation { get; set; }

    /// <inheritdoc />
    protected override void Awake() => animation ??= GetComponent<Animation>();

    /// <inheritdoc />
    protected override void OnEnable() => StartRoutine(Run());

    private System.Collections.IEnumerator Run()
    {
        yield return new WaitForSeconds(StartTime);
        while (true)
        {
            animation?.Play();
            if (RepeatTime <= 0) yield break;
            yield return new WaitForSeconds(RepeatTime);
        }
    }
}
