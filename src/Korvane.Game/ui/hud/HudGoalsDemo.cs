/*
 * Stages one of five HUD scenes, picked by name, on the live InLevel_UIEventHandler. A scene first
 * writes whatever game state it needs, such as the current level, its goals or the star total,
 * then calls the HUD's own refresh and show methods. Nothing is put back afterwards, so what one
 * scene sets stays in force for the next.
 */
namespace Zarvo.Korvane;

/// <summary>Puts the HUD's goal and task widgets into a state worth looking at, for screenshots of the running game.</summary>
public static class HudGoalsDemo
{
    public const string Level = "hud-level", Camp = "hud-camp", Victory = "hud-victory", BringHome = "hud-bringhome", Daily = "hud-daily";
    /// <summary>
    /// Play does not consult this list: a new scene needs its constant, an entry here and a case in
    /// the switch.
    /// </summary>
    public static readonly string[] Names = [Level, Camp, Victory, BringHome, Daily];

    public static void Play(string name)
    {
        // With no live HUD the call does nothing, and a name that matches no case is ignored as
        // well.
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        switch (name)
        {
            case Level:
            {
                GoalManager.isUnLockSideQuests = true;
                var level = new Level("Level_Away");
                Goal G(string id, GoalChainID chain, int times, int done, string text) =>
                    new() { ID = id, ChainID = chain, TimesToComplete = times, TimesDoneSoFar = done, CountForMaxStars = 1, m_locKey_text = text, SkipCostGems = 35 };
                // Kept in a local so it can be marked complete before it joins the list.
                var done = G("d1", GoalChainID.D, 3, 3, "Merge three flowers");
                done.SetCompleteState();
                level.Data.ActiveStarGoals.AddRange([G("a1", GoalChainID.A, 5, 2, "Harvest five blossoms"), done, G("b1", GoalChainID.B, 2, 0, "Wake a creature"), G("c1", GoalChainID.C, 4, 1, "Clear four dead tiles")]);
                // The refresh calls below take no level or goals, so the staged level must be
                // current first.
                Game.CurrentLevel = level;
                hud.RefreshGoalSlots();
                hud.OnSetMainTaskInfo();
                hud.OnSetTaskPip();
                hud.ShowGoalInfoPanel(0);
                break;
            }
            case Camp:
                // Raises the total to at least 12 and never lowers it: 5 becomes 12, 30 stays 30.
                LevelDataManager.TotalHomeStarsEarned = Math.Max(LevelDataManager.TotalHomeStarsEarned, 12);
                hud.TryUpdateHomeStarTally(true);
                hud.StorageBoxLeft_Pressed();
                break;
            case Victory:
                hud.ShowVictoryAnimation("Victory_SpecialMerge");
                break;
            case BringHome:
            {
                // What a won level brings home flies from the camp's centre object to the premium bar, under the headline.
                var centre = Globals.GetScreenCenter_WorldSpace();
                DrawnObject? from = null;
                float best = float.MaxValue;
                foreach (var o in DrawnObject.GetAllDrawnObjects())
                {
                    // Passing this check also guarantees a Definition, which the flight below
                    // relies on.
                    if (o.IsDestroyed || o.IsDead || o.Definition is not { IsFog: false } || o.m_metaCell is not { HasCell: true }) continue;
                    float d = System.Numerics.Vector2.Distance(o.Position2D, new System.Numerics.Vector2(centre.X, centre.Y));
                    if (d < best) { best = d; from = o; }
                }
                hud.ShowBanner("Welcome home!");
                // When no object qualifies, the banner shows without a flight.
                if (from is not null) hud.FlyOnMainIsland(new System.Numerics.Vector3(from.Position2D, 0), hud.Obj_Bar_Premium?.Node, from.Definition!.BlueprintName, null);
                break;
            }
            case Daily:
            {
                // A level already in play is kept, and only its daily goals are replaced.
                var level = Game.CurrentLevel ?? new Level("Level_Away");
                Goal G(string id, int times, int done) => new() { ID = id, ChainID = GoalChainID.Daily, TimesToComplete = times, TimesDoneSoFar = done };
                // Without this, playing the scene twice would leave six goals instead of three.
                level.Data.DailyTaskGoals.Clear();
                level.Data.DailyTaskGoals.AddRange([G("daily1", 3, 3), G("daily2", 5, 2), G("daily3", 1, 0)]);
                Game.CurrentLevel = level;
                InLevel_UIEventHandler.k_IsDailyTaskGoalFinish = 0;
                hud.OnSetDailyTaskPip();
                hud.OnSetDailyProgressState(InLevel_UIEventHandler.Green + "3" + InLevel_UIEventHandler.EndColour + "/3", true, "Icon_Coin");
                break;
            }
        }
    }
}
