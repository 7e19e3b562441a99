/*
 * Drives the Music component through simulated time and checks which of its two looping players
 * sounds, at what volume, pitch and position. MusicScene builds a world holding one component
 * whose on/off setting is a property the test flips, and Run advances that world in fixed frames.
 * Player 0 carries the menu music and whatever Play puts in its place; player 1 carries gameplay
 * music, which pauses player 0 and later hands back to it. Tests create the sandbox before the
 * scene, so the scene is disposed first and clears the shared Music.instance while the sandbox
 * still exists.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Presentation;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Presentation;

/// <summary>
/// Music.instance is static, so these tests share one xUnit collection, whose tests do not run in
/// parallel; otherwise one scene could replace or clear the instance another is asserting on.
/// </summary>
[Collection("Statics")]
public class MusicTests
{
    /// <summary>
    /// Seconds per simulated step. The durations below are whole multiples of it (0.25 s is 5
    /// steps, 0.4 s is 8), so fades can be checked at exact points.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>A world with the music component, the "Music" setting held in a field the test flips.</summary>
    private sealed class MusicScene : IDisposable
    {
        /// <summary>
        /// Enabled has to be set before the component is added: the setting is consulted during
        /// creation, and the property would still be false then, so the menu player would never
        /// start on its own.
        /// </summary>
        public MusicScene(bool enabled = true)
        {
            Enabled = enabled;
            Music = new GameObject(World, "Music").AddComponent(new Music { MusicSetting = () => Enabled });
        }

        public World World { get; } = new();
        public Music Music { get; }
        public bool Enabled { get; set; }
        /// <summary>
        /// Also the player that Play switches to other types: after Play(MusicType.Rain) the Rain
        /// clip is found here, not on a third source.
        /// </summary>
        public AudioSource Menu => Music.audioSource[0];
        public AudioSource Gameplay => Music.audioSource[1];

        public AudioClip Clip(MusicType type) => Music.musicClips[type];

        /// <summary>
        /// Rounds to a whole number of steps before casting, because a float quotient just under a
        /// whole number would otherwise lose a frame. Run(0) makes no step at all.
        /// </summary>
        public void Run(float seconds)
        {
            for (var i = 0; i < (int)Math.Round(seconds / Frame); i++) World.Step(Frame);
        }

        public void Dispose() => Music.ResetStatic();
    }

    /// <summary>
    /// No step is run here, so the asserts see what creation alone leaves behind. currentType stays
    /// None although the menu clip is already loaded and possibly playing; the first
    /// Play(MusicType.Menu) is what makes it Menu.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Creation_starts_the_menu_player_and_leaves_the_gameplay_player_waiting(bool enabled)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new MusicScene(enabled);

        Assert.Same(scene.Music, Music.instance);
        Assert.Equal(MusicType.None, scene.Music.currentType);
        Assert.Same(scene.Clip(MusicType.Menu), scene.Menu.Clip);
        Assert.Equal(enabled, scene.Menu.IsPlaying); // a player who turned music off is not greeted by it
        Assert.True(scene.Menu.Loop && scene.Gameplay.Loop);
        Assert.Same(scene.Clip(MusicType.Game), scene.Gameplay.Clip);
        Assert.False(scene.Gameplay.IsPlaying);
    }

    /// <summary>
    /// Builds the component without MusicScene, which would replace the default setting this test
    /// is about.
    /// </summary>
    [Fact]
    public void The_setting_is_read_from_the_store_until_the_game_root_points_it_elsewhere()
    {
        using var sandbox = new PlatformSandbox();
        Music.ResetStatic();
        var music = new GameObject(new World(), "Music").AddComponent<Music>();
        try
        {
            Assert.True(music.IsEnabled); // on by default
            // The change shows on the very next read, with no step and no call to the component,
            // so the stored value is not cached.
            PlayerPrefs.SetInt(Music.MUSIC_KEY, 0);
            Assert.True(music.IsMuted);

            music.MusicSetting = () => true;
            Assert.True(music.IsEnabled);
            music.MusicSetting = () => throw new InvalidOperationException("unreadable");
            Assert.True(music.IsEnabled); // a setting that cannot be read leaves the music on
            Music.ResetStatic();
            Assert.Null(Music.instance);
        }
        finally
        {
            // Runs even when an assertion throws, so a failure here does not leave the static
            // instance behind for the next test.
            Music.ResetStatic();
        }
    }

    [Fact]
    public void Playing_the_same_type_again_does_not_restart_it_and_only_changes_the_pitch()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new MusicScene();
        scene.Run(1f);
        scene.Music.Play(MusicType.Menu, 1, 1); // the menu music it woke up with is taken over, not restarted
        scene.Run(0.5f);
        Assert.Equal(MusicType.Menu, scene.Music.currentType);
        // 1 s before the call plus 0.5 s after it; a restart would read 0.5.
        Assert.Equal(1.5f, scene.Menu.Time, 3);
        Assert.Equal(1f, scene.Menu.Volume);
        var before = scene.Menu.Time;

        // The third argument is the volume. For a type already playing it is ignored: the volume
        // stays at 1 below, not 0.3.
        scene.Music.Play(MusicType.Menu, 1.25f, 0.3f);
        scene.Run(0.4f);

        Assert.True(scene.Menu.IsPlaying);
        // Position advances by time multiplied by pitch: 0.4 s at 1.25 adds 0.5 s, taking 1.5 to
        // 2.0.
        Assert.Equal(before + 0.4f * 1.25f, scene.Menu.Time, 3);
        Assert.Equal(1.25f, scene.Menu.Pitch);
        Assert.Equal(1f, scene.Menu.Volume); // no fade out and in
    }

    /// <summary>
    /// Timeline of Play(Rain, 0.9, 0.8) from volume 1: halfway down at 0.25 s (0.5), silent with
    /// the clip swapped at 0.5 s, halfway up at 0.75 s (0.4) and at the requested 0.8 from 1 s on.
    /// </summary>
    [Fact]
    public void A_new_type_fades_the_old_one_out_over_half_a_second_then_fades_in()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new MusicScene();
        scene.Music.Play(MusicType.Menu, 1, 1);
        scene.Run(1.5f);

        scene.Music.Play(MusicType.Rain, 0.9f, 0.8f);
        // Type and pitch change at the call itself, while the old clip is still the one fading
        // out.
        Assert.Equal(MusicType.Rain, scene.Music.currentType);
        Assert.Equal(0.9f, scene.Menu.Pitch);
        (float at, MusicType clip, float volume)[] expected =
        {
            (0.25f, MusicType.Menu, 0.5f), (0.5f, MusicType.Rain, 0f), (0.75f, MusicType.Rain, 0.4f),
            (1f, MusicType.Rain, 0.8f), (2f, MusicType.Rain, 0.8f),
        };
        var now = 0f;
        foreach (var (at, clip, volume) in expected)
        {
            // The table holds times since Play, so only the difference is run: from 0.5 to 0.75 is
            // 5 frames.
            scene.Run(at - now);
            now = at;
            Assert.Same(scene.Clip(clip), scene.Menu.Clip);
            Assert.True(scene.Menu.IsPlaying, $"playing at {at}");
            Assert.Equal(volume, scene.Menu.Volume, 3);
        }

        // None has no track to fade in, so the change ends with the player stopped after the
        // half-second fade out.
        scene.Music.Play(MusicType.None, 1, 1);
        scene.Run(0.5f);
        Assert.False(scene.Menu.IsPlaying);
        scene.Music.StopGamePlayMusic(); // resuming player 0 has nothing to bring back
        scene.Run(1f);
        Assert.False(scene.Menu.IsPlaying);
    }

    [Fact]
    public void A_track_not_yet_played_a_moment_is_changed_at_once_rather_than_faded_out()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new MusicScene();
        // As a first main menu does while the game is built: the woken menu music has not played a frame.
        scene.Music.Play(MusicType.Rain, 1, 0);
        // Asserted before any step: the swap happens inside Play. Had Run come first, the
        // half-second fade out would apply instead.
        Assert.Same(scene.Clip(MusicType.Rain), scene.Menu.Clip);
        Assert.True(scene.Menu.IsPlaying);
        // A requested volume of 0 still leaves the player running, only silent.
        Assert.Equal(0f, scene.Menu.Volume);
        scene.Run(1f);
        Assert.Same(scene.Clip(MusicType.Rain), scene.Menu.Clip);
        Assert.Equal(0f, scene.Menu.Volume);
    }

    /// <summary>
    /// The type chosen while music is off is remembered as the loaded clip, so switching music on
    /// starts Rain rather than the menu clip.
    /// </summary>
    [Fact]
    public void With_music_off_a_new_type_changes_the_clip_silently_and_turning_music_on_starts_it()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new MusicScene(enabled: false);

        scene.Music.Play(MusicType.Rain, 1, 1);
        scene.Run(1f);
        Assert.Same(scene.Clip(MusicType.Rain), scene.Menu.Clip);
        Assert.False(scene.Menu.IsPlaying);

        scene.Enabled = true;
        // The second argument decides whether the player is touched now; with false it stays
        // stopped however long the world runs.
        scene.Music.SetEnabled(true, false); // the caller stored the setting; nothing is applied yet
        scene.Run(0.5f);
        Assert.False(scene.Menu.IsPlaying);

        // Starts the player within the call, then raises its volume to 1 over the next half
        // second.
        scene.Music.SetEnabled(true, true);
        Assert.True(scene.Menu.IsPlaying);
        Assert.Same(scene.Clip(MusicType.Rain), scene.Menu.Clip);
        scene.Run(0.5f);
        Assert.Equal(1f, scene.Menu.Volume, 3);

        // Off again: a fade to silence, then the player stops.
        scene.Enabled = false;
        scene.Music.SetEnabled(false, true);
        scene.Run(0.25f);
        Assert.True(scene.Menu.IsPlaying);
        Assert.Equal(0.5f, scene.Menu.Volume, 3);
        scene.Run(0.25f);
        Assert.False(scene.Menu.IsPlaying);
    }

    /// <summary>
    /// Both directions are half-second cross-fades, after which the losing player is paused with
    /// its position kept. Positions are compared before and after to tell a pause from a restart.
    /// </summary>
    [Fact]
    public void Gameplay_music_pauses_the_menu_music_and_hands_back_to_it_where_it_was()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new MusicScene();
        scene.Music.Play(MusicType.Menu, 1, 1);
        scene.Run(1.5f);
        scene.Music.SetGamePlayMusicClip(MusicType.Jungle);

        scene.Music.PlayGamePlayMusic(0.9f, 0.6f);
        scene.Run(0.25f);
        Assert.True(scene.Menu.IsPlaying && scene.Gameplay.IsPlaying); // a cross-fade, both heard
        scene.Run(0.25f);
        Assert.False(scene.Menu.IsPlaying);
        Assert.Same(scene.Clip(MusicType.Jungle), scene.Gameplay.Clip);
        Assert.Equal(0.9f, scene.Gameplay.Pitch);
        Assert.Equal(0.6f, scene.Gameplay.Volume, 3);
        var menuAt = scene.Menu.Time;
        // 1.5 s played before the switch plus the 0.5 s fade gives 2 s, or 1.95 s if the pausing
        // frame is not counted.
        Assert.InRange(menuAt, 2f - Frame - 1e-3f, 2f + 1e-3f); // it went on playing through the fade (the pausing frame may not count)
        scene.Run(2f);
        Assert.Equal(menuAt, scene.Menu.Time); // paused, not stopped

        scene.Music.StopGamePlayMusic();
        var gameAt = scene.Gameplay.Time;
        scene.Run(0.5f);
        Assert.True(scene.Menu.IsPlaying);
        Assert.Equal(menuAt + 0.5f, scene.Menu.Time, 3);
        Assert.Equal(1f, scene.Menu.Volume, 3);
        Assert.False(scene.Gameplay.IsPlaying);
        var pausedAt = scene.Gameplay.Time;
        // At pitch 0.9 the 0.5 s fade moves the clip by 0.45 s, or 0.405 s with one frame less.
        Assert.InRange(pausedAt, gameAt + (0.5f - Frame) * 0.9f - 1e-3f, gameAt + 0.5f * 0.9f + 1e-3f);

        scene.Music.PlayGamePlayMusic(0.9f, 0.6f);
        scene.Run(Frame);
        // One frame at pitch 0.9 adds 0.045 s to the paused position; a restart would read 0.045 s
        // from the beginning.
        Assert.Equal(pausedAt + Frame * 0.9f, scene.Gameplay.Time, 3); // resumed, not restarted
    }

    [Fact]
    public void With_music_off_the_gameplay_switch_does_nothing()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new MusicScene(enabled: false);
        scene.Music.PlayGamePlayMusic(1, 1);
        // Running on for a second also rules out a start that is merely delayed.
        scene.Run(1f);
        Assert.False(scene.Gameplay.IsPlaying);
    }

    /// <summary>
    /// Each row gives times since the call and the volume expected at each, starting from 1; -1
    /// means the player must have stopped. SetVolume(0.2) takes half a second by default, so 0.25 s
    /// reads 0.6. Over 2 s towards 0.5, the midpoint reads 0.75. SetVolumeZero is checked at time
    /// 0, before any step, and leaves the player running.
    /// </summary>
    [Theory]
    [InlineData("SetVolume", new[] { 0.25f, 0.5f, 1f }, new[] { 0.6f, 0.2f, 0.2f })]
    [InlineData("SetVolume over 2 s", new[] { 1f, 2f }, new[] { 0.75f, 0.5f })]
    [InlineData("SetVolumeZero", new[] { 0f, 1f }, new[] { 0f, 0f })]
    [InlineData("Stop", new[] { 0.25f, 0.5f }, new[] { 0.5f, -1f })]
    public void Volume_changes_fade_on_the_clock(string call, float[] times, float[] volumes)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new MusicScene();
        scene.Music.Play(MusicType.Menu, 1, 1);
        scene.Run(1.5f);
        switch (call)
        {
            case "SetVolume": scene.Music.SetVolume(0.2f); break;
            case "SetVolume over 2 s": scene.Music.SetVolume(0.5f, 2f); break;
            case "SetVolumeZero": scene.Music.SetVolumeZero(); break;
            case "Stop": scene.Music.Stop(); break;
        }
        var now = 0f;
        for (var i = 0; i < times.Length; i++)
        {
            scene.Run(times[i] - now);
            now = times[i];
            if (volumes[i] < 0)
            {
                Assert.False(scene.Menu.IsPlaying, $"stopped at {now}");
                continue;
            }
            Assert.True(scene.Menu.IsPlaying, $"playing at {now}");
            Assert.Equal(volumes[i], scene.Menu.Volume, 3);
        }
    }

    /// <summary>
    /// Whatever interrupts the fade, the track last asked for through Play must end up playing at
    /// full volume.
    /// </summary>
    [Theory]
    [InlineData("a volume change during a change of track")]
    [InlineData("the same track asked for while it fades out to stop")]
    [InlineData("a change of track while the game's time is frozen")]
    public void An_instruction_given_during_a_fade_is_not_lost(string situation)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new MusicScene();
        scene.Music.Play(MusicType.Menu, 1, 1);
        scene.Run(1.5f);
        var expected = MusicType.Rain;
        switch (situation)
        {
            case "a volume change during a change of track":
                scene.Music.Play(MusicType.Rain, 1, 1);
                scene.Run(0.1f);
                // Comes 0.1 s into the fade out. The change of track still completes, and ends at
                // the 1 given to Play rather than at 0.5.
                scene.Music.SetVolume(0.5f);
                break;
            case "the same track asked for while it fades out to stop":
                scene.Music.Stop();
                scene.Run(0.1f);
                // The type is unchanged, yet this cannot be treated as already playing: the
                // pending stop has to be dropped and the volume brought back to 1.
                scene.Music.Play(MusicType.Menu, 1, 1);
                expected = MusicType.Menu;
                break;
            case "a change of track while the game's time is frozen":
                // With a time scale of 0 the change must still finish, so music fades cannot
                // depend on scaled game time.
                scene.World.Time.TimeScale = 0;
                scene.Music.Play(MusicType.Rain, 1, 1);
                break;
        }
        // Longer than a full change of track, which takes 0.5 s out and 0.5 s in.
        scene.Run(1.5f);
        Assert.True(scene.Menu.IsPlaying);
        Assert.Same(scene.Clip(expected), scene.Menu.Clip);
        Assert.Equal(1f, scene.Menu.Volume, 3);
    }
}
