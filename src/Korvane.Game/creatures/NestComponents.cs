using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>One row of the egg map: an egg with its nest, egg chest and nest vault (each may be missing).</summary>
public sealed class EggNestChestSet
{
    public readonly string EggBlueprintName, NestBlueprintName, EggChestBlueprintName, NestVaultBlueprintName;
    private readonly BlueprintRef _eggBlueprintRef;
    private readonly BlueprintRef? _nestBlueprintRef, _eggChestBlueprintRef, _nestVaultBlueprintRef;

    public EggNestChestSet(string egg, string nest, string chest, string vault)
    {
        EggBlueprintName = egg; NestBlueprintName = nest; EggChestBlueprintName = chest; NestVaultBlueprintName = vault;
        _eggBlueprintRef = new BlueprintRef(egg);
        _nestBlueprintRef = nest.Length > 0 ? new BlueprintRef(nest) : null;
        _eggChestBlueprintRef = chest.Length > 0 ? new BlueprintRef(chest) : null;
        _nestVaultBlueprintRef = vault.Length > 0 ? new BlueprintRef(vault) : null;
    }

    public Template? EggBlueprint => _eggBlueprintRef.Blueprint;
    public Template? NestBlueprint => _nestBlueprintRef?.Blueprint;
    public Template? EggChestBlueprint => _eggChestBlueprintRef?.Blueprint;
    public Template? NestVaultBlueprint => _nestVaultBlueprintRef?.Blueprint;
    public bool NullNest => _nestBlueprintRef is null || !MatchObjectDefinition.Definitions.ContainsKey(NestBlueprintName);
    public bool NullChest => _eggChestBlueprintRef is null || !MatchObjectDefinition.Definitions.ContainsKey(EggChestBlueprintName);
    public bool NullVault => _nestVaultBlueprintRef is null || !MatchObjectDefinition.Definitions.ContainsKey(NestVaultBlueprintName);
}

/// <summary>The table that links an egg to its nest, egg chest and nest vault.</summary>
public static class EggNestChestMap
{
    public const string k_resourceFileName = "_Data_EggNestChestMap";
    public static readonly UberDictionary<string, EggNestChestSet> Map = new("Map", "EggNestChestMap");

    public static void Load()
    {
        Map.Clear();
        if (BlueprintDB.GetAsset<ExcelTextDataObject>(k_resourceFileName) is { } table) Load(table);
    }

    public static void Load(ExcelTextDataObject table)
    {
        Map.Clear();
        foreach (var row in table.Rows)
        {
            string egg = Cell(row, 0);
            if (egg.Length == 0) continue;
            if (Map.ContainsKey(egg))
            {
                GuiManager.ErrorMessage("[EggNestChestMap] The egg " + egg + " has more than one row; the first holds.");
                continue;
            }
            Map.Add(egg, new EggNestChestSet(egg, Cell(row, 1), Cell(row, 2), Cell(row, 3)));
        }
    }

    public static MatchObjectDefinition? TryGetChestDefinition(string forEgg) =>
        Map.TryGetValue(forEgg, out var set) && !set.NullChest ? MatchObjectDefinition.Definitions[set.EggChestBlueprintName] : null;

    public static MatchObjectDefinition? TryGetVaultDefinition(string forEgg) =>
        Map.TryGetValue(forEgg, out var set) && !set.NullVault ? MatchObjectDefinition.Definitions[set.NestVaultBlueprintName] : null;

    /// <summary>The egg a nest gives out (its row in the map), or null.</summary>
    public static string? EggOfNest(string nest)
    {
        foreach (var set in Map.Values)
            if (set.NestBlueprintName == nest) return set.EggBlueprintName;
        return null;
    }

    private static string Cell(ExcelRowData row, int i) => row.HasColumn(i) ? row[i]?.Data?.Trim() ?? "" : "";
}

/// <summary>A nest on the board: one egg model per tap, the last shown one hidden by each tap.</summary>
public sealed class Component_Nest : Component
{
    public SpriteRenderer?[] m_eggSceneNodeRenderers = Array.Empty<SpriteRenderer?>();

