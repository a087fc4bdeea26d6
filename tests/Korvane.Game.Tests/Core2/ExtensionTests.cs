/*
 * Covers the framework's general helpers: the compressed text format, list and dictionary
 * extensions, a keyed container, a node pool and small number, language and text functions. Most
 * of the calls need no set-up; only the pool test starts a headless host, because it creates scene
 * nodes. The compression tests build payloads by hand to check that the reader rejects what the
 * writer would not produce.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;

namespace Korvane.Game.Tests.Core2;

public class ExtensionTests
{
    /// <summary>
    /// Builds the stored layout: four little-endian bytes for the uncompressed length, then the
    /// gzip data, all in Base64. The length is passed apart from the content so that a test can
    /// make the two disagree.
    /// </summary>
    private static string Payload(int claimedLength, byte[] content)
    {
        using var ms = new MemoryStream();
        var len = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(len, claimedLength);
        ms.Write(len);
        // The gzip stream must be closed before ToArray, since closing writes its last block and
        // trailer; leaveOpen keeps the memory stream usable afterwards.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(content);
        return Convert.ToBase64String(ms.ToArray());
    }

    [Fact]
    public void GzipRoundTripsAndEmptyTextHasZeroPrefix()
    {
        var text = "Grüße \U0001F600 " + new string('x', 10_000);
        Assert.Equal(text, StringUtils.DecompressGZIP(StringUtils.CompressGZIP(text)));
        var empty = StringUtils.CompressGZIP("");
        Assert.Equal(new byte[4], Convert.FromBase64String(empty)[..4]);
        Assert.Equal("", StringUtils.DecompressGZIP(empty));
        // Payloads written before the empty text carried a gzip stream: the bare four zero bytes still read.
        Assert.Equal("", StringUtils.DecompressGZIP(Convert.ToBase64String(new byte[4])));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("Grüße \U0001F600")]
    public void GzipPayloadAfterThePrefixIsAStreamStandardReadersAccept(string text)
    {
        var raw = Convert.FromBase64String(StringUtils.CompressGZIP(text));
        // The prefix counts UTF-8 bytes, not characters: "Grüße" with the space and the emoji is 8
        // chars but 12 bytes.
        Assert.Equal(Encoding.UTF8.GetByteCount(text), BinaryPrimitives.ReadInt32LittleEndian(raw));
        // A whole member: the magic bytes, then at least a 10-byte header, a deflate block and an 8-byte trailer.
        Assert.True(raw.Length >= 4 + 20, "no gzip member after the length prefix");
        Assert.Equal((0x1F, 0x8B, 0x08), (raw[4], raw[5], raw[6]));

        // Reading starts after the four prefix bytes, which a standard gzip reader would not
        // recognise.
        using var gz = new GZipStream(new MemoryStream(raw, 4, raw.Length - 4), CompressionMode.Decompress);
        using var back = new MemoryStream();
        gz.CopyTo(back);
        Assert.Equal(Encoding.UTF8.GetBytes(text), back.ToArray());
    }

    /// <summary>
    /// Each refusal is a null result, not an exception. "hello world" is 11 bytes, so claims of 5
    /// and 50 are both wrong, and a claim above MaxDecompressedBytes is refused however small the
    /// real content is. The last line uses the same helper with a true length, which shows that the
    /// prefix alone causes those refusals.
    /// </summary>
    [Fact]
    public void GzipRefusesLyingLengthPrefixesAndBadData()
    {
        var content = Encoding.UTF8.GetBytes("hello world");
        Assert.Null(StringUtils.DecompressGZIP(Payload(-1, content)));
        Assert.Null(StringUtils.DecompressGZIP(Payload(int.MaxValue, content)));
        Assert.Null(StringUtils.DecompressGZIP(Payload(StringUtils.MaxDecompressedBytes + 1, content)));
        Assert.Null(StringUtils.DecompressGZIP(Payload(5, content)));    // longer than claimed: no silent cut
        Assert.Null(StringUtils.DecompressGZIP(Payload(50, content)));   // shorter than claimed
        Assert.Null(StringUtils.DecompressGZIP("not base64!"));
        // Three bytes can't hold the length prefix; the next case has a full prefix but no gzip
        // data behind it.
        Assert.Null(StringUtils.DecompressGZIP(Convert.ToBase64String([1, 0, 0])));
        Assert.Null(StringUtils.DecompressGZIP(Convert.ToBase64String([3, 0, 0, 0, 1, 2, 3, 4, 5])));
        Assert.Equal("hello world", StringUtils.DecompressGZIP(Payload(content.Length, content)));
    }

    [Fact]
    public void ListHelpers()
    {
        Assert.True(((List<int>?)null).IsEmptyOrNull());
        Assert.Equal(-1, new List<int>().FindIndex(_ => true));
        Assert.Throws<IndexOutOfRangeException>(() => new List<int>().RandomItem());
        Assert.Throws<IndexOutOfRangeException>(() => new List<int>().RemoveRandom());

        // New int slots are filled with their own index, so growing [7, 8] to five adds 2, 3 and
        // 4; new string slots become empty text, not null. Shrinking cuts from the end.
        var ints = new List<int> { 7, 8 };
        ints.ForceResize(5);
        Assert.Equal([7, 8, 2, 3, 4], ints);
        ints.ForceResize(3);
        Assert.Equal([7, 8, 2], ints);
        ints.ForceResize(0);
        Assert.Empty(ints);
        var texts = new List<string> { "a" };
        texts.ForceResize(2);
        Assert.Equal(["a", ""], texts);

        // Sorting the result proves that no element was lost or doubled; it does not test how well
        // the order was mixed.
        var shuffled = Enumerable.Range(0, 50).ToList();
        shuffled.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), shuffled.Order());
        var arr = Enumerable.Range(0, 50).ToArray();
        arr.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), arr.Order());

        // As drops nulls and values of other types and keeps the order. Get treats a key holding
        // null like a missing one and returns the fallback.
        Assert.Equal(["a", "b"], new object?[] { "a", 3, null, "b" }.As<string>());
        Assert.Equal("d", new Dictionary<string, string?> { ["k"] = null }.Get("k", "d"));
    }

    [Fact]
    public void KeyValueContainerKeepsOrUpdatesOnRequest()
    {
        // The last argument of Put decides whether an existing key is overwritten. A null key is
        // ignored, so the count stays at 1, and a missing key gives the type's default.
        var c = new KeyValueContainer<string, int>("box");
        c.Put("a", 1, false);
        c.Put("a", 2, false);
        Assert.Equal(1, c.Get("a"));
        c.Put("a", 3, true);
        Assert.Equal(3, c.Get("a"));
        c.Put(null, 9, true);
        Assert.False(c.Contains(null));
        Assert.Equal(0, c.Get("missing"));
        Assert.Equal(1, c.Count());
        c.Remove("a");
        Assert.Equal(0, c.Count());
    }

    [Fact]
    public void ObjectPoolReusesNodesAndGrowsOnDemand()
    {
        using var host = HeadlessHost.Start();
        var container = new SceneNode("Pool");
        int made = 0;
        // With an initial size of 0 nothing is made in advance, so made counts exactly the
        // requests the pool could not serve from returned nodes.
        var pool = new ObjectPool(container, () => { made++; return new SceneNode("Item"); }, 0);
        var a = pool.Request();
        Assert.Equal(1, made);
        Assert.True(a.ActiveSelf);
        // Returning a node switches it off and puts it under the container; the next request hands
        // out the same node, and made stays at 1.
        pool.Return(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(container, a.Parent);
        Assert.Same(a, pool.Request());
        Assert.Equal(1, made);
    }

    [Fact]
    public void SmallHelpers()
    {
        // Assert.Same checks for one shared string, so small numbers come from a cache; 100 and -1
        // are checked by value only.
        Assert.Same(IntToString.Get(7), IntToString.Get(7));
        Assert.Equal("100", IntToString.Get(100));
        Assert.Equal("-1", IntToString.Get(-1));
        Assert.Equal("101", 5u.ToBinaryString());
        Assert.Equal("00000101", 5u.ToBinaryString(8));
        Assert.Equal("00000000", 0u.ToBinaryString(8));
        // Full turns are removed before the limits apply: 725 minus 720 is 5, whereas clamping
        // first would give 90.
        Assert.Equal(5f, NumericExtensions.ClampAngle(725f, -90f, 90f));
        Assert.Equal(3, 7.Clamp(1, 3));
        // Angles run clockwise from up: right is 90 and down is 180.
        Assert.Equal(90f, new Vector2(1, 0).ToAngleDeg(), 3);
        Assert.Equal(180f, new Vector2(0, -1).ToAngleDeg(), 3);
        // int.MinValue has a single bit set and so counts as a power of two, although it is
        // negative; 0 has none.
        Assert.True(int.MinValue.isPowerOfTwo());
        Assert.False(0.isPowerOfTwo());
        // A language name without a match falls back to English, and NONE is also named English.
        Assert.Equal(Language.EN, LanguageExtensions.ToLanguage("ChineseSimplified"));
        Assert.Equal(Language.DE, LanguageExtensions.ToLanguage("German"));
        Assert.Equal("English", Language.NONE.GetName());
        Assert.False("".IsAlpha());
        Assert.True("abc_1".IsAlphaNumericWithUnderscore());
        Assert.False("abc_1".IsAlphaNumeric());
        Assert.False("abc\n".IsAlpha());                                   // a trailing line feed is not a letter
        Assert.False("abc1\n".IsAlphaNumeric());
        Assert.False("abc_1\n".IsAlphaNumericWithUnderscore());
        // Parsing ignores case, but an unknown name throws instead of falling back.
        Assert.Equal(Language.FR, CommonUtils.ParseEnum<Language>("fr"));
        Assert.Throws<ArgumentException>(() => CommonUtils.ParseEnum<Language>("xx"));
        Assert.Equal("pt_br", CommonUtils.EnumToString(Language.PT_BR, true));
    }
}
