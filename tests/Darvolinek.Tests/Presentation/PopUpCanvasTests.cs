/*
 * Exercises PopUpCanvas, which decides what a back press does: close the open popup, return to the
 * previous panel, or ask whether to quit. Most tests start from KitScene, with the level as
 * current panel and the hidden menu as previous one, then press back through the touch driver and
 * let simulated time pass. Static flags on PopUpCanvas hold the key back, and wait is also raised
 * by the canvas itself while a close or a dark fade runs. Sounds played are counted to tell which
 * path a press took.
 */
using System.Diagnostics;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;

using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Presentation;

/// <summary>
/// The flags on PopUpCanvas are static, so these tests must not run in parallel with others that
/// use them.
/// </summary>
[Collection("Statics")]
public class PopUpCanvasTests
{
    /// <summary>
    /// Follows one session through all three outcomes in order, each step starting from the state
    /// the last one left. The waits matter: a press made before the previous close has finished
    /// would be swallowed.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_open_popup_first_then_goes_back_a_panel_then_offers_to_quit()
    {
        using var scene = new KitScene();
        var message = scene.Kit.PopUp.GameObject;
        scene.Kit.PopUpManager.SetupPopUp("سلام", null, null, EPopUpType.JustInfo);
        scene.Touch.Wait(0.4f);
        Assert.True(scene.Kit.BackPanel.ActiveSelf);
        // The dimming panel behind a popup fades in to 0.75, not to full opacity, and has arrived
        // there within 0.4 s.
        Assert.Equal(0.75f, scene.BackImage.Alpha, 3);

        scene.Touch.Back();
        Assert.True(message.ActiveSelf); // the close clip has its moment
        Assert.True(PopUpCanvas.wait);
        scene.Touch.Wait(0.15f);
        Assert.False(message.ActiveSelf);
        Assert.True(scene.Level.ActiveSelf); // the press was spent on the popup
        Assert.False(scene.Menu.ActiveSelf);
        Assert.Equal(1, scene.Played(SoundEffectType.CloseWindow));
        scene.Touch.Wait(0.2f);
        Assert.False(scene.Kit.BackPanel.ActiveSelf);
        Assert.Equal(0f, scene.BackImage.Alpha, 3);
        // wait outlasts the popup itself: the card is gone after 0.15 s, but the canvas takes back
        // presses again only later in the close.
        Assert.False(PopUpCanvas.wait);

        scene.Touch.Back();
        Assert.False(scene.Level.ActiveSelf);
        Assert.True(scene.Menu.ActiveSelf);
        Assert.Equal(1, scene.Played(SoundEffectType.BackButton));

        // The menu has nowhere to go back to.
        scene.PopUps.SetCurrentPanel(scene.Menu);
        scene.PopUps.SetPreviosPanel(null);
        scene.Touch.Back();
        Assert.True(scene.Kit.ExitPanel.ActiveSelf);
        // IsPopUpOpen returns the open popup's object rather than a bool, so the identity of the
        // popup can be checked.
        Assert.Same(scene.Kit.ExitPanel, scene.PopUps.IsPopUpOpen());
        scene.Touch.Wait(0.4f);
        Assert.True(scene.Kit.BackPanel.ActiveSelf);

        // Back on the quit question is "no".
        scene.Touch.Back().Wait(0.5f);
        Assert.False(scene.Kit.ExitPanel.ActiveSelf);
        Assert.False(scene.Kit.BackPanel.ActiveSelf);
        Assert.True(scene.Menu.ActiveSelf);
        Assert.False(Application.QuitRequested);
        Assert.Empty(PlatformSandbox.Errors);
    }

