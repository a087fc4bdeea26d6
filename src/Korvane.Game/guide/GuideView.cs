using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// What the opening guide shows in the game: its head-line tip, finger, arrow and blocker on the HUD, the guide
/// mask over the board and the HUD, the tome tips, the showcase and naming popups, and the guide's camera moves.
/// </summary>
public sealed partial class GuideView : IGuideView
{
    private static GuideHud? Hud => GuideHud.Ensure();

    /// <summary>Puts the camp's scripts and this view into the guide, and lets the game read its gates.</summary>
    public static void Install()
    {
        OpeningScripts.Install();
        OpeningLevelScripts.Install();
        GuideHarvest.Install();
        if (GuideManager.View is NoGuideView) GuideManager.View = new GuideView();
        FogAreaSeams.ShowGuide = static name =>
        {
            if (name == "FiveInTwo") GuideManager.Instance.ShowFiveInTwoGuide(true);
            else if (name == "HopeFlower") GuideManager.Instance.ShowHopeFlowerGuide(true);
        };
        GuideMask.FingerVisible = static () => GuidePointerView.Current is { FingerShown: true };
        GuideMask.SetFingerVisible = static on => GuidePointerView.Current?.SetFingerShown(on);
        Game.IsGuideFinished = () => GuideManager.Instance.IsStepFinish;
        StoreOrb.CompleteGuideStep = step => GuideManager.Instance.CompleteGuideStep((DrawnObject?)null, step);
        Component_Vitr_Button_ScrollLock.IsForceStepComplete = () => GuideManager.Instance.IsForceStepComplete;
    }

    public void CloseHeadlineTip() => GuideHud.Current?.CloseTip();

    public void HideArrowAndFinger()
    {
        GuidePointers.CloseFinger();
        GuidePointers.CloseArrow();
    }

    public void CloseBoardMask()
    {
        GuideMask.CloseMask();
        GuideMask.RevertUnLockObj();
    }

    public void HideUiMask() => GuideMask.HideUIMask();

    public void ShowBlocker(bool on) => Hud?.SetBlocker(on);

    /// <summary>All button panels go; a UI mask left up by the step before goes with them, as the steps expect.</summary>
    public void HideButtonPanels()
    {
        GuideUIButtonPanel.SetAllButtonPanel(GuideUIButtonPanel.CancelDepth, null);
        GuideMask.HideUIMask();
    }

    public void HideChestFinger() => ShowHudPart(GuideHudPart.VictoryChestGuideFinger, false);

    /// <summary>The HUD shows its parts as the guide introduces them.</summary>
    public void ApplyHudReveal()
    {
        if (InLevel_UIEventHandler.Current is { } hud) GuideHudReveal.Apply(hud);
    }

    public void ShowHeadline(string? topTerm, string? bottomTerm, bool animateBottom)
    {
        Hud?.SetHeadline(topTerm is null ? null : ScriptLocalization.GetOrTerm(topTerm), bottomTerm is null ? null : ScriptLocalization.GetOrTerm(bottomTerm), animateBottom);
    }

    public void HideRecoverButton() => GuideForHeadLineTip.Current?.OnSetRecoverState(false);

    public void SetBoardMask(IReadOnlyList<DrawnObject>? objects, IReadOnlyList<Vector2>? cells)
    {
        GuideMaskView.Ensure();
        GuideMask.SetMask(objects, cells);
    }

    public bool MaskFogArea(string area, float resize, bool upward)
    {
        if (!Enum.TryParse<FogGroupID>(area, false, out var group) || Board.Instance?.FogMap is not { } map
            || !map.FogAreas.TryGetValue(group, out var fog))
            return false;
        var sprites = new List<Func<Bounds?>>();
        foreach (var n in fog.Fog)
        {
            var node = n;
            sprites.Add(() => node is { IsDestroyed: false } && node.GetComponent<SpriteRenderer>() is { } r ? r.Bounds : null);
        }
        GuideMaskView.Ensure();
        GuideMask.SetMask(sprites, resize, upward);
        // "Tap the fog": a tap inside the opened fog is a tap on the area, as one on its label is.
        GuideMask.FogTapArea = fog;
        // The mask leads to this area's label: its button is the one press the mask lets through.
        if (fog.View?.Root?.GetComponent<UiButton>() is { } label) label.IgnoreUIMask = true;
        return sprites.Count > 0;
    }

    public void ShowFinger(Vector2 from, Vector2 to) => GuidePointers.SetFingerMove(from, to);

