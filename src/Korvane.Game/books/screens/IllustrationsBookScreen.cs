using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Opens the illustrations book, at the page of <see cref="Definition"/> when one is given, else at page 0.</summary>
public sealed class IllustrationsBookViewPopup : PopupDefinition
{
    public const string Template = "IllustrationsBookMenu";

    public readonly MatchObjectDefinition? Definition;

    public IllustrationsBookViewPopup(MatchObjectDefinition? definition) : base(Template)
    {
        Definition = definition;
        IllustrationsBookTemplate.EnsureRegistered();
        SetShowBackDrop(true, BackdropMode.Normal);
    }
}

/// <summary>
/// The illustrations book on screen: the four page tabs with their red dots, the two counts, and the selected
/// page's chain rows, each member a cell (a long chain wraps onto more lines). Tapping a new entry opens it.
/// </summary>
public partial class IllustrationsBookView
{
    public const string LockedName = "?????";

    public readonly List<UiButton> TabButtons = new();
    public UiButton? UpButton, DownButton;
    public readonly List<SceneNode> RedRipList = new();
    public readonly List<UiLabel> RedRipCounts = new();
    public UiLabel? Title, RedCount, DiscoveredCount, DetailName, DetailText;
    /// <summary>The cover: one big tab per page with its red dot, the two counts and the close button; the page part holds the rest.</summary>
    public SceneNode? Cover, PagePart;
    /// <summary>The cover's way into the headman's notebook, shown once the opening guide is far enough.</summary>
    public SceneNode? entryHeadmanNoteBtn;
    public readonly List<SceneNode> CoverRedRips = new();
    public UiLabel? CoverRedCount, CoverDiscoveredCount;

    /// <summary>True while the cover shows (no page is open).</summary>
    public bool OnCover => Cover is { ActiveSelf: true };

    private bool _pauseBefore, _backBefore, _holdsFlags;
    public readonly List<UiLabel> LineNames = new();

    /// <summary>Each line's wonder teaser (shown on the first line of a chain that ends in a wonder) and the chain it teases.</summary>
    public readonly List<UiButton> LineTeasers = new();
    private readonly List<DiscoveryChain?> _teased = new();
    public readonly List<List<Cell>> Lines = new();

    /// <summary>The page shown and the first line of its rows at the top.</summary>
    public int Page { get; private set; }
    public int FirstLine { get; private set; }

    /// <summary>The entries of the page laid out in lines: the chain, the member index the line starts at and how many it holds.</summary>
    public readonly List<(DiscoveryChain Chain, int Start, int Count)> PageLines = new();

    /// <summary>The page's tabs, one per item type, and the tab shown (none on a page without tabs).</summary>
    public readonly List<ItemType> TabTypes = new();
    public ItemType? TabType { get; private set; }
    public readonly List<UiButton> TypeTabButtons = new();
    public readonly List<UiLabel> TypeTabNames = new();
    public readonly List<SceneNode> TypeTabPips = new();
    public readonly List<UiLabel> TypeTabCounts = new();

    /// <summary>The tab each page showed last, so a page without new entries opens its tabs as they were.</summary>
    private readonly Dictionary<int, ItemType> _tabOfPage = new();

    public MatchObjectDefinition? Selected { get; private set; }

    /// <summary>The details panel opened from the detail card's description button.</summary>
    public IllustrationsBookDetailsInterface? DescriptionPanel;

    /// <summary>The wonders page (page 4, home camp only) and its cover button.</summary>
    public IllustrationsBookMiracleContent? Wonders;

    /// <summary>Says so when a page lists no chains (a mystery book page of a set without chains).</summary>
    public UiLabel? EmptyPageLabel;
    public SceneNode? WondersCoverButton;

    /// <summary>Whether the player is in the home camp (the wonders page shows only there).</summary>
    public static Func<bool> InHomeCamp = static () => Game.CurrentLevel is { IsAHomeArea: true } && !Game.InAnEventArea;
    public UiButton? m_showDescriptionButton;

    public sealed class Cell
    {
        public required SceneNode Node;
        public required UiSprite Frame;
        public required Component_Vitr_DrawnObjectIcon Icon;
        public required UiLabel Unknown;
        public required SceneNode Pip;
        /// <summary>The chest that stands in place of a new entry's icon until it is opened.</summary>
        public SceneNode? NewChestIcon;
        public MatchObjectDefinition? Def;
    }

