/*
 * Checks what is drawn over camp objects (guide arrows, locks, event dots, tap icons) and the
 * components that act on their own, such as spawners, healers and boosters. A test starts a host,
 * usually builds a camp and places objects in it, then changes state or steps the host's time and
 * reads the objects back. The marks depend on static switches, logs and event subscriptions that
 * outlive a test, so the shared base class resets them on both sides of each one. Values set
 * straight on an object, such as its taps left, reach the marks only after the matching change
 * call or some frames.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Fixture for the marks over camp objects: every switch the marks read is put back around each test.</summary>
public abstract class ObjectMarkTest : TapTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every test body and clears
    /// what another fixture may have left in the statics.
    /// </summary>
    protected ObjectMarkTest() => ResetMarks();

    public override void Dispose()
    {
        // The test body has ended by now and its host is disposed, so the marks' statics go back
        // first and the base teardown follows.
        ResetMarks();
        base.Dispose();
    }

    /// <summary>
    /// All of this is process-wide state. A new static switch, log or hook that a mark reads has to
    /// be put back here as well, or one test's setting leaks into the next.
    /// </summary>
    private static void ResetMarks()
    {
        TapArrows.ResetForTests();
        VxEventManager.ResetForTests();
        VxEventManager.ResetSavedForTests();
        ShopSaveManager.ResetForTests();
        DrawnObject.LockLog.Clear();
        Component_NeighborHealer.Log.Clear();
        // Puts back the random pick of a slot from 0 to n - 1, so a fixed pick set by one test
        // does not steer another.
        TapsLeft_Visualizer.PickSlot = n => Globals.RandomInt(0, n - 1);
        // With no override a pulse drops real objects, which the real-pulse and spawn-sound tests
        // rely on.
        Component_Spawner.SpawnOverride = null;
        DrawnObject.FirstNestBoxForSave.Clear();
    }

    /// <summary>A live rush event in the camp whose points come from merging Bloomwells.</summary>
    protected static void RushEvent()
    {
        LiveEventStage.SetClock(trusted: true);
        // One merge of a Bloomwell is worth 1 point. The id "rush1" is the one the dot tests pass
        // when they ask about eligibility, so the two must stay equal.
        LiveEventStage.Set(EventState.Live, tune: d => { d.Id = "rush1"; d.vxEventCustomData.itemActionMap = new() { ["Bloomwell"] = new() { ["Match"] = 1 } }; });
    }

    protected static BouncingArrow? ArrowOf(DrawnObject o) => o.TapArrowComponent;
}

public sealed class GuideArrowTests : ObjectMarkTest
{
    [Fact]
    public void A_producer_kind_shows_its_timed_arrow_until_the_kind_counts_as_tapped_and_forced_arrows_still_come()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var first = Place("Bloomwell", 0, 0);
        var arrow = ArrowOf(first);
        Assert.NotNull(arrow);
        Assert.True(arrow!.LabelShown);
        Assert.Equal(-2f, first.m_tapArrow!.LocalPosition.Z);

        host.StepSeconds(2.5);
        Assert.True(first.HasTapArrow);                       // held for 3 s
        // That makes 5.5 s in all: the 3 s hold is over and the shrinking has had up to 2.5 s to
        // finish.
        host.StepSeconds(3);
        Assert.False(first.HasTapArrow);                      // then shrunk away
        // Nothing was tapped here, yet the kind counts as tapped once its timed arrow has run out.
        // The flag sits on the definition, so it also decides for the next object of the kind.
        Assert.True(Def("Bloomwell").EverTapped);

        var second = Place("Bloomwell", 2, 0);
        Assert.False(second.HasTapArrow);
        // The arguments after the first are isFind, isNeedDead and the label text. A forced arrow
        // ignores that the kind already counts as tapped.
        second.ForceAddTapArrow(0, true, false, null);
        Assert.True(second.HasTapArrow);
        Assert.False(ArrowOf(second)!.LabelShown);            // a finder's arrow carries no label
        Assert.True(TapArrows.HasTapArrow(second.Node));
    }

    [Fact]
    public void A_tap_takes_the_arrow_off_and_marks_the_kind_as_tapped()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var o = Place("Bloomwell", 0, 0);
        Assert.True(o.HasTapArrow);
        o.ConfirmedTap();
        Assert.False(o.HasTapArrow);
        Assert.True(Def("Bloomwell").EverTapped);
        // The tap is kept in two places, the flag on the definition and the blueprint name in a
        // static list, and both must be written.
        Assert.Contains("Bloomwell", MatchObjectDefinition.TapArrow_EverTappedList);
    }

    [Theory]
    [InlineData(false, false, false)]   // carried, plain forced arrow: none
    [InlineData(true, false, true)]     // a finder's arrow sits on it anyway
    [InlineData(false, true, true)]     // so does one asked for on purpose
    public void A_carried_object_gets_a_forced_arrow_only_when_found_or_asked_for(bool isFind, bool isNeedDead, bool expected)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // Set before placing, so the object gets no automatic arrow and the result below can only
        // come from the forced call.
        Def("Bloomwell").EverTapped = true;
        var o = Place("Bloomwell", 0, 0);
        o.SetMatchState(MatchStateID.BeingCarried);
        o.ForceAddTapArrow(0, isFind, isNeedDead, null);
        Assert.Equal(expected, o.HasTapArrow);
    }

    [Fact]
    public void An_object_without_taps_gets_no_automatic_arrow_but_a_forced_one()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var o = Place("Bloomwell", 0, 0);
        o.TryRemoveTapArrow();
        // Placing gave the object an automatic arrow, which was just removed. Clearing the flag
        // afterwards leaves zero taps as the one reason for the refusal below.
        Def("Bloomwell").EverTapped = false;
        o.m_tapsLeft = 0;
        o.TryAddTapArrow(false, 0, false, false, null);
        Assert.False(o.HasTapArrow);
        o.ForceAddTapArrow(0, false, false, "Here");
        Assert.Equal("Here", ArrowOf(o)!.LabelString);
        host.StepSeconds(6);
        Assert.False(o.HasTapArrow);                          // a forced arrow outside the tutorial is timed too
    }

    [Fact]
    public void An_until_tap_arrow_shows_once_per_kind_and_stays()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var a = Place("PetChest_1", 0, 0);
        var b = Place("PetChest_1", 2, 0);
        // The first argument switches on the once-per-kind rule: the first chest takes the kind's
        // one showing, so the second gets nothing.
        a.TryAddTapArrowUntilTap(true, false, 0);
        b.TryAddTapArrowUntilTap(true, false, 0);
        Assert.True(a.HasTapArrow);
        Assert.False(b.HasTapArrow);
        // Well past the life of a timed arrow, which is gone after 5.5 s in the producer test, so
        // this one is not on a timer.
        host.StepSeconds(8);
        Assert.True(a.HasTapArrow);
        b.TryAddTapArrowUntilTap(false, false, 0);            // without the once-per-kind rule it comes
        Assert.True(b.HasTapArrow);
    }

    [Fact]
    public void The_tutorial_chest_loses_its_arrow_in_the_call_that_made_it_and_a_callback_runs_once()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var chest = Place(GuideManager.Step15ChestBlueprintName, 0, 0);
        GuideManager.Instance.currentStep = GuideStep.Step15;
        int calls = 0;
        chest.OnDestoryTapCallBack(() => calls++);
        // At this guide step the chest's arrow is added and removed inside the one call. The
        // removal is what runs the callback, so it must be registered before this line.
        chest.ForceAddTapArrow(0, false, false, null);
        Assert.False(chest.HasTapArrow);
        Assert.Equal(1, calls);
        // A further removal finds no arrow and the callback already used up, so the count stays at
        // 1.
        chest.TryRemoveTapArrow();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_build_arrow_closes_after_two_seconds_and_a_fog_label_keeps_its_own_marker()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var o = Place("Bloomwell", 0, 0);
        o.TryRemoveTapArrow();
        o.TryAddDoubleTapArrow();
        Assert.True(o.HasTapArrow);
        // A timed arrow would be gone after this long.
        host.StepSeconds(6);
        Assert.True(o.HasTapArrow);                           // the double-tap arrow stays

        // A bare node with no drawn object on it, so this goes through the static entry point,
        // which takes any scene node.
        var label = new SceneNode("FogLabel");
        TapArrows.ForceAddTapArrow(label, 1, false, false, null);
        TapArrows.ForceAddTapArrow(label, 1, false, false, null);
        // The second request adds no second arrow node under the label, although the request list
        // below records both calls.
        Assert.Single(label.Children, c => c.Name == TapArrows.ArrowNodeName);
        Assert.Equal(2, TapArrows.Requests.Count);
    }
}

public sealed class LockAndDotTests : ObjectMarkTest
{
    [Fact]
    public void A_gem_priced_chest_is_locked_at_home_and_paying_takes_the_lock_off_so_the_next_tap_opens_it()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // The cap is raised before the balance is set, so that 100 gems fit under it.
        Currencies.ForceSetCurrencyCap(CurrencyID.Premium, 10000);
        Currencies.Premium = 100;
        var chest = Place("PetChest_1", 0, 0);
        Assert.True(chest.HasLock);
        Assert.True(chest.OnTapRequiresPayment);
        // The player's analytics switch as a first start has it (on), whatever an earlier test left.
        InnerMetrics.Init(null);
        var clients = RecordingAnalyticsClients.Install();

        Assert.True(chest.TapPaymentConfirmed());
        Assert.Contains(clients.Sent, e => e.Name == "Spend_Gems");   // the gem spend reaches the engine's custom events
        Assert.False(chest.HasLock);
        Assert.False(chest.OnTapRequiresPayment);
        // The chest costs 25 gems: 100 - 25 = 75. Confirming the payment both charges the player
        // and removes the lock.
        Assert.Equal(75, Currencies.Premium);
        Assert.Contains("Unlock:PetChest_1", DrawnObject.LockLog.Calls);
        // the unlock's burst is found on a camp board that has no keyhole to register it
        Assert.DoesNotContain(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains(CloudDungeon.ChestUnlockParticle, StringComparison.Ordinal));
        // The check comes a frame later. With the lock gone and no event dot on the chest, nothing
        // is left to sort, and the sorting component goes too.
        host.Step();
        Assert.Null(chest.Node.GetComponent<UpdateAttachmentSortOrder>());
    }

    [Fact]
    public void A_payment_the_player_cannot_afford_is_reported_and_changes_nothing()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // Below the chest's price of 25, so the confirmation must return false, leave lock and
        // balance alone, and report the case instead of throwing.
        Currencies.Premium = 3;
        var chest = Place("PetChest_1", 0, 0);
        Assert.False(chest.TapPaymentConfirmed());
        Assert.True(chest.HasLock);
        Assert.Equal(3, Currencies.Premium);
        Assert.Contains(Reported(), m => m.StartsWith("Somehow confirmed a tap unlock payment", StringComparison.Ordinal));
    }

    [Fact]
    public void Away_from_home_a_gem_priced_chest_has_no_lock_and_asks_for_nothing()
    {
        using var host = StartWithRepoContent();
        // Being away from home is the difference that matters here: the same chest is locked in
        // the home camp.
        BuildCamp(home: false);
        var chest = Place("PetChest_1", 0, 0);
        Assert.False(chest.HasLock);
        Assert.False(chest.OnTapRequiresPayment);
    }

    [Fact]
    public void The_lock_stays_drawn_in_front_of_the_event_dot()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        RushEvent();
        var chest = Place("PetChest_1", 0, 0);
        // The event's action map names only Bloomwell, so the chest has to be made eligible by
        // hand to get a dot.
        chest.MakeEligibleForEvent("rush1");
        host.Step(2);
        var order = chest.Node.GetComponent<UpdateAttachmentSortOrder>()!;
        var lockR = chest.m_lock!.GetComponent<SpriteRenderer>()!;
        var dotR = chest.visualPoint!.GetComponent<SpriteRenderer>()!;
        // The list runs from back to front. The dot joins after the lock, which the chest has had
        // since it was placed, but must still go in before it; appending in order of arrival would
        // cover the lock.
        Assert.Equal(new[] { dotR, lockR }, order.attachmentsInFront);
        Assert.True(lockR.SortingOrder > dotR.SortingOrder);
        Assert.True(dotR.SortingOrder > ((SpriteRenderer)chest.Renderer!).SortingOrder);
    }

    [Fact]
    public void Repeated_disconnections_hide_the_dot_once_and_a_reconnection_shows_it_on_the_home_level_only()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        RushEvent();
        var o = Place("Bloomwell", 0, 0);
        // The object was placed before this signal, so it becomes eligible by listening, not at
        // creation.
        VxEventManager.RaiseForTests(started: true);
        Assert.True(o.EligibleForEvent("rush1"));
        Assert.True(o.visualPoint!.Shown);

        VxEventManager.RaiseConnectionStateChanged(ConnectionState.Disconnected);
        VxEventManager.RaiseConnectionStateChanged(ConnectionState.Disconnected);
        // The second disconnection finds the dot already hidden and must not hide it again, so the
        // count stays at 1.
        Assert.Equal(1, o.visualPoint.HideCount);
        VxEventManager.RaiseConnectionStateChanged(ConnectionState.Connected);
        Assert.True(o.visualPoint.Shown);

        // The event is cleared before its end is announced, so listeners that look up the live
        // event find none.
        LiveEventStage.Clear();
        VxEventManager.RaiseForTests(started: false);
        Assert.False(o.EligibleForEvent("rush1"));
        Assert.False(o.visualPoint.Shown);
        // Destroying the object must also drop its subscriptions. The signal after it has no
        // assertion of its own; the test fails if a handler still runs on the dead object and
        // throws.
        o.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        VxEventManager.RaiseForTests(started: true);          // a gone object no longer listens
    }

    [Fact]
    public void Objects_taken_down_by_a_scene_switch_stop_listening_for_live_events()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        Place("Bloomwell", 0, 0);
        Place("Bloomwell", 1, 0);
        // Ten for two objects means at least five subscriptions each. Without this check the zero
        // at the end would also pass if nothing had ever listened.
        Assert.True(VxEventManager.ListenerCount >= 10, "two objects listen: " + VxEventManager.ListenerCount);
        // The old board goes down with the scene; a listener left behind would keep it all in memory.
        Scenes.Register("AfterTheCamp", _ => { });
        Scenes.LoadScene("AfterTheCamp");
        host.Step(2);
        Assert.Equal(0, VxEventManager.ListenerCount);
    }
}

public sealed class TapVisualizerTests : ObjectMarkTest
{
    private static TapsLeft_Visualizer VisualizerOf(DrawnObject o) => o.m_tapVisualizer!;

    [Fact]
    public void A_producer_shows_one_icon_per_tap_left_up_to_its_slots_and_a_refund_shows_one_more()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var o = Place("Bloomwell", 0, 0);
        var v = VisualizerOf(o);
        Assert.Equal(3, v.SlotCount);
        // Writing the field alone changes no icons; the visualizer follows only when
        // TapsLeftChanged is called.
        o.m_tapsLeft = 5;
        o.TapsLeftChanged();
        Assert.Equal(3, v.ShownCount);
        Assert.All(v.CurrentIcons, i => Assert.Equal(MatchStateID.Icon, i!.MatchState));
        Assert.DoesNotContain(v.CurrentIcons, i => i!.Node.GetComponentInChildren<BoxCollider2D>() is { Enabled: true });   // icons never take a tap

        // Taps left go 4, 3, 2, 1, 0 from the 5 set above, and the icons shown are the smaller of
        // that and the 3 slots: 3, 3, 2, 1, 0.
        int[] expected = { 3, 3, 2, 1, 0 };
        for (int tap = 0; tap < expected.Length; tap++)
        {
            o.m_tapsLeft--;
            o.TapsLeftChanged();
            Assert.Equal(expected[tap], v.ShownCount);
        }
        o.GetComponent<Component_OnTapBehavior>()?.RefundATap();
        // A kind without a tap component gets its tap back by hand, so exactly one tap is refunded
        // either way.
        if (o.GetComponent<Component_OnTapBehavior>() is null) { o.m_tapsLeft++; o.TapsLeftChanged(); }
        Assert.Equal(1, v.ShownCount);
        Assert.Equal(3, v.CurrentIcons.Count(i => i is not null));   // hidden icons are reused, not made again
    }

    [Fact]
    public void A_visualizer_that_is_not_a_direct_child_reports_once_and_is_gone()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var o = Place("Bloomwell", 0, 0);
        // The extra node makes the visualizer a grandchild of the object, which is the case it
        // must refuse.
        var holder = new SceneNode("Holder", o.Node);
        var stray = new SceneNode("Stray", holder);
        new SceneNode("Locator", stray);
        var v = stray.AddComponent<TapsLeft_Visualizer>();
        host.Step(2);
        // Called after the frames in which the visualizer could already have reported, so a second
        // report would make the Single check below fail.
        v.TapAmountChanged();
        Assert.Single(Reported(), m => m.StartsWith("TapsLeft_Visualizer was not a direct child", StringComparison.Ordinal));
        Assert.Null(stray.GetComponent<TapsLeft_Visualizer>());
        o.m_tapsLeft = 1;
        o.TapsLeftChanged();                                  // the object works without it
    }

    [Fact]
    public void A_spawner_shows_the_first_sprites_by_its_charges_left()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var o = Place("Bloomwell", 0, 0);
        var def = Def("Bloomwell");
        // The interval of 100 s keeps the spawner from pulsing during the few frames below, so the
        // charges stay as set. The definition must be in place before Init.
        def.SpawnDefinition = new SpawnBehaviorDefinition { SpawnCycleCharges = 4, SpawnPulseSecondsRange = new RangeF(100, 100) };
        o.Node.AddComponent<Component_Spawner>().Init(o);
        var node = new SceneNode("SpawnVisualizer", o.Node);
        for (int i = 0; i < 4; i++) new SceneNode("Pip" + i, node).AddComponent<SpriteRenderer>();
        // Added after its four pips, so they already exist when it starts. With 2 charges left,
        // the first two stay active and the last two are switched off.
        node.AddComponent<SpawnVisualizer>();
        o.m_spawnChargesLeft = 2;
        host.Step(3);
        var shown = node.Children.Select(c => c.ActiveSelf).ToArray();
        Assert.Equal(new[] { true, true, false, false }, shown);
    }
}

public sealed class SpecialComponentTests : ObjectMarkTest
{
    /// <summary>
    /// Gives the object a spawner that pulses once a second. The behaviour goes on the definition,
    /// which objects of a kind share, while the charges are the object's own. Both are set before
    /// Init; -1 charges means unlimited.
    /// </summary>
    private Component_Spawner MakeSpawner(DrawnObject o, int charges, int perPulse)
    {
        o.Definition!.SpawnDefinition = new SpawnBehaviorDefinition
        {
            SpawnCycleCharges = charges,
            SpawnPulseSecondsRange = new RangeF(1, 1),
            SpawnCountPerPulse = new RangeI(perPulse, perPulse),
        };
        o.m_spawnChargesLeft = charges;
        var s = o.Node.AddComponent<Component_Spawner>();
        s.Init(o);
        return s;
    }

    [Theory]
    [InlineData(3, 3)]     // three full pulses, then silent
    [InlineData(-1, 6)]    // unlimited: every pulse
    public void A_spawner_pulses_until_its_charges_are_spent(int charges, int expectedDrops)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var o = Place("Bloomwell", 0, 0);
        var s = MakeSpawner(o, charges, 1);
        int drops = 0;
        Component_Spawner.SpawnOverride = _ => { drops++; return true; };
        // With a pulse each second, 6.5 s holds six pulses. Three charges allow only the first
        // three, after which the spawner disables itself; unlimited charges give all six.
        host.StepSeconds(6.5);
        Assert.Equal(expectedDrops, drops);
        if (charges > 0) Assert.False(s.Enabled);
    }

    [Fact]
    public void A_pulse_whose_second_drop_finds_no_room_keeps_its_charge()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var o = Place("Bloomwell", 0, 0);
        var s = MakeSpawner(o, 3, 2);
        int calls = 0;
        // The first drop succeeds and the second is refused. A charge is spent only when the whole
        // pulse of two lands, so all 3 remain.
        Component_Spawner.SpawnOverride = _ => ++calls == 1;
        host.Step();
        s.TrySpawn();
        Assert.Equal(2, calls);
        Assert.Equal(3, o.m_spawnChargesLeft);
    }

    [Fact]
    public void A_real_pulse_drops_an_object_near_the_spawner()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var o = Place("Bloomwell", 1, 1);
        var s = MakeSpawner(o, 2, 1);
        // Borrows the loot table the kind uses for taps, so the pulse has something real to drop.
        o.Definition!.SpawnDefinition!._spawnNearby_LootTableRef = new LootTableRef(Def("Bloomwell").TapBehavior!.CreateOnTap!.m_name);
        // Taken after the spawner is placed, so only what the pulse drops counts as new.
        var before = Snapshot();
        host.Step();
        s.TrySpawn();
        // Time for the drop to arrive. One new object and one charge left also show that the timer
        // added no pulse of its own within this second.
        host.StepSeconds(1);
        var made = Assert.Single(New(before));
        Assert.True(Vector2.Distance(made.Position2D, o.Position2D) < 3f);
        Assert.Equal(1, o.m_spawnChargesLeft);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spawned_object_sounds_with_its_spawners_own_sound_when_the_table_names_one(bool ownSound)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        Tests.Shell.Audio.TestClips.Register();
        var audio = GameAudio.Install([
            new SoundClip(nameof(SoundClipId.SFX_ObjectGrowsOrMiscAppears), "Test/grow_0.5"),
            new SoundClip(nameof(SoundClipId.SFX_SuperTap), "Test/own_0.5")], [], []);
        try
        {
            var o = Place("Bloomwell", 1, 1);
            var s = MakeSpawner(o, 2, 1);
            o.Definition!.SpawnDefinition!._spawnNearby_LootTableRef = new LootTableRef(Def("Bloomwell").TapBehavior!.CreateOnTap!.m_name);
            if (ownSound) o.Definition.SpawnDefinition._sfxSpawnItemRef = new AudioClipRef(nameof(SoundClipId.SFX_SuperTap));
            host.Step();
            s.TrySpawn();
            // Read straight after the pulse with no frame between, while the sound is still
            // playing.
            var sounding = audio.Voices.Where(v => v.m_source!.IsPlaying).Select(v => v.Clip!.Name).ToList();
            Assert.Equal(ownSound, sounding.Contains("own_0.5"));
            if (!ownSound) Assert.Contains("grow_0.5", sounding);
        }
        finally
        {
            // The installed audio is static and not covered by the fixture's reset, so it is put
            // back here even when an assertion fails.
            AudioManager.ResetForTests();
        }
    }

    [Theory]
    [InlineData(CategoryID.HealingStatues, -1.5f)]
    [InlineData(CategoryID.Coins, 0f)]
    public void A_healing_statue_hangs_its_emit_meter_lower(CategoryID category, float offset)
    {
        using var host = StartWithRepoContent();
        var def = new MatchObjectDefinition { BlueprintName = "Probe", Categories = [category] };
        // A bare node with a definition is enough, because the offset follows from the
        // definition's categories; no camp is needed.
        var o = new SceneNode("Probe").AddComponent<DrawnObject>();
        o.SetDefinition(def);
        Assert.Equal(offset, Component_Spawner.GetProgressBarYOffset(o));
    }

    [Theory]
    [InlineData(false, 10.8)]   // waits 10 s, pulses, heals 0.75 s later
    [InlineData(true, 0.9)]     // a tap skips the wait
    public void A_healer_on_dead_land_starts_when_a_neighbour_revives(bool tap, double secondsToHeal)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var healer = Place("Bloomwell", 1, 1);
        var h = healer.Node.AddComponent<Component_NeighborHealer>();
        At(1, 1).MakeDead(1);
        At(2, 1).MakeDead(1);
        // Longer than the healer's 10 s wait, so this shows the wait does not run down while its
        // land is dead.
        host.StepSeconds(12);
        Assert.Equal(NeighborHealStateID.NotStarted, h.m_state);     // nothing happens on dead land

        h.NeighborWasHealed();                                        // its own cell starts healing at once
        if (tap) h.Tapped();
        // Checks 0.3 s before and 0.3 s after the expected moment. Without a tap that is 10.5 s
        // and 11.1 s, around 10 + 0.75; with a tap it is 0.6 s and 1.2 s, around 0.75.
        host.StepSeconds(secondsToHeal - 0.3);
        Assert.NotEqual(NeighborHealStateID.Done, h.m_state);
        host.StepSeconds(0.6);
        Assert.Equal(NeighborHealStateID.Done, h.m_state);
        // The healer is done before the cells have finished reviving, so the land is waited for
        // separately.
        host.StepUntil(() => !At(1, 1).Dead && !At(2, 1).Dead, what: "the healer's cell and its neighbour live");
        Assert.True(healer.IsDyingOrDeadState);
    }

    [Fact]
    public void An_energy_booster_goes_after_five_minutes_of_the_server_clock_even_on_the_board()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        PackageConfigureManger.CurrentEBPack = new PackageInfo { Type = PackageType.EnergeBooster, GemSaveID = "eb_default", MultiRewardsList = { new MultiRewards("Dreamflower_3", 1) } };
        var o = Place("Pebble_1", 1, 1);
        o.Node.AddComponent<Component_EnergeBooster_Fly>().isStopMove = true;
        // Keyed by the same save id as the current pack; the expiring booster has to remove this
        // entry itself, which the last assertion checks.
        PackageConfigureManger.CurrentEBFlyDics["eb_default"] = o;
        // 299 s is just under the 300 s limit and the 2 s further on make 301. Advancing the clock
        // does nothing alone; the frames after it let the booster read the new time.
        host.Clock.Advance(TimeSpan.FromSeconds(299));
        host.Step(2);
        Assert.False(o.IsDyingOrDeadState);
        host.Clock.Advance(TimeSpan.FromSeconds(2));
        host.Step(2);
        Assert.Equal(MatchStateID.Death, o.MatchState);
        Assert.Empty(PackageConfigureManger.CurrentEBFlyDics);
    }

    [Fact]
    public void A_container_without_an_owner_one_level_up_reports_it()
    {
        using var host = StartWithRepoContent();
        var loose = new SceneNode("Loose");
        // The node has no parent to hold a drawn object, and the report is expected from adding
        // the component, with no frame stepped.
        loose.AddComponent<Component_ObjectContainer>();
        Assert.Contains(Reported(), m => m.StartsWith("Component_ObjectContainer is trying to find its DrawnObject", StringComparison.Ordinal));
    }
}
