using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Threading;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Services;

/// <summary>
/// The game's only client of its back end, of the invitation-code service and of the payment gateway's
/// verification. It keeps no state between exchanges: each operation builds one form, sends it on a worker
/// thread, and hands the outcome to its callbacks on the game thread (the world it is attached to; see
/// <see cref="Attach"/>). It reads nothing in the replies beyond status codes, gzip and "true"/"false".
/// <para>Every failure of an exchange (no server, refused, a reply of 400 or more, no whole reply in time) is
/// status 417 and one "Error in Post : " line in the log; nothing is retried here.</para>
/// </summary>
public sealed class OnlineService : IOnlineService, IValidationService
{
    /// <summary>The "Store" header sent with every request to the back end.</summary>
    public const string STORE_HEADER = "2";

    /// <summary>Paths of the peers.</summary>
    public const string INIT_PATH = "/server/public/api/init";
    public const string INIT_DONE_PATH = "/server/public/api/initDone";
    public const string CHECK_PLAYER_INVITES_PATH = "/server/public/api/check-player-invites";
    public const string TRANSACTION_ADD_PATH = "/server/public/api/transaction/add";
    public const string CHECK_CODE_PATH = "/public/api/check-code";
    public const string PAYMENT_VERIFICATION_PATH = "/pg/rest/WebGate/PaymentVerification.json";

    /// <summary>What the start of every failure's log line says.</summary>
    public const string ERROR_PREFIX = "Error in Post : ";

    private const string FORM = "application/x-www-form-urlencoded";
    private const int CONNECTIONS_PER_HOST = 30;

    // A start-up reply carries the replacement levels; anything far above that is not a reply of ours.
    private const int MAX_REPLY_BYTES = 32 * 1024 * 1024;

    private static readonly (string, string)[] STORE = [("Store", STORE_HEADER)];

    // One connection pool for the process, as the platform's HTTP layer has; its own time-outs are off, since
    // every exchange carries its own bound over the whole of it.
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = CONNECTIONS_PER_HOST,
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly OnlineSettings _settings;
    private World? _world;

    /// <summary>A client of the peers <paramref name="settings"/> names.</summary>
    public OnlineService(OnlineSettings settings) => _settings = settings;

    /// <summary>A client with no peers: every exchange is 417 (the game's <c>--offline</c>).</summary>
    public static OnlineService Offline() => new(OnlineSettings.Offline);

    /// <summary>The settings it was made with.</summary>
    public OnlineSettings Settings => _settings;

    /// <summary>Delivers every later outcome on the thread that steps <paramref name="world"/>. Until attached,
    /// an outcome runs on the thread that finished the exchange (the calling one when there is no server).</summary>
    public void Attach(World world) => _world = world;

    // ---- the start-up exchange ----

    /// <inheritdoc />
    public void TryToInitServerAPI(int configSubVersion, int paramSubVersion, string currentLevelKey, int abTestState,
        Action<string, int> onSuccess, Action<int, string?> onFailed)
    {
        var body = Form(
            ("device_unique_id", _settings.DeviceId()),
            ("version", _settings.AppVersion()),
            ("sub_version", Number(configSubVersion)),
            ("level", currentLevelKey),
            ("general_params_sub_version", Number(paramSubVersion)),
            ("can_abt", Number(abTestState)));
        // The header says gzip although the body is a plain form; the back end knows, and reads it as text.
        Run(async () =>
        {
            var reply = await PostFormRequestByte(_settings.Backend, INIT_PATH, body, [("Content-Encoding", "gzip"), .. STORE]);
            if (reply.Status != 200) return (reply.Status, (string?)null);
            try
            {
                return (200, Decompress(reply.Body));
            }
            catch (Exception ex) when (ex is InvalidDataException or DecoderFallbackException)
            {
                // Reported as a failed exchange, so the game manager's retry runs instead of waiting for ever.
                ErrorLog.Error($"{ERROR_PREFIX}the reply to {INIT_PATH} is not gzip data ({ex.Message})");
                return (IOnlineService.EXPECTATION_FAILED, null);
            }
        }, outcome =>
        {
            if (outcome.Item1 != 200) onFailed(outcome.Item1, null);
            else if (string.IsNullOrEmpty(outcome.Item2)) onFailed(IOnlineService.EXPECTATION_FAILED, null);
            else onSuccess(outcome.Item2, abTestState);
        });
    }

    /// <inheritdoc />
    public void TryCallDoneInitAPI(Action onSuccess)
    {
        var body = Form(("device_unique_id", _settings.DeviceId()));
        Run(() => PostRequest(_settings.Backend, INIT_DONE_PATH, body, FORM, STORE), reply =>
        {
            if (reply.Status == 200) onSuccess();
        });
    }

