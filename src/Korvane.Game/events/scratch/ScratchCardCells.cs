using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>
/// One cell of a scratch card: the prize (or nothing) under a cover. Dragging the pointer over the cover wears it
/// away; once enough was scratched the cell is open and shows its prize, the big prize with its own glow.
/// </summary>
public sealed class ScratchCell : Component, IUiDragHandler
{
    /// <summary>How far the pointer must travel over a cover to open it.</summary>
    public const float ScratchDistance = 420;

    public UiSprite? Cover, Glow, Arrow;
    public UiLabel? CountLabel, EmptyLabel;
    public Component_Vitr_DrawnObjectIcon? Icon;
    public string Blueprint = "";
    public bool IsUnclaimed { get; private set; } = true;
    public float Scratched;
    public Component_Vitr_ScratchCardCheck? Window;

    /// <summary>Covers the cell over its prize (none for an empty slot).</summary>
    public void SetItemInfo(string blueprint, int count, int index, string bigPrize)
    {
        Blueprint = blueprint;
        IsUnclaimed = false;
        Scratched = 0;
        if (Icon is not null)
        {
            EggScreens.ClearIcon(Icon);
            if (blueprint.Length > 0) DrawnObject.CreateIcon_ForVitr(blueprint, Icon, true);
        }
        if (CountLabel is not null) CountLabel.Text = blueprint.Length > 0 ? "x" + ScratchCradCheckManager.I(count) : "";
        P.SetActive(EmptyLabel?.Node, blueprint.Length == 0);
        P.SetActive(Glow?.Node, blueprint.Length > 0 && blueprint == bigPrize);
        if (Cover is not null) { Cover.Alpha = 1; Cover.Node.SetActive(true); }
    }

    /// <summary>How long the arrow points at the next covered cell before it goes.</summary>
    public const float ArrowSeconds = 3f;
    private float _arrowLeft;

    /// <summary>Points at this cell for a few seconds (off: hides it at once).</summary>
    public void SetArrow(bool on)
    {
        _arrowLeft = on ? ArrowSeconds : 0;
        P.SetActive(Arrow?.Node, on);
    }

    protected override void Update()
    {
        if (_arrowLeft <= 0) return;
        _arrowLeft -= Time.DeltaTime;
        if (_arrowLeft <= 0) P.SetActive(Arrow?.Node, false);
    }

    public void OnDragStart() { }

    public void OnDrag(Vector2 delta)
    {
        if (IsUnclaimed || Cover is null) return;
        Scratched += delta.Length();
        Cover.Alpha = Math.Clamp(1 - Scratched / ScratchDistance, 0.15f, 1);
        if (Scratched >= ScratchDistance) Open();
    }

    public void OnDragEnd() { }

    /// <summary>Opens the cell at once.</summary>
    public void Open()
    {
        if (IsUnclaimed) return;
        IsUnclaimed = true;
        Cover?.Node.SetActive(false);
        Window?.SetItemArrow();
    }

    internal static ScratchCell Build(SceneNode parent, Component_Vitr_ScratchCardCheck window, int index)
    {
        var n = new SceneNode("LuckDrawItem_" + ScratchCradCheckManager.I(index), parent) { LocalPosition = new Vector3((index - 1) * 300, Component_Vitr_ScratchCardCheck.LuckDrawCellY, 0) };
        var c = n.AddComponent<ScratchCell>();
        c.Window = window;
        D.Sprite(n, "Panel_Blue", Vector3.Zero, 260, 260, SpriteType.Sliced, 12);
        c.Glow = D.Sprite(n, "Fx_Sparkle", Vector3.Zero, 250, 250, SpriteType.Simple, 13);
        c.Glow.Color = new Color(1, 0.85f, 0.3f, 0.9f);
        c.Icon = P.IconHolder(n, "Icon", new Vector3(0, 10, 0), 170, 14);
        c.CountLabel = P.CountLabel(n, "Count", 36, new Vector3(60, -90, 0), 120, 44, 16);
        c.EmptyLabel = D.Label(n, "Empty", 36, D.Ink, Vector3.Zero, 220, 60);
        c.EmptyLabel.Depth = 15;
        Localization_TextObjectToggler.Attach(c.EmptyLabel, "Script/ScratchCard_Empty");
        c.Cover = D.Sprite(n, "ScratchCard_Cover", Vector3.Zero, 260, 260, SpriteType.Simple, 18);
        c.Cover.Node.AddComponent<UiCollider>().BlocksPointer = true;
        c.Cover.Node.AddComponent<ScratchCoverRelay>().Cell = c;
        c.Arrow = D.Sprite(n, "Icon_ArrowRight", new Vector3(0, 170, 0), 70, 70, SpriteType.Simple, 20);
        c.Arrow.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        c.Arrow.Color = new Color(1, 0.82f, 0.2f, 1);
        c.Arrow.Node.SetActive(false);
        return c;
    }
}

