using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The premium menu's own cells: a gem pack, the free pack and the prosperity ladder.</summary>
public static class PremiumCells
{
    private const int W = PremiumMenuCells.CellWidth, H = PremiumMenuCells.CellHeight;

    /// <summary>The gem pack cell's parts, for tests and the scripts.</summary>
    public sealed class GemPackCell : Component
    {
        public PremiumCurrencyPackDefinition? Pack;
        public UiLabel? AmountLabel, PriceLabel, StampLabel, WasPriceLabel, BadgeLabel;
        public UiButton? BuyButton;
        /// <summary>The gem-page day's badge, shown while such a day runs on a trusted clock.</summary>
        public SceneNode? RebateBadge;
        /// <summary>What the buy button buys: the pack, or the day's discounted product in its place.</summary>
        public PremiumCurrencyPackDefinition? Selling;
    }

    /// <summary>The prosperity cell's parts.</summary>
    public sealed class ProsperityCell : Component
    {
        public UiLabel? NeedLabel, RewardLabel;
        public UiButton? ClaimButton;
        public ProsperityPackData? Step;
    }

    public static void BuildGemPacks(IPremiumCellSink sink)
    {
        var packs = PremiumPacks.GemPacks();
        for (int i = 0; i < packs.Count; i++) BuildPackCell(sink, packs[i], i, free: false);
    }

    public static void BuildFreePack(IPremiumCellSink sink)
    {
        if (PremiumPacks.FreePack() is { } pack) BuildPackCell(sink, pack, 0, free: true);
    }

    private static GemPackCell BuildPackCell(IPremiumCellSink sink, PremiumCurrencyPackDefinition pack, int rank, bool free)
    {
        var node = sink.NewCell("GemPack_" + pack.GamixID);
        var cell = node.AddComponent<GemPackCell>();
        cell.Pack = pack;
        Frame(node, free ? "Panel_Blue" : "Panel");
        int icon = Math.Min(150, 96 + rank * 10);
        DialogTemplates.Sprite(node, "Icon_Gem", new Vector3(0, 78, 0), icon, icon, SpriteType.Simple, 3);
        cell.AmountLabel = DialogTemplates.Label(node, "Amount", 46, free ? Color.White : DialogTemplates.Ink, new Vector3(0, -12, 0), W - 40, 56);
        cell.AmountLabel.Text = GemsText(pack);
        if (pack.HasValueStamp)
        {
            var stamp = DialogTemplates.Sprite(node, "Button_Red", new Vector3(W / 2f - 70, H / 2f - 44, 0), 130, 70, SpriteType.Sliced, 4);
            stamp.Node.Name = "ValueStamp";
            cell.StampLabel = DialogTemplates.Label(stamp.Node, "Text", 38, Color.White, new Vector3(0, 3, 0), 120, 56);
            cell.StampLabel.Depth = 5;
            cell.StampLabel.Text = pack.ValueStampText;
        }
        cell.BuyButton = DialogTemplates.Button(node, "BuyButton", "Button_Green", new Vector3(0, -H / 2f + 58, 0), W - 110, 96, out var price);
        cell.PriceLabel = price;
        cell.Selling = pack;
        if (free)
        {
            // Collected, not bought: no store and no payment, once a day.
            cell.BuyButton.OnClick.Add(() => { if (PremiumPacks.CollectFree(pack)) ShowFreeState(cell); });
            ShowFreeState(cell);
            sink.Menu.Refreshers.Add(() => ShowFreeState(cell));
            return cell;
        }
        cell.BuyButton.OnClick.Add(() => PremiumPacks.Buy(cell.Selling ?? pack));
        sink.Menu.AddBuyButton(cell.BuyButton);
        AddDayBadge(node, cell);
        ShowPrice(cell, pack);
        // The store's prices arrive when it is ready; a gem-page day may start or end while the menu is open.
        sink.Menu.Refreshers.Add(() => ShowPrice(cell, pack));
        return cell;
    }

    /// <summary>The free pack's button: "Free!" while today's gems wait, else "Come back tomorrow" and switched off.</summary>
    public static void ShowFreeState(GemPackCell cell)
    {
        if (cell.IsDestroyed || cell.PriceLabel is not { IsDestroyed: false } price || cell.BuyButton is not { } button) return;
        bool ready = PremiumPacks.FreeReady;
        price.Text = ScriptLocalization.GetOrTerm(ready ? "Script/FreeExclamation" : PremiumPacks.FreeTakenTerm);
        button.IsEnabled = ready;
    }

