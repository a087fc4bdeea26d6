/*
 * Covers what callers of the JSON code rely on day to day: exact numbers, failure without
 * exceptions, escaping, and the wrappers over typed objects. Json works on untyped trees of
 * dictionaries, lists and boxed values, so the tests check the type a number comes back as along
 * with its value. VxJson and JSONHelpers read into classes instead; the last test drives them
 * through Gift and Envelope, and checks that a failure is recorded in ErrorReporting. No state is
 * shared between the tests here.
 */
using System.Text.Json.Serialization;
using Melvar.JSON;
using Zarvo.Framework.Core;

namespace Korvane.Game.Tests.Core2;

public class JsonTests
{
    private enum Kind { Alpha, Beta }

    [Fact]
    public void KeyTreeWithIdsAndUnixSecondsRoundTripsExactly()
    {
        var tree = new Dictionary<string, object?>
        {
            ["guid"] = 9_007_199_254_740_993L,          // beyond a double's exact range
            ["maxLong"] = long.MaxValue,
            ["minLong"] = long.MinValue,
            ["maxULong"] = ulong.MaxValue,
            ["uint"] = uint.MaxValue,
            ["stamp"] = 1_767_607_200UL,                // Unix seconds
            ["negInt"] = -17,
            ["pi"] = Math.PI,
            ["tiny"] = 5e-324,
            ["big"] = 1e300,
            ["f"] = 0.1f,
            ["text"] = "a\"b\\c\u00e9\t\U0001F600",
            ["list"] = new List<object?> { 1, null, true, "x" },
            ["nested"] = new Dictionary<string, object?> { ["empty"] = new List<object?>() },
        };

        // The tree is written, checked by an independent parser, read back, and written again at
        // the end. The last comparison is on text, so it also fails if the order of the keys
        // changes.
        var text = Json.Serialize(tree);
        System.Text.Json.JsonDocument.Parse(text).Dispose(); // valid JSON for any other reader
        var back = Assert.IsType<Dictionary<string, object?>>(Json.Deserialize(text));

        Assert.Equal(9_007_199_254_740_993L, back["guid"]);
        Assert.Equal(long.MaxValue, back["maxLong"]);
        Assert.Equal(long.MinValue, back["minLong"]);
        Assert.Equal(ulong.MaxValue, back["maxULong"]);
        // Converted before comparing because the reader picks a type by size, not by what was
        // written. 4294967295 is too large for an int and comes back as a long, while the Unix
        // stamp, written as a ulong, fits an int. Boxed numbers of different types are not equal
        // even when their values are.
        Assert.Equal(Convert.ToUInt64(uint.MaxValue), Convert.ToUInt64(back["uint"]));
        Assert.Equal(1_767_607_200UL, Convert.ToUInt64(back["stamp"]));
        Assert.Equal(-17, back["negInt"]);
        Assert.Equal(Math.PI, back["pi"]);
        Assert.Equal(5e-324, back["tiny"]);
        Assert.Equal(1e300, back["big"]);
        // The float is written as 0.1 and read as a double; narrowing it again gives the same
        // float.
        Assert.Equal(0.1f, Convert.ToSingle(back["f"]));
        Assert.Equal(tree["text"], back["text"]);
        Assert.Equal(new List<object?> { 1, null, true, "x" }, back["list"]);
        Assert.Empty(Assert.IsType<List<object?>>(Assert.IsType<Dictionary<string, object?>>(back["nested"])["empty"]));
        Assert.Equal(text, Json.Serialize(back));
    }

