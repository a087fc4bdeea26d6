/*
 * Checks how variant JSON turns into game behaviour: bonus eggs and prices on locked chests, the
 * home garden and its fog goals, the triggers of the tracking pre-prompt, and the stored feature
 * settings. Many tests go through Assign, which installs a slug with its JSON and then constructs
 * the registered tests, after which the static members are asked for answers. The tests on stored
 * values load a PersistencyService over a temporary folder into the ServiceLocator before the
 * AB-test service. The assignment is static state, so it is cleared around the tests. The board
 * tests at the end build the alternate camp under such an assignment.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Context;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane.Tests.Services.ABTest;

/// <summary>The tests that hold variant data, read from a fixed assignment; each starts with no service and no data.</summary>
public sealed class ABTestFeatureTests : ContextTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each one and an
    /// assignment left by another test class cannot answer its reads.
    /// </summary>
    public ABTestFeatureTests() => FixedABTestService.Clear();

    /// <summary>
    /// The two delegates are static and one test swaps them for fixed values. Putting the random
    /// ones back here keeps a fixed draw or index from reaching later tests.
    /// </summary>
    public override void Dispose()
    {
        FixedABTestService.Clear();
        LockedChestEggRules.Chance01 = () => Globals.RandomFloat();
        LockedChestEggRules.PickIndex = n => Globals.RandomInt(0, n - 1);
        base.Dispose();
    }

    /// <summary>Installs the assignment and constructs the registered tests, as the start-up does.</summary>
    private static void Assign(string slug, string variant)
    {
        // The assignment goes in first, so that it is already in place when the registered tests
        // are constructed.
        FixedABTestService.Install(slug, variant);
        ABTestRegistry.CreateRegisteredImplementations();
    }

    // ---------------------------------------------------------------- locked-chest eggs

    private const string Eggs = "\"spawn_egg\":[\"A\",\"B\"],\"chest_spawn_rate\":{\"Chest\":0.5},\"custom_call_override\":\"CustomCall_TrySpawnBonusEgg\"";

    /// <summary>
    /// Columns are the weights by number owned, the A eggs owned, the B eggs owned and the expected
    /// pool, in which an egg appears as often as its weight. In the first row A, with 0 owned,
    /// takes weight 5, while B, with 4 owned, lies past the end of the list and takes the last
    /// weight, 1: five As and one B.
    /// </summary>
    public static TheoryData<string, int, int, string> Pools => new()
    {
        { "[5,3,1]", 0, 4, "AAAAAB" },
        { "[0]", 0, 0, "AB" },           // every weight 0: one of each
        { "[]", 0, 0, "AB" },            // no weights: weight 1
        { "[2,1]", 1, 7, "AB" },         // larger counts take the last weight
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void ThePoolWeighsEggsByHowManyThePlayerHas(string weights, int a, int b, string pool)
    {
        // Eggs holds bare fields without braces, so each test can add its own fields before
        // closing the object.
        Assign(SpawnPremiumEggLockedChestsABTest.AB_TEST_KEY, "{" + Eggs + ",\"pool_weight_for_egg_count\":" + weights + "}");
        var counts = new Dictionary<string, int> { ["A"] = a, ["B"] = b };
        Assert.True(SpawnPremiumEggLockedChestsABTest.InABTest);
        // Joining the pool into one string checks the order as well as the counts: the As come
        // before the Bs, as in spawn_egg.
        Assert.Equal(pool, string.Concat(SpawnPremiumEggLockedChestsABTest.Rules.GetSpawnPool(counts)));
    }

    /// <summary>
    /// The draw may equal the rate: 0.5 against 0.5 spawns and 0.51 does not. A rate of 0 therefore
    /// still spawns on a draw of exactly 0, while a chest without a rate does not spawn even then.
    /// </summary>
    [Theory]
    [InlineData("Chest", 0.5f, 0.5f, true)]
    [InlineData("Chest", 0.5f, 0.51f, false)]
    [InlineData("Zero", 0f, 0f, true)]
    [InlineData("Zero", 0f, 0.0001f, false)]
    [InlineData("Sure", 1f, 0.9999f, true)]
    [InlineData("Unlisted", 1f, 0f, false)]
    public void AChestSpawnsWhenItsChanceCoversTheDraw(string chest, float rate, float draw, bool spawns)
    {
        // For the unlisted case the rate is stored under "Other", so the variant is readable but
        // has no entry for the chest asked about. The invariant culture keeps the decimal point; a
        // culture with a decimal comma would write 0,5 and break the JSON.
        Assign(SpawnPremiumEggLockedChestsABTest.AB_TEST_KEY,
            "{\"spawn_egg\":[\"A\"],\"chest_spawn_rate\":{\"" + (chest == "Unlisted" ? "Other" : chest) + "\":" + rate.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}");
        LockedChestEggRules.Chance01 = () => draw;
        // The variant lists a single egg, so 0 is the one valid index.
        LockedChestEggRules.PickIndex = _ => 0;
        Assert.Equal(spawns, SpawnPremiumEggLockedChestsABTest.Rules.TrySpawnBonusEgg(chest, null, out var egg));
        // When nothing spawns, the out value must be null and not the egg that would have been
        // picked.
        Assert.Equal(spawns ? "A" : null, egg);
        // This asks only whether the chest has a rate, not how high it is: "Zero" answers true
        // with a rate of 0.
        Assert.Equal(chest != "Unlisted", SpawnPremiumEggLockedChestsABTest.CanSpawnBonusEgg(chest));
    }

    [Fact]
    public void OnlyTheSecondTestRaisesPricesAndBrokenDataTurnTheTestOff()
    {
        // The price increase is read by chest name, and a chest without an entry gets 0, as
        // "Other" shows.
        Assign(SpawnPremiumEggLockedChestsABTest2.AB_TEST_KEY, "{" + Eggs + ",\"chest_price_increase\":{\"Chest\":5}}");
        Assert.True(SpawnPremiumEggLockedChestsABTest2.HasGemPriceIncrease("Chest"));
        Assert.Equal((5, 0), (SpawnPremiumEggLockedChestsABTest2.GetGemPriceIncrease("Chest"), SpawnPremiumEggLockedChestsABTest2.GetGemPriceIncrease("Other")));
        Assert.False(SpawnPremiumEggLockedChestsABTest.InABTest); // another slug
        Assert.Equal("CustomCall_TrySpawnBonusEgg", SpawnPremiumEggLockedChestsABTest2.GetCustomCallOverride());

        // Without data every read answers "none" instead of failing.
        FixedABTestService.Clear();
        // The increase of 5 was readable a moment ago, so a 0 here shows that no copy of the old
        // data outlives Clear.
        Assert.Equal(0, SpawnPremiumEggLockedChestsABTest2.GetGemPriceIncrease("Chest"));
        Assert.Null(SpawnPremiumEggLockedChestsABTest2.GetCustomCallOverride());
        // With neither weights nor counts, an egg weighs 1, the same as with an empty weight list.
        Assert.Equal(1, SpawnPremiumEggLockedChestsABTest.Rules.GetPoolWeight("A", null));

        // spawn_egg is a plain string here where a list is expected. That makes the whole variant
        // unreadable, so the player counts as outside the test although the slug matches.
        Assign(SpawnPremiumEggLockedChestsABTest.AB_TEST_KEY, "{\"spawn_egg\":\"A\",\"chest_spawn_rate\":{\"Chest\":1}}");
        Assert.False(SpawnPremiumEggLockedChestsABTest.InABTest);
        // The rate table is missing altogether; no chest can then give an egg, and the question
        // must not throw.
        Assign(SpawnPremiumEggLockedChestsABTest.AB_TEST_KEY, "{\"spawn_egg\":[\"A\"]}");
        Assert.False(SpawnPremiumEggLockedChestsABTest.CanSpawnBonusEgg("Chest"));
    }

    [Fact]
    public void TheRegisterHandlerFillsAndTheExitHandlerClearsTheData()
    {
        // A service is present but holds no assignment, so the constructor finds nothing and the
        // data can only come from the handler called below.
        FixedABTestService.Install(null);
        var test = new SpawnPremiumEggLockedChestsABTest();
        Assert.False(SpawnPremiumEggLockedChestsABTest.InABTest);
        var instance = new ABTestInstanceData { TestKey = "k", TestSlug = SpawnPremiumEggLockedChestsABTest.AB_TEST_KEY, VariantData = JsonNode.Parse("{" + Eggs + "}") as JsonObject };
        // The handler takes the variant from the instance it is handed; the installed service
        // still has none.
        test.RegisterSuccessHandler(instance);
        Assert.True(SpawnPremiumEggLockedChestsABTest.CanSpawnBonusEgg("Chest"));
        // Both exit calls pass the same test key and differ only in the slug, so it is the slug
        // that decides whether the data is dropped. Leaving another test must not end this one.
        test.ExitTestHandler("k", "another slug");
        Assert.True(SpawnPremiumEggLockedChestsABTest.InABTest);
        test.ExitTestHandler("k", SpawnPremiumEggLockedChestsABTest.AB_TEST_KEY);
        Assert.False(SpawnPremiumEggLockedChestsABTest.InABTest);
    }

    // ---------------------------------------------------------------- garden and premium lands

    public static TheoryData<string?, string, string, float, int, int> Gardens => new()
    {
        // variant, garden, shop tag, start x, goal of FOG_M3.0 on the garden, goal of FOG_M3.0 on the other home level
        { null, "Level_Home", "home", -6.97f, 7, 7 },
        { "{\"use_alternate_garden\":true,\"use_kz_shop_layout\":false,\"start_in_map\":false}", "Level_Home_Alternate", "home", 5.3f, 26, 7 },
        { "{\"use_alternate_garden\":false,\"use_kz_shop_layout\":true}", "Level_Home", "home_alternate", -6.97f, 7, 7 },
    };

    /// <summary>
    /// Each row checks that the map, the shop tag, the start position and the fog goals agree with
    /// one another. A mix, such as the alternate map with the default goals, would fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gardens))]
    public void TheGardenVariantNamesTheHomeCampAndItsFogGoals(string? variant, string garden, string tag, float x, int onGarden, int elsewhere)
    {
        // The row without a variant constructs the tests with no service installed, which has to
        // give the default garden.
        if (variant is not null) Assign(AlternateGardenABTest.AB_TEST_KEY, variant);
        else ABTestRegistry.CreateRegisteredImplementations();
        Assert.Equal(garden, AlternateGardenABTest.GardenName());
        Assert.Equal(garden, global::Zarvo.Korvane.Board.GardenLevelName);
        Assert.Equal(tag, AlternateGardenABTest.HomeTag());
        Assert.Equal(x, AlternateGardenABTest.LunaPosition().X, 3);
        // The 7 passed in is the goal to keep when nothing overrides it. In the alternate garden
        // FOG_M3.0 becomes 26, in the default one it stays 7.
        Assert.Equal(onGarden, PremiumLandMPThresholdABTest.OverrideFogGoal(garden, "FOG_M3.0", 7));
        // The level is swapped for the home level not in use, and its goal must stay 7: in the
        // second row the 26 belongs to the alternate garden and does not spill over to Level_Home.
        Assert.Equal(elsewhere, PremiumLandMPThresholdABTest.OverrideFogGoal(garden == "Level_Home" ? "Level_Home_Alternate" : "Level_Home", "FOG_M3.0", 7));
        Assert.Equal("Levels/" + garden, CampStartup.MapName);
        // The alternate camp holds its group O3 back until the first premium land is bought.
        Assert.Equal(garden == "Level_Home_Alternate", PremiumLandMPThresholdABTest.ShouldHidePremiumLand("O3"));
        // Only this flag changes between the two questions, so it alone releases O3. In the
        // default garden the answer was false already.
        ShopSaveManager.DidPurchasePremiumLand = true;
        Assert.False(PremiumLandMPThresholdABTest.ShouldHidePremiumLand("O3"));
    }

    /// <summary>
    /// The rows are the truth table of the two purchase flags: the group stays hidden until both
    /// are set, and either one alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void AHeldBackGroupWaitsForEveryLandItLists(bool first, bool third, bool hidden)
    {
        // N3 waits for M3 and O3. "Elsewhere" has no purchase behind it and must not block the
        // group, or the last row could never show it. The level key is written in lower case and
        // still matches Level_Home below.
        Assign(PremiumLandMPThresholdABTest.AB_TEST_KEY, "{\"level_home\":{\"FOG_F.0\":{\"count\":3}},\"hide_fog_group\":{\"N3\":[\"M3\",\"O3\",\"Elsewhere\"],\"F\":[]}}");
        ShopSaveManager.DidPurchasePremiumLand = first;
        ShopSaveManager.DidPurchasePremiumLand3 = third;
        Assert.Equal(hidden, PremiumLandMPThresholdABTest.ShouldHidePremiumLand("N3"));
        // F is listed with nothing to wait for and G is not listed at all; neither is held back.
        Assert.False(PremiumLandMPThresholdABTest.ShouldHidePremiumLand("F"));
        Assert.False(PremiumLandMPThresholdABTest.ShouldHidePremiumLand("G"));
        // The stored count of 3 replaces the 9 passed in. The next line asks for a level without
        // an entry and gets its 9 back.
        Assert.Equal(3, PremiumLandMPThresholdABTest.OverrideFogGoal("Level_Home", "FOG_F.0", 9));
        Assert.Equal(9, PremiumLandMPThresholdABTest.OverrideFogGoal("Level_Start_1", "FOG_F.0", 9));
    }

    [Fact]
    public void TheSavedGardenRecordHoldsWithoutAnAssignmentAndLeavingTheTestDropsIt()
    {
        // The service has no assignment, so the answers below rest on the overridden records
        // alone.
        FixedABTestService.Install(null);
        var garden = new AlternateGardenABTest();
        _ = new PremiumLandMPThresholdABTest();
        // The garden record is set before the premium land thresholds are overridden. The second
        // call takes no argument, and the goal for the alternate garden is read after both.
        AlternateGardenABTest.OverrideABTestData(new AlternateGardenABTest.ABTestData { UseAlternateGarden = true });
        PremiumLandMPThresholdABTest.OverrideABTestData();
        Assert.Equal("Level_Home_Alternate", AlternateGardenABTest.GardenName());
        Assert.Equal(4, PremiumLandMPThresholdABTest.OverrideFogGoal("Level_Home_Alternate", "FOG_N3.0", 1));
        // Leaving drops the overridden record too, so the garden name falls back to the default at
        // once.
        garden.ExitTestHandler("k", AlternateGardenABTest.AB_TEST_KEY);
        Assert.Equal("Level_Home", AlternateGardenABTest.GardenName());
    }

    // ---------------------------------------------------------------- tracking pre-prompt

    private PersistencyService Prefs()
    {
        // Each call makes its own temporary folder, so a test starts with no stored keys and
        // leaves none to the next.
        var prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(Directory.CreateTempSubdirectory("korvane-track-").FullName)));
        return prefs;
    }

    /// <summary>
    /// The launch flag wins when both are true, and a missing flag reads as false, as the second
    /// row shows. Both false is still a member of the test, CONTROL, while a string in place of a
    /// boolean gives NONE.
    /// </summary>
    public static TheoryData<string, iOS14TrackingPopupABTestVariants> Variants => new()
    {
        { "{\"trigger_on_launch\":true,\"trigger_early_game\":true}", iOS14TrackingPopupABTestVariants.FIRST_LAUNCH },
        { "{\"trigger_early_game\":true}", iOS14TrackingPopupABTestVariants.EARLY_GAME },
        { "{\"trigger_on_launch\":false,\"trigger_early_game\":false}", iOS14TrackingPopupABTestVariants.CONTROL },
        { "{\"trigger_on_launch\":\"yes\"}", iOS14TrackingPopupABTestVariants.NONE }, // unreadable: not in the test
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void TheVariantFollowsTheTriggerFlags(string variant, iOS14TrackingPopupABTestVariants expected)
    {
        Assign(iOS14TrackingPopupABTest.AB_TEST_KEY, variant);
        Assert.Equal(expected, iOS14TrackingPopupABTest.GetVariantData());
        // CONTROL may start the manager as well; only NONE keeps it out. The next line shows that
        // being in the test is not enough for the launch trigger.
        Assert.Equal(expected != iOS14TrackingPopupABTestVariants.NONE, iOS14TrackingPopupABTest.CanInit_IOS14TrackingPopupManager());
        Assert.Equal(expected == iOS14TrackingPopupABTestVariants.FIRST_LAUNCH, iOS14TrackingPopupABTest.CanTrigger_FirstLaunchRegularTrigger());
    }

    /// <summary>
    /// The garden trigger holds in the early game variant with 2 clicks and no longer with 3. The
    /// retention trigger holds in the launch variant on day 3 and not on day 4. The last row has 2
    /// clicks and 3 days, values that pass elsewhere, so there it is the missing flags that stop
    /// both.
    /// </summary>
    [Theory]
    [InlineData("{\"trigger_early_game\":true}", 2, 1, true, false)]
    [InlineData("{\"trigger_early_game\":true}", 3, 1, false, false)]
    [InlineData("{\"trigger_on_launch\":true}", 2, 4, false, false)]
    [InlineData("{\"trigger_on_launch\":true}", 0, 3, false, true)]
    [InlineData("{}", 2, 3, false, false)]
    public void TriggersReadTheManagersStoredValues(string variant, int clicks, int days, bool garden, bool retention)
    {
        var prefs = Prefs();
        ServiceLocator.ResetForTests();
        // Persistency is loaded before anything else here, because the values below are written to
        // it and the triggers then read them back.
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs)]);
        // The stored values are written before the AB-test service is loaded, so they are in place
        // when the assignment is first read.
        prefs.SetBool(iOS14TrackingPopupManager.TrackingEnabledKey, false);
        prefs.SetBool(iOS14TrackingPopupManager.TrackingDecidedKey, false);
        prefs.SetBool(iOS14TrackingPopupManager.FirstRegularPopupShownKey, false);
        prefs.SetInt(iOS14TrackingPopupManager.ContinueClickCountKey, clicks);
        prefs.SetInt(iOS14TrackingPopupManager.DaysPlayedKey, days);
        var slugged = new ABTestInstanceData { TestKey = "k", TestSlug = iOS14TrackingPopupABTest.AB_TEST_KEY, VariantData = JsonNode.Parse(variant) as JsonObject };
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IABTestService), new FixedABTestService(slugged))]);
        ABTestRegistry.CreateRegisteredImplementations();
        Assert.Equal(garden, iOS14TrackingPopupABTest.CanTrigger_GardenEntranceTrigger());
        Assert.Equal(retention, iOS14TrackingPopupABTest.CanTrigger_RetentionTrigger());
        // The cloud save trigger holds in both variants whatever the clicks and days are, as long
        // as tracking is undecided. The level exit trigger holds in none of the rows.
        bool inVariant = variant != "{}";
        Assert.Equal(inVariant, iOS14TrackingPopupABTest.CanTrigger_CloudSaveTrigger());
        Assert.False(iOS14TrackingPopupABTest.CanTrigger_LevelExitedTrigger());
    }

    [Fact]
    public void AnAssignmentAcceptedAtOnceJoinsTheTrackingTestOnItsFirstReadSoTheCloudPrePromptCanShowUntilAnswered()
    {
        // No register handler ran: the keys are written when the saved assignment is first read, and only once.
        var prefs = Prefs();
        ServiceLocator.ResetForTests();
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs)]);
        var slugged = new ABTestInstanceData { TestKey = "k", TestSlug = iOS14TrackingPopupABTest.AB_TEST_KEY, VariantData = JsonNode.Parse("{\"trigger_on_launch\":true}") as JsonObject };
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IABTestService), new FixedABTestService(slugged))]);
        ABTestRegistry.CreateRegisteredImplementations();
        // This call is the first read of the assignment and therefore the one that makes the
        // player join; the key checked next exists only because of it.
        Assert.True(iOS14TrackingPopupABTest.CanTrigger_FirstLaunchRegularTrigger());
        Assert.True(prefs.HasKey(iOS14TrackingPopupManager.TrackingEnabledKey));
        Assert.True(iOS14TrackingPopupABTest.CanTrigger_CloudSaveTrigger());
        // Storing the answer and then resetting the static state acts like a restart: the
        // preferences stay and the assignment is read anew. Were the keys written again on that
        // read, the player's answer would be lost and the prompt would come back.
        iOS14TrackingPopupManager.SetTrackingDecided(true);
        iOS14TrackingPopupABTest.ResetForTests();
        ABTestRegistry.CreateRegisteredImplementations();
        // The player is still in the test, so the false on the next line comes from the stored
        // answer and not from having left.
        Assert.True(iOS14TrackingPopupABTest.InABTest);
        Assert.False(iOS14TrackingPopupABTest.CanTrigger_CloudSaveTrigger());
    }

    [Fact]
    public void OutsideTheTestNothingTriggersAndTextsSplitAtTheMarker()
    {
        ABTestRegistry.CreateRegisteredImplementations();
        // The triggers are joined with "or", so a single one answering true fails the check.
        Assert.False(iOS14TrackingPopupABTest.CanTrigger_FirstLaunchRegularTrigger() || iOS14TrackingPopupABTest.CanTrigger_RetentionTrigger()
            || iOS14TrackingPopupABTest.CanTrigger_CloudSaveTrigger() || iOS14TrackingPopupABTest.CanTrigger_OutOfStaminaTrigger()
            || iOS14TrackingPopupABTest.CanTrigger_GardenEntranceTrigger() || iOS14TrackingPopupABTest.CanTrigger_LevelExitedTrigger());
        Assert.Equal(["Title", "Body"], iOS14TrackingPopupABTest.Split("Title%%%Body"));
        // Empty parts are kept: a marker at the start and one at the end give three parts, so a
        // text without a title still has its body in second place.
        Assert.Equal(["", "Body", ""], iOS14TrackingPopupABTest.Split("%%%Body%%%"));
        Assert.Empty(iOS14TrackingPopupABTest.GetNativePopupText());
    }

    // ---------------------------------------------------------------- feature settings

    private static Context Settings => Context.GetInstance();

    /// <summary>
    /// Sets up the context and a locator holding persistency only. The returned object is the one
    /// in the locator, so a test sees what the code under test stores. A test that needs an
    /// assignment loads its AB-test service afterwards.
    /// </summary>
    private PersistencyService BootSettings()
    {
        ContextInitializer.Initialize();
        var prefs = Prefs();
        ServiceLocator.ResetForTests();
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs)]);
        return prefs;
    }

    [Fact]
    public void VariantFeaturesAreStoredWithTheirTypesAndUnknownOnesReported()
    {
        var prefs = BootSettings();
        // The features arrive in mixed forms on purpose: a number as text, numbers with fractions,
        // a boolean where none fits, nested objects, and a name that is not registered.
        var test = new ABTestInstanceData
        {
            TestKey = "k", TestSlug = "Some_Test_#1",
            VariantData = JsonNode.Parse("{\"sp_enabled\":true,\"zari_refresh_time\":\"36\",\"foo\":1,\"locked_chest_tier\":1.5,\"locked_chest_cost\":true,"
                + "\"egg_bank\":{\"isEnabled\":false,\"pricing\":{\"isFlat\":false,\"value\":300}},\"chalice_data\":{\"chaliceCap\":50},\"nest_drop_variant\":2.5}") as JsonObject,
        };
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IABTestService), new FixedABTestService(test))]);
        VxABTestUtils.PersistAndLoadToContextABTestConfigOnRegisterSuccess();

        Assert.True(prefs.GetBool("sp_enabled") && Settings.GetBool(ContextInitializer.Settings, "sp_enabled"));
        // The text "36" is converted to the number 36. Each accepted value goes to both places:
        // the preferences for the next start and the context for this one.
        Assert.Equal((36, 36), (prefs.GetInt("zari_refresh_time"), Settings.GetInt32(ContextInitializer.Settings, "zari_refresh_time")));
        Assert.Equal(1.5, Settings.GetFloat(ContextInitializer.Settings, "locked_chest_tier"), 5);
        // The boolean for locked_chest_cost and the 2.5 for nest_drop_variant do not fit their
        // features, so nothing is put in the context for them. The other features of the same
        // variant are still stored.
        Assert.False(Settings.ContainsData(ContextInitializer.Settings, "locked_chest_cost"));
        Assert.False(Settings.ContainsData(ContextInitializer.Settings, "nest_drop_variant"));
        Assert.Equal(300, Settings.GetObject<VxEggBankVariant>(ContextInitializer.Settings, "egg_bank")!.pricing!.value);
        Assert.Equal(50, Settings.GetObject<ChaliceTestData>(ContextInitializer.Settings, "chalice_data")!.chaliceCap);
        Assert.Contains(Log.Entries, e => e.Message.Contains("Unregistered feature foo coming from test Some_Test_#1"));
    }

    [Fact]
    public void TheReadBackFallsBackToLegacyKeysAndTheGettersDefaults()
    {
        var prefs = BootSettings();
        // Only the legacy key is written, so the true read from sp_enabled below must have come
        // through the fallback.
        prefs.SetBool("sttg/starterpackenabled", true);
        VxABTestUtils.ReadPersistedABTestConfigToContext();
        Assert.True(Settings.GetBool(ContextInitializer.Settings, "sp_enabled"));
        // Nothing is stored for these features, so the values are defaults. The two checks at the
        // end of this group show that some features have no default and stay absent from the
        // context.
        Assert.Equal(3, Settings.GetInt32(ContextInitializer.Settings, "zari_refresh_time"));
        Assert.Equal(1.0, Settings.GetFloat(ContextInitializer.Settings, "skip_camp_quest_variant"), 5);
        Assert.Equal(2.0, Settings.GetFloat(ContextInitializer.Settings, "locked_chest_tier"), 5);
        Assert.False(Settings.ContainsData(ContextInitializer.Settings, "initial_gem_amount"));
        Assert.False(Settings.ContainsData(ContextInitializer.Settings, "chalice_data"));

        // The legacy key still holds true. The false read below shows that the current key goes
        // first and that a second read replaces the value in the context.
        prefs.SetBool("sp_enabled", false);
        // Broken JSON leaves the object empty instead of stopping the read; sp_enabled is still
        // updated in the same pass.
        prefs.SetString("egg_bank", "{broken");
        VxABTestUtils.ReadPersistedABTestConfigToContext();
        Assert.False(Settings.GetBool(ContextInitializer.Settings, "sp_enabled"));
        Assert.Null(Settings.GetObject<VxEggBankVariant>(ContextInitializer.Settings, "egg_bank"));

        // The legacy key has to go as well, or the next read would bring the feature back through
        // the fallback.
        VxABTestUtils.DeleteData("sp_enabled");
        Assert.False(prefs.HasKey("sp_enabled") || prefs.HasKey("sttg/starterpackenabled") || Settings.ContainsData(ContextInitializer.Settings, "sp_enabled"));
        // A key without a legacy name of its own comes back unchanged, and null stays null.
        Assert.Equal("unknown_key", VxABTestUtils.GetLegacySettingsKeyForABTestKey("unknown_key"));
        Assert.Equal("remote_bundles_enabled", VxABTestUtils.GetLegacySettingsKeyForABTestKey("remote_bundles_enabled"));
        Assert.Null(VxABTestUtils.GetLegacySettingsKeyForABTestKey(null));
    }
}

/// <summary>The alternate camp builds from its own map and row, and holds its premium land O3 back until M3 is bought.</summary>
public sealed class AlternateCampBoardTests : global::Zarvo.Korvane.Tests.Board.BoardTest
{
    /// <summary>
    /// The assignment is static, so without this a later board test would still get the alternate
    /// garden.
    /// </summary>
    public override void Dispose()
    {
        FixedABTestService.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Builds the camp once for the given purchase state, checks its size and fog areas, and
    /// returns its number of fog pieces. The flag is set first, because it decides which groups the
    /// goals and the board leave out.
    /// </summary>
    private int FogPieces(bool firstLandBought)
    {
        ShopSaveManager.DidPurchasePremiumLand = firstLandBought;
        // The sheet is loaded afresh before the home goals go in, so the second call does not
        // build on what the first one changed.
        LevelDataManager.Clear();
        LevelDataManager.LoadSheet();
        CampStartup.InstallHomeFogGoals();
        var board = NewBoard();
        board.LoadNewBoard(new Level(AlternateGardenABTest.GardenName()), MapData.Load(CampStartup.MapName));
        Assert.Equal((16, 16), (board.Width, board.Height));
        // The keys are compared in sorted order, so the expected list must be sorted too; O3 can
        // be appended because it sorts after N3.
        var areas = new[] { FogGroupID.A, FogGroupID.B, FogGroupID.C, FogGroupID.M3, FogGroupID.N3 }.Concat(firstLandBought ? [FogGroupID.O3] : Array.Empty<FogGroupID>());
        Assert.Equal(areas, board.FogMap!.FogAreas.Keys.Order());
        Assert.Equal(26, LevelDataManager.LevelData["Level_Home_Alternate"].FogGoals[FogGroupID.M3].TimesToComplete);
        // The count is taken before the node is destroyed. Destroying it keeps the first board out
        // of the scene when the second is built.
        int pieces = board.FogMap.FogPieces.Count;
        SceneNode.Destroy(board.Node);
        return pieces;
    }

    [Fact]
    public void TheAlternateCampBuildsWithItsPremiumLandsHeldBack()
    {
        using var host = StartWithRepoContent();
        FixedABTestService.Install(AlternateGardenABTest.AB_TEST_KEY, "{\"use_alternate_garden\":true}");
        ABTestRegistry.CreateRegisteredImplementations();
        Assert.Equal("Levels/Level_Home_Alternate", CampStartup.MapName);
        // The assignment is the same for both boards and the locked one is built first. Only the
        // purchase flag differs, so the difference in pieces is due to O3 alone.
        int held = FogPieces(false), all = FogPieces(true);
        Assert.Equal(24, all - held); // the 3 × 8 squares of O3
    }
}