    public void ShowArrow(Vector2 from, Vector2 to, float angle) => GuidePointers.ShowArrow(from, to, angle);

    public void UnlockDrag(DrawnObject o) => GuideMask.SetDrawnObjUnLockMove(o);

    public void UnlockTap(DrawnObject o) => GuideMask.SetDrawnObjUnLock(o);

    public void RevertUnlocked() => GuideMask.RevertUnLockObj();

    public void ShowTomeTip(string id, Action? onComplete)
    {
        // A tip shown once and read before does not show again (a start resumed at its step): the step goes on as if
        // it had just been closed, in the next frame, so the step that asked for it has set itself up first. Without
        // that the step waited for a dialog that never came, its arrow and words never shown.
        if (TomeTip.ReadBefore(id))
        {
            if (onComplete is not null) MainThread.Post(onComplete);
            return;
        }
        // A tip that may not show now (another screen up) waits for its turn; only an unknown one is reported.
        TomeTip.SetDialogCompleteCallback(onComplete);
        if (!TomeTip.IsTipExist(id)) Report("The guide's tip " + id + " is not in the tips table; its step waits.");
        TomeTip.ShowDialog(id);
    }

    public void ShowCreatureIntro(string blueprint, Action onClose)
    {
        if (PopupManager.Instance is not { } popups) { onClose(); return; }
        // The showcase's screens register with the egg screens; the camp may not have opened any of them yet.
        EggScreens.EnsureRegistered();
        popups.ShowPopup(new MonsterShowDefinition(blueprint, onClose), PopupAdditionMode.STACK);
    }

    public void ShowNamingPopup(Action onComplete)
    {
        GuideForName.RegisterTemplate();
        if (PopupManager.Instance is not { } popups) return;
        popups.ShowPopup(new PopupDefinition(GuideForName.Template), PopupAdditionMode.STACK);
        if (popups.GetCachedPopup(GuideForName.Template) is GuideForName popup) popup.SetCompleteCallback(onComplete);
        else Report("The camp-naming popup could not be shown; the naming step waits.");
    }

    public void HideNamingPopup()
    {
        if (PopupManager.Instance?.GetCachedPopup(GuideForName.Template) is GuideForName popup && popup.IsVisible) popup.HideAsClosed();
    }

    public void ShowTaskHint(Goal goal) =>
        PopupManager.Instance?.ShowPopup(new TaskHintPopupDefinition(goal, true), PopupAdditionMode.STACK);

    public void CameraFlight(Vector2 start, Vector2 end, float startSize, float endSize, Action onEnd)
    {
        if (CameraManager.Instance is not { } cam || Game.Instance is not { } game) { onEnd(); return; }
        cam.Zoom = startSize;
        cam.CenterAt(start.X, start.Y);
        game.StartRoutine(Flight(cam, start, end, startSize, endSize, onEnd));
    }

    public const float FlightDelay = 0.5f, FlightSeconds = 1.15f;

    private static System.Collections.IEnumerator Flight(CameraManager cam, Vector2 start, Vector2 end, float from, float to, Action onEnd)
    {
        for (float t = 0; t < FlightDelay; t += Time.UnscaledDeltaTime) yield return null;
        for (float t = 0; t < FlightSeconds; t += Time.UnscaledDeltaTime)
        {
            if (cam.IsDestroyed) yield break;
            float k = t / FlightSeconds;
            k = k * k * (3 - 2 * k);
            var p = Vector2.Lerp(start, end, k);
            cam.CenterAt(p.X, p.Y);
            cam.Zoom = from + (to - from) * k;
            yield return null;
        }
        if (cam.IsDestroyed) yield break;
        cam.CenterAt(end.X, end.Y);
        cam.Zoom = to;
        onEnd();
    }

    public void CameraSwoop(Vector2 to, Action? onEnd)
    {
        if (CameraManager.Instance is not { } cam) { onEnd?.Invoke(); return; }
        cam.CompleteMoveCallBack(onEnd, 0);
        cam.SwoopTo(to.X, to.Y, true);
    }

    public void CameraGlide(DrawnObject target, Action onEnd)
    {
        if (CameraManager.Instance is not { } cam || target.Root is not { } root) { onEnd(); return; }
        cam.CompleteMoveCallBack(onEnd, 0);
        cam.SetFollowTarget(root, true, true);
    }

