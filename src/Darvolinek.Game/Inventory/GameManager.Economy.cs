using System.Globalization;
using System.Text.Json;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Inventory;

/// <summary>
/// How many coins and hints things cost and give. Nearly every number has two sources: the back end's value when
/// it sent one, else the value built into the game. The grants then go through the profile, which saves them.
/// Beside its own held values this part reads only the manager's services, its content and DecreaseCoin.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Coins of a new player unless the back end says otherwise.</summary>
    public const int INITIAL_COINS = 450;
    /// <summary>First hints of a new player unless the back end says otherwise.</summary>
    public const int INITIAL_FIRST_HELPS = 3;
    /// <summary>Second hints of a new player unless the back end says otherwise.</summary>
    public const int INITIAL_SECOND_HELPS = 1;

    /// <summary>What the log gets when the test pack is bought or taken back.</summary>
    public const string TEST_PACK_LOG = "test pack has been purchased";

    // The prices and the daily table are held multiplied by a power of two so that a memory scanner looking for
    // "60" or "100" finds nothing. Each table has its own factor; the daily one is shared with the remote
    // configuration, which writes remote days in the same form.
    private const int FIRST_HELP_SHIFT = 5;
    private const int SECOND_HELP_SHIFT = 7;
    private const int DAILY_SHIFT = 6;

    private int _coinOfHelp1 = Disguise(60, FIRST_HELP_SHIFT);
    private int _coinOfHelp2 = Disguise(100, SECOND_HELP_SHIFT);
    private int[] _dailyCoinReward = Array.ConvertAll(new[] { 25, 35, 55, 65, 75, 100, 150 }, v => Disguise(v, DAILY_SHIFT));

    /// <summary>Built-in coin cost of a first hint (60 unless the scene sets another); read it through
    /// <see cref="FirstHelpCost"/>.</summary>
    public int CoinOfHelp1 { set => _coinOfHelp1 = Disguise(value, FIRST_HELP_SHIFT); }

    /// <summary>Built-in coin cost of a second hint (100 unless the scene sets another); read it through
    /// <see cref="SecondHelpCost"/>.</summary>
    public int CoinOfHelp2 { set => _coinOfHelp2 = Disguise(value, SECOND_HELP_SHIFT); }

    /// <summary>Built-in coins of the daily-reward days (25, 35, 55, 65, 75, 100, 150 unless the scene sets
    /// others); read them through <see cref="GetDailyCoinReward"/>.</summary>
    public IReadOnlyList<int> DailyCoinReward { set => _dailyCoinReward = value.Select(v => Disguise(v, DAILY_SHIFT)).ToArray(); }

    /// <summary>Built-in challenge prices of a character by its 0-based index; none gives 0 coins everywhere.
    /// The challenge screens set it when the challenge content exists.</summary>
    public Func<int, IChallengeDefaults?> ChallengeDefaults { get; set; } = _ => null;

    // A value too large for its factor is held at the largest that fits rather than wrapping round.
    private static int Disguise(int plain, int shift) => Math.Clamp(plain, int.MinValue >> shift, int.MaxValue >> shift) << shift;

    private static int Reveal(int held, int shift) => held >> shift;

    // ---- hints and daily rewards ----

    /// <summary>Coin price of one first hint: the back end's yellow-lantern price, else the built-in one.</summary>
    public int FirstHelpCost => RemoteConfig.YLanternCost() ?? Reveal(_coinOfHelp1, FIRST_HELP_SHIFT);

    /// <summary>Coin price of one second hint: the back end's blue-lantern price, else the built-in one.</summary>
    public int SecondHelpCost => RemoteConfig.BLanternCost() ?? Reveal(_coinOfHelp2, SECOND_HELP_SHIFT);

    // Called as a level starts: the back end's prices, where it sent them, hold for the rest of the run.
    private void TakeRemoteHintCosts()
    {
        if (RemoteConfig.YLanternCost() is { } first) _coinOfHelp1 = Disguise(first, FIRST_HELP_SHIFT);
        if (RemoteConfig.BLanternCost() is { } second) _coinOfHelp2 = Disguise(second, SECOND_HELP_SHIFT);
    }

    /// <summary>Coins of daily-reward day <paramref name="index"/> (0-based); an index outside the table reads
    /// its nearest end.</summary>
    public int GetDailyCoinReward(int index) =>
        _dailyCoinReward.Length == 0 ? 0 : Reveal(_dailyCoinReward[Math.Clamp(index, 0, _dailyCoinReward.Length - 1)], DAILY_SHIFT);

    /// <summary>Takes the back end's daily rewards into the held table.</summary>
    public void UpdateDailyRewardData() => RemoteConfig.ApplyRemoteDailyReward(_dailyCoinReward, DAILY_SHIFT);

    /// <summary>Gives a new player the starting coins and hints, replacing whatever the inventory held.</summary>
    public void SetupInitialInventory()
    {
        PlayerProfile.ClearProfile();
        PlayerProfile.AddCoin(Math.Max(0, RemoteConfig.GetPrimaryCoinValue() ?? INITIAL_COINS));
        PlayerProfile.AddFirstHelp(Math.Max(0, RemoteConfig.GetPrimaryYLanternValue() ?? INITIAL_FIRST_HELPS));
        PlayerProfile.AddSecondHelp(Math.Max(0, RemoteConfig.GetPrimaryBLanternValue() ?? INITIAL_SECOND_HELPS));
    }

    // ---- challenges (1-based character and challenge ids) ----

    /// <summary>Coins to enter a challenge.</summary>
    public int GetChallengeCost(int characterId, int challengeId) =>
        RemoteConfig.GetChallengeEntranceCost(characterId, challengeId)
        ?? ChallengeDefaults(characterId - 1)?.GetChallengeCost(challengeId) ?? 0;

    /// <summary>Coins for finishing a challenge with that many stars; one star earns nothing unless the back end
    /// says otherwise.</summary>
    public int GetChallengeReward(int characterId, int challengeId, int starCount)
    {
        if (RemoteConfig.GetChallengeModeReward(characterId, challengeId, starCount) is { } remote) return remote;
        return starCount is 2 or 3 ? ChallengeDefaults(characterId - 1)?.GetChallengeDefaultReward(challengeId, starCount) ?? 0 : 0;
    }

    /// <summary>Coins and caption (unshaped) for a challenge result when the player watches a video.</summary>
    public (int Coins, string Caption) GetChallengeRewardWithAd(int characterId, int challengeId, int starCount)
    {
        var (remoteCoins, remoteCaption) = RemoteConfig.GetChallengeModeRewardWithAd(characterId, challengeId, starCount);
        var coins = remoteCoins >= 0 ? remoteCoins
            : starCount is >= 1 and <= 3 ? ChallengeDefaults(characterId - 1)?.GetChallengeByAdReward(challengeId, starCount) ?? 0
            : 0;
        // The back end writes "null" for a caption it has no text for.
        if (!string.IsNullOrEmpty(remoteCaption) && remoteCaption != "null") return (coins, remoteCaption);
        var caption = starCount switch
        {
            1 => "ورودی‌ات را پس بگیر",
            2 or 3 => PersianNumber.Of(coins) + " سکه بگیر",
            _ => "",
        };
        return (coins, caption);
    }

    // ---- story rewards (0-based character and season numbers; the back end counts from 1) ----

    /// <summary>Coins for finishing a season.</summary>
    public int GetSeasonReward(int charecterNumber, int seasonNumber) =>
        RemoteConfig.GetCharacterSeasonReward(charecterNumber + 1, seasonNumber + 1)
        ?? Charecters.SeasonAt(charecterNumber, seasonNumber)?.Reward ?? 0;

    /// <summary>Coins for finishing a season and sharing its picture: twice the season's built-in reward unless
    /// the back end says otherwise.</summary>
    public int GetSeasonShareReward(int charecterNumber, int seasonNumber) =>
        RemoteConfig.GetCharacterSeasonShareReward(charecterNumber + 1, seasonNumber + 1)
        ?? 2 * (Charecters.SeasonAt(charecterNumber, seasonNumber)?.Reward ?? 0);

    /// <summary>Coins for finishing a character.</summary>
    public int GetCharacterReward(int charecterId) =>
        RemoteConfig.GetCharacterReward(charecterId + 1) ?? Charecters.CharecterAt(charecterId)?.Reward ?? 0;

    /// <summary>Pays the season reward through the gameplay screen's coin counter.</summary>
    public void AddSeasonReward(int charecterNumber, int SeasonNumber)
    {
        var reward = GetSeasonReward(charecterNumber, SeasonNumber);
        Services.Analytics.SeasonRewardErned(reward);
        Services.GameplayScreen.AddCoinAnimation(reward);
    }

    /// <summary>Pays the shared season reward through the gameplay screen's coin counter.</summary>
    public void AddDoubleSeasonReward(int charecterNumber, int SeasonNumber)
    {
        var reward = GetSeasonShareReward(charecterNumber, SeasonNumber);
        Services.Analytics.OnSharePicture(SeasonNumber, charecterNumber);
        Services.Analytics.SeasonRewardErned(reward);
        Services.GameplayScreen.AddCoinAnimation(reward);
    }

    /// <summary>Pays a character reward through the gameplay screen's coin counter.</summary>
    public void AddCharecterReward(int charecterNumber, int reward)
    {
        Services.Analytics.CharacterRewardErned(reward);
        Services.GameplayScreen.AddCoinAnimation(reward);
    }

    /// <summary>First hints won in the Vaze mini-game.</summary>
    public void AddHint1RewardOffVaze(int value)
    {
        Services.Analytics.IncreasMainHint(value, "vaze");
        PlayerProfile.AddFirstHelp(value);
    }

    /// <summary>Second hints won in the Vaze mini-game.</summary>
    public void AddHint2RewardOffVaze(int value)
    {
        Services.Analytics.IncreasMagicOrb(value, "vaze");
        PlayerProfile.AddSecondHelp(value);
    }

    // ---- packs ----

    /// <summary>
    /// Reads the back end's package for <paramref name="itemId"/> and hands its product id, price and grant to
    /// the vendor controller. Outputs are 0 or empty, and <paramref name="active"/> true, when there is none.
    /// </summary>
    /// <returns>Whether a readable package exists. One whose price is not a decimal number counts as none, so
    /// that the pack is never sold at a price nobody set.</returns>
    public bool GetVendorProduct(string itemId, out int coinCount, out string priceText, out string yLanternText,
        out string bLanternText, out string percentText, out bool active)
    {
        coinCount = 0;
        priceText = yLanternText = bLanternText = percentText = "";
        active = true;
        var package = RemoteConfig.GetIapPackage(itemId);
        if (string.IsNullOrWhiteSpace(package)) return false;
        try
        {
            using var document = JsonDocument.Parse(package);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the package is not a JSON object");
            var price = ReadText(root, "price");
            if (!decimal.TryParse(price, NumberStyles.Number, CultureInfo.InvariantCulture, out var priceValue))
                throw new InvalidDataException($"the price \"{price}\" is not a decimal number");
            var coins = ReadInt(root, "coin");
            var y = ReadInt(root, "y_lantern");
            var b = ReadInt(root, "b_lantern");
            coinCount = coins;
            yLanternText = y > 0 ? ReadText(root, "y_lantern_des") : "";
            bLanternText = b > 0 ? ReadText(root, "b_lantern_des") : "";
            priceText = PersianNumber.Price(priceValue);
            percentText = ReadText(root, "percent_des");
            active = ReadText(root, "active") == "1";
            Services.VendorContorller.AlterProduct(itemId, ReadText(root, "product_id"), priceValue, [coins, y, b]);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            ErrorLog.Error($"The shop package {itemId} could not be read: {ex.Message}");
            coinCount = 0;
            priceText = yLanternText = bLanternText = percentText = "";
            active = true;
            return false;
        }
    }

    /// <summary>Fills the instant-pack popup on <paramref name="packinfo"/> from its remote package.</summary>
    /// <returns>Whether the pack may be offered; a pack without remote data may.</returns>
    public bool CheckInstantPack(GameObject packinfo) => CheckPackPopUp(packinfo);

    /// <summary>Fills the spinner's pack popup on <paramref name="spinnerPack"/> from its remote package.</summary>
    /// <returns>Whether the pack may be offered; a pack without remote data may.</returns>
    public bool CheckSpinnerPack(GameObject spinnerPack) => CheckPackPopUp(spinnerPack);

    private bool CheckPackPopUp(GameObject holder)
    {
        var popUp = holder.GetComponent<IPackPopUp>();
        if (popUp == null)
        {
            ErrorLog.Error($"'{holder.Name}' has no pack popup; the pack is not offered");
            return false;
        }
        if (GetVendorProduct(popUp.ItemId, out var coins, out var price, out var yellow, out var blue, out var percent, out var active))
        {
            popUp.SetPackInfo(PersianNumber.Of(coins), CPersianConverter.ToPersian(price),
                CPersianConverter.ToPersian(yellow), CPersianConverter.ToPersian(blue), percent);
        }
        return active;
    }

    /// <summary>Reports the click and asks the vendor controller to buy the pack.</summary>
    public void PurhcasePack(string itemId)
    {
        var analytics = Services.Analytics;
        switch (itemId)
        {
            case "ShopPack1" or "ShopPack2" or "ShopPack3" or "ShopPack4" or "ShopPack5" or "ShopPack6":
                analytics.OnShopPackClicked("ShopUnlimitedPack" + (itemId[^1] - '1'));
                break;
            case "OnTimePack1" or "OnTimePack2" or "OnTimePack3":
                analytics.OnShopPackClicked("ShopOneTimePack" + (itemId[^1] - '1'));
                break;
            case "LimitedOfferPack":
                analytics.OnShopPackClicked("LTOPack");
                break;
            case "StarterPack":
                analytics.OnSpecialShopPackClicked("SPack");
                break;
            case "BoosterPack":
                analytics.OnSpecialShopPackClicked("BPack");
                break;
            case "VeteranPack":
                analytics.OnSpecialShopPackClicked("VPack");
                break;
        }
        Services.VendorContorller.PurchaseProduct(itemId);
    }

    /// <summary>What a product grants out of its [coins, first hints, second hints], and the name analytics
    /// gets. A one-time pack also has its index (0 … 2).</summary>
    private sealed record PackGrant(bool Coins, bool FirstHelps, bool SecondHelps, string Source, int? OneTimeIndex = null);

    private static readonly Dictionary<string, PackGrant> PackGrants = new()
    {
        ["ShopPack1"] = new(true, false, false, "unlimitedshop"),
        ["ShopPack2"] = new(true, false, false, "unlimitedshop"),
        ["ShopPack3"] = new(true, false, false, "unlimitedshop"),
        ["ShopPack4"] = new(true, false, false, "unlimitedshop"),
        ["ShopPack5"] = new(true, false, false, "unlimitedshop"),
        ["ShopPack6"] = new(true, false, false, "unlimitedshop"),
        ["OnTimePack1"] = new(true, true, false, "onetimeshop", 0),
        ["OnTimePack2"] = new(true, true, false, "onetimeshop", 1),
        ["OnTimePack3"] = new(true, true, false, "onetimeshop", 2),
        ["LimitedOfferPack"] = new(true, true, true, "ltopack"),
        ["StarterPack"] = new(true, true, false, "spack"),
        ["BoosterPack"] = new(true, true, false, "bpack"),
        ["VeteranPack"] = new(true, true, true, "vpack"),
        ["ZoduverePack1"] = new(true, true, false, "zoduverepack1"),
        ["ZoduverePack2"] = new(true, true, true, "zoduverepack2"),
        ["ZoduverePack3"] = new(true, true, true, "zoduverepack3"),
    };

    private const string TEST_PACK = "TestPack";

    /// <summary>Prefix of the key, followed by the 1-based pack number, that holds 1 once a one-time pack is bought.</summary>
    public const string ONE_TIME_PACK_KEY = "OneTimePack";

    /// <summary>The key that remembers a bought one-time pack (0-based index).</summary>
    public static string OneTimePackKey(int index) => ONE_TIME_PACK_KEY + (index + 1).ToString(CultureInfo.InvariantCulture);

    // A short or negative grant from the store reads as nothing for what is missing.
    private static (int Coins, int First, int Second) AmountsOf(int[]? itemData) =>
        (Math.Max(0, itemData is { Length: >= 1 } ? itemData[0] : 0),
         Math.Max(0, itemData is { Length: >= 2 } ? itemData[1] : 0),
         Math.Max(0, itemData is { Length: >= 3 } ? itemData[2] : 0));

    /// <summary>A purchase went through: open pack popups close, and the product's share of the grant is given.</summary>
    public void OnPurhcaseDone(string productId, int[] itemData)
    {
        Services.StoreScreens.OnPurchaseSucceeded();
        SoundEffect.Instance?.Play(SoundEffectType.PurchaseDone);
        var (coins, first, second) = AmountsOf(itemData);
        if (productId == TEST_PACK)
        {
            ErrorLog.Info(TEST_PACK_LOG);
        }
        else if (PackGrants.TryGetValue(productId, out var grant))
        {
            var analytics = Services.Analytics;
            if (grant.Coins)
            {
                PlayerProfile.AddCoin(coins);
                analytics.ShopAddCoin(coins, grant.Source);
            }
            if (grant.FirstHelps)
            {
                PlayerProfile.AddFirstHelp(first);
                analytics.ShopAddMainHint(first, grant.Source);
            }
            if (grant.SecondHelps)
            {
                PlayerProfile.AddSecondHelp(second);
                analytics.ShopAddMagicOrbHint(second, grant.Source);
            }
            if (grant.OneTimeIndex is { } index)
            {
                PlayerPrefs.SetInt(OneTimePackKey(index), 1);
                Services.StoreScreens.SetOneTimePackBought(index);
            }
        }
        else
        {
            ErrorLog.Error($"A purchase of the unknown product '{productId}' granted nothing");
        }
        Services.GameplayScreen.RefreshCounters();
    }

    /// <summary>A purchase was revoked: the same share is taken back, as far as the player still has it (coins
    /// already spent stay spent).</summary>
    public void OnRemovePack(string productId, int[] itemData)
    {
        var (coins, first, second) = AmountsOf(itemData);
        if (productId == TEST_PACK)
        {
            ErrorLog.Info(TEST_PACK_LOG);
            return;
        }
        if (!PackGrants.TryGetValue(productId, out var grant))
        {
            ErrorLog.Error($"A revoked purchase of the unknown product '{productId}' took nothing back");
            return;
        }
        var analytics = Services.Analytics;
        if (grant.Coins)
        {
            DecreaseCoin(coins);
            analytics.ShopRemoveCoin(coins, grant.Source);
        }
        if (grant.FirstHelps)
        {
            PlayerProfile.RemoveFirstHelp(first);
            analytics.ShopRemoveMainHint(first, grant.Source);
        }
        if (grant.SecondHelps)
        {
            PlayerProfile.RemoveSecondHelp(second);
            analytics.ShopRemoveMagicOrbHint(second, grant.Source);
        }
    }

    // The back end's reading rules: a missing member is empty text or 0, and a number may come as decimal text.
    private static string ReadText(JsonElement item, string name) =>
        !item.TryGetProperty(name, out var value) ? ""
        : value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? "",
            JsonValueKind.Null or JsonValueKind.Undefined => "",
            _ => value.GetRawText(),
        };

    private static int ReadInt(JsonElement item, string name)
    {
        if (!item.TryGetProperty(name, out var value)) return 0;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)) return number;
        if (value.ValueKind == JsonValueKind.String &&
            int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)) return parsed;
        return 0;
    }
}
