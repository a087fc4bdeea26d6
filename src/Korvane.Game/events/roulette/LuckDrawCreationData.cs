using System.Text.Json;
using System.Text.Json.Nodes;
#if !KORVANE_SERVER
using Zarvo.Korvane.EventData;
#endif

#if KORVANE_SERVER
namespace Korvane.Server.LiveOps;
#else
namespace Zarvo.Korvane;
#endif

/// <summary>
/// The two roulettes that ship with the game: "SurpriseRoulette_1", a permanent diamond roulette, and
/// "SurpriseRoulette_2", a permanent egg-coupon roulette. Both never end. The built-in live-ops schedule hands them
/// out as its luck-draw part, and the stand-in server answers the same, so the roulette plays without a server.
/// The tables are written with the names of the configuration they come from; <see cref="Ours"/> turns each into the
/// kind of this game that plays the same role (an egg for a young creature, the creature of that tier for a grown one).
/// Every call builds new records.
/// </summary>
public static class LuckDrawCreationData
{
    public const long TimeValue = 7957117310;
    public const string Diamond = "SurpriseRoulette_1", Coupon = "SurpriseRoulette_2";
    public const string TicketIcon = "ResourceIcon_Ticket", PremiumIcon = "ResourceIcon_Premium";

    private static readonly int[] Doubling = [3, 2, 4, 2, 5, 3, 2, 4];

    private static readonly string[] Languages = ["en", "fr", "de", "es", "ja", "ko", "pt-BR", "ru", "it", "zh-CN", "zh-TW", "nl", "tr"];
    private static readonly string[] DiamondTitles =
        ["Diamond Gacha", "Diamant Gacha", "Diamant Gacha", "Diamante Gacha", "ダイヤモンドガチャ", "다이아몬드 뽑기", "Diamond Gacha", "Алмазная Гача", "Diamante Gacha", "钻石扭蛋", "鑽石扭蛋", "Diamant Gacha", "Elmas Gacha"];
    private static readonly string[] CouponTitles =
        ["Super Gacha", "Super Gacha", "Super Gacha", "Súper Gacha", "スーパーガチャ", "슈퍼 가챠", "Super Gacha", "Супер Гача", "Super Gacha", "超级扭蛋", "超級扭蛋", "Super Gacha", "Süper Gacha"];

    private static readonly (string Name, int Min, int Max, float Single, float Ten, bool Safety, bool Big)[] DiamondTable =
    [
        ("Ravovidu_Crimson_0", 1, 1, 9.37f, 4.69f, false, false), ("Ravovidu_Grass_0", 1, 1, 9.37f, 4.69f, false, false),
        ("Ravovidu_Rock_0", 1, 1, 9.37f, 4.69f, false, false), ("Ravovidu_Green_0", 1, 1, 9.38f, 4.69f, false, false),
        ("Ravovidu_Spotted_0", 1, 1, 3.57f, 5.35f, false, false), ("Ravovidu_BirdRoc_0", 1, 1, 3.57f, 5.35f, false, false),
        ("Ravovidu_Sharp_0", 1, 1, 3.57f, 5.35f, false, false), ("Ravovidu_Golem_0", 1, 1, 3.57f, 5.35f, false, false),
        ("Ravovidu_Toadstool_0", 1, 1, 3.57f, 5.35f, false, false), ("Ravovidu_Cosmos_0", 1, 1, 3.57f, 5.35f, false, false),
        ("Ravovidu_Gargoyle_0", 1, 1, 3.58f, 5.35f, false, false),
        ("Ravovidu_Life_0", 1, 1, 4.16f, 6.26f, true, false), ("Ravovidu_Tribal_0", 1, 1, 4.16f, 6.26f, true, false),
        ("Ravovidu_Wise_0", 1, 1, 4.17f, 6.26f, true, false),
        ("Ravovidu_Spotted_0", 2, 2, 3.57f, 0, false, false), ("Ravovidu_BirdRoc_0", 2, 2, 3.57f, 0, false, false),
        ("Ravovidu_Sharp_0", 2, 2, 3.57f, 0, false, false), ("Ravovidu_Golem_0", 2, 2, 3.57f, 0, false, false),
        ("Ravovidu_Toadstool_0", 2, 2, 3.58f, 0, false, false), ("Ravovidu_Cosmos_0", 2, 2, 3.58f, 0, false, false),
        ("Ravovidu_Gargoyle_0", 2, 2, 3.58f, 0, false, false),
        ("Ravovidu_Life_0", 2, 2, 0, 8.33f, false, false), ("Ravovidu_Tribal_0", 2, 2, 0, 8.34f, false, false),
        ("Ravovidu_Wise_0", 2, 2, 0, 8.34f, false, true),
    ];

