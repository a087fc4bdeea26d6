using System.Globalization;
using System.Text;
using Korvane.Engine;
using Melvar.JSON;

namespace Zarvo.Woolstack;

/// <summary>
/// A level table as a JSON text of its own (one row per level, read by member name), for tools and tests that pass
/// levels around. A text that cannot be read gives no rows; a row that is no object is kept as an empty row, so the
/// table reports it.
/// </summary>
public static class TileLevelTable
{
    public const int Format = 1;
    private const int MaxFileChars = 8 * 1024 * 1024;

    public static List<MapPacketData?> Parse(string? text, Action<string> report)
    {
        var rows = new List<MapPacketData?>();
        if (text is null || text.Length > MaxFileChars) { report("The tile level table is empty or too large; no tile level can be played."); return rows; }
        if (!Json.TryDeserialize(text, out var value, out var error) || value is not Dictionary<string, object?> top
            || !top.TryGetValue("levels", out var l) || l is not List<object?> list)
        {
            report("The tile level table is no JSON object with a list of levels (" + (error.Length > 0 ? error : "no \"levels\" list") + "); no tile level can be played.");
            return rows;
        }
        foreach (var item in list)
        {
            if (item is not Dictionary<string, object?> d) { rows.Add(null); continue; }
            rows.Add(new MapPacketData
            {
                id = Int(d, "id"), gid = Int(d, "gid"), difficulty = Int(d, "difficulty"), size = Int(d, "size"),
                rewardCoin = Int(d, "rewardCoin"), exp = Text(d, "exp"), maps = Text(d, "maps"), needPower = Int(d, "needPower"),
            });
        }
        return rows;
    }

    private static string Text(Dictionary<string, object?> d, string key) => d.TryGetValue(key, out var v) && v is string s ? s : "";

    private static int Int(Dictionary<string, object?> d, string key)
    {
        if (!d.TryGetValue(key, out var v)) return 0;
        return v switch
        {
            int i => i,
            long x when x is >= int.MinValue and <= int.MaxValue => (int)x,
            double x when x is >= int.MinValue and <= int.MaxValue && x == Math.Floor(x) => (int)x,
            _ => 0,
        };
    }

    /// <summary>The text of a table, one row a line (the content generator writes the shipped copy with it).</summary>
    public static string ToJson(IEnumerable<MapPacketData> rows)
    {
        static string Q(string s) => Json.Serialize(s);
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append("{\n  \"format\": ").Append(Format).Append(",\n  \"levels\": [\n");
        bool first = true;
        foreach (var r in rows)
        {
            if (!first) sb.Append(",\n");
            first = false;
            sb.Append("    {\"id\": ").Append(N(r.id)).Append(", \"gid\": ").Append(N(r.gid)).Append(", \"difficulty\": ").Append(N(r.difficulty))
              .Append(", \"size\": ").Append(N(r.size)).Append(", \"rewardCoin\": ").Append(N(r.rewardCoin)).Append(", \"exp\": ").Append(Q(r.exp))
              .Append(", \"needPower\": ").Append(N(r.needPower)).Append(", \"maps\": ").Append(Q(r.maps)).Append('}');
        }
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }
}
