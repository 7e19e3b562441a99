using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.Timeline;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Story.Cinematic;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Story.Cinematic;

/// <summary>The opening as a new player meets it: the splash, the welcome screen and its invitation code, the
/// cinematic, and what a first start ends with.</summary>
[Collection("Statics")]
public sealed class OpeningTests
{
    private static readonly (int Coins, int FirstHints, int SecondHints) StartingInventory =
        (GameManager.INITIAL_COINS, GameManager.INITIAL_FIRST_HELPS, GameManager.INITIAL_SECOND_HELPS);

    /// <summary>A referral manager that answers every code at once: accepted, or refused with a status.</summary>
    private sealed class AnsweringReferrals(long? refusal) : IReferralManager
    {
        public List<string> Codes { get; } = new();
        public void Initialization(Action<int>? onRewardReceived, Action<string>? onReferralCodeReceived) { }
        public void TryToSyncReferral() { }
        public void InviteFriend(string text) { }
        public void PromotePlayer(string playerCode, Action<string>? onSuccess, Action<long>? onFailed)
        {
            Codes.Add(playerCode);
            if (refusal is { } status) onFailed?.Invoke(status);
            else onSuccess?.Invoke("{\"success\":true}");
        }
    }

    private static InitialCinematicHandler Film(GameHost host) => host.World.FindComponent<InitialCinematicHandler>()!;

    private static TimelinePlayer Sequence(GameHost host, string name) =>
        host.World.FindObject(name)!.GetComponent<TimelinePlayer>()!;

    private static void WaitFor(GameHost host, string sequence) =>
        host.StepUntil(() => Sequence(host, sequence) is { IsPlaying: true, GameObject.ActiveInHierarchy: true }, 90, sequence);

    // A tap in the middle of the screen, as a player taps the film.
    private static void TapScreen(GameHost host) => host.Touch.TapOn(host.World.FindObject("InitialCinematic")!);

    private static GameHost AtWelcome(GameHost host)
    {
        host.StepUntil(() => host.IsShown("OkButton"), 8, "the welcome screen after the splash");
        return host;
    }

    private static void TypeCode(GameHost host, string code)
    {
        host.TapWhenReady("CodeBox");
        for (var i = 0; i < 30; i++) host.Touch.PressKey(Key.Backspace);
        host.Touch.Type(code);
    }

