/*
 * Checks the seconds label both by its text and by the bytes the current thread allocates, so a
 * repeated call below 600 must hand back the very same string.
 */
namespace Zarvo.Korvane.Tests.Shell;

/// <summary>The harvest meter's seconds label: the text it always showed, made once for every harvest after.</summary>
public sealed class HarvestMeterTextTests
{
    [Theory]
    [InlineData(0, "0s")]
    [InlineData(7, "7s")]
    [InlineData(10, "10s")]
    [InlineData(99, "99s")]
    [InlineData(100, "100s")]
    [InlineData(599, "599s")]
    [InlineData(600, "600s")]
    [InlineData(12345, "12345s")]
    public void The_seconds_text_reads_as_before_and_below_ten_minutes_is_the_same_text_each_time(int seconds, string shown)
    {
        var first = HarvestMeterAhead.SecondsText(seconds);
        Assert.Equal(shown, first);
        long start = GC.GetAllocatedBytesForCurrentThread();
        var again = HarvestMeterAhead.SecondsText(seconds);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(shown, again);
        // From 600 up only the text is compared: 599 must return the first string again at zero
        // bytes, while 600 may build a new one each time.
        if (seconds < 600)
        {
            Assert.Same(first, again);
            Assert.Equal(0, bytes);
        }
    }

    [Fact]
    public void Texts_made_ahead_are_the_ones_a_harvest_then_shows()
    {
        // Called before the counter is read, so what it builds stays outside the measured loop
        // over 0 to 99.
        HarvestMeterAhead.MakeSecondsTexts(100);
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 100; s++) _ = HarvestMeterAhead.SecondsText(s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.Equal("42s", HarvestMeterAhead.SecondsText(42));
    }
}
