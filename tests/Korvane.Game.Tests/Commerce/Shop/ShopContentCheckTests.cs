/*
 * Generates the game's data tables, expects the validator to raise no error about the shop tables
 * or the build menu, then breaks one row at a time and expects the matching error. A case goes
 * from Breakages through ErrorsAfter, which rewrites one line in a copy of the generated files and
 * validates the whole set again. The generated set is shared between the cases, so it has to stay
 * as it was generated.
 */
using Korvane.ContentGen;
using Korvane.ContentGen.Catalog;

namespace Zarvo.Korvane.Tests.Commerce.ShopCatalogues;

/// <summary>The content check of the shop tables: the shipped tables pass, and each kind of broken row is refused.</summary>
public sealed class ShopContentCheckTests
{
    private static readonly SortedDictionary<string, string> Files = Generator.Generate();

    private static string PathOf(TableLayout t) => Generator.DataFolder + "/" + t.Name + ".tsv";

    /// <summary>The errors the check finds once a line of a table has been rewritten.</summary>
    private static List<string> ErrorsAfter(TableLayout table, Func<string, bool> line, Func<string, string> change)
    {
        // The copy keeps the change local to this call; writing into the shared set would carry
        // one case's broken row into the next.
        var files = new SortedDictionary<string, string>(Files, StringComparer.Ordinal);
        var lines = files[PathOf(table)].Split('\n');
        // The search starts at index 1, so the first line of a table is never picked, and a miss
        // gives -1. The check for a positive index therefore stops a case whose row has been
        // renamed or removed.
        int at = Array.FindIndex(lines, 1, l => line(l));
        Assert.True(at > 0, "no line to change in " + table.Name);
        lines[at] = change(lines[at]);
        files[PathOf(table)] = string.Join('\n', lines);
        return Validator.Validate(files);
    }

    /// <summary>
    /// Errors are told apart by the table name they start with, so a fault in a table outside this
    /// list does not fail the test.
    /// </summary>
    [Fact]
    public void The_shipped_shop_tables_pass() =>
        Assert.DoesNotContain(Validator.Validate(Files), e => ShopChecks.Tables.Append(LandMarks.BuildMenu.Name).Any(e.StartsWith));

    /// <summary>
    /// The line prefix ends in a tab so that it matches a whole first cell: "egg_mossback\t" does
    /// not match an id that merely begins with egg_mossback.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Breakages => new()
    {
        // table, the line starting with, the text replaced, its replacement → the error
        { ShopCatalog.ItemShop.Name, "egg_mossback\t", "Mossback_Egg", "Mossbak_Egg", "sells the unknown kind Mossbak_Egg" },
        { ShopCatalog.ItemShop.Name, "egg_mossback\t", "Emblems", "Gold", "is priced in 'Gold', which is no currency" },
        { ShopCatalog.ItemShop.Name, "egg_tinkerpaw\t", "egg_tinkerpaw", "egg_mossback", "the save id egg_mossback is there twice" },
        { LandMarks.BuildMenu.Name, "build_gachastorage\t", "GachaStorage", "MonumentStone_2", "nothing builds GachaStorage" },
        { ShopCatalog.Premium.Name, "alarm_bonus_2\t", "alarm_bonus_2", "alarm_bonus_9", "the alarm clock store sells alarm_bonus_2, which has no row" },
        { ShopCatalog.Premium.Name, "handful\t", "gems_1", "premium_land_9", "stands for no island and would be granted as a gem pack" },
        { ShopCatalog.Premium.Name, "starter_pack\t", "starter_pack", "starter_pack_gold", "looks like a StarterPack product but the grant files it as GemPack" },
        { ShopCatalog.Premium.Name, "tiny\t", "korvane.gems_2", "", "gems_2 has no AppleAppStore id" },
        { ShopCatalog.TimedShop.Name, "ts3_gem\t", "\thome\t\t1", "\thome\t\t", "the slot 3 has 0 first-fill rows" },
        { ShopCatalog.Premium.Name, "baby_tortoises_1\t", "Mossback_Egg\t2", "\t", "is a creature pack that hands out nothing" },
        { ShopCatalog.CloneBags.Name, "clonebag_mossback_1\t", "\tMossback_1\t", "\tMossback_2\t", "the discoverable kind Mossback_1 has no clone bag" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_shop_row_is_refused(string table, string line, string from, string to, string error)
    {
        // Single throws for a table name outside this list, so a case for another table needs its
        // layout added here. Replace changes each occurrence in the row, and leaves the row intact
        // when the text is absent.
        var layout = new[] { ShopCatalog.ItemShop, ShopCatalog.Premium, ShopCatalog.TimedShop, ShopCatalog.CloneBags, LandMarks.BuildMenu }.Single(t => t.Name == table);
        var errors = ErrorsAfter(layout, l => l.StartsWith(line, StringComparison.Ordinal), l => l.Replace(from, to));
        Assert.Contains(errors, e => e.Contains(error));
    }
}
