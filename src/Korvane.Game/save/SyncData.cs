using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

// The key trees the save store itself reads. Each record's full key list belongs to its record; only the keys the
// store needs are listed here.

/// <summary>Key tree of the player data.</summary>
public class SyncData_Player : VxSyncObject
{
    public enum Keys { WasSavedInLevel = 16, SavedInLevelId = 17 }

    public SyncData_Player() { }
    public SyncData_Player(VxSyncObject? other) : base(other) { }
}

/// <summary>Key tree of the world map.</summary>
public class SyncData_WorldMap : VxSyncObject
{
    public enum Keys { Camera = 0, MostRecentLevel = 1, LevelMetadata = 2, Format = 3 }

    public SyncData_WorldMap() { }
    public SyncData_WorldMap(VxSyncObject? other) : base(other) { }
}

/// <summary>Lists as key trees keyed "0", "1", … in element order.</summary>
public static partial class VxSyncUtils
{
    public static VxSyncObject SerializeList<T>(IEnumerable<T>? items)
    {
        var tree = new VxSyncObject();
        if (items is null) return tree;
        int i = 0;
        foreach (var item in items) tree.SetValue(i++, item is ISyncObject s ? s.Export() : item);
        return tree;
    }

    public static VxSyncObject SerializeArray<T>(T[]? items) => SerializeList(items);

    public static VxSyncObject SerializeSyncObjectList<T>(IEnumerable<T>? items) where T : ISyncObject => SerializeList(items);

    /// <summary>The texts under the nested list at the key; a missing list gives an empty one.</summary>
    public static List<string> TryDeserializeStringList(VxSyncObject tree, int key)
    {
        var list = new List<string>();
        if (!tree.TryGetSyncObject<VxSyncObject>(key, out var node)) return list;
        for (int i = 0; i < node.GetCount(); i++)
            if (node.GetString(i) is { } s) list.Add(s);
        return list;
    }

    public static List<int> TryDeserializeIntList(VxSyncObject tree, int key)
    {
        var list = new List<int>();
        if (!tree.TryGetSyncObject<VxSyncObject>(key, out var node)) return list;
        for (int i = 0; i < node.GetCount(); i++) list.Add(node.GetInt(i));
        return list;
    }

    public static List<T> TryDeserializeSyncObjectList<T>(VxSyncObject tree, int key) where T : ISyncObject, new()
    {
        var list = new List<T>();
        if (!tree.TryGetSyncObject<VxSyncObject>(key, out var node)) return list;
        for (int i = 0; i < node.GetCount(); i++)
        {
            var item = new T();
            item.Import(node.GetSyncObject(i));
            list.Add(item);
        }
        return list;
    }
}

/// <summary>The cloud-save state: whether cloud save is on and which files still wait for an upload. Format 1.</summary>
public sealed class SaveData_Cloud : ISyncObject, IBinarySerialization
{
    public const int FormatNumber = 1;
    public enum Keys { IsActive = 0, PendingFiles = 1 }

    public bool IsActive;
    public HashSet<string> PendingFiles = new(StringComparer.Ordinal);

    public VxSyncObject Export()
    {
        var tree = new VxSyncObject();
        tree.SetValue(Keys.IsActive, IsActive);
        tree.SetValue((int)Keys.PendingFiles, VxSyncUtils.SerializeList(PendingFiles));
        return tree;
    }

    public void Import(VxSyncObject tree)
    {
        IsActive = tree.GetBool(Keys.IsActive);
        PendingFiles = new HashSet<string>(VxSyncUtils.TryDeserializeStringList(tree, (int)Keys.PendingFiles), StringComparer.Ordinal);
    }

    public void Write(VxBinaryWriter writer)
    {
        writer.Write(FormatNumber);
        writer.Write(IsActive);
        writer.Write(PendingFiles.ToList());
    }

    public void Read(VxBinaryReader reader)
    {
        int format = reader.Read<int>();
        if (format < 1)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Unsupported save format ({0}) when loading: {1}", format, nameof(SaveData_Cloud)));
            return;
        }
        SaveFormat.RefuseNewer(format, FormatNumber, nameof(SaveData_Cloud));
        IsActive = reader.Read<bool>();
        PendingFiles = new HashSet<string>(reader.ReadList<string>(), StringComparer.Ordinal);
    }
}
