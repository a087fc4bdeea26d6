/*
 * Brings bundles into memory for requests and shares the work on one bundle between requests that
 * need it at the same time. The factory's tasklet finds or creates one downloader per bundle in a
 * static registry, subscribes to it, runs it and waits for isDone. Each downloader tries the
 * built-in folder or the download cache, stores a loaded bundle in the running bundle service and
 * then calls its listeners. Those callbacks update the counters of their request, which answers
 * once, either from the last callback or at the end of its tasklet.
 */
using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane;
using EngineBundle = Korvane.Engine.AssetBundle;
using EngineBundles = Korvane.Engine.AssetBundles;

namespace Zarvo.Framework.Services.AssetBundles;

/// <summary>
/// Fetches one bundle: from the built-in folder or through the download cache, with an attempt budget per pass,
/// waits between attempts, and one switch to the other source when a pass is used up. Requests share it while it
/// runs; a listener that joins after it finished gets its result at once.
/// </summary>
public sealed class AssetBundleDownloader
{
    public delegate void AssetBundleDownloaderFinishedEvent(string bundleName, EngineBundle? assetBundle, string? errorMessage);

    /// <summary>
    /// Used as it is between file loads and multiplied by the attempts made so far between
    /// downloads, so a third failed download waits about 0.94 seconds.
    /// </summary>
    public const float FileWaitSeconds = 0.3141f;
    public const double DownloadTimeoutSeconds = 60;

    /// <summary>
    /// Stays true after the end, so a downloader runs its tasklet only once; isDone tells that the
    /// outcome is known.
    /// </summary>
    public bool isRunning { get; private set; }
    public bool isDone { get; private set; }
    public bool hasError { get; private set; }

    private readonly AssetMapBundle _bundleInfo;
    private readonly List<AssetBundleProgressEvent> _progressListeners = new();
    private readonly List<AssetBundleDownloaderFinishedEvent> _downloadListeners = new();
    private EngineBundle? result;
    private string? resultError;

    public AssetBundleDownloader(AssetMapBundle bundleDef) => _bundleInfo = bundleDef;

    public AssetMapBundle BundleInfo => _bundleInfo;

    /// <summary>
    /// A shared downloader may already have finished when a request joins, and then nothing else
    /// would call the new listener, so the stored outcome is replayed from here.
    /// </summary>
    public void AddListeners(AssetBundleProgressEvent? progressCallback, AssetBundleDownloaderFinishedEvent? responseCallback)
    {
        if (progressCallback is not null) _progressListeners.Add(progressCallback);
        if (responseCallback is null) return;
        // The end walks through its own copy of the list, so a listener that joins from inside
        // another listener's callback is called once, from the replay below, and not twice.
        _downloadListeners.Add(responseCallback);
        if (!isDone) return;
        // Joined after the end: the same result the others had.
        progressCallback?.Invoke(new AssetBundleProgressEventData(1f, hasError ? 0 : _bundleInfo.bytes, _bundleInfo.name, 0));
        responseCallback(_bundleInfo.name, result, resultError);
    }

    public void Run()
    {
        // Requests sharing this downloader may each call Run; later calls do nothing and their
        // callers just wait for isDone.
        if (isRunning) return;
        isRunning = true;
        SceneAttachment.AttachTasklet(RequestAssetBundleTasklet());
    }

    /// <summary>
    /// The map version is a path segment, so map version 12 and bundle "ui" give the base followed
    /// by "/12/ui".
    /// </summary>
    public static string GetRemoteUrl(string bundleName) =>
        string.Format("{0}/{1}/{2}", AssetBundleUtility.EndPointUrl, AssetMap.GetVersion().ToString(CultureInfo.InvariantCulture), bundleName);

    public static string GetLocalUrl(string bundleName) => AssetBundleUtility.GetPathToStreamingAssetsBundle(bundleName);

    private void Progress(float progress, ulong bytes, int cached)
    {
        var data = new AssetBundleProgressEventData(progress, bytes, _bundleInfo.name, cached);
        // Loops over a copy, because a callback may add listeners while the loop runs.
        foreach (var l in _progressListeners.ToArray()) l(data);
    }

    /// <summary>
    /// The outcome is stored before the download listeners run: the factory answers its request
    /// from inside such a listener and drops only downloaders whose isDone is already true from its
    /// registry.
    /// </summary>
    private void OnSuccessRequest(EngineBundle loadedBundle)
    {
        Progress(1f, _bundleInfo.bytes, 0);
        isDone = true;
        hasError = false;
        result = loadedBundle;
        foreach (var l in _downloadListeners.ToArray()) l(_bundleInfo.name, loadedBundle, null);
    }

