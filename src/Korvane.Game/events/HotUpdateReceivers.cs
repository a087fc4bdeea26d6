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

/// <summary>The small pass's check of a configuration entry; the pass itself comes with its feature.</summary>
public static partial class SmallPassCheckManager
{
    /// <summary>Whether the pass takes an entry (none is taken until the pass exists; tests set it).</summary>
    public static Func<JsonElement, bool> Takes = _ => false;

    public static bool CheckSmallPassCheck(JsonElement entry)
    {
        HotUpdateReceivers.Log.Record("SmallPass:entry");
        return Takes(entry);
    }
}

public static partial class SurpriseRouletteManager
{
    public static void ImplantFalseData(JsonElement? part) => HotUpdateReceivers.Received("LuckDraw", part);
}

public static partial class BingoManager
{
    public static void ImplantData(JsonElement? part) => HotUpdateReceivers.Received("Bingo", part);
}

public static partial class CrazyKapowManager
{
    public static void ImplantData(JsonElement? part) => HotUpdateReceivers.Received("CrazyKapow", part);
}

public static partial class CumulativeRechargeManager
{
    public static void ImplantData(JsonElement? part) => HotUpdateReceivers.Received("CumulativeRecharge", part);
}

public static partial class SeasonManager
{
    public static void ImplantData(JsonElement? part) => HotUpdateReceivers.Received("SeasonPass", part);
}

public static partial class ScratchCradCheckManager
{
    public static void ImplantData(JsonElement? part) => HotUpdateReceivers.Received("ScratchCard", part);
}
