using Darvolinek.Engine;
using Darvolinek.Engine.Timeline;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;

namespace Darvolinek.Game.Story.Cinematic;

/// <summary>
/// The credits, driven by the signals of their sequence: two labels take turns showing the lines, and a skip
/// button comes in once the first line has faded in. Skipping darkens the credits and hands on to the narrative.
/// </summary>
public sealed class CreditsHandler : Component
{
    // The signals of the credits sequence, by the handlers they call.
    public const string START_CAST = nameof(OnStartCast);
    public const string INITIAL_FADE_DONE = nameof(OnInitialFadeDone);
    public const string FIRST_TO_SECOND = nameof(OnFirstToSecond);
    public const string SECOND_TO_FIRST = nameof(OnSecondToFirst);

    /// <summary>Seconds the shade takes to cover skipped credits.</summary>
    public const float SKIP_FADE_TIME = 2f;

    public IReadOnlyList<Cast> _cast { get; set; } = Array.Empty<Cast>();
    public Label? _firstCast { get; set; }
    public Label? _secondCast { get; set; }
    public Button? _skipCastButton { get; set; }
    public InitialCinematicHandler? _cinematicHandler { get; set; }
    public Image? _blackPanel { get; set; }
    /// <summary>The index of the line shown last.</summary>
    public int _counter { get; private set; }

    private bool _skipping;

    /// <summary>Binds the sequence's signals to their handlers.</summary>
    public void Listen(TimelinePlayer credits)
    {
        credits.Bind(START_CAST, OnStartCast);
        credits.Bind(INITIAL_FADE_DONE, OnInitialFadeDone);
        credits.Bind(FIRST_TO_SECOND, OnFirstToSecond);
        credits.Bind(SECOND_TO_FIRST, OnSecondToFirst);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (_skipCastButton == null) return;
        _skipCastButton.OnClick += Skip;
        _skipCastButton.GameObject.SetActive(false);
    }

    public void OnStartCast()
    {
        _counter = 0;
        _skipping = false;
        if (_blackPanel != null)
        {
            _blackPanel.RaycastTarget = false;
            _blackPanel.Alpha = 0;
        }
        if (_cast.Count > 0 && _firstCast != null) _firstCast.Text = _cast[0].GetFullContent();
    }

    public void OnInitialFadeDone()
    {
        if (_skipCastButton == null) return;
        _skipCastButton.GameObject.SetActive(true);
        if (_skipCastButton.TargetGraphic is { } image)
        {
            image.Color = Color.White.WithAlpha(0);
            image.FadeTo(1, 1);
        }
    }

    public void OnFirstToSecond() => Next(_secondCast);

    public void OnSecondToFirst() => Next(_firstCast);

    private void Next(Label? label)
    {
        _counter++;
        if (_counter < _cast.Count && label != null) label.Text = _cast[_counter].GetFullContent();
    }

    /// <summary>The skip button (and a tap on the credits): the credits hold, the shade covers them, then the
    /// narrative follows.</summary>
    public void Skip()
    {
        if (_skipping) return;
        _skipping = true;
        _cinematicHandler?.PauseCreditsCinematic();
        GameServices.Of(World).Analytics.SkipCinematic();
        if (_blackPanel == null)
        {
            _cinematicHandler?.SkipCredits();
            return;
        }
        _blackPanel.GameObject.SetActive(true);
        _blackPanel.RaycastTarget = true;
        _blackPanel.Alpha = 0;
        _blackPanel.FadeTo(1, SKIP_FADE_TIME).OnComplete(() => _cinematicHandler?.SkipCredits());
    }
}
