namespace Korvane.Engine.Tests.Rendering;

/// <summary>Pixel arrays made ahead are handed out once each, zeroed, and only for their own size.</summary>
public sealed class PixelMemoryTests
{
    [Fact]
    public void Arrays_made_ahead_are_taken_once_each_and_other_sizes_are_made_fresh()
    {
        // A size no texture of the other tests has, so nothing else takes these.
        const int Length = 4 * 1021 * 1019;
        try
        {
            PixelMemory.Prepare(Length, 2);
            var until = DateTime.UtcNow.AddSeconds(20);
            while (PixelMemory.ReadyCount < 2 && DateTime.UtcNow < until) Thread.Sleep(5);
            Assert.Equal(2, PixelMemory.ReadyCount);

            var a = PixelMemory.Take(Length);
            var b = PixelMemory.Take(Length);
            var c = PixelMemory.Take(Length);
            Assert.NotSame(a, b);
            Assert.All(new[] { a, b, c }, x => Assert.Equal(Length, x.Length));
            Assert.All(new[] { a, b }, x => Assert.True(x.AsSpan().IndexOfAnyExcept((byte)0) < 0));
            Assert.Equal(0, PixelMemory.ReadyCount);

            PixelMemory.Prepare(Length, 1);
            until = DateTime.UtcNow.AddSeconds(20);
            while (PixelMemory.ReadyCount < 1 && DateTime.UtcNow < until) Thread.Sleep(5);
            Assert.Equal(Length + 4, PixelMemory.Take(Length + 4).Length);
            Assert.Equal(1, PixelMemory.ReadyCount);
        }
        finally { PixelMemory.Clear(); }
        Assert.Equal(0, PixelMemory.ReadyCount);
    }
}
