using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>One row of the floating-seed table: wave timing, flakes per wave and rewards at home for a band of player levels.</summary>
public sealed class FloatingSeedData
{
    public RangeI? levelRange;
    public RangeF? floatingSeedWaveTime;
    public RangeI? FloatingSeedCount;
    public string[] FloatingSeedReward = Array.Empty<string>();

    /// <summary>The player level is in the row's band: lower end included, upper end not (so "5" alone never matches).</summary>
    public bool Covers(int playerLevel) => levelRange is { } r && r.Contains(playerLevel);
}

/// <summary>The floating-seed table, read once in the data load.</summary>
public static class FloatingSeedManager
{
    public const string k_DataResourceFileName = "_Data_FloatingSeed";
    public enum _Data_FloatingSeed { LevelRange = 0, WindLootTime = 1, WindLootCount = 2, WindLootReward = 3 }

    public static readonly List<FloatingSeedData> FloatingSeedDatas = new();

    /// <summary>The player's level (replaceable in tests).</summary>
    public static Func<int> PlayerLevel = () => LevelDataManager.MyCurrentLV;

    public static void LoadFloatingSeedData()
    {
        if (BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName) is { } sheet) LoadFloatingSeedData(sheet);
    }

    public static void LoadFloatingSeedData(ExcelTextDataObject sheet)
    {
        FloatingSeedDatas.Clear();
        foreach (var row in sheet.Rows)
        {
            if (!row.HasValue((int)_Data_FloatingSeed.LevelRange)) continue;
            FloatingSeedDatas.Add(new FloatingSeedData
            {
                levelRange = row[(int)_Data_FloatingSeed.LevelRange]?.RangeI,
                floatingSeedWaveTime = row[(int)_Data_FloatingSeed.WindLootTime]?.RangeF,
                FloatingSeedCount = row[(int)_Data_FloatingSeed.WindLootCount]?.RangeI,
                FloatingSeedReward = row[(int)_Data_FloatingSeed.WindLootReward]?.StringArray ?? Array.Empty<string>(),
            });
        }
    }

    /// <summary>The first row covering the player's level, or an empty record.</summary>
    public static FloatingSeedData GetCurrentLevelRange()
    {
        int level = PlayerLevel();
        foreach (var row in FloatingSeedDatas) if (row.Covers(level)) return row;
        return new FloatingSeedData();
    }
}

/// <summary>
/// The wave scheduler of one level: flakes drift in from the left in waves. Away from home its timing comes from the
/// level's row; at home from the floating-seed row of the player's level, once fog area C is gone.
/// </summary>
public sealed class WindLoot
{
    public static RangeF s_campAllAsleepWaveTimerRange = new(6, 120);

    public readonly List<LootTable> m_loot = new();

    /// <summary>The loot tables the level row names, in order; looked up (or made) once the loot tables are read.</summary>
    public readonly List<string> m_lootNames = new();

    /// <summary>Fills <see cref="m_loot"/> from the row's names once the loot tables are there (the level table may be read first).</summary>
    public void ResolveLoot()
    {
        if (m_loot.Count == m_lootNames.Count || LootTable.LootTables.Count == 0) return;
        m_loot.Clear();
        foreach (var name in m_lootNames)
            if (LootTable.GetLoot_CreateIfNecessary(name) is { } table) m_loot.Add(table);
    }
    /// <summary>This level's flake speed (each level row has its own).</summary>
    public RangeF m_speed_Range = new(0.6f, 1f);
    public RangeF m_secondDelayBetweenSpawns_Range = new(1, 2);
    public RangeI m_countPerWave_Range = new(1, 1);
    public RangeF m_secondDelayBetweenWaves_Range = new(30, 60);
    public int m_spawnsLeftThisWave;
    public Timer? m_spawnTimer, m_waveTimer;
    public bool m_inWaveDelay;

    /// <summary>The speed range of the level whose flakes drift now.</summary>
    public static RangeF CurrentSpeedRange = new(0.6f, 1f);

