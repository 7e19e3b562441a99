using System.Numerics;
using Darvolinek.Engine;

namespace Darvolinek.Game.Story;

/// <summary>
/// The view's lift between the game and the story board. The board waits one screen above the canvas; "MoveToStory"
/// slides whatever is on screen (the level, the win dialog, the dark panel over them) down by the board's height
/// while the board comes down into view, and "MoveToGameplay" slides everything back.
/// </summary>
public sealed class StoryCamera
{
    public const string MOVE_TO_STORY = "MoveToStory";
    public const string MOVE_TO_GAMEPLAY = "MoveToGameplay";

    private readonly List<(RectTransform Transform, Vector2 Home)> _moved = new();

    /// <summary>The canvas whose shown panels move away under the board.</summary>
    public GameObject? Canvas { get; init; }
    /// <summary>The board's own root, which sits one <see cref="Height"/> above the screen until the lift.</summary>
    public RectTransform? Board { get; init; }
    /// <summary>What else moves with the screen (the dark panel lives on a canvas of its own).</summary>
    public Func<IEnumerable<RectTransform>> AlsoMoved { get; init; } = () => Array.Empty<RectTransform>();
    /// <summary>The distance of the lift in canvas units.</summary>
    public float Height { get; init; } = 1920;
    /// <summary>Seconds of each lift.</summary>
    public float ClipLength { get; init; } = 1.6f;

    /// <summary>True while the view stands on the board.</summary>
    public bool OnStory { get; private set; }

    /// <summary>The length of a clip in seconds (0 for a clip it does not have).</summary>
    public float Length(string clip) => clip is MOVE_TO_STORY or MOVE_TO_GAMEPLAY ? ClipLength : 0;

    /// <summary>Plays a clip.</summary>
    public void Play(string clip)
    {
        if (clip == MOVE_TO_STORY) ToStory();
        else if (clip == MOVE_TO_GAMEPLAY) ToGameplay();
    }

    private void ToStory()
    {
        if (OnStory) return;
        OnStory = true;
        _moved.Clear();
        var shown = Canvas?.Transform.Children.Where(t => !Holds(t, Board) && t.GameObject.ActiveSelf) ?? Enumerable.Empty<RectTransform>();
        foreach (var t in shown.Concat(AlsoMoved()).Distinct().ToList())
        {
            t.KillTweens(complete: true);
            _moved.Add((t, t.AnchoredPosition));
            t.AnchorMoveTo(t.AnchoredPosition - new Vector2(0, Height), ClipLength).SetEase(Ease.InOutQuad);
        }
        if (Board != null)
        {
            Board.KillTweens(complete: true);
            Board.AnchoredPosition = new Vector2(0, Height);
            Board.AnchorMoveTo(Vector2.Zero, ClipLength).SetEase(Ease.InOutQuad);
        }
    }

    private static bool Holds(RectTransform t, RectTransform? inner)
    {
        for (var o = inner; o != null; o = o.Parent) if (o == t) return true;
        return false;
    }

    private void ToGameplay()
    {
        if (!OnStory) return;
        OnStory = false;
        foreach (var (t, home) in _moved)
        {
            if (t.GameObject.IsDestroyed) continue;
            t.KillTweens(complete: true);
            t.AnchorMoveTo(home, ClipLength).SetEase(Ease.InOutQuad);
        }
        _moved.Clear();
        if (Board != null)
        {
            Board.KillTweens(complete: true);
            Board.AnchorMoveTo(new Vector2(0, Height), ClipLength).SetEase(Ease.InOutQuad);
        }
    }
}
