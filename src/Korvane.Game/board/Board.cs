using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The grid of cells of the level or camp that is loaded: the cell array, the fog map, the cell lists, the world
/// bounds and the isometric mapping between grid and world. Built once per scene, in a fixed order.
/// </summary>
public partial class Board : Singleton<Board>
{
    // ---- Isometric mapping ----
    public static float _A_Iso = 1.067f, _B_Iso = -1.067f, _C_Iso = 0.6402f, _D_Iso = 0.6402f;
    public static float A = _A_Iso, B = _B_Iso, C = _C_Iso, D = _D_Iso;
    public static float AD_minus_BC = A * D - B * C;
    public const float k_zForLevelParticles = -5f;
    public const int k_exclusiveGachaBoxPlotsNumber = 2;

    /// <summary>How many saved cell records a board accepts per square (a guard against hostile saves).</summary>
    public const int k_maxSavedCellRecordsPerSquare = 1;

    /// <summary>The seam for what later subsystems do during the build (objects, creatures, reactions).</summary>
    public static IBoardBuildHooks Hooks = new NoBoardBuildHooks();

    public readonly List<string> LevelEggBlueprintNames = new();
    public int m_widthInCells, m_heightInCells;
    public int m_totalCellCount;
    public Bounds m_bounds;
    public Bounds m_boundsWideForOffGridObjects;
    public Level? m_ownerLevel;
    public Cell?[][] m_cells = Array.Empty<Cell?[]>();
    public FogMap? m_fogMap;
    public MapData? m_mapData;
    public SceneNode? LevelDecoration;
    public readonly List<Cell> LivingCells = new();
    public readonly List<Cell> EmptyCells = new();
    public readonly List<Cell> EmptyLivingCells = new();
    public readonly List<Cell> DeadCells = new();
    public readonly List<Cell> AllCells = new();
    public readonly List<Cell> CanNotUseCell = new();
    public readonly UberDictionary<int, List<Cell>> FrozeCells = new("FrozeCells", "Board");
    public readonly UberDictionary<FogGroupID, List<string>> EggNestUnderFogMap = new("EggNestUnderFogMap", "Board");
    public List<Cell> OutterRingCells = new();
    public List<Cell> OutterRingDeadCells = new();
    public bool m_cameraLocationFoundInMapFile;
    public bool[][] CellsThatHadSaveDataWithLastLoad = Array.Empty<bool[]>();
    public int _initialHealedCellCount;
    public readonly HashSet<string> LandMarkSaveHash = new();
    public readonly Dictionary<string, string> LandMarkCellDict = new()
    {
        ["SignBuilding0"] = "7_1",
        ["SignBuilding1"] = "17_8",
        ["SignBuilding2"] = "20_20",
        ["SignBuilding3"] = "23_0",
        ["SignBuilding4"] = "30_7",
        ["SignBuilding5"] = "35_16",
    };

    /// <summary>The steps of the last build, in the order they ran (read by tests and the developer tools).</summary>
    public readonly List<string> BuildSteps = new();

    public FogMap? FogMap => m_fogMap;
    public MapData? MapData => m_mapData;
    public int Width => m_widthInCells;
    public int Height => m_heightInCells;
    public int TotalCellCount => m_totalCellCount;

    public static bool LoadedFromSave => SaveData_Level.CurrentLoadedData is not null;
    public float CenterX => m_bounds.Center.X;
    public float CenterY => m_bounds.Center.Y;
    public static Vector3 CentralParticleLocator => Instance is { } b ? new Vector3(b.CenterX, b.CenterY, k_zForLevelParticles) : new Vector3(0, 0, k_zForLevelParticles);
    public bool PlayObjectAppearAnimsOnLoad => m_totalCellCount < 151;

    // ---- Mapping ----

    public static void SetUpGridCoordinateSystem()
    {
        A = _A_Iso; B = _B_Iso; C = _C_Iso; D = _D_Iso;
        AD_minus_BC = A * D - B * C;
    }

    public static Vector2 MapGridToWorld(float gx, float gy) => new(A * gx + B * gy, C * gx + D * gy);
    public static Vector2 MapGridToWorld(Vector2 g) => MapGridToWorld(g.X, g.Y);

    public static Vector2 MapWorldToGrid(Vector2 w) => new((D * w.X - B * w.Y) / AD_minus_BC, (A * w.Y - C * w.X) / AD_minus_BC);

    /// <summary>A cell's sorting order at a world height: −(int)(y × 100).</summary>
    public static int CellSortingOrderFor(float worldY) => Cell.SortingOrderFor(worldY);

    /// <summary>An object's sorting order at a world point: (int)(5 × x) − (int)(100 × y).</summary>
    public static int ObjectSortingOrderFor(Vector2 world) => (int)(5f * world.X) - (int)(100f * world.Y);

