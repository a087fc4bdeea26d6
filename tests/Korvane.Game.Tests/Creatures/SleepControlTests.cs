/*
 * Drives the sleep control of a home through `OnWake` and `OnForceSleeping`, and checks the
 * creatures' states, the tips, the sounds and the analytics they cause. The static `Enabled`
 * switch must be on before a home is made, since the control comes with the home. `Listen`
 * connects the recorders for sounds and events, and `Dispose` takes them off the static services
 * again. Further tests cover which home gets the focus, the popup's text and the shortcut to the
 * sleep room.
 */
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Korvane.Tests.Persistency.KeyValue;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The manual sleep control over the focused home, the wake-up popup's text, and the sleep-room shortcut.</summary>
public sealed class SleepControlTests : HomeTest
{
    /// <summary>
    /// Null stands both for a home that never got a control and for one whose control node is
    /// already destroyed.
    /// </summary>
    private static Component_RavoviduSleepControl? ControlOf(Component_MonsterHome home) =>
        home.m_sleepControl is { IsDestroyed: false } n ? n.GetComponent<Component_RavoviduSleepControl>() : null;

    /// <summary>
    /// Stays empty until `Listen` has registered it as the analytics service.
    /// </summary>
    private readonly RecordingAnalytics analytics = new();
    private readonly List<SoundClipId> sounds = new();

    /// <summary>Records the analytics events sent and the sounds asked for.</summary>
    private void Listen()
    {
        ServiceLocator.Instance.LoadServices(new[] { new KeyValuePair<Type, IService>(typeof(IAnalyticsService), analytics) });
        AudioManager.ClipRequested += sounds.Add;
    }

    /// <summary>
    /// Filtered anew at each read, so it also shows events sent after an earlier read. Waking and
    /// sending to sleep share this event name; the "type" entry tells them apart.
    /// </summary>
    private IEnumerable<Dictionary<string, string>> WakeEvents => analytics.Events.Where(e => e.Name == "wake_tortoises").Select(e => e.Data);