    public void ShowShopGuide()
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        hud.ShopGuideFinger?.SetActive(true);
        GuideMaskView.Ensure();
        if (hud.UberShopButton_Obj is { } shop) GuideMask.ShowUIMask(shop);
    }

    /// <summary>
    /// Raises the button panels over the HUD's buttons. The one the UI mask holds up stays free: the guide is waiting
    /// for that press, and a panel over it would leave the step stuck.
    /// </summary>
    public void RaiseAllButtonPanels() => RaisePanels(GuideMask.UiMaskOver);

    private static void RaisePanels(SceneNode? except)
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        foreach (var b in HudButtons(hud))
            if (b is { IsDestroyed: false }) GuideUIButtonPanel.Attach(b);
        GuideUIButtonPanel.SetAllButtonPanel(GuideMask.MaskUIDepth, except);
    }

    /// <summary>The HUD buttons the guide lays its button panels over.</summary>
    private static SceneNode?[] HudButtons(InLevel_UIEventHandler hud) =>
    [
        hud.UberShopButton_Obj, hud.Obj_TaskButton, hud.Obj_RavoviduBookButton, hud.Obj_DailyTaskButton, hud.worldMapButton,
        hud.Obj_SettingButton, hud.Obj_IllustratedButton, hud.emailButton, hud.friendButton, hud.obj_CleanButton,
        hud.ScrollLockButton, hud.ObjectScrollLockButton, hud.welFlakeButton, hud.SmallPassButton, hud.BigPassButton,
        hud.FirstChargeButton, hud.Obj_HomeArea_ExitToWorldButton,
    ];

    /// <summary>The pointers go under the HUD, whose buttons the guide's panels cover at these steps.</summary>
    public void SetGuideCameraDepthZero()
    {
        GuideCamera.Ensure();
        GuideCamera.SetGuideCameraDepth(0);
    }

    public void RefreshTaskPip() => InLevel_UIEventHandler.Current?.ShouldRefreshTask();

    public void Report(string message) => GuiManager.ErrorMessage(message);

    // ------------------------------------------------------------------ the feature guides' HUD buttons

    private static SceneNode? Button(GuideHudButton button)
    {
        if (button == GuideHudButton.VictoryChests) return Components.Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton()?.Node;
        if (InLevel_UIEventHandler.Current is not { } hud) return null;
        return button switch
        {
            GuideHudButton.CreatureBook => hud.Obj_RavoviduBookButton,
            GuideHudButton.DailyTask => hud.Obj_DailyTaskButton,
            GuideHudButton.WorldMap => hud.worldMapButton,
            GuideHudButton.Task => hud.Obj_TaskButton,
            _ => null,      // the daily quests have no HUD button yet
        };
    }

    public bool HasHudButton(GuideHudButton button) => Button(button) is { IsDestroyed: false };

    public void ShowButtonFinger(GuideHudButton button, bool on)
    {
        if (Button(button) is not { IsDestroyed: false } target) return;
        var finger = target.Find(FingerName);
        if (finger is null)
        {
            if (!on) return;
            finger = GuideFingerIcon.OnButton(target, FingerName);
            // The world map's finger is the HUD's own: the tile mini-game's tip waits while it shows.
            if (button == GuideHudButton.WorldMap && InLevel_UIEventHandler.Current is { } hud) hud.WorldMapGuideFinger = finger;
        }
        finger.SetActive(on);
    }

    public const string FingerName = "GuideButtonFinger";

    public void RefreshHudButton(GuideHudButton button)
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        if (button == GuideHudButton.CreatureBook) hud.RefreshRavoviduBookButton();
    }

    public void UiMaskOver(GuideHudButton button)
    {
        if (Button(button) is not { IsDestroyed: false } target) return;
        GuideMaskView.Ensure();
        GuideMask.ShowUIMask(target);
    }

    /// <summary>Every other HUD button gets a panel whose tap shows the floating notice.</summary>
    public void RaiseButtonPanelsExcept(GuideHudButton button) => RaisePanels(Button(button));

    public void ShowGuideTip(string titleTerm, string contentTerm, GuideForTip.SpriteType picture) =>
        GuideForTip.ShowGuideTipPopup(ScriptLocalization.GetOrTerm(titleTerm), ScriptLocalization.GetOrTerm(contentTerm), picture, null, false);

    public void ShowItemDetails(string blueprint)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def)) return;
        PopupManager.Instance?.ShowPopup(new ShopItemDetailsDefinition(def), PopupAdditionMode.STACK);
    }

    public void IdleAllCreatures() => Monster.Save_TryForceAllMonstersToIdle();
}
