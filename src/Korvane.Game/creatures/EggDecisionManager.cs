using System.Numerics;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>
/// The decision egg: the three offers of the bank form and of the season form, rolled on first sight, kept in the
/// key/value store until their form is confirmed, and the player's pick applied.
/// </summary>
public static class VxDecisionEggManager
{
    public const string KeyPrefix = "egg_bank";

    public static readonly EggContentSlot[] BankSlots = { EggContentSlot.Decision1, EggContentSlot.Decision2, EggContentSlot.Decision3 };
    public static readonly EggContentSlot[] SeasonSlots = { EggContentSlot.SeasonDecision1, EggContentSlot.SeasonDecision2, EggContentSlot.SeasonDecision3 };

    /// <summary>The bank place being decided; set by the place that opens the popup.</summary>
    public static VxEggBankItemDefinition? ProcessedEgg;

    public static EggContentSlot SelectedSlot { get; private set; } = EggContentSlot.None;

    /// <summary>Raised when the pick changes; the first listener does nothing.</summary>
    public static readonly List<Action> Updated = new() { () => { } };

    private static readonly Dictionary<EggContentSlot, string> _eggContentCache = new();

    public static string Key(EggContentSlot slot) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", KeyPrefix, slot);

    private static IPersistencyService? Db => ServiceLocator.Instance.TryGetService<IPersistencyService>();

    /// <summary>The offer of a slot: cached, else rolled (at most 10 draws for an acceptable name) and persisted.</summary>
    public static string? GetEgg(EggContentSlot slot)
    {
        if (_eggContentCache.TryGetValue(slot, out var cached)) return cached;
        string? name = null;
        for (int i = 0; i < 10 && !IsAcceptable(name); i++) name = GetEggNameForSlot(slot);
        if (name is null || !MatchObjectDefinition.Definitions.ContainsKey(name))
        {
            // Nothing drawable: offer the slot's own type or any egg rather than an empty slot; never persist null.
            name = FallbackEgg(slot);
            if (name is null)
            {
                GuiManager.ErrorMessage("[DecisionEgg] No egg can be offered for " + slot + ".");
                return null;
            }
        }
        _eggContentCache[slot] = name;
        Db?.SetString(Key(slot), name, true);
        return name;
    }

    private static bool IsAcceptable(string? name) =>
        name is not null && !VxEggBankItemDefinition.NeedsTap(name) && !_eggContentCache.ContainsValue(name);

    private static string? FallbackEgg(EggContentSlot slot)
    {
        if (VxEggBankItemDropManager.EggContent.TryGetValue(slot, out var rows))
            foreach (var r in rows)
                if (VxEggBankItemDropManager.KindOfType(r.Type) is { } k && !VxEggBankItemDefinition.NeedsTap(k)) return k;
        foreach (var d in MatchObjectDefinition.Definitions.Values)
            if (d.IsEgg && !VxEggBankItemDefinition.NeedsTap(d.BlueprintName) && d.m_locKey_Chain.Length > 0) return d.BlueprintName;
        return null;
    }

    /// <summary>One draw of a slot: a content row by weight, read through its selector.</summary>
    public static string? GetEggNameForSlot(EggContentSlot slot)
    {
        if (VxEggBankItemDropManager.GetEggContent(slot) is not { } row) return null;
        if (row.Selector == SpecialSelector.Dupe && VxEggBankManager.GetCollectedEggsCount() > 0) return VxEggBankManager.GetRandomEggName();
        if (row.Selector == SpecialSelector.GardenDupe && Globals.RandomElement(RavoviduBookBuilder.GetEggs()) is { Definition: { } garden }) return garden.BlueprintName;
        if (MatchObjectDefinition.Definitions.TryGetValue(row.Type, out var def)) return def.BlueprintName;
        var defs = MatchObjectDefinition.GetDefinitionsForCategories(row.Type);
        if (defs.Count == 0) return null;
        if (row.Selector is not (SpecialSelector.Purchased or SpecialSelector.PurchasedWeighted)) return Globals.RandomElement(defs)!.BlueprintName;
        var weights = new List<KeyValuePair<MatchObjectDefinition, float>>();
        foreach (var d in defs)
        {
            int bought = PurchaseHistoryManager.GetPurchaseCount(d.Name);
            if (bought > 0) weights.Add(new(d, row.Selector == SpecialSelector.Purchased ? 1f : bought));
        }
        return (weights.Count == 0 ? Globals.RandomElement(defs) : Globals.RandomElementWeighted(weights))!.BlueprintName;
    }

