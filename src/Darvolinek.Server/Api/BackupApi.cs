using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Darvolinek.Server.Data;

namespace Darvolinek.Server.Api;

/// <summary>
/// A player's progress on its way to another install. The game sends its backup document and gets it signed with
/// an HMAC-SHA256 under this server's secret, which never leaves the server, so a backup edited on the way (a
/// file, a code's copy) no longer verifies. A signed backup can be kept for a while under a short code that the
/// player types on the other install.
/// <list type="bullet">
/// <item>POST /backup/sign, the document as the body: {"signature"}.</item>
/// <item>POST /backup/verify, {"document", "signature"}: {"valid"}.</item>
/// <item>POST /backup/upload, {"document", "signature"}: {"code", "expires"}; 400 for a backup that does not verify.</item>
/// <item>POST /backup/fetch, {"code"}: {"document", "signature", "expires"}; 404 for a code unknown or expired.</item>
/// </list>
/// </summary>
public static class BackupApi
{
    public const string SIGN_PATH = "/backup/sign";
    public const string VERIFY_PATH = "/backup/verify";
    public const string UPLOAD_PATH = "/backup/upload";
    public const string FETCH_PATH = "/backup/fetch";

    /// <summary>The secret's file in the server's data folder, made on first start.</summary>
    public const string SECRET_FILE = "backup-secret";

    /// <summary>Letters of a backup code: no 0/O, 1/I/L, 2/Z, 5/S or 8/B, which a player reads one for the other.</summary>
    public const string CODE_ALPHABET = "ACDEFGHJKMNPQRTUVWXY3479";

    /// <summary>Characters of a backup code.</summary>
    public const int CODE_LENGTH = 8;

    /// <summary>Bytes a backup may have: the found-word lists of every character fit many times over.</summary>
    public const int MAX_BACKUP_BYTES = 1024 * 1024;

    /// <summary>Adds the paths to <paramref name="app"/>.</summary>
    public static void Map(WebApplication app, ServerOptions options)
    {
        var secret = new Lazy<byte[]>(() => Encoding.UTF8.GetBytes(options.BackupSecret ?? ReadOrCreateSecret(options.DataFolder)));
        app.MapPost(SIGN_PATH, async (HttpRequest request) =>
        {
            var (text, refusal) = await ReadBody(request);
            if (text == null) return refusal!;
            if (!IsJsonObject(text)) return Results.Text("the backup must be a JSON object", statusCode: StatusCodes.Status400BadRequest);
            return Results.Json(new { signature = Sign(secret.Value, text) });
        });
        app.MapPost(VERIFY_PATH, async (HttpRequest request) =>
        {
            var (backup, refusal) = await ReadSigned(request);
            if (backup == null) return refusal!;
            return Results.Json(new { valid = Verifies(secret.Value, backup.Value.Document, backup.Value.Signature) });
        });
        app.MapPost(UPLOAD_PATH, async (HttpRequest request, IBackendStore store, TimeProvider clock) =>
        {
            var (backup, refusal) = await ReadSigned(request);
            if (backup == null) return refusal!;
            var (document, signature) = backup.Value;
            if (!Verifies(secret.Value, document, signature))
                return Results.Text("the backup's signature does not match: it was not signed here, or it was changed", statusCode: StatusCodes.Status400BadRequest);
            var now = clock.GetUtcNow();
            var expires = now + options.BackupLifetime;
            for (var attempt = 0; attempt < 8; attempt++)
            {
                var code = NewCode();
                if (await store.KeepBackupAsync(code, document, signature, now, expires, request.HttpContext.RequestAborted))
                    return Results.Json(new { code, expires = expires.ToString("O", System.Globalization.CultureInfo.InvariantCulture) });
            }
            return Results.Text("no free backup code; try again", statusCode: StatusCodes.Status503ServiceUnavailable);
        });
        app.MapPost(FETCH_PATH, async (HttpRequest request, IBackendStore store, TimeProvider clock) =>
        {
            var (text, refusal) = await ReadBody(request);
            if (text == null) return refusal!;
            string? code = null;
            try
            {
                using var json = JsonDocument.Parse(text);
                if (json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.String)
                    code = c.GetString();
            }
            catch (JsonException)
            {
            }
            if (NormaliseCode(code) is not { } normal) return Results.Text($"a backup code is {CODE_LENGTH} characters", statusCode: StatusCodes.Status400BadRequest);
            var kept = await store.FindBackupAsync(normal, clock.GetUtcNow(), request.HttpContext.RequestAborted);
            if (kept == null) return Results.Text("no backup under that code (or it has expired)", statusCode: StatusCodes.Status404NotFound);
            return Results.Json(new
            {
                document = kept.Document, signature = kept.Signature,
                expires = kept.Expires.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            });
        });
    }

