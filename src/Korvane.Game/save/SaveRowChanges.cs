using System.Runtime.InteropServices;

namespace Zarvo.Korvane;

/// <summary>
/// A save record that holds nothing of its own: it writes its owner's live state, and the owner marks its row through
/// <see cref="SaveRowChanges.Mark"/> on every path that changes that state.
/// </summary>
public interface ICountedSaveRecord : ISyncObject
{
    /// <summary>The row whose changes the owner counts.</summary>
    string CountedFile { get; }
}

/// <summary>
/// Change counts of the save rows whose owners count every change they make. A save given such a row's counted record
/// (<see cref="ICountedSaveRecord"/>) hands it to the store only when its count moved since the row's last committed
/// save, and otherwise does not build its text at all. Any other record, even for a counted row, is built and compared
/// on every save, as before.
/// </summary>
public static class SaveRowChanges
{
    private static readonly Dictionary<string, long> s_counts = new(StringComparer.Ordinal);
    // What the last committed save of each counted row wrote: the count it was built at, the game state's tree of the
    // row and the bytes the store committed for it. The row is skipped only while all three still stand.
    private static readonly Dictionary<string, (long Count, VxSyncObject Tree, byte[] Bytes)> s_saved = new(StringComparer.Ordinal);

    /// <summary>The row's record changed: its next save builds and writes it.</summary>
    public static void Mark(string fileId) => CollectionsMarshal.GetValueRefOrAddDefault(s_counts, fileId, out _)++;

    internal static long CountOf(string fileId) => s_counts.GetValueOrDefault(fileId);

    /// <summary>Whether the record given for the file is its owner's counted one.</summary>
    internal static bool IsCounted(string fileId, ISyncObject record) => record is ICountedSaveRecord counted && counted.CountedFile == fileId;

    /// <summary>
    /// Whether the store still holds, committed, exactly what the row's last save wrote and nothing changed it since:
    /// its count did not move, the store has nothing queued, the game state keeps that save's tree and the store's
    /// committed bytes of the row are that save's.
    /// </summary>
    internal static bool IsUnchangedSinceSave(string fileId, VxSyncManager store)
    {
        if (!s_saved.TryGetValue(fileId, out var saved)) return false;
        return saved.Count == CountOf(fileId) && store.HasNothingQueued
               && ReferenceEquals(store.GetGameState(fileId), saved.Tree)
               && store is VxSyncManagerSQLite sqlite && ReferenceEquals(sqlite.CommittedBytesOf(fileId), saved.Bytes);
    }

    /// <summary>The row's save built at <paramref name="count"/> was committed (called after the flush succeeded).</summary>
    internal static void Committed(string fileId, long count, VxSyncManager store)
    {
        if (store is VxSyncManagerSQLite sqlite && sqlite.CommittedBytesOf(fileId) is { } bytes && store.HasNothingQueued)
            s_saved[fileId] = (count, store.GetGameState(fileId), bytes);
        else s_saved.Remove(fileId);
    }

    /// <summary>Forgets every row's last save: the next save builds them all.</summary>
    public static void ForgetSaves() => s_saved.Clear();

    internal static void ResetForTests()
    {
        s_counts.Clear();
        s_saved.Clear();
    }
}
