using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Presentation;

/// <summary>The front of the game: each time it shows, it stands the player's current character in its scene,
/// names the level the play button goes on with, and lines up the round buttons of the features that exist. The
/// play button bounces and sounds when pressed.</summary>
public sealed class FirstScreen : Component
{
    private Button _button = null!;
    private Label _caption = null!, _levelLine = null!;
    private AudioSource _audio = null!;
    private AudioClip _tap = null!;
    private IReadOnlyList<(Button Button, Func<bool> Exists)> _features = Array.Empty<(Button, Func<bool>)>();

    /// <summary>Raised a moment after the play button is pressed, once its bounce has been seen.</summary>
    public event Action? Started;

    /// <summary>Raised each time the screen shows the player's current character (its 0-based index).</summary>
    public event Action<int>? Refreshed;

    /// <summary>Presses of the play button so far.</summary>
    public int Presses { get; private set; }
    public Button Button => _button;
    public AudioSource Audio => _audio;
    /// <summary>The round buttons shown now, in reading order.</summary>
    public IEnumerable<Button> Features => _features.Where(f => f.Button.GameObject.ActiveSelf).Select(f => f.Button);

    /// <summary>The character's scene behind the menu and the character standing in front of it.</summary>
    public Image? Scene { get; set; }
    public Image? Figure { get; set; }
    /// <summary>A character's scene and figure (its 0-based index); null keeps what is shown.</summary>
    public Func<int, Sprite?>? SceneOf { get; set; }
    public Func<int, Sprite?>? FigureOf { get; set; }

    internal void Init(Button button, Label caption, Label levelLine, AudioSource audio, AudioClip tap,
        IReadOnlyList<(Button, Func<bool>)> features)
    {
        _button = button;
        _caption = caption;
        _levelLine = levelLine;
        _audio = audio;
        _tap = tap;
        _features = features;
        _button.OnClick += OnStartPressed;
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the player's current character and level, and the features that exist.</summary>
    public void Refresh()
    {
        if (_caption == null) return; // not wired yet: the builder refreshes once it is
        var manager = GameManager.Instance;
        var charecter = manager?.CurrentCharecterIndex ?? 0;
        Show(Scene, SceneOf?.Invoke(charecter));
        Show(Figure, FigureOf?.Invoke(charecter));
        var level = manager?.GetNextLevel();
        var fresh = (manager?.LevelPass ?? 0) == 0;
        _caption.Text = CPersianConverter.ToPersian(fresh ? FirstScreenBuilder.START_CAPTION : FirstScreenBuilder.CONTINUE_CAPTION);
        _levelLine.Text = level != null ? Puzzle.GamePlayPanle.LevelTitle(level) : "";
        LayOutFeatures();
        Refreshed?.Invoke(charecter);
    }

    private static void Show(Image? image, Sprite? sprite)
    {
        if (image == null) return;
        if (sprite != null) image.Sprite = sprite;
        image.Color = image.Sprite == null ? Color.Clear : Color.White;
    }

    // The buttons of the features that exist, centred in their row.
    private void LayOutFeatures()
    {
        foreach (var (button, exists) in _features) button.GameObject.SetActive(exists());
        var shown = Features.Select(b => b.GameObject).ToList();
        var cell = new Vector2(FirstScreenBuilder.ROUND_SIZE, FirstScreenBuilder.ROUND_SIZE);
        if (shown.Count > 0) Ui.Grid(shown, shown.Count, cell, new Vector2(FirstScreenBuilder.ROUND_GAP, 0), Vector2.Zero);
    }

    private void OnStartPressed()
    {
        Presses++;
        _audio.PlayOneShot(_tap);
        var t = _button.Transform;
        t.LocalScale = new Vector2(1.08f);
        t.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
        if (Started != null) Timer.Schedule(this, 0.3f, () => Started?.Invoke());
    }
}
