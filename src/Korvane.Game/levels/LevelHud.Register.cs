namespace Zarvo.Korvane;

/// <summary>Registers the level screens' templates: the level-up views, the ways out of a level and the small level modals.</summary>
public static class LevelScreens
{
    public static void RegisterAll()
    {
        LevelUpView.RegisterTemplate();
        LevelUpUnlockPopup.RegisterTemplate();
        Component_Vitr_ModalLevelOptions.RegisterTemplate();
        BackHomeComfirmPopup.RegisterTemplate();
        BackHomePopup.RegisterTemplate();
        ModalBackTrackingLevelReward.RegisterTemplate();
        LevelIntroducePopup.RegisterTemplate();
        Component_ToWinPanel.RegisterTemplate();
        Component_Vitr_Modal_LevelLootInfo.RegisterTemplate();
        Modal_ChallengeExit.RegisterTemplate();
        Modal_WatchRVForProgress.RegisterTemplate();
    }
}
