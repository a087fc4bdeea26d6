using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// Drops objects around its owner on pulses: a random wait from the spawn definition, then a drawn count of drops
/// within the spawn radius. A pulse whose every drop landed plays the owner's spawn animation and, with limited
/// spawns, uses one charge; a pulse that ran out of room uses none. With no charges left the spawner stops for good.
/// </summary>
public sealed class Component_Spawner : Component
{
    public const string k_noRoomForMeter = "Trying to attach a Spawner Progress Meter to an object that already has a progress meter.";

    public SpawnBehaviorDefinition? m_spawnDef;
    public DrawnObject? m_drawnObject;
    public float m_timeToNextSpawn, m_initialTimeToNextSpawn;
    public Component_ProgressMeter? m_progressMeter;

    /// <summary>What a drop does; the real one finds a free cell in the radius and swoops the new object there.</summary>
    public static Func<Component_Spawner, bool>? SpawnOverride;

    public void Init(DrawnObject owner)
    {
        m_drawnObject = owner;
        m_spawnDef = owner.Definition?.SpawnDefinition;
    }

    protected override void Start()
    {
        if (m_drawnObject is null) Init(GetComponent<DrawnObject>()!);
        ResetSpawnTimer();
        TryAddProgressMeter();
    }

    public void ResetSpawnTimer() =>
        m_timeToNextSpawn = m_initialTimeToNextSpawn = m_spawnDef?.SpawnPulseSecondsRange is { } r ? r.Random : 10f;

    /// <summary>On a board of a level or the camp.</summary>
    public static bool InLevelOrHome => Game.InLevelOrHome || DrawnObject.CurrentLevel is not null;

    public static float GetProgressBarYOffset(DrawnObject o) => o.HasCategory(CategoryID.HealingStatues) ? -1.5f : 0f;

    public void TryAddProgressMeter()
    {
        if (!InLevelOrHome || m_spawnDef is not { ShowProgressBar: true } || m_drawnObject is not { } owner) return;
        if (owner.HasProgressMeter)
        {
            GuiManager.ErrorMessage(k_noRoomForMeter);
            return;
        }
        ObjectMarkTemplates.EnsureRegistered();
        m_progressMeter = owner.AttachProgressBar(ObjectMarkTemplates.EmitMeter, false, 0, null, false, false, 0, GetProgressBarYOffset(owner));
        ShowBar(false);
    }

    protected override void Update()
    {
        if (DrawnObject.SimulationPaused || !InLevelOrHome || Game.InAnEventArea_Type2_ScorePuzzle) return;
        if (m_drawnObject is not { IsDestroyed: false } owner || m_spawnDef is not { } def) return;
        if (!def.HasInfiniteSpawns && owner.m_spawnChargesLeft < 1)
        {
            Enabled = false;
            return;
        }
        if (!CanSpawnObjectsRightNow(owner)) return;
        if (owner.m_metaCell is { HasCell: true } m && (m.Anchor.isFrozen || m.Anchor.Fogged || m.Anchor.isFog))
        {
            ShowBar(false);
            return;
        }
        ShowBar(true);
        m_timeToNextSpawn -= Time.DeltaTime;
        if (m_timeToNextSpawn <= 0) TrySpawn();
        UpdateSpawnProgressMeter();
    }

    public float Progress => m_initialTimeToNextSpawn <= 0 ? 0 : Math.Clamp((m_initialTimeToNextSpawn - m_timeToNextSpawn) / m_initialTimeToNextSpawn, 0, 1);

    private void UpdateSpawnProgressMeter()
    {
        if (m_progressMeter?.ProgressBarSlider is { } slider && MathF.Abs(slider.Value - Progress) > 1e-3f) slider.Value = Progress;
    }

    private void ShowBar(bool show)
    {
        if (m_progressMeter?.ProgressBar is { } bar && bar.IsAlive() && bar.ActiveSelf != show) bar.SetActive(show);
    }

    /// <summary>An owner spawns while it rests on the board: not carried, reserved, dying or drawn only, and not on dead land.</summary>
    public static bool CanSpawnObjectsRightNow(DrawnObject o) =>
        !o.Dead && o.MatchState is not (MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.ReservedByEnemy or MatchStateID.Matching
            or MatchStateID.FlyingToUI or MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.DrawOnly);

