namespace Darvolinek.Game.Inventory;

/// <summary>The analytics events the game sends.</summary>
public interface IGameAnalytics
{
    /// <summary>A level was started for the first time (its level number).</summary>
    void LevelStarted(int levelNumber);
    /// <summary>A season's first level was started for the first time (0-based character and season).</summary>
    void SeasonStarted(int charecter, int season);
    /// <summary>A level was won for the first time (its level number).</summary>
    void LevelCompleted(int levelNumber);
    /// <summary>A season's reward was taken (0-based character and season).</summary>
    void SeasonCompleted(int charecter, int season);
    /// <summary>A character's reward was taken (0-based).</summary>
    void CharecterCompleted(int charecter);
    /// <summary>A hint was used: which (1 yellow, 2 blue) and the coins it cost (0 for a free one).</summary>
    void HintUsed(int which, int coins);
    /// <summary>A tutorial opened (its analytics name).</summary>
    void TutorialStarted(string name);
    /// <summary>A tutorial was finished (its analytics name).</summary>
    void TutorialCompleted(string name);
    /// <summary>The music switch was turned (new state, and where: a short place code).</summary>
    void MusicClicked(bool on, string where);
    /// <summary>The sound-effect switch was turned.</summary>
    void EffectClicked(bool on, string where);
    /// <summary>A rating button was pressed (where).</summary>
    void RateUsClicked(string where);
    /// <summary>The friend-help button was pressed (where).</summary>
    void FriendHelpClicked(string where);

    /// <summary>One free yellow lantern used.</summary>
    void DecreaseMainHint(int amount);
    /// <summary>One free blue lantern used.</summary>
    void DecreaseMagicOrb(int amount);
    /// <summary>Sets (or, for null, clears) the A/B dimension.</summary>
    void SetABTestTag(string? abTestTag);
    /// <summary>Coins of a season reward.</summary>
    void SeasonRewardErned(int reward);
    /// <summary>The season's picture was shared for the double reward.</summary>
    void OnSharePicture(int season, int charecter);
    /// <summary>Coins of a character reward.</summary>
    void CharacterRewardErned(int reward);
    /// <summary>Yellow lanterns won, with the source.</summary>
    void IncreasMainHint(int amount, string type);
    /// <summary>Blue lanterns won, with the source.</summary>
    void IncreasMagicOrb(int amount, string type);
    /// <summary>A shop pack was clicked.</summary>
    void OnShopPackClicked(string type);
    /// <summary>A special pack was clicked.</summary>
    void OnSpecialShopPackClicked(string type);
    /// <summary>Coins delivered by a purchase.</summary>
    void ShopAddCoin(int amount, string type);
    /// <summary>Yellow lanterns delivered by a purchase.</summary>
    void ShopAddMainHint(int amount, string type);
    /// <summary>Blue lanterns delivered by a purchase.</summary>
    void ShopAddMagicOrbHint(int amount, string type);
    /// <summary>Coins taken back with a revoked purchase.</summary>
    void ShopRemoveCoin(int amount, string type);
    /// <summary>Yellow lanterns taken back with a revoked purchase.</summary>
    void ShopRemoveMainHint(int amount, string type);
    /// <summary>Blue lanterns taken back with a revoked purchase.</summary>
    void ShopRemoveMagicOrbHint(int amount, string type);
    /// <summary>A story episode was heard to its end (sent once per episode).</summary>
    void CharacterStoryEnded(int step);
    /// <summary>A story episode's narration was first started (sent once per episode).</summary>
    void StoryFirstTouch(int step);
}
