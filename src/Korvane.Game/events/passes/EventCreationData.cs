using System.Globalization;
using System.Text.Json;

#if KORVANE_SERVER
namespace Korvane.Server.LiveOps;
#else
namespace Zarvo.Korvane.EventData;
#endif

/// <summary>
/// The pass configurations that ship with the game: the three themed big pass templates, the new-player big pass
/// made from the sheep template, the four local big passes, the event vault and the currency map the templates carry.
/// Every call builds new records, which a pass manager treats like a configuration from the server. Object names
/// are our kinds (see <see cref="BuiltInPassObjects"/>).
/// </summary>
public static class EventCreationData
{
    public const string GoldCouponProduct = "bigpasscheckgoldcoupon4";
    public const string RemainderRewardsProduct = "bigpasscheckremainderreward4";

    /// <summary>The themes of the three templates.</summary>
    public enum Theme { Sheep = 0, FairyTown = 1, Summer = 2 }

    private sealed record ThemeData(
        string Id, string Level, string[] Sprites, string Word, string Role, string HomeIcon, string LoadingImage, string WorldMapBanner,
        string TitleIcon, string Atlas, Dictionary<string, string> Title, Dictionary<string, string> Button, Dictionary<string, string> Description,
        DateTime Start, DateTime End, DateTime Extra);

    private static readonly string[] SharedSprites =
    [
        "Pass_Sheep_Sign", "Sheep_Pass_Title", "Sheep_Pass_Title", "Sheep_Pass_Texture", "Pass_Sheep_Text_Bottom_Plate", "Modal_Close_Purple",
        "pose1", "Pass_Sheep_Bottom_Plate", "Pass_Sheep_Bonus_Plate_Normal", "Pass_Sheep_Bonus_Plate_Premium",
    ];

    private static Dictionary<string, string> Texts(string en, string de, string fr, string es, string it, string pt, string nl, string tr) =>
        new(StringComparer.Ordinal) { ["en"] = en, ["de"] = de, ["fr"] = fr, ["es"] = es, ["it"] = it, ["pt-BR"] = pt, ["nl"] = nl, ["tr"] = tr };

    private static DateTime Utc(int y, int m, int d) => new(y, m, d, 0, 0, 0, DateTimeKind.Utc);
    private static DateTime Local(int y, int m, int d, int h = 0, int min = 0) => new(y, m, d, h, min, 0, DateTimeKind.Local);

    private static ThemeData Data(Theme theme) => theme switch
    {
        Theme.Sheep => new ThemeData("BigPassCheckNewPerson_V1", "Level_Event_Waterisland_v4", ["Icon_Sheep_Mystery", "Icon_Rift_Points", "Icon_Rift_Points"],
            "Event_Waterisland", "Emberhorn_1", "Icon_Big_Pass_Sheep", "Over_the_picture_uncharted", "Secret_realm_gameplay", "Icon_Rift_Entrance", "SecretAtlas",
            Texts("\"Angel Doctor\"", "„Engelsdoktor“", "« Docteur Ange »", "«Doctora Ángel»", "«Dottore Angelo»", "“Doutor Anjo”", "‘Engeldokter’", "\"Melek Doktor\""),
            Texts("Healing Wilderness", "Heilende Wildnis", "Nature guérisseuse", "Naturaleza sanadora", "Natura curativa", "Natureza curativa", "Helende wildernis", "Şifalı Vahşi Doğa"),
            Texts("Healing Wilderness", "Heilende Wildnis", "Nature guérisseuse", "Naturaleza sanadora", "Natura curativa", "Natureza curativa", "Helende wildernis", "Şifalı Vahşi Doğa"),
            Utc(2022, 1, 27), Utc(2022, 2, 2), Utc(2022, 2, 3)),
        Theme.FairyTown => new ThemeData("BigPassCheckNewPerson_V6", "Level_Event_Easter_2020", ["Icon_Big_Pass_Squirrel", .. SharedSprites],
            "Event_Easter2020", "Starmane_1", "Icon_Big_Pass_Squirrel", "Over_the_picture_fairytale_town", "Secret_realm_gameplay_fairytale_town", "Icon_Fairytale_Town_Entrance", "FairyAtlas",
            Texts("Fairytale Town", "Märchenstadt", "Ville des contes", "Pueblo de cuento", "Città delle fiabe", "Cidade dos Contos", "Sprookjesstad", "Masal Kasabası"),
            Texts("Fairytale Town", "Märchenstadt", "Ville des contes", "Pueblo de cuento", "Città delle fiabe", "Cidade dos Contos", "Sprookjesstad", "Masal Kasabası"),
            Texts("Fairytale girls live here!", "Hier wohnen Märchenmädchen!", "Les filles des contes vivent ici !", "¡Aquí viven las chicas de cuento!", "Qui vivono le ragazze delle fiabe!",
                "As garotas dos contos moram aqui!", "Hier wonen sprookjesmeisjes!", "Masal kızları burada yaşıyor!"),
            Local(2022, 8, 25, 20, 15), Local(2022, 8, 28, 20, 17), Local(2022, 8, 29)),
        _ => new ThemeData("BigPassCheckNewPerson_V10", "Level_Event_Fire_v4", ["Icon_Summer_Mystery", .. SharedSprites],
            "Event_Fire", "Emberhorn_1", "Icon_Big_Pass_Captain", "Over_the_picture_summer", "Secret_realm_gameplay_summer", "Icon_Summer_Entrance", "SummerAtlas",
            Texts("Summer Beach", "Sommerstrand", "Plage d'été", "Playa de verano", "Spiaggia estiva", "Praia de Verão", "Zomerstrand", "Yaz Plajı"),
            Texts("Summer Beach", "Sommerstrand", "Plage d'été", "Playa de verano", "Spiaggia estiva", "Praia de Verão", "Zomerstrand", "Yaz Plajı"),
            Texts("Sail with Captain!", "Segle mit dem Kapitän!", "Navigue avec le capitaine !", "¡Navega con el capitán!", "Salpa con il capitano!", "Navegue com o capitão!",
                "Zeil mee met de kapitein!", "Kaptanla yelken aç!"),
            Local(2022, 7, 28, 20, 15), Local(2022, 7, 28, 20, 17), Local(2022, 7, 29)),
    };

