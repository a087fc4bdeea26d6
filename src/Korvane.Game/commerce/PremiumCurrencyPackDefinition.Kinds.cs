namespace Zarvo.Korvane;

/// <summary>
/// The islands the premium-land products stand for: one table read by the grant, the restore of purchases and the
/// promotion days, so that every premium-land id reaches the same island everywhere. The tag numbers in the ids do
/// not follow the island numbers; the table is the rule.
/// </summary>
public static class PremiumLandIslands
{
    public static readonly IReadOnlyDictionary<string, int> IslandOf = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["premium_land"] = 1, ["premium_land2_tag_1"] = 1, ["premium_land2_tag_2"] = 1,
        ["premium_land_2"] = 2, ["premium_land_2a"] = 2, ["premium_land_2b"] = 2, ["premium_land_2c"] = 2,
        ["premium_land3_tag_1"] = 2, ["premium_land3_tag_2"] = 2, ["premium_land3_tag_3"] = 2,
        ["premium_land_3"] = 3, ["premium_land1_tag_1"] = 3, ["premium_land1_tag_2"] = 3,
    };

    /// <summary>The island (1 to 3) a product id stands for, or 0 when it is no premium land.</summary>
    public static int Island(string? id) => id is not null && IslandOf.TryGetValue(id, out int n) ? n : 0;

    /// <summary>Whether the island of a number has been bought.</summary>
    public static bool Bought(int island) => island switch
    {
        1 => ShopSaveManager.DidPurchasePremiumLand,
        2 => ShopSaveManager.DidPurchasePremiumLand2,
        3 => ShopSaveManager.DidPurchasePremiumLand3,
        _ => false,
    };

    /// <summary>Records the island of a product id as bought; false for an id that is no premium land.</summary>
    public static bool MarkBought(string? id)
    {
        switch (Island(id))
        {
            case 1: ShopSaveManager.DidPurchasePremiumLand = true; return true;
            case 2: ShopSaveManager.DidPurchasePremiumLand2 = true; return true;
            case 3: ShopSaveManager.DidPurchasePremiumLand3 = true; return true;
            default: return false;
        }
    }
}

/// <summary>The branch of the grant a bought pack goes to, in the order the grant tests them (the first match wins).</summary>
public enum PremiumGrantKind
{
    DailyPass, PremiumLand, PremiumLand2, PremiumLand3, StarterPack, BabyRavoviduPack, TimedBundle, AlarmBonus, EventOffer,
    CRMOffer, CRMPremiumLandOffer, SeasonPass, GrowthReward, ThreeAndOne, SevenDaySignIn, CloneGiftBag, CurrencyThreeChoise,
    SmallPassCheckGift, FirstCharge, TicketOffer, SmallPassCheckGoldCoupon, SmallPassCheckRemainderRewards, BigPassCheckGoldCoupon,
    BigPassCheckRemainderRewards, LandMarkGiftBag, TaskCardPointPackage, ObjectCardPointPackage, EnergeBooster, NovicePack,
    DailyRandomPack, GachaStorage, ProsperityCardPointPackage, ScratchCoinChest, GemPack,
}

public sealed partial class PremiumCurrencyPackDefinition
{
    private bool Is(string id) => string.Equals(GamixID, id, StringComparison.Ordinal);
    private bool Begins(string prefix) => GamixID.StartsWith(prefix, StringComparison.Ordinal);

