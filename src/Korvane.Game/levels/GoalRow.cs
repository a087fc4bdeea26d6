/*
 * Turns one row of the goals table into a Goal for a given level. Read goes through the private
 * cell readers, which all ask Given first, so a blank cell becomes a fallback and not an error. An
 * enum cell with an unknown name throws and stops the row, while a row with both a blueprint and a
 * category target is only reported and still yields a goal. The local id and the completion count
 * are settled last, because they depend on the level as well as the row.
 */
using Zarvo.Korvane.Data;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

/// <summary>The columns of the goals table, read by number.</summary>
public static class GoalRow
{
    /// <summary>
    /// Zero-based indexes into row.Data, so they must follow the table's column order; a column
    /// inserted in the middle shifts every number after it.
    /// </summary>
    public const int LevelID = 0, Chain = 1, GoalID = 2, FogGroup = 3, ObjectiveType = 4, TargetBlueprint = 5, TargetCategory = 6,
        IconBlueprint = 7, Count = 8, OverrideStarIndex = 9, SkipCost = 10, KeyText = 11, KeyHelp = 12, CountForMaxStars = 13,
        DailyTaskChain = 14, DailyTaskReward = 15, DailyTaskRewardCount = 16, DailyTaskLevelRange = 17, TaskTipDialogID = 18,
        JumpType = 19, JumpTargetBlueprint = 20, AlternativeTarget = 21, TargetPage = 22, TargetLevel = 23, CategorySymbol = 24,
        TargetMark = 25, ResetProgressFormat = 26, AdditionalRewardDescription = 27, Bonus = 28, BonusCount = 29, BanknoteCount = 30;

    private static bool Given(ExcelRowData row, int c) => row.HasValue(c);
    private static string Text(ExcelRowData row, int c) => Given(row, c) ? row.Data[c].String : "";
    /// <summary>
    /// The fallback stands for a blank cell only: with a fallback of -1, a cell holding 0 still
    /// gives 0.
    /// </summary>
    private static int Int(ExcelRowData row, int c, int fallback = 0) => Given(row, c) ? row.Data[c].Int32 : fallback;

    private static T Named<T>(ExcelRowData row, int c, T fallback) where T : struct, Enum
    {
        if (!Given(row, c)) return fallback;
        var text = row.Data[c].String.Trim();
        // TryParse also accepts digits, so "3" would pass as a member's value; the int check
        // refuses it and only defined names, in exact case, get through.
        if (Enum.TryParse<T>(text, false, out var v) && Enum.IsDefined(v) && !int.TryParse(text, out _)) return v;
        throw new FormatException("\"" + text + "\" is not a " + typeof(T).Name + " (column " + c + ")");
    }

    /// <summary>Reads one row into a goal for the level; the level name is already resolved.</summary>
    public static Goal Read(ExcelRowData row, LevelData level)
    {
        // In the initializer the left side names a Goal member and the right side a column, even
        // where both are spelled alike. The star index is one-based in the table: 1 becomes 0, and
        // blank becomes -1. The skip cost rounds halves away from zero, so 2.5 gives 3.
        var g = new Goal
        {
            LevelID = level.LevelID,
            ChainID = Named(row, Chain, GoalChainID.NONE),
            FogGroup = Named(row, FogGroup, FogGroupID.NONE),
            GoalType = Named(row, ObjectiveType, GameActionTypeID.None),
            BlueprintName = Text(row, TargetBlueprint),
            TargetCategory = Named(row, TargetCategory, CategoryID.NONE),
            IconBlueprintName = Text(row, IconBlueprint),
            OverrideStarRewardIndex = Given(row, OverrideStarIndex) ? row.Data[OverrideStarIndex].Int32 - 1 : -1,
            SkipCostGems = (int)MathF.Round(Int(row, SkipCost) * KorvaneAppConfig.LOW_COST_SKIP_CAMP_QUEST_MULTIPLIER, MidpointRounding.AwayFromZero),
            m_locKey_text = Text(row, KeyText),
            m_locKey_helpText = Text(row, KeyHelp),
            CountForMaxStars = Int(row, CountForMaxStars),
            dailyTaskChainID = Named(row, DailyTaskChain, DailyTaskChainID.NONE),
            DailyTaskRewardID = Text(row, DailyTaskReward),
            DailyTaskRewardCount = Int(row, DailyTaskRewardCount),
            DailyLevelRange = Given(row, DailyTaskLevelRange) ? row.Data[DailyTaskLevelRange].RangeI : null,
            TaskTipDialogID = Text(row, TaskTipDialogID),
            JumpType = Named(row, JumpType, GoalJumpType.Type4),
            TargetLevel = Int(row, TargetLevel, -1),
            JumpTargerBlueprintName = Text(row, JumpTargetBlueprint),
            AlternativeTarget = Text(row, AlternativeTarget),
            TargetPage = Int(row, TargetPage),
            CategorySymbol = Text(row, CategorySymbol),
            TargetMarkTypeID = Named(row, TargetMark, TargetMarkType.None),
            ResetProgressFormat = Int(row, ResetProgressFormat, -1),
            banknoteCount = Int(row, BanknoteCount),
            RewardDescription = Text(row, AdditionalRewardDescription),
            bonus = Text(row, Bonus),
            bonusCount = Int(row, BonusCount),
            _level = LevelDataManager.MyCurrentLV,
        };
        var id = Text(row, GoalID);
        // Home and event levels keep the bare id; elsewhere the level is prefixed, so id "7" in
        // level "A" becomes "A_7".
        g.LocalID = level.IsAHomeArea || level.IsEventLevel ? id : level.LevelID + "_" + id;
        if (g.BlueprintName.Length > 0 && g.TargetCategory != CategoryID.NONE)
            GuiManager.ErrorMessage("A goal has both a Target Blueprint Name AND and a Target Category ID. It can only have one or the other." + g);
        // The lookup takes the bare id, not LocalID, and its result replaces the table's count.
        int count = PremiumLandMPThresholdABTest.OverrideFogGoal(level.LevelID, id, Int(row, Count));
        // A count of zero or less leaves the goal's own TimesToComplete and count text untouched.
        if (count > 0)
        {
            g.TimesToComplete = count;
            g.UpdateCountText();
        }
        if (DEBUG.PrintGoalsOnLoad) Globals.LogGamixMessage(g.Text);
        return g;
    }
}
