using System.Runtime.CompilerServices;

namespace Korvane.App.Tests;

/// <summary>
/// A test that opens a real window. It is skipped, with the reason shown, where there is no X display, except under
/// CI (CI set), where a missing display is a failure of the set-up and must not pass as a skip.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerMemberName] string test = "")
    {
        bool noDisplay = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool underCi = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (noDisplay && !underCi)
            SkipWithReason(this, test, "No X display (DISPLAY is empty): run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\" to include the window test.");
    }

    /// <summary>
    /// Skips the test and puts the reason into its name too: dotnet test's default output lists skipped tests by name
    /// only, so this is how the reason reaches the console.
    /// </summary>
    internal static void SkipWithReason(FactAttribute fact, string test, string reason)
    {
        fact.Skip = reason;
        fact.DisplayName = $"{test} (skipped: {reason})";
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerMemberName] string test = "")
    {
        bool noDisplay = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool underCi = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (noDisplay && !underCi)
            WindowFactAttribute.SkipWithReason(this, test, "No X display (DISPLAY is empty): run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\" to include the window test.");
    }
}