    /// <summary>Adds the nest's egg models (one per tap of its most taps) to the nest's template.</summary>
    public static void ExtendTemplate(NodeBuilder b, MatchObjectDefinition def)
    {
        int models = Math.Clamp(def.NumTaps.Max, 1, 5);
        string egg = def.BlueprintName.EndsWith("_Nest", StringComparison.Ordinal) ? def.BlueprintName[..^"_Nest".Length] + "_Egg" : def.BlueprintName;
        var nest = b.Add<Component_Nest>();
        nest.m_eggSceneNodeRenderers = new SpriteRenderer?[models];
        for (int i = 0; i < models; i++)
        {
            int index = i;
            float x = (i - (models - 1) / 2f) * 0.22f;
            b.Child("EggModel_" + i, c => c.At(x, 0.62f + 0.05f * (i % 2)).Scale(0.32f, 0.32f).Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get(egg);
                r.SortingLayerName = "Objects";
                r.SortingOrder = 2 + index;
                nest.m_eggSceneNodeRenderers[index] = r;
            }));
        }
    }

    protected override void Start()
    {
        if (GetComponent<DrawnObject>() is { HasTapsAvailable: true } owner) ShowEggs(owner.m_tapsLeft);
    }

    /// <summary>
    /// Shows one model for each egg the nest holds and hides the rest: a nest loaded with taps spent shows only what is
    /// left, and one that has laid again shows its new eggs.
    /// </summary>
    public void ShowEggs(int eggsInNest)
    {
        for (int i = 0; i < m_eggSceneNodeRenderers.Length; i++)
            if (m_eggSceneNodeRenderers[i] is { } r && r.Node.ActiveSelf != i < eggsInNest) r.Node.SetActive(i < eggsInNest);
    }

    public void Tapped(int eggsLeftInNest) => UpdateEggVisibility(eggsLeftInNest);

    /// <summary>Hides model number <paramref name="eggsLeftInNest"/> when there is such a model.</summary>
    public void UpdateEggVisibility(int eggsLeftInNest)
    {
        if (eggsLeftInNest < 0 || eggsLeftInNest >= m_eggSceneNodeRenderers.Length) return;
        if (m_eggSceneNodeRenderers[eggsLeftInNest] is { } r) r.Node.SetActive(false);
    }

    public bool IsModelShown(int index) => index >= 0 && index < m_eggSceneNodeRenderers.Length && m_eggSceneNodeRenderers[index] is { } r && r.Node.ActiveSelf;
}

/// <summary>One icon place of the nest tip: the nest's icon and how many such nests lie under the fog.</summary>
public sealed class MainIconContainer
{
    public Component_Vitr_DrawnObjectIcon? MainIcon;
    public UiLabel? Number;
    public SceneNode? Root;
}

/// <summary>
/// The tip on a fog area's progress meter that shows which egg nests lie under the fog: a button that opens the
/// list of kinds with their numbers, which closes again by tap or by itself after 3 s.
/// </summary>
public sealed class Component_ShowEggNest : Component
{
    public const float AutoCloseSeconds = 3f, ArmSeconds = 0.1f;

    public UiGrid? grid;
    public SceneNode? tips;
    public UiButton? button;
    public UiSprite? backgroundIcon;
    public readonly List<MainIconContainer> mainIcons = new();
    public readonly Dictionary<string, int> sameNames = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    public int itemWidth = 156;

    // The pending automatic close (seconds left, below 0 when none) and the handler waiting to be bound.
    private float _closeIn = -1f, _armIn = -1f;
    private Action? _arming;

    public bool TipsShown => tips is { ActiveSelf: true };
    public bool AutoClosePending => _closeIn >= 0f;
    public IReadOnlyList<string> Kinds => _order;

    /// <summary>Fills the tip once from the nests under the fog (a second call changes nothing).</summary>
    public void MainIconInit(IReadOnlyList<string> names)
    {
        if (sameNames.Count > 0) return;
        CloseAllObject();
        Node.SetActive(true);
        foreach (var n in names)
        {
            if (sameNames.TryGetValue(n, out var c)) sameNames[n] = c + 1;
            else { sameNames[n] = 1; _order.Add(n); }
        }
        if (backgroundIcon is not null) backgroundIcon.Width = Math.Clamp(_order.Count + 1, 2, 5) * itemWidth;
        for (int i = 0; i < _order.Count && i < mainIcons.Count; i++)
        {
            var place = mainIcons[i];
            place.Root?.SetActive(true);
            if (place.MainIcon is not null) DrawnObject.CreateIcon_ForVitr(_order[i], place.MainIcon, false);
            if (place.Number is not null) place.Number.Text = sameNames[_order[i]].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (grid is not null) grid.RepositionNow = true;
        button?.OnClick.Set(ShowThisTips);
    }

    /// <summary>The number of icon places the background spans.</summary>
    public int BackgroundPlaces => backgroundIcon is null ? 0 : backgroundIcon.Width / Math.Max(1, itemWidth);

    public void CloseAllObject()
    {
        Node.SetActive(false);
        tips?.SetActive(false);
        foreach (var p in mainIcons) p.Root?.SetActive(false);
    }

    public void ShowThisTips()
    {
        tips?.SetActive(true);
        button?.OnClick.Clear();
        Arm(CloseThisTips);
        _closeIn = AutoCloseSeconds;
        if (grid is not null) grid.RepositionNow = true;
    }

    public void CloseThisTips()
    {
        _closeIn = -1f;
        tips?.SetActive(false);
        button?.OnClick.Clear();
        Arm(ShowThisTips);
        if (grid is not null) grid.RepositionNow = true;
    }

    // The handler is bound a moment later, so the tap that opened or closed the tip does not reach it.
    private void Arm(Action handler)
    {
        _arming = handler;
        _armIn = ArmSeconds;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_armIn >= 0f && (_armIn -= dt) < 0f && _arming is { } a)
        {
            _arming = null;
            button?.OnClick.Set(a);
        }
        if (_closeIn >= 0f && (_closeIn -= dt) < 0f)
        {
            _closeIn = -1f;
            button?.OnClick.Set(ShowThisTips);
            _arming = null;
            tips?.SetActive(false);
        }
    }
}
