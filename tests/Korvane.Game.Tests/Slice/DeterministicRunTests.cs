using System.Numerics;
using System.Text;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Levels;

namespace Zarvo.Korvane.Tests.Slice;

/// <summary>
/// Two deterministic runs of one seed play out frame for frame alike: the boot, the trip into the first level and
/// every step of playing it to its win, each at the same frame. (Bundle reads off the main thread and time-sliced
/// builds once made the boot take a different number of frames each run, and the level a different road.)
/// </summary>
public sealed class DeterministicRunTests : FirstChapterTripBase
{
    private readonly Random generatorBefore = Globals.Generator;

    public override void Dispose()
    {
        Globals.Generator = generatorBefore;
        base.Dispose();
    }

    /// <summary>Boots a fresh data folder deterministically, enters the first level and plays it to its win; the step log.</summary>
    private string PlayFirstLevel(string folder)
    {
        // What the first run showed once (a guide tip, the map's state) is put back, as a new process would have it.
        ResetBoot();
        ResetTrip();
        Globals.Seed(1);
        // As in the other boot tests, the automatic popups and the season's screens stay away: they come once a run,
        // and what this test compares is the level's own road.
        OperationalActivityPopupManager.HeldForScript = true;
        Component_Kesh_SeasonPassHUD.OpenByItself = false;
        Host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = folder, Deterministic = true });
        BootScenes.RegisterAll();
        Scenes.LoadScene(AppLoader.SceneName);
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, 3000, "the camp");
        var log = new StringBuilder().Append("camp at ").Append(Time.FrameCount).Append('\n');
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        var level = driver.Enter("Level_Start_1");
        log.Append("level at ").Append(Time.FrameCount).Append('\n');

        var play = new MergePlanner.Session(CampSession.Current!.Board);
        while (play.Steps < 150 && level.State != LevelStateID.Complete)
        {
            var step = play.Next();
            log.Append(Time.FrameCount).Append(' ').Append(step.Kind);
            if (step.Kind == MergePlanner.StepKind.GiveUp) break;
            switch (step.Kind)
            {
                case MergePlanner.StepKind.Close:
                    log.Append(" ").Append(step.Button!.Name).Append(" of ").Append(step.Button.Parent?.Name).Append('/').Append(step.Button.Parent?.Parent?.Name);
                    break;
                case MergePlanner.StepKind.Drag:
                    var m = step.Drag!.Value;
                    log.Append(' ').Append(m.Kind).Append(' ').Append(m.From).Append(" to ").Append(m.To);
                    break;
                case MergePlanner.StepKind.Tap:
                    log.Append(' ').Append(step.Tapped!.KindName).Append(' ').Append(step.Tapped.Position2D);
                    break;
            }
            PlannedPointer.Play(Host, step);
            log.Append('\n');
            play.Done();
        }
        log.Append(level.State).Append(" at ").Append(Time.FrameCount).Append(" after ").Append(play.Steps).Append(" steps");
        Host.Dispose();
        Host = null!;
        ResetBoot();
        return log.ToString();
    }

    [Fact]
    public void Two_deterministic_runs_of_one_seed_play_the_first_level_step_for_step_alike()
    {
        var second = Directory.CreateTempSubdirectory("korvane-boot-").FullName;
        try
        {
            var first = PlayFirstLevel(dataDir);
            var again = PlayFirstLevel(second);
            Assert.Contains("Complete at", first);
            Assert.Equal(first, again);
        }
        finally { try { Directory.Delete(second, true); } catch (IOException) { } }
    }
}
