using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The fog groups that open with a key.</summary>
public enum CloudDungeonFogGroupID
{
    Key_A, Key_B, Key_C, Key_D, Key_E, Key_F, Key_G, Key_H, Key_I, Key_J, Key_K, Key_L, Key_M, Key_N, Key_O,
}

/// <summary>
/// For every square of the board, the fog group it lies under (0 = clear). Built from the map's fog layers or from
/// the saved fog grid, it creates the fog pieces over fogged squares and one area per fog group.
/// </summary>
public sealed partial class FogMap
{
    public const int k_maxFogToAnimate = 30;

    public static readonly UberDictionary<GameActionTypeID, string> fogBlueprintMap = new("fogBlueprintMap", "FogMap")
    {
        [GameActionTypeID.PremiumLand] = "Enchanted_Forest_Tree",
        [GameActionTypeID.PremiumLand2] = "Enchanted_Forest_Tree",
        [GameActionTypeID.PremiumLand3] = "Enchanted_Forest_Tree",
        [GameActionTypeID.RavoviduPower] = "Cursed_Forest_Tree",
        [GameActionTypeID.BanknotePower] = "Cursed_Forest_Tree",
        [GameActionTypeID.CloudDungeon] = "Fog_Cloud_Dungeon",
    };

    private readonly UberDictionary<FogGroupID, Goal> m_levelFogGoals;
    private FogGroupID[][] m_fogMap = Array.Empty<FogGroupID[]>();
    private int[][] m_fogVariant = Array.Empty<int[]>();
    public readonly UberDictionary<FogGroupID, Component_FogArea> FogAreas = new("FogAreas", "FogMap");
    public int m_totalFog;
    private readonly TiledTile?[][] _startingFogLayer;
    public readonly Dictionary<int, SceneNode> frozeAreas = new();
    private readonly int m_width, m_height;
    private readonly bool m_forFriendCamp;

    /// <summary>The map's ground (the level's; none for a friend's camp, whose board is asked instead).</summary>
    private readonly TiledTile?[][]? _groundLayer;

    /// <summary>Whether a square has ground: the map's ground tile where the map is known, else a board cell.</summary>
    public bool HasGroundAt(int x, int y, Board? board)
    {
        if (_groundLayer is { } g) return x >= 0 && x < g.Length && y >= 0 && y < g[x].Length && g[x][y] is not null;
        return board?.GetCell(x, y) is not null;
    }

    /// <summary>The fog pieces created, in creation order.</summary>
    public readonly List<SceneNode> FogPieces = new();

    /// <summary>The fog of a level: from the save when one is being loaded, else from the map.</summary>
    public FogMap(TiledTile?[][] fogLayer, TiledTile?[][] fogVariationLayer, TiledTile?[][] groundLayer,
        UberDictionary<FogGroupID, Goal> levelFogGoals, bool[][] cellsThatHadSaveData)
    {
        m_levelFogGoals = levelFogGoals;
        _startingFogLayer = fogLayer;
        _groundLayer = groundLayer;
        m_width = fogLayer.Length;
        m_height = m_width > 0 ? fogLayer[0].Length : 0;
        if (SaveData_Level.CurrentLoadedData?.m_boardData?.m_fogMapData?.m_fogGroupIDMap is { } saved)
            Init_FromSavedFogMapData(fogLayer, saved, groundLayer, cellsThatHadSaveData);
        else Init_LoadFromBaseData(fogLayer);
        Init_LoadFromVariantData(fogVariationLayer);
    }

    /// <summary>A saved grid over the map: cells the save lacks come from the map, fog the map dropped goes, new fog comes in.</summary>
    private void Init_FromSavedFogMapData(TiledTile?[][] fogLayer, FogGroupID[][] saved, TiledTile?[][] groundLayer, bool[][] cellsThatHadSaveData)
    {
        Init_LoadSaveDiffFromBaseData(fogLayer, saved, fillFromMap: true);
        VerifyLoadedFogMapData_RemoveOutdatedFog();
        VerifyLoadedFogMapData_AddNewFog(groundLayer, cellsThatHadSaveData);
    }

