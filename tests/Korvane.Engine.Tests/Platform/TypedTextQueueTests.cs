using Korvane.Engine.Platform;

namespace Korvane.Engine.Tests.Platform;

public sealed class TypedTextQueueTests
{
    /// <summary>A window system that delivers each frame's characters between polls, as fast typing does.</summary>
    private static List<string> Frames(TypedTextQueue queue, params int[][] frames)
    {
        var read = new List<string>();
        var chars = new List<char>();
        foreach (var frame in frames)
        {
            foreach (var cp in frame) queue.Push(cp);
            chars.Clear();
            queue.DrainInto(chars);
            read.Add(new string(chars.ToArray()));
        }
        return read;
    }

    private static int[] Cps(string s)
    {
        var list = new List<int>();
        foreach (var r in s.EnumerateRunes()) list.Add(r.Value);
        return list.ToArray();
    }

    [Fact]
    public void A_burst_far_longer_than_a_window_librarys_queue_arrives_whole_and_in_order()
    {
        // 80 characters inside one frame (a hitch while typing at full speed), then a quiet frame, then more.
        const string burst = "Hello world the quick brown fox jumps over the lazy dog ABCDEFGHIJKLMNOPQRSTUVWX";
        var q = new TypedTextQueue();
        Assert.Equal([burst, "", "ok"], Frames(q, Cps(burst), [], Cps("ok")));
        Assert.Equal(0, q.Dropped);
    }

    [Theory]
    [InlineData(new[] { 0x1F600, 0x61 }, "\U0001F600a")]            // beyond the basic plane: a surrogate pair
    [InlineData(new[] { 0x61, -5, 0xD800, 0x110000, 0x62 }, "ab")]   // invalid code points are skipped
    [InlineData(new[] { 0xE9, 0x4E2D }, "\u00E9\u4E2D")]
    public void Code_points_become_utf16(int[] cps, string expected) =>
        Assert.Equal([expected], Frames(new TypedTextQueue(), cps));

    [Fact]
    public void A_full_queue_keeps_the_first_characters_and_counts_the_rest_then_takes_new_ones()
    {
        var q = new TypedTextQueue(4);
        Assert.Equal(["abcd", "xy"], Frames(q, Cps("abcdef"), Cps("xy")));
        Assert.Equal(2, q.Dropped);
    }
}
