using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The development start path of the home camp: the data tables load over several frames (with progress for a
/// loading screen), the save store opens in the data folder, then the camp is built from its save when there is
/// one, else from its map, with the camera manager, the input manager and the drag mover on it.
/// </summary>
public static class CampStartup
{
    public const string MapName = "Levels/Level_Home";

    /// <summary>One step of the data load; its weight is its share of the progress bar.</summary>
    public readonly record struct LoadStep(string Label, float Weight, Action Run);

    /// <summary>The steps in their order; the last builds the camp.</summary>
    public static IReadOnlyList<LoadStep> DataSteps { get; } =
    [
        new("Reading the game settings", 1, Globals.Init),
        new("Reading the loot tables", 1, LootTable.LoadLootTables),
        new("Packing the loot bundles", 1, LootListDefinition.LoadPredefinedBundles),
        new("Reading the merge recipes", 1, MatchRecipe.LoadMatchRecipes),
        new("Reading the objects", 3, MatchObjectDefinition.LoadAllMatchObjectDefinitions),
        new("Drawing the ground", 2, () => { BoardTemplates.DefineSortingLayers(); InstallHomeRow(); TilesetManager.Instance.GetTileset("Land"); }),
    ];

    /// <summary>Runs every data step at once (tools and benchmarks).</summary>
    public static void LoadDataNow()
    {
        foreach (var step in DataSteps) step.Run();
    }

    /// <summary>Starts the camp in the active scene: a camera now, the load over the next frames, then the camp.</summary>
    public static CampLoader Begin(Action<float, string>? progress = null)
    {
        var cameraNode = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, CameraManager.CameraDepth) };
        var camera = cameraNode.AddComponent<Camera>();
        camera.Background = Color.FromHex("3f8fb8");
        int ui = Layers.NameToLayer("UI");
        if (ui >= 0) camera.CullingMask = ~(1 << ui);
        var loader = new SceneNode("Camp").AddComponent<CampLoader>();
        loader.Progress = progress;
        return loader;
    }

    /// <summary>The home camp's level row until the level tables are generated: its fog goals.</summary>
    public static void InstallHomeRow()
    {
        if (LevelDataManager.LevelData.ContainsKey(VxSaveLoad.CAMP_ID)) return;
        var row = new LevelData { ID = VxSaveLoad.CAMP_ID, IsAHomeArea = true, DecorationBlueprint = "Decoration_None" };
        foreach (var (group, count) in new[] { (FogGroupID.F, 2), (FogGroupID.G, 5), (FogGroupID.H, 12), (FogGroupID.J, 24) })
            row.FogGoals[group] = new Goal { ID = group + "0", GoalType = GameActionTypeID.RavoviduPower, TimesToComplete = count };
        LevelDataManager.LevelData[VxSaveLoad.CAMP_ID] = row;
    }

    /// <summary>Builds the camp board: from the saved record when given, else from the map.</summary>
    public static Board BuildBoard(CampRecord? saved)
    {
        ObjectBoardHooks.Install();
        ObjectRestoreHooks.Install();
        var map = MapData.Load(MapName);
        var board = new SceneNode("Board").AddComponent<Board>();
        SaveData_Level.CurrentLoadedData = saved?.ToLevel();
        try { board.LoadNewBoard(new Level(VxSaveLoad.CAMP_ID), map); }
        finally { SaveData_Level.CurrentLoadedData = null; }

        var water = new SceneNode("Water");
        water.Position = new Vector3(board.CenterX, board.CenterY, 50);
        water.LocalScale = new Vector3(board.m_boundsWideForOffGridObjects.Size.X / 2f, board.m_boundsWideForOffGridObjects.Size.Y / 2f, 1);
        var sea = water.AddComponent<SpriteRenderer>();
        sea.Sprite = Sprites.Get("Ground_Water");
        sea.SortingLayerName = "Water";
        water.AddComponent<Component_WaterLand>();
        return board;
    }

    /// <summary>The camera manager on the main camera, kept on the board: its zoom limits, its bounds, centred.</summary>
    public static CameraManager SetUpCamera(Board board)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("The camp needs a main camera.");
        var manager = cam.Node.GetComponent<CameraManager>() ?? cam.Node.AddComponent<CameraManager>();
        var b = board.m_bounds;
        manager.bounds = new RectF(b.Min.X, b.Min.Y, b.Size.X, b.Size.Y);
        manager.ApplySceneSettings(CameraSceneKind.LevelOrHome);
        float aspect = Screen.Height > 0 && Screen.Width > 0 ? Screen.Width / (float)Screen.Height : 16f / 9f;
        if (ClearingBounds(board) is { } clearing)
        {
            // The camp opens on the ground the player can use, all of it in view, and can always zoom out that far.
            float zoom = ZoomToShow(clearing, aspect);
            manager.ZoomOutLimit = Math.Max(CameraManager.MaxorthographicSize, zoom);
            manager.zoomMax = Math.Max(manager.zoomMax, manager.ZoomOutLimit);
            manager.Zoom = Math.Max(zoom, CameraManager.MinOrthographicSizeInLevel);
            manager.CenterAt(clearing.Center.X, clearing.Center.Y);
        }
        else
        {
            manager.Zoom = Math.Clamp(b.Size.Y * 0.5f, CameraManager.MinOrthographicSizeInLevel, CameraManager.MaxorthographicSize);
            var centre = board.m_cameraLocationFoundInMapFile && CameraManager.LastCenter is { } marker ? marker : new Vector2(board.CenterX, board.CenterY);
            manager.CenterAt(centre.X, centre.Y);
        }
        manager.StayInBounds();
        return manager;
    }

    /// <summary>
    /// Room kept around the clearing, in world units: more above, where trees and houses stand up from their cells,
    /// and below, where the ground's edge shows its earth wall.
    /// </summary>
    public const float ClearingMargin = 0.35f, ClearingHeadroom = 1.1f, ClearingFooting = 0.45f;

    /// <summary>
    /// The world rectangle of every cell out of the fog (living or dead land), with room for what stands on the top
    /// row; null when the whole board is fogged.
    /// </summary>
    public static RectF? ClearingBounds(Board board)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int x = 0; x < board.Width; x++)
            for (int y = 0; y < board.Height; y++)
            {
                if (board.GetCell(x, y, false, false) is not { Fogged: false }) continue;
                for (int corner = 0; corner < 4; corner++)
                {
                    var p = Board.MapGridToWorld(x + (corner & 1), y + (corner >> 1));
                    minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                    minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
                }
            }
        if (minX > maxX) return null;
        return new RectF(minX - ClearingMargin, minY - ClearingFooting, maxX - minX + 2 * ClearingMargin, maxY - minY + ClearingFooting + ClearingHeadroom);
    }

    /// <summary>The orthographic size (half the view's height) that shows the whole rectangle at the aspect.</summary>
    public static float ZoomToShow(RectF area, float aspect) => Math.Max(area.Height / 2f, area.Width / (2f * Math.Max(aspect, 0.01f)));
}

