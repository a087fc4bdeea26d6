/*
 * Checks both directions of the player record: InitGameWithLoadedPlayerData spreads a loaded
 * record over the game's static state, and GetSaveDataObject gathers that state into a record
 * again. Loaded builds a rich sample and passes it through its key tree, so tests start from what
 * a load would give. Some tests apply and gather in memory only; others go through the store,
 * where a restart means disposing the sync manager, resetting it and opening the store again.
 * ResetPlayer runs before and after each test because the state is static and would otherwise leak
 * into the next one.
 */
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.Tests.Commerce;

namespace Zarvo.Korvane.Tests.Save.Player;

/// <summary>Gathering the player data from the game and applying a loaded record back, through the save store.</summary>
public sealed class PlayerDataGameTests : SaveTest
{
    /// <summary>
    /// A field initializer runs before the base constructor, so the host is up before SaveTest sets
    /// itself up and before ResetPlayer touches the game.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public PlayerDataGameTests() => ResetPlayer();

    public override void Dispose()
    {
        ResetPlayer();
        Globals.CurrencyBaseStorageAmounts.Clear();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>Every state the player data reach, back to a first launch.</summary>
    internal static void ResetPlayer()
    {
        ChaliceTestManager.ForgetCachedData();     // an energy test another test stored must not set the energy cap
        CurrencyState.Reset();
        // Runs after the balances are reset and the cached energy test is forgotten, so the tuning
        // is read without either.
        CurrencyState.LoadTuning();
        Game.ResetPlayerDataForTests();
        Game.ResetMergeSwitchesForTests();
        Game.IsNeedNewGuide = false;
        LockStates.ResetForTests();
        GuideManager.ResetForTests();
        ShopSaveManager.ResetListsForTests();
        PermaCostIncManager.ResetForTests();
        AlternateGardenABTest.ResetForTests();
        Level.UnlockedAnyCamps = false;
        Monster.s_earnedAdditionalConcurrentHarvesters = 0;
        // The login day test puts a fixed clock here; being static, it would go on serving the
        // tests that follow.
        ServerTime.Source = null;
        Zarvo.Woolstack.PlayerDataManager.ResetSaveForTests();
    }

    /// <summary>The tile record of a player who cleared three levels, as the gather writes it.</summary>
    private static string TileTree()
    {
        var t = new Zarvo.Woolstack.UserData();
        t.stageData.maxStage = 3;
        t.stageData.clearStarInfo[1] = 3;
        t.commonData.coin = 410;
        return Zarvo.Woolstack.TileSaveJson.Write(t);
    }

    private static string Text(ISyncObject r) => r.Export().WriteToJson();

    /// <summary>A loaded record of a player far into the game, as the store gives it back.</summary>
    private static SaveData_PlayerData Loaded(Action<SaveData_PlayerData>? change = null)
    {
        // The guid counter is 9007199254741001, an odd number above 2^53 that a double cannot
        // hold, so a pass through a double anywhere would change it. The balances stay under their
        // caps, such as 1500 emblems of 2000, and no cap is zero, since a zero cap makes the load
        // rebuild them all.
        var p = new SaveData_PlayerData
        {
            m_guidCounter = (1UL << 53) + 9,
            m_cap_emblems = 2000, m_cap_stone = 900, m_cap_premium = 300, m_cap_energy = 40,
            m_emblems = 1500, m_stone = 40, m_premium = 250, m_energy = 12, m_banknote = 3, m_Scratchcard = 2, eventCurrencyValue = 6,
            m_saveDataNextEnergyTimestamp = new SaveData_TimeStamp { m_timestamp = 1000 },
            m_earnedAdditionalConcurrentHarvesters = 2, m_mostRecentHomeID = "Level_Home", m_unlockedAnyCamps = true,
            m_showingInfoBar = true, m_scrollLockActive = true, m_allObjectLockActive = true,
            m_campMergeRequiresOverlap = false, m_campAllowChainReactions = true,
            m_notificationsPermission_asked_1 = true, m_notificationsPermission_asked_2 = true,
            m_permaCostIncs = new SaveData_PermaCostIncs { PermaIncrements = new Dictionary<string, int> { ["egg"] = 4 }, LastEggShopRefreshTimer = 133_000_000_000_000_000 },
            m_shopSaveData = new SaveData_Shop
            {
                UnlocksActivatedByPlayer = ["u1"], HardCoinIDsPurchased = ["pack"], DidPurchasePremiumLand2 = true,
                EventTimedOffersPurchased = ["offer"], ShopLimitedItems = [new() { m_blueprintId = "Fountain", m_totalPurchased = 2, m_todayPurchased = 1 }],
                SmartTimedShopEntries = [new() { m_timedShopId = "s1", m_blueprintId = "Egg", m_saleLimit = 3 }],
                m_dailyPass = new SaveData_DailyPass { GemsPerDay = 25, DaysLeftToCollect = 9, CreationTime = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc), LastUpdatedTime = VxDate.ServiceUtcTime },
                m_ShopViewdID = ["v1"], m_ProsperityPackID = ["p1"], m_Foramt = 13,
            },
            guideStep = GuideStep.Step19A,
            guideSaveData = new SaveData_Guide { m_hasRavoviduTipGuide = true, m_dailyQuestTipTimes = 3, m_IsNewGuideFT = true },
            NextDayLoginTime = 1_800_000_000, FirstChargeClaimTime = 1_700_000_100, FirstChargeDuration = 1_700_000_200,
            m_playerLoginDay = 4, m_registedVersion = 77, m_format = SaveData_PlayerData.Format,
            m_sevenDaySignInCurrentDay = 3, m_monthDaySignInDatas = [1, 2], totalDailyChestsReceived = 5, m_woolstack = TileTree(),
            m_alreadyHaveExclusiveRavoviduGroup = ["g1"], m_brannocks = ["https://example.org/a"],
            m_firstChargeData = new SaveData_FirstCharge { FirstChargeList = [1], IsNewPlayer = true },
            m_dailyRandomPack = new SaveData_DailyRandomPack { m_id = "d1", m_iap = "iap.d1", m_originalPrice = "9", m_rewardName = "gem", m_rewardNum = 5, m_expiredDate = 1_800_000_000 },
            // The retired social features: saved empty by this game.
            m_inviteResetTimestamp = new SaveData_TimeStamp(), m_giftResetTimestamp = new SaveData_TimeStamp(), m_findFriendsResetTimestamp = new SaveData_TimeStamp(),
        };
        p.m_smallCheckPassData = new SaveData_SmallCheckPass { m_smallPassCheckId = "sp", m_smallPassCheckNormalClaimedList = [4] };
        p.m_smallPassCheckNewPersonData = new SaveData_SmallPassCheckNewPerson { m_normalClaimedList = [4] };
        p.eventsData = [new SaveData_Event { m_eventId = "ev", m_eventProgress = 7 }];
        // The three victory-chest slots, as every gather writes them.
        p.victoryChestsInventory = [.. Enumerable.Range(0, 3).Select(i => new SaveData_VictoryChest
            { m_chestBlueprintName = VictoryChestVO.k_Empty, m_timeUnlockStarted = new DateTime(2025, 1, 1, 0, 0, i, DateTimeKind.Utc).ToFileTimeUtc() })];
        p.m_sevenDayTask.m_sevenDayTaskVerionState = VersionRegisteredState.NewVersion;   // a state of 0 loads as new from format 27 on
        // Runs before the export, so a test's change goes through the key tree like the rest of
        // the record.
        change?.Invoke(p);
        return new SaveData_PlayerData(new SyncData_Player(p.Export()));   // through its key tree, as loaded
    }

