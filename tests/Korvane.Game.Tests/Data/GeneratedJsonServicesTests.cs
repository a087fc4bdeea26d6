/*
 * Checks that JSON written and read through source-generated metadata matches what reflection
 * gives with the same settings. Reflected supplies the expected text, and RoundTrip compares it
 * with the generated text, then reads that text by both paths and writes the results again for
 * comparison. The backend and stored-record tests fill records and hand them to RoundTrip, while
 * the settings, id and start-up log checks call the narrower generated contexts directly. Literal
 * fragments and counts are asserted beside the comparisons, because two paths that lose the same
 * data would still agree with each other.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Framework.Services.Compliance;
using Zarvo.Framework.Services.CRM;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.ID;

namespace Zarvo.Korvane.Tests.Data;

/// <summary>
/// The backend records, the services' stored records and the settings record are written and read by source-generated
/// code: the text is the reflection path's with the same options, and reads back to the same record.
/// </summary>
public sealed class GeneratedJsonServicesTests
{
    /// <summary>
    /// Copying VxObj.JsonOptions keeps its converters, naming and other settings and swaps only the
    /// resolver, so a difference in the text can come only from the metadata. The options are held
    /// statically because each instance caches the metadata it builds per type.
    /// </summary>
    private static readonly JsonSerializerOptions ReflectedVx = new(VxObj.JsonOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
    /// <summary>
    /// Plain serializer defaults, the reference for the contexts that are used without the
    /// framework's options: ServicesJsonContext and CustomConfigJsonContext.
    /// </summary>
    private static readonly JsonSerializerOptions ReflectedDefaults = new() { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Passing the run-time type makes the serializer use the concrete record's metadata although
    /// the parameter is an object. A null value fails here, at GetType.
    /// </summary>
    private static string Reflected(object value) => JsonSerializer.Serialize(value, value.GetType(), ReflectedVx);

    /// <summary>Writes with the framework's options, checks the text against reflection, reads it back and checks again.</summary>
    private static string RoundTrip(object value, bool readBack = true)
    {
        // One run-time type serves the writing and both readings, so a list is handled as its
        // closed generic type and a derived record as itself. The resolver check below looks at
        // this outer type; types nested inside are covered through the text.
        var type = value.GetType();
        // The framework's options take the generated metadata, not reflection's.
        Assert.IsAssignableFrom<VxObjJsonContext>(VxObj.JsonOptions.GetTypeInfo(type).OriginatingResolver);
        var expected = Reflected(value);
        var written = JsonSerializer.Serialize(value, type, VxObj.JsonOptions);
        Assert.Equal(expected, written);
        // ToString is a further way to the same JSON for VxObj records, so it must match too.
        // Values such as the history list are not VxObj and skip this step.
        if (value is VxObj record) Assert.Equal(expected, record.ToString());
        if (readBack)
        {
            // Both readings start from the same text and are written again by reflection, so the
            // comparison needs no equality on the records. A member that reads wrongly on either
            // path shows up as a difference from the expected text.
            var read = JsonSerializer.Deserialize(written, type, VxObj.JsonOptions)!;
            var reflectedRead = JsonSerializer.Deserialize(written, type, ReflectedVx)!;
            Assert.Equal(expected, Reflected(read));
            Assert.Equal(expected, Reflected(reflectedRead));
        }
        // The text goes back to the caller so that a test can also look for a fragment, such as an
        // enum written as its number.
        return expected;
    }

    /// <summary>
    /// Guards the list of types in VxObjJsonContext: a new concrete VxObj record in the framework's
    /// assembly fails this test until the context knows it.
    /// </summary>
    [Fact]
    public void Every_concrete_backend_record_of_the_game_is_generated_and_an_unlisted_one_still_writes()
    {
        // Abstract and open generic types are left out because no instance can have them as its
        // run-time type. The scan covers the assembly that declares VxObj, so LocalRecord below,
        // which is declared in the tests, is not part of it.
        var records = typeof(VxObj).Assembly.GetTypes()
            .Where(t => typeof(VxObj).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters).ToList();
        // A floor on the count, since a scan that finds nothing would let the check for missing
        // types pass with an empty list.
        Assert.True(records.Count > 50, records.Count + " records");
        var missing = records.Where(t => VxObjJsonContext.Default.GetTypeInfo(t) is null).Select(t => t.FullName).ToList();
        Assert.Empty(missing);

        // A record the context does not know falls back to reflection, with the same text.
        var local = new LocalRecord { Kind = LocalKind.Second, Count = 3, Stamp = null };
        // The context is asked directly, because VxObj.JsonOptions would still answer for this
        // type through its fallback. The null answer proves that the text below does not come from
        // generated code.
        Assert.Null(VxObjJsonContext.Default.GetTypeInfo(typeof(LocalRecord)));
        // LocalKind.Second is written as 1, its number, and the unset Stamp is written as null
        // rather than left out.
        Assert.Contains("\"Kind\":1,\"Count\":3,\"Stamp\":null", local.ToString(), StringComparison.Ordinal);
        Assert.Equal(Reflected(local), local.ToString());
    }

    public enum LocalKind { First, Second }

    public sealed class LocalRecord : VxRESTBaseRequest
    {
        public LocalKind Kind { get; set; }
        public int? Count { get; set; }
        public long? Stamp { get; set; }
        /// <summary>
        /// Pins the inherited timestamp to 5, so the record's content does not depend on what the
        /// base class sets.
        /// </summary>
        public LocalRecord() => RequestTimestamp = 5;
    }

    /// <summary>
    /// Covers the values that are hard for generated code: server values of free form, nested
    /// structs and dictionaries, nulls beside filled members, and payload maps whose values are
    /// declared as object.
    /// </summary>
    [Fact]
    public void Filled_backend_answers_and_requests_are_written_and_read_as_the_reflection_path_does()
    {
        using var attributes = JsonDocument.Parse("{\"level\":12,\"vip\":true,\"tags\":[\"a\",\"b\"],\"none\":null}");
        // Clone gives each element its own data, so it no longer depends on the parsed document,
        // which is disposed when the method ends.
        var elements = attributes.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
        using var language = JsonDocument.Parse("{\"ok\":\"Fine\",\"no\":\"Nicht \\u00FCbel\"}");

        var answers = new object[]
        {
            new RedeemGiftRESTResponse
            {
                ResponseTimestamp = 1_800_000_000, Header = "abc", Status = "ok", ResponseCode = 200,
                Mails =
                [
                    new RedeemGiftData("m1", 5, "gems") { Duration = 3, Switch = true, RedeemNotifyType = RedeemNotifyType.MANUAL,
                        payloads = [new CRMRedeemPayloadData { id = "gem", amount = 5 }],
                        titles = new() { ["en"] = "Gift" }, descriptions = new() { ["en"] = "For you" } },
                    new RedeemGiftData("m2", 1, "coins"),
                ],
            },
            new RedeemCodeRESTResponse { Status = "ok", RedeemedCode = new RedeemedCodeData("CODE", 3, "gems", "app", "android") },
            new GetUserAttributesRESTResponse { Status = "ok", ResponseCode = null, Data = elements },
            new FetchUserSegmentsRESTResponse { Status = "ok", UserSegments = ["payer", "whale"] },
            new GetLanguageContentRESTResponse { Status = "ok", Language = "de", LanguageText = language.RootElement.Clone() },
            new GetLanguageContentRESTResponse { Status = "ok", Language = "de", LanguageText = null },
            new GetUserDataRESTResponse { Status = "ok", userdata = elements },
            new UserStateResponse { Status = "ok", State = "MUTED", ExpireTimeStamp = 1_900_000_000, IsInformed = true },
            new GroupInformedResponse { Status = "ok", NewState = "OK", ExpireTimeStamp = null },
            new VxRESTErrorResponse(10007, "invalid", "more", "h", "raw") { ResponseCode = 400 },
            new Zarvo.Framework.Services.InstrumentsSDK.GetPublicIPAndLocationRESTResponse { Status = "ok", IPAddress = "10.0.0.1", Country = "DE" },
            new SorvindOFACResponse { Success = true, Action = "allow" },
            new OnlineCheckRESTResponse { Status = "ok" },
        };
        foreach (var answer in answers) RoundTrip(answer);
        // Reads the first answer by position, so the gift response must stay at the head of the
        // array. MANUAL is written as 1, under a JSON name that is spelt differently from the
        // property.
        Assert.Contains("\"redeemNotifType\":1", Reflected(answers[0]), StringComparison.Ordinal);

        // Requests: the payload maps' values go by their run-time type (texts, numbers, flags, server values).
        var payload = new Dictionary<string, object?>
        {
            ["name"] = "p", ["level"] = 12, ["stamp"] = 1_800_000_000_000L, ["ratio"] = 0.25, ["scale"] = 1.5f, ["paid"] = true,
            ["server"] = elements["tags"], ["none"] = null, ["nested"] = new Dictionary<string, object?> { ["x"] = 1 },
        };
        // The fifth entry, index 4, is looked up below for its null GDPRStatus, so new requests
        // belong after it. The request that follows it carries false, which keeps an unset status
        // apart from a refused one.
        var requests = new object[]
        {
            new RedeemGiftRESTRequest("user", payload),
            new GetUserAttributesRESTRequest("user", payload),
            new RedeemGiftValidationRESTRequest("user", ["a"], []),
            new QELGetAssignmetsRESTRequest { Attributes = payload, Assignments = [new() { ["experiment"] = "e1" }], IncludeGamewideExperiments = true },
            new DeletePersonalDataRequestRESTRequest { Language = "en", Locale = "en_US", ToSStatus = true, GDPRStatus = null },
            new DeletePersonalDataRequestRESTRequest { Language = "en", GDPRStatus = false },
            new VerifyEmailForShowPersonalDataRESTRequest { Email = "a@b.c", EmailVerificationCode = "1234" },
            new ReportMessageRequest { ReportedMessageID = "m", ReportingReasonID = "r", Payload = payload },
            new RegisterRequest("app", "1.0", "android", "user", "new"),
            new NotifyStatusRequest("app", "1.0", "android", "user", "key", "LEFT", "reason"),
        };
        // Requests of the three listed kinds are also read back; for the others only the written
        // text is compared.
        foreach (var request in requests) RoundTrip(request, readBack: request is QELGetAssignmetsRESTRequest or ComplianceRESTRequest or VaultrixRequest);
        Assert.Contains("\"gdprStatus\":null", Reflected(requests[4]), StringComparison.Ordinal);
    }

    /// <summary>
    /// Sends the built-in configuration through the same envelope a server answer has, so the
    /// nested data part is read as a member of the response and not as a document of its own.
    /// </summary>
    [Fact]
    public void The_shipped_live_ops_configuration_inside_its_answer_reads_as_the_reflection_path_does()
    {
        // A fixed UTC moment keeps the configuration the same on each run. The responseTimestamp
        // below, 1798804800, is that same moment in Unix seconds.
        var config = BuiltInLiveOps.JsonAt(new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        // The configuration is joined in without quotes, so it becomes a nested object under data
        // and not a string.
        var text = "{\"responseTimestamp\":1798804800,\"header\":\"h\",\"status\":\"ok\",\"responseCode\":200,\"data\":" + config + "}";
        var generated = VxObj.Parse<FetchCustomConfigRESTResponse>(text)!;
        var reflected = JsonSerializer.Deserialize<FetchCustomConfigRESTResponse>(text, ReflectedVx)!;
        // Without this check two readings that both dropped the configuration would compare as
        // equal.
        Assert.NotNull(generated.Data?.LuckDraw);
        // Both objects are written by reflection here, so a difference can only come from the
        // reading. The next line adds the generated writing.
        Assert.Equal(Reflected(reflected), Reflected(generated));
        Assert.Equal(Reflected(reflected), generated.ToString());

        // The start-up log writes the configuration with the defaults.
        Assert.Equal(JsonSerializer.Serialize(reflected.Data, ReflectedDefaults), JsonSerializer.Serialize(generated.Data, CustomConfigJsonContext.Default.CustomConfigData));
    }

    [Fact]
    public void The_stored_service_records_are_written_and_read_as_the_reflection_path_does()
    {
        // The null between the two changes must stay in its place in the list, and each change
        // leaves different members unset, so defaults are compared as well as filled values.
        var history = new VersionTrackData
        {
            VersionChangeHistory =
            [
                new VersionChangeRecord { Index = 1, Action = VersionChangeRecord.EnumAction.INSTALL, Timestamp = "t1", FromVersion = "0", ToVersion = "1.0", ToBuildNumber = 10 },
                null,
                new VersionChangeRecord { Index = 2, Action = VersionChangeRecord.EnumAction.UPDATE, FromVersion = "1.0", FromBuildNumber = 10, ToVersion = "1.1", ToBuildNumber = 11 },
            ],
            LastTrackedVersion = "1.1", LastTrackedBuildNumber = 11, CurrentIndex = 2,
        };
        var text = RoundTrip(history);
        Assert.Contains("\"action\":1", text, StringComparison.Ordinal);
        // ToLogString must give the same JSON as the record itself. Index 0 is used because index
        // 1 holds the null entry.
        Assert.Equal(Reflected(history.VersionChangeHistory[0]!), history.VersionChangeHistory[0]!.ToLogString());

        var variant = JsonNode.Parse("{\"chalice_data\":{\"chaliceCap\":30},\"sp_enabled\":true}")!.AsObject();
        var instance = new ABTestInstanceData("key", "B", variant, "RUNNING", "1", null, "2", "3", "IN", "1.0", "10", "slug");
        // Positions matter: index 4 is cast to ChaliceTestData and index 8 to the camp record
        // below. ABTestConfigData and ChaliceTestData appear once filled and once empty, so that
        // their defaults are compared too.
        var records = new object[]
        {
            instance,
            new List<ABTestInstanceHistoryData> { new(instance, "9", "1.1", "11"), new() },
            new ABTestConfigData { LastRegisterCalledTimestamp = 77, ForcedExitButNotNotifiedTestKeyList = ["a"] },
            new ABTestConfigData(),
            new ChaliceTestData { chaliceCap = 30, chaliceRefreshDurationSeconds = null, chaliceCostByLevelId = new() { ["Level_1"] = 2 } },
            new ChaliceTestData(),
            new VxEggBankVariant { isEnabled = false, pricing = new VxEggBankVariant.Pricing { isFlat = false, value = 300 } },
            new LockedChestEggVariant { PoolWeights = [1, 2], ChestSpawnRate = new() { ["a"] = 0.5f }, ChestPriceIncrease = new() { ["b"] = 3 } },
            VxObj.Parse<PremiumLandMPThresholdABTest.ABTestData>(PremiumLandMPThresholdABTest.AlternateCampRecordJson)!,
            new Zarvo.Korvane.Experiments.QELAssignmentsAdapter.AssignmentsResponse
            {
                Data = [new() { ExperimentId = "e", Variant = "v", Variables = variant, Error = null }],
            },
            new QELGetAssignmentsResponse { Data = [new() { Experiment = "e", Variables = new() { Price = 1.99f, Duration = 3 } }] },
        };
        foreach (var record in records) RoundTrip(record);
        Assert.Equal(Reflected(records[4]), ChaliceTestManager.Serialize((ChaliceTestData)records[4]));
        Assert.Equal(Reflected(instance), instance.ToString());

        // The stored camp record reads with its members (not an empty record).
        var camp = (PremiumLandMPThresholdABTest.ABTestData)records[8];
        // Agreement between the two paths does not show that anything was read, so a known part is
        // counted: the entry FOG_M3.0 holds 26 items.
        Assert.Equal(26, camp.FogData!["FOG_M3.0"].Count);
    }

    [Theory]
    // A full record, a partial one (the rest keeps its defaults), and the nested parts written as texts.
    [InlineData("{\"autosave_interval\":30,\"reporting_enabled\":true,\"test_string\":\"x\",\"gs_socket_init_timeout\":2.5,\"friends\":{\"enabled\":false,\"notification_polling_interval\":5},\"rewarded_videos\":{\"chalice_reward\":4}}")]
    [InlineData("{\"loot_info_enabled\":true}")]
    [InlineData("{\"friends\":\"{\\\"enabled\\\":false}\",\"rewarded_videos\":\"\"}")]
    public void The_settings_record_reads_and_its_fields_write_as_the_reflection_path_does(string text)
    {
        Assert.True(ApplicationSettings.TryRead(text, out var generated, out var failure), failure?.Message);
        // The reference copies the defaults and adds the framework's depth limit. Plain
        // deserialization does not fill in or clamp the rewarded-videos part, so the next two
        // lines do by hand what the result of TryRead is expected to contain already.
        var reflected = JsonSerializer.Deserialize<GameSettingsExperiment>(text, new JsonSerializerOptions(ReflectedDefaults) { MaxDepth = VxObj.MaxDepth })!;
        reflected.RewardedVideos ??= new RewardedVideosConfig();
        reflected.RewardedVideos.ClampToSaneRanges();
        Assert.Equal(JsonSerializer.Serialize(reflected, ReflectedDefaults), JsonSerializer.Serialize(generated, ServicesJsonContext.Default.GameSettingsExperiment));

        // Each field as the crash reporter's key: every field type is generated, and the text is the reflection one.
        foreach (var field in typeof(GameSettingsExperiment).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // The context returns null for a type it does not list, and the field's name in the
            // message tells which type has to be added.
            Assert.True(ServicesJsonContext.Default.GetTypeInfo(field.FieldType) is not null, field.Name);
            var value = field.GetValue(generated);
            // The declared field type is passed instead of the run-time type, so a field that
            // holds null can still be written, and both sides use the metadata just looked up.
            Assert.Equal(JsonSerializer.Serialize(value, field.FieldType, ReflectedDefaults), JsonSerializer.Serialize(value, field.FieldType, ServicesJsonContext.Default));
        }
    }

    [Fact]
    public void The_id_map_segments_and_id_request_are_written_as_the_reflection_path_does()
    {
        // The second value mixes an accented letter, a quote and an angle bracket, which the
        // default encoder escapes, so escaping is compared as well as structure.
        var map = new Dictionary<string, string> { ["vxdevice_id"] = "abc", ["facebook_id"] = "\u00E9\"<" };
        Assert.Equal(JsonSerializer.Serialize(map, ReflectedDefaults), JsonSerializer.Serialize(map, ServicesJsonContext.Default.DictionaryStringString));
        List<string> segments = ["payer", "new"];
        Assert.Equal(JsonSerializer.Serialize(segments, ReflectedDefaults), JsonSerializer.Serialize(segments, ServicesJsonContext.Default.ListString));
        // The braces add u1 to the UserIds collection the new request already has; they do not
        // assign a new one.
        var request = new NUIDRequestData { UserIds = { "u1" } };
        Assert.Equal(JsonSerializer.Serialize(request, ReflectedDefaults), JsonSerializer.Serialize(request, ServicesJsonContext.Default.NUIDRequestData));

        // The result of the warm-up is checked by content: three items under the nested key g, and
        // Skipped still null, show that its JSON was really read into the record.
        var warmed = ServicesWarmUp.WarmJson()!;
        Assert.Equal(3, warmed.Inner!["g"].Count);
        Assert.Null(warmed.Skipped);
    }
}
