using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>What the discovery popup shows: a kind just met (its members can be opened) or the chain of a selected object.</summary>
public enum DiscoveryMenuTypeID { Discovery = 0, ChainInfo = 1 }

/// <summary>Opens the discovery popup on the chain of <see cref="Definition"/>.</summary>
public sealed class DiscoveryMenuDefinition : PopupDefinition
{
    public const string Template = "ModalDiscovery";

    public readonly MatchObjectDefinition Definition;
    public readonly DiscoveryMenuTypeID Type;

    public DiscoveryMenuDefinition(MatchObjectDefinition definition, DiscoveryMenuTypeID type) : base(Template)
    {
        Definition = definition;
        Type = type;
        DiscoveryPopupTemplate.EnsureRegistered();
        SetShowBackDrop(true, BackdropMode.Normal);
    }
}

/// <summary>
/// The discovery popup: the whole chain of one kind, member by member, each as a row; a just-discovered member opens
/// with a tap (it shows itself with rays and its name). Opening here pays nothing: the book pays for its entries.
/// </summary>
public partial class Menu_ItemsDiscovered : Popup
{
    public UiLabel? m_labelChain;
    public SceneNode? m_grid, m_headerDiscovery, m_headerChainInfo, Window;
    public readonly List<ScrollItem_ItemDiscovered> GridChildren = new();
    public bool m_needsLayoutRefresh;
    public MatchObjectDefinition? m_itemToFocusOnDuringRefresh;
    public ControlPopupAnimation? OpenAnimation;

    public override void Init(PopupDefinition definition)
    {
        if (definition is not DiscoveryMenuDefinition d) return;
        base.Init(definition);
        m_headerChainInfo?.SetActive(d.Type == DiscoveryMenuTypeID.ChainInfo);
        m_headerDiscovery?.SetActive(d.Type == DiscoveryMenuTypeID.Discovery);
        if (m_labelChain is not null) m_labelChain.Text = d.Definition.ChainName is { Length: > 0 } name ? name : d.Definition.EnglishChainName;
        AddRows(d.Definition);
        d.OnCloseOrCancel += DestroyRows;
        if (OpenAnimation?.animator is { } a) { a.Enabled = true; OpenAnimation.ResetAnimator(); }
    }

    private void AddRows(MatchObjectDefinition def)
    {
        DestroyRows();
        m_grid?.SetActive(true);
        if (m_grid is null || !DiscoveryChain.Chains.TryGetValue(def.EnglishChainName, out var chain)) return;
        int size = chain.ChainSize;
        for (int i = 0; i < size; i++)
        {
            var member = chain.GetAtPosition(i + 1);
            if (member is null)
            {
                GuiManager.ErrorMessage("Encountered a null instance in a DiscoveryChain where we expected to find an item. Chain: " + def.EnglishChainName
                    + " thinks it has " + size.ToString(CultureInfo.InvariantCulture) + " items, but a null item was found at chain.Chain[i] where i=" + i.ToString(CultureInfo.InvariantCulture));
                break;
            }
            var node = Templates.Instantiate(DiscoveryPopupTemplate.RowTemplate, m_grid);
            if (node?.GetComponent<ScrollItem_ItemDiscovered>() is not { } row) continue;
            row.SetInfo(member, i == size - 1);
            GridChildren.Add(row);
        }
        m_itemToFocusOnDuringRefresh = def;
        m_needsLayoutRefresh = true;
        Reposition();
    }

    /// <summary>Lays the rows out in lines of eight, each line centred, and fits the frame to them.</summary>
    public void Reposition()
    {
        int per = DiscoveryPopupTemplate.PerLine, n = GridChildren.Count;
        for (int i = 0; i < n; i++)
        {
            int line = i / per, inLine = Math.Min(per, n - line * per);
            GridChildren[i].Node.LocalPosition = new Vector3((i % per - (inLine - 1) / 2f) * DiscoveryPopupTemplate.Step, -line * DiscoveryPopupTemplate.LineStep, 0);
        }
        int lines = Math.Max(1, (n + per - 1) / per), extra = (lines - 1) * DiscoveryPopupTemplate.LineStep;
        if (Window is null) return;
        foreach (var part in Window.Children)
            if (part.Name is "Frame" or "Shadow" && part.GetComponent<UiSprite>() is { } plate)
            {
                plate.Height = DiscoveryPopupTemplate.H + extra;
                part.LocalPosition = new Vector3(part.LocalPosition.X, (part.Name == "Shadow" ? -14 : 0) - extra / 2f, 0);
            }
    }

    protected override void Update()
    {
        if (m_needsLayoutRefresh) { m_needsLayoutRefresh = false; Reposition(); }
        else m_itemToFocusOnDuringRefresh = null;
    }