    /// <summary>A tile record with the login bookkeeping of another: a load counts a login on the clock of the load.</summary>
    internal static string? WithTileLoginOf(string? from, string? into)
    {
        if (from is null || into is null) return into;
        // The pattern ends at the first closing brace, so it takes the whole login part only as
        // long as that part holds no nested object.
        var login = System.Text.RegularExpressions.Regex.Match(from, "\"loginData\":\\{[^}]*\\}");
        // In a replacement text a dollar sign starts a group reference, so each one is doubled to
        // be put in literally. Without a login part in the source the target is returned
        // unchanged.
        return login.Success ? System.Text.RegularExpressions.Regex.Replace(into, "\"loginData\":\\{[^}]*\\}", login.Value.Replace("$", "$$", StringComparison.Ordinal)) : into;
    }

    [Fact]
    public void Applying_a_loaded_record_and_gathering_again_gives_the_same_record()
    {
        // A last login of now keeps the load from counting another login day, so the day stays 4;
        // the empty level id matches what the gather writes while the game is at no level.
        var loaded = Loaded(p => { p.PlayerLastLoginTime = VxDate.ServiceUtcStamp; p.m_savedInLevelID = ""; });
        string expected = Text(loaded);
        loaded.InitGameWithLoadedPlayerData();

        // Compared exactly, as a counter rounded to a double would be off by one here.
        Assert.Equal((1UL << 53) + 9, DrawnObject.s_guidCounter);
        Assert.True(LockStates.ScrollLockActive);
        Assert.Equal(GuideStep.Step19A, GuideManager.Instance.currentStep);
        Assert.Equal(1500, Currencies.Emblems);
        var gathered = SaveData_PlayerData.GetSaveDataObject();
        // What the gather takes from now: the login time (the game is at no level in this test: no level id).
        gathered.PlayerLastLoginTime = loaded.PlayerLastLoginTime;
        gathered.m_woolstack = WithTileLoginOf(loaded.m_woolstack, gathered.m_woolstack);
        Assert.Equal(expected, Text(gathered));
        // Joined into one text so that a failure shows what was reported.
        Assert.Equal("", string.Join(" | ", Reported()));
    }

