using Korvane.Engine;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane;

/// <summary>
/// The pictures of the camp objects the season pass screen's quest rewards show: drawn on another core and packed one
/// a frame while the camp plays, once a run, so the screen's first open finds them made instead of drawing them all in
/// its own frame. They are the very drawings the screen would make. A run that repeats frame for frame draws them when
/// the screen asks, as before.
/// </summary>
public static class SeasonPassArt
{
    private static bool begun;

    /// <summary>Starts making the pictures once the season's quests are known (later calls do nothing).</summary>
    public static void MakeAhead()
    {
        if (begun || !Engine.IsRunning || Engine.IsDeterministic) return;
        if (SeasonManager.GetQuests() is not { Count: > 0 } quests) return;
        begun = true;
        var list = Drawings(quests);
        if (list.Count > 0) ArtAhead.BeginBeside(list);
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
