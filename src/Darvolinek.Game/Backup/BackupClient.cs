using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Threading;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Backup;

/// <summary>
/// The back end's backup paths: signing, verifying, keeping a backup under a code and giving it back. Each call
/// runs on a worker and answers on the thread that steps the world; a failure of any kind answers with the
/// reason, never throws.
/// </summary>
public sealed class BackupClient
{
    public const string SIGN_PATH = "/backup/sign";
    public const string VERIFY_PATH = "/backup/verify";
    public const string UPLOAD_PATH = "/backup/upload";
    public const string FETCH_PATH = "/backup/fetch";

    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly ServerAddress _server;
    private readonly TimeSpan _timeout;
    private readonly World? _world;

    /// <summary>A client of <paramref name="server"/>, answering on <paramref name="world"/>'s thread.</summary>
    public BackupClient(ServerAddress server, World? world, TimeSpan? timeout = null)
    {
        _server = server;
        _world = world;
        _timeout = timeout ?? OnlineSettings.DEFAULT_EXCHANGE_TIMEOUT;
    }

    /// <summary>The client of the back end the game's online service talks to (none when it is offline).</summary>
    public static BackupClient Of(GameServices services, World world) =>
        new(services.OnlineService is OnlineService online ? online.Settings.Backend : ServerAddress.None, world,
            services.OnlineService is OnlineService o ? o.Settings.ExchangeTimeout : null);

    /// <summary>Whether there is a server to ask at all.</summary>
    public bool HasServer => !_server.IsNone;

    /// <summary>Gets <paramref name="document"/> signed.</summary>
    public void Sign(string document, Action<SignedBackup?, string?> done) =>
        Run(SIGN_PATH, document, reply => new SignedBackup(document, reply.GetProperty("signature").GetString()!), done);

    /// <summary>Whether the server signed <paramref name="backup"/> as it stands.</summary>
    public void Verify(SignedBackup backup, Action<bool?, string?> done) =>
        Run(VERIFY_PATH, Envelope(backup), reply => (bool?)reply.GetProperty("valid").GetBoolean(), done);

    /// <summary>Leaves <paramref name="backup"/> with the server under a new code.</summary>
    public void Upload(SignedBackup backup, Action<(string Code, DateTimeOffset Expires)?, string?> done) =>
        Run(UPLOAD_PATH, Envelope(backup), reply => ((string Code, DateTimeOffset Expires)?)(reply.GetProperty("code").GetString()!,
            DateTimeOffset.Parse(reply.GetProperty("expires").GetString()!, System.Globalization.CultureInfo.InvariantCulture)), done);

    /// <summary>The backup kept under <paramref name="code"/>; null with "unknown" when there is none (or it expired).</summary>
    public void Fetch(string code, Action<SignedBackup?, string?> done) =>
        Run(FETCH_PATH, JsonSerializer.Serialize(new { code }),
            reply => new SignedBackup(reply.GetProperty("document").GetString()!, reply.GetProperty("signature").GetString()!), done);

    /// <summary>What <see cref="Fetch"/> answers for a code the server does not hold.</summary>
    public const string UNKNOWN_CODE = "unknown";

    private static string Envelope(SignedBackup backup) => JsonSerializer.Serialize(new { document = backup.Document, signature = backup.Signature });

    private void Run<T>(string path, string body, Func<JsonElement, T> read, Action<T?, string?> done)
    {
        Task.Run<(T? Value, string? Problem)>(async () =>
        {
            try
            {
                using var deadline = new CancellationTokenSource(_timeout);
                var server = await _server.Resolve().WaitAsync(deadline.Token).ConfigureAwait(false);
                if (server == null) return (default, "offline");
                using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, path));
                request.Content = new StringContent(body, Encoding.UTF8);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var response = await Http.SendAsync(request, deadline.Token).ConfigureAwait(false);
                var text = await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
                if (response.StatusCode == System.Net.HttpStatusCode.NotFound && path == FETCH_PATH) return (default, UNKNOWN_CODE);
                if (!response.IsSuccessStatusCode) return (default, $"{path} answered {(int)response.StatusCode}: {text}");
                using var json = JsonDocument.Parse(text);
                return (read(json.RootElement), null);
            }
            catch (Exception ex)
            {
                return (default, $"{path}: {ex.GetType().Name}: {ex.Message}");
            }
        }).ContinueWith(t =>
        {
            var (value, problem) = t.Result;
            if (problem != null && problem != UNKNOWN_CODE) ErrorLog.Error("Backup: " + problem);
            void Answer()
            {
                try
                {
                    done(value, problem);
                }
                catch (Exception ex)
                {
                    ErrorLog.Exception(ex, "A backup callback");
                }
            }
            if (_world != null) _world.Post(Answer);
            else Answer();
        }, TaskScheduler.Default);
    }
}
