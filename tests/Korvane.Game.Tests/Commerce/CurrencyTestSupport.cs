using Korvane.Engine.Headless;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Commerce;

/// <summary>Everything the currencies read and write, back to a clean start.</summary>
public static class CurrencyState
{
    /// <summary>What the tracking wrapper sent since the last reset.</summary>
    public static RecordingAnalyticsClients Tracked = new();

    /// <summary>The currency changes the wrapper reported: item id, name, type, amount, before, after, reason.</summary>
    public static List<(object?, object?, object?, object?, object?, object?, object?)> ItemChanges =>
        Tracked.Named(ThinkingAnalyticsCustom.EVENT_ITEM_CHANGE)
            .Select(e => (e["item_id"], e["item_name"], e["change_type"], e["change_num"], e["change_before"], e["change_after"], e["change_reason"])).ToList();

    public static void Reset()
    {
        Currencies.ResetForTests();
        SeasonManager.ResetForTests();
        InLevel_UIEventHandler.ResetCurrencyHudForTests();
        ActionLog.Install();
        Tracked = RecordingAnalyticsClients.Install();
        InnerMetrics.ResetForTests();
        VxCurrencyManager.ResetForTests();
        BrannockManager.ResetForTests();
        SaveData_PlayerData.ResetForTests();
        LevelUtils.levelStats = new LevelStats();
        Game.CanMakePurchase = true;
        Game.CurrentLevel = null;
        Game.CurrentLevelComplete = false;
        ServerTime.Reset();
        TimeUtils.ResetSequences();
    }

    /// <summary>The global values the currencies start from: coins 1,000, stone 500, gems 100, energy 30, 600 s per energy, 2 gems each.</summary>
    public static void LoadTuning()
    {
        Globals.CurrencyBaseStorageAmounts.Clear();
        Globals.CurrencyBaseStorageAmounts.Add(CurrencyID.Emblems, 1000);
        Globals.CurrencyBaseStorageAmounts.Add(CurrencyID.Stone, 500);
        Globals.CurrencyBaseStorageAmounts.Add(CurrencyID.Premium, 100);
        Globals.CurrencyBaseStorageAmounts.Add(CurrencyID.Energy, 30);
        Globals.CurrencyBaseStorageAmounts.Add(CurrencyID.Life, 5);
        foreach (var b in new[] { CurrencyID.Booster_Shovel, CurrencyID.Booster_Bomb, CurrencyID.Booster_Swapper })
            Globals.CurrencyBaseStorageAmounts.Add(b, 99);
        Currencies._k_energyEveryNSeconds = 600;
        Currencies.k_energyCostInPremium = 2;
        Currencies.Init();
    }
}

/// <summary>A headless engine (for the clocks) with the currencies loaded from <see cref="CurrencyState.LoadTuning"/>.</summary>
public abstract class CurrencyTest : FrameworkTest
{
    protected readonly HeadlessHost Host = HeadlessHost.Start();

    protected CurrencyTest()
    {
        ChaliceTestManager.ForgetCachedData();     // an AB-test record another test stored must not set the energy cap
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
    }

    public override void Dispose()
    {
        CurrencyState.Reset();
        Globals.CurrencyBaseStorageAmounts.Clear();
        Host.Dispose();
        base.Dispose();
    }

    /// <summary>Sets a balance directly, as a loaded save would.</summary>
    protected static void Set(CurrencyID id, int amount) => Currencies.CurrencyAmounts[id] = amount;

    protected static int Balance(CurrencyID id) => Currencies.GetCurrencyAmount(id);
}
