/*
 * Discards drawing calls and keeps running totals that nothing resets, so one frame's count is the
 * difference between two readings.
 */
using System.Numerics;

namespace Darvolinek.Engine;

/// <summary>A backend that draws nothing: what a headless world uses.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Triangles { get; private set; }
    public int TextLines { get; private set; }
    /// <summary>
    /// Integer division ignores an incomplete last triangle: 6 vertices add 2, and so do 7.
    /// </summary>
    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex2D> vertices) => Triangles += vertices.Length / 3;
    public void DrawText(FontFace font, float size, string text, in Matrix3x2 textToScreen, Color color) => TextLines++;
    public void PushClip(RectF screenRect) { }
    public void PopClip() { }
}
