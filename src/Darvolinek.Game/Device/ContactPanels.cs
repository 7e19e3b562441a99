using System.Globalization;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle.Tutorials;
using Darvolinek.Game.Referral;

namespace Darvolinek.Game.Device;

/// <summary>The mail to the makers: the game's version in the subject, and in the body how far the player is and
/// for how many days they have played, so that a reply can start from there.</summary>
public static class ContactMail
{
    /// <summary>The subject before the version.</summary>
    public const string SUBJECT = " Darvolinek ";
    /// <summary>The body: levels passed and whole days since the first lesson.</summary>
    public const string BODY = "level : {0} Days : {1}";

    /// <summary>The mail's address for <paramref name="to"/>, subject and body percent-encoded.</summary>
    public static string Address(string to, int levelsPassed, int days) =>
        "mailto:" + to + "?subject=" + Uri.EscapeDataString(SUBJECT + Application.Version) +
        "&body=" + Uri.EscapeDataString(string.Format(CultureInfo.InvariantCulture, BODY, levelsPassed, days));

    /// <summary>Whole days from the first lesson ("GameStartTime") to <paramref name="now"/>; 0 when it is missing or
    /// unreadable.</summary>
    public static int DaysPlayed(DateTime now)
    {
        var text = PlayerPrefs.GetString(GamePlayTutorial.GAME_START_TIME_KEY, "");
        if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var start)) start = now;
        return Math.Max(0, (now - start).Days);
    }
}

/// <summary>What the contact panels share: each button opens an address in the system's handler; one that cannot
/// be opened is copied for the player, who is told so.</summary>
public abstract class ContactPanel : Component
{
    /// <summary>Said when an address could not be opened ({0}: the address).</summary>
    public const string NOT_OPENED = "باز نشد؛ نشانی کپی شد:\n{0}";

    /// <summary>The Telegram group.</summary>
    public string TelegramChanal { get; set; } = BuildSettings.TelegramGroupAddress;
    /// <summary>The Instagram page.</summary>
    public string Instagram { get; set; } = BuildSettings.InstagramPageAddress;
    /// <summary>The Facebook page.</summary>
    public string Facebook { get; set; } = BuildSettings.FacebookPageAddress;
    /// <summary>The Twitter page.</summary>
    public string Tweeter { get; set; } = BuildSettings.TwitterPageAddress;
    /// <summary>The web site.</summary>
    public string Web { get; set; } = BuildSettings.WebSiteAddress;
    /// <summary>The mail address.</summary>
    public abstract string Mail { get; set; }

    protected GameServices Services => GameServices.Of(World);

    protected abstract void Click();

    public void OnClick_TelegramChanal() => ClickAndOpen(TelegramChanal);
    public void OnClick_Instagram() => ClickAndOpen(Instagram);
    public void OnClick_Facebook() => ClickAndOpen(Facebook);
    public void OnClick_Tweeter() => ClickAndOpen(Tweeter);

    public void OnClick_Mail()
    {
        var manager = Services.Manager;
        ClickAndOpen(ContactMail.Address(Mail, manager?.LevelPass ?? Inventory.PlayerProfile.LevelPassIndex,
            ContactMail.DaysPlayed(Services.Clock.Now)));
    }

    protected void ClickAndOpen(string address)
    {
        Click();
        if (Services.Links.Open(address)) return;
        var shown = address.StartsWith("mailto:", StringComparison.Ordinal) ? Mail : address;
        try
        {
            Services.Clipboard.SetText(shown);
        }
        catch (Exception ex)
        {
            ErrorLog.Warning($"{shown} could not be copied either: {ex.Message.Replace('\n', ' ')}");
        }
        World.FindComponent<Toast>()?.Show(string.Format(CultureInfo.InvariantCulture, NOT_OPENED, shown));
    }
}

/// <summary>The support panel: the game's channels, a Telegram support account, and a mail to support with the
/// player's progress in it. Its web button only clicks.</summary>
public sealed class Support : ContactPanel
{
    /// <summary>The Telegram support account.</summary>
    public string Telegram { get; set; } = BuildSettings.SupportTelegramAddress;
    /// <inheritdoc />
    public override string Mail { get; set; } = BuildSettings.SupportMailAddress;

    // The support panel asks the setting itself before it clicks.
    protected override void Click()
    {
        if (SoundSettings.Effect) SoundEffect.Instance?.Play(SoundEffectType.Button);
    }

    public void OnClick_Telegram() => ClickAndOpen(Telegram);

    public void OnClick_Web() => Click();
}

/// <summary>The contact-us panel: the game's channels, its web site, and a mail to the makers with the player's
/// progress in it.</summary>
public sealed class ContactWithUS : ContactPanel
{
    /// <inheritdoc />
    public override string Mail { get; set; } = BuildSettings.ContactMailAddress;

    protected override void Click() => SoundEffect.Instance?.Play(SoundEffectType.Button);

    public void OnClick_Web() => ClickAndOpen(Web);
}