    /// <summary>The rows go when the popup closes; the next opening builds them again.</summary>
    public void DestroyRows()
    {
        m_grid?.SetActive(true);
        foreach (var row in GridChildren)
        {
            if (row.Icon?.DrawnObj is { } o) o.DestroyDrawnObject_UI_Icon();
            if (row.Node.IsAlive()) SceneNode.Destroy(row.Node);
        }
        GridChildren.Clear();
        m_needsLayoutRefresh = true;
    }

    public void CloseAndClear() => HideAsClosed();

    protected override void OnDestroy() => DestroyRows();
}

/// <summary>One chain member in the discovery popup: a question mark until opened, then the object with its name and rarity.</summary>
public sealed class ScrollItem_ItemDiscovered : Component
{
    public SceneNode? m_lockedStateContainer, m_unlockedStateContainer, m_tapToUnlock, m_arrow, m_rays, m_baubelIcon;
    public Component_Vitr_DrawnObjectIcon? Icon;
    public UiLabel? m_labelName, m_itemDesc, m_labelLevel, m_labelRarity, m_questionMarks;
    public MatchObjectDefinition? m_def;
    public bool m_isLastInChain;
    public DiscoveryItemStateID m_discoveryState;

    public const string RevealParticles = "ParticleRoot_ChestUnlock";
    public const float RevealSoundWait = 5f;

    public void SetInfo(MatchObjectDefinition? d, bool last)
    {
        if (d is null)
        {
            GuiManager.ErrorMessage("Trying to SetInfo() on a discovery Scroll Item, but MatchObjectDefinition def that was passed in is null!");
            return;
        }
        m_def = d;
        m_isLastInChain = last;
        m_discoveryState = d.DiscoveryState;
        m_arrow?.SetActive(!last);
        if (Icon is not null) DrawnObject.CreateArtIcon_ForVitr(d.BlueprintName, Icon, true);
        if (m_labelLevel is not null)
        {
            string level = RowLevelText(d);
            m_labelLevel.Node.SetActive(level.Length > 0);
            m_labelLevel.Text = level;
        }
        if (m_discoveryState == DiscoveryItemStateID.Discovered) { ShowDiscovered(false); return; }
        if (m_questionMarks is not null)
            m_questionMarks.Text = m_discoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable ? ScriptLocalization.Get("Script/Discovery_YouDiscovered") : "?";
        bool waiting = m_discoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        m_tapToUnlock?.SetActive(waiting);
        m_rays?.SetActive(waiting);
        m_baubelIcon?.SetActive(waiting);
        m_lockedStateContainer?.SetActive(true);
        m_unlockedStateContainer?.SetActive(false);
        m_labelRarity?.Node.SetActive(false);
        Icon?.Node.SetActive(false);
        UpdateDescription();
    }

    /// <summary>The level line of a row: "Egg", the visible level, "Wonder", or nothing.</summary>
    public static string RowLevelText(MatchObjectDefinition d) =>
        d.IsEgg ? ScriptLocalization.Get("Script/Egg")
        : d.HasVisibleLevel ? ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + d.VisibleLevel.ToString(CultureInfo.InvariantCulture)
        : d.IsWonder ? ScriptLocalization.Get("Script/HeroItem")
        : "";

    private void ShowDiscovered(bool rays)
    {
        Icon?.Node.SetActive(true);
        m_unlockedStateContainer?.SetActive(true);
        m_tapToUnlock?.SetActive(false);
        m_baubelIcon?.SetActive(false);
        m_lockedStateContainer?.SetActive(false);
        m_rays?.SetActive(rays);
        if (m_labelRarity is not null && m_def?.Rarity is { } rarity)
        {
            m_labelRarity.Node.SetActive(true);
            m_labelRarity.Text = "(" + ScriptLocalization.Get(rarity.m_locKey_Name) + ")";
            m_labelRarity.Color = rarity.TextColor;
        }
        if (m_labelName is not null) m_labelName.Text = m_def?.Name ?? "";
        UpdateDescription();
        if (Icon?.DrawnObj is { } o) Tween.PunchScale(o, "ObjectDiscover");
    }

    /// <summary>
    /// A member's description shows once it is opened, or early in the chain, or when one of the two members before
    /// it is opened (a wonder's only once it is opened itself).
    /// </summary>
    public static bool DescriptionAllowed(MatchObjectDefinition d, DiscoveryItemStateID shownState)
    {
        if (shownState == DiscoveryItemStateID.Discovered) return true;
        if (d.ChainPosition < 4) return true;
        if (d.IsWonder || !DiscoveryChain.Chains.TryGetValue(d.EnglishChainName, out var chain)) return false;
        return chain.GetAtPosition(d.ChainPosition - 1) is { DiscoveryState: DiscoveryItemStateID.Discovered }
            || chain.GetAtPosition(d.ChainPosition - 2) is { DiscoveryState: DiscoveryItemStateID.Discovered };
    }

