/*
 * Turns gameplay calls into stored records through a short chain of private helpers. The public
 * reporting methods choose the wording, Progression, Design and Resource shape it into a
 * colon-separated identifier for their kind, and Keep builds the record, appends it to the queue
 * and then raises Appended. Once stands in front of Design for story and cinematic events and uses
 * PlayerPrefs to remember, across runs, which identifiers were already reported. The A/B tag is
 * the one piece of state that changes here: SetABTestTag must run before an event for that event
 * to carry the tag.
 */
using System.Globalization;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services;

namespace Darvolinek.Game.Analytics;

/// <summary>
/// The game's analytics: each call becomes one progression, design or resource event with its fixed identifier,
/// stamped with a fresh id, the player's level and the game clock's time, and is committed to the
/// <see cref="AnalyticsQueue"/> before the call returns. Delivering the queue is the <see cref="AnalyticsSender"/>'s
/// work; nothing here waits on the network. A queue that cannot be written costs the event and one log line,
/// never the caller.
/// </summary>
public sealed class GameAnalyticsManager : IGameAnalytics
{
    /// <summary>
    /// AnalyticsSetup.Build hands the same instance to the uplink when there is a back end, so what
    /// is appended here is what the uplink later peeks, sends and removes.
    /// </summary>
    private readonly AnalyticsQueue _queue;
    /// <summary>
    /// Read once per record, in Keep, for the event's time.
    /// </summary>
    private readonly IGameClock _clock;
    /// <summary>
    /// Asked only for events that name no level of their own. AnalyticsSetup passes CurrentLevel,
    /// which answers 0 while there is no GameManager or no initialised profile, so a level of 0 in
    /// a record can mean that no level was known yet.
    /// </summary>
    private readonly Func<int> _level;
    /// <summary>
    /// Null means no tag; SetABTestTag turns an empty string into null, so the two are not told
    /// apart. The value is copied into each record as it is made, so a change affects later events
    /// and leaves those already queued as they were.
    /// </summary>
    private string? _abTag;

    /// <summary>A facade writing to <paramref name="queue"/>; <paramref name="level"/> says the player's level
    /// number now (read as each event is made).</summary>
    public GameAnalyticsManager(AnalyticsQueue queue, IGameClock clock, Func<int> level)
    {
        // The constructor only stores its arguments. Neither the clock nor the level function is
        // called until the first event, so the facade can be built before the game knows the
        // player's level.
        _queue = queue;
        _clock = clock;
        _level = level;
    }

    /// <summary>Raised on the calling thread after an event was kept, so that the sender need not wait for its
    /// next look.</summary>
    public event Action? Appended;

    /// <summary>The queue it writes to.</summary>
    public AnalyticsQueue Queue => _queue;

    // ---- progression ----

    /// <inheritdoc />
    public void StartCharecter(int charecter) => Progression(nameof(StartCharecter), "Start", null, F("character{0}_Start", charecter));
    /// <inheritdoc />
    public void CharecterCompeleted(int charecter) => Progression(nameof(CharecterCompeleted), "Complete", null, F("character{0}_Complete", charecter));
    /// <inheritdoc />
    public void StartSeason(int charecter, int Season) =>
        Progression(nameof(StartSeason), "Start", null, F("character{0}", charecter), F("season{0}_Start", Season));
    /// <inheritdoc />
    public void SeasonCompeleted(int charecter, int Season) =>
        Progression(nameof(SeasonCompeleted), "Complete", null, F("character{0}", charecter), F("season{0}_Complete", Season));
    // The level of these two is the one named: the board reports a start before it holds the level.
    /// <inheritdoc />
    public void StartLevel(int level) => Progression(nameof(StartLevel), "Start", level, F("level{0}_Start", level));
    /// <inheritdoc />
    public void LevelCompeleted(int level) => Progression(nameof(LevelCompeleted), "Complete", level, F("level{0}_Complete", level));
    /// <inheritdoc />
    public void StartTutorial(string Level) => Progression(nameof(StartTutorial), "Start", null, "T_" + Level + "_Start");
    /// <inheritdoc />
    public void CompleteTutorial(string Level) => Progression(nameof(CompleteTutorial), "Complete", null, "T_" + Level + "_Complete");
    /// <inheritdoc />
    public void ChalangeStart(int Character, int level) =>
        Progression(nameof(ChalangeStart), "Start", null, F("challeng{0}", Character), F("level{0}_Start", level));
    /// <inheritdoc />
    public void ChalangeEnd(int Character, int level, int StarCount) =>
        Progression(nameof(ChalangeEnd), "Complete", null, F("challeng{0}", Character), F("level{0}_Complete", level), F("star{0}", StarCount));
    /// <inheritdoc />
    public void CharecterChalangeEnd(int Character) => Progression(nameof(CharecterChalangeEnd), "Complete", null, F("challeng{0}_Complete", Character));

