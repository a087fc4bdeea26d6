using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.AssetBundles;
using Zarvo.Korvane;

namespace Korvane.Bench;

/// <summary>
/// The game booted headless the way the App boots it (services, save store, the 68 data steps, the camp), on a fresh
/// data folder and from clean process-wide state, for the first chapter's level benchmarks.
/// </summary>
internal sealed class BootedGame : IDisposable
{
    public readonly HeadlessHost Host;
    private readonly string dataDir;

    private BootedGame(HeadlessHost host, string dataDir) { Host = host; this.dataDir = dataDir; }

    private static void ResetStatics()
    {
        Context.Destroy();
        VxApp.ResetForTests();
        ServiceLocator.ResetForTests();
        KorvaneSettings.Current = new KorvaneSettings(environment: _ => null);
        VxServices.ResetInitForTests();
        CampReset.ResetForTests();
        Game.ResetBootForTests();
        // Measured from a new player's start in the home camp.
        NewPlayerStart.ResetForTests();
        NewPlayerStart.InFirstLevel = false;
        GoalManager.s_progressAllowedLock = 0;
        BootScenes.ResetForTests();
        VxEventManager.ResetForTests();
        AssetBundleUtility.ResetForTests();
        AssetMap.ResetForTests();
        AssetBundleDownloaderFactory.ResetForTests();
        Level.BundleService = () => ServiceLocator.Instance.TryGetService<IAssetBundleService>();
    }

    /// <summary>Boots a new player to the camp; <paramref name="keepGuide"/> leaves the new player's guide on, as a real start has it.</summary>
    public static BootedGame Start(bool keepGuide = false)
    {
        ResetStatics();
        var dataDir = Directory.CreateTempSubdirectory("korvane-bench-boot-").FullName;
        var host = HeadlessHost.Start(new HeadlessOptions { DataDir = dataDir });
        BootScenes.RegisterAll();
        Scenes.LoadScene(AppLoader.SceneName);
        host.StepUntilReal(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, TimeSpan.FromSeconds(120), "the camp");
        long before = GC.GetAllocatedBytesForCurrentThread(), at = Stopwatch.GetTimestamp();
        host.Step(2);
        var arrival = (Stopwatch.GetElapsedTime(at).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
        if (!keepGuide) GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        return new BootedGame(host, dataDir) { Arrival = arrival };
    }

    /// <summary>The camp's first two frames after the boot saw it: their time and the main thread's bytes.</summary>
    public (double Ms, long Bytes) Arrival { get; private init; }

    /// <summary>Asks for the level and runs until it plays, the transition screen gone.</summary>
    public Level Enter(string levelId)
    {
        Game.Instance!.LoadLevel(levelId);
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { ID: var id, LevelState: LevelStateID.Playing } && id == levelId
            && CampSession.Current is { } s && ReferenceEquals(s.Board.m_ownerLevel, Game.CurrentLevel) && Game.Instance.Transition is not { IsShown: true },
            1200, "playing " + levelId);
        Host.Step();
        return Game.CurrentLevel!;
    }

    public void ToWorldMap()
    {
        Game.Request_LoadWorldMap(false);
        Host.StepUntil(() => Game.GameState == GameStateID.WorldMap && Game.Instance!.Transition is not { IsShown: true }, 1200, "the world map");
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

/// <summary>
/// One headless frame of the third start level with its creatures at work: its eggs merged by pointer drags until
/// a creature hatches, then left to walk and work for a while before the measured frames.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private BootedGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = BootedGame.Start();
        game.ToWorldMap();
        game.Enter("Level_Start_3");
        var board = CampSession.Current!.Board;
        var host = game.Host;
        // The planner's drags, the pieces it was turned down on skipped, until an egg hatches.
        var play = new MergePlanner.Session(board);
        while (play.Steps < 60 && Creatures() == 0)
        {
            var step = play.Next();
            if (step.Kind is not (MergePlanner.StepKind.Close or MergePlanner.StepKind.Drag)) break;
            PlannedPointer.Play(host, step, dragSettleFrames: 120);
            play.Done();
        }
        host.StepSeconds(20);
        Console.WriteLine($"// Level_Start_3 running with {Creatures()} creatures and {DrawnObject.GetAllDrawnObjects().Count} objects");
        if (Creatures() == 0) throw new InvalidOperationException("no creature hatched in Level_Start_3");
    }

    private static int Creatures()
    {
        var list = new List<Monster>();
        Scenes.FindAll(list);
        return list.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    /// <summary>One whole headless frame of the running level (input, creatures, objects, HUD, the draw list).</summary>
    [Benchmark]
    public void Frame() => game.Host.Step();
}

/// <summary>Entering the first start level from the world map until it plays, then leaving it back to the map.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class EnterLeaveLevelBench
{
    private BootedGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = BootedGame.Start();
        game.ToWorldMap();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void EnterAndLeave()
    {
        game.Enter("Level_Start_1");
        game.ToWorldMap();
    }
}

/// <summary>
/// The App from process start to its first interactive frame: a headless run on a fresh data folder until it prints
/// that the camp is ready (the boot, the data load and the camp's build), then the process is ended.
/// </summary>
[InvocationCount(1)]
public class BootBench
{
    private string app = null!;

    [GlobalSetup]
    public void Setup()
    {
        var dir = AppContext.BaseDirectory;
        for (var d = new DirectoryInfo(dir); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "Korvane.App", "bin", "Release", "net10.0", "Korvane.App.dll");
            if (File.Exists(candidate)) { app = candidate; return; }
        }
        throw new InvalidOperationException("Build the App in Release first (dotnet build src/Korvane.App -c Release).");
    }

    [Benchmark]
    public void ProcessStartToCamp()
    {
        var data = Directory.CreateTempSubdirectory("korvane-bench-boot-").FullName;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { app, "--headless", "--start-in-camp", "--data-dir", data, "--frames", "100000" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        bool ready = false;
        while ((line = p.StandardOutput.ReadLine()) is not null)
            if (line.Contains("camp ready", StringComparison.Ordinal)) { ready = true; break; }
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        try { Directory.Delete(data, true); } catch (IOException) { }
        if (!ready) throw new InvalidOperationException("the App ended before its camp was ready");
    }
}
