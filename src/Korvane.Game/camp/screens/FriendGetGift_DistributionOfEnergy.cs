using System.Globalization;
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

/// <summary>
/// One row of the recovery popup: the creature's name and icon on its rarity's colours, the capacity it had before,
/// the capacity it has now (red while below its total, green once full) and a bar counting up to it.
/// </summary>
public sealed class Component_Vitr_EnergyItem : Component
{
    public const int ScrollSpeed = 25;
    public const float ScrollStepSeconds = 0.03f;
    public const string BeforeColour = "[c][9D4F24]", LowColour = "[c][ff0b0b]", FullColour = "[c][06a503]";

    public UiLabel? nameLabel, energyLabel, notEnergyLabel;
    public UiProgressBar? energySlider;
    public UiSprite? bgIcon, LightIcon, iconTure, LvIcon;
    public Component_Vitr_DrawnObjectIcon? objectIcon;
    public Monster? _monsterInfo;
    private Routine? _scroll;

    public Monster? Monster => _monsterInfo;

    /// <summary>Fills the row for a creature and the work capacity it had before the energy came.</summary>
    public void SetItemInfo(Monster monster, int current)
    {
        _monsterInfo = monster;
        var def = monster.MonsterDef;
        // The capacity the creature works with: a group leader's counts its group's, the same the "before" was read from.
        int left = monster.m_fitWorkCapacityLeft;
        int total = monster.EnergyMaximum > 0 ? monster.EnergyMaximum : def?.WorkCapacity ?? left;
        if (nameLabel is not null) nameLabel.Text = monster.Definition?.Name ?? monster.KindName;
        if (objectIcon is not null && monster.Definition is { } d && objectIcon.BlueprintNameOfDrawnObject != d.BlueprintName)
            DrawnObject.CreateIcon_ForVitr(d.BlueprintName, objectIcon, false);
        if (notEnergyLabel is not null) notEnergyLabel.Text = BeforeColour + current.ToString(CultureInfo.InvariantCulture);
        if (energyLabel is not null) energyLabel.Text = (left < total ? LowColour : FullColour) + left.ToString(CultureInfo.InvariantCulture);
        StopRoutine(_scroll);
        if (energySlider is not null) energySlider.Value = total > 0 ? (float)current / total : 0;
        _scroll = StartRoutine(InLevel_UIEventHandler.DigitalScroll(current, left, null, ScrollSpeed, ScrollStepSeconds, [false, null, energySlider, total]));
        var rarity = monster.Definition?.Rarity?.Rareness ?? RarityID.Common;
        if (bgIcon is not null && Rarity.ExchangeBgSpriteRarity.TryGetValue(rarity, out var bg)) bgIcon.SpriteName = bg;
        if (LvIcon is not null && Rarity.stripSpriteRarity.TryGetValue(rarity, out var strip)) LvIcon.SpriteName = strip;
        if (LightIcon is not null && Rarity.TabLightRarityColor.TryGetValue(rarity, out var light)) LightIcon.Color = light.ToColor();
        if (iconTure is not null && Rarity.TabTextureRarityColor.TryGetValue(rarity, out var tex)) iconTure.Color = tex.ToColor();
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
