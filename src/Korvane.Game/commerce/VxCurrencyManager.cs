namespace Zarvo.Korvane;

public enum VxCurrencyId { EventCurrency = 0 }

/// <summary>A named counter with an optional maximum (-1 or 0: none).</summary>
public sealed class VxCurrency
{
    public int Value;
    public int MaxValue = -1;
}

/// <summary>Named counters outside the balance table; the event currency is saved with the player data.</summary>
public static class VxCurrencyManager
{
    private static readonly Dictionary<VxCurrencyId, VxCurrency> currencies = new();

    public static void SetCurrency(VxCurrencyId id, int value)
    {
        if (currencies.TryGetValue(id, out var c)) c.Value = value;
        else currencies[id] = new VxCurrency { Value = value, MaxValue = -1 };
    }

    public static int GetCurrencyValue(VxCurrencyId id) => Get(id).Value;

    public static void AdjustCurrency(VxCurrencyId id, int valueDelta)
    {
        var c = Get(id);
        c.Value = (int)Math.Clamp((long)c.Value + valueDelta, int.MinValue, int.MaxValue);
    }

    /// <summary>Adds the delta unless the counter would fall below 0 or rise above its maximum; false then, and nothing changes.</summary>
    public static bool TryAdjustCurrency(VxCurrencyId id, int valueDelta)
    {
        var c = Get(id);
        long next = (long)c.Value + valueDelta;
        if (next < 0 || (c.MaxValue > 0 && next > c.MaxValue) || next > int.MaxValue) return false;
        c.Value = (int)next;
        return true;
    }

    private static VxCurrency Get(VxCurrencyId id) =>
        currencies.TryGetValue(id, out var c) ? c : throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Currency {0} not set", id));

    public static void OnSave(SaveData_PlayerData record) =>
        record.eventCurrencyValue = currencies.TryGetValue(VxCurrencyId.EventCurrency, out var c) ? c.Value : 0;

    public static void OnLoad(SaveData_PlayerData record) => SetCurrency(VxCurrencyId.EventCurrency, record.eventCurrencyValue);

    public static void SetNewGameData() => SetCurrency(VxCurrencyId.EventCurrency, 0);

    internal static void ResetForTests() => currencies.Clear();
}