    /// <summary>One pulse: every drop must land for the pulse to count.</summary>
    public void TrySpawn()
    {
        var owner = m_drawnObject!;
        int count = m_spawnDef?.SpawnCountPerPulse?.Random ?? 1;
        int made = 0;
        while (made < count && SpawnSomething()) made++;
        if (count >= 1 && made == count)
        {
            ObjectAnim.PlaySpawnedSomething(owner);
            if (m_spawnDef is { HasInfiniteSpawns: false }) owner.m_spawnChargesLeft--;
        }
        ResetSpawnTimer();
    }

    public bool SpawnSomething()
    {
        if (SpawnOverride is { } o) return o(this);
        if (m_spawnDef?.SpawnNearby_LootTable is not { } table || m_drawnObject is not { } owner || DrawnObject.CurrentBoard is not { } board) return false;
        string? bp = table.DropBlueprint(true);
        if (string.IsNullOrEmpty(bp) || !MatchObjectDefinition.Definitions.TryGetValue(bp, out var def)) return false;
        var meta = Globals.FindFreeMetaCellNear(board, owner.Position2D, def.WidthInTiles, def.HeightInTiles, true);
        if (meta is null || owner.m_metaCell is not { HasCell: true } home) return false;
        int r = Math.Max(1, m_spawnDef.SpawnRadius);
        if (Math.Abs(meta.m_xCellIndexLowerLeft - home.m_xCellIndexLowerLeft) > r + home.m_widthInCells - 1
            || Math.Abs(meta.m_yCellIndexLowerLeft - home.m_yCellIndexLowerLeft) > r + home.m_heightInCells - 1) return false;
        var made = DrawnObject.Create(bp);
        if (made is null) return false;
        if (m_spawnDef.SuppressSpawnSwoop)
        {
            made.SetRootPosition(meta.Center);
            made.OccupyMetaCell(meta);
            made.MainInitialization();
        }
        else
        {
            made.SetRootPosition(owner.Position2D);
            ObjectAnim.PlayNewObjectAppear(made);
            Globals.SwoopDropToFreeMetaCell(made);
        }
        var p = made.Node.Position;
        AudioManager.PlayAt(m_spawnDef.SFX_SpawnItem?.SoundClipId ?? SoundClipId.SFX_ObjectGrowsOrMiscAppears, made.Node, p.X, p.Y, p.Z);
        return true;
    }
}

public enum NeighborHealStateID { NotStarted = 0, CountDownBeforeVFX = 1, PlayVFX = 2, CountDownToHeal = 3, Done = 4 }

/// <summary>
/// A statue that revives the dead land around it: once its own land lives it waits 10 s (a tap skips the wait),
/// sends out its pulse, and 0.75 s later heals its neighbours and is used up. On dead land it waits until a
/// neighbouring cell revives, then heals its own cell at once and starts the same way.
/// </summary>
public sealed class Component_NeighborHealer : Component
{
    public const float k_delayBeforeVfx = 10f, k_delayToHeal = 0.75f;
    public const string k_holyWaterTipKey = "kPlayerPrefs_HolyWaterTipShown";

    public bool m_initialized;
    public DrawnObject? m_drawnObject;
    public Timer m_delayTimer = new(k_delayBeforeVfx);
    public NeighborHealStateID m_state = NeighborHealStateID.NotStarted;

    public static readonly FeatureCallLog Log = new();

    public bool IsSelfHealed => m_drawnObject is { Dead: false } o && !(o.m_metaCell is { HasCell: true } m && m.Anchor.Dead);

    protected override void Start()
    {
        m_drawnObject = GetComponent<DrawnObject>();
        if (m_drawnObject is null)
        {
            GuiManager.ErrorMessage("Component_NeighborHealer couldn't find DrawnObject.");
            SceneNode.Destroy(this);
            return;
        }
        if (m_drawnObject.IsIcon || m_drawnObject.MatchState == MatchStateID.Icon) SceneNode.Destroy(this);
    }

    public void Init()
    {
        m_initialized = true;
        m_drawnObject ??= GetComponent<DrawnObject>();
        if (IsSelfHealed && m_state == NeighborHealStateID.NotStarted) m_state = NeighborHealStateID.CountDownBeforeVFX;
    }

