using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// Builds the HUD's event widgets, all hidden until the status checker shows them: the event bar and the countdown
/// under the currency bars, the gacha button in the bottom-right grid, the event level's secret-gift buttons in their
/// own grid beside it, the camp's secret-gift buttons in the activities grid, and the event button of that grid.
/// </summary>
internal static class HudEventLinksTemplate
{
    public const int BarWidth = 620, BarHeight = 112;
    public const string GachaLabelTerm = "Script/Event_Gacha_Button", GiftLabelTerm = "Script/Event_Secret_Gift_Button", SeniorGiftLabelTerm = "Script/Event_Secret_Gift_Senior",
        EventLabelTerm = "Script/Event_Button",
        TileTipTerm = "Script/Woolstack_World_Map_Tip";

    public static void Build(InLevel_UIEventHandler hud)
    {
        if (hud.TopCentre is null || hud.BottomRight is null) return;

        // The event bar: the title over a progress bar with its count.
        var barNode = new SceneNode("EventProgressBar", hud.TopCentre) { LocalPosition = new Vector3(0, -150, 0) };
        var back = Sprite(barNode, "Back", "Panel_Blue", Vector3.Zero, BarWidth, BarHeight, 1);
        back.Color = new Color(1, 1, 1, 0.95f);
        Sprite(barNode, "Icon", "Icon_Star", new Vector3(-BarWidth / 2f + 56, 0, 0), 86, 86, 4);
        var bar = barNode.AddComponent<Component_Vitr_EventBar>();
        bar.Title = Label(barNode, "Title", 34, new Vector3(30, 26, 0), BarWidth - 140, 40);
        var meter = new SceneNode("Meter", barNode) { LocalPosition = new Vector3(30, -22, 0) };
        var frame = Sprite(meter, "Frame", "Bar_Frame", Vector3.Zero, BarWidth - 150, 44, 2);
        var fill = Sprite(meter, "Fill", "Bar_FillGold", Vector3.Zero, BarWidth - 150, 44, 3);
        bar.Bar = meter.AddComponent<UiProgressBar>();
        bar.Bar.Background = frame; bar.Bar.Foreground = fill; bar.Bar.Value = 0;
        bar.ProgressLabel = Label(meter, "Count", 28, new Vector3(0, 1, 0), BarWidth - 170, 38);
        hud.EventProgressBar = bar;
        barNode.SetActive(false);

        // The countdown of an event level.
        var clockNode = new SceneNode("CountdownClock", hud.TopCentre) { LocalPosition = new Vector3(0, -238, 0) };
        var cb = Sprite(clockNode, "Back", "Panel", Vector3.Zero, 260, 60, 1);
        cb.Color = new Color(0.1f, 0.14f, 0.26f, 0.85f);
        var clock = hud.CountdownClock = clockNode.AddComponent<EventCountdownClock>();
        clock.Label = Label(clockNode, "Time", 32, new Vector3(0, 1, 0), 240, 48);
        clockNode.SetActive(false);

        var mission = new SceneNode("HUD_EventMissionProgressBar", hud.TopCentre) { LocalPosition = new Vector3(0, -300, 0) };
        mission.AddComponent<HUD_EventMissionProgressBar>();
        mission.SetActive(false);

        // Bottom right: the gacha grid over the round buttons, the event level's gift grid left of it.
        hud.RightBottomGrid_InLevel ??= Grid(hud.BottomRight, "RightBottomGrid_InLevel", new Vector3(-100, 440, 0));
        hud.SecretButtonGrid_Inlevel ??= Grid(hud.BottomRight, "SecretButtonGrid_Inlevel", new Vector3(-270, 440, 0));
        var gacha = hud.GachaButton = Button(hud.RightBottomGrid_InLevel, "GachaButton", "Button_Green", "Icon_Gem", Component_UIButtonEventHandler.GachaButton_Pressed);
        Caption(gacha, GachaLabelTerm);
        gacha.SetActive(false);
        hud.RightBottomGrid_InLevel.GetComponent<UiGrid>()?.Reposition();

        hud.SecretGiftButton = GiftButton(hud, hud.SecretButtonGrid_Inlevel, "SecretGiftButton", false, () => hud.ShowSceretGift());
        hud.SecretGiftButton_Copy = GiftButton(hud, hud.SecretButtonGrid_Inlevel, "SecretGiftButton_Copy", true, () => hud.ShowSceretSeniorGift([]));
        hud.BingoButton_Secret = Hud_Button_Bingo.Attach(hud, hud.SecretButtonGrid_Inlevel, true);
        if (hud.uiGrid is { } activities)
        {
            hud.SecretGiftButtonHome = GiftButton(hud, activities.Node, "SecretGiftButtonHome", false, () => hud.ShowSceretGift());
            hud.SecretGiftButtonHome_Copy = GiftButton(hud, activities.Node, "SecretGiftButtonHome_Copy", true, () => hud.ShowSceretSeniorGift([]));
            // The activities grid's event slot becomes the event button.
            if (activities.Node.Find("EventButton") is { } slot)
            {
                // The slot's placeholder glyph becomes the event's star, with its caption.
                if (slot.Find("Icon")?.GetComponent<UiSprite>() is { } glyph) glyph.SpriteName = "Icon_Star";
                Caption(slot, EventLabelTerm);
                var eventButton = hud.EventButton = slot.AddComponent<HUD_EventButton>();
                eventButton.Arrow = Sprite(slot, "Arrow", "Icon_ArrowLeft", new Vector3(-100, 0, 0), 56, 56, 9).Node;
                eventButton.Arrow.SetActive(false);
                slot.GetComponent<UiButton>()?.OnClick.Add(hud.EventButtonClicked);
                slot.SetActive(false);
            }
            activities.Reposition();
        }
        WorldMapTips(hud);
    }

