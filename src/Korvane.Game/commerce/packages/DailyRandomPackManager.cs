using System.Globalization;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

public enum PlayerPayType { All = 0, PayUser = 1, UnpaidUser = 2 }

/// <summary>The object a daily pack gives and how many.</summary>
public sealed class RewardData
{
    public string RewardName { get; set; } = "";
    public int RewardNum { get; set; }
}

/// <summary>One daily pack: the live-ops packs come as these, and the local table's rows are turned into them.</summary>
public sealed class DailyRandomPackCustom
{
    public string ID { get; set; } = "";
    public bool IsOpen { get; set; }
    public RangeI? NeedLevel { get; set; }
    public RangeF? NeedPurchases { get; set; }
    public PlayerPayType PlayerPayType { get; set; }
    public RangeI? NeedPower { get; set; }
    public RangeI? NeedCoinCurrency { get; set; }
    public RangeI? NeedStoneCurrency { get; set; }
    public RangeI? NeedDiamondCurrency { get; set; }
    public RangeI? LastPayTime { get; set; }
    public RangeI? NeedDays { get; set; }
    public RangeI? NeedLivingCell { get; set; }
    public int PurchasePremiumLandCount { get; set; }
    public RangeI? PurchasedMaxPrice { get; set; }
    public RewardData? Reward { get; set; }
    public string Iap { get; set; } = "";
    public string OriginalPrice { get; set; } = "";
    public long StartDate { get; set; }
    public long EndDate { get; set; }
}

/// <summary>The offer of a day: the pack, whether it was bought, and when the day ends (Unix seconds).</summary>
public sealed class DailyRandomPackInfo
{
    public DailyRandomPackCustom? Data;
    public bool HasPurchased;
    public long ExpiredDate;
}

/// <summary>What the conditions of a live-ops pack are tested against.</summary>
public readonly record struct DailyPackFacts(int Level, float Spent, bool Payer, int Power, int Coins, int Stones, int Gems,
    int DaysSinceLastPay, int DaysSinceFirstLaunch, int LivingCells, int PremiumLands, int MaxPrice);

/// <summary>
/// The daily random pack of the premium shop: one real-money pack a day, chosen once per UTC day of the
/// server-corrected clock, first from the live-ops packs whose conditions fit the player, else by weight from the
/// local table. The day's offer, whether it was bought, and the purchase in progress are saved with the player data,
/// so the offer stays the day's across restarts and a purchase delivered after a restart still pays out.
/// </summary>
public static class DailyRandomPackManager
{
    public const string k_TableName = "_Data_DailyShopGachaBox";
    public const string DailyRandomLogPrefix = "[DailyRandomPack] ";
    public static readonly IReadOnlyList<string> ColumnNames = new[] { "Blueprint", "GachaBox_Number", "Original_Price", "GachaBox_Price_Save_ID", "GachaBox_Chance" };

    public static readonly List<KeyValuePair<DailyRandomPackCustom, float>> LocalDailyRandomPackPools = new();
    public static DailyRandomPackCustom[]? ReceiveDatas;
    private static DailyRandomPackInfo? _currentData;
    private static DailyRandomPackInfo? _pendingPurchasePackInfo;
    public static bool initedSheet, initedRemote;

    public static DailyRandomPackInfo? CurrentData => _currentData;

    /// <summary>The server-corrected clock (a test sets its own).</summary>
    public static Func<DateTime> UtcNowSource = static () => VxDate.ServiceUtcTime;
    public static DateTime UtcNow => UtcNowSource();
    public static long UtcNowTimeStamp => (long)Math.Floor((UtcNow - VxDate.Epoch).TotalSeconds);

    /// <summary>
    /// A uniform number in [0, 1) for the weighted draw: its own generator, seeded from the device clock, so that the
    /// day's draw leaves the board's shared random sequence alone (a test gives its own).
    /// </summary>
    public static Func<double> Uniform = NewUniform();

    private static Func<double> NewUniform()
    {
        var random = new Random(unchecked((int)VxDate.UtcNow.Ticks));
        return random.NextDouble;
    }