    /// <summary>The fog of a friend's camp: the friend's saved grid over the map, shown but never cleared.</summary>
    public FogMap(TiledTile?[][] fogLayer, FogGroupID[][]? savedFogGrid, TiledTile?[][] fogVariationLayer, UberDictionary<FogGroupID, Goal> levelFogGoals)
    {
        m_forFriendCamp = true;
        m_levelFogGoals = levelFogGoals;
        _startingFogLayer = fogLayer;
        m_width = fogLayer.Length;
        m_height = m_width > 0 ? fogLayer[0].Length : 0;
        Init_LoadSaveDiffFromBaseData(fogLayer, savedFogGrid ?? Array.Empty<FogGroupID[]>(), fillFromMap: false);
        m_totalFog = 0;
        foreach (var column in m_fogMap) foreach (var g in column) if (g != FogGroupID.NONE) m_totalFog++;
        Init_LoadFromVariantData(fogVariationLayer);
    }

    public int Width => m_width;
    public int Height => m_height;

    private FogGroupID[][] NewGrid()
    {
        var g = new FogGroupID[m_width][];
        for (int x = 0; x < m_width; x++) g[x] = new FogGroupID[m_height];
        return g;
    }

    private void Init_LoadFromBaseData(TiledTile?[][] fogLayer)
    {
        m_fogMap = NewGrid();
        for (int x = 0; x < m_width; x++)
            for (int y = 0; y < m_height; y++)
            {
                var g = fogLayer[x][y]?.FogGroup ?? FogGroupID.NONE;
                m_fogMap[x][y] = IsClearedByGuide(g) ? FogGroupID.NONE : g;
                m_totalFog++;
            }
    }

    /// <summary>
    /// The guide's two small areas in the camp's meadow are lifted in its fog steps: a camp that starts from its map
    /// with the guide already past those steps starts with them open.
    /// </summary>
    public static bool IsClearedByGuide(FogGroupID g)
    {
        var step = GuideManager.Instance.CurrentGuideStep;
        return g == FogGroupID.A4 && step > GuideStep.Step5A || g == FogGroupID.B4 && step > GuideStep.Step5D;
    }

    private void Init_LoadFromVariantData(TiledTile?[][] variationLayer)
    {
        m_fogVariant = new int[m_width][];
        for (int x = 0; x < m_width; x++)
        {
            m_fogVariant[x] = new int[m_height];
            for (int y = 0; y < m_height; y++)
                m_fogVariant[x][y] = x < variationLayer.Length && y < variationLayer[x].Length ? variationLayer[x][y]?.FogVariation ?? 0 : 0;
        }
    }

    /// <summary>
    /// Takes the saved grid as it is only when every one of its columns has the board's height; any other shape
    /// (a corrupt save, a friend's data) is merged cell by cell, so a short column never reads out of range.
    /// </summary>
    private void Init_LoadSaveDiffFromBaseData(TiledTile?[][] fogLayer, FogGroupID[][] saved, bool fillFromMap)
    {
        bool sameShape = saved.Length == m_width && saved.All(column => column is not null && column.Length == m_height);
        if (sameShape)
        {
            m_fogMap = saved;
            return;
        }
        m_fogMap = NewGrid();
        for (int x = 0; x < m_width; x++)
            for (int y = 0; y < m_height; y++)
            {
                if (x < saved.Length && saved[x] is { } column && y < column.Length) m_fogMap[x][y] = Defined(column[y]);
                else if (fillFromMap) m_fogMap[x][y] = fogLayer[x][y]?.FogGroup ?? FogGroupID.NONE;
                else m_fogMap[x][y] = FogGroupID.NONE;
            }
    }

    /// <summary>A saved value that names no fog group reads as clear.</summary>
    private static FogGroupID Defined(FogGroupID g) => Enum.IsDefined(g) ? g : FogGroupID.NONE;

