using System.Globalization;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane;

public enum SeasonPassHUDState
{
    Disabled = 0, NotEnoughMagicPower = 1, Progress = 2, ProgressGolden = 3, Claimable = 4, WaitForNextQuest = 5, Offline = 6,
    NoProgress = 7, Finished = 8, BonusProgress = 9, BonusProgressGolden = 10, Teaser = 11,
}

/// <summary>What the season button's state is decided from: the season manager's answers at one moment.</summary>
public struct SeasonHudFacts
{
    public bool CanPlay, DailyQuestsBlock, Fetching, HasStoredRecord, StoredSeasonOver, ConfigLoaded, SeasonActive, SeasonOver, Teaser,
        HasFreeIcon, Offline, EnoughPower, HasProgress, AnyClaimable, HasActiveQuest, GoldPass, AllQuestsDone, HasVaultConfig,
        AllBonusDone, HasActiveBonus;
    public int VaultCount;
}

/// <summary>The season button's state rule, and the facts it reads from the season manager.</summary>
public static class SeasonPassHudRules
{
    /// <summary>The first rule that applies, with its rule number for the log.</summary>
    public static (SeasonPassHUDState State, int Rule) Decide(in SeasonHudFacts f)
    {
        if (!f.CanPlay || f.DailyQuestsBlock) return (SeasonPassHUDState.Disabled, 1);
        if (f.Fetching && f.HasStoredRecord && !f.StoredSeasonOver) return (SeasonPassHUDState.Disabled, 2);
        if (!f.ConfigLoaded) return (SeasonPassHUDState.Disabled, 3);
        if ((!f.SeasonActive || f.SeasonOver) && !f.Teaser) return (SeasonPassHUDState.Disabled, 4);
        if (!f.HasFreeIcon) return (SeasonPassHUDState.Disabled, 5);
        if (f.Offline) return (SeasonPassHUDState.Offline, 6);
        if (f.Teaser) return (SeasonPassHUDState.Teaser, 7);
        if (!f.EnoughPower && !f.HasProgress) return (SeasonPassHUDState.NotEnoughMagicPower, 8);
        if (!f.HasProgress) return (SeasonPassHUDState.NoProgress, 9);
        if (f.AnyClaimable) return (SeasonPassHUDState.Claimable, 10);
        if (f.HasActiveQuest) return f.GoldPass ? (SeasonPassHUDState.ProgressGolden, 17) : (SeasonPassHUDState.Progress, 18);
        if (f.AllQuestsDone && f.HasVaultConfig && f.AllBonusDone)
            return f.VaultCount == SeasonSaveData.MaxBonusQuests && f.GoldPass ? (SeasonPassHUDState.Claimable, 11) : (SeasonPassHUDState.Finished, 12);
        if (f.AllQuestsDone && f.HasVaultConfig && f.HasActiveBonus)
            return f.GoldPass ? (SeasonPassHUDState.BonusProgressGolden, 13) : (SeasonPassHUDState.BonusProgress, 14);
        if (f.AllQuestsDone && !f.HasVaultConfig) return (SeasonPassHUDState.Finished, 15);
        return (SeasonPassHUDState.WaitForNextQuest, 16);
    }

    /// <summary>The facts of now, read from the season manager and its services.</summary>
    public static SeasonHudFacts Gather()
    {
        var config = SeasonManager.ConfigService();
        var progress = SeasonManager.ProgressService();
        var f = new SeasonHudFacts { CanPlay = SeasonManager.ServicesReady(), DailyQuestsBlock = DailyQuestsBlock() };
        if (config is null) return f;
        f.Fetching = SeasonManager.IsFetching;
        f.ConfigLoaded = config.IsConfigLoaded();
        if (!f.ConfigLoaded) return f;
        f.SeasonActive = config.IsSeasonActive();
        f.SeasonOver = config.IsSeasonOver();
        f.Teaser = config.IsSeasonTeaser();
        f.HasFreeIcon = config.GetFreeIcon() is not null;
        f.Offline = !SeasonManager.ClockTrusted();
        f.EnoughPower = SeasonManager.HasEnoughCreaturePower();
        f.HasVaultConfig = config.HasSeasonBonusVaultConfig();
        if (progress is null) return f;
        f.HasProgress = progress.HasAnyProgress();
        f.HasStoredRecord = f.HasProgress;
        if (!f.HasProgress) return f;
        f.GoldPass = progress.HasGoldPass();
        f.AnyClaimable = SeasonManager.GetCanClaimQuestData() is { } open && open[false].Count + open[true].Count > 0;
        f.HasActiveQuest = progress.GetActiveQuestProgress() is { } a && config.GetQuest(a.Id) is not null;
        f.AllQuestsDone = progress.DidCompleteAllQuests();
        f.AllBonusDone = progress.DidCompleteAllBonusQuests();
        f.HasActiveBonus = progress.GetActiveBonusQuestProgress() is not null;
        f.VaultCount = progress.GetBonusVaultContentBlueprintNames()?.Count ?? 0;
        return f;
    }

    /// <summary>Whether the daily quests hold the season back (the camp not yet entered as they need).</summary>
    public static Func<bool> DailyQuestsBlock = static () => DailyQuestManager.Current is { } d && !d.CanEnable;

    /// <summary>
    /// A countdown with whole days kept: "2d 03:04:05" from a day on (the day mark in the current language), else "03:04:05"; nothing left reads "00:00:00".
    /// </summary>
    public static string FormatTime(TimeSpan left)
    {
        Span<char> text = stackalloc char[TimeChars];
        return new string(text[..WriteTime(text, left)]);
    }

    /// <summary>The room <see cref="WriteTime"/> needs.</summary>
    public const int TimeChars = 32;

    /// <summary><see cref="FormatTime"/> written into a buffer, for the countdown that shows it every second; the characters written.</summary>
    public static int WriteTime(Span<char> text, TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        int n = 0;
        if (left.Days > 0)
        {
            left.Days.TryFormat(text, out n, default, CultureInfo.InvariantCulture);
            var day = TimeUnits.Day.AsSpan();
            if (day.Length > text.Length - n - 9) day = day[..Math.Max(0, text.Length - n - 9)];
            day.CopyTo(text[n..]); n += day.Length;
            text[n++] = ' ';
        }
        Two(text, ref n, left.Hours); text[n++] = ':';
        Two(text, ref n, left.Minutes); text[n++] = ':';
        Two(text, ref n, left.Seconds);
        return n;

        static void Two(Span<char> into, ref int at, int value)
        {
            into[at++] = (char)('0' + value / 10);
            into[at++] = (char)('0' + value % 10);
        }
    }
}
