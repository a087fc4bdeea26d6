using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The code-built creature book, its breed tab and content cells, and its merge popup, in UI units.</summary>
public static class RavoviduBookTemplate
{
    public const string TabTemplate = "RavoviduBookTabCell", ItemTemplate = "RavoviduBookItemCell";
    public const int W = 2000, H = 1240, ListW = 1800, TabH = 250, TabW = 300, CellW = 330, CellH = 470;

    public static void EnsureRegistered()
    {
        if (Templates.Exists(RavoviduBookViewDef.Template)) return;
        Templates.Register(TabTemplate, BuildTab);
        Templates.Register(ItemTemplate, BuildItem);
        Templates.Register(RavoviduBookViewDef.Template, Build);
        Templates.Register(RavoviduBookMergeSucessViewDef.Template, BuildMerge);
    }

    private static string T(string term) => ScriptLocalization.GetOrTerm(term);

    private static Component_Vitr_DrawnObjectIcon IconSlot(SceneNode parent, Vector3 pos, int size, int depth)
    {
        var n = new SceneNode("Icon", parent) { LocalPosition = pos };
        var host = n.AddComponent<UiSpriteHost>();
        host.Width = size; host.Height = size; host.Depth = depth;
        var icon = n.AddComponent<Component_Vitr_DrawnObjectIcon>();
        return icon;
    }

    private static UiLabel Outlined(SceneNode parent, string name, int size, Vector3 pos, int w, int h)
    {
        var l = DialogTemplates.Label(parent, name, size, Color.White, pos, w, h);
        l.Effect = LabelEffect.Outline; l.EffectColor = new Color(0.37f, 0.15f, 0.01f, 1); l.EffectDistance = new Vector2(2, 2);
        l.Depth = 8;
        return l;
    }

    /// <summary>The size of a breed tab's level and power tags and of its "New" (book units), and the "New" badge's width.</summary>
    public const int TagFontSize = 34, NewFontSize = 32, NewBadgeWidth = 142;

