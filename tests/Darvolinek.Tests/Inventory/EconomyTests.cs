/*
 * Checks GameManager's coin economy: help prices, daily coins, the starting inventory, challenge
 * and story rewards, and shop packs bought and revoked. A test opens a PlatformSandbox, then a
 * ManagerScene, and gets its manager from scene.Start, whose optional callback changes the
 * manager's settings. Values put in scene.Remote play the remote configuration, which wins over
 * the built-in numbers and the game content. Calls the manager makes to its services come back as
 * strings in scene.Recorder, in order, so tests that compare the whole list clear it after Start.
 * The scene is declared after the sandbox and so is disposed before it.
 */
using System.Reflection;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Inventory;

/// <summary>
/// PlayerProfile, PlayerPrefs and the error log are static, and xUnit does not run classes of one
/// collection in parallel, so tests that share this state cannot disturb each other.
/// </summary>
[Collection("Statics")]
public class EconomyTests
{
    /// <summary>
    /// The table has seven days, index 0 to 6. Day -1 is read as 0 and gives 25, while 7 and
    /// int.MaxValue are read as 6 and give 150, so an index out of range neither throws nor pays
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, 25)]
    [InlineData(0, 25)]
    [InlineData(3, 65)]
    [InlineData(6, 150)]
    [InlineData(7, 150)]
    [InlineData(int.MaxValue, 150)]
    public void Without_remote_data_the_daily_table_is_the_built_in_one_with_the_index_held_to_its_ends(int day, int coins)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();

        Assert.Equal(coins, manager.GetDailyCoinReward(day));
        Assert.Equal(60, manager.FirstHelpCost);
        Assert.Equal(100, manager.SecondHelpCost);
    }

    [Fact]
    public void Remote_prices_and_days_override_the_built_in_ones_and_the_held_values_stay_disguised()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();
        // A remote price counts from the next read, with no refresh call. The two prices are
        // looked up separately: with only this one set, the second help still costs its built-in
        // 100.
        scene.Remote.YCost = 75;
        Assert.Equal(75, manager.FirstHelpCost);
        Assert.Equal(100, manager.SecondHelpCost);

        // Starting a level keeps the remote prices for the run, even if the configuration later has none.
        scene.Remote.BCost = 120;
        // The state change copies the remote prices into the manager's own fields, so it has to
        // come after both are set and before they are cleared. Without the copy the next two reads
        // would fall back to 60 and 100.
        manager.SetGameState(EGameState.GamePlay);
        scene.Remote.YCost = scene.Remote.BCost = null;
        Assert.Equal(75, manager.FirstHelpCost);
        Assert.Equal(120, manager.SecondHelpCost);

        // Remote days land in the table's own disguised form: day 2 changes, its neighbours do not.
        scene.Remote.Daily[2] = 40;
        // Day 9 lies beyond the seven-day table. The update has to pass over it without throwing
        // or growing the table, and 999 must not turn up in the last day either.
        scene.Remote.Daily[9] = 999;
        manager.UpdateDailyRewardData();
        Assert.Equal(new[] { 25, 40, 55, 65, 75, 100, 150 }, Enumerable.Range(0, 7).Select(manager.GetDailyCoinReward));

        // Reads a private field by name through reflection. Renaming the field in GameManager
        // breaks this at run time and not at compile time, because GetField then returns null.
        int Held(string field) => (int)typeof(GameManager).GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(manager)!;
        Assert.NotEqual(75, Held("_coinOfHelp1"));
        Assert.NotEqual(120, Held("_coinOfHelp2"));
        var daily = (int[])typeof(GameManager).GetField("_dailyCoinReward", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(manager)!;
        // Looks through the whole stored array for two plain values: 40, which the remote wrote,
        // and 150, which was there from the start. Both kinds of entry must be stored in another
        // form than the one GetDailyCoinReward returns.
        Assert.DoesNotContain(40, daily);
        Assert.DoesNotContain(150, daily);
    }

    [Fact]
    public void Prices_and_days_the_scene_sets_replace_the_initial_ones()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start(m =>
        {
            m.CoinOfHelp1 = 90;
            m.CoinOfHelp2 = int.MaxValue; // too large for its factor: held at the largest that fits, not wrapped
            m.DailyCoinReward = [10, 20];
        });

        Assert.Equal(90, manager.FirstHelpCost);
        // The shift by 7 stands for a factor of 128: 2147483647 >> 7 is 16777215, and 16777215 *
        // 128 = 2147483520 still fits an int, while one more would overflow.
        Assert.Equal(int.MaxValue >> 7, manager.SecondHelpCost);
        // The table now has two entries, so day 6 is held to index 1 and pays 20. The upper limit
        // follows the length of the array and is not fixed at seven days.
        Assert.Equal(20, manager.GetDailyCoinReward(6));
    }

    /// <summary>
    /// A remote null means the built-in 450 coins, 3 first helps and 1 second help. A remote 0 is a
    /// real value and is kept, and a negative amount such as -4 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, 450, 3, 1)]
    [InlineData(1000, 5, 0, 1000, 5, 0)]
    [InlineData(null, -4, 2, 450, 0, 2)]
    public void A_new_player_gets_the_starting_inventory_in_place_of_what_was_there(int? coins, int? first, int? second,
        int expectedCoins, int expectedFirst, int expectedSecond)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();
        // Seven of everything is put in first so that replacing can be told from adding: if the
        // setup added, the first row would end at 457 coins and not 450.
        PlayerProfile.AddCoin(7);
        PlayerProfile.AddFirstHelp(7);
        PlayerProfile.AddSecondHelp(7);
        scene.Remote.PrimaryCoins = coins;
        scene.Remote.PrimaryYLanterns = first;
        scene.Remote.PrimaryBLanterns = second;

        manager.SetupInitialInventory();

        Assert.Equal((expectedCoins, expectedFirst, expectedSecond), (manager.GetCoin, manager.Help1counter, manager.Help2counter));
        PlayerProfile.Reset();
        PlayerProfile.Initialization(); // saved, not only held
        Assert.Equal((expectedCoins, expectedFirst, expectedSecond), (PlayerProfile.CoinCount, PlayerProfile.FirstHintCount, PlayerProfile.SecondHintCount));
    }

    /// <summary>Challenge 1 of the first character: entry 30; 2 stars 40 (80 with a video); 3 stars 60 (120).</summary>
    private sealed class ChallengeContent : IChallengeDefaults
    {
        /// <summary>
        /// The -99 for any other challenge is a value no test expects, so a manager that passes on
        /// the wrong challenge number fails with a number that is easy to spot.
        /// </summary>
        public int GetChallengeCost(int challengeId) => challengeId == 1 ? 30 : -99;
        public int GetChallengeDefaultReward(int challengeId, int starCount) => challengeId != 1 ? -99 : starCount switch { 3 => 60, 2 => 40, _ => 0 };
        /// <summary>
        /// One star pays the entry cost here, 30, although the plain reward for one star is 0. That
        /// difference lets the tests see which of the two methods the manager asked.
        /// </summary>
        public int GetChallengeByAdReward(int challengeId, int starCount) =>
            challengeId != 1 ? -99 : starCount switch { 1 => GetChallengeCost(challengeId), 2 => 80, 3 => 120, _ => 0 };
    }

    /// <summary>
    /// Only index 0 has content. The manager's characters are numbered from 1, so character 1 must
    /// be looked up as index 0, and character 2 gets null and has to manage without content.
    /// </summary>
    private static GameManager ChallengeManager(ManagerScene scene) =>
        scene.Start(m => m.ChallengeDefaults = index => index == 0 ? new ChallengeContent() : null);

    /// <summary>
    /// The row with a remote 0 expects a free entry: zero counts as an answer and does not fall
    /// back to the content's 30. A null leaves the remote without an entry for this challenge.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 30)]
    [InlineData(55, 1, 55)]
    [InlineData(0, 1, 0)]
    [InlineData(null, 2, 0)] // a character without challenge content
    public void A_challenge_costs_the_remote_entrance_else_the_contents(int? remote, int characterId, int cost)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = ChallengeManager(scene);
        if (remote is { } value) scene.Remote.Entrance[(characterId, 1)] = value;

        Assert.Equal(cost, manager.GetChallengeCost(characterId, 1));
    }

    /// <summary>
    /// The content pays for two or three stars, and any other count, 4 included, gives 0. A remote
    /// value is taken whatever the star count, so one star pays 15 when the remote says so.
    /// </summary>
    [Theory]
    [InlineData(3, null, 60)]
    [InlineData(2, null, 40)]
    [InlineData(1, null, 0)]
    [InlineData(0, null, 0)]
    [InlineData(4, null, 0)]
    [InlineData(3, 99, 99)]
    [InlineData(1, 15, 15)]
    public void A_challenge_pays_the_remote_reward_else_the_contents_for_two_or_three_stars(int stars, int? remote, int coins)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = ChallengeManager(scene);
        if (remote is { } value) scene.Remote.ChallengeRewards[(1, 1, stars)] = value;

        Assert.Equal(coins, manager.GetChallengeReward(1, 1, stars));
    }

    /// <summary>
    /// Coins and caption fall back separately. With -1 coins the amount comes from the content,
    /// 120, but the remote caption stays. The word "null" as a caption counts as none, and the
    /// built-in caption then names the amount in Persian digits, so 200 coins are written as ۲۰۰.
    /// </summary>
    [Theory]
    [InlineData(1, null, null, 30, "ورودی‌ات را پس بگیر")] // the video gives the entry back
    [InlineData(2, null, null, 80, "۸۰ سکه بگیر")]
    [InlineData(3, null, null, 120, "۱۲۰ سکه بگیر")]
    [InlineData(0, null, null, 0, "")]
    [InlineData(4, null, null, 0, "")]
    [InlineData(2, 200, "null", 200, "۲۰۰ سکه بگیر")]
    [InlineData(2, 200, "", 200, "۲۰۰ سکه بگیر")]
    [InlineData(2, 0, "دوبرابر", 0, "دوبرابر")]
    [InlineData(3, -1, "دوبرابر", 120, "دوبرابر")] // negative coins mean the remote has none
    public void A_challenge_watched_with_a_video_pays_the_remote_pair_else_the_contents_with_a_built_in_caption(
        int stars, int? remoteCoins, string? remoteCaption, int coins, string caption)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = ChallengeManager(scene);
        if (remoteCoins is { } value) scene.Remote.WithAd[(1, 1, stars)] = (value, remoteCaption ?? "");

        Assert.Equal((coins, caption), manager.GetChallengeRewardWithAd(1, 1, stars));
    }

    [Fact]
    public void Story_rewards_come_from_the_remote_by_one_based_numbers_else_from_the_content()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start(m => m.Charecters = ManagerScene.Tree());

        // The manager's own arguments count from zero, character first and season second. An index
        // past the content's tree gives 0 and does not throw.
        Assert.Equal((100, 200, 400, 500), (manager.GetSeasonReward(0, 0), manager.GetSeasonReward(0, 1), manager.GetSeasonShareReward(0, 1), manager.GetCharacterReward(0)));
        Assert.Equal((0, 0, 0), (manager.GetSeasonReward(0, 2), manager.GetSeasonShareReward(1, 0), manager.GetCharacterReward(1)));

        // The remote keys count from one, so (1, 2) is what GetSeasonReward(0, 1) reads. Values
        // that were not set, such as the share reward of season index 1, still come from the
        // content: 400.
        scene.Remote.SeasonRewards[(1, 2)] = 250;
        scene.Remote.ShareRewards[(1, 1)] = 330;
        scene.Remote.CharacterRewards[1] = 700;
        Assert.Equal((100, 250, 330, 400, 700), (manager.GetSeasonReward(0, 0), manager.GetSeasonReward(0, 1),
            manager.GetSeasonShareReward(0, 0), manager.GetSeasonShareReward(0, 1), manager.GetCharacterReward(0)));
    }

    [Fact]
    public void Story_and_Vaze_rewards_are_reported_and_paid()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start(m => m.Charecters = ManagerScene.Tree());
        // Drops what Start itself reported, since the whole list is compared below.
        scene.Recorder.Calls.Clear();

        manager.AddSeasonReward(0, 1);
        manager.AddDoubleSeasonReward(0, 1);
        manager.AddCharecterReward(0, 500);
        manager.AddHint1RewardOffVaze(2);
        manager.AddHint2RewardOffVaze(1);

        Assert.Equal(new[]
        {
            "SeasonRewardErned 200", "AddCoinAnimation 200",
            "OnSharePicture 1 0", "SeasonRewardErned 400", "AddCoinAnimation 400",
            "CharacterRewardErned 500", "AddCoinAnimation 500",
            "IncreasMainHint 2 vaze", "IncreasMagicOrb 1 vaze",
        }, scene.Recorder.Calls);
        // The coins add up to 200 + 400 + 500 = 1100. The Vaze hints raise the two help counters
        // by 2 and 1 and add no coins.
        Assert.Equal((1100, 2, 1), (manager.GetCoin, manager.Help1counter, manager.Help2counter));
    }

    [Fact]
    public void Without_a_gameplay_screen_a_season_reward_is_still_paid()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start(m =>
        {
            m.Charecters = ManagerScene.Tree();
            // An empty set of services leaves the manager without the screen that plays the coin
            // animation. The balance must be raised by the manager itself and not depend on that
            // screen.
            m.Services = new GameServices();
        });

        manager.AddSeasonReward(0, 0);

        Assert.Equal(100, manager.GetCoin);
    }

    /// <summary>
    /// The coins, price and active flag are quoted while the lantern counts are bare numbers, so
    /// the reader has to accept both ways of writing a number. The popup test below also replaces
    /// the text "active":"1" in this string, so its spacing matters.
    /// </summary>
    private const string Package = """
        {"dev_name":"StarterPack","product_id":"com.darvolinek.starter","coin":"1200","y_lantern":2,"b_lantern":0,
         "y_lantern_des":"دو فانوس زرد","b_lantern_des":"فانوس آبی","price":"45000","percent_des":"۲۰٪","active":"1"}
        """;

    [Fact]
    public void A_remote_package_fills_the_pack_and_updates_the_vendors_product()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();
        scene.Remote.Packages["StarterPack"] = Package;

        Assert.True(manager.GetVendorProduct("StarterPack", out var coins, out var price, out var yellow, out var blue, out var percent, out var active));

        // The price 45000 is shown in Persian digits with a thousands mark and the currency word.
        // The blue description is not passed on although the package has one, because its
        // b_lantern count is 0; the yellow one is, with a count of 2.
        Assert.Equal((1200, "۴۵٬۰۰۰ تومان", "دو فانوس زرد", "", "۲۰٪", true), (coins, price, yellow, blue, percent, active));
        // Single also proves that the vendor's product was altered just once. The grant lists
        // coins, first helps and second helps, in the order OnPurhcaseDone reads them.
        var (itemId, productId, value, grant) = Assert.Single(scene.Recorder.Altered);
        Assert.Equal(("StarterPack", "com.darvolinek.starter", 45000m), (itemId, productId, value));
        Assert.Equal(new[] { 1200, 2, 0 }, grant);
    }

    /// <summary>
    /// No package, or a blank one, is normal and stays silent; a price that is not a number, or
    /// JSON that breaks off, is logged. The third row has a readable coin count of 5 but still
    /// yields 0, so a package is taken whole or not at all.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("  ", false)]
    [InlineData("""{"coin":5,"price":"about a dollar","active":"1"}""", true)]
    [InlineData("""{"coin":5,"price":""", true)]
    public void Without_a_readable_package_the_pack_has_no_remote_data_and_may_still_be_offered(string? package, bool logged)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();
        if (package != null) scene.Remote.Packages["ShopPack1"] = package;

        Assert.False(manager.GetVendorProduct("ShopPack1", out var coins, out var price, out var yellow, out var blue, out var percent, out var active));

        Assert.Equal((0, "", "", "", "", true), (coins, price, yellow, blue, percent, active));
        Assert.Empty(scene.Recorder.Altered);
        Assert.Equal(logged, PlatformSandbox.Errors.Count == 1);
    }

    /// <summary>
    /// Stands in for a pack popup in the scene. Shown stays null until SetPackInfo is called, which
    /// lets a test prove that a popup was left alone.
    /// </summary>
    private sealed class PackPopUp : Component, IPackPopUp
    {
        public string ItemId { get; set; } = "StarterPack";
        public string[]? Shown { get; private set; }
        public void SetPackInfo(string coinText, string priceText, string yLanternText, string bLanternText, string percentText) =>
            Shown = [coinText, priceText, yLanternText, bLanternText, percentText];
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void A_pack_popup_shows_the_remote_pack_with_shaped_captions_and_offers_it_while_active(string activeFlag, bool offered)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();
        // Replace changes nothing when the text is not found, so if Package were respaced the "0"
        // row would quietly run with an active pack.
        scene.Remote.Packages["StarterPack"] = Package.Replace("\"active\":\"1\"", $"\"active\":\"{activeFlag}\"");
        var popUp = new GameObject(scene.World, "InstantPack").AddComponent(new PackPopUp());

        Assert.Equal(offered, manager.CheckInstantPack(popUp.GameObject));

        // The popup is filled even when the pack is not on offer. The price and the lantern text
        // go through CPersianConverter, while coins and percent are expected with plain Persian
        // digits and no shaping.
        Assert.Equal(new[] { "۱۲۰۰", CPersianConverter.ToPersian("۴۵٬۰۰۰ تومان"), CPersianConverter.ToPersian("دو فانوس زرد"), "", "۲۰٪" }, popUp.Shown);
    }

    [Fact]
    public void A_pack_popup_without_remote_data_is_offered_as_it_is()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();
        var popUp = new GameObject(scene.World, "SpinnerPack").AddComponent(new PackPopUp { ItemId = "ZoduverePack2" });

        Assert.True(manager.CheckSpinnerPack(popUp.GameObject));
        Assert.Null(popUp.Shown);
        // An object without a popup component is refused, unlike a popup that merely has no remote
        // data.
        Assert.False(manager.CheckSpinnerPack(new GameObject(scene.World, "NoPopUp")));
    }

    /// <summary>
    /// Item ids count from one and reported names from zero, so ShopPack6 is reported as
    /// ShopUnlimitedPack5. An id without a report, such as ShopPack7, still goes to the vendor.
    /// </summary>
    [Theory]
    [InlineData("ShopPack1", "OnShopPackClicked ShopUnlimitedPack0")]
    [InlineData("ShopPack6", "OnShopPackClicked ShopUnlimitedPack5")]
    [InlineData("OnTimePack3", "OnShopPackClicked ShopOneTimePack2")]
    [InlineData("LimitedOfferPack", "OnShopPackClicked LTOPack")]
    [InlineData("StarterPack", "OnSpecialShopPackClicked SPack")]
    [InlineData("BoosterPack", "OnSpecialShopPackClicked BPack")]
    [InlineData("VeteranPack", "OnSpecialShopPackClicked VPack")]
    [InlineData("ZoduverePack1", null)]
    [InlineData("ShopPack7", null)]
    public void Buying_a_pack_reports_the_click_and_then_asks_the_vendor(string itemId, string? reported)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();
        scene.Recorder.Calls.Clear();

        manager.PurhcasePack(itemId);

        Assert.Equal(reported == null ? new[] { "buy " + itemId } : new[] { reported, "buy " + itemId }, scene.Recorder.Calls);
    }

    /// <summary>
    /// The purchase brings 100 coins, 2 first helps and 3 second helps, and the product decides
    /// which of them count. ShopPack3 takes the coins alone, StarterPack leaves out the second
    /// helps, and TestPack grants nothing but logs a message.
    /// </summary>
    [Theory]
    [InlineData("ShopPack3", 100, 0, 0, "unlimitedshop")]
    [InlineData("OnTimePack2", 100, 2, 0, "onetimeshop")]
    [InlineData("LimitedOfferPack", 100, 2, 3, "ltopack")]
    [InlineData("StarterPack", 100, 2, 0, "spack")]
    [InlineData("BoosterPack", 100, 2, 0, "bpack")]
    [InlineData("VeteranPack", 100, 2, 3, "vpack")]
    [InlineData("ZoduverePack1", 100, 2, 0, "zoduverepack1")]
    [InlineData("ZoduverePack2", 100, 2, 3, "zoduverepack2")]
    [InlineData("ZoduverePack3", 100, 2, 3, "zoduverepack3")]
    [InlineData("TestPack", 0, 0, 0, null)]
    public void A_finished_purchase_grants_the_products_share_and_a_revoked_one_takes_it_back(
        string productId, int coins, int first, int second, string? source)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();
        scene.Recorder.Calls.Clear();
        int[] pack = [100, 2, 3];

        manager.OnPurhcaseDone(productId, pack);

        Assert.Equal((coins, first, second), (manager.GetCoin, manager.Help1counter, manager.Help2counter));
        // The list is built in the order the manager must report: the success, then coins, first
        // and second helps, then the one-time mark, and the counters last, when the new amounts
        // are in place.
        var expected = new List<string> { "purchase succeeded" };
        if (source != null)
        {
            expected.Add($"ShopAddCoin 100 {source}");
            if (first > 0) expected.Add($"ShopAddMainHint 2 {source}");
            if (second > 0) expected.Add($"ShopAddMagicOrbHint 3 {source}");
        }
        if (productId == "OnTimePack2") expected.Add("one-time pack 1");
        expected.Add("refresh counters");
        Assert.Equal(expected, scene.Recorder.Calls);
        Assert.Equal(productId == "OnTimePack2" ? 1 : 0, PlayerPrefs.GetInt("OneTimePack2"));
        Assert.Equal(source == null, ErrorLog.Recent.Any(e => e.Message == "test pack has been purchased"));

        manager.OnRemovePack(productId, pack);

        Assert.Equal((0, 0, 0), (manager.GetCoin, manager.Help1counter, manager.Help2counter));
        // Revoking takes back what was granted but leaves the one-time mark at 1, so the pack
        // still counts as bought.
        Assert.Equal(productId == "OnTimePack2" ? 1 : 0, PlayerPrefs.GetInt("OneTimePack2"));
        if (source != null) Assert.Contains($"ShopRemoveCoin 100 {source}", scene.Recorder.Calls);
    }

    [Fact]
    public void Revoking_a_pack_whose_coins_were_spent_leaves_the_balance_and_takes_hints_down_to_zero()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();
        manager.OnPurhcaseDone("ShopPack3", [500]);
        manager.OnPurhcaseDone("VeteranPack", [0, 1, 1]);
        // Spending 480 of the 500 coins leaves 20, less than the revoke below asks for.
        Assert.True(manager.DecreaseCoin(480));

        manager.OnRemovePack("ShopPack3", [500]);
        manager.OnRemovePack("VeteranPack", [0, 3, 3]);

        // The two kinds run short differently: taking 500 from 20 coins is not done at all and
        // leaves 20, while taking 3 helps from 1 stops at 0.
        Assert.Equal((20, 0, 0), (manager.GetCoin, manager.Help1counter, manager.Help2counter));
    }

    [Fact]
    public void A_short_or_unknown_grant_gives_nothing_it_does_not_name()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new ManagerScene();
        var manager = scene.Start();

        // A grant may be shorter than three numbers: the missing ones count as 0, so this adds 50
        // coins and no helps.
        manager.OnPurhcaseDone("VeteranPack", [50]);
        // Each number is judged by itself. The -10 and -1 are ignored and do not reduce the
        // balance, while the 2 after them is still granted.
        manager.OnPurhcaseDone("LimitedOfferPack", [-10, -1, 2]);
        manager.OnPurhcaseDone("SomethingElse", [1000, 1000, 1000]);

        Assert.Equal((50, 0, 2), (manager.GetCoin, manager.Help1counter, manager.Help2counter));
        Assert.Contains(PlatformSandbox.Errors, e => e.Message.Contains("SomethingElse"));
    }
}
