/*
 * Checks how GuideManager moves a player from step to step: which moves are accepted, which step
 * script then runs and what is reported to analytics. The constructor swaps the guide's scripts
 * for recorders, so a test sets CurrentGuideStep, calls one entry point such as DoGuideStep or
 * CompleteGuideStep, and compares the resulting step, scriptsRun and Reports(). The later tests
 * cover the gates on dragging and harvesting, then GuideStepRecord, which turns a saved step back
 * into a current one. Guide, services, analytics clients and the autonomy flag are static state,
 * so the constructor sets them up and Dispose puts them back around each test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Korvane.Tests.Persistency.KeyValue;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>The guide's step values, its once-per-device reports, the dispatch, the signals, results and gates.</summary>
public sealed class GuideStepTests : FrameworkTest
{
    /// <summary>
    /// C# runs these initialisers in the order written and before the base constructor, so the host
    /// is started and the recording clients are installed before any constructor body touches the
    /// guide.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly RecordingAnalytics analytics = new();
    /// <summary>
    /// Reports() reads from this recorder; the analytics field above is the service handed to the
    /// ServiceLocator. Install() swaps the clients for the whole process, which is why Dispose
    /// calls UseNone.
    /// </summary>
    private readonly RecordingAnalyticsClients tracked = RecordingAnalyticsClients.Install();
    /// <summary>
    /// Scripts in the order they ran. In these tests IsStart is true when a step is started or run
    /// again where it stands, and false when the guide has just moved on to it or a step that was
    /// waiting goes ahead.
    /// </summary>
    private readonly List<(GuideStep Step, bool IsStart)> scriptsRun = new();
    private bool firstLevelWon;
    private bool campAutonomyBefore;

    public GuideStepTests()
    {
        ServiceLocator.ResetForTests();
        ServiceLocator.Instance.LoadServices(new[] { new KeyValuePair<Type, IService>(typeof(IAnalyticsService), analytics) });
        GuideManager.ResetForTests();
        // Set after the reset, which brings back the answer from the level table. The lambda reads
        // the field at each call, so a test can win the first level halfway through.
        GuideManager.FirstLevelEverCompleted = () => firstLevelWon;
        // The flag belongs to Game and GuideManager's dispatch changes it, so the value found here
        // is kept for Dispose to restore.
        campAutonomyBefore = Game.CampAutonomyOn;
        for (int i = 0; i < GuideManager.Scripts.Length; i++)
        {
            // A copy made per pass: a lambda that captured i itself would see its final value, and
            // each recorder would log the same step.
            var step = (GuideStep)i;
            GuideManager.Scripts[i] = isStart => scriptsRun.Add((step, isStart));
        }
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, each theory row included, so this runs
    /// between rows too. A static left changed here would carry over into the next case.
    /// </summary>
    public override void Dispose()
    {
        GuideManager.ResetForTests();
        ServiceLocator.ResetForTests();
        AnalyticsClients.UseNone();
        Game.CampAutonomyOn = campAutonomyBefore;
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looked up at each use rather than kept in a field, because a test may call ResetForTests
    /// again in its middle.
    /// </summary>
    private static GuideManager Guide => GuideManager.Instance;

    /// <summary>
    /// Gives each event as name:step in the order sent, such as new_guide_complete:1 for Step2,
    /// since the enum counts from 0. Tests compare the whole list, so an extra or missing report
    /// fails them as well.
    /// </summary>
    private List<string> Reports() => tracked.On("game").Select(e => e.Name + ":" + e[GuideAnalytics.StepKey]).ToList();

    /// <summary>
    /// The numbers are stored, in the device's preferences and in player records, so a member
    /// inserted or moved in the enum would change what existing values mean. Forty names numbered
    /// from 0 put StepNone at 39.
    /// </summary>
    [Fact]
    public void The_forty_steps_keep_their_numbers_with_step14_before_step13()
    {
        var names = Enum.GetNames<GuideStep>();
        Assert.Equal(40, names.Length);
        Assert.Equal(18, (int)GuideStep.Step14);
        Assert.Equal(19, (int)GuideStep.Step13);
        Assert.Equal(22, (int)GuideStep.Step15A);
        Assert.Equal(33, (int)GuideStep.Step20B);
        Assert.Equal(37, (int)GuideStep.Step22A);
        Assert.Equal(39, (int)GuideStep.StepNone);
        Assert.Equal(GuideStep.Step1, Guide.CurrentGuideStep);
    }

    /// <summary>
    /// The device keeps the highest step number reached. A higher one is reported complete and
    /// stored; an equal or lower one is an exception and leaves the stored number alone.
    /// </summary>
    [Fact]
    public void A_step_is_reported_complete_once_per_device_and_reaching_it_again_is_an_exception()
    {
        Guide.DoNextGuide();                                   // Step1 -> Step2
        Assert.Equal(new[] { "new_guide_complete:1" }, Reports());
        Assert.Equal(1, Preferences.GetInt(GuideManager.k_prefsCurrentGuideStep, -1));
        // DoNextGuide both moves the step and runs the new step's script, unlike the plain setter
        // used below.
        Assert.Equal([(GuideStep.Step2, false)], scriptsRun);

        Guide.CurrentGuideStep = GuideStep.Step5;              // a jump reports only the step reached
        Guide.CurrentGuideStep = GuideStep.Step3;              // backwards: an exception, the device keeps its highest
        Guide.currentStep = GuideStep.Step5;                   // the player data's name for the same setter
        // Step5 stores 4. Step3 (2) is below that and the second Step5 (4) only equals it, so both
        // give exceptions.
        Assert.Equal(new[] { "new_guide_complete:1", "new_guide_complete:4", "new_guide_exception:2", "new_guide_exception:4" }, Reports());
        Assert.Equal(4, Preferences.GetInt(GuideManager.k_prefsCurrentGuideStep, -1));

        Guide.CurrentGuideStep = GuideStep.StepNone;           // finished: complete the first time, then silent
        Guide.CurrentGuideStep = GuideStep.StepNone;
        Assert.Equal("new_guide_complete:39", Reports()[^1]);
        // Four reports before the end plus one for 39: the second StepNone added none, although an
        // equal number is an exception for other steps.
        Assert.Equal(5, Reports().Count);
        Assert.Empty(scriptsRun.Skip(1));                      // setting never runs a script
    }

    [Fact]
    public void A_preferences_value_that_is_no_number_reads_as_absent()
    {
        // Text under the key must neither throw nor count as progress: Step3 is reported as new,
        // and its number then replaces the text.
        Preferences.SetString(GuideManager.k_prefsCurrentGuideStep, "lots");
        Guide.CurrentGuideStep = GuideStep.Step3;
        Assert.Equal(new[] { "new_guide_complete:2" }, Reports());
        Assert.Equal(2, Preferences.GetInt(GuideManager.k_prefsCurrentGuideStep, -1));
    }

    /// <summary>
    /// The rows sit on the borders: Step15 is 21 and still forced, Step15A is 22 and no longer is.
    /// Step23 (38) is the last step before StepNone, so the guide is not finished there.
    /// </summary>
    [Theory]
    [InlineData(GuideStep.Step15, false, false)]
    [InlineData(GuideStep.Step15A, true, false)]
    [InlineData(GuideStep.Step23, true, false)]
    [InlineData(GuideStep.StepNone, true, true)]
    public void The_forced_part_ends_after_step15_and_the_guide_after_step23(GuideStep step, bool forceComplete, bool finished)
    {
        Guide.CurrentGuideStep = step;
        Assert.Equal(forceComplete, Guide.IsForceStepComplete);
        Assert.Equal(finished, Guide.IsStepFinish);
    }

    [Fact]
    public void Dispatch_runs_each_scripted_step_and_nothing_for_the_steps_without_a_script()
    {
        foreach (var step in Enum.GetValues<GuideStep>())
        {
            // A finished guide ignores each dispatch, so for StepNone the guide is stood at
            // Step23; an empty result then comes from StepNone having no script, not from the
            // guide being over.
            Guide.CurrentGuideStep = step == GuideStep.StepNone ? GuideStep.Step23 : step;
            Guide.DoGuideStep(step, true);
        }
        var ran = scriptsRun.Select(r => (int)r.Step).ToList();
        // 0 to 21, 24 to 32, and 38. That leaves 22, 23, 33 to 37 and 39 without a script run,
        // even though the constructor put a recorder in each slot of the array.
        var expected = Enumerable.Range(0, 22).Concat(Enumerable.Range(24, 9)).Append(38).ToList();
        Assert.Equal(expected, ran);
        Assert.All(scriptsRun, r => Assert.True(r.IsStart));

        Guide.CurrentGuideStep = GuideStep.Step15A;             // 22 moves on to 23 and runs nothing
        scriptsRun.Clear();
        Guide.DoGuideStep(GuideStep.Step15A, false);
        Assert.Equal(GuideStep.Step15B, Guide.CurrentGuideStep);
        Assert.Empty(scriptsRun);
    }

    [Fact]
    public void Creatures_act_on_their_own_from_step11_and_a_won_first_level_ends_the_guide_wherever_it_stood()
    {
        Guide.CurrentGuideStep = GuideStep.Step10;
        Guide.DoGuideStep(GuideStep.Step10, true);
        Assert.False(Game.CampAutonomyOn);
        Guide.CurrentGuideStep = GuideStep.Step11;
        Guide.DoGuideStep(GuideStep.Step11, true);
        Assert.True(Game.CampAutonomyOn);

        // Going back from Step11 turns autonomy off again: the flag follows the step and does not
        // stay on once set.
        Guide.CurrentGuideStep = GuideStep.Step5;
        Guide.DoGuideStep(GuideStep.Step5, true);
        Assert.False(Game.CampAutonomyOn);
        firstLevelWon = true;
        // Emptied so that the last assertion shows the win is checked before the script: the same
        // call that ran Step5's script a moment ago now ends the guide instead.
        scriptsRun.Clear();
        Guide.DoGuideStep(GuideStep.Step5, true);
        Assert.Equal(GuideStep.StepNone, Guide.CurrentGuideStep);
        Assert.True(Game.CampAutonomyOn);
        Assert.Empty(scriptsRun);
    }

    [Fact]
    public void The_first_win_of_the_real_first_level_is_read_from_the_level_table()
    {
        GuideManager.ResetForTests();                          // the table's own answer
        // The level table is static, so it is emptied before the test and again in the finally
        // block, even when an assertion fails.
        LevelDataManager.Clear();
        try
        {
            var level = new LevelData { LevelID = "Level_Chapter_1_1" };
            LevelDataManager.LevelData[level.LevelID] = level;
            Guide.CurrentGuideStep = GuideStep.Step5;
            Guide.DoGuideStep(GuideStep.Step5, true);
            Assert.Equal(GuideStep.Step5, Guide.CurrentGuideStep);
            // The table holds this same object, so raising the count here is enough for the next
            // dispatch to see a win. Until then the guide stayed at Step5.
            level.TimesWon = 1;
            Guide.DoGuideStep(GuideStep.Step5, true);
            Assert.Equal(GuideStep.StepNone, Guide.CurrentGuideStep);
        }
        finally { LevelDataManager.Clear(); }
    }

    /// <summary>
    /// A matching signal usually leads to the next number, but Step20B (33) goes to Step22A (37),
    /// passing over 34 to 36.
    /// </summary>
    public static TheoryData<GuideStep, GuideStep, GuideStep> Signals => new()
    {
        // current step, signal, step after
        { GuideStep.Step15, GuideStep.Step15, GuideStep.Step15A },
        { GuideStep.Step17A, GuideStep.Step17A, GuideStep.Step18 },
        { GuideStep.Step19, GuideStep.Step19, GuideStep.Step19A },
        { GuideStep.Step19A, GuideStep.Step19A, GuideStep.Step20 },
        { GuideStep.Step20, GuideStep.Step20, GuideStep.Step20A },
        { GuideStep.Step20A, GuideStep.Step20A, GuideStep.Step20B },
        { GuideStep.Step20B, GuideStep.Step20B, GuideStep.Step22A },
        { GuideStep.Step23, GuideStep.Step23, GuideStep.StepNone },
        { GuideStep.Step20, GuideStep.Step19A, GuideStep.Step20 },     // a signal for another step does nothing
        { GuideStep.Step14A, GuideStep.Step14A, GuideStep.Step14A },   // runs its script again, stays
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public void Step_signals_move_the_step_only_when_they_match_it(GuideStep current, GuideStep signal, GuideStep after)
    {
        Guide.CurrentGuideStep = current;
        // With no result blueprint, the second argument is the signal. Merge results come through
        // the same method with the blueprint given and StepNone as the signal.
        Guide.CompleteGuideStep((string?)null, signal);
        Assert.Equal(after, Guide.CurrentGuideStep);
    }

    [Fact]
    public void Signal_20_reruns_the_treasure_script_and_signal_27_runs_the_flower_merge()
    {
        Guide.CurrentGuideStep = GuideStep.Step14A;
        Guide.CompleteGuideStep((string?)null, GuideStep.Step14A);
        Guide.CurrentGuideStep = GuideStep.Step17A;
        Guide.CompleteGuideStep((string?)null, GuideStep.Step17A);
        // The two signals differ in the flag as well: Step14A runs its own script again as a
        // start, while Step17A moves on and runs Step18's script as a continuation.
        Assert.Equal([(GuideStep.Step14A, true), (GuideStep.Step18, false)], scriptsRun);
    }

    /// <summary>
    /// The current step decides what a blueprint means: Dreamflower_2 leads on from Step6, Step8
    /// and Step18 and does nothing at Step2 or Step7. Of the steps left waiting, Step3 and Step11
    /// run once PowerIconArrived is called.
    /// </summary>
    public static TheoryData<GuideStep, string, GuideStep, GuideStep?> Results => new()
    {
        // current step, result blueprint, step after, script run (none: the next step waits)
        { GuideStep.Step2, "Ravovidu_Spotted_1_Root", GuideStep.Step3, null },
        { GuideStep.Step5C, "Ravovidu_Grass_1_Root", GuideStep.Step5D, null },
        { GuideStep.Step6, "Dreamflower_2", GuideStep.Step7, GuideStep.Step7 },
        { GuideStep.Step8, "Dreamflower_2", GuideStep.Step9, GuideStep.Step9 },
        { GuideStep.Step10, "Ravovidu_Crimson_1_Root", GuideStep.Step11, null },
        { GuideStep.Step18, "Dreamflower_2", GuideStep.Step19, GuideStep.Step19 },
        { GuideStep.Step2, "Dreamflower_2", GuideStep.Step2, null },              // another blueprint
        { GuideStep.Step7, "Dreamflower_2", GuideStep.Step7, null },              // a step that takes no result
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Merge_results_move_the_step_by_the_result_table(GuideStep current, string blueprint, GuideStep after, GuideStep? ran)
    {
        Guide.CurrentGuideStep = current;
        Guide.CompleteGuideStep(blueprint, GuideStep.StepNone);
        Assert.Equal(after, Guide.CurrentGuideStep);
        // A null ran expects an empty list, so a script started too early fails the row just as a
        // wrong one does.
        Assert.Equal(ran is { } r ? [(r, false)] : new List<(GuideStep, bool)>(), scriptsRun);
    }

    [Fact]
    public void A_healed_crimson_creature_moves_the_healing_step_on_only_while_another_is_still_dead()
    {
        bool anotherDead = false;
        // The lambda reads the local variable, so the same report can be sent twice with a
        // different answer: first it leaves Step9 standing, then it moves on to Step10.
        GuideManager.AnotherCrimsonIsStillDead = () => anotherDead;
        Guide.CurrentGuideStep = GuideStep.Step9;
        Guide.CompleteGuideStep("Ravovidu_Crimson_0", GuideStep.StepNone);
        Assert.Equal(GuideStep.Step9, Guide.CurrentGuideStep);
        anotherDead = true;
        Guide.CompleteGuideStep("Ravovidu_Crimson_0", GuideStep.StepNone);
        Assert.Equal(GuideStep.Step10, Guide.CurrentGuideStep);
    }

    [Fact]
    public void A_finished_guide_ignores_every_report_and_runs_nothing()
    {
        Guide.CurrentGuideStep = GuideStep.StepNone;
        Guide.CompleteGuideStep("Ravovidu_Spotted_1_Root", GuideStep.StepNone);
        // This signal equals the current step, so matching alone would accept it; the finished
        // guide has to be ruled out first.
        Guide.CompleteGuideStep((string?)null, GuideStep.StepNone);
        Guide.DoGuideStep(GuideStep.Step3, true);
        Assert.Equal(GuideStep.StepNone, Guide.CurrentGuideStep);
        Assert.Empty(scriptsRun);
        Assert.True(Guide.CanHarvestInGuide);
        Assert.Null(Guide.UnLockItem());
    }

    [Theory]
    [InlineData(GuideStep.Step3, true)]
    [InlineData(GuideStep.Step3, false)]
    [InlineData(GuideStep.Step11, false)]
    public void A_step_waiting_for_the_power_icon_runs_when_it_arrives_with_or_without_a_kept_fog_position(GuideStep waiting, bool kept)
    {
        Guide.CurrentGuideStep = waiting;
        // Vector3.Zero means that no fog position was kept. The waiting script must run in that
        // case too, or the guide would stand still at this step.
        Guide.PowerIconArrived(kept ? new Vector3(3, 4, 0) : Vector3.Zero);
        Assert.Equal([(waiting, false)], scriptsRun);
    }

    [Fact]
    public void The_start_on_level_ready_resumes_the_current_step()
    {
        // A step in the middle shows that the start takes up CurrentGuideStep and does not go back
        // to Step1.
        Guide.CurrentGuideStep = GuideStep.Step5A;
        Game.StartFirstGuideStep();
        Assert.Equal([(GuideStep.Step5A, true)], scriptsRun);
    }

    // ------------------------------------------------------------------ gates

    public static TheoryData<GuideStep, string, bool> DragGates => new()
    {
        { GuideStep.Step2, "Ravovidu_Spotted_0", true },
        { GuideStep.Step2, "Dreamflower_1", false },
        { GuideStep.Step5C, "Ravovidu_Grass_0", true },
        { GuideStep.Step5F, "Bones 1", true },
        { GuideStep.Step6, "Dreamflower_1", true },
        { GuideStep.Step10, "Ravovidu_Crimson_0", true },
        { GuideStep.Step10, "Ravovidu_Spotted_0", false },
        { GuideStep.Step18, "Dreamflower_1", true },
    };

    [Theory]
    [MemberData(nameof(DragGates))]
    public void At_a_guided_merge_only_the_guided_object_may_change_its_target(GuideStep step, string dragged, bool accepted)
    {
        Guide.CurrentGuideStep = step;
        Assert.True(Guide.isGuideMatch);
        // No target is given, so the answer rests on the step and the dragged blueprint: at Step10
        // Ravovidu_Crimson_0 passes and Ravovidu_Spotted_0 does not.
        Assert.Equal(accepted, Guide.CanMatchInGuideStep(dragged, null, false, false));
    }

    [Fact]
    public void Outside_the_guided_merges_no_match_gate_applies_unless_a_feature_guide_runs()
    {
        Guide.CurrentGuideStep = GuideStep.Step7;
        Assert.False(Guide.isGuideMatch);
        // Step7 has no guided merge, so the gate that now applies comes from the feature guide
        // alone. While it runs, the same pair is accepted or refused by whether the mask shows the
        // target.
        Guide.IsCurrentHopeFlowerUse = true;
        Assert.True(Guide.isGuideMatch);
        Assert.True(Guide.CanMatchInGuideStep("Hope_Flower_6", "Dreamflower_2", false, targetShownByMask: true));
        Assert.False(Guide.CanMatchInGuideStep("Hope_Flower_6", "Dreamflower_2", false, targetShownByMask: false));
        // IsCurrentHopeFlowerUse is still true here, so the done flag outweighs it.
        Guide.HopeFlowerUseGuide = true;                       // that guide done: only the guided steps gate
        Assert.False(Guide.isGuideMatch);
    }

    [Fact]
    public void At_the_keyhole_step_the_flower_can_only_land_on_the_four_keyhole_cells()
    {
        // The layout's points are resolved to the level's cells: without a level no cell takes the flower.
        foreach (var c in GuideManager.Step19Cells) Assert.False(GuideManager.IsStep19CanOccuantCell(c));
        Assert.False(GuideManager.IsStep19CanOccuantCell(Vector2.Zero));
    }

    /// <summary>
    /// Step9 is the one barred row; its neighbours Step8 (13) and Step10 (15) show that the bar
    /// covers neither side.
    /// </summary>
    [Theory]
    [InlineData(GuideStep.Step9, false)]
    [InlineData(GuideStep.Step8, true)]
    [InlineData(GuideStep.Step10, true)]
    public void Creatures_do_not_act_on_targets_while_the_player_heals_land(GuideStep step, bool canHarvest)
    {
        Guide.CurrentGuideStep = step;
        Assert.Equal(canHarvest, Guide.CanHarvestInGuide);
    }

    // ------------------------------------------------------------------ the record

    [Theory]
    [InlineData(33, 5, "Step9", GuideStep.Step9)]           // by the name from format 27 on
    [InlineData(27, 5, "Step9", GuideStep.Step9)]
    [InlineData(26, 23, "Step9", GuideStep.Step15B)]        // older: by the number
    [InlineData(33, 14, "Bogus", GuideStep.Step9)]          // a name that is no step: the number
    [InlineData(33, 14, "14", GuideStep.Step9)]             // a number in the name is no name
    [InlineData(33, 99, "Bogus", GuideStep.StepNone)]       // neither: finished
    [InlineData(20, null, null, GuideStep.StepNone)]
    public void The_record_step_is_read_by_its_format_with_fallbacks(int format, int? number, string? name, GuideStep expected)
    {
        // Step9 is number 14, so the row named "14" gives Step9 whether the text is parsed as an
        // enum value or refused. The report checked below is what tells the two apart.
        Assert.Equal(expected, GuideStepRecord.Read(format, number, name));
        // && binds tighter than ||: a report is due when a format from 27 on has an unusable name,
        // or when the number is missing or 99. Format 26 with number 23 is read by number as a
        // matter of course and reports nothing.
        bool fellBack = format >= 27 && name != "Step9" || number is null or 99;
        Assert.Equal(fellBack, Reported().Count > 0);
    }

    [Theory]
    [InlineData(32, GuideStep.Step15A, GuideStep.StepNone)]  // the old guide's early steps are gone: finished, progress kept
    [InlineData(32, GuideStep.Step3, GuideStep.StepNone)]
    [InlineData(32, GuideStep.Step15B, GuideStep.Step15B)]
    [InlineData(33, GuideStep.Step3, GuideStep.Step3)]
    public void An_old_record_early_in_the_old_guide_only_has_its_step_migrated(int format, GuideStep stored, GuideStep restored)
    {
        // Number and name agree here, so the format alone makes the difference: at 32 the steps up
        // to Step15A (22) become StepNone and Step15B (23) is kept, while at 33 even Step3 stays.
        Assert.Equal(restored, GuideStepRecord.Restore(format, (int)stored, stored.ToString()));
        Assert.Equal(restored, Guide.CurrentGuideStep);
        Assert.False(Game.IsNeedNewGuide);
    }

    [Fact]
    public void A_new_player_starts_finished_and_a_reload_in_mid_guide_reports_the_exception_once()
    {
        GuideStepRecord.StartPastGuide();
        Assert.Equal(new[] { "new_guide_complete:39" }, Reports());
        Assert.True(Guide.IsStepFinish);

        // Another device's record in mid-guide on a device that has been further: an exception, once per load.
        tracked.Sent.Clear();
        // The device stands at 20 and the record at Step5C (7), so restoring counts as reaching an
        // earlier step again. Starting the guide afterwards runs the script but must not add a
        // second report.
        Preferences.SetInt(GuideManager.k_prefsCurrentGuideStep, 20);
        GuideStepRecord.Restore(33, 7, "Step5C");
        Game.StartFirstGuideStep();
        Assert.Equal(new[] { "new_guide_exception:7" }, Reports());
        Assert.Equal([(GuideStep.Step5C, true)], scriptsRun);
    }
}