    /// <summary>Whether this wind blows in the home camp (replaceable in tests).</summary>
    public Func<bool> AtHome = () => DrawnObject.InHomeArea;

    /// <summary>Makes a flake from a dropped blueprint (replaceable in tests).</summary>
    public static Func<string, DrawnObject?> SpawnFlake = DefaultSpawnFlake;

    internal static DrawnObject? DefaultSpawnFlake(string name) => DrawnObject.Create(name);

    /// <summary>The wind of a level row, or none when its loot column is empty.</summary>
    public static WindLoot? FromLevelRow(ExcelRowData row)
    {
        if (!row.HasValue((int)_Data_Levels.Wind_Loot)) return null;
        var w = new WindLoot();
        foreach (var name in row[(int)_Data_Levels.Wind_Loot]?.StringArray ?? Array.Empty<string>())
            if (name.Length > 0) w.m_lootNames.Add(name);
        w.ResolveLoot();
        if (row[(int)_Data_Levels.Wind_Loot_Speed_Range]?.RangeF is { } speed) w.m_speed_Range = speed;
        if (row[(int)_Data_Levels.Wind_Loot_Spawn_Delay_Range_Seconds]?.RangeF is { } spawn) w.m_secondDelayBetweenSpawns_Range = spawn;
        if (row[(int)_Data_Levels.Wind_Loot_Count_per_Wave_Range]?.RangeI is { } count) w.m_countPerWave_Range = count;
        if (row[(int)_Data_Levels.Wind_Loot_Wave_Delay_Range_Seconds]?.RangeF is { } waves) w.m_secondDelayBetweenWaves_Range = waves;
        return w;
    }

    /// <summary>No fog area of group C left on the board.</summary>
    public static bool IsUnLockHomeSnow =>
        Board.Exists && Board.Instance?.FogMap is { } map ? !map.FogAreas.ContainsKey(FogGroupID.C) : true;

    /// <summary>
    /// Whether the video snowflake may come to the home camp: once fog area C is gone, and never while the opening guide
    /// still leads the player through the camp (it would lie over what the guide's finger points at).
    /// </summary>
    public static bool HomeWindBlows => IsUnLockHomeSnow && GuideManager.Instance.IsForceStepComplete;

    /// <summary>
    /// Whether a press on a drifting flake takes the flake: not while the opening guide leads the player through the
    /// camp, when a flake blown over the finger's object would take the press or drag the step waits for.
    /// </summary>
    public static bool FlakesTakePresses => !Game.InAHomeArea || GuideManager.Instance.IsForceStepComplete;

    public void InitForNewLevel()
    {
        ResolveLoot();
        CurrentSpeedRange = m_speed_Range;
        ResetSpawnCountForNewWave();
        var waves = AtHome() ? FloatingSeedManager.GetCurrentLevelRange().floatingSeedWaveTime ?? m_secondDelayBetweenWaves_Range : m_secondDelayBetweenWaves_Range;
        m_waveTimer = new Timer(waves);
        m_spawnTimer = new Timer(m_secondDelayBetweenSpawns_Range);
        // One video snowflake of each kind a visit.
        VxPlayer.isSnowFlakeCreate = false;
        VxPlayer.IsSecretSnowFlakeCreate = false;
    }

    public void ResetSpawnCountForNewWave()
    {
        if (!AtHome()) m_spawnsLeftThisWave = m_countPerWave_Range.Random;
        else if (IsUnLockHomeSnow && FloatingSeedManager.GetCurrentLevelRange().FloatingSeedCount is { } count) m_spawnsLeftThisWave = count.Random;
    }

    public void Update() => Update(Time.DeltaTime);

    public void Update(float dt)
    {
        if (DrawnObject.SimulationPaused || m_spawnTimer is null || m_waveTimer is null) return;
        UpdateWaves(dt);
        bool home = AtHome();
        if (home && HomeWindBlows) ResetRVSnowFlake();
        if (Game.InAnEventArea && (int)GuideManager.Instance.CurrentGuideStep > 21) RefreshRVSnowFlakeInSecret();
    }

