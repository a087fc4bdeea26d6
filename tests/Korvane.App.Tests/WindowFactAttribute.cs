namespace Korvane.App.Tests;

/// <summary>
/// A test that opens a real window. It is skipped, with the reason shown, where there is no X display, except under
/// CI (CI set), where a missing display is a failure of the set-up and must not pass as a skip.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        bool noDisplay = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool underCi = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (noDisplay && !underCi)
            Skip = "No X display (DISPLAY is empty): run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\" to include the window test.";
    }
}
