using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>What the offers do when the game data has loaded and when the home has been entered.</summary>
public static class OfferArrival
{
    /// <summary>Once per run, at the end of the data load: the main offer group's assignment (online only).</summary>
    public static void OnGameDataLoaded()
    {
        OfferScreens.RegisterAutoPopups();
        if (!BackendEndpoints.IsOnline) return;
        try { VxCRMOfferHelper.RequestOfferAssignment(); }
        catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Exception(e, "OfferArrival.OnGameDataLoaded"); }
    }

    private static ICRMOfferManagementService? Service => Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<ICRMOfferManagementService>();

    /// <summary>
    /// The home has loaded: the kept offers are restored (their count-downs resumed, those that ran out while the
    /// game was closed expired), the camp-entry offers are asked for with the camp as it is now, and waiting offers shown.
    /// </summary>
    public static void OnHomeLoaded()
    {
        try
        {
            Service?.LoadOffers();
            VxCRMOfferHelper.RequestCampEntryOffer();
            Service?.ShowOffers();
            Game.RedeemPopups.OnEnterCamp();
        }
        catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Exception(e, "OfferArrival.OnHomeLoaded"); }
    }

    /// <summary>The world map has loaded: the kept offers are restored and the waiting ones shown.</summary>
    public static void OnWorldMapLoaded()
    {
        try
        {
            Service?.LoadOffers();
            Service?.ShowOffers();
        }
        catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Exception(e, "OfferArrival.OnWorldMapLoaded"); }
    }
}

public static partial class VxServices
{
    /// <summary>The offer service when it runs, else null.</summary>
    public static CRMOfferManagementService? TryGetCRMOfferService() =>
        Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<ICRMOfferManagementService>() as CRMOfferManagementService;
}
