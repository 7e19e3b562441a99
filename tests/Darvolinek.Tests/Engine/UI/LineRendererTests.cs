/*
 * Tests two drawn components, the line renderer and the particle emitter, mostly through the
 * triangles they hand to a recording renderer. Lines are drawn in a bare world and judged by
 * covered area, by how far the outline reaches and by vertex colour. Emitters live in a UiScene,
 * where time passes through Wait or Step, and are judged by particle count and vertex positions.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Tests.Engine.UI;

public class LineRendererTests
{
    // A line on a root object with no canvas: its points are world units, 96 pixels each by default.
    private static (World World, LineRenderer Line) MakeLine(float width, params Vector2[] points)
    {
        var world = new World();
        var line = new GameObject(world, "line").AddComponent<LineRenderer>();
        line.Width = width;
        line.SetPositions(points.Select(p => new Vector3(p, 0)));
        return (world, line);
    }

    private static RecordingRenderer Draw(World world)
    {
        var r = new RecordingRenderer();
        world.Draw(r);
        return r;
    }

    private static Vector2[] WorldVertices(World world, RecordingRenderer r)
    {
        // Recorded vertices are in screen pixels. The inverse camera matrix brings them back to
        // world units, so they can be compared with the points given to the line.
        Matrix3x2.Invert(world.Camera.WorldToScreenMatrix, out var inv);
        return r.AllVertices.Select(v => Vector2.Transform(v.Position, inv)).ToArray();
    }

    [Theory]
    // A straight 2 x 0.2 line; an L of two 1-long legs whose mitred corner adds no area; caps add two half-discs.
    [InlineData(false, 0.4f)]
    [InlineData(true, 0.4f + 0.0306f)]
    public void A_line_covers_its_length_times_its_width_plus_its_caps(bool caps, float area)
    {
        var (world, line) = MakeLine(0.2f, new Vector2(-1, 0), new Vector2(1, 0));
        line.RoundCaps = caps;
        var ppu = world.Camera.PixelsPerUnit;
        // The area is in square pixels, hence the division by the scale twice. The two caps form a
        // disc of radius 0.1, whose exact area is 0.0314; a sixteen-sided outline of it covers the
        // expected 0.0306.
        Assert.Equal(area, Draw(world).Area() / (ppu * ppu), 3);

        // At the corner the mitre adds as much on the outside as the legs lose on the inside, so
        // the area stays 2 x 1 x 0.2 = 0.4.
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) });
        line.RoundCaps = false;
        Assert.Equal(0.4f, Draw(world).Area() / (ppu * ppu), 3);
    }

    [Theory]
    // Points, and how far from its point the farthest outline corner may lie (in half-widths).
    [InlineData("0,0 1,0 1,1", 1.4143f)] // a right angle keeps its mitre, √2 half-widths out
    [InlineData("0,0 1,0 0,0.1", 2f)] // a hairpin would spike out ~20 half-widths; it is bevelled instead
    [InlineData("0,0 1,0 1,0 2,0", 1f)] // a repeated point is not a turn
    public void Joins_are_mitred_up_to_the_limit_and_bevelled_beyond_it(string points, float reach)
    {
        var pts = points.Split(' ').Select(p => p.Split(',').Select(float.Parse).ToArray()).Select(p => new Vector2(p[0], p[1])).ToArray();
        var (world, line) = MakeLine(0.1f, pts);

        var vertices = WorldVertices(world, Draw(world));

        Assert.NotEmpty(vertices);
        // Each vertex is measured to its nearest point, and the largest of these distances is the
        // reach of the worst corner.
        var farthest = vertices.Max(v => pts.Min(p => Vector2.Distance(v, p)));
        // Dividing by 0.05, half of the width, gives half-widths. The lower bound is just under 1
        // because the square corners at the line's ends already lie one half-width out.
        Assert.InRange(farthest / 0.05f, 0.99f, reach + 1e-3f);
    }

    [Fact]
    public void The_colour_runs_from_start_to_end_along_the_length_and_no_touches_are_taken()
    {
        var (world, line) = MakeLine(0.1f, new Vector2(0, 0), new Vector2(1, 0), new Vector2(3, 0));
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        // The line's own colour tints the gradient: white keeps the hues, and its alpha of 0.5
        // must appear on every vertex.
        line.Color = Color.White.WithAlpha(0.5f);
        Assert.False(line.RaycastTarget);

        var r = Draw(world);
        var world2d = WorldVertices(world, r);
        var vertices = r.AllVertices.ToArray();
        for (var i = 0; i < vertices.Length; i++)
        {
            // The line runs along X from 0 to 3, so X / 3 is the share of the length. Spreading
            // the colours by point index would give the middle point a half instead. Rounding
            // removes the noise of the trip through the matrices before the exact comparison.
            var t = MathF.Round(world2d[i].X, 3) / 3; // the middle point is a third of the way along
            Assert.Equal(Color.Lerp(Color.Red, Color.Blue, t).WithAlpha(0.5f).ToString(), vertices[i].Color.ToString());
        }
    }
}

public class ParticleEmitterTests
{
    private static (UiScene Scene, ParticleEmitter Emitter) MakeEmitter()
    {
        var scene = new UiScene();
        var emitter = scene.Add<ParticleEmitter>("sparkles", new Vector2(10, 10));
        // Steady emission is off, so only Burst adds particles unless a test switches it on again.
        emitter.Emitting = false;
        emitter.Lifetime = 0.5f;
        emitter.Seed = 7;
        return (scene, emitter);
    }

    [Fact]
    public void A_burst_adds_its_particles_at_once_up_to_the_cap_and_they_die_after_their_lifetime()
    {
        var (scene, emitter) = MakeEmitter();
        emitter.MaxParticles = 20;

        emitter.Burst(12);
        Assert.Equal(12, emitter.ParticleCount);
        Assert.Equal(12 * 6, scene.Draw().AllVertices.Count());
        // Only 8 of these 50 fit under the cap of 20.
        emitter.Burst(50);
        Assert.Equal(20, emitter.ParticleCount);

        scene.Touch.Wait(0.4f);
        Assert.Equal(20, emitter.ParticleCount);
        // The total is now 0.6 seconds, past the lifetime of 0.5, whereas the first wait stopped
        // short of it.
        scene.Touch.Wait(0.2f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.Empty(scene.Draw().Batches);
    }

    [Fact]
    public void A_steady_rate_keeps_rate_times_lifetime_particles_alive()
    {
        var (scene, emitter) = MakeEmitter();
        emitter.RatePerSecond = 60;
        emitter.Emitting = true;

        scene.Touch.Wait(1f);
        // 60 a second living for 0.5 seconds gives 30, with one either way for where the frames
        // fall.
        Assert.InRange(emitter.ParticleCount, 29, 31);

        emitter.Emitting = false;
        scene.Touch.Wait(0.5f);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector2[] Run(int seed)
        {
            var (scene, emitter) = MakeEmitter();
            emitter.Spread = 360;
            emitter.Gravity = new Vector2(0, -300);
            emitter.Seed = seed;
            emitter.Burst(5);
            // A few frames let direction and gravity act, so the compared positions cover the
            // movement as well as the birth.
            scene.Step(6);
            return scene.Draw().AllVertices.Select(v => v.Position).ToArray();
        }

        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Theory]
    // Particles in local space follow the emitter; in world space they stay where they were born.
    [InlineData(ParticleSpace.Local, 100f)]
    [InlineData(ParticleSpace.World, 0f)]
    public void Particles_follow_a_moving_emitter_only_in_local_space(ParticleSpace space, float follows)
    {
        var (scene, emitter) = MakeEmitter();
        emitter.SimulationSpace = space;
        // With no speed of its own, the particle can only move sideways by following the emitter.
        emitter.StartSpeedMin = emitter.StartSpeedMax = 0;
        emitter.Burst(1);
        float CentreX() => scene.Draw().AllVertices.Average(v => v.Position.X);
        var before = CentreX();

        emitter.Transform.AnchoredPosition = new Vector2(100, 0);
        scene.Step();

        // The emitter moves 100 canvas units while vertices are in pixels, so the expected shift
        // is scaled.
        Assert.Equal(follows * scene.PixelsPerUnit, CentreX() - before, 2);
    }
}
