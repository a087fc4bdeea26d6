/*
 * Drives the experiment routes over real HTTP against a server that runs inside the test process.
 * xUnit makes a new instance of the class for each case, so InitializeAsync gives each one its own
 * server, port and empty data folder. A test builds a body with Record, posts it through Send, and
 * then looks at the result from two sides: the HTTP answer, and server.Crm, which is read directly
 * to see what a player would be assigned.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvane.Server.Tests;

/// <summary>
/// The experiment tool's routes: records are created, listed, read and updated, a write reaches the assignment of
/// the same experiment, an assignment experiment without a record reads as one, and bad calls get a 4xx.
/// </summary>
public sealed class ExperimentRouteTests : IAsyncLifetime
{
    private const string Base = "/optimize/v3/experiments";
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit does before the test body.
    /// </summary>
    private RunningServer server = null!;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address must be taken from server.Url and
    /// cannot be known beforehand.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-exper-").FullName });

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Builds a record with a single development variant. The data argument is itself JSON but is
    /// stored as a string, so ToJsonString escapes it and readers get the same text back. The extra
    /// field is there to be read back after an update.
    /// </summary>
    private static string Record(string name, string data) =>
        new JsonObject
        {
            ["name"] = name, ["startDate"] = null, ["extra"] = 1,
            ["configuration"] = new JsonObject
            {
                ["staging"] = null,
                ["development"] = new JsonObject { ["variants"] = new JsonArray { new JsonObject { ["name"] = "a", ["ordinal"] = 0, ["variables"] = new JsonObject { ["data"] = data } } } },
            },
        }.ToJsonString();

    /// <summary>
    /// Sends one call and returns its status without judging it, so that refusals can be asserted
    /// too. With auth false the auth-type header is left out, which the 401 case relies on.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonObject Body)> Send(HttpMethod method, string pathAndQuery, string? body = null, bool auth = true, string type = "application/json")
    {
        using var request = new HttpRequestMessage(method, server.Url + pathAndQuery);
        if (auth) request.Headers.Add("auth-type", "app");
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, type);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // JSON that is not an object becomes an empty object here, while an empty or non-JSON
        // answer makes Parse throw and fails the test.
        return (response.StatusCode, JsonNode.Parse(text) as JsonObject ?? new JsonObject());
    }

    [Fact]
    public async Task A_record_is_created_listed_read_updated_and_becomes_the_assignment_of_its_experiment()
    {
        var created = await Send(HttpMethod.Post, Base + "?appId=11111111", Record("qj_event_one", "{\"ID\":\"one\"}"));
        Assert.Equal(HttpStatusCode.OK, created.Status);
        Assert.Equal("qj_event_one", created.Body["Data"]!["name"]!.GetValue<string>());
        // Asked of the assignment side directly, not over HTTP: the record just posted must
        // already decide what user u1 gets.
        Assert.Equal("{\"ID\":\"one\"}", server.Crm.Assign("qj_event_one", "u1")!["variables"]!["data"]!.GetValue<string>());

        // Names are unique: a second create under the same name answers 409, even with different
        // data.
        var again = await Send(HttpMethod.Post, Base + "?appId=11111111", Record("qj_event_one", "{}"));
        Assert.Equal(HttpStatusCode.Conflict, again.Status);

        // Adds an experiment on the assignment side only, with no record posted. The literal
        // unwraps in two steps: the seed is an object whose data variable is a string, and that
        // string reads {"ID":"main"}, the value expected below.
        server.Crm.AddExperiment("qj_main_event", [new CrmVariantSeed("event", "{\"data\":\"{\\\"ID\\\":\\\"main\\\"}\"}")]);
        var list = await Send(HttpMethod.Get, Base + "?appId=11111111&details=false");
        // With details=false the list holds bare names instead of records, and it includes the
        // experiment that has no record. The comparison depends on order.
        Assert.Equal(["qj_event_one", "qj_main_event"], list.Body["Data"]!.AsArray().Select(n => n!.GetValue<string>()));

        // An assignment experiment without a record of its own reads as one made from its variants.
        var main = await Send(HttpMethod.Get, Base + "/qj_main_event?appId=11111111");
        Assert.Equal(HttpStatusCode.OK, main.Status);
        var variant = main.Body["Data"]!["configuration"]!["development"]!["variants"]![0]!;
        Assert.Equal(("event", "{\"ID\":\"main\"}"), (variant["name"]!.GetValue<string>(), variant["variables"]!["data"]!.GetValue<string>()));

        // An update is accepted although no record was ever posted for this name, because the
        // assignment experiment exists. A name known to neither side gets 404, as the PUT case in
        // the theory below shows.
        var updated = await Send(HttpMethod.Put, Base + "/qj_main_event?appId=11111111&isModified=true", Record("qj_main_event", "{\"ID\":\"moved\"}"));
        Assert.Equal(HttpStatusCode.OK, updated.Status);
        Assert.Equal("{\"ID\":\"moved\"}", server.Crm.Assign("qj_main_event", "u1")!["variables"]!["data"]!.GetValue<string>());
        var read = await Send(HttpMethod.Get, Base + "/qj_main_event?appId=11111111");
        // The extra field came in with the PUT, so reading 1 here shows that the update kept it.
        Assert.Equal(1, read.Body["Data"]!["extra"]!.GetValue<int>());
        Assert.Null(read.Body["Error"]);
    }

    /// <summary>
    /// The cases cover unknown names (404), a missing auth header (401) and malformed input (400).
    /// Among the last, 1%2F1 decodes to an id with a slash, bad%20name to a name with a space, one
    /// body lacks its closing brace, and the final three have variants that are an object, data
    /// that is not a string, and a variant without a name.
    /// </summary>
    [Theory]
    [InlineData("GET", Base + "/qj_event_x?appId=11111111", null, true, HttpStatusCode.NotFound)]
    [InlineData("PUT", Base + "/qj_event_x?appId=11111111&isModified=true", "{\"name\":\"qj_event_x\"}", true, HttpStatusCode.NotFound)]
    [InlineData("GET", Base + "?details=false", null, true, HttpStatusCode.BadRequest)]
    [InlineData("GET", Base + "?appId=1%2F1", null, true, HttpStatusCode.BadRequest)]
    [InlineData("GET", Base + "?appId=11111111", null, false, HttpStatusCode.Unauthorized)]
    [InlineData("GET", Base + "/bad%20name?appId=11111111", null, true, HttpStatusCode.BadRequest)]
    [InlineData("POST", Base + "?appId=11111111", "[1]", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", Base + "?appId=11111111", "{\"name\":\"qj_event_a\"", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", Base + "?appId=11111111", "{\"name\":\"\"}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", Base + "?appId=11111111", "{\"name\":\"qj_event_a\",\"startDate\":\"soon\"}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", Base + "?appId=11111111", "{\"name\":\"qj_event_a\",\"configuration\":{\"development\":{\"variants\":{}}}}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", Base + "?appId=11111111", "{\"name\":\"qj_event_a\",\"configuration\":{\"development\":{\"variants\":[{\"name\":\"a\",\"variables\":{\"data\":{}}}]}}}", true, HttpStatusCode.BadRequest)]
    [InlineData("POST", Base + "?appId=11111111", "{\"name\":\"qj_event_a\",\"configuration\":{\"development\":{\"variants\":[{\"ordinal\":0}]}}}", true, HttpStatusCode.BadRequest)]
    public async Task Bad_calls_are_refused_with_a_reason_and_store_nothing(string method, string path, string? body, bool auth, HttpStatusCode expected)
    {
        var answer = await Send(new HttpMethod(method), path, body, auth);
        Assert.Equal(expected, answer.Status);
        // A refusal may carry its reason under either of two keys, so one of them is enough. The
        // whole body is printed if both are missing.
        Assert.True(answer.Body["Error"] is not null || answer.Body["errorMessage"] is not null, answer.Body.ToJsonString());
        Assert.DoesNotContain("qj_event_a", server.Crm.ExperimentNames());
    }

    [Fact]
    public async Task A_body_over_the_size_cap_or_of_another_type_is_refused()
    {
        // The data alone is as long as the cap, one byte for each x, so the JSON around it pushes
        // the body over the limit.
        var big = Record("qj_event_big", new string('x', (int)KorvaneServer.MaxBodyBytes));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Send(HttpMethod.Post, Base + "?appId=1", big)).Status);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await Send(HttpMethod.Post, Base + "?appId=1", Record("qj_event_t", "{}"), type: "text/plain")).Status);
        Assert.Empty(server.Crm.ExperimentNames());
    }
}
