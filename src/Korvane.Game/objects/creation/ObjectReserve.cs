using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Board objects made ahead, under a place's loading screen, of the kinds its harvests can bring: a harvest (or any
/// other making of such a kind in the place) takes one of them instead of building its node tree, renderers,
/// colliders and the object itself in the frame it lands. A reserve object is made exactly as a new one is, by
/// <see cref="DrawnObject.Create(string?)"/>, and then only hidden: it has not started, so it holds no id, no cells
/// and no place in any registry, and is saved by nothing. Taken, it is shown again and is from there on the new
/// object its taker asked for (it starts in the next frame, as a new one does).
/// <para>
/// A piece of a reserved kind that leaves the board (merged away, collected, harvested away) tops its kind's reserve
/// up again with a new one in the same frame's late pass, so what steady play takes comes back in the frames of a
/// player's own moves. An object that has played is never handed out again: the reserve only ever holds objects that
/// never started. A reserve that ran dry leaves the making to <see cref="DrawnObject.Create(string?)"/>, as before.
/// </para>
/// </summary>
public static class ObjectReserve
{
    /// <summary>How many of each kind a place's load makes ahead (a kind's share of a minute or two of harvests).</summary>
    public const int PerKind = 3;

    /// <summary>The most objects a place holds in reserve, over all its kinds.</summary>
    public const int MaxObjects = 24;

    private static readonly Dictionary<MatchObjectDefinition, List<DrawnObject>> s_held = new();
    // The kinds this place keeps in reserve, in the order they were found, and how many each is to hold.
    private static readonly List<MatchObjectDefinition> s_kinds = new();
    private static readonly Dictionary<MatchObjectDefinition, int> s_wanted = new();
    private static readonly List<MatchObjectDefinition> s_due = new();
    private static bool s_making;
    // The engine the reserve was made in: a reserve left by an engine that stopped (a test's run, a restart) is let go.
    private static Engine? s_engine;
    private static int s_taken, s_madeInPlay;

    /// <summary>True while the reserve makes its own objects: <see cref="DrawnObject.Create(string?)"/> then builds, never takes.</summary>
    internal static bool Making => s_making;

    /// <summary>Objects handed out since the place's reserve was made (for probes and tests).</summary>
    public static int Taken => s_taken;

    /// <summary>Objects made for the reserve during play, once it was made (top-ups).</summary>
    public static int MadeInPlay => s_madeInPlay;

    /// <summary>The kinds the place keeps in reserve, in the order they were found.</summary>
    public static IReadOnlyList<MatchObjectDefinition> Kinds => s_kinds;

    /// <summary>The objects held now of the kind.</summary>
    public static int Count(MatchObjectDefinition def) => s_held.TryGetValue(def, out var list) ? list.Count : 0;

    /// <summary>Every object held now.</summary>
    public static int Total
    {
        get
        {
            int n = 0;
            foreach (var (_, list) in s_held) n += list.Count;
            return n;
        }
    }

