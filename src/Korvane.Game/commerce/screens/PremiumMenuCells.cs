using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The tabs of the premium (gem) menu, in the order they sit in its tab bar.</summary>
public enum PremiumTab { None = 0, DailyDeal = 1, Diamonds = 2, WeekBag = 3, Ticket = 4 }

/// <summary>Opens the premium menu "NewMenu_Premium_Container" on a tab.</summary>
public sealed class NewPremiumCurrencyDefinition : PopupDefinition
{
    public const string Template = "NewMenu_Premium_Container";

    public readonly PremiumTab Tab;
    public readonly bool IsRvArrow, IsDailyPass, IsEgg;

    public NewPremiumCurrencyDefinition(PremiumTab tab, bool isRvArrow = false, bool isDailyPass = false, bool isEgg = false) : base(Template)
    {
        Tab = tab; IsRvArrow = isRvArrow; IsDailyPass = isDailyPass; IsEgg = isEgg;
    }
}

/// <summary>Where a registered cell builds itself: one call of <see cref="NewCell"/> for every cell it puts on the tab.</summary>
public interface IPremiumCellSink
{
    /// <summary>The menu being filled.</summary>
    Component_Vitr_PremiumCurrencyMenuNew Menu { get; }

    /// <summary>A new empty cell in the tab's next place (<see cref="PremiumMenuCells.CellWidth"/> by <see cref="PremiumMenuCells.CellHeight"/>, centred).</summary>
    SceneNode NewCell(string name);
}

/// <summary>
/// What the premium menu shows, registered by the features that sell in it: each registration names its tab, its
/// order on the tab, when it is shown and how it builds its cells; close hooks run, in their order, when the menu
/// closes. A tab none of whose registrations is shown is left out of the tab bar, and the menu opens on the asked
/// tab only while it has something to show, else on the first tab that does.
/// </summary>
public static class PremiumMenuCells
{
    public const int CellWidth = 470, CellHeight = 330;

    public sealed class Registration
    {
        public required PremiumTab Tab { get; init; }
        public required int Order { get; init; }
        public required Func<bool> VisibleWhen { get; init; }
        public required Action<IPremiumCellSink> Build { get; init; }
        public required string Name { get; init; }
        internal int Sequence;
    }

    private static readonly List<Registration> s_cells = new();
    private static readonly List<(int Order, int Sequence, string Name, Action Hook)> s_closeHooks = new();
    private static int s_sequence;
    private static bool s_builtIns;

    /// <summary>The tabs in tab-bar order.</summary>
    public static readonly PremiumTab[] TabOrder = { PremiumTab.DailyDeal, PremiumTab.Diamonds, PremiumTab.WeekBag, PremiumTab.Ticket };

    /// <summary>Adds cells to a tab; a later registration with the same name replaces the earlier one.</summary>
    public static void Register(PremiumTab tab, int order, Func<bool> visibleWhen, Action<IPremiumCellSink> build, string name)
    {
        ArgumentNullException.ThrowIfNull(visibleWhen);
        ArgumentNullException.ThrowIfNull(build);
        if (tab == PremiumTab.None) throw new ArgumentException("a cell belongs to a tab", nameof(tab));
        s_cells.RemoveAll(c => c.Name == name);
        s_cells.Add(new Registration { Tab = tab, Order = order, VisibleWhen = visibleWhen, Build = build, Name = name, Sequence = s_sequence++ });
        s_cells.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
    }

    /// <summary>Runs a hook, in its order, each time the menu closes; a later hook with the same name replaces the earlier one.</summary>
    public static void RegisterCloseHook(int order, Action hook, string name)
    {
        ArgumentNullException.ThrowIfNull(hook);
        s_closeHooks.RemoveAll(h => h.Name == name);
        s_closeHooks.Add((order, s_sequence++, name, hook));
        s_closeHooks.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
    }

    /// <summary>The registrations shown on a tab now, in their order.</summary>
    public static List<Registration> VisibleCells(PremiumTab tab)
    {
        EnsureBuiltIns();
        var list = new List<Registration>();
        foreach (var c in s_cells)
            if (c.Tab == tab && Shown(c)) list.Add(c);
        return list;
    }

    public static bool IsTabVisible(PremiumTab tab)
    {
        EnsureBuiltIns();
        foreach (var c in s_cells)
            if (c.Tab == tab && Shown(c)) return true;
        return false;
    }

    /// <summary>The tabs with something to show, in tab-bar order.</summary>
    public static List<PremiumTab> VisibleTabs()
    {
        var tabs = new List<PremiumTab>();
        foreach (var t in TabOrder) if (IsTabVisible(t)) tabs.Add(t);
        return tabs;
    }

    /// <summary>The tab the menu opens on: the asked one while it shows something, else the first that does; None when no tab does.</summary>
    public static PremiumTab OpeningTab(PremiumTab asked)
    {
        if (asked != PremiumTab.None && IsTabVisible(asked)) return asked;
        foreach (var t in TabOrder) if (IsTabVisible(t)) return t;
        return PremiumTab.None;
    }

