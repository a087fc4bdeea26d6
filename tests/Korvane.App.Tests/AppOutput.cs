namespace Korvane.App.Tests;

/// <summary>Reading what the App printed.</summary>
public static class AppOutput
{
    /// <summary>
    /// What every start without <c>--server</c> logs: the hot-update configuration has no server to come from. The
    /// game goes on without it; anything else at error level is a fault.
    /// </summary>
    private static readonly string[] OfflineNotes = ["No server address: the request was not sent.", "获取热更新配置失败."];

    public static string WithoutOfflineNotes(string output) =>
        string.Join('\n', output.Split('\n').Where(l => !OfflineNotes.Any(n => l.Contains(n, StringComparison.Ordinal))));

    public static void AssertNoErrors(string output) =>
        Assert.False(WithoutOfflineNotes(output).Contains("[Error]", StringComparison.Ordinal), $"an error was logged\n{output}");

    /// <summary>
    /// A headless App's clock starts at the same instant in every run, so a second run goes back in time: the energy
    /// appointment saved by the first lies a little more than one interval ahead and is corrected (and logged).
    /// </summary>
    public static void AssertNoErrorsAfterAHeadlessRestart(string output) =>
        AssertNoErrors(string.Join('\n', output.Split('\n').Where(l => !l.Contains("the energy appointment lay", StringComparison.Ordinal))));
}
