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
    public readonly List<UiLabel> LineNames = new();
    public readonly List<List<Cell>> Lines = new();

    /// <summary>The page shown and the first line of its rows at the top.</summary>
    public int Page { get; private set; }
    public int FirstLine { get; private set; }

    /// <summary>The entries of the page laid out in lines: the chain and the member index the line starts at.</summary>
    public readonly List<(DiscoveryChain Chain, int Start)> PageLines = new();

    public MatchObjectDefinition? Selected { get; private set; }

    public sealed class Cell
    {
        public required SceneNode Node;
        public required UiSprite Frame;
        public required Component_Vitr_DrawnObjectIcon Icon;
        public required UiLabel Unknown;
        public required SceneNode Pip;
        public MatchObjectDefinition? Def;
    }

    public static void Show(MatchObjectDefinition? def) =>
        PopupLayer.Ensure().Manager.ShowPopup(new IllustrationsBookViewPopup(def), PopupAdditionMode.STACK);

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Changed -= Refresh;
        Changed += Refresh;
        var focus = (definition as IllustrationsBookViewPopup)?.Definition;
        if (Title is not null) Title.Text = ScriptLocalization.Get("Dialogs/Discovery_Title");
        ShowPage(focus is null ? 0 : GetItemPage(focus));
        if (focus is not null) Select(focus);
    }

    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, ObjectPages - 1);
        PageLines.Clear();
        foreach (var chain in RowsOfPage(Page))
            for (int start = 0; start < Math.Max(1, chain.ChainSize); start += IllustrationsBookTemplate.PerLine) PageLines.Add((chain, start));
        FirstLine = 0;
        Refresh();
    }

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
            int n = NewOnPage(p);
            RedRipList[p].SetActive(n > 0);
            RedRipCounts[p].Text = n.ToString(CultureInfo.InvariantCulture);
            if (TabButtons[p].GetComponent<UiSprite>() is { } s) s.SpriteName = p == Page ? "Button_Green" : "Button_Blue";
            // the page shown has nothing to switch to
            TabButtons[p].IsEnabled = p != Page;
        }
        // the arrows are on only while there are lines that way
        if (UpButton is not null) UpButton.IsEnabled = FirstLine > 0;
        if (DownButton is not null) DownButton.IsEnabled = FirstLine < PageLines.Count - Lines.Count;
        var (discovered, total) = Counts();
        if (DiscoveredCount is not null) DiscoveredCount.Text = discovered.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        if (RedCount is not null) RedCount.Text = RedDefInfo.Count.ToString(CultureInfo.InvariantCulture);
        for (int l = 0; l < Lines.Count; l++)
        {
            int at = FirstLine + l;
            bool used = at < PageLines.Count;
            LineNames[l].Text = used && PageLines[at].Start == 0 ? ChainTitle(PageLines[at].Chain) : "";
            for (int c = 0; c < Lines[l].Count; c++)
            {
                var cell = Lines[l][c];
                var def = used ? PageLines[at].Chain.GetAtPosition(PageLines[at].Start + c + 1) : null;
                ShowCell(cell, def);
            }
        }
        ShowDetail();
    }

    private static string ChainTitle(DiscoveryChain chain) =>
        chain.GetAtPosition(1) is { } first && first.ChainName is { Length: > 0 } name ? name : chain.EnglishChainName;

    private void ShowCell(Cell cell, MatchObjectDefinition? def)
    {
        cell.Node.SetActive(def is not null);
        var old = cell.Def;
        cell.Def = def;
        if (def is null) return;
        var state = def.DiscoveryState;
        bool creatureLike = def.IsEgg || def.IsAMonsterDef;
        bool locked = state is DiscoveryItemStateID.Undiscovered or DiscoveryItemStateID.NONE;
        var rarity = creatureLike && locked ? RarityID.Common : def.Rarity?.Rareness ?? RarityID.Common;
        cell.Frame.SpriteName = RaritySpriteBGName.TryGetValue(rarity, out var bg) ? bg : RaritySpriteBGName[RarityID.Common];
        cell.Frame.Color = ReferenceEquals(def, Selected) ? new Color(1f, 0.95f, 0.6f, 1) : Color.White;
        cell.Pip.SetActive(state == DiscoveryItemStateID.JustDiscoveredAndUnlockable);
        // Kinds that are not creatures show as a shadow while undiscovered; creatures and eggs stay a question mark.
        bool drawn = !locked || !creatureLike;
        cell.Unknown.Node.SetActive(!drawn);
        if (drawn && (!ReferenceEquals(old, def) || cell.Icon.DrawnObj is null)) DrawnObject.CreateArtIcon_ForVitr(def.BlueprintName, cell.Icon, true);
        else if (!drawn && cell.Icon.DrawnObj is { } o) o.DestroyDrawnObject_UI_Icon();
        cell.Icon.Node.SetActive(drawn);
        if (cell.Icon.Node.GetComponent<UiSpriteHost>() is { } host)
            host.Alpha = CellIconAlpha(state, creatureLike);
    }

    /// <summary>How strongly a cell's icon shows: full once opened, faint while new or undiscovered.</summary>
    public static float CellIconAlpha(DiscoveryItemStateID state, bool creatureLike) => state switch
    {
        DiscoveryItemStateID.Discovered => 1f,
        DiscoveryItemStateID.JustDiscoveredAndUnlockable => 0.45f,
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
        Select(def);
        if (def.DiscoveryState != DiscoveryItemStateID.JustDiscoveredAndUnlockable) return;
        var result = OpenEntry(def);
        if (result.Credited > 0 && DetailText is not null)
            DetailText.Text += "  +" + result.Credited.ToString(CultureInfo.InvariantCulture) + " "
                + ScriptLocalization.Get(result.Currency == CurrencyID.Premium ? "Script/ThreeChoise_Gems" : "Script/ThreeChoise_Coins");
        if (HUDButtonSpotManager.Exists) HUDButtonSpotManager.Instance?.UpdateButtonVisibility();
    }

    public void Select(MatchObjectDefinition def)
    {
        Selected = def;
        Refresh();
    }

    private void ShowDetail()
    {
        if (DetailName is null || DetailText is null) return;
        if (Selected is not { } d) { DetailName.Text = ""; DetailText.Text = ""; return; }
        bool hidden = d.DiscoveryState is DiscoveryItemStateID.Undiscovered or DiscoveryItemStateID.NONE;
        bool creatureLike = d.IsEgg || d.IsAMonsterDef;
        DetailName.Text = hidden && creatureLike ? LockedName : d.Name;
        string level = d.IsEgg ? ScriptLocalization.Get("Script/Egg")
            : ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + Math.Max(1, d.VisibleLevel).ToString(CultureInfo.InvariantCulture);
        DetailText.Text = hidden && creatureLike ? level : level + "   " + d.DescriptionShort_Base;
    }

    /// <summary>Whatever way the book leaves the screen, the kept coins and stones go to the board.</summary>
    protected override void OnHidden()
    {
        Changed -= Refresh;
        PlaceRemainder();
    }

    protected override void OnDestroy()
    {
        Changed -= Refresh;
        PlaceRemainder();
    }

    public void CloseClicked() => HideAsClosed();
}

