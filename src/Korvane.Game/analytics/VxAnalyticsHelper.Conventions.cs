using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The builders' shared rules: every event gets a fresh property map filled in a fixed order, numbers are written in
/// the invariant culture, a null text stays a property without value, and nothing a builder does reaches its caller.
/// </summary>
public static partial class VxAnalyticsHelper
{
    internal static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
    internal static string Int(long v) => v.ToString(CultureInfo.InvariantCulture);
    internal static string Real(float v) => v.ToString(CultureInfo.InvariantCulture);
    internal static string Real(double v) => v.ToString(CultureInfo.InvariantCulture);
    internal static string Bool(bool v) => v ? "True" : "False";

    /// <summary>The currency's name in every "currency" property; the empty text for a kind that has none.</summary>
    public static string getCurrencyStrValue(CurrencyID currency) => currency switch
    {
        CurrencyID.Emblems => "coin",
        CurrencyID.Stone => "stone",
        CurrencyID.Premium => "gem",
        CurrencyID.Energy => "energy",
        CurrencyID.Life => "hearts",
        CurrencyID.Rewarded => "rewarded",
        _ => "",
    };

    /// <summary>Hands the event to the registered service; a failure anywhere is logged and stays here.</summary>
    private static void Track(string name, Dictionary<string, string> data)
    {
        try { VxServices.TryGetAnalytics()?.TrackEvent(name, data); }
        catch (Exception e) { EngineLog.Exception(e, "VxAnalyticsHelper"); }
    }

    /// <summary>Builds and sends an event; a builder that fails is logged and the event dropped.</summary>
    private static void Send(string name, Action<Dictionary<string, string>> fill)
    {
        Dictionary<string, string> data;
        try
        {
            data = new Dictionary<string, string>();
            fill(data);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "VxAnalyticsHelper");
            return;
        }
        Track(name, data);
    }
}
