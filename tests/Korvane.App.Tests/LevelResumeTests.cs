using System.Text.RegularExpressions;

namespace Korvane.App.Tests;

/// <summary>
/// A level left half-played, by a kill or by a quit: the next start comes back into it, and entering it again from
/// the map costs no second energy.
/// </summary>
public sealed partial class LevelResumeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private const int SIGTERM = 15;
    private const string Level = "Level_Start_2";

    [GeneratedRegex(@"Korvane: in Level_Start_2 with (\d+) energy: the entry cost (-?\d+)")]
    private static partial Regex Entered();

    /// <summary>
    /// Starts the game with the paid-entry script, checks where the start lands first, and waits until the script is
    /// in the level; returns (energy, cost).
    /// </summary>
    private static (AppProcess App, int Energy, int Cost) EnterPaidLevel(TempDir temp, string landsIn)
    {
        var app = AppProcess.Start("--headless", "--script", "level-paid", "--frames", "100000000", "--data-dir", temp.Path);
        Assert.True(app.WaitForOutput("Korvane: READY ", Timeout), $"the start did not land\n{app.Output}");
        Assert.Equal(landsIn, FirstPlace(app.Output));
        Assert.True(app.WaitForOutput("the entry cost", Timeout), $"the level was not entered\n{app.Output}");
        var m = Entered().Match(app.Output);
        Assert.True(m.Success, app.Output);
        return (app, int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    /// <summary>The first place the start landed in, as the App names it ("camp" or "level ID").</summary>
    private static string FirstPlace(string output)
    {
        var m = Regex.Match(output, @"Korvane: (camp|level \S+) ready \(");
        Assert.True(m.Success, output);
        return m.Groups[1].Value;
    }

    [Fact]
    public void A_kill_or_a_quit_in_a_paid_level_comes_back_into_it_and_entering_again_costs_nothing()
    {
        using var temp = new TempDir();

        var (first, paidEnergy, cost) = EnterPaidLevel(temp, "camp");
        Assert.True(cost > 0, $"entering {Level} from a fresh camp costs energy\n{first.Output}");
        first.Kill();                                  // SIGKILL moments after the entry: nothing runs after this
        first.Dispose();

        // Killed: the start goes back into the level; the script then leaves for the map and enters it again.
        var (second, energy, again) = EnterPaidLevel(temp, "level " + Level);
        Assert.Contains($"level {Level} ready (restored from its save)", second.Output);
        Assert.Equal(0, again);
        Assert.Equal(paidEnergy, energy);
        second.Signal(SIGTERM);
        Assert.Equal(0, second.WaitForExit(Timeout));
        second.Dispose();

        // Quit normally in the level: the same again.
        var (third, energyAfterQuit, afterQuit) = EnterPaidLevel(temp, "level " + Level);
        Assert.Equal(0, afterQuit);
        Assert.Equal(paidEnergy, energyAfterQuit);
        third.Signal(SIGTERM);
        Assert.Equal(0, third.WaitForExit(Timeout));
        AppOutput.AssertNoErrorsAfterAHeadlessRestart(third.Output);
        third.Dispose();
    }
}
