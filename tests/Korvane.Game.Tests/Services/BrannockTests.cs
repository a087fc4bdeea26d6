/*
 * Runs the promotion manager and its panel against a local test server and a stepped host with its
 * own clock. A test seeds a configuration file, calls Fetch to wait for the manager to finish
 * reading it, and then checks the chosen entry, the icon texture, the panel or the player's
 * currency. The manager, currency and save classes hold static state, so the constructor and
 * Dispose reset it around each test. Tests of the reward also open a real SQLite store, which can
 * be closed and reopened to imitate a restart.
 */
using System.Text.Json;
using Korvane.Engine;
using Korvane.Server;
using Zarvo.Framework.Services.SQLite;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Commerce;
using Zarvo.Korvane.Tests.Services.Http;

namespace Zarvo.Korvane.Tests.Services;

/// <summary>The promotion panel against the stand-in server: which entry applies, its icon, and the once-per-link reward.</summary>
public sealed class BrannockTests : ServerTest
{
    /// <summary>
    /// The constructor hands this to the manager as the app's id. An entry under this key is
    /// preferred, then "default"; entries under other keys are ignored.
    /// </summary>
    private const string Own = "com.zarvo.korvane";
    /// <summary>
    /// Holds the save database. Closing the store leaves the folder in place, so a store reopened
    /// in the same test reads the same data.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-brannock-").FullName;

    public BrannockTests()
    {
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        BrannockManager.AppId = Own;
        Server.SeedConfigFile("icon.png", "image/png", Png(32, 32));
    }

    public override void Dispose()
    {
        // The store is closed before the root override that it was opened under is taken away.
        // This also runs for tests that never opened a store.
        CloseStore();
        VxSaveStorage.RootOverride = null;
        CurrencyState.Reset();
        Globals.CurrencyBaseStorageAmounts.Clear();
        GeneralRewardPopup.Current?.Close();
        base.Dispose();
    }

