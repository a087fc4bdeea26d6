/*
 * Keeps the first-purchase gift's state in static fields, which OnSave writes into a save record
 * and OnLoad reads back. The two methods mirror each other field by field, so a new saved value
 * belongs in both.
 */
namespace Zarvo.Korvane;

/// <summary>Stand-in for the first-purchase gift: its state as the player data saves it.</summary>
public static partial class FirstChargeManager
{
    public static List<int> ClaimedList = new();
    public static bool IsDurtaionBePay, ShowFirstChargeEndSoon, IsNewPlayer, IsBuyFirstChargePack, IsFirstCanShow, IsFirstLogin;
    public static long FirstChargeClaimTime, FirstChargeDuration;

    public static void OnSave(SaveData_FirstCharge s)
    {
        // The record shares this list with the manager, so a claim added later also appears in the
        // record.
        s.FirstChargeList = ClaimedList;
        s.FirstChargeDurtaionBePayPlayer = IsDurtaionBePay;
        s.FirstChargeClaimTime = FirstChargeClaimTime;
        s.FirstChargeDuration = FirstChargeDuration;
        s.ShowFirstChargeEndSoon = ShowFirstChargeEndSoon;
        s.IsNewPlayer = IsNewPlayer;
        s.BuyFirstChargePack = IsBuyFirstChargePack;
        s.IsCanShow = IsFirstCanShow;
        s.IsFirstLogin = IsFirstLogin;
    }

    public static void OnLoad(SaveData_FirstCharge s)
    {
        // A record without a list gives an empty one, so ClaimedList is not null after a load.
        ClaimedList = s.FirstChargeList ?? new List<int>();
        IsDurtaionBePay = s.FirstChargeDurtaionBePayPlayer;
        FirstChargeClaimTime = s.FirstChargeClaimTime;
        FirstChargeDuration = s.FirstChargeDuration;
        ShowFirstChargeEndSoon = s.ShowFirstChargeEndSoon;
        IsNewPlayer = s.IsNewPlayer;
        IsBuyFirstChargePack = s.BuyFirstChargePack;
        IsFirstCanShow = s.IsCanShow;
        IsFirstLogin = s.IsFirstLogin;
    }
}
