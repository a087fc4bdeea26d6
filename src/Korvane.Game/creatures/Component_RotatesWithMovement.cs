using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The four diagonal facings of a walker and the requests that turn it toward one of them.</summary>
public enum FacingDirectionID
{
    LeftDown = 0, FlippingLeftDown = 1, FlippingRightUp = 2, RightUp = 3, LeftUp = 4, FlippingLeftUp = 5, FlippingRightDown = 6, RightDown = 7,
}

/// <summary>
/// Turns a creature toward where it walks (or toward a target it faces): the front view for the downward facings, the
/// back view for the upward ones, mirrored by a half turn about the vertical axis for the rightward... and leftward-up
/// ones. Runs in the late update, after the objects have moved, so a flip shows in the frame the movement asked for it.
/// </summary>
public sealed class Component_RotatesWithMovement : Component
{
    public const string k_NotAFlipError =
        "We are in Component_RotatesWithMovement::ContinueFlip() and the current flipping direction isn't Right or Left!. One of those is expected.";

    public DrawnObject? m_drawnObject;
    public Vector3 m_previousPosition;
    public Quaternion m_unflippedRotation = Quaternion.Identity;
    public FacingDirectionID m_facing = FacingDirectionID.LeftDown;
    public new bool Enabled = true;
    /// <summary>What the creature turns to face; setting one wakes a resting creature's late step.</summary>
    public DrawnObject? FlipTarget
    {
        get => flipTarget;
        set { flipTarget = value; if (value is not null && m_drawnObject is Monster m) m.WakeLateStep(); }
    }
    private DrawnObject? flipTarget;
    private bool started;

    public FacingDirectionID Facing => m_facing;

