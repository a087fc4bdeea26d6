using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One place of the egg bank: the blueprint name of the egg it stands for.</summary>
public class VxEggBankItemDefinition
{
    /// <summary>A new place: the unopened jeweled egg.</summary>
    public const string InitialEgg = "JeweledEggNormal";
    /// <summary>A place still to be decided among three eggs.</summary>
    public const string DecisionEgg = "JeweledEggDecision";

    public string Name = InitialEgg;

    public static bool IsUnopened(string? name) => name == InitialEgg;
    public static bool IsDecision(string? name) => name == DecisionEgg;
    /// <summary>The place still needs a tap (opening or deciding) before the bank can be bought.</summary>
    public static bool NeedsTap(string? name) => IsUnopened(name) || IsDecision(name);
}

/// <summary>A bank place as the save record builds it (kept for the record's own readers).</summary>
public sealed class EggBankItem : VxEggBankItemDefinition { }

/// <summary>What opening the bank hands over: the names in bank order, and whether a full bank earned the mystery egg.</summary>
public sealed record VxRoyalEggBankContents(string[] blueprints, bool rewardMysteryEgg);

/// <summary>
/// The egg bank: up to <see cref="MaxEggs"/> jeweled eggs kept off the board, opened or decided one by one and then
/// bought together. Its entries live for the whole run and are saved in the file "EggBank".
/// </summary>
public static class VxEggBankManager
{
    public const int MaxEggs = 6;
    public const string MysteryEgg = "EggBankMystery";

    /// <summary>The places in order of arrival; index 0 is the oldest.</summary>
    public static readonly List<VxEggBankItemDefinition> CollectedEggs = new();

    /// <summary>
    /// Saved names beyond the six a bank holds (an edited or older save): not in the bank, but written back with it and
    /// moved in when the bank is emptied, so none is lost.
    /// </summary>
    public static readonly List<string> Held = new();

    /// <summary>Raised whenever the bank changes; the first listener does nothing, so raising never fails.</summary>
    public static readonly List<Action> Updated = new() { () => { } };

    /// <summary>Whether a breed of rarity Mythical is discovered (replaceable by tests and tools).</summary>
    public static Func<bool> HaveMythicalBreed = IsHaveRavovidu;