    private void UpdateWaves(float dt)
    {
        if (m_inWaveDelay)
        {
            m_waveTimer!.Update(dt);
            if (m_waveTimer.m_timeLeft > 0) return;
            m_inWaveDelay = false;
            ResetSpawnCountForNewWave();
            return;
        }
        if (m_spawnTimer!.m_timeLeft > 0) m_spawnTimer.Update(dt);
        if (m_spawnTimer.m_timeLeft > 0) return;
        bool home = AtHome();
        if (home ? IsUnLockHomeSnow : (int)GuideManager.Instance.CurrentGuideStep > 20) SpawnAWindLootItem();
    }

    // ------------------------------------------------------------------ the video snowflake

    /// <summary>Makes the flying video snowflake (tests replace it).</summary>
    public static Func<DrawnObject?> CreateSnowFlake = DefaultCreateSnowFlake;

    private static DrawnObject? DefaultCreateSnowFlake() =>
        MatchObjectDefinition.Definitions.ContainsKey(VideoSnowFlakeManager.k_videoSnowFlake) ? DrawnObject.Create(VideoSnowFlakeManager.k_videoSnowFlake) : null;

    internal static void ResetSnowFlakeForTests() => CreateSnowFlake = DefaultCreateSnowFlake;

    /// <summary>
    /// The home camp's video snowflake, one at a time: once a rewarded video can be shown and the clock is trusted, it
    /// comes when the wait (after a miss) or the refresh time (after a claim) has passed; a new day starts its day over.
    /// </summary>
    public static void ResetRVSnowFlake()
    {
        if (!VxAds.CanShowRewardedVideo() || !ClockTrust.IsTrusted()) return;
        long now = VxPlayer.NowFileTime;
        if (VxPlayer.RVSnowFlakeRefreshTime == 0 || VxPlayer.RVSnowFlakeWaitTime == 0)
        {
            VxPlayer.RVSnowFlakeRefreshTime = VxPlayer.RVSnowFlakeWaitTime = now;
            return;
        }
        if (!VxPlayer.IsMorningDay(MorningRefreshType.VideoSnowFlake)) VxPlayer.IsNextDay();
        SetHalfWayPay(NeedHalfWayType.VideoSnowFlake);
        long deadline = VxPlayer.IsRvSnowFlakeClaim ? VxPlayer.RVSnowFlakeRefreshTime : VxPlayer.RVSnowFlakeWaitTime;
        if (now < deadline) return;
        if (!VxPlayer.isSnowFlakeCreate)
        {
            CreateSnowFlake();
            VxPlayer.isSnowFlakeCreate = true;
        }
        if (VxPlayer.IsMorningDay(MorningRefreshType.VideoSnowFlake) && deadline != 0) VxPlayer.ResetVideoSnowFlake();
    }

    /// <summary>The event areas' video snowflake: as at home, without the daily check, on boards of 50 living cells or more.</summary>
    public static void RefreshRVSnowFlakeInSecret()
    {
        if (!VxAds.CanShowRewardedVideo() || !ClockTrust.IsTrusted()) return;
        if (DrawnObject.CurrentBoard is not { LivingCells.Count: >= 50 }) return;
        long now = VxPlayer.NowFileTime;
        if (VxPlayer.SecretRVRefreshTime == 0 || VxPlayer.SecretRVWaitTime == 0)
        {
            VxPlayer.SecretRVRefreshTime = VxPlayer.SecretRVWaitTime = now;
            return;
        }
        SetHalfWayPay(NeedHalfWayType.VideoSnowFlakeSecret);
        long deadline = VxPlayer.IsSecretRvSnowFlakeClaim ? VxPlayer.SecretRVRefreshTime : VxPlayer.SecretRVWaitTime;
        if (now < deadline) return;
        if (!VxPlayer.IsSecretSnowFlakeCreate)
        {
            CreateSnowFlake();
            VxPlayer.IsSecretSnowFlakeCreate = true;
        }
        if (VxPlayer.IsMorningDay(MorningRefreshType.VideoSnowFlakeSecret) && deadline != 0) VxPlayer.ResetVideoSnowFlakeSecret();
    }

