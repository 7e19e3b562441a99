using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// Builds the win dialog over the gameplay screen: the dark backing, a cream card with the title, the season's
/// caption and progress bar, the reward panel, the main and double-reward buttons and the sparkles. The dialog
/// starts hidden.
/// </summary>
public static class WinDialogBuilder
{
    private static readonly Color Cream = Color.FromHex("#fff4e0");
    private static readonly Color Ink = Ui.Ink;
    private static readonly Color Orange = Color.FromHex("#f59b3c");

    /// <summary>The bar is laid out in its own units (<see cref="WinDialog.FULL_BAR"/> wide when full) and scaled
    /// up by this to read well on the card.</summary>
    public const float BAR_SCALE = 2.5f;

    /// <summary>"آفرین!" — the dialog's title.</summary>
    public const string TITLE = "آفرین!";
    /// <summary>"دو برابر با دعوت دوست" — double it by inviting a friend.</summary>
    public const string DOBBLE_CAPTION = "دو برابر با دعوت دوست";

    /// <summary>Builds the dialog on the canvas that holds <paramref name="gameplay"/>, after it, so that it draws
    /// and takes touches above the gameplay screen.</summary>
    public static WinDialog Build(GameObject canvas, GameServices s, Gameplay gameplay)
    {
        var back = new GameObject("WinBackPanel", canvas);
        back.Transform.Stretch();
        var backImage = back.AddComponent<Image>();
        backImage.Color = new Color(0.09f, 0.02f, 0.07f, 0.72f); // takes the touches meant for the board too

        var root = new GameObject("WinDialog", canvas);
        root.Transform.Stretch();

        var card = new GameObject("Card", root);
        card.Transform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        card.Transform.SizeDelta = new Vector2(920, 1260);
        card.Transform.AnchoredPosition = new Vector2(0, -20);
        var cardImage = Presentation.Ui.Card(card, s);
        HeaderBand(card, s, TITLE, 104);

        var caption = Caption(card, "FieldText", s.Fonts.Bold, 54, Ink);
        caption.LineSpacing = 1.05f;
        Place(caption.GameObject, new Vector2(0, 290), new Vector2(800, 170));

        var (bar, fill) = BuildBar(card);

        var (rewardView, rewardText, magical) = BuildReward(card, s);

        var main = Presentation.Ui.Button(card, s, "NextLevelButton", "", ButtonTint.Orange, new Vector2(500, 160), 60);
        Place(main.GameObject, new Vector2(0, -320), new Vector2(500, 160));
        var mainCaption = CaptionOf(main);
        // The button fades in by its own image; a grey "unusable" tint over the fade would flash at the end.
        main.DisabledColor = Color.White;

        // The season-end invite, well inside the card's rim below the next-level button.
        var dobble = Presentation.Ui.Button(card, s, "DobbleReward", DOBBLE_CAPTION, ButtonTint.Plum, new Vector2(640, 120), 46);
        Place(dobble.GameObject, new Vector2(0, -495), new Vector2(640, 120));
        dobble.PressScale = 0.95f;
        var dobbleAnimation = dobble.GameObject.AddComponent<Animation>();
        dobbleAnimation.PlayAutomatically = false;
        dobbleAnimation.AddClip(new AnimationClip(WinDialog.DOBBLE_SHOW_CLIP)
            .AddScale("", (0f, 0.2f), (0.25f, 1.08f), (0.4f, 1f)));
        dobbleAnimation.AddClip(new AnimationClip(WinDialog.DOBBLE_HIDE_CLIP)
            .AddScale("", (0f, 1f), (0.1f, 1.08f), (0.3f, 0f))
            .AddActive("", (0f, true), (0.3f, false)));

        var particles = BuildParticles(card);

        var dialog = root.AddComponent(new WinDialog
        {
            FieldImage = fill,
            FieldText = caption,
            endOfSeasonAnimation = bar,
            particleManager = particles,
            magicalParticle = magical,
            NextLevelButton = main,
            ButtonText = mainCaption,
            DobbleReward = dobble,
            RewardView = rewardView,
            RewardValueText = rewardText,
            backPanel = backImage,
            CoinCanvas = gameplay.Screen.CoinText?.GameObject.Parent,
            CoinButton = gameplay.Screen.CoinText?.GameObject.Parent?.GetComponent<Button>(),
            Card = card,
            Main = gameplay.Main,
        });
        gameplay.Main.WinDialog = root;
        root.SetActive(false);
        back.SetActive(false);
        // Hidden first, so that the window's open (its clip, its sound, the backing) waits for a real show.
        root.AddComponent<CanvasGroup>();
        PresentationBuilder.AddWindowClips(root.AddComponent<Animation>());
        var fade = root.AddComponent<TweenFade>();
        fade.HaveBackPanel = true;
        fade.BackPanel = back;
        return dialog;
    }

