/*
 * Generates the rows for the seven-day task table, its milestones, the daily chest rewards and the
 * chest cycle, and registers the plinth and chest object kinds. Tasks are built once into All, and
 * TaskRows joins each one with its list position (for the id) and with Navigation (for the help
 * text and jump cells). ChestRows walks the sets named by OnePassSets and LoopSets, and CycleRows
 * writes those same arrays, so the two tables agree on set numbers. Rows are plain string arrays
 * matched to their TableLayout by position.
 */
using System.Globalization;
using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The seven-day starter programme (four tasks a day, the milestones of its total) and the camp's daily chest: the
/// plinth, the three chest kinds, the chest sets of the cycle and the cycle itself.
/// </summary>
public static class SevenDayContent
{
    /// <summary>
    /// TaskRows writes these seventeen cells in this order, so a column added or moved here needs
    /// the same change there.
    /// </summary>
    public static readonly TableLayout Tasks = new("_Data_SevenDayTask", new[]
    {
        "ID", "Type", "Blueprint", "Category", "Count", "Reward", "Reward_Count", "Text", "Day", "Score", "Help", "Level",
        "Jump_Type", "Jump_Blueprint", "Jump_Category", "Jump_Page", "Limited_Level",
    });

    public static readonly TableLayout Milestones = new("_Data_SevenDayTaskTotalReward", new[] { "Mark", "Reward", "Count" });

    public static readonly TableLayout ChestRewards = new("_Data_DailyChestRewards", new[] { "Set", "Order", "Reward", "Count", "Bonus", "Bonus_Count", "Type" });
    public static readonly TableLayout ChestCycle = new("_Data_DailyChestRewardLoop", new[] { "OnePass", "Loop" });

    /// <summary>One task: what it counts (type, category or blueprint, how often), its text, what it pays and its score.</summary>
    public sealed record Task(int Day, string Type, string Category, int Count, string Text, string Reward, int RewardCount, int Score, string Blueprint = "");

    /// <summary>
    /// These are localization terms rather than visible text; the wording must exist under the same
    /// keys.
    /// </summary>
    public const string TextLogin = "Dialogs/Seven_Day_Task_Login", TextMerge = "Dialogs/Seven_Day_Task_Merge", TextHarvest = "Dialogs/Seven_Day_Task_Harvest",
        TextSpendCoins = "Dialogs/Seven_Day_Task_SpendCoins", TextGetCoins = "Dialogs/Seven_Day_Task_GetCoins", TextHealLand = "Dialogs/Seven_Day_Task_HealLand",
        TextLevel = "Dialogs/Seven_Day_Task_PlayerLevel", TextHaveBushes = "Dialogs/Seven_Day_Task_HaveBushes";

    /// <summary>Four tasks each day; the login task of a day asks for one more login than the day before.</summary>
    public static readonly Task[] All = BuildTasks();