    /// <summary>The world-map button's caption, as the ways to play name the map.</summary>
    public const string WorldMapCaptionTerm = "Script/Mode_WorldMap";

    private const int LockTipWidth = 440, LockTipDepth = 60, TileTipWidth = 300, TileTipX = -60, TileTipY = 300, TileArrowSize = 56, TileArrowGap = 6;

    /// <summary>The world-map button's width: the round buttons' 140 and room for its caption's longest word.</summary>
    public const int WorldMapButtonWidth = 184;

    /// <summary>The world-map button's tile-game tip, arrow and red dot, and its lock tip.</summary>
    private static void WorldMapTips(InLevel_UIEventHandler hud)
    {
        if (hud.worldMapButton is not { } button) return;
        // Above the storage strip, which lies over the button's row above it and would cover the tip there, open or
        // closed, and a little left of the button, clear of the package buttons' column at the right edge (it hid the
        // novice package's countdown). The arrow points at the button from its own row, just left of it: the strip's
        // back and its orange switch reach down to the button's top, so an arrow over the button lay half under them.
        var tip = Sprite(button, "WorldMapWoolstackTip", "Panel", new Vector3(TileTipX, TileTipY, 0), TileTipWidth, 70, 10);
        tip.Color = new Color(0.1f, 0.14f, 0.26f, 0.9f);
        var tipLabel = Label(tip.Node, "Text", 28, new Vector3(0, 1, 0), TileTipWidth - 20, 50);
        tipLabel.Text = HudEventTerms.Text(TileTipTerm);
        tipLabel.Depth = 11;
        hud.WorldMapWoolstackTip = tip.Node;
        hud.WorldMapWoolstackArrow = Sprite(button, "WorldMapWoolstackArrow", "Icon_ArrowRight", new Vector3(-(WorldMapButtonWidth / 2f + TileArrowGap + TileArrowSize / 2f), 0, 0), TileArrowSize, TileArrowSize, 11).Node;
        hud.WorldMapWoolstackRedDot = Sprite(button, "WorldMapWoolstackRedDot", "Button_Red", new Vector3(50, 50, 0), 36, 36, 11).Node;
        // The button names itself: its icon over the caption, a lock in the icon's place while neither the map nor
        // the tile puzzles are open.
        if (button.Find("Icon") is { } icon)
        {
            icon.LocalPosition = new Vector3(0, 22, 0);
            if (icon.GetComponent<UiSprite>() is { } glyph) { glyph.Width = 72; glyph.Height = 72; }
            hud._gardenIcon = icon;
        }
        // At its own size in every language: the button is wider than the round ones for a long word ("Wereldkaart"),
        // and two words ("Carte du monde") take two lines inside it.
        if (button.GetComponent<UiSprite>() is { } back) back.Width = WorldMapButtonWidth;
        var caption = Label(button, "Caption", 28, new Vector3(0, -33, 0), WorldMapButtonWidth - 8, 72);
        caption.Alignment = TextAlignment.BottomCenter;
        caption.Depth = 8;
        Localization_TextObjectToggler.Attach(caption, WorldMapCaptionTerm, "World map");
        hud.worldMapLockIcon = Sprite(button, "worldMapLockIcon", "Icon_Lock", new Vector3(0, 22, 0), 64, 64, 9).Node;
        hud.worldMapLockIcon.SetActive(false);
        // The lock tip stands on the button's own row, just left of it: above the button lies the storage strip,
        // which would cover it when open. It is drawn over the HUD's other widgets.
        var lockTip = Sprite(button, "worldMapLockTips", "Panel", new Vector3(-(WorldMapButtonWidth / 2 + 16 + LockTipWidth / 2), 0, 0), LockTipWidth, 90, LockTipDepth);
        lockTip.Color = new Color(0.55f, 0.12f, 0.12f, 0.96f);
        hud.worldMapLockTipsLabel = Label(lockTip.Node, "Text", 30, new Vector3(0, 1, 0), LockTipWidth - 20, 70);
        hud.worldMapLockTipsLabel.Depth = LockTipDepth + 1;
        hud.worldMapLockTips = lockTip.Node;
        foreach (var n in new[] { hud.WorldMapWoolstackTip, hud.WorldMapWoolstackArrow, hud.WorldMapWoolstackRedDot, hud.worldMapLockTips }) n.SetActive(false);
    }

