/*
 * Drives VxNotifications with a local clock that the tests move by hand and checks which reminders
 * end up in a recording provider, and for when. A test sets up the game state, calls a scheduling
 * method as a pause would, and reads the result through Scheduled(). Much of that state is static
 * or stored: the push service, the energy timer, the quest manager, the object definitions and the
 * preferences. The constructor therefore clears what the tests have in common, and Dispose or a
 * finally block puts back what a test has replaced.
 */
using Korvane.Engine;
using Zarvo.Korvane.Tests.Commerce;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>The reminders made at a pause, on a fixed local clock, with a recording provider.</summary>
public sealed class NotificationTests : CurrencyTest
{
    private readonly RecordingNotificationProvider provider = new();
    private readonly VxNotifications notifications;
    /// <summary>
    /// Not readonly: the launch test swaps in a second service so that its registration count
    /// starts from zero again.
    /// </summary>
    private PushNotificationServicePlatformAndroid push = new();
    /// <summary>
    /// 14 March 2026, 21:30 local time. The late hour matters to the once-a-day tests: two hours
    /// later is still the same date.
    /// </summary>
    private DateTime now = new(2026, 3, 14, 21, 30, 0, DateTimeKind.Local);

    public NotificationTests()
    {
        PushPermission.ResetForTests();
        PushPermission.Current = push;
        // A switch turned off or a daily mark left in the preferences would change which reminders
        // are made, so the keys go before VxNotifications is built.
        foreach (var key in new[] { VxNotifications.KEY__LOCAL_NOTIF, VxNotifications.KEY__MIGRATION, VxNotifications.DailyDiamondsKey }) Preferences.DeleteKey(key);
        // The lambda reads the field at each call, so assigning a new value to now moves the time
        // for notifications as well.
        notifications = new VxNotifications(provider) { LocalNow = () => now };
        Currencies.s_nextEnergyTime = null;
    }

    public override void Dispose()
    {
        PushPermission.ResetForTests();
        Currencies.s_nextEnergyTime = null;
        base.Dispose();
    }

    /// <summary>
    /// A snapshot of what is pending at the moment of the call. Call it again after each scheduling
    /// or clearing; an earlier list does not follow.
    /// </summary>
    private List<(string Term, DateTime Fire)> Scheduled() => provider.Pending.Select(n => (n.TitleTerm, n.FireTime)).ToList();

    /// <summary>
    /// The running regeneration has 240 s left and gives the first missing unit; each further one
    /// takes 600 s. With 27 of 30 energy that is 240 + 2 * 600 = 1440 s, so extraSeconds is 1200.
    /// </summary>
    [Theory]
    [InlineData(30, null)]                   // full: no energy reminder
    [InlineData(29, 0)]                      // one short: when the running regeneration ends
    [InlineData(27, 1200)]                   // three short: two more intervals of 600 s after it
    public void The_energy_reminder_fires_when_the_energy_is_full(int energy, int? extraSeconds)
    {
        Set(CurrencyID.Energy, energy);
        Currencies.s_nextEnergyTime = new TimeStamp(240, false);
        notifications.ScheduleNotifications();
        // A pause makes other reminders too, so the energy ones are picked out by their term.
        var energyReminders = Scheduled().Where(s => s.Term.Contains("LevelEnergy", StringComparison.Ordinal)).ToList();
        if (extraSeconds is null) { Assert.Empty(energyReminders); return; }
        var fire = Assert.Single(energyReminders).Fire;
        // The band allows for rounding and elapsed time: for 27 energy it runs from 1438 to 1441 s
        // after now.
        Assert.InRange((fire - now).TotalSeconds, 240 + extraSeconds.Value - 2, 240 + extraSeconds.Value + 1);
    }

    [Fact]
    public void Each_pause_makes_the_come_back_reminders_anew_and_resume_cancels_them()
    {
        notifications.ScheduleNotifications();
        var retention = Scheduled().Where(s => s.Term.StartsWith("Script/Notification_NotLogin_Title_", StringComparison.Ordinal)).ToList();
        // The day offsets are compared in the order in which the provider holds the reminders.
        // Rounding turns the fractional TotalDays into whole days.
        Assert.Equal([1, 3, 8, 15, 30], retention.Select(r => (int)Math.Round((r.Fire - now).TotalDays)));
        Assert.All(provider.Pending, n => Assert.Equal(VxNotifications.ChannelId, n.Channel));
        notifications.ClearAllNotifications();
        Assert.Empty(provider.Pending);
        // Five hours later the one-day reminder must count from the new pause. One kept from the
        // first pause would fire five hours too early and fail the comparison below.
        now = now.AddHours(5);
        notifications.ScheduleNotifications();
        Assert.Equal(now.AddDays(1), Scheduled().First(s => s.Term.EndsWith("_Title_1", StringComparison.Ordinal) && s.Term.Contains("NotLogin", StringComparison.Ordinal)).Fire);
    }

