using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>
/// The guide's finger and arrow over the board. Each one, while up, holds the all-objects lock under its own name,
/// so closing one never frees the board while the other (or the guide mask) still points.
/// </summary>
public static class GuidePointers
{
    private static readonly object FingerOwner = new(), ArrowOwner = new();

    /// <summary>Where the keyhole step's finger goes once the grown flower is over a keyhole cell.</summary>
    public static readonly Vector2 Step19FingerEnd = new(-6.1f, 11.4f);

    public static bool FingerUp { get; private set; }
    public static bool ArrowUp { get; private set; }
    public static Vector2 FingerFrom { get; private set; }
    public static Vector2 FingerTo { get; private set; }
    /// <summary>The finger is up but hidden while its object is carried.</summary>
    public static bool FingerHeldBack { get; private set; }
    public static float ArrowScale { get; private set; } = 1f;
    public static Vector2 ArrowFrom { get; private set; }
    public static Vector2 ArrowTo { get; private set; }
    public static float ArrowAngle { get; private set; }

    /// <summary>Where the arrow's point rests at the end of each slide: what it points at.</summary>
    public static Vector2 ArrowPoint => ArrowTo + Direction(ArrowAngle) * GuidePointerView.ArrowTipDistance;

    /// <summary>The way an arrow turned by the angle (degrees, counter-clockwise) points: down at 0, left at -90.</summary>
    public static Vector2 Direction(float angle)
    {
        float a = angle * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    /// <summary>The pieces on screen, over the board (none without a board camera: the state and the locks still change).</summary>
    private static GuidePointerView? View => GuidePointerView.Ensure();

    /// <summary>The finger loops from one world point to another; the board is locked but for what the mask unlocks.</summary>
    public static void SetFingerMove(Vector2 bornPos, Vector2 endPos)
    {
        FingerUp = true;
        FingerHeldBack = false;
        FingerFrom = bornPos;
        FingerTo = endPos;
        var hud = View;
        hud?.ShowFinger(bornPos, endPos);
        GuideMaskView.Ensure();
        if (GuideMask.HoleImages.Count > 0 && GuideMask.HasPopup())
        {
            // A popup covers the mask: the finger waits with it and comes back when the popup goes.
            hud?.SetFingerShown(false);
            GuideMask.LastFingerActive = true;
        }
        GuideMask.TakeObjectLock(FingerOwner);
    }

    public static void CloseFinger()
    {
        FingerUp = false;
        GuidePointerView.Current?.HideFinger();
        GuideMask.ReleaseObjectLock(FingerOwner);
    }

    /// <summary>The arrow loops from one world point to another, turned by an angle in degrees.</summary>
    public static void ShowArrow(Vector2 bornPos, Vector2 endPos, float angles)
    {
        ArrowUp = true;
        ArrowScale = 1f;
        ArrowFrom = bornPos; ArrowTo = endPos; ArrowAngle = angles;
        View?.ShowArrow(bornPos, endPos, angles);
        GuideMask.TakeObjectLock(ArrowOwner);
        // The mask's view keeps what the arrow points at in plain view (GuideCover), with or without a mask.
        GuideMaskView.Ensure();
    }

    public static void CloseArrow()
    {
        ArrowUp = false;
        GuidePointerView.Current?.HideArrow();
        GuideMask.ReleaseObjectLock(ArrowOwner);
    }

    /// <summary>
    /// A guided object is picked up (hide) or let go (show): at the steps that point at it the finger follows, and at
    /// the grown-flower step the arrow shrinks away. Elsewhere the pointers stay as they are.
    /// </summary>
    public static void UpdateFingerShow(bool isShow, string? blueprintName)
    {
        if (!FingerUp && !ArrowUp) return;
        var step = GuideManager.Instance.CurrentGuideStep;
        if (FingerUp && (step == GuideStep.Step2 && blueprintName == GuideManager.Step2MonsterBlueprintName
            || step == GuideStep.Step6 && blueprintName == GuideManager.Step6MonsterBlueprintName
            || step == GuideStep.Step10 && blueprintName == GuideManager.Step7MonsterBlueprintName
            || step == GuideStep.Step18 && blueprintName == GuideManager.Step6MonsterBlueprintName))
        {
            FingerHeldBack = !isShow;
            GuidePointerView.Current?.SetFingerShown(isShow);
        }
        if (ArrowUp && step == GuideStep.Step8 && blueprintName == GuideManager.Step6MonsterMatchOverName)
        {
            ArrowScale = isShow ? 1f : 0f;
            GuidePointerView.Current?.SetArrowScale(ArrowScale);
        }
    }

    /// <summary>At the keyhole step, a grown flower dragged over a cell re-aims the finger from there.</summary>
    public static void TryReSetFingerPos(MetaCell newTargetCell)
    {
        if (!FingerUp || GuideManager.Instance.CurrentGuideStep != GuideStep.Step19 || !newTargetCell.HasCell) return;
        if (newTargetCell.Occupant?.BlueprintName != GuideManager.Step6MonsterMatchOverName) return;
        var from = newTargetCell.Anchor.Center;
        if (from == FingerFrom && FingerTo == Step19FingerEnd) return;      // the same cell again: the loop goes on
        SetFingerMove(from, Step19FingerEnd);
    }

    internal static void ResetForTests()
    {
        FingerUp = ArrowUp = FingerHeldBack = false;
        ArrowScale = 1f;
        FingerFrom = FingerTo = ArrowFrom = ArrowTo = Vector2.Zero;
        ArrowAngle = 0;
    }
}
