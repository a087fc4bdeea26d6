/*
 * Runs the static package manager on a ten-row table with its clock, spending, power, fog and
 * popups replaced by this fixture's fields. A package opens from a task, an object, a fog area or
 * power growth, is current until its end, and is then closed into a list of gone triggers that
 * keeps it from opening again; a prosperity package whose fog still stands is the exception.
 * Expiry is noticed when the state is asked, at load or in Tick, so the tests move `now` first and
 * then make such a call.
 */
using Zarvo.Framework.Core;
using Zarvo.Korvane;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests;

namespace Korvane.Game.Tests.Commerce.Packages;

/// <summary>The card point packages over a small table: bands, task, object and prosperity packages, the save, the grant.</summary>
public sealed class PackageManagerTests : FrameworkTest
{
    private DateTime now = new(2027, 3, 1, 10, 0, 0, DateTimeKind.Utc);
    private int spent;
    /// <summary>
    /// The highest power ever reached and the power held now. They can part when objects are lost,
    /// and the scheduled prosperity package depends on that difference.
    /// </summary>
    private (int Highest, int Total) power;
    private readonly List<CardPointPackageDefinition> shown = new();
    private readonly List<string> handedOut = new();
    /// <summary>
    /// Trigger names of fog areas not yet cleared. The hook looks in this set at each call, so a
    /// test can add an area at any time.
    /// </summary>
    private readonly HashSet<string> standingFog = new();

    /// <summary>
    /// The cells are kind, product, spending band, first trigger, second trigger, hours, up to four
    /// pairs of reward and amount, and the two prices. Some rows are odd on purpose: Coin_2 has an
    /// empty amount, "1;2" is not a readable band, and the last row has an unknown kind. Tests name
    /// rows by trigger or position, so their order matters.
    /// </summary>
    private static readonly string[] s_rows =
    {
        "Task\tTaskPackageNone_1\t\tD1\t\t2\tMossback_Nest\t1\tCoin_2\t\t\t\t\t\t40\t2.99",
        "Task\tTaskPackagePaid_1\tPaid\tD1\t\t2\tTinkerpaw_Nest\t2\t\t\t\t\t\t\t90\t6.99",
        "Task\tTaskPackageMin_1\tMin_R\tD1\t\t2\tGem_1\t1\t\t\t\t\t\t\t90\t6.99",
        "Task\tTaskPackageNone_2\t\tD2\t\t1\tCoin_3\t1\t\t\t\t\t\t\t40\t2.99",
        "Object\tObjectPackage_1\t\tDreamflower_3\t\t2\tDreamflower_2\t3\t\t\t\t\t\t\t30\t1.99",
        "Prosperity\tProsperityPackageNone_1\t\tP\t10,60\t3\tMossback_Egg\t1\t\t\t\t\t\t\t60\t3.99",
        "Prosperity\tProsperityPackageNone_2\t\tR\t20,60\t3\tBerry_4\t1\t\t\t\t\t\t\t60\t3.99",
        "Prosperity\tProsperityPackageNone_3\t\tT\t30,60\t3\tBerry_4\t1\t\t\t\t\t\t\t60\t3.99",
        "Prosperity\tProsperityPackageNone_4\t\tV\t1;2\t3\tBerry_4\t1\t\t\t\t\t\t\t60\t3.99",
        "Unknown\tX_1\t\tZ\t\t1\tBerry_4\t1\t\t\t\t\t\t\t60\t3.99",
    };

    public PackageManagerTests()
    {
        PackageConfigureManger.ResetForTests();
        PackageConfigureManger.Now = () => now;
        PackageConfigureManger.InHomeArea = () => true;
        PackageConfigureManger.DollarsSpent = () => spent;
        PackageConfigureManger.Power = () => power;
        PackageConfigureManger.ShowPopup = shown.Add;
        // Writes each reward as name, x and amount, so the contents and their order can be
        // compared as plain text.
        PackageConfigureManger.HandOut = rewards => handedOut.AddRange(rewards.Select(r => r.MainReward + "x" + r.MainNumber));
        PackageConfigureManger.FogAreaStands = standingFog.Contains;
        PackageConfigureManger.LoadSheet(ExcelTextDataObject.FromTsv(PackageConfigureManger.k_TableName, string.Join("\t", PackageConfigureManger.ColumnNames) + "\n" + string.Join("\n", s_rows) + "\n"));
    }

