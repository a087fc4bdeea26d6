namespace Zarvo.Korvane;

/// <summary>The data-load step of the scratch cards: reads its table; the feature that uses it is not built yet.</summary>
public static class ScratchCardRewardLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_ScratchCard_Reward", "_Data_ScratchCard_KryPtonReward", "_Data_ScratchCard_SettlementItem", "_Data_ScratchBox_Reward");
}
