namespace Zarvo.Korvane;

public sealed partial class OnTapBehaviorDefinition
{
    public const string k_guideLockedText = "Misc/Finish_Guide_First_Please";

    /// <summary>
    /// The gate a counted tap passes before it reaches the object's tap component: frozen or fogged ground, chests
    /// (their popups open them), the guide's early steps and the object lock stop it; otherwise one tap is charged
    /// and the component taps.
    /// </summary>
    public void ActivateTapBehavior(DrawnObject objectTapped)
    {
        if (objectTapped.m_metaCell is { HasCell: true } m && (m.Anchor.isFrozen || m.Anchor.isFog || m.Anchor.Fogged)) return;
        var guide = GuideManager.Instance;
        string name = objectTapped.KindName;
        if ((objectTapped.OnTapRequiresPayment || objectTapped.HasCategory(CategoryID.TreasureChests) || objectTapped.HasCategory(CategoryID.NormalFallenStars))
            && !name.Contains("ProgressionDupe", StringComparison.Ordinal))
        {
            if (guide.currentStep == GuideStep.Step15 && name.Contains("DailyTreasureChest_1", StringComparison.Ordinal))
            {
                ChestPopupStandIn.Stack(new TreasureChestsPopupDef(objectTapped));
                return;
            }
            if (LockStates.AllObjLocked) return;
            if (objectTapped.HasCategory(CategoryID.NotInEvents)) ChestPopupStandIn.Stack(new PayTreasureChestsPopupDef(objectTapped));
            else ChestPopupStandIn.Stack(new TreasureChestsPopupDef(objectTapped));
            return;
        }
        if ((int)guide.currentStep <= (int)GuideStep.Step13 && name == DrawnObject.k_LootOrbBlueprint) return;
        if (guide.currentStep is GuideStep.Step14A or GuideStep.Step15 && name != "Loot_ShopCart_1_Root")
            TapFeedback.ShowInfoText(objectTapped, k_guideLockedText, FloatingTextColorID.GuideTip);
        var def = objectTapped.Definition;
        bool infinite = def is { InfiniteTaps: true };
        if (LockStates.AllObjLocked && !objectTapped.CanMoveInLock && !objectTapped.CanOperationInLock && !objectTapped.IsAMonster) return;
        if (objectTapped.m_tapsLeft < 1 && !infinite) return;
        var component = objectTapped.GetComponent<Component_OnTapBehavior>() ?? objectTapped.Node.AddComponent<Component_OnTapBehavior>();
        if (component is null)
        {
            GuiManager.ErrorMessage("Could create and add Component_OnTapBehavior to Drawn Object " + objectTapped.Node.Name);
            return;
        }
        DrawnObject.TapBehaviorActivated?.Invoke(objectTapped);
        if (!infinite)
        {
            objectTapped.m_tapsLeft--;
            objectTapped.TapsLeftChanged();
            component.m_tapCharged = true;
        }
        component.Tap();
    }
}

/// <summary>The popup that lists what a chest can give and opens it.</summary>
public class TreasureChestsPopupDef : PopupDefinition
{
    public readonly DrawnObject Chest;
    public TreasureChestsPopupDef(DrawnObject chest) : this("TreasureChestsPopup", chest) { }
    protected TreasureChestsPopupDef(string template, DrawnObject chest) : base(template) => Chest = chest;
}

/// <summary>The paying variant for premium boxes kept out of events.</summary>
public sealed class PayTreasureChestsPopupDef : TreasureChestsPopupDef
{
    public PayTreasureChestsPopupDef(DrawnObject chest) : base("PayTreasureChestsPopup", chest) { }
}

/// <summary>
/// A tapped chest's popup is stacked on the popup manager (and remembered here, the last ones first seen by tests
/// and tools); the popup opens the chest through its tap component.
/// </summary>
public static class ChestPopupStandIn
{
    public static readonly List<TreasureChestsPopupDef> Stacked = new();

    public static void Stack(TreasureChestsPopupDef def)
    {
        Stacked.Add(def);
        if (global::Korvane.Engine.Engine.IsRunning) PopupLayer.Ensure().Manager.ShowPopup(def, UI.PopupAdditionMode.STACK);
    }
    internal static void ResetForTests() => Stacked.Clear();
}