    /// <summary>The description text: the short description, or a creature's power and camp actions.</summary>
    public static string DescriptionText(MatchObjectDefinition d) =>
        d is MonsterDefinition m
            ? ScriptLocalization.Get("Script/RavoviduPower") + ": [b46cd6]" + m.RavoviduPower.ToString(CultureInfo.InvariantCulture) + "[-]\n"
              + ScriptLocalization.Get("Script/WorkCapacity") + ": [7eb55e]" + m.WorkCapacity.ToString(CultureInfo.InvariantCulture) + "[-]"
            : d.DescriptionShort_Base;

    private void UpdateDescription()
    {
        if (m_itemDesc is null || m_def is null) return;
        bool show = DescriptionAllowed(m_def, m_discoveryState);
        m_itemDesc.Node.SetActive(show);
        if (show) m_itemDesc.Text = "[884e57]" + DescriptionText(m_def) + "[-]";
    }

    /// <summary>A tap on the row: a just-discovered member opens, with its reveal sound at most once in five seconds.</summary>
    public void Event_Clicked()
    {
        VxAnalyticsHelper.SendUIEvent("Discover", "Item");
        if (m_def is not { } d || m_discoveryState != DiscoveryItemStateID.JustDiscoveredAndUnlockable) return;
        AudioManager.Play(SoundClipId.SFX_Unlock);
        if (TryTakeRevealSound())
            AudioManager.Play(d.IsAMonsterDef ? SoundClipId.SFX_DiscoverNewRavoviduReveal : SoundClipId.SFX_DiscoverNewObjectReveal);
        ShowDiscovered(true);
        if (Globals.CreateFromBlueprintAt(RevealParticles, Node.Position) is { } burst) burst.SetParent(Node, true);
        m_discoveryState = DiscoveryItemStateID.Discovered;
        d.DiscoveryState = DiscoveryItemStateID.Discovered;
        Menu_ItemsDiscovered.RemoveOpened(d);
    }

    /// <summary>The reveal sound may play when its wait has run out (or never started); playing starts the wait again.</summary>
    public static bool TryTakeRevealSound()
    {
        if (Level.TimeUntilCanReplayDiscoverySound is { } wait)
        {
            if (wait.Going) return false;
            wait.Set(RevealSoundWait);
            return true;
        }
        Level.TimeUntilCanReplayDiscoverySound = new Timer(RevealSoundWait);
        return true;
    }
}

public static class DiscoveryPopupTemplate
{
    public const string RowTemplate = "Vitr_ItemDiscovered_Scroll_Item";
    public const int PerLine = 8, Cell = 184, Step = 220, LineStep = 430, W = PerLine * Step + 120, H = 780;
    /// <summary>The smallest text the window draws, in its units (11 pixels in a 720-pixel-high window).</summary>
    public const int SmallestText = 24;
    /// <summary>Where the row grid sits in the window: low enough that the header above the cells stays clear.</summary>
    public const float GridY = 60;
    public const int BaubleSize = 32;
    /// <summary>The red dot on the cell's top-right corner, half outside it.</summary>
    public static readonly Vector3 BaublePosition = new(Cell / 2f - 4, Cell / 2f - 4, 0);

