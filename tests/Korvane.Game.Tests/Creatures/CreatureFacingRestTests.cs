using System.Numerics;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>A standing creature's facing rests out of the late pass and still turns in the frame its creature moves.</summary>
public sealed class CreatureFacingRestTests : CreatureTest
{
    [Fact]
    public void A_standing_creature_rests_its_facing_a_walking_one_does_not_and_a_move_or_a_target_turns_it_in_the_same_frame()
    {
        using var host = StartCamp();
        var m = Creature(1, 1);
        host.Step(3);
        var flip = m.FlipController!;
        Assert.True(flip.Resting);

        // Walking a step every frame: the facing stays in the pass (it would otherwise leave and rejoin it each frame).
        for (int i = 0; i < 5; i++)
        {
            m.SetRootPosition(m.Position2D + new Vector2(0.02f, 0.02f));
            host.Step();
            Assert.False(flip.Resting);
        }
        Assert.Equal(FacingDirectionID.RightUp, flip.Facing);
        host.Step(2);
        Assert.True(flip.Resting);

        m.SetRootPosition(m.Position2D + new Vector2(-0.05f, -0.05f));
        host.Step();
        Assert.Equal(FacingDirectionID.LeftDown, flip.Facing);

        host.Step(2);
        Assert.True(flip.Resting);
        var target = Place("Pebble_1", 3, 3);
        var toward = Component_RotatesWithMovement.FacingFor(target.Position2D - m.Position2D);
        Assert.NotEqual(FacingDirectionID.LeftDown, toward);
        flip.FlipTarget = target;   // set from outside while resting
        host.Step();
        Assert.False(flip.Resting);
        Assert.Equal(toward, flip.Facing);
    }
}
