using Darvolinek.Game.Content;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Puzzle;

/// <summary>The scene view: the board, the wheel and the buttons step aside so the player can look at the
/// character's scene behind them; a button or the back key brings them back.</summary>
public sealed partial class GamePlayPanle
{
    /// <summary>Darkens the whole screen while the view switches.</summary>
    public Image? GameBlackPanel { get; set; }
    /// <summary>Darkens the scene alone, lifted once the board is out of the way.</summary>
    public Image? BackGroundBlackPanel { get; set; }
    /// <summary>The screen's controls: hidden while the scene is shown.</summary>
    public CanvasGroup? Gamecanvas { get; set; }
    /// <summary>The help buttons, shown again when the view closes.</summary>
    public GameObject? Helps { get; set; }
    /// <summary>Buttons that may close the view; the first one shown is used.</summary>
    public List<Button> BackGroundButton { get; } = new();
    /// <summary>The scene view is open.</summary>
    public bool BackGroundIsOpen { get; private set; }
    /// <summary>The button that closes the view while it is open.</summary>
    public Button? button { get; private set; }

    /// <summary>Opens the scene view; nothing while the level is ending.</summary>
    public void ShowBackGround()
    {
        if (WordRegion.IsEndGame || BackGroundIsOpen) return;
        BackGroundIsOpen = true;
        if (LineDrawer.instance != null) LineDrawer.instance.BackgroundEnable = true;
        // The character's own music plays over its scene while the player looks at it.
        if (OwnMusicCharacter() is { } character) Presentation.Music.instance?.PlayGamePlayMusic(character.MusicPitch, character.Volume);
        button = BackGroundButton.FirstOrDefault(b => b.GameObject.ActiveInHierarchy) ?? BackGroundButton.FirstOrDefault();
        var closing = button;
        Fade(GameBlackPanel, 1, 0.5f, () =>
        {
            if (closing != null)
            {
                closing.Interactable = true;
                closing.GameObject.SetActive(true);
                closing.OnClick += CloseFromButton;
            }
            if (BackGroundBlackPanel != null)
            {
                BackGroundBlackPanel.GameObject.SetActive(true);
                BackGroundBlackPanel.Color = Color.Black;
            }
            SetControlsShown(false);
            if (GameBlackPanel != null) { GameBlackPanel.Alpha = 0; GameBlackPanel.GameObject.SetActive(false); }
            Fade(BackGroundBlackPanel, 0, 0.5f, () => BackGroundBlackPanel?.GameObject.SetActive(false));
        });
    }

    /// <summary>Closes the scene view and gives the screen back to the player.</summary>
    public void HideBackGround(Button? closing)
    {
        if (!BackGroundIsOpen) return;
        BackGroundIsOpen = false;
        if (OwnMusicCharacter() != null) Presentation.Music.instance?.StopGamePlayMusic();
        if (closing != null)
        {
            closing.Interactable = false;
            closing.OnClick -= CloseFromButton;
            closing.GameObject.SetActive(false);
        }
        button = null;
        Fade(BackGroundBlackPanel, 1, 0.5f, () =>
        {
            Helps?.SetActive(true);
            SetControlsShown(true);
            Fade(BackGroundBlackPanel, 0, 0.01f, () => BackGroundBlackPanel?.GameObject.SetActive(false));
            if (GameBlackPanel != null) { GameBlackPanel.GameObject.SetActive(true); GameBlackPanel.Alpha = 1; }
            Fade(GameBlackPanel, 0, 0.5f, () =>
            {
                GameBlackPanel?.GameObject.SetActive(false);
                if (LineDrawer.instance != null) LineDrawer.instance.BackgroundEnable = false;
            });
        });
    }

    private void CloseFromButton() => HideBackGround(button);

    private static charecters? OwnMusicCharacter() =>
        WordRegion.instance?.CurrentLevel?.MySeason.MyCharecter is { MusicClip: not Presentation.MusicType.None } c ? c : null;

    internal bool CloseSceneViewByBack()
    {
        if (!BackGroundIsOpen) return false;
        HideBackGround(button);
        return true;
    }

    private void SetControlsShown(bool shown)
    {
        if (Gamecanvas == null) return;
        Gamecanvas.Alpha = shown ? 1 : 0;
        Gamecanvas.BlocksRaycasts = shown;
        Gamecanvas.Interactable = shown;
    }

    private static void Fade(Image? image, float to, float seconds, Action then)
    {
        if (image == null) { then(); return; }
        image.GameObject.SetActive(true);
        image.FadeTo(to, seconds).OnComplete(then);
    }
}