    /// <summary>
    /// Each day scores 10 + 10 + 15 + 15 = 50, so seven days give 350, the last mark in Marks.
    /// Changing a score or the number of days means moving that mark too.
    /// </summary>
    private static Task[] BuildTasks()
    {
        var list = new List<Task>();
        for (int day = 1; day <= 7; day++)
        {
            // The login count equals the day number. Odd days pay 50 coins and even days 5
            // premium, so day 4 asks for four logins and pays 5 premium.
            list.Add(new(day, "CompleteIt", "CumulativeLogin", day, TextLogin, day % 2 == 0 ? "ResourceIcon_Premium" : "ResourceIcon_Coin", day % 2 == 0 ? 5 : 50, 10));
            // Merges asked for grow by five a day, from 5 on day 1 to 35 on day 7.
            list.Add(new(day, "MatchAny", "", 5 * day, TextMerge, "Satchel_1", 1, 10));
            // The third task varies by day, and the default arm serves day 7. A longer programme
            // would repeat the player-level task on each further day unless arms are added.
            list.Add(day switch
            {
                1 => new(day, "HarvestAny", "", 3, TextHarvest, "Coin_2", 1, 15),
                2 => new(day, "GetCurrency", "Emblems", 100, TextGetCoins, "Gem_1", 1, 15),
                3 => new(day, "HaveHealedLand", "", 40, TextHealLand, "Satchel_2", 1, 15),
                4 => new(day, "UseCurrency", "Emblems", 100, TextSpendCoins, "Gem_1", 2, 15),
                5 => new(day, "HarvestAny", "", 15, TextHarvest, "Coin_3", 1, 15),
                6 => new(day, "Have", "Bushes", 3, TextHaveBushes, "Satchel_2", 1, 15),
                _ => new(day, "GetAssign", "GetPlayerLevel", 3, TextLevel, "Gem_2", 1, 15),
            });
            // Goal and pay both scale with the day: day 1 asks for 10 harvests for 30 coins, day 7
            // for 40 harvests for 210 coins.
            list.Add(new(day, "HarvestAny", "", 5 + 5 * day, TextHarvest, "ResourceIcon_Coin", 30 * day, 15));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Turns a zero-based position in All into an id, from Day_Task1 to Day_Task28. Inserting or
    /// reordering tasks therefore changes the ids of those after them.
    /// </summary>
    public static string TaskId(int index) => "Day_Task" + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>A task's help text and find route: (help term, navigation kind, blueprint, category) by what it counts.</summary>
    public static (string Help, int Jump, string JumpBlueprint, string JumpCategory) Navigation(Task t) => t.Type switch
    {
        "MatchAny" => ("Dialogs/Seven_Day_Task_Help_Merge", 5, "", ""),
        "HarvestAny" => ("Dialogs/Seven_Day_Task_Help_Harvest", 5, "", ""),
        "HaveHealedLand" => ("Dialogs/Seven_Day_Task_Help_HealLand", 11, "", ""),
        "Have" => ("Dialogs/Seven_Day_Task_Help_Have", 2, t.Blueprint, t.Category),
        "GetAssign" => ("Dialogs/Seven_Day_Task_Help_PlayerLevel", 9, "", ""),
        "GetCurrency" or "UseCurrency" => ("Dialogs/Seven_Day_Task_Help_Coins", 0, "", ""),
        _ => ("Dialogs/Seven_Day_Task_Help_Login", 0, "", ""),
    };

    public static IEnumerable<string[]> TaskRows() => All.Select((t, i) =>
    {
        var (help, jump, blueprint, category) = Navigation(t);
        // Level stays empty, while Jump_Page and Limited_Level are "0" for each task. Only a
        // "Have" task gets jump target cells from Navigation, such as the Bushes category on day
        // 6.
        return new[] { TaskId(i), t.Type, t.Blueprint, t.Category, I(t.Count), t.Reward, I(t.RewardCount), t.Text, I(t.Day), I(t.Score), help, "", I(jump), blueprint, category, "0", "0" };
    });

    /// <summary>The milestones: the last is every task's score.</summary>
    public static readonly (int Mark, string Reward, int Count)[] Marks =
    {
        (10, "ResourceIcon_Coin", 100), (60, "ResourceIcon_Ticket", 1), (150, "Gem_2", 1), (240, "Satchel_3", 1), (350, "ResourceIcon_Premium", 30),
    };

    public static IEnumerable<string[]> MilestoneRows() => Marks.Select(m => new[] { I(m.Mark), m.Reward, I(m.Count) });

    // ------------------------------------------------------------------ daily chests

    public const string PlinthKind = "DailyChestPlinth_Root";
    /// <summary>
    /// The order matters: positions 0, 1 and 2 match the values ChestType returns, and AddKinds
    /// derives item level, rarity and English name from the same index.
    /// </summary>
    public static readonly string[] ChestKinds = { "Chest_Daily_Standard", "Chest_Daily_Big", "Chest_Daily_Huge" };

    /// <summary>The sets met once, then the sets of the loop.</summary>
    public static readonly int[] OnePassSets = { 1, 2 }, LoopSets = { 3, 4 };
    /// <summary>
    /// Also the number of orders ChestRows writes for each set. ChestType treats it as huge
    /// although 49 is a multiple of 7 and not of 28.
    /// </summary>
    public const int LongestSet = 49;

    /// <summary>Every seventh chest is big, every twenty-eighth and the last of a long set huge.</summary>
    public static int ChestType(int order) => order % 28 == 0 || order == LongestSet ? 2 : order % 7 == 0 ? 1 : 0;

    /// <summary>
    /// One line per set, with set 1 first. These are the rewards of standard chests only; big and
    /// huge ones get gems in ChestRows.
    /// </summary>
    private static readonly string[][] RewardsBySet =
    {
        new[] { "Coin_1", "Dreamflower_2", "Pebble_2", "Satchel_1" },
        new[] { "Coin_2", "Dreamflower_3", "Bramble_2", "Satchel_1" },
        new[] { "Coin_2", "Satchel_1", "Pebble_3", "Berry_2" },
        new[] { "Coin_3", "Satchel_2", "Dreamflower_3", "Stone_Chunk_2" },
    };

    /// <summary>
    /// Yields 49 rows for each of the four sets, 196 in all.
    /// </summary>
    public static IEnumerable<string[]> ChestRows()
    {
        foreach (var set in OnePassSets.Concat(LoopSets))
        {
            var rewards = RewardsBySet[(set - 1) % RewardsBySet.Length];
            for (int order = 1; order <= LongestSet; order++)
            {
                int type = ChestType(order);
                // Standard rewards rotate by order, starting from the second entry because orders
                // start at 1: in set 1, order 1 gives Dreamflower_2 and order 4 wraps to Coin_1.
                string reward = type == 2 ? "Gem_2" : type == 1 ? "Gem_1" : rewards[order % rewards.Length];
                int count = type == 0 ? 2 : 1;
                // Big chests (type 1) add Satchel_2 and huge ones (type 2) Satchel_3; standard
                // chests leave both bonus cells empty.
                string bonus = type == 0 ? "" : "Satchel_" + (type + 1).ToString(CultureInfo.InvariantCulture);
                yield return new[] { I(set), I(order), reward, I(count), bonus, type == 0 ? "" : "1", I(type) };
            }
        }
    }

    /// <summary>
    /// A single row whose two cells are comma lists: "1,2" and "3,4".
    /// </summary>
    public static IEnumerable<string[]> CycleRows() =>
        new[] { new[] { string.Join(",", OnePassSets.Select(I)), string.Join(",", LoopSets.Select(I)) } };

    /// <summary>The plinth (made by the camp each visit, never saved) and the three chests it gives.</summary>
    internal static void AddKinds(Action<string, string, Row> add, Func<string, Row, Row> named)
    {
        var plinth = named(PlinthKind, new Row(C.Width));
        // Saves is false because the camp makes the plinth again on each visit; a saved one would
        // be there as well. Taps go to the named custom call instead of giving loot.
        plinth.Set(C.ItemLevel, 1).Set(C.Rarity, "Rare").Set(C.Saves, false).Set(C.Selectable, true).Set(C.DisallowAsBlueprintLoot, true)
            .Set(C.CanSpawnDirectly, false).Set(C.ImmuneToDeathComponent, true).Set(C.Categories, "NotInEvents")
            .Set(C.BaseSellValue, -1).Set(C.EventBaseSellValue, -1).Set(C.CustomTapOperation, "CustomCall_OnDailyChestPlinthTapped");
        add(PlinthKind, "Daily Chest Plinth", plinth);
        // Must stay parallel to ChestKinds, since the loop below reads both with one index.
        string[] english = { "Daily Chest", "Big Daily Chest", "Huge Daily Chest" };
        for (int i = 0; i < ChestKinds.Length; i++)
        {
            var chest = named(ChestKinds[i], new Row(C.Width));
            // One tap uses the chest up: NumTaps is 1, and it shrinks and dies on that tap. The
            // three kinds share the same tap loot and differ here in level and rarity.
            chest.Set(C.ItemLevel, i + 1).Set(C.Rarity, i == 0 ? "Common" : i == 1 ? "Uncommon" : "Rare").Set(C.Saves, true).Set(C.Selectable, true)
                .Set(C.DisallowAsBlueprintLoot, true).Set(C.CanSpawnDirectly, false).Set(C.Categories, "TreasureChests")
                .Set(C.CreateOnTapLoot, "Loot_Satchel_1").Set(C.CreationCountRange, "1").Set(C.NumTaps, "1").Set(C.ShrinkOnTap, true).Set(C.DieOnTap, true)
                .Set(C.BaseSellValue, -1).Set(C.EventBaseSellValue, -1);
            add(ChestKinds[i], english[i], chest);
        }
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
