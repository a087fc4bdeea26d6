/*
 * Covers the scroll lock and all-objects lock buttons, the LockStates they write to, and the
 * sorting order of InnerSprite. The buttons and their icons meet through LockStates: a press
 * changes the static state, and the icons follow that state whoever changed it. Tests call Start
 * first, then replace the button's static hooks with recorders or switchable answers, and build
 * the nodes with MakeButtons.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell;

public sealed class LockButtonAndSpriteOrderTests : ShellTest
{
    /// <summary>
    /// Builds one component that serves both buttons, with bare nodes for its icons, tip and label,
    /// so a test can read which of them are active.
    /// </summary>
    private Component_Vitr_Button_ScrollLock MakeButtons()
    {
        var root = new SceneNode("locks");
        SceneNode Child(string n) { var c = new SceneNode(n); c.SetParent(root); return c; }
        var b = root.AddComponent<Component_Vitr_Button_ScrollLock>();
        b.lock_World = Child("lockW"); b.unLock_World = Child("unlockW");
        b.lock_AllObj = Child("lockO"); b.unLock_AllObj = Child("unlockO");
        b._tipsObject = Child("tip"); b._otherObject = Child("other");
        b._openOrCloseKey = Child("label").AddComponent<TextRenderer>();
        // Hidden at the start, so finding the tip active later proves that a press showed it.
        b._tipsObject.SetActive(false);
        return b;
    }

    [Fact]
    public void The_scroll_lock_button_flips_the_lock_shows_its_icons_and_a_tip_for_two_seconds()
    {
        Start();
        var events = new List<string>();
        Component_Vitr_Button_ScrollLock.SendUiEvent = (s, e) => events.Add(s + "/" + e);
        // Both hooks write to the same list, so the assert below also fixes that the event is sent
        // before the sound is played.
        Component_Vitr_Button_ScrollLock.PlaySound = events.Add;
        var b = MakeButtons();
        b.Init_LevelLoaded();
        Host.Step();

        b.Event_ButtonPressed();
        Assert.True(LockStates.ScrollLockActive);
        Assert.True(b.lock_World!.ActiveSelf);
        Assert.False(b.unLock_World!.ActiveSelf);
        Assert.True(b._tipsObject!.ActiveSelf);
        Assert.False(b._otherObject!.ActiveSelf);
        // The label carries the term for unlocking once the lock is on: it tells what the next
        // press does.
        Assert.Equal("Dialogs/Tips_Button_Screen_Unlock", b._openOrCloseKey!.Text);
        Assert.Equal(new[] { "HUD/WorldLockContent", "SFX_OptionToggleOff" }, events);

        // 1.9 seconds and then 0.2 more put the two checks at 1.9 and 2.1, on either side of the
        // two seconds.
        Host.StepSeconds(1.9);
        Assert.True(b._tipsObject.ActiveSelf);
        Host.StepSeconds(0.2);
        Assert.False(b._tipsObject.ActiveSelf);

        LockStates.ScrollLockActive = false; // changed elsewhere: the icons still follow
        Assert.True(b.unLock_World.ActiveSelf);
    }

    [Fact]
    public void The_all_objects_button_waits_for_the_guide_and_an_away_level_lifts_the_lock()
    {
        Start();
        var events = new List<string>();
        Component_Vitr_Button_ScrollLock.SendUiEvent = (s, e) => events.Add(e);
        bool guideDone = false;
        // The lambda reads the local on each call, so the test can finish the guide later without
        // building the buttons again.
        Component_Vitr_Button_ScrollLock.IsForceStepComplete = () => guideDone;
        bool home = true;
        Component_Vitr_Button_ScrollLock.InHomeCamp = () => home;
        var b = MakeButtons();
        Host.Step();

        // A press before the guide step is done still sends its event but leaves the lock off.
        b.Event_AllObjButtonPressed();
        Assert.False(LockStates.AllObjLocked);
        Assert.Equal(new[] { "AllObjLockContent" }, events);

        guideDone = true;
        b.Event_AllObjButtonPressed();
        Assert.True(LockStates.AllObjLocked);
        Assert.True(b.lock_AllObj!.ActiveSelf);
        // The same call is made at home and away: at home it keeps the lock, and away it lifts it
        // and switches the icon.
        b.Init_LevelLoaded();
        Assert.True(LockStates.AllObjLocked);

        home = false;
        b.Init_LevelLoaded();
        Assert.False(LockStates.AllObjLocked);
        Assert.True(b.unLock_AllObj!.ActiveSelf);
    }

    [Fact]
    public void Every_write_of_a_lock_is_announced_also_one_that_keeps_its_value()
    {
        Start();
        LockStates.ResetForTests();
        var seen = new List<string>();
        LockStates.ScrollLockStateChange += v => seen.Add("scroll " + v);
        LockStates.AllObjLockStateChange += v => seen.Add("all " + v);
        LockStates.ScrollLockActive = false;
        LockStates.ScrollLockActive = true;
        LockStates.ScrollLockActive = true;
        LockStates.AllObjLocked = false;
        // The list below has no entry for this reset, so subscribers do not hear of it.
        LockStates.ResetForTests();
        Assert.Equal(new[] { "scroll False", "scroll True", "scroll True", "all False" }, seen);
    }

    [Fact]
    public void The_inner_sprite_stays_one_step_above_its_root()
    {
        Start();
        var root = new SceneNode("orb").AddComponent<SpriteRenderer>();
        var innerNode = new SceneNode("picture");
        innerNode.AddComponent<SpriteRenderer>();
        var inner = innerNode.AddComponent<InnerSprite>();
        inner.m_rootRender = root;
        root.SortingOrder = 5;
        // Sets the order at once from the root: 5 + 1 is 6.
        inner.SetRenderOrder();
        Assert.Equal(6, inner.m_render!.SortingOrder);

        root.SortingOrder = 40;
        Host.Step();
        Assert.Equal(6, inner.m_render.SortingOrder); // without the late check it waits for the next call
        // With the flag on, the order is taken from the root again during the frame, so 40 gives
        // 41 without another call.
        inner.startUpdata = true;
        Host.Step();
        Assert.Equal(41, inner.m_render.SortingOrder);
    }
}
