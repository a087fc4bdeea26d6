using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>The reward for opening a new entry of one rarity: <see cref="Count"/> units of the strength of <see cref="Def"/>.</summary>
public sealed class NewBookRewardDef
{
    public required string Def;
    public required int Count;
    public required CurrencyID Currency;
    public required string SpriteName;
}

/// <summary>
/// The illustrations book's model: every chained kind is an entry in the row of its chain, filed on one of four
/// object pages by its item type. Kinds met for the first time wait as new entries (a red dot on their page, the
/// HUD pip); opening one marks it discovered and pays its reward by rarity. The lists of new entries live for the
/// whole run and are rebuilt from the saved states at load.
/// </summary>
public partial class IllustrationsBookView : Popup, IUiScrollHandler, IUiDragHandler
{
    public const int ObjectPages = 4;

    public const string coinName = "DrawnIcon - Coin", JewelName = "Icon - Ravovidu Gem";

    /// <summary>The page icon of each object page.</summary>
    public static readonly string[] objectTypeName = ["illbook_Icon_Role", "illbook_Icon_Architecture", "illbook_Icon_Crafts", "illbook_Icon_Trophy"];

    /// <summary>The new entries of each object page; a page with a non-empty list shows its red dot.</summary>
    public static readonly Dictionary<int, List<MatchObjectDefinition>> _redRipInfo = new();

    /// <summary>Every new entry in the order it was met (the count labels show its length).</summary>
    public static readonly List<MatchObjectDefinition> RedDefInfo = new();

    /// <summary>Coins and stones that did not fit under their caps while the book was open; they go to the board when it hides.</summary>
    public static readonly Dictionary<CurrencyID, int> BookRewardRemainder = new() { [CurrencyID.Emblems] = 0, [CurrencyID.Stone] = 0 };

    /// <summary>The reward of each rarity that pays one; the others pay nothing.</summary>
    public static readonly IReadOnlyDictionary<RarityID, NewBookRewardDef> NewBookRewards = new Dictionary<RarityID, NewBookRewardDef>
    {
        [RarityID.Common] = new() { Def = "Coin_1", Count = 2, Currency = CurrencyID.Emblems, SpriteName = coinName },
        [RarityID.Uncommon] = new() { Def = "Coin_1", Count = 3, Currency = CurrencyID.Emblems, SpriteName = coinName },
        [RarityID.Rare] = new() { Def = "Coin_1", Count = 4, Currency = CurrencyID.Emblems, SpriteName = coinName },
        [RarityID.Epic] = new() { Def = "Coin_1", Count = 5, Currency = CurrencyID.Emblems, SpriteName = coinName },
        [RarityID.Legendary] = new() { Def = "Gem_1", Count = 1, Currency = CurrencyID.Premium, SpriteName = JewelName },
        [RarityID.Mythical] = new() { Def = "Gem_1", Count = 5, Currency = CurrencyID.Premium, SpriteName = JewelName },
    };

    /// <summary>The object page of a kind by its item type.</summary>
    public static int GetItemPage(MatchObjectDefinition def) => GetItemPage(def.itemType);

    public static int GetItemPage(ItemType type) => type switch
    {
        ItemType.type1 or ItemType.type2 or ItemType.type3 => 1,
        ItemType.type4 or ItemType.type5 or ItemType.type6 or ItemType.type21 => 2,
        ItemType.type7 or ItemType.type8 or ItemType.type9 => 3,
        _ => 0,
    };

    /// <summary>
    /// The rows of the book: per item type, the chains whose first member has that type, in the order the chains
    /// were filed (the load order of their first members).
    /// </summary>
    public static Dictionary<ItemType, List<DiscoveryChain>> DiscoveryChainsType()
    {
        var map = new Dictionary<ItemType, List<DiscoveryChain>>();
        foreach (var chain in DiscoveryChain.Chains.Values)
        {
            if (chain.GetAtPosition(1) is not { } first || first.itemType == ItemType.type0) continue;
            if (!map.TryGetValue(first.itemType, out var rows)) map[first.itemType] = rows = new List<DiscoveryChain>();
            rows.Add(chain);
        }
        return map;
    }

    /// <summary>The rows of one object page, its item types in order.</summary>
    public static List<DiscoveryChain> RowsOfPage(int page)
    {
        var rows = new List<DiscoveryChain>();
        var byType = DiscoveryChainsType();
        foreach (ItemType type in Enum.GetValues<ItemType>())
            if (type != ItemType.type0 && GetItemPage(type) == page && byType.TryGetValue(type, out var list)) rows.AddRange(list);
        return rows;
    }

