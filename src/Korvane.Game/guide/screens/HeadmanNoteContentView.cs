/*
 * Shows a notebook group as tags for its entries and a horizontal strip of pages for the selected
 * entry. SetupInfo fills the tags, selects the first and wires the buttons; LoadPages then fills
 * the strip and its dots, and runs again whenever a tag is picked. The page index lives in the
 * LocationScrollView, so buttons, drags and dots all go through it. Tags, pages and dots come from
 * Take, which reuses inactive nodes, so hiding a node is what frees it. Build must have set up the
 * nodes and templates before SetupInfo is called.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The notebook's page view for one group: a tag per listed entry down the side and, for the selected entry, a
/// strip of pages that pages by drag or by the left and right buttons, with a dot per page.
/// </summary>
public sealed class HeadmanNoteContentView : Component
{
    public SceneNode? _windowsContainer, _ItemTagParent, _PageTurnBtnGroup, _ContentWidget;
    public readonly List<HeadmanNoteItemData> _itemList = new();
    public UiGrid? _itemTagGrid, m_pageGroupGrid, _ItemContent_Gird;
    public Template? _itemTagBlueprint, page_DotBlueprint, _ItemContent_Blueprint;
    public readonly List<HeadmanNoteItem> m_ItemTagList = new();
    public HeadmanNoteItem? lastSelector;
    public UiButton? _leftPageBtn, _rightPageBtn;
    public UiSprite? m_pageGroupWidget;
    public UiScrollView? _itemContentScrollView;
    public UiPanel? _ItemContentPanel;
    public LocationScrollView? _LocationScrollView;
    /// <summary>
    /// Nodes made so far, by template. Nothing here removes a node from its list: an inactive one
    /// is free for reuse, an active one is in use.
    /// </summary>
    public readonly Dictionary<Template, List<SceneNode>> pool = new();
    public readonly List<HeadmanNoteContent> _ItemContentList = new();
    private readonly List<SceneNode> dots = new();
    private readonly List<SceneNode> pageNodes = new();

    /// <summary>The page shown now (0 .. pages − 1).</summary>
    public int PageIndex => _LocationScrollView?.lastIndex ?? 0;

    /// <summary>The depth the banners are rebased on: just above the page widget.</summary>
    public const int BannerBaseDepth = 4;

    // ------------------------------------------------------------------ opening a group

    public void SetupInfo(string group)
    {
        _itemList.Clear();
        _itemList.AddRange(HeadmanNoteManager.GetAllVaildItemByClassify(group));
        if (_itemList.Count == 0) return;
        m_ItemTagList.Clear();
        if (_itemTagBlueprint is not null && _ItemTagParent is not null)
            foreach (var entry in _itemList)
            {
                if (!HeadmanNoteManager.ItemIsExist(entry)) continue;
                if (Take(_itemTagBlueprint, _ItemTagParent)?.GetComponent<HeadmanNoteItem>() is not { } tag) continue;
                tag.SetupInfo(ScriptLocalization.GetOrTerm(entry.m_title_key), entry, OnSelectItemTag);
                m_ItemTagList.Add(tag);
            }
        // Entries with pages but no unlock key are not listed: with none left there is nothing to select or show.
        if (m_ItemTagList.Count == 0) { OnClickBackBtn(); return; }
        // shown first, so the grids below lay out their (now active) children
        _windowsContainer?.SetActive(true);
        _itemTagGrid?.Reposition();
        // Reused tags keep the look they had last time, so all are set to normal before the first
        // is selected.
        foreach (var tag in m_ItemTagList) tag.SetState(false);
        lastSelector = m_ItemTagList[0];
        lastSelector.SetState(true);
        _LocationScrollView?.UpdatePageIndex(0);
        LoadPages();
        // SetupInfo runs for each group opened, on the same two buttons. Without the clearing,
        // handlers would pile up and one click would turn several pages.
        if (_rightPageBtn is not null) { _rightPageBtn.OnClick.Clear(); _rightPageBtn.OnClick.Add(NextPage); }
        if (_leftPageBtn is not null) { _leftPageBtn.OnClick.Clear(); _leftPageBtn.OnClick.Add(PreviousPage); }
        _LocationScrollView?.RegisterValueChange(OnDragPage);
    }

    /// <summary>
    /// Handed to each tag as its click action. The old tag is switched off before the new one is
    /// switched on, so clicking the tag already selected leaves it selected; its pages are loaded
    /// again from the first.
    /// </summary>
    public void OnSelectItemTag(HeadmanNoteItem tag)
    {
        lastSelector?.SetState(false);
        lastSelector = tag;
        tag.SetState(true);
        ResetIndex();
        LoadPages();
    }

    /// <summary>Hides the view and every pooled tag, page and dot.</summary>
    public void OnClickBackBtn()
    {
        // Inactive is what Take looks for, so this gives the nodes back for reuse and destroys
        // none. The lists of tags and pages keep their content until the next group is set up.
        foreach (var list in pool.Values)
            foreach (var n in list) n.SetActive(false);
        lastSelector = null;
        _windowsContainer?.SetActive(false);
    }

    public void SetTurnPageBtnState(bool enabled)
    {
        if (enabled) ActiveTurnPageBtn?.Invoke(); else UnActiveurnPageBtn?.Invoke();
    }

    /// <summary>
    /// Either may be null, and SetTurnPageBtnState then does nothing; it only calls these and does
    /// not touch the buttons itself.
    /// </summary>
    public Action? ActiveTurnPageBtn, UnActiveurnPageBtn;

    // ------------------------------------------------------------------ pages

    private void LoadPages()
    {
        if (lastSelector?._itemData is not { } entry)
        {
            EngineLog.Warning("当前选择的ItemTag为空,无法加载具体内容");
            return;
        }
        // The pages of the previous entry are hidden first so that Take can hand the same nodes
        // out again below.
        if (_ItemContent_Gird is not null)
            foreach (var child in _ItemContent_Gird.Node.Children) if (child.ActiveSelf) child.SetActive(false);
        _ItemContentList.Clear();
        pageNodes.Clear();
        if (_ItemContent_Blueprint is null || _ItemContent_Gird is null) return;
        foreach (var page in entry.itemContents)
        {
            if (Take(_ItemContent_Blueprint, _ItemContent_Gird.Node)?.GetComponent<HeadmanNoteContent>() is not { } content) continue;
            content.SetupInfo(page);
            // SetupInfo has to run first, because it makes the banner whose depths are rebased
            // here.
            content.SetupMaterials(BannerBaseDepth);
            _ItemContentList.Add(content);
            pageNodes.Add(content.Node);
        }
        _ItemContent_Gird.Reposition();
        _LocationScrollView?.InitScrollViewSequenceTable(pageNodes);
        SetPageDots(_ItemContentList.Count, true);
    }

    private void ResetIndex()
    {
        // the scroll view's index goes back to the first page without reporting a drag
        _LocationScrollView?.UpdatePageIndex(0);
    }

    private void SetPageDots(int count, bool resetPosition)
    {
        if (resetPosition) ResetIndex();
        foreach (var d in dots) d.SetActive(false);
        dots.Clear();
        if (page_DotBlueprint is not null && m_pageGroupGrid is not null)
            for (int i = 0; i < count; i++)
                if (Take(page_DotBlueprint, m_pageGroupGrid.Node) is { } dot)
                {
                    // Take may hand back reused dots in an order unlike their place under the
                    // grid. Setting the sibling index keeps child order and list order the same,
                    // so dot i stands for page i.
                    dot.SiblingIndex = i;
                    dots.Add(dot);
                }
        bool several = count >= 2;
        // With no page or only one there is nothing to turn to, so the arrows, the dots and their
        // backing are hidden together.
        _PageTurnBtnGroup?.SetActive(several);
        m_pageGroupGrid?.Reposition();
        MarkDots(PageIndex, move: true, convert: false);
        // One cell per dot plus a margin of 30: with the 54-wide cells set in Build, three pages
        // give 54 * 3 + 30 = 192.
        if (several && m_pageGroupWidget is not null && m_pageGroupGrid is not null)
            m_pageGroupWidget.Width = (int)(m_pageGroupGrid.CellWidth * count) + 30;
    }

    /// <summary>
    /// Gives the dot at pageIndex the selected sprite and, when move is set, sends the strip there.
    /// With convert the scroll view translates the page index into a cell index; without it the two
    /// are taken as equal, which is how it is called right after loading. A drag passes move as
    /// false, since the strip has already been moved by hand.
    /// </summary>
    private void MarkDots(int pageIndex, bool move, bool convert)
    {
        for (int i = 0; i < dots.Count; i++)
            if (dots[i].GetComponent<UiSprite>() is { } s)
                s.SpriteName = i == pageIndex ? NotebookArt.DotSelected : NotebookArt.DotDeselected;
        if (!move || _LocationScrollView is not { } view || _ItemContent_Gird is null) return;
        int cell = convert ? view.GetCellIndexBySequencePageIndex(pageIndex) : pageIndex;
        // The strip moves left to show later pages, hence the minus: cell 2 with a width of 780
        // gives x = -1560.
        view.SetTargetPos(new Vector3(-_ItemContent_Gird.CellWidth * cell, 0, 0));
    }

    public void NextPage() => TurnPage(1);
    public void PreviousPage() => TurnPage(-1);

    /// <summary>One page on or back; the buttons stop at the first and the last page.</summary>
    private void TurnPage(int step)
    {
        if (_LocationScrollView is not { } view) return;
        int n = _ItemContentList.Count;
        if (n == 0) return;
        // The step is applied first and the result clamped afterwards. With three pages, a step on
        // from index 2 asks for 3, which the clamp brings back to 2, so the last page stays.
        view.UpdatePageIndex(view.lastIndex + step);
        int index = Math.Clamp(view.lastIndex, 0, n - 1);
        view.UpdatePageIndex(index);
        MarkDots(index, move: true, convert: true);
    }

    /// <summary>The strip was dragged to another page: the dots follow without moving the strip.</summary>
    private void OnDragPage(int reported)
    {
        int n = _ItemContentList.Count;
        if (n == 0) return;
        // Wraps a position past either end into the page range: with three pages, -1 becomes 2 and
        // 3 becomes 0.
        int index = reported < 0 ? n - 1 : reported % n;
        _LocationScrollView?.UpdatePageIndex(index);
        MarkDots(reported, move: false, convert: false);
    }

    // ------------------------------------------------------------------ pool

    /// <summary>The first inactive object made from the template, else a new one; active, under the parent.</summary>
    public SceneNode? Take(Template? template, SceneNode parent)
    {
        if (template is null) return null;
        if (!pool.TryGetValue(template, out var made)) pool[template] = made = new List<SceneNode>();
        SceneNode? node = null;
        // Destroyed nodes stay in the list but are passed over, and a new node is made when none
        // is free.
        foreach (var n in made)
            if (!n.IsDestroyed && !n.ActiveSelf) { node = n; break; }
        if (node is null)
        {
            node = Templates.Instantiate(template, parent);
            if (node is null) return null;
            made.Add(node);
        }
        node.SetActive(true);
        if (node.Parent != parent) node.SetParent(parent, false);
        return node;
    }

    // ------------------------------------------------------------------ template

    /// <summary>Builds the page view inside the notebook's window, hidden.</summary>
    public static HeadmanNoteContentView Build(SceneNode window)
    {
        const int W = HeadmanNoteMenuPopup.W, H = HeadmanNoteMenuPopup.H, PW = HeadmanNoteMenuPopup.PageWidth, PH = HeadmanNoteMenuPopup.PageHeight;
        var container = new SceneNode("WindowsContainer", window);
        var view = container.AddComponent<HeadmanNoteContentView>();
        view._windowsContainer = container;
        // The three item templates are looked up by name, so they have to be registered before
        // this runs; RegisterTemplates in the popup does that.
        view._itemTagBlueprint = Templates.Get(HeadmanNoteMenuPopup.ItemTagTemplate);
        view.page_DotBlueprint = Templates.Get(HeadmanNoteMenuPopup.DotTemplate);
        view._ItemContent_Blueprint = Templates.Get(HeadmanNoteMenuPopup.ContentTemplate);

        var tags = view._ItemTagParent = new SceneNode("ItemTagGrid", container) { LocalPosition = new Vector3(-W / 2f + 640, H / 2f - 250, 0) };
        var tagGrid = view._itemTagGrid = tags.AddComponent<UiGrid>();
        tagGrid.Arrangement = Arrangement.Vertical; tagGrid.CellWidth = 320; tagGrid.CellHeight = HeadmanNoteMenuPopup.TagHeight; tagGrid.Pivot = Pivot.Top;

        // Centres the page column near the right edge: 850 - 390 - 70 = 390, so a page 780 wide
        // ends at x = 780, which is 70 short of the window's edge.
        float cx = W / 2f - PW / 2f - 70, cy = -10;
        var holder = view._ContentWidget = new SceneNode("ContentWidget", container) { LocalPosition = new Vector3(cx, cy, 0) };
        var frame = DialogTemplates.Sprite(holder, "Panel", Vector3.Zero, PW + 20, PH + 20, SpriteType.Sliced, 1);
        frame.Color = new Color(0.78f, 0.66f, 0.5f, 1f);
        var scroll = view._itemContentScrollView = ClippedScrollView.Build(holder, "ItemContentScrollView", Vector3.Zero, PW, PH, Movement.Horizontal,
            DialogTemplates.PanelDepth + 1, dragWhenFits: true);
        scroll.ContentPivot = Pivot.Left;
        var strip = scroll.Node;
        var panel = view._ItemContentPanel = strip.GetComponent<UiPanel>()!;
        strip.AddComponent<UiDragScrollView>().ScrollView = scroll;
        var gridNode = new SceneNode("ItemContentGrid", strip);
        var grid = view._ItemContent_Gird = gridNode.AddComponent<UiGrid>();
        // A cell is exactly as large as the clipped view, so moving the strip by one cell width
        // brings up exactly one page.
        grid.CellWidth = PW; grid.CellHeight = PH; grid.Pivot = Pivot.TopLeft;
        var carousel = view._LocationScrollView = strip.AddComponent<LocationScrollView>();
        carousel.scrollView = scroll; carousel.grid = grid; carousel.scrollPanel = panel;
        carousel.enableWhile = false; carousel.disableHeadDrag = true;

        var turn = view._PageTurnBtnGroup = new SceneNode("PageTurnBtnGroup", container) { LocalPosition = new Vector3(cx, cy, 0) };
        var left = DialogTemplates.Button(turn, "LeftPageBtn", "Button_Blue", new Vector3(-230, -PH / 2f - 55, 0), 130, 100, out var leftCap);
        leftCap.Text = "<";
        view._leftPageBtn = left;
        var right = DialogTemplates.Button(turn, "RightPageBtn", "Button_Blue", new Vector3(230, -PH / 2f - 55, 0), 130, 100, out var rightCap);
        rightCap.Text = ">";
        view._rightPageBtn = right;
        var dotFrame = view.m_pageGroupWidget = DialogTemplates.Sprite(turn, "Panel_Blue", new Vector3(0, -PH / 2f - 55, 0), 200, 60, SpriteType.Sliced, 6);
        dotFrame.Node.Name = "PageGroupWidget";
        var dotsNode = new SceneNode("PageGroupGrid", turn);
        var dotGrid = view.m_pageGroupGrid = dotsNode.AddComponent<UiGrid>();
        dotGrid.CellWidth = 54; dotGrid.CellHeight = 54; dotGrid.Pivot = Pivot.Center;
        dotsNode.LocalPosition = new Vector3(0, -PH / 2f - 55, 0);
        container.SetActive(false);
        return view;
    }
}
