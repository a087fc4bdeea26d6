using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// The development start path of the home camp: the data tables load over several frames (with progress for a
/// loading screen), the save store opens in the data folder, then the camp is built from its save when there is
/// one, else from its map, with the camera manager, the input manager and the drag mover on it.
/// </summary>
public static class CampStartup
{
    /// <summary>The map of the home camp in use (the alternate layout when its AB test says so).</summary>
    public static string MapName => "Levels/" + AlternateGardenABTest.GardenName();

    /// <summary>One step of the data load; its weight is its share of the progress bar.</summary>
    public readonly record struct LoadStep(string Label, float Weight, Action Run);

    /// <summary>The steps in their order; the last builds the camp.</summary>
    public static IReadOnlyList<LoadStep> DataSteps { get; } =
    [
        new("Reading the game settings", 1, Globals.Init),
        new("Choosing the language", 1, LanguageManager.Initialize),
        new("Counting the purse", 1, Currencies.Init),
        new("Reading the loot tables", 1, LootTable.LoadLootTables),
        new("Packing the loot bundles", 1, LootListDefinition.LoadPredefinedBundles),
        new("Reading the merge recipes", 1, MatchRecipe.LoadMatchRecipes),
        new("Reading the objects", 3, MatchObjectDefinition.LoadAllMatchObjectDefinitions),
        // The egg recipes hatch creatures: their kinds must be known for those merges to run.
        // Creatures and enemies that shoot name their projectiles.
        new("Reading the projectiles", 1, ProjectileDefinition.LoadProjectileDefinitions),
        new("Reading the creatures", 1, MonsterDefinition.LoadAllMonsterDefinitions),
        new("Reading the enemies", 1, () => { EnemyDefinition.LoadAllEnemyDefinitions(); EnemyScenarioDefinition.LoadEnemyScenarioDefs(); }),
        new("Reading the levels", 1, LevelDataManager.LoadLevelData),
        new("Reading the player levels", 1, PlayerLevelManager.LoadPlayerLevel),
        new("Reading the wind's seeds", 1, FloatingSeedManager.LoadFloatingSeedData),
        new("Reading the goals", 1, () => { GoalManager.Init(); GoalManager.LoadGoals(); }),
        new("Reading the landmarks", 1, () => { BuildMenuLoader.Load(); LandMarkLoader.Load(); }),
        new("Reading the shops", 1, () =>
        {
            ShopMenuLoader.Load();
            TimedShopLoader.Load();
            ShopChestsDetailLoader.Load();
            CloneGiftBagLoader.Load();
            GiftPackLoader.Load();
            ProsperityGiftBagLoader.Load();
            BillingLoader.Load();
        }),
        new("Drawing the ground", 2, () => { BoardTemplates.DefineSortingLayers(); InstallHomeFogGoals(); TilesetManager.Instance.GetTileset("Land"); }),
    ];

    /// <summary>Runs every data step at once (tools and benchmarks).</summary>
    public static void LoadDataNow()
    {
        DataTableFaults.Reset();
        foreach (var step in DataSteps) step.Run();
        DataTableFaults.ReportSummaries();
    }

    /// <summary>
    /// Starts the camp in the active scene: a camera now, the load over the next frames, then the camp. When the
    /// game's boot has loaded the data and opened the save store already, only the camp itself is built.
    /// </summary>
    public static CampLoader Begin(Action<float, string>? progress = null, bool dataLoaded = false) => Begin(null, progress, dataLoaded);

