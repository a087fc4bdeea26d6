using Melvar.JSON;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// Checks the pieces the save store stands on: JSON reading and writing, SHA-256 (whole and in parts) and the key
/// tree with integer keys. Each check writes a line ending in "PASSED!" or, as an error, one holding "FAILED!".
/// </summary>
public static class SyncObjectSelfTest
{
    /// <summary>Keys of the test node.</summary>
    public enum Keys { TestInt = 0, TestFloat = 1, TestBool = 2, TestNested = 3, TestMissing = 4 }

    /// <summary>One line of the run and whether it reports an error.</summary>
    public readonly record struct Line(string Text, bool IsError)
    {
        public override string ToString() => Text;
    }

    public const string Sentence = "The quick brown fox \"jumps\" over the lazy dog.";
    public const string Unicode = "ぁ Menú sesión";
    public const string Document =
        "{\"array\":[1.44,2,3,\"text\",15],\"obj\":{\"key1\":\"value1\",\"key2\":256},\"str\":\"The quick brown fox \\\"jumps\\\" over the lazy dog.\","
        + "\"unicode\":\"ぁ Menú sesión\",\"int\":65536,\"float\":3.1415926,\"b\":true,\"null\":null}";
    /// <summary>The document as the game's JSON writer writes it back: compact, with non-ASCII letters escaped.</summary>
    public const string Reencoded =
        "{\"array\":[1.44,2,3,\"text\",15],\"obj\":{\"key1\":\"value1\",\"key2\":256},\"str\":\"The quick brown fox \\\"jumps\\\" over the lazy dog.\","
        + "\"unicode\":\"\\u3041 Men\\u00fa sesi\\u00f3n\",\"int\":65536,\"float\":3.1415926,\"b\":true,\"null\":null}";
    public const string SyncJson = "{\"0\":3,\"1\":3.14159,\"2\":true,\"3\":{\"0\":345,\"1\":7.89,\"2\":true}}";

    /// <summary>All three checks in order.</summary>
    public static List<Line> Run()
    {
        var lines = new List<Line>();
        RunTest_Encoding(lines);
        RunTest_Sha256(lines);
        TestSyncData(lines);
        return lines;
    }

    private static void Check(List<Line> lines, bool ok, string name, string failDetail = "") =>
        lines.Add(ok ? new Line(name + ": PASSED!", false) : new Line(name + ": FAILED!" + failDetail, true));

    public static void RunTest_Encoding(List<Line> lines)
    {
        lines.Add(new(" ===== START TEST: Json Encoding =====", false));
        var root = Json.Deserialize(Document) as Dictionary<string, object?>;
        if (root is null)
        {
            lines.Add(new("decode: FAILED!", true));
        }
        else
        {
            var array = root.GetValueOrDefault("array") as List<object?>;
            var obj = Json.Deserialize(Json.Serialize(root.GetValueOrDefault("obj"))) as Dictionary<string, object?>;
            Check(lines, AsLong(root.GetValueOrDefault("int")) == 65536, "decode int");
            Check(lines, array is { Count: > 0 } && (float)AsDouble(array[0]) == 1.44f, "decode float");
            Check(lines, root.GetValueOrDefault("str") as string == Sentence, "decode string");
            Check(lines, root.GetValueOrDefault("unicode") as string == Unicode, "decode unicode");
            Check(lines, obj is not null && AsLong(obj.GetValueOrDefault("key2")) == 256, "decode nested int");
            string written = Json.Serialize(root);
            lines.Add(new(written, false));
            lines.Add(new(Reencoded, false));
            Check(lines, written == Reencoded, "re-encode json");
        }
        lines.Add(new(" ===== END TEST: Json Encoding =====", false));
    }

    public static void RunTest_Sha256(List<Line> lines)
    {
        lines.Add(new(" ===== START TEST: SHA256 Hash =====", false));
        string expected = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes("123456789")));
        using (var multi = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
        {
            multi.AppendData(Encoding.ASCII.GetBytes("123"));
            multi.AppendData(Encoding.ASCII.GetBytes("456"));
            multi.AppendData(Encoding.ASCII.GetBytes("789"));
            string digest = Convert.ToBase64String(multi.GetHashAndReset());
            lines.Add(new(digest, false));
            Check(lines, digest == expected, "multi-hash");
        }
        using (var single = SHA256.Create())
        {
            string digest = Convert.ToBase64String(single.ComputeHash(Encoding.ASCII.GetBytes("123456789")));
            lines.Add(new(digest, false));
            Check(lines, digest == expected, "single-hash");
        }
        lines.Add(new(" ===== END TEST: SHA256 Hash =====", false));
    }

    public static void TestSyncData(List<Line> lines)
    {
        lines.Add(new(" ===== START TEST: VxSyncData =====", false));
        var a = new VxSyncObject();
        a.SetValue((int)Keys.TestInt, 3);
        a.SetValue((int)Keys.TestFloat, 3.14159f);
        a.SetValue((int)Keys.TestBool, true);
        var b = new VxSyncObject();
        b.SetValue((int)Keys.TestInt, 345);
        b.SetValue((int)Keys.TestFloat, 7.89f);
        b.SetValue((int)Keys.TestBool, true);
        a.SetValue((int)Keys.TestNested, b);

        Values(lines, a, "", 3, 3.14159f, true);
        try
        {
            int missing = a.GetInt((int)Keys.TestMissing);
            Check(lines, missing == 0, "missing value");
        }
        catch (Exception e) when (e is InvalidCastException or KeyNotFoundException or FormatException)
        {
            lines.Add(new("missing value: FAILED!  Exception caught: " + e.Message, true));
        }
        Values(lines, a.GetSyncObject((int)Keys.TestNested), "nested ", 345, 7.89f, true);
        string json = a.WriteToJson();
        lines.Add(new(json, false));
        Check(lines, json == SyncJson, "json encoding");
        var decoded = new VxSyncObject();
        decoded.ReadFromJson(json);
        Values(lines, decoded, "decoded ", 3, 3.14159f, true);
        try
        {
            _ = a.GetValue<float>((int)Keys.TestInt);
            lines.Add(new("invalid value: FAILED!  expected InvalidCastException, got nothing.", true));
        }
        catch (InvalidCastException e)
        {
            lines.Add(new("invalid value: PASSED!  Exception caught: " + e.Message, false));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            lines.Add(new("invalid value: FAILED!  expected InvalidCastException, received: " + e.Message, true));
        }
        lines.Add(new(" ===== END TEST: VxSyncData =====", false));
    }

    private static void Values(List<Line> lines, VxSyncObject node, string prefix, int i, float f, bool b)
    {
        int gi = node.GetInt((int)Keys.TestInt);
        float gf = node.GetFloat((int)Keys.TestFloat);
        bool gb = node.GetBool((int)Keys.TestBool);
        Check(lines, gi == i, prefix + "int", "  expected=" + i.ToString(CultureInfo.InvariantCulture) + "  result=" + gi.ToString(CultureInfo.InvariantCulture));
        Check(lines, gf == f, prefix + "float", "  expected=" + f.ToString(CultureInfo.InvariantCulture) + "  result=" + gf.ToString(CultureInfo.InvariantCulture));
        Check(lines, gb == b, prefix + "bool", "  expected=" + b + "  result=" + gb);
    }

    private static long AsLong(object? v) => v switch { int x => x, long x => x, double x => (long)x, float x => (long)x, _ => long.MinValue };
    private static double AsDouble(object? v) => v switch { int x => x, long x => x, double x => x, float x => x, _ => double.NaN };
}
