using System.Globalization;
using System.Text.Json;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The surprise roulette's manager: the roulettes handed out in the live-ops configuration's luck-draw part, the
/// player's progress record per roulette, the egg-coupon balance and the icon state. All of it is static, so it lives
/// for the whole run and through every scene change. The rules of a draw live in <see cref="SurpriseRouletteRules"/>.
/// </summary>
public static partial class SurpriseRouletteManager
{
    public const string Template = "Modal_SurpriseRoulette";
    /// <summary>The end time that means that a roulette never ends (25 February 2222).</summary>
    public const long TimeValue = LuckDrawCreationData.TimeValue;

    public static List<SaveData_SurpriseRouletteRewards> SaveData_Surprise = new();
    /// <summary>The active roulettes in hand-out order: the order of the screen's tabs.</summary>
    public static readonly List<SurpriseRouletteDataReceiving> surpriseRouletteDatas = new();
    /// <summary>Egg-coupon tickets; other features credit tickets here, not to the currency store.</summary>
    public static int TicketsCount;
    /// <summary>-1 to be decided (old save), 0 not unlocked by this state, 1 unlocked.</summary>
    public static int CanShowIcon;
    public static bool LastPopupSurpriseRoulette;
    /// <summary>A permanent diamond roulette was handed out in this run.</summary>
    public static bool isFreeLuckDraw;
    public static bool IsDebugMul;
    public static int DebugMultiple;
    /// <summary>The two built-in roulettes, as written.</summary>
    public static readonly SurpriseRouletteDataReceiving[] falseData = [LuckDrawCreationData.SurpriseRouletteData(), LuckDrawCreationData.SurpriseRouletteData2()];
    /// <summary>Big award per roulette id; kept across scene changes like the rest.</summary>
    public static readonly Dictionary<string, string> SRBigAwards = new(StringComparer.Ordinal);

