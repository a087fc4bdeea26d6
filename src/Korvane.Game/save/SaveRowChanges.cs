using System.Runtime.InteropServices;
using Korvane.Engine;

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
    // The tree and the text are told by their stamps too: a row's kept tree and text are filled again by later saves.
    private static readonly Dictionary<string, (long Count, VxSyncObject? Tree, long TreeStamp, SavedText Text, long TextStamp)> s_saved = new(StringComparer.Ordinal);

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
        return saved.Count == CountOf(fileId) && store.HasNothingQueued && SameTree(store, fileId, saved.Tree, saved.TreeStamp)
               && store is VxSyncManagerSQLite sqlite && SameText(sqlite.CommittedTextOf(fileId), saved.Text, saved.TextStamp);
    }

    /// <summary>The row's save built at <paramref name="count"/> was committed (called after the flush succeeded).</summary>
    internal static void Committed(string fileId, long count, VxSyncManager store)
    {
        if (store is VxSyncManagerSQLite sqlite && sqlite.CommittedTextOf(fileId) is { } text && store.HasNothingQueued)
        {
            var tree = store.PeekGameState(fileId);
            s_saved[fileId] = (count, tree, StampOf(tree), text, text.Stamp);
        }
        else s_saved.Remove(fileId);
    }

    private static long StampOf(VxSyncObject? tree) => tree?.StoredText?.Stamp ?? 0;

    /// <summary>Whether the game state's tree of the row is still the one noted, holding the same fill of its text.</summary>
    private static bool SameTree(VxSyncManager store, string fileId, VxSyncObject? tree, long stamp)
    {
        var now = store.PeekGameState(fileId);
        return tree is not null && ReferenceEquals(now, tree) && StampOf(now) == stamp;
    }

    private static bool SameText(SavedText? now, SavedText noted, long stamp) => ReferenceEquals(now, noted) && noted.Stamp == stamp;

    // ------------------------------------------------------------------ rows of the live world

    /// <summary>
    /// The record handed for a row the save leaves as it stands (<see cref="IsQuiet"/>): nothing is built for it and
    /// the store keeps its committed text.
    /// </summary>
    public static readonly ISyncObject Unchanged = new UnchangedRow();

    private sealed class UnchangedRow : ISyncObject
    {
        public VxSyncObject Export() => throw new InvalidOperationException("A row left as it stands is never built.");
        public void Import(VxSyncObject tree) => throw new InvalidOperationException("A row left as it stands is never read into.");
    }

    // Rows made from the live world (the camp, the creatures), by what their last committed save left: the game's
    // activity count after it, the row's change count, the game state's tree and the store's committed bytes.
    private static readonly Dictionary<string, (long Activity, long Count, VxSyncObject? Tree, long TreeStamp, SavedText Text, long TextStamp)> s_quiet = new(StringComparer.Ordinal);
    // The game's own getters of the rows made from the live world, and the records this save got from them.
    private static readonly Dictionary<string, Func<ISyncObject?>> s_liveGetters = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ISyncObject> s_liveThisSave = new(StringComparer.Ordinal);

    /// <summary>The row's record, when it comes from <paramref name="getter"/>, is made from the live world alone.</summary>
    public static void TrackWorldRow(string fileId, Func<ISyncObject?> getter) => s_liveGetters[fileId] = getter;

    /// <summary>Whether the getter is the game's own getter of a row made from the live world.</summary>
    internal static bool IsLiveGetter(string fileId, Func<ISyncObject?> getter) => s_liveGetters.TryGetValue(fileId, out var live) && live.Equals(getter);

    /// <summary>The record this save hands for the row is made from the live world (or is <see cref="Unchanged"/>).</summary>
    internal static void NoteLive(string fileId, ISyncObject? record)
    {
        if (record is not null) s_liveThisSave[fileId] = record;
    }

    /// <summary>Whether this save's record of the row is the live world's, as noted.</summary>
    internal static bool IsLive(string fileId, ISyncObject record) => s_liveThisSave.TryGetValue(fileId, out var noted) && ReferenceEquals(noted, record);

    // The activity count when the outermost save call began, while one runs: what the save itself sets up to write
    // (a level object made for it, its timers) is not taken for a change of the world.
    private static long? s_atEntry;

    /// <summary>A save call begins; the returned value ends it (a nested call leaves the outer one's count).</summary>
    public static SaveScope BeginSave()
    {
        if (s_atEntry is not null) return default;
        s_atEntry = GameActivity.Count;
        return new SaveScope(true);
    }

    public readonly struct SaveScope(bool outermost) : IDisposable
    {
        public void Dispose()
        {
            if (outermost) s_atEntry = null;
        }
    }

    /// <summary>The save is over: what it noted is forgotten.</summary>
    internal static void EndSave() => s_liveThisSave.Clear();

    /// <summary>
    /// Whether the live world's row is exactly as its last committed save wrote it, so the save need not build it:
    /// no game code ran since that save (the engine's <see cref="GameActivity"/> count and the game's own marks of
    /// the camp's objects, creatures, timers, positions and scene stood still), nothing marked the row, the store has
    /// nothing queued, the game state keeps that save's tree and the store's committed bytes are that save's.
    /// </summary>
    internal static bool IsQuiet(string fileId)
    {
        if (!s_quiet.TryGetValue(fileId, out var saved) || VxSyncManager.Instance is not VxSyncManagerSQLite store) return false;
        return saved.Activity == (s_atEntry ?? GameActivity.Count) && saved.Count == CountOf(fileId) && store.HasNothingQueued
               && SameTree(store, fileId, saved.Tree, saved.TreeStamp) && SameText(store.CommittedTextOf(fileId), saved.Text, saved.TextStamp);
    }

    /// <summary>
    /// The live world's row was committed (written, found unchanged, or left as it stood) by a save that ran no game
    /// code: it stays quiet until something runs. Called after the flush succeeded.
    /// </summary>
    internal static void CommittedWorldRow(string fileId, long count, VxSyncManager store)
    {
        if (store is VxSyncManagerSQLite sqlite && sqlite.CommittedTextOf(fileId) is { } text && store.HasNothingQueued)
        {
            var tree = store.PeekGameState(fileId);
            s_quiet[fileId] = (GameActivity.Count, count, tree, StampOf(tree), text, text.Stamp);
        }
        else s_quiet.Remove(fileId);
    }

    /// <summary>
    /// Room for the notes of this many rows' last saves (a place's dry run of its save, under its loading screen), so
    /// the first save in play that commits them adds no room.
    /// </summary>
    internal static void MakeRoom(int rows)
    {
        s_saved.EnsureCapacity(rows);
        s_quiet.EnsureCapacity(rows);
    }

    /// <summary>The row's save did not reach the store: its next save builds it.</summary>
    internal static void ForgetWorldRow(string fileId) => s_quiet.Remove(fileId);

    /// <summary>Forgets every row's last save: the next save builds them all.</summary>
    public static void ForgetSaves()
    {
        s_saved.Clear();
        s_quiet.Clear();
        DrawnObject.ForgetSaveInputs();
    }

    internal static void ResetForTests()
    {
        s_counts.Clear();
        s_saved.Clear();
        s_quiet.Clear();
        s_liveThisSave.Clear();
        s_atEntry = null;
        DrawnObject.ForgetSaveInputs();
    }
}
