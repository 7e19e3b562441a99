namespace Darvolinek.Server.Data;

/// <summary>
/// Everything the back end keeps, behind one interface, so that the endpoints never see which database holds it.
/// Every operation is safe to call from many requests at once; the ones that read and then write do both in one
/// database transaction, so two servers on one database cannot both count the same invitation or record the same
/// purchase.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>Creates or brings the schema up to date. Called once before the server takes requests.</summary>
    Task MigrateAsync(CancellationToken cancel = default);

    /// <summary>Notes a start-up request: the device is known from now on, with the version and level it sent. A
    /// device seen for the first time that may take an A/B test gets the tag <paramref name="drawTag"/> gives (or
    /// none), once: its group never changes afterwards.</summary>
    /// <returns>The device's A/B tag while it still takes part (it sent a state other than 0), else null.</returns>
    Task<string?> RecordInitAsync(InitRecord init, Func<string?> drawTag, CancellationToken cancel = default);

    /// <summary>Notes that the device took its A/B assignment.</summary>
    /// <returns>False when the device never sent a start-up request.</returns>
    Task<bool> RecordInitDoneAsync(string deviceId, DateTimeOffset at, CancellationToken cancel = default);

    /// <summary>The device's own invitation code (issued now when it has none) and the invitations accepted since
    /// the last time it asked, which count as reported from now on.</summary>
    Task<ReferralStatus> TakeReferralStatusAsync(string deviceId, DateTimeOffset at, CancellationToken cancel = default);

    /// <summary>A new device says the owner of <paramref name="code"/> invited it.</summary>
    Task<InvitationOutcome> AcceptInvitationAsync(string deviceId, string code, DateTimeOffset at, CancellationToken cancel = default);

    /// <summary>Records a purchase once: a token is bound to the first device that sent it.</summary>
    Task<TransactionOutcome> RecordTransactionAsync(TransactionRecord transaction, CancellationToken cancel = default);
}

/// <summary>What a start-up request says about the device.</summary>
public sealed record InitRecord(string DeviceId, string Version, string Level, int AbTestState, DateTimeOffset At);

/// <summary>A device's invitation code and the invitations not reported to it before.</summary>
public sealed record ReferralStatus(string Code, int NewInvites);

/// <summary>How an invitation code was taken.</summary>
public enum InvitationOutcome
{
    /// <summary>Counted for the code's owner.</summary>
    Accepted,
    /// <summary>The device had already sent this same code: counted once, answered as before.</summary>
    AlreadyAccepted,
    /// <summary>No device has this code.</summary>
    UnknownCode,
    /// <summary>The device's own code, or the device was already invited through another code.</summary>
    Refused,
}

/// <summary>A purchase as the game reports it.</summary>
public sealed record TransactionRecord(string DeviceId, string Token, string PackId, long PurchaseDate, decimal Price,
    string MarketId, string Level, DateTimeOffset At);

/// <summary>How a purchase was taken.</summary>
public enum TransactionOutcome
{
    /// <summary>Recorded now, or already recorded for the same device (its first answer again).</summary>
    Valid,
    /// <summary>The same device sent the token before with other purchase details: not valid.</summary>
    Invalid,
    /// <summary>The token is already recorded for another device.</summary>
    AlreadyRecorded,
}
