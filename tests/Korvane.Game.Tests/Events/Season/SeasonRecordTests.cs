/*
 * Checks how a season list in JSON becomes season records. SeasonConfigReader.Read returns the
 * seasons it accepts and adds a line to problems for each one it refuses; SeasonConfigData then
 * wraps an accepted response and offers dates, lookups, artwork and text. The refusal tests start
 * from a valid schedule entry and spoil one thing, so the reason reported can be tied to that
 * change. The last test sends the built-in schedule through the same reader and checks its shape.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane.Tests.Events.Season;

/// <summary>The season list as the configuration sends it: reading, refusing broken seasons, the records and the built-in schedule.</summary>
public sealed class SeasonRecordTests : SeasonFixture
{
    /// <summary>
    /// Builds new nodes on each call. That is needed because tests edit the result, and because a
    /// JsonNode can sit in just one parent while one test puts two of these in the same array.
    /// </summary>
    private static JsonObject Entry() => SeasonSchedule.Entry(5);

    /// <summary>
    /// Each row holds a name, the edit that spoils a valid entry and a piece of the expected
    /// message.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Broken => new()
    {
        { "not an object", e => { }, "not a season object" },
        { "a time that is text", e => e["Start"] = "soon", "does not read" },
        { "no id", e => e.Remove("Id"), "has no id" },
        { "quest ids with a gap", e => e["Quests"]![1]!["Id"] = 3, "not numbered" },
        { "a repeated quest id", e => e["Quests"]![1]!["Id"] = 1, "not numbered" },
        { "a quest without its gold reward", e => e["Quests"]![0]!.AsObject().Remove("GoldReward"), "lacks its free or gold reward" },
        { "an object reward naming nothing of ours", e => e["Quests"]![0]!["FreeReward"]!["Id"] = "Unicorn_9", "names no object" },
        { "a bonus reward naming nothing", e => e["BonusQuestRewards"]![0]!["Reward"]!["Id"] = "", "names nothing" },
        { "an unknown reward type", e => e["Quests"]![2]!["GoldReward"]!["Type"] = 42, "unknown type" },
        { "an end before the start", e => e["End"] = e["Start"]!.GetValue<long>() - 1, "ends before it starts" },
        { "an end in the year 9999", e => e["End"] = 253_402_300_799L, "ends after 2100-01-01" },
        { "a quest target of -3", e => e["Quests"]![0]!["Target"] = -3, "the target of quest 1 is -3" },
        { "a reward of int max", e => e["Quests"]![1]!["FreeReward"]!["Amount"] = int.MaxValue, "is 2147483647 (1 to 1000000 taken)" },
        { "no quests", e => e["Quests"] = new JsonArray(), "a tier count of 0" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_broken_season_is_reported_and_refused_whole_while_the_others_are_taken(string what, Action<JsonObject> breakIt, string reason)
    {
        var bad = Entry();
        breakIt(bad);
        JsonNode badNode = what == "not an object" ? JsonValue.Create(7)! : bad;
        // A valid neighbour after the bad entry shows that reading goes on past a refusal.
        var good = SeasonSchedule.Entry(6);
        var problems = new List<string>();
        var seasons = SeasonConfigReader.Read(Json(new JsonArray(badNode, good).ToJsonString()), problems);
        Assert.Equal(["Season_6"], seasons.Select(s => s.Id));
        var problem = Assert.Single(problems);
        Assert.Contains(reason, problem);
        // The log names the entry by its position in the list, counted from 0, which also works
        // for an entry without a readable id.
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("Season entry 0") && l.Contains(reason));
    }

    [Fact]
    public void A_season_the_list_gives_twice_is_refused_in_both_copies_while_the_others_are_taken()
    {
        var problems = new List<string>();
        var seasons = SeasonConfigReader.Read(Json(new JsonArray(Entry(), SeasonSchedule.Entry(6), Entry()).ToJsonString()), problems);
        // Entries 0 and 2 share an id and both go, so the outcome does not depend on which copy
        // comes first.
        Assert.Equal(["Season_6"], seasons.Select(s => s.Id));
        Assert.Equal(2, problems.Count);
        Assert.All(problems, p => Assert.Contains("\"Season_5\" more than once", p));
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("Season entry 2 (\"Season_5\")"));
    }

    [Fact]
    public void A_broken_season_entry_does_not_stop_the_hand_out_or_the_other_season()
    {
        var bad = Entry(); bad["Quests"]![0]!["Id"] = 9;
        // The new id keeps this entry from being refused as a repeat of the bad one. The new times
        // put the test clock inside the season: it began an hour ago and ends in 100 hours.
        var good = Entry(); good["Id"] = "fine"; good["Start"] = At(-1); good["Teaser"] = At(-2); good["End"] = At(100);
        HotUpdateReceivers.Log.Clear(); // what earlier hand-outs recorded is not this one's
        SeasonManager.ImplantData(Json(new JsonArray(bad, good).ToJsonString()));
        Assert.Equal("fine", configService.GetSeasonId());
        Assert.Single(SeasonManager.RefusedSeasons);
        // Only the season's own line: other features share the log (a small pass left running records its entries).
        Assert.Equal(["SeasonPass:2"], HotUpdateReceivers.Log.Calls.Where(c => c.StartsWith("SeasonPass", StringComparison.Ordinal)));
    }

    [Fact]
    public void Members_are_read_by_their_names_unknown_ones_ignored_and_missing_ones_left_at_their_defaults()
    {
        // The entry has an unknown member, an empty BonusQuests and neither Teaser nor
        // BonusQuestRewards, so one read covers ignored, empty and missing members.
        var s = Assert.Single(SeasonConfigReader.Read(Json("""
            [{"Id":"x","IsActive":true,"Start":0,"End":86400,"Extra":{"deep":[1,2]},"BonusQuests":[],
              "IntroInfos":[{"ImageBlueprint":"pic","Text":"t"}],"PurchaseInfo":{"Header":{"Text":"Hi","ReplaceWith":"5","isLocalized":false}},
              "Quests":[{"Id":1,"Type":18,"Category":5,"Target":4,"FreeReward":{"Id":"ResourceIcon_Coin","Type":2,"Amount":10},"GoldReward":{"Id":"SeasonBoost_Speed","Type":5,"Amount":5}}]}]
            """)));
        var data = new SeasonConfigData(s);
        // Times are Unix seconds: the missing Teaser and the Start of 0 both give the epoch, and
        // 86400 is one day later.
        Assert.Equal((DateTime.UnixEpoch, DateTime.UnixEpoch, DateTime.UnixEpoch.AddDays(1)), (data.Teaser, data.Start, data.End));
        Assert.Null(s.BonusQuestRewards);
        // Enum values arrive as sums of bits: Type 18 reads as Create | Match, and Category 5
        // below as Eggs | LifeFlowers.
        Assert.Equal(SeasonQuestType.Create | SeasonQuestType.Match, s.Quests![0].Type);
        Assert.Equal(SeasonQuestCategory.Eggs | SeasonQuestCategory.LifeFlowers, s.Quests[0].Category);
        Assert.Equal("pic", data.IntroInfos![0].ImageBlueprint);
        Assert.Equal("Hi", s.PurchaseInfo!.Header!.GetFormattedText());   // not localized: as given, even with a replacement
        Assert.Null(data.SeasonCreatureImageForeground);
        // The expression is null when the lookup exists, so this passes for a lookup that is
        // present, even an empty one.
        Assert.Null(data.BonusQuestsById is null ? "no lookup" : null);   // an empty catalogue still has a lookup
    }

    [Fact]
    public void A_season_has_a_bonus_vault_only_with_both_catalogues_present()
    {
        // Presence is what counts, not content: empty lists on both sides give a vault, and a null
        // on either side gives none.
        foreach (var (quests, rewards, vault) in new[] { (true, true, true), (true, false, false), (false, true, false), (false, false, false) })
        {
            var s = Season("v");
            s.BonusQuests = quests ? [] : null;
            s.BonusQuestRewards = rewards ? [] : null;
            SeasonManager.ForceFetch = true;   // each hand-in chooses again
            config.ImplantData([s]);
            Assert.True(vault == configService.HasSeasonBonusVaultConfig(), (quests, rewards).ToString());
        }
    }

    [Fact]
    public void Records_made_from_a_response_keep_a_repeated_quest_id_and_look_up_the_first()
    {
        // The reader would refuse this season for its numbering, but a record built straight from
        // a response has to cope. Both copies stay in the list, and the lookup takes the first,
        // with target 3 and not 9.
        var s = Season("d", quests: [Quest(1, target: 3), Quest(1, target: 9), Quest(2)]);
        var data = new SeasonConfigData(s);
        Assert.Equal(3, data.Quests!.Count);
        Assert.Equal(3, data.QuestsById![1].Target);
        // Repeated access must return the same lookup object, not build another.
        Assert.Same(data.QuestsById, data.QuestsById);
    }

    [Fact]
    public void The_artwork_resolves_from_the_built_in_templates_and_the_foreground_only_when_named()
    {
        var s = Season("art");
        s.SeasonCreatureImageBlueprintForeground = null;
        var data = new SeasonConfigData(s);
        Assert.NotNull(data.FreeIcon);
        Assert.NotNull(data.GoldIcon);
        Assert.Null(data.SeasonCreatureImageForeground);
        // The name is set on the response and a new record is made from it, so the check does not
        // depend on how the earlier record read its artwork.
        s.SeasonCreatureImageBlueprintForeground = SeasonSchedule.Artwork(1, 7);
        Assert.NotNull(new SeasonConfigData(s).SeasonCreatureImageForeground);
    }

    [Fact]
    public void The_text_forms_name_the_season_its_quests_and_its_boosts()
    {
        // The boost of 7 and the single bonus quest give the text values to show, while the bonus
        // rewards stay unset so that their heading must be missing.
        var s = Season("t");
        s.BaseSpeedBoost = 7;
        s.BonusQuests = BonusQuests(1, 2);
        var text = new SeasonConfigData(s).ToString();
        Assert.StartsWith("ID: t\nName: Season/t\nStart: ", text);
        // An empty description leaves its label and separators in place, hence the gap after Desc.
        Assert.Contains("Quests: \n\tID: 1 | Name: Q1 | Desc:  | Type: Match | Category: Any | Target: 3 | Free Reward: ID: Berry_2, Desc: , Type: CampObject, Amount: 1 | Gold Reward: ID: Gem_3", text);
        Assert.Contains("BonusQuests: \n\tID: 1 | Name: B1", text);
        Assert.DoesNotContain("BonusQuestRewards: ", text);
        Assert.EndsWith("Min Power: 0\nBase Speed Boost: 7\nBase Compass Boost: 0\nBase Storage Boost: 0\n", text);
    }

    [Fact]
    public void Every_season_of_the_built_in_schedule_has_the_shape_the_screens_assume()
    {
        var ours = ObjectNamesInContent();
        // Set before the first Read, so that object rewards are checked against the table the game
        // ships.
        SeasonConfigReader.IsKnownObject = ours.Contains;
        // Sixteen periods in a row, negative ones included, so the schedule is checked on both
        // sides of period 0.
        for (long period = -2; period < 14; period++)
        {
            var problems = new List<string>();
            var s = Assert.Single(SeasonConfigReader.Read(Json(new JsonArray(SeasonSchedule.Entry(period)).ToJsonString()), problems));
            Assert.Empty(problems);
            Assert.True(s.Teaser < s.Start && s.Start < s.End);
            Assert.InRange(s.End - s.Start, 27 * 86400, 31 * 86400);
            // A season ends at the very second the next one's teaser begins, which leaves neither
            // a gap nor an overlap.
            Assert.Equal(SeasonSchedule.Entry(period + 1)["Teaser"]!.GetValue<long>(), s.End);
            var quests = s.Quests!;
            Assert.Equal(Enumerable.Range(1, 30), quests.Select(q => q.Id));
            // The end itself is excluded: a quest opening at that second could no longer be
            // played.
            Assert.All(quests, q => Assert.InRange(q.UnlockTimestamp, s.Start, s.End - 1));
            Assert.Equal(quests.Select(q => q.UnlockTimestamp).Order(), quests.Select(q => q.UnlockTimestamp));
            Assert.True(quests[^1].UnlockTimestamp - s.Start > 20 * 86400, "unlocks spread over the season");
            var types = quests.SelectMany(q => new[] { q.FreeReward!.Type, q.GoldReward!.Type }).ToHashSet();
            // Taken over free and gold rewards together, each reward type of the enum must occur
            // at least once per season.
            Assert.Equal(Enum.GetValues<SeasonQuestRewardType>().ToHashSet(), types);
            // Twenty targets match the twenty quests of a full bonus chain, so no target has to be
            // held over.
            Assert.All(s.BonusQuests!, b => Assert.Equal(20, b.Target!.Count));
            Assert.Equal(Enumerable.Range(1, s.BonusQuestRewards!.Count), s.BonusQuestRewards.Select(r => r.Id));
            Assert.Equal(Enumerable.Range(1, s.BonusQuests!.Count), s.BonusQuests.Select(r => r.Id));
        }
    }

    /// <summary>The blueprint names of the object table the game ships (its header names the column).</summary>
    private static HashSet<string> ObjectNamesInContent()
    {
        // Climbs from the test's output folder to the one holding the solution file. If there is
        // none, dir ends as null and Path.Combine below throws.
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Korvane.sln"))) dir = Path.GetDirectoryName(dir);
        var lines = File.ReadAllLines(Path.Combine(dir!, "content", "data", "_Data_Object_Definitions.tsv"));
        // The column is found by its header, so moving columns in the table does no harm.
        int column = Array.IndexOf(lines[0].Split('\t'), "BlueprintName");
        // Skips the header and leaves out rows too short to reach the column, which would
        // otherwise fail on the index.
        return lines.Skip(1).Select(l => l.Split('\t')).Where(c => c.Length > column).Select(c => c[column]).ToHashSet();
    }
}
