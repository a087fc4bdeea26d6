/*
 * Checks the pass configurations built in code, the weekly and small-pass schedules made from
 * them, and the pass model that works from its own record. Configurations are built by name
 * through Build, and the reward names in them are held against the currency icons and the
 * generated object table. The schedule tests ask for the configuration at a moment counted from an
 * anchor and compare it with dates worked out by hand. The model tests use a two-tier pass with
 * thresholds of 10 and 30 points.
 */
using System.Text.Json;
using Korvane.ContentGen;
using Zarvo.Framework.Core;
using Zarvo.Korvane.EventData;

namespace Zarvo.Korvane.Tests.Events.Passes;

/// <summary>The built-in pass configurations, the live-ops schedule made of them, and the stand-alone pass model.</summary>
public sealed class BuiltInPassTests : FrameworkTest
{
    /// <summary>
    /// The blueprint names of the generated object table. Generating the content is heavy work, so
    /// it happens on first use and the set is shared by the tests. The column is found by its
    /// heading, after a trailing carriage return is cut off, so columns can move without breaking
    /// this.
    /// </summary>
    private static readonly Lazy<HashSet<string>> ObjectKinds = new(() =>
    {
        var table = Generator.Generate()["content/data/_Data_Object_Definitions.tsv"];
        var lines = table.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int column = Array.IndexOf(lines[0].TrimEnd('\r').Split('\t'), "BlueprintName");
        return lines.Skip(1).Select(l => l.Split('\t')[column]).ToHashSet(StringComparer.Ordinal);
    });

    /// <summary>
    /// A reward name is valid when it is a currency icon or a known object. Case matters for
    /// objects, as the set compares ordinally.
    /// </summary>
    private static bool Ours(string name) => GeneralRewardPopup.IsCurrencyIcon(name) || ObjectKinds.Value.Contains(name);

    public static TheoryData<string> Configurations => new() { "Sheep", "FairyTown", "Summer", "NewPerson", "V1", "V2", "V3", "V4" };

