using System.Globalization;
using System.Text;

namespace Darvolinek.StoryArt;

/// <summary>One picture's SVG text as it is built: its gradients in a defs block, its shapes in drawing order,
/// numbers written short so that a picture stays a few tens of kilobytes.</summary>
public sealed class Canvas
{
    public const int Size = 1080;

    private readonly StringBuilder _defs = new();
    private readonly StringBuilder _body = new();
    private readonly Dictionary<string, string> _gradients = new(StringComparer.Ordinal);
    private int _depth = 1;

    public static string F(double v) => Math.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);

    // Scales to three places: at one a figure drawn at 0.75 would come out at 0.8.
    private static string Fine(double v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A vertical gradient (top to bottom) through the stops given as "offset:colour[:opacity]";
    /// the same stops give the same gradient, defined once.</summary>
    public string Linear(params string[] stops) => Gradient("linearGradient", "x1='0' y1='0' x2='0' y2='1'", stops);

    /// <summary>A gradient from left to right.</summary>
    public string Across(params string[] stops) => Gradient("linearGradient", "x1='0' y1='0' x2='1' y2='0'", stops);

    /// <summary>A round glow from the centre outwards.</summary>
    public string Radial(params string[] stops) => Gradient("radialGradient", "cx='0.5' cy='0.5' r='0.5'", stops);

    private string Gradient(string kind, string geometry, string[] stops)
    {
        var key = kind + geometry + string.Join(",", stops);
        if (_gradients.TryGetValue(key, out var known)) return known;
        var id = "g" + _gradients.Count.ToString(CultureInfo.InvariantCulture);
        _defs.Append($"<{kind} id='{id}' {geometry}>");
        foreach (var s in stops)
        {
            var p = s.Split(':');
            _defs.Append($"<stop offset='{p[0]}' stop-color='{p[1]}'");
            if (p.Length > 2) _defs.Append($" stop-opacity='{p[2]}'");
            _defs.Append("/>");
        }
        _defs.Append($"</{kind}>");
        return _gradients[key] = $"url(#{id})";
    }

    public Canvas Raw(string element)
    {
        _body.Append(' ', _depth).Append(element).Append('\n');
        return this;
    }

    /// <summary>Opens a group moved to (x, y), scaled by s (mirrored when flip), rotated by deg, faded to
    /// opacity; close it with <see cref="End"/>.</summary>
    public Canvas Begin(double x = 0, double y = 0, double s = 1, bool flip = false, double deg = 0, double opacity = 1)
    {
        var t = new StringBuilder();
        if (x != 0 || y != 0) t.Append($"translate({F(x)} {F(y)})");
        if (deg != 0) t.Append($" rotate({F(deg)})");
        if (s != 1 || flip) t.Append($" scale({Fine(flip ? -s : s)} {Fine(s)})");
        var attrs = t.Length > 0 ? $" transform='{t.ToString().Trim()}'" : "";
        if (opacity < 1) attrs += $" opacity='{F(opacity)}'";
        Raw($"<g{attrs}>");
        _depth++;
        return this;
    }

    public Canvas End()
    {
        _depth--;
        return Raw("</g>");
    }

    private static string Paint(string fill, double opacity, string? stroke, double width) =>
        $"fill='{fill}'" + (opacity < 1 ? $" opacity='{F(opacity)}'" : "") +
        (stroke != null ? $" stroke='{stroke}' stroke-width='{F(width)}' stroke-linecap='round' stroke-linejoin='round'" : "");

    public Canvas Rect(double x, double y, double w, double h, string fill, double rx = 0, double opacity = 1, string? stroke = null, double width = 0) =>
        Raw($"<rect x='{F(x)}' y='{F(y)}' width='{F(w)}' height='{F(h)}'" + (rx > 0 ? $" rx='{F(rx)}'" : "") + $" {Paint(fill, opacity, stroke, width)}/>");

    public Canvas Circle(double cx, double cy, double r, string fill, double opacity = 1, string? stroke = null, double width = 0) =>
        Raw($"<circle cx='{F(cx)}' cy='{F(cy)}' r='{F(r)}' {Paint(fill, opacity, stroke, width)}/>");

    public Canvas Ellipse(double cx, double cy, double rx, double ry, string fill, double opacity = 1, string? stroke = null, double width = 0) =>
        Raw($"<ellipse cx='{F(cx)}' cy='{F(cy)}' rx='{F(rx)}' ry='{F(ry)}' {Paint(fill, opacity, stroke, width)}/>");

    public Canvas Path(string d, string fill, double opacity = 1, string? stroke = null, double width = 0) =>
        Raw($"<path d='{d}' {Paint(fill, opacity, stroke, width)}/>");

    /// <summary>A rounded stroke along a path, unfilled.</summary>
    public Canvas Line(string d, string color, double width, double opacity = 1) => Path(d, "none", opacity, color, width);

    public string Text() =>
        $"<svg xmlns='http://www.w3.org/2000/svg' width='{Size}' height='{Size}' viewBox='0 0 {Size} {Size}'>\n" +
        (_defs.Length > 0 ? $" <defs>{_defs}</defs>\n" : "") + _body + "</svg>\n";
}
