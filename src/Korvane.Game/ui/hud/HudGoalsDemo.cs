namespace Zarvo.Korvane;

/// <summary>Puts the HUD's goal and task widgets into a state worth looking at, for screenshots of the running game.</summary>
public static class HudGoalsDemo
{
    public const string Level = "hud-level", Camp = "hud-camp", Victory = "hud-victory";
    public static readonly string[] Names = [Level, Camp, Victory];

    public static void Play(string name)
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        switch (name)
        {
            case Level:
            {
                GoalManager.isUnLockSideQuests = true;
                var level = new Level("Level_Away");
                Goal G(string id, GoalChainID chain, int times, int done, string text) =>
                    new() { ID = id, ChainID = chain, TimesToComplete = times, TimesDoneSoFar = done, CountForMaxStars = 1, m_locKey_text = text, SkipCostGems = 35 };
                var done = G("d1", GoalChainID.D, 3, 3, "Merge three flowers");
                done.SetCompleteState();
                level.Data.ActiveStarGoals.AddRange([G("a1", GoalChainID.A, 5, 2, "Harvest five blossoms"), done, G("b1", GoalChainID.B, 2, 0, "Wake a creature"), G("c1", GoalChainID.C, 4, 1, "Clear four dead tiles")]);
                Game.CurrentLevel = level;
                hud.RefreshGoalSlots();
                hud.OnSetMainTaskInfo();
                hud.OnSetTaskPip();
                hud.ShowGoalInfoPanel(0);
                break;
            }
            case Camp:
                LevelDataManager.TotalHomeStarsEarned = Math.Max(LevelDataManager.TotalHomeStarsEarned, 12);
                hud.TryUpdateHomeStarTally(true);
                hud.StorageBoxLeft_Pressed();
                break;
            case Victory:
                hud.ShowVictoryAnimation("Victory_SpecialMerge");
                break;
        }
    }
}
