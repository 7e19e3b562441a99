/*
 * Checks when coroutines started through a component's StartRoutine or Timer.Schedule resume, and
 * what ends them. The tests step a World by hand in frames of 0.1 s, so a wait in seconds turns
 * directly into a number of frames. A routine is tied to the component that started it, and the
 * returned handle's IsDone tells whether it has ended, be it by finishing, failing or losing its
 * owner. Two theories take their cases from the static tables Waits and Endings.
 */
using System.Collections;
using Darvolinek.Engine;

namespace Darvolinek.Tests.Engine.Scene;

public class RoutineTests
{
    private const float Frame = 0.1f; // round numbers keep the expected frames obvious

    /// <summary>
    /// Has no behaviour and serves only as something to own routines. It must be public because a
    /// public test method takes an Action&lt;Owner&gt;.
    /// </summary>
    public sealed class Owner : Component { }

    private static (World, Owner) Make()
    {
        var world = new World();
        var owner = new GameObject(world, "owner").AddComponent(new Owner());
        return (world, owner);
    }

    /// <summary>Steps until the journal changes or the limit is hit; returns the frame numbers of each entry.</summary>
    private static IEnumerator Record(List<long> frames, World w, params object?[] waits)
    {
        // Noted before the first yield, so a routine with n waits records n + 1 frame numbers. The
        // first is 0 because StartRoutine runs the routine up to its first yield, before any Step.
        frames.Add(w.Time.FrameCount);
        foreach (var wait in waits)
        {
            yield return wait;
            frames.Add(w.Time.FrameCount);
        }
    }

    public static IEnumerable<object[]> Waits => new[]
    {
        // what the routine yields, and the frames on which it resumes (it starts during frame 0)
        new object[] { "null", new object?[] { null, null }, new long[] { 0, 1, 2 } },
        new object[] { "seconds", new object?[] { new WaitForSeconds(0.3f) }, new long[] { 0, 3 } },
        new object[] { "frames", new object?[] { new WaitFrames(4) }, new long[] { 0, 4 } },
        new object[] { "seconds then frame", new object?[] { new WaitForSeconds(0.2f), null }, new long[] { 0, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Routines_resume_on_the_expected_frames(string name, object?[] waits, long[] expected)
    {
        var (world, owner) = Make();
        var frames = new List<long>();
        // The object?[] is passed on as the params array itself, not wrapped in another one, so
        // its elements are yielded one by one.
        var r = owner.StartRoutine(Record(frames, world, waits));
        // Ten frames outlast the longest case, which resumes on frame 4, so a late resume shows up
        // as a wrong frame number.
        for (var i = 0; i < 10; i++) world.Step(Frame);
        Assert.True(r.IsDone, name);
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void Wait_for_seconds_follows_the_time_scale_and_realtime_does_not()
    {
        var (world, owner) = Make();
        // At half scale a 0.1 s frame adds 0.05 s of game time. After five frames the scaled timer
        // stands at 0.25 s of its 0.5 s, while the realtime wait has had its full 0.5 s. Real time
        // here is the seconds handed to Step.
        world.Time.TimeScale = 0.5f;
        var scaled = Timer.Schedule(owner, 0.5f, () => { });
        var real = owner.StartRoutine(Once(new WaitForSecondsRealtime(0.5f)));
        for (var i = 0; i < 5; i++) world.Step(Frame);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        for (var i = 0; i < 5; i++) world.Step(Frame);
        Assert.True(scaled.IsDone);
    }

    private static IEnumerator Once(object wait) { yield return wait; }

    [Fact]
    public void Wait_until_and_nested_routines()
    {
        var (world, owner) = Make();
        var flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return Inner();
            log.Add("outer done");
        }
        var r = owner.StartRoutine(Outer());
        world.Step(Frame);
        world.Step(Frame);
        Assert.Empty(log);
        flag = true;
        // One frame must both notice the flag and run the nested routine up to its first yield.
        world.Step(Frame);
        Assert.Equal(new[] { "flag", "inner" }, log);
        world.Step(Frame);
        // The outer routine goes on in the same frame in which the inner one ends, so nesting
        // costs no extra frame.
        Assert.Equal(new[] { "flag", "inner", "inner done", "outer done" }, log);
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// Ways for an owner to drop its routines, each with a label for the failure message. The casts
    /// are needed because a lambda with an untyped parameter cannot be stored as an object.
    /// </summary>
    public static IEnumerable<object[]> Endings => new[]
    {
        new object[] { "disabled", (Action<Owner>)(o => o.Enabled = false) },
        new object[] { "object hidden", (Action<Owner>)(o => o.GameObject.SetActive(false)) },
        new object[] { "parent hidden", (Action<Owner>)(o => o.GameObject.Parent!.SetActive(false)) },
        new object[] { "destroyed", (Action<Owner>)(o => GameObject.Destroy(o.GameObject)) },
        new object[] { "stopped", (Action<Owner>)(o => o.StopAllRoutines()) },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_scheduled_task_never_runs_once_its_owner_is_gone(string how, Action<Owner> end)
    {
        var world = new World();
        // The owner needs a parent here, since one of the endings hides the parent instead of the
        // owner's own object.
        var parent = new GameObject(world, "parent");
        var owner = new GameObject("owner", parent).AddComponent(new Owner());
        var ran = false;
        var r = Timer.Schedule(owner, 0.3f, () => ran = true);
        // One frame uses 0.1 s of the 0.3 s delay, so the ending strikes a routine that is already
        // waiting.
        world.Step(Frame);
        end(owner);
        for (var i = 0; i < 10; i++) world.Step(Frame);
        Assert.False(ran, how);
        Assert.True(r.IsDone, how);

        // Brought back, the owner does not resume the old routine.
        if (!owner.IsDestroyed)
        {
            // Undoes whichever ending was applied; the other assignments leave things as they
            // were. The second run of ten frames is again longer than the delay.
            owner.Enabled = true;
            owner.GameObject.SetActive(true);
            parent.SetActive(true);
            for (var i = 0; i < 10; i++) world.Step(Frame);
            Assert.False(ran, how);
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_a_sleeping_owner()
    {
        var (world, owner) = Make();
        owner.Enabled = false;
        var ran = false;
        var r = Timer.Schedule(owner, 0.1f, () => ran = true);
        // Enabled again before any frame passes, so what counts is the owner's state at the moment
        // the routine was started.
        owner.Enabled = true;
        for (var i = 0; i < 5; i++) world.Step(Frame);
        Assert.True(r.IsDone);
        Assert.False(ran);
    }

    [Fact]
    public void A_failing_routine_stops_and_the_others_go_on()
    {
        var (world, owner) = Make();
        var good = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Good() { while (true) { good++; yield return null; } }
        var bad = owner.StartRoutine(Bad());
        owner.StartRoutine(Good());
        for (var i = 0; i < 3; i++) world.Step(Frame);
        Assert.True(bad.IsDone);
        // One count from StartRoutine itself plus one for each of the three frames. The bad
        // routine throws in the first of them, so the good one must survive that frame and the
        // next two.
        Assert.Equal(4, good);
    }
}