    /// <summary>
    /// As <see cref="Begin(Action{float, string}?, bool)"/> for the place <paramref name="levelId"/>: an away level is
    /// built by <see cref="Level.Load"/> from its map and save and then set up as the camp is (camera, input, HUD,
    /// autosave); null or a home area builds the home camp.
    /// </summary>
    public static CampLoader Begin(string? levelId, Action<float, string>? progress = null, bool dataLoaded = false)
    {
        var cameraNode = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, CameraManager.CameraDepth) };
        var camera = cameraNode.AddComponent<Camera>();
        camera.Background = Color.FromHex("3f8fb8");
        int ui = Layers.NameToLayer("UI");
        if (ui >= 0) camera.CullingMask = ~(1 << ui);
        var loader = new SceneNode("Camp").AddComponent<CampLoader>();
        loader.Progress = progress;
        loader.DataLoaded = dataLoaded;
        loader.LevelId = IsAwayLevel(levelId) ? levelId : null;
        return loader;
    }

    /// <summary>A level that is not the home camp or another home area (those build through the camp's own path).</summary>
    public static bool IsAwayLevel(string? levelId) =>
        !string.IsNullOrEmpty(levelId) && levelId != AlternateGardenABTest.GardenName()
        && !(LevelDataManager.LevelData.TryGetValue(levelId, out var row) && row.IsAHomeArea)
        && levelId is not ("Level_Home" or "Level_Home_Alternate");

    /// <summary>
    /// The fog goals of the home camp's row until the goal table carries them. The row itself comes from the level
    /// table; without it (the table did not load) there is nothing to put them on, and that is reported.
    /// </summary>
    public static void InstallHomeFogGoals()
    {
        var garden = AlternateGardenABTest.GardenName();
        if (!LevelDataManager.LevelData.TryGetValue(garden, out var row))
        {
            EngineLog.Error("[Camp] The level table has no row for the home camp " + garden + "; its fog areas have no goals.");
            return;
        }
        if (row.FogGoals.Count > 0) return;
        var goals = garden == AlternateGardenABTest.AlternateHomeLevel
            ? new[] { (FogGroupID.A, 2), (FogGroupID.B, 6), (FogGroupID.C, 12), (FogGroupID.M3, 12), (FogGroupID.N3, 12), (FogGroupID.O3, 12) }
            : new[] { (FogGroupID.A, 2), (FogGroupID.B, 5), (FogGroupID.C, 12), (FogGroupID.D, 16), (FogGroupID.E, 20), (FogGroupID.J, 24) };
        foreach (var (group, count) in goals)
        {
            var id = "FOG_" + group + ".0";
            row.FogGoals[group] = new Goal { ID = id, LevelID = garden, FogGroup = group, GoalType = GameActionTypeID.RavoviduPower, TimesToComplete = PremiumLandMPThresholdABTest.OverrideFogGoal(garden, id, count) };
        }
    }

    public const string ReadOnlyNoticeTitle = "Your camp is not saved this time";

    /// <summary>
    /// Builds the camp board: from the saved record when given, else from the map. When the map or the data tables
    /// did not load whole, or a saved object could not be brought back, the camp is played read-only (a save would
    /// overwrite the stored camp with less than it holds) and the player is told.
    /// </summary>
    public static Board BuildBoard(CampRecord? saved)
    {
        using var build = BuildBoardInSlices(saved, null);
        while (build.MoveNext()) { }
        return build.Board!;
    }

    /// <summary>
    /// The build of <see cref="BuildBoard"/> over frames: each step of it makes the saved objects until
    /// <paramref name="sliceDone"/> says the frame's share is used. Its <see cref="CampBuild.Fraction"/> rises to 1
    /// and its <see cref="CampBuild.Board"/> is set once it ends; where it pauses changes nothing in the camp it builds.
    /// </summary>
    public static CampBuild BuildBoardInSlices(CampRecord? saved, Func<bool>? sliceDone, Func<bool>? frameUsed = null) => new(saved, sliceDone, frameUsed);

    /// <summary>One build of the camp board, moved on a slice at a time by <see cref="CampBuild.MoveNext"/>.</summary>
    public sealed class CampBuild : IDisposable
    {
        private readonly IEnumerator<float> steps;

        internal CampBuild(CampRecord? saved, Func<bool>? sliceDone, Func<bool>? frameUsed) => steps = Steps(saved, sliceDone, frameUsed);

        /// <summary>The share of the build done, 0 to 1.</summary>
        public float Fraction { get; private set; }

        /// <summary>The board once the build has ended.</summary>
        public Board? Board { get; private set; }

        /// <summary>Builds the next slice; false once the board stands.</summary>
        public bool MoveNext()
        {
            if (!steps.MoveNext()) { Fraction = 1; return false; }
            Fraction = steps.Current;
            return true;
        }

        /// <summary>A build left unfinished (the scene torn down) lets go of the saved record it was building from.</summary>
        public void Dispose() => steps.Dispose();

        private IEnumerator<float> Steps(CampRecord? saved, Func<bool>? sliceDone, Func<bool>? frameUsed)
        {
            ObjectBoardHooks.Install();
            ObjectRestoreHooks.Install();
            VxProgressionDupeController.Install();
            // The camp is a level: built by the level build from the record given, its objects a slice at a time.
            using (var build = Level.BeginLoad(AlternateGardenABTest.GardenName(), new Level.LevelBuild.Record(saved?.ToLevel()), sliceDone, frameUsed))
            {
                while (build.MoveNext()) yield return build.Fraction;
                if (build.Level?.Board is { m_mapData: { } map } board)
                {
                    FinishBoard(board, map, saved is not null, MapName);
                    Board = board;
                    yield break;
                }
            }
            // The level build refused the camp (reported): the board alone, played read-only.
            var bare = new SceneNode("Board").AddComponent<Board>();
            var mapOnly = MapData.Load(MapName);
            bare.LoadNewBoard(new Level(AlternateGardenABTest.GardenName()), mapOnly);
            bare.MakeReadOnly("the camp could not be built as a level");
            FinishBoard(bare, mapOnly, saved is not null, MapName);
            Board = bare;
        }
    }

    /// <summary>
    /// What every built board gets before play: read-only when its content did not load whole (the player is told),
    /// and the sea under it.
    /// </summary>
    internal static void FinishBoard(Board board, MapData map, bool hadSave, string mapName)
    {
        if (map.HadLoadError) board.MakeReadOnly("the map " + mapName + " could not be read");
        if (DataTableFaults.Any) board.MakeReadOnly("the data tables have faults: " + DataTableFaults.Describe());
        if (board.SkippedSavedRecords > 0) board.MakeReadOnly(board.SkippedSavedRecords + " saved objects could not be brought back");
        if (board.IsReadOnly)
        {
            EngineLog.Error("[Camp] Played read-only, never saved: " + board.ReadOnlyReason + ".");
            SaveNotices.Post(ReadOnlyNoticeTitle,
                "The game's files did not load whole (" + board.ReadOnlyReason + "). " +
                (hadSave ? "Your saved game is kept as it was; what you do now is not saved." : "Nothing is saved this run."));
        }

        var water = new SceneNode("Water");
        water.Position = new Vector3(board.CenterX, board.CenterY, 50);
        water.LocalScale = new Vector3(board.m_boundsWideForOffGridObjects.Size.X / 2f, board.m_boundsWideForOffGridObjects.Size.Y / 2f, 1);
        var sea = water.AddComponent<SpriteRenderer>();
        sea.Sprite = Sprites.Get("Ground_Water");
        sea.SortingLayerName = "Water";
        water.AddComponent<Component_WaterLand>();
    }

    /// <summary>
    /// Builds an away level through <see cref="Level.Load"/> and finishes its board as the camp's is finished; null
    /// (reported) when it cannot be built, its save left as it was.
    /// </summary>
    public static Level? BuildAwayLevel(string levelId, out bool restored)
    {
        using var build = BuildAwayLevelInSlices(levelId, null);
        while (build.MoveNext()) { }
        restored = build.Restored;
        return build.Level;
    }

    /// <summary>
    /// The build of <see cref="BuildAwayLevel"/> over frames: the level's build (<see cref="Level.BeginLoad"/>) with
    /// its pauses, then the board finished. Where it pauses changes nothing in the level it builds.
    /// </summary>
    public static AwayBuild BuildAwayLevelInSlices(string levelId, Func<bool>? sliceDone, Func<bool>? frameUsed = null) => new(levelId, sliceDone, frameUsed);

    /// <summary>One build of an away level, moved on a slice at a time by <see cref="AwayBuild.MoveNext"/>.</summary>
    public sealed class AwayBuild : IDisposable
    {
        private readonly string levelId;
        private readonly Level.LevelBuild build;
        private bool ended;

        internal AwayBuild(string levelId, Func<bool>? sliceDone, Func<bool>? frameUsed)
        {
            this.levelId = levelId;
            ObjectBoardHooks.Install();
            ObjectRestoreHooks.Install();
            VxProgressionDupeController.Install();
            Restored = Level.LevelSaveFileExists(levelId);
            build = Level.BeginLoad(levelId, null, sliceDone, frameUsed);
        }

        /// <summary>The level was built from its save (else from its map).</summary>
        public bool Restored { get; }

        /// <summary>The level once its build has ended with its board finished; null before, or when it could not be built.</summary>
        public Level? Level { get; private set; }

        /// <summary>The share of the build done, 0 to 1.</summary>
        public float Fraction => ended ? 1 : build.Fraction;

        /// <summary>Builds the next slice; false once the level stands (or could not be built, reported).</summary>
        public bool MoveNext()
        {
            if (ended) return false;
            if (build.MoveNext()) return true;
            ended = true;
            var level = build.Level;
            if (level?.Board is not { m_mapData: { } map } board)
            {
                EngineLog.Error("[Level] " + levelId + " could not be built; its save is kept.");
                return false;
            }
            FinishBoard(board, map, Restored, Zarvo.Korvane.Level.GetLevelResourceName(levelId));
            EngineLog.Info("[Level] Built " + levelId + (Restored ? " from its save: " : " from its map: ") + DrawnObject.GetSaveList().Count + " objects.");
            Level = level;
            return false;
        }

        /// <summary>A build left unfinished (the scene torn down) lets go of the saved record it was building from.</summary>
        public void Dispose() => build.Dispose();
    }

    /// <summary>The camera manager on the main camera, kept on the board: its zoom limits, its bounds, centred.</summary>
    public static CameraManager SetUpCamera(Board board)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("The camp needs a main camera.");
        var manager = cam.Node.GetComponent<CameraManager>() ?? cam.Node.AddComponent<CameraManager>();
        var b = board.m_bounds;
        manager.bounds = new RectF(b.Min.X, b.Min.Y, b.Size.X, b.Size.Y);
        // The HUD covers strips of the view along every side: the view may reach past the board's edges by them, or a
        // nest or a cell on the board's edge could never be panned out from under the HUD's bars and columns.
        manager.HudInsets = HudSafeArea.Insets;
        manager.ApplySceneSettings(CameraSceneKind.LevelOrHome);
        float aspect = Screen.Height > 0 && Screen.Width > 0 ? Screen.Width / (float)Screen.Height : 16f / 9f;
        if (ClearingBounds(board) is { } clearing)
        {
            // The camp opens on the ground the player can use, all of it in view, and can always zoom out that far.
            // Opening framing: the clearing sits in the band between the HUD's top bars and its bottom buttons.
            // A level away from home also keeps its clearing's sides clear of the HUD's side columns (its name
            // panel, the task buttons on the left, the boxes on the right): at a narrow window the width binds, and
            // the land's edge (a key lock at the fog) stood under them.
            bool level = board.m_ownerLevel is { } owner && !owner.IsAHomeArea;
            float framed = ZoomToShow(clearing, aspect, HudTopShare, HudBottomShare, level ? HudSafeArea.LeftShare : 0f, level ? HudSafeArea.RightShare : 0f);
            manager.ZoomOutLimit = Math.Max(CameraManager.MaxorthographicSize, framed);
            manager.zoomMax = Math.Max(manager.zoomMax, manager.ZoomOutLimit);
            manager.Zoom = Math.Max(framed, CameraManager.MinOrthographicSizeInLevel);
            var centre = FramedCentre(clearing, manager.Zoom, level);
            float lift = centre.Y - clearing.Center.Y;
            manager.CenterAt(centre.X, centre.Y);
            // The lifted view may reach past the board's top: the bounds grow upwards by twice the lift, so a board
            // smaller than the view is still held (centred) where the lift put it.
            var mb = manager.bounds;
            manager.bounds = new RectF(mb.X, mb.Y, mb.Width, mb.Height + 2f * lift);
        }
        else
        {
            manager.Zoom = Math.Clamp(b.Size.Y * 0.5f, CameraManager.MinOrthographicSizeInLevel, CameraManager.MaxorthographicSize);
            var centre = board.m_cameraLocationFoundInMapFile && CameraManager.LastCenter is { } marker ? marker : new Vector2(board.CenterX, board.CenterY);
            manager.CenterAt(centre.X, centre.Y);
        }
        // A level saved with its camera opens where the player left it, inside the limits just set.
        // The framing above set where the view glides to; the saved view becomes that spot, or it would drift back.
        if (board.m_ownerLevel?.SavedCamera is { } saved)
        {
            manager.InitFromSaveState(saved.m_position, saved.m_orthographicSize);
            manager.CenterAt(manager.Position.X, manager.Position.Y);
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

    /// <summary>
    /// Where the view is centred to show the clearing in the part the HUD leaves free at the zoom: lifted by the top
    /// bars' share over the bottom buttons', and in a level away from home moved by the right column's share against
    /// the left one's (the clearing's middle comes to the free part's middle).
    /// </summary>
    public static Vector2 FramedCentre(RectF clearing, float zoom, bool level)
    {
        float left = level ? HudSafeArea.LeftShare : 0f, right = level ? HudSafeArea.RightShare : 0f;
        return new Vector2(clearing.Center.X + (right - left) * zoom, clearing.Center.Y + (HudTopShare - HudBottomShare) * zoom);
    }

    /// <summary>The orthographic size (half the view's height) that shows the whole rectangle at the aspect.</summary>
    public static float ZoomToShow(RectF area, float aspect) => ZoomToShow(area, aspect, 0f, 0f);

    /// <summary>
    /// The orthographic size that shows the rectangle inside the part of the view left between a top and a bottom
    /// strip, given as shares of the view's height.
    /// </summary>
    public static float ZoomToShow(RectF area, float aspect, float topShare, float bottomShare) => ZoomToShow(area, aspect, topShare, bottomShare, 0f, 0f);

    /// <summary>
    /// As <see cref="ZoomToShow(RectF, float, float, float)"/>, with a left and a right strip too (shares of the
    /// view's height, as the HUD's side columns are measured).
    /// </summary>
    public static float ZoomToShow(RectF area, float aspect, float topShare, float bottomShare, float leftShare, float rightShare)
    {
        float band = Math.Clamp(1f - topShare - bottomShare, 0.2f, 1f);
        float width = Math.Max(aspect - leftShare - rightShare, Math.Max(aspect, 0.01f) * 0.2f);
        return Math.Max(area.Height / (2f * band), area.Width / (2f * Math.Max(width, 0.01f)));
    }

    /// <summary>Shares of the window's height the HUD covers at the top (bars and goal slots) and at the bottom (buttons).</summary>
    public const float HudTopShare = 0.17f, HudBottomShare = 0.05f;
}

