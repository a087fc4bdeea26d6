using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>Fog lifting in the camp, a board without a keyhole: each lifted tile bursts without asking for a missing template.</summary>
public sealed class CampFogClearTests : BootTest
{
    [Fact]
    public void Lifting_a_camp_fog_area_asks_for_no_missing_template()
    {
        BootToCamp();
        var board = CampSession.Current!.Board;
        Host.Step(30);
        var fog = board.FogMap!.FogAreas.Values.First(f => f is { Fog.Count: > 0 });
        int fogged = fog.Fog.Count;
        int errorsBefore = Log.Lines(global::Korvane.Engine.LogLevel.Error).Count();
        fog.DEBUG_UnfogInstantly();
        // Tiles lift one after another; a few of them lifted is enough to have asked for their bursts.
        Host.StepUntil(() => fog.IsDestroyed || fog.Fog.Count < fogged, 900, "the first fog tiles to lift");
        Host.Step(60);
        var errors = Log.Lines(global::Korvane.Engine.LogLevel.Error).Skip(errorsBefore).ToList();
        Assert.DoesNotContain(errors, e => e.Contains("Could not find a blueprint", StringComparison.Ordinal));
    }
}
