using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Choosing the visited camp's creatures and making each a puppet that only walks.</summary>
public sealed partial class VxCamp
{
    public struct RavoviduGroup
    {
        public List<SaveData_DrawnObject> lowLevels, highLevels;

        public static RavoviduGroup New() => new() { lowLevels = new(), highLevels = new() };
    }

    public struct RavoviduCatalog
    {
        public RavoviduGroup highRarity, lowRarity, others;
    }

    /// <summary>An item level from here on counts as high.</summary>
    public const int HighLevelFrom = 5;

    /// <summary>Whether a creature template can be built here; tests give their own.</summary>
    public static Func<string, bool> TemplateExists = static name => BlueprintDB.BlueprintExists(name);

    /// <summary>⌈percentage × limit / 100⌉.</summary>
    public static int GetRavoviduCount(float percentage, int limit) => (int)MathF.Ceiling(percentage * limit / 100f);

    /// <summary>The quotas for 20 creatures, in the order they are taken: 30 %, 30 %, 5 %, 5 %, 20 %, 10 %.</summary>
    public static readonly int[] GroupQuotas =
    [
        GetRavoviduCount(30, MaxRavovidus), GetRavoviduCount(30, MaxRavovidus), GetRavoviduCount(5, MaxRavovidus),
        GetRavoviduCount(5, MaxRavovidus), GetRavoviduCount(20, MaxRavovidus), GetRavoviduCount(10, MaxRavovidus),
    ];

    /// <summary>A record that can stand in the visited camp: a creature at home whose template and definition exist.</summary>
    public static bool CanAppear(SaveData_DrawnObject? record) =>
        record is { m_monsterData: { IsAtHome: true } } && TemplateExists(record.m_blueprintName) && record.GetDefIfValid() is not null;

    /// <summary>The creatures that can appear, grouped by rarity and level, each list shuffled.</summary>
    public static RavoviduCatalog CreateCatalog(IEnumerable<SaveData_DrawnObject?> records, System.Random rng)
    {
        var catalog = new RavoviduCatalog { highRarity = RavoviduGroup.New(), lowRarity = RavoviduGroup.New(), others = RavoviduGroup.New() };
        foreach (var r in records)
        {
            if (!CanAppear(r)) continue;
            var def = r!.GetDefIfValid()!;
            var rarity = def.Rarity?.Rareness ?? RarityID.NONE;
            AddToGroup(rarity switch { RarityID.Event => catalog.highRarity, RarityID.Common => catalog.lowRarity, _ => catalog.others }, r, def);
        }
        foreach (var list in Lists(catalog)) Shuffle(list, rng);
        return catalog;
    }

    public static void AddToGroup(RavoviduGroup group, SaveData_DrawnObject record, MatchObjectDefinition def) =>
        (def.ItemLevel < HighLevelFrom ? group.lowLevels : group.highLevels).Add(record);

    private static List<SaveData_DrawnObject>[] Lists(RavoviduCatalog c) =>
        [c.highRarity.highLevels, c.highRarity.lowLevels, c.lowRarity.highLevels, c.lowRarity.lowLevels, c.others.highLevels, c.others.lowLevels];

    private static void Shuffle(List<SaveData_DrawnObject> list, System.Random rng)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// The creatures a visit shows, at most <see cref="MaxRavovidus"/>, each once and each at home (one away stands on
    /// another board's position): up to <see cref="QuotaThreshold"/> owned, the first ones; beyond, the group quotas,
    /// filled up from the rest of the list in stored order.
    /// </summary>
    public static List<SaveData_DrawnObject> ChooseRavovidus(IReadOnlyList<SaveData_DrawnObject?> records, System.Random rng)
    {
        var chosen = new List<SaveData_DrawnObject>(MaxRavovidus);
        var taken = new HashSet<SaveData_DrawnObject>(ReferenceEqualityComparer.Instance);
        if (records.Count > QuotaThreshold)
        {
            var lists = Lists(CreateCatalog(records, rng));
            for (int g = 0; g < lists.Length; g++)
                for (int i = 0; i < lists[g].Count && i < GroupQuotas[g] && chosen.Count < MaxRavovidus; i++)
                    if (taken.Add(lists[g][i])) chosen.Add(lists[g][i]);
        }
        foreach (var r in records)
        {
            if (chosen.Count >= MaxRavovidus) break;
            if (CanAppear(r) && taken.Add(r!)) chosen.Add(r!);
        }
        return chosen;
    }

    /// <summary>Makes the chosen creatures puppets, in order; one whose template cannot be built is skipped.</summary>
    public void CreateRavovidus()
    {
        Wanderers.Clear();
        if (friendCampData?.monsters?.OwnedMonsters is not { } owned) return;
        var records = new List<SaveData_DrawnObject?>(owned.Count);
        foreach (var (_, r) in owned) records.Add(r);
        foreach (var record in ChooseRavovidus(records, rng))
            if (MakePuppet(record) is { } w) Wanderers.Add(w);
    }

    private static readonly List<Component> s_components = new();

    /// <summary>
    /// A creature made from its template with nothing of its own logic left: only its views, renderers and their
    /// sort-order helpers, a wanderer on its root and a rotator on its body.
    /// </summary>
    public VxWanderer? MakePuppet(SaveData_DrawnObject record)
    {
        if (!TemplateExists(record.m_blueprintName) || Board.CreateFromBlueprint(record.m_blueprintName) is not { } made) return null;
        var drawn = made.GetComponent<DrawnObject>() ?? made.GetComponentInChildren<DrawnObject>(true);
        if (drawn is null)
        {
            SceneNode.DestroyImmediate(made);
            return null;
        }
        drawn.EnsureNodeTree();
        var root = drawn.m_root ?? made;
        root.Position = Globals.InfinityAndNaNCheck(record.m_position);
        root.SetParent(Node, worldPositionStays: true);
        s_components.Clear();
        root.GetComponentsInChildren(s_components, true);
        foreach (var c in s_components)
        {
            if (ReferenceEquals(c, drawn) || c.GetType() == typeof(DrawnObject) || c is UpdateAttachmentSortOrder) continue;
            if (c.GetType().Assembly == typeof(VxCamp).Assembly) SceneNode.DestroyImmediate(c);
        }
        s_components.Clear();
        var wanderer = root.AddComponent<VxWanderer>();
        wanderer.Init(WanderSpeed, WanderSpeedFactor, new RangeF(IdleMin, IdleMax), destinationProvider);
        wanderer.board = board;
        SceneNode? front = null, back = null;
        if (drawn is Monster monster)
        {
            wanderer.InitWithMonster(monster);
            front = monster.m_front;
            back = monster.m_back;
        }
        var body = drawn.Node;
        drawn.didDestroyComponent = true;
        SceneNode.DestroyImmediate(drawn);
        var rotator = body.AddComponent<VxRotator>();
        rotator.Link(wanderer, front, back);
        rotator.FlipToIdleState();
        rotator.SetSortingOrder(VxWanderer.SortingOrderAt(root.Position.Y));
        wanderer.StartWandering();
        wanderer.StopMovementAnimation();
        return wanderer;
    }
}