    /// <summary>
    /// Names without an arm of their own fall through to V4, so a new configuration needs an arm
    /// here as well as an entry in the list above.
    /// </summary>
    private static VxLiveEventResponse Build(string name) => name switch
    {
        "Sheep" => EventCreationData.BigPassCheckData_Sheep(),
        "FairyTown" => EventCreationData.BigPassCheckData_FairyTown(),
        "Summer" => EventCreationData.BigPassCheckData_Summer(),
        "NewPerson" => EventCreationData.BigPassCheckData_NewPerson(VxEventDefinition.NewPersonBigPassId),
        "V1" => EventCreationData.BigPassCheckData_V1(),
        "V2" => EventCreationData.BigPassCheckData_V2(),
        "V3" => EventCreationData.BigPassCheckData_V3(),
        _ => EventCreationData.BigPassCheckData_V4(),
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void Every_object_a_configuration_names_is_one_of_ours_and_its_twenty_stages_climb(string name)
    {
        var c = Build(name);
        var tiers = c.RewardData!.Tiers!;
        Assert.Equal(Enumerable.Range(1, 20), tiers.Select(t => t.Stage));
        // Pairs each tier with the next one. The comparison is strict, so two stages with equal
        // points fail as well.
        Assert.True(tiers.Zip(tiers.Skip(1)).All(p => p.First.Point < p.Second.Point));
        // Gathers the reward names from the tiers, both offers, the final mission, the vaults with
        // their contents, the currency map and the title tip. A new place that names rewards has
        // to be added here to be checked.
        var named = tiers.SelectMany(t => new[] { t.NormalReward!, t.HighLevelReward!, t.BanknoteReward! })
            .Concat(c.CustomParameters!.offer!.OfferItems.Select(i => i.BlueprintName))
            .Concat(c.CustomParameters.seniorOffer!.OfferItems.Select(i => i.BlueprintName))
            .Concat(c.CustomParameters.finalMissionReward!.Select(i => i.BlueprintName))
            .Concat(c.GachaData!.GachaTierMap.Values.SelectMany(t => t.Items.Select(i => i.RewardId).Append(t.BlueprintName)))
            .Concat(c.CurrencyToBlueprintNameDict!.Values).Append(c.TitleTipsRewardIcon!);
        // Comparing with an empty list makes a failure print the unknown names, each once.
        Assert.Empty(named.Where(n => !Ours(n)).Distinct());
        Assert.Equal(("bigpasscheckgoldcoupon4", "bigpasscheckremainderreward4", "", ""),
            (c.GoldCouponGamixID, c.RemainderRewardsGamixID, c.CustomParameters.sandboxServerUrl, c.CustomParameters.productionServerUrl));
        // Every text in the eight languages of the game.
        foreach (var text in new[] { c.Title, c.ScretButtonTitle, c.Description })
            Assert.Equal(["de", "en", "es", "fr", "it", "nl", "pt-BR", "tr"], JsonSerializer.Deserialize<Dictionary<string, string>>(text!)!.Keys.Order());
    }

    [Fact]
    public void The_new_player_pass_is_the_sheep_template_but_for_its_stamps_and_each_call_builds_new_records()
    {
        var sheep = EventCreationData.BigPassCheckData_Sheep();
        var person = EventCreationData.BigPassCheckData_NewPerson(VxEventDefinition.NewPersonBigPassId);
        Assert.Equal(person.StartDateTimestamp, person.ExtraDateTimestamp);
        // The three stamps are copied over first, so the JSON comparison that follows covers
        // everything else in the two records.
        person.StartDateTimestamp = sheep.StartDateTimestamp;
        person.EndDateTimestamp = sheep.EndDateTimestamp;
        person.ExtraDateTimestamp = sheep.ExtraDateTimestamp;
        Assert.Equal(JsonSerializer.Serialize(sheep, VxEventRecords.JsonOptions), JsonSerializer.Serialize(person, VxEventRecords.JsonOptions));

        // Changes one build in a number and in a list, then builds again. Records shared between
        // calls would give 99 and 0 here instead of 1 and 3.
        sheep.RewardData!.Tiers![0].NormalRewardNum = 99;
        sheep.CustomParameters!.offer!.OfferItems.Clear();
        var again = EventCreationData.BigPassCheckData_Sheep();
        Assert.Equal((1, 3), (again.RewardData!.Tiers![0].NormalRewardNum, again.CustomParameters!.offer!.OfferItems.Count));
    }

    [Fact]
    public void A_pass_title_written_in_languages_reads_as_text_and_keeps_its_letters()
    {
        var fairy = EventCreationData.BigPassCheckData_FairyTown();
        // The raw title has to hold the umlaut as a letter. Written as an escape sequence it would
        // still parse, but this search would not find it.
        Assert.Contains("Märchenstadt", fairy.Title, StringComparison.Ordinal);
        // The title reads in the current language (English when it has none), never as its JSON.
        var titles = JsonSerializer.Deserialize<Dictionary<string, string>>(fairy.Title!)!;
        Assert.Equal(titles.GetValueOrDefault(LocalizationManager.CurrentLanguageCode, titles["en"]), new VxEventDefinition(fairy).EventName);
        Assert.DoesNotContain("{", new VxEventDefinition(EventCreationData.BigPassCheckData_Sheep()).EventName, StringComparison.Ordinal);
        Assert.Equal("Plain", new VxEventDefinition(new VxLiveEventResponse { Title = "Plain" }).EventName);
    }

    [Theory]
    [InlineData("Sheep", "Level_Event_Waterisland_v4", "Mossback_Nest", 45, 50)]
    [InlineData("FairyTown", "Level_Event_Easter_2020", "Tinkerpaw_Nest", 5, 15)]
    [InlineData("Summer", "Level_Event_Fire_v4", "Glimmerwing_Nest", 5, 15)]
    public void The_themes_pick_their_level_their_creatures_and_their_vault_ranges(string theme, string level, string stage5Paid, int minRes, int maxRes)
    {
        var c = Build(theme);
        var small = c.GachaData!.GachaTierMap["small"];
        // Tiers count from 0, so index 4 is stage 5. Comparing tuples shows every differing value
        // in one failure.
        Assert.Equal((level, level, stage5Paid, minRes, maxRes, 32),
            (c.Name, c.CustomParameters!.levelName, c.RewardData!.Tiers![4].HighLevelReward, small.MinResource, small.MaxResource, small.Cost));
        Assert.Equal(["small", "medium", "large", "extra_large"], c.GachaData.GachaTierMap.Keys);
    }

    [Fact]
    public void The_currency_map_follows_the_order_of_its_amounts_not_their_size()
    {
        // The number in a name is the amount's place in the source list, not its rank by size: 15
        // is third and 40 is second, although 15 is smaller.
        var map = EventCreationData.GenerateDummyCurrencyToBlueprintDict("X_Currency");
        Assert.Equal(("X_Currency_3", "X_Currency_2", "X_Currency_10"), (map[15], map[40], map[75000]));
        var vault = EventCreationData.GenerateGachaDefinition("Event_Fire_Vault_{0}");
        Assert.Equal(("Event_Fire_Vault_3", 1160), (vault.GachaTierMap["large"].BlueprintName, vault.GachaTierMap["large"].Cost));
        // An empty tier list gives a result with stage 0 and does not throw.
        Assert.Equal(0, EventCreationData.GenerateRewardTiers([]).Stage);
    }

    // ------------------------------------------------------------------ schedule

    [Fact]
    public void The_schedule_offers_this_week_and_the_next_as_sound_records_whose_ids_carry_the_week()
    {
        // The reward check is a static hook used while parsing. It is swapped for the test's own
        // and put back in the finally block, so other tests keep theirs.
        var keptKnown = VxEventRecords.IsKnownReward;
        VxEventRecords.IsKnownReward = Ours;
        try
        {
            // Day 37.5 after the anchor falls in the week that begins on day 35, which is number
            // 5, so weeks 5 and 6 are expected.
            var at = BigPassSchedule.Anchor.AddDays(7 * 5 + 2.5);
            var config = BuiltInLiveOps.ConfigAt(at);
            Assert.True(config.IsMajorVersion);
            // ParseEvent returns null and an error text for an unsound record. That text becomes
            // the failure message, so a bad entry explains itself.
            var entries = config.BigPass!.Value.EnumerateArray().Select(e => VxEventRecords.ParseEvent(e.GetRawText(), out var error) ?? throw new Xunit.Sdk.XunitException(error)).ToList();
            Assert.Equal(["BigPassCheck_Week_5", "BigPassCheck_Week_6"], entries.Select(e => e.ID));
            long start = TimeUtils.ToEpochSeconds(BigPassSchedule.Anchor.AddDays(35));
            // In seconds: the pass runs for six days from its start, and its extra time ends after
            // the seventh. The next week's pass starts at that same moment, leaving no gap and no
            // overlap.
            Assert.Equal((start, start + 6 * 86400, start + 7 * 86400), (entries[0].StartDateTimestamp, entries[0].EndDateTimestamp, entries[0].ExtraDateTimestamp));
            Assert.Equal(entries[0].ExtraDateTimestamp, entries[1].StartDateTimestamp);
            Assert.NotEqual(entries[0].Name, entries[1].Name); // the themes take turns
        }
        finally { VxEventRecords.IsKnownReward = keptKnown; }
    }

    [Fact]
    public void The_small_pass_entries_of_the_schedule_are_those_of_the_whole_configuration_and_are_made_once_a_period()
    {
        // Half a day into a period, so adding two days below stays inside it as long as a period
        // lasts longer than 2.5 days.
        var at = SmallPassCreationData.Anchor.AddDays(SmallPassCreationData.PeriodDays * 4 + 0.5);
        Assert.Equal(BuiltInLiveOps.ConfigAt(at).SmallPass!.Value.GetRawText(), Game.BuiltInSmallPassEntries(at).GetRawText());
        // The comparison above has already made this period's entries, so the next call must hand
        // them back without allocating. Reading their text would allocate, so it is kept out of
        // the measured stretch.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Game.BuiltInSmallPassEntries(at.AddDays(2));   // the same period: the entries already made
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var next = at.AddDays(SmallPassCreationData.PeriodDays);
        Assert.Equal(BuiltInLiveOps.ConfigAt(next).SmallPass!.Value.GetRawText(), Game.BuiltInSmallPassEntries(next).GetRawText());
    }

    // ------------------------------------------------------------------ stand-alone model

    private static VxBigPassDefinition Model(string? id = "bp", string? name = "Pass", string? title = null) => new(new VxLiveBigPassResponse
    {
        ID = id, Name = name, Title = title, Description = title,
        BigPassCheckRewardData = new BigPassCheckRewardData(0, [new BigPassCheckRewardDatas(1, 10, "Coin_1", 1, "Gem_1", 1), new BigPassCheckRewardDatas(2, 30, "Coin_2", 1, "Gem_2", 2)]),
    });

    [Fact]
    public void The_stand_alone_model_reads_its_record_and_walks_past_the_last_tier_uncapped()
    {
        // A record without an ID or a name gives fixed fallbacks, not null.
        Assert.Equal(("", "UNDEFINED"), (Model(id: null, name: null).GetID, Model(id: null, name: null).GetEventName));
        var d = Model();
        Assert.Equal((null, null), (d.GetRewardTierAtIndex(-1), d.GetRewardTierAtIndex(2)));
        Assert.Equal([10, 30], d.GetRewardTierSegments);
        Assert.Equal((false, true), (d.rewardTiers[0].BigPassCheckRewards[0].IsHighLevel, d.rewardTiers[0].BigPassCheckRewards[1].IsHighLevel));
        // Reaching a threshold exactly already counts: 10 points move on to stage 2. With 40
        // points, past the last threshold of 30, the stage becomes 3 although the model has two
        // tiers, so callers cannot use it as a tier index unchecked.
        Assert.Equal((2, 30, 30), (d.GetEventProgress(10)!.Stage, d.GetEventProgress(40)!.PointsInCurrentTier, d.GetEventProgress(40)!.CurrentPoint));
        Assert.Equal(3, d.GetEventProgress(40)!.Stage);
        Assert.Null(Model().GetEventNextProgress(7));
        // 5 points gathered in a tier of 10 make one half.
        Assert.Equal(0.5f, new VxBigPassCheckProgress(1, 10, 5, []).RelativeProgressInCurrentTier);
    }

    /// <summary>
    /// The flag chooses the clock form over words: 3725 seconds is 1 hour, 2 minutes and 5 seconds.
    /// In words, 27 hours become a day and 3 hours, and a negative span reads as zero seconds.
    /// </summary>
    [Theory]
    [InlineData(27 * 3600, false, "1 day, 3 hours")]
    [InlineData(5 * 60, false, "5 minutes")]
    [InlineData(-5, false, "0 seconds")]
    [InlineData(3725, true, "01:02:05")]
    public void The_time_formats(int seconds, bool isTime, string expected) =>
        Assert.Equal(expected, VxBigPassDefinition.FormatTimeSpan(TimeSpan.FromSeconds(seconds), isTime));

    [Fact]
    public void A_plain_title_leaves_the_translations_unset_and_a_json_one_is_read_for_the_language()
    {
        var plain = Model(title: "Summer Beach");
        // The title is changed after construction to show that a plain one is read from the
        // property when asked for, with no translations behind it.
        plain.Title = "fallback";
        Assert.Equal("fallback", plain.GetLocalizedName());
        Assert.Null(plain.TitleTranslations);

        var json = Model(title: """ {"en":"Beach","de":"Strand"} """);
        // The record has English and German only, so any current language other than German must
        // read the English text.
        Assert.Equal(LocalizationManager.CurrentLanguageCode == "de" ? "Strand" : "Beach", json.GetLocalizedName());
        Assert.NotNull(json.TitleTranslations);
    }
}
