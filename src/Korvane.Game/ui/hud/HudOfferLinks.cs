using System.Collections;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The HUD's offer and activity links: the server-offer and special-offer buttons with the special list, the pass,
/// welfare and first-purchase pips, the live-ops auto-popups after a popup closes, the roulette, daily pass, timed
/// bonus and banknote popups, the goals' video indicators' tap, the tracking prompt once creatures are spent, the
/// camp profile's own popup and the callbacks the welfare and debug screens leave here.
/// </summary>
public partial class InLevel_UIEventHandler
{
    public const string BanknotePopupKey = "HasShownBanknotePopup";
    public const string EditCampTemplate = "ModalEditCamp";
    public const string CampWelcomeTip = "SD_CampWelcome";

    public Component_Vitr_CRMOfferButton? crmOfferButton, crmSpecialOfferButton;

    /// <summary>The offers of the special-offer button, longest remaining time first.</summary>
    public readonly List<KZCRMOffer> crmofferitems = new();

    public Button_IconEntryContainer? SmallPassIconEntry, BigPassIconEntry, WelFlakeIconEntry, FirstChargeIconEntry;
    public SceneNode? welFlakeButton, SmallPassButton, BigPassButton, FirstChargeButton, SurpriseRouletteButton;
    public Component_Vitr_ScratchCardHudButton? ScratchCardHudButton;
    public Component_Vitr_SmallPassCheckHudButton? SmallPassHudButton;
    public Component_Vitr_BigPassCheckHudButton? BigPassHudButton;
    public SceneNode? ActivitieLeftArrow, ActivitieRighttArrow;

    public Action<ActivityType>? WelFlakePipCallBack;
    public Action? Debug_MonthdayCallBack;
    public Routine? _MainUITriggerOperationalTasklet;

    /// <summary>The tracking test lets the out-of-stamina trigger fire (the test's work answers; off until then).</summary>

    /// <summary>Offers whose bad remaining time was already reported, by id: each is reported once.</summary>
    private readonly HashSet<string> badOfferTimes = new(StringComparer.Ordinal);

    // ------------------------------------------------------------------ server offers

    public void ShowCRMOfferButton(KZCRMOffer? offer)
    {
        if (offer is null) return;
        SetGridOn(false);
        if (!InHome) return;
        if (!double.IsFinite(offer.RemainingTime))
        {
            // A server answer: reported once, then left out of both buttons.
            if (badOfferTimes.Add(offer.Id)) GuiManager.ErrorMessage("[Offers] " + offer + " has no usable remaining time; it is not shown.");
            RelayGrid();
            return;
        }
        if (crmOfferButton is { } button && (!button.Node.ActiveSelf || !CrmOffers.IsActiveOffer(button.m_offer))) button.Show(offer);
        if (!offer.IsOneTime && offer.GodChoose && IsContinueSameItem(offer))
        {
            crmofferitems.Add(offer);
            if (crmofferitems.Count > 1) SortSpecialOffers(crmofferitems);
        }
        RefreshSpecialOfferButton();
        RelayGrid();
    }

    /// <summary>True when no offer of the special list has this offer's id.</summary>
    public bool IsContinueSameItem(KZCRMOffer offer)
    {
        foreach (var item in crmofferitems) if (item.Id == offer.Id) return false;
        return true;
    }

    /// <summary>True when an offer of the special list has this offer's bundle.</summary>
    public bool IsContainsItem(KZCRMOffer offer)
    {
        foreach (var item in crmofferitems) if (item.BundleId == offer.BundleId) return true;
        return false;
    }

    /// <summary>The offer service hid an offer: it leaves the special list.</summary>
    public void OnRefreshButtonList(KZCRMOffer? offer)
    {
        SetGridOn(false);
        if (!InHome || offer is null) return;
        if (!offer.IsOneTime && offer.GodChoose) RemoveSpecialOffer(offer.Id);
        RefreshSpecialOfferButton();
        RelayGrid();
    }

