using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The currency pickups: objects that credit their strength when collected. Each credit goes through the currency
/// service in one step, before any animation; what does not fit under the cap goes back onto the board as an overflow
/// object, so none of it is lost. The caller saves (<see cref="SaveMoment"/>) once the pickup has left the board, so
/// a save never holds both the credit and the pickup.
/// </summary>
public static class CurrencyPickups
{
    public const string k_saveReason = "pickup";

    /// <summary>A moment to save, after a pickup was credited (the camp session saves; nothing outside the camp).</summary>
    public static Action SaveMoment = SaveCamp;

    private static void SaveCamp() => CampSession.Current?.SaveNow(k_saveReason);

    internal static void ResetForTests() => SaveMoment = SaveCamp;

    private static int Amount(DrawnObject owner) => (int)owner.Strength;

    public static SceneNode? BarIcon(CurrencyID currency)
    {
        var hud = InLevel_UIEventHandler.Current;
        var bar = currency switch
        {
            CurrencyID.Emblems => hud?.Obj_Bar_Coins,
            CurrencyID.Stone => hud?.Obj_Bar_Stone,
            CurrencyID.Premium => hud?.Obj_Bar_Premium,
            CurrencyID.Energy => hud?.Obj_Bar_Physical,
            _ => null,
        };
        return bar?.IconNode ?? bar?.Node;
    }

    private static int CreditWithOverflow(DrawnObject owner, CurrencyID currency, string overflowBlueprint)
    {
        int overflow = Currencies.Credit(currency, Amount(owner), EnumEconEarnType.COLLECT, owner);
        if (overflow > 0)
        {
            try
            {
                // The heap flies out of the HUD bar to a free cell by the pickup.
                var bar = GuiManager.GetWorldPositionOfGUI(BarIcon(currency));
                Globals.HandleCurrencyRemainderCreation(bar, new Vector3(owner.Position2D, 0), overflowBlueprint, overflow);
            }
            catch (Exception e)
            {
                ErrorReporting.RecordException("CurrencyPickups-Overflow", e.ToString());
            }
        }
        return overflow;
    }

    /// <summary>Coins; returns what did not fit (it is on the board as "Magic_Coin_Overflow").</summary>
    public static int Event_EmblemHitUI(DrawnObject owner) => CreditWithOverflow(owner, CurrencyID.Emblems, Currencies.CoinOverflowBlueprint);

    /// <summary>Stones; returns what did not fit (it is on the board as "Stone_Overflow").</summary>
    public static int Event_StoneHitUI(DrawnObject owner) => CreditWithOverflow(owner, CurrencyID.Stone, Currencies.StoneOverflowBlueprint);

    /// <summary>Gems raise their cap instead of overflowing; returns the part above the cap (0).</summary>
    public static int Event_PremiumCurrencyHitUI(DrawnObject owner)
    {
        return Currencies.Credit(CurrencyID.Premium, Amount(owner), EnumEconEarnType.COLLECT, owner);
    }

    public static void Event_EnergyHitUI(DrawnObject owner)
    {
        Currencies.Credit(CurrencyID.Energy, Amount(owner), EnumEconEarnType.COLLECT, owner);
    }

    /// <summary>Bonus points of the current level.</summary>
    public static void Event_PointsHitUI(DrawnObject owner)
    {
        Game.CurrentLevel?.UpdatePointsCount(Amount(owner));
    }
}

/// <summary>The pickup components: each credits its owner's strength through <see cref="CurrencyPickups"/>.</summary>
public sealed class Component_MagicEmblem : Component
{
    public int Event_EmblemHitUI() => GetComponent<DrawnObject>() is { } o ? CurrencyPickups.Event_EmblemHitUI(o) : 0;
}

public sealed class Component_Stone : Component
{
    public int Event_StoneHitUI() => GetComponent<DrawnObject>() is { } o ? CurrencyPickups.Event_StoneHitUI(o) : 0;
}

public sealed class Component_PremiumCurrency : Component
{
    public int Event_PremiumCurrencyHitUI() => GetComponent<DrawnObject>() is { } o ? CurrencyPickups.Event_PremiumCurrencyHitUI(o) : 0;
}

public sealed class Component_Energy : Component
{
    public void Event_EnergyHitUI() { if (GetComponent<DrawnObject>() is { } o) CurrencyPickups.Event_EnergyHitUI(o); }
}

public sealed class Component_PointsObject : Component
{
    public void Event_PointsHitUI() { if (GetComponent<DrawnObject>() is { } o) CurrencyPickups.Event_PointsHitUI(o); }
}

