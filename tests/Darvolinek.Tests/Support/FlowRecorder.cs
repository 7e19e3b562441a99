/*
 * Logs the game's requests to its outside services as strings in one list, so a test can check
 * their order across services. Into puts this one object in six service slots; GameHost does so at
 * every start, before building the game, so entries carry over restarts. The settable flags are
 * the answers the game reads back, and reading them logs nothing.
 */
using Darvolinek.Engine;
using Darvolinek.Game;
using Darvolinek.Game.Services;

namespace Darvolinek.Tests.Support;

/// <summary>The screens' outside services as a test sees them: each call is written down, in order; every
/// popup's continuation runs at once, and nothing else happens.</summary>
public sealed class FlowRecorder : IShop, IRewardGames, IOffers, IStory, IChallenges, ILinkOpener
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Compares whole entries, argument included: Count("story") skips "story check 5".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>Puts this recorder in place of the world's shop, reward games, offers, story, challenges and links.</summary>
    public FlowRecorder Into(GameServices s)
    {
        s.Shop = this;
        s.RewardGames = this;
        s.Offers = this;
        s.Story = this;
        s.Challenges = this;
        s.Links = this;
        return this;
    }

    public void OpenShop() => Calls.Add("shop");
    public void OpenZoduvere() => Calls.Add("zoduvere");
    public void OpenVaze() => Calls.Add("vaze");
    public bool CanTakeScreenshot { get; set; } = true;
    public void StartFriendHelp() => Calls.Add("friend help");
    public void RefreshLimitedOffer() => Calls.Add("refresh offer");
    public bool IsLimitedOfferRunning { get; set; }
    /// <summary>
    /// The entry is added before then() runs, so whatever the continuation calls is listed after
    /// it.
    /// </summary>
    public void ShowDailyEvent(GameObject? popup, Action then) { Calls.Add("daily event"); then(); }
    public void ShowLimitedOfer(GameObject? popup, Action then) { Calls.Add("limited offer"); then(); }
    public void ShowAdOneHint(GameObject? popup, Action then) { Calls.Add("ad one hint"); then(); }
    /// <summary>
    /// Logged whatever the answer, so this entry alone does not mean HasPack was true.
    /// </summary>
    public bool CheckInstantPack(GameEvent gameEvent, GameObject? popup) { Calls.Add("check pack " + gameEvent); return HasPack; }
    public bool HasPack { get; set; }
    public void ShowPackPopUp(GameEvent gameEvent, GameObject? popup, Action then) { Calls.Add("pack " + gameEvent); then(); }
    public void CheckTransitionState(int levelNumber) => Calls.Add("story check " + levelNumber);
    public bool IsTransitionAvailable { get; set; }
    public void ShowCharacterStoryByTransition(Action then) { Calls.Add("story"); then(); }
    public void OpenStoryPlayer() => Calls.Add("story player");
    public void CheckChallengeUnlock(int charecter) => Calls.Add("challenge unlock " + charecter);
    /// <summary>
    /// Reports success without opening anything; the entry keeps the full address for the test to
    /// compare.
    /// </summary>
    public bool Open(string url) { Calls.Add("open " + url); return true; }
}
