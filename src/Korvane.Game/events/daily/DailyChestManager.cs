using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.DailyChest;

public enum DailyChestType { Standard = 0, Big = 1, Huge = 2 }

public sealed record DailyChestRewardItem(string Item, int Count)
{
    public override string ToString() => Count.ToString(CultureInfo.InvariantCulture) + "x " + Item;
}

/// <summary>One chest of a set: its place in the set, its reward, its optional bonus and its size.</summary>
public sealed record DailyChestDefinition(int SetID, int Order, DailyChestRewardItem Reward, DailyChestRewardItem BonusReward, DailyChestType ChestType)
{
    public override string ToString() => Order.ToString(CultureInfo.InvariantCulture) + "- " + Reward + " " + BonusReward + " (" + ChestType + ")";
}

public sealed class DailyChestSet
{
    public int SetID;
    public readonly Dictionary<int, DailyChestDefinition> ChestDefinitions = new();

    public override string ToString()
    {
        var b = new StringBuilder("Set ID: ").Append(SetID.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var d in ChestDefinitions.Values) b.Append("    ").Append(d).Append('\n');
        return b.ToString();
    }
}

/// <summary>The sets to walk: the one-pass sets once, then the loop sets for ever.</summary>
public sealed class DailyChestCycle
{
    public int[] OnePass = Array.Empty<int>();
    public int[] Loop = Array.Empty<int>();

    /// <summary>The set of the next chest; null when the one-pass sets are used up and there is no loop.</summary>
    public int? GetSetIDForNextChest(int totalChestsReceived, int setSize)
    {
        int pass = totalChestsReceived / setSize;
        if (pass < OnePass.Length) return OnePass[pass];
        if (Loop.Length == 0) return null;
        return Loop[(pass - OnePass.Length) % Loop.Length];
    }

    public static int GetIndexForNextChest(int totalChestsReceived, int setSize) => totalChestsReceived % setSize + 1;

    public override string ToString()
    {
        var b = new StringBuilder("{ ");
        foreach (var i in OnePass) b.Append(i.ToString(CultureInfo.InvariantCulture)).Append(' ');
        b.Append("} { ");
        foreach (var i in Loop) b.Append(i.ToString(CultureInfo.InvariantCulture)).Append(' ');
        return b.Append('}').ToString();
    }
}

/// <summary>
/// The daily chest of the camp's plinth: once the opening guide is over a chest can be taken 23 hours after the one
/// before, following the cycle of chest sets. Every time test (availability, countdown, restart) reads the
/// server-corrected clock, so moving the device clock gives nothing, and a clock set back opens nothing. When the
/// tables give no chest for the next place in the cycle nothing is taken: the clock and the count stay.
/// </summary>
public static class DailyChestManager
{
    public const string dailyChestResourceFileName = "_Data_DailyChestRewards";
    public const string dailyChestCycleResourceFileName = "_Data_DailyChestRewardLoop";
    public const string ChestObjectPrefix = "Chest_Daily_";
    public const string PlinthBlueprint = "DailyChestPlinth_Root";
    public const int TestGroupSetSize = 28, SetSize = 49;
    public static readonly TimeSpan dailyChestInterval = TimeSpan.FromHours(23);

    public static int TotalDailyChestsReceived;
    public static Dictionary<int, DailyChestSet> Chests = new();
    public static DailyChestCycle? Cycle;
    /// <summary>When the last chest was taken (UTC); none for a player who never took one, whose first chest is ready.</summary>
    public static DateTime? timeOfLastDailyChest;

