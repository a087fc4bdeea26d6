/*
 * Opens the growth fund as a stacked popup and keeps its activity column button in step with the
 * fund's state. Show registers the template on first use, Build then wraps the shared growth page
 * in a frame, and Init refreshes that page. The button polls static fund state each update and
 * opens the window through Show when clicked.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>The growth fund on its own, as the popup "GrowthRewardWindow" (the activity column's growth button opens it).</summary>
public sealed class Component_Vitr_GrowthRewardWindow : Popup
{
    public const string Template = Component_Vitr_GrowthReward.Definition;
    public const int W = 1400, H = 1000;
    public Component_Vitr_GrowthReward? Page;

    public static void Show()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = Close;
        Page?.Init();
    }

    /// <summary>
    /// Closes one layer per call: with a purchase panel open, the first call shuts only that panel
    /// and the next can hide the window.
    /// </summary>
    public void Close()
    {
        // An open purchase panel closes first; the window after.
        if (Page?.GrowthPackPopup is { ActiveSelf: true }) { Page.CloseBuyGrowthPackPopup(); return; }
        if (Page?.GrowthPackSuccessPopup is { ActiveSelf: true }) { Page.CloseBuyGrowthPackSuccessPopup(); return; }
        HideAsClosed();
    }

    /// <summary>
    /// Also runs when another popup covers the window, so the purchase panel and the mask lock are
    /// released without Close being called.
    /// </summary>
    protected override void OnHidden()
    {
        Page?.CloseBuyGrowthPackPopup();
        GuideMask.MaskUILock = false;
    }

    private static void Build(NodeBuilder b)
    {
        var (popup, window, title, _) = D.Frame<Component_Vitr_GrowthRewardWindow>(b, W, H, static x => x.Close);
        Localization_TextObjectToggler.Attach(title, "Script/Welfare_Tab_GrowReward");
        popup.Page = Component_Vitr_GrowthReward.Build(window, Component_WelFareRoom.PageW, Component_WelFareRoom.PageH);
        // Lowered 70 to clear the title: an 820-high page then spans 340 to -480 inside the
        // window's 500 to -500.
        popup.Page.Node.LocalPosition = new Vector3(0, -70, 0);
    }
}

/// <summary>The growth fund's button in the camp's activity column: shown while a stage reward is left, with a pip while one is claimable.</summary>
public sealed class Component_Vitr_GrowthRewardHudButton : Component
{
    public const string Term = "Script/Hud_GrowthReward";
    public SceneNode? Button, Pip;
    public InLevel_UIEventHandler? Hud;

    public static Component_Vitr_GrowthRewardHudButton Attach(InLevel_UIEventHandler hud, SceneNode grid)
    {
        var node = ActivityColumn.Entry(grid, "GrowthRewardButton", "Icon_GrowthReward", Term, Component_Vitr_GrowthRewardWindow.Show, out var entry);
        // Sits on the grid, not on the button, so hiding the button does not deactivate the
        // component that must show it again.
        var c = grid.AddComponent<Component_Vitr_GrowthRewardHudButton>();
        c.Hud = hud;
        c.Button = node;
        c.Pip = entry.ShowAvailable;
        return c;
    }

    /// <summary>
    /// An empty GrowthDatas keeps the button hidden, whatever IsAllRewardsClaimed returns.
    /// </summary>
    public static bool Shown => HudFeatures.Welfare && InLevel_UIEventHandler.InHome && GrowthRewardManager.GrowthDatas.Count > 0 && !GrowthRewardManager.IsAllRewardsClaimed;

    protected override void Update()
    {
        if (Button is null) return;
        bool show = Shown;
        bool pip = show && Component_Vitr_GrowthReward.ReceiveCount > 0;
        // Must precede the early return, since the pip can change while the button stays shown, as
        // when ReceiveCount drops from 1 to 0.
        if (Pip is not null && Pip.ActiveSelf != pip) Pip.SetActive(pip);
        if (Button.ActiveSelf == show) return;
        Button.SetActive(show);
        Hud?.uiGrid?.Reposition();
        Hud?.CanShowActiveArrow();
    }
}
