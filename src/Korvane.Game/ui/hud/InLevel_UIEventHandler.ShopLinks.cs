using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The shop's links on the HUD (its tabs, the spend banners, the currency-full tips and the showcases when it
/// opens), the find arrow that points at a shop item, and the premium lands of the home camp.
/// </summary>
public partial class InLevel_UIEventHandler
{
    public const string FullCoinsTipsId = "FullConinsTips", FullStonesTipsId = "FullStonesTips";
    public const string EggStorageTipShownKey = "kPlayerPrefs_CheckFirstGachaStroage", ZenTempleShowcaseShownKey = "has_legendary_showcase_shown";
    public const string PremiumLandPanel = "GoalFog_PremiumLand_InfoPanel", FogGoalPanel = "GoalFog_InfoPanel";

    public Popup? _uberShopPanelView;
    public SceneNode? ShopGuideFinger, CoinsTipsObj, StoneTipsObj, Obj_EggButtonSpendBanner, Obj_BuildButtonSpendBanner;
    public SceneNode? UberShopArrow, WorldMapArrowReminder;
    public SceneNode? ShopMenu_Container, BuildMenu_Container, EggMenu_Container, TimedShopMenu_Container;
    public UiProgressBar? MysteryProgressBar;
    public bool IsShopTutorial_Inlevel;

    /// <summary>The player already has the egg storage (the creatures' work answers; until then never).</summary>
    public Func<bool> HasEggStorage = () => false;

    /// <summary>The shop tab the HUD last asked the main shop for (1 eggs, 3 build), and the page and item of a jump.</summary>
    public int ShopTabRequested;
    public string ShopJumpItem = "";

    /// <summary>Timed-shop entries bought up to their sale limit (the timed shop reports them).</summary>
    public static int TimedShopEntriesSoldOut;

    public bool IsAnyShopShowing => Shown(ShopMenu_Container) || Shown(BuildMenu_Container) || Shown(EggMenu_Container) || Shown(TimedShopMenu_Container);

    public void UpdateUberShopProgress()
    {
        if (MysteryProgressBar is not null) MysteryProgressBar.Value = TimedShopEntriesSoldOut / 3f;
    }

    // ------------------------------------------------------------------ tabs and banners

    public void UberEggShop_Buton_Pressed() => SelectShopTab(1);
    public void UberBuildShop_Buton_Pressed() => SelectShopTab(3);

    private void SelectShopTab(int tab)
    {
        ShopTabRequested = tab;
        if (Component_Vitr_UberShop.Current is { IsDestroyed: false } shop) shop.OnTabClicked(tab, true);
    }

    /// <summary>Opens the main shop at a page, on an item (tasks and showcases jump there).</summary>
    public void JumpToShop(int page, string item)
    {
        ShowUberShop();
        ShopJumpItem = item ?? "";
        SelectShopTab(page);
    }

    /// <summary>What a tap on the shown spend banner does; none once it hid.</summary>
    public Action? SpendBannerTap;

    public void ShowEggSpendBanner() => ShowSpendBanner(Obj_EggButtonSpendBanner, Obj_BuildButtonSpendBanner, UberEggShop_Buton_Pressed);
    public void ShowBuildSpendBanner() => ShowSpendBanner(Obj_BuildButtonSpendBanner, Obj_EggButtonSpendBanner, UberBuildShop_Buton_Pressed);

    private void ShowSpendBanner(SceneNode? banner, SceneNode? other, Action tap)
    {
        SetActive(other, false);
        SetActive(banner, true);
        SpendBannerTap = tap;
    }

    public void SpendBannerTapped()
    {
        var tap = SpendBannerTap;
        HideSpendBanners();
        if (tap is null) return;
        ShowUberShop();
        tap();
    }

    public void HideSpendBanners()
    {
        HideSpendBanner(true);
        HideSpendBanner(false);
    }

