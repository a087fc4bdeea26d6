using System.Globalization;
using System.Numerics;
using System.Xml;
using Korvane.Engine;
using Melvar.JSON;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// The staging tool's grid snap: a position moved onto the board grid, a footprint of odd size to a cell centre and
/// of even size to the nearest grid line. There is no editor here, so in a running game the component removes itself.
/// </summary>
public sealed class StagingTool_CenterOnGridScript : Component
{
    public const float A = 1.202107f, B = -0.49975f, C = 0.261094f, D = 0.60745f;
    public const float AD_minus_BC = A * D - B * C;

    public bool deleteAfterUse = true;
    public int m_tilesWide = 1, m_tilesDeep = 1;

    protected override void Start() => SceneNode.Destroy(this);

    /// <summary>The position snapped to the grid for a footprint; z is kept.</summary>
    public static Vector3 Snap(Vector3 position, int tilesWide, int tilesDeep)
    {
        float gx = (position.X * D - position.Y * B) / AD_minus_BC;
        float gy = (position.Y * A - position.X * C) / AD_minus_BC;
        gx = SnapAxis(gx, tilesWide);
        gy = SnapAxis(gy, tilesDeep);
        return new Vector3(gx * A + gy * B, gx * C + gy * D, position.Z);
    }

    private static float SnapAxis(float v, int size)
    {
        float t = MathF.Truncate(v), f = v - t;
        if (size % 2 != 0) return f < 0 ? t - 0.5f : t + 0.5f;
        return f < -0.5f ? t - 1 : f > 0.5f ? t + 1 : t;
    }

    public void SnapToGameGrid()
    {
        Node.LocalPosition = Snap(Node.LocalPosition, m_tilesWide, m_tilesDeep);
        if (deleteAfterUse) SceneNode.Destroy(this);
    }
}

/// <summary>A developer's note on a scene object, with its XML form.</summary>
public sealed class Note
{
    public bool expanded = true;
    public float height = 45;
    public string iconPath = "";
    public bool iconLoaded;
    public bool isBlueprint;
    public bool lockHeight;
    public float managerHeight = 45;
    public Vector2 managerScrollPos, scrollPos;
    public string[] tags = [];
    public string tagsStr = "";
    public string text = "";
    public bool wordWrap;
    public int instanceID = int.MinValue;

    /// <summary>The note as an element "Note": the text in one CDATA section, the settings as attributes.</summary>
    public XmlElement GetNode(XmlDocument doc)
    {
        var e = doc.CreateElement("Note");
        e.AppendChild(doc.CreateCDataSection(text));
        void Set(string name, string value) => e.SetAttribute(name, value);
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        Set("id", instanceID.ToString(CultureInfo.InvariantCulture));
        Set("expanded", expanded.ToString()); Set("height", F(height)); Set("icon", iconPath); Set("lockHeight", lockHeight.ToString());
        Set("managerHeight", F(managerHeight)); Set("managerScrollPosX", F(managerScrollPos.X)); Set("managerScrollPosY", F(managerScrollPos.Y));
        Set("scrollPosX", F(scrollPos.X)); Set("scrollPosY", F(scrollPos.Y)); Set("wordWrap", wordWrap.ToString());
        Set("tags", string.Join(";", tags));
        return e;
    }

    /// <summary>Reads an element back; a value that does not parse leaves its setting as it was.</summary>
    public void SetNode(XmlElement e)
    {
        text = e.InnerText;
        string icon = e.GetAttribute("icon");
        if (icon != iconPath) { iconLoaded = false; iconPath = icon; }
        expanded = Bool(e, "expanded", expanded); height = Float(e, "height", height); lockHeight = Bool(e, "lockHeight", lockHeight);
        managerHeight = Float(e, "managerHeight", managerHeight);
        managerScrollPos = new Vector2(Float(e, "managerScrollPosX", managerScrollPos.X), Float(e, "managerScrollPosY", managerScrollPos.Y));
        scrollPos = new Vector2(Float(e, "scrollPosX", scrollPos.X), Float(e, "scrollPosY", scrollPos.Y));
        wordWrap = Bool(e, "wordWrap", wordWrap);
        tags = e.GetAttribute("tags").Split(';', StringSplitOptions.RemoveEmptyEntries);
        tagsStr = string.Join("; ", tags);
    }

    private static bool Bool(XmlElement e, string name, bool keep) => bool.TryParse(e.GetAttribute(name), out var v) ? v : keep;
    private static float Float(XmlElement e, string name, float keep) =>
        float.TryParse(e.GetAttribute(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : keep;
}

/// <summary>A save as the developer tools pass it around: the save text and its metadata (JSON).</summary>
public sealed record GameData(string save, string metadata)
{
    /// <summary>The metadata read; empty or unreadable text gives an empty record.</summary>
    public GameMetadata GetMetadata()
    {
        if (string.IsNullOrWhiteSpace(metadata) || !Json.TryDeserialize(metadata, out var value) || value is not Dictionary<string, object?> map)
            return new GameMetadata(null, 0, 0);
        return new GameMetadata(map.GetValueOrDefault("date") as string, Long(map.GetValueOrDefault("stars")), Long(map.GetValueOrDefault("ravoviduPower")));
    }

    private static long Long(object? v) => v switch { long l => l, int i => i, double d when d is >= long.MinValue and <= long.MaxValue => (long)d, _ => 0 };
}

/// <summary>A save's summary: when, how many stars, how much creature power.</summary>
public sealed record GameMetadata(string? date, long stars, long ravoviduPower);
