using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>What opening a chest now came to.</summary>
public enum ChestOpenResult { Opened, OpenedFree, NotEnoughGems, Failed }

/// <summary>What the video button of an unlocking chest shows.</summary>
public readonly record struct ChestVideoRule(bool Applies, bool ShowButton, bool CoolingDown, string Label);

/// <summary>
/// What the chest screens do with a slot: deliver its chest (a loot orb on the camp board at home, the bring-home
/// record away, each saved before the slot is emptied), open it now for gems, and the rewarded videos that shorten
/// the wait.
/// </summary>
public static class VictoryChestActions
{
    public const string VideoTag = "VictoryChest";
    public const string GetNowTerm = "Dialogs/Victory_Chest_Get_Now";
    public const string SpeedUpTerm = "Dialogs/Watch_Short_Video_Speed_Up";
    public const string GuideUnlockingTerm = "Misc/GiftBoxRoom_Tips_Is_Unlocking";

    /// <summary>Saves the camp board at once (the camp's session); false when it could not.</summary>
    public static Func<bool> SaveCampNow = static () => CampSession.Current is { } s && s.SaveNow("victory chest");

    /// <summary>The player is at home, where a chest drops onto the board.</summary>
    public static Func<bool> AtHome = static () => Game.InAHomeArea;

    // ------------------------------------------------------------------ delivery

    /// <summary>
    /// Hands the chest of the slot to the player with its tap cost marked as paid, then empties the slot once. At home
    /// the chest drops onto the board inside a loot orb and the camp is saved first; away it goes into the saved
    /// bring-home record. When the chest cannot be kept anywhere the slot keeps it. True when delivered.
    /// </summary>
    public static bool Deliver(int chestIndex, bool isSkipped)
    {
        if (VictoryChestManager.Slot(chestIndex) is not { } chest || chest.Definition is not { } def)
        {
            GuiManager.ErrorMessage("No victory chest to deliver in slot " + chestIndex.ToString(CultureInfo.InvariantCulture) + ".");
            return false;
        }
        var record = DrawnObject.Create_SaveData(def);
        if (record is null) return false;
        record.m_onTapCostPaid = true;

        if (AtHome())
        {
            var orb = LootOrb.Create(new List<SaveData_DrawnObject> { record }, DrawnObject.k_LootOrbBlueprint);
            if (orb is null) return false;
            var c = GuiManager.GetScreenCenterInWorldSpace();
            orb.SetRootPosition(new System.Numerics.Vector2(c.X, c.Y));
            Globals.SwoopDropToFreeMetaCell(orb);
            // The board holding the orb is written before the slot is emptied, so a stop in between loses nothing.
            if (!SaveCampNow()) EngineLog.Warning("[Chests] The camp could not be saved with the chest's orb; it is saved with the next camp save.");
        }
        else if (!SaveLoad.AddItemToSavedBringHomeRewards(record, BackHomeRewardType.NONE))
        {
            GuiManager.ErrorMessage("The victory chest " + def.BlueprintName + " could not be saved for home; it stays in its slot.");
            return false;
        }
        VictoryChestManager.CollectChest(chestIndex, isSkipped);
        Component_Vitr_LevelLootWorldButton.ShowIfHidden();
        return true;
    }

    /// <summary>Collects a ready chest.</summary>
    public static bool CollectReady(int chestIndex)
    {
        if (VictoryChestManager.Slot(chestIndex) is not { } chest || chest.GetState() != VictoryChestState.Ready) return false;
        AudioManager.Play(SoundClipId.SFX_VictoryChest_TapCollect);
        if (!Deliver(chestIndex, false)) return false;
        // The chest guide's chest may have finished unlocking before it was opened: collecting it ends the guide's step too.
        if (VictoryChestManager.InChestGuide) GuideManager.Instance.CompleteGuideStep((string?)null, GuideStep.Step20);
        return true;
    }

