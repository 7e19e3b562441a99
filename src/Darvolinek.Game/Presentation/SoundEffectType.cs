/*
 * Names the sound kinds that SoundEffect uses as keys for its clips and its lists of players, and
 * turns into the names of the player objects it creates.
 */
namespace Darvolinek.Game.Presentation;

/// <summary>Every sound effect of the game, by its index in the effect list.</summary>
public enum SoundEffectType
{
    /// <summary>
    /// Play returns at once for None; default(SoundEffectType) is 0, so an unset value means
    /// Welcome, not silence.
    /// </summary>
    None = -1, Welcome = 0, Letter1 = 1, Letter2 = 2, Letter3 = 3, Letter4 = 4, Letter5 = 5, Letter6 = 6, CloseWindow = 7,
    ExteraWordEffect = 8, Hint1 = 9, Hint2 = 10, OpenWindow = 11, WorngAnswer = 12, OpenKhodnama = 13, Shuffle1 = 14,
    Shuffle2 = 15, Shuffle3 = 16, LevelWin = 17, Erorr = 18, BackButton = 19, Button = 20, DailyReward = 21,
    VazeCanOpen = 22, OpenDailyReward = 23, PurchaseDone = 24, VazeStop = 25, RepeatedWord = 26, RightGiftCode = 27,
    StartBurn = 28, StarGet = 29, StarBackgroundCome = 30, StarBackgroundOut = 31, ShopTab = 32, Reward = 33,
    RewardPack = 34, ZoduvereButtonIn = 35, Story_Key_Word_Effect_01 = 36, coinLoop = 37, OrangeBarField = 38,
    OrangeBarLoop = 39, PaperFire = 40, star1 = 41, star2 = 42, star3 = 43, Smoke1 = 44, smoke2 = 45, smoke3 = 46,
    /// <summary>
    /// Values run from 0 to 52 without a gap; two names sharing a number would share one clip.
    /// </summary>
    keyWordStart = 47, keyWordEnd = 48, Coins_Sit = 49, MainWord = 50, Encouragement1 = 51, Encouragement2 = 52,
}
