/*
 * Drives the kit's black shade and the background-change dip through simulated time, and checks
 * them at moments just before and just after each expected end. Each test builds its own KitScene,
 * moves the clock with Touch.Wait, and reads the shade's alpha, whether it is active and the
 * static PopUpCanvas.wait. Taps on a button of the level show whether touches get through.
 */
using Darvolinek.Engine;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Tests.Presentation;

/// <summary>
/// PopUpCanvas.wait is static and shared by the whole process; xUnit does not run tests of one
/// collection in parallel, so others in "Statics" cannot change it midway.
/// </summary>
[Collection("Statics")]
public class BlackPanelTests
{
    [Theory]
    [InlineData("DeepToBack", 0f, 1f, 0.5f)]   // 0 means the panel's own darkening time
    [InlineData("DeepToBack", 1f, 1f, 1f)]
    [InlineData("HalfBlack", 0f, 0.5f, 0.5f)]
    public void Darkening_takes_its_time_and_holds_the_back_action(string call, float time, float alpha, float seconds)
    {
        using var scene = new KitScene();
        var black = scene.Kit.BlackPanel;
        var done = 0;
        var fade = call == "HalfBlack" ? black.HalfBlack() : black.DeepToBack(time);
        fade.OnComplete(() => done++);
        Assert.True(PopUpCanvas.wait);
        Assert.True(scene.BlackImage.GameObject.ActiveSelf);
        Assert.Equal(0f, scene.BlackImage.Alpha);

        // For a fade of 0.5 s the checks fall at 0.25 s, 0.4 s and 0.55 s: half dark, not yet
        // complete, and complete.
        scene.Touch.Wait(seconds / 2);
        Assert.InRange(scene.BlackImage.Alpha, 0.01f, alpha - 0.01f);
        scene.Touch.Wait(seconds / 2 - 0.1f);
        Assert.Equal(0, done);
        scene.Touch.Wait(0.15f);
        Assert.Equal(alpha, scene.BlackImage.Alpha, 3);
        Assert.Equal(1, done);
        Assert.True(PopUpCanvas.wait);
        scene.Touch.Back();
        Assert.True(scene.Level.ActiveSelf); // the back key waits for the shade
    }

    [Theory]
    [InlineData("UnDeep", 0.5f)]
    [InlineData("UnDeep(time)", 0.3f)]
    [InlineData("UnDeep(time, onComplete)", 0.3f)]
    [InlineData("DipAndUnDip", 1.5f)]
    public void Clearing_frees_the_back_action_at_once_and_hides_the_shade_at_its_end(string call, float seconds)
    {
        using var scene = new KitScene();
        var black = scene.Kit.BlackPanel;
        // The shade is first brought to full black, which takes its default 0.5 s, so that every
        // case clears from the same state.
        black.DeepToBack(0);
        scene.Touch.Wait(0.5f);
        var completed = 0;

        switch (call)
        {
            case "UnDeep": black.UnDeep(); break;
            case "UnDeep(time)": black.UnDeep(seconds); break;
            case "UnDeep(time, onComplete)": black.UnDeep(seconds, () => completed++); break;
            default: black.DipAndUnDip(); break;
        }
        // Read before any time passes: the back action is free from the call itself, while the
        // shade is still visible.
        Assert.False(PopUpCanvas.wait);
        scene.Touch.Wait(seconds - 0.1f);
        Assert.True(scene.BlackImage.GameObject.ActiveSelf);
        Assert.InRange(scene.BlackImage.Alpha, 0.001f, 0.99f);
        Assert.Equal(0, completed);
        scene.Touch.Wait(0.15f);
        Assert.False(scene.BlackImage.GameObject.ActiveSelf);
        // Only the overload that was handed a callback can have counted.
        Assert.Equal(call == "UnDeep(time, onComplete)" ? 1 : 0, completed);
    }

    [Fact]
    public void The_immediate_shade_shows_nothing_yet_takes_every_touch_until_it_clears()
    {
        using var scene = new KitScene();
        scene.Touch.TapOn(scene.LevelButton.GameObject);
        Assert.Equal(1, scene.LevelButtonClicks);

        // Alpha stays at 0 here, so the blocked tap is the only outward sign that the shade is up.
        scene.Kit.BlackPanel.DeepToBackImmediate();
        scene.Touch.Wait(1f);
        Assert.Equal(0f, scene.BlackImage.Alpha);
        Assert.True(PopUpCanvas.wait);
        scene.Touch.TapOn(scene.LevelButton.GameObject);
        Assert.Equal(1, scene.LevelButtonClicks);

        scene.Kit.BlackPanel.UnDeep();
        scene.Touch.Wait(0.5f);
        scene.Touch.TapOn(scene.LevelButton.GameObject);
        Assert.Equal(2, scene.LevelButtonClicks);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_background_change_swaps_while_dark_and_blocks_touches_meanwhile(bool first, bool gray)
    {
        using var scene = new KitScene();
        var dip = PresentationBuilder.BuildBackgroundBlackPanel(scene.Level);
        var set = new List<(int, bool)>();
        var middles = 0;
        // Records each swap in place of a real background, so both its moment and its arguments
        // can be checked.
        dip.SetBackground = (i, g) => set.Add((i, g));

        if (gray) dip.DipUnDipGray(3, () => middles++);
        else dip.DipUnDip(3, first, () => middles++);

        // A first background is set within the call itself, with no dip and no blocker, so no time
        // is waited.
        if (first)
        {
            Assert.Equal(new[] { (3, false) }, set);
            Assert.Equal(1, middles);
            Assert.False(dip.ScreenLucker!.ActiveSelf);
            return;
        }
        Assert.True(dip.ScreenLucker!.ActiveSelf);
        // The dip lasts 1 s with the swap at its middle: nothing at 0.4 s, swapped by 0.5 s, clear
        // again at 1 s.
        scene.Touch.Wait(0.4f);
        Assert.Empty(set);
        Assert.Equal(0, middles);
        scene.Touch.TapOn(scene.LevelButton.GameObject);
        Assert.Equal(0, scene.LevelButtonClicks);
        scene.Touch.Wait(0.1f);
        Assert.Equal(new[] { (3, gray) }, set);
        Assert.Equal(1, middles);
        Assert.True(dip.Black!.Alpha > 0.8f); // swapped while dark
        scene.Touch.Wait(0.5f);
        Assert.Equal(0f, dip.Black.Alpha, 3);
        Assert.False(dip.ScreenLucker.ActiveSelf);
        scene.Touch.TapOn(scene.LevelButton.GameObject);
        Assert.Equal(1, scene.LevelButtonClicks);
    }
}
