using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Decides when enemies come into a level whose definition names an enemy scenario: normal spawns spread over the
/// level's good time in bursts, and waves on top when the scenario has them. It never makes an enemy itself: it puts a
/// spawn point (a nexus) on the board and lights the HUD's attack forecast; the nexus makes the enemy. How likely an
/// attempt succeeds is the share of the spawners' item level still standing. It sets itself up on the sixth update
/// after the level has loaded, removes itself from a level without a scenario, and its progress goes into the level's save.
/// </summary>
public sealed class EnemyDirector : Component
{
    public const string k_NexusBaseName = "Nexus_Ziviriz";
    public const int k_setupFrames = 6;
    public const float k_rapidSpawnSeconds = 0.3f;
    public const float k_waveFirstGapSeconds = 1f;
    public const float k_waveGapSpread = 1.5f;
    public const string k_notSetUpErrorTitle = "NullEnemyDirector";

    public static EnemyDirector? Instance { get; private set; }

    /// <summary>A record the level restored before its director was made; the director takes it when it wakes.</summary>
    private static SaveData_EnemyDirector? s_pendingRestore;

    public EnemyScenarioDefinition? Scenario;
    public int m_firstFrameCount;
    public bool m_loadedFromSave;
    public EnemyDirectorSpawnStateID m_spawnState = EnemyDirectorSpawnStateID.LeadInToSpawnZone;
    public float m_normalSpawnIntervalSeconds;
    public Timer? m_spawnTimer;
    public Timer m_rapidSpawnTimer = new(k_rapidSpawnSeconds);
    public int m_numToSpawnThisInterval;
    public int m_numSpawnedThisInterval;
    public int m_totalSpawned_Normal;
    public int m_initialSpawnPointItemLevelTotal;
    public OnslaughtStateID m_onslaughtState = OnslaughtStateID.NoOnslaughts;
    public int m_onslaughtWave;
    public RangeF? m_onslaughtTimeRange;
    public Timer? m_onslaughtTimer;
    public Timer? m_onslaughtRapidSpawnTimer;
    public int m_numToSpawnThisOnslaught;
    public int m_numSpawned_thisOnslaught;

    /// <summary>The record restored, held until set-up checks it against the scenario.</summary>
    private SaveData_EnemyDirector? m_restored;

    /// <summary>Raised for every spawn point made (the nexus object).</summary>
    public static event Action<DrawnObject>? NexusCreated;

    public bool SetupComplete => Scenario is not null;

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        Instance = this;
        InstallLevelHooks();
        if (s_pendingRestore is { } pending)
        {
            s_pendingRestore = null;
            InitFromSaveData(pending);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        base.OnDestroy();
    }

    /// <summary>The level's defeat sequence counts and summons enemies through its hooks.</summary>
    private static void InstallLevelHooks()
    {
        LevelHooks.LivingEnemyCount = Enemy.GetNumLivingEnemies;
        LevelHooks.ForceEnemies = n =>
        {
            if (Instance is not { } director) return;
            for (int i = 0; i < n; i++) director.ForceAnEnemy();
        };
    }

    internal static void ResetForTests()
    {
        s_pendingRestore = null;
        Instance = null;
    }

    // ---------------------------------------------------------------- save

    /// <summary>
    /// Puts the director's record into the level's record when the level has a scenario. A director that has not set
    /// itself up yet writes what it restored, or nothing (reported): the level then sets up afresh when it comes back.
    /// </summary>
    public static void WriteInto(SaveData_Level record, bool levelHasScenario)
    {
        record.m_enemyDirector_exists = false;
        record.m_enemyDirector = null;
        if (!levelHasScenario) return;
        var data = Instance?.GetSaveDataObject();
        if (data is null) return;
        record.m_enemyDirector_exists = true;
        record.m_enemyDirector = data;
    }

