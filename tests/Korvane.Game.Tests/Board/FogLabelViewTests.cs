using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Board;

/// <summary>Fog labels keep clear of the HUD: slid back into the free part of the view, never further than their own size.</summary>
public sealed class FogLabelViewTests : CampSessionTest
{
    private static readonly Vector2 Size = FogLabelView.WorldSize, Most = FogLabelView.MaxSlide;
    private readonly NewPlayerStart.StartKind _keptStart = NewPlayerStart.Start;

    // The opening view these tests read is a new player's guided camp, whatever start a class before left set.
    public FogLabelViewTests() => NewPlayerStart.Start = NewPlayerStart.StartKind.CampGuide;

    public override void Dispose()
    {
        NewPlayerStart.Start = _keptStart;
        base.Dispose();
    }

    public static TheoryData<string, float, float, float, float> Slides => new()
    {
        // where the label's centre stands, and the slide expected (free area: x 0..20, y 0..10)
        { "inside", 10, 5, 0, 0 },
        { "past the left edge by 1", Size.X / 2 - 1, 5, 1, 0 },
        { "past the top by 0.25", 10, 10 - Size.Y / 2 + 0.25f, 0, -0.25f },
        { "past the bottom-right corner", 20, 0, -Size.X / 2, Size.Y / 2 },
        { "far out to the left: at most its width", -30, 5, Most.X, 0 },
        { "far above: at most twice its height", 10, 40, 0, -Most.Y },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_label_slides_into_the_free_area_at_most_its_own_size(string _, float x, float y, float dx, float dy)
    {
        var shift = FogLabelView.ShiftIntoView(new Vector3(x, y, 0), new RectF(0, 0, 20, 10));
        Assert.Equal(dx, shift.X, 4);
        Assert.Equal(dy, shift.Y, 4);
    }

    [Fact]
    public void A_free_area_narrower_than_the_label_leaves_it_on_its_spot() =>
        Assert.Equal(Vector2.Zero, FogLabelView.ShiftIntoView(new Vector3(-5, -5, 0), new RectF(0, 0, Size.X * 0.5f, Size.Y * 0.5f)));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 600)]
    [InlineData(600, 1000)]
    public void At_the_camps_opening_view_no_fog_label_near_the_view_runs_under_the_HUD_and_its_meter_goes_with_it(int width, int height)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, Width = width, Height = height });
        var loader = CampStartup.Begin((_, _) => { });
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        host.StepSeconds(2);
        var cam = Camera.Main!;
        var free = HudSafeArea.Of(cam.WorldView);
        var areas = loader.Session!.Board.FogMap!.FogAreas.Values.Where(a => a.View is { Shown: true }).ToList();
        Assert.NotEmpty(areas);
        int slid = 0;
        foreach (var area in areas)
        {
            var view = area.View!;
            var at = view.Root!.Position;
            var spot = view.Spot;
            // Labels whose spot is within their longest slide of the free area end up wholly inside it.
            var reach = Most - Size / 2;
            // (A free area smaller than the label, as under the guide's close opening shot in a narrow window, leaves it on its spot.)
            bool fits = free.Width >= Size.X && free.Height >= Size.Y;
            bool near = fits && spot.X + reach.X >= free.XMin && spot.X - reach.X <= free.XMax
                && spot.Y + reach.Y >= free.YMin && spot.Y - reach.Y <= free.YMax;
            if (near)
                Assert.True(at.X - Size.X / 2 >= free.XMin - 1e-3f && at.X + Size.X / 2 <= free.XMax + 1e-3f
                    && at.Y - Size.Y / 2 >= free.YMin - 1e-3f && at.Y + Size.Y / 2 <= free.YMax + 1e-3f,
                    $"{area.FogGroup}'s label at {at} (spot {spot}, slid {view.ViewShift}) runs out of the free area {free} of a {width}x{height} view");
            if (view.ViewShift != Vector2.Zero) slid++;
            if (area.ProgressMeter?.ProgressBar is { } bar)
                Assert.Equal(at.X, bar.Position.X, 3);
        }
        if (width == 1280) Assert.True(slid > 0, "at 1280x720 the top-left label stands under the HUD unless it slides");

        // With its spot in the middle of the free area, a slid label goes back onto its spot.
        if (areas.FirstOrDefault(a => a.View!.ViewShift != Vector2.Zero) is not { } moved) return;
        var home = moved.View!.Spot;
        var offCentre = free.Center - cam.WorldView.Center;
        loader.Session.Camera!.CenterAt(home.X - offCentre.X, home.Y - offCentre.Y);
        host.Step(2);
        Assert.Equal(Vector2.Zero, moved.View.ViewShift);
        Assert.Equal(home, moved.View.Root!.Position);
    }

    [Fact]
    public void At_the_camps_opening_view_the_labels_shown_cover_no_other_and_one_set_aside_takes_its_meter_and_comes_back_with_room()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, Width = 1280, Height = 720 });
        var loader = CampStartup.Begin((_, _) => { });
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        host.StepSeconds(2);
        var view = Camera.Main!.WorldView;
        var areas = loader.Session!.Board.FogMap!.FogAreas.Values.Where(a => a.View is { Shown: true }).ToList();
        var standing = areas.Where(a => !a.View!.Crowded && a.View.RectAt(a.View.ViewShift).Overlaps(view)).ToList();
        var crowded = areas.Where(a => a.View!.Crowded).ToList();
        // The opening view has more labels than room: some are set aside, and none of those left covers another.
        Assert.NotEmpty(crowded);
        for (int i = 0; i < standing.Count; i++)
            for (int j = i + 1; j < standing.Count; j++)
            {
                var a = standing[i].View!.RectAt(standing[i].View!.ViewShift);
                var b = standing[j].View!.RectAt(standing[j].View!.ViewShift);
                Assert.False(a.Overlaps(b) && !(standing[i].LabelMustShow && standing[j].LabelMustShow),
                    $"{standing[i].FogGroup}'s label {a} covers {standing[j].FogGroup}'s {b}");
            }
        foreach (var a in crowded)
        {
            Assert.False(a.View!.Root!.ActiveSelf);
            Assert.False(a.LabelMustShow);
            if (a.MeterBar is { } bar) Assert.False(bar.ActiveSelf);
            // Its meter made anew (the area shown again as the power changes) stays away with the label too.
            a.KillProgressMeter();
            a.EnableFogAreaVisibility();
            host.Step();
            if (a.MeterBar is { } made) Assert.False(made.ActiveSelf, $"{a.FogGroup}'s meter floats without its label");
        }
        // With the view moved onto a crowded label's own land, it has room again and shows.
        var back = crowded[0];
        var spot = back.View!.Spot;
        var free = HudSafeArea.Of(view);
        var offCentre = free.Center - view.Center;
        loader.Session.Camera!.CenterAt(spot.X - offCentre.X, spot.Y - offCentre.Y);
        host.Step(3);
        if (!back.View.Crowded) Assert.True(back.View.Root!.ActiveSelf);
        Assert.True(back.View.Shown);
    }

    [Fact]
    public void A_discovery_text_over_an_object_under_a_fog_label_gives_way_and_neither_covers_the_other()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, Width = 1280, Height = 720 });
        var loader = CampStartup.Begin((_, _) => { });
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        host.StepSeconds(2);
        var view = Camera.Main!.WorldView;
        var label = loader.Session!.Board.FogMap!.FogAreas.Values.Select(a => a.View)
            .First(v => v is { Shown: true, Crowded: false } && v.Root!.ActiveInHierarchy && view.Contains(v.RectAt(v.ViewShift).Center))!;
        var fog = label.RectAt(label.ViewShift);
        // An egg standing just under the label, its text asked for over it: over the egg it would land on the label.
        var egg = PlaceNear(loader.Session, "Glimmerwing_Egg").Root!;
        var art = Globals.GetTotalBounds(egg);
        egg.Position += new Vector3(fog.Center.X - art.Center.X, fog.Y - 0.05f - art.Max.Y, 0);
        var text = FloatingText.CreateInfoText("Glimmerwing Egg discovered!", InfoTextColour.Green, egg)!;
        var words = text.Node.GetComponentInChildren<TextRenderer>(true)!;
        bool seen = false;
        for (int f = 0; f < 110 && !text.IsDestroyed && text.Node.ActiveInHierarchy; f++)
        {
            host.Step();
            var b = words.Bounds;
            if (b.Size.X <= 0 || b.Size.Y <= 0) continue;
            seen = true;
            var drawn = RectF.FromMinMax(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
            Assert.False(drawn.Overlaps(label.RectAt(label.ViewShift)), $"the text {drawn} is drawn over the fog label {fog} in frame {f}");
        }
        Assert.True(seen, "the text showed");
        // Away from the labels it stands over its object as ever.
        egg.Position += new Vector3(0, -50, 0);
        var free = FloatingText.CreateInfoText("Glimmerwing Egg discovered!", InfoTextColour.Green, egg)!;
        Assert.True(free.Node.Position.Y > Globals.GetTotalBounds(egg).Max.Y);
    }

    [Fact]
    public void Past_the_guide_no_fog_label_stands_under_the_season_button_beside_the_task_list()
    {
        NewPlayerStart.Start = NewPlayerStart.StartKind.CampPastGuide;
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir, Width = 1280, Height = 720 });
        var loader = CampStartup.Begin((_, _) => { });
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        host.StepSeconds(2);
        // The season's button as the camp's HUD puts it up (the season itself is not what this test is about).
        Component_Kesh_SeasonPassHUD.Attach(InLevel_UIEventHandler.Current!);
        var hudButton = Component_Kesh_SeasonPassHUD.Instance!;
        hudButton.Node.SetActive(true);
        hudButton.HudContainer!.SetActive(true);
        host.Step(3);
        var button = hudButton.Background;
        Assert.True(button is { Node.ActiveInHierarchy: true }, "the season's button shows in the camp");
        var view = Camera.Main!.WorldView;
        var covered = FogLabelLayout.HudRectInView(button!, view)!.Value;
        // The button reaches past the HUD's left strip, over land where fog labels stand.
        Assert.True(covered.XMax > HudSafeArea.Of(view).XMin);
        var standing = loader.Session!.Board.FogMap!.FogAreas.Values.Where(a => a.View is { Shown: true, Crowded: false }).ToList();
        Assert.NotEmpty(standing);
        foreach (var a in standing)
            Assert.False(a.View!.RectAt(a.View.ViewShift).Overlaps(covered), $"{a.FogGroup}'s label runs under the season button");
    }

    [Fact]
    public void A_label_that_only_asks_for_its_tap_is_one_band_with_its_star_beside_the_text_in_every_language_and_grows_back_with_its_goal()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        var loader = CampStartup.Begin((_, _) => { });
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        host.Step(5);
        var view = loader.Session!.Board.FogMap!.FogAreas.Values.Select(a => a.View).First(v => v is { GoalTextShown: true })!;
        var root = view.Root!;
        var band = root.GetComponent<UiSprite>()!;
        var tap = root.Find("TapToUnlock")!.GetComponent<UiLabel>()!;
        var star = root.Find("Exclamation")!.GetComponent<UiSprite>()!;
        Assert.False(view.Met);
        Assert.Equal(FogLabelView.WorldSize, view.Size);

        view.SetGoalTextShown(false);
        view.SetCountShown(false);
        view.SetTapToUnlock(true);
        view.SetExclamation(true);
        Assert.True(view.Met);
        Assert.Equal(FogLabelView.MetHeight, band.Height);
        Assert.Equal(FogLabelView.MetHeight * global::Zarvo.Korvane.Board.InWorldUIScale, view.Size.Y, 5);
        Assert.Equal(view.Size.Y, view.RectAt(Vector2.Zero).Height, 5);
        string was = LanguageManager.CurrentLangaugeCode;
        try
        {
            foreach (var code in LanguageManager.LanguageCodesThatSupportGlyphora)
            {
                LanguageManager.CurrentLangaugeCode = code;
                view.SetTapToUnlockText(ScriptLocalization.Get(FogLabelView.TapToUnlockTerm));
                host.Step(2);
                // The text and the star stand inside the band, side by side: no empty half, nothing sticking out.
                var printed = tap.Layout.PrintedSize;
                var at = tap.Node.LocalPosition;
                float left = at.X - printed.X / 2, right = at.X + printed.X / 2;
                Assert.True(right <= FogLabelView.Width / 2f && MathF.Abs(at.Y) + printed.Y / 2 <= FogLabelView.MetHeight / 2f + 1,
                    $"{code}: \"{tap.Text}\" ({printed}) runs out of the band");
                var s = star.Node.LocalPosition;
                Assert.True(s.X + star.Width / 2f <= left, $"{code}: the star runs into \"{tap.Text}\"");
                Assert.True(s.X - star.Width / 2f >= -FogLabelView.Width / 2f && MathF.Abs(s.Y) + star.Height / 2f <= FogLabelView.MetHeight / 2f,
                    $"{code}: the star sticks out of the band");
            }
        }
        finally { LanguageManager.CurrentLangaugeCode = was; }

        // A goal to show again brings the two lines back, the star above them.
        view.SetGoalTextShown(true);
        Assert.False(view.Met);
        Assert.Equal(FogLabelView.Height, band.Height);
        Assert.Equal(FogLabelView.ExclamationHome, star.Node.LocalPosition);
        Assert.Equal(FogLabelView.TapTextHome, tap.Node.LocalPosition);
    }

    [Fact]
    public void After_another_language_is_picked_the_fog_labels_speak_it()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        var loader = CampStartup.Begin((_, _) => { });
        host.StepUntil(() => loader.Session is not null, 120, "the camp to load");
        host.Step(5);
        var english = ScriptLocalization.Get("Goals/Fog_Power");
        var view = loader.Session!.Board.FogMap!.FogAreas.Values.Select(a => a.View).First(v => v is { GoalText.Length: > 0 })!;
        Assert.Equal(english, view.GoalText);
        string was = LanguageManager.CurrentLangaugeCode;
        try
        {
            LanguageManager.CurrentLangaugeCode = "de";
            host.Step(2);
            Assert.NotEqual(english, view.GoalText);
            Assert.Equal(ScriptLocalization.Get("Goals/Fog_Power"), view.GoalText);

            // Longer words keep the text's size: it breaks onto a second line, in every language, rather than
            // shrinking to a smudge; and the lines stay inside the label's panel, clear of the count under them.
            var goal = view.Root!.Find("GoalText")!.GetComponent<UiLabel>()!;
            var count = view.Root.Find("Count")!.GetComponent<UiLabel>()!;
            foreach (var code in LanguageManager.LanguageCodesThatSupportGlyphora)
            {
                LanguageManager.CurrentLangaugeCode = code;
                host.Step(2);
                var layout = goal.Layout;
                Assert.True(layout.FontSize >= goal.FontSize * 0.9f, $"{code}: \"{view.GoalText}\" drawn at {layout.FontSize} of {goal.FontSize}");
                float top = goal.Node.LocalPosition.Y + layout.PrintedSize.Y / 2, bottom = goal.Node.LocalPosition.Y - layout.PrintedSize.Y / 2;
                Assert.True(top <= FogLabelView.Height / 2f, $"{code}: the text runs over the panel's top");
                Assert.True(bottom >= count.Node.LocalPosition.Y + count.FontSize / 2f, $"{code}: the text runs into the count");
            }
        }
        finally { LanguageManager.CurrentLangaugeCode = was; }
    }
}
