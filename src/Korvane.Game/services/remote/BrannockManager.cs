using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>One entry of the promotion panel's file: the app's name, its icon and the link the panel opens.</summary>
public sealed record BrannockConfigData(string icon, string url, string name);

/// <summary>
/// The promotion panel's configuration, fetched from the configuration host at start and every hour, its icons
/// (downloaded once, kept in memory) and the links the player has followed. The file is unsigned, so nothing in
/// it is trusted: it is size- and depth-capped, only http and https links are taken, icons come only over https
/// (plain http only from this machine) with a byte and pixel cap, and each link pays its reward once, remembered
/// in the player data across restarts.
/// </summary>
public static class BrannockManager
{
    public const string ConfigPath = "/Brannock.json";
    public const string DEFAULT_ID = "default";
    public static readonly TimeSpan NET_TIMEOUT = TimeSpan.FromSeconds(15);
    public const int RewardPremium = 10;
    public const long MaxConfigBytes = 64 * 1024;
    public const int MaxConfigDepth = 8;
    public const long MaxIconBytes = 1024 * 1024;
    public const int MaxIconSide = 1024;
    public const int MaxNameLength = 48, MaxUrlLength = 2048;

    private static readonly Dictionary<string, Texture2D> _cacheIcons = new(StringComparer.Ordinal);
    private static readonly HashSet<string> loadingIcons = new(StringComparer.Ordinal);
    private static Routine? hourWatch;
    private static int lastHour;

    /// <summary>The address of the file: the configuration base of the game's server; empty while offline.</summary>
    public static string BRANNOCK_URL => BackendEndpoints.Configuration is { Length: > 0 } b ? b + ConfigPath : "";

    /// <summary>The member of the file that applies to this app before "default".</summary>
    public static string AppId { get; set; } = AppSettings.bundleIdentifier;

    /// <summary>The entry in force; null when none applies (the panel hides).</summary>
    public static BrannockConfigData? Config { get; set; }

    public static readonly List<string> ShownBrannockUrls = new();

    /// <summary>Raised with an icon's address once its image is in the cache.</summary>
    public static event Action<string>? OnIconChanged;

    /// <summary>How many fetches of the file have finished (whatever their result).</summary>
    public static int FetchesCompleted { get; private set; }

    /// <summary>Fetches the file now and again on every change of the UTC hour (checked each frame, without allocating).</summary>
    public static void Init()
    {
        _ = AsyncBrannockConfig();
        lastHour = TimeUtils.Now.Hour;
        if (hourWatch is not { IsRunning: true }) hourWatch = SceneAttachment.AttachTasklet(WatchHour());
    }

    private static System.Collections.IEnumerator WatchHour()
    {
        while (true)
        {
            yield return null;
            int hour = TimeUtils.Now.Hour;
            if (hour == lastHour) continue;
            lastHour = hour;
            _ = AsyncBrannockConfig();
        }
    }

    public static async Task AsyncBrannockConfig()
    {
        var url = BRANNOCK_URL;
        if (url.Length == 0) return;
        try
        {
            var op = WebRequest.Get(url, NET_TIMEOUT, MaxConfigBytes);
            await op;
            if (op.Error == WebError.None && op.StatusCode == 200 && op.Text is { } body)
            {
                EngineLog.Info("[Brannock] Recv : " + (body.Length > 300 ? body[..300] + "…" : body));
                if (TryParse(body, out var entries, out var error)) CheckConfig(entries);
                else EngineLog.Error("[Brannock] Recv Error: the file is not a JSON object of entries (" + error + "); the panel keeps what it showed.");
            }
            else EngineLog.Error("[Brannock] Recv Error: " + (op.ErrorMessage ?? "HTTP " + op.StatusCode) + "; the panel keeps what it showed.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Error("[Brannock] Async Config Error : \n " + e.Message);
        }
        finally
        {
            FetchesCompleted++;
        }
    }

    /// <summary>The file's members, each an object of texts; false for anything that is not a JSON object.</summary>
    public static bool TryParse(string body, out Dictionary<string, JsonElement> entries, out string error)
    {
        entries = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = MaxConfigDepth });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "the top is not an object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject()) entries[p.Name] = p.Value.Clone();
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Takes the app's own entry, else "default", else none; an entry that is not usable counts as none.</summary>
    public static void CheckConfig(IReadOnlyDictionary<string, JsonElement> data)
    {
        string? key = data.ContainsKey(AppId) ? AppId : data.ContainsKey(DEFAULT_ID) ? DEFAULT_ID : null;
        if (key is null)
        {
            Config = null;
            return;
        }
        Config = ReadEntry(key, data[key]);
        if (Config is { icon.Length: > 0 }) _ = PreloadImage(Config.icon);
    }