    public override void Dispose()
    {
        // Drops the hooks, which capture this instance, so that the next test does not read this
        // one's clock or lists.
        PackageConfigureManger.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The cases stand on both sides of each limit, and a limit belongs to the band it opens: 29 is
    /// still Min_R and 30 is Mid_Min_R, 99 against 100 and 499 against 500 likewise. Nothing spent
    /// is a band of its own.
    /// </summary>
    [Theory]
    [InlineData(0, PaidRatingType.None)]
    [InlineData(1, PaidRatingType.Min_R)]
    [InlineData(12, PaidRatingType.Min_R)]
    [InlineData(29, PaidRatingType.Min_R)]
    [InlineData(30, PaidRatingType.Mid_Min_R)]
    [InlineData(99, PaidRatingType.Mid_Min_R)]
    [InlineData(100, PaidRatingType.Mid_R)]
    [InlineData(499, PaidRatingType.Mid_R)]
    [InlineData(500, PaidRatingType.Max_R)]
    public void The_spend_bands(int total, PaidRatingType band) => Assert.Equal(band, PackageConfigureManger.ConsumerBand(total));

    [Theory]
    [InlineData(0, "TaskPackageNone_1")]    // a player who spent nothing gets the rows for nobody's band only
    [InlineData(12, "TaskPackagePaid_1")]   // a small spender fits the payers' row first in table order, and the Min_R row as well
    public void A_task_package_opens_for_the_player_s_band(int dollars, string product)
    {
        spent = dollars;
        var row = PackageConfigureManger.GetTaskPackageInfo("D1", false);
        Assert.Equal(product, row?.GemSaveID);
        Assert.Equal(now.AddHours(2), PackageConfigureManger.CurrentTaskPackageEndTime);
        // Set for both cases, so the checks below do not depend on the row's amount. Twelve lies
        // in 1 to 29, which satisfies Min_R and the wider Paid, but not Mid_R, which starts at
        // 100.
        spent = 12;
        Assert.True(PackageConfigureManger.IsCompliantConsumerLevel(PaidRatingType.Min_R));
        Assert.True(PackageConfigureManger.IsCompliantConsumerLevel(PaidRatingType.Paid));
        Assert.False(PackageConfigureManger.IsCompliantConsumerLevel(PaidRatingType.Mid_R));
    }

    [Fact]
    public void A_task_package_is_not_restarted_closes_on_completion_and_never_comes_back()
    {
        Assert.NotNull(PackageConfigureManger.GetTaskPackageInfo("D1", false));
        var end = PackageConfigureManger.CurrentTaskPackageEndTime;
        now = now.AddMinutes(30);
        // Null here means that nothing new was opened, not that no package is open, so a caller
        // cannot use the result to ask for the current one. Without this a player could stretch
        // the two hours by having the task listed again.
        Assert.Null(PackageConfigureManger.GetTaskPackageInfo("D1", false));        // listed again: the open one keeps its end
        Assert.Equal(end, PackageConfigureManger.CurrentTaskPackageEndTime);
        Assert.True(PackageConfigureManger.GetPackageShowState(PackageType.Task));

        // Completing the task moves its trigger to the gone list, and that list is what makes the
        // last call return null although the row still fits.
        PackageConfigureManger.TryClearnTaskPackageOnCompleted("D1");
        Assert.Null(PackageConfigureManger.CurrentTaskPackageInfo);
        Assert.Contains("D1", PackageConfigureManger.GoneTaskPackages);
        Assert.Null(PackageConfigureManger.GetTaskPackageInfo("D1", false));
    }

    [Fact]
    public void A_second_main_task_closes_the_first_package_and_opens_its_own()
    {
        PackageConfigureManger.GetTaskPackageInfo("D1", false);
        // One task package can be open at a time. The first is given up for good, as its trigger
        // joins the gone list, and the end time is replaced by that of the new row, one hour.
        var second = PackageConfigureManger.GetTaskPackageInfo("D2", false);
        Assert.Equal("TaskPackageNone_2", second?.GemSaveID);
        Assert.Same(second, PackageConfigureManger.CurrentTaskPackageInfo);
        Assert.Equal(new[] { "D1" }, PackageConfigureManger.GoneTaskPackages);
        Assert.Equal(now.AddHours(1), PackageConfigureManger.CurrentTaskPackageEndTime);
    }

    [Fact]
    public void The_day_login_popups_show_an_open_package_of_its_kind_and_none_that_is_closed()
    {
        OperationalActivityPopupManager.ResetForTests();
        try
        {
            OperationalActivityPopupManager.RegisterPackagePopups();
            // Registering a second time must not add the popups twice, or the player would see
            // each one doubled; the list still has four entries in this order.
            OperationalActivityPopupManager.RegisterPackagePopups();
            var entries = OperationalActivityPopupManager.Entries(OperationalActivityPopupType.DayLogin);
            Assert.Equal(new[] { "NovicePackage", "TaskCardPointPackage", "ObjectCardPointPackage", "ProsperityCardPointPackage" }, entries.Select(e => e.Name));
            Assert.All(entries, e => Assert.False(e.Condition()));   // nothing open yet
            // Opening a task package does not add to `shown`, so the single popup found below
            // comes from the entry's own Show.
            PackageConfigureManger.GetTaskPackageInfo("D1", false);
            var task = entries[1];
            Assert.True(task.Condition());
            task.Show();
            Assert.Equal(PackageType.Task, Assert.Single(shown).Type);
            Assert.False(entries[2].Condition());
            OperationalActivityPopupManager.ShowObjectCardPointPackagePopup();   // run with nothing open: nothing shows
            Assert.Single(shown);
        }
        finally { OperationalActivityPopupManager.ResetForTests(); }
    }

    [Fact]
    public void Switches_off_and_away_from_home_no_package_opens()
    {
        // The other two switches stay on, so the refusal comes from the task switch alone.
        PackageConfigureManger.ImplantData(new CardPointPackageCustom { IsStartTask = false, IsStartObject = true, IsStartProsperity = true });
        Assert.Null(PackageConfigureManger.GetTaskPackageInfo("D1", false));
        PackageConfigureManger.ImplantData((CardPointPackageCustom?)null);                 // an absent part leaves the switches
        Assert.False(PackageConfigureManger.taskPackageSwitch);
        // A string where a boolean is expected. The switch is still off from the first call, so
        // the check also shows that a broken part does not turn it on.
        PackageConfigureManger.ImplantData(System.Text.Json.JsonDocument.Parse("{\"IsStartTask\":\"yes\"}").RootElement);   // a bad part is reported and left out
        Assert.False(PackageConfigureManger.taskPackageSwitch);
        // Turns the switch on again before leaving home, so the null result now has the place as
        // its one cause.
        PackageConfigureManger.ImplantData(System.Text.Json.JsonDocument.Parse("{\"IsStartTask\":true}").RootElement);
        PackageConfigureManger.InHomeArea = () => false;
        Assert.Null(PackageConfigureManger.GetTaskPackageInfo("D1", false));
        Assert.False(PackageConfigureManger.GetPackageShowState(PackageType.Task));
    }

    [Fact]
    public void An_expired_package_closes_when_its_state_is_asked()
    {
        PackageConfigureManger.GetObjectPackageInfo("Dreamflower_3", false);
        Assert.True(PackageConfigureManger.HasCurrentObjectPackage);
        // The row lasts two hours, so the clock stands exactly on the end, and that moment already
        // counts as expired. The closing is done by the question itself: until the state is asked,
        // the package would still be listed as current.
        now = now.AddHours(2);
        Assert.False(PackageConfigureManger.GetPackageShowState(PackageType.Object));
        Assert.Null(PackageConfigureManger.CurrentObjectPackageInfo);
        Assert.Contains("Dreamflower_3", PackageConfigureManger.GoneObjectPackages);
    }

    [Fact]
    public void Prosperity_popups_wait_three_minutes_and_an_expired_package_reopens_from_its_standing_fog()
    {
        standingFog.Add("P");
        Assert.NotNull(PackageConfigureManger.GetProsperityPackageInfo("P", false));
        // R takes the place of P as the current package even though its popup is held back, so the
        // pause limits the popups and not the packages.
        Assert.NotNull(PackageConfigureManger.GetProsperityPackageInfo("R", false));      // within 3 minutes: opened silently
        Assert.Single(shown);
        Assert.Equal("ProsperityPackageNone_2", PackageConfigureManger.CurrentProsperityPackageInfo?.GemSaveID);
        now = now.AddMinutes(3);
        // Three minutes after the first popup is enough. P was displaced by R but may open again
        // because its fog still stands, and this time it is shown.
        PackageConfigureManger.GetProsperityPackageInfo("P", false);
        Assert.Equal(2, shown.Count);
        // One hour past the three hour end. The state call closes the package without adding P to
        // the gone list, which leaves the next call free to open it.
        now = now.AddHours(4);
        Assert.False(PackageConfigureManger.GetPackageShowState(PackageType.Prosperity));
        Assert.DoesNotContain("P", PackageConfigureManger.GoneProsperityPackages);     // its fog still stands: it may open again
        Assert.NotNull(PackageConfigureManger.GetProsperityPackageInfo("P", false));
    }

    [Fact]
    public void Power_growth_marks_every_fitting_row_and_schedules_the_last_which_drops_when_its_band_no_longer_holds()
    {
        // A power of 40 lies in 10 to 60, 20 to 60 and 30 to 60, so P, R and T all fit. With an
        // empty name the call looks at power instead of a fog area: it marks the fitting rows and
        // schedules the last, T, for ten minutes later, which is why it returns null.
        power = (40, 40);
        Assert.Null(PackageConfigureManger.GetProsperityPackageInfo("", false));
        Assert.Equal(new[] { "P", "R", "T" }, PackageConfigureManger.GoneProsperityPackages1);
        Assert.Equal("T", PackageConfigureManger.ProsperityPackageTriggerConditionName);
        Assert.Equal(now.AddMinutes(10), PackageConfigureManger.ProsperityPackageTriggerConditionEndTime);
        Assert.Contains(Reported(), m => m.Contains("触发条件_2", StringComparison.Ordinal));    // "1;2" is no band: reported, the row kept

        now = now.AddMinutes(10);
        // The total of 25 is below the record of 40 and also below the 30 where T's band starts.
        // The condition is therefore checked again when the time comes, and the plan is cleared
        // instead of opening a package or waiting further.
        power = (40, 25);                                   // fell below the highest ever reached: the band no longer holds
        PackageConfigureManger.Tick();
        Assert.Null(PackageConfigureManger.CurrentProsperityPackageInfo);
        Assert.Equal("", PackageConfigureManger.ProsperityPackageTriggerConditionName);
    }

    [Fact]
    public void Power_gained_through_play_schedules_a_prosperity_package_but_objects_put_back_from_the_save_do_not()
    {
        // While a save is loaded, each object put back raises the power from 0. Without this check
        // such a load would count as growth and use up the player's offers.
        bool loading = true;
        PackageConfigureManger.LoadingFromSave = () => loading;
        power = (40, 40);
        PackageConfigureManger.OnRavoviduPowerChanged(0, 40);
        Assert.Empty(PackageConfigureManger.GoneProsperityPackages1);

        loading = false;
        PackageConfigureManger.OnRavoviduPowerChanged(40, 40);       // no change: nothing to look at
        Assert.Empty(PackageConfigureManger.GoneProsperityPackages1);
        // The hook still reports 40 for both values, so a real rise from 35 gives the same result
        // as the direct call: three fitting rows, with T scheduled.
        PackageConfigureManger.OnRavoviduPowerChanged(35, 40);
        Assert.Equal("T", PackageConfigureManger.ProsperityPackageTriggerConditionName);
    }

    [Fact]
    public void A_cleared_fog_area_opens_its_prosperity_package_with_its_popup()
    {
        // The area's enum name is matched with the row's first trigger, so R opens the second
        // prosperity row. An area that no row names must leave the open package alone.
        PackageConfigureManger.OnFogAreaCleared(FogGroupID.R);
        Assert.Equal("ProsperityPackageNone_2", PackageConfigureManger.CurrentProsperityPackageInfo?.GemSaveID);
        Assert.Equal(PackageType.Prosperity, Assert.Single(shown).Type);
        PackageConfigureManger.OnFogAreaCleared(FogGroupID.A);        // an area no row names
        Assert.Equal("ProsperityPackageNone_2", PackageConfigureManger.CurrentProsperityPackageInfo?.GemSaveID);
    }

    [Fact]
    public void A_bought_package_is_handed_out_by_its_product_even_after_it_closed_and_a_product_without_a_row_is_refused()
    {
        PackageConfigureManger.GetTaskPackageInfo("D1", false);
        // The two hour package has ended by now. The grant must find the row through the product
        // id and not through the current package, or a slow answer from the store would leave a
        // paid purchase without its goods.
        now = now.AddHours(3);
        Assert.False(PackageConfigureManger.GetPackageShowState(PackageType.Task));    // closed before the store answered
        Assert.True(PackageConfigureManger.AssignCardPointPackageRewards(PackageType.Task, Pack("TaskPackageNone_1")));
        Assert.Equal(new[] { "Mossback_Nestx1", "Coin_2x1" }, handedOut);
        // False tells the caller that the product could not be explained, and nothing may have
        // been handed out by then: the list keeps its two entries.
        Assert.False(PackageConfigureManger.AssignCardPointPackageRewards(PackageType.Task, Pack("TaskPackageNone_9")));
        Assert.Equal(2, handedOut.Count);

        standingFog.Add("P");
        PackageConfigureManger.GetProsperityPackageInfo("P", false);
        Assert.True(PackageConfigureManger.AssignCardPointPackageRewards(PackageType.Prosperity, Pack("ProsperityPackageNone_1")));
        Assert.Null(PackageConfigureManger.CurrentProsperityPackageInfo);
        // The fog of P still stands, which would let an expired package open again. A purchase
        // weighs more than the fog and closes the row for good.
        Assert.Null(PackageConfigureManger.GetProsperityPackageInfo("P", false));        // a bought one never comes back
    }

    [Fact]
    public void An_object_package_saved_after_its_end_comes_back_and_closes_at_load()
    {
        PackageConfigureManger.GetObjectPackageInfo("Dreamflower_3", false);
        var record = new SaveData_CardPointPackageData();
        // Written at 10:00 while the package is open. At load it is 15:00, three hours past the
        // end, so the package is closed on the way in instead of being shown with no time left.
        SaveData_CardPointPackageData.OnSave(record);
        // Clears the live state, so what is found after the load comes from the record.
        PackageConfigureManger.ResetSaved();
        now = now.AddHours(5);
        SaveData_CardPointPackageData.OnLoad(record);
        Assert.Null(PackageConfigureManger.CurrentObjectPackageInfo);
        Assert.Contains("Dreamflower_3", PackageConfigureManger.GoneObjectPackages);
    }

    [Fact]
    public void Rows_load_in_kind_lists_and_an_unknown_kind_goes_to_none()
    {
        Assert.Equal(4, PackageConfigureManger.Rows(PackageType.Task).Count);
        // A row of unknown kind is kept under None, so it opens nothing but is not lost without a
        // trace.
        Assert.Single(PackageConfigureManger.Rows(PackageType.None));
        var task = PackageConfigureManger.Rows(PackageType.Task)[0];
        Assert.Equal((40f, 2.99f, 2f), (task.CurrentPrice, task.OriginalPrice, task.DurationTime));
        // The row with the unreadable band is kept with a null condition, so its fog area V can
        // still open it although power growth cannot.
        Assert.Null(PackageConfigureManger.Rows(PackageType.Prosperity)[3].TriggerCondition_2);
        Assert.Equal(2, PackageConfigureManger.Rows(PackageType.Task)[0].MultiRewardsList.Count);   // an empty amount gives 1
    }

    private static PremiumCurrencyPackDefinition Pack(string id) => new() { GamixID = id, SaveID = id };
}
