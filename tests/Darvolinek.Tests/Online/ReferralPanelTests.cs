/*
 * Plays the whole game in a GameHost and reaches the invitation, sharing and reward panels by
 * tapping, as a player would. Most tests put a code or a waiting reward into PlayerProfile, open
 * the panel with OpenInvite, then read the panel's fields, the clipboard, the toast and the calls
 * the host recorded. Only the first test has a client and a ScriptedPeer; the others build the
 * host without one, so a code appears only when the test stores it. The host owns the clock, so
 * waits are given in game seconds.
 */
using System.Text;
using System.Threading;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Device;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Referral;
using Darvolinek.Game.Services;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Inventory;
using Darvolinek.Tests.Support;
using static Darvolinek.Tests.Online.OnlineDriver;

namespace Darvolinek.Tests.Online;

/// <summary>The invitation and reward panels in the real game, reached by touch, with the game's own referral
/// manager over a real client.</summary>
[Collection("Statics")]
public sealed class ReferralPanelTests
{
    private const string CODE = "K7Q2MZP";

    /// <summary>
    /// Both services point at one peer, which therefore has to tell requests apart by path.
    /// </summary>
    private static OnlineService Client(Uri address) =>
        new(new OnlineSettings { Backend = ServerAddress.Of(address), InviteCodes = ServerAddress.Of(address) });

    /// <summary>
    /// Finds the panel while it is closed as well; tests use it to see that ActiveSelf has turned
    /// false.
    /// </summary>
    private static InvideFriend Invite(GameHost host) => host.World.FindComponent<InvideFriend>()!;
    private static GetInvideCode Reward(GameHost host) => host.World.FindComponent<GetInvideCode>()!;
    /// <summary>
    /// Inside this class the method hides the type of the same name, so the toast's constants are
    /// reached as Game.Referral.Toast.
    /// </summary>
    private static Toast Toast(GameHost host) => host.World.FindComponent<Toast>()!;

    private static void OpenInvite(GameHost host)
    {
        host.TapWhenReady("SettingsButton");
        host.TapWhenReady("InviteButton");
        // Being active is only the start of opening; the extra half second lets the panel settle
        // before its alpha is compared exactly or its buttons are tapped.
        host.StepUntil(() => Invite(host).GameObject.ActiveInHierarchy, 2, "the invitation panel").Wait(0.5f);
    }

    /// <summary>
    /// Gathers the panel into one value so that a whole state is compared at once. The tests expect
    /// three: connecting or no internet, each at alpha 0.5 and shut to touch, and code shown at
    /// alpha 1 and open.
    /// </summary>
    private static (bool Connecting, bool NoInternet, bool Code, float Alpha, bool Interactable) State(InvideFriend panel) =>
        (panel._connecting!.ActiveSelf, panel._noInternet!.ActiveSelf, panel.myID!.Enabled, panel.canvasGroup!.Alpha, panel.canvasGroup.Interactable);

    [Fact]
    public async Task Without_a_code_the_panel_says_it_is_connecting_and_keeps_the_sharing_shut_until_the_code_arrives()
    {
        await using var peer = await ScriptedPeer.StartAsync();
        using var gate = new ManualResetEventSlim();
        peer.Answer = request =>
        {
            // Other paths are refused at once, so only the status request is held back by the
            // gate.
            if (request.Path != OnlineService.CHECK_PLAYER_INVITES_PATH) return (500, []);
            // Holding the reply keeps the connecting state up for as long as the test needs it.
            // The limit ends the wait even if a failed assertion means the gate is never set.
            gate.Wait(OnlineDriver.LIMIT);
            return (200, Encoding.UTF8.GetBytes($$"""{"success":true,"unique_id":"{{CODE}}","new_invites":0}"""));
        };
        using var host = new GameHost(online: Client(peer.Address), referrals: true);
        OpenInvite(host);
        var panel = Invite(host);
        Assert.Equal((true, false, false, 0.5f, false), State(panel));
        // Shutting the canvas group must also reach the buttons inside it, not only dim them.
        Assert.False(EventSystem.IsInteractable(host.Shown("TelegramButton")!));

        gate.Set();
        // The panel is not reopened here, so it has to take up the code by itself when the reply
        // arrives.
        StepUntil(host.World, () => panel.myID!.Enabled);
        Assert.Equal((false, false, true, 1f, true), State(panel));
        Assert.Equal(CODE, panel.myID!.Text); // as typed: Latin, left to right, not shaped
        // The start-up sync's request, answered late; opening the panel asked nothing more.
        Assert.Single(peer.Seen, r => r.Path == OnlineService.CHECK_PLAYER_INVITES_PATH);
    }

