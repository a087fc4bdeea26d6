namespace Zarvo.Korvane;

/// <summary>Stand-in for the battery option of the options screen: high performance (1) or battery saving (0).</summary>
public static class Modal_Battery
{
    private static float s_performance = 1f;

    public static float GetPerformanceAsFloat() => s_performance;

    public static void InitPerformanceWithFloat(float value) => s_performance = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
}
