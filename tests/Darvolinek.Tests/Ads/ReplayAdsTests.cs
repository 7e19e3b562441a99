/*
 * Parses a command line, builds the scene with its NoAds option and reads NoFill from the settings
 * of the AdController in the world's services: a replay sets it, --ads clears it again, and a
 * plain --frames run never has it.
 */
using Darvolinek.Desktop;
using Darvolinek.Engine;
using Darvolinek.Game;
using Darvolinek.Game.Ads;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Ads;

/// <summary>A replay's screens are never covered by an ad unless its command line asks for ads.</summary>
[Collection("Statics")]
public class ReplayAdsTests
{
    [Theory]
    [InlineData("--replay r.txt", true)]
    [InlineData("--replay r.txt --ads", false)]
    [InlineData("--frames 3", false)]
    public void A_replay_asks_for_no_ads_unless_told(string line, bool noFill)
    {
        var options = DesktopOptions.Parse(line.Split(' '));
        Assert.Empty(options.Problems);
        using var sandbox = new PlatformSandbox();
        // Clears what an earlier test left in the statics before the scene is built on them.
        GameRoot.ResetStatics();
        var world = new World();
        SceneEntry.Build(world, false, noAds: options.NoAds);
        var ads = Assert.IsType<AdController>(GameServices.Of(world).AdController);
        Assert.Equal(noFill, ads.Settings.NoFill);
        GameRoot.ResetStatics();
    }
}
