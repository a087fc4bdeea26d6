using System.Diagnostics;
using Zarvo.Framework.Services.SQLite;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// Kills a child process that saves in a loop at random moments and checks that every restart opens a readable
/// store holding the last committed state, written whole: the camp and every record saved with it carry the same round. KORVANE_SAVE_SOAK=N runs N kills instead of 50.
/// </summary>
public class SaveCrashTests : SaveTest
{
    // The player data are applied and gathered again after each kill; they read the engine's preferences and clocks.
    private readonly global::Korvane.Engine.Headless.HeadlessHost host = global::Korvane.Engine.Headless.HeadlessHost.Start();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private static string ChildDll()
    {
        var baseDir = AppContext.BaseDirectory;
        var path = baseDir.Replace("Korvane.Game.Tests", "Korvane.SaveCrashChild", StringComparison.Ordinal);
        var dll = Path.Combine(path, "Korvane.SaveCrashChild.dll");
        Assert.True(File.Exists(dll), "The crash child was not built: " + dll);
        return dll;
    }

    private Process StartChild()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ChildDll());
        psi.ArgumentList.Add(Dir);
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Every file the child saves imports with no report, and all of them carry the same round; that round, or 0
    /// before the first commit.
    /// </summary>
    private static long AllFilesCarryOneRound(int kill)
    {
        var faultsBefore = ErrorReporting.Recent.Count(r => r.Name is "SAVE_BAD_VALUES" or "SAVE_CORRUPT_TREE");
        var camp = VxSaveLoad.LoadLevelData(VxSaveLoad.CAMP_ID);
        if (camp is null) return 0;
        int n = camp.m_currentPoints;
        string text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(40, camp.m_drawnObjectsData!.Count);
        Assert.All(camp.m_drawnObjectsData, o => Assert.Equal(("Tree_" + text, n), (o.m_blueprintName, o.m_zone)));
        Assert.Equal(n, Assert.Single(camp.m_goals!).m_timesDoneSoFar);
        Assert.Equal(2, camp.m_zoneRewardList!.Count);
        Assert.Equal(n, VxSaveLoad.LoadLevelStats(VxSaveLoad.CAMP_ID)!.m_timesWon);
        Assert.Equal(n, VxSaveLoad.LoadHomeStats()!.m_runningScore);
        Assert.Equal(text, Assert.Single(VxSaveLoad.LoadMonsters()!.OwnedMonsters.Values).m_monsterData!.m_name);
        Assert.NotNull(VxSaveLoad.LoadEggBank());
        Assert.Equal(8, EggBank.CollectedEggs.Count);
        Assert.All(EggBank.CollectedEggs, e => Assert.Equal("Egg_" + text, e.Name));
        Assert.Equal("Reward_" + text, Assert.Single(VxSaveLoad.LoadBringHomeData()!.m_drawnObjectsData!).m_blueprintName);
        Assert.Equal("Level_" + text, VxSaveLoad.LoadWorldMap()!.m_mostRecentLevelID);
        Assert.Equal(n, VxSaveLoad.LoadSettings()!.m_rvChaliceWatchCount);
        Assert.Equal(n, VxSaveLoad.LoadMetrics()!.GemsPurchased);
        Assert.Equal(["Tree_" + text], VxSaveLoad.LoadObjectStates()!.m_discoveredItems!);
        Assert.Equal(["tip_" + text], VxSaveLoad.LoadTutorial()!.m_tipsShownBefore!);
        Assert.Equal(["mail_" + text], VxSaveLoad.LoadMail()!.m_expiremail!);
        PurchaseHistoryManager.Clear();
        VxSaveLoad.LoadPurchaseHistory();
        Assert.Equal(n, PurchaseHistoryManager.GetPurchaseCount("pack"));
        PlayerDataAppliesAndGathersAgain(n);
        Assert.True(faultsBefore == ErrorReporting.Recent.Count(r => r.Name is "SAVE_BAD_VALUES" or "SAVE_CORRUPT_TREE"), $"kill {kill}: a file imported with a report");
        return n;
    }

    /// <summary>The saved player data carry the round, apply to the game, and a new gather gives them back.</summary>
    private static void PlayerDataAppliesAndGathersAgain(int n)
    {
        var player = VxSaveLoad.Load<SaveData_PlayerData>(VxSaveLoad.PLAYER)!;
        Assert.Equal(((1UL << 53) + (ulong)n, n, 1000 + n, n), (player.m_guidCounter, player.m_emblems, player.m_cap_energy, player.m_playerLoginDay));
        Assert.Equal(n, player.m_permaCostIncs!.PermaIncrements!["egg"]);
        Assert.Equal(n, Assert.Single(player.m_shopSaveData!.ShopLimitedItems).m_totalPurchased);
        string t = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(("ev" + t, n, "sp" + t, "k" + t, n, "b" + t, "sc" + t), (Assert.Single(player.eventsData).m_eventId, player.m_sevenDayTask.m_totalScore,
            player.m_smallCheckPassData.m_smallPassCheckId, Assert.Single(player.m_crazyKapow.m_crazyKapowItems).m_ID, player.m_surpriseRouletteData.m_Tickets,
            Assert.Single(player.m_Bingo).m_ID, Assert.Single(player.m_scratchCardInfo.m_scratchCardItems).m_ID));
        Assert.Equal(2, Assert.Single(player.GrowRewardDatas).Rewards!.Count);   // the free and the paid reward of one item both kept
        Assert.Equal(n, Zarvo.Woolstack.TileSaveJson.Read(player.m_woolstack!).stageData.maxStage);
        try
        {
            Player.PlayerDataGameTests.ResetPlayer();   // the currency tables of this test, whatever ran before
            player.InitGameWithLoadedPlayerData();
            var again = SaveData_PlayerData.GetSaveDataObject();
            // The login time and (past midnight) the login day come from the clock of the gather.
            again.PlayerLastLoginTime = player.PlayerLastLoginTime;
            again.m_playerLoginDay = player.m_playerLoginDay;
            again.m_woolstack = Player.PlayerDataGameTests.WithTileLoginOf(player.m_woolstack, again.m_woolstack);
            Assert.Equal(player.Export().WriteToJson(), again.Export().WriteToJson());
        }
        finally { Player.PlayerDataGameTests.ResetPlayer(); }
    }

    [Fact]
    public void Killed_at_random_moments_the_store_always_reopens_with_the_last_commit()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("KORVANE_SAVE_SOAK"), out var soak) && soak > 0 ? soak : 50;
        var random = new Random(20240611);
        long lastCommitted = 0;
        for (int round = 0; round < kills; round++)
        {
            using var child = StartChild();
            long committed = -1;
            var ready = new ManualResetEventSlim();
            long readyValue = -1;
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                if (e.Data.StartsWith("ready ", StringComparison.Ordinal)) { readyValue = long.Parse(e.Data[6..]); ready.Set(); }
                else if (e.Data.StartsWith("committed ", StringComparison.Ordinal)) Interlocked.Exchange(ref committed, long.Parse(e.Data[10..]));
                else if (e.Data is "locked" or "load-failed" or "apply-failed") ready.Set();
            };
            child.BeginOutputReadLine();
            // The child answers when its store is open, or ends: a busy machine only makes the answer come later.
            var starting = System.Diagnostics.Stopwatch.StartNew();
            while (!ready.Wait(TimeSpan.FromMilliseconds(200)) && !child.HasExited && starting.Elapsed < AnswerWaits.Hung) { }
            if (!ready.IsSet && child.HasExited) child.WaitForExit();     // the last lines it wrote are read
            Assert.True(ready.IsSet, child.HasExited ? $"round {round}: the child ended (code {child.ExitCode}) before its store was open" : "child did not start");
            Assert.True(readyValue >= lastCommitted, $"round {round}: the child found {readyValue} but {lastCommitted} was committed");

            if (round == 0) Assert.Null(global::Korvane.Engine.SingleInstanceLock.TryAcquire(Dir)); // a second copy is refused
            // The kill lands at a random moment; the first round waits for one commit, so a busy machine whose first
            // commit takes longer than the longest delay still tests that a commit survives.
            if (round == 0)
            {
                var firstCommit = System.Diagnostics.Stopwatch.StartNew();
                while (Interlocked.Read(ref committed) <= 0 && firstCommit.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
            }
            Thread.Sleep(random.Next(0, 120));
            child.Kill();
            child.WaitForExit();
            long seen = Interlocked.Read(ref committed);
            if (seen > lastCommitted) lastCommitted = seen;

            // Reopen as the game would and check the files are readable, whole and at least the last commit.
            using var store = new VxSyncManagerSQLite(new SqliteDatabaseInfo(DbPath, "qj_db"));
            VxSyncManager.SetEnabled(true);
            VxSyncManager.CreateInstance(store, null);
            bool ok = false;
            store.LoadGameState(r => ok = r);
            Assert.True(ok, $"round {round}: the store did not load");
            long player = AllFilesCarryOneRound(round);
            Assert.True(player >= lastCommitted, $"round {round}: found {player}, committed {lastCommitted}");
            Assert.True(player <= Math.Max(lastCommitted, readyValue) + 1 || seen < 0, $"round {round}: found {player} beyond what was written");
            lastCommitted = Math.Max(lastCommitted, player);
            Assert.Empty(Fatal);
            VxSyncManager.ResetForTests();
        }
        Assert.True(lastCommitted > 0, "the child never committed");
    }
}