    /// <summary>
    /// The gate of the whole feature (drops, the HUD button, the bank popup): a Mythical breed discovered. The remote
    /// variant's switch is written to the log beside the camp's creature power and decides nothing.
    /// </summary>
    public static bool IsFeatureActive
    {
        get
        {
            var variant = GetAbTestVariant();
            EngineLog.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "GetAbTestVariant().isEnabled = {0}, Monster.GetCampRavoviduPower() = {1}", variant.isEnabled, SafePower()));
            return HaveMythicalBreed();
        }
    }

    private static int SafePower()
    {
        try { return DrawnObject.GetCampRavoviduPower(true); }
        catch (Exception) { return 0; }
    }

    /// <summary>True when the creature book holds a discovered breed of rarity Mythical.</summary>
    public static bool IsHaveRavovidu()
    {
        if (RavoviduBookRecord.Load() is null) PersistRavoviduBookFirstTime();
        foreach (var breed in RavoviduBookRecord.BuildBook().GetBreeds())
            if (breed.rarity == RarityID.Mythical && breed.isDiscovered) return true;
        return false;
    }

    /// <summary>Creates and saves the creature-book record from the breeds and the eggs and creatures present now.</summary>
    public static SaveData_RavoviduBook PersistRavoviduBookFirstTime()
    {
        var record = RavoviduBookBuilder.FirstRecord(false);
        RavoviduBookRecord.Save(record);
        return record;
    }

    public static VxEggBankVariant GetAbTestVariant() => KorvaneAppConfig.EGG_BANK_DATA ?? new VxEggBankVariant();

    public static int GetCollectedEggsCount() => CollectedEggs.Count;

    public static VxEggBankItemDefinition? GetEggAt(int index) => index >= 0 && index < CollectedEggs.Count ? CollectedEggs[index] : null;

    /// <summary>The name of a uniformly random place; null for an empty bank.</summary>
    public static string? GetRandomEggName() => Globals.RandomElement(CollectedEggs)?.Name;

    public static bool IsFull => CollectedEggs.Count >= MaxEggs;
    public static bool CanGetMysteryEgg() => IsFull;
    public static int GetRemainingEggCountForMysteryEgg() => Math.Max(0, MaxEggs - CollectedEggs.Count);

    public static bool HasUnopenedEggs() => CollectedEggs.Exists(e => VxEggBankItemDefinition.IsUnopened(e.Name));
    public static bool HasDecisionEggs() => CollectedEggs.Exists(e => VxEggBankItemDefinition.IsDecision(e.Name));

    /// <summary>The bank can be bought: it holds something and nothing is still to open or decide.</summary>
    public static bool CanBuy => CollectedEggs.Count > 0 && !HasUnopenedEggs() && !HasDecisionEggs();

    /// <summary>Adds one unopened place; false (nothing changes) when the bank is full.</summary>
    public static bool AddEgg(bool updateInstantly)
    {
        if (CollectedEggs.Count > MaxEggs - 1) return false;
        if (CollectedEggs.Count == 0) ThinkingAnalyticsCustom.TrackEventEggBank("trigger", 1, false);
        CollectedEggs.Add(new VxEggBankItemDefinition());
        if (updateInstantly) ConfirmUpdate();
        return true;
    }

    /// <summary>Raises <see cref="Updated"/>; a throwing listener is reported and the others still run.</summary>
    public static void ConfirmUpdate()
    {
        for (int i = 0; i < Updated.Count; i++)
        {
            try { Updated[i](); }
            catch (Exception e) { GuiManager.ErrorMessage("[EggBank] A listener of the bank failed: " + e.Message); }
        }
    }

    /// <summary>The place now stands for <paramref name="name"/> (opened or decided).</summary>
    public static void Open(VxEggBankItemDefinition entry, string name)
    {
        entry.Name = name;
        ConfirmUpdate();
    }

    /// <summary>The price of the bank's content in gems: flat, or per place.</summary>
    public static int GetCost()
    {
        var pricing = GetAbTestVariant().pricing ?? new VxEggBankVariant.Pricing();
        int value = Math.Max(0, pricing.value);
        return pricing.isFlat ? value : value * CollectedEggs.Count;
    }

    /// <summary>Empties the bank and hands over its names; names held back from an overfull save move in.</summary>
    public static VxRoyalEggBankContents OpenBank()
    {
        var names = new string[CollectedEggs.Count];
        for (int i = 0; i < names.Length; i++) names[i] = CollectedEggs[i].Name;
        bool full = names.Length == MaxEggs;
        CollectedEggs.Clear();
        while (Held.Count > 0 && CollectedEggs.Count < MaxEggs)
        {
            CollectedEggs.Add(new VxEggBankItemDefinition { Name = Held[0] });
            Held.RemoveAt(0);
        }
        ConfirmUpdate();
        return new VxRoyalEggBankContents(names, full);
    }

    /// <summary>
    /// Rebuilds the bank from saved names: the first six that are object kinds (or bank states); unknown names are
    /// dropped with a report, names beyond six are held back.
    /// </summary>
    public static void LoadEggsFromSaveData(IReadOnlyList<string> names)
    {
        CollectedEggs.Clear();
        Held.Clear();
        if (names.Count > MaxEggs) GuiManager.ErrorMessage("[EggBank] Tried to load more than MaxEggs from save data, count=" + names.Count);
        foreach (var name in names)
        {
            if (!IsKnown(name))
            {
                GuiManager.ErrorMessage("[EggBank] The saved egg '" + name + "' is no object kind; it is left out.");
                continue;
            }
            if (CollectedEggs.Count < MaxEggs) CollectedEggs.Add(new VxEggBankItemDefinition { Name = name });
            else Held.Add(name);
        }
        ConfirmUpdate();
    }

    /// <summary>The data-load step: the saved bank, read by its record, checked as untrusted input.</summary>
    public static void LoadFromStore()
    {
        if (VxSaveLoad.LoadEggBank() is not null)
        {
            var names = new List<string>(CollectedEggs.Count + Held.Count);
            foreach (var e in CollectedEggs) names.Add(e.Name);
            names.AddRange(Held);
            LoadEggsFromSaveData(names);
        }
        VxDecisionEggManager.LoadPersistedEggSlotCache();
    }

    /// <summary>Every saved name: the bank's places, then the held-back names.</summary>
    public static List<string> SavedNames()
    {
        var names = new List<string>(CollectedEggs.Count + Held.Count);
        foreach (var e in CollectedEggs) names.Add(e?.Name ?? "");
        names.AddRange(Held);
        return names;
    }

    private static bool IsKnown(string? name) =>
        !string.IsNullOrEmpty(name) && (MatchObjectDefinition.Definitions.Count == 0 || MatchObjectDefinition.Definitions.ContainsKey(name));

    /// <summary>Every egg feature back at its start (tests).</summary>
    internal static void ResetForTests()
    {
        VxEggBankItemDropManager.ResetForTests();
        VxDecisionEggManager.ResetForTests();
        GachaStorageManager.ResetForTests();
        GachaStorageDataManager.ResetForTests();
        GachaStorageStore.ResetForTests();
        GachaStorageView.ResetForTests();
        Modal_EggBank.ResetForTests();
        Component_Vitr_EggBankButton.ResetForTests();
        EggNestChestMap.Map.Clear();
        SeasonManager.Log.Clear();
        RavoviduBookRecord.ResetForTests();
        RavoviduBook.ResetForTests();
        CollectedEggs.Clear();
        Held.Clear();
        Updated.Clear();
        Updated.Add(() => { });
        HaveMythicalBreed = IsHaveRavovidu;
    }
}
