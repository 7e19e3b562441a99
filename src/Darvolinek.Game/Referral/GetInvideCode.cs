using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Referral;

/// <summary>
/// The reward panel: the coins waiting for the friends who came with the player's code, paid out at once on
/// <see cref="Consume"/>; with nothing waiting it says what an invitation is worth.
/// </summary>
public sealed class GetInvideCode : Component
{
    /// <summary>Coins per friend unless the back end's "friends_reward" says otherwise.</summary>
    public const int GIFT_COIN = 120;

    /// <summary>"Hello, {0} friends came into the game with your code!! A promise kept... !!", in two lines.</summary>
    public const string INFOS = "درود، {0} نفر با کد دعوتت\nوارد بازی شده!! الوعده وفا... !!";
    /// <summary>"{0} coins".</summary>
    public const string COINS = "{0} سکه";

    /// <summary>Coins per accepted invitation.</summary>
    public int GiftCoin { get; set; } = GIFT_COIN;
    /// <summary>Shown while friends' coins wait.</summary>
    public GameObject? WithReward { get; set; }
    /// <summary>Shown while nothing waits.</summary>
    public GameObject? WithOutReward { get; set; }
    public Label? Infos { get; set; }
    public Label? Coins { get; set; }
    /// <summary>The coins waiting, as a number.</summary>
    public Label? _earnCoinLable { get; set; }
    /// <summary>The coins one friend is worth, as a number.</summary>
    public Label? _rewardCoinLable { get; set; }

    /// <summary>Raised after a payout.</summary>
    public event Action? Consumed;

    private GameServices Services => GameServices.Of(World);

    protected override void OnEnable() => Refresh();

    /// <summary>Reads the reward per friend and the friends waiting, and shows the matching group.</summary>
    public void Refresh()
    {
        if (Services.RemoteConfig.GetFriendsReward() is { } remote) GiftCoin = remote;
        var n = PlayerProfile.ReferralReward;
        WithReward?.SetActive(n > 0);
        WithOutReward?.SetActive(n <= 0);
        var coins = Math.Max(0, (int)n) * GiftCoin;
        if (Infos != null) Infos.Text = CPersianConverter.ToPersian(string.Format(INFOS, n));
        if (Coins != null) Coins.Text = CPersianConverter.ToPersian(string.Format(COINS, coins));
        if (_earnCoinLable != null) _earnCoinLable.Text = PersianNumber.Of(coins);
        if (_rewardCoinLable != null) _rewardCoinLable.Text = PersianNumber.Of(GiftCoin);
    }

    /// <summary>Pays every friend waiting at <see cref="GiftCoin"/> each and clears them; nothing waiting pays
    /// nothing.</summary>
    public void Consume()
    {
        var n = PlayerProfile.ReferralReward;
        if (n <= 0) return;
        var coins = n * GiftCoin;
        Services.Analytics.FreeCoinReward(coins, "share");
        PlayerProfile.AddCoin(coins);
        PlayerProfile.ConsumeReferralReward();
        SoundEffect.Instance?.Play(SoundEffectType.RewardPack);
        WithReward?.SetActive(false);
        WithOutReward?.SetActive(true);
        if (_rewardCoinLable != null) _rewardCoinLable.Text = PersianNumber.Of(GiftCoin);
        Consumed?.Invoke();
    }
}
