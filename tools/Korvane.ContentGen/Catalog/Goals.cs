using Zarvo.Korvane;

namespace Korvane.ContentGen.Catalog;

/// <summary>The goals table: the camp's chains D and B and its fog goals, and three star goals per first-chapter level.</summary>
public static class Goals
{
    public static readonly TableLayout Layout = new("_Data_Goals", new[]
    {
        "Level_ID", "Chain", "Goal_ID", "Fog_Group", "Objective_Type", "Object_Target_Blueprint_Name", "Object_Target_Category", "Icon_Blueprint",
        "Count", "Override_Star_Index", "Skip_Cost", "Key___Text", "Key___Help", "Count_for_max_stars", "Daily_Task_Chain", "Daily_Task_Reward",
        "Daily_Task_Reward_Count", "Daily_Task_Level_Range", "Task_Tip_Dialog_ID", "JumpType", "Jump_Target_Blueprint_Name", "Alternative_Target",
        "Target_page", "Target_Level", "Category_Symbol", "TargetMark", "Reset_Progress_Format", "Additional_Reward_Description", "Bonus",
        "Bonus_Count", "Banknote_Count",
    });

    /// <summary>One goal; <c>Jump</c> is where its find button leads (the finder's rule), <c>Alternative</c> what a find looks for besides the target.</summary>
    public sealed record GoalDef(string Level, string Chain, string Id, string Kind, string Blueprint = "", string Category = "", int Count = 1, int TargetLevel = -1, string Fog = "",
        string Jump = "", string Alternative = "", string DailyChain = "", string DailyReward = "", int DailyRewardCount = 0, string Text = "", string IconName = "",
        string TaskTip = "");

    private const string Home = "Level_Home";

    public static readonly GoalDef[] All =
    [
        // The first task after the guide: the camp's sprouts come from its Bloomwell, where the find button leads.
        new(Home, "D", "D1", "MatchPlus", "Dreamflower_1", Count: 3, TargetLevel: 1, Jump: "Type1", Alternative: "Bloomwell"),
        new(Home, "D", "D2", "Create", "Mossback_1", Jump: "Type1", Alternative: "Mossback_Egg"),
        new(Home, "D", "D3", "CompleteIt", Category: "CompleteUnLockFog", Jump: "Type12"),
        new(Home, "D", "D4", "HarvestFrom", Category: "Bushes", Count: 4, Jump: "Type2"),
        new(Home, "D", "D5", "HealLandCell", Count: 6, Jump: "Type11"),
        new(Home, "D", "D6", "Create", "MonsterHouse_2", Jump: "Type1", Alternative: "MonsterHouse_1"),
        new(Home, "D", "D7", "CompleteIt", Category: "CompleteUnLockFog", Jump: "Type12"),
        // Boulders or better: the goal names the kind of its level, so its text and icon show what counts.
        new(Home, "B", "B1", "CreatePlus", "Pebble_3", Count: 2, TargetLevel: 3, Jump: "Type1"),
        // The chain's second task brings the task list's tip the first time it comes up.
        new(Home, "B", "B2", "HaveDifferentRavovidus", Category: "Ravovidus", Count: 2, Jump: "Type10", TaskTip: "Tip_Task"),
        new(Home, "B", "B3", "Activate", "Bloomwell", Count: 10, Jump: "Type1"),
        // The guide's first two fog areas open with the first two new creatures.
        new(Home, "", "A40", "RavoviduPower", Count: 1, Fog: "A4"),
        new(Home, "", "B40", "RavoviduPower", Count: 2, Fog: "B4"),
        // Then the camp's areas in the order they open: C waits for A and B, and what the camp holds back until C
        // is gone (the snowflake, the drifting seeds, the duplicate, the five-in-two guide) comes with it; D and E
        // open the union and the flower of hope; the far meadow J last.
        new(Home, "", "A0", "RavoviduPower", Count: 2, Fog: "A"),
        new(Home, "", "B0", "RavoviduPower", Count: 5, Fog: "B"),
        new(Home, "", "C0", "RavoviduPower", Count: 12, Fog: "C"),
        new(Home, "", "D0", "RavoviduPower", Count: 16, Fog: "D"),
        new(Home, "", "E0", "RavoviduPower", Count: 20, Fog: "E"),
        new(Home, "", "J0", "RavoviduPower", Count: 24, Fog: "J"),
        // The first chapter level's challenge zone lies under fog K until the level opens it.
        new("Level_Chapter_1_1", "", "K0", "RavoviduPower", Count: 6, Fog: "K"),
        // The first chapter level's star goals: its map makes one Glowcup (the key its keyhole waits for) and holds
        // three pieces of dead land.
        new("Level_Chapter_1_1", "", "G1", "MatchPlus", "Dreamflower_1", Count: 3, TargetLevel: 1, Jump: "Type1"),
        new("Level_Chapter_1_1", "", "G2", "Create", "Dreamflower_4", Jump: "Type1", Alternative: "Dreamflower_3"),
        new("Level_Chapter_1_1", "", "G3", "HealLandCell", Count: 3, Jump: "Type11"),
        new("Level_Start_1", "", "G1", "MatchPlus", "Dreamflower_1", Count: 4, TargetLevel: 1, Jump: "Type1"),
        new("Level_Start_1", "", "G2", "HealLandCell", Count: 5, Jump: "Type11"),
        new("Level_Start_1", "", "G3", "Create", "Dreamflower_3", Count: 2, Jump: "Type1", Alternative: "Dreamflower_2"),
        new("Level_Start_2", "", "G1", "CreatePlus", "Pebble_3", Count: 2, TargetLevel: 3, Jump: "Type1"),
        new("Level_Start_2", "", "G2", "HarvestFrom", Category: "Bushes", Count: 3, Jump: "Type2"),
        new("Level_Start_2", "", "G3", "HealLandCell", Count: 8, Jump: "Type11"),
        new("Level_Start_3", "", "G1", "Create", "Tinkerpaw_1", Jump: "Type1", Alternative: "Tinkerpaw_Egg"),
        new("Level_Start_3", "", "G2", "MatchPlus", "Bramble_1", Count: 6, TargetLevel: 1, Jump: "Type1"),
        new("Level_Start_3", "", "G3", "HealAllLand", Jump: "Type11"),
        new("Level_Start_4", "", "G1", "HarvestFrom", "Bramble_3", Count: 6, Jump: "Type1"),
        new("Level_Start_4", "", "G2", "MatchCombo", Category: "ANY", Count: 2, Jump: "Type10"),
        new("Level_Start_4", "", "G3", "HaveHealedLand", Count: 125, Jump: "Type11"),
        // The siege level's star goal: beat an enemy.
        new(Enemies.SiegeLevel, "", "G1", "KillZivirizs"),
        // The camp's daily tasks and the fifteen big tasks of their cycle.
        .. DailyGoals(),
    ];

