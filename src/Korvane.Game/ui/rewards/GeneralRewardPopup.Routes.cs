using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

public sealed partial class GeneralRewardPopup
{
    /// <summary>
    /// Credits a reward given by its resource icon name; true when it was taken and nothing else is to be
    /// delivered. Banknotes have no board object (their icon is only a picture), so they are taken as well.
    /// </summary>
    public static bool AddFakeMonetaryResources(string name, int amount)
    {
        switch (name)
        {
            case CoinIcon: AddMonetaryResources(CurrencyID.Emblems, amount); return true;
            case PremiumIcon: AddMonetaryResources(CurrencyID.Premium, amount); return true;
            case StoneIcon: AddMonetaryResources(CurrencyID.Stone, amount); return true;
            case TicketIcon: AddMonetaryResources(CurrencyID.Ticket, amount); return true;
            case BanknoteIcon: AddMonetaryResources(CurrencyID.Banknote, amount); return true;
        }
        if (string.IsNullOrEmpty(name)) return false;
        return name.Contains("Profile_Portrait", StringComparison.Ordinal) || IsSeasonBoost(name);
    }

    /// <summary>
    /// Credits a currency. Coins and stones beyond their cap become an overflow object on the home board; away from
    /// home the overflow object goes to the bring-home list, so none of it is lost.
    /// </summary>
    public static void AddMonetaryResources(CurrencyID currency, int amount)
    {
        switch (currency)
        {
            case CurrencyID.Banknote:
                Currencies.Banknote = (int)Math.Clamp((long)Currencies.Banknote + amount, 0, int.MaxValue);
                Currencies.Charge(CurrencyID.Banknote, amount, EnumEconSpendType.BIGPASS_SETTLEMENTS, null, 0, null, null, null, 1);
                if (!InLevel_UIEventHandler.InHome) InLevel_UIEventHandler.isIllustrationChangeLabel = false;
                return;
            case CurrencyID.Ticket:
                // Tickets are the roulette's own count, saved with the player data.
                SurpriseRouletteManager.TicketsCount = (int)Math.Clamp((long)SurpriseRouletteManager.TicketsCount + amount, 0, int.MaxValue);
                return;
        }
        int overflow = Currencies.Credit(currency, amount, true);
        if (overflow < 1) return;
        if (InLevel_UIEventHandler.Exists && InLevel_UIEventHandler.InHome) CreateMonetaryReward(currency, overflow);
        else HoldOverflowForHome(currency, overflow);
    }

    public static string? OverflowBlueprint(CurrencyID currency) => currency switch
    {
        CurrencyID.Emblems => Currencies.CoinOverflowBlueprint,
        CurrencyID.Stone => Currencies.StoneOverflowBlueprint,
        _ => null,
    };

    /// <summary>The overflow object of coins or stones, made at the currency bar's icon; other currencies have none.</summary>
    public static DrawnObject? CreateMonetaryReward(CurrencyID currency, int remainder)
    {
        if (OverflowBlueprint(currency) is not { } blueprint) return null;
        var hud = InLevel_UIEventHandler.Exists ? InLevel_UIEventHandler.Instance : null;
        var bar = currency == CurrencyID.Emblems ? hud?.Obj_Bar_Coins : hud?.Obj_Bar_Stone;
        var start = bar?.IconNode is { } icon ? GuiManager.GetWorldPositionOfGUI(icon) : Globals.GetScreenCenter_WorldSpace();
        return Globals.HandleCurrencyRemainderCreation(new Vector3(start.X, start.Y, 0), blueprint, remainder);
    }

    /// <summary>Puts an overflow object holding the amount into the bring-home list; false when it could not be kept.</summary>
    public static bool HoldOverflowForHome(CurrencyID currency, int remainder)
    {
        if (OverflowBlueprint(currency) is not { } blueprint)
        {
            EngineLog.Warning("[Rewards] " + remainder.ToString(CultureInfo.InvariantCulture) + " " + currency + " over the cap have no overflow object.");
            return false;
        }
        if (!MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) || DrawnObject.Create_SaveData(def) is not { } record)
        {
            GuiManager.ErrorMessage("No overflow object " + blueprint + " to hold " + remainder.ToString(CultureInfo.InvariantCulture) + " " + currency + " for home.");
            return false;
        }
        record.m_strength = remainder;
        return SaveLoad.AddItemToSavedBringHomeRewards(record, BackHomeRewardType.NONE);
    }
}
