namespace Darvolinek.Game.Services;

/// <summary>The back end and the payment gateway as the purchase controller uses them.</summary>
public interface IValidationService
{
    /// <summary>Asks the back end to validate a purchase; returns at once. Exactly one callback runs on the game
    /// thread; a 200 with something other than "true" or "false" is no verdict, reported as a failed exchange.</summary>
    /// <param name="onValidationSuccess">Gets the purchase token and id: the back end said "true".</param>
    /// <param name="onValidationFailed">Gets a status (204 for "false", 208 for a token already recorded,
    /// 417 for a failed exchange), the purchase token and id.</param>
    void TryToValidatePurhcase(string purchaseToken, string purchaseId, float price, long purhcaseDate, string marketId,
        string level, Action<string, string>? onValidationSuccess, Action<int, string, string>? onValidationFailed);

    /// <summary>Verifies a payment with the gateway, blocking the caller until the exchange ends.</summary>
    /// <returns>The gateway's status and reply text; 417 when the exchange failed.</returns>
    (int Status, string Text) TryToConsumeZarinpalPurchase(string merchantId, long price, string purchaseToken);
}
