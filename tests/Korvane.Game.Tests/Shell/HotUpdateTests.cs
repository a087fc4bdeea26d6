using Korvane.Engine;
using Zarvo.Framework.Core;
using System.Text.Json;
using Zarvo.Framework.Services.CRM;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>The live-ops configuration after arrival: the poll, the hand-out and the auto-lock check.</summary>
public sealed class HotUpdateTests : BootTest
{
    private const string FullRecord = """
        {"smallpass":[{"id":1},{"id":2}],"luckdraw":[{}],"is_major_version":true,"bigpass":[{"id":7}],
         "crazykapow":[{},{}],"bingo":[],"cardpointpackage":{"a":1},"cumulativerecharge":[{}],
         "dailyRandomPack":[{},{},{}],"seasonpass":[{}],"scratchcard":[{}]}
        """;

    private static CustomConfigData Record(string json) => JsonSerializer.Deserialize<CustomConfigData>(json)!;

    [Fact]
    public void The_poll_asks_once_at_a_time_every_ten_seconds_and_hands_a_record_out_once()
    {
        int asks = 0;
        Action<CustomConfigData?>? succeed = null;
        Action<bool>? fail = null;
        Game.AskCustomConfig = (ok, no) => { asks++; succeed = ok; fail = no; };
        var game = BootToCamp();
        Assert.Equal(1, asks);
        Assert.True(game.ConfigPollPending);

        // While an answer is awaited the poll does not ask again.
        Host.StepSeconds(12);
        Assert.Equal(1, asks);

        fail!(true);
        Assert.False(game.ConfigPollPending);
        Assert.Equal(VersionControlState.NeedForceUpdate, Game.VersionState);
        Assert.Equal(["DailyRandomPack:none"], HotUpdateReceivers.Log.Calls);
        Host.StepSeconds(10);
        Assert.Equal(2, asks);

        HotUpdateReceivers.Log.Clear();
        succeed!(Record("""{"is_major_version":false,"bigpass":[]}"""));
        var handedOut = HotUpdateReceivers.Log.Calls.ToList();
        Assert.Contains("BigPass:new-player", handedOut);
        // A soft-update record replaces the forced state the failure left.
        Assert.Equal(VersionControlState.NeedSoftUpdate, Game.VersionState);

        // The poll wakes, finds the record and ends without handing it out a second time; a later arrival starts
        // no second poll that asks.
        Host.StepSeconds(11);
        game.StartOnlineCheck();
        Host.StepSeconds(11);
        Assert.Equal(handedOut, HotUpdateReceivers.Log.Calls);
        Assert.Equal(2, asks);
    }

    [Fact]
    public void The_hand_out_runs_in_its_fixed_order_and_the_pass_walks_stop_at_the_first_entry_taken()
    {
        var game = BootToCamp();
        HotUpdateReceivers.Log.Clear();
        int refreshes = InLevel_UIEventHandler.WelfareBadgeRefreshes;
        Game.ConfigData = Record(FullRecord);
        game.CustomConfigCallback();
        Assert.Equal(
        [
            "SmallPass:entry", "SmallPass:entry", "BigPass:entry", "BigPass:new-player", "LuckDraw:1", "CrazyKapow:2",
            "CumulativeRecharge:1", "Bingo:0", "CardPointPackage:object", "DailyRandomPack:3", "SeasonPass:1", "ScratchCard:1",
        ], HotUpdateReceivers.Log.Calls);
        Assert.Equal(VersionControlState.MajorVersion, Game.VersionState);
        Assert.Equal(refreshes + 1, InLevel_UIEventHandler.WelfareBadgeRefreshes);

        // The same record again hands nothing out.
        game.CustomConfigCallback();
        Assert.Equal(12, HotUpdateReceivers.Log.Calls.Count);

        // A small pass that takes its first entry ends its walk there; a big pass entry that does not read as a pass
        // is skipped, and the new-player pass is set up.
        var pass = System.Text.Json.JsonSerializer.Serialize(Zarvo.Korvane.EventData.SmallPassCreationData.ScheduleEntry(0), VxEventJson.Options);
        Game.ConfigData = Record("{\"smallpass\":[" + pass + "," + pass + "],\"bigpass\":[{\"id\":7}]}");
        HotUpdateReceivers.Log.Clear();
        Game.CheckSmallPassConfig();
        Game.CheckBigPassConfig();
        Assert.Equal(["SmallPass:entry", "BigPass:entry", "BigPass:new-player"], HotUpdateReceivers.Log.Calls);

        // Without a record neither check does anything.
        Game.ConfigData = null;
        HotUpdateReceivers.Log.Clear();
        Game.CheckSmallPassConfig();
        Game.CheckBigPassConfig();
        Assert.Empty(HotUpdateReceivers.Log.Calls);
    }

