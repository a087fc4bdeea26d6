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

    /// <summary>
    /// Shows a tip and runs <paramref name="done"/> when the player has read it. A tip kept off by another dialog or
    /// popup waits with its action; a tip that may not show at all (shown before, tutorials off, unknown) runs the
    /// action at once, so whatever waits for it goes on.
    /// </summary>
    public static void ShowThen(string dialogId, Action? done)
    {
        TomeTip.SetDialogCompleteCallback(done);
        if (ShowGameTip(dialogId) || TomeTip.IsWaiting(dialogId)) return;
        TomeTip.SetDialogCompleteCallback(null);
        done?.Invoke();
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
        // Through the property each time: loading a save gives the tips a new shown list.
        FogAreaSeams.TipShownBefore = id => TomeTip.TipsShownBefore.Contains(id);
        FogAreaSeams.ShowTip = TomeTipWindow.ShowThen;
        Monster.ShowTomeTipDialog = TomeTipWindow.ShowThen;
        // The world map: the tip that waits for a level just won, and the towers' tips.
        WorldMapManager.ShowTomeTipAfterLevel = TomeTip.ShowAfterLevel;
        WorldMapManager.ShowTomeTip = TomeTip.ShowDialog;
        // The challenge shop's tip counts as seen once read; its follow-up points at the shop button.
        ChallengeClockSeams.ShowShopHint = ShowChallengeShopHint;
        // The scroll-lock button: its tip, and the help arrow pointing at it goes.
        Component_Vitr_Button_ScrollLock.DismissScrollLockTip = static () =>
        {
            TomeTipWindow.ShowGameTip(nameof(GameTipTypeID.Tip_ScreenDragLock));
            BouncingArrow.Disable(HelpArrowTypeID.ScrollLock);
        };
        if (!Component_FogArea.FollowUps.Contains(PointAtScrollLockAfterFog)) Component_FogArea.FollowUps.Add(PointAtScrollLockAfterFog);
        // All creatures asleep: the head-line tip's energy tip, at most once per its cool-down.
        Component_MonsterHome.CanShowNotEnoughEnergy = static () => GuideForHeadLineTip.Ensure() is { IsShowNotEnergy: true };
        Component_MonsterHome.ShowNotEnoughEnergy = static () => GuideForHeadLineTip.Ensure()?.ShowNotEnergyPopup();
    }

    /// <summary>
    /// A fog area opened with the tips on: until the scroll-lock tip has been read, the arrow points at the
    /// scroll-lock button; in the home camp the arrow at the exit goes.
    /// </summary>
    public static void PointAtScrollLockAfterFog(Component_FogArea area)
    {
        if (!Game.TutorialOn) return;
        if (!TomeTip.TipsShownBefore.Contains(nameof(GameTipTypeID.Tip_ScreenDragLock))) BouncingArrow.Enable(HelpArrowTypeID.ScrollLock);
        if (Game.InAHomeArea) BouncingArrow.Disable(HelpArrowTypeID.ExitLevel);
        _ = area;
    }

    /// <summary>
    /// After the challenge shop's tip: the shop button shows with its finger, and the UI mask darkens the HUD around
    /// it (every other button refuses) until the shop opens, which takes the mask away.
    /// </summary>
    public static void ShowChallengeShopHint()
    {
        LevelTimer.ShopHintShown = true;
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        hud.IsShopTutorial_Inlevel = true;
        hud.SetupZoneUI();
        if (hud.UberShopButton_Obj is not { IsDestroyed: false } shop) return;
        shop.SetActive(true);
        hud.ShopGuideFinger?.SetActive(true);
        GuideMaskView.Ensure();
        GuideMask.ShowUIMask(shop);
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
