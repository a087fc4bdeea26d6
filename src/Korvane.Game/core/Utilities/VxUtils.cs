using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Framework.Core;

/// <summary>Game-level utilities that belong to no feature.</summary>
public static class VxUtils
{
    public const string k_ravoviduNameBaseLocKey = "RavoviduName/Name_";
    public const int k_maxRavoviduNameIndex = 277;

    /// <summary>The local file that keeps the install id.</summary>
    public const string InstallIdFile = "install_id.txt";

    /// <summary>The app's package id; the store links are built on it.</summary>
    public static string PackageId { get; set; } = "com.zarvo.korvane";

    public static SceneNode? fpsCounterGO;
    public static FPSCounterMB? fpsCounterMb;
    public static bool fpsCounterCreated;
    public static string defaultFpsReturnValue = "";

    private static string? installId;
    private static string? installIdRoot;

    /// <summary>The version of the running app ("" or null arguments stand for it).</summary>
    public static string AppVersion => Application.Version;

    /// <summary>
    /// -1, 0 or 1 as version A is lower than, equal to or higher than B; parts are compared in order and a missing part
    /// is lower than any present one (1.2 &lt; 1.2.0). A pre-release or build suffix ("1.2.3-beta") is ignored. A text
    /// that does not parse logs an error and compares as equal.
    /// </summary>
    public static int CompareAppVersions(string? versionNumberA, string? versionNumberB)
    {
        var a = ParseVersion(string.IsNullOrEmpty(versionNumberA) ? AppVersion : versionNumberA);
        var b = ParseVersion(string.IsNullOrEmpty(versionNumberB) ? AppVersion : versionNumberB);
        if (a is null || b is null)
        {
            EngineLog.Error($"[VxUtils][CompareAppVersions] Unreadable version: '{versionNumberA}' or '{versionNumberB}'.");
            return 0;
        }
        return Math.Sign(a.CompareTo(b));
    }

    private static string StripSuffix(string v)
    {
        int cut = v.IndexOfAny(['-', '+', ' ']);
        return (cut >= 0 ? v[..cut] : v).Trim();
    }

    private static Version? ParseVersion(string v)
    {
        var parts = StripSuffix(v).Split('.');
        if (parts.Length is < 2 or > 4) return null;
        var n = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return null;
        return n.Length switch
        {
            2 => new Version(n[0], n[1]),
            3 => new Version(n[0], n[1], n[2]),
            _ => new Version(n[0], n[1], n[2], n[3]),
        };
    }

