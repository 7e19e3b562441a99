/*
 * Carries progress from one game install to another through real local servers and checks what
 * arrives. MakeOnFirstInstall plays a first host, hands its BackupFlow to a carry function (upload
 * to a code, or export to a file) and records what it had in a Made. A second host then reads the
 * backup into a RestoreOffer, calls Restore and restarts, and is compared with that record. Server
 * replies come through callbacks that need the world to be stepped, so the tests go through Await
 * and Check. Data folders lie under one scratch folder that Dispose removes.
 */
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Backup;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Services;
using Darvolinek.Server;
using Darvolinek.Tests.Support;
using static Darvolinek.Tests.Online.OnlineDriver;

namespace Darvolinek.Tests.Backup;

/// <summary>Progress made on one install and restored on another: two data folders, real servers on loopback.</summary>
[Collection("Statics")]
public sealed class BackupJourneyTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so the Guid gives every
    /// test its own folder and no server finds another run's data.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "darvolinek-tests", "backup-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test body, when its await using servers have already shut down. A test that
    /// wrote nothing leaves no folder, so only that case is swallowed; other delete errors still
    /// surface.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_scratch, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>What the player made on the first install, as the test expects it to arrive.</summary>
    private sealed record Made(string Code, int Coins, (int, int, int) Position, string[] Words, string Key, string Device);

    [Fact]
    public async Task A_backup_code_made_on_one_install_restores_level_coins_and_found_words_on_another_under_its_own_key()
    {
        await using var server = await StartServer("shared");
        // The first host is disposed before this returns, so the two installs, which share the
        // game's statics, do not run at the same time.
        var made = MakeOnFirstInstall(server.Address, shared: true, flow => Await<string>(flow, flow.Upload));

        using var second = new GameHost(online: Client(server.Address, shared: true));
        second.StartNewPlayer();
        var flow = new BackupFlow(second.Services, second.World);
        Assert.True(flow.UsesCodes);
        // The code goes back in lower case with a dash after its fourth character, as a player
        // might type it, so Fetch has to normalise it before it can match.
        var (offer, refusal) = Check(second, done => flow.Fetch(made.Code.ToLowerInvariant().Insert(4, "-"), done));
        Assert.Null(refusal);
        // The first install won two levels and this one is a new player, so the backup is ahead
        // and needs no louder warning.
        Assert.False(offer!.LowersProgress);
        Assert.Equal(made.Device, offer.Document.SourceDevice);
        var question = BackupFlow.Question(offer);
        Assert.Contains(offer.Document.LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), question);
        Assert.Contains(made.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), question);

        Assert.True(flow.Restore(offer));
        // Progress is compared only after a restart, so the values come from what was stored and
        // not from objects left in memory.
        second.Restart();
        Assert.Equal(made.Coins, second.Purse.Coins);
        Assert.Equal(made.Position, second.Position);
        Assert.All(made.Words, w => Assert.True(DuplicatedWords.IsDublicated(w), $"found word {w} did not arrive"));
        // The records verified on the restart under this install's own key, not the first one's.
        Assert.NotEqual(made.Key, PlayerPrefs.GetString(PlayerProfile.FULL_HASH_KEY));
        Assert.NotEqual(made.Device, Application.DeviceUniqueIdentifier);
        // A record that fails its check would leave a logged refusal, which equal coins and
        // position alone might not reveal.
        Assert.DoesNotContain(ErrorLog.Recent, e => e.Message.Contains("was refused", StringComparison.Ordinal));
        second.Continue();
        Assert.Equal(made.Position, second.Position);
    }

    [Fact]
    public async Task With_only_its_own_server_each_install_carries_the_backup_in_a_file_that_the_other_computer_s_own_server_verifies()
    {
        // Both hosts get this folder as their BackupFolder; it is the only thing that passes
        // between them.
        var carried = Path.Combine(_scratch, "usb");
        string file;
        Made made;
        // The first server is gone before the second starts, and their data folders differ. The
        // shared BuildBackupSecret is what lets the second verify the first one's signature.
        await using (var first = await StartServer("first", ServerOptions.BuildBackupSecret))
        {
            made = MakeOnFirstInstall(first.Address, shared: false, flow =>
            {
                Assert.False(flow.UsesCodes);
                return Await<string>(flow, flow.Export);
            }, carried);
            file = made.Code;
        }
        // Made.Code holds whatever the carry function returned, here the exported file's path
        // rather than a code.
        Assert.Equal(Path.Combine(carried, BackupFlow.FILE_NAME), file);

        await using var second = await StartServer("second", ServerOptions.BuildBackupSecret);
        using var host = new GameHost(online: Client(second.Address, shared: false), setUp: s => s.BackupFolder = carried);
        var flow = new BackupFlow(host.Services, host.World);
        // Import takes no path or code: it finds the file through the BackupFolder set on this
        // host.
        var (offer, refusal) = Check(host, flow.Import);
        Assert.Null(refusal);
        Assert.True(flow.Restore(offer!));
        host.Restart();
        Assert.Equal((made.Coins, made.Position), (host.Purse.Coins, host.Position));
        Assert.All(made.Words, w => Assert.True(DuplicatedWords.IsDublicated(w)));
    }

    /// <summary>
    /// These strings are also the keys of the switch in the test. One that matches no named arm
    /// falls into the last arm, another server's signature, so a case must be renamed in both
    /// places.
    /// </summary>
    public static TheoryData<string> Tamperings => ["a changed coin count", "a changed signature", "another format version", "another server's signature"];

    [Theory]
    [MemberData(nameof(Tamperings))]
    public async Task A_tampered_backup_is_refused_with_a_clear_message_and_the_local_progress_stays(string how)
    {
        await using var server = await StartServer("tamper");
        // Both servers run without a shared secret and with separate data folders, so a signature
        // from this one must not pass on the host's own server.
        await using var other = await StartServer("other");
        using var host = new GameHost(online: Client(server.Address, shared: true));
        host.StartNewPlayer();
        var flow = new BackupFlow(host.Services, host.World);
        var document = flow.Collect();
        var coins = host.Purse.Coins;

        // Asks a server to sign any text directly, past BackupFlow, so that a case can decide
        // whether the change comes before or after signing.
        SignedBackup Signed(string text, Uri at) => Await<SignedBackup>(host, done =>
            new BackupClient(ServerAddress.Of(at), host.World).Sign(text, (b, p) => done(b, p ?? "")));
        // The coin and signature cases alter a backup that is already signed: with 50 coins,
        // "coins":50 becomes "coins":90050 under the old signature. The format case changes the
        // text first and then has it signed, so the signature holds and only the version can be
        // the reason for refusal.
        var backup = how switch
        {
            "a changed coin count" => Signed(document.ToJson(), server.Address) is var b ? b with { Document = b.Document.Replace($"\"coins\":{coins}", $"\"coins\":{coins + 90000}", StringComparison.Ordinal) } : null,
            "a changed signature" => Signed(document.ToJson(), server.Address) is var s ? s with { Signature = Convert.ToBase64String(new byte[32]) } : null,
            "another format version" => Signed(document.ToJson().Replace("\"format\":1", "\"format\":2", StringComparison.Ordinal), server.Address),
            _ => Signed(document.ToJson(), other.Address),
        };

        var (offer, refusal) = Check(host, done => flow.Check(backup!, done));
        Assert.Null(offer);
        // An intact signature over an unknown format reads as unreadable; the other three cases
        // fail as tampered.
        Assert.Equal(how == "another format version" ? BackupTexts.UNREADABLE : BackupTexts.TAMPERED, refusal);
        Assert.Equal(coins, host.Purse.Coins);
    }

    [Fact]
    public async Task A_backup_behind_this_install_s_progress_says_so_in_a_second_louder_question()
    {
        await using var server = await StartServer("lower");
        // With levels at 0 the backup holds extra coins but no won level, which puts it behind the
        // install below.
        var made = MakeOnFirstInstall(server.Address, shared: true, flow => Await<string>(flow, flow.Upload), levels: 0);

        using var ahead = new GameHost(online: Client(server.Address, shared: true));
        ahead.StartNewPlayer().WinLevel().WinLevel();
        var flow = new BackupFlow(ahead.Services, ahead.World);
        var (offer, _) = Check(ahead, done => flow.Fetch(made.Code, done));
        Assert.True(offer!.LowersProgress);
        var warning = BackupFlow.Warning(offer);
        Assert.Contains(offer.LocalLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), warning);
        Assert.Contains(offer.Document.LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), warning);
        // The two numbers must differ, or one number in the warning could satisfy both checks
        // above.
        Assert.True(offer.LocalLevel > offer.Document.LevelNumber);
    }

    [Fact]
    public async Task Through_the_settings_a_code_restores_only_after_a_yes_and_a_backup_behind_this_install_needs_a_second_yes()
    {
        await using var server = await StartServer("panel");
        var made = MakeOnFirstInstall(server.Address, shared: true, flow => Await<string>(flow, flow.Upload), levels: 0);

        using var ahead = new GameHost(online: Client(server.Address, shared: true));
        ahead.StartNewPlayer().WinLevel().WinLevel();
        // Taken before the panel is opened; both refusals below must leave exactly this pair.
        var before = (ahead.Purse.Coins, ahead.Position);
        ahead.Restart().TapWhenReady("SettingsButton").TapWhenReady("BackupButton");
        var panel = ahead.World.FindComponent<BackupPanel>()!;
        // A shared back end offers codes, so the file rows stay hidden.
        Assert.True(ahead.IsShown("BackupCodeRows"));
        Assert.False(ahead.IsShown("BackupFileRows"));

        // Each answer closes the question, so every round types the code again and waits for the
        // server's reply to bring up the confirmation.
        void Ask()
        {
            panel.CodeBox!.Text = made.Code;
            ahead.TapWhenReady("RestoreCodeButton");
            StepUntil(ahead.World, () => ahead.IsShown("BackupConfirm"));
        }
        Ask();
        // The label holds shaped text, so the expected question goes through BackupPanel.Shape
        // too. It is built from a second fetch of the same code, which works because fetching does
        // not use a code up.
        var question = ahead.Shown("BackupConfirmText")!.GetComponent<Darvolinek.Engine.UI.Label>()!.Text;
        // What the backup holds, in the player's words: its level and coins (and found words).
        Assert.Equal(BackupPanel.Shape(BackupFlow.Question(Offer(ahead, made.Code, panel.Flow))), question);
        ahead.TapWhenReady("BackupConfirmNoButton");
        Assert.Equal(before, (ahead.Purse.Coins, ahead.Position));

        Ask();
        ahead.TapWhenReady("BackupConfirmYesButton");
        // The first yes restores nothing here, because the backup lowers progress; it only leads
        // to the warning.
        ahead.StepUntil(() => ahead.IsShown("BackupWarning"), 3, "the louder question");
        ahead.TapWhenReady("BackupWarningNoButton");
        Assert.Equal(before, (ahead.Purse.Coins, ahead.Position));

        Ask();
        ahead.TapWhenReady("BackupConfirmYesButton").TapWhenReady("BackupWarningYesButton");
        ahead.Restart();
        Assert.Equal((made.Coins, made.Position), (ahead.Purse.Coins, ahead.Position));
    }

    private static RestoreOffer Offer(GameHost host, string code, BackupFlow flow) => Check(host, done => flow.Fetch(code, done)).Offer!;

    [Fact]
    public async Task A_code_that_was_never_given_or_mistyped_restores_nothing()
    {
        await using var server = await StartServer("codes");
        using var host = new GameHost(online: Client(server.Address, shared: true));
        host.StartNewPlayer();
        var flow = new BackupFlow(host.Services, host.World);
        // Eight characters from the alphabet make a well-formed code, so this one is looked up and
        // not found. The two below, one too short and one with a 0, are refused as badly typed.
        Assert.Equal(BackupTexts.UNKNOWN_CODE, Check(host, done => flow.Fetch("ACDEFGHJ", done)).Refusal);
        Assert.Equal(BackupTexts.BAD_CODE, Check(host, done => flow.Fetch("ACD", done)).Refusal);
        Assert.Equal(BackupTexts.BAD_CODE, Check(host, done => flow.Fetch("ACDEFGH0", done)).Refusal);
    }

    // ---- the first install ----

    private Made MakeOnFirstInstall(Uri server, bool shared, Func<BackupFlow, string> carry, string? folder = null, int levels = 2)
    {
        // Disposed on return, so everything the caller needs must be copied into Made before then.
        using var first = new GameHost(online: Client(server, shared), setUp: s => s.BackupFolder = folder);
        first.StartNewPlayer();
        for (var i = 0; i < levels; i++) first.WinLevel();
        PlayerProfile.AddCoin(1234);
        // Flattens the found words of every file index from 0 to MAX_FILES - 1 into one list.
        var words = Enumerable.Range(0, DuplicatedWords.MAX_FILES).SelectMany(DuplicatedWords.WordsOf).ToArray();
        // Assert.All passes on an empty list, so a run with won levels must have found words or
        // the callers' word checks would prove nothing.
        Assert.True(levels == 0 || words.Length > 0);
        // Arguments are evaluated from left to right: the backup is made first, then the values
        // are read while this host's key and device identifier are still in force.
        var made = new Made(carry(new BackupFlow(first.Services, first.World)), first.Purse.Coins, first.Position, words,
            PlayerPrefs.GetString(PlayerProfile.FULL_HASH_KEY), Application.DeviceUniqueIdentifier);
        return made;
    }

    // ---- helpers ----

    private static OnlineService Client(Uri address, bool shared) =>
        new(new OnlineSettings { Backend = ServerAddress.Of(address), InviteCodes = ServerAddress.Of(address), SharedBackend = shared });

    /// <summary>
    /// Port 0 lets the system pick a free port, so two servers can run side by side; callers read
    /// the result from Address. The request limits are lifted so that throttling cannot fail a
    /// test.
    /// </summary>
    private async Task<RunningServer> StartServer(string name, string? secret = null) =>
        await BackendServer.StartAsync(new ServerOptions
        {
            DataFolder = Path.Combine(_scratch, name), Urls = ["http://127.0.0.1:0"], ConsoleLog = false, BackupSecret = secret,
            RequestsPerDevice = ServerOptions.UNBOUNDED, RequestsPerAddress = ServerOptions.UNBOUNDED,
        });

    /// <summary>
    /// Turns a callback into a return value by stepping the world until it fires. A separate flag
    /// marks the answer, because null is a possible answer too and must end the wait before it
    /// becomes an exception.
    /// </summary>
    private static T Await<T>(GameHost host, Action<Action<T?, string>> start) where T : class
    {
        T? value = null;
        var answered = false;
        start((v, _) => { value = v; answered = true; });
        StepUntil(host.World, () => answered);
        return value ?? throw new Xunit.Sdk.XunitException("the server gave nothing back");
    }

    /// <summary>
    /// Chosen when the first argument is a flow. No host is at hand there, so the world comes from
    /// the running GameManager, and the flow's message goes into the exception.
    /// </summary>
    private static string Await<T>(BackupFlow flow, Action<Action<string?, string>> start) where T : class
    {
        string? value = null;
        string message = "";
        var answered = false;
        start((v, m) => { value = v; message = m; answered = true; });
        StepUntil(Darvolinek.Game.Inventory.GameManager.Instance!.GameObject.World, () => answered);
        return value ?? throw new Xunit.Sdk.XunitException("no backup made: " + message);
    }

    /// <summary>
    /// Unlike Await, hands a refusal back as a value. The pair is nullable as a whole, so "no
    /// answer yet" differs from an answer whose parts are null.
    /// </summary>
    private static (RestoreOffer? Offer, string? Refusal) Check(GameHost host, Action<Action<RestoreOffer?, string?>> start)
    {
        (RestoreOffer?, string?)? result = null;
        start((o, r) => result = (o, r));
        StepUntil(host.World, () => result != null);
        return result!.Value;
    }
}
