namespace Zarvo.Korvane;

/// <summary>
/// A feature record nested in the player data whose own record is not built yet (passes, events, quests, bingo,
/// roulette, scratch cards, promotions, ...): its key tree is kept as it was loaded and saved back unchanged, so
/// nothing the player earned in it is lost. In the binary form such a record stands as its format number 0 (a
/// record with nothing saved); a binary record that holds more cannot be read yet and fails the read.
/// </summary>
public sealed class SaveData_FeatureNode : ISyncObject
{
    public readonly string Name;
    public VxSyncObject Node = new();

    public SaveData_FeatureNode(string name) => Name = name;

    public SaveData_FeatureNode(string name, VxSyncObject node) : this(name) => Node = new VxSyncObject(node);

    public bool IsEmpty => Node.IsEmpty();

    public VxSyncObject Export() => new(Node);

    public void Import(VxSyncObject tree) => Node = new VxSyncObject(tree);

    public void Write(VxBinaryWriter w) => w.Write(0);

    public void Read(VxBinaryReader r)
    {
        int format = r.Read<int>();
        if (format > 0) throw new InvalidDataException("The saved " + Name + " (format " + format + ") cannot be read from the binary form by this game.");
        Node = new VxSyncObject();
    }

    /// <summary>A list of such records in the binary form: only an empty one (a count of 0) can be read.</summary>
    public static void ReadEmptyList(VxBinaryReader r, string name)
    {
        int count = r.ReadCount(4, name);
        if (count > 0) throw new InvalidDataException("The saved " + name + " (" + count + " records) cannot be read from the binary form by this game.");
    }
}
