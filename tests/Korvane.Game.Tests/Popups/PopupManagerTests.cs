/*
 * Pins down how the popup manager orders its queue, which callbacks run when an entry leaves, and
 * when instances are cached or destroyed. Tests show popups through Manager, close them through
 * Head, then compare the fixture's log with an exact sequence, so an extra or misplaced init or
 * callback fails as surely as a missing one. The nested Listener and Hud record calls in the same
 * way for the manager's outward notifications. The backdrop is checked both as a state and as a
 * drawn item.
 */
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Popups;

public sealed class PopupManagerTests : PopupTest
{
    /// <summary>
    /// One queue runs through all three parts: b1 is the head left by the first, is covered and
    /// returns in the second, and is what the third replaces. Clearing the log between them keeps
    /// each expected list to its own part.
    /// </summary>
    [Fact]
    public void Worked_orders_of_the_three_modes_with_the_callback_order_of_hide()
    {
        // ENQUEUE: the second waits until the first is hidden with removal.
        Manager.ShowPopup(Def("A", "a1"), PopupAdditionMode.ENQUEUE);
        Manager.ShowPopup(Def("B", "b1"), PopupAdditionMode.ENQUEUE);
        // Only the head is initialised; b1 sits in the queue without having been touched.
        Assert.Equal(new[] { "init a1" }, log);
        Assert.Equal(new[] { "A", "B" }, Queue());
        Head.HideAsAccepted();
        // Disappear comes before accept, and both finish before the next entry is initialised.
        Assert.Equal(new[] { "init a1", "disappear a1", "accept a1", "init b1" }, log);

        // STACK: the covered popup loses only its disappear callback, then returns with its own definition.
        log.Clear();
        Manager.ShowPopup(Def("C", "c1"), PopupAdditionMode.STACK);
        Assert.Equal(new[] { "disappear b1", "init c1" }, log);
        Head.HideAsClosed();
        // Closing c1 runs init on b1 a second time, so a popup's Init must cope with being
        // repeated for the same definition.
        Assert.Equal(new[] { "disappear b1", "init c1", "disappear c1", "cancel c1", "init b1" }, log);

        // REPLACE: the head entry goes without a callback of its own kind and does not come back.
        log.Clear();
        Manager.ShowPopup(Def("A", "a2"), PopupAdditionMode.REPLACE);
        Assert.Equal(new[] { "disappear b1", "init a2" }, log);
        // b1 is gone from the queue as well as from the screen, so closing a2 leaves nothing to
        // return to.
        Assert.Equal(new[] { "A" }, Queue());
        Head.HideAsClosed();
        Assert.Empty(Queue());
        Assert.False(BackdropShown);
    }

    [Fact]
    public void Stacking_the_template_already_on_screen_reinitialises_the_one_instance()
    {
        Manager.ShowPopup(Def("A", "first"), PopupAdditionMode.STACK);
        var instance = Head;
        Manager.ShowPopup(Def("A", "second"), PopupAdditionMode.STACK);
        // A template has one cached instance, so two queue entries share it and only the
        // definition tells them apart. A reference kept to the popup therefore says nothing about
        // which entry is showing.
        Assert.Same(instance, Head);
        Head.HideAsClosed();
        // "init first" appears twice: once on opening, and once when closing the second entry
        // applies the first definition to the shared instance again.
        Assert.Equal(new[] { "init first", "disappear first", "init second", "disappear second", "cancel second", "init first" }, log);
        Assert.Same(instance, Head);
    }

    [Fact]
    public void Replace_on_an_empty_queue_acts_as_stack()
    {
        Manager.ShowPopup(Def("A", "a"), PopupAdditionMode.REPLACE);
        Assert.Equal(new[] { "init a" }, log);
        Assert.True(Head.IsVisible);
        // Def sets no backdrop option, so this also shows that a definition gets a backdrop by
        // default.
        Assert.True(BackdropShown);
    }

    [Fact]
    public void A_popup_opened_over_one_that_stays_shows_without_init_and_hands_back_without_it()
    {
        Manager.ShowPopup(Def("A", "under"), PopupAdditionMode.STACK);
        var under = Head;
        Manager.ShowPopup(Def("B", "over"), PopupAdditionMode.STACK, isShowLastPopup: true);
        // With isShowLastPopup the new popup goes through SecondaryPopupInit instead of Init, and
        // the one under it gets no disappear callback.
        Assert.Equal(new[] { "init under", "secondary over" }, log);
        // The visible flag and the node's activity part here: the popup underneath counts as not
        // visible while its node stays active.
        Assert.False(under.IsVisible);
        Assert.True(under.Node.ActiveSelf);
        // Closed without refresh (as the detail view closes through the back key): the one under is only marked visible.
        Head.Hide(true, true, true, false, false, false);
        // No second "init under" follows, unlike an ordinary stacked popup's return, so whatever
        // the lower popup held is not set up again.
        Assert.Equal(new[] { "init under", "secondary over", "disappear over", "cancel over" }, log);
        Assert.True(under.IsVisible);
        Assert.True(BackdropShown);
    }

