using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// How the welfare features hand out a reward by its name: coins, stone and gems are credited (coins and stone that
/// pass the cap come down on the board as overflow objects, so a paid reward loses nothing), every other name goes
/// into the HUD's reward orb, which drops it in the camp when the screen closes.
/// </summary>
public static class WelfareRewards
{
    /// <summary>Puts an object reward into the reward orb (a test records it instead).</summary>
    public static Action<string, int, SceneNode?> DeliverObject = DefaultDeliverObject;

    /// <summary>Overflow objects placed by the last credits (currency, amount), for the screens and tests.</summary>
    public static readonly List<(CurrencyID Currency, int Amount)> LastOverflow = new();

    public static CurrencyID? CurrencyOf(string name) =>
        name.Contains("ResourceIcon_Premium", StringComparison.Ordinal) ? CurrencyID.Premium
        : name.Contains("ResourceIcon_Coin", StringComparison.Ordinal) ? CurrencyID.Emblems
        : name.Contains("ResourceIcon_Stone", StringComparison.Ordinal) ? CurrencyID.Stone
        : null;

    /// <summary>The amount above the currency's cap that crediting it would leave over (0 or less: it all fits).</summary>
    public static int GetCurrencyDifference(CurrencyID currency, int amount) =>
        (int)Math.Clamp((long)amount + Currencies.GetCurrencyAmount(currency) - Currencies.GetCurrencyCap(currency, true), int.MinValue, int.MaxValue);

    public static void Deliver(string name, int amount, EnumEconEarnType reason, SceneNode? source)
    {
        if (amount <= 0 || name.Length == 0) return;
        if (CurrencyOf(name) is { } currency)
        {
            if (currency == CurrencyID.Premium) { Currencies.Credit(currency, amount, reason); return; }
            int overflow = GetCurrencyDifference(currency, amount);
            int unplaced = Currencies.CreditAndPlaceOverflow(currency, amount, reason);
            if (overflow > 0) LastOverflow.Add((currency, overflow));
            if (unplaced > 0) EngineLog.Warning("[Welfare] " + unplaced + " " + currency + " above the cap found no place on the board");
            return;
        }
        DeliverObject(name, amount, source);
    }

    private static void DefaultDeliverObject(string name, int amount, SceneNode? source)
    {
        if (StoreOrb.Instance is { } orb) orb.AddThings(name, source, amount);
        else DrawnObject.CreateAwardDistribution(name, amount, BigPassCheckManager.RewardContainer, false, true, "");
    }

    internal static void ResetForTests()
    {
        DeliverObject = DefaultDeliverObject;
        LastOverflow.Clear();
    }
}

/// <summary>Every welfare feature back at its start (tests).</summary>
public static class WelfareReset
{
    internal static void ResetForTests()
    {
        SignInManager.ResetForTests();
        MonthDaySignInView.ResetForTests();
        GrowthRewardManager.ResetTableForTests();
        GrowthRrewardBigCell.ResetForTests();
        Component_Vitr_GrowthReward.ResetForTests();
        WelfareAutoPopups.ResetForTests();
        FirstChargeManager.ResetForTests();
        FirstChargeAutoPopups.ResetForTests();
        Component_Vitr_FirstCharge.ResetForTests();
        WelfareRewards.ResetForTests();
        WelfareSave.Save = static () => VxEventManager.SavePlayerData();
        Component_WelFareRoom.SevenDayTaskAvailable = static () => false;
    }
}
