using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Board2;

/// <summary>A square going dead under a spell, dying, and coming back to life: what the player sees and hears, and what is counted.</summary>
public sealed class CellLifeTests : Board2Test
{
    /// <summary>
    /// These statics are not covered by the base class's reset, so they are cleared here before it
    /// runs.
    /// </summary>
    public override void Dispose()
    {
        AudioManager.ResetForTests();
        DrawnObject.OffGridObjects.Clear();
        ParticleManager.AttachedParticles.Clear();
        base.Dispose();
    }

    private sealed class Defeats : NoBoardBuildHooks
    {
        public int Count;
        public override void Defeated() => Count++;
    }

    private sealed class Watcher : DrawnObject
    {
        public int Revivals;
        public override void NeighborCellJustRevived(Cell neighborNowLiving) => Revivals++;
    }

    /// <summary>
    /// Registers the test clips first, then ties each sound id to one of them. Heard later searches
    /// by the last part of the clip path, such as killed_30.
    /// </summary>
    private static void InstallSounds()
    {
        Tests.Shell.Audio.TestClips.Register();
        new SceneNode("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        GameAudio.Install(
            [new SoundClip(nameof(SoundClipId.SFX_TileKilled), "Test/killed_30"), new SoundClip(nameof(SoundClipId.SFX_ReviveDeadLand), "Test/revive_30"),
             new SoundClip(nameof(SoundClipId.SFX_AllLandHealed), "Test/allhealed_30")], [], []);
    }

    /// <summary>
    /// Counts the voices present at the moment of the call; a voice without a clip never matches.
    /// </summary>
    private static int Heard(string clip) => AudioManager.Instance!.Voices.Count(v => v.Clip?.Name == clip);

    /// <summary>
    /// The key joins the haze template with the cell's unique ID, so haze on another square does
    /// not count.
    /// </summary>
    private static bool Hazed(Cell cell) =>
        ParticleManager.AttachedParticles.ContainsKey(ParticleManager.GetKey(CellTemplates.TileDeadeningInProgress, cell.UniqueCellID));

    [Fact]
    public void Creeping_death_shows_a_bar_and_haze_that_go_three_seconds_after_the_last_creep()
    {
        using var host = HeadlessHost.Start();
        var board = Square(3, 3);
        var cell = board.GetCell(1, 1)!;

        cell.AddDeadeningProgress(0.25f, 2);
        host.Step();
        Assert.NotNull(cell.m_deadeningMeter);
        Assert.True(Hazed(cell));
        // The slider shows the summed progress, compared to three decimal places: 0.25 now, 0.5
        // after the second creep.
        Assert.Equal(0.25f, cell.m_deadeningMeter!.ProgressBarSlider!.Value, 3);

        host.StepSeconds(2);
        cell.AddDeadeningProgress(0.25f, 2);                       // a new creep restarts the timeout, one bar only
        // This is 4.5 seconds after the first creep but only 2.5 after the second, so the bar
        // survives only because the timeout restarted. One more second makes 3.5, past the limit
        // of three.
        host.StepSeconds(2.5);
        Assert.Equal(0.5f, cell.m_deadeningMeter!.ProgressBarSlider!.Value, 3);
        Assert.Single(cell.Node.GetComponents<Component_ProgressMeter>());
        host.StepSeconds(1);
        Assert.Null(cell.m_deadeningMeter);
        Assert.False(Hazed(cell));
        Assert.False(cell.Enabled);                               // no per-frame work without a bar
        // Running out of time does not kill: the total had reached only 0.5.
        Assert.False(cell.Dead);
    }

    /// <summary>
    /// Amounts add up across calls: 0.5 and 0.49 stop at 0.99 and the square lives, while a single
    /// 1.5 overshoots and still kills.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.5f }, true)]                       // exactly 1 kills
    [InlineData(new[] { 0.5f, 0.49f }, false)]
    [InlineData(new[] { 1.5f }, true)]
    public void Creeping_death_kills_at_a_total_of_one_at_a_level_within_the_spell(float[] creeps, bool dies)
    {
        using var host = HeadlessHost.Start();
        InstallSounds();
        var board = Square(3, 3);
        var cell = board.GetCell(1, 1)!;
        foreach (var c in creeps) cell.AddDeadeningProgress(c, 2);
        host.Step();
        Assert.Equal(dies, cell.Dead);
        if (!dies) return;
        // The spell's level 2 is an upper limit, so either 1 or 2 is accepted; the immune level
        // 10, also registered, must not be picked.
        Assert.InRange(cell.DeathComponent!.DeadLevelValue, 1, 2);
        Assert.Null(cell.m_deadeningMeter);                       // the bar and haze go with the life
        Assert.False(Hazed(cell));
        Assert.Equal(1, Heard("killed_30"));
        cell.AddDeadeningProgress(5f, 2);                          // dead land ignores further creep
        Assert.Null(cell.m_deadeningMeter);
        Assert.Equal(0f, cell.m_deadeningProgressPercent);
    }

