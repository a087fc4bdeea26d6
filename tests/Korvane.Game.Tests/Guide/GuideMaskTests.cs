/*
 * Checks the guide mask from its hole geometry up to the locks and click rules built on it. The
 * geometry tests call GuideMaskHoles with plain rectangles, while the others set a mask or a UI
 * mask through GuideMask and watch LockStates, GuideManager and UiButton. All of that state is
 * static, so the constructor and Dispose reset it around each test. Popups and the finger are
 * replaced by delegates over local variables, and a test must call Tick before the mask reacts to
 * a change in them.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>The guide mask: hole rectangles, the touch test, its owned locks, the UI mask's raise and restore, the click gate.</summary>
public sealed class GuideMaskTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, and this initializer runs before the constructor
    /// body, so the host is up when the resets run.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public GuideMaskTests()
    {
        GuideMask.ResetForTests();
        GuideManager.ResetForTests();
        LockStates.ResetForTests();
        // Set after the reset, so a test starts with no popup unless it supplies its own answer.
        GuideMask.HasPopup = () => false;
    }

    public void Dispose()
    {
        GuideMask.ResetForTests();
        // InstallClickGate leaves a static hook on UiButton; left in place it would go on judging
        // clicks in later tests.
        UiButton.ClickGate = null;
        LockStates.ResetForTests();
        GuideManager.ResetForTests();
        host.Dispose();
    }

    /// <summary>
    /// Two units wide and one high, so its extents are (1, 0.5) and its centre is (2, 2.5). The
    /// numbers in the tests below follow from this.
    /// </summary>
    private static readonly Bounds Sprite = Bounds.FromMinMax(new Vector3(1, 2, 0), new Vector3(3, 3, 0));

    /// <summary>
    /// Boxes are left, bottom, right, top. The two labels are 0.05 apart in x but share the heights
    /// 0.58 to 0.6, so a hole grown over Label can run into Other.
    /// </summary>
    private static readonly Vector4 Label = new(0.1f, 0.5f, 0.4f, 0.6f), Other = new(0.45f, 0.58f, 0.7f, 0.65f);

    /// <summary>
    /// In the second row the hole first grows over Label to (0.1, 0.4, 0.5, 0.6). Its new top of
    /// 0.6 now reaches Other, which starts at 0.58, so it grows again to (0.1, 0.4, 0.7, 0.65). One
    /// pass over the labels with the starting rectangle would miss that second step, as the hole's
    /// first top of 0.55 lies below Other.
    /// </summary>
    public static TheoryData<string, Vector4, bool, Vector4, Vector4> Holes => new()
    {
        // a hole, whether the other fourteen are taken, then the hole and the next one after the labels are read
        { "cuts a label: the label gets a hole of its own", new(0.3f, 0.4f, 0.5f, 0.55f), false, new(0.3f, 0.4f, 0.5f, 0.55f), Label },
        { "cuts a label with no hole free: grows over it, then over the other it reaches", new(0.3f, 0.4f, 0.5f, 0.55f), true, new(0.1f, 0.4f, 0.7f, 0.65f), Far },
        { "holds a label whole: stays", new(0.05f, 0.45f, 0.42f, 0.62f), false, new(0.05f, 0.45f, 0.42f, 0.62f), Vector4.Zero },
        { "misses both: stays", new(0.8f, 0.1f, 0.9f, 0.2f), false, new(0.8f, 0.1f, 0.9f, 0.2f), Vector4.Zero },
    };

    /// <summary>
    /// Touches neither label, so it can fill slots without changing the result. It may stand below
    /// Holes because that property builds its data when read; a static initializer there would run
    /// first and see a zero vector.
    /// </summary>
    private static readonly Vector4 Far = new(0.9f, 0.9f, 0.95f, 0.95f);

    /// <summary>A hole that lights part of a label's box lights it whole: by a hole of its own, or, with none free, by growing.</summary>
    [Theory]
    [MemberData(nameof(Holes))]
    public void A_hole_lights_a_label_whole_or_not_at_all(string _, Vector4 hole, bool full, Vector4 expected, Vector4 next)
    {
        // Slot 0 is not used for a hole: holes run from 1 to MaxHoles, hence the extra element.
        var rects = new Vector4[GuideMaskHoles.MaxHoles + 1];
        rects[1] = hole;
        if (full) for (int i = 2; i <= GuideMaskHoles.MaxHoles; i++) rects[i] = Far;
        GuideMaskHoles.WholeTexts(rects, [Label, Other]);
        Assert.Equal(expected, rects[1]);
        Assert.Equal(next, rects[2]);
        // With slots free, at most one hole is added for these cases, so the slot after it must
        // still be empty.
        if (!full) Assert.Equal(Vector4.Zero, rects[3]);
    }

    /// <summary>
    /// The plain margins are 0.4 at the sides and 0.2 above and below: 1 - 0.4 = 0.6 and 2 - 0.2 =
    /// 1.8. With a resize of 1 the left edge is 1 - 1 - 0.5 = -0.5 and the bottom 2 - 0.5 - 0.3 =
    /// 1.2. The upward flag turns the sign of the margin at the right and the bottom, giving 3 + 1
    /// - 0.5 = 3.5 and 2 - 0.5 + 0.3 = 1.8.
    /// </summary>
    [Theory]
    //        resize, upward,  left,  bottom, right, top
    [InlineData(0f, false, 0.6f, 1.8f, 3.4f, 3.2f)]
    [InlineData(0f, true, 0.6f, 1.8f, 3.4f, 3.2f)]       // the upward flag only counts with a resize
    [InlineData(1f, false, -0.5f, 1.2f, 4.5f, 3.8f)]     // extents (1, 0.5) added, then 0.5 and 0.3 margins
    [InlineData(1f, true, -0.5f, 1.8f, 3.5f, 3.8f)]      // right edge 0.5 inside, bottom 0.3 above
    public void A_hole_opens_around_the_sprite_by_the_resize_rule(float resize, bool upward, float l, float b, float r, float t)
    {
        var w = GuideMaskHoles.WorldHole(Sprite, resize, upward);
        Assert.Equal(l, w.X, 4); Assert.Equal(b, w.Y, 4); Assert.Equal(r, w.Z, 4); Assert.Equal(t, w.W, 4);
    }

    [Fact]
    public void The_touch_rectangle_keeps_the_plain_margins_whatever_the_resize()
    {
        // The touch area matches the hole without a resize, 0.6 to 3.4 by 1.8 to 3.2. The first
        // two points lie 0.05 inside opposite corners, and the last one is 0.1 above the top.
        Assert.True(GuideMaskHoles.TouchInside(Sprite, new Vector2(0.65f, 1.85f)));
        Assert.True(GuideMaskHoles.TouchInside(Sprite, new Vector2(3.35f, 3.15f)));
        Assert.False(GuideMaskHoles.TouchInside(Sprite, new Vector2(-0.4f, 2.5f)));   // inside a resized hole, outside the touch area
        Assert.False(GuideMaskHoles.TouchInside(Sprite, new Vector2(2, 3.3f)));
    }

    [Fact]
    public void Holes_are_given_in_the_mask_images_space_and_only_fifteen_count()
    {
        // Seventeen unit squares in a row, two more than the mask has room for.
        var holes = Enumerable.Range(0, 17).Select(i => Bounds.FromMinMax(new Vector3(i, 0, 0), new Vector3(i + 1, 1, 0))).ToList();
        var rects = new Vector4[16];
        // World units to pixels: 100 px per unit from the origin; the mask covers 2000 × 1000 px from (0, 0).
        GuideMaskHoles.Fill(holes, 0, false, new RectF(0, 0, 2000, 1000), p => p * 100, rects);
        // The first square opens to (-0.4, -0.2, 1.4, 1.2) in world units, which is (-40, -20,
        // 140, 120) px, and dividing by 2000 and 1000 gives these fractions. Square i lands in
        // slot i + 1, so slot 15 holds the square that starts at x = 14.
        Assert.Equal(new Vector4(-0.02f, -0.02f, 0.07f, 0.12f), Round(rects[1]));
        Assert.Equal(new Vector4(0.68f, -0.02f, 0.77f, 0.12f), Round(rects[15]));

        // The same array is filled again with fewer holes. Slot 3 still held a hole from the first
        // call, so Fill has to clear what it does not use, or old holes would stay open.
        GuideMaskHoles.Fill(holes.Take(2).ToList(), 0, false, new RectF(0, 0, 2000, 1000), p => p * 100, rects);
        Assert.Equal(Vector4.Zero, rects[3]);
        // A mask without size gives an empty hole instead of a division by zero.
        Assert.Equal(Vector4.Zero, GuideMaskHoles.InMask(new RectF(0, 0, 1, 1), new RectF(0, 0, 0, 0)));
    }

    /// <summary>
    /// Vector4 equality is exact, so float noise from the divisions has to be rounded away before
    /// comparing.
    /// </summary>
    private static Vector4 Round(Vector4 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3), MathF.Round(v.W, 3));

    [Fact]
    public void Board_presses_count_only_inside_holes_and_never_under_the_ui_mask()
    {
        Assert.True(GuideMask.IsTouchValid(new Vector2(50, 50)));                      // no mask: anywhere
        // Holes are passed as functions that return bounds, not as fixed rectangles, which is what
        // lets the failing one further down be set without an error.
        GuideMask.SetMask([() => Sprite], 0, false);
        Assert.True(GuideMask.HasMaskNow);
        Assert.True(GuideMask.IsTouchValid(new Vector2(2, 2.5f)));
        Assert.False(GuideMask.IsTouchValid(new Vector2(5, 5)));

        GuideMask.ShowUIMask(new SceneNode("Target"));
        Assert.False(GuideMask.IsTouchValid(new Vector2(2, 2.5f)));                    // even inside a hole
        GuideMask.HideUIMask();
        // The board mask was kept underneath, so its hole takes presses again as soon as the UI
        // mask goes.
        Assert.True(GuideMask.IsTouchValid(new Vector2(2, 2.5f)));

        GuideMask.SetMask([() => throw new InvalidOperationException("gone")], 0, false);
        Assert.False(GuideMask.IsTouchValid(new Vector2(2, 2.5f)));                    // a failing test refuses
    }

    [Fact]
    public void A_mask_without_holes_sets_no_lock_and_closing_never_frees_another_screens_hold()
    {
        GuideMask.SetMask(Array.Empty<Func<Bounds?>>(), 0, false);
        Assert.False(GuideMask.HasMaskNow);
        Assert.False(GuideMask.MaskUILock);

        // The setter records a hold separate from the mask's own, while the getter is true as long
        // as either of them holds.
        GuideMask.MaskUILock = true;                                                   // a reward screen's animation
        GuideMask.SetMask([() => Sprite], 0, false);
        Assert.True(LockStates.AllObjLocked && LockStates.ScrollLockActive);
        GuideMask.CloseMask();
        Assert.True(GuideMask.MaskUILock);                                             // the screen's hold stays
        // The board locks belong to the mask and go with it, even though the UI lock is still held
        // by the screen.
        Assert.False(LockStates.AllObjLocked || LockStates.ScrollLockActive);
        GuideMask.MaskUILock = false;
        Assert.False(GuideMask.MaskUILock);

        GuideMask.SetMask([() => Sprite], 0, false);
        GuideMask.MaskUILock = true;
        GuideMask.MaskUILock = false;                                                  // the screen ends before the mask
        // The reverse order of the case above: clearing the screen's hold must not free the lock
        // the mask still needs.
        Assert.True(GuideMask.MaskUILock);
        GuideMask.SceneExitCleanup();                                                  // leaving the scene frees everything
        Assert.False(GuideMask.MaskUILock || GuideMask.HasMaskNow || LockStates.AllObjLocked);
    }

    [Fact]
    public void A_popup_hides_the_mask_and_the_finger_and_only_a_visible_finger_comes_back()
    {
        // The delegates read and write these locals, so changing one stands for a popup opening or
        // a finger being hidden.
        bool popup = false, finger = true;
        GuideMask.HasPopup = () => popup;
        GuideMask.FingerVisible = () => finger;
        GuideMask.SetFingerVisible = v => finger = v;
        GuideMask.SetMask([() => Sprite], 0, false);
        Assert.True(GuideMask.MaskImageShown);

        popup = true; GuideMask.Tick();
        Assert.False(GuideMask.MaskImageShown); Assert.False(finger);
        popup = false; GuideMask.Tick();
        Assert.True(GuideMask.MaskImageShown); Assert.True(finger);

        // The finger is already hidden when the popup comes. Tick must remember what it found at
        // that moment; showing the finger whenever a popup closes would bring up one nobody asked
        // for.
        finger = false;
        popup = true; GuideMask.Tick();
        popup = false; GuideMask.Tick();
        Assert.True(GuideMask.MaskImageShown); Assert.False(finger);
    }

    [Fact]
    public void The_ui_mask_raises_its_target_pauses_the_guide_and_gives_the_panel_back()
    {
        // A target may have a panel of its own, whose depth must be given back, or none, in which
        // case one is added and later removed. The two nodes cover both cases.
        var withPanel = new SceneNode("WithPanel");
        withPanel.AddComponent<UiPanel>().Depth = 4;
        GuideMask.ShowUIMask(withPanel);
        Assert.Equal(GuideMask.MaskUIDepth, withPanel.GetComponent<UiPanel>()!.Depth);
        Assert.True(GuideManager.Instance.IsGuidePause);

        var bare = new SceneNode("Bare");
        GuideMask.ShowUIMask(bare);                                                    // the first target is hidden first
        Assert.Equal(4, withPanel.GetComponent<UiPanel>()!.Depth);
        Assert.Equal(GuideMask.MaskUIDepth, bare.GetComponent<UiPanel>()!.Depth);

        GuideMask.HideUIMask();
        // The added panel is looked for one frame after the hide, which leaves room for a removal
        // that waits for the end of a frame.
        host.Step();
        Assert.Null(bare.GetComponent<UiPanel>());                                     // the added panel goes
        Assert.False(GuideManager.Instance.IsGuidePause);
        Assert.False(GuideMask.MaskUILock);
    }

    [Fact]
    public void Under_the_lock_only_raised_buttons_and_marked_ones_work()
    {
        GuideMask.InstallClickGate();
        // Four kinds of button: one below a raised node, one raised itself, one unrelated, and one
        // marked to ignore the mask.
        var raisedParent = new SceneNode("Raised");
        var child = new SceneNode("Child", raisedParent).AddComponent<UiButton>();
        var raisedButton = new SceneNode("RaisedButton").AddComponent<UiButton>();
        var other = new SceneNode("Other").AddComponent<UiButton>();
        var marked = new SceneNode("Marked").AddComponent<UiButton>();
        marked.IgnoreUIMask = true;
        Assert.True(GuideMask.AllowsClick(other));                                     // no lock: all work

        GuideMask.ShowUIMask(raisedParent);
        raisedButton.Node.AddComponent<UiPanel>().Depth = GuideMask.MaskUIDepth;
        Assert.True(GuideMask.AllowsClick(raisedButton));
        // Being under a raised parent is not enough here: the child has no panel of its own at the
        // mask's depth, unlike raisedButton.
        Assert.False(GuideMask.AllowsClick(child));
        Assert.False(GuideMask.AllowsClick(other));
        Assert.True(GuideMask.AllowsClick(marked));

        // AllowsClick only answers the question; counting calls through the click handler shows
        // that UiButton really obeys the gate.
        int clicks = 0;
        other.OnClick.Add(() => clicks++);
        ((IUiClickHandler)other).OnClick();
        Assert.Equal(0, clicks);
        GuideMask.HideUIMask();
        ((IUiClickHandler)other).OnClick();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_popup_over_the_board_mask_takes_its_own_presses_but_not_under_the_ui_mask()
    {
        GuideMask.InstallClickGate();
        // The gate needs both facts: that a popup is up, and that the button sits under a node
        // with a Popup component. The HUD button fails the second, and the close button fails the
        // first once this turns false.
        bool popupUp = true;
        GuideMask.HasPopup = () => popupUp;
        var popupNode = new SceneNode("Gifts");
        popupNode.AddComponent<Components.Popup>();
        var close = new SceneNode("CloseButton", popupNode).AddComponent<UiButton>();
        var hudButton = new SceneNode("HudButton").AddComponent<UiButton>();

        GuideMask.SetMask([() => Sprite], 0, false);
        Assert.True(GuideMask.AllowsClick(close));                                     // the popup can be closed
        Assert.False(GuideMask.AllowsClick(hudButton));                                // the HUD stays locked
        popupUp = false;
        Assert.False(GuideMask.AllowsClick(close));

        popupUp = true;
        GuideMask.ShowUIMask(new SceneNode("Target"));                                 // a UI mask holds everything but its target
        Assert.False(GuideMask.AllowsClick(close));
        GuideMask.HideUIMask();
        GuideMask.CloseMask();
    }

    [Fact]
    public void Escape_closes_a_mask_no_guide_step_holds()
    {
        GuideMask.SetMask([() => Sprite], 0, false);
        // While a guide step runs, escape is refused and the mask stays; otherwise the player
        // could leave the step half done.
        GuideManager.Instance.isGuideStart = true;
        Assert.False(GuideMask.TryEscape());
        Assert.True(GuideMask.HasMaskNow);
        GuideManager.Instance.isGuideStart = false;
        Assert.True(GuideMask.TryEscape());
        Assert.False(GuideMask.HasMaskNow || GuideMask.MaskUILock);
    }
}