    /// <summary>
    /// Without the wait, the second press would find the popup closing and go on to leave the
    /// level; the panels and the silent back sound show that it did not.
    /// </summary>
    [Fact]
    public void A_second_back_press_within_the_close_falls_into_its_wait()
    {
        using var scene = new KitScene();
        scene.Kit.PopUpManager.SetupPopUp("سلام", null, null, EPopUpType.JustInfo);
        scene.Touch.Wait(0.4f);

        scene.Touch.Back().Back(); // the second press comes 0.1 s after the first
        scene.Touch.Wait(0.5f);
        Assert.False(scene.Kit.PopUp.GameObject.ActiveSelf);
        Assert.True(scene.Level.ActiveSelf);
        Assert.False(scene.Menu.ActiveSelf);
        Assert.Equal(0, scene.Played(SoundEffectType.BackButton));

        // Once the close is over, the next press goes back.
        scene.Touch.Back();
        Assert.True(scene.Menu.ActiveSelf);
    }

    /// <summary>
    /// Each case raises one static flag while a popup is open. An ordinary press must then do
    /// nothing, not even play the close sound, while Back(force: true) closes the popup although
    /// the test has not cleared the flag.
    /// </summary>
    [Theory]
    [InlineData("wait")]
    [InlineData("end of game")]
    [InlineData("friend help screenshot")]
    [InlineData("download popup")]
    public void The_back_key_does_nothing_while_held_back_and_a_forced_back_still_closes(string holder)
    {
        using var scene = new KitScene();
        var message = scene.Kit.PopUp.GameObject;
        scene.Kit.PopUpManager.SetupPopUp("سلام", null, null, EPopUpType.JustInfo);
        scene.Touch.Wait(0.4f);
        switch (holder)
        {
            case "wait": PopUpCanvas.wait = true; break;
            case "end of game": PopUpCanvas.IsEndOfGame = true; break;
            case "friend help screenshot": PopUpCanvas.IsTakingFriendHelpScreenshot = true; break;
            default: PopUpCanvas.IsDownloadPopUpShown = true; break;
        }

        scene.Touch.Back().Wait(0.5f);
        Assert.True(message.ActiveSelf);
        Assert.Equal(0, scene.Played(SoundEffectType.CloseWindow));

        scene.PopUps.Back(force: true);
        scene.Touch.Wait(0.5f);
        Assert.False(message.ActiveSelf);
        Assert.True(scene.Level.ActiveSelf);
    }

    /// <summary>
    /// The refusal is set on the popup's own TweenFade, not on the canvas. The press is still spent
    /// on the popup: it neither closes it nor falls through to the level underneath.
    /// </summary>
    [Fact]
    public void A_popup_that_forbids_the_back_action_stays_until_forced()
    {
        using var scene = new KitScene();
        var shop = scene.PopUpCard("Shop");
        shop.GetComponent<TweenFade>()!.CanBackWithBackButton(false);
        shop.SetActive(true);
        scene.Touch.Wait(0.4f);

        scene.Touch.Back().Wait(0.5f);
        Assert.True(shop.ActiveSelf);
        Assert.True(scene.Kit.BackPanel.ActiveSelf);
        Assert.True(scene.Level.ActiveSelf);
        Assert.Equal(0, scene.Played(SoundEffectType.CloseWindow));

        // Forced through the fade itself instead of PopUps.Back; the dimming panel must disappear
        // and the close sound play just the same.
        shop.GetComponent<TweenFade>()!.BackButton(force: true);
        scene.Touch.Wait(0.5f);
        Assert.False(shop.ActiveSelf);
        Assert.False(scene.Kit.BackPanel.ActiveSelf);
        Assert.Equal(1, scene.Played(SoundEffectType.CloseWindow));
    }

