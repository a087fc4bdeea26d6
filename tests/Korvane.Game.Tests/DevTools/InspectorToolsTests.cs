/*
 * Exercises developer diagnostics: message texts, the decoders for save and revenue payloads, the
 * recipe log and the self-test of the JSON and sync classes. Payloads are built in the tests, and
 * results are read from returned lines, from the captured log or from ErrorReporting.Recent. Bad
 * input is expected to leave a message, a null or the earlier output, except in the test
 * document's constructor, which throws.
 */
using System.IO.Compression;
using System.Text;
using Zarvo.Korvane.DevTools;

namespace Zarvo.Korvane.Tests.DevTools;

/// <summary>Developer messages, the save inspector's decoders and the self-test of the save store's pieces.</summary>
public sealed class InspectorToolsTests : FrameworkTest
{
    [Fact]
    public void A_message_from_an_exception_without_text_is_its_message_and_the_trace()
    {
        var e = new InvalidOperationException("went wrong");

        // The exception is never thrown, so its own StackTrace is null and the text after the
        // message has to come from elsewhere.
        var plain = new DevMessage(e);
        var withText = new DevMessage(e, "while saving", false);

        Assert.StartsWith("went wrong", plain.Message, StringComparison.Ordinal);
        Assert.True(plain.Message.Length > "went wrong".Length);   // the stack trace follows directly
        // With a text given, the exception's message is put in front of it, separated by a blank
        // line.
        Assert.Equal("Exception: went wrong\n\nwhile saving", withText.Message);
        Assert.Equal("just text", new DevMessage("just text").Message);
    }

    [Fact]
    public void Messages_are_equal_by_text_and_never_equal_to_a_plain_string()
    {
        Assert.Equal(new DevMessage("a"), new DevMessage("a"));
        Assert.NotEqual(new DevMessage("a"), new DevMessage("b"));
        // A string never equals a DevMessage, so accepting one here would make equality work in
        // one direction only.
        Assert.False(new DevMessage("a").Equals("a"));
    }

    /// <summary>
    /// An array and malformed text both give null, with no exception for the caller to handle.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}", true)]
    [InlineData("[1,2]", false)]        // valid JSON, but no map
    [InlineData("{not json", false)]
    public void Only_a_json_object_becomes_a_key_tree(string text, bool tree)
    {
        var node = ZarvoDebug.TryConvertFromJson(text);
        Assert.Equal(tree, node is not null);
        if (tree) Assert.Equal(1, node!.GetInt("a"));
    }

