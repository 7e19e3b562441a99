using Darvolinek.Engine;
using Darvolinek.Engine.Timeline;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Story.Cinematic;

/// <summary>
/// The studio's mark on every start: a short drawn sequence with its sound, over the darkened game. At its end it
/// fades away, starts the menu canvas with the main menu hidden, clears the shade, hands over to what follows (the
/// welcome screen or the cinematic) and removes itself. A tap skips it. The back key does nothing until the
/// opening reaches the main menu.
/// </summary>
public sealed class VideoSplash : Component
{
    /// <summary>Seconds the mark takes to fade away once it has played.</summary>
    public const float FADE_TIME = 0.5f;

    /// <summary>The sequence played in place of a video.</summary>
    public TimelinePlayer? Player { get; set; }
    /// <summary>What fades the whole mark away (its "camera").</summary>
    public CanvasGroup? Group { get; set; }
    /// <summary>The main menu, hidden as the menu canvas starts: the opening shows it at its end.</summary>
    public GameObject? MainMenuPanel { get; set; }
    /// <summary>What follows the splash.</summary>
    public Action? Finished { get; set; }

    private bool _ended;

    /// <inheritdoc />
    protected override void Start()
    {
        PopUpCanvas.IsEndOfGame = true;
        BlackPanel.Instance?.DeepToBack(0);
        if (Player == null)
        {
            OnVideoEnd(null);
            return;
        }
        Player.Stopped += OnVideoEnd;
        Player.Play();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Input.PointerDown && Player is { IsPlaying: true }) Player.SkipToEnd();
    }

    private void OnVideoEnd(TimelinePlayer? _)
    {
        if (_ended) return;
        _ended = true;
        Group?.FadeTo(0, FADE_TIME);
        Timer.Schedule(this, FADE_TIME, () =>
        {
            MenuCanvas.Instance?.StartGame();
            MainMenuPanel?.SetActive(false);
            BlackPanel.Instance?.DipAndUnDip();
            Finished?.Invoke();
            GameObject.Destroy(GameObject);
        });
    }
}
