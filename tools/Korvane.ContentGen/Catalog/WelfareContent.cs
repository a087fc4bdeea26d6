using System.Globalization;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The welfare tables: the sign-in rewards (seven days, a reward for every day of every month, and the month's
/// signed-day milestones), the growth fund's stages and the first-purchase gift's three daily bundles.
/// </summary>
public static class WelfareContent
{
    public static readonly TableLayout SignIn = new("_Data_SignIn", new[] { "Days", "Type", "Blueprint_Name", "Num", "Month" });
    public static readonly TableLayout Growth = new("_Data_GrowthReward", new[] { "Stage", "Score", "Free_Reward", "Free_Reward_Num", "Pay_Reward_1", "Pay_Reward_1_Num", "Pay_Reward_2", "Pay_Reward_2_Num" });
    public static readonly TableLayout FirstCharge = new("_Data_FirstCharge", new[] { "Days", "Reward", "Count" });

    private static readonly (string Name, int Count)[] SevenDays =
    {
        ("ResourceIcon_Coin", 100), ("Satchel_1", 1), ("ResourceIcon_Premium", 10), ("Dreamflower_3", 1),
        ("ResourceIcon_Stone", 50), ("Satchel_2", 1), ("ResourceIcon_Premium", 30),
    };

    /// <summary>A month's days repeat a four-day round; every seventh day is a gem day.</summary>
    private static readonly (string Name, int Count)[] MonthRound =
    {
        ("ResourceIcon_Coin", 50), ("Dreamflower_2", 1), ("ResourceIcon_Stone", 30), ("Satchel_1", 1),
    };

    private static readonly (int Days, string Name, int Count)[] Milestones =
    {
        // Three a month: a week, half the month, and four weeks (a day count every month reaches).
        (7, "Satchel_2", 1), (15, "ResourceIcon_Premium", 30), (28, "Satchel_3", 1),
    };

    public static IEnumerable<string[]> SignInRows()
    {
        for (int d = 1; d <= SevenDays.Length; d++) yield return new[] { I(d), "1", SevenDays[d - 1].Name, I(SevenDays[d - 1].Count), "" };
        for (int m = 1; m <= 12; m++)
        {
            int days = DateTime.DaysInMonth(2024, m);
            for (int d = 1; d <= days; d++)
            {
                var (name, count) = d % 7 == 0 ? ("ResourceIcon_Premium", 5) : MonthRound[(d - 1) % MonthRound.Length];
                yield return new[] { I(d), "2", name, I(count), I(m) };
            }
            foreach (var (signed, name, count) in Milestones) yield return new[] { I(signed), "3", name, I(count), I(m) };
        }
    }

    /// <summary>Stage, camp points, free reward, and the two paid rewards the growth pack opens.</summary>
    public static readonly (int Score, string Free, int FreeNum, string Pay1, int Pay1Num, string Pay2, int Pay2Num)[] Stages =
    {
        (0, "ResourceIcon_Coin", 100, "ResourceIcon_Premium", 50, "Satchel_2", 1),
        (100, "Dreamflower_3", 1, "ResourceIcon_Premium", 60, "Gem_2", 1),
        (250, "ResourceIcon_Stone", 80, "ResourceIcon_Premium", 70, "Satchel_3", 1),
        (500, "Satchel_1", 1, "ResourceIcon_Premium", 80, "Coin_4", 1),
        (800, "ResourceIcon_Coin", 300, "ResourceIcon_Premium", 100, "Gem_3", 1),
        (1200, "Satchel_2", 1, "ResourceIcon_Premium", 120, "Satchel_4", 1),
        (1700, "ResourceIcon_Stone", 200, "ResourceIcon_Premium", 150, "Gem_3", 2),
        (2300, "Gem_2", 1, "ResourceIcon_Premium", 200, "Satchel_4", 2),
    };

    public static IEnumerable<string[]> GrowthRows() =>
        Stages.Select((s, i) => new[] { I(i + 1), I(s.Score), s.Free, I(s.FreeNum), s.Pay1, I(s.Pay1Num), s.Pay2, I(s.Pay2Num) });

    public static readonly (int Day, string Reward, int Count)[] Bundles =
    {
        (1, "ResourceIcon_Premium", 100), (1, "ResourceIcon_Coin", 500), (1, "Satchel_2", 1),
        (2, "ResourceIcon_Stone", 200), (2, "Gem_2", 1), (2, "Coin_3", 1),
        (3, "ResourceIcon_Premium", 150), (3, "Satchel_3", 1), (3, "Gem_3", 1),
    };

    public static IEnumerable<string[]> FirstChargeRows() => Bundles.Select(b => new[] { I(b.Day), b.Reward, I(b.Count) });

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