    [Fact]
    public void Dying_land_takes_the_off_grid_objects_over_it_and_the_last_living_square_loses_the_level()
    {
        using var host = HeadlessHost.Start();
        var hooks = new Defeats();
        global::Zarvo.Korvane.Board.Hooks = hooks;
        var board = Square(2, 1);
        Define("Floater").RequiresCellPlacement = false;
        var floater = Thing("Floater");
        floater.SetDefinition(MatchObjectDefinition.Definitions["Floater"]);
        // The floater is no cell's occupant. It is tied to the square only by its position and its
        // entry in OffGridObjects, and both are needed for the death below to reach it.
        floater.Node.Position = board.GetCell(0, 0)!.Node.Position;
        DrawnObject.OffGridObjects.Add(floater);

        board.GetCell(0, 0)!.MakeDead(1);
        Assert.True(floater.Dead);
        // One of the two squares still lives, so no defeat yet; the next death leaves none.
        Assert.Equal(0, hooks.Count);
        board.GetCell(1, 0)!.MakeDead(1);
        Assert.Equal(1, hooks.Count);
    }

    [Fact]
    public void Revived_land_is_counted_once_heard_and_told_to_its_neighbours_and_the_last_one_is_celebrated()
    {
        using var host = HeadlessHost.Start();
        InstallSounds();
        var board = Square(3, 1);
        Game.CurrentLevel!.LevelState = LevelStateID.Playing;
        var watcher = new SceneNode("Watcher").AddComponent<Watcher>();
        watcher.BlueprintName = "Watcher";
        // The watcher stands at (2, 0), whose only neighbour on this 3 by 1 board is (1, 0). Its
        // own square stays alive throughout.
        board.GetCell(2, 0)!.SetOccupant(watcher);
        board.GetCell(0, 0)!.MakeDead(1);
        board.GetCell(1, 0)!.MakeDead(1);

        Assert.True(board.GetCell(1, 0)!.TryInstantHeal());
        // A true result means the heal was accepted, not that the square already lives, so the
        // test waits for that. The five extra steps leave time for a repeated count or sound to
        // show up.
        host.StepUntil(() => !board.GetCell(1, 0)!.Dead, what: "the middle square lives");
        host.Step(5);
        Assert.Equal((1, 1), (LevelUtils.levelStats.noOfTilesHealed, watcher.Revivals));
        Assert.Equal(1, watcher.Revivals);
        Assert.Equal(1, Heard("revive_30"));
        Assert.Equal(0, Heard("allhealed_30"));                    // dead land is left

        board.GetCell(0, 0)!.TryInstantHeal();
        host.StepUntil(() => !board.GetCell(0, 0)!.Dead, what: "the last square lives");
        host.Step(5);
        Assert.Equal(2, LevelUtils.levelStats.noOfTilesHealed);
        // With (0, 0) healed no dead square is left, which is what sets off this sound; after the
        // first heal it had to stay silent.
        Assert.Equal(1, Heard("allhealed_30"));
        Assert.Equal(3, board.LivingCells.Count);
        AssertListsHold(board, "all healed");
    }

    [Fact]
    public void The_full_heal_reaches_only_dead_neighbours()
    {
        using var host = HeadlessHost.Start();
        var board = Square(3, 3);
        var centre = board.GetCell(1, 1)!;
        // With nothing dead around the centre there is nothing to heal, and the call says so by
        // returning false.
        Assert.False(centre.TryInfiniteHealNeighbors());
        board.GetCell(1, 2)!.MakeDead(2);
        board.GetCell(0, 0)!.MakeDead(2);                          // a corner is no neighbour
        // The centre itself is alive, so healing it directly is refused; the next call succeeds
        // because (1, 2) is dead.
        Assert.False(centre.TryInfiniteHeal());
        Assert.True(centre.TryInfiniteHealNeighbors());
        // Gives the accepted heal two seconds of frames to finish before the squares are checked.
        host.StepSeconds(2);
        Assert.False(board.GetCell(1, 2)!.Dead);
        Assert.True(board.GetCell(0, 0)!.Dead);
    }
}

/// <summary>Which objects a square lets lie over the one standing on it.</summary>
public sealed class CellOverlapTests : Board2Test
{
    [Theory]
    [InlineData("Pebble_1", "Pebble_1", true)]
    [InlineData("Pebble_1", "Wildflower", true)]     // a wildcard flower merges with anything: it may lie over it
    [InlineData("Pebble_1", "Coin_1", false)]
    public void An_object_lies_over_its_own_kind_or_one_the_standing_object_takes_as_input(string standing, string coming, bool allowed)
    {
        using var host = HeadlessHost.Start();
        var board = Square(2, 1);
        // All three names must be in the table before Make runs, as it looks each definition up by
        // name.
        Define("Pebble_1"); Define("Coin_1");
        Define("Wildflower").Categories = [CategoryID.AmightyFlower];
        DrawnObject Make(string name) { var o = Thing(name); o.SetDefinition(MatchObjectDefinition.Definitions[name]); return o; }
        var cell = board.GetCell(0, 0)!;
        cell.SetOccupant(Make(standing));
        Assert.Equal(allowed, cell.CanBeOverlapOccupiedBy(Make(coming)));
        cell.isFrozen = true;                           // frost takes nothing over an empty overlap
        // Refused in all three rows, including the pairs that were allowed just before.
        Assert.False(cell.CanBeOverlapOccupiedBy(Make(coming)));
    }
}