    private static void BuildTab(NodeBuilder b)
    {
        b.Add<ScrollerItem>();
        var tab = b.Add<RavoviduBookTabView>();
        // The tab's frame, its coloured ground behind the egg and the light over it take the breed's rarity.
        tab.border = DialogTemplates.Sprite(b.Node, "Panel", Vector3.Zero, TabW - 16, TabH - 16, SpriteType.Sliced, 3);
        tab.border.Node.Name = "Border";
        tab.borderTextureColor = DialogTemplates.Sprite(tab.border.Node, "Panel", new Vector3(0, -26, 0), TabW - 56, TabH - 112, SpriteType.Sliced, 4);
        tab.borderTextureColor.Node.Name = "Texture";
        tab.borderLightColor = DialogTemplates.Sprite(tab.border.Node, "Fx_Dot", new Vector3(0, -22, 0), 170, 130, SpriteType.Simple, 5);
        tab.borderLightColor.Node.Name = "Light";
        var focus = DialogTemplates.Sprite(b.Node, "Panel", Vector3.Zero, TabW - 4, TabH - 4, SpriteType.Sliced, 2);
        focus.Color = Color.FromHex("ffd34a");
        focus.Node.Name = "Active";
        tab.activeContainer = focus;
        tab.icon = IconSlot(b.Node, new Vector3(0, -30, 0), 110, 6);
        tab.icon.Node.SetActive(false);
        // The name sits under the top band where the "New" badge and the merge dot show, so neither covers it; the tab
        // is wide enough that the longest breed name of any language reads at full size (a coined name cannot wrap).
        tab.breedName = Outlined(b.Node, "BreedName", 34, new Vector3(0, 52, 0), TabW - 20, 46);
        tab.breedName.Overflow = LabelOverflow.ShrinkContent;
        // The level and the power read at the size of the book's other words (a player reads them closely): the boxes
        // share the tab's foot, each nearly half of it.
        var count = new SceneNode("LevelBox", b.Node) { LocalPosition = new Vector3(-68, -90, 0) };
        tab.itemCountFrame = DialogTemplates.Sprite(count, "Panel", Vector3.Zero, 130, 50, SpriteType.Sliced, 7);
        tab.itemCount = Outlined(count, "Level", TagFontSize, Vector3.Zero, 126, 48);
        tab.itemCount.Overflow = LabelOverflow.ShrinkContent;
        var dp = new SceneNode("Power", b.Node) { LocalPosition = new Vector3(64, -90, 0) };
        DialogTemplates.Sprite(dp, "Icon_Bolt", new Vector3(-42, 0, 0), 44, 44, SpriteType.Simple, 7);
        tab.dpAmount = Outlined(dp, "Amount", TagFontSize, new Vector3(16, 0, 0), 80, 48);
        tab.dpAmount.Overflow = LabelOverflow.ShrinkContent;
        tab.dpContainer = dp;
        var merge = DialogTemplates.Sprite(b.Node, "Button_Green", new Vector3(TabW / 2f - 30, TabH / 2f - 26, 0), 44, 44, SpriteType.Sliced, 9);
        merge.Node.Name = "MergeIndicator";
        tab.mergeIndicator = merge.Node;
        // The badge takes the top band's left, up to the event star, so the word reads at full size in every language.
        var badge = new SceneNode("NewBadge", b.Node) { LocalPosition = new Vector3(-TabW / 2f + 8 + NewBadgeWidth / 2f, TabH / 2f - 26, 0) };
        DialogTemplates.Sprite(badge, "Button_Orange", Vector3.Zero, NewBadgeWidth, 44, SpriteType.Sliced, 9);
        // The word stands over its badge (drawn above the badge's depth), not under it, and follows its own term when
        // the language changes ("New" is also another screen's word, with another translation).
        var word = Outlined(badge, "Text", NewFontSize, new Vector3(0, 2, 0), NewBadgeWidth - 6, 40);
        word.Overflow = LabelOverflow.ShrinkContent;
        Localization_TextObjectToggler.Attach(word, "Dialogs/RavoviduBook_New");
        word.Depth = 10;
        tab.newBadge = badge;
        // The event star shares the top band with the other badges, between them, clear of the count and power below.
        var ev = new SceneNode("EventBadge", b.Node) { LocalPosition = new Vector3(26, TabH / 2f - 24, 0) };
        DialogTemplates.Sprite(ev, "Icon_Star", Vector3.Zero, 44, 44, SpriteType.Simple, 9);
        tab.eventBadge = ev;
        var unknown = new SceneNode("Undiscovered", b.Node);
        var shade = DialogTemplates.Sprite(unknown, "Panel", Vector3.Zero, TabW - 16, TabH - 16, SpriteType.Sliced, 4);
        shade.Color = new Color(0.35f, 0.33f, 0.38f, 1);
        var q = Outlined(unknown, "Mark", 110, Vector3.Zero, 120, 130);
        q.Text = "?";
        tab.undiscoveredContainer = unknown;
        // The tab's own area, drawn over the list's, sizes its tap area and puts it above the list's drag area.
        b.Add<UiWidget>(w => { w.Width = TabW - 16; w.Height = TabH - 16; w.Depth = 3; });
        b.Node.AddComponent<UiCollider>();
        b.Node.AddComponent<UiButton>().OnClick.Add(tab.OnTap);
    }

