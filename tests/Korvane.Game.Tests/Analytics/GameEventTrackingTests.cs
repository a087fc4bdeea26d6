/*
 * Exercises the static tracking wrapper, ThinkingAnalyticsCustom, together with the clients and
 * the profile file behind it. The wrapper reads game state through static delegates, so most tests
 * swap a few of them, call a tracking method and then inspect the recorder: r.Sent for the sends
 * in order, r.Super for the shared properties, r.Profile for user values. The profile tests work
 * on real files in the headless host's data folder instead and check them by opening a second
 * AnalyticsProfileFile. Because the delegates, run state and clients are static, they outlive a
 * test; the fields capture the delegates first and Dispose puts them back.
 */
using System.Text.Json;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Analytics;

/// <summary>The tracking wrapper over recording clients: identity, profile, focus-loss report, economy and purchases.</summary>
public sealed class GameEventTrackingTests : FrameworkTest
{
    /// <summary>
    /// Field initializers run in textual order, before the base constructor and this class's
    /// constructor body, so the host is already up when the recording clients are installed.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    private RecordingAnalyticsClients r;
    /// <summary>
    /// These fields must read the delegates before the constructor body replaces some of them. A
    /// test that swaps a further delegate needs a field here and a matching line in Dispose, or its
    /// fake leaks into the tests that follow.
    /// </summary>
    private readonly Func<double> runSeconds = ThinkingAnalyticsCustom.RunSeconds;
    private readonly Func<long> memory = ThinkingAnalyticsCustom.SystemMemoryMB;
    private readonly Func<bool> inHome = ThinkingAnalyticsCustom.InHomeCamp, inLevel = ThinkingAnalyticsCustom.InLevelOrHome, inTiles = ThinkingAnalyticsCustom.InTileGame,
        cumulative = ThinkingAnalyticsCustom.CumulativeRechargeActive;
    private readonly Func<int> power = ThinkingAnalyticsCustom.CreaturePower, level = ThinkingAnalyticsCustom.PlayerLevel, cells = ThinkingAnalyticsCustom.LivingCells;
    private readonly Func<DateTime> localNow = ThinkingAnalyticsCustom.LocalNow;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every one. The four
    /// yes/no delegates start out false and a test switches on just the state it needs; power,
    /// level, cells, memory and the clocks keep their earlier values until a test sets them.
    /// </summary>
    public GameEventTrackingTests()
    {
        r = RecordingAnalyticsClients.Install();
        ThinkingAnalyticsCustom.ResetRunState();
        ThinkingAnalyticsCustom.InTileGame = () => false;
        ThinkingAnalyticsCustom.InHomeCamp = () => false;
        ThinkingAnalyticsCustom.InLevelOrHome = () => false;
        ThinkingAnalyticsCustom.CumulativeRechargeActive = () => false;
    }

