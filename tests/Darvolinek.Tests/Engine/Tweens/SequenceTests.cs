/*
 * Checks tween sequences: chains of steps built with Append, Join, AppendInterval and
 * AppendCallback and advanced by stepping a World. The tests compare property values at known
 * times and record callbacks in _log to check their order. The tweened objects are separate from
 * the sequence's owner, so they can still be inspected after the owner is destroyed. Durations
 * often end inside a frame on purpose, because the time left over must pass to the next step.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Engine.Tweens;

// Callback errors go to the error log, a static.
[Collection("Statics")]
public sealed class SequenceTests : IDisposable
{
    private const float Frame = 0.1f;

    private readonly PlatformSandbox _sandbox = new();
    private readonly World _world = new();
    private readonly GameObject _owner;
    private readonly RectTransform _a, _b;
    private readonly Image _c;
    private readonly List<string> _log = [];

    public SequenceTests()
    {
        _owner = new GameObject(_world, "owner");
        _a = new GameObject(_world, "a").Transform;
        _b = new GameObject(_world, "b").Transform;
        _c = new GameObject(_world, "c").AddComponent<Image>();
    }

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Returns a callback that adds its label when run; calling Log on its own writes nothing.
    /// </summary>
    private Action Log(string what) => () => _log.Add(what);

    private void Steps(int frames, float seconds = Frame)
    {
        for (var i = 0; i < frames; i++) _world.Step(seconds);
    }

    [Fact]
    public void A_chain_holds_its_values_at_every_time_and_ends_on_time()
    {
        // Delay 0.2, move a 0.2..1.15, wait to 1.65, then scale b (1 s) together with colouring c (0.5 s).
        // The boundaries at 1.15 and 1.65 fall inside frames: what follows gets the rest of that frame.
        var seq = _owner.Sequence().SetDelay(0.2f)
            .Append(_a.LocalMoveTo(new Vector3(100, 0, 0), 0.95f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(_b.ScaleTo(3f, 1f).SetEase(Ease.Linear))
            .Join(_c.ColorTo(new Color(1, 0, 0), 0.5f).SetEase(Ease.Linear));
        // The delay is not counted, and joined steps count by the longer one: 0.95 + 0.5 + 1 =
        // 2.45. With the delay the sequence ends at 2.65 s, inside frame 27.
        Assert.Equal(2.45f, seq.Duration, 4);

        // Frames are counted from the start, not from the row before. In frame 17, for example,
        // the clock reads 1.7 s, 0.05 s after both last steps began: the scale is 1 + 2 * 0.05 =
        // 1.1 and green is 1 - 0.05 / 0.5 = 0.9.
        var table = new (int Frames, float X, float Scale, float Green)[]
        {
            (0, 0, 1, 1),
            (1, 0, 1, 1),            // delay: nothing in the sequence moves on its own
            (2, 0, 1, 1),            // delay over, the move is at its start
            (3, 100 * 0.1f / 0.95f, 1, 1),
            (11, 100 * 0.9f / 0.95f, 1, 1),
            (12, 100, 1, 1),         // the move ended at 1.15
            (16, 100, 1, 1),         // waiting
            (17, 100, 1.1f, 0.9f),   // both began at 1.65 and had 0.05 s of this frame
            (22, 100, 2.1f, 0),      // the colour ended at 2.15
            (26, 100, 2.9f, 0),
            (27, 100, 3, 0),
            (40, 100, 3, 0),
        };
        var stepped = 0;
        foreach (var (frames, x, scale, green) in table)
        {
            Steps(frames - stepped);
            stepped = frames;
            var at = $"after {frames} frames";
            Assert.True(MathF.Abs(_a.LocalPosition.X - x) < 1e-3f, $"{at}: x = {_a.LocalPosition.X}, expected {x}");
            Assert.True(MathF.Abs(_b.LocalScale.X - scale) < 1e-3f, $"{at}: scale = {_b.LocalScale.X}, expected {scale}");
            Assert.True(MathF.Abs(_c.Color.G - green) < 1e-3f, $"{at}: green = {_c.Color.G}, expected {green}");
            // The comparison >= binds tighter than ==, so this checks that the sequence is
            // complete exactly from frame 27 on.
            Assert.True(seq.IsComplete == frames >= 27, $"{at}: complete = {seq.IsComplete}");
        }
        // Finished steps and the finished sequence must leave the world's tween list, or it would
        // grow with use.
        Assert.Equal(0, _world.Tweens.Count);
    }

    public enum Ending { RunsOut, CompletedMidway, CompletedAtOnce }

    /// <summary>
    /// The three endings must give the same log and the same final values, whether time runs out or
    /// Complete plays the rest at once.
    /// </summary>
    [Theory]
    [InlineData(Ending.RunsOut)]
    [InlineData(Ending.CompletedMidway)]
    [InlineData(Ending.CompletedAtOnce)]
    public void Callbacks_run_once_in_time_order_however_the_sequence_ends(Ending ending)
    {
        var seq = _owner.Sequence()
            .AppendCallback(Log("begin"))
            .Append(_a.LocalMoveTo(new Vector3(10, 0, 0), 0.3f).OnComplete(Log("move")))
            .Join(_b.ScaleTo(2f, 0.1f).OnComplete(Log("pop"))) // shorter, so it ends first
            .AppendCallback(() => throw new InvalidOperationException("broken callback"))
            .AppendCallback(Log("moved"))
            .AppendInterval(0.2f)
            .Append(_a.LocalMoveTo(new Vector3(20, 0, 0), 0.2f).OnComplete(Log("move on")))
            .AppendCallback(Log("end"))
            .OnComplete(Log("done"))
            .OnKill(Log("killed"));

        // No frame has run yet, so Complete alone has to carry out the whole chain. "pop" still
        // comes before "move", since order goes by end time (0.1 s against 0.3 s) and not by the
        // order of adding.
        if (ending == Ending.CompletedAtOnce) seq.Complete();
        if (ending == Ending.CompletedMidway)
        {
            // At 0.4 s the clock is inside the interval that lasts from 0.3 to 0.5 s. Complete
            // must then run only what is left and not repeat the first four entries.
            Steps(4); // waiting after the first move
            Assert.Equal(["begin", "pop", "move", "moved"], _log);
            seq.Complete();
        }
        Steps(20);

        // OnKill also runs after a normal completion, and it comes after OnComplete.
        Assert.Equal(["begin", "pop", "move", "moved", "move on", "end", "done", "killed"], _log);
        Assert.Equal(20f, _a.LocalPosition.X, 3);
        Assert.Equal(2f, _b.LocalScale.X, 3);
        Assert.True(seq.IsComplete);
        Assert.Contains(PlatformSandbox.Errors, e => e.Message.Contains("broken callback"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_or_destroying_the_owner_freezes_everything_and_runs_no_later_callback(bool destroyOwner)
    {
        // Kept in a variable so that the step's own state can be checked after the sequence has
        // ended.
        var first = _a.LocalMoveTo(new Vector3(10, 0, 0), 0.3f).SetEase(Ease.Linear).OnComplete(Log("move")).OnKill(Log("move killed"));
        var seq = _owner.Sequence()
            .Append(first)
            .Join(_b.ScaleTo(2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(Log("moved"))
            .Append(_c.FadeTo(0, 0.2f))
            .OnComplete(Log("done"))
            .OnKill(Log("killed"));
        // Stop at 0.2 s, with the move two-thirds done; a destroyed owner is let go at the end of its frame.
        if (destroyOwner)
        {
            // Destruction takes effect at the end of the second frame, so the tweens still advance
            // in it and both cases stop at 0.2 s.
            Steps(1);
            GameObject.Destroy(_owner);
            Steps(1);
        }
        else
        {
            Steps(2);
            seq.Kill();
        }
        var (x, scale) = (_a.LocalPosition.X, _b.LocalScale.X);
        // The linear move should stand near 10 * 0.2 / 0.3 = 6.7; the wide range only rules out a
        // move that never began or ran to its end.
        Assert.InRange(x, 1f, 9.9f); // stopped part-way
        Steps(20);

        // Only the sequence's own OnKill runs. The step's OnKill and OnComplete stay silent, as do
        // the callbacks further down the chain.
        Assert.Equal(["killed"], _log);
        Assert.Equal(x, _a.LocalPosition.X);
        Assert.Equal(scale, _b.LocalScale.X);
        // The fade had not begun when the sequence ended, so the image must keep its full alpha.
        Assert.Equal(1f, _c.Alpha);
        Assert.False(first.IsActive); // anything waiting on a step does not wait forever
        Assert.False(seq.IsComplete);
        Assert.Equal(0, _world.Tweens.Count);
    }

    [Fact]
    public void A_newer_tween_on_a_property_takes_it_from_the_running_step_and_the_sequence_goes_on()
    {
        var seq = _owner.Sequence()
            .Append(_a.LocalMoveTo(new Vector3(100, 0, 0), 1f).OnComplete(Log("move")))
            .Append(_b.ScaleTo(2f, 0.5f));
        Steps(5);
        // Started at 0.5 s, halfway through the sequence's move. Both want the same position, and
        // the newer tween wins.
        _a.LocalMoveTo(Vector3.Zero, 0.2f);
        Steps(20);

        Assert.Equal(0f, _a.LocalPosition.X, 3);
        Assert.Equal(2f, _b.LocalScale.X, 3);
        Assert.True(seq.IsComplete);
        // The step that lost its property did not complete, so "move" is not logged, although the
        // scaling after it still ran.
        Assert.Empty(_log);
    }

    [Fact]
    public void A_long_chain_of_short_steps_does_not_fall_behind_at_30_fps()
    {
        // 100 moves of 0.05 s, each 10 further from where the previous one stopped: x = 200 t throughout.
        // Each boundary falls mid-frame; a chain of completion callbacks would lose a frame at every step.
        const float fps30 = 1f / 30;
        var seq = _owner.Sequence();
        // The steps are added while x is still 0, so a step has to read its start value when it
        // begins. Read at this point, the second step would run from 0 to 20 instead of from 10 to
        // 20.
        for (var i = 1; i <= 100; i++) seq.Append(_a.LocalMoveTo(new Vector3(10 * i, 0, 0), 0.05f).SetEase(Ease.Linear));

        for (var frame = 1; frame <= 150; frame++)
        {
            Steps(1, fps30);
            // After frame 2 the clock reads 0.0667 s: the first step has given 10, and the 0.0167
            // s left over gives another 3.33 in the second, or 13.33 in total.
            var expected = 200f * frame / 30;
            Assert.True(MathF.Abs(_a.LocalPosition.X - expected) < 1e-2f, $"frame {frame}: x = {_a.LocalPosition.X}, expected {expected}");
            // A hundred steps of 0.05 s make 5 s, exactly 150 frames, so being even one frame late
            // fails here.
            Assert.True(seq.IsComplete == (frame == 150), $"frame {frame}: complete = {seq.IsComplete}");
        }
    }

    [Fact]
    public void Unscaled_sequences_run_through_a_pause_and_their_own_time_drives_every_step()
    {
        // Here only the step is marked unscaled, not the sequence. The sequence's clock drives the
        // step, so the mark has no effect and the step stands still.
        var scaled = _owner.Sequence().Append(_a.ScaleTo(2f, 0.5f).SetEase(Ease.Linear).SetUnscaled());
        var unscaled = _owner.Sequence().SetUnscaled().Append(_b.ScaleTo(2f, 0.5f).SetEase(Ease.Linear));
        _world.Time.TimeScale = 0;
        // Five frames make 0.5 s of real time, just enough for the unscaled sequence to finish.
        Steps(5);

        Assert.Equal(1f, _a.LocalScale.X, 3);
        Assert.Equal(2f, _b.LocalScale.X, 3);
        // At zero time scale the scaled sequence is waiting, not finished or dropped.
        Assert.True(scaled.IsActive);
        Assert.True(unscaled.IsComplete);
    }
}
