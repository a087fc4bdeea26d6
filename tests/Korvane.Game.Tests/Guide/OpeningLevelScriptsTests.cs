/*
 * Drives the guide's level scripts through GuideManager with a view that writes down each call as
 * a short string, so a test compares what the guide asked for without drawing it. The constructor
 * resets the shared managers and then puts in the recording services, the view and the scripts. A
 * test chooses through InAwayLevel whether the player is in a level, sets the current step, and
 * either starts it with Run or ends it with CompleteGuideStep. It then reads the recorded calls,
 * the reports and the tracked step events.
 */
using System.Numerics;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Korvane.Tests.Persistency.KeyValue;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>
/// The guide's level scripts on a recording view: the world-map step, the level steps' silence outside a level,
/// layout cells the level lacks, the take-home menu's hand-over to the victory chest, and the chapter level's
/// steps to the guide's end with each step reported once.
/// </summary>
public sealed class OpeningLevelScriptsTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly RecordingAnalytics analytics = new();
    /// <summary>
    /// Completed reads the step events from this recorder; the one above only fills the analytics
    /// service's place in the locator.
    /// </summary>
    private readonly RecordingAnalyticsClients tracked = RecordingAnalyticsClients.Install();
    private readonly RecordingView view = new();

    /// <summary>
    /// Each reset comes before the values that are set on the same manager, so the test's own hooks
    /// stand on a fresh state.
    /// </summary>
    public OpeningLevelScriptsTests()
    {
        ServiceLocator.ResetForTests();
        ServiceLocator.Instance.LoadServices(new[] { new KeyValuePair<Type, IService>(typeof(IAnalyticsService), analytics) });
        GuideManager.ResetForTests();
        // A first level already won ends the guide at once, as the last guide test here shows, so
        // the other tests need this to be false.
        GuideManager.FirstLevelEverCompleted = () => false;
        GuideManager.View = view;
        OpeningLevelScripts.Install();
    }

    /// <summary>
    /// The managers and the locator are static, so what a test put there is taken out again; the
    /// chest manager is among them because one test fills a chest.
    /// </summary>
    public override void Dispose()
    {
        VictoryChestManager.ResetForTests();
        GuideManager.ResetForTests();
        ServiceLocator.ResetForTests();
        AnalyticsClients.UseNone();
        host.Dispose();
        base.Dispose();
    }

    private static GuideManager Guide => GuideManager.Instance;

    /// <summary>
    /// Steps are tracked by number, so the result holds texts such as the one made from (int)step,
    /// in the order they were sent. The invariant culture keeps both sides of the comparison alike
    /// on any machine.
    /// </summary>
    private List<string> Completed() => tracked.On("game").Where(e => e.Name == GuideAnalytics.CompleteEvent)
        .Select(e => Convert.ToString(e[GuideAnalytics.StepKey], System.Globalization.CultureInfo.InvariantCulture)!).ToList();

    /// <summary>
    /// Calls made while the step is being set are thrown away, so only those of DoGuideStep remain.
    /// Reports are not cleared, which lets a test run a step twice and count its reports over both
    /// runs.
    /// </summary>
    private void Run(GuideStep step)
    {
        Guide.CurrentGuideStep = step;
        view.Calls.Clear();
        Guide.DoGuideStep(step, true);
    }

    [Fact]
    public void The_world_map_step_shows_the_finger_and_the_clean_button()
    {
        // The icon call is filtered out and the other three must come in this order. The check of
        // Step16A has no filter, so there the finger is the only call allowed.
        Run(GuideStep.Step16);
        Assert.Equal(["hud WorldMapGuideFinger on", "clean button", "storage box"], view.Calls.Where(c => c != "world map icon"));
        Run(GuideStep.Step16A);
        Assert.Equal(["hud WorldMapGuideFinger on"], view.Calls);
    }

    [Theory]
    [InlineData(GuideStep.Step17)]
    [InlineData(GuideStep.Step17A)]
    [InlineData(GuideStep.Step18)]
    [InlineData(GuideStep.Step19)]
    [InlineData(GuideStep.Step19A)]
    [InlineData(GuideStep.Step20)]
    [InlineData(GuideStep.Step20A)]
    [InlineData(GuideStep.Step23)]
    public void A_level_step_loaded_in_the_camp_waits_for_its_level(GuideStep step)
    {
        // Outside a level the step must neither draw nor report nor move on, so it is still the
        // current step when its level is entered.
        OpeningLevelScripts.InAwayLevel = static () => false;
        Run(step);
        Assert.Empty(view.Calls);
        Assert.Empty(view.Reports);
        Assert.Equal(step, Guide.CurrentGuideStep);
    }

    [Theory]
    [InlineData(GuideStep.Step17A)]
    [InlineData(GuideStep.Step19)]
    public void Layout_cells_the_level_lacks_are_reported_once_and_the_step_waits_without_a_mask(GuideStep step)
    {
        OpeningLevelScripts.InAwayLevel = static () => true;
        // Step19 works on an object, not just on layout cells, so that object is taken away to
        // leave the step without its target.
        if (step == GuideStep.Step19) Guide.Step19Obj = null;
        Run(step);
        // The second run must not report the same cells again. Only Step17A has its reports
        // counted; for Step19 the test asks just that no mask is set and the step stays.
        Run(step);
        Assert.DoesNotContain(view.Calls, c => c.StartsWith("mask", StringComparison.Ordinal));
        if (step == GuideStep.Step17A) Assert.Single(view.Reports);
        Assert.Equal(step, Guide.CurrentGuideStep);
    }

    [Fact]
    public void The_take_home_menu_closing_hands_over_to_the_victory_chest_with_its_finger_and_mask()
    {
        OpeningLevelScripts.InAwayLevel = static () => true;
        // The chest is filled before the menu's step ends, because the next step points at a chest
        // in the inventory.
        VictoryChestManager.chestsInventory[0].Fill("TimedChest_Short_T1");      // the chest the menu gave
        Guide.CurrentGuideStep = GuideStep.Step19A;
        // Ending a step also starts the next one's script, so the calls of Step20 are recorded
        // without a Run. The cast picks the overload that takes a string.
        Guide.CompleteGuideStep((string?)null, GuideStep.Step19A);
        Assert.Equal(GuideStep.Step20, Guide.CurrentGuideStep);
        Assert.Contains("headline " + OpeningScripts.Text(12) + " | " + OpeningScripts.Text(13), view.Calls);
        Assert.Contains("hud VictoryChestGuideFinger on", view.Calls);
        Assert.Contains("ui mask VictoryChests", view.Calls);
        Assert.Contains("panels except VictoryChests", view.Calls);

        // Opening the chest ends the step: its finger and mask go.
        view.Calls.Clear();
        // Ends Step20 in the same way, with the list emptied first so that the calls below can
        // come only from this signal.
        Guide.CompleteGuideStep((string?)null, GuideStep.Step20);
        Assert.Equal(GuideStep.Step20A, Guide.CurrentGuideStep);
        Assert.Contains("chest finger off", view.Calls);
        Assert.Contains("ui mask off", view.Calls);
        Assert.Contains("panels off", view.Calls);       // else the task button's step finds its button covered
    }

    [Fact]
    public void The_chapter_levels_steps_lead_to_the_guides_end_each_reported_once()
    {
        OpeningLevelScripts.InAwayLevel = static () => true;
        // Signals lead from Step20A to Step20B and Step22A; Step23 is then set directly, and its
        // signal brings the guide to StepNone.
        Guide.CurrentGuideStep = GuideStep.Step20A;
        // The task button's signal, the quest popup's close at zone 2, the challenge tip's tap, the last zone done.
        Guide.CompleteGuideStep((string?)null, GuideStep.Step20A);
        Assert.Equal(GuideStep.Step20B, Guide.CurrentGuideStep);
        Guide.CompleteGuideStep((string?)null, GuideStep.Step20B);
        Assert.Equal(GuideStep.Step22A, Guide.CurrentGuideStep);
        Assert.Contains("follow key Script/Level_Tips_Find_It", view.Calls);
        Guide.CurrentGuideStep = GuideStep.Step23;
        Guide.CompleteGuideStep((string?)null, GuideStep.Step23);
        Assert.Equal(GuideStep.StepNone, Guide.CurrentGuideStep);
        // A signal of a step already passed changes nothing; a finished guide runs no script.
        Guide.CompleteGuideStep((string?)null, GuideStep.Step20A);
        // Emptied after the late signal, so the check below covers only DoGuideStep on a finished
        // guide.
        view.Calls.Clear();
        Guide.DoGuideStep(GuideStep.Step20A, true);
        Assert.Empty(view.Calls);
        // The late second signal for Step20A must not add a second event. Step22A and StepNone are
        // expected once as well, although neither is passed to CompleteGuideStep.
        var done = Completed();
        foreach (var step in new[] { GuideStep.Step20A, GuideStep.Step20B, GuideStep.Step22A, GuideStep.Step23, GuideStep.StepNone })
            Assert.Single(done, ((int)step).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_first_win_of_the_chapter_level_ends_the_guide_wherever_it_stands()
    {
        OpeningLevelScripts.InAwayLevel = static () => true;
        Guide.CurrentGuideStep = GuideStep.Step20A;
        // Turned on only after the step is set, so the guide stands at Step20A when DoGuideStep
        // asks about the win. The step's own script must then make no call.
        GuideManager.FirstLevelEverCompleted = () => true;
        view.Calls.Clear();
        Guide.DoGuideStep(GuideStep.Step20A, true);
        Assert.Equal(GuideStep.StepNone, Guide.CurrentGuideStep);
        Assert.Empty(view.Calls);
    }

    /// <summary>
    /// Cells and points are two numbers with a comma, so "1;2" is refused, as are a zone of 0, a
    /// zone written as a word and a negative size.
    /// </summary>
    [Theory]
    [InlineData(nameof(GuideLayout.Step17ACell), "1,9", true)]
    [InlineData(nameof(GuideLayout.Step19Swoop), "-6.4,5.76", true)]
    [InlineData(nameof(GuideLayout.Step23Zone), "3", true)]
    [InlineData(nameof(GuideLayout.Step23Zone), "0", false)]
    [InlineData(nameof(GuideLayout.Step23Zone), "three", false)]
    [InlineData(nameof(GuideLayout.Step17Size), "-1", false)]
    [InlineData(nameof(GuideLayout.Step19FingerTo), "1;2", false)]
    public void The_level_rows_of_the_layout_are_read_or_reported(string name, string value, bool taken)
    {
        var reports = new List<string>();
        // The return value and the report go together: a value taken gives no message, a refused
        // one gives exactly one.
        Assert.Equal(taken, GuideLayout.Apply(name, value, reports.Add));
        Assert.Equal(taken ? 0 : 1, reports.Count);
        // Holds for the refused rows too, which shows that they fail for their value and not for
        // an unknown name.
        Assert.Contains(name, GuideLayout.Names);
    }

    private sealed class RecordingView : IGuideView
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Kept apart from Calls so that emptying the calls between steps does not lose the
        /// reports.
        /// </summary>
        public readonly List<string> Reports = new();

        public void ShowHudPart(GuideHudPart part, bool on) => Calls.Add("hud " + part + (on ? " on" : " off"));
        public void ShowCleanButton() => Calls.Add("clean button");
        public void RefreshStorageBoxLength() => Calls.Add("storage box");
        public void EnableWorldMapIcon() => Calls.Add("world map icon");
        public void ShowHeadline(string? topTerm, string? bottomTerm, bool animateBottom) => Calls.Add("headline " + topTerm + " | " + bottomTerm);
        /// <summary>
        /// Writes the bare word without objects or cells, as the tests only ask whether a mask was
        /// set at all.
        /// </summary>
        public void SetBoardMask(IReadOnlyList<DrawnObject>? objects, IReadOnlyList<Vector2>? cells) => Calls.Add("mask");
        public void UiMaskOver(GuideHudButton button) => Calls.Add("ui mask " + button);
        public void HideUiMask() => Calls.Add("ui mask off");
        public void RaiseButtonPanelsExcept(GuideHudButton button) => Calls.Add("panels except " + button);
        public void HideChestFinger() => Calls.Add("chest finger off");
        public void HideButtonPanels() => Calls.Add("panels off");
        public void FollowKeyObject(string term) => Calls.Add("follow key " + term);
        /// <summary>
        /// onEnd is not called, so whatever a script leaves for the end of the camera's move does
        /// not run in these tests.
        /// </summary>
        public void CameraSwoop(Vector2 to, Action? onEnd) => Calls.Add("swoop");
        public void Report(string message) => Reports.Add(message);
    }
}
