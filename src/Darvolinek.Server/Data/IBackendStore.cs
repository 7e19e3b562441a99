namespace Darvolinek.Server.Data;

/// <summary>
/// Everything the back end keeps, behind one interface, so that the endpoints never see which database holds it.
/// Every operation is safe to call from many requests at once; the ones that read and then write do both in one
/// database transaction, so two servers on one database cannot both count the same invitation or record the same
/// purchase.
/// </summary>
public partial interface IBackendStore : IAsyncDisposable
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

    // ---- the payment gateway ----

    /// <summary>Opens a payment awaiting its payer. The authority is the caller's (drawn at random, so it names
    /// one payment only); a repeat of an existing authority fails.</summary>
    Task CreatePaymentAsync(NewPayment payment, CancellationToken cancel = default);

    /// <summary>The payer completed the payment named by <paramref name="authority"/>; a second completion
    /// changes nothing.</summary>
    /// <returns>False when no payment has that authority.</returns>
    Task<bool> MarkPaymentPaidAsync(string authority, DateTimeOffset at, CancellationToken cancel = default);

    /// <summary>A merchant asks whether the payment named by <paramref name="authority"/> was paid, for
    /// <paramref name="amount"/>. The first verification of a paid payment gives it a reference id; a later one
    /// answers <see cref="VerificationOutcome.AlreadyVerified"/> with the same id.</summary>
    Task<PaymentVerification> VerifyPaymentAsync(string authority, string merchantId, long amount, DateTimeOffset at,
        CancellationToken cancel = default);

    // ---- what the operator reads ----

    /// <summary>Devices, the most recently first seen first, each with its invitation code and the invitations
    /// it has had accepted.</summary>
    Task<Page<PlayerRow>> ListPlayersAsync(int offset, int limit, CancellationToken cancel = default);

    /// <summary>Accepted invitations, the newest first.</summary>
    Task<Page<InvitationRow>> ListInvitationsAsync(int offset, int limit, CancellationToken cancel = default);

    /// <summary>Recorded purchases, the newest first.</summary>
    Task<Page<TransactionRow>> ListTransactionsAsync(int offset, int limit, CancellationToken cancel = default);

    /// <summary>Gateway payments, the newest first.</summary>
    Task<Page<PaymentRow>> ListPaymentsAsync(int offset, int limit, CancellationToken cancel = default);

    /// <summary>How many devices each A/B tag holds (a null tag: devices in no test), the largest group first (of
    /// two as large, a test before no test).</summary>
    Task<IReadOnlyList<AbGroupRow>> CountAbGroupsAsync(CancellationToken cancel = default);
}

/// <summary>A payment as a merchant asks for it.</summary>
public sealed record NewPayment(string Authority, string MerchantId, long Amount, string Description, string CallbackUrl,
    DateTimeOffset At);

/// <summary>A gateway's answer to a verification.</summary>
public enum VerificationOutcome
{
    /// <summary>Paid, for that merchant and amount, and verified now.</summary>
    Verified,
    /// <summary>Verified before: the reference id is the one given then.</summary>
    AlreadyVerified,
    /// <summary>No payment has that authority.</summary>
    UnknownAuthority,
    /// <summary>The payment belongs to another merchant.</summary>
    WrongMerchant,
    /// <summary>The payment is for another amount.</summary>
    WrongAmount,
    /// <summary>The payer has not completed the payment.</summary>
    NotPaid,
}

/// <summary>A verification's outcome and, for a verified payment, its reference id.</summary>
public sealed record PaymentVerification(VerificationOutcome Outcome, long? RefId = null);

/// <summary>One page of a list, and how many rows the whole list holds.</summary>
public sealed record Page<T>(IReadOnlyList<T> Rows, int Total);

/// <summary>A device as the operator sees it. <see cref="AbTag"/> is null for a device in no test.</summary>
public sealed record PlayerRow(string DeviceId, string Version, string Level, int AbState, string? AbTag,
    DateTimeOffset FirstSeen, DateTimeOffset LastSeen, DateTimeOffset? InitDone, string? InvitationCode, int InvitationsAccepted);

/// <summary>An accepted invitation: who came, through whose code, and whether the owner was told.</summary>
public sealed record InvitationRow(string InviteeDeviceId, string Code, string? OwnerDeviceId, DateTimeOffset AcceptedAt, bool Reported);

/// <summary>A recorded purchase.</summary>
public sealed record TransactionRow(string Token, string DeviceId, string PackId, long PurchaseDate, string Price, string MarketId,
    string Level, DateTimeOffset RecordedAt);

/// <summary>A gateway payment and how far it got.</summary>
public sealed record PaymentRow(string Authority, string MerchantId, long Amount, string Description, string CallbackUrl,
    DateTimeOffset CreatedAt, DateTimeOffset? PaidAt, DateTimeOffset? VerifiedAt, long? RefId);

/// <summary>An A/B group, the devices in it and how many of them took their assignment.</summary>
public sealed record AbGroupRow(string? Tag, int Devices, int Acknowledged);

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