    /// <summary>
    /// a.b.c as a × 10000 + b × 100 + c. Minor and build must lie in 0..99 (so no two versions share a number) and the
    /// major in 0..21473; anything else, or a text that does not parse, logs an error and gives 0. A pre-release
    /// suffix is ignored.
    /// </summary>
    public static int ConvertVersionToInt(string? version)
    {
        if (string.IsNullOrEmpty(version)) return 0;
        var parts = StripSuffix(version).Split('.');
        if (parts.Length != 3) return 0;
        var n = new int[3];
        for (int i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i]) || (i > 0 && n[i] > 99) || n[0] > 21473)
            {
                EngineLog.Error($"[VxUtils][ConvertVersionToInt] Version '{version}' has no numeric form.");
                return 0;
            }
        }
        return n[0] * 10000 + n[1] * 100 + n[2];
    }

    /// <summary>The web link of the app's store page.</summary>
    public static string GetStoreURL() => "https://play.google.com/store/apps/details?id=" + PackageId;

    public static void OpenKorvaneStorePage()
    {
        EngineLog.Info("Opening app store page.");
        Application.OpenUrl(GetStoreURL());
    }

    public static void CreateFPSCounter()
    {
        fpsCounterGO = new SceneNode("_zarvo_fps_counter");
        fpsCounterMb = fpsCounterGO.AddComponent<FPSCounterMB>();
        fpsCounterCreated = true;
    }

    public static string GetFramesPerSecond() =>
        fpsCounterCreated && fpsCounterMb.IsAlive() ? fpsCounterMb!.FramePerSecond : defaultFpsReturnValue;

    /// <summary>A random creature name with an 8-hex-digit suffix, at most 20 characters.</summary>
    public static string GenerateRandomPlayerName()
    {
        int n = EngineRandom.Shared.Range(0, k_maxRavoviduNameIndex + 1);
        var name = TermText.Get(k_ravoviduNameBaseLocKey + n.ToString(CultureInfo.InvariantCulture)).Replace("\"", "");
        name += Guid.NewGuid().ToString("N")[..8];
        return name.Length > 20 ? name[..20] : name;
    }

    public const string GemCreditHeaderTerm = "Script/GemCredit_Header";
    public const string GemCreditBodyTerm = "Script/GemCredit_Body";
    public const string GemCreditFriendsBodyTerm = "Script/GemCredit_Friends_Body";

    /// <summary>
    /// Tells the player that gems were credited: a one-button dialog in place of the current popup, its header and body
    /// naming the gem amount (the 30-day offer has its own body). The coin and stone amounts are not shown; closing the
    /// dialog does nothing more. Nothing without a popup layer.
    /// </summary>
    public static void ShowGemsAwardedPopup(int gemAmount, int coinAmount, int stoneAmount, bool is30DayOffer)
    {
        if (!Zarvo.Korvane.UI.PopupManager.Exists || Zarvo.Korvane.UI.PopupManager.Instance is not { } popups) return;
        var dialog = Zarvo.Korvane.ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            TermText.Format(GemCreditHeaderTerm, gemAmount),
            TermText.Format(is30DayOffer ? GemCreditFriendsBodyTerm : GemCreditBodyTerm, gemAmount),
            TermText.Get(Zarvo.Korvane.ModalGeneric1ButtonDefinition.OkayTerm));
        popups.ShowPopup(dialog, Zarvo.Korvane.UI.PopupAdditionMode.REPLACE);
    }

    /// <summary>Queues the popup of a gold pass given by a redeem code behind the popups already shown.</summary>
    public static void ShowGiftRedeemSeasonPassPopup() => Zarvo.Korvane.CRMRedeemGoldPassModal.Enqueue();

    /// <summary>
    /// A random id made on first use and kept in the data folder; it identifies this install, not the device, and no
    /// hardware identifier goes into it.
    /// </summary>
    public static string GetUniqueIdentifier()
    {
        var root = AppPaths.DataDir;
        if (installId is not null && installIdRoot == root) return installId;
        string? id = null;
        if (IoUtils.LoadFile(InstallIdFile, out var stored) && IsInstallId(stored!.Trim())) id = stored.Trim();
        if (id is null)
        {
            id = Guid.NewGuid().ToString("N");
            bool held = holdInstallIdSync;
            if (!IoUtils.CreateFile(id, InstallIdFile, flushToDisk: !held))
                EngineLog.Warning("[VxUtils] The install id could not be saved; a new one is made next run.");
            else if (held)
                unsyncedInstallId = IoUtils.ResolveInDataDir(InstallIdFile);
        }
        installIdRoot = root;
        return installId = id;
    }

    private static bool holdInstallIdSync;
    private static string? unsyncedInstallId;

    /// <summary>
    /// While true (a window's start), a new install id is written without waiting for the disk, as the start's other
    /// writes are (a killed start leaves it whole; a power loss could take back only the new id); set false once the
    /// start is over, which writes it through.
    /// </summary>
    public static bool HoldInstallIdSync
    {
        get => holdInstallIdSync;
        set
        {
            holdInstallIdSync = value;
            if (value || unsyncedInstallId is not { } path) return;
            unsyncedInstallId = null;
            try { AtomicFile.FlushToDisk(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("[VxUtils] The install id could not be written through to the disk: " + e.Message);
            }
        }
    }

    private static bool IsInstallId(string s) => s.Length == 32 && s.All(Uri.IsHexDigit);

    /// <summary>Hardware addresses are never collected: always the empty text.</summary>
    public static string GetMacAddress() => "";

    public static void QuitGame() => Application.Quit();
}

/// <summary>
/// The frames-per-second counter: the mean of time scale / frame time over every frame since it was made, as text
/// with <see cref="nbDecimal"/> decimals. The text is made again only when the value moved by more than 0.01, so a
/// steady reading allocates nothing. Kept across scene loads.
/// </summary>
public sealed class FPSCounterMB : Component
{
    public int nbDecimal = 1;
    public float accum;
    public int frames;
    public float previousFps;
    public string? previousFpsString;
    private string? toStringFormat;

    protected override void Awake() => SceneNode.DontDestroyOnLoad(Node);

    protected override void Update()
    {
        float dt = global::Korvane.Engine.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        accum += global::Korvane.Engine.Time.TimeScale / dt;
        frames++;
    }

    /// <summary>The mean frame rate as text; empty before the first frame.</summary>
    public string FramePerSecond
    {
        get
        {
            if (frames == 0) return "";
            float x = accum / frames;
            if (previousFpsString is not null && Math.Abs(previousFps - x) <= 0.01f)
            {
                previousFps = x;
                return previousFpsString;
            }
            toStringFormat ??= "F" + Math.Clamp(nbDecimal, 0, 10).ToString(CultureInfo.InvariantCulture);
            previousFps = x;
            return previousFpsString = x.ToString(toStringFormat, CultureInfo.InvariantCulture);
        }
    }
}