/// <summary>Runs the data steps one a frame, opens the save store and builds the camp; then hands over to <see cref="CampSession"/>.</summary>
public sealed class CampLoader : Component
{
    public Action<float, string>? Progress;

    /// <summary>The running camp once it is built.</summary>
    public CampSession? Session { get; private set; }

    public event Action<CampSession>? Ready;

    public float Fraction { get; private set; }

    protected override void Start() => StartRoutine(Load());

    private void Report(float fraction, string label)
    {
        Fraction = fraction;
        Progress?.Invoke(fraction, label);
    }

    private IEnumerator Load()
    {
        var steps = CampStartup.DataSteps;
        float total = steps.Sum(s => s.Weight) + 2, done = 0;
        foreach (var step in steps)
        {
            Report(done / total, step.Label);
            yield return null;
            step.Run();
            done += step.Weight;
        }
        Report(done / total, "Opening the saves");
        yield return null;
        bool storeOpen = CampSave.OpenStore(this);
        var saved = storeOpen ? CampSave.Load() : null;
        done += 1;
        Report(done / total, saved is null ? "Building the camp" : "Bringing back your camp");
        yield return null;
        var board = CampStartup.BuildBoard(saved);
        EngineLog.Info(saved is null
            ? "[Camp] Built the camp from its map."
            : "[Camp] Restored the camp from its save: " + saved.Objects.Count + " objects.");
        Session = Node.AddComponent<CampSession>();
        Session.Begin(board, storeOpen, saved is not null);
        Report(1, "Ready");
        Ready?.Invoke(Session);
    }
}

