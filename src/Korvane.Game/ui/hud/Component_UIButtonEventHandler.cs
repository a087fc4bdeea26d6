using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The HUD's feature buttons whose press does more than open their screen: each reports what the player pressed,
/// then asks the HUD to open it. The HUD template binds its buttons to these; the other buttons bind their own
/// screen's opener.
/// </summary>
public static class Component_UIButtonEventHandler
{
    private static InLevel_UIEventHandler? Hud => InLevel_UIEventHandler.Current;

    public static void TaskInterfaceButton_Pressed()
    {
        VxAnalyticsHelper.SendUIEvent("InGame", "Task");
        Hud?.ShowTaskInterface();
    }

    /// <summary>The daily tasks; the guide's daily-task finger, tip and mask go with the press.</summary>
    public static void DailyTaskInterfaceButton_Pressed()
    {
        VxAnalyticsHelper.SendUIEvent("InGame", "DailyTask");
        Hud?.ShowDailyTaskInterface();
    }

    public static void GachaButton_Pressed()
    {
        EngineLog.Info("Gacha button pressed");
        VxAnalyticsHelper.SendStoreFunnelEvent("gacha", "storeOpen", "event");
        Hud?.OpenGacha();
    }

    /// <summary>The main shop, once the opening guide is past the side-quest step.</summary>
    public static void UberShop_Buton_Pressed()
    {
        if ((int)GuideManager.Instance.currentStep > (int)GuideStep.Step12) Hud?.ShowUberShop();
    }

    /// <summary>
    /// The big pass, or the offline notice while the clock cannot be trusted (the same trust the pass's own button
    /// and the small pass ask; an offline game on a trusted clock keeps its pass).
    /// </summary>
    public static void BigPassButton_Pressed()
    {
        if (!ClockTrust.IsTrusted())
        {
            PopupLayer.Ensure().Manager.ShowPopup(new OffLineDefinition(null), PopupAdditionMode.STACK);
            return;
        }
        BigPassCheckWindow.RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(BigPassCheckManager.GetCurrentEventPopup()), PopupAdditionMode.STACK);
    }
}