    public override void Dispose()
    {
        // Removing a handler that was never added does nothing, so tests that skip `Listen` can be
        // disposed the same way.
        AudioManager.ClipRequested -= sounds.Add;
        ServiceLocator.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void Without_the_setting_no_home_has_a_control()
    {
        StartHomes();
        var home = Home(0);
        Host.Step(2);
        Assert.Null(ControlOf(home));
        // A home made once the setting is on has one.
        Component_RavoviduSleepControl.Enabled = () => true;
        // Made after the switch was turned on; the first home was made before it and stays without
        // a control.
        var other = Home(3);
        Host.Step(2);
        Assert.NotNull(ControlOf(other));
    }

    [Fact]
    public void Wake_empties_the_home_relaxers_included_and_sleep_sends_everyone_else_in()
    {
        StartHomes();
        Component_RavoviduSleepControl.Enabled = () => true;
        Listen();
        var home = Home(0);
        var control = ControlOf(home)!;
        var relaxer = Creature(1, 1);
        // State and target are set by hand before `EnterHome`, so the creature is a relaxer
        // without having to walk there.
        relaxer.MonsterState = MonsterStateID.Relax;
        relaxer.m_actionTarget = home.m_drawnObject;
        TapFeedback.Recent.Clear();
        home.EnterHome(relaxer, HomeEnterReasonID.Relax, false, false);
        Assert.Equal(["tip:Tip_RavovidusChill"], TapFeedback.Recent);
        Host.Step();
        Assert.True(control.ButtonWake!.IsEnabled);

        control.OnWake();
        Assert.Equal("tip:Tip_WakeTest_WakeButton", TapFeedback.Recent[^1]);
        // The relaxer must leave the home's list and also be back among the active creatures;
        // either one alone would leave it half inside.
        Assert.Empty(home.Relaxers);
        Assert.False(relaxer.InHomeSleep);
        Assert.True(Has(Monster.ActiveMonsters, relaxer));
        Assert.Equal([SoundClipId.SFX_MonsterExitHome, SoundClipId.SFX_ForceRavovidusWakeUp], sounds);   // the door, once a frame, and the wake
        // The creature woken was a relaxer and not a sleeper, so both the count and the duration
        // are 0.
        Assert.Equal(new Dictionary<string, string> { ["type"] = "wake", ["total_tortoises"] = "0", ["duration"] = "0" }, WakeEvents.Single());
        Host.Step();
        Assert.False(control.ButtonWake.IsEnabled);

        var walker = Creature(2, 2);
        // Spent, so the home keeps them (one with actions left gives its place up at its turn).
        foreach (var m in new[] { relaxer, walker }) m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = 0;
        // The order takes effect at once on state and `Sleepers`, while `InHomeSleep` only follows
        // once the creatures have walked in, hence the long wait below.
        control.OnForceSleeping();
        Assert.Equal("tip:Tip_WakeTest_SendToSleepButton", TapFeedback.Recent[^1]);
        Assert.Equal(SoundClipId.SFX_ForceRavovidusGoToSleep, sounds[^1]);
        // The second event, after the wake at index 0. Dictionaries are compared whole, so this
        // also shows that a sleep event carries no "duration".
        Assert.Equal(new Dictionary<string, string> { ["type"] = "sleep", ["total_tortoises"] = "2" },
            WakeEvents.ElementAt(1));
        Assert.All(new[] { relaxer, walker }, m => Assert.Equal(MonsterStateID.Sleep, m.MonsterState));
        Assert.Equal(2, home.Sleepers.Count);
        Host.StepUntil(() => relaxer.InHomeSleep && walker.InHomeSleep, what: "going in", maxFrames: 1500);
        Host.Step();
        Assert.False(control.ButtonForceSleeping!.IsEnabled);   // everyone asleep
    }

    [Fact]
    public void Waking_sleepers_reports_how_many_and_how_long_they_slept()
    {
        StartHomes();
        Component_RavoviduSleepControl.Enabled = () => true;
        Listen();
        // The sleep must outlast the 600 advanced below, or the creatures would not both be there
        // to be woken.
        var home = Home(0, minutes: 60);
        var control = ControlOf(home)!;
        var first = Sleeper(home);
        var second = Sleeper(home);
        Host.Step();   // the first one's sleep starts
        Advance(600);
        Host.Step();
        control.OnWake();
        Assert.Empty(home.Sleepers);
        Assert.All(new[] { first, second }, m => Assert.NotEqual(MonsterStateID.Sleep, m.MonsterState));
        var sent = WakeEvents.Single();
        Assert.Equal(("wake", "2"), (sent["type"], sent["total_tortoises"]));
        // Parsed with the invariant culture, so a machine with a decimal comma reads the same
        // number. The margin of 1 allows for the frames stepped around the 600.
        Assert.InRange(float.Parse(sent["duration"], System.Globalization.CultureInfo.InvariantCulture), 599, 601);
    }

    [Fact]
    public void The_home_with_most_sleepers_is_focused_a_higher_tier_first_and_a_gone_home_takes_its_control_along()
    {
        StartHomes();
        Component_RavoviduSleepControl.Enabled = () => true;
        var small = Home(0, kind: "MonsterHouse_1");
        var big = Home(3, kind: "MonsterHouse_2");
        // Two sleepers in each home make a tie, so only the tier can decide, and `MonsterHouse_2`
        // wins although it was made later.
        Sleeper(small); Sleeper(small);
        Sleeper(big); Sleeper(big);
        // Cleared so that the focus found below comes from the frames stepped here and not from an
        // earlier choice.
        Component_MonsterHome.FocusedHome = null;
        Host.Step(2);
        Assert.Same(big, Component_MonsterHome.FocusedHome);
        Assert.True(big.m_sleepControl!.Find("Body")!.ActiveSelf);
        Assert.False(small.m_sleepControl!.Find("Body")!.ActiveSelf);

        // The node is fetched while the home still stands, to be able to ask it afterwards whether
        // it was destroyed.
        var control = small.m_sleepControl!;
        small.m_drawnObject!.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        Host.Step(2);
        Assert.True(control.IsDestroyed);
    }

    [Fact]
    public void The_wake_up_popup_names_the_creature_and_its_capacity()
    {
        StartHomes();
        var m = Creature(0, 1);
        m.FirstName = "Pip";
        Assert.Equal("Wake Pip? It comes out with " + m.MonsterDef!.WorkCapacity + " actions.", Component_WakeRavovidu.BodyFor(m));
    }

    [Fact]
    public void The_shortcut_opens_the_sleep_room_of_the_first_home_with_most_sleepers_and_does_nothing_without_sleepers()
    {
        StartHomes();
        var shortcut = new SceneNode("Shortcut").AddComponent<Component_Vitr_PremiumPhysicalButton>();
        // Clicked first without a home and then with an empty one; neither may open a room.
        shortcut.ClickButton();
        Assert.Empty(SleepRoom.Log.Calls);
        var none = Home(0);
        shortcut.ClickButton();
        Assert.Empty(SleepRoom.Log.Calls);

        var second = Home(2, kind: "MonsterHouse_2");
        var third = Home(3, kind: "MonsterHouse_3");
        // A tie again, but here the home made first wins over the higher `MonsterHouse_3`, unlike
        // the choice of the focused home.
        Sleeper(second); Sleeper(second);
        Sleeper(third); Sleeper(third);
        shortcut.ClickButton();
        Assert.Equal(new[] { "SleepRoom:MonsterHouse_2" }, SleepRoom.Log.Calls);
        Assert.Same(second, shortcut.monsterHome_most);
        // The button's list of homes is empty again after the click, while its choice stays
        // readable in `monsterHome_most`.
        Assert.Empty(shortcut.monsterHomes);
        _ = none;
    }
}
