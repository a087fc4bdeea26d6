/*
 * Builds the roster popup and its rows as node trees in code and registers both as templates.
 * CommandCenterView.Show calls EnsureRegistered before it asks for the popup, so the builders are
 * known by then. BuildRow assigns the parts of a CommandCenterScrollerItem, and Build assigns
 * those of a CommandCenterView and connects its buttons, so neither component has to search for
 * its nodes. Texts and states that depend on the player are left to those two components.
 */
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.CommandCenter;

/// <summary>The code-built roster popup and its row, in UI units.</summary>
public static class CommandCenterTemplate
{
    public const string RowTemplate = "CommandCenterRow";
    /// <summary>
    /// RowH is the distance from row to row; the row's panel is 12 units lower (138), which leaves
    /// the gap between neighbours.
    /// </summary>
    public const int W = 1400, H = 1180, ListW = 1200, ListH = 640, RowW = 1160, RowH = 150;

    /// <summary>
    /// Can be called before every opening: the popup's template stands for both, so it is
    /// registered last, after the row that Build looks up by name.
    /// </summary>
    public static void EnsureRegistered()
    {
        if (Templates.Exists(CommandCenterDefinition.Template)) return;
        Templates.Register(RowTemplate, BuildRow);
        Templates.Register(CommandCenterDefinition.Template, Build);
    }

    private static void BuildRow(NodeBuilder b)
    {
        b.Add<ScrollerItem>();
        var item = b.Add<CommandCenterScrollerItem>();
        var bg = b.Add<UiSprite>(s => { s.SpriteName = "Panel"; s.Type = SpriteType.Sliced; s.Width = RowW; s.Height = RowH - 12; s.Depth = 3; });
        item.border = bg;
        // Positions count from the row's centre, so the light sits at x = -580 + 90 = -490, near
        // the left edge.
        var light = DialogTemplates.Sprite(b.Node, "Panel", new Vector3(-RowW / 2f + 90, 0, 0), 130, 124, SpriteType.Sliced, 4);
        light.Node.Name = "RarityLight";
        item.rarityLight = light;
        // Shares the light's x so the creature stands on it, and hangs 46 units lower. The depth
        // of 6 draws it over the light at 4 and the panel at 3.
        var iconNode = new SceneNode("Icon", b.Node) { LocalPosition = new Vector3(-RowW / 2f + 90, -46, 0) };
        var host = iconNode.AddComponent<UiSpriteHost>();
        host.Width = 100; host.Height = 100; host.Depth = 6;
        var icon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        item.m_drawnIcon_main = icon;
        var name = DialogTemplates.Label(b.Node, "Name", 44, DialogTemplates.Ink, new Vector3(-180, 22, 0), 460, 60);
        name.Alignment = TextAlignment.MiddleLeft;
        item._ravoviduNameLabel = name;
        var lvBg = DialogTemplates.Sprite(b.Node, "Panel", new Vector3(-320, -34, 0), 150, 50, SpriteType.Sliced, 4);
        lvBg.Color = new Color(0.22f, 0.18f, 0.15f, 0.85f);
        item.levelLabelBg = lvBg;
        var lv = DialogTemplates.Label(b.Node, "Level", 34, Color.White, new Vector3(-320, -34, 0), 140, 46);
        // One above the plate behind it, which has depth 4 and the same position.
        lv.Depth = 5; lv.Effect = LabelEffect.Outline; lv.EffectDistance = new Vector2(2, 2);
        item._ravoviduLevelLabel = lv;
        var energyIcon = DialogTemplates.Sprite(b.Node, "Icon_Bolt", new Vector3(180, 0, 0), 64, 64, SpriteType.Simple, 5);
        energyIcon.Node.Name = "EnergyIcon";
        var energy = DialogTemplates.Label(b.Node, "Energy", 48, DialogTemplates.Ink, new Vector3(330, 0, 0), 220, 70);
        energy.Alignment = TextAlignment.MiddleLeft;
        item._ravoviduEnergyLabel = energy;
        // A node of its own around the text, so SetItemInfo can switch the whole sleep mark with
        // one call.
        var sleepLock = new SceneNode("SleepLock", b.Node) { LocalPosition = new Vector3(500, 0, 0) };
        var zzz = DialogTemplates.Label(sleepLock, "Zzz", 46, Color.FromHex("5b6fd6"), Vector3.Zero, 120, 70);
        zzz.Text = "Zzz";
        zzz.Effect = LabelEffect.Outline; zzz.EffectColor = Color.White; zzz.EffectDistance = new Vector2(2, 2);
        item.m_SleepLock = sleepLock;
        // Hidden until SetItemInfo reports a sleeping creature.
        sleepLock.SetActive(false);
    }

