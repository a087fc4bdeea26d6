using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The first landmark repaired to level 1: the map stops scrolling, its tip says what a landmark does, and once it is
/// read the guide mask opens over the landmark with a tap arrow on it; the landmark is the one thing that works until
/// it is tapped, which closes the mask.
/// </summary>
public static class LandmarkRepairGuide
{
    public const string TipId = "Guide_New_Arrival_27";
    public const float HoleResize = 0.2f;

    public static void Show(DrawnObject landmark)
    {
        LockStates.ScrollLockActive = true;
        TomeTipWindow.ShowThen(TipId, () => PointAt(landmark));
    }

    /// <summary>The mask's hole and the arrow over the landmark (a landmark gone meanwhile leaves the map free).</summary>
    public static void PointAt(DrawnObject landmark)
    {
        LandMarkManager.IsShowLandMarkComplete = false;
        if (landmark.IsDestroyed || landmark.Renderer is null)
        {
            LockStates.ScrollLockActive = false;
            return;
        }
        GuideMaskView.Ensure();
        GuideMask.SetMask([() => landmark is { IsDestroyed: false, Renderer: { } r } ? r.Bounds : null], HoleResize, false);
        GuideMask.SetDrawnObjUnLock(landmark);
        landmark.TryAddTapArrowUntilTap(false, true, 0);
        // The tap that takes the arrow away is the one the guide waited for.
        landmark.OnDestoryTapCallBack(static () => { GuideMask.CloseMask(); GuideMask.RevertUnLockObj(); });
        if (!landmark.HasTapArrow) { GuideMask.CloseMask(); GuideMask.RevertUnLockObj(); }
    }
}