    /// <summary>
    /// Opens a waiting or unlocking chest now: free during the chest guide (which then completes), else for its
    /// open-now price in gems, charged once; the chest stays when the gems are short.
    /// </summary>
    public static ChestOpenResult ConfirmPurchase(int chestIndex)
    {
        if (VictoryChestManager.Slot(chestIndex) is not { } chest) return ChestOpenResult.Failed;
        var state = chest.GetState();
        if (state == VictoryChestState.Ready) return CollectReady(chestIndex) ? ChestOpenResult.Opened : ChestOpenResult.Failed;
        if (state == VictoryChestState.Empty) return ChestOpenResult.Failed;
        if (VictoryChestManager.InChestGuide)
        {
            if (!Deliver(chestIndex, true)) return ChestOpenResult.Failed;
            AudioManager.Play(SoundClipId.SFX_VictoryChest_UnlockNow);
            GuideManager.Instance.CompleteGuideStep((string?)null, GuideStep.Step20);
            return ChestOpenResult.OpenedFree;
        }
        int price = VictoryChestManager.OpenNowPrice(chest);
        if (!Currencies.CanAfford(CurrencyID.Premium, price))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false);
            return ChestOpenResult.NotEnoughGems;
        }
        if (!Currencies.TryCharge(CurrencyID.Premium, price, EnumEconSpendType.SPEEDUP_CHEST, chest.Definition)) return ChestOpenResult.NotEnoughGems;
        Track.SpendGems_UnlockChest(price);
        ThinkingAnalyticsCustom.FirebaseTrack_OpenAnyDiamondBox(chest.Definition?.BlueprintName ?? "");
        AudioManager.Play(SoundClipId.SFX_VictoryChest_UnlockNow);
        // Delivering saves the player data with the charged balance; a chest that cannot be kept gives the gems back.
        if (Deliver(chestIndex, true)) return ChestOpenResult.Opened;
        Currencies.SetCurrencyAmount(CurrencyID.Premium, Currencies.GetCurrencyAmount(CurrencyID.Premium) + price, true);
        VictoryChestManager.SavePlayerData();
        return ChestOpenResult.Failed;
    }

    public const string WaitingAtHomeTerm = "Dialogs/WorldMap_Ver43_Tips_6";

    /// <summary>
    /// After gems paid for a chest: the reward window shows the chest the player got, titled "Waiting at home" when it
    /// went into the bring-home record (away); at home its orb is already on the board behind the window.
    /// </summary>
    public static GeneralRewardPopup? ShowOpenedNow(string chestBlueprint)
    {
        var popup = GeneralRewardPopup.Show(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetCommonRewardsInit, 1,
            new List<string> { chestBlueprint }, new List<int> { 1 }).OnSetIsCloseAllPopup(false));
        if (!AtHome() && popup?.Titel is { } title) title.Text = ScriptLocalization.GetOrTerm(WaitingAtHomeTerm);
        return popup;
    }

    // ------------------------------------------------------------------ videos

    public static int VideoAllowance => VxPlayer.IsUnpaidUser ? KorvaneAppConfig.RV_VICTORYCHESTROOM_UNPAIDREWARD : KorvaneAppConfig.RV_VICTORYCHESTROOM_REWARD;

    /// <summary>
    /// The video rule of an unlocking chest once the guide is over: a new payer's one catch-up video, none left, a
    /// cool-down after the third, or a video when one can be shown.
    /// </summary>
    public static ChestVideoRule GetVideoRule(VictoryChestVO chest)
    {
        if (GuideManager.Instance.currentStep != GuideStep.StepNone || chest.GetState() != VictoryChestState.Unlocking)
            return new ChestVideoRule(false, false, false, "");
        ApplyPayerCatchUp(chest);
        int watched = chest.chestRewardVideo;
        if (VideoAllowance - watched < 1) return new ChestVideoRule(true, false, false, ScriptLocalization.Get(GetNowTerm));
        if (watched >= 3 && !VictoryChestVO.IsChestTimeUp(chest.chestRefreshTime))
            return new ChestVideoRule(true, false, true, SpeedUpText(chest));
        bool canShow = KorvaneAppConfig.REWARDED_VIDEO_ENABLED && VxAds.CanShowRewardedVideo();
        return new ChestVideoRule(true, canShow, false, ScriptLocalization.Get(GetNowTerm));
    }

    private static string SpeedUpText(VictoryChestVO chest)
    {
        var t = ScriptLocalization.Get(SpeedUpTerm);
        var time = chest.GetRefreshTimeString();
        return t.Contains("{0}", StringComparison.Ordinal) ? string.Format(CultureInfo.InvariantCulture, t, time) : t + " " + time;
    }

    /// <summary>A player who paid after the cool-down began gets one more video, once.</summary>
    private static void ApplyPayerCatchUp(VictoryChestVO chest)
    {
        if (InnerMetrics.IsHalfWayPay(NeedHalfWayType.VictoryChest) || chest.chestRefreshTime == 0) return;
        if (!VictoryChestVO.IsChestTimeUp(chest.chestRefreshTime) || !VxPlayer.IsPayUser()) return;
        chest.chestRewardVideo = KorvaneAppConfig.RV_VICTORYCHESTROOM_REWARD - 1;
        InnerMetrics.ResetUnifiedRefresh(NeedHalfWayType.VictoryChest, true);
    }

    /// <summary>Starts a rewarded video for the slot's chest.</summary>
    public static void WatchRewardedVideo(int chestIndex, Action? after = null)
    {
        VxAnalyticsHelper.SendRewardedFunnelEvent("victory", "reduce_time", "", "", "", 0);
        VxAds.ShowRewardedVideo(VideoTag, (tag, success) => { OnVideoResult(chestIndex, tag, success); after?.Invoke(); });
    }

    /// <summary>The video's answer: only a finished video with the chest tag shortens the wait. True when it did.</summary>
    public static bool OnVideoResult(int chestIndex, string? tag, bool success)
    {
        if (tag != VideoTag || !success) return false;
        if (VictoryChestManager.Slot(chestIndex) is not { } chest || !chest.IsNotEmpty()) return false;
        VxAnalyticsHelper.SendRewardedFunnelEvent("victory", "confirm_okay", "", "", "", 0);
        chest.chestRewardVideo++;
        if (VxPlayer.IsUnpaidUser && chest.chestRewardVideo > 2) chest.chestRefreshTime = VxDate.ServiceUtcTime.ToFileTimeUtc();
        chest.ChestUnlockTimeReduce();
        VictoryChestManager.UpdatedChests();
        VxAnalyticsHelper.SendRewardChestEvent("victory", "reduce_time", chest.m_chestBlueprintName, VictoryChestManager.NumberOfOccupiedSlots(), -1, -1, -1);
        int allowance = VideoAllowance;
        EngineLog.Info("[Chests] Video for " + chest.m_chestBlueprintName + ": watched " + chest.chestRewardVideo.ToString(CultureInfo.InvariantCulture)
                       + ", left " + (allowance - chest.chestRewardVideo).ToString(CultureInfo.InvariantCulture) + " of " + allowance.ToString(CultureInfo.InvariantCulture) + ".");
        return true;
    }

    internal static void ResetForTests()
    {
        SaveCampNow = static () => CampSession.Current is { } s && s.SaveNow("victory chest");
        AtHome = static () => Game.InAHomeArea;
    }
}
