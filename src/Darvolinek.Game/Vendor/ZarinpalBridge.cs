using System.Text.Json;
using System.Threading;
using System.Text.Json.Nodes;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Vendor;

/// <summary>
/// The payment plugin of the desktop: it opens a payment with the gateway, keeps its authority, opens the
/// gateway's page in the system's browser, and asks the gateway for the payment's state until the payer has paid,
/// cancelled, been refused or run out of time; then it sends the handler the plugin's message for that outcome.
/// Payments still open when the game starts are asked about again.
/// </summary>
public sealed class ZarinpalBridge
{
    public const string REQUEST_PATH = "/pg/rest/WebGate/PaymentRequest.json";
    public const string STATE_PATH = "/pg/rest/WebGate/PaymentState.json";
    public const string PAGE_PATH = "/pg/StartPay/";
    public const string RETURN_PATH = "/pg/Return";

    /// <summary>How often the state is asked while the payer is on the page.</summary>
    public static TimeSpan PollInterval { get; set; } = TimeSpan.FromSeconds(2);
    /// <summary>How long one run asks before it leaves the payment to the next start.</summary>
    public static readonly TimeSpan WATCH_LIMIT = TimeSpan.FromMinutes(20);

    private readonly MarketExchange _gateway;
    private readonly Func<ILinkOpener> _links;
    private readonly CancellationTokenSource _stop = new();
    private readonly HashSet<string> _watched = new(StringComparer.Ordinal);
    private ZarinpalHandler? _handler;
    private string _merchantId = "";

    public ZarinpalBridge(MarketExchange gateway, Func<ILinkOpener> links)
    {
        _gateway = gateway;
        _links = links;
    }

    /// <summary>The plugin's start: who it pays, and the object its messages go to.</summary>
    public void initialize(ZarinpalHandler handler, string merchantId, string scheme, string host, int version)
    {
        _handler = handler;
        _merchantId = merchantId;
        handler.OnStoreInitialized($"{scheme}://{host} v{version}");
        Resume();
    }

    /// <summary>Opens a payment of <paramref name="price"/> toman for <paramref name="sku"/>.</summary>
    public void startPurchase(string sku, string description, long price)
    {
        var handler = _handler;
        if (handler == null) return;
        Task.Run(async () =>
        {
            var back = await _gateway.AddressOf(RETURN_PATH).ConfigureAwait(false);
            var request = new JsonObject
            {
                ["MerchantID"] = _merchantId, ["Amount"] = price, ["Description"] = description,
                ["CallbackURL"] = back?.ToString() ?? "http://127.0.0.1" + RETURN_PATH,
            }.ToJsonString();
            var (status, text) = await _gateway.PostNow(REQUEST_PATH, request).ConfigureAwait(false);
            var page = await _gateway.AddressOf(PAGE_PATH).ConfigureAwait(false);
            return (status, text, page);
        }).ContinueWith(done => Post(() =>
        {
            var (status, text, page) = done.IsCompletedSuccessfully ? done.Result : (IOnlineService.EXPECTATION_FAILED, "", null);
            var authority = status == 200 ? Authority(text) : null;
            if (authority == null || page == null)
            {
                ErrorLog.Warning($"The gateway opened no payment for {sku}: {status} {text}");
                handler.PaymentRequestError(sku);
                return;
            }
            // Kept before the page opens: whatever happens to the game from here, the payment is found again.
            GatewayPayments.Open(authority, new GatewayPayment(sku, price, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            _links().Open(new Uri(page, Uri.EscapeDataString(authority)).ToString());
            Watch(authority);
        }), TaskScheduler.Default);
    }

    /// <summary>Asks about every open payment that is not being asked about now.</summary>
    public void Resume()
    {
        if (_handler == null || _stop.IsCancellationRequested) return;
        foreach (var (authority, _) in GatewayPayments.All()) Watch(authority);
    }

    /// <summary>Stops asking; open payments are asked about at the next start.</summary>
    public void Stop() => _stop.Cancel();

    private static string? Authority(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.TryGetProperty("Authority", out var a) && a.ValueKind == JsonValueKind.String &&
                   a.GetString() is { Length: > 0 } authority ? authority : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void Watch(string authority)
    {
        if (!_watched.Add(authority)) return;
        var stop = _stop.Token;
        Task.Run(async () =>
        {
            var until = DateTime.UtcNow + WATCH_LIMIT;
            while (!stop.IsCancellationRequested && DateTime.UtcNow < until)
            {
                var (status, text) = await _gateway.PostNow(STATE_PATH, new JsonObject { ["Authority"] = authority }.ToJsonString()).ConfigureAwait(false);
                var state = status == 200 ? State(text) : status == 404 ? "unknown" : null;
                if (state is not (null or "pending")) return state;
                await Task.Delay(PollInterval, stop).ConfigureAwait(false);
            }
            return null;
        }, stop).ContinueWith(done => Post(() =>
        {
            _watched.Remove(authority);
            if (done.IsCompletedSuccessfully && done.Result is { } state) OnState(authority, state);
        }), TaskScheduler.Default);
    }

    private static string? State(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.TryGetProperty("State", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void OnState(string authority, string state)
    {
        var handler = _handler;
        if (handler == null || !GatewayPayments.All().TryGetValue(authority, out var payment)) return;
        switch (state)
        {
            case "paid":
                handler.OnPurchaseSucceed(new JsonObject
                {
                    ["sku"] = payment.Sku, ["authority"] = authority, ["price"] = payment.Price.ToString(System.Globalization.CultureInfo.InvariantCulture),
                }.ToJsonString());
                break;
            case "cancelled":
                GatewayPayments.Settle(authority);
                handler.OnPurchaseCancel(authority);
                break;
            default:
                GatewayPayments.Settle(authority);
                handler.OnPurchaseFailed(state);
                break;
        }
    }

    private void Post(Action action) => _handler?.Post(action);
}
