/*
 * Shows the notebook window: a column of numbered group buttons, with the pages of the chosen
 * group beside them. Show registers the templates and stacks the popup; Init then makes a button
 * per existing group, and a click passes the group's key to the HeadmanNoteContentView, which
 * takes its tags, pages and dots from the templates built here. The small components at the end
 * fill those pieces with text, icons and banners. Tags and pages are reused for other entries, so
 * their setup methods have to clear what the last use left behind.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The headman's notebook: numbered group buttons; a group opens its page view beside them.</summary>
public sealed class HeadmanNoteMenuPopup : Popup
{
    public const string Template = "HeadmanNoteMenuView";
    public const string TitleTerm = "HeadmanNote/Title";

    public Template? classifyItemBlueprint;
    public SceneNode? _contentTrans;
    public UiGrid? _contentGrid;
    public readonly List<HeadmanNoteClassifyItem> classifyItemList = new();
    public readonly Dictionary<string, bool> classifyActivedDic = new();
    public HeadmanNoteContentView? m_ContentView;

    /// <summary>Opens the notebook over whatever is showing.</summary>
    public static void Show()
    {
        RegisterTemplates();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // The page view is hidden and the old buttons are removed before new ones are made, so a
        // repeated Init on the same popup does not double the list.
        m_ContentView?.OnClickBackBtn();
        foreach (var old in classifyItemList) { old.Node.SetActive(false); SceneNode.Destroy(old.Node); }
        classifyItemList.Clear();
        if (_contentTrans is null || classifyItemBlueprint is null) return;
        int number = 0;
        foreach (var group in HeadmanNoteManager.ClassifyOrder)
        {
            if (!HeadmanNoteManager.ClassifyIsExist(group)) continue;
            if (Templates.Instantiate(classifyItemBlueprint, _contentTrans) is not { } node) continue;
            node.SetActive(true);
            var item = node.GetComponent<HeadmanNoteClassifyItem>()!;
            // Counted only after the checks above have passed, so a group that is left out makes
            // no gap: of three groups with the second absent, the others are numbered 1 and 2.
            number++;
            item.SetupInfo(string.Format(CultureInfo.InvariantCulture, "{0}.{1}", number, ScriptLocalization.GetOrTerm(group)));
            string g = group;
            item.SetClickEvent(() => OnClickItem(g));
            classifyItemList.Add(item);
        }
        _contentGrid?.Reposition();
    }

    public void OnClickItem(string group) => m_ContentView?.SetupInfo(group);

    public void OnClickCloseBtn()
    {
        m_ContentView?.OnClickBackBtn();
        Hide(true, true, true, false, false, true);
    }

    // ------------------------------------------------------------------ templates

    public const string ClassifyItemTemplate = "HeadmanNoteClassifyItem", ItemTagTemplate = "HeadmanNoteItem",
        ContentTemplate = "HeadmanNoteContent", DotTemplate = "HeadmanNotePageDot";
    public const int W = 1700, H = 1100, PageWidth = 780, PageHeight = 740, TagHeight = 120;

    /// <summary>
    /// Called on every Show; the Exists checks keep a template from being registered twice. The
    /// popup's own template comes last because its builder fetches the group button template and,
    /// through HeadmanNoteContentView.Build, the tag, dot and page templates by name.
    /// </summary>
    public static void RegisterTemplates()
    {
        NotebookArt.Ensure();
        if (!Templates.Exists(ClassifyItemTemplate)) Templates.Register(ClassifyItemTemplate, BuildClassifyItem);
        if (!Templates.Exists(ItemTagTemplate)) Templates.Register(ItemTagTemplate, BuildItemTag);
        if (!Templates.Exists(ContentTemplate)) Templates.Register(ContentTemplate, BuildContent);
        if (!Templates.Exists(DotTemplate)) Templates.Register(DotTemplate, BuildDot);
        foreach (var motif in NotebookArt.Motifs)
        {
            // One template per motif, under the name that BannerTemplate gives; a page finds its
            // banner by carrying that name in banner_Path.
            string name = HeadmanNoteContent.BannerTemplate(motif);
            if (!Templates.Exists(name)) Templates.Register(name, b => BuildBanner(b, motif));
        }
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<HeadmanNoteMenuPopup>(b);
        var window = DialogTemplates.Window(b.Node, W, H, out _);
        DialogTemplates.Title(window, W, H).Text = ScriptLocalization.GetOrTerm(TitleTerm);
        DialogTemplates.CloseBox(window, W, H).OnClick.Add(popup.OnClickCloseBtn);
        popup.classifyItemBlueprint = Templates.Get(ClassifyItemTemplate);
        // The column is centred at x = -850 + 250 = -600. In the same window the content view puts
        // its tags at -210 and its pages at 390, so the three columns, 400, 320 and 780 wide, do
        // not overlap.
        var groups = new SceneNode("ClassifyGrid", window) { LocalPosition = new Vector3(-W / 2f + 250, H / 2f - 250, 0) };
        popup._contentTrans = groups;
        var grid = popup._contentGrid = groups.AddComponent<UiGrid>();
        grid.Arrangement = Arrangement.Vertical;
        grid.CellWidth = 400; grid.CellHeight = 130; grid.Pivot = Pivot.Top;
        // Without sorting, the buttons stay in the order Init made them, which is the order of
        // their numbers.
        grid.Sorting = GridSorting.None;
        popup.m_ContentView = HeadmanNoteContentView.Build(window);
    }

    private static void BuildClassifyItem(NodeBuilder b)
    {
        var item = b.Add<HeadmanNoteClassifyItem>();
        var button = DialogTemplates.Button(b.Node, "Button", "Button_Blue", Vector3.Zero, 380, 112, out var caption);
        caption.Alignment = TextAlignment.MiddleLeft;
        caption.Overflow = LabelOverflow.ShrinkContent;
        item.m_itemBtn = button;
        item.m_Title_Label = caption;
    }

    /// <summary>
    /// The tag has two looks stacked in one place, and SetState shows one and hides the other. Only
    /// the normal look holds the button, so the selected look gets no click action here. The icon
    /// hangs on the tag's root, so it stays visible with either look, and its depth of 8 puts it
    /// above the selected look's 6 and 7.
    /// </summary>
    private static void BuildItemTag(NodeBuilder b)
    {
        var tag = b.Add<HeadmanNoteItem>();
        var common = DialogTemplates.Button(b.Node, "Common", "Button_Orange", Vector3.Zero, 300, 104, out var commonLabel);
        tag.m_itemTagBtn = common;
        // Relies on the button's builder naming its label node Caption; the label's parent is the
        // node that is hidden while the tag is selected.
        tag.m_CommmonStateGo = common.Node.Find("Caption")!.Parent;
        tag.m_CommmonStateLabel = commonLabel;
        commonLabel.Overflow = LabelOverflow.ShrinkContent;
        // Narrowed and shifted right to leave room for the icon centred at x = -105.
        commonLabel.Width = 190; commonLabel.Node.LocalPosition = new Vector3(30, 4, 0);
        var select = DialogTemplates.Sprite(b.Node, "Button_Green", Vector3.Zero, 320, 112, SpriteType.Sliced, 6);
        select.Node.Name = "Select";
        tag.m_SelectStateGo = select.Node;
        var selectLabel = tag.m_SelectStateLabel = DialogTemplates.Label(select.Node, "Caption", 46, Color.White, new Vector3(30, 4, 0), 200, 80);
        selectLabel.Depth = 7; selectLabel.Overflow = LabelOverflow.ShrinkContent;
        selectLabel.Effect = LabelEffect.Shadow; selectLabel.EffectDistance = new Vector2(2, 2); selectLabel.EffectColor = new Color(0, 0, 0, 0.45f);
        var icon = tag._iconSprite = DialogTemplates.Sprite(b.Node, "Icon_Star", new Vector3(-105, 2, 0), 70, 70, SpriteType.Simple, 8);
        icon.Node.Name = "Icon";
    }

    private static void BuildContent(NodeBuilder b)
    {
        var page = b.Add<HeadmanNoteContent>();
        var paper = DialogTemplates.Sprite(b.Node, "Panel", Vector3.Zero, PageWidth - 30, PageHeight - 20, SpriteType.Sliced, 1);
        paper.Color = new Color(1f, 0.96f, 0.86f, 1f);
        // Heights are measured from the page centre: the banner is centred at 740 / 2 - 190 = 180,
        // and the description hangs from its top edge at -90 down to -350, just inside the paper,
        // which ends at -360.
        page.bannerParent = new SceneNode("BannerParent", b.Node) { LocalPosition = new Vector3(0, PageHeight / 2f - 190, 0) };
        page.title_Label = DialogTemplates.Label(b.Node, "Title", 54, DialogTemplates.Ink, new Vector3(0, -40, 0), PageWidth - 100, 80);
        page.title_Label.Overflow = LabelOverflow.ShrinkContent;
        var text = page.description_Label = DialogTemplates.Label(b.Node, "Description", 40, DialogTemplates.Ink, new Vector3(0, -90, 0), PageWidth - 120, 260);
        text.Pivot = Pivot.Top; text.Alignment = TextAlignment.TopCenter; text.Overflow = LabelOverflow.ShrinkContent;
    }

    private static void BuildDot(NodeBuilder b) =>
        b.Add<UiSprite>(s => { s.SpriteName = NotebookArt.DotDeselected; s.Width = 40; s.Height = 40; s.Depth = 8; });

    /// <summary>A banner: its picture with a sparkle that turns slowly over it.</summary>
    private static void BuildBanner(NodeBuilder b, string motif)
    {
        b.Add<UiSprite>(s => { s.SpriteName = NotebookArt.Banner(motif); s.Width = 560; s.Height = 280; s.Depth = 2; });
        var sparkle = DialogTemplates.Sprite(b.Node, "Fx_Sparkle", new Vector3(215, 90, 0), 90, 90, SpriteType.Simple, 3);
        sparkle.Color = new Color(1f, 0.95f, 0.7f, 0.85f);
        var spin = sparkle.Node.AddComponent<UiTweenRotation>();
        // From 0 to 360 in 6 seconds is 60 degrees a second; both ends look alike, so the loop has
        // no visible jump.
        spin.From = 0; spin.To = 360; spin.Duration = 6; spin.Style = TweenStyle.Loop;
    }
}

/// <summary>A group button of the notebook's menu.</summary>
public sealed class HeadmanNoteClassifyItem : Component
{
    public UiLabel? m_Title_Label;
    public UiButton? m_itemBtn;

    public void SetupInfo(string title)
    {
        if (m_Title_Label is not null) m_Title_Label.Text = string.Format(CultureInfo.InvariantCulture, "{0}", title);
    }

    public void SetClickEvent(Action action) => m_itemBtn?.OnClick.Add(action);
}

/// <summary>An entry's tag beside the pages: a normal and a selected look, both titled, and the entry's icon.</summary>
public sealed class HeadmanNoteItem : Component
{
    public SceneNode? m_SelectStateGo, m_CommmonStateGo;
    public UiLabel? m_CommmonStateLabel, m_SelectStateLabel;
    public UiButton? m_itemTagBtn;
    public HeadmanNoteItemData? _itemData;
    public UiSprite? _iconSprite;

    public void SetupInfo(string title, HeadmanNoteItemData entry, Action<HeadmanNoteItem> onClick)
    {
        // Tags are reused, so the handler from the last entry goes first; otherwise one click
        // would report the tag more than once.
        m_itemTagBtn?.OnClick.Clear();
        if (m_CommmonStateLabel is not null) m_CommmonStateLabel.Text = title;
        if (m_SelectStateLabel is not null) m_SelectStateLabel.Text = title;
        _itemData = entry;
        if (_iconSprite is not null)
        {
            // An entry without an icon hides the sprite, so that a reused tag does not show the
            // last entry's picture.
            _iconSprite.Node.SetActive(entry.itemTagICON is not null);
            if (entry.itemTagICON is { } icon) _iconSprite.SpriteName = icon;
        }
        m_itemTagBtn?.OnClick.Add(() => onClick(this));
    }

    public bool Selected => m_SelectStateGo?.ActiveSelf == true;

    public void SetState(bool selected)
    {
        m_SelectStateGo?.SetActive(selected);
        m_CommmonStateGo?.SetActive(!selected);
    }
}

/// <summary>One illustrated page: title, text and the banner made from the page's banner template.</summary>
public sealed class HeadmanNoteContent : Component
{
    public UiLabel? title_Label, description_Label;
    public SceneNode? bannerParent, banner;

    /// <summary>The template name of a banner motif, as the page table names it.</summary>
    public static string BannerTemplate(string motif) => "HeadmanNoteBanner_" + motif;

    public void SetupInfo(HeadmanNoteItemContentData page)
    {
        if (title_Label is not null) title_Label.Text = ScriptLocalization.GetOrTerm(page.contentTitle);
        if (description_Label is not null) description_Label.Text = ScriptLocalization.GetOrTerm(page.content_Description);
        // A reused page still carries the banner of its last content, which is removed here. The
        // field is cleared too, so a page that gets no new banner leaves null for SetupMaterials
        // to check.
        if (banner is not null) { banner.SetActive(false); SceneNode.Destroy(banner); }
        banner = null;
        // An empty path, a missing parent or a template that cannot be fetched or made gives a
        // page with text only.
        if (page.banner_Path.Length > 0 && bannerParent is not null && Templates.Get(page.banner_Path) is { } template
            && Templates.Instantiate(template, bannerParent) is { } made)
        {
            banner = made;
            banner.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>
    /// Puts the banner's pictures just above the page they sit on: their depths are rebased on
    /// <paramref name="startDepth"/> in their own order. Clipping comes from the page strip's panel.
    /// </summary>
    public void SetupMaterials(int startDepth)
    {
        if (banner is null) return;
        int lowest = int.MaxValue;
        var widgets = new List<Widget>();
        banner.GetComponentsInChildren(widgets, true);
        foreach (var w in widgets) lowest = Math.Min(lowest, w.Depth);
        if (lowest == int.MaxValue) return;
        // The lowest widget lands on startDepth + 1 and the gaps between depths are kept. A banner
        // built at depths 2 and 3 gets 5 and 6 when startDepth is 4, and calling this again with
        // the same value changes nothing.
        foreach (var w in widgets) w.Depth = startDepth + 1 + (w.Depth - lowest);
    }
}