    [Fact]
    public void Hiding_all_runs_only_disappear_callbacks_head_first()
    {
        Manager.ShowPopup(Def("A", "a"), PopupAdditionMode.ENQUEUE);
        Manager.ShowPopup(Def("B", "b"), PopupAdditionMode.ENQUEUE);
        // This entry has neither an instance nor logging callbacks, so only the count of zero
        // below shows that it left too.
        Manager.ShowPopup("NoPopup", PopupAdditionMode.ENQUEUE);
        log.Clear();
        Manager.HideAllPopups();
        // Removing a makes b the head for a moment, which initialises it before it is hidden in
        // turn. No cancel or accept callback runs for either.
        Assert.Equal(new[] { "disappear a", "init b", "disappear b" }, log);
        Assert.Equal(0, Manager.ActivitiesPopupCount);
        Assert.False(BackdropShown);
    }

    [Fact]
    public void Requests_are_dropped_while_popups_are_off_during_a_switch_of_place_and_for_unknown_templates()
    {
        Manager.IsNoPopUps = true;
        Manager.ShowPopup(Def("A", "a"), PopupAdditionMode.STACK);
        // Each switch is turned back before the next request, so every dropped popup has a single
        // cause.
        Manager.IsNoPopUps = false;
        Game.IsChangingScenes = true;
        Manager.ShowPopup(Def("B", "b"), PopupAdditionMode.STACK);
        Game.IsChangingScenes = false;
        // An empty cache shows that the request was refused before an instance was built, not
        // merely left undisplayed.
        Assert.Null(Manager.GetCachedPopup("A"));
        Assert.Null(Manager.GetCachedPopup("B"));
        Manager.ShowPopup(Def("Nowhere", "n"), PopupAdditionMode.STACK);
        Assert.Equal(0, Manager.ActivitiesPopupCount);
        // An unknown template is reported with its name in brackets and adds no entry, instead of
        // throwing.
        Assert.Contains(Reported(), m => m.Contains("[Nowhere]"));
        Assert.Empty(log);
    }

    [Fact]
    public void A_template_without_a_popup_is_queued_without_an_instance_and_the_current_one_leaves()
    {
        Manager.ShowPopup(Def("A", "a"), PopupAdditionMode.STACK);
        // Kept now because Head gives null once the entry without an instance is in front.
        var a = Head;
        Manager.ShowPopup("NoPopup", PopupAdditionMode.STACK);
        Assert.Null(Manager.GetPopup()!.Popup);
        Assert.False(a.IsVisible);
        Assert.Null(Manager.CurrentlyShowingPopup);
        // The entry still takes its place at the head, with A waiting behind it, even though
        // nothing is showing.
        Assert.Equal(new[] { "NoPopup", "A" }, Queue());
    }

    [Fact]
    public void Queue_queries_removal_and_the_store_wait()
    {
        Assert.False(Manager.AreAnyPopupsShowing);
        WaitingForStoreController.Instance.ShowWaitingForStore();
        // The queue is empty here: waiting for the store counts as a popup showing by itself.
        Assert.True(Manager.AreAnyPopupsShowing);
        WaitingForStoreController.Instance.HideWaitingForStore();
        Assert.False(Manager.AreAnyPopupsShowing);

        Manager.ShowPopup(Def("A", "a"), PopupAdditionMode.ENQUEUE);
        Manager.ShowPopup(Def("B", "b1"), PopupAdditionMode.ENQUEUE);
        Manager.ShowPopup(Def("C", "c"), PopupAdditionMode.ENQUEUE);
        Manager.ShowPopup(Def("B", "b2"), PopupAdditionMode.ENQUEUE);
        Assert.True(Manager.IsPopupQueued("C"));
        // Gives the template name at the tail of the queue, which both b1 and b2 share.
        Assert.Equal("B", Manager.GetLastPopupName());
        // Removes only the match nearest the head. From A, B (b1), C, B (b2) it takes b1, and the
        // header check below proves that b2 is the one left.
        Manager.RemoveFromQueue("B");
        Assert.Equal(new[] { "A", "C", "B" }, Queue());
        Assert.Equal("b2", Manager.GetLastPopup()!.PopupDefinition.HeaderTextOverride);
        // Removing a waiting entry neither initialises anything nor runs its callbacks.
        Assert.Equal(new[] { "init a" }, log);
    }

