using System.Numerics;

namespace Darvolinek.Engine;

/// <summary>
/// What the world asks of a drawing backend. Everything arrives in screen pixels (origin top-left, y down), in
/// drawing order; later calls draw on top. Colours are straight alpha.
/// </summary>
public interface IRenderer
{
    /// <summary>Draws a triangle list (three vertices a triangle) with a texture (null: plain colour).</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex2D> vertices);

    /// <summary>Draws one line of text. <paramref name="textToScreen"/> maps text space (x right, y down, the
    /// origin at the top-left of the line box) to the screen.</summary>
    void DrawText(FontFace font, float size, string text, in Matrix3x2 textToScreen, Color color);

    /// <summary>Limits drawing to a screen rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF screenRect);
    void PopClip();
}
