using System.Globalization;
using System.Text.RegularExpressions;

namespace Zarvo.Framework.Services.SQLite;

/// <summary>
/// The values of one statement (shared by a builder, its scopes, sub-queries and compound parts).
/// Tokens hold a marker per value; the finished text renders each marker either as its SQL
/// literal (<see cref="SqliteQueryBuilder.GetCommandText"/>) or as a bound parameter.
/// Values never enter the text before rendering, so nothing in them can be read as SQL.
/// </summary>
internal sealed partial class SqlValueBag
{
    private const char Open = '\uE000';
    private const char Close = '\uE001';
    private readonly List<object?> _values = new();

    public string Add(object? value)
    {
        _values.Add(value);
        return Open + (_values.Count - 1).ToString(CultureInfo.InvariantCulture) + Close;
    }

    public string AddText(string? value) => Add(value ?? "");

    public string RenderLiterals(string raw) =>
        Marker().Replace(raw, m => Helper.LiteralOf(_values[Index(m)]));

    public SqliteCommandText RenderParameters(string raw)
    {
        var parameters = new List<KeyValuePair<string, object?>>();
        var bound = new HashSet<int>();
        var text = Marker().Replace(raw, m =>
        {
            var i = Index(m);
            var name = "@qv" + i.ToString(CultureInfo.InvariantCulture);
            if (bound.Add(i)) parameters.Add(new(name, SqliteDatabase.ToBindValue(_values[i])));
            return name;
        });
        return new SqliteCommandText(text, parameters);
    }

    private static int Index(Match m) => int.Parse(m.Groups[1].ValueSpan, CultureInfo.InvariantCulture);

    [GeneratedRegex("\uE000([0-9]+)\uE001")]
    private static partial Regex Marker();
}
