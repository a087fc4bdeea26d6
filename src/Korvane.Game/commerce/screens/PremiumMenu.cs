using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The premium (gem) menu: a tab bar of the tabs that have something to show and, under it, the current tab's cells
/// in a grid, as their registrations build them (<see cref="PremiumMenuCells"/>). Buy buttons are switched off while
/// the store is not ready or purchases are off, and on again when that changes. Closing runs the close hooks.
/// </summary>
public sealed class Component_Vitr_PremiumCurrencyMenuNew : Popup, IPremiumCellSink
{
    public const string IfBuyPremiumKey = "BuyPremiumKey";
    public const int WindowWidth = 2120, WindowHeight = 1180, Columns = 4, GridGap = 24;

    public SceneNode? TabBar, Grid;
    public UiLabel? Header;
    public ControlPopupAnimation? OpenAnimation;
    public PremiumTab CurrentTab { get; private set; }

    /// <summary>The tab buttons now in the bar, in order.</summary>
    public readonly List<(PremiumTab Tab, UiButton Button)> TabButtons = new();

    /// <summary>The buy buttons of the cells on the tab, switched with the store and the purchase mode.</summary>
    public readonly List<UiButton> BuyButtons = new();

    /// <summary>Cells that redraw themselves when something changes (a claim, a purchase).</summary>
    public readonly List<Action> Refreshers = new();

    private int cellCount;
    private bool buyShownOn;
    private bool closeHooksRan;

    public Component_Vitr_PremiumCurrencyMenuNew Menu => this;

