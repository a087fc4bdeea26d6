/*
 * Checks the experiment tool's logic on records and JSON text held in memory, with no request
 * sent. Every date calculation reads EventToolUtil.Now, which the constructor pins to a fixed
 * noon, so expected times can be written as exact epoch seconds; the season test moves that clock
 * to 15:00 for itself. The clock, the tool service's hooks and the season mock's settings are
 * static, and Dispose puts them back after each case.
 */
using System.Text.Json;
using Zarvo.Framework.Core;
using Zarvo.Framework.Http;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.DevTools.Experiments;

namespace Zarvo.Korvane.Tests.DevTools;

/// <summary>
/// The experiment tool's rules without a server: the list filter, the URLs, the update merge, the environment,
/// the record form, the answers it refuses, the date presets and the season mock at fixed UTC times, the wrappers.
/// </summary>
public sealed class ExperimentToolTests : IDisposable
{
    private static readonly DateTime Noon = new(2024, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Epoch seconds of a time on the same day as Noon: At(15, 1) lies three hours and one minute
    /// after the pinned clock.
    /// </summary>
    private static long At(int hour, int minute) => EventToolUtil.ToEpochSeconds(Noon.Date.AddHours(hour).AddMinutes(minute));

    /// <summary>
    /// Runs before each test case, each InlineData row included, so no case sees a clock left over
    /// from another.
    /// </summary>
    public ExperimentToolTests() => EventToolUtil.Now = static () => Noon;

    public void Dispose()
    {
        EventToolUtil.Now = static () => VxDate.UtcNow;
        QELEventToolService.ResetForTests();
        QELSeasonConfigMock.ConfigType = QELSeasonConfigMock.MockConfigType.Mock;
        QELSeasonConfigMock.BeforeEndMinutes = 2;
    }

    [Fact]
    public void The_list_keeps_the_event_prefixes_in_order_without_the_event_data()
    {
        // The prefix alone does not decide: qj_event_data begins with qj_event and is still left
        // out. qj_main_event, the unrelated name and the null are dropped too, and the rest keep
        // their input order.
        Assert.Equal(["qj_event_a", "qj_test_event_b", "qj_eng_event_c"],
            QELEventToolService.FilterEventNames(["qj_event_a", "qj_event_data", "qj_test_event_b", "other", "qj_eng_event_c", "qj_main_event", null]));
    }

    [Fact]
    public void The_urls_name_the_application_and_the_list_and_update_flags()
    {
        // The base address ends in a slash on purpose: the built URLs must not contain a double
        // one.
        var a = new SorvindQELToolAdapter("http://127.0.0.1:5000/", "12345678", "1", new TaskletContollerImpl(), null, 15);
        Assert.Equal("http://127.0.0.1:5000/optimize/v3/experiments?appId=12345678&details=false", a.getGetExperimentListURL());
        Assert.Equal("http://127.0.0.1:5000/optimize/v3/experiments/X?appId=12345678&isModified=true", a.getPutExperimentUrl("X", true));
        Assert.Equal("http://127.0.0.1:5000/optimize/v3/experiments?appId=12345678", a.getPostExperimentsURL());
        var request = new QELGetExperimentRequest();
        a.setRequestBase(request);
        // The application and client ids come from the constructor, while the player and Sorvind
        // ids are the fixed text "tooltest".
        Assert.Equal(("12345678", "1", "tooltest", "tooltest", "development"), (request.AppID, request.ClientId, request.PlayerId, request.SorvindId, request.Environment));
    }

    [Theory]
    [InlineData(null, "development")]
    [InlineData("", "development")]
    [InlineData("prod", "development")]
    [InlineData("staging", "staging")]
    [InlineData("production", "production")]
    [InlineData(" PRODUCTION ", "production")]
    public void The_environment_is_production_only_when_set_so(string? setting, string expected)
    {
        // The setting is trimmed and compared without regard to case, so " PRODUCTION " counts.
        // Anything not recognised, such as "prod", falls back to development, so a misspelt
        // setting cannot reach production.
        Assert.Equal(expected, QELEventToolService.EnvironmentOf(setting));
        QELEventToolService.Settings = () => new KorvaneSettings(setting is null ? null : new Dictionary<string, string> { [QELEventToolService.EnvironmentSetting] = setting }, _ => null);
        QELEventToolService.Host = () => "http://127.0.0.1:1";
        var adapter = QELEventToolService.Init();
        // The settings hold at most the environment, so the application and client ids must come
        // out as empty strings and not as null.
        Assert.Equal((expected, "", ""), (adapter.environment, adapter.AppId, adapter.ClientId));
    }

    /// <summary>
    /// A missing start date is filled with the fixed fallback in the first row; a start that the
    /// fetched record already has is kept, as the second row shows.
    /// </summary>
    [Theory]
    [InlineData(null, 1672534861L)]
    [InlineData(1700000000L, 1700000000L)]
    public void An_update_sets_the_start_only_when_missing_and_takes_the_callers_flags(long? start, long expected)
    {
        // The fetched record says gamewideExperiment true and the caller says false. The merge
        // must end with false, so a caller's false counts as a choice and not as a value left
        // unset.
        var fetched = new QELExperimentData { name = "qj_event_a", startDate = start, configuration = new() { development = new() { gamewideExperiment = true } } };
        var mine = new QELExperimentData { configuration = new() { development = new() { includeEventPayload = true, gamewideExperiment = false } } };
        var variants = new List<QELExperimentVariantData> { new() { name = "v" } };
        var merged = QELEventToolService.MergeForUpdate(fetched, variants, mine);
        Assert.Equal(expected, merged.startDate);
        // The merged record holds the caller's list itself, not a copy, so later changes to that
        // list would show in the record.
        Assert.Same(variants, merged.configuration!.development!.variants);
        Assert.Equal((true, false), (merged.configuration.development.includeEventPayload, merged.configuration.development.gamewideExperiment));
    }

    [Fact]
    public void Records_read_in_any_case_drop_unknown_keys_and_write_nulls()
    {
        // Covers several reading rules at once: an upper-case key, an unknown key, a free-form
        // description, two variants of the same name, one with empty data and one whose data is
        // not JSON.
        const string text = "{\"NAME\":\"qj_event_a\",\"surprise\":{\"x\":1},\"description\":{\"any\":[1,\"two\"]},\"configuration\":{\"development\":{\"variants\":["
            + "{\"name\":\"a\",\"variables\":{\"data\":\"{\\\"ID\\\":\\\"first\\\"}\"}},"
            + "{\"name\":\"a\",\"variables\":{\"data\":\"{\\\"ID\\\":\\\"second\\\"}\"}},"
            + "{\"name\":\"empty\",\"variables\":{\"data\":\"\"}},"
            + "{\"name\":\"broken\",\"variables\":{\"data\":\"{oops\"}}]}}}";
        var record = ExperimentJson.Read<QELExperimentData>(text, out var error)!;
        Assert.Equal("", error);
        var written = ExperimentJson.Write(record);
        Assert.DoesNotContain("surprise", written);
        Assert.Contains("\"startDate\":null", written);
        Assert.Contains("\"description\":{\"any\":[1,\"two\"]}", written);
        // Keys are written in lower case and in a fixed order, name first, whatever their case was
        // in the input.
        Assert.StartsWith("{\"name\":\"qj_event_a\",\"startDate\":null,\"description\"", written);

        var data = new ExperimentData(record);
        // Variants are keyed by name and the first of a duplicate pair wins, so "a" keeps the
        // record with ID "first". Empty and broken data both give a null entry, but only the
        // broken one is reported in Problems.
        Assert.Equal(["a", "empty", "broken"], data.eventVariants.Keys);
        Assert.Equal("first", data.eventVariants["a"]!.ID);
        Assert.Null(data.eventVariants["empty"]);
        Assert.Null(data.eventVariants["broken"]);
        Assert.StartsWith("broken: ", Assert.Single(data.Problems));
    }

    [Fact]
    public void A_copy_is_prepared_under_the_new_id_without_staging()
    {
        var data = new ExperimentData(new QELExperimentData
        {
            name = "old", version = "3", modifiedBy = "me", startDate = 5,
            configuration = new() { staging = new() { version = "1" }, development = new() { version = "2", modifiedBy = "me" } },
        });
        // Drops what ties the record to its source: versions and modifiers become null and the
        // creator becomes "EditorTool", on the record and on its development configuration alike.
        // The old start date 5 is replaced by long.MaxValue and not left null.
        data.ClearDuplicatedFields("qj_event_new");
        var q = data.qelData;
        Assert.Equal(("qj_event_new", long.MaxValue, null, "EditorTool", null), (q.name, q.startDate, q.version, q.createdBy, q.modifiedBy));
        Assert.Equal((null, "EditorTool", null), (q.configuration!.development!.version, q.configuration.development.createdBy, q.configuration.development.modifiedBy));
        Assert.Null(q.configuration.staging);
    }

    [Fact]
    public void Syncing_staging_makes_the_development_configuration_the_staging_one_with_its_variants()
    {
        var staging = new QELExperimentEnvironmentData
        {
            version = "s",
            variants = [new QELExperimentVariantData { name = "v", ordinal = 0, variables = new QELExperimentVariableData { data = "{\"ID\":\"from_staging\"}" } }],
        };
        var data = new ExperimentData(new QELExperimentData { name = "qj_event_a", configuration = new() { staging = staging, development = new() { version = "d" } } });

        // The staging object itself becomes the development configuration, so both properties then
        // point to one instance and an edit through either shows in both. The parsed variants are
        // rebuilt too; before the call there were none.
        data.SyncStagingToDevelop();

        Assert.Same(staging, data.qelData.configuration!.development);
        Assert.Equal("from_staging", Assert.Single(data.eventVariants).Value!.ID);
    }

    /// <summary>
    /// The first three rows are answers without an HTTP error that still cannot be used: no JSON,
    /// JSON of the wrong shape, and nothing at all. In the 404 row the message inside the payload
    /// wins over the plain "Not Found", and the network row has no payload, so its text is used
    /// with the number of tries added.
    /// </summary>
    [Theory]
    [InlineData("not json", HttpError.None, null, "the answer is not readable")]
    [InlineData("{\"Data\":5}", HttpError.None, null, "the answer is not readable")]
    [InlineData("", HttpError.None, null, "the answer is not readable")]
    [InlineData("Not Found", HttpError.Client, "{\"Data\":null,\"Error\":{\"code\":404,\"message\":\"no such experiment: x\"}}", "no such experiment: x")]
    [InlineData("Connection refused", HttpError.Network, null, "Connection refused (after 3 tries)")]
    public void Every_failed_or_unreadable_answer_is_a_failure_with_its_reason(string text, HttpError error, string? payload, string reason)
    {
        var r = SorvindQELToolAdapter.Parse<QELGetExperimentResponse>(text, error, payload, error == HttpError.Network ? 3 : 1);
        Assert.False(r.Ok);
        Assert.Null(r.Value);
        Assert.StartsWith(reason, r.Error);
        // The counterpart to the failures: lower-case "data" with a null error is a success, so
        // property case does not matter and a null error is no error.
        Assert.True(SorvindQELToolAdapter.Parse<QELGetExperimentResponse>("{\"data\":{\"name\":\"x\"},\"error\":null}", HttpError.None, null, 1).Ok);
    }

    /// <summary>
    /// Each preset gives the event a length of three hours, whatever it was before. With the clock
    /// at 12:00, "teaser" starts it in one minute, "started" starts it now, "endsoon" leaves one
    /// minute, and "ended" makes it finish now.
    /// </summary>
    [Theory]
    [InlineData("teaser", 12, 1, 15, 1)]
    [InlineData("started", 12, 0, 15, 0)]
    [InlineData("endsoon", 9, 1, 12, 1)]
    [InlineData("ended", 9, 0, 12, 0)]
    public void The_presets_place_the_event_around_now_and_keep_its_teaser_and_extra_time(string preset, int startH, int startM, int endH, int endM)
    {
        var e = new VxLiveEventResponse { TeaserStartDateTimestamp = 1000, StartDateTimestamp = 2000, EndDateTimestamp = 3000, ExtraDateTimestamp = 3600 };
        Assert.True(EventToolUtil.Apply(e, preset));
        // The teaser stays at 1000. The extra time keeps its distance to the end: 3600 - 3000 =
        // 600 seconds, added to the new end.
        Assert.Equal((1000L, At(startH, startM), At(endH, endM), At(endH, endM) + 600), (e.TeaserStartDateTimestamp, e.StartDateTimestamp, e.EndDateTimestamp, e.ExtraDateTimestamp));
        // An unknown preset is refused through the return value, not by an exception.
        Assert.False(EventToolUtil.Apply(e, "tomorrow"));
    }

    [Fact]
    public void The_new_style_presets_end_it_now_shorten_it_and_leave_it_for_started()
    {
        var e = new VxLiveNewEventResponse { StartDateTimestamp = At(10, 0), EndDateTimestamp = At(15, 0) };
        // For the new-style event this preset changes nothing; the 10:00 to 15:00 span already
        // contains the pinned noon.
        EventToolUtil.SetEventStarted(e);
        Assert.Equal((At(10, 0), At(15, 0)), (e.StartDateTimestamp, e.EndDateTimestamp));
        // With 10 minutes the span 10:00 to 15:00 becomes 11:40 to 14:50, so both ends move.
        EventToolUtil.SetEventTimeLess(e, 10);
        Assert.Equal((At(11, 40), At(14, 50)), (e.StartDateTimestamp, e.EndDateTimestamp));
        EventToolUtil.SetEventEnded(e);
        Assert.Equal((At(9, 0), At(12, 0)), (e.StartDateTimestamp, e.EndDateTimestamp));
        // The teaser time is inclusive and the end exclusive: at exactly 12:00 an event ending
        // then is over, while one whose teaser begins then is ready.
        Assert.False(EventToolUtil.IsEventReadyToPlay(new VxLiveEventResponse { TeaserStartDateTimestamp = At(9, 0), EndDateTimestamp = At(12, 0) }));
        Assert.True(EventToolUtil.IsEventReadyToPlay(new VxLiveEventResponse { TeaserStartDateTimestamp = At(12, 0), EndDateTimestamp = At(12, 1) }));
    }

    [Fact]
    public void The_started_season_mock_unlocks_its_quests_from_today_and_the_plain_mock_stays_as_built()
    {
        // An afternoon time, not midnight, so the assertions can tell quests that unlock at the
        // start of the day from season times counted from the call itself.
        var now = new DateTime(2024, 3, 10, 15, 0, 0, DateTimeKind.Utc);
        EventToolUtil.Now = () => now;
        long Day(int month, int day) => EventToolUtil.ToEpochSeconds(new DateTime(2024, month, day, 0, 0, 0, DateTimeKind.Utc));

        var started = Assert.Single(QELSeasonConfigMock.CreateSeasonMockConfigs(QELSeasonConfigMock.MockConfigType.Start, 0));
        var q = started.Quests!;
        Assert.Equal(30, q.Count);
        // The first three quests unlock today and each later one a day after the previous, so the
        // last, at index 29, comes 27 days on: 10 March becomes 6 April.
        Assert.Equal([Day(3, 10), Day(3, 10), Day(3, 10), Day(3, 11)], q.Take(4).Select(x => x.UnlockTimestamp));
        Assert.Equal(Day(4, 6), q[29].UnlockTimestamp);
        long call = EventToolUtil.ToEpochSeconds(now);
        // The teaser began one second before the call, the start follows 60 seconds after the
        // teaser, and the end 28 days after the start. The season is therefore in its teaser when
        // made, with 59 seconds to go.
        Assert.Equal((call - 1, call - 1 + 60, call - 1 + 60 + 28 * 86400L), (started.Teaser, started.Start, started.End));
        Assert.Equal(("SeasonPass_Mock", 5, 1), (started.Id, started.CreaturePowerThreshold, started.ActiveCreaturePowerThreshold));

        var mock = Assert.Single(QELSeasonConfigMock.CreateSeasonMockConfigs(QELSeasonConfigMock.MockConfigType.Mock, 0));
        // The plain mock ignores the clock and uses constant times. Mind the order of the last two
        // values: here the active threshold comes first, in the assertion for the started mock it
        // comes second.
        Assert.Equal(("SeasonPass_Mock", 1660752000L, 1660795200L, 1663171200L, 150, 200), (mock.Id, mock.Teaser, mock.Start, mock.End, mock.ActiveCreaturePowerThreshold, mock.CreaturePowerThreshold));
        Assert.Equal((1660752000L, 1660752000L + 86400L * 27), (mock.Quests![2].UnlockTimestamp, mock.Quests[29].UnlockTimestamp));
        Assert.Equal(("SeasonPass_Potion_01", 10, SeasonQuestRewardType.SpeedBoost), (mock.Quests[2].GoldReward!.Id, mock.Quests[2].GoldReward!.Amount, mock.Quests[2].GoldReward!.Type));
        Assert.Equal(3, mock.IntroInfos!.Count);
        // The game's own season reader takes the mock as it stands.
        SeasonConfigReader.IsKnownObject = static _ => true;
        // Object names are all accepted for this check, so only the rest of the config is judged;
        // a null result means that the reader has no objection. The reader is reset afterwards
        // because the hook is static.
        Assert.Null(SeasonConfigReader.Check(mock));
        SeasonConfigReader.ResetForTests();

        var ended = Assert.Single(QELSeasonConfigMock.CreateSeasonMockConfigs(QELSeasonConfigMock.MockConfigType.End, 0));
        Assert.Equal(call, ended.End);
        var beforeEnd = Assert.Single(QELSeasonConfigMock.CreateSeasonMockConfigs(QELSeasonConfigMock.MockConfigType.BeforeEnd, 5));
        // The second argument counts minutes: 5 gives an end 300 seconds after the call.
        Assert.Equal(call + 300, beforeEnd.End);
    }

    /// <summary>
    /// The record travels as JSON text inside a JSON string. Empty text, an empty object, also with
    /// spaces around it, and a record without an ID all have to read as a null id.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":\"{}\"}", null)]
    [InlineData("{\"data\":\" {} \"}", null)]
    [InlineData("{\"data\":\"\"}", null)]
    [InlineData("{\"data\":\"{\\\"Name\\\":\\\"no id\\\"}\"}", null)]
    [InlineData("{\"data\":\"{\\\"ID\\\":\\\"e1\\\"}\"}", "e1")]
    public void An_event_wrapper_carries_its_record_as_text_and_yields_none_for_an_empty_one(string json, string? id)
    {
        var wrapper = JsonSerializer.Deserialize<QELEventResponseData>(json)!;
        Assert.Equal(id, wrapper.Response?.ID);
        // Writing and reading again must give the same id, which shows that the wrapper stores the
        // record back as text that it can parse itself.
        var again = JsonSerializer.Deserialize<QELEventResponseData>(JsonSerializer.Serialize(wrapper))!;
        Assert.Equal(id, again.Response?.ID);

        var season = JsonSerializer.Deserialize<QELSeasonResponseData>(JsonSerializer.Serialize(new QELSeasonResponseData { SeasonResponse = new SeasonConfigResponse { Id = "s1" } }))!;
        Assert.Equal("s1", season.SeasonResponse?.Id);
    }
}