    /// <summary>Hides the egg (or build) banner; the shop forgets its tap when it hid.</summary>
    public void HideSpendBanner(bool egg)
    {
        var banner = egg ? Obj_EggButtonSpendBanner : Obj_BuildButtonSpendBanner;
        if (!Shown(banner)) return;
        SetActive(banner, false);
        SpendBannerTap = null;
    }

    /// <summary>
    /// A currency-full tip: shows, fades in over 0.5 s, holds 3 s, fades out over 1 s and hides. A second request
    /// while one with the same id runs is ignored.
    /// </summary>
    public void ShowFullTip(SceneNode? obj, string id)
    {
        if (obj is null || Tweens.IsTweening(id)) return;
        var widget = obj.GetComponent<Widget>();
        var seq = Tweens.Sequence().SetId(id).SetTarget(obj).OnStart(() => obj.SetActive(true)).OnComplete(() => obj.SetActive(false));
        if (widget is not null)
        {
            widget.Alpha = 0;
            seq.Append(Tweens.Fade(widget, 1, 0.5f)).AppendInterval(3).Append(Tweens.Fade(widget, 0, 1));
        }
        else seq.AppendInterval(4.5f);
        obj.SetActive(true);
    }

    public void ShowCoinsFullGuide()
    {
        if (Game.InAChallengeArea) ShowWorldMapArrowReminder(0);
        else if (InHome) SetActive(UberShopArrow, true);
    }

    // ------------------------------------------------------------------ showcases

    /// <summary>When the shop opens: the egg-storage showcase once from level 8, else the temple showcase once past 64 stars at home.</summary>
    public void CheckToShowLegendaryShowcase()
    {
        if (LevelDataManager.MyCurrentLV > 7 && Preferences.GetInt(EggStorageTipShownKey, 0) != 1 && !HasEggStorage())
        {
            Preferences.SetInt(EggStorageTipShownKey, 1);
            Preferences.Save();
            PopupManager.Instance?.ShowPopup(new LegendaryShowcasePopupDefintion("GachaStorage", "Dialogs/Season_Pass_Ver45_Tips_1", "Dialogs/Season_Pass_Ver45_Tips_2",
                () => JumpToShop(3, "GachaStorage")), PopupAdditionMode.STACK);
            return;
        }
        if (LevelDataManager.TotalStarsEarned > 64 && InHome && Preferences.GetInt(ZenTempleShowcaseShownKey, 0) == 0)
        {
            PopupManager.Instance?.ShowPopup(new LegendaryShowcasePopupDefintion("Zen_Temple_1", "Dialogs/Pop_Up_Zen_Temple_Title", "Dialogs/Pop_Up_Zen_Temple_Desc", null),
                PopupAdditionMode.STACK);
            VxAnalyticsHelper.SendZenShowcaseEvent();
            Preferences.SetInt(ZenTempleShowcaseShownKey, 1);
            Preferences.Save();
            VxAnalyticsHelper.SendUIEvent("Showcase", "Zen_Temple_1");
        }
    }

    // ------------------------------------------------------------------ find arrow

    /// <summary>How far the last find request scrolled its list (0 when it did not).</summary>
    public float LastFindScroll;

    public void OnSetFindChooseType(int index, string blueprintName) => StartRoutine(FindAfter(index, blueprintName));

    private IEnumerator FindAfter(int index, string blueprintName)
    {
        yield return new WaitForSeconds(0.5f);
        OnSetFindChooseSceneNode(index, blueprintName);
    }

    private static bool Matches(ShopItemDefinition? d, string blueprint) => d is not null && string.Equals(d.BlueprintName, blueprint, StringComparison.Ordinal);

