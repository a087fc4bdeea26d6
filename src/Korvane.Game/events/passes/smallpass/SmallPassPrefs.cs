using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The small pass's preference values: the engine's preference store while an engine runs, otherwise (headless
/// runs and tests) values kept in memory for the run.
/// </summary>
internal static class SmallPassPrefs
{
    private static readonly Dictionary<string, string> s_memory = new(StringComparer.Ordinal);

    public static int GetInt(string key, int def = 0)
    {
        if (Engine.IsRunning) return Preferences.GetInt(key, def);
        return s_memory.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : def;
    }

    public static string GetString(string key, string def = "") =>
        Engine.IsRunning ? Preferences.GetString(key, def) : s_memory.TryGetValue(key, out var v) ? v : def;

    public static void SetInt(string key, int value, bool save)
    {
        if (!Engine.IsRunning) { s_memory[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture); return; }
        Preferences.SetInt(key, value);
        if (save) Preferences.Save();
    }

    public static void SetString(string key, string value)
    {
        if (!Engine.IsRunning) { s_memory[key] = value; return; }
        Preferences.SetString(key, value);
        Preferences.Save();
    }

    internal static void ResetForTests() => s_memory.Clear();
}
