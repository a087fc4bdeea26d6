using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

// Eggs and nests on the HUD: how far a chain's egg is discovered, the tap hints of the player's first nests and
// clone boxes (their scene names kept in the preferences), the egg bank and the duplicate offer.
public partial class InLevel_UIEventHandler
{
    /// <summary>How far the egg of a creature's chain is discovered.</summary>
    public enum DiscoveryReincarnatedEggState { None = 0, DiscoveryEggNest = 1, DiscoveryOneState = 2 }

    /// <summary>Chain positions below this (zero-based) are never searched for the chain's egg.</summary>
    public const int k_eggSearchStartIndex = 5;

    /// <summary>The clone boxes of each breed.</summary>
    public readonly Dictionary<string, List<ObjectReward>> CloneGachaboxMaps = new(StringComparer.Ordinal);

    /// <summary>
    /// The first egg of the chain from its sixth object on decides: the object right after it discovered gives
    /// <see cref="DiscoveryReincarnatedEggState.DiscoveryOneState"/>; else an egg whose nest (or itself) was found
    /// once gives <see cref="DiscoveryReincarnatedEggState.DiscoveryEggNest"/>. An egg at the end of its chain has
    /// nothing after it, which counts as undiscovered.
    /// </summary>
    public static DiscoveryReincarnatedEggState GetDiscoveryEggState(MatchObjectDefinition? def)
    {
        if (def is null) return DiscoveryReincarnatedEggState.None;
        var chain = def.ChainObj;
        if (chain is null && (def.EnglishChainName.Length == 0 || !DiscoveryChain.Chains.TryGetValue(def.EnglishChainName, out chain)))
            return DiscoveryReincarnatedEggState.None;
        // Zero-based index i is chain position i + 1.
        for (int position = k_eggSearchStartIndex + 1; position <= DiscoveryChain.k_MAX_CHAIN_PLANNED_FOR; position++)
        {
            if (chain.GetAtPosition(position) is not { IsEgg: true } egg) continue;
            if (chain.GetAtPosition(position + 1) is { DiscoveryState: DiscoveryItemStateID.JustDiscoveredAndUnlockable or DiscoveryItemStateID.Discovered })
                return DiscoveryReincarnatedEggState.DiscoveryOneState;
            var once = DrawnObject.OnceDiscoveryEggNestList;
            if (!OnTapBehaviorDefinition.EggToNestMap.TryGetValue(egg.BlueprintName, out var nest)) return DiscoveryReincarnatedEggState.None;
            return once.Contains(egg.BlueprintName) || once.Contains(nest)
                ? DiscoveryReincarnatedEggState.DiscoveryEggNest
                : DiscoveryReincarnatedEggState.None;
        }
        return DiscoveryReincarnatedEggState.None;
    }

    /// <summary>The egg a nest gives, or none.</summary>
    public static MatchObjectDefinition? GetEggFromNestDefinition(string? nest) =>
        nest is not null && OnTapBehaviorDefinition.NestToEggMap.TryGetValue(nest, out var egg) && MatchObjectDefinition.Definitions.TryGetValue(egg, out var def)
            ? def : null;

    // ------------------------------------------------------------------ first nests and clone boxes

    // The stored names are only compared with scene names; they are never used as paths or shown.
    private static bool Names(string stored, DrawnObject o) =>
        stored.Length > 0 && o.Node is { } n && n.Name.Length > 0 && stored.Contains(n.Name, StringComparison.Ordinal);

    /// <summary>
    /// The player's first crimson and green nests loaded from the save get the tap arrow that stays until tapped;
    /// the tap clears their key, and then their clone box's hint may come.
    /// </summary>
    public void SetNestBoxTapFromSave()
    {
        if (!DrawnObject.InHomeArea) return;
        foreach (var o in DrawnObject.FirstNestBoxForSave.ToArray())
        {
            if (o.IsDestroyed) continue;
            Action? clear = null;
            if (Names(BufferDB.GetFirstCrimsonNest, o)) clear = () => BufferDB.GetFirstCrimsonNest = "";
            else if (Names(BufferDB.GetFirstGreenNest, o)) clear = () => BufferDB.GetFirstGreenNest = "";
            if (clear is null) continue;
            o.TryRemoveTapArrow();
            o.TryAddCurrentTapArrow(true, 0, 0, null);
            o.OnDestoryTapCallBack(() => { clear(); Current?.SetAddCloneBoxTapFromSave(); });
        }
        SetAddCloneBoxTapFromSave();
    }

    /// <summary>A clone box's hint is due only once its nest's hint was taken; the tap clears the box's key.</summary>
    public void SetAddCloneBoxTapFromSave()
    {
        foreach (var boxes in CloneGachaboxMaps.Values)
            foreach (var box in boxes)
            {
                if (box.MainObject is not { IsDestroyed: false } o) continue;
                if (BufferDB.GetFirstCrimsonNest.Length == 0 && Names(BufferDB.GetFirstCrimsonCloneNest, o))
                    o.OnDestoryTapCallBack(() => BufferDB.GetFirstCrimsonCloneNest = "");
                else if (BufferDB.GetFirstGreenNest.Length == 0 && Names(BufferDB.GetFirstGreenCloneNest, o))
                    o.OnDestoryTapCallBack(() => BufferDB.GetFirstGreenCloneNest = "");
            }
    }

    // ------------------------------------------------------------------ command centre, eggs

    /// <summary>The command centre's work capacity label: the pools left of every leader over their totals.</summary>
    public UiLabel? Physical_Label;

    public string SetPhysical()
    {
        int left = 0, total = 0;
        foreach (var m in Monster.Monsters)
            if (m.IsMonsterFitStateHighest) { left += m.m_fitWorkCapacityLeft; total += m.EnergyMaximum; }
        string text = left + "/" + total;
        if (Physical_Label is not null) Physical_Label.Text = text;
        return text;
    }

    /// <summary>Opens the egg bank over the current popups while the feature is on.</summary>
    public void ShowEggBank() => Modal_EggBank.ShowEggBank();

    /// <summary>Opens the duplicate offer of a glass case.</summary>
    public void ShowProgressionDupeOffer(DrawnObject glassCase, string itemInCase, bool isFree) =>
        PopupLayer.Ensure().Manager.ShowPopup(new ProgressionDupeOfferDefinition(glassCase, itemInCase, isFree), PopupAdditionMode.STACK);
}