    /// <summary>Whether a reward or ladder name is an object kind; the hand-out leaves out roulettes that name others.</summary>
    public static Func<string, bool> IsKnownObject = static name => MatchObjectDefinition.Definitions.ContainsKey(name);
    /// <summary>Seconds to an end time on the server-corrected clock.</summary>
    public static Func<long, long> RemainingSeconds = static stamp => (long)VxDate.GetRemainingSecondsByStamp(stamp);

    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);
    public const int MaxPrice = 100_000, MaxCount = 1_000, MaxLadderCount = 100_000, MaxMultiplier = 100;

    /// <summary>The feature may show: the camp's fog group K has been cleared, or an earlier state unlocked it.</summary>
    public static bool CanShow
    {
        get
        {
            if (CanShowIcon == 1) return true;
            if (!Board.Exists || Board.Instance?.FogMap is not { } fog) return false;
            return !fog.FogAreas.ContainsKey(FogGroupID.K);
        }
    }

    public static void OnSave(SaveData_SurpriseRoulette r)
    {
        r.m_surpriseRouletteDatas = SaveData_Surprise;
        r.m_Tickets = TicketsCount;
        r.m_showIcon = CanShowIcon;
    }

    /// <summary>Player data of format 26 or older knew no icon state: it starts at -1 whatever was saved. Negative counts read as 0.</summary>
    public static void OnLoad(SaveData_SurpriseRoulette r, int playerFormat)
    {
        SaveData_Surprise = RecordCopy.List(r.m_surpriseRouletteDatas);
        foreach (var s in SaveData_Surprise)
        {
            s.m_Amount = Math.Max(0, s.m_Amount);
            s.m_singleCount = Math.Max(0, s.m_singleCount);
            s.m_SDoubleChance = Math.Max(0, s.m_SDoubleChance);
            s.m_TDoubleChance = Math.Max(0, s.m_TDoubleChance);
            s.m_SingleMultiple = Math.Max(0, s.m_SingleMultiple);
            s.m_TenMultiple = Math.Max(0, s.m_TenMultiple);
        }
        TicketsCount = Math.Max(0, r.m_Tickets);
        CanShowIcon = playerFormat <= 26 ? -1 : r.m_showIcon;
    }

    /// <summary>The hand-out of the luck-draw part (third, after the passes).</summary>
    public static void ImplantFalseData(JsonElement? part)
    {
        HotUpdateReceivers.Received("LuckDraw", part);
        SaveDataFromRemote(Parse(part));
        InLevel_UIEventHandler.Current?.RefreshSurpriseRouletteButton();
    }

    /// <summary>As <see cref="ImplantFalseData(JsonElement?)"/>, with the part's roulettes read already.</summary>
    public static void ImplantFalseData(JsonElement? part, List<SurpriseRouletteDataReceiving> read)
    {
        HotUpdateReceivers.Received("LuckDraw", part);
        SaveDataFromRemote(read);
        InLevel_UIEventHandler.Current?.RefreshSurpriseRouletteButton();
    }

    /// <summary>Reads the part's roulettes; one that does not read or cannot be played is reported once and left out.</summary>
    public static List<SurpriseRouletteDataReceiving> Parse(JsonElement? part) => Parse(part, null);

    /// <summary>
    /// As <see cref="Parse(JsonElement?)"/>; with <paramref name="refused"/> given, a roulette left out is listed there
    /// instead of reported (a reading on another core: the taker reports them with <see cref="ReportRefused"/>).
    /// </summary>
    public static List<SurpriseRouletteDataReceiving> Parse(JsonElement? part, List<string>? refused)
    {
        var list = new List<SurpriseRouletteDataReceiving>();
        if (part is not { ValueKind: JsonValueKind.Array } array) return list;
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            SurpriseRouletteDataReceiving? r = null;
            string? error;
            try { r = e.Deserialize(RouletteJsonContext.Default.SurpriseRouletteDataReceiving); error = r is null ? "is empty" : Validate(r); }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException) { error = "does not read: " + ex.Message; }
            if (error is null && r is not null) list.Add(r);
            else
            {
                string message = "The luck-draw roulette " + (r?.ID is { Length: > 0 } id ? "\"" + id + "\"" : "#" + i.ToString(CultureInfo.InvariantCulture)) + " " + error + "; it is left out.";
                if (refused is not null) refused.Add(message); else Report(message);
            }
            i++;
        }
        return list;
    }

    /// <summary>Reports the roulettes a reading left out, as the reading itself would have.</summary>
    public static void ReportRefused(List<string> refused)
    {
        foreach (var message in refused) Report(message);
    }

    private static void Report(string message)
    {
        if (s_reported.Add(message)) GuiManager.ErrorMessage(message);
    }

    /// <summary>Why a roulette cannot be drawn, displayed or spun, or null when it can.</summary>
    public static string? Validate(SurpriseRouletteDataReceiving r)
    {
        if (string.IsNullOrWhiteSpace(r.ID)) return "has no id";
        if (!Enum.IsDefined(r.CurrencyID)) return "has an unknown currency";
        if (r.SinglePumping is < 0 or > MaxPrice || r.TenPumping is < 0 or > MaxPrice) return "has an absurd price";
        if (r.SDoubleChance is < 1 or > MaxPrice || r.TDoubleChance is < 1 or > MaxPrice) return "has an absurd double-chance gauge";
        if (r.RewardDatas is not { Count: > 0 }) return "has no rewards";
        if (r.RewardDatas.Count(e => e.IsSafety) == 0) return "has no safety reward";
        if (!r.RewardDatas.Any(e => e.IsBigAwards)) return "has no big award";
        double single = 0, ten = 0;
        foreach (var e in r.RewardDatas)
        {
            if (e is null || string.IsNullOrEmpty(e.RewardName) || !IsKnownObject(e.RewardName)) return "names the unknown reward \"" + e?.RewardName + "\"";
            if (e.RewardCount_Min < 1 || e.RewardCount_Max < e.RewardCount_Min || e.RewardCount_Max > MaxCount) return "has an absurd count for \"" + e.RewardName + "\"";
            if (!float.IsFinite(e.RewardChance_Single) || !float.IsFinite(e.RewardChance_Ten) || e.RewardChance_Single < 0 || e.RewardChance_Ten < 0)
                return "has an absurd chance for \"" + e.RewardName + "\"";
            single += e.RewardChance_Single; ten += e.RewardChance_Ten;
        }
        if (single <= 0 || ten <= 0) return "has no chance of any reward";
        if (r.RechargeDatas is not { Count: > 0 }) return "has no ladder";
        int last = 0;
        foreach (var s in r.RechargeDatas)
        {
            if (s is null || s.Gear <= last) return "has a ladder that does not climb";
            last = s.Gear;
            if (!Enum.IsDefined(s.RechargeType) || s.RechargeCount is < 1 or > MaxLadderCount) return "has an absurd ladder reward at " + s.Gear.ToString(CultureInfo.InvariantCulture);
            if (s.RechargeType == RechargeType.Goods && (string.IsNullOrEmpty(s.RechargeName) || !IsKnownObject(s.RechargeName)))
                return "names the unknown ladder reward \"" + s.RechargeName + "\"";
        }
        if (r.DoublingRanges is not { Count: 8 } || r.DoublingRanges.Any(m => m is < 1 or > MaxMultiplier)) return "needs eight wheel multipliers from 1 to " + MaxMultiplier.ToString(CultureInfo.InvariantCulture);
        return null;
    }

    /// <summary>
    /// Merges a hand-out with the saved progress: each roulette is matched to its record by id (a new period begins
    /// when its end time changed), a timed roulette that has ended and has no record is skipped, and records of
    /// roulettes that are no longer handed out are dropped once their period has ended.
    /// </summary>
    public static void SaveDataFromRemote(IReadOnlyList<SurpriseRouletteDataReceiving>? handed)
    {
        surpriseRouletteDatas.Clear();
        if (handed is null || handed.Count == 0) return;
        foreach (var r in handed)
        {
            if (GetSRRewardsSaveData(r) is { } record)
            {
                if (record.m_TimeStamp != r.Durationtimestamp) { record.m_TimeStamp = r.Durationtimestamp; record.m_IsExpired = false; }
                surpriseRouletteDatas.Add(r);
            }
            else if (r.IsALong || RemainingSeconds(r.Durationtimestamp) >= 1)
            {
                GetSaveDataObject(r);
                surpriseRouletteDatas.Add(r);
            }
            foreach (var e in r.RewardDatas)
                if (e.IsBigAwards && !SRBigAwards.ContainsKey(r.ID)) SRBigAwards[r.ID] = e.RewardName;
            if (r.IsALong && r.CurrencyID == SRCurrencyID.Diamonds) isFreeLuckDraw = true;
        }
        SaveData_Surprise.RemoveAll(s => !Handed(s.m_ID) && s.m_TimeStamp > 0 && s.m_TimeStamp != TimeValue && RemainingSeconds(s.m_TimeStamp) < 1);

        bool Handed(string? id)
        {
            foreach (var r in handed) if (r.ID == id) return true;
            return false;
        }
    }

    public static SaveData_SurpriseRouletteRewards GetSaveDataObject(SurpriseRouletteDataReceiving data)
    {
        var record = new SaveData_SurpriseRouletteRewards { m_ID = data.ID };
        SaveData_Surprise.Add(record);
        return record;
    }

    /// <summary>
    /// Walks the table adding each weight; the first entry whose running total reaches <paramref name="chance"/> is
    /// drawn. A chance that rounding left above the last total takes the last entry that has any weight.
    /// </summary>
    public static SurpriseRouletteRewardData LuckDraw(float chance, SurpriseRouletteDataReceiving surprise, bool isTen)
    {
        float total = 0;
        SurpriseRouletteRewardData? lastWeighted = null;
        foreach (var e in surprise.RewardDatas)
        {
            float w = isTen ? e.RewardChance_Ten : e.RewardChance_Single;
            total += w;
            if (w > 0) lastWeighted = e;
            if (total >= chance) return e;
        }
        return lastWeighted ?? surprise.RewardDatas[^1];
    }

    public static float GetRewardTotalWeight(SurpriseRouletteDataReceiving surprise, bool isSingle)
    {
        float total = 0;
        foreach (var e in surprise.RewardDatas) total += isSingle ? e.RewardChance_Single : e.RewardChance_Ten;
        return total;
    }

    public static List<SurpriseRouletteRewardData> FindSafetyReward(SurpriseRouletteDataReceiving surprise)
    {
        var list = new List<SurpriseRouletteRewardData>();
        foreach (var e in surprise.RewardDatas) if (e.IsSafety) list.Add(e);
        return list;
    }

    /// <summary>The first two ladder steps, in order, that are not done.</summary>
    public static List<SurpriseRouletteRechargeData> GetRechargeDatas(SurpriseRouletteDataReceiving datas, List<int> gears)
    {
        var list = new List<SurpriseRouletteRechargeData>(2);
        foreach (var s in datas.RechargeDatas)
        {
            if (gears.Contains(s.Gear)) continue;
            list.Add(s);
            if (list.Count == 2) break;
        }
        return list;
    }

    public static string GetBigAwardName(SurpriseRouletteDataReceiving surprise) =>
        SRBigAwards.TryGetValue(surprise.ID, out var name) ? name : "";

    public static SaveData_SurpriseRouletteRewards? GetSRRewardsSaveData(SurpriseRouletteDataReceiving surprise)
    {
        foreach (var s in SaveData_Surprise) if (s.m_ID == surprise.ID) return s;
        return null;
    }

    public static SurpriseRouletteDataReceiving? GetSurpriseRouletteData(string id)
    {
        SurpriseRouletteDataReceiving? found = null;
        foreach (var r in surpriseRouletteDatas) if (r.ID == id) found = r;
        return found;
    }

    public static SaveData_SurpriseRouletteRewards? GetSRRewardsSaveData_ID(string id) =>
        GetSurpriseRouletteData(id) is { } r ? GetSRRewardsSaveData(r) : null;

    /// <summary>Takes an ended timed roulette away: from the active list and with its record.</summary>
    public static void RemoveRoulette(SurpriseRouletteDataReceiving roulette)
    {
        surpriseRouletteDatas.Remove(roulette);
        SaveData_Surprise.RemoveAll(s => s.m_ID == roulette.ID);
    }

    /// <summary>Position of the first egg-coupon roulette (the creature book opens the screen there), or 0.</summary>
    public static int FirstCouponIndex()
    {
        for (int i = 0; i < surpriseRouletteDatas.Count; i++) if (surpriseRouletteDatas[i].CurrencyID == SRCurrencyID.EggCoupon) return i;
        return 0;
    }

    internal static void ResetForTests()
    {
        SaveData_Surprise = new();
        TicketsCount = CanShowIcon = 0;
        surpriseRouletteDatas.Clear();
        SRBigAwards.Clear();
        s_reported.Clear();
        LastPopupSurpriseRoulette = isFreeLuckDraw = IsDebugMul = false;
        DebugMultiple = 0;
        IsKnownObject = static name => MatchObjectDefinition.Definitions.ContainsKey(name);
        RemainingSeconds = static stamp => (long)VxDate.GetRemainingSecondsByStamp(stamp);
        Modal_SurpriseRoulette.ResetForTests();
    }
}

public sealed partial class SurpriseRouletteDataReceiving
{
    /// <summary>The title in the current language: its translation, else the first one, else the title as it stands.</summary>
    public string GetLocalizedName() => GetLocalizedName(LocalizationManager.CurrentLanguageCode);

    public string GetLocalizedName(string? languageCode)
    {
        if (TitleTranslations.Count == 0 && Title.Trim() is { Length: > 1 } t && t[0] == '{' && t[^1] == '}')
        {
            try
            {
                if (JsonSerializer.Deserialize<Dictionary<string, string>>(t) is { } map) TitleTranslations = map;
            }
            catch (JsonException) { }
        }
        if (TitleTranslations.Count == 0) return Title;
        if (languageCode is not null && TitleTranslations.TryGetValue(languageCode, out var name)) return name;
        foreach (var v in TitleTranslations.Values) return v;
        return Title;
    }
}

public sealed partial class SurpriseRouletteRewardData
{
    /// <summary>The rareness of the reward's object (the reward list sorts by it).</summary>
    public static RarityID GetRarity(string name) =>
        MatchObjectDefinition.Definitions.TryGetValue(name, out var d) && d?.Rarity is { } r ? r.Rareness : RarityID.NONE;
}
