/*
 * Checks how a road's ledger records, reports and judges grants. One test builds a strict ledger
 * directly and moves its clock by hand; the other goes through the static Record, Open and
 * Current, whose shared state makes the order of its calls matter.
 */
namespace Korvane.App.Tests;

/// <summary>A road's ledger: a strict road fails on any grant and names each; a road that only reports never fails.</summary>
public sealed class RoadLedgerTests
{
    [Fact]
    public void A_strict_road_fails_on_each_grant_and_names_what_and_when()
    {
        double now = 0;
        // The lambda captures the variable, so each later change of now moves the ledger's clock.
        var ledger = new RoadLedger("first-hour", strict: true, () => now);
        Assert.Null(ledger.Failure);
        Assert.Contains("ledger: empty", ledger.Report());

        // Times are in seconds: 754 is 12 * 60 + 34, shown as 12:34, and 3725 passes the hour,
        // shown as 1:02:05.
        now = 754;
        ledger.Grant(RoadLedger.Kind.Energy, "energy 30 to 60", "before the start levels");
        now = 3725;
        ledger.Grant(RoadLedger.Kind.TapWithoutPointer, "fog area K's label (off the screen)");

        var failure = ledger.Failure;
        Assert.NotNull(failure);
        Assert.Contains("2 things", failure);
        Assert.Contains("energy: energy 30 to 60 (at 12:34 of game time) - before the start levels", failure);
        Assert.Contains("tap without the pointer: fog area K's label (off the screen) (at 1:02:05 of game time)", failure);
        var lines = ledger.Report().Split('\n');
        // One heading and one line for each of the two grants.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("Korvane: 'first-hour' ledger: 2 grants", lines[0]);
    }

    [Fact]
    public void A_reporting_road_prints_its_grants_without_failing_and_grants_before_a_road_opens_are_kept()
    {
        // Recorded before Open on purpose: it must still come first in the opened ledger's
        // entries.
        RoadLedger.Record(RoadLedger.Kind.Power, "creature power 163 for the scratch cards");
        var ledger = RoadLedger.Open("whole-game", () => 60);
        RoadLedger.Record(RoadLedger.Kind.Points, "the big pass's first 100 points");

        Assert.Same(ledger, RoadLedger.Current);
        Assert.False(ledger.Strict);
        Assert.Null(ledger.Failure);
        // Open gets no strict flag, yet this road is strict and "whole-game" is not.
        Assert.True(RoadLedger.Open("plain-player", () => 0).Strict);
        Assert.Equal([RoadLedger.Kind.Power, RoadLedger.Kind.Points], ledger.Entries.Select(e => e.Kind));
        Assert.Contains("points: the big pass's first 100 points (at 1:00 of game time)", ledger.Report());
    }
}
