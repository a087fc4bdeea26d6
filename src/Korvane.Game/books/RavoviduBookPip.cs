using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Whether the HUD's creature book button shows, and the count on it of the merges the book could start now.</summary>
public static class RavoviduBookPip
{
    public const string k_RavoviduTipSaveKey = "RavoviduMagic3TipKey";

    /// <summary>Only in the home camp, once the camp's power is above 3 or the creature tip has been met.</summary>
    public static bool ShouldRavoviduBookButtonBeVisible()
    {
        if (!Game.InHomeCampArea) return false;
        return DrawnObject.TotalRavoviduPower > 3 || GuideManager.Instance.RavoviduTipGuide
            || (Engine.IsRunning && Preferences.GetInt(k_RavoviduTipSaveKey, 0) != 0);
    }

    /// <summary>The board made or sold an object: a kind the book can merge may change the button and its count.</summary>
    public static void TryUpdateRavoviduBookPIP(DrawnObject? o)
    {
        if (o?.Definition is not { } d || !IsTypeMergeableFromRavoviduBook(d)) return;
        if (InLevel_UIEventHandler.Current is { } hud && hud.Obj_RavoviduBookButton is { ActiveSelf: false } button)
        {
            if (!ShouldRavoviduBookButtonBeVisible()) return;
            button.SetActive(true);
        }
        ForceUpdatePIPCount();
    }

    public static void ForceUpdatePIPCount() => InLevel_UIEventHandler.Current?.ShowRavoviduBookPip(CountMergesForRavoviduBookPIP());

    /// <summary>A creature kind, or an egg whose chain is a breed.</summary>
    public static bool IsTypeMergeableFromRavoviduBook(MatchObjectDefinition d)
    {
        if (d.IsAMonsterDef) return true;
        if (!d.HasCategory(CategoryID.Eggs) || d.m_locKey_Chain.Length == 0) return false;
        foreach (var b in RavoviduBreedData.breeds) if (b.id == d.m_locKey_Chain) return true;
        return false;
    }

    /// <summary>
    /// Kinds with enough book-mergeable objects on the board (3, or 5 with the merge-five preference), plus kinds of
    /// stored eggs that reach that number together with the board's eggs of the kind.
    /// </summary>
    public static int CountMergesForRavoviduBookPIP()
    {
        int need = Game.PreferRavoviduMerge5 ? 5 : 3;
        int merges = 0;
        var boardCounts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (def, list) in DrawnObject.DrawnObjectLists)
        {
            if (!def.Matchable || !IsTypeMergeableFromRavoviduBook(def)) continue;
            int n = 0;
            foreach (var o in list) if (o.IsMergeableFromRavoviduBookUI()) n++;
            boardCounts[def.BlueprintName] = n;
            if (n >= need) merges++;
        }
        foreach (var (blueprint, stored) in GachaStorageManager.GetSameGachaMap())
        {
            if (stored.Count == 0 || !MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) || !def.Matchable) continue;
            int board = boardCounts.TryGetValue(blueprint, out var b) ? b : 0;
            if (board < need && board + stored.Count >= need) merges++;
        }
        return merges;
    }
}
