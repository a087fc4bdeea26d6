using Korvane.Engine;
using Melvar.JSON;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// Checks the pieces the save store stands on: JSON reading and writing (<see cref="Test_MiniJson"/>), SHA-256 whole
/// and in parts (<see cref="Test_Hash"/>) and the key tree with integer keys (<see cref="Test_VxSyncData"/>). Each
/// check writes a line ending in "PASSED!" or, as an error, one holding "FAILED!"; a failing check never stops the run.
/// </summary>
public static class SyncObjectSelfTest
{
    /// <summary>One line of the run and the level it is logged at.</summary>
    public readonly record struct Line(string Text, global::Korvane.Engine.LogLevel Level)
    {
        public bool IsError => Level == global::Korvane.Engine.LogLevel.Error;
        public override string ToString() => Text;
    }

    /// <summary>All three checks in the order the component runs them.</summary>
    public static List<Line> Run()
    {
        var lines = new List<Line>();
        Test_MiniJson.RunTest_Encoding(lines);
        Test_Hash.RunTest_Sha256(lines);
        Test_VxSyncData.TestSyncData(lines);
        return lines;
    }

    /// <summary>Writes the lines to the engine log, each at its level.</summary>
    public static void Log(List<Line> lines)
    {
        foreach (var line in lines) EngineLog.Log(line.Level, line.Text);
    }

    internal static void Info(List<Line> lines, string text) => lines.Add(new(text, global::Korvane.Engine.LogLevel.Info));

    internal static void Check(List<Line> lines, bool ok, string name, string failDetail = "") =>
        lines.Add(ok ? new Line(name + ": PASSED!", global::Korvane.Engine.LogLevel.Info) : new Line(name + ": FAILED!" + failDetail, global::Korvane.Engine.LogLevel.Error));
}

/// <summary>The self-test as a scene component: it runs the three checks when its scene starts and logs them.</summary>
public sealed class VxSyncObject_TestBehaviour : Component
{
    /// <summary>The lines of the last run (the log has them too).</summary>
    public IReadOnlyList<SyncObjectSelfTest.Line> Lines { get; private set; } = [];

    protected override void Start()
    {
        var lines = SyncObjectSelfTest.Run();
        SyncObjectSelfTest.Log(lines);
        Lines = lines;
    }
}

/// <summary>The decoded test document of the JSON check.</summary>
public sealed class Test_MiniJson
{
    public const string Sentence = "The quick brown fox \"jumps\" over the lazy dog.";
    public const string Unicode = "ぁ Menú sesión";
    public const string Document =
        "{\"array\":[1.44,2,3,\"text\",15],\"obj\":{\"key1\":\"value1\",\"key2\":256},\"str\":\"The quick brown fox \\\"jumps\\\" over the lazy dog.\","
        + "\"unicode\":\"ぁ Menú sesión\",\"int\":65536,\"float\":3.1415926,\"b\":true,\"null\":null}";
    /// <summary>The document as the game's JSON writer writes it back: compact, with non-ASCII letters escaped.</summary>
    public const string Reencoded =
        "{\"array\":[1.44,2,3,\"text\",15],\"obj\":{\"key1\":\"value1\",\"key2\":256},\"str\":\"The quick brown fox \\\"jumps\\\" over the lazy dog.\","
        + "\"unicode\":\"\\u3041 Men\\u00fa sesi\\u00f3n\",\"int\":65536,\"float\":3.1415926,\"b\":true,\"null\":null}";
    /// <summary>A document whose member names are bare integers: no valid JSON, which the reader refuses.</summary>
    public const string IntKeysDocument = "{1:[1,2,3],2:{\"a\":1},3:\"text\"}";

    public sealed class Obj
    {
        public string? key1;
        public int key2;

        public Obj(string json)
        {
            var map = Json.Deserialize(json) as Dictionary<string, object?>;
            key1 = map?.GetValueOrDefault("key1") as string;
            key2 = (int)AsLong(map?.GetValueOrDefault("key2"));
        }
    }

    public readonly Dictionary<string, object?> root;
    public readonly List<object?>? array;
    public readonly Obj obj;
    public readonly string? str;
    public readonly string? unicode;
    public readonly int _int;
    public readonly float _float;
    public readonly bool b;