    public bool IsPremiumLand => PremiumLandIslands.Island(GamixID) == 1;
    public bool IsPremiumLand2 => PremiumLandIslands.Island(GamixID) == 2;
    public bool IsPremiumLand3 => PremiumLandIslands.Island(GamixID) == 3;
    public bool IsStarterPack => Is(KZConsts.BUNDLE__STARTER_PACK__PREMIUM_PACK_ID);
    public bool IsBabyRavoviduPack => Is(KZConsts.BUNDLE__BABY_RAVOVIDU_PACK);
    public bool IsBabyRavoviduPack2 => Is(KZConsts.BUNDLE__BABY_RAVOVIDU_PACK_2);
    public bool IsBabyRavoviduPack3 => Is(KZConsts.BUNDLE__BABY_RAVOVIDU_PACK_3);
    public bool IsAlarmBonus => Begins("alarm_bonus_");
    public bool IsEventOffer => Begins("event_offer");
    public bool IsEventSeniorOffer => Begins("event_offer_senior");
    public bool IsTimedBundle => Begins("timedbundlechest_");
    public bool IsCRMOffer => Begins("crm_offer");
    public bool IsCRMPremiumLandOffer => Begins("crm_premium_land_offer");
    public bool IsSeasonPass => Begins("season_pass");
    public bool IsThreeAndOne => Begins("threeAndOne");
    public bool IsSevenDaySignIn => Begins("sevenDaySignIn");
    public bool IsCloneGiftBag => Begins("clonebag");
    public bool IsCurrencyThreeChoise => Begins("currencythreegift");
    public bool IsGrowthReward => Is("newgrowthreward");
    public bool IsSmallPassCheckGift => Begins("smallPassCheckGift");
    public bool IsSmallPassCheckGoldCoupon => Begins("smallpasscheckgoldcoupon");
    public bool IsSmallPassCheckRemainderRewards => Begins("smallpasscheckremainderreward");
    public bool IsBigPassCheckGoldCoupon => Begins("bigpasscheckgoldcoupon");
    public bool IsBigPassCheckRemainderRewards => Begins("bigpasscheckremainderreward");
    public bool IsFirstCharge => Is("firstcharge");
    public bool IsTicketOffer => Begins("ticket");
    public bool IsLandMarkGiftBag => Begins("landmark");
    public bool IsDailyDiamondBag => Begins("dailydiamondgiftbag");
    public bool IsFreeMedium => Begins("freemedium");
    public bool IsDailyFreeDiamondBag => Begins("dailyfreediamondgiftbag");
    public bool IsNovicePack => Begins("NovicePack");
    public bool IsDailyRandomPack => Begins("shopdailyprice");
    public bool IsEnergeBooster => Begins("EnergeBoosterPack");

    private static readonly string[] s_scratchChests =
    {
        "scratchcoinchesthalloween1", "scratchcoinchesthalloween2", "scratchcoinchesthalloween3",
        "scratchcoinchestchristmas1", "scratchcoinchestchristmas2", "scratchcoinchestchristmas3",
    };

