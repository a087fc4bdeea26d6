namespace Zarvo.Korvane;

/// <summary>Builds creature books and their items from the board, the egg storage and the saved record.</summary>
public static class RavoviduBookBuilder
{
    public const string k_FragmentMark = "_Fragment";

    /// <summary>A book of every breed over the board's eggs and creatures and the stored eggs.</summary>
    public static RavoviduBook BuildBook(SaveData_RavoviduBook? saveData) =>
        new(RavoviduBreedData.breeds, GetAllObjs(), GachaStorageManager.GachaStorageList, saveData);

    /// <summary>The book over the saved record, making and saving the first record when there is none.</summary>
    public static RavoviduBook BuildFromSave()
    {
        var record = VxSaveLoad.StoreOn ? VxSaveLoad.LoadRavoviduBook() : null;
        record ??= FirstRecord(save: true);
        return BuildBook(record);
    }

    /// <summary>Every chained board egg (dead ones too) and every creature of the registry, each once.</summary>
    public static List<DrawnObject> GetAllObjs()
    {
        var all = GetEggs(true, false);
        var seen = new HashSet<DrawnObject>(all, ReferenceEqualityComparer.Instance);
        foreach (var m in Monster.Monsters) if (seen.Add(m)) all.Add(m);
        return all;
    }

    /// <summary>The board's objects of category Eggs; optionally only chained ones, optionally without dead ones.</summary>
    public static List<DrawnObject> GetEggs(bool needChainLocID = true, bool ignoreDead = true)
    {
        var eggs = new List<DrawnObject>();
        if (!DrawnObject.CategoryObjects.TryGetValue(CategoryID.Eggs, out var list)) return eggs;
        foreach (var o in list)
        {
            if (o is not { IsDestroyed: false, Definition: { } d }) continue;
            if (ignoreDead && o.Dead) continue;
            if (needChainLocID && d.m_locKey_Chain.Length == 0) continue;
            eggs.Add(o);
        }
        return eggs;
    }

    public static string EnglishOf(string term) => term.Length == 0 ? "" : ScriptLocalization.GetEnglish(term);

    public static DiscoveryChain? ChainOf(string breedId)
    {
        if (breedId.Length == 0) return null;
        return DiscoveryChain.Chains.TryGetValue(EnglishOf(breedId), out var chain) ? chain : null;
    }

    /// <summary>The breed's egg: its chain's first member that is no fragment (the first member when all are); none without a chain.</summary>
    public static string? GetEggBlueprint(string breedId)
    {
        if (ChainOf(breedId) is not { } chain) return null;
        if (chain.ChainSize < 1) return "";
        string? first = null;
        foreach (var m in chain.Members)
        {
            first ??= m.BlueprintName;
            if (!m.BlueprintName.Contains(k_FragmentMark, StringComparison.Ordinal)) return m.BlueprintName;
        }
        return first ?? "";
    }

    public static RavoviduBookTab BuildBreed(RavoviduBreed breed) => new(breed) { blueprint = GetEggBlueprint(breed.id) ?? "" };

    public static MatchObjectDefinition? DefinitionOf(SaveData_DrawnObject r) =>
        MatchObjectDefinition.Definitions.TryGetValue(r.m_blueprintName ?? "", out var d) ? d : null;

    /// <summary>A creature or an egg of the board; none for anything else.</summary>
    public static RavoviduBookItem? BuildItem(DrawnObject o)
    {
        if (o.Definition is not { } d) return null;
        if (o is Monster m) return Item(d, o.m_guid, RavoviduBookItem.Type.Ravovidu, m.FirstName, false);
        if (d.HasCategory(CategoryID.Eggs)) return Item(d, o.m_guid, RavoviduBookItem.Type.Egg, d.Name, false);
        return null;
    }

    /// <summary>A stored record: one with creature data, or an egg; it keeps the record's stored-egg mark.</summary>
    public static RavoviduBookItem? BuildItem(SaveData_DrawnObject r)
    {
        if (DefinitionOf(r) is not { } d) return null;
        if (r.m_monsterData is { } md) return Item(d, r.m_guid, RavoviduBookItem.Type.Ravovidu, md.m_name ?? "", r.m_IsEggOnGachaStorage);
        if (d.HasCategory(CategoryID.Eggs)) return Item(d, r.m_guid, RavoviduBookItem.Type.Egg, d.Name, r.m_IsEggOnGachaStorage);
        return null;
    }

    private static RavoviduBookItem Item(MatchObjectDefinition d, ulong guid, RavoviduBookItem.Type type, string name, bool stored) => new()
    {
        guid = guid, type = type, breedId = d.m_locKey_Chain, name = name, blueprint = d.BlueprintName,
        level = d.ItemLevel, ravoviduPower = d.RavoviduPower, order = d.ChainPosition, count = 1, IsOnGachaStroage = stored,
    };

    /// <summary>
    /// The first record: breeds with any discovered chain member count as seen, and the breeds of the eggs and
    /// creatures owned now as discovered. Saved at once when asked (and the store is open).
    /// </summary>
    public static SaveData_RavoviduBook FirstRecord(bool save)
    {
        var record = new SaveData_RavoviduBook();
        foreach (var breed in RavoviduBreedData.breeds)
            if (IsDiscoveredBreed(breed.id) && !record.seenBreeds.Contains(breed.id)) record.seenBreeds.Add(breed.id);
        foreach (var o in GetAllObjs())
            if (o.Definition is { m_locKey_Chain: { Length: > 0 } key } && !record.discoveredBreeds.Contains(key)) record.discoveredBreeds.Add(key);
        if (save) EggSaves.Book(record);
        return record;
    }

    /// <summary>Whether any member of the breed's chain has been discovered (just discovered, or discovered for non-eggs).</summary>
    public static bool IsDiscoveredBreed(string breedId)
    {
        if (ChainOf(breedId) is not { } chain) return false;
        foreach (var m in chain.Members)
        {
            var s = m.DiscoveryState;
            if (s == DiscoveryItemStateID.JustDiscoveredAndUnlockable || (s == DiscoveryItemStateID.Discovered && !m.IsEgg)) return true;
        }
        return false;
    }
}
