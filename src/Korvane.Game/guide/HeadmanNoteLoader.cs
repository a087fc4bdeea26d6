namespace Zarvo.Korvane;

/// <summary>The data-load step of the headman's notebook: reads its table; the feature that uses it is not built yet.</summary>
public static class HeadmanNoteLoader
{
    public static void Load() => DataTableStandIn.Read("_Data_HeadmanNoteMenu", "_Data_HeadmanNoteItemContent");
}
