namespace Zarvo.Korvane;

/// <summary>The board's creature power: the sum of the power of the objects in the registries.</summary>
public partial class DrawnObject
{
    /// <summary>The part of <see cref="TotalRavoviduPower"/> that came from objects restored from the save.</summary>
    public static int TotalRavoviduPower_LoadedFromSave;

    /// <summary>Set when the total changes; the power display clears it.</summary>
    public static bool RavoviduPowerChanged;

    private int m_powerCounted;

    private void CountRavoviduPower()
    {
        int power = Definition?.RavoviduPower ?? 0;
        if (power == 0 || m_powerCounted != 0 || Game.InFriendCamp) return;
        m_powerCounted = power;
        if (LoadedFromSave) TotalRavoviduPower_LoadedFromSave += power;
        ChangeRavoviduPower(power);
    }

    private void UncountRavoviduPower()
    {
        if (m_powerCounted == 0) return;
        int power = m_powerCounted;
        m_powerCounted = 0;
        ChangeRavoviduPower(-power);
    }

    private void ChangeRavoviduPower(int delta)
    {
        TotalRavoviduPower += delta;
        RavoviduPowerChanged = true;
        if (GoalManager.powerState == RavoviduPowerState.None || Globals.ravoviduPowerChange || _matchState == MatchStateID.Matching) return;
        GoalManager.powerState = delta >= 0 ? RavoviduPowerState.Increase : RavoviduPowerState.Reduce;
    }

    /// <summary>A new scene counts its power from zero.</summary>
    public static void ResetRavoviduPower()
    {
        TotalRavoviduPower = TotalRavoviduPower_LoadedFromSave = 0;
        RavoviduPowerChanged = false;
    }
}
