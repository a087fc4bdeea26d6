using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Colours of the short texts that float up over an object.</summary>
public enum FloatingTextColorID { Default = 0, Green = 1, Red = 2, GuideTip = 3 }

/// <summary>
/// What the player is told while taps and rewards play out: a floating text over an object, a game tip, the
/// "+n" of a currency. Each goes through a replaceable sink, so the floating-text widgets and the tip popups plug
/// in here without the tap code knowing them (texts go to the board's floating texts by default). The last lines are kept for tests
/// and the developer overlay.
/// </summary>
public static class TapFeedback
{
    public const int k_keptLines = 64;

    /// <summary>A floating info text of a term over an object (or the view when there is none).</summary>
    public static Action<DrawnObject?, string, FloatingTextColorID> InfoText = ShowOnBoard;

    /// <summary>A game tip by its id.</summary>
    public static Action<string> GameTip = _ => { };

    /// <summary>A floating currency text ("+12", beside the currency's icon: the icon says what it is, so no money sign) at a world point, sized by an item level.</summary>
    public static Action<Vector3, string, CurrencyID, int> CurrencyText = ShowCurrencyOnBoard;

    public static readonly List<string> Recent = new();

    public static void ShowInfoText(DrawnObject? over, string term, FloatingTextColorID color)
    {
        Keep("info:" + term + ":" + color);
        InfoText(over is { IsDestroyed: false } ? over : null, term, color);
    }

    /// <summary>An info text whose term holds a count ("{0}"): shown with the count filled in, in the singular for one.</summary>
    public static void ShowInfoText(DrawnObject? over, string term, FloatingTextColorID color, int count)
    {
        Keep("info:" + term + ":" + color);
        var text = ScriptLocalization.GetOrTerm(ScriptLocalization.ForCount(term, count))
            .Replace("{0}", count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        InfoText(over is { IsDestroyed: false } ? over : null, text, color);
    }

    public static void ShowGameTip(string tip)
    {
        Keep("tip:" + tip);
        GameTip(tip);
    }

    public static void ShowCurrencyText(Vector3 at, string text, CurrencyID currency, int itemLevel)
    {
        Keep("currency:" + text + ":" + currency);
        CurrencyText(at, text, currency, itemLevel);
    }

    private static void ShowOnBoard(DrawnObject? over, string term, FloatingTextColorID color)
    {
        FloatingText.CreateInfoText(ScriptLocalization.GetOrTerm(term), (InfoTextColour)(int)color, over?.Node);
    }

    private static void ShowCurrencyOnBoard(Vector3 at, string text, CurrencyID currency, int itemLevel) =>
        FloatingText.CreateCurrencyFloatingText(text, currency, at, itemLevel);

    private static void Keep(string line)
    {
        EngineLog.Debug("[Taps] " + line);
        if (Recent.Count >= k_keptLines) Recent.RemoveAt(0);
        Recent.Add(line);
    }

    internal static void ResetForTests()
    {
        Recent.Clear();
        InfoText = ShowOnBoard;
        GameTip = _ => { };
        CurrencyText = ShowCurrencyOnBoard;
    }
}

/// <summary>
/// The smallest record of a call into a feature that has not landed: the call's name and the object it was for.
/// The feature's own stand-in keeps one of these; the feature replaces it when it lands.
/// </summary>
public sealed class FeatureCallLog
{
    public readonly List<string> Calls = new();

    public void Record(string call, DrawnObject? obj = null)
    {
        string line = obj is null ? call : call + ":" + obj.KindName;
        EngineLog.Debug("[StandIn] " + line);
        if (Calls.Count >= 256) Calls.RemoveAt(0);
        Calls.Add(line);
    }

    public void Clear() => Calls.Clear();
}
