namespace Zarvo.Korvane;

/// <summary>Key tree of the discovery states; it has no format key.</summary>
public class SyncData_ObjectDefState : VxSyncObject
{
    public enum Keys
    {
        DiscoveredItems = 0, JustDiscoveredItems = 1, EverTappedForTapArrows = 2, SecretDiscoveredItems = 3,
        SecretJustDiscoveredItems = 4, MiracleDiscoveredItems = 5, MiracleJustDiscoveredItems = 6,
    }
}

/// <summary>
/// Which kinds the player has discovered in the illustrations book, the mystery book and among the miracles, which
/// are still new, and which tap arrows were tapped; file "_ObjectDefState", format 4. The states live on the
/// definitions; this is their saved form, by template name.
/// </summary>
public class SaveData_ObjectDefState : IJsonSaveRecord, IBinarySerialization
{
    public const int Format = 4;
    public const string SaveFileName = "_ObjectDefState.txt";
    public const string TempSaveFileName = "_ObjectDefState_TEMP.txt";
    public const string BackupSaveFileName = "_ObjectDefState_BACKUP.txt";

    public List<string>? m_discoveredItems = new();
    public List<string>? m_justDiscoveredItems = new();
    public List<string>? m_everTappedForTapArrows = new();
    public List<string>? m_secretDiscoveredItems = new();
    public List<string>? m_secretJustDiscoveredItems = new();
    public List<string>? m_miracleDiscoveredItems = new();
    public List<string>? m_miracleJustDiscoveredItems = new();

    public SaveData_ObjectDefState() { }
    public SaveData_ObjectDefState(VxBinaryReader reader) => Read(reader);
    public SaveData_ObjectDefState(VxSyncObject tree) => Import(tree);

    private List<string>?[] Lists => [m_discoveredItems, m_justDiscoveredItems, m_everTappedForTapArrows, m_secretDiscoveredItems,
        m_secretJustDiscoveredItems, m_miracleDiscoveredItems, m_miracleJustDiscoveredItems];

    public static void RegisterEssential() => VxSaveLoad.saveAccessors[VxSaveLoad.OBJECT_STATES] = GetSaveDataForSaving;

    /// <summary>The states of all definitions in table order; the ever-tapped list is the definitions' shared one.</summary>
    public static SaveData_ObjectDefState GetSaveDataObject() => Fill(new SaveData_ObjectDefState());

    // The essential save's record, filled again by each save: the save writes its text at once and keeps none of it.
    private static SaveData_ObjectDefState? s_forSaving;

    /// <summary>As <see cref="GetSaveDataObject"/>, into the one record the essential saves fill again each time.</summary>
    internal static SaveData_ObjectDefState GetSaveDataForSaving() => Fill(s_forSaving ??= new SaveData_ObjectDefState());

    private static SaveData_ObjectDefState Fill(SaveData_ObjectDefState s)
    {
        s.m_everTappedForTapArrows = MatchObjectDefinition.TapArrow_EverTappedList;
        (s.m_discoveredItems ??= new()).Clear();
        (s.m_justDiscoveredItems ??= new()).Clear();
        (s.m_secretDiscoveredItems ??= new()).Clear();
        (s.m_secretJustDiscoveredItems ??= new()).Clear();
        (s.m_miracleDiscoveredItems ??= new()).Clear();
        (s.m_miracleJustDiscoveredItems ??= new()).Clear();
        foreach (var def in MatchObjectDefinition.Definitions.Values)
        {
            Sort(def.DiscoveryState, def.BlueprintName, s.m_discoveredItems!, s.m_justDiscoveredItems!);
            Sort(def.SecretDiscoveryState, def.BlueprintName, s.m_secretDiscoveredItems!, s.m_secretJustDiscoveredItems!);
            Sort(def.MircaleDiscoveryState, def.BlueprintName, s.m_miracleDiscoveredItems!, s.m_miracleJustDiscoveredItems!);
        }
        // A place's dry run of its save leaves each list room for some discoveries more: a kind found in play then
        // grows none of them at the next save.
        if (VxSaveLoad.IsDryRun)
            foreach (var list in (ReadOnlySpan<List<string>?>)[s.m_discoveredItems, s.m_justDiscoveredItems, s.m_secretDiscoveredItems,
                         s.m_secretJustDiscoveredItems, s.m_miracleDiscoveredItems, s.m_miracleJustDiscoveredItems])
                if (list!.Capacity < list.Count + DiscoveriesAhead / 2) list.Capacity = list.Count + DiscoveriesAhead;
        return s;
    }

    // The discoveries a list has room for beyond its kinds, after a dry run.
    private const int DiscoveriesAhead = 16;

    private static void Sort(DiscoveryItemStateID state, string name, List<string> discovered, List<string> justDiscovered)
    {
        if (state == DiscoveryItemStateID.Discovered) discovered.Add(name);
        else if (state == DiscoveryItemStateID.JustDiscoveredAndUnlockable) justDiscovered.Add(name);
    }

    /// <summary>The stored record applied to the definitions; none stored leaves them as they are.</summary>
    public static void LoadAndApply()
    {
        if (VxSaveLoad.LoadObjectStates() is { } s) InitObjectDefStateFromSaveData(s);
    }

