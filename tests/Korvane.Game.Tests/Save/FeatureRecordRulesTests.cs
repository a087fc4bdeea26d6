/*
 * Pins rules that a plain round trip would not show: which text a title displays, how stored times
 * are turned into file times, when an event is over, and which card-point packages a load puts
 * back. Much of what these rules read is static, such as the language lookup, the legacy time zone
 * and the package manager. Tests therefore set that state first, then call the record, then look
 * at the record or the manager. OnLoad carries a record into the package manager and OnSave
 * gathers the manager's state into a record.
 */
using Zarvo.Framework.Core;
using static Zarvo.Korvane.Tests.Save.FeatureRecordSamples;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>Translated titles, the time encodings, the card-point packages' restore rules and the live event's end.</summary>
public sealed class FeatureRecordRulesTests : FrameworkTest
{
    private static readonly Func<string> LanguageCode = FeatureRead.CurrentLanguageCode;

    /// <summary>
    /// The test framework makes a new instance for each case, so this runs before each one and
    /// clears player state that an earlier test class may have left.
    /// </summary>
    public FeatureRecordRulesTests() => SaveData_PlayerData.ResetForTests();

    public override void Dispose()
    {
        FeatureRead.CurrentLanguageCode = LanguageCode;
        // The zone is static and outlives the test. Left at a test's custom zone, it would change
        // how later tests read legacy times.
        FeatureRead.LegacyLocalZone = TimeZoneInfo.Local;
        SaveData_PlayerData.ResetForTests();
        base.Dispose();
    }

    private int SaveReports() => Log.Lines(global::Korvane.Engine.LogLevel.Error).Count(l => l.StartsWith("[Save]", StringComparison.Ordinal));

    private const string TwoCodes = """{"en":"Sale","de":"Angebot"}""";

