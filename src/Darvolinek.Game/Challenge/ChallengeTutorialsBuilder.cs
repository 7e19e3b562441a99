/*
 * Gives the challenge game two factories, one per tutorial, each building an overlay under the
 * parent it is called with. Both go through one generic builder, which lays out a card per page
 * and leaves the differences to a step callback and an optional preparation callback. From then on
 * the next buttons drive the tutorial: a press runs the step of the page being left, then turns
 * the page. The last page has no button, so moving on from it is left to the tutorial component.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Challenge;

/// <summary>Makes the two challenge tutorials' overlays: a shade, a card with the step's words and a next button
/// whose presses run the steps in order, and a hand.</summary>
public static class ChallengeTutorialsBuilder
{
    /// <summary>
    /// The position of a page is the number the switch in Connect receives, so inserting or moving
    /// a page means renumbering the cases there.
    /// </summary>
    public static readonly string[] FIRST_PAGES =
    {
        "این متن چالش است. جاهای خالی را با کلمه‌های درست پر کن.",
        "این ساعت زمان تو را می‌شمارد؛ هر چه زودتر تمام کنی، ستاره‌ی بیشتری می‌گیری.",
        "ستاره‌ها با گذشت زمان یکی‌یکی می‌سوزند. اگر از بازی بیرون بروی، دو ستاره با هم می‌سوزند!",
        "حالا اولین کلمه را روی چرخ بساز.",
    };

    public static readonly string[] SECOND_PAGES =
    {
        "هر جای خالی حروف خودش را دارد. برای رفتن به جای خالی دیگر، رویش بزن.",
        "روی جای خالی دیگر بزن.",
    };

    public static void Connect(ChallengeScreens screens, GameServices s)
    {
        screens.Game.ChalangeTutorial = parent => Make<ChalangeTurorial>(parent, s, FIRST_PAGES, (t, page) =>
        {
            // The number is that of the page being left: leaving page 0 calls SetTimer just before
            // page 1, which talks about the clock, appears.
            switch (page)
            {
                case 0: t.SetTimer(); break;
                case 1: t.SetStars(); break;
                case 2: t.DestroyStarCanvas(); t.CreateWord(); break;
            }
        }, t => t.SetHigher());
        screens.Game.ChalangeTutorialStep2 = parent => Make<ChalangeTurorialStep2>(parent, s, SECOND_PAGES, (t, page) =>
        {
            if (page == 0) t.SetHandEnable();
        }, null);
    }

    // The overlay: every page but the last has a next button, which runs that page's step and shows the next.
    private static T Make<T>(GameObject parent, GameServices s, string[] pages, Action<T, int> step, Action<T>? first) where T : ChalangeTutorialBase, new()
    {
        // Matching on the base class removes a leftover overlay of either tutorial, so the second
        // replaces the first. The list is made before the loop so that destroying does not disturb
        // the enumeration.
        foreach (var old in parent.Transform.Children.Select(c => c.GameObject).Where(o => o.GetComponent<ChalangeTutorialBase>() != null).ToList())
            GameObject.Destroy(old);
        var root = new GameObject(typeof(T).Name, parent);
        // Stays inactive until the cards, the hand and the preparation callback are done;
        // activating it is the last step.
        root.SetActive(false);
        root.Transform.Stretch();
        var sorting = root.AddComponent<OverrideSorting>();
        sorting.SortingOrder = ChalangeTutorialBase.OVERLAY_ORDER;
        sorting.ReceivesTouches = true;
        var group = root.AddComponent<CanvasGroup>();
        var shade = Child(root, "Background").AddComponent<Image>();
        shade.Transform.Stretch();
        shade.Color = new Color(0, 0, 0, 0.75f);

        var tutorial = root.AddComponent(new T { Background = shade, CanvasGroup = group });
        for (var i = 0; i < pages.Length; i++)
        {
            var card = Child(root, "Step" + (i + 1));
            var last = i == pages.Length - 1;
            // The explaining pages lie over the wheel, below the board; the last one, when the wheel is the
            // player's, over the header.
            Place(card.Transform, last ? new Vector2(0.5f, 1) : new Vector2(0.5f, 0), last ? new Vector2(0, -130) : new Vector2(0, 480), new Vector2(900, last ? 220 : 420));
            Ui.Card(card, s);
            var text = Child(card, "Text").AddComponent<RTL>();
            text.Font = s.Fonts.Bold;
            text.FontSize = 50;
            text.LineSpacing = 1.2f;
            text.Color = Darvolinek.Game.Presentation.Ui.Ink;
            text.Alignment = TextAnchor.MiddleCenter;
            text.WrapMode = TextWrapMode.Wrap;
            text.RaycastTarget = false;
            text.Text = pages[i];
            // The last card has no button to leave room for: its text takes 180 of 220 in height,
            // against 230 of 420 on the others.
            Place(text.Transform, new Vector2(0.5f, 1), new Vector2(0, last ? -110 : -140), new Vector2(800, last ? 180 : 230));
            if (!last)
            {
                var next = Ui.Button(card, s, "NextButton", "بعدی", ButtonTint.Orange, new Vector2(320, 120), 52);
                Place(next.Transform, new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(320, 120));
                // A copy per turn of the loop, because the handlers would otherwise share i and,
                // with four pages, all pass 4, which matches no case.
                var page = i;
                next.OnClick += () =>
                {
                    tutorial.Sound();
                    step(tutorial, page);
                    // The step may have destroyed the tutorial, and then there is no page to turn.
                    if (!tutorial.IsDestroyed) tutorial.NextPage();
                };
            }
            card.SetActive(false);
            tutorial.Steps1.Add(card);
        }
        var hand = Child(root, "Hand").AddComponent<Image>();
        hand.Sprite = s.Art.Get("hand", 150, 195);
        hand.RaycastTarget = false;
        hand.Transform.Pivot = new Vector2(0.3f, 0.9f);
        hand.Transform.SizeDelta = new Vector2(150, 195);
        // Above the lifted wheel it points at.
        var handSorting = hand.GameObject.AddComponent<OverrideSorting>();
        handSorting.SortingOrder = ChalangeTutorialBase.WHEEL_ORDER + 1;
        hand.GameObject.SetActive(false);
        tutorial.Hand = hand.GameObject;
        // Runs once Steps1 and Hand are filled, while the overlay is still inactive.
        first?.Invoke(tutorial);
        root.SetActive(true);
        return tutorial;
    }
}
