/*
 * Checks which back end a command line leads to, and that the embedded one answers requests made
 * before it was started. DesktopOptions.Parse reads the arguments and reports mistakes as
 * Problems; OnlineChoice.For turns the options into an online service and, when the game is to run
 * its own, an embedded back end. The constructor resets the game's statics and moves the data
 * folder into a sandbox before a test body runs, since the embedded back end keeps its database
 * there.
 */
using Darvolinek.Desktop;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Engine.Platform;
using static Darvolinek.Tests.Online.OnlineDriver;

namespace Darvolinek.Tests.Online;

/// <summary>The desktop game's choice of back end, and the back end it runs itself.</summary>
[Collection("Statics")]
public sealed class EmbeddedBackendTests : IDisposable
{
    private readonly PlatformSandbox _sandbox = new();

    public EmbeddedBackendTests()
    {
        GameRoot.ResetStatics();
        DataFolder.Use(_sandbox.Folder);
    }

    public void Dispose()
    {
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }

    [Theory]
    [InlineData("--offline", "none")]
    [InlineData("--server http://127.0.0.1:5080", "given")]
    [InlineData("", "embedded")]
    public void The_command_line_chooses_the_back_end(string line, string expected)
    {
        // Dropping empty entries turns the empty line into no arguments at all, not into one empty
        // argument.
        var options = DesktopOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(options.Problems);
        var (online, embedded) = OnlineChoice.For(options);
        // Given and embedded both have an address, so only the second result tells them apart.
        var chosen = online.Settings.Backend.IsNone ? "none" : embedded != null ? "embedded" : "given";
        Assert.Equal(expected, chosen);
        Assert.Equal(online.Settings.Backend.IsNone, online.Settings.InviteCodes?.IsNone ?? true);
        // Whichever back end it is, it verifies payments too.
        Assert.Equal(online.Settings.Backend.IsNone, online.Settings.PaymentGateway.IsNone);
    }

    [Theory]
    [InlineData("--server ftp://127.0.0.1/", "--server needs an http or https address")]
    [InlineData("--server", "--server needs a value")]
    [InlineData("--offline --server http://127.0.0.1:5080", "--offline and --server cannot go together")]
    public void A_back_end_the_game_cannot_use_is_a_mistake_of_the_command_line(string line, string problem)
    {
        var options = DesktopOptions.Parse(line.Split(' '));
        Assert.StartsWith(problem, Assert.Single(options.Problems));
    }

    [Fact]
    public async Task A_request_made_before_the_embedded_back_end_starts_waits_for_it_and_its_data_is_under_the_game_data()
    {
        var world = new World();
        await using var backend = new EmbeddedBackend();
        var online = new OnlineService(new OnlineSettings { Backend = backend.Address, DeviceId = () => "early" });
        online.Attach(world);
        string? reply = null;
        online.TryToInitServerAPI(0, 0, "1_1_1", 1, (text, _) => reply = text, (status, _) => reply = $"failed {status}");
        StepFor(world, TimeSpan.FromMilliseconds(200));
        // A failure would have set reply as well, so null means the request is still waiting and
        // was not given up.
        Assert.Null(reply);

        backend.Start();
        StepUntil(world, () => reply != null);
        Assert.Equal("{}", reply);
        Assert.True(File.Exists(Path.Combine(_sandbox.Folder, EmbeddedBackend.FOLDER_NAME, Darvolinek.Server.Data.SqliteBackendStore.FILE_NAME)));
    }
}
