using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using SkiaSharp;

namespace Darvolinek.Game.Art;

/// <summary>
/// The letter image map: one picture per Persian letter (its isolated form), drawn from the game's bold font
/// the first time the letter is drawn. Letters on the wheel and in the board's cells are images, not text, so
/// that they can be tinted, faded and scaled like any other picture. White on transparent; tint to colour.
/// </summary>
public sealed class LetterSprites
{
    /// <summary>Every letter the levels may use: the Persian alphabet with alef madda.</summary>
    public const string Alphabet = "آابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهی";

    private readonly Dictionary<char, Sprite> _sprites = new();
    private readonly FontFace _font;
    private Pen? _pen;
    private bool _penFailed;

    /// <summary>Draws the letters from the font file at <paramref name="fontPath"/>.</summary>
    public LetterSprites(string fontPath, int pixels = 160) : this(FontFace.Load(fontPath), pixels)
    {
    }

    /// <summary>Draws the letters from a loaded font, each when it is first drawn. A missing font (its loader has
    /// said why) gives no letter images and no further line; one the drawing library cannot use draws blank
    /// letters and says so once.</summary>
    public LetterSprites(FontFace font, int pixels = 160)
    {
        Pixels = pixels;
        _font = font;
        if (font.Data == null) return;
        foreach (var c in Alphabet)
        {
            var letter = c;
            var texture = new Texture(pixels, pixels, pixels, pixels, (w, h) => Draw(letter, w, h), "letter-" + c, premultiplied: true);
            _sprites[c] = new Sprite(texture, name: c.ToString());
        }
    }

    /// <summary>Side of each square letter picture in pixels.</summary>
    public int Pixels { get; }

    public int Count => _sprites.Count;

    /// <summary>The picture of a letter; null for a character the map has none for.</summary>
    public Sprite? Get(char letter) => _sprites.GetValueOrDefault(Normalise(letter));

    public bool Contains(char letter) => _sprites.ContainsKey(Normalise(letter));

    // Arabic spellings of yeh and kaf look the same on a tile as the Persian ones.
    private static char Normalise(char c) => c switch { '\u064A' or '\u0649' => 'ی', '\u0643' => 'ک', _ => c };

    private byte[] Draw(char c, int width, int height)
    {
        if (OpenPen() is not { } pen) return new byte[width * height * 4];
        return SvgRaster.Draw(width, height, canvas =>
        {
            canvas.Scale(width / (float)Pixels, height / (float)Pixels);
            var text = c.ToString();
            pen.Font.MeasureText(text, out var bounds, pen.Paint);
            // Centre the ink, not the advance box: Persian letters sit high or low around the baseline.
            var x = (Pixels - bounds.Width) / 2 - bounds.Left;
            var y = (Pixels - bounds.Height) / 2 - bounds.Top;
            canvas.DrawText(text, x, y, SKTextAlign.Left, pen.Font, pen.Paint);
        });
    }

    // The font is opened when the first letter is drawn, and kept for the others.
    private Pen? OpenPen()
    {
        if (_pen != null || _penFailed) return _pen;
        try
        {
            using var data = SKData.CreateCopy(_font.Data);
            var typeface = SKTypeface.FromData(data) ?? throw new InvalidDataException("not a font file");
            _pen = new Pen(new SKFont(typeface, Pixels * 0.72f), new SKPaint { Color = SKColors.White, IsAntialias = true });
        }
        catch (Exception ex)
        {
            _penFailed = true;
            ErrorLog.Error($"letter images could not be drawn from font '{_font.Name}': {ex.GetType().Name}: {ex.Message}");
        }
        return _pen;
    }

    private sealed record Pen(SKFont Font, SKPaint Paint);
}
