using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Sends the engine's custom events: one shared parameter map, filled by each operation, sent and emptied. After the
/// engine answers "too many requests" level loads are not reported until the app resumes.
/// </summary>
public static class GamixCustomEventSender
{
    public static readonly UberDictionary<string, object?> m_event = new("m_event", "GamixCustomEventSender.cs");

    public static bool TooManyRequestsReached;

    /// <summary>Whether the game runs inside the engine's editor (never for this build).</summary>
    public static bool InEditor;

    public static void Fennimore_LevelWon_FirstTime(string levelID) { m_event["level_id"] = levelID; SendCurrentEventData("LevelFirstWin"); }

    public static void Fennimore_Home_Unfog(string fogID)
    {
        m_event["fog_id"] = fogID;
        m_event["ravovidu_power_have"] = DrawnObject.TotalRavoviduPower;
        SendCurrentEventData("Unfog_Home");
    }

    public static void Fennimore_SpendGems(string spendOnID, int spendAmount)
    {
        if (spendAmount < 1) return;
        m_event["category"] = spendOnID;
        m_event["gems"] = spendAmount;
        SendCurrentEventData("Spend_Gems");
    }

    public static void Fennimore_ItemBoughtForGems(string itemID) { m_event["item_bought"] = itemID; SendCurrentEventData("Premium_Item_Purchase"); }
    public static void Fennimore_Rating_PreDialog(string response) { m_event["response"] = response; SendCurrentEventData("Rating_PreResponse"); }
    public static void Fennimore_RatingDialog(string response) { m_event["response"] = response; SendCurrentEventData("Rating_Response"); }
    public static void Fennimore_UnirateError(string error) { m_event["error_type"] = error; SendCurrentEventData("Rating_Error"); }

    public static void Fennimore_LoadLevel(string levelID, bool success)
    {
        if (TooManyRequestsReached) return;
        m_event["level_id"] = levelID;
        m_event["result"] = success ? "success" : "error";
        SendCurrentEventData("Level_Load");
    }

    public static void Fennimore_GemPurchase(int purchaseNumberOfAllTime, int numGemsPurchasedThisTime)
    {
        m_event["purchase_number"] = purchaseNumberOfAllTime;
        m_event["gems_bought"] = numGemsPurchasedThisTime;
        SendCurrentEventData("Num_Purchases");
    }

    /// <summary>Sends the map when the player allows analytics; empties it in every case.</summary>
    public static void SendCurrentEventData(string eventName)
    {
        try
        {
            if (Track.Enabled && AnalyticsClients.Allowed && !InEditor)
            {
                int result = AnalyticsClients.Engine.CustomEvent(eventName, new Dictionary<string, object?>(m_event));
                if (result == IEngineAnalyticsService.TooManyRequests) TooManyRequestsReached = true;
            }
        }
        catch (Exception e) { EngineLog.Exception(e, "GamixCustomEventSender"); }
        finally { m_event.Clear(); }
    }

    /// <summary>The app came back from a pause.</summary>
    public static void Application_UnSuspended() => TooManyRequestsReached = false;
}
