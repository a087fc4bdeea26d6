using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

public partial class DrawnObject
{
    /// <summary>The object carries a direct upgrade: its action popup offers the upgrade button.</summary>
    public bool m_hasDirectUpgrade;
}

/// <summary>
/// Upgrades its object in place to the next kind of its chain for premium currency: a confirmation shows the object
/// now and after, with the price; confirming starts a five-second upgrade, after which the price is charged and the
/// object replaced. Nothing is charged or reported when the upgrade does not happen.
/// </summary>
public sealed class DirectUpgradeObject : Component
{
    public const float k_upgradeSeconds = 5f;
    public const string k_templeFx = "TempleFX";

    public Component_Vitr_DirectUpgrade? m_directUpgradeUI;
    public bool _isTempleUpgrading;
    /// <summary>A confirmation for this object is on screen.</summary>
    public bool IsConfirming { get; private set; }

    /// <summary>Raised when an upgrade replaced its object (the old and the new one).</summary>
    public static event Action<DrawnObject, DrawnObject>? Upgraded;

    private DrawnObject? Owner => GetComponent<DrawnObject>();

    /// <summary>The price in premium currency: the object's strength without its fraction.</summary>
    public static int PriceOf(DrawnObject owner) => (int)owner.Strength;

    protected override void Start()
    {
        if (Owner is not { } owner) return;
        owner.m_hasDirectUpgrade = true;
        m_directUpgradeUI = Component_Vitr_DirectUpgrade.Create(owner, PriceOf(owner));
    }

    protected override void OnDestroy()
    {
        if (m_directUpgradeUI.IsAlive()) SceneNode.Destroy(m_directUpgradeUI!.Node);
    }

    public Component_Vitr_DirectUpgrade? GetDirectUpgradeUI() => m_directUpgradeUI;

    /// <summary>Asks for the upgrade: the confirmation, unless one is open or an upgrade runs.</summary>
    public void OnUpgradeClicked()
    {
        if (_isTempleUpgrading || IsConfirming || Owner is not { Definition: { } def } owner) return;
        if (def.ChainObj?.GetNextAfter(def) is not { } next) return;
        var tap = next.TapBehavior;
        MatchObjectDefinition? bonus = tap is not null && MatchObjectDefinition.Definitions.TryGetValue(tap.LootTableRefBlueprintName, out var b) ? b : null;
        int quantity = tap?.CreationCount_Range?.Min ?? 0;
        int price = PriceOf(owner);
        var d = new UpgradeConfirmationDefinition(def, next, bonus, quantity, price, owner);
        d.SetOnAccept(() => { IsConfirming = false; Confirm(next); });
        d.SetOnCloseOrCancel(() => { IsConfirming = false; HideBadge(); });
        IsConfirming = true;
        PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
    }

    private void HideBadge() => m_directUpgradeUI?.Node.SetActive(false);

    private void Confirm(MatchObjectDefinition next)
    {
        if (Owner is not { IsDestroyed: false } owner) return;
        if (!Currencies.CanAfford(CurrencyID.Premium, PriceOf(owner)))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false);
            return;
        }
        StartRoutine(UpgradeTempleAfterDelay(owner, next));
        Globals.CreateFromBlueprintAt(k_templeFx, owner.DrawnObjectPosition);
        AudioManager.Play(SoundClipId.SFX_TempleUpgrade, 1.3f);
        HideBadge();
    }

    /// <summary>
    /// Waits, then charges the price as it stands now and replaces the object. When the player can no longer pay, or
    /// the replacement fails, nothing is charged and the object may be upgraded again.
    /// </summary>
    public IEnumerator UpgradeTempleAfterDelay(DrawnObject current, MatchObjectDefinition upgraded)
    {
        _isTempleUpgrading = true;
        yield return new WaitForSeconds(k_upgradeSeconds);
        _isTempleUpgrading = false;
        if (current.IsDestroyed || current.Definition is not { } from) yield break;
        int price = PriceOf(current);
        if (!Currencies.CanAfford(CurrencyID.Premium, price))
        {
            EngineLog.Info("[Upgrade] " + current + " was not upgraded: the price of " + price.ToString(CultureInfo.InvariantCulture) + " can no longer be paid.");
            yield break;
        }
        if (current.DestroyAndReplaceWith(upgraded, false, true) is not { } made) yield break;
        Currencies.Charge(CurrencyID.Premium, price, EnumEconSpendType.UPGRADE_ZEN_TEMPLE, from, 0, null, null, null, 0);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.UpGradeGrape, 1);
        Globals.CreateFromBlueprintAt("ParticleRoot_OpenChest2", made.DrawnObjectPosition);
        Globals.CreateFromBlueprintAt("ParticleRoot_EarthImpact", made.DrawnObjectPosition);
        AudioManager.Play(SoundClipId.SFX_StarImpact);
        Tween.ShakeCamera_VerticalImpact();
        Upgraded?.Invoke(current, made);
    }
}

/// <summary>The in-world upgrade badge that follows its object (kept hidden; its button asks for the upgrade).</summary>
public sealed class Component_Vitr_DirectUpgrade : Component
{
    public UiLabel? UpgradeCost;
    public SceneNode? _target;
    public Vector3 _offset;