    // ---- Cell queries ----

    public bool InBounds(int x, int y) => x >= 0 && y >= 0 && x < m_widthInCells && y < m_heightInCells;

    /// <summary>The cell at (x, y), or none off the board or on an empty square.</summary>
    public Cell? GetCell(int x, int y) => InBounds(x, y) && x < m_cells.Length ? m_cells[x][y] : null;

    /// <summary>The cell under a world point: the one of its rounded-down grid coordinates.</summary>
    public Cell? GetCell(Vector2 worldPoint)
    {
        var g = MapWorldToGrid(worldPoint);
        if (!float.IsFinite(g.X) || !float.IsFinite(g.Y)) return null;
        return GetCell((int)MathF.Floor(g.X), (int)MathF.Floor(g.Y));
    }

    public bool WouldMetaCellBeOutOfBounds_OrOverNullCell(int x, int y, int width, int height, bool report)
    {
        for (int i = 0; i < width; i++)
            for (int j = 0; j < height; j++)
                if (GetCell(x + i, y + j) is null)
                {
                    if (report) GuiManager.ErrorMessage("A footprint of (" + width + ", " + height + ") at [" + x + ", " + y + "] leaves the board or covers a square without a cell.");
                    return true;
                }
        return false;
    }

    // ---- Building ----

    public void InitCellArray()
    {
        m_cells = new Cell?[m_widthInCells][];
        for (int x = 0; x < m_widthInCells; x++) m_cells[x] = new Cell?[m_heightInCells];
    }

    public void LockInBounds()
    {
        float W = m_widthInCells, H = m_heightInCells;
        m_bounds = Box(MapGridToWorld(0, H).X, MapGridToWorld(W, 0).X, MapGridToWorld(0, 0).Y, MapGridToWorld(W, H).Y);
        m_boundsWideForOffGridObjects = Box(MapGridToWorld(-3, H + 3).X, MapGridToWorld(W + 3, -3).X, MapGridToWorld(-3, -3).Y, MapGridToWorld(W + 3, H + 3).Y);
    }

    private static Bounds Box(float left, float right, float bottom, float top) =>
        new(new Vector3(left + (right - left) * 0.5f, bottom + (top - bottom) * 0.5f, 0), new Vector3((right - left) * 0.5f, (top - bottom) * 0.5f, 999999 * 0.5f));

    private void Step(string name) => BuildSteps.Add(name);

    /// <summary>Builds the board of a level from its map, and from its save when one is being loaded.</summary>
    public void LoadNewBoard(Level levelOwner, MapData mapData)
    {
        using var build = BuildNewBoard(levelOwner, mapData, null, null);
        while (build.MoveNext()) { }
    }

    private static Board? s_buildingInSlices;

    /// <summary>
    /// True while a board is being built over several frames: the objects made so far wait (no updates, no merge
    /// checks, no animation) until the whole board stands, so each slice finds the board as the one before left it.
    /// </summary>
    public static bool IsBuildingInSlices => s_buildingInSlices.IsAlive();