    [Fact]
    public void Offline_the_panel_says_there_is_no_connection_and_a_code_stored_earlier_still_shows_after_a_return()
    {
        using var host = new GameHost(referrals: true);
        OpenInvite(host);
        var panel = Invite(host);
        Assert.Equal((false, true, false, 0.5f, false), State(panel));

        PlayerProfile.SetReferralCode(CODE); // kept from an earlier run
        // Losing and regaining focus is what makes the open panel look at the stored code again,
        // and a stored code then outranks the missing connection.
        host.World.SendApplicationFocus(false);
        host.World.SendApplicationFocus(true);
        host.Wait(0.1f);
        Assert.Equal((false, false, true, 1f, true), State(panel));
        Assert.Equal(CODE, panel.myID!.Text);
    }

    [Fact]
    public void Each_sharing_button_copies_its_invitation_with_the_code_and_says_so()
    {
        using var host = new GameHost(referrals: true);
        PlayerProfile.SetReferralCode(CODE);
        OpenInvite(host);
        // The last value says whether a picture goes with the text: it does for the three chat
        // buttons, but not for mail or text message.
        var cases = new (string Button, string Text, string Note, bool Picture)[]
        {
            ("TelegramButton", Invitations.TelegramInvitation(CODE), NativeRefral.COPIED_TELEGRAM, true),
            ("WhatsAppButton", Invitations.Invitation(CODE), NativeRefral.COPIED_WHATSAPP, true),
            ("OtherButton", Invitations.Invitation(CODE), NativeRefral.COPIED, true),
            ("EmailButton", Invitations.EmailBody(CODE), NativeRefral.COPIED_EMAIL, false),
            ("SmsButton", Invitations.SmsBody(CODE), NativeRefral.COPIED_SMS, false),
        };
        var picture = Path.Combine(host.PicturesFolder, DesktopShare.FILE_NAME);
        foreach (var (button, text, note, withPicture) in cases)
        {
            // A picture left by the button before would make the File.Exists check below pass or
            // fail for the wrong reason.
            if (File.Exists(picture)) File.Delete(picture);
            host.TapWhenReady(button);
            Assert.Equal(text, host.Clipboard.Text);
            Assert.Contains(CODE, text);
            Assert.Contains(PopUpCanvas.STORE_PAGE_URL, text);
            // The invitation's picture is saved where the player finds it, and the note says where.
            var expected = withPicture ? note + "\n" + string.Format(NativeRefral.PICTURE_SAVED, new Uri(picture).AbsoluteUri) : note;
            Assert.Equal(expected, Toast(host).Message);
            // The label is checked besides the message, so a note that is stored but not displayed
            // fails.
            Assert.Equal(expected, Toast(host).text!.Text);
            Assert.Equal(withPicture, File.Exists(picture));
        }
        // One opening and five shares leave a single call of this kind, so sharing itself must not
        // add more.
        Assert.Equal(["OnInvideFriendClicked FreeCoinPanel"], host.Sdks.Calls.Where(c => c.StartsWith("OnInvideFriend", StringComparison.Ordinal)));
        // The telegram text alone puts a space before the colon.
        Assert.Contains("دانلود رایگان از گوگل پلی :\n ", Invitations.TelegramInvitation(CODE));

        // The note goes by itself, and takes no touch while it shows.
        host.Wait(Game.Referral.Toast.SHOW_TIME + 2 * Game.Referral.Toast.FADE_TIME + 0.2f);
        // The wait covers the showing time, two fades and 0.2 seconds to spare.
        Assert.False(Toast(host).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_mail_is_offered_to_the_system_with_the_body_percent_encoded_and_a_text_message_only_copied()
    {
        using var host = new GameHost(referrals: true);
        // The ampersand, equals sign and space would split or break the mail address if the code
        // went into it unencoded.
        PlayerProfile.SetReferralCode("A&B=C 1");
        OpenInvite(host);
        host.TapWhenReady("EmailButton");

        const string start = "mailto:?subject=Darvolinek&body=";
        // Single also proves that one tap opens one address; the slice then drops the recorder's
        // own prefix.
        var address = Assert.Single(host.Flows.Calls, c => c.StartsWith("open ", StringComparison.Ordinal))["open ".Length..];
        Assert.StartsWith(start, address);
        var body = address[start.Length..];
        // The last pattern rejects characters beyond printable ASCII, so the Persian text must be
        // percent-encoded too.
        Assert.DoesNotContain(body, c => c is '\n' or ' ' or '&' or '=' or '?' or > '~');
        Assert.True(Uri.TryCreate(address, UriKind.Absolute, out _));
        // Decoding the body gives back exactly what was copied, so the mail and the clipboard
        // carry the same invitation.
        Assert.Equal(host.Clipboard.Text, Uri.UnescapeDataString(body));

        // A desktop has no handler for sms: addresses, so nothing is opened and the player is told the text waits on
        // the clipboard.
        host.Flows.Calls.Clear();
        host.TapWhenReady("SmsButton");
        Assert.DoesNotContain(host.Flows.Calls, c => c.StartsWith("open ", StringComparison.Ordinal));
        Assert.Equal(Invitations.SmsBody("A&B=C 1"), host.Clipboard.Text);
        Assert.Equal(NativeRefral.COPIED_SMS, Toast(host).Message);
    }

    [Fact]
    public void A_clipboard_that_fails_is_told_to_the_player_and_logged_in_one_line()
    {
        using var host = new GameHost(referrals: true);
        host.Clipboard.Fails = true;
        PlayerProfile.SetReferralCode(CODE);
        OpenInvite(host);
        host.TapWhenReady("OtherButton");

        Assert.Equal(NativeRefral.COPY_FAILED, Toast(host).Message);
        // Single fails if one tap logs the failure twice.
        var line = Assert.Single(ErrorLog.Recent, e => e.Message.StartsWith(NativeRefral.COPY_FAILED_LOG, StringComparison.Ordinal));
        Assert.Contains("xsel", line.Message);
        Assert.Null(host.Clipboard.Text);
    }

    /// <summary>
    /// Without a remote value each friend is worth 120, so 2 waiting pay 240 and 1 pays 120. A
    /// remote 150 replaces that figure, and 2 friends pay 300.
    /// </summary>
    [Theory]
    [InlineData(2, null, 240)]
    [InlineData(2, 150, 300)]
    [InlineData(1, null, 120)]
    public void Collecting_pays_every_friend_waiting_at_the_reward_per_friend_and_leaves_the_panel_empty(int waiting, int? remote, int paid)
    {
        using var host = new GameHost(referrals: true);
        // A null case leaves the host's own remote config in place, which is how the default
        // amount gets tested.
        if (remote != null) host.Manager.RemoteConfig = new FakeRemoteConfig { FriendsReward = remote };
        PlayerProfile.SetReferralCode(CODE);
        PlayerProfile.CachReferralReward(waiting);
        var coins = host.Purse.Coins;
        OpenInvite(host);
        host.TapWhenReady("RewardButton").Wait(0.5f);

        var reward = Reward(host);
        Assert.True(reward.WithReward!.ActiveSelf);
        Assert.False(reward.WithOutReward!.ActiveSelf);
        // This label holds the total for all waiting friends, unlike _rewardCoinLable further
        // down, which holds the amount for one.
        Assert.Equal(PersianNumber.Of(paid), reward._earnCoinLable!.Text);
        Assert.Equal(CPersianConverter.ToPersian($"{paid} سکه"), reward.Coins!.Text);
        Assert.Equal(CPersianConverter.ToPersian($"درود، {waiting} نفر با کد دعوتت\nوارد بازی شده!! الوعده وفا... !!"), reward.Infos!.Text);
        host.TapWhenReady("ConsumeButton");

        Assert.Equal(coins + paid, host.Purse.Coins);
        Assert.Equal(0, PlayerProfile.ReferralReward);
        // The two halves of the panel must change places as soon as the reward is taken, without
        // closing and reopening.
        Assert.Equal((false, true), (reward.WithReward.ActiveSelf, reward.WithOutReward.ActiveSelf));
        // The total divided by the friends gives the rate again: 300 / 2 is 150, and 240 / 2 is
        // 120.
        Assert.Equal(PersianNumber.Of(paid / waiting), reward._rewardCoinLable!.Text);
        Assert.False(Invite(host).RewardButton!.ActiveSelf); // the panel under it no longer offers the reward
    }

    [Fact]
    public void The_exit_dialog_s_invitation_opens_over_a_level_and_the_wheel_takes_no_word_under_it()
    {
        using var host = new GameHost(referrals: true);
        // A level with a board and its own menu is needed, so the host is first taken through the
        // opening lesson.
        host.StartNewPlayer().FinishFirstLesson();
        host.TapWhenReady("MenuButton");
        host.TapWhenReady("ExitButton");
        host.TapWhenReady("InviteButton");
        // Waiting for the exit dialog to go as well shows that the invitation replaces it rather
        // than lying over it.
        host.StepUntil(() => Invite(host).GameObject.ActiveInHierarchy && !host.IsShown("ExitPanel"), 2, "the invitation in the exit dialog's place");

        // Spelling a row that is still hidden would reveal it if the touches got through to the
        // wheel, so isShown staying false shows they were held off.
        var row = host.Board.lines.First(r => !r.isShown);
        host.Touch.Spell(row.View);
        host.Wait(0.5f);
        Assert.False(row.isShown);

        // The back key closes the window on top first: the invitation, then the menu under it.
        host.Back().Wait(0.6f);
        // A single back press must close only the invitation; the level's menu has to survive it.
        Assert.False(Invite(host).GameObject.ActiveSelf);
        Assert.True(host.IsShown("InternalMenu"));
    }

    [Fact]
    public void Over_the_settings_the_back_key_closes_the_invitation_and_leaves_the_settings_open()
    {
        using var host = new GameHost(referrals: true);
        OpenInvite(host);
        // One press and time for the closing to end; a press that also reached the settings would
        // hide "More" and fail the last check.
        host.Back().Wait(0.6f);
        Assert.False(Invite(host).GameObject.ActiveSelf);
        Assert.True(host.IsShown("More"));
    }
}