    /// <summary>
    /// Integers become int if they fit, then long: 2147483648 is one above int.MaxValue. A fraction
    /// or an exponent gives a double.
    /// </summary>
    [Theory]
    [InlineData("100", 100)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483648", 2147483648L)]
    [InlineData("1E+20", 1e20)]
    [InlineData("1.5E+20", 1.5e20)]
    [InlineData("2.5", 2.5)]
    public void NumbersReadAsTheNarrowestExactKind(string text, object expected) =>
        Assert.Equal(expected, Json.Deserialize(text));

    /// <summary>
    /// The texts break off inside an object, list, string or escape, or start with something that
    /// is no value. Blank text counts as a failure too, not as null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":")]
    [InlineData("{\"a\"")]
    [InlineData("[1,2")]
    [InlineData("[")]
    [InlineData("\"abc")]
    [InlineData("\"\\u00")]
    [InlineData("\"\\uzzzz\"")]
    [InlineData("{\"a\":\"\\u12")]
    [InlineData("x")]
    [InlineData("]")]
    public void TruncatedOrMalformedTextIsAFailureNotAnException(string text)
    {
        Assert.False(Json.TryDeserialize(text, out var value));
        Assert.Null(value);
        Assert.Null(Json.Deserialize(text));
    }

    [Fact]
    public void DeepNestingIsRefusedInsteadOfOverflowingTheStack()
    {
        // The first text is unclosed as well as deep. The second is well formed, so its 600 levels
        // are the sole reason to refuse it. Without a limit, recursion this deep could overflow
        // the stack, which ends a .NET process and cannot be caught.
        Assert.Null(Json.Deserialize(new string('[', 100_000)));
        Assert.Null(Json.Deserialize(new string('[', 600) + new string(']', 600)));
        var self = new List<object?>();
        self.Add(self);
        Assert.Throws<JsonWriteException>(() => Json.Serialize(self));
    }

    [Fact]
    public void DuplicateKeysKeepTheLastValueAndNullIsAValue()
    {
        var o = Assert.IsType<Dictionary<string, object?>>(Json.Deserialize("{\"a\":1,\"b\":2,\"a\":3}"));
        Assert.Equal(3, o["a"]);
        Assert.Equal(2, o["b"]);
        // Here null is a successful result, so a caller that must tell it from an error has to
        // look at the returned bool.
        Assert.True(Json.TryDeserialize("null", out var n));
        Assert.Null(n);
    }

    [Fact]
    public void WriterEscapesAndFormats()
    {
        Assert.Equal("\"\\u00e9\"", Json.Serialize("é"));
        Assert.Equal("\"a\\tb\"", Json.Serialize("a\tb"));
        Assert.Equal("\"a/b\"", Json.Serialize("a/b"));
        Assert.Equal("\"Beta\"", Json.Serialize(Kind.Beta));
        Assert.Equal("Beta", Json.Deserialize(Json.Serialize(Kind.Beta)));
        // A whole float loses its decimal point: 100f becomes 100 and would read back as an int.
        Assert.Equal("[100,2.5,1E+20,0.1]", Json.Serialize(new object[] { 100f, 2.5f, 1e20f, 0.1f }));
        // JSON has no NaN or infinity, so both become null and the original value cannot be
        // recovered.
        Assert.Equal("{\"n\":null,\"inf\":null}", Json.Serialize(new Dictionary<string, object?> { ["n"] = float.NaN, ["inf"] = double.PositiveInfinity }));
        Assert.Equal("\"c\"", Json.Serialize('c'));
        Assert.Equal("1.25", Json.Serialize(1.25m));
    }

    private sealed class Gift
    {
        public string Id { get; set; } = "";
        public long Amount { get; set; }
    }

    private sealed class Envelope
    {
        /// <summary>
        /// The converter lets the field arrive either as an object or as a string that itself holds
        /// JSON.
        /// </summary>
        [JsonConverter(typeof(NestedJsonConverter))]
        public Gift? Payload { get; set; }
    }

    [Fact]
    public void PlatformWrappersAbsorbFailuresAndNestedFieldsReadBothForms()
    {
        // Broken text gives null to the caller, and the error leaves its trace in
        // ErrorReporting.Recent.
        Assert.Null(VxJson.Deserialize<Dictionary<string, string>>("{broken"));
        Assert.Contains(Zarvo.Korvane.ErrorReporting.Recent, r => r.Name == "[VxJson][Deserialize]");    // recorded for the crash reporter
        Assert.Null(JSONHelpers.Deserialize<Gift>("[1,2]"));
        Assert.Equal("v", VxJson.Deserialize<Dictionary<string, string>>(VxJson.Serialize(new Dictionary<string, string> { ["k"] = "v" }))!["k"]);

        // This amount is 2^53 + 1; passing through a double on the way would turn it into
        // 9007199254740992.
        var nested = VxJson.Deserialize<Envelope>("{\"Payload\":{\"Id\":\"g\",\"Amount\":9007199254740993}}");
        var encoded = VxJson.Deserialize<Envelope>("{\"Payload\":\"{\\\"Id\\\":\\\"g\\\",\\\"Amount\\\":5}\"}");
        Assert.Equal(9007199254740993L, nested!.Payload!.Amount);
        Assert.Equal(5, encoded!.Payload!.Amount);
        // Whichever form was read, the field is written as a plain object.
        Assert.Equal("{\"Payload\":{\"Id\":\"g\",\"Amount\":5}}", VxJson.Serialize(encoded));
    }
}
