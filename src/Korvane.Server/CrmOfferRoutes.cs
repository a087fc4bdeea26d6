using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Korvane.Server;

/// <summary>
/// The offer side of the CRM backend: which experiments answer game-wide requests, per-experiment failures for
/// tests, and the offer images it serves (with failures and stalls tests can set).
/// </summary>
public sealed partial class CrmBackend
{
    private readonly Dictionary<string, string> experimentErrors = new(StringComparer.Ordinal);
    private int assignmentRequests, imageRequests, imageFailures;

    private void CreateOfferTables()
    {
        Execute("CREATE TABLE IF NOT EXISTS crm_gamewide (name TEXT PRIMARY KEY);");
        Execute("CREATE TABLE IF NOT EXISTS crm_images (name TEXT PRIMARY KEY, type TEXT NOT NULL, bytes BLOB NOT NULL);");
    }

    /// <summary>Assignment requests that passed the token check.</summary>
    public int AssignmentRequests { get { lock (gate) return assignmentRequests; } }
    internal void CountAssignmentRequest() { lock (gate) assignmentRequests++; }

    /// <summary>Answers every assignment of this experiment with this server error code (null clears it).</summary>
    public void FailExperiment(string name, string? code)
    {
        lock (gate) { if (code is null) experimentErrors.Remove(name); else experimentErrors[name] = code; }
    }

    internal string? ExperimentError(string name) { lock (gate) return experimentErrors.GetValueOrDefault(name); }

    internal List<string> GameWideExperiments()
    {
        var names = new List<string>();
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT name FROM crm_gamewide ORDER BY name";
            using var r = c.ExecuteReader();
            while (r.Read()) names.Add(r.GetString(0));
        }
        return names;
    }

    /// <summary>
    /// Variables as the wire carries them: "items" and "data" are JSON text; a seed may write them as a list and an
    /// object, which are turned into their text here.
    /// </summary>
    internal static string OfferVariables(JsonNode? variables)
    {
        if (variables is not JsonObject o) return variables?.ToJsonString() ?? "{}";
        var copy = (JsonObject)o.DeepClone();
        foreach (var key in new[] { "items", "data", "name", "description" })
            if (copy[key] is JsonArray or JsonObject) copy[key] = copy[key]!.ToJsonString();
        return copy.ToJsonString();
    }

    public void AddImage(string name, byte[] bytes, string contentType = "image/png")
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/') || name.Contains('\\')) throw new ArgumentException("an image needs a plain file name");
        lock (gate) Execute("INSERT OR REPLACE INTO crm_images (name, type, bytes) VALUES (@n, @t, @b)", ("@n", name), ("@t", contentType), ("@b", bytes));
    }

    internal (string Type, byte[] Bytes)? Image(string name)
    {
        lock (gate)
        {
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT type, bytes FROM crm_images WHERE name = @n";
            c.Parameters.AddWithValue("@n", name);
            using var r = c.ExecuteReader();
            return r.Read() ? (r.GetString(0), (byte[])r["bytes"]) : null;
        }
    }

    /// <summary>How many image requests arrived.</summary>
    public int ImageRequests { get { lock (gate) return imageRequests; } }

    /// <summary>The next this many image requests fail with 500.</summary>
    public void FailImages(int count) { lock (gate) imageFailures = count; }

    /// <summary>While set, image requests never answer.</summary>
    public bool StallImages { get; set; }

    internal bool TakeImageFailure()
    {
        lock (gate)
        {
            imageRequests++;
            if (imageFailures <= 0) return false;
            imageFailures--;
            return true;
        }
    }

    private void SeedOfferImages(JsonArray? images, string folder)
    {
        foreach (var node in images ?? [])
        {
            var name = Text(node?["name"]) ?? throw new InvalidDataException("a seeded image needs \"name\"");
            var file = Text(node?["file"]) ?? throw new InvalidDataException("a seeded image needs \"file\"");
            var bytes = File.ReadAllBytes(Path.Combine(folder, file));
            AddImage(name, bytes, name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) ? "image/jpeg" : "image/png");
        }
    }
}

public static class CrmOfferRoutes
{
    public const string ImagePath = CrmRoutes.Base + "/offer-images/";

    public static void Map(WebApplication app, CrmBackend backend)
    {
        app.MapGet(ImagePath + "{name}", async (HttpContext c, string name) =>
        {
            if (backend.TakeImageFailure()) { c.Response.StatusCode = 500; return; }
            if (backend.StallImages)
            {
                try { await Task.Delay(Timeout.Infinite, c.RequestAborted); } catch (OperationCanceledException) { }
                return;
            }
            if (backend.Image(name) is not { } image) { c.Response.StatusCode = 404; return; }
            c.Response.ContentType = image.Type;
            await c.Response.Body.WriteAsync(image.Bytes, c.RequestAborted);
        });
    }
}
