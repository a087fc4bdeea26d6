using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Opens the quest screens over the running camp, for screenshots of the game.</summary>
public static class QuestDemo
{
    public const string Popup = "quests", Chapter = "quests-chapter", NewPrompt = "quest-new", DonePrompt = "quest-done";
    public static readonly string[] Names = [Popup, Chapter, NewPrompt, DonePrompt];

    public static void Play(string name)
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        GoalManager.isUnLockSideQuests = true;
        switch (name)
        {
            case Popup:
                hud.ShowTaskInterface();
                break;
            case Chapter:
            {
                // A chapter place: one quest done and waiting for its claim, one skippable, one with a help tip.
                var level = new Level("Level_Chapter_Demo");
                level.Data.IsChallenge = true;
                Goal G(string id, GoalChainID chain, int times, int done, string text, int skip, string blueprint) => new()
                {
                    ID = id, ChainID = chain, TimesToComplete = times, TimesDoneSoFar = done, CountForMaxStars = 1, m_locKey_text = text,
                    SkipCostGems = skip, BlueprintName = blueprint, IconBlueprintName = blueprint, JumpType = GoalJumpType.Type1,
                };
                var done = G("d1", GoalChainID.D, 3, 3, "Goals/Level_Start_1_G3", 0, "Flower_3");
                done.SetCompleteState();
                level.Data.ActiveStarGoals.AddRange([
                    G("a1", GoalChainID.A, 5, 2, "Goals/Level_Start_2_G2", 35, "Bush_2"), done,
                    G("b1", GoalChainID.B, 2, 0, "Goals/Level_Start_2_G1", 20, "Mushroom_1")]);
                foreach (var g in level.Data.ActiveStarGoals) g.UpdateCountText();
                Game.CurrentLevel = level;
                hud.ShowTaskInterface();
                break;
            }
            case NewPrompt or DonePrompt:
            {
                var goals = Game.CurrentLevel?.Data.ActiveStarGoals;
                if (goals is not { Count: > 0 }) return;
                var goal = goals[0];
                bool fresh = name == NewPrompt;
                if (!fresh) { goal.TimesDoneSoFar = goal.TimesToComplete; goal.UpdateCountText(); }
                PopupManager.Instance?.ShowPopup(new TaskHintPopupDefinition(goal, fresh), PopupAdditionMode.STACK);
                break;
            }
        }
    }
}
