/*
 * Checks landmark behaviour at three depths: plain functions called directly, components driven
 * through a headless camp, and saved records read back from a hand-built tree. Camp tests start a
 * session, place an object or take the camp's own build site, set its fields and step the host so
 * that start-up and update code runs before the asserts. Landmark state and the server clock
 * offset are static, so they are cleared before and after each test. Where a field is set relative
 * to the first step matters, because a landmark's start-up acts on the experience it finds.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>Landmark objects, chests and constructions in the generated camp, and the first landmark's record migration.</summary>
public sealed class LandmarkObjectTests : CampSessionTest
{
    /// <summary>
    /// xUnit builds a new instance per test, so this clears whatever static state an earlier class
    /// left behind, and Dispose clears what this test leaves.
    /// </summary>
    public LandmarkObjectTests() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    private static void Reset()
    {
        LandMarkManager.ResetForTests();
        LandMarkManager.ResetTableForTests();
        // The chest test moves the clock by 1000 s; left in place, that offset would shift the
        // finish times in later tests.
        ServerTime.OffsetSeconds = 0;
    }

    /// <summary>
    /// Puts an object on the first free spot near the camera and initialises it by hand. The offset
    /// keeps it away from the camera centre, where the caller wants room around it.
    /// </summary>
    private static DrawnObject Place(CampSession session, string kind, int level = 0, int experience = 0, Vector2 offset = default)
    {
        var centre = new Vector2(session.Camera.Position.X, session.Camera.Position.Y) + offset;
        var def = MatchObjectDefinition.Definitions[kind];
        MetaCell? meta = null;
        // Ring 0 tries the centre itself, and rings 1 to 5 try the four sides at 2, 4, 6, 8 and 10
        // units. The ??= keeps the first cell found, the break leaves the inner loop, and the null
        // check then ends the outer one.
        for (int ring = 0; meta is null && ring < 6; ring++)
            foreach (var step in new[] { Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1), new Vector2(-1, 0), new Vector2(0, -1) })
                if ((meta ??= Globals.FindFreeMetaCellNear(session.Board, centre + step * ring * 2, def.WidthInTiles, def.HeightInTiles, true)) is not null) break;
        Assert.NotNull(meta);
        var o = DrawnObject.Create(kind)!;
        // Level and experience go in before MainInitialization and the first step, so the object
        // starts already holding them. The level-rise test depends on this order.
        o.LandMarkLevel = level;
        o.m_upgradeExperience = experience;
        o.SetRootPosition(meta.Center);
        o.OccupyMetaCell(meta);
        o.MainInitialization();
        return o;
    }

    /// <summary>
    /// Both numbers are divided by the worth of one piece and rounded down: 350 / 100 gives 3 and
    /// 1000 / 100 gives 10, so a part-piece is not shown.
    /// </summary>
    [Theory]
    [InlineData(350, 1000, 100, 3, 10)]
    [InlineData(0, 1000, 100, 0, 10)]
    [InlineData(350, 1000, 0, 0, 0)]      // material worth nothing: 0/0, never a division by zero
    public void The_slider_counts_whole_pieces_of_material(int have, int need, int worth, int haveCount, int needCount) =>
        Assert.Equal((haveCount, needCount), Component_LandMark.SliderCounts(have, need, worth));

    /// <summary>
    /// The text and the fill come from different inputs: with 3 done, a goal of 10 and power 5, the
    /// text reads 3 / 10 while the fill is 5 / 10 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 5, "3 / 10", 0.5f)]
    [InlineData(3, 0, 5, "3 / 0", 0f)]     // a goal of nothing to do fills nothing
    public void The_lock_tip_reads_the_fog_goal_and_fills_by_creature_power(int done, int total, int power, string text, float fill) =>
        Assert.Equal((text, fill), Component_LandMark.LockTipFace(done, total, power));

    [Fact]
    public void The_slider_of_a_build_site_shows_its_pieces_and_a_worthless_material_is_logged_once_and_shows_naught()
    {
        using var host = StartCamp(out var session);
        var site = DrawnObject.LandMarkBuilding.Single(o => o.KindName == "SignBuilding0_Build1");
        // At 100 a piece, 250 is two whole pieces of the three needed. The bar follows the pieces,
        // 2/3, and not the raw experience, which would give 250 / 300.
        site.m_upgradeExperience = 250;
        var mark = site.GetComponent<Component_LandMark>()!;
        mark.TrySetSlider();
        Assert.Equal("2/3", mark.GetSliderString());
        Assert.Equal(2f / 3, site.GetProgressBar()!.ProgressBarSlider!.Value, 3);

        using var log = new LogCapture();
        // Zeroing the worth in the definition makes the division impossible. The slider is then
        // set twice, so the single matching error line below proves that the report isn't repeated
        // on each refresh.
        MatchObjectDefinition.Definitions["Pebble_3"].LandMarkUpgradeExperience = 0;
        mark.TrySetSlider();
        mark.TrySetSlider();
        Assert.Equal("0/0", mark.GetSliderString());
        Assert.Equal(0f, site.GetProgressBar()!.ProgressBarSlider!.Value);
        Assert.Single(log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("worth no experience"));
        _ = session;
    }

    /// <summary>
    /// Level 2 needs 800, so 850 leads to level 3 with 50 carried over. From level 4, 3010 leads to
    /// level 5, where the surplus of 10 is dropped because no further level follows.
    /// </summary>
    [Theory]
    [InlineData(2, 800 + 50, 3, 50)]      // the screen names level 2 (two stars), the building ends at 3 with its surplus
    [InlineData(4, 3000 + 10, 5, 0)]      // reaching the top clears the experience
    public void A_building_holding_enough_experience_rises_a_level_as_it_starts(int level, int experience, int endLevel, int endExperience)
    {
        using var host = StartCamp(out var session);
        var hall = Place(session, "SignBuilding0", level, experience, new Vector2(3, 3));
        host.Step(3);
        Assert.Equal((endLevel, endExperience), (hall.LandMarkLevel, hall.m_upgradeExperience));
        // The logged call ends in the level held before the rise, while the stars checked next
        // show the level after it.
        Assert.Contains(LandMarkManager.k_RepairCompletePopup + ":SignBuilding0:" + level, LandMarkManager.Log.Calls);
        Assert.Equal(endLevel, hall.GetCommonProgressBar()!.GetComponent<LandMarkShowLevelBar>()!.LitStars);
        var bar = hall.GetCommonProgressBar()!;
        // LossyScale includes the parents' scale, so this compares the final size in the world,
        // not the bar's local scale.
        Assert.Equal(Component_ProgressMeter.k_VitrtoWorldProgressMeterScale.X * Component_LandMark.k_BarScale, bar.LossyScale.X, 5);   // as large as a meter
    }

    [Fact]
    public void The_first_build_site_that_starts_moves_along_its_chain_once_per_player()
    {
        using var host = StartCamp(out var session);
        var footing = MatchObjectDefinition.Definitions["SignBuilding0_Build1"];
        var camp = DrawnObject.LandMarkBuilding.Single(o => o.KindName == footing.BlueprintName);
        // The flag records that this player's one move has been made. Clearing it here lets the
        // first footing below move, whatever the camp's start has already done.
        LandMarkManager.HasLandMarkChangeBuildState = false;

        var old = camp.DestroyAndReplaceWith(footing, false, false)!;        // an old save's footing holding 350
        // The experience is set after the replacement but before the host steps, so the new
        // footing's start sees 350. The stage costs 300, which leaves the 50 found on the next
        // stage.
        old.m_upgradeExperience = 350;
        host.Step(3);
        Assert.True(old.IsDestroyed);
        var moved = DrawnObject.LandMarkBuilding.Single(o => !o.IsDestroyed && o.KindName == "SignBuilding0_Build2");
        Assert.Equal(50, moved.m_upgradeExperience);
        Assert.True(LandMarkManager.HasLandMarkChangeBuildState);

        // The same footing with the same 350 is put back while the flag is set. It has to stay as
        // it is, which shows that the flag, and not the experience, decides.
        var later = moved.DestroyAndReplaceWith(footing, false, false)!;
        later.m_upgradeExperience = 350;
        host.Step(3);
        Assert.False(later.IsDestroyed);
        Assert.Equal(350, later.m_upgradeExperience);
        _ = session;
    }

    /// <summary>
    /// Needs a host for scene nodes but no camp. The component is built by hand with three marks,
    /// which makes 4 the first count out of range.
    /// </summary>
    [Fact]
    public void Restoration_marks_show_the_count_once_and_ignore_a_count_past_the_marks()
    {
        using var host = HeadlessHost.Start();
        var node = new SceneNode("Marks");
        var marks = node.AddComponent<Component_RestorationProgress>();
        for (int i = 0; i < 3; i++) marks.overlyIcon.Add(new SceneNode("Mark" + i, node));
        marks.HideSelf();

        marks.UpdateRepairProgress(2);
        Assert.Equal(2, marks.ShownCount);
        // Lighting the third mark behind the component's back makes a redraw visible: if the
        // second call with 2 did any work, the shown count would fall back from 3 to 2.
        marks.overlyIcon[2].SetActive(true);             // a later change of the bar's own
        marks.UpdateRepairProgress(2);
        Assert.Equal(3, marks.ShownCount);               // the same count again changes nothing
        marks.UpdateRepairProgress(4);
        // A count of 4 is rejected before it is remembered, so lastNumber still holds 2 and the
        // marks keep their state.
        Assert.Equal((3, 2), (marks.ShownCount, marks.lastNumber));
    }

    /// <summary>
    /// Follows one chest through its states: no finish time and no meter, a finish time ahead with
    /// a meter, then a finish time of zero and no meter again.
    /// </summary>
    [Fact]
    public void A_chest_waits_unstarted_then_counts_down_on_the_corrected_clock_and_an_opened_one_keeps_no_meter()
    {
        using var host = StartCamp(out var session);
        var box = PlaceNear(session, "Satchel_1");
        var chest = box.Node.AddComponent<Component_LandMarkChest>();
        host.Step(3);
        Assert.True(box.IsLandMarkChest);
        Assert.Contains("ChestTapArrow:Satchel_1", LandMarkManager.Log.Calls);
        Assert.False(box.HasProgressMeter);

        // The device clock runs 1000 s behind the server: the chest counts by the server's clock, the one its time was set by.
        ServerTime.OffsetSeconds = 1000;
        chest.Event_SpeedUpClicked();
        // The finish time is built from the corrected clock. If the chest counted by the device
        // clock, the 1000 s offset would put SecondsLeft far outside the narrow range checked
        // below.
        long serverNow = new DateTimeOffset(VxDate.ServiceUtcTime).ToUnixTimeSeconds();
        box.m_landMarkChestTime = serverNow + 100;
        host.Step(2);
        // The range leaves room for the two steps and for a second boundary passing between
        // setting the time and reading it.
        Assert.InRange(chest.SecondsLeft, 98, 100);
        Assert.True(box.HasProgressMeter);
        // Going to the background now reminds the player when it opens, counted on the same clock.
        var reminders = new RecordingNotificationProvider();
        // The reminder fires in local time, so a fixed local noon is supplied. FireTime minus that
        // noon is then the seconds left on the chest.
        var local = new DateTime(2026, 1, 5, 12, 0, 0);
        new VxNotifications(reminders) { LocalNow = () => local }.ScheduleLandmarkChestCountdownNotification();
        var reminder = Assert.Single(reminders.Pending);
        Assert.Equal("Script/Notification_LandMarkChest_Title_1", reminder.TitleTerm);
        Assert.InRange((reminder.FireTime - local).TotalSeconds, 97, 100);

        box.m_landMarkChestTime = 0;                      // opened early with premium currency
        host.Step(2);
        Assert.False(box.HasProgressMeter);
    }

    private static Component_Constructible Construction(CampSession session, string siteKind, out DrawnObject site)
    {
        site = Place(session, siteKind, 0, 0, new Vector2(2, -2));
        return site.GetComponent<Component_Constructible>()!;
    }

    /// <summary>
    /// The price is full price × left / duration: 20 × 1800 / 3600 = 10. With 300 s left the share
    /// is about 1.7, which is raised to 4, while a full price of 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(20, 3600, 1800, 10)]
    [InlineData(20, 3600, 300, 4)]        // the floor
    [InlineData(0, 3600, 1800, 0)]        // no price, no floor
    public void The_speed_up_costs_the_share_of_time_left_at_least_four(int fullPrice, long duration, int left, int price)
    {
        using var host = StartCamp(out var session);
        var c = Construction(session, "SignBuilding0_Build1", out _);
        host.Step(1);
        c.m_speedUpCost = fullPrice;
        // The build is put in progress by hand instead of through StartLandMarkBuild, so that the
        // duration and finish time are exactly those of the test row.
        c.IsLandMarkInProcessing = true;
        c.LandMarkBuildDuration = duration;
        c.LandMarkBuildFinishedTime = VxDate.ServiceUtcTime.AddSeconds(left);
        Assert.Equal(price, c.GetTimeSpeedCost());
    }

    [Fact]
    public void A_bought_speed_up_is_charged_once_and_a_second_tap_opens_nothing()
    {
        using var host = StartCamp(out var session);
        var c = Construction(session, "SignBuilding0_Build1", out var site);
        host.Step(1);
        c.StartLandMarkBuild();
        // A purse of 3 can't meet the price of 20, so the confirmation must leave m_spedUp false.
        // With 50, the same call takes 20 and leaves 30.
        Currencies.Premium = 3;
        c.Event_SpeedUpConfirmed();                        // 20 is more than the purse: nothing happens
        Assert.False(c.m_spedUp);
        Currencies.Premium = 50;
        c.Event_SpeedUpConfirmed();
        Assert.Equal(30, Currencies.Premium);
        // The log is emptied so that a confirmation entry found below could come only from the
        // second tap.
        LandMarkManager.Log.Clear();
        c.Event_SpeedUpClicked();
        Assert.DoesNotContain("SpeedUpConfirmation:" + site.KindName, LandMarkManager.Log.Calls);
        // The purchase doesn't replace the site within the call; the host has to run on before the
        // site is destroyed and the next stage stands in its place.
        host.StepSeconds(2);
        Assert.True(site.IsDestroyed);
        Assert.Contains(DrawnObject.LandMarkBuilding, o => !o.IsDestroyed && o.KindName == "SignBuilding0_Build2");
    }

    [Fact]
    public void An_ordinary_construction_shows_its_meter_only_while_worked_on_and_keeps_its_time()
    {
        using var host = StartCamp(out var session);
        var plinth = PlaceNear(session, "Pebble_2");
        var c = plinth.Node.AddComponent<Component_Constructible>();
        // One minute of build time gives a 60 s timer. Three rounds of one second's progress bring
        // it down to 57.
        c.Init(new BuildMenu_ItemDefinition { _blueprintRef = "Pebble_4", ObjectDef = MatchObjectDefinition.Definitions["Pebble_4"], _buildSiteBlueprintRef = "Pebble_2", SpeedUpCost = 10, BuildTime_Mins = 1 });
        for (int i = 0; i < 3; i++)
        {
            c.AddProgress(1);
            host.Step(1);
        }
        Assert.True(plinth.HasProgressMeter);
        // Two steps without progress hide the meter but take nothing off the timer, unlike a
        // landmark build, which runs towards a fixed finish time.
        host.Step(2);
        Assert.False(plinth.HasProgressMeter);
        Assert.Equal(57f, c.m_timeLeft.m_timeLeft, 3);
        Assert.Equal(9, c.GetTimeSpeedCost());            // 57 of 60 s left of a price of 10
    }

    [Fact]
    public void A_saved_construction_restores_its_finish_time_and_a_broken_one_is_mended()
    {
        using var host = StartCamp(out var session);
        var c = DrawnObject.LandMarkBuilding.Single(o => o.KindName == "SignBuilding0_Build1").GetComponent<Component_Constructible>()!;
        c.StartLandMarkBuild();
        var saved = c.GetSaveDataObject();
        var finish = c.LandMarkBuildFinishedTime;

        var restored = c;
        // The same component is blanked and reused as the restored one, so a true flag and a
        // matching finish time can only have come from the save object.
        restored.IsLandMarkInProcessing = false;
        restored.LandMarkBuildFinishedTime = default;
        restored.InitFromSaveData(saved);
        Assert.True(restored.IsLandMarkInProcessing);
        Assert.Equal(finish, restored.LandMarkBuildFinishedTime, TimeSpan.FromSeconds(1));

        using var log = new LogCapture();
        var now = VxDate.ServiceUtcTime;
        // Two faults are put in one save. A finish ten days ahead is cut to now plus the 30-minute
        // build time, an unknown target becomes the site's next stage, and each fault logs one
        // error.
        saved.m_lnadMarkBuildFinishTime = new DateTimeOffset(now.AddDays(10)).ToUnixTimeSeconds();   // far past its whole build time
        saved.m_targetBlueprintName = "No_Such_Kind";
        restored.InitFromSaveData(saved);
        Assert.Equal(now.AddSeconds(30 * 60), restored.LandMarkBuildFinishedTime, TimeSpan.FromSeconds(1));
        Assert.Equal("SignBuilding0_Build2", restored.m_targetDefinition!.BlueprintName);
        Assert.Equal(2, log.Lines(global::Korvane.Engine.LogLevel.Error).Count());

        saved.m_lnadMarkBuildFinishTime = 0;                                                      // no finish time: the timer's left
        // With no finish time stored, the 120 s left on the saved timer are added to the present
        // time to make one.
        saved.m_timeLeft = new Timer(120).GetSaveDataObject();
        restored.InitFromSaveData(saved);
        Assert.Equal(now.AddSeconds(120), restored.LandMarkBuildFinishedTime, TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// Needs no host, since the conversion happens as the record is built from the tree. Old levels
    /// and experience map to a lower level with a remainder: level 4 with 0 reads as level 2 with
    /// 760, and level 6 with 1000 as level 3 with 10.
    /// </summary>
    [Theory]
    [InlineData("SignBuilding0", 4, 0, 2, 760)]
    [InlineData("SignBuilding0", 6, 1000, 3, 10)]
    [InlineData("SignBuilding0", 0, 500, 0, 500)]     // a build site is left alone
    [InlineData("Pebble_3", 4, 0, 4, 0)]               // so is any other kind
    public void A_first_landmark_saved_without_a_format_is_read_in_the_current_scheme(string kind, int level, int experience, int endLevel, int endExperience)
    {
        // The Format key is left unset at first, and its absence marks the tree as old.
        var tree = new VxSyncObject();
        tree.SetValue((int)SyncData_DrawnObject.Keys.Guid, "7");
        tree.SetValue((int)SyncData_DrawnObject.Keys.BlueprintName, kind);
        tree.SetValue((int)SyncData_DrawnObject.Keys.LandMarkLevel, level);
        tree.SetValue((int)SyncData_DrawnObject.Keys.UpgradeExperience, experience);
        var record = new SaveData_DrawnObject(tree);
        Assert.Equal((endLevel, endExperience), (record.m_landMarkLevel, record.m_upgradeExperience));

        tree.SetValue((int)SyncData_DrawnObject.Keys.Format, 11);                                   // a current tree is never converted
        // Only the Format value has changed since the first read, so getting the raw level and
        // experience back shows that this key alone turns the conversion off.
        Assert.Equal((level, experience), (new SaveData_DrawnObject(tree).m_landMarkLevel, new SaveData_DrawnObject(tree).m_upgradeExperience));
    }
}
