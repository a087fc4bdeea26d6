/*
 * Checks duplicate cases at three points: what a saved case record gives back, when a nest
 * released from dead land offers a case, and what a shattered case does with an object package.
 * The first class builds a camp, hands the case controller a timer service and then works on
 * records or steps the host until a case appears. The second runs in a camp session, where a case
 * is created, paid for and tapped before the popup on top is inspected. Both share static game
 * state with other tests, so purchases are cleared before and after a test, and timers, popups and
 * level are put back on the way out.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Korvane.Game.Tests.Core2b;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Duplicate cases in the save and clone cases from dead land, on the camp with a timer service on the manual clock.</summary>
public sealed class ProgressionDupeCaseRecordTests : ObjectMarkTest
{
    /// <summary>
    /// Kept only so that Dispose can destroy the service; it stays null until Start has run.
    /// </summary>
    private TimerService? timers;

    public ProgressionDupeCaseRecordTests()
    {
        // These are static and outlive a test, so leftovers from an earlier one would count as
        // paid cases or a stale timer service here.
        VxProgressionDupeController.ResetForTests();
        ShopSaveManager.PurchasedProgressionDupes.Clear();
        TimerService.TimerServiceURL = "";
    }

    public override void Dispose()
    {
        // The service goes before the base class tears the rest down, and only while the engine
        // still runs. The null check covers a test that failed before its timers were made.
        if (Engine.IsRunning) timers?.Destroy();
        VxProgressionDupeController.ResetForTests();
        ShopSaveManager.PurchasedProgressionDupes.Clear();
        Game.InAnEventArea = false;
        base.Dispose();
    }

    /// <summary>
    /// Content must load before the camp is built from it, and the timer service has to be awake
    /// and started before a case asks the controller for one. Passing false for home builds the
    /// away camp.
    /// </summary>
    private HeadlessHost Start(bool home = true)
    {
        var host = StartWithRepoContent();
        BuildCamp(home);
        var t = new TimerService(new MemoryTimerStore());
        t.Wake();
        t.Start();
        timers = t;
        // The controller gets its timers through this delegate, so the cases of a test count on
        // the service made here.
        VxProgressionDupeController.Timers = () => t;
        return host;
    }

    /// <summary>A record as a restart reads it: written out to its key tree and read back.</summary>
    private static SaveData_DrawnObject ThroughTheSave(SaveData_DrawnObject r) => new(r.Export());

    /// <summary>
    /// The object is created from the blueprint name in the record and only then filled from it.
    /// The name must belong to a known kind, since a null from Create is not handled.
    /// </summary>
    private static DrawnObject FromRecord(SaveData_DrawnObject r)
    {
        var o = DrawnObject.Create(r.m_blueprintName)!;
        o.InitFromSaveData(r);
        return o;
    }

    [Fact]
    public void A_case_keeps_its_pricing_flag_and_source_area_across_a_save_and_an_older_record_reads_as_a_plain_case()
    {
        using var host = Start();
        var jar = VxProgressionDupeController.CreateCloneCase(Place("Dreamflower_3", 1, 1), false, FogGroupID.D)!;
        // Set by hand to the value that differs from the plain case below, so a flag lost in the
        // save shows up as false.
        jar.IsHighProbability = true;

        var back = FromRecord(ThroughTheSave(jar.BuildSaveRecord()));
        Assert.Equal((true, FogGroupID.D), (back.IsHighProbability, back.UnlockFormArea));

        var older = jar.BuildSaveRecord();
        older.m_isHighProbability = false;
        older.m_unlockFromArea = "NONE";                          // what a record without the two fields reads as
        // The edited record takes the same way through the key tree as the first one, so the two
        // results differ only by the two fields.
        var plain = FromRecord(ThroughTheSave(older));
        Assert.Equal((false, FogGroupID.NONE), (plain.IsHighProbability, plain.UnlockFormArea));
        Assert.Empty(Reported());
    }

    /// <summary>
    /// The outcome is the same for the three rows, no area, but the report differs: an unknown name
    /// or a number is reported, while an empty name counts as nothing saved and stays silent.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", true)]
    [InlineData("7", true)]           // a number is not an area name, even one that happens to be a value
    [InlineData("", false)]
    public void A_saved_area_name_that_is_no_fog_area_reads_as_none(string saved, bool reported)
    {
        using var host = Start();
        var jar = VxProgressionDupeController.CreateCloneCase(Place("Dreamflower_3", 1, 1), false, FogGroupID.B)!;
        var r = jar.BuildSaveRecord();
        r.m_unlockFromArea = saved;
        // The record is read directly here, without the key tree, so the text reaches the area
        // lookup exactly as the row gives it.
        Assert.Equal(FogGroupID.NONE, FromRecord(r).UnlockFormArea);
        Assert.Equal(reported, Reported().Any(m => m.Contains("unknown fog area", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(FogGroupID.D, true, true)]
    [InlineData(FogGroupID.H, true, true)]
    [InlineData(FogGroupID.A4, true, false)]    // not one of the listed areas
    [InlineData(FogGroupID.NONE, true, false)]
    [InlineData(FogGroupID.D, false, false)]    // away from home
    public void Dead_land_letting_a_nest_go_in_a_listed_fog_area_offers_its_clone_case(FogGroupID area, bool home, bool offered)
    {
        using var host = Start(home);
        var nest = Place("Mossback_Nest", 1, 1);
        // The area is written on the nest's anchor cell, so a row can choose any area without the
        // nest having to stand in that part of the map.
        nest.m_metaCell!.Anchor.cellBelongArea = area;
        var death = nest.Node.AddComponent<Component_FilledWithDeath>();

        death.ReturnToLife();
        host.Step(2);

        // The kind looked for is the unpaid, not free case that fits the nest's footprint, so the
        // count below ignores cases of other kinds.
        string caseKind = VxProgressionDupeController.GetBlueprintForWidthAndHeight(Def("Mossback_Nest"), false, false);
        var cases = Living(caseKind);
        Assert.Equal(offered ? 1 : 0, cases.Count);
        // A refused row ends here, as there is no case whose area and loot could be read.
        if (!offered) return;
        Assert.Equal(area, cases[0].UnlockFormArea);
        Assert.Equal("Mossback_Nest", VxProgressionDupeController.GetLoot(cases[0]));
        Assert.False(cases[0].IsHighProbability);
    }

    [Fact]
    public void The_first_crimson_nest_freed_remembers_itself_and_its_case_until_a_tap_uses_it_up()
    {
        using var host = Start();
        // Both remembered names start empty, so what is found in them later was written by this
        // release.
        BufferDB.GetFirstCrimsonNest = BufferDB.GetFirstCrimsonCloneNest = "";
        var def = Def("Mossback_Nest");
        var nest = Place("Mossback_Nest", 1, 1);
        def.BlueprintName = "Ravovidu_Crimson_Nest";                  // the camp's own nests stand in for the crimson one,
        def.TapBehavior!.DieOnTap = true;                              // which its taps use up
        def.TapBehavior.RechargesTaps = false;
        // The renamed definition is registered under its new name as well, so a lookup by the
        // crimson name finds it.
        MatchObjectDefinition.Definitions[def.BlueprintName] = def;
        nest.m_metaCell!.Anchor.cellBelongArea = FogGroupID.C;
        nest.Node.AddComponent<Component_FilledWithDeath>().ReturnToLife();
        host.Step(3);

        var jar = Assert.Single(Living(VxProgressionDupeController.GetBlueprintForWidthAndHeight(def, false, false)));
        // Nest and case are remembered by the name of their root node, which ties the entry to one
        // object and not to its kind.
        Assert.Equal(nest.Root!.Name, BufferDB.GetFirstCrimsonNest);
        Assert.Equal(jar.Root!.Name, BufferDB.GetFirstCrimsonCloneNest);
        Assert.True(nest.HasTapArrow);

        // Taps go on until the nest is used up, with five steps after each for its death to run.
        // The limit of ten makes a nest that refuses to die fail the asserts below instead of
        // hanging the test.
        for (int i = 0; i < 10 && !nest.IsDyingOrDeadState && !nest.IsDestroyed; i++) { nest.ConfirmedTap(); host.Step(5); }
        Assert.Equal("", BufferDB.GetFirstCrimsonNest);                 // the nest is gone; its case now carries the arrow
        Assert.True(jar.HasTapArrow);
        Assert.Equal(jar.Root!.Name, BufferDB.GetFirstCrimsonCloneNest);
        jar.RunDestroyByTapAction();
        Assert.Equal("", BufferDB.GetFirstCrimsonCloneNest);
    }
}

/// <summary>The object package a shattered duplicate can open at home, over the real camp and its popups.</summary>
public sealed class ProgressionDupePackageTests : CampSessionTest
{
    public ProgressionDupePackageTests() => ShopSaveManager.PurchasedProgressionDupes.Clear();

    public override void Dispose()
    {
        // Popups are closed from the top one down. The loop ends at the first gap or destroyed
        // popup, and after eight rounds at the latest, so one that will not close cannot hang the
        // clean-up.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        ShopSaveManager.PurchasedProgressionDupes.Clear();
        Game.CurrentLevel = null;
        base.Dispose();
    }

    /// <summary>
    /// A kind with no list yet gives an empty list, while an unknown kind name throws. Objects
    /// already in the Death state are left out even if their node still exists.
    /// </summary>
    private static List<DrawnObject> Living(string kind) =>
        DrawnObject.DrawnObjectLists.TryGetValue(MatchObjectDefinition.Definitions[kind], out var l) ? l.Where(o => !o.IsDestroyed && o.MatchState != MatchStateID.Death).ToList() : new();

    /// <summary>
    /// Takes a copy the whole way: placed, put in a case, paid for and tapped. The paid case is a
    /// new object returned by OfferAccepted, so the tap must go to that one. The 2.5 seconds let
    /// the shatter finish and a package popup open.
    /// </summary>
    private static DrawnObject Shatter(HeadlessHost host, CampSession session, string copy)
    {
        var output = PlaceNear(session, copy);
        host.Step(2);
        var jar = VxProgressionDupeController.CreateCloneCase(output, false, FogGroupID.NONE)!;
        host.Step(2);
        var opened = VxProgressionDupeController.OfferAccepted(jar, false)!;
        VxProgressionDupeController.CustomCall_ProgressionDupePurchasedTap(opened, false);
        host.StepSeconds(2.5);
        return opened;
    }

    /// <summary>
    /// Replaces the whole list of object packages with one row, so the only package that can open
    /// is the one whose trigger is the given copy. The price is in gems and the duration in hours.
    /// </summary>
    private static void ObjectRow(string trigger, string product, MultiRewards reward, float gems, float hours) =>
        PackageConfigureManger.packageData[PackageType.Object] = [new PackageInfo { Type = PackageType.Object, GemSaveID = product, TriggerCondition_1 = trigger, DurationTime = hours, CurrentPrice = gems, MultiRewardsList = { reward } }];

    /// <summary>How many of a kind stand on the board or wait in its reward orbs.</summary>
    private static int InOrbs(string blueprint) =>
        DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions[blueprint])
        + DrawnObject.GetAllDrawnObjects().OfType<LootOrb>().Where(o => !o.IsDestroyed).Sum(o => o.CustomLootBundle.BlueprintLoot.Count(b => b == blueprint));

    [Fact]
    public void A_copy_with_an_object_package_opens_the_package_popup_and_buying_it_drops_the_objects_and_closes_it()
    {
        using var host = StartCamp(out var session);
        ObjectRow("Dreamflower_3", "ObjectPackage_dreamflower", new MultiRewards("Dreamflower_2", 2), 30, 2);
        // Counted before the purchase, because the camp may already hold some; the check below is
        // on the difference of two.
        int before = InOrbs("Dreamflower_2");

        Shatter(host, session, "Dreamflower_3");
        var popup = Assert.IsType<Modal_CardPointPackage>(PopupManager.Instance!.GetPopup()!.Popup);
        Assert.Equal(PackageType.Object, popup.Offer!.Type);
        Assert.Equal("x2", popup.countLabel!.Text);
        Assert.Equal("30", popup.priceLabel!.Text);
        // The package runs for 2 hours. The label reads 2:00:00 at first and 1:59:xx once a second
        // has gone by, and the steps taken so far allow either.
        Assert.Matches(@"^(2:00:00|1:59:\d\d)$", popup.timeLabel!.Text);
        var bag = Assert.Single(Living(VxProgressionDupeController.k_packageBag));   // the package's bag swooped out beside the copy
        Assert.Same(bag, PackageConfigureManger.ObjectPackageBag);
        popup.CloseClicked();
        host.Step(3);
        bag.ConfirmedTap();                                  // a tap on the bag shows the package again
        host.Step(3);
        popup = Assert.IsType<Modal_CardPointPackage>(PopupManager.Instance!.GetPopup()!.Popup);

        // With 100 gems and a price of 30, exactly one purchase leaves the 70 checked below.
        Currencies.Premium = 100;
        popup.BuyClicked();
        host.StepSeconds(2);
        Assert.Equal(70, Currencies.Premium);
        Assert.Equal(before + 2, InOrbs("Dreamflower_2"));
        Assert.Null(PackageConfigureManger.CurrentObjectPackageInfo);
        Assert.Contains("Dreamflower_3", PackageConfigureManger.GoneObjectPackages);
        Assert.True(bag.IsDestroyed || bag.IsDyingOrDeadState);

        Shatter(host, session, "Dreamflower_3");             // a used package does not come again
        Assert.IsNotType<Modal_CardPointPackage>(PopupManager.Instance!.GetPopup()?.Popup);
    }

    [Fact]
    public void A_copy_without_a_package_opens_no_popup_and_an_open_package_popup_closes_when_its_time_is_up()
    {
        using var host = StartCamp(out var session);
        Shatter(host, session, "Dreamflower_3");
        Assert.Null(PopupManager.Instance!.GetPopup());

        ObjectRow("Dreamflower_3", "ObjectPackage_short", new MultiRewards("Dreamflower_2", 1), 10, 1);
        Shatter(host, session, "Dreamflower_3");
        Assert.IsType<Modal_CardPointPackage>(PopupManager.Instance!.GetPopup()!.Popup);
        // 1.01 hours is 3636 seconds, 36 past the one hour the package lasts. Moving the clock
        // alone closes nothing; the second stepped afterwards lets the popup notice.
        host.Clock.Advance(TimeSpan.FromHours(1.01));
        host.StepSeconds(1);
        Assert.Null(PopupManager.Instance!.GetPopup());
        Assert.False(PackageConfigureManger.GetPackageShowState(PackageType.Object));
    }
}
