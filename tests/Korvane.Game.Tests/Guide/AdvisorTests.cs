/*
 * Tests the advisor's portrait on a headless engine, with chance and place under the test's
 * control. The constructor points the portrait's static place checks at two fields and builds the
 * portrait; each test then scripts the random draws, asks for an expression or a bubble, and steps
 * the host's clock to see it end. The merge and last-health tests go through DrawnObject, which
 * decides what to ask of the portrait. The random sources, the current level, the place checks and
 * the definitions table are static, so Dispose has to put them back before the next test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>The advisor's portrait: expressions by chance and place, the merge rules' order, and both bubbles.</summary>
public sealed class AdvisorTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// Both old values are read by field initialisers, which run before the constructor body, so
    /// they hold what was there before this test touched anything.
    /// </summary>
    private readonly Random oldRandom = Globals.Generator;
    private readonly Level? oldLevel = Game.CurrentLevel;
    private bool homeOrEvent, eventArea;
    private readonly VxRezeHud advisor;

    public AdvisorTests()
    {
        // The lambdas read the fields at each call, so a test can change place halfway through by
        // setting a field, with no need to rebuild the portrait.
        VxRezeHud.InHomeOrEventArea = () => homeOrEvent;
        VxRezeHud.InEventArea = () => eventArea;
        advisor = VxRezeHud.Build(new SceneNode("Hud"), "rezeHud", Vector3.Zero, () => { });
        advisor.goalBubble!.icon = null;   // no object art is drawn here
        host.Step();
        // The goal bubble refuses a name that has no definition, so the two names the bubble test
        // relies on are registered here.
        foreach (var name in new[] { "GoalA", "GoalB" })
            MatchObjectDefinition.Definitions[name] = new MatchObjectDefinition { BlueprintName = name };
    }

    public void Dispose()
    {
        Globals.Generator = oldRandom;
        VxRezeHud.Looks = new Random();
        Game.CurrentLevel = oldLevel;
        // These checks are written out again, not restored from a saved value, so they must stay
        // equal to the defaults the game itself expects.
        VxRezeHud.InHomeOrEventArea = static () => Game.InAHomeArea || Game.InAnEventArea;
        VxRezeHud.InEventArea = static () => Game.InAnEventArea;
        MatchObjectDefinition.Definitions.Remove("GoalA");
        MatchObjectDefinition.Definitions.Remove("GoalB");
        host.Dispose();
    }

    /// <summary>
    /// The values are handed out in the order given, so each list below must follow the order in
    /// which the code under test asks for chances.
    /// </summary>
    private void Draws(params double[] d) => VxRezeHud.Looks = new ScriptedRandom(d);

    /// <summary>
    /// A draw passes when it is not above the chance: 0.5 passes a chance of 0.5 and 0.51 fails it.
    /// A chance of 0 therefore still passes on a draw of exactly 0.0. The last two rows would pass
    /// by chance, and are refused only for the area and for the hidden portrait.
    /// </summary>
    [Theory]
    // chance, draw, home or event area, portrait shown → shows
    [InlineData(1f, 0.999, false, true, true)]
    [InlineData(0.5f, 0.5, false, true, true)]
    [InlineData(0.5f, 0.51, false, true, false)]
    [InlineData(0f, 0.0, false, true, true)]
    [InlineData(0f, 0.01, false, true, false)]
    [InlineData(1f, 0.0, true, true, false)]
    [InlineData(1f, 0.0, false, false, false)]
    public void An_expression_shows_by_its_chance_outside_the_home_and_event_areas_and_only_on_a_shown_portrait(
        float chance, double draw, bool area, bool shown, bool shows)
    {
        homeOrEvent = area;
        advisor.Node.SetActive(shown);
        // The first value meets the chance; 0.5 is there for a further draw, such as the duration,
        // once the chance has passed.
        var random = new ScriptedRandom(draw, 0.5);
        VxRezeHud.Looks = random;
        var shared = new ScriptedRandom(0.25);
        Globals.Generator = shared;
        Assert.Equal(shows, advisor.Express(VxRezeHud.Expression.Worried, chance));
        // a portrait that cannot react draws nothing; the faces never draw from the board's shared random
        if (area || !shown) Assert.Equal(draw, random.NextDouble());
        Assert.Equal(0.25, shared.NextDouble());
        Assert.Equal(shows ? VxRezeHud.Expression.Worried : VxRezeHud.Expression.Normal, advisor.Current);
        Assert.Equal(shows ? 1 : 0, advisor.VoicesPlayed);
        Assert.Equal(NotebookArt.Face(shows ? "worried" : "normal"), advisor.faceSprite!.SpriteName);
        // The eyelids belong to the normal face, so they are off while another expression shows
        // and stay on after a refusal.
        Assert.Equal(!shows, advisor.eyelids!.ActiveSelf);
    }

    [Fact]
    public void One_expression_at_a_time_for_its_drawn_duration_then_the_normal_face()
    {
        Draws(1.0 - 1e-9);                                   // the longest duration: 5 s
        Assert.True(advisor.Express(VxRezeHud.Expression.Happy));
        Assert.InRange(advisor.ExpressionLeft, 4.99f, 5f);
        // A running expression refuses the next one; it is neither replaced nor queued, as the
        // Happy face 4.5 s later shows.
        Assert.False(advisor.Express(VxRezeHud.Expression.Worried));
        host.StepSeconds(4.5);
        Assert.Equal(VxRezeHud.Expression.Happy, advisor.Current);
        // 4.5 + 0.7 = 5.2 s, just past the longest duration, so the face must have gone back by
        // now.
        host.StepSeconds(0.7);
        Assert.Equal(VxRezeHud.Expression.Normal, advisor.Current);
        Assert.True(advisor.eyelids!.ActiveSelf);
        Assert.False(advisor.isAnimating);
        Draws(0.0);                                          // the shortest: 2 s
        // Normal can be asked for like any other expression and gets a duration too. The voice
        // count stays at the 1 that Happy left.
        Assert.True(advisor.Express(VxRezeHud.Expression.Normal));
        Assert.Equal(2f, advisor.ExpressionLeft);
        Assert.Equal(1, advisor.VoicesPlayed);               // the normal face has no voice
    }

    /// <summary>
    /// The rules are asked as level, creature, chain, and a failed rule uses up its draws before
    /// the next one asks. In the sixth row 0.4 and 0.8 go to the creature rule, which fails, and
    /// 0.5 then lets the chain rule show Excited. In the last row no rule applies, so an empty
    /// script is enough.
    /// </summary>
    [Theory]
    // item level, creature, chain depth, draws → expression
    [InlineData(9, true, 3, new[] { 0.99, 0.5 }, VxRezeHud.Expression.Impressed)]      // level 8+ always, the rest ignored
    [InlineData(5, false, 1, new[] { 0.6, 0.4 }, VxRezeHud.Expression.Excited)]        // coin, then the 0.5 chance
    [InlineData(5, false, 1, new[] { 0.4, 0.4 }, VxRezeHud.Expression.Surprised)]
    [InlineData(5, false, 1, new[] { 0.4, 0.6 }, VxRezeHud.Expression.Normal)]
    [InlineData(5, true, 1, new[] { 0.4, 0.7, 0.4, 0.6 }, VxRezeHud.Expression.Happy)]   // level rule fails, creature wins
    [InlineData(2, true, 2, new[] { 0.4, 0.8, 0.5 }, VxRezeHud.Expression.Excited)]      // creature fails, chain wins
    [InlineData(2, false, 1, new double[0], VxRezeHud.Expression.Normal)]
    public void Merge_results_ask_in_order_and_the_first_that_passes_shows(int level, bool creature, int depth, double[] draws, VxRezeHud.Expression expected)
    {
        Draws(draws);
        DrawnObject.AskAdvisor(advisor, level, creature, depth);
        Assert.Equal(expected, advisor.Current);
    }

    /// <summary>
    /// The chance is 0.2 with the limit included: 0.2 worries the advisor and 0.21 does not. The
    /// Idle row uses the luckiest draw, 0.0, to show that the state alone refuses it.
    /// </summary>
    [Theory]
    // the claimed object's state, the draw → worried
    [InlineData(MatchStateID.ReservedByEnemy, 0.2, true)]
    [InlineData(MatchStateID.ReservedByEnemy, 0.21, false)]
    [InlineData(MatchStateID.Idle, 0.0, false)]
    public void An_object_an_enemy_claimed_losing_its_last_health_sometimes_worries_the_advisor(MatchStateID state, double draw, bool worried)
    {
        var random = new ScriptedRandom(draw, 0.5);
        VxRezeHud.Looks = random;
        Assert.Equal(worried, DrawnObject.AskAdvisorOnLastHealth(advisor, state));
        Assert.Equal(worried ? VxRezeHud.Expression.Worried : VxRezeHud.Expression.Normal, advisor.Current);
        // any other object's end draws nothing
        if (state != MatchStateID.ReservedByEnemy) Assert.Equal(draw, random.NextDouble());
    }

    [Fact]
    public void The_goal_bubble_shows_the_level_goal_whatever_name_is_passed_and_hides_after_five_seconds_or_a_tap()
    {
        var level = new Level("Level_Test");
        level.Data.LevelCompletion_BlueprintName = "GoalA";
        Game.CurrentLevel = level;
        // The passed name only decides whether the bubble may show: it must be non-empty and have
        // a definition. The object drawn comes from the level, so passing GoalB below still shows
        // GoalA.
        Assert.False(advisor.ShowGoalBubble("", 3));
        Assert.False(advisor.ShowGoalBubble("NoSuchThing", 3));
        Assert.True(advisor.ShowGoalBubble("GoalB", 12));
        Assert.Equal("GoalA", advisor.goalBubble!.ShownObject);
        Assert.Equal("12", advisor.goalBubble.countLabel!.Text);
        host.StepSeconds(4.8);
        Assert.True(advisor.GoalBubbleShowing);
        // 4.8 + 0.4 = 5.2 s, just past the five seconds.
        host.StepSeconds(0.4);
        Assert.False(advisor.GoalBubbleShowing);

        advisor.ShowGoalBubble("GoalA", 1);
        advisor.OnTapGoalBubble();
        Assert.False(advisor.GoalBubbleShowing);
        eventArea = true;
        Assert.False(advisor.ShowGoalBubble("GoalA", 1));
        // Cleared again so that the hidden portrait is the one reason left for the next refusal.
        eventArea = false;
        advisor.Node.SetActive(false);
        Assert.False(advisor.ShowGoalBubble("GoalA", 1));
    }

    [Fact]
    public void The_generic_bubble_hides_five_seconds_after_its_last_showing_on_a_tap_or_when_the_portrait_goes()
    {
        // An empty info text switches the info label's node off, so no blank label is left in the
        // bubble.
        Assert.True(advisor.ShowGenericBubble("Icon_Star", "First", ""));
        Assert.False(advisor.genericBubble!.infoLabel!.Node.ActiveSelf);
        host.StepSeconds(3);
        // A second showing replaces the texts and starts the five seconds anew. A sprite name that
        // is not found gives the fallback icon and does not refuse the bubble.
        Assert.True(advisor.ShowGenericBubble("No such sprite", "Second", "1/4"));
        Assert.Equal(("Second", "1/4", VxGenericSpeechBubble.k_fallbackIcon),
            (advisor.genericBubble.textLabel!.Text, advisor.genericBubble.infoLabel.Text, advisor.genericBubble.iconSprite!.SpriteName));
        host.StepSeconds(3);                                  // 6 s after the first, 3 after the second
        Assert.True(advisor.GenericBubbleShowing);
        host.StepSeconds(2.2);
        Assert.False(advisor.GenericBubbleShowing);

        advisor.ShowGenericBubble("Icon_Star", "Tapped", null);
        advisor.OnTapRezeWorldMap();
        Assert.False(advisor.GenericBubbleShowing);
        advisor.ShowGenericBubble("Icon_Star", "Gone", null);
        // Hiding the portrait has to end the bubble itself; otherwise it would come back along
        // with the portrait on the next line.
        advisor.Node.SetActive(false);
        advisor.Node.SetActive(true);
        Assert.False(advisor.GenericBubbleShowing);
        eventArea = true;
        Assert.False(advisor.ShowGenericBubble("Icon_Star", "Event", null));
    }
}
