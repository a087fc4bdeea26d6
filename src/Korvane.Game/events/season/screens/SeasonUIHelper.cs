using System.Globalization;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane;

/// <summary>The season screens' shared look-ups: reward kinds, the short countdown text and the boost levels of a season.</summary>
public static class SeasonUIHelper
{
    public const string HourTerm = "Script/Time_Hour_Unit", MinuteTerm = "Script/Time_Minute_Unit", SecondTerm = "Script/Time_Second_Unit";

    /// <summary>The time left in its largest whole unit: hours from one hour, else minutes from one minute, else seconds (never below 0).</summary>
    public static string FormatTime(TimeSpan left)
    {
        Span<char> text = stackalloc char[TimeChars];
        return new string(text[..WriteTime(text, left)]);
    }

    /// <summary>The room <see cref="WriteTime"/> needs.</summary>
    public const int TimeChars = 64;

    /// <summary><see cref="FormatTime"/> written into a buffer, for a wait shown every second; the characters written.</summary>
    public static int WriteTime(Span<char> into, TimeSpan left)
    {
        string term; long value;
        if (left.TotalHours >= 1) { term = HourTerm; value = (long)left.TotalHours; }
        else if (left.TotalMinutes >= 1) { term = MinuteTerm; value = (long)left.TotalMinutes; }
        else { term = SecondTerm; value = Math.Max(0, (long)left.TotalSeconds); }
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        return TemplateChars.Fill(into, ScriptLocalization.GetOrTerm(term), digits[..n]);
    }

    public static bool IsBoostRewardType(SeasonQuestRewardType type) =>
        type is SeasonQuestRewardType.SpeedBoost or SeasonQuestRewardType.CompassBoost or SeasonQuestRewardType.StorageBoost;

    public static bool IsBoostReward(SeasonQuestRewardData? reward) => reward is not null && IsBoostRewardType(reward.Type);

    public static bool IsResourceRewardType(SeasonQuestRewardType type) =>
        type is SeasonQuestRewardType.Coin or SeasonQuestRewardType.Wood or SeasonQuestRewardType.Gem;

    public static bool IsResourceReward(SeasonQuestRewardData? reward) => reward is not null && IsResourceRewardType(reward.Type);

    /// <summary>
    /// Each boost's levels in the season: 0, the gold pass's base boost, then the amount of every boost reward of that kind
    /// in quest order (free before gold).
    /// </summary>
    public static Dictionary<SeasonQuestRewardType, List<int>> BoostLevels(ISeasonConfigService? config)
    {
        var levels = new Dictionary<SeasonQuestRewardType, List<int>>
        {
            [SeasonQuestRewardType.SpeedBoost] = [0, config?.GetBaseSpeedBoost() ?? 0],
            [SeasonQuestRewardType.StorageBoost] = [0, config?.GetBaseStorageBoost() ?? 0],
            [SeasonQuestRewardType.CompassBoost] = [0, config?.GetBaseCompassBoost() ?? 0],
        };
        foreach (var q in config?.GetQuests() ?? [])
        {
            if (IsBoostReward(q.FreeReward)) levels[q.FreeReward!.Type].Add(q.FreeReward.Amount);
            if (IsBoostReward(q.GoldReward)) levels[q.GoldReward!.Type].Add(q.GoldReward.Amount);
        }
        return levels;
    }

    /// <summary>How many segments of a boost's ring are lit: the first level equal to the boost now, -1 when none is.</summary>
    public static int LitSegments(List<int> levels, int current) => levels.IndexOf(current);

    /// <summary>The text under one level of a ring: "x1.5" for storage, "20%" for the others.</summary>
    public static string LevelText(SeasonQuestRewardType type, int level) =>
        type == SeasonQuestRewardType.StorageBoost
            ? "x" + (level / 100f + 1).ToString(CultureInfo.InvariantCulture)
            : level.ToString(CultureInfo.InvariantCulture) + "%";
}
