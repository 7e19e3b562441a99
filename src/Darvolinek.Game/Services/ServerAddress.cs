namespace Darvolinek.Game.Services;

/// <summary>
/// Where a peer of the online service is: a fixed address, one that becomes known later (the back end the
/// desktop game starts after its first frame picks a free port), or none at all (the game plays offline).
/// An exchange waits for an address that is on its way, then sends.
/// </summary>
public sealed class ServerAddress
{
    private readonly Task<Uri?> _address;

    private ServerAddress(Task<Uri?> address) => _address = address;

    /// <summary>No server: every exchange fails at once with 417, and nothing is logged for it.</summary>
    public static ServerAddress None { get; } = new(Task.FromResult<Uri?>(null));

    /// <summary>A server at <paramref name="address"/> (scheme, host and port; the paths are fixed).</summary>
    public static ServerAddress Of(Uri address) => new(Task.FromResult<Uri?>(address));

    /// <summary>A server whose address <paramref name="address"/> gives; a fault there fails each exchange.</summary>
    public static ServerAddress Later(Task<Uri?> address) => new(address);

    /// <summary>The address of a build setting's text, or <paramref name="otherwise"/> when the text is empty or
    /// not an absolute http(s) address.</summary>
    public static ServerAddress FromSetting(string text, ServerAddress otherwise) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? Of(uri)
            : otherwise;

    /// <summary>Whether this is <see cref="None"/>.</summary>
    public bool IsNone => ReferenceEquals(this, None);

    internal Task<Uri?> Resolve() => _address;
}
