using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Presentation;

/// <summary>The small steps every screen builder repeats: a named child, a placed rectangle, a one-line label.</summary>
public static class Ui
{
    /// <summary>The house's dark plum ink: text on cream cards and light buttons.</summary>
    public static readonly Color Ink = Color.FromHex("#4a2333");

    public static GameObject Child(GameObject parent, string name) => new(name, parent);

    /// <summary>The cream card every window and step is drawn on: the panel picture, nine-sliced, on the
    /// object; plain cream where the picture is missing.</summary>
    public static Image Card(GameObject obj, GameServices s)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        image.Type = ImageType.Sliced;
        image.Color = image.Sprite == null ? Color.FromHex("#fff4e0") : Color.White;
        return image;
    }

    /// <summary>Anchors a rectangle at one point of its parent, with an offset and a size.</summary>
    public static void Place(RectTransform t, Vector2 anchor, Vector2 position, Vector2 size)
    {
        t.SetAnchors(anchor, anchor);
        t.AnchoredPosition = position;
        t.SizeDelta = size;
    }

    /// <summary>A centred label on one line that lets touches through; <paramref name="text"/> is drawn as given
    /// (shape Persian with the converter first).</summary>
    public static Label Caption(GameObject parent, string name, FontFace font, float size, Color color, string text = "")
    {
        var label = Child(parent, name).AddComponent<Label>();
        label.Font = font;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.WrapMode = TextWrapMode.Overflow;
        label.RaycastTarget = false;
        label.Text = text;
        return label;
    }

    /// <summary>The game's orange button: <see cref="Button(GameObject, GameServices, string, string, ButtonTint, Vector2, float)"/>
    /// in orange, placed at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static Button OrangeButton(GameObject parent, GameServices s, string name, string text, Vector2 anchor,
        Vector2 position, Vector2 size, float fontSize, out Label caption)
    {
        var button = Button(parent, s, name, text, ButtonTint.Orange, size, fontSize);
        Place(button.Transform, anchor, position, size);
        caption = CaptionOf(button);
        return button;
    }

    /// <summary>Every button of the game: the pill-shaped button art in <paramref name="tint"/> (a plain
    /// rectangle of the tint when the art is missing), squeezed while pressed, its caption (unshaped text; shaped
    /// here) in white, or in ink on cream. <paramref name="fontSize"/> 0 sizes the caption to the button's
    /// height. Centred in its parent until placed.</summary>
    public static Button Button(GameObject parent, GameServices s, string name, string text, ButtonTint tint, Vector2 size,
        float fontSize = 0)
    {
        var obj = Child(parent, name);
        Place(obj.Transform, new Vector2(0.5f), Vector2.Zero, size);
        var image = obj.AddComponent<Image>();
        // The orange is the art as drawn; the other tints colour its grey twin.
        image.Sprite = tint == ButtonTint.Orange
            ? s.Art.Get("button", 240, 120, new Border(56, 20, 56, 14))
            : s.Art.Get("button-white", 240, 120, new Border(56, 20, 56, 14));
        image.Type = ImageType.Sliced;
        image.Color = image.Sprite == null || tint != ButtonTint.Orange ? ColorOf(tint) : Color.White;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressScale = 0.94f;
        var ink = tint == ButtonTint.Cream ? Ink : Color.White;
        var caption = Caption(obj, "Caption", s.Fonts.Bold, fontSize > 0 ? fontSize : MathF.Round(size.Y * 0.4f), ink,
            Text.CPersianConverter.ToPersian(text));
        caption.Transform.Stretch();
        caption.Transform.SizeDelta = new Vector2(-size.Y * 0.4f, 0); // clear of the rounded ends
        caption.Transform.AnchoredPosition = new Vector2(0, size.Y * 0.04f);
        if (tint != ButtonTint.Cream) { var c = ColorOf(tint); caption.Outline = new Color(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f, 0.6f); }
        caption.OutlineWidth = 3;
        return button;
    }

    /// <summary>Every text box of the game: a sand-coloured panel with an input field, its text in bold ink and its
    /// placeholder (unshaped; shaped here) in faded ink, placed at <paramref name="position"/> in its parent.</summary>
    public static InputField TextBox(GameObject parent, GameServices s, string name, Vector2 position, Vector2 size,
        string placeholder, float fontSize, float placeholderSize, int characterLimit)
    {
        var box = Child(parent, name);
        Place(box.Transform, new Vector2(0.5f), position, size);
        var image = box.AddComponent<Image>();
        image.Sprite = s.Art.Get("panel", 200, 200, Border.All(48));
        image.Type = ImageType.Sliced;
        image.Color = Color.FromHex("#f3d9b5");
        var text = Caption(box, "Text", s.Fonts.Bold, fontSize, Ink);
        text.Transform.Stretch();
        text.Transform.SizeDelta = new Vector2(-50, 0);
        var hint = Caption(box, "Placeholder", s.Fonts.Regular, placeholderSize, Ink.WithAlpha(0.45f), Text.CPersianConverter.ToPersian(placeholder));
        hint.Transform.Stretch();
        var field = box.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = characterLimit;
        return field;
    }

    /// <summary>A round button of the same family: the round art in <paramref name="tint"/> with a picture
    /// (<paramref name="art"/>, from the catalogue) or a drawn <paramref name="icon"/> on its face.</summary>
    public static Button RoundButton(GameObject parent, GameServices s, string name, ButtonTint tint, float size,
        string? art = null, Sprite? icon = null)
    {
        var obj = Child(parent, name);
        Place(obj.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        var image = obj.AddComponent<Image>();
        image.Sprite = s.Art.Get("round-button", (int)size, (int)size);
        image.Color = ColorOf(tint);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressScale = 0.9f;
        var face = Child(obj, "Icon");
        Place(face.Transform, new Vector2(0.5f), new Vector2(0, size * 0.03f), new Vector2(size * 0.58f, size * 0.58f));
        var faceImage = face.AddComponent<Image>();
        faceImage.Sprite = icon ?? (art != null ? s.Art.Get(art, (int)(size * 0.58f), (int)(size * 0.58f)) : null);
        faceImage.PreserveAspect = true;
        faceImage.RaycastTarget = false;
        if (faceImage.Sprite == null) face.SetActive(false);
        return button;
    }

    /// <summary>The caption label of a button made by <see cref="Button(GameObject, GameServices, string, string, ButtonTint, Vector2, float)"/>.</summary>
    public static Label CaptionOf(Button button) =>
        button.Transform.Children.Select(c => c.GameObject.GetComponent<Label>()).First(l => l != null)!;

    /// <summary>The colour each tint stands for.</summary>
    public static Color ColorOf(ButtonTint tint) => tint switch
    {
        ButtonTint.Orange => Color.FromHex("#f59b3c"),
        ButtonTint.Plum => Color.FromHex("#a45ad8"),
        ButtonTint.Teal => Color.FromHex("#2fa3b0"),
        ButtonTint.Red => Color.FromHex("#e0524a"),
        ButtonTint.Brown => Color.FromHex("#c08a5a"),
        ButtonTint.Green => Color.FromHex("#52b45e"),
        _ => Color.FromHex("#fff4e0"),
    };

    /// <summary>Places <paramref name="items"/> on a grid of <paramref name="columns"/> cells of
    /// <paramref name="cell"/>, <paramref name="gap"/> apart, centred on <paramref name="centre"/> of their parent's
    /// middle; reading order runs from the right, so the first item is the rightmost of the top row. A short last
    /// row is centred.</summary>
    public static void Grid(IReadOnlyList<GameObject> items, int columns, Vector2 cell, Vector2 gap, Vector2 centre)
    {
        var rows = (items.Count + columns - 1) / columns;
        var height = rows * cell.Y + (rows - 1) * gap.Y;
        for (var i = 0; i < items.Count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, items.Count - row * columns);
            var width = inRow * cell.X + (inRow - 1) * gap.X;
            var x = width / 2 - cell.X / 2 - (i % columns) * (cell.X + gap.X);
            var y = height / 2 - cell.Y / 2 - row * (cell.Y + gap.Y);
            Place(items[i].Transform, new Vector2(0.5f), centre + new Vector2(x, y), cell);
        }
    }

    /// <summary>Height of the art band across the top of a window card.</summary>
    public const float HEADER_BAND_HEIGHT = 190;

    /// <summary>The art band across the top of a window card, inside its rim, with the window's title lettered on
    /// it (unshaped; shaped here).</summary>
    public static Label HeaderBand(GameObject card, GameServices s, string title, float fontSize = 84)
    {
        var band = Child(card, "HeaderBand");
        band.Transform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        band.Transform.Pivot = new Vector2(0.5f, 1);
        band.Transform.SizeDelta = new Vector2(-28, HEADER_BAND_HEIGHT);
        band.Transform.AnchoredPosition = new Vector2(0, -14);
        var image = band.AddComponent<Image>();
        image.Sprite = s.Art.Get("header-band", 800, 200, new Border(60, 60, 60, 60));
        image.Type = ImageType.Sliced;
        image.Color = image.Sprite == null ? Color.FromHex("#8a3b52") : Color.White;
        image.RaycastTarget = false;
        var label = Caption(band, "Title", s.Fonts.Bold, fontSize, Color.FromHex("#fff4e0"), Text.CPersianConverter.ToPersian(title));
        label.Transform.Stretch();
        label.Transform.SizeDelta = new Vector2(-80, -40);
        label.Transform.AnchoredPosition = new Vector2(0, 14);
        label.Outline = Color.FromHex("#4a1c2e");
        label.OutlineWidth = 6;
        return label;
    }

    /// <summary>A coin on the right of <paramref name="parent"/> with an amount to its left (read from the right:
    /// the coin, then the amount), as reward plates show them.</summary>
    public static Label CoinAmount(GameObject parent, GameServices s, string coinName, string amountName, out GameObject coin)
    {
        coin = Child(parent, coinName);
        coin.Transform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        coin.Transform.AnchoredPosition = new Vector2(-85, 0);
        coin.Transform.SizeDelta = new Vector2(120, 120);
        var coinImage = coin.AddComponent<Image>();
        coinImage.Sprite = s.Art.Get("coin", 120, 120);
        coinImage.Color = coinImage.Sprite == null ? Color.FromHex("#f7c948") : Color.White;
        coinImage.RaycastTarget = false;
        var amount = Caption(parent, amountName, s.Fonts.Bold, 76, Ink);
        amount.Transform.Stretch();
        amount.Transform.SizeDelta = new Vector2(-150, 0);
        amount.Transform.AnchoredPosition = new Vector2(-60, 6);
        return amount;
    }

    /// <summary>A full-size picture behind a panel that takes no touches: the shared dusk scene, or its plum
    /// colour when the picture is missing.</summary>
    public static Image Backdrop(GameObject parent, GameServices s, string name)
    {
        var obj = Child(parent, name);
        obj.Transform.Stretch();
        var image = obj.AddComponent<Image>();
        image.Sprite = s.Art.Get("background", 1080, 1920);
        image.Color = image.Sprite == null ? Color.FromHex("#8a3b52") : Color.White;
        image.RaycastTarget = false;
        return image;
    }
}

/// <summary>The colours a button comes in.</summary>
public enum ButtonTint { Orange, Plum, Teal, Red, Brown, Green, Cream }