    // ---- design ----

    /// <inheritdoc />
    public void OrganigUser() => Design(nameof(OrganigUser), "OrganigUser:ICode:Installed");
    /// <inheritdoc />
    public void OnMusicClicked(bool Value, string location) => Design(nameof(OnMusicClicked), "Music:" + location + ":" + OnOff(Value));
    /// <inheritdoc />
    public void OnEffectClicked(bool Value, string location) => Design(nameof(OnEffectClicked), "Sound:" + location + ":" + OnOff(Value));
    /// <inheritdoc />
    public void OnSharePicture(int season, int charecter) =>
        Design(nameof(OnSharePicture), string.Format(CultureInfo.InvariantCulture, "EndSeason{0}:Character{1}:ShowyButtonTocuched", season, charecter));
    /// <inheritdoc />
    public void OnFriendHelpClicked(string location) => Design(nameof(OnFriendHelpClicked), "Help:" + location + ":Touched");
    /// <inheritdoc />
    public void OnRateUsClicked(string location) => Design(nameof(OnRateUsClicked), "Rate:" + location + ":Touched");
    /// <inheritdoc />
    public void OnInvideFriendClicked(string location) => Design(nameof(OnInvideFriendClicked), "Share:" + location + ":Touched");
    /// <inheritdoc />
    public void OnStartChalangeClicked() => Design(nameof(OnStartChalangeClicked), "EnterChalleng:ChallengAllarmWi:Touched");
    /// <inheritdoc />
    public void OnShopClicked(string location) => Design(nameof(OnShopClicked), location);
    /// <inheritdoc />
    public void OnFreeCoinClicked() => Design(nameof(OnFreeCoinClicked), "GFCoinButton:MmPa:Touched");
    /// <inheritdoc />
    public void OnFreeCoinsButtonClicked(string type) => Design(nameof(OnFreeCoinsButtonClicked), "GFCoinWi:" + type + ":Touched");
    /// <inheritdoc />
    public void OnVideoAddClicked() => Design(nameof(OnVideoAddClicked), "TVButton:ShopPa:Touched");
    /// <inheritdoc />
    public void OnSpinnerClicked() => Design(nameof(OnSpinnerClicked), "ZoduvereButton:HUD:Touched");
    /// <inheritdoc />
    public void OnVazeClicked() => Design(nameof(OnVazeClicked), "VazeWi:StartButton:Touched");
    /// <inheritdoc />
    public void OnTryAnotherVazeClicked() => Design(nameof(OnTryAnotherVazeClicked), "VazeWi:ReStartButton:Touched");
    /// <inheritdoc />
    public void OnHint1Clicked(string Location) => Design(nameof(OnHint1Clicked), "YLantern:" + Location + ":Touched");
    /// <inheritdoc />
    public void OnHint2Clicked() => Design(nameof(OnHint2Clicked), "BLantern:HUD:Touched");
    /// <inheritdoc />
    public void OnAdToHintClicked() => Design(nameof(OnAdToHintClicked), "VideoWi:WatchButton:Touched");
    /// <inheritdoc />
    public void OnWatchVideoAd(string placeId) => Design(nameof(OnWatchVideoAd), "Ad:" + placeId + ":Watched");
    /// <inheritdoc />
    public void OnSpecialShopPackClicked(string type) => Design(nameof(OnSpecialShopPackClicked), "Buy:" + type + ":Touched");
    /// <inheritdoc />
    public void OnShopPackClicked(string type) => Design(nameof(OnShopPackClicked), "Buy:" + type + ":Touched");
    /// <inheritdoc />
    public void OnLimitedOferClicked() => Design(nameof(OnLimitedOferClicked), "LimitedOferPack:OutSideOfShop:Touched");
    /// <inheritdoc />
    public void OnSpinnerSpecialPackClicked(int number)
    {
        // For number 3 this gives "Buy:ZoduverePack3:Touched". It is built once so that the log
        // line and the event carry the same text.
        var id = F("Buy:ZoduverePack{0}:Touched", number);
        // Logged ahead of the event, so the click shows in the log even when the queue cannot be
        // written.
        ErrorLog.Info(id);
        Design(nameof(OnSpinnerSpecialPackClicked), id);
    }
    /// <inheritdoc />
    public void OnSpinnerHintByAdClicked() => Design(nameof(OnSpinnerHintByAdClicked), "ZoduvereWi:VtoLantern:Touched");
    /// <inheritdoc />
    public void DailyReward(int v) => Design(nameof(DailyReward), F("DailyReward:Day{0}:Got", v));
    /// <inheritdoc />
    public void ExitChalange(int level) => Design(nameof(ExitChalange), F("OutChalleng:Level{0}:Touched", level));
    /// <inheritdoc />
    public void ChalangeDoubleReward(int level, int star) =>
        Design(nameof(ChalangeDoubleReward), string.Format(CultureInfo.InvariantCulture, "ChallengLevel{0}:Star{1}:ShowyButtonTocuched", level, star));
    /// <inheritdoc />
    public void CharacterStoryEnded(int step) => Once(nameof(CharacterStoryEnded), F("StoryBookPa:E{0}:Listened", step), whileAbsent: true);
    /// <inheritdoc />
    public void StoryFirstTouch(int step) => Once(nameof(StoryFirstTouch), F("StoryBookPa:E{0}:Touched", step), whileAbsent: false);
    /// <inheritdoc />
    public void OnMainMenuInviteButtonClick() => Design(nameof(OnMainMenuInviteButtonClick), "MainMenu:InviteButton:Touched");
    /// <inheritdoc />
    public void ZoduvereButtonActived() => Design(nameof(ZoduvereButtonActived), "ZoduvereButton:HUD:Actived");
    /// <inheritdoc />
    public void SkipCinematic() => Once(nameof(SkipCinematic), "IC:SkipButton:Touched", whileAbsent: false);
    /// <inheritdoc />
    public void CompeleteCinemtic() => Once(nameof(CompeleteCinemtic), "IC:Complete:Watched", whileAbsent: false);

