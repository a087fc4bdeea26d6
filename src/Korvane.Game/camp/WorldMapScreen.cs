using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Builds the world map's screen: the star total at the top left with the chapter's name under it, settings and the
/// rate button at the top right, the camp button at the bottom left, the stage tabs at the bottom middle, the
/// energy-video and server-offer buttons at the bottom right, and the developer buttons behind their flag.
/// </summary>
public static class WorldMapScreen
{
    public const string RootName = "WorldMapUI";
    private static readonly Color Ink = Color.FromHex("3b2f2a");

    /// <summary>A term's text, or the English words while the language table lacks the term.</summary>
    public static string Text(string term, string english)
    {
        var t = ScriptLocalization.Get(term);
        return string.IsNullOrEmpty(t) ? english : t;
    }

    /// <summary>Where the camp button's arrow sits from the button's centre, and the victory chests' button beside them.</summary>
    public const float CampArrowX = 192, ChestButtonX = 475;

    public static WorldMap_UIEventHandler Build(WorldMapManager manager)
    {
        var root = UiRoot.Create(RootName);
        var h = root.Node.AddComponent<WorldMap_UIEventHandler>();
        h.Root = root;
        h.Manager = manager;
        h.TopLeft = new SceneNode("TopLeft", root.Node);
        h.TopRight = new SceneNode("TopRight", root.Node);
        h.BottomLeft = new SceneNode("BottomLeft", root.Node);
        h.BottomRight = new SceneNode("BottomRight", root.Node);
        h.BottomCentre = new SceneNode("BottomCentre", root.Node);

        // Star total: a badge with the count; a press explains it.
        var stars = h.OldStarCountContainer = new SceneNode("StarCount", h.TopLeft) { LocalPosition = new Vector3(170, -70, 0) };
        Sprite(stars, "Back", "Panel", Vector3.Zero, 320, 120, SpriteType.Sliced, 1);
        Sprite(stars, "Icon", "Icon_Star", new Vector3(-95, 0, 0), 110, 110, SpriteType.Simple, 2);
        h.Label_StarCount = Label(stars, "Count", 60, Ink, new Vector3(45, 2, 0), 180, 90);
        Clickable(stars, h.Event_StarCountPressed);
        h.StageLabel = Label(h.TopLeft, "StageLabel", 44, Color.White, new Vector3(330, -170, 0), 640, 70);
        h.StageLabel.Alignment = TextAlignment.MiddleLeft;
        h.StageLabel.Effect = LabelEffect.Outline8; h.StageLabel.EffectColor = Color.FromHex("2a4d1c"); h.StageLabel.EffectDistance = new Vector2(2, 2);

        RoundButton(h.TopRight, "SettingsButton", "Icon_Gear", new Vector3(-80, -80, 0), h.SettingsButtonClicked);
        h.RateButtonObj = RoundButton(h.TopRight, "RateButton", "Icon_Heart", new Vector3(-240, -80, 0), h.RateButtonClicked);
        h.CloudButton = RoundButton(h.TopRight, "CloudButton", "Fx_Puff", new Vector3(-400, -80, 0), h.CloudButtonClicked);
        HUD_Button_CloudSettings.Dress(h.CloudButton);
        h.EventButton = RoundButton(h.TopRight, "EventButton", "Icon_Gem", new Vector3(-80, -240, 0), h.EventButtonClicked);
        h.EventButton.SetActive(InLevel_UIEventHandler.EventButtonShown);

        // The camp button with the arrow that points at it until the camp was visited: beside it, pointing left, so
        // it never lies over the Chapters button just above.
        var camp = h.CampButton = WideButton(h.BottomLeft, "CampButton", "Button_Green", new Vector3(170, 80, 0), 300, 130, Text("Script/Button_Camp", "Camp"), h.CampButtonClicked);
        h.CampUIButtonArrow = Sprite(camp, "Arrow", "Icon_ArrowLeft", new Vector3(CampArrowX, 0, 0), 76, 76, SpriteType.Simple, 6).Node;
        h.CampUIButtonArrow.SetActive(false);
        WideButton(h.BottomLeft, "ChaptersButton", "Button_Blue", new Vector3(170, 230, 0), 300, 110, Text("Script/Button_Chapters", "Chapters"), WorldMapMenuView.Open);
        Zarvo.Korvane.Components.Component_Vitr_VictoryChestsEntryButton.Attach(h.BottomLeft, new Vector3(ChestButtonX, 90, 0), worldMap: true);
        Component_Vitr_LevelLootWorldButton.Attach(h.BottomLeft, new Vector3(170, 380, 0));
        // The advisor: a tap shows (or hides) the next goal in its bubble.
        h.rezeHud = VxRezeHud.Build(h.BottomLeft, "rezeHud", new Vector3(95, 540, 0), manager.OnRezeHudTap);
        // It stands on the map while it has a goal to tell: a map without towers leaves it nothing to say.
        h.rezeHud.Node.SetActive(manager.QuestBubbleFor() is not null);

        // The stage tabs, one for each stage the map has places for.
        for (int i = 0; i < WorldMap_UIEventHandler.StageGroups.Length; i++)
        {
            int group = i;
            var n = new SceneNode("Tab" + (i + 1), h.BottomCentre) { LocalPosition = new Vector3((i - 1.5f) * 200, 70, 0) };
            var tab = n.AddComponent<Component_Vitr_WorldMap_Tab>();
            tab._bg = Sprite(n, "Bg", WorldMapArt.TabOther, Vector3.Zero, 184, 100, SpriteType.Sliced, 1);
            tab._label = Label(n, "Label", 50, Color.White, new Vector3(0, 3, 0), 160, 80);
            tab._label.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Clickable(n, () => h.SelectStageGroup(group));
            tab.SetUpWorldMapTab(i == 0);
            h.WorldMapTabs.Add(tab);
            // A stage with no places on this map would be a tab that does nothing: it is not shown.
            n.SetActive(WorldMap_UIEventHandler.StageGroups[i].First < manager.worldMapLocations.Count);
        }

        h.rewardedVideoButton = RoundButton(h.BottomRight, "VideoButton", "Icon_Bolt", new Vector3(-80, 80, 0), h.WatchRewardedVideoButtonClicked);
        h.rewardedVideoButton.SetActive(false);
        // The offer button opens the gem shop on its offer tab, as the camp's does.
        h.crmOfferButton = RoundButton(h.BottomRight, "OfferButton", "Icon_Gem", new Vector3(-240, 80, 0),
            () => Zarvo.Korvane.UI.PopupManager.Instance?.ShowPopup(new NewPremiumCurrencyDefinition(PremiumTab.WeekBag), Zarvo.Korvane.UI.PopupAdditionMode.STACK));
        h.crmOfferButton.SetActive(false);

        var debug = h.DebugButtons = new SceneNode("DeveloperButtons", h.BottomRight) { LocalPosition = new Vector3(-200, 260, 0) };
        WideButton(debug, "UnlockAll", "Button_Blue", new Vector3(0, 0, 0), 340, 90, "Unlock all", h.UnlockAllLevelsButtonClicked);
        WideButton(debug, "SkipToLast", "Button_Blue", new Vector3(0, 100, 0), 340, 90, "Skip to last", h.SkipToLastLevelButtonClicked);
        WideButton(debug, "DeleteSaves", "Button_Orange", new Vector3(0, 200, 0), 340, 90, "Delete saves", h.DeleteSavesButtonClicked);
        debug.SetActive(false);

        var unlock = new SceneNode("ToUnlockCamp", root.Node) { LocalPosition = new Vector3(-106, 560, 0) };
        var label = Label(unlock, "Label", 40, Color.White, Vector3.Zero, 700, 60);
        label.Effect = LabelEffect.Outline8; label.EffectColor = Color.FromHex("2a4d1c");
        var toUnlock = unlock.AddComponent<Component_Vitr_ToUnlockCamp>();
        toUnlock.m_container = unlock; toUnlock.m_label = label;
        unlock.SetActive(false);
        h.ToUnlockCamp = toUnlock;
        h.LayOut();
        return h;
    }

