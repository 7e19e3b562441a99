using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Darvolinek.Server.Api;

/// <summary>
/// The market's billing, as the desktop game's purchase sheet reaches it: the player pays on the sheet, and the
/// market answers with the purchase data signed by the market's RSA key (PKCS#1 v1.5 over SHA-1, as the billing
/// libraries check it), which the game checks with the market's public key before it grants anything. The private
/// key is made on first start and kept in the data folder (<see cref="KEY_FILE"/>); its public half, Base64 of the
/// SubjectPublicKeyInfo, is written beside it (<see cref="PUBLIC_KEY_FILE"/>) for the game's setting.
/// </summary>
public static class MarketApi
{
    public const string PURCHASE_PATH = "/market/billing/purchase";
    public const string KEY_FILE = "market-key.pem";
    public const string PUBLIC_KEY_FILE = "market-key.pub";

    private const int MAX_TEXT = 256;

    /// <summary>Adds the path to <paramref name="app"/>.</summary>
    public static void Map(WebApplication app, ServerOptions options)
    {
        var key = new Lazy<RSA>(() => LoadOrCreateKey(options.DataFolder, app.Logger));
        app.MapPost(PURCHASE_PATH, (HttpRequest request, TimeProvider clock) => Purchase(request, key.Value, clock, options.MaxBodyBytes));
        // Made at start, so the public key is there for whoever sets the game up.
        _ = key.Value;
    }

    /// <summary>The market's key in <paramref name="folder"/>, made when there is none (or the one there does not
    /// read: that one is kept beside, never deleted).</summary>
    public static RSA LoadOrCreateKey(string folder, ILogger? log = null)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, KEY_FILE);
        var rsa = File.Exists(file) ? Read(file, log) : null;
        if (rsa == null)
        {
            rsa = RSA.Create(2048);
            var temporary = file + ".new";
            File.WriteAllText(temporary, rsa.ExportPkcs8PrivateKeyPem());
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temporary, file, overwrite: false);
        }
        File.WriteAllText(Path.Combine(folder, PUBLIC_KEY_FILE), PublicKey(rsa));
        return rsa;
    }

    private static RSA? Read(string file, ILogger? log)
    {
        var rsa = RSA.Create();
        try
        {
            rsa.ImportFromPem(File.ReadAllText(file));
            return rsa;
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException)
        {
            rsa.Dispose();
            var aside = $"{file}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
            File.Move(file, aside);
            log?.LogError("The market key does not read ({Reason}); it is kept as {Aside} and a new key is made", ex.Message, aside);
            return null;
        }
    }

    /// <summary>Base64 of the key's SubjectPublicKeyInfo: the form the game's setting holds.</summary>
    public static string PublicKey(RSA rsa) => Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo());

    private static async Task<IResult> Purchase(HttpRequest request, RSA key, TimeProvider clock, int maxBytes)
    {
        if (await FormBody.ReadBoundedAsync(request, maxBytes) is not { } bytes) return Refuse(StatusCodes.Status413PayloadTooLarge, "the body is too large");
        JsonObject? body = null;
        try
        {
            body = JsonNode.Parse(bytes.Span) as JsonObject;
        }
        catch (JsonException)
        {
            // answered below
        }
        if (body == null || !TryText(body, "packageName", out var package) || !TryText(body, "productId", out var product) ||
            !TryText(body, "developerPayload", out var payload, allowEmpty: true))
            return Refuse(StatusCodes.Status400BadRequest, "a purchase needs packageName, productId and developerPayload");
        var data = new JsonObject
        {
            ["orderId"] = "GPA." + RandomNumberGenerator.GetHexString(16),
            ["packageName"] = package,
            ["productId"] = product,
            ["purchaseTime"] = clock.GetUtcNow().ToUnixTimeMilliseconds(),
            ["purchaseState"] = 0,
            ["developerPayload"] = payload,
            ["purchaseToken"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_'),
        }.ToJsonString();
        var signature = Convert.ToBase64String(key.SignData(Encoding.UTF8.GetBytes(data), HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1));
        return Results.Json(new JsonObject { ["errorCode"] = 0, ["data"] = data, ["signature"] = signature });
    }

    private static IResult Refuse(int http, string message) =>
        Results.Json(new JsonObject { ["errorCode"] = 5, ["data"] = message }, statusCode: http);

    private static bool TryText(JsonObject body, string name, out string text, bool allowEmpty = false)
    {
        text = "";
        if (body[name] is not JsonValue value || value.GetValueKind() != JsonValueKind.String) return false;
        text = value.GetValue<string>();
        return (allowEmpty || text.Length > 0) && text.Length <= MAX_TEXT && !text.Any(char.IsControl);
    }
}