    /// <summary>Points the arrow at the items of one shop tab that sell <paramref name="blueprintName"/>.</summary>
    public void OnSetFindChooseSceneNode(int index, string blueprintName)
    {
        LastFindScroll = 0;
        switch (index)
        {
            case 1: ArrowAll(OptimizedEggMenu_Scroller, blueprintName); break;
            case 2: ArrowAll(OptimizedChestMenu_Scroller, blueprintName); break;
            case 3:
                if (ShopFindLists.Builds.Count == 0) ShopFindLists.Builds.AddRange(ShopFindLists.LoadBuildMenu());
                int p = ShopFindLists.Builds.FindIndex(d => Matches(d, blueprintName));
                if (p > 0 && OptimizedBuildMenu_Scroller?.ScrollView is { } view) ScrollFindList(view, 3 * p);
                ArrowFirst(OptimizedBuildMenu_Scroller, blueprintName);
                break;
            case 5: OnSetFindChooseObj(OptimizedEggMenu_Scroller, blueprintName, ShopFindLists.Eggs); break;
            case 7: OnSetFindChooseObj(OptimizedChestMenu_Scroller, blueprintName, ShopFindLists.Chests); break;
            case 8: OnSetFindChooseObj(OptimizedCurrencyMenu_Scroller, blueprintName, ShopFindLists.Currencies); break;
            case 9: OnSetFindChooseObj(OptimizedMaterialMenu_Scroller, blueprintName, ShopFindLists.Materials); break;
        }
    }

    /// <summary>Scrolls a list to the first entry that sells the object, then, half a second later, arrows its item.</summary>
    public void OnSetFindChooseObj(InfiniteScroller? scroller, string blueprintName, List<ShopItemDefinition>? definitions)
    {
        if (scroller is null || definitions is not { Count: > 0 }) return;
        int p = definitions.FindIndex(d => Matches(d, blueprintName));
        if (p < 0) return;
        if (scroller.ScrollView is { } view) ScrollFindList(view, scroller.ItemSize.X * p / 163f);
        StartRoutine(ArrowFirstAfter(scroller, blueprintName));
    }

    private IEnumerator ArrowFirstAfter(InfiniteScroller scroller, string blueprintName)
    {
        yield return new WaitForSeconds(0.5f);
        ArrowFirst(scroller, blueprintName);
    }

    private void ScrollFindList(UiScrollView view, float by)
    {
        LastFindScroll = by;
        view.MoveRelative(view.Movement == Movement.Vertical ? new Vector3(0, by, 0) : new Vector3(-by, 0, 0));
    }

    private static IEnumerable<Component_Vitr_ShopMenu_Scroll_Item> ShopItems(InfiniteScroller? scroller)
    {
        if (scroller is null) yield break;
        foreach (var item in scroller.Items)
            if (item.Object?.GetComponent<Component_Vitr_ShopMenu_Scroll_Item>() is { ShopItem: not null } s) yield return s;
    }

    private static void ArrowAll(InfiniteScroller? scroller, string blueprintName)
    {
        foreach (var s in ShopItems(scroller)) if (Matches(s.ShopItem, blueprintName)) s.OnSetArrowHint();
    }

    private static void ArrowFirst(InfiniteScroller? scroller, string blueprintName)
    {
        foreach (var s in ShopItems(scroller))
            if (Matches(s.ShopItem, blueprintName)) { s.OnSetArrowHint(); return; }
    }

    // ------------------------------------------------------------------ premium lands

    private static readonly GameActionTypeID[] PremiumLandTypes = [GameActionTypeID.PremiumLand, GameActionTypeID.PremiumLand2, GameActionTypeID.PremiumLand3];

    private static Component_FogArea? PremiumFogArea(GameActionTypeID type) => CurrentFog is not { } fog ? null : type switch
    {
        GameActionTypeID.PremiumLand => fog.GetPremiumFogArea(),
        GameActionTypeID.PremiumLand2 => fog.GetPremiumFogArea2(),
        GameActionTypeID.PremiumLand3 => fog.GetPremiumFogArea3(),
        _ => null,
    };

    private static Goal? PremiumGoal(GameActionTypeID type)
    {
        if (Game.CurrentLevel?.Data is not { } data) return null;
        foreach (var g in data.ActiveStarGoals) if (g.GoalType == type) return g;
        foreach (var g in data.FogGoals.Values) if (g.GoalType == type) return g;
        return null;
    }