    /// <summary>
    /// Puts the saved states on the definitions and rebuilds from them the new-discovery list and the book's new
    /// entries (the secret track's first, then the book's, each in stored order). Names without a definition are
    /// skipped; a name listed twice as new counts once, and a kind saved both as opened and as new stays opened, so
    /// its reward is never paid twice.
    /// </summary>
    public static void InitObjectDefStateFromSaveData(SaveData_ObjectDefState s)
    {
        InLevel_UIEventHandler.ClearIllustrationBookRip();
        Menu_ItemsDiscovered.NewDiscoveryList.Clear();
        IllustrationsBookView.ClearNewEntries();
        MysteryIllustrationView.ClearNewEntries();
        var settled = new HashSet<MatchObjectDefinition>();
        foreach (var def in Known(s.m_secretDiscoveredItems)) { def.SecretDiscoveryState = DiscoveryItemStateID.Discovered; settled.Add(def); }
        foreach (var def in Known(s.m_secretJustDiscoveredItems))
        {
            if (!settled.Add(def)) continue;
            def.SecretDiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
            MysteryIllustrationView.SetItemTypeRedInfo(def, true);
            Menu_ItemsDiscovered.AddToNewDiscoveryList(def);
        }
        settled.Clear();
        foreach (var def in Known(s.m_discoveredItems)) { def.DiscoveryState = DiscoveryItemStateID.Discovered; settled.Add(def); }
        foreach (var def in Known(s.m_justDiscoveredItems))
        {
            if (!settled.Add(def)) continue;
            def.DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
            IllustrationsBookView.SetItemTypeRedInfo(def, true);
            Menu_ItemsDiscovered.AddToNewDiscoveryList(def);
        }
        foreach (var def in Known(s.m_miracleDiscoveredItems)) def.MircaleDiscoveryState = DiscoveryItemStateID.Discovered;
        foreach (var def in Known(s.m_miracleJustDiscoveredItems)) def.MircaleDiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        if (Empty(s.m_miracleDiscoveredItems) && Empty(s.m_miracleJustDiscoveredItems))
        {
            // Records from before the miracle track: every kind found so far is a new miracle, each once.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var def in Known(s.m_discoveredItems))
                if (seen.Add(def.BlueprintName)) def.MircaleDiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
            foreach (var def in Known(s.m_justDiscoveredItems))
                if (seen.Add(def.BlueprintName)) def.MircaleDiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        }
        var tapped = MatchObjectDefinition.TapArrow_EverTappedList;
        var names = s.m_everTappedForTapArrows is null ? new List<string>() : new List<string>(s.m_everTappedForTapArrows);
        tapped.Clear();
        foreach (var name in names)
        {
            if (!MatchObjectDefinition.Definitions.TryGetValue(name, out var def)) continue;
            def.EverTapped = true;
            tapped.Add(name);
        }
    }

    private static bool Empty(List<string>? list) => list is null || list.Count == 0;

    private static IEnumerable<MatchObjectDefinition> Known(List<string>? names)
    {
        if (names is null) yield break;
        foreach (var name in names)
            if (name is not null && MatchObjectDefinition.Definitions.TryGetValue(name, out var def)) yield return def;
    }

    public void Write(VxBinaryWriter w)
    {
        w.Write(Format);
        foreach (var list in Lists) w.Write(list ?? new List<string>());
    }

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format < 1) return;
        m_discoveredItems = r.ReadList<string>();
        m_justDiscoveredItems = r.ReadList<string>();
        if (format == 1) return;
        m_everTappedForTapArrows = r.ReadList<string>();
        if (format == 2) return;
        m_secretDiscoveredItems = r.ReadList<string>();
        m_secretJustDiscoveredItems = r.ReadList<string>();
        if (format == 3) return;
        m_miracleDiscoveredItems = r.ReadList<string>();
        m_miracleJustDiscoveredItems = r.ReadList<string>();
    }

    public VxSyncObject Export()
    {
        var t = new SyncData_ObjectDefState();
        var lists = Lists;
        for (int k = 0; k < lists.Length; k++)
            if (lists[k] is { } list) t.SetValue(k, VxSyncUtils.SerializeList(list));
        return t;
    }

    /// <summary>The text of <see cref="Export"/>, written straight.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        // In the order of Lists, each present one under its place there.
        Strings(w, 0, m_discoveredItems);
        Strings(w, 1, m_justDiscoveredItems);
        Strings(w, 2, m_everTappedForTapArrows);
        Strings(w, 3, m_secretDiscoveredItems);
        Strings(w, 4, m_secretJustDiscoveredItems);
        Strings(w, 5, m_miracleDiscoveredItems);
        Strings(w, 6, m_miracleJustDiscoveredItems);
        w.EndObject();
    }

    private static void Strings(SaveJsonWriter w, int key, List<string>? list)
    {
        if (list is null) return;
        w.Key(key);
        RecordJson.Strings(w, list);
    }

    public void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The discovery states");
        m_discoveredItems = EssentialRead.Strings(tree, (int)SyncData_ObjectDefState.Keys.DiscoveredItems) ?? m_discoveredItems;
        m_justDiscoveredItems = EssentialRead.Strings(tree, (int)SyncData_ObjectDefState.Keys.JustDiscoveredItems) ?? m_justDiscoveredItems;
        m_everTappedForTapArrows = EssentialRead.Strings(tree, (int)SyncData_ObjectDefState.Keys.EverTappedForTapArrows) ?? m_everTappedForTapArrows;
        m_secretDiscoveredItems = EssentialRead.Strings(tree, (int)SyncData_ObjectDefState.Keys.SecretDiscoveredItems) ?? m_secretDiscoveredItems;
        m_secretJustDiscoveredItems = EssentialRead.Strings(tree, (int)SyncData_ObjectDefState.Keys.SecretJustDiscoveredItems) ?? m_secretJustDiscoveredItems;
        m_miracleDiscoveredItems = EssentialRead.Strings(tree, (int)SyncData_ObjectDefState.Keys.MiracleDiscoveredItems) ?? m_miracleDiscoveredItems;
        m_miracleJustDiscoveredItems = EssentialRead.Strings(tree, (int)SyncData_ObjectDefState.Keys.MiracleJustDiscoveredItems) ?? m_miracleJustDiscoveredItems;
    }
}
