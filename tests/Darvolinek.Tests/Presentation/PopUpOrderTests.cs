/*
 * Plays through the screens that open popups and checks that each popup lies above its
 * surroundings and can be used. The tests navigate with a GameHost, by tapping named controls and
 * waiting for screens to show, and then pass the popup and one of its closing controls to
 * AssertOnTopAndTouched. That helper also closes the popup, so stacked popups are checked from the
 * top down, each call uncovering the next.
 */
using Darvolinek.Engine;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Presentation;

/// <summary>Every popup opened from every screen that opens it draws above that screen (and above any popup
/// under it) and takes the touches meant for it: its button does what it says.</summary>
[Collection("Statics")]
public class PopUpOrderTests
{
    /// <summary>
    /// Looks among selectable controls only and takes the first match. A missing control throws
    /// with both names, which reads better than a null reference later in the test.
    /// </summary>
    private static GameObject Descendant(GameObject root, string name) =>
        root.GetComponentsInChildren<Darvolinek.Engine.UI.Selectable>().Select(s => s.GameObject).FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"'{root.Name}' has no control '{name}'");

    /// <summary>The popup is drawn after every other object shown beside it, and a touch on its control reaches
    /// the control; then the control is pressed, which closes the popup.</summary>
    private static void AssertOnTopAndTouched(GameHost host, string popupName, string controlName)
    {
        // The extra 0.6 s lets the opening settle before positions are read and touched.
        host.StepUntil(() => host.IsShown(popupName), GameHost.PATIENCE, $"'{popupName}' to open").Wait(0.6f);
        var popup = host.Shown(popupName)!;
        var index = popup.Transform.GetSiblingIndex();
        // Later siblings draw over earlier ones, so the popup needs the highest index among those
        // that are active and contain some graphic; empty or hidden siblings are ignored.
        foreach (var other in popup.Parent!.Transform.Children.Select(c => c.GameObject).Where(o => o != popup && o.ActiveSelf && o.GetComponentsInChildren<Darvolinek.Engine.UI.Graphic>().Count > 0))
            Assert.True(other.Transform.GetSiblingIndex() < index, $"'{other.Name}' draws over '{popupName}'");

        var control = Descendant(popup, controlName);
        var hit = host.World.Events.Raycast(host.Touch.CenterOf(control));
        var reached = false;
        // The ray may hit a child of the control, such as a label on a button, so the hit's
        // parents are walked until the control is found.
        for (var o = hit; o != null; o = o.Parent) reached |= o == control;
        Assert.True(reached, $"a touch on '{popupName}/{controlName}' reaches '{hit?.Name}' instead");

        host.TapWhenReady(control.GetComponent<Darvolinek.Engine.UI.Selectable>()!)
            .StepUntil(() => !popup.ActiveInHierarchy, GameHost.PATIENCE, $"'{popupName}' to close by its '{controlName}'");
    }

    /// <summary>
    /// The caller owns the host and has to dispose it.
    /// </summary>
    private static GameHost OnLevelFive()
    {
        var host = new GameHost();
        host.ResumeAt(host.Level(5));
        return host;
    }

    [Fact]
    public void The_settings_over_the_main_menu_and_a_gift_codes_answer_over_the_settings()
    {
        using var host = new GameHost();
        host.TapWhenReady("SettingsButton");
        host.StepUntil(() => host.IsShown("More"), GameHost.PATIENCE, "the settings").Wait(0.6f);
        host.TapWhenReady("CodeBox").Touch.Type("DARVOLINEK");
        host.TapWhenReady("CheckCodeButton");
        AssertOnTopAndTouched(host, "PopUp", "OkButton");
        // The settings are back on top, and take the touches again.
        AssertOnTopAndTouched(host, "More", "CloseButton");
    }

    [Fact]
    public void The_quit_question_over_the_main_menu()
    {
        using var host = new GameHost();
        host.Wait(0.5f).Back();
        AssertOnTopAndTouched(host, "ExitPanel", "NoButton");
    }

    [Fact]
    public void The_in_game_menu_over_the_level_and_the_quit_question_over_the_in_game_menu()
    {
        using var host = OnLevelFive();
        host.TapWhenReady("MenuButton");
        host.StepUntil(() => host.IsShown("InternalMenu"), GameHost.PATIENCE, "the in-game menu").Wait(0.6f);
        host.TapWhenReady("ExitButton");
        AssertOnTopAndTouched(host, "ExitPanel", "NoButton");
        // Possible only after the quit question has closed: the in-game menu must be back on top
        // and take touches again.
        AssertOnTopAndTouched(host, "InternalMenu", "BackButton");
        Assert.True(host.IsPlaying);
    }

    [Fact]
    public void The_rating_request_over_the_main_menu_reached_from_a_level()
    {
        using var host = OnLevelFive();
        host.TapWhenReady("MenuButton");
        host.StepUntil(() => host.IsShown("InternalMenu"), GameHost.PATIENCE, "the in-game menu").Wait(0.6f);
        host.TapWhenReady("MainMenuButton");
        host.StepUntil(() => host.IsShown("FirstScreen"), GameHost.PATIENCE, "the main menu");
        // Nothing is tapped to open this popup; it appears by itself after the return from the
        // level.
        AssertOnTopAndTouched(host, "RateUs", "LaterButton");
    }

    [Fact]
    public void The_end_of_the_path_over_the_character_panel()
    {
        using var host = new GameHost();
        // First level of the first season of the last character, so that paging on from there can
        // run out.
        var last = host.Manager.Charecters[^1].Seasons[0].level[0];
        host.ComeBackAt(last);
        // This panel may or may not appear on coming back, so it is dismissed only if it is there.
        if (host.IsShown("CloseSecendTimePanel")) host.TapWhenReady("CloseSecendTimePanel");
        host.TapWhenReady("StartButton").TapWhenReady("CharactersButton");
        host.StepUntil(() => host.IsShown("CharecterPanel"), GameHost.PATIENCE, "the character panel");
        // Paged on to the last character, its next button has nowhere further to go.
        for (var pages = 0; !host.IsShown("EndGamePanel") && pages < host.Manager.Charecters.Count + 1; pages++)
            host.TapWhenReady("NextButton").Wait(0.6f);
        AssertOnTopAndTouched(host, "EndGamePanel", "OkButton");
        Assert.True(host.IsShown("CharecterPanel"));
    }
}
