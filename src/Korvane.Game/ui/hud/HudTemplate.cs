using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Builds the HUD's widgets from the generated art: the player's level badge and star bar top left, the six
/// currency bars top right, the saving indicator top centre, the points of a level bottom left and the round
/// settings, world-map and exit buttons bottom right. Each group hangs from a corner node the controller keeps on
/// its window corner.
/// </summary>
internal static class HudTemplate
{
    public const int BarWidth = 300, BarHeight = 76, BarGap = 18;
    /// <summary>The currency bars' distance under the top-right corner, their icon, and how far it stands out under a bar's cell.</summary>
    public const int BarsTopMargin = 16, BarIconSize = 92, BarIconOverhang = (BarIconSize - BarHeight) / 2;

    /// <summary>How far the player's badge, star bar and name reach from the top-left corner.</summary>
    public const float PlayerInfoWidth = 500;

    /// <summary>The width of the six currency bars side by side.</summary>
    public const float CurrencyBarsSpan = 6 * BarWidth + 5 * BarGap;
    private static readonly Color Ink = Color.White;

    public static void Build(InLevel_UIEventHandler hud)
    {
        var parts = BuildInSlices(hud, null);
        while (parts.MoveNext()) { }
    }

    /// <summary>
    /// <see cref="Build"/> a part at a time: before each of the larger parts it pauses for a frame whenever
    /// <paramref name="frameSpent"/> says the frame's share is used; without it the HUD is built whole.
    /// </summary>
    public static System.Collections.IEnumerator BuildInSlices(InLevel_UIEventHandler hud, Func<bool>? frameSpent)
    {
        var root = hud.Node;
        hud.TopLeft = new SceneNode("TopLeft", root);
        hud.TopRight = new SceneNode("TopRight", root);
        hud.BottomLeft = new SceneNode("BottomLeft", root);
        hud.BottomRight = new SceneNode("BottomRight", root);
        hud.TopCentre = new SceneNode("TopCentre", root);

        // Player info: a star badge with the level, the star bar beside it, the name under the bar.
        var info = hud.UserInfo_Obj = new SceneNode("UserInfo", hud.TopLeft);
        Sprite(info, "Badge", "Icon_Star", new Vector3(70, -70, 0), 140, 140, SpriteType.Simple, 2);
        hud.MyLevel_Label = Label(info, "MyLevel", 54, new Vector3(70, -74, 0), 120, 70);
        hud.MyLevel_Label.Depth = 4;
        var bar = new SceneNode("MyLevelProgress", info) { LocalPosition = new Vector3(330, -52, 0) };
        var back = Sprite(bar, "Frame", "Bar_Frame", Vector3.Zero, 340, 56, SpriteType.Sliced, 1);
        var fill = Sprite(bar, "Fill", "Bar_FillGold", Vector3.Zero, 340, 56, SpriteType.Sliced, 2);
        hud.MyLevel_ProgressBar = bar.AddComponent<UiProgressBar>();
        hud.MyLevel_ProgressBar.Background = back; hud.MyLevel_ProgressBar.Foreground = fill;
        hud.MyLevelProgress_Label = Label(bar, "Stars", 34, new Vector3(0, 2, 0), 320, 50);
        hud.MyLevelProgress_Label.Depth = 4;
        // The name sits on its own plate under the bar, so what the world shows beneath the corner (a fog area's
        // label, the forest) never runs through its letters.
        Sprite(info, "UserNamePlate", "Bar_Frame", new Vector3(330, -108, 0), 340, 52, SpriteType.Sliced, 1);
        hud.UserName_Label = Label(info, "UserName", 32, new Vector3(330, -106, 0), 320, 44);
        // The name comes from the server: shown as it is, never read as markup.
        hud.UserName_Label.Markup = MarkupDialect.None;
        hud.UserAvatar = Component_Vitr_HudAvatar.Build(info, new Vector3(70, -186, 0), 80);

        if (frameSpent?.Invoke() == true) yield return null;
        // The currency bars, right to left from the corner.
        (string Name, CurrencyID Id, string Icon, Color Tint)[] bars =
        [
            ("Obj_Bar_Banknote", CurrencyID.Banknote, "Icon_Heart", Color.FromHex("9be27a")),
            ("Obj_Bar_Physical", CurrencyID.Energy, "Icon_Bolt", Color.White),
            ("Obj_Bar_Premium", CurrencyID.Premium, "Icon_Gem", Color.White),
            ("Obj_Bar_Magic", CurrencyID.NONE, "Icon_Star", Color.FromHex("d9b8ff")),
            ("Obj_Bar_Stone", CurrencyID.Stone, "Icon_Stone", Color.White),
            ("Obj_Bar_Coins", CurrencyID.Emblems, "Icon_Coin", Color.White),
        ];
        var made = new Component_CurrencyBar[bars.Length];
        for (int i = 0; i < bars.Length; i++)
        {
            if (i > 0 && frameSpent?.Invoke() == true) yield return null;
            var (name, id, icon, tint) = bars[i];
            float x = -(BarWidth / 2f) - i * (BarWidth + BarGap);
            made[i] = CurrencyBar(hud.TopRight, name, id, icon, tint, new Vector3(x, -BarHeight / 2f - BarsTopMargin, 0));
            // Each bar whole before a pause: the two that are no currency of the wallet read their own source.
            if (i == 0) made[i].Source = () => Currencies.Banknote;
            if (i == 3) made[i].Source = () => MagicPoints;
        }
        hud.BanknoteBar = Component_Vitr_BanknoteBar.Attach(made[0], made[0].Node.Find("Frame")?.GetComponent<UiSprite>());
        hud.Obj_Bar_Banknote = made[0]; hud.Obj_Bar_Physical = made[1]; hud.Obj_Bar_Premium = made[2];
        hud.Obj_Bar_Magic = made[3]; hud.Obj_Bar_Stone = made[4]; hud.Obj_Bar_Coins = made[5];
        // The energy bar shows the time to the next energy under it while energy is below its cap (the game's update brings it).
        PremiumHudLinks.Attach(hud, BarWidth);
        var nextEnergy = hud.Obj_Bar_Physical.Node.AddComponent<Component_EnergyCountdown>();
        nextEnergy.Label = Label(hud.Obj_Bar_Physical.Node, "NextEnergy", 30, new Vector3(28, -BarHeight / 2f - 10, 0), BarWidth - 90, 40);
        nextEnergy.Label.Node.SetActive(false);

        if (frameSpent?.Invoke() == true) yield return null;
        // Saving indicator.
        var tip = hud.AutoSaveTip = new SceneNode("AutoSaveTip", hud.TopCentre) { LocalPosition = new Vector3(0, -150, 0) };
        Sprite(tip, "Back", "Panel_Blue", Vector3.Zero, 280, 70, SpriteType.Sliced, 1);
        Label(tip, "Text", 36, new Vector3(0, 2, 0), 260, 56).Text = "Saving…";
        tip.SetActive(false);

        // Points of a level.
        var points = hud.Obj_PointsArea = new SceneNode("Obj_PointsArea", hud.BottomLeft) { LocalPosition = new Vector3(190, 60, 0) };
        Sprite(points, "Back", "Panel_Blue", Vector3.Zero, 360, 90, SpriteType.Sliced, 1).Node.AddComponent<ScoreBackdrop>();
        Sprite(points, "Icon", "Icon_Star", new Vector3(-130, 0, 0), 72, 72, SpriteType.Simple, 2);
        hud.ScoreLabel_PointsAmount = Label(points, "ScoreLabel_PointsAmount", 44, new Vector3(30, 2, 0), 260, 70);

        if (frameSpent?.Invoke() == true) yield return null;
        // Round buttons, right to left: settings, world map, exits.
        hud.Obj_SettingButton = RoundButton(hud.BottomRight, "Obj_SettingButton", "Icon_Gear", new Vector3(-80, 80, 0), hud.SettingsButton_Pressed);
        hud.worldMapButton = RoundButton(hud.BottomRight, "worldMapButton", "Icon_ArrowUp", new Vector3(-250, 80, 0), hud.Event_WorldMapButtonClicked);
        hud.WorldMapArrowReminder = InLevel_UIEventHandler.BuildWorldMapArrowReminder(hud.worldMapButton);
        hud.Obj_HomeArea_ExitToWorldButton = RoundButton(hud.BottomRight, "Obj_HomeArea_ExitToWorldButton", "Icon_ArrowLeft", new Vector3(-420, 80, 0), hud.WorldMapButton_Pressed);
        hud.Obj_NormalLevel_ExitButton = RoundButton(hud.BottomRight, "Obj_NormalLevel_ExitButton", "Icon_Cross", new Vector3(-420, 80, 0), () => hud.LevelOptionsButtonClicked(false));
        Component_Vitr_OrderQuestButton.Attach(hud.BottomRight, new Vector3(-420, 250, 0));
        hud.hud_button_commandCenter = RoundButton(hud.BottomLeft, "hud_button_commandCenter", "Icon_Heart", new Vector3(80, 230, 0), hud.ShowCommandCenter);
        Component_Vitr_HouseWork.Attach(hud.BottomLeft, new Vector3(80, 390, 0));
        // The victory chests keep the bottom row: a row up they would sit over the board in narrow windows. The object
        // info bar's tab overlaps them only while something is selected.
        Components.Component_Vitr_VictoryChestsEntryButton.Attach(hud.BottomLeft, new Vector3(460, 95, 0), worldMap: false);

        if (frameSpent?.Invoke() == true) yield return null;
        // Widgets of features not built yet: present, hidden.
        hud.Headline_LevelCompleteBanner = Hidden(root, "Headline_LevelCompleteBanner");
        // The defeat headline: a dark red banner across the top of the board, faded in when the land is lost.
        var defeat = hud.Headline_Defeat = new SceneNode("Headline_Defeat", hud.TopCentre) { LocalPosition = new Vector3(0, -300, 0) };
        var banner = defeat.AddComponent<UiSprite>();
        banner.SpriteName = "Panel_Blue"; banner.Type = SpriteType.Sliced; banner.Width = 760; banner.Height = 130; banner.Depth = 20;
        banner.Color = new Color(0.55f, 0.12f, 0.12f, 0.92f);
        var defeatText = Label(defeat, "Text", 64, new Vector3(0, 2, 0), 720, 110);
        defeatText.Depth = 21;
        var defeatFade = defeat.AddComponent<Component_Vitr_UITransition>();
        defeatFade.m_transInSeconds = 0.5f;
        defeat.SetActive(false);
        hud.Obj_ChalicesEnergy = Hidden(hud.TopLeft, "Obj_ChalicesEnergy");
        hud._levelIcon = Hidden(hud.TopLeft, "_levelIcon");
        var goals = HudGoalsTemplate.BuildInSlices(hud, frameSpent);
        while (goals.MoveNext()) yield return null;
        if (frameSpent?.Invoke() == true) yield return null;
        HudEventLinksTemplate.Build(hud);
        if (frameSpent?.Invoke() == true) yield return null;
        StoreOrbTemplate.Attach(hud);
        PackageHudButtons.Attach(hud.TopRight, new Vector3(-80, -680, 0));
        hud.LayOut();
    }

