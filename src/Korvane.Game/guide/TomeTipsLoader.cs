namespace Zarvo.Korvane;

/// <summary>The data-load step of the tome tips.</summary>
public static class TomeTipsLoader
{
    public static void Load()
    {
        TomeTip.LoadTips();
        GuideBoot.Install();
    }
}