/// <summary>Runs the data steps one a frame, opens the save store and builds the camp; then hands over to <see cref="CampSession"/>.</summary>
public sealed class CampLoader : Component
{
    public Action<float, string>? Progress;

    /// <summary>The data tables, the save store and the player's records were loaded by the boot: only the camp is built.</summary>
    public bool DataLoaded;

    /// <summary>The away level this loader builds; null for the home camp.</summary>
    public string? LevelId;

    /// <summary>The place could not be built (reported); no session follows.</summary>
    public bool Failed { get; private set; }

    /// <summary>The running camp once it is built.</summary>
    public CampSession? Session { get; private set; }

    public event Action<CampSession>? Ready;

    public float Fraction { get; private set; }

    /// <summary>How long a frame may spend bringing back saved objects before the loading screen draws again.</summary>
    public double SliceMilliseconds { get; set; } = 10;

    /// <summary>Pooled tweens made in the load: a few drops at once and a spent object's pictures shrinking.</summary>
    public const int PooledTweensAhead = 24;

    /// <summary>The most saved objects one frame brings back (0: only the time counts).</summary>
    public int SliceObjects { get; set; }

    /// <summary>How many frames the camp's build took (1 when it fitted in one).</summary>
    public int BuildFrames { get; private set; }

    /// <summary>How many frames the HUD's set-up for the place took (1 when it fitted in one).</summary>
    public int SetUpFrames { get; private set; }

