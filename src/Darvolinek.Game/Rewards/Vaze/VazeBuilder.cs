/*
 * Creates the chance machine's window as one card holding two full-size pages, the machine and the
 * list of prize rows, and hands the finished objects to a Vaze component that runs the spin. Build
 * lays out the pages first, then creates Vaze with references to the parts, and only then connects
 * the buttons, because their handlers are methods of that instance. Nothing here decides which
 * buttons show: Vaze switches them as its state changes, so several share one place. A small
 * component on the gameplay panel reopens the window when a saved prize is waiting.
 */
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
    private static readonly Color Ink = Ui.Ink;

    public const string TITLE = "گلدان شانس";
    public const string START = "بچرخان";
    public const string STOP = "بایست";
    public const string TAKE = "جایزه را بگیر";
    public const string VIDEO = "با ویدیو دوباره بچرخان";
    public const string PRIZES = "جایزه‌ها";
    public const string BACK = "برگرد";

    // Scored once per process, when first played.
    private static readonly Lazy<AudioClip> Reel = new(Audio.VazeSounds.Reel);
    /// <summary>
    /// Build reads the value of all three clips, so they are made during the first Build and reused
    /// by later ones.
    /// </summary>
    private static readonly Lazy<AudioClip> Clack = new(Audio.VazeSounds.Clack);
    private static readonly Lazy<AudioClip> PrizeSound = new(Audio.VazeSounds.Prize);

    /// <summary>Reel picture size.</summary>
    private const float REEL = 190;

    // The ten rows in two columns, row 1 at the top right, each with its three pictures and amounts.
    private static Button BuildList(GameObject page, GameServices s)
    {
        // Holds the cells in row order, so cells[r] always shows vazeRewards[r]; only the copy
        // given to the grid is reordered.
        var cells = new List<GameObject>();
        for (var r = 0; r < VazeRows.vazeRewards.Count; r++)
        {
            var cell = Child(page, $"Row{r + 1}");
            var plate = cell.AddComponent<Image>();
            plate.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
            plate.Type = ImageType.Sliced;
            plate.Color = Color.FromHex("#f3d9b5");
            plate.RaycastTarget = false;
            var items = VazeRows.vazeRewards[r]._vazeReward;
            for (var i = 0; i < items.Length; i++)
            {
                // The first item sits on the right: i = 0, 1, 2 gives x = 120, 0, -120. Amount
                // labels are 110 wide, so neighbours 120 apart do not touch.
                var x = (1 - i) * 120f;
                var picture = Child(cell, $"Picture{i + 1}").AddComponent<Image>();
                Place(picture.Transform, new Vector2(0.5f), new Vector2(x, 18), new Vector2(70, 70));
                picture.Sprite = s.Art.Get(items[i].sprite, 70, 70);
                picture.PreserveAspect = true;
                picture.RaycastTarget = false;
                // The amount is worked out with the same VazeRows.Amount call that ShowRow uses,
                // but once, while the window is built; the reels ask again whenever a result is
                // shown.
                var amount = Caption(cell, $"Amount{i + 1}", s.Fonts.Bold, 40, Ink, PersianNumber.Of(VazeRows.Amount(s.RemoteConfig, r, items[i])));
                Place(amount.Transform, new Vector2(0.5f), new Vector2(x, -42), new Vector2(110, 50));
            }
            cells.Add(cell);
        }
        // Reading order: the right column first.
        var ordered = Enumerable.Range(0, cells.Count).Select(k => cells[(k % 2) * 5 + k / 2]).ToList();
        // The reordering above interleaves the two halves: k = 0, 1, 2, 3 picks cells 0, 5, 1, 6,
        // and k = 9 picks cell 9. The 5 is half of ten rows, so another row count needs another
        // number; with eight rows, k = 7 would ask for cell 8 and throw.
        Grid(ordered, 2, new Vector2(400, 170), new Vector2(20, 18), new Vector2(0, 20));
        var back = Ui.Button(page, s, "BackToVaze", BACK, ButtonTint.Orange, new Vector2(420, 130), 56);
        Place(back.Transform, new Vector2(0.5f), new Vector2(0, -560), new Vector2(420, 130));
        // Returned without a handler because Vaze does not exist yet; Build connects it at the
        // end.
        return back;
    }

    public static Vaze Build(GameObject canvas, GameServices s, PopUpCanvas popUps, GameObject gameplayPanel)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "Vaze", s, new Vector2(940, 1420));
        HeaderBand(card, s, TITLE);
        var exit = MenuDialogsBuilder.CloseCross(card, s, popUps, "ExitButton");
        // The header and the close button are children of the card, not of a page, so they stay in
        // place while the pages fade into each other.
        var main = Child(card, "MainPage");
        main.Transform.Stretch();
        // Each page has its own group so that Vaze can fade it and cut off its input as a whole;
        // the hidden page must not take taps meant for the other.
        var mainGroup = main.AddComponent<CanvasGroup>();
        var list = Child(card, "RewardsPage");
        list.Transform.Stretch();
        var listGroup = list.AddComponent<CanvasGroup>();
        var back = BuildList(list, s);
        var prizes = Ui.Button(main, s, "RewardsButton", PRIZES, ButtonTint.Teal, new Vector2(340, 110), 46);
        Place(prizes.Transform, new Vector2(0.5f), new Vector2(0, -560), new Vector2(340, 110)); // where the video button shows after a spin

        // The meter: how many extra words of how many.
        var meter = Child(main, "AzRalm");
        Place(meter.Transform, new Vector2(0.5f), new Vector2(0, 470), new Vector2(800, 90));
        var caption = Caption(meter, "Caption", s.Fonts.Regular, 50, Ink, CPersianConverter.ToPersian(Vaze.METER_CAPTION));
        Place(caption.Transform, new Vector2(0.5f), new Vector2(130, 0), new Vector2(420, 90));
        // Left without text here, like the target label below; InitVaze writes both numbers each
        // time it prepares the machine.
        var counter = Caption(meter, "vazeCounter", s.Fonts.Bold, 60, Ink);
        Place(counter.Transform, new Vector2(0.5f), new Vector2(-170, 0), new Vector2(110, 90));
        var slash = Caption(meter, "Slash", s.Fonts.Bold, 60, Ink, "/");
        Place(slash.Transform, new Vector2(0.5f), new Vector2(-230, 0), new Vector2(30, 90));
        var count = Caption(meter, "vazeCount", s.Fonts.Bold, 60, Ink);
        Place(count.Transform, new Vector2(0.5f), new Vector2(-290, 0), new Vector2(110, 90));
        // InitVaze colours this label orange when the meter is full and cream when it is not; the
        // outline is the same for both.
        count.Outline = Ink.WithAlpha(0.8f);
        count.OutlineWidth = 3;

        // The machine: a tall vase whose belly holds the three reels.
        var machine = Child(main, "Machine");
        Place(machine.Transform, new Vector2(0.5f), new Vector2(0, 60), new Vector2(800, 700));
        var body = machine.AddComponent<Image>();
        body.Sprite = s.Art.Get("vaze/machine", 800, 700);
        body.RaycastTarget = false;
        // Both arrays are indexed by reel, matching the items of a prize row. InitVaze reads one
        // item per picture without checking the row's length, so every row needs at least three
        // items.
        var fields = new Image[3];
        var amounts = new Label[3];
        for (var i = 0; i < 3; i++)
        {
            // Reel 1 on the right: the row reads as the player reads.
            var x = (1 - i) * 226f;
            // Windows are 210 wide and 226 apart, which leaves a gap of 16 between them.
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
            // The cream is only a starting colour: ShowRow sets it again for every row, cream for
            // coins and green for other prizes.
            var amount = Caption(window, "Amount", s.Fonts.Bold, 62, Vaze.keremi);
            Place(amount.Transform, new Vector2(0.5f), new Vector2(0, -95), new Vector2(200, 80));
            amount.Outline = Ink;
            amount.OutlineWidth = 4;
            amounts[i] = amount;
        }

        var notFull = Child(main, "NotFillYet").AddComponent<RTL>();
        notFull.Font = s.Fonts.Regular;
        notFull.FontSize = 48;
        notFull.Color = Ink;
        notFull.Alignment = TextAnchor.MiddleCenter;
        notFull.RaycastTarget = false;
        notFull.Text = Vaze.NOT_FULL;
        Place(notFull.Transform, new Vector2(0.5f), new Vector2(0, -410), new Vector2(780, 170));

        var wide = new Vector2(560, 150);
        var start = Ui.Button(main, s, "StartButton", START, ButtonTint.Orange, wide, 64);
        Place(start.Transform, new Vector2(0.5f), new Vector2(0, -400), wide);
        // Takes the same place as the start button. StartRamll hides both, and Update shows this
        // one once the reels are up to speed, so the two are not on screen together.
        var stop = Ui.Button(main, s, "StopButton", STOP, ButtonTint.Red, wide, 64);
        Place(stop.Transform, new Vector2(0.5f), new Vector2(0, -400), wide);
        var take = Ui.Button(main, s, "GetRewardButton", TAKE, ButtonTint.Green, wide, 60);
        Place(take.Transform, new Vector2(0.5f), new Vector2(0, -370), wide);
        // Overlaps the prize list button, which StartRamll hides before a result can bring this
        // one up.
        var video = Ui.Button(main, s, "VideoButton", VIDEO, ButtonTint.Plum, new Vector2(640, 120), 48);
        Place(video.Transform, new Vector2(0.5f), new Vector2(0, -540), new Vector2(640, 120));

        // The references are set before the component is attached. Reels ask for their pictures by
        // art name at 160 by 160, through the Picture function.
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
            MainCanvasGroup = mainGroup,
            RewardsCanvasGroup = listGroup,
            RewardsButton = prizes.GameObject,
            ReelClip = Reel.Value,
            ClackClip = Clack.Value,
            PrizeClip = PrizeSound.Value,
        });
        start.OnClick += vaze.StartRamll;
        stop.OnClick += vaze.Stop;
        take.OnClick += vaze.GetReward;
        video.OnClick += vaze.WatchVideo;
        prizes.OnClick += vaze.SetRewardCanvasGroup;
        back.OnClick += vaze.SetVazeCanvasGroup;
        // Hidden last, so the window starts on the machine page; SetRewardCanvasGroup activates
        // the list when it is asked for.
        list.SetActive(false);

        // A prize spun and not taken in an earlier run is offered when the gameplay screen next shows.
        gameplayPanel.AddComponent(new VazeRestore { Vaze = vaze });
        return vaze;
    }
}

/// <summary>On the gameplay screen: when it becomes visible with a saved prize, the machine opens on it.</summary>
public sealed class VazeRestore : Component
{
    /// <summary>
    /// With no machine set, OnEnable does nothing.
    /// </summary>
    public Vaze? Vaze { get; set; }

    /// <summary>
    /// Runs each time the panel is enabled, not only at startup, so a prize left behind after a
    /// video, before the new spin, is also offered again.
    /// </summary>
    protected override void OnEnable()
    {
        if (VazePrize.Saved < 0 || Vaze == null) return;
        // After the screen's own opening settles, so the window opens over it.
        Timer.Schedule(this, 0.3f, () =>
        {
            // Both conditions are checked again because 0.3 seconds have passed: the prize may
            // have been taken, or the window opened. Calling Open on an open window would restart
            // it on the saved row and withdraw the video re-spin.
            if (VazePrize.Saved >= 0 && Vaze is { GameObject.ActiveSelf: false }) Vaze.Open();
        });
    }
}
