using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One request for the bouncing tap arrow over an object (or a fog area's label).</summary>
public readonly record struct TapArrowRequest(SceneNode Target, float OffsetY, bool IsFind, bool IsNeedDead, string? Text);

/// <summary>
/// The bouncing tap arrow the finder puts over what it found. The arrow's own look and bounce come with the
/// objects' arrow work; until then each request is kept, the arrow is a marker node under its target, and its
/// label can be hidden.
/// </summary>
public static class TapArrows
{
    public const string ArrowNodeName = "TapArrow";

    public static readonly List<TapArrowRequest> Requests = new();

    /// <summary>Labels hidden on arrows, by target.</summary>
    public static readonly List<SceneNode> HiddenLabels = new();

    /// <summary>
    /// Adds the arrow even when the object showed one before: <paramref name="isFind"/> hides the label,
    /// <paramref name="isFind"/> or <paramref name="isNeedDead"/> lets it sit on a dead or carried object, a text replaces the label.
    /// </summary>
    public static void ForceAddTapArrow(SceneNode target, float offsetY, bool isFind, bool isNeedDead, string? text)
    {
        Requests.Add(new TapArrowRequest(target, offsetY, isFind, isNeedDead, text));
        if (target.Find(ArrowNodeName) is null) new SceneNode(ArrowNodeName, target);
        if (isFind) HideLabel(target);
    }

    public static bool HasTapArrow(SceneNode target) => target.Find(ArrowNodeName) is not null;

    public static void HideLabel(SceneNode target) => HiddenLabels.Add(target);

    internal static void ResetForTests() { Requests.Clear(); HiddenLabels.Clear(); }
}

public partial class DrawnObject
{
    public void ForceAddTapArrow(float offserY, bool isFind, bool isNeedDead, string? text) =>
        TapArrows.ForceAddTapArrow(Node, offserY, isFind, isNeedDead, text);
}