    // Stage, points, free reward and count, paid reward per theme (Sheep, FairyTown, Summer) and count, banknotes.
    private static readonly (int Stage, int Point, string[] Free, int FreeNum, string[] Paid, int PaidNum, int Banknotes)[] Stages =
    [
        (1, 30, ["Magic_Coin_4_Root"], 1, ["Mystery_Egg_1_Nest"], 1, 1),
        (2, 105, ["Hope_Flower_1"], 1, ["Magic_Coin_5_Root"], 1, 2),
        (3, 275, ["Mystery_Egg_1"], 1, ["Premium_3_Root"], 1, 2),
        (4, 580, ["Treasure_Chest_2"], 1, ["ResourceIcon_Ticket"], 1, 3),
        (5, 750, ["Zen_Temple_1"], 1, ["Ravovidu_Grass_Nest", "Ravovidu_Crimson_Nest", "Ravovidu_Rock_Nest"], 1, 3),
        (6, 1050, ["Home_Chest_1"], 1, ["Home_Chest_1_Large"], 1, 4),
        (7, 1500, ["Ravovidu_Grass_0", "Ravovidu_Crimson_0", "Ravovidu_Rock_0"], 1, ["Hope_Flower_2"], 2, 6),
        (8, 2100, ["Stone_3_Root"], 1, ["Ravovidu_Mermaid_0", "Ravovidu_Sheep_0", "Ravovidu_Firegolem_0"], 2, 6),
        (9, 2750, ["Ravovidu_Life_Chest", "Ravovidu_Sharp_Chest", "Ravovidu_Butterfly_Chest"], 1, ["Ravovidu_Life_Vault", "Ravovidu_Sharp_Vault", "Ravovidu_Butterfly_Vault"], 1, 8),
        (10, 3500, ["Ravovidu_Mermaid_0", "Ravovidu_Sheep_0", "Ravovidu_Firegolem_0"], 1, ["Mystery_Egg_1"], 1, 10),
        (11, 4300, ["Treasure_Chest_3"], 1, ["Magic_Coin_5_Root"], 1, 14),
        (12, 5250, ["Magic_Coin_4_Root"], 1, ["Ravovidu_Life_Vault_T2", "Ravovidu_Sharp_Vault_T2", "Ravovidu_Butterfly_Vault_T2"], 1, 16),
        (13, 6700, ["Ravovidu_Life_Chest_T2", "Ravovidu_Sharp_Chest_T2", "Ravovidu_Butterfly_Chest_T2"], 1, ["Stone_4_Root"], 1, 18),
        (14, 8500, ["Home_Chest_2"], 1, ["Ravovidu_Cosmos_0", "Ravovidu_Spotted_0", "Ravovidu_Gargoyle_0"], 2, 24),
        (15, 10000, ["Ravovidu_Mermaid_0", "Ravovidu_Sheep_0", "Ravovidu_Firegolem_0"], 1, ["Hope_Flower_3"], 2, 26),
        (16, 12500, ["Home_Chest_2_Large"], 1, ["Zen_Temple_1"], 2, 30),
        (17, 15850, ["Ravovidu_Cosmos_0", "Ravovidu_Spotted_0", "Ravovidu_Gargoyle_0"], 1, ["Ravovidu_Mermaid_0", "Ravovidu_Sheep_0", "Ravovidu_Firegolem_0"], 1, 34),
        (18, 19000, ["Hope_Flower_2"], 1, ["Mystery_Egg_1"], 1, 38),
        (19, 25000, ["Stone_3_Root"], 1, ["Home_Chest_4"], 3, 45),
        (20, 35000, ["Ravovidu_Mermaid_1_Root", "Ravovidu_Sheep_1_Root", "Ravovidu_Firegolem_1_Root"], 1, ["Ravovidu_Mermaid_Nest", "Ravovidu_Sheep_Nest", "Ravovidu_Firegolem_Nest"], 1, 60),
    ];