    // ---- resources ----

    private const string COIN = "coin", YLANTERN = "ylantern", BLANTERN = "blantern";

    /// <inheritdoc />
    public void CoinReward(int v, string type) => Resource(nameof(CoinReward), AnalyticsRecord.SOURCE, COIN, v, "reward", type);
    /// <inheritdoc />
    public void FreeCoinReward(int v, string type) => Resource(nameof(FreeCoinReward), AnalyticsRecord.SOURCE, COIN, v, type, "freecoin");
    /// <inheritdoc />
    public void ChalangeCost(int Cost) => Resource(nameof(ChalangeCost), AnalyticsRecord.SINK, COIN, Cost, "entrance", "challeng");
    /// <inheritdoc />
    public void SeasonRewardErned(int reward) => Resource(nameof(SeasonRewardErned), AnalyticsRecord.SOURCE, COIN, reward, "reward", "season");
    /// <inheritdoc />
    public void CharacterRewardErned(int reward) => Resource(nameof(CharacterRewardErned), AnalyticsRecord.SOURCE, COIN, reward, "reward", "character");
    /// <inheritdoc />
    public void ChalangeRewardErned(int reward) => Resource(nameof(ChalangeRewardErned), AnalyticsRecord.SOURCE, COIN, reward, "reward", "challenglevel");
    /// <inheritdoc />
    public void DecreaseCoinByHint(int amont) => Resource(nameof(DecreaseCoinByHint), AnalyticsRecord.SINK, COIN, amont, YLANTERN, "mainhint");
    /// <inheritdoc />
    public void DecreaseCoinByMagicOrb(int amont) => Resource(nameof(DecreaseCoinByMagicOrb), AnalyticsRecord.SINK, COIN, amont, BLANTERN, "secondaryhint");
    /// <inheritdoc />
    public void DecreaseMagicOrb(int amont) => Resource(nameof(DecreaseMagicOrb), AnalyticsRecord.SINK, BLANTERN, amont, "freeblantern", "secondaryhint");
    /// <inheritdoc />
    public void DecreaseMainHint(int v) => Resource(nameof(DecreaseMainHint), AnalyticsRecord.SINK, YLANTERN, v, "freeylantern", "mainhint");
    /// <inheritdoc />
    public void IncreasMagicOrb(int amont, string type) => Resource(nameof(IncreasMagicOrb), AnalyticsRecord.SOURCE, BLANTERN, amont, "reward", type);
    /// <inheritdoc />
    public void IncreasMainHint(int v, string type) => Resource(nameof(IncreasMainHint), AnalyticsRecord.SOURCE, YLANTERN, v, "reward", type);
    /// <inheritdoc />
    public void ShopAddCoin(int v, string type) => Resource(nameof(ShopAddCoin), AnalyticsRecord.SOURCE, COIN, v, "iap", type);
    /// <inheritdoc />
    public void ShopRemoveCoin(int v, string type) => Resource(nameof(ShopRemoveCoin), AnalyticsRecord.SINK, COIN, v, "iap", type);
    /// <inheritdoc />
    public void ShopAddMainHint(int v, string type) => Resource(nameof(ShopAddMainHint), AnalyticsRecord.SOURCE, YLANTERN, v, "buy", type);
    /// <inheritdoc />
    public void ShopRemoveMainHint(int v, string type) => Resource(nameof(ShopRemoveMainHint), AnalyticsRecord.SINK, YLANTERN, v, "buy", type);
    /// <inheritdoc />
    public void ShopAddMagicOrbHint(int v, string type) => Resource(nameof(ShopAddMagicOrbHint), AnalyticsRecord.SOURCE, BLANTERN, v, "buy", type);
    /// <inheritdoc />
    public void ShopRemoveMagicOrbHint(int v, string type) => Resource(nameof(ShopRemoveMagicOrbHint), AnalyticsRecord.SINK, BLANTERN, v, "buy", type);