    public static void Select(EggContentSlot value)
    {
        if (value == SelectedSlot) return;
        SelectedSlot = value;
        Raise();
    }

    /// <summary>Applies the bank pick; false when nothing is picked or the place being decided has left the bank.</summary>
    public static bool Submit()
    {
        if (SelectedSlot == EggContentSlot.None) return false;
        if (ProcessedEgg is not { } entry || !VxEggBankManager.CollectedEggs.Contains(entry) || !VxEggBankItemDefinition.IsDecision(entry.Name))
        {
            GuiManager.ErrorMessage("[DecisionEgg] The egg being decided is no longer an undecided place of the bank.");
            return false;
        }
        if (GetEgg(SelectedSlot) is not { } name) return false;
        VxEggBankManager.Open(entry, name);
        if (Array.IndexOf(BankSlots, SelectedSlot) >= 0) Forget(BankSlots);
        SelectedSlot = EggContentSlot.None;
        return true;
    }

    /// <summary>Applies the season pick where the season egg lies; false when nothing was granted.</summary>
    public static bool SubmitForSeasonDecisionEgg(DrawnObject? seasonDecisionEgg)
    {
        if (SelectedSlot == EggContentSlot.None) return false;
        if (Array.IndexOf(SeasonSlots, SelectedSlot) < 0 || seasonDecisionEgg is null || seasonDecisionEgg.IsDestroyed) return false;
        if (GetEgg(SelectedSlot) is not { } name) return false;
        Forget(SeasonSlots);
        Vector2 at = seasonDecisionEgg.Position2D;
        DrawnObject.CreateAtPointAndSwoopToFreeCell(name, at);
        seasonDecisionEgg.DestroyDrawnObject(DeathReasonID.Tapped);
        SelectedSlot = EggContentSlot.None;
        return true;
    }

    /// <summary>Fills the cache from the key/value store; names that are no object kind are dropped (rolled afresh later).</summary>
    public static void LoadPersistedEggSlotCache()
    {
        _eggContentCache.Clear();
        if (Db is not { } db) return;
        foreach (var slot in Enum.GetValues<EggContentSlot>())
        {
            var value = db.HasKey(Key(slot)) ? db.GetString(Key(slot), null) : null;
            if (value is null) continue;
            if (!MatchObjectDefinition.Definitions.ContainsKey(value) || VxEggBankItemDefinition.NeedsTap(value))
            {
                GuiManager.ErrorMessage("[DecisionEgg] The kept offer '" + value + "' of " + slot + " is no egg; it is rolled again.");
                db.Remove(Key(slot));
                continue;
            }
            _eggContentCache[slot] = value;
        }
    }

    private static void Forget(EggContentSlot[] slots)
    {
        foreach (var s in slots)
        {
            _eggContentCache.Remove(s);
            Db?.Remove(Key(s));
        }
        Db?.PersistData();
    }

    private static void Raise()
    {
        for (int i = 0; i < Updated.Count; i++) Updated[i]();
    }

    /// <summary>Forgets the cached offers in memory only (as a restart does).</summary>
    internal static void ClearMemory()
    {
        _eggContentCache.Clear();
        SelectedSlot = EggContentSlot.None;
    }

    internal static void ResetForTests()
    {
        ClearMemory();
        ProcessedEgg = null;
        Updated.Clear();
        Updated.Add(() => { });
    }
}
