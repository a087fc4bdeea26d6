/*
 * Drives a ZarvoComplianceAPIAdapter against a KorvaneServer started for each test, or against
 * canned replies. InitializeAsync starts the server and obtains a device grant, whose token and
 * user id are the defaults in Client and Req. DirectHttp carries the calls and records them, and
 * Run turns the success and error handlers into a pair. The tests go from the request hash through
 * the whole set of calls to refused requests, rejected replies and the offline case. Within the
 * long test the calls build on one another through the server's record, so their order matters.
 */
using System.Net.Http;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Korvane.Server;
using Zarvo.Framework.Core;
using Zarvo.Framework.Http;
using Zarvo.Framework.Services.Compliance;

namespace Zarvo.Korvane.Tests.Compliance;

/// <summary>
/// The compliance backend's client against the in-process stand-in: whole-body signatures both ways under the
/// player's session, the records' own hashes, and replies that fail their checks ending in the error handler.
/// </summary>
public sealed class ComplianceApiTests : IAsyncLifetime
{
    /// <summary>
    /// The server below is started without being handed a secret, so signed calls pass only while
    /// the one it uses equals this.
    /// </summary>
    private const string Secret = "kvxaK1v8Jw4Hm0Ol5Yg8Bq7Xe4So0Ww4";
    private RunningServer server = null!;
    private string token = "", user = "", dataDir = "";

    /// <summary>Calls the server at once and answers in the call, as the engine's adapter would a frame later.</summary>
    private sealed class DirectHttp(Func<string, string, (string Body, HttpError Error, Dictionary<string, string> Headers)>? canned = null) : IHttpAdapter
    {
        private static readonly HttpClient client = new();
        public List<(string Url, string Body, IReadOnlyDictionary<string, string>? Headers)> Sent { get; } = new();