    private void VerifyLoadedFogMapData_RemoveOutdatedFog()
    {
        for (int x = 0; x < m_width; x++)
            for (int y = 0; y < m_height; y++)
            {
                if (!Enum.IsDefined(m_fogMap[x][y])) m_fogMap[x][y] = FogGroupID.NONE;
                if (m_fogMap[x][y] == FogGroupID.NONE) continue;
                m_totalFog++;
                var tile = _startingFogLayer[x][y];
                if (tile is null || tile.FogGroup == FogGroupID.NONE)
                {
                    m_fogMap[x][y] = FogGroupID.NONE;
                    m_totalFog--;
                }
            }
    }

    private void VerifyLoadedFogMapData_AddNewFog(TiledTile?[][] groundLayer, bool[][] hadSaveData)
    {
        bool HadSave(int x, int y) => x < hadSaveData.Length && y < hadSaveData[x].Length && hadSaveData[x][y];
        for (int x = 0; x < m_width; x++)
            for (int y = 0; y < m_height; y++)
            {
                if (HadSave(x, y) || groundLayer[x][y] is null) continue;
                if (_startingFogLayer[x][y] is { } fogTile)
                {
                    if (m_fogMap[x][y] != fogTile.FogGroup) { m_fogMap[x][y] = fogTile.FogGroup; m_totalFog++; }
                }
                else m_fogMap[x][y] = FogGroupID.NONE;
            }
        var present = new HashSet<FogGroupID>();
        foreach (var column in m_fogMap) foreach (var g in column) if (g != FogGroupID.NONE) present.Add(g);
        for (int x = 0; x < m_width; x++)
            for (int y = 0; y < m_height; y++)
            {
                if (HadSave(x, y) || groundLayer[x][y] is not null) continue;
                var g = _startingFogLayer[x][y]?.FogGroup ?? FogGroupID.NONE;
                if (g != FogGroupID.NONE && g != m_fogMap[x][y] && present.Contains(g))
                {
                    if (m_fogMap[x][y] == FogGroupID.NONE) m_totalFog++;
                    m_fogMap[x][y] = g;
                }
            }
    }

    public void FinishInitialization()
    {
        CreateAllFog();
        LockInAllFogAreaPositions();
    }

    private void CreateAllFog()
    {
        if (m_totalFog < 1) return;
        int animated = 0;
        for (int x = 0; x < m_width; x++)
            for (int y = 0; y < m_height; y++)
            {
                var g = m_fogMap[x][y];
                if (g == FogGroupID.NONE) continue;
                if (Board.Hooks.ShouldHidePremiumLand(g.ToString())) continue;
                bool animate = animated < k_maxFogToAnimate && Globals.Chance(30f / m_totalFog);
                if (CreateFogObjectAtIndex(x, y, animate) && animate) animated++;
            }
    }

    private bool CreateFogObjectAtIndex(int x, int y, bool animated)
    {
        var goalType = GetFogGoalId(m_fogMap[x][y]);
        if (goalType == GameActionTypeID.None) return false;
        if (GetFogBlueprintName(goalType) is not { } blueprint) return false; // a goal kind without fog pieces: skip the square
        var piece = Board.CreateFromBlueprint(blueprint);
        if (piece is null) return false;
        var world = Board.MapGridToWorld(x + 0.5f, y + 0.5f);
        piece.Position = new Vector3(world.X, world.Y, world.Y);
        var renderers = new List<SpriteRenderer>();
        piece.GetComponentsInChildren(renderers, includeInactive: true);
        int order = Board.ObjectSortingOrderFor(world);
        foreach (var r in renderers) r.SortingOrder = order + r.SortingOrder;
        if (piece.GetComponent<FogPieceVariant>() is { } variant)
        {
            variant.SetTreeVariation(m_fogVariant[x][y]);
            variant.Animated = animated;
            variant.InitWallsAndTufts(x, y, this, Board.Exists ? Board.Instance : null);
        }
        FogPieces.Add(piece);
        AddToFogAreas(x, y, piece);
        return true;
    }

