using Korvane.Engine;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The pictures of the camp objects the season pass screen's quest rewards show: drawn on another core and packed one
/// a frame while the camp plays, once a run, so the screen's first open finds them made instead of drawing them all in
/// its own frame. They are the very drawings the screen would make, and after them the sharper drawings its reward
/// cells swap them for. A run that repeats frame for frame draws them when the screen asks, as before.
/// </summary>
public static class SeasonPassArt
{
    private static bool begun;

    /// <summary>A new run's start: its pictures are made again once its quests are known.</summary>
    internal static void ResetForTests() => begun = false;

    /// <summary>
    /// Starts making the pictures once the season's quests are known (later calls do nothing). They are the sprite
    /// table's, kept on disk for the next start: drawn there by the workers, each is packed from its file.
    /// </summary>
    public static void MakeAhead()
    {
        if (begun || !Engine.IsRunning || Engine.IsDeterministic) return;
        if (SeasonManager.GetQuests() is not { Count: > 0 } quests) return;
        begun = true;
        var list = Drawings(quests);
        if (list.Count > 0) ArtAhead.BeginBeside(list, onDisk: true).AllPacked = () => MakeSharperAhead(quests);
        else MakeSharperAhead(quests);
    }

    /// <summary>
    /// Once the pictures are made, the larger drawings the screen's reward cells swap them for (an object's picture
    /// fills a box wider than its own pixels) are drawn and packed the same way; which ones depends on each picture's
    /// drawn part and the screen's pixels per unit, so only now can they be named.
    /// </summary>
    private static void MakeSharperAhead(IReadOnlyList<SeasonQuestData> quests)
    {
        if (!Engine.IsRunning || PopupManager.Instance?.Node.GetComponentInParent<UiRoot>() is not { } root) return;
        var list = SharperDrawings(quests, root.PixelSizeInverse);
        if (list.Count > 0) ArtAhead.BeginBeside(list, onDisk: true);
    }

    /// <summary>
    /// The sharper drawings of the quests' object pictures not made yet, each once: each picture fitted by its drawn
    /// part into a reward cell's object box at <paramref name="pixelsPerUnit"/> screen pixels per unit, as the cell's
    /// holder asks for it (<see cref="OpaqueArea.Sharper"/>). Pictures not made yet are left out.
    /// </summary>
    public static List<ArtPrefetch.Drawing> SharperDrawings(IReadOnlyList<SeasonQuestData> quests, float pixelsPerUnit)
    {
        var list = new List<ArtPrefetch.Drawing>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var q in quests)
        {
            AddSharper(q.FreeReward, pixelsPerUnit, list, seen);
            AddSharper(q.GoldReward, pixelsPerUnit, list, seen);
        }
        return list;
    }

    private static void AddSharper(SeasonQuestRewardData? reward, float pixelsPerUnit, List<ArtPrefetch.Drawing> list, HashSet<string> seen)
    {
        if (reward is not { Type: SeasonQuestRewardType.CampObject, Id: { Length: > 0 } id }
            || !MatchObjectDefinition.Definitions.TryGetValue(id, out var def) || def is null) return;
        string name = ObjectTemplates.SpriteNameFor(def);
        if (!seen.Add(name) || !Sprites.IsMade(name) || Sprites.Find(name) is not { } sprite || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0) return;
        var a = OpaqueArea.ArtOf(sprite);
        float w = sprite.Rect.Width * (a.Z - a.X), h = sprite.Rect.Height * (a.W - a.Y);
        if (w <= 0 || h <= 0) return;
        float zoom = MathF.Min(ModalSeasonPass.ObjectBoxW / w, ModalSeasonPass.ObjectBoxH / h) * pixelsPerUnit;
        if (!(zoom > DrawnPart.MostZoom)) return;
        for (int times = Math.Min(ArtLibrary.MostSharper, (int)MathF.Ceiling(zoom / DrawnPart.MostZoom - 0.001f)); times >= 2; times--)
        {
            if (ArtLibrary.SharperName(name, times) is not { } sharper) continue;
            if (!Sprites.IsMade(sharper) && ArtLibrary.DrawingOf(sharper) is { } drawing) list.Add(drawing);
            return;
        }
    }

    /// <summary>
    /// The drawings of the screen's pictures not made yet, each once: the boosts' icons of its header, then each
    /// quest's rewards (a camp object's own picture, or the reward kind's icon) in the quests' order.
    /// </summary>
    public static List<ArtPrefetch.Drawing> Drawings(IReadOnlyList<SeasonQuestData> quests)
    {
        var list = new List<ArtPrefetch.Drawing>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var boost in HeaderBoosts) AddName(ModalSeasonPass.IconOf(boost), list, seen);
        foreach (var q in quests)
        {
            Add(q.FreeReward, list, seen);
            Add(q.GoldReward, list, seen);
        }
        return list;
    }

    private static readonly SeasonQuestRewardType[] HeaderBoosts =
        [SeasonQuestRewardType.SpeedBoost, SeasonQuestRewardType.CompassBoost, SeasonQuestRewardType.StorageBoost];

    private static void Add(SeasonQuestRewardData? reward, List<ArtPrefetch.Drawing> list, HashSet<string> seen)
    {
        if (reward is null) return;
        // As the screen's reward side: a camp object known to the game shows its own picture, anything else its kind's icon.
        if (reward is { Type: SeasonQuestRewardType.CampObject, Id: { Length: > 0 } id }
            && MatchObjectDefinition.Definitions.TryGetValue(id, out var def) && def is not null)
            AddName(ObjectTemplates.SpriteNameFor(def), list, seen);
        else AddName(ModalSeasonPass.IconOf(reward.Type), list, seen);
    }

    private static void AddName(string name, List<ArtPrefetch.Drawing> list, HashSet<string> seen)
    {
        if (!seen.Add(name) || Sprites.IsMade(name)) return;
        if (ArtLibrary.DrawingOf(name) is { } drawing) list.Add(drawing);
    }
}