    [Fact]
    public void Applying_runs_in_order_balances_before_the_locks_the_shop_after_them_and_the_guide_step_last()
    {
        var seen = new List<string>();
        // The handler takes a snapshot at the moment the scroll lock changes, which shows what the
        // load has applied by then.
        LockStates.ScrollLockStateChange += _ => seen.Add(Currencies.Emblems + " " + ShopSaveManager.ShopLimitedItems.Count + " " + GuideManager.Instance.currentStep);
        // A step unlike the record's Step19A, so the snapshot can tell the old step from the
        // loaded one.
        GuideManager.Instance.currentStep = GuideStep.Step2;
        Loaded().InitGameWithLoadedPlayerData();
        // At the lock change the emblems are already loaded, the shop list is still empty and the
        // guide step is still the old one. The single entry also shows that the event was raised
        // once.
        Assert.Equal(["1500 0 Step2"], seen);
        Assert.Equal(GuideStep.Step19A, GuideManager.Instance.currentStep);
        Assert.Single(ShopSaveManager.ShopLimitedItems);
    }

    [Fact]
    public void Gathering_twice_adds_no_duplicate_groups_or_image_addresses()
    {
        Loaded().InitGameWithLoadedPlayerData();
        // Two gathers in a row with no load between them: one that added to the game's own lists
        // would show each entry twice in the second record.
        var first = SaveData_PlayerData.GetSaveDataObject();
        var second = SaveData_PlayerData.GetSaveDataObject();
        Assert.Equal(["g1"], second.m_alreadyHaveExclusiveRavoviduGroup);
        Assert.Equal(["https://example.org/a"], second.m_brannocks);
        // Key 59 is the login time, which each gather takes from the clock. The second's is
        // replaced by the first's, or the test would fail whenever a second passes between the
        // two.
        Assert.Equal(Text(first), Text(second).Replace("\"59\":\"" + second.PlayerLastLoginTime, "\"59\":\"" + first.PlayerLastLoginTime));
    }

    [Theory]
    [InlineData(-1, 5)]      // last saved yesterday (UTC): one more login day
    [InlineData(0, 4)]       // earlier the same day: the same
    [InlineData(-400, 5)]
    public void The_login_day_counts_calendar_days_of_the_corrected_utc_clock(int daysAgo, int expected)
    {
        // Half past midnight UTC. With 0 days ago the save falls at 00:10 on the same date and the
        // day stays 4; with -1 it falls on 9 June and the day becomes 5. A gap of 400 days also
        // adds just one, since days with a login are counted and not days passed.
        var now = new DateTimeOffset(2025, 6, 10, 0, 30, 0, TimeSpan.Zero);
        ServerTime.Source = () => now;
        var saved = now.AddDays(daysAgo).AddMinutes(daysAgo == 0 ? -20 : 0);
        Loaded(p => p.PlayerLastLoginTime = saved.ToUnixTimeSeconds()).InitGameWithLoadedPlayerData();
        Assert.Equal(expected, Game.PlayerLoginDay);
    }