    /// <summary>
    /// Builds the board as <see cref="LoadNewBoard"/> does, in slices: after each saved object it asks
    /// <paramref name="sliceDone"/> whether this frame's share is used, and if so pauses, yielding the share of
    /// saved objects made so far (0 to 1). The caller moves it on once a frame until it ends. Where it pauses
    /// changes nothing in what it builds: the same objects are made in the same order. Between its longer layers it
    /// also pauses when <paramref name="frameUsed"/> says the frame's time is up.
    /// </summary>
    public IEnumerator<float> BuildNewBoard(Level levelOwner, MapData mapData, Func<bool>? sliceDone, Func<bool>? frameUsed = null)
    {
        if (sliceDone is not null) s_buildingInSlices = this;
        BoardTemplates.EnsureRegistered();
        BuildSteps.Clear();
        m_ownerLevel = levelOwner;
        m_mapData = mapData;
        m_widthInCells = mapData.Width;
        m_heightInCells = mapData.Height;
        m_totalCellCount = m_widthInCells * m_heightInCells;
        Step("Size");
        InitCellArray(); Step("InitCellArray");
        SetUpGridCoordinateSystem(); Step("SetUpGridCoordinateSystem");
        SurveySavedCells(); Step("SurveySavedCells");
        var goals = LevelFogGoals(levelOwner); Step("FogGoals");
        if (levelOwner.Data.IsEventLevel) AsyncLoadEventDecoration(levelOwner.ID);
        else LoadDecoration(levelOwner.Data);
        Step("Decoration");
        m_fogMap = new FogMap(mapData.Fog, mapData.FogVariation, mapData.Ground, goals, CellsThatHadSaveDataWithLastLoad);
        m_fogMap.FinishInitialization(); Step("FogMap");
        if (frameUsed?.Invoke() == true) yield return 0f;
        LoadBoardLayerFromData(MapTileLayerID.Ground, false); Step("Ground");
        LockInBounds(); Step("LockInBounds");
        if (LoadedFromSave) { LoadFromSave_DeathLayer(false); Step("SavedCells"); }
        foreach (var c in AllCells)
            if (c.IsKeyhole && !c.IsUnlocked) { EmptyCells.Remove(c); EmptyLivingCells.Remove(c); }
        Step("LockedKeyholes");
        LoadBoardLayerFromData(MapTileLayerID.Death, true); Step("Death");
        GatherEggDataFromMapEntitiesLayer(); Step("LevelEggs");
        if (frameUsed?.Invoke() == true) yield return 0f;
        if (SaveData_Level.CurrentLoadedData is { } save)
        {
            using (var restore = LoadFromSave_EntitiesLayerInSlices(sliceDone))
                while (restore.MoveNext()) yield return restore.Current;
            LoadFromSave_EntitiesMonsters();
            Hooks.LoadSavedObjects(this, save);
            Step("SavedObjects");
            if (frameUsed?.Invoke() == true) yield return 1f;
        }
        using (var entities = LoadBoardLayerFromDataInSlices(MapTileLayerID.Entities, true, frameUsed))
            while (entities.MoveNext()) yield return entities.Current;
        Step("Entities");
        if (frameUsed?.Invoke() == true) yield return 1f;
        if (LoadedFromSave) CloudDungeon.RestoreMissingSilhouettes(this);
        if (!levelOwner.IsAHomeArea && !LoadedFromSave && !levelOwner.Data.IsNewBackTrack && !levelOwner.Data.IsEventLevel && LivingCells.Count > 0)
            Hooks.CreateThemeCreature(this);
        Step("ThemeCreature");
        m_fogMap.SetVisibilityOfFogUI(); Step("FogUI");
        LoadBoardLayerFromData(MapTileLayerID.Zone, true); Step("Zone");
        FinishBoardCreation(true); Step("FinishBoardCreation");
        if (!levelOwner.IsAHomeArea && VxEventManager.eventDefinition?.GetLevelId() is { } eventLevel && eventLevel == levelOwner.ID)
        {
            DEBUG_DumpKeyholeState(); Step("KeyholeCheck");
        }
        _initialHealedCellCount = GetHealedCellCount(); Step("LandHealth");
        CreateAllFroze(); Step("Froze");
        if (ReferenceEquals(s_buildingInSlices, this)) s_buildingInSlices = null;
    }

    /// <summary>
    /// Builds a friend's camp from the data the game server handed over. The data are untrusted: a missing or
    /// oversized map is refused, saved cells outside the board, repeated or beyond one per square are skipped, each
    /// record is applied on its own, and fog values that name no fog group read as clear.
    /// </summary>
    public bool LoadFriendBoard(VxFriendCamp? campData)
    {
        BoardTemplates.EnsureRegistered();
        BuildSteps.Clear();
        var map = campData?.map;
        if (map is null || map.HadLoadError || !map.m_arraysInitialized || map.Width <= 0 || map.Height <= 0 || map.Width > MapData.MaxSide || map.Height > MapData.MaxSide)
        {
            GuiManager.ErrorMessage("A friend's camp came without a usable map; the visit is not built.");
            return false;
        }
        SaveData_Level.CurrentLoadedData = campData!.level;
        try
        {
            m_mapData = map;
            m_widthInCells = map.Width;
            m_heightInCells = map.Height;
            m_totalCellCount = m_widthInCells * m_heightInCells;
            InitCellArray();
            SetUpGridCoordinateSystem();
            SurveySavedCells();
            var goals = LevelDataManager.LevelData.TryGetValue(GardenLevelName, out var row) ? row.FogGoals : new UberDictionary<FogGroupID, Goal>("FogGoals", "Board");
            m_fogMap = new FogMap(map.Fog, campData.level?.m_boardData?.m_fogMapData?.m_fogGroupIDMap, map.FogVariation, goals);
            m_fogMap.FinishInitialization();
            Step("FogMap");
            LoadDecoration(row ?? new LevelData());
            LoadBoardLayerFromData(MapTileLayerID.Ground, false); Step("Ground");
            LockInBounds();
            if (campData.level is not null) { LoadFromSave_DeathLayer(true); Step("SavedCells"); }
            foreach (var c in AllCells)
                if (c.IsKeyhole && !c.IsUnlocked) { EmptyCells.Remove(c); EmptyLivingCells.Remove(c); }
            GatherEggDataFromMapEntitiesLayer();
            if (campData.level is { } save)
            {
                FriendCampLoadFromSave_EntitiesLayer();
                Hooks.LoadSavedObjects(this, save);
                ShowFriendCampObjectsAsSaved();
            }
            else
            {
                // A camp without a save (the built-in camp) is the map as it ships.
                LoadBoardLayerFromData(MapTileLayerID.Death, true);
                LoadBoardLayerFromData(MapTileLayerID.Entities, true);
                LoadBoardLayerFromData(MapTileLayerID.Zone, true);
            }
            FinishBoardCreation(true); Step("FinishBoardCreation");
            return true;
        }
        finally
        {
            SaveData_Level.CurrentLoadedData = null;
        }
    }

