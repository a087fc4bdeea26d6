using System.Text.Json;

namespace Korvane.ContentGen.Text;

/// <summary>
/// The ad networks this game shows ads from (content/compliance/networklist.json), as the privacy service compares
/// them with the list a player consented under: only the local list counts, the partner lists come along.
/// </summary>
public static class ComplianceNetworkList
{
    public const string OutputPath = "content/compliance/networklist.json";

    /// <summary>The one ad provider of the desktop build: the local stand-in.</summary>
    public static readonly string[] Local = ["korvane-local-ads"];

    public static readonly string[] Partners = ["adcolony", "admob", "aerserv", "applovin", "baidu", "chartboost", "conversant", "doubleclick", "fyber",
        "inmobi", "ironsource", "mopub", "oath", "salesforce", "smaato", "tapjoy", "gamix", "vungle", "yeahmobi"];

    public static readonly string[] MopubPartners = ["adcolony", "applovin", "chartboost", "conversant", "facebook", "flurry", "ironsource",
        "lifestreet", "mobfox", "mobilecore", "onemobile", "tapjoy", "gamix", "vungle"];

    public static void AddTo(IDictionary<string, string> files) =>
        files[OutputPath] = JsonSerializer.Serialize(new { localNetworkList = Local, partnerNetworkList = Partners, mopubPartnerNetworkList = MopubPartners },
            new JsonSerializerOptions { WriteIndented = true }) + "\n";
}
