using System.Text.Json;

namespace Zarvo.Korvane;

/// <summary>
/// What the live-ops features received from the hot-update configuration. Until each feature reads its own part,
/// its manager only notes what it was given (in the order given) so the hand-out can be followed and tested.
/// </summary>
public static class HotUpdateReceivers
{
    public static readonly FeatureCallLog Log = new();

    /// <summary>"Name:n" for an array part of n entries, "Name:object" for an object part, "Name:none" without one.</summary>
    internal static void Received(string manager, JsonElement? part)
    {
        string what = part switch
        {
            null => "none",
            { ValueKind: JsonValueKind.Array } a => a.GetArrayLength().ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => "object",
        };
        Log.Record(manager + ":" + what);
    }
}