    /// <summary>The level restores its record: the director takes it now, or when it is made.</summary>
    public static void RestoreFrom(SaveData_Level record)
    {
        var data = record.m_enemyDirector_exists ? record.m_enemyDirector : null;
        if (Instance is { } director) { if (data is not null) director.InitFromSaveData(data); }
        else s_pendingRestore = data;
    }

    public SaveData_EnemyDirector? GetSaveDataObject()
    {
        if (!SetupComplete)
        {
            if (m_restored is not null) return m_restored;
            ErrorReporting.RecordException(k_notSetUpErrorTitle,
                "EnemyDirector is not setup but is queried to be saved; frame count: " + m_firstFrameCount.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        var r = new SaveData_EnemyDirector
        {
            m_spawnState = m_spawnState,
            m_onslaughtState = m_onslaughtState,
            m_normalSpawnIntervalSeconds = m_normalSpawnIntervalSeconds,
            m_numToSpawnThisInterval = m_numToSpawnThisInterval,
            m_totalSpawned_Normal = m_totalSpawned_Normal,
            m_numSpawned_thisOnslaught = m_numSpawned_thisOnslaught,
            m_numSpawnedThisInterval = m_numSpawnedThisInterval,
            m_onslaughtWave = m_onslaughtWave,
            m_numToSpawnThisOnslaught = m_numToSpawnThisOnslaught,
            m_spawnTimer = (m_spawnTimer ?? new Timer(0f)).GetSaveDataObject(),
            m_initialSpawnPointItemLevelTotal = m_initialSpawnPointItemLevelTotal,
        };
        if (Scenario!.HasOnslaughts)
        {
            if (m_onslaughtTimeRange is { } range) r.m_onslaughtTimeRange = new SaveData_RangeF { m_min = range.Min, m_max = range.Max };
            r.m_onslaughtTimer = m_onslaughtTimer?.GetSaveDataObject();
            r.m_onslaughtRapidSpawnTimer = m_onslaughtRapidSpawnTimer?.GetSaveDataObject();
        }
        return r;
    }

    /// <summary>Keeps a saved record; set-up checks it against the scenario and continues from it.</summary>
    public void InitFromSaveData(SaveData_EnemyDirector data)
    {
        m_restored = data;
        m_loadedFromSave = true;
    }

    /// <summary>Why a saved record cannot be continued with this scenario; none when it can.</summary>
    public static string? ProblemWith(SaveData_EnemyDirector r, EnemyScenarioDefinition scenario)
    {
        if (!Enum.IsDefined(r.m_spawnState)) return "its spawn state " + r.m_spawnState;
        if (!Enum.IsDefined(r.m_onslaughtState)) return "its wave state " + r.m_onslaughtState;
        if (TimerProblem(r.m_spawnTimer) is { } spawn) return "its spawn timer (" + spawn + ")";
        if (!float.IsFinite(r.m_normalSpawnIntervalSeconds) || r.m_normalSpawnIntervalSeconds < 0) return "its spawn interval";
        if (r.m_numToSpawnThisInterval < 0 || r.m_numSpawnedThisInterval < 0 || r.m_numSpawnedThisInterval > Math.Max(1, r.m_numToSpawnThisInterval))
            return "its burst counts";
        if (r.m_totalSpawned_Normal < 0 || r.m_totalSpawned_Normal > Math.Max(0, scenario.TotalEnemiesAllowed)) return "its spawn total";
        if (r.m_initialSpawnPointItemLevelTotal < 0) return "its spawner total";
        if (!scenario.HasOnslaughts) return r.m_onslaughtState == OnslaughtStateID.NoOnslaughts ? null : "waves in a scenario without waves";
        if (r.m_onslaughtState == OnslaughtStateID.NoOnslaughts) return "no waves in a scenario with waves";
        if (r.m_onslaughtTimeRange is not { } range || !float.IsFinite(range.m_min) || !float.IsFinite(range.m_max) || range.m_min < 0 || range.m_max < range.m_min)
            return "its wave pause range";
        if (TimerProblem(r.m_onslaughtTimer) is { } pause) return "its wave timer (" + pause + ")";
        if (TimerProblem(r.m_onslaughtRapidSpawnTimer) is { } gap) return "its wave gap timer (" + gap + ")";
        if (r.m_onslaughtWave < 1 || r.m_numToSpawnThisOnslaught < 0 || r.m_numSpawned_thisOnslaught < 0
            || r.m_numSpawned_thisOnslaught > Math.Max(1, r.m_numToSpawnThisOnslaught))
            return "its wave counts";
        return null;
    }

    private static string? TimerProblem(SaveData_Timer? t)
    {
        if (t is null) return "missing";
        if (!float.IsFinite(t.m_timeLeft) || !float.IsFinite(t.m_originalTime) || t.m_originalTime < 0 || t.m_timeLeft > t.m_originalTime + 0.001f)
            return "time left " + t.m_timeLeft.ToString(CultureInfo.InvariantCulture) + " of " + t.m_originalTime.ToString(CultureInfo.InvariantCulture);
        if (t.m_exists_timeRange && (!float.IsFinite(t.m_timeRange.m_min) || !float.IsFinite(t.m_timeRange.m_max) || t.m_timeRange.m_max < t.m_timeRange.m_min))
            return "its range";
        return null;
    }

    private void ContinueFrom(SaveData_EnemyDirector r)
    {
        m_spawnState = r.m_spawnState;
        m_onslaughtState = r.m_onslaughtState;
        m_normalSpawnIntervalSeconds = r.m_normalSpawnIntervalSeconds;
        m_numToSpawnThisInterval = r.m_numToSpawnThisInterval;
        m_totalSpawned_Normal = r.m_totalSpawned_Normal;
        m_numSpawned_thisOnslaught = r.m_numSpawned_thisOnslaught;
        m_numSpawnedThisInterval = r.m_numSpawnedThisInterval;
        m_onslaughtWave = r.m_onslaughtWave;
        m_numToSpawnThisOnslaught = r.m_numToSpawnThisOnslaught;
        m_initialSpawnPointItemLevelTotal = r.m_initialSpawnPointItemLevelTotal;
        m_spawnTimer = new Timer(r.m_spawnTimer!);
        if (r.m_onslaughtTimeRange is { } range) m_onslaughtTimeRange = new RangeF(range.m_min, range.m_max);
        if (r.m_onslaughtTimer is { } pause) m_onslaughtTimer = new Timer(pause);
        if (r.m_onslaughtRapidSpawnTimer is { } gap) m_onslaughtRapidSpawnTimer = new Timer(gap);
    }

    // ---------------------------------------------------------------- per frame

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Counts one more frame since the load and tells whether more than five have been counted.</summary>
    public bool FirstFramesPassed() => ++m_firstFrameCount >= k_setupFrames;

    /// <summary>One update of the director.</summary>
    public void Step(float dt)
    {
        if (!SetupComplete)
        {
            TrySetup();
            return;
        }
        // Its clocks run from the start of play: not while the place is still being set up behind the loading screen.
        if (Game.IsSimulationPaused || DEBUG.EnemiesOff || DrawnObject.CurrentLevel is not { } level || level.State is LevelStateID.NONE or LevelStateID.Complete) return;
        UpdateNormalSpawns(dt);
        if (Scenario!.HasOnslaughts) UpdateOnslaughts(dt);
    }

    private void TrySetup()
    {
        if (DrawnObject.CurrentLevel is not { LoadComplete: true } level) return;
        if (!FirstFramesPassed()) return;
        Scenario = level.Data.EnemyScenario;
        if (Scenario is null)
        {
            SceneNode.Destroy(this);
            Enabled = false;
            return;
        }
        if (m_loadedFromSave && m_restored is { } restored)
        {
            m_restored = null;
            if (ProblemWith(restored, Scenario) is not { } problem)
            {
                ContinueFrom(restored);
                return;
            }
            GuiManager.ErrorMessage("The saved enemy director of " + level.ID + " cannot go on (" + problem + "); its enemies start afresh.");
            m_loadedFromSave = false;
        }
        SetUpFresh(level.Data.TimeTarget_Good);
    }

    /// <summary>Rolls a new plan of spawns for a level's good time target in seconds.</summary>
    public void SetUpFresh(float goodTime)
    {
        var s = Scenario!;
        m_initialSpawnPointItemLevelTotal = GetSpawnPointItemLevelTotalLeft();
        m_spawnState = EnemyDirectorSpawnStateID.LeadInToSpawnZone;
        m_totalSpawned_Normal = m_numSpawnedThisInterval = m_numToSpawnThisInterval = 0;
        m_onslaughtState = OnslaughtStateID.NoOnslaughts;
        m_onslaughtWave = 0;
        if (s.HasOnslaughts)
        {
            m_onslaughtRapidSpawnTimer = new Timer(k_waveFirstGapSeconds);
            var between = s.Onslaught_BetweenWaveTimeRange ?? new RangeF(0f, 0f);
            m_onslaughtTimeRange = new RangeF(MathF.Max(0f, between.Min * goodTime), MathF.Max(0f, between.Max * goodTime));
            m_onslaughtTimer = new Timer(m_onslaughtTimeRange);
            PrepareNextOnslaught();
        }
        m_normalSpawnIntervalSeconds = SpawnInterval(s, goodTime);
        m_spawnTimer = new Timer(m_normalSpawnIntervalSeconds);
        // A scenario without normal spawns is finished with them from the start.
        if (s.TotalEnemiesAllowed <= 0) m_spawnState = EnemyDirectorSpawnStateID.FinishedNormalSpawns;
    }

    /// <summary>
    /// The span of the good time over which normal spawns are spread, divided by the number of bursts they need
    /// (total / midpoint of the burst size). Never negative; a burst size of 0 counts as one attempt, and a scenario
    /// without normal spawns has no interval.
    /// </summary>
    public static float SpawnInterval(EnemyScenarioDefinition s, float goodTime)
    {
        if (s.TotalEnemiesAllowed <= 0) return 0f;
        var span = s.SpawnTimerRange ?? new RangeF(0f, 0f);
        float mid = s.SpawnAtOnceRange is { } once ? (once.Min + once.Max) / 2f : 1f;
        if (mid <= 0f) mid = 1f;
        float interval = (goodTime * span.Max - goodTime * span.Min) / (s.TotalEnemiesAllowed / mid);
        return float.IsFinite(interval) ? MathF.Max(0f, interval) : 0f;
    }

    // ---------------------------------------------------------------- normal spawns

    private void UpdateNormalSpawns(float dt)
    {
        var timer = m_spawnTimer ??= new Timer(m_normalSpawnIntervalSeconds);
        timer.Update(dt);
        switch (m_spawnState)
        {
            case EnemyDirectorSpawnStateID.LeadInToSpawnZone:
                if (!timer.Done) return;
                PrepareNextSpawnInterval();
                m_spawnState = EnemyDirectorSpawnStateID.InSpawnZone;
                break;
            case EnemyDirectorSpawnStateID.InSpawnZone:
                if (timer.Going) return;
                m_rapidSpawnTimer.Update(dt);
                if (m_rapidSpawnTimer.Going) return;
                if (Enemy.GetNumLivingEnemies() > Scenario!.MaxConcurrentEnemies) PrepareNextSpawnInterval();
                if (TrySpawnAnEnemy()) m_totalSpawned_Normal++;
                m_numSpawnedThisInterval++;
                m_rapidSpawnTimer.Set(k_rapidSpawnSeconds);
                if (m_totalSpawned_Normal >= Scenario.TotalEnemiesAllowed) m_spawnState = EnemyDirectorSpawnStateID.FinishedNormalSpawns;
                else if (m_numSpawnedThisInterval >= m_numToSpawnThisInterval) PrepareNextSpawnInterval();
                break;
            case EnemyDirectorSpawnStateID.FinishedNormalSpawns: break;
            default: GuiManager.ErrorMessage("Hey dude. You aren't handling a state in the EnemeyDirector Update: " + m_spawnState); break;
        }
    }

    /// <summary>Restarts the interval and draws the next burst, never more than the normal spawns still allowed.</summary>
    public void PrepareNextSpawnInterval()
    {
        m_spawnTimer?.Set(m_normalSpawnIntervalSeconds);
        m_numSpawnedThisInterval = 0;
        var once = Scenario!.SpawnAtOnceRange ?? new RangeI(1, 1);
        int n = Globals.RandomInt(Math.Min(once.Min, once.Max), Math.Max(once.Min, once.Max));
        m_numToSpawnThisInterval = Math.Min(n, Math.Max(0, Scenario.TotalEnemiesAllowed - m_totalSpawned_Normal));
    }

    // ---------------------------------------------------------------- waves

    private void UpdateOnslaughts(float dt)
    {
        m_onslaughtTimer?.Update(dt);
        switch (m_onslaughtState)
        {
            case OnslaughtStateID.NoOnslaughts: break;
            case OnslaughtStateID.BetweenWaves:
                if (m_onslaughtTimer is not { Going: true }) m_onslaughtState = OnslaughtStateID.Wave;
                break;
            case OnslaughtStateID.Wave:
                if (m_numToSpawnThisOnslaught <= 0) { PrepareNextOnslaught(); break; }   // a wave of no attempts is over at once
                var gap = m_onslaughtRapidSpawnTimer ??= new Timer(0f);
                gap.Update(dt);
                if (gap.Going) return;
                TrySpawnAnEnemy();
                m_numSpawned_thisOnslaught++;
                gap.Reset();
                if (m_numSpawned_thisOnslaught >= m_numToSpawnThisOnslaught) PrepareNextOnslaught();
                break;
            default: GuiManager.ErrorMessage("Hey bro. You aren't handling a state in the EnemeyDirector Update: " + m_onslaughtState); break;
        }
    }

    public void PrepareNextOnslaught()
    {
        var s = Scenario!;
        m_numSpawned_thisOnslaught = 0;
        m_onslaughtWave++;
        m_onslaughtState = OnslaughtStateID.BetweenWaves;
        var pause = m_onslaughtTimeRange ?? new RangeF(0f, 0f);
        (m_onslaughtTimer ??= new Timer(pause)).Set(pause);
        m_onslaughtTimer.m_timeRange = pause;
        var numRange = s.Onslaught_NumEnemiesRange ?? new RangeI(0, 0);
        int n = Globals.RandomInt(Math.Min(numRange.Min, numRange.Max), Math.Max(numRange.Min, numRange.Max));
        m_numToSpawnThisOnslaught = s.WaveEnemies(n, m_onslaughtWave);
        float d = s.Onslaught_WaveDurationTimeRange?.Random ?? 0f;
        float gap = 0f;
        if (m_numToSpawnThisOnslaught > 0)
        {
            float even = d / m_numToSpawnThisOnslaught;
            gap = Globals.Random(MathF.Max(0f, even - k_waveGapSpread), even + k_waveGapSpread);
            if (!float.IsFinite(gap) || gap < 0f) gap = 0f;
        }
        (m_onslaughtRapidSpawnTimer ??= new Timer(gap)).Set(gap);
        m_onslaughtRapidSpawnTimer.m_timeRange = null;
    }

    /// <summary>Makes the next wave start on the next update.</summary>
    public void ForceNextOnslaught() => m_onslaughtTimer?.TimeTravelTo(0f);

    public void Cheat_SpawnNextEnemy()
    {
        m_spawnTimer?.TimeTravelTo(0f);
        if (m_spawnState == EnemyDirectorSpawnStateID.FinishedNormalSpawns)
        {
            EngineLog.Info("Finished all " + (Scenario?.TotalEnemiesAllowed ?? 0).ToString(CultureInfo.InvariantCulture) + "enemy spawns. Forcing an enemy.");
            SpawnAnEnemy();
        }
        else if (m_spawnState == EnemyDirectorSpawnStateID.LeadInToSpawnZone) m_spawnState = EnemyDirectorSpawnStateID.InSpawnZone;
    }

    // ---------------------------------------------------------------- spawning

    /// <summary>One attempt: spawns with the spawn chance.</summary>
    public bool TrySpawnAnEnemy()
    {
        if (!SpawnChanceSucceeds()) return false;
        return SpawnAnEnemy() is not null;
    }

    /// <summary>Spawns one enemy now, without chance and without touching any count.</summary>
    public DrawnObject? ForceAnEnemy() => SpawnAnEnemy();

    public bool SpawnChanceSucceeds() => Globals.Chance(GetSpawnChanceModulator());

    public float GetSpawnChanceModulator()
    {
        int left = GetSpawnPointItemLevelTotalLeft();
        if (m_initialSpawnPointItemLevelTotal <= 0 || left <= 0) return 0f;
        return (float)left / m_initialSpawnPointItemLevelTotal;
    }

    public static int GetSpawnPointItemLevelTotalLeft()
    {
        int total = 0;
        if (DrawnObject.CategoryObjects.TryGetValue(CategoryID.ZivirizSpawner, out var spawners))
            foreach (var s in spawners)
                if (!s.IsDestroyed && !s.Killed) total += s.Definition?.ItemLevel ?? 0;
        return total;
    }

    private static Vector2? SpawnPosition()
    {
        if (DrawnObject.CategoryObjects.TryGetValue(CategoryID.ZivirizSpawner, out var spawners))
        {
            var standing = new List<DrawnObject>();
            foreach (var s in spawners) if (!s.IsDestroyed && !s.Killed) standing.Add(s);
            if (Globals.RandomElement(standing) is { m_metaCell: { HasCell: true } meta }) return meta.Center;
        }
        if (DrawnObject.CurrentBoard is not { } board) return null;
        var ring = board.OutterRingDeadCells.Count > 0 ? board.OutterRingDeadCells : board.OutterRingCells;
        return Globals.RandomElement(ring)?.Center;
    }

    private DrawnObject? SpawnAnEnemy()
    {
        if (SpawnPosition() is not { } at) return null;
        var levels = Scenario?.EnemyLevelsRange ?? new RangeI(1, 1);
        int level = Globals.RandomInt(Math.Min(levels.Min, levels.Max), Math.Max(levels.Min, levels.Max));
        string name = k_NexusBaseName + level.ToString(CultureInfo.InvariantCulture) + "_Root";
        var nexus = DrawnObject.Create(name, null, -0.5f);
        if (nexus is null)
        {
            GuiManager.ErrorMessage("Could not create the enemy spawn point " + name);
            return null;
        }
        nexus.SetRootPosition(at);
        nexus.MainInitialization();
        Component_Vitr_AttackForecast.StartCountDown();
        NexusCreated?.Invoke(nexus);
        return nexus;
    }
}

/// <summary>
/// A spawn point on the board: a few seconds after it appears it makes its enemy, once (also across a save and a
/// restore), and then stays where it is.
/// </summary>
public sealed class EnemySpawnNexus : Component
{
    public static readonly RangeF k_spawnDelayRange = new(2f, 4f);

    public string? m_enemyBlueprintName;
    public DrawnObject? m_owner;
    public Timer m_spawnDelay = new(k_spawnDelayRange);
    public bool m_spawned;

    /// <summary>Raised for every enemy a spawn point makes.</summary>
    public static event Action<Enemy>? EnemySpawned;

    /// <summary>The creation hook of a spawn-point kind: the object learns the enemy it makes.</summary>
    public static void InitOn(DrawnObject spawnPoint, string enemyBlueprint)
    {
        var nexus = spawnPoint.Node.GetComponent<EnemySpawnNexus>() ?? spawnPoint.Node.AddComponent<EnemySpawnNexus>();
        nexus.InitZivirizType_NoPositionChange(enemyBlueprint);
    }

    public void InitZivirizType_NoPositionChange(string enemyBlueprintToSpawn)
    {
        m_enemyBlueprintName = enemyBlueprintToSpawn;
        m_owner = GetComponent<DrawnObject>();
        if (DrawnObject.CurrentLevel is { IsAHomeArea: false, Data.IsNewBackTrack: true } level)
        {
            if (m_owner is { m_zone: 0 } owner) owner.m_zone = level.CurrentZone;
            DrawnObject.SetZivirizNexusZone(enemyBlueprintToSpawn);
        }
        // A spawn point coming up worries the advisor.
        VxRezeHud.SetExpression(VxRezeHud.Expression.Worried, 1f);
    }

    public static bool IsNexusKind(string? blueprintName) => blueprintName?.StartsWith(EnemyDirector.k_NexusBaseName, StringComparison.Ordinal) ?? false;

    /// <summary>A restored spawn point takes its record; one saved without it is taken off the board.</summary>
    public static void RestoreOn(DrawnObject spawnPoint, SaveData_EnemyNexus? data)
    {
        var nexus = spawnPoint.Node.GetComponent<EnemySpawnNexus>() ?? spawnPoint.Node.AddComponent<EnemySpawnNexus>();
        if (data is null)
        {
            GuiManager.ErrorMessage("A spawn point was saved without its nexus record and is removed: " + spawnPoint.BlueprintName);
            nexus.m_removeOnUpdate = true;
            return;
        }
        nexus.InitFromSaveData(data);
    }

    /// <summary>Set for a spawn point restored without its record: it leaves the board on its first update.</summary>
    public bool m_removeOnUpdate;

    public SaveData_EnemyNexus GetSaveDataObject() => new() { m_enemyBlueprintName = m_enemyBlueprintName, m_spawned = m_spawned };

    public void InitFromSaveData(SaveData_EnemyNexus data)
    {
        if (!string.IsNullOrEmpty(data.m_enemyBlueprintName)) m_enemyBlueprintName = data.m_enemyBlueprintName;
        m_spawned = data.m_spawned;
    }

    protected override void Update()
    {
        if (m_removeOnUpdate)
        {
            m_removeOnUpdate = false;
            m_spawned = true;
            (m_owner ?? GetComponent<DrawnObject>())?.DestroyDrawnObject(DeathReasonID.Error);
            return;
        }
        if (m_spawned || Game.IsSimulationPaused) return;
        Step(Time.DeltaTime);
    }

    public void Step(float dt)
    {
        if (m_spawned) return;
        m_spawnDelay.Update(dt);
        if (m_spawnDelay.Going) return;
        m_spawned = true;
        SpawnEnemy();
    }

    private void SpawnEnemy()
    {
        m_owner ??= GetComponent<DrawnObject>();
        if (m_owner is null || DrawnObject.Create(m_enemyBlueprintName, null, -0.5f) is not Enemy enemy)
        {
            GuiManager.ErrorMessage("The spawn point could not create its enemy: " + m_enemyBlueprintName);
            return;
        }
        var at = m_owner.m_root?.Position ?? m_owner.Node.Position;
        enemy.SetRootPosition(at);
        enemy.MainInitialization();
        enemy.SpawnInit();
        int itemLevel = enemy.Definition?.ItemLevel ?? 1;
        AudioManager.PlayAt(SoundBundleId.SFX_Bundle_EnemyAppear, SoundBundleMode.BasedOnItemLevel, m_owner.m_root, at.X, at.Y, 0, itemLevel);
        if (Globals.Chance(0.25f)) AudioManager.PlayAt(SoundBundleId.SFX_Bundle_EnemyLaugh, SoundBundleMode.Random, m_owner.m_root, at.X, at.Y, 0, 0);
        ObjectAnim.PlayNewEnemyAppear(enemy);
        EnemySpawned?.Invoke(enemy);
    }
}
