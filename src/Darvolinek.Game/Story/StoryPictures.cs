using System.Text;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Art;

namespace Darvolinek.Game.Story;

/// <summary>
/// The episode's pictures over the board: each stands for an equal share of the narration and gives way to the
/// next with a soft cross-fade. An episode whose pictures are not on the device yet shows the place of its
/// character instead.
/// </summary>
public sealed class StoryPictures : Component
{
    /// <summary>Seconds of a cross-fade.</summary>
    public const float CROSS_FADE = 0.9f;
    /// <summary>How far below its middle an episode's picture is seen, as a share of its height.</summary>
    public const float PICTURE_FOCUS = 0.06f;

    /// <summary>The two layers the pictures fade between.</summary>
    public Image? Front { get; set; }
    public Image? Behind { get; set; }
    /// <summary>Size the pictures are drawn at, in canvas units.</summary>
    public int Width { get; set; } = 880;
    public int Height { get; set; } = 660;
    /// <summary>The place of a character (1-based), for an episode without pictures yet.</summary>
    public Func<int, Sprite?> PlaceOf { get; set; } = _ => null;

    private readonly List<Sprite> _pictures = new();
    private readonly Dictionary<int, Sprite> _made = new();
    private int _shown = -1;

    /// <summary>How many pictures the episode shown has (0 when its character's place stands in).</summary>
    public int Count => _pictures.Count;
    /// <summary>The picture on top now (its index), or -1.</summary>
    public int Shown => _shown;

    /// <summary>Shows the first picture of an episode (the character's place when it has none).</summary>
    public void Show(StoryStep? step, IReadOnlyList<byte[]> pictures)
    {
        _pictures.Clear();
        foreach (var svg in pictures)
        {
            var key = HashOf(svg);
            if (!_made.TryGetValue(key, out var sprite))
            {
                var (w, h) = CoverSize(Measured(svg));
                sprite = new Sprite(SvgArt.FromText(Encoding.UTF8.GetString(svg), w, h, "story picture"), name: "story picture");
                _made[key] = sprite;
            }
            _pictures.Add(sprite);
        }
        _shown = -1;
        var first = _pictures.Count > 0 ? _pictures[0] : step is { Charecter: > 0 } ? PlaceOf(step.Charecter) : PlaceOf(1);
        Put(first, fade: false);
        _shown = _pictures.Count > 0 ? 0 : -1;
    }

    /// <summary>Follows the narration (0 to 1): the picture for that share comes in.</summary>
    public void Follow(float progress)
    {
        if (_pictures.Count < 2) return;
        var index = Math.Clamp((int)(progress * _pictures.Count), 0, _pictures.Count - 1);
        if (index == _shown) return;
        _shown = index;
        Put(_pictures[index], fade: true);
    }

    private static (float Width, float Height) Measured(byte[] svg)
    {
        try { return SvgRaster.Measure(svg); }
        catch (Exception) { return (4, 3); } // drawn as it comes; a bad picture shows as nothing
    }

    // The picture fills the window, its aspect kept; the window's mask cuts what stands over.
    private (int Width, int Height) CoverSize((float Width, float Height) size)
    {
        if (!(size.Width > 0 && size.Height > 0)) return (Width, Height);
        var aspect = size.Width / size.Height;
        return aspect > Width / (float)Height
            ? ((int)MathF.Ceiling(Height * aspect), Height)
            : (Width, (int)MathF.Ceiling(Width / aspect));
    }

    // A character's place is a tall scene whose land lies low: it is shown from its lower edge up.
    private void Fit(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        if (sprite == null) return;
        var (w, h) = CoverSize((sprite.Texture.UnitWidth, sprite.Texture.UnitHeight));
        var low = !_pictures.Contains(sprite);
        image.Transform.SetAnchors(new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f));
        // An episode's picture is seen a little below its middle, where its figures stand.
        image.Transform.AnchoredPosition = new System.Numerics.Vector2(0, low ? (h - Height) / 2f : Math.Min((h - Height) / 2f, h * PICTURE_FOCUS));
        image.Transform.SizeDelta = new System.Numerics.Vector2(w, h);
    }

    private void Put(Sprite? sprite, bool fade)
    {
        if (Front == null) return;
        if (!fade || Behind == null)
        {
            Front.KillTweens();
            Fit(Front, sprite);
            Front.Alpha = sprite == null ? 0 : 1;
            if (Behind != null) Behind.Alpha = 0;
            return;
        }
        // The old picture goes behind at full strength and the new one rises over it.
        Behind.KillTweens();
        Fit(Behind, Front.Sprite);
        Behind.Alpha = Front.Sprite == null ? 0 : 1;
        Front.KillTweens();
        Fit(Front, sprite);
        Front.Alpha = 0;
        Front.FadeTo(1, CROSS_FADE).SetEase(Ease.InOutSine);
    }

    private static int HashOf(byte[] bytes)
    {
        var hash = new HashCode();
        hash.AddBytes(bytes);
        return hash.ToHashCode();
    }
}