    private static void BuildItem(NodeBuilder b)
    {
        b.Add<ScrollerItem>();
        var cell = b.Add<RavoviduBookItemView>();
        cell.back = b.Add<UiSprite>(s => { s.SpriteName = "Panel"; s.Type = SpriteType.Sliced; s.Width = CellW - 20; s.Height = CellH - 20; s.Depth = 3; });
        var inner = DialogTemplates.Sprite(b.Node, "Panel", new Vector3(0, 40, 0), CellW - 60, 250, SpriteType.Sliced, 4);
        inner.Color = Color.FromHex("fbf3df");
        cell.icon = IconSlot(b.Node, new Vector3(0, -20, 0), 200, 6);
        cell.nameLabel = DialogTemplates.Label(b.Node, "Name", 36, DialogTemplates.Ink, new Vector3(0, 196, 0), CellW - 50, 50);
        cell.nameLabel.Overflow = LabelOverflow.ShrinkContent;
        // The shop's title keeps left of the tip button at the cell's top right corner.
        cell.shopLabel = DialogTemplates.Label(b.Node, "Shop", 34, DialogTemplates.Ink, new Vector3(-36, 196, 0), CellW - 122, 50);
        cell.shopLabel.Overflow = LabelOverflow.ShrinkContent;
        var level = new SceneNode("LevelBox", b.Node) { LocalPosition = new Vector3(-90, 140, 0) };
        DialogTemplates.Sprite(level, "Panel", Vector3.Zero, 110, 44, SpriteType.Sliced, 7).Color = new Color(0.22f, 0.18f, 0.15f, 0.85f);
        cell.levelLabel = Outlined(level, "Level", 30, Vector3.Zero, 104, 40);
        cell.levelBox = level;
        cell.countLabel = Outlined(b.Node, "Count", 36, new Vector3(100, 140, 0), 90, 44);
        var power = new SceneNode("PowerBox", b.Node) { LocalPosition = new Vector3(0, -125, 0) };
        DialogTemplates.Sprite(power, "Icon_Bolt", new Vector3(-40, 0, 0), 50, 50, SpriteType.Simple, 7);
        cell.powerLabel = Outlined(power, "Power", 36, new Vector3(20, 0, 0), 90, 46);
        cell.powerBox = power;
        // As wide as the cell leaves it, its caption all but its rounded ends: "3 samenvoegen!" keeps its size.
        cell.mergeButton = DialogTemplates.Button(b.Node, "MergeButton", "Button_Green", new Vector3(0, -180, 0), 290, 92, out var mergeCaption);
        mergeCaption.FontSize = 38;
        mergeCaption.Width = 290 - 24;
        cell.mergeLabel = mergeCaption;
        cell.mergeButton.OnClick.Add(cell.OnMergeClick);
        cell.guideFinger = GuideFingerIcon.Create(b.Node, "GuideFinger", new Vector3(96, -150, 0), 76, 20);
        cell.guideFinger.SetActive(false);
        // The info button stands just over the merge button, so a long caption ("3 samenvoegen!") runs under neither.
        cell.infoButton = DialogTemplates.Button(b.Node, "InfoButton", "Button_Blue", new Vector3(-110, -100, 0), 70, 70, out var info);
        info.Text = "i";
        info.FontSize = 40;
        cell.infoButton.OnClick.Add(cell.OnInfoClick);
        cell.renameButton = DialogTemplates.Button(b.Node, "RenameButton", "Button_Orange", new Vector3(110, -125, 0), 70, 70, out var rename);
        rename.Text = "✎";
        rename.FontSize = 36;
        cell.renameButton.OnClick.Add(cell.OnRenameClick);
        RavoviduBookItemView.BuildShopBlock(cell, b.Node, Outlined);
        RavoviduBookItemView.BuildTip(cell, b.Node, Outlined, CellW, CellH);
    }

