/*
 * Runs the content generator once and checks its sample live event from two sides. The untouched
 * output must pass the validator and deserialize into the game's own record type, while a copy
 * with one text replaced must be reported with the matching reason.
 */
using Korvane.ContentGen;
using SampleEvents = Korvane.ContentGen.Catalog.Events;

namespace Zarvo.Korvane.Tests.Events;

/// <summary>The generator's sample live event passes the game's record check, and a broken one fails the content check.</summary>
public sealed class SampleEventContentTests
{
    /// <summary>
    /// Shared by both tests, so a test that alters a file must work on its own copy.
    /// </summary>
    private static readonly SortedDictionary<string, string> Files = Generator.Generate();

    [Fact]
    public void The_generated_sample_event_is_sound_with_five_climbing_tiers_of_known_rewards()
    {
        Assert.DoesNotContain(Validator.Validate(Files), e => e.Contains("content/events", StringComparison.Ordinal));
        var record = System.Text.Json.JsonSerializer.Deserialize<VxLiveEventResponse>(Files[SampleEvents.SamplePath], VxEventRecords.JsonOptions)!;
        Assert.Equal((SampleEvents.SampleId, 5, VxEventDefinition.CampLevelName), (record.ID, record.RewardData!.Tiers!.Count, record.CustomParameters!.levelName));
        Assert.Contains("Pebble_1", record.CustomParameters.itemActionMap!.Keys);
    }

    [Theory]
    [InlineData("\"Mossback_Egg\"", "\"No_Such_Egg\"", "unknown reward 'No_Such_Egg'")]
    [InlineData("\"Point\": 250", "\"Point\": 10", "points do not climb")]
    [InlineData("\"ID\": \"camp_pebble_rush\"", "\"ID\": \"\"", "no id")]
    public void A_broken_event_file_fails_the_content_check_with_its_reason(string from, string to, string reason)
    {
        var files = new SortedDictionary<string, string>(Files, StringComparer.Ordinal);
        // Replace does nothing when the text is absent, so this catches a sample that no longer
        // contains it.
        Assert.Contains(from, files[SampleEvents.SamplePath]);
        files[SampleEvents.SamplePath] = files[SampleEvents.SamplePath].Replace(from, to, StringComparison.Ordinal);
        Assert.Contains(Validator.Validate(files), e => e.StartsWith(SampleEvents.SamplePath, StringComparison.Ordinal) && e.Contains(reason, StringComparison.Ordinal));
    }
}
