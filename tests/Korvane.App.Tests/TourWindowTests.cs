using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Korvane.App.Tests;

/// <summary>
/// A new player's tour of every visible button, in the real window with the pointer: the first level's HUD and its
/// goals, the keyhole's popup, the level options, the world map with a level's card, and the camp's HUD. The App's
/// 'tour' script clicks each button once, looks at what it opened and closes it with Escape (a panel of the HUD's own,
/// which is no popup, as a player closes it); this test reads what it printed and keeps its screenshots in a folder
/// of their own beside the test assembly.
/// </summary>
/// <remarks>Alone on the display: another test's window taking the focus would cancel a press under way.</remarks>
[Collection(AloneOnTheDisplay.Name)]
public sealed class TourWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// How long the tour may go without a new line before it counts as hung. Each click prints a line; on a busy machine
    /// the whole tour takes far longer than on a quiet one, but no click takes minutes.
    /// </summary>
    private static readonly TimeSpan Stall = TimeSpan.FromMinutes(5);

    /// <summary>What each leg of the tour must have clicked at least, as the tour's lines name them.</summary>
    private static readonly (string Leg, string[] Buttons)[] MustClick =
    [
        ("level", ["'GoalSlot1'", "'GoalSlot2'", "'GoalSlot3'", "'Button_Orange'", "'Obj_TaskButton'", "'Obj_NormalLevel_ExitButton'"]),
        ("keyhole", ["the keyhole", "the keyhole > 'FindButton'"]),
        ("level-card", ["the place of Level_Start_2"]),
        ("world-map", ["'ChaptersButton'", "'SettingsButton'"]),
        ("camp", ["'Obj_TaskButton'", "'worldMapButton'"]),
    ];

    [WindowFact]
    public void A_new_players_tour_finds_every_button_opening_something_real_that_Escape_closes()
    {
        var shots = Path.Combine(AppContext.BaseDirectory, "tour-shots");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        Directory.CreateDirectory(shots);
        output.WriteLine($"The tour's screenshots: {shots}");
        using var temp = new TempDir();
        using var app = AppProcess.StartWith(new Dictionary<string, string> { ["KORVANE_SCRIPT_SHOTS"] = shots },
            "--script", "tour", "--start-in-level", "--data-dir", temp.File("data"));
        int code = app.WaitForExitWhileProgressing(Stall);
        var text = app.Output;
        foreach (var line in text.Split('\n'))
            if (line.Contains("TOUR", StringComparison.Ordinal)) output.WriteLine(line.TrimEnd());

        var faults = text.Split('\n').Where(l => l.Contains("TOUR FAULT", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, $"the tour found faults:\n{string.Join('\n', faults)}\n\n{text}");
        Assert.True(code == 0, $"exit code {code}\n{text}");
        Assert.Contains("TOUR ends with 0 faults", text);
        Assert.Contains("the script 'tour' is done", text);
        // Missing blueprints, templates and any other error would have been logged.
        AppOutput.AssertNoErrors(text);
        Assert.DoesNotContain("Could not find a blueprint", text);

        foreach (var (leg, buttons) in MustClick)
            foreach (var button in buttons)
                Assert.True(text.Contains($"TOUR {leg}: {button}", StringComparison.Ordinal), $"the {leg} leg did not click {button}\n{text}");
        // Every click's shot was written.
        var asked = Regex.Matches(text, @"shot '([^']+)' asked for").Select(m => m.Groups[1].Value).ToList();
        Assert.True(asked.Count > 40, $"only {asked.Count} shots were asked for\n{text}");
        Assert.All(asked, name => Assert.True(File.Exists(Path.Combine(shots, name + ".png")), $"{name}.png was not written"));
    }
}
