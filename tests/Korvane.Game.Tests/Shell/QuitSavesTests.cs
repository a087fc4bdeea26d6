/*
 * Checks what happens to saves that fail while the game quits: they end in a rescue copy, wait
 * behind a dialog, or reach the store on a later try. StoreLock holds an exclusive SQLite
 * transaction on the store so that the game's writes fail, and disposing it lets them through
 * again. SavesAtQuit takes that lock in the middle of a quit, after the camp's own save. The tests
 * cover a running camp and the world map, and then read the outcome from the static QuitSaves. The
 * busy timeout is static as well, so both test classes shorten it in their constructor and restore
 * it in Dispose.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.SQLite;
using Zarvo.Korvane.Tests.Levels;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>Another writer holds the store's write lock, so every write of the game fails as on a full or locked disk.</summary>
internal sealed class StoreLock : IDisposable
{
    /// <summary>
    /// Null while no lock is held. Take and Dispose both test it, so either may be called twice in
    /// a row, and the lock can be taken again after a release.
    /// </summary>
    private SqliteConnection? locker;

    public void Take()
    {
        if (locker is not null) return;
        // Without pooling, disposing the connection closes the store file for real instead of
        // keeping a handle to it in the pool.
        locker = new SqliteConnection("Data Source=" + CampSave.StorePath + ";Pooling=False");
        locker.Open();
        using var begin = locker.CreateCommand();
        // A plain BEGIN in SQLite takes no lock until the first statement that needs one.
        // EXCLUSIVE takes it at once, so the game is blocked although nothing is written here.
        begin.CommandText = "BEGIN EXCLUSIVE;";
        begin.ExecuteNonQuery();
    }

    /// <summary>
    /// Rolling back ends the transaction without changing the store. Tests call this halfway to
    /// make the store writable again, and the teardown call then finds nothing left to release.
    /// </summary>
    public void Dispose()
    {
        if (locker is null) return;
        using (var rollback = locker.CreateCommand()) { rollback.CommandText = "ROLLBACK;"; rollback.ExecuteNonQuery(); }
        locker.Dispose();
        locker = null;
    }
}

/// <summary>Saves a quit makes after the camp's own was written (as the world map's manager does) and that cannot be written.</summary>
internal sealed class SavesAtQuit : Component
{
    /// <summary>
    /// Static because the component is added by type and gets no constructor argument. While it is
    /// null the quit save runs without a lock.
    /// </summary>
    public static StoreLock? Lock;

    protected override void OnApplicationQuit()
    {
        // The lock is taken here and not before the quit, so the camp's save goes through and just
        // the save below fails. This relies on the handler running after the camp has saved.
        Lock?.Take();
        // Something of the player data changed since the camp's save (an unchanged record is left as it stands).
        DrawnObject.s_guidCounter++;
        VxSaveLoad.SaveEssentials(false);
    }
}

/// <summary>Whatever ends the run, saves the store could not write at its quit end in a rescue copy, never dropped in silence.</summary>
public sealed class CampQuitRescueTests : CampSessionTest
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the timeout from before it
    /// is shortened.
    /// </summary>
    private readonly TimeSpan busyTimeout = SqliteDatabase.BusyTimeout;
    private readonly StoreLock storeLock = new();

    /// <summary>
    /// A blocked write waits for the busy timeout before it fails, so 50 milliseconds keeps the
    /// locked cases quick.
    /// </summary>
    public CampQuitRescueTests() => SqliteDatabase.BusyTimeout = TimeSpan.FromMilliseconds(50);

    public override void Dispose()
    {
        // The lock is released before the base teardown, which would otherwise meet a store that
        // is still locked.
        storeLock.Dispose();
        SavesAtQuit.Lock = null;
        SqliteDatabase.BusyTimeout = busyTimeout;
        base.Dispose();
    }

    [Fact]
    public void A_save_of_the_quit_that_fails_after_the_camp_was_written_goes_to_a_rescue_copy()
    {
        using (var host = StartCamp(out var session))
        {
            SavesAtQuit.Lock = storeLock;
            session.Node.AddComponent<SavesAtQuit>();
            host.RequestQuit();
            host.Step(2);

            Assert.True(host.Engine.HasQuit);
            Assert.Contains(host.Log, l => l.Message.Contains("Saves still queued could not be written before closing"));
            Assert.True(QuitSaves.QuitUnsaved, "the run counts as quit unsaved");
            var copy = VxStoreRescue.TryRead(QuitSaves.RescuePath ?? throw new Xunit.Sdk.XunitException("no rescue copy was written"), out var why);
            Assert.True(copy is not null, why);
            // The counter raised in SavesAtQuit belongs to the player data, so that file has to be
            // among the operations in the copy.
            Assert.Contains(copy!.Ops, op => op.File == VxSaveLoad.PLAYER);
        }

        // The next start takes the copy in.
        storeLock.Dispose();
        // The first host is disposed and the lock released by now, so the second start meets a
        // writable store along with the copy left on disk.
        ResetGame();
        using var again = StartCamp(out _);
        Assert.Contains(again.Log, l => l.Message.Contains("Took in 1 rescue copies"));
    }

    [Fact]
    public void An_engine_shut_down_without_asking_still_rescues_what_its_quit_could_not_write()
    {
        var host = StartCamp(out _);
        // Removing a placed object leaves the camp with a change to save, so the locked quit has
        // something it cannot write.
        DrawnObject.GetSaveList().First(o => o.RequiresCellPlacement).DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        storeLock.Take();
        host.Dispose();                                   // no quit request: the engine's end runs the quit

        Assert.True(QuitSaves.QuitUnsaved);
        Assert.NotNull(QuitSaves.RescuePath);
        Assert.True(File.Exists(QuitSaves.RescuePath));
    }

    [Fact]
    public void A_rescue_copy_whose_saves_a_later_save_of_the_quit_wrote_after_all_is_removed()
    {
        using var host = StartCamp(out var session);
        CampSession.Unattended = true;
        try
        {
            DrawnObject.GetSaveList().First(o => o.RequiresCellPlacement).DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
            storeLock.Take();
            // The failed save leaves its writes queued, and the rescue copy is taken from that
            // queue. The later save then puts the same writes in the store, so Close finds the
            // copy redundant and deletes it.
            Assert.False(session.SaveNow("test"));
            Assert.True(QuitSaves.TakeRescueCopy());
            // The path is kept aside so the file can still be looked for after Close, whatever
            // becomes of RescuePath.
            var copy = QuitSaves.RescuePath!;
            storeLock.Dispose();
            Assert.True(session.SaveNow("later"));

            Assert.True(QuitSaves.Close());
            Assert.False(QuitSaves.QuitUnsaved);
            Assert.False(File.Exists(copy), "the copy holds nothing the store lacks");
        }
        finally { CampSession.Unattended = false; }
    }
}

/// <summary>A quit on the world map (no camp running) saves too, and a save it cannot write waits behind the dialog or goes to a rescue copy.</summary>
public sealed class MapQuitRescueTests : FirstChapterTripBase
{
    private readonly TimeSpan busyTimeout = SqliteDatabase.BusyTimeout;
    private readonly StoreLock storeLock = new();

    public MapQuitRescueTests() => SqliteDatabase.BusyTimeout = TimeSpan.FromMilliseconds(50);

    public override void Dispose()
    {
        storeLock.Dispose();
        SqliteDatabase.BusyTimeout = busyTimeout;
        CampSession.Unattended = false;
        base.Dispose();
    }

    private Game OnTheMap()
    {
        BootToMap();
        // With no camp session, the save under test has to come from the game's own quit path.
        Assert.Null(CampSession.Current);
        // Something changed on the map that the quit must save.
        Currencies.Stone += 7;
        return Game.Instance!;
    }

    /// <summary>
    /// Taps the button through the host's input and runs one frame so the tap is handled. A missing
    /// button throws with its caption, which tells more than a null reference would.
    /// </summary>
    private static void Click(HeadlessHost host, SaveDialog dialog, string caption)
    {
        host.TapOn(dialog.ButtonNode(caption) ?? throw new InvalidOperationException("no '" + caption + "' button"));
        host.Step();
    }

    [Fact]
    public void With_no_one_to_ask_the_quit_takes_the_rescue_copy_and_the_next_start_takes_it_in()
    {
        OnTheMap();
        // Read after the 7 were added and before the failed quit, so finding the same amount after
        // the restart shows the gain came back through the copy.
        int stone = Currencies.Stone;
        // This is what lets the quit finish in two frames. With the same lock but without the
        // flag, the quit stays behind the dialog.
        CampSession.Unattended = true;
        storeLock.Take();
        Host.RequestQuit();
        Host.Step(2);

        Assert.True(Host.Engine.HasQuit);
        Assert.True(QuitSaves.QuitUnsaved);
        Assert.NotNull(QuitSaves.RescuePath);
        Assert.Contains(Host.Log, l => l.Level == global::Korvane.Engine.LogLevel.Error && l.Message.Contains("Quitting without saving"));

        storeLock.Dispose();
        RestartGame();
        Host.StepUntilReal(() => Game.IsLoaded, TimeSpan.FromSeconds(60), "the data load");
        Assert.Contains(Host.Log, l => l.Message.Contains("Took in 1 rescue copies"));
        Assert.Equal(stone, Currencies.Stone);
    }

    [Fact]
    public void A_quit_whose_save_fails_waits_behind_the_dialog_and_try_again_quits_once_it_is_written()
    {
        var game = OnTheMap();
        storeLock.Take();
        Host.RequestQuit();
        Host.Step(2);

        Assert.False(Host.Engine.HasQuit, "the quit waits while the save cannot be written");
        var dialog = game.QuitSaveDialog!;
        Assert.Equal(Game.QuitSaveFailedTitle, dialog.Title);
        Assert.Equal([CampSession.TryAgain, CampSession.QuitWithoutSaving], dialog.Captions);
        Assert.Contains(CampSave.StorePath, dialog.Message);

        Click(Host, dialog, CampSession.TryAgain);       // still locked
        Assert.False(Host.Engine.HasQuit);
        Assert.StartsWith("Still not saved", game.QuitSaveDialog!.Message);

        storeLock.Dispose();
        // The dialog fetched before the failed try is tapped again, so a failed try has to leave
        // that dialog and its buttons in use.
        Click(Host, dialog, CampSession.TryAgain);
        Host.Step();
        Assert.True(Host.Engine.HasQuit);
        Assert.False(QuitSaves.QuitUnsaved);
        // The writes reached the store in the end, so there was nothing to rescue.
        Assert.Null(QuitSaves.RescuePath);
    }

    [Fact]
    public void A_second_close_while_the_dialog_shows_quits_without_saving_after_the_rescue_copy()
    {
        var game = OnTheMap();
        storeLock.Take();
        Host.RequestQuit();
        Host.Step(2);
        Assert.NotNull(game.QuitSaveDialog);

        // The lock is still held, so this second request cannot succeed by saving; reaching
        // HasQuit means the wait was given up.
        Host.RequestQuit();
        Host.Step(2);
        Assert.True(Host.Engine.HasQuit);
        Assert.True(QuitSaves.QuitUnsaved);
        Assert.NotNull(QuitSaves.RescuePath);
    }
}
