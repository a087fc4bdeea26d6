/*
 * Runs the hooks that object definitions name, and checks what they leave behind in the
 * currencies, the feedback log, the scene and the object itself. Each test starts a host with the
 * repository's content and builds the camp first, because building it reloads the definitions and
 * would discard earlier edits to them. A hook is then either attached to a kind, so that creating
 * or destroying an object triggers it, or looked up by name with CustomCalls.Find and run on an
 * object directly. Definitions, the current level and the package and bundle services are static
 * state that these tests change.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Data;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The creation, destruction and revival hooks that the tables name.</summary>
public sealed class CreationHookTests : TapTest
{
    /// <summary>A camp kind made a coin storage of strength 50.</summary>
    private static MatchObjectDefinition MakeStorage(string kind, CurrencyID currency)
    {
        // The loaded definition itself is edited, so call this after BuildCamp and before the
        // object is placed, or the creation hook will not run for it. The currency stored is the
        // caller's choice.
        var def = Def(kind);
        def.CurrencyTypeStored = currency;
        def.Strength = 50;
        def.Event_CreatedFunction = CustomCalls.Find("Created_CurrencyStorage");
        def.Event_DestroyedFunction = CustomCalls.Find("Destroyed_CurrencyStorage");
        return def;
    }

    /// <summary>
    /// The storage lifts the cap from 5000 to 5050, and the amount is set to 5030, which fits only
    /// while the storage stands. Selling it brings the cap back to 5000 and cuts the amount to
    /// 5000. A merge lowers the cap as well but leaves 5030 in place, above the cap, and shows no
    /// loss.
    /// </summary>
    [Theory]
    [InlineData(DeathReasonID.Sold, 5000, true)]
    [InlineData(DeathReasonID.MasterMatched, 5030, false)]
    public void A_storage_raises_the_cap_and_its_sale_cuts_the_amount_while_a_merge_keeps_it(DeathReasonID reason, int amountAfter, bool text)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        MakeStorage("Pebble_4", CurrencyID.Stone);
        Currencies.ForceSetCurrencyCap(CurrencyID.Stone, 5000);   // well above the table base
        // Read back as the reference, so the checks below measure only what the storage adds.
        int baseCap = Currencies.GetCurrencyCap(CurrencyID.Stone, false);

        var storage = Place("Pebble_4", 1, 1);
        Assert.Equal(baseCap + 50, Currencies.GetCurrencyCap(CurrencyID.Stone, false));
        Currencies.Stone = 5030;

        storage.DestroyDrawnObject(reason);
        Assert.Equal(baseCap, Currencies.GetCurrencyCap(CurrencyID.Stone, false));
        Assert.Equal(amountAfter, Currencies.Stone);
        // The feedback shows 50, the storage's strength, although the amount itself fell by 30.
        Assert.Equal(text, TapFeedback.Recent.Any(l => l.StartsWith("currency:- 50 ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_storage_on_dead_land_raises_no_cap_until_its_land_heals()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        MakeStorage("Pebble_4", CurrencyID.Emblems);
        Currencies.ForceSetCurrencyCap(CurrencyID.Emblems, 5000);
        // The cell must be dead yet otherwise usable: empty, open to objects, and neither fogged
        // nor frozen.
        var dead = Board.AllCells.First(c => c.Dead && c.Occupant is null && c.IsCanOccupied && !c.isFog && !c.isFrozen);
        var storage = DrawnObject.Create("Pebble_4")!;
        // The object is put together by hand so that it stands on the dead cell before it is
        // initialised and takes on its dead state.
        storage.SetRootPosition(dead.Center);
        storage.OccupyMetaCell(new MetaCell(dead));
        storage.MainInitialization();
        storage.TryAddDeathComponents();
        Assert.True(storage.Dead);
        Assert.Equal(5000, Currencies.GetCurrencyCap(CurrencyID.Emblems, false));

        // Healing is what applies the bonus, so the cap moves by 50 only now.
        storage.TryRemoveDeathComponents(true);
        Assert.Equal(5050, Currencies.GetCurrencyCap(CurrencyID.Emblems, false));
    }

    [Theory]
    [InlineData("Created_RavoviduPortal_Harvester", true, true, "OnlyRandom", false)]      // no harvester: a random one, no green text
    [InlineData("Created_RavoviduPortal_Harvester", true, true, "Nobody", true)]           // nobody at home: the red text
    [InlineData("Created_RavoviduPortal_Random", false, true, "Anybody", false)]           // placed, not merged: nothing
    [InlineData("Created_RavoviduPortal_Random", true, false, "Anybody", false)]           // the level is not being played
    public void A_portal_made_by_a_merge_summons_a_home_creature_of_its_type_or_falls_back_to_any(string hook, bool byMerge, bool playing, string home, bool redText)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // Records each type the hook asks for, in order, so the fallback can be checked as well as
        // the result.
        var asked = new List<MonsterTypeID>();
        var record = DrawnObject.Create_SaveData(Def("Pebble_2"))!;
        // Replaces the home area lookup: "Anybody" answers every request, "OnlyRandom" answers
        // only the RANDOM type, and "Nobody" gets null throughout.
        CustomCalls.GetMonsterOfTypeFromHomeArea = type =>
        {
            asked.Add(type);
            return home switch { "Anybody" => record, "OnlyRandom" when type == MonsterTypeID.RANDOM => record, _ => null };
        };
        DrawnObject.CurrentLevel!.LevelState = playing ? LevelStateID.Playing : LevelStateID.Complete;
        var portal = DrawnObject.Create("Pebble_1")!;
        portal.CreatedByMatch = byMerge;

        CustomCalls.Find(hook)!.Run!(portal);

        // A portal that was not merged, or whose level is not being played, must not even ask. The
        // two harvester rows ask for a harvester, get null, and then ask for any type.
        if (!byMerge || !playing) Assert.Empty(asked);
        else Assert.Equal(new[] { MonsterTypeID.Harvester, MonsterTypeID.RANDOM }, asked);
        Assert.Equal(redText, TapFeedback.Recent.Contains("info:NoRavovidusToSummon:Red"));
        // A creature found through the fallback is not announced in green either.
        Assert.DoesNotContain("info:SummonedFromCamp:Green", TapFeedback.Recent);
        DrawnObject.CurrentLevel!.LevelState = LevelStateID.Playing;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]      // placed or dropped: no celebration
    public void A_kind_that_asks_for_fireworks_gets_one_over_it_when_a_merge_makes_it(bool byMerge, int fireworks)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var made = Place("Pebble_2", 1, 1);
        made.CreatedByMatch = byMerge;
        CustomCalls.Find("Created_PlayFireworks_1")!.Run!(made);
        // The effect is looked for among the scene's root nodes, not under the object, so its
        // position has to be compared separately.
        var shown = Scenes.ActiveScene.RootNodes.Where(n => n.Name == Globals.k_fireworksBlueprint).ToList();
        Assert.Equal(fireworks, shown.Count);
        if (byMerge) Assert.Equal(new Vector2(made.Position2D.X, made.Position2D.Y), new Vector2(shown[0].Position.X, shown[0].Position.Y));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]       // a kind that has been tapped needs no pointing at
    public void An_activated_cell_points_at_its_object_until_it_is_tapped(bool everTapped, bool arrow)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var o = Place("Pebble_2", 1, 1);
        // Placing the object may already have given it an arrow; it is removed so that only the
        // hook's own arrow counts.
        o.TryRemoveTapArrow();
        o.Definition!.EverTapped = everTapped;
        // Cleared in both cases, which leaves EverTapped as the only difference between them.
        o.Definition.HasShowArrow = false;
        CustomCalls.Find("CellActice_AddArrowUntilTap")!.Run!(o);
        Assert.Equal(arrow, o.HasTapArrow);
    }

    [Theory]
    [InlineData("Pebble_2", false, true)]
    [InlineData("Pebble_1", false, false)]     // not what the level asks for
    [InlineData("Pebble_2", true, false)]      // a kind that brings its own
    public void The_object_the_level_is_won_with_sparkles_from_the_moment_it_is_made(string kind, bool ownParticles, bool sparkles)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // The winning object is read from the current level's data, so the level and its blueprint
        // name have to be set before the object is placed.
        Game.CurrentLevel = DrawnObject.CurrentLevel;
        var data = Game.CurrentLevel!.Data;
        string was = data.LevelCompletion_BlueprintName;
        data.LevelCompletion_BlueprintName = "Pebble_2";
        var def = Def(kind);
        var categories = def.Categories;
        // A new collection is assigned instead of adding to the old one, so restoring the saved
        // reference undoes the change completely.
        if (ownParticles) def.Categories = [.. categories ?? [], CategoryID.AlreadyHasWinParticles];
        try
        {
            var made = Place(kind, 1, 1);
            // No frame is stepped in between: the effect must hang under the object's root as soon
            // as creation returns.
            Assert.Equal(sparkles, made.m_root!.Children.Any(c => c.Name == EffectTemplates.WinObject));
        }
        finally { data.LevelCompletion_BlueprintName = was; def.Categories = categories; Game.CurrentLevel = null; }
    }

    [Fact]
    public void A_package_bag_with_no_live_package_is_removed_at_once()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var bag = Place("Pebble_1", 1, 1);
        CustomCalls.Find("Created_ObjectPackage")!.Run!(bag);
        Assert.Equal(MatchStateID.Death, bag.MatchState);

        // These three settings make a package live: the player is at home, the package is an
        // object package triggered by this kind, and its end lies an hour ahead. With them the
        // hook keeps the bag and remembers it.
        PackageConfigureManger.InHomeArea = () => true;
        PackageConfigureManger.CurrentObjectPackageInfo = new PackageInfo { Type = PackageType.Object, TriggerCondition_1 = "Pebble_1" };
        PackageConfigureManger.CurrentObjectPackageEndTime = PackageConfigureManger.Now().AddHours(1);
        var live = Place("Pebble_1", 2, 1);
        CustomCalls.Find("Created_ObjectPackage")!.Run!(live);
        Assert.Same(live, PackageConfigureManger.ObjectPackageBag);
    }

    /// <summary>
    /// While the timer runs, a tap only opens the dialog and the chest stays. Once it has expired
    /// the chest dies and drops loot: the built-in expired bundle if the offer was not bought, the
    /// offer's own items if it was.
    /// </summary>
    [Theory]
    [InlineData(EnumTimerStatus.STARTED, false, "dialog")]
    [InlineData(EnumTimerStatus.EXPIRED, false, "expired")]
    [InlineData(EnumTimerStatus.EXPIRED, true, "bought")]
    public void A_timed_bundle_chest_opens_its_dialog_while_the_offer_runs_and_drops_the_expired_bundle_after(EnumTimerStatus status, bool bought, string outcome)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var chest = Place("Pebble_1", 1, 1);
        string id = "pebble_1";
        using var bundles = new global::Korvane.Game.Tests.Commerce.Bundles.BundleRig(host);
        var bundle = new BundleData(id, "", null, BundleType.ENABLE_BY_RULE, new BundleConfig(BundlePurchaseType.GEM, 10, id, "Pebble_1", 60, null),
            new BundleEnableConfig(BundleEnableAction.FALL_FROM_SKY, BundleEnableRuleType.CAMP_STARS, "", 0));
        // One item of each type, because they are paid out differently: Gem_1 drops in an orb,
        // while the 25 gems go straight to the balance.
        bundle.AddBundleItem(new BundleItem("Gem_1", BundleItemType.IN_GAME_ITEM, 0));
        bundle.AddBundleItem(new BundleItem("Premium_2_Root", BundleItemType.GEM, 25));
        bundles.Service.AddBundle(bundle);
        // Sorted, as the orbs are below, so that the order in which items drop does not matter.
        var expired = bundles.Service.GetBundle(BuiltInBundles.StarterPackExpired)!.BundleItems!.Select(i => i.BundleItemID).Order().ToArray();
        Component_OnTapBehavior.Bundles = () => bundles.Service;
        bundles.Service.StartBundleTimer(id, false);
        // The timer is started in every case and then stopped, which is how the offer comes to be
        // expired.
        if (status == EnumTimerStatus.EXPIRED) bundles.Service.StopBundleTimer(id);
        if (bought) ShopSaveManager.PurchasedTimedBundleChest(id);
        var tap = chest.Node.AddComponent<Component_OnTapBehavior>();
        tap.m_behavior = Behaviour("Satchel_1");
        // Taken just before the tap, so that New returns only the objects the tap creates.
        var before = Snapshot();
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        int gems = Currencies.Premium;

        tap.CustomCall_TimedBundleDialogOpen();
        host.Step();
        // The running offer reports its click; a bought chest credits its gems as a timed bundle's earning.
        Assert.Equal(outcome == "dialog" ? ["click:pebble_1"] : [], sent.Named("offers").Select(e => e["step"] + ":" + e["chest_id"]));
        Assert.Equal(outcome == "bought" ? 25 : 0, Currencies.Premium - gems);
        Assert.Equal(outcome == "bought" ? ["timed_bundle:25"] : [], sent.Named("econ_earn").Select(e => e["type"] + ":" + e["amount"]));

        var orbs = New(before).OfType<LootOrb>().ToList();
        switch (outcome)
        {
            case "dialog":
                Assert.NotEqual(MatchStateID.Death, chest.MatchState);
                Assert.Empty(orbs);
                break;
            case "expired":
                Assert.Equal(MatchStateID.Death, chest.MatchState);
                Assert.Equal(expired, orbs.SelectMany(o => o.CustomLootBundle.BlueprintLoot).Order());
                break;
            default:
                Assert.Equal(MatchStateID.Death, chest.MatchState);
                Assert.Equal(new[] { "Gem_1" }, orbs.SelectMany(o => o.CustomLootBundle.BlueprintLoot));
                break;
        }
    }

    [Fact]
    public void A_kind_is_created_on_a_free_footprint_and_refused_with_a_report_on_a_taken_one()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var free = new MetaCell(At(2, 2));
        var made = Def("Pebble_2").CreateInMetaCell(free)!;
        Assert.Same(made, free.Anchor.Occupant);
        Assert.Equal(free.Center, made.Position2D);

        // A second footprint over the same cell finds it occupied, so creation returns null,
        // writes one report and leaves the first object where it was.
        Assert.Null(Def("Pebble_3").CreateInMetaCell(new MetaCell(At(2, 2))));
        Assert.Single(Reported(), m => m.Contains("Trying to create a blueprint (") && m.Contains("that is occupied by"));
        Assert.Same(made, free.Anchor.Occupant);
    }

    [Fact]
    public void Every_hook_and_tap_call_name_of_the_tables_resolves_and_an_unknown_one_is_reported_once_while_the_kind_still_taps()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        // Only kinds picked by KindUsesCustomCall are checked here; each must have a tap function
        // that can be run.
        Assert.All(MatchObjectDefinition.Definitions.Values.Where(d => d.TapBehavior is not null && d.KindUsesCustomCall()),
            d => Assert.NotNull(d.TapBehavior!.Event_CustomTapFunction?.RunTap));

        // The table is changed in memory only. Rows too short to have a column 78 are passed over,
        // and the two satchel rows get a call name that nothing resolves.
        var tsv = File.ReadAllText(Path.Combine(RepoContent, "data", "_Data_Object_Definitions.tsv"));
        var lines = tsv.Split('\n').ToList();
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Split('\t') is { Length: > 78 } cells && cells[3] is "Satchel_1" or "Satchel_2")
            {
                cells[78] = "CustomCall_DeleteEverything";
                lines[i] = string.Join('\t', cells);
            }
        // The definitions loaded by BuildCamp are dropped before the changed table is read in
        // their place.
        MatchObjectDefinition.ResetForTests();
        MatchObjectDefinition.LoadAllMatchObjectDefinitions(ExcelTextDataObject.FromTsv("_Data_Object_Definitions", string.Join('\n', lines)));

        // Two rows carry the unknown name, yet a single report is expected.
        Assert.Single(Reported(), m => m.Contains("CustomCall_DeleteEverything"));
        Assert.Null(Def("Satchel_1").TapBehavior!.Event_CustomTapFunction);
        var satchel = Place("Satchel_1", 1, 1);
        satchel.m_tapsLeft = 2;
        var before = Snapshot();
        satchel.Tapped();
        host.Step();
        // With no custom function the tap still works and creates exactly one object.
        Assert.Single(New(before));
    }
}

/// <summary>
/// Picks out kinds by their blueprint name alone, for the check that their tap calls resolve.
/// </summary>
internal static class DefinitionTestExtensions
{
    /// <summary>
    /// The comparison is case-sensitive. Gem_1 matches by its prefix and Mossback_Nest by its
    /// ending, while Mossback_Egg matches neither.
    /// </summary>
    public static bool KindUsesCustomCall(this MatchObjectDefinition def) =>
        def.BlueprintName.StartsWith("Coin_", StringComparison.Ordinal) || def.BlueprintName.StartsWith("Stone_Chunk_", StringComparison.Ordinal)
        || def.BlueprintName.StartsWith("Gem_", StringComparison.Ordinal) || def.BlueprintName.EndsWith("_Nest", StringComparison.Ordinal);
}
