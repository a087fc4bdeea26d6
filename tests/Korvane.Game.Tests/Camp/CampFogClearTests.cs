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
        var (group, fog) = board.FogMap!.FogAreas.First(kv => kv.Value is { Fog.Count: > 0 });
        int errorsBefore = Log.Lines(global::Korvane.Engine.LogLevel.Error).Count();
        fog.DEBUG_UnfogInstantly();
        Host.StepUntil(() => !board.FogMap.FogAreas.ContainsKey(group), 900, "the fog to lift");
        var errors = Log.Lines(global::Korvane.Engine.LogLevel.Error).Skip(errorsBefore).ToList();
        Assert.DoesNotContain(errors, e => e.Contains("Could not find a blueprint", StringComparison.Ordinal));
    }
}