    protected override void Update()
    {
        if (DrawnObject.SimulationPaused || m_drawnObject is not { } owner || owner.IsDyingOrDeadState) return;
        if (!m_initialized) Init();
        float dt = Time.DeltaTime;
        switch (m_state)
        {
            case NeighborHealStateID.CountDownBeforeVFX:
                m_delayTimer.Update(dt);
                if (m_delayTimer.m_timeLeft <= 0) m_state = NeighborHealStateID.PlayVFX;
                break;
            case NeighborHealStateID.PlayVFX:
                PlayVfx(owner);
                break;
            case NeighborHealStateID.CountDownToHeal:
                m_delayTimer.Update(dt);
                if (m_delayTimer.m_timeLeft <= 0) HealNeighbors();
                break;
        }
    }

    private void PlayVfx(DrawnObject owner)
    {
        ObjectMarkTemplates.EnsureRegistered();
        var at = owner.Root?.Position ?? owner.Node.Position;
        Globals.CreateFromBlueprintAt(ObjectMarkTemplates.HealPulse, at with { Z = at.Z - 1 });
        AudioManager.PlayAt(SoundClipId.SFX_ActivateNeighborHealerWoosh, owner.Node, at.X, at.Y, at.Z);
        Log.Record("Pulse", owner);
        m_delayTimer = new Timer(k_delayToHeal);
        m_state = NeighborHealStateID.CountDownToHeal;
    }

    public void HealNeighbors()
    {
        var owner = m_drawnObject!;
        owner.TrySetToSetToDying(DeathReasonID.PurposeFulfilled);
        bool healed = owner.m_metaCell is { HasCell: true } meta && meta.Anchor.TryInfiniteHealNeighbors();
        if (healed)
        {
            var p = owner.Node.Position;
            AudioManager.PlayAt(SoundClipId.SFX_ActivateNeighborHealer, owner.Node, p.X, p.Y, p.Z);
        }
        Log.Record("Healed:" + (healed ? 1 : 0), owner);
        m_state = NeighborHealStateID.Done;
    }

    /// <summary>A neighbouring cell came back to life: a healer still on dead land heals its own cell and starts.</summary>
    public void NeighborWasHealed()
    {
        if (m_drawnObject is not { } owner || owner.IsDyingOrDeadState || IsSelfHealed) return;
        HealSelf();
        m_state = NeighborHealStateID.CountDownBeforeVFX;
        m_delayTimer = new Timer(k_delayBeforeVfx);
        m_initialized = true;
    }

    public void HealSelf()
    {
        var owner = m_drawnObject!;
        if (owner.m_metaCell is not { } meta)
        {
            GuiManager.ErrorMessage("Neighbor Healer had a null meta cell. " + owner);
            return;
        }
        if (meta.m_widthInCells * meta.m_heightInCells == 1) meta.Anchor.TryInstantHeal();
        else GuiManager.ErrorMessage("Neighbor Healer had a meta cell with area not 1. This case is not handled yet. " + owner + ", " + meta);
    }

    /// <summary>A tap during the wait skips it; the first tap also explains the statue once.</summary>
    public void Tapped()
    {
        if (m_state is NeighborHealStateID.NotStarted or NeighborHealStateID.CountDownBeforeVFX) m_state = NeighborHealStateID.PlayVFX;
        if (Preferences.GetInt(k_holyWaterTipKey, 0) == 1 || GuideManager.Instance.isGuideStart) return;
        Preferences.SetInt(k_holyWaterTipKey, 1);
        Preferences.Save();
        Log.Record("GuideTip:Guide_Mayor_Note_Descript_42", m_drawnObject);
    }
}

/// <summary>Shows or hides a node of its owner (the owner is the object one level above it).</summary>
public sealed class Component_ObjectContainer : Component
{
    public const string k_noOwner = "Component_ObjectContainer is trying to find its DrawnObject but it cannot find it. Make sure this is exactly one step below the DrawnObject in the hierarchy, or update the functionality of how we search for the DrawnObject.";

    public SceneNode? m_object;
    public DrawnObject? m_owner;

    protected override void Awake()
    {
        m_owner = Node.Parent?.GetComponent<DrawnObject>();
        if (m_owner is null) GuiManager.ErrorMessage(k_noOwner);
        else m_owner.ObjContainer = this;
    }

    public void SetActive(bool active) { if (m_object.IsAlive()) m_object!.SetActive(active); }
    public void ActivateObject() => SetActive(true);
    public void DeactivateObject() => SetActive(false);
}

/// <summary>A part of an object template that can be taken off (its node goes).</summary>
public sealed class Component_Detachable : Component
{
    public void Detach() => SceneNode.Destroy(Node);
}

/// <summary>A duplicate case on the board and the copy it holds (the HUD lists these per egg chain).</summary>
public readonly record struct ObjectReward(DrawnObject MainObject, string Reward);

