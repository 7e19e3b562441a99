using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Referral;

/// <summary>
/// The invitation panel: the player's own code, large, and the ways to send it. Until the back end has given a
/// code the panel says it is getting one (or that there is no connection) and the sharing buttons are dimmed
/// and take no touch; the code shows as soon as it arrives, and again whenever the game comes back to the front.
/// A pending reward for friends who came is offered from here too.
/// </summary>
public sealed class InvideFriend : Component
{
    /// <summary>The player's code.</summary>
    public Label? myID { get; set; }
    /// <summary>Shown while there is no code and no network.</summary>
    public GameObject? _noInternet { get; set; }
    /// <summary>Shown while there is no code yet but a network.</summary>
    public GameObject? _connecting { get; set; }
    /// <summary>Over the sharing buttons.</summary>
    public CanvasGroup? canvasGroup { get; set; }
    /// <summary>Before the store address in a text message.</summary>
    public string _linkSms { get; private set; } = "";
    /// <summary>Before the store address in a mail.</summary>
    public string _linkEmail { get; private set; } = "";

    /// <summary>The way to the reward panel, shown while friends' coins wait to be collected.</summary>
    public GameObject? RewardButton { get; set; }
    /// <summary>In the reward button's place while nothing waits: what each friend is worth.</summary>
    public Label? RewardHint { get; set; }
    /// <summary>The reward panel it opens.</summary>
    public GameObject? RewardPanel { get; set; }
    /// <summary>How invitations leave the game.</summary>
    public NativeRefral? Native { get; set; }
    /// <summary>Whether the back end can be reached now.</summary>
    public Func<bool> IsReachable { get; set; } = () => false;

    private IReferralManager Referrals => GameServices.Of(World).ReferralManager;

    protected override void Awake()
    {
        // The reward callback too: the panel offers a reward that arrives while it is open.
        Referrals.Initialization(_ => Refresh(), _ => Refresh());
        _linkSms = Invitations.LINK_SMS + Invitations.StoreAddress;
        _linkEmail = Invitations.LINK_EMAIL + Invitations.StoreAddress;
    }

    protected override void OnEnable()
    {
        Refresh();
        // Without a code, ask now rather than at the next return to the menu; the manager keeps its own pace.
        if (PlayerProfile.ReferralCode.Length == 0) Referrals.TryToSyncReferral();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && GameObject.ActiveInHierarchy) Refresh();
    }

    /// <summary>Shows the code and opens the sharing buttons, or says why there is no code yet.</summary>
    public void Refresh()
    {
        _noInternet?.SetActive(false);
        _connecting?.SetActive(false);
        var code = PlayerProfile.ReferralCode;
        var hasCode = code.Length > 0;
        if (!hasCode)
        {
            if (IsReachable()) _connecting?.SetActive(true);
            else _noInternet?.SetActive(true);
        }
        if (myID != null)
        {
            myID.Enabled = hasCode;
            // The code is Latin letters and digits, read left to right as typed: it is not shaped.
            myID.Text = code;
        }
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = hasCode ? 1 : 0.5f;
            canvasGroup.Interactable = hasCode;
        }
        var waiting = PlayerProfile.ReferralReward > 0;
        RewardButton?.SetActive(waiting);
        if (RewardHint != null)
        {
            RewardHint.GameObject.SetActive(!waiting);
            var gift = GameServices.Of(World).RemoteConfig.GetFriendsReward() ?? GetInvideCode.GIFT_COIN;
            RewardHint.Text = CPersianConverter.ToPersian(string.Format(REWARD_HINT, gift));
        }
    }

    /// <summary>"For every friend who comes with your code you get {0} coins."</summary>
    public const string REWARD_HINT = "برای هر دوستی که با کد تو بیاید {0} سکه می‌گیری.";

    public void InvideFriendWithOther()
    {
        Click();
        Native?.InviteFriend("FreeCoinPanel");
    }

    public void InvideFriendEmail()
    {
        Click();
        Native?.InviteByEmail(PlayerProfile.ReferralCode);
    }

    public void InvideFriendSMS()
    {
        Click();
        Native?.InviteBySms(PlayerProfile.ReferralCode);
    }

    public void InvideFriendWithTelegram()
    {
        Click();
        Native?.InviteFriendTelegram(PlayerProfile.ReferralCode);
    }

    public void InvideFriendWithWhatsUp()
    {
        Click();
        Native?.InviteFriendWhatsUp(PlayerProfile.ReferralCode);
    }

    /// <summary>Opens the reward panel over this one.</summary>
    public void OpenReward()
    {
        Click();
        RewardPanel?.SetActive(true);
    }

    private static void Click() => SoundEffect.Instance?.Play(SoundEffectType.Button);
}
