namespace Zarvo.Korvane;

/// <summary>
/// The alarm clocks' buy button: each clock is a pack of the premium catalogue, bought through the purchase
/// controller and granted by its product id (the clock it names). A purchase that cannot start sends the alarm
/// funnel's "fail".
/// </summary>
public static class AlarmStore
{
    /// <summary>The products sold as alarm clocks; each is a row of the premium catalogue.</summary>
    public static IEnumerable<string> ProductIds { get; } = new[] { "alarm_bonus_1", "alarm_bonus_2", "alarm_bonus_3" };

    public static string LocalizedPrice(string productId) => Billing.LocalizedPrice(productId);

    /// <summary>Starts buying the clock's pack; true when the purchase is under way (its answer comes later).</summary>
    public static bool TryMakePurchase(string productId)
    {
        if (!string.IsNullOrEmpty(productId) && Billing.TryBuy(productId)) return true;
        SleepRoomFunnel.Send("alarm", "fail", productId ?? "");
        return false;
    }

    internal static void ResetForTests() { }
}
