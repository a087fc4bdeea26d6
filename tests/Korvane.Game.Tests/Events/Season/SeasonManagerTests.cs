/*
 * Drives the static SeasonManager through a season's life and reads back what it relays, remembers
 * and sends. A test builds a season, hands it in with ImplantData, then moves it on with Merge, a
 * power value or the clock, and checks answers or the recorded calls. The manager's state is
 * static, so hooks such as Persistency and ClockTrusted are set before the calls that depend on
 * them, and Restart begins a new run within one test.
 */
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane.Tests.Events.Season;

/// <summary>What the season manager relays and keeps: the progress events, the quest queries, the seen flags and the once-per-season event.</summary>
public sealed class SeasonManagerTests : SeasonFixture
{
    /// <summary>
    /// One text per relayed event in order of arrival, so a single list comparison checks count,
    /// order and arguments together.
    /// </summary>
    private readonly List<string> relayed = new();

    private void ListenToRelays()
    {
        SeasonManager.OnQuestProgressUpdated += (id, p, t) => relayed.Add("progress " + id + " " + p + "/" + t);
        SeasonManager.OnQuestCompleted += id => relayed.Add("completed " + id);
        SeasonManager.OnQuestAssigned += id => relayed.Add("assigned " + id);
    }

    [Fact]
    public void The_progress_events_are_relayed_once_however_often_the_season_is_handed_in()
    {
        ListenToRelays();
        var seasons = new List<SeasonConfigResponse> { Season("s", quests: [Quest(1, target: 1), Quest(2, unlock: At(24))]) };
        SeasonManager.ImplantData(seasons);
        SeasonManager.ImplantData(seasons);
        SeasonManager.Init();
        // Drops whatever the setup relayed. If the second hand-in or Init had subscribed again,
        // the one merge below would leave its lines more than once.
        relayed.Clear();
        Merge();
        Assert.Equal(["progress 1 1/1", "completed 1"], relayed);
        Assert.False(SeasonManager.IsQuestUnlocked(2));
        Assert.Equal(2, SeasonManager.GetNextUnlockQuest()!.Id);
        Assert.False(SeasonManager.IsQuestUnlocked(7));   // no such quest
    }

    [Fact]
    public void The_seen_flags_hold_for_the_run_and_are_true_without_a_season()
    {
        Assert.True(SeasonManager.HasSeenIntro() && SeasonManager.HasSeenSeasonPass());
        SeasonManager.ImplantData([Season("s")]);
        Assert.False(SeasonManager.HasSeenIntro() || SeasonManager.HasSeenSeasonPass());
        SeasonManager.SeeIntro();
        Assert.True(SeasonManager.HasSeenIntro());
        Assert.False(SeasonManager.HasSeenSeasonPass());
        // The flag set by SeeIntro is gone after a restart, so it belongs to the run and not to
        // the stored data.
        Restart([Season("s")]);
        Assert.False(SeasonManager.HasSeenIntro());
    }

    [Fact]
    public void The_season_pass_event_is_sent_once_per_season_and_kind_across_runs()
    {
        var tracked = RecordingAnalyticsClients.Install();
        var dir = Directory.CreateTempSubdirectory("korvane-season-").FullName;
        // Each call builds a new service over the same directory, so the second one knows only
        // what the first wrote there.
        PersistencyService Store()
        {
            var store = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(dir)));
            store.Awake();
            store.Start();
            return store;
        }
        var db = Store();
        SeasonManager.Persistency = () => db;
        SeasonManager.ImplantData([Season("s")]);
        // Five sends over two runs leave two events: the repeats are dropped, while teaser and
        // non-teaser count separately.
        SeasonManager.SendSeasonPassEvent(true);
        SeasonManager.SendSeasonPassEvent(true);
        SeasonManager.SendSeasonPassEvent(false);
        db.PersistData();   // the game writes its preferences at its save moments

        Restart([Season("s")]);
        var again = Store();
        SeasonManager.Persistency = () => again;
        SeasonManager.SendSeasonPassEvent(true);
        SeasonManager.SendSeasonPassEvent(false);
        var sent = tracked.Named(ThinkingAnalyticsCustom.EVENT_SEASON_PASS).Select(e => e["season_id"] + " " + e["is_teaser"]).ToList();
        Assert.Equal(["s True", "s False"], sent);
    }

    [Fact]
    public void Without_a_trusted_clock_no_progress_is_created_and_the_power_gate_reads_the_season_threshold()
    {
        var s = Season("s", power: 30);
        // One below the threshold of 30, so handing in the season creates no progress.
        power = 29;
        SeasonManager.ImplantData([s]);
        Assert.False(progressService.HasAnyProgress());
        power = 30;
        // The power now suffices, so the false answer comes from the clock alone.
        SeasonManager.ClockTrusted = () => false;
        Assert.False(SeasonManager.HasEnoughCreaturePower());
        SeasonManager.ClockTrusted = () => true;
        Assert.True(SeasonManager.HasEnoughCreaturePower());
        Assert.Equal(SeasonProgressLoadResponse.FIRST_TIME_SEASON, SeasonManager.LoadProgress("s"));
    }

    [Fact]
    public void The_close_of_a_season_restores_the_caps_and_delivers_before_the_next_season_is_chosen()
    {
        SeasonManager.ImplantData([Season("s", quests: [Quest(1, target: 1), Quest(2, target: 4)], end: 1), Season("next", start: 2, end: 100)]);
        Merge(2);   // quest 1 done, quest 2 at 1/4
        progressService.UpgradeToGold();
        SeasonManager.Log.Clear();
        // One second past the end of "s" and still before the start of "next", which is
        // nevertheless the season chosen.
        now = T0.AddHours(1).AddSeconds(1);
        host.StepSeconds(5.2);
        Assert.Equal(["cap Stone", "cap Emblems", "vault to camp s", "quest rewards to camp s"], SeasonManager.Log.Calls.Take(4));
        Assert.Equal("next", configService.GetSeasonId());
    }
}
