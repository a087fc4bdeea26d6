using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// What the pointer is doing on the board, drawn on the ground: a faint ring under the object the pointer is over,
/// a gold ring under the selected one, and while dragging a filled marker on the footprint the object would land
/// on. The dragged object is lifted a little and its shadow grows. Three marker nodes made once; each frame only
/// moves them, so a steady frame allocates nothing.
/// <para>
/// What lies under the pointer is picked again only when it may have changed: the pointer's world point moved (the
/// pointer or the camera), colliders joined or left, the board or the picker is another, what stands in the cell
/// under the point is another, the guide's lock came or went, or something drawn around the point that is picked by
/// its drawing changed (<see cref="DrawWatch"/>: a creature walking under a resting pointer is found in the frame it
/// arrives). Objects standing in their cells are picked through the cell, so their idle sway under a resting pointer
/// picks nothing again. A still pointer over a still board picks nothing.
/// </para>
/// </summary>
public sealed class PointerFeedback : Component
{
    public const string HoverSprite = "Ground_Highlight_Ring", TargetSprite = "Ground_Highlight_White";
    public static readonly Color HoverColour = new(1f, 1f, 1f, 0.55f);
    public static readonly Color SelectedColour = new(1f, 0.84f, 0.3f, 0.95f);
    public static readonly Color TargetColour = new(0.55f, 1f, 0.55f, 0.5f);
    /// <summary>How far up (world units) a dragged object rides, and how much its shadow grows.</summary>
    public const float LiftHeight = 0.22f, LiftShadowScale = 1.35f;

    private SpriteRenderer hover = null!, selected = null!, target = null!;
    private DrawnObject? lifted;
    private SceneNode? liftedNode, liftedShadow;
    private Vector3 liftedRest, shadowRestScale;
    // The last pick and what it was made from.
    private bool pickValid;
    private Component? picked;
    private Vector3 pickWorld;
    private long pickChanges;
    private int pickColliders;
    private Board? pickBoard;
    private Func<Vector2, Component?>? pickWith;
    private DrawnObject? pickOccupant, pickOverlap, pickSilhouette;
    private bool pickLocked;
    private static readonly Func<Renderer, bool> PickedByDrawing = DrawingMattersToPick;

    /// <summary>How many picks the feedback has made (to see that a still pointer makes none).</summary>
    internal static int PicksMade;
    private static readonly Func<Vector2, Component?> BoardPicker = MasterObjectMover.PickBoardObject;

    public SpriteRenderer HoverMarker => hover;
    public SpriteRenderer SelectedMarker => selected;
    public SpriteRenderer TargetMarker => target;
    /// <summary>The object drawn lifted now, or null.</summary>
    public DrawnObject? Lifted => lifted;
    /// <summary>The object the pointer is over (not the selected one), as marked in the last late update; null when none.</summary>
    public DrawnObject? Under { get; private set; }

    /// <summary>The feedback of the current scene, made on first use.</summary>
    public static PointerFeedback Ensure() =>
        Scenes.FindFirst<PointerFeedback>() ?? new SceneNode("PointerFeedback").AddComponent<PointerFeedback>();

    protected override void Awake()
    {
        hover = Marker("Hover", HoverSprite, HoverColour, 1);
        selected = Marker("Selected", HoverSprite, SelectedColour, 2);
        target = Marker("DragTarget", TargetSprite, TargetColour, 0);
    }

    private SpriteRenderer Marker(string name, string sprite, Color colour, int order)
    {
        var node = new SceneNode(name);
        node.SetParent(Node);
        var r = node.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(sprite);
        r.SortingLayerName = "GroundDecal";
        r.SortingOrder = order;
        r.Color = colour;
        r.Enabled = false;
        return r;
    }

    protected override void LateUpdate()
    {
        var mover = MasterObjectMover.Instance;
        var active = mover.ActiveObject is { IsDestroyed: false } a ? a : null;
        bool dragging = active is not null && mover.IsDragging(active);

        Show(selected, active is not null && !dragging ? active.m_metaCell : null);
        if (dragging) pickValid = false;   // the dragged object moves under the pointer: pick afresh after the drag
        // Picked here, not through the input manager's once-a-frame cache, which must not be filled before the input step.
        var under = !dragging && PickUnderPointer() is DrawnObject { IsDestroyed: false } u && u != active ? u : null;
        Under = under;
        Show(hover, under?.m_metaCell);
        Show(target, dragging ? active!.m_targetMetaCell : null);
        Lift(dragging ? active : null);
    }

