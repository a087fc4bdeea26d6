namespace Korvane.Engine;

/// <summary>Compares screenshots (straight RGBA, as <see cref="ArtImage.Decode"/> reads them) for the screen census.</summary>
public static class ScreenshotCompare
{
    /// <summary>Whether every pixel is within a few steps of the first: nothing but a clear colour.</summary>
    public static bool Flat(ArtImage image)
    {
        var px = image.Rgba;
        for (int i = 4; i < px.Length; i += 4)
            if (Math.Abs(px[i] - px[0]) > 4 || Math.Abs(px[i + 1] - px[1]) > 4 || Math.Abs(px[i + 2] - px[2]) > 4) return false;
        return true;
    }

    /// <summary>
    /// The share of <paramref name="shot"/> drawn over <paramref name="page"/>: the pixels that differ, by more than the
    /// tolerance, from the page as a backdrop would show it. A backdrop of alpha t and colour C turns every channel of
    /// the page into (1 - t) page + t C: one scale for all channels and an offset each. That mapping is found on the
    /// screen's outer band, where a dialog seldom reaches, by trying the mappings that pairs of the band's pixels imply
    /// and keeping the one that explains most of the band (so a dialog that does reach it does not skew the mapping);
    /// what the mapping cannot explain anywhere on the screen was drawn. A backdrop over nothing scores about zero; a
    /// screen of its own, about one.
    /// </summary>
    public static double DrawnShare(ArtImage page, ArtImage shot, int tolerance)
    {
        if (page.Width != shot.Width || page.Height != shot.Height) return 1;
        var x = page.Rgba;
        var y = shot.Rgba;
        int w = page.Width, h = page.Height, n = w * h;
        var random = new Random(1);
        Span<int> sample = stackalloc int[Samples];
        for (int k = 0; k < Samples; k++) sample[k] = BandPixel(random, w, h);
        // Unchanged (or a window over an undimmed page) is the first guess.
        double bestA = 1;
        Span<double> bestB = [0, 0, 0], b = [0, 0, 0];
        int best = Explained(x, y, sample, bestA, bestB, tolerance);
        for (int t = 0; t < Tries && best < Samples; t++)
        {
            int i = BandPixel(random, w, h), j = BandPixel(random, w, h);
            int c = 0, spread = 0;
            for (int k = 0; k < 3; k++)
                if (Math.Abs(x[i * 4 + k] - x[j * 4 + k]) is var d && d > spread) { spread = d; c = k; }
            if (spread < 30) continue;
            double a = (y[i * 4 + c] - y[j * 4 + c]) / (double)(x[i * 4 + c] - x[j * 4 + c]);
            if (a < 0 || a > 1.2) continue;
            for (int k = 0; k < 3; k++) b[k] = (y[i * 4 + k] - a * x[i * 4 + k] + y[j * 4 + k] - a * x[j * 4 + k]) / 2;
            int score = Explained(x, y, sample, a, b, tolerance);
            if (score <= best) continue;
            best = score; bestA = a; b.CopyTo(bestB);
        }
        int drawn = 0;
        for (int i = 0; i < n; i++) if (Differs(x, y, i, bestA, bestB, tolerance)) drawn++;
        return drawn / (double)n;
    }

    private const int Samples = 1500, Tries = 400;

    /// <summary>A pixel of the outer band: the tenth of the screen along each edge.</summary>
    private static int BandPixel(Random random, int w, int h)
    {
        int bandX = Math.Max(1, w / 10), bandY = Math.Max(1, h / 10);
        int side = random.Next(4);
        int r = side switch { 0 => random.Next(bandY), 1 => h - 1 - random.Next(bandY), _ => random.Next(h) };
        int c = side switch { 2 => random.Next(bandX), 3 => w - 1 - random.Next(bandX), _ => random.Next(w) };
        return r * w + c;
    }

    private static int Explained(byte[] x, byte[] y, ReadOnlySpan<int> sample, double a, ReadOnlySpan<double> b, int tolerance)
    {
        int count = 0;
        foreach (int i in sample) if (!Differs(x, y, i, a, b, tolerance)) count++;
        return count;
    }

    private static bool Differs(byte[] x, byte[] y, int i, double a, ReadOnlySpan<double> b, int tolerance)
    {
        for (int c = 0; c < 3; c++)
            if (Math.Abs(y[i * 4 + c] - (a * x[i * 4 + c] + b[c])) > tolerance) return true;
        return false;
    }
}
