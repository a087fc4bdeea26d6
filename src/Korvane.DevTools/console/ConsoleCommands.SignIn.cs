using System.Globalization;

namespace Zarvo.Korvane.DevTools;

/// <summary>Cheats for the sign-in: the next sign-in day at once, or all seven days done so the month calendar shows.</summary>
public static partial class ConsoleCommands
{
    public static void SignInSkipDay()
    {
        SevenDaySignInView.SkipOneDay();
        DeveloperConsole.Print("Sign-in day: " + SevenDaySignInView._currentDay.ToString(CultureInfo.InvariantCulture) + ".");
    }

    public static void SignInSkipSevenDays()
    {
        SevenDaySignInView.SkipSevenDay();
        DeveloperConsole.Print("The seven sign-in days are done; the month calendar shows.");
    }
}
