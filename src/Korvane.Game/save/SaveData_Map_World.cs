using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>Key tree of a camera record.</summary>
public class SyncData_Camera : VxSyncObject
{
    public enum Keys { Position = 0, OrthoSize = 1 }

    public SyncData_Camera() { }
    public SyncData_Camera(VxSyncObject? other) : base(other) { }
}

/// <summary>
/// Save record of a camera: where it stands and how far it is zoomed out; format 1. The key tree holds the position
/// as a vector node under key 0 and the orthographic size under key 1.
/// </summary>
public class SaveData_Camera : ISyncObject, IBinarySerialization
{
    public const int Format = 1;

    public Vector3 m_position;
    public float m_orthographicSize;

    /// <summary>The farthest a saved camera may stand from the origin on each axis, and its largest size.</summary>
    public const float MaxCoordinate = 100_000f, MaxSize = 10_000f;

    /// <summary>False when a saved value was out of range: the camera is then not restored, the place's own is used.</summary>
    public bool IsUsable { get; private set; } = true;

    public SaveData_Camera() { }
    public SaveData_Camera(Vector3 position, float orthographicSize) { m_position = position; m_orthographicSize = orthographicSize; }
    public SaveData_Camera(VxBinaryReader reader) => Read(reader);
    public SaveData_Camera(VxSyncObject tree) => Import(tree);

    public float m_position_x => m_position.X;
    public float m_position_y => m_position.Y;
    public float m_position_z => m_position.Z;

    public virtual VxSyncObject Export()
    {
        var tree = new SyncData_Camera();
        tree.SetValue((int)SyncData_Camera.Keys.Position, SyncData_Vector3.Migrate(m_position));
        tree.SetValue((int)SyncData_Camera.Keys.OrthoSize, m_orthographicSize);
        return tree;
    }

    /// <summary>The text of <see cref="Export"/>, written straight from the fields (a record that writes its own tree, through it).</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        if (GetType() != typeof(SaveData_Camera)) { w.Value(Export()); return; }
        w.StartObject();
        w.Key((int)SyncData_Camera.Keys.Position);
        w.StartObject();
        w.Key("x");
        w.Float(m_position.X);
        w.Key("y");
        w.Float(m_position.Y);
        w.Key("z");
        w.Float(m_position.Z);
        w.EndObject();
        w.Key((int)SyncData_Camera.Keys.OrthoSize);
        w.Float(m_orthographicSize);
        w.EndObject();
    }

    /// <summary>
    /// Reads the vector node and the size. New-player files of earlier builds wrote the camera flat, as the numbers
    /// x, y, z and size under keys 0 to 3; that shape is read too, so those files keep their camera.
    /// </summary>
    public virtual void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("A camera");
        IsUsable = true;
        if (IsFlatTree(tree))
        {
            m_position = new Vector3(Axis(tree.GetValue(0), "x"), Axis(tree.GetValue(1), "y"), Axis(tree.GetValue(2), "z"));
            m_orthographicSize = Size(tree.GetValue(3));
            return;
        }
        m_position = Vector3.Zero;
        if (TreeRead.Node(tree, (int)SyncData_Camera.Keys.Position, out var pos))
        {
            var v = new SyncData_Vector3(pos);
            m_position = new Vector3(Axis(v.GetValue("x"), "x"), Axis(v.GetValue("y"), "y"), Axis(v.GetValue("z"), "z"));
        }
        m_orthographicSize = Size(tree.GetValue((int)SyncData_Camera.Keys.OrthoSize));
    }

    private float Axis(object? value, string axis)
    {
        if (value is null) return 0;
        if (value is not (int or long or float or double))
        {
            SaveImport.Fault("the camera's " + axis + " is not a number");
            return 0;
        }
        var d = TreeRead.FloatIn(value, -MaxCoordinate, MaxCoordinate, float.NaN, "The camera's " + axis, "the saved camera is not used");
        if (float.IsNaN(d)) { IsUsable = false; return 0; }
        return d;
    }

    private float Size(object? value)
    {
        if (value is null) return 0;
        var d = TreeRead.FloatIn(value, 0f, MaxSize, float.NaN, "The camera's size", "the saved camera is not used");
        if (float.IsNaN(d)) { IsUsable = false; return 0; }
        return d;
    }

    /// <summary>True for the flat shape: a number, not a vector node, under key 0, and the size under key 3.</summary>
    public static bool IsFlatTree(VxSyncObject tree) =>
        tree.GetValue((int)SyncData_Camera.Keys.Position) is bool or int or long or float or double && tree.HasKey(3);

    public void Write(VxBinaryWriter writer)
    {
        writer.Write(Format);
        writer.Write(m_position.X);
        writer.Write(m_position.Y);
        writer.Write(m_position.Z);
        writer.Write(m_orthographicSize);
    }

    public void Read(VxBinaryReader reader)
    {
        int format = reader.Read<int>();
        if (format < 1)
        {
            SaveFormat.Report(format, nameof(SaveData_Camera));
            return;
        }
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_Camera));
        m_position = new Vector3(reader.Read<float>(), reader.Read<float>(), reader.Read<float>());
        m_orthographicSize = reader.Read<float>();
    }
}

/// <summary>
/// Save record of the world map, file "_WorldMap": its camera and the level last visited; format 2. Trees from
/// before format 2 zoomed the map differently: their camera comes back at size 4.5.
/// </summary>
public class SaveData_Map_World : IJsonSaveRecord, IBinarySerialization
{
    public const int Format = 2;