    [Fact]
    public void Hiding_the_head_of_an_empty_queue_reports_and_changes_nothing()
    {
        Manager.HidePopup();
        // The mistake is reported rather than thrown, and the count stays at zero instead of going
        // negative.
        Assert.Contains("Popup Manager: Can't hide popups when there are no visible popups!", Reported());
        Assert.Equal(0, Manager.ActivitiesPopupCount);
    }

    [Fact]
    public void Listeners_hear_appear_and_disappear_with_the_entries_left()
    {
        var heard = new Listener();
        Manager.Subsribe(heard);
        Manager.ShowPopup(Def("A", "a"), PopupAdditionMode.ENQUEUE);
        Manager.ShowPopup(Def("B", "b"), PopupAdditionMode.ENQUEUE);
        Head.HideAsClosed();
        Manager.Unsubscribe(heard);
        Head.HideAsClosed();
        // The number is what remains after the removal: with b still queued, closing a reports 1.
        // The disappear message precedes the next appear, queueing B alone announces nothing, and
        // closing B after unsubscribing is not heard.
        Assert.Equal(new[] { "appear A", "gone A 1", "appear B" }, heard.Heard);
    }

    [Fact]
    public void The_welfare_flag_clears_when_any_other_popup_leaves()
    {
        OperationalActivityPopupManager.IsWelFlakeActivitiySeen = true;
        // The manager recognises this popup by its template name, so a recording template is
        // registered under that very name.
        Templates.Register(PopupManager.WelfareRoomTemplate, b => b.Add<RecordingPopup>());
        Manager.ShowPopup(Def(PopupManager.WelfareRoomTemplate, "w"), PopupAdditionMode.STACK);
        Head.HideAsClosed();
        // Closing the welfare popup itself leaves the flag set; only the departure of A below
        // clears it.
        Assert.True(OperationalActivityPopupManager.IsWelFlakeActivitiySeen);
        Manager.ShowPopup(Def("A", "a"), PopupAdditionMode.STACK);
        Head.HideAsClosed();
        Assert.False(OperationalActivityPopupManager.IsWelFlakeActivitiySeen);
    }