    [Fact]
    public void With_the_switch_off_nothing_is_scheduled_and_turning_it_on_registers_with_the_push_service()
    {
        // With its key deleted the switch counts as on, so the first toggle turns it off and the
        // second turns it on again. Only the second one may register.
        notifications.ToggleLocalNotifications();
        Assert.False(notifications.isLocalNotificationsOn);
        notifications.ScheduleNotifications();
        Assert.Empty(provider.Pending);
        Assert.Equal(0, push.Registrations);
        notifications.ToggleLocalNotifications();
        Assert.True(notifications.isLocalNotificationsOn);
        Assert.Equal(1, push.Registrations);
        Assert.Null(PushPermission.Current.GetToken());
    }

    /// <summary>
    /// The clock goes from 21:30 to 23:30 on the same date, where the reminder stays away, and then
    /// to 23:30 on the next date, where it comes again.
    /// </summary>
    [Fact]
    public void The_free_shop_chest_already_there_reminds_at_once_on_the_first_pause_of_each_local_day()
    {
        var serverNow = DailyQuestManager.ServerNow;
        // The constructor does not clear this key, and a mark left for today would hold back the
        // first reminder.
        Preferences.DeleteKey(VxNotifications.FreeShopChestKey);
        // The quest manager's server time follows the test clock, converted to UTC, so both agree
        // on how far the day has moved.
        DailyQuestManager.ServerNow = () => now.ToUniversalTime();
        DailyQuestManager.Current = new DailyQuestManager(null, []);
        try
        {
            int ShopChests() => Scheduled().Count(s => s.Term == "Script/Notification_ShopChest_Title_1");
            notifications.ScheduleNotifications();
            Assert.Equal(1, ShopChests());
            // The chest is available already, so there is no waiting time to count and the
            // reminder takes the shortest delay, three seconds.
            Assert.Equal(now.AddSeconds(3), Scheduled().First(s => s.Term == "Script/Notification_ShopChest_Title_1").Fire);
            // Emptied between the pauses, so that each count shows only what the latest pause has
            // made.
            notifications.ClearAllNotifications();
            now = now.AddHours(2);
            notifications.ScheduleNotifications();
            Assert.Equal(0, ShopChests());
            notifications.ClearAllNotifications();
            now = now.AddDays(1);
            notifications.ScheduleNotifications();
            Assert.Equal(1, ShopChests());
        }
        finally
        {
            DailyQuestManager.Current = null;
            DailyQuestManager.ServerNow = serverNow;
        }
    }

    /// <summary>
    /// A home is done at its appointment plus one full sleep for each creature after the first.
    /// "300:3:10" gives 300 + 2 * 600 = 1500 s. In the second row the homes end at 300 and 100 +
    /// 300 = 400 s, and the later one counts. "-2000:2:10" ends at -2000 + 600 = -1400 s, which is
    /// past, so no reminder is made.
    /// </summary>
    [Theory]
    // homes as "seconds to the running appointment:creatures queued:minutes one sleeps", ";" between homes
    [InlineData("300:3:10", 1500)]            // the running rest and two full sleeps after it
    [InlineData("300:1:10;100:2:5", 400)]     // the longest of the homes
    [InlineData("-2000:2:10", null)]          // past the appointment: what has passed counts against the queue
    [InlineData("-100:1:10", null)]
    [InlineData("", null)]                    // no home rests
    public void The_rest_reminder_fires_when_the_last_resting_creature_wakes(string homes, int? seconds)
    {
        const string kind = "ReminderTestHome";
        // The definitions are static, so the test adds a kind of its own and removes it in the
        // finally block.
        MatchObjectDefinition.Definitions[kind] = new MatchObjectDefinition { BlueprintName = kind };
        try
        {
            var objects = new List<SaveData_DrawnObject>();
            // Dropping empty entries lets the row "" give no homes at all instead of one that
            // cannot be parsed.
            foreach (var home in homes.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                var p = home.Split(':').Select(int.Parse).ToArray();
                // The homes of a row share this one definition, so the last home's minutes hold
                // for all of them. In the second row both get 5, which leaves the first home at
                // 300 s because it has only one creature.
                MatchObjectDefinition.Definitions[kind].FloatRegister2 = p[2];
                objects.Add(new SaveData_DrawnObject
                {
                    m_blueprintName = kind,
                    m_monsterHomeComponent = new SaveData_MonsterHome
                    {
                        m_existsSleepAppt = true,
                        m_sleepTimeAppointment = new SaveData_TimeStamp { m_timestamp = new TimeStamp(p[0], false).m_timestamp },
                        m_sleeperGuids = Enumerable.Range(1, p[1]).Select(i => (ulong)i).ToList(),
                    },
                });
            }
            // An object without a home and a home of a kind nobody knows are passed over.
            objects.Add(new SaveData_DrawnObject { m_blueprintName = kind });
            // If this home were counted, its 99999 s would be the longest in every row and each
            // expected time would fail.
            objects.Add(new SaveData_DrawnObject { m_blueprintName = "NoSuchHome", m_monsterHomeComponent = new SaveData_MonsterHome { m_existsSleepAppt = true, m_sleepTimeAppointment = new SaveData_TimeStamp { m_timestamp = new TimeStamp(99999, false).m_timestamp }, m_sleeperGuids = [1] } });
            notifications.LoadHomeRecord = () => new SaveData_Level { m_drawnObjectsData = objects };
            // Called directly rather than through ScheduleNotifications, so only the rest reminder
            // is made.
            notifications.ScheduleRavoviduSleepNotification();
            var rest = Scheduled().Where(s => s.Term == "Script/Notification_ResidentEnergy_Title_1").ToList();
            if (seconds is null) { Assert.Empty(rest); return; }
            Assert.InRange((Assert.Single(rest).Fire - now).TotalSeconds, seconds.Value - 1, seconds.Value + 1);
        }
        finally { MatchObjectDefinition.Definitions.Remove(kind); }
    }

