using System.Globalization;
using System.Xml;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The one way the game opens XML: document type definitions refused, no external resolver, a size cap. Maps,
/// tilesets and data files all go through it.
/// </summary>
public static class SafeXml
{
    /// <summary>The largest XML document read, in characters.</summary>
    public const long MaxCharacters = 8L * 1024 * 1024;

    public static XmlReaderSettings Settings(bool ignoreWhitespace = false) => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        MaxCharactersFromEntities = 1024,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = ignoreWhitespace,
        CloseInput = true,
    };

    public static XmlReader CreateReader(string text) => XmlReader.Create(new StringReader(text ?? ""), Settings());
}

/// <summary>One XML element: its name, attributes, last text and children grouped by name.</summary>
public sealed class XmlDataItem
{
    public XmlDataItem? Parent;
    public readonly UberDictionary<string, List<XmlDataItem>> DataItems = new("DataItems", "XmlDataItem");
    public readonly UberDictionary<string, string> Attributes = new("Attributes", "XmlDataItem");
    public string Name = "";
    public string Text = "";

    public XmlDataItem? GetFirstElementWithName(string name) =>
        DataItems.TryGetValue(name, out var list) && list.Count > 0 ? list[0] : null;

    public string GetTextFromFirstElementWithName(string name) => GetFirstElementWithName(name)?.Text ?? "";

    public string? Attribute(string name) => Attributes.TryGetValue(name, out var v) ? v : null;

    /// <summary>The attribute as a decimal integer; absent reads 0, and a value that is no integer is reported and reads 0.</summary>
    public int AttributeInt32(string name)
    {
        var text = Attribute(name);
        if (text is null) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        GuiManager.ErrorMessage("XML element <" + Name + "> has attribute " + name + "=\"" + text + "\", which is no whole number; read as 0.");
        return 0;
    }

    public override string ToString() => "<" + Name + ">";
}

/// <summary>An XML text asset (a level map or map piece) read into a tree of <see cref="XmlDataItem"/>s.</summary>
public sealed class LoadedXmlData
{
    private readonly XmlDataItem mData = new();

    /// <summary>The nameless root whose children are the document's top elements.</summary>
    public XmlDataItem Data => mData;

    /// <summary>Set when the resource was not found or could not be read as XML.</summary>
    public bool HadLoadError;

    /// <summary>What the XML reader said about text it could not read, or empty.</summary>
    public string ParseError { get; private set; } = "";

    /// <summary>Loads "Levels/Level_Home" and the like: from a downloaded bundle when one holds it, else the built-in content.</summary>
    public LoadedXmlData(string path)
    {
        path ??= "";
        TextAsset? asset = null;
        if (BlueprintDB.BundleService is { } service)
        {
            var bundleName = path.Contains("Level_Chapter_", StringComparison.Ordinal) ? path.Replace("NewLevels/", "") : path.Replace("Levels/", "");
            if (service.IsAssetBundled(bundleName)) asset = service.GetAsset<TextAsset>(bundleName);
        }
        if (asset is null && TooLargeFile(path) is { } size)
        {
            GuiManager.ErrorMessage("The resource " + path + " is " + size + " bytes, larger than the " + MaxFileBytes + " bytes read; it was not read.");
            HadLoadError = true;
            return;
        }
        asset ??= Resources.Exists<TextAsset>(path) ? Resources.Load<TextAsset>(path) : null;
        if (asset is null)
        {
            GuiManager.ErrorMessage("Could not find resource with name: " + path);
            ContentFaults.Note("xml:" + path, ContentFaults.ResourceFile(path), "the file is missing");
            HadLoadError = true;
            return;
        }
        Parse(asset.Text, path);
        if (HadLoadError)
        {
            // The reader's first sentence says enough ("Unexpected end of file has occurred.").
            int end = ParseError.IndexOf(". ", StringComparison.Ordinal);
            ContentFaults.Note("xml:" + path, ContentFaults.ResourceFile(path), "it is cut short or not XML: " + (end > 0 ? ParseError[..end] : ParseError.TrimEnd('.')));
        }
    }

    /// <summary>The largest XML file read, in bytes; a larger one is refused before it is read.</summary>
    public const long MaxFileBytes = SafeXml.MaxCharacters;

    /// <summary>The size of the built-in file the path names when it is over the cap (looked up the way resources are found), else none.</summary>
    private static long? TooLargeFile(string path)
    {
        if (path.Length == 0) return null;
        foreach (var ext in Resources.TextExtensions)
        {
            try
            {
                var info = new FileInfo(Path.Combine(Resources.ResourcesFolder, path + ext));
                if (!info.Exists) continue;
                return info.Length > MaxFileBytes ? info.Length : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
        }
        return null;
    }

    private LoadedXmlData() { }

    /// <summary>Reads XML text directly (tests and tools).</summary>
    public static LoadedXmlData FromText(string xml, string sourceName = "xml")
    {
        var d = new LoadedXmlData();
        d.Parse(xml, sourceName);
        return d;
    }

    private void Parse(string xml, string source)
    {
        var current = mData;
        try
        {
            using var reader = SafeXml.CreateReader(xml);
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        var item = new XmlDataItem { Parent = current, Name = reader.Name };
                        if (!current.DataItems.TryGetValue(reader.Name, out var group))
                            current.DataItems.Add(reader.Name, group = new List<XmlDataItem>());
                        group.Add(item);
                        bool empty = reader.IsEmptyElement;
                        if (reader.MoveToFirstAttribute())
                        {
                            do item.Attributes[reader.Name] = reader.Value;
                            while (reader.MoveToNextAttribute());
                            reader.MoveToElement();
                        }
                        if (!empty) current = item;
                        break;
                    case XmlNodeType.Text:
                        current.Text = reader.Value;
                        break;
                    case XmlNodeType.EndElement:
                        current = current.Parent ?? mData;
                        break;
                }
            }
        }
        catch (XmlException e)
        {
            GuiManager.ErrorMessage("Could not read XML resource " + source + ": " + e.Message);
            ParseError = e.Message;
            HadLoadError = true;
        }
    }
}
