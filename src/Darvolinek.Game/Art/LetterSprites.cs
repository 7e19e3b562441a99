using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using SkiaSharp;

namespace Darvolinek.Game.Art;

/// <summary>
/// The letter image map: one picture per Persian letter (its isolated form), drawn once from the game's bold
/// font at start-up. Letters on the wheel and in the board's cells are images, not text, so that they can be
/// tinted, faded and scaled like any other picture. White on transparent; tint to colour.
/// </summary>
public sealed class LetterSprites
{
    /// <summary>Every letter the levels may use: the Persian alphabet with alef madda.</summary>
    public const string Alphabet = "آابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهی";

    private readonly Dictionary<char, Sprite> _sprites = new();

    /// <summary>Draws the letters from the font file at <paramref name="fontPath"/>.</summary>
    public LetterSprites(string fontPath, int pixels = 160) : this(FontFace.Load(fontPath), pixels)
    {
    }

    /// <summary>Draws the letters from a loaded font. A missing font (its loader has said why) gives no letter
    /// images and no further line; one the drawing library cannot use gives none and one line.</summary>
    public LetterSprites(FontFace font, int pixels = 160)
    {
        Pixels = pixels;
        if (font.Data == null) return;
        try
        {
            using var data = SKData.CreateCopy(font.Data);
            using var typeface = SKTypeface.FromData(data) ?? throw new InvalidDataException("not a font file");
            using var skFont = new SKFont(typeface, pixels * 0.72f);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            foreach (var c in Alphabet) _sprites[c] = Draw(c, skFont, paint, pixels);
        }
        catch (Exception ex)
        {
            _sprites.Clear();
            ErrorLog.Error($"letter images could not be drawn from font '{font.Name}': {ex.GetType().Name}: {ex.Message}");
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

    private static Sprite Draw(char c, SKFont font, SKPaint paint, int size)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var text = c.ToString();
            font.MeasureText(text, out var bounds, paint);
            // Centre the ink, not the advance box: Persian letters sit high or low around the baseline.
            var x = (size - bounds.Width) / 2 - bounds.Left;
            var y = (size - bounds.Height) / 2 - bounds.Top;
            canvas.DrawText(text, x, y, SKTextAlign.Left, font, paint);
        }
        var px = SvgArt.Unpremultiply(bitmap.Bytes);
        return new Sprite(new Texture(size, size, px, "letter-" + c), name: c.ToString());
    }
}