    private static readonly (string Name, int Min, int Max, float Single, float Ten, bool Safety, bool Big)[] CouponTable =
    [
        ("Ravovidu_Spotted_1_Root", 1, 1, 3.57f, 2.85f, false, false), ("Ravovidu_BirdRoc_1_Root", 1, 1, 3.57f, 2.85f, false, false),
        ("Ravovidu_Sharp_1_Root", 1, 1, 3.57f, 2.85f, false, false), ("Ravovidu_Golem_1_Root", 1, 1, 3.57f, 2.85f, false, false),
        ("Ravovidu_Toadstool_1_Root", 1, 1, 3.57f, 2.85f, false, false), ("Ravovidu_Cosmos_1_Root", 1, 1, 3.57f, 2.85f, false, false),
        ("Ravovidu_Gargoyle_1_Root", 1, 1, 3.57f, 2.85f, false, false),
        ("Ravovidu_Life_1_Root", 1, 1, 8.34f, 8.35f, false, false), ("Ravovidu_Tribal_1_Root", 1, 1, 8.34f, 8.35f, false, false),
        ("Ravovidu_Wise_1_Root", 1, 1, 8.33f, 8.35f, false, false),
        ("Ravovidu_Mermaid_0", 2, 2, 10, 10, true, false), ("Ravovidu_Pegasus_0", 2, 2, 4, 5, true, false),
        ("Ravovidu_MidasDuck_0", 2, 2, 4, 5, true, false), ("Ravovidu_Nature_0", 2, 2, 4, 5, true, false),
        ("Ravovidu_Chinese_0", 2, 2, 4, 5, true, false), ("Ravovidu_Friend_0", 2, 2, 4, 5, true, false),
        ("Ravovidu_Leocapra_0", 1, 1, 5, 5, false, false), ("Ravovidu_Armorhorse_0", 1, 1, 5, 5, false, false),
        ("Ravovidu_Mermaid_2_Root", 1, 1, 0.25f, 0.25f, false, true), ("Ravovidu_Leocapra_2_Root", 1, 1, 0.25f, 0.25f, false, false),
        ("Ravovidu_Armorhorse_2_Root", 1, 1, 0.25f, 0.25f, false, false), ("Ravovidu_Pegasus_2_Root", 1, 1, 0.25f, 0.25f, false, false),
        ("Ravovidu_MidasDuck_2_Root", 1, 1, 0.25f, 0.25f, false, false), ("Ravovidu_Nature_2_Root", 1, 1, 0.25f, 0.25f, false, false),
        ("Ravovidu_Chinese_2_Root", 1, 1, 0.25f, 0.25f, false, false), ("Ravovidu_Friend_2_Root", 1, 1, 0.25f, 0.25f, false, false),
        ("Mystery_Egg_SuperVault", 1, 1, 2.5f, 2.5f, false, false), ("Mystery_Egg_MegaVault", 1, 1, 2.5f, 2.5f, false, false),
        ("Mystery_Egg_1", 1, 1, 0.9f, 0.9f, false, false), ("Mystery_Egg_2", 1, 1, 0.9f, 0.9f, false, false),
        ("Mystery_Egg_3", 1, 1, 1.2f, 1.2f, false, false), ("Mystery_Egg_SuperNest", 1, 1, 0, 0, false, true),
    ];

    private static readonly int[] Gears = [5, 10, 15, 20, 30, 40, 50, 60, 75, 90, 105, 120, 140, 160, 180, 200, 230, 260, 300, 350, 400, 450, 500, 550, 600, 650, 700, 750, 800, 850, 900, 950, 1000];

