/*
 * Keeps a board object's place in two layers: m_root holds where it stands, and
 * m_localPositionAnimTarget adds the offset at which its picture is drawn. Position changes go
 * through the two-argument SetRootPosition, which checks the numbers and refreshes the draw order,
 * except for the floating lift, which moves the root directly. For a swoop or move, a target and a
 * match state are set first; the matching Update_ method then takes one step per call and, once
 * close enough, snaps to the target, settles the state and runs a one-shot callback. Landing in a
 * cell can instead end in a new target, and then the snap is skipped.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Where an object stands (root, drawn position, bounds), the draw order its position implies, and the swoops and
/// moves it makes by itself: an eighth of the remaining distance per 60th of a second.
/// </summary>
public partial class DrawnObject
{
    public const float k_FloatingLift = 0.5f;

    /// <summary>
    /// Without a living root, X, Y and Z read as 0 instead of throwing, so a result at the origin
    /// can also mean that the root is gone.
    /// </summary>
    public float X => m_root.IsAlive() ? m_root!.Position.X : 0;
    public float Y => m_root.IsAlive() ? m_root!.Position.Y : 0;
    public float Z => m_root.IsAlive() ? m_root!.Position.Z : 0;
    public Vector2 Position2D => new(X, Y);
    public float DrawnX => X + (m_localPositionAnimTarget?.LocalPosition.X ?? 0);
    public float DrawnY => Y + (m_localPositionAnimTarget?.LocalPosition.Y ?? 0);
    public Vector3 DrawnObjectPosition => new(DrawnX, DrawnY, Z);
    public Vector2 DrawnObjectPosition2D => new(DrawnX, DrawnY);
    public Vector3 DrawnCenter => Renderer?.Bounds.Center ?? Node.Position;
    public float Width => Renderer?.Bounds.Size.X ?? 0;
    public float Height => Renderer?.Bounds.Size.Y ?? 0;
    public float HalfWidth => Width * 0.5f;
    public float HalfHeight => Height * 0.5f;
    public bool Highlighted => m_highlight.IsAlive();

    public bool HasSameMetaCellSizeAs(DrawnObject obj2) => WidthInTiles == obj2.WidthInTiles && HeightInTiles == obj2.HeightInTiles;

    /// <summary>The draw order of a root position: trunc(5x) − trunc(100y), each product truncated on its own.</summary>
    public static int SortingOrderFor(float x, float y) => (int)(x * 5f) - (int)(y * 100f);

    /// <summary>
    /// The depth follows Y: normally the root's own Y plus the definition's ZPush. A carried object
    /// takes the Y of its hierarchy's Root node instead, without ZPush, and gets 0 if it has no
    /// parent.
    /// </summary>
    public float GetProperZDepth()
    {
        if (!m_root.IsAlive()) return 0;
        if (_matchState == MatchStateID.BeingCarried) return m_root!.Parent is null ? 0 : m_root.Root.Position.Y;
        return m_root!.Position.Y + (Definition?.ZPush ?? 0);
    }

    // ---------------------------------------------------------------- setters

    public void SetRootPosition(float x, float y)
    {
        if (!m_root.IsAlive()) return;
        // The draw order below is computed from the checked values, so it matches the position
        // actually stored. The root's Z is kept.
        var v = Globals.InfinityAndNaNCheck(new Vector2(x, y));
        m_root!.Position = new Vector3(v.X, v.Y, m_root.Position.Z);
        ApplySortingOrder(v.X, v.Y);
    }

    public void SetRootPosition(Vector2 p) => SetRootPosition(p.X, p.Y);

    public void SetRootPosition(float x, float y, float z)
    {
        var v = Globals.InfinityAndNaNCheck(new Vector3(x, y, z));
        SetRootPosition(v.X, v.Y);
    }

    public void SetRootPosition(Vector3 p) => SetRootPosition(p.X, p.Y, p.Z);

    public void MoveRootPosition(Vector2 movementVector) => SetRootPosition(X + movementVector.X, Y + movementVector.Y);

    /// <summary>
    /// This is the inverse of DrawnX and DrawnY: with a picture offset of 0.5, asking for a drawn X
    /// of 2 puts the root at 1.5, and DrawnX then reads 2.
    /// </summary>
    public void SetDrawnPosition(Vector3 pos) =>
        SetRootPosition(pos.X - (m_localPositionAnimTarget?.LocalPosition.X ?? 0), pos.Y - (m_localPositionAnimTarget?.LocalPosition.Y ?? 0));

    public void SetLocalPosition(float x, float y) { if (m_localPositionAnimTarget is { } p) p.LocalPosition = new Vector3(x, y, Z); }

    public void SetLocalPosition(float x, float y, float z) { if (m_localPositionAnimTarget is { } p) p.LocalPosition = new Vector3(x, y, z); }

    /// <summary>
    /// Y outweighs X: one unit up lowers the order by 100, while one unit right raises it by 5. For
    /// (1.5, 2.25) the result is 7 - 225 = -218. The highlight gets the same order as the picture,
    /// so the two sort together against other objects.
    /// </summary>
    private void ApplySortingOrder(float x, float y)
    {
        int order = SortingOrderFor(x, y);
        if (Renderer is { } r) r.SortingOrder = order;
        if (m_highlight.IsAlive() && m_highlight!.GetComponent<SpriteRenderer>() is { } h) h.SortingOrder = order;
    }

    public void RestoreLocalPositionScaleRotation()
    {
        if (IsDestroyed) return;
        Node.LocalScale = m_restingScale;
        Node.LocalRotation = m_originalRotation;
        if (m_localPositionAnimTarget.IsAlive()) m_localPositionAnimTarget!.LocalPosition = m_originalPosition;
    }

    public void RestoreLocalRotation() => Node.LocalRotation = m_originalRotation;

    public void RestoreLocalScale() => Node.LocalScale = m_restingScale;

    /// <summary>
    /// Only the stored resting scale changes here; the node keeps its present scale until something
    /// such as RestoreLocalScale applies the new one. Until then AtOriginalLocalTransform can
    /// report false, which holds back the idle animation.
    /// </summary>
    public void ScaleRestingScale(float scaleAmount) => m_restingScale *= scaleAmount;

    public bool AtOriginalLocalTransform
    {
        get
        {
            if (!m_localPositionAnimTarget.IsAlive())
            {
                GuiManager.ErrorMessage(this + " was supposed to have a valid m_localPositionAnimTarget as all DrawnObjects do, but it didn't have one. Maybe this object was re-parented improperly.");
                // A missing picture node is reported but counts as being at rest, so code waiting
                // for rest is not held up by it.
                return true;
            }
            // The squared limits allow about 0.00001 units of difference in position and scale.
            // The dot product is taken as an absolute value because a quaternion and its negative
            // are the same rotation; its limit allows roughly 0.16 degrees.
            return (m_localPositionAnimTarget!.LocalPosition - m_originalPosition).LengthSquared() < 1e-10f
                && MathF.Abs(Quaternion.Dot(Node.LocalRotation, m_originalRotation)) > 0.999999f
                && (Node.LocalScale - m_restingScale).LengthSquared() < 1e-10f;
        }
    }

    /// <summary>
    /// Lifts the object while its info is open. Floating is a state, not a step: asking to float while floating (or
    /// to land while on the ground) changes nothing, so repeated calls cannot make the object drift upward.
    /// </summary>
    public void SetFloatingState(bool isfloating)
    {
        if (isFloating == isfloating) return;
        isFloating = isfloating;
        // The highlight's world position is read before the root moves and written back
        // afterwards, so the highlight stays on the ground even if it hangs under the root.
        var highlightAt = m_highlight.IsAlive() ? m_highlight!.Position : (Vector3?)null;
        // The root is moved directly, not through SetRootPosition, so the object keeps the draw
        // order of its ground position while lifted.
        if (m_root.IsAlive()) m_root!.Position += new Vector3(0, isfloating ? k_FloatingLift : -k_FloatingLift, 0);
        if (highlightAt is { } h) m_highlight!.Position = h;
        if (DrawnObject.CurrentBoard is not { } board) return;
        foreach (var cell in board.LivingCells)
        {
            // The other draggable occupants are dimmed to half alpha while this object floats and
            // set to full alpha when it lands. Alpha is assigned, not multiplied, so an occupant
            // met in several cells is not dimmed twice.
            if (cell.Occupant is not { } o || o == this || !o.Draggable || !o.m_root.IsAlive()) continue;
            var list = new List<SpriteRenderer>();
            o.m_root!.GetComponentsInChildren(list, true);
            foreach (var r in list) r.Color = r.Color with { A = isfloating ? 0.5f : 1f };
        }
    }

    public void UpdateZ(bool forceUpdate)
    {
        // Unless forced, a call does nothing if X and Y still equal LastPosition, or if the object
        // is idle, unselected and not a being. A call that gets through also refreshes the draw
        // order.
        if (!forceUpdate && !ForceUpdateZ)
        {
            if (X == LastPosition.X && Y == LastPosition.Y) return;
            if (_matchState == MatchStateID.Idle && !m_selected && !IsABeing) return;
        }
        SetRootPosition(X, Y, GetProperZDepth());
    }

    public void Tween_MoveTo_Root_OnCompleteCallback() => UpdateZ(true);

    public void AttachParticles(Template? particles, float particleZPush) => ObjectAnim.AttachParticles(this, particles, particleZPush);

    /// <summary>Scales the object so that the larger side of its picture measures the given size.</summary>
    public void SetLocalScaleToXOnLargestSide(float largestSideTargetSize) => Globals.SetLocalScaleToXOnLargestSide(Node, largestSideTargetSize);

    // ---------------------------------------------------------------- movement

    public void SetSwoopToFreeCell(Action? action) => swoopToCallBack = action;
    public void SetMoveToCellCallBack(Action? action) => moveToCallBack = action;
    public void SetSwoopOffGridToCompletedCallBack(Action<DrawnObject>? action) => swoopOffGridToCompletedEvent = action;

    /// <summary>
    /// A swoop may start only from rest or from a finished swoop that is still selected; in other
    /// states this returns false and changes nothing. The target cell is not set here, so it must
    /// be in place before Update_SwoopToCell runs.
    /// </summary>
    public bool TrySwitchToSwooping()
    {
        if (_matchState is not (MatchStateID.Idle or MatchStateID.PostSwoopStillSelected)) return false;
        SetMatchState(MatchStateID.SwoopingToCell);
        return true;
    }

    public void SwoopOffGridTo(float newWorldX, float newWorldY, bool showGreenArrow, bool userDirected)
    {
        SetMatchState(MatchStateID.SwoopingToOffGridLocation);
        WakeUp(false);
        m_offGridSwoopTarget = new Vector2(newWorldX, newWorldY);
        m_userDirectedOffGridSwoop = userDirected;
        if (showGreenArrow) AddGreenArrow(m_offGridSwoopTarget);
    }

    /// <summary>
    /// The share covered grows with frame time: at an eighth per 60th of a second, a 60 fps frame
    /// moves 0.25 of a remaining 2 units. A frame of 0.2 seconds gives a factor of 1.5, past the
    /// target, so callers must compare the step with the distance.
    /// </summary>
    private Vector2 SwoopStep(Vector2 target) => (target - Position2D) * (Time.DeltaTime * 60f * k_SwoopDistanceRatioToCoverPer60thSecond);

    public bool SwoopToCell_IsCloseEnoughToForceComplete =>
        m_targetMetaCell is { } t && Vector2.Distance(Position2D, t.Center) <= k_SwoopForceCompleteTolerance;

    /// <summary>
    /// A swoop without a target cannot finish: it is reported once and the object goes home (its own cells) or,
    /// with none, rests where it is, instead of repeating the error every frame.
    /// </summary>
    private void RecoverFromMissingTarget(string routine)
    {
        GuiManager.ErrorMessage("Object " + this + " is trying to run " + routine + "() with a null m_targetMetaCell.");
        ObjectAnim.PlayHitBoundary(this);
        // The state stays SwoopingToCell here, so the next update finds a target and glides the
        // object home. In other cases it becomes idle where it stands.
        if (m_metaCell is { HasCell: true } home && _matchState == MatchStateID.SwoopingToCell)
        {
            m_targetMetaCell = home;
            return;
        }
        SetMatchState(MatchStateID.Idle);
    }

    public void Update_SwoopToCell()
    {
        if (m_targetMetaCell is not { } target)
        {
            RecoverFromMissingTarget("Update_SwoopToCell");
            return;
        }
        // Landing comes before measuring, because it lowers the root by k_FloatingLift. Done
        // later, it would make the distance stale and leave the object below the cell's centre.
        if (isFloating) SetFloatingState(false);
        float d = Vector2.Distance(Position2D, target.Center);
        var step = SwoopStep(target.Center);
        // Testing before moving means a step longer than the distance lands the object instead of
        // carrying it past the target.
        if (d <= step.Length() + k_SwoopDistanceTolerance)
        {
            SwoopToCell_ForceComplete();
            // The callback is cleared before it runs, so it can register another one for the next
            // swoop. It runs even when the cell could not be occupied.
            var cb = swoopToCallBack;
            swoopToCallBack = null;
            cb?.Invoke();
            return;
        }
        MoveRootPosition(step);
    }

    public void SwoopToCell_ForceComplete() => SwoopToCell_ForceComplete(true);

    /// <summary>
    /// Lands the swoop in its target. A drop the player made that lands with merge partners starts the merge,
    /// unless <paramref name="allowMerge"/> is off (an object snapped into place by another merge's search).
    /// </summary>
    public void SwoopToCell_ForceComplete(bool allowMerge)
    {
        if (m_targetMetaCell is not { } target) return;
        var centre = target.Center;
        // An object already registered in the target cell counts as placed without occupying it
        // again.
        bool overlapping = Equals(m_metaCell, target) && target.IsOverlapObject(this);
        bool placed = overlapping || TryOccupyTargetCell();
        // Pushing others aside is tried only for an unselected object, and success counts only if
        // the object really ended up in the target cell.
        if (!placed && !m_selected && TryOccupyTargetMetaCellByPushingOccupants()) placed = Equals(m_metaCell, target);
        if (m_selected) SetMatchState(MatchStateID.PostSwoopStillSelected);
        else if (placed)
        {
            SetMatchState(MatchStateID.Idle);
            SetChainObjects();
            CloudDungeon.OnObjectLanded(this);
        }
        else InvalidPlacementDrop();
        // The placement and landing calls above may have chosen another target. Snapping to the
        // old centre would then make the object jump away from where its new trip starts.
        bool moved = m_targetMetaCell is { } now && !Equals(now, target);
        if (!moved) SetRootPosition(centre);
        m_userDirectedOnGridSwoop = false;
        // The state is tested again because the landing calls may have changed it.
        // TryActivateMatch runs only when the earlier conditions hold, and the partners are
        // cleared only if it fails; with allowMerge off they are kept.
        if (!moved && placed && !m_selected && allowMerge && m_matchPartners.Count > 0 && _matchState == MatchStateID.Idle && !TryActivateMatch())
            ClearMatchPartners();
    }

    public void Update_MoveToCell()
    {
        if (m_targetMetaCell is not { } target)
        {
            RecoverFromMissingTarget("Update_MoveToCell");
            return;
        }
        if (isFloating) SetFloatingState(false);
        float d = Vector2.Distance(Position2D, target.Center);
        var step = SwoopStep(target.Center);
        if (d <= step.Length() + k_SwoopDistanceTolerance)
        {
            MoveToCell_ForceComplete();
            var cb = moveToCallBack;
            moveToCallBack = null;
            cb?.Invoke();
            return;
        }
        MoveRootPosition(step);
    }

    /// <summary>
    /// Unlike a swoop's landing, this neither pushes occupants aside nor starts a merge. As there,
    /// a target changed by the placement calls prevents the snap.
    /// </summary>
    public void MoveToCell_ForceComplete()
    {
        if (m_targetMetaCell is not { } target) return;
        var centre = target.Center;
        if (TryOccupyTargetCell()) SetMatchState(MatchStateID.Idle);
        else InvalidPlacementDrop();
        if (m_targetMetaCell is { } now && !Equals(now, target)) { m_userDirectedOnGridSwoop = false; return; }
        SetRootPosition(centre);
        m_userDirectedOnGridSwoop = false;
    }

    public void Update_SwoopToOffGridLocation()
    {
        if (RequiresCellPlacement) GuiManager.ErrorMessage("Calling Update_SwoopToOffGridLocation() on an object that requires cell placement. Is this okay?");
        // Loot orbs become idle where they are, without moving or running the completion callback.
        if (HasCategory(CategoryID.LootOrbs))
        {
            SetMatchState(MatchStateID.Idle);
            return;
        }
        float d = Vector2.Distance(Position2D, m_offGridSwoopTarget);
        var step = SwoopStep(m_offGridSwoopTarget);
        // The distance was measured before this step, so a long frame may carry the object past
        // the target; the snap below puts it exactly there.
        MoveRootPosition(step);
        if (d > step.Length() + k_SwoopDistanceTolerance) return;
        SetRootPosition(m_offGridSwoopTarget);
        SetMatchState(MatchStateID.Idle);
        SetChainObjects();
        var cb = swoopOffGridToCompletedEvent;
        swoopOffGridToCompletedEvent = null;
        cb?.Invoke(this);
        if (m_userDirectedOffGridSwoop && !IsDestroyed)
        {
            // Sent there by the player: it merges with its kind where it lands, or acts on what it landed on.
            CheckForMatchPartners_OffGrid();
            TryActivateMatch();
            // The conditions are tested again because the callback or the merge may have destroyed
            // the object or changed its state. The drop action is tried only if it is still idle.
            if (m_userDirectedOffGridSwoop && !IsDestroyed && _matchState == MatchStateID.Idle) CheckForDropOnMonsterActionTarget(true);
        }
        m_userDirectedOffGridSwoop = false;
    }

    public void MoveRootPositionAtSpeedInDirection(Vector2 movementVector, float speed)
    {
        // Normalizing a zero vector would give NaN, so a direction shorter than about 0.000001
        // means no movement.
        if (movementVector.LengthSquared() < 1e-12f) return;
        MoveRootPosition(Vector2.Normalize(movementVector) * speed * Time.DeltaTime);
    }

    /// <summary>
    /// The step is not limited to the remaining distance, so testing for arrival is up to the
    /// caller.
    /// </summary>
    public void MoveRootTowardAtSpeed(Vector2 destination, float speed) => MoveRootPositionAtSpeedInDirection(destination - Position2D, speed);

    /// <summary>
    /// The ratio applies per call, whatever the frame time; only the speed cap uses time. With 10
    /// units left, a ratio of 0.5 and a 0.1 second frame, the move of 5 means a speed of 50; a
    /// maximum of 20 scales it to 2. With a frame time of zero the cap is skipped, which avoids
    /// dividing by zero.
    /// </summary>
    public void MoveRootToward_WithRubberBand(Vector2 destination, float ratioOfDistanceToCoverPerFrame, float maxSpeed)
    {
        var move = (destination - Position2D) * ratioOfDistanceToCoverPerFrame;
        float dt = Time.DeltaTime;
        if (dt > 0)
        {
            float speed = MathF.Abs(Vector2.Distance(Position2D, destination) - Vector2.Distance(Position2D + move, destination)) / dt;
            if (speed > maxSpeed) move *= maxSpeed / speed;
        }
        MoveRootPosition(move);
    }

    public void MoveOffGridObjInBoundsIfNeeded()
    {
        if (RequiresCellPlacement || DrawnObject.CurrentBoard is not { } board) return;
        var b = board.m_bounds;
        var p = Position2D;
        // Positions on the edge count as inside. An object outside goes to a random point within
        // the bounds, not to the nearest edge, and random numbers are drawn only in that case.
        if (p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y) return;
        float x = Globals.Random(b.Min.X, b.Max.X);
        float y = Globals.Random(b.Min.Y, b.Max.Y);
        SetRootPosition(x, y);
    }
}
