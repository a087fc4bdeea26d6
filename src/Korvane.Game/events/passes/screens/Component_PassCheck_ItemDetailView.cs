using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The details of a pass reward, shown over the pass window (which stays on screen): its name, amount, level, and
/// for a creature its work and power, else its description. Currencies show their own name.
/// </summary>
public sealed class Component_PassCheck_ItemDetailView : Popup
{
    public const string Template = "Vitr_PassCheck_ItemDetails_Popup";
    public UiLabel? _titleLabel, _amountLabel, _describeLabel, _levelLabel, _hpLabel, _powerLabel;
    public Component_Vitr_DrawnObjectIcon? _rewardIcon;
    public SceneNode? _describeObject, _levelObject, _mosterContentObject;
    public ActivityType lastType;
    private string? _iconFor;

    /// <summary>Shows the details of a reward by name; false (reported, no popup) when it names nothing of ours.</summary>
    public static bool ShowFor(string? rewardName, int amount)
    {
        if (rewardName is { Length: > 0 } && GeneralRewardPopup.IsCurrencyIcon(rewardName))
        {
            var v = Show();
            v?.SetUpCurrency(rewardName, amount);
            return v is not null;
        }
        return Game.ShowInfoForBonusItem(rewardName ?? "", amount, (int)ActivityType.Notice, true);
    }

    /// <summary>The pass's item view over the popup now showing (the pass screens' entry of the game's item details).</summary>
    public static void ShowPassItem(MatchObjectDefinition def, int amount, int type) =>
        Show()?.SetUpInfo(def, amount, Enum.IsDefined(typeof(ActivityType), type) ? (ActivityType)type : ActivityType.Notice);

