using System.Globalization;
using System.Text.RegularExpressions;
using Korvane.Engine;
using Zarvo.Framework.Services.CRM;
using P = Zarvo.Korvane.KZConsts.CRMModuleRedeeemProductKeys;

namespace Zarvo.Korvane;

/// <summary>
/// What a redeem answer may grant at most. The backend's answer is outside input: an amount beyond these is refused
/// with a report, never credited in part.
/// </summary>
public static class RedeemLimits
{
    public const int MaxGems = LiveOpsRecordCheck.MaxGems;
    public const int MaxCoinsOrStones = LiveOpsRecordCheck.MaxAmount;

    /// <summary>The most objects of one kind a gift may put into the camp.</summary>
    public const int MaxObjectsPerKind = 50;

    public static int Max(CurrencyID currency) => currency == CurrencyID.Premium ? MaxGems : MaxCoinsOrStones;

    public static bool Allowed(CurrencyID currency, int amount) => amount > 0 && amount <= Max(currency);
}

/// <summary>The promotion code the player types: exactly eight letters or digits.</summary>
public static partial class RedeemCodeFormat
{
    [GeneratedRegex("^[a-zA-Z0-9]+$")]
    private static partial Regex LettersAndDigits();

    public static bool IsValid(string? code) => code is { Length: 8 } && LettersAndDigits().IsMatch(code);
}

/// <summary>
/// The one place redeemed currencies are credited or taken back, for codes and gifts alike: an amount out of range
/// is refused and reported, coins and stones beyond their bar go into the camp as objects, gems raise their cap.
/// </summary>
public static class RedeemGrants
{
    /// <summary>Writes the player data after a grant; tests replace it.</summary>
    public static Action SavePlayerData = static () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());

    /// <summary>Places coins or stones that did not fit into the camp (queued for home when away); tests replace it.</summary>
    public static Action<CurrencyID, int> DropOverflow = static (currency, amount) => Currencies.CreateCurrencyInCamp(currency, amount);

    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    internal static void Report(string what)
    {
        if (!reported.Add(what)) return;
        EngineLog.Error("[Redeem] " + what);
        ErrorReporting.RecordLog("[Redeem] " + what);
    }

    /// <summary>The mark a code's saved grant leaves among the granted purchases (saved with the goods).</summary>
    public static string CodeGrantId(string code) => "redeem_code:" + code;

    /// <summary>Whether the grant of a code was given (in this run, or saved in an earlier one).</summary>
    public static bool CodeGranted(string? code) => !string.IsNullOrEmpty(code) && ShopSaveManager.IsTransactionGranted(CodeGrantId(code));

    /// <summary>A code's grant is being given: its mark goes into the same save as its goods.</summary>
    public static void MarkCode(string code) => ShopSaveManager.TransactionGranted(CodeGrantId(code));

    /// <summary>A code's handler gave nothing: its mark goes again, so a later answer can still give it.</summary>
    public static void UnmarkCode(string code) => ShopSaveManager.GrantedTransactions.Remove(CodeGrantId(code));

    /// <summary>The preference that lists the codes sent whose answer the game has not handled yet.</summary>
    public const string AskedCodesKey = "redeem_codes_asked";

    /// <summary>
    /// The codes sent whose answer was never handled: a game killed while a code was out (the backend may have
    /// answered it) asks them again at the next arrival home. Kept in the preferences, written before the code goes.
    /// </summary>
    public static List<string> AskedCodes()
    {
        try { return new List<string>(Preferences.GetString(AskedCodesKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries)); }
        catch (InvalidOperationException) { return new List<string>(); }
    }

    /// <summary>A code goes to the backend: it is listed until its answer is handled.</summary>
    public static void Asking(string code)
    {
        var codes = AskedCodes();
        if (codes.Contains(code)) return;
        codes.Add(code);
        WriteAsked(codes);
    }

    /// <summary>A code's answer was handled (granted and saved, given before, or refused): it is not asked again.</summary>
    public static void Answered(string code)
    {
        var codes = AskedCodes();
        if (codes.Remove(code)) WriteAsked(codes);
    }

    private static void WriteAsked(List<string> codes)
    {
        try
        {
            // At most a handful: a code is eight letters or digits, and only a kill leaves one listed.
            if (codes.Count > 8) codes.RemoveRange(0, codes.Count - 8);
            Preferences.SetString(AskedCodesKey, string.Join(",", codes));
            Preferences.Save();
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>
    /// The one save of a code's goods and its mark, with the camp the goods went to; true once it is written (tests
    /// replace it).
    /// </summary>
    public static Func<bool> SaveCodeGrant = static () => Billing.SaveEssentials();

    /// <summary>
    /// Credits a redeemed amount; false (nothing credited) when the amount is out of range. A gift's grant is saved
    /// here; a code's is saved once its handler returns, with the code's mark (<see cref="SaveCodeGrant"/>).
    /// </summary>
    public static bool Give(CurrencyID currency, int amount, string? code, string? giftId)
    {
        if (!RedeemLimits.Allowed(currency, amount))
        {
            Report("Refused " + amount.ToString(CultureInfo.InvariantCulture) + " " + currency + " from " + (giftId ?? code ?? "?") + ": out of range.");
            return false;
        }
        int overflow = Currencies.Credit(currency, amount, giftId is null ? EnumEconEarnType.CRM_CODE_REDEEM : EnumEconEarnType.CRM_GIFT_REDEEM);
        if (overflow > 0 && currency != CurrencyID.Premium) DropOverflow(currency, overflow);
        if (giftId is not null) SavePlayerData();
        int reportedAmount = currency == CurrencyID.Premium ? amount - overflow : amount;
        if (giftId is null) VxAnalyticsHelper.SendCRMCodeRedeemEconEarnEvent(currency, reportedAmount, code);
        else VxAnalyticsHelper.SendCRMGiftRedeemEconEarnEvent(currency, reportedAmount, giftId);
        return true;
    }

    /// <summary>Takes a returned amount back in full, or nothing and false when the player does not own it.</summary>
    public static bool TakeBack(CurrencyID currency, int amount, string? code, string? giftId)
    {
        if (!RedeemLimits.Allowed(currency, amount))
        {
            Report("Refused to take back " + amount.ToString(CultureInfo.InvariantCulture) + " " + currency + ": out of range.");
            return false;
        }
        if (!Currencies.CanAfford(currency, amount) || !Currencies.TryCharge(currency, amount, EnumEconSpendType.CODE_RETURN)) return false;
        if (giftId is not null) SavePlayerData();
        VxAnalyticsHelper.SendCRMCodeReturnEconSpendEvent(currency, amount, giftId ?? code);
        return true;
    }

    internal static void ResetForTests()
    {
        reported.Clear();
        SaveCodeGrant = static () => Billing.SaveEssentials();
        SavePlayerData = static () => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());
        DropOverflow = static (currency, amount) => Currencies.CreateCurrencyInCamp(currency, amount);
    }
}