    [Fact]
    public void Without_a_home_record_there_is_no_rest_reminder_and_the_other_reminders_still_come()
    {
        // Null stands for having no record to read. It must cost only the rest reminder and not
        // end the scheduling of the others.
        notifications.LoadHomeRecord = () => null;
        notifications.ScheduleNotifications();
        Assert.DoesNotContain(Scheduled(), s => s.Term == "Script/Notification_ResidentEnergy_Title_1");
        Assert.Contains(Scheduled(), s => s.Term == "Script/Notification_NotLogin_Title_1");
    }

    [Fact]
    public void The_new_orders_reminder_waits_for_the_orders_to_be_unlocked_and_fires_when_they_renew()
    {
        var serverNow = DailyQuestManager.ServerNow;
        DailyQuestManager.ServerNow = () => now.ToUniversalTime();
        DailyQuestManager.Current = new DailyQuestManager(null, []);
        try
        {
            bool unlocked = false;
            // The delegate captures the variable, so setting unlocked to true below changes the
            // answer without a new manager.
            notifications.DailyQuestsUnlocked = () => unlocked;
            notifications.ScheduleDailyQuestNotification();
            Assert.Empty(provider.Pending);
            unlocked = true;
            notifications.ScheduleDailyQuestNotification();
            var fire = Assert.Single(Scheduled(), s => s.Term == "Script/Notification_NewOrder_Title_1").Fire;
            var left = DailyQuestManager.Current.GetTimeRemaining(false);
            // The expected time comes from the manager's own remaining time. With none left, the
            // three-second minimum applies.
            Assert.Equal(left > TimeSpan.Zero ? now + left : now.AddSeconds(3), fire);
        }
        finally
        {
            DailyQuestManager.Current = null;
            DailyQuestManager.ServerNow = serverNow;
        }
    }

    /// <summary>
    /// Taken two hours ago with a wait of eight hours leaves six. The band of 0.01 hours allows 36
    /// seconds either way.
    /// </summary>
    [Fact]
    public void The_free_level_energy_reminder_comes_only_once_it_was_taken_and_fires_eight_hours_after()
    {
        Preferences.DeleteKey(Component_Vitr_NotEnergyRoom.k_EnergyFreeCollect);
        notifications.ScheduleFreeLevelEnergyNotification();
        Assert.Empty(provider.Pending);
        // Two entries describe a collected gift: the flag that it was taken and the time when it
        // was. Without the flag the call above made no reminder.
        SleepRoom.SetPref(Component_Vitr_NotEnergyRoom.k_EnergyFreeCollect, 1);
        SleepRoom.WriteTime(Component_Vitr_NotEnergyRoom.k_EnergyFreeTime, SleepRoom.UtcNow.AddHours(-2));
        try
        {
            notifications.ScheduleFreeLevelEnergyNotification();
            var fire = Assert.Single(Scheduled(), s => s.Term == "Script/Notification_FreeEnergy_Title_1").Fire;
            Assert.InRange((fire - now).TotalHours, 5.99, 6.01);
        }
        finally
        {
            Preferences.DeleteKey(Component_Vitr_NotEnergyRoom.k_EnergyFreeCollect);
            Preferences.DeleteKey(Component_Vitr_NotEnergyRoom.k_EnergyFreeTime);
        }
    }

