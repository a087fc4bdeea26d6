using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>What the discovery menu opens on: the whole book, or the chain of one kind.</summary>
public enum DiscoveryMenuTypeID { Normal = 0, ChainInfo = 1 }

/// <summary>
/// The discovery menu opened on one kind's chain. The book itself comes with the collection books; until then the
/// chain view shows every member of the chain in order, discovered ones as their object and the rest as a question
/// mark, with the kind asked about framed.
/// </summary>
public sealed class DiscoveryMenuDefinition : PopupDefinition
{
    public const string Template = "DiscoveryMenu_ChainInfo";

    public readonly MatchObjectDefinition Focus;
    public readonly DiscoveryMenuTypeID MenuType;

    public DiscoveryMenuDefinition(MatchObjectDefinition definition, DiscoveryMenuTypeID type) : base(Template)
    {
        Focus = definition;
        MenuType = type;
        DiscoveryMenuTemplate.EnsureRegistered();
        SetShowBackDrop(true, BackdropMode.Normal);
    }
}

/// <summary>The chain view: a title with the chain's name, then a row (two rows past seven) of framed cells.</summary>
public sealed class Component_DiscoveryMenu : Popup
{
    public const string UnknownMark = "?";

    public UiLabel? Header;
    public readonly List<Component_Vitr_DrawnObjectIcon> Icons = new();
    public readonly List<UiLabel> Names = new();
    public readonly List<UiSprite> Frames = new();
    public readonly List<UiLabel> Unknown = new();
    public ControlPopupAnimation? OpenAnimation;
    public SceneNode? Window;

    /// <summary>The members shown, in chain order.</summary>
    public readonly List<MatchObjectDefinition> Shown = new();

    public static readonly Color FrameColor = Color.FromHex("e9d9b4"), FocusColor = Color.FromHex("ffd45a"), HiddenColor = Color.FromHex("b8ab91");

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not DiscoveryMenuDefinition d)
        {
            GuiManager.ErrorMessage("The discovery menu needs a DiscoveryMenuDefinition, not " + definition.GetType().Name + ".");
            return;
        }
        Shown.Clear();
        if (DiscoveryChain.Chains.TryGetValue(d.Focus.EnglishChainName, out var chain)) Shown.AddRange(chain.Members);
        else Shown.Add(d.Focus);
        if (Header is not null) Header.Text = d.Focus.ChainName is { Length: > 0 } name ? name : d.Focus.EnglishChainName;
        for (int i = 0; i < Icons.Count; i++)
        {
            bool used = i < Shown.Count;
            var cell = Icons[i].Node.Parent!;
            cell.SetActive(used);
            if (!used) continue;
            // Each row is centred on the window, a short last row too.
            int per = DiscoveryMenuTemplate.PerRow, row = i / per, inRow = Math.Min(per, Shown.Count - row * per);
            cell.LocalPosition = new Vector3((i % per - (inRow - 1) / 2f) * (DiscoveryMenuTemplate.Cell + DiscoveryMenuTemplate.Gap), cell.LocalPosition.Y, 0);
            var member = Shown[i];
            bool known = member.DiscoveryState != DiscoveryItemStateID.Undiscovered || ReferenceEquals(member, d.Focus);
            if (known) DrawnObject.CreateArtIcon_ForVitr(member.BlueprintName, Icons[i], true);
            else if (Icons[i].DrawnObj is { } old) old.DestroyDrawnObject_UI_Icon();
            Unknown[i].Node.SetActive(!known);
            Names[i].Text = known ? member.Name : UnknownMark;
            Frames[i].Color = ReferenceEquals(member, d.Focus) ? FocusColor : known ? FrameColor : HiddenColor;
        }
        // A second row of cells makes the frame taller downwards; the title stays on top.
        int rows = Math.Max(1, (Math.Min(Shown.Count, Icons.Count) + DiscoveryMenuTemplate.PerRow - 1) / DiscoveryMenuTemplate.PerRow);
        int extra = (rows - 1) * DiscoveryMenuTemplate.RowStep;
        if (Window is not null)
            foreach (var part in Window.Children)
                if (part.Name is "Frame" or "Shadow" && part.GetComponent<UiSprite>() is { } plate)
                {
                    plate.Height = DiscoveryMenuTemplate.OneRowHeight + extra;
                    part.LocalPosition = new Vector3(part.LocalPosition.X, (part.Name == "Shadow" ? -14 : 0) - extra / 2f, 0);
                }
        if (Shown.Count > Icons.Count)
            GuiManager.ErrorMessage("The chain " + d.Focus.EnglishChainName + " has " + Shown.Count + " members; the chain view shows the first " + Icons.Count + ".");
        if (OpenAnimation?.animator is { } a) { a.Enabled = true; OpenAnimation.ResetAnimator(); }
    }

    public void CloseClicked() => HideAsClosed();
}

public static class DiscoveryMenuTemplate
{
    /// <summary>From one row of cells to the next, names included.</summary>
    public const int RowStep = Cell + 90;

    public const int Cells = 16, PerRow = 8, Cell = 160, Gap = 16, OneRowHeight = 460;

    public static void EnsureRegistered()
    {
        if (!Templates.Exists(DiscoveryMenuDefinition.Template)) Templates.Register(DiscoveryMenuDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_DiscoveryMenu>(b);
        int w = PerRow * (Cell + Gap) + 140, h = OneRowHeight;
        var window = DialogTemplates.Window(b.Node, w, h, out var anim);
        popup.Window = window;
        popup.OpenAnimation = anim;
        popup.Header = DialogTemplates.Title(window, w, h);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.CloseClicked);
        for (int i = 0; i < Cells; i++)
        {
            int row = i / PerRow, col = i % PerRow;
            var at = new Vector3((col - (PerRow - 1) / 2f) * (Cell + Gap), -10 - row * RowStep, 0);
            var cell = new SceneNode("Cell" + i, window) { LocalPosition = at };
            var frame = DialogTemplates.Sprite(cell, "Panel", Vector3.Zero, Cell, Cell, SpriteType.Sliced, 1);
            popup.Frames.Add(frame);
            var q = DialogTemplates.Label(cell, "Unknown", 96, Color.FromHex("7a6a52"), new Vector3(0, 4, 0), Cell, Cell);
            popup.Unknown.Add(q);
            q.Text = Component_DiscoveryMenu.UnknownMark;
            var iconNode = new SceneNode("Icon", cell);
            var host = iconNode.AddComponent<UiSpriteHost>();
            host.Width = Cell - 26; host.Height = Cell - 26; host.Depth = 3;
            var icon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
            icon.m_fitToArt = true;
            icon.OpenDetailsOnTap();
            icon.m_scale = 0.9f;
            popup.Icons.Add(icon);
            var name = DialogTemplates.Label(cell, "Name", 28, DialogTemplates.Ink, new Vector3(0, -Cell / 2f - 32, 0), Cell + Gap, 56);
            name.Overflow = LabelOverflow.ShrinkContent;
            popup.Names.Add(name);
        }
    }
}
