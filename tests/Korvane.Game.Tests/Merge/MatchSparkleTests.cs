/*
 * Creates the match particles for a placed object and checks that a single MatchSparkle system
 * holds the count expected for its level, with nothing logged at warning or above.
 */
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Merge;

public sealed class MatchSparkleTests : MergeTest
{
    [Theory]
    [InlineData("Pebble_1", 0)]
    [InlineData("Pebble_2", 3)]
    [InlineData("Pebble_3", 8)]
    public void A_new_object_sparkles_with_level_squared_less_one_particles_and_no_warning(string kind, int particles)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: true);
        var o = Place(kind, 1, 1);
        // The level is the last digit of the kind: Pebble_3 is level 3, giving 3 × 3 - 1 = 8.
        Assert.Equal(kind[^1] - '0', o.Definition!.ItemLevel);
        host.Step();

        DrawnObject.CreateMatchParticlesFor(o);
        host.Step(2);

        var systems = new List<ParticleSystem>();
        Scenes.FindAll(systems);
        var sparkle = Assert.Single(systems, s => s.Node.Name == "MatchSparkle");
        Assert.Equal(particles, sparkle.ParticleCount);
        Assert.DoesNotContain(host.Log, e => e.Level >= global::Korvane.Engine.LogLevel.Warning);
    }
}
