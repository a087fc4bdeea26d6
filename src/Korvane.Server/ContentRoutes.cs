using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Korvane.Server;

/// <summary>
/// The content server: the asset map version, the asset map and the bundle archives, served as files from the
/// "content" folder of the data dir ("content/{platform}/version", "content/{platform}/{version}/{file}"). Without
/// a version file the answer is "0", so the game downloads nothing. Every path segment is a plain name.
/// </summary>
internal static class ContentRoutes
{
    public const string Base = "/content/";
    public const string FolderName = "content";
    public const string VersionFile = "version";

    public static void Map(WebApplication app, string dataDir)
    {
        var root = Path.Combine(dataDir, FolderName);
        app.MapGet(Base + "{platform}/version/{appVersion}", (HttpContext c, string platform, string appVersion) => Version(c, root, platform, appVersion));
        app.MapGet(Base + "{platform}/version/{branch}/{appVersion}", (HttpContext c, string platform, string branch, string appVersion) =>
            ConfigRoutes.IsPlainName(branch) ? Version(c, root, platform, appVersion) : NotFound(c));
        app.MapGet(Base + "{platform}/{version}/{file}", async (HttpContext c, string platform, string version, string file) =>
        {
            if (!ConfigRoutes.IsPlainName(platform) || !long.TryParse(version, out _) || !ConfigRoutes.IsPlainName(file)) { await NotFound(c); return; }
            var path = Path.Combine(root, platform, version, file);
            if (!File.Exists(path)) { await NotFound(c); return; }
            c.Response.ContentType = file.EndsWith(".json", StringComparison.Ordinal) ? "application/json" : "application/octet-stream";
            c.Response.Headers.CacheControl = "no-store";
            await c.Response.SendFileAsync(path);
        });
    }

    private static async Task Version(HttpContext c, string root, string platform, string appVersion)
    {
        if (!ConfigRoutes.IsPlainName(platform) || !ConfigRoutes.IsPlainName(appVersion)) { await NotFound(c); return; }
        var path = Path.Combine(root, platform, VersionFile);
        c.Response.ContentType = "text/plain";
        c.Response.Headers.CacheControl = "no-store";
        await c.Response.WriteAsync(File.Exists(path) ? await File.ReadAllTextAsync(path) : "0");
    }

    private static Task NotFound(HttpContext c) => KorvaneServer.Error(c, 404, 10001, "no such content");
}

public sealed partial class RunningServer
{
    /// <summary>The folder the content endpoints serve from.</summary>
    public string ContentFolder => Path.Combine(app.Environment.ContentRootPath, ContentRoutes.FolderName);

    /// <summary>Puts a content file in place, e.g. ("Android/version", "12") or ("Android/12/assetmap_a.json", …).</summary>
    public void SeedContentFile(string relativePath, byte[] body)
    {
        foreach (var segment in relativePath.Split('/'))
            if (!ConfigRoutes.IsPlainName(segment)) throw new ArgumentException("content paths are plain names: " + relativePath, nameof(relativePath));
        var path = Path.Combine(ContentFolder, Path.Combine(relativePath.Split('/')));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, body);
    }
}
