using Korvane.Engine;
using Zarvo.Framework.Services.CRM;

namespace Zarvo.Korvane;

/// <summary>
/// The gold pass as a redeem code's gift: granted at once while a season with progress runs, else kept (written at
/// once) for the next season. A gift for a player who owns the gold pass already, or while one is kept, gives nothing more.
/// </summary>
public sealed class SeasonGoldPassRedeemHandler : ICRMServiceRedeemCodeImpl
{
    public string GetProductType() => KZConsts.CRMModuleRedeeemProductKeys.GOLD_PASS;

    public bool CompleteRedeem(RedeemedCodeData i_data)
    {
        var progress = SeasonManager.ProgressService();
        bool running = SeasonManager.CanTakeGoldPass(progress);
        if ((running && progress!.HasGoldPass()) || SeasonGoldPassRedeemHelper.GoldPassRedeemWaiting)
        {
            EngineLog.Info("[Redeem] The gold pass gift is ignored: the gold pass is owned or a gift is kept already.");
            return true;
        }
        if (!running) { SeasonGoldPassRedeemHelper.SetGoldPassRedeemWaiting(); return true; }
        progress!.UpgradeToGold();
        SeasonManager.RaiseGoldPassGranted();
        SeasonGoldPassRedeemHelper.ShowGiftPopup();
        return true;
    }
}

public static partial class SeasonManager
{
    /// <summary>Registers the gold pass gift with the redeem codes (once per run is enough; again is harmless).</summary>
    public static void RegisterRedeemHandler()
    {
        if (!RedeemHandlerRegistry.CodeHandlers.ContainsKey(KZConsts.CRMModuleRedeeemProductKeys.GOLD_PASS)) RedeemHandlerRegistry.Register(new SeasonGoldPassRedeemHandler());
    }

    /// <summary>The gold pass became the player's (bought or given): listeners hear it and it is reported.</summary>
    internal static void RaiseGoldPassGranted()
    {
        OnPurchaseGoldPassSuccess?.Invoke();
        SendPurchaseSeasonPassGold();
    }
}

public static partial class SeasonManager
{
    private static bool booted;

    /// <summary>The season's hooks into the rest of the game, once per run: the gold pass gift and the creature power.</summary>
    public static void Boot()
    {
        RegisterRedeemHandler();
        if (booted) return;
        booted = true;
        DrawnObject.OnTotalRavoviduPowerChanged += OnRavoviduPowerChanged;
    }

    /// <summary>Whether a level is loading, and whether the player is at home; tests hand their own.</summary>
    public static Func<bool> LevelLoading = static () => Game.GameState == GameStateID.LoadingLevel;

    /// <summary>The HUD's season button recomputes its state (nothing while there is none).</summary>
    public static Action RefreshHud = static () => Component_Kesh_SeasonPassHUD.Instance?.RefreshState();

    /// <summary>A rise of the camp's creature power at home may open the season for the player.</summary>
    public static void OnRavoviduPowerChanged(int previous, int current)
    {
        if (LevelLoading() || !AtHome()) return;
        RefreshHud();
        if (CanPlaySeasonFeature && IsConfigLoaded && previous < current && HasEnoughCreaturePower()) LoadProgress(GetActiveSeasonId());
    }
}