    /// <summary>A typed code in its kept form (capitals, without spaces or dashes), or null when it cannot be one.</summary>
    public static string? NormaliseCode(string? typed)
    {
        if (typed == null) return null;
        var code = new string(typed.Where(c => c is not (' ' or '-')).Select(char.ToUpperInvariant).ToArray());
        return code.Length == CODE_LENGTH && code.All(c => CODE_ALPHABET.Contains(c, StringComparison.Ordinal)) ? code : null;
    }

    /// <summary>The signature of <paramref name="document"/> under <paramref name="secret"/>: Base64 of the HMAC-SHA256
    /// of its UTF-8 bytes.</summary>
    public static string Sign(byte[] secret, string document) =>
        Convert.ToBase64String(HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(document)));

    private static bool Verifies(byte[] secret, string document, string signature)
    {
        byte[] sent;
        try
        {
            sent = Convert.FromBase64String(signature);
        }
        catch (FormatException)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(sent, HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(document)));
    }

    private static string NewCode()
    {
        Span<char> code = stackalloc char[CODE_LENGTH];
        for (var i = 0; i < CODE_LENGTH; i++) code[i] = CODE_ALPHABET[RandomNumberGenerator.GetInt32(CODE_ALPHABET.Length)];
        return new string(code);
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var json = JsonDocument.Parse(text);
            return json.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static async Task<((string Document, string Signature)? Backup, IResult? Refusal)> ReadSigned(HttpRequest request)
    {
        var (text, refusal) = await ReadBody(request);
        if (text == null) return (null, refusal);
        try
        {
            using var json = JsonDocument.Parse(text);
            var root = json.RootElement;
            if (root.ValueKind == JsonValueKind.Object &&
                root.TryGetProperty("document", out var d) && d.ValueKind == JsonValueKind.String &&
                root.TryGetProperty("signature", out var s) && s.ValueKind == JsonValueKind.String)
                return ((d.GetString()!, s.GetString()!), null);
        }
        catch (JsonException)
        {
        }
        return (null, Results.Text("expected {\"document\": text, \"signature\": text}", statusCode: StatusCodes.Status400BadRequest));
    }

    private static async Task<(string? Text, IResult? Refusal)> ReadBody(HttpRequest request)
    {
        if (request.ContentLength > MAX_BACKUP_BYTES) return (null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            body.Write(chunk, 0, read);
            if (body.Length > MAX_BACKUP_BYTES) return (null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
        }
        try
        {
            return (new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body.ToArray()), null);
        }
        catch (DecoderFallbackException)
        {
            return (null, Results.Text("the body is not UTF-8", statusCode: StatusCodes.Status400BadRequest));
        }
    }

    /// <summary>The secret in <paramref name="dataFolder"/>'s <see cref="SECRET_FILE"/>, made at random when there is none;
    /// readable by the server's own user only.</summary>
    public static string ReadOrCreateSecret(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, SECRET_FILE);
        if (!File.Exists(path))
        {
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using var file = new StreamWriter(path, Encoding.ASCII, options);
                var fresh = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
                file.Write(fresh + "\n");
                return fresh;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another server on the same folder made it first: its secret is the one.
            }
        }
        var secret = File.ReadAllText(path).Trim();
        if (secret.Length > 0) return secret;
        File.Delete(path);
        return ReadOrCreateSecret(dataFolder);
    }
}
