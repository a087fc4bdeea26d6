using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM;

namespace Zarvo.Korvane;

/// <summary>
/// Arriving home fetches the backend's mails; the redeem call hands them to the inbox. A camp that is up before the
/// services are (a start straight into the camp) fetches as soon as they are. The codes sent before a kill are asked
/// again then too.
/// </summary>
public static class MailArrival
{
    private static bool fetching, wanted;

    public static void OnHomeLoaded()
    {
        if (!BackendEndpoints.IsOnline) return;
        wanted = true;
        Tick();
    }

    /// <summary>Starts a wanted fetch once the CRM service is there; called every frame by the report cycle.</summary>
    public static void Tick()
    {
        if (!wanted || fetching) return;
        if (ServiceLocator.Instance.TryGetService<ICRMService>() is not { } crm) return;
        wanted = false;
        fetching = true;
        try
        {
            crm.RedeemGift(_ => { fetching = false; Refresh(); }, () => { fetching = false; EngineLog.Info("[Mail] No mails fetched this time."); });
            // A code sent before the game stopped, whose answer was never handled, is asked again with the mails.
            crm.RedeemAskedCodes();
        }
        catch (Exception e) when (e is not OutOfMemoryException) { fetching = false; EngineLog.Exception(e, "MailArrival.OnHomeLoaded"); }
    }

    private static void Refresh()
    {
        if (InLevel_UIEventHandler.Current is { } hud) hud.SetStorageBoxLength();
    }

    internal static void ResetForTests() => fetching = wanted = false;
}
