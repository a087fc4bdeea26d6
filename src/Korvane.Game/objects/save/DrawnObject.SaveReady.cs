using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The save records of objects that come in play in a steady camp (the gold chest landing a new player's camp, a
/// drop), made ready where the objects are made. The camp's dry run of its save, under its loading screen, makes the
/// records of every object there is then; an object that comes later would get its record, its kept values, its
/// nested records and its kept text at the camp's next autosave, in a frame of steady play. From the dry run on, an
/// object that registers is noted, and at the end of the frame it came in (once it saves at all) its record is
/// filled as a save fills it, and its text's room made when its text is kept. Nothing is taken for saved: the next
/// save reads the object and fills its record again, in place, as for any object whose record it has not read yet.
/// </summary>
public partial class DrawnObject
{
    // The objects registered since the camp's dry run whose records are not made yet, with the frame each came in.
    // Made with room at the dry run; an object that finds no room left gets its record at its first save, as before.
    private static readonly List<(DrawnObject Obj, long Frame)> s_cameInPlay = new(0);
    private static bool s_noteComing;

    /// <summary>The room for objects waiting to get their records made.</summary>
    internal const int ComingRoom = 32;

    /// <summary>How long an object that does not save yet (flying, carried, an icon) waits to get its record made.</summary>
    internal const int ComingWaitFrames = 600;

    /// <summary>
    /// The place's save ran dry (the camp's or an away level's): objects that register from now on get their save
    /// records made where they come in (<see cref="MakeComingSaveRecordsReady"/>). A scene change stops the noting.
    /// </summary>
    internal static void NoteObjectsComingInPlay(bool note)
    {
        s_cameInPlay.Clear();
        s_cameInPlay.Capacity = Math.Max(s_cameInPlay.Capacity, ComingRoom);
        s_noteComing = note;
    }

    /// <summary>No object is noted any more (the scene changes).</summary>
    internal static void StopNotingComing()
    {
        s_cameInPlay.Clear();
        s_noteComing = false;
    }

    /// <summary>The objects waiting to get their save records made (tests).</summary>
    internal static int ComingCount => s_cameInPlay.Count;

    // An object registered: noted when the camp's save already ran dry.
    private void NoteComingInPlay()
    {
        if (!s_noteComing || m_refilledSaveRecord is not null || s_cameInPlay.Count >= s_cameInPlay.Capacity) return;
        foreach (var (obj, _) in s_cameInPlay)
            if (ReferenceEquals(obj, this)) return;
        s_cameInPlay.Add((this, Engine.IsRunning ? Time.FrameCount : 0));
    }

    /// <summary>
    /// The end of a frame in the camp: each object that came in play and saves now gets its save record made ready
    /// (<see cref="MakeSaveRecordReady"/>); one destroyed, one whose kind never saves, one that got its record from a
    /// save, or one waiting longer than <see cref="ComingWaitFrames"/> is let go. Nothing is done while none waits.
    /// </summary>
    internal static void MakeComingSaveRecordsReady()
    {
        if (s_cameInPlay.Count == 0) return;
        long now = Engine.IsRunning ? Time.FrameCount : 0;
        for (int i = s_cameInPlay.Count - 1; i >= 0; i--)
        {
            var (obj, frame) = s_cameInPlay[i];
            bool done = obj.IsDestroyed || obj.m_refilledSaveRecord is not null || !obj.ShouldSave() || now - frame > ComingWaitFrames;
            if (!done && obj.ShouldSaveToLevelFile())
            {
                obj.MakeSaveRecordReady();
                done = true;
            }
            if (done) s_cameInPlay.RemoveAt(i);
        }
    }

    /// <summary>
    /// Makes what this object's first reusing save would make: its kept values, its record filled as the save fills it
    /// (timers, loot, site and label records with it) and, for a record whose text is kept from save to save, that
    /// text's room. The record is not taken as standing: the next save reads the object and fills it again in place.
    /// Nothing is done for an object that has its record already or does not save.
    /// </summary>
    internal void MakeSaveRecordReady()
    {
        if (m_refilledSaveRecord is not null || !ShouldSaveToLevelFile()) return;
        var inputs = m_saveInputs ??= new SaveInputs();
        inputs.Take(this);
        var record = BuildSaveRecord(refill: true);
        if (inputs.Plain) SaveJsonWriter.Shared.MakeObjectTextRoom(record);
    }
}
