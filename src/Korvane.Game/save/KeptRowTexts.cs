namespace Zarvo.Korvane;

/// <summary>
/// The trees, texts and replace actions the store keeps for each row a save writes straight to its text, a few a row,
/// so a save whose rows changed writes their new texts into buffers it already has instead of arrays of their own.
/// <para>
/// A row's kept text is written again only once every holder let go of it: it is not the game state's tree of the
/// row, not the store's committed row, not in any queued batch, not taken by a save still running (from its fill to
/// the end of that save), and it never escaped (no tree handed out of the game state, no copy, no read of it: see
/// <see cref="SavedText.Escape"/>). A kept text that escaped is let go by its row, which makes a new one in its place.
/// When every kept text of a row is held, the save makes a text of its own, as it would with none kept.
/// </para>
/// </summary>
internal sealed class KeptRowTexts
{
    /// <summary>The kept texts of a row at most: the committed one, one a failed write left queued, one being written.</summary>
    public const int SlotsARow = 3;

    internal sealed class Slot
    {
        public readonly SavedText Text;
        public readonly VxSyncObject Tree;
        public readonly SyncAction_ReplaceFile Action;
        /// <summary>Taken by a save that has not ended yet.</summary>
        public bool Taken;

        public Slot(string fileId, int room = 0, int maps = SavedText.MapsRoom)
        {
            Text = SavedText.NewKept(room, maps);
            Tree = new VxSyncObject(Text);
            Action = SyncAction_ReplaceFile.Kept(fileId, Tree);
        }

        /// <summary>Whether the slot's tree still holds its text and neither escaped (else the row lets the slot go).</summary>
        public bool Intact => !Text.Escaped && ReferenceEquals(Tree.StoredText, Text);
    }

    private readonly Dictionary<string, Slot?[]> _rows = new(StringComparer.Ordinal);

    /// <summary>
    /// A kept tree of the row holding the text given, taken by the save that owns <paramref name="takenBy"/> until it
    /// lets go (<see cref="Release"/>); null when every kept text of the row has a holder (the caller makes a text of
    /// its own).
    /// </summary>
    public VxSyncObject? Take(string fileId, ReadOnlySpan<byte> utf8, int count, List<string> nonEmptyMaps, VxSyncManager store, List<Slot> takenBy)
    {
        if (!_rows.TryGetValue(fileId, out var slots)) _rows[fileId] = slots = new Slot?[SlotsARow];
        // A free kept text with room for the text is taken before any other; else the first free one, or the first
        // place with no kept text (one that would have to grow or be made).
        int free = -1;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot is null || !slot.Intact)
            {
                if (free < 0) free = i;
                continue;
            }
            if (slot.Taken || store.HoldsKept(fileId, slot)) continue;
            if (slot.Text.Room >= utf8.Length) { free = i; break; }
            if (free < 0 || slots[free] is not { Intact: true }) free = i;
        }
        if (free < 0) return null;
        var taken = slots[free];
        // A slot that was never made, or whose text escaped, is made anew (the escaped one stays with its holders).
        if (taken is null || !taken.Intact) slots[free] = taken = new Slot(fileId);
        taken.Text.Fill(utf8, count, nonEmptyMaps);
        taken.Taken = true;
        takenBy.Add(taken);
        return taken.Tree;
    }

    /// <summary>
    /// A row the store holds a text of (read by the load or committed by a save): it gets two kept texts, with room for
    /// a text a little longer than this one, when it has fewer, so its next saves fill kept texts and make none. Made
    /// where the store reads or writes anyway, not in a save of a steady place.
    /// </summary>
    public void Prepare(string fileId, int length)
    {
        if (!_rows.TryGetValue(fileId, out var slots)) _rows[fileId] = slots = new Slot?[SlotsARow];
        int ready = 0;
        foreach (var slot in slots)
            if (slot is { Intact: true }) ready++;
        for (int i = 0; i < slots.Length && ready < 2; i++)
            if (slots[i] is not { Intact: true })
            {
                slots[i] = new Slot(fileId, SavedText.RoomFor(length));
                ready++;
            }
    }

    /// <summary>The room a kept text made ahead for a row gets at least: a small row set a little longer in play still fits.</summary>
    internal const int SmallRowRoom = 1024;

    /// <summary>
    /// A row a dry run of a save wrote a text of this length for, with this many top-level keys holding a map: it gets
    /// two kept texts with room for both, a free kept text too small made again with that room (nothing holds it), so
    /// the row's next saves in the place fill kept texts and make none. A kept text something holds stays as it is;
    /// the saves take the roomy ones first.
    /// </summary>
    public void MakeReady(string fileId, int length, int maps, VxSyncManager store)
    {
        if (!_rows.TryGetValue(fileId, out var slots)) _rows[fileId] = slots = new Slot?[SlotsARow];
        int room = Math.Max(SavedText.RoomFor(length), SmallRowRoom);
        // A kept text already made is roomy enough with a sixteenth to spare (and at least the small row's room).
        int enough = Math.Max(length + length / 16, SmallRowRoom);
        int roomy = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot is not { Intact: true }) continue;
            if (slot.Text.Room >= enough && slot.Text.MapsRoomNow >= maps) roomy++;
            else if (!slot.Taken && !store.HoldsKept(fileId, slot))
            {
                slots[i] = new Slot(fileId, room, maps);
                roomy++;
            }
        }
        for (int i = 0; i < slots.Length && roomy < 2; i++)
            if (slots[i] is not { Intact: true })
            {
                slots[i] = new Slot(fileId, room, maps);
                roomy++;
            }
    }

    /// <summary>The kept replace action of the row's tree when the tree is a kept one, else null.</summary>
    public SyncAction_ReplaceFile? ActionOf(string fileId, VxSyncObject tree)
    {
        if (!_rows.TryGetValue(fileId, out var slots)) return null;
        foreach (var slot in slots)
            if (slot is not null && ReferenceEquals(slot.Tree, tree)) return slot.Action;
        return null;
    }

    /// <summary>A save ended: the slots it took are held from now on only by what holds them (the list is emptied).</summary>
    public static void Release(List<Slot> takenBy)
    {
        foreach (var slot in takenBy) slot.Taken = false;
        takenBy.Clear();
    }
}