    /// <summary>Opens the menu stacked on a tab; with purchases off, the one-button notice that they are.</summary>
    public static void Show(PremiumTab tab, bool isRvArrow = false, bool isDailyPass = false, bool isEgg = false)
    {
        var manager = PopupManager.Instance ?? PopupLayer.Ensure().Manager;
        if (!Game.CanMakePurchase)
        {
            manager.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
                ScriptLocalization.Get(PopupDefinition.Presets.NoPurchaseTitleTerm), ScriptLocalization.Get(PopupDefinition.Presets.NoPurchaseBodyTerm)), PopupAdditionMode.STACK);
            return;
        }
        if (manager.CurrentlyShowingPopup is Component_Vitr_PremiumCurrencyMenuNew { IsVisible: true } open)
        {
            open.SelectTab(PremiumMenuCells.OpeningTab(tab));
            return;
        }
        manager.ShowPopup(new NewPremiumCurrencyDefinition(tab, isRvArrow, isDailyPass, isEgg), PopupAdditionMode.STACK);
    }

    /// <summary>The menu on screen, or none.</summary>
    public static Component_Vitr_PremiumCurrencyMenuNew? Open =>
        PopupManager.Instance?.CurrentlyShowingPopup is Component_Vitr_PremiumCurrencyMenuNew m && m.IsVisible ? m : null;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        closeHooksRan = false;
        var asked = definition is NewPremiumCurrencyDefinition d ? d.Tab : PremiumTab.Diamonds;
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Script/PremiumMenu_Title");
        BuildTabBar();
        SelectTab(PremiumMenuCells.OpeningTab(asked));
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    private void BuildTabBar()
    {
        if (TabBar is null) return;
        foreach (var child in TabBar.Children.ToArray()) SceneNode.Destroy(child);
        TabButtons.Clear();
        var tabs = PremiumMenuCells.VisibleTabs();
        const int w = 380, h = 110;
        float x0 = -(tabs.Count - 1) * (w + 20) / 2f;
        for (int i = 0; i < tabs.Count; i++)
        {
            var tab = tabs[i];
            var b = DialogTemplates.Button(TabBar, "Tab_" + tab, "Button_Blue", new Vector3(x0 + i * (w + 20), 0, 0), w, h, out var caption);
            caption.Text = ScriptLocalization.GetOrTerm(TabTerm(tab));
            caption.FontSize = 40;
            b.OnClick.Add(() => SelectTab(tab));
            TabButtons.Add((tab, b));
        }
    }

    public static string TabTerm(PremiumTab tab) => tab switch
    {
        PremiumTab.DailyDeal => "Script/PremiumTab_DailyDeal",
        PremiumTab.Diamonds => "Script/PremiumTab_Diamonds",
        PremiumTab.WeekBag => "Script/PremiumTab_WeekBag",
        PremiumTab.Ticket => "Script/PremiumTab_Ticket",
        _ => "",
    };

    /// <summary>Shows a tab's cells; a tab with nothing to show is not selected.</summary>
    public void SelectTab(PremiumTab tab)
    {
        if (tab != PremiumTab.None && !PremiumMenuCells.IsTabVisible(tab)) tab = PremiumMenuCells.OpeningTab(tab);
        CurrentTab = tab;
        foreach (var (t, b) in TabButtons)
            if (b.Node.GetComponent<UiSprite>() is { } s) s.SpriteName = t == tab ? "Button_Green" : "Button_Blue";
        RebuildCells();
    }

    /// <summary>Builds the current tab's cells again (after a claim or a change of what is shown).</summary>
    public void RebuildCells()
    {
        BuyButtons.Clear();
        Refreshers.Clear();
        cellCount = 0;
        if (Grid is null) return;
        foreach (var child in Grid.Children.ToArray()) SceneNode.Destroy(child);
        if (CurrentTab == PremiumTab.None) return;
        foreach (var cell in PremiumMenuCells.VisibleCells(CurrentTab))
        {
            try { cell.Build(this); }
            catch (Exception e) { EngineLog.Error("[PremiumMenu] the cell " + cell.Name + " could not be built: " + e.Message); }
        }
        buyShownOn = PremiumPacks.CanBuy;
        foreach (var b in BuyButtons) b.IsEnabled = buyShownOn;
    }

    public SceneNode NewCell(string name)
    {
        int i = cellCount++;
        int col = i % Columns, row = i / Columns;
        float x = (col - (Columns - 1) / 2f) * (PremiumMenuCells.CellWidth + GridGap);
        float y = -PremiumMenuCells.CellHeight / 2f - row * (PremiumMenuCells.CellHeight + GridGap);
        return new SceneNode(name, Grid!) { LocalPosition = new Vector3(x, y, 0) };
    }

    /// <summary>Adds a buy button the store's state switches.</summary>
    public void AddBuyButton(UiButton button)
    {
        BuyButtons.Add(button);
        button.IsEnabled = PremiumPacks.CanBuy;
    }

    protected override void Update()
    {
        bool on = PremiumPacks.CanBuy;
        if (on == buyShownOn) return;
        buyShownOn = on;
        for (int i = 0; i < BuyButtons.Count; i++) BuyButtons[i].IsEnabled = on;
    }

    public void Refresh()
    {
        for (int i = 0; i < Refreshers.Count; i++) Refreshers[i]();
    }

    public void CloseClicked() => HideAsClosed();

    /// <summary>Escape and the close box both end here; the hooks run once per opening.</summary>
    protected override void OnHidden() => RunCloseHooksOnce();

    private void RunCloseHooksOnce()
    {
        if (closeHooksRan) return;
        closeHooksRan = true;
        PremiumMenuCells.RunCloseHooks();
    }

    /// <summary>A player who never paid closing the menu for the first time: remembered once per install.</summary>
    public static void MarkFirstCloseWithoutPurchase()
    {
        if (PurchaseHistoryManager.Count > 0) return;
        if (Preferences.GetInt(IfBuyPremiumKey, 0) != 0) return;
        Preferences.SetInt(IfBuyPremiumKey, 1);
        FirstCloseWithoutPurchase?.Invoke();
    }

    /// <summary>Who hears of the first close by a player who never paid (the first-charge offer).</summary>
    public static Action? FirstCloseWithoutPurchase;

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(NewPremiumCurrencyDefinition.Template)) Templates.Register(NewPremiumCurrencyDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        int w = WindowWidth, h = WindowHeight;
        var (popup, window, title, anim) = DialogTemplates.Frame<Component_Vitr_PremiumCurrencyMenuNew>(b, w, h, static x => x.CloseClicked);
        popup.OpenAnimation = anim;
        popup.Header = title;
        popup.TabBar = new SceneNode("TabBar", window) { LocalPosition = new Vector3(0, h / 2f - 230, 0) };
        popup.Grid = new SceneNode("Cells", window) { LocalPosition = new Vector3(0, h / 2f - 310, 0) };
    }
}
