/*
 * Runs a camp on a headless host and makes its saves fail by holding an exclusive SQLite
 * transaction on the store from a second connection. The quit tests change the camp, take the
 * lock, request a quit and step frames, then read session.Dialog and host.Engine.HasQuit to see
 * whether the quit waits or goes ahead. Two of them release the lock and start again on the same
 * data folder, comparing the objects before and after. BusyTimeout and Unattended are static, so
 * Dispose puts them back for the tests that follow.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Microsoft.Data.Sqlite;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// A quit whose save cannot be written (the store locked by another writer) waits behind a dialog and never drops
/// the camp in silence; save notices show in the same kind of dialog.
/// </summary>
public sealed class CampQuitTests : CampSessionTest
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the timeout as it was
    /// before the constructor shortens it.
    /// </summary>
    private readonly TimeSpan busyTimeout = SqliteDatabase.BusyTimeout;
    private SqliteConnection? locker;

    public CampQuitTests()
    {
        // A write that meets the lock gives up after about 50 ms, so the failing saves do not
        // stall the frames that attempt them.
        SqliteDatabase.BusyTimeout = TimeSpan.FromMilliseconds(50);
    }

    public override void Dispose()
    {
        // A test may end, or fail, with the lock still held. The connection is closed first
        // because base.Dispose deletes the data folder.
        Unlock();
        SqliteDatabase.BusyTimeout = busyTimeout;
        CampSession.Unattended = false;
        base.Dispose();
    }

    /// <summary>Another writer holds the store's write lock, so every write of the game fails as on a locked file.</summary>
    private void Lock()
    {
        // Without pooling, Dispose really closes the connection; a pooled one could keep the file
        // open after Unlock.
        locker = new SqliteConnection("Data Source=" + CampSave.StorePath + ";Pooling=False");
        locker.Open();
        using var begin = locker.CreateCommand();
        // A plain BEGIN would take no lock until the first read or write; EXCLUSIVE takes it at
        // once. The transaction belongs to the connection, so it outlives this command.
        begin.CommandText = "BEGIN EXCLUSIVE;";
        begin.ExecuteNonQuery();
    }

    private void Unlock()
    {
        // Tests call Unlock themselves and Dispose calls it again; the null field turns the second
        // call into a no-op.
        if (locker is null) return;
        using (var rollback = locker.CreateCommand()) { rollback.CommandText = "ROLLBACK;"; rollback.ExecuteNonQuery(); }
        locker.Dispose();
        locker = null;
    }

    private static List<string> Picture() =>
        DrawnObject.GetSaveList().Select(o => o.KindName + "@" + o.X.ToString("F2") + "," + o.Y.ToString("F2")).Order().ToList();

    /// <summary>Removes one object (a change the next save must carry) and returns the camp as it is then.</summary>
    private static List<string> ChangeTheCamp()
    {
        DrawnObject.GetSaveList().First(o => o.RequiresCellPlacement).DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        return Picture();
    }

    private static void Click(HeadlessHost host, CampSession session, string caption)
    {
        // A missing dialog and a missing button both end here, so the failure names the caption
        // instead of being a null reference.
        var button = session.Dialog?.ButtonNode(caption) ?? throw new InvalidOperationException("no '" + caption + "' button on screen");
        host.TapOn(button);
        host.Step();
    }

    private List<string> PictureAfterRestart()
    {
        // Only the process-wide state is reset; dataDir stays, so the new start finds the save.
        // Callers dispose their first host before this, and the RestoredFromSave check keeps a
        // fresh camp from passing as a restored one.
        ResetGame();
        using var again = StartCamp(out var session);
        Assert.True(session.RestoredFromSave);
        return Picture();
    }

    [Fact]
    public void A_quit_whose_save_fails_waits_behind_the_dialog_and_try_again_quits_once_it_is_written()
    {
        List<string> expected;
        using (var host = StartCamp(out var session))
        {
            expected = ChangeTheCamp();
            Lock();
            host.RequestQuit();
            host.Step(2);

            Assert.False(host.Engine.HasQuit, "the quit waits while the save cannot be written");
            var dialog = session.Dialog;
            Assert.NotNull(dialog);
            Assert.Equal([CampSession.TryAgain, CampSession.QuitWithoutSaving], dialog!.Captions);
            Assert.Contains(CampSave.StorePath, dialog.Message);
            Assert.Contains(host.Frame.Items, i => i.SpriteName == "Button_Green");

            Click(host, session, CampSession.TryAgain);        // still locked
            Assert.False(host.Engine.HasQuit);
            Assert.StartsWith("Still not saved", session.Dialog!.Message);

            Unlock();
            Click(host, session, CampSession.TryAgain);
            host.Step();
            Assert.True(host.Engine.HasQuit, "the quit goes ahead once the save is written");
            Assert.False(CampSession.QuitUnsaved);
        }
        Assert.Equal(expected, PictureAfterRestart());
    }

    [Fact]
    public void The_waiting_quit_goes_ahead_by_itself_when_a_retry_gets_through()
    {
        List<string> expected;
        using (var host = StartCamp(out var session))
        {
            expected = ChangeTheCamp();
            Lock();
            host.RequestQuit();
            host.Step(2);
            Assert.NotNull(session.Dialog);
            Unlock();
            // One second past the retry interval leaves room for a retry after the unlock, with no
            // button pressed.
            host.StepSeconds(CampSession.RetrySeconds + 1);
            Assert.True(host.Engine.HasQuit);
            Assert.False(CampSession.QuitUnsaved);
        }
        Assert.Equal(expected, PictureAfterRestart());
    }

    /// <summary>
    /// The routes by which a quit gives up on the save: an answer in the dialog, a second close
    /// request while it is open, or an unattended session that shows no dialog.
    /// </summary>
    public enum HowItEnds { QuitWithoutSavingButton, SecondCloseRequest, NoOneToAsk }

    [Theory]
    [InlineData(HowItEnds.QuitWithoutSavingButton)]
    [InlineData(HowItEnds.SecondCloseRequest)]
    [InlineData(HowItEnds.NoOneToAsk)]
    public void Quitting_without_saving_takes_the_rescue_copy_first_and_says_so(HowItEnds how)
    {
        using var host = StartCamp(out var session);
        CampSession.Unattended = how == HowItEnds.NoOneToAsk;
        ChangeTheCamp();
        Lock();
        host.RequestQuit();
        host.Step(2);
        switch (how)
        {
            case HowItEnds.QuitWithoutSavingButton:
                Click(host, session, CampSession.QuitWithoutSaving);
                Assert.False(host.Engine.HasQuit, "the dialog says where the rescue copy went before quitting");
                var said = session.Dialog!.Message;
                // The rescue copy may fail as well, leaving RescuePath null. Either outcome
                // passes, but the message has to match the one that happened.
                if (CampSession.RescuePath is { } path) Assert.Contains(path, said);
                else Assert.Contains("No rescue copy could be written", said);
                Click(host, session, CampSession.QuitNow);
                break;
            case HowItEnds.SecondCloseRequest:
                Assert.NotNull(session.Dialog);
                host.RequestQuit();
                host.Step();
                break;
            case HowItEnds.NoOneToAsk:
                Assert.Null(session.Dialog);
                break;
        }
        host.Step();
        Assert.True(host.Engine.HasQuit);
        Assert.True(CampSession.QuitUnsaved);
        Assert.Contains(host.Log, l => l.Level == global::Korvane.Engine.LogLevel.Error && l.Message.Contains("Quitting without saving"));
    }

    [Fact]
    public void Save_notices_show_one_at_a_time_as_soon_as_the_camp_is_up_and_later_ones_too()
    {
        // Both notices are posted before a camp exists, so they must be kept until there is a
        // session to show them, and then appear in posting order.
        SaveNotices.Post("Damaged save moved aside", "The save file could not be read.");
        SaveNotices.Post("Camp restored from a backup", "Your camp came back from its last good copy.");
        using var host = StartCamp(out var session);
        Assert.Equal("Damaged save moved aside", session.Dialog?.Title);
        Assert.Equal([CampSession.Ok], session.Dialog!.Captions);

        Click(host, session, CampSession.Ok);
        host.Step();
        Assert.Equal("Camp restored from a backup", session.Dialog?.Title);
        Click(host, session, CampSession.Ok);
        host.Step();
        Assert.Null(session.Dialog);

        SaveNotices.Post("Rescue copy taken in", "The changes from your last run are back.");
        host.Step();
        Assert.Equal("Rescue copy taken in", session.Dialog?.Title);
        // A notice on screen does not hold back a quit whose save is written.
        host.RequestQuit();
        host.Step();
        Assert.True(host.Engine.HasQuit);
    }
}