    public static void EnsureRegistered()
    {
        if (!Templates.Exists(RowTemplate)) Templates.Register(RowTemplate, BuildRow);
        if (!Templates.Exists(DiscoveryMenuDefinition.Template)) Templates.Register(DiscoveryMenuDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Menu_ItemsDiscovered>(b);
        var window = DialogTemplates.Window(b.Node, W, H, out var anim);
        popup.Window = window;
        popup.OpenAnimation = anim;
        popup.m_labelChain = DialogTemplates.Title(window, W, H);
        var discovery = DialogTemplates.Label(window, "HeaderDiscovery", 44, Color.FromHex("3f8f2f"), new Vector3(0, H / 2f - 200, 0), W - 200, 60);
        discovery.Text = ScriptLocalization.Get("Dialogs/Discovery_NewTitle");
        popup.m_headerDiscovery = discovery.Node;
        var info = DialogTemplates.Label(window, "HeaderChainInfo", 44, DialogTemplates.Ink, new Vector3(0, H / 2f - 200, 0), W - 200, 60);
        info.Text = ScriptLocalization.Get("Dialogs/Discovery_ChainInfoTitle");
        popup.m_headerChainInfo = info.Node;
        DialogTemplates.CloseBox(window, W, H).OnClick.Add(popup.CloseAndClear);
        popup.m_grid = new SceneNode("Grid", window) { LocalPosition = new Vector3(0, GridY, 0) };
    }

    private static void BuildRow(NodeBuilder b)
    {
        var row = b.Add<ScrollItem_ItemDiscovered>();
        b.Add<UiWidget>(w => { w.Width = Cell; w.Height = Cell; });
        b.Add<UiCollider>();
        b.Add<UiButton>(button => { button.PressedScale = new Vector3(0.93f, 0.93f, 1); button.OnClick.Add(row.Event_Clicked); });
        var n = b.Node;
        var rays = DialogTemplates.Sprite(n, "Fx_Sparkle", Vector3.Zero, Cell + 60, Cell + 60, SpriteType.Simple, 0);
        rays.Color = new Color(1f, 0.86f, 0.45f, 0.75f);
        var spin = rays.Node.AddComponent<UiTweenRotation>();
        spin.From = 0; spin.To = -360; spin.Duration = 8; spin.Style = TweenStyle.Loop;
        row.m_rays = rays.Node;
        var locked = new SceneNode("Locked", n);
        DialogTemplates.Sprite(locked, "illbook_Illustrated_Book_Grey", Vector3.Zero, Cell, Cell, SpriteType.Sliced, 1);
        // The card's whole face under the level band: "You discovered something new!" wraps there at a size still read.
        row.m_questionMarks = DialogTemplates.Label(locked, "QuestionMarks", 28, Color.FromHex("7a6a52"), new Vector3(0, -10, 0), Cell - 10, Cell - 40);
        row.m_questionMarks.Overflow = LabelOverflow.ShrinkContent;
        row.m_lockedStateContainer = locked;
        var unlocked = new SceneNode("Unlocked", n);
        DialogTemplates.Sprite(unlocked, "Panel", Vector3.Zero, Cell, Cell, SpriteType.Sliced, 1);
        row.m_labelName = DialogTemplates.Label(unlocked, "Name", 28, DialogTemplates.Ink, new Vector3(0, -Cell / 2f - 28, 0), Step, 44);
        row.m_labelName.Overflow = LabelOverflow.ShrinkContent;
        row.m_labelRarity = DialogTemplates.Label(n, "Rarity", 24, DialogTemplates.Ink, new Vector3(0, -Cell / 2f - 64, 0), Step, 34);
        row.m_unlockedStateContainer = unlocked;
        var iconNode = new SceneNode("Icon", n);
        var host = iconNode.AddComponent<UiSpriteHost>();
        host.Width = Cell - 26; host.Height = Cell - 26; host.Depth = 3;
        row.Icon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        row.Icon.m_scale = 0.9f;
        // The level sits in the top band left of the corner where the red dot shows, so the dot never covers it.
        row.m_labelLevel = DialogTemplates.Label(n, "Level", SmallestText, Color.White, new Vector3(-16, Cell / 2f - 18, 0), Cell - 44, 30);
        row.m_labelLevel.Effect = LabelEffect.Outline; row.m_labelLevel.EffectColor = new Color(0, 0, 0, 0.6f); row.m_labelLevel.EffectDistance = new Vector2(2, 2);
        row.m_labelLevel.Depth = 6;
        // Two lines under the card where the words are long ("Açmak için dokun"), clear of the description below.
        var tap = DialogTemplates.Label(n, "TapToUnlock", 26, Color.FromHex("3f8f2f"), new Vector3(0, -Cell / 2f - 36, 0), Step - 8, 64);
        tap.Text = ScriptLocalization.Get("Script/Discovery_TapToOpen");
        row.m_tapToUnlock = tap.Node;
        var bauble = DialogTemplates.Sprite(n, "Button_Red", BaublePosition, BaubleSize, BaubleSize, SpriteType.Sliced, 8);
        var pulse = bauble.Node.AddComponent<UiTweenScale>();
        pulse.From = Vector3.One; pulse.To = new Vector3(1.25f, 1.25f, 1); pulse.Duration = 0.5f; pulse.Style = TweenStyle.PingPong;
        row.m_baubelIcon = bauble.Node;
        var arrow = DialogTemplates.Label(n, "Arrow", 48, Color.FromHex("7a6a52"), new Vector3(Step / 2f, 0, 0), 40, 60);
        arrow.Text = ">";
        arrow.Depth = 7;
        row.m_arrow = arrow.Node;
        // The help text wraps at a readable size and grows downwards; the lines are spaced to give it room.
        row.m_itemDesc = DialogTemplates.Label(n, "Description", SmallestText, Color.FromHex("884e57"), new Vector3(0, -Cell / 2f - 84, 0), Step - 8, 40);
        row.m_itemDesc.Pivot = Pivot.Top;
        row.m_itemDesc.Overflow = LabelOverflow.ResizeHeight;
    }
}
