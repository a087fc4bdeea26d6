using System.Text.Json;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane.Tests.Events.Season;

/// <summary>
/// The two season services wired to each other and to the season manager's flow, on a headless host (the checks are
/// tasklets), with a clock the test moves, a stored "SeasonProgress" record kept in memory in its saved form, and the
/// gates (clock trust, creature power, camp entered) the test sets.
/// </summary>
public abstract class SeasonFixture : FrameworkTest
{
    protected static readonly DateTime T0 = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    protected readonly HeadlessHost host = HeadlessHost.Start();
    protected DateTime now = T0;
    protected bool trusted = true, campEntered = true;
    protected int power = 100;
    protected SaveData_SeasonProgress? stored;
    protected int saves;
    protected LiveOpsSeasonConfigAdapter config = null!;
    protected PlayerPrefsSeasonProgressAdapter progress = null!;
    protected SeasonConfigService configService = null!;
    protected SeasonProgressService progressService = null!;
    protected readonly List<string> events = new();
    protected readonly List<string> announced = new();
    protected static readonly HashSet<string> Objects = ["Berry_2", "Coin_3", "TreasureChest_1", "TreasureChest_2", "TreasureChest_3", "Mossback_Egg",
        "Tinkerpaw_Egg", "Gem_3", "Dreamflower_2", "Dreamflower_3", "Coin_2", "Berry_3", "Stone_Chunk_2"];

    protected SeasonFixture()
    {
        SeasonConfigReader.IsKnownObject = Objects.Contains;
        Services();
        WireManager();
        SeasonManager.OnSeasonTeasered += id => announced.Add("teaser " + id);
        SeasonManager.OnSeasonStarted += id => announced.Add("start " + id);
        SeasonManager.OnSeasonOver += id => announced.Add("over " + id + " current " + configService.GetSeasonId());
    }

    /// <summary>Fresh services over the same stored record and clock, as a new run of the game makes them.</summary>
    protected void Services()
    {
        progress?.StopListeningForTests();
        config = new LiveOpsSeasonConfigAdapter { Now = () => now, ClockTrusted = () => trusted };
        progress = new PlayerPrefsSeasonProgressAdapter
        {
            Now = () => now,
            ClockTrusted = () => trusted,
            CampEntered = () => campEntered,
            ProgressAllowed = () => true,
            LoadStored = () => stored is null ? null : new SaveData_SeasonProgress(stored.Export()),
            SaveStored = r => { stored = new SaveData_SeasonProgress(r.Export()); saves++; return true; },
            Random = () => Globals.Generator,
        };
        configService = new SeasonConfigService(config);
        progressService = new SeasonProgressService(progress);
        config.Progress = () => progressService;
        progress.Config = () => configService;
        progress.SubscribeToOnQuestProgressUpdated((id, p, t) => events.Add("progress " + id + " " + p + "/" + t));
        progress.SubscribeToOnQuestCompleted(id => events.Add("completed " + id));
        progress.SubscribeToOnQuestAssigned(id => events.Add("assigned " + id));
        progress.SubscribeToOnBonusQuestCompleted(() => events.Add("bonus completed"));
        progress.SubscribeToOnBonusQuestAssigned(() => events.Add("bonus assigned"));
    }

    /// <summary>A restart: new services, the season manager's relays subscribed anew, the same season list handed in.</summary>
    protected void Restart(List<SeasonConfigResponse> seasons)
    {
        Services();
        WireManager();
        SeasonManager.ImplantData(seasons);
    }

    /// <summary>The season manager of a new run, over this fixture's services and gates.</summary>
    protected void WireManager()
    {
        SeasonManager.ResetFlowForTests();
        SeasonManager.ConfigService = () => configService;
        SeasonManager.ProgressService = () => progressService;
        SeasonManager.ServicesReady = () => true;
        SeasonManager.HighestPower = () => power;
        SeasonManager.CampPower = () => 0;
        SeasonManager.ClockTrusted = () => trusted;
        SeasonManager.ReapplyCap = c => SeasonManager.Log.Record("cap " + c);
    }

    public override void Dispose()
    {
        progress.StopListeningForTests();
        SeasonManager.ResetFlowForTests();
        SeasonConfigReader.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    protected static long Unix(DateTime t) => (long)(t - DateTime.UnixEpoch).TotalSeconds;
    protected long At(double hours) => Unix(T0.AddHours(hours));

    protected static SeasonQuestRewardData Reward(string id = "Berry_2", SeasonQuestRewardType type = SeasonQuestRewardType.CampObject, int amount = 1) =>
        new() { Id = id, Type = type, Amount = amount, Description = "" };

    /// <summary>A quest of a season: merges of anything unless told otherwise, open from the start unless told.</summary>
    protected static SeasonQuestData Quest(int id, int target = 3, long unlock = 0, SeasonQuestType type = SeasonQuestType.Match, SeasonQuestCategory category = SeasonQuestCategory.Any) =>
        new() { Id = id, Name = "Q" + id, Description = "", Type = type, Category = category, Target = target, FreeReward = Reward(), GoldReward = Reward("Gem_3"), UnlockTimestamp = unlock };

    /// <summary>A season with its times in hours from T0 and, unless told, three open quests and no bonus vault.</summary>
    protected SeasonConfigResponse Season(string id, double teaser = -48, double start = -24, double end = 24 * 20, bool active = true,
        List<SeasonQuestData>? quests = null, int activePower = 0, int power = 0) => new()
    {
        Id = id, IsActive = active, Name = "Season/" + id, Teaser = At(teaser), Start = At(start), End = At(end),
        Quests = quests ?? [Quest(1), Quest(2), Quest(3)],
        CreaturePowerThreshold = power, ActiveCreaturePowerThreshold = activePower,
        FreeIconBlueprint = SeasonSchedule.Artwork(0, 1), GoldIconBlueprint = SeasonSchedule.Artwork(0, 0),
    };

    protected static List<SeasonBonusQuestData> BonusQuests(int count, int targets = 20)
    {
        var list = new List<SeasonBonusQuestData>();
        for (int i = 1; i <= count; i++)
            list.Add(new SeasonBonusQuestData { Id = i, Name = "B" + i, Type = SeasonQuestType.Match, Category = SeasonQuestCategory.Any, Target = Enumerable.Range(1, targets).ToList() });
        return list;
    }

    protected static List<SeasonBonusQuestRewardData> BonusRewards(int count) =>
        Enumerable.Range(1, count).Select(i => new SeasonBonusQuestRewardData { Id = i, Reward = Reward("Coin_" + (i % 3 + 1)) }).ToList();

    protected static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();

    /// <summary>Merges of anything, as the board reports them.</summary>
    protected static void Merge(int times = 1)
    {
        for (int i = 0; i < times; i++) GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 1);
    }

    /// <summary>Moves the clock and lets the 5-second checks run once.</summary>
    protected void Pass(TimeSpan by)
    {
        now += by;
        host.StepSeconds(5.2);
    }
}
