using Zarvo.Framework.Services.Database;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

public enum ImageExtension { UNKNOWN = 0, PNG = 1, JPG = 2 }

/// <summary>
/// Fetches offer images, keeps them as textures for the run and as files under "CRMImages" in the data folder,
/// and deletes files not used for four days. A file is named by a hash of its URL and the format its bytes show,
/// never by anything the server sends, so two URLs never share a file and no URL can point outside the folder.
/// Downloads time out after 15 seconds and are retried three times, 4, 9 and 16 seconds apart (unscaled time).
/// </summary>
public sealed class CRMImageDownloader
{
    public const string LAST_USAGES_KEY = "crm_images_last_usages";
    public const string FOLDER = "CRMImages";
    public const int MAX_RETRIES = 3;
    public const float TIMEOUT_SECONDS = 15f;
    public static readonly TimeSpan UnusedAge = TimeSpan.FromHours(96);
    public const long MAX_BYTES = 4 * 1024 * 1024;
    public const int MAX_SIDE = 2048;

    private readonly IPersistencyService persistencyService;
    private readonly Dictionary<string, Texture2D> textureCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> downloadAttempts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTime> lastUsages;
    private readonly Func<DateTime> utcNow;
    private readonly LogWriter logger = VxLogger.GetLogWriter(typeof(CRMImageDownloader));

    /// <summary>How many downloads this downloader started (tests count them).</summary>
    public int DownloadsStarted { get; private set; }

    public CRMImageDownloader(IPersistencyService persistencyService, Func<DateTime>? utcNow = null)
    {
        this.persistencyService = persistencyService;
        this.utcNow = utcNow ?? (() => Clock.UtcNow.UtcDateTime);
        lastUsages = ReadLastUsages(persistencyService);
        DeleteUnusedTextures();
    }

    public static string ImageFolder => Path.Combine(Application.PersistentDataPath, FOLDER);

    /// <summary>The file of an image of this URL in this format.</summary>
    public static string PathFor(string url, ImageExtension format) =>
        Path.Combine(ImageFolder, Hash(url) + (format == ImageExtension.JPG ? ".jpg" : ".png"));

    private static string Hash(string url) => Convert.ToHexStringLower(global::Korvane.Engine.Sha256.HashData(Encoding.UTF8.GetBytes(url)))[..32];

