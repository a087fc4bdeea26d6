using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Zarvo.Framework.Services.Compliance;

namespace Zarvo.Korvane.Tests.Data;

/// <summary>
/// The compliance, moderation and offer records the game keeps or reads itself are written by source-generated code
/// as the serializer's reflection path writes them with the same options, and read back to the same: stored consent
/// versions, moderation states, offers and their queues keep their form whichever path a build takes.
/// </summary>
public sealed class GeneratedJsonComplianceTests
{
    private static readonly DateTime Noon = new(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The value as written through <paramref name="options"/> (null: the default options, read through the
    /// context's own) equals the reflection path's text, and that text reads back to a value written the same. The
    /// context itself must describe the type: a type left to the fallback would have no code in a native build.
    /// </summary>
    private static string Agrees<T>(JsonSerializerContext context, JsonSerializerOptions? options, T value)
    {
        Assert.True(context.GetTypeInfo(typeof(T)) is not null, typeof(T) + " is not in " + context.GetType().Name);
        var generated = options ?? context.Options;
        var reflection = new JsonSerializerOptions(options ?? new JsonSerializerOptions()) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        var expected = JsonSerializer.Serialize(value, reflection);
        Assert.Equal(expected, JsonSerializer.Serialize(value, (JsonTypeInfo<T>)generated.GetTypeInfo(typeof(T))));
        var back = JsonSerializer.Deserialize<T>(expected, generated);
        Assert.Equal(expected, JsonSerializer.Serialize(back, reflection));
        return expected;
    }

    [Fact]
    public void The_shipped_ad_network_list_and_the_consent_texts_are_read_and_written_as_the_reflection_path_does()
    {
        var ctx = ComplianceJsonContext.Default;
        var shipped = AdNetworkList.Parse(AdNetworkList.BuiltInText());
        Assert.NotNull(shipped);
        Assert.NotEmpty(shipped!.localNetworkList);
        var text = Agrees(ctx, null, shipped);
        Assert.True(shipped.SameNetworks(AdNetworkList.Parse(text)));

        // Accepted legal versions as kept in storage, and read back by the service's own reading.
        var versions = Agrees(ctx, null, new List<string> { "1700000000", "1735689600" });
        Assert.Equal(["1700000000", "1735689600"], ComplianceService.ReadVersions(versions));

        // Texts whose characters the writer escapes: the escaping must be the same on both paths.
        Agrees(ctx, null, new Dictionary<string, string>
        {
            ["de"] = "Datenschutz – „Einwilligung“",
            ["zh"] = "隐私政策",
            ["html"] = "<a href=\"https://example.org/?a=1&b=2\">'tos'</a>",
            ["controls"] = "line\nbreak\ttab\u0001",
            ["empty"] = "",
        });
        Assert.Null(VxObjText.ReadStrings("[\"not\",\"an\",\"object\"]"));
        Assert.Equal("x", VxObjText.ReadStrings("{\"k\":\"x\"}")!["k"]);

        // The sanctions query quotes the address as the serializer writes a string.
        foreach (var address in new[] { "203.0.113.7", "2001:db8::1", "a\"b\\c<d>" })
            Assert.Equal("{\"ip_address\": " + Agrees(ctx, null, address) + "}", OFACSanctionsService.QueryJson(address));
    }

    [Fact]
    public void The_moderation_store_writes_and_reads_as_the_reflection_path_does()
    {
        var ctx = ComplianceJsonContext.Default;
        var json = ComplianceJsonContext.Moderation;
        foreach (var state in new[]
        {
            new UserStateData(VaultrixServiceConsts.State.CLEAR),
            new UserStateData("incident-7", false, "offensive_camp", VaultrixServiceConsts.State.BANNED, 1_767_268_800),
            new UserStateData("incident-8", true, null, VaultrixServiceConsts.State.MUTED_PERMANENTLY, null),
        })
        {
            var text = Agrees(ctx, json, state);
            Assert.Contains("\"expireTimestamp\":" + (state.ExpireTimestamp?.ToString() ?? "null"), text, StringComparison.Ordinal);
        }
        Agrees(ctx, json, new Dictionary<string, long> { ["user-1"] = 1_767_268_800, ["user-2"] = long.MaxValue, ["user-3"] = -1 });
        Agrees(ctx, json, new List<string> { "incident-7", "incident-8" });
        // The depth limit of the stored texts holds on the generated path too.
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<List<string>>(new string('[', 9) + new string(']', 9), json));
    }

    private static KZCRMOffer Offer(string id, string name, OfferItem[] items)
    {
        var o = new KZCRMOffer(new CRMOffer
        {
            Id = id, ExperimentId = "exp", OfferType = "camp_entry_offer", BundleId = "gem_bundle_1", Name = name, Currency = "diamond",
            Price = 29.5f, Savings = 0.35f, Duration = TimeSpan.FromSeconds(5400.25), ImageLink = "https://example.org/o.png",
            Data = "{\"showCount\":\"3\",\"cooldownAfterPrevious\":600}", SortOrder = 2, GodChoose = true, PurchaseLimit = 1, CustomGroup = 4, OfferIndex = 1,
        });
        o.OfferedItems = items.ToList();
        o.StartDate = Noon.AddMinutes(-30);
        o.RemainingTime = 3600.5;
        o.TimerId = "timer-" + id;
        return o;
    }

    [Fact]
    public void The_stored_offers_their_history_and_image_usages_are_written_and_read_as_the_reflection_path_does()
    {
        var ctx = OfferJsonContext.Default;
        var json = CRMOfferManagementService.Json;
        var offers = new List<KZCRMOffer>
        {
            Offer("o1", "{\"en\":\"Gem pile\",\"zh\":\"宝石堆\"}", Enum.GetValues<OfferItemType>().Select((t, i) => new OfferItem("Item_" + i, t, 10 * i)).ToArray()),
            Offer("o2", "Plain name", []),
            new KZCRMOffer(),
        };
        var text = Agrees(ctx, json, offers);
        Assert.Contains("\"Type\":5", text, StringComparison.Ordinal);
        Assert.Contains("\"Duration\":\"01:30:00.2500000\"", text, StringComparison.Ordinal);
        var back = JsonSerializer.Deserialize<List<KZCRMOffer>>(text, json)!;
        Assert.Equal("宝石堆", back[0].GetLocalizedName("zh"));
        Assert.Equal(OfferItemType.TICKET, back[0].OfferedItems[^1].Type);
        Assert.Equal(TimeSpan.FromSeconds(5400.25), back[0].Duration);

        var ended = new HistoricOffer("o1", 4, true, 1);
        ended.IncreaseShowCounter(Noon.AddHours(-1), Noon);
        var bought = new PurchasedOffer("o2", 4, false, 2, Noon);
        bought.IncreasePurchasedCounter(Noon.AddDays(1));
        Agrees(ctx, json, new Dictionary<string, HistoricOffer> { ["o1"] = ended, ["o3"] = new HistoricOffer("o3") });
        Agrees(ctx, json, new Dictionary<string, PurchasedOffer> { ["o2"] = bought, ["old"] = new PurchasedOffer("old", Noon) });
        Agrees(ctx, json, new Dictionary<string, string> { ["4"] = "o1" });
        Agrees(ctx, null, new Dictionary<string, DateTime> { ["https://example.org/o.png"] = Noon, ["https://example.org/p.png"] = Noon.AddTicks(1234567) });
        Agrees(ctx, null, new List<string> { "o1", "o2" });
        Agrees(ctx, null, new Dictionary<string, string> { ["segment"] = "payer", ["note"] = "„quoted“ <b>" });
    }

    [Fact]
    public void The_offer_request_queue_and_the_request_attributes_are_written_as_the_reflection_path_does()
    {
        var ctx = OfferJsonContext.Default;
        var attributes = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["ql_did_purchase_pl1"] = true, ["ql_gem_count"] = 250, ["ql_user_age"] = 12L, ["ql_avgprice"] = 4.99,
            ["ql_ratio"] = 0.5f, ["ql_spent"] = 19.99m, ["ql_top_marvel_item"] = "Wonder_5", ["ql_none"] = null,
        };
        var queue = new List<OfferRequest>
        {
            new(CRMOfferConstants.CAMP_ENTRY_OFFER, true, attributes),
            new(CRMOfferConstants.MAIN_OFFER_GROUP, false, null),
        };
        var text = Agrees(ctx, CRMRequestController.QueueJson, queue);
        // Read back, the attributes are JSON elements; written again they give the stored text.
        var back = JsonSerializer.Deserialize<List<OfferRequest>>(text, CRMRequestController.QueueJson)!;
        Assert.IsType<JsonElement>(back[0].attributes["ql_gem_count"]);
        Assert.Equal(text, JsonSerializer.Serialize(back, CRMRequestController.QueueJson));

        // The request parameters the camp entry offer logs.
        var reflection = new JsonSerializerOptions { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        Assert.Equal(JsonSerializer.Serialize(attributes, reflection), JsonSerializer.Serialize(attributes, OfferJsonContext.Plain));
    }
}
