using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Presentation;

/// <summary>Builds the welcome screen: a title, a row of words, a paragraph and a start button. It stands in
/// front of the game until the real menus arrive, and shows that every layer works: shaped Persian text, vector
/// art, tweens, touches and sound.</summary>
public static class FirstScreenBuilder
{
    public static readonly string[] Words = { "سلام", "کتاب", "گل‌ها", "خانه", "دوست" };

    public const string Paragraph =
        "حروف را روی چرخ به هم وصل کن تا واژه‌های پنهان جدول پیدا شوند. هر واژه‌ی درست یک ردیف را پر می‌کند و " +
        "واژه‌های اضافه هم بی‌پاداش نمی‌مانند.";

    private static readonly Color Ink = Color.FromHex("#4a2333");
    private static readonly Color Cream = Color.FromHex("#fff4e0");

    /// <summary>Builds the screen as a full-size panel under <paramref name="canvas"/>.</summary>
    public static FirstScreen Build(GameObject canvas, GameServices s)
    {
        var root = new GameObject("FirstScreen", canvas);
        root.Transform.Stretch();

        Backdrop(root, s, "Background");

        var title = Caption(root, "Title", s.Fonts.Bold, 150, Cream, CPersianConverter.ToPersian("دارولینک"));
        Place(title.Transform, new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(1000, 220));
        var subtitle = Caption(root, "Subtitle", s.Fonts.Regular, 52, Cream.WithAlpha(0.85f), CPersianConverter.ToPersian("بازی واژه‌ها"));
        Place(subtitle.Transform, new Vector2(0.5f, 1), new Vector2(0, -410), new Vector2(1000, 90));

        // A row of word chips, the way found words will look on the board.
        var row = Child(root, "Words");
        Place(row.Transform, new Vector2(0.5f, 1), new Vector2(0, -560), new Vector2(1000, 120));
        const float gap = 20;
        var shapedWords = Words.Select(CPersianConverter.ToPersian).ToArray();
        var widths = shapedWords.Select(w => s.Fonts.Bold.MeasureWidth(w, 54) + 70).ToArray();
        var x = (widths.Sum() + gap * (widths.Length - 1)) / 2; // reading order runs from the right
        for (var i = 0; i < shapedWords.Length; i++)
        {
            var chip = Child(row, "Word");
            var chipImage = Ui.Card(chip, s);
            chip.Transform.SizeDelta = new Vector2(widths[i], 110);
            chip.Transform.AnchoredPosition = new Vector2(x - widths[i] / 2, 0);
            x -= widths[i] + gap;
            var label = Caption(chip, "Text", s.Fonts.Bold, 54, Ink, shapedWords[i]);
            label.Transform.Stretch();
            label.Transform.AnchoredPosition = new Vector2(0, 6);
        }

        var card = Child(root, "Card");
        Place(card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 520));
        var cardImage = Ui.Card(card, s);
        var para = Child(card, "Paragraph");
        para.Transform.Stretch();
        para.Transform.SizeDelta = new Vector2(-110, -100);
        var rtl = para.AddComponent<RTL>();
        rtl.Font = s.Fonts.Regular;
        rtl.FontSize = 46;
        rtl.LineSpacing = 1.15f;
        rtl.Color = Ink;
        rtl.Alignment = TextAnchor.MiddleRight;
        rtl.Text = Paragraph;

        var buttonObj = Child(root, "StartButton");
        Place(buttonObj.Transform, new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(560, 170));
        var buttonImage = buttonObj.AddComponent<Image>();
        buttonImage.Sprite = s.Art.Get("button", 240, 120, new Border(56, 20, 56, 14));
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = buttonImage.Sprite == null ? Color.FromHex("#f59b3c") : Color.White;
        var button = buttonObj.AddComponent<Button>();
        button.PressScale = 0.94f;
        var caption = Caption(buttonObj, "Caption", s.Fonts.Bold, 68, Color.White, CPersianConverter.ToPersian("شروع بازی"));
        caption.Transform.Stretch();
        caption.Transform.AnchoredPosition = new Vector2(0, 8);

        var counter = Caption(root, "Counter", s.Fonts.Regular, 44, Cream, "");
        Place(counter.Transform, new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(900, 80));

        var audio = root.AddComponent<AudioSource>();
        var screen = root.AddComponent<FirstScreen>();
        screen.Init(button, caption.Transform, counter, audio, s.Sounds.EffectClips[SoundEffectType.Button], s.Sounds.Chime);
        return screen;
    }
}
