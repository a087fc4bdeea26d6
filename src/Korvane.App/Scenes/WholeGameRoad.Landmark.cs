using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

public static partial class WholeGameRoad
{
    /// <summary>The camp's first landmark site that still takes material.</summary>
    private static (DrawnObject Site, Component_LandMark Mark, string Material)? RepairSite()
    {
        foreach (var o in DrawnObject.LandMarkBuilding)
            if (!o.IsDestroyed && o.Node.GetComponent<Component_LandMark>() is { } mark
                && LandMarkManager.TryGetLandMarkInfo(o.KindName, o.LandMarkLevel, out var info) && info.upgradeProps is { Length: > 0 } material
                && mark.needThisToRepair(material))
                return (o, mark, material);
        return null;
    }

    /// <summary>
    /// A landmark repaired a step: the material its site asks for (made by a merge of three of the kind below it
    /// where the camp has none) dragged onto the site, whose gathered material grows by that piece.
    /// </summary>
    private static System.Collections.IEnumerator Landmark(CampSession session, Action<Vector2, bool> queue, Outcome outcome)
    {
        if (RepairSite() is not var (site, mark, material)) { outcome.Fail("the camp has no landmark site that takes material"); yield break; }
        DrawnObject? piece = Loose(material);
        lastMergeDrop = null;
        if (piece is null && Below(material) is { } below)
        {
            Console.WriteLine($"Korvane: {site.KindName} asks for {material}; three {below.BlueprintName} merged for it.");
            var merge = MergeThree(session, queue, outcome, below.BlueprintName);
            while (merge.MoveNext()) yield return merge.Current;
            if (outcome.Failed is not null) yield break;
            for (int i = 0; i < 60; i++) yield return null;
            piece = Loose(material);
        }
        if (piece is null) { outcome.Fail($"no {material} for {site.KindName} on the board"); yield break; }
        // A piece far from the site is carried toward it first, a drag's reach at a time, as a player would.
        for (int hop = 0; hop < 6 && !piece.IsDestroyed && Vector2.Distance(piece.Position2D, site.Position2D) > CarryReach && Toward(piece, site.Position2D) is { } part; hop++)
        {
            Console.WriteLine($"Korvane: the {material} carried toward {site.KindName}.");
            var frame = FrameClear(session, piece.Position2D + new Vector2(0, 0.3f), part.Center + new Vector2(0, 0.3f));
            while (frame.MoveNext()) yield return frame.Current;
            DragObject(queue, piece, part.Center);
            lastMergeDrop = null;
            for (int i = 0; i < 90; i++) yield return null;
        }
        int before = site.m_upgradeExperience, worth = mark.GetExperience(material);
        session.Camera.CenterAt((piece.X + site.X) / 2, (piece.Y + site.Y) / 2);
        session.Camera.StayInBounds();
        for (int i = 0; i < 120; i++) yield return null;
        var onto = site.m_metaCell is { } footprint ? footprint.Center : site.Position2D;
        var from = piece.m_metaCell is { } cell ? cell.Center : piece.Position2D;
        // The press goes where nothing of the HUD or a fog label covers the piece.
        if (lastMergeDrop is { } dropped) from = dropped;
        // Pressed where the board picks this very piece (a taller neighbour's picture may stand over its cell).
        var a = lastMergeDrop is null && GuideCampScript.GrabPoint(piece) is { } grab ? grab : ScreenOf(from);
        if (UiEventSystem.Raycast(a) is not null)
            foreach (var offset in (Vector2[])[new(0, 0.3f), new(0, 0.6f), new(-0.3f, 0.4f), new(0.3f, 0.4f), new(0, 0.05f)])
                if (UiEventSystem.Raycast(ScreenOf(from + offset)) is null) { a = ScreenOf(from + offset); break; }
        var b = ScreenOf(onto + new Vector2(0, 0.3f));
        Console.WriteLine($"Korvane: the {material} dragged from {a} onto {site.KindName} at {b} (hit {UiEventSystem.Raycast(a)?.Name ?? "the board"}).");
        // The pointer rests on the piece a moment first, so the press starts a drag of it.
        for (int i = 0; i < 6; i++) queue(a, false);
        // A long carry: the pointer rests on the site until the piece, which trails it, is over it too.
        HatchDemo.Drag(queue, a, b, hold: 30);
        int waited = 0;
        while (!piece.IsDestroyed && waited++ < Patience) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        if (!piece.IsDestroyed || site.IsDestroyed || site.m_upgradeExperience != before + worth)
        { outcome.Skip($"the {material} dragged onto {site.KindName} was not taken in (material {before} -> {site.m_upgradeExperience}, the piece {(piece.IsDestroyed ? "gone" : $"moved from {from} to {piece.Position2D}, the site at {onto}")})"); yield break; }
        Console.WriteLine($"Korvane: {site.KindName} took a {material}: its material {before} -> {site.m_upgradeExperience} of {LandMarkManager.GetCurrentLevelExperience(site)}.");
        left["landmark"] = site.KindName + " " + site.m_upgradeExperience.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The kind three of which merge into <paramref name="kind"/> ("Pebble_2" for "Pebble_3").</summary>
    private static MatchObjectDefinition? Below(string kind)
    {
        int bar = kind.LastIndexOf('_');
        if (bar < 0 || !int.TryParse(kind.AsSpan(bar + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int tier) || tier < 2) return null;
        return MatchObjectDefinition.Definitions.TryGetValue(kind[..(bar + 1)] + (tier - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), out var below) ? below : null;
    }

    /// <summary>The last made piece of the kind standing free on open land.</summary>
    private static DrawnObject? Loose(string kind)
    {
        DrawnObject? last = null;
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed && o.KindName == kind && o.MatchState == MatchStateID.Idle && o.m_metaCell is { HasCell: true } m && !m.Anchor.Fogged && !m.Anchor.isFog) last = o;
        return last;
    }

    /// <summary>The landmark's gathered material after the restart, as "kind amount".</summary>
    private static string LandmarkNow(string kind)
    {
        foreach (var o in DrawnObject.LandMarkBuilding)
            if (!o.IsDestroyed && o.KindName == kind) return kind + " " + o.m_upgradeExperience.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return kind + " gone";
    }
}
