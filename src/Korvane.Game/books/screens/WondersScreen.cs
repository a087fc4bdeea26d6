/*
 * Runs two tabs over one list of match objects: a grouped sticker page for creatures and a
 * two-slot detail view that both tabs use. Build must run first, as it creates the nodes and wires
 * the buttons; Open then draws the tab held in TapType. Each tab handler sets TapType and Stickers
 * before it draws, because ShowPair, InitItem and the paging clicks read them. A tapped sticker
 * cell calls back into the content object, which finds the definition in Stickers and shows its
 * pair. WondersPage supplies the order, groups, pairs, progress and rewards.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The wonders page of the book: the top creatures' tab (duty groups of stickers with a progress bar) and the
/// wonders tab (a two-sticker detail view that pages in pairs). A newly met wonder's box pays its two rewards; an
/// unmet one's box shows what it will pay.
/// </summary>
public sealed class IllustrationsBookMiracleContent
{
    /// <summary>
    /// Build assigns these nodes and controls; an object made with a bare constructor would fail on
    /// the first tab it draws.
    /// </summary>
    public SceneNode Root = null!, PageContainer = null!, DetailContainer = null!, ReturnButton = null!, Groups = null!;
    public UiSprite ProgressFill = null!;
    public UiLabel ProgressLabel = null!, StayTunedLabel = null!;
    public UiButton CreaturesTab = null!, ObjectsTab = null!;
    /// <summary>
    /// Slot 0 is the left sticker and slot 1 the right one. Both are built once and refilled for
    /// each pair.
    /// </summary>
    public readonly DetailItem[] Items = new DetailItem[2];
    /// <summary>
    /// Titles and sticker cells are pools that only grow. OnMonsterPage hides all of them and hands
    /// them out again from index 0, so an entry is not tied to one duty or creature.
    /// </summary>
    public readonly List<UiLabel> GroupTitles = new();
    public readonly List<IllustrationsBookMiracleCell> StickerCells = new();
    public IllustrationsBookView Book = null!;

    /// <summary>
    /// Kept between calls to Open, so the page comes back on the tab last used.
    /// </summary>
    public MiracleStickerType TapType { get; private set; } = MiracleStickerType.MiracleMonster;
    /// <summary>
    /// The open tab's list in paging order, replaced whole when a tab is drawn. MainIndex and the
    /// pairs are indexes into it.
    /// </summary>
    public List<MatchObjectDefinition> Stickers { get; private set; } = new();
    /// <summary>
    /// Index in Stickers of the left sticker, from which the next and previous pairs are worked
    /// out. ShowPair alone changes it.
    /// </summary>
    public int MainIndex { get; private set; }

    public sealed class DetailItem
    {
        public required SceneNode Node, Stamp, Question, Box, Preview;
        public required UiSprite Frame, Paint, Light, BackGround, ColorBackGround;
        public required UiSprite[] Stars;
        public required Component_Vitr_DrawnObjectIcon Icon;
        public required UiLabel Name, PreviewOne, PreviewTwo;
        public required UiSprite PreviewIconOne, PreviewIconTwo;
        /// <summary>
        /// Null while the slot is empty, so the click handlers test it first.
        /// </summary>
        public MatchObjectDefinition? Definition;
    }

    public void Open()
    {
        // Build leaves the root inactive. Both branches fetch their data again, so discoveries
        // made while the page was closed show up.
        Root.SetActive(true);
        if (TapType == MiracleStickerType.MiracleObject) OnObjectPage();
        else OnMonsterPage();
    }

    /// <summary>The creatures tab: its duty groups and progress.</summary>
    public void OnMonsterPage()
    {
        TapType = MiracleStickerType.MiracleMonster;
        // The groups drawn below come from MonsterGroups; this flat list is what a tapped sticker
        // is looked up in and paged through.
        Stickers = WondersPage.SortedMonsters();
        SetMiraclePageState(true);
        // Everything pooled is hidden before reuse, otherwise a shorter set of groups would leave
        // old titles and stickers on the page.
        foreach (var t in GroupTitles) t.Node.SetActive(false);
        foreach (var c in StickerCells) c.Node.SetActive(false);
        // The cursor y grows down the page and is negated when a node is placed. The counter s
        // runs on across groups because they share one pool of cells.
        float y = 0;
        int g = 0, s = 0;
        foreach (var (duty, creatures) in WondersPage.MonsterGroups())
        {
            // Takes the next pooled title, or adds one at the end of the pool, which is index g
            // again on the next draw. The cells below work the same way with s.
            var title = GroupTitles.Count > g ? GroupTitles[g] : AddTitle();
            title.Text = ScriptLocalization.Get(WondersPage.KeyLabel(duty));
            title.Node.SetActive(true);
            title.Node.LocalPosition = new Vector3(0, -y, 0);
            y += 70;
            for (int i = 0; i < creatures.Count; i++)
            {
                var cell = StickerCells.Count > s ? StickerCells[s] : AddSticker();
                s++;
                cell.Node.SetActive(true);
                // Eight stickers to a row, 170 apart. For i = 10 the column is 2 and the row 1, so
                // x is -600 + 340 = -260 and the sticker stands 250 below the cursor.
                cell.Node.LocalPosition = new Vector3(-600 + (i % 8) * 170, -y - 80 - (i / 8) * 170, 0);
                cell.InitCell(creatures[i], this);
            }
            // Adding 7 rounds the row count up: 9 creatures give 16 / 8 = 2 rows, so the cursor
            // moves 340 + 20 = 360. An empty group adds only the 20.
            y += ((creatures.Count + 7) / 8) * 170 + 20;
            g++;
        }
        var (met, total) = WondersPage.Progress();
        // The full bar is 600 wide, so 7 met of 20 gives 210. A total of zero is caught first, as
        // there is nothing to divide by.
        ProgressFill.Width = total == 0 ? 0 : (int)(600f * met / total);
        ProgressLabel.Text = met.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        // the stay-tuned line stays at the end of the groups
        StayTunedLabel.Node.LocalPosition = new Vector3(0, -y - 40, 0);
        Highlight();
    }

    /// <summary>The wonders tab: straight into the detail view on the first pair.</summary>
    public void OnObjectPage()
    {
        // The tab and its list are set before ShowPair, which reads them to choose between
        // painting and icon and to hide the return button.
        TapType = MiracleStickerType.MiracleObject;
        Stickers = WondersPage.SortedObjects();
        Highlight();
        ShowPair(WondersPage.PairFor(0, Stickers.Count));
    }

    private void Highlight()
    {
        // The sprite has to sit on the button's own node; a tab button without one would throw
        // here.
        CreaturesTab.GetComponent<UiSprite>()!.SpriteName = TapType == MiracleStickerType.MiracleMonster ? "Button_Green" : "Button_Blue";
        ObjectsTab.GetComponent<UiSprite>()!.SpriteName = TapType == MiracleStickerType.MiracleObject ? "Button_Green" : "Button_Blue";
    }

    public void Click_JumpMiracleDetail(MatchObjectDefinition def)
    {
        // A sticker with MiracleIsLockVersion set has no detail view to open, so the tap leaves
        // the page as it is.
        if (def.MiracleIsLockVersion) return;
        int i = Stickers.IndexOf(def);
        // The groups and the list come from separate calls, so a creature missing from the list is
        // ignored instead of opening a wrong pair.
        if (i < 0) return;
        ShowPair(WondersPage.PairFor(i, Stickers.Count));
    }

    public void SetMiraclePageState(bool isShowPage)
    {
        // The two containers always get opposite states, so the sticker page and the detail view
        // are not active together.
        PageContainer.SetActive(isShowPage);
        DetailContainer.SetActive(!isShowPage);
    }

    /// <summary>
    /// Redraws the page instead of just uncovering it, so stickers and progress read the discovery
    /// state again after a box was claimed in the detail view.
    /// </summary>
    public void Click_ReturnMiraclePage() => OnMonsterPage();

    public void Click_NextPage()
    {
        // Null means there is no pair to go to, and the current one stays up.
        if (WondersPage.NextPage(MainIndex, Stickers.Count) is { } pair) ShowPair(pair);
    }

    public void Click_PreviousPage()
    {
        if (WondersPage.PreviousPage(MainIndex, Stickers.Count) is { } pair) ShowPair(pair);
    }

    private void ShowPair((int Main, int Second) pair)
    {
        SetMiraclePageState(false);
        // Only the creatures tab has a sticker page to return to. On the wonders tab this button
        // would switch the player to the creatures.
        ReturnButton.SetActive(TapType == MiracleStickerType.MiracleMonster);
        // A negative main index empties the left slot, but the stored index stays at 0 or above
        // for the paging calls.
        MainIndex = Math.Max(0, pair.Main);
        // Each index is checked by itself, and one out of range empties its slot. With 5 stickers,
        // the pair (4, 5) fills the left slot and hides the right.
        InitItem(Items[0], pair.Main >= 0 && pair.Main < Stickers.Count ? Stickers[pair.Main] : null);
        InitItem(Items[1], pair.Second >= 0 && pair.Second < Stickers.Count ? Stickers[pair.Second] : null);
    }

    private void InitItem(DetailItem item, MatchObjectDefinition? def)
    {
        item.Definition = def;
        item.Node.SetActive(def is not null);
        // Closed before the null test, so a preview opened for the previous sticker does not stay
        // up over the new one.
        item.Preview.SetActive(false);
        if (def is null) return;
        bool creatures = TapType == MiracleStickerType.MiracleMonster;
        item.Paint.Node.SetActive(creatures);
        // A creature shows its painting and a wonder its blueprint's icon; a wonder with
        // MiracleIsLockVersion set shows neither.
        item.Icon.Node.SetActive(!creatures && !def.MiracleIsLockVersion);
        if (creatures) item.Paint.SpriteName = def.MiracleStandPaint;
        else if (!def.MiracleIsLockVersion) DrawnObject.CreateArtIcon_ForVitr(def.BlueprintName, item.Icon, true);
        var rarity = def.Rarity?.Rareness ?? RarityID.Common;
        // A definition without a rarity counts as Common. A rarity missing from the tables gets
        // the grey frame here and white in the colours below.
        item.Frame.SpriteName = Rarity.RaritySpriteIconBGName.GetValueOrDefault(rarity, "illbook_Illustrated_Book_Grey");
        item.Light.Color = Rarity.ChangeMiracleLightColor.GetValueOrDefault(rarity, new Color32(255, 255, 255, 255)).ToColor().WithAlpha(0.6f);
        item.BackGround.Color = Rarity.ChangeMiracleBackGroundColor.GetValueOrDefault(rarity, new Color32(255, 255, 255, 255)).ToColor();
        item.ColorBackGround.Color = Rarity.ChangeMiracleColorBackGround.GetValueOrDefault(rarity, new Color32(255, 255, 255, 255)).ToColor();
        var stars = Rarity.ChangeMiracleStarsColor.GetValueOrDefault(rarity, new Color32(255, 255, 255, 255)).ToColor();
        foreach (var star in item.Stars) star.Color = stars;
        item.Name.Text = def.Name;
        var state = def.MircaleDiscoveryState;
        bool unmet = state == DiscoveryItemStateID.Undiscovered;
        item.Stamp.SetActive(!unmet);
        item.Question.SetActive(unmet);
        // The box stays for unmet as well as newly met stickers, because OnBoxClicked answers
        // both; only Discovered hides it.
        item.Box.SetActive(state != DiscoveryItemStateID.Discovered);
        // Unmet art is faded, the icon to 0.2 and the painting to 0.5. Both are set each time, so
        // a reused slot does not keep the last sticker's fading.
        if (item.Icon.Node.GetComponent<UiSpriteHost>() is { } host) host.Alpha = unmet ? 0.2f : 1f;
        item.Paint.Color = new Color(1, 1, 1, unmet ? 0.5f : 1f);
    }

    /// <summary>The box of a sticker: a newly met wonder pays, an unmet one shows what it will pay.</summary>
    public void OnBoxClicked(DetailItem item)
    {
        if (item.Definition is not { } def) return;
        // The state is read at the click, not remembered from when the slot was filled.
        if (def.MircaleDiscoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable)
        {
            // The box goes only when the claim succeeds; after a failed one it stays and can be
            // tapped again.
            if (WondersPage.Claim(def)) item.Box.SetActive(false);
            return;
        }
        if (def.MircaleDiscoveryState != DiscoveryItemStateID.Undiscovered || WondersPage.Preview(def) is not { } p) return;
        item.Preview.SetActive(true);
        item.PreviewIconOne.SpriteName = GeneralRewardPopup.IconSpriteFor(p.First.MainReward);
        item.PreviewIconTwo.SpriteName = GeneralRewardPopup.IconSpriteFor(p.Second.MainReward);
        item.PreviewOne.Text = "x" + p.First.MainNumber.ToString(CultureInfo.InvariantCulture);
        item.PreviewTwo.Text = "x" + p.Second.MainNumber.ToString(CultureInfo.InvariantCulture);
    }

    public void OnDetailClicked(DetailItem item)
    {
        if (item.Definition is { } def) Book.DescriptionPanel?.Open(def, fromMiracle: true);
    }

    // ------------------------------------------------------------------ layout

    private UiLabel AddTitle()
    {
        var t = DialogTemplates.Label(Groups, "DutyTitle", 40, DialogTemplates.Ink, Vector3.Zero, 1200, 60);
        GroupTitles.Add(t);
        return t;
    }

    private IllustrationsBookMiracleCell AddSticker()
    {
        var cell = IllustrationsBookMiracleCell.Build(Groups);
        StickerCells.Add(cell);
        return cell;
    }

    /// <summary>
    /// The top argument is the height of the tab row, and the bar and groups hang from it: with 400
    /// the bar is at 290 and the groups start at 210. The detail stickers have fixed heights. The
    /// root is left inactive until Open.
    /// </summary>
    public static IllustrationsBookMiracleContent Build(SceneNode window, IllustrationsBookView book, float top)
    {
        var c = new IllustrationsBookMiracleContent { Book = book };
        var root = new SceneNode("WondersPage", window);
        c.Root = root;
        c.CreaturesTab = DialogTemplates.Button(root, "CreaturesTab", "Button_Green", new Vector3(-250, top, 0), 360, 100, out var ct);
        ct.Text = ScriptLocalization.Get("Dialogs/Wonders_Creatures");
        c.CreaturesTab.OnClick.Add(c.OnMonsterPage);
        c.ObjectsTab = DialogTemplates.Button(root, "ObjectsTab", "Button_Blue", new Vector3(150, top, 0), 360, 100, out var ot);
        ot.Text = ScriptLocalization.Get("Dialogs/Wonders_Objects");
        c.ObjectsTab.OnClick.Add(c.OnObjectPage);

        c.PageContainer = new SceneNode("PageContainer", root);
        var bar = DialogTemplates.Sprite(c.PageContainer, "Panel", new Vector3(0, top - 110, 0), 620, 50, SpriteType.Sliced, 2);
        bar.Color = new Color(0.4f, 0.3f, 0.25f, 1);
        c.ProgressFill = DialogTemplates.Sprite(c.PageContainer, "Button_Green", new Vector3(-300, top - 110, 0), 0, 40, SpriteType.Sliced, 3);
        // With the left pivot at x -300 the fill grows to the right only. At 600 wide it ends at
        // 300, which leaves 10 free on each side of the 620 panel.
        c.ProgressFill.Pivot = Pivot.Left;
        c.ProgressLabel = DialogTemplates.Label(c.PageContainer, "ProgressLabel", 36, Color.White, new Vector3(0, top - 110, 0), 300, 50);
        c.ProgressLabel.Depth = 4;
        c.Groups = new SceneNode("Table", c.PageContainer) { LocalPosition = new Vector3(0, top - 190, 0) };
        // A child of the groups node, so OnMonsterPage can place it with the same cursor as the
        // titles.
        c.StayTunedLabel = DialogTemplates.Label(c.Groups, "StayTunedLabel", 40, Color.FromHex("884e57"), Vector3.Zero, 1300, 80);
        c.StayTunedLabel.Text = ScriptLocalization.Get("Dialogs/Wonders_StayTuned");

        c.DetailContainer = new SceneNode("DetailContainer", root);
        // The order matters: ShowPair puts the main sticker in item 0, on the left, and the second
        // in item 1.
        for (int i = 0; i < 2; i++) c.Items[i] = BuildItem(c, c.DetailContainer, new Vector3(i == 0 ? -330 : 330, -60, 0), i);
        var prev = DialogTemplates.Button(c.DetailContainer, "PreviousPage", "Button_Blue", new Vector3(-760, -60, 0), 100, 150, out var pt);
        pt.Text = "<";
        prev.OnClick.Add(c.Click_PreviousPage);
        var next = DialogTemplates.Button(c.DetailContainer, "NextPage", "Button_Blue", new Vector3(760, -60, 0), 100, 150, out var nt);
        nt.Text = ">";
        next.OnClick.Add(c.Click_NextPage);
        var ret = DialogTemplates.Button(c.DetailContainer, "ReturnButton", "Button_Blue", new Vector3(600, top, 0), 220, 100, out var rt);
        rt.Text = ScriptLocalization.Get("Dialogs/Book_Back");
        ret.OnClick.Add(c.Click_ReturnMiraclePage);
        c.ReturnButton = ret.Node;
        root.SetActive(false);
        return c;
    }

    /// <summary>
    /// Builds one slot with placeholder sprites that InitItem replaces. The index only names the
    /// node.
    /// </summary>
    private static DetailItem BuildItem(IllustrationsBookMiracleContent c, SceneNode parent, Vector3 at, int index)
    {
        var n = new SceneNode("Item" + index.ToString(CultureInfo.InvariantCulture), parent) { LocalPosition = at };
        var background = DialogTemplates.Sprite(n, "Panel", new Vector3(0, 80, 0), 450, 450, SpriteType.Sliced, 1);
        var colorBackground = DialogTemplates.Sprite(n, "White", new Vector3(0, 80, 0), 400, 400, SpriteType.Simple, 2);
        var light = DialogTemplates.Sprite(n, "Fx_Sparkle", new Vector3(0, 80, 0), 380, 380, SpriteType.Simple, 3);
        var frame = DialogTemplates.Sprite(n, "illbook_Illustrated_Book_Grey", new Vector3(0, 80, 0), 420, 420, SpriteType.Sliced, 3);
        var paint = DialogTemplates.Sprite(n, "Icon_Star", new Vector3(0, 80, 0), 300, 300, SpriteType.Simple, 4);
        var stars = new UiSprite[3];
        for (int k = 0; k < stars.Length; k++)
            stars[k] = DialogTemplates.Sprite(n, "Icon_Star", new Vector3(-60 + k * 60, -120, 0), 50, 50, SpriteType.Simple, 6);
        var iconNode = new SceneNode("MainIcon", n) { LocalPosition = new Vector3(0, 80, 0) };
        var host = iconNode.AddComponent<UiSpriteHost>();
        host.Width = 320; host.Height = 320; host.Depth = 4;
        var icon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        var stamp = DialogTemplates.Sprite(n, "Icon_Check", new Vector3(160, 250, 0), 90, 90, SpriteType.Simple, 6);
        var question = DialogTemplates.Label(n, "QuestionMask", 160, Color.FromHex("7a6a52"), new Vector3(0, 80, 0), 300, 300);
        question.Text = "?"; question.Depth = 6;
        var name = DialogTemplates.Label(n, "BlueprintName", 44, DialogTemplates.Ink, new Vector3(0, -180, 0), 460, 60);
        var box = DialogTemplates.Button(n, "RewardBox", "Button_Orange", new Vector3(-110, -280, 0), 200, 100, out var boxText);
        boxText.Text = ScriptLocalization.Get("Dialogs/Wonders_Claim");
        boxText.Width = 120;
        boxText.Node.LocalPosition = new Vector3(28, 5, 0);
        DialogTemplates.Sprite(box.Node, "BonusVault_Chest", new Vector3(-62, 0, 0), 64, 64, SpriteType.Simple, 6);
        var details = DialogTemplates.Button(n, "DetailButton", "Button_Green", new Vector3(110, -280, 0), 200, 100, out var detailText);
        detailText.Text = ScriptLocalization.Get("Dialogs/Book_Describe");
        // The tips use depths 7 and 8, above the rest of the slot, which ends at 6. The panel is
        // itself the button that closes them.
        var preview = new SceneNode("RewardTips", n) { LocalPosition = new Vector3(0, -380, 0) };
        var tipBg = DialogTemplates.Sprite(preview, "Panel", Vector3.Zero, 420, 110, SpriteType.Sliced, 7);
        tipBg.Node.AddComponent<UiCollider>();
        var closeTips = tipBg.Node.AddComponent<UiButton>();
        var will = DialogTemplates.Label(preview, "WillPay", 28, DialogTemplates.Ink, new Vector3(0, 34, 0), 400, 36);
        will.Text = ScriptLocalization.Get("Dialogs/Wonders_WillPay"); will.Depth = 8;
        var i1 = DialogTemplates.Sprite(preview, "Icon_Coin", new Vector3(-140, -14, 0), 60, 60, SpriteType.Simple, 8);
        var l1 = DialogTemplates.Label(preview, "LabelOne", 34, DialogTemplates.Ink, new Vector3(-60, -14, 0), 120, 50); l1.Depth = 8;
        var i2 = DialogTemplates.Sprite(preview, "Icon_Coin", new Vector3(60, -14, 0), 60, 60, SpriteType.Simple, 8);
        var l2 = DialogTemplates.Label(preview, "LabelTwo", 34, DialogTemplates.Ink, new Vector3(140, -14, 0), 120, 50); l2.Depth = 8;
        preview.SetActive(false);
        var item = new DetailItem
        {
            Node = n, Stamp = stamp.Node, Question = question.Node, Box = box.Node, Preview = preview, Frame = frame, Paint = paint, Icon = icon,
            Light = light, BackGround = background, ColorBackGround = colorBackground, Stars = stars,
            Name = name, PreviewOne = l1, PreviewTwo = l2, PreviewIconOne = i1, PreviewIconTwo = i2,
        };
        // The handlers capture the slot, not a definition, so they act on whatever sticker
        // InitItem put there last and need no rewiring when the pair changes.
        box.OnClick.Add(() => c.OnBoxClicked(item));
        details.OnClick.Add(() => c.OnDetailClicked(item));
        closeTips.OnClick.Add(() => preview.SetActive(false));
        return item;
    }
}

/// <summary>
/// One sticker of the creatures tab: the creature's painting on its rarity's colours, a question mark while it is
/// unmet, and the red dot with the reward box while it is newly met and its reward waits.
/// </summary>
public sealed class IllustrationsBookMiracleCell : Component
{
    /// <summary>
    /// Build fills these in; InitCell skips any that are null.
    /// </summary>
    public UiSprite? mainPaint, background, colorBackground;
    public SceneNode? pip, questionMask, box;
    public UiButton? button;
    public MatchObjectDefinition? definition;
    public IllustrationsBookMiracleContent? content;
    public bool IsInitialized { get; private set; }

    public void InitCell(MatchObjectDefinition monsterDefinition, IllustrationsBookMiracleContent tab)
    {
        Node.SetActive(true);
        content = tab;
        definition = monsterDefinition;
        // The question mark starts on and is cleared only inside the branch below, so a sticker
        // with MiracleIsLockVersion set keeps it whatever its discovery state.
        questionMask?.SetActive(true);
        if (mainPaint is { } paint)
        {
            // A creature without a painting name gets the star, so the sticker is not left without
            // a sprite.
            paint.SpriteName = monsterDefinition.MiracleStandPaint.Length > 0 ? monsterDefinition.MiracleStandPaint : "Icon_Star";
            paint.Color = Color.White;
        }
        if (!monsterDefinition.MiracleIsLockVersion)
        {
            questionMask?.SetActive(monsterDefinition.MircaleDiscoveryState == DiscoveryItemStateID.Undiscovered);
            // Both sides must be at least 1, which also keeps the divisions below away from zero;
            // otherwise the painting's size and place are left alone.
            if (mainPaint is { } p && monsterDefinition.MiracleStandPaintSize is { X: >= 1, Y: >= 1 } size)
            {
                // the table's painting size is in its own sticker's units: kept in proportion inside this one
                float fit = MathF.Min(StickerSize / size.X, StickerSize / size.Y);
                // The tighter side decides: 260 by 200 gives a fit of 0.5 and a painting of 130 by
                // 100. Small sizes are enlarged, so 65 by 50 gives a fit of 2 and the same result.
                p.Width = (int)(size.X * fit); p.Height = (int)(size.Y * fit);
                // The offset is in the same units as the size, so it takes the same factor.
                p.Node.LocalPosition = monsterDefinition.MiracleStandPaintPosition * fit;
            }
            var rarity = monsterDefinition.Rarity?.Rareness ?? RarityID.Common;
            if (background is { } bg) bg.Color = Rarity.ChangeMiracleBackGroundColor.GetValueOrDefault(rarity, new Color32(255, 255, 255, 255)).ToColor();
            if (colorBackground is { } cb) cb.Color = Rarity.ChangeMiracleColorBackGround.GetValueOrDefault(rarity, new Color32(255, 255, 255, 255)).ToColor();
        }
        // Switched off first, because a reused cell may still show them for another creature.
        pip?.SetActive(false);
        box?.SetActive(false);
        float alpha = monsterDefinition.MircaleDiscoveryState switch
        {
            DiscoveryItemStateID.Discovered => 1f,
            DiscoveryItemStateID.JustDiscoveredAndUnlockable => 0f,
            DiscoveryItemStateID.Undiscovered => 0.5f,
            _ => 1f,
        };
        if (monsterDefinition.MircaleDiscoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable)
        {
            pip?.SetActive(true);
            box?.SetActive(true);
        }
        // Set last, so this alpha wins over the plain white above. A newly met creature gets 0,
        // which hides its painting and leaves the box in its place.
        if (mainPaint is { } shown) shown.Color = new Color(1, 1, 1, alpha);
        if (button is { } b)
        {
            // Cells are set up again on every draw of the page; without the clear, handlers would
            // pile up and one tap would run several times.
            b.OnClick.Clear();
            b.OnClick.Add(Click_JumpMiracleDetail);
        }
        IsInitialized = true;
    }

    public void Click_JumpMiracleDetail()
    {
        // The box on a sticker is a plain sprite without a button, so tapping a newly met creature
        // opens the detail view, where the reward is claimed.
        if (definition is { } def) content?.Click_JumpMiracleDetail(def);
    }

    /// <summary>
    /// The painting's limit on both sides. It fits inside the 134 colour sheet and the 150 panel,
    /// and the page's step of 170 leaves 20 between stickers.
    /// </summary>
    public const int StickerSize = 130;

    public static IllustrationsBookMiracleCell Build(SceneNode parent)
    {
        var n = new SceneNode("Sticker", parent);
        var cell = n.AddComponent<IllustrationsBookMiracleCell>();
        // Depths rise from 5 to 10 in drawing order: panel, colour, painting, question mark, box,
        // red dot. A new layer has to find its place in that order.
        cell.background = DialogTemplates.Sprite(n, "Panel", Vector3.Zero, 150, 150, SpriteType.Sliced, 5);
        cell.colorBackground = DialogTemplates.Sprite(n, "White", Vector3.Zero, 134, 134, SpriteType.Simple, 6);
        cell.mainPaint = DialogTemplates.Sprite(n, "Icon_Star", Vector3.Zero, StickerSize, StickerSize, SpriteType.Simple, 7);
        var q = DialogTemplates.Label(n, "QuestionMask", 90, Color.FromHex("7a6a52"), Vector3.Zero, 130, 130);
        q.Text = "?"; q.Depth = 8;
        cell.questionMask = q.Node;
        cell.box = DialogTemplates.Sprite(n, "BonusVault_Chest", new Vector3(0, -10, 0), 90, 90, SpriteType.Simple, 9).Node;
        cell.pip = DialogTemplates.Sprite(n, "Button_Red", new Vector3(58, 58, 0), 34, 34, SpriteType.Simple, 10).Node;
        n.AddComponent<UiCollider>();
        var w = n.AddComponent<UiWidget>();
        w.Width = 150; w.Height = 150;
        cell.button = n.AddComponent<UiButton>();
        return cell;
    }
}
