namespace Korvane.Engine;

/// <summary>Named quality levels. Art and rendering read <see cref="Level"/> (texture filtering, atlas scale).</summary>
public static class QualitySettings
{
    private static readonly string[] names = { "Fastest", "Fast", "Simple", "Good" };

    public static IReadOnlyList<string> Names => names;

    /// <summary>The current level, an index into <see cref="Names"/>; "Good" by default.</summary>
    public static int Level { get; private set; } = DefaultLevel;

    public const int DefaultLevel = 3;

    /// <summary>Raised with (level, applyExpensiveChanges) when the level changes.</summary>
    public static event Action<int, bool>? LevelChanged;

    public static void SetLevel(int i, bool applyExpensiveChanges)
    {
        if (i < 0 || i >= names.Length)
        {
            EngineLog.Error($"Quality level {i} does not exist (0..{names.Length - 1}); the level stays '{names[Level]}'.");
            return;
        }
        if (i == Level) return;
        Level = i;
        try { LevelChanged?.Invoke(i, applyExpensiveChanges); }
        catch (Exception e) { ResourceRequest.Report(e, "QualitySettings.LevelChanged"); }
    }

    internal static void ResetForEngine() => Level = DefaultLevel;
}