    /// <summary>Decodes the document; a text that is no JSON object throws <see cref="FormatException"/>.</summary>
    public Test_MiniJson(string jsonString)
    {
        root = Json.Deserialize(jsonString) as Dictionary<string, object?>
            ?? throw new FormatException("The test document is no JSON object.");
        array = root.GetValueOrDefault("array") as List<object?>;
        str = root.GetValueOrDefault("str") as string;
        obj = new Obj(Json.Serialize(root.GetValueOrDefault("obj")));
        unicode = root.GetValueOrDefault("unicode") as string;
        _int = (int)AsLong(root.GetValueOrDefault("int"));
        _float = (float)AsDouble(root.GetValueOrDefault("float"));
        b = root.GetValueOrDefault("b") is true;
    }

    public static void RunTest_Encoding(List<SyncObjectSelfTest.Line> lines)
    {
        SyncObjectSelfTest.Info(lines, " ===== START TEST: MiniJson Encoding =====");
        var doc = new Test_MiniJson(Document);
        SyncObjectSelfTest.Check(lines, doc._int == 65536, "decode int");
        SyncObjectSelfTest.Check(lines, doc.array is { Count: > 0 } && (float)AsDouble(doc.array[0]) == 1.44f, "decode float");
        SyncObjectSelfTest.Check(lines, doc.str == Sentence, "decode string");
        SyncObjectSelfTest.Check(lines, doc.unicode == Unicode, "decode unicode");
        SyncObjectSelfTest.Check(lines, doc.obj.key2 == 256, "decode nested int");
        string written = Json.Serialize(doc.root);
        SyncObjectSelfTest.Info(lines, written);
        SyncObjectSelfTest.Info(lines, Reencoded);
        SyncObjectSelfTest.Check(lines, written == Reencoded, "re-encode json");
        SyncObjectSelfTest.Info(lines, " ===== END TEST: MiniJson Encoding =====");
    }

    /// <summary>Whether the reader takes bare integers as member names (it does not: they are no JSON). Not part of the
    /// component's run; the console's <c>SelfTestIntKeys</c> runs it.</summary>
    public static void RunTest_IntKeys(List<SyncObjectSelfTest.Line> lines)
    {
        SyncObjectSelfTest.Info(lines, " ===== START TEST: Does MiniJson support int keys? =====");
        if (Json.Deserialize(IntKeysDocument) is Dictionary<string, object?>)
            SyncObjectSelfTest.Info(lines, "PASSED: MiniJSON supports int keys!");
        else
            lines.Add(new("FAILED: MiniJSON does NOT support int keys.", global::Korvane.Engine.LogLevel.Warning));
        SyncObjectSelfTest.Info(lines, " ===== END TEST: Does MiniJson support int keys? =====");
    }

    internal static long AsLong(object? v) => v switch { int x => x, long x => x, double x => (long)x, float x => (long)x, _ => long.MinValue };
    internal static double AsDouble(object? v) => v switch { int x => x, long x => x, double x => x, float x => x, _ => double.NaN };
}

/// <summary>The SHA-256 check: a digest taken in three blocks equals the digest of the same bytes at once.</summary>
public static class Test_Hash
{
    public static void RunTest_Sha256(List<SyncObjectSelfTest.Line> lines)
    {
        SyncObjectSelfTest.Info(lines, " ===== START TEST: SHA256 Hash =====");
        string expected = Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes("123456789")));
        using (var multi = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
        {
            multi.AppendData(Encoding.ASCII.GetBytes("123"));
            multi.AppendData(Encoding.ASCII.GetBytes("456"));
            multi.AppendData(Encoding.ASCII.GetBytes("789"));
            string digest = Convert.ToBase64String(multi.GetHashAndReset());
            SyncObjectSelfTest.Info(lines, digest);
            SyncObjectSelfTest.Check(lines, digest == expected, "multi-hash");
        }
        using (var single = SHA256.Create())
        {
            string digest = Convert.ToBase64String(single.ComputeHash(Encoding.ASCII.GetBytes("123456789")));
            SyncObjectSelfTest.Info(lines, digest);
            SyncObjectSelfTest.Check(lines, digest == expected, "single-hash");
        }
        SyncObjectSelfTest.Info(lines, " ===== END TEST: SHA256 Hash =====");
    }
}

