/*
 * Runs a merge and places a chest in a built camp, then checks the event mark on the output and
 * the analytics event recorded. The running event and the service locator are static, so the
 * constructor resets the services before it installs the recorder, and Dispose clears both.
 */
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;

namespace Zarvo.Korvane.Tests.Merge;

/// <summary>What a merge output and a placed chest carry with them: the running event's eligibility and the chest report.</summary>
public sealed class MergeMarksTests : MergeTest
{
    private readonly RecordingAnalyticsAdapter recorder;

    public MergeMarksTests()
    {
        ServiceLocator.ResetForTests();
        recorder = RecordingAnalyticsAdapter.Install();
    }

    public override void Dispose()
    {
        VxEventManager.SetEvent(null);
        ServiceLocator.ResetForTests();
        base.Dispose();
    }

    [Theory]
    [InlineData("ev1", 3, true)]    // every merged object counted for the event: so does the output
    [InlineData("ev1", 2, false)]   // one that did not: the output does not
    [InlineData("", 3, false)]      // no running event
    public void A_merge_output_counts_for_the_event_only_when_every_input_did(string eventId, int eligibleInputs, bool eligible)
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        VxEventManager.SetEvent(eventId.Length > 0 ? new VxEventDefinition { Id = eventId } : null);
        var inputs = new[] { Place("Pebble_1", 0, 0), Place("Pebble_1", 1, 0), Place("Pebble_1", 2, 0) };
        // Marks only the first inputs: with 2 the third stays unmarked, and that one is enough to
        // make the output ineligible.
        for (int i = 0; i < eligibleInputs; i++) inputs[i].m_eventIdEligible = "ev1";
        host.Step();
        inputs[2].CheckForMatchPartners();
        Assert.True(inputs[2].TryActivateMatch());
        // Waits for the third input to reach Death, then 120 frames more for the output to appear.
        host.StepUntil(() => inputs[2].MatchState == MatchStateID.Death, 300);
        host.Step(120);

        var output = Assert.Single(Living("Pebble_2"));
        Assert.Equal(eligible, output.EligibleForEvent("ev1"));
        // With no inputs at all, nothing counts against the chain.
        Assert.False(DrawnObjectUtils.IsMergeChainIneligible(Array.Empty<DrawnObject>(), "ev1"));
    }

    [Fact]
    public void A_gem_locked_chest_placed_on_the_board_is_reported_got_once_and_other_objects_are_not()
    {
        using var host = StartWithRepoContent();
        BuildCamp(home: false);
        var def = Def("Pebble_3");
        // The definition itself is changed, so the finally block takes the category off again once
        // the checks are done.
        def.Categories = (def.Categories ?? new List<CategoryID>()).Append(CategoryID.NestVaults).ToList();
        try
        {
            var chest = DrawnObject.CreateInFreeCell("Pebble_3", searchCenterOverride: new System.Numerics.Vector3(At(1, 1).Center, 0))!;
            DrawnObject.CreateInFreeCell("Pebble_1", searchCenterOverride: new System.Numerics.Vector3(At(1, 1).Center, 0));
            // Single also shows that the plain Pebble_1 placed after the chest sent no chest
            // report.
            var got = Assert.Single(recorder.Named("chest"));
            Assert.Equal("get", got["type"]);
            Assert.Contains(chest.m_guid.ToString(System.Globalization.CultureInfo.InvariantCulture), got.Properties.Select(p => p.Value));
        }
        finally { def.Categories!.Remove(CategoryID.NestVaults); }
    }
}