    /// <summary>
    /// A friend's objects are looked at, not worked: progress meters and daily-chest views go, an object that was dead when saved looks dead
    /// (without its production popup), tap arrows go, and the friend's progression cases are not shown.
    /// </summary>
    private void ShowFriendCampObjectsAsSaved()
    {
        var meters = new List<Component_ProgressMeter>();
        var chestViews = new List<DailyChestView>();
        var objects = new List<DrawnObject>();
        Scenes.FindAll(objects, includeInactive: true);
        foreach (var o in objects)
        {
            if (o is null || o.IsDestroyed) continue;
            meters.Clear();
            o.Node.Root.GetComponentsInChildren(meters, true);
            foreach (var meter in meters) SceneNode.Destroy(meter);
            chestViews.Clear();
            o.Node.Root.GetComponentsInChildren(chestViews, true);
            foreach (var view in chestViews) SceneNode.Destroy(view);
            if (o.WasDeadWhenSaved)
            {
                var death = o.Node.GetComponent<Component_FilledWithDeath>() ?? o.Node.AddComponent<Component_FilledWithDeath>();
                death.InitDeadLevel(1, o.Node, false);
                o.m_productionInfo?.DestoryPopup();
                o.m_productionInfo = null;
            }
            o.TryRemoveTapArrow();
            if (o.KindName.Contains("ProgressionDupe_Case", StringComparison.Ordinal)) o.DestroyDrawnObject(DeathReasonID.Replaced);
        }
    }

    private UberDictionary<FogGroupID, Goal> LevelFogGoals(Level level)
    {
        if (level.ID is Globals.k_homeLevelID or Globals.k_alternateHomeLevelID)
        {
            if (LevelDataManager.LevelData.TryGetValue("Level_Home", out var home) && home.FogGoals.Count > 0) return home.FogGoals;
            if (LevelDataManager.LevelData.TryGetValue(Globals.k_alternateHomeLevelID, out var alt)) return alt.FogGoals;
        }
        return level.FogGoals;
    }

    private void LoadDecoration(LevelData row)
    {
        if (row.DecorationBlueprint.Length == 0) return; // a row without decoration
        LevelDecoration = CreateFromBlueprint(row.DecorationBlueprint);
    }

    /// <summary>
    /// An event level's decoration may sit in a downloaded bundle: when that bundle is known and not loaded yet, it
    /// loads in the background and the decoration is made when the load reports back (whatever its outcome); else
    /// the decoration is made at once. The build does not wait.
    /// </summary>
    public void AsyncLoadEventDecoration(string levelId)
    {
        _ = levelId; // the decoration is the running level's row's
        var row = m_ownerLevel?.Data ?? new LevelData();
        string name = row.DecorationBlueprint;
        if (name.Length == 0) return;
        var service = Zarvo.Framework.Services.ServiceLocator.Instance.HasService<IAssetBundleService>() ? VxServices.GetAssetBundleService() : null;
        if (service?.GetBundleInfoForAsset(name) is { name.Length: > 0 } bundle && !service.IsAssetBundleLoaded(bundle.name))
        {
            service.LoadAssetBundleAsync(bundle.name, null, (_, _) =>
            {
                if (this.IsAlive()) LevelDecoration = CreateFromBlueprint(name);
            });
            return;
        }
        LevelDecoration = CreateFromBlueprint(name);
    }

    /// <summary>
    /// A check of an event level after its build: every locked keyhole without its key's silhouette is recorded as a
    /// non-fatal error (the cell and the key's kind); a failure on the way is recorded and ends the walk.
    /// </summary>
    public void DEBUG_DumpKeyholeState()
    {
        try
        {
            for (int x = 0; x < m_cells.Length; x++)
                for (int y = 0; y < m_cells[x].Length; y++)
                    if (m_cells[x][y] is { IsKeyhole: true, IsUnlocked: false, KeyObjectSilhoutte: null } c)
                        ErrorReporting.RecordException("A locked keyhole was loaded with no object as silhouette.", c + (c.KeyObjectDefinition?.BlueprintName ?? ""));
        }
        catch (Exception e)
        {
            ErrorReporting.RecordException(e);
        }
    }

