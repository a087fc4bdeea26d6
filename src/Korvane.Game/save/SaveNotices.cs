using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Something about the player's saves that the game must say in the window, not only in the log.</summary>
public sealed record SaveNotice(string Title, string Message);

/// <summary>
/// Notices about the saves waiting to be shown to the player: a damaged store moved aside, a camp brought back from
/// a backup, a rescue copy taken in. The save code posts them; the camp shows them one at a time.
/// </summary>
public static class SaveNotices
{
    private static readonly Queue<SaveNotice> pending = new();

    /// <summary>Raised on the main thread for every posted notice.</summary>
    public static event Action<SaveNotice>? Posted;

    public static bool HasPending => pending.Count > 0;

    public static void Post(string title, string message)
    {
        var notice = new SaveNotice(title, message);
        pending.Enqueue(notice);
        EngineLog.Warning("[Save] " + title + ": " + message);
        Posted?.Invoke(notice);
    }

    /// <summary>The oldest notice not shown yet, or null.</summary>
    public static SaveNotice? TakeNext() => pending.Count > 0 ? pending.Dequeue() : null;

    /// <summary>Forgets every notice (a new run or a test).</summary>
    public static void Clear() => pending.Clear();
}
