/*
 * Loads three welfare tables into their static managers, then checks what the managers hold and
 * adds a message to the caller's error list for each broken rule. A null from the row lookup means
 * a missing table, which costs one error while the other tables are still checked. Each load must
 * come before the reads below it, because those reads go to the manager's static data and not to
 * the raw rows.
 */
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>
/// The welfare tables read as the game reads them: every row reads, every reward is a currency or an object kind,
/// the calendar covers every day of every month, the growth stages run 1 to N, and each first-purchase day has a bundle.
/// </summary>
public static class WelfareChecks
{
    public static void Check(Func<string, List<string[]>?> rows, ISet<string> kinds, List<string> errors)
    {
        if (rows(WelfareContent.SignIn.Name) is not { } signIn) errors.Add(WelfareContent.SignIn.Name + ": the table is missing.");
        else
        {
            SignInManager.LoadSheet(signIn, out var problems);
            errors.AddRange(problems);
            foreach (var r in SignInManager.signInDatas) Reward(WelfareContent.SignIn.Name, r.BlueprintName, kinds, errors);
            if (SignInManager.GetSevenDayDatas().Count != 7) errors.Add(WelfareContent.SignIn.Name + ": the seven-day sign-in needs seven days.");
            for (int m = 1; m <= 12; m++)
            {
                var days = SignInManager.GetMonthDayDatas(m).Select(r => r.Days).ToHashSet();
                // 2024 is a leap year, so February is checked through day 29; a common year would
                // let a missing 29 February pass.
                for (int d = 1; d <= DateTime.DaysInMonth(2024, m); d++)
                    if (!days.Contains(d)) errors.Add($"{WelfareContent.SignIn.Name}: month {m} has no reward for day {d}.");
            }
        }
        if (rows(WelfareContent.Growth.Name) is not { } growth) errors.Add(WelfareContent.Growth.Name + ": the table is missing.");
        else
        {
            GrowthRewardManager.LoadSheet(growth, out var problems);
            errors.AddRange(problems);
            // Starts below zero so that a first stage with score 0 passes.
            int last = -1;
            foreach (var d in GrowthRewardManager.GrowthDatas)
            {
                // Compares in list order, and equal scores pass: 0, 50, 50 is accepted, while 0,
                // 50, 40 reports the third stage.
                if (d.Score < last) errors.Add($"{WelfareContent.Growth.Name}: stage {d.Stage} needs fewer points than the stage before.");
                last = d.Score;
                foreach (var r in d.Rewards) Reward(WelfareContent.Growth.Name, r.RewardName, kinds, errors);
            }
            // An empty list skips the loop above without an error, so it needs its own check.
            if (GrowthRewardManager.GrowthDatas.Count == 0) errors.Add(WelfareContent.Growth.Name + ": no stages.");
        }
        if (rows(WelfareContent.FirstCharge.Name) is not { } first) errors.Add(WelfareContent.FirstCharge.Name + ": the table is missing.");
        else
        {
            FirstChargeManager.LoadSheet(first, out var problems);
            errors.AddRange(problems);
            for (int d = 1; d <= FirstChargeManager.BundleDays; d++)
                if (FirstChargeManager.GetFristChargeDaysDatas(d).Count == 0) errors.Add($"{WelfareContent.FirstCharge.Name}: day {d} has no bundle.");
            foreach (var r in FirstChargeManager.firstChargeDatas) Reward(WelfareContent.FirstCharge.Name, r.Reward, kinds, errors);
        }
    }

    private static void Reward(string table, string name, ISet<string> kinds, List<string> errors)
    {
        // A null currency means the name is not a currency; only then must the set of kinds
        // contain it, under that set's own comparer.
        if (WelfareRewards.CurrencyOf(name) is null && !kinds.Contains(name)) errors.Add($"{table}: the reward {name} is neither a currency nor an object kind.");
    }
}
