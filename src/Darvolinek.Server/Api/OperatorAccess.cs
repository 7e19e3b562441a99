using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Darvolinek.Server.Api;

/// <summary>
/// Who may see the operator page: a caller on this machine (the connection's own remote address; forwarded
/// headers are a client's say-so and count for nothing) that holds the operator key. The key is given once, in
/// the sign-in form's POST body or through a one-time link, and turns into a session cookie: an expiry signed
/// with a secret derived from the key, so the cookie never carries the key and a new key ends every session.
/// Neither the key nor a token is ever written to the log.
/// </summary>
public sealed class OperatorAccess
{
    /// <summary>The key's file in the data folder when no key is given: made on first start, readable by its
    /// owner only.</summary>
    public const string KEY_FILE = "operator-key";

    /// <summary>The session cookie's name.</summary>
    public const string COOKIE = "darvolinek-operator";

    /// <summary>How long a sign-in lasts.</summary>
    public static readonly TimeSpan SESSION = TimeSpan.FromHours(8);

    /// <summary>How long a one-time sign-in link may wait for its use.</summary>
    public static readonly TimeSpan LINK = TimeSpan.FromMinutes(10);

    // Worked out at the first sign-in, not at start: hashing loads the platform's crypto library, which a game
    // whose operator never looks should not pay for.
    private readonly Lazy<(byte[] KeyDigest, byte[] Signing)> _secrets;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<string, DateTimeOffset> _links = new(StringComparer.Ordinal);

    /// <summary>Access guarded by <paramref name="key"/>.</summary>
    public OperatorAccess(string key, TimeProvider clock)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("the operator key is empty", nameof(key));
        _secrets = new(() => (SHA256.HashData(Encoding.UTF8.GetBytes(key)), HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), "darvolinek operator session"u8)));
        _clock = clock;
    }

    /// <summary>What a request may do.</summary>
    public enum Verdict
    {
        /// <summary>A signed-in caller on this machine.</summary>
        Allowed,
        /// <summary>On this machine, not signed in (or with a session that ran out or was not ours).</summary>
        SignedOut,
        /// <summary>Not on this machine: refused whatever it holds.</summary>
        NotLoopback,
    }

    /// <summary>The verdict on <paramref name="context"/>: its connection and its session cookie.</summary>
    public Verdict Check(HttpContext context)
    {
        if (!IsLoopback(context)) return Verdict.NotLoopback;
        return IsSession(context.Request.Cookies[COOKIE]) ? Verdict.Allowed : Verdict.SignedOut;
    }

    /// <summary>Whether the connection comes from this machine.</summary>
    public static bool IsLoopback(HttpContext context)
    {
        var remote = context.Connection.RemoteIpAddress;
        if (remote == null) return false;
        if (remote.IsIPv4MappedToIPv6) remote = remote.MapToIPv4();
        return IPAddress.IsLoopback(remote);
    }

    /// <summary>Whether <paramref name="sent"/> is the key, compared in fixed time.</summary>
    public bool IsKey(string? sent) =>
        sent != null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(sent)), _secrets.Value.KeyDigest);

    /// <summary>A session token valid for <see cref="SESSION"/> from now.</summary>
    public string NewSession()
    {
        var expiry = _clock.GetUtcNow().Add(SESSION).ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        return expiry + "." + Sign(expiry);
    }

    /// <summary>Whether <paramref name="token"/> is a session this key signed and that has not run out.</summary>
    public bool IsSession(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128) return false;
        var dot = token.IndexOf('.');
        if (dot <= 0) return false;
        var expiry = token[..dot];
        var expected = Encoding.ASCII.GetBytes(Sign(expiry));
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(token[(dot + 1)..]), expected)) return false;
        return long.TryParse(expiry, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seconds) &&
            _clock.GetUtcNow().ToUnixTimeSeconds() < seconds;
    }

    /// <summary>The cookie that carries a new session.</summary>
    public CookieOptions SessionCookie() => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Path = OperatorApi.PREFIX,
        MaxAge = SESSION,
        IsEssential = true,
    };

    /// <summary>A token for one sign-in within <see cref="LINK"/>.</summary>
    public string NewSignInLink()
    {
        var now = _clock.GetUtcNow();
        foreach (var (old, expiry) in _links)
            if (expiry <= now) _links.TryRemove(old, out _);
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        _links[token] = now.Add(LINK);
        return token;
    }

    /// <summary>Spends a one-time token: true once, for a token given out and not yet run out.</summary>
    public bool TakeSignInLink(string? token) =>
        !string.IsNullOrEmpty(token) && _links.TryRemove(token, out var expiry) && _clock.GetUtcNow() < expiry;

    /// <summary>The key in <paramref name="dataFolder"/>'s key file; a new random one, in a file only its owner
    /// can read, when there is none.</summary>
    public static string ReadOrCreateKey(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, KEY_FILE);
        if (!File.Exists(path))
        {
            var fresh = Base64Url(RandomNumberGenerator.GetBytes(32));
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using var file = new StreamWriter(path, Encoding.ASCII, options);
                file.Write(fresh + "\n");
                return fresh;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another server on the same folder made it first: its key is the one.
            }
        }
        // A key file others can read is no secret: taken back to its owner alone.
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) != 0)
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var key = File.ReadAllText(path).Trim();
        if (key.Length > 0) return key;
        // Empty: a first start that stopped before writing it. A new key, as on a first start.
        File.Delete(path);
        return ReadOrCreateKey(dataFolder);
    }

    private string Sign(string text) => Base64Url(HMACSHA256.HashData(_secrets.Value.Signing, Encoding.UTF8.GetBytes(text)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
