using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM;

namespace Zarvo.Korvane;

/// <summary>Arriving home fetches the backend's mails; the redeem call hands them to the inbox.</summary>
public static class MailArrival
{
    private static bool fetching;

    public static void OnHomeLoaded()
    {
        if (fetching || !BackendEndpoints.IsOnline) return;
        if (ServiceLocator.Instance.TryGetService<ICRMService>() is not { } crm) return;
        fetching = true;
        try
        {
            crm.RedeemGift(_ => { fetching = false; Refresh(); }, () => { fetching = false; EngineLog.Info("[Mail] No mails fetched this time."); });
        }
        catch (Exception e) when (e is not OutOfMemoryException) { fetching = false; EngineLog.Exception(e, "MailArrival.OnHomeLoaded"); }
    }

    private static void Refresh()
    {
        if (InLevel_UIEventHandler.Current is { } hud) { hud.RefreshEmailGreepPip(); hud.SetStorageBoxLength(); }
    }

    internal static void ResetForTests() => fetching = false;
}