    public void UnfogRedeemedPremiumLand1() => UnfogRedeemedPremiumLand(GameActionTypeID.PremiumLand);
    public void UnfogRedeemedPremiumLand2() => UnfogRedeemedPremiumLand(GameActionTypeID.PremiumLand2);
    public void UnfogRedeemedPremiumLand3() => UnfogRedeemedPremiumLand(GameActionTypeID.PremiumLand3);

    /// <summary>At the camp's set-up: a bought land's goal is met and its fog goes.</summary>
    private static void UnfogRedeemedPremiumLand(GameActionTypeID type)
    {
        if (!Game.InAHomeArea || !Bought(type)) return;
        if (PremiumGoal(type) is { Complete: false } goal) goal.ForceComplete();
        PremiumFogArea(type)?.Unfog();
    }

    private static bool Bought(GameActionTypeID type) => type switch
    {
        GameActionTypeID.PremiumLand => ShopSaveManager.DidPurchasePremiumLand,
        GameActionTypeID.PremiumLand2 => ShopSaveManager.DidPurchasePremiumLand2,
        GameActionTypeID.PremiumLand3 => ShopSaveManager.DidPurchasePremiumLand3,
        _ => false,
    };

    public void CompletePremiumLandPurchase() => CompletePremiumLandPurchase(GameActionTypeID.PremiumLand);
    public void CompletePremiumLandPurchase2() => CompletePremiumLandPurchase(GameActionTypeID.PremiumLand2);
    public void CompletePremiumLandPurchase3() => CompletePremiumLandPurchase(GameActionTypeID.PremiumLand3);

    /// <summary>After a purchase, restore, offer or redeem code: the land opens and the claim and zone unlock are reported, once.</summary>
    private static void CompletePremiumLandPurchase(GameActionTypeID type)
    {
        if (!InHome || PremiumFogArea(type) is not { } area) return;
        string storeId = Component_FogArea.PremiumStoreId(type)!;
        area.Unfog();
        // The claim names the land's product (the second land by its save id, the id it was bought under).
        var pack = FogAreaSeams.PremiumLandPack(storeId);
        string sku = type == GameActionTypeID.PremiumLand2 ? pack?.SaveID ?? storeId : pack?.GamixID ?? storeId;
        VxAnalyticsHelper.SendClaimIAPEvent(sku, VxAnalyticsHelper.ClaimPayload(pack?.GamixID ?? storeId), null);
        FogAreaSeams.ZoneUnlockEvent(area.FogGroup.ToString());
    }

    public void TryShowPremiumLandFogGoalInfoPanel(bool isGoalComplete, string id) =>
        PopupManager.Instance?.ShowPopup(new PremiumLandPanelDefinition(id, isGoalComplete), PopupAdditionMode.STACK);

    public void ShowPremiumLand2TimedOffer(bool isGoalComplete) => TryShowPremiumLandFogGoalInfoPanel(isGoalComplete, "premium_land_2");

    public void TryShowFogGoalInfoPanel(Component_FogArea? fogArea)
    {
        if (fogArea?.FogGoal is not { } goal) return;
        goal.UpdateCountText();
        PopupManager.Instance?.ShowPopup(new PopupDefinition(FogGoalPanel).SetTextOverrides(goal.m_locKey_text, goal.CountLabelText), PopupAdditionMode.STACK);
    }

    /// <summary>Every premium land type, in the order of their numbers.</summary>
    public static IReadOnlyList<GameActionTypeID> PremiumLands => PremiumLandTypes;
}

/// <summary>The information panel of a premium land: its store id and whether its goal is met.</summary>
public sealed class PremiumLandPanelDefinition : PopupDefinition
{
    public readonly string LandId;
    public readonly bool IsGoalComplete;
    public PremiumLandPanelDefinition(string landId, bool isGoalComplete) : base(InLevel_UIEventHandler.PremiumLandPanel)
    {
        LandId = landId ?? ""; IsGoalComplete = isGoalComplete;
    }
}