    /// <summary>
    /// A change of paying state starts the day's snowflake counts over: the first payment, and a player whose state
    /// flipped (paid to unpaid or back) since the counts began.
    /// </summary>
    public static void SetHalfWayPay(NeedHalfWayType type)
    {
        int i = (int)type;
        var paid = InnerMetrics.HalfWayPay;
        var charge = InnerMetrics.HalfWayPay_Charge;
        while (paid.Count <= i) paid.Add(false);
        while (charge.Count <= i) charge.Add((int)DeadBeatState.Unchanged);
        bool secret = type == NeedHalfWayType.VideoSnowFlakeSecret;
        void ZeroCounts()
        {
            if (secret) VxPlayer.SecretRVSnowFlakeCount = VxPlayer.SecretRVSnowFlakeUnclaimedCount = 0;
            else VxPlayer.RVSnowFlakeCount = VxPlayer.RVSnowFlakeUnclaimedCount = 0;
        }
        if (!paid[i] && VxPlayer.IsPayUser())
        {
            ZeroCounts();
            paid[i] = true;
        }
        if (charge[i] == (int)DeadBeatState.UnpaidToPaidOldUser && VxPlayer.IsUnpaidUser)
        {
            ZeroCounts();
            charge[i] = (int)DeadBeatState.Unchanged;
        }
        if (charge[i] == (int)DeadBeatState.PaidToUnpaid && !VxPlayer.IsUnpaidUser)
        {
            ZeroCounts();
            charge[i] = (int)DeadBeatState.Unchanged;
        }
    }

    private void SpawnAWindLootItem()
    {
        if (m_spawnsLeftThisWave <= 0)
        {
            m_inWaveDelay = true;
            m_waveTimer!.Reset();
            return;
        }
        DecrementSpawnCount();
        if (m_loot.Count == 0) return;
        var table = m_loot[Globals.RandomInt(0, m_loot.Count - 1)];
        if (table.DropBlueprint(true) is { Length: > 0 } name) SpawnFlake(name);
    }

    /// <summary>One flake of the wave is on its way: the next one gets a new delay, or after the last the wave delay begins.</summary>
    public void DecrementSpawnCount()
    {
        m_spawnsLeftThisWave--;
        if (m_spawnsLeftThisWave > 0)
        {
            m_spawnTimer!.Reset();
            return;
        }
        m_inWaveDelay = true;
        m_waveTimer!.Reset();
        m_spawnTimer!.Reset();
        CheckForCampSnoozeTime();
    }

    /// <summary>A wave delay that begins at home while every creature sleeps is a draw of the snooze range instead.</summary>
    public void CheckForCampSnoozeTime()
    {
        if (AtHome() && Monster.AllMonstersAlseep && m_waveTimer is { } t) t.m_timeLeft = s_campAllAsleepWaveTimerRange.Random;
    }

    /// <summary>All camp creatures sleep: a wave delay in progress is cut short to a draw of the snooze range.</summary>
    public void AllCampMonstersAsleep()
    {
        float snooze = s_campAllAsleepWaveTimerRange.Random;
        if (m_inWaveDelay && m_waveTimer is { } t && snooze < t.m_timeLeft) t.m_timeLeft = snooze;
    }

#if DEBUG
    public void Debug_ReduceWaveTime(int time) => m_waveTimer?.Update(time);
#endif
}

/// <summary>
/// Runs a level's wind while the level plays: put on the level's board when the level starts, it re-initialises the
/// level's <see cref="WindLoot"/> (a new visit starts with the spawn delay) and updates it every frame.
/// </summary>
public sealed class WindLootRunner : Component
{
    public Level? m_level;

    /// <summary>Starts the wind of a level on its board; a level without wind gets no runner.</summary>
    public static WindLootRunner? StartFor(Level? level)
    {
        if (level?.Data.WindLoot is not { } wind || DrawnObject.CurrentBoard is not { } board || Game.InFriendCamp) return null;
        wind.InitForNewLevel();
        var runner = board.Node.GetComponent<WindLootRunner>() ?? board.Node.AddComponent<WindLootRunner>();
        runner.m_level = level;
        return runner;
    }