    /// <summary>
    /// Each row is a mode followed by red, green, blue and alpha from 0 to 1. The tinted rows equal
    /// 39, 40 and 65 out of 255; the two black rows differ only in alpha, about 0.478 and 0.647.
    /// </summary>
    public static TheoryData<PopupDefinition.BackdropMode, float, float, float, float> Colours => new()
    {
        { PopupDefinition.BackdropMode.Transparent, 0.1529412f, 0.1568628f, 0.254902f, 0.4f },
        { PopupDefinition.BackdropMode.Normal, 0, 0, 0, 122f / 255f },
        { PopupDefinition.BackdropMode.Special, 0, 0, 0, 165f / 255f },
        { PopupDefinition.BackdropMode.Solid, 0.1529412f, 0.1568628f, 0.254902f, 1 },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void The_backdrop_takes_its_modes_colour_and_keeps_it_for_an_unknown_mode(PopupDefinition.BackdropMode mode, float r, float g, float b, float a)
    {
        Manager.SetScreenDrop(true, mode);
        // 9 matches none of the modes in the table. The call must leave the colour set just before
        // it and still keep the backdrop shown.
        Manager.SetScreenDrop(true, (PopupDefinition.BackdropMode)9);
        var c = layer.Backdrop.Color;
        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A), new ColourComparer());
        Assert.True(BackdropShown);
    }

    [Fact]
    public void The_backdrop_darkens_the_screen_behind_the_popup_and_tells_the_hud_mask()
    {
        var hud = new Hud();
        PopupHooks.Hud = hud;
        var d = Def("A", "a").SetShowBackDrop(true, PopupDefinition.BackdropMode.Special);
        Manager.ShowPopup(d, PopupAdditionMode.STACK);
        host.Step();
        // The backdrop is drawn as the "White" sprite. The tolerance of 0.01 is narrow enough to
        // tell this mode's alpha of about 0.647 from Normal's 0.478.
        Assert.Contains(host.Frame.Items, i => i.SpriteName == "White" && Math.Abs(i.Tint.A - 165f / 255f) < 0.01f);
        // True only while the popup closes, so the opening runs outside an event area.
        Game.InAnEventArea = true;
        Head.HideAsClosed();
        Game.InAnEventArea = false;
        // The list covers both opening and closing: the mask is told False twice, and the activity
        // call comes last.
        Assert.Equal(new[] { "mask False", "mask False", "activity" }, hud.Calls);
        host.Step();
        Assert.DoesNotContain(host.Frame.Items, i => i.SpriteName == "White");
    }

    [Fact]
    public void The_debug_listing()
    {
        // The fixture's Queue reads names out of this text by its "=> " marker, so changing the
        // format also affects the tests that compare queues.
        Assert.Equal("[PopupManager] ------------------------------------------------------------------\n[PopupManager] Checking active popups...\n[PopupManager] No active popups.\n",
            Manager.GetPopupListDebug());
        Manager.ShowPopup(Def("A", "a"), PopupAdditionMode.ENQUEUE);
        Manager.ShowPopup(Def("B", "b"), PopupAdditionMode.ENQUEUE);
        Assert.EndsWith("Checking active popups...\n[PopupManager] Popup #0 => A\n[PopupManager] Popup #1 => B\n", Manager.GetPopupListDebug());
    }

    [Fact]
    public void Cache_clean_up_at_a_switch_of_place()
    {
        // The two flags act at different times: DestroyOnSceneChange at the switch of place,
        // DestroyOnHide as soon as the popup is closed.
        Templates.Register("Gone", b => b.Add<RecordingPopup>(p => p.DestroyOnSceneChange = true));
        Templates.Register("Once", b => b.Add<RecordingPopup>(p => p.DestroyOnHide = true));
        Manager.ShowPopup(Def("Once", "o"), PopupAdditionMode.STACK);
        var once = Head;
        Head.HideAsClosed();
        // Destruction is checked only after a frame has run.
        host.Step();
        Assert.True(once.IsDestroyed);
        Assert.Null(Manager.GetCachedPopup("Once"));
        Manager.ShowPopup(Def("Gone", "g"), PopupAdditionMode.STACK);
        Manager.ShowPopup(Def("A", "a"), PopupAdditionMode.STACK);
        log.Clear();
        Game.PreSceneChange();
        // The switch empties the queue as hiding all does: a leaves, g becomes head and is
        // initialised, then g leaves as well.
        Assert.Equal(new[] { "disappear a", "init g", "disappear g" }, log);
        Assert.Null(Manager.GetCachedPopup("Gone"));
        // A carries neither flag, so its instance outlives the switch, while the one marked for it
        // is dropped.
        Assert.NotNull(Manager.GetCachedPopup("A"));
        Manager.ShowPopup(Def("A", "late"), PopupAdditionMode.STACK);
        // After PreSceneChange requests are still being refused, even for a template whose
        // instance is cached.
        Assert.Equal(0, Manager.ActivitiesPopupCount);
        // An explicit clean-up also drops the instance that the switch had kept.
        Manager.CleanUpCache();
        Assert.Null(Manager.GetCachedPopup("A"));
    }

    private sealed class Listener : IPopupManagerMessage
    {
        public readonly List<string> Heard = new();
        public void OnPopupAppear(Components.Popup popup) => Heard.Add("appear " + popup.Definition!.BlueprintName);
        /// <summary>
        /// The popup may be null by the interface, but this listener dereferences it, so it suits
        /// only entries that have an instance.
        /// </summary>
        public void onPopupDisappear(Components.Popup? popup, int left) => Heard.Add("gone " + popup!.Definition!.BlueprintName + " " + left);
    }

    private sealed class Hud : IPopupHud
    {
        public readonly List<string> Calls = new();
        public void SetInterfaceMaskState(bool state) => Calls.Add("mask " + state);
        public void ShowOperationalActivityMainUIPopup() => Calls.Add("activity");
    }

    /// <summary>
    /// Compares each channel within 0.0001, since colours that pass through float arithmetic need
    /// not match the table exactly.
    /// </summary>
    private sealed class ColourComparer : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Math.Abs(a.Item1 - b.Item1) < 1e-4 && Math.Abs(a.Item2 - b.Item2) < 1e-4 && Math.Abs(a.Item3 - b.Item3) < 1e-4 && Math.Abs(a.Item4 - b.Item4) < 1e-4;
        /// <summary>
        /// Tuples that count as equal must share a hash, and values within a tolerance would
        /// generally hash differently, so a constant is returned.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
