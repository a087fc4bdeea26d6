using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Which objects a camp save has to look at again. Every write of a value an object's save record is made from marks
/// the object: its own saved values, its timers, its footprint and the cell it overlaps, a move of its root node, a
/// component added to its node or destroyed, the node destroyed. A save then reads only the marked objects, and the
/// objects whose record cannot be told by marks alone (a creature home, an alarm bonus, an object holding a loot
/// bundle, a record holding parts kept elsewhere, a creature outside the camp's row), and hands on the last records of
/// the rest where they stood.
/// </summary>
public partial class DrawnObject : INodeWatcher
{
    // The objects marked since the last walk (and the ones every walk looks at), each once. The two lists change
    // places at each save: both are made with room for a camp's marks, so neither grows at the first saves that use it.
    private static List<DrawnObject> s_saveMarked = new(64);
    private static List<DrawnObject> s_saveMarkedNext = new(64);

    // The last walk: its number (0: none stands), the content epoch and registry count it was made at, and its
    // records by part, in order.
    private static long s_walk, s_walkCount;
    private static long s_walkEpoch = -1, s_walkRegistry = -1;
    private static int s_walkObjects;
    private static readonly List<SaveData_DrawnObject>[] s_walkParts = [new(), new(), new()];
    // Moved on every change of the registry's lists.
    private static long s_registryVersion;

    private bool m_saveMarked;
    // Whether anything marked the object since its record was last read (whether or not a walk placed it).
    private bool m_saveTouched = true;
    // The walk that last placed this object, the part it placed it in (-1: not saved) and where in that part.
    private long m_saveWalk;
    private int m_savePart = -1, m_saveIndex;
    // Whether, after its last reading, only a mark can change this object's record.
    private bool m_saveQuiet;

    /// <summary>The object's saved record may have changed: the next save reads it again.</summary>
    internal void MarkForSave()
    {
        m_saveTouched = true;
        ListForSave();
    }

    // Puts the object on the next save's list, once.
    private void ListForSave()
    {
        // An object the last walk did not place is not in it: the next save walks the registry again anyway.
        if (m_saveMarked || m_saveWalk != s_walk || s_walk == 0) return;
        m_saveMarked = true;
        s_saveMarked.Add(this);
    }

    /// <summary>A write of a saved value: counted as game activity, and marks the object.</summary>
    protected void Wrote()
    {
        GameActivity.Touch();
        MarkForSave();
    }

    /// <summary>A write of a value the object's record is made from, kept outside the object (its timer, its footprint).</summary>
    internal static void SavedValueWritten(DrawnObject? owner)
    {
        GameActivity.Touch();
        owner?.MarkForSave();
    }

    void INodeWatcher.NodeChanged(SceneNode node) => MarkForSave();

    private void Own(Timer? timer)
    {
        if (timer is not null) timer.Owner = this;
    }

    /// <summary>The registry's lists changed: the next save walks them all.</summary>
    internal static void RegistryChanged() => s_registryVersion++;

    /// <summary>Every later save walks the registry again, and no object stays marked.</summary>
    internal static void ForgetSaveWalk()
    {
        s_walk = 0;
        foreach (var obj in s_saveMarked) obj.m_saveMarked = false;
        s_saveMarked.Clear();
        foreach (var part in s_walkParts) part.Clear();
    }

    /// <summary>
    /// The reusing save's records, from the last walk's where nothing but the marked objects changed: each marked
    /// object is read again and its record put where the last one stood. False (and nothing handed) when one of them
    /// moved into another part, or into or out of the save, or the registry or the content changed: the caller walks
    /// every object then.
    /// </summary>
    private static bool TryMarkedSaveRecords(List<SaveData_DrawnObject> into)
    {
        if (s_walk == 0 || s_walkEpoch != s_saveInputsEpoch || s_walkRegistry != s_registryVersion) return false;
        int objects = 0;
        foreach (var list in DrawnObjectLists.Values) objects += list.Count;
        if (objects != s_walkObjects) return false;
        var marked = s_saveMarked;
        foreach (var obj in marked)
        {
            int part = obj.ShouldSaveToLevelFile() ? obj.SavePart : -1;
            if (part != obj.m_savePart) return false;
        }
        // Marks made while the records are read go to the next save's list.
        s_saveMarked = s_saveMarkedNext;
        s_saveMarked.Clear();
        s_saveMarkedNext = marked;
        for (int i = 0; i < marked.Count; i++)
        {
            var obj = marked[i];
            if (obj.m_savePart >= 0) s_walkParts[obj.m_savePart][obj.m_saveIndex] = obj.ReusedSaveRecord();
            obj.m_saveMarked = false;
            if (!obj.WalkQuiet(obj.m_savePart)) obj.ListForSave();
        }
        marked.Clear();
        foreach (var part in s_walkParts) into.AddRange(part);
        return true;
    }

    /// <summary>Begins a walk over every object: what it places is kept for the next save's marked objects.</summary>
    private static void BeginSaveWalk()
    {
        s_walk = ++s_walkCount;
        s_walkEpoch = s_saveInputsEpoch;
        s_walkRegistry = s_registryVersion;
        s_walkObjects = 0;
        foreach (var part in s_walkParts) part.Clear();
        foreach (var obj in s_saveMarked) obj.m_saveMarked = false;
        s_saveMarked.Clear();
    }

    /// <summary>The walk placed the object (part -1: not saved); objects a mark cannot tell about stay marked.</summary>
    private void PlacedInWalk(int part, SaveData_DrawnObject? record)
    {
        s_walkObjects++;
        m_saveWalk = s_walk;
        m_savePart = part;
        if (part >= 0)
        {
            m_saveIndex = s_walkParts[part].Count;
            s_walkParts[part].Add(record!);
        }
        m_saveMarked = false;
        if (!WalkQuiet(part)) ListForSave();
    }

    // Whether only a mark can change what the walk found for the object: its record's standing when it saves, else
    // whether it stays out of the save (a creature's place also hangs on the owned creatures' record).
    private bool WalkQuiet(int part) => part >= 0 ? m_saveQuiet : this is not Monster && WatchesNodes();

    // Hears of every move of the root and every change of the node's components from now on; false when another
    // object already watches one of them (it is then read on every save).
    private bool WatchesNodes()
    {
        if (Node is not { } node || node.ContentWatcher is { } content && content != this
            || m_root is { MoveWatcher: { } move } && move != this) return false;
        node.ContentWatcher = this;
        if (m_root is { } root) root.MoveWatcher = this;
        return true;
    }
}