    public void HideCRMOfferButton()
    {
        SetGridOn(false);
        crmOfferButton?.Hide();
        RelayGrid();
    }

    public void HideCRMSpecialOfferButton()
    {
        SetGridOn(false);
        crmSpecialOfferButton?.Hide();
        RelayGrid();
    }

    /// <summary>Drops every offer with this id from the special list.</summary>
    public void RemoveSpecialOffer(string id)
    {
        for (int i = crmofferitems.Count - 1; i >= 0; i--) if (crmofferitems[i].Id == id) crmofferitems.RemoveAt(i);
    }

    /// <summary>The first offer of the service that is not one-time goes on the offer button (one without a usable time is reported and passed over).</summary>
    public void OnRefreshOffer()
    {
        foreach (var offer in CrmOffers.Offers)
        {
            if (offer.IsOneTime) continue;
            ShowCRMOfferButton(offer);
            if (double.IsFinite(offer.RemainingTime)) return;
        }
    }

    public void OnRequestCampEntryOffer()
    {
        if (!InHome) return;
        EngineLog.Info("Request a dynamic bundle");
        VxCRMOfferHelper.RequestCampEntryOffer();
    }

    /// <summary>The special-offer order: more time left first; equal times keep the order they were added in.</summary>
    public static int CompareSpecialOffers(KZCRMOffer a, int indexA, KZCRMOffer b, int indexB)
    {
        int byTime = b.RemainingTime.CompareTo(a.RemainingTime);
        return byTime != 0 ? byTime : indexA.CompareTo(indexB);
    }

    /// <summary>Sorts the special list in place, stably, by <see cref="CompareSpecialOffers"/>.</summary>
    public static void SortSpecialOffers(List<KZCRMOffer> offers)
    {
        // An insertion sort keeps equal offers in place, which is the index tie-break without an index array.
        for (int i = 1; i < offers.Count; i++)
        {
            var offer = offers[i];
            int j = i - 1;
            while (j >= 0 && CompareSpecialOffers(offers[j], j, offer, i) > 0)
            {
                offers[j + 1] = offers[j];
                j--;
            }
            offers[j + 1] = offer;
        }
    }

    private void RefreshSpecialOfferButton()
    {
        if (crmSpecialOfferButton is not { } special) return;
        if (crmofferitems.Count == 0) { if (special.Node.ActiveSelf) special.Node.SetActive(false); special.m_offer = null; return; }
        special.Show(crmofferitems[0]);
    }

    private void SetGridOn(bool on)
    {
        if (uiGrid is not null && uiGrid.Enabled != on) uiGrid.Enabled = on;
    }

    /// <summary>The grid on, laid out again, and the arrows' rule.</summary>
    private void RelayGrid()
    {
        SetGridOn(true);
        uiGrid?.Reposition();
        CanShowActiveArrow();
    }

    /// <summary>Back to the top of the activities column; its arrows show only in a home area when it can scroll.</summary>
    public void CanShowActiveArrow()
    {
        bool show = false;
        if (ActivitieScrollView is { } view)
        {
            view.ResetPosition();
            show = view.CanMoveVertically && InHome;
        }
        SetActive(ActivitieLeftArrow, show);
        SetActive(ActivitieRighttArrow, show);
        if (show) RefreshActivityArrowEnds();
    }

    // ------------------------------------------------------------------ pips

    public void RefreshSmallPassPip() => RefreshPassPip(SmallPassIconEntry, Component_Vitr_SmallPassCheck.ReceiveCount, Component_Vitr_SmallPassCheck.IsShowArrow);
    public void RefreshBigPassPip() => RefreshPassPip(BigPassIconEntry, Component_Vitr_BigPassCheck.ReceiveCount, Component_Vitr_BigPassCheck.IsShowArrow);

    private static void RefreshPassPip(Button_IconEntryContainer? entry, int count, bool wantsArrow)
    {
        if (entry is null) return;
        entry.currentNumber = count;
        entry.SetOperationReceiveState(count);
        if (wantsArrow) entry.SetShowArrow(count > 0);
    }

