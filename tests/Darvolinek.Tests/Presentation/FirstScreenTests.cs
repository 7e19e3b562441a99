using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Presentation;

[Collection("Statics")]
public class FirstScreenTests
{
    [Fact]
    public void Pressing_the_play_button_bounces_it_and_counts()
    {
        using var sandbox = new PlatformSandbox();
        GameRoot.ResetStatics();
        var world = new World();
        GameRoot.Build(world, new GameServices { PlaysOpening = false });
        var touch = new TouchDriver(world).Step(2);
        var screen = world.FindComponent<FirstScreen>()!;
        var button = world.FindObject("StartButton")!;
        // With every other service a stand-in, the settings, the shop, the free coins, the daily calendar, the
        // challenges, the story board and the daily puzzle are the features the front offers: no "coming soon".
        Assert.Equal(new[] { "SettingsButton", "ShopButton", "FreeCoinButton", "DailyRewardButton", "ChalangesButton", "StoryButton", "DailyPuzzleButton" }, screen.Features.Select(b => b.GameObject.Name));

        touch.PressOn(button).Step();
        Assert.Equal(0, screen.Presses); // a press alone is not a click
        touch.Release().Step();
        Assert.Equal(1, screen.Presses);
        Assert.True(button.Transform.LocalScale.X > 1.03f); // the bounce has begun

        touch.Wait(1f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);

        // A press that slides off the button before release is no click.
        touch.PressOn(button).DragTo(world.FindObject("Title")!).Release().Step();
        Assert.Equal(1, screen.Presses);
        Assert.Empty(PlatformSandbox.Errors);
    }

    [Fact]
    public void Without_fonts_or_art_the_screen_still_builds_and_each_loss_is_one_line()
    {
        using var sandbox = new PlatformSandbox();
        GameRoot.ResetStatics();
        ContentPaths.Root = sandbox.PathOf("empty-content");
        var world = new World();
        GameRoot.Build(world, new GameServices { PlaysOpening = false });
        var touch = new TouchDriver(world).Step(3);
        touch.TapOn(world.FindObject("StartButton")!).Step();
        Assert.Equal(1, world.FindComponent<FirstScreen>()!.Presses);

        // Each missing file is reported once, by name; the fonts and the level content among them.
        var errors = PlatformSandbox.Errors.Select(e => e.Message).ToList();
        Assert.Equal(errors.Count, errors.Distinct().Count());
        Assert.Contains(errors, e => e.Contains("Vazirmatn-Regular.ttf"));
        Assert.Contains(errors, e => e.Contains("Vazirmatn-Bold.ttf"));
        Assert.Contains(errors, e => e.Contains("background.svg"));
        Assert.Contains(errors, e => e.Contains("levels.json"));
        Assert.All(errors, e => Assert.Contains("empty-content", e));
        GameRoot.ResetStatics();
    }

    [Fact]
    public void A_damaged_preference_store_is_set_aside_and_the_game_starts_on_a_fresh_one()
    {
        using var sandbox = new PlatformSandbox();
        GameRoot.ResetStatics();
        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 251)).ToArray();
        File.WriteAllBytes(sandbox.PathOf("prefs.db"), garbage);

        var world = new World();
        GameRoot.Build(world, new GameServices { PlaysOpening = false });
        new TouchDriver(world).Step(3).TapOn(world.FindObject("StartButton")!).Step();
        Assert.Equal(1, world.FindComponent<FirstScreen>()!.Presses);

        var kept = Directory.GetFiles(sandbox.Folder, "prefs.db.corrupt-*");
        Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(kept)));
        Assert.Single(PlatformSandbox.Errors);
        PlayerPrefs.SetInt("after", 7);
        Assert.Equal(7, PlayerPrefs.GetInt("after"));
        GameRoot.ResetStatics();
    }
}
