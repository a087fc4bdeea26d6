/*
 * Checks how JSON assignment answers turn into offer records and events, and the rules those
 * records follow afterwards. Small helpers write the answer text, the adapter parses it, and each
 * outcome comes back through the static event dispatcher into one list that the tests read. Broken
 * offers leave their trace in OfferReports, which is static too and is reset before each test.
 * Merging attributes, sorting, and the history and purchase records are tested directly, with
 * seeds and times passed in so that the results do not depend on the real clock.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.CRM.SorvindQEL;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>Assignment answers into offer records, the offer order and the history and purchase records.</summary>
public sealed class OfferAnswerTests : FrameworkTest
{
    /// <summary>
    /// Success and failure events share this list, so their order relative to each other can be
    /// checked. xUnit creates the class anew for each test, so it starts empty.
    /// </summary>
    private readonly List<(string Type, Dictionary<string, object?> Payload)> events = new();
    private readonly SorvindCRMServiceForOffer adapter = new();

    public OfferAnswerTests()
    {
        // One test expects exactly one message, which leftovers from another test would spoil.
        OfferReports.ResetForTests();
        EventDispatcher.AddEventListener(SorvindCRMConstants.VxEvent.OFFER_REQUEST_SUCCESS, Record);
        EventDispatcher.AddEventListener(SorvindCRMConstants.VxEvent.OFFER_REQUEST_FAIL, Record);
    }

    private void Record(string type, Dictionary<string, object?>? payload) => events.Add((type, payload!));

    /// <summary>
    /// Variables and error are left out of the object when null, not written as JSON null. An empty
    /// variant stands for an assignment that offers nothing.
    /// </summary>
    private static string Assignment(string experiment, string variant, object? variables = null, object? error = null)
    {
        var o = new JsonObject { ["experiment"] = experiment, ["variant"] = variant };
        if (variables is not null) o["variables"] = JsonSerializer.SerializeToNode(variables);
        if (error is not null) o["error"] = JsonSerializer.SerializeToNode(error);
        return o.ToJsonString();
    }

    /// <summary>
    /// Takes assignments that are already JSON text and joins them unescaped, so broken ones can be
    /// passed in as well.
    /// </summary>
    private static string Answer(params string[] assignments) => "{\"data\":[" + string.Join(",", assignments) + "]}";

    /// <summary>
    /// Name, data and items are JSON inside a string, so they are parsed a second time after the
    /// answer itself. A null price means the usual 2.1.
    /// </summary>
    private static object Vars(string id, string items = "[]", object? price = null) => new Dictionary<string, object?>
    {
        ["id"] = id, ["bundle_id"] = "crm_offer_pack_1", ["name"] = "{\"en\":\"Gems\",\"de\":\"Edelsteine\"}", ["description"] = "d",
        ["price"] = price ?? 2.1, ["savings"] = 0.5, ["duration"] = 86400, ["items"] = items, ["image_link"] = "http://x/a.png",
        ["currency"] = "diamond", ["offer_type"] = "camp_entry_offer", ["is_one_time"] = false, ["data"] = "{\"showCount\":2}",
        ["icon_link"] = "http://x/i.png", ["sort_order"] = 3, ["god_choose"] = true, ["purchase_limit"] = 1, ["custom_group"] = 7,
        ["custom_group_base"] = true, ["offer_index"] = 2,
    };

    [Fact]
    public void EveryVariableReachesItsOfferField()
    {
        // The two items give their type in both accepted forms, the number 3 for GEM and the name
        // "COIN".
        adapter.OnSingleAnswer("r1", Answer(Assignment("qj_camp_entry_offer_a", "v1",
            Vars("gem_offer", """[{"ItemId":"Gem_1","Type":3,"Amount":50},{"ItemId":"Coin_1","Type":"COIN","Amount":9}]"""))));
        var (type, payload) = Assert.Single(events);
        Assert.Equal(SorvindCRMConstants.VxEvent.OFFER_REQUEST_SUCCESS, type);
        var o = Assert.IsType<CRMOffer>(payload["offer"]);
        Assert.Equal(("qj_camp_entry_offer_a", "gem_offer", "crm_offer_pack_1", "camp_entry_offer", "diamond"), (o.ExperimentId, o.Id, o.BundleId, o.OfferType, o.Currency));
        // The duration is in seconds: 86400 becomes one day. The data text is passed on as it
        // came, unparsed.
        Assert.Equal((2.1f, 0.5f, TimeSpan.FromDays(1), false, "{\"showCount\":2}"), (o.Price, o.Savings, o.Duration, o.IsOneTime, o.Data));
        Assert.Equal((3, true, 1, 7, true, 2), (o.SortOrder, o.GodChoose, o.PurchaseLimit, o.CustomGroup, o.CustomGroupBase, o.OfferIndex));
        Assert.Equal(("http://x/a.png", "http://x/i.png"), (o.ImageLink, o.IconLink));
        Assert.Equal(new[] { ("Gem_1", OfferItemType.GEM, 50), ("Coin_1", OfferItemType.COIN, 9) }, o.OfferedItems.Select(i => (i.ItemId, i.Type, i.Amount)));
    }

    /// <summary>
    /// Each entry is a label, used only in the failure message, and the raw variables object. Some
    /// have the wrong JSON type or lack a field; others are well formed but out of bounds, such as
    /// a price of -30 or 1e15, an amount of int max or a list of 40 items. One bad item is enough
    /// to lose the whole offer.
    /// </summary>
    public static TheoryData<string, string> BrokenVariables => new()
    {
        { "price as text", """{"id":"x","price":"cheap"}""" },
        { "duration negative", """{"id":"x","duration":-5}""" },
        { "flag as number", """{"id":"x","god_choose":1}""" },
        { "no id", """{"bundle_id":"b"}""" },
        { "items not a list", """{"id":"x","items":"{\"a\":1}"}""" },
        { "item of unknown type", """{"id":"x","items":"[{\"ItemId\":\"a\",\"Type\":9,\"Amount\":1}]"}""" },
        { "item without amount", """{"id":"x","items":"[{\"ItemId\":\"a\",\"Type\":0}]"}""" },
        { "too many items", """{"id":"x","items":"[""" + string.Join(",", Enumerable.Repeat("""{\"ItemId\":\"a\",\"Type\":0,\"Amount\":1}""", 40)) + """]"}""" },
        { "price as object", """{"id":"x","price":{"v":1}}""" },
        { "price -30", """{"id":"x","price":-30}""" },
        { "price 1e15", """{"id":"x","price":1e15}""" },
        { "gem price 1e15", """{"id":"x","currency":"diamond","price":1e15}""" },
        { "purchase limit -1", """{"id":"x","purchase_limit":-1}""" },
        { "item amount of int max", """{"id":"x","items":"[{\"ItemId\":\"a\",\"Type\":0,\"Amount\":2147483647}]"}""" },
        { "item amount of -60", """{"id":"x","items":"[{\"ItemId\":\"a\",\"Type\":3,\"Amount\":-60}]"}""" },
    };

    [Theory]
    [MemberData(nameof(BrokenVariables))]
    public void ABrokenOfferIsReportedOnceAndLeftOutWhileItsNeighboursAreKept(string what, string variables)
    {
        // Written as text because the variables are already JSON. The broken assignment comes
        // first, so the good one is only reached if reading goes on after the failure.
        var broken = "{\"experiment\":\"qj_camp_entry_offer_b\",\"variant\":\"v\",\"variables\":" + variables + "}";
        var good = Assignment("qj_camp_entry_offer_a", "v", Vars("good"));
        adapter.OnGameWideAnswer("r1", "qj_camp_entry_offer", Answer(broken, good));
        // The same answer under a second request id must succeed again without adding a second
        // report.
        adapter.OnGameWideAnswer("r2", "qj_camp_entry_offer", Answer(broken, good));

        Assert.All(events, e => Assert.Equal(SorvindCRMConstants.VxEvent.OFFER_REQUEST_SUCCESS, e.Type));
        // A game-wide payload nests its result: "offers" holds a dictionary whose "offer_list" is
        // the list.
        var list = Assert.IsType<List<CRMOffer>>(((Dictionary<string, object?>)events[0].Payload["offers"]!)["offer_list"]);
        Assert.Equal("good", Assert.Single(list).Id);
        Assert.True(OfferReports.Messages.Count == 1, what + ": " + string.Join(" | ", OfferReports.Messages));
        // A report can name the offer only when an id was given, so the entry without one is
        // skipped here.
        if (variables.Contains("\"id\":\"x\"")) Assert.Contains("(offer 'x')", OfferReports.Messages[0]);
    }

    [Fact]
    public void TheGameWideFilterKeepsMatchingAndUnnamedAssignments()
    {
        // The filter accepts a longer name that contains it, as with the "_gems" ending, and also
        // an empty name. Only "other_group" is dropped, and the answer's order is kept.
        adapter.OnGameWideAnswer("r", "qj_camp_entry_offer", Answer(
            Assignment("qj_camp_entry_offer_gems", "v", Vars("a")), Assignment("other_group", "v", Vars("b")), Assignment("", "v", Vars("c"))));
        var list = (List<CRMOffer>)((Dictionary<string, object?>)Assert.Single(events).Payload["offers"]!)["offer_list"]!;
        Assert.Equal(new[] { "a", "c" }, list.Select(o => o.Id));
    }

    /// <summary>
    /// A missing variant may be retried, an error of 404 may not, and one of 503 may. An empty or
    /// absent data list counts as success with no offers. A root that is not an object, or a list
    /// of 70 assignments, fails as a whole with no code but may be retried.
    /// </summary>
    public static TheoryData<string, string, string?, bool?> Outcomes => new()
    {
        // answer, then: event, error code carried, retry flag
        { Answer(Assignment("qj_camp_entry_offer_a", "")), SorvindCRMConstants.VxEvent.OFFER_REQUEST_FAIL, null, true },
        { Answer(Assignment("qj_camp_entry_offer_a", "", error: new { code = "404", message = "gone" })), SorvindCRMConstants.VxEvent.OFFER_REQUEST_FAIL, "404", false },
        { Answer(Assignment("qj_camp_entry_offer_a", "", error: new { code = "503", message = "busy" })), SorvindCRMConstants.VxEvent.OFFER_REQUEST_FAIL, "503", true },
        { "{\"data\":[]}", SorvindCRMConstants.VxEvent.OFFER_REQUEST_SUCCESS, null, null },
        { "{}", SorvindCRMConstants.VxEvent.OFFER_REQUEST_SUCCESS, null, null },
        { "[1,2]", SorvindCRMConstants.VxEvent.OFFER_REQUEST_FAIL, null, true },
        { "{\"data\":" + "[" + string.Join(",", Enumerable.Repeat("{}", 70)) + "]}", SorvindCRMConstants.VxEvent.OFFER_REQUEST_FAIL, null, true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void AGameWideAnswerWithoutOffersEndsAsSuccessOrAsAFailureThatSaysWhetherToRetry(string answer, string expected, string? code, bool? retry)
    {
        adapter.OnGameWideAnswer("r", "qj_camp_entry_offer", answer);
        var (type, payload) = Assert.Single(events);
        Assert.Equal(expected, type);
        // An absent key and a value of another type both read as null here, so an expected code
        // must arrive as a string and an expected flag as a real bool.
        Assert.Equal(code, payload.GetValueOrDefault("error_code") as string);
        Assert.Equal(retry, payload.GetValueOrDefault("retry") as bool?);
    }

    [Fact]
    public void ASingleRequestAnswersOncePerAssignment()
    {
        // Unlike the game-wide answer, which ends in one event, each assignment here raises its
        // own, in the answer's order. The third has a variant and still fails, because it carries
        // an error.
        adapter.OnSingleAnswer("r", Answer(Assignment("g", "v", Vars("a")), Assignment("g", "", null), Assignment("g", "v", error: new { code = "500" })));
        Assert.Equal(new[] { SorvindCRMConstants.VxEvent.OFFER_REQUEST_SUCCESS, SorvindCRMConstants.VxEvent.OFFER_REQUEST_FAIL, SorvindCRMConstants.VxEvent.OFFER_REQUEST_FAIL },
            events.Select(e => e.Type));
        Assert.Equal("500", events[2].Payload["error_code"]);
    }

    [Fact]
    public void ServerAttributesNeverOverwriteTheClients()
    {
        // The client's key already has the "request.custom." prefix, while the server sends bare
        // names. The merge must add the prefix before comparing, or gem_count would not be seen as
        // the same attribute.
        var attributes = new Dictionary<string, object?> { ["request.custom.gem_count"] = 12 };
        using var doc = JsonDocument.Parse("""{"gem_count":999,"country":"DE"}""");
        // Clone detaches each value from the document, so it does not depend on the document
        // staying open.
        var server = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
        SorvindCRMServiceForOffer.MergeServerAttributes(attributes, server);
        // The client's 12 stays and the server's 999 is dropped. Country has no counterpart, so it
        // is added, still as a JsonElement.
        Assert.Equal(12, attributes["request.custom.gem_count"]);
        Assert.Equal("DE", ((JsonElement)attributes["request.custom.country"]!).GetString());
    }

    private static CRMOffer O(string id, bool featured = false, int sort = 0, int group = 0, bool groupBase = false) =>
        new() { Id = id, GodChoose = featured, SortOrder = sort, CustomGroup = group, CustomGroupBase = groupBase };

    [Fact]
    public void OffersSortFeaturedFirstThenBySortOrderWithZeroLastThenBasesAndVariantsOfAGroupComeInEveryOrder()
    {
        // The featured offer has sort order 0 as well, yet comes first, so being featured outranks
        // the order. Among the others 0 goes last, behind 3 and 5, although it is the smallest
        // number.
        var list = new List<CRMOffer> { O("zero"), O("five", sort: 5), O("three", sort: 3), O("featured", featured: true) };
        CRMOffer.Sort(list, new Random(1));
        Assert.Equal(new[] { "featured", "three", "five", "zero" }, list.Select(o => o.Id));

        var seen = new HashSet<string>();
        for (int seed = 0; seed < 60; seed++)
        {
            // The base stands third in the input, so it can only come first by being moved there.
            var group = new List<CRMOffer> { O("v1", group: 4), O("v2", group: 4), O("base", group: 4, groupBase: true), O("v3", group: 4) };
            CRMOffer.Sort(group, new Random(seed));
            Assert.Equal("base", group[0].Id);
            // Sorting the ids again shows that the shuffle neither loses nor repeats an offer.
            Assert.Equal(new[] { "base", "v1", "v2", "v3" }, group.Select(o => o.Id).Order());
            seen.Add(string.Join(",", group.Select(o => o.Id)));
        }
        // Three variants behind a fixed base have 3 x 2 x 1 = 6 orders, and the 60 seeds together
        // must produce all of them.
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void HistoryAndPurchaseRecordsCountEndsAndPurchases()
    {
        var now = new DateTime(2026, 1, 5, 10, 0, 0, DateTimeKind.Utc);
        var h = new HistoricOffer("a");
        // The recorded end is the earlier of the offer's end and now. An end an hour ago is kept
        // as it is, while the next call's end, an hour ahead, is cut back to now.
        h.IncreaseShowCounter(now.AddHours(-1), now);
        Assert.Equal((1, now.AddHours(-1)), (h.showCounter, h.expireDate));
        h.IncreaseShowCounter(now.AddHours(1), now);
        Assert.Equal((2, now), (h.showCounter, h.expireDate));
        // The cooldown runs from the recorded end, here now: 59 s later it still holds, and at
        // exactly 60 s it is over.
        Assert.True(h.HasCooldown(60, now.AddSeconds(59)));
        Assert.False(h.CanShowAgain(3, 60, now.AddSeconds(59)));
        Assert.True(h.CanShowAgain(3, 60, now.AddSeconds(60)));
        // Two shows already reach a limit of 2, so neither a zero cooldown nor nine days of
        // waiting allows another.
        Assert.False(h.CanShowAgain(2, 0, now.AddDays(9)));

        var p = new PurchasedOffer("a", now);
        // Creating the record counts as the first purchase, so a limit of 1 is already used up.
        Assert.Equal(1, p.purchasedCounter);
        Assert.False(p.CanPurchase(1));
        p.IncreasePurchasedCounter(now.AddDays(1));
        Assert.Equal((2, now.AddDays(1)), (p.purchasedCounter, p.lastPurchasedDate));
    }
}
