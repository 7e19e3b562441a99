using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Vendor;

/// <summary>Which market the game sells through and the market accounts' settings.</summary>
public sealed record VendorSettings
{
    /// <summary>The game's package in the markets.</summary>
    public const string APP_PACKAGE = "ir.darvolinek.game";
    /// <summary>The development merchant account of the gateway.</summary>
    public const string DEVELOPMENT_MERCHANT = "7d31e0b2-94fa-4c6d-8e25-1b9f07a3c4d8";

    /// <summary>"Zarinpal" (the gateway) or "Bazaar" (the market's billing).</summary>
    public string Market { get; init; } = ZarinpalHandler.MARKET_ID;
    /// <summary>The gateway merchant id (a UUID).</summary>
    public string MerchantId { get; init; } = DEVELOPMENT_MERCHANT;
    /// <summary>The market's public key for the game (Base64 of its SubjectPublicKeyInfo), read when first needed.</summary>
    public Func<string> BazaarPublicKey { get; init; } = () => "";
    public string AppPackage { get; init; } = APP_PACKAGE;

    /// <summary>The settings of this machine: the market and accounts named in the environment
    /// (DARVOLINEK_MARKET, DARVOLINEK_MERCHANT_ID, DARVOLINEK_BAZAAR_PUBLIC_KEY), else the gateway with the
    /// development merchant, and the market key of the game's own back end.</summary>
    public static VendorSettings FromEnvironment()
    {
        static string? Read(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;
        return new VendorSettings
        {
            Market = Read("DARVOLINEK_MARKET") ?? ZarinpalHandler.MARKET_ID,
            MerchantId = Read("DARVOLINEK_MERCHANT_ID") ?? DEVELOPMENT_MERCHANT,
            BazaarPublicKey = () => Read("DARVOLINEK_BAZAAR_PUBLIC_KEY") ?? OwnBackendKey(),
        };
    }

    // The game's own back end keeps its market key in its folder of the data folder.
    private static string OwnBackendKey()
    {
        try
        {
            var file = Path.Combine(DataFolder.Path, "server", "market-key.pub");
            return File.Exists(file) ? File.ReadAllText(file).Trim() : "";
        }
        catch (IOException)
        {
            return "";
        }
    }
}

/// <summary>Makes the vendor controller of a world with the handler of the chosen market.</summary>
public static class VendorBuilder
{
    public static VendorContorller Build(World world, GameServices services, VendorSettings? settings = null)
    {
        settings ??= VendorSettings.FromEnvironment();
        var online = services.OnlineService as OnlineService ?? OnlineService.Offline();
        Func<ILinkOpener> links = () => services.Links;
        IMarketHandler handler;
        if (settings.Market == BazaarHandler.MARKET_ID)
        {
            BazaarHandler? bazaar = null;
            var sheet = new MarketSheet(() => world.FindObject("GameCanvas"), services, new MarketExchange(online.Settings.Backend, world),
                settings.AppPackage, sku => bazaar?.ProductsTable.Values.FirstOrDefault(p => p._productId == sku));
            handler = bazaar = new BazaarHandler(sheet, settings.BazaarPublicKey, settings.AppPackage, links);
        }
        else
        {
            var bridge = new ZarinpalBridge(new MarketExchange(online.Settings.PaymentGateway, world), links);
            handler = new ZarinpalHandler(bridge, settings.MerchantId, settings.AppPackage, world, links);
        }
        return new VendorContorller(handler, ReferralManager.Reachability(online));
    }
}