    public static Component_Vitr_DirectUpgrade? Create(DrawnObject owner, int cost)
    {
        var root = Board.Exists ? Board.Instance?.InWorldUIRoot : null;
        if (root is null) return null;
        var node = new SceneNode("Vitr_InWorld_DirectUpgrade", root) { Layer = root.Layer };
        var badge = node.AddComponent<Component_Vitr_DirectUpgrade>();
        var button = DialogTemplates.Button(node, "Upgrade", "Button_Orange", Vector3.Zero, 200, 100, out badge.UpgradeCost!);
        button.Node.Layer = root.Layer;
        button.OnClick.Add(badge.OnUpgradeClicked);
        badge.Init(cost);
        badge.SetTarget(new Vector3(0, 1, 0), owner.Node);
        node.SetActive(false);
        return badge;
    }

    public void Init(int upgradeCost) { if (UpgradeCost is not null) UpgradeCost.Text = upgradeCost.ToString(CultureInfo.InvariantCulture); }

    public void SetTarget(Vector3 offset, SceneNode target) { _offset = offset; _target = target; }

    protected override void LateUpdate()
    {
        if (!_target.IsAlive()) return;
        Node.Position = _target!.Position + _offset;
        Node.LocalScale = new Vector3(0.006f, 0.006f, 0.006f);
    }

    public void OnUpgradeClicked() => _target?.GetComponent<DirectUpgradeObject>()?.OnUpgradeClicked();
}

/// <summary>The upgrade's confirmation: the object now and after, the bonus it then yields and the price.</summary>
public sealed class UpgradeConfirmationDefinition : PopupDefinition
{
    public const string Template = "ModalUpgradeConfirm";
    public readonly MatchObjectDefinition FromDefinition, ToDefinition;
    public readonly MatchObjectDefinition? BonusItem;
    public readonly int BonusQuantity, UpgradeCost;
    public readonly DrawnObject Owner;

    public UpgradeConfirmationDefinition(MatchObjectDefinition from, MatchObjectDefinition to, MatchObjectDefinition? bonus, int quantity, int cost, DrawnObject owner)
        : base(Template)
    {
        FromDefinition = from; ToDefinition = to; BonusItem = bonus; BonusQuantity = quantity; UpgradeCost = cost; Owner = owner;
        ReactExternalTap = true;
    }
}

public sealed class Component_Vitr_ModalUpgradeConfirm : Popup
{
    public Component_Vitr_DrawnObjectIcon? FromItem, ToItem, BonusItem;
    public UiLabel? FromDescription, ToDescription, _fromTitle, _toTitle, BonusDescription, UpgradeCostLabel;
    public UiButton? collectButton;
    public UiGrid? grid;
    public DrawnObject? m_owner;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not UpgradeConfirmationDefinition d) return;
        m_owner = d.Owner;
        Icon(FromItem, d.FromDefinition.BlueprintName);
        Icon(ToItem, d.ToDefinition.BlueprintName);
        if (BonusDescription is not null)
            BonusDescription.Text = d.BonusItem is { } b ? string.Format(CultureInfo.InvariantCulture, "{0} x{1}", b.Name, d.BonusQuantity) : "";
        if (d.BonusItem is { } bonus) Icon(BonusItem, bonus.BlueprintName);
        // Without a bonus kind the row says nothing, so it is not shown.
        BonusDescription?.Node.Parent?.SetActive(d.BonusItem is not null);
        if (FromDescription is not null) FromDescription.Text = d.FromDefinition.Name;
        if (ToDescription is not null) ToDescription.Text = d.ToDefinition.Name;
        if (_fromTitle is not null) _fromTitle.Text = LevelTitle(d.FromDefinition);
        if (_toTitle is not null) _toTitle.Text = LevelTitle(d.ToDefinition);
        if (UpgradeCostLabel is not null)
        {
            UpgradeCostLabel.Text = d.UpgradeCost.ToString(CultureInfo.InvariantCulture);
            UpgradeCostLabel.Color = Currencies.CanAfford(CurrencyID.Premium, d.UpgradeCost) ? Color.White : Color.Red;
        }
        collectButton?.Node.SetActive(d.Owner is { IsDestroyed: false } o && o.Harvest_IsAvailable(AutonomyLevelID.UserDirected));
        grid?.Reposition();
    }

    private static string LevelTitle(MatchObjectDefinition def) =>
        string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/ObjectLevelLabel_WithNumber"), def.ItemLevel);

    private static void Icon(Component_Vitr_DrawnObjectIcon? holder, string name)
    {
        if (holder is not null) DrawnObject.CreateIcon_ForVitr(name, holder, true);
    }

    public void OnClick() => HideAsAccepted();
    public void OnClose() => HideAsClosed();

    public void Click_CollectButton()
    {
        if (m_owner is { IsDestroyed: false } o && o.IsInASelectableState && o.Harvest_IsAvailable(AutonomyLevelID.UserDirected))
            Component_Vitr_ObjInfoPopup.SendCreature(o);
        HideAsClosed();
    }
}
