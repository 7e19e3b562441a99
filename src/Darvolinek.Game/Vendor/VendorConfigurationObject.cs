namespace Darvolinek.Game.Vendor;

/// <summary>
/// A market's product list as the game is shipped with it, loaded by name ("ZarinpalVendorConfig",
/// "BazaarVendorConfig"). Both markets sell the same packs under the same store ids; the back end's packages
/// may change any of them at run time.
/// </summary>
public sealed class VendorConfigurationObject
{
    public const string ZARINPAL = "ZarinpalVendorConfig";
    public const string BAZAAR = "BazaarVendorConfig";

    private VendorConfigurationObject(IReadOnlyList<Product> products) => _products = products;

    /// <summary>The products, fresh objects on every load (a handler changes its own).</summary>
    public IReadOnlyList<Product> _products { get; }

    /// <summary>The list of that name; null for a name the game does not ship.</summary>
    public static VendorConfigurationObject? Load(string name) =>
        name is ZARINPAL or BAZAAR ? new VendorConfigurationObject(Shipped()) : null;

    private static Product[] Shipped() =>
    [
        new("ShopPack1", "darvolinek.coins.1", ProductType.Consumable, 5000, [600]),
        new("ShopPack2", "darvolinek.coins.2", ProductType.Consumable, 10000, [1300]),
        new("ShopPack3", "darvolinek.coins.3", ProductType.Consumable, 19000, [2700]),
        new("ShopPack4", "darvolinek.coins.4", ProductType.Consumable, 39000, [6000]),
        new("ShopPack5", "darvolinek.coins.5", ProductType.Consumable, 79000, [13000]),
        new("ShopPack6", "darvolinek.coins.6", ProductType.Consumable, 159000, [28000]),
        new("OnTimePack1", "darvolinek.once.1", ProductType.Consumable, 9000, [1200, 5]),
        new("OnTimePack2", "darvolinek.once.2", ProductType.Consumable, 19000, [2800, 10]),
        new("OnTimePack3", "darvolinek.once.3", ProductType.Consumable, 39000, [6500, 20]),
        new("LimitedOfferPack", "darvolinek.offer", ProductType.Consumable, 49000, [1200, 6, 3]), // as the built-in offer shows it
        new("StarterPack", "darvolinek.starter", ProductType.Consumable, 9000, [1500, 5]),
        new("BoosterPack", "darvolinek.booster", ProductType.Consumable, 19000, [3000, 10]),
        new("VeteranPack", "darvolinek.veteran", ProductType.Consumable, 39000, [6000, 15, 5]),
        new("ZoduverePack1", "darvolinek.wheel.1", ProductType.Consumable, 9000, [1000, 5]),
        new("ZoduverePack2", "darvolinek.wheel.2", ProductType.Consumable, 19000, [2200, 8, 2]),
        new("ZoduverePack3", "darvolinek.wheel.3", ProductType.Consumable, 39000, [5000, 15, 5]),
        new("TestPack", "darvolinek.test", ProductType.Consumable, 1000, []),
    ];
}
