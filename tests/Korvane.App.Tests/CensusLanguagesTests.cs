using Xunit.Abstractions;

namespace Korvane.App.Tests;

/// <summary>
/// The census's language pass, headless: every popup gallery entry opened in each of the game's languages and kept
/// open through a switch to the next, with no text left in English (or in the language before) where the language
/// shown has its own. The App's 'census-languages' script prints a line an entry; this test reads them.
/// </summary>
public sealed class CensusLanguagesTests(ITestOutputHelper output)
{
    /// <summary>Far more than the pass takes (half a minute or so): it only stops one that hangs.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);

    [Fact]
    public void Every_gallery_screen_shows_each_language_opened_in_it_and_follows_a_switch()
    {
        using var temp = new TempDir();
        var (code, text) = AppProcess.Run(Timeout, "--headless", "--script", "census-languages", "--data-dir", temp.File("data"));
        var lines = text.Split('\n').Select(l => l.TrimEnd()).Where(l => l.StartsWith("CENSUS", StringComparison.Ordinal)).ToList();
        foreach (var line in lines) output.WriteLine(line);
        var faults = lines.Where(l => l.Contains("FAULTS:", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, $"the language pass found faults:\n{string.Join('\n', faults)}\n\n{text}");
        Assert.True(code == 0, $"exit code {code}\n{text}");
        Assert.Contains(lines, l => l.StartsWith("CENSUS one-button: ok", StringComparison.Ordinal));
        // The world map is read too: its levels' names and the tag over a level left half-played, at the zoom it opens at.
        Assert.Contains(lines, l => l.StartsWith("CENSUS world-map: ok", StringComparison.Ordinal));
        // The camp's signs and cards a player reads closely, each at the floor of a shrunk text: a nest's wait read with
        // the camp zoomed out as far as it goes, the creature book's level, power and "New" tags, a creature's info bar.
        foreach (var entry in new[] { "camp-nest-countdown", "camp-creature-book", "camp-creature-info-bar" })
            Assert.Contains(lines, l => l.StartsWith("CENSUS " + entry + ": ok", StringComparison.Ordinal));
        Assert.Matches(@"CENSUS: \d+ gallery entries in 8 languages, \d+ ok, 0 with faults\.", text);
    }
}
