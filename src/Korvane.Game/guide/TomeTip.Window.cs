namespace Zarvo.Korvane;

/// <summary>The tome-tip window as the HUD asks for it: whether a dialog shows, showing a tip by id, hiding it.</summary>
public static class TomeTipWindow
{
    private static bool held;

    /// <summary>The HUD's dialog shows (or a caller holds it as showing).</summary>
    public static bool IsShowing
    {
        get => held || Vitr_TomeTipDialog.Hud is { IsShowing: true };
        set => held = value;
    }

    /// <summary>The tips asked for, in order (also those that did not show).</summary>
    public static readonly List<string> GameTipsShown = new();

    public static bool ShowGameTip(string dialogId)
    {
        GameTipsShown.Add(dialogId ?? "");
        return TomeTip.ShowDialog(dialogId ?? "");
    }

    public static void Hide()
    {
        held = false;
        TomeTip.Hide();
    }

    internal static void ResetForTests() { held = false; GameTipsShown.Clear(); }
}

/// <summary>What the guide puts in place once its tables are loaded: the tips the game asks for, and the click gate.</summary>
public static class GuideBoot
{
    public static void Install()
    {
        GuideMask.InstallClickGate();
        TapFeedback.GameTip = id => TomeTipWindow.ShowGameTip(id);
    }
}