public static class IllustrationsBookTemplate
{
    public const int PerLine = 9, VisibleLines = 5, Cell = 130, Gap = 14, W = 1760, H = 1180, NameWidth = 300;

    public static void EnsureRegistered()
    {
        if (!Templates.Exists(IllustrationsBookViewPopup.Template)) Templates.Register(IllustrationsBookViewPopup.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var book = DialogTemplates.Root<IllustrationsBookView>(b);
        var window = DialogTemplates.Window(b.Node, W, H, out _);
        book.Title = DialogTemplates.Title(window, W, H);
        DialogTemplates.CloseBox(window, W, H).OnClick.Add(book.CloseClicked);
        // The page tabs, each with its red dot and number of new entries.
        for (int p = 0; p < IllustrationsBookView.ObjectPages; p++)
        {
            int page = p;
            var tab = DialogTemplates.Button(window, "Tab" + p, "Button_Blue", new Vector3(-560 + p * 250, H / 2f - 230, 0), 230, 110, out var caption);
            caption.Text = (p + 1).ToString(CultureInfo.InvariantCulture);
            var icon = DialogTemplates.Sprite(tab.Node, IllustrationsBookView.objectTypeName[p], new Vector3(-60, 4, 0), 64, 64, SpriteType.Simple, 6);
            icon.Node.Name = "PageIcon";
            tab.OnClick.Add(() => book.ShowPage(page));
            book.TabButtons.Add(tab);
            var pip = HudTemplate.Pip(tab.Node, new Vector3(100, 44, 0), out var count);
            book.RedRipList.Add(pip);
            book.RedRipCounts.Add(count);
        }
        book.DiscoveredCount = DialogTemplates.Label(window, "DiscoveredCount", 44, DialogTemplates.Ink, new Vector3(560, H / 2f - 230, 0), 260, 80);
        var newHolder = DialogTemplates.Sprite(window, "Button_Red", new Vector3(740, H / 2f - 230, 0), 90, 80, SpriteType.Sliced, 2);
        newHolder.Node.Name = "RedCountHolder";
        book.RedCount = DialogTemplates.Label(newHolder.Node, "RedCount", 40, Color.White, Vector3.Zero, 80, 70);
        var up = DialogTemplates.Button(window, "Up", "Button_Blue", new Vector3(W / 2f - 80, 160, 0), 100, 150, out var upText);
        upText.Text = "^";
        up.OnClick.Add(() => book.Scroll(-1));
        book.UpButton = up;
        var down = DialogTemplates.Button(window, "Down", "Button_Blue", new Vector3(W / 2f - 80, -200, 0), 100, 150, out var downText);
        downText.Text = "v";
        down.OnClick.Add(() => book.Scroll(1));
        book.DownButton = down;
        float top = H / 2f - 355, left = -W / 2f + 60;
        for (int l = 0; l < VisibleLines; l++)
        {
            float y = top - l * (Cell + Gap + 8);
            var name = DialogTemplates.Label(window, "ChainName" + l, 34, DialogTemplates.Ink, new Vector3(left + NameWidth / 2f, y, 0), NameWidth, Cell);
            name.Overflow = LabelOverflow.ShrinkContent;
            book.LineNames.Add(name);
            var line = new List<IllustrationsBookView.Cell>();
            for (int c = 0; c < PerLine; c++)
            {
                var at = new Vector3(left + NameWidth + 20 + Cell / 2f + c * (Cell + Gap), y, 0);
                var n = new SceneNode("Entry" + l + "_" + c, window) { LocalPosition = at };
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
                icon.m_fitToArt = true;
                icon.m_scale = 0.9f;
                var pip = DialogTemplates.Sprite(n, "Button_Red", new Vector3(Cell / 2f - 14, Cell / 2f - 14, 0), 36, 36, SpriteType.Sliced, 8);
                pip.Node.Name = "RedTip";
                var cell = new IllustrationsBookView.Cell { Node = n, Frame = frame, Icon = icon, Unknown = q, Pip = pip.Node };
                button.OnClick.Add(() => book.OnClickItem(cell));
                line.Add(cell);
            }
            book.Lines.Add(line);
        }
        book.DetailName = DialogTemplates.Label(window, "DetailName", 42, DialogTemplates.Ink, new Vector3(0, -H / 2f + 108, 0), W - 200, 56);
        book.DetailText = DialogTemplates.Label(window, "DetailText", 34, Color.FromHex("884e57"), new Vector3(0, -H / 2f + 52, 0), W - 200, 50);
        book.DetailText.Overflow = LabelOverflow.ShrinkContent;
    }
}