    public bool InTheMiddleOfAFlip => m_facing is FacingDirectionID.FlippingLeftDown or FacingDirectionID.FlippingRightUp
        or FacingDirectionID.FlippingLeftUp or FacingDirectionID.FlippingRightDown;

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        m_drawnObject ??= Node.GetComponent<DrawnObject>();
        m_previousPosition = Node.Position;
        m_unflippedRotation = Node.LocalRotation;
    }

    protected override void LateUpdate()
    {
        EnsureStarted();
        // Only a facing whose creature stood still since the last step rests: one that walks would leave and come
        // back into the pass every frame.
        bool still = Node.Position == m_previousPosition;
        VerifyFlipTarget();
        if (Enabled) FlipIfNeeded();
        if (InTheMiddleOfAFlip) ContinueFlip();
        m_previousPosition = Node.Position;
        if (still && CanRest()) Rest();
    }

    // ---------------------------------------------------------------- resting out of the late pass
    //
    // A standing creature with nothing to face and no turn under way would only copy its position again: it leaves
    // the late pass, and its being (listed before it in the same pass) puts it back in the first frame that it moved,
    // was given a target, started a turn or left its idle state, early enough to turn in that frame as before.

    private bool resting;

    /// <summary>True while out of the late pass, waiting for its being to wake it.</summary>
    public bool Resting => resting;

    private bool CanRest() =>
        FlipTarget is null && !InTheMiddleOfAFlip && m_drawnObject is Being { MatchState: MatchStateID.Idle } b
        && ReferenceEquals(b.FlipController, this) && !b.IsDestroyed;

    private void Rest()
    {
        resting = true;
        base.Enabled = false;
    }

    /// <summary>Back into the late pass when anything its late step looks at has changed since it rested.</summary>
    public void WakeIfNeeded()
    {
        if (!resting) return;
        if (FlipTarget is null && !InTheMiddleOfAFlip && m_drawnObject is { MatchState: MatchStateID.Idle } && Node.Position == m_previousPosition) return;
        resting = false;
        base.Enabled = true;
    }

    public void VerifyFlipTarget()
    {
        if (FlipTarget is not null && (FlipTarget.IsDestroyed || !FlipTarget.Node.IsAlive())) FlipTarget = null;
    }

    public void FlipIfNeeded()
    {
        if (m_drawnObject is null || !ShouldCheckForSpriteFlip(m_drawnObject)) return;
        if (FlipTarget is not null) FlipIfNeeded_BasedOnTarget();
        else FlipIfNeeded_BasedOnMovement();
    }

    private static bool ShouldCheckForSpriteFlip(DrawnObject o) =>
        o.MatchState is not (MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.ReservedForMatchRecheck or MatchStateID.ReservedByEnemy
            or MatchStateID.Matching or MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.Keyhole or MatchStateID.DrawOnly);

    public void FlipIfNeeded_BasedOnTarget()
    {
        if (FlipTarget is null) return;
        Request(FlipTarget.Position2D - new Vector2(Node.Position.X, Node.Position.Y));
    }

    public void FlipIfNeeded_BasedOnMovement()
    {
        if (m_drawnObject is { IsAMonster: true, MatchState: MatchStateID.SwoopingToOffGridLocation })
        {
            m_facing = FacingDirectionID.FlippingLeftDown;
            return;
        }
        var d = Node.Position - m_previousPosition;
        Request(new Vector2(d.X, d.Y));
    }

    /// <summary>The facing a movement asks for; a move along one axis only keeps the facing it has.</summary>
    public static FacingDirectionID? FacingFor(Vector2 d) => (d.X, d.Y) switch
    {
        ( > 0, > 0) => FacingDirectionID.RightUp,
        ( > 0, < 0) => FacingDirectionID.RightDown,
        ( < 0, < 0) => FacingDirectionID.LeftDown,
        ( < 0, > 0) => FacingDirectionID.LeftUp,
        _ => null,
    };

    private void Request(Vector2 d)
    {
        if (FacingFor(d) is not { } target || target == m_facing) return;
        m_facing = target switch
        {
            FacingDirectionID.RightUp => FacingDirectionID.FlippingRightUp,
            FacingDirectionID.RightDown => FacingDirectionID.FlippingRightDown,
            FacingDirectionID.LeftDown => FacingDirectionID.FlippingLeftDown,
            _ => FacingDirectionID.FlippingLeftUp,
        };
    }

    public void ContinueFlip()
    {
        (float angle, bool front, FacingDirectionID done) = m_facing switch
        {
            FacingDirectionID.FlippingLeftDown => (0f, true, FacingDirectionID.LeftDown),
            FacingDirectionID.FlippingRightUp => (0f, false, FacingDirectionID.RightUp),
            FacingDirectionID.FlippingRightDown => (180f, true, FacingDirectionID.RightDown),
            FacingDirectionID.FlippingLeftUp => (180f, false, FacingDirectionID.LeftUp),
            _ => (float.NaN, false, m_facing),
        };
        if (float.IsNaN(angle))
        {
            GuiManager.ErrorMessage(k_NotAFlipError);
            return;
        }
        // Only the turn about the vertical axis changes; the tilt the node was built with stays.
        Node.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f), m_unflippedRotation);
        if (m_drawnObject is Monster { m_front: not null } m) m.ShowView(front);
        else if (m_drawnObject is Enemy e) e.ShowView(front);
        m_facing = done;
    }

    public void FlipToIdleState() => FixedFlip(FacingDirectionID.FlippingLeftDown);
    public void FlipToHarvestState() => FixedFlip(FacingDirectionID.FlippingRightUp);

    private void FixedFlip(FacingDirectionID request)
    {
        EnsureStarted();
        m_drawnObject ??= Node.GetComponent<DrawnObject>();
        if (m_drawnObject is null) return;
        m_facing = request;
        m_previousPosition = Node.Position;
        ContinueFlip();
    }

    public void FlipToAttackState(DrawnObject? target)
    {
        if (m_drawnObject is null || target is null || !target.Verify()) return;
        FlipTarget = target;
        LateUpdate();
    }
}
