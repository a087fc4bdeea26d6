using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The production bubble of a producing object: what a tap yields, or the time until its taps come back.</summary>
public partial class DrawnObject
{
    /// <summary>The bubble over this object, or none.</summary>
    public Component_Vitr_ObjProductionInfo? m_productionInfo;

    /// <summary>The default product of the kind's tap table; none when it has no table or its product is a particle.</summary>
    private string? TapProduct()
    {
        if (Definition?.TapBehavior?.CreateOnTap?.GetDefaultLootBlueprint() is not { Length: > 0 } product) return null;
        return product.Contains("Particle", StringComparison.Ordinal) ? null : product;
    }

    /// <summary>The harvestable face for the object's tap product (callers pass the object itself).</summary>
    public void ShowProductionPopup(DrawnObject drawnObject)
    {
        if (TapProduct() is not { } product) return;
        if (m_productionInfo.IsAlive())
        {
            m_productionInfo!.ShowCheckPopup(product, drawnObject);
            return;
        }
        if (Component_Vitr_ObjProductionInfo.Create(this) is not { } bubble) return;
        bubble.ShowCheckPopup(product, drawnObject);
        m_productionInfo = bubble;
        HideBubbleInFogOrFrost();
    }

    /// <summary>The harvestable face for a landmark's harvest product at its level; always a new bubble.</summary>
    public void ShowLandMarkProductionPopup()
    {
        if (Definition?.GetLandMarkHarvestLoot(m_landMarkLevel)?.GetDefaultLootBlueprint() is not { Length: > 0 } product) return;
        if (Component_Vitr_ObjProductionInfo.Create(this) is not { } bubble) return;
        bubble.ShowCheckPopup(product, null);
        m_productionInfo = bubble;
    }

    /// <summary>The countdown face while the object's taps recharge (not while every object is locked).</summary>
    public void ShowProductionCountDownPopup(bool isTriple)
    {
        if (m_tapRechargeTimer is not { m_timeLeft: > 0 } || LockStates.AllObjLocked) return;
        if (TapProduct() is not { } product) return;
        if (m_productionInfo.IsAlive())
        {
            m_productionInfo!.ShowCheckPopupWithCountDown(product, this, isTriple);
            return;
        }
        if (Component_Vitr_ObjProductionInfo.Create(this) is not { } bubble) return;
        bubble.ShowCheckPopupWithCountDown(product, this, isTriple);
        m_productionInfo = bubble;
        HideBubbleInFogOrFrost();
    }

    /// <summary>
    /// Whether a bubble should come up for the object now: a tap table, no bubble on show, no death component, not a
    /// key; at initialization also taps left with a recharge timer, or a kind that always shows its bubble.
    /// </summary>
    public bool WantsProductionPopup(bool atInitialization)
    {
        var def = Definition;
        if (def?.TapBehavior?.CreateOnTap is null || iskeyObject || DeathComponent is not null) return false;
        if (m_productionInfo.IsAlive() && !m_productionInfo!.isHide) return false;
        return !atInitialization || (HasTapsAvailable && (m_tapRechargeTimer is not null || def.IsShowProductionPopup));
    }

    private void HideBubbleInFogOrFrost()
    {
        if (m_metaCell is { HasCell: true } m && (m.Anchor.isFrozen || m.Anchor.isFog || m.Anchor.Fogged)) m_productionInfo?.Node.SetActive(false);
    }
}
