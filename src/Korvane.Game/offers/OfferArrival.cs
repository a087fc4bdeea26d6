using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>What the offers do when the game data has loaded and when the home has been entered.</summary>
public static class OfferArrival
{
    /// <summary>Once per run, at the end of the data load: the main offer group's assignment (online only).</summary>
    public static void OnGameDataLoaded()
    {
        if (!BackendEndpoints.IsOnline) return;
        try { VxCRMOfferHelper.RequestOfferAssignment(); }
        catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Exception(e, "OfferArrival.OnGameDataLoaded"); }
    }

    /// <summary>The home has loaded: the camp-entry offers are asked for with the camp as it is now.</summary>
    public static void OnHomeLoaded()
    {
        try { VxCRMOfferHelper.RequestCampEntryOffer(); }
        catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Exception(e, "OfferArrival.OnHomeLoaded"); }
    }
}
