using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The currency operations that talk to the player or put currency on the board: the gem shortfall offer, the
/// energy refill and its gem purchase, the energy shortfall room with its shortcut to the camp, and the payout of
/// coins or stone as collectable objects in the camp.
/// </summary>
public static partial class Currencies
{
    public const string CannotSpendGemsTitleTerm = "Script/Dialog_CannotSpendGemsChild_Title";
    public const string CannotSpendGemsBodyTerm = "Script/Dialog_CannotSpendGemsChild_Body";
    public const string RefillTitleTerm = "Script/Dialog_RefillChalices_Title";
    public const string RefillBodyTerm = "Script/Dialog_RefillChalices_Body";
    public const string ShortcutHeaderTerm = "Script/Dialog_NoEnergy_ShortcutToCamp_Header";
    public const string ShortcutBodyTerm = "Script/Dialog_NoEnergy_ShortcutToCamp_Body";
    public const string PlayCampTerm = "Script/Button_PlayCamp";
    public const string LootOrbBubble = "Loot_Orb_1_Root";

    /// <summary>The flag last passed to the gem shortfall offer.</summary>
    public static bool _openUberShopAfterComplete;

    /// <summary>How the prompts stack their popups (a test may catch them).</summary>
    public static Action<PopupDefinition> ShowPromptPopup = DefaultShowPrompt;

    private static void DefaultShowPrompt(PopupDefinition d)
    {
        if (!Engine.IsRunning) { EngineLog.Info("[Currencies] No screen for " + d + "."); return; }
        (PopupManager.Instance ?? PopupLayer.Ensure().Manager).ShowPopup(d, PopupAdditionMode.STACK);
    }

    /// <summary>The gem shortfall flow (a test may catch it); every caller short of gems comes here.</summary>
    public static Action<bool> ShowNotEnoughPremiumCurrencyHandler = NotEnoughPremiumFlow;

    public static void ShowNotEnoughPremiumCurrency(bool openUberShopAfterComplete) => ShowNotEnoughPremiumCurrencyHandler(openUberShopAfterComplete);

