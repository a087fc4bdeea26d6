/*
 * Drives the developer console the way a person would, by typing command lines, and checks what
 * the cheats do to the package clocks, the promotion-day saves and the server offers. The
 * constructor builds a headless scene, points the static managers' hooks at this class's fields
 * and starts a console on ConsoleCommands. A test then seeds static state, sends a line through
 * Run and reads either the text that came back or the state that moved. Since the managers are
 * static, Dispose resets them, and the tests rely on that clean start.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Korvane.Game.Tests.Core2b;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane.DevTools;

namespace Zarvo.Korvane.Tests.DevTools;

/// <summary>The console's cheats for the promotion days, the novice, booster and prosperity packages and the server offers, typed as lines.</summary>
public sealed class PromotionCheatsTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly DeveloperConsole console;
    private readonly PersistencyService prefs;
    /// <summary>
    /// Serves as the present for the package manager and the offer service, so expected times can
    /// be compared exactly. The promotion days do not use it: they go by VxDate's service stamp.
    /// </summary>
    private static readonly DateTime Now = new(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Read through the InHomeArea lambda at the moment of the call, so a test can change it after
    /// the constructor has run.
    /// </summary>
    private bool atHome = true;
    private int playerSaves;

    /// <summary>
    /// The probe scene is loaded and stepped before the console is added, and a second step lets
    /// the console settle before a line is typed. The hooks are lambdas over this instance's
    /// fields, so they have to be installed anew for each test instance.
    /// </summary>
    public PromotionCheatsTests()
    {
        Scenes.Register("CheatProbe", _ => { var c = new SceneNode("Main Camera").AddComponent<Camera>(); c.Node.Tag = "MainCamera"; });
        Scenes.LoadScene("CheatProbe");
        host.Step();
        prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(host.DataDir)));
        PackageConfigureManger.ResetForTests();
        PackageConfigureManger.Now = () => Now;
        PackageConfigureManger.InHomeArea = () => atHome;
        PackageConfigureManger.Prefs = () => prefs;
        CrazyKapowManager.ResetSavedForTests();
        CrazyKapowManager.SavePlayerData = () => playerSaves++;
        console = new SceneNode("CheatConsole").AddComponent<DeveloperConsole>();
        console.copyLogOutput = false;
        console.Init(typeof(ConsoleCommands));
        host.Step();
    }

    /// <summary>
    /// The hooks set in the constructor capture this instance; left in place, they would carry its
    /// clock, preferences and save counter into the next test that touches these managers.
    /// </summary>
    public override void Dispose()
    {
        PackageConfigureManger.ResetForTests();
        CrazyKapowManager.ResetSavedForTests();
        ServiceLocator.ResetForTests();
        CRMOfferManager.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Counts the console's lines first and returns only those added by this command, joined with "
    /// | ". A command that prints nothing gives an empty string.
    /// </summary>
    private string Run(string line)
    {
        int before = console.consoleOutput.Count;
        console.RunLine(line);
        return string.Join(" | ", console.consoleOutput.Skip(before));
    }

    /// <summary>
    /// Whole seconds since VxDate.Epoch, the unit in which NoviceEndTime and TodayEndTime are held;
    /// the cast drops any fraction.
    /// </summary>
    private static long Unix(DateTime t) => (long)(t - VxDate.Epoch).TotalSeconds;

    /// <summary>A package clock, in seconds from now (the booster day's end starts an hour ahead).</summary>
    private static double Clock(string name) => name switch
    {
        "novice end" => PackageConfigureManger.NoviceEndTime - Unix(Now),
        "novice popup" => (PackageConfigureManger.NoviceRefreshTime!.Value - Now).TotalSeconds,
        "booster popup" => (PackageConfigureManger.EnergeBoosterRefreshTime!.Value - Now).TotalSeconds,
        "booster day end" => PackageConfigureManger.TodayEndTime - Unix(Now),
        "prosperity popup" => (PackageConfigureManger.ProsperityPackageForgTriggerConditionEndTime - Now).TotalSeconds,
        "prosperity opens" => (PackageConfigureManger.ProsperityPackageTriggerConditionEndTime - Now).TotalSeconds,
        "prosperity end" => (PackageConfigureManger.CurrentProsperityPackageEndTime - Now).TotalSeconds,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Each row names a command, whether the player is at home, the clock to read and its expected
    /// distance from Now. With "EnergyBooster_SkipEndTime 2" the end starts 3600 seconds ahead and
    /// moves back two days, 3600 - 172800 = -169200, so it lands in the past.
    /// </summary>
    [Theory]
    [InlineData("Novice_SkipTime", true, "novice end", 60)]
    [InlineData("Novice_SkipTimeHour", true, "novice end", 12 * 3600)]
    [InlineData("Novice_SkipRefreshTime", true, "novice popup", 0)]
    [InlineData("EnergyBooster_SkipRefreshTime", true, "booster popup", 0)]
    [InlineData("EnergyBooster_SkipEndTime 2", true, "booster day end", 3600 - 2 * 86400)]
    [InlineData("EnergyBooster_SkipEndTime 0", true, "booster day end", 3600)]            // no days: the day keeps its end
    [InlineData("Prosperity_SkipTriggerTime", true, "prosperity popup", 1)]
    [InlineData("Prosperity_SkipTime", true, "prosperity opens", 2)]
    [InlineData("Prosperity_SkipTime", false, "prosperity opens", 60)]                    // away from home it waits a minute
    [InlineData("Prosperity_SkipEndTime", true, "prosperity end", 60)]
    public void Each_package_cheat_moves_its_own_clock(string line, bool home, string clock, double secondsFromNow)
    {
        atHome = home;
        // Both popup clocks start 600 seconds ahead, so the expected 0 can only come from the
        // cheat having moved them.
        PackageConfigureManger.NoviceRefreshTime = Now.AddMinutes(10);
        PackageConfigureManger.EnergeBoosterRefreshTime = Now.AddMinutes(10);
        PackageConfigureManger.TodayEndTime = Unix(Now) + 3600;
        Run(line);
        Assert.Equal(secondsFromNow, Clock(clock));
    }

    [Fact]
    public void The_promotion_day_cheats_clear_the_days_and_end_the_monthly_card_a_minute_from_now()
    {
        // Asked while SaveDatas is still empty, to pin the refusal text before a card exists.
        Assert.Equal("No monthly-card day is on.", Run("Kapow_MonthlyCardEndsSoon"));
        // The card starts with a full day left, far from the minute the cheat should leave it.
        var card = new SaveData_CrazyKapowItem { m_ID = "k1", m_rebateType = RebateType.MonthlyCard, m_time = VxDate.GetServiceUtcStamp_Seconds(86400) };
        CrazyKapowManager.SaveDatas.Add(card);
        CrazyKapowManager.ExpiredDatas.Add("k0");

        Run("Kapow_MonthlyCardEndsSoon");
        // The service stamp is read again here, after the command used it, so a second may have
        // passed; the range allows one either way around 60.
        Assert.InRange(card.m_time - VxDate.GetServiceUtcStamp_Seconds(0), 59, 61);

        Run("Kapow_Clear");
        Assert.Empty(CrazyKapowManager.SaveDatas);
        Assert.Empty(CrazyKapowManager.ExpiredDatas);
        // The counter runs through the whole test, so this one save is the total for all three
        // commands, not for Kapow_Clear alone.
        Assert.Equal(1, playerSaves);
    }

    /// <summary>
    /// Accepts assignment and offer requests and does nothing with them, so the offers in the test
    /// are those it makes itself through MakeNewOffer.
    /// </summary>
    private sealed class NoBackend : StandInService, ICRMAssignmentService, ICRMServiceForOffer
    {
        public void RequestAssignment(string i_reqId, Dictionary<string, object?>? i_attributes, List<Dictionary<string, object?>>? i_assignments) { }
        public void RequestOffer(string reqId, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) { }
        public void RequestGameWideOffer(string reqId, string filter, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) { }
    }

    [Fact]
    public void The_offer_cheats_leave_every_active_offer_ten_seconds_and_date_the_history_back()
    {
        // Must come before LoadServices: with no offer service registered, the command answers
        // that it is not available.
        Assert.Equal(ConsoleCommands.NotAvailable, Run("Offers_ExpireAll"));
        CRMOfferManager.ResetForTests();
        CRMOfferManager.IsKnownObject = _ => true;
        CRMOfferManager.FindPack = _ => null;
        CRMOfferManager.InHomeArea = () => true;
        CRMOfferManager.HasHud = () => true;
        CRMOfferManager.StoreReady = () => true;
        CRMOfferManager.InWorld = () => false;
        ServerTime.MarkFresh();
        var service = new CRMOfferManagementService { UtcNow = () => Now };
        var backend = new NoBackend();
        var timers = new TimerService(new MemoryTimerStore());
        // The same backend object is registered under two interfaces, and the timer service is
        // kept in a local so the test can look up the offer's timer later.
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs),
            new KeyValuePair<Type, IService>(typeof(ITimerService), timers),
            new KeyValuePair<Type, IService>(typeof(ICRMAssignmentService), backend),
            new KeyValuePair<Type, IService>(typeof(ICRMServiceForOffer), backend),
            new KeyValuePair<Type, IService>(typeof(ICRMOfferManagementService), service),
        ]);
        service.LoadOffers();
        // Offers differ only in their ids. The two-hour duration is far longer than the ten
        // seconds the cheat leaves, so an untouched offer would fail the checks.
        KZCRMOffer Offer(string id) => new(new CRMOffer
        {
            Id = id, ExperimentId = "exp_" + id, OfferType = "camp_entry_offer", Currency = "diamond", Price = 30,
            Duration = TimeSpan.FromHours(2), PurchaseLimit = 1, Data = "{\"showCount\":3,\"cooldownAfterPrevious\":0}",
        }) { OfferedItems = [new OfferItem("Gem_Pile", OfferItemType.GEM, 60)] };
        // One offer is made and expired first, which gives the history an entry; the second is
        // then made and shown, so there is an active one with a running timer. The two commands
        // below each need one of these.
        service.MakeNewOffer(Offer("gone"));
        service.ExpireOffer("gone");
        service.MakeNewOffer(Offer("shown"));
        var shown = service.GetOfferWithID("shown")!;
        Assert.True(service.ShowOffer(shown));

        Run("Offers_ExpireAll");
        // The offer's end is checked as start plus duration, then again as remaining time and as
        // the timer's own duration, because the three have to agree after the cheat.
        Assert.Equal(Now.AddSeconds(10), shown.StartDate + shown.Duration);
        Assert.Equal(10, shown.RemainingTime);
        Assert.Equal(10, timers.GetTimer(shown.TimerId)!.Duration);

        // Five hours back from the fixed noon gives 07:00 on the same day.
        Run("Offers_SetExpireTime 5");
        Assert.Equal(Now.AddHours(-5), service.History["gone"].expireDate);
        // A negative number is refused with a message, and the date set by the previous command
        // stays as it was.
        Assert.Equal("The hours must be 0 or more. Nothing done.", Run("Offers_SetExpireTime -1"));
        Assert.Equal(Now.AddHours(-5), service.History["gone"].expireDate);
        service.Destroy();
    }
}