    [Theory]
    [InlineData(false, false, true)] // a plain panel hides and the previous one shows
    [InlineData(true, true, false)]  // a popup panel leaves itself up and only brings the previous one back
    public void Going_back_from_a_panel_shows_the_previous_one(bool isAPopUp, bool currentStays, bool backSound)
    {
        using var scene = new KitScene();
        // Only the flag on the current panel changes between the cases; the previous panel is the
        // plain menu in both.
        scene.Level.GetComponent<TweenFade>()!.IsAPopUp = isAPopUp;

        scene.Touch.Back();
        Assert.True(scene.Menu.ActiveSelf);
        Assert.Equal(currentStays, scene.Level.ActiveSelf);
        Assert.Equal(backSound ? 1 : 0, scene.Played(SoundEffectType.BackButton));
        // The level has not asked for the black fade here, so the swap happens without the
        // overlay.
        Assert.False(scene.BlackImage.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The overlay darkens, the panels are swapped behind it, then it clears. The asserts sample
    /// each phase, because swapping early would show the player the change.
    /// </summary>
    [Fact]
    public void Going_back_from_a_panel_with_the_black_fade_swaps_the_panels_while_dark()
    {
        using var scene = new KitScene();
        scene.Level.GetComponent<TweenFade>()!.HaveBlackPaenl = true;

        scene.Touch.Back();
        Assert.True(PopUpCanvas.wait);
        Assert.True(scene.BlackImage.GameObject.ActiveSelf);
        Assert.True(scene.Level.ActiveSelf);
        Assert.False(scene.Menu.ActiveSelf);

        scene.Touch.Wait(0.4f);
        Assert.True(scene.Level.ActiveSelf); // not dark yet
        scene.Touch.Back(); // a press while darkening is ignored
        scene.Touch.Wait(0.1f);
        Assert.False(scene.Level.ActiveSelf);
        Assert.True(scene.Menu.ActiveSelf);
        // Exactly one, so the press made while darkening did not queue a second step back.
        Assert.Equal(1, scene.Played(SoundEffectType.BackButton));
        Assert.False(PopUpCanvas.wait);
        // Strictly between the ends, which shows the overlay is fading away rather than being
        // switched off at the swap.
        Assert.InRange(scene.BlackImage.Alpha, 0.05f, 0.95f); // clearing

        scene.Touch.Wait(0.5f);
        Assert.False(scene.BlackImage.GameObject.ActiveSelf);
        Assert.True(scene.Menu.ActiveSelf);
    }

    /// <summary>
    /// Uses a second PopUpCanvas in a fresh world, since the one in the scene has already run its
    /// first frames. The label and button are assigned before the first Step, which is when they
    /// are handled.
    /// </summary>
    [Fact]
    public void At_start_the_end_of_game_label_names_the_store_and_the_speed_button_hides()
    {
        using var scene = new KitScene();
        var speed = new Darvolinek.Engine.GameObject("SpeedButton", scene.Canvas);
        var plain = new Darvolinek.Engine.GameObject("EndOfGame", scene.Canvas).AddComponent<Label>();
        plain.Text = "{0}";
        // A text shaped as a whole carries its placeholder with the digit shaped too.
        var shaped = CPersianConverter.ToPersian("ما را در {0} دنبال کنید");
        // Shaping turns the digit in the placeholder into its Persian form, so a search for the
        // literal "{0}" would miss it.
        Assert.DoesNotContain("{0}", shaped);
        var world = new Darvolinek.Engine.World();
        var canvas = new Darvolinek.Engine.GameObject(world, "Canvas").AddComponent<PopUpCanvas>();
        canvas._speedButton = speed;
        canvas._endOfGameLable = plain;
        world.Step(1 / 30f);

        Assert.False(speed.ActiveSelf);
        var store = CPersianConverter.ToPersian(PopUpCanvas.STORE_NAME);
        Assert.Equal(store, plain.Text);
        // The shaped placeholder must be filled too, and the text in front of the brace must come
        // through unchanged.
        var filled = PopUpCanvas.FillStoreName(shaped);
        Assert.Contains(store, filled);
        Assert.DoesNotContain("{", filled);
        Assert.StartsWith(shaped[..shaped.IndexOf('{')], filled);
    }

    [Fact]
    public void The_store_page_opens_through_the_link_service()
    {
        using var scene = new KitScene();
        // Takes the place of the link service and records the call as text, so no browser is
        // opened and the address can be compared.
        var links = new FlowRecorder();
        GameServices.Of(scene.World).Links = links;

        scene.PopUps.OpenGameInStore();

        Assert.Equal("open " + PopUpCanvas.STORE_PAGE_URL, Assert.Single(links.Calls));
    }
}