    [Fact]
    public void A_configuration_made_ahead_reads_as_one_made_on_arrival_and_is_taken_once_only_while_fresh()
    {
        BootToCamp();
        var at = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
        static string Text(CustomConfigData c) => JsonSerializer.Serialize(c, CustomConfigJsonContext.Default.CustomConfigData);
        var made = Game.BuiltInAhead.Make(at);
        var onArrival = BuiltInLiveOps.ConfigAt(at);
        Assert.Equal(Text(onArrival), Text(made.Config));
        // Its parts read there are what the hand-out reads itself.
        var passes = onArrival.BigPass!.Value.EnumerateArray().Select(e => BigPassCheckManager.ReadAlone(e)).ToList();
        Assert.Equal(passes.Select(p => (p.Pass?.ID, p.Error)), made.BigPasses!.Select(p => (p.Pass?.ID, p.Error)));
        Assert.NotEmpty(passes);
        Assert.All(passes, p => Assert.NotNull(p.Pass));
        var smallPasses = onArrival.SmallPass!.Value.EnumerateArray().Select(e => SmallPassCheckManager.ReadAlone(e)).ToList();
        Assert.Equal(smallPasses.Select(p => (p.Pass?.ID, p.Error)), made.SmallPasses!.Select(p => (p.Pass?.ID, p.Error)));
        Assert.All(smallPasses, p => Assert.NotNull(p.Pass));
        var seasons = Zarvo.Framework.Services.Season.SeasonConfigReader.Read(onArrival.SeasonPass);
        Assert.NotEmpty(seasons);
        Assert.Equal(seasons.Select(x => x.Id), made.Seasons!.Value.Seasons.Select(x => x.Id));

        // The new player's pass made there is the one its set-up makes itself; it is given to the set-up on arrival.
        Assert.Equal(JsonSerializer.Serialize(Zarvo.Korvane.EventData.EventCreationData.BigPassCheckData_NewPerson(BigPassCheckManager.NewPersonBigPassID), VxEventJson.Options),
            JsonSerializer.Serialize(made.NewPersonPass, VxEventJson.Options));

        // A refusal of the reading ahead is still listed when the list is taken.
        SeasonManager.ImplantData(onArrival.SeasonPass, ([], ["season 1 refused"]));
        Assert.Equal(["season 1 refused"], SeasonManager.RefusedSeasons);

        // Taken once, and only for an arrival within a minute after the time it was made for (not before it: the
        // clock went back); a stale or a failed one is made again for the arrival's own time.
        var ready = Task.FromResult(made);
        foreach (var (after, taken) in new[] { (10.0, true), (60.0, true), (61.0, false), (-1.0, false) })
        {
            Game.BeginBuiltInConfigAhead(at, ready);
            Assert.Equal(taken, Game.TakeBuiltInConfigAhead(at.AddSeconds(after)) is not null);
            Assert.Null(Game.TakeBuiltInConfigAhead(at.AddSeconds(after)));
        }
        var later = at.AddDays(8);
        Assert.NotEqual(Text(made.Config), Text(BuiltInLiveOps.ConfigAt(later)));
        var again = Game.BuiltInConfigFrom(Task.FromException<Game.BuiltInAhead>(new InvalidOperationException("no core")), later);
        Assert.Equal(Text(BuiltInLiveOps.ConfigAt(later)), Text(again));
        Assert.Same(made.Config, Game.BuiltInConfigFrom(ready, later));
        Assert.Same(made.NewPersonPass, BigPassCheckManager.TakeNewPersonConfig());

        // Bingo's cards are read there twice, for the arrival's two readings (the new pass's set-up and bingo's own
        // part): each reads as one made on arrival, each is taken once and is its own; a third is read then.
        static string Cards(List<BingoCustom> cards) => string.Join(";", cards.Select(c => string.Join(":", c.ID, c.StartTime, c.EndTime, c.RefreshTime, c.LevelType,
            string.Join(",", c.BingoTaskDatas.Select(r => r.BigAward + "/" + string.Join("|", r.RewardName) + "/" + string.Join("|", r.BingoTasks.Select(t =>
                string.Join("=", t.LocalID, t.TimesToComplete, t.BingoTaskType, t.TargetBlueprint, t.IconBlueprint, t.Title, t.TargetCategory, t.TargetMarkTypeID))))))));
        var arrivalCards = BingoConfigReader.Read(onArrival.BingoCustoms);
        Assert.NotEmpty(arrivalCards);
        var readings = new[] { Game.BingoCardsOf(made.Config), Game.BingoCardsOf(made.Config), Game.BingoCardsOf(made.Config) };
        Assert.All(readings, r => Assert.Equal(Cards(arrivalCards), Cards(r)));
        Assert.Same(made.BingoReads![0], readings[0]);
        Assert.Same(made.BingoReads[1], readings[1]);
        Assert.NotSame(readings[0][0].BingoTaskDatas[0].BingoTasks[0], readings[1][0].BingoTaskDatas[0].BingoTasks[0]);
        Assert.DoesNotContain(readings[2][0], made.BingoReads.SelectMany(r => r));
        // The luck draw's roulettes read there read as those read on arrival, and are taken once.
        static string Roulettes(List<SurpriseRouletteDataReceiving> list) =>
            string.Join(";", list.Select(r => JsonSerializer.Serialize(r, RouletteJsonContext.Default.SurpriseRouletteDataReceiving)));
        var arrivalDraws = SurpriseRouletteManager.Parse(onArrival.LuckDraw);
        Assert.NotEmpty(arrivalDraws);
        Assert.Equal(Roulettes(arrivalDraws), Roulettes(made.LuckDraws!));
        Assert.Same(made.LuckDraws, made.TakeLuckDraws());
        Assert.Null(made.TakeLuckDraws());
        // A card the reading ahead left out is reported when its reading is taken.
        var refusing = new Game.BuiltInAhead(made.Config, null, null, null, made.SmallPassPeriod, null, [[]], ["bingo card 0 (B1) is left out: it has no rounds"]);
        Game.BuiltInConfigFrom(Task.FromResult(refusing), later);
        Assert.DoesNotContain("bingo card 0 (B1) is left out: it has no rounds", BingoConfigReader.Problems);
        Assert.Empty(Game.BingoCardsOf(refusing.Config));
        Assert.Contains("bingo card 0 (B1) is left out: it has no rounds", BingoConfigReader.Problems);
        // The small pass's later checks in the same period find its entries there, as made on arrival.
        Assert.Equal(onArrival.SmallPass!.Value.GetRawText(), Game.BuiltInSmallPassEntries(at).GetRawText());
    }

