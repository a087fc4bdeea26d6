/*
 * Checks the camp's HUD as a player meets it: its set-up, auto-save, deferred actions, currency
 * bar and settings screens. Each test gets a running headless game from Camp, acts on the HUD by
 * direct calls or pointer taps, and steps frames until the effect can be read. The restart tests
 * run two hosts in turn with ResetGame between them, so a choice seen in the second one must have
 * come through the stored settings. Much of the state is static (the current HUD, the popup
 * manager, the sound, music and tutorial switches), so tests put back what would leak into the
 * next.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>The camp's HUD, started through the camp's real start path.</summary>
public sealed class HudTests : CampSessionTest
{
    public override void Dispose()
    {
        // The name source is static and would outlive the test; one test makes it throw, and a
        // later camp start would then fail in its name step.
        InLevel_UIEventHandler.PlayerNameSource = () => null;
        base.Dispose();
    }

    private HeadlessHost Camp(out InLevel_UIEventHandler hud)
    {
        // Starts the camp and hands out its HUD after one frame, so what the first frame does has
        // happened before a test looks. The caller owns the host and must dispose it.
        var host = StartCamp(out _);
        hud = InLevel_UIEventHandler.Current ?? throw new InvalidOperationException("the camp has no HUD");
        host.Step();
        return host;
    }

    [Fact]
    public void Level_ready_runs_its_steps_in_order_once_per_run_flags_hold_and_a_failing_step_spares_the_rest()
    {
        using var host = Camp(out var hud);
        // The static step list gives the order the set-up runs in, and the names are the keys into
        // StepRuns.
        var names = InLevel_UIEventHandler.ReadySteps.Select(s => s.Name).ToList();
        // Two steps with one name would share a StepRuns entry, and the counts below could not
        // tell them apart.
        Assert.Equal(names.Distinct().Count(), names.Count);
        Assert.True(names.IndexOf("Points") < names.IndexOf("PlayerLevel"));
        Assert.True(names.IndexOf("Routines") < names.IndexOf("LoginPopups"));
        Assert.True(names.IndexOf("AutoSaveHook") < names.IndexOf("TimerPump"));
        Assert.All(names, n => Assert.Equal(1, hud.StepRuns[n]));
        // The camp's start path brings the popup layer up before the set-up, so the auto-save hook is on it.
        Assert.Equal(hud.AutoSaveBeforeNewPopup, PopupManager.Instance!.BeforeNewPopup);
        Assert.False(hud.isFirstLogin_InEnergeBooster);
        Assert.Equal("Guest", hud.UserName_Label!.Text);

        // The next load: the name step throws; it is reported, every later step still runs, the once-per-run ones do not.
        InLevel_UIEventHandler.PlayerNameSource = () => throw new InvalidOperationException("no name service");
        // A second load reuses the living HUD instead of building another, so the counts in
        // StepRuns go on from the first load.
        var hud2 = InLevel_UIEventHandler.SetUpForLoadedLevel();
        Assert.Same(hud, hud2);
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("no name service") || r.Message.Contains("PlayerName"));
        // The count stays at 1 because a run that throws is not counted.
        Assert.Equal(1, hud.StepRuns["PlayerName"]);
        // The steps after the failing one must now stand at 2. EnergyBoosterDay is left out
        // because it runs once per game run, and is checked to be still at 1.
        foreach (var later in names.Skip(names.IndexOf("PlayerName") + 1).Where(n => n is not "EnergyBoosterDay"))
            Assert.Equal(2, hud.StepRuns[later]);
        Assert.Equal(1, hud.StepRuns["EnergyBoosterDay"]);
        Assert.NotNull(PopupManager.Instance!.BeforeNewPopup);   // the hook step after the failing one installed it
    }

    // A HUD built a part a frame (the camp's loader, under the loading screen) comes out as one built whole: no part
    // is lost or made twice, and none leans on a part built after it.
    [Fact]
    public void A_hud_built_a_part_a_frame_is_the_hud_built_whole()
    {
        using var host = Camp(out _);
        string Rebuild(bool sliced, out int frames)
        {
            // The old HUD has to be gone before a new one is made, or Current could still answer
            // with it and the dump would describe the wrong tree.
            SceneNode.DestroyImmediate(InLevel_UIEventHandler.Current!.Node);
            host.Step();
            Assert.Null(InLevel_UIEventHandler.Current);
            frames = 0;
            if (!sliced) InLevel_UIEventHandler.Create();
            else
            {
                var build = InLevel_UIEventHandler.CreateInSlices(() => true);
                // A whole game frame passes between two parts, so the parts already built live
                // through it without the later ones. A part that leans on a later one would fail
                // here.
                while (build.MoveNext()) { host.Step(); frames++; }
            }
            host.Step();
            // The dump has one line per node: its path, whether it is on, and its component types
            // in order. A switched-on node X with a label directly under the HUD gives "HUD/X on
            // UiLabel". A missing, doubled, reordered or wrongly switched node therefore changes
            // the text.
            var tree = new System.Text.StringBuilder();
            void Dump(SceneNode n, string path)
            {
                tree.Append(path).Append(n.ActiveSelf ? " on" : " off");
                foreach (var c in n.Components) tree.Append(' ').Append(c.GetType().Name);
                tree.Append('\n');
                foreach (var child in n.Children) Dump(child, path + "/" + child.Name);
            }
            Dump(InLevel_UIEventHandler.Current!.Node, "HUD");
            return tree.ToString();
        }
        var whole = Rebuild(false, out _);
        var sliced = Rebuild(true, out int frames);
        // Without this the comparison would also pass if the sliced build did everything in one
        // go.
        Assert.True(frames > 10, $"the HUD was built in {frames} frames");
        Assert.Equal(whole, sliced);
    }

    /// <summary>
    /// The interval is 60 seconds and must be exceeded: 60 does not save, 60.5 does. Past it, the
    /// screen's name decides.
    /// </summary>
    [Theory]
    [InlineData(60f, "ModalSettings", false)]        // at the interval: not over it
    [InlineData(60.5f, "ModalSettings", true)]
    [InlineData(61f, "WorldMapMenu", true)]
    [InlineData(61f, "ModalDailyQuest", true)]
    [InlineData(61f, "ModalVersionControlPopup", false)] // not a listed screen
    [InlineData(10f, "TaskInterface", false)]
    public void Opening_a_screen_auto_saves_only_strictly_over_the_interval_and_only_for_the_listed_screens(float elapsed, string screen, bool saves)
    {
        using var host = Camp(out var hud);
        int saved = 0;
        // A counter stands in for the real save and reports success, so the test sees how often
        // the HUD asks for one.
        hud.AutoSaveLevel = () => { saved++; return true; };
        // The elapsed time is set by hand to spare the test a minute of frames.
        hud._autoSaveElapsed = elapsed;
        hud.AutoSaveBeforeNewPopup(new PopupDefinition(screen));
        // The hook clears the clock itself, before any frame runs: 60.5 becomes 0, while 60 stays
        // exactly 60 when nothing is saved.
        Assert.Equal(saves ? 0 : elapsed, hud._autoSaveElapsed);
        // The save runs over later frames. Thirty are enough for it to finish and for its tip to
        // be off again.
        host.Step(30);
        Assert.Equal(saves ? 1 : 0, hud.AutoSavesStarted);
        Assert.Equal(saves ? 1 : 0, saved);
        Assert.False(hud.AutoSaveTip!.ActiveSelf);
    }

    [Fact]
    public void Deferred_actions_wait_under_a_popup_and_a_throwing_one_is_dropped_without_jamming_the_queue()
    {
        using var host = Camp(out var hud);
        var ran = new List<string>();
        // The throwing action goes in first, so the second can run only if the queue gets past it.
        hud.OnSaveAndLoadAction(_ => throw new InvalidOperationException("broken action"));
        // An action gets its arguments as an object array and has to clear the running flag itself
        // when it is done; the queue's flag is checked further down.
        hud.OnSaveAndLoadAction(a => { ran.Add((string)a[0]); hud.SetTaskActionRunning(false); }, "second");

        PopupManager.Instance!.ShowPopup(SettingsScreen.Template, PopupAdditionMode.STACK);
        host.Step(10);
        Assert.True(PopupManager.Instance.AreAnyPopupsShowing);
        // Both actions are still queued after ten frames under the popup: nothing was run and
        // nothing was lost.
        Assert.Equal(2, hud.ActionList.Count);
        Assert.Empty(ran);

        PopupManager.Instance.HideAllPopups();
        host.StepUntil(() => ran.Count > 0, 120, "the queued action to run");
        Assert.Equal(["second"], ran);
        Assert.Empty(hud.ActionList);
        // Actions and their arguments sit in two lists that must shrink together, or a later
        // action would be given another one's arguments.
        Assert.Empty(hud.ActionArgsList);
        Assert.False(hud._taskActionRunning);
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("broken action") || r.Message.Contains("deferred"));
    }

    [Fact]
    public void A_currency_bar_steps_up_to_a_credited_amount_and_settles_there()
    {
        using var host = Camp(out var hud);
        var bar = hud.Obj_Bar_Stone!;
        int start = bar.Shown;
        Assert.Equal(Currencies.GetCurrencyAmount(CurrencyID.Stone), start);
        Currencies.Stone = start + 100;
        int target = start + 100;
        Assert.Equal(target, bar.Target);

        var seen = new List<int>();
        // The shown amount is noted after each frame until it arrives; the limit of 200 keeps a
        // stuck bar from hanging the test.
        for (int i = 0; i < 200 && bar.Shown != target; i++) { host.Step(1); seen.Add(bar.Shown); }
        Assert.Equal(target, bar.Shown);
        Assert.True(seen.Count > 5, "the amount steps, it does not jump");
        // The step shrinks with the gap: a gap of 100 moves 4, and the gaps of 96, 93 and 90 that
        // follow move 3 each.
        Assert.Equal([start + 4, start + 7, start + 10, start + 13], seen.Take(4));
        // Each amount is paired with the next. The loop stops on arrival, so no standing frame is
        // among them and the rise must be strict.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second > p.First), "every step moves up");
        Assert.Equal(target.ToString("n0"), bar.AmountLabel!.Text);
        // Further frames show that the bar neither overshoots nor drifts once it has arrived.
        host.Step(5);
        Assert.Equal(target, bar.Shown);
    }

    [Fact]
    public void The_settings_screen_writes_sound_and_music_to_the_settings_record_and_a_restart_keeps_them()
    {
        // The block disposes the first game before the second starts.
        using (var host = Camp(out _))
        {
            Assert.True(AudioManager.SoundSwitchOn);
            Assert.True(MusicManager.MusicSwitchOn);
            PopupManager.Instance!.ShowPopup(SettingsScreen.Template, PopupAdditionMode.STACK);
            host.Step(30);
            var screen = Assert.IsType<Modal_Settings>(PopupManager.Instance.CurrentlyShowingPopup);
            Assert.True(screen.m_soundToggle!.isOn);
            Assert.True(screen.m_musicToggle!.isOn);

            // The click goes through the button's own event, so the toggle, its listener and the
            // music manager are tested as one chain.
            screen.m_musicToggle.GetComponent<UiButton>()!.OnClick.Invoke();
            Assert.False(screen.m_musicToggle.isOn);
            Assert.False(MusicManager.MusicSwitchOn);
            Assert.True(AudioManager.SoundSwitchOn);   // the music switch leaves the sound alone

            // Sound goes off and on again, leaving it on while music is off. The record then shows
            // whether the two values were mixed up.
            screen.m_soundToggle.GetComponent<UiButton>()!.OnClick.Invoke();
            Assert.False(AudioManager.SoundSwitchOn);
            screen.m_soundToggle.GetComponent<UiButton>()!.OnClick.Invoke();
            Assert.True(AudioManager.SoundSwitchOn);

            screen.Event_Done();
            host.Step(60);
            // Reading the record back checks what was stored, not what the running switches hold.
            var stored = VxSaveLoad.Load<SaveData_Settings>(VxSaveLoad.SETTINGS)!;
            Assert.False(stored.m_musicOn);
            Assert.True(stored.m_soundOn);
        }

        ResetGame();
        using (var host = Camp(out _))
        {
            Assert.False(MusicManager.MusicSwitchOn);
            Assert.True(AudioManager.SoundSwitchOn);
        }
    }

    [Fact]
    public void A_new_player_has_tutorial_tips_on_and_turning_them_off_with_the_mouse_survives_a_restart()
    {
        // Whatever the flag held before, a player without a settings record starts with the tips on.
        Game.TutorialOn = false;
        using (var host = Camp(out var hud))
        {
            Assert.True(Game.TutorialOn);
            host.TapOn(hud.Obj_SettingButton!);
            host.StepSeconds(0.5);
            var screen = Assert.IsType<Modal_Settings>(PopupManager.Instance!.CurrentlyShowingPopup);
            Assert.True(screen.m_tutorialToggle!.isOn);
            host.TapOn(screen.m_tutorialToggle.Node);
            Assert.False(Game.TutorialOn);
            host.TapOn(screen.Node.Find("Window/CloseButton")!);
            host.StepSeconds(1);
            Assert.False(VxSaveLoad.Load<SaveData_Settings>(VxSaveLoad.SETTINGS)!.m_tutorialOn);
        }

        // The static flag is set against the stored choice, so the false found after the restart
        // can only come from the settings record.
        Game.TutorialOn = true;
        ResetGame();
        using (var host = Camp(out var hud))
        {
            Assert.False(Game.TutorialOn);
            host.TapOn(hud.Obj_SettingButton!);
            host.StepSeconds(0.5);
            Assert.False(Assert.IsType<Modal_Settings>(PopupManager.Instance!.CurrentlyShowingPopup).m_tutorialToggle!.isOn);
        }
        Game.TutorialOn = true;
    }

    [Fact]
    public void With_the_mouse_music_off_and_battery_saving_in_the_settings_survive_a_restart()
    {
        using (var host = Camp(out var hud))
        {
            Assert.True(MusicManager.MusicSwitchOn);
            host.TapOn(hud.Obj_SettingButton!);
            host.StepSeconds(0.5);
            var screen = Assert.IsType<Modal_Settings>(PopupManager.Instance!.CurrentlyShowingPopup);
            host.TapOn(screen.m_musicToggle!.Node);
            Assert.False(MusicManager.MusicSwitchOn);

            host.TapOn(screen.Node.FindDeep("BatteryButton")!);
            host.StepSeconds(0.5);
            var battery = Assert.IsType<Modal_Battery>(PopupManager.Instance.CurrentlyShowingPopup);
            // Performance mode starts on, so one tap turns it off; once the dialog is confirmed
            // the frame rate target is 30.
            host.TapOn(battery.m_performanceToggle!.Node);
            host.TapOn(battery.Node.Find("Window/OkayButton")!);
            host.StepSeconds(0.5);
            Assert.Equal(30, Application.TargetFrameRate);
            // The battery dialog lay over the settings screen, and closing it must bring back that
            // same instance, not a new one.
            Assert.Same(screen, PopupManager.Instance.CurrentlyShowingPopup);

            host.TapOn(screen.Node.Find("Window/CloseButton")!);
            host.StepSeconds(0.5);
            Assert.False(PopupManager.Instance.AreAnyPopupsShowing);
            // The global prefix is needed because inside this namespace a bare Korvane means
            // Zarvo.Korvane, not the engine's.
            Assert.DoesNotContain(host.Log, e => e.Level == global::Korvane.Engine.LogLevel.Error);
        }

        ResetGame();
        // Both live values are turned against the player's choice, so the false ones below show
        // that the start path applied the stored settings.
        MusicManager.ToggleMusic(true);
        Modal_Battery.IsHighPerformance = true;
        using (var host = Camp(out _))
        {
            Assert.False(MusicManager.MusicSwitchOn);
            Assert.False(Modal_Battery.IsHighPerformance);
        }
        Modal_Battery.IsHighPerformance = true;
    }
}
