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
    public SceneNode Root = null!, PageContainer = null!, DetailContainer = null!, ReturnButton = null!, Groups = null!;
    public UiSprite ProgressFill = null!;
    public UiLabel ProgressLabel = null!, StayTunedLabel = null!;
    public UiButton CreaturesTab = null!, ObjectsTab = null!;
    public readonly DetailItem[] Items = new DetailItem[2];
    public readonly List<UiLabel> GroupTitles = new();
    public readonly List<UiButton> StickerCells = new();
    public IllustrationsBookView Book = null!;

    public MiracleStickerType TapType { get; private set; } = MiracleStickerType.MiracleMonster;
    public List<MatchObjectDefinition> Stickers { get; private set; } = new();
    public int MainIndex { get; private set; }

    public sealed class DetailItem
    {
        public required SceneNode Node, Stamp, Question, Box, Preview;
        public required UiSprite Frame, Paint;
        public required Component_Vitr_DrawnObjectIcon Icon;
        public required UiLabel Name, PreviewOne, PreviewTwo;
        public required UiSprite PreviewIconOne, PreviewIconTwo;
        public MatchObjectDefinition? Definition;
    }

    public void Open()
    {
        Root.SetActive(true);
        if (TapType == MiracleStickerType.MiracleObject) OnObjectPage();
        else OnMonsterPage();
    }

    /// <summary>The creatures tab: its duty groups and progress.</summary>
    public void OnMonsterPage()
    {
        TapType = MiracleStickerType.MiracleMonster;
        Stickers = WondersPage.SortedMonsters();
        SetMiraclePageState(true);
        foreach (var t in GroupTitles) t.Node.SetActive(false);
        foreach (var c in StickerCells) c.Node.SetActive(false);
        float y = 0;
        int g = 0, s = 0;
        foreach (var (duty, creatures) in WondersPage.MonsterGroups())
        {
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
                cell.Node.LocalPosition = new Vector3(-600 + (i % 8) * 170, -y - 80 - (i / 8) * 170, 0);
                var def = creatures[i];
                cell.OnClick.Clear();
                cell.OnClick.Add(() => Click_JumpMiracleDetail(def));
                var paint = cell.Node.GetComponent<UiSprite>()!;
                paint.SpriteName = def.MiracleStandPaint.Length > 0 ? def.MiracleStandPaint : "Icon_Star";
                paint.Color = new Color(1, 1, 1, def.MircaleDiscoveryState switch
                {
                    DiscoveryItemStateID.Discovered => 1f, DiscoveryItemStateID.Undiscovered => 0.5f, _ => 1f,
                });
            }
            y += ((creatures.Count + 7) / 8) * 170 + 20;
            g++;
        }
        var (met, total) = WondersPage.Progress();
        ProgressFill.Width = total == 0 ? 0 : (int)(600f * met / total);
        ProgressLabel.Text = met.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        // the stay-tuned line stays at the end of the groups
        StayTunedLabel.Node.LocalPosition = new Vector3(0, -y - 40, 0);
        Highlight();
    }

    /// <summary>The wonders tab: straight into the detail view on the first pair.</summary>
    public void OnObjectPage()
    {
        TapType = MiracleStickerType.MiracleObject;
        Stickers = WondersPage.SortedObjects();
        Highlight();
        ShowPair(WondersPage.PairFor(0, Stickers.Count));
    }

    private void Highlight()
    {
        CreaturesTab.GetComponent<UiSprite>()!.SpriteName = TapType == MiracleStickerType.MiracleMonster ? "Button_Green" : "Button_Blue";
        ObjectsTab.GetComponent<UiSprite>()!.SpriteName = TapType == MiracleStickerType.MiracleObject ? "Button_Green" : "Button_Blue";
    }

    public void Click_JumpMiracleDetail(MatchObjectDefinition def)
    {
        if (def.MiracleIsLockVersion) return;
        int i = Stickers.IndexOf(def);
        if (i < 0) return;
        ShowPair(WondersPage.PairFor(i, Stickers.Count));
    }

    public void SetMiraclePageState(bool isShowPage)
    {
        PageContainer.SetActive(isShowPage);
        DetailContainer.SetActive(!isShowPage);
    }

    public void Click_ReturnMiraclePage() => OnMonsterPage();

    public void Click_NextPage()
    {
        if (WondersPage.NextPage(MainIndex, Stickers.Count) is { } pair) ShowPair(pair);
    }

    public void Click_PreviousPage()
    {
        if (WondersPage.PreviousPage(MainIndex, Stickers.Count) is { } pair) ShowPair(pair);
    }

    private void ShowPair((int Main, int Second) pair)
    {
        SetMiraclePageState(false);
        ReturnButton.SetActive(TapType == MiracleStickerType.MiracleMonster);
        MainIndex = Math.Max(0, pair.Main);
        InitItem(Items[0], pair.Main >= 0 && pair.Main < Stickers.Count ? Stickers[pair.Main] : null);
        InitItem(Items[1], pair.Second >= 0 && pair.Second < Stickers.Count ? Stickers[pair.Second] : null);
    }

    private void InitItem(DetailItem item, MatchObjectDefinition? def)
    {
        item.Definition = def;
        item.Node.SetActive(def is not null);
        item.Preview.SetActive(false);
        if (def is null) return;
        bool creatures = TapType == MiracleStickerType.MiracleMonster;
        item.Paint.Node.SetActive(creatures);
        item.Icon.Node.SetActive(!creatures && !def.MiracleIsLockVersion);
        if (creatures) item.Paint.SpriteName = def.MiracleStandPaint;
        else if (!def.MiracleIsLockVersion) DrawnObject.CreateArtIcon_ForVitr(def.BlueprintName, item.Icon, true);
        var rarity = def.Rarity?.Rareness ?? RarityID.Common;
        item.Frame.SpriteName = Rarity.ExchangeBgSpriteRarity.GetValueOrDefault(rarity, "illbook_Illustrated_Book_Grey");
        item.Name.Text = def.Name;
        var state = def.MircaleDiscoveryState;
        bool unmet = state == DiscoveryItemStateID.Undiscovered;
        item.Stamp.SetActive(!unmet);
        item.Question.SetActive(unmet);
        item.Box.SetActive(state != DiscoveryItemStateID.Discovered);
        if (item.Icon.Node.GetComponent<UiSpriteHost>() is { } host) host.Alpha = unmet ? 0.2f : 1f;
        item.Paint.Color = new Color(1, 1, 1, unmet ? 0.5f : 1f);
    }

    /// <summary>The box of a sticker: a newly met wonder pays, an unmet one shows what it will pay.</summary>
    public void OnBoxClicked(DetailItem item)
    {
        if (item.Definition is not { } def) return;
        if (def.MircaleDiscoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable)
        {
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

    private UiButton AddSticker()
    {
        var n = new SceneNode("Sticker", Groups);
        var s = n.AddComponent<UiSprite>();
        s.Width = 150; s.Height = 150; s.Depth = 6;
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        StickerCells.Add(b);
        return b;
    }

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
        c.ProgressFill.Pivot = Pivot.Left;
        c.ProgressLabel = DialogTemplates.Label(c.PageContainer, "ProgressLabel", 36, Color.White, new Vector3(0, top - 110, 0), 300, 50);
        c.ProgressLabel.Depth = 4;
        c.Groups = new SceneNode("Table", c.PageContainer) { LocalPosition = new Vector3(0, top - 190, 0) };
        c.StayTunedLabel = DialogTemplates.Label(c.Groups, "StayTunedLabel", 40, Color.FromHex("884e57"), Vector3.Zero, 1300, 80);
        c.StayTunedLabel.Text = ScriptLocalization.Get("Dialogs/Wonders_StayTuned");

        c.DetailContainer = new SceneNode("DetailContainer", root);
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

    private static DetailItem BuildItem(IllustrationsBookMiracleContent c, SceneNode parent, Vector3 at, int index)
    {
        var n = new SceneNode("Item" + index.ToString(CultureInfo.InvariantCulture), parent) { LocalPosition = at };
        var frame = DialogTemplates.Sprite(n, "illbook_Illustrated_Book_Grey", new Vector3(0, 80, 0), 420, 420, SpriteType.Sliced, 2);
        var paint = DialogTemplates.Sprite(n, "Icon_Star", new Vector3(0, 80, 0), 300, 300, SpriteType.Simple, 4);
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
            Name = name, PreviewOne = l1, PreviewTwo = l2, PreviewIconOne = i1, PreviewIconTwo = i2,
        };
        box.OnClick.Add(() => c.OnBoxClicked(item));
        details.OnClick.Add(() => c.OnDetailClicked(item));
        closeTips.OnClick.Add(() => preview.SetActive(false));
        return item;
    }
}
