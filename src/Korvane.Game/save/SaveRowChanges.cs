using System.Runtime.InteropServices;

namespace Zarvo.Korvane;

/// <summary>
/// Change counts of the save rows whose owners count every change they make. A save hands such a row to the store
/// only when its count moved since the row's last committed save, and otherwise does not build its record or text at
/// all. A row is counted only once its owner is known to count every path that changes it (<see cref="Track"/>): a
/// row left out is built and compared on every save, as before.
/// </summary>
public static class SaveRowChanges
{
    private static readonly Dictionary<string, long> s_counts = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_tracked = new(StringComparer.Ordinal);
    // What the last committed save of each counted row wrote: the count it was built at, the game state's tree of the
    // row and the bytes the store committed for it. The row is skipped only while all three still stand.
    private static readonly Dictionary<string, (long Count, VxSyncObject Tree, byte[] Bytes)> s_saved = new(StringComparer.Ordinal);

    /// <summary>Declares that the owner of the row marks every change to it through <see cref="Mark"/>.</summary>
    public static void Track(string fileId) => s_tracked.Add(fileId);

    /// <summary>The row's record changed: its next save builds and writes it.</summary>
    public static void Mark(string fileId) => CollectionsMarshal.GetValueRefOrAddDefault(s_counts, fileId, out _)++;

    internal static long CountOf(string fileId) => s_counts.GetValueOrDefault(fileId);

    internal static bool IsTracked(string fileId) => s_tracked.Contains(fileId);

    /// <summary>
    /// Whether the store still holds, committed, exactly what the row's last save wrote and nothing changed it since:
    /// its count did not move, the store has nothing queued, the game state keeps that save's tree and the store's
    /// committed bytes of the row are that save's.
    /// </summary>
    internal static bool IsUnchangedSinceSave(string fileId, VxSyncManager store)
    {
        if (!s_tracked.Contains(fileId) || !s_saved.TryGetValue(fileId, out var saved)) return false;
        return saved.Count == CountOf(fileId) && store.HasNothingQueued
               && ReferenceEquals(store.GetGameState(fileId), saved.Tree)
               && store is VxSyncManagerSQLite sqlite && ReferenceEquals(sqlite.CommittedBytesOf(fileId), saved.Bytes);
    }

    /// <summary>The row's save built at <paramref name="count"/> was committed (called after the flush succeeded).</summary>
    internal static void Committed(string fileId, long count, VxSyncManager store)
    {
        if (!s_tracked.Contains(fileId)) return;
        if (store is VxSyncManagerSQLite sqlite && sqlite.CommittedBytesOf(fileId) is { } bytes && store.HasNothingQueued)
            s_saved[fileId] = (count, store.GetGameState(fileId), bytes);
        else s_saved.Remove(fileId);
    }

    /// <summary>Forgets every row's last save: the next save builds them all.</summary>
    public static void ForgetSaves() => s_saved.Clear();

    internal static void ResetForTests()
    {
        s_counts.Clear();
        s_tracked.Clear();
        s_saved.Clear();
    }
}