    public const string BanknoteIcon = "ResourceIcon_Banknote";

    // The texts as they read (letters and quotation marks of every language kept), escaped only where JSON must.
    internal static readonly JsonSerializerOptions ReadableText = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(
            VxEventJsonContext.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };

    // ------------------------------------------------------------------ templates

    public static VxLiveEventResponse BigPassCheckData_Sheep() => Template(Theme.Sheep);
    public static VxLiveEventResponse BigPassCheckData_FairyTown() => Template(Theme.FairyTown);
    public static VxLiveEventResponse BigPassCheckData_Summer() => Template(Theme.Summer);

    /// <summary>The sheep template under <paramref name="eventId"/>, all three stamps at 2022-07-01 00:00 local (the manager sets its own).</summary>
    public static VxLiveEventResponse BigPassCheckData_NewPerson(string eventId)
    {
        var r = BigPassCheckData_Sheep();
        r.ID = eventId;
        long at = Unix(Local(2022, 7, 1));
        r.StartDateTimestamp = r.EndDateTimestamp = r.ExtraDateTimestamp = at;
        return r;
    }

    public static VxLiveEventResponse BigPassCheckData_V1() => Local("BigPassCheck_Local_1", Theme.FairyTown, Local(2022, 8, 3, 20, 0), Local(2022, 8, 29, 20, 10));
    public static VxLiveEventResponse BigPassCheckData_V2() => Local("BigPassCheck_Local_2", Theme.Sheep, Local(2022, 8, 3, 20, 10), Local(2022, 9, 30, 20, 20));
    public static VxLiveEventResponse BigPassCheckData_V3() => Local("BigPassCheck_Local_3", Theme.FairyTown, Local(2022, 8, 3, 20, 20), Local(2022, 8, 3, 20, 30));
    public static VxLiveEventResponse BigPassCheckData_V4() => Local("BigPassCheck_Local_S1_2", Theme.Summer, Local(2022, 8, 3, 20, 0), Local(2022, 8, 29, 20, 10));

    private static VxLiveEventResponse Local(string id, Theme theme, DateTime start, DateTime end)
    {
        var r = theme switch
        {
            Theme.Sheep => BigPassCheckData_Sheep(),
            Theme.FairyTown => BigPassCheckData_FairyTown(),
            _ => BigPassCheckData_Summer(),
        };
        r.ID = id;
        r.StartDateTimestamp = Unix(start);
        r.EndDateTimestamp = Unix(end);
        r.ExtraDateTimestamp = Unix(Local(2022, 10, 1));
        return r;
    }

