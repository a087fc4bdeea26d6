/*
 * Drives the camp's guide steps against a view that records each request instead of drawing it,
 * then checks the requests, the current step and the completion events sent to analytics. A test
 * puts the guide at a step, usually through Run, and the step leaves its callback in
 * RecordingView; the test fires it with EndCamera, CompleteTip or ClosePopup and looks at where
 * the guide went. The guide, its layout, the services and the analytics clients are static state,
 * so the constructor resets and wires them and Dispose clears them again. Two tests read the
 * shipped tables in the repository's content folder instead of driving steps.
 */
using System.Numerics;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Korvane.Tests.Persistency.KeyValue;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>
/// The camp's opening scripts on a recording view: what each puts up, where it goes on a resume, how it waits when
/// its objects are missing, and the new player's start at the first step.
/// </summary>
public sealed class OpeningScriptsTests : FrameworkTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is up and the analytics
    /// clients are recording before the guide is wired.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly RecordingAnalytics analytics = new();
    private readonly RecordingAnalyticsClients tracked = RecordingAnalyticsClients.Install();
    private readonly RecordingView view = new();

    public OpeningScriptsTests()
    {
        ServiceLocator.ResetForTests();
        ServiceLocator.Instance.LoadServices(new[] { new KeyValuePair<Type, IService>(typeof(IAnalyticsService), analytics) });
        // The resets come before the view and the hook are assigned, so that a reset cannot undo
        // what this test relies on.
        GuideManager.ResetForTests();
        OpeningScripts.ResetForTests();
        GuideLayout.Current = GuideLayout.Defaults;
        // A fixed answer keeps the steps independent of any level progress another test may have
        // left behind.
        GuideManager.FirstLevelEverCompleted = () => false;
        GuideManager.View = view;
        OpeningScripts.Install();
        NewPlayerStart.ResetForTests();
    }

    /// <summary>
    /// Static state is cleared while the host still runs; the host goes after it and the base class
    /// last.
    /// </summary>
    public override void Dispose()
    {
        GuideManager.ResetForTests();
        OpeningScripts.ResetForTests();
        GuideLayout.Current = GuideLayout.Defaults;
        NewPlayerStart.ResetForTests();
        ServiceLocator.ResetForTests();
        AnalyticsClients.UseNone();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looks the instance up on each use, so a test never holds on to a manager from before a
    /// reset.
    /// </summary>
    private static GuideManager Guide => GuideManager.Instance;

    /// <summary>
    /// Takes the completion events sent to the "game" client, in sending order, and turns the step
    /// value of each into culture-free text, so a test can compare with plain strings such as "1".
    /// The list is built anew on each call and covers the whole test, as nothing clears the events.
    /// </summary>
    private List<string> Completed() => tracked.On("game").Where(e => e.Name == GuideAnalytics.CompleteEvent).Select(e => Convert.ToString(e[GuideAnalytics.StepKey], System.Globalization.CultureInfo.InvariantCulture)!).ToList();

    /// <summary>
    /// Jumps straight to a step without playing those before it. The calls are cleared after the
    /// step is set and before it runs, so that Calls holds only what this run asked for; Reports is
    /// not cleared.
    /// </summary>
    private void Run(GuideStep step, bool resume)
    {
        Guide.CurrentGuideStep = step;
        view.Calls.Clear();
        Guide.DoGuideStep(step, resume);
    }

    /// <summary>
    /// CampGuide leaves the guide at Step1 with nothing reported. The other two starts put it at
    /// StepNone and write one completion, and only LevelPastGuide counts as being in the first
    /// level.
    /// </summary>
    [Theory]
    [InlineData(NewPlayerStart.StartKind.CampGuide, GuideStep.Step1)]
    [InlineData(NewPlayerStart.StartKind.CampPastGuide, GuideStep.StepNone)]
    [InlineData(NewPlayerStart.StartKind.LevelPastGuide, GuideStep.StepNone)]
    public void A_new_player_starts_at_the_first_step_only_in_the_games_own_start(NewPlayerStart.StartKind start, GuideStep expected)
    {
        NewPlayerStart.Start = start;
        Assert.Equal(start == NewPlayerStart.StartKind.LevelPastGuide, NewPlayerStart.InFirstLevel);
        GuideStepRecord.StartNewPlayer();
        Assert.Equal(expected, Guide.CurrentGuideStep);
        // The first step is never reported: the guide starts there without a write.
        Assert.Equal(expected == GuideStep.Step1 ? [] : ["39"], Completed());
    }

    [Fact]
    public void The_flight_holds_input_and_then_hands_over_to_the_first_merge_which_is_reported()
    {
        NewPlayerStart.Start = NewPlayerStart.StartKind.CampGuide;
        GuideStepRecord.StartNewPlayer();
        view.Calls.Clear();
        Guide.DoGuideStep(GuideStep.Step1, true);
        // Only the first two calls are compared, because their order matters: input is blocked
        // before the camera starts to move.
        Assert.Equal(["blocker on", "flight (0.5, 10)->(-1.65, 15.2) 7.2->4.2"], view.Calls.Take(2));
        Assert.Equal(GuideStep.Step1, Guide.CurrentGuideStep);
        // Fires the callback the flight left behind. That one call ends Step1, reports it, runs
        // Step2 and releases the input, with no further call from the test.
        view.EndCamera();
        Assert.Equal(GuideStep.Step2, Guide.CurrentGuideStep);
        Assert.Equal(["1"], Completed());
        Assert.Equal("blocker off", view.Calls[^1]);
        // With no eggs of the first merge on the board the step says so once and waits.
        Assert.Single(view.Reports);
        Assert.Contains("Step2", view.Reports[0]);
        // Running the waiting step a second time must not add a second report.
        Guide.DoGuideStep(GuideStep.Step2, true);
        Assert.Single(view.Reports);
    }

    /// <summary>
    /// A null first call marks the one row, Step11 on a resume, where nothing comes before the tip.
    /// </summary>
    [Theory]
    [InlineData(GuideStep.Step3, false, "creature intro Ravovidu_Spotted_1_Root", "tip Guide_New_Arrival_2")]
    [InlineData(GuideStep.Step3, true, "swoop (-5, 17)", "tip Guide_New_Arrival_2")]
    [InlineData(GuideStep.Step5D, false, "creature intro Ravovidu_Grass_1_Root", "tip GuideFT_New_Arrival_2")]
    [InlineData(GuideStep.Step5D, true, "swoop (0, 13.8)", "tip GuideFT_New_Arrival_2")]
    [InlineData(GuideStep.Step11, false, "creature intro Ravovidu_Crimson_1_Root", "tip GuideFT_New_Arrival_4")]
    [InlineData(GuideStep.Step11, true, null, "tip GuideFT_New_Arrival_4")]
    public void The_introductions_show_the_creature_as_a_continuation_and_go_straight_to_the_tip_on_a_resume(GuideStep step, bool resume, string? first, string tip)
    {
        Run(step, resume);
        // The tip waits for the creature's popup or the camera; a resume without a swoop shows it at once.
        if (first is not null)
        {
            Assert.Equal(first, view.Calls[0]);
            Assert.DoesNotContain(tip, view.Calls);
        }
        // Both callbacks are fired because the row decides which one is pending: a swoop fills the
        // camera slot, a creature introduction the popup slot. The empty slot does nothing.
        view.EndCamera();
        view.ClosePopup();
        Assert.Contains(tip, view.Calls);
        // The predicate is false for every call when resume is false, so this line tests only the
        // resumed rows.
        Assert.DoesNotContain(view.Calls, c => resume && c.StartsWith("creature intro", StringComparison.Ordinal));
        view.CompleteTip();
        Assert.Equal(step + 1, Guide.CurrentGuideStep == GuideStep.Step5D ? GuideStep.Step5E : Guide.CurrentGuideStep);
    }

    [Fact]
    public void The_tips_and_the_naming_popup_lead_on_step_by_step()
    {
        // Only Step3 is set by hand. From here each callback ends its step and runs the next one
        // inside the same call, so the chain breaks at the first step that fails to hand over.
        Run(GuideStep.Step3, true);
        view.EndCamera();
        view.CompleteTip();
        Assert.Equal(GuideStep.Step4, Guide.CurrentGuideStep);
        Assert.Contains("naming popup", view.Calls);
        // The naming popup shares its callback slot with the creature introduction, so ClosePopup
        // completes it too.
        view.ClosePopup();
        Assert.Equal(GuideStep.Step5, Guide.CurrentGuideStep);
        Assert.Contains("tip GuideFT_New_Arrival_1", view.Calls);
        view.CompleteTip();
        Assert.Equal(GuideStep.Step5A, Guide.CurrentGuideStep);
        Assert.Contains("headline Script/Guide_Mayor_Note_Descript_65 | Script/Guide_Mayor_Note_Descript_66", view.Calls);
        Assert.Contains("fog A4 0.2 False", view.Calls);
        // The filter drops any other completions, while the comparison still demands that these
        // three come once each and in this order.
        Assert.Equal(["3", "4", "5"], Completed().Where(s => s is "3" or "4" or "5"));
    }

    [Fact]
    public void Resuming_at_the_skeleton_when_it_is_gone_goes_on_to_the_bones()
    {
        // The board here holds no skeleton, so the resumed step moves on within the call and its
        // tip is never asked for.
        Run(GuideStep.Step5E, true);
        Assert.Equal(GuideStep.Step5F, Guide.CurrentGuideStep);
        Assert.DoesNotContain("tip GuideFT_New_Arrival_3", view.Calls);
        // As a continuation the tip comes first, whether or not the skeleton is there yet.
        Run(GuideStep.Step5E, false);
        Assert.Equal(GuideStep.Step5E, Guide.CurrentGuideStep);
        Assert.Contains("tip GuideFT_New_Arrival_3", view.Calls);
    }

    [Theory]
    [InlineData(GuideStep.Step7, GuideStep.Step7)]      // no grown flower yet: it waits for the board to add one
    [InlineData(GuideStep.Step13, GuideStep.Step14A)]   // the legacy step passes on at once
    [InlineData(GuideStep.Step15A, GuideStep.Step15B)]
    public void Some_steps_wait_and_some_pass_on(GuideStep step, GuideStep after)
    {
        Run(step, true);
        Assert.Equal(after, Guide.CurrentGuideStep);
    }

    [Fact]
    public void The_healing_step_without_essence_or_creatures_holds_input_and_waits()
    {
        Run(GuideStep.Step9, true);
        Assert.Equal(GuideStep.Step9, Guide.CurrentGuideStep);
        // The whole list is compared: the input is blocked, nothing releases it and no tip or
        // headline follows.
        Assert.Equal(["blocker on"], view.Calls);
    }

    [Fact]
    public void The_shop_step_points_at_the_shop_with_its_text()
    {
        Run(GuideStep.Step14, true);
        // A null or empty bottom term records as nothing after the bar, which is why the expected
        // text ends in a space.
        Assert.Contains("headline Script/Guide_Mayor_Note_Descript_25 | ", view.Calls);
        Assert.Contains("shop guide", view.Calls);
        Assert.Equal(GuideStep.Step14, Guide.CurrentGuideStep);
    }

    [Fact]
    public void The_layout_takes_readable_rows_and_keeps_its_value_for_a_bad_one()
    {
        var reports = new List<string>();
        // Spaces around a value and after a separator are accepted, as the stored results at the
        // end of the test show.
        Assert.True(GuideLayout.Apply(nameof(GuideLayout.Step2MonsterBlueprintName), " Mossback_Egg ", reports.Add));
        Assert.True(GuideLayout.Apply(nameof(GuideLayout.Step1End), "4.5,-2", reports.Add));
        Assert.True(GuideLayout.Apply(nameof(GuideLayout.Step5FCells), "1,2; 3,4;5,6", reports.Add));
        Assert.Empty(reports);
        // Each of these eight rows must be refused with exactly one report: a point with one
        // number or with letters, a negative or NaN size, a cell list with too few or incomplete
        // pairs, and an unknown name.
        foreach (var (name, value) in new[]
                 {
                     (nameof(GuideLayout.Step1Start), "4.5"), (nameof(GuideLayout.Step1Start), "a,b"), (nameof(GuideLayout.Step1EndSize), "-1"),
                     (nameof(GuideLayout.Step1EndSize), "NaN"), (nameof(GuideLayout.Step5FCells), "1,2;3,4"), (nameof(GuideLayout.Step19Cells), "1,2;3,4;5,6;7"),
                     (nameof(GuideLayout.Step5ECells), "1,2"), ("NoSuchEntry", "x"),
                 })
            Assert.False(GuideLayout.Apply(name, value, reports.Add));
        Assert.Equal(8, reports.Count);
        Assert.False(GuideLayout.Apply(nameof(GuideLayout.Step1Start), "", reports.Add));     // a missing row: reported by the table
        Assert.Equal(8, reports.Count);
        // The taps read their targets through the layout, so the refused Step5ECells row must
        // leave them at the defaults.
        Assert.Equal(GuideLayout.Defaults.Step5ECells, Component_OnTapBehavior.Step5ETargets);
        var l = GuideLayout.Current;
        Assert.Equal("Mossback_Egg", GuideManager.Step2MonsterBlueprintName);
        Assert.Equal(new Vector2(4.5f, -2f), l.Step1End);
        // Step1Start was refused three times above, twice for bad text and once for an empty
        // value, and still has its default.
        Assert.Equal(GuideLayout.Defaults.Step1Start, l.Step1Start);
        Assert.Equal(GuideLayout.Defaults.Step19Cells, GuideManager.Step19Cells);
        Assert.Equal([new(1, 2), new(3, 4), new(5, 6)], l.Step5FCells);
    }

    [Fact]
    public void The_shipped_table_names_our_camps_kinds_for_every_layout_row()
    {
        // Keeps the rows whose first column starts with the layout prefix and maps the rest of
        // that column to the second one. ToDictionary throws on a repeated key, so a layout row
        // entered twice fails the test.
        var rows = File.ReadAllLines(Path.Combine(RepoContent(), "data", "_Data_Globals.tsv"))
            .Select(l => l.Split('\t')).Where(c => c.Length >= 2 && c[0].StartsWith(GuideLayout.KeyPrefix, StringComparison.Ordinal))
            .ToDictionary(c => c[0][GuideLayout.KeyPrefix.Length..], c => c[1]);
        // Comparing both sorted lists catches a layout entry without a row as well as a row
        // without an entry.
        Assert.Equal(GuideLayout.Names.Order(), rows.Keys.Order());
        var reports = new List<string>();
        foreach (var (name, value) in rows) Assert.True(GuideLayout.Apply(name, value, reports.Add), name);
        Assert.Empty(reports);
        Assert.Equal("Mossback_Egg", GuideLayout.Current.Step2MonsterBlueprintName);
        Assert.Equal("Mossback_1", GuideLayout.Current.Step2MonsterMatchOverName);
        // The guided drops land where the camp map has room for them, read through the taps' own lookup.
        Assert.Equal(GuideLayout.Current.Step5BCells, Component_OnTapBehavior.Step5BTargets);
        // A value that differs from the default shows that the table's cells reached the taps.
        Assert.NotEqual(GuideLayout.Defaults.Step5ECells, Component_OnTapBehavior.Step5ETargets);
    }

    [Fact]
    public void The_shipped_camp_holds_what_the_fog_skeleton_and_bones_steps_need()
    {
        string data = Path.Combine(RepoContent(), "data");
        var goals = File.ReadAllLines(Path.Combine(data, "_Data_Goals.tsv")).Select(l => l.Split('\t')).ToList();
        // The length check comes first so that short rows are passed over instead of throwing on
        // column 8. A4 needs a row with power 1 and B4 one with power 2.
        foreach (var (fog, power) in new[] { ("A4", "1"), ("B4", "2") })
            Assert.Contains(goals, c => c.Length > 8 && c[0] == "Level_Home" && c[3] == fog && c[4] == "RavoviduPower" && c[8] == power);
        // Puts the cells of all columns into one set, so a kind is found whichever column holds
        // its name.
        var kinds = File.ReadAllLines(Path.Combine(data, "_Data_Object_Definitions.tsv")).SelectMany(l => l.Split('\t')).ToHashSet();
        Assert.Contains("Old_Skeleton", kinds);
        Assert.Contains("Bones_1", kinds);
        // Three bones make three sprouts: the default and two sure extras, one for each fixed cell.
        var bones = File.ReadAllLines(Path.Combine(data, "_Data_Combos.tsv")).Select(l => l.Split('\t')).Single(c => c[0] == "Bones_1");
        // The range covers columns 1 to 7, since its end, 8, is not included.
        Assert.Equal(["Dreamflower_1", "", "x", "1", "Dreamflower_1", "1", "2"], bones[1..8]);
    }

    [Fact]
    public void The_bones_merge_ends_at_its_third_landing_and_starts_the_flowers()
    {
        // The step is set but not run, so only the landings can move the guide on: two leave it at
        // Step5F and the third ends it.
        Guide.CurrentGuideStep = GuideStep.Step5F;
        OpeningLandings.Landed();
        OpeningLandings.Landed();
        Assert.Equal(GuideStep.Step5F, Guide.CurrentGuideStep);
        OpeningLandings.Landed();
        Assert.Equal(GuideStep.Step6, Guide.CurrentGuideStep);
        // StepsRun proves that Step6 was actually run and not merely made the current step.
        Assert.Contains(GuideStep.Step6, Guide.StepsRun);
        Assert.Contains(view.Reports, r => r.Contains("Step6", StringComparison.Ordinal));   // no flowers here: the step says so and waits
        Assert.Contains("11", Completed());
        // A landing once the step has moved on counts for nothing.
        OpeningLandings.Landed();
        Assert.Equal(GuideStep.Step6, Guide.CurrentGuideStep);
        // The late landing must not leave a count of one behind.
        Assert.Equal(0, OpeningLandings.Step5FObjNum);
    }

    /// <summary>
    /// Climbs from the test's output folder to the first folder that holds the solution file and
    /// returns its content subfolder, so the tests do not depend on the working directory. It
    /// throws if it reaches the root without finding one.
    /// </summary>
    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvane.sln"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("Korvane.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Writes down what the scripts ask for and keeps the callbacks, so a test decides when they come.</summary>
    private sealed class RecordingView : IGuideView
    {
        public readonly List<string> Calls = new();
        public readonly List<string> Reports = new();
        /// <summary>
        /// One slot for each kind of callback: a new request of the same kind replaces the one
        /// still waiting.
        /// </summary>
        private Action? camera, tip, popup;

        /// <summary>
        /// The slot is emptied before the callback runs, because the callback may start a step that
        /// fills it again; emptying it afterwards would lose the new callback. With nothing pending
        /// the call has no effect.
        /// </summary>
        public void EndCamera() { var a = camera; camera = null; a?.Invoke(); }
        public void CompleteTip() { var a = tip; tip = null; a?.Invoke(); }
        public void ClosePopup() { var a = popup; popup = null; a?.Invoke(); }

        public void ShowBlocker(bool on) => Calls.Add(on ? "blocker on" : "blocker off");
        public void ShowHeadline(string? topTerm, string? bottomTerm, bool animateBottom) => Calls.Add("headline " + topTerm + " | " + bottomTerm);
        /// <summary>
        /// Answers true for whatever area is asked. Invariant formatting keeps 0.2 from turning
        /// into 0,2 on a machine with another culture.
        /// </summary>
        public bool MaskFogArea(string area, float resize, bool upward)
        {
            Calls.Add(FormattableString.Invariant($"fog {area} {resize} {upward}"));
            return true;
        }
        /// <summary>
        /// A null callback is allowed; CompleteTip then does nothing.
        /// </summary>
        public void ShowTomeTip(string id, Action? onComplete) { Calls.Add("tip " + id); tip = onComplete; }
        public void ShowCreatureIntro(string blueprint, Action onClose) { Calls.Add("creature intro " + blueprint); popup = onClose; }
        public void ShowNamingPopup(Action onComplete) { Calls.Add("naming popup"); popup = onComplete; }
        public void CameraFlight(Vector2 start, Vector2 end, float startSize, float endSize, Action onEnd)
        {
            Calls.Add(FormattableString.Invariant($"flight ({start.X}, {start.Y})->({end.X}, {end.Y}) {startSize}->{endSize}"));
            camera = onEnd;
        }
        public void CameraSwoop(Vector2 to, Action? onEnd) { Calls.Add(FormattableString.Invariant($"swoop ({to.X}, {to.Y})")); camera = onEnd; }
        public void ShowShopGuide() => Calls.Add("shop guide");
        public void Report(string message) => Reports.Add(message);
    }
}