    public void TryShowSmallPassCheckPopup()
    {
        if (InHome) OperationalActivityPopupManager.ShowSmallPassCheckPopup();
    }

    public void TryShowBigPassCheckPopup()
    {
        if (InHome) OperationalActivityPopupManager.ShowBigPassCheckPopup();
    }

    /// <summary>The welfare button's pip (something to claim) and, when no sign-in or guide step still holds it, its notices.</summary>
    public void WelflakeIconGreenPip()
    {
        WelfareBadgeRefreshes++;
        if (!InHome) return;
        if (WelFlakeIconEntry is { } entry)
        {
            entry.ShowMehtodState = Button_IconEntryContainer.ShowMethod.OperationIcon;
            entry.SetOperationReceiveState(WelfareHasSomethingToClaim());
        }
        if (!HudFeatures.Welfare) { SetActive(welFlakeButton, false); return; }
        if (WelfareHeldOpen()) { SetActive(welFlakeButton, true); return; }
        if (Game.ConfigData is not { } config) SetActive(welFlakeButton, false);
        else if (config.Notices is { } notices) SetActive(welFlakeButton, notices.Count > 0);
    }

    /// <summary>Any welfare tab has something for the player today.</summary>
    public static bool WelfareHasSomethingToClaim() =>
        SevenDaySignInView.CanClaimToday
        || Component_Vitr_NextDayLogin.CanClaimNextDayLoginReward
        || MonthDaySignInView.TodayLoginWithoutClaimed && SevenDaySignInView.IsClaimedAllReward && SevenDaySignInView.CanShowMonthDayIcon
        || Component_Vitr_GrowthReward.ReceiveCount > 0
        || SevenDayTaskTotalRewardManager.IsCanShowTabGreenPip;

    /// <summary>A sign-in, next-day, growth or guide condition is still open: the welfare button is theirs, not the notices'.</summary>
    public static bool WelfareHeldOpen() =>
        Component_Vitr_NextDayLogin.CanShowNextDayLogin
        || !SevenDaySignInView.IsClaimedAllReward
        || SevenDaySignInView.CanShowMonthDayIcon
        || !GrowthRewardManager.IsAllRewardsClaimed
        || (int)GuideManager.Instance.currentStep <= 21;

    public void GetWelFlakeCallBack(Action<ActivityType>? callback) => WelFlakePipCallBack = callback;

    public void Event_WelFlakeCallBack(ActivityType type)
    {
        WelflakeIconGreenPip();
        WelFlakePipCallBack?.Invoke(type);
    }

    public void DebugMonthdayCallBack(Action? callback) => Debug_MonthdayCallBack = callback;
    public void ShowDebugMonthday() => Debug_MonthdayCallBack?.Invoke();

    /// <summary>The first-purchase pip, from the window's last count (which recounts through this).</summary>
    public void RefreshFirstChargePip() => FirstChargeIconEntry?.SetOperationReceiveState(Component_Vitr_FirstCharge.CanReceiveCount);

    /// <summary>The first-gift button with its pip, shown again by its gate (the offer's last showing takes it away).</summary>
    public void RefreshFirstChargeButton()
    {
        RefreshFirstChargePip();
        SetActive(FirstChargeButton, InHome && HudFeatures.FirstCharge && Component_Vitr_FirstCharge.CanShow);
    }

    // ------------------------------------------------------------------ popups

    /// <summary>After a popup closed: the live-ops windows' auto-popups start once the forced guide is over.</summary>
    public void ShowOperationalActivityMainUIPopup()
    {
        if (GuideManager.Instance.IsForceStepComplete && !OperationalActivityPopupManager.IsMainUiShow)
        {
            OperationalActivityPopupManager.IsMainUiShow = true;
            StopRoutine(_MainUITriggerOperationalTasklet);
            _MainUITriggerOperationalTasklet = StartRoutine(OperationalActivityPopupManager.ShowMainUIPopup());
        }
        uiGrid?.Reposition();
    }