    private void AddToFogAreas(int x, int y, SceneNode piece)
    {
        if (m_forFriendCamp || Game.InFriendCamp) return;
        var g = m_fogMap[x][y];
        if (g == FogGroupID.NONE) return;
        if (!FogAreas.TryGetValue(g, out var area))
        {
            var label = Board.CreateFromBlueprint(GetFogAreaBlueprint(g)) ?? new SceneNode(GetFogAreaBlueprint(g));
            area = label.GetComponent<Component_FogArea>() ?? label.AddComponent<Component_FogArea>();
            if (!area.Init(g, m_levelFogGoals)) return;
            FogAreas.Add(g, area);
        }
        area.Add(piece, x, y);
    }

    private void LockInAllFogAreaPositions()
    {
        foreach (var area in FogAreas.Values)
        {
            area.LockInFinalPosition();
            area.FindNeighborFogAreas();
        }
    }

    public const int MAX_CONCURRENT_FOG_COUNT = 3;

    public void SetVisibilityOfFogUI()
    {
        ReopenKeyedAreasWithOpenKeyholes();
        foreach (var area in FogAreas.Values) area.SetVisibilityBasedOnNeighbors(false);
        LimitMaximumAmountOfFogUIShowing(MAX_CONCURRENT_FOG_COUNT);
    }

    private readonly List<Component_FogArea> m_meterCandidates = new();

    /// <summary>
    /// Keeps at most <paramref name="limit"/> power meters on screen: the open areas nearest to their goal (fewest
    /// needed first) keep theirs, the rest lose them; banknote areas never count and are left as they are.
    /// </summary>
    public void LimitMaximumAmountOfFogUIShowing(int limit)
    {
        m_meterCandidates.Clear();
        foreach (var (group, area) in FogAreas)
            if (!IsKeyGroup(group) && area.FogGoal is { Complete: false } && !area.IsAnyPremiumType) m_meterCandidates.Add(area);
        // A stable sort: ties keep the table's order.
        for (int i = 1; i < m_meterCandidates.Count; i++)
        {
            var a = m_meterCandidates[i];
            int j = i - 1;
            while (j >= 0 && m_meterCandidates[j].FogGoal!.TimesToComplete > a.FogGoal!.TimesToComplete) { m_meterCandidates[j + 1] = m_meterCandidates[j]; j--; }
            m_meterCandidates[j + 1] = a;
        }
        int shown = 0;
        foreach (var area in m_meterCandidates)
        {
            if (shown < limit) shown += area.SetVisibilityBasedOnNeighbors(false);
            else if (!area.IsBanknote) area.DisableFogAreaVisibility();
        }
        m_meterCandidates.Clear();
    }

    public FogGroupID GetFogGroupId(int x, int y) => m_fogMap[x][y];

    /// <summary>The fog groups the level's map lays down that no square of the board holds any more, in group order.</summary>
    public List<FogGroupID> UnlockFogGroupIDs()
    {
        var standing = new HashSet<FogGroupID>();
        foreach (var column in m_fogMap) foreach (var g in column) if (g != FogGroupID.NONE) standing.Add(g);
        var opened = new SortedSet<FogGroupID>();
        foreach (var column in _startingFogLayer)
            foreach (var tile in column)
                if (tile?.FogGroup is { } g && g != FogGroupID.NONE && !standing.Contains(g)) opened.Add(g);
        return new List<FogGroupID>(opened);
    }
    public FogGroupID[] this[int x] => m_fogMap[x];
    public FogGroupID[][] GetFogMapData() => m_fogMap;

    /// <summary>Whether (x, y) is on the grid, without a report.</summary>
    public bool InRange(int x, int y) => x >= 0 && x < m_fogMap.Length && y >= 0 && y < m_fogMap[x].Length;

    public bool VerifyIndex(int x, int y)
    {
        if (x < 0 || x >= m_fogMap.Length) { GuiManager.ErrorMessage("Fog Map x index out of bounds: " + x); return false; }
        if (y < 0 || y >= m_fogMap[x].Length) { GuiManager.ErrorMessage("Fog Map y index out of bounds: " + y); return false; }
        return true;
    }

