/*
 * Checks the celebration effects started through Globals: fireworks with their sounds, the
 * floating power text, and the power icons that burst from it and fly off. Each test gets a
 * headless host, a scene with a main camera and one installed sound bundle, calls a Globals
 * method, steps the host through simulated time, then reads the scene's root nodes by blueprint
 * name. Much of the input is static state on game classes, such as the current level, the guide
 * step and the power callbacks, so Reset puts it back to known values both before and after a
 * test. A test sets what it needs after the constructor has run.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.DataEffects;

public sealed class CelebrationTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly Globals globals;

    public CelebrationTests()
    {
        // The field initialiser has already started the host here. Reset comes before
        // Globals.Instance and the camera, so the test begins from known static values even if an
        // earlier test class changed them.
        Reset();
        globals = Globals.Instance!;
        Tests.Shell.Audio.TestClips.Register();
        new SceneNode("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // The bundle holds a single clip, so a firework sound can be recognised by the name
        // bang_30, which is what FireworkSounds counts.
        GameAudio.Install([], [new SoundClipBundle(nameof(SoundBundleId.SFX_Bundle_RezeAppear_Fireworks), "Test/bang_30")], []);
    }

    /// <summary>Firework sounds started so far (each is long enough to outlast the test).</summary>
    private static int FireworkSounds() => AudioManager.Instance!.Voices.Count(v => v.Clip?.Name == "bang_30");

    public override void Dispose()
    {
        // The host goes first and the statics are reset after it, so whatever the shutdown does to
        // them is overwritten before the next test.
        host.Dispose();
        Reset();
        base.Dispose();
    }

    private static void Reset()
    {
        AudioManager.ResetForTests();
        GuideManager.ResetForTests();
        Goal.GuideFog = Vector3.Zero;
        GoalManager.powerState = RavoviduPowerState.None;
        Level.isThisPopupPause = false;
        RavoviduPower.HeadlineStyle = RavoviduPowerHeadlineStyleID.OverallDelta;
        // With these two delegates the power counts as unchanged and totals 0. A test that needs a
        // change replaces them after construction.
        RavoviduPower.Changed = () => false;
        RavoviduPower.Total = () => 0;
        // The flight calls its hit callback at once instead of animating, so what happens on an
        // icon's arrival does not depend on a flight time.
        Globals.PowerIconFlight = (_, _, hit) => hit();
        // No current level means not at home. Tests that need the camp call AtHome themselves.
        Game.CurrentLevel = null;
    }

    private static int Fireworks() => Scenes.ActiveScene.RootNodes.Count(n => n.Name == Globals.k_fireworksBlueprint);

    private static List<SceneNode> Icons() => Scenes.ActiveScene.RootNodes.Where(n => n.Name == Globals.k_ravoviduPowerIconBlueprint).ToList();

    private static void AtHome() => Game.CurrentLevel = new Level(Globals.k_homeLevelID);

    /// <summary>
    /// An amount of 0 still gives one firework and one sound, as the second row shows; the other
    /// rows give as many as asked.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void FireworksPlayTheirAmountWithOneSoundEach(int amount, int expected)
    {
        var p = new Vector3(2, 3, 0);
        var r = globals.PlayFireworksAt(amount, p);
        var first = Scenes.ActiveScene.RootNodes.First(n => n.Name == Globals.k_fireworksBlueprint);
        // The firework keeps the X and Y it was given but sits at Z -5, although the point passed
        // in has Z 0.
        Assert.Equal(new Vector3(2, 3, -5), first.Position);
        // The wait grows with the amount: 3 fireworks get 0.3 * 3 + 0.2 = 1.1 seconds, by which
        // time the routine must have ended and all three sounds begun.
        host.StepSeconds(0.3 * amount + 0.2);
        Assert.False(r.IsRunning);
        Assert.Equal(expected, FireworkSounds());
    }

    [Fact]
    public void FireworksStopWhenTheSceneChanges()
    {
        Scenes.Register("Fireworks_Next", _ =>
        {
            new SceneNode("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            // The next scene installs the same bundle, so the silence checked below cannot come
            // from a missing clip: it shows that the remaining two fireworks were dropped.
            GameAudio.Install([], [new SoundClipBundle(nameof(SoundBundleId.SFX_Bundle_RezeAppear_Fireworks), "Test/bang_30")], []);
        });
        globals.PlayFireworksAt(3, Vector3.Zero);
        Assert.Equal(1, FireworkSounds());
        Scenes.LoadScene("Fireworks_Next");
        host.StepSeconds(2);
        Assert.Equal(0, FireworkSounds());
        Assert.Equal(0, Fireworks());
    }

    [Fact]
    public void ScatteredFireworksLandInTheUpperMiddleOfTheScreen()
    {
        var r = GuiManager.GetWorldSpaceRectOfScreenByRatio(0.1f, 0.5f, 0.9f, 1f);
        // The position is scattered, so twenty draws are checked against the area from 10% to 90%
        // of the width and the half of the height between ratios 0.5 and 1.
        for (int i = 0; i < 20; i++)
        {
            var f = globals.PlaySingleFireworkAt(true, Vector3.Zero)!;
            Assert.InRange(f.Position.X, r.XMin, r.XMax);
            // The rectangle's Y bounds run downward, so they are sorted first; InRange needs the
            // lower bound before the upper one.
            Assert.InRange(f.Position.Y, Math.Min(r.YMin, r.YMax), Math.Max(r.YMin, r.YMax));
        }
        var screen = GuiManager.GetWorldSpaceRectOfScreenByRatio(0, 0, 1, 1);
        Assert.True(screen.Height < 0, "the screen rectangle runs from its top edge down");
    }

    /// <summary>
    /// Each row breaks one of the two conditions: the first is at home with another headline style,
    /// the second has the overall style but no home level. Neither may pause, show text or make
    /// icons.
    /// </summary>
    [Theory]
    [InlineData(RavoviduPowerHeadlineStyleID.SpecificToEveryRavovidu, true)]
    [InlineData(RavoviduPowerHeadlineStyleID.OverallDelta, false)]
    public void NoPowerTextOutsideTheOverallStyleAtHome(RavoviduPowerHeadlineStyleID style, bool home)
    {
        if (home) AtHome();
        RavoviduPower.HeadlineStyle = style;
        var owner = new SceneNode("Owner").AddComponent<DrawnObject>();
        globals.Specific_ThrowRavoviduPowerFloatingText(owner, 5);
        host.Step(120);
        Assert.False(Level.isThisPopupPause);
        Assert.Null(Scenes.FindFirst<FloatingText>());
        Assert.Empty(Icons());
    }

    [Fact]
    public void AnOwnerGoneBeforeTheStepShowsTheTextAtTheBackupLocation()
    {
        AtHome();
        var owner = new SceneNode("Owner").AddComponent<DrawnObject>();
        // The owner is destroyed before the routine starts, so its position cannot be used and the
        // text must take the backup point.
        SceneNode.DestroyImmediate(owner.Node);
        // A backup place in the middle of the view, where the text needs no sliding to stay clear of the HUD.
        var view = global::Korvane.Engine.Camera.Main!.WorldView;
        var backup = new Vector3(view.X + view.Width / 2, view.Y + view.Height / 2, 0);
        globals.StartRoutine(globals.Co_Specific_ThrowRavoviduPowerFloatingText(owner, 3, backup));
        var text = Scenes.FindFirst<FloatingText>()!;
        Assert.Equal("+3", text.Text);
        Assert.Equal(backup, text.Node.Position);
    }

    [Fact]
    public void IconsBurstWhenTheTextEndsOrAtOnceDuringTheGuidesPowerSteps()
    {
        AtHome();
        MatchObjectDefinition.Definitions["Owner"] = new MatchObjectDefinition { BlueprintName = "Owner" };
        var owner = new SceneNode("Owner") { Position = new Vector3(1, 1, 0) }.AddComponent<DrawnObject>();
        globals.Specific_ThrowRavoviduPowerFloatingText(owner, 2);
        Assert.True(Level.isThisPopupPause);
        Assert.Empty(Icons());
        // The icons wait for the text to end, so the clock is moved just past its lifetime.
        host.StepSeconds(FloatingText.k_lifetime + 0.1);
        Assert.Equal(Globals.k_ravoviduPowerIconCount, Icons().Count);

        // The first burst is cleared away so that the next count covers the second burst alone.
        foreach (var n in Icons()) SceneNode.DestroyImmediate(n);
        // In this guide step the icons appear within the call itself, which is why they are
        // counted without stepping the host.
        GuideManager.Instance.currentStep = GuideStep.Step2;
        globals.Specific_ThrowRavoviduPowerFloatingText(owner, 2);
        Assert.Equal(Globals.k_ravoviduPowerIconCount, Icons().Count);
        var icon = Icons()[0];
        // Icons start at a fixed offset from the owner: from (1, 1) the first one is at (0.65,
        // 0.957).
        Assert.Equal(new Vector3(1 - 0.35f, 1 - 0.043f, 0), icon.Position);
        host.StepSeconds(1.5);
        Assert.All(Icons(), n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void TheGuideReactsOnceToTheFirstHitAndTheCompletionsReportThePower()
    {
        RavoviduPower.Changed = () => true;
        RavoviduPower.Total = () => 4;
        // A non-zero fog point gives the guide a place to react to. The first hit uses it up, so
        // it must be zero again afterwards.
        Goal.GuideFog = new Vector3(3, 4, 0);
        GuideManager.FirstLevelEverCompleted = () => false;
        GuideManager.Instance.currentStep = GuideStep.Step11;
        globals.RavoviduPowerIconFly(Vector3.Zero);
        host.StepSeconds(1.5);
        Assert.Equal(new[] { GuideStep.Step11 }, GuideManager.Instance.StepsRun);
        Assert.Equal(Vector3.Zero, Goal.GuideFog);
        Assert.Equal(RavoviduPowerState.Reduce, GoalManager.powerState);
        // The step runs once for the whole burst, while the tip is requested once per icon, so the
        // two counts differ on purpose.
        Assert.Equal(Globals.k_ravoviduPowerIconCount, GuideManager.Instance.RavoviduTipRequests);
    }

    [Fact]
    public void WithoutAGuidePointTheWaitingStepStillRunsSoInputIsNotLeftBlocked()
    {
        // GuideFog is still zero from Reset, so there is no point to show. The waiting step must
        // run all the same, but no tip is requested.
        GuideManager.FirstLevelEverCompleted = () => false;
        GuideManager.Instance.currentStep = GuideStep.Step3;
        globals.RavoviduPowerIconFly(Vector3.Zero);
        host.StepSeconds(1.5);
        Assert.Equal(new[] { GuideStep.Step3 }, GuideManager.Instance.StepsRun);
        Assert.Equal(0, GuideManager.Instance.RavoviduTipRequests);
    }
}