    /// <summary>The frames the collections before the build and before the hand-over took (none in a run that repeats frame for frame).</summary>
    public int CollectFrames { get; private set; }

    /// <summary>The frames the camp's parts after the build and a first HUD's build paused for (none when they fitted in the frame's share).</summary>
    public int PauseFrames { get; private set; }

    /// <summary>The build's share of the progress bar, against one for each weight of the data steps.</summary>
    private const float BuildWeight = 4;

    private CampStartup.CampBuild? pendingBuild;
    private CampStartup.AwayBuild? pendingAway;

    protected override void Start() => StartRoutine(Load());

    protected override void OnDestroy()
    {
        // A camp left while it was being built lets go of its saved record.
        pendingBuild?.Dispose();
        pendingBuild = null;
        pendingAway?.Dispose();
        pendingAway = null;
        HudArtAhead.End(hudArt);
        hudArt = null;
    }

    /// <summary>
    /// A place built by the windowed game after the boot's data load: the first camp (the load's garbage) or a trip's
    /// place (the old place's). Not a run that repeats frame for frame.
    /// </summary>
    private bool CollectsBeforeBuild() => DataLoaded && Game.Instance is not null && Engine.IsRunning && !Engine.IsDeterministic;

    /// <summary>The windowed game's first place (the camp, or a new player's first level), whose HUD is yet to be made.</summary>
    private bool FirstHudAhead() =>
        Engine.IsRunning && !Engine.IsDeterministic && InLevel_UIEventHandler.Current is null && Game.Instance is { PlacesBuilt: 0 };

    private object? hudArt;

    private void Report(float fraction, string label)
    {
        Fraction = fraction;
        Progress?.Invoke(fraction, label);
    }

