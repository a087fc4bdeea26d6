using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Restore;

/// <summary>A large saved camp brought back a slice a frame behind the loading screen, through the camp's own start path.</summary>
public sealed class CampSlicedRestoreTests : BoardTest
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("korvane-sliced-").FullName;
    private readonly string storedDir = Directory.CreateTempSubdirectory("korvane-sliced-stored-").FullName;

    public CampSlicedRestoreTests() => ResetGame();

    public override void Dispose()
    {
        ResetGame();
        foreach (var dir in new[] { dataDir, storedDir })
            try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }

    private static void ResetGame()
    {
        CampReset.ResetForTests();
    }

    private static void CopyFiles(string from, string to)
    {
        foreach (var file in Directory.GetFiles(to)) File.Delete(file);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    private static string Exported() => CampRecord.Capture(global::Zarvo.Korvane.Board.Instance!).Export().WriteToJson();

    /// <summary>Starts the camp with the loader's slice settings; the progress it reported and the loader.</summary>
    private HeadlessHost Start(Action<CampLoader> configure, List<float> progress, out CampLoader loader)
    {
        var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        var started = loader = CampStartup.Begin((f, _) => progress.Add(f));
        configure(started);
        host.StepUntil(() => started.Session is not null, 600, "the camp to load");
        host.Step(2);
        return host;
    }

    /// <summary>A camp of three thousand objects, saved: on cells, on top of one of their kind, and off the cells.</summary>
    private void SaveLargeCamp()
    {
        using var host = Start(_ => { }, new List<float>(), out var loader);
        var board = loader.Session!.Board;
        var cells = board.AllCells.Where(c => !c.Dead).ToList();
        var kinds = DiscoveryChain.Chains.Values.SelectMany(c => c.Members.Skip(1).Take(2)).Select(m => m.BlueprintName)
            .Where(k => MatchObjectDefinition.Definitions[k] is { IsAMonsterDef: false, RequiresCellPlacement: true }).ToList();
        foreach (var cell in board.EmptyLivingCells.Take(40).ToList())
        {
            var under = DrawnObject.Create(kinds[0])!;
            under.SetRootPosition(cell.Center);
            under.OccupyMetaCell(new MetaCell(cell));
            under.MainInitialization();
            if (cell.XIndex % 2 != 0) continue;
            var over = DrawnObject.Create(kinds[0])!;
            over.SetRootPosition(cell.Center);
            over.OccupyMetaCell(new MetaCell(cell), true);
            over.MainInitialization();
        }
        // Objects winning their taps back: their clocks must not run while the rest of the camp is still being made.
        var recharging = MatchObjectDefinition.Definitions.Values.First(d => d.TapBehavior is { RechargesTaps: true } && !d.IsAMonsterDef);
        for (int i = 0; i < 20; i++)
        {
            var o = DrawnObject.Create(recharging.BlueprintName)!;
            var c = cells[i * 3 % cells.Count].Center;
            o.SetRootPosition(c.X + 0.02f, c.Y);
            o.MainInitialization();
            o.m_tapsLeft = 0;
        }
        for (int i = DrawnObject.GetSaveList().Count; i < 3000; i++)
        {
            var o = DrawnObject.Create(kinds[i % kinds.Count])!;
            var c = cells[i % cells.Count].Center;
            o.SetRootPosition(c.X + (i % 7) * 0.01f + 0.003f, c.Y);
            o.MainInitialization();
        }
        host.Step(2);
        Assert.True(loader.Session.SaveNow("test"));
        host.RequestQuit();
        host.Step(2);
        Assert.True(host.Engine.HasQuit);
    }

    /// <summary>Starts the camp from the stored large camp; its export, the progress it reported and its build frames.</summary>
    private (string Exported, List<float> Progress, int Frames, int Objects) Restore(Action<CampLoader> configure)
    {
        ResetGame();
        CopyFiles(storedDir, dataDir);
        var progress = new List<float>();
        using var host = Start(configure, progress, out var loader);
        Assert.True(loader.Session!.RestoredFromSave);
        Assert.False(loader.Session.Board.IsReadOnly, loader.Session.Board.ReadOnlyReason);
        var result = (Exported(), progress, loader.BuildFrames, DrawnObject.GetSaveList().Count);
        host.Dispose();
        return result;
    }

    [Fact]
    public void A_large_camp_comes_back_over_many_frames_with_rising_progress_and_ends_as_a_one_frame_restore_does()
    {
        SaveLargeCamp();
        ResetGame();
        CopyFiles(dataDir, storedDir);

        var sliced = Restore(l => { l.SliceObjects = 250; l.SliceMilliseconds = double.PositiveInfinity; });
        var whole = Restore(l => { l.SliceObjects = 0; l.SliceMilliseconds = double.PositiveInfinity; });

        Assert.True(sliced.Objects >= 3000, sliced.Objects + " objects");
        Assert.Equal(1, whole.Frames);
        Assert.True(sliced.Frames >= 3000 / 250, sliced.Frames + " build frames");
        Assert.Equal(sliced.Progress.Order(), sliced.Progress);
        Assert.Equal(1f, sliced.Progress[^1]);
        // The bar moves during the build, not only from step to step.
        Assert.True(sliced.Progress.Distinct().Count() >= whole.Progress.Distinct().Count() + 10,
            string.Join(", ", sliced.Progress));
        Assert.Equal(whole.Exported, sliced.Exported);
    }
}
