using System.Threading;
using System.Diagnostics;
using Darvolinek.Engine;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services;
using Darvolinek.Game.Services.Download;
using Darvolinek.Shared;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Online.Download;

/// <summary>The packs as the whole game has them: the game root's own content and download managers, the game
/// manager's start and its completion listener, talking to our back end as the content server.</summary>
[Collection("Statics")]
public sealed class GameDownloadTests
{
    private static void Until(GameHost game, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 30, $"{what} did not happen");
            game.Wait(0.1f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public async Task The_game_serves_its_shipped_packs_and_a_downloaded_pack_once_it_completes_and_after_a_restart()
    {
        await using var server = await PackServer.StartAsync();
        using var game = new GameHost(online: new OnlineService(new OnlineSettings { Backend = ServerAddress.Of(server.Address) }));
        var name = DownloadRig.Downloadable[0].Name;

        Until(game, () => game.Services.ContentManager is ContentManager { IsInitialized: true }, "loading the shipped packs");
        Assert.NotNull(game.Services.ContentManager.GetContent<AudioClip>("story_1_01", StoryPacks.ClipAsset));
        Assert.Null(game.Services.ContentManager.GetContent<AudioClip>(name, StoryPacks.ClipAsset));

        game.Services.DownloadContentManager.StartDownload(name);
        // The game manager's listener attaches the finished pack to the content manager.
        Until(game, () => game.Services.ContentManager.GetContent<AudioClip>(name, StoryPacks.ClipAsset) != null, "attaching the download");
        Assert.Equal(1f, game.Services.DownloadContentManager.GetDownloadProgress(name));

        // The next run opens it from disk, as the story board does at its start.
        game.Restart();
        Assert.Equal(EContentState.Complete, game.Services.DownloadContentManager.CheckContentState(name));
        game.Services.DownloadContentManager.GetCachBundleAsync(name, game.Services.ContentManager.AttachAssetBoundle);
        Until(game, () => game.Services.ContentManager.GetContent<string>(name, StoryPacks.TextAsset) != null, "opening the download again");
    }
}
