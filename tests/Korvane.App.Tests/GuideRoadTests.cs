namespace Korvane.App.Tests;

/// <summary>
/// The guide road left at the first level's flower merge: the next start on the same data folder comes back into the
/// level at that step, and the road goes on from there, not from the camp.
/// </summary>
public sealed class GuideRoadTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    private static (int Code, string Output) Road(TempDir temp, string stop)
    {
        using var app = AppProcess.StartWith(new Dictionary<string, string> { ["KORVANE_GUIDE_ROAD_STOP"] = stop },
            "--headless", "--script", "guide-road", "--data-dir", temp.Path);
        int code = app.WaitForExit(Timeout);
        return (code, app.Output);
    }

    [Fact]
    public void A_restart_at_the_flower_merge_comes_back_into_the_level_and_the_road_goes_on_from_the_merge()
    {
        using var temp = new TempDir();

        var (code, first) = Road(temp, "Step18");
        Assert.Equal(0, code);
        Assert.Contains("guide-road: the flower merge (step Step18", first);
        Assert.Contains("guide-road: stopping here as asked", first);

        // The second start: in the level at the merge, whose finger shows again; the merge and the keyhole are played
        // up to the victory chest.
        var (again, second) = Road(temp, "Step20");
        Assert.True(again == 0, second);
        Assert.Contains("Korvane: level Level_Start_1 ready (restored from its save)", second);
        Assert.Contains("Korvane: the opening guide stands at Step18.", second);
        Assert.Contains("the road goes on from Step18", second);
        Assert.Contains("guide-road: the flower merge, resumed after the restart (step Step18", second);
        Assert.Contains("guide-road: the keyhole (step Step19", second);
        Assert.Contains("guide-road: the victory chest (step Step20", second);
        Assert.DoesNotContain("playing 'guide-road' from", second);
        Assert.DoesNotContain("script failed", second);
    }
}
