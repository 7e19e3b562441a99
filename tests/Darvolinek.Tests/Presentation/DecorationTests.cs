/*
 * Checks the decorative components (frame flips, artwork looks, a repeating clip, a shine and a
 * tilt parallax) by stepping a world through simulated time. xUnit builds a new instance for each
 * test, so each one gets its own world and canvas from the constructor. TouchDriver is the only
 * clock, at 0.02 s a frame, and the waits are chosen to land a little to either side of a change,
 * not on it. The test of seeded delays builds worlds of its own and lets no time pass.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Presentation;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Presentation;

public class DecorationTests
{
    private readonly World _world = new();
    private readonly GameObject _canvas;
    private readonly TouchDriver _touch;

    public DecorationTests()
    {
        _canvas = new GameObject(_world, "Canvas");
        _canvas.AddComponent<Canvas>();
        _touch = new TouchDriver(_world, 0.02f); // one physics step a frame
    }

    /// <summary>
    /// The active state is set before the caller adds components, so a child made inactive can be
    /// fully configured before anything on it runs.
    /// </summary>
    private GameObject Child(string name, bool active = true)
    {
        var o = new GameObject(name, _canvas);
        o.Transform.SizeDelta = new Vector2(400, 200);
        o.SetActive(active);
        return o;
    }

    [Fact]
    public void The_flip_shows_none_one_two_one_none_on_physics_steps_then_stops()
    {
        var f1 = Child("Frame1");
        var f2 = Child("Frame2");
        var flip = Child("Eyes").AddComponent<AnimationComponent>();
        flip.Frame1 = f1;
        flip.Frame2 = f2;
        (flip.F1_TIme, flip.F2_TIme, flip.F3_TIme, flip.F4_TIme, flip.F5_TIme, flip.Duration) = (0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f);
        flip.Play();

        // (seconds since Play, frame 1 shown, frame 2 shown)
        var expected = new[] { (0.06f, false, false), (0.16f, true, false), (0.26f, false, true), (0.36f, true, false), (0.46f, false, false), (0.56f, false, false) };
        // The table holds times since Play, so each wait is the difference from the row before.
        // Each sample lies 0.04 s short of the next change: 0.16 s, for example, falls in frame
        // 1's first span, from 0.1 to 0.2 s.
        var elapsed = 0f;
        foreach (var (at, one, two) in expected)
        {
            _touch.Wait(at - elapsed);
            elapsed = at;
            Assert.Equal((one, two), (f1.ActiveSelf, f2.ActiveSelf));
            Assert.True(flip.IsPlaying);
        }
        // This reaches 0.66 s, past the Duration of 0.6 s, where the flip stops and its time
        // returns to 0.
        _touch.Wait(0.1f);
        Assert.False(flip.IsPlaying);
        Assert.Equal(0f, flip.Time);

        // Hidden mid-flip, it takes its frame with it.
        flip.Play();
        _touch.Wait(0.16f);
        Assert.True(f1.ActiveSelf);
        flip.GameObject.SetActive(false);
        Assert.False(f1.ActiveSelf);
        Assert.False(flip.IsPlaying);
    }

    [Fact]
    public void Without_a_random_of_its_own_the_artwork_draws_its_delays_from_the_worlds_services()
    {
        // The same seed in the world's services gives the same flips; nothing draws from an unseeded generator.
        float FirstDelay()
        {
            var world = new World();
            // The services must be in place before the component is added, because its first delay
            // is read straight after that.
            world.Provide(new GameServices { Random = new Random(11) });
            var player = new GameObject(world, "Art").AddComponent(new PlayAnimation { Time1 = 1f, Time2 = 9f });
            return player.Countdown;
        }
        // The delay is Time1 plus a drawn fraction of the gap to Time2, here 1 + 8r. The same seed
        // and the same arithmetic allow an exact comparison.
        var expected = 1f + 8f * new Random(11).NextSingle();
        Assert.Equal(expected, FirstDelay());
        Assert.Equal(expected, FirstDelay());
    }

    [Fact]
    public void The_artwork_flips_after_each_drawn_delay_and_takes_the_challenge_and_locked_looks()
    {
        var art = Child("Art");
        var image = art.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0.8f);
        var sparks = new GameObject("Sparks", art).AddComponent<ParticleEmitter>();
        var flip = art.AddComponent<AnimationComponent>();
        var player = art.AddComponent<PlayAnimation>();
        player.Images.Add(image);
        player.particleSystems.Add(sparks);
        player.Random = new Random(7);

        (player.Time1, player.Time2, player.IsRandom) = (1f, 3f, true);
        var spread = Enumerable.Range(0, 200).Select(_ => player.NextDelay()).ToList();
        Assert.All(spread, d => Assert.InRange(d, 1f, 3f));
        // Staying in range is not enough: 200 draws must also come near both ends, which a
        // constant delay would not.
        Assert.True(spread.Min() < 1.2f && spread.Max() > 2.8f);
        // With IsRandom off the delay is one of the two times and nothing between; 50 draws are
        // enough to meet both.
        player.IsRandom = false;
        var either = Enumerable.Range(0, 50).Select(_ => player.NextDelay()).Distinct().OrderBy(d => d);
        Assert.Equal(new[] { 1f, 3f }, either);

        (player.Time1, player.Time2) = (0.5f, 0.5f);
        // Hiding and showing starts the countdown afresh with the new times. Both are 0.5 s, so
        // whichever is picked, the flip is still idle at 0.44 s and playing at 0.54 s.
        art.SetActive(false);
        art.SetActive(true);
        _touch.Wait(0.44f);
        Assert.False(flip.IsPlaying);
        _touch.Wait(0.1f);
        Assert.True(flip.IsPlaying);

        player.SetImage(true);
        Assert.False(flip.Enabled);
        Assert.False(flip.IsPlaying);
        // The look replaces the colour but keeps the image's own alpha of 0.8, and switching back
        // restores the white.
        Assert.Equal(player.ChalangeMaterial.WithAlpha(0.8f), image.Color);
        Assert.False(sparks.Emitting);
        _touch.Wait(1f);
        Assert.False(flip.IsPlaying); // the countdown runs out on a switched-off flip
        player.SetImage(false);
        Assert.True(flip.Enabled);
        Assert.Equal(Color.White.WithAlpha(0.8f), image.Color);
        Assert.True(sparks.Emitting);

        player.SetImageGrayScale(true);
        Assert.Equal(player.GrayScaleMaterial.WithAlpha(0.8f), image.Color);
        // The locked look hides the sparks' whole object, while the challenge look above only
        // stops them emitting.
        Assert.False(sparks.GameObject.ActiveSelf);
        Assert.False(flip.Enabled);
        player.SetImageGrayScale(false);
        Assert.True(sparks.GameObject.ActiveSelf);
        Assert.True(flip.Enabled);
    }

    [Fact]
    public void The_animation_player_starts_late_then_repeats_while_shown()
    {
        var glow = Child("Glow", active: false);
        var animation = glow.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        // The clip lasts 0.1 s, well under the repeat time, so each play finishes and is counted
        // before the next begins.
        animation.Clip = new AnimationClip("Glow").AddScale("", (0f, 1f), (0.1f, 1.2f));
        var plays = 0;
        animation.Finished += _ => plays++;
        var player = glow.AddComponent<AnimationPlayer>();
        (player.StartTime, player.RepeatTime) = (0.3f, 1f);
        glow.SetActive(true);

        _touch.Wait(0.28f);
        Assert.False(animation.IsPlaying);
        _touch.Wait(0.1f);
        Assert.True(animation.IsPlaying);
        _touch.Wait(1.12f); // 1.5 s in
        // Plays start at 0.3 s and 1.3 s and end 0.1 s later, so two have finished by 1.5 s.
        Assert.Equal(2, plays);

        glow.SetActive(false);
        _touch.Wait(3f);
        glow.SetActive(true);
        _touch.Wait(0.2f);
        Assert.Equal(2, plays); // shown again, it waits its start time afresh
        _touch.Wait(0.3f);
        // Now 0.5 s after being shown again: the play that began at 0.3 s has ended, and the 3 s
        // spent hidden added none.
        Assert.Equal(3, plays);
    }

    [Fact]
    public void The_shine_waits_then_sweeps_a_clipped_band_across_and_starts_over()
    {
        var item = Child("Item");
        item.AddComponent<Image>();
        var shine = item.AddComponent<ItemShine>();
        (shine.Width, shine.ShiningDelay, shine.ShiningTime) = (0.2f, 0.5f, 0.5f);
        // The band starts and ends outside the item, so its parent has to clip it.
        Assert.NotNull(shine.Band!.Parent!.GetComponent<RectMask>());

        _touch.Wait(0.48f);
        Assert.False(shine.Band.ActiveSelf);
        var seen = new List<float>();
        // 24 frames cover 0.48 s of the 0.5 s sweep, so the band stays visible throughout the
        // loop.
        for (var i = 0; i < 24; i++)
        {
            _touch.Step();
            Assert.True(shine.Band.ActiveSelf);
            // The left edge travels from -0.2, the band's width off the item, to 1, about 0.048 a
            // frame; that puts it near 0.95 after the last step here.
            Assert.Equal(shine.TimeController, shine.Band.Transform.AnchorMin.X, 4);
            Assert.Equal(shine.TimeController + 0.2f, shine.Band.Transform.AnchorMax.X, 4);
            seen.Add(shine.TimeController);
        }
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.InRange(seen[0], -0.2f, 0f);
        Assert.InRange(seen[^1], 0.9f, 1f);

        _touch.Wait(0.04f);
        Assert.False(shine.Band.ActiveSelf);
        // The full delay of 0.5 s applies again after a sweep, so the band is still hidden here
        // and shines only after the next wait.
        _touch.Wait(0.48f);
        Assert.False(shine.Band.ActiveSelf);
        _touch.Wait(0.1f);
        Assert.True(shine.IsShining);
    }

    [Fact]
    public void The_tilt_parallax_eases_towards_its_clamped_lean_and_follows_the_pointer_on_the_desktop()
    {
        var layer = Child("Clouds");
        layer.Transform.AnchoredPosition = new Vector2(100, 50);
        var gyro = layer.AddComponent<MoveGyro>();
        (gyro.Xspeed, gyro.Yspeed, gyro.LerpSpeed) = (40f, 20f, 5f);
        gyro.Tilt = () => new Vector2(2f, -0.25f);

        _touch.Step(); // starts, then leans a tenth of the way
        Assert.Equal(new Vector2(100, 50), gyro.StartPosition);
        // The lean is clamped to half of each speed: a tilt of 2 gives 0.5 * 40 = 20, and -0.25
        // gives -0.25 * 20 = -5. One frame covers 5 * 0.02 = 0.1 of the way, hence 102 and 49.5.
        Assert.Equal(102f, layer.Transform.AnchoredPosition.X, 3);
        Assert.Equal(49.5f, layer.Transform.AnchoredPosition.Y, 3);
        _touch.Wait(3f);
        Assert.Equal(120f, layer.Transform.AnchoredPosition.X, 2);
        Assert.Equal(45f, layer.Transform.AnchoredPosition.Y, 2);

        // The pointer at the top right corner leans fully right and up.
        gyro.Tilt = null;
        // Without a Tilt the pointer steers. Its y grows downwards and the layer's upwards, so the
        // viewport's smallest y lifts the layer by 0.5 * 20 = 10, to 60.
        var view = _world.Camera.Viewport;
        _world.Input.QueuePointer(PointerAction.Move, new Vector2(view.X + view.Width, view.Y));
        _touch.Wait(3f);
        Assert.Equal(120f, layer.Transform.AnchoredPosition.X, 2);
        Assert.Equal(60f, layer.Transform.AnchoredPosition.Y, 2);
    }
}
