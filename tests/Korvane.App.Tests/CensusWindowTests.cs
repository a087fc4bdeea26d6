using Xunit.Abstractions;

namespace Korvane.App.Tests;

/// <summary>
/// The screen census in the real window: the game starts, then every popup gallery entry is opened in turn and looked
/// at (drawn over the page, nothing reported missing, no empty picture box). The App's 'census' script prints a line
/// for each entry and the popups only the game's own roads open; this test reads them.
/// </summary>
/// <remarks>Alone on the display: another test's window would cover the shots.</remarks>
[Collection(AloneOnTheDisplay.Name)]
public sealed class CensusWindowTests(ITestOutputHelper output)
{
    /// <summary>Far more than the census takes (a minute or so): it only stops one that hangs.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(6);

    [WindowFact]
    public void Every_gallery_screen_opens_drawn_with_nothing_missing_and_every_popup_is_named_with_its_road()
    {
        using var temp = new TempDir();
        // At the size the least text height is judged at: no scaling of the sizes read.
        using var app = AppProcess.Start("--script", "census", "--size", "1280x720", "--data-dir", temp.File("data"));
        int code = app.WaitForExit(Timeout);
        var text = app.Output;
        var lines = text.Split('\n').Select(l => l.TrimEnd()).Where(l => l.StartsWith("CENSUS", StringComparison.Ordinal)).ToList();
        foreach (var line in lines) output.WriteLine(line);

        var faults = lines.Where(l => l.Contains("FAULTS:", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, $"the census found faults:\n{string.Join('\n', faults)}\n\n{text}");
        Assert.True(code == 0, $"exit code {code}\n{text}");
        Assert.Contains("the script 'census' is done", text);
        // Every gallery entry has its line, and so has every popup a named road of the game opens.
        Assert.Contains(lines, l => l.StartsWith("CENSUS one-button: opened ModalDialogGeneric1Button;", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("CENSUS tile-options: opened tiles: PopupLobbyOption;", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("CENSUS lists: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("CENSUS reached on a game road: UIPanel_UberShop: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("CENSUS reached on a game road: tiles: PopupInGameClear: ", StringComparison.Ordinal));
        Assert.Matches(@"CENSUS: \d+ gallery entries opened, \d+ ok, \d+ set aside, 0 with faults\.", text);
    }
}
