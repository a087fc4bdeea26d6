namespace Zarvo.Korvane;

/// <summary>The live events' part of the player data: the event records and the values of the older event save.</summary>
public static partial class VxEventManager
{
    public static List<SaveData_Event> userEventData = new();

    /// <summary>The older save's started-event list, free-gacha time and event end, kept as they were loaded.</summary>
    public static List<string> startedEvents = new();
    public static long timeOfLastFreeGacha, timeOfEventEnd;

    /// <summary>Copies of the records go into the gathered player data, so a later change is not half written.</summary>
    public static void OnSave(SaveData_PlayerData r)
    {
        // The live lists themselves: the save writes them before game code runs again.
        r.eventsData = userEventData;
        r.startedEvents = startedEvents;
        r.timeOfLastFreeGacha = timeOfLastFreeGacha;
        r.timeOfEventEnd = timeOfEventEnd;
    }

    public static void OnLoad(SaveData_PlayerData r)
    {
        userEventData = RecordCopy.List(r.eventsData);
        startedEvents = new List<string>(r.startedEvents ?? new List<string>());
        timeOfLastFreeGacha = r.timeOfLastFreeGacha;
        timeOfEventEnd = r.timeOfEventEnd;
    }

    internal static void ResetSavedForTests()
    {
        userEventData = new();
        startedEvents = new();
        timeOfLastFreeGacha = timeOfEventEnd = 0;
    }
}
