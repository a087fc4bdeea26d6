/*
 * Drives the deferred-action queue of a live camp HUD on a headless host, stepping frames by hand
 * and recording in a list which actions ran. Tests start from a helper that boots the camp and
 * empties the queue, then add delegates with OnSaveAndLoadAction. An action reports that it is
 * done by setting TaskActionRunning to false; until then the entries behind it wait. The remaining
 * tests cover the counted panel highlight, whose steps build on the depth and count left by the
 * previous ones, and static helpers for number, icon and time conversion, which need no camp.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>
/// The HUD's queue of deferred actions over the running camp (one at a time, held back by popups, tips, the guide and
/// challenge levels, freed when one is stuck), the counted panel highlight, and the small utilities.
/// </summary>
public sealed class HudDeferredActionTests : CampSessionTest
{
    /// <summary>
    /// The tip, mask and guide flags are reached through static members, so a value left set by one
    /// test would hold the queue in the next. They are reset even when an assertion failed halfway,
    /// before the base class tears down the session.
    /// </summary>
    public override void Dispose()
    {
        TomeTipWindow.ResetForTests();
        GuideMask.HasMaskNow = false;
        GuideMask.MaskUILock = false;
        GuideManager.Instance.isGuideStart = false;
        base.Dispose();
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. One frame runs before the clearing,
    /// so whatever the camp queued while starting or in that frame is dropped and tests count only
    /// their own actions. The action and argument lists are parallel and have to be emptied
    /// together.
    /// </summary>
    private HeadlessHost Camp(out InLevel_UIEventHandler hud)
    {
        var host = StartCamp(out _);
        hud = InLevel_UIEventHandler.Current ?? throw new InvalidOperationException("the camp has no HUD");
        host.Step();
        hud.ActionList.Clear();
        hud.ActionArgsList.Clear();
        hud.TaskActionRunning = false;
        return host;
    }

    [Fact]
    public void An_action_left_running_with_nothing_on_screen_frees_the_queue_on_the_32nd_such_frame()
    {
        using var host = Camp(out var hud);
        var ran = new List<string>();
        // The first never says it is done and opens nothing.
        hud.OnSaveAndLoadAction(_ => ran.Add("stuck"));
        // The trailing argument is stored with the action and comes back to it as a[0], which is
        // how "next" reaches the list.
        hud.OnSaveAndLoadAction(a => { ran.Add((string)a[0]); hud.TaskActionRunning = false; }, "next");

        host.Step();
        Assert.Equal(["stuck"], ran);
        // The queue itself raised this flag when it took the action; the delegates here only ever
        // lower it.
        Assert.True(hud.TaskActionRunning);
        Assert.Equal(1, hud.ActionCount);
        // The frame that took the first counts as the first stuck frame: 31 frames later the queue is still held.
        host.Step(30);
        Assert.Equal(["stuck"], ran);
        // Frame count: 1 that took the action, plus 30, plus this one, makes 32. The same frame
        // that frees the queue also runs the next action.
        host.Step();
        Assert.Equal(["stuck", "next"], ran);
        Assert.Equal(0, hud.ActionCount);
        Assert.False(hud.TaskActionRunning);
    }

    [Fact]
    public void A_popup_a_tome_tip_the_guide_and_a_challenge_level_each_hold_the_queue_and_the_count_does_not_run_meanwhile()
    {
        using var host = Camp(out var hud);
        var ran = new List<string>();
        hud.OnSaveAndLoadAction(_ =>
        {
            ran.Add("opens");
            PopupManager.Instance!.ShowPopup(SettingsScreen.Template, PopupAdditionMode.STACK);
            // The action declares itself done while its popup is still open, so from here only the
            // popup can be holding the second action.
            hud.TaskActionRunning = false;
        });
        hud.OnSaveAndLoadAction(_ => { ran.Add("after"); hud.TaskActionRunning = false; });
        PopupManager.Instance!.ShowPopup(SettingsScreen.Template, PopupAdditionMode.STACK);
        // Sixty frames is well past the 32-frame release, so an empty list shows that the wait is
        // not timed out while a popup is up.
        host.Step(60);
        Assert.Empty(ran);

        // The popup closes: the first runs and opens one of its own, which the second waits for too.
        PopupManager.Instance.HideAllPopups();
        host.StepUntil(() => ran.Count > 0, 120, "the first action");
        host.Step(60);
        Assert.Equal(["opens"], ran);
        PopupManager.Instance.HideAllPopups();
        host.StepUntil(() => ran.Count > 1, 120, "the second action");
        Assert.Equal(["opens", "after"], ran);

        foreach (var holder in new[] { "tome tip", "guide step", "guide mask", "challenge" })
        {
            // The foreach variable is fresh in each pass, so the delegate records the holder it
            // was queued under.
            hud.OnSaveAndLoadAction(_ => { ran.Add(holder); hud.TaskActionRunning = false; });
            Set(holder, true);
            host.Step(40);
            Assert.DoesNotContain(holder, ran);
            Set(holder, false);
            // No popup is open and no action is running by now, so lowering the one holder is
            // enough for the action to run within two frames.
            host.Step(2);
            Assert.Equal(holder, ran[^1]);
        }

        // Three holders are plain flags, but the challenge state is a delegate that the HUD asks,
        // so it is replaced rather than set.
        void Set(string holder, bool on)
        {
            switch (holder)
            {
                case "tome tip": TomeTipWindow.IsShowing = on; break;
                case "guide step": GuideManager.Instance.isGuideStart = on; break;
                case "guide mask": GuideMask.HasMaskNow = on; break;
                case "challenge": hud.InChallengeArea = on ? () => true : () => false; break;
            }
        }
    }

    [Fact]
    public void Actions_that_finish_at_once_run_in_one_frame_and_one_that_throws_is_dropped()
    {
        using var host = Camp(out var hud);
        var ran = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop shares one variable among its closures; without this copy, all three
            // actions would add 3.
            int n = i;
            hud.OnSaveAndLoadAction(_ => { ran.Add(n); hud.TaskActionRunning = false; });
        }
        hud.OnSaveAndLoadAction(_ => throw new InvalidOperationException("broken action"));
        hud.OnSaveAndLoadAction(_ => { ran.Add(9); hud.TaskActionRunning = false; });

        // Called directly rather than through a frame: a single call drains all five entries,
        // since each finishing action lets the next start. The throwing one never lowers the flag
        // itself, yet 9 still runs after it.
        Assert.True(hud.RunNextAction());
        Assert.Equal([0, 1, 2, 9], ran);
        Assert.Equal(0, hud.ActionCount);
        Assert.Empty(hud.ActionArgsList);
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("broken action", StringComparison.Ordinal));

        // One that queues itself again and finishes at once cannot hold the frame for ever.
        InLevel_UIEventHandler.DynamicAction again = null!;
        int runs = 0;
        // The variable is assigned null beforehand because the lambda refers to itself, and C#
        // requires it to be definitely assigned before capture.
        again = _ => { runs++; hud.OnSaveAndLoadAction(again); hud.TaskActionRunning = false; };
        hud.OnSaveAndLoadAction(again);
        hud.RunNextAction();
        Assert.Equal(InLevel_UIEventHandler.MostActionsAFrame, runs);
        // The last run queued the action once more, so one entry is left; it is removed before the
        // host is disposed.
        hud.ActionList.Clear();
        hud.ActionArgsList.Clear();
    }

    [Fact]
    public void The_highlight_lifts_on_the_first_show_puts_back_on_the_last_hide_and_counts_below_zero()
    {
        using var host = Camp(out var hud);
        var panelNode = new SceneNode("Panel", hud.Node);
        var panel = panelNode.AddComponent<UiPanel>();
        panel.Depth = 5;
        var plain = new SceneNode("Plain", panelNode);
        var child = new SceneNode("Child", plain);

        hud.ShowOrHideUIPanel(panelNode, true, InLevel_UIEventHandler.ObjectType._this, 50, true);
        // The depth 5 is remembered before the panel is lifted to 50, which is what lets the last
        // hide restore it.
        Assert.Equal((1, 50, 5, 5), (hud.num, panel.Depth, hud.panelResetDepth, hud.panelOriginalDepth));
        Assert.True(GuideMask.MaskUILock);
        // Another show only counts; the first hide only counts down.
        hud.ShowOrHideUIPanel(panelNode, true, InLevel_UIEventHandler.ObjectType._this, 70, false);
        hud.ShowOrHideUIPanel(panelNode, false, InLevel_UIEventHandler.ObjectType._this, 70, false);
        // The count went 1, 2, 1, and the 70 passed with the inner pair was ignored.
        Assert.Equal((1, 50), (hud.num, panel.Depth));
        hud.ShowOrHideUIPanel(panelNode, false, InLevel_UIEventHandler.ObjectType._this, 50, true);
        // A reset depth of -1 means that no depth is waiting to be restored.
        Assert.Equal((0, 5, -1), (hud.num, panel.Depth, hud.panelResetDepth));
        Assert.False(GuideMask.MaskUILock);
        Assert.True(panelNode.ActiveSelf);

        // A node without a panel (here the child's parent) gets one for the highlight, removed when put back.
        hud.ShowOrHideUIPanel(child, true, InLevel_UIEventHandler.ObjectType._parent, 40, false);
        Assert.Equal(40, plain.GetComponent<UiPanel>()?.Depth);
        hud.ShowOrHideUIPanel(child, false, InLevel_UIEventHandler.ObjectType._parent, 40, false);
        Assert.Null(plain.GetComponent<UiPanel>());
        Assert.Same(hud.Node.Root, InLevel_UIEventHandler.ObjTypes(child, InLevel_UIEventHandler.ObjectType._root));
        Assert.Null(InLevel_UIEventHandler.ObjTypes(null, InLevel_UIEventHandler.ObjectType._this));

        // A hide that was never shown leaves -1 (and, finding no panel to put back, is only reported); the next show lifts.
        hud.ShowOrHideUIPanel(plain, false, InLevel_UIEventHandler.ObjectType._this, 40, false);
        Assert.Equal(-1, hud.num);
        // From -1 this show brings the count to 1, not 0, so an unmatched hide does not swallow
        // the next highlight.
        hud.ShowOrHideUIPanel(panelNode, true, InLevel_UIEventHandler.ObjectType._this, 60, false);
        Assert.Equal((1, 60), (hud.num, panel.Depth));
        hud.ShowOrHideSetUIPanel(panel, true, 65);
        Assert.Equal(65, panel.Depth);
        hud.ShowOrHideSetUIPanel(panel, false, 3);
        // With false the call leaves the depth alone, so the 3 has no effect.
        Assert.Equal(65, panel.Depth);

        // A hide whose panel has gone is reported and does not throw; the count keeps what it reached.
        SceneNode.DestroyImmediate(panel);
        hud.ShowOrHideUIPanel(panelNode, false, InLevel_UIEventHandler.ObjectType._this, 60, false);
        Assert.Equal(0, hud.num);
        // The message says obj==null:False because the node still exists; only its panel component
        // was destroyed.
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("[InLevel] ShowOrHideUIPanel Error, target:Panel, obj==null:False", StringComparison.Ordinal));
    }

    /// <summary>
    /// int.MinValue is included because its magnitude, 2147483648, does not fit in an int, so
    /// simply negating it would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1 000")]
    [InlineData(1234567, "1 234 567")]
    [InlineData(-1234, "-1 234")]
    [InlineData(int.MinValue, "-2 147 483 648")]
    public void Numbers_are_grouped_by_spaces(int n, string text) => Assert.Equal(text, InLevel_UIEventHandler.SetNumericSpace(n));

    /// <summary>
    /// The count alone does not decide: a pair gives icon 4 for COIN,STONE but 3 for COIN,GEM. No
    /// items, or five, give an empty name.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("COIN", "Limited_Time_Icon_1")]
    [InlineData("COIN,STONE", "Limited_Time_Icon_4")]
    [InlineData("COIN,GEM", "Limited_Time_Icon_3")]
    [InlineData("GEM,COIN,STONE", "Limited_Time_Icon_5")]
    [InlineData("COIN,COIN,COIN,GEM", "Limited_Time_Icon_6")]
    [InlineData("COIN,COIN,COIN,COIN,COIN", "")]
    public void An_offer_gets_its_icon_by_how_many_items_it_holds(string items, string icon)
    {
        var offer = new KZCRMOffer();
        // Splitting "" would otherwise yield one empty entry, on which Enum.Parse throws; removing
        // it gives an offer with no items.
        foreach (var type in items.Split(',', StringSplitOptions.RemoveEmptyEntries))
            offer.OfferedItems.Add(new OfferItem("x", Enum.Parse<OfferItemType>(type), 1));
        Assert.Equal(icon, InLevel_UIEventHandler.OnGetIconType(offer));
        Assert.Equal("", InLevel_UIEventHandler.OnGetIconType(null));
    }

    /// <summary>
    /// For example, 1:01:01 is 3600 + 60 + 1 = 3661. Negative parts are not clamped, so minus one
    /// minute gives -60.
    /// </summary>
    [Fact]
    public void Hours_minutes_and_seconds_become_seconds() =>
        Assert.Equal([0L, 3661L, 86399L, -60L], new[] { (0, 0, 0), (1, 1, 1), (23, 59, 59), (0, -1, 0) }.Select(t => InLevel_UIEventHandler.GetTimeToSecond(t.Item1, t.Item2, t.Item3)).ToArray());
}