    /// <summary>
    /// Same order as on success, but with zero bytes and the error text in place of a bundle.
    /// </summary>
    private void OnFailRequest(string errorMessage)
    {
        Progress(1f, 0, 0);
        isDone = true;
        hasError = true;
        resultError = errorMessage;
        foreach (var l in _downloadListeners.ToArray()) l(_bundleInfo.name, null, errorMessage);
    }

    private static IAssetBundleService? Service => ServiceLocator.Instance.TryGetService<IAssetBundleService>();

    /// <summary>
    /// A bundle counts as live only when a service is running, has an entry for the name and that
    /// entry's bundle is still loaded; otherwise the result is null and the caller loads it.
    /// </summary>
    private static EngineBundle? Live(string name) =>
        Service is { } s && s.TryGetLoadedAssetBundle(name, out var b) && b is { IsLoaded: true } ? b : null;

    /// <summary>
    /// Makes at most two passes, one per source, and ends by calling either OnSuccessRequest or
    /// OnFailRequest. A baked bundle gets 5 file loads and then 10 downloads, a cached one 5 tries
    /// through the cache and then 5 file loads, and any other 10 downloads and then 5 file loads.
    /// </summary>
    private IEnumerator RequestAssetBundleTasklet()
    {
        var name = _bundleInfo.name;
        bool isBaked = AssetBundleUtility.IsAssetBundleBaked(_bundleInfo);
        bool isCached = AssetBundleUtility.IsAssetBundleCached(name);
        int numCachedRemaining = isCached ? 1 : 0;
        Progress(0, 0, numCachedRemaining);
        bool isFirstPass = true;
        int numTries = 0;
        bool shouldLoadFromFile = isBaked;
        int maxTries = isBaked || isCached ? 5 : 10;
        int numTriesRemaining = maxTries;

        while (true)
        {
            while (numTriesRemaining > 0)
            {
                // Checked again before each attempt, as the bundle may have been loaded elsewhere
                // during the wait; no second copy is loaded then.
                if (Live(name) is { } other)
                {
                    OnSuccessRequest(other);
                    yield break;
                }
                numTries++;
                string? errorMessage = null;
                string url;
                EngineBundle? loaded = null;
                if (shouldLoadFromFile)
                {
                    // The file load goes by bundle name; this path only feeds the error record.
                    url = GetLocalUrl(name);
                    var load = EngineBundles.LoadAsync(name);
                    yield return load;
                    // A load that delivers nothing still succeeds if the service has come to hold
                    // a live bundle of that name in the meantime.
                    loaded = load.Bundle ?? Live(name);
                    if (loaded is null) errorMessage = "LoadFromFileAsync internal error" + (load.Error is null ? "" : " (" + load.Error + ")");
                }
                else if (!isCached && !AssetBundleUtility.IsAssetBundleDownloadEnabled())
                {
                    url = GetRemoteUrl(name);
                    // Ends the pass after one recorded failure: the decrement below takes this to
                    // -1, so there is no wait and no further attempt. A cached bundle does not
                    // come here, even with downloads disabled.
                    numTriesRemaining = 0;
                    errorMessage = "downloads are disabled";
                }
                else
                {
                    url = GetRemoteUrl(name);
                    var request = BundleCache.Download(url, name, _bundleInfo.version, _bundleInfo.crc, TimeSpan.FromSeconds(DownloadTimeoutSeconds));
                    // Without progress listeners one yield on the request is enough; with them the
                    // request is polled once a frame to report partial bytes. The factory passes a
                    // progress callback for each bundle, so its downloads are polled.
                    if (_progressListeners.Count == 0) yield return request;
                    else
                        while (!request.IsDone)
                        {
                            Progress(request.Progress, (ulong)(request.Progress * _bundleInfo.bytes), numCachedRemaining);
                            yield return null;
                        }
                    // A live bundle that appeared during the download is preferred to the one this
                    // request brought.
                    if (Live(name) is { } meanwhile)
                    {
                        OnSuccessRequest(meanwhile);
                        yield break;
                    }
                    loaded = request.Bundle;
                    if (loaded is null) errorMessage = request.Error ?? "GamixWebRequestAssetBundle internal error";
                }

                if (loaded is not null)
                {
                    // Stored before the listeners are told, so that the service already finds the
                    // bundle when they run. With no service running, the bundle reaches only the
                    // listeners.
                    Service?.CacheLoadedAssetBundle(name, loaded);
                    // isBaked says whether the bundle ships with the build, not which source
                    // delivered it; numTries runs on over both passes.
                    if (AssetBundleUtility.EnableTellimorAnalytics)
                        VxAnalyticsHelper.SendAssetBundleEvent(name, isBaked, true, numTries);
                    OnSuccessRequest(loaded);
                    yield break;
                }

                if (shouldLoadFromFile) ContentFaults.NoteBundle(name, string.IsNullOrEmpty(errorMessage) ? "it did not load" : errorMessage);
                // Each failed attempt is recorded, not only the last. The attempt number is
                // counted within the pass: with a budget of 10 and 8 left it is 3.
                AssetBundleUtility.LogException(
                    shouldLoadFromFile ? "AssetBundleLocalError" : "AssetBundleDownloadError",
                    shouldLoadFromFile ? "Failed to load asset bundle from file" : "Failed to download asset bundle",
                    [
                        new("bundle_name", name),
                        new("bundle_crc", _bundleInfo.crc.ToString(CultureInfo.InvariantCulture)),
                        new("bundle_version", _bundleInfo.version.ToString(CultureInfo.InvariantCulture)),
                        new("bundle_url", url),
                        new("bundle_reason", string.IsNullOrEmpty(errorMessage) ? "none" : errorMessage),
                        new("bundle_cached", numCachedRemaining == 1 ? "True" : "False"),
                        new("bundle_tries", (maxTries - numTriesRemaining + 1).ToString(CultureInfo.InvariantCulture)),
                    ]);
                // Takes the reported progress back to zero, since the next attempt starts from the
                // beginning.
                Progress(0, 0, numCachedRemaining);
                numTriesRemaining--;
                // No wait follows the last attempt of a pass. Download waits grow with the
                // attempts of both passes: after 5 failed file loads the first failed download is
                // attempt 6 and waits about 1.88 seconds.
                if (numTriesRemaining > 0) yield return new WaitForSeconds(shouldLoadFromFile ? FileWaitSeconds : numTries * FileWaitSeconds);
            }

            // Both sources are used up here, so the listeners get the failure and the tasklet
            // ends.
            if (!isFirstPass)
            {
                if (shouldLoadFromFile) AssetBundleUtility.LogException("AssetBundleLocalAbort", "Giving up loading asset bundle from file. Abort.");
                else AssetBundleUtility.LogException("AssetBundleDownloadAbort", "Giving up downloading asset bundle. Abort.");
                if (AssetBundleUtility.EnableTellimorAnalytics) VxAnalyticsHelper.SendAssetBundleEvent(name, isBaked, false, numTries);
                OnFailRequest("give up");
                yield break;
            }
            if (shouldLoadFromFile) AssetBundleUtility.LogException("AssetBundleLocalFail", "Giving up loading asset bundle from file");
            else AssetBundleUtility.LogException("AssetBundleDownloadFail", "Giving up downloading asset bundle");
            isFirstPass = false;
            // shouldLoadFromFile still names the pass that has just ended, so a file pass is
            // followed by 10 downloads and a download pass by 5 file loads. It must be flipped
            // only after this line.
            maxTries = shouldLoadFromFile ? 10 : 5;
            numTriesRemaining = maxTries;
            shouldLoadFromFile = !shouldLoadFromFile;
            yield return null;
        }
    }
}

