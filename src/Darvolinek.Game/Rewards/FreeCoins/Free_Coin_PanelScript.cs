using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Rewards.FreeCoins;

/// <summary>
/// The ways to earn coins without paying: a one-time gift each for opening the game's Telegram channel and its
/// Instagram page (paid on the tap, before the page opens), inviting friends, rating the game, and the shop's
/// video.
/// </summary>
public sealed class Free_Coin_PanelScript : Component
{
    public const string TELEGRAM_KEY = "OnClick_TelegramDA";
    public const string INSTAGRAM_KEY = "OnClick_InstagramDA";
    /// <summary>What a gift's key holds once it is paid; only its presence counts.</summary>
    public const string RECEIVED = "resived";
    /// <summary>Present once an invitation has been rewarded.</summary>
    public const string INVITED_KEY = "InvideFriend";
    /// <summary>1 once the shuffle lesson has shown the shop.</summary>
    public const string SHOP_UNLOCKED_KEY = "shopUnlocked";

    public const int INVITE_REWARD = 120, SHOP_AD_REWARD = 45, TELEGRAM_REWARD = 60, INSTAGRAM_REWARD = 60;

    public static Free_Coin_PanelScript? instance { get; private set; }

    public GameServices Services { get; set; } = null!;
    public GameObject? InvideFriendGO { get; set; }
    public Button? AdVideo { get; set; }
    public Label? _videoAdCoinText { get; set; }
    public Label? TelegramDA { get; set; }
    public Label? InstagramDA { get; set; }
    public Label? InvideFriendText { get; set; }
    public GameObject? TelegramTick { get; set; }
    public GameObject? TelegramNumber { get; set; }
    public GameObject? InstagramTick { get; set; }
    public GameObject? InstagramNumber { get; set; }
    public GameObject? InvideFriendTick { get; set; }
    public GameObject? InvideFriendNumber { get; set; }
    public GameObject? VideoAnimation { get; set; }
    public ParticleEmitter? TelegramParticle { get; set; }
    public ParticleEmitter? InstagramParticle { get; set; }

    /// <summary>Whether the shop's video can be watched now (no cool-down running).</summary>
    public Func<bool> IsShopVideoAvailable { get; set; } = () => false;

    public int _inviteReward => Services.RemoteConfig.GetFriendsReward() ?? INVITE_REWARD;
    public int _telegramReward => Services.RemoteConfig.GetTelegramReward() ?? TELEGRAM_REWARD;
    public int _intagramReward => Services.RemoteConfig.GetInstagramReward() ?? INSTAGRAM_REWARD;
    public int _videoReward => Services.RemoteConfig.GetShopAdReward() ?? SHOP_AD_REWARD;

    /// <summary>The game's Telegram channel and Instagram page (build settings).</summary>
    public static string TelegramAddress => BuildSettings.TelegramChannelAddress;
    public static string InstagramAddress => BuildSettings.InstagramPageAddress;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        var unlocked = PlayerPrefs.GetInt(SHOP_UNLOCKED_KEY, 0) == 1;
        if (AdVideo != null)
        {
            AdVideo.Interactable = unlocked;
            if (AdVideo.GameObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = unlocked ? 1 : 0.4f;
        }
        RewardUpdate();
    }

    /// <summary>Shows each channel's amount, or its tick once its gift is taken.</summary>
    public void RewardUpdate()
    {
        if (InvideFriendText != null) InvideFriendText.Text = PersianNumber.Of(_inviteReward);
        if (_videoAdCoinText != null) _videoAdCoinText.Text = PersianNumber.Of(_videoReward);
        VideoAnimation?.SetActive(IsShopVideoAvailable());
        var invited = PlayerPrefs.HasKey(INVITED_KEY);
        InvideFriendTick?.SetActive(invited);
        InvideFriendNumber?.SetActive(!invited);
        Show(TELEGRAM_KEY, TelegramDA, TelegramTick, TelegramNumber, _telegramReward);
        Show(INSTAGRAM_KEY, InstagramDA, InstagramTick, InstagramNumber, _intagramReward);
    }

    /// <summary>The Telegram channel: its gift once, and the channel every time.</summary>
    public void OnClick_TelegramDA() =>
        Gift(TELEGRAM_KEY, _telegramReward, "telegram", "Telegram", TelegramDA, TelegramTick, TelegramNumber, TelegramParticle, TelegramAddress);

    /// <summary>The Instagram page: its gift once, and the page every time.</summary>
    public void OnClick_InstagramDA() =>
        Gift(INSTAGRAM_KEY, _intagramReward, "instagram", "Instagram", InstagramDA, InstagramTick, InstagramNumber, InstagramParticle, InstagramAddress);

    /// <summary>Goes on to the invitation panel.</summary>
    public void InvideFriend()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        if (InvideFriendGO == null) return;
        GameObject.SetActive(false);
        InvideFriendGO.SetActive(true);
    }

    /// <summary>Rating: the game's page in the store.</summary>
    public void OnClick_RoteUS()
    {
        Services.Analytics.OnFreeCoinsButtonClicked("Rate");
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        Services.Links.Open(BuildSettings.StorePageAddress);
    }

    /// <summary>The shop's video, which the shop plays.</summary>
    public void SetShopaction()
    {
        if (AdVideo is { Interactable: false }) return;
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        Services.Analytics.OnFreeCoinsButtonClicked("Video");
        Services.Shop.OpenShop();
    }

    private void Gift(string key, int amount, string source, string button, Label? label, GameObject? tick, GameObject? number,
        ParticleEmitter? particle, string address)
    {
        if (PlayerPrefs.HasKey(key))
        {
            SoundEffect.Instance?.Play(SoundEffectType.Button);
        }
        else
        {
            // The coins and the mark that they were given reach the disk together: never paid twice, never lost.
            PlayerPrefs.Batch(() =>
            {
                if (Services.Manager != null) Services.Manager.IncreaseCoin(amount);
                else PlayerProfile.AddCoin(amount);
                PlayerPrefs.SetString(key, RECEIVED);
            });
            Services.Analytics.FreeCoinReward(amount, source);
            SoundEffect.Instance?.Play(SoundEffectType.Reward);
            particle?.Burst(18);
            ErrorLog.Info($"free coins: {amount} for {source}");
        }
        if (label != null) label.Text = "";
        tick?.SetActive(true);
        number?.SetActive(false);
        Services.Links.Open(address);
        Services.Analytics.OnFreeCoinsButtonClicked(button);
    }

    private static void Show(string key, Label? label, GameObject? tick, GameObject? number, int amount)
    {
        var taken = PlayerPrefs.HasKey(key);
        if (label != null) label.Text = taken ? "" : PersianNumber.Of(amount);
        tick?.SetActive(taken);
        number?.SetActive(!taken);
    }

    public static void ResetStatic() => instance = null;
}
