using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The main shop's HUD button with its free label and pips, the box's small buttons and the daily-task button.</summary>
public partial class InLevel_UIEventHandler
{
    public SceneNode? UberShopButton_Obj, UberShopRedPip, UberShopGreenPip, Obj_DailyTaskButton;
    public UiLabel? UberShopRedPipLabel, UberShopGreenPipLabel, UberShopFreeLabel;

    /// <summary>Opens the main shop, then its showcases; the shop tutorial's finger and mask go. Nothing until the shop is built.</summary>
    public void ShowUberShop()
    {
        if (!HudFeatures.Shop) return;
        PopupManager.Instance?.ShowPopup(new PopupDefinition(ShopMenus.MainShopTemplate), PopupAdditionMode.STACK);
        VxAnalyticsHelper.SendStoreFunnelEvent("shop", "storeOpen", Game.CurrentLevel?.Data.IsEventLevel == true ? "event" : VxAnalyticsHelper.StoreScreen());
        var top = PopupManager.Instance?.GetPopup();
        _uberShopPanelView = top?.PopupDefinition?.BlueprintName == ShopMenus.MainShopTemplate ? top.Popup : null;
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        CheckToShowLegendaryShowcase();
        SetActive(ShopGuideFinger, false);
        if (GuideManager.Instance.currentStep == GuideStep.Step14 || IsShopTutorial_Inlevel) GuideMask.HideUIMask();
        IsShopTutorial_Inlevel = false;
    }

    /// <summary>
    /// The shop button: a green pip with the free timed-shop items when there is one, otherwise a red pip with
    /// everything else that is new or ready (the chest shop's ready items do not count).
    /// </summary>
    public void RefreshUberShop()
    {
        int red = ShopMenus.TimedShopNewItemCount + ShopMenus.BuildShopUnlockCount + ShopMenus.CurrencyShopReadyToUnlockCount
                  + ShopMenus.MaterialShopReadyToUnlockCount + ShopMenus.EggShopReadyToUnlockCount;
        int free = ShopMenus.TimedShopFree;
        RefreshShopFreeLabel();
        if (free < 1) { SetPip(UberShopGreenPip, UberShopGreenPipLabel, 0); SetPip(UberShopRedPip, UberShopRedPipLabel, red); }
        else { SetPip(UberShopRedPip, UberShopRedPipLabel, 0); SetPip(UberShopGreenPip, UberShopGreenPipLabel, free); }
    }

    /// <summary>Whether a promotion day's rebate badge is on the shop button.</summary>
    public bool ShopRebateShown { get; private set; }

    /// <summary>
    /// The shop button's rebate badge: shown while a promotion day pays back in the shop; the free label gives way
    /// to it and shows only while the daily treasure is free and no badge is on.
    /// </summary>
    public void SetRebateLabel(bool rebate)
    {
        ShopRebateShown = rebate;
        if (UberShopButton_Obj is { } shop)
        {
            var badge = shop.Find(CrazyKapowManager.ShopBadgeName) ?? (rebate ? CrazyKapowManager.MakeShopBadge(shop) : null);
            if (badge is not null && badge.ActiveSelf != rebate) badge.SetActive(rebate);
        }
        RefreshShopFreeLabel();
    }

    private void RefreshShopFreeLabel() =>
        SetActive(UberShopFreeLabel?.Node, !ShopRebateShown && Preferences.GetInt("DailyTreasureReceive", 0) == 0 && InHome);

    private static void SetPip(SceneNode? pip, UiLabel? label, int count)
    {
        SetActive(pip, count != 0);
        if (label is not null) label.Text = count != 0 ? count.ToString(CultureInfo.InvariantCulture) : "";
    }

    public void ShowDailyTaskInterface()
    {
        if (!HudFeatures.DailyTasks) return;
        GuideManager.Instance.OnDailyTaskButtonPressed();
        if (k_IsDailyTaskGoalFinish == 1)
        {
            k_IsDailyTaskGoalFinish = 0;
            SetActive(DailyTaskCheckMark, false);
        }
        PopupManager.Instance?.ShowPopup(new PopupDefinition("DailyTaskInterface"), PopupAdditionMode.STACK);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }

    /// <summary>The storage box's clean button: how the clean tab is used.</summary>
    public void ShowCleanPopup() => CleanTab.OpenCleanPopup();

    /// <summary>The object info bar's action button: reported, then the selected object's action runs.</summary>
    public static void ObjectInfoActionButtonClicked()
    {
        VxAnalyticsHelper.SendUIEvent("InLevel", "ObjectInfo");
        Component_ObjectInfoBar.Instance?.TryTriggerObjectAction();
    }

    public const string MailTemplate = "ModalEmail", FriendHubTemplate = "FriendHub";

    /// <summary>
    /// A small button of the storage box: remembered as the box's last action; the mail and friends buttons open
    /// their screens once those are built (until then the buttons are hidden). The lock toggles have their own
    /// component, <see cref="LockButtons"/>.
    /// </summary>
    public void BoxPressed(StorageBoxState state)
    {
        LastStorageBoxState = state;
        VxAnalyticsHelper.SendUIEvent("InGame", state.ToString());
        string? screen = state switch
        {
            StorageBoxState.Email when HudFeatures.Mail => MailTemplate,
            StorageBoxState.Friend when HudFeatures.Friends => FriendHubTemplate,
            _ => null,
        };
        if (state == StorageBoxState.Friend && screen is not null) { Component_Vitr_FriendHubButton.OnFriendButtonClicked(); return; }
        if (screen is not null) PopupManager.Instance?.ShowPopup(new PopupDefinition(screen), PopupAdditionMode.STACK);
    }
}