    private IEnumerator Load()
    {
        var steps = DataLoaded ? Array.Empty<CampStartup.LoadStep>() : CampStartup.DataSteps;
        if (!DataLoaded) DataTableFaults.Reset();
        float total = steps.Sum(s => s.Weight) + 1 + BuildWeight, done = 0;
        foreach (var step in steps)
        {
            Report(done / total, step.Label);
            if (LoadPacing.FrameSpent()) yield return null;
            // A long collection at this frame's start takes the frame: the piece starts in the next one.
            while (LoadPacing.StepStartingTookFrame()) yield return null;
            step.Run();
            DataTableFaults.ReportSummaries();
            done += step.Weight;
        }
        // A first HUD's drawings are drawn on other cores while the camp is built.
        if (FirstHudAhead()) hudArt = HudArtAhead.Begin();
        // A place is built with what came before it gone: the old place's garbage on a trip, the data load's on the
        // first build. It is collected first, in a frame of its own under the loading screen, so the build starts
        // with the collector's whole budget and none of its frames stops for a collection that would also carry it.
        if (CollectsBeforeBuild())
        {
            // The collector may make it a full one in the background; the build's own full collection then waits
            // for the next (asked for while this one runs, it would stop the frame to wait for it).
            SaveData_Level.FullCollectionsMark = GC.CollectionCount(2);
            // Not in the frame the loader starts in (the new scene's components start there too).
            yield return null;
            double collectedFrom = LoadPacing.Now;
            GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
            CollectFrames = 1;
            // The build starts in the collection's frame when it left the frame's share room (a few milliseconds on a
            // quiet machine): a frame more would only draw the loading screen again, which on a busy machine, the
            // window there, costs the main thread and the driver's threads a frame's drawing before the camp's. A
            // collection that took half the share or more keeps its frame.
            if (LoadPacing.Since(collectedFrom) >= LoadPacing.FrameShareMilliseconds / 2)
            {
                yield return null;
                CollectFrames = 2;
            }
        }
        Report(done / total, "Opening the saves");
        // The frame waits that only let the loading screen draw are skipped while the frame's share lasts.
        if (LoadPacing.FrameShareUsed()) yield return null;
        bool storeOpen = CampSave.OpenStore(this);
        if (DataLoaded)
        {
            // The boot's steps read the tables, the player's records and the sound settings; the ground is the camp's own.
            BoardTemplates.DefineSortingLayers();
            CampStartup.InstallHomeFogGoals();
        }
        else
        {
            GameAudio.LoadAudioManager();
            PlayerRecords.Load();
        }
        Board board;
        bool restored;
        if (LevelId is { } away)
        {
            done += 1 + BuildWeight / 2;
            Report(done / total, "Building the level");
            yield return null;
            // The windowed game builds the level a slice a frame, as it brings back the camp; a run that repeats
            // frame for frame builds it in the one frame, as before.
            bool sliced = !Engine.IsDeterministic;
            var budget = new SliceBudget(SliceMilliseconds, SliceObjects);
            var build = pendingAway = CampStartup.BuildAwayLevelInSlices(away, sliced ? budget.Spent : null, sliced ? budget.TimeUp : null);
            budget.Restart();
            while (build.MoveNext())
            {
                Report((done + BuildWeight / 2 * build.Fraction) / total, "Building the level");
                yield return null;
                budget.Restart();
            }
            pendingAway = null;
            build.Dispose();
            if (build.Level?.Board is not { } built)
            {
                Failed = true;
                yield break;
            }
            board = built;
            restored = build.Restored;
        }
        else
        {
            var saved = storeOpen ? CampSave.Load() : null;
            done += 1;
            string label = saved is null ? "Building the camp" : "Bringing back your camp";
            Report(done / total, label);
            if (LoadPacing.FrameShareUsed()) yield return null;
            // The saved objects are made a slice a frame, so the loading screen keeps drawing and its bar keeps moving.
            var budget = new SliceBudget(SliceMilliseconds, SliceObjects);
            var build = pendingBuild = CampStartup.BuildBoardInSlices(saved, budget.Spent, budget.TimeUp);
            budget.Restart();
            BuildFrames = 1;
            while (build.MoveNext())
            {
                Report((done + BuildWeight * build.Fraction) / total, label);
                yield return null;
                BuildFrames++;
                budget.Restart();
            }
            pendingBuild = null;
            board = build.Board!;
            StartMarks.Mark("camp: built");
            restored = saved is not null;
            EngineLog.Info(saved is null
                ? "[Camp] Built the camp from its map."
                : "[Camp] Restored the camp from its save: " + saved.Objects.Count + " objects.");
        }
        // A harvest meter, from the board's pool, shows over one of the place's objects under the loading screen and a
        // work puff plays, so a creature's first harvest here neither builds nor lays out either for the first time in play.
        // It needs only the board: a window still opening is waited for after it, not before.
        var meterShownOn = HarvestMeterAhead.Show(DrawnObject.GetAllDrawnObjects());
        // The camp plays from here on: a window still opening is waited for, so no moment of it goes unseen.
        while (!Engine.WindowReady) yield return null;
        StartMarks.Mark("camp: window there");
        var session = Node.AddComponent<CampSession>();
        session.Begin(board, storeOpen, restored);
        GameAudio.CampBuilt();
        // One frame more: objects made during the build (loot orbs among them) start and join the registries, so
        // the camp is handed over, and counted, whole.
        yield return null;
        EngineLog.Info("[Camp] Ready: " + DrawnObject.GetSaveList().Count + " objects.");
        Report(1, "Ready");
        // The camp's own parts start in order, pausing for a frame between two once the frame's share is used.
        var partsShare = new SliceBudget(SliceMilliseconds, 0);
        partsShare.Restart();
        BrannockManager.Init();
        // The level build sends its own start report.
        if (board.m_ownerLevel is { LoadComplete: false } bareCamp) LevelUtils.StartLevel(bareCamp);
        session.Node.AddComponent<GoalManagerBehaviour>();
        if (board.m_ownerLevel is { IsAHomeArea: false }) VxChallengeLevelController.Ensure();
        session.Node.AddComponent<EnemyDirector>();
        if (partsShare.TimeUp()) { PauseFrames++; yield return null; partsShare.Restart(); }
        if (board.m_ownerLevel is { IsAHomeArea: true }) Component_CrabMovement.PlaceOnCamp(board);
        // The popup layer first: the HUD's set-up hooks its auto-save onto the popup manager.
        Game.EnsurePersistentUi();
        if (partsShare.TimeUp()) { PauseFrames++; yield return null; partsShare.Restart(); }
        // A HUD made for the first time is built a part at a time under the loading screen (the share as above),
        // and its set-up for the place starts in a frame of its own; the camp is handed over after it.
        bool recordingHud = false;
        if (InLevel_UIEventHandler.Current is null)
        {
            recordingHud = HudArtAhead.StartRecording();
            var made = InLevel_UIEventHandler.CreateInSlices(partsShare.TimeUp);
            while (made.MoveNext())
            {
                PauseFrames++;
                yield return null;
                partsShare.Restart();
            }
            yield return null;
        }
        // The HUD's set-up asks which kind of place it is in (masks, buttons, the event area's first-visit popup);
        // the level itself is handed over to the game only after it, so the place's kind is set first.
        Game.InAnEventArea = board.m_ownerLevel?.Data.IsEventLevel ?? false;
        // Its steps run in order, pausing for a frame between two once the frame's share is used (the loading screen
        // keeps drawing); a run that repeats frame for frame sets it up in one frame.
        var hud = InLevel_UIEventHandler.PrepareForLoadedLevel();
        var setUpShare = new SliceBudget(SliceMilliseconds, 0);
        setUpShare.Restart();
        var setUp = hud.CurrentLevelReadyInSlices(setUpShare.TimeUp);
        SetUpFrames = 1;
        while (setUp.MoveNext())
        {
            yield return null;
            SetUpFrames++;
            setUpShare.Restart();
        }
        // A new start's live-ops configuration, made on another core since the data load, is handed out to its
        // features here (the HUD's buttons set up), not in the camp's first frames.
        if (Game.Instance is { PlacesBuilt: 0 } starting && InLevel_UIEventHandler.InHome)
        {
            var handOut = starting.HandOutInLoad(setUpShare.TimeUp);
            while (handOut.MoveNext())
            {
                PauseFrames++;
                yield return null;
                setUpShare.Restart();
            }
            // What the parts started shows from the camp's first frame, not at the next turn of the once-a-second
            // checks: the pass buttons the passes gate, and the live event's start.
            if (starting.HandedOutInLoad)
            {
                hud.CheckPassButtons();
                VxEventManager.CheckEventStates();
            }
        }
        // The arrival's hand-out, in the camp's first frames, still takes drawings from the batch.
        HudArtAhead.KeepForArrival(hudArt, recordingHud);
        hudArt = null;
        // A trip's place draws what its creatures will harvest first, here under the loading screen (the first camp of
        // a start leaves it to its play: its build is part of the launch).
        if (Game.Instance is { PlacesBuilt: > 0 }) HarvestArtAhead.MakeReady(DrawnObject.GetAllDrawnObjects());
        HarvestMeterAhead.Hide(meterShownOn);
        // An away level makes a reserve of the pieces its harvests bring, a piece at a time within the frame's share,
        // so a harvest in play takes one made here rather than building it in the frame it lands.
        if (board.m_ownerLevel is { IsAHomeArea: false })
        {
            var reserve = ObjectReserve.Make(DrawnObject.GetAllDrawnObjects(), setUpShare.TimeUp);
            while (reserve.MoveNext())
            {
                PauseFrames++;
                yield return null;
                setUpShare.Restart();
            }
        }
        // The HUD's discovery button is shown for one frame under the loading screen, its column laid out and drawn
        // with it, so the place's first discovery only shows it.
        if (HUD_Button_Discovery.ShowAhead())
        {
            PauseFrames++;
            yield return null;
            HUD_Button_Discovery.EndShowAhead();
            setUpShare.Restart();
        }
        // The novice pack's window, a new camp's first automatic popup, is built and filled here, hidden (a millisecond
        // or two), in a frame of its own once the set-up's share is used: its first showing only shows it.
        if (OperationalActivityPopupManager.NoviceWindowAheadDue())
        {
            if (setUpShare.TimeUp()) { PauseFrames++; yield return null; setUpShare.Restart(); }
            OperationalActivityPopupManager.BuildNoviceWindowAhead();
        }
        // The frame's draw lists get their room for the place's first popups and buttons now, not in its first frames.
        if (Engine.IsRunning) Engine.Current.MakeDrawRoomAhead();
        // And the pooled tweens for its first drops and spent objects (two a drop, one a picture of a dying object).
        if (Engine.IsRunning) Tweens.MakePooledAhead(PooledTweensAhead);
        // The place's save runs dry, in a frame of its own once the set-up's share is used: its records, the texts its
        // objects keep and each row's kept texts are made here, so its first save in play fills what exists.
        if (setUpShare.TimeUp()) { PauseFrames++; yield return null; setUpShare.Restart(); }
        session.DryRunSave();
        // The build's and the set-up's garbage goes in a frame of its own, still under the loading screen, so the
        // place's first frame (the arrival allocates several megabytes) starts with a fresh young generation. It is a
        // full collection that compacts and hands the memory it empties back to the system: the load's full
        // collections run in the background and only sweep, so the records the build let go stay as free space in
        // the old generation (about 10 MB) with the regions they emptied, all of it resident through the place's
        // play. About 13-19 ms on a busy machine, against 1-3 for the young generation alone; the place then peaks
        // about 6 MB lower.
        if (CollectsBeforeBuild())
        {
            // It starts a frame of its own unless this one has room for it still.
            if (setUpShare.ElapsedMilliseconds > SliceMilliseconds * 0.4)
            {
                PauseFrames++;
                yield return null;
            }
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            yield return null;
            CollectFrames++;
        }
        StartMarks.Mark("camp: set up");
        // Handed over once it is set up: until then the game waits for the loader.
        Session = session;
        if (board.m_ownerLevel is { } level)
        {
            // The game starts play on arrival; a camp without the game starts it now.
            if (Game.Instance is { } game) game.OnLevelReady(level);
            else if (level.State == LevelStateID.NONE) level.LoadComplete_StartPlaying();
        }
        if (Game.Instance is { } runningGame) runningGame.PlacesBuilt++;
        Ready?.Invoke(session);
    }
}