/// <summary>
/// The running camp: drives the late input step (mover, camera, end of frame), saves every 60 s, on pause, on
/// focus loss, on Escape and at quit, and retries a failed save until it is written.
/// </summary>
public sealed class CampSession : Component
{
    public const float AutoSaveSeconds = 60f;
    public const float RetrySeconds = 5f;

    public static CampSession? Current { get; private set; }

    public Board Board { get; private set; } = null!;
    public CameraManager Camera { get; private set; } = null!;
    public bool StoreOpen { get; private set; }
    public bool RestoredFromSave { get; private set; }

    /// <summary>How many saves were written, and whether the last one failed (it is then retried).</summary>
    public int SavesWritten { get; private set; }
    public bool LastSaveFailed { get; private set; }

    /// <summary>Raised on each save with its reason and whether it was written.</summary>
    public event Action<string, bool>? Saved;

    private double nextSaveAt, retryAt = double.PositiveInfinity;
    private bool quitting;

    internal void Begin(Board board, bool storeOpen, bool restored)
    {
        Current = this;
        Board = board;
        StoreOpen = storeOpen;
        RestoredFromSave = restored;
        InputManager.Setup();
        MasterObjectMover.Install();
        Camera = CampStartup.SetUpCamera(board);
        nextSaveAt = Time.UnscaledSeconds + AutoSaveSeconds;
        Application.Quitting += OnQuitting;
        Application.PauseChanged += OnPause;
        Application.FocusChanged += OnFocus;
    }

    protected override void OnDestroy()
    {
        Application.Quitting -= OnQuitting;
        Application.PauseChanged -= OnPause;
        Application.FocusChanged -= OnFocus;
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private void OnQuitting() { quitting = true; SaveNow("quit"); CampSave.CloseStore(); }
    private void OnPause(bool paused) { if (paused) SaveNow("pause"); }
    private void OnFocus(bool focused) { if (!focused) SaveNow("focus lost"); }

    protected override void Update()
    {
        if (Board is null || quitting) return;
        if (InputManager.BackKeyPressed)
        {
            SaveNow("escape");
            Engine.Current.RequestQuit();
            return;
        }
        double now = Time.UnscaledSeconds;
        if (now >= retryAt) SaveNow("retry");
        else if (now >= nextSaveAt)
        {
            // A save in the middle of a drag or a merge waits a moment: the objects on their way are not saved.
            if (IsBusy && now < nextSaveAt + 10) return;
            SaveNow("autosave");
        }
    }

    protected override void LateUpdate()
    {
        if (Board is null) return;
        InputManager.RunLateFrame(true);
    }

    /// <summary>Something is moving: an object dragged, or an object merging or flying.</summary>
    public static bool IsBusy =>
        MasterObjectMover.Instance.IsDraggingObject
        || DrawnObject.GetAllDrawnObjects().Any(o => !o.IsDestroyed && o.MatchState is MatchStateID.Dying or MatchStateID.BeingCarried or MatchStateID.FlyingToUI);

    /// <summary>Saves the camp now; a failed save is reported and tried again in <see cref="RetrySeconds"/>.</summary>
    public bool SaveNow(string reason)
    {
        if (Board is null || Board.IsDestroyed) return false;
        double now = Engine.IsRunning ? Time.UnscaledSeconds : 0;
        nextSaveAt = now + AutoSaveSeconds;
        if (!StoreOpen)
        {
            EngineLog.Error("[Camp] Not saved (" + reason + "): the save store is not open.");
            LastSaveFailed = true;
            Saved?.Invoke(reason, false);
            return false;
        }
        bool ok;
        try { ok = CampSave.Save(Board); }
        catch (Exception e)
        {
            EngineLog.Exception(e, "camp save");
            ok = false;
        }
        LastSaveFailed = !ok;
        if (ok)
        {
            SavesWritten++;
            retryAt = double.PositiveInfinity;
            EngineLog.Info("[Camp] Saved (" + reason + ").");
        }
        else
        {
            retryAt = now + RetrySeconds;
            EngineLog.Error("[Camp] The save (" + reason + ") failed; trying again in " + RetrySeconds + " s.");
        }
        Saved?.Invoke(reason, ok);
        return ok;
    }
}