    protected override void Update()
    {
        if (m_level?.Data.WindLoot is not { } wind || !ReferenceEquals(DrawnObject.CurrentLevel, m_level)) return;
        wind.Update(Time.DeltaTime);
    }
}

/// <summary>
/// On a flake: it drifts with the wind and goes once well past the board's right edge; a tap turns it into one or two
/// rewards that swoop down onto free cells (into an orb when the board is too full).
/// </summary>
public sealed class Component_WindCarried : Component
{
    public static readonly Vector2 k_WindDirection = new(1, 0);
    public const float k_killWhenThisFarPastBoardRatio = 0.35f;
    public const string k_awayReward = "FloatingSeed_Grounded_Root";

    public SceneNode? shadow;
    public DrawnObject? m_drawnObject;
    public float m_speed = 1f;
    public bool isStopMove;

    /// <summary>Flakes on the wind now: they float over the cells, so a tap looks for them before the cell's occupant.</summary>
    private static readonly List<Component_WindCarried> s_drifting = new();
    private static object? s_driftingFor;

    /// <summary>The list belongs to one engine: flakes of an engine that has stopped never blow again.</summary>
    private static List<Component_WindCarried> Drifting
    {
        get
        {
            var engine = global::Korvane.Engine.Engine.IsRunning ? global::Korvane.Engine.Engine.Current : null;
            if (!ReferenceEquals(s_driftingFor, engine))
            {
                s_drifting.Clear();
                s_driftingFor = engine;
            }
            return s_drifting;
        }
    }

    protected override void OnEnable() => Drifting.Add(this);
    protected override void OnDisable() => Drifting.Remove(this);

    /// <summary>The drifting flake whose picking box holds the world point (the latest on top), or null.</summary>
    /// <summary>Whether <paramref name="o"/> drifts on the wind now (picked by its moving box).</summary>
    public static bool Carries(DrawnObject o)
    {
        var drifting = Drifting;
        for (int i = 0; i < drifting.Count; i++) if (ReferenceEquals(drifting[i].m_drawnObject, o)) return true;
        return false;
    }

    /// <summary>The first flake on the wind that a tap would take now, or null.</summary>
    public static DrawnObject? FirstTakeable()
    {
        if (!WindLoot.FlakesTakePresses) return null;
        var drifting = Drifting;
        for (int i = 0; i < drifting.Count; i++)
            if (drifting[i] is { IsActiveAndEnabled: true, isStopMove: false, m_drawnObject: { IsDestroyed: false, IsInASelectableState: true } o }) return o;
        return null;
    }

    public static DrawnObject? PickAt(Vector2 world)
    {
        if (!WindLoot.FlakesTakePresses) return null;
        var drifting = Drifting;
        for (int i = drifting.Count - 1; i >= 0; i--)
        {
            var w = drifting[i];
            if (!w.IsActiveAndEnabled || w.isStopMove || w.m_drawnObject is not { IsDestroyed: false } o || !o.IsInASelectableState) continue;
            var box = w.GetComponent<Collider2D>();
            if (box is { IsActiveAndEnabled: true } && box.OverlapPoint(world)) return o;
        }
        return null;
    }

    /// <summary>The reward a tap gives and how many (replaceable in tests).</summary>
    public static Func<string> RewardName = DefaultRewardName;
    public static Func<int> RewardCount = DefaultRewardCount;

    private static string DefaultRewardName() => DrawnObject.InHomeArea && FloatingSeedManager.GetCurrentLevelRange().FloatingSeedReward is { Length: > 0 } r
        ? r[Globals.RandomInt(0, r.Length - 1)] : k_awayReward;

    private static int DefaultRewardCount() => Globals.RandomInt(1, 2);

