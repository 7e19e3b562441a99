/*
 * Builds the found-word window once and leaves its behaviour to the `FoundWords` component.
 * `Build` lays out the card from top to bottom (tabs, search box, count, scrolling list,
 * empty-list label), then hands those parts to the component it adds to the card. The list starts
 * without pills: `FoundWords.Refresh` makes them through the `WordTemplate` callback, which leads
 * back to `WordPill`. Last comes the round button on the gameplay panel, which activates the card.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;
using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Puzzle;

/// <summary>Builds the found-word list's window and the gameplay screen's button that opens it.</summary>
public static class FoundWordsBuilder
{
    public static readonly Vector2 CardSize = new(900, 1340);
    /// <summary>
    /// Two columns must fit the 800-wide viewport: 2 × 370 plus the 24 gap is 764.
    /// </summary>
    private static readonly Vector2 WordCell = new(370, 96);

    /// <summary>The window under <paramref name="canvas"/>, registered with the popup canvas, and its button on
    /// the gameplay panel, across the wheel from the Vaze button.</summary>
    public static FoundWords Build(GameObject canvas, GameServices s, PopUpCanvas popUps, GameObject gameplayPanel)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "FoundWords", s, CardSize);
        HeaderBand(card, s, FoundWords.TITLE, 72);
        Navigation.MenuDialogsBuilder.CloseCross(card, s, popUps, "CloseButton");
        popUps.BackPanel?.GetComponent<TapOutside>()?.Allow(card);

        // Both tabs start cream; `FoundWords.Show` tints the chosen one orange. The level tab sits
        // on the right, first in right-to-left reading.
        var levelTab = Button(card, s, "LevelWordsTab", FoundWords.THIS_LEVEL, ButtonTint.Cream, new Vector2(370, 100), 44);
        Place(levelTab.Transform, new Vector2(0.5f), new Vector2(195, 400), new Vector2(370, 100));
        var allTab = Button(card, s, "AllWordsTab", FoundWords.ALL_WORDS, ButtonTint.Cream, new Vector2(370, 100), 44);
        Place(allTab.Transform, new Vector2(0.5f), new Vector2(-195, 400), new Vector2(370, 100));

        var search = TextBox(card, s, "SearchBox", new Vector2(0, 270), new Vector2(760, 100), "جستجو", 46, 44, 12);

        var count = Caption(card, "Count", s.Fonts.Bold, 40, Ink.WithAlpha(0.7f));
        Place(count.Transform, new Vector2(0.5f), new Vector2(0, 185), new Vector2(600, 60));

        var viewport = Child(card, "Viewport");
        // Spans y from 155 to -585, so its top meets the lower edge of the count caption (185 -
        // 30). Six rows fit whole (6 × 96 + 5 × 18 = 666); a seventh needs 780 and has to scroll.
        Place(viewport.Transform, new Vector2(0.5f), new Vector2(0, -215), new Vector2(800, 740));
        viewport.AddComponent<Image>().Color = Color.Clear; // catches the drags that scroll
        viewport.AddComponent<RectMask>();
        var content = Child(viewport, "Content");
        // Anchored along the viewport's top edge with a top pivot, so the height the fitter sets
        // grows downwards and the first row stays at the top.
        content.Transform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Transform.Pivot = new Vector2(0.5f, 1);
        content.Transform.SizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = WordCell;
        grid.Spacing = new Vector2(24, 18);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.StartCorner = GridCorner.UpperRight; // read right to left
        grid.ChildAlignment = TextAnchor.UpperRight;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = content.Transform;
        scroll.Viewport = viewport.Transform;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;

        var empty = Caption(card, "Empty", s.Fonts.Bold, 46, Ink.WithAlpha(0.6f));
        Place(empty.Transform, new Vector2(0.5f), new Vector2(0, -100), new Vector2(760, 120));

        // The parts are set before the component is added, because its `Awake` subscribes to the
        // tabs and the search box and its `OnEnable` refreshes the list through the rest.
        var words = card.AddComponent(new FoundWords
        {
            Search = search, LevelTab = levelTab, AllTab = allTab, CountLabel = count, EmptyLabel = empty,
            ListContent = content.Transform, Scroll = scroll, WordTemplate = (parent, word) => WordPill(parent, s, word),
        });

        var open = RoundButton(gameplayPanel, s, "FoundWordsButton", ButtonTint.Cream, 120, art: "icon-words");
        // Both anchors are the same point, a fraction of the panel, so the button keeps its
        // relative place at other panel sizes.
        open.Transform.SetAnchors(new Vector2(0.89f, 0.31f), new Vector2(0.89f, 0.31f));
        open.Transform.AnchoredPosition = Vector2.Zero;
        open.OnClick += () =>
        {
            SoundEffect.Instance?.Play(SoundEffectType.Button);
            // Activation runs `FoundWords.OnEnable`, which clears the search and lists this
            // level's words afresh.
            card.SetActive(true);
        };
        return words;
    }

    // One found word: a cream pill with the word as the board draws it.
    private static GameObject WordPill(GameObject parent, GameServices s, string word)
    {
        var pill = Child(parent, "Word");
        var image = pill.AddComponent<Image>();
        // Borders of 47 leave 2 of the 96 units to stretch, so a 370-wide pill keeps its rounded
        // ends.
        image.Sprite = s.Art.Get("wheel-letter", 96, 96, Border.All(47));
        image.Type = ImageType.Sliced;
        image.Color = Color.FromHex("#fff4e0");
        // Pills and their labels ignore touches, so a drag begun on a word still reaches the
        // viewport and scrolls.
        image.RaycastTarget = false;
        var label = Caption(pill, "Text", s.Fonts.Bold, 48, Ink, word);
        label.Transform.Stretch();
        label.Transform.AnchoredPosition = new Vector2(0, 3);
        label.BestFit = true;
        label.RaycastTarget = false;
        return pill;
    }
}