    /// <summary>
    /// Builds a picture of one opaque colour, four bytes per pixel, so 32 by 32 takes 4096 bytes
    /// before encoding.
    /// </summary>
    private static byte[] Png(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 40; rgba[i + 1] = 160; rgba[i + 2] = 220; rgba[i + 3] = 255; }
        return ImageDecoding.EncodePng(w, h, rgba);
    }

    /// <summary>
    /// Makes the JSON for one entry. The icon is the name of a seeded file and becomes a server
    /// address, while the link goes in as given, so tests can also pass refused ones.
    /// </summary>
    private string Entry(string name, string url, string icon = "icon.png") =>
        JsonSerializer.Serialize(new { icon = Server.ConfigFileUrl(icon), url, name });

    private void Fetch()
    {
        // The count is read before the fetch starts, so its completion cannot be missed. It also
        // rises when a fetch fails, which lets the same helper serve the missing and broken files.
        int before = BrannockManager.FetchesCompleted;
        _ = BrannockManager.AsyncBrannockConfig();
        Host.StepUntilAnswered(() => BrannockManager.FetchesCompleted > before, "the configuration fetch");
        Host.Step(2);
    }

    private void OpenStore()
    {
        // The root must be set before the store and its manager are created, and the manager must
        // hold the store before player records are loaded.
        VxSaveStorage.RootOverride = dir;
        var store = new VxSyncManagerSQLite(new SqliteDatabaseInfo(Path.Combine(dir, "qj_db.db"), "qj_db"));
        VxSyncManager.SetEnabled(true);
        VxSyncManager.CreateInstance(store, null);
        bool ok = false;
        store.LoadGameState(r => ok = r);
        // The load answers through a callback, so this check relies on the callback having run
        // before LoadGameState returned.
        Assert.True(ok);
    }

    private static void CloseStore()
    {
        (VxSyncManager.Instance as IDisposable)?.Dispose();
        VxSyncManager.ResetForTests();
        VxSaveLoad.ResetForTests();
    }

    [Fact]
    public void The_apps_own_entry_wins_over_default_which_applies_otherwise_and_no_entry_hides_the_panel()
    {
        Fetch();   // the server's own file holds no promotion: no entry, and nothing wrong
        Assert.Null(BrannockManager.Config);
        Assert.DoesNotContain(Host.Log, e => e.Message.Contains("[Brannock] Recv Error"));
        Server.SeedBrannockConfig(null);
        Fetch();   // the file taken away: a 404 leaves no entry and says so
        Assert.Null(BrannockManager.Config);
        Assert.Contains(Host.Log, e => e.Message.Contains("[Brannock] Recv Error"));

        var icons = new List<string>();
        // Collects the address of each icon that arrives, so the length of the list counts the
        // downloads.
        BrannockManager.OnIconChanged += icons.Add;
        Server.SeedBrannockConfig("{\"" + Own + "\": " + Entry("Own", "https://example.org/own") + ", \"default\": " + Entry("Other", "https://example.org/d") + "}");
        Fetch();
        Assert.Equal("Own", BrannockManager.Config!.name);
        Host.StepUntilAnswered(() => icons.Count > 0, "the icon download");
        var texture = BrannockManager.GetIconTexture(BrannockManager.Config.icon);
        Assert.Equal((32, 32), (texture!.Width, texture.Height));

        Server.SeedBrannockConfig("{\"default\": " + Entry("Other", "https://example.org/d") + "}");
        Fetch();
        Assert.Equal("Other", BrannockManager.Config!.name);
        Assert.Single(icons);   // the same icon is not fetched again

        var root = UiRoot.Create("Quest");
        var panel = BrannockPanel.Create(root.Node, System.Numerics.Vector3.Zero);
        Assert.True(panel.Node.ActiveSelf);
        Assert.Equal("Other", panel._appName.Text);
        // The downloaded icon and the placeholder are alternatives: one is shown and the other
        // hidden.
        Assert.True(panel._image.Node.ActiveSelf);
        Assert.False(panel._defaultImage.Node.ActiveSelf);

        // Only a stranger's entry is left, so nothing applies. The panel is still on screen and
        // hides when ShowInfo reads the manager again.
        Server.SeedBrannockConfig("{\"com.someone.else\": " + Entry("Else", "https://example.org/e") + "}");
        Fetch();
        Assert.Null(BrannockManager.Config);
        panel.ShowInfo();
        Assert.False(panel.Node.ActiveSelf);
    }

    [Fact]
    public void A_failed_or_broken_fetch_keeps_the_entry_and_a_hostile_one_is_neither_shown_nor_opened()
    {
        Server.SeedBrannockConfig("{\"default\": " + Entry("Kept", "https://example.org/k") + "}");
        Fetch();
        Server.SeedBrannockConfig(null);
        Fetch();
        Server.SeedBrannockConfig("{\"default\": [[[[[[[[[[1]]]]]]]]]]}");
        Fetch();
        Server.SeedBrannockConfig("not json");
        Fetch();
        // One check covers three bad answers in a row: a missing file, an entry of the wrong shape
        // and text that is not JSON. None of them clears the earlier entry.
        Assert.Equal("Kept", BrannockManager.Config!.name);

        // Unlike the broken files, this one parses well but carries a link that is not accepted,
        // so the old entry is dropped instead of kept.
        Server.SeedBrannockConfig("{\"default\": " + Entry("Bad", "javascript:alert(1)") + "}");
        Fetch();
        Assert.Null(BrannockManager.Config);
        // Goto refuses such an address by itself too, even when it does not come from a fetched
        // entry.
        Assert.False(BrannockManager.Goto("file:///etc/passwd", "x"));
        Assert.Empty(Host.OpenedUrls);

        // An icon from a plain http host elsewhere, or one too large, leaves the placeholder.
        Server.SeedConfigFile("huge.png", "image/png", Png(1500, 4));
        Server.SeedBrannockConfig("{\"default\": " + Entry("Big", "https://example.org/b", "huge.png") + "}");
        Fetch();
        // The icon is loaded apart from the configuration, so Fetch may return before its refusal.
        // The log line is the sign to wait for.
        Host.StepUntilAnswered(() => Host.Log.Any(e => e.Message.Contains("PreloadImage Faild")), "the refused icon");
        Assert.Null(BrannockManager.GetIconTexture(BrannockManager.Config!.icon));
        Server.SeedBrannockConfig("{\"default\": {\"icon\": \"http://example.org/i.png\", \"url\": \"https://example.org/c\", \"name\": \"Plain\"}}");
        Fetch();
        // Only the icon address is blanked; the entry stays, since its own link is accepted.
        Assert.Equal("", BrannockManager.Config!.icon);
    }

    [Fact]
    public void A_link_followed_twice_pays_once_and_still_once_after_a_restart_and_a_new_link_pays_again()
    {
        OpenStore();
        PlayerRecords.Load();
        // Rewards are measured against this balance, so the test does not depend on the starting
        // amount.
        int gems = Currencies.Premium;
        Server.SeedBrannockConfig("{\"default\": " + Entry("Promo", "https://example.org/one") + "}");
        Fetch();
        var root = UiRoot.Create("Quest");
        var panel = BrannockPanel.Create(root.Node, System.Numerics.Vector3.Zero);
        Host.Step(2);
        Assert.True(panel._rewardAvailableRect.ActiveSelf);
        Assert.Equal("+10", panel._rewardNum.Text);

        Host.TapOn(panel._button.Node);
        Assert.Equal(gems + 10, Currencies.Premium);
        Assert.Equal(["https://example.org/one"], Host.OpenedUrls);
        Assert.False(panel._rewardAvailableRect.ActiveSelf);
        var popup = GeneralRewardPopup.Current!;
        Assert.Equal([GeneralRewardPopup.PremiumIcon], popup.RewardDefinition!.Names);
        Assert.Equal([10], popup.RewardDefinition.Counts);
        Host.StepSeconds(GeneralRewardPopup.CommonOpenWait + 0.1);  // the close is wired once the opening has played
        Host.TapOn(popup.OkButton!);
        Host.StepSeconds(GeneralRewardPopup.CloseWait + 0.3);          // the closing animation, then the fade-out
        Assert.False(popup.IsOpen);

        Host.TapOn(panel._button.Node);
        Assert.Equal(gems + 10, Currencies.Premium);
        // The second tap still opens the link; only the payment is held back.
        Assert.Equal(2, Host.OpenedUrls.Count);

        // A restart: the saved player data remembers the link.
        CloseStore();
        // Clears the balance in memory, so the amount checked after reopening has to come from the
        // saved data.
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        OpenStore();
        PlayerRecords.Load();
        Assert.Equal(gems + 10, Currencies.Premium);
        Fetch();
        panel.ShowInfo();
        Assert.False(panel._rewardAvailableRect.ActiveSelf);
        Host.TapOn(panel._button.Node);
        Assert.Equal(gems + 10, Currencies.Premium);

        Server.SeedBrannockConfig("{\"default\": " + Entry("Promo 2", "https://example.org/two") + "}");
        Fetch();
        panel.ShowInfo();
        // The reward is tied to the link: "one" stays paid, while "two" is new and brings the
        // total to 20 above the start.
        Assert.True(panel._rewardAvailableRect.ActiveSelf);
        Host.TapOn(panel._button.Node);
        Assert.Equal(gems + 20, Currencies.Premium);
        // Joining the reports into one string makes a failure print their text.
        Assert.Equal("", string.Join(" | ", Reported()));
    }

    [Fact]
    public void Overlapping_preloads_of_one_icon_download_it_once_without_an_error()
    {
        var icons = new List<string>();
        BrannockManager.OnIconChanged += icons.Add;
        var url = Server.ConfigFileUrl("icon.png");
        var first = BrannockManager.PreloadImage(url);
        // Starts while the first download may still be running. Both tasks must complete, yet the
        // icon is announced once.
        var second = BrannockManager.PreloadImage(url);
        Host.StepUntilAnswered(() => first.IsCompleted && second.IsCompleted, "both preloads");
        Assert.Equal([url], icons);
        Assert.NotNull(BrannockManager.GetIconTexture(url));
        Assert.DoesNotContain(Host.Log, e => e.Message.Contains("PreloadImage Error") || e.Message.Contains("PreloadImage Faild"));
    }

    [Fact]
    public void The_file_is_fetched_at_start_and_again_when_the_hour_turns()
    {
        Server.SeedBrannockConfig("{\"default\": " + Entry("First", "https://example.org/1") + "}");
        // Starts the first fetch by itself, so the completed count is compared with 1 and then 2
        // instead of going through Fetch.
        BrannockManager.Init();
        Host.StepUntilAnswered(() => BrannockManager.FetchesCompleted == 1, "the start fetch");
        Assert.Equal("First", BrannockManager.Config!.name);

        Server.SeedBrannockConfig("{\"default\": " + Entry("Second", "https://example.org/2") + "}");
        var now = Host.Clock.GetUtcNow();
        // Moves just past the next full hour. At 12:25:30 it adds 35 minutes and 1 second, giving
        // 13:00:31; at minute 0 it adds a whole hour.
        Host.Clock.Advance(TimeSpan.FromMinutes(60 - now.Minute) + TimeSpan.FromSeconds(1));
        Host.StepUntilAnswered(() => BrannockManager.FetchesCompleted == 2, "the hourly fetch");
        Assert.Equal("Second", BrannockManager.Config!.name);
    }
}