    /// <summary>The gem-page day's badge in the cell's top left corner: its gem mark and what the day gives.</summary>
    private static void AddDayBadge(SceneNode node, GemPackCell cell)
    {
        var badge = DialogTemplates.Sprite(node, "Button_Red", new Vector3(-W / 2f + 70, H / 2f - 44, 0), 130, 70, SpriteType.Sliced, 4);
        badge.Node.Name = "KapowBadge";
        DialogTemplates.Sprite(badge.Node, "Icon_Gem", new Vector3(-42, 3, 0), 44, 44, SpriteType.Simple, 5);
        cell.BadgeLabel = DialogTemplates.Label(badge.Node, "Text", 32, Color.White, new Vector3(18, 3, 0), 84, 56);
        cell.BadgeLabel.Depth = 5;
        cell.RebateBadge = badge.Node;
    }

    /// <summary>
    /// The price on the buy button: on a gem-page discount day the discounted product's price, with the pack's own
    /// price crossed out beside it; otherwise the pack's price. The badge follows the day.
    /// </summary>
    public static void ShowPrice(GemPackCell cell, PremiumCurrencyPackDefinition pack)
    {
        if (cell.IsDestroyed || cell.PriceLabel is not { IsDestroyed: false } price) return;
        var offer = CrazyKapowManager.GemPageDiscountPack(pack);
        cell.Selling = offer ?? pack;
        price.Text = PremiumPacks.PriceText(cell.Selling);
        // The new price moves right to make room for the old one.
        var at = price.Node.LocalPosition;
        price.Node.LocalPosition = new Vector3(offer is null ? 0 : 50, at.Y, at.Z);
        if (offer is not null && cell.WasPriceLabel is null)
        {
            // On the button's left, crossed out, beside the price it gives way to.
            var on = cell.BuyButton?.Node ?? cell.Node;
            cell.WasPriceLabel = DialogTemplates.Label(on, "WasPrice", 28, Color.White, new Vector3(-(W - 110) / 2f + 66, 2, 0), 110, 44);
            cell.WasPriceLabel.Depth = 7;
            var strike = DialogTemplates.Sprite(cell.WasPriceLabel.Node, "Bar_Fill", Vector3.Zero, 100, 5, SpriteType.Sliced, 8);
            strike.Node.Name = "Strike";
        }
        if (cell.WasPriceLabel is { IsDestroyed: false } was)
        {
            was.Text = offer is null ? "" : PremiumPacks.PriceText(pack);
            if (was.Node.ActiveSelf != (offer is not null)) was.Node.SetActive(offer is not null);
        }
        if (cell.RebateBadge is { } badge)
        {
            CrazyKapowManager.SetRebate(badge, true, false);
            if (cell.BadgeLabel is { } l && CrazyKapowManager.HasNeedKP(RebateType.DiamondShopPage) is { } day) l.Text = CrazyKapowManager.ValueText(day);
        }
    }

    /// <summary>"1,200 +150": the gems and the extra gems of a pack.</summary>
    public static string GemsText(PremiumCurrencyPackDefinition pack) =>
        pack.NumberOfGems.ToString("n0", CultureInfo.InvariantCulture) + (pack.ExtraGems > 0 ? " +" + pack.ExtraGems.ToString("n0", CultureInfo.InvariantCulture) : "");

    public static void BuildProsperity(IPremiumCellSink sink)
    {
        var node = sink.NewCell("Prosperity");
        var cell = node.AddComponent<ProsperityCell>();
        Frame(node, "Panel");
        var title = DialogTemplates.Label(node, "Title", 38, DialogTemplates.Ink, new Vector3(0, H / 2f - 50, 0), W - 40, 56);
        title.Text = ScriptLocalization.GetOrTerm("Script/PremiumMenu_Prosperity");
        DialogTemplates.Sprite(node, "Icon_Star", new Vector3(-150, 20, 0), 100, 100, SpriteType.Simple, 3);
        cell.NeedLabel = DialogTemplates.Label(node, "Need", 40, DialogTemplates.Ink, new Vector3(60, 46, 0), W - 200, 56);
        cell.RewardLabel = DialogTemplates.Label(node, "Reward", 34, DialogTemplates.Ink, new Vector3(60, -10, 0), W - 200, 56);
        cell.ClaimButton = DialogTemplates.Button(node, "ClaimButton", "Button_Green", new Vector3(0, -H / 2f + 58, 0), W - 110, 96, out var caption);
        caption.Text = ScriptLocalization.GetOrTerm("Script/Button_Claim");
        cell.ClaimButton.OnClick.Add(() =>
        {
            if (ProsperityLadder.ClaimNext()) sink.Menu.Refresh();
        });
        void Show()
        {
            var step = cell.Step = ProsperityLadder.NextUnclaimed();
            int now = ProsperityLadder.Prosperity;
            if (step is null)
            {
                cell.NeedLabel!.Text = ScriptLocalization.GetOrTerm("Script/PremiumMenu_ProsperityDone");
                cell.RewardLabel!.Text = "";
                cell.ClaimButton!.IsEnabled = false;
                return;
            }
            cell.NeedLabel!.Text = Math.Min(now, step.NeedProsperity).ToString(CultureInfo.InvariantCulture) + " / " + step.NeedProsperity.ToString(CultureInfo.InvariantCulture);
            cell.RewardLabel!.Text = ProsperityLadder.RewardText(step);
            cell.ClaimButton!.IsEnabled = now >= step.NeedProsperity;
        }
        Show();
        sink.Menu.Refreshers.Add(Show);
    }

