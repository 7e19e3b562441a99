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
    private readonly int _ascent, _descent, _lineGap, _glyphCount;
    private readonly object _lock = new();

    private FontFace(string name, byte[]? data)
    {
        Name = name;
        Data = data;
        if (data == null) return;
        _glyphCount = CheckTables(data);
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
        if (TryLoad(path, out var problem) is { } font) return font;
        ErrorLog.Error($"font '{path}' could not be loaded ({problem}); text will be measured but not drawn");
        return Missing(Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a font file, logging nothing: null and what went wrong when the file is missing or
    /// damaged, so that the caller can say in one line what it does instead.</summary>
    public static FontFace? TryLoad(string path, out string problem)
    {
        problem = "";
        try
        {
            return new FontFace(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (Exception ex)
        {
            problem = $"{ex.GetType().Name}: {ex.Message}";
            return null;
        }
    }

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> unless every table the font lists, and every offset that
    /// measuring and drawing follow inside the tables they read (glyph locations, character maps, advances), lies
    /// inside <paramref name="data"/>. The font reader trusts the file and reads through raw pointers: a cut or
    /// garbled file would be read past its end, and that ends the game rather than throwing.
    /// </summary>
    /// <returns>The number of glyphs the font has.</returns>
    public static int CheckTables(byte[] data)
    {
        if (data.Length < 12) throw new InvalidDataException("not a TrueType font: too short for its header");
        var version = U32(data, 0);
        if (version == 0x74746366) throw new InvalidDataException("a font collection, not a single TrueType font"); // "ttcf"
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) throw new InvalidDataException("not a TrueType font"); // 1.0, "true", "OTTO"
        var count = U16(data, 4);
        if (12L + 16L * count > data.Length) throw new InvalidDataException($"the list of {count} tables runs past the end of the file");
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (var i = 0; i < count; i++)
        {
            var at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, at, 4);
            long offset = U32(data, at + 8), length = U32(data, at + 12);
            if (offset + length > data.Length) throw new InvalidDataException($"table '{tag}' runs past the end of the file");
            tables[tag] = ((int)offset, (int)length);
        }
        (int Offset, int Length) Table(string tag, int least) =>
            tables.TryGetValue(tag, out var t) && t.Length >= least ? t : throw new InvalidDataException($"table '{tag}' is missing or too short");

        var head = Table("head", 54);
        var hhea = Table("hhea", 36);
        var glyphs = U16(data, Table("maxp", 6).Offset + 4);
        // Every glyph has an advance, or shares the last one and keeps a side bearing of its own.
        var advances = U16(data, hhea.Offset + 34);
        var hmtx = Table("hmtx", 0);
        if (advances == 0 || 4L * advances + 2L * Math.Max(0, glyphs - advances) > hmtx.Length)
            throw new InvalidDataException("table 'hmtx' is shorter than its glyphs' metrics");
        if (tables.ContainsKey("glyf"))
        {
            var glyf = tables["glyf"];
            var wide = (short)U16(data, head.Offset + 50) != 0;
            var loca = Table("loca", (glyphs + 1) * (wide ? 4 : 2));
            for (var g = 0; g <= glyphs; g++)
            {
                var end = wide ? U32(data, loca.Offset + 4 * g) : 2L * U16(data, loca.Offset + 2 * g);
                if (end > glyf.Length) throw new InvalidDataException($"glyph {g} runs past the end of table 'glyf'");
            }
        }
        var cmap = Table("cmap", 4);
        var maps = U16(data, cmap.Offset + 2);
        if (4 + 8 * maps > cmap.Length) throw new InvalidDataException("table 'cmap' is shorter than its list of maps");
        for (var m = 0; m < maps; m++)
        {
            long start = U32(data, cmap.Offset + 4 + 8 * m + 4);
            if (start + 8 > cmap.Length) throw new InvalidDataException("a character map runs past the end of table 'cmap'");
            var at = cmap.Offset + (int)start;
            long length = U16(data, at) switch
            {
                0 or 2 or 4 or 6 => U16(data, at + 2),
                14 => U32(data, at + 2),
                _ => U32(data, at + 4),
            };
            if (start + length > cmap.Length) throw new InvalidDataException("a character map runs past the end of table 'cmap'");
        }
        return glyphs;
    }

    private static int U16(byte[] d, int at) => (d[at] << 8) | d[at + 1];
    private static uint U32(byte[] d, int at) => (uint)((d[at] << 24) | (d[at + 1] << 16) | (d[at + 2] << 8) | d[at + 3]);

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
                if (glyph >= _glyphCount) glyph = 0; // a map naming a glyph the font lacks: its metrics would be read past the table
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