    // ---- referrals ----

    /// <summary>Asks for the device's invitation code and the invitations accepted since it last asked.</summary>
    /// <param name="onSuccess">Gets the reply text (the JSON of <see cref="InitialData"/>) on status 200.</param>
    /// <param name="onFailed">Gets any other status and the reply text.</param>
    public void InitialReferral(Action<string> onSuccess, Action<long, string> onFailed)
    {
        var body = Form(("device_unique_id", _settings.DeviceId()));
        Run(() => PostRequest(_settings.Backend, CHECK_PLAYER_INVITES_PATH, body, FORM, STORE), reply =>
        {
            if (reply.Status == 200) onSuccess(reply.Text);
            else onFailed(reply.Status, reply.Text);
        });
    }

    /// <summary>Reports that this new player was invited by the owner of <paramref name="playerCode"/>.</summary>
    /// <param name="onSuccess">Gets the reply text of any reply below 400.</param>
    /// <param name="onFailed">Gets the reply's status (403 and 404: the code does not count), or 0 when no
    /// reply arrived.</param>
    public void PromotePlayer(string playerCode, Action<string> onSuccess, Action<long> onFailed)
    {
        var body = Form(("game_id", "1"), ("device_unique_id", _settings.DeviceId()), ("unique_id", playerCode));
        var headers = new[] { ("x-api-key", _settings.ApiKey), ("Content-Type", FORM), ("Store", STORE_HEADER) };
        Run(() => Exchange(_settings.InviteCodes ?? _settings.Backend, CHECK_CODE_PATH, body, FORM, headers), reply =>
        {
            if (reply.Failure == null) onSuccess(DecodeText(reply.Body));
            else onFailed(reply.ReplyStatus ?? 0);
        });
    }

    // ---- purchases ----

    /// <inheritdoc />
    public void TryToValidatePurhcase(string purchaseToken, string purchaseId, float price, long purhcaseDate, string marketId,
        string level, Action<string, string>? onValidationSuccess, Action<int, string, string>? onValidationFailed)
    {
        var body = Form(
            ("device_unique_id", _settings.DeviceId()),
            ("token", purchaseToken),
            ("pack_id", purchaseId),
            ("purchase_date", purhcaseDate.ToString(CultureInfo.InvariantCulture)),
            ("price", Price(price)),
            ("market_id", marketId),
            ("level", level));
        Run(() => PostRequest(_settings.Backend, TRANSACTION_ADD_PATH, body, FORM, STORE), reply =>
        {
            if (reply.Status != 200) onValidationFailed?.Invoke(reply.Status, purchaseToken, purchaseId);
            else if (reply.Text == "true") onValidationSuccess?.Invoke(purchaseToken, purchaseId);
            else if (reply.Text == "false") onValidationFailed?.Invoke(204, purchaseToken, purchaseId);
            // Any other answer is no verdict. Reported as a failed exchange: silence would leave the store's queue
            // waiting for an answer that never comes; this way the bill stays queued for a later check.
            else onValidationFailed?.Invoke(IOnlineService.EXPECTATION_FAILED, purchaseToken, purchaseId);
        });
    }

    /// <inheritdoc />
    public (int Status, string Text) TryToConsumeZarinpalPurchase(string merchantId, long price, string purchaseToken)
    {
        var body = PaymentVerificationBody(merchantId, price, purchaseToken);
        var reply = PostRequest(_settings.PaymentGateway, PAYMENT_VERIFICATION_PATH, body, "application/json", []).GetAwaiter().GetResult();
        return (reply.Status, reply.Text);
    }

    /// <summary>The verification record: Amount, MerchantID and Authority, in that order, without white space.</summary>
    public static string PaymentVerificationBody(string merchantId, long price, string purchaseToken)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("Amount", price);
            json.WriteString("MerchantID", merchantId);
            json.WriteString("Authority", purchaseToken);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // ---- forms ----

