namespace Darvolinek.Game.Inventory;

/// <summary>
/// What the game tells its analytics: one call per thing the player does, each turned into one progression,
/// design or resource event with a fixed identifier. Character, season and challenge numbers are passed as the
/// callers hold them; levels are overall level numbers. Every call comes from the game thread and returns at
/// once.
/// </summary>
public interface IGameAnalytics
{
    // ---- progression ----

    /// <summary>A character's play began ("character{0}_Start").</summary>
    void StartCharecter(int charecter);
    /// <summary>A character's reward was taken ("character{0}_Complete").</summary>
    void CharecterCompeleted(int charecter);
    /// <summary>A season's first level was started for the first time ("character{0}", "season{0}_Start").</summary>
    void StartSeason(int charecter, int Season);
    /// <summary>A season's reward was paid ("character{0}", "season{0}_Complete").</summary>
    void SeasonCompeleted(int charecter, int Season);
    /// <summary>A level was started for the first time ("level{0}_Start", the overall level number).</summary>
    void StartLevel(int level);
    /// <summary>A level was won ("level{0}_Complete").</summary>
    void LevelCompeleted(int level);
    /// <summary>A tutorial opened ("T_" + name + "_Start").</summary>
    void StartTutorial(string Level);
    /// <summary>A tutorial was finished ("T_" + name + "_Complete").</summary>
    void CompleteTutorial(string Level);
    /// <summary>A challenge was loaded ("challeng{0}", "level{0}_Start").</summary>
    void ChalangeStart(int Character, int level);
    /// <summary>A challenge ended ("challeng{0}", "level{0}_Complete", "star{0}").</summary>
    void ChalangeEnd(int Character, int level, int StarCount);
    /// <summary>Every challenge of a character is done ("challeng{0}_Complete").</summary>
    void CharecterChalangeEnd(int Character);

    // ---- design ----

    /// <summary>A friend's invitation code was accepted.</summary>
    void OrganigUser();
    /// <summary>The music switch was turned ("MSWi" the more panel, "ImWi" the in-game menu).</summary>
    void OnMusicClicked(bool Value, string location);
    /// <summary>The sound-effect switch was turned.</summary>
    void OnEffectClicked(bool Value, string location);
    /// <summary>The season's picture was shared for the double reward.</summary>
    void OnSharePicture(int season, int charecter);
    /// <summary>The friend-help button was pressed ("HUD", "ImWi").</summary>
    void OnFriendHelpClicked(string location);
    /// <summary>A rating button was pressed ("MSWi", "R5RWi", "OutWi").</summary>
    void OnRateUsClicked(string location);
    /// <summary>An invitation was sent from <paramref name="location"/>.</summary>
    void OnInvideFriendClicked(string location);
    /// <summary>A challenge was entered.</summary>
    void OnStartChalangeClicked();
    /// <summary>A shop button was pressed; the text is the event's identifier.</summary>
    void OnShopClicked(string location);
    /// <summary>The main menu's free-coin button was pressed.</summary>
    void OnFreeCoinClicked();
    /// <summary>A free-coin offer was pressed ("Instagram", "Telegram", "Rate", "Video").</summary>
    void OnFreeCoinsButtonClicked(string type);
    /// <summary>The shop's video button was pressed.</summary>
    void OnVideoAddClicked();
    /// <summary>The prize wheel was opened.</summary>
    void OnSpinnerClicked();
    /// <summary>The chance machine was opened.</summary>
    void OnVazeClicked();
    /// <summary>The chance machine's re-spin was pressed.</summary>
    void OnTryAnotherVazeClicked();
    /// <summary>The yellow lantern was pressed ("HUD", "ChallengHUD").</summary>
    void OnHint1Clicked(string Location);
    /// <summary>The blue lantern was pressed.</summary>
    void OnHint2Clicked();
    /// <summary>A level-end event's video offer was taken.</summary>
    void OnAdToHintClicked();
    /// <summary>A rewarded video was watched to the end at <paramref name="placeId"/>.</summary>
    void OnWatchVideoAd(string placeId);
    /// <summary>A special pack was pressed ("BPack", "SPack", "VPack").</summary>
    void OnSpecialShopPackClicked(string type);
    /// <summary>A shop pack was pressed.</summary>
    void OnShopPackClicked(string type);
    /// <summary>The limited offer was pressed outside the shop.</summary>
    void OnLimitedOferClicked();
    /// <summary>A prize-wheel pack was pressed.</summary>
    void OnSpinnerSpecialPackClicked(int number);
    /// <summary>The prize wheel's hints-for-a-video was pressed.</summary>
    void OnSpinnerHintByAdClicked();
    /// <summary>A day's daily reward was taken.</summary>
    void DailyReward(int v);
    /// <summary>The challenge screen's exit button was pressed on challenge <paramref name="level"/>.</summary>
    void ExitChalange(int level);
    /// <summary>A challenge's double reward by video was pressed.</summary>
    void ChalangeDoubleReward(int level, int star);
    /// <summary>A story episode was heard to its end (sent once per installation).</summary>
    void CharacterStoryEnded(int step);
    /// <summary>A story episode was first played (sent once per installation).</summary>
    void StoryFirstTouch(int step);
    /// <summary>The main menu's invite button was pressed.</summary>
    void OnMainMenuInviteButtonClick();
    /// <summary>The prize wheel's button appeared in a level.</summary>
    void ZoduvereButtonActived();
    /// <summary>The opening cinematic was skipped (sent once per installation).</summary>
    void SkipCinematic();
    /// <summary>The opening cinematic was watched to its end (sent once per installation).</summary>
    void CompeleteCinemtic();

