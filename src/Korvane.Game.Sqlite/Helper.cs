using System.Globalization;
using System.Text.RegularExpressions;

namespace Zarvo.Framework.Services.SQLite;

/// <summary>
/// Text rules for aliases and SQL literals. Literals are safe for any value: texts are quoted with
/// their single quotes doubled; numbers use the invariant culture; NaN and infinities become NULL.
/// Expressions and aliases are written as given: they are trusted fragments from code.
/// </summary>
public static partial class Helper
{
    public const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";

    public static string ApplyAsAlias(string expression, string? alias) =>
        string.IsNullOrEmpty(alias) ? expression : expression + " AS " + alias;

    public static string ApplyFieldAlias(string expression, string? alias) =>
        string.IsNullOrEmpty(alias) ? expression : alias + "." + expression;

    public static string ApplyTableAlias(string expression, string? alias) =>
        string.IsNullOrEmpty(alias) ? expression : expression + " " + alias;

    /// <summary>Trims the token and removes AND/OR connectors (upper case, followed by white space) at the start of any line.</summary>
    public static string LeftLogicalOprTrim(string token)
    {
        var trimmed = token.Trim();
        var re = LeadingConnector();
        return re.IsMatch(trimmed) ? re.Replace(trimmed, "") : trimmed;
    }

    /// <summary>The SQL literal of one value; an absent text is the empty text literal.</summary>
    public static string ApplyLiteral<T>(T value)
    {
        if (value is null && typeof(T) == typeof(string)) return "''";
        return LiteralOf(value);
    }

    public static string[] ApplyLiteralList<T>(IEnumerable<T> values) => values.Select(ApplyLiteral).ToArray();

    public static object?[] ToObjectArray<T>(IEnumerable<T> values) => values.Select(v => (object?)v).ToArray();

    internal static string LiteralOf(object? value) => value switch
    {
        null => "NULL",
        DBNull => "NULL",
        string s => Quote(s),
        DateTime dt => Quote(dt.ToString(DateTimeFormat, CultureInfo.InvariantCulture)),
        bool b => b ? "1" : "0",
        // floats are written as the double they are bound as, so text and parameter compare alike
        float f => Real(f),
        double d => Real(d),
        decimal m => m.ToString(CultureInfo.InvariantCulture),
        sbyte or byte or short or ushort or int or uint or long or ulong => ((IFormattable)value).ToString(null, CultureInfo.InvariantCulture),
        // anything else is data of unknown shape: quote its text, never write it bare
        IFormattable fmt => Quote(fmt.ToString(null, CultureInfo.InvariantCulture)),
        _ => Quote(value.ToString() ?? ""),
    };

    private static string Real(double d) => double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "NULL";

    private static string Quote(string s) => "'" + s.Replace("'", "''") + "'";

    [GeneratedRegex(@"^(AND|OR)\s+", RegexOptions.Multiline)]
    private static partial Regex LeadingConnector();
}