    public bool FoggedAt(int x, int y) => VerifyIndex(x, y) && m_fogMap[x][y] != FogGroupID.NONE;
    public bool IsClearAt(int x, int y) => !VerifyIndex(x, y) || m_fogMap[x][y] == FogGroupID.NONE;

    public void Set(int x, int y, FogGroupID g) { if (VerifyIndex(x, y)) m_fogMap[x][y] = g; }

    public Component_FogArea? GetFogAreaAt(int x, int y) =>
        InRange(x, y) && FogAreas.TryGetValue(m_fogMap[x][y], out var a) ? a : null;

    public static bool IsKeyGroup(FogGroupID g) => Enum.IsDefined(typeof(CloudDungeonFogGroupID), g.ToString());

    public GameActionTypeID GetFogGoalId(FogGroupID g)
    {
        if (IsKeyGroup(g)) return GameActionTypeID.CloudDungeon;
        return m_levelFogGoals.TryGetValue(g, out var goal) ? goal.GoalType : GameActionTypeID.None;
    }

    public Goal? GetFogGoal(FogGroupID g) => m_levelFogGoals.TryGetValue(g, out var goal) ? goal : null;

    /// <summary>The first living area of the first, second or third premium land, or none.</summary>
    public Component_FogArea? GetPremiumFogArea() => FirstLivingAreaOf(GameActionTypeID.PremiumLand);
    public Component_FogArea? GetPremiumFogArea2() => FirstLivingAreaOf(GameActionTypeID.PremiumLand2);
    public Component_FogArea? GetPremiumFogArea3() => FirstLivingAreaOf(GameActionTypeID.PremiumLand3);

    private Component_FogArea? FirstLivingAreaOf(GameActionTypeID goalType)
    {
        foreach (var area in FogAreas.Values)
            if (area.IsAlive() && area.FogGoal is { } g && g.GoalType == goalType) return area;
        return null;
    }

    public static string? GetFogBlueprintName(GameActionTypeID goalType) => fogBlueprintMap.TryGetValue(goalType, out var n) ? n : null;

    public static string GetFogAreaBlueprint(FogGroupID g) => IsKeyGroup(g) ? "FloatingTextPro_CloudDungeon_Fog_Goal" : "FloatingTextPro_Fog_Goal";

    /// <summary>Lays a fog group over its map squares again (a zone that was deleted lies under fog until it clears).</summary>
    public void RecreateZoneFog(FogGroupID group)
    {
        if (group == FogGroupID.NONE) return;
        for (int x = 0; x < m_fogMap.Length && x < _startingFogLayer.Length; x++)
            for (int y = 0; y < m_fogMap[x].Length && y < _startingFogLayer[x].Length; y++)
                if (_startingFogLayer[x][y]?.FogGroup == group && m_fogMap[x][y] == FogGroupID.NONE) { m_fogMap[x][y] = group; m_totalFog++; }
    }

    /// <summary>Whether a dead cell lies under any map fog tile of the groups (the fog as the map laid it).</summary>
    public bool AnyDeadCellUnderStartingFog(IList<FogGroupID> groups, Board board)
    {
        for (int x = 0; x < _startingFogLayer.Length; x++)
            for (int y = 0; y < _startingFogLayer[x].Length; y++)
                if (_startingFogLayer[x][y] is { } tile && groups.Contains(tile.FogGroup) && board.GetCell(x, y) is { Dead: true }) return true;
        return false;
    }

    public SaveData_FogMap GetSaveDataObject() => FillSaveData(new SaveData_FogMap());

    /// <summary>The fog now, in a record of an earlier save (the record is written at once: it holds the live grid).</summary>
    public SaveData_FogMap FillSaveData(SaveData_FogMap record)
    {
        record.m_fogGroupIDMap = m_fogMap;
        return record;
    }
}

