/*
 * Opens a quest screen or prompt chosen by name, working through the level HUD. Play's chapter
 * case builds its own level with three goals, while the prompt and experience cases use the goals
 * of the current level and do nothing when it has none. The experience case completes a goal and
 * leaves CloseThePrompt running on the HUD to dismiss the prompt that follows.
 */
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Opens the quest screens over the running camp, for screenshots of the game.</summary>
public static class QuestDemo
{
    public const string Popup = "quests", Chapter = "quests-chapter", NewPrompt = "quest-new", DonePrompt = "quest-done", Experience = "quest-exp";
    public static readonly string[] Names = [Popup, Chapter, NewPrompt, DonePrompt, Experience];

    public static void Play(string name)
    {
        // Without a HUD nothing happens at all; an unknown name still unlocks the side quests but
        // opens no screen.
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
                // CountForMaxStars must be above zero, because TaskCell hides the block of a goal
                // without stars outside an event.
                Goal G(string id, GoalChainID chain, int times, int done, string text, int skip, string blueprint) => new()
                {
                    ID = id, ChainID = chain, TimesToComplete = times, TimesDoneSoFar = done, CountForMaxStars = 1, m_locKey_text = text,
                    SkipCostGems = skip, BlueprintName = blueprint, IconBlueprintName = blueprint, JumpType = GoalJumpType.Type1,
                };
                // The row shows its claim button by the goal's complete state, so a count of 3 of
                // 3 is followed by SetCompleteState.
                var done = G("d1", GoalChainID.D, 3, 3, "Goals/Level_Start_1_G3", 0, "Flower_3");
                done.SetCompleteState();
                level.Data.ActiveStarGoals.AddRange([
                    G("a1", GoalChainID.A, 5, 2, "Goals/Level_Start_2_G2", 35, "Bush_2"), done,
                    G("b1", GoalChainID.B, 2, 0, "Goals/Level_Start_2_G1", 20, "Mushroom_1")]);
                foreach (var g in level.Data.ActiveStarGoals) g.UpdateCountText();
                // The popup reads its goals from the current level, so this assignment has to come
                // before ShowTaskInterface.
                Game.CurrentLevel = level;
                hud.ShowTaskInterface();
                break;
            }
            case Experience:
            {
                // The camp's main-line quest is met for real: its prompt shows, then closes, and the star flies to the bar.
                if (Game.CurrentLevel?.Data.ActiveStarGoals is not { Count: > 0 } goals) return;
                var goal = goals.Find(g => g.ChainID == GoalChainID.D) ?? goals[0];
                // Only the remainder is added: a goal at 2 of 5 is satisfied 3 times.
                goal.SatisfyTimes(goal.TimesToComplete - goal.TimesDoneSoFarTotal);
                hud.StartRoutine(CloseThePrompt());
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

    private static System.Collections.IEnumerator CloseThePrompt()
    {
        TaskHintPopup? prompt = null;
        // Looks once a frame, for at most 600 frames, and passes over a new-goal prompt until the
        // completion prompt is on top.
        for (int i = 0; i < 600 && prompt is null; i++)
        {
            prompt = PopupManager.Instance?.GetPopup()?.Popup as TaskHintPopup;
            if (prompt is { _isNewGoal: true }) prompt = null;
            yield return null;
        }
        yield return new WaitForSeconds(1f);
        prompt?.OnClickClose();
    }
}