    /// <summary>A url-encoded form of the fields in order. Every value is percent-encoded, so a device id or a
    /// token holding "&amp;" or "=" stays one value.</summary>
    public static string Form(params (string Name, string Value)[] fields)
    {
        var form = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            if (form.Length > 0) form.Append('&');
            form.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value ?? ""));
        }
        return form.ToString();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A price as decimal text with "." and no exponent; a whole price has no fraction (15000).</summary>
    public static string Price(float price) =>
        float.IsFinite(price) ? ((decimal)price).ToString(CultureInfo.InvariantCulture) : price.ToString(CultureInfo.InvariantCulture);

    // ---- exchanges ----

    /// <summary>The outcome of one exchange: the status the operations read (417 for any failure), the reply's
    /// own status when one came, its body, and what went wrong.</summary>
    internal readonly record struct Reply(int Status, int? ReplyStatus, byte[]? Body, string? Failure)
    {
        public string Text => DecodeText(Body);
    }

    private Task<Reply> PostRequest(ServerAddress peer, string path, string body, string contentType, (string, string)[] headers) =>
        Exchange(peer, path, body, contentType, headers);

    private Task<Reply> PostFormRequestByte(ServerAddress peer, string path, string body, (string, string)[] headers) =>
        Exchange(peer, path, body, FORM, headers);

    private async Task<Reply> Exchange(ServerAddress peer, string path, string body, string contentType, (string Name, string Value)[] headers)
    {
        if (peer.IsNone) return new Reply(IOnlineService.EXPECTATION_FAILED, null, null, "offline");
        // One bound for everything, waiting for the address included: a back end that never comes up must not
        // hold a caller that blocks on the answer (a payment's verification does).
        using var deadline = new CancellationTokenSource(_settings.ExchangeTimeout);
        Uri? server;
        try
        {
            server = await peer.Resolve().WaitAsync(deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return Failed($"no server for {path} within {_settings.ExchangeTimeout.TotalSeconds:0.#} s", null);
        }
        catch (Exception ex)
        {
            return Failed($"no server for {path}: {Describe(ex)}", null);
        }
        if (server == null) return new Reply(IOnlineService.EXPECTATION_FAILED, null, null, "offline");

        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, path));
            // ASCII: a character outside it becomes "?" (a percent-encoded form never has one).
            var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            request.Content = content;
            foreach (var (name, value) in headers)
            {
                if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                else if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)) content.Headers.TryAddWithoutValidation(name, value);
                else request.Headers.TryAddWithoutValidation(name, value);
            }
            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status >= 400) return Failed($"{path} answered {status} ({response.ReasonPhrase})", status);
            var bytes = await ReadBody(response, deadline.Token).ConfigureAwait(false);
            return new Reply(status, status, bytes, null);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return Failed($"no whole reply from {path} within {_settings.ExchangeTimeout.TotalSeconds:0.#} s", null);
        }
        catch (Exception ex)
        {
            return Failed($"{path}: {Describe(ex)}", null);
        }
    }

    private static async Task<byte[]> ReadBody(HttpResponseMessage response, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength > MAX_REPLY_BYTES) throw new InvalidDataException($"a reply of {response.Content.Headers.ContentLength} bytes");
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            body.Write(chunk, 0, read);
            if (body.Length > MAX_REPLY_BYTES) throw new InvalidDataException($"a reply of more than {MAX_REPLY_BYTES} bytes");
        }
        return body.ToArray();
    }

    private static Reply Failed(string description, int? replyStatus)
    {
        ErrorLog.Error(ERROR_PREFIX + description);
        return new Reply(IOnlineService.EXPECTATION_FAILED, replyStatus, null, description);
    }

    // One line: the type and message of the error and of what caused it (a refused connection says so there).
    private static string Describe(Exception ex)
    {
        var text = new StringBuilder($"{ex.GetType().Name}: {ex.Message}");
        for (var inner = ex.InnerException; inner != null; inner = inner.InnerException)
            text.Append(" <- ").Append(inner.GetType().Name).Append(": ").Append(inner.Message);
        return text.Replace('\r', ' ').Replace('\n', ' ').ToString();
    }

    /// <summary>The text of gzip data, or null for none. Throws <see cref="InvalidDataException"/> for data that
    /// is not gzip.</summary>
    public static string? Decompress(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return null;
        using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var text = new MemoryStream();
        var step = new byte[4096];
        int read;
        while ((read = gzip.Read(step, 0, step.Length)) > 0) text.Write(step, 0, read);
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(text.ToArray());
    }

    private static string DecodeText(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return "";
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    // ---- threads ----

    // The exchange on a worker of the task pool; the outcome on the game thread.
    private void Run<T>(Func<Task<T>> exchange, Action<T> onGameThread)
    {
        // The outcome belongs to the world that asked: one that has been replaced since (the game built again on
        // the same service) never runs the old game's callbacks, which would act on the new game's profile.
        var asker = _world;
        Task.Run(exchange).ContinueWith(done =>
        {
            // The exchange turns its own failures into 417; this is only for a fault in the code around it.
            if (done.IsFaulted)
            {
                ErrorLog.Exception(done.Exception!.GetBaseException(), "A back-end exchange");
                return;
            }
            Deliver(asker, () => onGameThread(done.Result));
        }, TaskScheduler.Default);
    }

    private static void Deliver(World? world, Action outcome)
    {
        void Guarded()
        {
            try
            {
                outcome();
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, "A back-end callback");
            }
        }
        if (world != null) world.Post(Guarded);
        else Guarded();
    }
}
