/*
 * Draws images into a recording renderer and checks the triangles that come out: their positions,
 * texture coordinates and covered area. Each test sets up a scene with one image, gives it a size
 * and drawing type, and reads the vertices back from scene.Draw. ToLocal, Distinct, Side and
 * Centroid reduce those vertices to a few numbers that can be stated by hand, so the tests do not
 * depend on the order in which vertices are emitted, except where two drawings are compared with
 * each other. Texture coordinates run from the top left, while an image's own space has y pointing
 * up.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Tests.Engine.UI;

public class ImageTests
{
    /// <summary>
    /// Four bytes a pixel. The content does not matter, as the tests look at vertices and never at
    /// pixels.
    /// </summary>
    private static Sprite MakeSprite(int w, int h, RectF? region = null, Border border = default) =>
        new(new Texture(w, h, new byte[w * h * 4]), region, border);

    // Screen vertices brought back into the image's own space, where the expectations are easy to state.
    private static Vector2[] ToLocal(Image img, IEnumerable<Vertex2D> vertices)
    {
        // Vector2.Transform applies the left matrix first, so the product runs local to world to
        // screen, and its inverse leads back. The image must have a scale other than zero for that
        // inverse to exist.
        Matrix3x2.Invert(img.Transform.LocalToWorld * img.World.Camera.WorldToScreenMatrix, out var inv);
        return vertices.Select(v => Vector2.Transform(v.Position, inv)).ToArray();
    }

    /// <summary>
    /// Rounds before removing duplicates, so that vertices on the same grid line do not count twice
    /// because of float noise.
    /// </summary>
    private static float[] Distinct(IEnumerable<float> values) =>
        values.Select(v => MathF.Round(v, 2)).Distinct().Order().ToArray();

    [Fact]
    public void A_simple_image_covers_its_rectangle_with_the_sprite_region_counted_from_the_texture_top_left()
    {
        var scene = new UiScene();
        var img = scene.Add<Image>("img", new Vector2(300, 400), new Vector2(100, -50));
        img.Sprite = MakeSprite(100, 200, new RectF(10, 20, 30, 40));

        var drawn = scene.Draw();

        var (texture, vertices) = Assert.Single(drawn.Batches);
        Assert.Same(img.Sprite.Texture, texture);
        // The area is in screen pixels, hence the scale squared.
        Assert.Equal(300 * 400 * scene.PixelsPerUnit * scene.PixelsPerUnit, drawn.Area(), 0);
        // Finds a corner by its place on the screen. ScreenPointOf counts y from the bottom, so
        // (0, 1) is the top left.
        Vertex2D Nearest(Vector2 screen) => vertices.MinBy(v => Vector2.Distance(v.Position, screen));
        var topLeft = Nearest(scene.Touch.ScreenPointOf(img.GameObject, new Vector2(0, 1)));
        var bottomRight = Nearest(scene.Touch.ScreenPointOf(img.GameObject, new Vector2(1, 0)));
        // The region starts at pixel (10, 20) of a 100 by 200 texture: 10/100 and 20/200. Its far
        // corner is (40, 60), which gives 0.4 and 0.3.
        Assert.True(Vector2.Distance(topLeft.Uv, new Vector2(0.1f, 0.1f)) < 1e-5f, $"top-left uv {topLeft.Uv}");
        Assert.True(Vector2.Distance(bottomRight.Uv, new Vector2(0.4f, 0.3f)) < 1e-5f, $"bottom-right uv {bottomRight.Uv}");
    }

    [Theory]
    // Borders (left 10, bottom 6, right 8, top 4) keep their pixel size in a roomy rectangle...
    [InlineData(100f, 60f, new[] { -50f, -40f, 42f, 50f }, new[] { -30f, -24f, 26f, 30f })]
    // ...and shrink in proportion when the rectangle is narrower or lower than the borders together.
    [InlineData(9f, 5f, new[] { -4.5f, 0.5f, 4.5f }, new[] { -2.5f, 0.5f, 2.5f })]
    public void A_sliced_image_keeps_its_borders_at_one_unit_a_pixel_and_clamps_them_in_small_rectangles(
        float width, float height, float[] xs, float[] ys)
    {
        var scene = new UiScene();
        var img = scene.Add<Image>("panel", new Vector2(width, height));
        img.Sprite = MakeSprite(30, 30, border: new Border(10, 6, 8, 4));
        img.Type = ImageType.Sliced;

        var vertices = scene.Draw().AllVertices.ToArray();

        var local = ToLocal(img, vertices);
        // At width 100 the cuts are -50 + 10 = -40 and 50 - 8 = 42. At width 9 the borders
        // together need 18, so both are halved to 5 and 4; they meet at 0.5, the middle column has
        // no width, and three distinct values remain instead of four.
        Assert.Equal(xs, Distinct(local.Select(p => p.X)));
        Assert.Equal(ys, Distinct(local.Select(p => p.Y)));
        // The texture is cut at the sprite's own borders whatever the rectangle.
        Assert.Equal(Distinct(new[] { 0f, 10 / 30f, 22 / 30f, 1f }), Distinct(vertices.Select(v => v.Uv.X)));
        // Counted from the top, so the top border cuts at 4/30 and the bottom one at (30 - 6)/30.
        // Both cuts remain even when they fall on the same position in a small rectangle.
        Assert.Equal(Distinct(new[] { 0f, 4 / 30f, 24 / 30f, 1f }), Distinct(vertices.Select(v => v.Uv.Y)));
    }

    [Fact]
    public void A_sliced_sprite_on_a_texture_made_at_another_pixel_size_draws_exactly_as_at_its_own()
    {
        // Pictures are rasterised at the size they are drawn: the same 30-unit panel at 30 and at 12 pixels.
        static Vertex2D[] Drawn(int pixels)
        {
            var scene = new UiScene();
            var img = scene.Add<Image>("panel", new Vector2(100, 60));
            // The first two sizes are the units that regions and borders are given in; the next
            // two are the pixels actually made. The callback supplies bytes for the size it is
            // asked for.
            var texture = new Texture(30, 30, pixels, pixels, (w, h) => new byte[w * h * 4]);
            img.Sprite = new Sprite(texture, new RectF(0, 15, 30, 15), new Border(10, 6, 8, 4));
            img.Type = ImageType.Sliced;
            return scene.Draw().AllVertices.ToArray();
        }
        var own = Drawn(30);
        // At 12 pixels a unit is 0.4 pixel, so the 6-unit border is 2.4 pixels. Rounding borders
        // to whole pixels would therefore show up as a difference in the coordinates.
        var small = Drawn(12);
        Assert.Equal(own.Select(v => v.Position), small.Select(v => v.Position));
        Assert.Equal(own.Select(v => v.Uv.X), small.Select(v => v.Uv.X), new FloatTolerance(1e-6f));
        Assert.Equal(own.Select(v => v.Uv.Y), small.Select(v => v.Uv.Y), new FloatTolerance(1e-6f));
        Assert.Contains(own, v => MathF.Abs(v.Uv.X - 10 / 30f) < 1e-6f); // cut at the border, in units
    }

    [Theory]
    // method, origin, clockwise, amount | share of the rectangle drawn, side of the centre it lies on (screen x
    // right, y down; 0 = centred), and the uv box used (v from the top).
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0.25f, 0.25f, -1, 0, 0f, 0.25f, 0f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 0.25f, 0.25f, 1, 0, 0.75f, 1f, 0f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, 0.5f, 0.5f, 0, 1, 0f, 1f, 0.5f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0.3f, 0.3f, 0, -1, 0f, 1f, 0f, 0.3f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.25f, 0.25f, 1, -1, 0.5f, 1f, 0f, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, false, 0.25f, 0.25f, -1, -1, 0f, 0.5f, 0f, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true, 0.25f, 0.25f, -1, 1, 0f, 0.5f, 0.5f, 1f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.75f, 0.75f, 1, 1, 0f, 1f, 0f, 1f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 1f, 1f, 0, 0, 0f, 1f, 0f, 1f)]
    public void A_filled_image_draws_the_share_its_fill_amount_asks_for_from_its_origin(FillMethod method, FillOrigin origin,
        bool clockwise, float amount, float share, int sideX, int sideY, float uMin, float uMax, float vMin, float vMax)
    {
        var scene = new UiScene();
        var img = scene.Add<Image>("bar", new Vector2(200, 100));
        img.Sprite = MakeSprite(8, 8);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;

        var drawn = scene.Draw();

        var full = 200 * 100 * scene.PixelsPerUnit * scene.PixelsPerUnit;
        // The radial rows use multiples of a quarter turn, where the wedge ends on an axis and its
        // share of the area equals the fill amount. At other angles in a rectangle the two
        // generally differ.
        Assert.Equal(share, drawn.Area() / full, 3);
        // Measured from the image's centre with y down. A quarter turn clockwise from the top
        // covers the upper right quadrant, giving (1, -1); three quarters leave out the upper
        // left, giving (1, 1).
        var centroid = Centroid(drawn) - scene.Touch.CenterOf(img.GameObject);
        Assert.Equal(sideX, Side(centroid.X));
        Assert.Equal(sideY, Side(centroid.Y));
        var uvs = drawn.AllVertices.Select(v => v.Uv).ToArray();
        Assert.Equal(new[] { uMin, uMax, vMin, vMax },
            new[] { uvs.Min(u => u.X), uvs.Max(u => u.X), uvs.Min(u => u.Y), uvs.Max(u => u.Y) }, new FloatTolerance(1e-4f));
    }

    [Fact]
    public void An_empty_fill_draws_nothing()
    {
        var scene = new UiScene();
        var img = scene.Add<Image>("bar", new Vector2(200, 100));
        img.Type = ImageType.Filled;
        img.FillAmount = 0;
        // No batch at all is expected, not one without vertices.
        Assert.Empty(scene.Draw().Batches);
    }

    [Theory]
    // A wide sprite in a square keeps its shape, placed by the pivot as the rectangle is.
    [InlineData(0.5f, -50f, 50f)]
    [InlineData(0f, 0f, 100f)]
    [InlineData(1f, -100f, 0f)]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle_by_the_pivot(float pivot, float yMin, float yMax)
    {
        var scene = new UiScene();
        var img = scene.Add<Image>("icon", new Vector2(200, 200));
        img.Transform.Pivot = new Vector2(pivot);
        img.Sprite = MakeSprite(100, 50);
        img.PreserveAspect = true;

        // The 100 by 50 sprite grows to 200 by 100, leaving 100 units of height to share out by
        // the pivot. With pivot 1 the rectangle runs from -200 to 0 and the sprite takes its top
        // half, -100 to 0.
        var local = ToLocal(img, scene.Draw().AllVertices);

        Assert.Equal(new[] { -200 * pivot, 200 - 200 * pivot }, Distinct(local.Select(p => p.X)));
        Assert.Equal(new[] { yMin, yMax }, Distinct(local.Select(p => p.Y)));
    }

    /// <summary>
    /// Less than half a pixel off the centre counts as centred, which absorbs rounding.
    /// </summary>
    private static int Side(float v) => MathF.Abs(v) < 0.5f ? 0 : MathF.Sign(v);

    /// <summary>
    /// Averages the triangle centres weighted by area, since a plain mean of vertices would lean
    /// towards where there are more triangles. Takes the vertices three at a time as separate
    /// triangles and needs some area drawn, as it divides by the total.
    /// </summary>
    private static Vector2 Centroid(RecordingRenderer r)
    {
        Vector2 sum = default;
        var area = 0f;
        foreach (var v in r.AllVertices.Chunk(3))
        {
            // Half the cross product of two edges; the absolute value makes the winding
            // irrelevant.
            var a = MathF.Abs((v[1].Position.X - v[0].Position.X) * (v[2].Position.Y - v[0].Position.Y) -
                              (v[2].Position.X - v[0].Position.X) * (v[1].Position.Y - v[0].Position.Y)) / 2;
            sum += (v[0].Position + v[1].Position + v[2].Position) / 3 * a;
            area += a;
        }
        return sum / area;
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values that count as equal must share a hash code, and nearby floats hash differently,
        /// so all get the same one.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
