using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The store that sells the alarm clocks, until a real store serves the desktop: a purchase succeeds locally (unless a
/// test makes it fail), is recorded, and is handed to the alarm clocks. Prices are shown in the player's culture.
/// </summary>
public static class AlarmStore
{
    /// <summary>Every product bought, in order, kept whatever the game makes of it.</summary>
    public static readonly List<string> Purchases = new();

    public static bool Fails;

    /// <summary>What the purchase of a product hands on (the alarm clocks).</summary>
    public static Action<string> OnPurchased = id => VxAlarmClockManager.OnPurchaseAlarm(id);

    private static readonly Dictionary<string, decimal> s_prices = new(StringComparer.Ordinal)
    {
        ["alarm_bonus_1"] = 0.99m, ["alarm_bonus_2"] = 2.99m, ["alarm_bonus_3"] = 4.99m,
    };

    /// <summary>The products this store sells; each is a row of the premium catalogue.</summary>
    public static IEnumerable<string> ProductIds => s_prices.Keys;

    public static string LocalizedPrice(string productId) =>
        s_prices.TryGetValue(productId, out var p) ? "$" + p.ToString("0.00", CultureInfo.InvariantCulture) : "";

    public static bool TryMakePurchase(string productId)
    {
        if (Fails || string.IsNullOrEmpty(productId))
        {
            SleepRoomFunnel.Send("alarm", "fail", productId ?? "");
            return false;
        }
        Purchases.Add(productId);
        EngineLog.Info("[Store] bought " + productId);
        OnPurchased(productId);
        return true;
    }

    internal static void ResetForTests()
    {
        Purchases.Clear();
        Fails = false;
        OnPurchased = id => VxAlarmClockManager.OnPurchaseAlarm(id);
    }
}
