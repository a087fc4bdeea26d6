/*
 * Sells the daily pass and hands out its gems through a gem menu cell, a HUD button and two
 * popups. RegisterAll ties the popup templates and the menu cell to their builders, while
 * AttachHudButton adds the button to a given HUD. The cell's buy button leads to the confirmation
 * popup, whose BuyPressed starts the purchase through PremiumPacks; the collect button and the HUD
 * button both call into DailyPass. None of these screens keeps its own copy of the pass state:
 * they read DailyPass when they refresh or act.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The daily pass's purchase confirmation, over the special backdrop.</summary>
public sealed class DailyPassConfirmDefinition : PopupDefinition
{
    public const string Template = "ModalConfirmDailyPass";
    public readonly PremiumCurrencyPackDefinition? Pack;

    /// <summary>
    /// The pack may be null; the popup's Init then looks up the catalogue's subscription pack
    /// itself.
    /// </summary>
    public DailyPassConfirmDefinition(PremiumCurrencyPackDefinition? pack) : base(Template)
    {
        Pack = pack;
        SetShowBackDrop(true, BackdropMode.Special);
    }
}

/// <summary>
/// The daily pass's screens: its cell in the gem menu (buy without a pass, collect while today's gems are due, the
/// time to the next collection otherwise), the purchase confirmation, the collect popup and the HUD button that
/// shows while gems are due.
/// </summary>
public static class DailyPassScreens
{
    public const string CellName = "daily_pass", HudButtonName = "DailyGemsButton";

    /// <summary>The subscription pack the gem menu sells (the first of the catalogue), or none.</summary>
    public static PremiumCurrencyPackDefinition? Pack()
    {
        foreach (var p in PremiumCurrencyPackDefinition.Definitions) if (p.IsSubscription) return p;
        return null;
    }

    public static void RegisterAll()
    {
        if (!Templates.Exists(DailyPass.CollectTemplate)) Templates.Register(DailyPass.CollectTemplate, Component_Vitr_ModalCollectDailyGems.Build);
        if (!Templates.Exists(DailyPassConfirmDefinition.Template)) Templates.Register(DailyPassConfirmDefinition.Template, Component_Vitr_ModalConfirmDailyPass.Build);
        // The condition is passed as a delegate, so the feature flag and the catalogue are read
        // when the menu evaluates it, not at registration.
        PremiumMenuCells.Register(PremiumTab.DailyDeal, 0, static () => HudFeatures.DailyPass && Pack() is not null, BuildCell, CellName);
    }

    /// <summary>The gem menu's cell of the pass.</summary>
    public sealed class DailyPassCell : Component
    {
        /// <summary>
        /// StateLabel, BuyButton and CollectButton are built at the same position near the bottom
        /// of the cell; the Show function in BuildCell decides which of them is active.
        /// </summary>
        public UiLabel? InfoLabel, StateLabel;
        public UiButton? BuyButton, CollectButton;
        public SceneNode? MonthlyCardBadge;
    }

    private static void BuildCell(IPremiumCellSink sink)
    {
        // Leaves before NewCell is called, so a catalogue without a subscription pack adds no
        // empty cell to the menu.
        if (Pack() is not { } pack) return;
        const int W = PremiumMenuCells.CellWidth, H = PremiumMenuCells.CellHeight;
        var node = sink.NewCell("DailyPass");
        var cell = node.AddComponent<DailyPassCell>();
        DialogTemplates.Sprite(node, "Panel_Blue", Vector3.Zero, W, H, SpriteType.Sliced, 1).Node.Name = "Frame";
        var title = DialogTemplates.Label(node, "Title", 38, Color.White, new Vector3(0, H / 2f - 46, 0), W - 40, 52);
        title.Text = ScriptLocalization.GetOrTerm("Script/DailyPass_Title");
        DialogTemplates.Sprite(node, "Icon_Gem", new Vector3(-150, 20, 0), 110, 110, SpriteType.Simple, 3);
        cell.InfoLabel = DialogTemplates.Label(node, "Info", 32, Color.White, new Vector3(60, 30, 0), W - 200, 90);
        cell.InfoLabel.Overflow = LabelOverflow.ShrinkContent;
        // {0} becomes the pack's gem count and {1} its length in days. Plain replacement is used,
        // so a translation that lacks a placeholder or holds a stray brace still displays, where
        // string.Format could throw.
        cell.InfoLabel.Text = ScriptLocalization.GetOrTerm("Script/DailyPass_Info")
            .Replace("{0}", pack.NumberOfGems.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", pack.SubscriptionDays.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        cell.StateLabel = DialogTemplates.Label(node, "State", 32, Color.White, new Vector3(0, -H / 2f + 58, 0), W - 110, 60);
        cell.BuyButton = DialogTemplates.Button(node, "BuyButton", "Button_Green", new Vector3(0, -H / 2f + 58, 0), W - 110, 96, out var price);
        price.Text = PremiumPacks.PriceText(pack);
        // The lambda keeps the pack found when the cell was built. With no current UI handler the
        // press does nothing.
        cell.BuyButton.OnClick.Add(() => InLevel_UIEventHandler.Current?.ShowDailyPassConfirmation(pack));
        sink.Menu.AddBuyButton(cell.BuyButton);
        cell.CollectButton = DialogTemplates.Button(node, "CollectButton", "Button_Orange", new Vector3(0, -H / 2f + 58, 0), W - 110, 96, out var collect);
        collect.Text = ScriptLocalization.GetOrTerm("Script/Button_Claim");
        // The menu is refreshed after the collect call, so the cell can change from the collect
        // button to the time of the next collection.
        cell.CollectButton.OnClick.Add(() => { DailyPass.ShowDailyGemsCollectedDialogAndTryGiveGems(false); sink.Menu.Refresh(); });
        var badge = DialogTemplates.Sprite(node, "Icon_Check", new Vector3(W / 2f - 46, H / 2f - 46, 0), 64, 64, SpriteType.Simple, 6).Node;
        badge.Name = "MonthlyCardBadge";
        cell.MonthlyCardBadge = badge;
        // Picks the cell's state from two facts: whether a pass is held and whether gems are due.
        // No pass shows Buy; a pass with gems due shows Collect; a pass with nothing due shows the
        // state line with the next collection time. Collect follows the due check alone.
        void Show()
        {
            // The menu's refresher list holds on to this function, so it may be called after the
            // cell's node is gone.
            if (cell.IsDestroyed) return;
            bool has = DailyPass.Instance is not null, due = DailyPass.HasGemsToCollectToday();
            // A pass is held: no second purchase is offered.
            cell.BuyButton!.Node.SetActive(!has);
            cell.CollectButton!.Node.SetActive(due);
            cell.StateLabel!.Node.SetActive(has && !due);
            // The test for has guarantees that Instance is not null here.
            if (has && !due) cell.StateLabel.Text = ScriptLocalization.GetOrTerm("Script/DailyPass_Next") + " " + DailyPass.Instance!.NextCollectedTime;
            CrazyKapowManager.SetRebate(cell.MonthlyCardBadge, false, true);
        }
        // Run once now for the first display, then added to the menu's refreshers so that later
        // refreshes update the same cell.
        Show();
        sink.Menu.Refreshers.Add(Show);
    }

    /// <summary>The HUD's daily gems button, in the button grid; it shows while gems are due (the shared spot decides).</summary>
    public static void AttachHudButton(InLevel_UIEventHandler hud)
    {
        // Without a button grid, or with the feature switched off, no button is created and the
        // spot manager is left untouched.
        if (hud.uiGrid?.Node is not { } grid || !HudFeatures.DailyPass) return;
        var n = new SceneNode(HudButtonName, grid);
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Blue"; back.Type = SpriteType.Sliced; back.Width = ActivityColumn.ButtonSize; back.Height = ActivityColumn.ButtonSize; back.Depth = 5;
        n.AddComponent<UiCollider>();
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.94f, 0.94f, 1);
        button.OnClick.Add(static () => DailyPass.ShowDailyGemsCollectedDialogAndTryGiveGems(false));
        var icon = new SceneNode("Icon", n) { LocalPosition = new Vector3(0, 10, 0) }.AddComponent<UiSprite>();
        icon.SpriteName = "Icon_Gem"; icon.Type = SpriteType.Simple; icon.Width = ActivityColumn.IconSize; icon.Height = ActivityColumn.IconSize; icon.Depth = 6;
        var label = new SceneNode("Caption", n) { LocalPosition = new Vector3(0, -48, 0) }.AddComponent<UiLabel>();
        label.FontSize = 24; label.Color = Color.White; label.Width = ActivityColumn.ButtonSize - 8; label.Height = 34; label.Depth = 7;
        label.Overflow = LabelOverflow.ShrinkContent;
        label.Effect = LabelEffect.Outline; label.EffectColor = new Color(0, 0, 0, 0.7f); label.EffectDistance = new Vector2(2, 2);
        label.Text = ScriptLocalization.GetOrTerm("Script/DailyPass_Hud");
        HudTemplate.Pip(n, new Vector3(44, 40, 0), out _);
        // Starts hidden, because nothing here checks whether gems are due; showing the button is
        // left to the spot manager.
        n.SetActive(false);
        if (hud.GetComponent<HUDButtonSpotManager>() is { } spot)
        {
            spot.DailyGemsButtonObj = n;
            // Hands over the method itself, not its result, so the spot manager can ask again as
            // the day's state changes.
            spot.HasGemsToCollectToday = DailyPass.HasGemsToCollectToday;
        }
    }
}

/// <summary>The daily pass's confirmation: what the pass gives, its price, Buy through the store, or Cancel.</summary>
public sealed class Component_Vitr_ModalConfirmDailyPass : Popup
{
    public UiLabel? Header, Body, PriceLabel;
    public ControlPopupAnimation? OpenAnimation;
    public PremiumCurrencyPackDefinition? Pack;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Falls back to the catalogue's pack when the definition is of another type or carries
        // none. If that is null too, the body and price keep the text they had, and BuyPressed
        // only closes the popup.
        Pack = (definition as DailyPassConfirmDefinition)?.Pack ?? DailyPassScreens.Pack();
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Script/DailyPass_Title");
        if (Pack is { } p)
        {
            if (Body is not null)
                Body.Text = ScriptLocalization.GetOrTerm("Script/DailyPass_Confirm")
                    .Replace("{0}", p.NumberOfGems.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                    .Replace("{1}", p.SubscriptionDays.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            if (PriceLabel is not null) PriceLabel.Text = PremiumPacks.PriceText(p);
        }
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    /// <summary>Buys through the store unless a pass is held already.</summary>
    public void BuyPressed()
    {
        // Read before hiding, so the purchase uses the pack that was on screen whatever closing
        // the popup does to the field.
        var pack = Pack;
        HideAsAccepted();
        // The pass is checked again at the press, since one may have become active while the popup
        // was open. The popup closes either way.
        if (pack is not null && DailyPass.Instance is null) PremiumPacks.Buy(pack);
    }

    internal static void Build(NodeBuilder b)
    {
        int w = 960, h = 660;
        var (popup, window, title, anim) = DialogTemplates.Frame<Component_Vitr_ModalConfirmDailyPass>(b, w, h, static x => x.HideAsClosed);
        popup.OpenAnimation = anim;
        popup.Header = title;
        DialogTemplates.Sprite(window, "Icon_Gem", new Vector3(0, 100, 0), 170, 170, SpriteType.Simple, 3);
        popup.Body = DialogTemplates.Label(window, "Body", 38, DialogTemplates.Ink, new Vector3(0, -40, 0), w - 140, 120);
        popup.Body.Overflow = LabelOverflow.ShrinkContent;
        // Cancel and Buy are 360 wide and centred at -220 and 220, so they span -400 to -40 and 40
        // to 400, with a gap of 80 between them.
        var cancel = DialogTemplates.Button(window, "CancelButton", "Button_Red", new Vector3(-220, -h / 2f + 100, 0), 360, 120, out var cancelText);
        Localization_TextObjectToggler.Attach(cancelText, "Script/Button_Cancel");
        cancel.OnClick.Add(popup.HideAsClosed);
        var buy = DialogTemplates.Button(window, "BuyButton", "Button_Green", new Vector3(220, -h / 2f + 100, 0), 360, 120, out var price);
        // The buy button's own caption serves as the price label; Init fills it once the pack is
        // known.
        popup.PriceLabel = price;
        buy.OnClick.Add(popup.BuyPressed);
    }
}

/// <summary>
/// The daily pass's collect popup: the gems of the day, the days collected, missed and left, and the come-back
/// line (or the finished line when no day is left); after a purchase on a monthly-card day, the card's rewards.
/// </summary>
public sealed class Component_Vitr_ModalCollectDailyGems : Popup
{
    public UiLabel? Header, GemsLabel, CollectedLabel, MissedLabel, LeftLabel, FooterLabel, MonthlyCardLabel;
    public ControlPopupAnimation? OpenAnimation;
    /// <summary>
    /// Work to run once after the popup is hidden, however it was closed; OnHidden clears it as it
    /// runs it.
    /// </summary>
    public Action? CallBack;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Any other definition stops here, before the purchase flag is cleared and the month card
        // action is counted.
        if (definition is not DailyPassCollectDefinition d) return;
        static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        // Showing the popup uses up the new-purchase mark.
        DailyPass.IsNewPurchased = false;
        // Counts one completion for each Init with a collect definition, so initialising the popup
        // again for the same collection would count again.
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.GetMonthCard, 1);
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Script/DailyPass_Title");
        if (GemsLabel is not null) GemsLabel.Text = "+" + N(d.GemsPerDay);
        if (CollectedLabel is not null) CollectedLabel.Text = ScriptLocalization.GetOrTerm("Script/DailyPass_Collected") + " " + N(d.DaysCollected);
        // Negative day counts are shown as 0, here and for the days left below.
        if (MissedLabel is not null) MissedLabel.Text = ScriptLocalization.GetOrTerm("Script/DailyPass_Missed") + " " + N(Math.Max(0, d.DaysMissed));
        if (LeftLabel is not null) LeftLabel.Text = ScriptLocalization.GetOrTerm("Script/DailyPass_Left") + " " + N(Math.Max(0, d.DaysLeft));
        // Tests the unclamped value: 1 day left still gives the come-back line, while 0 or less
        // gives the finished line.
        if (FooterLabel is not null) FooterLabel.Text = ScriptLocalization.GetOrTerm(d.DaysLeft < 1 ? "Script/DailyPass_Complete" : "Script/DailyPass_ComeBack");
        if (MonthlyCardLabel is not null)
        {
            var parts = new List<string>();
            // Names and counts are parallel lists matched by index. There must be at least as many
            // counts as names, or the indexer throws and Init stops before the opening animation.
            for (int i = 0; i < d.MonthlyCardNames.Count; i++) parts.Add(RewardName(d.MonthlyCardNames[i]) + " ×" + N(d.MonthlyCardCounts[i]));
            // With no card rewards the label is set to empty text, which also clears a line left
            // from an earlier Init.
            MonthlyCardLabel.Text = parts.Count > 0 ? ScriptLocalization.GetOrTerm("Script/DailyPass_MonthlyCard") + " " + string.Join(", ", parts) : "";
        }
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    /// <summary>
    /// Uses the definition's name when there is one and it isn't empty. Otherwise the blueprint
    /// name is shown without its prefix, so "ResourceIcon_Wood" would read "Wood".
    /// </summary>
    private static string RewardName(string blueprint) =>
        MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) && def.Name is { Length: > 0 } n ? n : blueprint.Replace("ResourceIcon_", "", StringComparison.Ordinal);

    protected override void OnHidden()
    {
        var run = CallBack;
        // Cleared before the call, so a callback that leads to another hide can't run a second
        // time.
        CallBack = null;
        // An exception from the callback is reported and goes no further, so it can't interrupt
        // the code that is hiding the popup.
        try { run?.Invoke(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "ModalDailyPassCollect callback"); }
    }

    public void OkPressed() => HideAsAccepted();

    internal static void Build(NodeBuilder b)
    {
        // Puts the root, window and title together separately instead of using Frame, and binds no
        // close handler here; the OK button is the only button added directly.
        var popup = DialogTemplates.Root<Component_Vitr_ModalCollectDailyGems>(b);
        int w = 960, h = 760;
        var window = DialogTemplates.Window(b.Node, w, h, out var anim);
        popup.OpenAnimation = anim;
        popup.Header = DialogTemplates.Title(window, w, h);
        var rays = DialogTemplates.Sprite(window, "Fx_Sparkle", new Vector3(0, 150, 0), 280, 280, SpriteType.Simple, 1);
        rays.Color = new Color(1f, 0.86f, 0.45f, 0.75f);
        DialogTemplates.Sprite(window, "Icon_Gem", new Vector3(0, 150, 0), 160, 160, SpriteType.Simple, 3);
        popup.GemsLabel = DialogTemplates.Label(window, "Gems", 64, DialogTemplates.Ink, new Vector3(0, 30, 0), w - 120, 80);
        // The three day counters are 280 wide and centred at -280, 0 and 280, so they touch
        // without overlapping and span -420 to 420 in a window 960 wide. Widening one means moving
        // its neighbours.
        popup.CollectedLabel = DialogTemplates.Label(window, "Collected", 34, DialogTemplates.Ink, new Vector3(-280, -50, 0), 280, 50);
        popup.MissedLabel = DialogTemplates.Label(window, "Missed", 34, DialogTemplates.Ink, new Vector3(0, -50, 0), 280, 50);
        popup.LeftLabel = DialogTemplates.Label(window, "Left", 34, DialogTemplates.Ink, new Vector3(280, -50, 0), 280, 50);
        popup.MonthlyCardLabel = DialogTemplates.Label(window, "MonthlyCard", 32, Color.FromHex("2f7a3b"), new Vector3(0, -110, 0), w - 120, 50);
        // The line joins however many rewards the card gives, so its length isn't known in
        // advance; the text shrinks to fit the label.
        popup.MonthlyCardLabel.Overflow = LabelOverflow.ShrinkContent;
        popup.FooterLabel = DialogTemplates.Label(window, "Footer", 34, Color.FromHex("7a5a3a"), new Vector3(0, -170, 0), w - 120, 50);
        var ok = DialogTemplates.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 90, 0), 400, 120, out var okText);
        Localization_TextObjectToggler.Attach(okText, "Script/Button_Okay");
        ok.OnClick.Add(popup.OkPressed);
    }
}
