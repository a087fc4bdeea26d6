using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The mystery book's model: inside an event area the book lists only the chains of the event's secret set and of
/// the common secret set, on two pages (creatures and eggs, other objects), and reads each kind's secret track. It
/// keeps its own counts of new entries per page, its own queue for find-next and its own remainder of coins and
/// stones above their caps; they live for the whole run.
/// </summary>
public partial class MysteryIllustrationView
{
    public const int CreaturePage = 0, ObjectPage = 1, Pages = 2;

    /// <summary>How many new entries each page holds (its red dot shows above 0).</summary>
    public static new readonly Dictionary<int, int> _redRipInfo = new();

    /// <summary>The new entries in the order they became new; find-next takes its head and puts it back at the tail.</summary>
    public static new readonly List<MatchObjectDefinition> RedDefInfo = new();

    public static new readonly Dictionary<CurrencyID, int> BookRewardRemainder = new() { [CurrencyID.Emblems] = 0, [CurrencyID.Stone] = 0 };

    /// <summary>The highlighted entry of the mystery book.</summary>
    public static MatchObjectDefinition? LastItemDef;

    /// <summary>Raised when the counts or the queue change (the open book refreshes).</summary>
    public static new event Action? Changed;

    /// <summary>The page of a kind: creatures and eggs on page 0, every other object on page 1.</summary>
    public static new int GetItemPage(MatchObjectDefinition def) => def.ObjectType == ObjectItemType.Ravovidu ? CreaturePage : ObjectPage;

    public static ObjectItemType TypeOfPage(int page) => page == CreaturePage ? ObjectItemType.Ravovidu : ObjectItemType.Object;

    /// <summary>The secret set of an event level by its secret event type.</summary>
    public static SecretItemType CurrentEventTpye(SecretEventTpye level) => level switch
    {
        SecretEventTpye.Wilderness => SecretItemType.Wilderness,
        SecretEventTpye.FairyTale => SecretItemType.FairyTale,
        SecretEventTpye.SummerTale => SecretItemType.SummerTale,
        SecretEventTpye.HelloWeen => SecretItemType.FairyForest,
        _ => SecretItemType.None,
    };

    /// <summary>The secret set of the level being played.</summary>
    public static SecretItemType CurrentEventTpye() => CurrentEventTpye(Game.CurrentLevel?.Data.SecretEventTpye ?? SecretEventTpye.None);

    /// <summary>
    /// The chain keys filed under a secret set and an object type, in the order the chains were filed. A chain is
    /// filed under the set and type of its first member; the set <see cref="SecretItemType.None"/> files nothing.
    /// </summary>
    public static List<string> SecretChains(SecretItemType set, ObjectItemType type)
    {
        var keys = new List<string>();
        if (set == SecretItemType.None) return keys;
        foreach (var chain in DiscoveryChain.Chains.Values)
            if (chain.GetAtPosition(1) is { } first && first.SecretItemType == set && first.ObjectType == type) keys.Add(chain.EnglishChainName);
        return keys;
    }

    /// <summary>
    /// The rows of a page: the chains of the current set, then the common chains not already listed. A level with no
    /// secret set lists only the common chains; with none of those either, the page is empty.
    /// </summary>
    public static List<string> englishChainNames(SecretItemType current, ObjectItemType type)
    {
        var keys = SecretChains(current, type);
        foreach (var k in SecretChains(SecretItemType.Common, type))
            if (!keys.Contains(k)) keys.Add(k);
        return keys;
    }

    /// <summary>The rows of a page as chains (keys without a chain are left out).</summary>
    public static List<DiscoveryChain> RowsOfPage(int page, SecretItemType current)
    {
        var rows = new List<DiscoveryChain>();
        foreach (var key in englishChainNames(current, TypeOfPage(page)))
            if (DiscoveryChain.Chains.TryGetValue(key, out var chain)) rows.Add(chain);
        return rows;
    }

    /// <summary>The height of a chain's row on either page: it grows in steps with the chain's length.</summary>
    public static int GetSizeHeight(int members) => members > 15 ? 1190 : members > 10 ? 926 : members >= 6 ? 656 : 388;

    /// <summary>How many lines of entries a chain's row takes: one for each step of its height, never more entries a line than the page is wide.</summary>
    public static int LinesOfRow(int members)
    {
        int lines = GetSizeHeight(members) switch { 1190 => 4, 926 => 3, 656 => 2, _ => 1 };
        return Math.Max(lines, (members + IllustrationsBookTemplate.PerLine - 1) / IllustrationsBookTemplate.PerLine);
    }

    /// <summary>The number of new entries on a page.</summary>
    public static new int NewOnPage(int page) => _redRipInfo.TryGetValue(page, out var n) ? n : 0;

    /// <summary>
    /// Counts a kind in as new (appended to the queue) or out (its first place in the queue removed). A page count
    /// never goes below 0; kinds outside every secret set are ignored.
    /// </summary>
    public static new void SetItemTypeRedInfo(MatchObjectDefinition def, bool isAdd)
    {
        if (def.SecretItemType == SecretItemType.None) return;
        int page = GetItemPage(def);
        if (_redRipInfo.TryGetValue(page, out var n)) _redRipInfo[page] = Math.Max(0, n + (isAdd ? 1 : -1));
        else _redRipInfo[page] = isAdd ? 1 : 0;
        if (isAdd) RedDefInfo.Add(def);
        else RedDefInfo.Remove(def);
        Changed?.Invoke();
    }

    /// <summary>The label of the count of new entries: the length of the queue.</summary>
    public static int RedCountValue => RedDefInfo.Count;

    /// <summary>Takes the head of the queue and puts it back at the tail; none when the queue is empty.</summary>
    public static MatchObjectDefinition? NextRed()
    {
        if (RedDefInfo.Count == 0) return null;
        var head = RedDefInfo[0];
        RedDefInfo.RemoveAt(0);
        RedDefInfo.Add(head);
        return head;
    }

    /// <summary>Whether a kind can be shown in the mystery book; one outside every secret set is reported.</summary>
    public static bool CanShow(MatchObjectDefinition def)
    {
        if (def.SecretItemType != SecretItemType.None) return true;
        EngineLog.Error("未发现该生灵分类==" + def.BlueprintName);
        return false;
    }

    /// <summary>
    /// Opens a new entry of the mystery book: it becomes discovered on the secret track, pays the reward of its
    /// rarity as the illustrations book's entries do (the remainder above the caps is kept here), and leaves the
    /// counts, the queue and the new-discovery list.
    /// </summary>
    public static new OpenResult OpenEntry(MatchObjectDefinition def)
    {
        if (def.SecretDiscoveryState != DiscoveryItemStateID.JustDiscoveredAndUnlockable) return default;
        def.SecretDiscoveryState = DiscoveryItemStateID.Discovered;
        var result = PayReward(def, BookRewardRemainder);
        SetItemTypeRedInfo(def, false);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CliamIllustratedBookReward, 1);
        Menu_ItemsDiscovered.RemoveOpened(def);
        return result;
    }

    /// <summary>Forgets the counts and the queue (the HUD cleared the book pip, or the saved states are about to come back).</summary>
    public static new void ClearNewEntries()
    {
        _redRipInfo.Clear();
        RedDefInfo.Clear();
        LastItemDef = null;
        Changed?.Invoke();
    }

    internal static new void ResetForTests()
    {
        ClearNewEntries();
        BookRewardRemainder[CurrencyID.Emblems] = 0;
        BookRewardRemainder[CurrencyID.Stone] = 0;
    }
}
