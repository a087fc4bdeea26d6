using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Which tab of the wonders page a sticker belongs to.</summary>
public enum MiracleStickerType { None = 0, MiracleObject = 1, MiracleMonster = 2 }

/// <summary>
/// The wonders page's model (page 4 of the book, home camp only): a sticker album of the top creatures (level above
/// 9, by duty) and the top wonder objects (the highest member of each wonder chain). A wonder first met at home waits
/// with a reward box; claiming it pays its two rewards once.
/// </summary>
public static class WondersPage
{
    public const int Page = 4;

    /// <summary>The wonders page shows only in the home camp.</summary>
    public static bool ShowsTab(bool inHomeCamp) => inHomeCamp;

    /// <summary>
    /// Sticker order: released first, then newly met, then the others before the unmet ones; within that the
    /// higher rarity first.
    /// </summary>
    public static int Compare(MatchObjectDefinition a, MatchObjectDefinition b)
    {
        if (a.MiracleIsLockVersion != b.MiracleIsLockVersion) return a.MiracleIsLockVersion ? 1 : -1;
        var sa = a.MircaleDiscoveryState;
        var sb = b.MircaleDiscoveryState;
        bool na = sa == DiscoveryItemStateID.JustDiscoveredAndUnlockable, nb = sb == DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        if (na != nb) return na ? -1 : 1;
        bool ua = sa == DiscoveryItemStateID.Undiscovered, ub = sb == DiscoveryItemStateID.Undiscovered;
        if (ua != ub) return ua ? 1 : -1;
        return ((int)(b.Rarity?.Rareness ?? RarityID.NONE)).CompareTo((int)(a.Rarity?.Rareness ?? RarityID.NONE));
    }

    /// <summary>The duty groups of the creatures tab, each sorted, with its released creatures, in the map's order.</summary>
    public static List<(MonsterDutyType Duty, List<MonsterDefinition> Creatures)> MonsterGroups()
    {
        var groups = new List<(MonsterDutyType, List<MonsterDefinition>)>();
        foreach (var (duty, list) in MonsterDefinition.HightMonstersDutyMap)
        {
            list.Sort(Compare);
            groups.Add((duty, list));
        }
        return groups;
    }

    /// <summary>The creatures tab's stickers in order: the released top creatures, duty by duty.</summary>
    public static List<MatchObjectDefinition> SortedMonsters()
    {
        var all = new List<MatchObjectDefinition>();
        foreach (var (_, list) in MonsterGroups())
            foreach (var m in list)
                if (!m.MiracleIsLockVersion) all.Add(m);
        return all;
    }

    /// <summary>The objects tab's stickers: the released top wonder objects, sorted.</summary>
    public static List<MatchObjectDefinition> SortedObjects()
    {
        var all = new List<MatchObjectDefinition>();
        foreach (var d in MatchObjectDefinition.HightObjects.Values)
            if (!d.MiracleIsLockVersion) all.Add(d);
        all.Sort(Compare);
        return all;
    }

    /// <summary>Top creatures met (any state but unmet) against all of them, over every duty.</summary>
    public static (int Met, int Total) Progress()
    {
        int met = 0, total = 0;
        foreach (var (_, list) in MonsterDefinition.HightMonstersDutyMap)
            foreach (var m in list)
            {
                total++;
                if (m.MircaleDiscoveryState != DiscoveryItemStateID.Undiscovered) met++;
            }
        return (met, total);
    }

    /// <summary>The duty group's title term.</summary>
    public static string KeyLabel(MonsterDutyType duty) => duty switch
    {
        MonsterDutyType.Builder => "Misc/Resident_Duty_Tips_4",
        MonsterDutyType.Defender => "Misc/Resident_Duty_Tips_3",
        MonsterDutyType.Gatherer => "Misc/Resident_Duty_Tips_1",
        MonsterDutyType.Worker => "Misc/Resident_Duty_Tips_2",
        _ => "",
    };

    /// <summary>
    /// The pair the detail view opens on for the sticker at <paramref name="index"/>: it and the next one, or the one
    /// before and it for the last; with a single sticker, it alone (second -1).
    /// </summary>
    public static (int Main, int Second) PairFor(int index, int count)
    {
        if (count < 2) return (index, -1);
        return index + 1 < count ? (index, index + 1) : (index - 1, index);
    }

    /// <summary>The pair after the one whose main sticker is at <paramref name="main"/>; none at the end.</summary>
    public static (int Main, int Second)? NextPage(int main, int count)
    {
        if (main + 3 < count) return (main + 2, main + 3);
        if (main + 3 == count) return (main + 1, main + 2);
        return null;
    }

    /// <summary>The pair before; from the second sticker back to the first pair; none at the start.</summary>
    public static (int Main, int Second)? PreviousPage(int main, int count)
    {
        if (main >= 2) return (main - 2, main - 1);
        if (main == 1 && count >= 2) return (0, 1);
        return null;
    }

    /// <summary>The reward preview of an unmet wonder: its two rewards, or none unless it has exactly two.</summary>
    public static (MultiRewards First, MultiRewards Second)? Preview(MatchObjectDefinition def) =>
        def.MiracleRewardsList is [{ } a, { } b] ? (a, b) : null;

    /// <summary>Credits a resource reward (coins, gems, stones, tickets); false when the key is an object.</summary>
    public static Func<string, int, bool> CreditResource = GeneralRewardPopup.AddFakeMonetaryResources;

    /// <summary>Drops reward objects through a loot orb.</summary>
    public static Action<string, int> DropObjects = static (key, count) =>
    {
        for (int i = 0; i < count; i++) StoreOrb.Instance?.AddThings(key, null, true, "Loot_Orb_1_Root", true);
    };

    /// <summary>Shows what a claim paid (the general reward popup's list of common rewards).</summary>
    public static Action<List<string>, List<int>> ShowPaid = static (names, counts) =>
        GeneralRewardPopup.Show(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetCommonRewardsInit, 1, names, counts));

    /// <summary>
    /// Claims a newly met wonder's reward: it becomes discovered first, so a second tap before the reward popup
    /// covers the box pays nothing; each reward row, last to first, is credited as a resource or dropped through a
    /// loot orb. False when there is nothing to claim.
    /// </summary>
    public static bool Claim(MatchObjectDefinition def)
    {
        if (def.MircaleDiscoveryState != DiscoveryItemStateID.JustDiscoveredAndUnlockable) return false;
        def.MircaleDiscoveryState = DiscoveryItemStateID.Discovered;
        var names = new List<string>();
        var counts = new List<int>();
        foreach (var row in def.MiracleRewardsList)
        {
            if (row is null) continue;
            names.Add(row.MainReward);
            counts.Add(row.MainNumber);
        }
        if (names.Count == 0) EngineLog.Warning("[Wonders] " + def.BlueprintName + " has no reward rows; the claim pays nothing.");
        for (int i = names.Count - 1; i >= 0; i--)
            if (!CreditResource(names[i], counts[i])) DropObjects(names[i], counts[i]);
        ShowPaid(names, counts);
        return true;
    }

    internal static void ResetForTests()
    {
        CreditResource = GeneralRewardPopup.AddFakeMonetaryResources;
        DropObjects = static (key, count) => { for (int i = 0; i < count; i++) StoreOrb.Instance?.AddThings(key, null, true, "Loot_Orb_1_Root", true); };
        ShowPaid = static (names, counts) => GeneralRewardPopup.Show(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetCommonRewardsInit, 1, names, counts));
    }
}
