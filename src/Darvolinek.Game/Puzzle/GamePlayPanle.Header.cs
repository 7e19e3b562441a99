using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Puzzle;

/// <summary>The header's buttons: the plus beside the coins (the shop, once it is open to the player) and asking
/// a friend for help; and the message a hint shows when coins are short.</summary>
public sealed partial class GamePlayPanle
{
    /// <summary>Players from this level-pass number on see the friend-help button.</summary>
    public const int HELP_BUTTON_FROM_LEVEL_PASS = 15;
    /// <summary>Opacity of the shop button while the shop is closed to the player.</summary>
    public const float SHOP_LOCKED_ALPHA = 0.5f;
    /// <summary>What a hint says when coins are short; its button leads to the shop.</summary>
    public const string MORE_COIN_NEED = "سکه‌ی کافی نداری! از فروشگاه سکه بگیر.";

    /// <summary>The friend-help button.</summary>
    public Button? helpButton { get; set; }
    /// <summary>The plus beside the coins.</summary>
    public Button? ShopButton { get; set; }
    /// <summary>Whether friend help may take a screenshot now: only while the level has not been won.</summary>
    public bool CanCapture { get; private set; }

    private GameServices Services => GameServices.Of(World);

    /// <summary>Shows the header for a level: the help button from the level-pass number on (usable while the
    /// level is not won), the shop button usable once the shop is open to the player.</summary>
    public void SetUpHeader(Levels level, int levelPass)
    {
        CanCapture = !level.GetWin();
        if (helpButton != null)
        {
            helpButton.GameObject.SetActive(levelPass >= HELP_BUTTON_FROM_LEVEL_PASS);
            helpButton.Interactable = CanCapture;
        }
        SetShopUsable(PlayerPrefs.GetInt(MainMenuPanel.SHOP_UNLOCKED_KEY, 0) == 1, 0);
    }

    /// <summary>The shop opens to the player: the plus becomes usable.</summary>
    public void ShopUnlock() => SetShopUsable(true, 0.1f);

    private void SetShopUsable(bool usable, float seconds)
    {
        if (ShopButton == null) return;
        ShopButton.Interactable = usable;
        var alpha = usable ? 1 : SHOP_LOCKED_ALPHA;
        if (ShopButton.GetComponent<Image>() is not { } image) return;
        if (seconds <= 0) image.Alpha = alpha;
        else image.FadeTo(alpha, seconds);
    }

    /// <summary>The plus beside the coins: straight to the shop.</summary>
    public void OpenShopForce()
    {
        Services.Analytics.OnShopClicked("PlusButton:HUD:Touched");
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        Services.Shop.OpenShop();
    }

    /// <summary>A hint found the coins short: the message, whose button leads to the shop.</summary>
    public void OpenShop()
    {
        if (PopUpManager.Instance is { } popUps) popUps.SetupPopUp(MORE_COIN_NEED, Services.Shop.OpenShop, null, EPopUpType.Action);
        else Services.Shop.OpenShop();
    }

    /// <summary>The friend-help button.</summary>
    public void HelpButtonClicked()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        if (!CanCapture || !Services.RewardGames.CanTakeScreenshot) return;
        Services.Analytics.OnFriendHelpClicked("HUD");
        Services.RewardGames.StartFriendHelp();
    }
}
