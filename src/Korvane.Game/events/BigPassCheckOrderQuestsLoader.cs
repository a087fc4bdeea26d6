namespace Zarvo.Korvane;

/// <summary>The data-load step of the big pass's order quests: reads its table; the feature that uses it is not built yet.</summary>
public static class BigPassCheckOrderQuestsLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_BigPassCheck_OrderQuests");
}
