/*
 * Answers a GET request by checking an HMAC-SHA1 signature over the raw msg text, then decoding
 * msg as URL-safe base64 JSON to find its ip_address. Map registers the handler, which uses
 * UrlSafe to build the expected signature and Action to choose the verdict. SetAction and Action
 * share one file, read again for each accepted request, so a new setting applies without a
 * restart. Refusals also go out with HTTP status 200, so a caller must look at the success field.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Korvane.Server;

/// <summary>
/// The payments risk service's address check, "GET /risk/riskservice/riskservice?client=&amp;msg=&amp;sig=": the signature
/// over msg is checked, and the answer is "screen" unless the admin command set "reject" (kept in the data folder as
/// "risk-action").
/// </summary>
public static class RiskRoutes
{
    public const string Path = "/risk/riskservice/riskservice";
    private const string ActionFile = "risk-action";

    public static void SetAction(string dataDir, string action) => File.WriteAllText(System.IO.Path.Combine(dataDir, ActionFile), action);

    public static string Action(string dataDir)
    {
        var file = System.IO.Path.Combine(dataDir, ActionFile);
        // A missing file, other content or an IOException gives "screen"; Trim lets "reject"
        // followed by a newline still count.
        try { return File.Exists(file) && File.ReadAllText(file).Trim() == "reject" ? "reject" : "screen"; }
        catch (IOException) { return "screen"; }
    }

    public static string UrlSafe(string base64) => base64.Replace('+', '-').Replace('/', '_').Replace("=", "", StringComparison.Ordinal);

    public static void Map(WebApplication app, string dataDir, string hmacKey, string clientKey)
    {
        app.MapGet(Path, (HttpContext c) =>
        {
            string msg = c.Request.Query["msg"].ToString(), sig = c.Request.Query["sig"].ToString(), client = c.Request.Query["client"].ToString();
            string expected = UrlSafe(Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(hmacKey), Encoding.UTF8.GetBytes(msg))));
            if (client != clientKey || msg.Length == 0 || msg.Length > 2048
                || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(sig), Encoding.UTF8.GetBytes(expected)))
                return Results.Text(new JsonObject { ["success"] = false, ["error"] = "bad signature" }.ToJsonString(), "application/json");
            // Stays null when the base64 or JSON is malformed or ip_address is missing or not a
            // string, which leads to the "no address" reply.
            string? address = null;
            try
            {
                string b64 = msg.Replace('-', '+').Replace('_', '/');
                // Restores the padding that URL-safe text drops: length 10 gets (4 - 2) % 4 = 2
                // signs, and length 8 gets 4 % 4 = 0 because of the outer remainder.
                b64 += new string('=', (4 - b64.Length % 4) % 4);
                address = JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(b64)))?["ip_address"]?.GetValue<string>();
            }
            catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException) { }
            if (string.IsNullOrEmpty(address))
                return Results.Text(new JsonObject { ["success"] = false, ["error"] = "no address" }.ToJsonString(), "application/json");
            return Results.Text(new JsonObject { ["status"] = "ok", ["success"] = true, ["action"] = Action(dataDir), ["reason"] = "" }.ToJsonString(), "application/json");
        });
    }
}