/// <summary>Picks one of a fog piece's looks by the square's fog variant.</summary>
public sealed class FogPieceVariant : Component
{
    public string[] Sprites = Array.Empty<string>();

    /// <summary>
    /// The piece sways gently (only a few pieces do, to keep the board calm). The sway is drawn by the render pipeline
    /// as a swing of the piece's picture about its node (see <see cref="RendererBob"/>), following the clock alone:
    /// the node stays still, nothing runs in the update pass, and a piece no camera sees costs nothing.
    /// </summary>
    public bool Animated
    {
        get => animated;
        set
        {
            if (animated == value) return;
            animated = value;
            if (GetComponent<SpriteRenderer>() is not { } picture) return;
            // 2.5 degrees either way, 1.3 radians of the sine a second, each piece at its own point of it by where it stands.
            picture.Bob = value ? RendererBob.Turn(Node, -SwayDegrees, SwayDegrees, MathF.Tau / SwayPace, Node.Position.X) : null;
        }
    }
    private bool animated;

    public const float SwayDegrees = 2.5f, SwayPace = 1.3f;

    /// <summary>The soil face under the piece, kept where the forest's front looks out over open land or the edge.</summary>
    public SceneNode? VerticalFaceLocator;
    /// <summary>The grass tufts along the piece's sides, up, right, down and left.</summary>
    public SceneNode?[] TuftLocators = Array.Empty<SceneNode?>();
    private SceneNode? m_wall;
    private readonly SceneNode?[] m_tufts = new SceneNode?[4];

    public SceneNode? Wall => m_wall.IsAlive() ? m_wall : null;
    public SceneNode? Tuft(int side) => m_tufts[side].IsAlive() ? m_tufts[side] : null;

    /// <summary>Binds the blueprint's wall and tufts (up, right, down, left).</summary>
    public void SetWallAndTufts(SceneNode? wall, SceneNode?[] tufts)
    {
        VerticalFaceLocator = m_wall = wall;
        TuftLocators = tufts;
        for (int i = 0; i < 4 && i < tufts.Length; i++) m_tufts[i] = tufts[i];
    }

    /// <summary>
    /// The forest keeps its border only where it faces the board's edge or empty ground, judged on the fog grid:
    /// the wall goes when fog lies both left and below, a tuft goes unless its side is the edge or ground-less open water.
    /// </summary>
    public bool InitWallsAndTufts(int x, int y, FogMap fog, Board? board)
    {
        bool wall = InitWalls(x, y, fog);
        bool tufts = InitTufts(x, y, fog, board);
        return wall || tufts;
    }

    private bool InitWalls(int x, int y, FogMap fog)
    {
        if (VerticalFaceLocator is null || !m_wall.IsAlive()) return false;
        if (x < 1 || y < 1 || !fog.FoggedAt(x - 1, y) || !fog.FoggedAt(x, y - 1)) return false;
        SceneNode.Destroy(m_wall!);
        m_wall = null;
        return true;
    }

    private static readonly (int Dx, int Dy)[] s_sides = { (0, 1), (1, 0), (0, -1), (-1, 0) };

    private bool InitTufts(int x, int y, FogMap fog, Board? board)
    {
        bool any = false;
        for (int i = 0; i < 4; i++)
        {
            if (!m_tufts[i].IsAlive()) continue;
            int nx = x + s_sides[i].Dx, ny = y + s_sides[i].Dy;
            bool edge = !fog.InRange(nx, ny);
            bool openWater = !edge && !fog.FoggedAt(nx, ny) && !fog.HasGroundAt(nx, ny, board);
            if (edge || openWater) continue;
            SceneNode.Destroy(m_tufts[i]!);
            m_tufts[i] = null;
            any = true;
        }
        return any;
    }

    public void SetTreeVariation(int variant)
    {
        if (Sprites.Length == 0 || GetComponent<SpriteRenderer>() is not { } r) return;
        var name = Sprites[((variant % Sprites.Length) + Sprites.Length) % Sprites.Length];
        r.Sprite = global::Korvane.Engine.Sprites.Get(name);
    }
}
