/*
 * Builds the rows that put enemies into the generated tables, and the away level where they
 * attack. The row builders size a fresh Row to their table, set only the columns that apply and
 * yield its cells, or wrap it in an Objects.Kind for the object table. AddDefenderAttack,
 * MarkBreakables and SiegeLevelRow instead fill in rows made elsewhere, so MarkBreakables must run
 * once the list holds its plants and stones. The tables are tied together by plain strings, such
 * as projectile ids, loot table ids and the scenario id, so a rename has to reach both ends.
 */
using System.Globalization;
using Korvane.ContentGen.Maps;
using Zarvo.Korvane;
using C = Zarvo.Korvane.ObjectColumns;
using E = Zarvo.Korvane.EnemyColumns;
using M = Zarvo.Korvane.MonsterColumns;
using P = Zarvo.Korvane.ProjectileColumns;
using S = Zarvo.Korvane.ScenarioColumns;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The enemies and what they come with: the four enemy levels, their spawn points and spawners, the bolts they shoot
/// and the sparks the defender creatures shoot back, the breakable kinds, the scenario of the siege level and that
/// level with its map, and the clone gift's flyer.
/// </summary>
public static class Enemies
{
    /// <summary>
    /// Written both as the scenario row's ID and into the siege level's Enemy_Scenario_ID, which is
    /// how the level finds its scenario.
    /// </summary>
    public const string ScenarioId = "Siege_Meadow";
    public const string SiegeLevel = "Level_Siege_1";

    /// <summary>
    /// The invariant culture keeps the generated text independent of the machine's regional
    /// settings.
    /// </summary>
    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Indexed by level minus one in Names, so it needs an entry for each level up to
    /// EnemyKinds.Levels; a missing one throws there.
    /// </summary>
    public static readonly string[] EnemyEnglish = ["Ziviriz Imp", "Ziviriz Stalker", "Ziviriz Brute", "Ziviriz Warlock"];

    /// <summary>_Data_Enemy_Definitions: imps only break, the others also kill land; higher levels are tougher and faster.</summary>
    public static IEnumerable<string[]> EnemyRows()
    {
        // Levels count from 1, because the number is part of the blueprint name and feeds the
        // formulas below.
        for (int t = 1; t <= EnemyKinds.Levels; t++)
        {
            var bp = EnemyKinds.Enemy(t);
            var r = new Row(E.Width);
            // Strength grows linearly with the level: hit points are 22 at level 1 and 52 at level
            // 4, and BreakUpToLevel runs from 3 to 6. ChanceEvilAction goes from 0.6 to 0.9 over
            // the same levels; a sixth level would push it past 1, so the formula needs a cap
            // before many levels are added.
            r.Set(E.ItemLevel, t).Set(E.BlueprintName, bp).Set(E.VisibleLevel, t).Set(E.Rarity, "Common").Set(E.Saves, true)
             .Set(E.Selectable, true).Set(E.CreationScore, 0).Set(E.StartingHP, 12 + 10 * t).Set(E.IdleTimeRange, "2,4")
             .Set(E.ChanceEvilAction, 0.5 + 0.1 * t).Set(E.AttackObjectRange, 0.3).Set(E.WeightBreak, 2)
             .Set(E.BreakUpToLevel, 2 + t).Set(E.SecondsToAttackForRange, "6,10").Set(E.BasicAttackProjectile, EnemyKinds.EnemyBolt)
             .Set(E.ChannelSpellBlueprintEffectName, EnemyKinds.ChannelEffect).Set(E.AttackInitiationRange, 4).Set(E.AttackDistanceRange, "2,3")
             .Set(E.WalkSpeed, 0.7 + 0.1 * t).Set(E.FastSpeed, 1.4 + 0.2 * t).Set(E.Categories, "Zivirizs").Set(E.OnDefeatedLoot1, "Loot_Ziviriz_Defeat")
             .Set(E.NameKey, "Obj/Name/" + bp).Set(E.NamePluralKey, "Obj/Name/" + bp + "_Plural").Set(E.DescriptionKey, "Obj/Desc/" + bp);
            // Level 1 leaves these cells unset, which is what keeps imps from killing land. The
            // cap gives 2, 3 and 3 for levels 2, 3 and 4.
            if (t >= 2) r.Set(E.WeightKillTile, 1).Set(E.KillTileUpToLevel, Math.Min(3, t)).Set(E.KillTileSeconds, 8);
            // From level 3 on, the rare table is added as a second loot beside the common one, not
            // in place of it.
            if (t >= 3) r.Set(E.OnDefeatedLoot2, "Loot_Ziviriz_Defeat_Rare").Set(E.OnDefeatedLoot2CountRange, "1,2");
            yield return r.Cells;
        }
    }