    public static Func<DateTime> ServerNow = () => ServerTime.UtcNow.UtcDateTime;
    public static Func<bool> GuideFinished = () => GuideManager.Instance.IsStepFinish;
    public static Func<ABTestInstanceData?> RedesignTest = () => AbstractTestImpl.RegisteredTestWithSlug(DailyChestRedesignABTest.AB_TEST_KEY);
    public static Action SaveNow = () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());

    // ------------------------------------------------------------ tables

    /// <summary>The data-load step: the reward sheet, then the cycle.</summary>
    public static void Load()
    {
        LoadRewardSheet(Rows(dailyChestResourceFileName), out _);
        LoadCycleSheet(Rows(dailyChestCycleResourceFileName).FirstOrDefault(), out _);
    }

    private static IEnumerable<string[]> Rows(string table) =>
        BlueprintDB.GetAsset<ExcelTextDataObject>(table) is { } t ? t.Rows.Select(r => r.Data.Select(c => c.String).ToArray()) : Enumerable.Empty<string[]>();

    /// <summary>Reads the chests; a row whose set, order or type does not read is reported and skipped; the first row of a set and order wins.</summary>
    public static void LoadRewardSheet(IEnumerable<string[]> rows, out List<string> problems)
    {
        problems = new();
        Chests = new();
        int line = 0;
        foreach (var cells in rows)
        {
            line++;
            string Cell(int i) => i < cells.Length ? (cells[i] ?? "").Trim() : "";
            if (!Int(Cell(0), out int set) || !Int(Cell(1), out int order) || order < 1 || !Int(Cell(6), out int type) || !Enum.IsDefined((DailyChestType)type)
                || Cell(2).Length == 0 || !IntOrZero(Cell(3), out int count) || !IntOrZero(Cell(5), out int bonusCount))
            {
                var text = dailyChestResourceFileName + " row " + line.ToString(CultureInfo.InvariantCulture) + ": set, order, reward or type does not read; skipped";
                problems.Add(text);
                EngineLog.Error(text);
                continue;
            }
            if (!Chests.TryGetValue(set, out var s)) Chests[set] = s = new DailyChestSet { SetID = set };
            s.ChestDefinitions.TryAdd(order, new DailyChestDefinition(set, order, new DailyChestRewardItem(Cell(2), count), new DailyChestRewardItem(Cell(4), bonusCount), (DailyChestType)type));
        }
    }

    /// <summary>The cycle from the first row, replaced by the redesign test's arrays when the player is in that test and they read.</summary>
    public static void LoadCycleSheet(string[]? firstRow, out List<string> problems)
    {
        problems = new();
        Cycle = null;
        if (firstRow is not null && ParseStringToIntArray(firstRow.Length > 0 ? firstRow[0] : "") is { } once && ParseStringToIntArray(firstRow.Length > 1 ? firstRow[1] : "") is { } loop)
            Cycle = new DailyChestCycle { OnePass = once, Loop = loop };
        else Report(problems, dailyChestCycleResourceFileName + ": the first row does not read as two lists of set ids; no chests");
        if (RedesignTest() is { } test)
        {
            if (IntArray(test.VariantData, "onepass") is { } o && IntArray(test.VariantData, "loop") is { } l) Cycle = new DailyChestCycle { OnePass = o, Loop = l };
            else Report(problems, "The daily chest test's cycle is not two arrays of whole numbers; the table's cycle stays");
        }
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "Daily chest cycle is: {0}", Cycle?.ToString() ?? "none"));
    }

    private static void Report(List<string> problems, string text) { problems.Add(text); EngineLog.Error(text); }

    private static int[]? IntArray(JsonObject? data, string key)
    {
        if (data?[key] is not JsonArray a) return null;
        var result = new int[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] is not JsonValue v || !v.TryGetValue(out int n)) return null;
            result[i] = n;
        }
        return result;
    }

    /// <summary>Whole numbers separated by commas; an empty text is an empty list; null when a part does not read.</summary>
    public static int[]? ParseStringToIntArray(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Array.Empty<int>();
        var parts = text.Split(',');
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++) if (!Int(parts[i].Trim(), out result[i])) return null;
        return result;
    }

    private static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
    private static bool IntOrZero(string s, out int v) { v = 0; return s.Length == 0 || Int(s, out v); }

    // ------------------------------------------------------------ save

    /// <summary>File time of 1970-01-01 (and anything before it, or unreadable) means never.</summary>
    private static readonly long UnsetFileTime = DateTime.UnixEpoch.ToFileTimeUtc();

    public static void OnLoad(SaveData_PlayerData r)
    {
        TotalDailyChestsReceived = Math.Max(0, r.totalDailyChestsReceived);
        timeOfLastDailyChest = FromFileTime(r.timeOfLastDailyChest);
    }

    public static void OnSave(SaveData_PlayerData r)
    {
        r.totalDailyChestsReceived = TotalDailyChestsReceived;
        r.timeOfLastDailyChest = timeOfLastDailyChest is { } t ? t.ToFileTimeUtc() : 0;
    }

    public static DateTime? FromFileTime(long fileTime)
    {
        if (fileTime <= UnsetFileTime || fileTime > DateTime.MaxValue.ToFileTimeUtc()) return null;
        return DateTime.FromFileTimeUtc(fileTime);
    }

    // ------------------------------------------------------------ clock

    private static DateTime NextChestAt => timeOfLastDailyChest is { } t ? t + dailyChestInterval : DateTime.MinValue;

    public static bool IsDailyChestUnlocked => GuideFinished() && ServerNow() > NextChestAt;

    /// <summary>Time left until the next chest; negative once it is due.</summary>
    public static TimeSpan GetTimeUntilDailyChestUnlocked => timeOfLastDailyChest is null ? -dailyChestInterval : NextChestAt - ServerNow();

    /// <summary>The part of the interval already passed (above 1 once due).</summary>
    public static double GetFractionOfTimeLeft => 1 - GetTimeUntilDailyChestUnlocked.TotalSeconds / dailyChestInterval.TotalSeconds;

    // ------------------------------------------------------------ the cycle

    /// <summary>In the redesign test and not in one of its two control variants.</summary>
    public static bool IsInTestGroup => RedesignTest() is { } t && !(t.VariantKey ?? "").EndsWith("ct1", StringComparison.Ordinal) && !(t.VariantKey ?? "").EndsWith("ct2", StringComparison.Ordinal);

    public static int GetSetSize => IsInTestGroup ? TestGroupSetSize : SetSize;

    public static DailyChestDefinition? GetNextDailyChest()
    {
        if (Cycle is not { } cycle) return null;
        int n = TotalDailyChestsReceived, s = GetSetSize;
        if (cycle.GetSetIDForNextChest(n, s) is not { } set) return null;
        int order = DailyChestCycle.GetIndexForNextChest(n, s);
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "Claiming chests for day {0}, next daily chest setID: {1}, index: {2}, set size: {3}", n + 1, set, order, s));
        return Chests.TryGetValue(set, out var chests) && chests.ChestDefinitions.TryGetValue(order, out var chest) ? chest : null;
    }

    public static DailyChestSet? GetCurrentSet() =>
        Cycle?.GetSetIDForNextChest(TotalDailyChestsReceived, GetSetSize) is { } set && Chests.TryGetValue(set, out var s) ? s : null;

    /// <summary>Restarts the clock, counts the chest and writes the player data at once.</summary>
    public static void ResetDailyChestTimer()
    {
        timeOfLastDailyChest = ServerNow();
        TotalDailyChestsReceived++;
        SaveNow();
    }

    /// <summary>The next chest when one is due and the tables have it; the clock restarts only then.</summary>
    public static DailyChestDefinition? TryClaimChest()
    {
        if (!IsDailyChestUnlocked) return null;
        return TryAddDailyChestDef();
    }

    /// <summary>The next chest without the clock test (the daily treasure chest's fill).</summary>
    public static DailyChestDefinition? TryAddDailyChestDef()
    {
        if (GetNextDailyChest() is not { } chest)
        {
            EngineLog.Error("No daily chest for the next place in the cycle (" + TotalDailyChestsReceived.ToString(CultureInfo.InvariantCulture) + " taken); nothing given");
            return null;
        }
        ResetDailyChestTimer();
        EngineLog.Info("Dropping daily chest: " + chest);
        return chest;
    }

    public static string ChestObjectName(DailyChestDefinition chest) => ChestObjectPrefix + chest.ChestType;

    public static LootBundle BundleOf(DailyChestDefinition chest)
    {
        var bundle = new LootBundle();
        if (chest.Reward.Item.Length > 0) bundle.AddLoot(chest.Reward.Item, Math.Max(1, chest.Reward.Count));
        if (chest.BonusReward.Item.Length > 0) bundle.AddLoot(chest.BonusReward.Item, Math.Max(1, chest.BonusReward.Count));
        return bundle;
    }

    /// <summary>Drops a taken chest from the plinth: the chest object with its loot (a loot orb when the board is full), then the eggs from the second chest on.</summary>
    public static DrawnObject? ClaimChest(DailyChestDefinition chest, DrawnObject owner)
    {
        string name = ChestObjectName(chest);
        VxAnalyticsHelper.SendRewardChestEvent("loyalty", "collected", name, -1, -1, chest.SetID, chest.Order);
        var bundle = BundleOf(chest);
        var at = new Vector2(owner.DrawnCenter.X, owner.DrawnCenter.Y);
        DrawnObject? made;
        if (DrawnObject.CurrentBoard is not { } board || board.BoardTooFullFor(name, false))
        {
            var orb = LootOrb.Create(bundle);
            orb?.SetDrawnPosition(new Vector3(at.X, at.Y, 0));
            made = orb;
        }
        else
        {
            made = DrawnObject.CreateAtPointAndSwoopToFreeCell(name, at, null, Templates.Exists(Component_OnTapBehavior.k_sparkleTemplate) ? Templates.Get(Component_OnTapBehavior.k_sparkleTemplate) : null,
                false, DrawnObject.k_DefaultParticleZPush, 0);
            made?.CustomLootBundle.AddLoot(bundle);
        }
        if (made is not null)
        {
            FloatingText.CreateInfoText("+" + (made.Definition?.Name ?? name) + "!", InfoTextColour.Green, made.Node);
            CameraManager.Instance?.SetFollowTarget(made.Node, true, false);
        }
        AudioManager.Play(SoundClipId.SFX_Moon_GachaHit);
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "Daily chest MET enabled: {0}, chests received: {1}", VxEggBankManager.IsFeatureActive, TotalDailyChestsReceived));
        if (VxEggBankManager.IsFeatureActive && TotalDailyChestsReceived > 1)
        {
            EngineLog.Info("Daily chest should give egg");
            var eggs = VxEggBankItemDropManager.TrySpawnEggBankItems(VxEggBankItemDropEvent.DailyChest);
            EngineLog.Info("Daily chest given eggs: " + eggs.Count.ToString(CultureInfo.InvariantCulture));
            foreach (var egg in eggs)
            {
                DrawnObject.CreateAtPointAndSwoopToFreeCell(egg, at);
                AudioManager.Play(SoundClipId.JeweledEggAppears);
            }
        }
        return made;
    }

    /// <summary>Adds a chest's rewards to an object's own loot (the daily treasure chest).</summary>
    public static void DailyChestAddRewards(DailyChestDefinition chest, DrawnObject owner)
    {
        VxAnalyticsHelper.SendRewardChestEvent("loyalty", "collected", ChestObjectName(chest), -1, -1, chest.SetID, chest.Order);
        owner.CustomLootBundle.AddLoot(BundleOf(chest));
        AudioManager.Play(SoundClipId.SFX_Moon_GachaHit);
    }

    /// <summary>Opens the redesign's chest calendar for a plinth (a test records it instead).</summary>
    public static Action<DrawnObject> ShowCalendar = static plinth => Component_Kesh_ModalDailyChestPopup.Show(plinth);

    /// <summary>The plinth was tapped: the redesign's test group sees the chest calendar; the others get the chest when one is due.</summary>
    public static DrawnObject? OnPlinthTapped(DrawnObject plinth)
    {
        if (IsInTestGroup)
        {
            ShowCalendar(plinth);
            return null;
        }
        return TryClaimChest() is { } chest ? ClaimChest(chest, plinth) : null;
    }

    // ------------------------------------------------------------ developer

    public static void FastForwardToNextChest() => timeOfLastDailyChest = ServerNow() - dailyChestInterval;

    public static void ResetDailyChests()
    {
        timeOfLastDailyChest = ServerNow().AddDays(-5);
        TotalDailyChestsReceived = 0;
    }

    internal static void ResetForTests()
    {
        TotalDailyChestsReceived = 0;
        Chests = new();
        Cycle = null;
        timeOfLastDailyChest = null;
        ServerNow = () => ServerTime.UtcNow.UtcDateTime;
        GuideFinished = () => GuideManager.Instance.IsStepFinish;
        RedesignTest = () => AbstractTestImpl.RegisteredTestWithSlug(DailyChestRedesignABTest.AB_TEST_KEY);
        SaveNow = () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
        ShowCalendar = static plinth => Component_Kesh_ModalDailyChestPopup.Show(plinth);
    }
}