    /// <inheritdoc />
    public void SetABTestTag(string? abTestTag) => _abTag = string.IsNullOrEmpty(abTestTag) ? null : abTestTag;

    // ---- making and keeping records ----

    private static string F(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);

    /// <summary>
    /// The last segment of the music and sound identifiers: a true value at location "Menu" gives
    /// "Music:Menu:On".
    /// </summary>
    private static string OnOff(bool value) => value ? "On" : "Off";

    /// <summary>
    /// The status leads the identifier and the names follow in order: StartSeason(2, 3) gives
    /// "Start:character2:season3_Start", and ChalangeEnd(1, 4, 3) gives
    /// "Complete:challeng1:level4_Complete:star3". A null level lets Keep ask for the player's
    /// current one; a number, as StartLevel and LevelCompeleted pass, is kept as given, 0 included.
    /// </summary>
    private void Progression(string name, string status, int? level, params string[] names) =>
        Keep(name, AnalyticsRecord.PROGRESSION, status + ":" + string.Join(":", names), level);

    /// <summary>
    /// The identifier is stored exactly as given, with no status or prefix added. OnShopClicked
    /// relies on this: its location argument is the whole identifier, so the caller supplies any
    /// colon-separated parts. The level is always the player's current one.
    /// </summary>
    private void Design(string name, string id) => Keep(name, AnalyticsRecord.DESIGN, id, null);

