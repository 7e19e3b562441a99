using Darvolinek.Game.Presentation;
using Darvolinek.Game.Services;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Shop;

/// <summary>A player short of coins for a hint goes through the message to the shop, buys a pack, and comes back
/// to buy the hint.</summary>
[Collection("Statics")]
public class ShopJourneyTests
{
    [Fact]
    public void Coins_short_for_a_hint_lead_to_the_shop_where_a_granted_pack_pays_for_the_hint()
    {
        using var host = new GameHost(shop: true);
        host.ResumeAt(host.Level(10)).Wait(1f);
        var price = host.Board._yLanternCost;
        host.SetPurse(price - 1, 0, 0);

        host.TapWhenReady("FirstHint").Wait(0.3f);
        Assert.All(host.Board.lines, r => Assert.Equal(0, r.HintCount));
        host.TapWhenReady("OkButton");
        host.StepUntil(() => host.IsShown("ShopPanel"), 2, "the shop");
        if (host.IsShown("Shoptutorial")) host.TapWhenReady("Shoptutorial");

        host.TapWhenReady("NormalOFerButton").TapWhenReady("ShopPack2Button");
        Assert.Contains("OnShopPackClicked ShopUnlimitedPack1", host.Sdks.Calls);
        Assert.True(host.Wait(0.2f).IsShown("NoInternetMessage")); // no connection: the vendor sells nothing, the shop stays
        Assert.True(host.IsShown("ShopPanel"));
        // The store took the payment: the vendor hands the grant to the game manager.
        host.Manager.OnPurhcaseDone("ShopPack2", [700]);
        host.Wait(1.5f);
        Assert.Equal(price - 1 + 700, host.Purse.Coins);
        Assert.Contains("ShopAddCoin 700 unlimitedshop", host.Sdks.Calls);

        host.TapWhenReady("ShopBackButton");
        host.StepUntil(() => !host.IsShown("ShopPanel"), 2, "the shop to close");
        host.TapWhenReady("FirstHint").Wait(0.3f);
        Assert.Equal(1, host.Board.lines.Sum(r => r.HintCount));
        Assert.Equal(700 - 1, host.Purse.Coins);
        host.StepUntil(() => host.Screen.ShownCoins == Darvolinek.Game.Text.PersianNumber.Of(699), 5, "the header to count down to the balance");
    }
}
