using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Ui;

/// <summary>
/// What stands over the board for a moment, read where the player sees it in the camp at its opening view: a floating
/// text ("Joined its group!") and a harvest's countdown stay on the screen, clear of the HUD's bars and columns and of
/// the fog labels, wherever their object stands; a fog area's tap arrow points at its label from above, never over it.
/// </summary>
public sealed class BoardSignsInViewTests : CampSessionTest
{
    private static RectF Flat(Bounds b) => RectF.FromMinMax(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));

    private static bool Inside(RectF inner, RectF outer, float slack = 0.02f) =>
        inner.XMin >= outer.XMin - slack && inner.XMax <= outer.XMax + slack && inner.YMin >= outer.YMin - slack && inner.YMax <= outer.YMax + slack;

    private HeadlessHost Camp(out CampSession session, int width = 1280, int height = 720)
    {
        var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, Width = width, Height = height });
        var loader = CampStartup.Begin((_, _) => { });
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        host.StepSeconds(2);
        session = loader.Session!;
        Assert.NotNull(InLevel_UIEventHandler.Current);
        return host;
    }

    /// <summary>Where on the view an object stands: under the level badge at the left edge, under the right column, under the top bar.</summary>
    private static Vector2 Spot(string where, RectF view) => where switch
    {
        "left edge" => new Vector2(view.XMin + 0.2f, view.YMax - 0.25f * view.Height),
        "right column" => new Vector2(view.XMax - 0.3f, view.Center.Y),
        "top bar" => new Vector2(view.Center.X, view.YMax - 0.3f),
        _ => view.Center,
    };

    public static TheoryData<string, string> TextPlaces()
    {
        var data = new TheoryData<string, string>();
        foreach (var code in new[] { "en", "de", "tr" })
            foreach (var where in new[] { "left edge", "right column", "top bar" })
                data.Add(code, where);
        return data;
    }

    /// <summary>
    /// The group text of a creature at the screen's edge or under the HUD is read whole all its way up: inside the part
    /// of the view the HUD leaves free (so neither the screen's edge nor the level badge nor the right column takes its
    /// first letters), in each language's length.
    /// </summary>
    [Theory]
    [MemberData(nameof(TextPlaces))]
    public void A_group_text_at_the_screens_edge_or_under_the_HUD_is_read_whole_inside_the_free_view(string code, string where)
    {
        using var host = Camp(out _);
        string was = LanguageManager.CurrentLangaugeCode;
        try
        {
            LanguageManager.CurrentLangaugeCode = code;
            var cam = Camera.Main!;
            var view = cam.WorldView;
            var at = Spot(where, view);
            HudCreatureArt.EnsureRegistered();
            var text = FloatingText.CreateFakeFloatText(InLevel_UIEventHandler.k_fitJoinTerm, TextTypeID.LocKey, InLevel_UIEventHandler.k_fitTextBlueprint, new Vector3(at, 0), 0)!;
            Assert.Equal(ScriptLocalization.Get(InLevel_UIEventHandler.k_fitJoinTerm), text.Text);
            var words = text.Node.GetComponentInChildren<TextRenderer>(true)!;
            var free = HudSafeArea.Of(view);
            int seen = 0;
            for (int f = 0; f < 130 && !text.Node.IsDestroyed; f++)
            {
                host.Step();
                if (text.Node.IsDestroyed || words.Color.A < 0.3f) continue;
                var drawn = Flat(words.Bounds);
                Assert.True(Inside(drawn, free), $"{code}, {where}: \"{text.Text}\" {drawn} leaves the free view {free} in frame {f}");
                seen++;
            }
            Assert.True(seen > 30, $"the text showed ({seen} frames)");
        }
        finally { LanguageManager.CurrentLangaugeCode = was; }
    }

    /// <summary>
    /// A group text over a creature under a fog label's "Tap to unlock!" gives way to the label (over it or under it)
    /// and stays on the screen; away from the labels it rises over its creature as ever.
    /// </summary>
    [Fact]
    public void A_group_text_under_a_fog_label_gives_way_and_neither_covers_the_other()
    {
        using var host = Camp(out var session);
        var view = Camera.Main!.WorldView;
        var label = session.Board.FogMap!.FogAreas.Values.Select(a => a.View)
            .First(v => v is { Shown: true, Crowded: false } && v.Root!.ActiveInHierarchy && HudSafeArea.Of(view).Contains(v.RectAt(v.ViewShift).Center))!;
        var fog = label.RectAt(label.ViewShift);
        HudCreatureArt.EnsureRegistered();
        var text = FloatingText.CreateFakeFloatText(InLevel_UIEventHandler.k_fitJoinTerm, TextTypeID.LocKey, InLevel_UIEventHandler.k_fitTextBlueprint,
            new Vector3(fog.Center.X, fog.YMin - 0.3f, 0), 0)!;
        var words = text.Node.GetComponentInChildren<TextRenderer>(true)!;
        for (int f = 0; f < 130 && !text.Node.IsDestroyed; f++)
        {
            host.Step();
            if (text.Node.IsDestroyed || words.Color.A < 0.3f) continue;
            var drawn = Flat(words.Bounds);
            var now = label.RectAt(label.ViewShift);
            Assert.False(drawn.Overlaps(now), $"the text {drawn} is drawn over the fog label {now} in frame {f}");
            Assert.True(Inside(drawn, HudSafeArea.Of(view)), $"the text {drawn} leaves the free view in frame {f}");
        }
        var centre = view.Center + new Vector2(0, -0.1f * view.Height);
        if (FogLabelLayout.LabelRunningInto(new RectF(centre.X - 3, centre.Y, 6, 3)) is null)
        {
            var free = FloatingText.CreateFakeFloatText(InLevel_UIEventHandler.k_fitJoinTerm, TextTypeID.LocKey, InLevel_UIEventHandler.k_fitTextBlueprint, new Vector3(centre, 0), 0)!;
            Assert.Equal(centre.Y, free.Node.Position.Y, 3);
        }
    }

    /// <summary>
    /// A harvest's countdown over an object at the right column, under the top bar or at the left edge stands whole in
    /// the free view ("3s" not half under the right column); over land out of view it goes with its land.
    /// </summary>
    [Theory]
    [InlineData("right column")]
    [InlineData("top bar")]
    [InlineData("left edge")]
    public void A_harvest_countdown_stands_whole_in_the_free_view(string where)
    {
        using var host = Camp(out _);
        var cam = Camera.Main!;
        var view = cam.WorldView;
        Monster.EnsureHarvestMeterTemplate();
        var anchor = new SceneNode("Flower") { Position = new Vector3(Spot(where, view) - new Vector2(0, Component_ProgressMeter.k_heightAboveAnchor), 0) };
        var meter = new SceneNode("Meter").AddComponent<Component_ProgressMeter>().Init(anchor, Monster.k_HarvestMeterTemplate, 0, true, 0);
        meter.OptionalLabel!.Text = "3s";
        host.Step(2);
        var free = HudSafeArea.Of(view);
        var label = meter.OptionalLabel!;
        var frame = meter.ProgressBar!.Find("Frame")!.GetComponent<UiSprite>()!;
        foreach (var w in new Widget[] { label, frame })
        {
            var r = WorldRect(w);
            Assert.True(Inside(r, free), $"{where}: the countdown's {w.Node.Name} {r} leaves the free view {free}");
        }
        // Far out of view the bar stays over its land, not pulled onto the screen.
        anchor.Position = new Vector3(view.XMax + 40, view.Center.Y, 0);
        host.Step(2);
        Assert.True(meter.ProgressBar!.Position.X > view.XMax + 30, "a bar over land out of view goes with its land");
    }

    /// <summary>
    /// A landmark standing in view just under the top bar, its repair count's own place over the screen's top: the
    /// count comes down whole below the bar.
    /// </summary>
    [Fact]
    public void A_landmarks_repair_count_over_the_screens_top_stands_whole_below_the_top_bar()
    {
        using var host = Camp(out var session);
        var marks = new List<Component_LandMark>();
        Scenes.FindAll(marks);
        var mark = marks.Find(m => m.m_progressMeter is { IsDestroyed: false, ProgressBar: not null });
        Assert.NotNull(mark);
        var bar = mark!.m_progressMeter!.ProgressBar!;
        var view = Camera.Main!.WorldView;
        // The camera moves so the count's own place stands just over the top of the view, its landmark in view (bounds
        // wide enough that the camp's edge does not hold the camera back).
        session.Camera.bounds = new RectF(-1000, -1000, 2000, 2000);
        var owner = mark.Node.GetComponent<DrawnObject>()!;
        var place = Component_ProgressMeter.TargetPosition(owner.m_root!.Position, mark.m_progressMeter.OffsetX, mark.m_progressMeter.Offset);
        session.Camera.CenterAt(session.Camera.Position.X + (place.X - view.Center.X), session.Camera.Position.Y + (place.Y - (view.YMax + 0.3f)));
        host.Step(3);
        Assert.True(Camera.Main!.WorldView.Contains(owner.Position2D), "the landmark itself is in view");
        var free = HudSafeArea.Of(Camera.Main!.WorldView);
        var frame = bar.Find("Frame")!.GetComponent<UiSprite>()!;
        var r = WorldRect(frame);
        Assert.True(Inside(r, free), $"the repair count {r} leaves the free view {free}");
    }

    /// <summary>
    /// A landmark's repair count as the view moves its landmark out over the screen's top (under its bottom row, for a
    /// count hung over its landmark) or past the right column, a little at a time: at every step the count is read
    /// whole inside the free view or is out of the view altogether, never drawn half under the HUD's bars or column
    /// (its landmark just out of view while the count still reaches in). Each way has steps with the landmark out of
    /// view and its count still read whole.
    /// </summary>
    [Theory]
    [InlineData("top or bottom")]
    [InlineData("right column")]
    public void A_landmarks_repair_count_is_never_half_under_the_HUD_as_its_landmark_leaves_the_view(string where)
    {
        using var host = Camp(out var session);
        var marks = new List<Component_LandMark>();
        Scenes.FindAll(marks);
        var mark = marks.Find(m => m.m_progressMeter is { IsDestroyed: false, ProgressBar: not null });
        Assert.NotNull(mark);
        var frame = mark!.m_progressMeter!.ProgressBar!.Find("Frame")!.GetComponent<UiSprite>()!;
        var owner = mark.Node.GetComponent<DrawnObject>()!;
        session.Camera.bounds = new RectF(-1000, -1000, 2000, 2000);
        var view = Camera.Main!.WorldView;
        var root = owner.m_root!.Position;
        // The count hangs under its landmark or over it: the landmark leaves over the top bar or under the bottom row.
        bool under = mark.m_progressMeter.ProgressBar.Position.Y < root.Y;
        // From the landmark a unit inside the view's edge to four units past it.
        Vector2 Edge(float past) => where == "top or bottom"
            ? new Vector2(root.X - view.Center.X, under ? root.Y - (view.YMax + past) : root.Y - (view.YMin - past))
            : new Vector2(root.X - (view.XMax + past), root.Y - view.Center.Y);
        var start = session.Camera.Position;
        int outOfViewShown = 0;
        for (float past = -1f; past <= 4f; past += 0.25f)
        {
            var by = Edge(past);
            session.Camera.CenterAt(start.X + by.X, start.Y + by.Y);
            host.Step(2);
            var now = Camera.Main!.WorldView;
            var free = HudSafeArea.Of(now);
            var r = WorldRect(frame);
            bool whole = Inside(r, free), gone = !r.Overlaps(now);
            Assert.True(whole || gone, $"{where}, {past:0.00} past the edge: the repair count {r} is half under the HUD (free view {free}, view {now})");
            if (whole && !now.Contains(new Vector2(owner.m_root!.Position.X, owner.m_root.Position.Y))) outOfViewShown++;
        }
        Assert.True(outOfViewShown > 0, $"{where}: no step had the landmark out of view with its count still read");
    }

    /// <summary>
    /// A creature home's sleep meter at the right column, under the top bar or at the left edge (over the side-quest
    /// panel) stands whole in the free view: not only its bar but the "Sleeping…" over it and the speed-up button at
    /// its end, in each language's length.
    /// </summary>
    [Theory]
    [MemberData(nameof(TextPlaces))]
    public void A_homes_sleep_meter_with_its_header_and_button_stands_whole_in_the_free_view(string code, string where)
    {
        using var host = Camp(out _);
        string was = LanguageManager.CurrentLangaugeCode;
        try
        {
            LanguageManager.CurrentLangaugeCode = code;
            var view = Camera.Main!.WorldView;
            Component_MonsterHome.EnsureTemplates();
            var anchor = new SceneNode("Home") { Position = new Vector3(Spot(where, view) - new Vector2(0, Component_ProgressMeter.k_heightAboveAnchor), 0) };
            var meter = new SceneNode("Meter").AddComponent<Component_ProgressMeter>().Init(anchor, Component_MonsterHome.k_SleepMeterTemplate, 0, true, 0);
            var bar = meter.ProgressBar!;
            var rider = bar.GetComponent<Component_ProgressMeterRider>()!;
            var header = rider.OptionalLabel_1!;
            header.Text = ScriptLocalization.Get("Script/Sleeping") + "...";
            rider.OptionalLabel_2!.Text = "00:01:56";
            host.Step(2);
            var free = HudSafeArea.Of(view);
            Assert.True(header.PrintedSize.X <= header.Width, $"{code}: \"{header.Text}\" fits its line");
            int seen = 0;
            foreach (var part in new[] { "Header", "SpeedUp", "Frame", "VideoButton" })
            {
                if (bar.Find(part) is not { ActiveInHierarchy: true } node || node.GetComponent<Widget>() is not { } w) continue;
                var r = WorldRect(w);
                Assert.True(Inside(r, free), $"{code}, {where}: the sleep meter's {part} {r} leaves the free view {free}");
                seen++;
            }
            Assert.True(seen >= 3, "the header, the button and the bar's frame show");
        }
        finally { LanguageManager.CurrentLangaugeCode = was; }
    }

    /// <summary>
    /// The free view lies clear of the right column, its buttons and the arrows that page them, at the window's usual
    /// sizes; a fog label whose land runs under the column shows left of it whole or waits until it has room.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1600, 720)]
    public void The_free_view_and_the_fog_labels_keep_clear_of_the_right_column_and_its_arrows(int width, int height)
    {
        using var host = Camp(out var session, width, height);
        var hud = InLevel_UIEventHandler.Current!;
        var view = Camera.Main!.WorldView;
        var free = HudSafeArea.Of(view);
        var column = new List<RectF>();
        foreach (var node in new[] { hud.ActivitieLeftArrow, hud.ActivitieRighttArrow })
            if (node?.GetComponent<Widget>() is { } w && FogLabelLayout.HudRectInView(w, view) is { } r) column.Add(r);
        foreach (var button in hud.uiGrid!.Node.Children)
            if (button.ActiveSelf && button.GetComponent<Widget>() is { } w && FogLabelLayout.HudRectInView(w, view) is { } r && r.Overlaps(view)) column.Add(r);
        Assert.True(column.Count >= 3, "the column's arrows and buttons are measured");
        foreach (var r in column)
            Assert.True(r.XMin >= free.XMax - 0.02f, $"{width}x{height}: the right column's {r} reaches into the free view {free}");

        // Each label that shows, with the camera set so its land lies at the column, stands left of it.
        session.Camera.bounds = new RectF(-1000, -1000, 2000, 2000);
        foreach (var area in session.Board.FogMap!.FogAreas.Values)
        {
            if (area.View is not { Shown: true, Placed: true } label) continue;
            var spot = label.Spot;
            view = Camera.Main!.WorldView;
            session.Camera.CenterAt(session.Camera.Position.X + (spot.X - (view.XMax - 0.4f)), session.Camera.Position.Y + (spot.Y - view.Center.Y));
            host.Step(3);
            view = Camera.Main!.WorldView;
            if (label.Crowded || !label.Root!.ActiveInHierarchy) continue;
            var at = label.RectAt(label.ViewShift);
            Assert.True(at.XMax <= HudSafeArea.Of(view).XMax + 0.02f, $"{width}x{height}: the {area.FogGroup} label {at} runs under the right column (free to {HudSafeArea.Of(view).XMax})");
        }
    }

    /// <summary>
    /// A nest near the top of the view, its ready bubble hung under it: a tap on the bubble lays its egg, a tap on the
    /// nest's art picks the nest, and a tap on a fog label is the label's own (its goal), neither the nest's nor the
    /// bubble's.
    /// </summary>
    [Fact]
    public void A_nests_ready_bubble_and_a_fog_label_each_answer_their_own_taps()
    {
        using var host = Camp(out var session);
        var view = Camera.Main!.WorldView;
        var label = session.Board.FogMap!.FogAreas.Values.Select(a => a.View)
            .First(v => v is { Shown: true, Crowded: false } && v.Root!.ActiveInHierarchy && HudSafeArea.Of(view).Contains(v.RectAt(v.ViewShift).Center))!;
        var meta = Globals.FindFreeMetaCellNear(session.Board, new Vector2(view.Center.X, HudSafeArea.Of(view).YMax - 0.4f), 1, 1, true)!;
        var nest = DrawnObject.Create("Mossback_Nest")!;
        nest.SetRootPosition(meta.Center);
        nest.OccupyMetaCell(meta);
        nest.MainInitialization();
        host.Step(2);
        nest.ShowProductionPopup(nest);
        host.Step(5);
        var bubble = nest.m_productionInfo!;
        Assert.True(bubble.HarvestableShown);
        var plate = WorldRect(bubble._harvestableHolder!.Children[0].GetComponent<UiSprite>()!);
        Assert.True(plate.YMax <= nest.Renderer!.Bounds.Max.Y, "the bubble hangs under the nest near the top bar");

        int laid = 0, labelTaps = 0;
        var lay = bubble.event_OnClicked;
        bubble.event_OnClicked = () => { laid++; lay?.Invoke(); };
        label.Root!.GetComponent<UiButton>()!.OnClick.Add(() => labelTaps++);
        void TapAt(Vector2 world)
        {
            host.Pointer.Tap(Screen(world));
            host.Step(3);
            host.StepSeconds(2);
        }

        TapAt(WorldRect(bubble._harvestableHolder!.Children[0].GetComponent<UiSprite>()!).Center);
        Assert.Equal((1, 0), (laid, labelTaps));
        TapAt(new Vector2(nest.X, nest.Renderer!.Bounds.Center.Y + 0.2f));
        Assert.Same(nest, Component_ObjectInfoBar.Instance?.ActiveInfoObject);
        Assert.Equal((1, 0), (laid, labelTaps));
        // Last: the label's goal opens over the board.
        TapAt(label.RectAt(label.ViewShift).Center);
        Assert.Equal((1, 1), (laid, labelTaps));
    }

    /// <summary>
    /// The camp zoomed all the way out, a nest standing just under a fog label so that its ready bubble, hung over it,
    /// would cover the label's text: the bubble moves off the label (over or under it, inside the free view), and the
    /// label stays shown, read whole and answering its own taps.
    /// </summary>
    [Fact]
    public void Zoomed_out_a_nests_bubble_leaves_a_fog_labels_text_readable()
    {
        using var host = Camp(out var session);
        session.Camera.Zoom = session.Camera.ZoomOutLimit;
        host.Step(5);
        var view = Camera.Main!.WorldView;
        var free = HudSafeArea.Of(view);
        DrawnObject? nest = null;
        FogLabelView? label = null;
        session.Camera.bounds = new RectF(-1000, -1000, 2000, 2000);
        foreach (var area in session.Board.FogMap!.FogAreas.Values.ToList())
        {
            if (nest is not null) break;
            if (area.View is not { Shown: true } v || !v.Root!.ActiveInHierarchy) continue;
            // The label in the middle of the view, clear of the HUD.
            var spot = v.RectAt(v.ViewShift).Center;
            session.Camera.CenterAt(spot.X, spot.Y);
            host.Step(5);
            view = Camera.Main!.WorldView;
            free = HudSafeArea.Of(view);
            if (v.Crowded || !Inside(v.RectAt(v.ViewShift), free)) continue;
            var r = v.RectAt(v.ViewShift);
            // A free cell a little under the label, under its middle or either end, whose nest's bubble would reach up into it.
            foreach (var x in new[] { r.Center.X, r.XMin + 0.5f, r.XMax - 0.5f })
            {
                var near = new Vector2(x, r.YMin - 0.8f);
                if (Globals.FindFreeMetaCellNear(session.Board, near, 1, 1, true) is not { } meta || Vector2.Distance(meta.Center, near) > 1.5f) continue;
                var placed = DrawnObject.Create("Mossback_Nest")!;
                placed.SetRootPosition(meta.Center);
                placed.OccupyMetaCell(meta);
                placed.MainInitialization();
                host.Step(2);
                placed.ShowProductionPopup(placed);
                host.Step(2);
                var b = placed.m_productionInfo!;
                float scale = b.WorldScale(Camera.Main), up = b.Reach(true) * scale, down = b.Reach(false) * scale;
                float own = placed.m_root!.Position.Y + Component_Vitr_ObjProductionInfo.ArtTop(placed, placed.m_root) + Component_Vitr_ObjProductionInfo.k_aboveTop;
                own = Component_Vitr_ObjInfoPopup.ClearOfHud(own, placed.m_root.Position.Y, up, down, view);
                var ownRect = RectF.FromMinMax(new Vector2(placed.X - b.HalfWidth() * scale, own - down), new Vector2(placed.X + b.HalfWidth() * scale, own + up));
                if (ownRect.Overlaps(r)) { nest = placed; label = v; break; }
                placed.DestroyDrawnObject_Immediate();
                host.Step(2);
            }
        }
        Assert.True(nest is not null, "a nest whose bubble would cover a fog label");
        host.Step(10);
        var bubble = nest!.m_productionInfo!;
        Assert.True(bubble.HarvestableShown);
        Assert.True(label!.Shown && !label.Crowded, "the label stays shown");
        var labelRect = label.RectAt(label.ViewShift);
        var plate = WorldRect(bubble._harvestableHolder!.Children[0].GetComponent<UiSprite>()!);
        Assert.False(plate.Overlaps(labelRect), $"the bubble {plate} covers the label {labelRect}");
        Assert.True(Inside(plate, free), $"the bubble {plate} leaves the free view {free}");

        int labelTaps = 0;
        label.Root!.GetComponent<UiButton>()!.OnClick.Add(() => labelTaps++);
        host.Pointer.Tap(Screen(labelRect.Center));
        host.Step(3);
        Assert.Equal(1, labelTaps);

        // A space's sign post put where the bubble now stands: the post keeps to its place (it gives way to labels
        // only), and the bubble moves off both the post's board and the label.
        var post = InLevel_UIEventHandler.Current!.LankMarkItem.First(p => p.IsAlive() && p.ActiveInHierarchy);
        var sign = post.GetComponent<Component_SignPostInView>()!;
        var boardNow = WorldRect(sign.Board!);
        var want = new Vector3(plate.Center.X, plate.Center.Y - (boardNow.Center.Y - post.Position.Y), 0);
        sign.StandAt(post.Parent!.InverseTransformPoint(want));
        host.Step(4);
        var board = WorldRect(sign.Board!);
        plate = WorldRect(bubble._harvestableHolder!.Children[0].GetComponent<UiSprite>()!);
        labelRect = label.RectAt(label.ViewShift);
        Assert.False(board.Overlaps(labelRect), $"the sign {board} covers the label {labelRect}");
        Assert.False(plate.Overlaps(board), $"the bubble {plate} covers the sign {board}");
        Assert.False(plate.Overlaps(labelRect), $"the bubble {plate} covers the label {labelRect}");
    }

    /// <summary>
    /// A space's sign post standing where its board would cover a fog label's text (as "Sunny Glade" did over "Gather
    /// creature power to lift the fog" zoomed out): the board moves over or under the label, inside the free view,
    /// and the label stays shown.
    /// </summary>
    [Fact]
    public void A_spaces_sign_post_leaves_a_fog_labels_text_readable()
    {
        using var host = Camp(out var session);
        session.Camera.Zoom = session.Camera.ZoomOutLimit;
        host.Step(5);
        var view = Camera.Main!.WorldView;
        var free = HudSafeArea.Of(view);
        var label = session.Board.FogMap!.FogAreas.Values.Select(a => a.View)
            .First(v => v is { Shown: true, Crowded: false } && v.Root!.ActiveInHierarchy && Inside(v.RectAt(v.ViewShift), free)
                && v.RectAt(v.ViewShift).YMin > free.YMin + 2 && v.RectAt(v.ViewShift).YMax < free.YMax - 2)!;
        var labelRect = label.RectAt(label.ViewShift);
        var post = InLevel_UIEventHandler.Current!.LankMarkItem.First(p => p.IsAlive() && p.ActiveInHierarchy);
        var sign = post.GetComponent<Component_SignPostInView>()!;
        // The post's foot under the label's middle, its board (over the foot) on the label's text.
        var boardNow = WorldRect(sign.Board!);
        var foot = sign.Foot;
        var want = new Vector3(labelRect.Center.X, labelRect.Center.Y - (boardNow.Center.Y - post.Position.Y), 0);
        sign.StandAt(post.Parent!.InverseTransformPoint(want));
        host.Step(3);
        view = Camera.Main!.WorldView;
        Assert.True(view.Contains(new Vector2(sign.Foot.X, sign.Foot.Y)), "the post's foot is in view");
        var board = WorldRect(sign.Board!);
        labelRect = label.RectAt(label.ViewShift);
        Assert.True(label.Shown && !label.Crowded, "the label stays shown");
        Assert.False(board.Overlaps(labelRect), $"the sign {board} covers the label {labelRect}");
        Assert.True(Inside(board, HudSafeArea.Of(view)), $"the sign {board} leaves the free view");
    }

    /// <summary>
    /// A space's sign post ("Sunny Glade") whose foot stands in view at the right column or under the top bar is read
    /// whole inside the free view, in each language's length; a post of land far out of view goes with its land.
    /// </summary>
    [Theory]
    [MemberData(nameof(TextPlaces))]
    public void A_spaces_sign_post_in_view_is_read_whole_inside_the_free_view(string code, string where)
    {
        using var host = Camp(out var session);
        string was = LanguageManager.CurrentLangaugeCode;
        try
        {
            LanguageManager.CurrentLangaugeCode = code;
            var hud = InLevel_UIEventHandler.Current!;
            hud.SetLandMarkSignPostLabel();
            var post = hud.LankMarkItem.First(p => p.IsAlive() && p.ActiveInHierarchy)!;
            var sign = post.GetComponent<Component_SignPostInView>()!;
            var label = post.GetComponentInChildren<UiLabel>()!;
            Assert.True(label.Text.Length > 0 && label.PrintedSize.X <= label.Width, $"{code}: \"{label.Text}\" fits its board");
            session.Camera.bounds = new RectF(-1000, -1000, 2000, 2000);
            var view = Camera.Main!.WorldView;
            var foot = sign.Foot;
            var spot = Spot(where, view);
            session.Camera.CenterAt(session.Camera.Position.X + (foot.X - spot.X), session.Camera.Position.Y + (foot.Y - spot.Y));
            host.Step(3);
            view = Camera.Main!.WorldView;
            Assert.True(view.Contains(new Vector2(sign.Foot.X, sign.Foot.Y)), "the post's foot is in view");
            var r = WorldRect(sign.Board!);
            Assert.True(Inside(r, HudSafeArea.Of(view)), $"{code}, {where}: the sign {r} leaves the free view {HudSafeArea.Of(view)}");

            session.Camera.CenterAt(session.Camera.Position.X - 40, session.Camera.Position.Y);
            host.Step(3);
            Assert.True(WorldRect(sign.Board!).XMin > Camera.Main!.WorldView.XMax, "a post far out of view goes with its land");
        }
        finally { LanguageManager.CurrentLangaugeCode = was; }
    }

    private static RectF WorldRect(Widget w)
    {
        var local = w.LocalRect;
        var m = w.Node.LocalToWorld;
        var a = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
        var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
        return RectF.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
    }

    /// <summary>
    /// The yellow arrow a fog area's goal shows points down at the area's label from just above it, clear of its text,
    /// and keeps there as the label slides with the view.
    /// </summary>
    [Fact]
    public void A_fog_areas_tap_arrow_points_at_its_label_from_above_and_never_covers_it()
    {
        using var host = Camp(out var session);
        var view = Camera.Main!.WorldView;
        var area = session.Board.FogMap!.FogAreas.Values
            .First(a => a.View is { Shown: true, Crowded: false } v && v.Root!.ActiveInHierarchy && HudSafeArea.Of(view).Contains(v.RectAt(v.ViewShift).Center));
        area.SetArrow(0);
        var arrow = area.TapArrow!;
        var picture = arrow.GetComponentInChildren<SpriteRenderer>()!;
        for (int f = 0; f < 90; f++)
        {
            host.Step();
            if (area.TapArrow is null) break;
            var label = area.View!.RectAt(area.View.ViewShift);
            var drawn = Flat(picture.Bounds);
            Assert.False(drawn.Overlaps(label), $"the arrow {drawn} lies over its label {label} in frame {f}");
            Assert.InRange(drawn.YMin - label.YMax, 0f, 0.4f);
            Assert.InRange(drawn.Center.X - label.Center.X, -0.3f, 0.3f);
            // The view moves a little: the label slides and the arrow follows it.
            if (f == 30) session.Camera.CenterAt(session.Camera.Position.X + 1.5f, session.Camera.Position.Y);
        }
    }
}