        public void Post(string url, string? body, HttpResponseHandler? callback, bool includeHeaders, IReadOnlyDictionary<string, string>? headers)
        {
            // Recorded before any path is chosen, so Sent also holds requests that got a canned
            // reply or never left.
            Sent.Add((url, body ?? "", headers));
            if (canned is not null)
            {
                // On an error the canned body also serves as the error message. The canned headers
                // are handed over whatever includeHeaders says.
                var (b, e, h) = canned(url, body ?? "");
                callback?.Invoke(b, e, null, e == HttpError.None ? null : b, h);
                return;
            }
            // An address that cannot be sent to ends in a network error through the callback, not
            // in an exception from HttpRequestMessage.
            if (!HttpAdapterBaseImpl.IsSendable(url)) { callback?.Invoke("no address", HttpError.Network, null, "no address", null); return; }
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body ?? "", Encoding.UTF8, "application/json") };
            // Content-Type belongs to the content in .NET, where StringContent has already set it,
            // so it is left out of the request's own headers.
            foreach (var (k, v) in headers ?? new Dictionary<string, string>())
                if (k != "Content-Type") request.Headers.TryAddWithoutValidation(k, v);
            // The blocking send makes the callback run before Post returns, which Run relies on
            // when it reads the outcome straight after the call.
            using var response = client.Send(request);
            var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            // HTTP header names ignore case, so the lookup must too. Several values under one name
            // are joined with commas.
            var responseHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (k, v) in response.Headers) responseHeaders[k] = string.Join(",", v);
            // Every status outside 200 to 299 becomes HttpError.Client, a 500 as much as a 404,
            // with the body passed both as text and as error message.
            bool failed = !response.IsSuccessStatusCode;
            callback?.Invoke(text, failed ? HttpError.Client : HttpError.None, null, failed ? text : null, includeHeaders ? responseHeaders : null);
        }

        /// <summary>
        /// Decoding to text first lets Sent hold one form of body for both overloads, the form the
        /// signature is recomputed from later.
        /// </summary>
        public void Post(string url, byte[] payload, HttpResponseHandler? callback, bool includeHeaders, IReadOnlyDictionary<string, string>? headers) =>
            Post(url, Encoding.UTF8.GetString(payload), callback, includeHeaders, headers);
        /// <summary>
        /// The compliance client is expected to use POST alone; a call that turned to another verb
        /// would fail its test here.
        /// </summary>
        public void Get(string url, HttpResponseHandler? callback, bool onlyBytes, bool includeHeaders, IReadOnlyDictionary<string, string>? headers) => throw new NotSupportedException();
        public void Put(string url, byte[] payload, HttpResponseHandler? callback, bool includeHeaders, IReadOnlyDictionary<string, string>? headers) => throw new NotSupportedException();
        public void Put(string url, string? payload, HttpResponseHandler? callback, bool includeHeaders, IReadOnlyDictionary<string, string>? headers) => throw new NotSupportedException();
        public bool BodyFirstOnError(string method) => true;
    }

    public async Task InitializeAsync()
    {
        // A new directory per test keeps records, codes and the amended legal version from
        // reaching another test.
        dataDir = Directory.CreateTempSubdirectory("korvane-comply-").FullName;
        // Port 0 lets the system pick a free port, so the address is known only from server.Url
        // after the start.
        server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = dataDir });
        using var client = new HttpClient();
        var grant = await client.PostAsync(server.Url + "/gs/auth/device", new StringContent("{\"device_id\":\"comply-device-1\"}", Encoding.UTF8, "application/json"));
        var json = JsonNode.Parse(await grant.Content.ReadAsStringAsync())!;
        // The token and the user id come from the same grant and belong together: a request under
        // this token that names another user is refused.
        token = json["token"]!.GetValue<string>();
        user = json["user_id"]!.GetValue<string>();
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The defaults give a client the server accepts; overriding sessionToken or secret spoils just
    /// that one part. The address is built when it is asked for, from the server running at that
    /// time.
    /// </summary>
    private ZarvoComplianceAPIAdapter Client(DirectHttp http, string? sessionToken = null, string? secret = Secret) =>
        new(secret, () => server.Url + ComplianceServiceConsts.API.BASE_PATH, () => sessionToken ?? token, http, http);

    /// <summary>
    /// With no argument the request names the player of the session; another id makes it a request
    /// on someone else's behalf.
    /// </summary>
    private T Req<T>(string? userId = null) where T : ComplianceRESTRequest, new() => new()
    {
        AppID = "com.zarvo.korvane", AppVersion = "1.4.0", UserID = userId ?? user, Platform = "Desktop", SDKVersion = ComplianceServiceConsts.SDK_VERSION,
        Language = "English",
    };

    /// <summary>
    /// Exactly one of the two handlers must run, exactly once, before the call returns. An adapter
    /// that answered later would leave the count at 0 and fail here, so this helper suits only
    /// clients that answer at once.
    /// </summary>
    private static (T? Ok, VxRESTErrorResponse? Error) Run<T>(Action<VxRESTConsts.InternalAPISuccessHandler<T>, VxRESTConsts.InternalAPIErrorHandler> call) where T : class
    {
        T? ok = null; VxRESTErrorResponse? err = null; int calls = 0;
        call((r, _) => { ok = r; calls++; }, (e, _) => { err = e; calls++; });
        Assert.Equal(1, calls);
        return (ok, err);
    }

    [Fact]
    public void The_request_hash_covers_the_identifying_values_in_order_under_the_secret()
    {
        var r = new AcceptToSRESTRequest { AppID = "A", AppVersion = "V", Language = "English", Platform = "P", RequestTimestamp = 1700000000, SDKVersion = "1.1.1", UserID = "U" };
        // Each value is followed by a dash, the last one included, in the order app id, version,
        // language, platform, timestamp, SDK version, user.
        var expected = Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Secret), Encoding.UTF8.GetBytes("A-V-English-P-1700000000-1.1.1-U-")));
        Assert.Equal(expected, Client(new DirectHttp()).createHeaderHash(r));
        // A missing value adds only its dash; other members are not hashed.
        var noLang = new DenyConsentRESTRequest { AppID = "A", AppVersion = "V", Platform = "P", RequestTimestamp = 1700000000, SDKVersion = "1.1.1", UserID = "U", Locale = "de_DE" };
        Assert.Equal(Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Secret), Encoding.UTF8.GetBytes("A-V--P-1700000000-1.1.1-U-"))),
            Client(new DirectHttp()).createHeaderHash(noLang));
    }

    [Theory]
    [InlineData(ConsentStatus.NO_RESPONSE, "null")]
    [InlineData(ConsentStatus.ACCEPT, "true")]
    [InlineData(ConsentStatus.DENY, "false")]
    public void The_delete_request_carries_the_gdpr_answer_or_null(ConsentStatus status, string json)
    {
        // The answer has three states: no response must be written out as null, distinct from
        // false and not left out of the JSON.
        var r = new DeletePersonalDataRequestRESTRequest { GDPRStatus = DeletePersonalDataRequestRESTRequest.GdprAnswer(status) };
        Assert.Contains("\"gdprStatus\":" + json, r.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_call_gets_a_signed_answer_from_the_stand_in_that_keeps_the_players_record()
    {
        // One DirectHttp serves the whole test, so the loop at the end can go over every request
        // made.
        var http = new DirectHttp();
        var c = Client(http);
        Assert.NotNull(Run<AcceptToSRESTResponse>((s, e) => c.AcceptToS(Req<AcceptToSRESTRequest>(), s, e)).Ok);
        var consent = Req<AcceptConsentRESTRequest>(); consent.Locale = "de_DE";
        Assert.NotNull(Run<AcceptConsentRESTResponse>((s, e) => c.AcceptConsent(consent, s, e)).Ok);
        var deny = Req<DenyConsentRESTRequest>(); deny.Locale = "de_DE";
        // The denial comes after the acceptance and replaces it, which is why gdprStatus reads
        // false in the record further down.
        Assert.NotNull(Run<DenyConsentRESTResponse>((s, e) => c.DenyConsent(deny, s, e)).Ok);
        Assert.NotNull(Run<AcceptConsentRESTResponse>((s, e) => c.AcceptCCPA(Req<CCPAStatusRESTRequest>(), s, e)).Ok);
        Assert.NotNull(Run<DenyConsentRESTResponse>((s, e) => c.DenyCCPA(Req<CCPAStatusRESTRequest>(), s, e)).Ok);
        var adjust = Req<CCPAStatusAdjustRESTRequest>(); adjust.IDFA = "00000000-0000-0000-0000-000000000001";
        Assert.NotNull(Run<DenyConsentRESTResponse>((s, e) => c.DenyCCPAAdjust(adjust, s, e)).Ok);
        // This request has to come before the admin command, which prints the code kept for this
        // player.
        var show = Req<ShowPersonalDataRequestRESTRequest>(); show.Email = "ada@example.org";
        Assert.NotNull(Run<ShowPersonalDataRequestRESTResponse>((s, e) => c.ShowPersonalDataRequest(show, s, e)).Ok);

        // The code never travels in an answer; the stand-in keeps it for its admin command.
        var printed = new StringWriter();
        // The command works on the server's own data directory while the server is running, so
        // both see the same record.
        Assert.Equal(0, AdminCommand.Run(["--data-dir", dataDir, "compliance-code", user], printed, TextWriter.Null));
        var code = printed.ToString().Trim();
        Assert.Matches("^[0-9]{6}$", code);
        // The wrong code must differ from the real one: it is 000000 unless that is the real code,
        // then 111111. It is tried first, which also shows that one failed attempt leaves the
        // right code usable.
        var wrong = Req<VerifyEmailForShowPersonalDataRESTRequest>(); wrong.Email = "ada@example.org"; wrong.EmailVerificationCode = code == "000000" ? "111111" : "000000";
        Assert.NotNull(Run<ShowPersonalDataRequestRESTResponse>((s, e) => c.VerifyEmailForShowPersonalData(wrong, s, e)).Error);
        var verify = Req<VerifyEmailForShowPersonalDataRESTRequest>(); verify.Email = "ada@example.org"; verify.EmailVerificationCode = code;
        Assert.NotNull(Run<ShowPersonalDataRequestRESTResponse>((s, e) => c.VerifyEmailForShowPersonalData(verify, s, e)).Ok);

        var get = Req<GetUserDataRESTRequest>(); get.Email = "ada@example.org";
        var data = Run<GetUserDataRESTResponse>((s, e) => c.GetUserData(get, s, e)).Ok!;
        Assert.Equal("ada@example.org", data.Text("email"));
        Assert.True(data.Flag("emailIsVerified"));
        Assert.False(data.Flag("gdprStatus"));
        Assert.NotNull(data.Text("policyAcceptedTime"));
        // The record handed to the player must not contain the verification code, not even after
        // it has been used.
        Assert.Null(data.Text("emailVerificationCode"));

        var legal = Run<GetLastAmendedLegalRESTResponse>((s, e) => c.GetLastAmendedLegal(Req<GetLastAmendedLegalRESTRequest>(), s, e)).Ok!;
        Assert.Equal(ComplianceBackend.DefaultLegalVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), legal.Version);
        Assert.Equal(0, AdminCommand.Run(["--data-dir", dataDir, "legal-amended", "1800000000"], TextWriter.Null, TextWriter.Null));
        // The new version shows up without a restart, so the server cannot be holding the value
        // from the first read.
        Assert.Equal("1800000000", Run<GetLastAmendedLegalRESTResponse>((s, e) => c.GetLastAmendedLegal(Req<GetLastAmendedLegalRESTRequest>(), s, e)).Ok!.Version);
        var text = Req<GetTextRESTRequest>(); text.TextKey = "tos";
        Assert.NotNull(Run<GetTextRESTResponse>((s, e) => c.GetTextRequest(text, s, e)).Ok);
        Assert.NotNull(Run<GetLanguageContentRESTResponse>((s, e) => c.GetLanguageContentRequest(Req<GetLanguageContentRESTRequest>(), s, e)).Ok);

        var delete = Req<DeletePersonalDataRequestRESTRequest>(); delete.Locale = "de_DE"; delete.ToSStatus = true;
        Assert.NotNull(Run<ShowPersonalDataRequestRESTResponse>((s, e) => c.DeletePersonalDataRequest(delete, s, e)).Ok);
        // The same request is sent again after the deletion: it still succeeds, but the e-mail
        // address is gone from the answer.
        Assert.Null(Run<GetUserDataRESTResponse>((s, e) => c.GetUserData(get, s, e)).Ok!.Text("email"));

        // Every request went out signed whole and under the session.
        foreach (var (_, body, headers) in http.Sent)
        {
            // The signature is recomputed over the text exactly as it was sent, so a body
            // serialised again after signing would not match.
            Assert.Equal(ComplianceSigning.SignBody(Secret, body), headers![ComplianceSigning.SignatureHeader]);
            Assert.Equal("Bearer " + token, headers["Authorization"]);
        }
    }


    [Theory]
    [InlineData("no session", 10008)]
    [InlineData("another player", 10006)]
    [InlineData("bad signature", 10008)]
    public void The_stand_in_refuses_requests_it_cannot_trust(string what, int errorCode)
    {
        var c = what switch
        {
            "no session" => Client(new DirectHttp(), sessionToken: "not-a-token"),
            "bad signature" => Client(new DirectHttp(), secret: "another-secret-of-thirty-two-chr"),
            _ => Client(new DirectHttp()),
        };
        // In the "another player" case the session and the signature are both good and only the
        // user id differs, so the answer is 10006 and not the 10008 of the other two.
        var r = Req<AcceptToSRESTRequest>(what == "another player" ? "someone-else" : null);
        var (ok, error) = Run<AcceptToSRESTResponse>((s, e) => c.AcceptToS(r, s, e));
        Assert.Null(ok);
        Assert.Equal(errorCode, error!.ErrorCode);
    }

    /// <summary>
    /// Gives reply headers that are right for the given body; the cases spoil the body or the
    /// headers afterwards.
    /// </summary>
    private static Dictionary<string, string> Signed(string body) => new() { [ComplianceSigning.SignatureHeader] = ComplianceSigning.SignBody(Secret, body) };

    /// <summary>
    /// Builds a user-data reply whose header hashes the values in the same order as a request hash.
    /// Without a user id the hash is computed with a null in its place, so it still fits the reply,
    /// and the refusal is due to the missing id and not to a wrong hash.
    /// </summary>
    private static string UserDataReply(bool withUserId, bool withHeader, long ts = 5)
    {
        var data = new JsonObject { ["appId"] = "A", ["appVersion"] = "V", ["language"] = "English", ["platform"] = "P", ["sdkVersion"] = "1.1.1" };
        if (withUserId) data["userId"] = "U";
        var o = new JsonObject { ["status"] = "ok", ["responseTimestamp"] = ts, ["userdata"] = data };
        if (withHeader) o["header"] = ComplianceSigning.HashOf(Secret, "A", "V", "English", "P", ts.ToString(System.Globalization.CultureInfo.InvariantCulture), "1.1.1", withUserId ? "U" : null);
        return o.ToJsonString();
    }

    [Theory]
    [InlineData("signed", true)]
    [InlineData("one character changed", false)]
    [InlineData("no body signature", false)]
    [InlineData("no header", false)]
    [InlineData("no userId", false)]
    [InlineData("not json", false)]
    [InlineData("deep json", false)]
    [InlineData("transport error", false)]
    public void A_reply_is_taken_only_when_every_check_holds(string reply, bool accepted)
    {
        // The two unreadable bodies are signed correctly below, so only reading them can fail. The
        // deep one nests 200 arrays, past the 64 levels System.Text.Json reads by default.
        string body = reply switch
        {
            "no header" => UserDataReply(true, false),
            "no userId" => UserDataReply(false, true),
            "not json" => "<html>oops</html>",
            "deep json" => new string('[', 200) + new string(']', 200),
            _ => UserDataReply(true, true),
        };
        // Signing has to come before the next line: the changed body then goes out with the
        // signature of the unchanged one.
        var headers = Signed(body);
        // Turning 5 into 6 keeps the length and leaves well-formed JSON, so the reply is refused
        // for its signature and not for its form.
        if (reply == "one character changed") body = body.Replace("\"responseTimestamp\":5", "\"responseTimestamp\":6", StringComparison.Ordinal);
        if (reply == "no body signature") headers.Clear();
        var error = reply == "transport error" ? HttpError.Timeout : HttpError.None;
        var c = Client(new DirectHttp((_, _) => (body, error, headers)));
        var get = Req<GetUserDataRESTRequest>(); get.Email = "ada@example.org";
        var (ok, err) = Run<GetUserDataRESTResponse>((s, e) => c.GetUserData(get, s, e));
        Assert.Equal(accepted, ok is not null);
        // RawResponse may be null on a refusal; when it is set, it must be the body as received.
        if (!accepted) Assert.Equal(body, err!.RawResponse ?? body);
    }

    [Theory]
    [InlineData("{\"languageText\":{\"language\":\"English\"}}", true, "ok")]          // unsigned and without status
    [InlineData("{\"status\":\"fine\",\"languageText\":{}}", true, "fine")]
    [InlineData("{\"status\":\"ok\"}", true, "ok")]                                       // not validated at all
    [InlineData("[1,2]", false, null)]
    public void Language_content_is_taken_unsigned(string body, bool accepted, string? status)
    {
        // The reply has no headers at all, so nothing here could pass a signature check.
        var c = Client(new DirectHttp((_, _) => (body, HttpError.None, new Dictionary<string, string>())));
        var (ok, _) = Run<GetLanguageContentRESTResponse>((s, e) => c.GetLanguageContentRequest(Req<GetLanguageContentRESTRequest>(), s, e));
        Assert.Equal(accepted, ok is not null);
        // A reply without a status reads as "ok", while a given one such as "fine" is kept. The
        // null expected in the refused row is never compared.
        if (ok is not null) Assert.Equal(status, ok.Status);
    }

    [Fact]
    public void Offline_every_call_fails_at_once_without_a_request()
    {
        // Configuring with null clears the server address, which the empty production URL
        // confirms.
        BackendEndpoints.Configure(null, out _);
        Assert.Equal("", ComplianceServiceConsts.API.URL_PRODUCTION);
        var http = new HttpAdapterGamixImpl(new TaskletContollerImpl(), 20);
        // This is the engine's own adapter and not DirectHttp, and no host step follows. Since Run
        // wants a handler called before the call returns, the failure has to come at once.
        var c = new ZarvoComplianceAPIAdapter(Secret, null, () => token, http, http);
        var (ok, err) = Run<AcceptToSRESTResponse>((s, e) => c.AcceptToS(Req<AcceptToSRESTRequest>(), s, e));
        Assert.Null(ok);
        Assert.NotNull(err);
    }
}