    /// <summary>
    /// The kinds the harvests of <paramref name="objects"/> can bring, each once, that can be made here: those a loot
    /// table of a harvestable names, with a blueprint at hand (a kind that waits for its bundle is not made ahead).
    /// </summary>
    public static List<MatchObjectDefinition> KindsHarvestsBring(IEnumerable<DrawnObject> objects)
    {
        var kinds = new List<MatchObjectDefinition>();
        var tables = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in objects)
        {
            if (o.IsDestroyed || o.IsLandmarkBuilding || o.Definition?.HarvestLoot is not { } loot || !tables.Add(loot.m_name)) continue;
            if (!LootTable.AllLootTableMap.TryGetValue(loot.m_name, out var names)) continue;
            foreach (var name in names)
                if (MatchObjectDefinition.Definitions.TryGetValue(name, out var def) && !kinds.Contains(def)
                    && def.BlueprintName == name && DrawnObject.CanCreateObjectBlueprint(def.BlueprintName)
                    && !(Game.InAnEventArea && def.HasCategory(CategoryID.NotInEvents)))
                    kinds.Add(def);
        }
        return kinds;
    }

    /// <summary>
    /// Sets the place's reserve up for the kinds its harvests bring (<see cref="PerKind"/> of each, at most
    /// <see cref="MaxObjects"/> in all) and makes it, an object at a time until <paramref name="timeUp"/> says the
    /// frame's share is used: each step of the enumeration is a frame's pause. Anything held before is let go.
    /// </summary>
    public static IEnumerator<bool> Make(IEnumerable<DrawnObject> objects, Func<bool> timeUp)
    {
        Clear();
        // What the creatures harvest here gets room for its harvesters first, so a reservation in play grows nothing,
        // and the creatures that harvest get the meter component their first harvest would add.
        foreach (var o in objects)
        {
            if (o.IsDestroyed) continue;
            if (o.Definition?.HarvestLoot is not null) o.MakeWorkRoomAhead();
            if (o is Monster { MonsterDef.Harvests: true }) o.MakeSpareMeterAhead();
        }
        var kinds = KindsHarvestsBring(objects);
        if (kinds.Count == 0) yield break;
        int each = Math.Max(1, Math.Min(PerKind, MaxObjects / kinds.Count));
        foreach (var def in kinds)
        {
            s_kinds.Add(def);
            s_wanted[def] = each;
            // A first piece of the kind in the place files itself in registry lists made here.
            DrawnObject.MakeRegistryRoomAhead(def, each);
        }
        // The pieces taken from it begin to hear the live events as they start: the listeners' list has room for all.
        VxEventManager.MakeListenRoomAhead(each * kinds.Count);
        for (int round = 0; round < each; round++)
            foreach (var def in kinds)
            {
                if (timeUp())
                {
                    yield return true;
                    // The place may have been left meanwhile.
                    if (!s_wanted.ContainsKey(def)) yield break;
                }
                if (!MakeOne(def)) s_wanted[def] = Count(def);
            }
    }

    /// <summary>
    /// An object of the kind from the reserve, shown again, not started: the object a new making would give, or null
    /// when the reserve holds none of the kind.
    /// </summary>
    internal static DrawnObject? TryTake(MatchObjectDefinition def)
    {
        if (s_making || !s_held.TryGetValue(def, out var list)) return null;
        if (!Engine.IsRunning || !ReferenceEquals(Engine.Current, s_engine)) { Forget(); return null; }
        while (list.Count > 0)
        {
            var obj = list[^1];
            list.RemoveAt(list.Count - 1);
            if (obj.IsDestroyed || obj.m_root is not { } root || !root.IsAlive() || obj.m_initialized) continue;
            // It comes in after what is there, as a root made now would, and counts from the frame it is taken.
            root.SetAsLastSibling();
            root.SetActive(true);
            obj.instantiationFrame = Engine.IsRunning ? Time.FrameCount : 0;
            s_taken++;
            return obj;
        }
        return null;
    }

    /// <summary>A piece left the board: its kind, when kept in reserve and short, is made again in this frame's late pass.</summary>
    internal static void OnLeftBoard(DrawnObject obj)
    {
        if (s_making || obj.Definition is not { } def || !s_wanted.TryGetValue(def, out int wanted)) return;
        if (Count(def) + CountDue(def) < wanted) s_due.Add(def);
    }

    private static int CountDue(MatchObjectDefinition def)
    {
        int n = 0;
        foreach (var d in s_due) if (ReferenceEquals(d, def)) n++;
        return n;
    }

    /// <summary>Makes what pieces leaving the board this frame asked for (the place's late pass).</summary>
    public static void TopUpDue()
    {
        if (s_due.Count == 0) return;
        for (int i = 0; i < s_due.Count; i++)
            if (s_wanted.TryGetValue(s_due[i], out int wanted) && Count(s_due[i]) < wanted && MakeOne(s_due[i])) s_madeInPlay++;
        s_due.Clear();
    }

    private static bool MakeOne(MatchObjectDefinition def)
    {
        DrawnObject? obj;
        s_making = true;
        try { obj = DrawnObject.Create(def.BlueprintName); }
        finally { s_making = false; }
        // A kind that turned into another (a stand-in, a proxy) is not what a taker of this kind would be given.
        if (obj is null || obj.IsTemporary || !ReferenceEquals(obj.Definition, def) || obj.m_root is not { } root)
        {
            if (obj is not null)
            {
                obj.m_destroyedImmediately = true;
                obj.DestroyDrawnObject(DeathReasonID.Error);
            }
            return false;
        }
        root.SetActive(false);
        s_engine = Engine.Current;
        // Its first save's record and kept text are made with it, and the room for its harvesters.
        obj.MakeSaveRecordAhead();
        if (def.HarvestLoot is not null) obj.MakeWorkRoomAhead();
        // And the footprint of the spot it is first set down on.
        obj.MakeSpareFootprintAhead();
        obj.Node.GetComponent<Component_BaseAnimTween>()?.MakeRoomAhead();
        if (!s_held.TryGetValue(def, out var list)) s_held[def] = list = new List<DrawnObject>(PerKind);
        list.Add(obj);
        return true;
    }

    /// <summary>Lets everything held go (a scene change takes the objects down with the place).</summary>
    public static void Clear()
    {
        if (Engine.IsRunning && ReferenceEquals(Engine.Current, s_engine))
            foreach (var (_, list) in s_held)
                foreach (var obj in list)
                    if (!Scenes.IsSwitching && obj is { IsDestroyed: false, m_destroyedProperly: false })
                    {
                        obj.m_destroyedImmediately = true;
                        obj.DestroyDrawnObject(DeathReasonID.Error);
                    }
        Forget();
    }

    // Lets everything go without touching the objects (their engine or scene has gone).
    private static void Forget()
    {
        s_held.Clear();
        s_kinds.Clear();
        s_wanted.Clear();
        s_due.Clear();
        s_taken = 0;
        s_madeInPlay = 0;
    }
}
