using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The activity buttons of the camp's right-hand column, added under the shop and daily-task buttons: the server
/// offer, the special offer, the small and big pass, welfare, the first-purchase gift and the roulette. Each is a
/// round button with a pip (and an arrow where its screen asks for one); all start hidden and show as their
/// feature says. The column's up and down arrows show while there are more buttons than fit.
/// </summary>
public static class ActivityColumn
{
    public const int Cell = 150, ButtonSize = 140, IconSize = 90;

    public const string OfferTerm = "Script/Hud_Offer", SpecialOfferTerm = "Script/Hud_SpecialOffer", SmallPassTerm = "Script/Hud_SmallPass",
        BigPassTerm = "Script/Hud_BigPass", WelfareTerm = "Script/Hud_Welfare", FirstChargeTerm = "Script/Hud_FirstCharge", RouletteTerm = "Script/Hud_Roulette";

    public const string SmallPassTemplate = Component_Vitr_SmallPassCheck.Template, BigPassTemplate = "BigPassCheckNewWindow";

    /// <summary>Adds the buttons to the HUD's activities grid; nothing without the grid.</summary>
    public static void Build(InLevel_UIEventHandler hud)
    {
        var parts = BuildInSlices(hud, null);
        while (parts.MoveNext()) { }
    }

    /// <summary>
    /// <see cref="Build"/> a few buttons at a time, pausing for a frame between two groups whenever
    /// <paramref name="frameSpent"/> says so; the grid is laid out once all are in.
    /// </summary>
    public static System.Collections.IEnumerator BuildInSlices(InLevel_UIEventHandler hud, Func<bool>? frameSpent)
    {
        if (hud.uiGrid?.Node is not { } grid) yield break;
        if (grid.Parent?.Parent is { } column)
        {
            hud.ActivitieLeftArrow = column.Find("activitie_Up");
            hud.ActivitieRighttArrow = column.Find("activitie_Down");
            column.AddComponent<ActivityArrowEnds>().Hud = hud;
        }

        // The passes run against a clock: they come first, right under the shop and the daily tasks, so a running
        // pass is in view without scrolling.
        hud.SmallPassButton = Entry(grid, "SmallPassButton", "Icon_SmallPass", SmallPassTerm, Component_Vitr_SmallPassCheckHudButton.Pressed, out hud.SmallPassIconEntry);
        hud.SmallPassHudButton = Component_Vitr_SmallPassCheckHudButton.Attach(hud.SmallPassButton, hud.SmallPassIconEntry, hud.RefreshSmallPassPip);
        hud.BigPassButton = Entry(grid, "BigPassButton", "Icon_BigPass", BigPassTerm, Component_UIButtonEventHandler.BigPassButton_Pressed, out hud.BigPassIconEntry);
        hud.BigPassHudButton = Component_Vitr_BigPassCheckHudButton.Attach(hud.BigPassButton, hud.RefreshBigPassPip);
        if (frameSpent?.Invoke() == true) yield return null;
        hud.crmOfferButton = OfferButton(grid, "crmOfferButton", "Icon_Offer", false);
        hud.crmSpecialOfferButton = OfferButton(grid, "crmSpecialOfferButton", "Icon_SpecialOffer", true);
        hud.welFlakeButton = Entry(grid, "welFlakeButton", "Icon_Welfare", WelfareTerm, static () => Component_WelFareRoom.Show(ActivityType.Notice), out hud.WelFlakeIconEntry);
        hud.WelFlakeIconEntry!.ShowMehtodState = Button_IconEntryContainer.ShowMethod.OperationIcon;
        Component_Vitr_FirstChargeHudButton? firstCharge = null;
        hud.FirstChargeButton = Entry(grid, "FirstChargeButton", "Icon_FirstCharge", FirstChargeTerm, () => firstCharge?.ShowFirstChargeWindow(), out hud.FirstChargeIconEntry);
        firstCharge = hud.FirstChargeButton.AddComponent<Component_Vitr_FirstChargeHudButton>();
        if (frameSpent?.Invoke() == true) yield return null;
        hud.SurpriseRouletteButton = Entry(grid, "SurpriseRouletteButton", "Icon_Roulette", RouletteTerm, hud.ShowSurpriseRoulette, out _);
        Component_SurpriseRouletteIcon.Attach(hud.SurpriseRouletteButton);
        hud.ScratchCardHudButton = Component_Vitr_ScratchCardHudButton.Attach(hud, grid);
        if (frameSpent?.Invoke() == true) yield return null;
        Hud_Button_CumulativeRecharge.Attach(hud, grid);
        Component_Vitr_GrowthRewardHudButton.Attach(hud, grid);
        if (frameSpent?.Invoke() == true) yield return null;
        hud.BingoButton_Home = Hud_Button_Bingo.Attach(hud, grid, false);
        GiftHudButtons.Attach(hud);
        hud.uiGrid.Reposition();
    }

