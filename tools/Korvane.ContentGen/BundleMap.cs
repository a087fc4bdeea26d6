using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Services.AssetBundles;
using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>
/// The built-in asset map and the list of bundles shipped with the build, made from the bundle folders under
/// content/bundles (each one's checksum is its manifest's). The folders' contents belong to their owners; here
/// they are only read and checked.
/// </summary>
public static class BundleMap
{
    public const string BundlesFolder = "content/bundles";
    public const string MapPath = "content/resources/assetmap_a.json";
    public const string ListPath = "content/resources/include_bundles.txt";
    public const long MapVersion = 1;

    /// <summary>Every bundle the build ships: the core bundles, then the (empty) event-data bundle levels ask for first.</summary>
    public static readonly string[] ShippedBundleNames = [.. BlueprintDB.CoreAssetBundleNames, Level.k_prerequisiteBundle];

    /// <summary>Adds the two files; every problem with a folder goes to <paramref name="errors"/>.</summary>
    public static void AddTo(string root, IDictionary<string, string> files, List<string> errors)
    {
        var bundles = new List<AssetMapBundle>();
        foreach (var name in ShippedBundleNames)
        {
            var manifest = Read(root, files, BundlesFolder + "/" + name + "/" + AssetBundles.ManifestFile);
            if (manifest is null) { errors.Add($"{BundlesFolder}/{name} has no {AssetBundles.ManifestFile}"); continue; }
            try
            {
                using var doc = JsonDocument.Parse(manifest);
                var m = doc.RootElement;
                var bundle = new AssetMapBundle
                {
                    name = name,
                    version = m.TryGetProperty("version", out var v) ? v.GetUInt32() : 0,
                    crc = m.GetProperty("crc").GetUInt32(),
                    assets = Strings(m, "assets"),
                    deps = Strings(m, "dependencies"),
                };
                if (m.GetProperty("name").GetString() != name) errors.Add($"{BundlesFolder}/{name}: the manifest names another bundle");
                uint actual = 0;
                ulong bytes = 0;
                foreach (var asset in bundle.assets)
                {
                    var data = Read(root, files, BundlesFolder + "/" + name + "/" + asset);
                    if (data is null) { errors.Add($"{BundlesFolder}/{name}: '{asset}' is missing"); continue; }
                    actual = Crc32.Append(actual, data);
                    bytes += (ulong)data.Length;
                }
                if (actual != bundle.crc) errors.Add($"{BundlesFolder}/{name}: the manifest says crc {bundle.crc}, the files give {actual}");
                bundle.bytes = bytes;
                bundles.Add(bundle);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
            {
                errors.Add($"{BundlesFolder}/{name}: unreadable manifest ({e.Message})");
            }
        }
        files[MapPath] = new AssetMapObject { version = MapVersion, bundles = bundles.ToArray() }.ToJson() + "\n";
        var list = new StringBuilder("# Bundles shipped with the build, one name a line (generated from content/bundles).\n");
        foreach (var b in bundles) list.Append(b.name).Append('\n');
        files[ListPath] = list.ToString();
    }

    /// <summary>A bundle file as the generator makes it this run, else as it stands in the folder; null when neither.</summary>
    private static byte[]? Read(string root, IDictionary<string, string> files, string rel)
    {
        if (files.TryGetValue(rel, out var text)) return new UTF8Encoding(false).GetBytes(text);
        var path = Path.Combine(root, rel);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    private static string[] Strings(JsonElement m, string property) =>
        m.TryGetProperty(property, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray().Select(e => e.GetString() ?? "").ToArray() : [];
}