    /// <summary>The tabs of an object page: each item type of the page that has chains, in type order.</summary>
    public static List<ItemType> TypesOfPage(int page)
    {
        var types = new List<ItemType>();
        var byType = DiscoveryChainsType();
        foreach (ItemType type in Enum.GetValues<ItemType>())
            if (type != ItemType.type0 && GetItemPage(type) == page && byType.ContainsKey(type)) types.Add(type);
        return types;
    }

    /// <summary>The new entries in a tab's chains (its red dot shows when above 0).</summary>
    public static int NewOfType(ItemType type, Func<MatchObjectDefinition, DiscoveryItemStateID> state)
    {
        if (!DiscoveryChainsType().TryGetValue(type, out var chains)) return 0;
        int n = 0;
        foreach (var chain in chains)
            foreach (var d in chain.Members)
                if (state(d) == DiscoveryItemStateID.JustDiscoveredAndUnlockable) n++;
        return n;
    }

    /// <summary>
    /// The height of a chain's row in a tab: building tabs wrap four entries a line, the other tabs grow in steps
    /// with the chain's length.
    /// </summary>
    public static int GetSizeHeight(ItemType tab, int members) => tab is ItemType.type1 or ItemType.type2 or ItemType.type3
        ? (members + 3) / 4 * 234 + 150
        : members > 15 ? 1190 : members > 10 ? 926 : members >= 6 ? 656 : 388;

    /// <summary>How many lines of entries a chain's row takes: one line for each step of its row height.</summary>
    public static int LinesOfRow(ItemType tab, int members)
    {
        int lines = tab is ItemType.type1 or ItemType.type2 or ItemType.type3
            ? (GetSizeHeight(tab, members) - 150) / 234
            : GetSizeHeight(tab, members) switch { 1190 => 4, 926 => 3, 656 => 2, _ => 1 };
        // a line never holds more entries than the page is wide
        return Math.Max(Math.Max(1, lines), (members + IllustrationsBookTemplate.PerLine - 1) / IllustrationsBookTemplate.PerLine);
    }

    /// <summary>The number of new entries on a page (its red dot shows when above 0).</summary>
    public static int NewOnPage(int page) => _redRipInfo.TryGetValue(page, out var list) ? list.Count : 0;

    /// <summary>How many of the book's entries are opened, and how many entries there are (the cover's two counts).</summary>
    public static (int Discovered, int Total) Counts()
    {
        int discovered = 0, total = 0;
        foreach (var chain in DiscoveryChain.Chains.Values)
        {
            if (chain.GetAtPosition(1) is not { } first || first.itemType == ItemType.type0) continue;
            foreach (var d in chain.Members)
            {
                total++;
                if (d.DiscoveryState == DiscoveryItemStateID.Discovered) discovered++;
            }
        }
        return (discovered, total);
    }

    /// <summary>Adds a kind to the lists of new entries, or takes it out; kinds outside the book are ignored.</summary>
    public static void SetItemTypeRedInfo(MatchObjectDefinition def, bool isAdd)
    {
        if (def.itemType == ItemType.type0) return;
        int page = GetItemPage(def);
        if (_redRipInfo.TryGetValue(page, out var list))
        {
            if (isAdd) { if (!list.Contains(def)) list.Add(def); }
            else list.Remove(def);
        }
        else if (isAdd)
        {
            // A page's first new entry takes the list made for it in the place's load, when there is one.
            if (!s_pageListsAhead.Remove(page, out var made)) made = new List<MatchObjectDefinition>();
            made.Add(def);
            _redRipInfo[page] = made;
        }
        if (isAdd) RedDefInfo.Add(def);
        else RedDefInfo.Remove(def);
        Changed?.Invoke();
    }

    // Empty lists for pages with no new entry yet, made in a place's load for the kinds its play can bring.
    private static readonly Dictionary<int, List<MatchObjectDefinition>> s_pageListsAhead = new();

    /// <summary>
    /// Makes room, under a place's loading screen, for the kinds given becoming new entries there: the lists of new
    /// entries and a page list for each of their pages with none, so a first discovery in play fills what exists.
    /// Nothing is listed.
    /// </summary>
    public static void MakeRoomForNewEntries(IReadOnlyList<MatchObjectDefinition> kinds)
    {
        int pages = 0;
        foreach (var def in kinds)
        {
            if (def.itemType == ItemType.type0) continue;
            int page = GetItemPage(def);
            if (_redRipInfo.ContainsKey(page) || s_pageListsAhead.ContainsKey(page)) continue;
            s_pageListsAhead[page] = new List<MatchObjectDefinition>(4);
            pages++;
        }
        _redRipInfo.EnsureCapacity(_redRipInfo.Count + pages);
        RedDefInfo.EnsureCapacity(RedDefInfo.Count + kinds.Count);
    }