    /// <summary>
    /// The HUD's shared spot (the daily-pass gems or the discovery button) sits right under the pass buttons: a new
    /// kind's button must not push a running pass's button out of the column's view.
    /// </summary>
    public static void PlaceSharedSpot(InLevel_UIEventHandler hud)
    {
        if (hud.uiGrid?.Node is not { } grid || hud.GetComponent<HUDButtonSpotManager>() is not { } spot) return;
        int after = hud.BigPassButton is { } big && ReferenceEquals(big.Parent, grid) ? big.SiblingIndex : -1;
        if (after < 0) return;
        Below(spot.DailyGemsButtonObj, ref after);
        Below(spot.DiscoveryButtonObj, ref after);
        hud.uiGrid.Reposition();

        void Below(SceneNode? n, ref int at)
        {
            if (n is null || !ReferenceEquals(n.Parent, grid)) return;
            // Moving a node from above the big pass button shifts that button up by one.
            if (n.SiblingIndex < at) at--;
            n.SiblingIndex = ++at;
        }
    }

    private static void Open(PopupDefinition definition) => PopupManager.Instance?.ShowPopup(definition, PopupAdditionMode.STACK);

    private static Component_Vitr_CRMOfferButton OfferButton(SceneNode grid, string name, string icon, bool special)
    {
        Component_Vitr_CRMOfferButton? offer = null;
        var node = Entry(grid, name, icon, special ? SpecialOfferTerm : OfferTerm, () => offer?.Event_Pressed(), out _);
        offer = node.AddComponent<Component_Vitr_CRMOfferButton>();
        offer.IsSpecial = special;
        return offer;
    }

    internal static SceneNode Entry(SceneNode grid, string name, string icon, string term, Action click, out Button_IconEntryContainer entry)
    {
        var n = new SceneNode(name, grid);
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Blue"; back.Type = SpriteType.Sliced; back.Width = ButtonSize; back.Height = ButtonSize; back.Depth = 5;
        n.AddComponent<UiCollider>();
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.94f, 0.94f, 1);
        button.OnClick.Add(click);

        var iconNode = new SceneNode("Icon", n) { LocalPosition = new Vector3(0, 16, 0) };
        var s = iconNode.AddComponent<UiSprite>();
        s.SpriteName = icon; s.Type = SpriteType.Simple; s.Width = IconSize; s.Height = IconSize; s.Depth = 6;

        // A caption of two words ("Passe grande") takes two lines at its size rather than shrinking on one.
        var label = new SceneNode("Caption", n) { LocalPosition = new Vector3(0, -33, 0) }.AddComponent<UiLabel>();
        label.FontSize = 28; label.Color = Color.White; label.Width = ButtonSize - 4; label.Height = 72; label.Depth = 7;
        label.Alignment = TextAlignment.BottomCenter;
        label.Overflow = LabelOverflow.ShrinkContent;
        label.Effect = LabelEffect.Outline; label.EffectColor = new Color(0, 0, 0, 0.7f); label.EffectDistance = new Vector2(2, 2);
        var text = label.Node.AddComponent<Localization_TextObjectToggler>();
        text.m_glyphoraKesh = label;
        text.SetText_ByLocKey(term);

        entry = n.AddComponent<Button_IconEntryContainer>();
        // Pip and arrow stay inside the button's cell, so the column's clip never cuts them or shows a neighbour's.
        entry.ShowAvailable = HudTemplate.Pip(n, new Vector3(44, 40, 0), out var count);
        entry.PipCountLabel = count;
        entry.ShowAvailable.SetActive(false);
        var arrow = new SceneNode("Arrow", n) { LocalPosition = new Vector3(-46, 40, 0) };
        var a = arrow.AddComponent<UiSprite>();
        a.SpriteName = "Icon_ArrowRight"; a.Type = SpriteType.Simple; a.Width = 50; a.Height = 50; a.Depth = 9;
        a.Color = new Color(1, 0.82f, 0.2f, 1);
        arrow.SetActive(false);
        entry.ShowArrow = arrow;
        n.SetActive(false);
        return n;
    }
}

/// <summary>Follows the activity column's scroll (arrows, drags, new buttons) and greys the arrow at each end.</summary>
public sealed class ActivityArrowEnds : Component
{
    public InLevel_UIEventHandler? Hud;
    private float lastY = float.NaN;
    private int framesSince, lastShown = -1;

    private static int ShownButtons(SceneNode? grid)
    {
        if (grid is null) return 0;
        int n = 0;
        var children = grid.Children;
        for (int i = 0; i < children.Count; i++) if (children[i].ActiveSelf) n++;
        return n;
    }

    protected override void LateUpdate()
    {
        if (Hud?.ActivitieScrollView is not { } view) return;
        // A button that came or went leaves the column laid out as before: lay it out again first, so the arrows
        // read the column a press would move.
        int shown = ShownButtons(Hud.uiGrid?.Node);
        if (shown != lastShown)
        {
            lastShown = shown;
            Hud.uiGrid?.Reposition();
            framesSince = 15;
        }
        // At once when the column moves; now and then for buttons that come and go beneath a still column.
        float y = view.Node.LocalPosition.Y;
        if (y == lastY && ++framesSince < 15) return;
        lastY = y;
        framesSince = 0;
        Hud.RefreshActivityArrowEnds();
    }
}
