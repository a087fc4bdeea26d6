/*
 * Exercises the CRM client as the game uses it: configuration, promo codes, gift mail, segments,
 * the online check, assignments and request tokens. Boot builds the services anew; without an
 * argument they talk to the in-process server, and with a scripted adapter the test writes the
 * answers itself. Calls that touch a player's data need SignInAs after Boot, because without a
 * session they fail and send nothing. Answers come by callback while the host is stepped, which
 * Wait and AwaitEvent take care of, or within the call when it is refused beforehand. Handlers,
 * grants, session and event listeners are static, so the constructor and Dispose tidy them.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine;
using Korvane.Server;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Http;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.CRM;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.CRM.UserSegmentation;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.ID;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane.Tests.Services.ABTest;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Services.CRM;

/// <summary>
/// Plays the game's part in redeeming a code: it stands for one product type, keeps each grant so a
/// test can count them, and answers with the flag it was given. The grant is recorded even when the
/// answer is false.
/// </summary>
public sealed class GrantingHandler(string product, bool grant = true) : ICRMServiceRedeemCodeImpl
{
    public readonly List<RedeemedCodeData> Granted = new();
    public string GetProductType() => product;
    public bool CompleteRedeem(RedeemedCodeData i_data) { Granted.Add(i_data); return grant; }
}

/// <summary>
/// Accepts a mail list of any length and refuses only null, so whether a gift call succeeds depends
/// on the checks made before the handler is reached.
/// </summary>
public sealed class TakingGiftHandler : ICRMServiceRedeemGiftImpl
{
    public bool CompleteRedeem(List<RedeemGiftData>? i_mails) => i_mails is not null;
}

/// <summary>The CRM client, segments and assignments against the in-process stand-in backend.</summary>
public sealed class CrmServiceTests : ServerTest
{
    /// <summary>
    /// Created once per test and handed to each Boot, so events recorded before a second Boot are
    /// still in it.
    /// </summary>
    private readonly ContextRecordingAdapter analytics = new();
    private readonly List<(string Type, Dictionary<string, object?>? Payload)> events = new();
    /// <summary>
    /// These three are null until Boot has run, and another Boot replaces them. Local functions
    /// that read the fields therefore follow to the new services by themselves.
    /// </summary>
    private ICRMService crm = null!;
    private ICRMUserSegmentationService segments = null!;
    private ICRMAssignmentService assignments = null!;
    /// <summary>
    /// Read anew by each Boot, so SignInAs(user) has to come after the Boot whose player it means.
    /// </summary>
    private string user = "";

    public CrmServiceTests()
    {
        // A handler left over for the same product would grant a code in the test that expects no
        // handler to be found.
        RedeemHandlerRegistry.CodeHandlers.Clear();
        foreach (var name in new[] { SorvindCRMConstants.VxEvent.ASSIGNMENT_SUCCESS, SorvindCRMConstants.VxEvent.ASSIGNMENT_FAIL })
            EventDispatcher.AddEventListener(name, Record);
    }

    public override void Dispose()
    {
        RedeemHandlerRegistry.ResetForTests();
        RedeemGrants.ResetForTests();
        ShopSaveManager.GrantedTransactions.Clear();
        GameServerSession.Current = null;
        // The dispatcher is static: with its listeners left in place it would go on calling into a
        // finished test.
        EventDispatcher.RemoveEventListener(SorvindCRMConstants.VxEvent.ASSIGNMENT_SUCCESS, Record);
        EventDispatcher.RemoveEventListener(SorvindCRMConstants.VxEvent.ASSIGNMENT_FAIL, Record);
        base.Dispose();
    }

    private void Record(string type, Dictionary<string, object?>? payload) => events.Add((type, payload));

    /// <summary>
    /// May run several times in one test. The first three calls take down the previous services,
    /// contexts and app state before new ones are built. With http null the services choose their
    /// own adapter, which reaches the in-process server.
    /// </summary>
    private void Boot(IHttpAdapter? http = null)
    {
        ServiceLocator.ResetForTests();
        Context.Destroy();
        VxApp.ResetForTests();
        ContextInitializer.Initialize();
        CoreAppContextInitializer.Run(new VxAppConfig { VxAppID = "korvane" });
        VxApp.CheckContexts();
        // A new temporary folder for each call, so no stored player data is carried over from an
        // earlier Boot.
        var prefs = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(Directory.CreateTempSubdirectory("korvane-crm-").FullName)));
        // Given to both the CRM and the segmentation service, so the requests of both pass through
        // the same scripted adapter and can be counted there.
        Func<ICRMServiceAPIAdapter>? make = http is null ? null : () => new ZarvoCRMServiceAPIAdapter(http);
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), prefs),
            new KeyValuePair<Type, IService>(typeof(IUserService), new UserService()),
            new KeyValuePair<Type, IService>(typeof(IAnalyticsService), new AnalyticsService([analytics])),
            new KeyValuePair<Type, IService>(typeof(INUIDService), new NUIDService()),
            new KeyValuePair<Type, IService>(typeof(ICRMService), new CRMService(make)),
            new KeyValuePair<Type, IService>(typeof(ICRMUserSegmentationService), new CRMUserSegmentationService(make)),
            new KeyValuePair<Type, IService>(typeof(ICRMAssignmentService), new SorvindCRMAssignmentService()),
        ]);
        crm = VxServices.GetCRMService();
        segments = VxServices.GetCRMUserSegmentationService();
        assignments = VxServices.GetCRMAssignmentService();
        user = ServiceLocator.Instance.GetService<IUserService>().GetUserID();
    }

    /// <summary>
    /// Null means that no answer has come yet, hence the class constraint: flags have to be boxed
    /// or turned into text. The two extra frames let a repeated callback show itself, and the
    /// result is read again after them.
    /// </summary>
    private T Wait<T>(Func<T?> result, string what) where T : class
    {
        Host.StepUntilReal(() => result() is not null, TimeSpan.FromSeconds(10), what);
        Host.Step(2);
        return result()!;
    }

    /// <summary>
    /// Value holds whatever the last callback brought; Calls counts both callbacks together, so an
    /// answer that reports success and error alike is noticed.
    /// </summary>
    private sealed class Outcome { public object? Value; public int Calls; }

    /// <summary>
    /// Folds the two callbacks into one value: the record on success, or the boxed flag of the
    /// error callback, which is true when an update is needed. A success without a record gets a
    /// text of its own, because Wait would take null for no answer yet.
    /// </summary>
    private Outcome FetchConfig()
    {
        var o = new Outcome();
        crm.FetchCustomConfig(c => { o.Calls++; o.Value = c ?? (object)"null record"; }, flag => { o.Calls++; o.Value = flag; });
        Wait(() => o.Value, "the configuration");
        Assert.Equal(1, o.Calls);
        return o;
    }

    [Fact]
    public void TheDefaultConfigurationServesTheSchedulesSeasonWhichTheGameChoosesAndABrokenSeasonIsReportedAlone()
    {
        Boot();
        var seasons = new Zarvo.Framework.Services.Season.SeasonConfigService();
        SeasonManager.ConfigService = () => seasons;
        // Returning null leaves the season manager without a progress service; like the other
        // hooks here it is static, so the finally block has to reset it.
        SeasonManager.ProgressService = () => null;
        Zarvo.Framework.Services.Season.SeasonConfigReader.IsKnownObject = _ => true;   // the object table is not loaded here
        try
        {
            var record = Assert.IsType<CustomConfigData>(FetchConfig().Value);
            // Taken from the host's clock, so the expected season follows the time the game sees
            // and not that of the machine.
            long period = SeasonSchedule.PeriodAt(Host.Clock.GetUtcNow().UtcDateTime);
            SeasonManager.ImplantData(record.SeasonPass);
            Assert.Equal(SeasonSchedule.IdPrefix + period, seasons.GetSeasonId());
            Assert.Empty(SeasonManager.RefusedSeasons);

            // A configuration whose first season breaks its quest numbering: it is refused, the other one is chosen.
            var broken = SeasonSchedule.Entry(period);
            broken["Id"] = "broken";
            broken["Quests"]![4]!["Id"] = 40;
            // The broken season covers the current period and comes first. Choosing period + 1
            // therefore shows that refusing one season neither stops the reading nor loses the
            // next.
            Server.Crm.SetConfig(new System.Text.Json.Nodes.JsonObject { ["seasonpass"] = new System.Text.Json.Nodes.JsonArray(broken, SeasonSchedule.Entry(period + 1)) }.ToJsonString());
            record = Assert.IsType<CustomConfigData>(FetchConfig().Value);
            SeasonManager.ForceFetch = true;
            SeasonManager.ImplantData(record.SeasonPass);
            // Exactly one refusal, and its text must quote the season's id so that the faulty
            // entry can be found.
            Assert.Contains("\"broken\"", Assert.Single(SeasonManager.RefusedSeasons));
            Assert.Equal(SeasonSchedule.IdPrefix + (period + 1), seasons.GetSeasonId());
        }
        finally
        {
            SeasonManager.ResetFlowForTests();
            Zarvo.Framework.Services.Season.SeasonConfigReader.ResetForTests();
        }
    }

    [Fact]
    public void TheConfigurationArrivesSignedAndItsFailuresTellWhetherAnUpdateIsNeeded()
    {
        Boot();
        var record = Assert.IsType<CustomConfigData>(FetchConfig().Value);
        Assert.True(record.IsMajorVersion);
        Assert.Equal(JsonValueKind.Array, record.SmallPass!.Value.ValueKind);
        // Given no configuration, the server answers the game's own schedule: this week's big pass and the next.
        long week = BigPassSchedule.PeriodAt(Host.Clock.GetUtcNow().UtcDateTime);
        Assert.Equal([BigPassSchedule.IdPrefix + week, BigPassSchedule.IdPrefix + (week + 1)],
            record.BigPass!.Value.EnumerateArray().Select(e => e.GetProperty("ID").GetString()));

        // Only notices: every other part null, no major version; notices sort by index and pick their language.
        Server.Crm.SetConfig("""{"notices":[{"type":"custom","topIndex":3,"Title":"c"},{"Type":"discord","TopIndex":1,"Title":"{\"en\":\"Hello\",\"de\":\"Hallo\"}","Description":"plain"},{"TopIndex":2,"Title":"b"}],"cardpointpackage":[1]}""");
        record = Assert.IsType<CustomConfigData>(FetchConfig().Value);
        // A part that is missing or does not fit becomes null by itself and does not spoil the
        // rest of the record.
        Assert.False(record.IsMajorVersion);
        Assert.Null(record.SmallPass);
        Assert.Null(record.SeasonPass);
        Assert.Null(record.CardPointPackage); // an array does not fit the one-object part
        // The notices were sent with the indexes 3, 1, 2, and the first of them spells its keys in
        // another case. Getting 1, 2, 3 back shows both the sorting and that the case of a key
        // does not matter.
        var sorted = record.SortedNotices();
        Assert.Equal([1, 2, 3], sorted.Select(n => n.TopIndex));
        // The language hook is static, so the previous one is kept and put back whatever the
        // assertions do.
        var previous = NoticeCustom.LanguageCode;
        try
        {
            NoticeCustom.LanguageCode = () => "de";
            // A title that is itself a JSON object yields the text of the current language; a
            // plain text is returned as it stands.
            Assert.Equal(("Hallo", "plain", "b"), (sorted[0].GetLocalizedName(), sorted[0].GetLocalizedDescription(), sorted[1].GetLocalizedName()));
            NoticeCustom.LanguageCode = () => "fr";
            // The title has no French text, so the raw title comes back with its JSON, not the
            // English entry.
            Assert.Equal(sorted[0].Title, sorted[0].GetLocalizedName());
        }
        finally { NoticeCustom.LanguageCode = previous; }

        // A spoiled header character gives the generic error; only the backend's 10009 asks for an update.
        Server.Crm.TamperNextHeader = true;
        Assert.Equal(false, FetchConfig().Value);
        Server.Crm.InjectError("/custom-config", 10009);
        Assert.Equal(true, FetchConfig().Value);
        Server.Crm.InjectError("/custom-config", 10000);
        Assert.Equal(false, FetchConfig().Value);
    }

    [Fact]
    public void AConfigurationWithoutDataIsANullRecordSignedOverTheCountZero()
    {
        var http = new ScriptedHttpAdapter();
        Boot(http);
        SignInAs(user);
        // The test signs its answers the way the backend does, with the shared secret from the
        // contexts that Boot has just set up, so it must be read after Boot.
        var secret = Context.GetInstance().GetText("ctx/common", "shared_s")!;
        var url = ZarvoCRMServiceAPIAdapter.Url(CRMServiceConsts.API.ENDPOINT__FETCH_CUSTOM_CONFIG);
        // The signed text joins the secret, the timestamp and the number of data items. The 7 has
        // to match responseTimestamp in the body, and a body without data counts as 0.
        http.Answer("POST", url, new JsonObject { ["responseTimestamp"] = 7, ["status"] = "ok", ["header"] = RestSignature.Sign(RestSignature.ValidationString(secret, "7", "0")) }.ToJsonString());
        Assert.Equal("null record", FetchConfig().Value);
        // The same body signed over 13 items instead of 0 must be refused, and as a general error,
        // not as a call for an update.
        http.Answer("POST", url, new JsonObject { ["responseTimestamp"] = 7, ["status"] = "ok", ["header"] = RestSignature.Sign(RestSignature.ValidationString(secret, "7", "13")) }.ToJsonString());
        Assert.Equal(false, FetchConfig().Value);
    }

    [Fact]
    public void RedeemedCodesNeedAHandlerAndInvalidAnswersStillAnswerTheCaller()
    {
        Boot();
        SignInAs(user);
        Server.Crm.AddCode("ABCD1234", "melvar_gem", 25);
        string? result = null;
        crm.RedeemPromoCode("ABCD1234", _ => result = "granted", () => result = "error");
        Assert.Equal("error", Wait(() => result, "the redeem answer")); // a valid answer, but no handler

        // The use stays open at the server until the game has saved the code's grant: asked again with a handler,
        // the code is granted then, once, and the backend hears of it, after which the code is used.
        var gems = new GrantingHandler("melvar_gem");
        RedeemHandlerRegistry.Register(gems);
        RedeemHandlerRegistry.GiftHandler = new TakingGiftHandler();
        // This hook tells the game whether the grant has been written to the save. With true the
        // backend may be told straight away.
        RedeemGrants.SaveCodeGrant = () => true;
        result = null;
        crm.RedeemPromoCode("ABCD1234", _ => result = "granted", () => result = "error");
        Assert.Equal("granted", Wait(() => result, "the redeem answer"));
        Assert.Equal(("melvar_gem", 25), (gems.Granted.Single().Product, gems.Granted.Single().Amount));
        // The player hears "granted" before the backend has been told, so the end of the code's
        // use is awaited separately, on the server's own state.
        Host.StepUntilReal(() => !Server.Crm.CodeUseOpen("ABCD1234", user), TimeSpan.FromSeconds(10), "the backend hearing of the saved grant");
        result = null;
        crm.RedeemPromoCode("ABCD1234", _ => result = "granted", () => result = "error");
        Assert.Equal("error", Wait(() => result, "the second redeem answer"));
        // The refused second attempt must not have reached the handler either.
        Assert.Single(gems.Granted);

        // A grant given whose save could not be written: the backend is not told, answers the code again, and the
        // game gives nothing twice (the grant goes out with the next save) and tells the backend then.
        Server.Crm.AddCode("ABCD5678", "melvar_gem", 25);
        RedeemGrants.SaveCodeGrant = () => false;
        result = null;
        crm.RedeemPromoCode("ABCD5678", _ => result = "granted", () => result = "error");
        // The player still hears "granted", since the grant itself was made; only the message to
        // the backend is held back.
        Assert.Equal("granted", Wait(() => result, "the redeem answer"));
        // Some frames in which a message sent too early could arrive, before checking that the use
        // is still open.
        Host.Step(10);
        Assert.True(Server.Crm.CodeUseOpen("ABCD5678", user));
        result = null;
        crm.RedeemPromoCode("ABCD5678", _ => result = "granted", () => result = "error");
        Assert.Equal("error", Wait(() => result, "the repeated redeem answer"));
        // Two grants in all, one for each code: the repeated answer for ABCD5678 added none.
        Assert.Equal(2, gems.Granted.Count);
        Host.StepUntilReal(() => !Server.Crm.CodeUseOpen("ABCD5678", user), TimeSpan.FromSeconds(10), "the backend hearing of the granted code");

        // The offline mock answers with empty records, which fail their check: the caller hears back all the same.
        ServiceLocator.ResetForTests();
        // Loads just the services that the mock needs, on the contexts left by Boot. The result
        // goes into a local variable, because the field still holds the earlier client.
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IUserService), new UserService()),
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(Directory.CreateTempSubdirectory("korvane-crm-").FullName)))),
            new KeyValuePair<Type, IService>(typeof(ICRMService), new CRMService(() => new MockCRMServiceAPIAdapter())),
        ]);
        var mock = VxServices.GetCRMService();
        var heard = new List<string>();
        mock.RedeemPromoCode("ABCD1234", _ => heard.Add("code ok"), () => heard.Add("code error"));
        mock.RedeemGift(_ => heard.Add("gift ok"), () => heard.Add("gift error"));
        mock.ValidateRedeemGift(["a"], null, ok => heard.Add("validate " + ok));
        mock.FetchCustomConfig(_ => heard.Add("config ok"), flag => heard.Add("config error " + flag));
        // The host is not stepped after the four calls, so the mock must have answered within
        // them, in call order. Only the mail report succeeds with an empty record.
        Assert.Equal(["code error", "gift error", "validate True", "config error False"], heard);
    }

    [Fact]
    public void GiftMailReportsSendNothingWhenEmptyAndMarkTheMailsOtherwise()
    {
        var http = new ScriptedHttpAdapter();
        Boot(http);
        bool? answer = null;
        // With nothing to report the answer is false at once, and the next assertion shows that no
        // request was made.
        crm.ValidateRedeemGift([], null, ok => answer = ok);
        Assert.Equal(false, answer);
        Assert.Empty(http.Requests);

        // Switches the test from the scripted adapter to the in-process server, which has mail
        // states to look at.
        Boot();
        SignInAs(user);
        Server.Crm.AddMail(user, """{"id":"m1","amount":5,"duration":3,"product":"melvar_gem"}""");
        answer = null;
        // The mail is named in both lists, and each of the two marks checked below must then be
        // set.
        crm.ValidateRedeemGift(["m1"], ["m1"], ok => answer = ok);
        Host.StepUntilReal(() => answer is not null, TimeSpan.FromSeconds(10), "the mail report");
        Assert.True(answer);
        Assert.Equal((true, true), Server.Crm.MailState("m1"));
    }

    [Fact]
    public void TheCallsThatReadOrChangeThePlayersDataCarryItsSessionAndActOnlyForIt()
    {
        // The reading calls: the mail list, the segments and the server attributes, each as "ok" or "error".
        string Reads()
        {
            // The three calls run side by side and each fills its own slot, so the joined text
            // keeps its order whichever answer comes first.
            var r = new string?[3];
            crm.RedeemGift(_ => r[0] = "ok", () => r[0] = "error");
            segments.FetchUserSegments(() => r[1] = "ok", () => r[1] = "error");
            crm.GetServerUserAttributes(_ => r[2] = "ok", () => r[2] = "error");
            Host.StepUntilReal(() => r.All(x => x is not null), TimeSpan.FromSeconds(10), "the reading calls");
            return string.Join(",", r);
        }
        // Both handlers are registered from the start, so a refusal further down cannot be put
        // down to a missing handler.
        var gems = new GrantingHandler("melvar_gem");
        RedeemHandlerRegistry.Register(gems);
        RedeemHandlerRegistry.GiftHandler = new TakingGiftHandler();

        // Signed out: nothing is sent, and the callers hear of it.
        var http = new ScriptedHttpAdapter();
        Boot(http);
        bool? answer = null;
        crm.ValidateRedeemGift(["m2"], ["m2"], ok => answer = ok);
        string? result = null;
        crm.RedeemPromoCode("WXYZ1234", _ => result = "granted", () => result = "error");
        // No frame has passed since the calls, so the refusals came from within them.
        Assert.Equal((false, "error"), (answer, result));
        Assert.Equal("error,error,error", Reads());
        Assert.Empty(http.Requests);

        // Signed in as another player, the server refuses both for this player's id: the id's owner has signed in on
        // its own device before, so the id is held and the other session is not its holder.
        Boot();
        // The mail and the code are there to be had for this player's id, which makes the foreign
        // session the reason for the refusals below.
        Server.Crm.AddMail(user, """{"id":"m2","amount":5,"duration":3,"product":"melvar_gem"}""");
        Server.Crm.AddCode("WXYZ1234", "melvar_gem", 25);
        SignInAs(user);
        SignInAs("someone-else");
        answer = null;
        result = null;
        crm.ValidateRedeemGift(["m2"], ["m2"], ok => answer = ok);
        crm.RedeemPromoCode("WXYZ1234", _ => result = "granted", () => result = "error");
        Host.StepUntilReal(() => answer is not null && result is not null, TimeSpan.FromSeconds(10), "the refusals");
        Assert.Equal((false, "error"), (answer, result));
        // A refused call must leave the server as it was: the mail unmarked and the code unused.
        Assert.Equal((false, false), Server.Crm.MailState("m2"));
        Assert.Equal(0, Server.Crm.CodeUses("WXYZ1234"));
        // Gives the player data to read, so the errors that follow cannot come from there being
        // none.
        Server.Crm.SetSegments(user, ["whales"]);
        Server.Crm.SetAttributes(user, """{"spend":"high"}""");
        Assert.Equal("error,error,error", Reads());
        Assert.Empty(segments.GetUserSegments());

        // Under its own session the same calls go through.
        SignInAs(user);
        Assert.Equal("ok,ok,ok", Reads());
        // The segments seeded before the refused reads arrive now, without being set again.
        Assert.Equal(["whales"], segments.GetUserSegments());
        answer = null;
        result = null;
        crm.ValidateRedeemGift(["m2"], ["m2"], ok => answer = ok);
        crm.RedeemPromoCode("WXYZ1234", _ => result = "granted", () => result = "error");
        Host.StepUntilReal(() => answer is not null && result is not null, TimeSpan.FromSeconds(10), "the answers");
        Assert.Equal((true, "granted"), (answer, result));
        Assert.Equal((true, true), Server.Crm.MailState("m2"));
        // The handler was registered for the whole test, so this also proves that neither refused
        // attempt granted anything.
        Assert.Single(gems.Granted);
    }

    [Fact]
    public void GiftMailAnswersAreSignedOverTheirWholeMailList()
    {
        // The stand-in's own answer passes the check.
        RedeemHandlerRegistry.GiftHandler = new TakingGiftHandler();
        Boot();
        SignInAs(user);
        // The title has a letter outside ASCII, so client and server must also agree on the digest
        // of such text.
        Server.Crm.AddMail(user, """{"id":"m1","amount":5,"duration":3,"product":"melvar_gem","ingame_title":{"en":"Für dich"}}""");
        string? Fetch()
        {
            // Yields the mails as id:amount joined by commas, or "error". It uses the crm field of
            // the moment, so after the second Boot it talks to the scripted adapter.
            string? r = null;
            crm.RedeemGift(list => r = string.Join(",", list.Select(m => m.ID + ":" + m.Amount)), () => r = "error");
            return Wait(() => r, "the mails");
        }
        Assert.Equal("m1:5", Fetch());

        // A body edited on the way is refused, whatever kept the old count-only signature; spacing and escaping are not edits.
        var http = new ScriptedHttpAdapter();
        Boot(http);
        SignInAs(user);
        var secret = Context.GetInstance().GetText("ctx/common", "shared_s")!;
        var url = ZarvoCRMServiceAPIAdapter.Url(CRMServiceConsts.API.ENDPOINT__REDEEM_GIFT);
        const string signedMails = """[{"id":"m1","amount":5,"duration":3,"product":"melvar_gem"}]""";
        // Covers the secret, the timestamp 7, the number of mails and a digest of the mail list;
        // countOnly below leaves the digest out.
        var full = RestSignature.Sign(RestSignature.ValidationString(secret, "7", "1", RestSignature.JsonDigest(signedMails)));
        var countOnly = RestSignature.Sign(RestSignature.ValidationString(secret, "7", "1"));
        // Puts the answer together as raw text, because a serialiser would even out the spacing
        // that one of the cases depends on.
        string Answer(string mails, string header) => "{\"responseTimestamp\":7,\"status\":\"ok\",\"header\":\"" + header + "\",\"mails\":" + mails + "}";
        // The untouched list and the respaced one pass. An amount raised to 5000, another product,
        // a signature without the digest, and an empty list under a signature for one mail must
        // each end as an error.
        foreach (var (body, expected) in new[]
        {
            (Answer(signedMails, full), "m1:5"),
            (Answer("[ { \"id\" : \"m1\", \"amount\" : 5, \"duration\" : 3, \"product\" : \"melvar\u005fgem\" } ]", full), "m1:5"),
            (Answer(signedMails.Replace("\"amount\":5", "\"amount\":5000"), full), "error"),
            (Answer(signedMails.Replace("melvar_gem", "melvar_coin"), full), "error"),
            (Answer(signedMails, countOnly), "error"),
            (Answer("[]", full), "error"),
        })
        {
            http.Answer("POST", url, body);
            Assert.Equal(expected, Fetch());
        }
    }

    [Fact]
    public void TheOnlineCheckTellsALiveSessionFromOneReplacedOnAnotherDevice()
    {
        Boot();
        string? Check()
        {
            // Turns the three possible results into texts, so that "replaced" cannot be mistaken
            // for a failed check.
            string? r = null;
            crm.OnlineCheck(ok => r = ok ? "live" : "replaced", () => r = "error");
            return Wait(() => r, "the online check");
        }
        Assert.Equal("error", Check()); // no session
        GameServerSession.Current = new GameServerSession(user, 1_000);
        Assert.Equal("live", Check());
        // A second session for the same player. Once it has checked in, the server regards it as
        // the live one, and going back to session 1_000 does not win the place back.
        var second = new GameServerSession(user, 2_000);
        GameServerSession.Current = second;
        Assert.Equal("live", Check());
        GameServerSession.Current = new GameServerSession(user, 1_000); // the first device checks again
        Assert.Equal("replaced", Check());

        var http = new ScriptedHttpAdapter();
        Boot(http);
        GameServerSession.Current = second;
        var url = ZarvoCRMServiceAPIAdapter.Url(CRMServiceConsts.API.ENDPOINT__ONLINE_CHECK);
        // Status 0 means live and the other number means replaced. An empty status, an empty body
        // or broken JSON counts as an error, so an unreadable answer is not taken for a session
        // lost to another device.
        foreach (var (body, expected) in new[] { ("{\"status\":\"0\"}", "live"), ("{\"status\":\"7\"}", "replaced"), ("{\"status\":\"\"}", "error"), ("", "error"), ("[1", "error") })
        {
            http.Answer("POST", url, body);
            Assert.Equal(expected, Check());
        }
    }

    [Fact]
    public void MissingCallbacksFailAtOnceOrThrowTheExactText()
    {
        Boot();
        // Counts failures reported within the calls, as the host is not stepped: an empty code,
        // three missing success callbacks and an online check without a session make 5.
        int errors = 0;
        bool? flag = null;
        crm.RedeemPromoCode("", _ => { }, () => errors++);
        crm.RedeemPromoCode("ABCD1234", null, () => errors++);
        crm.RedeemGift(null, () => errors++);
        crm.GetServerUserAttributes(null, () => errors++);
        crm.OnlineCheck(_ => { }, () => errors++); // no session
        crm.FetchCustomConfig(null, f => flag = f);
        Assert.Equal((5, false), (errors, flag));

        // Without an error callback there is nobody to tell, so these calls throw. Where both
        // callbacks are missing, the exception still complains about the error callback.
        var cases = new (string Name, Action Call)[]
        {
            ("RedeemPromoCode", () => crm.RedeemPromoCode("ABCD1234", _ => { }, null)),
            ("RedeemGift", () => crm.RedeemGift(_ => { }, null)),
            ("GetServerUserAttributes", () => crm.GetServerUserAttributes(null, null)),
            ("FetchCustomConfig", () => crm.FetchCustomConfig(_ => { }, null)),
            ("OnlineCheck", () => crm.OnlineCheck(null, null)),
        };
        foreach (var (name, call) in cases)
        {
            var e = Assert.Throws<VxException>(call);
            Assert.Equal(60400001, e.ErrorCode);
            Assert.Equal("[60400001] CRMService." + name + " method cannot be executed! errorCallback cannot be found! [source:CRMService]", e.Message);
        }
        // The text names CRMService here too; just the source at its end tells that the
        // segmentation service threw it.
        var s = Assert.Throws<VxException>(() => segments.FetchUserSegments(() => { }, null));
        Assert.Equal("[60400001] CRMService.FetchUserSegments method cannot be executed! errorCallback cannot be found! [source:CRMUserSegmentationService]", s.Message);
    }

    [Fact]
    public void SegmentsAreCopiedOutReplacedByEachAnswerAndKeptWhenTheSignatureFails()
    {
        Boot();
        SignInAs(user);
        Assert.Empty(segments.GetUserSegments());
        string? Fetch()
        {
            string? r = null;
            segments.FetchUserSegments(() => r = "ok", () => r = "error");
            return Wait(() => r, "the segments");
        }
        Server.Crm.SetSegments(user, ["whales", "eu"]);
        Assert.Equal("ok", Fetch());
        // Emptying the returned list must leave the service's own segments as they were.
        var copy = segments.GetUserSegments();
        copy.Clear();
        Assert.Equal(["whales", "eu"], segments.GetUserSegments());
        var tracked = Assert.Single(analytics.Events, e => e.Name == "segment");
        // The segments are tracked as one JSON text, not as a list.
        Assert.Equal("[\"whales\",\"eu\"]", tracked.Data["segments"]);

        // An answer that fails its signature check is dropped whole, so the earlier segments stay
        // in force.
        Server.Crm.TamperNextHeader = true;
        Assert.Equal("error", Fetch());
        Assert.Equal(["whales", "eu"], segments.GetUserSegments());

        // An empty list under a valid signature is a real answer: it clears the segments, unlike
        // the failed one before it.
        Server.Crm.SetSegments(user, []);
        Assert.Equal("ok", Fetch());
        Assert.Empty(segments.GetUserSegments());
        // Still the single event from the first answer: neither the failed nor the empty one was
        // tracked.
        Assert.Single(analytics.Events, e => e.Name == "segment");
    }

    /// <summary>
    /// Returns the payload of the latest event. The list must be cleared before another request, or
    /// the old event ends the wait at once. The two extra frames let a surplus event arrive, which
    /// the callers' events.Single() would then catch.
    /// </summary>
    private Dictionary<string, object?> AwaitEvent()
    {
        Host.StepUntilReal(() => events.Count > 0, TimeSpan.FromSeconds(10), "an assignment event");
        Host.Step(2);
        return events[^1].Payload!;
    }

    [Fact]
    public void AssignmentsAnswerWithEventsAndCarryServerAttributesUnlessGiven()
    {
        Boot();
        SignInAs(user);
        Server.Crm.AddExperiment("offer_a", [new CrmVariantSeed("v1", """{"id":"pack-1","data":"{\"x\":1}"}""")]);
        // One attribute for each case below: spend is not given in the request, country is given
        // under its plain name, and tier under its prefixed name.
        Server.Crm.SetAttributes(user, """{"spend":"high","country":"DE","tier":"gold"}""");
        crm.SetUserAttributesEnabled(true);

        assignments.RequestAssignment("req-1", new Dictionary<string, object?> { ["country"] = "FR", ["request.custom.tier"] = "silver" },
            [new() { ["experiment"] = "offer_a" }]);
        var payload = AwaitEvent();
        Assert.Equal(SorvindCRMConstants.VxEvent.ASSIGNMENT_SUCCESS, events[^1].Type);
        Assert.Equal(("req-1", "v1", "pack-1", "{\"x\":1}"), ((string?)payload["req_id"], (string?)payload["variant"], (string?)payload["id"], (string?)payload["data"]));
        // Server attributes are sent with the prefix request.custom. unless the request gives the
        // same one, plain or prefixed. So spend is added, FR stands with no prefixed country
        // beside it, and silver wins over gold.
        var sent = Server.Crm.LastAssignmentRequest!["attributes"]!.AsObject();
        Assert.Equal(("high", "FR", "silver"), (sent["request.custom.spend"]!.GetValue<string>(), sent["country"]!.GetValue<string>(), sent["request.custom.tier"]!.GetValue<string>()));
        Assert.False(sent.ContainsKey("request.custom.country"));

        events.Clear();
        assignments.RequestAssignment("req-2", null, [new() { ["experiment"] = "unknown" }]);
        payload = AwaitEvent();
        Assert.Equal((SorvindCRMConstants.VxEvent.ASSIGNMENT_FAIL, "404"), (events.Single().Type, (string?)payload["error_code"]));

        // An empty list is announced as the placeholder success (the offer queue reads it as "nothing assigned").
        events.Clear();
        assignments.RequestAssignment("req-3", null, []);
        payload = AwaitEvent();
        Assert.Equal((SorvindCRMConstants.VxEvent.ASSIGNMENT_SUCCESS, "variant", "variant", "{}"),
            (events.Single().Type, (string?)payload["variant"], (string?)payload["id"], (string?)payload["data"]));
    }

    [Fact]
    public void TheTokenIsStablePerSecondDecodesAsDataAndExpiresADayAfterUtcNow()
    {
        Boot();
        // The token holds nothing random, and its expiry counts whole seconds, so two made in the
        // same second are equal.
        var a = SorvindQELAdapterConsts.CreateHeaders("nuid-1", "11111111");
        var b = SorvindQELAdapterConsts.CreateHeaders("nuid-1", "11111111");
        Assert.Equal(a["Authorization"], b["Authorization"]);
        var text = Encoding.UTF8.GetString(Convert.FromBase64String(a["Authorization"]["token ".Length..]));
        // 86_400 seconds are 24 x 60 x 60, one day.
        long expiry = Clock.UtcNow.ToUnixTimeSeconds() + 86_400;
        var data = "zarvo|nuid-1|11111111|" + expiry;
        // Decoded, the token is the MAC followed by the data it covers, parted by a bar; the data
        // ends with the expiry.
        Assert.Equal(QelToken.Mac(SorvindQELAdapterConsts.GetSecret(), data) + "|" + data, text);
        Assert.Matches("^[0-9a-f]{64}\\|", text);
        Assert.Equal(("11111111", "user", "application/json"), (a["app-id"], a["auth-type"], a["content-type"]));

        // A device clock the server puts 400 days on: the token lives a day past the server's now, which is what
        // the server checks it by (by the device's own clock every request would be refused as expired).
        ServerTime.ApplyServerUnixSeconds(Clock.UtcNow.AddDays(400).ToUnixTimeSeconds());
        // The server time offset is static, so it is reset even when an assertion fails.
        try
        {
            var late = SorvindQELAdapterConsts.CreateHeaders("nuid-1", "11111111");
            var lateText = Encoding.UTF8.GetString(Convert.FromBase64String(late["Authorization"]["token ".Length..]));
            Assert.EndsWith("|" + (ServerTime.UtcNow.ToUnixTimeSeconds() + 86_400), lateText);
            var settingsNow = KorvaneSettings.Current;
            Assert.True(QelToken.Verify(late["Authorization"]["token ".Length..], settingsNow.Get(KorvaneSettings.RequestTokenSecret)!,
                settingsNow.Get(KorvaneSettings.RequestTokenSeed)!, "11111111", ServerTime.UtcNow.ToUnixTimeSeconds(), out _, out var why), why);
        }
        finally { ServerTime.Reset(); }

        // The expiry does not depend on the device's time zone.
        var tokyo = QelToken.Expiry(new DateTimeOffset(2026, 1, 5, 19, 0, 0, TimeSpan.FromHours(9)));
        // 19:00 at nine hours ahead of UTC is 10:00 UTC, so the token ends at 10:00 UTC on the
        // next day.
        Assert.Equal(new DateTimeOffset(2026, 1, 6, 10, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), tokyo);

        var settings = KorvaneSettings.Current;
        string secret = settings.Get(KorvaneSettings.RequestTokenSecret)!, seed = settings.Get(KorvaneSettings.RequestTokenSeed)!;
        long now = Clock.UtcNow.ToUnixTimeSeconds();
        var token = QelToken.Create(secret, seed, "n", "11111111", now + 10);
        // Verification also hands back the id the token was made for, here n.
        Assert.True(QelToken.Verify(token, secret, seed, "11111111", now, out var nuid, out _));
        Assert.Equal("n", nuid);
        // Each token has one thing wrong: expired a second ago, made with another seed, made for
        // another app id, or not Base64 at all.
        var refused = new[]
        {
            QelToken.Create(secret, seed, "n", "11111111", now - 1),
            QelToken.Create(secret, "other", "n", "11111111", now + 10),
            QelToken.Create(secret, seed, "n", "22222222", now + 10),
            "not base64!",
        };
        Assert.All(refused, t => Assert.False(QelToken.Verify(t, secret, seed, "11111111", now, out _, out _)));
    }

    [Fact]
    public void TheServerRefusesABadToken()
    {
        Boot();
        // The token is well formed, with all its fields and an expiry far ahead, but its MAC was
        // not computed from the data, which leaves the MAC as the reason for the refusal.
        var answer = Await(h => new HttpAdapterGamixImpl(new TaskletContollerImpl(), 10).Post(BackendEndpoints.Crm + "/special-offers",
            Encoding.UTF8.GetBytes("{\"assignments\":[]}"), h, false, new Dictionary<string, string> { ["Authorization"] = "token " + Convert.ToBase64String(Encoding.UTF8.GetBytes(new string('0', 64) + "|zarvo|n|11111111|99999999999")) }));
        Assert.NotEqual(HttpError.None, answer.Error);
        // The request was turned away before the assignment code had recorded it.
        Assert.Null(Server.Crm.LastAssignmentRequest);
    }
}