    public void ShowSurpriseRoulette()
    {
        var popups = PopupManager.Instance;
        if (ClockTrust.IsTrusted() && SurpriseRouletteManager.surpriseRouletteDatas.Count > 0)
            popups?.ShowPopup(new PopupDefinition(SurpriseRouletteManager.Template), PopupAdditionMode.STACK);
        else popups?.ShowPopup(new OffLineDefinition(() => PopupManager.Instance?.HideAllPopups()), PopupAdditionMode.STACK);
    }

    /// <summary>Shows or hides the roulette's button as the feature's gate now says, and lays the column out again.</summary>
    public void RefreshSurpriseRouletteButton()
    {
        SetActive(SurpriseRouletteButton, InHome && SurpriseRouletteManager.CanShow);
        RelayGrid();
    }

    public void ShowDailyPassConfirmation(PremiumCurrencyPackDefinition? pack) =>
        PopupManager.Instance?.ShowPopup(new DailyPassConfirmDefinition(pack), PopupAdditionMode.STACK);

    public void ShowTimedBonusObjectOffer(VxAlarmClock? alarmClock, float secondsRemaining) => Modal_TimedBonus.Show(alarmClock, secondsRemaining);

    /// <summary>0 until the player first enters an event area, then 1 until the camp's zone reset clears it to -1.</summary>
    public static int HasShownBanknotePopup
    {
        get => Preferences.GetInt(BanknotePopupKey, 0);
        set { Preferences.SetInt(BanknotePopupKey, value); Preferences.Save(); }
    }

    /// <summary>The banknote popup, after the camera swooped to the first banknote area still on the board.</summary>
    public static void OpenSakuraPopup(object[] args)
    {
        Goal? first = null;
        foreach (var goal in GoalManager.SakuraGoals)
        {
            if (DrawnObject.CurrentBoard?.FogMap?.FogAreas.TryGetValue(goal.FogGroup, out var area) != true || area is null) continue;
            first = goal;
            CameraManager.Instance?.SwoopTo(area.Node);
            break;
        }
        PopupManager.Instance?.ShowPopup(new FogGoalPopupDefinition(Component_FogArea.BanknotePopup, first).SetReactExternalTap(false), PopupAdditionMode.STACK);
    }

    /// <summary>The camp profile opens by itself once: online, welcomed to the camp, signed in with the social module, no profile yet.</summary>
    public static bool ShouldAutoShowCampProfileUI() =>
        Network.Reachability != NetworkReachability.NotReachable
        && TomeTip.TipsShownBefore.Contains(CampWelcomeTip)
        && SocialModuleStandIn.IsSignedInWithSocialModule()
        && !SocialModuleStandIn.HasCampProfileBeenSet();

    // ------------------------------------------------------------------ goal videos

    public void OnTapWatchRewardedVideo()
    {
        HideGoalInfoPanel();
        if (GoalManager.RVAttachedGoal is not { } goal) return;
        VxAnalyticsHelper.SendRewardedFunnelEvent("quest_progress", "click", Game.CurrentLevel?.ID ?? "", "", goal.LocalID, goal.ExtraProgressWithRV);
        PopupManager.Instance?.ShowPopup(new ModalWatchRVForProgressDefinition(goal), PopupAdditionMode.STACK);
    }

    // ------------------------------------------------------------------ tracking prompt

    /// <summary>Once the camp has creatures and their pooled work is spent, the tracking prompt's first trigger fires.</summary>
    public IEnumerator CheckStaminaAndTriggerRetentionPopup()
    {
        yield return new WaitForSeconds(0.5f);
        var second = new WaitForSeconds(1);
        while (true)
        {
            if (Monster.Monsters.Count > 0 && Monster.GetTotalRemainingWorkCapacity() < 1)
            {
                iOS14TrackingPopupManager.SetAnalyticEventInfo(KZConsts.iOS14TrackingAnalyticEventTypes.OUT_OF_STAMINA, false);
                iOS14TrackingPopupManager.FirstRegular_Trigger(false);
                yield break;
            }
            yield return second;
        }
    }

