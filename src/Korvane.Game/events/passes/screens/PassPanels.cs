using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The sweep highlights of the pass windows, in layers: a window's own effects are layer 1, an inner panel's layer 2.
/// Opening an inner panel switches to 2, closing it back to 1; hiding the window shows every effect again and
/// empties the registry (effects register again when shown).
/// </summary>
public sealed class ShowSweepEvent : Component
{
    public static readonly List<ShowSweepEvent> SweepsList = new();
    public static int lastLevel = 1;
    public int SeveralLevel = 1;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!SweepsList.Contains(this)) SweepsList.Add(this);
    }

    public static void SetEffect(int level)
    {
        if (level == lastLevel) return;
        foreach (var e in SweepsList)
        {
            // An effect destroyed while registered is skipped.
            if (e.IsDestroyed) continue;
            if (e.SeveralLevel == level) e.Node.SetActive(true);
            else if (e.SeveralLevel == lastLevel) e.Node.SetActive(false);
        }
        lastLevel = level;
    }

    public static void DestoryEffect()
    {
        foreach (var e in SweepsList) if (!e.IsDestroyed) e.Node.SetActive(true);
        SweepsList.Clear();
        lastLevel = 1;
    }

    internal static void ResetForTests() { SweepsList.Clear(); lastLevel = 1; }
}

/// <summary>One reward in a small grid: its object or currency icon and its amount.</summary>
public sealed class PassRewardSlot : Component
{
    public Component_Vitr_DrawnObjectIcon? RewardIcon;
    public UiLabel? Amount;
    public VxEventReward? RewardData;
    private string? _iconFor;

    public void SetUp(VxEventReward? data)
    {
        RewardData = data;
        Node.SetActive(data is not null);
        if (data is null) return;
        if (Amount is not null) Amount.Text = "x" + data.Amount.ToString(CultureInfo.InvariantCulture);
        ShowIcon(RewardIcon, data.RewardName, ref _iconFor);
    }

    /// <summary>
    /// A stage cell's fill bar (as wide as the cell, across its middle) and the stage badge over it; the two pass
    /// windows' cells share them.
    /// </summary>
    internal static (UiProgressBar Bar, UiLabel Stage) StageBar(SceneNode cell, int width, string barName)
    {
        var bar = new SceneNode(barName, cell) { LocalPosition = new Vector3(0, -10, 0) };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, width, 30, SpriteType.Sliced, 3);
        var fill = D.Sprite(bar, "Bar_Fill", Vector3.Zero, width, 30, SpriteType.Sliced, 4);
        var progress = bar.AddComponent<UiProgressBar>();
        progress.Background = back; progress.Foreground = fill;
        var badge = D.Sprite(cell, "Button_Blue", new Vector3(0, -10, 0), 70, 64, SpriteType.Sliced, 5);
        badge.Node.Name = "StageBadge";
        var stage = D.Label(badge.Node, "StageLabel", 34, Color.White, Vector3.Zero, 66, 56);
        stage.Depth = 6;
        return (progress, stage);
    }

    /// <summary>Draws a reward's icon into a holder once per name: currencies show their currency icon, objects their art.</summary>
    public static void ShowIcon(Component_Vitr_DrawnObjectIcon? holder, string? name, ref string? shownFor)
    {
        if (holder is null || shownFor == name || name is not { Length: > 0 }) return;
        shownFor = name;
        EggScreens.ClearIcon(holder);
        if (GeneralRewardPopup.IsCurrencyIcon(name)) DrawnObject.CreateIcon_ForVitr(holder, GeneralRewardPopup.IconSpriteFor(name));
        else DrawnObject.CreateIcon_ForVitr(name, holder, true);
    }

    /// <summary>A tap shows the reward's details over the window.</summary>
    public void ShowInfo()
    {
        if (RewardData is { } r) Component_PassCheck_ItemDetailView.ShowFor(r.RewardName, r.Amount);
    }

    internal static PassRewardSlot Build(SceneNode parent, string name, Vector3 pos, int size)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var slot = n.AddComponent<PassRewardSlot>();
        var bg = D.Sprite(n, "Button_Blue", Vector3.Zero, size, size, SpriteType.Sliced, 3);
        bg.Node.Name = "SlotBg";
        bg.Node.AddComponent<UiCollider>();
        bg.Node.AddComponent<UiButton>().OnClick.Add(slot.ShowInfo);
        int countSize = Math.Max(20, size / 5);
        var at = LevelScreenParts.PictureOverCount(size / 2f - 6, -size / 2f + 6, size - 12, size * 3 / 4, countSize);
        slot.RewardIcon = LevelScreenParts.IconHolder(n, "RewardIcon", at.IconPos, at.IconSize, 5);
        slot.Amount = LevelScreenParts.CountLabel(n, "Amount", countSize, at.CountPos, size - 16, at.CountHeight, 7);
        return slot;
    }
}

/// <summary>A grid of reward slots, filled from a reward list; what does not fit is counted in a "+N" label.</summary>
public sealed class PassRewardGrid : Component
{
    public readonly List<PassRewardSlot> Slots = new();
    public UiLabel? MoreLabel;
    public readonly List<VxEventReward> Shown = new();