/// <summary>The test node: a key tree whose keys are <see cref="Keys"/>.</summary>
public sealed class Test_SyncData : VxSyncObject
{
    public enum Keys { TestInt = 0, TestFloat = 1, TestBool = 2, TestNested = 3, TestMissing = 4 }

    /// <summary>The key's name in the tree: its decimal text.</summary>
    public static string GetKey(Keys key) => ((int)key).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The key-tree check: values, a missing key, a nested node, the JSON form and a read of the wrong type.</summary>
public static class Test_VxSyncData
{
    public const string SyncJson = "{\"0\":3,\"1\":3.14159,\"2\":true,\"3\":{\"0\":345,\"1\":7.89,\"2\":true}}";

    public static void TestSyncData(List<SyncObjectSelfTest.Line> lines)
    {
        SyncObjectSelfTest.Info(lines, " ===== START TEST: VxSyncData =====");
        var a = new Test_SyncData();
        a.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestInt), 3);
        a.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestFloat), 3.14159f);
        a.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestBool), true);
        var b = new Test_SyncData();
        b.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestInt), 345);
        b.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestFloat), 7.89f);
        b.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestBool), true);
        a.SetValue(Test_SyncData.GetKey(Test_SyncData.Keys.TestNested), b);

        Values(lines, a, "", 3, 3.14159f, true);
        try
        {
            int missing = a.GetInt(Test_SyncData.GetKey(Test_SyncData.Keys.TestMissing));
            SyncObjectSelfTest.Check(lines, missing == 0, "missing value");
        }
        catch (Exception e) when (e is InvalidCastException or KeyNotFoundException or FormatException)
        {
            lines.Add(new("missing value: FAILED!  Exception caught: " + e.Message, global::Korvane.Engine.LogLevel.Error));
        }
        Values(lines, a.GetSyncObject<Test_SyncData, Test_SyncData.Keys>(Test_SyncData.Keys.TestNested), "nested ", 345, 7.89f, true);
        string json = a.WriteToJson();
        SyncObjectSelfTest.Info(lines, json);
        SyncObjectSelfTest.Check(lines, json == SyncJson, "json encoding");
        var decoded = new Test_SyncData();
        decoded.ReadFromJson(json);
        Values(lines, decoded, "decoded ", 3, 3.14159f, true);
        try
        {
            _ = a.GetValue<float>(Test_SyncData.GetKey(Test_SyncData.Keys.TestInt));
            lines.Add(new("invalid value: FAILED!  expected InvalidCastException, got nothing.", global::Korvane.Engine.LogLevel.Error));
        }
        catch (InvalidCastException e)
        {
            SyncObjectSelfTest.Info(lines, "invalid value: PASSED!  Exception caught: " + e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            lines.Add(new("invalid value: FAILED!  expected InvalidCastException, received: " + e.Message, global::Korvane.Engine.LogLevel.Error));
        }
        SyncObjectSelfTest.Info(lines, " ===== END TEST: VxSyncData =====");
    }

    private static void Values(List<SyncObjectSelfTest.Line> lines, VxSyncObject node, string prefix, int i, float f, bool b)
    {
        int gi = node.GetInt(Test_SyncData.Keys.TestInt);
        float gf = node.GetFloat(Test_SyncData.Keys.TestFloat);
        bool gb = node.GetBool(Test_SyncData.Keys.TestBool);
        SyncObjectSelfTest.Check(lines, gi == i, prefix + "int", "  expected=" + i.ToString(CultureInfo.InvariantCulture) + "  result=" + gi.ToString(CultureInfo.InvariantCulture));
        SyncObjectSelfTest.Check(lines, gf == f, prefix + "float", "  expected=" + f.ToString(CultureInfo.InvariantCulture) + "  result=" + gf.ToString(CultureInfo.InvariantCulture));
        SyncObjectSelfTest.Check(lines, gb == b, prefix + "bool", "  expected=" + b + "  result=" + gb);
    }
}
