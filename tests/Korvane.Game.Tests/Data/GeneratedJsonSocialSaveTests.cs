/*
 * Checks that the social and save-side records keep one JSON form whether generated code or
 * reflection handles them. Reflection copies a given option set with the reflection resolver, and
 * Reflected writes the expected text with that copy. Some tests go through the real storage path,
 * from manager to save record or preferences and back, while two theories work from case names:
 * SentCase builds what the client writes, and Reading picks the type and options for a reply. The
 * code under test keeps static state, so each test has its own headless host and Dispose resets
 * the managers afterwards.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Framework.Services.CRM;
using Zarvo.Korvane.Tests.Save;
using Api = Zarvo.Korvane.VxNakamaFriendApi;

namespace Zarvo.Korvane.Tests.Data;

/// <summary>
/// The social and save-side records whose JSON is read and written by source-generated code give the same text as
/// the serializer's reflection path with the same options, and read back to it: saved mails, the player record's test
/// variant, the upload summary, the cached friend suggestions and the game server's payloads keep their form.
/// </summary>
public sealed class GeneratedJsonSocialSaveTests : SaveTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each test starts its own host. As a field
    /// initializer this runs before the base class constructor.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    /// <summary>
    /// Saved mails, suggestions and player data are static and outlive the test instance, so they
    /// are cleared here for the next test. The resets come first, while the host is still running,
    /// and the base class cleans up last.
    /// </summary>
    public override void Dispose()
    {
        MailManager.ResetForTests();
        FriendSuggestions.Clear();
        Save.Player.PlayerDataGameTests.ResetPlayer();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Null stands for the serializer's defaults. Otherwise the options are copied and only the
    /// resolver is replaced, which leaves the caller's instance unchanged and keeps its naming and
    /// converters in the reference.
    /// </summary>
    private static JsonSerializerOptions Reflection(JsonSerializerOptions? options) =>
        options is null ? new JsonSerializerOptions { TypeInfoResolver = new DefaultJsonTypeInfoResolver() }
            : new JsonSerializerOptions(options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Pass the same options the generated side uses. With a different set the texts could differ
    /// because of settings and not because of metadata.
    /// </summary>
    private static string Reflected(object value, JsonSerializerOptions? options = null) => JsonSerializer.Serialize(value, value.GetType(), Reflection(options));

    /// <summary>
    /// Each text holds characters the encoder escapes (é, quotes, angle brackets, an ampersand, ü
    /// and ß), and the lists and maps are filled, so the literal in the test below fixes both
    /// member order and escaping.
    /// </summary>
    private static RedeemGiftData FilledGift() => new()
    {
        ID = "mail-7é", Amount = 3, Duration = 86_400, Switch = true, TopSwitch = true, Product = MailChecks.Item,
        RedeemNotifyType = RedeemNotifyType.MANUAL,
        payloads = [new CRMRedeemPayloadData { id = "Redeem_Gem", amount = 5 }, new CRMRedeemPayloadData { id = "Redeem_Ticket", amount = 2 }],
        titles = new() { ["en"] = "A \"gift\" <for you>", ["de"] = "Grüße" },
        descriptions = new() { ["en"] = "Tap & take" },
    };

    /// <summary>
    /// Follows one mail the whole way: gift to text, text into the save record, save record to
    /// exported JSON, and back to a mail status.
    /// </summary>
    [Fact]
    public void A_saved_mail_keeps_the_gift_text_the_reflection_path_wrote_and_reads_it_back()
    {
        var gift = FilledGift();
        var expected = Reflected(gift, MailGiftJson.Options);
        // The form saved mails already hold: enum as its number, payload structs, texts escaped.
        Assert.Equal("{\"id\":\"mail-7\\u00E9\",\"amount\":3,\"duration\":86400,\"switch\":true,\"top_switch\":true,\"product\":\"melvar_item\","
            + "\"redeemNotifType\":1,\"payload\":[{\"id\":\"Redeem_Gem\",\"amount\":5},{\"id\":\"Redeem_Ticket\",\"amount\":2}],"
            + "\"ingame_title\":{\"en\":\"A \\u0022gift\\u0022 \\u003Cfor you\\u003E\",\"de\":\"Gr\\u00FC\\u00DFe\"},\"ingame_description\":{\"en\":\"Tap \\u0026 take\"}}",
            expected);

        // GetSaveDataObject gathers from this static list, so the mail has to be added first. With
        // a start of 1,000 and a Duration of 86,400, the timeout in the save is expected to be
        // 87,400.
        MailManager.SaveMails.Add(new MailStatus(gift, 1_000) { Viewed = true });
        var saved = SaveData_Mail.GetSaveDataObject();
        var status = Assert.Single(saved.m_statuses);
        // The gift is stored as a string inside the save record, so its JSON is compared as plain
        // text.
        Assert.Equal(expected, status.m_giftData);
        // A save record put together by hand around the reflection text. Only m_expiremail is
        // taken from the gathered record, as it is not what is compared here.
        var byReflection = new SaveData_Mail
        {
            m_expiremail = saved.m_expiremail,
            m_statuses = [new SaveData_MailStatus { m_id = status.m_id, m_viewed = true, m_timeout = 1_000 + 86_400, m_giftData = expected }],
        };
        // Comparing the whole exports also covers the second layer of escaping, where the gift's
        // JSON becomes a string value within the save's JSON.
        Assert.Equal(byReflection.Export().WriteToJson(), saved.Export().WriteToJson());

        var back = MailStatus.FromSave(status);
        Assert.NotNull(back);
        Assert.Equal(expected, Reflected(back.GiftData, MailGiftJson.Options));
        // Checks the enum by itself: the stored number 1 must come back as MANUAL.
        Assert.Equal(RedeemNotifyType.MANUAL, back.GiftData.RedeemNotifyType);
    }

    /// <summary>
    /// Takes the variant from the running game into the save text and back into the game, so the
    /// gathering, the import and the applying are covered as well as the JSON.
    /// </summary>
    [Fact]
    public void The_player_record_keeps_the_garden_variant_as_the_reflection_path_wrote_it_and_applies_it_again()
    {
        // Starts from a reset player so that a variant left by earlier code cannot be gathered in
        // place of this one.
        Save.Player.PlayerDataGameTests.ResetPlayer();
        var variant = new AlternateGardenABTest.ABTestData { StartInWorldMap = true, UseAlternateGarden = true, UseKZShopLayout = false };
        AlternateGardenABTest.OverrideABTestData(variant);
        var gathered = SaveData_PlayerData.GetSaveDataObject();
        Assert.Equal(Reflected(variant), gathered.m_alternateGardenABTestData);
        // The literal fixes the stored names and shows that a false flag is written and not left
        // out. It would also catch a change that altered both paths alike.
        Assert.Equal("{\"start_in_map\":true,\"use_alternate_garden\":true,\"use_kz_shop_layout\":false}", gathered.m_alternateGardenABTestData);

        // The order matters here: the text is exported before the reset, and the new record
        // imports it before InitGameWithLoadedPlayerData, which applies what the record holds.
        var stored = gathered.Export().WriteToJson();
        Save.Player.PlayerDataGameTests.ResetPlayer();
        var loaded = new SaveData_PlayerData();
        loaded.Import(new VxSyncObject(stored));
        loaded.InitGameWithLoadedPlayerData();
        var applied = AlternateGardenABTest.GetABTestData();
        Assert.NotNull(applied);
        Assert.Equal(Reflected(variant), Reflected(applied));
    }

    [Fact]
    public void The_upload_summary_is_written_and_read_as_the_reflection_path_does()
    {
        // The date has milliseconds and an offset of minus five hours, so a conversion to UTC or a
        // loss of precision would change the text.
        var meta = new VxSaveMetaData
        {
            date = new DateTimeOffset(2027, 1, 1, 23, 5, 9, 123, TimeSpan.FromHours(-5)), stars = 412, ravoviduPower = 77,
            appVersion = "1.4.2", friendTag = "ABCDEFGHJK", nimbrelId = "nimbrel-9", homePoints = 12_500,
        };
        var expected = Reflected(meta, VxSaveMetaData.Options);
        Assert.Equal(expected, meta.ToJson());
        Assert.Contains("\"date\":\"2027-01-01T23:05:09.123-05:00\"", expected, StringComparison.Ordinal);
        var back = VxSaveMetaData.FromJson(expected);
        Assert.NotNull(back);
        Assert.Equal(expected, back.ToJson());
        // The summary's numbers are numbers: a quoted one does not read on either path.
        var quoted = expected.Replace("\"stars\":412", "\"stars\":\"412\"", StringComparison.Ordinal);
        // The two paths refuse the quoted number in different ways: FromJson returns null, while
        // the plain deserializer throws a JsonException.
        Assert.Null(VxSaveMetaData.FromJson(quoted));
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<VxSaveMetaData>(quoted, Reflection(VxSaveMetaData.Options)));
    }

    [Fact]
    public void The_cached_suggestions_are_stored_and_read_as_the_reflection_path_does()
    {
        // The first user is filled and the second has just an id and a name with quotes, so unset
        // members go through the cache too.
        var users = new[]
        {
            new VxUserModel { Id = "u1", Tag = "ABCDEFGHJK", Name = "Ilse", CampName = "Mossy Hollow", ProfilePicUrl = "Profile_picture_3", BestLevelId = "Level_12", RavoviduPower = 40, RavovidusDiscovered = 9, Score = 1_234, StarCount = 31 },
            new VxUserModel { Id = "u2", Name = "Jörg \"J\"" },
        };
        // Store writes the cache to the preferences, and the next line reads the raw text under
        // the same key without going through Read.
        FriendSuggestions.Store(users);
        var stored = Preferences.GetString(FriendSuggestions.CacheKey, "");
        // Repeats by hand the copy from user model to cache entry. A member added to the entry has
        // to be added here and to both tuples below, or it is not compared.
        var entries = users.Select(u => new FriendSuggestions.Entry { Id = u.Id, Tag = u.Tag, Name = u.Name, CampName = u.CampName, ProfilePicUrl = u.ProfilePicUrl, BestLevelId = u.BestLevelId, RavoviduPower = u.RavoviduPower, RavovidusDiscovered = u.RavovidusDiscovered, Score = u.Score, StarCount = u.StarCount }).ToArray();
        Assert.Equal(Reflected(entries, FriendSuggestions.Json), stored);
        Assert.Contains("\"RavoviduPower\":40", stored, StringComparison.Ordinal);

        var read = FriendSuggestions.Read();
        // Tuples compare by value, member by member, and the sequences must also have the same
        // order and length.
        Assert.Equal(users.Select(u => (u.Id, u.Tag, u.Name, u.CampName, u.ProfilePicUrl, u.BestLevelId, u.RavoviduPower, u.RavovidusDiscovered, u.Score, u.StarCount)),
            read.Select(u => (u.Id, u.Tag, u.Name, u.CampName, u.ProfilePicUrl, u.BestLevelId, u.RavoviduPower, u.RavovidusDiscovered, u.Score, u.StarCount)));
    }

    /// <summary>Records the client sends, each written as the reflection path writes it.</summary>
    public static TheoryData<string> Sent => new() { "create", "update", "stats", "list", "rows" };

    /// <summary>
    /// Turns a case name into the value for the reference, its options, and a function that
    /// produces the generated text. The theory passes just the name; a new name in Sent needs its
    /// case here, or the default branch throws.
    /// </summary>
    private (object Value, JsonSerializerOptions? Options, Func<string> Generated) SentCase(string which)
    {
        switch (which)
        {
            case "create":
                // garden_content is itself JSON in a string, so its inner quotes have to be
                // escaped alike on both sides.
                var create = new Api.Request.CreateProfile { display_name = "Mossy Hollow", avatar_url = "Profile_picture_1", user_name = "Ilse", garden_content = "{\"a\":1}" };
                // The generated text goes through a node first and is then written by
                // ToJsonString, so the match covers that second step and its escaping too.
                return (create, Api.Json, () => JsonSerializer.SerializeToNode(create, Api.Json)!.ToJsonString());
            case "update":
                // A null avatar beside an empty garden text keeps the two apart: the generated
                // text must treat each as the reflection path does.
                var update = new Api.Request.UpdateInfo { display_name = "Ilse", avatar_url = null, user_name = "ilse_2", garden_content = "" };
                return (update, Api.Json, () => JsonSerializer.SerializeToNode(update, Api.Json)!.ToJsonString());
            case "stats":
                var stats = new Api.Payload.Stats { best_level = "Level_30", ravovidu_power = 88, tortoises_discovered = 14, score = 9_001, stars = 60 };
                return (stats, Api.Json, () => JsonSerializer.SerializeToNode(stats, Api.Json)!.ToJsonString());
            case "list":
                // Null options make the reference use the serializer's defaults, which the list
                // written through SocialJsonContext has to match.
                var ids = new List<string> { "u1", "ü2" };
                return (ids, null, () => JsonSerializer.Serialize(ids, SocialJsonContext.Default.ListString));
            case "rows":
                var path = Path.Combine(Dir, "notifications.json");
                // This case checks a file on disk. The two Send calls must leave both
                // notifications in it, in the order they were sent.
                var file = new PendingNotificationFile(path);
                file.Send(new LocalNotification("Gems", "Your \"daily\" gems", new DateTime(2027, 1, 2, 8, 30, 0, DateTimeKind.Utc), "daily", "Script/Notification_DailyGem_Title_1"));
                file.Send(new LocalNotification("Camp", "Grüße", new DateTime(2027, 1, 3, 9, 0, 0, DateTimeKind.Utc), "camp", "Script/Notification_NotLogin_Title_1"));
                // The expected rows, with keys in the order the file has them, since the
                // comparison is on text. The fire time carries no UTC mark: 08:30 UTC is stored as
                // 2027-01-02T08:30:00.
                var rows = new List<Dictionary<string, string>>
                {
                    new() { ["title"] = "Gems", ["text"] = "Your \"daily\" gems", ["fire"] = "2027-01-02T08:30:00", ["channel"] = "daily" },
                    new() { ["title"] = "Camp", ["text"] = "Grüße", ["fire"] = "2027-01-03T09:00:00", ["channel"] = "camp" },
                };
                // The file is read when the function is called, which is after both notifications
                // were sent.
                return (rows, null, () => File.ReadAllText(path));
            default: throw new ArgumentException(which);
        }
    }

    [Theory]
    [MemberData(nameof(Sent))]
    public void What_the_client_sends_is_written_as_the_reflection_path_writes_it(string which)
    {
        var (value, options, generated) = SentCase(which);
        Assert.Equal(Reflected(value, options), generated());
    }

    /// <summary>Replies of the game server, the operator's messages and the Graph profile, with the options they are read with.</summary>
    public static TheoryData<string, string> Replies => new()
    {
        { "metadata", """{"gifts":{"recipients":["u1","u2"],"reset_timestamp":1798675200},"invite":{"rewards_claimed":2,"invites_sent":5,"reset_timestamp":1798675201}}""" },
        { "users", """[{"id":"u1","display_name":"Ilse","avatar_url":"Profile_picture_2","metadata":{"tag":"ABCDEFGHJK","best_level":"Level_9","tellimor_id":"t1","user_name":"ilse","garden_content":"","ravovidu_power":12,"tortoises_discovered":3,"score":400,"stars":21,"disabled":true}},{"id":"u2"}]""" },
        { "user metadata", """{"tag":"KJHGFEDCBA","score":7,"stars":2,"disabled":false,"unknown":[1,2]}""" },
        { "invite", """{"timestamp":1798675299}""" },
        { "gift", """{"gift_id":"Gift_Sunflower"}""" },
        { "tag", """{"tag":"ABCDEFGHJK"}""" },
        { "ids", """["u1","u3"]""" },
        { "suggestions", """[{"Id":"u1","Tag":"T","Name":"N","CampName":"C","ProfilePicUrl":"P","BestLevelId":"Level_3","RavoviduPower":4,"RavovidusDiscovered":5,"Score":6,"StarCount":7}]""" },
        { "messages", """{"messages":[{"message_id":4000000000,"title":{"en":"Hello","de":"Hallo"},"body":{"en":"Body"},"button":{"en":"OK"},"start_date":1798675200,"end_date":1798761600,"total_show_count":-1,"platform":"Android|iOS","version":"1.2.0"}]}""" },
        { "profile", """{"id":"10","name":"Ilse K","email":"ilse@example.org","first_name":"Ilse","picture":{"data":{"url":"https://pictures.example.org/ilse.png","width":50}}}""" },
    };

    /// <summary>
    /// Pairs each name in Replies with the record type and the option set it is read with. The
    /// names must match those in Replies exactly, as an unknown one throws.
    /// </summary>
    private static (Type Type, JsonSerializerOptions Options) Reading(string which) => which switch
    {
        "metadata" => (typeof(Api.Payload.Metadata), Api.Json),
        "users" => (typeof(Api.Payload.User[]), Api.Json),
        "user metadata" => (typeof(Api.Payload.UserMetadata), Api.Json),
        "invite" => (typeof(Api.Payload.Invite), Api.Json),
        "gift" => (typeof(Api.Payload.Gift), Api.Json),
        "tag" => (typeof(Api.Payload.UpdateInfoResponse), Api.Json),
        "ids" => (typeof(string[]), Api.Json),
        "suggestions" => (typeof(FriendSuggestions.Entry[]), FriendSuggestions.Json),
        "messages" => (typeof(VxMessageRoot), VxMessageManager.ReplyOptions),
        "profile" => (typeof(FacebookAdapterService.Raw), SocialJsonContext.Default.Options),
        _ => throw new ArgumentException(which),
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_reads_as_the_reflection_path_reads_it(string which, string text)
    {
        var (type, options) = Reading(which);
        // The record's metadata comes from a generated context, not from the reflection fallback.
        Assert.IsAssignableFrom<System.Text.Json.Serialization.JsonSerializerContext>(options.GetTypeInfo(type).OriginatingResolver);
        // Both readings take the same text with the same settings, so members that are missing, or
        // present but unknown to a record, must be treated alike as well.
        var generated = JsonSerializer.Deserialize(text, type, options)!;
        var reflected = JsonSerializer.Deserialize(text, type, Reflection(options))!;
        // Both readings written by the reflection path: every member read the same.
        Assert.Equal(Reflected(reflected, options), Reflected(generated, options));
    }

    [Fact]
    public void The_payload_reader_and_the_profile_reader_take_what_the_records_hold()
    {
        // Takes the users reply out of the theory data, where the first item of a row is the name
        // and the second the text, so the reader is tested on the same JSON as the theory.
        var users = Api.ReadPayload<Api.Payload.User[]>(System.Text.Json.Nodes.JsonNode.Parse((string)Replies.First(r => (string)r[0] == "users")[1]));
        // Only the first user is inspected, as the second one in the reply has an id and no
        // metadata.
        Assert.Equal((12, true), (users[0].metadata!.ravovidu_power, users[0].metadata!.disabled));
        var gifts = Api.ReadPayload<Api.Payload.Metadata>(System.Text.Json.Nodes.JsonNode.Parse("""{"gifts":{"recipients":["a"],"reset_timestamp":5}}"""));
        Assert.Equal(["a"], gifts.gifts!.recipients!);
        Assert.Equal(5L, gifts.gifts.reset_timestamp);

        // The profile is flattened on reading: the address nested under picture and data becomes
        // PictureUrl, and FirstName comes from first_name, not from the full name.
        var me = FacebookAdapterService.ReadSelf((string)Replies.First(r => (string)r[0] == "profile")[1])!;
        Assert.Equal(("Ilse", "https://pictures.example.org/ilse.png", "ilse@example.org"), (me.FirstName, me.PictureUrl, me.Email));
    }

    /// <summary>
    /// Complements the text comparisons, which a type served by the reflection fallback would pass
    /// too. The pairs are listed by hand, so a newly written record has to be added here with its
    /// options.
    /// </summary>
    [Fact]
    public void The_written_records_take_their_metadata_from_a_generated_context()
    {
        // Under the JIT a type left out of a context still works by reflection; the native build would not.
        foreach (var (type, options) in new (Type, JsonSerializerOptions)[]
        {
            (typeof(RedeemGiftData), MailGiftJson.Options), (typeof(VxSaveMetaData), VxSaveMetaData.Options),
            (typeof(FriendSuggestions.Entry[]), FriendSuggestions.Json), (typeof(List<string>), VxPersistance.Options),
            (typeof(Api.Request.CreateProfile), Api.Json), (typeof(Api.Request.UpdateInfo), Api.Json), (typeof(Api.Payload.Stats), Api.Json),
            (typeof(AlternateGardenABTest.ABTestData), PlayerDataJsonContext.Default.Options),
        })
            Assert.True(options.GetTypeInfo(type).OriginatingResolver is System.Text.Json.Serialization.JsonSerializerContext, type.Name);
    }

    [Fact]
    public void A_kept_list_in_the_preferences_is_written_and_read_as_the_reflection_path_does()
    {
        var pending = new List<string> { "_Player", "Level_Home", "naïve" };
        VxPersistance.SetObject("json-test-list", pending);
        // Typing the value as object makes the serializer write it by its run-time type, the list.
        Assert.Equal(JsonSerializer.Serialize<object>(pending, Reflection(null)), Preferences.GetString("json-test-list"));
        Assert.Equal(pending, VxPersistance.GetObject<List<string>>("json-test-list"));
        // Storing null keeps the key and writes the JSON text null, which differs from Delete on
        // the last line.
        VxPersistance.SetObject("json-test-list", null);
        Assert.Equal("null", Preferences.GetString("json-test-list"));
        VxPersistance.Delete("json-test-list");
    }
}