    private static InfiniteScroller HorizontalList(SceneNode parent, string name, Vector3 pos, int w, int h, Template blueprint, Vector2 item)
    {
        var holder = new SceneNode(name, parent) { LocalPosition = pos };
        var frame = DialogTemplates.Sprite(holder, "Panel", Vector3.Zero, w + 30, h + 20, SpriteType.Sliced, 1);
        frame.Color = Color.FromHex("e6d6b4");
        var scroll = ClippedScrollView.Build(holder, "View", Vector3.Zero, w, h, Movement.Horizontal, DialogTemplates.PanelDepth + 1, dragWhenFits: true);
        scroll.ContentPivot = Pivot.Left;
        var node = scroll.Node;
        // The frame stays put while the view node moves with its content, so it is what takes a drag anywhere over
        // the list however far it has scrolled.
        frame.Node.AddComponent<UiCollider>();
        frame.Node.AddComponent<UiDragScrollView>().ScrollView = scroll;
        var scroller = node.AddComponent<InfiniteScroller>();
        scroller.Blueprint = blueprint;
        scroller.ItemSize = item;
        var limiter = node.AddComponent<Vitr_DragScroll_MonoManager>();
        limiter.isLimitScrollArea = true;
        limiter.lowerSideLimitMaxOver = 120; limiter.highSideLimitMaxOver = 120;
        limiter.GetContentBoundsFunc = scroller.GetScrollBounds;
        scroller.dragScrollManager = limiter;
        return scroller;
    }

    private static void Build(NodeBuilder b)
    {
        var view = DialogTemplates.Root<RavoviduBookView>(b);
        var window = DialogTemplates.Window(b.Node, W, H, out _);
        DialogTemplates.Title(window, W, H).Text = T("Dialogs/RavoviduBook_Title");
        DialogTemplates.CloseBox(window, W, H).OnClick.Add(view.OnClose);

        // Kind buttons.
        var kinds = new SceneNode("Kinds", window) { LocalPosition = new Vector3(0, H / 2f - 225, 0) };
        for (int i = 0; i < RavoviduBookController.Kinds.Length; i++)
        {
            var btn = DialogTemplates.Button(kinds, "Kind" + i, "Button_Blue", new Vector3(-W / 2f + 210 + i * 300, 0, 0), 290, 90, out var caption);
            caption.FontSize = 34;
            // The caption takes the button's width but its rounded ends, so a kind's longer name ("Trabalhadoras(0)")
            // keeps its size.
            caption.Width = 290 - 24;
            caption.Overflow = LabelOverflow.ShrinkContent;
            var k = btn.Node.AddComponent<RavoviduBookTabComponent>();
            k._type = RavoviduBookController.Kinds[i];
            k.view = view;
            k.NameLabel = caption;
            k.Back = btn.Node.GetComponent<UiSprite>();
            var tip = new SceneNode("GreenTip", btn.Node) { LocalPosition = RavoviduBookTabComponent.k_OffTipPosition };
            DialogTemplates.Sprite(tip, "Button_Green", Vector3.Zero, 50, 50, SpriteType.Sliced, 8);
            k.GreenTipLabel = Outlined(tip, "Count", 28, new Vector3(0, 2, 0), 48, 40);
            k.GreenTip = tip;
            btn.OnClick.Add(k.OnTabClick);
            view.tabComponentList.Add(k);
        }

        view.tabScroller = HorizontalList(window, "Tabs", new Vector3(0, 205, 0), ListW, TabH, Templates.Get(TabTemplate)!, new Vector2(TabW + 10, TabH));
        view.contentScroller = HorizontalList(window, "Content", new Vector3(0, -190, 0), ListW, CellH, Templates.Get(ItemTemplate)!, new Vector2(CellW + 10, CellH));

        var nothing = DialogTemplates.Label(window, "ShowNothingTab", 46, DialogTemplates.Ink, new Vector3(0, 60, 0), ListW - 200, 90);
        nothing.Text = T("Dialogs/RavoviduBook_NothingHere");
        view.ShowNothingTabNode = nothing.Node;
        nothing.Node.SetActive(false);

        // The listed creature's card, pinned at the start of the content list: the list keeps that room free before
        // its first cell and slides its cells under the card as it scrolls on.
        BuildListedCard(view, view.contentScroller.Node.Parent!);

        // Counts and the direct-merge counter.
        float y = -H / 2f + 70;
        DialogTemplates.Label(window, "BreedsCaption", 36, DialogTemplates.Ink, new Vector3(-360, y, 0), 220, 56).Text = T("Dialogs/RavoviduBook_Breeds");
        view.ravoviduPowerCount = DialogTemplates.Label(window, "Breeds", 40, DialogTemplates.Ink, new Vector3(-210, y, 0), 120, 56);
        DialogTemplates.Label(window, "CreaturesCaption", 36, DialogTemplates.Ink, new Vector3(30, y, 0), 260, 56).Text = T("Dialogs/RavoviduBook_Creatures");
        view.discoveriesCount = DialogTemplates.Label(window, "Creatures", 40, DialogTemplates.Ink, new Vector3(200, y, 0), 100, 56);
        var mergeNode = new SceneNode("DirectMerge", window) { LocalPosition = new Vector3(W / 2f - 240, y, 0) };
        // A plain button that takes the counter's tint: green while merges wait, grey without.
        var mergeBack = DialogTemplates.Sprite(mergeNode, "Button_Plain", Vector3.Zero, 320, 84, SpriteType.Sliced, 4);
        view.MergeButton = mergeBack;
        mergeNode.AddComponent<UiCollider>();
        view.MergeButtonButton = mergeNode.AddComponent<UiButton>();
        // Room for the caption's longest word ("Samenvoegen") at its size, the count at the button's right end.
        Outlined(mergeNode, "Caption", 32, new Vector3(-45, 2, 0), 220, 60).Text = T("Dialogs/RavoviduBook_DirectMerge");
        view.DirectMergeCount = Outlined(mergeNode, "Count", 40, new Vector3(115, 2, 0), 70, 60);
    }