    /// <summary>
    /// The text serves as a table of languages only if it parses as an object and holds a text for
    /// the current code. Otherwise the stored text is shown unchanged: "fr" gets the whole JSON
    /// text, with no fallback to "en". White space around the object does not hinder the lookup.
    /// </summary>
    public static TheoryData<string?, string, string?> Titles => new()
    {
        // stored title, current language code, what is shown
        { TwoCodes, "de", "Angebot" },
        { TwoCodes, "en", "Sale" },
        { TwoCodes, "fr", TwoCodes },
        { "  \n" + TwoCodes + " \t", "de", "Angebot" },
        { "Big sale", "de", "Big sale" },
        { """{"en":"Sale","de":""", "de", """{"en":"Sale","de":""" },   // cut short: not an object
        { "{en: Sale}", "en", "{en: Sale}" },                           // shaped like one, does not parse
        { """{"de":{"x":1}}""", "de", """{"de":{"x":1}}""" },           // an entry that is no text
        { null, "de", null },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void A_title_shows_the_current_language_entry_else_the_stored_text(string? stored, string code, string? shown)
    {
        FeatureRead.CurrentLanguageCode = () => code;
        var item = new SaveData_CrazyKapowItem { m_title = stored, m_describe = stored, m_beginingOfDescribe = stored };
        // The card has its own method for its title, so the same cases run against it to keep both
        // record types on one rule.
        var card = new SaveData_ScratchCrad { m_ActivityTitleName = stored };
        Assert.Equal(shown, item.GetLocalizedName());
        Assert.Equal(shown, item.GetLocalizedDescription());
        Assert.Equal(shown, item.GetLocalizedBeginingOfDescription());
        Assert.Equal(shown, card.GetLocalizedName());
        // Text that fails to parse counts as a plain title, so even "{en: Sale}" must not be
        // logged as a save error.
        Assert.Equal(0, SaveReports());
    }

    [Fact]
    public void A_title_changed_after_it_was_shown_is_read_again_and_the_language_is_asked_each_time()
    {
        string code = "de";
        // The lambda captures the variable and not its value, so assigning code further down
        // switches the language without setting the lookup again.
        FeatureRead.CurrentLanguageCode = () => code;
        var card = new SaveData_ScratchCrad { m_ActivityTitleName = TwoCodes };
        Assert.Equal("Angebot", card.GetLocalizedName());
        code = "en";
        Assert.Equal("Sale", card.GetLocalizedName());
        // A parsed title kept from the earlier calls would still give "Sale" here; the new text
        // has to be noticed.
        card.m_ActivityTitleName = """{"en":"Winter"}""";
        Assert.Equal("Winter", card.GetLocalizedName());
    }

    // ------------------------------------------------------------------ times

    [Fact]
    public void A_file_time_of_the_first_of_january_2020_is_stored_as_its_decimal_ticks()
    {
        // A file time counts steps of 100 ns from 1 January 1601 UTC. Up to 2020 that is 419
        // years, or 153,036 days with 101 leap days; times 86,400 seconds and 10,000,000 steps
        // this gives 132223104000000000.
        long fileTime = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToFileTimeUtc();
        Assert.Equal(132223104000000000L, fileTime);
        var quests = new SaveData_BigPassCheckOrderQuests { m_lastRefreshTime = fileTime };
        // The tree holds the time as text. The number is far above 2^53, beyond which a double can
        // no longer hold every whole number.
        Assert.Equal("132223104000000000", quests.Export().GetString(2));
        var daily = new SaveData_DailyQuest { lastRefreshTime = fileTime };
        Assert.Equal(fileTime, new SaveData_DailyQuest(new VxSyncObject(Stored(daily))).lastRefreshTime);
    }

    /// <summary>
    /// In a zone with a fixed offset, going to local time and back cancels out, so +3 and -5 hours
    /// expect the stored number itself. Zero stays zero without a report, while a negative time and
    /// one that is no number become 0 with one report each.
    /// </summary>
    public static TheoryData<int, string, long, long> LegacyTimes => new()
    {
        // zone offset in hours, stored time (no key -1), expected time, reports
        { 3, "132223104000000000", 132223104000000000L, 0 },
        { -5, "132223104000000000", 132223104000000000L, 0 },
        { 0, "0", 0L, 0 },
        { 3, "-5", 0L, 1 },
        { 3, "\"soon\"", 0L, 1 },
    };

    [Theory]
    [MemberData(nameof(LegacyTimes))]
    public void Daily_quest_times_without_the_utc_mark_are_taken_as_local_and_turned_back(int hours, string stored, long expected, long reports)
    {
        // A custom zone keeps the result independent of the machine the test runs on.
        FeatureRead.LegacyLocalZone = TimeZoneInfo.CreateCustomTimeZone("fixed", TimeSpan.FromHours(hours), "fixed", "fixed");
        // A case that brings its own quotes is inserted as it is and the others get quotes added,
        // so key 6 is a JSON string each time. Key 9 holds a good time throughout, to show that a
        // bad neighbour does not spoil it.
        var tree = new VxSyncObject("{\"0\":3,\"6\":" + (stored.StartsWith('"') ? stored : "\"" + stored + "\"") + ",\"9\":\"132223104000000000\"}");
        var q = new SaveData_DailyQuest(tree);
        Assert.Equal((expected, 132223104000000000L, 3), (q.lastRefreshTime, q.lastShopRefreshTime, q.numOfTimesPlayerEnteredCamp));
        Assert.Equal(reports, SaveReports());
    }

    [Fact]
    public void A_local_time_inside_a_clock_change_comes_back_as_the_zone_reads_it()
    {
        // One hour is gained on 2020-10-25 at 03:00 local: 02:30 local happens twice, and reads as the later one.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2020, 1, 1), new DateTime(2020, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 29),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 25));
        // The base offset is +1, and the rule adds an hour from 29 March to 25 October, giving +2
        // in summer.
        FeatureRead.LegacyLocalZone = TimeZoneInfo.CreateCustomTimeZone("summer", TimeSpan.FromHours(1), "summer", "std", "dst", [rule]);
        long first = new DateTime(2020, 10, 25, 0, 30, 0, DateTimeKind.Utc).ToFileTimeUtc();   // 02:30 summer time
        long outside = new DateTime(2020, 6, 1, 12, 0, 0, DateTimeKind.Utc).ToFileTimeUtc();
        // 00:30 UTC is 02:30 at +2. Read back at the standard +1, 02:30 becomes 01:30 UTC, exactly
        // one hour later than the start.
        Assert.Equal(first + TimeSpan.FromHours(1).Ticks, FeatureRead.FromLegacyFileTime(first, "t"));
        // A June noon occurs once on the local clock, so it must return unchanged.
        Assert.Equal(outside, FeatureRead.FromLegacyFileTime(outside, "t"));
    }

    [Fact]
    public void An_event_is_over_once_the_server_clock_passes_its_end()
    {
        // An event whose end was never set counts as over. The other two cases keep 5 away from
        // the clock, so a tick during the test does not turn the result.
        Assert.True(new SaveData_Event().IsEventOver());
        Assert.False(new SaveData_Event { m_timeOfEventEnd = VxDate.ServiceUtcStamp + 5 }.IsEventOver());
        Assert.True(new SaveData_Event_Challenge { m_timeOfEventEnd = VxDate.ServiceUtcStamp - 5 }.IsEventOver());
    }

    // ------------------------------------------------------------------ card-point packages

    private static long Now => (long)Math.Floor((VxDate.UtcNow - VxDate.Epoch).TotalSeconds);

    public static TheoryData<string, long, bool> TaskPackages => new()
    {
        // case, end relative to now in seconds, restored
        { "ended a second ago", -1, false },
        { "ending now", 0, false },
        { "ending in a minute", 60, true },
    };

    [Theory]
    [MemberData(nameof(TaskPackages))]
    public void A_task_or_prosperity_package_comes_back_only_while_it_runs(string what, long inSeconds, bool restored)
    {
        _ = what;
        // An offset of 0 must already count as ended, so the end itself is not part of the running
        // time. The 60 seconds leave room for a slow test.
        long end = Now + inSeconds;
        SaveData_CardPointPackageData.OnLoad(new SaveData_CardPointPackageData { m_TaskPackage = "goal_7", m_TaskPackageEndTime = end, m_ProsperityPackage = "fog_3", m_ProsperityPackageEndTime = end });
        Assert.Equal(restored ? "goal_7" : null, PackageConfigureManger.Save_CurrentTaskPackage);
        Assert.Equal(restored ? "fog_3" : null, PackageConfigureManger.Save_CurrentProsperityPackage);
        // A package that is not put back must not leave its end behind either, so the manager's
        // end stays at default.
        Assert.Equal(restored ? VxDate.FromUnixTime(end) : default, PackageConfigureManger.CurrentTaskPackageEndTime);
    }

    [Fact]
    public void An_object_package_comes_back_even_after_its_end_and_a_current_package_is_kept()
    {
        // The manager already has a running package before the load, which must win over the
        // stored "goal_9" although that one has 600 seconds left.
        PackageConfigureManger.CurrentTaskPackageInfo = new PackageInfo { TriggerCondition_1 = "goal_1" };
        var runningEnd = VxDate.UtcNow.AddHours(2);
        PackageConfigureManger.CurrentTaskPackageEndTime = runningEnd;
        // The object package ended five seconds after the epoch, yet it is put back: its end is
        // not checked against the clock.
        SaveData_CardPointPackageData.OnLoad(new SaveData_CardPointPackageData { m_TaskPackage = "goal_9", m_TaskPackageEndTime = Now + 600, m_ObjectPackage = "chest", m_ObjectPackageEndTime = 5 });
        Assert.Equal(("goal_1", runningEnd), (PackageConfigureManger.CurrentTaskPackageInfo?.TriggerCondition_1, PackageConfigureManger.CurrentTaskPackageEndTime));
        Assert.Null(PackageConfigureManger.Save_CurrentTaskPackage);
        Assert.Equal(("chest", VxDate.FromUnixTime(5)), (PackageConfigureManger.Save_CurrentObjectPackage, PackageConfigureManger.CurrentObjectPackageEndTime));
    }

    [Theory]
    [InlineData(0L, false)]
    [InlineData(1_900_000_000L, true)]
    public void A_prosperity_trigger_end_of_zero_leaves_the_manager_s_value(long stored, bool replaced)
    {
        // 1,900,000,000 seconds fall in March 2030, so a replaced value can't be mistaken for this
        // one. A stored zero stands for no end and must not overwrite it.
        var before = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        PackageConfigureManger.ProsperityPackageTriggerConditionEndTime = before;
        SaveData_CardPointPackageData.OnLoad(new SaveData_CardPointPackageData { m_ProsperityPackageTriggerConditionEndTime = stored });
        Assert.Equal(replaced ? VxDate.FromUnixTime(stored) : before, PackageConfigureManger.ProsperityPackageTriggerConditionEndTime);
    }

    [Fact]
    public void A_gather_without_a_current_package_keeps_an_empty_name_and_no_end_and_lists_are_copies()
    {
        PackageConfigureManger.GoneTaskPackages = ["g1"];
        var r = new SaveData_CardPointPackageData();
        SaveData_CardPointPackageData.OnSave(r);
        Assert.Equal(("", 0L, "", 0L), (r.m_TaskPackage, r.m_TaskPackageEndTime, r.m_ProsperityPackage, r.m_ProsperityPackageTriggerConditionEndTime));
        // The manager's list is changed only after the gather. If the record shared the list, "g2"
        // would appear in it too.
        PackageConfigureManger.GoneTaskPackages.Add("g2");
        Assert.Equal(["g1"], r.m_GoneTaskPackages);
    }

    [Fact]
    public void A_loaded_record_applied_and_gathered_again_gives_the_same_record()
    {
        var loaded = Filled<SaveData_CardPointPackageData>();
        // Filled puts numbers above 2^53 into long fields, far more seconds than a DateTime can
        // hold. The ends are replaced by usable ones, and those of the task and prosperity
        // packages must lie ahead or OnLoad would drop them.
        loaded.m_TaskPackageEndTime = loaded.m_ProsperityPackageEndTime = Now + 3600;
        // Long past, but an object package is put back regardless, so 17 must appear again in the
        // gathered record.
        loaded.m_ObjectPackageEndTime = 17;
        loaded.m_ProsperityPackageTriggerConditionEndTime = Now + 7200;
        SaveData_CardPointPackageData.OnLoad(loaded);
        var again = new SaveData_CardPointPackageData();
        SaveData_CardPointPackageData.OnSave(again);
        Assert.Equal(Stored(loaded), Stored(again));
    }
}
