namespace Darvolinek.Game.Inventory;

/// <summary>Referral codes and rewards for invited friends.</summary>
public interface IReferralManager
{
    /// <summary>Asks the back end for the code and new invitations when due.</summary>
    void TryToSyncReferral();

    /// <summary>Starts the invitation share with a text; the share counts as started when this returns.</summary>
    void InviteFriend(string text);
}