    /// <summary>_Data_Projectiles: the enemies' bolt and the defenders' three-spark salvo.</summary>
    public static IEnumerable<string[]> ProjectileRows()
    {
        // The ID is what an enemy row's BasicAttackProjectile refers to, while BlueprintName
        // points at the object kind that ObjectKinds yields for the same bolt; both links must
        // hold.
        yield return new Row(P.Width).Set(P.ID, EnemyKinds.EnemyBolt).Set(P.BlueprintName, EnemyKinds.EnemyBoltBlueprint).Set(P.MoveSpeed, 6)
            .Set(P.SecondsToReload, 1.5).Set(P.SecondsToFireCentre, 0.6).Set(P.SecondsToFireSpread, 0.2).Set(P.BulletsPerShot, 1)
            .Set(P.DamagePerHit, 3).Set(P.HitParticleEffectBlueprintName, EnemyKinds.BoltHitEffect).Cells;
        // MultishotDelay is set only here, since the bolt fires a single bullet. Three sparks at 2
        // damage make 6 if all hit, against 3 for a bolt.
        yield return new Row(P.Width).Set(P.ID, EnemyKinds.DefenderSpark).Set(P.BlueprintName, EnemyKinds.DefenderSparkBlueprint).Set(P.MoveSpeed, 8)
            .Set(P.SecondsToReload, 1).Set(P.SecondsToFireCentre, 0.4).Set(P.SecondsToFireSpread, 0.1).Set(P.BulletsPerShot, 3)
            .Set(P.MultishotDelay, 0.2).Set(P.DamagePerHit, 2).Set(P.HitParticleEffectBlueprintName, EnemyKinds.SparkHitEffect).Cells;
    }

    /// <summary>_Data_Enemy_Scenarios: the siege: twelve enemies over most of the good time, and waves that grow.</summary>
    public static IEnumerable<string[]> ScenarioRows()
    {
        // The level range ends at 3, so level 4 enemies are defined but stay out of this siege. At
        // most 5 of the 12 allowed enemies are meant to stand on the map at once.
        yield return new Row(S.Width).Set(S.ID, ScenarioId).Set(S.TotalEnemiesAllowed, 12).Set(S.MaxConcurrentEnemies, 5)
            .Set(S.EnemyLevelsRange, "1,3").Set(S.SpawnTimerRange, "0.1,0.7").Set(S.SpawnAtOnceRange, "1,3")
            .Set(S.OnslaughtBetweenWaveTimeRange, "0.25,0.35").Set(S.OnslaughtWaveDurationTimeRange, "8,12")
            .Set(S.OnslaughtNumEnemiesRange, "2,3").Set(S.OnslaughtWaveEnemyAdditiveMultiplier, 0.5).Cells;
    }

    /// <summary>The defender creatures shoot sparks at enemies within reach.</summary>
    public static void AddDefenderAttack(Row r, int tier) =>
        r.Set(M.BasicAttackProjectile, EnemyKinds.DefenderSpark).Set(M.AttackInitiationRange, 5 + tier).Set(M.AttackDistanceRange, "2,3")
         .Set(M.StartingHP, 20 + 10 * tier);

