/*
 * Holds the JSON reader to strict grammar and the writer to output that the reader accepts. Single
 * texts go through Read, which runs the parse inside a BoundedRunner so that a parser that loops
 * or piles up memory fails the test instead of hanging the run. The remaining tests drive Json
 * directly, comparing text, parsed values and the shared depth limit from both sides. Dispose
 * releases the runner after each test.
 */
using Melvar.JSON;
using Zarvo.Korvane;
using Zarvo.Korvane.Tests.Save;

namespace Korvane.Game.Tests.Core2;

/// <summary>The JSON reader refuses every malformed text, in bounded time, and the writer writes only what reads back.</summary>
public sealed class JsonStrictReadingTests : IDisposable
{
    private readonly BoundedRunner runner = new();

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// Parses on the runner with 5 seconds and 1 &lt;&lt; 20 as limits. The callback returns
    /// nothing, so the outcome travels out through the captured local.
    /// </summary>
    private (bool Ok, object? Value, string Error) Read(string text)
    {
        (bool, object?, string) result = default;
        runner.RunWithin(() =>
        {
            bool ok = Json.TryDeserialize(text, out var value, out var error);
            result = (ok, value, error);
        }, TimeSpan.FromSeconds(5), 1 << 20, "reading " + text);
        return result;
    }

    /// <summary>
    /// Positions count from 0. A wrong character is named where it stands: in {"a":1 "b":2} the
    /// quote of "b" is at 7. Text that ends too early names its end, so "[1" gives 2, but an
    /// unclosed string names its opening quote and a number too large for a double names its first
    /// character, both 0 here.
    /// </summary>
    [Theory]
    // Each case with the position the reader must name.
    [InlineData("[:", 1)]                      // a colon in a list never advanced the old token loop
    [InlineData("[\"1\":1]", 4)]
    [InlineData("{\"1\":[:]}", 6)]             // a camp row that hung the loading screen
    [InlineData("{\"a\":tru}", 5)]
    [InlineData("{\"a\":nul}", 5)]
    [InlineData("{\"a\":x}", 5)]
    [InlineData("[x]", 1)]
    [InlineData("{\"a\" 1}", 5)]
    [InlineData("{\"a\":1 \"b\":2}", 7)]
    [InlineData("{\"a\":1]", 6)]
    [InlineData("[1}", 2)]
    [InlineData("[1,,2]", 3)]
    [InlineData("[1,]", 3)]
    [InlineData("[,1]", 1)]
    [InlineData("{,}", 1)]
    [InlineData("{\"a\":1,}", 7)]
    [InlineData("{a:1}", 1)]
    [InlineData("\"\\q\"", 2)]
    [InlineData("\"\\u12\"", 5)]
    [InlineData("\"a\u0001b\"", 2)]
    [InlineData("\"a\nb\"", 2)]
    [InlineData("{\"a\":1}x", 7)]
    [InlineData("1 2", 2)]
    [InlineData("truex", 4)]
    [InlineData("-", 1)]
    [InlineData("--1", 1)]
    [InlineData("01", 1)]
    [InlineData("1.", 2)]
    [InlineData(".5", 0)]
    [InlineData("+1", 0)]
    [InlineData("1e", 2)]
    [InlineData("1e400", 0)]
    [InlineData("-1e400", 0)]
    [InlineData("\u00a01", 0)]                 // only space, tab, CR and LF are whitespace
    [InlineData("[1", 2)]
    [InlineData("\"abc", 0)]
    [InlineData("", 0)]
    public void Malformed_text_is_a_failure_that_names_the_position(string text, int position)
    {
        var (ok, value, error) = Read(text);
        Assert.False(ok, text);
        Assert.Null(value);
        // The space after the number matters: without it, an expected position 1 would also match
        // 10 or 17.
        Assert.Contains("at position " + position + " ", error);
        // Deserialize reports failure as null, which is also what the valid text "null" gives;
        // TryDeserialize tells the two apart.
        Assert.Null(Json.Deserialize(text));
    }

    [Fact]
    public void Malformed_input_fails_in_time_linear_in_its_length()
    {
        // Long runs of the shapes that used to loop or pile up values; each must fail fast and allocate little.
        foreach (var text in new[] { "[" + new string(':', 200_000), "[" + string.Concat(Enumerable.Repeat("null,", 100_000)) + ":", new string('[', 200_000) })
        {
            var o = runner.Run(() => Assert.False(Json.TryDeserialize(text, out _)), TimeSpan.FromSeconds(5));
            Assert.False(o.TimedOut);
            Assert.Null(o.Error);
            // The allowance is 64 bytes per character plus 1 MiB. For the 200,000 brackets that is
            // 12,800,000 + 1,048,576 = 13,848,576 bytes, so growth faster than the input breaks
            // it.
            Assert.True(o.AllocatedBytes < 64L * text.Length + (1 << 20), "allocated " + o.AllocatedBytes);
        }
    }

