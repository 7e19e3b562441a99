/*
 * Plays one fixed four-second timeline through a TimelinePlayer and checks poses, sound, signals
 * and the stop event. xUnit builds a new instance for each test case, so the constructor gives
 * every case its own world, timeline and log. Signals and stops are written to _log together with
 * the player's clock, so one list shows what fired, in what order and at what time. The tests move
 * the clock only by stepping the world, and most frames last 0.1 s.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Timeline;
using Darvolinek.Engine.UI;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Engine.Timeline;

// Handler errors go to the error log, a static.
[Collection("Statics")]
public sealed class TimelinePlayerTests : IDisposable
{
    private const float Frame = 0.1f;

    private readonly PlatformSandbox _sandbox = new();
    /// <summary>
    /// Stands in for an audio device; its Sounding collection is how the tests tell what is playing
    /// and from which point.
    /// </summary>
    private readonly SilentAudioBackend _audio = new();
    private readonly World _world;
    private readonly GameObject _card, _dot;
    private readonly AudioSource _source;
    private readonly TimelinePlayer _player;
    private readonly AudioClip _chime = new("chime", new float[16000], 16000); // one second
    private readonly List<string> _log = [];
    /// <summary>
    /// Starts outside the tween's range of 0 to 1, so a glow of 0 proves that the timeline has
    /// written it.
    /// </summary>
    private float _glow = -1;

    // A 4 s sequence: the card shown from 1 s to 3 s, the dot from 2 s to the end, a glow tweened 0 -> 1 over
    // 1..2 s, the dot's clip from 2 s, a chime at 0.5 s, signals at 0, 1.5, 2.5 (fires on a skip) and 3.5 s.
    public TimelinePlayerTests()
    {
        _world = new World(_audio);
        var root = new GameObject(_world, "root");
        _card = new GameObject("card", root);
        _dot = new GameObject("dot", root);
        _source = root.AddComponent<AudioSource>();
        // Automatic playing is off so that only the timeline decides when the clip runs.
        var animation = _dot.AddComponent(new Animation { PlayAutomatically = false });
        // The scale goes from 0 to 2 over one second. Placed at 2 s on the timeline, it passes 1
        // at 2.5 s and then stays at 2.
        animation.AddClip(new AnimationClip("grow").AddScale("", (0f, 0f), (1f, 2f)));
        // The full name is needed: inside this namespace a bare Timeline means the namespace of
        // that name, not the class.
        var timeline = new Darvolinek.Engine.Timeline.Timeline("test", 4);
        timeline.AddActivation(_card).Active(1, 3);
        timeline.AddActivation(_dot).Active(2, 4);
        timeline.AddTween("glow", v => _glow = v).Tween(1, 1);
        timeline.AddAnimation(animation).Play(2, "grow");
        timeline.AddAudio(_source).Play(0.5, _chime, 0.8f);
        timeline.AddSignals().Signal(0, "begin").Signal(1.5, "half").Signal(2.5, "must", fireOnSkip: true).Signal(3.5, "late");
        _player = root.AddComponent(new TimelinePlayer { Timeline = timeline });
        // Logs the clock as the handler sees it, which is not always the signal's own time: one
        // passed in a long frame shows that frame's time, and one fired by a skip shows 4.0.
        _player.SignalFired += name => _log.Add($"{name}@{_player.Time:0.0}");
        _player.Stopped += p => _log.Add($"stopped@{p.Time:0.0}");
        _world.Step(Frame); // started
    }

    public void Dispose() => _sandbox.Dispose();

    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) _world.Step(Frame);
    }

    /// <summary>
    /// Compares the clip by identity with whatever the backend is sounding now.
    /// </summary>
    private bool ChimeSounds => _audio.Sounding.Any(v => v.Clip == _chime);

    [Fact]
    public void Playing_poses_every_track_from_the_clock_fires_each_signal_once_in_order_and_ends_once()
    {
        _player.Play();
        // (seconds in, card shown, dot shown, glow, dot's scale, chime sounding)
        var expected = new (double At, bool Card, bool Dot, float Glow, float Scale, bool Chime)[]
        {
            (0.0, false, false, 0f, 0f, false),
            (0.6, false, false, 0f, 0f, true),
            (1.5, true, false, 0.5f, 0f, false), // the one-second chime is over
            (2.5, true, true, 1f, 1f, false),
            (3.5, false, true, 1f, 2f, false),
        };
        // The first row takes no steps at all, so Play itself must pose the tracks at time zero.
        foreach (var e in expected)
        {
            // Rounding matters because 0.1f is slightly more than 0.1: 0.6 / 0.1f comes to
            // 5.9999999, and a plain cast would make that five frames instead of six.
            Steps((int)Math.Round((e.At - _player.Time) / Frame));
            Assert.Equal(e.At, _player.Time, 3);
            Assert.Equal((e.Card, e.Dot), (_card.ActiveSelf, _dot.ActiveSelf));
            Assert.Equal(e.Glow, _glow, 3);
            // The scale is compared only in rows that show the dot; in the others the expected
            // value is compared with itself.
            Assert.Equal(e.Scale, e.Dot ? _dot.Transform.LocalScale.X : e.Scale, 3);
            Assert.Equal(e.Chime, ChimeSounds);
        }
        // Five frames reach the end and five more run past it, so a second stop would show in the
        // log.
        Steps(10);
        Assert.Equal(PlayState.Stopped, _player.State);
        Assert.True(_dot.ActiveSelf, "an interval that reaches the end keeps its object shown");
        Assert.Equal(["begin@0.0", "half@1.5", "must@2.5", "late@3.5", "stopped@4.0"], _log);
    }

    [Fact]
    public void A_pause_holds_the_time_the_pose_and_the_sound_and_a_resume_goes_on_from_there()
    {
        _player.Play();
        Steps(7); // 0.7 s: the chime has played for 0.3 s (from the frame that reached 0.5 s)
        _player.Pause();
        // Two seconds would carry a running clock past "half" at 1.5 s and past the end of the
        // chime.
        Steps(20);
        Assert.Equal((PlayState.Paused, 0.7), (_player.State, Math.Round(_player.Time, 3)));
        Assert.False(ChimeSounds);
        Assert.DoesNotContain(_log, l => l.StartsWith("half") || l.StartsWith("stopped"));

        _player.Resume();
        Steps(1);
        var chime = Assert.Single(_audio.Sounding, v => v.Clip == _chime);
        Assert.Equal(0.4f, chime.Time, 2); // from where it was paused (0.3 s in), not from its start
        // The clock stands at 0.8 s, and 33 more frames take it just beyond the end. The full log
        // shows that the pause neither lost nor repeated a signal.
        Steps(33);
        Assert.Equal(["begin@0.0", "half@1.5", "must@2.5", "late@3.5", "stopped@4.0"], _log);
    }

    [Fact]
    public void Stop_ends_the_play_where_it_is_and_silences_it_once_and_only_a_playing_or_paused_one()
    {
        _player.Stop(); // never played
        Assert.Empty(_log);

        _player.Play();
        Steps(8);
        _player.Pause();
        // A paused play can still be stopped, and it reports the stop at the held time. The second
        // call finds nothing playing and must add no entry.
        _player.Stop();
        _player.Stop();
        Steps(40);
        Assert.Equal(["begin@0.0", "stopped@0.8"], _log);
        Assert.False(ChimeSounds);
        // The pose is the one of 0.8 s: the card is not due until 1 s, and the glow holds the
        // tween's starting value.
        Assert.True(_card.ActiveSelf == false && _glow == 0);
    }

    [Fact]
    public void A_skip_lands_on_the_end_pose_fires_only_what_a_skip_must_and_the_stop()
    {
        _player.SkipToEnd(); // not playing: nothing to skip
        Assert.Empty(_log);

        _player.Play();
        Steps(7);
        Assert.True(ChimeSounds);
        _player.SkipToEnd();
        // "half" and "late" are left out because they were not added with fireOnSkip. The clock is
        // already at the end when "must" fires.
        Assert.Equal(["begin@0.0", "must@4.0", "stopped@4.0"], _log);
        Assert.Equal((false, true, 1f, 2f), (_card.ActiveSelf, _dot.ActiveSelf, _glow, _dot.Transform.LocalScale.X));
        Assert.False(ChimeSounds);
        Steps(10);
        // A skipped play is over: further frames add neither signals nor another stop.
        Assert.Equal(3, _log.Count);
    }

    [Fact]
    public void A_rewind_poses_the_start_and_plays_on_from_it_and_a_play_after_the_end_starts_over()
    {
        _player.Play();
        Steps(25);
        // Rewinding does not stop the player: it goes on without another Play and may fire the
        // signals it has already fired.
        _player.Rewind();
        Assert.Equal((0.0, false, false, 0f), (_player.Time, _card.ActiveSelf, _dot.ActiveSelf, _glow));
        Steps(6);
        Assert.True(ChimeSounds, "the sound at 0.5 s plays again");
        Steps(40);
        // The 46 frames since the rewind ran past the end, so this Play begins from a stopped
        // player and starts at zero again, with "begin" once more.
        _player.Play();
        Steps(1);
        Assert.Equal(["begin@0.0", "half@1.5", "must@2.5", "begin@0.0", "half@1.5", "must@2.5", "late@3.5", "stopped@4.0", "begin@0.0"], _log);

        // Paused while the chime sounds, rewound, played: the chime waits for its time again.
        Steps(6);
        // Leaves a paused sound behind. The rewind must drop it, or the next Play would resume it
        // at once instead of at 0.5 s.
        _player.Pause();
        _player.Rewind();
        _player.Play();
        Steps(3);
        Assert.False(ChimeSounds, "a rewound sound came back before its time");
        Steps(3);
        Assert.True(ChimeSounds);
    }

    [Theory]
    [InlineData("pause", PlayState.Paused, new[] { "begin@0.0", "half@3.0" })]
    [InlineData("stop", PlayState.Stopped, new[] { "begin@0.0", "half@3.0", "stopped@3.0" })]
    [InlineData("skip", PlayState.Stopped, new[] { "begin@0.0", "half@3.0", "must@4.0", "stopped@4.0" })]
    public void A_signal_handler_that_pauses_stops_or_skips_keeps_the_later_signals_of_that_frame_from_firing(string what, PlayState state, string[] expected)
    {
        _player.Bind("half", () =>
        {
            if (what == "pause") _player.Pause();
            else if (what == "stop") _player.Stop();
            else _player.SkipToEnd();
        });
        _player.Play();
        // The clock jumps from 0 to 3 s with both signals due. After a pause or stop "must" stays
        // silent; after a skip it fires once, from the skip and not again from this frame.
        _world.Step(3f); // one long frame passes "half" and "must" ("must" fires on a skip)
        Assert.Equal(state, _player.State);
        Assert.Equal(expected, _log);
    }

    [Fact]
    public void A_stop_handler_may_start_the_next_sequence_and_a_hidden_player_holds()
    {
        var next = new Darvolinek.Engine.Timeline.Timeline("next", 1);
        next.AddSignals().Signal(0, "next");
        var second = new GameObject(_world, "second").AddComponent(new TimelinePlayer { Timeline = next });
        second.SignalFired += name => _log.Add(name);
        // Subscribed after the logging handler, so "stopped" is written before the next sequence
        // begins.
        _player.Stopped += _ => second.Play();
        _world.Step(Frame);
        _player.Play();
        _player.SkipToEnd();
        // No frame passes between Play and this check, so signals at time zero fire inside Play.
        Assert.Equal(["begin@0.0", "must@4.0", "stopped@4.0", "next"], _log);

        second.GameObject.SetActive(false);
        // Twenty frames are twice the length of the second sequence, yet a hidden player neither
        // advances nor stops.
        Steps(20);
        Assert.Equal(PlayState.Playing, second.State);
        Assert.Equal(0, second.Time);
    }
}