/// <summary>Runs the bundles of one request one after another, locally available ones first, sharing downloaders between requests.</summary>
public static class AssetBundleDownloaderFactory
{
    /// <summary>
    /// Downloaders by bundle name, shared by the requests that overlap in time. An entry stays
    /// until a request that used it answers after the downloader has finished.
    /// </summary>
    private static readonly Dictionary<string, AssetBundleDownloader> _activeDownloads = new(StringComparer.Ordinal);

    public static Routine RequestAssetBundles(List<AssetMapBundle> bundleDefs, AssetBundleProgressEvent? progressCallback, AssetBundlesLoadedEvent? responseCallback) =>
        SceneAttachment.AttachTasklet(RequestAssetBundlesTasklet(bundleDefs, progressCallback, responseCallback));

    internal static int ActiveCount => _activeDownloads.Count;

    public static IEnumerator RequestAssetBundlesTasklet(List<AssetMapBundle> bundleDefs, AssetBundleProgressEvent? progressCallback, AssetBundlesLoadedEvent? responseCallback)
    {
        // Zero when no size is known; progress then goes by count, so 1 of 4 bundles gives 0.25,
        // just as 300 of 1200 bytes does.
        ulong totalBytes = AssetBundleUtility.GetTotalBytes(bundleDefs);
        ulong currentBytes = 0;
        int finishedCount = 0;
        bool didAnyFail = false;
        int numCachedBundlesInRequest = 0;
        var isBundleCached = new Dictionary<string, bool>(StringComparer.Ordinal);
        // Holds null for a bundle until it arrives, and keeps null if it fails.
        var requested = new Dictionary<string, EngineBundle?>(StringComparer.Ordinal);
        var downloaders = new List<AssetBundleDownloader>();
        bool listening = false, answered = false;

        void Answer()
        {
            // Both the last callback and the end of the tasklet may come here; the flag makes the
            // second call do nothing, even if the first one threw in the response callback.
            if (answered) return;
            answered = true;
            // Another request may have removed this downloader and registered a new one under the
            // same name, so only the very same object is taken out.
            foreach (var d in downloaders)
                if (d.isDone && _activeDownloads.TryGetValue(d.BundleInfo.name, out var registered) && registered == d)
                    _activeDownloads.Remove(d.BundleInfo.name);
            // Failed bundles are left out, so the receiver can get some bundles together with an
            // error text.
            var delivered = new Dictionary<string, EngineBundle>(StringComparer.Ordinal);
            foreach (var (n, b) in requested) if (b is not null) delivered[n] = b;
            responseCallback?.Invoke(delivered, didAnyFail ? "failed to download one or more asset bundles" : null);
        }

        // The last bundle's end answers the request at once in the windowed game while the frame's share lasts, not at
        // this routine's next look a frame later (a deterministic run keeps that frame).
        void AnswerNowIfAllDone()
        {
            // While listeners are still being added, a finished downloader replays its result at
            // once and the finished count can reach the size of the unfilled list; listening holds
            // the answer back until the list is complete.
            if (!listening || answered || finishedCount < downloaders.Count || LoadPacing.FrameShareUsed()) return;
            // This runs inside a downloader's listener loop, where an exception from the response
            // callback would keep the listeners of other requests from being called.
            try { Answer(); }
            catch (Exception e) { EngineLog.Exception(e, "answering an asset bundle request"); }
        }

        // With no sizes known, progress goes by the count of bundles done.
        float Fraction(ulong bytes, int done) =>
            totalBytes > 0 ? (float)bytes / totalBytes : bundleDefs.Count == 0 ? 1f : (float)done / bundleDefs.Count;

        foreach (var def in bundleDefs)
        {
            requested[def.name] = null;
            bool cached = AssetBundleUtility.IsAssetBundleCached(def.name);
            // The answer is kept from before loading. Asked again later, a bundle downloaded in
            // the meantime would count as local, and the counter below and the split into local
            // and remote bundles would no longer agree with the start.
            isBundleCached[def.name] = cached;
            if (cached) numCachedBundlesInRequest++;
            if (!_activeDownloads.TryGetValue(def.name, out var d))
            {
                d = new AssetBundleDownloader(def);
                _activeDownloads[def.name] = d;
            }
            var record = def;
            d.AddListeners(
                e => progressCallback?.Invoke(new AssetBundleProgressEventData(Fraction(currentBytes + e.bytes, finishedCount),
                    currentBytes + e.bytes, e.bundleName, numCachedBundlesInRequest)),
                (name, bundle, _) =>
                {
                    if (isBundleCached[record.name]) numCachedBundlesInRequest--;
                    if (bundle is null) didAnyFail = true;
                    requested[record.name] = bundle;
                    // The full size is added for a failed bundle too, so the fraction still
                    // reaches 1 at the end: with sizes 100 and 300, a failed first bundle gives
                    // 0.25.
                    currentBytes += record.bytes;
                    finishedCount++;
                    progressCallback?.Invoke(new AssetBundleProgressEventData(Fraction(currentBytes, finishedCount), currentBytes, name, numCachedBundlesInRequest));
                    AnswerNowIfAllDone();
                });
            downloaders.Add(d);
        }
        listening = true;

        bool IsLocal(AssetBundleDownloader d) => isBundleCached[d.BundleInfo.name] || AssetBundleUtility.IsAssetBundleBaked(d.BundleInfo);
        // The bundles on disk (shipped or cached) are read side by side, each on its own worker; the downloads follow,
        // one at a time. What a bundle delivers does not depend on the order the reads end in.
        foreach (var d in downloaders)
            if (IsLocal(d)) d.Run();
        foreach (var d in downloaders)
        {
            if (!IsLocal(d)) continue;
            while (!d.isDone) yield return null;
        }
        foreach (var d in downloaders)
        {
            if (IsLocal(d)) continue;
            // Does nothing if another request has already started this bundle; the wait below
            // serves both cases.
            d.Run();
            while (!d.isDone) yield return null;
        }

        // Answers an empty request, and any request that its last callback did not answer.
        Answer();
    }

    internal static void ResetForTests() => _activeDownloads.Clear();
}