    /// <summary>Puts the replaceable reward and spawn calls back to the game's own.</summary>
    public static void RestoreDefaults()
    {
        RewardName = DefaultRewardName;
        RewardCount = DefaultRewardCount;
        WindLoot.SpawnFlake = WindLoot.DefaultSpawnFlake;
        FloatingSeedManager.PlayerLevel = () => LevelDataManager.MyCurrentLV;
    }

    protected override void Start()
    {
        m_drawnObject ??= GetComponent<DrawnObject>() ?? Node.GetComponentInParent<DrawnObject>();
        m_speed = WindLoot.CurrentSpeedRange.Random;
        if (m_drawnObject is null) return;
        var band = GuiManager.GetWorldSpaceRectOfScreenByRatio(-0.3f, 0.45f, -0.1f, 0.75f);
        // Lowered by the sprite's height, so the whole flake starts inside the band.
        float lower = m_drawnObject.Renderer is { } r ? r.Node.LocalPosition.Y + r.Bounds.Size.Y : 0f;
        float x = Globals.Random(band.X, band.X + band.Width), y = Globals.Random(band.Y, band.Y + band.Height) - lower;
        m_drawnObject.SetRootPosition(new Vector3(x, y, m_drawnObject.Z));
    }

    protected override void Update()
    {
        if (DrawnObject.SimulationPaused || m_drawnObject is null || m_drawnObject.IsDestroyed) return;
        if (m_drawnObject.MatchState == MatchStateID.Idle && !isStopMove)
        {
            var p = m_drawnObject.m_root!.Position;
            var step = k_WindDirection * (m_speed * Time.DeltaTime);
            m_drawnObject.SetRootPosition(new Vector3(p.X + step.X, p.Y + step.Y, p.Z));
        }
        if (Board.Exists && Board.Instance is { } board && m_drawnObject.X > KillLine(board)) m_drawnObject.DestroyDrawnObject(DeathReasonID.CheatUsed);
    }

    public static float KillLine(Board board)
    {
        var b = board.m_bounds;
        return b.Max.X + k_killWhenThisFarPastBoardRatio * b.Size.X;
    }

    /// <summary>
    /// A tap: with no free living cell the tap is given back and the flake floats on. Otherwise each reward swoops to
    /// a free cell, or, while the board is too full for it, goes into an orb at the flake (one item a step, no flake).
    /// </summary>
    public void SnowFlakeUE(Action? NotEnoughSpace)
    {
        var o = m_drawnObject ?? GetComponent<DrawnObject>();
        if (o is null || !Board.Exists || Board.Instance is not { } board) return;
        string reward = RewardName();
        int count = RewardCount();
        if (board.EmptyLivingCellsCount() <= 0)
        {
            o.Deselect();
            NotEnoughSpace?.Invoke();
            return;
        }
        if (shadow is not null) shadow.SetActive(false);
        isStopMove = true;
        LootOrb? orb = null;
        for (int n = 1; n <= count; n++)
        {
            if (board.BoardTooFullFor(reward, false))
            {
                // Exactly one item a step, and no flake: the reward is given once.
                if (orb is null)
                {
                    // Made where the flake was, then down onto the land: a flake drifts over fog and beyond the
                    // board's edge, where an orb left standing could be neither reached nor given cells again.
                    orb = LootOrb.Create(reward, DrawnObject.k_LootOrbBlueprint);
                    orb?.SetRootPosition(new Vector3(o.Position2D, o.Z));
                    orb?.MainInitialization();
                    if (orb is not null) Globals.SwoopDropToFreeMetaCell(orb);
                }
                else orb.AddTreasure(reward, true);
                continue;
            }
            CreatFlake(0, reward, o);
        }
        o.Deselect();
        o.DestroyDrawnObject_Immediate(DeathReasonID.Tapped);
    }

    private static void CreatFlake(int randomNumber, string rewardName, DrawnObject flake)
    {
        _ = randomNumber;
        var reward = DrawnObject.Create(rewardName);
        if (reward is null) return;
        reward.SetRootPosition(new Vector3(flake.Position2D, flake.Z));
        reward.MainInitialization();
        Globals.SwoopDropToFreeMetaCell(reward);
    }
}