    // ------------------------------------------------------------------ level-ready steps

    private void ReadyActivitiesScroll()
    {
        // Rounded, not cut: a start of -144.99997 (float noise of a laid-out view) is -145.
        if (ActivitieScrollView is { } view) scrollStarnumber = (int)MathF.Round(view.Node.LocalPosition.Y);
    }

    private void ReadyEditCamp()
    {
        if (InHome && ShouldAutoShowCampProfileUI()) PopupManager.Instance?.ShowPopup(new PopupDefinition(EditCampTemplate), PopupAdditionMode.STACK);
    }

    private void ReadyTrackingTriggers()
    {
        if (InHome && iOS14TrackingPopupManager.OnHomeLevelReady()) StartRoutine(CheckStaminaAndTriggerRetentionPopup());
    }

    /// <summary>The activity column's pips and buttons, laid out again, with the arrows' rule.</summary>
    private void ReadyActivityPips()
    {
        WelflakeIconGreenPip();
        Component_Vitr_FirstCharge.RefreshFirstChargeCanReceiveCount();
        RefreshSmallPassPip();
        RefreshBigPassPip();
        SetActive(FirstChargeButton, InHome && HudFeatures.FirstCharge && Component_Vitr_FirstCharge.CanShow);
        SetActive(SurpriseRouletteButton, InHome && SurpriseRouletteManager.CanShow);
        if (!InHome) { SetActive(crmOfferButton?.Node, false); SetActive(crmSpecialOfferButton?.Node, false); }
        // An offer that came while away left the grid off; each set-up lays it out again.
        RelayGrid();
    }

    private void ReadySmallPass()
    {
        StartRoutine(SmallPassButtonCheck());
        OperationalActivityPopupManager.IsMainUiShow = false;
    }

    /// <summary>Once a second: the small pass button shows exactly when its manager allows it.</summary>
    public IEnumerator SmallPassButtonCheck()
    {
        var second = new WaitForSeconds(1);
        while (true)
        {
            yield return second;
            if (HudFeatures.SmallPass) SmallPassCheckManager.OfferNextWhenIdle();
            CheckPassButtons();
        }
    }

    /// <summary>The small and the big pass buttons show exactly while their managers' HUD gates allow them.</summary>
    public void CheckPassButtons()
    {
        bool show = HudFeatures.SmallPass && SmallPassCheckManager.ButtonGate();
        if (SmallPassButton is not null && SmallPassButton.ActiveSelf != show)
        {
            SmallPassButton.SetActive(show);
            if (show) SmallPassHudButton?.OnShown();
            uiGrid?.Reposition();
            CanShowActiveArrow();
        }
        CheckBigPassButton();
    }

    /// <summary>The big pass button shows exactly while the pass manager's HUD gate allows it.</summary>
    public void CheckBigPassButton()
    {
        bool show = InHome && Component_Vitr_BigPassCheckHudButton.ShouldShow();
        if (BigPassButton is null || BigPassButton.ActiveSelf == show) return;
        BigPassButton.SetActive(show);
        if (show) BigPassHudButton?.OnShown();
        uiGrid?.Reposition();
        CanShowActiveArrow();
    }

    private void ReadyBanknotePopup() => BanknoteFlagAtLevelReady(Game.InAnEventArea, InHome);

    /// <summary>An event area raises the banknote flag from 0 to 1; a home set-up queues the banknote popup while it is 1.</summary>
    public void BanknoteFlagAtLevelReady(bool inEventArea, bool inHome)
    {
        if (inEventArea) { if (HasShownBanknotePopup == 0) HasShownBanknotePopup = 1; }
        else if (inHome && HasShownBanknotePopup == 1) OnSaveAndLoadAction(OpenSakuraPopup);
    }
}
