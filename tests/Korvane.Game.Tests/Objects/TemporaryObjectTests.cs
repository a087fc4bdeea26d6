/*
 * Follows a kind whose bundle is not loaded yet, from the placeholder made in its place to the
 * swap, and through saving and failure to create. A fake loader holds each request until the test
 * answers it, so success, failure and the pauses between retries are under the test's control.
 * Each test marks the kind as bundled and installs the loader before it creates anything, because
 * creation is the point where the placeholder is chosen.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>Objects whose templates wait for a bundle: a placeholder stands in, keeps the record, and swaps later.</summary>
public sealed class TemporaryObjectTests : CampTest
{
    /// <summary>A bundle service that loads on command and can be told to fail.</summary>
    private sealed class FakeBundles : IObjectBundleLoader
    {
        public readonly HashSet<string> Bundled = new(), Loaded = new();
        public readonly List<Action<string?>> Pending = new();
        public int Requests;
        public bool IsBundled(string blueprintName) => Bundled.Contains(blueprintName);
        public bool IsLoaded(string blueprintName) => Loaded.Contains(blueprintName);
        /// <summary>
        /// Only counts and queues the request; nothing is reported back until Answer is called.
        /// </summary>
        public void Load(string blueprintName, Action<string?> done) { Requests++; Pending.Add(done); }

        /// <summary>
        /// A null error means success. The name only decides what is marked as loaded; every
        /// waiting callback gets the same answer.
        /// </summary>
        public void Answer(string? error, string name)
        {
            if (error is null) Loaded.Add(name);
            // The list is copied and emptied before the callbacks run, so a callback that asks for
            // another load adds to a fresh list without disturbing this loop or being lost.
            var all = Pending.ToList();
            Pending.Clear();
            foreach (var d in all) d(error);
        }
    }

    /// <summary>
    /// A kind of one tile fits any free cell; First throws if no chain has such a member.
    /// </summary>
    private static MatchObjectDefinition SmallKind() =>
        DiscoveryChain.Chains.Values.SelectMany(c => c.Members).First(d => d.WidthInTiles == 1 && d.HeightInTiles == 1 && d.RequiresCellPlacement);

    [Fact]
    public void A_failed_bundle_load_keeps_the_placeholder_and_retries_with_a_growing_pause_then_swaps()
    {
        using var host = StartWithRepoContent();
        var board = BuildCamp();
        host.Step(2);
        var kind = SmallKind();
        var bundles = new FakeBundles();
        // Bundled but not loaded is the state that calls for a placeholder.
        bundles.Bundled.Add(kind.BlueprintName);
        DrawnObject.BundleLoader = bundles;
        // Recording starts before the creation, since the event checked below is sent during it.
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();

        var temp = DrawnObject.CreateAtPointAndSwoopToFreeCell(kind.BlueprintName, new Vector2(board.CenterX, board.CenterY));
        Assert.NotNull(temp);
        Assert.True(temp!.IsTemporary);
        Assert.Equal(1, bundles.Requests);
        var placeholder = Assert.Single(sent.Named("placeholder"));
        Assert.Equal(("create", kind.BlueprintName, "false"), (placeholder["type"], placeholder["blueprint_name"], placeholder["is_null"]));

        bundles.Answer("network down", kind.BlueprintName);
        Assert.True(temp.IsAlive());
        Assert.True(temp.IsTemporary);
        Assert.Equal(1, bundles.Requests);                   // no new temporary object asking again at once
        host.StepSeconds(DrawnObject.k_TemporarySwapFirstRetrySeconds + 0.1);
        Assert.Equal(2, bundles.Requests);                   // one retry after the first pause

        bundles.Answer("still down", kind.BlueprintName);
        // With a first pause of P seconds, no retry may come within P + 0.1 of the second failure,
        // but one must have come by 2P + 0.2. A doubled pause fits between these bounds.
        host.StepSeconds(DrawnObject.k_TemporarySwapFirstRetrySeconds + 0.1);
        Assert.Equal(2, bundles.Requests);                   // the second pause is longer
        host.StepSeconds(DrawnObject.k_TemporarySwapFirstRetrySeconds + 0.1);
        Assert.Equal(3, bundles.Requests);

        var swapped = new List<DrawnObject>();
        // Subscribed after both failures and filtered by the success flag, so the list holds only
        // the object from the real swap.
        DrawnObject.OnLoadedFromAssetBundle += (o, ok) => { if (ok) swapped.Add(o); };
        bundles.Answer(null, kind.BlueprintName);
        host.Step(2);
        var real = Assert.Single(swapped);
        Assert.False(real.IsTemporary);
        Assert.Equal(kind.BlueprintName, real.KindName);
    }

    [Fact]
    public void A_placeholder_writes_back_the_record_it_was_made_from_unchanged()
    {
        using var host = StartWithRepoContent();
        var board = BuildCamp();
        host.Step(2);
        var kind = SmallKind();
        var bundles = new FakeBundles();
        bundles.Bundled.Add(kind.BlueprintName);
        DrawnObject.BundleLoader = bundles;

        var record = new SaveData_DrawnObject
        {
            m_blueprintName = kind.BlueprintName, m_guid = 9_000_000_001UL, m_x = board.CenterX, m_y = board.CenterY,
            m_tapsLeft = 2, m_startingTaps = 3,
        };
        // The placeholder has to carry this sub-record through as it is, so any text will do.
        record.m_subRecords["creature"] = "Ravovidu record";
        var temp = DrawnObject.Create(kind.BlueprintName);
        Assert.NotNull(temp);
        temp!.InitFromSaveData(record);

        var saved = temp.GetSaveDataObject();
        Assert.Equal(record.m_guid, saved.m_guid);
        Assert.Equal(2, saved.m_tapsLeft);
        Assert.Equal("Ravovidu record", saved.m_subRecords["creature"]);
        // Equal values in a separate instance: the saved record is not the one passed in.
        Assert.NotSame(record, saved);
    }

    [Fact]
    public void Taking_a_record_of_a_kind_that_cannot_be_made_reports_and_gives_none()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        host.Step(2);
        // Prefers a kind of more than 4 tiles (a 2 by 2 kind has exactly 4 and does not count) and
        // otherwise takes one that is 2 wide.
        var big = MatchObjectDefinition.Definitions.Values.FirstOrDefault(d => d.WidthInTiles * d.HeightInTiles > 4)
                  ?? MatchObjectDefinition.Definitions.Values.First(d => d.WidthInTiles == 2);
        var bundles = new FakeBundles();
        bundles.Bundled.Add(big.BlueprintName);
        DrawnObject.BundleLoader = bundles;
        // With no placeholder of its size, nothing can stand in while the bundle is missing.
        MatchObjectDefinition.Definitions.Remove(DrawnObject.k_TemporaryObjectPrefix + DrawnObject.GetDimensionSuffix(big.WidthInTiles, big.HeightInTiles));

        // With neither bundle nor placeholder the result is null, and the failure is reported
        // instead of thrown.
        Assert.Null(DrawnObject.Create_SaveData(big));
        Assert.Contains(Reported(), m => m.Contains("Could not create " + big.BlueprintName));
    }
}
