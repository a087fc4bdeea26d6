using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The saves of a quit, whatever ends the run (the window's close button, Exit, a signal, a set number of frames, the
/// engine shut down without asking): at the end the save store gets one last try at what it still holds unwritten,
/// and whatever it cannot write goes to a rescue copy that the next start takes in. Such a run counts as quit
/// unsaved (the App then ends with exit code 4); nothing the player did is dropped in silence.
/// </summary>
public static class QuitSaves
{
    /// <summary>True once this run quit without its last changes written to the store (a rescue copy may hold them).</summary>
    public static bool QuitUnsaved { get; private set; }

    /// <summary>Where the rescue copy of that quit went; null when none could be written.</summary>
    public static string? RescuePath { get; private set; }

    // The store these facts are about: a store opened afresh (a test's next engine) starts clean.
    private static VxSyncManager? s_store;
    private static bool s_closed;
    private static int s_rescuedBatches;
    private static bool? s_gameLoaded;

    private static VxSyncManager? Store
    {
        get
        {
            var store = VxSyncManager.Instance;
            if (!ReferenceEquals(store, s_store)) Forget(store);
            return store;
        }
    }

    private static void Forget(VxSyncManager? store)
    {
        s_store = store;
        s_closed = false;
        s_rescuedBatches = 0;
        s_gameLoaded = null;
        QuitUnsaved = false;
        RescuePath = null;
    }

    /// <summary>
    /// The game object tells, as the quit begins, whether its data load had finished: a quit before that (the loading
    /// screen, a start stopped behind the failure popup) has nothing of the player's to rescue.
    /// </summary>
    public static void NoteGame(bool loaded)
    {
        _ = Store;
        s_gameLoaded = loaded;
    }

    /// <summary>
    /// Whether the store holds nothing unwritten; true without a store. What it still holds is tried once more unless
    /// its last write failed a moment ago (a locked file makes each try wait), or always on the <paramref name="lastTry"/>.
    /// </summary>
    public static bool AllWritten(bool lastTry = false)
    {
        if (Store is not { } store || store.PendingComplete) return true;
        if (store.IsStopped || store.IsWriteFailing && !lastTry) return false;
        return store.FlushNow();
    }

    /// <summary>How many batches of saves wait to be written.</summary>
    public static int Unwritten => Store?.PendingCount ?? 0;

    /// <summary>
    /// Writes what the store still holds unwritten to a rescue copy; the quit then ends with <see cref="QuitUnsaved"/>.
    /// False when no copy could be written (the log says the changes since the last save are lost).
    /// </summary>
    public static bool TakeRescueCopy()
    {
        var store = Store;
        QuitUnsaved = true;
        string? path = null;
        bool ok = false;
        try { ok = store?.TryWriteRescueCopy(out path) == true && path is not null; }
        catch (Exception e) { EngineLog.Exception(e, "rescue copy"); }
        if (ok)
        {
            // A newer copy holds everything the older one did: the store still held all of it.
            if (RescuePath is { } older && older != path) Delete(older);
            RescuePath = path;
            s_rescuedBatches = store!.PendingCount;
            EngineLog.Error("[Camp] Quitting without saving: the unsaved changes are in the rescue copy '" + path + "', taken in at the next start.");
        }
        else if (RescuePath is null)
            EngineLog.Error("[Camp] Quitting without saving: no rescue copy could be written; the changes since the last save are lost (save file '" + CampSave.StorePath + "').");
        return ok;
    }

    /// <summary>
    /// The end of the quit: one last try at what is still queued, a rescue copy of what stays unwritten (unless the
    /// one taken already holds it), then the store is closed. Once a run; false when something was not written.
    /// </summary>
    public static bool Close()
    {
        if (Store is not { } store) return !QuitUnsaved;
        if (s_closed) return !QuitUnsaved;
        s_closed = true;
        // A rescue copy taken at this quit that holds all the store still holds needs no further try.
        bool rescued = RescuePath is not null && store.PendingCount == s_rescuedBatches;
        bool written = !rescued && AllWritten(lastTry: true);
        if (!written)
        {
            EngineLog.Error("[Camp] Saves still queued could not be written before closing: " + store.PendingCount + " batches (save file '" + CampSave.StorePath + "').");
            // Before the game's data are loaded nothing of the player's has changed: what waits is the store's own start.
            if (s_gameLoaded == false || Game.Instance is not null && !Game.IsLoaded) EngineLog.Error("[Camp] The game quit before it was loaded; nothing the player did is lost.");
            else if (!rescued) TakeRescueCopy();
        }
        else if (QuitUnsaved)
        {
            // A later save of the quit got through after all, and with it what the rescue copy holds.
            EngineLog.Error("[Camp] The last changes were written to the save file after all as the game closed.");
            if (RescuePath is { } copy) Delete(copy);
            RescuePath = null;
            QuitUnsaved = false;
        }
        (store as IDisposable)?.Dispose();
        return written;
    }

    private static void Delete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Error("[Save] The rescue copy " + path + " could not be removed: " + e.Message); }
    }

    internal static void ResetForTests() => Forget(null);
}
