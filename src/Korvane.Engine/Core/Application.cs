using System.Globalization;
using System.Text;

namespace Korvane.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

internal sealed class ApplicationState
{
    public bool IsFocused = true, IsPaused, IsQuitting;
    public int TargetFrameRate = 60;
    public bool PaceFrames = true;
    public bool RunInBackground = true;
    public PreferenceStore? Preferences;
    public event Action<bool>? PauseChanged, FocusChanged;
    public event Action? Quitting;
    public event Action<Exception>? UnobservedTaskException;
    public readonly List<Func<bool>> WantsToQuit = new();

    public void Reset(EngineOptions o)
    {
        IsFocused = true; IsPaused = false; IsQuitting = false;
        TargetFrameRate = o.TargetFrameRate;
        PaceFrames = true;
    }

    public void RaisePause(bool p) => Safe(() => PauseChanged?.Invoke(p), "PauseChanged");
    public void RaiseFocus(bool f) => Safe(() => FocusChanged?.Invoke(f), "FocusChanged");
    public void RaiseQuitting() => Safe(() => Quitting?.Invoke(), "Quitting");
    public void RaiseUnobserved(Exception e) => Safe(() => UnobservedTaskException?.Invoke(e), "UnobservedTaskException");

    /// <summary>Asks every handler whether the quit may go ahead; one false holds it back. A handler that throws does not.</summary>
    public bool AllowQuit()
    {
        bool allow = true;
        foreach (var ask in WantsToQuit.ToArray())
        {
            try { allow &= ask(); }
            catch (Exception e) { Engine.Current.Report(e, "WantsToQuit"); }
        }
        return allow;
    }

    private static void Safe(Action a, string what)
    {
        try { a(); } catch (Exception e) { Engine.Current.Report(e, what); }
    }
}

/// <summary>The running application: lifecycle events, device facts and a few settings.</summary>
public static class Application
{
    private static ApplicationState S => Engine.Current.App;

    public static string Version { get; set; } = "0.1.0";
    public static string ProductName { get; set; } = "Korvane";
    public static bool IsDevelopmentBuild { get; set; }
#if DEBUG
        = true;
#endif
    public static bool IsPlaying => Engine.IsRunning && !Engine.Current.HasQuit;
    public static bool IsFocused => S.IsFocused;
    public static bool IsPaused => S.IsPaused;
    public static bool IsQuitting => S.IsQuitting;

    /// <summary>Overrides the language read from the system, e.g. from a command-line option.</summary>
    public static string? LanguageOverride { get; set; }

    /// <summary>The system language as an English name ("English", "German", "ChineseSimplified", …).</summary>
    public static string SystemLanguage => LanguageOverride ?? LanguageName(SystemCulture());

    public static string DeviceModel => "Desktop";
    public static long SystemMemoryMB => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    /// <summary>A stable hash of the machine id with an application salt; "" when the machine id is unreadable.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
            {
                try
                {
                    if (!File.Exists(path)) continue;
                    var id = File.ReadAllText(path).Trim();
                    if (id.Length == 0) continue;
                    var hash = Sha256.HashData(Encoding.UTF8.GetBytes("korvane-device:" + id));
                    return Convert.ToHexString(hash).ToLowerInvariant();
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            return "";
        }
    }

    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    /// <summary>
    /// False lets frames follow each other as fast as their work allows, whatever <see cref="TargetFrameRate"/> says
    /// (a loading screen: its frames are work to be done, not a picture to hold). True by default.
    /// </summary>
    public static bool PaceFrames { get => S.PaceFrames; set => S.PaceFrames = value; }
    public static bool RunInBackground { get => S.RunInBackground; set => S.RunInBackground = value; }
    public static string PersistentDataPath => AppPaths.DataDir;
    public static NetworkReachability InternetReachability => NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Stops the loop at the end of this frame, after the quit callbacks.</summary>
    public static void Quit() => Engine.Current.RequestQuit();

