/*
 * Holds one square's state and keeps it in step with the board's cell lists, its neighbours and
 * the goal counters. Initialize supplies the board and indices that the rest relies on, and
 * InitWallsAndTufts needs the neighbour links in place. SetOccupant and ClearOccupant change the
 * occupant and the lists of empty cells, but do not run the CanBeOccupiedBy test themselves.
 * MakeDead attaches a death component, whose revive event leads back through CellReturnedToLife.
 * The death component, the walkable neighbours and the harvest cell are cached, each with its own
 * rule for going stale. State is saved by FillSaveData and restored by InitFromLoadedData.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// One square of the board: what stands on it, its four edge neighbours, its fog, frozen, keyhole and zone state
/// and its dead land (through a death component). The board creates it from the blueprint of the square's Ground
/// tile and keeps its cell lists up to date through the operations here.
/// </summary>
public partial class Cell : Component
{
    public delegate void CellReturnToLifeDelegate(string blueprintName);

    /// <summary>
    /// Raised as the last step of a revival, and only if the cell is occupied, with the occupant's
    /// blueprint name. Being static, it keeps its subscribers alive until they unsubscribe.
    /// </summary>
    public static event CellReturnToLifeDelegate? CellReturnToLifeEvent;

    // Set on the blueprint.
    public SceneNode? VerticalFaceLocator;
    public SceneNode? VerticalFaceBlueprintOverride;
    /// <summary>
    /// Either empty or exactly four long, like TuftBlueprints; InitTufts reports another length as
    /// an error and does nothing.
    /// </summary>
    public SceneNode?[] TuftLocators = Array.Empty<SceneNode?>();
    public SceneNode?[] TuftBlueprints = Array.Empty<SceneNode?>();
    public bool IsSticky;
    public SceneNode? FrozeObj;
    public SceneNode? FogObj;

    private Renderer? m_renderer;
    public bool isFrozen;
    public bool isFog;
    private SceneNode? m_redHighlight;
    internal Board? m_board;
    internal int m_xIndex, m_yIndex;
    private SceneNode? m_wall;
    private readonly SceneNode?[] m_tufts = new SceneNode?[4];
    internal Cell? m_left, m_right, m_up, m_down;
    public FogGroupID cellBelongArea;
    /// <summary>
    /// Cached result of GetAvailableHarvestCell, valid while m_occupant is still _lastOccupant.
    /// </summary>
    private Cell? _availableHarvestCell;
    private DrawnObject? _lastOccupant;
    private DrawnObject? m_occupant;
    private DrawnObject? occupant_Orb;
    private DrawnObject? m_overlapOccupant;
    private readonly List<DrawnObject> m_offGridMatchObjects = new();
    /// <summary>
    /// A fraction despite the name: 0 is untouched and 1 kills the cell. MakeDead puts it back to
    /// 0, so revived land starts afresh.
    /// </summary>
    public float m_deadeningProgressPercent;
    /// <summary>
    /// In seconds, counted again from the start by each AddDeadeningProgress that leaves the land
    /// alive.
    /// </summary>
    public const float k_deadingMeterTimout = 3.0f;
    public bool IsOutterRingCell;
    /// <summary>
    /// Cache behind DeathComponent; read the property instead, because this field may still point
    /// at a destroyed component.
    /// </summary>
    private Component_FilledWithDeath? m_deathComponent;
    public bool IsKeyhole, IsUsedForKeyhole, IsUnlocked;
    public FogGroupID KeyedFogGroupId;
    public string KeyObjectBlueprintName = "";
    public SpriteRenderer? GrassRenderer;
    public int Zone, ClearZone;
    /// <summary>
    /// Tells GetNeighbour to rebuild its list. A neighbour's IsWalkable is read at the rebuild, so
    /// a later change to it shows up only after this is set to true again.
    /// </summary>
    public bool UpdateNeighBor = true;
    public static bool IsShowPathfinderDebug;
    public bool IsWalkable = true;
    public bool IsCanOccupied = true;
    /// <summary>
    /// Path costs are kept per string key, so searches using different keys can share the cells
    /// without overwriting each other's values.
    /// </summary>
    private readonly Dictionary<string, float> _toTargetCost = new(), _toTargetXCost = new(), _arrivedCost = new();
    private readonly Dictionary<string, Cell?> _parentCell = new();
    private readonly List<Cell> _neighbour = new();
    private SceneNode? _highligheCube;

    /// <summary>The most steps the harvest-cell walk takes.</summary>
    public const int k_maxHarvestWalkSteps = 21;

    public Board? Board => m_board;
    public int XIndex => m_xIndex;
    public int YIndex => m_yIndex;
    public Cell? Left => m_left;
    public Cell? Right => m_right;
    public Cell? Up => m_up;
    public Cell? Down => m_down;

    public Renderer? Renderer => m_renderer ??= GetComponent<Renderer>();
    public float X => Node.Position.X;
    public float Y => Node.Position.Y;
    public Vector2 Center => new(Node.Position.X, Node.Position.Y);
    /// <summary>
    /// Also the id under which the deadening haze is added to and removed from the cell, so both
    /// calls must see the same indices.
    /// </summary>
    public string UniqueCellID => "Cell[" + m_xIndex + "," + m_yIndex + "]";
    public bool Occupied => m_occupant is not null;
    public bool OverlapOccupied => m_overlapOccupant is not null;
    public DrawnObject? Occupant => m_occupant;
    public DrawnObject? OverlapOccupant => m_overlapOccupant;
    public DrawnObject? Occupant_Orb { get => occupant_Orb; set => occupant_Orb = value; }
    public IReadOnlyList<DrawnObject> OffGridMatchObjects => m_offGridMatchObjects;
    /// <summary>
    /// Stricter than "not Dead": a death component that is still attached but already marked
    /// Destroyed makes Dead false, yet keeps this false too.
    /// </summary>
    public bool EmptyAndAlive => m_occupant is null && DeathComponent is null;
    public bool Dead => DeathComponent is { Destroyed: false };

    public Component_FilledWithDeath? DeathComponent
    {
        get
        {
            // A live cached component is returned directly. Otherwise the node is asked again on
            // each read, so a component added elsewhere is picked up without telling the cell.
            if (m_deathComponent.IsAlive()) return m_deathComponent;
            m_deathComponent = null;
            var found = Node.GetComponent<Component_FilledWithDeath>();
            if (found is { IsDestroyed: false }) m_deathComponent = found;
            return m_deathComponent;
        }
    }

    /// <summary>
    /// NONE stands for "no fog", and is also the answer without a board, without a fog map or for
    /// indices outside the map.
    /// </summary>
    public FogGroupID FogGroup => m_board?.FogMap is { } fog && fog.InRange(m_xIndex, m_yIndex) ? fog.GetFogGroupId(m_xIndex, m_yIndex) : FogGroupID.NONE;
    public bool Fogged => FogGroup != FogGroupID.NONE;
    public Component_FogArea? FogArea => Fogged && m_board?.FogMap is { } fog && fog.FogAreas.TryGetValue(FogGroup, out var a) ? a : null;
    /// <summary>
    /// True for a locked keyhole everywhere and for an unlocked one outside event areas. Such cells
    /// are kept out of the empty-cell lists and cannot have their occupant pushed out.
    /// </summary>
    public bool IsNewKeyHole => IsKeyhole && (!Game.InAnEventArea || !IsUnlocked);
    public bool HighlightedRed => m_redHighlight is { ActiveSelf: true } && m_redHighlight.IsAlive();
    /// <summary>
    /// Grid coordinates run from the index to the index plus 1, so for cell (3, 5) this is the
    /// world image of (3.1, 5.9), just inside the square's corner.
    /// </summary>
    public Vector2 LeftTopPoint => Board.MapGridToWorld(m_xIndex + 0.1f, m_yIndex + 0.9f);
    public Vector2 LeftCenterPoint => Board.MapGridToWorld(m_xIndex + 0.1f, m_yIndex + 0.45f);

    public override string ToString() =>
        "Cell: [" + m_xIndex + ", " + m_yIndex + "] (" + (m_occupant is null ? "empty)" : m_occupant + ")");

    // ---- Set-up ----

    /// <summary>Stores board and indices, stands at the world image of the square's centre under the board, and sorts by world y.</summary>
    public void Initialize(Board board, int xIndex, int yIndex)
    {
        m_board = board;
        m_xIndex = xIndex;
        m_yIndex = yIndex;
        var world = Board.MapGridToWorld(xIndex + 0.5f, yIndex + 0.5f);
        // Parent first, position second: the world position set next then holds whatever transform
        // the board node has.
        Node.SetParent(board.Node, worldPositionStays: false);
        Node.Position = new Vector3(world.X, world.Y, world.Y);
        GetComponent<GroundVariants>()?.Pick(xIndex, yIndex);
        GrassRenderer = Node.GetComponent<SpriteRenderer>();
        if (GrassRenderer is not null)
        {
            // Lower cells get higher orders and draw in front: y = 1.5 gives -150 and y = 1.0
            // gives -100. Frost and fog share the ground's order, and the wall sits one behind it.
            GrassRenderer.SortingOrder = SortingOrderFor(world.Y);
            if (FrozeObj?.GetComponent<SpriteRenderer>() is { } froze) froze.SortingOrder = GrassRenderer.SortingOrder;
            if (FogObj?.GetComponent<SpriteRenderer>() is { } fog) fog.SortingOrder = GrassRenderer.SortingOrder;
            if (m_wall?.GetComponent<SpriteRenderer>() is { } wall) wall.SortingOrder = GrassRenderer.SortingOrder - 1;
        }
    }

    /// <summary>A cell's sorting order at a world height: −(int)(y × 100).</summary>
    public static int SortingOrderFor(float worldY) => -(int)(worldY * 100f);

    protected override void Start()
    {
        ResetDeathComponentDelegate();
        Enabled = m_deadeningMeter is not null; // per-frame work only while a deadening meter is up
    }

    /// <summary>
    /// Has no effect on a cell without a death component, so it has to run once one is attached for
    /// the revival to reach the cell.
    /// </summary>
    public void ResetDeathComponentDelegate()
    {
        if (DeathComponent is { } death)
        {
            // Removing before adding leaves a single subscription however often this runs. A
            // second one would run CellReturnedToLife twice and count the healed tile twice.
            death.Event_OnRevived -= OnDeathRevived;
            death.Event_OnRevived += OnDeathRevived;
        }
    }

    private void OnDeathRevived(Component_FilledWithDeath _) => CellReturnedToLife();

    public void InitWallsAndTufts()
    {
        // The single | evaluates both sides; with || a removed wall would skip the tufts.
        bool removed = InitWalls() | InitTufts();
        // The dead look was set up for renderers that may just have been destroyed, so it is
        // worked out again.
        if (removed && Dead) DeathComponent!.UpdateRendererSetAndAlignVisuals();
        UpdateNeighBor = true;
    }

    /// <summary>The side wall object (set by the blueprint).</summary>
    public void SetWall(SceneNode? wall) => m_wall = wall;

    public SceneNode? Wall => m_wall.IsAlive() ? m_wall : null;

    private bool InitWalls()
    {
        if (VerticalFaceLocator is null) return false;
        // The wall shows at the board's front edge, so it goes only when there are cells both to
        // the left and below; with one of them missing it stays.
        if (m_left is not null && m_down is not null && m_wall is not null)
        {
            SceneNode.Destroy(m_wall);
            m_wall = null;
            return true;
        }
        return false;
    }

    private bool InitTufts()
    {
        if (TuftLocators.Length == 0 || TuftBlueprints.Length == 0) return false;
        if (TuftLocators.Length != 4 || TuftBlueprints.Length != 4)
        {
            GuiManager.ErrorMessage("Cell has wrong number of tuft locators or tuft blueprints. Check the cell: " + Node.Name);
            return false;
        }
        bool any = false;
        // Same order as m_tufts: up, right, down, left. A tuft belongs to an open edge, so a
        // neighbour on that side removes it.
        Cell?[] neighbours = { m_up, m_right, m_down, m_left };
        for (int i = 0; i < 4; i++)
            if (neighbours[i] is not null && m_tufts[i] is { } tuft)
            {
                SceneNode.Destroy(tuft);
                m_tufts[i] = null;
                any = true;
            }
        return any;
    }

    // ---- Occupation ----

    public bool CanBeOccupiedBy(DrawnObject newOccupant)
    {
        if (!IsCanOccupied || Dead) return false;
        if (IsKeyhole && !KeyholeAccepts(newOccupant)) return false;
        // Answers before the frost and fog test, so the present occupant is still accepted by its
        // own cell when that is frozen or fogged.
        if (m_occupant is not null) return m_occupant == newOccupant;
        return !isFrozen && !isFog;
    }

    public bool CanBeOverlapOccupiedBy(DrawnObject newOccupant)
    {
        if (!IsCanOccupied || Dead) return false;
        if (IsKeyhole && !KeyholeAccepts(newOccupant)) return false;
        // An overlap is allowed over an occupant of the same blueprint, or one that accepts the
        // newcomer as an input; with no occupant this test is passed.
        if (m_occupant is not null && m_occupant.BlueprintName != newOccupant.BlueprintName && !m_occupant.IsValidInputCategoryMatch(newOccupant)) return false;
        if (m_overlapOccupant is not null) return m_overlapOccupant == newOccupant;
        return !isFrozen && !isFog;
    }

    /// <summary>A locked keyhole takes only the kind that fits it; an unlocked one only in an event area.</summary>
    private bool KeyholeAccepts(DrawnObject o) => IsUnlocked ? Game.InAnEventArea : CloudDungeon.FitsKeyhole(o, this);

    /// <summary>
    /// Asks whether a pusher could take the square by moving its occupant away, so an occupant
    /// blocks only when it is not in a draggable state.
    /// </summary>
    public bool OccupantsCanBePushedOutAndOccupiedBy(DrawnObject pusher)
    {
        if (!IsCanOccupied || Dead || IsNewKeyHole || isFrozen || isFog) return false;
        if (m_occupant is null || m_occupant == pusher) return true;
        return m_occupant.IsInADraggableState();
    }

    /// <summary>
    /// Does not replace an occupant: the old one must be cleared first, otherwise an error is
    /// shown, false is returned and nothing changes. Placement rules are the caller's to check
    /// through CanBeOccupiedBy.
    /// </summary>
    public bool SetOccupant(DrawnObject newOccupant)
    {
        if (m_occupant is not null)
        {
            GuiManager.ErrorMessage("Trying to set the occupant of a cell that's already full.\nExisting occupant: " + m_occupant + "\nNew occupant: " + newOccupant);
            return false;
        }
        m_occupant = newOccupant;
        if (m_board is { } b)
        {
            b.EmptyCells.Remove(this);
            b.EmptyLivingCells.Remove(this);
        }
        // The occupant is already stored and the cell off the empty lists when the keyhole and the
        // object react.
        KeyholeEffectsOnArrival(newOccupant);
        newOccupant.TryAddDeathComponents();
        return true;
    }

    /// <summary>
    /// The overlap slot is separate from the main occupant: filling it leaves the board's
    /// empty-cell lists alone and starts no keyhole particles.
    /// </summary>
    public bool SetOverlapOccupant(DrawnObject o)
    {
        if (m_overlapOccupant is not null)
        {
            GuiManager.ErrorMessage("Trying to set the Overlap Occupant of a cell that's already got one.\nExisting Overlap Occupant: " + m_overlapOccupant + "\nNew Overlap Occupant: " + o);
            return false;
        }
        m_overlapOccupant = o;
        DrawnObject.SavedValueWritten(o);
        return true;
    }

    public void ClearOccupant()
    {
        // Kept because the dead-land reports below need the object after the field is emptied.
        var had = m_occupant;
        m_occupant = null;
        if (m_board is { } b)
        {
            // The Contains tests prevent duplicates when an already empty cell is cleared again.
            if (!IsNewKeyHole && !b.EmptyCells.Contains(this)) b.EmptyCells.Add(this);
            if (!Dead && !IsNewKeyHole && !b.EmptyLivingCells.Contains(this)) b.EmptyLivingCells.Add(this);
        }
        if (Dead)
        {
            // Pulling an object off dead land heals it a little. If that revives the cell,
            // CellReturnedToLife already finds m_occupant null and files the cell as empty and
            // living.
            DeathComponent!.InstantHeal(k_pointMultiplierForHealingDeadTileByPullingObjectFromIt);
            if (had is not null)
            {
                Board.Hooks.MatchOnDeadLand(had);
                GoalManager.MatchOnDeadLand(had);
                BingoManager.MatchOnDeadLand(had);
            }
        }
        if (IsKeyhole) TryRemovePendingKeyholeParticles();
    }

    public void ClearOverlapOccupant()
    {
        // Must come before the field is emptied, while it still names the object concerned.
        DrawnObject.SavedValueWritten(m_overlapOccupant);
        m_overlapOccupant = null;
        if (IsKeyhole) TryRemovePendingKeyholeParticles();
    }

    public void AddOffGridMatchObject(DrawnObject o) { if (!m_offGridMatchObjects.Contains(o)) m_offGridMatchObjects.Add(o); }
    public void ClearOffGridMatchObjects() => m_offGridMatchObjects.Clear();

    /// <summary>
    /// The off-grid merge walk from this cell: the objects of the master's kind standing here, then, through every
    /// neighbour that holds any, those of the cells beyond. Each one the master may claim joins its partners.
    /// </summary>
    public void FindAvailableMatchesFor_OffGrid(DrawnObject masterObject, List<DrawnObject> matchPartners, DrawnObject requesterToIgnore)
    {
        // The result is ignored here, so the four neighbours are walked even if this cell holds
        // nothing to claim.
        ClaimOffGrid(this, masterObject, matchPartners, requesterToIgnore);
        WalkOffGrid(Left, masterObject, matchPartners, requesterToIgnore);
        WalkOffGrid(Right, masterObject, matchPartners, requesterToIgnore);
        WalkOffGrid(Up, masterObject, matchPartners, requesterToIgnore);
        WalkOffGrid(Down, masterObject, matchPartners, requesterToIgnore);
    }

    /// <summary>
    /// There is no record of visited cells. The recursion ends because a cell where nothing new is
    /// claimed returns false, so TryClaimForMatch has to refuse an object that was already claimed.
    /// </summary>
    private static void WalkOffGrid(Cell? c, DrawnObject master, List<DrawnObject> partners, DrawnObject ignore)
    {
        if (c is null || !ClaimOffGrid(c, master, partners, ignore)) return;
        WalkOffGrid(c.Left, master, partners, ignore);
        WalkOffGrid(c.Right, master, partners, ignore);
        WalkOffGrid(c.Up, master, partners, ignore);
        WalkOffGrid(c.Down, master, partners, ignore);
    }

    private static bool ClaimOffGrid(Cell c, DrawnObject master, List<DrawnObject> partners, DrawnObject ignore)
    {
        var list = c.m_offGridMatchObjects;
        // The first object's definition speaks for the whole list. An empty list or another kind
        // returns false and stops the walk at this cell.
        if (list.Count == 0 || list[0].Definition != master.Definition) return false;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            // The requester itself is passed over, so a cell holding nothing but the requester
            // counts as having no claim.
            if (o != ignore && o.TryClaimForMatch(ignore)) { partners.Add(o); any = true; }
        }
        return any;
    }

    /// <summary>Moves every sprite of the orb to the sorting layer at position 8 (5 in a frozen zone).</summary>
    public static void SetOccupantOrbLayer(DrawnObject orb, bool isFrozeZone)
    {
        // These are positions in the layer list, not layer ids; in
        // BoardTemplates.SortingLayerOrder they are "Froze" and "Orbs". With fewer layers defined
        // the sprites keep the layer they have.
        int position = isFrozeZone ? 5 : 8;
        var layers = SortingLayers.All;
        if (position >= layers.Count) return;
        var renderers = new List<SpriteRenderer>();
        orb.Node.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.SortingLayerName = layers[position].Name;
    }

    // ---- Placement tests ----

    /// <summary>Whether a world point lies on this cell's square.</summary>
    public bool ContainsPoint(Vector2 worldPoint)
    {
        var g = Board.MapWorldToGrid(worldPoint);
        // The cast cuts toward zero, so without the tests for negatives a point at grid x = -0.4
        // would become 0 and count as inside column 0.
        return g.X >= 0 && g.Y >= 0 && (int)g.X == m_xIndex && (int)g.Y == m_yIndex;
    }

    public void HighlightRed()
    {
        // The marker is made on first use and then hidden and shown again; a new one is created
        // only if the old one was destroyed.
        if (m_redHighlight is null || !m_redHighlight.IsAlive())
        {
            m_redHighlight = Board.CreateFromBlueprint("Highlight_Red1x1");
            if (m_redHighlight is null) return;
            m_redHighlight.Position = new Vector3(X, Y, Node.Position.Z);
        }
        m_redHighlight.SetActive(true);
    }

    public void Unhighlight()
    {
        if (HighlightedRed) m_redHighlight!.SetActive(false);
    }

    /// <summary>The colours of the path markers, by marker kind.</summary>
    private static readonly Color[] s_pathMarkerColors =
        { new(1f, 0.3f, 0.3f), new(0.3f, 1f, 0.3f), new(0.3f, 0.5f, 1f), new(1f, 1f, 0.3f), new(1f, 0.3f, 1f), new(0.3f, 1f, 1f) };

    /// <summary>With path marking on, a small marker of the kind's colour at (x, y) on the square, until cleared.</summary>
    public void Highlight(int kind, float x, float y)
    {
        // A marker already on the square stays as it is, so a second call changes neither its
        // colour nor its place until ClearHighlight.
        if (!IsShowPathfinderDebug || _highligheCube.IsAlive()) return;
        _highligheCube = new SceneNode("PathMarker", Node) { LocalPosition = new Vector3(x, y, 0), LocalScale = new Vector3(0.2f, 0.2f, 0.2f) };
        var r = _highligheCube.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get("Fx_Dot");
        r.SortingLayerName = "InWorldUI";
        // The double remainder keeps negative kinds in range: with six colours, kind -1 gives (-1
        // + 6) % 6 = 5 and kind 7 gives 1.
        r.Color = s_pathMarkerColors[((kind % s_pathMarkerColors.Length) + s_pathMarkerColors.Length) % s_pathMarkerColors.Length];
    }

    public void ClearHighlight()
    {
        if (_highligheCube.IsAlive()) SceneNode.Destroy(_highligheCube!);
        _highligheCube = null;
    }

    // ---- Neighbours ----

    public List<Cell> GetNeighbour()
    {
        // Callers receive the cell's own list, not a copy. A later rebuild clears and refills that
        // same list, so it should not be edited or kept.
        if (!UpdateNeighBor) return _neighbour;
        _neighbour.Clear();
        AddWalkable(m_left);
        AddWalkable(m_right);
        AddWalkable(m_up);
        AddWalkable(m_down);
        UpdateNeighBor = false;
        return _neighbour;
    }

    private void AddWalkable(Cell? c)
    {
        if (c is not null && c.IsWalkable) _neighbour.Add(c);
    }

    /// <summary>
    /// A missing neighbour does not count as living, so a cell with no links answers false.
    /// </summary>
    public bool HasAnyLivingNeighbors() =>
        m_left is { Dead: false } || m_right is { Dead: false } || m_up is { Dead: false } || m_down is { Dead: false };

    public bool HasAnyEmptyAdjacentLivingCells() =>
        m_left is { EmptyAndAlive: true } || m_right is { EmptyAndAlive: true } || m_up is { EmptyAndAlive: true } || m_down is { EmptyAndAlive: true };

    /// <summary>
    /// Steps toward the target by index, column before row: from (4, 4) to (2, 7) it gives the left
    /// cell while there is one, otherwise the upper. The same square, or no neighbour that way,
    /// gives this cell; currentPosition has no influence.
    /// </summary>
    public Cell GetNearAvailableCell(Vector2 currentPosition, Cell targetCell)
    {
        _ = currentPosition;
        if (targetCell.m_xIndex < m_xIndex && m_left is not null) return m_left;
        if (targetCell.m_xIndex > m_xIndex && m_right is not null) return m_right;
        if (targetCell.m_yIndex > m_yIndex && m_up is not null) return m_up;
        if (targetCell.m_yIndex < m_yIndex && m_down is not null) return m_down;
        return this;
    }

    /// <summary>
    /// A missing or dead cell is unavailable, and so is one with a dead or fixed occupant. A
    /// living, draggable occupant does not block, since it can be moved away.
    /// </summary>
    public static bool UnAvailableNeighbour(Cell? cell)
    {
        if (cell is null || cell.Dead) return true;
        if (cell.m_occupant is { } o && (o.IsDead || !o.Draggable || IsDontMoveStorage(o.BlueprintName))) return true;
        return !cell.IsCanOccupied;
    }

    private static bool IsDontMoveStorage(string name) => name is "GoldStorage_7" or "GoldStorage_8" or "StoneStorage_7" or "StoneStorage_8";

    /// <summary>
    /// Tests a footprint that grows right and up from this cell. A single row or column tests just
    /// the cells beyond this one: width 3, height 1 looks at the two to the right. Larger
    /// footprints test this cell as well, and a width of 0 or less passes.
    /// </summary>
    public bool HasAvailableNeighbourToOccupy(int width, int height)
    {
        if (width <= 0) return true;
        if (height == 1)
        {
            var c = this;
            // Stepping off the board makes c null, which UnAvailableNeighbour reports as
            // unavailable, so no separate bounds check is needed.
            for (int i = 1; i < width; i++) { c = c?.m_right; if (UnAvailableNeighbour(c)) return false; }
            return true;
        }
        if (width == 1)
        {
            var c = this;
            for (int j = 1; j < height; j++) { c = c?.m_up; if (UnAvailableNeighbour(c)) return false; }
            return true;
        }
        Cell? column = this;
        for (int i = 0; i < width; i++)
        {
            if (column is null) return false;
            var c = column;
            for (int j = 1; j < height; j++) { c = c?.m_up; if (UnAvailableNeighbour(c)) return false; }
            if (UnAvailableNeighbour(column)) return false;
            column = column.m_right;
        }
        return true;
    }

    /// <summary>
    /// Compares blueprint and root names rather than references, so two objects of one kind whose
    /// roots share a name also count as the same occupant.
    /// </summary>
    public bool IsSameOccupantByCell(Cell? other) =>
        m_occupant is not null && other?.m_occupant is { } o
        && o.BlueprintName == m_occupant.BlueprintName && o.Node.Root.Name == m_occupant.Node.Root.Name;

    /// <summary>
    /// Where a creature harvests the occupant: for a footprint two or more cells wide, walk down then left over the
    /// same occupant and up to a walkable cell. The walk never leaves the board: it stops at the last cell inside.
    /// </summary>
    public Cell? GetAvailableHarvestCell()
    {
        // The cache is keyed on the occupant alone: a change in walkability under the same
        // occupant does not start a new walk.
        if ((_availableHarvestCell is not null || m_occupant is null) && m_occupant == _lastOccupant) return _availableHarvestCell;
        _lastOccupant = m_occupant;
        if (m_occupant is null) { _availableHarvestCell = null; return null; }
        Cell current = this;
        if (m_occupant.WidthInTiles < 2) return _availableHarvestCell = current;
        bool turned = false;
        // The step limit guarantees an end, since the walk can alternate between going up and
        // going left.
        for (int step = 0; step < k_maxHarvestWalkSteps; step++)
        {
            // Once the walk has gone left or up it may not go down again; otherwise a step up
            // inside the same footprint would be undone by the next step. For a 2 × 2 occupant
            // entered at its top right, the path is down, left, then up until a cell is walkable.
            if (!turned && current.m_down is { } down && current.IsSameOccupantByCell(down)) { current = down; continue; }
            if (current.m_left is { } left && current.IsSameOccupantByCell(left)) { current = left; turned = true; continue; }
            if (current.IsWalkable) break;
            if (current.m_up is not { } up) break; // the top of the board: stay on the last cell inside
            current = up;
            turned = true;
        }
        return _availableHarvestCell = current;
    }

    // ---- Dead land ----

    /// <summary>Kills the cell at a dead level (lowered to the highest known one).</summary>
    public void MakeDead(int deadLevel)
    {
        // A highest level of 0 or less switches the limit off. With a limit of 5, level 9 is
        // reported and lowered to 5.
        if (DeadLevel.s_MaxDeadLevel > 0 && deadLevel > DeadLevel.s_MaxDeadLevel)
        {
            GuiManager.ErrorMessage("Trying to make cell dead in MakeDead() with dead level ( " + deadLevel + " that is higher than the maximum dead level of " + DeadLevel.s_MaxDeadLevel);
            deadLevel = DeadLevel.s_MaxDeadLevel;
        }
        // A cell that is already dead keeps its level and its component; without a board there is
        // nothing to create the component.
        if (Dead || m_board is null) return;
        var death = m_board.AddDeathComponentToCell(this);
        death.InitDeadLevel(deadLevel, Node, true);
        m_deadeningProgressPercent = 0f;
        // The component is attached by now, so the occupant and the objects above react to a cell
        // that already reads as dead.
        m_occupant?.TryAddDeathComponents();
        foreach (var o in GetOffGridObjectsAboveMe()) o.TryAddDeathComponents();
        var at = Node.Position;
        AudioManager.PlayAt(SoundClipId.SFX_TileKilled, Node, at.X, at.Y, at.Z);
        Tween.ShakeCamera_LandKilled();
        CellTemplates.EnsureRegistered();
        Globals.CreateFromBlueprintAt(CellTemplates.TileDeadened, at);
        RemoveDeadeningMeter();
        m_board.TryAddLevelDyingVFX();
        KeyholeDied();
        // Checked last, once the cell's own death has been carried through, because losing the
        // last living cell means defeat.
        if (m_board.LivingCells.Count == 0) Board.Hooks.Defeated();
    }

    /// <summary>
    /// Returns whether the cell was dead when called, not whether the heal brought it back to life.
    /// </summary>
    public bool TryInstantHeal()
    {
        if (!Dead) return false;
        DeathComponent!.InstantHeal(1f);
        return true;
    }

    /// <summary>Sends dead land the full heal; living land answers false.</summary>
    public bool TryInfiniteHeal()
    {
        if (!Dead) return false;
        DeathComponent!.HitByInfiniteHeal();
        return true;
    }

    /// <summary>The full heal for each of the four neighbours (every one is tried); whether any was dead.</summary>
    public bool TryInfiniteHealNeighbors()
    {
        bool any = false;
        if (m_left is not null) any |= m_left.TryInfiniteHeal();
        if (m_right is not null) any |= m_right.TryInfiniteHeal();
        if (m_up is not null) any |= m_up.TryInfiniteHeal();
        if (m_down is not null) any |= m_down.TryInfiniteHeal();
        return any;
    }

    /// <summary>The off-grid objects standing over this square.</summary>
    public List<DrawnObject> GetOffGridObjectsAboveMe()
    {
        // A fresh list lets callers add or remove death components in a loop without enumerating
        // the shared OffGridObjects while it may change.
        var above = new List<DrawnObject>();
        foreach (var o in DrawnObject.OffGridObjects)
        {
            if (!o.IsAlive()) continue;
            // Uses the root's position where there is one, so an object counts for the square its
            // root stands on.
            var p = (o.Root ?? o.Node).Position;
            if (ContainsPoint(new Vector2(p.X, p.Y))) above.Add(o);
        }
        return above;
    }

    /// <summary>Runs when the death component revives.</summary>
    public void CellReturnedToLife()
    {
        var b = m_board;
        if (b is not null)
        {
            b.TryRemoveLevelDyingVFX();
            // The lists must be corrected before the count below, or the last healed cell would
            // still count as dead and the all-healed goals would not fire.
            b.DeadCells.Remove(this);
            b.OutterRingDeadCells.Remove(this);
            if (!b.LivingCells.Contains(this)) b.LivingCells.Add(this);
        }
        // Drops the cached component, so the next read of DeathComponent asks the node again.
        m_deathComponent = null;
        // Dead land still hidden under fog holds back the all-healed report. The goals are told in
        // every level state, the banner and sound appear only while playing.
        if (b is not null && b.DeadCells.Count == 0 && !CloudDungeon.IsThereAnyCellWithFogAndDead())
        {
            GoalManager.AllLandHealed();
            BingoManager.AllLandHealed();
            if (Game.CurrentLevel?.LevelState == LevelStateID.Playing)
            {
                InLevel_UIEventHandler.Current?.ShowBanner(AllLandHealedBannerText);
                AudioManager.Play(SoundClipId.SFX_AllLandHealed);
            }
        }
        // An occupied cell frees its occupant from death; an empty one returns to the empty living
        // list unless it is a keyhole closed to ordinary use.
        if (m_occupant is not null) m_occupant.TryRemoveDeathComponents(false);
        else if (b is not null && !IsNewKeyHole && !b.EmptyLivingCells.Contains(this)) b.EmptyLivingCells.Add(this);
        // Comes after the list update because it takes a locked keyhole with a silhouette off the
        // empty living list.
        KeyholeCameBackToLife();
        foreach (var o in GetOffGridObjectsAboveMe()) o.TryRemoveDeathComponents(false);
        var at = Node.Position;
        AudioManager.PlayAt(SoundClipId.SFX_ReviveDeadLand, Node, at.X, at.Y, at.Z);
        if (b is not null)
        {
            GoalManager.HealLandCell(); // also counts the seven-day healing task
            BingoManager.HealLandCell();
            GoalManager.UnLockAssignArea();
            GameActionHandler.RegisterAction(GameActionTypeID.HealLandCell, null, 1);
            InLevel_UIEventHandler.Current?.OnRequestCampEntryOffer();
        }
        LevelUtils.Stats.noOfTilesHealed++;
        NotifyNeighbour(m_left);
        NotifyNeighbour(m_right);
        NotifyNeighbour(m_up);
        NotifyNeighbour(m_down);
        if (m_occupant is not null) CellReturnToLifeEvent?.Invoke(m_occupant.BlueprintName);
    }

    private void NotifyNeighbour(Cell? n)
    {
        // An occupant that also covers the revived cell is skipped; it was already handled there
        // through TryRemoveDeathComponents.
        if (n?.m_occupant is { } o && o != m_occupant) o.NeighborCellJustRevived(this);
    }

    /// <summary>The headline shown when the last dead land of a level comes back to life.</summary>
    public static string AllLandHealedBannerText =>
        ScriptLocalization.Script.Banner_AllLandHealed;

    // ---- Frozen and fogged zones ----

    public void FrozenCell(bool isFrozeZone)
    {
        // Only a real change switches the occupant's displays. The frost object, the silhouette
        // and the orb's layer are set on every call.
        bool changed = isFrozen != isFrozeZone;
        isFrozen = isFrozeZone;
        FrozeObj?.SetActive(isFrozeZone);
        if (isFrozeZone && m_board is { } b)
        {
            // Filed under Zone, so Zone must hold its final value before the cell is frozen.
            if (!b.FrozeCells.TryGetValue(Zone, out var list)) b.FrozeCells.Add(Zone, list = new List<Cell>());
            if (!list.Contains(this)) list.Add(this);
        }
        if (CloudDungeon.SilhouetteOf(this) is { } silhouette)
        {
            silhouette.isFroze = isFrozeZone;
            if (!isFrozeZone && InLevel_UIEventHandler.Current is { } hud) hud.keyObj = silhouette.drawnObject;
        }
        if (changed) ShowOccupantDisplays(!isFrozeZone, hideOrbOccupant: false);
        if (occupant_Orb.IsAlive()) SetOccupantOrbLayer(occupant_Orb!, isFrozeZone);
    }

    public void FogCell(bool isFogZone)
    {
        // Works like FrozenCell but also hides the silhouette's progress bar and the resting orb,
        // and keeps no list of fogged cells on the board.
        bool changed = isFog != isFogZone;
        isFog = isFogZone;
        FogObj?.SetActive(isFogZone);
        if (CloudDungeon.SilhouetteOf(this) is { } silhouette)
        {
            // Fog shares the silhouette's isFroze flag with frost, so the later of the two calls
            // decides its value.
            silhouette.isFroze = isFogZone;
            if (silhouette.m_progressMeter?.ProgressBar is { } bar && bar.IsAlive()) bar.SetActive(!isFogZone);
            if (!isFogZone && InLevel_UIEventHandler.Current is { } hud) hud.keyObj = silhouette.drawnObject;
        }
        if (changed) ShowOccupantDisplays(!isFogZone, hideOrbOccupant: true);
    }

    /// <summary>
    /// Frost and fog hide what would float over them: the occupant's production bubble and a loot orb standing on
    /// the square (under fog also the orb resting there).
    /// </summary>
    private void ShowOccupantDisplays(bool show, bool hideOrbOccupant)
    {
        if (m_occupant is { } o && o.IsAlive())
        {
            if (o.m_productionInfo is { IsDestroyed: false } info) info.Node.SetActive(show);
            if (o.HasCategory(CategoryID.LootOrbs)) (o.Root ?? o.Node).SetActive(show);
        }
        if (hideOrbOccupant && occupant_Orb is { } orb && orb.IsAlive()) (orb.Root ?? orb.Node).SetActive(show);
    }

    // ---- Saving ----

    public SaveData_Cell GetSaveDataObject() => FillSaveData(new SaveData_Cell());

    /// <summary>The cell now, written into a record of an earlier save: every value set as a new record's would be.</summary>
    public SaveData_Cell FillSaveData(SaveData_Cell record)
    {
        record.m_xIndex = m_xIndex;
        record.m_yIndex = m_yIndex;
        record.m_zone = Zone;
        record.m_isFrozen = isFrozen;
        bool dead = Dead;
        record.m_exists_deathComponent = dead;
        // Reuses the record's earlier death data when there is some, and sets it to null for
        // living land so that an old death is not loaded again.
        record.m_deathSaveData = dead ? DeathComponent!.FillSaveData(record.m_deathSaveData ?? new SaveData_FilledWithDeath()) : null;
        bool keyhole = IsKeyhole;
        record.m_isKeyhole = keyhole;
        // On ordinary cells the keyhole values are written as false and empty text, which wipes
        // what a reused record held before.
        record.m_isUnlocked = keyhole && IsUnlocked;
        record.m_keyedFogGroupIdName = keyhole ? EnumText<FogGroupID>.Of(KeyedFogGroupId) : "";
        record.m_keyObjectBlueprintName = keyhole ? KeyObjectBlueprintName : "";
        return record;
    }

    public void InitFromLoadedData(SaveData_Cell record)
    {
        // Needs the board from Initialize; without it the saved death is not restored.
        if (record.m_exists_deathComponent && record.m_deathSaveData is { } d && m_board is not null)
        {
            var death = m_board.AddDeathComponentToCell(this);
            death.InitFromSave(d, Node);
        }
        // A record without a keyhole leaves the cell's present keyhole fields untouched.
        if (record.m_isKeyhole)
        {
            IsKeyhole = true;
            IsUnlocked = record.m_isUnlocked;
            KeyedFogGroupId = Globals.GetEnumValue<FogGroupID>(record.m_keyedFogGroupIdName);
            KeyObjectBlueprintName = record.m_keyObjectBlueprintName ?? "";
        }
        // Set before FrozenCell, which files the cell under this zone.
        Zone = record.m_zone;
        FrozenCell(record.m_isFrozen);
    }

    // ---- Path finding costs ----

    public float ToTargetCost(string key) => Get(_toTargetCost, key);
    public float ToTargetXCost(string key) => Get(_toTargetXCost, key);
    public float ArrivedCost(string key) => Get(_arrivedCost, key);
    /// <summary>
    /// Reading an unknown key stores null for it and returns null, meaning no parent has been
    /// recorded.
    /// </summary>
    public Cell? ParentCell(string key) { if (!_parentCell.TryGetValue(key, out var c)) _parentCell[key] = c = null; return c; }
    public void SetToTargetCost(string key, float v) => _toTargetCost[key] = v;
    public void SetToTargetXCost(string key, float v) => _toTargetXCost[key] = v;
    public void SetArrivedCost(string key, float v) => _arrivedCost[key] = v;
    public void SetParentCell(string key, Cell? c) => _parentCell[key] = c;
    /// <summary>
    /// The sum of the cost so far and the cost still expected: 3 arrived and 4 to go give 7. The X
    /// cost is not part of it.
    /// </summary>
    public float TotalCost(string key) => ArrivedCost(key) + ToTargetCost(key);

    /// <summary>
    /// Clears one search's values and leaves those under other keys; afterwards its costs read as 0
    /// and its parent as null.
    /// </summary>
    public void ResetPathfindingVars(string key)
    {
        _toTargetCost.Remove(key); _toTargetXCost.Remove(key); _arrivedCost.Remove(key); _parentCell.Remove(key);
    }

    private static float Get(Dictionary<string, float> map, string key)
    {
        // An unseen key is stored as 0 as well as returned, so a cost that was not set cannot be
        // told from a real 0.
        if (!map.TryGetValue(key, out var v)) map[key] = v = 0f;
        return v;
    }
}