    /// <summary>
    /// The identifier joins flow, currency, item type and item id, so DecreaseCoinByHint(50) ends
    /// in "coin:ylantern:mainhint" after the sink flow. The amount is left out of it and travels
    /// only in the Amount field, so spends of 50 and 80 share one identifier. Its sign is not
    /// changed: the direction is told by the flow, not by a negative number. The same parts are
    /// also written to their own fields through the function given to Keep.
    /// </summary>
    private void Resource(string name, string flow, string currency, int amount, string itemType, string itemId) =>
        Keep(name, AnalyticsRecord.RESOURCE, string.Join(":", flow, currency, itemType, itemId), null,
            r => r with { Flow = flow, Currency = currency, Amount = amount, ItemType = itemType, ItemId = itemId });

    // The identifier itself is the preference key that says the event went out.
    private void Once(string name, string id, bool whileAbsent)
    {
        // The two modes differ only for a key that exists with a value other than 1. With
        // whileAbsent, any stored value stops the event, even 0; without it, only a stored 1 does,
        // and a missing key reads as 0 and lets the event through. The step is part of the key, so
        // "StoryBookPa:E2:Touched" does not hold back "StoryBookPa:E3:Touched".
        if (whileAbsent ? PlayerPrefs.HasKey(id) : PlayerPrefs.GetInt(id, 0) == 1) return;
        // The value 1 satisfies both forms of the check above. It is set before the event is made,
        // and Keep absorbs a failed queue write, so an event lost that way is not tried again by a
        // later call. Changing an identifier's text also changes its key, and players who had
        // already reported it would report it once more.
        PlayerPrefs.SetInt(id, 1);
        Design(name, id);
    }

    /// <summary>
    /// The helpers for all three kinds end here. The name is the public method's own name, a null
    /// level means the player's current one, and the optional function fills in fields that only
    /// one kind has. Storage failures end in a log line; exceptions of other types still reach the
    /// caller.
    /// </summary>
    private void Keep(string name, string kind, string id, int? level, Func<AnalyticsRecord, AnalyticsRecord>? more = null)
    {
        // The clock and the level function run inside this block too, but the filter below names
        // storage errors only, so an unrelated exception from either of them is not hidden.
        try
        {
            // The id is 32 hex digits without dashes and must differ for each event, because the
            // uplink removes delivered events from the queue by the ids the collector
            // acknowledges. StartLevel(12) stores level 12 without asking the level function. The
            // time is stored as milliseconds since the Unix epoch in UTC; the conversion treats a
            // clock value not marked as UTC as local time.
            var record = new AnalyticsRecord
            {
                Id = Guid.NewGuid().ToString("N"),
                Name = name,
                Kind = kind,
                Event = id,
                Level = level ?? _level(),
                At = new DateTimeOffset(_clock.Now).ToUnixTimeMilliseconds(),
                AbTag = _abTag,
            };
            // The extra fields are added before the append, so a resource event enters the queue
            // complete and in a single write.
            _queue.Append(more != null ? more(record) : record);
        }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // The identifier goes into the log line because the event is kept nowhere else once
            // the write has failed.
            ErrorLog.Exception(ex, $"Keeping the analytics event {id}");
            // Leaves without raising Appended, since nothing new waits for the sender.
            return;
        }
        // Raised only after the append has returned, so a listener that looks at the queue can
        // find the event there. It stands outside the try block, so an exception from a listener
        // is not logged as a failed write but goes on to the caller. With no back end configured,
        // Build attaches no sender; without a subscriber this does nothing and the event stays
        // queued.
        Appended?.Invoke();
    }
}