    public void Fill(List<VxEventReward> rewards)
    {
        Shown.Clear();
        for (int i = 0; i < Slots.Count; i++)
        {
            var r = i < rewards.Count ? rewards[i] : null;
            Slots[i].SetUp(r);
            if (r is not null) Shown.Add(r);
        }
        int more = rewards.Count - Slots.Count;
        if (MoreLabel is null) return;
        MoreLabel.Node.SetActive(more > 0);
        MoreLabel.Text = more > 0 ? "+" + more.ToString(CultureInfo.InvariantCulture) : "";
    }

    public void Clear() => Fill(EmptyList);

    private static readonly List<VxEventReward> EmptyList = new();

    /// <summary>A grid of <paramref name="columns"/> × <paramref name="rows"/> slots of <paramref name="size"/>, centred on its node.</summary>
    public static PassRewardGrid Build(SceneNode parent, string name, Vector3 pos, int columns, int rows, int size)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var grid = n.AddComponent<PassRewardGrid>();
        int step = size + 14;
        float left = -(columns - 1) * step / 2f, top = (rows - 1) * step / 2f;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                grid.Slots.Add(PassRewardSlot.Build(n, "Slot_" + (r * columns + c).ToString("D2", CultureInfo.InvariantCulture), new Vector3(left + c * step, top - r * step, 0), size));
        grid.MoreLabel = D.Label(n, "More", 34, D.Ink, new Vector3(left + columns * step - 10, -top, 0), 90, 50);
        grid.MoreLabel.Node.SetActive(false);
        return grid;
    }
}

/// <summary>
/// A panel shown inside a pass window over its stage list: a dim cover that takes the pointer, a frame with a
/// title and a body, and the buttons its window adds. The window closes the topmost open panel on the back key.
/// </summary>
public sealed class PassInnerPanel : Component
{
    public UiLabel? Title, Body;
    public SceneNode? Frame;
    /// <summary>What the back key and the close box do (by default the panel just closes).</summary>
    public Action? OnBack;
    public int OpenOrder { get; private set; }
    private static int s_order;

    public bool IsOpen => Node.ActiveSelf;

    public void Open()
    {
        OpenOrder = ++s_order;
        Node.SetActive(true);
        ShowSweepEvent.SetEffect(2);
    }

    public void Close()
    {
        if (!Node.ActiveSelf) return;
        Node.SetActive(false);
        ShowSweepEvent.SetEffect(1);
    }

    public void Back()
    {
        if (OnBack is { } back) back();
        else Close();
    }

    /// <summary>The topmost open panel of a list, or none.</summary>
    public static PassInnerPanel? Topmost(List<PassInnerPanel> panels)
    {
        PassInnerPanel? top = null;
        foreach (var p in panels) if (p.IsOpen && (top is null || p.OpenOrder > top.OpenOrder)) top = p;
        return top;
    }

    public UiButton AddButton(string name, string sprite, Vector3 pos, int w, int h, string term, Action onClick, out UiLabel caption)
    {
        var b = D.Button(Frame!, name, sprite, pos, w, h, out caption);
        caption.FontSize = Math.Min(40, h / 2);
        Localization_TextObjectToggler.Attach(caption, term);
        b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>A closed panel of w × h under a window, drawn over the window's own panels from <paramref name="depth"/>.</summary>
    public static PassInnerPanel Build(SceneNode window, string name, int w, int h, int depth, string titleTerm, bool closeBox = true)
    {
        var n = new SceneNode(name, window);
        var panel = n.AddComponent<UiPanel>();
        panel.Depth = depth;
        var inner = n.AddComponent<PassInnerPanel>();
        var cover = D.Sprite(n, "Panel", Vector3.Zero, 1700, 1060, SpriteType.Sliced, 0);
        cover.Node.Name = "Cover";
        cover.Color = new Color(0, 0, 0, 0.45f);
        cover.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var frame = new SceneNode("Frame", n);
        inner.Frame = frame;
        var bg = D.Sprite(frame, "Panel", Vector3.Zero, w, h, SpriteType.Sliced, 1);
        bg.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var band = D.Sprite(frame, "Button_Blue", new Vector3(0, h / 2f - 70, 0), w - 60, 100, SpriteType.Sliced, 2);
        band.Node.Name = "TitleBand";
        inner.Title = D.Label(frame, "Title", 46, Color.White, new Vector3(0, h / 2f - 68, 0), w - 220, 80);
        inner.Title.Depth = 4;
        inner.Title.Effect = LabelEffect.Shadow; inner.Title.EffectDistance = new Vector2(2, 2); inner.Title.EffectColor = new Color(0, 0, 0, 0.45f);
        Localization_TextObjectToggler.Attach(inner.Title, titleTerm);
        inner.Body = D.Label(frame, "Body", 34, D.Ink, new Vector3(0, h / 2f - 160, 0), w - 120, 70);
        inner.Body.Overflow = LabelOverflow.ShrinkContent;
        if (closeBox)
        {
            var close = D.CloseBox(frame, w, h);
            close.OnClick.Add(inner.Back);
        }
        n.SetActive(false);
        return inner;
    }
}