    // The novice pack's window, a new camp's first automatic popup, is built hidden in the camp's load; its first
    // showing fills that very window, and it shows what a window built by its showing shows.
    [Fact]
    public void A_new_camps_novice_pack_window_built_in_its_load_is_the_one_its_first_showing_fills_and_shows_what_one_built_then_shows()
    {
        AutomaticPopups = true;
        BootToCamp();
        var popups = PopupManager.Instance!;
        Assert.True(PackageConfigureManger.HasNovice);
        var built = Assert.IsType<Modal_CardPointPackage>(popups.GetCachedPopup(Modal_CardPointPackage.Template));
        Assert.False(built.IsVisible);
        Assert.False(built.Node.ActiveSelf);
        Host.StepUntil(() => built.IsVisible, 900, "the novice pack's window");
        Assert.Equal(PackageType.Novice, built.Offer!.Type);
        Assert.Same(built, popups.GetCachedPopup(Modal_CardPointPackage.Template));
        Host.Step(90);   // its opening played out
        var ahead = Shown(built.Node);
        Assert.Contains(ahead, l => l.Contains("label " + Modal_CardPointPackage.TitleOf(PackageType.Novice) + " ", StringComparison.Ordinal));
        Assert.Contains(ahead, l => l.StartsWith("  renderer ", StringComparison.Ordinal));

        // The same offer again, in a window its showing builds (as an arrival without the window built ahead does).
        var offer = built.Definition!;
        built.CloseClicked();
        Host.StepUntil(() => !built.IsVisible && popups.CurrentlyShowingPopup is not Modal_CardPointPackage, 300, "the window closed");
        SceneNode.Destroy(built.Node);
        Host.Step();
        popups.ShowPopup(offer, PopupAdditionMode.STACK);
        var fresh = Assert.IsType<Modal_CardPointPackage>(popups.GetCachedPopup(Modal_CardPointPackage.Template));
        Assert.NotSame(built, fresh);
        Host.StepUntil(() => fresh.IsVisible, 300, "the window built by its showing");
        Host.Step(90);
        var then = Shown(fresh.Node);
        var differ = Enumerable.Range(0, Math.Max(ahead.Count, then.Count))
            .Where(i => i >= ahead.Count || i >= then.Count || ahead[i] != then[i])
            .Select(i => (i < ahead.Count ? ahead[i] : "(nothing)") + "  ≠  " + (i < then.Count ? then[i] : "(nothing)")).ToList();
        Assert.True(differ.Count == 0, "the window built ahead shows otherwise:\n" + string.Join("\n", differ.Take(12)));
    }