    [Fact]
    public void A_reminder_that_comes_due_in_the_background_is_shown_once_in_the_game_and_offered_to_the_desktop()
    {
        var inGame = new List<string>();
        var desktop = new List<string>();
        notifications.ShowInGame = n => inGame.Add(n.TitleTerm);
        // Answering false must not stop the reminder from appearing in the game; both lists are
        // compared below.
        notifications.ShowOnDesktop = n => { desktop.Add(n.TitleTerm); return false; };    // no desktop service answers
        notifications.ScheduleLocalNotification("Script/Notification_DailyGem_Title_1", "Script/Notification_DailyGem_Body_1", now.AddSeconds(30));
        notifications.ScheduleLocalNotification("Script/Notification_NotLogin_Title_1", "Script/Notification_NotLogin_Body_1", now.AddDays(1));
        // A full second has passed, so the reminders are checked, but the earliest is due only in
        // 30 s.
        notifications.Tick(1f, inBackground: true);
        Assert.Empty(inGame);
        now = now.AddSeconds(31);
        notifications.Tick(0.5f, inBackground: true);    // checked once a second
        Assert.Empty(inGame);
        // 0.5 and 0.6 add up to 1.1 s, which passes the one-second step, and the due reminder is
        // shown. The next tick checks again and must not repeat it.
        notifications.Tick(0.6f, inBackground: true);
        notifications.Tick(1.1f, inBackground: true);
        Assert.Equal(["Script/Notification_DailyGem_Title_1"], inGame);
        Assert.Equal(inGame, desktop);
        Assert.Single(provider.Pending);                  // the later one still waits
        // The one-day reminder is now overdue, so only the foreground flag keeps it from being
        // shown.
        now = now.AddDays(2);
        notifications.Tick(1.1f, inBackground: false);   // in the foreground nothing is shown; resume cancels
        Assert.Single(inGame);
    }

    /// <summary>
    /// Ten minutes ago and exactly now are treated alike: a reminder needs a time strictly after
    /// now to keep it.
    /// </summary>
    [Fact]
    public void A_time_already_past_fires_three_seconds_from_now()
    {
        notifications.ScheduleLocalNotification("Script/Notification_DailyGem_Title_1", "Script/Notification_DailyGem_Body_1", now.AddMinutes(-10));
        notifications.ScheduleLocalNotification("Script/Notification_DailyGem_Title_1", "Script/Notification_DailyGem_Body_1", now);
        Assert.All(provider.Pending, n => Assert.Equal(now.AddSeconds(3), n.FireTime));
    }

    /// <summary>
    /// The question also sets the mark: the first call of a day answers false and records the day,
    /// so the second answers true. Ask only when the reminder is really about to be made.
    /// </summary>
    [Fact]
    public void The_once_a_day_gate_opens_once_a_day_and_again_on_the_same_date_a_year_later()
    {
        Assert.False(notifications.HasSentNotificationToday(VxNotifications.DailyDiamondsKey));
        Assert.True(notifications.HasSentNotificationToday(VxNotifications.DailyDiamondsKey));
        now = now.AddDays(1);
        Assert.False(notifications.HasSentNotificationToday(VxNotifications.DailyDiamondsKey));
        // From 15 March 2026 back one day and on one year, to 14 March 2027.
        now = now.AddDays(-1).AddYears(1);
        Assert.False(notifications.HasSentNotificationToday(VxNotifications.DailyDiamondsKey));
    }

    [Fact]
    public void A_player_of_the_previous_provider_registers_once_at_launch()
    {
        notifications.OnLaunch();
        Assert.Equal(0, push.Registrations);     // a new player has no switch stored yet
        notifications.isLocalNotificationsOn = true;
        notifications.OnLaunch();
        Assert.Equal(1, push.Registrations);
        // The new service counts from zero, so the assertion below sees the third launch alone,
        // which must not register again.
        PushPermission.Current = push = new PushNotificationServicePlatformAndroid();
        notifications.OnLaunch();
        Assert.Equal(0, push.Registrations);
        // Three launches leave the channel listed once.
        Assert.Equal([VxNotifications.ChannelId], provider.Channels);
    }
}
