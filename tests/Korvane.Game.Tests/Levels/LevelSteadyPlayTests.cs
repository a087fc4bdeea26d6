using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// What a level keeps for its steady play instead of making it again: a creature's harvest meter from one harvest
/// to the next, and the HUD's discovery button drawn once under the loading screen.
/// </summary>
public sealed class LevelSteadyPlayTests : BootTest
{
    private LevelDriver EnterLevel()
    {
        var driver = BootIntoLevel("Level_Start_3");
        return driver;
    }

    private Monster HatchACreature()
    {
        var play = new MergePlanner.Session(CampSession.Current!.Board);
        var creatures = new List<Monster>();
        while (play.Steps < 60 && creatures.Count == 0)
        {
            var step = play.Next();
            if (step.Kind is not (MergePlanner.StepKind.Close or MergePlanner.StepKind.Drag)) break;
            PlannedPointer.Play(Host, step, dragSettleFrames: 120);
            play.Done();
            Scenes.FindAll(creatures);
        }
        return Assert.Single(creatures);
    }

    private bool StepUntil(Func<bool> done, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            if (done()) return true;
            Host.Step();
        }
        return done();
    }

    // A harvest's meter goes when the harvest ends and the creature keeps it, disabled and emptied; the next harvest
    // shows that meter, bound afresh to its target, counting its own seconds, and its start adds no component.
    [Fact]
    public void A_creatures_next_harvest_shows_the_meter_it_kept_bound_as_a_new_one()
    {
        EnterLevel();
        var creature = HatchACreature();
        Assert.True(StepUntil(() => creature.GetProgressBar() is not null, 3000), "a first harvest started");
        var first = creature.GetProgressBar()!;
        var firstTarget = creature.m_actionTarget;
        Assert.True(StepUntil(() => creature.GetProgressBar() is null, 3000), "the first harvest ended");
        var kept = creature.Node.GetComponent<Component_ProgressMeter>();
        Assert.Same(first, kept);
        Assert.False(kept!.Enabled);
        Assert.Null(kept.ProgressBar);
        Assert.Null(kept.OptionalLabel);
        Assert.Null(kept.drawnObject_Progress);

        Assert.True(StepUntil(() => creature.GetProgressBar() is not null, 4000), "a second harvest started");
        var second = creature.GetProgressBar()!;
        Assert.Same(first, second);
        Assert.True(second.Enabled);
        Assert.True(second.ProgressBar.IsAlive() && second.ProgressBar!.ActiveSelf);
        Assert.Single(creature.Node.GetComponents<Component_ProgressMeter>());
        Host.Step(2);
        Assert.Matches("^[0-9]+s$", second.OptionalLabel!.Text);
        Assert.InRange(second.ProgressBarSlider!.Value, 0f, 0.5f);   // the new harvest's share, not the last one's end
        // Over the target it works on now (a spent first target may have gone meanwhile).
        var target = creature.m_actionTarget!;
        var expected = Component_ProgressMeter.TargetPosition(target.Node.Position, 0, 0);
        Assert.True(MathF.Abs(second.ProgressBar.Position.X - expected.X) < 1f, $"the bar at {second.ProgressBar.Position}, its target at {target.Node.Position}");
        _ = firstTarget;
    }

    // The level's load shows the discovery button for one frame and hides it again, with the illustrations book's pip
    // as it stood; a first discovery then shows both with their widgets filled in that frame, not grown in it.
    [Fact]
    public void The_discovery_button_drawn_in_the_load_is_hidden_at_arrival_and_its_first_showing_fills_nothing()
    {
        // No kind waits and the book counts none, whatever ran before in this process.
        Menu_ItemsDiscovered.NewDiscoveryList.Clear();
        InLevel_UIEventHandler.IllustrationBookPips = 0;
        EnterLevel();
        var hud = InLevel_UIEventHandler.Current!;
        var button = HUD_Button_Discovery.Instance!;
        Assert.False(button.Node.ActiveSelf);
        Assert.Empty(Menu_ItemsDiscovered.NewDiscoveryList);
        Assert.False(hud.IllustrationBookIconEntry!.PipShown);
        Host.Step(30);

        var kind = DrawnObject.GetAllDrawnObjects().First(o => o.Definition is { HasChain: true, IsFog: false } && !o.IsAMonster).Definition!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Menu_ItemsDiscovered.AddToNewDiscoveryList(kind);
        InLevel_UIEventHandler.UpdateIllustrationBookRip(true);
        HUDButtonSpotManager.Instance!.UpdateButtonVisibility();
        Host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(button.Node.ActiveInHierarchy);
        Assert.True(hud.IllustrationBookIconEntry.PipShown);
        Assert.Equal("1", hud.IllustrationBookIconEntry.PipCountLabel!.Text);
        // Drawn for the first time here, the button, its column and the pip filled and grew 33 KB of lists. The frame
        // measured is a whole one: on a busy machine other work of the level can fall in it too (5 KB seen once).
        Assert.InRange(bytes, 0, 8192);
    }

    // The level's load makes its first discovery's info text, hidden; the first info text shown is that node, and it
    // reads, stands, grows and rises as the one made after it for the same kind over the same piece.
    [Fact]
    public void A_levels_first_info_text_is_the_one_its_load_made_and_plays_as_one_made_then()
    {
        EnterLevel();
        var ahead = FloatingText.InfoTextAhead(InfoTextColour.Green);
        Assert.NotNull(ahead);
        Assert.False(ahead!.ActiveSelf);
        var over = DrawnObject.GetAllDrawnObjects().First(o => o.Definition is { HasChain: true, IsFog: false } && !o.IsAMonster);
        var kind = ObjectReserve.Kinds.First();
        string text = Menu_ItemsDiscovered.DiscoveredText(kind);
        Assert.Same(text, Menu_ItemsDiscovered.DiscoveredText(kind));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var first = FloatingText.CreateInfoText(text, InfoTextColour.Green, over.Node)!;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(ahead, first.Node);
        Assert.Null(FloatingText.InfoTextAhead(InfoTextColour.Green));
        var second = FloatingText.CreateInfoText(text, InfoTextColour.Green, over.Node)!;
        Assert.NotSame(ahead, second.Node);

        Assert.True(first.Node.ActiveInHierarchy);
        Assert.Equal(text, first.Text);
        var a = first.Node.GetComponentInChildren<TextRenderer>(true)!;
        var b = second.Node.GetComponentInChildren<TextRenderer>(true)!;
        Assert.Equal(b.Text, a.Text);
        Assert.Equal(b.Layout.Glyphs.Count, a.Layout.Glyphs.Count);
        Assert.Equal(b.Layout.BoxSize, a.Layout.BoxSize);
        Assert.Equal(second.Node.LocalScale, first.Node.LocalScale);
        float x = first.Node.Position.X, y = first.Node.Position.Y, y2 = second.Node.Position.Y;
        Assert.Equal(second.Node.Position.X, x);
        Host.Step(30);
        // Both rise by the same way (the second stacked over the first); both go when their time is up.
        Assert.Equal(second.Node.Position.Y - y2, first.Node.Position.Y - y, 3);
        Assert.True(first.Node.Position.Y > y);
        Host.Step(150);
        Assert.True(first.Node.IsDestroyed || !first.Node.ActiveInHierarchy);
        Assert.True(second.Node.IsDestroyed || !second.Node.ActiveInHierarchy);
        // A text built and laid out in the frame made 11 KB; the one made ahead is only shown and placed.
        Assert.InRange(bytes, 0, 1024);
    }

    // A creature the level brings back from its save is given, in the load, the meter its first harvest would add,
    // disabled and empty; that harvest shows that very meter, bound to its target and counting its seconds.
    [Fact]
    public void A_creature_brought_back_by_a_levels_load_shows_its_first_harvest_on_the_meter_made_there()
    {
        var driver = EnterLevel();
        HatchACreature();
        Host.Step(30);
        driver.ReturnToMap();
        driver.Enter("Level_Start_3");
        var creatures = new List<Monster>();
        Scenes.FindAll(creatures);
        var creature = Assert.Single(creatures);
        var kept = creature.Node.GetComponent<Component_ProgressMeter>();
        Assert.NotNull(kept);
        Assert.False(kept!.Enabled);
        Assert.Null(kept.ProgressBar);

        Assert.True(StepUntil(() => creature.GetProgressBar() is not null, 4000), "a first harvest started");
        Assert.Same(kept, creature.GetProgressBar());
        Assert.Single(creature.Node.GetComponents<Component_ProgressMeter>());
        Assert.True(kept.Enabled);
        Assert.True(kept.ProgressBar.IsAlive() && kept.ProgressBar!.ActiveSelf);
        Host.Step(2);
        Assert.Matches("^[0-9]+s$", kept.OptionalLabel!.Text);
    }
}