    /// <summary>Kinds of the object table: spawn points, spawners, the two projectiles and the clone gift's flyer.</summary>
    public static IEnumerable<Objects.Kind> ObjectKinds()
    {
        // One spawn point per enemy level, its level matching the enemy's.
        for (int t = 1; t <= EnemyKinds.Levels; t++)
        {
            var bp = EnemyKinds.Nexus(t);
            var r = new Row(C.Width);
            // No name or description keys are set, and info and highlight are hidden. The created
            // hook ends in the level, so level 2 gives "Created_EnemyNexus_Ziviriz2"; a new level
            // therefore needs a hook of that name.
            r.Set(C.BlueprintName, bp).Set(C.ItemLevel, t).Set(C.Rarity, "Common").Set(C.Saves, true).Set(C.Selectable, true)
             .Set(C.ImmuneToDeathComponent, true).Set(C.HideInfoAndHighlight, true).Set(C.MaxConcurrentHarvesters, 1)
             .Set(C.CreatedHook, "Created_EnemyNexus_Ziviriz" + I(t)).Set(C.Categories, "ZivirizCaves");
            // The English name is empty to match the missing name keys.
            yield return new Objects.Kind(bp, "", r);
        }
        // Looked up by tier minus one, so it must have at least EnemyKinds.SpawnerTiers names.
        string[] spawner = ["Ziviriz Totem", "Ziviriz Spire", "Ziviriz Citadel"];
        for (int t = 1; t <= EnemyKinds.SpawnerTiers; t++)
        {
            var bp = EnemyKinds.Spawner(t);
            var r = new Row(C.Width);
            // Both toughness and reward follow the tier: tier 2 has 60 hit points and a loot count
            // of "2", a single number where other rows write a range.
            r.Set(C.BlueprintName, bp).Set(C.NameKey, "Obj/Name/" + bp).Set(C.NamePluralKey, "Obj/Name/" + bp + "_Plural").Set(C.DescriptionKey, "Obj/Desc/" + bp)
             .Set(C.ItemLevel, t).Set(C.VisibleLevel, t).Set(C.Rarity, "Common").Set(C.Saves, true).Set(C.Selectable, true)
             .Set(C.ImmuneToDeathComponent, true).Set(C.MaxConcurrentHarvesters, 1).Set(C.StartingHP, 30 * t).Set(C.RavoviduBreakable, true)
             .Set(C.BreaksIntoLoot, "Loot_Ziviriz_Defeat_Rare").Set(C.BreakIntoCountRange, I(t))
             .Set(C.Categories, "ZivirizSpawner");
            yield return new Objects.Kind(bp, spawner[t - 1], r);
        }
        // These are blueprint names, not the projectile ids of ProjectileRows. All three move
        // freely, hence OffGrid and the hidden info.
        foreach (var bp in new[] { EnemyKinds.EnemyBoltBlueprint, EnemyKinds.DefenderSparkBlueprint, Globals.k_cloneFlyingBlueprint })
        {
            var r = new Row(C.Width);
            r.Set(C.BlueprintName, bp).Set(C.ItemLevel, 1).Set(C.Rarity, "Common").Set(C.OffGrid, true).Set(C.ImmuneToDeathComponent, true)
             .Set(C.HideInfoAndHighlight, true).Set(C.MaxConcurrentHarvesters, 1);
            // Of the three, only the clone flyer is meant to be touched; the projectiles get no
            // selection, drag or tap.
            if (bp == Globals.k_cloneFlyingBlueprint) r.Set(C.Selectable, true).Set(C.Draggable, true).Set(C.CustomTapOperation, "ShowCloneBag");
            yield return new Objects.Kind(bp, "", r);
        }
    }

    /// <summary>The kinds enemies shoot at: the low plants and stones, each with a few hit points; broken, they leave withered bits.</summary>
    public static void MarkBreakables(List<Objects.Kind> all)
    {
        // Changes the rows in place and returns nothing, so kinds added to the list afterwards
        // stay unmarked.
        foreach (var k in all)
        {
            var (stem, tier) = Split(k.BlueprintName);
            // The tier test drops names without a number, which Split reports as tier 0, and
            // everything above 5. Dreamflower_6, the goal of the siege level, is therefore not
            // breakable.
            if (stem is not ("Dreamflower" or "Bramble" or "Pebble" or "Berry") || tier is < 1 or > 5) continue;
            // Hit points run from 8 at tier 1 to 24 at tier 5.
            k.Row.Set(C.EnemyBreakable, true).Set(C.StartingHP, 4 + 4 * tier).Set(C.BreaksIntoLoot, "Loot_Broken_Bits").Set(C.BreakIntoCountRange, "1");
        }
    }