    public static Func<DailyPackFacts> Facts = DefaultFacts;
    public static Func<string, bool> IsKnownObject = static name => MatchObjectDefinition.Definitions.ContainsKey(name);
    public static Func<string, bool> IsKnownPack = static id => PremiumCurrencyPackDefinition.DefinitionMap.ContainsKey(id);

    private static void Log(string message) => EngineLog.Info(DailyRandomLogPrefix + message);
    private static void LogError(string message) => EngineLog.Error(DailyRandomLogPrefix + message);

    // The same configuration comes with every hand-out and every new day: a fault of a pack is logged once.
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    private static void ReportOnce(string message)
    {
        lock (s_reported) if (!s_reported.Add(message)) return;
        LogError(message);
    }

    /// <summary>
    /// Why a live-ops pack is out of bounds, or null: its reward comes 1 to 50 at a time, as any gift of objects,
    /// and a window it names starts before it ends, by 2100. Whether the reward and the store pack exist is asked when
    /// a pack is chosen, once the objects are known.
    /// </summary>
    public static string? BoundsProblem(DailyRandomPackCustom pack)
    {
        if (pack.Reward is { } r && LiveOpsRecordCheck.Amount("the reward '" + r.RewardName + "'", r.RewardNum, RedeemLimits.MaxObjectsPerKind) is { } amount) return amount;
        if (pack.StartDate != 0 && pack.EndDate != 0 && LiveOpsRecordCheck.Window("the pack", pack.StartDate, pack.EndDate) is { } window) return window;
        return null;
    }

    // ------------------------------------------------------------------ loading