    private static void Build(NodeBuilder b)
    {
        var view = DialogTemplates.Root<CommandCenterView>(b);
        var window = DialogTemplates.Window(b.Node, W, H, out _);
        DialogTemplates.Title(window, W, H).Text = ScriptLocalization.GetOrTerm("Script/Roster_Title");
        // The view's own CloseClick is used because it also plays the page sound and clears the
        // list of homes.
        DialogTemplates.CloseBox(window, W, H).OnClick.Add(view.CloseClick);

        // Tabs: every creature, then one per breed.
        for (int i = 0; i < CommandCenterView.k_tabCount; i++)
        {
            // Tabs are 220 apart and 210 wide: the first is centred at -700 + 150 = -550 and the
            // sixth at -550 + 5 * 220 = 550, so six fill the window evenly. A larger k_tabCount
            // needs a smaller step.
            var tab = DialogTemplates.Button(window, "Tab" + i, "Button_Blue", new Vector3(-W / 2f + 150 + i * 220, H / 2f - 240, 0), 210, 96, out var caption);
            caption.FontSize = 32;
            // Captions are filled in later with breed names of differing length, so a long one
            // shrinks instead of leaving the button.
            caption.Overflow = LabelOverflow.ShrinkContent;
            // Button and caption are added in the same pass: the view uses one index for both
            // lists and for the tab's creature type.
            view._ravoviduTabButton.Add(tab);
            view._tabCaptions.Add(caption);
        }

        // The list.
        var holder = new SceneNode("List", window) { LocalPosition = new Vector3(0, -10, 0) };
        // 30 units larger than the list in both directions, which leaves a rim of 15 on each side.
        var frame = DialogTemplates.Sprite(holder, "Panel", Vector3.Zero, ListW + 30, ListH + 30, SpriteType.Sliced, 1);
        frame.Color = Color.FromHex("d9c9a8");
        var scroll = ClippedScrollView.Build(holder, "View", Vector3.Zero, ListW, ListH, Movement.Vertical, DialogTemplates.PanelDepth + 1, dragWhenFits: true);
        scroll.ContentPivot = Pivot.Top;
        var listNode = scroll.Node;
        var scroller = listNode.AddComponent<InfiniteScroller>();
        // The scroller makes its rows from this template, so BuildRow must be registered by the
        // time this runs.
        scroller.Blueprint = Templates.Get(RowTemplate);
        // Must match the size BuildRow lays out, or rows would overlap or drift apart.
        scroller.ItemSize = new Vector2(RowW, RowH);
        var limiter = listNode.AddComponent<Vitr_DragScroll_MonoManager>();
        limiter.isLimitScrollArea = true;
        limiter.lowerSideLimitMaxOver = 120; limiter.highSideLimitMaxOver = 120;
        // Handed over as a method, not as a value: the list is still empty here, and its bounds
        // change with the tab shown.
        limiter.GetContentBoundsFunc = scroller.GetScrollBounds;
        scroller.dragScrollManager = limiter;
        view._contentScroller = scroller;
        var empty = DialogTemplates.Label(holder, "WithoutCreatures", 44, DialogTemplates.Ink, Vector3.Zero, ListW - 100, 80);
        empty.Text = ScriptLocalization.GetOrTerm("Script/Roster_NoCreatures");
        // Lies in the middle of the list area; OnSetWithoutCreatures shows it only while no row is
        // active.
        view._withoutCreaturesText = empty.Node;

        // Counts, the triple switch and the speed-up.
        float y = -H / 2f + 120;
        // The bottom line shares y = -590 + 120 = -470. Captions align right and their numbers
        // left, so each pair meets in the middle; the numbers' texts begin with a colon for that
        // reason.
        var ready = DialogTemplates.Label(window, "ReadyCaption", 38, DialogTemplates.Ink, new Vector3(-520, y, 0), 200, 60);
        ready.Text = ScriptLocalization.GetOrTerm("Script/Roster_Ready");
        ready.Alignment = TextAlignment.MiddleRight;
        view.m_actionableLabel = DialogTemplates.Label(window, "Actionable", 40, DialogTemplates.Ink, new Vector3(-330, y, 0), 160, 60);
        view.m_actionableLabel.Alignment = TextAlignment.MiddleLeft;
        var resting = DialogTemplates.Label(window, "RestCaption", 38, DialogTemplates.Ink, new Vector3(-170, y, 0), 200, 60);
        resting.Text = ScriptLocalization.GetOrTerm("Script/Roster_Resting");
        resting.Alignment = TextAlignment.MiddleRight;
        view.m_relaxLabel = DialogTemplates.Label(window, "Relax", 40, DialogTemplates.Ink, new Vector3(20, y, 0), 160, 60);
        view.m_relaxLabel.Alignment = TextAlignment.MiddleLeft;

        view.Collection3X = DialogTemplates.Button(window, "Collection3X", "Button_Green", new Vector3(250, y, 0), 250, 110, out var triple);
        triple.Text = ScriptLocalization.GetOrTerm("Script/Roster_Triple");
        triple.FontSize = 40;
        view.Collection3X.OnClick.Add(view.Click3XCollection);
        // Child of the button, so the check mark moves along with it; the view switches it by the
        // triple-harvest state.
        var on = DialogTemplates.Sprite(view.Collection3X.Node, "Icon_Check", new Vector3(100, 40, 0), 70, 70, SpriteType.Simple, 7);
        on.Node.Name = "On";
        view.On = on.Node;
        var guide = DialogTemplates.Label(view.Collection3X.Node, "Guide", 30, Color.White, new Vector3(0, 92, 0), 520, 50);
        guide.Text = ScriptLocalization.GetOrTerm("Script/Roster_TripleHint");
        guide.Effect = LabelEffect.Outline; guide.EffectColor = new Color(0, 0, 0, 0.8f); guide.EffectDistance = new Vector2(2, 2);
        view.Guide = guide.Node;
        // Stays hidden unless UpdateCommandCenterStateInfo finds that the roster has not been
        // opened before; a press of the switch hides it again.
        guide.Node.SetActive(false);

        // Init shows this button only while the busiest home has a sleeper.
        view._sleepUpButton = DialogTemplates.Button(window, "SpeedUp", "Button_Orange", new Vector3(520, y, 0), 250, 110, out var speed);
        speed.Text = ScriptLocalization.GetOrTerm("Script/Roster_SpeedUp");
        speed.FontSize = 40;
        view._sleepUpButton.OnClick.Add(view.Event_SpeedUpClicked);
    }
}