    /// <summary>Marks each square the loaded save has a cell record for; records off the board are skipped.</summary>
    public void SurveySavedCells()
    {
        CellsThatHadSaveDataWithLastLoad = new bool[m_widthInCells][];
        for (int x = 0; x < m_widthInCells; x++) CellsThatHadSaveDataWithLastLoad[x] = new bool[m_heightInCells];
        if (SaveData_Level.CurrentLoadedData?.m_boardData?.m_cellsData is not { } records) return;
        foreach (var r in records.Take(m_widthInCells * m_heightInCells * k_maxSavedCellRecordsPerSquare))
            if (r is not null && InBounds(r.m_xIndex, r.m_yIndex)) CellsThatHadSaveDataWithLastLoad[r.m_xIndex][r.m_yIndex] = true;
    }

    /// <summary>The home level in use (the garden of the A/B test); its saved cells off the board are not reported.</summary>
    public static string GardenLevelName => Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName();

    /// <summary>Restores each saved cell (death, keyhole, zone, frozen); a bad record is reported and skipped.</summary>
    public void LoadFromSave_DeathLayer(bool isFriendBoard)
    {
        if (SaveData_Level.CurrentLoadedData?.m_boardData?.m_cellsData is not { } records) return;
        var seen = new HashSet<(int, int)>();
        int limit = m_widthInCells * m_heightInCells * k_maxSavedCellRecordsPerSquare;
        int index = 0;
        foreach (var r in records)
        {
            if (index++ >= limit)
            {
                GuiManager.ErrorMessage("The saved board holds more than " + limit + " cell records; the rest are ignored.");
                break;
            }
            if (r is null) continue;
            var cell = InBounds(r.m_xIndex, r.m_yIndex) ? m_cells[r.m_xIndex][r.m_yIndex] : null;
            if (cell is null)
            {
                if (!isFriendBoard && m_ownerLevel?.ID != GardenLevelName)
                    GuiManager.ErrorMessage("Loaded cell data has index out of bounds for the current board. Did the board size change? Or did fog get added after the board was saved? If so, this message can be ignored. Index: [" + r.m_xIndex + ", " + r.m_yIndex + "]");
                continue;
            }
            if (!seen.Add((r.m_xIndex, r.m_yIndex))) continue;
            // Two squares of the home camp keep the state their ground gives them, whatever the save says.
            if (m_ownerLevel?.ID is Globals.k_homeLevelID or Globals.k_alternateHomeLevelID && r.m_xIndex == 17 && r.m_yIndex is 10 or 11) continue;
            try
            {
                if (r.m_isKeyhole && r.m_keyedFogGroupIdName.Length > 0 && !Enum.TryParse<FogGroupID>(r.m_keyedFogGroupIdName, out _))
                {
                    GuiManager.ErrorMessage("Saved cell [" + r.m_xIndex + ", " + r.m_yIndex + "] names the unknown fog group \"" + r.m_keyedFogGroupIdName + "\"; record skipped.");
                    continue;
                }
                if (r.m_exists_deathComponent && r.m_deathSaveData is { } d && !Component_FilledWithDeath.DeadLevels.ContainsKey(d.m_deadLevel))
                {
                    GuiManager.ErrorMessage("Saved cell [" + r.m_xIndex + ", " + r.m_yIndex + "] has the unknown dead level " + d.m_deadLevel + "; record skipped.");
                    continue;
                }
                cell.InitFromLoadedData(r);
                if (m_mapData?.TileAt(MapTileLayerID.Death, r.m_xIndex, r.m_yIndex) is { } deathTile && cell.Dead)
                    cell.DeathComponent!.SetOriginalDeadLevelValue(deathTile.DeadLevelValue);
            }
            catch (Exception e)
            {
                GuiManager.ErrorMessage("Error restoring saved cell [" + r.m_xIndex + ", " + r.m_yIndex + "]" + (isFriendBoard ? " of a friend's camp" : "") + ": " + e.Message);
            }
        }
        if (DEBUG.PrintSaveLoadMessages) Globals.LogGamixMessage("Death Cell Data Loaded from: " + m_ownerLevel?.SaveFileName);
    }

    public void LoadBoardLayerFromData(MapTileLayerID layerID, bool skipCellsAlreadyLoadedFromSave)
    {
        var squares = LoadBoardLayerFromDataInSlices(layerID, skipCellsAlreadyLoadedFromSave, null);
        while (squares.MoveNext()) { }
    }