/// <summary>A code handler for one currency: it grants, or for a return code takes back, the answer's amount.</summary>
public abstract class CurrencyRedeemCodeImpl : ICRMServiceRedeemCodeImpl
{
    private readonly string product;
    private readonly CurrencyID currency;
    private readonly bool isReturn;

    protected CurrencyRedeemCodeImpl(string product, CurrencyID currency, bool isReturn)
    {
        this.product = product; this.currency = currency; this.isReturn = isReturn;
    }

    public string GetProductType() => product;

    public bool CompleteRedeem(RedeemedCodeData i_data)
    {
        if (i_data is null || !string.Equals(i_data.Product, product, StringComparison.Ordinal)) return false;
        return isReturn ? RedeemGrants.TakeBack(currency, i_data.Amount, i_data.Code, null) : RedeemGrants.Give(currency, i_data.Amount, i_data.Code, null);
    }
}

public sealed class CRMServiceCurrencyGemRedeemCodeImpl() : CurrencyRedeemCodeImpl(P.GEM, CurrencyID.Premium, false);
public sealed class CRMServiceCurrencyStoneRedeemCodeImpl() : CurrencyRedeemCodeImpl(P.STONE, CurrencyID.Stone, false);
public sealed class CRMServiceCurrencyEmblemRedeemCodeImpl() : CurrencyRedeemCodeImpl(P.EMBLEM, CurrencyID.Emblems, false);
public sealed class CRMServiceCurrencyGemReturnCodeImpl() : CurrencyRedeemCodeImpl(RedeemProducts.GemReturn, CurrencyID.Premium, true);
public sealed class CRMServiceCurrencyStoneReturnCodeImpl() : CurrencyRedeemCodeImpl(RedeemProducts.StoneReturn, CurrencyID.Stone, true);
public sealed class CRMServiceCurrencyEmblemReturnCodeImpl() : CurrencyRedeemCodeImpl(RedeemProducts.CoinReturn, CurrencyID.Emblems, true);

/// <summary>The return products' wire values.</summary>
public static class RedeemProducts
{
    public const string GemReturn = KZConsts.CRMModuleReturnProductKeys.GEM, StoneReturn = KZConsts.CRMModuleReturnProductKeys.STONE, CoinReturn = KZConsts.CRMModuleReturnProductKeys.EMBLEM;

    /// <summary>The six currency code handlers, in the order they are registered.</summary>
    public static ICRMServiceRedeemCodeImpl[] CurrencyHandlers() =>
    [
        new CRMServiceCurrencyGemRedeemCodeImpl(), new CRMServiceCurrencyStoneRedeemCodeImpl(), new CRMServiceCurrencyEmblemRedeemCodeImpl(),
        new CRMServiceCurrencyGemReturnCodeImpl(), new CRMServiceCurrencyStoneReturnCodeImpl(), new CRMServiceCurrencyEmblemReturnCodeImpl(),
    ];
}
