/*
 * Parses the JSON lines that LocalAnalyticsAdapter wrote under a data folder into names and text
 * properties. Each call reads the file again, so a list taken earlier does not grow with the game.
 */
using System.Text.Json;
using Zarvo.Framework.Services.Analytics;

namespace Zarvo.Korvane.Tests.Analytics;

/// <summary>The events a booted game wrote to its local sink, in order: name and text properties.</summary>
public static class LocalSink
{
    public sealed record Line(string Name, IReadOnlyDictionary<string, string?> Properties)
    {
        /// <summary>
        /// Gives null both for a missing key and for a null value; look in Properties to tell them
        /// apart.
        /// </summary>
        public string? this[string key] => Properties.TryGetValue(key, out var v) ? v : null;
    }

    public static List<Line> Read(string dataDir)
    {
        string path = Path.Combine(dataDir, LocalAnalyticsAdapter.DefaultPath);
        // No file counts as no events.
        if (!File.Exists(path)) return new();
        var lines = new List<Line>();
        foreach (var text in File.ReadAllLines(path))
        {
            if (text.Length == 0) continue;
            var root = JsonDocument.Parse(text).RootElement;
            // JSON null stays null, and a number such as 5 becomes "5".
            var props = new Dictionary<string, string?>();
            if (root.TryGetProperty("properties", out var p))
                foreach (var prop in p.EnumerateObject()) props[prop.Name] = prop.Value.ValueKind == JsonValueKind.Null ? null : prop.Value.ToString();
            lines.Add(new Line(root.GetProperty("name").GetString()!, props));
        }
        return lines;
    }

    public static IEnumerable<Line> Named(string dataDir, string name) => Read(dataDir).Where(l => l.Name == name);
}
