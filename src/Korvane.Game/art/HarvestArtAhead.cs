using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The pictures of what a place's objects give when they are harvested, made ready while the place is built under
/// the loading screen: a creature's first harvest in the place would otherwise draw its piece's picture (and pack it)
/// in the frame the piece first shows, the largest frame of garbage in a played level.
/// </summary>
public static class HarvestArtAhead
{
    /// <summary>The sprites of every kind the loot tables of <paramref name="objects"/> can give; the number looked up.</summary>
    public static int MakeReady(IEnumerable<DrawnObject> objects)
    {
        var tables = new HashSet<string>(StringComparer.Ordinal);
        var sprites = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in objects)
        {
            if (o.Definition?.HarvestLoot is not { } loot || !tables.Add(loot.m_name)) continue;
            if (!LootTable.AllLootTableMap.TryGetValue(loot.m_name, out var kinds)) continue;
            foreach (var kind in kinds)
                if (MatchObjectDefinition.Definitions.TryGetValue(kind, out var def) && sprites.Add(ObjectTemplates.SpriteNameFor(def)))
                    Sprites.Get(ObjectTemplates.SpriteNameFor(def));
        }
        return sprites.Count;
    }
}

/// <summary>
/// The harvest meter's first showing made while a place is built: a meter over a harvestable object under the loading
/// screen (its template's first build, its label laid out with every digit it shows), given back to the board's
/// in-world pool before the place is handed over. A creature's first harvest in the place rents that one, built and
/// laid out, instead of making a new one in the frame the work starts.
/// </summary>
public static class HarvestMeterAhead
{
    /// <summary>The texts the meter's label is laid out with ahead: every digit and the unit, a few at a time as in play.</summary>
    public static readonly string[] DigitTexts = ["10s", "23s", "45s", "67s", "89s"];

    /// <summary>Attaches a meter to the first harvestable object without one; null when the board has one waiting or none fits.</summary>
    public static DrawnObject? Show(IEnumerable<DrawnObject> objects)
    {
        if (!Board.Exists || Board.Instance is not { } board || board.InWorldFreeCount(Monster.k_HarvestMeterTemplate) > 0) return null;
        foreach (var o in objects)
        {
            if (o.IsDestroyed || o.Definition?.HarvestLoot is null || o.HasProgressMeter || !o.Node.ActiveInHierarchy) continue;
            Monster.EnsureHarvestMeterTemplate();
            var meter = o.AttachProgressBar(Monster.k_HarvestMeterTemplate, true, Monster.k_harvestMeterVerticalOffset, o.Node, false, false, 0, 0);
            if (meter.ProgressBarSlider is { } bar) bar.Value = 0.5f;
            if (meter.OptionalLabel is { } label)
            {
                foreach (var text in DigitTexts)
                {
                    label.Text = text;
                    _ = label.Layout;
                }
            }
            // The work's puff too: its template's first build, and its first play while the place is still hidden.
            // It is kept for the creatures' beats once it has played out.
            WorkPuffs.Play(DrawnObject.k_harvestActivityParticle, new Vector3(o.X, o.Y, o.Z - 0.5f));
            return o;
        }
        return null;
    }

    /// <summary>Gives the meter <see cref="Show"/> attached back to the board's pool, its label emptied as a new one's.</summary>
    public static void Hide(DrawnObject? shownOn)
    {
        if (shownOn is null || shownOn.IsDestroyed) return;
        if (shownOn.GetProgressBar() is { } meter)
        {
            if (meter.OptionalLabel is { } label) label.Text = "";
            if (meter.ProgressBarSlider is { } bar) bar.Value = 0;
        }
        shownOn.DetachProgressBar();
    }
}