/// <summary>Hands the pointer's drags on a cover to its cell.</summary>
public sealed class ScratchCoverRelay : Component, IUiDragHandler
{
    public ScratchCell? Cell;
    public void OnDragStart() => Cell?.OnDragStart();
    public void OnDrag(Vector2 delta) => Cell?.OnDrag(delta);
    public void OnDragEnd() => Cell?.OnDragEnd();
}

/// <summary>One prize of the card list: its icon and count, the big-prize mark and a tick once won.</summary>
public sealed class ScratchCardRewardItem : Component
{
    public string ItemId = "", Blueprint = "";
    public Component_Vitr_DrawnObjectIcon? Icon;
    public UiLabel? Count;
    public UiSprite? Tick, BigMark;

    public void SetCellInfo(string blueprint, int count, bool won, int flag)
    {
        P.SetActive(BigMark?.Node, flag == 1);
        Blueprint = blueprint;
        if (Icon is not null) { EggScreens.ClearIcon(Icon); DrawnObject.CreateIcon_ForVitr(blueprint, Icon, true); }
        if (Count is not null) Count.Text = "x" + ScratchCradCheckManager.I(count);
        SetReceive(won);
    }

    public void SetReceive(bool won) => P.SetActive(Tick?.Node, won);

    /// <summary>The prize's details, over the window.</summary>
    public void ShowDetail() => ScratchCardDetails.Show(Blueprint);

    internal static ScratchCardRewardItem Build(SceneNode grid, int index)
    {
        var n = new SceneNode("Prize_" + ScratchCradCheckManager.I(index), grid);
        var c = n.AddComponent<ScratchCardRewardItem>();
        c.BigMark = D.Sprite(n, "Button_Orange", Vector3.Zero, 112, 112, SpriteType.Sliced, 3);
        var back = D.Sprite(n, "Button_Blue", Vector3.Zero, 100, 100, SpriteType.Sliced, 4);
        c.Icon = P.IconHolder(n, "Icon", new Vector3(0, 4, 0), 80, 5);
        c.Count = P.CountLabel(n, "Count", 24, new Vector3(24, -36, 0), 70, 30, 7);
        c.Tick = D.Sprite(n, "Icon_Check", new Vector3(30, 30, 0), 48, 48, SpriteType.Simple, 8);
        ScratchCardDetails.Tappable(back.Node, c.ShowDetail);
        return c;
    }
}

/// <summary>The object details popup of a cell's object, stacked over the scratch-card screens.</summary>
public static class ScratchCardDetails
{
    /// <summary>Opens the details (a test gives its own); nothing for a name that is no object.</summary>
    public static Action<string> Open = static bp => PopupLayer.Ensure().Manager.ShowPopup(new DrawnobjectDetailViewDef(bp), PopupAdditionMode.STACK);

    public static void Show(string? blueprint)
    {
        if (string.IsNullOrEmpty(blueprint) || !MatchObjectDefinition.Definitions.ContainsKey(blueprint)) return;
        Open(blueprint);
    }

    /// <summary>Makes a cell's node take a tap that opens its object's details.</summary>
    public static void Tappable(SceneNode node, Action tap)
    {
        node.AddComponent<UiCollider>();
        node.AddComponent<UiButton>().OnClick.Add(tap);
    }

    internal static void ResetForTests() => Open = static bp => PopupLayer.Ensure().Manager.ShowPopup(new DrawnobjectDetailViewDef(bp), PopupAdditionMode.STACK);
}
