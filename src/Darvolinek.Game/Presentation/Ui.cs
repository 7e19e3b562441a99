using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Presentation;

/// <summary>The small steps every screen builder repeats: a named child, a placed rectangle, a one-line label.</summary>
public static class Ui
{
    public static GameObject Child(GameObject parent, string name) => new(name, parent);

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
}