    private static IEnumerable<GoalDef> DailyGoals()
    {
        foreach (var t in DailyContent.Tasks)
            yield return new GoalDef(Home, "Daily", DailyContent.TaskId(t.Chain, t.N), t.Kind, t.Blueprint, t.Category, t.Count, t.TargetLevel, Jump: t.Jump,
                DailyChain: t.Chain, DailyReward: t.Reward, DailyRewardCount: t.RewardCount);
        for (int day = 0; day < DailyContent.BigRewards.Length; day++)
            yield return new GoalDef(Home, "Daily", DailyContent.TaskId("S", day + 1), "CompleteIt", Category: "CompleteDailyTask", Count: DailyContent.TasksPerDay,
                DailyChain: "S", DailyReward: DailyContent.BigRewards[day].Reward, DailyRewardCount: DailyContent.BigRewards[day].Count,
                Text: DailyContent.AllTasksText, IconName: DailyContent.BigTaskIcon);
    }

    /// <summary>A harvest goal that names only its category shows the first bush that gives a harvest.</summary>
    public const string HarvestIcon = "Bramble_3";

    /// <summary>
    /// The icon a goal shows on the HUD and in the task list when its target object does not give one: each goal kind
    /// has its own, so a harvest goal and a heal goal side by side are told apart at a glance. Empty: the target's art.
    /// </summary>
    public static string Icon(GoalDef g) => g.IconName.Length > 0 ? g.IconName : g.Kind switch
    {
        "HarvestFrom" when g.Blueprint.Length == 0 => HarvestIcon,
        "HealLandCell" or "HealAllLand" or "HaveHealedLand" => "Icon_Goal_Heal",
        "MatchCombo" => "Icon_Goal_Combo",
        "CompleteIt" => "Icon_Goal_Fog",
        "HaveDifferentRavovidus" => "Icon_Goal_Creatures",
        "RavoviduPower" => "Icon_Goal_Power",
        "KillZivirizs" => "Icon_defender",
        _ => "",
    };

    public static IEnumerable<string[]> Rows()
    {
        foreach (var g in All)
        {
            var row = new string[Layout.Columns.Count];
            Array.Fill(row, "");
            row[GoalRow.LevelID] = g.Level;
            row[GoalRow.Chain] = g.Chain;
            row[GoalRow.GoalID] = g.Id;
            row[GoalRow.FogGroup] = g.Fog;
            row[GoalRow.ObjectiveType] = g.Kind;
            row[GoalRow.TargetBlueprint] = g.Blueprint;
            row[GoalRow.TargetCategory] = g.Category;
            row[GoalRow.IconBlueprint] = Icon(g);
            row[GoalRow.Count] = g.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row[GoalRow.SkipCost] = "0";
            row[GoalRow.KeyText] = g.Text.Length > 0 ? g.Text : g.Fog.Length > 0 ? "Goals/Fog_Power" : "Goals/" + g.Level + "_" + g.Id;
            row[GoalRow.CountForMaxStars] = g.Fog.Length > 0 || g.DailyChain.Length > 0 ? "0" : "1";
            if (g.DailyChain.Length > 0)
            {
                row[GoalRow.DailyTaskChain] = g.DailyChain;
                row[GoalRow.DailyTaskReward] = g.DailyReward;
                row[GoalRow.DailyTaskRewardCount] = g.DailyRewardCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            if (g.TargetLevel >= 0) row[GoalRow.TargetLevel] = g.TargetLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row[GoalRow.JumpType] = g.Jump;
            row[GoalRow.AlternativeTarget] = g.Alternative;
            row[GoalRow.TaskTipDialogID] = g.TaskTip;
            yield return row;
        }
    }
}
