/*
 * Compares generated and reflection JSON for built-in game content: the live-ops roulettes, the
 * live-ops configuration, the seasons and the tile tables. Each test takes the shipped data, gets
 * the reference text or object through the reflection resolver, and requires the generated path to
 * agree. Checks that the data is not empty come with the comparisons, since empty results would
 * match without proving anything.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zarvo.Woolstack;

namespace Zarvo.Korvane.Tests.Data;

/// <summary>
/// The records whose JSON is read and written by source-generated code give the same text as the serializer's
/// reflection path with the same options, and read back to it: the stored tile tables and the live-ops roulettes keep
/// their form whichever path a build takes.
/// </summary>
public sealed class GeneratedJsonTests
{
    /// <summary>
    /// The fields flag is needed because the serializer skips public fields by default. The tile
    /// tables are compared with it on, the other records with it off.
    /// </summary>
    private static string Reflected(object value, bool fields) =>
        JsonSerializer.Serialize(value, value.GetType(), new JsonSerializerOptions { IncludeFields = fields, TypeInfoResolver = new DefaultJsonTypeInfoResolver() });

    [Fact]
    public void The_built_in_roulettes_are_written_and_read_as_the_reflection_path_does()
    {
        var handed = LuckDrawCreationData.Handed();
        Assert.NotEmpty(handed);
        var entries = LuckDrawCreationData.Entries();
        // The two arrays are parallel: entry i is the JSON form of roulette i, so a change of
        // order in one of them fails the comparison.
        for (int i = 0; i < handed.Length; i++)
        {
            var expected = Reflected(handed[i], fields: false);
            Assert.Equal(expected, entries[i]!.ToJsonString());
            Assert.Contains("\"CurrencyID\":", expected, StringComparison.Ordinal);
            // The reading the live-ops hand-out does (before its checks against the game's tables).
            var read = JsonSerializer.Deserialize(expected, RouletteJsonContext.Default.SurpriseRouletteDataReceiving);
            // The object that was read is written by reflection, so a member lost in the generated
            // reading shows up as a missing or default value.
            Assert.Equal(expected, Reflected(read!, fields: false));
        }
    }

    [Fact]
    public void The_built_in_live_ops_configuration_reads_as_the_reflection_path_does_and_drops_a_part_of_the_wrong_kind()
    {
        var json = BuiltInLiveOps.JsonAt(new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        // Uses the same fixed moment as the JSON above, so that both sides describe the same
        // configuration.
        var generated = BuiltInLiveOps.ConfigAt(new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var reflected = JsonSerializer.Deserialize<Zarvo.Framework.Services.CRM.CustomConfigData>(json, new JsonSerializerOptions { TypeInfoResolver = new DefaultJsonTypeInfoResolver() })!;
        Assert.NotNull(generated.LuckDraw);
        Assert.Equal(Reflected(reflected, fields: false), Reflected(generated, fields: false));

        // An object where an array belongs, and an array where the object belongs, are left out.
        var wrong = JsonSerializer.Deserialize("{\"luckdraw\":{},\"cardpointpackage\":[],\"bigpass\":[]}",
            Zarvo.Framework.Services.CRM.CustomConfigJsonContext.Default.CustomConfigData)!;
        Assert.Null(wrong.LuckDraw);
        Assert.Null(wrong.CardPointPackage);
        // BigPass is kept as a raw JSON element, so an array stays in it, whereas the two typed
        // parts of the wrong kind become null.
        Assert.Equal(JsonValueKind.Array, wrong.BigPass!.Value.ValueKind);
    }

    [Fact]
    public void The_built_in_seasons_read_as_the_reflection_path_does()
    {
        var options = Zarvo.Framework.Services.Season.SeasonConfigReader.Options;
        // Copying the season reader's options keeps its settings in the reference and changes just
        // the source of the metadata.
        var reflection = new JsonSerializerOptions(options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        var entries = SeasonSchedule.EntriesAt(new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
        {
            var text = entry!.ToJsonString();
            var generated = JsonSerializer.Deserialize<Zarvo.Framework.Services.Season.SeasonConfigResponse>(text, options)!;
            var reflected = JsonSerializer.Deserialize<Zarvo.Framework.Services.Season.SeasonConfigResponse>(text, reflection)!;
            // A season without quests would compare as equal while leaving the nested records
            // untested.
            Assert.NotEmpty(generated.Quests!);
            Assert.Equal(JsonSerializer.Serialize(reflected, reflection), JsonSerializer.Serialize(generated, options));
        }
    }

    [Fact]
    public void The_shipped_tile_tables_are_stored_and_read_as_the_reflection_path_does()
    {
        var root = global::Korvane.ContentGen.RepoRoot.Find()!;
        // Loads the tables from the content folder of the repository; messages passed to the
        // callback are ignored.
        var tables = SpecTables.LoadFrom(Path.Combine(root, "content"), _ => { });
        Assert.NotEmpty(tables.specTileArt);
        var expected = Reflected(tables, fields: true);
        Assert.Equal(expected, SpecDataManager.ToJson(tables));
        Assert.Contains("\"unlockType\":", expected, StringComparison.Ordinal);
        // FromJson reports a failure by returning null with an error text, which the next
        // assertion shows as its message.
        var read = SpecDataManager.FromJson(expected, out var error);
        Assert.True(read is not null, error);
        Assert.Equal(expected, Reflected(read!, fields: true));
    }
}
