using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

// The sanctions check's contract, and its stand-in for tests that decide the answer themselves.

public interface IOFACIntegrationService : IService
{
    /// <summary>Asks whether this player's address may buy: "enabled", "blocked", "error", or a failure through onError.</summary>
    void CheckStatusForClient(Action<string?> onStatus, Action<string> onError);
}

/// <summary>
/// The sanctions check until its service lands: it answers <see cref="Answer"/> on the spot ("enabled" unless a test
/// sets another), or stays silent while <see cref="Silent"/> is set.
/// </summary>
public sealed class OFACIntegrationService : StandInService, IOFACIntegrationService
{
    public static string? Answer = "enabled";
    public static bool Silent;

    public void CheckStatusForClient(Action<string?> onStatus, Action<string> onError)
    {
        if (Silent) return;
        onStatus(Answer);
    }

    internal static void ResetForTests() { Answer = "enabled"; Silent = false; }
}