    /// <summary>
    /// Builds the payload form that the decoders expect. The gzip stream must be closed before
    /// ToArray, because its final bytes are written only then; leaveOpen keeps the memory stream
    /// usable after that.
    /// </summary>
    private static string GzipBase64(string text)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(Encoding.UTF8.GetBytes(text));
        return Convert.ToBase64String(ms.ToArray());
    }

    [Fact]
    public void The_decoders_read_good_payloads_and_keep_their_output_on_bad_ones()
    {
        var debug = new ZarvoDebug { GzipEncodeString = GzipBase64("{\"coins\":5}"), RevenueEncodeString = Convert.ToBase64String(Encoding.UTF8.GetBytes("9.99 USD")) };
        debug.DecodeGzipString();
        debug.DecodeServerRevenue();
        Assert.Equal("{\"coins\":5}", debug.GzipDecodeString);
        Assert.Equal("9.99 USD", debug.RevenueDecodeString);

        int before = ErrorReporting.Recent.Count;
        debug.GzipEncodeString = "%%% not base64";
        debug.DecodeGzipString();
        // Valid Base64 whose bytes are no gzip data, so this fails one step later than the input
        // before it.
        debug.GzipEncodeString = Convert.ToBase64String(Encoding.UTF8.GetBytes("plain, no gzip"));
        debug.DecodeGzipString();
        debug.RevenueEncodeString = "***";
        debug.DecodeServerRevenue();

        Assert.Equal("{\"coins\":5}", debug.GzipDecodeString);
        Assert.Equal("9.99 USD", debug.RevenueDecodeString);
        // Three bad inputs but two reports: the text that is Base64 but not gzip leaves the output
        // alone and records nothing.
        Assert.Equal(before + 2, ErrorReporting.Recent.Count);    // each bad Base64 text recorded once
    }

    [Fact]
    public void The_save_command_prints_indented_json_and_one_line_for_bad_input()
    {
        Zarvo.Korvane.DevTools.ConsoleCommands.DecodeSave(GzipBase64("{\"a\":{\"b\":1}}"));
        // These four letters are valid Base64, so what the input lacks is the gzip part; the one
        // message covers both kinds of failure.
        Zarvo.Korvane.DevTools.ConsoleCommands.DecodeSave("nope");

        var lines = Log.Lines(global::Korvane.Engine.LogLevel.Info).ToList();
        // The indented JSON is logged as a single entry with line breaks inside it, not as one
        // entry per line.
        Assert.Contains(lines, l => l.Contains("\"a\": {", StringComparison.Ordinal) && l.Contains('\n'));
        Assert.Contains("Not a Base64 gzip payload.", lines);
    }

    [Fact]
    public void A_recipe_output_is_logged_only_while_its_developer_flag_is_on()
    {
        bool wasDevelopment = global::Korvane.Engine.Application.IsDevelopmentBuild;
        try
        {
            global::Korvane.Engine.Application.IsDevelopmentBuild = true;
            var recipe = new MatchRecipe { Input = "Twinleaf_1" };
            recipe.AddChanceOutput("Oak_1", 0.5f, new RangeI(1, 1));
            // Switched on between the two calls, so only the second output may appear in the log.
            DEBUG.LogRecipes = true;
            recipe.AddChanceOutput("Oak_2", 0.257f, new RangeI(1, 3));
        }
        finally
        {
            // Both flags are static, so they are restored even if the recipe code throws;
            // otherwise later tests would log recipes too.
            DEBUG.LogRecipes = false;
            global::Korvane.Engine.Application.IsDevelopmentBuild = wasDevelopment;
        }

        // The chance 0.257 is shown as 25%, so the percentage is cut off, not rounded to 26.
        Assert.Equal(["-------Adding Recipe Output: [Twinleaf_1] -> 25% chance of [Oak_2] x RangeI: [1, 3]"],
            Log.Lines(global::Korvane.Engine.LogLevel.Info).Where(l => l.StartsWith("-------Adding", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_self_test_passes_every_check_and_names_them()
    {
        var lines = SyncObjectSelfTest.Run().Select(l => l.Text).ToList();

        // The exclamation mark matters: the integer-key check reports a known limit as "FAILED:
        // ...", which must not count as a failed check here.
        Assert.False(lines.Any(l => l.Contains("FAILED!", StringComparison.Ordinal)), string.Join("\n", lines));
        Assert.Contains(" ===== START TEST: MiniJson Encoding =====", lines);
        foreach (var check in new[] { "decode int", "decode float", "decode string", "decode unicode", "decode nested int", "re-encode json",
                     "multi-hash", "single-hash", "int", "float", "bool", "missing value", "nested int", "json encoding", "decoded bool" })
            Assert.Contains(check + ": PASSED!", lines);
        // Compared by its beginning only, since further text may follow the verdict on this line.
        Assert.Contains(lines, l => l.StartsWith("invalid value: PASSED!", StringComparison.Ordinal));
        Assert.Contains(Test_VxSyncData.SyncJson, lines);        // integer keys written as decimal names
    }

    [Fact]
    public void The_int_key_check_warns_that_bare_integer_names_are_refused()
    {
        var lines = new List<SyncObjectSelfTest.Line>();

        Test_MiniJson.RunTest_IntKeys(lines);

        Assert.Equal(3, lines.Count);
        // The refusal is the middle of three lines and has to be at warning level; the comparison
        // covers both text and level.
        Assert.Equal(new SyncObjectSelfTest.Line("FAILED: MiniJSON does NOT support int keys.", global::Korvane.Engine.LogLevel.Warning), lines[1]);
    }

    [Fact]
    public void The_test_document_decodes_into_its_fields_and_a_non_object_is_refused()
    {
        var doc = new Test_MiniJson(Test_MiniJson.Document);

        Assert.Equal((65536, 3.1415926f, true, "value1", 256, 5), (doc._int, doc._float, doc.b, doc.obj.key1, doc.obj.key2, doc.array!.Count));
        // An array is valid JSON, but the document needs an object at its root, so the constructor
        // throws instead of leaving its fields at their defaults.
        Assert.Throws<FormatException>(() => new Test_MiniJson("[1,2]"));
    }
}