    /// <summary>Runs every close hook in order; a hook that fails is reported and the rest still run.</summary>
    public static void RunCloseHooks()
    {
        foreach (var (_, _, name, hook) in s_closeHooks.ToArray())
        {
            try { hook(); }
            catch (Exception e) { EngineLog.Error("[PremiumMenu] the close hook " + name + " failed: " + e.Message); }
        }
    }

    private static bool Shown(Registration c)
    {
        try { return c.VisibleWhen(); }
        catch (Exception e)
        {
            EngineLog.Error("[PremiumMenu] the cell " + c.Name + " could not tell whether it shows (" + e.Message + "); it is left out.");
            return false;
        }
    }

    /// <summary>The menu's own cells: the free pack, the prosperity ladder and the gem packs of the diamonds tab, and its first-close hook.</summary>
    public static void EnsureBuiltIns()
    {
        if (s_builtIns) return;
        s_builtIns = true;
        Register(PremiumTab.Diamonds, 0, static () => PremiumPacks.FreePack() is not null, PremiumCells.BuildFreePack, "free_pack");
        Register(PremiumTab.Diamonds, 10, static () => ProsperityGiftBagManager.Datas.Count > 0, PremiumCells.BuildProsperity, "prosperity");
        Register(PremiumTab.Diamonds, 100, static () => PremiumPacks.GemPacks().Count > 0, PremiumCells.BuildGemPacks, "gem_packs");
        RegisterCloseHook(0, Component_Vitr_PremiumCurrencyMenuNew.MarkFirstCloseWithoutPurchase, "first_close");
    }

    internal static void ResetForTests()
    {
        s_cells.Clear();
        s_closeHooks.Clear();
        s_sequence = 0;
        s_builtIns = false;
    }
}

/// <summary>The packs the menu sells and how a buy button behaves.</summary>
public static class PremiumPacks
{
    /// <summary>The gem packs of the catalogue (currency packs that are not free), cheapest first; equal prices keep table order.</summary>
    public static List<PremiumCurrencyPackDefinition> GemPacks()
    {
        var list = new List<PremiumCurrencyPackDefinition>();
        foreach (var p in PremiumCurrencyPackDefinition.Definitions)
            if (p.IsCurrencyPack && !p.IsFreeCollect) list.Add(p);
        // A stable sort: List.Sort is not, so the table index breaks ties.
        var index = new Dictionary<PremiumCurrencyPackDefinition, int>();
        for (int i = 0; i < list.Count; i++) index[list[i]] = i;
        list.Sort((a, b) => a.Cost != b.Cost ? a.Cost.CompareTo(b.Cost) : index[a].CompareTo(index[b]));
        return list;
    }

    /// <summary>The free pack of the catalogue (the first free-collect row), or none.</summary>
    public static PremiumCurrencyPackDefinition? FreePack()
    {
        foreach (var p in PremiumCurrencyPackDefinition.Definitions)
            if (p.IsFreeCollect) return p;
        return null;
    }

    /// <summary>A buy button works only while the store is ready and purchases are on.</summary>
    public static bool CanBuy => Billing.Ready && Game.CanMakePurchase && Billing.Instance is not null;

    /// <summary>The store's price text of a pack, or the catalogue's dollar price until the store has answered.</summary>
    public static string PriceText(PremiumCurrencyPackDefinition pack)
    {
        if (Billing.RemoteStoreProducts?.WithID(pack.GamixID) is { } product && !string.IsNullOrEmpty(product.Metadata.LocalizedPriceString))
            return product.Metadata.LocalizedPriceString;
        if (pack.LocalizedCost != PremiumCurrencyPackDefinition.k_Unknown) return pack.LocalizedCost;
        return "$" + pack.Cost.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }

    public const string FreeTakenTerm = "Dialogs/Shop_DailyTreasure_Taken";

    /// <summary>Whether today's free gems are still to be collected (the daily refresh gives them back).</summary>
    public static bool FreeReady => VxPlayer.IsMorningDay(MorningRefreshType.DailyFreeDiamond);

    /// <summary>
    /// Collects the free pack's gems: credited at once, the day's flag cleared and saved, and the gems popup stacked
    /// over the menu, which stays open. False when today's gems were already taken.
    /// </summary>
    public static bool CollectFree(PremiumCurrencyPackDefinition pack)
    {
        if (!FreeReady) return false;
        VxPlayer.ResetUnifiedRefresh(MorningRefreshType.DailyFreeDiamond, false);
        Currencies.Credit(CurrencyID.Premium, pack.NumberOfGems + pack.ExtraGems, EnumEconEarnType.DAILY);
        SaveCollect();
        BoughtGemsPopupDefinition.Show(pack);
        return true;
    }

    private static void SaveCollect()
    {
        if (CampSession.Current is { Board: { IsDestroyed: false, IsReadOnly: false } } camp) camp.SaveNow("free gems");
        else if (Game.CurrentLevel is { LoadComplete: true } level) level.Save(false);
        else VxSaveLoad.SaveEssentials(false);
    }

    /// <summary>Starts buying a pack through the purchase controller; nothing while its button is off.</summary>
    public static bool Buy(PremiumCurrencyPackDefinition pack)
    {
        if (!CanBuy) return false;
        Billing.Instance!.TryMakePurchase(pack);
        return true;
    }
}
