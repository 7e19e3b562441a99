using System.Security.Cryptography;
using System.Text;
using Darvolinek.Server.Data;

namespace Darvolinek.Server.Api;

/// <summary>
/// The invitation-code service: a new player's game reports the code of the friend who invited it. Only a game
/// that carries the service's key in "x-api-key" is heard. The game reads 403 and 404 as a code that does not
/// count, so a request without the right key gets 401: a misconfigured build is not the player's mistake.
/// </summary>
public static class InviteCodeApi
{
    /// <summary>The path of the check.</summary>
    public const string PATH = "/public/api/check-code";

    /// <summary>The one game this service knows.</summary>
    public const string GAME_ID = "1";

    /// <summary>Adds the path to <paramref name="app"/>.</summary>
    public static void Map(WebApplication app, ServerOptions options)
    {
        var key = Encoding.UTF8.GetBytes(options.ApiKey);
        app.MapPost(PATH, (HttpRequest request, IBackendStore store, TimeProvider clock, RequestRates rates) =>
            CheckCode(request, store, clock, rates, key, options.MaxBodyBytes));
    }

    private static async Task<IResult> CheckCode(HttpRequest request, IBackendStore store, TimeProvider clock, RequestRates rates, byte[] key, int maxBytes)
    {
        if (!HasKey(request, key)) return Results.Text("no valid x-api-key", statusCode: StatusCodes.Status401Unauthorized);
        var (form, refusal) = await FormBody.ReadAsync(request, maxBytes);
        if (form == null) return refusal!;
        if (!form.TryRequired("game_id", out var game, out refusal) ||
            !form.TryRequired("device_unique_id", out var device, out refusal) ||
            !form.TryRequired("unique_id", out var code, out refusal))
            return refusal!;
        if (game != GAME_ID) return FormBody.BadForm("unknown game_id");
        if (rates.TakeForDevice(request.HttpContext, device) is { } tooMany) return tooMany;
        var outcome = await store.AcceptInvitationAsync(device, code, clock.GetUtcNow(), request.HttpContext.RequestAborted);
        return outcome switch
        {
            InvitationOutcome.Accepted or InvitationOutcome.AlreadyAccepted => Results.Json(new { success = true }),
            InvitationOutcome.UnknownCode => Results.Json(new { success = false }, statusCode: StatusCodes.Status404NotFound),
            _ => Results.Json(new { success = false }, statusCode: StatusCodes.Status403Forbidden),
        };
    }

    // Compared in fixed time, so the answer's timing tells nothing about how much of a guess was right.
    private static bool HasKey(HttpRequest request, byte[] key)
    {
        if (key.Length == 0) return false;
        var sent = request.Headers["x-api-key"];
        if (sent.Count != 1 || sent[0] is not { } text) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(text), key);
    }
}
