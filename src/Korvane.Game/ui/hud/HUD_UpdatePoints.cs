using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The stepping number of the HUD read-outs: each call closes a share of the gap between what a label shows and its
/// target, at least one, so big jumps settle fast and the last stretch counts one by one.
/// </summary>
public static class HUD_UpdatePoints
{
    public const int k_numUINumberSteps = 25;
    public const int k_numUINumberStepsForNegativeDeltas = 2;

    /// <summary>Bonus points are ticking in: the level counter plays its bonus tick while it moves.</summary>
    public static bool s_currentlyTickingBonusPoints;

    /// <summary>Moves <paramref name="current"/> one step toward <paramref name="target"/>; false when it was there already.</summary>
    public static bool UpdateUINumberIncrementally(UiLabel? label, ref int current, int maxValue, int target, int numberOfSteps, bool isNeedMaxValue, string? maxValueString)
    {
        if (target == current) return false;
        long gap = (long)target - current;
        long step = numberOfSteps > 0 ? Math.Abs(gap) / numberOfSteps : 0;
        if (step == 0) step = 1;
        current = (int)(current + (gap > 0 ? step : -step));
        if (label is not null)
            label.Text = isNeedMaxValue
                ? current.ToString("n0") + "/" + (string.IsNullOrEmpty(maxValueString) ? maxValue.ToString("n0") : maxValueString)
                : current.ToString("n0");
        return true;
    }

    /// <summary>25 steps, or 2 when the number falls and <paramref name="decreaseStepsForNegativeDeltas"/> is set.</summary>
    public static bool UpdateUINumberIncrementally(UiLabel? label, ref int current, int maxValue, int target, bool decreaseStepsForNegativeDeltas, bool isNeedMaxValue, string? maxValueString)
    {
        int steps = decreaseStepsForNegativeDeltas && target < current ? k_numUINumberStepsForNegativeDeltas : k_numUINumberSteps;
        return UpdateUINumberIncrementally(label, ref current, maxValue, target, steps, isNeedMaxValue, maxValueString);
    }

    public static void SwapToBonusPointSoundAndVFX() => s_currentlyTickingBonusPoints = true;
}
