namespace Zarvo.Korvane;

/// <summary>
/// When a kind of object counts as newly discovered: the first time the player makes one on the board (a merge, a
/// spawn, a tap), or a dead one of a chain comes back to life on healed land. The kind becomes just discovered and
/// waits, in the order of discovery, to be opened in the books; the chain views show it by name from then on.
/// </summary>
public partial class Menu_ItemsDiscovered
{
    /// <summary>
    /// The kinds that wait to be opened, in the order they were discovered (a kind may be listed twice); the save
    /// fills it again at load from the just-discovered kinds.
    /// </summary>
    public static readonly List<MatchObjectDefinition> NewDiscoveryList = new();

    /// <summary>An object was made (outside a map's first build) or came back to life: its kind may be new.</summary>
    public static bool TryItemDiscovered(DrawnObject o)
    {
        if (o.Definition is not { } d || Game.CurrentLevel is not { State: LevelStateID.Playing } level) return false;
        if (!d.HasChain || d.IsFog) return false;
        if (o.IsAMonster && !level.IsAHomeArea && !level.Data.IsEventLevel) return false;
        if (Game.InAnEventArea)
        {
            if (d.SecretDiscoveryState is DiscoveryItemStateID.JustDiscoveredAndUnlockable or DiscoveryItemStateID.Discovered) return false;
            d.SecretDiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        }
        else
        {
            if (d.MircaleDiscoveryState < DiscoveryItemStateID.JustDiscoveredAndUnlockable && level.IsAHomeArea
                && ((d.IsAMonsterDef && d.ItemLevel > 9) || d.HasCategory(CategoryID.Wonders)))
                d.MircaleDiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
            if (d.DiscoveryState is DiscoveryItemStateID.JustDiscoveredAndUnlockable or DiscoveryItemStateID.Discovered) return false;
            d.DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
            IllustrationsBookView.SetItemTypeRedInfo(d, true);
        }
        AddToNewDiscoveryList(d);
        return true;
    }

    /// <summary>Puts a kind of a chain on the new-discovery list; a kind without a chain is reported and left out.</summary>
    public static void AddToNewDiscoveryList(MatchObjectDefinition d)
    {
        if (!d.HasChain)
        {
            GuiManager.ErrorMessage("Tried to add item to discovery list without a chain: blueprint=" + d.BlueprintName);
            return;
        }
        NewDiscoveryList.Add(d);
    }
}