    [Theory]
    [InlineData(" { \"a\" : [ 1 , -0.5e-3 , 2E+2 , true , false , null ] , \"b\" : { } } ", "{\"a\":[1,-0.0005,200,true,false,null],\"b\":{}}")]
    [InlineData("\t\r\n[]\n", "[]")]
    [InlineData("\"\\\"\\\\\\/\\b\\f\\n\\r\\t\\u00E9\\ud83d\\ude00\"", "\"\\\"\\\\/\\b\\f\\n\\r\\t\\u00e9\\ud83d\\ude00\"")]
    [InlineData("0", "0")]
    [InlineData("-0", "0")]
    [InlineData("123456789012345678901234567890", "1.2345678901234568E+29")]
    [InlineData("{\"a\":1,\"a\":2}", "{\"a\":2}")]
    public void Valid_text_reads_and_writes_back_in_the_canonical_form(string text, string canonical)
    {
        var (ok, value, error) = Read(text);
        Assert.True(ok, error);
        Assert.Equal(canonical, Json.Serialize(value));
    }

    [Fact]
    public void Negative_zero_keeps_its_sign_through_text_and_key_trees()
    {
        // The writer gives -0.0 with its decimal point, which makes the reader choose double.
        // Written as "-0" it would come back as the integer 0 and lose the sign.
        var back = Assert.IsType<double>(Json.Deserialize(Json.Serialize(-0.0)));
        Assert.True(double.IsNegative(back));
        Assert.True(double.IsNegative((double)Json.Deserialize(Json.Serialize(-0f))!));
        Assert.Equal("[-0.0,0,-1.5]", Json.Serialize(new List<object?> { -0.0, 0.0, -1.5 }));

        // The same must hold for a float stored in a VxSyncObject, whose values pass through JSON
        // text as well.
        var tree = new VxSyncObject();
        tree.SetValue(0, -0f);
        Assert.True(VxSyncObject.TryParse(tree.WriteToJson(), out var read));
        Assert.True(float.IsNegative(read.GetFloat(0)));
    }

    /// <summary>
    /// Wraps the number 7 in the given count of containers: Nest(2, true) is {"k":{"k":7}}. The 7
    /// itself does not count as a level.
    /// </summary>
    private static object Nest(int levels, bool maps)
    {
        object v = 7;
        for (int i = 0; i < levels; i++)
            v = maps ? new Dictionary<string, object?> { ["k"] = v } : new List<object?> { v };
        return v;
    }

    /// <summary>
    /// The limit is inclusive: MaxDepth levels are written and read, MaxDepth + 1 is refused by
    /// both. If the two sides disagreed by one, a save could be written that no longer loads.
    /// </summary>
    [Theory]
    [InlineData(Json.MaxDepth - 1)]
    [InlineData(Json.MaxDepth)]
    [InlineData(Json.MaxDepth + 1)]
    [InlineData(Json.MaxDepth + 2)]
    public void What_the_writer_writes_reads_back_and_what_the_reader_refuses_is_never_written(int levels)
    {
        foreach (bool maps in new[] { false, true })
        {
            var tree = Nest(levels, maps);
            bool written = Json.TrySerialize(tree, out var text, out var error);
            Assert.Equal(levels <= Json.MaxDepth, written);
            if (written)
            {
                Assert.True(Json.TryDeserialize(text, out var back, out var readError), readError);
                // Comparing the second text with the first shows that nothing was lost on the way,
                // without comparing nested objects.
                Assert.Equal(text, Json.Serialize(back));
            }
            else
            {
                Assert.Null(text);
                Assert.Contains("deeper than " + Json.MaxDepth, error);
                Assert.Throws<JsonWriteException>(() => Json.Serialize(tree));
            }
            // The same levels as text: the reader draws the line at the same place.
            var open = maps ? "{\"k\":" : "[";
            var close = maps ? "}" : "]";
            var asText = string.Concat(Enumerable.Repeat(open, levels)) + "7" + string.Concat(Enumerable.Repeat(close, levels));
            Assert.Equal(written, Json.TryDeserialize(asText, out _));
        }
    }

    /// <summary>
    /// A container inside itself has no end, so the writer must give up with no text at all; a
    /// partial text or a null in its place would lose data silently.
    /// </summary>
    [Fact]
    public void A_value_that_holds_itself_is_refused_not_written_with_a_hole()
    {
        var self = new List<object?> { 1 };
        self.Add(self);
        Assert.False(Json.TrySerialize(self, out var text, out _));
        Assert.Null(text);
        var map = new Dictionary<string, object?>();
        map["me"] = map;
        Assert.Throws<JsonWriteException>(() => Json.Serialize(map));
    }
}