    /// <summary>
    /// Cuts a blueprint name into stem and tier: "Dreamflower_3" gives ("Dreamflower", 3). A name
    /// with no numeric ending comes back whole with tier 0.
    /// </summary>
    private static (string, int) Split(string bp)
    {
        // The last underscore counts, so "Stone_Chunk_2" keeps the stem "Stone_Chunk".
        // NumberStyles.None accepts digits alone, without sign or spaces, and a number too large
        // for an int also falls back to tier 0.
        int at = bp.LastIndexOf('_');
        return at > 0 && int.TryParse(bp[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int t) ? (bp[..at], t) : (bp, 0);
    }

    /// <summary>
    /// The ids are repeated as literals in EnemyRows, ObjectKinds and MarkBreakables and must match
    /// them exactly.
    /// </summary>
    public static readonly LootTableDef[] LootTables =
    [
        new("Loot_Ziviriz_Defeat", "Coin_1", ("Coin_2", 0.3), ("Dreamflower_2", 0.2)),
        new("Loot_Ziviriz_Defeat_Rare", "Gem_1", ("Satchel_1", 0.2)),
        new("Loot_Broken_Bits", "Deadwood_1", ("Pebble_1", 0.2)),
    ];

    /// <summary>English names of the enemy kinds, for the name terms.</summary>
    public static IEnumerable<(string Blueprint, string English)> Names()
    {
        // Covers the four enemies only; spawner names travel with their Objects.Kind instead.
        for (int t = 1; t <= EnemyKinds.Levels; t++) yield return (EnemyKinds.Enemy(t), EnemyEnglish[t - 1]);
    }

    // ------------------------------------------------------------------ the siege level

    private static readonly string[] SiegeRows =
    [
        "~1.........1~",
        "1...........1",
        "......~......",
        "..1..........",
        ".............",
        "......C......",
        ".............",
        "..........2..",
        "......~......",
        "1...........1",
        "~1.........1~",
    ];

    /// <summary>The siege map: a meadow with dead corners, spawners at its edges and plenty for enemies to break.</summary>
    public static readonly MapSources.MapSource SiegeMap = new(SiegeLevel, SiegeRows,
    [
        ("Dreamflower_5", 6, 6), (EnemyKinds.Spawner(1), 1, 5), (EnemyKinds.Spawner(2), 11, 5), (EnemyKinds.Spawner(1), 6, 9),
        ("Dreamflower_1", 3, 3), ("Dreamflower_1", 4, 7), ("Dreamflower_2", 8, 4), ("Dreamflower_2", 9, 6), ("Dreamflower_3", 5, 2),
        ("Bramble_1", 2, 8), ("Bramble_2", 10, 8), ("Bramble_3", 9, 2), ("Pebble_1", 3, 5), ("Pebble_2", 7, 8), ("Satchel_1", 7, 3),
    ], null, false);

    /// <summary>The siege level's row: an away level that names the scenario, reached from the developer tools and scripts.</summary>
    public static string[] SiegeLevelRow(Func<string, string[]> row, int mapVersion)
    {
        // The callback supplies the level's row, and the cells below are overwritten in that same
        // array, which is then returned.
        var r = row(SiegeLevel);
        // The enum value is the column index, so the array must be as wide as the highest column
        // used here.
        void L(_Data_Levels c, string v) => r[(int)c] = v;
        L(_Data_Levels.Ver, I(mapVersion));
        L(_Data_Levels.Energy_Cost, "0");
        // The map starts with a Dreamflower_5 near its centre, one tier below this goal.
        L(_Data_Levels.Level_Completion__Blueprint_Needed, "Dreamflower_6");
        L(_Data_Levels.Level_Completion__Blueprint_Count, "1");
        L(_Data_Levels.Level_Complete_Sound_Index, "1");
        L(_Data_Levels.Music, "0");
        L(_Data_Levels.Goal_Reward_Blueprint, "Satchel_1");
        // Better ranks need shorter times: 10, 8 and 6 minutes. Keep them falling in that order.
        L(_Data_Levels.Good_Mins, "10"); L(_Data_Levels.Good_Secs, "0");
        L(_Data_Levels.Great_Mins, "8"); L(_Data_Levels.Great_Secs, "0");
        L(_Data_Levels.Epic_Mins, "6"); L(_Data_Levels.Epic_Secs, "0");
        L(_Data_Levels.Good_Score, "0"); L(_Data_Levels.Great_Score, "0"); L(_Data_Levels.Epic_Score, "0");
        // Must equal the ID written by ScenarioRows, hence the shared constant.
        L(_Data_Levels.Enemy_Scenario_ID, ScenarioId);
        L(_Data_Levels.Key___Banner, "Levels/Banner_Siege_1");
        L(_Data_Levels.Key___Map_Name_Override, "Levels/MapName_Siege_1");
        L(_Data_Levels.DecorationBlueprint, "Decoration_None");
        return r;
    }
}
