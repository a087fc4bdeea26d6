using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// When a kind of object counts as newly discovered: the first time the player makes one on the board (a merge, a
/// spawn, a tap), or a dead one of a chain comes back to life on healed land. The kind becomes just discovered and
/// waits, in the order of discovery, to be opened in the books or in the discovery popup.
/// </summary>
public partial class Menu_ItemsDiscovered
{
    public const string DiscoveredTerm = "Script/Info_ObjectDiscovered", RavoviduTipPrefKey = "RavoviduMagic3TipKey";

    /// <summary>
    /// The kinds that wait to be opened, in the order they were discovered (a kind may be listed twice); the save
    /// fills it again at load from the just-discovered kinds.
    /// </summary>
    public static readonly List<MatchObjectDefinition> NewDiscoveryList = new();

    // Each kind's "… discovered!" text, made once for the language it was made in (a place's load makes those its
    // harvests can bring, so a first discovery in play makes none).
    private static readonly Dictionary<MatchObjectDefinition, (string Said, string Name, string Text)> s_discoveredTexts = new();

    /// <summary>The info text of a first discovery of the kind, in the current language: the same text each time it is asked.</summary>
    public static string DiscoveredText(MatchObjectDefinition d)
    {
        string said = ScriptLocalization.Get(DiscoveredTerm);
        string name = d.Name;
        if (s_discoveredTexts.TryGetValue(d, out var kept) && ReferenceEquals(kept.Said, said) && ReferenceEquals(kept.Name, name)) return kept.Text;
        string text = said.Replace("{0}", name, StringComparison.Ordinal);
        s_discoveredTexts[d] = (said, name, text);
        return text;
    }

    /// <summary>
    /// Makes room, in a place's load, for the first discoveries of the kinds given: the new-discovery list, the
    /// books' lists of new entries and each kind's "discover" report, so a discovery in play fills what was made.
    /// </summary>
    public static void MakeRoomForDiscoveries(IReadOnlyList<MatchObjectDefinition> kinds)
    {
        NewDiscoveryList.EnsureCapacity(NewDiscoveryList.Count + kinds.Count);
        IllustrationsBookView.MakeRoomForNewEntries(kinds);
        VxAnalyticsHelper.MakeDiscoverEventsAhead(kinds);
    }

    /// <summary>An object was made (outside a map's first build) or came back to life: its kind may be new.</summary>
    public static bool TryItemDiscovered(DrawnObject o)
    {
        if (o.Definition is not { } d || Game.CurrentLevel is not { State: LevelStateID.Playing } level) return false;
        if (!d.HasChain || d.IsFog) return false;
        if (o.IsAMonster && !level.IsAHomeArea && !level.Data.IsEventLevel) return false;
        if (Game.InAnEventArea)
        {
            if (d.SecretDiscoveryState is DiscoveryItemStateID.JustDiscoveredAndUnlockable or DiscoveryItemStateID.Discovered) return false;
            CloneGiftCheck(o, level);
            d.SecretDiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
            MysteryIllustrationView.SetItemTypeRedInfo(d, true);
        }
        else
        {
            if (d.MircaleDiscoveryState < DiscoveryItemStateID.JustDiscoveredAndUnlockable && level.IsAHomeArea
                && ((d.IsAMonsterDef && d.ItemLevel > 9) || d.HasCategory(CategoryID.Wonders)))
                d.MircaleDiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
            if (d.DiscoveryState is DiscoveryItemStateID.JustDiscoveredAndUnlockable or DiscoveryItemStateID.Discovered) return false;
            CloneGiftCheck(o, level);
            d.DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
            IllustrationsBookView.SetItemTypeRedInfo(d, true);
        }
        if (o.Node.IsAlive())
            FloatingText.CreateInfoText(DiscoveredText(d), InfoTextColour.Green, o.Node);
        HUD_Button_Discovery.PlayDiscoveredSound();
        AddToNewDiscoveryList(d);
        if (HUDButtonSpotManager.Exists) HUDButtonSpotManager.Instance?.UpdateButtonVisibility();
        return true;
    }

    /// <summary>Once the creature tips are known, an egg met first at home may bring a clone with it.</summary>
    private static void CloneGiftCheck(DrawnObject o, Level level)
    {
        if (o.Definition is not { IsEgg: true } || !level.IsAHomeArea || !Globals.Exists || Globals.Instance is not { } globals) return;
        if (!CreatureTipsSeen()) return;
        globals.SetCloneGiftBag(o, false, false);
    }

    /// <summary>The guide's creature tip has been shown (this run or, by its preferences key, an earlier one).</summary>
    public static bool CreatureTipsSeen() =>
        GuideManager.Instance.RavoviduTipGuide || Preferences.GetInt(RavoviduTipPrefKey, 0) != 0;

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

    /// <summary>Takes an opened kind off the new-discovery list (its first place); false, reported, when it was not there.</summary>
    public static bool RemoveOpened(MatchObjectDefinition d)
    {
        if (!NewDiscoveryList.Remove(d))
        {
            GuiManager.ErrorMessage("The New Discovery List doesn't have just-unlocked item it. NO WAY!");
            return false;
        }
        if (HUDButtonSpotManager.Exists) HUDButtonSpotManager.Instance?.UpdateButtonVisibility();
        return true;
    }
}