    /// <summary>
    /// The delegates go back first, then the run state is cleared and the clients are detached, and
    /// only then does the host end, so the static side no longer holds this test's clients when the
    /// data folder's owner goes away.
    /// </summary>
    public override void Dispose()
    {
        ThinkingAnalyticsCustom.RunSeconds = runSeconds;
        ThinkingAnalyticsCustom.SystemMemoryMB = memory;
        ThinkingAnalyticsCustom.InHomeCamp = inHome;
        ThinkingAnalyticsCustom.InLevelOrHome = inLevel;
        ThinkingAnalyticsCustom.InTileGame = inTiles;
        ThinkingAnalyticsCustom.CumulativeRechargeActive = cumulative;
        ThinkingAnalyticsCustom.CreaturePower = power;
        ThinkingAnalyticsCustom.PlayerLevel = level;
        ThinkingAnalyticsCustom.LivingCells = cells;
        ThinkingAnalyticsCustom.LocalNow = localNow;
        ThinkingAnalyticsCustom.ResetRunState();
        AnalyticsClients.UseNone();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The sink holds one JSON document per line, in sending order. Clone copies the element out of
    /// its JsonDocument, so it can be used without keeping the document.
    /// </summary>
    private List<JsonElement> SinkLines() =>
        File.ReadAllLines(Path.Combine(host.DataDir, AnalyticsChannelSink.Path)).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Two_runs_on_the_desktop_clients_keep_set_once_values_and_report_the_first_login_only_once()
    {
        // UseDesktop takes the place of the recording clients, so this test reads the real profile
        // and the sink file and not r. Consent is answered with true, since sends wait while the
        // answer is null.
        AnalyticsClients.UseDesktop();
        AnalyticsClients.Consent = () => true;
        ThinkingAnalyticsCustom.Register();
        ThinkingAnalyticsCustom.Login("user-1", "v1 (1)");
        var firstLoginTime = ((DesktopGameAnalyticsClient)AnalyticsClients.Game).Profile.User["first_login_time"];

        // The next run: new clients read the profile file again, a day later.
        host.Clock.Advance(TimeSpan.FromDays(1));
        // Both runs share one process, where statics survive, so the run state is cleared by hand
        // to stand for a restart. What carries over is then only what the first run left on the
        // disk.
        ThinkingAnalyticsCustom.ResetRunState();
        AnalyticsClients.UseDesktop();
        AnalyticsClients.Consent = () => true;
        ThinkingAnalyticsCustom.Login("user-1", "v2 (2)");

        var profile = ((DesktopGameAnalyticsClient)AnalyticsClients.Game).Profile;
        // The set-once value survives the second login, while the plainly set ones move:
        // last_login_time because the clock went on a day, app_version because the second login
        // passes another string. total_login adds one per login, 1 + 1 = 2, and is compared as a
        // double.
        Assert.Equal(firstLoginTime, profile.User["first_login_time"]);
        Assert.NotEqual(firstLoginTime, profile.User["last_login_time"]);
        Assert.Equal("v2 (2)", profile.User["app_version"]);
        Assert.Equal(2.0, profile.User["total_login"]);
        Assert.Equal("user-1", profile.AccountId);

        var lines = SinkLines();
        Assert.All(lines, l => Assert.Equal("game", l.GetProperty("channel").GetString()));
        var register = lines.Single(l => l.GetProperty("kind").GetString() == "track" && l.GetProperty("name").GetString() == "register");
        Assert.False(register.TryGetProperty("account_id", out _));   // sent before the account is set
        var logins = lines.Where(l => l.GetProperty("kind").GetString() == "track" && l.GetProperty("name").GetString() == "login")
            .Select(l => l.GetProperty("properties").GetProperty("first_login").GetBoolean()).ToList();
        // The sink still has the first run's lines, so both logins are found in order: the first
        // finds no earlier login in the profile, the second does.
        Assert.Equal([true, false], logins);
        Assert.Contains(lines, l => l.GetProperty("kind").GetString() == "user_set_once" && l.GetProperty("properties").TryGetProperty("device_id", out _));
    }

    /// <summary>
    /// The three texts fail at different depths: no JSON at all, valid JSON with a number where the
    /// id should be text, and a good id followed by an array where the user values should be an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"distinct_id\": 5}")]
    [InlineData("{\"distinct_id\": \"a\", \"user\": []}")]
    public void A_profile_file_that_does_not_read_is_replaced_and_reported_once(string broken)
    {
        var path = Path.Combine(host.DataDir, AnalyticsProfileFile.DefaultPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, broken);
        // The constructor reads the broken file; the flush then puts the new content in its place.
        // WasReplaced and the single error line show that the loss is reported once and not again
        // on writing.
        var file = new AnalyticsProfileFile();
        file.UserSetOnceAndSet();
        file.Flush();
        Assert.True(file.WasReplaced);
        Assert.Single(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("profile file"));
        // A second reader proves that the replacement itself can be read: it finds the stored
        // value and has no reason to replace anything.
        var again = new AnalyticsProfileFile();
        Assert.Equal("kept", again.User["k"]);
        Assert.False(again.WasReplaced);
    }

    // The running game leaves the profile's write to another thread: writes asked for frame after frame land in
    // their order, the last one on the disk, and a write waited for is there for the next reader.
    [Fact]
    public void Profile_writes_left_to_another_thread_land_in_order_and_the_last_one_holds()
    {
        var file = new AnalyticsProfileFile();
        for (int i = 1; i <= 6; i++)
        {
            // Two separate changes are made before each frame, so a write that carried only the
            // latest change would lose n or m. After the sixth round the file must hold n = 6 and
            // m = -6 together.
            file.Set(new AnalyticsProperties { ["n"] = i });
            file.Set(new AnalyticsProperties { ["m"] = -i });
            host.Step();
        }
        // Without this wait the next reader could open the file while a write is still under way
        // and see an earlier round.
        file.WaitForWrites();
        var again = new AnalyticsProfileFile();
        Assert.Equal(6.0, Convert.ToDouble(again.User["n"]));
        Assert.Equal(-6.0, Convert.ToDouble(again.User["m"]));
        // A change not yet written is written by the flush, after what is under way.
        file.Set(new AnalyticsProperties { ["n"] = 7 });
        file.Flush();
        Assert.Equal(7.0, Convert.ToDouble(new AnalyticsProfileFile().User["n"]));
    }

    // The engine's end waits for a write under way and writes a change not yet handed over: its data folder can go
    // right after (a test's, a switched account's).
    [Fact]
    public void A_profile_write_under_way_and_a_change_not_yet_written_are_on_the_disk_when_the_engine_has_ended()
    {
        // The step hands n = 1 to the writing thread, while n = 2 is set after it and gets no
        // frame of its own. Disposing the engine has to finish the first write and then add the
        // second; the wrong order would leave 1 on the disk.
        var file = new AnalyticsProfileFile();
        file.Set(new AnalyticsProperties { ["n"] = 1 });
        host.Step();
        file.Set(new AnalyticsProperties { ["n"] = 2 });
        host.Engine.Dispose();
        Assert.Equal(2.0, Convert.ToDouble(new AnalyticsProfileFile().User["n"]));
    }

    [Fact]
    public void Focus_loss_reports_add_the_play_time_since_the_previous_report_and_nothing_in_the_tile_game()
    {
        // The first report counts from zero, and 10.7 gives 10 whole seconds. The second gives 15,
        // which shows that the base is the 10 already reported: 25.2 - 10 = 15.2, cut to 15,
        // whereas 25.2 - 10.7 = 14.5 would be cut to 14. The fraction is thus carried on and not
        // lost. The third call, at 100 in the tile game, adds no entry.
        double t = 10.7;
        ThinkingAnalyticsCustom.RunSeconds = () => t;
        ThinkingAnalyticsCustom.Logout();
        t = 25.2;
        ThinkingAnalyticsCustom.Logout();
        ThinkingAnalyticsCustom.InTileGame = () => true;
        t = 100;
        ThinkingAnalyticsCustom.Logout();
        var added = r.Sent.Where(e => e.Kind == "user_add").Select(e => e["total_play_time"]).ToList();
        Assert.Equal([10.0, 15.0], added.Cast<double>());
    }

    /// <summary>
    /// Upper bounds are inclusive: 1024 MB is still 1G and one megabyte more moves on to 1.5G, just
    /// as 4096 is 4G and 4097 is 6G. The last class ends at 32 * 1024 = 32768, so 32769 finds no
    /// class and nothing is sent.
    /// </summary>
    [Theory]
    [InlineData(1024, "1G")]
    [InlineData(1025, "1.5G")]
    [InlineData(4096, "4G")]
    [InlineData(4097, "6G")]
    [InlineData(32768, "32G")]
    [InlineData(32769, null)]
    public void The_memory_class_is_the_first_class_at_least_the_device_memory(long mb, string? expected)
    {
        ThinkingAnalyticsCustom.SystemMemoryMB = () => mb;
        ThinkingAnalyticsCustom.UserSetDeviceRam();
        ThinkingAnalyticsCustom.SystemMemoryMB = () => 1024;
        ThinkingAnalyticsCustom.UserSetDeviceRam();   // once a class is stored, nothing changes for the run
        var sent = r.Sent.Where(e => e.Has("device_ram")).Select(e => (string?)e["device_ram"]).ToList();
        if (expected is null) Assert.Equal(["1G"], sent);   // nothing for the big device; the next report walks again
        else Assert.Equal([expected], sent);
    }

    [Fact]
    public void Stay_days_count_later_days_at_unchanged_power_and_reset_on_a_change()
    {
        var day = new DateTime(2026, 3, 1, 12, 0, 0);
        int p = 40;
        ThinkingAnalyticsCustom.LocalNow = () => day;
        ThinkingAnalyticsCustom.CreaturePower = () => p;
        // The stored text cannot be parsed, and the first step must then start a new count at 0
        // and not throw.
        Preferences.SetString(ThinkingAnalyticsCustom.ProsperityStayTimeKey, "garbage");
        // Each step adds days, sets the power and names the expected count. A repeat on the same
        // day leaves 0; two later days at power 40 give 1 and 2; power 41 resets to 0 even though
        // the day is the same; the next day gives 1. The stored text at the end is power, month
        // with day, and count, joined by underscores.
        var steps = new (int AddDays, int Power, int Expected)[] { (0, 40, 0), (0, 40, 0), (1, 40, 1), (1, 40, 2), (0, 41, 0), (1, 41, 1) };
        foreach (var (add, pw, expected) in steps)
        {
            day = day.AddDays(add);
            p = pw;
            ThinkingAnalyticsCustom.TrackProsperityStayTime();
            Assert.Equal(expected, r.Last("prosperity_stay_time")["stay_days"]);
        }
        Assert.Equal("41_0304_1", Preferences.GetString(ThinkingAnalyticsCustom.ProsperityStayTimeKey));
    }

    [Fact]
    public void An_event_sent_in_a_level_still_carries_the_home_values_of_the_last_home_event()
    {
        ThinkingAnalyticsCustom.InLevelOrHome = () => true;
        ThinkingAnalyticsCustom.InHomeCamp = () => true;
        ThinkingAnalyticsCustom.PlayerLevel = () => 7;
        ThinkingAnalyticsCustom.CreaturePower = () => 120;
        ThinkingAnalyticsCustom.LivingCells = () => 33;
        // This event refreshes the shared home values while InHomeCamp is true. The second event
        // runs with InHomeCamp false, so level 8 is not picked up and current_level stays 7; only
        // the home check decides this, as InLevelOrHome is true both times.
        ThinkingAnalyticsCustom.Track("at_home");
        ThinkingAnalyticsCustom.InHomeCamp = () => false;
        ThinkingAnalyticsCustom.PlayerLevel = () => 8;
        ThinkingAnalyticsCustom.Track("in_level");
        Assert.Equal((7, 120, 33, "android"), ((int)r.Super["current_level"]!, (int)r.Super["current_prosperity"]!, (int)r.Super["currnet_healland"]!, (string)r.Super["platform"]!));
        Assert.True(r.Super.ContainsKey("current_coin"));
    }

    /// <summary>
    /// With num 0 and an unchanged balance nothing is sent, but num 0 with 10 to 12 still is, so
    /// either a number or a difference is enough. The direction follows the balances: a drop from
    /// 10 to 7 is consume, and the rest is obtain, even 10 to 10, which also sends no_consume.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10, "", null)]
    [InlineData(5, 10, 10, "item_change,no_consume", "obtain")]
    [InlineData(5, 10, 15, "item_change", "obtain")]
    [InlineData(3, 10, 7, "item_change", "consume")]
    [InlineData(0, 10, 12, "item_change", "obtain")]
    public void Currency_changes(int num, int before, int after, string events, string? direction)
    {
        ThinkingAnalyticsCustom.ItemChange(null, "Coin", "Emblems", num, before, after, "COLLECT");
        Assert.Equal(events, string.Join(",", r.GameEventNames));
        if (direction is null) return;
        var e = r.Last("item_change");
        // The null item id passed in arrives as an empty string, not as null or a missing
        // property.
        Assert.Equal(("", "Coin", direction), (e["item_id"], e["item_name"], e["obtainOrconsume"]));
        if (events.Contains("no_consume")) Assert.Equal(("Emblems", 5, "COLLECT"), (r.Last("no_consume")["change_type"], r.Last("no_consume")["change_num"], r.Last("no_consume")["change_reason"]));
    }

    /// <summary>
    /// The balance stops at zero while change_num keeps the amount asked for: using 20 of 10 coins
    /// reports 10 to 0 with 20. Using 5 of 0 leaves the balance at 0, so the item change reads as
    /// obtain and no_consume comes with it. An amount of 0 sends nothing either way.
    /// </summary>
    [Theory]
    [InlineData(100, 50, "gain", "item_change", 100, 150, "obtain", "GameClear")]
    [InlineData(100, 30, "use", "item_change", 100, 70, "consume", "StartStage")]
    [InlineData(10, 20, "use", "item_change", 10, 0, "consume", "StartStage")]
    [InlineData(0, 5, "use", "item_change,no_consume", 0, 0, "obtain", "StartStage")]
    [InlineData(40, 0, "use", "", 0, 0, null, null)]
    [InlineData(40, 0, "gain", "", 0, 0, null, null)]
    public void Tile_coin_gains_and_spends_are_reported_as_item_changes_of_the_tile_coins(int held, int amount, string how, string events, int before, int after, string? direction, string? reason)
    {
        var data = new Zarvo.Woolstack.UserData();
        data.commonData.coin = held;
        var pd = new Zarvo.Woolstack.PlayerDataManager(data);
        // No tracking call is made here: the event comes out of the coin methods themselves, and
        // the reason is the name of the source passed in.
        if (how == "gain") pd.GainCoin(amount, false, Zarvo.Woolstack.GainSource.GameClear);
        else pd.UseCoin(amount, Zarvo.Woolstack.UseSource.StartStage);

        Assert.Equal(events, string.Join(",", r.GameEventNames));
        if (direction is null) return;
        var e = r.Last("item_change");
        Assert.Equal(("", "", "tovane_silvercoin", amount), (e["item_id"], e["item_name"], e["change_type"], e["change_num"]));
        Assert.Equal((before, after, direction, reason), (e["change_before"], e["change_after"], e["obtainOrconsume"], e["change_reason"]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_completed_purchase_reports_the_recharge_the_pay_profile_and_the_attribution_purchase(bool cumulativeActive)
    {
        ThinkingAnalyticsCustom.CumulativeRechargeActive = () => cumulativeActive;
        // The two purchases differ in order, price and flag, so the checks can tell them apart:
        // First finds T-1, Last finds T-2, and the revenue is the sum, 4.99 + 1 = 5.99.
        ThinkingAnalyticsCustom.RechargeSuccess("T-1", "USD", 4.99f, "gem_pack_small", true, "com.korvane.gems1");
        ThinkingAnalyticsCustom.RechargeSuccess("T-2", "USD", 1f, "gem_pack_small", false, "com.korvane.gems1");
        var e = r.On("game").Last(s => s.Name == "recharge_success");
        // The property is present only while the cumulative recharge is active; otherwise it is
        // left out altogether, not sent as false.
        Assert.Equal(cumulativeActive, e.Has("is_cumulative_recharge"));
        var purchase = r.Sent.First(s => s.Channel == "attribution" && s.Kind == "purchase");
        // The price starts as the float 4.99f, which is not exactly 4.99 once widened to double,
        // hence the rounding before comparing.
        Assert.Equal(("gem_pack_small", 4.99), ((string)purchase["name"]!, Math.Round((double)purchase["price"]!, 2)));
        var custom = r.Sent.First(s => s.Channel == "attribution" && s.Name == "recharge_success");
        Assert.Equal("T-1", JsonDocument.Parse(custom.Data!).RootElement.GetProperty("order_id").GetString());
        Assert.Equal(5.99, Math.Round((double)r.Profile["total_revenue"]!, 2));
        Assert.NotNull(r.Profile["first_pay_time"]);
    }

    [Fact]
    public void A_purchase_start_sends_the_recharge_and_the_price_button_once_event_once_per_install()
    {
        // Both calls send a recharge, but tap_price_button goes out for the first one only. The
        // guard is the preference of the same name, which is 1 from then on and is not part of the
        // run state.
        ThinkingAnalyticsCustom.ReadyToRecharge("USD", 1.99f, "pack", true, "id");
        ThinkingAnalyticsCustom.ReadyToRecharge("USD", 1.99f, "pack", false, "id");
        Assert.Equal(2, r.Named("recharge").Count());
        Assert.Single(r.On("app"), e => e.Name == "tap_price_button");
        Assert.Equal(1, Preferences.GetInt("tap_price_button"));
    }

    [Fact]
    public void With_the_consent_refused_nothing_reaches_any_client_and_while_it_is_unknown_sends_wait()
    {
        bool? consent = null;
        // The delegate captures the local variable, so the later assignments change the answer
        // without installing a new delegate.
        AnalyticsClients.Consent = () => consent;
        ThinkingAnalyticsCustom.LevelUp(3);
        ThinkingAnalyticsCustom.FirebaseTrackEvent("some_milestone");
        Assert.Empty(r.Sent);
        consent = true;
        // Both waiting sends come out here, each to its own client: level_up to the game client
        // and the milestone to the app client.
        AnalyticsClients.ConsentChanged();
        Assert.Equal(["level_up"], r.GameEventNames);
        Assert.Single(r.On("app"));

        // No ConsentChanged follows this change, so the refusal has to be noticed when the next
        // send asks for the consent. The list is cleared first because it still holds the two
        // sends released above.
        consent = false;
        r.Sent.Clear();
        ThinkingAnalyticsCustom.Register();
        ThinkingAnalyticsCustom.Login("u", "v");
        ThinkingAnalyticsCustom.KochavaTrack_PlayerInfo();
        Assert.Empty(r.Sent);
    }
}

internal static class ProfileFileTestSteps
{
    /// <summary>
    /// Both calls are SetOnce on the same key. The second offers another value and must be ignored,
    /// which is why the caller looks for "kept" after reading the file again.
    /// </summary>
    public static void UserSetOnceAndSet(this AnalyticsProfileFile file)
    {
        file.SetOnce(new AnalyticsProperties { ["k"] = "kept" });
        file.SetOnce(new AnalyticsProperties { ["k"] = "other" });
    }
}