    // The track and its orange fill, in bar units, under one scaled object; the glow and the pulse of a
    // finished season are the bar's two clips.
    private static (Animation Animation, Image Fill) BuildBar(GameObject card)
    {
        var bar = new GameObject("LevelProgress", card);
        Place(bar, new Vector2(0, 80), new Vector2(WinDialog.FULL_BAR + 14, 30));
        bar.Transform.LocalScale = new Vector2(BAR_SCALE);

        var glow = new GameObject("Glow", bar);
        glow.Transform.Stretch();
        glow.Transform.SizeDelta = new Vector2(40, 36);
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = Art.SoftDot.Sprite;
        glowImage.Color = Color.FromHex("#ffd27a").WithAlpha(0);
        glowImage.RaycastTarget = false;

        var track = new GameObject("Track", bar);
        track.Transform.Stretch();
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = Ink.WithAlpha(0.8f);
        trackImage.RaycastTarget = false;

        var inner = new GameObject("Inner", track);
        inner.Transform.Stretch();
        inner.Transform.SizeDelta = new Vector2(-14, -10);
        var innerImage = inner.AddComponent<Image>();
        innerImage.Color = Color.FromHex("#2a0f1d");
        innerImage.RaycastTarget = false;

        var fillObj = new GameObject("FieldImage", inner);
        fillObj.Transform.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        fillObj.Transform.Pivot = new Vector2(0, 0.5f);
        fillObj.Transform.SizeDelta = new Vector2(0, 0);
        var fill = fillObj.AddComponent<Image>();
        fill.Color = Orange;
        fill.RaycastTarget = false;
        var shine = new GameObject("Shine", fillObj);
        shine.Transform.SetAnchors(new Vector2(0, 0.55f), new Vector2(1, 0.85f));
        shine.Transform.SizeDelta = Vector2.Zero;
        var shineImage = shine.AddComponent<Image>();
        shineImage.Color = Color.White.WithAlpha(0.3f);
        shineImage.RaycastTarget = false;

        var animation = bar.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        animation.AddClip(new AnimationClip(WinDialog.IDLE_CLIP)
            .AddScale("", (0f, BAR_SCALE))
            .AddAlpha("Glow", (0f, 0f)));
        animation.AddClip(new AnimationClip(WinDialog.END_OF_SEASON_CLIP)
            .AddScale("", (0f, BAR_SCALE), (0.15f, BAR_SCALE * 1.07f), (0.45f, BAR_SCALE))
            .AddAlpha("Glow", (0f, 0f), (0.2f, 1f), (0.9f, 0.55f)));
        return (animation, fill);
    }

    private static (CanvasGroup View, Label Amount, ParticleEmitter Magic) BuildReward(GameObject card, GameServices s)
    {
        var view = new GameObject("RewardView", card);
        Place(view, new Vector2(0, -95), new Vector2(420, 150));
        var group = view.AddComponent<CanvasGroup>();
        var plate = view.AddComponent<Image>();
        plate.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        plate.Type = ImageType.Sliced;
        plate.Color = Color.FromHex("#f3d9b5");
        plate.RaycastTarget = false;

        var amount = CoinAmount(view, s, "Coin", "RewardValueText", out _);

        var magic = Sparks(view, "MagicalParticle", Color.FromHex("#fff1c9"), Color.FromHex("#ffb347").WithAlpha(0));
        magic.StartSpeedMin = 200;
        magic.StartSpeedMax = 700;
        magic.Lifetime = 1.1f;
        magic.StartSize = 34;
        magic.Gravity = new Vector2(0, -500);
        return (group, amount, magic);
    }

    private static ParticleManager BuildParticles(GameObject card)
    {
        var host = new GameObject("EndOfSeasonParticles", card);
        host.Transform.Stretch();
        var manager = host.AddComponent<ParticleManager>();
        var spots = new[] { new Vector2(-320, 80), new Vector2(0, 140), new Vector2(320, 80) };
        for (var i = 0; i < spots.Length; i++)
        {
            var burst = Sparks(host, "Burst" + i, Color.White, Color.White.WithAlpha(0));
            burst.Transform.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            burst.Transform.AnchoredPosition = spots[i];
            burst.Angle = 90;
            burst.Spread = 110;
            burst.StartSpeedMin = 500;
            burst.StartSpeedMax = 1300;
            burst.Gravity = new Vector2(0, -1500);
            burst.Lifetime = 1.8f;
            burst.StartSize = 40;
            burst.EndSize = 12;
            burst.SpinMin = -360;
            burst.SpinMax = 360;
            manager.Effects.Add(burst);
        }
        // Three matching sets: warm, rose, sky.
        manager.ColorLists.Add(new[] { Pair("#ffe08a", "#f59b3c"), Pair("#ff9bd2", "#c2185b"), Pair("#9fd4ff", "#3a7bd5") });
        manager.ColorLists.Add(new[] { Pair("#fff1c9", "#ffb347"), Pair("#ffd6e8", "#9b5de5"), Pair("#c8f7ff", "#00b4d8") });
        manager.ColorLists.Add(new[] { Pair("#ffcf5c", "#e85d04"), Pair("#f7a1c4", "#7b2cbf"), Pair("#b8f2e6", "#2a9d8f") });
        return manager;
    }

    private static (Color, Color) Pair(string start, string end) => (Color.FromHex(start), Color.FromHex(end).WithAlpha(0));

    private static ParticleEmitter Sparks(GameObject parent, string name, Color start, Color end)
    {
        var e = new GameObject(name, parent).AddComponent<ParticleEmitter>();
        e.Sprite = Art.SoftDot.Sprite;
        e.RatePerSecond = 0;
        e.Spread = 360;
        e.StartColor = start;
        e.EndColor = end;
        e.EndSize = 4;
        return e;
    }

    private static void Place(GameObject obj, Vector2 at, Vector2 size)
    {
        obj.Transform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        obj.Transform.AnchoredPosition = at;
        obj.Transform.SizeDelta = size;
    }
}