    [Theory]
    [InlineData("first")]
    [InlineData("second")]
    public void Each_narration_is_a_clip_of_its_text_long_enough_to_be_heard_and_short_enough_for_its_sequences(string name)
    {
        Assert.False(string.IsNullOrWhiteSpace(File.ReadAllText(TestContent.PathOf($"cinematic/{name}.txt"))));
        var clip = OggFile.Load(TestContent.PathOf($"cinematic/{name}.ogg"));
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 20f, 42f);
        // The first plays under the splash and the credits: it fills them, and what outlasts them is no more than
        // the clip's closing music. The narrative lasts as long as the second.
        using var host = new GameHost();
        var film = Film(host);
        var span = name == "first"
            ? Sequence(host, "SplashCinematic").Duration + Sequence(host, "CreditsCinematic").Duration + 1
            : Sequence(host, "GrandmaNarrativeCinematic").Duration;
        Assert.InRange(clip.Length - span, -3.0, 2.0);
        Assert.Equal(clip.Length, (name == "first" ? film._firstPelanAudio : film._secondPelanAudio)!.Length);
    }

    [Fact]
    public void The_splash_ignores_the_back_key_and_a_tap_cuts_it_short()
    {
        using var host = new GameHost(opening: true);
        host.Back().Wait(0.3f);
        Assert.True(host.IsShown("VideoSplash"));
        Assert.False(host.IsShown("ExitPanel"));
        host.Touch.TapOn(host.World.FindObject("VideoSplash")!);
        // Its fade, then the welcome screen: well before the 2.6 s the mark would have taken.
        host.StepUntil(() => host.IsShown("OkButton"), 1.2f, "the welcome screen after a tap on the splash");
        Assert.False(host.IsShown("StartButton"));
    }

    [Theory]
    [InlineData(404, "InvalidCode")]
    [InlineData(403, "InvalidCode")]
    [InlineData(417, "NoInternet")]
    [InlineData(500, "ServerErorr")]
    public void A_refused_code_plays_its_message_and_leaves_the_screen_open_for_another_try(long status, string message)
    {
        using var host = AtWelcome(new GameHost(opening: true));
        var referrals = new AnsweringReferrals(status);
        host.Services.ReferralManager = referrals;
        host.TapWhenReady("OkButton");

        host.TapWhenReady("SubmitButton"); // nothing typed yet
        Assert.True(host.IsShown("EnterYourCode"));
        Assert.Empty(referrals.Codes);

        TypeCode(host, "FRIEND7");
        host.TapWhenReady("SubmitButton").Wait(0.3f);
        Assert.Equal(["FRIEND7"], referrals.Codes);
        Assert.True(host.IsShown(message));
        Assert.All(new[] { "InvalidCode", "NoInternet", "ServerErorr", "EnterYourCode" }.Where(m => m != message), m => Assert.False(host.IsShown(m)));
        Assert.True(host.IsShown("SubmitButton"), "the screen stays for another try");
        Assert.False(PlayerPrefs.HasKey(MenuCanvas.WELLCOME_SEEN_KEY));
        Assert.Equal(0, host.Purse.Coins);
        Assert.False(Film(host).GameObject.ActiveSelf);

        // The message goes by itself; the back key returns to the question, and a second back does nothing more.
        host.Wait(3);
        Assert.False(host.IsShown(message));
        host.Back().Wait(0.2f);
        Assert.True(host.IsShown("OkButton"));
        host.Back().Wait(0.2f);
        Assert.True(host.IsShown("OkButton"));
        Assert.False(host.IsShown("ExitPanel"));
    }

    [Fact]
    public void While_a_code_is_being_checked_neither_a_second_submit_nor_the_back_key_does_anything()
    {
        using var host = AtWelcome(new GameHost(opening: true)); // the recorder never answers
        host.TapWhenReady("OkButton");
        TypeCode(host, "FRIEND7");
        host.TapWhenReady("SubmitButton").TapWhenReady("SubmitButton").Back().Wait(0.5f);
        host.TapWhenReady("BackButton").Wait(0.5f);
        Assert.Equal(1, host.Sdks.Count("promote FRIEND7"));
        Assert.True(host.IsShown("SubmitButton"));
        Assert.False(host.IsShown("OkButton"));
    }

    [Fact]
    public void A_player_who_quits_in_the_film_sees_the_credits_again_and_the_inventory_comes_at_the_end_with_the_invitation_coins()
    {
        using var host = AtWelcome(new GameHost(opening: true));
        host.Services.ReferralManager = new AnsweringReferrals(null);
        host.TapWhenReady("OkButton");
        TypeCode(host, "FRIEND7");
        host.TapWhenReady("SubmitButton");
        Assert.Equal(Wellcome.INVITATION_COINS, host.Purse.Coins);
        Assert.Contains($"FreeCoinReward {Wellcome.INVITATION_COINS} accseptshare", host.Sdks.Calls);
        Assert.Contains("OrganigUser", host.Sdks.Calls);

        // The back key does nothing while the film plays for the first time.
        WaitFor(host, "CreditsCinematic");
        host.Wait(4).Back().Wait(1);
        Assert.True(Sequence(host, "CreditsCinematic").IsPlaying);
        Assert.False(host.IsShown("ExitPanel"));
        Assert.False(host.IsShown("StartButton"));

        // Quit in the credits: the next start passes the welcome screen by, and the film starts over, credits
        // and narration included; the coins wait, and no starting inventory has come.
        host.Restart();
        WaitFor(host, "SplashCinematic");
        Assert.False(host.World.FindObject("Wellcome")!.ActiveSelf);
        Assert.Equal(0.9f, Film(host).Audio!.Volume, 3);
        Assert.True(Film(host).Audio!.IsPlaying, "the first narration plays again");
        WaitFor(host, "CreditsCinematic");
        Assert.Equal((Wellcome.INVITATION_COINS, 0, 0), host.Purse);

        // Watched through: the credits take turns on the two labels, line after line.
        var credits = host.World.FindComponent<CreditsHandler>()!;
        host.Wait(1.5f);
        Assert.Equal(CinematicBuilder.Team[0].GetFullContent(), credits._firstCast!.Text);
        host.StepUntil(() => credits._counter == 1, 6, "the second line");
        Assert.Equal(CinematicBuilder.Team[1].GetFullContent(), credits._secondCast!.Text);
        WaitFor(host, "LogoMotionCinematic");
        Assert.Equal(CinematicBuilder.Team.Count - 1, credits._counter);
        Assert.Equal((Wellcome.INVITATION_COINS, 0, 0), host.Purse);
        Assert.False(PlayerPrefs.HasKey(MenuCanvas.CAST_KEY));

        // The film's end: the starting inventory on top of the invitation's coins, and the main menu.
        host.StepUntil(() => PlayerPrefs.GetInt(MenuCanvas.CAST_KEY) == 1, 8, "the logo's end");
        Assert.Equal((Wellcome.INVITATION_COINS, 0, 0), host.Purse); // two seconds more of the logo first
        host.StepUntil(() => host.IsShown("StartButton"), 3, "the main menu");
        Assert.Equal((Wellcome.INVITATION_COINS + StartingInventory.Coins, StartingInventory.FirstHints, StartingInventory.SecondHints), host.Purse);
        Assert.Equal(1, host.Sdks.Count("CompeleteCinemtic"));
        Assert.DoesNotContain("SkipCinematic", host.Sdks.Calls);
        Assert.False(PopUpCanvas.IsEndOfGame || PopUpCanvas.wait);
    }

    [Fact]
    public void The_story_board_s_replay_plays_the_narrative_and_the_logo_and_the_back_key_closes_it()
    {
        using var host = new GameHost(); // past the opening
        var closed = 0;
        host.Services.Cinematic.ReplayCinematic(() => closed++);
        host.Wait(0.2f);
        Assert.True(Sequence(host, "GrandmaNarrativeCinematic").IsPlaying);
        Assert.False(host.World.FindObject("CreditsCinematic")!.ActiveSelf);
        Assert.True(Film(host).Audio!.IsPlaying);

        // To its end on its own: the narrative, then the logo, then back to the board, once.
        WaitFor(host, "LogoMotionCinematic");
        Assert.Equal(0, closed);
        host.StepUntil(() => closed > 0, 6, "the replay to close");
        host.Wait(1);
        Assert.Equal(1, closed);
        Assert.False(Film(host).GameObject.ActiveSelf);
        Assert.Equal((StartingInventory.Coins, StartingInventory.FirstHints, StartingInventory.SecondHints), host.Purse); // no second inventory
        Assert.Equal(1, PlayerPrefs.GetInt(MenuCanvas.CAST_KEY));

        // Again, closed early with the back key: the film goes, the sound stops, the board is told once, and the
        // back key is the board's again.
        host.Services.Cinematic.ReplayCinematic(() => closed++);
        host.Wait(3).Back();
        host.StepUntil(() => closed == 2, 2, "the back key to close the replay");
        host.Wait(1);
        Assert.Equal(2, closed);
        Assert.False(Film(host).GameObject.ActiveSelf);
        Assert.False(Film(host).Audio!.IsPlaying);
        Assert.False(PopUpCanvas.IsEndOfGame);
        Assert.False(host.IsShown("ExitPanel"));
    }
}
