/*
 * Drives iOS14TrackingPopupManager against a real PersistencyService and the popup host inherited
 * from PopupTest. A test seeds the store, fires a trigger, reads waitingForPopup to learn whether
 * a prompt now holds the load, and then answers through the popup on screen. The manager, the A/B
 * data and the service locator are static, so the constructor and Dispose both reset them; without
 * that, one test's answer would decide the next test's triggers.
 */
using System.Globalization;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Popups;

namespace Zarvo.Korvane.Tests.Compliance;

/// <summary>The tracking pre-prompts: the days-played counter, the triggers' own checks, the answer, and the wait they hold.</summary>
public sealed class TrackingPrePromptTests : PopupTest
{
    /// <summary>
    /// This instance is the one registered as IPersistencyService, so values seeded here are what
    /// the manager reads, and what it writes can be checked here.
    /// </summary>
    private readonly PersistencyService store = new();

    /// <summary>
    /// The locator is emptied and given the store before the manager is reset and its tracking
    /// values initialised, so those values belong to this test's store and not to one left
    /// registered earlier.
    /// </summary>
    public TrackingPrePromptTests()
    {
        ServiceLocator.ResetForTests();
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), store)], null);
        iOS14TrackingPopupManager.ResetTriggersForTests();
        iOS14TrackingPopupManager.InitTrackingValues(true);
    }

    /// <summary>
    /// The static overrides go first and the base class is disposed last, because it owns the host
    /// the popups live in.
    /// </summary>
    public override void Dispose()
    {
        iOS14TrackingPopupABTest.SetDataForTests(null);
        iOS14TrackingPopupManager.ResetTriggersForTests();
        ServiceLocator.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Popups open over several frames, so this steps until a visible T is the current popup, then
    /// five frames more before a test presses its buttons.
    /// </summary>
    private T Top<T>() where T : Popup
    {
        host.StepUntil(() => Manager.CurrentlyShowingPopup is T { IsVisible: true }, what: typeof(T).Name);
        host.Step(5);
        return (T)Manager.CurrentlyShowingPopup!;
    }

    /// <summary>
    /// The dates decide, not the hours between: 23:50 to 00:10 is only twenty minutes but crosses
    /// midnight, so 2 becomes 3, while nine minutes within one evening add nothing. A clock set
    /// back four days leaves the count at 2.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Days() => new()
    {
        // last day played, now, days before, days after, the log line
        { "", "2026-06-01T09:00:00", 1, 1, "(same day)" },
        { "2026-06-01T23:50:00", "2026-06-01T23:59:00", 2, 2, "(same day)" },
        { "2026-06-01T23:50:00", "2026-06-02T00:10:00", 2, 3, "Days played 3" },
        { "2026-06-05T10:00:00", "2026-06-01T10:00:00", 2, 2, "clock cheat" },
        { "Montag, 1. Juni 2026", "2026-06-01T11:00:00", 2, 2, "(same day)" },   // an unreadable old text counts as today
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void Days_played_count_calendar_days_and_never_go_back(string last, string now, int before, int after, string logged)
    {
        store.SetString(iOS14TrackingPopupManager.LastDayPlayedKey, last);
        store.SetInt(iOS14TrackingPopupManager.DaysPlayedKey, before);
        var at = DateTime.Parse(now, CultureInfo.InvariantCulture);
        iOS14TrackingPopupManager.Now = () => at;
        var culture = CultureInfo.CurrentCulture;
        // German is current only during the call, so a date written in the machine's format would
        // not read back as the same moment under the invariant culture below. The finally block
        // restores the culture even if the call throws.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { iOS14TrackingPopupManager.SetDayPlayed(); }
        finally { CultureInfo.CurrentCulture = culture; }
        // The count and the stored day are checked apart: the last day played moves to now in each
        // row, even when the clock went back, and only the count is held.
        Assert.Equal(after, iOS14TrackingPopupManager.GetDaysPlayed());
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("[iOS14] SetDayPlayed", StringComparison.Ordinal) && e.Message.Contains(logged, StringComparison.Ordinal));
        // Written in the invariant form, whatever the machine's language.
        Assert.Equal(at, DateTime.Parse(iOS14TrackingPopupManager.GetLastDayPlayed(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
    }

    /// <summary>
    /// Allow and deny both settle the question, with enabled telling them apart. Close releases the
    /// wait but leaves it undecided, so the retention prompt may still ask later.
    /// </summary>
    [Theory]
    [InlineData("allow", true, true)]
    [InlineData("deny", true, false)]
    [InlineData("close", false, false)]
    public void The_first_prompt_holds_the_load_until_the_imitation_is_answered(string answer, bool decided, bool enabled)
    {
        Assert.False(iOS14TrackingPopupManager.waitingForPopup);
        iOS14TrackingPopupManager.SetAnalyticEventInfo("after_gdpr", false);
        iOS14TrackingPopupManager.FirstRegular_Trigger(true);
        Assert.True(iOS14TrackingPopupManager.waitingForPopup);
        var pre = Top<Modal_iOS14TrackingPrePrompt>();
        Assert.Equal("iOSTracking_Popup_A_General", Manager.GetLastPopupName());
        // Agreeing on the pre-prompt does not end the wait. It passes the player on to the
        // imitated system dialog, and the wait ends only when that one is answered or closed.
        pre.OnOkToTrack();
        var native = Top<Modal_iOS14FakeNativeTracking>();
        Assert.True(iOS14TrackingPopupManager.waitingForPopup);
        Assert.True(native.LightMode!.ActiveSelf);
        Assert.False(native.DarkMode!.ActiveSelf);
        switch (answer)
        {
            case "allow": native.OnOkToTrack(); break;
            case "deny": native.OnDontTrack(); break;
            default: native.OnClose(); break;
        }
        Assert.False(iOS14TrackingPopupManager.waitingForPopup);
        Assert.Equal((decided, enabled), (iOS14TrackingPopupManager.GetTrackingDecided(), iOS14TrackingPopupManager.GetTrackingEnabled()));
        host.Step(30);

        // The first prompt shows once; after an answer no prompt shows again, whatever the trigger.
        iOS14TrackingPopupManager.FirstRegular_Trigger(false);
        // Three days played meets the retention trigger's condition, so whether a prompt appears
        // now depends on the earlier answer alone.
        store.SetInt(iOS14TrackingPopupManager.DaysPlayedKey, 3);
        iOS14TrackingPopupManager.Retention_Retrigger();
        bool retentionShown = iOS14TrackingPopupManager.waitingForPopup;
        Assert.Equal(!decided, retentionShown);
        if (retentionShown) Top<Modal_iOS14TrackingPrePrompt>().OnClose();
        Assert.False(iOS14TrackingPopupManager.waitingForPopup);
        iOS14TrackingPopupManager.Retention_Retrigger();
        Assert.False(iOS14TrackingPopupManager.waitingForPopup);   // the day-3 prompt at most once
    }

    /// <summary>
    /// At the camp the early variant needs exactly 2 home entries: 2 fires, 3 does not. Having left
    /// level 7 fires with 1 entry, at the camp or on the map. The last column is what
    /// OnHomeLevelReady returns.
    /// </summary>
    public static TheoryData<string, int, bool, string, string, bool> CampAndMapTriggers() => new()
    {
        // variant, home entries from the card, level 7 left, where, the prompt's type ("" none), stamina watcher
        { "early", 2, false, "camp", "garden_second_time", false },   // shown: the watcher has nothing left to fire
        { "early", 3, false, "camp", "", true },
        { "early", 1, true, "camp", "exit_lvl_7", false },
        { "early", 1, true, "map", "exit_lvl_7", false },
        { "early", 0, false, "map", "", false },
        { "early", 0, false, "camp", "", true },
        { "launch", 2, false, "camp", "", false },
        { "launch", 0, true, "map", "exit_lvl_7", false },
        { "control", 2, true, "camp", "", false },
    };

    [Theory]
    [MemberData(nameof(CampAndMapTriggers))]
    public void The_camp_and_the_world_map_fire_the_first_prompt_on_their_own_conditions(string variant, int entries, bool level7Left, string where, string type, bool watcher)
    {
        // The prompt text is split at %%%, so "Why" must arrive as the title and "Because" as the
        // description.
        iOS14TrackingPopupABTest.SetDataForTests(new iOS14TrackingPopupABTest.ABTestData
        {
            TriggerOnLaunch = variant == "launch", TriggerEarlyGame = variant == "early", FirstTriggerPopupText = "Why%%%Because",
        });
        store.SetInt(iOS14TrackingPopupManager.ContinueClickCountKey, entries);
        store.SetBool(iOS14TrackingPopupManager.Level7ExitedKey, level7Left);
        // Only the camp call returns a value; for map rows this stays false, which is why their
        // watcher column is false.
        bool startsWatcher = false;
        if (where == "camp") startsWatcher = iOS14TrackingPopupManager.OnHomeLevelReady();
        else iOS14TrackingPopupManager.OnWorldMapLoaded();
        Assert.Equal(watcher, startsWatcher);
        Assert.Equal(type.Length > 0, iOS14TrackingPopupManager.waitingForPopup);
        // Rows without a prompt stop here, since waiting for a popup that was not opened could not
        // succeed.
        if (type.Length == 0) return;
        Assert.Equal(type, iOS14TrackingPopupManager.AnalyticEventType);
        var pre = Top<Modal_iOS14TrackingPrePrompt>();
        Assert.Equal(("Why", "Because"), (pre.TitleText!.Text, pre.DescriptionText!.Text));
        pre.OnClose();
        host.Step(30);
        // Shown once: the same place again fires nothing.
        if (where == "camp") iOS14TrackingPopupManager.OnHomeLevelReady(); else iOS14TrackingPopupManager.OnWorldMapLoaded();
        Assert.False(iOS14TrackingPopupManager.waitingForPopup);
    }

    /// <summary>
    /// Both keys start out absent and are read with defaults of 0 and false, so an unchanged
    /// default proves that the variant wrote nothing.
    /// </summary>
    [Theory]
    [InlineData("early", 1, true)]
    [InlineData("launch", 0, false)]
    [InlineData("control", 0, false)]
    public void Only_the_early_game_variant_counts_home_entries_and_notes_the_level_7_exit(string variant, int entries, bool noted)
    {
        iOS14TrackingPopupABTest.SetDataForTests(new iOS14TrackingPopupABTest.ABTestData { TriggerOnLaunch = variant == "launch", TriggerEarlyGame = variant == "early" });
        iOS14TrackingPopupManager.CountHomeEntry();
        iOS14TrackingPopupManager.MarkLevel7Exited();
        Assert.Equal((entries, noted), (store.GetInt(iOS14TrackingPopupManager.ContinueClickCountKey, 0), store.GetBool(iOS14TrackingPopupManager.Level7ExitedKey, false)));
    }

    [Fact]
    public void The_cloud_prompt_never_holds_the_load_and_a_missing_answer_key_counts_as_decided()
    {
        iOS14TrackingPopupManager.CloudSave_Retrigger();
        Assert.Equal("iOSTracking_Popup_A_Cloud", Manager.GetLastPopupName());
        Top<Modal_iOS14TrackingPrePrompt>().OnClose();
        Assert.False(iOS14TrackingPopupManager.waitingForPopup);
        host.Step(30);

        // Removing the key is not the same as storing false: the undecided player saw the cloud
        // prompt above, but with no key the same trigger stays silent. Assert.Single then finds
        // only the first call's log line.
        store.Remove(iOS14TrackingPopupManager.TrackingDecidedKey);
        iOS14TrackingPopupManager.CloudSave_Retrigger();
        host.Step(5);
        Assert.Single(Log.Entries, e => e.Message.Contains("Show Tracking Pre-prompt iOSTracking_Popup_A_Cloud", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wait_without_its_prompt_on_screen_gives_up_instead_of_holding_the_load_for_ever()
    {
        iOS14TrackingPopupManager.SetWaitingForFirstPopup(true);
        // The call that finally returns false is not counted, hence the minus one: with a limit of
        // 3 the calls would give true, true, false, and frames would be 2. The 10,000 cap lets the
        // test fail instead of hanging if the wait does not give up.
        int frames = 0;
        while (iOS14TrackingPopupManager.WaitingForPopup() && frames < 10_000) frames++;
        Assert.Equal(iOS14TrackingPopupManager.MissingPopupFrames - 1, frames);
        Assert.Contains(Log.Entries, e => e.Message.Contains("not on screen", StringComparison.Ordinal));
    }
}
