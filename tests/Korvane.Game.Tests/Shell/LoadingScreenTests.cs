/*
 * Drives GameLoader on a headless host through FakeHost, which stands in for the game and turns
 * each command it gets into a short string. The constructor loads fixture texts, puts the fake
 * into the static GameLoader.Host, and then creates the loader, so calls made while it is built
 * are caught too. Tests then set the fake's flags, step frames, and read the loader's labels or
 * the recorded calls. The first-scene tests go through LoadAndStep, which marks the data as loaded
 * and runs one frame. Dispose puts the static host and random source back, since both outlive a
 * test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Text;

namespace Zarvo.Korvane.Tests.Shell;

public sealed class LoadingScreenTests : TextTest
{
    /// <summary>A game seen from the loading screen, with every call it gets written down.</summary>
    private sealed class FakeHost : IGameLoaderHost
    {
        /// <summary>
        /// Events, save handling and scene requests share one list, so a test can assert their
        /// order against each other, for example that a save is moved aside before it is deleted.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly Dictionary<string, LevelData> Levels = new();
        /// <summary>
        /// Both sets hold exceptions: a level in neither has a current save file and no live event.
        /// </summary>
        public readonly HashSet<string> Outdated = new(), LiveEvents = new();
        public bool ThrowOnEndReport;
        public bool GameDataLoaded { get; set; }
        /// <summary>
        /// True from the start, so setting GameDataLoaded in Loaded() is enough to let the load
        /// trigger.
        /// </summary>
        public bool ServicesReady { get; set; } = true;
        public bool SharedBundleLoaded { get; set; }
        public bool TrackingPromptWaiting { get; set; }
        public string GamePreviouslyExitedOnLevelID { get; set; } = "";
        public string HomeLevelID { get; set; } = "Level_Home_Alternate";
        /// <summary>
        /// Gives null for an id that was not registered, which is how the Level_Gone row plays a
        /// level that no longer exists.
        /// </summary>
        public LevelData? FindLevel(string id) => Levels.GetValueOrDefault(id);
        public bool IsEventLive(string levelId) => LiveEvents.Contains(levelId);
        public bool IsSaveFileMapVersionCurrent(string levelId) => !Outdated.Contains(levelId);
        public void MoveSaveAside(string levelId) => Calls.Add("aside " + levelId);
        public void DeleteSaveFileAndBackup(string levelId) => Calls.Add("delete " + levelId);
        public void SendEndLevelEventForLiveEventOver(LevelData level)
        {
            // Recorded before the throw, so a failed report still leaves its entry in Calls.
            Calls.Add("event over " + level.LevelID);
            if (ThrowOnEndReport) throw new InvalidOperationException("report failed");
        }
        public void LoadLevel(string levelId) => Calls.Add("level " + levelId);
        public void RequestLoadHome() => Calls.Add("home");
        public void SendLoadEvent(string name, int step) => Calls.Add(name + "/" + step);
        public void SendLoadEventV3(string name) => Calls.Add(name);

        /// <summary>The data count as loaded from now on; the calls so far are forgotten.</summary>
        public void Loaded()
        {
            GameDataLoaded = true;
            Calls.Clear();
        }
    }

    /// <summary>
    /// One frame is enough to trigger the load once the data count as loaded. The assert stops a
    /// test here if nothing was triggered, before it compares calls.
    /// </summary>
    private void LoadAndStep()
    {
        fake.Loaded();
        host.Step();
        Assert.True(loader.m_loadTriggered);
    }

    private readonly FakeHost fake = new();
    /// <summary>
    /// Read by a field initialiser, which runs before the constructor body, so it holds the host
    /// that was there before the fake went in.
    /// </summary>
    private readonly IGameLoaderHost before = GameLoader.Host;
    private readonly GameLoader loader;

    public LoadingScreenTests()
    {
        UseFixture();
        // Term number i reads "Text i" in English and "Text i de" in German, so an assert can tell
        // from the label both which index was picked and which language was used.
        LocalizationManager.UseSources(LanguageSource.Parse(
            "Term\tEnglish|en\tGerman|de\n" + GameLoader.TitleTerm + "\tLoading\tWird geladen\n" +
            string.Concat(GameLoader.s_loadingTexts.Select((t, i) => t + "\tText " + i + "\tText " + i + " de\n")), "fixture"));
        // Must come before Create: the first test relies on Calls showing that building the loader
        // at 0 sends nothing.
        GameLoader.Host = fake;
        Scenes.Register("LoaderProbe", _ => { });
        Scenes.LoadScene("LoaderProbe");
        host.Step();
        loader = GameLoader.Create();
        host.Step();
    }

    public override void Dispose()
    {
        GameLoader.Host = before;
        // The dots test replaces this static with a lambda that asserts its arguments; left in
        // place, it would run in later tests.
        GameLoader.RandomInt = Globals.RandomInt;
        base.Dispose();
    }

    [Fact]
    public void The_percentage_and_the_bar_follow_the_progress_and_the_first_progress_milestone_is_sent_once()
    {
        Assert.Empty(fake.Calls);  // made at 0: no milestone
        var seen = new List<(string, float)>();
        // 0.94 and 0.95 lie on either side of the point where the bar jumps to full. 0.999 shows
        // that the percentage is cut, not rounded, to 99. The second 0.5 shows that the label goes
        // back while the bar stays full.
        foreach (var p in new[] { 0.5f, 0.94f, 0.95f, 0.999f, 0.5f, 1f })
        {
            loader.SetLoadProgressTo(p);
            seen.Add((loader.m_label_loadProgress!.Text, loader.m_loadProgressBar!.Value));
        }
        Assert.Equal(new[] { ("50%", 0.5f), ("94%", 0.94f), ("95%", 1f), ("99%", 1f), ("50%", 1f), ("100%", 1f) }, seen);
        // Six progress calls, with 0.5 given twice, leave a single event.
        Assert.Equal(new[] { "indicator_init/5" }, fake.Calls);
    }

    [Fact]
    public void Dots_grow_each_second_until_the_bundle_is_loaded_then_a_random_text_replaces_them_and_the_title_is_filled_once()
    {
        var lines = new List<string>();
        // One dot is added each second to the three the line starts with, so the first reading has
        // four.
        for (int i = 0; i < 3; i++) { host.StepSeconds(1.0); lines.Add(loader.m_loadingText!.Text); }
        Assert.Equal(new[] { "....", ".....", "......" }, lines);
        Assert.Equal("", loader.m_label_load!.Text);

        int pick = 0;
        // The stub checks the requested range on each call. The upper bound counts as a valid
        // pick: the test returns 23 below and expects the text with that index.
        GameLoader.RandomInt = (min, max) => { Assert.Equal((0, 23), (min, max)); return pick; };
        fake.SharedBundleLoaded = true;
        host.StepSeconds(1.0);
        Assert.Equal(("Text 0", "Loading"), (loader.m_loadingText!.Text, loader.m_label_load.Text));
        LanguageManager.CurrentLangaugeCode = "de";
        pick = 23;
        host.StepSeconds(1.0);
        // The line follows the language; the title, filled once, is rewritten by the switch itself.
        Assert.Equal(("Text 23 de", "Wird geladen"), (loader.m_loadingText.Text, loader.m_label_load.Text));
    }

    [Fact]
    public void An_override_or_the_tracking_prompt_holds_the_line_while_the_dots_keep_growing()
    {
        loader.SetLoadingTextOverride("Fetching the bundles");
        host.StepSeconds(2.0);
        Assert.Equal("Fetching the bundles", loader.m_loadingText!.Text);
        loader.SetLoadingTextOverride(null);
        fake.TrackingPromptWaiting = true;
        host.StepSeconds(1.0);
        Assert.Equal("", loader.m_loadingText.Text);
        fake.TrackingPromptWaiting = false;
        host.StepSeconds(1.0);
        // Four seconds have passed since the start, 2 + 1 + 1, on top of the first three dots,
        // which makes seven. The dots were counted while the override and the prompt hid them.
        Assert.Equal(".......", loader.m_loadingText.Text);
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1611, 960, true)]     // 1.6781: just wide enough
    [InlineData(1610, 960, false)]    // 1.6771
    [InlineData(1024, 768, false)]
    public void The_splash_follows_the_screens_shape(int width, int height, bool wide)
    {
        host.Resize(width, height);
        // The loader takes up the new shape during a frame, so the flags and splash nodes are read
        // after a step.
        host.Step();
        Assert.Equal((wide, !wide), (GameLoader.UseAspect16x9, GameLoader.UseAspect4x3));
        Assert.Equal((wide, !wide), (loader.m_splashWide!.ActiveSelf, loader.m_splash4x3!.ActiveSelf));
    }

    [Theory]
    [InlineData(1024, 768, -1140)]    // exactly 4:3
    [InlineData(1023, 767, 0)]        // 1023 / 4 * 3 is 765
    [InlineData(1280, 720, 0)]
    [InlineData(800, 600, -1140)]
    public void The_splash_backdrop_is_anchored_to_the_screen_reaching_out_on_the_left_only_on_a_4x3_screen(int width, int height, int left)
    {
        // The test for 4:3 is width / 4 * 3 == height in whole numbers: 800 / 4 * 3 is 600 and
        // matches, while 1280 / 4 * 3 is 960 and does not match 720.
        Assert.Equal(left, Component_Vitr_Splash.LeftOffset(width, height));
        var splash = loader.Node.GetComponentInChildren<Component_Vitr_Splash>(true)!;
        Assert.NotNull(splash.uiRootTransform);
        // Layout gets the size directly, so the anchors can be checked without resizing the host
        // or running a frame.
        splash.Layout(width, height);
        var backdrop = splash.Node.Children[0].GetComponent<Widget>()!;
        Assert.Same(splash.uiRootTransform, backdrop.Left.Target);
        Assert.Equal((left, 0, 0, 0), (backdrop.Left.Absolute, backdrop.Bottom.Absolute, backdrop.Right.Absolute, backdrop.Top.Absolute));
    }

    [Fact]
    public void The_start_up_labels_start_empty_and_the_logger_writes_into_them_only_while_a_loading_screen_is_there()
    {
        var labels = loader.VxStartupLoggingUI!;
        Assert.Equal(("", "", ""), (labels.UserIdLabel!.Text, labels.VersionLabel!.Text, labels.LogLabel!.Text));
        // The logger is handed no labels, yet its texts arrive in this loader's labels, so it
        // finds the loading screen by itself.
        var logger = new VxStartupLogging();
        logger.DisplayUserId("u-42");
        logger.DisplayAppVersion("v9 (9)");
        logger.Log("tables");
        Assert.Equal(("u-42", "v9 (9)", "tables"), (labels.UserIdLabel.Text, labels.VersionLabel.Text, labels.LogLabel.Text));
    }

    private static LevelData Row(string id, bool home = false, bool eventLevel = false) =>
        new() { LevelID = id, IsAHomeArea = home, EventType = eventLevel ? EventTypeID.Type1_ResourceCollection : EventTypeID.NONE };

    /// <summary>
    /// Each row gives the level last left, the state of its save or event, and the calls expected
    /// in order. An outdated home save goes home without being touched, while an outdated ordinary
    /// level is moved aside and deleted first. Entering a level sends load_into_level, and falling
    /// back to home sends load_into_world, both with step 12.
    /// </summary>
    public static TheoryData<string, string, string[]> Candidates => new()
    {
        { "", "", new[] { "load_into_game", "load_into_level/12", "level Level_Home_Alternate" } },
        { "Level_Home", "", new[] { "load_into_game", "load_into_level/12", "level Level_Home" } },
        { "Level_Home", "outdated", new[] { "load_into_game", "load_into_world/12", "home" } },
        { "Level_Start_2", "outdated", new[] { "load_into_game", "aside Level_Start_2", "delete Level_Start_2", "load_into_world/12", "home" } },
        { "Level_Event", "", new[] { "load_into_game", "event over Level_Event", "load_into_world/12", "home" } },
        { "Level_Event", "live", new[] { "load_into_game", "load_into_level/12", "level Level_Event" } },
        { "Level_Gone", "", new[] { "load_into_game", "load_into_world/12", "home" } },
    };

    [Theory]
    [MemberData(nameof(Candidates))]
    public void The_first_scene_is_the_level_left_when_it_may_still_be_entered_else_home(string candidate, string state, string[] calls)
    {
        // Level_Gone is left out here, so FindLevel returns null for it and the loader falls back
        // to home.
        foreach (var r in new[] { Row("Level_Home", home: true), Row("Level_Home_Alternate", home: true), Row("Level_Start_2"), Row("Level_Event", eventLevel: true) })
            fake.Levels[r.LevelID] = r;
        if (state == "outdated") fake.Outdated.Add(candidate);
        if (state == "live") fake.LiveEvents.Add(candidate);
        fake.GamePreviouslyExitedOnLevelID = candidate;
        static int Reports() => ErrorReporting.Recent.Count(r => r.Message == GameLoader.OutdatedHomeSaveError);
        // ErrorReporting.Recent is static and may hold entries from other tests, so the count is
        // compared with its value before the load. This local hides the field of the same name.
        int before = Reports();
        LoadAndStep();
        Assert.Equal(calls, fake.Calls);
        bool outdatedHome = candidate == "Level_Home" && state == "outdated";
        Assert.Equal(outdatedHome ? before + 1 : before, Reports());
        // After an outdated save the remembered level is cleared, for the home level as well as
        // for an ordinary one.
        if (state == "outdated") Assert.Equal("", fake.GamePreviouslyExitedOnLevelID);
    }

    [Fact]
    public void A_failing_report_for_an_ended_event_is_recorded_and_the_player_still_goes_home()
    {
        fake.Levels["Level_Event"] = Row("Level_Event", eventLevel: true);
        fake.GamePreviouslyExitedOnLevelID = "Level_Event";
        fake.ThrowOnEndReport = true;
        LoadAndStep();
        Assert.Equal("home", fake.Calls[^1]);
        Assert.Contains(ErrorReporting.Recent, r => r.Message == "report failed");
        // Further frames with the data still loaded must not trigger a second load.
        host.Step(5);
        Assert.Single(fake.Calls, c => c == "home");   // the request is made once
    }
}
