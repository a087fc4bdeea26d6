namespace Zarvo.Korvane;

/// <summary>The tome-tip window as the HUD sees it: whether it shows, and the tips asked for (the tips' own work draws them).</summary>
public static class TomeTipWindow
{
    public static bool IsShowing;
    public static readonly List<string> GameTipsShown = new();

    public static void ShowGameTip(string dialogId) => GameTipsShown.Add(dialogId ?? "");
    public static void Hide() => IsShowing = false;

    internal static void ResetForTests() { IsShowing = false; GameTipsShown.Clear(); }
}