    private static Component_PassCheck_ItemDetailView? Show()
    {
        RegisterTemplate();
        var manager = PopupLayer.Ensure().Manager;
        manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK, isShowLastPopup: true);
        return manager.GetCachedPopup(Template) as Component_PassCheck_ItemDetailView;
    }

    /// <summary>
    /// Shown over a popup that stays on screen: the fade in still runs, so that the fade out at the close ends with
    /// the popup switched off (a popup left on at alpha 0 would take every tap).
    /// </summary>
    public override void SecondaryPopupInit(PopupDefinition definition)
    {
        base.SecondaryPopupInit(definition);
        GetComponent<Component_Vitr_UITransition>()?.Show();
    }

    public void SetUpInfo(MatchObjectDefinition def, int amount, ActivityType type)
    {
        lastType = type;
        Set(_titleLabel, ModalDialog_LiveEvent.RewardDisplayName(def.BlueprintName));
        Set(_amountLabel, "x" + amount.ToString(CultureInfo.InvariantCulture));
        bool level = def.HasVisibleLevel;
        _levelObject?.SetActive(level);
        if (level) Set(_levelLabel, ScriptLocalization.Get("Script/ObjectLevelLabel_WithNumber").Replace("{0}", def.VisibleLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        bool creature = def is MonsterDefinition;
        if (def is MonsterDefinition m)
        {
            Set(_hpLabel, ":" + m.WorkCapacity.ToString(CultureInfo.InvariantCulture));
            Set(_powerLabel, ":" + def.RavoviduPower.ToString(CultureInfo.InvariantCulture));
        }
        _mosterContentObject?.SetActive(creature);
        _describeObject?.SetActive(!creature);
        Set(_describeLabel, def.DescriptionShort_Base);
        PassRewardSlot.ShowIcon(_rewardIcon, def.BlueprintName, ref _iconFor);
    }

    public void SetUpCurrency(string name, int amount)
    {
        lastType = ActivityType.Notice;
        Set(_titleLabel, ModalDialog_LiveEvent.RewardDisplayName(name));
        Set(_amountLabel, "x" + amount.ToString(CultureInfo.InvariantCulture));
        _levelObject?.SetActive(false);
        _mosterContentObject?.SetActive(false);
        _describeObject?.SetActive(true);
        Set(_describeLabel, ScriptLocalization.GetOrTerm("Script/BigPass_Currency_Desc"));
        PassRewardSlot.ShowIcon(_rewardIcon, name, ref _iconFor);
    }

    private static void Set(UiLabel? label, string text) { if (label is not null) label.Text = text; }

    /// <summary>Closes over the popup beneath, which stays as it was (it is not opened again).</summary>
    public void Close()
    {
        // lastType tells the welfare hub which tab to return to once it has tabs.
        Hide(true, true, true, false, false, false);
    }

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = b.Add<Component_PassCheck_ItemDetailView>();
        b.Add<UiWidget>(w => { w.Width = 2; w.Height = 2; });
        b.Add<UiPanel>(p => p.Depth = D.PanelDepth + 20);
        b.Add<Component_Vitr_UITransition>(t => { t.m_transInSeconds = 0.1f; t.m_transOutSeconds = 0.1f; });
        // A dim cover over the window beneath: a tap on it closes the details.
        var cover = D.Sprite(b.Node, "Panel", Vector3.Zero, 4000, 3000, SpriteType.Sliced, -2);
        cover.Node.Name = "Cover";
        cover.Color = new Color(0, 0, 0, 0.4f);
        cover.Node.AddComponent<UiCollider>().BlocksPointer = true;
        cover.Node.AddComponent<UiButton>().OnClick.Add(popup.Close);
        int w = 760, h = 640;
        var window = D.Window(b.Node, w, h, out _);
        popup._titleLabel = D.Title(window, w, h);
        popup._titleLabel.FontSize = 48;
        D.CloseBox(window, w, h).OnClick.Add(popup.Close);
        var iconBg = D.Sprite(window, "Button_Blue", new Vector3(-220, 40, 0), 230, 230, SpriteType.Sliced, 2);
        iconBg.Node.Name = "IconBg";
        popup._rewardIcon = LevelScreenParts.IconHolder(window, "RewardIcon", new Vector3(-220, 46, 0), 180, 4);
        popup._amountLabel = LevelScreenParts.CountLabel(window, "AmountLabel", 38, new Vector3(-170, -50, 0), 120, 50, 7);
        popup._levelObject = new SceneNode("LevelObject", window) { LocalPosition = new Vector3(130, 120, 0) };
        popup._levelLabel = D.Label(popup._levelObject, "LevelLabel", 40, D.Ink, Vector3.Zero, 400, 56);
        popup._describeObject = new SceneNode("DescribeObject", window) { LocalPosition = new Vector3(130, -10, 0) };
        popup._describeLabel = D.Label(popup._describeObject, "DescribeLabel", 32, D.Ink, Vector3.Zero, 400, 200);
        popup._describeLabel.Overflow = LabelOverflow.ShrinkContent;
        popup._mosterContentObject = new SceneNode("MonsterContent", window) { LocalPosition = new Vector3(130, -10, 0) };
        D.Sprite(popup._mosterContentObject, "Icon_work", new Vector3(-120, 40, 0), 60, 60, SpriteType.Simple, 3);
        popup._hpLabel = D.Label(popup._mosterContentObject, "HpLabel", 38, D.Ink, new Vector3(30, 40, 0), 220, 56);
        D.Sprite(popup._mosterContentObject, "Icon_Goal_Power", new Vector3(-120, -40, 0), 60, 60, SpriteType.Simple, 3);
        popup._powerLabel = D.Label(popup._mosterContentObject, "PowerLabel", 38, D.Ink, new Vector3(30, -40, 0), 220, 56);
        var ok = D.Button(window, "OkayButton", "Button_Green", new Vector3(0, -h / 2f + 90, 0), 320, 110, out var caption);
        caption.Text = ScriptLocalization.Get(ModalGeneric1ButtonDefinition.OkayTerm);
        ok.OnClick.Add(popup.Close);
    }
}