    [Fact]
    public void Caps_above_zero_are_kept_as_saved()
    {
        OpenStore();
        Loaded().InitGameWithLoadedPlayerData();
        // The four caps exactly as Loaded sets them, not the bases of 1000, 500, 100 and 30.
        Assert.Equal((2000, 900, 300, 40), Caps());
        Assert.Empty(ErrorReporting.Recent);
    }

    /// <summary>
    /// In the order emblems, stone, premium, energy, which the expected tuples follow.
    /// </summary>
    private static (int, int, int, int) Caps() => (Currencies.GetCurrencyCap(CurrencyID.Emblems, false), Currencies.GetCurrencyCap(CurrencyID.Stone, false),
        Currencies.GetCurrencyCap(CurrencyID.Premium, false), Currencies.GetCurrencyCap(CurrencyID.Energy, false));

    [Fact]
    public void A_zero_cap_rebuilds_the_caps_from_the_bases_and_the_storage_objects_of_the_saved_camp()
    {
        OpenStore();
        // The fraction shows the rounding: each silo adds 250, so two add 500, where cutting only
        // the sum of 501.8 would give 501. The definitions are static, which is why the finally
        // block takes both out again.
        MatchObjectDefinition.Definitions["CoinSilo"] = new MatchObjectDefinition { BlueprintName = "CoinSilo", CurrencyTypeStored = CurrencyID.Emblems, Strength = 250.9f };
        MatchObjectDefinition.Definitions["Quarry"] = new MatchObjectDefinition { BlueprintName = "Quarry", CurrencyTypeStored = CurrencyID.Stone, Strength = 100 };
        try
        {
            var camp = new CampRecord { Objects = [new() { m_guid = 11, m_blueprintName = "CoinSilo" }, new() { m_guid = 12, m_blueprintName = "CoinSilo" }, new() { m_guid = 13, m_blueprintName = "Quarry" }] };
            // Saved under the id that the record carries as its most recent home, which is the
            // camp the rebuild reads.
            Assert.True(VxSaveLoad.SaveLevelData(camp, "Level_Home"));
            // One zero cap is enough to rebuild all four, so the saved emblem cap of 2000 is
            // replaced too.
            Loaded(p => { p.m_cap_energy = 0; p.m_premium = 250; }).InitGameWithLoadedPlayerData();
            // Emblems are the base 1000 plus two silos, and stone the base 500 plus the quarry.
            // Premium has a base of 100 but is raised to the balance of 250, so the player's gems
            // still fit, and energy falls back to its base of 30.
            Assert.Equal((1000 + 2 * 250, 500 + 100, 250, 30), Caps());
            Assert.Empty(ErrorReporting.Recent);
        }
        finally
        {
            MatchObjectDefinition.Definitions.Remove("CoinSilo");
            MatchObjectDefinition.Definitions.Remove("Quarry");
        }
    }

    [Fact]
    public void A_zero_cap_without_a_saved_camp_keeps_the_base_caps_and_records_one_error()
    {
        OpenStore();
        // The premium balance of 50 is below its base cap of 100, so the base shows unraised. No
        // camp was saved under the record's home id, so no storage can be added.
        Loaded(p => { p.m_cap_stone = 0; p.m_premium = 50; }).InitGameWithLoadedPlayerData();
        Assert.Equal((1000, 500, 100, 30), Caps());
        // Counts only errors of this name; others would not fail the test.
        Assert.Single(ErrorReporting.Recent, r => r.Name == "READJUST_CURRENCY_CAPS");
    }

