/*
 * Checks the key tree that saves are stored as: the text it writes, what it reads back, how its
 * getters convert between kinds, and when a nested tree is copied or shared. Tree builds a small
 * tree from pairs through SetValue, in the order given, and the written text keeps that order. The
 * tests then write a tree out, parse the text into a second tree and compare, or read a
 * hand-written text through the getters.
 */
using System.Text;

namespace Zarvo.Korvane.Tests.Save;

public class KeyTreeTests : FrameworkTest
{
    private static VxSyncObject Tree(params (int Key, object? Value)[] entries)
    {
        var t = new VxSyncObject();
        foreach (var (k, v) in entries) t.SetValue(k, v);
        return t;
    }

    public static TheoryData<object?, string> Values => new()
    {
        { null, "null" },
        { true, "true" },
        { "héllo \"q\" \\ \n", "\"h\\u00e9llo \\\"q\\\" \\\\ \\n\"" },
        { 250, "250" },
        { -7, "-7" },
        { long.MaxValue, "9223372036854775807" },
        { long.MinValue, "-9223372036854775808" },
        { 2.5f, "2.5" },
        { 1E-07, "1E-07" },
        { 0.1 + 0.2, "0.30000000000000004" },
        { 1.7976931348623157E+308, "1.7976931348623157E+308" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_kind_round_trips_through_the_stored_text(object? value, string text)
    {
        var tree = new VxSyncObject();
        tree.SetValue(0, value);
        var json = tree.WriteToJson();
        Assert.Equal("{\"0\":" + text + "}", json);
        var back = new VxSyncObject(json);
        // The text of a number does not say which type wrote it, so float, double and long are
        // read through their own getters. The long is also read untyped, which shows that GetValue
        // keeps a number too large for an int as a long, while 250 and -7 come back as int.
        switch (value)
        {
            case float f: Assert.Equal(f, back.GetFloat(0)); break;
            case double d: Assert.Equal(d, back.GetDouble(0)); break;
            case long l: Assert.Equal(l, back.GetLong(0)); Assert.Equal(l, back.GetValue(0)); break;
            default: Assert.Equal(value, back.GetValue(0)); break;
        }
    }

    [Fact]
    public void Nested_trees_lists_and_key_order_survive_a_round_trip()
    {
        var inner = Tree((0, "x"), (1, new List<object?> { 1, "a", false }));
        var tree = Tree((12, true), (4, 250), (5, 2.5f));
        tree.SetValue(0, inner);
        var json = tree.WriteToJson();
        // Keys stand in the order they were set, 12, 4, 5, 0, and are not sorted.
        Assert.Equal("{\"12\":true,\"4\":250,\"5\":2.5,\"0\":{\"0\":\"x\",\"1\":[1,\"a\",false]}}", json);
        var back = new VxSyncObject(json);
        Assert.Equal(json, back.WriteToJson());
        Assert.Equal(new[] { "12", "4", "5", "0" }, back.GetKeys());
        Assert.Equal("x", back.GetSyncObject(0).GetString(0));
    }

    [Fact]
    public void Conversions_follow_the_value_kind()
    {
        var t = new VxSyncObject("{\"0\":3,\"1\":true,\"2\":\"true\",\"3\":\"12345678901\",\"4\":2.5,\"5\":\"abc\"}");
        Assert.Equal(3, t.GetInt(0));
        Assert.Equal(3f, t.GetFloat(0));
        // The generic getter casts the stored int instead of converting it, unlike GetFloat on the
        // same key.
        Assert.Throws<InvalidCastException>(() => t.GetValue<float>(0));
        Assert.Equal("True", t.GetString(1));
        // A text is not parsed as a bool, even when it spells one.
        Assert.False(t.GetBool(2));
        Assert.Equal(12345678901L, t.GetLong(3));
        Assert.Equal(2, t.GetInt(4)); // ties to even
        // The same unreadable text gives 0 as a long but throws as an int; a missing key gives 0.
        Assert.Equal(0, t.GetLong(5));
        Assert.Throws<FormatException>(() => t.GetInt(5));
        Assert.Equal(0, t.GetInt(99));
    }

    [Fact]
    public void Copies_are_independent_and_references_share()
    {
        var child = Tree((0, 1));
        var parent = new VxSyncObject();
        parent.SetValue(1, child);
        // SetValue stored a copy of the child, so this change does not reach the parent.
        child.SetValue(0, 2);
        Assert.Equal(1, parent.GetSyncObject(1).GetInt(0));

        var copy = parent.GetSyncObject(1);
        copy.SetValue(0, 9);
        Assert.Equal(1, parent.GetSyncObject(1).GetInt(0));

        parent.GetSyncObjectReference(1).SetValue(0, 5);
        Assert.Equal(5, parent.GetSyncObject(1).GetInt(0));
        // For a missing key the reference is a tree the parent does not hold, so what is written
        // to it is lost.
        parent.GetSyncObjectReference(7).SetValue(0, 5);
        Assert.False(parent.HasKey(7));
    }

    [Fact]
    public void Patches_merge_nested_maps_and_an_empty_patch_clears()
    {
        var t = new VxSyncObject("{\"0\":1,\"5\":{\"0\":1,\"1\":2},\"6\":{\"0\":1}}");
        // Key 5 is merged: its 0 stays and its 1 becomes 3. Key 6 has an empty map in the patch
        // and is emptied, and key 0 is not named and stays.
        t.ApplyPatch(new VxSyncObject("{\"5\":{\"1\":3},\"6\":{}}"));
        Assert.Equal("{\"0\":1,\"5\":{\"0\":1,\"1\":3},\"6\":{}}", t.WriteToJson());
        t.ApplyPatch(new VxSyncObject());
        Assert.True(t.IsEmpty());

        var path = new VxSyncObject();
        // Each number of the path is a key one level deeper, and the value lands under the last.
        path.InsertValue("v", new[] { 2, 7, 1 });
        Assert.Equal("{\"2\":{\"7\":{\"1\":\"v\"}}}", path.WriteToJson());
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData("{\"0\":")]
    [InlineData("{\"0\":\"abc")]
    public void Unreadable_text_gives_an_empty_tree_and_is_told_apart(string text)
    {
        Assert.False(VxSyncObject.TryParse(text, out var tree));
        Assert.True(tree.IsEmpty());
        // The constructor gives an empty tree for bad text too, so only TryParse or the log tells
        // it from a stored empty tree.
        Assert.True(new VxSyncObject(text).IsEmpty());
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.StartsWith("[VxSyncObject] Failed to read from json: "));
    }

    [Fact]
    public void Non_ascii_text_is_escaped_and_reads_back()
    {
        var name = "Zoë 🐢 名前";
        var t = Tree((0, name));
        var json = t.WriteToJson();
        // A character outside ASCII takes more bytes in UTF-8 than it counts in Length, so the two
        // are equal only when there is none.
        Assert.True(Encoding.UTF8.GetByteCount(json) == json.Length); // ASCII only
        Assert.Equal(name, new VxSyncObject(json).GetString(0));
    }
}