    /// <summary>The format the bytes show: PNG and JPG by their signatures; anything else is unknown.</summary>
    public static ImageExtension Detect(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 8 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47 && b[4] == 0x0D && b[5] == 0x0A && b[6] == 0x1A && b[7] == 0x0A) return ImageExtension.PNG;
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return ImageExtension.JPG;
        return ImageExtension.UNKNOWN;
    }

    private static Dictionary<string, DateTime> ReadLastUsages(IPersistencyService store)
    {
        var text = store.GetString(LAST_USAGES_KEY, "");
        var map = new Dictionary<string, DateTime>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return map;
        try
        {
            foreach (var (url, when) in JsonSerializer.Deserialize(text, OfferJsonContext.Default.DictionaryStringDateTime) ?? new())
                if (!string.IsNullOrEmpty(url)) map[url] = DateTime.SpecifyKind(when, DateTimeKind.Utc);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            OfferReports.Report("image-usages", "The stored offer image usages cannot be read (" + e.Message + "); they start empty.");
            map.Clear();
        }
        return map;
    }

    private void StoreLastUsages() => persistencyService.SetString(LAST_USAGES_KEY, JsonSerializer.Serialize(lastUsages, OfferJsonContext.Default.DictionaryStringDateTime), true);

    public bool IsCached(string url) => textureCache.ContainsKey(url);

    /// <summary>Delivers the image of this URL to <paramref name="success"/>: from the run's cache, the disk, or the network.</summary>
    public void GetImage(string? url, Action<Texture2D>? success, Action? failure = null)
    {
        if (string.IsNullOrEmpty(url) || !(url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)))
        {
            OfferReports.Report("image-url:" + url, "The offer image link '" + url + "' is not an http(s) address; no image is fetched.");
            failure?.Invoke();
            return;
        }
        if (textureCache.TryGetValue(url, out var cached)) { success?.Invoke(cached); return; }
        downloadAttempts[url] = 0;
        foreach (var format in new[] { ImageExtension.PNG, ImageExtension.JPG })
        {
            var path = PathFor(url, format);
            if (!VxFileHandler.Exists(path)) continue;
            if (LoadImageFromDisk(path) is { } texture)
            {
                AddToCache(url, texture);
                StoreLastUsages();
                success?.Invoke(texture);
                return;
            }
            // A file that no longer decodes is thrown away and the image fetched again.
            logger.Warning("The stored offer image " + path + " cannot be read; it is downloaded again.");
            DeleteImageFromDisk(path);
        }
        SceneAttachment.AttachTasklet(DownloadImage(url, (texture, bytes, format) =>
        {
            SaveImageToDisk(PathFor(url, format), bytes);
            AddToCache(url, texture);
            StoreLastUsages();
            success?.Invoke(texture);
        }, failure));
    }

    public void RemoveFromCache(string? url)
    {
        if (url is null || !textureCache.Remove(url)) return;
        lastUsages[url] = utcNow();
        StoreLastUsages();
    }

    public void AddToCache(string url, Texture2D texture)
    {
        textureCache.TryAdd(url, texture);
        lastUsages[url] = utcNow();
    }

    /// <summary>Deletes the files of images not used for more than four days.</summary>
    public void DeleteUnusedTextures()
    {
        var now = utcNow();
        List<string>? old = null;
        foreach (var (url, when) in lastUsages)
            if (now - when > UnusedAge) (old ??= new()).Add(url);
        if (old is null) return;
        foreach (var url in old)
        {
            DeleteImageFromDisk(PathFor(url, ImageExtension.PNG));
            DeleteImageFromDisk(PathFor(url, ImageExtension.JPG));
            lastUsages.Remove(url);
        }
        StoreLastUsages();
    }

    public static void SaveImageToDisk(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (!VxFileHandler.ExistsFolder(folder)) VxFileHandler.CreateFolder(folder);
        VxFileHandler.Write(path, bytes);
    }

    /// <summary>The texture of a stored image, or null when the file is missing, unreadable or no PNG/JPG image.</summary>
    public static Texture2D? LoadImageFromDisk(string path)
    {
        if (VxFileHandler.Read(path) is not { } bytes || Detect(bytes) == ImageExtension.UNKNOWN) return null;
        return ImageDecoding.DecodeTexture(path, bytes, MAX_SIDE);
    }

    public static void DeleteImageFromDisk(string path)
    {
        if (VxFileHandler.Exists(path)) VxFileHandler.Delete(path);
    }

    private IEnumerator DownloadImage(string url, Action<Texture2D, byte[], ImageExtension> onComplete, Action? failure)
    {
        int attempt = downloadAttempts.TryGetValue(url, out var n) ? n + 1 : 1;
        downloadAttempts[url] = attempt;
        DownloadsStarted++;
        var op = WebRequest.Get(url, TimeSpan.FromSeconds(TIMEOUT_SECONDS * 4), MAX_BYTES);
        double started = Time.UnscaledSecondsPrecise;
        bool timedOut = false;
        while (!op.IsDone)
        {
            if (Time.UnscaledSecondsPrecise - started > TIMEOUT_SECONDS) { timedOut = true; op.Abort(); break; }
            yield return null;
        }
        string? reason = timedOut ? "Timeout" : op.Error != WebError.None ? (op.ErrorMessage ?? op.Error.ToString()) : null;
        if (reason is null)
        {
            var bytes = op.Bytes ?? [];
            var format = Detect(bytes);
            var texture = format == ImageExtension.UNKNOWN ? null : ImageDecoding.DecodeTexture(url, bytes, MAX_SIDE);
            if (texture is not null) { onComplete(texture, bytes, format); yield break; }
            reason = "not a PNG or JPG image";
        }
        logger.Warning(string.Format(CultureInfo.InvariantCulture, "Cannot download offer image! Reason: {0}", reason));
        if (attempt > MAX_RETRIES)
        {
            OfferReports.Report("image:" + url, "The offer image '" + url + "' could not be fetched after " + attempt + " attempts (" + reason + ").");
            failure?.Invoke();
            yield break;
        }
        yield return new WaitForSecondsRealtime((attempt + 1) * (attempt + 1));
        SceneAttachment.AttachTasklet(DownloadImage(url, onComplete, failure));
    }
}