    /// <summary>
    /// With purchases allowed, the three-choice offer of gem packs (the premium menu when no gem choice is loaded);
    /// in the no-purchase mode, a notice that gems cannot be spent.
    /// </summary>
    private static void NotEnoughPremiumFlow(bool openUberShopAfterComplete)
    {
        _openUberShopAfterComplete = openUberShopAfterComplete;
        if (!Game.CanMakePurchase)
        {
            ShowPromptPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
                ScriptLocalization.Get(CannotSpendGemsTitleTerm), ScriptLocalization.Get(CannotSpendGemsBodyTerm)));
            return;
        }
        var gifts = CurrencyThreeChoiseManager.GetPremiumGift();
        if (gifts is null || gifts.Count == 0)
        {
            NotEnoughPremiumCurrency_ModalClosedCallback();
            return;
        }
        ShowPromptPopup(new BuyCurrencyThreeChoisecsPopupDefinition(BuyCurrencyThreeChoisecsPopupDefinition.Template, CurrencyID.Premium, gifts));
    }

    /// <summary>The premium menu on its gems tab.</summary>
    public static void NotEnoughPremiumCurrency_ModalClosedCallback() =>
        Component_Vitr_PremiumCurrencyMenuNew.Show(PremiumTab.Diamonds, isRvArrow: false, isDailyPass: false, isEgg: false);

    // ------------------------------------------------------------------ energy refill

    /// <summary>Whether a refill can be sold now: energy below its cap, so the price is above 0.</summary>
    public static bool CanRefillEnergy => !IsFull(CurrencyID.Energy) && CostToRefillEnergy > 0;

    /// <summary>Asks to confirm filling energy for gems; nothing while energy is full.</summary>
    public static void ShowRefillEnergyDialog()
    {
        if (!CanRefillEnergy) return;
        var d = PopupDefinition.Presets.PurchaseConfirmation(ScriptLocalization.Get(RefillTitleTerm), ScriptLocalization.Get(RefillBodyTerm),
            CurrencyID.Premium, CostToRefillEnergy, obscureScreen: true, focalObject: null, showSpinningRaysForFocalObject: false,
            eventPlayerConfirmed: () => Event_EnergyRefillPurchaseRequested(), countdown: -1, eventCancelled: null, isBodyCenter: false);
        ShowPromptPopup(d);
    }

    /// <summary>
    /// Buys the refill: the price is taken once, before anything changes; without enough gems the gem offer opens
    /// and nothing changes. A full energy bar (price 0) buys nothing. True when energy was filled.
    /// </summary>
    public static bool Event_EnergyRefillPurchaseRequested()
    {
        int cost = CostToRefillEnergy;
        if (cost <= 0 || IsFull(CurrencyID.Energy)) return false;
        if (!CanAfford(CurrencyID.Premium, cost))
        {
            ShowNotEnoughPremiumCurrency(false);
            return false;
        }
        Charge(CurrencyID.Premium, cost, EnumEconSpendType.BUY_ENERGY, null, 0, null, null, null, 1);
        Fill(CurrencyID.Energy, EnumEconEarnType.BUY_ENERGY, null);
        AudioManager.Play(SoundClipId.SFX_RefillEnergy);
        VxSaveLoad.SaveEssentials(false);
        Track.SpendGems(Game.SceneID, cost);
        Track.SpendGems_RefillChalices(cost);
        if (Game.InWorld) WorldMap_UIEventHandler.Instance?.UpdateUI();
        return true;
    }

    // ------------------------------------------------------------------ energy shortfall

    /// <summary>The energy shortfall room; nothing while energy is full.</summary>
    public static void ShowNotEnoughEnergyDialog(int energyNeeded)
    {
        if (IsFull(CurrencyID.Energy)) return;
        AudioManager.Play(SoundClipId.SFX_ShowNeedChalices);
        ShowPromptPopup(new PopupDefinition(Component_Vitr_NotEnergyRoom.Template)
            .SetOnCloseOrCancel(Event_BuyEnergyCancelledAfterNotEnoughEnergyDialog));
    }

    /// <summary>On the world map with the camp open: a notice offering to play in the camp instead.</summary>
    public static void Event_BuyEnergyCancelledAfterNotEnoughEnergyDialog()
    {
        if (!Game.InWorld || Game.Instance is not { IsCampUnlocked: true }) return;
        var focal = MatchObjectDefinition.Definitions.TryGetValue("Tutorial_GoToCamp", out var f) ? f : null;
        ShowPromptPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(ShortcutHeaderTerm),
            ScriptLocalization.Get(ShortcutBodyTerm), ScriptLocalization.Get(PlayCampTerm), true, focal, false,
            null, Event_BuyEnergyCancelledAfterNotEnoughEnergyDialog_PressedPlayCamp));
    }

    public static void Event_BuyEnergyCancelledAfterNotEnoughEnergyDialog_PressedPlayCamp() => Game.Instance?.Request_LoadHome(false);

    // ------------------------------------------------------------------ camp payout

    /// <summary>Where a payout away from home is queued for home (a test may catch it).</summary>
    public static Func<string, bool> QueueForHome = static blueprint =>
        SaveLoad.AddItemToSavedBringHomeRewards(blueprint, BackHomeRewardType.NONE) is not null;

    /// <summary>
    /// Pays coins or stone as collectable objects: at home one loot orb at the screen centre holds them all, away
    /// from home they are queued for delivery at home. What the objects cannot stand for (a rest smaller than the
    /// smallest kind, or every coin when the tables have no coin kinds) is credited straight away, so nothing of
    /// the amount is lost. Returns the amount credited directly.
    /// </summary>
    public static int CreateCurrencyInCamp(CurrencyID type, int amount)
    {
        if (amount <= 0)
        {
            GuiManager.ErrorMessage("CreateCurrencyInCamp() has requested value of " + amount.ToString(CultureInfo.InvariantCulture));
            return 0;
        }
        CategoryID category;
        if (type == CurrencyID.Emblems) category = CategoryID.Coins;
        else if (type == CurrencyID.Stone) category = CategoryID.StoneBricks;
        else
        {
            GuiManager.ErrorMessage("Only Coins and Stone are supported by CreateCurrencyInCamp()");
            return 0;
        }
        var map = DenominationsOf(category);
        var rewards = GetCurrencyRewards(map, amount);
        int paidAsObjects = 0;
        foreach (var bp in rewards)
            foreach (var kv in map)
                if (kv.Value == bp) { paidAsObjects += kv.Key; break; }
        if (rewards.Count > 0)
        {
            if (Game.InAHomeArea)
            {
                var orb = LootOrb.Create(rewards[0], LootOrbBubble);
                if (orb is null) return CreditRest(type, amount);
                for (int i = 1; i < rewards.Count; i++) orb.AddTreasure(rewards[i], true);
                var c = GuiManager.GetScreenCenterInWorldSpace();
                orb.SetRootPosition(new System.Numerics.Vector2(c.X, c.Y));
                orb.UpdateZ(true);
            }
            else
            {
                for (int i = 0; i < rewards.Count; i++)
                    if (!QueueForHome(rewards[i])) return CreditRest(type, amount - PaidBefore(map, rewards, i));
            }
        }
        return CreditRest(type, amount - paidAsObjects);
    }

    private static int PaidBefore(Dictionary<int, string> map, List<string> rewards, int count)
    {
        int sum = 0;
        for (int i = 0; i < count; i++)
            foreach (var kv in map)
                if (kv.Value == rewards[i]) { sum += kv.Key; break; }
        return sum;
    }

    private static int CreditRest(CurrencyID type, int rest)
    {
        if (rest <= 0) return 0;
        GeneralRewardPopup.AddMonetaryResources(type, rest);
        return rest;
    }

    /// <summary>Value → blueprint for every kind of the category with a positive strength; the first kind of a value wins.</summary>
    public static Dictionary<int, string> DenominationsOf(CategoryID category)
    {
        var map = new Dictionary<int, string>();
        foreach (var kv in MatchObjectDefinition.Definitions)
        {
            var d = kv.Value;
            int value = (int)d.Strength;
            if (value > 0 && d.HasCategory(category) && !map.ContainsKey(value)) map[value] = d.BlueprintName;
        }
        return map;
    }

    /// <summary>
    /// Splits an amount into kinds, largest first: as many of each as fit, then the rest goes on to the next. A rest
    /// smaller than the smallest value is left over (the caller pays it another way).
    /// </summary>
    public static List<string> GetCurrencyRewards(Dictionary<int, string> currencyToBlueprintDict, int targetCurrency)
    {
        var result = new List<string>();
        if (currencyToBlueprintDict is null || targetCurrency <= 0) return result;
        var values = new List<int>(currencyToBlueprintDict.Keys);
        values.Sort();
        for (int i = values.Count - 1; i >= 0 && targetCurrency > 0; i--)
        {
            int v = values[i];
            int n = targetCurrency / v;
            for (int k = 0; k < n; k++) result.Add(currencyToBlueprintDict[v]);
            targetCurrency %= v;
        }
        return result;
    }

    internal static void ResetPromptsForTests()
    {
        _openUberShopAfterComplete = false;
        ShowPromptPopup = DefaultShowPrompt;
        ShowNotEnoughPremiumCurrencyHandler = NotEnoughPremiumFlow;
        QueueForHome = static blueprint => SaveLoad.AddItemToSavedBringHomeRewards(blueprint, BackHomeRewardType.NONE) is not null;
    }
}