    /// <summary>A themed template: its texts, art names, products, stages, vault, currency map and custom data.</summary>
    public static VxLiveEventResponse Template(Theme theme)
    {
        var d = Data(theme);
        int column = (int)theme;
        var tiers = new List<LiveEventRewardTierRO>();
        foreach (var s in Stages)
            tiers.Add(new LiveEventRewardTierRO
            {
                Stage = s.Stage, Point = s.Point,
                NormalReward = BuiltInPassObjects.Of(s.Free[s.Free.Length == 1 ? 0 : column]), NormalRewardNum = s.FreeNum,
                HighLevelReward = BuiltInPassObjects.Of(s.Paid[s.Paid.Length == 1 ? 0 : column]), HighLevelRewardNum = s.PaidNum,
                BanknoteReward = BanknoteIcon, BanknoteRewardNum = s.Banknotes,
            });
        var custom = new VxEventCustomData
        {
            levelName = d.Level,
            eventType = VxEventType.Grinding,
            itemActionMap = EventPoints(),
            eventResourceId = BuiltInPassObjects.Of(d.Word + "_Currency_1"),
            eventAtlasName = d.Atlas,
            eventShopTab = "Harvest_Frenzy",
            eventAnimatedIconBlueprintName = "Event_Harvest_Frenzy_Animating_Icon",
            eventMoreInfoBlueprint = "MoreInfoPopup_harvest",
            useSimplifiedTeaser = true,
            displayHudBar = true,
            displayDotState = true, // "red_state"
            offer = Offer(theme, senior: false),
            seniorOffer = Offer(theme, senior: true),
            finalMissionReward = [new VxEventRewardItem(BuiltInPassObjects.Of("Leocapra_Chest_1"), 1) { ShowLevel = 1, IsUnique = false, isInCamp = true, isInEventLevel = false }],
            finalMissionCreatureBlueprint = "Ravovidu_Leocapra_4_Root",
            assetBundles = ["shader_bundle", "all_event_data_bundle", "all_event_shared_bundle"],
            ravoviduPowerThreshold = 0,
            gachaUnlockThreshold = 1,
            gachaProgressUnlockThreshold = 1,
            // No outside host: the passes talk to no server of their own.
            sandboxServerUrl = "",
            productionServerUrl = "",
        };
        var r = new VxLiveEventResponse
        {
            ID = d.Id,
            Name = d.Level,
            WindowsSprites = [.. d.Sprites],
            GoldCouponGamixID = GoldCouponProduct,
            RemainderRewardsGamixID = RemainderRewardsProduct,
            TitleTipsRewardIcon = BuiltInPassObjects.Of(d.Word + "_Currency_10"),
            TitleTipsIcon = "Icon_Uncharted",
            RoleName = d.Role,
            AtlasImages = new LiveEventAtlasImages { HomeIcon = d.HomeIcon, LoadingImage = d.LoadingImage, WorldMapBanner = d.WorldMapBanner, TitleIcon = d.TitleIcon },
            Title = JsonSerializer.Serialize(d.Title, ReadableText),
            ScretButtonTitle = JsonSerializer.Serialize(d.Button, ReadableText),
            Description = JsonSerializer.Serialize(d.Description, ReadableText),
            StartDateTimestamp = Unix(d.Start),
            EndDateTimestamp = Unix(d.End),
            ExtraDateTimestamp = Unix(d.Extra),
            RewardData = new LiveEventRewardRO { Stage = tiers[^1].Stage, Tiers = tiers },
            GachaData = theme == Theme.Sheep ? SheepGacha(d.Word) : ThemedGacha(d.Word),
            RVFreeGachaTimeList = [0, 10, 20, 60, 180, 360],
            FreeGachaMaxTimes = 1,
            CurrencyToBlueprintNameDict = Ours(GenerateDummyCurrencyToBlueprintDict(d.Word + "_Currency")),
            // A copy through JSON, so no later change of this record reaches the custom data kept elsewhere.
            CustomParameters = JsonSerializer.Deserialize<VxEventCustomData>(JsonSerializer.Serialize(custom, VxEventJson.Options), VxEventJson.Options),
        };
        return r;
    }

    /// <summary>Points for merges in the event level: the event coins most, the order kinds a little.</summary>
    private static Dictionary<string, Dictionary<string, int>> EventPoints()
    {
        var map = new Dictionary<string, Dictionary<string, int>>(StringComparer.Ordinal);
        void Add(string kind, int points) => map[kind] = new Dictionary<string, int>(StringComparer.Ordinal) { ["Match"] = points };
        for (int i = 1; i <= 6; i++) Add("Coin_" + i.ToString(CultureInfo.InvariantCulture), 10 << (i - 1));
        for (int i = 1; i <= 4; i++)
        {
            string step = i.ToString(CultureInfo.InvariantCulture);
            Add("Dreamflower_" + step, 5 * i); Add("Pebble_" + step, 5 * i); Add("Bramble_" + step, 5 * i); Add("Berry_" + step, 5 * i);
        }
        return map;
    }