    // A window filled ahead for the novice pack that is first shown for another content (the configuration's hand-out
    // may change the pack) shows that content, as a window built for it does: its one reward icon in place of the
    // pack's, no extra rewards, its own texts.
    [Fact]
    public void A_novice_window_filled_ahead_and_shown_for_another_offer_shows_that_offer_as_a_window_built_for_it()
    {
        BootToCamp();
        var popups = PopupManager.Instance!;
        var built = Assert.IsType<Modal_CardPointPackage>(popups.GetCachedPopup(Modal_CardPointPackage.Template));
        Assert.False(built.IsVisible);
        Assert.Null(built.Offer);
        var novice = PackageConfigureManger.CurrentNovicePack!;
        Assert.True(novice.MultiRewardsList.Count > 1, "the novice pack has extra rewards to take away");
        var other = MatchObjectDefinition.Definitions.Keys.First(k => k.StartsWith("TreasureChest_", StringComparison.Ordinal) && novice.MultiRewardsList.TrueForAll(r => r.MainReward != k));
        // The pack's own kind and clock (the window closes itself on an offer no longer shown), another content.
        var offer = new CardPointPackageDefinition(PackageType.Novice,
            new PackageInfo { Type = PackageType.Novice, GemSaveID = novice.GemSaveID, CurrentPrice = 7, OriginalPrice = 0, MultiRewardsList = { new MultiRewards(other, 2) } },
            VxDate.FromUnixTime(PackageConfigureManger.NoviceEndTime));

        List<string> ShownFor(Modal_CardPointPackage window)
        {
            popups.ShowPopup(offer, PopupAdditionMode.STACK);
            Host.StepUntil(() => window.IsVisible, 300, "the window");
            Host.Step(90);
            return Shown(window.Node);
        }
        var ahead = ShownFor(built);
        Assert.Same(offer, built.Offer);
        Assert.Contains(ahead, l => l.Contains("ICON: " + other, StringComparison.Ordinal));
        built.CloseClicked();
        Host.StepUntil(() => !built.IsVisible, 300, "the window closed");
        Host.Step(30);
        SceneNode.Destroy(built.Node);
        Host.Step();
        popups.BuildAhead(Modal_CardPointPackage.Template);
        var fresh = Assert.IsType<Modal_CardPointPackage>(popups.GetCachedPopup(Modal_CardPointPackage.Template));
        Assert.Equal(ahead, ShownFor(fresh));
    }

