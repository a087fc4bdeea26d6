using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>What an object on the board is doing right now; every change wakes the object.</summary>
public enum MatchStateID
{
    Idle = 0, BeingCarried = 1, SwoopingToCell = 2, MoveToCell = 3, SwoopingToOffGridLocation = 4, PostSwoopStillSelected = 5,
    ReservedForMatch = 6, ReservedForMatchRecheck = 7, ReservedByEnemy = 8, Matching = 9, FlyingToUI = 10, Dying = 11, Death = 12,
    Icon = 13, Keyhole = 14, DrawOnly = 15,
}

/// <summary>Why an object is dying or died.</summary>
public enum DeathReasonID
{
    None = 0, LifeTimedOut = 1, HarvestedAway = 2, MasterMatched = 3, SlaveMatched = 4, ReachedTarget = 5, Tapped = 6, Replaced = 7,
    SoldOrTrashed = 8, PurposeFulfilled = 9, UnSummoned = 10, CheatUsed = 11, Sold = 12, NoHPLeft = 13, Error = 14,
}

public delegate void DrawnObjectHandler(DrawnObject obj);
public delegate void DrawnObjectLoadedHandler(DrawnObject obj, bool succes);
public delegate void SaveDrawnObjectHandler(SaveData_DrawnObject obj);
public delegate void CreateObjectDelegate(DrawnObject drawnobj);
public delegate void CreateObjectWithBlueprintNameDelegate(string blueprintName);
public delegate void DestroyObjectWithBlueprintNameDelegate(string blueprintName);
public delegate void DeathComponentAddedDelegate(DrawnObject drawnObj, Component_FilledWithDeath death);
public delegate void DeathComponentRemovedDelegate(DrawnObject drawnObj);

/// <summary>A component with no behaviour that object templates may carry.</summary>
public sealed class DrawnLogicStatesLogic : Component { }

/// <summary>
/// Everything that stands on the board (merge objects, chests, buildings, loot orbs, eggs) and the base of creatures.
/// Owns three nodes: the root (its board position), "PosAnimTarget" under it (moved by animations) and its own node
/// with the sprite. The same class draws an object as an icon, a keyhole silhouette or a display-only picture.
/// </summary>
public partial class DrawnObject : Component, IComparable, ITweenedObject, INodeNamer
{
    public const float k_CarryObjectSize = 0.4f;
    public const float k_timeToShrinkAndDie = 0.5f;
    public const int k_minDynamicMeterWidth = 100;
    public const float k_secondsToTimeoutHPMeter = 6.0f;
    public const float k_secondsTimeoutAfterTapToActivateBeforeDoubleTapSendsRavovidu = 2.5f;
    public const bool k_requireDoubleTapToActivate = false;
    public const float k_SwoopDistanceRatioToCoverPer60thSecond = 0.125f;
    public const float k_SwoopDistanceTolerance = 0.01f;
    public const float k_SwoopForceCompleteTolerance = 0.15f;
    public const float k_FlyToUISpeed_ScreenCoveredPerSecond = 1.5f;
    public const float k_MatchSwoopDistanceRatioToCoverPer60thSecond = 0.2f;
    public const ulong k_NO_GUID = 0;
    public static float k_MIN_SHRINK_SCALE_FROM_TAP_AND_HARVEST = 0.6f;

    // ---- scene structure and appearance
    public SceneNode? m_root;
    public bool ForceUpdateZ;
    public Component_BaseAnimTween? m_baseAnimComponent;
    public SceneNode? m_localPositionAnimTarget;

    /// <summary>The zone of an away chapter that a creature belongs to (0: none); the zone's fog, freeze and clear take its creatures.</summary>
    public int m_zone;
    public float m_originalHeightOffsetToTop;
    public float m_originalHeightOffsetToBottom;
    public int m_tweenRotateThrottle;
    public int m_tweenBuildVFXThrottle;
    public bool isFloating;
    public Vector3 LastPosition;
    public Vector3 m_restingScale;
    public Vector3 m_originalScale;
    public Vector3 m_originalPosition;
    public Quaternion m_originalRotation = Quaternion.Identity;
    public Renderer? m_renderer;
    public int m_originalSortingLayerID;

