namespace Zarvo.Korvane;

/// <summary>
/// Puts the camp's process-wide state back to how a first launch finds it: the save store closed and forgotten,
/// no objects, definitions or recipes loaded, input, mover, camera, tilesets and audio fresh. Tests and benchmarks
/// that start the camp more than once in a process call it between runs.
/// </summary>
internal static class CampReset
{
    internal static void ResetForTests()
    {
        (VxSyncManager.Instance as IDisposable)?.Dispose();
        VxSyncManager.ResetForTests();
        QuitSaves.ResetForTests();
        VxSaveLoad.ResetForTests();
        CampSave.ForgetCarriedRecord();
        FatalFailure.ResetForTests();
        LoadPacing.ResetForTests();
        DrawnObject.ResetForTests();
        MatchObjectDefinition.ResetForTests();
        MatchRecipe.ResetForTests();
        // The loot tables and bundles, and the dead levels the tilesets' rows name, are filled by every data load:
        // a second camp in the process would find the first one's and report each as a duplicate.
        LootTable.ResetForTests();
        LootListDefinition.ResetForTests();
        Component_FilledWithDeath.ResetForTests();
        DiscoveryChain.ResetForTests();
        Game.ResetMergeSwitchesForTests();
        InputManager.ResetForTests();
        MasterObjectMover.ResetForTests();
        CameraManager.ResetForTests();
        TilesetManager.ResetForTests();
        LevelDataManager.Clear();
        // A level left running by the last test would own the next camp's board (and make it an away level).
        Game.CurrentLevel = null;
        Game.InAnEventArea = false;
        // An A/B assignment from the last start (the alternate camp, its fog goals) would pick the next camp's map.
        Zarvo.Framework.Services.ABTest.AlternateGardenABTest.ResetForTests();
        Zarvo.Framework.Services.ABTest.PremiumLandMPThresholdABTest.ResetForTests();
        // The daily chest's cycle, read by the last start, would put its plinth on the next camp's board.
        DailyChest.DailyChestManager.ResetForTests();
        // The guide's step outlives a test the same way, and its drag and tap filters then hold the next one back.
        GuideManager.ResetForTests();
        // So do the tips shown and the tips waiting for a dialog to close.
        TomeTip.ResetForTests();
        TomeTipWindow.ResetForTests();
        // Goal counts buffered by the last camp (objects it created, merges it made) would count toward the next one's quests.
        GoalManager.ResetForTests();
        AudioManager.ResetForTests();
        Level.LastHomePoints = 0;
        LandMarkManager.ResetTableForTests();
        VictoryChestManager.ResetForTests();
        VictoryChestActions.ResetForTests();
        Components.VictoryChestRoomHooks.ResetForTests();
        Components.Component_Vitr_VictoryChestsEntryButton.ResetForTests();
        SaveNotices.Clear();
        Board.RestoreHooks = new NoBoardObjectRestoreHooks();
        // The shared game random was seeded from the clock when it was first touched; a fixed seed makes each run
        // draw the same creature walks and loot rolls whatever ran before it.
        Globals.Seed(1);
        // The rewarded-video timers and the snowflake's flag are the last player's: a snowflake it had up (or its wait
        // set on a later clock) kept the next camp from making one, and so shifted every draw after it.
        VxPlayer.ResetForTests();
        // The challenge clock's free-time flag and its screens' seams live for the run.
        VxChallengeLevelController.ResetForTests();
        ChallengeScreens.ResetForTests();
        LevelTimer.ResetForTests();
        FixChallengeLevel.ResetForTests();
        // A dead HUD kept across loads would hold its whole engine in memory.
        Outlast_Manager.DropDestroyed();
        // A staged live event and its clock seams would put the next camp's HUD in event mode.
        VxEventManager.ResetForTests();
        OperationalActivityPopupManager.ResetForTests();
        // The season pass's pictures are made once a run: the next run's art library has none of the last one's.
        SeasonPassArt.ResetForTests();
        WelfareAutoPopups.ResetForTests();
        // The first-purchase offer's table, clock and marks from the last start would let its window open by itself
        // over the next camp, which never reads that table.
        FirstChargeManager.ResetForTests();
        FirstChargeAutoPopups.ResetForTests();
        Component_Vitr_FirstCharge.ResetForTests();
        InLevel_UIEventHandler.ResetWoolstackTipForTests();
        Component_Vitr_LevelLootWorldButton.ResetForTests();
        Component_Vitr_Button_Margic.ResetForTests();
        GrowthRewardManager.ResetForTests();
        // A save read before with no old-or-new marker made its player an old one: the next new camp would then open
        // fog C while A and B still stand.
        SaveData_OldOrNewVersionData.IsOldOnCAreaFogFiveInTwoGuide = false;
        ResetShopsForTests();
    }

    /// <summary>The shop catalogues and the shop state a camp loaded.</summary>
    internal static void ResetShopsForTests()
    {
        BuildMenu_ItemDefinition.Clear();
        Shop.Clear();
        TimedShopMenu_ItemDefinition.Clear();
        ShopChestsDetailManager.Clear();
        CloneGiftBagManager.ResetForTests();
        GiftPackManager.ResetForTests();
        ProsperityGiftBagManager.Clear();
        PremiumCurrencyPackDefinition.ResetForTests();
        ShopSaveManager.ResetForTests();
        PermaCostIncManager.ResetForTests();
        BillingLoader.ResetForTests();
        Billing.ResetForTests();
        OFACIntegrationService.ResetForTests();
        ModerationPopups.ResetForTests();
        ShopItemPurchase.ResetForTests();
        ShopMenus.ResetForTests();
        Component_Vitr_ShopMenu.ResetForTests();
        Component_Vitr_BuildMenu.ResetForTests();
        Component_Vitr_TimedShopMenu.ResetForTests();
        ShopFindLists.ResetForTests();
        ShopUnlocks.ResetForTests();
        HudFeatures.ResetForTests();
        MailManager.ResetForTests();
        MailArrival.ResetForTests();
        FriendGiftClaims.ResetForTests();
        Component_Vitr_FriendHubButton.EverReceivedGift = false;
    }
}