    // ---- resources: the amount first ----

    /// <summary>Coins won ("zoduvere", "dailyreward", "vaze").</summary>
    void CoinReward(int v, string type);
    /// <summary>Free coins ("tv", "accseptshare", "instagram", "telegram", "share").</summary>
    void FreeCoinReward(int v, string type);
    /// <summary>Coins paid to enter a challenge.</summary>
    void ChalangeCost(int Cost);
    /// <summary>Coins of a season reward.</summary>
    void SeasonRewardErned(int reward);
    /// <summary>Coins of a character reward.</summary>
    void CharacterRewardErned(int reward);
    /// <summary>Coins of a challenge reward.</summary>
    void ChalangeRewardErned(int reward);
    /// <summary>Coins paid for a yellow lantern.</summary>
    void DecreaseCoinByHint(int amont);
    /// <summary>Coins paid for a blue lantern.</summary>
    void DecreaseCoinByMagicOrb(int amont);
    /// <summary>Free blue lanterns used.</summary>
    void DecreaseMagicOrb(int amont);
    /// <summary>Free yellow lanterns used.</summary>
    void DecreaseMainHint(int v);
    /// <summary>Blue lanterns won ("zoduvere", "vaze").</summary>
    void IncreasMagicOrb(int amont, string type);
    /// <summary>Yellow lanterns won ("zoduvere", "vaze", "VideoWi").</summary>
    void IncreasMainHint(int v, string type);
    /// <summary>Coins delivered by a purchase.</summary>
    void ShopAddCoin(int v, string type);
    /// <summary>Coins taken back with a revoked purchase.</summary>
    void ShopRemoveCoin(int v, string type);
    /// <summary>Yellow lanterns delivered by a purchase.</summary>
    void ShopAddMainHint(int v, string type);
    /// <summary>Yellow lanterns taken back with a revoked purchase.</summary>
    void ShopRemoveMainHint(int v, string type);
    /// <summary>Blue lanterns delivered by a purchase.</summary>
    void ShopAddMagicOrbHint(int v, string type);
    /// <summary>Blue lanterns taken back with a revoked purchase.</summary>
    void ShopRemoveMagicOrbHint(int v, string type);

    /// <summary>Sets (or, for null or empty, clears) custom dimension 1, the A/B test tag.</summary>
    void SetABTestTag(string? abTestTag);

    // ---- older names, kept so that code written against them still builds; each forwards to its event ----

    /// <summary>Older name of <see cref="StartLevel"/>.</summary>
    void LevelStarted(int levelNumber) => StartLevel(levelNumber);
    /// <summary>Older name of <see cref="StartSeason"/>.</summary>
    void SeasonStarted(int charecter, int season) => StartSeason(charecter, season);
    /// <summary>Older name of <see cref="LevelCompeleted"/>.</summary>
    void LevelCompleted(int levelNumber) => LevelCompeleted(levelNumber);
    /// <summary>Older name of <see cref="SeasonCompeleted"/>.</summary>
    void SeasonCompleted(int charecter, int season) => SeasonCompeleted(charecter, season);
    /// <summary>Older name of <see cref="CharecterCompeleted"/>.</summary>
    void CharecterCompleted(int charecter) => CharecterCompeleted(charecter);
    /// <summary>Older name of <see cref="StartTutorial"/>.</summary>
    void TutorialStarted(string name) => StartTutorial(name);
    /// <summary>Older name of <see cref="CompleteTutorial"/>.</summary>
    void TutorialCompleted(string name) => CompleteTutorial(name);
    /// <summary>Older name of <see cref="OnMusicClicked"/>.</summary>
    void MusicClicked(bool on, string where) => OnMusicClicked(on, where);
    /// <summary>Older name of <see cref="OnEffectClicked"/>.</summary>
    void EffectClicked(bool on, string where) => OnEffectClicked(on, where);
    /// <summary>Older name of <see cref="OnRateUsClicked"/>.</summary>
    void RateUsClicked(string where) => OnRateUsClicked(where);
    /// <summary>Older name of <see cref="OnFriendHelpClicked"/>.</summary>
    void FriendHelpClicked(string where) => OnFriendHelpClicked(where);
    /// <summary>Older form of a hint's payment: coins paid (<paramref name="coins"/> above 0) for lantern
    /// <paramref name="which"/> (1 yellow, 2 blue); a free lantern is told by the game manager as it is used.</summary>
    void HintUsed(int which, int coins)
    {
        if (coins <= 0) return;
        if (which == 1) DecreaseCoinByHint(coins);
        else DecreaseCoinByMagicOrb(coins);
    }
}
