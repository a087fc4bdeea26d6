using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The shop pages a store-discount day can cover.</summary>
public enum ShopTab { TimedShop = 0, EggShop = 1, ChestShop = 2, BuildShop = 3, CurrencyShop = 6, MaterialShop = 7 }

/// <summary>
/// What the shops ask of the promotion days: the discounted price of a soft-currency item, the rebate a purchase
/// pays back, the overflow of a rebate the cap left out, and the flight of currency icons to a bar.
/// </summary>
public static partial class CrazyKapowManager
{
    public const int FlyCopies = 6, MaxRebate = 100;
    public const float FlyStagger = 0.05f;
    public const string FlyMoveId = "ResoruceFly";

    /// <summary>The icon copies in flight.</summary>
    public static readonly List<SceneNode> MoveObjItems = new();

    /// <summary>The price under the running store-discount day: a share off, never below 1; the cost itself otherwise.</summary>
    public static int StoreDiscountCost(ShopTab tab, CurrencyID currency, int cost)
    {
        if (!IsKPOnlineAndHome()) return cost;
        var item = HasNeedKP(RebateType.StoreDiscount);
        if (item is null || !IsSatisfyStoreDiscount(item, tab, currency)) return cost;
        return DiscountedPrice(item.m_StoreDiscount!.m_Value, cost);
    }

    /// <summary>floor((1 − share) × cost + 0.001) in single precision; 0 becomes 1.</summary>
    public static int DiscountedPrice(float share, int cost)
    {
        float price = (1f - share) * cost + 0.001f;
        int p = (int)MathF.Floor(price);
        return p == 0 ? 1 : p;
    }

    public static bool IsSatisfyStoreDiscount(SaveData_CrazyKapowItem? item, ShopTab tab, CurrencyID currency) =>
        SatisfyTheCurrentActivePaging(item, tab) && SatisfyTheCurrentActiveResources(item, currency);

    public static bool SatisfyTheCurrentActivePaging(SaveData_CrazyKapowItem? item, ShopTab tab)
    {
        if (item?.m_StoreDiscount is not { } d) return false;
        foreach (var page in d.m_DiscountPageTypes)
        {
            bool covers = page switch
            {
                StoreDiscountPageType.Limit => tab == ShopTab.TimedShop,
                StoreDiscountPageType.Gacha => tab == ShopTab.EggShop,
                StoreDiscountPageType.Currency => tab == ShopTab.CurrencyShop,
                StoreDiscountPageType.Material => tab == ShopTab.MaterialShop,
                StoreDiscountPageType.Building => tab == ShopTab.BuildShop,
                _ => false,
            };
            if (covers) return true;
        }
        return false;
    }

    internal static bool SatisfyTheCurrentActiveResources(SaveData_CrazyKapowItem? item, CurrencyID currency)
    {
        if (item?.m_StoreDiscount is not { } d) return false;
        foreach (var kind in d.m_StoreResourceDiscountTypes)
        {
            bool covers = kind switch
            {
                StoreResourceDiscountType.Coin => currency == CurrencyID.Emblems,
                StoreResourceDiscountType.Stone => currency == CurrencyID.Stone,
                StoreResourceDiscountType.Gem => currency == CurrencyID.Premium,
                _ => false,
            };
            if (covers) return true;
        }
        return false;
    }

    /// <summary>
    /// The rebate of a soft-currency purchase: 5 % of the price (a gem price paid back in coins at 1.67 coins a gem),
    /// rounded half to even, at least 1 and at most 100. Reports the engagement.
    /// </summary>
    public static int RebateReward(CurrencyID price, bool inCoins, int cost, SaveData_CrazyKapowItem? item)
    {
        int rebate = RebateAmount(price, inCoins, cost);
        CurrencyID paidIn = price == CurrencyID.Premium ? inCoins ? CurrencyID.Emblems : CurrencyID.Stone : price;
        if (item is not null) ThinkingAnalyticsCustom.TrackDailyKapow(item.m_ID ?? "", item.m_rebateType.ToString(), false, paidIn, rebate);
        return rebate;
    }

    public static int RebateAmount(CurrencyID price, bool inCoins, int cost)
    {
        float x;
        switch (price)
        {
            case CurrencyID.Emblems:
            case CurrencyID.Stone:
                x = RebateRatio * cost;
                break;
            case CurrencyID.Premium:
                x = RebateRatio * cost;
                if (inCoins) x *= EmblemsFromPremiumRate;
                break;
            default:
                return 1;
        }
        int r = (int)MathF.Round(x, MidpointRounding.ToEven);
        return r > 0 ? Math.Min(r, MaxRebate) : 1;
    }