/// <summary>A frame's share of a long job: spent once its time is up or it has done its count of items.</summary>
public sealed class SliceBudget(double milliseconds, int items)
{
    /// <summary>The share of a frame in a deterministic run that has no count of its own.</summary>
    public const int DeterministicItems = 200;

    private readonly Stopwatch watch = new();
    private int done;

    /// <summary>The milliseconds of the share used so far.</summary>
    public double ElapsedMilliseconds => watch.Elapsed.TotalMilliseconds;

    /// <summary>Starts the frame's share.</summary>
    public void Restart()
    {
        done = 0;
        watch.Restart();
    }

    /// <summary>
    /// True when the share's time is up, counting nothing: for the pauses between a build's longer steps. Never in a
    /// deterministic run, whose slices are set by their counts alone.
    /// </summary>
    public bool TimeUp() => !Engine.IsDeterministic && milliseconds > 0 && watch.Elapsed.TotalMilliseconds >= milliseconds;

    /// <summary>Counts one item done; true when the share is used.</summary>
    public bool Spent()
    {
        done++;
        // A deterministic run's slices hold a set number of items, however fast this machine is.
        bool counted = Engine.IsDeterministic;
        int most = items > 0 ? items : counted ? DeterministicItems : 0;
        if (most > 0 && done >= most) return true;
        return !counted && watch.Elapsed.TotalMilliseconds >= milliseconds;
    }
}

/// <summary>
/// The running camp: drives the late input step (mover, camera, end of frame), saves every 60 s, on pause, on
/// focus loss and at quit (the window closing), and retries a failed save until it is written. A quit whose save
/// cannot be written waits behind a dialog ("Try again" / "Quit without saving"); save notices show in the same kind
/// of dialog, which the back key closes.
/// </summary>
public sealed class CampSession : Component
{
    public const float AutoSaveSeconds = 60f;
    public const float RetrySeconds = 5f;

    /// <summary>How many periodic saves the camps of this process began (for the benchmarks).</summary>
    public static int AutoSaves { get; private set; }

    /// <summary>The reason the periodic save gives.</summary>
    public const string AutoSaveReason = "autosave";

    private const string AutoSavesLine = "[Camp] Autosaves every 60 s; one that is written logs nothing, a failure is logged.";


    public const string TryAgain = "Try again", QuitWithoutSaving = "Quit without saving", Ok = "OK", QuitNow = "Quit";

    public static CampSession? Current { get; private set; }

    /// <summary>
    /// No one is there to answer a dialog (a headless run, a run of a set number of frames): a quit whose save
    /// cannot be written takes the rescue copy, logs it and goes ahead.
    /// </summary>
    public static bool Unattended { get; set; }

    /// <summary>True once the run quit without its last changes written to the store (a rescue copy may hold them).</summary>
    public static bool QuitUnsaved => QuitSaves.QuitUnsaved;

    /// <summary>Where the rescue copy of that quit went; null when none could be written.</summary>
    public static string? RescuePath => QuitSaves.RescuePath;

    public Board Board { get; private set; } = null!;
    public CameraManager Camera { get; private set; } = null!;
    public bool StoreOpen { get; private set; }
    public bool RestoredFromSave { get; private set; }

    /// <summary>How many saves were written, and whether the last one failed (it is then retried).</summary>
    public int SavesWritten { get; private set; }
    public bool LastSaveFailed { get; private set; }

    /// <summary>Raised on each save with its reason and whether it was written.</summary>
    public event Action<string, bool>? Saved;

    /// <summary>The dialog on screen, or null.</summary>
    public SaveDialog? Dialog => dialog is { IsOpen: true } ? dialog : null;

    private enum Showing { None, Notice, SaveFailed, Rescued }