    public static void Show(MatchObjectDefinition? def) =>
        PopupLayer.Ensure().Manager.ShowPopup(new IllustrationsBookViewPopup(def), PopupAdditionMode.STACK);

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Subscribe(true);
        // The level keeps its own pause and back-key flags; the book gives them back as they were when it goes. The
        // back key is left free: Escape closes the book, as it closes every other popup.
        if (!_holdsFlags) { _pauseBefore = Level.isThisPopupPause; _backBefore = Game.IsOpenBackButton; _holdsFlags = true; }
        Level.isThisPopupPause = false;
        var focus = (definition as IllustrationsBookViewPopup)?.Definition;
        if (Title is not null) Title.Text = ScriptLocalization.Get("Dialogs/Discovery_Title");
        var covered = _covered;
        _covered = null;
        ReturnedFromCover = covered is not null && ReferenceEquals(covered.Definition, definition);
        if (ReturnedFromCover) ComeBack(covered!);
        else if (focus is null) CloseContent();
        else ShowObjectInfo(focus);
    }

    /// <summary>What the book showed when a popup opened over it (a simple details card), to come back to when that one closes.</summary>
    private sealed record CoveredView(PopupDefinition Definition, bool OnCover, bool OnWonders, int Page, ItemType? Tab, int FirstLine,
        MatchObjectDefinition? Selected, List<MatchObjectDefinition> PanelPath, bool PanelOnMiracle);

    private CoveredView? _covered;

    /// <summary>True when the last show brought the book back as it was before a popup covered it.</summary>
    protected bool ReturnedFromCover { get; private set; }

    private void RememberCoveredView()
    {
        if (Definition is not { } d) return;
        var path = new List<MatchObjectDefinition>();
        bool onMiracle = false;
        if (DescriptionPanel is { IsOpen: true } panel) { panel.Navigator.CopyPath(path); onMiracle = panel.IsOpenOnMiracle; }
        _covered = new CoveredView(d, OnCover, Wonders?.Root.ActiveSelf == true, Page, TabType, FirstLine, Selected, path, onMiracle);
    }

    private void ComeBack(CoveredView v)
    {
        if (v.OnCover) CloseContent();
        else if (v.OnWonders) SelectContent(WondersPage.Page);
        else
        {
            Wonders?.Root.SetActive(false);
            Cover?.SetActive(false);
            PagePart?.SetActive(true);
            ShowPage(v.Page, v.Tab);
            FirstLine = Math.Clamp(v.FirstLine, 0, Math.Max(0, PageLines.Count - Lines.Count));
            if (v.Selected is { } s) Select(s);
            else Refresh();
        }
        if (v.PanelPath.Count > 0) DescriptionPanel?.Reopen(v.PanelPath, v.PanelOnMiracle);
    }

    // ------------------------------------------------------------------ what the book lists (the mystery book lists its own)

    protected virtual int PageCount => ObjectPages;
    protected virtual (int Discovered, int Total) BookCounts() => Counts();
    protected virtual List<DiscoveryChain> Rows(int page) => RowsOfPage(page);
    protected virtual List<ItemType> TypesOf(int page) => TypesOfPage(page);
    protected virtual int PageOf(MatchObjectDefinition def) => GetItemPage(def);
    protected virtual DiscoveryItemStateID StateOf(MatchObjectDefinition def) => def.DiscoveryState;
    protected virtual int NewCount(int page) => NewOnPage(page);
    protected virtual List<MatchObjectDefinition> Queue => RedDefInfo;
    protected virtual Dictionary<CurrencyID, int> Remainder => BookRewardRemainder;
    protected virtual OpenResult Open(MatchObjectDefinition def) => OpenEntry(def);
    protected virtual int LinesOf(DiscoveryChain chain, int members) => LinesOfRow(TabType ?? chain.GetAtPosition(1)?.itemType ?? ItemType.type0, members);

    protected virtual MatchObjectDefinition? FirstNewOnPage(int page) =>
        _redRipInfo.TryGetValue(page, out var list) && list.Count > 0 ? list[0] : null;

    protected virtual bool Shows(MatchObjectDefinition def)
    {
        if (def.itemType != ItemType.type0) return true;
        EngineLog.Error("未发现该生灵分类==" + def.BlueprintName);
        return false;
    }

    protected virtual void Subscribe(bool on)
    {
        Changed -= Refresh;
        if (on) Changed += Refresh;
    }

    /// <summary>Back to the cover: the page tabs with their red dots and the counts.</summary>
    public virtual void CloseContent()
    {
        BackgroundCloses = true;
        Cover?.SetActive(true);
        PagePart?.SetActive(false);
        Wonders?.Root.SetActive(false);
        WondersCoverButton?.SetActive(WondersPage.ShowsTab(InHomeCamp()));
        entryHeadmanNoteBtn?.SetActive(InLevel_UIEventHandler.HeadmanNoteOffered);
        Refresh();
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }

    /// <summary>Opens a page from the cover.</summary>
    public void SelectContent(int page)
    {
        BackgroundCloses = false;
        if (page == WondersPage.Page)
        {
            if (Wonders is null || !WondersPage.ShowsTab(InHomeCamp())) return;
            Cover?.SetActive(false);
            PagePart?.SetActive(false);
            Wonders.Open();
            return;
        }
        Wonders?.Root.SetActive(false);
        Cover?.SetActive(false);
        PagePart?.SetActive(true);
        // a page with new entries opens on the tab of the first of them, at that entry
        if (FirstNewOnPage(page) is { } first)
        {
            ShowPage(page, TabOf(first));
            ScrollTo(first);
        }
        else ShowPage(page);
    }

    /// <summary>Shows a tab of the page; a tab with new entries scrolls to the first of them.</summary>
    public void SelectTab(int index)
    {
        if (index < 0 || index >= TabTypes.Count) return;
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickPage);
        var type = TabTypes[index];
        ShowPage(Page, type);
        foreach (var line in PageLines)
            for (int i = 0; i < line.Count; i++)
                if (line.Chain.GetAtPosition(line.Start + i + 1) is { } d && StateOf(d) == DiscoveryItemStateID.JustDiscoveredAndUnlockable)
                {
                    ScrollTo(d);
                    return;
                }
    }

    /// <summary>Shows one entry: its page, scrolled to its row, selected. A kind outside the book leaves the book where it was.</summary>
    public bool ShowObjectInfo(MatchObjectDefinition def)
    {
        if (!Shows(def)) return false;
        BackgroundCloses = false;
        Wonders?.Root.SetActive(false);
        Cover?.SetActive(false);
        PagePart?.SetActive(true);
        ShowPage(PageOf(def), TabOf(def));
        ScrollTo(def);
        Select(def);
        return true;
    }

    /// <summary>The next new entry, in the order they were met; the one shown goes to the back of the queue.</summary>
    public MatchObjectDefinition? ClickFindNextRed()
    {
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickLookOverNewItem);
        var queue = Queue;
        if (queue.Count == 0) return null;
        var head = queue[0];
        queue.RemoveAt(0);
        queue.Add(head);
        ShowObjectInfo(head);
        return head;
    }

    private void ScrollTo(MatchObjectDefinition def)
    {
        for (int l = 0; l < PageLines.Count; l++)
        {
            var (chain, start, count) = PageLines[l];
            if (chain.EnglishChainName != def.EnglishChainName) continue;
            if (def.ChainPosition - 1 < start || def.ChainPosition - 1 >= start + count) continue;
            FirstLine = Math.Clamp(l, 0, Math.Max(0, PageLines.Count - Lines.Count));
            Refresh();
            return;
        }
    }

    /// <summary>
    /// Shows a page on one of its tabs: the one asked for when the page has it, else the one it showed last, else
    /// its first. Each chain takes as many lines as its row height gives, its entries spread evenly over them.
    /// </summary>
    public void ShowPage(int page, ItemType? type = null)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        TabTypes.Clear();
        TabTypes.AddRange(TypesOf(Page));
        TabType = null;
        if (TabTypes.Count > 0)
        {
            TabType = type is { } t && TabTypes.Contains(t) ? t
                : _tabOfPage.TryGetValue(Page, out var last) && TabTypes.Contains(last) ? last
                : TabTypes[0];
            _tabOfPage[Page] = TabType.Value;
        }
        PageLines.Clear();
        List<DiscoveryChain> rows = TabType is { } tab ? DiscoveryChainsType()[tab] : Rows(Page);
        foreach (var chain in rows)
        {
            int n = Math.Max(1, chain.ChainSize);
            int lines = LinesOf(chain, n);
            int perLine = Math.Min(IllustrationsBookTemplate.PerLine, (n + lines - 1) / lines);
            for (int start = 0; start < n; start += perLine) PageLines.Add((chain, start, Math.Min(perLine, n - start)));
        }
        FirstLine = 0;
        Refresh();
    }

    private float _dragged;

    /// <summary>The wheel scrolls the page's rows a line a notch.</summary>
    public void OnScroll(float delta)
    {
        if (DescriptionPanel is { IsOpen: true } panel) { panel.Scroll(delta > 0 ? -80 : 80); return; }
        if (!OnCover) Scroll(delta > 0 ? -1 : 1);
    }

    public void OnDragStart() { _dragged = 0; DescriptionPanel?.OnDragStart(); }

    /// <summary>Dragging the rows up shows later lines, a line each row's height of drag.</summary>
    public void OnDrag(Vector2 delta)
    {
        if (DescriptionPanel is { IsOpen: true } panel) { panel.OnDrag(delta); return; }
        if (OnCover) return;
        _dragged += delta.Y;
        const float line = IllustrationsBookTemplate.Cell + IllustrationsBookTemplate.Gap + 8;
        while (_dragged >= line) { _dragged -= line; Scroll(1); }
        while (_dragged <= -line) { _dragged += line; Scroll(-1); }
    }

    public void OnDragEnd() => _dragged = 0;

    public void Scroll(int lines)
    {
        FirstLine = Math.Clamp(FirstLine + lines, 0, Math.Max(0, PageLines.Count - Lines.Count));
        Refresh();
    }

    /// <summary>Shows the lines from <see cref="FirstLine"/>, the tabs' red dots and the counts.</summary>
    public void Refresh()
    {
        for (int p = 0; p < RedRipList.Count; p++)
        {
            int n = NewCount(p);
            RedRipList[p].SetActive(n > 0);
            RedRipCounts[p].Text = n.ToString(CultureInfo.InvariantCulture);
            if (TabButtons[p].GetComponent<UiSprite>() is { } s) s.SpriteName = p == Page ? "Button_Green" : "Button_Blue";
            // the page shown has nothing to switch to
            TabButtons[p].IsEnabled = p != Page;
        }
        for (int t = 0; t < TypeTabButtons.Count; t++)
        {
            bool shown = t < TabTypes.Count && !OnCover;
            TypeTabButtons[t].Node.SetActive(shown);
            if (!shown) continue;
            var type = TabTypes[t];
            TypeTabNames[t].Text = TabName(type);
            if (TypeTabButtons[t].GetComponent<UiSprite>() is { } s) s.SpriteName = type == TabType ? "Button_Orange" : "Button_Blue";
            int fresh = NewOfType(type, StateOf);
            TypeTabPips[t].SetActive(fresh > 0);
            TypeTabCounts[t].Text = fresh.ToString(CultureInfo.InvariantCulture);
        }
        // the arrows are on only while there are lines that way
        if (UpButton is not null) UpButton.IsEnabled = FirstLine > 0;
        if (DownButton is not null) DownButton.IsEnabled = FirstLine < PageLines.Count - Lines.Count;
        var (discovered, total) = BookCounts();
        if (DiscoveredCount is not null) DiscoveredCount.Text = discovered.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        if (RedCount is not null) RedCount.Text = Queue.Count.ToString(CultureInfo.InvariantCulture);
        if (CoverRedCount is not null) CoverRedCount.Text = RedCount?.Text ?? "";
        if (CoverDiscoveredCount is not null) CoverDiscoveredCount.Text = DiscoveredCount?.Text ?? "";
        for (int p = 0; p < CoverRedRips.Count; p++) CoverRedRips[p].SetActive(NewCount(p) > 0);
        for (int l = 0; l < Lines.Count; l++)
        {
            int at = FirstLine + l;
            bool used = at < PageLines.Count;
            LineNames[l].Text = used && PageLines[at].Start == 0 ? ChainTitle(PageLines[at].Chain) : "";
            int inLine = used ? PageLines[at].Count : 0;
            ShowTeaser(l, used && PageLines[at].Start == 0 ? PageLines[at].Chain : null);
            for (int c = 0; c < Lines[l].Count; c++)
            {
                var cell = Lines[l][c];
                var def = c < inLine ? PageLines[at].Chain.GetAtPosition(PageLines[at].Start + c + 1) : null;
                ShowCell(cell, def);
            }
        }
        ShowDetail();
        EmptyPageLabel?.Node.SetActive(PageLines.Count == 0);
    }

    /// <summary>The wonder at a chain's end, when it has one.</summary>
    public static MatchObjectDefinition? TeaserSubject(DiscoveryChain chain) =>
        chain.GetAtPosition(chain.ChainSize) is { } last && last.HasCategory(CategoryID.Wonders) ? last : null;

    /// <summary>
    /// The teaser's name and tip: a creature or a wonder whose data is not released reads as still to come; any other
    /// wonder gives its painting's name and the tip of how to reach it.
    /// </summary>
    public static (bool Question, string Name, string Tip) TeaserTexts(MatchObjectDefinition wonder) =>
        wonder.IsAMonsterDef || wonder.MiracleIsLockVersion
            ? (true, ScriptLocalization.Get("Dialogs/Engagement_Event_Calendar_Empty"), ScriptLocalization.Get("Dialogs/Stickers_Ver39_Tips_4"))
            : (false, ScriptLocalization.Get(wonder.MiracleStandPaintName), ScriptLocalization.Get(wonder.MiracleChainKey));

    private void ShowTeaser(int line, DiscoveryChain? chain)
    {
        if (line >= LineTeasers.Count) return;
        while (_teased.Count <= line) _teased.Add(null);
        var wonder = chain is null ? null : TeaserSubject(chain);
        _teased[line] = wonder is null ? null : chain;
        var teaser = LineTeasers[line];
        teaser.Node.SetActive(wonder is not null);
        if (wonder is null) return;
        if (teaser.Node.GetComponent<UiSprite>() is { } paint)
        {
            paint.SpriteName = wonder.MiracleStandPaint.Length > 0 ? wonder.MiracleStandPaint : "Icon_Star";
            paint.Color = TeaserTexts(wonder).Question ? new Color(1, 1, 1, 0.35f) : Color.White;
        }
    }

    /// <summary>A tapped teaser tells on the detail line what the wonder is and how to reach it.</summary>
    public void Click_ShowMiracleTips(int line)
    {
        if (line >= _teased.Count || _teased[line] is not { } chain || TeaserSubject(chain) is not { } wonder) return;
        var (_, name, tip) = TeaserTexts(wonder);
        if (DetailName is not null) DetailName.Text = name;
        if (DetailText is not null) DetailText.Text = tip;
        m_showDescriptionButton?.Node.SetActive(false);
    }

    /// <summary>The tab that lists a kind: the one of its chain's first member, whose type files the chain.</summary>
    public static ItemType TabOf(MatchObjectDefinition def) => def.ChainObj?.GetAtPosition(1)?.itemType ?? def.itemType;

    /// <summary>A tab is named after its first chain.</summary>
    private static string TabName(ItemType type) =>
        DiscoveryChainsType().TryGetValue(type, out var chains) && chains.Count > 0 ? ChainTitle(chains[0]) : "";

    private static string ChainTitle(DiscoveryChain chain) =>
        chain.GetAtPosition(1) is { } first && first.ChainName is { Length: > 0 } name ? name : chain.EnglishChainName;

    private void ShowCell(Cell cell, MatchObjectDefinition? def)
    {
        cell.Node.SetActive(def is not null);
        var old = cell.Def;
        cell.Def = def;
        if (def is null) return;
        var state = StateOf(def);
        bool creatureLike = def.IsEgg || def.IsAMonsterDef;
        bool locked = state is DiscoveryItemStateID.Undiscovered or DiscoveryItemStateID.NONE;
        var rarity = creatureLike && locked ? RarityID.Common : def.Rarity?.Rareness ?? RarityID.Common;
        cell.Frame.SpriteName = RaritySpriteBGName.TryGetValue(rarity, out var bg) ? bg : RaritySpriteBGName[RarityID.Common];
        cell.Frame.Color = ReferenceEquals(def, Selected) ? new Color(1f, 0.95f, 0.6f, 1) : Color.White;
        cell.Pip.SetActive(state == DiscoveryItemStateID.JustDiscoveredAndUnlockable);
        cell.NewChestIcon?.SetActive(state == DiscoveryItemStateID.JustDiscoveredAndUnlockable);
        // Kinds that are not creatures show as a shadow while undiscovered; creatures and eggs stay a question mark.
        // Content not released yet never loads its art.
        bool drawn = !def.IsLockVersion && (!locked || !creatureLike);
        cell.Unknown.Node.SetActive(!drawn);
        if (drawn && (!ReferenceEquals(old, def) || cell.Icon.DrawnObj is null)) DrawnObject.CreateArtIcon_ForVitr(def.BlueprintName, cell.Icon, true);
        else if (!drawn && cell.Icon.DrawnObj is { } o) o.DestroyDrawnObject_UI_Icon();
        cell.Icon.Node.SetActive(drawn);
        if (cell.Icon.Node.GetComponent<UiSpriteHost>() is { } host)
            host.Alpha = CellIconAlpha(state, creatureLike);
    }

    /// <summary>How strongly a cell's icon shows: full once opened, not at all while new (its chest stands there), faint while undiscovered.</summary>
    public static float CellIconAlpha(DiscoveryItemStateID state, bool creatureLike) => state switch
    {
        DiscoveryItemStateID.Discovered => 1f,
        DiscoveryItemStateID.JustDiscoveredAndUnlockable => 0f,
        _ => creatureLike ? 0f : 0.25f,
    };

    /// <summary>The rarity frame of a cell.</summary>
    public static readonly Dictionary<RarityID, string> RaritySpriteBGName = new()
    {
        [RarityID.Common] = "illbook_Illustrated_Book_Grey", [RarityID.Uncommon] = "illbook_Illustrated_Book_Green",
        [RarityID.Rare] = "illbook_Illustrated_Book_Blue", [RarityID.Epic] = "illbook_Illustrated_Book_Red",
        [RarityID.Legendary] = "illbook_Illustrated_Book_Purple", [RarityID.Mythical] = "illbook_Illustrated_Book_Orange",
    };

    /// <summary>A tap on a cell: the entry is shown below the rows; a new entry is opened and pays its reward.</summary>
    public void OnClickItem(Cell cell)
    {
        if (cell.Def is not { } def) return;
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickChooseItem);
        Select(def);
        if (StateOf(def) != DiscoveryItemStateID.JustDiscoveredAndUnlockable) return;
        var result = Open(def);
        if (result.Amount > 0) OpenChest(cell, result.Currency);
        PopIn(cell);
        if (result.Credited > 0 && DetailText is not null)
            DetailText.Text += "  +" + result.Credited.ToString(CultureInfo.InvariantCulture) + " "
                + ScriptLocalization.Get(result.Currency == CurrencyID.Premium ? "Script/ThreeChoise_Gems" : "Script/ThreeChoise_Coins");
        if (HUDButtonSpotManager.Exists) HUDButtonSpotManager.Instance?.UpdateButtonVisibility();
    }

    public const int FlyingCopies = 5;
    public const float PopInDelay = 0.2f, PopInSeconds = 0.5f;

    /// <summary>An opened entry's icon grows in from nothing where its chest stood.</summary>
    private static void PopIn(Cell cell)
    {
        var node = cell.Icon.Node;
        node.LocalScale = new Vector3(0, 0, 1);
        var grow = node.GetComponent<UiTweenScale>() ?? node.AddComponent<UiTweenScale>();
        grow.From = new Vector3(0, 0, 1); grow.To = Vector3.One; grow.Duration = PopInSeconds; grow.Delay = PopInDelay; grow.Ease = Ease.OutBack;
        grow.ResetToBeginning();
        grow.PlayForward();
    }

    /// <summary>The chest of an opened entry pops open and five copies of the reward fly to the currency's bar.</summary>
    private void OpenChest(Cell cell, CurrencyID currency)
    {
        var chest = DialogTemplates.Sprite(cell.Node, "BonusVault_Chest", new Vector3(0, 10, 0), 90, 90, SpriteType.Simple, 10);
        chest.Node.Name = "Chest";
        var pop = chest.Node.AddComponent<UiTweenScale>();
        pop.From = new Vector3(0.6f, 0.6f, 1); pop.To = new Vector3(1.5f, 1.5f, 1); pop.Duration = 0.5f; pop.Ease = Ease.OutBack;
        var fade = chest.Node.AddComponent<UiTweenAlpha>();
        fade.From = 1; fade.To = 0; fade.Duration = 0.4f; fade.Delay = 0.5f;
        fade.OnFinished.Add(() => { if (chest.Node.IsAlive()) SceneNode.Destroy(chest.Node); });
        var hud = InLevel_UIEventHandler.Current;
        var bar = currency switch
        {
            CurrencyID.Emblems => hud?.Obj_Bar_Coins?.Node,
            CurrencyID.Stone => hud?.Obj_Bar_Stone?.Node,
            CurrencyID.Premium => hud?.Obj_Bar_Premium?.Node,
            _ => null,
        };
        var start = Node.InverseTransformPoint(cell.Node.Position);
        var target = bar is null ? Vector3.Zero : Node.InverseTransformPoint(bar.Position);
        string sprite = currency == CurrencyID.Premium ? "Icon_Gem" : currency == CurrencyID.Stone ? "Icon_Stone" : "Icon_Coin";
        for (int e = 0; e < FlyingCopies; e++)
        {
            var copy = DialogTemplates.Sprite(Node, sprite, start, 70, 70, SpriteType.Simple, 40);
            copy.Node.Name = "FlyingReward";
            var move = copy.Node.AddComponent<UiTweenPosition>();
            move.From = start + new Vector3(Globals.RandomInt(-100, -20), Globals.RandomInt(20, 80), 0);
            move.To = target; move.Duration = 0.6f; move.Delay = 0.3f + e * 0.05f; move.Ease = Ease.InOutQuad;
            var shrink = copy.Node.AddComponent<UiTweenScale>();
            shrink.From = Vector3.One; shrink.To = new Vector3(0.3f, 0.3f, 1); shrink.Duration = 0.9f; shrink.Delay = 0.3f + e * 0.05f;
            var node = copy.Node;
            _flying.Add(node);
            move.OnFinished.Add(() => { _flying.Remove(node); if (node.IsAlive()) SceneNode.Destroy(node); });
        }
    }

    public void Select(MatchObjectDefinition def)
    {
        Selected = def;
        Refresh();
    }

    private void ShowDetail()
    {
        if (DetailName is null || DetailText is null) return;
        if (Selected is not { } d) { DetailName.Text = ""; DetailText.Text = ""; m_showDescriptionButton?.Node.SetActive(false); return; }
        var (name, text) = DetailTexts(d, StateOf(d));
        DetailName.Text = name;
        DetailText.Text = text;
        m_showDescriptionButton?.Node.SetActive(ShowsDescriptionButton(d, StateOf(d)));
    }

    /// <summary>
    /// The detail line of an entry: content not yet released and unmet creatures or eggs read "?????" with their level
    /// only; other objects show their name and description even before they are met; a creature shows its power and
    /// camp actions.
    /// </summary>
    public static (string Name, string Text) DetailTexts(MatchObjectDefinition d) => DetailTexts(d, d.DiscoveryState);

    public static (string Name, string Text) DetailTexts(MatchObjectDefinition d, DiscoveryItemStateID state)
    {
        bool hidden = state is DiscoveryItemStateID.Undiscovered or DiscoveryItemStateID.NONE;
        bool creatureLike = d.IsEgg || d.IsAMonsterDef;
        string level = DetailLevelText(d);
        if (d.IsLockVersion || (hidden && creatureLike)) return (LockedName, level);
        string text = d is MonsterDefinition m
            ? ScriptLocalization.Get("Script/RavoviduPower") + ": " + m.RavoviduPower.ToString(CultureInfo.InvariantCulture) + "   "
              + ScriptLocalization.Get("Script/WorkCapacity") + ": " + m.WorkCapacity.ToString(CultureInfo.InvariantCulture)
            : d.DescriptionShort_Base;
        return (d.Name, level + "   " + text);
    }

    /// <summary>The level on the detail line: "Egg", the visible level, "Wonder" at a chain's end, else level 1.</summary>
    public static string DetailLevelText(MatchObjectDefinition d) =>
        d.IsEgg ? ScriptLocalization.Get("Script/Egg")
        : d.VisibleLevel > 0 ? ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + d.VisibleLevel.ToString(CultureInfo.InvariantCulture)
        : d.IsWonder ? ScriptLocalization.Get("Script/HeroItem")
        : ScriptLocalization.Get("Script/ObjectLevelLabel") + " 1";

    /// <summary>
    /// The detail card's description button: never for content not yet released; for eggs and creatures only once
    /// they have been met.
    /// </summary>
    public static bool ShowsDescriptionButton(MatchObjectDefinition d, DiscoveryItemStateID state) =>
        !d.IsLockVersion && (!(d.IsEgg || d.IsAMonsterDef) || state > DiscoveryItemStateID.Undiscovered);

    /// <summary>Opens the details panel on the entry shown on the detail card.</summary>
    public void ShowDescription()
    {
        if (Selected is { } d && DescriptionPanel is { } panel) panel.Open(d);
    }

    /// <summary>Whatever way the book leaves the screen, the kept coins and stones go to the board and the level's flags come back.</summary>
    protected override void OnHidden()
    {
        // Covered by a popup shown over it (the manager's head is another popup): remember the page and the panel.
        if (PopupManager.Exists && PopupManager.Instance?.GetPopup() is { } head && !ReferenceEquals(head.Popup, this)) RememberCoveredView();
        else _covered = null;
        DescriptionPanel?.Close();
        Subscribe(false);
        PlaceRemainder(Remainder);
        GiveBackFlags();
    }

    protected override void OnDestroy()
    {
        DescriptionPanel?.Close();
        Subscribe(false);
        PlaceRemainder(Remainder);
        GiveBackFlags();
    }

    private void GiveBackFlags()
    {
        if (!_holdsFlags) return;
        _holdsFlags = false;
        Level.isThisPopupPause = _pauseBefore;
        Game.IsOpenBackButton = _backBefore;
    }

    // ------------------------------------------------------------------ closing

    /// <summary>The reward copies still flying to their bars.</summary>
    private readonly List<SceneNode> _flying = new();
    private bool _closing;

    /// <summary>The longest the close box waits for flying rewards to land (they take about a second).</summary>
    public const float CloseWaitLimit = 3f;

    /// <summary>True while the close box waits for the flying rewards before the book goes.</summary>
    public bool IsClosing => _closing;

    /// <summary>
    /// The close box: the book's pages go at once, the rewards still flying land on their bars, then the book closes
    /// with a page flip. Closed over the creature book, the currency bars take that screen's depths again.
    /// </summary>
    /// <summary>The full-screen background behind the window.</summary>
    public UiButton? bgButton;

    /// <summary>Whether a tap on the background closes the book: on the cover, not while a page is open.</summary>
    public bool BackgroundCloses { get; protected set; }

    /// <summary>A tap on the background: on the cover the book closes with a page flip; on a page nothing happens.</summary>
    public void OnBackgroundClick()
    {
        if (!BackgroundCloses || _closing || !IsVisible) return;
        if (DescriptionPanel is { IsOpen: true }) return;
        HideAsClosed();
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
    }

    public void CloseClicked()
    {
        if (_closing || !IsVisible) return;
        HidePagesBeforeClosing();
        if (!RewardsFlying()) { FinishClose(); return; }
        _closing = true;
        StartRoutine(CloseAll());
    }

    /// <summary>The illustrations book empties its face while it waits; the mystery book keeps its page.</summary>
    protected virtual void HidePagesBeforeClosing()
    {
        Cover?.SetActive(false);
        PagePart?.SetActive(false);
        Wonders?.Root.SetActive(false);
        DescriptionPanel?.Close();
    }

    private bool RewardsFlying()
    {
        for (int i = _flying.Count - 1; i >= 0; i--)
            if (!_flying[i].IsAlive()) _flying.RemoveAt(i);
        return _flying.Count > 0;
    }

    private System.Collections.IEnumerator CloseAll()
    {
        float waited = 0;
        while (RewardsFlying() && waited < CloseWaitLimit)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        _closing = false;
        if (IsVisible) FinishClose();
    }

    private void FinishClose()
    {
        HideAsClosed();
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
        if (PopupManager.Exists && PopupManager.Instance?.GetPopup() is { } head && head.PopupDefinition.BlueprintName == RavoviduBookViewDef.Template)
            InLevel_UIEventHandler.Current?.ShowResources(2, 5, 5, 5, 0, 2);
    }
}