    /// <summary>
    /// <see cref="LoadBoardLayerFromData"/> over frames: after each square with a tile it asks
    /// <paramref name="frameUsed"/> whether the frame's time is up, and if so pauses. The same squares are loaded in
    /// the same order; without <paramref name="frameUsed"/> it never pauses.
    /// </summary>
    private IEnumerator<float> LoadBoardLayerFromDataInSlices(MapTileLayerID layerID, bool skipCellsAlreadyLoadedFromSave, Func<bool>? frameUsed)
    {
        if (m_mapData is null || !m_mapData.Layers.TryGetValue(layerID, out var grid)) yield break;
        for (int x = 0; x < m_mapData.Width; x++)
            for (int y = 0; y < m_mapData.Height; y++)
            {
                if (skipCellsAlreadyLoadedFromSave && CellsThatHadSaveDataWithLastLoad[x][y]) continue;
                var tile = grid[x][y];
                if (Fog_ShouldLoadCell(layerID, x, y)) LoadCellFromMapData(tile, x, y, layerID, false);
                GetEggNestFromFog(layerID, tile, x, y);
                if (tile is not null && frameUsed is not null && frameUsed()) yield return 1f;
            }
    }

    public bool Fog_ShouldLoadCell(MapTileLayerID currentLayerID, int x, int y) =>
        currentLayerID == MapTileLayerID.Fog || m_fogMap is null || m_fogMap.IsClearAt(x, y);

    public void LoadCellFromMapData(int x, int y, MapTileLayerID layerID) => LoadCellFromMapData(m_mapData?.TileAt(layerID, x, y), x, y, layerID, false);

    public void LoadCellFromMapData(TiledTile? tile, int x, int y, MapTileLayerID layerID, bool reload)
    {
        if (tile is null)
        {
            if (layerID == MapTileLayerID.Ground) m_totalCellCount--;
            return;
        }
        switch (layerID)
        {
            case MapTileLayerID.Ground: CreateCell(tile, x, y); break;
            case MapTileLayerID.Zone: LoadCellFromMapData_Zone(tile, x, y); break;
            case MapTileLayerID.Death:
            case MapTileLayerID.Entities:
                if (GetCell(x, y) is null && !tile.IsStartingCameraLocation)
                {
                    ReportNoGround(layerID, x, y);
                    return;
                }
                if (layerID == MapTileLayerID.Death) LoadCellFromMapData_Death(tile, x, y);
                else LoadCellFromMapData_Entities(tile, x, y, reload);
                break;
            default:
                GuiManager.ErrorMessage("Trying to load a tile in Board from an unhandled Map Layer: " + layerID);
                break;
        }
    }

    private static void ReportNoGround(MapTileLayerID layerID, int x, int y) =>
        GuiManager.ErrorMessage("Trying to load " + layerID + " cell layer data in a square that has no ground tile (and thus a null cell). Index: (" + x + ", " + y + ")");

    public void LoadCellFromMapData_Ground(TiledTile tile, int x, int y) => CreateCell(tile, x, y);

    public void LoadCellFromMapData_Zone(TiledTile zoneTile, int x, int y)
    {
        if (GetCell(x, y) is { } c) c.Zone = zoneTile.Zone;
    }

    public void CreateCell(TiledTile tile, int x, int y)
    {
        var node = CreateFromBlueprint(tile.BlueprintName);
        var cell = node?.GetComponent<Cell>();
        if (cell is null)
        {
            GuiManager.ErrorMessage("The Ground tile " + tile + " at (" + x + ", " + y + ") names no cell blueprint; the square stays empty.");
            if (node is not null) SceneNode.Destroy(node);
            m_totalCellCount--;
            return;
        }
        cell.Initialize(this, x, y);
        m_cells[x][y] = cell;
        EmptyCells.Add(cell); EmptyLivingCells.Add(cell); LivingCells.Add(cell); AllCells.Add(cell);
        SetCellBelongArea(x, y);
        cell.IsWalkable = !tile.IsNotWalkable;
        cell.IsCanOccupied = !tile.IsCanNotOccupied;
        if (tile.IsNotWalkable || tile.IsCanNotOccupied)
        {
            EmptyCells.Remove(cell); EmptyLivingCells.Remove(cell); LivingCells.Remove(cell); AllCells.Remove(cell);
            CanNotUseCell.Add(cell);
        }
    }

    public void LoadCellFromMapData_Death(TiledTile tile, int x, int y)
    {
        if (tile.IsStartingCameraLocation)
        {
            CameraManager.CenterAt(MapGridToWorld(x, y));
            m_cameraLocationFoundInMapFile = true;
            return;
        }
        var cell = GetCell(x, y)!;
        var floor = CreateFromBlueprint(tile.BlueprintName);
        if (floor is not null)
        {
            floor.SetParent(cell.Node, worldPositionStays: false);
            floor.LocalPosition = Vector3.Zero;
            var renderers = new List<SpriteRenderer>();
            floor.GetComponentsInChildren(renderers, includeInactive: true);
            int order = cell.GrassRenderer?.SortingOrder ?? Cell.SortingOrderFor(cell.Y);
            foreach (var r in renderers) r.SortingOrder = order + 1 + r.SortingOrder;
        }
        var death = AddDeathComponentToCell(cell);
        death.InitDeadLevel(tile.DeadLevelValue, cell.Node, true);
        death.DeadFloorObj = floor;
        death.DeadFloorObjName = tile.BlueprintName ?? "";
    }

