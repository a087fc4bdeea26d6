/*
 * Builds the node trees of the landmark popups and wires them to their view components.
 * EnsureRegistered registers one builder per popup name; when a builder runs, it creates the view,
 * hangs sprites, labels and buttons under a window, stores the changeable ones in the view's
 * fields and lists, and adds the view's methods as click handlers. Small helpers fix shared sizes,
 * depths and names, and positions are measured from the window's centre with y pointing up.
 * Several elements share one spot and are left for the view to switch between. SetIcon,
 * ItemCellPosition, ExperienceCell and FillExperienceCell are public so that pictures, cell
 * positions and experience cells can also be handled after the build.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The templates of the landmark screens, built in code from the generated art on a root 1440 units high: the
/// repair screen, the repair-item list, the gift bags, the complete screen, the upgrade screen and its two tips.
/// </summary>
public static class LandMarkScreens
{
    private static readonly Color Light = Color.FromHex("fff6dc"), Blue = Color.FromHex("2f6fb0");

    public static void EnsureRegistered()
    {
        // The art comes first because the builders name its sprites. This call and the store's
        // Install are repeated on each call of EnsureRegistered; only the registrations are
        // guarded here.
        LandMarkScreenArt.Ensure();
        LandMarkGiftStore.Install();
        Register(LandMarkManager.k_RepairPopup, Repair);
        Register(LandMarkManager.k_RepairItemPopup, RepairItems);
        Register(LandMarkManager.k_GiftBagPopup, GiftBags);
        Register(LandMarkManager.k_RepairCompletePopup, Complete);
        Register(LandMarkManager.k_UpgradePopup, Upgrade);
        Register(LandMarkManager.k_ExperienceTip, ExperienceTip);
        Register(LandMarkManager.k_RewardTip, RewardTip);
    }

    private static void Register(string name, Action<NodeBuilder> build)
    {
        // A name that already has a template keeps it, so calling EnsureRegistered again changes
        // nothing here, and a template registered earlier under the same name wins over the
        // builder given.
        if (!Templates.Exists(name)) Templates.Register(name, build);
    }

    /// <summary>
    /// The lookup happens while a builder runs, so a caption holds the text of the language current
    /// at that moment and does not follow a later change by itself.
    /// </summary>
    private static string T(string term) => ScriptLocalization.Get(term);

    /// <summary>Shows an object's picture in the sprite; an empty name hides it, an unknown one is reported and hides it.</summary>
    public static bool SetIcon(UiSprite? sprite, string? blueprint)
    {
        if (sprite is null) return false;
        if (string.IsNullOrEmpty(blueprint)) { sprite.Node.SetActive(false); return false; }
        if (!MatchObjectDefinition.Definitions.ContainsKey(blueprint))
        {
            GuiManager.ErrorMessage("A landmark screen names the unknown object " + blueprint + "; its picture is left out.");
            sprite.Node.SetActive(false);
            return false;
        }
        sprite.SpriteName = LandMarkArt.IconFor(blueprint);
        // Object art leaves a wide clear margin round the object; landmarks fill their picture.
        float scale = MatchObjectDefinition.Definitions[blueprint].HasCategory(CategoryID.LandMark) ? 1f : 1.5f;
        // The scale is set on the node and replaces whatever was there. A picture built at 130
        // units shows an ordinary object at 195 and a landmark at 130, so leave room for the
        // larger size round each icon.
        sprite.Node.LocalScale = new Vector3(scale, scale, 1);
        sprite.Node.SetActive(true);
        return true;
    }

    private static UiLabel Text(SceneNode parent, string name, int size, Vector3 pos, int w, int h, string? text = null, Color? color = null)
    {
        // Depth 6 keeps plain text in front of panels and pictures, which mostly use depths 1 to
        // 5. With null text the label keeps what D.Label gave it, for the view to fill in later.
        var l = D.Label(parent, name, size, color ?? D.Ink, pos, w, h);
        l.Depth = 6;
        if (text is not null) l.Text = text;
        return l;
    }

    private static UiLabel Outlined(SceneNode parent, string name, int size, Vector3 pos, int w, int h)
    {
        var l = D.Label(parent, name, size, Color.White, pos, w, h);
        // One depth above plain text, so counts and progress figures stay readable on top of the
        // icons and bars they overlap.
        l.Effect = LabelEffect.Outline; l.EffectDistance = new Vector2(2, 2); l.EffectColor = D.Ink; l.Depth = 7;
        return l;
    }

    private static UiSprite Pic(SceneNode parent, string name, Vector3 pos, int size, int depth = 4)
    {
        // The star is only the sprite the picture starts with; SetIcon or a direct SpriteName
        // assignment swaps it. The node is renamed because cells are searched by child name, as
        // FillExperienceCell does with "Icon".
        var s = D.Sprite(parent, "Icon_Star", pos, size, size, SpriteType.Simple, depth);
        s.Node.Name = name;
        return s;
    }

    private static UiProgressBar Bar(SceneNode parent, Vector3 pos, int w, int h)
    {
        var n = new SceneNode("Progress", parent) { LocalPosition = pos };
        var back = D.Sprite(n, "Bar_Frame", Vector3.Zero, w, h, SpriteType.Sliced, 3);
        // Frame and fill have the same size and centre, so the fill needs the higher depth to be
        // seen. Callers hang the progress label on the bar's own node, which makes it move and
        // hide together with the bar.
        var fill = D.Sprite(n, "Bar_Fill", Vector3.Zero, w, h, SpriteType.Sliced, 4);
        var bar = n.AddComponent<UiProgressBar>();
        bar.Background = back; bar.Foreground = fill;
        return bar;
    }

    private static UiButton Small(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, string caption, int size = 40)
    {
        var b = D.Button(parent, name, sprite, pos, w, h, out var cap);
        cap.Text = caption; cap.FontSize = size;
        return b;
    }

    private static SceneNode Stars(SceneNode parent, Vector3 pos, List<UiSprite> into, int size)
    {
        var n = new SceneNode("Stars", parent) { LocalPosition = pos };
        for (int i = 0; i < 5; i++)
        {
            // Centres five stars on the row: at size 90 the step is 100, giving x values of -200,
            // -100, 0, 100 and 200. They are added from left to right, so list index i is star i.
            var s = D.Sprite(n, LandMarkArt.StarDark, new Vector3((i - 2) * (size + 10), 0, 0), size, size, SpriteType.Simple, 5);
            s.Node.Name = "Star" + i;
            into.Add(s);
        }
        return n;
    }

    // ------------------------------------------------------------ the repair screen

    private static void Repair(NodeBuilder b)
    {
        int w = 1560, h = 1180;
        // The close handler is passed as a selector because the view does not exist yet at this
        // point; Frame creates it and hands it back together with the window and title.
        var (v, window, title, _) = D.Frame<LandMarkRepairView>(b, w, h, static x => x.OnClose);
        v._titleLabel = title;

        // The material gathered, and where this site stands among the landmark's sites.
        var top = new SceneNode("Top", window) { LocalPosition = new Vector3(0, h / 2f - 260, 0) };
        D.Sprite(top, "Panel_Blue", Vector3.Zero, w - 120, 150, SpriteType.Sliced, 1);
        v._sliderIcon = Pic(top, "SliderIcon", new Vector3(-600, 0, 0), 120);
        v._progressSlider = Bar(top, new Vector3(-170, 0, 0), 700, 64);
        v._progressLabel = Outlined(v._progressSlider.Node, "ProgressLabel", 40, new Vector3(0, 2, 0), 660, 56);
        v._iceBallTexture = D.Sprite(top, LandMarkScreenArt.IceBalls[0], new Vector3(320, 0, 0), 110, 110, SpriteType.Simple, 4);
        v._allProgressLabel = Text(top, "AllProgress", 46, new Vector3(450, 0, 0), 170, 70);
        var tip = D.Button(top, "TipButton", "Button_Blue", new Vector3(620, 0, 0), 90, 90, out var q);
        q.Text = "?"; q.FontSize = 50; q.Width = 70;
        tip.OnClick.Add(v.SetTipPanel);
        v._tipPanel = new SceneNode("TipPanel", window) { LocalPosition = new Vector3(350, h / 2f - 440, 0) };
        // The tip opens downwards over the step panels: it spans y 55 to 245 while they reach up
        // to 270. Depths 30 and 31 keep it and its text in front of everything in them. It starts
        // hidden, and the tip button calls SetTipPanel.
        D.Sprite(v._tipPanel, "Panel", Vector3.Zero, 720, 190, SpriteType.Sliced, 30).Color = Light;
        v._tipLabel = Text(v._tipPanel, "TipLabel", 36, Vector3.Zero, 660, 170);
        v._tipLabel.Depth = 31;
        v._tipPanel.SetActive(false);

        // Three steps: gather the material, bring it to the site, and what the finished stage gives.
        float y = -40, col = 490;
        var p1 = new SceneNode("Part1", window) { LocalPosition = new Vector3(-col, y, 0) };
        var p2 = new SceneNode("Part2", window) { LocalPosition = new Vector3(0, y, 0) };
        var p3 = new SceneNode("Part3", window) { LocalPosition = new Vector3(col, y, 0) };
        foreach (var p in new[] { p1, p2, p3 }) D.Sprite(p, "Panel_Blue", new Vector3(0, 30, 0), 460, 560, SpriteType.Sliced, 1).Color = Color.FromHex("dfeaf7");
        v._part1Content = new SceneNode("Part1Content", p1);
        for (int i = 0; i < 3; i++) v._part1Samll.Add(Pic(v._part1Content, "Small" + i, new Vector3(-130 + i * 130, 200, 0), 100));
        D.Sprite(v._part1Content, "Icon_ArrowDown", new Vector3(0, 100, 0), 70, 70, SpriteType.Simple, 4);
        // Fills the same upper part of the panel as Part1Content. Both are left active here, so
        // the view has to show just one of them; Part1Big and the label lie outside both and stay
        // in either case.
        v._part1ForFirstLandMark = new SceneNode("Part1First", p1);
        D.Sprite(v._part1ForFirstLandMark, "Icon_Stone", new Vector3(0, 170, 0), 150, 150, SpriteType.Simple, 4);
        v._part1Big = Pic(p1, "Part1Big", new Vector3(0, -10, 0), 170);
        v._part1Label = Text(p1, "Part1Label", 34, new Vector3(0, -170, 0), 420, 150);

        v._part2Big = Pic(p2, "Part2Big", new Vector3(-110, 140, 0), 150);
        D.Sprite(p2, "Icon_ArrowRight", new Vector3(0, 140, 0), 70, 70, SpriteType.Simple, 4);
        v._part2LandMark = Pic(p2, "Part2LandMark", new Vector3(110, 100, 0), 210);
        v._part2Label = Text(p2, "Part2Label", 34, new Vector3(0, -170, 0), 420, 150);

        v._part3LandMark = Pic(p3, "Part3LandMark", new Vector3(0, 170, 0), 230);
        for (int i = 0; i < 4; i++) v._part3rewards.Add(Pic(p3, "Reward" + i, new Vector3(-150 + i * 100, -30, 0), 115));
        v._part3Label = Text(p3, "Part3Label", 34, new Vector3(0, -170, 0), 420, 150);

        var detail = Small(window, "DetailButton", "Button_Green", new Vector3(-220, -h / 2f + 110, 0), 480, 130, T("Dialogs/LandMark_Repair_Items"));
        detail.OnClick.Add(v.DetailButtonClick);
        v.arrowIcon = D.Sprite(window, "Icon_ArrowDown", new Vector3(-220, -h / 2f + 230, 0), 80, 80, SpriteType.Simple, 8).Node;
        v.arrowIcon.Name = "ArrowIcon";
        // Button and arrow hang under one holder, so hiding giftBagObj removes the whole offer
        // while giftBagArrow can still be switched alone. The arrow ends at y -360, level with the
        // one above the detail button.
        v.giftBagObj = new SceneNode("GiftBag", window) { LocalPosition = new Vector3(300, -h / 2f + 110, 0) };
        var bag = Small(v.giftBagObj, "GiftBagButton", "Button_Orange", Vector3.Zero, 400, 130, T("Dialogs/LandMark_GiftBag_Button"));
        // Relies on D.Button naming its label node "Caption"; under another name the search gives
        // null and this line throws. The shift to the right makes room for the bag picture at x
        // -140.
        bag.Node.Find("Caption")!.LocalPosition = new Vector3(40, 5, 0);
        D.Sprite(bag.Node, LandMarkScreenArt.GiftBag, new Vector3(-140, 0, 0), 100, 100, SpriteType.Simple, 6);
        bag.OnClick.Add(v.ShowGiftBag);
        v.giftBagArrow = D.Sprite(v.giftBagObj, "Icon_ArrowDown", new Vector3(0, 120, 0), 80, 80, SpriteType.Simple, 8).Node;
        v.giftBagArrow.Name = "GiftBagArrow";
    }

    // ------------------------------------------------------------ the repair items

    private static void RepairItems(NodeBuilder b)
    {
        var v = D.Root<LandMarkRepairItem>(b);
        int w = 1320, h = 1000;
        // The window's standard animator is turned off because this popup adds its own just below,
        // with states chosen by name through v.Animator.
        var window = D.Window(b.Node, w, h, out _, animator: false);
        var animator = window.AddComponent<Animator>();
        animator.Controller = ItemAnimations();
        v.Animator = animator;
        D.Title(window, w, h).Text = T("Dialogs/LandMark_Repair_Items");
        D.CloseBox(window, w, h).OnClick.Add(v.CloseButton);
        var cells = new SceneNode("Cells", window) { LocalPosition = new Vector3(0, -40, 0) };
        // Builds all k_Slots cells up front, hidden and laid out as if all were visible. Icon,
        // NameLabels, AttributesIcon, Describe and Cell grow together, so one index addresses the
        // same cell in each list. Keep the additions in step.
        for (int i = 0; i < LandMarkRepairItem.k_Slots; i++)
        {
            var cell = new SceneNode("Cell" + i, cells) { LocalPosition = ItemCellPosition(i, LandMarkRepairItem.k_Slots) };
            D.Sprite(cell, "Panel_Blue", Vector3.Zero, 380, 360, SpriteType.Sliced, 1).Color = Color.FromHex("dfeaf7");
            D.Sprite(cell, "Panel", new Vector3(0, -115, 0), 350, 90, SpriteType.Sliced, 2).Color = Color.FromHex("3b4a6b");
            v.Icon.Add(Pic(cell, "Icon", new Vector3(0, 100, 0), 130));
            v.NameLabels.Add(Text(cell, "Name", 34, new Vector3(0, -30, 0), 350, 50));
            v.AttributesIcon.Add(D.Sprite(cell, LandMarkScreenArt.Collect, new Vector3(-140, -115, 0), 60, 60, SpriteType.Simple, 5));
            v.Describe.Add(Text(cell, "Describe", 30, new Vector3(30, -115, 0), 280, 80));
            v.Cell.Add(cell);
            cell.SetActive(false);
        }
    }

    /// <summary>Where cell i of n visible cells stands: rows of three, each row centred.</summary>
    public static Vector3 ItemCellPosition(int i, int n)
    {
        // Needs 0 <= i < n. With n = 4 there are (4 + 2) / 3 = 2 rows; cell 0 lands at (-400,
        // 190), and cell 3 is alone in row 1, so inRow is 1 and it lands at (0, -190). With n = 5,
        // cells 3 and 4 stand at x -200 and 200. The steps of 400 and 380 leave gaps of 20 round a
        // cell of 380 by 360.
        int rows = (n + 2) / 3, row = i / 3, inRow = Math.Min(3, n - row * 3), col = i % 3;
        float x = (col - (inRow - 1) / 2f) * 400, yy = ((rows - 1) / 2f - row) * 380;
        return new Vector3(x, yy, 0);
    }

    private static AnimatorController ItemAnimations()
    {
        var c = new AnimatorController();
        // Holds the scale at 1 on both axes, the same value at which the other states end, so
        // moving between states does not leave the window at a wrong size. The empty path means
        // the animated node is the one carrying the Animator.
        var still = new AnimationClip("Idle", 0.01f).Track("", AnimProperty.ScaleX, AnimationCurve.Linear(0, 1, 0.01f, 1)).Track("", AnimProperty.ScaleY, AnimationCurve.Linear(0, 1, 0.01f, 1));
        c.AddState("Idle", still);
        foreach (var (name, from) in new[] { ("Three", 0.8f), ("Four", 0.85f), ("Six", 0.9f) })
        {
            // Pops the window in: it grows from the start scale to 1.04 at 0.2 seconds and settles
            // at 1 at 0.32. One curve serves both axes, which keeps the proportions. The three
            // states differ only in start scale.
            var scale = new AnimationCurve(new Keyframe(0, from), new Keyframe(0.2f, 1.04f), new Keyframe(0.32f, 1f));
            c.AddState(name, new AnimationClip(name, 0.32f).Track("", AnimProperty.ScaleX, scale).Track("", AnimProperty.ScaleY, scale));
        }
        return c;
    }

    // ------------------------------------------------------------ the gift bags

    private static void GiftBags(NodeBuilder b)
    {
        var v = D.Root<LandMarkGiftBagPopup>(b);
        int w = 1560, h = 1060;
        var window = D.Window(b.Node, w, h, out _);
        D.Title(window, w, h).Text = T("Dialogs/LandMark_GiftBag_Title");
        D.CloseBox(window, w, h).OnClick.Add(v.HideClose);
        var items = new List<LandMarkGiftBagItem>();
        for (int i = 0; i < 3; i++)
        {
            // Bags are centred at x -490, 0 and 490; at a width of 450 that leaves gaps of 40.
            var n = new SceneNode("Bag" + i, window) { LocalPosition = new Vector3((i - 1) * 490, -60, 0) };
            var item = n.AddComponent<LandMarkGiftBagItem>();
            D.Sprite(n, "Panel_Blue", Vector3.Zero, 450, 760, SpriteType.Sliced, 1).Color = Color.FromHex("dfeaf7");
            D.Sprite(n, LandMarkScreenArt.GiftBag, new Vector3(0, 250, 0), 180, 180, SpriteType.Simple, 3);
            var icons = new UiSprite[4];
            var counts = new UiLabel[4];
            for (int k = 0; k < 4; k++)
            {
                // Lays out two by two using integer division: k = 0 and 1 give y 60 on the left
                // and right, k = 2 and 3 give 60 - 1 * 180 = -120.
                var at = new Vector3(k % 2 == 0 ? -100 : 100, 60 - k / 2 * 180, 0);
                icons[k] = Pic(n, "Icon" + k, at, 130);
                // The handler must capture a copy. A for loop has a single k, which is 4 once the
                // loop has ended, so capturing k itself would make each picture ask for index 4,
                // past the end of the four icons.
                var icon = k;
                icons[k].Node.AddComponent<UiCollider>();
                icons[k].Node.AddComponent<UiButton>().OnClick.Add(() => item.ShowIconDetails(icon));
                counts[k] = Outlined(n, "Count" + k, 40, at + new Vector3(40, -50, 0), 90, 50);
            }
            item.icons = icons; item.counts = counts;
            var buy = D.Button(n, "CostButton", "Button_Green", new Vector3(0, -300, 0), 340, 120, out var cap);
            cap.FontSize = 46;
            item.cost = cap;
            buy.OnClick.Add(item.Event_HideClick);
            // The cost button shares its place with the check mark and the claimed label below.
            // The item is given the nodes, not only the label, so it can switch between the two
            // looks; nothing is hidden here.
            item.costButton = buy.Node;
            item.check = D.Sprite(n, "Icon_Check", new Vector3(-110, -300, 0), 100, 100, SpriteType.Simple, 5).Node;
            item.check.Name = "Check";
            var claimed = Text(n, "ClaimedLabel", 40, new Vector3(50, -300, 0), 240, 60, T("Dialogs/LandMark_GiftBag_Bought"));
            item.claimedLabel = claimed.Node;
            items.Add(item);
        }
        v.items = items.ToArray();
    }

    // ------------------------------------------------------------ the complete screen

    private static void Complete(NodeBuilder b)
    {
        var v = D.Root<LandMarkRepairCompleteView>(b);
        int w = 1240, h = 1180;
        var window = D.Window(b.Node, w, h, out _);
        // The band of the title stays; each kind of completion has its own heading on it.
        D.Title(window, w, h).Node.SetActive(false);
        // The two headings lie on the same spot, as do desObj_Build and desObj_Upgrade further
        // down, so only one of each pair should be active. The stars hang under the upgrade
        // heading and disappear with it.
        v._repair = new SceneNode("Repair", window);
        Outlined(v._repair, "Title", 60, new Vector3(0, h / 2f - 92, 0), w - 320, 100).Text = T("Dialogs/LandMark_Complete_Repair");
        v._upgrade = new SceneNode("Upgrade", window);
        Outlined(v._upgrade, "Title", 60, new Vector3(0, h / 2f - 92, 0), w - 320, 100).Text = T("Dialogs/LandMark_Complete_Upgrade");
        Stars(v._upgrade, new Vector3(0, h / 2f - 230, 0), v._starList, 90);

        var rays = D.Sprite(window, "Fx_Sparkle", new Vector3(0, 90, 0), 560, 560, SpriteType.Simple, 1);
        rays.Color = new Color(1f, 0.86f, 0.45f, 0.6f);
        var spin = rays.Node.AddComponent<UiTweenRotation>();
        // A full turn ends at the angle where it began, so the loop has no visible jump. Ten
        // seconds per turn makes 36 degrees a second, and depth 1 keeps the rays behind the
        // landmark at depth 3.
        spin.From = 0; spin.To = -360; spin.Duration = 10; spin.Style = TweenStyle.Loop;
        v._landMarkIcon = D.Sprite(window, "Icon_Star", new Vector3(0, 90, 0), 380, 380, SpriteType.Simple, 3);
        v._landMarkIcon.Node.Name = "LandMarkIcon";

        v._chestObject = new SceneNode("Chest", window) { LocalPosition = new Vector3(360, -90, 0) };
        D.Sprite(v._chestObject, "Panel", Vector3.Zero, 190, 190, SpriteType.Sliced, 4).Color = Light;
        var chest = Pic(v._chestObject, "ChestIcon", Vector3.Zero, 150, 5);
        // Assigned directly and not through SetIcon, so the chest is neither checked against the
        // definitions nor enlarged; it stays at 150 inside its panel of 190.
        chest.SpriteName = LandMarkArt.IconFor(LandMarkManager.k_RepairChest);

        var grid = new SceneNode("Rewards", window) { LocalPosition = new Vector3(0, -190, 0) };
        // The centred pivot keeps the row in the middle under the landmark. The holder, not just
        // the icon, is stored for each slot, so an unused slot can be hidden with its panel.
        // _mainIconList and _rewardHolderList share their index.
        v._rewardsObject = grid.AddComponent<UiGrid>();
        v._rewardsObject.CellWidth = 170; v._rewardsObject.CellHeight = 170; v._rewardsObject.Pivot = Pivot.Center;
        for (int i = 0; i < LandMarkRepairCompleteView.k_RewardSlots; i++)
        {
            var holder = new SceneNode("Holder" + i, grid);
            D.Sprite(holder, "Panel_Blue", Vector3.Zero, 150, 150, SpriteType.Sliced, 4);
            v._mainIconList.Add(Pic(holder, "Icon", Vector3.Zero, 120, 5));
            v._rewardHolderList.Add(holder);
        }
        v._repairLabel = Text(window, "RepairLabel", 38, new Vector3(0, -300, 0), w - 200, 80);
        v.desObj_Build = new SceneNode("DesBuild", window) { LocalPosition = new Vector3(0, -380, 0) };
        v.desLabel = Text(v.desObj_Build, "Des", 34, Vector3.Zero, w - 200, 70, color: Blue);
        v.desObj_Upgrade = new SceneNode("DesUpgrade", window) { LocalPosition = new Vector3(0, -380, 0) };
        v.desLabel_Upfrade = Text(v.desObj_Upgrade, "Des", 34, Vector3.Zero, w - 200, 70, color: Blue);
        // No close box is built on this window, so the claim button is its way out, and claiming
        // goes through the view's OnClose.
        Small(window, "ClaimButton", "Button_Green", new Vector3(0, -h / 2f + 95, 0), 420, 130, T("Dialogs/Task_Claim"), 48).OnClick.Add(v.OnClose);
    }

    // ------------------------------------------------------------ the upgrade screen

    private static LandMarkCollectRewardsItem CollectCell(SceneNode parent, string name, Vector3 pos)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var c = n.AddComponent<LandMarkCollectRewardsItem>();
        // The common rarity gives the background the cell starts with; Bg is stored so another
        // rarity's sprite can be set. Depths climb from this background at 3 through texture and
        // light at 4 to the icon at 5 and the texts above.
        c.Bg = D.Sprite(n, Rarity.ExchangeBgSpriteRarity[RarityID.Common], Vector3.Zero, 280, 300, SpriteType.Sliced, 3);
        c.bg_Texture = D.Sprite(n, "Panel", new Vector3(0, 40, 0), 220, 190, SpriteType.Sliced, 4);
        c.bg_Light = D.Sprite(n, "Fx_Sparkle", new Vector3(0, 40, 0), 200, 200, SpriteType.Simple, 4);
        c.bg_Light.Color = new Color(1, 1, 1, 0.5f);
        c.icon = Pic(n, "Icon", new Vector3(0, 40, 0), 150, 5);
        c.chanceLabel = Outlined(n, "Chance", 40, new Vector3(0, -95, 0), 260, 56);
        // Groups the up arrow with its figure, so the gain shown at the cell's corner appears or
        // vanishes as one. It starts hidden.
        c.valueObj = new SceneNode("Value", n) { LocalPosition = new Vector3(90, 120, 0) };
        D.Sprite(c.valueObj, "Icon_ArrowUp", new Vector3(-50, 0, 0), 50, 50, SpriteType.Simple, 7);
        c.value = Outlined(c.valueObj, "ValueLabel", 32, new Vector3(20, 0, 0), 110, 44);
        c.value.Color = Color.FromHex("b8ff7a");
        c.valueObj.SetActive(false);
        // The collider gives the button an area to be hit, since this node carries no sprite of
        // its own. The handler is bound to this cell's component, so each cell opens the tip for
        // its own content.
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(c.OnClickTip);
        return c;
    }

    private static void Upgrade(NodeBuilder b)
    {
        int w = 1400, h = 1200;
        var (v, window, title, _) = D.Frame<LandMarkUpgradeView>(b, w, h, static x => x.OnClose);
        v._titleLabel = title;
        Stars(window, new Vector3(0, h / 2f - 230, 0), v._starList, 90);

        var xp = new SceneNode("Experience", window) { LocalPosition = new Vector3(0, h / 2f - 350, 0) };
        Text(xp, "Caption", 36, new Vector3(-520, 0, 0), 240, 60, T("Dialogs/LandMark_Experience"));
        v._progressSlider = Bar(xp, new Vector3(40, 0, 0), 760, 64);
        v._progressLabel = Outlined(v._progressSlider.Node, "ProgressLabel", 40, new Vector3(0, 2, 0), 720, 56);
        var tip = D.Button(xp, "ExperienceTipButton", "Button_Blue", new Vector3(520, 0, 0), 90, 90, out var q);
        q.Text = "?"; q.FontSize = 50; q.Width = 70;
        tip.OnClick.Add(v.ShowExpreienceTip);

        var loot = new SceneNode("Collect", window) { LocalPosition = new Vector3(-180, -40, 0) };
        D.Sprite(loot, "Panel_Blue", Vector3.Zero, 900, 420, SpriteType.Sliced, 1).Color = Color.FromHex("dfeaf7");
        Text(loot, "Caption", 36, new Vector3(0, 170, 0), 800, 50, T("Dialogs/LandMark_Collect_Rewards"));
        v.allRavoviduSprite = D.Sprite(loot, "Icon_Heart", new Vector3(-380, 170, 0), 70, 70, SpriteType.Simple, 4);
        v.CollectRewardsItem1 = CollectCell(loot, "CollectRewardsItem1", new Vector3(-170, -20, 0));
        v.CollectRewardsItem2 = CollectCell(loot, "CollectRewardsItem2", new Vector3(170, -20, 0));
        // The locked panel has the same place and size as CollectRewardsItem2. Both are built
        // active, and the view must hide one of them or they overlap.
        v.CollectRewardsFalseItem = new SceneNode("CollectRewardsFalseItem", loot) { LocalPosition = new Vector3(170, -20, 0) };
        D.Sprite(v.CollectRewardsFalseItem, "Panel_Blue", Vector3.Zero, 280, 300, SpriteType.Sliced, 3).Color = Color.FromHex("b9b4ae");
        D.Sprite(v.CollectRewardsFalseItem, "Icon_Lock", new Vector3(0, 30, 0), 120, 120, SpriteType.Simple, 4);
        Text(v.CollectRewardsFalseItem, "Label", 32, new Vector3(0, -95, 0), 260, 60, T("Dialogs/LandMark_Collect_Locked"));
        var levels = Small(window, "LevelRewardsButton", "Button_Blue", new Vector3(470, -40, 0), 300, 130, T("Dialogs/LandMark_Level_Rewards"), 36);
        levels.OnClick.Add(v.ShowLandMarkLevelView);

        var cool = new SceneNode("CoolDown", window) { LocalPosition = new Vector3(0, -h / 2f + 130, 0) };
        D.Sprite(cool, "Icon_Bolt", new Vector3(-480, 0, 0), 80, 80, SpriteType.Simple, 4);
        v._timeLabel = Text(cool, "Time", 52, new Vector3(-270, 0, 0), 340, 80);
        var refresh = D.Button(cool, "RefreshButton", "Button_Green", new Vector3(250, 0, 0), 520, 130, out var cost);
        // Narrowed and moved left to clear the gem: the label spans x -230 to 170, and the gem at
        // 210 with a width of 70 begins at 175.
        cost.FontSize = 44; cost.Width = 400; cost.Node.LocalPosition = new Vector3(-30, 5, 0);
        D.Sprite(refresh.Node, "Icon_Gem", new Vector3(210, 0, 0), 70, 70, SpriteType.Simple, 6);
        v._costLabel = cost;
        refresh.OnClick.Add(v.RefreshClick);
        v._refreshButton = refresh.Node;
    }

    // ------------------------------------------------------------ the tips

    private static void ExperienceTip(NodeBuilder b)
    {
        var v = D.Root<LandMarkExperienceTip>(b);
        int w = 1320, h = 1060;
        var window = D.Window(b.Node, w, h, out _);
        D.Title(window, w, h).Text = T("Dialogs/LandMark_Experience");
        D.CloseBox(window, w, h).OnClick.Add(v.OnClose);
        var row = new SceneNode("Row", window) { LocalPosition = new Vector3(0, h / 2f - 320, 0) };
        v._part1Icon = Pic(row, "Part1Icon", new Vector3(-400, 0, 0), 170);
        D.Sprite(row, "Icon_ArrowRight", new Vector3(-200, 0, 0), 80, 80, SpriteType.Simple, 4);
        v._part2Icon = Pic(row, "Part2Icon", new Vector3(0, 0, 0), 220);
        D.Sprite(row, "Icon_ArrowRight", new Vector3(200, 0, 0), 80, 80, SpriteType.Simple, 4);
        v._part3Icon = Pic(row, "Part3Icon", new Vector3(400, 0, 0), 170);
        v._part1Label = Text(window, "Part1Label", 36, new Vector3(0, h / 2f - 500, 0), w - 200, 90);
        var gridNode = new SceneNode("Grid", window) { LocalPosition = new Vector3(0, -200, 0) };
        v._grid = gridNode.AddComponent<UiGrid>();
        v._grid.CellWidth = 220; v._grid.CellHeight = 250; v._grid.MaxPerLine = 5; v._grid.Pivot = Pivot.Center;
        // This cell is both _rewardItem and the first entry of _rewadIcons, the same node and not
        // a copy. It starts hidden, so an unfilled cell does not show the starting star and empty
        // figures.
        v._rewardItem = ExperienceCell(gridNode);
        v._rewadIcons.Add(v._rewardItem);
        v._rewardItem.SetActive(false);
    }

    /// <summary>A cell of the experience tip: a chain member and the experience it is worth.</summary>
    public static SceneNode ExperienceCell(SceneNode parent)
    {
        var n = new SceneNode("RewardItem", parent);
        D.Sprite(n, "Panel_Blue", Vector3.Zero, 200, 230, SpriteType.Sliced, 3);
        // The child names "Icon", "Level" and "Experience" are what FillExperienceCell searches
        // for. Rename them in both places, because a name that is not found is skipped there
        // without a message.
        Pic(n, "Icon", new Vector3(0, 25, 0), 140, 4);
        Outlined(n, "Level", 30, new Vector3(-60, 85, 0), 70, 40);
        Outlined(n, "Experience", 36, new Vector3(0, -80, 0), 190, 50);
        return n;
    }

    /// <summary>
    /// Works on a cell made by ExperienceCell and can be called again to reuse it, since each value
    /// is overwritten. The figures use the invariant culture, so an experience of 40 reads "+40"
    /// whatever the system's number format. An unknown blueprint hides only the picture; the texts
    /// are still set.
    /// </summary>
    public static void FillExperienceCell(SceneNode cell, MatchObjectDefinition member)
    {
        SetIcon(cell.Find("Icon")?.GetComponent<UiSprite>(), member.BlueprintName);
        if (cell.Find("Level")?.GetComponent<UiLabel>() is { } level) level.Text = member.VisibleLevel.ToString(CultureInfo.InvariantCulture);
        if (cell.Find("Experience")?.GetComponent<UiLabel>() is { } xp) xp.Text = "+" + member.LandMarkUpgradeExperience.ToString(CultureInfo.InvariantCulture);
    }

    private static void RewardTip(NodeBuilder b)
    {
        var v = D.Root<LandMarkLevelView>(b);
        int w = 1300, h = 1340;
        var window = D.Window(b.Node, w, h, out _);
        D.Title(window, w, h).Text = T("Dialogs/LandMark_Level_Rewards");
        D.CloseBox(window, w, h).OnClick.Add(v.OnClose);
        for (int i = 0; i < 5; i++)
        {
            // Node names count from 1 while the list counts from 0, so Level1 is
            // LandMarkCollectRewards[0]. Rows stand at y 390, 180, -30, -240 and -450; a step of
            // 210 with a height of 195 leaves gaps of 15.
            var n = new SceneNode("Level" + (i + 1), window) { LocalPosition = new Vector3(0, h / 2f - 280 - i * 210, 0) };
            var block = n.AddComponent<LandMarkCollectRewards>();
            D.Sprite(n, "Panel_Blue", Vector3.Zero, w - 120, 195, SpriteType.Sliced, 1).Color = Color.FromHex("dfeaf7");
            D.Sprite(n, "Icon_Star", new Vector3(-480, 0, 0), 110, 110, SpriteType.Simple, 2);
            block.levelLabel = Outlined(n, "LevelLabel", 44, new Vector3(-480, 0, 0), 100, 60);
            block.collectItem = MiniCell(n, "CollectItem", new Vector3(-100, 0, 0));
            // Has the same position as collectItem, so a row can show either the single cell or
            // this pair, but not both at once without overlap.
            block.collectItems.Add(MiniCell(n, "CollectItemA", new Vector3(-100, 0, 0)));
            block.collectItems.Add(MiniCell(n, "CollectItemB", new Vector3(250, 0, 0)));
            v.LandMarkCollectRewards.Add(block);
        }
    }

    private static LandMarkCollectRewardsItem MiniCell(SceneNode parent, string name, Vector3 pos)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        // Uses the same component as CollectCell but assigns only Bg, icon and chanceLabel. The
        // fields bg_Texture, bg_Light, valueObj and value are not set here, so code that serves
        // both kinds of cell cannot count on them.
        var c = n.AddComponent<LandMarkCollectRewardsItem>();
        c.Bg = D.Sprite(n, "Panel", Vector3.Zero, 320, 160, SpriteType.Sliced, 3);
        c.icon = Pic(n, "Icon", new Vector3(-80, 30, 0), 100, 4);
        c.chanceLabel = Text(n, "Chance", 40, new Vector3(70, 0, 0), 160, 60);
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(c.OnClickTip);
        return c;
    }
}
