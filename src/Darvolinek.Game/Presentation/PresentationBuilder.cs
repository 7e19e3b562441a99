using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// Builds the panel kit's objects: the shared dark backing, the black shade, the quit confirmation and the
/// message popup. The backing and the popups go last under the canvas, so build them after the panels that
/// they must cover; later popups belong after them too (see <see cref="NewPopUp"/>).
/// </summary>
public static class PresentationBuilder
{
    /// <summary>The black shade's canvas draws above every other.</summary>
    public const int BLACK_PANEL_SORTING_ORDER = 1000;

    /// <summary>The question of the quit confirmation.</summary>
    public const string EXIT_QUESTION = "آیا می‌خواهی از بازی خارج شوی؟";

    private static readonly Color Ink = Ui.Ink;
    private static readonly Color Cream = Color.FromHex("#fff4e0");
    private static readonly Color ButtonOrange = Color.FromHex("#f59b3c");

    /// <summary>Builds the kit under <paramref name="canvas"/> (which gets the popup canvas if it has none)
    /// and the black shade on a root canvas of its own.</summary>
    public static PresentationKit Build(GameObject canvas, GameServices s)
    {
        var popUps = canvas.GetComponent<PopUpCanvas>() ?? canvas.AddComponent<PopUpCanvas>();

        var back = new GameObject("BackPanel", canvas);
        back.Transform.Stretch();
        var backImage = back.AddComponent<Image>();
        backImage.Color = Color.Black.WithAlpha(0);
        back.AddComponent<TapOutside>();
        back.SetActive(false);
        popUps.BackPanel = back;
        popUps.BackPanelImage = backImage;
        TweenFade.BlackPanelImage = backImage;

        var exit = NewPopUp(popUps, canvas, "ExitPanel", s, new Vector2(860, 640));
        Ui.HeaderBand(exit, s, "");
        Paragraph(exit, s, EXIT_QUESTION, new Vector2(0, -10), new Vector2(-120, -420));
        var exitRow = Row(exit, "Buttons");
        Button(exitRow, "YesButton", "بله", s, new Vector2(190, 0)).OnClick += Application.Quit;
        Button(exitRow, "NoButton", "خیر", s, new Vector2(-190, 0)).OnClick += () => popUps.ClosePopUp(exit, force: true);
        popUps.ExitPanel = exit;

        var message = NewPopUp(popUps, canvas, "PopUp", s, new Vector2(900, 700));
        Ui.HeaderBand(message, s, "");
        var popUp = message.AddComponent<PopUp>();
        popUp.Information = Paragraph(message, s, "", new Vector2(0, -10), new Vector2(-120, -420));
        var okRow = Row(message, "OKPanel");
        Button(okRow, "OkButton", "باشه", s, Vector2.Zero).OnClick += popUp.ExitPopUp;
        var yesRow = Row(message, "YesPanel");
        Button(yesRow, "YesButton", "بله", s, new Vector2(190, 0)).OnClick += popUp.YesPopUp;
        Button(yesRow, "NoButton", "خیر", s, new Vector2(-190, 0)).OnClick += popUp.ExitPopUp;
        popUp.OKPanel = okRow;
        popUp.YesPanel = yesRow;

        var manager = canvas.AddComponent<PopUpManager>();
        manager._popUp = popUp;

        var shadeRoot = new GameObject(canvas.World, "BlackPanelCanvas");
        shadeRoot.AddComponent<Canvas>().SortingOrder = BLACK_PANEL_SORTING_ORDER;
        var black = shadeRoot.AddComponent<BlackPanel>();
        var shade = new GameObject("BlackPanel", shadeRoot);
        shade.Transform.Stretch();
        var shadeImage = shade.AddComponent<Image>();
        shadeImage.Color = Color.Black.WithAlpha(0);
        shade.SetActive(false);
        black.blackImage = shadeImage;

        return new PresentationKit(popUps, black, manager, popUp, exit, back);
    }

