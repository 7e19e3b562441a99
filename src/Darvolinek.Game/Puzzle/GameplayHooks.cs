using Darvolinek.Game.Navigation;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// The places where a level's flow reaches services that come with later parts of the game (ads, analytics,
/// tutorials, offers, the prize wheel, challenges, the win dialog and the menus). Each does nothing, or the
/// simplest sound thing, until its service sets it.
/// </summary>
public static class GameplayHooks
{
    public static Action PreloadInterstitial { get; set; } = () => { };
    /// <summary>A level was started for the first time (level number).</summary>
    public static Action<int> ReportLevelStart { get; set; } = _ => { };
    /// <summary>The first level of a season was started for the first time (character, season).</summary>
    public static Action<int, int> ReportSeasonStart { get; set; } = (_, _) => { };
    /// <summary>Tutorials and locks that depend on the level number, with the two hint prices.</summary>
    public static Action<Levels, int, int> SetUpLevelTutorialsAndLocks { get; set; } = (_, _, _) => { };
    public static Action RefreshLimitedOffer { get; set; } = () => { };
    /// <summary>The Vaze button was pressed: the chance machine opens.</summary>
    public static Action OpenVaze { get; set; } = () => { };
    /// <summary>The Zoduvere button was pressed: the prize wheel opens.</summary>
    public static Action OpenZoduvere { get; set; } = () => { };
    /// <summary>The previous character's challenges may unlock (its 0-based index).</summary>
    public static Action<int> CheckChallengeUnlock { get; set; } = _ => { };
    /// <summary>The gameplay screen shows the level (header, prices, backgrounds, music).</summary>
    public static Action<Levels> RefreshGameplayScreen { get; set; } = _ => { };
    /// <summary>The first key word ever found: opens the key tutorial.</summary>
    public static Action<LineWord> OpenKeyTutorial { get; set; } = _ => { };
    public static Action OpenShuffleTutorial { get; set; } = () => { };
    /// <summary>The attention animation of hint button 1 or 2.</summary>
    public static Action<int> PlayHintNudge { get; set; } = _ => { };
    public static Action ShowCompliment { get; set; } = () => { };
    /// <summary>Records the level number as the player's level pass.</summary>
    public static Action<int> SetLevelPass { get; set; } = _ => { };
    /// <summary>The store unlocks (after the fifth level of a character's fourth season).</summary>
    public static Action UnlockStore { get; set; } = () => { };
    /// <summary>A replayed, already won level ends: back to its season panel.</summary>
    public static Action<Levels> OpenSeasonPanel { get; set; } = _ => { };

    /// <summary>Coins are short for a hint: the shop opens.</summary>
    public static Action OpenShop { get; set; } = () => { };
    /// <summary>The first-hint tutorial (level 3) or second-hint tutorial (level 46) is due.</summary>
    public static Action<int> OpenHintTutorial { get; set; } = _ => { };
    /// <summary>Reports of hint use: which hint, and the coins it cost (0 for a free one).</summary>
    public static Action<int, int> ReportHint { get; set; } = (_, _) => { };

    /// <summary>Puts every hook back to doing nothing.</summary>
    public static void Reset()
    {
        PreloadInterstitial = () => { };
        ReportLevelStart = _ => { };
        ReportSeasonStart = (_, _) => { };
        SetUpLevelTutorialsAndLocks = (_, _, _) => { };
        RefreshLimitedOffer = () => { };
        OpenZoduvere = () => { };
        OpenVaze = () => { };
        CheckChallengeUnlock = _ => { };
        RefreshGameplayScreen = _ => { };
        OpenKeyTutorial = _ => { };
        OpenShuffleTutorial = () => { };
        PlayHintNudge = _ => { };
        ShowCompliment = () => { };
        SetLevelPass = _ => { };
        UnlockStore = () => { };
        OpenSeasonPanel = _ => { };
        OpenShop = () => { };
        OpenHintTutorial = _ => { };
        ReportHint = (_, _) => { };
    }
}