    /// <summary>The zoom given to a camera stored before the world map had its present scale.</summary>
    public const float k_preFormatOrthographicSize = 4.5f;

    public SaveData_Camera? m_cameraData;
    public string? m_mostRecentLevelID;
    public int m_format;
    /// <summary>Enemy towers destroyed, by tower type; none in files from before the towers were kept (older readers skip the key).</summary>
    public Dictionary<string, int>? m_zivirizTowersDestroyed;

    public SaveData_Map_World() { }
    public SaveData_Map_World(VxBinaryReader reader) => Read(reader);

    public virtual VxSyncObject Export()
    {
        var tree = new SyncData_WorldMap();
        if (m_cameraData is not null) tree.SetValue((int)SyncData_WorldMap.Keys.Camera, m_cameraData.Export());
        tree.SetValue((int)SyncData_WorldMap.Keys.MostRecentLevel, m_mostRecentLevelID);
        tree.SetValue((int)SyncData_WorldMap.Keys.Format, Format);
        if (m_zivirizTowersDestroyed is { Count: > 0 } towers)
        {
            var node = new VxSyncObject();
            foreach (var (type, count) in towers) node.SetValue(type, count);
            tree.SetValue((int)SyncData_WorldMap.Keys.TowersDestroyed, node);
        }
        return tree;
    }

    /// <summary>The text of <see cref="Export"/>.</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        w.StartObject();
        if (m_cameraData is not null) { w.Key((int)SyncData_WorldMap.Keys.Camera); m_cameraData.WriteJson(w); }
        w.String((int)SyncData_WorldMap.Keys.MostRecentLevel, m_mostRecentLevelID);
        w.Int((int)SyncData_WorldMap.Keys.Format, Format);
        if (m_zivirizTowersDestroyed is { Count: > 0 } towers)
        {
            w.Key((int)SyncData_WorldMap.Keys.TowersDestroyed);
            w.StartObject();
            foreach (var (type, count) in towers) { w.Key(type); w.Int(count); }
            w.EndObject();
        }
        w.EndObject();
    }

    public virtual void Import(VxSyncObject tree)
    {
        using var faults = SaveImport.Begin("The world map");
        bool flatCamera = false;
        if (TreeRead.Node(tree, (int)SyncData_WorldMap.Keys.Camera, out var cameraNode))
        {
            var camera = new SyncData_Camera(cameraNode);
            flatCamera = SaveData_Camera.IsFlatTree(camera);
            m_cameraData = new SaveData_Camera(camera);
            if (!m_cameraData.IsUsable) m_cameraData = null;
        }
        m_mostRecentLevelID = TreeRead.String(tree, (int)SyncData_WorldMap.Keys.MostRecentLevel);
        if (m_mostRecentLevelID is { Length: > 0 } recent && !IsKnownLevel(recent))
        {
            SaveImport.Fault("the most recent level '" + (recent.Length > 40 ? recent[..40] + "…" : recent) + "' is no level of the game; none is used");
            m_mostRecentLevelID = "";
        }
        m_format = TreeRead.Int(tree, (int)SyncData_WorldMap.Keys.Format);
        if (m_format > Format || m_format < 0)
        {
            SaveImport.Fault("its format is " + m_format.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", not one of 0 to " + Format + "; " + Format + " is used");
            m_format = Format;
        }
        if (TreeRead.Node(tree, (int)SyncData_WorldMap.Keys.TowersDestroyed, out var towers))
        {
            m_zivirizTowersDestroyed = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var type in towers.GetKeys())
                if (TreeRead.Int(towers, type, -1) is var n and >= 0) m_zivirizTowersDestroyed[type] = n;
                else SaveImport.Fault("the destroyed count of the towers '" + type + "' is no whole number of 0 or more");
        }
        // The flat camera came only from new-player files of this format that lacked the key: it holds its own zoom.
        if (flatCamera) m_format = Math.Max(m_format, Format);
        if (m_format == 0 && m_cameraData is not null) m_cameraData.m_orthographicSize = k_preFormatOrthographicSize;
    }

    public void Write(VxBinaryWriter writer)
    {
        writer.Write(Format);
        (m_cameraData ?? new SaveData_Camera()).Write(writer);
        writer.Write(m_mostRecentLevelID ?? "");
        writer.Write(m_format);
    }

    public void Read(VxBinaryReader reader)
    {
        int format = reader.Read<int>();
        if (format < 1) return;
        SaveFormat.RefuseNewer(format, Format, nameof(SaveData_Map_World));
        m_cameraData = new SaveData_Camera(reader);
        m_mostRecentLevelID = reader.Read<string>();
        if (format >= 2) m_format = reader.Read<int>();
    }

    /// <summary>A level the game has (or the camp); with no level table loaded every name is taken.</summary>
    private static bool IsKnownLevel(string id) =>
        LevelDataManager.LevelData.Count == 0 || LevelDataManager.LevelData.ContainsKey(id) || id == Game.DefaultHomeID || id == "Level_Home";

    /// <summary>The world map a new player starts with: the camera over the first levels, zoomed to 3.</summary>
    public static SaveData_Map_World NewPlayer() =>
        new() { m_cameraData = new SaveData_Camera(new Vector3(2.56f, 21.41f, -10f), 3f) };
}
