using Darvolinek.Engine.Platform;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Darvolinek.Engine;

/// <summary>
/// A TrueType font: the bytes the drawing backend rasterises, and the metrics that layout uses (advances,
/// kerning, ascent, line height), read with stb_truetype so that a headless world lays text out exactly as the
/// window does. A font size is a pixel height (ascent minus descent).
/// </summary>
public sealed class FontFace
{
    private readonly stbtt_fontinfo? _info;
    private readonly Dictionary<int, (int Glyph, int Advance)> _glyphs = new();
    private readonly int _ascent, _descent, _lineGap;
    private readonly object _lock = new();

    private FontFace(string name, byte[]? data)
    {
        Name = name;
        Data = data;
        if (data == null) return;
        _info = CreateFont(data, 0) ?? throw new InvalidDataException("not a TrueType font");
        unsafe
        {
            int a, d, g;
            stbtt_GetFontVMetrics(_info, &a, &d, &g);
            _ascent = a;
            _descent = d;
            _lineGap = g;
        }
    }

    public string Name { get; }
    /// <summary>The font file's bytes; null for the stand-in used when a font is missing.</summary>
    public byte[]? Data { get; }
    public bool IsMissing => Data == null;
    /// <summary>Backend's handle for its rasterised copy.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A stand-in with rough metrics, so layout still works when a font file is missing.</summary>
    public static FontFace Missing(string name) => new(name, null);

    /// <summary>Reads a font file; a missing or damaged file gives the stand-in and one logged line.</summary>
    public static FontFace Load(string path)
    {
        try
        {
            return new FontFace(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (Exception ex)
        {
            ErrorLog.Error($"font '{path}' could not be loaded ({ex.GetType().Name}: {ex.Message}); text will be measured but not drawn");
            return Missing(Path.GetFileNameWithoutExtension(path));
        }
    }

    private float Scale(float size) => _info == null ? size : stbtt_ScaleForPixelHeight(_info, size);

    public float Ascent(float size) => _info == null ? size * 0.8f : _ascent * Scale(size);
    public float Descent(float size) => _info == null ? -size * 0.2f : _descent * Scale(size);
    /// <summary>Distance from one baseline to the next.</summary>
    public float LineHeight(float size) => _info == null ? size * 1.2f : (_ascent - _descent + _lineGap) * Scale(size);

    /// <summary>True when the font has a drawing for the character.</summary>
    public bool HasGlyph(int codepoint) => _info != null && Glyph(codepoint).Glyph != 0;

    /// <summary>Width of one line of text (line breaks are not interpreted).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        if (_info == null) return text.Length * size * 0.5f;
        var scale = Scale(size);
        long total = 0;
        var prev = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            var (glyph, advance) = Glyph(cp);
            if (prev != 0) total += Kern(prev, glyph);
            total += advance;
            prev = glyph;
        }
        return total * scale;
    }

    private (int Glyph, int Advance) Glyph(int cp)
    {
        lock (_lock)
        {
            if (_glyphs.TryGetValue(cp, out var g)) return g;
            unsafe
            {
                var glyph = stbtt_FindGlyphIndex(_info!, cp);
                int adv, lsb;
                stbtt_GetGlyphHMetrics(_info!, glyph, &adv, &lsb);
                g = (glyph, adv);
            }
            _glyphs[cp] = g;
            return g;
        }
    }

    private int Kern(int a, int b)
    {
        lock (_lock) return stbtt_GetGlyphKernAdvance(_info!, a, b);
    }
}