    /// <summary>The map's objects: handed to <see cref="Hooks"/> (none are placed until object creation exists).</summary>
    public void LoadCellFromMapData_Entities(TiledTile entityTile, int x, int y, bool reload)
    {
        if (string.IsNullOrEmpty(entityTile.BlueprintName))
        {
            GuiManager.ErrorMessage("Level " + (m_ownerLevel?.ID ?? "") + " has entity with null blueprint. Tile GID: " + entityTile.ID);
            return;
        }
        try
        {
            if (!DEBUG.PrintObjectCreationTimes && TryMakeMapKeyhole(entityTile, x, y, reload)) return;
            Hooks.PlaceMapObject(this, entityTile, x, y, reload);
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage("Error loading cell Entity (tile GID: " + entityTile.ID + ") from XML in level: " + (m_ownerLevel?.ID ?? "") + " (" + e.Message + ")");
        }
    }

    public Component_FilledWithDeath AddDeathComponentToCell(Cell cell)
    {
        var death = cell.Node.GetComponent<Component_FilledWithDeath>() ?? cell.Node.AddComponent<Component_FilledWithDeath>();
        cell.ResetDeathComponentDelegate();
        if (!DeadCells.Contains(cell)) DeadCells.Add(cell);
        if (cell.IsOutterRingCell && !OutterRingDeadCells.Contains(cell)) OutterRingDeadCells.Add(cell);
        EmptyLivingCells.Remove(cell);
        LivingCells.Remove(cell);
        return death;
    }

    public void SetCellBelongArea(int x, int y)
    {
        if (m_fogMap is null || !m_fogMap.InRange(x, y)) return;
        if (m_mapData?.TileAt(MapTileLayerID.Fog, x, y) is { } fogTile && GetCell(x, y) is { } c) c.cellBelongArea = fogTile.FogGroup;
    }

    public void GetEggNestFromFog(MapTileLayerID layerID, TiledTile? tile, int x, int y)
    {
        if (layerID != MapTileLayerID.Entities || m_fogMap is null || !m_fogMap.InRange(x, y)) return;
        if (tile is null || string.IsNullOrEmpty(tile.BlueprintName)) return;
        var g = m_fogMap.GetFogGroupId(x, y);
        if (g == FogGroupID.NONE || !Hooks.IsEggOrNest(tile.BlueprintName)) return;
        if (!EggNestUnderFogMap.TryGetValue(g, out var list)) EggNestUnderFogMap.Add(g, list = new List<string>());
        list.Add(tile.BlueprintName);
    }

    public void GatherEggDataFromMapEntitiesLayer()
    {
        if (m_mapData is null) return;
        for (int x = 0; x < m_mapData.Width; x++)
            for (int y = 0; y < m_mapData.Height; y++)
            {
                var tile = m_mapData.Entities[x][y];
                if (tile is null) continue;
                if (string.IsNullOrEmpty(tile.BlueprintName))
                {
                    GuiManager.ErrorMessage(tile.IsStartingCameraLocation
                        ? "Found Starting Camera location on Entities Layer instead of Dead Layer."
                        : "In GatherEggDataFromMapEntitiesLayer() found Entity Tile with null blueprint. ID: " + tile.ID);
                    continue;
                }
                if (Hooks.IsLevelEgg(tile.BlueprintName)) CatalogLevelEgg(tile.BlueprintName);
            }
    }

    public void CatalogLevelEgg(string blueprintNameOfEgg)
    {
        if (!LevelEggBlueprintNames.Contains(blueprintNameOfEgg)) LevelEggBlueprintNames.Add(blueprintNameOfEgg);
    }

    public void FinishBoardCreation(bool resetCamera)
    {
        SetAllCellDirectionalLinks();
        InitOutterRingDeadCells();
        if (resetCamera) SetCameraPositionIfNecessary();
    }

    public void SetAllCellDirectionalLinks()
    {
        for (int x = 0; x < m_widthInCells; x++)
            for (int y = 0; y < m_heightInCells; y++) SetCellDirectionalLinks(x, y);
    }

