using System.Text.Json.Serialization;

namespace Darvolinek.Game.Services;

/// <summary>The back end's referral status: the device's own invitation code and the invitations accepted
/// since it last asked.</summary>
public sealed class InitialData
{
    /// <summary>Whether the back end could answer.</summary>
    [JsonPropertyName("success")] public bool success { get; set; }

    /// <summary>The player's own invitation code.</summary>
    [JsonPropertyName("unique_id")] public string? unique_id { get; set; }

    /// <summary>Invitations accepted since the last report.</summary>
    [JsonPropertyName("new_invites")] public int new_invites { get; set; }

    /// <summary>The player's own invitation code.</summary>
    [JsonIgnore] public string? ReferralCode => unique_id;

    /// <summary>Invitations accepted since the last report.</summary>
    [JsonIgnore] public int InviteCount => new_invites;
}