    /// <summary>Opens a web or mail link in the system's handler. Other schemes are refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!IsAllowedUrl(url))
        {
            EngineLog.Warning($"Refused to open '{url}': only http, https and mailto links are opened.");
            return false;
        }
        return Engine.Current.Backend.OpenUrl(url);
    }

    public static bool IsAllowedUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeMailto);

    public static event Action<bool>? PauseChanged { add => S.PauseChanged += value; remove => S.PauseChanged -= value; }
    public static event Action<bool>? FocusChanged { add => S.FocusChanged += value; remove => S.FocusChanged -= value; }
    public static event Action? Quitting { add => S.Quitting += value; remove => S.Quitting -= value; }
    /// <summary>
    /// Asked at the end of a frame in which a quit was requested (a window close, <see cref="Quit"/>); a handler that
    /// answers false keeps the game running and the request is dropped: the next request asks again. Disposing the
    /// engine quits without asking.
    /// </summary>
    public static event Func<bool>? WantsToQuit { add { if (value is not null) S.WantsToQuit.Add(value); } remove { if (value is not null) S.WantsToQuit.Remove(value); } }
    public static event Action<Exception>? UnobservedTaskException { add => S.UnobservedTaskException += value; remove => S.UnobservedTaskException -= value; }

    private static CultureInfo SystemCulture()
    {
        var lang = Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LANG");
        if (!string.IsNullOrEmpty(lang))
        {
            var code = lang.Split('.', '@')[0].Replace('_', '-');
            try { if (code is not ("C" or "POSIX")) return CultureInfo.GetCultureInfo(code); }
            catch (CultureNotFoundException) { }
        }
        return CultureInfo.CurrentUICulture;
    }

    internal static string LanguageName(CultureInfo c)
    {
        var name = c.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return name.Contains("Hant") || name.EndsWith("TW") || name.EndsWith("HK") || name.EndsWith("MO") ? "ChineseTraditional" : "ChineseSimplified";
        var two = c.TwoLetterISOLanguageName;
        return two switch
        {
            "iv" or "" => "English",
            "pt" => "Portuguese",
            "nb" or "nn" or "no" => "Norwegian",
            _ => c.Parent is { Name.Length: > 0 } p && p != c ? LanguageName(p) : StripScript(c.EnglishName),
        };
    }

    private static string StripScript(string english)
    {
        int i = english.IndexOf(' ');
        return i > 0 ? english[..i] : english;
    }
}

/// <summary>Where the game keeps its data, cache, configuration and content.</summary>
public static class AppPaths
{
    public static string DataDir { get; private set; } = ResolveDataDir(null, Environment.GetEnvironmentVariable);
    public static string CacheDir { get; private set; } = ResolveXdg("XDG_CACHE_HOME", ".cache", Environment.GetEnvironmentVariable);
    public static string ConfigDir { get; private set; } = ResolveXdg("XDG_CONFIG_HOME", ".config", Environment.GetEnvironmentVariable);
    public static string ContentRoot { get; private set; } = Path.Combine(AppContext.BaseDirectory, "content");

    internal static void Configure(string? dataDir, string? contentRoot)
    {
        DataDir = ResolveDataDir(dataDir, Environment.GetEnvironmentVariable);
        CacheDir = ResolveXdg("XDG_CACHE_HOME", ".cache", Environment.GetEnvironmentVariable);
        ConfigDir = ResolveXdg("XDG_CONFIG_HOME", ".config", Environment.GetEnvironmentVariable);
        ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>
    /// The data folder: an explicit folder, else KORVANE_DATA_DIR, else $XDG_DATA_HOME/korvane, else
    /// ~/.local/share/korvane, else ./.korvane-data when no home is known.
    /// </summary>
    public static string ResolveDataDir(string? explicitDir, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var fromEnv = env("KORVANE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "korvane");
        var home = env("HOME");
        if (!string.IsNullOrWhiteSpace(home)) return Path.Combine(home, ".local", "share", "korvane");
        return Path.GetFullPath(".korvane-data");
    }

    private static string ResolveXdg(string variable, string homeSub, Func<string, string?> env)
    {
        var xdg = env(variable);
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "korvane");
        var home = env("HOME");
        if (!string.IsNullOrWhiteSpace(home)) return Path.Combine(home, homeSub, "korvane");
        return Path.GetFullPath(".korvane-" + homeSub.TrimStart('.'));
    }
}
