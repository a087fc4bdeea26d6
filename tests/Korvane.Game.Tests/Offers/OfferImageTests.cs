/*
 * Runs CRMImageDownloader against the test server and checks where an image comes from and when a
 * download is given up. Get starts a request and collects its callbacks in a Result, while WaitFor
 * steps the host until the network has answered. Server answers take real time, but pauses and
 * time-outs run on game time that the tests step themselves. File ages follow a third clock, the
 * now field. Preferences and image files on disk carry state from one downloader to the next,
 * which is how a restart is played.
 */
using Korvane.Engine;
using Korvane.Server;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>Offer images from the stand-in server: cache, disk and network, retries, time-outs, broken bytes and pruning.</summary>
public sealed class OfferImageTests : ServerTest
{
    /// <summary>
    /// Shared by the preference services of one test, so a later service reads what an earlier one
    /// persisted.
    /// </summary>
    private readonly string prefsDir = Directory.CreateTempSubdirectory("korvane-offerimg-").FullName;
    /// <summary>
    /// Four pixels of four bytes each make the 16 bytes.
    /// </summary>
    private readonly byte[] png = ImageDecoding.EncodePng(2, 2, new byte[16]);
    private DateTime now = new(2026, 1, 5, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The reports are static and some tests expect exactly one matching message, so leftovers
    /// would break the count.
    /// </summary>
    public OfferImageTests() => OfferReports.ResetForTests();

    private IPersistencyService Prefs()
    {
        var p = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(prefsDir)));
        p.Awake();
        return p;
    }

    /// <summary>
    /// The clock is passed as a lambda over the field, so moving now also moves the time for
    /// downloaders that already exist.
    /// </summary>
    private CRMImageDownloader Downloader(IPersistencyService? prefs = null) => new(prefs ?? Prefs(), () => now);

    private string Url(string name) => Server.Url + CrmOfferRoutes.ImagePath + name;

    private sealed class Result { public Texture2D? Texture; public int Successes, Failures; }

    /// <summary>
    /// The Result may be filled before this returns: a cached or stored image calls back at once,
    /// while a download needs WaitFor.
    /// </summary>
    private Result Get(CRMImageDownloader d, string url)
    {
        var r = new Result();
        d.GetImage(url, t => { r.Texture = t; r.Successes++; }, () => r.Failures++);
        return r;
    }

    /// <summary>
    /// The condition may turn true on the server's side first, so two more frames let the game
    /// catch up.
    /// </summary>
    private void WaitFor(Func<bool> done, string what, double seconds = 10)
    {
        Host.StepUntilReal(done, TimeSpan.FromSeconds(seconds), what);
        Host.Step(2);
    }

    [Fact]
    public void AnImageIsDownloadedOnceThenServedFromTheCacheAndAfterARestartFromTheDisk()
    {
        Server.Crm.AddImage("offer.png", png);
        var url = Url("offer.png");
        var d = Downloader();
        var first = Get(d, url);
        WaitFor(() => first.Successes == 1, "the download");
        Assert.Equal((2, 2), (first.Texture!.Width, first.Texture.Height));
        Assert.True(File.Exists(CRMImageDownloader.PathFor(url, ImageExtension.PNG)));

        var again = Get(d, url);
        Assert.Same(first.Texture, again.Texture);

        // A new downloader has no textures in memory. Success without any waiting, with the
        // request count still 1, shows that the disk supplied the image.
        var afterRestart = Get(Downloader(), url);
        Assert.Equal(1, afterRestart.Successes);
        Assert.Equal(1, Server.Crm.ImageRequests);
    }

    [Fact]
    public void AFailingServerIsTriedFourTimesFourNineAndSixteenSecondsApartThenTheCallerHearsTheFailure()
    {
        // More failures than the four attempts can use up, so no attempt succeeds by chance.
        Server.Crm.FailImages(10);
        var d = Downloader();
        var r = Get(d, Url("gone.png"));
        // Each pause runs from an attempt's answer to the next attempt, in game seconds. The answers come back in
        // real time, which on a busy machine may take a while: game time stands still until each has come.
        var starts = new List<int>();
        var answers = new List<int>();
        int Answered() => Log.Entries.Count(e => e.Message.Contains("Cannot download offer image"));
        WaitFor(() => Server.Crm.ImageRequests == 1, "the first attempt");
        starts.Add(0);
        int second = 0;
        // The pauses add up to 29 game seconds, so 40 leaves room; guard ends the loop if an
        // answer never arrives.
        for (int guard = 0; guard < 20000 && r.Failures == 0 && second <= 40; guard++)
        {
            // Fewer answers than starts means that an attempt is still open.
            if (answers.Count < starts.Count)
            {
                // An attempt under way: real time for its answer, a frame for the game to hear it.
                Thread.Sleep(2);
                Host.Step(1);
                while (answers.Count < Answered()) answers.Add(second);
                continue;
            }
            Host.StepSeconds(1);
            second++;
            while (starts.Count < d.DownloadsStarted) starts.Add(second);
        }
        WaitFor(() => r.Failures == 1, "the failure");
        Assert.Equal(4, Server.Crm.ImageRequests);
        // Pairs each answer with the start after it. Answers at 0, 4, 13 and 29 with later starts
        // at 4, 13 and 29 give 4, 9 and 16; the last answer has no partner and drops out.
        var pauses = answers.Zip(starts.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal(3, pauses.Length);
        // One second of slack, because time is sampled in whole seconds while the frames stepped
        // during an attempt add a little more.
        Assert.All(new[] { 4, 9, 16 }.Zip(pauses), p => Assert.InRange(p.Second, p.First - 1, p.First + 1));
        Assert.Equal(0, r.Successes);
        Assert.Single(OfferReports.Messages, m => m.Contains("could not be fetched after 4 attempts"));
    }

    [Fact]
    public void AStalledDownloadTimesOutAfterFifteenSecondsAndTheRetryGetsTheImage()
    {
        Server.Crm.AddImage("slow.png", png);
        Server.Crm.StallImages = true;
        var r = Get(Downloader(), Url("slow.png"));
        WaitFor(() => Server.Crm.ImageRequests == 1, "the first attempt");
        Host.StepSeconds(14);
        Assert.Equal(1, Server.Crm.ImageRequests);
        // Lifted before the time-out, so that the retry is answered normally.
        Server.Crm.StallImages = false;
        // Two seconds carry the clock from 14 past the 15 second limit, and four more cover the
        // first retry pause.
        Host.StepSeconds(2 + 4);
        WaitFor(() => r.Successes == 1, "the retried download");
        Assert.Equal(2, Server.Crm.ImageRequests);
    }

    [Fact]
    public void BytesThatAreNoImageAreRefusedAndNeverWritten()
    {
        Server.Crm.AddImage("fake.png", "<html>not an image</html>"u8.ToArray());
        var url = Url("fake.png");
        var r = Get(Downloader(), url);
        WaitFor(() => Server.Crm.ImageRequests == 1, "the download");
        // The wait above only proves that the request reached the server; these frames give the
        // game time to handle the bytes.
        Host.Step(5);
        Assert.Equal(0, r.Successes);
        Assert.False(File.Exists(CRMImageDownloader.PathFor(url, ImageExtension.PNG)));
        Assert.False(File.Exists(CRMImageDownloader.PathFor(url, ImageExtension.JPG)));
    }

    [Fact]
    public void AStoredFileThatNoLongerDecodesIsDeletedAndDownloadedAgain()
    {
        Server.Crm.AddImage("offer.png", png);
        var url = Url("offer.png");
        var path = CRMImageDownloader.PathFor(url, ImageExtension.PNG);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The eight bytes of the PNG signature followed by junk: the file looks like a PNG from
        // its start but holds no picture.
        File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3]);
        var r = Get(Downloader(), url);
        WaitFor(() => r.Successes == 1, "the new download");
        Assert.Equal(1, Server.Crm.ImageRequests);
        Assert.Equal(png, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(95, true)]
    [InlineData(97, false)]
    public void FilesUnusedForMoreThanFourDaysArePrunedWhenADownloaderStarts(int hoursLater, bool kept)
    {
        Server.Crm.AddImage("offer.png", png);
        var url = Url("offer.png");
        var prefs = Prefs();
        var r = Get(Downloader(prefs), url);
        WaitFor(() => r.Successes == 1, "the download");
        // The usage times must be on disk, because the downloader made below reads them through a
        // new preference service.
        prefs.PersistData();

        // Four days are 96 hours, so 95 and 97 fall on either side of the limit.
        now = now.AddHours(hoursLater);
        // Constructing it is enough: pruning happens without a request or a frame.
        Downloader();
        Assert.Equal(kept, File.Exists(CRMImageDownloader.PathFor(url, ImageExtension.PNG)));
    }

    [Theory]
    [InlineData("http://a.example/one/x.png", "http://a.example/two/x.png")]
    [InlineData("http://a.example/x.jpeg", "http://a.example/x.jpeg?v=2")]
    public void EveryUrlHasItsOwnFileInsideTheImageFolder(string a, string b)
    {
        // The pairs differ only in folder or only in query, so a name built from the last path
        // segment alone would collide.
        Assert.NotEqual(CRMImageDownloader.PathFor(a, ImageExtension.PNG), CRMImageDownloader.PathFor(b, ImageExtension.PNG));
        // Climbing paths, plain and percent-encoded, must also end up directly in the image
        // folder.
        foreach (var url in new[] { a, b, "http://a.example/../../etc/passwd", "http://a.example/%2e%2e%2fsave.dat" })
            Assert.Equal(Path.GetFullPath(CRMImageDownloader.ImageFolder), Path.GetDirectoryName(Path.GetFullPath(CRMImageDownloader.PathFor(url, ImageExtension.JPG))));
    }

    [Fact]
    public void AnUnreadableUsageMapStartsEmptyAndIsReported()
    {
        var prefs = Prefs();
        prefs.SetString(CRMImageDownloader.LAST_USAGES_KEY, "{broken", true);
        Downloader(prefs);
        Assert.Single(OfferReports.Messages, m => m.Contains("image usages"));
    }
}