    /// <summary>The picker's answer under the pointer: the last one again while nothing it depends on may have changed.</summary>
    private Component? PickUnderPointer()
    {
        var pickerNow = InputManager.ObjectPicker;
        var screen = InputManager.MouseFingerPosition;
        var world = InputManager.ScreenToWorldOnPlane(screen);
        var board = DrawnObject.CurrentBoard;
        var cell = board?.GetCell(world.X, world.Y);
        DrawnObject? occupant = cell?.Occupant, overlap = cell?.OverlapOccupant, silhouette = cell?.KeyObjectSilhoutte;
        bool locked = LockStates.AllObjLocked;
        if (pickValid && world == pickWorld && DrawWatch.Changes == pickChanges && Physics2D.Version == pickColliders
            && ReferenceEquals(board, pickBoard) && ReferenceEquals(pickerNow, pickWith) && locked == pickLocked
            && ReferenceEquals(occupant, pickOccupant) && ReferenceEquals(overlap, pickOverlap) && ReferenceEquals(silhouette, pickSilhouette))
            return picked;
        picked = pickerNow?.Invoke(screen);
        PicksMade++;
        // The board's own picker reads only objects; another picker may read any drawing.
        DrawWatch.Watch(new Vector2(world.X, world.Y), DrawWatch.DefaultMargin, pickerNow == BoardPicker ? PickedByDrawing : null);
        (pickOccupant, pickOverlap, pickSilhouette, pickLocked) = (occupant, overlap, silhouette, locked);
        pickWorld = world;
        pickChanges = DrawWatch.Changes;
        pickColliders = Physics2D.Version;
        pickBoard = board;
        pickWith = pickerNow;
        pickValid = true;
        return picked;
    }

    /// <summary>
    /// Whether a change to this drawing near the point may change the board picker's answer, which is always an
    /// object: drawings of no object (the ground, the forest, the fog) never do, nor an object the picker finds
    /// through its cell (what stands in the cell is read each frame); creatures, fliers and drifting loot do.
    /// </summary>
    private static bool DrawingMattersToPick(Renderer r) =>
        r.Node.GetComponentInParent<DrawnObject>(includeInactive: true) is { } obj && MasterObjectMover.PickReadsDrawingOf(obj);

    private static void Show(SpriteRenderer marker, MetaCell? cell)
    {
        if (cell is not { HasCell: true })
        {
            if (marker.Enabled) marker.Enabled = false;
            return;
        }
        var node = marker.Node;
        node.Position = new Vector3(cell.Center.X, cell.Center.Y, node.Position.Z);
        float size = (cell.m_widthInCells + cell.m_heightInCells) * 0.5f;
        node.LocalScale = new Vector3(size, size, 1);
        if (!marker.Enabled) marker.Enabled = true;
    }

    private void Lift(DrawnObject? obj)
    {
        if (obj == lifted) return;
        Drop();
        if (obj is null) return;
        lifted = obj;
        liftedNode = obj.Root?.FindDeep("Sprite") ?? obj.LocalPositionAnimTarget;
        if (liftedNode is not null)
        {
            liftedRest = liftedNode.LocalPosition;
            liftedNode.LocalPosition = liftedRest + new Vector3(0, LiftHeight, 0);
        }
        liftedShadow = obj.Root?.FindDeep("Shadow");
        if (liftedShadow is not null)
        {
            shadowRestScale = liftedShadow.LocalScale;
            liftedShadow.LocalScale = shadowRestScale * LiftShadowScale;
        }
    }

    /// <summary>Puts a lifted object back as it was.</summary>
    private void Drop()
    {
        if (lifted is null) return;
        if (liftedNode is { IsDestroyed: false }) liftedNode.LocalPosition = liftedRest;
        if (liftedShadow is { IsDestroyed: false }) liftedShadow.LocalScale = shadowRestScale;
        lifted = null;
        liftedNode = liftedShadow = null;
    }

    protected override void OnDestroy() => Drop();
}
