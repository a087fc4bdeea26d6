namespace Korvane.App.Tests;

/// <summary>Reading what the App printed.</summary>
public static class AppOutput
{
    public static void AssertNoErrors(string output) =>
        Assert.False(output.Contains("[Error]", StringComparison.Ordinal), $"an error was logged\n{output}");

    /// <summary>
    /// A headless App's clock starts at the same instant in every run, so a second run goes back in time: the energy
    /// appointment saved by the first lies a little more than one interval ahead and is corrected (and logged).
    /// </summary>
    public static void AssertNoErrorsAfterAHeadlessRestart(string output) =>
        AssertNoErrors(string.Join('\n', output.Split('\n').Where(l => !l.Contains("the energy appointment lay", StringComparison.Ordinal))));
}