    /// <summary>
    /// A hidden popup card under <paramref name="parent"/>, registered with the popup canvas: the cream panel,
    /// a fade group, the shared open and close clips and a <see cref="TweenFade"/> that brings the dark backing.
    /// Its fade's settings can be changed until it is first shown.
    /// </summary>
    public static GameObject NewPopUp(PopUpCanvas popUps, GameObject parent, string name, GameServices s, Vector2 size)
    {
        var card = new GameObject(name, parent);
        // Hidden before anything is added, so that the fade's open (sound, backing) waits for a real show.
        card.SetActive(false);
        card.Transform.SizeDelta = size;
        var image = Ui.Card(card, s);
        card.AddComponent<CanvasGroup>();
        AddWindowClips(card.AddComponent<Animation>());
        var fade = card.AddComponent<TweenFade>();
        fade.IsAPopUp = true;
        fade.HaveBackPanel = true;
        fade.BackPanel = popUps.BackPanel;
        popUps.PopUps.Add(card);
        return card;
    }

    /// <summary>Gives an animation the windows' open clip (a pop-in: it swells past full size and settles,
    /// fading in) and close clip (a quick shrink and fade), without playing either on its own.</summary>
    public static void AddWindowClips(Animation animation)
    {
        animation.PlayAutomatically = false;
        animation.AddClip(new AnimationClip(TweenFade.OPEN_CLIP)
            .AddScale("", (0f, 0.6f), (0.18f, 1.06f), (0.3f, 1f))
            .AddAlpha("", (0f, 0f), (0.12f, 1f)));
        animation.AddClip(new AnimationClip(TweenFade.CLOSE_CLIP)
            .AddScale("", (0f, 1f), (TweenFade.CLOSE_TIME, 0.75f))
            .AddAlpha("", (0f, 1f), (TweenFade.CLOSE_TIME, 0f)));
    }

    /// <summary>The start panel's background fade under <paramref name="parent"/>: a black image over the
    /// whole parent that lets touches through, and the blocker that takes them while a dip runs.</summary>
    public static BackgroundBlackPanel BuildBackgroundBlackPanel(GameObject parent)
    {
        var black = new GameObject("BackgroundBlackPanel", parent);
        black.Transform.Stretch();
        var image = black.AddComponent<Image>();
        image.Color = Color.Black.WithAlpha(0);
        image.RaycastTarget = false;
        var lucker = new GameObject("ScreenLucker", parent);
        lucker.Transform.Stretch();
        lucker.AddComponent<Image>().Color = Color.Clear;
        lucker.SetActive(false);
        var panel = black.AddComponent<BackgroundBlackPanel>();
        panel.Black = image;
        panel.ScreenLucker = lucker;
        return panel;
    }

    private static RTL Paragraph(GameObject card, GameServices s, string text, Vector2 offset, Vector2 sizeDelta)
    {
        var obj = new GameObject("Information", card);
        obj.Transform.Stretch();
        obj.Transform.SizeDelta = sizeDelta;
        obj.Transform.AnchoredPosition = offset;
        var rtl = obj.AddComponent<RTL>();
        rtl.Font = s.Fonts.Regular;
        rtl.FontSize = 54;
        rtl.LineSpacing = 1.15f;
        rtl.Color = Ink;
        rtl.Alignment = TextAnchor.MiddleCenter;
        rtl.RaycastTarget = false;
        rtl.Text = text;
        return rtl;
    }

    private static GameObject Row(GameObject card, string name)
    {
        var row = new GameObject(name, card);
        row.Transform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        row.Transform.Pivot = new Vector2(0.5f, 0);
        row.Transform.SizeDelta = new Vector2(0, 150);
        row.Transform.AnchoredPosition = new Vector2(0, 60);
        return row;
    }

    // The rows' buttons: the shared maker, side by side from the right (yes, then no).
    private static Button Button(GameObject row, string name, string caption, GameServices s, Vector2 at)
    {
        var tint = name == "NoButton" ? ButtonTint.Brown : ButtonTint.Orange;
        var button = Ui.Button(row, s, name, caption, tint, new Vector2(320, 140), 58);
        button.Transform.AnchoredPosition = at;
        return button;
    }
}