    public static void LoadDailyRandomPack()
    {
        LoadSheet(BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName));
        initedSheet = true;
        PremiumMenu_DailyRandomPack_ScrollItem.Register();
        SaveDataFromRemote(ReceiveDatas);
    }

    public static void LoadSheet(ExcelTextDataObject? table)
    {
        LocalDailyRandomPackPools.Clear();
        if (table is not null)
            foreach (var row in table.Rows)
            {
                var r = new ShopTableRow(table.Name, row, ColumnNames);
                if (!r.HasValue(0)) continue;
                int.TryParse(r.Text(1).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int count);
                float.TryParse(r.Text(4).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float weight);
                var pack = new DailyRandomPackCustom
                {
                    ID = "DailyRandomPack_Local_" + LocalDailyRandomPackPools.Count.ToString(CultureInfo.InvariantCulture),
                    IsOpen = true,
                    Reward = new RewardData { RewardName = r.Text(0).Trim(), RewardNum = count },
                    OriginalPrice = r.Text(2).Trim(),
                    Iap = r.Text(3).Trim(),
                };
                LocalDailyRandomPackPools.Add(new KeyValuePair<DailyRandomPackCustom, float>(pack, Math.Max(0f, weight)));
            }
        Log("初始化本地配置");
    }

    // ------------------------------------------------------------------ the live-ops part

    /// <summary>The live-ops packs (none when the request failed); a pack that does not read is reported and skipped.</summary>
    public static void ImplantData(JsonElement? part)
    {
        HotUpdateReceivers.Received("DailyRandomPack", part);
        ImplantPacks(Parse(part));
    }

    public static void ImplantPacks(DailyRandomPackCustom[]? packs)
    {
        initedRemote = true;
        ReceiveDatas = packs;
        Log("初始化网络配置");
        SaveDataFromRemote(packs);
    }

    // The pack's reader is generated at build time (DailyRandomPackJsonContext): a native build cannot describe its
    // ranges and enum by reflection.
    internal static readonly JsonSerializerOptions s_json = new()
    {
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
        IncludeFields = true,
        TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(DailyRandomPackJsonContext.Default),
    };

    public static DailyRandomPackCustom[]? Parse(JsonElement? part)
    {
        if (part is not { } json || json.ValueKind != JsonValueKind.Array) return part is { ValueKind: not (JsonValueKind.Null or JsonValueKind.Undefined) } ? Reject("the part is not a list") : null;
        var packs = new List<DailyRandomPackCustom>();
        int i = 0;
        foreach (var e in json.EnumerateArray())
        {
            try
            {
                if (e.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
                var pack = e.Deserialize<DailyRandomPackCustom>(s_json) ?? throw new JsonException("empty");
                if (BoundsProblem(pack) is { } why) ReportOnce(" DailyRandomPack OnlineData Error : pack '" + pack.ID + "' is refused: " + why);
                else packs.Add(pack);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
            {
                LogError(" DailyRandomPack OnlineData Error : entry " + i.ToString(CultureInfo.InvariantCulture) + " does not read (" + ex.Message + "); it is skipped");
            }
            i++;
        }
        return packs.ToArray();
    }

    private static DailyRandomPackCustom[] Reject(string why)
    {
        LogError(" DailyRandomPack OnlineData Error : " + why);
        return Array.Empty<DailyRandomPackCustom>();
    }

    // ------------------------------------------------------------------ choosing the day's pack

    public static void SaveDataFromRemote(DailyRandomPackCustom[]? packs)
    {
        if (!initedSheet || !initedRemote) return;
        DailyRandomPackCustom? candidate = null;
        if (packs is not null)
            foreach (var p in packs)
                if (p is not null && IsInCondition(p)) { candidate = p; break; }
        if (_currentData is { ExpiredDate: not 0 } today && UtcNowTimeStamp <= today.ExpiredDate)
        {
            Log("是同一天的配置。不覆盖");
            return;
        }
        Log(string.Format(CultureInfo.InvariantCulture, "刷新配置。本地配置池：{0},  是否有线上配置： {1}", LocalDailyRandomPackPools.Count, candidate is not null ? "True" : "False"));
        UpdatePackData(candidate ?? Draw());
    }

    /// <summary>A pack by weight, in table order: the first at which the running total reaches the drawn value.</summary>
    public static DailyRandomPackCustom? Draw()
    {
        if (LocalDailyRandomPackPools.Count == 0) return null;
        double sum = 0;
        foreach (var p in LocalDailyRandomPackPools) sum += p.Value;
        double r = sum * Uniform();
        double total = 0;
        foreach (var p in LocalDailyRandomPackPools)
        {
            total += p.Value;
            if (total >= r && (p.Value > 0 || r == 0)) return p.Key;
        }
        return LocalDailyRandomPackPools[^1].Key;
    }

    public static bool IsInCondition(DailyRandomPackCustom pack)
    {
        if (!pack.IsOpen) return false;
        long now = UtcNowTimeStamp;
        if (pack.StartDate != 0 && pack.EndDate != 0 && (now < pack.StartDate || now > pack.EndDate)) return false;
        if (pack.Reward is not { RewardName.Length: > 0 } reward) return false;
        if (!IsKnownObject(reward.RewardName)) { ReportOnce(" DailyRandomPack OnlineData Error : pack '" + pack.ID + "' can not find blueprint " + reward.RewardName); return false; }
        if (!IsKnownPack(pack.Iap ?? "")) { ReportOnce(" DailyRandomPack OnlineData Error : pack '" + pack.ID + "' can not find iap " + pack.Iap); return false; }
        var f = Facts();
        if (!Holds(pack.NeedLevel, f.Level) || !Holds(pack.NeedPower, f.Power) || !Holds(pack.NeedCoinCurrency, f.Coins)
            || !Holds(pack.NeedStoneCurrency, f.Stones) || !Holds(pack.NeedDiamondCurrency, f.Gems) || !Holds(pack.LastPayTime, f.DaysSinceLastPay)
            || !Holds(pack.NeedDays, f.DaysSinceFirstLaunch) || !Holds(pack.NeedLivingCell, f.LivingCells) || !Holds(pack.PurchasedMaxPrice, f.MaxPrice))
            return false;
        if (pack.NeedPurchases is { } spent && !(spent.Min <= f.Spent && f.Spent <= spent.Max)) return false;
        if (pack.PlayerPayType == PlayerPayType.PayUser && !f.Payer) return false;
        if (pack.PlayerPayType == PlayerPayType.UnpaidUser && f.Payer) return false;
        return pack.PurchasePremiumLandCount == 0 || f.PremiumLands >= pack.PurchasePremiumLandCount;
    }

    private static bool Holds(RangeI? range, int value) => range is null || range.Contains(value);

    private static DailyPackFacts DefaultFacts()
    {
        bool metrics = InnerMetrics.IsInstalled;
        var now = UtcNow;
        int days(TimeStamp? t) => t is null ? -1 : (int)Math.Floor((now - VxDate.FromUnixTime((long)t.m_timestamp)).TotalDays);
        int lands = (ShopSaveManager.DidPurchasePremiumLand ? 1 : 0) + (ShopSaveManager.DidPurchasePremiumLand2 ? 1 : 0) + (ShopSaveManager.DidPurchasePremiumLand3 ? 1 : 0);
        return new DailyPackFacts(LevelDataManager.MyCurrentLV, metrics ? InnerMetrics.DollarsSpentVerified : 0, metrics && InnerMetrics.NumPurchasesMade > 0,
            DrawnObject.TotalRavoviduPower, Currencies.GetCurrencyAmount(CurrencyID.Emblems), Currencies.GetCurrencyAmount(CurrencyID.Stone),
            Currencies.GetCurrencyAmount(CurrencyID.Premium), metrics ? days(InnerMetrics.MostRecentSpend) : -1, metrics ? Math.Max(0, days(InnerMetrics.FirstSession)) : 0,
            Board.Exists && Board.Instance is { } b ? b.LivingCells.Count : 0, lands, metrics ? InnerMetrics.PurchasedMaxPrice : 0);
    }

    /// <summary>The next 00:00 UTC after a time, as Unix seconds.</summary>
    public static long NextMidnight(DateTime utc) => (long)(utc.Date.AddDays(1) - VxDate.Epoch).TotalSeconds;

    public static void UpdatePackData(DailyRandomPackCustom? pack)
    {
        Clear();
        _currentData = new DailyRandomPackInfo { Data = pack, HasPurchased = false, ExpiredDate = NextMidnight(UtcNow) };
        if (pack?.Reward is null) Log("Warning: 更新每日随机扭蛋似乎设置了一个空礼包。确认是否正确？");
    }

    public static void Clear() => _currentData = null;

    /// <summary>The per-frame step: a new UTC day chooses its pack.</summary>
    public static void Tick()
    {
        if (_currentData is { ExpiredDate: not 0 } today && UtcNowTimeStamp > today.ExpiredDate) SaveDataFromRemote(ReceiveDatas);
    }

    // ------------------------------------------------------------------ buying

    /// <summary>Whether the day's pack can be bought now: one with a reward and a product, not bought today.</summary>
    public static bool CanBuyToday => _currentData is { HasPurchased: false, Data: { Reward.RewardName.Length: > 0 } data } && data.Iap.Length > 0;

    /// <summary>The buy button: remembers the day's offer (saved at once) and asks the store for its pack.</summary>
    public static bool Buy()
    {
        if (!CanBuyToday || !PremiumCurrencyPackDefinition.DefinitionMap.TryGetValue(_currentData!.Data!.Iap, out var pack)) return false;
        SetPendingPurchasePack();
        if (VxSaveLoad.StoreOn) VxSaveLoad.SaveEssentials(false);
        return PremiumPacks.Buy(pack);
    }

    public static void SetPendingPurchasePack() => _pendingPurchasePackInfo = _currentData is null ? null : new DailyRandomPackInfo
    {
        Data = _currentData.Data, HasPurchased = _currentData.HasPurchased, ExpiredDate = _currentData.ExpiredDate,
    };

    public static RewardData? PendingPurchasedPackReward => _pendingPurchasePackInfo?.Data?.Reward;

    /// <summary>
    /// What a delivered purchase of a product pays: the pack being bought when it is that product, else the day's
    /// pack when it is; none when neither sells it (the purchase then stays open at the store).
    /// </summary>
    public static RewardData? RewardFor(string productId)
    {
        if (_pendingPurchasePackInfo?.Data is { } pending && pending.Iap == productId && pending.Reward is { RewardName.Length: > 0 } r) return r;
        if (_currentData?.Data is { } today && today.Iap == productId && today.Reward is { RewardName.Length: > 0 } t) return t;
        return null;
    }

    /// <summary>After the grant: the day's pack is sold out when it was the one bought; the purchase is forgotten.</summary>
    public static void UpdatePackPurchasedStateIfNeed(string? productId = null)
    {
        var bought = _pendingPurchasePackInfo;
        if (bought is null && productId is not null && _currentData?.Data?.Iap == productId) bought = _currentData;
        if (bought is not null && _currentData is not null && bought.ExpiredDate == _currentData.ExpiredDate) _currentData.HasPurchased = true;
        _pendingPurchasePackInfo = null;
    }

    // ------------------------------------------------------------------ the save

    public static void OnSave(SaveData_DailyRandomPack s)
    {
        var pack = _currentData;
        s.m_id = pack?.Data?.ID ?? "";
        s.m_iap = pack?.Data?.Iap ?? "";
        s.m_originalPrice = pack?.Data?.OriginalPrice ?? "";
        s.m_hasPurchased = pack?.HasPurchased ?? false;
        s.m_expiredDate = pack?.ExpiredDate ?? 0;
        s.m_rewardName = pack?.Data?.Reward?.RewardName ?? "";
        s.m_rewardNum = pack?.Data?.Reward is { } r ? r.RewardNum : 0;
        var pending = _pendingPurchasePackInfo;
        s.m_pendingIap = pending?.Data?.Iap ?? "";
        s.m_pendingRewardName = pending?.Data?.Reward?.RewardName ?? "";
        s.m_pendingRewardNum = pending?.Data?.Reward?.RewardNum ?? 0;
        s.m_pendingExpiredDate = pending?.ExpiredDate ?? 0;
    }

    public static void OnLoad(SaveData_DailyRandomPack s)
    {
        var data = new DailyRandomPackCustom { ID = s.m_id ?? "", Iap = s.m_iap ?? "", OriginalPrice = s.m_originalPrice ?? "" };
        if (!string.IsNullOrEmpty(s.m_rewardName)) data.Reward = new RewardData { RewardName = s.m_rewardName, RewardNum = s.m_rewardNum };
        _currentData = new DailyRandomPackInfo { Data = data, HasPurchased = s.m_hasPurchased, ExpiredDate = s.m_expiredDate };
        _pendingPurchasePackInfo = string.IsNullOrEmpty(s.m_pendingIap) ? null : new DailyRandomPackInfo
        {
            Data = new DailyRandomPackCustom { Iap = s.m_pendingIap, Reward = string.IsNullOrEmpty(s.m_pendingRewardName) ? null : new RewardData { RewardName = s.m_pendingRewardName, RewardNum = s.m_pendingRewardNum } },
            ExpiredDate = s.m_pendingExpiredDate,
        };
    }

    public static bool DebugSetCurrentPack(string _) => false;
    public static bool DebugSkipExpiredDate(int _) => false;
    public static bool DebugSetCustomPack(string _, int __, string ___) => false;

    internal static void ResetForTests()
    {
        LocalDailyRandomPackPools.Clear();
        ReceiveDatas = null;
        _currentData = _pendingPurchasePackInfo = null;
        initedSheet = initedRemote = false;
        UtcNowSource = static () => VxDate.ServiceUtcTime;
        Uniform = NewUniform();
        Facts = DefaultFacts;
        IsKnownObject = static name => MatchObjectDefinition.Definitions.ContainsKey(name);
        IsKnownPack = static id => PremiumCurrencyPackDefinition.DefinitionMap.ContainsKey(id);
        lock (s_reported) s_reported.Clear();
    }
}

/// <summary>The live-ops pack's JSON metadata (public fields too), made by the source generator.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(DailyRandomPackCustom))]
internal sealed partial class DailyRandomPackJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