    /// <summary>Where a node of this screen is on the window, in pixels from the bottom-left (for scripts and tests).</summary>
    public static Vector2 ScreenPointOf(SceneNode node)
    {
        UiRoot? root = null;
        for (var p = node; p is not null && root is null; p = p.Parent) root = p.GetComponent<UiRoot>();
        if (root is null) return Vector2.Zero;
        var local = root.Node.InverseTransformPoint(node.Position);
        float k = root.PixelSizeInverse;
        return new Vector2(Screen.Width / 2f + local.X * k, Screen.Height / 2f + local.Y * k);
    }

    // ------------------------------------------------------------------ parts

    private static void Clickable(SceneNode n, Action click)
    {
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.94f, 0.94f, 1);
        b.OnClick.Add(click);
    }

    private static SceneNode RoundButton(SceneNode parent, string name, string icon, Vector3 pos, Action click)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        Sprite(n, "Back", "Button_Blue", Vector3.Zero, 140, 140, SpriteType.Sliced, 1);
        Sprite(n, "Icon", icon, Vector3.Zero, 96, 96, SpriteType.Simple, 2);
        Clickable(n, click);
        return n;
    }

    private static SceneNode WideButton(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, string caption, Action click)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        Sprite(n, "Back", sprite, Vector3.Zero, w, h, SpriteType.Sliced, 1);
        var l = Label(n, "Caption", h > 100 ? 54 : 40, Color.White, new Vector3(0, 4, 0), w - 40, h - 30);
        l.Text = caption;
        l.Effect = LabelEffect.Shadow; l.EffectDistance = new Vector2(2, 2); l.EffectColor = new Color(0, 0, 0, 0.45f);
        Clickable(n, click);
        return n;
    }

    internal static UiSprite Sprite(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, SpriteType type, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = type; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    internal static UiLabel Label(SceneNode parent, string name, int size, Color color, Vector3 pos, int w, int h)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        l.Markup = MarkupDialect.None;
        l.FontSize = size; l.Color = color; l.Width = w; l.Height = h; l.Depth = 3;
        l.Alignment = TextAlignment.MiddleCenter;
        return l;
    }
}