    /// <summary>The magic points of the magic bar (creature power); none until creatures land on the HUD.</summary>
    public static int MagicPoints;

    /// <summary>A red count pip: a round badge with a white number on it, drawn above its button.</summary>
    /// <summary>A round book button bottom right: the book's cover with a mark on it, a pulse while something waits,
    /// and a pip with the count of what waits.</summary>
    internal static SceneNode BookButton(SceneNode parent, string name, string back, string mark, Vector3 pos, Action click,
        out Button_IconEntryContainer entry)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var bg = n.AddComponent<UiSprite>();
        bg.SpriteName = back; bg.Type = SpriteType.Sliced; bg.Width = 140; bg.Height = 140; bg.Depth = 1;
        Sprite(n, "Cover", "illbook_Illustrated_Book_Orange", Vector3.Zero, 76, 92, SpriteType.Sliced, 2);
        Sprite(n, "Mark", mark, new Vector3(2, 2, 0), 50, 50, SpriteType.Simple, 3);
        var pulse = n.AddComponent<UiTweenScale>();
        pulse.From = Vector3.One; pulse.To = new Vector3(1.08f, 1.08f, 1); pulse.Duration = 0.6f; pulse.Style = TweenStyle.PingPong;
        pulse.Enabled = false;
        n.AddComponent<UiCollider>();
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.92f, 0.92f, 1);
        button.OnClick.Add(click);
        entry = n.AddComponent<Button_IconEntryContainer>();
        entry.SlidixScale = pulse;
        var pip = Pip(n, new Vector3(52, 52, 0), out entry.PipCountLabel);
        entry.ShowAvailable = pip;
        pip.SetActive(false);
        return n;
    }

    /// <summary>The side of a notice badge.</summary>
    internal const int PipSize = 66;

    internal static SceneNode Pip(SceneNode parent, Vector3 pos, out UiLabel count)
    {
        var n = new SceneNode("Pip", parent) { LocalPosition = pos };
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Red"; back.Type = SpriteType.Sliced; back.Width = PipSize; back.Height = PipSize; back.Depth = 8;
        count = Label(n, "Count", 38, new Vector3(0, 2, 0), 60, 50);
        count.Depth = 9;
        count.Text = "";
        return n;
    }

    private static Component_CurrencyBar CurrencyBar(SceneNode parent, string name, CurrencyID id, string icon, Color tint, Vector3 pos)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var frame = Sprite(n, "Frame", "Bar_Frame", Vector3.Zero, BarWidth, BarHeight - 12, SpriteType.Sliced, 1);
        frame.Color = new Color(1, 1, 1, 0.95f);
        var bar = n.AddComponent<Component_CurrencyBar>();
        bar.Currency = id;
        bar.Icon = Sprite(n, "Icon", icon, new Vector3(-BarWidth / 2f + 8, 0, 0), BarIconSize, BarIconSize, SpriteType.Simple, 3);
        bar.Icon.Color = tint;
        bar.AmountLabel = Label(n, "Amount", 40, new Vector3(28, 2, 0), BarWidth - 90, BarHeight - 20);
        return bar;
    }

    private static SceneNode RoundButton(SceneNode parent, string name, string icon, Vector3 pos, Action click)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Blue"; back.Type = SpriteType.Sliced; back.Width = 140; back.Height = 140; back.Depth = 1;
        Sprite(n, "Icon", icon, Vector3.Zero, 96, 96, SpriteType.Simple, 2);
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.92f, 0.92f, 1);
        b.OnClick.Add(click);
        return n;
    }

    private static SceneNode Hidden(SceneNode parent, string name)
    {
        var n = new SceneNode(name, parent);
        n.SetActive(false);
        return n;
    }

    private static UiSprite Sprite(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, SpriteType type, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = type; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, int size, Vector3 pos, int w, int h)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        l.FontSize = size; l.Color = Ink; l.Width = w; l.Height = h; l.Depth = 3;
        l.Effect = LabelEffect.Outline; l.EffectColor = new Color(0, 0, 0, 0.6f); l.EffectDistance = new Vector2(2, 2);
        return l;
    }
}