    /// <summary>Width of the room the content list keeps free for the listed creature's card.</summary>
    public const int ListedRoom = 310;
    /// <summary>The card covers its room to the clip's edge, so no cell shows beside it as the row slides beneath.</summary>
    public const int ListedCardW = ListedRoom + 6;

    private static void BuildListedCard(RavoviduBookView view, SceneNode listHolder)
    {
        var card = new SceneNode("ListedContent", listHolder) { LocalPosition = new Vector3(-ListW / 2f + ListedRoom / 2f - 3, 0, 0) };
        // Its own panel over the list's, so the cells scrolled past the room pass beneath it.
        card.AddComponent<UiPanel>().Depth = DialogTemplates.PanelDepth + 2;
        const int w = ListedCardW, h = CellH - 20;
        // A square ground in the list frame's colour under the rounded card, so its corners hide the row too.
        DialogTemplates.Sprite(card, "White", Vector3.Zero, w, CellH, SpriteType.Simple, 0).Color = Color.FromHex("e6d6b4");
        DialogTemplates.Sprite(card, "Panel", Vector3.Zero, w, h, SpriteType.Sliced, 1);
        view.listedRarity = DialogTemplates.Sprite(card, "Item_Level_E", new Vector3(0, h / 2f - 40, 0), w - 24, 56, SpriteType.Sliced, 2);
        view.listedName = Outlined(card, "Name", 34, new Vector3(0, h / 2f - 40, 0), w - 44, 50);
        view.listedName.Overflow = LabelOverflow.ShrinkContent;
        var inner = DialogTemplates.Sprite(card, "Panel", new Vector3(0, 10, 0), w - 40, 230, SpriteType.Sliced, 2);
        inner.Color = Color.FromHex("fbf3df");
        view.listedIcon = IconSlot(card, new Vector3(0, 0, 0), 190, 4);
        view.listedLvBG = DialogTemplates.Sprite(card, "shop_Store_Item_Level_E", new Vector3(-w / 2f + 72, 100, 0), 120, 50, SpriteType.Sliced, 5);
        view.listedLevel = Outlined(view.listedLvBG.Node, "Level", 30, new Vector3(0, 2, 0), 112, 44);
        view.listedLevel.Depth = 6;
        var power = new SceneNode("Power", card) { LocalPosition = new Vector3(0, -h / 2f + 70, 0) };
        DialogTemplates.Sprite(power, "Icon_Bolt", new Vector3(-70, 0, 0), 56, 56, SpriteType.Simple, 3);
        view.listedPower = Outlined(power, "Capacity", 38, new Vector3(20, 0, 0), 150, 52);
        view.ListedContent = card;
        card.SetActive(false);
    }

