using System.Text;

namespace Zarvo.Korvane.Tests.Save;

/// <summary>Each row carries the checksum of its bytes; a row that fails it comes back from a backup and is never loaded in part.</summary>
public class StoreChecksumTests : StoreTest
{
    [Fact]
    public void Rows_carry_the_checksum_of_their_stored_bytes_and_rows_from_before_checksums_still_load()
    {
        PutRaw("_playerData", "{\"0\":\"legacy\"}");
        PutRaw("_Settings", "{\"0\":\"é ✓\"}");
        Assert.True(TryOpen(out var store));
        Assert.Equal("legacy", store.GetGameState("_playerData").GetString(0));
        Assert.Equal("é ✓", store.GetGameState("_Settings").GetString(0));
        Assert.Null(RawRowsWithSums()["_playerData"].Sum);

        Write(store, ("_Settings", Tree((0, "naïve ünïcode ✓ 🎲"))));
        var (data, sum) = RawRowsWithSums()["_Settings"];
        Assert.Equal(StoreChecksum.Of(data), sum);
        Close();
        Assert.True(TryOpen(out store));
        Assert.Equal("naïve ünïcode ✓ 🎲", store.GetGameState("_Settings").GetString(0));
    }

    [Theory]
    // SHA-256 check values: the empty text and "abc" from the standard's examples; a row's sum covers its name, a zero
    // byte and its bytes.
    [InlineData(null, "", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData(null, "abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("_Settings", "{\"0\":\"é\"}", "09932833b61f2827154001468411a56f5842459c9a8ee1e8c7e77fdb051d29a8")]
    public void Checksums_are_the_sha256_of_the_bytes_and_of_the_name_and_bytes_of_a_row(string? file, string text, string hex)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.Equal("sha256:" + hex, file is null ? StoreChecksum.Of(bytes) : StoreChecksum.OfRow(file, bytes));
    }

    [Theory]
    // Small rows are hashed in managed code and large ones by the platform: the same digests on either side.
    [InlineData(StoreChecksum.PlatformHashFrom - 1)]
    [InlineData(StoreChecksum.PlatformHashFrom)]
    public void Checksums_are_the_same_sha256_whichever_side_of_the_platform_size_a_row_is(int size)
    {
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        Assert.Equal("sha256:" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)), StoreChecksum.Of(bytes));
        var named = Encoding.UTF8.GetBytes("Level_Home").Concat(new byte[] { 0 }).Concat(bytes).ToArray();
        Assert.Equal("sha256:" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(named)), StoreChecksum.OfRow("Level_Home", bytes));
    }

    [Theory]
    // Below the size taken on two cores, at it and well over it; handed ahead or asked for at once.
    [InlineData(1_000, false)]
    [InlineData(StoreChecksum.SideBySideFrom, false)]
    [InlineData(StoreChecksum.SideBySideFrom, true)]
    [InlineData(406_096, false)]
    [InlineData(406_096, true)]
    public void Both_checksums_of_a_row_are_those_taken_one_by_one_whether_or_not_handed_ahead(int size, bool ahead)
    {
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        if (ahead) StoreChecksum.Ahead("Level_Home", bytes);
        // A row handed ahead under another name, or other bytes under its name, takes nothing of that.
        StoreChecksum.Ahead("_ownedMonsters", bytes);
        StoreChecksum.Ahead("Level_Home", (byte[])bytes.Clone());
        try
        {
            for (int i = 0; i < 2; i++)
                Assert.Equal((StoreChecksum.Of(bytes), StoreChecksum.OfRow("Level_Home", bytes)), StoreChecksum.Both("Level_Home", bytes));
        }
        finally { StoreChecksum.ForgetAhead(); }
    }

    [Fact]
    public void Checksums_handed_ahead_for_a_kept_text_never_stand_for_its_next_fill_of_the_same_length()
    {
        var first = new byte[StoreChecksum.SideBySideFrom + 500];
        new Random(7).NextBytes(first);
        var second = (byte[])first.Clone();
        second[^1] ^= 1;
        var text = SavedText.NewKept(SavedText.RoomFor(first.Length));
        var maps = new List<string>();
        text.Fill(first, 1, maps);
        Span<byte> sum = stackalloc byte[StoreChecksum.TextLength], rowSum = stackalloc byte[StoreChecksum.TextLength];
        try
        {
            StoreChecksum.Ahead("Level_Home", text);
            Thread.Sleep(500);                        // the pool threads take them over the first fill
            text.Fill(second, 1, maps);               // the same buffer, the same length: the same range of bytes
            StoreChecksum.BothUtf8("Level_Home", text, sum, rowSum);
        }
        finally { StoreChecksum.ForgetAhead(); }
        Assert.Equal(StoreChecksum.Of(second), Encoding.ASCII.GetString(sum));
        Assert.Equal(StoreChecksum.OfRow("Level_Home", second), Encoding.ASCII.GetString(rowSum));
    }

    public static TheoryData<string, bool> BadRowCases => new()
    {
        { "_Mail", true }, { "_Mail", false }, { "Level_Home", true }, { "Level_Home", false },
    };

    /// <summary>
    /// The stored text is changed so that it still reads as a key tree (a marker "v2" becomes "v3"): only the
    /// checksum tells. With a backup the row comes back from it; without, a protected file stops the load untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRowCases))]
    public void A_row_that_fails_its_checksum_is_kept_aside_raw_and_comes_back_from_the_backup(string file, bool backup)
    {
        Assert.True(TryOpen(out var store));
        Write(store, (file, CampTree("v1")));
        if (backup) Assert.NotNull(store.BackUpNow());
        Write(store, (file, CampTree("v2")));
        Close();
        var (good, sum) = RawRowsWithSums()[file];
        var flipped = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"v2\"", "\"v3\""));
        Assert.NotEqual(good, flipped);
        PutRawBytes(file, flipped);
        Notices();

        bool critical = file == "Level_Home";
        bool loaded = TryOpen(out store);
        var rows = RawRowsWithSums();
        var notice = Assert.Single(Notices());
        if (!backup && critical)
        {
            Assert.False(loaded);
            Assert.True(store.IsStopped);
            Assert.Contains(Fatal, f => f.Code == "LOAD_CORRUPT_FILE");
            Assert.Equal(flipped, rows[file].Data); // left exactly as it was
            Assert.Equal(sum, rows[file].Sum);
            Assert.DoesNotContain(rows.Keys, k => k.StartsWith(VxSyncManagerSQLite.QUARANTINE_PREFIX));
            Assert.False(store.FlushNow());
            return;
        }
        Assert.True(loaded);
        var kept = Assert.Single(rows.Keys, k => k.StartsWith(VxSyncManagerSQLite.QUARANTINE_PREFIX + file + "#"));
        Assert.Equal(flipped, rows[kept].Data); // the raw bytes, not a tree written again
        if (backup)
        {
            Assert.Equal("v1", store.GetGameState(file).GetSyncObject(1).GetString(0));
            Assert.Equal(StoreChecksum.Of(rows[file].Data), rows[file].Sum);
            Assert.Contains("backup", notice.Message);
        }
        else
        {
            Assert.False(rows.ContainsKey(file));
            Assert.True(store.GetGameState(file).IsEmpty());
        }
        Assert.DoesNotContain("v3", store.GetGameState(file).WriteToJson());
    }

    [Fact]
    public void A_backup_that_fails_its_own_check_is_passed_over_for_an_older_one()
    {
        Assert.True(TryOpen(out var store));
        Write(store, ("_Mail", Tree((0, "oldest"))));
        var older = store.BackUpNow()!;
        Write(store, ("_Mail", Tree((0, "middle"))));
        var newer = store.BackUpNow()!;
        Write(store, ("_Mail", Tree((0, "now"))));
        Close();
        Assert.True(string.CompareOrdinal(Path.GetFileName(newer), Path.GetFileName(older)) > 0);

        // The newer backup's row is changed behind its checksum; the live row too.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + newer + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE storage SET data = '{\"0\":\"forged\"}' WHERE file = '_Mail';";
            cmd.ExecuteNonQuery();
        }
        Assert.False(VxStoreBackups.Verify(newer, out var why));
        Assert.Contains("_Mail", why);
        PutRawBytes("_Mail", Encoding.UTF8.GetBytes("{\"0\":\"nox\"}"));

        Assert.True(TryOpen(out store));
        Assert.Equal("oldest", store.GetGameState("_Mail").GetString(0));
    }
}
