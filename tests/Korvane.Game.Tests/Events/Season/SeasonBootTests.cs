using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Events.Season;

/// <summary>
/// The season in the running game without a server: the built-in schedule's season is chosen when the live-ops
/// configuration is handed out, it is announced at its teaser and its start on the moving clock, actions in the camp
/// complete quest 1, the file "SeasonProgress" brings the progress back after a restart, and at its end the next
/// season of the schedule is chosen.
/// </summary>
public sealed class SeasonBootTests : BootTest
{
    private DateTimeOffset now;
    private readonly Func<DateTimeOffset>? keptSource = ServerTime.Source;
    private readonly List<string> announced = new();

    public SeasonBootTests()
    {
        SeasonManager.ResetFlowForTests();
        // Two hours before the start of the season that runs now.
        long period = SeasonSchedule.PeriodAt(DateTime.UtcNow);
        now = new DateTimeOffset(SeasonSchedule.Anchor.AddDays(period * SeasonSchedule.PeriodDays + SeasonSchedule.TeaserDays).AddHours(-2));
        ServerTime.Source = () => now;
    }

    public override void Dispose()
    {
        ServerTime.Source = keptSource;
        SeasonManager.ResetFlowForTests();
        base.Dispose();
    }

    private static ISeasonConfigService Config => ServiceLocator.Instance.GetService<ISeasonConfigService>();
    private static ISeasonProgressService Progress => ServiceLocator.Instance.GetService<ISeasonProgressService>();

    private void Listen()
    {
        SeasonManager.OnSeasonTeasered += id => announced.Add("teaser " + id);
        SeasonManager.OnSeasonStarted += id => announced.Add("start " + id);
        SeasonManager.OnSeasonOver += id => announced.Add("over " + id);
    }

    private static System.Numerics.Vector2 Screen(System.Numerics.Vector2 world)
    {
        var p = global::Korvane.Engine.Camera.Main!.WorldToScreenPoint(new System.Numerics.Vector3(world, 0));
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    private void Pass(TimeSpan by)
    {
        now += by;
        Host.StepSeconds(5.2);
    }

    [Fact]
    public void The_schedules_season_is_chosen_announced_played_in_the_camp_restored_after_a_restart_and_followed_by_the_next()
    {
        Listen();
        BootToCamp();
        long period = SeasonSchedule.PeriodAt(now.UtcDateTime);
        string id = SeasonSchedule.IdPrefix + period;
        Host.StepUntilReal(() => Config.IsConfigLoaded(), TimeSpan.FromSeconds(20), "the season");
        Assert.Equal(id, Config.GetSeasonId());
        Assert.Equal(2, Game.ConfigData!.SeasonPass!.Value.GetArrayLength());
        Assert.True(Config.IsSeasonTeaser());

        Pass(TimeSpan.Zero);
        Assert.Equal(["teaser " + id], announced);
        Assert.False(Progress.HasAnyProgress());

        Pass(TimeSpan.FromHours(2) + TimeSpan.FromSeconds(1));
        Assert.Equal(["teaser " + id, "start " + id], announced);
        Assert.True(Progress.HasAnyProgress(), "the start loads the progress");
        Assert.Equal(1, Progress.GetActiveQuestProgress()!.Id);

        // Merges in the camp: quest 1 asks for three. The first is the player's own, by the pointer.
        var session = CampSession.Current!;
        var setup = CampDemo.PlaceMergeTriple(session.Board)!.Value;
        session.Camera.CenterAt(setup.Drop.X, setup.Drop.Y);
        Host.Step();
        Host.Pointer.Drag(Screen(setup.From), Screen(setup.Drop), 12);
        Host.StepUntil(() => Progress.GetActiveQuestProgress()!.Progress > 0, 600, "the merge counted");
        Assert.Equal(1, Progress.GetActiveQuestProgress()!.Progress);
        for (int i = 0; i < 2; i++) GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 1);
        Assert.Equal([1], Progress.GetCompletedQuests()!);
        Assert.Equal(2, Progress.GetActiveQuestProgress()!.Id);
        GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 1);

        RestartGame();
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        Host.StepUntilReal(() => Progress.HasAnyProgress(), TimeSpan.FromSeconds(20), "the progress");
        Assert.Equal([1], Progress.GetCompletedQuests()!);
        Assert.Equal((2, 1), (Progress.GetActiveQuestProgress()!.Id, Progress.GetActiveQuestProgress()!.Progress));

        // Quest 3 opens a day or so into the season: it waits for its date.
        for (int i = 0; i < 5; i++) GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 1);
        Assert.Equal([1, 2], Progress.GetCompletedQuests()!);
        Assert.Null(Progress.GetActiveQuestProgress());
        var unlock = Progress.GetNextQuestUnlockDate();
        Assert.True(unlock > now.UtcDateTime);
        now = new DateTimeOffset(unlock.AddSeconds(1), TimeSpan.Zero);
        Host.StepSeconds(5.2);
        Assert.Equal(3, Progress.GetActiveQuestProgress()!.Id);

        // The end: the next season of the schedule is chosen (its teaser follows the end at once).
        announced.Clear();
        Listen();
        now = new DateTimeOffset(Config.GetSeasonEnd().AddSeconds(1), TimeSpan.Zero);
        Host.StepSeconds(5.2);
        Assert.Equal("over " + id, announced[0]);
        Assert.Equal(SeasonSchedule.IdPrefix + (period + 1), Config.GetSeasonId());
    }
}