    /// <summary>Raised when the lists of new entries change (the open book refreshes its dots and counts).</summary>
    public static event Action? Changed;

    /// <summary>What opening an entry did.</summary>
    public readonly record struct OpenResult(bool Opened, CurrencyID Currency, int Amount, int Credited, int Remainder);

    /// <summary>
    /// Opens a new entry: it becomes discovered, its reward by rarity is credited (the part above the cap of coins or
    /// stones is kept for the board), it leaves the lists of new entries and the new-discovery list. An entry that is
    /// not new opens nothing. A rarity without a reward row pays nothing, and says so.
    /// </summary>
    public static OpenResult OpenEntry(MatchObjectDefinition def)
    {
        if (def.DiscoveryState != DiscoveryItemStateID.JustDiscoveredAndUnlockable) return default;
        def.DiscoveryState = DiscoveryItemStateID.Discovered;
        var result = PayReward(def, BookRewardRemainder);
        SetItemTypeRedInfo(def, false);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CliamIllustratedBookReward, 1);
        if (!Menu_ItemsDiscovered.NewDiscoveryList.Remove(def))
            GuiManager.ErrorMessage("The New Discovery List doesn't have just-unlocked item it. NO WAY!");
        return result;
    }

    /// <summary>Credits the reward of a kind's rarity; what does not fit under the cap of coins or stones is kept in <paramref name="remainder"/>.</summary>
    internal static OpenResult PayReward(MatchObjectDefinition def, Dictionary<CurrencyID, int> remainder)
    {
        var rarity = def.Rarity?.Rareness ?? RarityID.NONE;
        if (!NewBookRewards.TryGetValue(rarity, out var row))
        {
            EngineLog.Warning("[Book] " + def.BlueprintName + " has the rarity " + rarity + ", which has no book reward; opening it pays nothing.");
            return new OpenResult(true, CurrencyID.NONE, 0, 0, 0);
        }
        if (!MatchObjectDefinition.Definitions.TryGetValue(row.Def, out var unit))
        {
            GuiManager.ErrorMessage("The book reward's unit " + row.Def + " is no object kind; opening " + def.BlueprintName + " pays nothing.");
            return new OpenResult(true, row.Currency, 0, 0, 0);
        }
        int amount = row.Count * (int)unit.Strength;
        if (amount <= 0) return new OpenResult(true, row.Currency, 0, 0, 0);
        int overflow = Currencies.Credit(row.Currency, amount, EnumEconEarnType.ILLUSTRATION_BOOK);
        int kept = 0;
        if (overflow > 0 && remainder.ContainsKey(row.Currency))
        {
            remainder[row.Currency] += overflow;
            kept = overflow;
        }
        else if (overflow > 0)
            EngineLog.Warning("[Book] " + overflow.ToString(CultureInfo.InvariantCulture) + " " + row.Currency + " above the cap have nowhere to go.");
        return new OpenResult(true, row.Currency, amount, amount - overflow, kept);
    }

    /// <summary>
    /// The coins and stones kept while the book was open become overflow objects on the board. Runs at every way the
    /// book leaves the screen, so none of it is lost to a hide-all or a change of place.
    /// </summary>
    public static void PlaceRemainder() => PlaceRemainder(BookRewardRemainder);

    public static void PlaceRemainder(Dictionary<CurrencyID, int> remainder)
    {
        foreach (var currency in (ReadOnlySpan<CurrencyID>)[CurrencyID.Emblems, CurrencyID.Stone])
        {
            int left = remainder[currency];
            if (left <= 0) continue;
            // Where no overflow object can be made now, the remainder waits for the next time the book hides.
            if (Currencies.TrySendRemainderCurrency(left, currency)) remainder[currency] = 0;
            else EngineLog.Warning("[Book] " + left.ToString(CultureInfo.InvariantCulture) + " " + currency + " from the book wait: no overflow object can be put on the board now.");
        }
    }

    /// <summary>Forgets every new entry (fresh definitions, or the saved states about to be put back).</summary>
    public static void ClearNewEntries()
    {
        _redRipInfo.Clear();
        RedDefInfo.Clear();
        Changed?.Invoke();
    }

    internal static void ResetForTests()
    {
        ClearNewEntries();
        s_pageListsAhead.Clear();
        BookRewardRemainder[CurrencyID.Emblems] = 0;
        BookRewardRemainder[CurrencyID.Stone] = 0;
    }
}
