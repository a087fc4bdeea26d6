using System.Text.Json.Serialization;

#if KORVANE_SERVER
namespace Korvane.Server.LiveOps;
#else
namespace Zarvo.Korvane;
#endif

/// <summary>
/// The roulette record's JSON with the serializer's defaults, read and written by code the source generator makes: the
/// native build has no code made at run time for the records' enum members, so the reflection path cannot describe them.
/// </summary>
[JsonSerializable(typeof(SurpriseRouletteDataReceiving))]
internal sealed partial class RouletteJsonContext : JsonSerializerContext;

/// <summary>What a roulette's two draws cost.</summary>
public enum SRCurrencyID { Diamonds = 0, EggCoupon = 1 }

/// <summary>What a step of a roulette's reward ladder pays.</summary>
public enum RechargeType { Goods = 0, Gems = 1, EggCoupon = 2 }

/// <summary>
/// One roulette as the live-ops configuration's luck-draw part sends it: prices, the weighted reward table (its order
/// is the order of the walk), the ladder of rewards for the number of rewards drawn, the two double-chance gauges and
/// the multipliers of the wheel's eight segments. The JSON keys are the property names.
/// </summary>
public sealed partial class SurpriseRouletteDataReceiving
{
    public string ID { get; set; } = "";
    public SRCurrencyID CurrencyID { get; set; }
    /// <summary>Plain text, or a JSON object of language code to title.</summary>
    public string Title { get; set; } = "";
    /// <summary>End time in Unix seconds (UTC); the manager's never-ending value means it never ends.</summary>
    public long Durationtimestamp { get; set; }
    /// <summary>Permanent: its progress resets at its end time instead of the roulette going away.</summary>
    public bool IsALong { get; set; }
    public int SinglePumping { get; set; }
    public int TenPumping { get; set; }
    public List<SurpriseRouletteRewardData> RewardDatas { get; set; } = new();
    public List<SurpriseRouletteRechargeData> RechargeDatas { get; set; } = new();
    public int SDoubleChance { get; set; }
    public int TDoubleChance { get; set; }
    public List<int> DoublingRanges { get; set; } = new();
    /// <summary>Filled from a JSON <see cref="Title"/> on first use.</summary>
    [JsonIgnore] public Dictionary<string, string> TitleTranslations { get; set; } = new();
}

/// <summary>One entry of a roulette's reward table.</summary>
public sealed partial class SurpriseRouletteRewardData
{
    public string RewardName { get; set; } = "";
    public int RewardCount_Min { get; set; }
    public int RewardCount_Max { get; set; }
    public float RewardChance_Single { get; set; }
    public float RewardChance_Ten { get; set; }
    public bool IsSafety { get; set; }
    public bool IsBigAwards { get; set; }
}

/// <summary>One step of a roulette's reward ladder: reached when <see cref="Gear"/> rewards have been drawn.</summary>
public sealed class SurpriseRouletteRechargeData
{
    public int Gear { get; set; }
    public RechargeType RechargeType { get; set; }
    /// <summary>The object paid, or for tickets and diamonds the icon shown.</summary>
    public string RechargeName { get; set; } = "";
    public int RechargeCount { get; set; }
}