    // "T" tickets, "G" gems, else the object; one entry per gear above.
    private static readonly (string Name, int Count)[] DiamondLadder =
    [
        ("T", 1), ("T", 3), ("T", 6), ("Ravovidu_Cosmos_1_Root", 1), ("Ravovidu_Life_1_Root", 1), ("T", 3), ("T", 7),
        ("Ravovidu_Rock_2_Root", 2), ("Ravovidu_Sharp_2_Root", 1), ("Ravovidu_Tribal_2_Root", 1), ("Ravovidu_Golem_3_Root", 1),
        ("Ravovidu_Gargoyle_3_Root", 1), ("Ravovidu_Wise_3_Root", 1), ("Ravovidu_Spotted_4_Root", 1), ("Ravovidu_BirdRoc_4_Root", 1),
        ("Ravovidu_Life_4_Root", 2), ("Ravovidu_BirdRoc_4_Root", 1), ("Ravovidu_Life_4_Root", 1), ("Ravovidu_Spotted_4_Root", 1), ("T", 10),
        ("Ravovidu_BirdRoc_4_Root", 1), ("Ravovidu_Life_4_Root", 1), ("Ravovidu_Spotted_4_Root", 1), ("T", 10),
        ("Ravovidu_BirdRoc_4_Root", 1), ("Ravovidu_Life_4_Root", 1), ("Ravovidu_Spotted_4_Root", 1), ("T", 10),
        ("Ravovidu_BirdRoc_4_Root", 1), ("Ravovidu_Life_4_Root", 1), ("Ravovidu_Spotted_4_Root", 1), ("T", 10), ("Hero_Obelisk", 1),
    ];

    private static readonly (string Name, int Count)[] CouponLadder =
    [
        ("T", 2), ("T", 5), ("G", 350), ("T", 5), ("Ravovidu_Pegasus_1_Root", 1), ("T", 5), ("Ravovidu_Leocapra_1_Root", 2), ("G", 450),
        ("Ravovidu_MidasDuck_2_Root", 1), ("Ravovidu_Armorhorse_2_Root", 1), ("Ravovidu_Wise_3_Root", 1), ("Ravovidu_Nature_3_Root", 1),
        ("Ravovidu_Armorhorse_3_Root", 1), ("Ravovidu_Life_4_Root", 1), ("Ravovidu_Chinese_4_Root", 1), ("Ravovidu_Leocapra_4_Root", 2),
        ("Ravovidu_Mermaid_4_Root", 1), ("Ravovidu_Armorhorse_4_Root", 1), ("Ravovidu_Leocapra_4_Root", 1), ("T", 15),
        ("Ravovidu_Mermaid_4_Root", 1), ("Ravovidu_Armorhorse_4_Root", 1), ("Ravovidu_Leocapra_4_Root", 1), ("T", 15),
        ("Ravovidu_Mermaid_4_Root", 1), ("Ravovidu_Armorhorse_4_Root", 1), ("Ravovidu_Leocapra_4_Root", 1), ("T", 15),
        ("Ravovidu_Mermaid_4_Root", 1), ("Ravovidu_Armorhorse_4_Root", 1), ("Ravovidu_Leocapra_4_Root", 1), ("T", 15), ("Hero_Obelisk", 2),
    ];

    /// <summary>The diamond roulette, written with the names of its source configuration.</summary>
    public static SurpriseRouletteDataReceiving SurpriseRouletteData() =>
        Build(Diamond, SRCurrencyID.Diamonds, DiamondTitles, 50, 450, DiamondTable, DiamondLadder);

    /// <summary>The egg-coupon roulette, written with the names of its source configuration.</summary>
    public static SurpriseRouletteDataReceiving SurpriseRouletteData2() =>
        Build(Coupon, SRCurrencyID.EggCoupon, CouponTitles, 1, 10, CouponTable, CouponLadder);

    /// <summary>Both roulettes with their names turned into our kinds: what the schedule hands out.</summary>
    public static SurpriseRouletteDataReceiving[] Handed()
    {
        var list = new[] { SurpriseRouletteData(), SurpriseRouletteData2() };
        foreach (var r in list)
        {
            foreach (var e in r.RewardDatas) e.RewardName = Ours(e.RewardName);
            foreach (var e in r.RechargeDatas) e.RechargeName = Ours(e.RechargeName);
        }
        return list;
    }

    /// <summary>The configuration's "luckdraw" part.</summary>
    public static JsonArray Entries()
    {
        var list = new JsonArray();
        foreach (var r in Handed()) list.Add(JsonSerializer.SerializeToNode(r, RouletteJsonContext.Default.SurpriseRouletteDataReceiving));
        return list;
    }