    private static VxEventOffer Offer(Theme theme, bool senior)
    {
        static VxEventRewardItem Item(string name, int amount, bool shown = false) =>
            new(BuiltInPassObjects.Of(name), amount) { isInCamp = true, ShowLevel = shown ? 1 : 0 };
        return (theme, senior) switch
        {
            (Theme.Sheep, false) => new VxEventOffer { OfferKey = "event_offer", OfferLimit = 5, OfferDiscount = 0.4f,
                OfferItems = [Item("Life_Orb_4_Root", 5), Item("Ravovidu_Mermaid_0", 5), Item("Dreamflower_6", 1)] },
            (Theme.Sheep, true) => new VxEventOffer { OfferKey = "event_offer_senior", OfferLimit = 5, OfferDiscount = 0.6f,
                OfferItems = [Item("Life_Orb_6_Root", 4), Item("Ravovidu_Mermaid_3_Root", 1, shown: true), Item("Dreamflower_7", 1)] },
            (Theme.FairyTown, false) => new VxEventOffer { OfferKey = "event_offer_fairytale_gachabox", OfferLimit = 5, OfferDiscount = 0.7f,
                OfferItems = [Item("Mystery_Egg_2_Nest", 3), Item("Ravovidu_Sheep_Nest", 2, shown: true), Item("Dreamflower_6", 2)] },
            (Theme.FairyTown, true) => new VxEventOffer { OfferKey = "event_offer_senior_fairytale_resident", OfferLimit = 5, OfferDiscount = 0.6f,
                OfferItems = [Item("Life_Orb_5_Root", 3), Item("Ravovidu_Sheep_1_Root", 1), Item("Hope_Flower_6", 1)] },
            (_, false) => new VxEventOffer { OfferKey = "event_offer_fairytale_gachabox", OfferLimit = 5, OfferDiscount = 0.7f,
                OfferItems = [Item("Mystery_Egg_2_Nest", 3), Item("Ravovidu_Firegolem_Nest", 2, shown: true), Item("Dreamflower_6", 2)] },
            _ => new VxEventOffer { OfferKey = "event_offer_senior_fairytale_resident", OfferLimit = 5, OfferDiscount = 0.6f,
                OfferItems = [Item("Hope_Flower_6", 1), Item("Ravovidu_Firegolem_1_Root", 1), Item("Life_Orb_5_Root", 3)] },
        };
    }

    // ------------------------------------------------------------------ vault

    private static readonly (int Cost, int MinRes, int MaxRes, int MinRew, int MaxRew)[] TierShape =
        [(32, 45, 50, 3, 4), (240, 150, 160, 3, 4), (1160, 400, 480, 4, 5), (2760, 400, 480, 4, 5)];

    private static (string Name, int Weight)[][] TierRewards(string word) =>
    [
        [("Bones 1", 125), ("PlainGrass", 125), ("PlainGrass2", 125), ("PlainGrass3", 125), ("Hill_1", 1000), ("FloatingSeed_Grounded_Root", 1000),
         ("Dreamflower_1", 1000), ("Life_Essence_Root", 3250), ("Magic_Coin_1_Root", 3250)],
        [(word + "_Generator_1", 25), ("Mystery_Egg_1", 25), ("Life_Orb_2_Root", 150), ("Dreamflower_3", 150), ("Magic_Coin_2_Root", 325), ("Dreamflower_2", 325)],
        [("Life_Orb_5_Root", 167), ("Mystery_Egg_1_Nest", 167), (word + "_Generator_2", 167), ("Life_Orb_4_Root", 750), ("Dreamflower_4", 750),
         (word + "_Generator_1", 750), ("Mystery_Egg_1", 750), ("Life_Orb_3_Root", 3250), ("Dreamflower_3", 3250)],
        [("Life_Orb_7_Root", 25), ("Mystery_Egg_1_Nest", 150), (word + "_Generator_2", 25), ("Life_Orb_6_Root", 75), ("Dreamflower_6", 75),
         (word + "_Generator_1", 75), ("Mystery_Egg_1", 75), ("Life_Orb_4_Root", 250), ("Dreamflower_5", 250)],
    ];

    private static LiveEventGachaRO SheepGacha(string word) => Ours(GenerateGachaDefinition(word + "_Vault_{0}", TierRewards(word)));

