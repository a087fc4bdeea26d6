/*
 * Covers DictionaryFile, a key/value store kept as an enciphered line with a signature file beside
 * it, and the cipher and digest it is tested with. A test opens the store, writes to it, often
 * changes a file on the disk, and opens it again under the same name to see what is accepted. A
 * store that fails its check is not an exception but an empty store and a log line, so the tests
 * look at both the values and the log.
 */
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.VxAnalytics.SDK;

namespace Zarvo.Korvane.Tests.Analytics.InHouse;

/// <summary>The client's key/value store and its enciphered lines, in a data folder of their own.</summary>
public sealed class DictionaryFileTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// Only the two settings given here exist, as the lookup passed second answers null to any
    /// name. FromSettings can return null, so the key and vector of the test base must be ones it
    /// accepts.
    /// </summary>
    private readonly AnalyticsFileCipher cipher = AnalyticsFileCipher.FromSettings(
        new KorvaneSettings(new Dictionary<string, string> { [KorvaneSettings.AnalyticsFileKey] = InHouseTest.TestKey, [KorvaneSettings.AnalyticsFileIv] = InHouseTest.TestIv }, _ => null), out _)!;

    /// <summary>
    /// The tests match on log messages, so the logger's level is set before any store is opened.
    /// </summary>
    public DictionaryFileTests() => Logger.Global.OwnLevel = LogLevel.CUSTOM;

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The name is fixed, so each call opens the same two files, and a second store sees only what
    /// the first one wrote to the disk.
    /// </summary>
    private DictionaryFile Open(string salt = "") => new("store", null, salt, cipher);

    private bool Logged(string text) => Log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    private string Decipher(string path)
    {
        using var reader = new EncryptedLocalReader(path, cipher.Key, cipher.IV);
        return reader.ReadLine() ?? "";
    }

    [Fact]
    public void A_new_store_makes_both_files_and_starts_empty()
    {
        var store = Open();
        Assert.True(File.Exists(store.FilePath));
        Assert.True(File.Exists(store.SignaturePath));
        Assert.Equal(host.DataDir + "/store.signature", store.SignaturePath.Replace('\\', '/'));
        Assert.False(store.HasKey("installSent"));
        // A first start logs the same failure line as a damaged store, since there is nothing to
        // load yet.
        Assert.True(Logged("[Analytics] Loading file " + store.FilePath + " failed."));
    }

    [Fact]
    public void Values_written_come_back_in_a_new_store()
    {
        var store = Open();
        // The last argument decides whether the files are written at once; with false the value
        // stays in memory until a later write. The final SetString passes true and so carries the
        // three values before it to the disk.
        store.SetBool("installSent", true, true);
        store.SetLong("lastSessionIndex", 1L << 40, false);
        store.SetInt("n", -3, false);
        store.SetFloat("f", 0.1f, false);
        store.SetString("s", "ünï \"q\"", true);
        // Values are stored as text whatever their type, so true becomes "True". The long, 1 <<
        // 40, does not fit an int and would expose a 32-bit path.
        Assert.Contains("\"installSent\":\"True\"", Decipher(store.FilePath));

        var again = Open();
        Assert.True(Logged("[Analytics] Successfully restored analytics file \"" + store.FilePath + "\" ."));
        Assert.True(again.GetBool("installSent", false));
        Assert.Equal(1L << 40, again.GetLong("lastSessionIndex", 0));
        Assert.Equal(-3, again.GetInt("n", 0));
        Assert.Equal(0.1f, again.GetFloat("f", 0));
        Assert.Equal("ünï \"q\"", again.GetString("s", ""));
        Assert.Equal(7, again.GetLong("absent", 7));
        // No temporary file may be left over from the writes.
        Assert.False(File.Exists(store.FilePath + ".tmp"));
        Assert.False(File.Exists(store.SignaturePath + ".tmp"));
    }

    [Theory]
    [InlineData("edited line")]
    [InlineData("swapped files")]
    [InlineData("other salt")]
    [InlineData("garbage line")]
    [InlineData("truncated line")]
    [InlineData("signature missing")]
    public void A_store_whose_files_do_not_match_starts_empty(string tampering)
    {
        var store = Open("salt-1");
        store.SetString("k", "v", true);
        var line = File.ReadAllText(store.FilePath).TrimEnd();
        switch (tampering)
        {
            case "edited line":
                // This line is enciphered with the right key and deciphers well; only the
                // signature can tell that it was changed.
                using (var w = new EncryptedLocalWriter(store.FilePath, cipher.Key, cipher.IV)) w.WriteLine("{\"k\":\"w\"}");
                break;
            case "swapped files":
                var signature = File.ReadAllText(store.SignaturePath);
                File.WriteAllText(store.SignaturePath, line);
                File.WriteAllText(store.FilePath, signature);
                break;
            case "garbage line": File.WriteAllText(store.FilePath, "%%% not base64 %%%\n"); break;
            case "truncated line": File.WriteAllText(store.FilePath, line[..(line.Length / 2)] + "\n"); break;
            case "signature missing": File.Delete(store.SignaturePath); break;
        }
        // The first Open already logged this failure line for the new store, so only entries after
        // this point count.
        int seen = Log.Entries.Count;
        var again = Open(tampering == "other salt" ? "salt-2" : "salt-1");
        Assert.False(again.HasKey("k"));
        Assert.Single(Log.Entries.Skip(seen), e => e.Message.Contains("[Analytics] Loading file " + store.FilePath + " failed.", StringComparison.Ordinal));
        // These two cases cannot even be deciphered, which adds a read error before the failure
        // line.
        if (tampering is "garbage line" or "truncated line")
            Assert.True(Logged("[Analytics] Error reading analytics \"" + store.FilePath + "\" file. First launch?"));
    }

    [Fact]
    public void Removing_an_absent_key_still_rewrites_the_files_and_bad_numbers_raise()
    {
        var store = Open();
        store.SetString("word", "abc", false);
        // With false nothing has reached the file yet: it is either missing or empty.
        Assert.False(File.Exists(store.FilePath) && new FileInfo(store.FilePath).Length > 0);
        // The key does not exist, but the call still writes the files and takes the waiting "word"
        // value along. Numbers are parsed on reading, so "abc" is only refused when GetLong asks
        // for it.
        store.Remove("absent");
        Assert.Equal("abc", Open().GetString("word", ""));
        Assert.Throws<FormatException>(() => store.GetLong("word", 0));
    }

    [Fact]
    public void Blank_lines_are_empty_and_one_text_enciphers_differently_each_time()
    {
        using var crypter = new Crypter(cipher.Key, cipher.IV);
        Assert.Equal("", crypter.encrypt(""));
        Assert.Equal("", crypter.encrypt("   "));
        Assert.Equal("", crypter.decrypt(""));
        var a = crypter.encrypt("{\"k\":\"v\"}");
        var b = crypter.encrypt("{\"k\":\"v\"}");
        // Equal texts give different lines, so enciphered lines can only be compared after
        // deciphering them.
        Assert.NotEqual(a, b);
        Assert.Equal(crypter.decrypt(a), crypter.decrypt(b));
    }

    [Fact]
    public void The_digest_is_upper_case_md5_of_ascii()
    {
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", Zarvo.Framework.VxAnalytics.SDK.MD5Tool.CalculateMD5Hash("abc"));
        // ASCII has no ü and encodes it as a question mark, so these two texts share one digest.
        Assert.Equal(Zarvo.Framework.VxAnalytics.SDK.MD5Tool.CalculateMD5Hash("a?c"), Zarvo.Framework.VxAnalytics.SDK.MD5Tool.CalculateMD5Hash("aüc"));
    }
}
