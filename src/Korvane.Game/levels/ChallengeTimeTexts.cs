using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>The challenge's time texts: the clock's read-out and the extra time a purchase adds.</summary>
public static class ChallengeTimeTexts
{
    /// <summary>
    /// The level timer's form: "45s" under a minute, else whole minutes and seconds ("61m 40s" for 3,700 s: the
    /// minutes are the total, so an hour or more is never dropped).
    /// </summary>
    public static string Clock(float seconds)
    {
        long s = float.IsFinite(seconds) && seconds > 0 ? (long)seconds : 0;
        if (s < 60) return s.ToString(CultureInfo.InvariantCulture) + "s";
        return (s / 60).ToString(CultureInfo.InvariantCulture) + "m " + (s % 60).ToString(CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>Which text an award of seconds uses, and its numbers (total minutes, so an hour or more shows in full).</summary>
    public static (string Term, long A, long B) AwardParts(float awardSeconds)
    {
        long s = float.IsFinite(awardSeconds) && awardSeconds > 0 ? (long)awardSeconds : 0;
        if (s < 60) return ("Script/GetTime_HowMuch", s, 0);
        long minutes = s / 60, rest = s % 60;
        if (rest > 0) return ("Script/GetTime_HowMuch_MinutesSeconds", minutes, rest);
        return (minutes == 1 ? "Script/GetTime_HowMuch_JustMinute" : "Script/GetTime_HowMuch_JustMinutes", minutes, 0);
    }

    /// <summary>The translated text of an award ("+45 seconds", "+1 minute", "+1 min 30 s", "+2 minutes").</summary>
    public static string Award(float awardSeconds)
    {
        var (term, a, b) = AwardParts(awardSeconds);
        string format = ScriptLocalization.Get(term);
        if (format.Length == 0) format = term.EndsWith("MinutesSeconds", StringComparison.Ordinal) ? "+{0} min {1} s" : "+{0}";
        try { return string.Format(CultureInfo.InvariantCulture, format, a, b); }
        catch (FormatException) { return "+" + Clock(awardSeconds); }
    }
}
