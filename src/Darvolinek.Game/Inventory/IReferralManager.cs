namespace Darvolinek.Game.Inventory;

/// <summary>Referral codes and rewards for invited friends.</summary>
public interface IReferralManager
{
    /// <summary>Replaces both callbacks (either may be null): <paramref name="onRewardReceived"/> gets the number
    /// of invitations a reply brought, <paramref name="onReferralCodeReceived"/> the device's own code.</summary>
    void Initialization(Action<int>? onRewardReceived, Action<string>? onReferralCodeReceived);

    /// <summary>Asks the back end for the code and new invitations when due.</summary>
    void TryToSyncReferral();

    /// <summary>Reports that this installation was invited by the owner of <paramref name="playerCode"/>;
    /// <paramref name="onFailed"/> gets the status (417 at once without a network).</summary>
    void PromotePlayer(string playerCode, Action<string>? onSuccess, Action<long>? onFailed);

    /// <summary>Starts the invitation share from <paramref name="text"/> (where it was asked for; may be
    /// empty); the share counts as started when this returns.</summary>
    void InviteFriend(string text);
}
