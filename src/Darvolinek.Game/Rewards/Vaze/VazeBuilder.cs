using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Services;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Rewards.Vaze;

/// <summary>
/// Builds the chance machine's window (the machine with its three reels, the meter, start, stop, take and the
/// video re-spin) and puts it behind the gameplay screen's Vaze button. Build it with the other windows, after
/// the panel kit.
/// </summary>
public static class VazeBuilder
{
    private static readonly Color Ink = Color.FromHex("#4a2333");

    public const string TITLE = "گلدان شانس";
    public const string START = "بچرخان";
    public const string STOP = "بایست";
    public const string TAKE = "جایزه را بگیر";
    public const string VIDEO = "با ویدیو دوباره بچرخان";

    // Scored once per process, when first played.
    private static readonly Lazy<AudioClip> Reel = new(Audio.VazeSounds.Reel);
    private static readonly Lazy<AudioClip> Clack = new(Audio.VazeSounds.Clack);
    private static readonly Lazy<AudioClip> PrizeSound = new(Audio.VazeSounds.Prize);

    /// <summary>Reel picture size.</summary>
    private const float REEL = 190;

    public static Vaze Build(GameObject canvas, GameServices s, PopUpCanvas popUps, GameObject gameplayPanel)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "Vaze", s, new Vector2(940, 1420));
        HeaderBand(card, s, TITLE);
        var exit = MenuDialogsBuilder.CloseCross(card, s, popUps, "ExitButton");

        // The meter: how many extra words of how many.
        var meter = Child(card, "AzRalm");
        Place(meter.Transform, new Vector2(0.5f), new Vector2(0, 470), new Vector2(800, 90));
        var caption = Caption(meter, "Caption", s.Fonts.Regular, 50, Ink, CPersianConverter.ToPersian(Vaze.METER_CAPTION));
        Place(caption.Transform, new Vector2(0.5f), new Vector2(130, 0), new Vector2(420, 90));
        var counter = Caption(meter, "vazeCounter", s.Fonts.Bold, 60, Ink);
        Place(counter.Transform, new Vector2(0.5f), new Vector2(-170, 0), new Vector2(110, 90));
        var slash = Caption(meter, "Slash", s.Fonts.Bold, 60, Ink, "/");
        Place(slash.Transform, new Vector2(0.5f), new Vector2(-230, 0), new Vector2(30, 90));
        var count = Caption(meter, "vazeCount", s.Fonts.Bold, 60, Ink);
        Place(count.Transform, new Vector2(0.5f), new Vector2(-290, 0), new Vector2(110, 90));
        count.Outline = Ink.WithAlpha(0.8f);
        count.OutlineWidth = 3;

        // The machine: a tall vase whose belly holds the three reels.
        var machine = Child(card, "Machine");
        Place(machine.Transform, new Vector2(0.5f), new Vector2(0, 60), new Vector2(800, 700));
        var body = machine.AddComponent<Image>();
        body.Sprite = s.Art.Get("vaze/machine", 800, 700);
        body.RaycastTarget = false;
        var fields = new Image[3];
        var amounts = new Label[3];
        for (var i = 0; i < 3; i++)
        {
            // Reel 1 on the right: the row reads as the player reads.
            var x = (1 - i) * 226f;
            var window = Child(machine, $"Reel{i + 1}");
            Place(window.Transform, new Vector2(0.5f), new Vector2(x, -10), new Vector2(210, 300));
            var frame = window.AddComponent<Image>();
            frame.Sprite = s.Art.Get("vaze/reel", 210, 300);
            frame.RaycastTarget = false;
            var picture = Child(window, "Picture").AddComponent<Image>();
            Place(picture.Transform, new Vector2(0.5f), new Vector2(0, 30), new Vector2(REEL * 0.7f, REEL * 0.7f));
            picture.RaycastTarget = false;
            picture.PreserveAspect = true;
            fields[i] = picture;
            var amount = Caption(window, "Amount", s.Fonts.Bold, 62, Vaze.keremi);
            Place(amount.Transform, new Vector2(0.5f), new Vector2(0, -95), new Vector2(200, 80));
            amount.Outline = Ink;
            amount.OutlineWidth = 4;
            amounts[i] = amount;
        }

        var notFull = Child(card, "NotFillYet").AddComponent<RTL>();
        notFull.Font = s.Fonts.Regular;
        notFull.FontSize = 48;
        notFull.Color = Ink;
        notFull.Alignment = TextAnchor.MiddleCenter;
        notFull.RaycastTarget = false;
        notFull.Text = Vaze.NOT_FULL;
        Place(notFull.Transform, new Vector2(0.5f), new Vector2(0, -410), new Vector2(780, 170));

        var wide = new Vector2(560, 150);
        var start = Ui.Button(card, s, "StartButton", START, ButtonTint.Orange, wide, 64);
        Place(start.Transform, new Vector2(0.5f), new Vector2(0, -400), wide);
        var stop = Ui.Button(card, s, "StopButton", STOP, ButtonTint.Red, wide, 64);
        Place(stop.Transform, new Vector2(0.5f), new Vector2(0, -400), wide);
        var take = Ui.Button(card, s, "GetRewardButton", TAKE, ButtonTint.Green, wide, 60);
        Place(take.Transform, new Vector2(0.5f), new Vector2(0, -370), wide);
        var video = Ui.Button(card, s, "VideoButton", VIDEO, ButtonTint.Plum, new Vector2(640, 120), 48);
        Place(video.Transform, new Vector2(0.5f), new Vector2(0, -540), new Vector2(640, 120));

        var vaze = card.AddComponent(new Vaze
        {
            Services = s,
            vazeFields = fields,
            vazeText = amounts,
            EmptySprites = s.Art.Get("vaze/reel-empty", 160, 160),
            Picture = name => s.Art.Get(name, 160, 160),
            AzRalm = meter,
            vazeCounter = counter,
            vazeCount = count,
            NotFillYet = notFull.GameObject,
            StartButton = start.GameObject,
            StopButton = stop.GameObject,
            ExitButton = exit.GameObject,
            VideoButton = video.GameObject,
            GetRewardButton = take,
            ReelClip = Reel.Value,
            ClackClip = Clack.Value,
            PrizeClip = PrizeSound.Value,
        });
        start.OnClick += vaze.StartRamll;
        stop.OnClick += vaze.Stop;
        take.OnClick += vaze.GetReward;
        video.OnClick += vaze.WatchVideo;

        // A prize spun and not taken in an earlier run is offered when the gameplay screen next shows.
        gameplayPanel.AddComponent(new VazeRestore { Vaze = vaze });
        return vaze;
    }
}

/// <summary>On the gameplay screen: when it becomes visible with a saved prize, the machine opens on it.</summary>
public sealed class VazeRestore : Component
{
    public Vaze? Vaze { get; set; }

    protected override void OnEnable()
    {
        if (VazePrize.Saved < 0 || Vaze == null) return;
        // After the screen's own opening settles, so the window opens over it.
        Timer.Schedule(this, 0.3f, () =>
        {
            if (VazePrize.Saved >= 0 && Vaze is { GameObject.ActiveSelf: false }) Vaze.Open();
        });
    }
}
