using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>
/// A sprite (or, without one, a plain colour) drawn in the object's rectangle, tinted by <see cref="Graphic.Color"/>.
/// One unit of the sprite is one local unit, which is what <see cref="SetNativeSize"/> and the nine-slice borders assume.
/// </summary>
public class Image : Graphic
{
    private readonly MeshBuilder _mesh = new();
    private float _fillAmount = 1f;

    /// <summary>What is drawn; null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set => LayoutRebuilder.Set(this, ref field, value); }
    /// <summary>How the sprite covers the rectangle.</summary>
    public ImageType Type { get; set => LayoutRebuilder.Set(this, ref field, value); } = ImageType.Simple;
    /// <summary>Direction a filled image grows in.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Where the fill starts; an origin that does not suit the method falls back to Left (horizontal),
    /// Bottom (vertical).</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>Shown part of a filled image, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images), placed by the
    /// pivot as the rectangle is.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Resizes the rectangle to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Transform.Size = new Vector2(Sprite.Width, Sprite.Height);
    }

    /// <inheritdoc />
    public override void Draw(DrawContext ctx)
    {
        var color = MeshBuilder.Faded(Color, ctx);
        if (color.A <= 0) return;
        var rect = Transform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        _mesh.Begin(Transform.LocalToWorld * ctx.WorldToScreen);

        var type = Sprite == null && Type == ImageType.Sliced ? ImageType.Simple : Type;
        if (type != ImageType.Sliced && PreserveAspect) rect = FitAspect(rect);
        switch (type)
        {
            case ImageType.Sliced when !Sprite!.Border.IsZero:
                BuildSliced(rect, color);
                break;
            case ImageType.Filled:
                BuildFilled(rect, color);
                break;
            default:
                _mesh.AddRect(rect, SpriteUv(), color);
                break;
        }
        _mesh.Draw(ctx.Renderer, Sprite?.Texture);
    }

    /// <summary>The sprite's region as a uv rectangle from the texture's top-left; the whole 0..1 square
    /// without a sprite.</summary>
    protected RectF SpriteUv()
    {
        if (Sprite == null) return new RectF(0, 0, 1, 1);
        var r = Sprite.Region;
        float w = Sprite.Texture.UnitWidth, h = Sprite.Texture.UnitHeight;
        return new RectF(r.X / w, r.Y / h, r.Width / w, r.Height / h);
    }

    private RectF FitAspect(RectF rect)
    {
        if (Sprite == null || Sprite.Width <= 0 || Sprite.Height <= 0) return rect;
        var spriteRatio = Sprite.Width / Sprite.Height;
        var pivot = Transform.Pivot;
        if (rect.Width / rect.Height > spriteRatio)
        {
            var w = rect.Height * spriteRatio;
            return new RectF(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
        }
        var h = rect.Width / spriteRatio;
        return new RectF(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
    }

    private void BuildSliced(RectF rect, Color color)
    {
        var sprite = Sprite!;
        var b = sprite.Border;
        float left = b.Left, right = b.Right, bottom = b.Bottom, top = b.Top;
        // A rectangle narrower than its borders shrinks both borders alike rather than folding them over.
        if (left + right > rect.Width && left + right > 0)
        {
            var f = rect.Width / (left + right);
            left *= f;
            right *= f;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            var f = rect.Height / (bottom + top);
            bottom *= f;
            top *= f;
        }
        // Sliced images are drawn every frame: the grid lines live on the stack.
        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];

        var uv = SpriteUv();
        float tw = sprite.Texture.UnitWidth, th = sprite.Texture.UnitHeight;
        Span<float> us = [uv.X, uv.X + b.Left / tw, uv.XMax - b.Right / tw, uv.XMax];
        // uv rows run downwards, so the bottom local row takes the lowest texture rows.
        Span<float> vs = [uv.YMax, uv.YMax - b.Bottom / th, uv.Y + b.Top / th, uv.Y];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var cell = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var cellUv = new RectF(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                _mesh.AddRect(cell, cellUv, color);
            }
    }

    private void BuildFilled(RectF rect, Color color)
    {
        var amount = FillAmount;
        if (amount <= 0) return;
        var uv = SpriteUv();
        if (amount >= 1)
        {
            _mesh.AddRect(rect, uv, color);
            return;
        }
        // Work in the rectangle's normalised square, where both the points and the uvs are linear.
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == FillOrigin.Right) AddPart(1 - amount, 0, 1, 1);
                else AddPart(0, 0, amount, 1);
                break;
            case FillMethod.Vertical:
                if (FillOrigin == FillOrigin.Top) AddPart(0, 1 - amount, 1, 1);
                else AddPart(0, 0, 1, amount);
                break;
            case FillMethod.Radial360:
                BuildRadial(amount, rect, uv, color);
                break;
        }

        void AddPart(float x0, float y0, float x1, float y1)
        {
            var local = new RectF(rect.X + rect.Width * x0, rect.Y + rect.Height * y0, rect.Width * (x1 - x0), rect.Height * (y1 - y0));
            var part = new RectF(uv.X + uv.Width * x0, uv.Y + uv.Height * (1 - y1), uv.Width * (x1 - x0), uv.Height * (y1 - y0));
            _mesh.AddRect(local, part, color);
        }
    }

    private void BuildRadial(float amount, RectF rect, RectF uv, Color color)
    {
        var start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 270f,
            FillOrigin.Left => 180f,
            _ => 90f,
        };
        var dir = FillClockwise ? -1f : 1f;
        var end = start + dir * amount * 360f;

        // The fan's rim runs along the square's edge: the start point, each corner swept past (at most four in
        // a turn short of a whole one), the end point. Radial fills often tick every frame, so it is on the stack.
        Span<Vector2> rim = stackalloc Vector2[8];
        var count = 0;
        rim[count++] = OnSquare(start);
        var corner = dir < 0 ? MathF.Floor((start - 45f) / 90f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (MathF.Abs(corner - start) < 1e-3f) corner += dir * 90f;
        while ((dir < 0 ? corner > end : corner < end) && count < rim.Length - 1)
        {
            rim[count++] = OnSquare(corner);
            corner += dir * 90f;
        }
        rim[count++] = OnSquare(end);

        var centre = new Vector2(0.5f);
        for (var i = 0; i + 1 < count; i++)
            _mesh.AddTriangle(Local(centre), Uv(centre), Local(rim[i]), Uv(rim[i]), Local(rim[i + 1]), Uv(rim[i + 1]), color);

        // A point of the unit square [0,1]² reached from its centre at an angle.
        static Vector2 OnSquare(float degrees)
        {
            var a = degrees * Mathf.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            d /= MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return new Vector2(0.5f) + d * 0.5f;
        }

        Vector2 Local(Vector2 n) => new(rect.X + rect.Width * n.X, rect.Y + rect.Height * n.Y);
        Vector2 Uv(Vector2 n) => new(uv.X + uv.Width * n.X, uv.Y + uv.Height * (1 - n.Y));
    }
}