    private static Button_IconEntryContainer GiftButton(InLevel_UIEventHandler hud, SceneNode parent, string name, bool senior, Action click)
    {
        var n = Button(parent, name, senior ? "Button_Orange" : "Button_Blue", null, click);
        var entry = n.AddComponent<Button_IconEntryContainer>();
        var iconNode = new SceneNode("Icon", n) { LocalPosition = new Vector3(0, 6, 0) };
        var host = iconNode.AddComponent<UiSpriteHost>();
        host.Width = 92; host.Height = 92; host.Depth = 6;
        entry.Icon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        Caption(n, senior ? SeniorGiftLabelTerm : GiftLabelTerm);
        n.SetActive(false);
        _ = hud;
        return entry;
    }

    private static SceneNode Grid(SceneNode parent, string name, Vector3 pos)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var g = n.AddComponent<UiGrid>();
        g.Arrangement = Arrangement.Vertical; g.CellHeight = 170; g.CellWidth = 170;
        return n;
    }

    private static SceneNode Button(SceneNode parent, string name, string sprite, string? icon, Action click)
    {
        var n = new SceneNode(name, parent);
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = sprite; back.Type = SpriteType.Sliced; back.Width = 140; back.Height = 140; back.Depth = 5;
        if (icon is not null) Sprite(n, "Glyph", icon, new Vector3(0, 8, 0), 88, 88, 6);
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.94f, 0.94f, 1);
        b.OnClick.Add(click);
        return n;
    }

    private static void Caption(SceneNode button, string term)
    {
        // Inside the button: a caption of two words ("Passe grande") takes two lines at its size rather than shrinking
        // on one past the button's edges.
        var l = Label(button, "Caption", 28, new Vector3(0, -33, 0), 136, 72);
        l.Alignment = TextAlignment.BottomCenter;
        l.Text = HudEventTerms.Text(term);
        l.Depth = 8;
    }

    private static UiSprite Sprite(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = sprite.StartsWith("Icon", StringComparison.Ordinal) ? SpriteType.Simple : SpriteType.Sliced;
        s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, int size, Vector3 pos, int w, int h)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        l.FontSize = size; l.Color = Color.White; l.Width = w; l.Height = h; l.Depth = 6;
        l.Effect = LabelEffect.Outline; l.EffectColor = new Color(0, 0, 0, 0.6f); l.EffectDistance = new Vector2(2, 2);
        return l;
    }
}
