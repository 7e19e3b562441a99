using Darvolinek.Engine;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Rewards.Offers;
using Darvolinek.Game.Rewards.Zoduvere;

namespace Darvolinek.Game.Vendor;

/// <summary>
/// The screens a finished purchase closes or marks: an open game-event popup and an open spinner-pack popup close
/// (the pack they offered is bought), and the shop, when it listens, shows a one-time pack as bought.
/// </summary>
public sealed class StoreScreens(World world, GameServices services) : IStoreScreens
{
    /// <inheritdoc />
    public void OnPurchaseSucceeded()
    {
        // A shop that listens closes the popups itself: closing them twice would start a second close.
        if (services.Shop is IStoreScreens shop)
        {
            shop.OnPurchaseSucceeded();
            return;
        }
        foreach (var obj in world.AllObjects().Where(o => !o.IsDestroyed && o.ActiveInHierarchy).ToList())
        {
            obj.GetComponent<Game_Event>()?.PurchaseSucsees();
            obj.GetComponent<Spinner_pack_6>()?.PurchaseSucsees();
        }
    }

    /// <inheritdoc />
    public void SetOneTimePackBought(int index)
    {
        if (services.Shop is IStoreScreens shop) shop.SetOneTimePackBought(index);
    }
}
