using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Floats on their way into a save. JSON has no form for NaN or infinity, so one such value would fail the whole
/// save; it is written as 0 instead, and each field is logged the first time it happens in a run.
/// </summary>
public static class SaveFloats
{
    private static readonly HashSet<string> s_logged = new(StringComparer.Ordinal);

    public static float Finite(float value, string field)
    {
        if (float.IsFinite(value)) return value;
        bool first;
        lock (s_logged) first = s_logged.Add(field);
        if (first)
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[Save] {0} was {1}; it is saved as 0.", field, value));
        return 0f;
    }

    /// <summary>Forgets which fields were logged (tests).</summary>
    public static void ResetForTests()
    {
        lock (s_logged) s_logged.Clear();
    }
}