    /// <summary>What a currency's cap left uncredited goes onto the board near the camera as an overflow object.</summary>
    public static DrawnObject? SetCurrencyNumber(CurrencyID currency, int remainder)
    {
        if (remainder <= 0) return null;
        if (DrawnObject.CurrentBoard?.GetNearCameraCell() is not { } cell) return null;
        var at = cell.Node.Position;
        string blueprint = currency == CurrencyID.Stone ? "Stone_Overflow" : "Magic_Coin_Overflow";
        return Globals.HandleCurrencyRemainderCreation(new Vector3(at.X, at.Y, 0), blueprint, remainder);
    }

    /// <summary>
    /// After a soft-currency purchase in a shop cell: the rebate of a running egg-shop day (egg page, in coins) or
    /// build-menu day (build page, coins for a coin price and stone otherwise), credited within the cap with the
    /// rest on the board, and the flight of icons to the bar. Nothing while the clock is untrusted or away from home.
    /// Returns the rebate credited, 0 when none.
    /// </summary>
    public static int PayShopRebate(ShopTab tab, CurrencyID price, int cost, SceneNode? from)
    {
        if (!IsKPOnlineAndHome() || cost <= 0) return 0;
        SaveData_CrazyKapowItem? item;
        bool inCoins;
        if (tab == ShopTab.EggShop && HasNeedKP(RebateType.EggShop) is { } egg) { item = egg; inCoins = true; }
        else if (tab == ShopTab.BuildShop && HasNeedKP(RebateType.BuildShop) is { } build) { item = build; inCoins = false; }
        else return 0;
        if (price is not (CurrencyID.Emblems or CurrencyID.Stone or CurrencyID.Premium)) return 0;
        int rebate = RebateReward(price, inCoins, cost, item);
        var currency = inCoins || price == CurrencyID.Emblems ? CurrencyID.Emblems : CurrencyID.Stone;
        int overflow = Currencies.Credit(currency, rebate, EnumEconEarnType.REBATE);
        SetCurrencyNumber(currency, overflow);
        if (InLevel_UIEventHandler.Current is { } hud)
        {
            var bar = currency == CurrencyID.Stone ? hud.Obj_Bar_Stone : hud.Obj_Bar_Coins;
            // Over the open shop, from the card when one is given.
            var parent = Component_Vitr_UberShop.Current is { IsDestroyed: false } shop && shop.Node.ActiveInHierarchy ? shop.Node : PopupLayer.Ensure().Root.Node;
            var start = from.IsAlive() ? from : parent;
            PremiumFly(start, parent, currency == CurrencyID.Stone ? "Icon_Stone" : "Icon_Coin", bar?.Node, null, 0, 1.5f);
        }
        return rebate;
    }

    /// <summary>
    /// Six icons of <paramref name="flySprite"/> start at <paramref name="from"/> under <paramref name="parent"/> and
    /// fly, 0.05 s apart, to <paramref name="to"/>; each copy goes on arrival. With resource type 1 (tickets) the
    /// HUD's ticket bar shows until the last one lands. The completion runs once, after the sixth.
    /// </summary>
    public static List<SceneNode> PremiumFly(SceneNode? from, SceneNode? parent, string flySprite, SceneNode? to, Action? complete, int kind, float seconds)
    {
        var copies = new List<SceneNode>(FlyCopies);
        if (!from.IsAlive() || !parent.IsAlive() || string.IsNullOrEmpty(flySprite) || !to.IsAlive())
        {
            complete?.Invoke();
            return copies;
        }
        int landed = 0;
        for (int k = 0; k < FlyCopies; k++)
        {
            var copy = new SceneNode(flySprite + "_Fly" + k, parent);
            var icon = copy.AddComponent<UiSprite>();
            icon.SpriteName = flySprite; icon.Width = 90; icon.Height = 90; icon.Depth = 60;
            copy.Position = new Vector3(from!.Position.X, from.Position.Y, 0);
            copy.LocalScale = Vector3.One;
            copies.Add(copy);
            MoveObjItems.Add(copy);
            var target = to!;
            Tweens.MoveTo(copy, target.Position, seconds, Space.World).SetDelay(FlyStagger * k).SetUnscaled()
                .OnComplete(() =>
                {
                    landed++;
                    InLevel_UIEventHandler.isIllustrationChangeLabel = false;
                    TicketBarShown?.Invoke(kind == 1 && landed < FlyCopies);
                    if (copy.IsAlive()) SceneNode.Destroy(copy);
                    MoveObjItems.Remove(copy);
                    if (landed == FlyCopies)
                    {
                        MoveObjItems.Clear();
                        complete?.Invoke();
                    }
                });
        }
        return copies;
    }

    /// <summary>Shows (true) or hides the HUD's ticket bar while tickets fly; the roulette's bar listens here.</summary>
    public static Action<bool>? TicketBarShown;
}

