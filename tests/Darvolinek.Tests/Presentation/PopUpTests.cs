/*
 * Drives the message card and the quit question through a KitScene: each test raises a card, lets
 * the clips run with Touch.Wait, taps its buttons and checks what was shown and which callbacks
 * ran. SetupPopUp puts a message up directly, while AddPopUp queues one behind the card on screen,
 * and closing a card brings up the next. PopUpCanvas.wait is static, so it is shared across scenes
 * and has to be down again once a card has closed.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Presentation;

[Collection("Statics")]
public class PopUpTests
{
    /// <summary>
    /// The last two numbers are the expected runs of the yes and no callbacks. Both callbacks are
    /// passed in each row, so JustInfo's 0, 0 shows that its OK button drops the yes action even
    /// when one is given.
    /// </summary>
    [Theory]
    [InlineData(EPopUpType.JustInfo, "OKPanel/OkButton", 0, 0)]
    [InlineData(EPopUpType.Action, "OKPanel/OkButton", 1, 0)]
    [InlineData(EPopUpType.ActionWithCancel, "YesPanel/YesButton", 1, 0)]
    [InlineData(EPopUpType.ActionWithCancel, "YesPanel/NoButton", 0, 1)]
    public void Each_form_shows_its_row_and_each_button_runs_its_own_action_once(EPopUpType type, string button, int yes, int no)
    {
        using var scene = new KitScene();
        var popUp = scene.Kit.PopUp;
        int yesRuns = 0, noRuns = 0;
        scene.Kit.PopUpManager.SetupPopUp("خرید انجام شد", () => yesRuns++, () => noRuns++, type);
        // Gives the opening time to play out, so the taps below land on a card at rest.
        scene.Touch.Wait(0.4f);
        Assert.True(popUp.GameObject.ActiveSelf);
        Assert.Equal("خرید انجام شد", popUp.Information!.Text);
        Assert.Equal(type != EPopUpType.ActionWithCancel, popUp.OKPanel!.ActiveSelf);
        Assert.Equal(type == EPopUpType.ActionWithCancel, popUp.YesPanel!.ActiveSelf);

        // A second tap lands while the close clip still shows the button.
        scene.Touch.TapOn(scene.MessageButton(button)).TapOn(scene.MessageButton(button));
        scene.Touch.Wait(0.5f);
        // Two taps were made, yet the count stays at 1 or 0: the first tap has to take the answer
        // out of play before the close finishes.
        Assert.Equal(yes, yesRuns);
        Assert.Equal(no, noRuns);
        Assert.False(popUp.GameObject.ActiveSelf);
        Assert.False(scene.Kit.BackPanel.ActiveSelf);
        Assert.False(PopUpCanvas.wait);
        Assert.Equal(1, scene.Played(SoundEffectType.CloseWindow));
    }

    [Fact]
    public void Queued_messages_show_one_after_another_as_each_closes()
    {
        using var scene = new KitScene();
        var manager = scene.Kit.PopUpManager;
        var popUp = scene.Kit.PopUp;
        var order = new List<string>();
        manager.AddPopUp(new PopUpStr("یک", () => order.Add("one"), null, EPopUpType.Action));
        manager.AddPopUp(new PopUpStr("دو", () =>
        {
            order.Add("two");
            manager.AddPopUp(new PopUpStr("چهار", null, null, EPopUpType.JustInfo)); // added from an answer
        }, () => order.Add("not two"), EPopUpType.ActionWithCancel));
        manager.AddPopUp(new PopUpStr("سه", null, null, EPopUpType.JustInfo));
        scene.Touch.Wait(0.4f);
        Assert.Equal("یک", popUp.Information!.Text);
        // Three were added, but the one on screen no longer counts as waiting.
        Assert.Equal(2, manager.Waiting);

        scene.Touch.TapOn(scene.MessageButton("OKPanel/OkButton")).Wait(0.4f);
        Assert.True(popUp.GameObject.ActiveSelf);
        Assert.Equal("دو", popUp.Information.Text);
        Assert.True(popUp.YesPanel!.ActiveSelf);

        // This answer adds «چهار» while «سه» is already queued, so the new message goes to the
        // back and «سه» comes next.
        scene.Touch.TapOn(scene.MessageButton("YesPanel/YesButton")).Wait(0.4f);
        Assert.Equal("سه", popUp.Information.Text);
        Assert.True(popUp.OKPanel!.ActiveSelf);

        // Dismissed with the back key, the next still comes; its button does nothing.
        scene.Touch.Back().Wait(0.4f);
        Assert.Equal("چهار", popUp.Information.Text);
        scene.Touch.TapOn(scene.MessageButton("OKPanel/OkButton")).Wait(0.5f);
        Assert.False(popUp.GameObject.ActiveSelf);
        Assert.False(scene.Kit.BackPanel.ActiveSelf);
        Assert.Equal(0, manager.Waiting);
        // "not two" is missing because the second card was answered with yes; its no callback has
        // to go unused.
        Assert.Equal(new[] { "one", "two" }, order);

        // With nothing on screen, a message shows at once.
        manager.AddPopUp(new PopUpStr("پنج", null, null, EPopUpType.JustInfo));
        Assert.True(popUp.GameObject.ActiveSelf);
        Assert.Equal("پنج", popUp.Information.Text);
    }

    [Fact]
    public void An_answer_that_puts_up_a_new_message_keeps_it_up()
    {
        using var scene = new KitScene();
        var manager = scene.Kit.PopUpManager;
        // The yes callback calls SetupPopUp while the first card is being closed. If the rest of
        // that close still ran on the reused card, it would hide the new message, which is what
        // the checks after the wait would catch.
        manager.SetupPopUp("مطمئنی؟", () => manager.SetupPopUp("انجام شد", null, null, EPopUpType.JustInfo), null,
            EPopUpType.ActionWithCancel);
        scene.Touch.Wait(0.4f);

        scene.Touch.TapOn(scene.MessageButton("YesPanel/YesButton")).Wait(0.5f);
        Assert.True(scene.Kit.PopUp.GameObject.ActiveSelf);
        Assert.Equal("انجام شد", scene.Kit.PopUp.Information!.Text);
        Assert.True(scene.Kit.PopUp.OKPanel!.ActiveSelf);
        // The replacement also has to close normally, so the reuse leaves nothing stuck.
        scene.Touch.TapOn(scene.MessageButton("OKPanel/OkButton")).Wait(0.5f);
        Assert.False(scene.Kit.PopUp.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_quit_confirmation_closes_on_no_and_quits_on_yes()
    {
        using var scene = new KitScene();
        // With no previous panel to return to, the back key raises the quit question.
        scene.PopUps.SetPreviosPanel(null);
        var exit = scene.Kit.ExitPanel;
        var question = exit.GetComponentInChildren<RTL>(includeInactive: true)!;
        Assert.Equal(PresentationBuilder.EXIT_QUESTION, question.Text);

        scene.Touch.Back().Wait(0.4f);
        scene.Touch.TapOn(exit.Find("Buttons/NoButton")!).Wait(0.5f);
        Assert.False(exit.ActiveSelf);
        Assert.False(scene.Kit.BackPanel.ActiveSelf);
        Assert.False(Application.QuitRequested);

        scene.Touch.Back().Wait(0.4f);
        scene.Touch.TapOn(exit.Find("Buttons/YesButton")!);
        // Checked straight after the tap, with no wait: quitting does not depend on a close clip
        // finishing.
        Assert.True(Application.QuitRequested);
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void The_kit_draws_with_its_popups_up_and_the_shade_half_down()
    {
        using var scene = new KitScene();
        scene.Kit.PopUpManager.SetupPopUp("پیام آزمایشی که باید در چند خط شکسته شود تا دیده شود همه چیز درست است",
            null, null, EPopUpType.ActionWithCancel);
        // Switched on directly rather than through the back key, so both cards are up at the same
        // time and the draw below covers them together.
        scene.Kit.ExitPanel.SetActive(true);
        scene.Kit.BlackPanel.HalfBlack();
        scene.Touch.Wait(0.5f);

        var renderer = new NullRenderer();
        scene.World.Draw(renderer);
        // Both limits are floors, not exact counts, so a change in how a sprite is sliced or a
        // line is wrapped does not break the test.
        Assert.True(renderer.Triangles > 50); // sliced cards and buttons, backing, shade
        Assert.True(renderer.TextLines >= 5); // two questions and three captions at least
        Assert.Empty(PlatformSandbox.Errors);
    }
}
