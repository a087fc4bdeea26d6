using System.Text.Json;

namespace Zarvo.Framework.Core;

/// <summary>
/// Deployment settings: secrets, tokens, ids and addresses that differ between a developer's machine and a
/// release. Each has a development default that is never empty; a JSON settings file (an object of text values)
/// and then the environment override it: the key "shared_s" is read from the file's "shared_s" member and from
/// the variable KORVANE_SHARED_S. Values are never logged.
/// </summary>
/// <remarks>
/// This file depends on nothing but the base library: the loopback server compiles the same file, so both sides
/// read one setting by one name.
/// </remarks>
#if KORVANE_SERVER
internal
#else
public
#endif
sealed class KorvaneSettings
{
    /// <summary>The environment variable that names the settings file.</summary>
    public const string FileVariable = "KORVANE_SETTINGS";

    /// <summary>The settings file looked for beside the program when no variable names one.</summary>
    public const string DefaultFileName = "korvane.settings.json";

    // Keys (the settings file's member names).
    public const string ResponseSharedSecret = "shared_s";
    public const string ComplianceHashSecret = "compliance_hash_secret";
    public const string RequestTokenSecret = "qel_shared_secret";
    public const string RequestTokenSeed = "qel_seed";
    public const string QelAppId = "qel_app_id";
    /// <summary>The longest life, in seconds, of a request token the backend accepts: what the game gives its tokens.</summary>
    public const string RequestTokenLifetime = "qel_token_lifetime_seconds";
    public const string PushResourceName = "push_resource_name";
    public const string PackageId = "package_id";
    public const string KnownDuplicateUserIds = "known_duplicate_user_ids";
    /// <summary>The key the store signs its receipts with and the receipt check verifies them with.</summary>
    public const string StoreReceiptKey = "store_receipt_key";
    /// <summary>The payments risk service's signing key and the client key it knows the game by.</summary>
    public const string RiskHmacKey = "risk_hmac_key", RiskClientKey = "risk_client_key";
    /// <summary>The moderation backend's shared secret: the request hash and the HMAC-SHA256 of every call's body.</summary>
    public const string ModerationSecret = "moderation_secret";
    /// <summary>What the desktop test store answers every purchase with ("dialog" or unset: the player's choice in its dialog).</summary>
    public const string StoreOutcome = "store_outcome";
    /// <summary>How the desktop test store's start ends ("ok" or unset, else the name of an initialization failure).</summary>
    public const string StoreInit = "store_init";
    /// <summary>The in-house analytics files' AES-128 key and initialisation vector (32 hex digits each); no default.</summary>
    public const string AnalyticsFileKey = "ga_file_key";
    public const string AnalyticsFileIv = "ga_file_iv";
    /// <summary>The messaging backend's token secret and seed (the push-contact registration); no default, so nothing is sent unset.</summary>
    public const string MessagingSharedSecret = "messaging_shared_secret", MessagingSeed = "messaging_seed";

    private static readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal)
    {
        // Development values only; a release build ships its own settings file.
        [ResponseSharedSecret] = "kvdev4Rt9sQm2Lx7Wb3Zp8Nc5Hf1Jd6Gk0Ty2Uv9Ea4Sm7Qw3Xr8Bn5Lc1Pz6",
        [ComplianceHashSecret] = "kvdvC7m2Qx9Rt4Lp8Wz3Nb6Hs1Fj5Gd0",
        [RequestTokenSecret] = "6f1c9e04b7a2d5830c4e9f1a7b3d2e58",
        [RequestTokenSeed] = "a04d7e19c3f28b56e0d9a4c1b7f36e82",
        [QelAppId] = "11111111",
        [RequestTokenLifetime] = "86400",
        [PushResourceName] = "arn:aws:sns:us-west-2:000000000000:app/GCM/korvane-dev",
        [PackageId] = "com.zarvo.korvane",
        [KnownDuplicateUserIds] = "00000000-0000-0000-0000-000000000000",
        [StoreReceiptKey] = "kvstore7Hq2Wm9Rx4Tz1Lc8Vb5Np3Gd6Sf0Ja",
        [RiskHmacKey] = "kvrisk3Tb8Wq1Lz6Hn4Xc9Pm2Gd7",
        [RiskClientKey] = "kvdevc",
        [ModerationSecret] = "kvmod5Rq2Xw8Lt1Hz6Nc3Bp9Gf4Jd7Sm0",
    };

    private static KorvaneSettings? current;

    private readonly Dictionary<string, string> fileValues;
    private readonly Func<string, string?> environment;

    /// <summary>What went wrong reading the settings file, or null (never holds a value).</summary>
    public string? LoadProblem { get; }

    public KorvaneSettings(IReadOnlyDictionary<string, string>? fileValues = null, Func<string, string?>? environment = null, string? loadProblem = null)
    {
        this.fileValues = fileValues is null ? new(StringComparer.Ordinal) : new(fileValues, StringComparer.Ordinal);
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        LoadProblem = loadProblem;
    }

    /// <summary>The settings of this run: the file named by KORVANE_SETTINGS, else the one beside the program, and the environment.</summary>
    public static KorvaneSettings Current
    {
        get => current ??= Load(Environment.GetEnvironmentVariable(FileVariable) ?? Path.Combine(AppContext.BaseDirectory, DefaultFileName));
        set => current = value;
    }

    /// <summary>Reads a settings file; a missing file gives the defaults, a broken one the defaults and a <see cref="LoadProblem"/>.</summary>
    public static KorvaneSettings Load(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return new KorvaneSettings();
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 1 << 20) return new KorvaneSettings(loadProblem: "the settings file " + path + " is larger than 1 MB");
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new KorvaneSettings(loadProblem: "the settings file " + path + " is not a JSON object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
                if (member.Value.ValueKind == JsonValueKind.String && member.Value.GetString() is { Length: > 0 } v) values[member.Name] = v;
            return new KorvaneSettings(values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The message of a JSON error may quote the file's text, and so a secret: name only the file and the kind of error.
            return new KorvaneSettings(loadProblem: "the settings file " + path + " cannot be read (" + e.GetType().Name + ")");
        }
    }

    /// <summary>The environment variable of a key: "shared_s" → KORVANE_SHARED_S.</summary>
    public static string VariableOf(string key)
    {
        var chars = new char[key.Length];
        for (int i = 0; i < key.Length; i++) chars[i] = char.IsLetterOrDigit(key[i]) ? char.ToUpperInvariant(key[i]) : '_';
        return "KORVANE_" + new string(chars);
    }

    /// <summary>The value of a key: the environment, else the file, else the default; null for a key without any.</summary>
    public string? Get(string key)
    {
        var fromEnvironment = environment(VariableOf(key));
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        if (fileValues.TryGetValue(key, out var fromFile)) return fromFile;
        return Defaults.TryGetValue(key, out var d) ? d : null;
    }

    /// <summary>The value of a key, or the fallback when none is set anywhere.</summary>
    public string Get(string key, string fallback) => Get(key) ?? fallback;

    /// <summary>Every value a log line must never show (for tests and log scrubbing).</summary>
    public IEnumerable<string> SecretValues()
    {
        foreach (var key in new[] { ResponseSharedSecret, ComplianceHashSecret, RequestTokenSecret, RequestTokenSeed, StoreReceiptKey, AnalyticsFileKey, AnalyticsFileIv, MessagingSharedSecret, MessagingSeed })
            if (Get(key) is { Length: > 0 } v) yield return v;
    }
}