    private SaveDialog? dialog;
    private Showing showing;
    private double nextSaveAt, retryAt = double.PositiveInfinity;
    private bool quitting, quitAllowed, previewOnly;
    private string lastFailure = "";
    private VxSyncManager? watchedStore;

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
        if (storeOpen) EngineLog.Info(AutoSavesLine);
        Application.Quitting += OnQuitting;
        Application.WantsToQuit += OnWantsToQuit;
        Application.PauseChanged += OnPause;
        Application.FocusChanged += OnFocus;
        watchedStore = VxSyncManager.Instance;
        if (watchedStore is not null) watchedStore.OnWriteFailedEvent += OnWriteFailed;
    }

    protected override void OnDestroy()
    {
        Application.Quitting -= OnQuitting;
        Application.WantsToQuit -= OnWantsToQuit;
        Application.PauseChanged -= OnPause;
        Application.FocusChanged -= OnFocus;
        if (watchedStore is not null) watchedStore.OnWriteFailedEvent -= OnWriteFailed;
        CloseDialog();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private void OnWriteFailed(string code, string message) => lastFailure = code + ": " + message;

    private void OnQuitting()
    {
        quitting = true;
        if (Board is { IsDestroyed: false } board) LevelUtils.EndCampVisit(board.m_ownerLevel, board);
        // A quit that asked first has saved already; one that did not (the engine shut down) saves now.
        if (!quitAllowed) SaveNow("quit");
        // What the quit's last saves could not write (this one, or another part's as the game shut down) goes to a
        // rescue copy, and the run ends as quit unsaved.
        QuitSaves.Close();
        CloseDialog();
    }


    // A camp run by the game saves through the game's pause and focus handlers; one started on its own saves here.
    private void OnPause(bool paused) { if (paused && Game.Instance is null) SaveNow("pause"); }
    private void OnFocus(bool focused) { if (!focused && Game.Instance is null) SaveNow("focus lost"); }

    /// <summary>
    /// The quit goes ahead once the camp is written. When it cannot be, the dialog holds the quit back; a second quit
    /// request while it shows quits without saving (rescue copy first). With no one to ask, the rescue copy is
    /// taken at once.
    /// </summary>
    private bool OnWantsToQuit()
    {
        if (quitAllowed || Board is null || Board.IsDestroyed) return true;
        // A camp played read-only (its content did not load whole) is never saved; the player was told at the start.
        if (Board.IsReadOnly) return AllowQuit();
        if (previewOnly) CloseDialog();
        switch (showing)
        {
            case Showing.SaveFailed:
                EngineLog.Warning("[Camp] Asked to quit again while the save could not be written: quitting without saving.");
                TakeRescueCopy();
                return AllowQuit();
            case Showing.Rescued:
                return AllowQuit();
        }
        if (QuitSave()) return AllowQuit();
        if (Unattended)
        {
            TakeRescueCopy();
            return AllowQuit();
        }
        ShowSaveFailed(null);
        return false;
    }

    /// <summary>
    /// The save of the quit. A camp run by the game saves through the game's shutdown (which counts the exit first),
    /// so the place is written once; when that did not write this board the camp saves it itself (a retry after a failure).
    /// </summary>
    private bool QuitSave()
    {
        if (Game.Instance is { } game && !Game.IsShuttingDown)
        {
            int before = SavesWritten;
            game.RunShutdownTasks();
            if (SavesWritten > before && !LastSaveFailed) return true;
        }
        return SaveNow("quit");
    }

    private bool AllowQuit()
    {
        quitAllowed = true;
        return true;
    }

    protected override void Update()
    {
        if (Board is null || quitting) return;
        // The level runs once the game has taken it over (its play starts then); a camp without a game runs at once.
        if (Board.m_ownerLevel is { } level && (Game.Instance is null ? level.State != LevelStateID.NONE : Game.GameState == GameStateID.InLevel && ReferenceEquals(Game.CurrentLevel, level)))
            level.Update(Time.DeltaTime);
        // Energy is the game's to bring back; a camp run without a game brings it itself.
        if (Game.Instance is null) EnergyAppointment.Tick();
        double now = Time.UnscaledSeconds;
        if (Dialog is null)
        {
            showing = Showing.None;
            if (SaveNotices.TakeNext() is { } notice) ShowNotice(notice);
        }
        // The back key answers a notice, as it closes a popup; a failed save needs one of its buttons.
        if (showing == Showing.Notice && Game.AndroidBackButtonOrESCPressed)
        {
            Game.ConsumeBackButtonPress();
            CloseDialog();
        }
        if (now >= retryAt)
        {
            if (SaveNow("retry") && showing == Showing.SaveFailed) QuitAfterSave();
        }
        else if (now >= nextSaveAt && showing != Showing.SaveFailed)
        {
            // A save in the middle of a drag or a merge waits a moment: the objects on their way are not saved.
            if (IsBusy && now < nextSaveAt + 10) return;
            AutoSaves++;
            SaveNow(AutoSaveReason);
        }
    }

    protected override void LateUpdate()
    {
        if (Board is null) return;
        InputManager.RunLateFrame(true);
        ObjectReserve.TopUpDue();
        DrawnObject.MakeComingSaveRecordsReady();
    }

    /// <summary>Something is moving: an object dragged, or an object merging or flying.</summary>
    public static bool IsBusy
    {
        get
        {
            if (MasterObjectMover.Instance.IsDraggingObject) return true;
            // Asked before every autosave: the objects are walked where they are registered, with no list made.
            foreach (var (_, objects) in DrawnObject.DrawnObjectLists)
                foreach (var o in objects)
                    if (o is { IsDestroyed: false, MatchState: MatchStateID.Dying or MatchStateID.BeingCarried or MatchStateID.FlyingToUI }) return true;
            return false;
        }
    }

    /// <summary>
    /// Saves the essential records after a change the camp's board shares (an egg taken off it into storage, the
    /// camp named in the guide, which moves the guide on past the board's merges): in the running home camp with
    /// the camp itself, in its one batch, so a process that ends before the next autosave keeps both or neither (an
    /// egg saved as stored came back on the board as well, a guide saved past a merge the board did not keep stood
    /// waiting for a creature that was not there). Anywhere else, or when the camp cannot be written, the essential
    /// records alone, as before.
    /// </summary>
    public static bool SaveEssentialsWithCamp(string reason)
    {
        if (Current is { } s && s.Board is { IsDestroyed: false, IsReadOnly: false } board && board.m_ownerLevel is not { IsAHomeArea: false }
            && s.SaveNow(reason)) return true;
        return VxSaveLoad.SaveEssentials(false);
    }

    /// <summary>
    /// The place's save run dry (<see cref="VxSaveLoad.DryRun"/>), under its loading screen: the records and kept texts
    /// its first save in play would make are made now, and nothing is saved, written or logged. Left out where
    /// <see cref="SaveNow"/> would not save.
    /// </summary>
    internal void DryRunSave()
    {
        if (Board is null || Board.IsDestroyed || Board.IsReadOnly || !StoreOpen || SaveLoad.SAVE_DISABLED) return;
        if (Board.m_ownerLevel is { IsAHomeArea: false } away)
        {
            if (!away.LoadComplete || !away.Data.Saves || Game.DeleteCurrentLevel || away.State is LevelStateID.Complete or LevelStateID.Defeat) return;
            VxSaveLoad.DryRun(() => away.Save(false));
        }
        else
        {
            var board = Board;
            VxSaveLoad.DryRun(() => CampSave.Save(board));
        }
        // What comes in play from now on gets its record where it comes, not at the first autosave.
        DrawnObject.NoteObjectsComingInPlay(true);
    }

    /// <summary>Saves the camp now; a failed save is reported and tried again in <see cref="RetrySeconds"/>.</summary>
    public bool SaveNow(string reason)
    {
        if (Board is null || Board.IsDestroyed) return false;
        if (Board.IsReadOnly) return false;
        // Every save was deleted this run: there is nothing to write, and a quit must not wait for it.
        if (SaveLoad.SAVE_DISABLED) return true;
        double now = Engine.IsRunning ? Time.UnscaledSeconds : 0;
        nextSaveAt = now + AutoSaveSeconds;
        if (!StoreOpen)
        {
            EngineLog.Error("[Camp] Not saved (" + reason + "): the save store is not open.");
            lastFailure = "the save file could not be opened when the game started";
            LastSaveFailed = true;
            Saved?.Invoke(reason, false);
            return false;
        }
        // A level that has been won or lost starts afresh next time: its board save is deleted on the way out, and
        // writing it again now (an autosave after the end) would bring the finished board back.
        if (Board.m_ownerLevel is { IsAHomeArea: false } ended && (Game.DeleteCurrentLevel || ended.State is LevelStateID.Complete or LevelStateID.Defeat))
        {
            LastSaveFailed = false;
            return true;
        }
        bool ok;
        // A routine autosave (any but the first after a failure) writes no log line, the session's first one included: a
        // steady place makes no garbage for it, and the session's start said that its autosaves go quietly. Failures
        // are always logged, and so is the autosave that writes again after one.
        bool routine = reason == AutoSaveReason && !LastSaveFailed;
        bool wasQuiet = VxSaveLoad.QuietSaveLog;
        VxSaveLoad.QuietSaveLog = routine;
        // An away level saves as a level; the camp through its own record.
        try { ok = Board.m_ownerLevel is { IsAHomeArea: false, LoadComplete: true } away ? away.Save(false) : CampSave.Save(Board); }
        catch (Exception e)
        {
            EngineLog.Exception(e, "camp save");
            lastFailure = e.Message;
            ok = false;
        }
        finally { VxSaveLoad.QuietSaveLog = wasQuiet; }
        LastSaveFailed = !ok;
        if (ok)
        {
            SavesWritten++;
            retryAt = double.PositiveInfinity;
            // A save that found every row as it stood wrote nothing, and says nothing.
            if (VxSaveLoad.LastSaveWrote && !routine)
            {
                EngineLog.Info("[Camp] Saved (" + reason + ").");
            }
        }
        else
        {
            retryAt = now + RetrySeconds;
            if (VxSyncManager.Instance is { IsStopped: true } stopped) lastFailure = stopped.ErrorCode + ": " + stopped.ErrorMessage;
            EngineLog.Error("[Camp] The save (" + reason + ") failed; trying again in " + RetrySeconds + " s.");
        }
        Saved?.Invoke(reason, ok);
        return ok;
    }

    // ------------------------------------------------------------------ dialogs

    private void ShowDialog(Showing kind, string title, string message, params SaveDialog.Choice[] choices)
    {
        showing = kind;
        previewOnly = false;
        if (dialog is { IsOpen: true }) dialog.Set(title, message, choices);
        else dialog = SaveDialog.Show(title, message, choices);
    }

    private void CloseDialog()
    {
        previewOnly = false;
        dialog?.Close();
        dialog = null;
        showing = Showing.None;
    }

    private void ShowNotice(SaveNotice notice) =>
        ShowDialog(Showing.Notice, notice.Title, notice.Message, new SaveDialog.Choice(Ok, CloseDialog));

    private void ShowSaveFailed(string? stillFailing)
    {
        string reason = lastFailure.Length > 0 ? lastFailure : "the save file refused the write";
        string message = (stillFailing ?? "Your camp's latest changes could not be written to its save file.")
            + "\nSave file: " + CampSave.StorePath
            + "\nReason: " + reason
            + "\nThe game keeps trying every " + RetrySeconds + " s. Quitting without saving keeps a rescue copy that is taken in at the next start.";
        EngineLog.Error("[Camp] The camp could not be saved at quit (" + reason + "); waiting for the player to try again or quit without saving.");
        ShowDialog(Showing.SaveFailed, "Your camp could not be saved", message,
            new SaveDialog.Choice(TryAgain, OnTryAgain),
            new SaveDialog.Choice(QuitWithoutSaving, OnQuitWithoutSaving));
    }

    private void OnTryAgain()
    {
        if (SaveNow("try again")) QuitAfterSave();
        else ShowSaveFailed("Still not saved: your camp's latest changes could not be written to its save file.");
    }

    private void QuitAfterSave()
    {
        CloseDialog();
        quitAllowed = true;
        Engine.Current.RequestQuit();
    }

    private void OnQuitWithoutSaving()
    {
        bool rescued = TakeRescueCopy();
        string message = rescued
            ? "A rescue copy of your unsaved changes was written to:\n" + RescuePath + "\nThe game takes it in when it starts next."
            : "No rescue copy could be written: the changes since your last save are lost.\nSave file: " + CampSave.StorePath;
        ShowDialog(Showing.Rescued, rescued ? "Quitting without saving" : "Your changes are lost", message,
            new SaveDialog.Choice(QuitNow, () => { quitAllowed = true; Engine.Current.RequestQuit(); }));
    }

    /// <summary>Writes what the store still holds unwritten to a rescue copy; the quit then ends with <see cref="QuitUnsaved"/>.</summary>
    private static bool TakeRescueCopy() => QuitSaves.TakeRescueCopy();

    /// <summary>Shows the save-failure dialog as a quit whose save failed would, without quitting (a look at it in a window).</summary>
    public void PreviewSaveFailure(string reason)
    {
        lastFailure = reason;
        ShowSaveFailed(null);
        previewOnly = true;
    }
}