    private static void BuildMerge(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<RavoviduBookMergeSucessView>(b);
        const int w = 1100, h = 900;
        var window = DialogTemplates.Window(b.Node, w, h, out var open);
        // A livelier pop than other dialogs: the new resident bounces in.
        if (window.GetComponent<Animator>() is { } animator) animator.Controller = PopupAnimators.Pop(RavoviduBookMergeSucessView.k_OpenPeak);
        popup.OpenAnimation = open;
        DialogTemplates.Title(window, w, h).Text = T("Dialogs/RavoviduBook_MergeTitle");
        var content = new SceneNode("Content", window);
        popup.content = content;
        popup.Icon = IconSlot(content, new Vector3(0, 90, 0), 260, 6);
        popup.Icon_Double = IconSlot(content, new Vector3(170, 60, 0), 180, 6);
        var texts = new SceneNode("TextContainers", content);
        popup.textContainers = texts;
        // The name line: the level stands just left of the name, placed from both printed widths as the popup fills.
        var nameRow = new SceneNode("NameRow", texts) { LocalPosition = new Vector3(0, -110, 0) };
        popup.RavoviduNameLabel = DialogTemplates.Label(nameRow, "Name", 48, DialogTemplates.Ink, RavoviduBookMergeSucessView.k_NamePosition, 600, 70);
        popup.RavoviduNameLabel.Overflow = LabelOverflow.ShrinkContent;
        popup.ravoviduLevelLabel = Outlined(nameRow, "Level", 36, Vector3.Zero, 140, 56);
        popup.ravoviduLevelLabel.Overflow = LabelOverflow.ResizeFreely;
        var power = new SceneNode("Power", texts) { LocalPosition = new Vector3(0, -210, 0) };
        DialogTemplates.Sprite(power, "Icon_Bolt", new Vector3(-260, 0, 0), 70, 70, SpriteType.Simple, 6);
        popup.RavoviduPowerLabel_Previous = Outlined(power, "Previous", 52, new Vector3(-130, 0, 0), 160, 70);
        Outlined(power, "Arrow", 52, new Vector3(0, 0, 0), 80, 70).Text = "→";
        // The new power sits in its slot, moved on when the new resident shows a level.
        var next = new SceneNode("NextSlot", power) { LocalPosition = new Vector3(70, 0, 0) };
        popup.RavoviduPowerLabel = Outlined(next, "Next", 52, Vector3.Zero, 160, 70);
        popup.button = DialogTemplates.Button(window, "Button", "Button_Green", new Vector3(0, -h / 2f + 100, 0), 380, 120, out var caption);
        caption.Text = T("Dialogs/RavoviduBook_MergeButton");
        popup.button.OnClick.Add(popup.HidePopup);
        // The clone offer a first creature may bring: its bag beside the creature, with the offer's own words.
        var clone = new SceneNode("CloneBag", window) { LocalPosition = new Vector3(w / 2f - 170, 110, 0) };
        DialogTemplates.Sprite(clone, "Panel", Vector3.Zero, 230, 260, SpriteType.Sliced, 4).Color = Color.FromHex("fbf3df");
        popup.cloneObjIcon = IconSlot(clone, new Vector3(0, 10, 0), 150, 6);
        var bagButton = DialogTemplates.Button(clone, "Button", "Button_Orange", new Vector3(0, -90, 0), 210, 70, out var bagCaption);
        bagCaption.Text = T("Dialogs/RavoviduBook_Clone");
        bagCaption.FontSize = 30;
        bagCaption.Overflow = LabelOverflow.ShrinkContent;
        bagButton.OnClick.Add(popup.ShowCloneBag);
        popup.cloneBagContent = clone;
        clone.SetActive(false);
        popup.flyContent = new SceneNode("Fly", window);
        popup.flyContent.SetActive(false);
    }
}
