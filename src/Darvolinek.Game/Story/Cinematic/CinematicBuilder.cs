/*
 * Assembles the opening in code: object trees with canvases, images, labels and buttons, and the
 * timelines that animate them. Build is the entry point and makes each screen before the one that
 * refers to it. Nothing is started here: the finished TimelinePlayers go to components, and
 * control then passes by callbacks. The splash's Finished opens the welcome screen, and
 * InitialCinematicHandler moves from one sequence to the next as each player stops. The private
 * helpers keep to two shared rules: sequences start hidden, and pictures let touches through.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Timeline;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;
using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Story.Cinematic;

/// <summary>What the opening is made of: the splash (none when the opening is off), the welcome screen and the
/// cinematic.</summary>
public sealed record Opening(VideoSplash? Splash, Wellcome Wellcome, InitialCinematicHandler Cinematic);

/// <summary>
/// Builds the opening: the studio's splash (over everything), the welcome screen, and the cinematic's four
/// sequences drawn from content/art/cinematic with the two narrations of content/cinematic. The splash hands over
/// to the welcome screen, which hands over to the cinematic; with the opening off only the cinematic is kept,
/// hidden, for the story board's replay.
/// </summary>
public static class CinematicBuilder
{
    /// <summary>
    /// BuildLogo gives its OverrideSorting layer this same order, so the two have to change
    /// together.
    /// </summary>
    public const int CINEMATIC_SORTING_ORDER = 500;
    /// <summary>
    /// Higher than the cinematic's order, so the welcome screen covers the cinematic if both are
    /// active.
    /// </summary>
    public const int WELLCOME_SORTING_ORDER = 600;
    /// <summary>Over the black shade, which the splash darkens beneath itself.</summary>
    public const int SPLASH_SORTING_ORDER = PresentationBuilder.BLACK_PANEL_SORTING_ORDER + 100;

    /// <summary>
    /// The display strings here are kept as plain, unshaped text. Those shown through Caption go
    /// through CPersianConverter.ToPersian at the point of use, so shaping them here would shape
    /// them twice.
    /// </summary>
    public const string GAME_NAME = FirstScreenBuilder.TITLE;
    public const string STUDIO_NAME = "کارگاه مرکب‌دان";
    public const string SUBTITLE = "سرزمین کلمه‌ها";
    public const string WELLCOME_TITLE = "خوش آمدی!";
    /// <summary>
    /// The gift of 120 coins is written into the sentence itself, so a change to the amount has to
    /// be made here as well.
    /// </summary>
    public const string ASK_TEXT = "دوستی تو را به بازی دعوت کرده؟ اگر کد دعوت او را داری، بنویسش تا ۱۲۰ سکه هدیه بگیری.";
    public const string SUBMIT_PROMPT = "کد دعوت دوستت را بنویس:";
    public const string ENTER_YOUR_CODE_TEXT = "اول کد دعوت را بنویس.";
    public const string INVALID_CODE_TEXT = "این کد درست نیست؛ دوباره نگاهش کن.";
    public const string NO_INTERNET_TEXT = "به اینترنت وصل نیستی؛ اتصالت را ببین.";
    public const string SERVER_ERORR_TEXT = "سرور جواب نداد؛ کمی بعد دوباره امتحان کن.";
    public const string SKIP_TEXT = "رد کن";

    /// <summary>Seconds each credits line stays before the next takes its place.</summary>
    public const double CAST_LINE_SECONDS = 3.2;

    /// <summary>Our own team: a role and a name on each line.</summary>
    public static readonly IReadOnlyList<Cast> Team =
    [
        new("کارگردان", "نیلوفر آذرمهر"),
        new("نویسنده‌ی قصه", "بهراد کوهساری"),
        new("طراح بازی", "ترانه سپیدار"),
        new("برنامه‌نویس موتور", "کاوه رودبار"),
        new("برنامه‌نویس بازی", "مهتاب نیک‌سرشت"),
        new("نگارگر", "شیدا افراسیاب"),
        new("موسیقی و صدا", "آرش دریاکنار"),
        new("طراح کلمه‌ها و مرحله‌ها", "پرستو بهارلو"),
        new("آزمون و کیفیت", "سامان کیانی"),
        new("با سپاس از", "شما که بازی می‌کنید"),
    ];

    /// <summary>
    /// Shared by the cinematic's backdrop and the logo's ground, so the picture does not change
    /// colour when the logo sequence is shown before it starts to play.
    /// </summary>
    private static readonly Color Plum = Color.FromHex("#2a1224");
    private static readonly Color Gold = Color.FromHex("#f2c462");
    private static readonly Color Cream = Color.FromHex("#fff4e0");

    /// <summary>Builds the opening in <paramref name="world"/>; <paramref name="mainMenu"/> is the main menu,
    /// hidden while the opening plays and shown at its end.</summary>
    public static Opening Build(World world, GameServices s, GameObject mainMenu)
    {
        // The order follows the references: the welcome screen holds the cinematic, and the
        // splash's Finished callback needs the welcome screen. The main menu is passed down to
        // both the splash and the cinematic.
        var cinematic = BuildCinematic(world, s, mainMenu);
        var wellcome = BuildWellcome(world, s, cinematic);
        VideoSplash? splash = null;
        if (s.PlaysOpening)
        {
            // Only this branch connects the splash to the welcome screen. With the opening off the
            // welcome screen is still built and returned, but it stays inactive as far as this
            // builder is concerned.
            splash = BuildSplash(world, s, mainMenu);
            splash.Finished = wellcome.Open;
        }
        return new Opening(splash, wellcome, cinematic);
    }

    // ---- the splash ----

    private static VideoSplash BuildSplash(World world, GameServices s, GameObject mainMenu)
    {
        var root = new GameObject(world, "VideoSplash");
        root.AddComponent<Canvas>().SortingOrder = SPLASH_SORTING_ORDER;
        // The group sits on the root, so VideoSplash, which receives it below, has one handle on
        // the black screen, the mark and the name together.
        var group = root.AddComponent<CanvasGroup>();
        var black = Child(root, "Screen").AddComponent<Image>();
        black.Transform.Stretch();
        black.Color = Color.Black; // takes the touches: nothing under the mark is reached

        var mark = Picture(root, s, "Mark", "cinematic/studio", new Vector2(0, 140), new Vector2(600, 600));
        var name = Caption(root, "StudioName", s.Fonts.Bold, 72, Gold, CPersianConverter.ToPersian(STUDIO_NAME));
        Place(name.Transform, new Vector2(0.5f), new Vector2(0, -260), new Vector2(900, 120));

        // The last tween, the studio name's, ends at 0.8 + 0.8 = 1.6 seconds, so the finished
        // picture holds still for one second before the timeline ends at 2.6.
        var timeline = new Timeline("splash", 2.6);
        timeline.AddTween("mark alpha", a => mark.Alpha = a).Tween(0, 0.8);
        timeline.AddTween("mark scale", v => mark.Transform.LocalScale = new Vector2(v)).Tween(0, 1.2, 0.6f, 1f, Ease.OutBack);
        timeline.AddTween("name alpha", a => name.Alpha = a).Tween(0.8, 0.8);
        var source = root.AddComponent<AudioSource>();
        // The audio track is added only when the clip is found; without it the splash plays the
        // same, in silence.
        if (s.Sounds.EffectClips.TryGetValue(SoundEffectType.Welcome, out var chime)) timeline.AddAudio(source).Play(0.2, chime, 0.8f);
        var player = root.AddComponent(new TimelinePlayer { Timeline = timeline });
        return root.AddComponent(new VideoSplash { Player = player, Group = group, MainMenuPanel = mainMenu });
    }

    // ---- the cinematic ----

    private static InitialCinematicHandler BuildCinematic(World world, GameServices s, GameObject mainMenu)
    {
        var root = new GameObject(world, "InitialCinematic");
        // Stays inactive until the handler's Initialize or ReplayCinematic turns it on; the
        // handler turns it off again when the film or a replay ends.
        root.SetActive(false);
        root.AddComponent<Canvas>().SortingOrder = CINEMATIC_SORTING_ORDER;
        var backdrop = Child(root, "Backdrop").AddComponent<Image>();
        backdrop.Transform.Stretch();
        backdrop.Color = Plum; // between two sequences, and under them: the menus never show through

        var first = Narration("first");
        // This clip is used twice: BuildNarrative takes the sequence's length from it, and the
        // handler plays it. Both must get the same clip, or the pictures and the voice will end at
        // different times.
        var second = Narration("second");
        var splash = BuildSplashSequence(root, s);
        var (credits, creditsHandler) = BuildCredits(root, s);
        var narrative = BuildNarrative(root, s, second);
        var logo = BuildLogo(root, s);
        // The source has its own child of the root because the handler hides each sequence as it
        // ends. The first narration starts with the splash sequence and can run on into the
        // credits, so it can belong to neither.
        var narration = Child(root, "Narration").AddComponent<AudioSource>();

        // The handler subscribes to the four players' Stopped events the first time it is started
        // or replayed, and from then on each stop brings in the next sequence. _backgroundPanle is
        // not set here; the handler passes over it while it is null.
        var handler = root.AddComponent(new InitialCinematicHandler
        {
            _splashCinematic = splash,
            _creditsCinematic = credits,
            _grandmaNarrativeCinematic = narrative,
            _logoMotionCinematic = logo,
            _mainMenuPanle = mainMenu,
            _firstPelanAudio = first,
            _secondPelanAudio = second,
            Audio = narration,
            Credits = creditsHandler,
        });
        // The two handlers refer to each other, so this half of the link can only be made once
        // both exist. CreditsHandler needs it to pause the credits and hand on when they are
        // skipped.
        creditsHandler._cinematicHandler = handler;
        return handler;
    }

    /// <summary>
    /// A null clip is accepted by both users: the handler's PlayNarration returns without touching
    /// the source, and BuildNarrative counts 36 seconds instead of the clip's length.
    /// </summary>
    private static AudioClip? Narration(string name) =>
        OggFile.Load(ContentPaths.Of($"cinematic/{name}.ogg"));

    // The game's name over the sleeping village, coming in and going out.
    private static TimelinePlayer BuildSplashSequence(GameObject root, GameServices s)
    {
        var obj = Sequence(root, "SplashCinematic");
        var night = Picture(obj, s, "Night", "cinematic/night", Vector2.Zero, new Vector2(1080, 1920));
        var title = Caption(obj, "Title", s.Fonts.Bold, 150, Cream, CPersianConverter.ToPersian(GAME_NAME));
        Place(title.Transform, new Vector2(0.5f), new Vector2(0, 360), new Vector2(1000, 220));
        title.Outline = Color.FromHex("#4a1c2e");
        title.OutlineWidth = 8;
        var subtitle = Caption(obj, "Subtitle", s.Fonts.Bold, 70, Gold, CPersianConverter.ToPersian(SUBTITLE));
        Place(subtitle.Transform, new Vector2(0.5f), new Vector2(0, 200), new Vector2(900, 120));
        var group = obj.AddComponent<CanvasGroup>();

        // The closing fade runs from 3.0 to 3.5, exactly the end of the timeline, so the sequence
        // is already invisible when the handler hides it. If the length changes, that fade must
        // move with it.
        var timeline = new Timeline("splash sequence", 3.5);
        timeline.AddTween("night", v => night.Transform.LocalScale = new Vector2(v)).Tween(0, 3.5, 1f, 1.06f);
        timeline.AddTween("title", a => title.Alpha = a).Tween(0.4, 1);
        // The rise ends at 360, the height the title was placed at above. The setter writes the
        // whole position, so x has to be repeated as 0 to keep the title centred.
        timeline.AddTween("title rise", y => title.Transform.AnchoredPosition = new Vector2(0, y)).Tween(0.4, 1.2, 320f, 360f, Ease.OutCubic);
        timeline.AddTween("subtitle", a => subtitle.Alpha = a).Tween(1.2, 1);
        // Fades the whole sequence through its group, apart from the title's and subtitle's own
        // alphas, so their entrances and the common exit do not write to the same value.
        timeline.AddTween("all", a => group.Alpha = a).Tween(0, 0.4, 0f, 1f).Tween(3.0, 0.5, 1f, 0f);
        return obj.AddComponent(new TimelinePlayer { Timeline = timeline });
    }

    // Two labels take turns: each line fades in on one as the line before fades out on the other.
    private static (TimelinePlayer, CreditsHandler) BuildCredits(GameObject root, GameServices s)
    {
        var obj = Sequence(root, "CreditsCinematic");
        Picture(obj, s, "Ground", "cinematic/credits", Vector2.Zero, new Vector2(1080, 1920));
        // Both labels get the same place and size, so one line replaces the other on the spot.
        // They start invisible and without text; CreditsHandler writes each line when its signal
        // comes.
        Label Line(string name)
        {
            var label = Caption(obj, name, s.Fonts.Bold, 76, Cream);
            Place(label.Transform, new Vector2(0.5f), new Vector2(0, 0), new Vector2(760, 400));
            label.LineSpacing = 1.4f;
            label.Alpha = 0;
            return label;
        }
        var firstCast = Line("FirstCast");
        var secondCast = Line("SecondCast");
        var skip = Button(obj, s, "SkipCastButton", SKIP_TEXT, ButtonTint.Cream, new Vector2(300, 120), 50);
        Place(skip.Transform, new Vector2(0, 0), new Vector2(220, 160), new Vector2(300, 120));
        var black = Child(obj, "BlackPanel").AddComponent<Image>();
        black.Transform.Stretch();
        // Invisible and open to touches until CreditsHandler.Skip makes it take them and fades it
        // to full black over two seconds.
        black.Color = Color.Black.WithAlpha(0);
        black.RaycastTarget = false;

        var count = Team.Count;
        var timeline = new Timeline("credits");
        // The first signal comes 0.1 seconds before the first fade, so the text is written while
        // the label is invisible. The second comes at 0.5 + 1 = 1.5, when that fade is complete,
        // and brings in the skip button.
        var signals = timeline.AddSignals().Signal(0.4, CreditsHandler.START_CAST).Signal(1.5, CreditsHandler.INITIAL_FADE_DONE);
        var firstAlpha = timeline.AddTween("first cast", a => firstCast.Alpha = a).Tween(0.5, 1);
        var secondAlpha = timeline.AddTween("second cast", a => secondCast.Alpha = a);
        double at = 0.5;
        for (var k = 1; k < count; k++)
        {
            at = 0.5 + CAST_LINE_SECONDS * k;
            var toSecond = k % 2 == 1;
            // The signal leads the fade by 0.05 seconds so the incoming label changes its text
            // while still invisible. That label's last fade-out took one second from the previous
            // change, so CAST_LINE_SECONDS must stay above 1.05 or the text would change in view.
            signals.Signal(at - 0.05, toSecond ? CreditsHandler.FIRST_TO_SECOND : CreditsHandler.SECOND_TO_FIRST);
            (toSecond ? firstAlpha : secondAlpha).Tween(at, 1, 1f, 0f);
            (toSecond ? secondAlpha : firstAlpha).Tween(at, 1, 0f, 1f);
        }
        // Picks the label holding the last line. With ten lines the last index is 9, which is odd,
        // so it is the second label.
        var lastOn = count % 2 == 1 ? firstAlpha : secondAlpha;
        lastOn.Tween(at + CAST_LINE_SECONDS - 0.5, 1, 1f, 0f);
        // Set last because it depends on the number of lines. With ten, the last change is at 0.5
        // + 3.2 × 9 = 29.3, the final fade runs from 32 to 33, and the timeline ends at 33.5.
        timeline.Duration = at + CAST_LINE_SECONDS + 1;

        var player = obj.AddComponent(new TimelinePlayer { Timeline = timeline });
        var handler = obj.AddComponent(new CreditsHandler
        {
            _cast = Team,
            _firstCast = firstCast,
            _secondCast = secondCast,
            _skipCastButton = skip,
            _blackPanel = black,
        });
        // The signals carry only names, so nothing is written to the labels unless the handlers
        // are bound to this player.
        handler.Listen(player);
        return (player, handler);
    }

    // The grandmother by her fire, her book of words, the village: each drifts closer as she speaks, and gives way
    // to the next. The sequence lasts as long as her narration.
    private static TimelinePlayer BuildNarrative(GameObject root, GameServices s, AudioClip? narration)
    {
        var obj = Sequence(root, "GrandmaNarrativeCinematic");
        // Half a second is added so the pictures outlast the voice, and very short clips still get
        // 12 seconds. With no clip the length is 36.5.
        var length = Math.Max(12, (narration?.Length ?? 36) + 0.5);
        var timeline = new Timeline("grandma narrative", length);
        var pictures = new[] { "cinematic/hearth", "cinematic/book", "cinematic/night" };
        var span = length / pictures.Length;
        for (var i = 0; i < pictures.Length; i++)
        {
            var image = Picture(obj, s, $"Picture{i + 1}", pictures[i], Vector2.Zero, new Vector2(1080, 1920));
            var start = i * span;
            // All but the last picture stay 1.5 seconds into the next one's share, for the
            // cross-fade. With a length of 36, the span is 12: the first runs 0 to 13.5, the
            // second 12 to 25.5, the third 24 to 36.
            var end = i == pictures.Length - 1 ? length : start + span + 1.5;
            var alpha = timeline.AddTween($"picture {i + 1}", a => image.Alpha = a);
            if (i == 0) alpha.Tween(0, 1.5);
            else alpha.Tween(start, 1.5);
            // The fade-out starts at the moment the next picture starts to fade in. The last
            // picture has no successor and stays fully visible to the end.
            if (i < pictures.Length - 1) alpha.Tween(end - 1.5, 1.5, 1f, 0f);
            var scale = timeline.AddTween($"picture {i + 1} drift", v => image.Transform.LocalScale = new Vector2(v));
            // The drift covers the overlap too, so a picture keeps moving while it fades out.
            scale.Tween(start, end - start, 1f, 1.08f);
        }
        return obj.AddComponent(new TimelinePlayer { Timeline = timeline });
    }

    // The emblem turns and grows in with its chime, and the game's name comes under it.
    private static TimelinePlayer BuildLogo(GameObject root, GameServices s)
    {
        var obj = Sequence(root, "LogoMotionCinematic");
        // In its place until the sequence lifts it (a layer at the canvas's own order draws over the canvas).
        var layer = obj.AddComponent(new OverrideSorting { SortingOrder = CINEMATIC_SORTING_ORDER });
        var lift = obj.AddComponent(new KhodNamaAnimationAction { canvas = layer });
        var ground = Child(obj, "Ground").AddComponent<Image>();
        ground.Transform.Stretch();
        ground.Color = Plum;
        var emblem = Picture(obj, s, "Emblem", "cinematic/logo", new Vector2(0, 180), new Vector2(700, 700));
        var title = Caption(obj, "Title", s.Fonts.Bold, 140, Cream, CPersianConverter.ToPersian(GAME_NAME));
        Place(title.Transform, new Vector2(0.5f), new Vector2(0, -330), new Vector2(1000, 200));
        title.Outline = Color.FromHex("#4a1c2e");
        title.OutlineWidth = 8;
        var subtitle = Caption(obj, "Subtitle", s.Fonts.Bold, 64, Gold, CPersianConverter.ToPersian(SUBTITLE));
        Place(subtitle.Transform, new Vector2(0.5f), new Vector2(0, -480), new Vector2(900, 110));

        var timeline = new Timeline("logo", 4.5);
        // The name is matched as a string with the Bind call at the end of this method; if the two
        // differ, the layer is not lifted. It fires before the emblem starts to appear at 0.3.
        timeline.AddSignals().Signal(0.05, "KhodNama", fireOnSkip: true);
        timeline.AddTween("emblem", v => emblem.Transform.LocalScale = new Vector2(v)).Tween(0.3, 1.2, 0.2f, 1f, Ease.OutBack);
        timeline.AddTween("emblem turn", d => emblem.Transform.LocalRotation = d).Tween(0.3, 1.2, -40f, 0f, Ease.OutCubic);
        timeline.AddTween("emblem alpha", a => emblem.Alpha = a).Tween(0.3, 0.6);
        timeline.AddTween("title", a => title.Alpha = a).Tween(1.3, 0.9);
        timeline.AddTween("subtitle", a => subtitle.Alpha = a).Tween(1.9, 0.9);
        var source = obj.AddComponent<AudioSource>();
        if (s.Sounds.EffectClips.TryGetValue(SoundEffectType.OpenKhodnama, out var chime)) timeline.AddAudio(source).Play(0.3, chime, 0.8f);
        var player = obj.AddComponent(new TimelinePlayer { Timeline = timeline });
        player.Bind("KhodNama", lift.AnimationAction);
        return player;
    }

    private static GameObject Sequence(GameObject root, string name)
    {
        // The handler shows a sequence just before it is rewound and played, so starting hidden
        // keeps the four from being drawn over one another.
        var obj = Child(root, name);
        obj.Transform.Stretch();
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Places a picture by its offset from the parent's centre. The same size is used for the
    /// layout and for the art request, so a larger picture also asks for larger art.
    /// </summary>
    private static Image Picture(GameObject parent, GameServices s, string name, string art, Vector2 position, Vector2 size)
    {
        var image = Child(parent, name).AddComponent<Image>();
        Place(image.Transform, new Vector2(0.5f), position, size);
        image.Sprite = s.Art.Get(art, (int)size.X, (int)size.Y);
        image.Color = image.Sprite == null ? Color.Clear : Color.White;
        image.PreserveAspect = true;
        // Keeps decoration from catching touches meant for a button; the handler's tap-to-skip
        // also looks at what the pointer hits.
        image.RaycastTarget = false;
        return image;
    }

    // ---- the welcome screen ----

    private static Wellcome BuildWellcome(World world, GameServices s, InitialCinematicHandler cinematic)
    {
        var root = new GameObject(world, "Wellcome");
        root.SetActive(false);
        root.AddComponent<Canvas>().SortingOrder = WELLCOME_SORTING_ORDER;
        var back = Backdrop(root, s, "Background");
        // The backdrop takes touches, so those that miss the card do not reach the screens
        // beneath.
        back.RaycastTarget = true;

        var card = Child(root, "Card");
        Place(card.Transform, new Vector2(0.5f), new Vector2(0, 0), new Vector2(920, 1160));
        Card(card, s);
        HeaderBand(card, s, WELLCOME_TITLE);

        // Both sections stretch over the same card, so only one should be active at a time. This
        // one starts active and SubmitSection starts hidden, which makes the question the first
        // thing shown.
        var ask = Child(card, "AskSection");
        ask.Transform.Stretch();
        var question = Child(ask, "Question").AddComponent<RTL>();
        Place(question.Transform, new Vector2(0.5f), new Vector2(0, 130), new Vector2(780, 360));
        question.Font = s.Fonts.Regular;
        question.FontSize = 56;
        question.LineSpacing = 1.2f;
        question.Color = Ink;
        question.Alignment = TextAnchor.MiddleCenter;
        question.RaycastTarget = false;
        question.Text = ASK_TEXT;
        var ok = Button(ask, s, "OkButton", "کد دعوت دارم", ButtonTint.Orange, new Vector2(600, 150), 56);
        Place(ok.Transform, new Vector2(0.5f), new Vector2(0, -180), new Vector2(600, 150));
        var no = Button(ask, s, "NoButton", "نه، برویم سراغ قصه", ButtonTint.Plum, new Vector2(600, 150), 52);
        Place(no.Transform, new Vector2(0.5f), new Vector2(0, -360), new Vector2(600, 150));

        var submit = Child(card, "SubmitSection");
        submit.Transform.Stretch();
        submit.SetActive(false);
        var prompt = Caption(submit, "Prompt", s.Fonts.Bold, 56, Ink, CPersianConverter.ToPersian(SUBMIT_PROMPT));
        Place(prompt.Transform, new Vector2(0.5f), new Vector2(0, 250), new Vector2(800, 100));
        var field = CodeBox(submit, s);
        var send = Button(submit, s, "SubmitButton", "ثبت کد", ButtonTint.Orange, new Vector2(520, 140), 56);
        Place(send.Transform, new Vector2(0.5f), new Vector2(0, -110), new Vector2(520, 140));
        var backButton = Button(submit, s, "BackButton", "بازگشت", ButtonTint.Cream, new Vector2(420, 120), 48);
        Place(backButton.Transform, new Vector2(0.5f), new Vector2(0, -270), new Vector2(420, 120));

        var particle = Child(card, "CoinParticle").AddComponent<ParticleEmitter>();
        particle.Transform.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        particle.Transform.AnchoredPosition = new Vector2(0, 80);
        // Falls back to a soft dot when there is no coin art, so the emitter still has something
        // to draw.
        particle.Sprite = s.Art.Get("coin", 100, 100) ?? Art.SoftDot.Sprite;
        // With a rate of zero the emitter gives off no steady stream; Wellcome receives it as
        // _coinParticle.
        particle.RatePerSecond = 0;
        particle.Spread = 360;
        particle.StartSpeedMin = 250;
        particle.StartSpeedMax = 700;
        particle.Lifetime = 1.2f;
        particle.StartSize = 60;
        particle.EndSize = 16;
        particle.Gravity = new Vector2(0, -700);

        var black = Child(root, "BlackPanel").AddComponent<Image>();
        black.Transform.Stretch();
        black.Color = Color.Black;

        return root.AddComponent(new Wellcome
        {
            inputText = field,
            _enterYourCode = Message(card, s, "EnterYourCode", ENTER_YOUR_CODE_TEXT),
            _invalidCode = Message(card, s, "InvalidCode", INVALID_CODE_TEXT),
            _noInternet = Message(card, s, "NoInternet", NO_INTERNET_TEXT),
            _serverErorr = Message(card, s, "ServerErorr", SERVER_ERORR_TEXT),
            blackPanel = black,
            initialCinematicHandler = cinematic,
            _askSection = ask,
            _submitSection = submit,
            _okButton = ok,
            _noButton = no,
            _submitButton = send,
            _backButton = backButton,
            _coinParticle = particle,
        });
    }

    private static InputField CodeBox(GameObject parent, GameServices s) =>
        TextBox(parent, s, "CodeBox", new Vector2(0, 90), new Vector2(640, 130), "کد دعوت", 60, 48, 24);

    // A line under the card that comes in with a shake, stays a moment and goes.
    private static Animation Message(GameObject card, GameServices s, string name, string text)
    {
        var label = Caption(card, name, s.Fonts.Bold, 50, Color.FromHex("#c0392b"), CPersianConverter.ToPersian(text));
        // Anchored to the middle of the card's bottom edge, 75 units up. The four messages share
        // this spot, so two shown together would overlap.
        Place(label.Transform, new Vector2(0.5f, 0), new Vector2(0, 75), new Vector2(860, 90));
        // The label fades in over 0.2 seconds, holds until 2.4, is gone at 2.8 and is switched off
        // at that same moment. The shake moves only x, ending back at 0 after 0.32 seconds; its
        // keys set the whole position, so their 75 must match the placement above.
        var clip = new AnimationClip("Show")
            .AddActive("", (0f, true), (2.8f, false))
            .AddAlpha("", (0f, 0f), (0.2f, 1f), (2.4f, 1f), (2.8f, 0f))
            .AddAnchoredPosition("", (0f, new Vector2(0, 75)), (0.08f, new Vector2(-18, 75)), (0.16f, new Vector2(18, 75)),
                (0.24f, new Vector2(-10, 75)), (0.32f, new Vector2(0, 75)));
        // Automatic play is off and the label starts inactive, so a message appears only when it
        // is asked for.
        var animation = label.GameObject.AddComponent(new Animation { PlayAutomatically = false });
        animation.Clip = clip;
        label.GameObject.SetActive(false);
        return animation;
    }
}
