using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The experiment assignments, one variant per experiment, kept under the file id "Assignments". The key tree holds
/// every experiment under its own name; the binary form is only the format number 0 and carries no assignments.
/// </summary>
public class SaveData_Assignment : ISyncObject, IBinarySerialization
{
    public const int FormatNumber = 0;

    private Dictionary<string, string> _data = new(StringComparer.Ordinal);

    public SaveData_Assignment() { }
    public SaveData_Assignment(VxBinaryReader reader) => Read(reader);
    public SaveData_Assignment(VxSyncObject tree) => Import(tree);

    public Dictionary<string, string> GetData() => _data;

    public string? GetEntry(string experiment) => experiment is not null && _data.TryGetValue(experiment, out var v) ? v : null;

    public void SetEntry(string experiment, string variant)
    {
        if (string.IsNullOrEmpty(experiment)) { EngineLog.Error("[Assignments] Refused an assignment without an experiment name."); return; }
        _data[experiment] = variant ?? "";
    }

    public virtual void Write(VxBinaryWriter writer) => writer.Write(FormatNumber);

    public virtual void Read(VxBinaryReader reader)
    {
        int format = reader.Read<int>();
        SaveFormat.RefuseNewer(format, FormatNumber, nameof(SaveData_Assignment));
    }

    public virtual VxSyncObject Export()
    {
        var tree = new VxSyncObject();
        foreach (var (experiment, variant) in _data) tree.SetValue(experiment, variant);
        return tree;
    }

    public virtual void Import(VxSyncObject tree)
    {
        _data = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in tree.GetKeys())
            if (tree.GetString(key) is { } variant) _data[key] = variant;
    }
}
