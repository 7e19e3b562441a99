using System.Globalization;
using System.Threading.RateLimiting;

namespace Darvolinek.Server.Api;

/// <summary>
/// How often a sane game asks, with room to spare: per device (its start-up request, a retry every 10 s while it
/// fails, a referral check every half hour, a purchase now and then) and per remote address, because the device
/// id is the client's to choose and a misbehaving one could take a new id for every request. Several games on
/// one machine share its address, so that bound is the wider one. A request over either gets 429 with the
/// seconds to wait in "Retry-After"; the game takes it as a failed exchange and retries later.
/// </summary>
public sealed class RequestRates : IDisposable
{
    /// <summary>Requests a minute one device may make.</summary>
    public const int DEFAULT_PER_DEVICE = 30;

    /// <summary>Requests a minute one remote address may make.</summary>
    public const int DEFAULT_PER_ADDRESS = 600;

    private static readonly TimeSpan PERIOD = TimeSpan.FromMinutes(1);

    private readonly PartitionedRateLimiter<string>? _devices;

    /// <summary>Bounds of <paramref name="perDevice"/> and <paramref name="perAddress"/> requests a minute; 0
    /// or less leaves that one unbounded.</summary>
    public RequestRates(int perDevice, int perAddress)
    {
        PerDevice = perDevice;
        PerAddress = perAddress;
        if (perDevice > 0) _devices = PartitionedRateLimiter.Create<string, string>(device => Bucket(device, perDevice));
    }

    /// <summary>Requests a minute per device (0: unbounded).</summary>
    public int PerDevice { get; }

    /// <summary>Requests a minute per remote address (0: unbounded).</summary>
    public int PerAddress { get; }

    /// <summary>Takes one request of <paramref name="device"/>; null when it may go on, else the 429 to answer.</summary>
    public IResult? TakeForDevice(HttpContext context, string device)
    {
        if (_devices == null) return null;
        using var lease = _devices.AttemptAcquire(device);
        return lease.IsAcquired ? null : TooMany(context, lease);
    }

    /// <summary>Adds the per-address bound to the server's services.</summary>
    public void AddTo(IServiceCollection services)
    {
        if (PerAddress <= 0) return;
        var perAddress = PerAddress;
        services.AddRateLimiter(options =>
        {
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                Bucket(context.Connection.RemoteIpAddress?.ToString() ?? "", perAddress));
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = (rejected, _) =>
            {
                SetRetryAfter(rejected.HttpContext, rejected.Lease);
                return ValueTask.CompletedTask;
            };
        });
    }

    /// <summary>Puts the per-address bound in front of every endpoint.</summary>
    public void UseIn(WebApplication app)
    {
        if (PerAddress > 0) app.UseRateLimiter();
    }

    private static RateLimitPartition<string> Bucket(string key, int perMinute) =>
        RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = perMinute,
            TokensPerPeriod = perMinute,
            ReplenishmentPeriod = PERIOD,
            QueueLimit = 0,
            AutoReplenishment = true,
        });

    private static IResult TooMany(HttpContext context, RateLimitLease lease)
    {
        SetRetryAfter(context, lease);
        return Results.Text("too many requests", statusCode: StatusCodes.Status429TooManyRequests);
    }

    private static void SetRetryAfter(HttpContext context, RateLimitLease lease)
    {
        var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : PERIOD;
        context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
    }

    /// <inheritdoc />
    public void Dispose() => _devices?.Dispose();
}
