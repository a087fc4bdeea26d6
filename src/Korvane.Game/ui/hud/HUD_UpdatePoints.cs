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

    /// <summary>What the level's points label shows now, and its ceiling (none); -1 until the counter first runs.</summary>
    public static int _displayPointsAmount = -1, _maxValue = -1;

    /// <summary>
    /// One frame of the level's points counter (in a level or the camp only): the label steps toward the level's
    /// points; while bonus points tick in, every moving frame plays the bonus tick; a still counter ends the bonus run.
    /// </summary>
    public static void TickLevelPoints(UiLabel? label, Level? level)
    {
        if (Game.GameState != GameStateID.InLevel || label is null) return;
        if (level is null || !UpdateUINumberIncrementally(label, ref _displayPointsAmount, _maxValue, level.Points, k_numUINumberSteps, false, null))
        {
            s_currentlyTickingBonusPoints = false;
            return;
        }
        if (s_currentlyTickingBonusPoints) AudioManager.Play(SoundClipId.SFX_Points_MeterTickUp_Bonus);
    }

    /// <summary>The label shows <paramref name="points"/> at once, and the counter goes on from there.</summary>
    public static void SetShown(UiLabel? label, int points)
    {
        _displayPointsAmount = points;
        if (label is not null) label.Text = points.ToString("n0");
    }
}