    private static void Frame(SceneNode node, string sprite)
    {
        var frame = DialogTemplates.Sprite(node, sprite, Vector3.Zero, W, H, SpriteType.Sliced, 1);
        frame.Node.Name = "Frame";
    }
}

/// <summary>
/// The free prosperity ladder of the premium menu: its steps open as the camp's prosperity (the highest creature
/// power reached) grows, and each is claimed once, in order. The gem bar's green pip shows while a step is ready.
/// </summary>
public static class ProsperityLadder
{
    public const string ShopCartBundle = "Loot_ShopCart_1_Root";

    /// <summary>The prosperity of the camp: the highest creature power reached, or the power now when that is more.</summary>
    public static int Prosperity => Math.Max(GuideRavoviduPower.HighestPower(), GuideRavoviduPower.CurrentPower());

    /// <summary>The first step not claimed yet, or none when every step is.</summary>
    public static ProsperityPackData? NextUnclaimed()
    {
        foreach (var d in ProsperityGiftBagManager.Datas) if (!ShopSaveManager.IsProsperityPacksID(d.ID)) return d;
        return null;
    }

    /// <summary>Whether the next step can be claimed now (the gem bar's green pip).</summary>
    public static bool HasReachableStep => NextUnclaimed() is { } s && Prosperity >= s.NeedProsperity;

    public static string RewardText(ProsperityPackData step)
    {
        var parts = new List<string>();
        for (int i = 0; i < step.Rewards.Count; i++)
        {
            string name = step.Rewards[i] switch
            {
                GeneralRewardPopup.PremiumIcon => ScriptLocalization.GetOrTerm("Script/Currency_Gems"),
                GeneralRewardPopup.CoinIcon => ScriptLocalization.GetOrTerm("Script/Currency_Coins"),
                GeneralRewardPopup.StoneIcon => ScriptLocalization.GetOrTerm("Script/Currency_Stones"),
                var bp => MatchObjectDefinition.Definitions.TryGetValue(bp, out var def) ? def.Name : bp,
            };
            parts.Add(step.Counts[i].ToString(CultureInfo.InvariantCulture) + " " + name);
        }
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Pays the next step when it is reached: currencies are credited, objects arrive in the shop cart at home (into
    /// the bring-home rewards elsewhere), the step is recorded as claimed and the essentials are saved. False when
    /// there is nothing to claim.
    /// </summary>
    public static bool ClaimNext()
    {
        if (NextUnclaimed() is not { } step || Prosperity < step.NeedProsperity) return false;
        ShopSaveManager.NewProsperityPacksID(step.ID);
        var objects = new List<string>();
        var counts = new List<int>();
        for (int i = 0; i < step.Rewards.Count; i++)
        {
            switch (step.Rewards[i])
            {
                case GeneralRewardPopup.PremiumIcon: Currencies.Credit(CurrencyID.Premium, step.Counts[i], EnumEconEarnType.COLLECT); break;
                case GeneralRewardPopup.CoinIcon: Currencies.Credit(CurrencyID.Emblems, step.Counts[i], EnumEconEarnType.COLLECT); break;
                case GeneralRewardPopup.StoneIcon: Currencies.Credit(CurrencyID.Stone, step.Counts[i], EnumEconEarnType.COLLECT); break;
                default: objects.Add(step.Rewards[i]); counts.Add(step.Counts[i]); break;
            }
        }
        if (objects.Count > 0)
        {
            if (Game.InAHomeArea) DrawnObject.CreateAwardDistribution(objects, counts, ShopCartBundle, true, null);
            else
                for (int i = 0; i < objects.Count; i++)
                    for (int n = 0; n < counts[i]; n++)
                        SaveLoad.AddItemToSavedBringHomeRewards(new SaveData_DrawnObject { m_blueprintName = objects[i] }, BackHomeRewardType.NONE);
        }
        Billing.SaveEssentials();
        return true;
    }
}