    public void SetCellDirectionalLinks(int x, int y)
    {
        if (GetCell(x, y) is not { } c) return;
        if (x > 0) c.m_left = m_cells[x - 1][y];
        if (x < m_widthInCells - 1) c.m_right = m_cells[x + 1][y];
        if (y > 0) c.m_down = m_cells[x][y - 1];
        if (y < m_heightInCells - 1) c.m_up = m_cells[x][y + 1];
        c.InitWallsAndTufts();
    }

    public Cell? GetFirstCellInLine(int startXIndex, int startYIndex, int xDelta, int yDelta)
    {
        if (xDelta == 0 && yDelta == 0) { GuiManager.ErrorMessage("GetFirstCellInLine() does not want xDelta and yDelta to both be 0. That makes no sense!"); return null; }
        if (Math.Abs(xDelta + yDelta) > 1) { GuiManager.ErrorMessage("GetFirstCellInLine() only allows xDelta or yDelta to be non-zero. Not both."); return null; }
        if (!InBounds(startXIndex, startYIndex)) { GuiManager.ErrorMessage("The starting cell index given to GetFirstCellInLine() was out of bounds. This should never happen."); return null; }
        for (int x = startXIndex, y = startYIndex; InBounds(x, y); x += xDelta, y += yDelta)
            if (m_cells[x][y] is { } c) return c;
        return null;
    }

    public List<Cell> GetOutterCellRing()
    {
        var ring = new List<Cell>();
        int W = m_widthInCells, H = m_heightInCells;
        if (W <= 0 || H <= 0) return ring;
        void Add(Cell? c, int sx, int sy)
        {
            if (c is null) return;
            if (!ring.Contains(c) || (c.XIndex == sx && c.YIndex == sy)) ring.Add(c);
        }
        for (int x = 0; x <= W - 2; x++) { var c = GetFirstCellInLine(x, H - 1, 0, -1); if (c is not null) ring.Add(c); }
        for (int y = H - 1; y >= 1; y--) Add(GetFirstCellInLine(W - 1, y, -1, 0), W - 1, y);
        for (int x = W - 1; x >= 1; x--) Add(GetFirstCellInLine(x, 0, 0, 1), x, 0);
        for (int y = 0; y <= H - 2; y++) Add(GetFirstCellInLine(0, y, 1, 0), 0, y);
        return ring;
    }

    public void InitOutterRingDeadCells()
    {
        OutterRingCells = GetOutterCellRing();
        OutterRingDeadCells = new List<Cell>();
        foreach (var c in OutterRingCells)
        {
            c.IsOutterRingCell = true;
            if (c.Dead && !OutterRingDeadCells.Contains(c)) OutterRingDeadCells.Add(c);
        }
    }

    public void SetCameraPositionIfNecessary()
    {
        if (LoadedFromSave) return;
        var row = m_ownerLevel?.Data;
        if (row is { HasStartCameraVars: true })
        {
            CameraManager.CenterAt(new Vector2(row.StartCameraVars.X, row.StartCameraVars.Y));
            float zoom = row.StartCameraVars.Z;
            if (GuiManager.Aspect4x3) zoom = row.StartZoom4x3Override > 0f ? row.StartZoom4x3Override : zoom * LevelData.StartZoomMultiplierIf4x3;
            CameraManager.SetZoom(zoom);
        }
        else if (!m_cameraLocationFoundInMapFile) CameraManager.CenterAt(new Vector2(CenterX, CenterY));
    }

    public SaveData_Board GetSaveDataObject() => FillSaveData(new SaveData_Board());

    /// <summary>
    /// The board now, written into a record of an earlier save: its cell and fog records filled again in place, as many
    /// cell records as the board has cells (for a save that writes the record at once and keeps none of it).
    /// </summary>
    public SaveData_Board FillSaveData(SaveData_Board record)
    {
        var cells = record.m_cellsData ??= new List<SaveData_Cell>();
        int n = 0;
        for (int x = 0; x < m_widthInCells; x++)
            for (int y = 0; y < m_heightInCells; y++)
            {
                if (m_cells[x][y] is not { } c) continue;
                if (n < cells.Count) cells[n] = c.FillSaveData(cells[n] ?? new SaveData_Cell());
                else cells.Add(c.GetSaveDataObject());
                n++;
            }
        if (n < cells.Count) cells.RemoveRange(n, cells.Count - n);
        record.m_fogMapData = m_fogMap is { } fog ? fog.FillSaveData(record.m_fogMapData ?? new SaveData_FogMap()) : null;
        return record;
    }

    /// <summary>
    /// Creates a blueprint's node at the world origin, or none (reported) when there is no such blueprint. Object
    /// creation and drops take this over when they land.
    /// </summary>
    public static SceneNode? CreateFromBlueprint(string? blueprintName)
    {
        var template = BlueprintDB.GetBlueprint(blueprintName ?? "");
        return template is null ? null : Templates.Instantiate(template);
    }
}