/// <summary>The promotion days' part of a store purchase: the money rebate and the gem-page rebate.</summary>
public static partial class CrazyKapowManager
{
    /// <summary>The gems of the last money rebate.</summary>
    public static int rebateNum;

    /// <summary>
    /// The gems a running money-rebate day pays back for a pack: its whole price (the discounted price on a gem-page
    /// discount day for the six normal packs) times the day's gems per unit; 0 without such a day.
    /// </summary>
    public static int MoneyRebateOf(PremiumCurrencyPackDefinition pack)
    {
        if (HasNeedKP(RebateType.DiamondShop) is not { } day || day.m_MoneyRebate <= 0) return 0;
        var page = HasNeedKP(RebateType.DiamondShopPage);
        float price = page is { m_diamondShopPageType: DiamondShopPageType.Discount } && DiamondShopPageNormalIDList.Contains(pack.SaveID)
            ? MathF.Floor(pack.Cost * page.m_rebatePercentage + 0.01f)
            : MathF.Floor(pack.Cost + 0.01f);
        if (!float.IsFinite(price) || price <= 0) return 0;
        long gems = (long)price * day.m_MoneyRebate;
        return (int)Math.Min(gems, int.MaxValue);
    }

    /// <summary>Credits the money rebate of a granted pack and shows its popup; nothing without a money-rebate day.</summary>
    public static void PayMoneyRebate(PremiumCurrencyPackDefinition pack)
    {
        int gems = MoneyRebateOf(pack);
        if (gems <= 0) return;
        var day = HasNeedKP(RebateType.DiamondShop)!;
        rebateNum = gems;
        Currencies.Credit(CurrencyID.Premium, gems, true);
        ThinkingAnalyticsCustom.TrackDailyKapow(day.m_ID ?? "", day.m_rebateType.ToString(), false, CurrencyID.Premium, gems);
        InLevel_UIEventHandler.isIllustrationChangeLabel = true;
        ShowDiamondRebatePopup(day, gems, null);
    }

    /// <summary>
    /// What a gem cell sells on a gem-page discount day: the discounted product the day names at the normal pack's
    /// place, when the catalogue has it as a gem pack. None without such a day, for a pack that is not one of the
    /// six normal packs, or while the clock is untrusted (the day's badges are hidden then too). The store charges
    /// that product's own price.
    /// </summary>
    public static PremiumCurrencyPackDefinition? GemPageDiscountPack(PremiumCurrencyPackDefinition? pack)
    {
        if (pack is null || !IsTrusted) return null;
        if (HasNeedKP(RebateType.DiamondShopPage) is not { m_diamondShopPageType: DiamondShopPageType.Discount } page) return null;
        int at = DiamondShopPageNormalIDList.IndexOf(pack.SaveID);
        var ids = page.m_DiamondShopPageCommodityIDList;
        if (at < 0 || ids is null || at >= ids.Count || string.IsNullOrEmpty(ids[at])) return null;
        var offer = PremiumCurrencyPackDefinition.GetPremiumCurrencyPackDefinition(ids[at]);
        if (offer is null || ReferenceEquals(offer, pack) || offer.GrantKind != PremiumGrantKind.GemPack || offer.NumberOfGems <= 0) return null;
        return offer;
    }

    /// <summary>
    /// What an island sale sells for an island in place of its own pack: the first of the day's products that stands
    /// for that island and is in the catalogue; none without such a day on a trusted clock at home.
    /// </summary>
    public static PremiumCurrencyPackDefinition? IslandDayPack(int island)
    {
        if (island <= 0 || !IsKPOnlineAndHome() || HasNeedKP(RebateType.VIPIsLand) is not { } day) return null;
        var ids = day.m_CommodityIDList;
        for (int i = 0; i < ids.Count; i++)
        {
            if (PremiumLandIslands.Island(ids[i]) != island) continue;
            if (PremiumCurrencyPackDefinition.GetPremiumCurrencyPackDefinition(ids[i]) is { } pack) return pack;
        }
        return null;
    }

    /// <summary>The extra gems a gem-page rebate day adds to one of the six normal packs: that share of the pack's gems.</summary>
    public static int GemPageRebate(PremiumCurrencyPackDefinition pack)
    {
        if (HasNeedKP(RebateType.DiamondShopPage) is not { m_diamondShopPageType: DiamondShopPageType.Rebate } page) return 0;
        if (!DiamondShopPageNormalIDList.Contains(pack.SaveID) || !(page.m_rebatePercentage > 0)) return 0;
        return (int)Math.Min(int.MaxValue, MathF.Floor(pack.NumberOfGems * page.m_rebatePercentage + 0.01f));
    }
}