    // ---- identity, definition and footprint
    public bool _requiresCellPlacement { get => requiresCellPlacementSaved; set { Wrote(); requiresCellPlacementSaved = value; } }
    private bool requiresCellPlacementSaved = true;
    public MatchObjectDefinition? Definition { get => definitionSaved; set { Wrote(); definitionSaved = value; } }
    private MatchObjectDefinition? definitionSaved;
    public MatchObjectDefinition? OriginalDefinition { get => OriginalDefinitionSaved; set { Wrote(); OriginalDefinitionSaved = value; } }
    private MatchObjectDefinition? OriginalDefinitionSaved;
    public ulong m_guid { get => m_guidSaved; set { Wrote(); m_guidSaved = value; } }
    private ulong m_guidSaved;
    /// <summary>The id as text ("" until the object has an id), made when first read and again once the id changes.</summary>
    public string m_guidString
    {
        get
        {
            if (!m_hasGuid) return "";
            if (m_guidText is null || m_guidTextFor != m_guid)
            {
                m_guidTextFor = m_guid;
                m_guidText = m_guidTextFor.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            return m_guidText;
        }
    }
    private string? m_guidText;
    private ulong m_guidTextFor;
    private bool m_hasGuid;

    // The id has been given or changed: its text is made when read.
    private void GuidGiven() => m_hasGuid = true;
    /// <summary>The blueprint name from a save record or of a temporary object; used when no definition exists.</summary>
    public string BlueprintName { get => blueprintNameSaved; set { Wrote(); blueprintNameSaved = value; } }
    private string blueprintNameSaved = "";
    public int WidthCell { get => widthCellSaved; set { Wrote(); widthCellSaved = value; } }
    public int HeightCell { get => heightCellSaved; set { Wrote(); heightCellSaved = value; } }
    private int widthCellSaved = 1, heightCellSaved = 1;
    public bool IsTemporary { get => isTemporarySaved; set { Wrote(); isTemporarySaved = value; } }
    private bool isTemporarySaved;

    // ---- lifecycle flags
    public bool m_destroyedProperly;
    public bool m_onDestroyCalled;
    public bool didDestroyComponent;
    public bool CreatedDuringFreshMapLoad;
    public bool m_didFirstIdleUpdate;
    public bool m_stayAwakeOnIdle;
    public bool isOriginalObjectInitialized { get => isOriginalObjectInitializedSaved; set { Wrote(); isOriginalObjectInitializedSaved = value; } }
    private bool isOriginalObjectInitializedSaved;
    public bool m_initialized;
    public long instantiationFrame;
    public long initializationFrame;
    public bool WasDeadWhenSaved;
    public bool LoadedFromSave;
    public bool LoadedFromFriendCamp;
    public bool m_destroyedImmediately;
    public bool MakeImmuneToDeathOnCreation;
    public bool m_ravoviduPowerTalliedThisLoad;

    /// <summary>
    /// A write of the match state or of one of the object's timers, which decide whether its update has anything to
    /// do (a creature resting outside the update pass goes back into it).
    /// </summary>
    protected virtual void RestStateWritten() { }

    // ---- match state
    public List<DrawnObject> m_matchPartners = new();
    public List<DrawnObject> m_pushList = new();
    public MatchStateID _matchState { get => matchState; set { Wrote(); matchState = value; RestStateWritten(); } }
    private MatchStateID matchState;
    public bool isMatchObj;
    public List<DrawnObject> SameObjects = new();
    public int ChainReactionDepth;
    public bool m_readyToBeDestroyedOnMatchComplete;
    public DrawnObject? m_matchTarget;
    public bool MasterCreatedByMatch;
    public bool IsLeftoverFromMatch;
    public bool m_checkedForChainReactions;
    public ulong MatchChainOriginatorGuid;
    public bool CreatedByMatch;
    public bool WasTheMasterMatchOutput;
    public List<DrawnObject> mergeList = new();

    // ---- movement
    public Vector2 m_offGridSwoopTarget;
    public bool m_userDirectedOffGridSwoop;
    public bool m_userDirectedOnGridSwoop;
    public Action? swoopToCallBack;
    public Action? moveToCallBack;
    public Action<DrawnObject>? swoopOffGridToCompletedEvent;
    /// <summary>The footprint the object stands on, or none off the grid.</summary>
    public MetaCell? m_metaCell { get => m_metaCellSaved; set { Wrote(); m_metaCellSaved = value; if (value is not null) value.Holder = this; } }
    private MetaCell? m_metaCellSaved;
    public MetaCell? m_targetMetaCell;
    public MetaCell? oldTarget;
    public bool CanMoveInLock;
    /// <summary>The object may be tapped and operated while all objects are locked (the guide opened it).</summary>
    public bool CanOperationInLock;

    // ---- life, death and strength
    public int m_spawnChargesLeft { get => m_spawnChargesLeftSaved; set { Wrote(); m_spawnChargesLeftSaved = value; } }
    private int m_spawnChargesLeftSaved;
    public DeathReasonID m_deathReason { get => deathReasonSaved; set { Wrote(); deathReasonSaved = value; } }
    private DeathReasonID deathReasonSaved;
    public Timer? m_deathTimer { get => deathTimer; set { Wrote(); deathTimer = value; Own(value); RestStateWritten(); } }
    private Timer? deathTimer;
    public bool m_instakillOverride;
    public float HP { get => HPSaved; set { Wrote(); HPSaved = value; } }
    private float HPSaved;
    public bool Killed;
    public float m_dynamicStrength { get => m_dynamicStrengthSaved; set { Wrote(); m_dynamicStrengthSaved = value; } }
    private float m_dynamicStrengthSaved;
    public event DeathComponentAddedDelegate? OnDeathComponentAdded;
    public event DeathComponentRemovedDelegate? OnDeathComponentRemoved;
    public Component_FilledWithDeath? DeathComponent { get => deathComponentSaved; set { Wrote(); deathComponentSaved = value; } }
    private Component_FilledWithDeath? deathComponentSaved;

    // ---- taps and selection
    public bool m_selected;
    public Timer? m_autoTapTimer { get => autoTapTimer; set { autoTapTimer = value; RestStateWritten(); } }
    private Timer? autoTapTimer;
    public Timer? m_tapRechargeTimer { get => tapRechargeTimer; set { Wrote(); tapRechargeTimer = value; Own(value); RestStateWritten(); } }
    private Timer? tapRechargeTimer;
    public int m_startingTaps { get => m_startingTapsSaved; set { Wrote(); m_startingTapsSaved = value; } }
    private int m_startingTapsSaved;
    public int m_tapsLeft { get => m_tapsLeftSaved; set { Wrote(); m_tapsLeftSaved = value; } }
    private int m_tapsLeftSaved;
    public SceneNode? m_highlight;

    // ---- harvest and buildings
    public List<DrawnObject> m_users = new();
    public List<DrawnObject> m_harvesters = new();
    public Timer? m_harvestTimeoutTimer { get => harvestTimeoutTimer; set { harvestTimeoutTimer = value; RestStateWritten(); } }
    private Timer? harvestTimeoutTimer;
    public int m_harvestChargesLeft { get => m_harvestChargesLeftSaved; set { Wrote(); m_harvestChargesLeftSaved = value; } }
    private int m_harvestChargesLeftSaved;
    public int m_startingHarvestCharges { get => m_startingHarvestChargesSaved; set { Wrote(); m_startingHarvestChargesSaved = value; } }
    private int m_startingHarvestChargesSaved = -1;
    public int m_LevelHarvestChargesLeft { get => m_LevelHarvestChargesLeftSaved; set { Wrote(); m_LevelHarvestChargesLeftSaved = value; } }
    private int m_LevelHarvestChargesLeftSaved = 5;
    public bool m_justBuilt;
    public bool IsLandmarkBuilding { get => IsLandmarkBuildingSaved; set { Wrote(); IsLandmarkBuildingSaved = value; } }
    private bool IsLandmarkBuildingSaved;
    public long m_lastCliamRewardTime { get => m_lastCliamRewardTimeSaved; set { Wrote(); m_lastCliamRewardTimeSaved = value; } }
    private long m_lastCliamRewardTimeSaved = -1;
    public long m_landMarkChestTime { get => m_landMarkChestTimeSaved; set { Wrote(); m_landMarkChestTimeSaved = value; } }
    private long m_landMarkChestTimeSaved = -1;
    public int m_landMarkLevel { get => m_landMarkLevelSaved; set { Wrote(); m_landMarkLevelSaved = value; } }
    private int m_landMarkLevelSaved;
    public bool iskeyObject;

    // ---- loot and labels
    public LootBundle? m_customLootBundle { get => m_customLootBundleSaved; set { Wrote(); m_customLootBundleSaved = value; } }
    private LootBundle? m_customLootBundleSaved;
    public bool IsGoalCustomLoot { get => IsGoalCustomLootSaved; set { Wrote(); IsGoalCustomLootSaved = value; } }
    private bool IsGoalCustomLootSaved;
    public float m_strength { get => m_strengthSaved; set { Wrote(); m_strengthSaved = value; } }
    private float m_strengthSaved;
    public string LabelText { get => LabelTextSaved; set { Wrote(); LabelTextSaved = value; } }
    private string LabelTextSaved = "";
    public string AssignedBundleID = "";

    // ---- static events
    public static event DrawnObjectHandler? OnMergeStart;
    public static event DrawnObjectHandler? OnBecomeAlive;
    public static event DrawnObjectHandler? OnObjectSpawn;
    public static event DrawnObjectHandler? OnObjectDestroy;
    public static event DrawnObjectHandler? OnObjectDestroyImmediately;
    public static event DrawnObjectHandler? OnObjectSwap;
    public static event DrawnObjectLoadedHandler? OnLoadedFromAssetBundle;
    public static SaveDrawnObjectHandler? OnGachaStroageSpawn, OnGachaStroageDestroy;

    // ---------------------------------------------------------------- state

    public MatchStateID MatchState => _matchState;
    public MatchStateID State => _matchState;

    /// <summary>Stores the state, then wakes the object so that a sleeping one runs its update again.</summary>
    public void SetMatchState(MatchStateID value)
    {
        GameActivity.Touch();
        _matchState = value;
        WakeUp(false);
    }

    public bool IsIdleState => _matchState == MatchStateID.Idle;
    public bool IsDyingOrDeadState => _matchState is MatchStateID.Dying or MatchStateID.Death;
    public bool IsFlyingToUIState => _matchState == MatchStateID.FlyingToUI;

    public bool IsInASelectableState =>
        Definition is { Selectable: true }
        && _matchState is not (MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.ReservedByEnemy or MatchStateID.Matching
            or MatchStateID.FlyingToUI or MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.DrawOnly)
        && GetComponent<Component_FilledWithDeath>() is not { IsDestroyed: false }
        && GetComponent<Component_KeyObject>() is not { IsDestroyed: false };

    public virtual bool IsInADraggableState() =>
        Draggable && (m_metaCell is not { HasCell: true } || !m_metaCell.Anchor.IsSticky) && IsInASelectableState;

    public bool IsInAKillableState =>
        _matchState is not (MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.Matching or MatchStateID.Death
            or MatchStateID.Icon or MatchStateID.DrawOnly);

    // ---------------------------------------------------------------- queries

    public SceneNode? Root => m_root;
    public bool RequiresCellPlacement => OriginalDefinition?.RequiresCellPlacement ?? _requiresCellPlacement;
    public static Board? CurrentBoard => Board.Exists ? Board.Instance : null;
    public static Level? CurrentLevel => CurrentBoard?.m_ownerLevel;
    public static bool InHomeArea => CurrentLevel?.IsAHomeArea ?? false;

    /// <summary>True while the object stands on dead land (it says nothing about destruction).</summary>
    public bool Dead => DeathComponent.IsAlive();
    public bool IsDead => Dead;

    public bool IsInitialized => m_initialized;
    public bool IsMatchObj { get => isMatchObj; set => isMatchObj = value; }
    public bool IskeyObject { get => iskeyObject; set => iskeyObject = value; }
    public int LandMarkLevel { get => m_landMarkLevel; set => m_landMarkLevel = value; }
    public bool IsKeyObject => GetComponent<Component_KeyObject>() is { IsDestroyed: false, isFroze: false };
    public bool HasCategory(CategoryID category) => Definition?.HasCategory(category) ?? false;

    /// <summary>The footprint size: the definition's, or the saved size when there is none.</summary>
    public int WidthInTiles { get => Definition?.WidthInTiles ?? WidthCell; set => WidthCell = value; }
    public int HeightInTiles { get => Definition?.HeightInTiles ?? HeightCell; set => HeightCell = value; }
    public bool Draggable { get => Definition?.Draggable ?? _draggable; set => _draggable = value; }
    private bool _draggable = true;

    /// <summary>The blueprint name of the kind: the original definition's, else the one from a save record.</summary>
    public string KindName => OriginalDefinition?.BlueprintName is { Length: > 0 } n ? n : BlueprintName;

    public ulong GUID => m_guid;
    public string GUID_String => m_guidString;

    public Renderer? Renderer
    {
        get
        {
            if (m_renderer.IsAlive()) return m_renderer;
            m_renderer = GetComponent<Renderer>() ?? Node.GetComponentInChildren<SpriteRenderer>(true) ?? (Renderer?)Node.GetComponentInChildren<Renderer>(true);
            return m_renderer;
        }
    }

    public bool Verify()
    {
        if (!IsDestroyed && Node is { IsDestroyed: false }) return true;
        GuiManager.ErrorMessage("Error: DrawnObject has been destroyed (scenenode is null), but something is attempting to access it with DrawnObject.Verify().");
        return false;
    }

    public static void LogAdhoc(string message) =>
        EngineLog.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0}) [DrawnObject] {1}", Time.Seconds, message));

    // ---------------------------------------------------------------- comparison (slot 1)

    public virtual int CompareTo(object? obj)
    {
        if (obj is null) return 1;
        if (obj is DrawnObject other)
        {
            int a = Definition?.CollectionBookSortOrder ?? 0, b = other.Definition?.CollectionBookSortOrder ?? 0;
            return a < b ? -1 : a == b ? 0 : 1;
        }
        GuiManager.ErrorMessage("DrawnObject.CompareTo() was passed something that is not a DrawnObject: " + obj);
        return 1;
    }

    // ---------------------------------------------------------------- slots owned by later features (defaults here)

    public virtual bool DroppedOnPotentialActionObject(DrawnObject potentialTarget, bool showFeedbackTextIfAvailable) => false;
    /// <summary>Whether the creature book may take the object into a merge: it still exists, lives and is free to select.</summary>
    public virtual bool IsMergeableFromRavoviduBookUI() => !IsDestroyed && Node is { IsDestroyed: false } && !Dead && IsInASelectableState;
    public virtual bool UpdateDragTargetFeedback(DrawnObject dropTarget) => false;
    /// <summary>The info bar's second line: the kind's short description (the bar's headline already names it).</summary>
    public virtual string GetDescriptionForInfoBar() => Definition?.DescriptionShort_Base ?? "";
    public virtual bool ShouldSave() => Definition?.Saves ?? false;
    public virtual bool CanBringHome() =>
        _matchState is not (MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.DrawOnly) && (Definition?.CanTakeHome ?? false);

    // ---------------------------------------------------------------- custom loot

    /// <summary>The objects this object releases; reading it creates an empty bundle when there is none.</summary>
    public LootBundle CustomLootBundle
    {
        get => m_customLootBundle ??= new LootBundle();
        set => m_customLootBundle = value;
    }

    public bool HasCustomLoot => m_customLootBundle is { Count: > 0 };

    /// <summary>The strength an object was given by a loot bundle (coins, stones); the definition's otherwise.</summary>
    public float Strength
    {
        get => m_strength > 0 ? m_strength : Definition?.Strength ?? 0;
        set => m_strength = value;
    }

    // ---------------------------------------------------------------- ITweenedObject

    SceneNode? ITweenedObject.ObjectNode => IsDestroyed ? null : Node;
    SceneNode? ITweenedObject.RootNode => m_root;
    SceneNode? ITweenedObject.PositionAnimNode => m_localPositionAnimTarget;
    Vector3 ITweenedObject.RestingScale => m_restingScale;
    Vector3 ITweenedObject.OriginalPosition => m_originalPosition;
    Quaternion ITweenedObject.OriginalRotation => m_originalRotation;
    IBaseAnimTween? ITweenedObject.BaseAnim => m_baseAnimComponent.IsAlive() ? m_baseAnimComponent : null;
    void ITweenedObject.TweenRotateByOnCompleteCallback(string animationName) => TweenRotateByOnCompleteCallback(animationName);

    public SceneNode? LocalPositionAnimTarget => m_localPositionAnimTarget;
    public Component_BaseAnimTween? BaseAnimComponent => m_baseAnimComponent;

    public override string ToString() => m_root.IsAlive() ? m_root!.Name : KindName.Length > 0 ? KindName : base.ToString();
}
