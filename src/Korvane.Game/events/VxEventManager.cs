namespace Zarvo.Korvane;

/// <summary>How the last fetch of the live event went.</summary>
public enum EventLoadStatus { NotInitialized = 0, Loading = 1, Loaded = 2, Error = 3, BundleFailed = 4 }

/// <summary>
/// The live-event manager as the boot meets it: no live event is defined yet. The fetch is only marked as asked for,
/// so the boot's calls and checks run as they will once events are built.
/// </summary>
public static partial class VxEventManager
{
    public static object? eventDefinition => null;
    public static EventLoadStatus Status { get; private set; }
    public static bool ShouldTryLoadEvent => Status == EventLoadStatus.NotInitialized;
    public static bool IsEventLoadedWithError => Status is EventLoadStatus.Error or EventLoadStatus.BundleFailed;

    /// <summary>How many fetches were asked for this run.</summary>
    public static int LoadRequests { get; private set; }

    public static void Init() { }

    public static void LoadEvent()
    {
        LoadRequests++;
        Status = EventLoadStatus.Loading;
    }

    internal static void SetStatusForTests(EventLoadStatus status) => Status = status;

    internal static void ResetForTests()
    {
        Status = EventLoadStatus.NotInitialized;
        LoadRequests = 0;
    }
}
