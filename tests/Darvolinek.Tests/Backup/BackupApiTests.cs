/*
 * Runs the real back end on a local port and talks to its sign, verify, upload and fetch paths as
 * a client would. Start brings up a server on the test's own folder, Sign and Verify wrap two of
 * the calls, and Dispose removes the folder. A document has to be signed before it can be
 * uploaded, and the upload returns the code that fetches it again.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Darvolinek.Server;
using Darvolinek.Server.Api;

namespace Darvolinek.Tests.Backup;

/// <summary>The back end's backup paths over HTTP.</summary>
public sealed class BackupApiTests : IDisposable
{
    private static readonly HttpClient Http = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder, and with it a server
    /// secret, of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "darvolinek-tests", "backup-api-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Port 0 lets the system pick a free one, so callers must use the Address of the server
    /// returned. Starting twice within a test reuses the folder, which is what makes it a restart.
    /// </summary>
    private Task<RunningServer> Start() => BackendServer.StartAsync(new ServerOptions
    {
        DataFolder = _folder, Urls = ["http://127.0.0.1:0"], ConsoleLog = false,
    });

    [Fact]
    public async Task The_secret_made_on_first_start_is_the_servers_own_file_and_still_verifies_after_a_restart()
    {
        string document = "{\"format\":1,\"coins\":10}", signature;
        // The block disposes of the first server before the second starts on the same folder.
        await using (var first = await Start())
        {
            signature = await Sign(first.Address, document);
        }
        var file = Path.Combine(_folder, BackupApi.SECRET_FILE);
        // Owner may read and write, nobody else; Windows has no such mode to ask for.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.DoesNotContain(File.ReadAllText(file).Trim(), signature, StringComparison.Ordinal);

        await using var again = await Start();
        Assert.True(await Verify(again.Address, document, signature));
        Assert.False(await Verify(again.Address, document.Replace("10", "11", StringComparison.Ordinal), signature));
        // A malformed signature must get an ordinary answer of "not valid": Verify throws on an
        // error status.
        Assert.False(await Verify(again.Address, document, "not base64!"));
    }

    [Fact]
    public async Task The_server_keeps_under_a_code_only_what_it_signed_and_signs_only_a_json_object()
    {
        await using var server = await Start();
        var document = "{\"format\":1}";
        var signature = await Sign(server.Address, document);

        // The signature is genuine but belongs to the document without coins.
        var forged = await Http.PostAsJsonAsync(new Uri(server.Address, BackupApi.UPLOAD_PATH), new { document = "{\"format\":1,\"coins\":9}", signature });
        Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        var kept = await Http.PostAsJsonAsync(new Uri(server.Address, BackupApi.UPLOAD_PATH), new { document, signature });
        var code = (await kept.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("code").GetString()!;
        // A code is handed out already in its normal form, so normalising it changes nothing.
        Assert.Equal(code, BackupApi.NormaliseCode(code));

        var back = await (await Http.PostAsJsonAsync(new Uri(server.Address, BackupApi.FETCH_PATH), new { code })).Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal((document, signature), (back.GetProperty("document").GetString(), back.GetProperty("signature").GetString()));

        // The first is valid JSON but an array, which is refused just like broken or empty text.
        foreach (var body in new[] { "[1,2]", "not json", "" })
        {
            var refused = await Http.PostAsync(new Uri(server.Address, BackupApi.SIGN_PATH), new StringContent(body));
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }
    }

    private static async Task<string> Sign(Uri server, string document)
    {
        var reply = await Http.PostAsync(new Uri(server, BackupApi.SIGN_PATH), new StringContent(document));
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("signature").GetString()!;
    }

    private static async Task<bool> Verify(Uri server, string document, string signature)
    {
        var reply = await Http.PostAsJsonAsync(new Uri(server, BackupApi.VERIFY_PATH), new { document, signature });
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("valid").GetBoolean();
    }
}