public static class IllustrationsBookTemplate
{
    public const int PerLine = 9, VisibleLines = 4, TypeTabs = 6, Cell = 130, Gap = 14, W = 1760, H = 1180, NameWidth = 300;

    public static void EnsureRegistered()
    {
        if (!Templates.Exists(IllustrationsBookViewPopup.Template)) Templates.Register(IllustrationsBookViewPopup.Template, Build);
        if (!Templates.Exists(MysteryIllustrationViewPopup.Template)) Templates.Register(MysteryIllustrationViewPopup.Template, BuildMystery);
    }

    private static void Build(NodeBuilder b) => Build(DialogTemplates.Root<IllustrationsBookView>(b), b, IllustrationsBookView.ObjectPages, "Dialogs/Book_Page_");

    /// <summary>The mystery book: the same page, two tabs (creatures, objects) and no cover.</summary>
    private static void BuildMystery(NodeBuilder b) => Build(DialogTemplates.Root<MysteryIllustrationView>(b), b, MysteryIllustrationView.Pages, "Dialogs/MysteryBook_Page_");

    private static void Build(IllustrationsBookView book, NodeBuilder b, int pages, string pageTerm)
    {
        // the background around the window: a tap there closes the book while it shows its cover
        var bg = new SceneNode("BgButton", b.Node);
        var bgArea = bg.AddComponent<UiWidget>();
        bgArea.Width = 4000; bgArea.Height = 4000; bgArea.Depth = -5;
        bg.AddComponent<UiCollider>();
        book.bgButton = bg.AddComponent<UiButton>();
        book.bgButton.PressedScale = Vector3.One;
        book.bgButton.OnClick.Add(book.OnBackgroundClick);
        var window = DialogTemplates.Window(b.Node, W, H, out _);
        book.Title = DialogTemplates.Title(window, W, H);
        DialogTemplates.CloseBox(window, W, H).OnClick.Add(book.CloseClicked);
        if (pages == IllustrationsBookView.ObjectPages) BuildCover(window, book);
        var pageNode = new SceneNode("Page", window);
        book.PagePart = pageNode;
        if (pages == IllustrationsBookView.ObjectPages)
        {
            // the mystery book has no cover to go back to
            var back = DialogTemplates.Button(pageNode, "BackButton", "Button_Blue", new Vector3(-W / 2f + 150, H / 2f - 230, 0), 220, 100, out var backText);
            Localization_TextObjectToggler.Attach(backText, "Dialogs/Book_Back");
            back.OnClick.Add(book.CloseContent);
        }
        var next = DialogTemplates.Button(pageNode, "FindNextButton", "Button_Orange", new Vector3(W / 2f - 190, -H / 2f + 80, 0), 300, 90, out var nextText);
        Localization_TextObjectToggler.Attach(nextText, "Dialogs/Book_FindNew");
        next.OnClick.Add(() => book.ClickFindNextRed());
        // The page tabs, each with its red dot and number of new entries.
        for (int p = 0; p < pages; p++)
        {
            int page = p;
            var tab = DialogTemplates.Button(pageNode, "Tab" + p, "Button_Blue", new Vector3(-400 + p * 250, H / 2f - 230, 0), 230, 110, out var caption);
            Localization_TextObjectToggler.Attach(caption, pageTerm + p.ToString(CultureInfo.InvariantCulture));
            // Icon and name, and the red dot on the tab's top corner, above the name's line, so a shown dot covers none of it.
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.Width = 176;
            caption.Node.LocalPosition = new Vector3(26, 0, 0);
            var icon = DialogTemplates.Sprite(tab.Node, IllustrationsBookView.objectTypeName[pages == MysteryIllustrationView.Pages && p == 1 ? 1 : p], new Vector3(-76, 4, 0), 56, 56, SpriteType.Simple, 6);
            icon.Node.Name = "PageIcon";
            tab.OnClick.Add(() => book.ShowPage(page));
            book.TabButtons.Add(tab);
            var pip = HudTemplate.Pip(tab.Node, new Vector3(104, 62, 0), out var count);
            book.RedRipList.Add(pip);
            book.RedRipCounts.Add(count);
        }
        book.DiscoveredCount = DialogTemplates.Label(pageNode, "DiscoveredCount", 44, DialogTemplates.Ink, new Vector3(560, H / 2f - 230, 0), 260, 80);
        var newHolder = DialogTemplates.Sprite(pageNode, "Button_Red", new Vector3(740, H / 2f - 230, 0), 90, 80, SpriteType.Sliced, 2);
        newHolder.Node.Name = "RedCountHolder";
        book.RedCount = DialogTemplates.Label(newHolder.Node, "RedCount", 40, Color.White, Vector3.Zero, 80, 70);
        var up = DialogTemplates.Button(pageNode, "Up", "Button_Blue", new Vector3(W / 2f - 80, 160, 0), 100, 150, out var upText);
        upText.Text = "^";
        up.OnClick.Add(() => book.Scroll(-1));
        book.UpButton = up;
        var down = DialogTemplates.Button(pageNode, "Down", "Button_Blue", new Vector3(W / 2f - 80, -200, 0), 100, 150, out var downText);
        downText.Text = "v";
        down.OnClick.Add(() => book.Scroll(1));
        book.DownButton = down;
        float left = -W / 2f + 60;
        // the page's tabs, one per item type, each with its red dot
        for (int t = 0; t < TypeTabs; t++)
        {
            int index = t;
            var tab = DialogTemplates.Button(pageNode, "TypeTab" + t, "Button_Blue", new Vector3(left + 150 + t * 270, H / 2f - 340, 0), 250, 80, out var caption);
            // The name ends before the red dot on the tab's right end, so a shown dot covers none of it.
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.Width = 194;
            caption.FontSize = 34;
            caption.Node.LocalPosition = new Vector3(-13, 0, 0);
            tab.OnClick.Add(() => book.SelectTab(index));
            book.TypeTabButtons.Add(tab);
            book.TypeTabNames.Add(caption);
            var pip = HudTemplate.Pip(tab.Node, new Vector3(119, 36, 0), out var count);
            book.TypeTabPips.Add(pip);
            book.TypeTabCounts.Add(count);
        }
        float top = H / 2f - 460;
        for (int l = 0; l < VisibleLines; l++)
        {
            float y = top - l * (Cell + Gap + 8);
            // The wonder's teaser stands at the line's left, the chain's name beside it (wrapping over the line's height).
            const int teaserSize = 56, teaserGap = 8;
            var name = DialogTemplates.Label(pageNode, "ChainName" + l, 34, DialogTemplates.Ink,
                new Vector3(left + (teaserSize + teaserGap + NameWidth) / 2f, y, 0), NameWidth - teaserSize - teaserGap, Cell);
            name.Overflow = LabelOverflow.ShrinkContent;
            book.LineNames.Add(name);
            int lineIndex = l;
            var teaser = DialogTemplates.Sprite(pageNode, "Icon_Star", new Vector3(left + teaserSize / 2f, y, 0), teaserSize, teaserSize, SpriteType.Simple, 6);
            teaser.Node.Name = "MiracleObject" + l;
            teaser.Node.AddComponent<UiCollider>();
            var teaserButton = teaser.Node.AddComponent<UiButton>();
            teaserButton.OnClick.Add(() => book.Click_ShowMiracleTips(lineIndex));
            book.LineTeasers.Add(teaserButton);
            var line = new List<IllustrationsBookView.Cell>();
            for (int c = 0; c < PerLine; c++)
            {
                var at = new Vector3(left + NameWidth + 20 + Cell / 2f + c * (Cell + Gap), y, 0);
                var n = new SceneNode("Entry" + l + "_" + c, pageNode) { LocalPosition = at };
                var frame = DialogTemplates.Sprite(n, "illbook_Illustrated_Book_Grey", Vector3.Zero, Cell, Cell, SpriteType.Sliced, 1);
                var area = n.AddComponent<UiWidget>();
                area.Width = Cell; area.Height = Cell;
                n.AddComponent<UiCollider>();
                var button = n.AddComponent<UiButton>();
                button.PressedScale = new Vector3(0.93f, 0.93f, 1);
                var q = DialogTemplates.Label(n, "Unknown", 80, Color.FromHex("7a6a52"), new Vector3(0, 4, 0), Cell, Cell);
                q.Text = "?";
                var iconNode = new SceneNode("Icon", n);
                var host = iconNode.AddComponent<UiSpriteHost>();
                host.Width = Cell - 24; host.Height = Cell - 24; host.Depth = 3;
                var icon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
                icon.m_scale = 0.9f;
                var pip = DialogTemplates.Sprite(n, "Button_Red", new Vector3(Cell / 2f - 14, Cell / 2f - 14, 0), 36, 36, SpriteType.Sliced, 8);
                pip.Node.Name = "RedTip";
                var chest = DialogTemplates.Sprite(n, "BonusVault_Chest", new Vector3(0, 2, 0), Cell - 40, Cell - 40, SpriteType.Simple, 7);
                chest.Node.Name = "NewChestIcon";
                chest.Node.SetActive(false);
                var cell = new IllustrationsBookView.Cell { Node = n, Frame = frame, Icon = icon, Unknown = q, Pip = pip.Node, NewChestIcon = chest.Node };
                button.OnClick.Add(() => book.OnClickItem(cell));
                line.Add(cell);
            }
            book.Lines.Add(line);
        }
        book.DetailName = DialogTemplates.Label(pageNode, "DetailName", 42, DialogTemplates.Ink, new Vector3(-330, -H / 2f + 108, 0), W - 760, 56);
        book.DetailText = DialogTemplates.Label(pageNode, "DetailText", 34, Color.FromHex("884e57"), new Vector3(-330, -H / 2f + 52, 0), W - 760, 50);
        book.DetailText.Overflow = LabelOverflow.ShrinkContent;
        var describe = DialogTemplates.Button(pageNode, "ShowDescriptionButton", "Button_Green", new Vector3(W / 2f - 460, -H / 2f + 80, 0), 240, 90, out var describeText);
        Localization_TextObjectToggler.Attach(describeText, "Dialogs/Book_Describe");
        describe.OnClick.Add(book.ShowDescription);
        book.m_showDescriptionButton = describe;
        if (pages == IllustrationsBookView.ObjectPages)
        {
            book.Wonders = IllustrationsBookMiracleContent.Build(window, book, H / 2f - 230);
            var wondersBack = DialogTemplates.Button(book.Wonders.Root, "BackButton", "Button_Blue", new Vector3(-W / 2f + 150, H / 2f - 230, 0), 220, 100, out var wbText);
            Localization_TextObjectToggler.Attach(wbText, "Dialogs/Book_Back");
            wondersBack.OnClick.Add(book.CloseContent);
        }
        book.EmptyPageLabel = DialogTemplates.Label(pageNode, "EmptyPage", 44, Color.FromHex("884e57"), new Vector3(0, 60, 0), W - 300, 80);
        Localization_TextObjectToggler.Attach(book.EmptyPageLabel, "Dialogs/MysteryBook_NothingHere");
        book.DescriptionPanel = IllustrationsBookDetailsInterface.Build(window, book);
    }

