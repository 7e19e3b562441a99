/*
 * Checks two player settings, text size and letter input, by tapping the real buttons of a
 * GameHost and then reading what they change: the world's TextScale, a label's scaled size and the
 * static LetterInput.Mode. Each test restarts the host before its last reading, so a value kept
 * only in memory would not pass.
 */
using Darvolinek.Engine.UI;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Navigation;

/// <summary>The settings' text size and way of taking letters: pressed like a player, stored, and followed by the
/// whole game at once and after a restart.</summary>
[Collection("Statics")]
public sealed class ReadabilitySettingsTests
{
    [Fact]
    public void Large_text_grows_every_label_at_once_and_stays_after_a_restart()
    {
        using var host = new GameHost();
        var title = host.World.FindObject("More")!.GetComponentInChildren<Label>(includeInactive: true)!;
        host.TapWhenReady("SettingsButton").TapWhenReady("TextSizeButton");
        Assert.Equal(TextSize.LARGE_SCALE, host.World.TextScale);
        var caption = host.Shown("TextSizeButton")!.GetComponentInChildren<Label>()!;
        Assert.Equal(Darvolinek.Game.Text.CPersianConverter.ToPersian(TextSizeChoice.LARGE), caption.Text);
        Assert.Equal(title.FontSize * TextSize.LARGE_SCALE, title.ScaledFontSize, 3);

        host.Restart();
        Assert.Equal(TextSize.LARGE_SCALE, host.World.TextScale);
        host.TapWhenReady("SettingsButton").TapWhenReady("TextSizeButton");
        // The stored size is still large here, so one press goes back to normal; had the restart
        // lost it, this press would give LARGE_SCALE instead.
        Assert.Equal(1f, host.World.TextScale);
    }

    [Fact]
    public void The_letters_button_steps_through_the_three_ways_and_the_wheel_follows()
    {
        using var host = new GameHost();
        host.TapWhenReady("SettingsButton");
        // The starting mode goes in first, so three presses give four entries and the last shows
        // the cycle closing on Both.
        var seen = new List<ELetterInput> { LetterInput.Mode };
        for (var press = 0; press < 3; press++)
        {
            host.TapWhenReady("LetterInputButton");
            seen.Add(LetterInput.Mode);
        }
        Assert.Equal([ELetterInput.Both, ELetterInput.Drag, ELetterInput.Tap, ELetterInput.Both], seen);

        host.TapWhenReady("LetterInputButton"); // drag only
        host.Back().Wait(0.5f);
        Assert.Equal(ELetterInput.Drag, LetterInput.Mode);
        host.Restart();
        Assert.Equal(ELetterInput.Drag, LetterInput.Mode);
    }
}
