/*
 * Runs each event file through the game's record parser and requires at least one reward tier,
 * while a static hook tells the parser which reward names exist.
 */
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>Checks the event records under content/events/ with the game's own record check, against the generated kinds.</summary>
public static class EventChecks
{
    public static void Check(IReadOnlyDictionary<string, string> files, ISet<string> kinds, List<string> errors)
    {
        if (!files.ContainsKey(Events.SamplePath)) errors.Add(Events.SamplePath + ": the sample live event is missing.");
        // The hook is shared static state, so the old one is kept and put back in the finally
        // block, even when parsing throws.
        var kept = VxEventRecords.IsKnownReward;
        VxEventRecords.IsKnownReward = name => GeneralRewardPopup.IsCurrencyIcon(name) || kinds.Contains(name);
        try
        {
            foreach (var (path, text) in files)
            {
                if (!path.StartsWith("content/events/", StringComparison.Ordinal)) continue;
                if (VxEventRecords.ParseEvent(text, out var error) is not { } record) { errors.Add(path + ": " + error + "."); continue; }
                if (record.RewardData?.Tiers is not { Count: > 0 }) errors.Add(path + ": the event has no reward tiers.");
            }
        }
        finally { VxEventRecords.IsKnownReward = kept; }
    }
}
