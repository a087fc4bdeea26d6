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
/// The harvest meter's first showing made while a place is built: a meter rented from the board's in-world pool and
/// shown over a harvestable object under the loading screen (its template's first build, its label laid out with
/// every digit it shows), given back to the pool before the place is handed over, with a work puff played beside it.
/// A creature's first harvest in the place rents that meter, built and laid out, instead of making one in the frame
/// its work starts. No object holds the meter meanwhile, so nothing of the place can take it for its own.
/// </summary>
public static class HarvestMeterAhead
{
    /// <summary>The texts the meter's label is laid out with ahead: every digit and the unit, a few at a time as in play.</summary>
    public static readonly string[] DigitTexts = ["10s", "23s", "45s", "67s", "89s"];

    // The meter's texts of whole seconds, each made once: a harvest's label changes every second, and the same
    // seconds come round at every harvest of the same length.
    private static readonly string?[] s_secondsTexts = new string?[600];

    /// <summary>The meter's label for whole seconds left ("12s"); the same text, not a new one, each time below ten minutes.</summary>
    public static string SecondsText(int seconds) =>
        (uint)seconds < (uint)s_secondsTexts.Length ? s_secondsTexts[seconds] ??= MakeSecondsText(seconds) : MakeSecondsText(seconds);

    private static string MakeSecondsText(int seconds) => seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";

    /// <summary>The texts of the first <paramref name="count"/> seconds, made now (under a loading screen) rather than at a harvest's beats.</summary>
    public static void MakeSecondsTexts(int count)
    {
        for (int i = 0; i < Math.Min(count, s_secondsTexts.Length); i++) SecondsText(i);
    }

    /// <summary>Rents and shows the meter over the first harvestable object; null when the board has one waiting or nothing is harvested here.</summary>
    public static SceneNode? Show(IEnumerable<DrawnObject> objects)
    {
        MakeSecondsTexts(100);
        if (!Board.Exists || Board.Instance is not { } board || board.InWorldFreeCount(Monster.k_HarvestMeterTemplate) > 0) return null;
        // The searches for a yield's spot fill the board's kept lists: their room is made here too.
        board.MakeQueryRoomAhead();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || o.Definition?.HarvestLoot is null || !o.Node.ActiveInHierarchy) continue;
            Monster.EnsureHarvestMeterTemplate();
            if (board.Rent(Monster.k_HarvestMeterTemplate) is not { } bar) return null;
            var rootScale = bar.Parent?.LossyScale ?? Vector3.One;
            bar.LocalScale = new Vector3(Component_ProgressMeter.k_VitrtoWorldProgressMeterScale.X / NonZero(rootScale.X),
                Component_ProgressMeter.k_VitrtoWorldProgressMeterScale.Y / NonZero(rootScale.Y), 1);
            bar.Position = Component_ProgressMeter.TargetPosition(o.Node.Position, 0, Monster.k_harvestMeterVerticalOffset);
            if (bar.GetComponent<UiProgressBar>() is { } fill) fill.Value = 0.5f;
            if (bar.GetComponentInChildren<UiLabel>() is { } label)
                foreach (var text in DigitTexts)
                {
                    label.Text = text;
                    _ = label.Layout;
                }
            // The work's puff too: its template's first build and first play; it is kept for the creatures' beats.
            WorkPuffs.Play(DrawnObject.k_harvestActivityParticle, new Vector3(o.X, o.Y, o.Z - 0.5f));
            // And the ring of sparks of a yield set down, kept for the first drop; it is ended before the place is handed over.
            s_ringAhead = LandingSparks.Attach(o, 1.5f);
            DiscoveryTextAhead(objects);
            return bar;
        }
        return null;
    }

    /// <summary>Gives the meter <see cref="Show"/> rented back to the board's pool, emptied as a new one.</summary>
    public static void Hide(SceneNode? meter)
    {
        LandingSparks.EndNow(s_ringAhead);
        s_ringAhead = null;
        if (meter is null || !meter.IsAlive()) return;
        if (meter.GetComponent<UiProgressBar>() is { } fill) fill.Value = 0;
        if (meter.GetComponentInChildren<UiLabel>() is { } label) label.Text = "";
        if (Board.Exists && Board.Instance is { } board) board.Return(meter);
    }

    private static SceneNode? s_ringAhead;

    /// <summary>
    /// The info text a first discovery of what a harvest here gives shows ("… discovered!"), made under the loading
    /// screen and laid out at the length of the longest such text, then kept hidden: the first info text of its colour
    /// in the place is that node, its glyphs drawn and its passes and quads made, not one built and grown in that
    /// frame. Nothing is shown.
    /// </summary>
    private static void DiscoveryTextAhead(IEnumerable<DrawnObject> objects)
    {
        string longest = "";
        var tables = new HashSet<string>(StringComparer.Ordinal);
        var texts = new List<string>();
        var undiscovered = new List<MatchObjectDefinition>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || o.Definition?.HarvestLoot is not { } loot || !tables.Add(loot.m_name)) continue;
            if (!LootTable.AllLootTableMap.TryGetValue(loot.m_name, out var kinds)) continue;
            foreach (var kind in kinds)
                if (MatchObjectDefinition.Definitions.TryGetValue(kind, out var def))
                {
                    // Each kind's text is made here, once, and is the one its discovery shows.
                    var text = Menu_ItemsDiscovered.DiscoveredText(def);
                    if (!texts.Contains(text)) texts.Add(text);
                    if (text.Length > longest.Length) longest = text;
                    if (def is { HasChain: true, IsFog: false, DiscoveryState: DiscoveryItemStateID.Undiscovered } && !undiscovered.Contains(def))
                        undiscovered.Add(def);
                }
        }
        // And the lists and report a first discovery of these fills.
        Menu_ItemsDiscovered.MakeRoomForDiscoveries(undiscovered);
        if (longest.Length == 0) return;
        // The text's own component wakes as it shows: its type is read now.
        Component.ReadTypeAhead(typeof(FloatingText));
        FloatingText.MakeInfoTextAhead(InfoTextColour.Green, longest, texts);
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