/// <summary>
/// The energy-booster offer that drifts across the board with the wind: it carries an icon of its reward, shows the
/// time left, and goes when it drifts off the board or its five minutes (on the server-corrected clock) are up.
/// </summary>
public sealed class Component_EnergeBooster_Fly : Component
{
    public static readonly Vector2 k_WindDirection = new(1, 0);
    public const float k_killWhenThisFarPastBoardRatio = 0.35f;
    public const float k_speedShare = 0.4f;
    public static readonly TimeSpan k_offerLength = TimeSpan.FromMinutes(5);

    public DrawnObject? m_DrawnObject;
    public PackageInfo? m_EBPack;
    public DrawnObject? m_targetObj;
    public TextRenderer? time;
    public float m_speed;
    public bool isStopMove;
    public DateTime countDown;
    private bool m_dead;
    private long m_shownSeconds = -1;

    private static DateTime NowUtc => VxServices.TryGetTimerService()?.UtcNow ?? ServerTime.UtcNow.UtcDateTime;

    protected override void Awake()
    {
        m_DrawnObject = GetComponent<DrawnObject>();
        // Slower than the wind's flakes: the offer is meant to stay in sight for a good part of its five minutes.
        m_speed = (DrawnObject.CurrentLevel?.Data?.WindLoot?.m_speed_Range ?? new RangeF(0.6f, 1f)).Random * k_speedShare;
        countDown = NowUtc + k_offerLength;
        m_EBPack = PackageConfigureManger.CurrentEBPack;
        if (m_EBPack is { MultiRewardsList.Count: > 0 } pack) SetUp(pack.MultiRewardsList[0].MainReward);
    }

    /// <summary>A flier for a pack, set out from the camera's position.</summary>
    public static DrawnObject? Create(PackageInfo pack)
    {
        _ = pack;
        // Without the flier's kind in the tables the offer is its popup alone.
        if (!MatchObjectDefinition.Definitions.ContainsKey(PackageConfigureManger.EnergeBoosterFlyingBlueprint)) return null;
        var flier = DrawnObject.Create(PackageConfigureManger.EnergeBoosterFlyingBlueprint);
        if (flier?.Root is { } root && CameraManager.Instance is { } cam) root.Position = new Vector3(cam.X, cam.Position.Y, 0);
        return flier;
    }

    public DateTime CountDown() => countDown;

    public void SetUp(string name)
    {
        var icon = DrawnObject.CreateIcon_ForInWorld(name);
        if (icon?.Root is not { } root) return;
        root.SetParent(Node, worldPositionStays: false);
        root.LocalPosition = Vector3.Zero;
        root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var renderers = new List<SpriteRenderer>();
        root.GetComponentsInChildren(renderers, true);
        foreach (var r in renderers) r.SortingLayerName = "InWorldUI";
        var boxes = new List<Collider2D>();
        root.GetComponentsInChildren(boxes, true);
        foreach (var c in boxes) c.Enabled = false;
        m_targetObj = icon;
    }

    protected override void Update()
    {
        if (DrawnObject.SimulationPaused || m_DrawnObject is not { } owner) return;
        if (owner.MatchState == MatchStateID.Idle && !isStopMove && owner.Root is { } root)
            root.Position += new Vector3(k_WindDirection * m_speed * Time.DeltaTime, 0);
        CheckForDeath();
    }

    public void CheckForDeath()
    {
        if (m_dead || m_DrawnObject is not { } owner) return;
        bool offBoard = DrawnObject.CurrentBoard is { } b && owner.X > b.m_bounds.Max.X + b.m_bounds.Size.X * k_killWhenThisFarPastBoardRatio;
        var left = countDown - NowUtc;
        if (offBoard || left <= TimeSpan.Zero)
        {
            m_dead = true;
            if (m_EBPack is { } pack) PackageConfigureManger.FlierGone(pack.GemSaveID, owner);
            owner.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
            return;
        }
        // The label is written again only when the whole second it shows changes.
        long whole = (long)Math.Ceiling(left.TotalSeconds);
        if (time is { } t && whole != m_shownSeconds)
        {
            m_shownSeconds = whole;
            t.Text = Timer.GetEnergyCountDownString(whole);
        }
    }
}

public partial class DrawnObject
{
    /// <summary>The node container one level below the object, when its template has one.</summary>
    public Component_ObjectContainer? ObjContainer;
}