    // A new start without a server hands the configuration made ahead out in the camp's load, under its loading
    // screen: the camp lands with every part handed out, the arrival hands nothing out again, and the novice pack's
    // window still comes up the same frames after the landing; the features, the HUD and the window show what an
    // arrival's own hand-out gives them.
    [Fact]
    public void A_configuration_handed_out_in_a_new_camps_load_gives_what_the_arrivals_hand_out_gives_and_its_popup_comes_as_late()
    {
        AutomaticPopups = true;
        var start = new DateTimeOffset(2026, 10, 20, 9, 0, 0, TimeSpan.Zero);
        (List<string> Calls, int PopupAfter, List<string> Hud, List<string> Window, string State) Boot(bool inLoad)
        {
            Game.HandsOutInLoad = inLoad;
            var game = StartGame(start);
            StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
            var atLanding = HotUpdateReceivers.Log.Calls.ToList();
            if (!inLoad) Assert.Empty(atLanding);
            // The pass the load's hand-out set up shows its button from the first frame, not at the check's next turn.
            else Assert.True(InLevel_UIEventHandler.Current!.BigPassButton!.ActiveSelf, "the big pass button at the landing");
            var window = Assert.IsType<Modal_CardPointPackage>(PopupManager.Instance!.GetCachedPopup(Modal_CardPointPackage.Template));
            int after = 0;
            while (!window.IsVisible && after < 600) { Host.Step(); after++; }
            Host.Step(90);
            var calls = HotUpdateReceivers.Log.Calls.ToList();
            Assert.NotEmpty(calls);
            // Handed out once, whichever way: a load that handed it out landed with all of it.
            if (inLoad) Assert.Equal(calls, atLanding);
            var state = string.Join("|", PackageConfigureManger.CurrentNovicePack?.GemSaveID, ScratchCradCheckManager.CurrentType, ScratchCradCheckManager.ButtonShown,
                Game.VersionState, string.Join(",", SeasonManager.RefusedSeasons), window.Offer?.Type);
            // The clocks count down while the boots land at frames of their own: their digits are left out.
            static List<string> NoDigits(List<string> lines) => lines.ConvertAll(l => System.Text.RegularExpressions.Regex.Replace(l, @"\d", "#"));
            var shown = (NoDigits(Shown(InLevel_UIEventHandler.Current!.Root!.Node)), NoDigits(Shown(window.Node)));
            Host.Dispose();
            Host = null!;
            ResetBoot();
            foreach (var entry in Directory.EnumerateFileSystemEntries(dataDir))
                if (Directory.Exists(entry)) Directory.Delete(entry, true); else File.Delete(entry);
            return (calls, after, shown.Item1, shown.Item2, state);
        }
        var onArrival = Boot(inLoad: false);
        var inTheLoad = Boot(inLoad: true);
        Assert.Equal(onArrival.Calls, inTheLoad.Calls);
        Assert.Equal(onArrival.State, inTheLoad.State);
        Assert.Equal(onArrival.PopupAfter, inTheLoad.PopupAfter);
        Assert.InRange(inTheLoad.PopupAfter, 1, 599);
        foreach (var (a, b, what) in new[] { (onArrival.Hud, inTheLoad.Hud, "HUD"), (onArrival.Window, inTheLoad.Window, "window") })
        {
            var differ = Enumerable.Range(0, Math.Max(a.Count, b.Count)).Where(i => i >= a.Count || i >= b.Count || a[i] != b[i])
                .Select(i => (i < a.Count ? a[i] : "(nothing)") + "  ≠  " + (i < b.Count ? b[i] : "(nothing)")).ToList();
            Assert.True(differ.Count == 0, "the " + what + " after a hand-out in the load shows otherwise:\n" + string.Join("\n", differ.Take(12)));
        }
    }

    // A camp's load left in the middle of its hand-out (its routine gone between two parts) leaves the parts it did
    // not come to to the arrival: each part is handed out once, in order, and the popups are not held for good.
    [Fact]
    public void A_load_left_inside_its_hand_out_leaves_the_parts_it_did_not_come_to_to_the_arrival()
    {
        var start = new DateTimeOffset(2026, 10, 20, 9, 0, 0, TimeSpan.Zero);
        var game = StartGame(start);
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "the camp");
        var whole = HotUpdateReceivers.Log.Calls.ToList();
        Assert.True(whole.Count >= 4, "the load handed the configuration out: " + string.Join(", ", whole));
        Host.Dispose();
        Host = null!;
        ResetBoot();
        foreach (var entry in Directory.EnumerateFileSystemEntries(dataDir))
            if (Directory.Exists(entry)) Directory.Delete(entry, true); else File.Delete(entry);

