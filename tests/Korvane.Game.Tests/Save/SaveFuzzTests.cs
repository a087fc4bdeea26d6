/*
 * Feeds damaged and random save data to the JSON reader, the tree import, the board restore and
 * the binary record readers. Saved builds one real camp and keeps its JSON and bytes as seeds,
 * which the Mutate methods then spoil. Campaign draws the inputs from a seeded generator and
 * passes each to a Check method, or to the local Restore, on the bounded runner, failing on a
 * timeout, an exception or too much allocation. Checks share static game state with one another,
 * so they reset it after an input they have read through.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Melvar.JSON;
using Zarvo.Korvane.Tests.Objects;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>
/// Seeded random and mutated inputs against everything that reads stored data: the JSON reader, the key-tree import
/// of the camp record, the board restore from a saved camp, and the binary records. Each input runs on a worker with
/// a time and an allocation cap; a hang, an escaped exception, an unexpected kind of read failure or an allocation out
/// of proportion to the input fails the test with the seed, the step and the input.
/// </summary>
/// <remarks>
/// Each target runs its fixed inputs, then a set number of generated ones from its seed, so every machine tests the
/// same inputs; KORVANE_FUZZ_SECONDS runs generated inputs for that many seconds instead (for long local runs), shared
/// out between the targets, and KORVANE_FUZZ_SEED takes another seed.
/// </remarks>
public sealed class SaveFuzzTests : CampTest
{
    /// <summary>
    /// Limits one input, not a whole campaign; a hang is reported after this time instead of
    /// blocking the test run.
    /// </summary>
    private static readonly TimeSpan PerInput = TimeSpan.FromSeconds(5);

    private readonly BoundedRunner runner = new();

    /// <summary>
    /// The runner is disposed before the base class tears down what its checks may have used.
    /// </summary>
    public override void Dispose()
    {
        runner.Dispose();
        base.Dispose();
    }

    /// <summary>The seconds of a long local run, or null for the set number of inputs.</summary>
    private static double? TotalSeconds =>
        double.TryParse(Environment.GetEnvironmentVariable("KORVANE_FUZZ_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : null;

    /// <summary>
    /// A missing or unreadable variable falls back to the fixed number, so ordinary runs repeat
    /// exactly.
    /// </summary>
    private static int BaseSeed =>
        int.TryParse(Environment.GetEnvironmentVariable("KORVANE_FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 20_260_105;

    /// <summary>Runs fixed inputs, then <paramref name="inputs"/> generated ones (or, in a long run, as many as this target's share of the time allows).</summary>
    private void Campaign<T>(string target, double share, int inputs, IEnumerable<T> fixedInputs, Func<Random, T> next, Func<T, string> show, Func<T, long> maxBytes, Action<T> check)
    {
        int seed = BaseSeed;
        // Mixing in the target's name gives each campaign its own sequence from the same base
        // seed. The multiplication may wrap around, which does no harm here.
        foreach (var c in target) seed = seed * 31 + c; // string hashes differ between runs; this one does not
        // One generator serves the whole campaign, so the input of step 40 depends on the draws of
        // steps 0 to 39; repeating it means running from the start with the same seed.
        var rng = new Random(seed);
        // Only the check runs on the worker; inputs are generated on the calling thread, outside
        // the time and allocation limits. The timeout is asserted first, then the error, then the
        // allocation.
        void One(T input, string step)
        {
            var o = runner.Run(() => check(input), PerInput);
            string where = target + " seed " + BaseSeed + " " + step + ": " + show(input);
            Assert.False(o.TimedOut, where + " -- still running after " + PerInput.TotalSeconds + " s");
            Assert.True(o.Error is null, where + " -- " + o.Error);
            long cap = maxBytes(input);
            Assert.True(o.AllocatedBytes <= cap, where + " -- allocated " + o.AllocatedBytes + " bytes, cap " + cap);
        }
        int k = 0;
        foreach (var input in fixedInputs) One(input, "fixed case " + k++);
        // Without a time budget the number of generated inputs is fixed, so the amount of work
        // does not depend on the machine's speed.
        if (TotalSeconds is not { } total)
        {
            for (int i = 0; i < inputs; i++) One(next(rng), "step " + i);
            return;
        }
        // The clock starts after the fixed inputs, so they do not use up the budget. With 600
        // seconds in total, a share of 0.25 gives this target 150 seconds; the shares of the four
        // campaigns (0.25, 0.25, 0.3 and 0.2) add up to 1, and a new campaign has to take its
        // share from them.
        var clock = Stopwatch.StartNew();
        var budget = TimeSpan.FromSeconds(total * share);
        for (int i = 0; clock.Elapsed < budget; i++) One(next(rng), "step " + i);
    }

    private static string Show(string text)
    {
        var s = new StringBuilder();
        foreach (var c in text.Length > 400 ? text[..400] : text)
            s.Append(c is >= ' ' and <= '~' ? c.ToString() : "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture));
        return "\"" + s + "\"" + (text.Length > 400 ? " (" + text.Length + " chars)" : "");
    }

    /// <summary>
    /// Shows at most the first 200 bytes, as 400 hex digits, followed by the real length.
    /// </summary>
    private static string Show(byte[] bytes) => Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 200))) + " (" + bytes.Length + " bytes)";

    // ------------------------------------------------------------------ seeds: a real camp, saved

    private sealed record SavedCamp(string CampJson, byte[] BoardBytes, List<byte[]> ObjectBytes, byte[] CloudBytes);

    /// <summary>
    /// Static because xUnit creates a new instance of the class for every test, and the camp should
    /// be built only once.
    /// </summary>
    private static SavedCamp? savedCamp;

    /// <summary>A small camp with an object of every starter kind and a loot chest, saved both ways (built once).</summary>
    private static SavedCamp Saved(HeadlessHost host)
    {
        // Content is loaded before the cached camp is returned, since a caller that goes on to
        // build boards on its own host needs it even when the camp already exists.
        LoadCampContent();
        if (savedCamp is not null) return savedCamp;
        var board = BuildCampBoard();
        host.Step(2);
        // Takes the first member of each chain; a kind that finds no free cell is skipped. The
        // chest below uses the ! operator instead, because the seed must contain one.
        foreach (var chain in DiscoveryChain.Chains.Values)
            DrawnObject.CreateInFreeCell(chain.Members.First().BlueprintName)?.MainInitialization();
        var chest = DrawnObject.CreateInFreeCell(DiscoveryChain.Chains.Values.First().Members.First().BlueprintName)!;
        chest.MainInitialization();
        chest.CustomLootBundle.AddLoot(DiscoveryChain.Chains.Values.Last().Members.First().BlueprintName);
        host.Step(2);
        var record = CampRecord.Capture(board);
        var boardRecord = record.Board!;
        // Sets the death data of the first cell by hand, so that the seed bytes contain this
        // optional part and mutations can reach the code that reads it.
        boardRecord.m_cellsData[0].m_exists_deathComponent = true;
        boardRecord.m_cellsData[0].m_deathSaveData = new SaveData_FilledWithDeath { m_deadLevel = 2, m_maxHP = 9, m_deadFloorBlueprintName = "Dead" };
        // Six objects at most are kept as separate binary seeds; the JSON still contains the full
        // record.
        var objects = record.Objects.Take(6).Select(o => Bytes(o.Write)).ToList();
        var cloud = new SaveData_Cloud { IsActive = true, PendingFiles = { "_playerData", "Level_Home" } };
        savedCamp = new SavedCamp(record.Export().WriteToJson(), Bytes(boardRecord.Write), objects, Bytes(((IBinarySerialization)cloud).Write));
        // Removes the board and the static object state again, because the caller may go on to
        // build other boards on this same host.
        SceneNode.DestroyImmediate(board.Node);
        DrawnObject.ResetForTests();
        host.Step(1);
        return savedCamp;
    }

    /// <summary>
    /// Runs any record's Write method against a memory stream. Save has to come before the writer
    /// is disposed, while ToArray still works if disposing the writer closes the stream.
    /// </summary>
    private static byte[] Bytes(Action<VxBinaryWriter> write)
    {
        using var ms = new MemoryStream();
        using (var w = new VxBinaryWriter(ms)) { write(w); w.Save(); }
        return ms.ToArray();
    }

    // ------------------------------------------------------------------ text inputs

    private const string JsonAlphabet = "{}[]:,\"\\-+.0123456789eEtrufalsn \t\r\n/bu";
    /// <summary>
    /// Fragments that are broken or risky when they land in the middle of a text: half a literal, a
    /// number too large for a double, a leading zero, an unfinished escape, half of a surrogate
    /// pair.
    /// </summary>
    private static readonly string[] Splinters = { ":", ",", "[", "]", "{", "}", "\"", "\\", "tru", "nul", "1e400", "-0", "-0.0", "\"x\":", "[:", "\\u", "\\ud800", "01", "1.", "{\"", "\u00a0", "\u0001", "\ud800" };

    /// <summary>
    /// Applies one to four edits, each at a position within the text as the previous edit left it.
    /// Cases 0 and 1 need a character to overwrite; on an empty text their guards fail and the
    /// default case inserts a piece of a donor instead.
    /// </summary>
    private static string MutateText(Random rng, string text, IReadOnlyList<string> donors)
    {
        var s = new StringBuilder(text);
        int edits = rng.Next(1, 5);
        for (int e = 0; e < edits; e++)
        {
            int at = s.Length == 0 ? 0 : rng.Next(s.Length);
            // Cut to what remains after the position, so removing or copying can't run past the
            // end; on an empty text it is 0 and both do nothing.
            int span = Math.Min(s.Length - at, rng.Next(1, 17));
            switch (rng.Next(7))
            {
                case 0 when s.Length > 0: s[at] = JsonAlphabet[rng.Next(JsonAlphabet.Length)]; break;
                case 1 when s.Length > 0: s[at] = (char)rng.Next(0x10000); break;
                case 2: s.Remove(at, span); break;
                case 3: s.Insert(at, Splinters[rng.Next(Splinters.Length)]); break;
                case 4: s.Insert(rng.Next(s.Length + 1), s.ToString(at, span)); break;
                // Cuts the text off at the position, as an interrupted write would.
                case 5: s.Length = at; break;
                default:
                    var donor = donors[rng.Next(donors.Count)];
                    // May equal the donor's length, in which case an empty piece is inserted and
                    // the edit changes nothing.
                    int from = rng.Next(donor.Length + 1);
                    s.Insert(at, donor.AsSpan(from, Math.Min(donor.Length - from, rng.Next(1, 64))));
                    break;
            }
        }
        return s.ToString();
    }

    private static object? RandomValue(Random rng, int depth)
    {
        // Beyond depth 6 only the six scalar cases can be drawn, which ends the recursion:
        // starting from 0, containers nest at most seven levels deep. Two cases make a map and one
        // a list, so maps come up twice as often.
        switch (rng.Next(depth > 6 ? 6 : 9))
        {
            case 0: return null;
            case 1: return rng.Next(2) == 0;
            case 2: return Nasty[rng.Next(Nasty.Length)];
            // The factor below 1 and the top exponent of 308 keep the value finite, so it can be
            // written as JSON; exponents near -320 give numbers almost too small for a double.
            case 3: return rng.NextDouble() * Math.Pow(10, rng.Next(-320, 309)) * (rng.Next(2) == 0 ? -1 : 1);
            case 4: return (long)rng.NextInt64(long.MinValue, long.MaxValue);
            case 5: return RandomString(rng);
            case 6:
            case 7:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                // A key drawn twice overwrites the earlier entry, so the map can end up smaller
                // than the number drawn.
                for (int i = rng.Next(5); i > 0; i--) map[RandomString(rng)] = RandomValue(rng, depth + 1);
                return map;
            default:
                var list = new List<object?>();
                for (int i = rng.Next(5); i > 0; i--) list.Add(RandomValue(rng, depth + 1));
                return list;
        }
    }

    /// <summary>
    /// A third of the strings are whole numbers from -1 to 39, which resemble the numeric keys of
    /// the save trees. The rest have up to seven characters, about a quarter of them any UTF-16
    /// unit, including lone surrogates.
    /// </summary>
    private static string RandomString(Random rng)
    {
        if (rng.Next(3) == 0) return rng.Next(-1, 40).ToString(CultureInfo.InvariantCulture);
        var c = new char[rng.Next(8)];
        for (int i = 0; i < c.Length; i++) c[i] = rng.Next(4) == 0 ? (char)rng.Next(0x10000) : (char)rng.Next(' ', '~' + 1);
        return new string(c);
    }

    /// <summary>Values that break assumptions: extremes, board-size edges, fog names, texts that look like numbers.</summary>
    private static readonly object?[] Nasty =
    {
        int.MinValue, -1, 0, 1, 2, 15, 16, 17, 63, 64, 65, 511, 512, 513, 4_194_304, int.MaxValue, long.MinValue, long.MaxValue, ulong.MaxValue,
        -0.0, 0.5, -1e-300, 1e300, 3.4e38, 1e39, "", "x", "NONE", "F", "J", "Z", "0", "-1", "18446744073709551616", "1e400", "NaN",
        "Infinity", "0_0", "Level_Home", true, false, null,
    };

    /// <summary>Changes a parsed tree in place: values swapped for awkward ones, keys removed, added or copied.</summary>
    private static void MutateTree(Random rng, object? root)
    {
        int edits = rng.Next(1, 7);
        for (int e = 0; e < edits; e++)
        {
            // Collected afresh for each edit, because the previous one may have removed containers
            // or brought in new ones.
            var containers = new List<object>();
            Collect(root, containers);
            // A tree that is a bare scalar or null holds nothing to edit and is left as it is.
            if (containers.Count == 0) return;
            var target = containers[rng.Next(containers.Count)];
            var donor = containers[rng.Next(containers.Count)];
            // The donor goes through text and back to get an independent copy. Putting the object
            // itself into the tree could make a container its own descendant, and Collect would
            // then recurse without end. A donor of 4096 or more characters falls through to an
            // awkward value, which limits growth.
            object? replacement = rng.Next(4) switch
            {
                0 => RandomValue(rng, 3),
                1 when Json.Serialize(donor) is { Length: < 4096 } part => Json.Deserialize(part), // a copy of another part of the tree
                _ => Nasty[rng.Next(Nasty.Length)],
            };
            if (target is Dictionary<string, object?> map)
            {
                var keys = map.Keys.ToList();
                // One chance in five removes a key, one writes a numeric key from -1 to 39, which
                // may already exist, and the rest replace a value. An empty map has nothing to
                // remove or replace, so it gets a key.
                int op = rng.Next(5);
                if (op == 0 && keys.Count > 0) map.Remove(keys[rng.Next(keys.Count)]);
                else if (op == 1 || keys.Count == 0) map[rng.Next(-1, 40).ToString(CultureInfo.InvariantCulture)] = replacement;
                else map[keys[rng.Next(keys.Count)]] = replacement;
            }
            else if (target is List<object?> list)
            {
                // A third of the edits remove an element and the others replace one; an empty list
                // gets the replacement as its first element.
                if (list.Count > 0 && rng.Next(3) == 0) list.RemoveAt(rng.Next(list.Count));
                else if (list.Count > 0) list[rng.Next(list.Count)] = replacement;
                else list.Add(replacement);
            }
        }
    }

    /// <summary>
    /// Lists a container before those inside it; scalars and null match no case and are passed
    /// over. It only reads, so callers can change the containers freely once it returns.
    /// </summary>
    private static void Collect(object? v, List<object> into)
    {
        switch (v)
        {
            case Dictionary<string, object?> m: into.Add(m); foreach (var x in m.Values) Collect(x, into); break;
            case List<object?> l: into.Add(l); foreach (var x in l) Collect(x, into); break;
        }
    }

    /// <summary>
    /// A quarter of the inputs are damaged as text and mostly test parsing; the others keep valid
    /// JSON syntax, so odd values get past the parser to the code behind it. If the changed tree
    /// can't be written, the unchanged seed is used.
    /// </summary>
    private static string MutatedTreeText(Random rng, string seed, IReadOnlyList<string> donors)
    {
        if (rng.Next(4) == 0) return MutateText(rng, seed, donors);
        var tree = Json.Deserialize(seed);
        MutateTree(rng, tree);
        return Json.TrySerialize(tree, out var text, out _) ? text : seed;
    }

    /// <summary>The inputs that once hung, lied or ran out of memory.</summary>
    private static readonly string[] FixedTexts =
    {
        "[:", "[\"1\":1]", "{\"1\":[:]}", "{\"a\":tru}", "{\"a\" 1}", "{\"a\":\"\\q\"}", "{\"a\":1}garbage", "[-0.0]",
        new string('[', Json.MaxDepth + 1) + new string(']', Json.MaxDepth + 1), new string('[', 100_000), "[" + new string(':', 10_000),
    };

    // ------------------------------------------------------------------ the reader

    private static readonly System.Text.Json.JsonDocumentOptions StrictOptions = new() { MaxDepth = 4 * Json.MaxDepth };

    /// <summary>A text the platform's strict reader refuses must be refused here too; one it reads may be refused here
    /// only for a number beyond a double or nesting beyond the limit.</summary>
    private static void CheckReader(string text)
    {
        bool ok = Json.TryDeserialize(text, out var value, out var error);
        if (ok)
        {
            // What was read must survive another round. The two texts are compared rather than the
            // values, which avoids walking both trees.
            Assert.True(Json.TrySerialize(value, out var written, out _));
            Assert.True(Json.TryDeserialize(written, out var again, out var againError), againError);
            Assert.Equal(written, Json.Serialize(again));
        }
        else
        {
            // A refusal may not hand out a partly read value, and its message has to name the
            // position.
            Assert.Null(value);
            Assert.Matches(" at position \\d+ ", error);
        }
        // Ends only the comparison with the platform; the checks above have already run on such
        // texts too.
        if (text.Any(char.IsSurrogate)) return; // the platform reader works on UTF-8 and refuses lone halves outright
        bool platform;
        try { System.Text.Json.JsonDocument.Parse(text, StrictOptions).Dispose(); platform = true; }
        catch (System.Text.Json.JsonException) { platform = false; }
        // The comparison is uneven on purpose. JsonDocument accepts {"a":1e400} because it checks
        // only the syntax of a number, and its depth limit here is four times Json.MaxDepth, so
        // those are the two refusals allowed beyond its own.
        if (!platform) Assert.False(ok, "read what a strict reader refuses");
        else if (!ok) Assert.True(error.StartsWith("A number beyond", StringComparison.Ordinal) || error.StartsWith("Nesting deeper", StringComparison.Ordinal), error);
    }

    [Fact]
    public void The_json_reader_never_hangs_throws_or_reads_what_is_no_json()
    {
        // Only the text of the camp is needed, so the host is closed before the campaign starts.
        string camp;
        using (var host = StartWithRepoContent()) camp = Saved(host).CampJson;
        var donors = new[] { camp, "{\"a\":[1,2.5e-3,true,null,\"\\u00e9\"]}" };
        // The cap allows 256 bytes per character on top of 4 MiB, so a text of 1000 characters may
        // allocate 256,000 bytes more than the base.
        Campaign("reader", 0.25, 2000, FixedTexts.Append(camp), rng =>
        {
            if (rng.Next(3) == 0) return MutateText(rng, camp, donors);
            var text = Json.Serialize(RandomValue(rng, 0));
            // Half of the random texts stay valid, so the reader is also tested on input it should
            // accept.
            return rng.Next(2) == 0 ? MutateText(rng, text, donors) : text;
        }, Show, t => 256L * t.Length + (4 << 20), CheckReader);
    }

    // ------------------------------------------------------------------ the key-tree import

    private static void CheckImport(string text)
    {
        // Text that does not parse ends the check: the tree reader may refuse it, as long as
        // nothing is thrown.
        if (!VxSyncObject.TryParse(text, out var tree)) return;
        var camp = new CampRecord();
        // A refused import is an allowed outcome; an accepted one must leave a record that can be
        // exported and written again.
        if (VxSaveLoad.TryImport(camp, tree, VxSaveLoad.CAMP_ID)) Assert.True(camp.Export().TryWriteToJson(out _));
        // The result does not matter for the next three imports; an exception leaving one of them
        // is what would fail the input.
        if (VxSaveLoad.TryImport(new SaveData_Board(), tree, "board")) { }
        if (VxSaveLoad.TryImport(new SaveData_DrawnObject(), tree, "object")) { }
        VxSaveLoad.TryImport(new SaveData_Cloud(), tree, VxSaveLoad.CLOUD_STATE);
        // every record a camp or a level saves reads any tree without throwing and saves again
        foreach (var record in new ISyncObject[] { new SaveData_Level(), new SaveData_LevelStats(), new SaveData_HomeStats(), new SaveData_OwnedMonsters(),
                     new SaveData_EggBank(), new SaveData_BringHome(), new SaveData_Map_World(), new SaveData_Goal(), new SaveData_ZoneReward(),
                     new SaveData_VictoryChest(), new SaveData_GachaStorageData(),
                     new SaveData_PlayerData(), new SaveData_Shop(), new SaveData_DailyPass(), new SaveData_PermaCostIncs(), new SaveData_PurpleStarManager(),
                     new SaveData_Wallet(), new SaveData_Settings(), new SaveData_InnerMetrics(), new SaveData_ObjectDefState(), new SaveData_Tutorial(),
                     new SaveData_Mail(), new SaveData_Guide(), new SaveData_FirstCharge(), new SaveData_CumulativeRecharge(), new SaveData_DailyRandomPack(),
                     new SaveData_FriendGift(), new SaveData_RavoviduBook(), new SaveData_PurchaseHistory() })
            if (VxSaveLoad.TryImport(record, tree, "record")) Assert.True(record.Export().TryWriteToJson(out _));
        // These are static and outlive a single input, so what one import put there has to go
        // before the next runs.
        PurchaseHistoryManager.Clear();
        Game.IsNeedNewGuide = false;
        EggBank.CollectedEggs.Clear();
        ErrorReporting.ResetForTests();
    }

    [Fact]
    public void Importing_any_stored_tree_into_the_camp_records_never_throws()
    {
        string camp;
        using (var host = StartWithRepoContent()) camp = Saved(host).CampJson;
        var donors = new[] { camp };
        // In the last tree a cell has the key 4194304 next to key 0. An array of references sized
        // by that key would take 32 MiB in a 64-bit process, well over the cap of 8 MiB plus 512
        // bytes per character.
        var fixedTrees = FixedTexts.Concat(new[]
        {
            camp,
            "{\"1\":{\"1\":{\"0\":" + string.Concat(Enumerable.Repeat("{\"0\":\"F\"},", SaveData_FogMap.MaxSide)) + "{\"0\":\"F\"}}}}",
            "{\"1\":{\"0\":{\"0_0\":{\"2\":{\"0\":1e300,\"4\":\"x\"}}},\"1\":{\"0\":{\"0\":{\"0\":\"NONE\",\"4194304\":\"F\"}}}}}",
        });
        Campaign("import", 0.25, 150, fixedTrees, rng => MutatedTreeText(rng, camp, donors), Show, t => 512L * t.Length + (8 << 20), CheckImport);
    }

    // ------------------------------------------------------------------ the board restore

    [Fact]
    public void Restoring_the_camp_from_any_importable_record_never_throws_and_saves_again()
    {
        // This host stays open for the whole campaign, because each accepted input builds a real
        // board on it.
        using var host = StartWithRepoContent();
        var camp = Saved(host).CampJson;
        var donors = new[] { camp };
        global::Zarvo.Korvane.Board? board = null;
        void Restore(string text)
        {
            // Clears away the board left by the previous input before the static object state is
            // reset, so every restore starts without old objects.
            if (board is not null) { SceneNode.DestroyImmediate(board.Node); board = null; }
            DrawnObject.ResetForTests();
            if (!VxSyncObject.TryParse(text, out var tree)) return;
            var record = new CampRecord();
            if (!VxSaveLoad.TryImport(record, tree, VxSaveLoad.CAMP_ID)) return;
            // The record reaches the board build through this static, not through an argument. It
            // is cleared in the finally block so that a failed build can't leave it for the next
            // one.
            SaveData_Level.CurrentLoadedData = record.ToLevel();
            try { board = BuildCampBoard(); }
            finally { SaveData_Level.CurrentLoadedData = null; }
            // Capturing the restored board checks that whatever odd values were accepted can still
            // be saved.
            Assert.True(CampRecord.Capture(board).Export().TryWriteToJson(out _));
            ErrorReporting.ResetForTests();
        }
        // The cap is a flat 256 MiB that ignores the input's length, since even a tiny record
        // leads to a full board build.
        Campaign("board", 0.3, 50, new[] { camp, "{\"1\":[:]}", "{\"1\":{\"1\":{\"0\":{\"0\":{}}}}}" },
            rng => MutatedTreeText(rng, camp, donors), Show, _ => 256L << 20, Restore);
        host.Step(1); // logs the worker posted land on the main thread
    }

    // ------------------------------------------------------------------ the binary records

    private static readonly Type[] AllowedReadFailures =
    {
        typeof(EndOfStreamException), typeof(InvalidDataException), typeof(FormatException), typeof(UnsupportedSaveFormatException),
    };

    /// <summary>
    /// Reads one record from raw bytes. A listed failure type is an accepted answer to damaged
    /// data; a record that does come back must be writable as JSON.
    /// </summary>
    private static void CheckBinary((string Kind, byte[] Bytes) input)
    {
        // Picks the reader by the kind given with the seed. The last arm takes "cloud" and any
        // kind without an arm of its own, so a new kind of seed needs an arm here or its bytes are
        // read as cloud data.
        Func<VxBinaryReader, ISyncObject> read = input.Kind switch
        {
            "board" => r => new SaveData_Board(r),
            "object" => r => new SaveData_DrawnObject(r),
            "fog" => r => new SaveData_FogMap(r),
            "level" => r => new SaveData_Level(r),
            "stats" => r => new SaveData_LevelStats(r),
            "home" => r => new SaveData_HomeStats(r),
            "monsters" => r => new SaveData_OwnedMonsters(r),
            "eggs" => r => new SaveData_EggBank(r),
            "bringhome" => r => new SaveData_BringHome(r),
            "worldmap" => r => new SaveData_Map_World(r),
            "gacha" => r => new SaveData_GachaStorageData(r),
            "player" => r => new SaveData_PlayerData(r),
            "shop" => r => new SaveData_Shop(r),
            "increments" => r => new SaveData_PermaCostIncs(r),
            "stars" => r => new SaveData_PurpleStarManager(r),
            "settings" => r => new SaveData_Settings(r),
            "metrics" => r => new SaveData_InnerMetrics(r),
            "states" => r => new SaveData_ObjectDefState(r),
            "guide" => r => new SaveData_Guide(r),
            "firstCharge" => r => new SaveData_FirstCharge(r),
            "recharge" => r => new SaveData_CumulativeRecharge(r),
            "pack" => r => new SaveData_DailyRandomPack(r),
            "gift" => r => new SaveData_FriendGift(r),
            _ => r => { var c = new SaveData_Cloud(); ((IBinarySerialization)c).Read(r); return c; },
        };
        ISyncObject? record = null;
        // The exact type of the exception is compared, so a class derived from an allowed one
        // still fails the input. After an allowed failure the record stays null and the export is
        // skipped.
        try
        {
            using var reader = new VxBinaryReader(input.Bytes);
            record = read(reader);
        }
        catch (Exception e) when (AllowedReadFailures.Contains(e.GetType())) { }
        if (record is not null) Assert.True(record.Export().TryWriteToJson(out _));
        Game.IsNeedNewGuide = false;
        ErrorReporting.ResetForTests();
    }

    /// <summary>
    /// Applies one to four edits to a copy, leaving the shared seed untouched. If the bytes run
    /// out, the guarded cases fall to the default, which then removes nothing.
    /// </summary>
    private static byte[] MutateBytes(Random rng, byte[] seed)
    {
        var b = new List<byte>(seed);
        for (int e = rng.Next(1, 5); e > 0; e--)
        {
            int at = b.Count == 0 ? 0 : rng.Next(b.Count);
            switch (rng.Next(6))
            {
                // Flips a single bit.
                case 0 when b.Count > 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1 when b.Count > 0: b[at] = (byte)rng.Next(256); break;
                case 2:
                    // Relies on the order of Nasty: its first 19 entries are whole numbers, of
                    // which the first 16 are ints and the last three are long or ulong and give a
                    // random value instead. Entries added or moved at the front change what is
                    // drawn here.
                    int v = Nasty[rng.Next(19)] is int n ? n : rng.Next();
                    var four = BitConverter.GetBytes(v);
                    // Overwrites four bytes, as a damaged count or length would look, and appends
                    // those past the end: at position 4 of 6 bytes, two are replaced and two
                    // added.
                    for (int i = 0; i < 4; i++) { if (at + i < b.Count) b[at + i] = four[i]; else b.Add(four[i]); }
                    break;
                case 3: b.RemoveRange(at, Math.Min(b.Count - at, rng.Next(1, 9))); break;
                // Repeats up to 32 bytes in place, which shifts all that follows.
                case 4: b.InsertRange(at, b.GetRange(at, Math.Min(b.Count - at, rng.Next(1, 33)))); break;
                default: b.RemoveRange(at, b.Count - at); break;
            }
        }
        return b.ToArray();
    }

    [Fact]
    public void Reading_any_stored_bytes_fails_cleanly_or_gives_a_record_that_saves_again()
    {
        SavedCamp saved;
        using (var host = StartWithRepoContent()) saved = Saved(host);
        var seeds = new List<(string, byte[])> { ("board", saved.BoardBytes), ("cloud", saved.CloudBytes) };
        var level = Records.FullRecords.Level();
        // Gives the filled level the board of the real camp, read back from its bytes, so its seed
        // covers the nested board too.
        level.m_boardData = new SaveData_Board(new VxBinaryReader(saved.BoardBytes));
        seeds.Add(("level", Bytes(level.Write)));
        seeds.Add(("stats", Bytes(Records.FullRecords.Stats().Write)));
        seeds.Add(("home", Bytes(Records.FullRecords.Home().Write)));
        seeds.Add(("monsters", Bytes(Records.FullRecords.Monsters().Write)));
        seeds.Add(("bringhome", Bytes(Records.FullRecords.BringHome().Write)));
        seeds.Add(("worldmap", Bytes(Records.FullRecords.WorldMap().Write)));
        seeds.Add(("gacha", Bytes(Records.FullRecords.Gacha().Write)));
        seeds.Add(("player", Bytes(Player.PlayerDataRecordTests.FilledPlayer(features: false).Write)));
        seeds.Add(("shop", Bytes(Player.PlayerDataRecordTests.FilledShop().Write)));
        seeds.Add(("increments", Bytes(new SaveData_PermaCostIncs { PermaIncrements = new Dictionary<string, int> { ["a"] = 1 } }.Write)));
        seeds.Add(("stars", Bytes(new SaveData_PurpleStarManager { m_purpleStarsLeft = 2 }.Write)));
        seeds.Add(("settings", Bytes(new SaveData_Settings().Write)));
        seeds.Add(("metrics", Bytes(new SaveData_InnerMetrics().Write)));
        seeds.Add(("states", Bytes(new SaveData_ObjectDefState { m_discoveredItems = ["Tree_1"] }.Write)));
        seeds.Add(("guide", Bytes(new SaveData_Guide().Write)));
        seeds.Add(("firstCharge", Bytes(new SaveData_FirstCharge { FirstChargeList = [1, 2] }.Write)));
        seeds.Add(("recharge", Bytes(new SaveData_CumulativeRecharge { m_rewardItems = [new SaveData_CumulativeRechargeItem { m_ID = "g", m_rewardName = ["x"] }] }.Write)));
        seeds.Add(("pack", Bytes(new SaveData_DailyRandomPack { m_id = "d" }.Write)));
        seeds.Add(("gift", Bytes(new SaveData_FriendGift { Amount = 2, friendGiftItem = [new SaveData_FriendGiftItem { giftId = "g" }] }.Write)));
        // Written by hand in the layout the reader expects: the count, then that many strings.
        seeds.Add(("eggs", Bytes(w => { w.Write(3); w.Write("E1"); w.Write("E2"); w.Write("E3"); })));
        // Each saved object is a seed of its own, so with several of them the "object" kind is
        // drawn more often than the others.
        seeds.AddRange(saved.ObjectBytes.Select(b => ("object", b)));
        // Writes a fog record with the given sides and an empty list of names.
        static byte[] Fog(int w, int h) => Bytes(x => { x.Write(SaveData_FogMap.Format); x.Write(w); x.Write(h); x.Write(new List<string>()); });
        // In the first two sizes one side is huge but the area is 0, and in the third both sides
        // are negative but the area is 25, so a check of the area alone would let them through.
        // Fog is not among the seeds and runs only as these fixed inputs.
        var fixedInputs = new List<(string, byte[])>(seeds) { ("fog", Fog(4_194_304, 0)), ("fog", Fog(0, int.MaxValue)), ("fog", Fog(-5, -5)) };
        Campaign("binary", 0.2, 10000, fixedInputs, rng =>
        {
            // The kind stays with the mutated bytes, so they are read by the reader their seed was
            // written for.
            var (kind, bytes) = seeds[rng.Next(seeds.Count)];
            return (kind, MutateBytes(rng, bytes));
        }, i => i.Item1 + " " + Show(i.Item2), i => 256L * i.Item2.Length + (8 << 20), CheckBinary);
    }
}