    private static readonly Dictionary<string, string> Chains = new(StringComparer.Ordinal)
    {
        ["Crimson"] = "Tinkerpaw", ["Grass"] = "Mossback", ["Rock"] = "Glimmerwing", ["Green"] = "Mossback", ["Spotted"] = "Glimmerwing",
        ["BirdRoc"] = "Starmane", ["Sharp"] = "Emberhorn", ["Golem"] = "Tinkerpaw", ["Toadstool"] = "Tinkerpaw", ["Cosmos"] = "Starmane",
        ["Gargoyle"] = "Emberhorn", ["Life"] = "Mossback", ["Tribal"] = "Tinkerpaw", ["Wise"] = "Starmane", ["Mermaid"] = "Emberhorn",
        ["Pegasus"] = "Glimmerwing", ["MidasDuck"] = "Mossback", ["Nature"] = "Mossback", ["Chinese"] = "Emberhorn", ["Friend"] = "Tinkerpaw",
        ["Leocapra"] = "Glimmerwing", ["Armorhorse"] = "Emberhorn",
    };

    private static readonly Dictionary<string, string> Others = new(StringComparer.Ordinal)
    {
        ["Mystery_Egg_SuperVault"] = "EggBankMystery", ["Mystery_Egg_MegaVault"] = "JeweledEggDecision", ["Mystery_Egg_1"] = "Mossback_Egg",
        ["Mystery_Egg_2"] = "Tinkerpaw_Egg", ["Mystery_Egg_3"] = "Glimmerwing_Egg", ["Mystery_Egg_SuperNest"] = "Mossback_Nest",
        ["Hero_Obelisk"] = "MonumentStone_4",
    };

    /// <summary>
    /// Our kind for a name of the built-in tables: a young creature ("_0") comes as its chain's egg, a grown one
    /// ("_n_Root") as the creature of that tier, capped at the chain's top; icons and our own names stay.
    /// </summary>
    public static string Ours(string name)
    {
        if (name is TicketIcon or PremiumIcon) return name;
        if (Others.TryGetValue(name, out var other)) return other;
        const string prefix = "Ravovidu_";
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) return BuiltInPassObjects.Of(name);
        var parts = name[prefix.Length..].Split('_');
        if (parts.Length < 2 || !Chains.TryGetValue(parts[0], out var chain)) return BuiltInPassObjects.Of(name);
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int tier)) return name;
        if (tier == 0) return chain + "_Egg";
        int top = chain is "Emberhorn" or "Starmane" ? 3 : 5;
        return chain + "_" + Math.Min(tier, top).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static SurpriseRouletteDataReceiving Build(string id, SRCurrencyID currency, string[] titles, int single, int ten,
        (string Name, int Min, int Max, float Single, float Ten, bool Safety, bool Big)[] table, (string Name, int Count)[] ladder)
    {
        var title = new JsonObject();
        for (int i = 0; i < Languages.Length; i++) title[Languages[i]] = titles[i];
        var r = new SurpriseRouletteDataReceiving
        {
            ID = id, CurrencyID = currency, IsALong = true, Durationtimestamp = TimeValue,
            Title = title.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }),
            SinglePumping = single, TenPumping = ten, SDoubleChance = 5, TDoubleChance = 10, DoublingRanges = [.. Doubling],
        };
        foreach (var e in table)
            r.RewardDatas.Add(new SurpriseRouletteRewardData
            {
                RewardName = e.Name, RewardCount_Min = e.Min, RewardCount_Max = e.Max, RewardChance_Single = e.Single,
                RewardChance_Ten = e.Ten, IsSafety = e.Safety, IsBigAwards = e.Big,
            });
        for (int i = 0; i < Gears.Length; i++)
        {
            var (name, count) = ladder[i];
            var (kind, shown) = name switch
            {
                "T" => (RechargeType.EggCoupon, TicketIcon),
                "G" => (RechargeType.Gems, PremiumIcon),
                _ => (RechargeType.Goods, name),
            };
            r.RechargeDatas.Add(new SurpriseRouletteRechargeData { Gear = Gears[i], RechargeType = kind, RechargeName = shown, RechargeCount = count });
        }
        return r;
    }
}
