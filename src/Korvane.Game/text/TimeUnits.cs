namespace Zarvo.Korvane;

/// <summary>
/// The short unit marks of the countdowns ("11d 04h", "3h 20m") in the current language; the English mark when the
/// language table is not loaded.
/// </summary>
public static class TimeUnits
{
    public const string DayTerm = "Script/Time_Day_Short", HourTerm = "Script/Time_Hour_Short",
        MinuteTerm = "Script/Time_Minute_Short", SecondTerm = "Script/Time_Second_Short";

    public static string Day => Unit(DayTerm, "d");
    public static string Hour => Unit(HourTerm, "h");
    public static string Minute => Unit(MinuteTerm, "m");
    public static string Second => Unit(SecondTerm, "s");

    private static string Unit(string term, string english) => ScriptLocalization.Get(term) is { Length: > 0 } t ? t : english;
}
