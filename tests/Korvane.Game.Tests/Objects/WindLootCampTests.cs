using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Wind loot from the generated tables over the real camp: the schedule, a tapped flake's swoop, the kill line.</summary>
public sealed class WindLootCampTests : CampSessionTest
{
    public WindLootCampTests() => Component_WindCarried.RestoreDefaults();

    public override void Dispose()
    {
        Component_WindCarried.RestoreDefaults();
        base.Dispose();
    }

    private static List<DrawnObject> Flakes() =>
        DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.MatchState != MatchStateID.Death && o.GetComponent<Component_WindCarried>() is not null).ToList();

    [Fact]
    public void The_tables_give_every_player_level_a_floating_seed_row_and_only_windy_levels_wind()
    {
        using var host = StartCamp(out _);
        for (int level = 0; level <= 40; level++)
        {
            FloatingSeedManager.PlayerLevel = () => level;
            var row = FloatingSeedManager.GetCurrentLevelRange();
            Assert.True(row.levelRange is not null, "no floating-seed row for player level " + level);
            Assert.NotNull(row.floatingSeedWaveTime);
            Assert.NotNull(row.FloatingSeedCount);
            Assert.NotEmpty(row.FloatingSeedReward);
            Assert.All(row.FloatingSeedReward, r => Assert.True(MatchObjectDefinition.Definitions.ContainsKey(r), r));
        }

        var away = LevelDataManager.LevelData["Level_Start_2"].WindLoot;
        Assert.NotNull(away);
        Assert.NotEmpty(away!.m_loot);
        Assert.Equal((2, 3), (away.m_countPerWave_Range.Min, away.m_countPerWave_Range.Max));
        Assert.Null(LevelDataManager.LevelData["Level_Start_1"].WindLoot);
        Assert.NotNull(LevelDataManager.LevelData[Globals.k_homeLevelID].WindLoot);
    }

    [Fact]
    public void At_home_flakes_wait_for_fog_area_C_then_a_tapped_one_swoops_its_reward_and_an_untapped_one_blows_away()
    {
        using var host = StartCamp(out var session);
        var runner = session.Board.Node.GetComponent<WindLootRunner>();
        Assert.NotNull(runner);
        var wind = runner!.m_level!.Data.WindLoot!;
        var guide = GuideManager.Instance;
        var step = guide.CurrentGuideStep;

        bool fogC = session.Board.FogMap!.FogAreas.ContainsKey(FogGroupID.C);
        if (fogC)
        {
            host.StepSeconds(8);
            Assert.Empty(Flakes());
            Assert.Equal(0, wind.m_spawnsLeftThisWave);                  // the count is not drawn while locked
            session.Board.FogMap.FogAreas.Remove(FogGroupID.C);
        }

        // Past the first (empty) wave's delay: the table's count of flakes comes in at spawn-delay intervals.
        host.StepUntil(() => wind.m_inWaveDelay, 600, "the empty first wave");
        wind.m_waveTimer!.m_timeLeft = 0.05f;
        host.StepUntil(() => Flakes().Count > 0, 600, "a flake on the wind");
        var flake = Flakes()[0];
        Assert.Contains(((SpriteRenderer)flake.Renderer!).Sprite!.Name, new[] { FlakeTemplates.FlakeSprite, FlakeTemplates.GoldFlakeSprite });
        float x0 = flake.X;
        host.StepSeconds(1);
        Assert.True(flake.X > x0, "the flake drifts with the wind");

        // A tap with the mouse: the flake goes, one or two of the row's rewards swoop onto free cells.
        var rewards = FloatingSeedManager.GetCurrentLevelRange().FloatingSeedReward;
        var over = PlaceNear(session, "Pebble_3");
        var before = DrawnObject.GetAllDrawnObjects().ToHashSet();
        flake.SetRootPosition(new Vector3(over.Position2D, flake.Z));       // blown into view, over an object on its cell
        flake.GetComponent<Component_WindCarried>()!.m_speed = 0;
        host.Step(2);
        // While the opening guide leads the player through the camp (the bones' step here), a press there is the
        // object's, not the flake's: a flake blown over what the finger points at takes nothing the step waits for.
        var at = Screen(flake.Position2D + new Vector2(0, 0.4f));
        guide.CurrentGuideStep = GuideStep.Step5F;
        Assert.NotSame(flake, MasterObjectMover.PickBoardObject(at));
        Assert.Null(Component_WindCarried.FirstTakeable());                // nor is any flake offered as one a tap takes
        guide.CurrentGuideStep = step > GuideStep.Step15 ? step : GuideStep.StepNone;
        Assert.Same(flake, MasterObjectMover.PickBoardObject(at));
        Assert.Contains(Component_WindCarried.FirstTakeable(), Flakes());
        host.Pointer.Tap(at);
        host.StepSeconds(3);
        Assert.True(flake.IsDestroyed || flake.MatchState == MatchStateID.Death);
        var landed = DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && !before.Contains(o) && o.GetComponent<Component_WindCarried>() is null).ToList();
        Assert.InRange(landed.Count, 1, 2);
        Assert.All(landed, o => Assert.True(rewards.Contains(o.KindName), o.KindName + " is none of the row's rewards"));
        Assert.False(over.IsDestroyed);                                   // the tap went to the flake, not the pebble under it
        Assert.All(landed, o => Assert.NotNull(o.m_metaCell));

        // Another one, left alone, is removed once past the kill line.
        host.StepUntil(() => Flakes().Count > 0 || wind.m_inWaveDelay, 600, "the wave's next flake");
        if (Flakes().Count == 0)
        {
            wind.m_waveTimer!.m_timeLeft = 0.05f;
            host.StepUntil(() => Flakes().Count > 0, 600, "a flake of the next wave");
        }
        var drifter = Flakes()[0];
        float kill = Component_WindCarried.KillLine(session.Board);
        drifter.SetRootPosition(new Vector3(kill - 0.5f, drifter.Y, drifter.Z));
        drifter.GetComponent<Component_WindCarried>()!.m_speed = 2;
        host.Step(2);
        Assert.False(drifter.IsDestroyed);                                 // still short of the line
        var beforeKill = DrawnObject.GetAllDrawnObjects().ToHashSet();
        host.StepUntil(() => drifter.IsDestroyed || drifter.MatchState == MatchStateID.Death, 120, "the flake past the kill line");
        Assert.DoesNotContain(DrawnObject.GetAllDrawnObjects(), o => !o.IsDestroyed && !beforeKill.Contains(o) && o.GetComponent<Component_WindCarried>() is null);
    }
}
