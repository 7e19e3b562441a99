using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>
/// Steady play on the gameplay screen allocates nothing a frame: the draw walk, the layouts, the drag line and
/// everything else a frame runs. Counted on the game thread, which is where a frame runs, after a warm-up.
/// The time a frame takes is the benchmark's business (GameplayFrameBench); the bytes are exact.
/// </summary>
[Collection("Statics")]
public class SteadyFrameTests
{
    private const int WarmUpFrames = 60;
    // Ten seconds of play: long enough to hold anything the screen does now and then (the back end's retries
    // come every ten seconds when it is unreachable, which is why it is a silent one here).
    private const int CountedFrames = 300;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_steady_frame_on_the_gameplay_screen_allocates_nothing(bool fingerHeld)
    {
        using var host = new GameHost { OnlineService = new SilentOnlineService() };
        host.ResumeAt(host.Level(5)).Wait(2f);
        var finger = Vector2.Zero;
        if (fingerHeld)
        {
            finger = HoldDragOnWheel(host);
            var line = LineDrawer.instance!;
            Assert.Equal(2, line.currentIndexes.Count);
            Assert.True(line.lineRenderer.PositionCount > LineDrawer.SmoothSamples, "the drag line is not drawn");
            Assert.True(line.points.Count == 3, "the line does not run on to the finger");
        }
        var renderer = new NullRenderer();

        for (var i = 0; i < WarmUpFrames; i++) Frame(host, renderer, fingerHeld, finger, i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < CountedFrames; i++) Frame(host, renderer, fingerHeld, finger, i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(renderer.Triangles > 0 && renderer.TextLines > 0, "nothing was drawn");
        if (fingerHeld) Assert.Equal(2, LineDrawer.instance!.currentIndexes.Count);
    }

    // Down on the wheel's first letter, across the second, and on halfway to the centre, where it stays.
    private static Vector2 HoldDragOnWheel(GameHost host)
    {
        var pan = Pan.instance!;
        var camera = host.World.Camera;
        var first = camera.WorldToScreen(pan.letterPositions[0]);
        var second = camera.WorldToScreen(pan.letterPositions[1]);
        var held = Vector2.Lerp(second, camera.WorldToScreen(pan.centerPoint.Position), 0.5f);
        host.Touch.PressAt(first).DragTo(second, steps: 4).DragTo(held, steps: 4);
        return held;
    }

    // A held finger wavers by a few pixels, so the drag events and the line stay live every frame.
    private static void Frame(GameHost host, NullRenderer renderer, bool fingerHeld, Vector2 finger, int i)
    {
        if (fingerHeld) host.World.Input.QueuePointer(PointerAction.Move, finger + new Vector2(i % 2 * 3, 0));
        host.World.Step(host.Touch.FrameSeconds);
        host.World.Draw(renderer);
    }
}
