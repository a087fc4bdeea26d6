/*
 * Checks server time, day changes, epoch conversions, countdown timers, time stamps and their
 * display texts against a headless host's clock. Time moves only when a test sets or advances that
 * clock, so the expected numbers are exact. The server offset, the translation hook and the shared
 * interval sequences are static, so they are reset around the tests that use them.
 */
using R3;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using GameTimer = Zarvo.Korvane.Timer;
using TimeStamp = Zarvo.Korvane.TimeStamp;

namespace Korvane.Game.Tests.Core2;

public sealed class DateAndTimerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public DateAndTimerTests()
    {
        // Keeps stepped frames from moving the clock, so that only explicit Set and Advance calls
        // change the time.
        host.AdvanceClockWithFrames = false;
        ServerTime.Reset();
    }

    /// <summary>
    /// The static offset and translation hook outlive this instance, so they are cleared before the
    /// host goes.
    /// </summary>
    public void Dispose()
    {
        ServerTime.Reset();
        TermText.Translate = null!;
        host.Dispose();
    }

    /// <summary>
    /// Read anew on each use, so it follows the clock after a test moves it.
    /// </summary>
    private long DeviceSeconds => Clock.UtcNow.ToUnixTimeSeconds();

    [Fact]
    public void ServerClockIsTheDeviceClockPlusTheOffset()
    {
        Assert.True(ServerTime.IsStale);
        Assert.Equal(Clock.UtcNow, ServerTime.UtcNow);
        // The server is put 100 seconds ahead. From here service stamps carry that offset,
        // TimeStamp(true) uses it and TimeStamp(false) stays on the device clock. The 2 passed to
        // GetServiceUtcStamp is in hours, hence 7200.
        ServerTime.ApplyServerUnixSeconds(DeviceSeconds + 100);
        Assert.False(ServerTime.IsStale);
        Assert.Equal(DeviceSeconds + 100, VxDate.ServiceUtcStamp);
        Assert.Equal(3600, VxDate.GetRemainingSecondsByStamp(VxDate.ServiceUtcStamp + 3600));
        Assert.Equal(-5, VxDate.GetRemainingSecondsByStamp(VxDate.ServiceUtcStamp - 5));
        Assert.Equal(DeviceSeconds + 100 + 7200, VxDate.GetServiceUtcStamp(2));
        Assert.Equal((ulong)(DeviceSeconds + 100), new TimeStamp(true).m_timestamp);
        Assert.Equal((ulong)DeviceSeconds, new TimeStamp(false).m_timestamp);
    }

    [Fact]
    public void IsNextDayFollowsTheServerClockNotTheDevice()
    {
        // Device at 2026-01-05 23:59:00, server already past midnight.
        host.Clock.Set(new DateTimeOffset(2026, 1, 5, 23, 59, 0, TimeSpan.Zero));
        Assert.True(VxDate.IsNextDay("daily"));
        Assert.False(VxDate.IsNextDay("daily"));
        // The device is still at 23:59:00, but 120 seconds on the server is at 00:01:00 the next
        // day, so the same key reports a new day. What gets stored is that day's midnight in Unix
        // seconds, not the moment of the call.
        ServerTime.ApplyServerUnixSeconds(DeviceSeconds + 120);
        Assert.True(VxDate.IsNextDay("daily"));
        Assert.Equal(new DateTimeOffset(2026, 1, 6, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds().ToString(), Preferences.GetString("daily"));
        Assert.False(VxDate.IsNextDay("daily"));

        // A value that can't be parsed counts as a new day and is overwritten, so the second call
        // is false again.
        Preferences.SetString("garbled", "not a number");
        Assert.True(VxDate.IsNextDay("garbled"));
        Assert.False(VxDate.IsNextDay("garbled"));
    }

    [Fact]
    public void EpochConversionsFloorRoundAndConvertKinds()
    {
        Assert.Equal(VxDate.Epoch, VxDate.FromUnixTime(0));
        Assert.Equal(0, VxDate.Epoch.ToUnixTime());
        // The two conversions differ: ToEpochSeconds floors, so -0.5 gives -1, while ToUnixTime
        // rounds, so 1.5 gives 2.
        Assert.Equal(0, TimeUtils.ToEpochSeconds(VxDate.Epoch.AddSeconds(0.5)));
        Assert.Equal(-1, TimeUtils.ToEpochSeconds(VxDate.Epoch.AddSeconds(-0.5)));
        Assert.Equal(2, VxDate.Epoch.AddSeconds(1.5).ToUnixTime());
        // An hour that is already whole still moves on to the next one, 10:00 to 11:00.
        Assert.Equal(new DateTime(2026, 1, 5, 11, 0, 0), new DateTime(2026, 1, 5, 10, 0, 0).GetNextWholeHour());
        Assert.Equal(new DateTime(2026, 1, 5, 10, 31, 0), new DateTime(2026, 1, 5, 10, 30, 59).GetNextWholeMinute());
    }

    [Fact]
    public void LocalDatesConvertThroughTheDeviceZone()
    {
        // The constructor's host runs in another zone setup, so it is closed before one at UTC+2
        // starts. Dispose closes it a second time later, so closing twice must stay harmless. At
        // UTC+2, 02:00 local is the epoch itself.
        host.Dispose();
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
        using var zoned = HeadlessHost.Start(new HeadlessOptions { TimeZone = zone });
        var local = new DateTime(1970, 1, 1, 2, 0, 0, DateTimeKind.Local);
        Assert.Equal(0, local.ToUnixTime());
        Assert.Equal(new DateTime(1970, 1, 1, 2, 0, 0), VxDate.LocalFromUnixTime(0));
    }

    [Fact]
    public void VxClockCountsWholeSecondsAndKeepsItsPhase()
    {
        var clock = new VxClock(10f);
        Assert.Equal(10, clock.GetRemaining());
        // Half a second is left and is reported as 1: the remainder rounds up, so it reaches 0
        // only when the clock is due.
        host.Clock.Advance(TimeSpan.FromSeconds(9.5));
        Assert.Equal(1, clock.GetRemaining());
        Assert.False(clock.IsDue());
        host.Clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.True(clock.IsDue());
        long start = clock.timeStart;
        host.Clock.Advance(TimeSpan.FromSeconds(15));
        // By now 25 seconds have passed since the start. The reset skips whole cycles of 10, so
        // the new cycle runs from start + 20 to start + 30 instead of starting at the present
        // moment.
        clock.ResetCycleSensitive();
        Assert.Equal(start + 20 * TimeSpan.TicksPerSecond, clock.timeStart);
        Assert.Equal(start + 30 * TimeSpan.TicksPerSecond, clock.timeEnd);
        new VxClock(0, 0).ResetCycleSensitive(); // no length: returns instead of looping forever
    }

    /// <summary>
    /// Units are cut, not rounded: 7140 seconds is 119 minutes and still one hour, and 169200 is 47
    /// hours and still one day. A negative age, from a save dated ahead of the clock, reads as just
    /// now.
    /// </summary>
    [Theory]
    [InlineData(30, "JustNow")]
    [InlineData(80, "Minutes_Singular")]
    [InlineData(300, "Minutes_Plural:5")]
    [InlineData(7140, "Hours_Singular")]
    [InlineData(169200, "Days_Singular")]
    [InlineData(259200, "Days_Plural:3")]
    [InlineData(-30, "JustNow")]
    public void LastSaveAgeText(int seconds, string expected)
    {
        // Shortens each term to its ending and gives plurals a {0}, so the expected text shows
        // both the term chosen and the number put in.
        TermText.Translate = t => t.Replace("CloudSave_LastSave_", "") + (t.EndsWith("Plural") ? ":{0}" : "");
        Assert.Equal(expected, TimeFormatUtils.AsElapsed(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void CountdownTimerUpdatesAndClamps()
    {
        var t = new GameTimer(2f);
        for (int i = 0; i < 3; i++) t.Update(0.5f);
        Assert.True(t.Going);
        Assert.Equal(0.5f, t.TimeLeft);
        t.Update(0.5f);
        Assert.True(t.Done);
        // Without the clamp flag the time left runs below zero. With it, the value stays between 0
        // and the original time: 8 left plus 5 would be 13 and is held at 10.
        var unclamped = new GameTimer(0f);
        unclamped.Update(0.5f);
        Assert.Equal(-0.5f, unclamped.TimeLeft);
        var clamped = new GameTimer(0f);
        clamped.Update(0.5f, true);
        Assert.Equal(0f, clamped.TimeLeft);

        var back = new GameTimer(10f);
        back.TimeTravelTo(8f);
        back.Update(-5f, true);
        Assert.Equal(10f, back.TimeLeft);

        // A shorter original time cuts the time left only where it is larger: 8 drops to 5, but 3
        // stays 3.
        var cut = new GameTimer(8f);
        cut.SetOriginalTime(5f);
        Assert.Equal(5f, cut.TimeLeft);
        var keep = new GameTimer(8f);
        keep.TimeTravelTo(3f);
        keep.SetOriginalTime(5f);
        Assert.Equal(3f, keep.TimeLeft);
    }

    [Fact]
    public void RangedTimerDrawsAndSurvivesItsSaveRecord()
    {
        var ranged = new GameTimer(5f, 6f);
        Assert.InRange(ranged.OriginalTime, 5f, 6f);
        ranged.Update(1f);

        // Two records are written back to back and read in the same order, so each read must
        // consume exactly what its write produced, with or without a range.
        var ms = new MemoryStream();
        ranged.GetSaveDataObject().Write(new BinaryWriter(ms));
        new GameTimer(3f).GetSaveDataObject().Write(new BinaryWriter(ms));
        ms.Position = 0;
        var reader = new BinaryReader(ms);
        var restored = new GameTimer(new Zarvo.Korvane.SaveData_Timer(reader));
        var plain = new GameTimer(new Zarvo.Korvane.SaveData_Timer(reader));

        Assert.Equal((5f, 6f), (restored.m_timeRange!.Min, restored.m_timeRange.Max));
        Assert.Equal(ranged.TimeLeft, restored.TimeLeft);
        Assert.Null(plain.m_timeRange);
        plain.Update(1f);
        plain.Reset();
        Assert.Equal(3f, plain.TimeLeft);

        // A record that begins with a zero integer is refused by returning false, not by throwing.
        var bad = new MemoryStream();
        new BinaryWriter(bad).Write(0);
        bad.Position = 0;
        Assert.False(new Zarvo.Korvane.SaveData_Timer().Read(new BinaryReader(bad)));
    }

    /// <summary>
    /// The sign is dropped, hours run past 24 (360000 seconds is 100 hours), and the energy text
    /// leaves the hours out below one hour.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05", "01:02:05")]
    [InlineData(-59, "00:00:59", "00:59")]
    [InlineData(59, "00:00:59", "00:59")]
    [InlineData(3600, "01:00:00", "01:00:00")]
    [InlineData(360000, "100:00:00", "100:00:00")]
    public void DisplayStrings(double seconds, string display, string energy)
    {
        Assert.Equal(display, GameTimer.GetDisplayString(seconds, false, 3));
        Assert.Equal(energy, GameTimer.GetEnergyCountDownString(seconds));
    }

    [Fact]
    public void DayStringJoinsDayAndHour()
    {
        TermText.Translate = t => t.StartsWith("Script/Time_Day", StringComparison.Ordinal) ? "{0}d" : "{0}h";
        // 90000 seconds is one day and 3600 seconds; 86500 leaves only 100 seconds over, so the
        // hour is 0. The days-only text drops the remainder, so 190000 gives 2.
        Assert.Equal("1d:1h", GameTimer.GetDayString(90000));
        Assert.Equal("1d,0h", GameTimer.GetDayString(86500));
        Assert.Equal("2d", GameTimer.GetDaysTimerString(190000));
        // A translation that is not a valid format string is shown as it stands instead of
        // throwing.
        TermText.Translate = _ => "{broken";
        Assert.Equal("{broken,{broken", GameTimer.GetDayString(86500));
        // Unplugged, the texts come from the game's tables: a count of days, never the bare term.
        TermText.Translate = null!;
        Assert.Equal(("1 day", "5 days"), (GameTimer.GetDaysTimerString(86400), GameTimer.GetDaysTimerString(5 * 86400)));
    }

    [Fact]
    public void TimeStampAppointments()
    {
        var ahead = new TimeStamp(10, false);
        Assert.Equal(10, ahead.SecondsLeft);
        Assert.True(ahead.Going);
        Assert.False(ahead.Done);
        host.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.True(ahead.Done);
        Assert.False(ahead.Going);

        // Due moments lie at -100, -70, -40 and -10 seconds, so four cycles have elapsed. Passing
        // true also moves the stamp to the next one, 20 seconds ahead, and so the second call
        // finds none.
        var past = new TimeStamp(-100, false);
        Assert.Equal(4, past.Appointment_GetElapsedCycles(30, true));
        Assert.Equal(20, past.SecondsLeft);
        Assert.Equal(0, past.Appointment_GetElapsedCycles(30, false));

        // The window covers only the past and includes its edge: 3600 seconds ago is within one
        // hour, 3601 is not, and a future stamp does not count as having happened.
        Assert.False(new TimeStamp(5, false).HappenedWithin_Hours(1));
        Assert.True(new TimeStamp(-3600, false).HappenedWithin_Hours(1));
        Assert.False(new TimeStamp(-3601, false).HappenedWithin_Hours(1));

        // The extremes of the unsigned stamp must not wrap: the far future saturates at
        // int.MaxValue, and a stamp of 0 still gives a positive elapsed time.
        var early = new TimeStamp(false) { m_timestamp = 0 };
        Assert.Equal(int.MaxValue, new TimeStamp(false) { m_timestamp = ulong.MaxValue }.SecondsLeft);
        Assert.True(early.GetElapsedSecondsSince() > 0);

        var ms = new MemoryStream();
        ahead.Write(new BinaryWriter(ms));
        ms.Position = 0;
        Assert.Equal(ahead.m_timestamp, new TimeStamp(new BinaryReader(ms)).m_timestamp);
    }

    [Fact]
    public void RemainingTimeSequenceTicksAtOnceForEachSubscriber()
    {
        TimeUtils.ResetSequences();
        int a = 0, b = 0;
        // The clock does not move here, so each count of 1 comes from the subscription itself, and
        // the second subscriber gets its own first tick.
        using var sa = TimeUtils.IntervalRemainTime.Subscribe(_ => a++);
        using var sb = TimeUtils.IntervalRemainTime.Subscribe(_ => b++);
        Assert.Equal(1, a);
        Assert.Equal(1, b);
        Assert.Same(TimeUtils.IntervalDay, TimeUtils.IntervalDay);
        TimeUtils.ResetSequences();
    }
}