    private static LiveEventGachaRO ThemedGacha(string word)
    {
        var g = SheepGacha(word);
        (int, int, int, int)[] ranges = [(5, 15, 2, 4), (150, 250, 3, 4), (300, 1500, 4, 5), (2000, 4000, 4, 5)];
        for (int i = 0; i < 4; i++)
        {
            var t = g.GachaTierMap[LiveEventGachaRO.TierNames[i]];
            (t.MinResource, t.MaxResource, t.MinRewards, t.MaxRewards) = ranges[i];
        }
        return g;
    }

    /// <summary>
    /// The four vault tiers "small", "medium", "large", "extra_large": tier n's object is the pattern formatted with n,
    /// each given reward one entry of quantity 1 with its weight.
    /// </summary>
    public static LiveEventGachaRO GenerateGachaDefinition(string vaultName, (string Name, int Weight)[][] rewards)
    {
        var g = GenerateGachaDefinition(vaultName);
        for (int i = 0; i < 4; i++)
        {
            var t = g.GachaTierMap[LiveEventGachaRO.TierNames[i]];
            (_, t.MinResource, t.MaxResource, t.MinRewards, t.MaxRewards) = TierShape[i];
            if (i < rewards.Length)
                foreach (var (name, weight) in rewards[i]) t.Items.Add(new LiveEventGachaEntryRO(name) { Quantity = 1, Weight = weight });
        }
        return g;
    }

    /// <summary>The four tiers with their objects and costs only.</summary>
    public static LiveEventGachaRO GenerateGachaDefinition(string vaultName)
    {
        var g = new LiveEventGachaRO();
        for (int i = 0; i < 4; i++)
            g.GachaTierMap[LiveEventGachaRO.TierNames[i]] = new LiveEventGachaTierRO
            {
                BlueprintName = string.Format(CultureInfo.InvariantCulture, vaultName, i + 1),
                Cost = TierShape[i].Cost,
            };
        return g;
    }

    /// <summary>The amounts of event currency in their order; position n (from 1) maps to "{currency}_{n}".</summary>
    public static readonly int[] CurrencyAmounts = [10, 40, 15, 50, 175, 550, 1750, 5500, 20000, 75000];

    public static Dictionary<int, string> GenerateDummyCurrencyToBlueprintDict(string currencyName)
    {
        var map = new Dictionary<int, string>();
        for (int i = 0; i < CurrencyAmounts.Length; i++)
            map[CurrencyAmounts[i]] = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", currencyName, i + 1);
        return map;
    }

    /// <summary>A new reward table whose tiers are copies of the given ones; its stage is the last tier's (0 for none).</summary>
    public static LiveEventRewardRO GenerateRewardTiers(IReadOnlyList<LiveEventRewardTierRO> tiers)
    {
        var copy = new List<LiveEventRewardTierRO>();
        foreach (var t in tiers)
            copy.Add(new LiveEventRewardTierRO
            {
                Stage = t.Stage, Point = t.Point, NormalReward = t.NormalReward, NormalRewardNum = t.NormalRewardNum,
                HighLevelReward = t.HighLevelReward, HighLevelRewardNum = t.HighLevelRewardNum, BanknoteReward = t.BanknoteReward, BanknoteRewardNum = t.BanknoteRewardNum,
            });
        return new LiveEventRewardRO { Stage = copy.Count > 0 ? copy[^1].Stage : 0, Tiers = copy };
    }

    private static Dictionary<int, string> Ours(Dictionary<int, string> map)
    {
        foreach (var key in map.Keys.ToList()) map[key] = BuiltInPassObjects.Of(map[key]);
        return map;
    }

    private static LiveEventGachaRO Ours(LiveEventGachaRO g)
    {
        foreach (var t in g.GachaTierMap.Values)
        {
            t.BlueprintName = BuiltInPassObjects.Of(t.BlueprintName);
            foreach (var e in t.Items) e.RewardId = BuiltInPassObjects.Of(e.RewardId);
        }
        return g;
    }

    /// <summary>Epoch seconds of a date-time; a local one is taken to UTC first.</summary>
    public static long Unix(DateTime at) =>
        new DateTimeOffset(at.Kind == DateTimeKind.Local ? at.ToUniversalTime() : DateTime.SpecifyKind(at, DateTimeKind.Utc)).ToUnixTimeSeconds();
}
