using Zarvo.Framework.Context;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the energy test data as far as the currencies ask: a cap and a starting count set by an experiment
/// assignment, or the base energy storage of the global values when there is none.
/// </summary>
public static partial class ChaliceTestManager
{
    public static int? AssignedCap;
    public static int? AssignedStartingCount;

    public static int GetChaliceCap() => AssignedCap ?? BaseEnergyStorage;

    public static int GetChaliceStartingCount() => AssignedStartingCount ?? BaseEnergyStorage;

    private static int BaseEnergyStorage =>
        Globals.CurrencyBaseStorageAmounts.TryGetValue(CurrencyID.Energy, out var v) ? v : 0;

    internal static void ResetForTests() => AssignedCap = AssignedStartingCount = AssignedRefreshDurationSeconds = null;
}

/// <summary>Stand-in for the game settings flags as far as the currencies ask: the settings context's values.</summary>
public static partial class KorvaneSettingsFlags
{
    public const string InitialGemAmountKey = "sttg/initialgemamount";

    /// <summary>The starting gems the settings context sets, or none when it holds no whole number for them.</summary>
    public static int? InitialGemAmount
    {
        get
        {
            var store = Context.GetInstance();
            if (!store.IsInitialized() || !store.HasContext(ContextInitializer.Settings)) return null;
            return store.GetData(ContextInitializer.Settings, InitialGemAmountKey).TryGetInt32(out var n) ? n : null;
        }
    }
}
