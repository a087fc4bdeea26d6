/*
 * Types store, save, tip, timer and level cheats into a developer console and checks both the
 * reply and the game state behind it. The constructor sets up a headless host and console on top
 * of CampTest, and Run returns what one command printed. Many cases are refusals or cancellations,
 * where the point is that nothing changed. The dialog, the stored timers, the current level and
 * the repeat switch are shared static state, so Dispose puts them back.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.DevTools;
using Zarvo.Korvane.Tests.Commerce.Purchases;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.DevTools;

/// <summary>The console's store, save, tip, timer and level-state cheats, typed as lines.</summary>
public sealed class StoreCheatsTests : CampTest
{
    private readonly HeadlessHost host;
    private readonly DeveloperConsole console;

    public StoreCheatsTests()
    {
        host = HeadlessHost.Start();
        Scenes.Register("CheatProbe", _ => { var c = new SceneNode("Main Camera").AddComponent<Camera>(); c.Node.Tag = "MainCamera"; });
        Scenes.LoadScene("CheatProbe");
        host.Step();
        console = new SceneNode("CheatConsole").AddComponent<DeveloperConsole>();
        console.copyLogOutput = false;
        console.Init(typeof(ConsoleCommands));
        host.Step();
    }

    /// <summary>
    /// The delete dialog is closed while the host still runs, and the host goes before the base
    /// class cleans up. A test that fails halfway therefore leaves no open dialog or level for the
    /// next one.
    /// </summary>
    public override void Dispose()
    {
        ConsoleCommands.DeleteDialog?.Close();
        ConsoleCommands.DeleteDialog = null;
        Preferences.DeleteKey(TimerService.PERSIST_KEY);
        Game.CurrentLevel = null;
        DEBUG.Tips_AllowRepeats = false;
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Takes the lines printed after the call began, so output of earlier commands in the same test
    /// does not leak into the result.
    /// </summary>
    private string Run(string line)
    {
        int before = console.consoleOutput.Count;
        console.RunLine(line);
        return string.Join(" | ", console.consoleOutput.Skip(before));
    }

    [Fact]
    public void TestPurchase_starts_the_test_stores_purchase_and_grants_nothing_itself_and_an_unknown_id_starts_none()
    {
        // The fake store is set to answer with a dialog, which keeps a started purchase open for
        // as long as nobody taps it. That makes the in-flight state observable.
        using var purchases = TestPurchases.Start(host, FakeStoreOutcome.Dialog, null, ConsoleCommands.k_testGamixIAPPurchaseID, "gems_2");
        host.Step(2);
        Assert.True(Billing.Ready);
        int premium = Currencies.Premium;

        // The unknown id comes first, while no purchase is open, so a null PurchaseInFlight shows
        // that the command started none.
        Assert.Equal(ConsoleCommands.NoSuchPack + "nope", Run("TestPurchase nope"));
        Assert.Null(Billing.Instance!.PurchaseInFlight);

        Run("TestPurchase");
        host.Step(5);
        Assert.Equal(ConsoleCommands.k_testGamixIAPPurchaseID, Billing.Instance.PurchaseInFlight?.GamixID);   // waits in the store's own dialog
        // The premium balance is unchanged because the dialog is still unanswered: the command
        // only starts a purchase and credits nothing.
        Assert.Equal(premium, Currencies.Premium);
    }

    [Fact]
    public void DeleteAllSaves_only_asks_and_cancelling_keeps_every_save()
    {
        var dir = Directory.CreateTempSubdirectory("cheat-delete").FullName;
        try
        {
            // The save goes to a real temporary directory, so reading the level's three wins back
            // later shows that it survived. The finally block closes the store before deleting
            // that directory.
            OpenSaveStore(dir);
            Assert.True(VxSaveLoad.SaveLevelStats(new SaveData_LevelStats { m_timesWon = 3 }, "Level_3"));

            Run("DeleteAllSaves");
            host.Step(2);

            var dialog = ConsoleCommands.DeleteDialog!;
            Assert.True(dialog.IsOpen);
            Assert.Equal(new[] { "Delete", "Cancel" }, dialog.Captions);
            // Checked while the dialog is still open: the command alone must not delete, only ask.
            Assert.Equal(3, VxSaveLoad.LoadLevelStats("Level_3")!.m_timesWon);
            host.TapOn(dialog.ButtonNode("Cancel")!);
            host.Step(2);
            Assert.False(dialog.IsOpen);
            // Cancelling must also leave saving switched on, or later progress would be lost even
            // though the old saves remain.
            Assert.False(SaveLoad.SAVE_DISABLED);
            Assert.Equal(3, VxSaveLoad.LoadLevelStats("Level_3")!.m_timesWon);
        }
        finally
        {
            CloseSaveStore();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The rows cover an empty value, text that is not JSON and one valid timer. Unreadable text is
    /// reported by length only, 15 for "not json at all", and the Token field is left out of the
    /// valid timer's line.
    /// </summary>
    [Theory]
    [InlineData("", "DumpTimerData: NULL")]
    [InlineData("not json at all", "DumpTimerData:\n(unreadable: 15 characters)")]
    [InlineData("[{\"ID\":\"chest_1\",\"Status\":1,\"Duration\":60,\"RemainingTime\":30,\"ActivationTime\":\"2026-01-02T03:04:05Z\",\"Token\":\"s3cr3t\"}]",
        "DumpTimerData:\nchest_1 STARTED activated 2026-01-02 03:04:05Z duration 60 s, remaining 30 s")]
    public void DumpTimerData_prints_each_stored_timers_known_fields_only(string stored, string said)
    {
        Preferences.SetString(TimerService.PERSIST_KEY, stored);

        Assert.Equal(said, Run("DumpTimerData"));
        // The engine log is searched as well as the reply, since a stored secret could leak
        // through either.
        Assert.DoesNotContain("s3cr3t", string.Join("\n", host.Log.Select(e => e.Message)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowTutorial_leaves_the_repeat_switch_as_it_was(bool before)
    {
        // Run with both starting values; with only one, a command that simply forced the switch to
        // that value would pass.
        DEBUG.Tips_AllowRepeats = before;

        Run("ShowTutorial Tip_NotThere");

        Assert.Equal(before, DEBUG.Tips_AllowRepeats);
    }

    [Fact]
    public void OldResetLevel_without_a_level_and_SkipQuestFromChain_with_a_bad_index_say_so_and_change_nothing()
    {
        Assert.Equal(ConsoleCommands.NoLevelLoaded, Run("OldResetLevel"));
        Assert.Equal("CurrentLevel is null", Run("SkipQuestFromChain 0"));

        var level = new Level("Level_Test");
        Game.CurrentLevel = level;
        var goal = new Goal { ID = "g0", LevelID = "Level_Test", TimesToComplete = 2 };
        // A single goal makes 0 the only valid index, which is why the message below says "from 0
        // to 0". The bad inputs are one past the end, a negative and a non-number.
        level.Data.ActiveStarGoals.Add(goal);

        foreach (var bad in new[] { "1", "-1", "x" })
        {
            Assert.Equal("The index must be a whole number from 0 to 0, not '" + bad + "'. Nothing done.", Run("SkipQuestFromChain " + bad));
            Assert.False(goal.m_completed);
        }
        Assert.Equal("Skipped g0.", Run("SkipQuestFromChain 0"));
        Assert.True(goal.m_completed);
        // Skipping also raises the progress count to TimesToComplete, so the goal is not marked
        // complete with its count still at zero.
        Assert.Equal(2, goal.TimesDoneSoFar);
    }

    [Fact]
    public void The_win_commands_refuse_outside_a_playable_level()
    {
        Game.CurrentLevel = new Level("Level_Home");
        foreach (var line in new[] { "Win", "CompleteAllZone", "CompleteCurrentZone" })
            Assert.Equal(ConsoleCommands.NoPlayableLevel, Run(line));
        // The level must still be in its Playing state after three refusals, so none of the
        // commands half-finished a win.
        Assert.Equal(LevelStateID.Playing, Game.CurrentLevel.State);
    }
}
