using System.Diagnostics;
using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Text, number, date, enumeration and reporting helpers shared by the whole game.</summary>
public partial class Globals
{
    /// <summary>The developer's feedback mailbox (a setting).</summary>
    public static string FeedbackEmailAddress = "feedback@korvane.game";

    /// <summary>
    /// The member of T named by the text (exact, case-sensitive names, several joined by ","), or the member with
    /// the given number. An unknown name or a number that is no member is reported and gives value 0.
    /// </summary>
    public static T GetEnumValue<T>(string? enumValue) where T : struct
    {
        if (!typeof(T).IsEnum)
        {
            GuiManager.ErrorMessage("Globals failed to find an enum value" + enumValue + " in the enum " + typeof(T).FullName);
            throw new ArgumentException("You need to use this generic with an Enum type.");
        }
        if (TryParseEnum(typeof(T), enumValue, out var value)) return (T)value;
        ReportEnumFailure(typeof(T), enumValue);
        return default;
    }

    /// <summary>The members named by the texts, in order; texts that name none are reported and skipped.</summary>
    public static List<T> GetEnumValues<T>(IEnumerable<string?> enumValues) where T : struct
    {
        if (!typeof(T).IsEnum)
        {
            GuiManager.ErrorMessage("No such kind");
            throw new ArgumentException("You need to use this generic with an Enum type.");
        }
        var list = new List<T>();
        foreach (var text in enumValues ?? Array.Empty<string?>())
        {
            if (TryParseEnum(typeof(T), text, out var value)) list.Add((T)value);
            else ReportEnumFailure(typeof(T), text);
        }
        return list;
    }

    private static void ReportEnumFailure(Type t, string? text) =>
        GuiManager.ErrorMessage("Error when trying to parse enum value from string [" + text + "] with enum type [" + t.FullName + "]");