        // Again, every part in a frame of its own, and the load's routine gone after the second.
        game = StartGame(start);
        StepUntilLanded(() => Scenes.FindFirst<CampLoader>() is not null, "the camp's load");
        Scenes.FindFirst<CampLoader>()!.SliceMilliseconds = 1e-9;
        StepUntilLanded(() => game.HandingOutConfig && HotUpdateReceivers.Log.Calls.Count >= 2, "the load's hand-out under way");
        var loader = Scenes.FindFirst<CampLoader>()!;
        SceneNode.Destroy(loader.Node);
        Host.Step();
        var beforeArrival = HotUpdateReceivers.Log.Calls.ToList();
        Assert.InRange(beforeArrival.Count, 2, whole.Count - 1);
        Assert.Equal(whole.Take(beforeArrival.Count), beforeArrival);
        // The arrival's poll (its place built some other way) hands the rest out.
        game.StartOnlineCheck();
        Host.Step(whole.Count + 5);
        Assert.Equal(whole, HotUpdateReceivers.Log.Calls);
        Assert.False(game.HandingOutConfig);
    }

    // What a window shows: each node shown, where it is, and what its sprites, labels and renderers draw (the clock's
    // text aside, which counts down, and the running count in an object icon's name).
    private static List<string> Shown(SceneNode root)
    {
        var lines = new List<string>();
        void Walk(SceneNode n, string path)
        {
            if (!n.ActiveInHierarchy) return;
            var p = n.Position;
            lines.Add(FormattableString.Invariant($"{path} at {p.X:F1},{p.Y:F1} scale {n.LossyScale.X:F3} layer {n.Layer}"));
            if (n.GetComponent<UiSprite>() is { } sprite)
                lines.Add(FormattableString.Invariant($"  sprite {sprite.SpriteName} {sprite.Type} {sprite.Width}x{sprite.Height} depth {sprite.Depth} {sprite.Color} alpha {sprite.FinalAlpha:F2} fill {sprite.FillAmount:F2}"));
            if (n.GetComponent<UiLabel>() is { } label)
                lines.Add(FormattableString.Invariant($"  label {(n.Name == "Time" ? "(the clock)" : label.ProcessedText)} {label.FontSize} {label.Width}x{label.Height} depth {label.Depth} {label.Color} alpha {label.FinalAlpha:F2}"));
            if (n.GetComponent<SpriteRenderer>() is { } r)
                lines.Add(FormattableString.Invariant($"  renderer {r.Sprite?.Name} {r.Size.X:F1}x{r.Size.Y:F1} {r.Color} {r.DrawMode}"));
            // An object icon's node is named with a running count of icons made.
            foreach (var c in n.Children) Walk(c, path + "/" + System.Text.RegularExpressions.Regex.Replace(c.Name, @" \[\d+\]$", ""));
        }
        Walk(root, root.Name);
        return lines;
    }

    [Fact]
    public void Both_locks_are_lifted_after_three_idle_seconds_counted_over_any_time_and_never_under_a_popup()
    {
        var game = BootToCamp();
        LockStates.ScrollLockActive = true;
        LockStates.AllObjLocked = true;
        game.AutoLockTick();
        game.AutoLockTick();
        Assert.Equal(2, game.AutoLockIdleSeconds);

        // A tome tip, a guide mask or a popup holds the count where it is.
        TomeTipWindow.IsShowing = true;
        game.AutoLockTick();
        TomeTipWindow.IsShowing = false;
        GuideMask.HasMaskNow = true;
        game.AutoLockTick();
        GuideMask.HasMaskNow = false;
        var popup = ModalGeneric1ButtonDefinition.Presets.Simple1Button("t", "b", "ok", true);
        PopupLayer.Ensure().Manager.ShowPopup(popup, PopupAdditionMode.STACK);
        game.AutoLockTick();
        Assert.Equal(2, game.AutoLockIdleSeconds);
        Assert.True(LockStates.ScrollLockActive && LockStates.AllObjLocked);
        PopupManager.Instance!.HideAllPopups();

        // The player lifting one lock does not reset the count (the routine ticks on meanwhile, counting nothing).
        LockStates.AllObjLocked = false;
        game.AutoLockTick();
        Host.Step(30);
        Assert.Equal(2, game.AutoLockIdleSeconds);
        LockStates.AllObjLocked = true;

        // The routine itself ticks once a second on the game's clock.
        Host.StepSeconds(1.1);
        Assert.False(LockStates.ScrollLockActive);
        Assert.False(LockStates.AllObjLocked);
        Assert.Equal(0, game.AutoLockIdleSeconds);
    }
}
