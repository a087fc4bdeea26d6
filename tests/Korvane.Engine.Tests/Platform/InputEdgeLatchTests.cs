using Korvane.Engine.Platform;

namespace Korvane.Engine.Tests.Platform;

public sealed class InputEdgeLatchTests
{
    /// <summary>Feeds one frame's edges (true: press, false: release) and the polled state; returns what the frames read.</summary>
    private static string Run(params (bool[] Edges, bool Held)[] frames)
    {
        var latch = new InputEdgeLatch(4);
        var read = new System.Text.StringBuilder();
        foreach (var (edges, held) in frames)
        {
            foreach (var e in edges) latch.Edge(2, e);
            read.Append(latch.Read(2, held) ? 'D' : '.');
        }
        return read.ToString();
    }

    private static readonly bool[] None = [], Press = [true], Release = [false], Click = [true, false], DoubleClick = [true, false, true, false];

    public static TheoryData<string, (bool[], bool)[], string> Cases => new()
    {
        // A press and release inside one poll reads as held for one frame, then up.
        { "click inside a frame", [(Click, false), (None, false), (None, false)], "D.." },
        { "two clicks inside a frame", [(DoubleClick, false), (None, false), (None, false), (None, false), (None, false)], "D.D.." },
        { "ordinary hold", [(Press, true), (None, true), (Release, false), (None, false)], "DD.." },
        // Released and pressed again between two polls: the release shows for a frame before the new press.
        { "release and press inside a frame", [(Press, true), ([false, true], true), (None, true)], "D.D" },
        // Edges the poll does not agree with (a release lost to a focus change) give way to the polled state.
        { "edges the poll contradicts", [(Press, false), (None, false)], ".." },
        { "no hook: the poll alone", [(None, true), (None, true), (None, false)], "DD." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_edge_between_polls_shows_for_a_frame(string what, (bool[], bool)[] frames, string expected) =>
        Assert.True(Run(frames) == expected, $"{what}: read {Run(frames)}, expected {expected}");

    [Fact]
    public void Slots_are_separate_and_out_of_range_ones_are_ignored()
    {
        var latch = new InputEdgeLatch(3);
        latch.Edge(0, true); latch.Edge(0, false);
        latch.Edge(7, true); latch.Edge(-1, true);
        Assert.True(latch.Read(0, false));
        Assert.False(latch.Read(1, false));
        Assert.True(latch.Read(7, true));   // passes the poll through
        Assert.False(latch.Read(0, false));
    }

    [Fact]
    public void A_long_burst_keeps_its_first_edges_and_ends_on_the_polled_state()
    {
        var latch = new InputEdgeLatch(1);
        for (int i = 0; i < 20; i++) latch.Edge(0, i % 2 == 0);
        var seen = new List<bool>();
        for (int f = 0; f < InputEdgeLatch.MaxQueued + 3; f++) seen.Add(latch.Read(0, true));
        Assert.Equal(new[] { true, false, true, false }, seen.Take(4));
        Assert.True(seen[^1]);
        Assert.All(seen.Skip(InputEdgeLatch.MaxQueued + 1), Assert.True);
    }
}