    /// <summary>
    /// Exact member names (blanks around them ignored, several joined by "," for flag sets), or a number that is a
    /// defined member (any number for a flags enumeration).
    /// </summary>
    internal static bool TryParseEnum(Type enumType, string? text, out object value)
    {
        value = Activator.CreateInstance(enumType)!;
        var s = (text ?? "").Trim();
        if (s.Length == 0) return false;
        if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            if (!Enum.TryParse(enumType, s, false, out var number) || number is null) return false;
            if (!enumType.IsDefined(typeof(FlagsAttribute), false) && !Enum.IsDefined(enumType, number)) return false;
            value = number;
            return true;
        }
        foreach (var piece in s.Split(','))
        {
            var p = piece.Trim();
            if (p.Length == 0 || !Enum.IsDefined(enumType, p)) return false;
        }
        if (!Enum.TryParse(enumType, s, false, out var parsed) || parsed is null) return false;
        value = parsed;
        return true;
    }

    public static bool IsKindOf<T>(object? obj) where T : class => obj is T;

    public static string FormatWithCommas(long number) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", number);

    private static readonly NumberFormatInfo s_spaceGroups = new() { NumberGroupSeparator = " ", NumberGroupSizes = new[] { 3 }, NegativeSign = "-" };

    /// <summary>Groups of three separated by single blanks: 1200000 gives "1 200 000".</summary>
    public static string FormatString(long num) => num.ToString("N0", s_spaceGroups);

    /// <summary>The number's text cut or padded to the given number of decimals (with 0 the point stays).</summary>
    public static string TruncateFloatString(float f, int truncateToNumDecimals)
    {
        var text = f.ToString(CultureInfo.InvariantCulture);
        if (text.LastIndexOf('.') < 0) text += ".0";
        int point = text.LastIndexOf('.');
        int decimals = text.Length - point - 1;
        int wanted = Math.Max(0, truncateToNumDecimals);
        if (decimals == wanted) return text;
        if (decimals > wanted) return text[..(point + 1 + wanted)];
        return text + new string('0', wanted - decimals);
    }

    /// <summary>Cut toward zero to the given number of decimals: 2.789 with 2 gives 2.78, −2.789 gives −2.78.</summary>
    public static float Truncate(float f, int decimalPlaces)
    {
        int p = (int)Math.Pow(10, decimalPlaces);
        return (int)(f * p) / (float)p;
    }

    public static string GetRepeatedCharacterString(char c, int timesToRepeat) => timesToRepeat <= 0 ? "" : new string(c, timesToRepeat);

    public static bool IsEven(int num) => (num & 1) == 0;

    /// <summary>True for every odd number, negative ones included.</summary>
    public static bool IsOdd(int num) => (num & 1) != 0;

    public static float GetRemainder(float f)
    {
        float a = MathF.Abs(f);
        return a - MathF.Floor(a);
    }

    public static bool IsFloatNearZero(float f) => f > -k_FloatPrecision && f < k_FloatPrecision;

    public static string StripPathToFilename(string filepath)
    {
        filepath ??= "";
        int slash = filepath.LastIndexOf('/');
        if (slash < 0) return filepath;
        if (slash == filepath.Length - 1)
        {
            GuiManager.ErrorMessage("Trying to use StripPathToFilename() on a string where the last character is a '/', which is awkward. I choose not to make this string a part of my reality: " + filepath);
            return filepath;
        }
        return filepath[(slash + 1)..];
    }

    public static string StripExtensionFromFilename(string filename)
    {
        filename ??= "";
        int dot = filename.LastIndexOf('.');
        return dot < 0 ? filename : filename[..dot];
    }

    public static string StripPathAndFileExtension(string filepath) => StripExtensionFromFilename(StripPathToFilename(filepath));

    /// <summary>True when the date's day of the year and year are today's (UTC); its zone is not converted.</summary>
    public static bool IsToday(DateTime dateTime)
    {
        var now = Clock.UtcNow.UtcDateTime;
        return dateTime.DayOfYear == now.DayOfYear && dateTime.Year == now.Year;
    }

    /// <summary>Whole days from the date to now (UTC), cut toward zero; negative for a future date.</summary>
    public static int DaysAgo(DateTime dateInPast) => (Clock.UtcNow.UtcDateTime - dateInPast).Days;

    public static void RecordException(string exceptionName, string message, IEnumerable<KeyValuePair<string, string>>? keys) =>
        ErrorReporting.RecordException(exceptionName, message, keys);

    public static void RecordKey(string keyName, string keyValue) => ErrorReporting.RecordKey(keyName, keyValue);

    public static void RecordLog(string message) => ErrorReporting.RecordLog(message);

    public static void SetHasCloudSaveCrashlyticsKey(bool value) => ErrorReporting.RecordKey("has_cloud_save", value ? "True" : "False");

    /// <summary>Prints in development builds while the developer flag for debug messages is on.</summary>
    public static void LogGamixMessage(string message)
    {
        if (Application.IsDevelopmentBuild && DEBUG.PrintDebugLogMessages) EngineLog.Info(message);
    }

    public static void GarbageCollect()
    {
        var watch = Stopwatch.StartNew();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        LogGamixMessage("Garbage Collected. Elapsed milliseconds: " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Percent-encoding of the UTF-8 bytes; a blank becomes "%20" and "+" is encoded, never left as "+".</summary>
    public static string BetterEscapeURL(string url) => Uri.EscapeDataString(url ?? "").Replace("+", "%20");

    /// <summary>A feedback mail in the mail program; offline, or without one, the player is told where to write.</summary>
    public static void SendFeedbackEmail_General(string emailSubject) =>
        OutsideLinks.Open("mailto:" + FeedbackEmailAddress + "?subject=" + BetterEscapeURL(emailSubject) + "&body=" +
                            BetterEscapeURL("Hi! I have some feedback about Korvane:     "));

    public static void SendFeedbackEmail_Negative() =>
        Application.OpenUrl("mailto:" + FeedbackEmailAddress + "?subject=" + BetterEscapeURL("Feedback for Korvane") + "&body=" +
                            BetterEscapeURL("Korvane could be better. I wish that...    "));
}
