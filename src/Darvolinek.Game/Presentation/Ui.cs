using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Presentation;

/// <summary>The small steps every screen builder repeats: a named child, a placed rectangle, a one-line label.</summary>
public static class Ui
{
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

    /// <summary>The game's orange button: the sliced button art (a plain orange rectangle when it is missing),
    /// squeezed while pressed, with a white caption (unshaped text; shaped here).</summary>
    public static Button OrangeButton(GameObject parent, GameServices s, string name, string text, Vector2 anchor,
        Vector2 position, Vector2 size, float fontSize, out Label caption)
    {
        var obj = Child(parent, name);
        Place(obj.Transform, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = s.Art.Get("button", 240, 120, new Border(56, 20, 56, 14));
        image.Type = ImageType.Sliced;
        image.Color = image.Sprite == null ? Color.FromHex("#f59b3c") : Color.White;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressScale = 0.94f;
        caption = Caption(obj, "Caption", s.Fonts.Bold, fontSize, Color.White, Text.CPersianConverter.ToPersian(text));
        caption.Transform.Stretch();
        caption.Transform.AnchoredPosition = new Vector2(0, 6);
        return button;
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
        var amount = Caption(parent, amountName, s.Fonts.Bold, 76, Color.FromHex("#4a2333"));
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
