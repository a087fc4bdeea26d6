/*
 * Compares the JSON that source-generated metadata gives for live-ops records and plain maps with
 * the text of the reflection-based serializer. The reflection side uses a copy of the same options
 * with another resolver, so a difference points at the metadata and not at the settings. Most
 * comparisons are made on text, which needs no equality on the records and also catches changes in
 * member order, null handling and escaping. Spot checks on single values stand beside them, since
 * two paths can agree on a wrong result.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zarvo.Framework.Core;
using Zarvo.Korvane.CrazyKapow;
using Zarvo.Korvane.EventData;

namespace Zarvo.Korvane.Tests.Data;

/// <summary>
/// The live-ops records read and written by source-generated code (passes, daily packs, promotion days) and the plain
/// maps written into analytics fields give the same text as the serializer's reflection path with the same options,
/// and read back to it.
/// </summary>
public sealed class GeneratedJsonEventsTests
{
    /// <summary>
    /// A fixed UTC time keeps the periods and schedules computed from it the same on every run.
    /// </summary>
    private static readonly DateTime Now = new(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The copy keeps the encoder, converters and null handling and swaps the resolver alone. A
    /// copy is needed because serializer options can no longer be changed once they have been used.
    /// </summary>
    private static JsonSerializerOptions Reflection(JsonSerializerOptions options) =>
        new(options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Plain default settings, for the values whose generated context is compared without special
    /// options.
    /// </summary>
    private static readonly JsonSerializerOptions ReflectionDefaults = new() { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    [Fact]
    public void The_pass_templates_and_the_built_in_pass_schedule_are_written_and_read_as_the_reflection_path_does()
    {
        var reflection = Reflection(VxEventJson.Options);
        object[] records =
        [
            EventCreationData.BigPassCheckData_Sheep(), EventCreationData.BigPassCheckData_FairyTown(), EventCreationData.BigPassCheckData_Summer(),
            BigPassSchedule.Entry(BigPassSchedule.PeriodAt(Now)), SmallPassCreationData.SmallPassCheckData_Lion(),
            SmallPassCreationData.ScheduleEntry(SmallPassCreationData.PeriodAt(Now)),
        ];
        foreach (var record in records)
        {
            // The array is typed as object, so the runtime type is passed to each call. Reading
            // back depends on it, as the text does not name its type.
            var expected = JsonSerializer.Serialize(record, record.GetType(), reflection);
            Assert.Equal(expected, JsonSerializer.Serialize(record, record.GetType(), VxEventJson.Options));
            // The parameters must be a nested object. Written as a quoted string, the brace would
            // not follow the colon directly.
            Assert.Contains("\"CustomParameters\":{", expected, StringComparison.Ordinal);
            var back = JsonSerializer.Deserialize(expected, record.GetType(), VxEventJson.Options)!;
            // Writing the value read back gives the first text again only if the generated reader
            // lost nothing that the writer puts out.
            Assert.Equal(expected, JsonSerializer.Serialize(back, record.GetType(), reflection));
        }

        // The schedule's entries are the records' text as the reflection path writes it.
        var big = BigPassSchedule.EntriesAt(Now);
        // Entry 1 of the big pass list belongs to the period after the current one, whereas entry
        // 0 of the small pass list below is the current period.
        Assert.Equal(JsonSerializer.Serialize(BigPassSchedule.Entry(BigPassSchedule.PeriodAt(Now) + 1), reflection), big[1]!.ToJsonString());
        var small = SmallPassCreationData.EntriesAt(Now);
        Assert.Equal(JsonSerializer.Serialize(SmallPassCreationData.ScheduleEntry(SmallPassCreationData.PeriodAt(Now)), reflection), small[0]!.ToJsonString());
    }

    [Fact]
    public void The_pass_titles_keep_every_language_as_it_reads_and_escape_as_the_reflection_path_does()
    {
        var reflection = Reflection(EventCreationData.ReadableText);
        // Guards the rest of the test: with the default encoder on both sides the texts would
        // still match, but the letters would be stored as escapes.
        Assert.Same(JavaScriptEncoder.UnsafeRelaxedJsonEscaping, reflection.Encoder);
        foreach (var pass in new[] { EventCreationData.BigPassCheckData_Sheep(), EventCreationData.BigPassCheckData_Summer() })
            foreach (var text in new[] { pass.Title, pass.ScretButtonTitle, pass.Description })
            {
                // Each of these members is itself JSON text holding a map from language to words.
                // Parsing and writing it again must give the identical text, so key order and
                // escaping count too.
                var map = JsonSerializer.Deserialize(text!, VxJsonContext.Default.DictionaryStringString)!;
                Assert.Contains("en", map.Keys);
                Assert.Equal(JsonSerializer.Serialize(map, reflection), text);
            }

        // Quotes, markup and letters of other scripts: the relaxed encoder leaves the letters, and both paths agree.
        var tricky = new Dictionary<string, string> { ["de"] = "Grüße \"aus\" <Köln>", ["ja"] = "夏のパス", ["tr"] = "Cadılar\nBayramı & 'sen'" };
        var written = JsonSerializer.Serialize(tricky, EventCreationData.ReadableText);
        Assert.Equal(JsonSerializer.Serialize(tricky, reflection), written);
        Assert.Contains("夏のパス", written, StringComparison.Ordinal);
    }

    [Fact]
    public void A_filled_live_ops_daily_pack_reads_as_the_reflection_path_reads_it()
    {
        // The text mixes the forms a reader has to accept: StartDate is a quoted number and
        // EndDate a bare one, counts come as strings, one member is unknown, and the second pack
        // leaves out nearly everything.
        const string text = """
            [{"ID":"Daily_7","IsOpen":true,"NeedLevel":{"Min":3,"Max":40},"NeedPurchases":{"Min":0.5,"Max":99.99},
              "PlayerPayType":2,"NeedPower":{"Min":1,"Max":500},"NeedCoinCurrency":{"Min":0,"Max":100000},
              "NeedStoneCurrency":{"Min":0,"Max":900},"NeedDiamondCurrency":{"Min":0,"Max":80},"LastPayTime":{"Min":-1,"Max":30},
              "NeedDays":{"Min":2,"Max":365},"NeedLivingCell":{"Min":10,"Max":2000},"PurchasePremiumLandCount":"3",
              "PurchasedMaxPrice":{"Min":0,"Max":20},"Reward":{"RewardName":"Satchel_2","RewardNum":"2"},
              "Iap":"shopdailyprice2","OriginalPrice":"$4.99","StartDate":"1767225600","EndDate":1798761600,"Unknown":[1]},
             {"ID":"Daily_8","IsOpen":false}]
            """;
        DailyRandomPackManager.ResetForTests();
        try
        {
            // Both lookups accept every name, so the result does not depend on which objects and
            // packs are loaded. They are static, hence the reset before the test and in the
            // finally block.
            DailyRandomPackManager.IsKnownObject = _ => true;
            DailyRandomPackManager.IsKnownPack = _ => true;
            var generated = DailyRandomPackManager.Parse(JsonDocument.Parse(text).RootElement)!;
            var reflected = JsonSerializer.Deserialize<DailyRandomPackCustom[]>(text, Reflection(DailyRandomPackManager.s_json))!;
            Assert.Equal(2, generated.Length);
            // Compared by their fields (the ranges' Random members draw a new number at each read).
            var fields = new JsonSerializerOptions(ReflectionDefaults) { IncludeFields = true, IgnoreReadOnlyProperties = true };
            Assert.Equal(JsonSerializer.Serialize(reflected, fields), JsonSerializer.Serialize(generated, fields));
            var pack = generated[0];
            // Checks real values, because the comparison above would also pass if both paths
            // dropped the same member. The quoted "3", "2" and "1767225600" must arrive as
            // numbers, and pay type 2 as UnpaidUser.
            Assert.Equal((PlayerPayType.UnpaidUser, 99.99f, 3, 2, 1767225600L), (pack.PlayerPayType, pack.NeedPurchases!.Max, pack.PurchasePremiumLandCount, pack.Reward!.RewardNum, pack.StartDate));
        }
        finally { DailyRandomPackManager.ResetForTests(); }
    }

    [Fact]
    public void The_promotion_days_are_written_as_the_reflection_path_writes_them()
    {
        // Climbs from the test output folder until a folder holds the solution file.
        // GetDirectoryName gives null at the top of the file system, and the throw then ends a
        // search that could never succeed.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Korvane.sln"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no Korvane.sln above the tests");
        // The server's own sample is the input, so moving or renaming that file breaks this test.
        var sample = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src", "Korvane.Server", "samples", "promotion_days.json"))).RootElement;
        var days = CrazyKapowReader.Read(sample.GetProperty("crazykapow"));
        Assert.NotEmpty(days);
        // Filled by hand so that ranges, enum lists and nested reward and discount records are
        // covered whatever the sample happens to contain.
        var full = new CrazyKapowCustom
        {
            ID = "sale", RebateType = RebateType.StoreDiscount, StartTime = 10, EndTime = 90_000, DurationTime = 5, IsLocal = true,
            Title = "{\"en\":\"Sale\",\"de\":\"Verkauf\"}", NeedLevel = new RangeI(1, 9), NeedPurchases = new RangeF(0.5f, 2.5f),
            PayType = PayType.UnpaidUser, DailyPassType = DailyPassType.Unactivated, PurchasePremiumLandCount = 1,
            CommodityID = ["premium_land"], DiamondShopPageType = DiamondShopPageType.Discount, DiamondShopPagePercentage = 0.7f,
            MonthlyCardRewardData = new CrazyKapowMonthlyCardData([new("ResourceIcon_Coin", 5)]),
            StoreDiscountActivity = new StoreDiscountActivity(0.6f, [StoreDiscountPageType.Gacha], [StoreResourceDiscountType.Coin], ["Egg_1"], [40], [StoreResourceDiscountType.Gem]),
            MoneyRebate = 3,
        };
        var reflection = Reflection(CrazyKapowReader.WriteOptions);
        foreach (var items in new IReadOnlyList<CrazyKapowCustom>[] { days, [full] })
        {
            var expected = JsonSerializer.Serialize<IEnumerable<CrazyKapowCustom>>(items, reflection);
            Assert.Equal(expected, CrazyKapowReader.Write(items));
            // Reads the expected text and writes it once more, so a member the reader skips shows
            // up as a difference.
            Assert.Equal(expected, CrazyKapowReader.Write(CrazyKapowReader.Read(JsonDocument.Parse(expected).RootElement)));
        }
        // A day with nothing set: the nulls are left out by both paths.
        var empty = new CrazyKapowCustom[] { new() };
        Assert.Equal(JsonSerializer.Serialize<IEnumerable<CrazyKapowCustom>>(empty, reflection), CrazyKapowReader.Write(empty));
        // The closing brace right after Max shows that a range is written with these two members
        // only. A random draw written along with them would change the text from one write to the
        // next.
        Assert.Contains("\"NeedLevel\":{\"Min\":1,\"Max\":9}", CrazyKapowReader.Write([full]), StringComparison.Ordinal);
    }

    [Fact]
    public void The_plain_maps_and_lists_are_written_as_the_reflection_path_writes_them()
    {
        // Quotes, markup, an ampersand, the line separator U+2028 and letters outside ASCII are
        // all treated specially by the default encoder. The text serves as key and as value,
        // because keys are escaped as well.
        const string odd = "Grüße \"x\" <b> & \u2028 夏";
        var ctx = VxJsonContext.Default;
        (string Generated, string Reflected)[] cases =
        [
            (JsonSerializer.Serialize(new Dictionary<string, string> { [odd] = odd, ["rewards"] = null! }, ctx.DictionaryStringString),
                JsonSerializer.Serialize(new Dictionary<string, string> { [odd] = odd, ["rewards"] = null! }, ReflectionDefaults)),
            (JsonSerializer.Serialize(new Dictionary<string, int> { ["Berry_1"] = 3, [odd] = -7 }, ctx.DictionaryStringInt32),
                JsonSerializer.Serialize(new Dictionary<string, int> { ["Berry_1"] = 3, [odd] = -7 }, ReflectionDefaults)),
            (JsonSerializer.Serialize<IReadOnlyDictionary<string, int>>(new Dictionary<string, int> { ["a"] = int.MaxValue }, ctx.IReadOnlyDictionaryStringInt32),
                JsonSerializer.Serialize<IReadOnlyDictionary<string, int>>(new Dictionary<string, int> { ["a"] = int.MaxValue }, ReflectionDefaults)),
            (JsonSerializer.Serialize<IEnumerable<string>>(new[] { "Egg_1", null!, odd }, ctx.IEnumerableString),
                JsonSerializer.Serialize<IEnumerable<string>>(new[] { "Egg_1", null!, odd }, ReflectionDefaults)),
            (JsonSerializer.Serialize(new List<VxAnalyticsHelper.LoadFunnelHistoryItem> { new("Boot", "1", "12"), new(odd, "2", "340") }, ctx.ListLoadFunnelHistoryItem),
                JsonSerializer.Serialize(new List<VxAnalyticsHelper.LoadFunnelHistoryItem> { new("Boot", "1", "12"), new(odd, "2", "340") }, ReflectionDefaults)),
            (JsonSerializer.SerializeToElement(SmallPassCreationData.EntriesAt(Now), ctx.JsonArray).GetRawText(),
                JsonSerializer.SerializeToElement(SmallPassCreationData.EntriesAt(Now), ReflectionDefaults).GetRawText()),
        ];
        foreach (var (generated, reflected) in cases) Assert.Equal(reflected, generated);
        // Index 4 is the load funnel list, so it must follow if the cases are reordered. The check
        // pins the name stepName, which a comparison of the two paths alone would not.
        Assert.Contains("\"stepName\":\"Boot\"", cases[4].Generated, StringComparison.Ordinal);
    }

    [Fact]
    public void The_typed_helpers_read_and_write_through_the_metadata_given_and_give_null_on_bad_text()
    {
        // VxJson and JSONHelpers are held to the same results: equal text when writing, an equal
        // map when reading.
        var map = new Dictionary<string, string> { ["en"] = "Summer", ["fr"] = "Été" };
        var text = VxJson.Serialize(map, VxJsonContext.Default.DictionaryStringString);
        Assert.Equal(JsonSerializer.Serialize(map, ReflectionDefaults), text);
        Assert.Equal(text, JSONHelpers.Serialize(map, VxJsonContext.Default.DictionaryStringString));
        Assert.Equal(map, VxJson.Deserialize(text, VxJsonContext.Default.DictionaryStringString));
        Assert.Equal(map, JSONHelpers.Deserialize(text, VxJsonContext.Default.DictionaryStringString));
        // In turn: no text, empty text, a cut-off object, an array where an object is needed, and
        // a number where a string is needed. The serializer itself throws on each of these, so the
        // helpers have to turn the failure into null.
        foreach (var bad in new[] { null, "", "{", "[1,2]", "{\"en\":3}" })
        {
            Assert.Null(VxJson.Deserialize(bad, VxJsonContext.Default.DictionaryStringString));
            Assert.Null(JSONHelpers.Deserialize(bad, VxJsonContext.Default.DictionaryStringString));
        }
    }

    [Fact]
    public void The_built_in_configuration_is_logged_as_the_reflection_path_writes_it()
    {
        var config = BuiltInLiveOps.ConfigAt(Now);
        // Makes sure the configuration has content, since two nearly empty ones would match
        // without proving much.
        Assert.NotNull(config.BingoCustoms);
        // This type is described by a context of its own, so the checks on VxJsonContext above do
        // not cover it.
        Assert.Equal(JsonSerializer.Serialize(config, ReflectionDefaults),
            JsonSerializer.Serialize(config, Zarvo.Framework.Services.CRM.CustomConfigJsonContext.Default.CustomConfigData));
    }
}