    [Fact]
    public void Balances_energy_appointment_locks_guide_step_and_shop_survive_a_restart_of_the_store()
    {
        OpenStore();
        PlayerRecords.Load();
        Currencies.Emblems = 777;
        Currencies.Energy = 3;
        Currencies.s_nextEnergyTime = new TimeStamp(300, true);
        // The moment itself is kept, so a load that started a new wait of the same length would be
        // noticed.
        ulong appointment = Currencies.s_nextEnergyTime.m_timestamp;
        LockStates.ScrollLockActive = true;
        GuideManager.Instance.currentStep = GuideStep.Step20A;
        ShopSaveManager.ShopLimitedItems.Add(new SaveData_ShopLimitedItem { m_blueprintId = "Fountain", m_totalPurchased = 1, m_todayPurchased = 1 });
        Assert.True(VxSaveLoad.SaveEssentials(false));

        (VxSyncManager.Instance as IDisposable)?.Dispose();
        VxSyncManager.ResetForTests();
        // With the game's state cleared as well as the store, the values checked below can only
        // come from the file.
        ResetPlayer();
        OpenStore();
        PlayerRecords.Load();

        Assert.Equal(777, Currencies.Emblems);
        Assert.Equal(3, Currencies.Energy);
        Assert.Equal(appointment, Currencies.s_nextEnergyTime!.m_timestamp);
        Assert.True(LockStates.ScrollLockActive);
        Assert.Equal(GuideStep.Step20A, GuideManager.Instance.currentStep);
        // Single fails both when the item is lost and when the load adds it twice.
        Assert.Equal(("Fountain", 1, 1), ShopSaveManager.ShopLimitedItems.Select(i => (i.m_blueprintId, i.m_totalPurchased, i.m_todayPurchased)).Single());
    }

    [Fact]
    public void A_reload_from_replaced_saves_applies_the_stored_player_data_again()
    {
        OpenStore();
        // The record goes straight to the store without being applied, so the game does not have
        // its values yet.
        Assert.True(VxSaveLoad.SavePlayerData(Loaded()));
        // Game values unlike the stored ones, so the checks below show that the reload overwrote
        // them.
        Currencies.Emblems = 5;
        GuideManager.Instance.currentStep = GuideStep.Step2;
        PlayerRecords.ReloadFromSave();
        Assert.Equal(1500, Currencies.Emblems);
        Assert.Equal(GuideStep.Step19A, GuideManager.Instance.currentStep);
    }

    [Fact]
    public void A_player_file_of_the_earlier_currency_record_loads_once_and_is_then_saved_as_the_full_record()
    {
        // Opened without loading, so that the row can be put in before a store reads it.
        OpenStore(load: false);
        // The file as the earlier record wrote it: its own keys and whatever it carried along.
        PutRaw(VxSaveLoad.PLAYER, """{"4":1500,"5":600,"6":150,"7":35,"8":900,"9":80,"10":120,"11":7,"12":{"0":"1000"},"26":5,"120":2,"123":1,"125":{"0":"https://example.org/b"},"90":41,"999":"stray"}""");
        (VxSyncManager.Instance as IDisposable)?.Dispose();
        // The manager that was open while the row was put in is dropped, so the next one reads the
        // row from the file.
        VxSyncManager.ResetForTests();
        OpenStore();
        PlayerRecords.Load();
        // Keys 8 to 11 hold the balances; keys 4 to 7 carry other numbers, such as 1500 under key
        // 4, so a load that mixed them up would show here.
        Assert.Equal((900, 80, 120, 7), (Currencies.Emblems, Currencies.Stone, Currencies.Premium, Currencies.Energy));
        Assert.Equal(5, VxCurrencyManager.GetCurrencyValue(VxCurrencyId.EventCurrency));
        Assert.Equal(["https://example.org/b"], BrannockManager.ShownBrannockUrls);

        Assert.True(VxSaveLoad.SaveEssentials(false));
        var stored = new VxSyncObject(RawRows()[VxSaveLoad.PLAYER]);
        // The stored text is read as a full record and exported again: equal keys, in the same
        // order, mean that the save wrote exactly the keys of the full record and carried none of
        // the old file's extra ones along.
        Assert.Equal(new SaveData_PlayerData(new SyncData_Player(stored)).Export().GetKeys(), stored.GetKeys());
        Assert.False(stored.ContainsKey("999"));
        // The emblems stay under the key they had in the earlier file.
        Assert.Equal(900, stored.GetInt(8));
    }
}
