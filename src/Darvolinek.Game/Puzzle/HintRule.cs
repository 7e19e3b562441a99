using Darvolinek.Game.Inventory;

namespace Darvolinek.Game.Puzzle;

/// <summary>How a hint is paid for: a free hint of its kind first, else its price in coins, else it cannot be
/// had (the shop is offered). The rule changes only the profile; the screen shows the new counts from the
/// profile's change event.</summary>
public static class HintRule
{
    /// <summary>What a hint would cost now.</summary>
    public enum Payment
    {
        /// <summary>One free hint of the kind.</summary>
        Free,
        /// <summary>The price in coins.</summary>
        Coins,
        /// <summary>Neither a free hint nor coins enough.</summary>
        Short,
    }

    /// <summary>How hint <paramref name="which"/> (1 yellow, 2 blue) at <paramref name="price"/> coins would be paid.</summary>
    public static Payment HowToPay(GameManager manager, int which, int price) =>
        (which == 1 ? manager.Help1counter : manager.Help2counter) >= 1 ? Payment.Free
        : manager.GetCoin >= price ? Payment.Coins
        : Payment.Short;

    /// <summary>Takes the payment from the profile and tells analytics; false when it could not be taken.</summary>
    public static bool Pay(GameManager manager, IGameAnalytics analytics, int which, Payment payment, int price)
    {
        switch (payment)
        {
            case Payment.Free:
                if (which == 1) manager.ConsumeFirstHelp(); // the manager tells analytics of a free lantern used
                else manager.ConsumeSecondHelp();
                return true;
            case Payment.Coins:
                if (!manager.DecreaseCoin(price)) return false;
                if (which == 1) analytics.DecreaseCoinByHint(price);
                else analytics.DecreaseCoinByMagicOrb(price);
                return true;
            default:
                return false;
        }
    }
}