    /// <summary>The grant branch of this pack: the first kind, in the grant's order, whose test accepts it.</summary>
    public PremiumGrantKind GrantKind
    {
        get
        {
            if (IsSubscription) return PremiumGrantKind.DailyPass;
            if (IsPremiumLand) return PremiumGrantKind.PremiumLand;
            if (IsPremiumLand2) return PremiumGrantKind.PremiumLand2;
            if (IsPremiumLand3) return PremiumGrantKind.PremiumLand3;
            if (IsStarterPack) return PremiumGrantKind.StarterPack;
            if (IsBabyRavoviduPack || IsBabyRavoviduPack2 || IsBabyRavoviduPack3) return PremiumGrantKind.BabyRavoviduPack;
            if (IsTimedBundle) return PremiumGrantKind.TimedBundle;
            if (IsAlarmBonus) return PremiumGrantKind.AlarmBonus;
            if (IsEventOffer) return PremiumGrantKind.EventOffer;
            if (IsCRMOffer) return PremiumGrantKind.CRMOffer;
            if (IsCRMPremiumLandOffer) return PremiumGrantKind.CRMPremiumLandOffer;
            if (IsSeasonPass) return PremiumGrantKind.SeasonPass;
            if (IsGrowthReward) return PremiumGrantKind.GrowthReward;
            if (IsThreeAndOne) return PremiumGrantKind.ThreeAndOne;
            if (IsSevenDaySignIn) return PremiumGrantKind.SevenDaySignIn;
            if (IsCloneGiftBag) return PremiumGrantKind.CloneGiftBag;
            if (IsCurrencyThreeChoise) return PremiumGrantKind.CurrencyThreeChoise;
            if (IsSmallPassCheckGift) return PremiumGrantKind.SmallPassCheckGift;
            if (IsFirstCharge) return PremiumGrantKind.FirstCharge;
            if (IsTicketOffer) return PremiumGrantKind.TicketOffer;
            if (IsSmallPassCheckGoldCoupon) return PremiumGrantKind.SmallPassCheckGoldCoupon;
            if (IsSmallPassCheckRemainderRewards) return PremiumGrantKind.SmallPassCheckRemainderRewards;
            if (IsBigPassCheckGoldCoupon) return PremiumGrantKind.BigPassCheckGoldCoupon;
            if (IsBigPassCheckRemainderRewards) return PremiumGrantKind.BigPassCheckRemainderRewards;
            if (IsLandMarkGiftBag) return PremiumGrantKind.LandMarkGiftBag;
            if (IsConformGamixID("TaskPackagePaid") || IsConformGamixID("TaskPackageNone")) return PremiumGrantKind.TaskCardPointPackage;
            if (IsConformGamixID("ObjectPackage")) return PremiumGrantKind.ObjectCardPointPackage;
            if (IsEnergeBooster) return PremiumGrantKind.EnergeBooster;
            if (IsNovicePack) return PremiumGrantKind.NovicePack;
            if (IsDailyRandomPack) return PremiumGrantKind.DailyRandomPack;
            if (IsConformGamixID("gachastorage")) return PremiumGrantKind.GachaStorage;
            if (IsConformGamixID("ProsperityPackagePaid") || IsConformGamixID("ProsperityPackageNone")) return PremiumGrantKind.ProsperityCardPointPackage;
            if (Array.IndexOf(s_scratchChests, GamixID) >= 0) return PremiumGrantKind.ScratchCoinChest;
            return PremiumGrantKind.GemPack;
        }
    }

    /// <summary>
    /// Why a product id would reach the wrong grant branch, or none. A "premium_land" id outside the island table
    /// would credit gems instead of an island; an id that names a later kind but starts with an earlier kind's prefix
    /// ("ticket…", "landmark…", "event_offer…") is taken by that earlier branch.
    /// </summary>
    public static string? MisfiledReason(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (id.StartsWith("premium_land", StringComparison.Ordinal) && PremiumLandIslands.Island(id) == 0)
            return "the premium-land id " + id + " stands for no island and would be granted as a gem pack";
        var kind = new PremiumCurrencyPackDefinition { GamixID = id }.GrantKind;
        foreach (var (prefix, wanted) in s_familyPrefixes)
            if (id.StartsWith(prefix, StringComparison.Ordinal) && kind != wanted)
                return "the id " + id + " looks like a " + wanted + " product but the grant files it as " + kind;
        return null;
    }

    /// <summary>The id families whose prefixes could be swallowed by an earlier branch.</summary>
    private static readonly (string Prefix, PremiumGrantKind Kind)[] s_familyPrefixes =
    {
        ("alarm_bonus_", PremiumGrantKind.AlarmBonus), ("clonebag", PremiumGrantKind.CloneGiftBag),
        ("gachastorage", PremiumGrantKind.GachaStorage), ("dailydiamondgiftbag", PremiumGrantKind.GemPack),
        ("dailyfreediamondgiftbag", PremiumGrantKind.GemPack), ("freemedium", PremiumGrantKind.GemPack),
        ("timedbundlechest_", PremiumGrantKind.TimedBundle), ("crm_premium_land_offer", PremiumGrantKind.CRMPremiumLandOffer),
        ("starter_pack", PremiumGrantKind.StarterPack), ("gems_", PremiumGrantKind.GemPack),
    };
}
