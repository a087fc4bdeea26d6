using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>Asks for the recovery popup: the creatures that got work capacity back, each with what it had before.</summary>
public sealed class FriendGetGift_DistributionOfEnergyDef : PopupDefinition
{
    public const string Template = "FriendGetGift_DistributionOfEnergy";
    public readonly List<MonsterWorkCapacity> MonsterWorkCapacityLists;
    public readonly Action? CallBack;

    public FriendGetGift_DistributionOfEnergyDef(List<MonsterWorkCapacity> entries, Action? callback) : base(Template)
    {
        MonsterWorkCapacityLists = entries;
        CallBack = callback;
        ShowLevelBackDrop();
    }

    public void ShowLevelBackDrop() => SetShowBackDrop(true, BackdropMode.Special);
}

/// <summary>One row of the recovery popup: the creature, its capacity before, and a count rolling up to its capacity now.</summary>
public sealed class Component_Vitr_EnergyItem : Component
{
    public const float k_rollSeconds = 0.8f;
    public static readonly Color Low = Color.FromHex("d8322b"), Full = Color.FromHex("2f9a2a");

    public UiLabel? nameLabel, previousLabel, currentLabel;
    public Component_Vitr_DrawnObjectIcon? icon;
    public Monster? Monster;
    public int Previous, Current, Total;
    private float m_rolled = -1;
    private int m_shown = int.MinValue;

    /// <summary>Fills the row for a creature and the capacity it had before.</summary>
    public void SetItemInfo(Monster monster, int previous)
    {
        Monster = monster;
        Previous = previous;
        Current = monster.m_workCapacityLeft;
        Total = monster.MonsterDef?.WorkCapacity ?? Current;
        if (nameLabel is not null) nameLabel.Text = monster.FirstName.Length > 0 ? monster.FirstName : monster.Definition?.Name ?? monster.KindName;
        if (previousLabel is not null) previousLabel.Text = previous.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (icon is not null && monster.Definition is { } d && icon.BlueprintNameOfDrawnObject != d.BlueprintName)
            DrawnObject.CreateIcon_ForVitr(d.BlueprintName, icon, false);
        m_rolled = 0;
        m_shown = int.MinValue;
        ShowCount(Previous);
    }

    /// <summary>The number the rolling count shows now.</summary>
    public int Shown => m_shown;

    protected override void Update()
    {
        if (m_rolled < 0) return;
        m_rolled += Time.UnscaledDeltaTime;
        float t = Math.Clamp(m_rolled / k_rollSeconds, 0, 1);
        ShowCount((int)MathF.Round(Previous + (Current - Previous) * t));
        if (t >= 1) m_rolled = -1;
    }

    private void ShowCount(int value)
    {
        if (value == m_shown || currentLabel is null) return;
        m_shown = value;
        currentLabel.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        currentLabel.Color = value >= Total ? Full : Low;
    }
}

/// <summary>The recovery popup: one row per creature (rows are kept and reused by index); closing raises a text over each.</summary>
public sealed class FriendGetGift_DistributionOfEnergy : Popup
{
    public const string k_floatingTerm = "Dialogs/Resident_Complex_Tips_5";
    public const string k_floatingTemplate = "FloatingTextPro_LandMarkUnlock";
    public const int FriendEnergy = 15, BaseMultiple = 3, lowEnergy = 5;

    public List<MonsterWorkCapacity> Monsters = new();
    public Action? CallBack;
    public Func<SceneNode, Component_Vitr_EnergyItem>? energyItem;
    public UiGrid? _uIGrid;
    public UiScrollView? _uIScrollView;
    public readonly List<Component_Vitr_EnergyItem> _itemList = new();

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not FriendGetGift_DistributionOfEnergyDef d) return;
        Monsters = d.MonsterWorkCapacityLists;
        CallBack = d.CallBack;
        CreateItem();
    }

    public void CreateItem()
    {
        foreach (var row in _itemList) row.Node.SetActive(false);
        for (int i = 0; i < Monsters.Count; i++)
        {
            if (Monsters[i].RecoverMonster is not { } m) continue;
            Component_Vitr_EnergyItem row;
            if (i < _itemList.Count) row = _itemList[i];
            else
            {
                if (energyItem is null || _uIGrid is null) return;
                row = energyItem(_uIGrid.Node);
                row.Node.Name = "Row" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
                _itemList.Add(row);
            }
            row.Node.SetActive(true);
            row.SetItemInfo(m, Monsters[i].RecoverValue);
        }
        _uIGrid?.Reposition();
        _uIScrollView?.ResetPosition();
    }

    public void OnClickClose()
    {
        EnsureFloatingTemplate();
        foreach (var e in Monsters)
            if (e.RecoverMonster is { IsDestroyed: false } m)
                FloatingText.Create(k_floatingTerm, TextTypeID.LocKey, k_floatingTemplate, m.Node.Position, 2f, 0f, 0f, 2f, false, false);
        HideAsClosed();
        CallBack?.Invoke();
    }

    /// <summary>The rising text's template (a cheerful outlined world text), made once.</summary>
    public static void EnsureFloatingTemplate()
    {
        FloatingTextTemplates.EnsureRegistered();
        if (Templates.Exists(k_floatingTemplate)) return;
        Templates.Register(k_floatingTemplate, b => b.Add<TextRenderer>(t =>
        {
            t.SortingLayerName = "InWorldUI";
            t.SortingOrder = 50;
            t.PixelsPerUnit = 100;
            t.Size = new Vector2(4, 1);
            t.Style = new TextStyle
            {
                Size = 26, Color = Color.FromHex("b6ffb0"), Alignment = TextAlignment.MiddleCenter,
                Effect = TextEffect.Outline8, EffectColor = Color.FromHex("1a4a17"), EffectDistance = new Vector2(3, 3),
            };
            t.Color = Color.White;
        }));
    }
}