    /// <summary>The cover: a big tab for each object page (its icon, name and red dot), the opened and new counts.</summary>
    private static void BuildCover(SceneNode window, IllustrationsBookView book)
    {
        var cover = new SceneNode("Cover", window);
        book.Cover = cover;
        for (int p = 0; p < IllustrationsBookView.ObjectPages; p++)
        {
            int page = p;
            var at = new Vector3((p % 2 == 0 ? -1 : 1) * 380, (p < 2 ? 1 : -1) * 210 - 40, 0);
            var tab = DialogTemplates.Button(cover, "CoverTab" + p, "Button_Blue", at, 640, 340, out var caption);
            Localization_TextObjectToggler.Attach(caption, "Dialogs/Book_Page_" + p.ToString(CultureInfo.InvariantCulture));
            caption.FontSize = 52;
            caption.Node.LocalPosition = new Vector3(0, -110, 0);
            DialogTemplates.Sprite(tab.Node, "illbook_Illustrated_Book_Orange", new Vector3(0, 40, 0), 170, 200, SpriteType.Sliced, 6);
            DialogTemplates.Sprite(tab.Node, IllustrationsBookView.objectTypeName[p], new Vector3(0, 40, 0), 120, 120, SpriteType.Simple, 7);
            tab.OnClick.Add(() => book.SelectContent(page));
            var pip = DialogTemplates.Sprite(tab.Node, "Button_Red", new Vector3(280, 130, 0), 56, 56, SpriteType.Sliced, 9);
            pip.Node.Name = "RedTip";
            book.CoverRedRips.Add(pip.Node);
        }
        var opened = DialogTemplates.Label(cover, "OpenedCaption", 40, DialogTemplates.Ink, new Vector3(-300, -H / 2f + 80, 0), 300, 60);
        Localization_TextObjectToggler.Attach(opened, "Dialogs/Book_Discovered");
        book.CoverDiscoveredCount = DialogTemplates.Label(cover, "DiscoveredCount", 44, DialogTemplates.Ink, new Vector3(-80, -H / 2f + 80, 0), 200, 60);
        var fresh = DialogTemplates.Label(cover, "NewCaption", 40, DialogTemplates.Ink, new Vector3(180, -H / 2f + 80, 0), 200, 60);
        Localization_TextObjectToggler.Attach(fresh, "Dialogs/Book_NewEntries");
        var holder = DialogTemplates.Sprite(cover, "Button_Red", new Vector3(340, -H / 2f + 80, 0), 90, 80, SpriteType.Sliced, 2);
        book.CoverRedCount = DialogTemplates.Label(holder.Node, "RedCount2", 40, Color.White, Vector3.Zero, 80, 70);
        var wonders = DialogTemplates.Button(cover, "CoverTab4", "Button_Orange", new Vector3(620, -H / 2f + 80, 0), 320, 100, out var wondersText);
        Localization_TextObjectToggler.Attach(wondersText, "Dialogs/Book_Page_4");
        wonders.OnClick.Add(() => book.SelectContent(WondersPage.Page));
        book.WondersCoverButton = wonders.Node;
        var note = DialogTemplates.Button(cover, "EntryHeadmanNoteBtn", "Button_Green", new Vector3(-620, -H / 2f + 80, 0), 320, 100, out var noteText);
        Localization_TextObjectToggler.Attach(noteText, HeadmanNoteMenuPopup.TitleTerm);
        // the whole face of the button for the caption, so a two-line title ("Notitieboek van het dorpshoofd")
        // shrinks less than in the standard caption box
        noteText.Overflow = LabelOverflow.ShrinkContent;
        noteText.Width = 300; noteText.Height = 88;
        note.OnClick.Add(HeadmanNoteMenuPopup.Show);
        book.entryHeadmanNoteBtn = note.Node;
        note.Node.SetActive(false);
    }
}
