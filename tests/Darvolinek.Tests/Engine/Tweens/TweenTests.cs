/*
 * Drives tweens by stepping a world by hand in tenth-of-a-second frames and compares the transform
 * with the value expected at that moment. A tween is started by a call such as LocalMoveTo on a
 * transform, is shaped by the chained Set calls and advances when its world is stepped. The tests
 * read world.Tweens.Count to see that finished or orphaned tweens are gone, and count callbacks to
 * tell completing from being killed or replaced. The easing curves are checked directly, without a
 * world.
 */
using System.Numerics;
using Darvolinek.Engine;

namespace Darvolinek.Tests.Engine.Tweens;

public class TweenTests
{
    private const float Frame = 0.1f;

    private static RectTransform MakeObject(out World world)
    {
        world = new World();
        return new GameObject(world, "o").Transform;
    }

    [Fact]
    public void A_tween_reaches_its_values_at_the_stepped_times_and_completes_once()
    {
        var t = MakeObject(out var world);
        var completions = 0;
        t.LocalMoveTo(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completions++);

        // (frames stepped after the tween was made, expected x): nothing during the delay, then a straight line.
        var table = new (int Frames, float X)[] { (5, 0), (6, 10), (10, 50), (14, 90), (15, 100), (20, 100) };
        // Counts frames over the whole table, so each row steps just the difference from the row
        // before and the rows must stay in rising order. Row (6, 10): 0.6 s less the 0.5 s delay
        // leaves 0.1 of the one-second move, a tenth of 100.
        var stepped = 0;
        foreach (var (frames, x) in table)
        {
            while (stepped < frames) { world.Step(Frame); stepped++; }
            // Compared with a tolerance because repeated additions of 0.1f do not sum exactly.
            Assert.True(MathF.Abs(t.LocalPosition.X - x) < 1e-3f, $"after {frames} frames x = {t.LocalPosition.X}, expected {x}");
        }
        Assert.Equal(1, completions);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Time_scale_slows_scaled_tweens_but_not_unscaled_ones()
    {
        var world = new World();
        var a = new GameObject(world, "a").Transform;
        var b = new GameObject(world, "b").Transform;
        a.ScaleTo(2f, 1f).SetEase(Ease.Linear);
        b.ScaleTo(2f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // Set after both tweens exist, so the scale has to be read while stepping. Ten frames give
        // the scaled tween 0.5 s, half way from 1 to 2, and the unscaled one its full second.
        world.Time.TimeScale = 0.5f;
        for (var i = 0; i < 10; i++) world.Step(Frame);
        Assert.Equal(1.5f, a.LocalScale.X, 3);
        Assert.Equal(2f, b.LocalScale.X, 3);
    }

    [Fact]
    public void A_new_tween_on_the_same_property_replaces_the_old_one_from_where_it_stands()
    {
        var t = MakeObject(out var world);
        var firstCompleted = false;
        var first = t.LocalMoveTo(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => firstCompleted = true);
        for (var i = 0; i < 5; i++) world.Step(Frame); // x = 50
        t.LocalMoveTo(new Vector3(0, 0, 0), 0.5f).SetEase(Ease.Linear);
        world.Step(Frame);
        Assert.False(first.IsActive);
        Assert.Equal(40f, t.LocalPosition.X, 3); // 50 back towards 0 by a fifth
        // Brings the total to 1.6 s, past the first tween's one-second length, so a first tween
        // still running would have completed and set the flag.
        for (var i = 0; i < 10; i++) world.Step(Frame);
        Assert.Equal(0f, t.LocalPosition.X, 3);
        Assert.False(firstCompleted);

        // A rotation on the same object is another property and runs alongside.
        t.RotateBy(-360f, 1f);
        t.ScaleTo(3f, 1f);
        for (var i = 0; i < 10; i++) world.Step(Frame);
        Assert.Equal(-360f, t.LocalRotation, 3);
        Assert.Equal(3f, t.LocalScale.X, 3);
    }

    [Fact]
    public void Relative_rotation_adds_to_the_angle_held_when_the_delay_ends()
    {
        var t = MakeObject(out var world);
        t.LocalRotation = 30;
        t.RotateBy(-359f, 0.2f).SetDelay(0.2f);
        t.LocalRotation = 45; // changed during the delay: the tween starts from here
        for (var i = 0; i < 5; i++) world.Step(Frame);
        // The start angle is 45, giving -314; captured at creation it would be 30, giving -329.
        // The angle is neither wrapped nor turned the short way round.
        Assert.Equal(45 - 359f, t.LocalRotation, 3);
    }

    [Fact]
    public void Kill_and_complete()
    {
        var t = MakeObject(out var world);
        var done = 0;
        var tw = t.LocalMoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => done++);
        world.Step(Frame);
        // Takes effect at once: the end value and the callback are checked with no step in
        // between.
        tw.Complete();
        Assert.Equal(10f, t.LocalPosition.X, 3);
        Assert.Equal(1, done);

        var killed = t.LocalMoveTo(new Vector3(20, 0, 0), 1f).OnComplete(() => done++);
        world.Step(Frame);
        killed.Kill();
        // Remembers where the kill left the object. The two seconds stepped next outlast the
        // tween, so any later write or callback would show.
        var x = t.LocalPosition.X;
        for (var i = 0; i < 20; i++) world.Step(Frame);
        Assert.Equal(x, t.LocalPosition.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_without_completing_them()
    {
        var t = MakeObject(out var world);
        var done = false;
        t.ScaleTo(2f, 0.5f).OnComplete(() => done = true);
        GameObject.Destroy(t.GameObject);
        // Runs for twice the tween's length, so one that outlived its target would have completed
        // by then.
        for (var i = 0; i < 10; i++) world.Step(Frame);
        Assert.False(done);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Guards against a jump just before the end, while leaving room for curves that overshoot
        // one.
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
    }

    [Fact]
    public void A_yoyo_loop_goes_there_and_back()
    {
        var t = MakeObject(out var world);
        // Each leg counts as a loop and lasts 0.5 s: five frames reach 2, five more return to 1
        // and end the tween.
        t.ScaleTo(2f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        for (var i = 0; i < 5; i++) world.Step(Frame);
        Assert.Equal(2f, t.LocalScale.X, 3);
        for (var i = 0; i < 5; i++) world.Step(Frame);
        Assert.Equal(1f, t.LocalScale.X, 3);
        Assert.Equal(0, world.Tweens.Count);
    }
}
