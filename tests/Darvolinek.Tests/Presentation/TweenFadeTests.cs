/*
 * Covers how panels and popup windows appear, fade and swap through TweenFade, on a KitScene with
 * a Level panel, a Menu panel and popup cards made by name. Showing a window with SetActive starts
 * its opening clip and sound; Play, Back, DeepToBack and DeepToBackJustForDA then each leave it in
 * a different way. The tests step the clock to just before and just after a swap to pin its
 * moment. PopUpCanvas.wait is the shared static flag that is up during a transition and must come
 * down however the transition ends.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Presentation;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Presentation;

[Collection("Statics")]
public class TweenFadeTests
{
    [Theory]
    [InlineData("LevelProgress", SoundEffectType.LevelWin)]
    [InlineData("ChalangeWin ", SoundEffectType.LevelWin)]
    [InlineData("ChalangeWin", SoundEffectType.OpenWindow)] // the name that counts carries a trailing space
    [InlineData("DailyReward", SoundEffectType.OpenDailyReward)]
    [InlineData("Shop", SoundEffectType.OpenWindow)]
    public void A_window_pops_in_over_the_dark_backing_with_the_sound_its_name_calls_for(string name, SoundEffectType sound)
    {
        using var scene = new KitScene();
        var window = scene.PopUpCard(name);
        window.SetActive(true);
        // Read before any frame has run: the window must already be small and transparent, or it
        // would flash at full size for one frame.
        Assert.True(window.Transform.LocalScale.X < 0.7f); // the clip's first pose, at once
        Assert.Equal(0f, window.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.True(scene.Kit.BackPanel.ActiveSelf);

        scene.Touch.Wait(0.4f);
        Assert.Equal(1f, window.Transform.LocalScale.X, 3);
        Assert.Equal(1f, window.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(0.75f, scene.BackImage.Alpha, 3);
        Assert.Equal(1, scene.Played(sound));
        // The sum over the three opening sounds proves that the expected one played alone, not
        // together with the default.
        var opens = new[] { SoundEffectType.LevelWin, SoundEffectType.OpenDailyReward, SoundEffectType.OpenWindow };
        Assert.Equal(1, opens.Sum(scene.Played));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1.2f)]
    public void Play_fades_the_panel_out_then_swaps_and_the_panel_comes_back_opaque(float? time)
    {
        using var scene = new KitScene();
        var fade = scene.Level.GetComponent<TweenFade>()!;
        var group = scene.Level.GetComponent<CanvasGroup>()!;
        // A null time goes through the overload call without a duration, whose fade is expected to
        // last half a second.
        var seconds = time ?? 0.5f;
        if (time is { } t) fade.Play(scene.Menu, t);
        else fade.Play(scene.Menu);

        // Stops a tenth of a second short of the end, at 0.4 or 1.1 seconds: the panel is mostly
        // faded, but the swap must not have happened yet.
        scene.Touch.Wait(seconds - 0.1f);
        Assert.InRange(group.Alpha, 0.001f, 0.5f);
        Assert.True(scene.Level.ActiveSelf);
        Assert.False(scene.Menu.ActiveSelf);
        scene.Touch.Wait(0.1f);
        Assert.False(scene.Level.ActiveSelf);
        Assert.True(scene.Menu.ActiveSelf);

        // No open fade of its own: coming back, it must not stay invisible.
        scene.Level.SetActive(true);
        // The fade left the group's alpha near zero, so it has to be restored by the time the
        // panel is active again.
        Assert.Equal(1f, group.Alpha);
        Assert.False(scene.Kit.BackPanel.ActiveSelf);
    }

    [Fact]
    public void The_action_after_done_runs_once_on_the_next_hide_however_it_comes()
    {
        using var scene = new KitScene();
        var shop = scene.PopUpCard("Shop");
        var fade = shop.GetComponent<TweenFade>()!;
        var runs = 0;
        // Set before the window is shown, and still unused after the opening: only a hide triggers
        // it.
        fade.ActionAfterDone = () => runs++;
        shop.SetActive(true);
        scene.Touch.Wait(0.4f);
        Assert.Equal(0, runs);

        scene.Touch.Back().Wait(0.5f);
        Assert.Equal(1, runs);
        Assert.Null(fade.ActionAfterDone);

        // The action was cleared after its first run, so a second show and hide leaves the count
        // at 1.
        shop.SetActive(true);
        shop.SetActive(false);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// With Settings also open, closing Shop still leaves a popup up, so the action is dropped and
    /// the expected count is 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Back_with_an_action_runs_it_only_when_no_popup_is_left(bool anotherOpen, int expected)
    {
        using var scene = new KitScene();
        var shop = scene.PopUpCard("Shop");
        var other = scene.PopUpCard("Settings");
        shop.SetActive(true);
        if (anotherOpen) other.SetActive(true);
        scene.Touch.Wait(0.4f);
        var runs = 0;

        shop.GetComponent<TweenFade>()!.Back(() => runs++);
        // The flag goes up inside the call itself, before a frame runs. At 0.1 seconds the window
        // is still there and the action has not run; at 0.2 the window is hidden, the flag is down
        // and the action's fate is settled.
        Assert.True(PopUpCanvas.wait);
        scene.Touch.Wait(0.1f);
        Assert.True(shop.ActiveSelf);
        Assert.Equal(0, runs);
        scene.Touch.Wait(0.1f);
        Assert.False(shop.ActiveSelf);
        Assert.False(PopUpCanvas.wait);
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void A_close_cut_short_by_another_hide_leaves_no_wait_behind()
    {
        using var scene = new KitScene();
        var shop = scene.PopUpCard("Shop");
        shop.SetActive(true);
        scene.Touch.Wait(0.4f);

        shop.GetComponent<TweenFade>()!.Back();
        // One frame gets the close under way before the direct hide interrupts it.
        scene.Touch.Step();
        shop.SetActive(false);
        Assert.False(PopUpCanvas.wait);
        // A flag left up would block this key press; reaching the menu shows that back is answered
        // again.
        scene.Touch.Back();
        Assert.True(scene.Menu.ActiveSelf);
    }

    [Fact]
    public void DeepToBack_swaps_behind_the_black_panel_and_a_popup_swaps_at_once()
    {
        using var scene = new KitScene();
        scene.Level.GetComponent<TweenFade>()!.DeepToBack(scene.Menu);
        scene.Touch.Step();
        Assert.True(PopUpCanvas.wait);
        Assert.True(scene.BlackImage.GameObject.ActiveSelf);
        // Time is spent in three parts: at 0.4 seconds the level still shows, by 0.5 the panels
        // have swapped under the black, and after another 0.5 the black is gone and the flag is
        // down.
        scene.Touch.Wait(0.4f);
        Assert.True(scene.Level.ActiveSelf);
        Assert.False(scene.Menu.ActiveSelf);
        scene.Touch.Wait(0.1f);
        Assert.False(scene.Level.ActiveSelf);
        Assert.True(scene.Menu.ActiveSelf);
        scene.Touch.Wait(0.5f);
        Assert.False(scene.BlackImage.GameObject.ActiveSelf);
        Assert.False(PopUpCanvas.wait);

        var shop = scene.PopUpCard("Shop");
        shop.SetActive(true);
        // From a popup the target appears in the same call, with no black panel, and the popup
        // itself stays open.
        shop.GetComponent<TweenFade>()!.DeepToBack(scene.Level);
        Assert.True(scene.Level.ActiveSelf);
        Assert.True(shop.ActiveSelf);
        Assert.False(scene.BlackImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void DeepToBackJustForDA_parks_the_panel_off_screen_and_tells_the_character_panel()
    {
        using var scene = new KitScene();
        var told = new List<GameObject>();
        var ads = new Recorder();
        GameServices.Of(scene.World).AdController = ads;
        var fade = scene.Level.GetComponent<TweenFade>()!;
        fade.DeepToBackJustForDAHappened += told.Add;

        fade.DeepToBackJustForDA(scene.Menu);
        scene.Touch.Wait(0.1f);
        // Halfway through, neither the menu nor the listener has been touched; both change
        // together by 0.2 seconds.
        Assert.False(scene.Menu.ActiveSelf);
        Assert.Empty(told);
        scene.Touch.Wait(0.1f);
        Assert.True(scene.Menu.ActiveSelf);
        Assert.True(scene.Level.ActiveSelf); // moved, not hidden: it keeps its state
        Assert.Equal(TweenFade.OFF_SCREEN_X, scene.Level.Transform.LocalPosition.X);
        Assert.Equal(new[] { scene.Level }, told);
        // The ad controller is told once, with the name of the panel that left, not the one that
        // came.
        Assert.Equal(new[] { "panel sent back " + scene.Level.Name }, ads.Calls);
    }

    [Fact]
    public void The_button_handlers_go_back_sound_and_show_an_ad_through_the_ad_controller()
    {
        using var scene = new KitScene();
        var fade = scene.Level.GetComponent<TweenFade>()!;
        var ads = new Recorder();
        GameServices.Of(scene.World).AdController = ads;

        fade.ButtonSound();
        fade.ShowInterstitialAd();
        // From here the recorder throws on an interstitial request. The second request therefore
        // adds one logged error and no counted call, and BackButton must still work after it.
        ads.InterstitialFails = new InvalidOperationException("no ad network");
        fade.ShowInterstitialAd();
        fade.BackButton();

        Assert.Equal(1, scene.Played(SoundEffectType.Button));
        Assert.Equal(1, ads.Count("interstitial"));
        Assert.Single(PlatformSandbox.Errors);
        Assert.True(scene.Menu.ActiveSelf);
    }
}
