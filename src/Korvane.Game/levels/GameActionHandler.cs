namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the game-action hub until goals and their listeners land: it keeps every currency action it is
/// told about, in order, and hands each to the listeners registered so far.
/// </summary>
public static partial class GameActionHandler
{
    public readonly record struct CurrencyAction(GameActionTypeID Type, CurrencyID Currency, int Count);

    public static readonly List<CurrencyAction> CurrencyActions = new();

    public static event Action<CurrencyAction>? CurrencyActionRegistered;

    public static void RegisterCurrencyAction(GameActionTypeID type, CurrencyID currency, int count)
    {
        var action = new CurrencyAction(type, currency, count);
        CurrencyActions.Add(action);
        CurrencyActionRegistered?.Invoke(action);
    }

    internal static void ResetForTests()
    {
        CurrencyActions.Clear();
        CurrencyActionRegistered = null;
    }
}
