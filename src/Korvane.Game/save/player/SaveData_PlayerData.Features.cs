/*
 * Moves the state of the feature managers and views between the player record and the static
 * owners that hold it while the game runs. GatherFeatures is called near the end of Gather and
 * fills the record from the owners; ApplyFeaturesInSlices hands a loaded record back to them, and
 * ApplyFeatures passes the same slices to Game.RunWhole. A feature that keeps state needs its line
 * on both sides, or its values are saved and not restored. ResetFeaturesForTests puts the owners
 * back for tests.
 */
using Korvane.Engine;

namespace Zarvo.Korvane;

public partial class SaveData_PlayerData
{
    /// <summary>The feature records of a gathered record, each filled by its owner.</summary>
    private static void GatherFeatures(SaveData_PlayerData r)
    {
        // A manager without state gives null, which also drops the quest record a refilled save
        // record still held, so Export and WriteJson leave the key out.
        r.m_dailyQuestData = DailyQuestManager.Current is { HasState: true } dq ? dq.FillSaveData(r.m_dailyQuestData) : null;
        VxEventManager.OnSave(r);
        GrowthRrewardBigCell.OnSave(r);
        r.HasBuyGrowth = Component_Vitr_GrowthReward.HasBuyGrowth;
        r.ShowBuyGrowthPackSuccess = GrowthRewardManager.IsShowBuyGrowthPackSuccess;
        MonthDaySignInView.OnSave(r);
        SevenDaySignInView.OnSave(r);
        Component_Vitr_NextDayLogin.OnSave(r);
        // An owner given a nested record fills that object in place, so the object has to exist
        // already; the field initialisers and Import see to that.
        SmallPassCheckManager.OnSave(r.m_smallCheckPassData);
        SmallPassCheckManager.OnSaveNewPerson(r.m_smallPassCheckNewPersonData);
        BigPassCheckManager.OnSave(r.m_bigCheckPassData);
        BigPassCheckManager.OnSaveNewPerson(r.m_bigPassCheckNewPersonData);
        DailyTaskPopup.OnSave(r.m_dailyTaskData);
        SurpriseRouletteManager.OnSave(r.m_surpriseRouletteData);
        CrazyKapowManager.OnSave(r.m_crazyKapow);
        SevenDayTaskManager.OnSave(r.m_sevenDayTask);
        DailyChest.DailyChestManager.OnSave(r);
        BingoManager.OnSave(r);
        Components.TaskPopup.OnSave(r.m_taskData);
        SaveData_CardPointPackageData.OnSave(r.m_CardPointPackageData);
        BigPassCheckOrderQuestsManager.OnSave(r.m_BigPassCheckOrderQuests);
        ScratchCradCheckManager.OnSave(r.m_scratchCardInfo);
        GachaStorageManager.OnSave(r.m_GachaStorageData);
        ThreeAndOneView.OnSave(r);
    }

    /// <summary>Hands the feature records to their owners: each pass's new-player record after its regular one, so its lists stay.</summary>
    internal void ApplyFeatures() => Game.RunWhole(ApplyFeaturesInSlices());

    /// <summary><see cref="ApplyFeatures"/> in slices of a few owners each, in the same order.</summary>
    internal System.Collections.IEnumerator ApplyFeaturesInSlices()
    {
        // With no quest record a fresh manager is made, so Current is set whichever way this goes.
        DailyQuestManager.Current = m_dailyQuestData is { } dq ? new DailyQuestManager(dq) : new DailyQuestManager();
        VxEventManager.OnLoad(this);
        Component_Vitr_GrowthReward.HasBuyGrowth = HasBuyGrowth;
        GrowthRrewardBigCell.OnLoad(this);
        GrowthRewardManager.IsShowBuyGrowthPackSuccess = ShowBuyGrowthPackSuccess;
        MonthDaySignInView.OnLoad(this);
        // Control goes back to the caller here: the owners above hold the loaded state while those
        // below still hold their earlier one, so the caller has to run the enumerator to its end.
        yield return null;
        SevenDaySignInView.OnLoad(this);
        Component_Vitr_NextDayLogin.OnLoad(this);
        SmallPassCheckManager.OnLoad(m_smallCheckPassData);
        SmallPassCheckManager.OnLoadNewPerson(m_smallPassCheckNewPersonData);
        BigPassCheckManager.OnLoad(m_bigCheckPassData);
        BigPassCheckManager.OnLoadNewPerson(m_bigPassCheckNewPersonData);
        yield return null;
        DailyTaskPopup.OnLoad(m_dailyTaskData);
        // m_format is the format the record was read in, not the one it will be written in, so the
        // owner can tell older data apart.
        SurpriseRouletteManager.OnLoad(m_surpriseRouletteData, m_format);
        CrazyKapowManager.OnLoad(m_crazyKapow);
        EngineLog.Info("Seven-day tasks: loading with player format " + m_format);
        SevenDayTaskManager.OnLoad(m_sevenDayTask, m_format);
        DailyChest.DailyChestManager.OnLoad(this);
        BingoManager.OnLoad(this);
        yield return null;
        Components.TaskPopup.OnLoad(m_taskData);
        SaveData_CardPointPackageData.OnLoad(m_CardPointPackageData);
        BigPassCheckOrderQuestsManager.OnLoad(m_BigPassCheckOrderQuests);
        ScratchCradCheckManager.OnLoad(m_scratchCardInfo);
        GachaStorageManager.OnLoad(m_GachaStorageData);
        ThreeAndOneView.OnLoad(this);
    }

    /// <summary>The feature owners back at their start (tests).</summary>
    internal static void ResetFeaturesForTests()
    {
        // With no manager, GatherFeatures saves no quest record until the features are applied
        // again.
        DailyQuestManager.Current = null;
        VxEventManager.ResetSavedForTests();
        GrowthRrewardBigCell.ResetForTests();
        GrowthRewardManager.IsShowBuyGrowthPackSuccess = 0;
        WelfareReset.ResetForTests();
        SmallPassCheckManager.ResetForTests();
        BigPassCheckManager.ResetForTests();
        DailyTaskPopup.ResetForTests();
        SurpriseRouletteManager.ResetForTests();
        CrazyKapowManager.ResetSavedForTests();
        SevenDayTaskManager.ResetForTests();
        DailyChest.DailyChestManager.ResetForTests();
        BingoManager.ResetForTests();
        Components.TaskPopup.ResetForTests();
        PackageConfigureManger.ResetSaved();
        BigPassCheckOrderQuestsManager.ResetForTests();
        ScratchCradCheckManager.ResetSavedForTests();
        GachaStorageManager.ResetForTests();
    }
}
