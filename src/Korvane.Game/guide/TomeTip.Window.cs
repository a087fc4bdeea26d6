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

/// <summary>What the back key does to the guide's screens: turns a dialog's page, ends a takeover, closes a feature's mask.</summary>
public static class GuideBackKey
{
    public static bool TryClose()
    {
        if (Vitr_TomeTipDialog.Hud is { IsShowing: true } dialog)
        {
            dialog.Tapped();
            return true;
        }
        if (VxCinematicController.Current is { IsTakeoverShowing: true } cinematic)
        {
            cinematic.OnOKClicked();
            return true;
        }
        return GuideMask.TryEscape();
    }
}