    private static BrannockConfigData? ReadEntry(string key, JsonElement e)
    {
        string? Text(string field) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        var url = Text("url");
        var name = Text("name") ?? "";
        var icon = Text("icon") ?? "";
        if (url is null || url.Length > MaxUrlLength || !IsOpenableLink(url))
        {
            EngineLog.Error("[Brannock] The entry '" + key + "' has no http or https link; the panel is hidden.");
            return null;
        }
        if (name.Length > MaxNameLength) name = name[..MaxNameLength];
        if (icon.Length > 0 && (icon.Length > MaxUrlLength || !IsAllowedIconAddress(icon)))
        {
            EngineLog.Error("[Brannock] The icon of the entry '" + key + "' is not an https address; the placeholder is shown.");
            icon = "";
        }
        return new BrannockConfigData(icon, url, name);
    }

    /// <summary>Links the panel opens: absolute http or https only.</summary>
    public static bool IsOpenableLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) && u.Host.Length > 0;

    /// <summary>Icons come over https; plain http only from this machine (the stand-in server).</summary>
    public static bool IsAllowedIconAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || (u.Scheme == Uri.UriSchemeHttp && u.IsLoopback));

    /// <summary>Downloads an icon once; a download already running or done is not started again.</summary>
    public static async Task PreloadImage(string url)
    {
        if (_cacheIcons.ContainsKey(url) || !loadingIcons.Add(url)) return;
        try
        {
            var op = WebRequest.GetTexture(url, NET_TIMEOUT, MaxIconBytes, MaxIconSide);
            await op;
            if (op.Error == WebError.None && op.StatusCode == 200 && op.Texture is { } texture)
            {
                if (_cacheIcons.TryAdd(url, texture))
                {
                    OnIconChanged?.Invoke(url);
                    EngineLog.Info("[Brannock] PreloadImage Success. " + url);
                }
            }
            else EngineLog.Error("[Brannock] PreloadImage Faild: " + (op.ErrorMessage ?? (op.Texture is null ? "not an image that can be shown" : "HTTP " + op.StatusCode)));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Info("[Brannock] PreloadImage Error. " + e.Message);
        }
        finally
        {
            loadingIcons.Remove(url);
        }
    }

    public static bool CanShow => Config is not null;

    public static bool RewardEnabled => Config is { } c && !ShownBrannockUrls.Contains(c.url);

    public static Texture2D? GetIconTexture(string? url) => url is not null && _cacheIcons.TryGetValue(url, out var t) ? t : null;

    /// <summary>Puts an icon in the cache as if it had been downloaded (a scene that shows the panel without a server).</summary>
    public static void SetIconTexture(string url, Texture2D texture)
    {
        _cacheIcons[url] = texture;
        OnIconChanged?.Invoke(url);
    }

    /// <summary>Opens the link; true when it had not been followed before (the reward is due). A link that is not http or https, or that the system could not open, is not followed.</summary>
    public static bool Goto(string url, string appName)
    {
        _ = appName;
        if (!IsOpenableLink(url))
        {
            EngineLog.Error("[Brannock] Refused to open '" + url + "': only http and https links are opened.");
            return false;
        }
        if (!Application.OpenUrl(url))
        {
            EngineLog.Warning("[Brannock] The link '" + url + "' could not be opened.");
            return false;
        }
        if (ShownBrannockUrls.Contains(url)) return false;
        ShownBrannockUrls.Add(url);
        return true;
    }

    public static void OnLoad(IEnumerable<string>? saved)
    {
        ShownBrannockUrls.Clear();
        if (saved is null) return;
        foreach (var url in saved)
            if (!ShownBrannockUrls.Contains(url)) ShownBrannockUrls.Add(url);
    }

    /// <summary>Adds the followed links the record does not hold yet; links are never taken out of the save.</summary>
    public static void OnSave(SaveData_PlayerData record)
    {
        // The record's own list, filled again: each shown address once.
        record.m_brannocks.Clear();
        foreach (var url in ShownBrannockUrls)
            if (!record.m_brannocks.Contains(url)) record.m_brannocks.Add(url);
    }

    internal static void ResetForTests()
    {
        if (hourWatch is { IsRunning: true } && Engine.IsRunning) SceneAttachment.KillTasklet(hourWatch);
        hourWatch = null;
        Config = null;
        _cacheIcons.Clear();
        loadingIcons.Clear();
        ShownBrannockUrls.Clear();
        OnIconChanged = null;
        FetchesCompleted = 0;
        AppId = AppSettings.bundleIdentifier;
    }
}
