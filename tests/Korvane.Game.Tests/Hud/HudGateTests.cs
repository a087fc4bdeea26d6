using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>
/// The HUD over the booted game as a player meets it: the buttons of features not built yet stay hidden, no shown
/// button opens a stand-in or asks for a screen that is not there.
/// </summary>
public sealed class HudGateTests : BootTest
{
    public HudGateTests() => HudFeatures.ResetForTests();

    public override void Dispose()
    {
        HudFeatures.ResetForTests();
        Game.ResetPopupStateForTests();             // the way to the map, which a test here stubs out
        GuideRavoviduPower.ResetForTests();         // the creature power, which a test here stands in for
        base.Dispose();
    }

    private static bool Landed() =>
        Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.CurrentLevel is { LoadComplete: true }
        && Game.Instance?.Transition is not { IsShown: true };

    /// <summary>Boots a new player into the first level, or into the camp.</summary>
    private InLevel_UIEventHandler Land(bool firstLevel)
    {
        NewPlayerStart.InFirstLevel = firstLevel;
        StartGame();
        StepUntilLanded(Landed, firstLevel ? "the first level" : "the camp");
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        Host.Step(30);
        // Nothing of the arrival stays on the screen (a notice, a level's start tip).
        PopupManager.Instance!.HideAllPopups();
        Host.Step(30);
        return InLevel_UIEventHandler.Current!;
    }

    private static Popup? TopPopup => PopupManager.Instance!.GetPopup()?.Popup is { IsVisible: true } p ? p : null;

    private static IEnumerable<string> MissingScreens(IEnumerable<string> errors) =>
        errors.Where(e => e.Contains("Could not find a blueprint", StringComparison.Ordinal) || e.Contains("NOT attaching definition", StringComparison.Ordinal));

    /// <summary>Every button of the HUD a player can see now: on its root, and on the popup layer's HUD panel.</summary>
    private static List<SceneNode> ShownHudButtons(InLevel_UIEventHandler hud)
    {
        var roots = new List<SceneNode> { hud.Root!.Node };
        if (PopupLayer.Ensure().Panels.HUDPanel is { } panel) roots.Add(panel.Node);
        var shown = new List<SceneNode>();
        var found = new List<UiButton>();
        foreach (var root in roots)
        {
            found.Clear();
            root.GetComponentsInChildren(found);
            foreach (var b in found)
                if (b.Node.ActiveInHierarchy && b.IsEnabled) shown.Add(b.Node);
        }
        return shown;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_shown_HUD_button_opens_a_stand_in_or_asks_for_a_screen_that_is_not_there_and_unbuilt_features_stay_hidden(bool firstLevel)
    {
        var hud = Land(firstLevel);
        Game.Request_LoadWorldMap = _ => { };          // the way to the map asks, but the test stays here
        if (firstLevel) Assert.False(hud.Obj_DailyTaskButton!.ActiveInHierarchy, "the daily task button shows outside the camp");

        var buttons = ShownHudButtons(hud);
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            if (!button.ActiveInHierarchy) continue;        // a tap before may have hidden it (the box's own switch)
            int errorsBefore = Log.Lines(global::Korvane.Engine.LogLevel.Error).Count();
            Host.TapOn(button);
            Host.Step(20);
            var errors = Log.Lines(global::Korvane.Engine.LogLevel.Error).Skip(errorsBefore).ToList();
            Assert.True(!MissingScreens(errors).Any(), button.Name + " asked for a screen that is not there: " + string.Join(" | ", errors));
            Assert.False(TopPopup is HudMessageScreen, button.Name + " opened a stand-in screen: " + TopPopup?.Definition?.BlueprintName);
            PopupManager.Instance!.HideAllPopups();
            Host.Step(20);
        }
    }

    [Fact]
    public void In_the_camp_the_storage_box_opens_over_the_world_map_button_and_its_shown_buttons_each_do_what_they_show()
    {
        var hud = Land(firstLevel: false);
        Host.TapOn(hud.StorageBox_LeftSwitch!);
        Host.Step(40);
        var grid = hud.StorageBox_Grid!.Node;
        var shown = Enumerable.Range(0, grid.ChildCount).Select(grid.GetChild).Where(c => c.ActiveSelf).ToList();
        Assert.Equal(["Obj_SettingButton", "ScrollLockButton", "ObjectScrollLockButton", "emailButton", "friendButton"], shown.Select(c => c.Name));

        bool locked = LockStates.ScrollLockActive;
        Host.TapOn(hud.ScrollLockButton!);
        Assert.NotEqual(locked, LockStates.ScrollLockActive);
        Assert.True(hud.LockButtons!.lock_World!.ActiveSelf == LockStates.ScrollLockActive);
        Assert.True(hud.LockButtons._tipsObject!.ActiveSelf, "a press says what it did");
        Assert.DoesNotContain("/", hud.LockButtons._openOrCloseLabel!.Text);           // a text, not a term
        // The first press also brings the scroll lock's tip, which covers the camp until it is closed.
        Assert.True(TomeTipWindow.IsShowing && TomeTipWindow.GameTipsShown.Contains("Tip_ScreenDragLock"), "the scroll lock tip shows");
        Host.StepUntil(() => { Vitr_TomeTipDialog.Hud?.Tapped(); return !TomeTipWindow.IsShowing; }, 300, "the tip read");
        Host.Step(20);
        Host.TapOn(hud.ScrollLockButton!);
        Assert.Equal(locked, LockStates.ScrollLockActive);

        bool objects = LockStates.AllObjLocked;
        Host.TapOn(hud.ObjectScrollLockButton!);
        Assert.NotEqual(objects, LockStates.AllObjLocked);
        Host.TapOn(hud.ObjectScrollLockButton!);

        Host.TapOn(hud.emailButton!);
        Host.Step(20);
        Assert.Equal(Component_ModalEmail.Template, PopupManager.Instance!.GetLastPopupName());
        PopupManager.Instance.HideAllPopups();
        Host.Step(20);

        Host.TapOn(hud.Obj_SettingButton!);
        Host.Step(20);
        Assert.Equal(SettingsScreen.Template, PopupManager.Instance!.GetLastPopupName());
        PopupManager.Instance.GetPopup()?.Popup?.HideAsClosed();
        Host.Step(20);

        // The friends button opens the friend hub (offline here: its offline panel).
        Host.TapOn(hud.friendButton!);
        Host.Step(20);
        Assert.Equal(Component_Vitr_FriendHub.Template, PopupManager.Instance.GetLastPopupName());
    }

    [Fact]
    public void The_clean_tab_brings_its_marker_out_under_the_finger_and_letting_go_over_an_object_offers_it_for_sale()
    {
        HudFeatures.Set(HudFeature.SeasonPass, false);      // its screen would open by itself over the tab
        Land(firstLevel: false);
        var tab = CleanTab.EnsureInHud()!;
        Host.Step(2);
        var pebble = DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && o.KindName == "Pebble_1");
        var over = Camera.Main!.WorldToScreenPoint(new Vector3(pebble.Position2D + new Vector2(0, 0.3f), 0));
        Host.Pointer.Down(Host.ScreenPointOf(tab.CleanButton!.Node));
        Host.Step(3);
        Assert.True(tab._cleanTab.IsAlive(), "the marker comes out");
        Host.Pointer.MoveTo(new Vector2(over.X, over.Y), 10);
        Host.Step(12);
        Assert.True(CleanTab.IsCleanModel);
        var marker = tab._cleanTab!.Position;
        Assert.True(Vector2.Distance(new Vector2(marker.X, marker.Y), pebble.Position2D) < 1.5f, "the marker follows the finger onto the pebble");
        Host.Pointer.Up();
        Host.Step(10);
        Assert.IsType<ModalGeneric2ButtonDefinition>(PopupManager.Instance!.GetPopup()?.PopupDefinition);   // sell it?
        Assert.Empty(MissingScreens(Log.Lines(global::Korvane.Engine.LogLevel.Error)));
    }

    [Fact]
    public void A_plain_tap_on_the_clean_tab_explains_it_and_sells_nothing()
    {
        HudFeatures.Set(HudFeature.SeasonPass, false);      // its screen would open by itself over the tab
        Land(firstLevel: false);
        var tab = CleanTab.EnsureInHud()!;
        Host.Step(2);
        int objects = DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed);
        Host.TapOn(tab.CleanButton!.Node);
        Host.Step(20);
        Assert.True(TopPopup is Component_Vitr_ModalClean, "the tap brought " + TopPopup?.GetType().Name);
        Assert.False(CleanTab.IsCleanModel);
        Assert.Equal(objects, DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed));
        ((Component_Vitr_ModalClean)TopPopup!).ClosePopup();
        Host.Step(30);
        Assert.Null(TopPopup);
        Assert.Empty(MissingScreens(Log.Lines(global::Korvane.Engine.LogLevel.Error)));
    }

    [Fact]
    public void The_storage_boxs_clean_button_once_the_guide_shows_it_explains_the_clean_tab()
    {
        HudFeatures.Set(HudFeature.SeasonPass, false);      // its screen would open by itself over the box
        var hud = Land(firstLevel: false);
        new GuideView().ShowCleanButton();
        Host.TapOn(hud.StorageBox_LeftSwitch!);
        Host.Step(40);
        Host.TapOn(hud.obj_CleanButton!);
        Host.Step(20);
        Assert.True(TopPopup is Component_Vitr_ModalClean, "the clean button brought " + TopPopup?.GetType().Name);
        Assert.Equal(StorageBoxState.Clean, hud.LastStorageBoxState);
        ((Component_Vitr_ModalClean)TopPopup!).ClosePopup();
        Host.Step(30);
        Assert.Null(TopPopup);
    }

    [Theory]
    [InlineData("Dreamflower_8", true)]     // a wonder
    [InlineData("Dreamflower_7", false)]
    public void Making_a_wonder_stops_the_camp_for_its_banner_and_praise(string kind, bool celebrated)
    {
        HudFeatures.Set(HudFeature.SeasonPass, false);      // its screen would open by itself over the banner
        Land(firstLevel: false);
        var made = DrawnObject.Create(kind)!;
        made.SetRootPosition(Camera.Main!.Node.Position.X, Camera.Main.Node.Position.Y);
        made.CreatedByMatch = true;
        made.MatchCreated_HandleSpecialCelebrations(made);
        Host.Step(5);
        bool banner = PopupManager.Instance!.GetLastPopupName() == VictoryDefinition.Template || PopupManager.Instance.IsPopupQueued(VictoryDefinition.Template);
        Assert.Equal(celebrated, banner);
        if (!celebrated) return;
        Assert.NotEqual(DrawnObject.k_wonderTerm, ScriptLocalization.GetOrTerm(DrawnObject.k_wonderTerm));   // a text, not a term
        Host.StepSeconds(8.5);
        Assert.Contains(made.m_root!.Children, c => c.Name == DrawnObject.k_celebrationImpactParticle);
    }

    [Fact]
    public void The_energy_bars_plus_shows_only_while_a_refill_can_be_bought()
    {
        var hud = Land(firstLevel: false);
        var plus = hud.Obj_Bar_Physical!.Node.FindDeep(PremiumHudLinks.EnergyPlusName)!;
        Currencies.Fill(CurrencyID.Energy, EnumEconEarnType.BUY_ENERGY, null);
        Host.Step(2);
        Assert.False(plus.ActiveInHierarchy);
        Currencies.Energy = 1;
        Host.Step(2);
        Assert.True(plus.ActiveInHierarchy);
        Currencies.Fill(CurrencyID.Energy, EnumEconEarnType.BUY_ENERGY, null);
        Host.Step(2);
        Assert.False(plus.ActiveInHierarchy);
    }

    [Fact]
    public void The_world_map_steps_finger_lies_on_the_huds_world_map_button()
    {
        var hud = Land(firstLevel: false);
        var view = new GuideView();
        var button = hud.worldMapButton!;
        view.ShowHudPart(GuideHudPart.WorldMapGuideFinger, true);
        Host.Step();
        var finger = button.Find(GuideView.WorldMapFingerName);
        Assert.True(finger is { ActiveInHierarchy: true }, "the finger shows on the HUD's world-map button");
        Assert.Same(finger, hud.WorldMapGuideFinger);
        // What lies under the fingertip is the button.
        var hit = UiEventSystem.Raycast(Host.ScreenPointOf(finger!));
        Assert.True(hit is not null && (hit == button || hit.IsChildOf(button) || hit == finger || hit.IsChildOf(finger)), $"under the fingertip: {hit?.Path ?? "nothing"}");

        view.ShowHudPart(GuideHudPart.WorldMapGuideFinger, false);
        Assert.False(finger.ActiveSelf);
        Assert.Null(hud.WorldMapGuideFinger);
    }

    [Theory]
    // A new camp: the lock tip names the lower of the two powers.
    [InlineData(1280, 720, 4, GuideStep.Step15B, "lock tip")]
    // The tile puzzles open at 18: the choice of ways to play.
    [InlineData(1024, 768, 18, GuideStep.Step15B, "mode choice")]
    [InlineData(900, 900, 60, GuideStep.StepNone, "mode choice")]
    // The guide's world-map step goes to the map at once.
    [InlineData(1280, 720, 50, GuideStep.Step16, "world map")]
    public void The_huds_world_map_button_is_the_camps_way_out_in_any_window_shape(int width, int height, int power, GuideStep step, string leadsTo)
    {
        var hud = Land(firstLevel: false);
        GuideRavoviduPower.CurrentPower = () => power;
        GuideRavoviduPower.HighestPower = () => power;
        GuideManager.Instance.CurrentGuideStep = step;
        Host.Resize(width, height);
        Host.Step(3);
        // The currency bars run from the top-right corner: the last of them stops short of the player's name plate.
        var coins = hud.Obj_Bar_Coins!.Node;
        var plate = hud.UserInfo_Obj!.Find("UserNamePlate")!;
        float coinsLeft = coins.Position.X - HudTemplate.BarWidth / 2f * coins.LossyScale.X;
        float plateRight = plate.Position.X + plate.GetComponent<UiSprite>()!.Width / 2f * plate.LossyScale.X;
        Assert.True(coinsLeft > plateRight, $"at {width}x{height} the coin bar ({coinsLeft}) runs into the player's name ({plateRight})");
        var button = hud.worldMapButton!;
        // The button names itself; its icon is a lock while neither the map nor the tile puzzles are open.
        Assert.Equal(ScriptLocalization.Get(HudEventLinksTemplate.WorldMapCaptionTerm), button.Find("Caption")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal("World map", button.Find("Caption")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal(power < 18, hud.worldMapLockIcon!.ActiveInHierarchy);
        Assert.Equal(power >= 18, hud._gardenIcon!.ActiveInHierarchy);
        var at = Host.ScreenPointOf(button);
        Assert.InRange(at.X, 0, width);
        Assert.InRange(at.Y, 0, height);
        var hit = UiEventSystem.Raycast(at);
        Assert.True(hit is not null && (hit == button || hit.IsChildOf(button)), $"at {width}x{height} the button's middle is under {hit?.Path ?? "nothing"}");
        Host.Pointer.Tap(at);
        Host.Step(20);
        switch (leadsTo)
        {
            case "lock tip":
                Assert.True(hud.worldMapLockTips!.ActiveSelf, "the lock tip shows");
                Assert.Contains("18", hud.worldMapLockTipsLabel!.Text);
                // Where the player pressed, whole on the screen, and clear of the storage strip even when it is open.
                Host.TapOn(hud.StorageBox_LeftSwitch!);
                Host.Step(30);
                Assert.True(hud.worldMapLockTips.ActiveInHierarchy, "the tip still shows");
                var tip = ScreenRect(hud.worldMapLockTips);
                Assert.True(tip.Left >= 0 && tip.Right <= width && tip.Top >= 0 && tip.Bottom <= height, $"at {width}x{height} the tip lies at {tip}");
                Assert.True(Vector2.Distance(new Vector2((tip.Left + tip.Right) / 2, (tip.Top + tip.Bottom) / 2), at) < 0.4f * width, $"the tip at {tip} is far from the press at {at}");
                var strip = new List<UiSprite>();
                hud.StorageBox_LeftSwitch!.Parent!.GetComponentsInChildren(strip);
                foreach (var s in strip.Where(s => s.Node.ActiveInHierarchy && s.Color.A > 0.05f))
                {
                    var r = ScreenRect(s.Node);
                    bool overlaps = r.Left < tip.Right && tip.Left < r.Right && r.Top < tip.Bottom && tip.Top < r.Bottom;
                    Assert.False(overlaps, $"at {width}x{height} the tip {tip} lies under the storage strip's {s.Node.Path} {r}");
                }
                Assert.Null(Scenes.FindFirst<Modal_WorldMap>());
                break;
            case "mode choice":
                var choice = Scenes.FindFirst<Modal_WorldMap>();
                Assert.True(choice is { IsVisible: true }, "the choice of ways to play opens");
                Assert.True(choice!.ModeSelectionItem[2].LevelButton!.ActiveSelf, "the tile puzzles are offered");
                Assert.Equal(power >= 50, choice.ModeSelectionItem[0].LevelButton!.ActiveSelf);
                break;
            default:
                StepUntilLanded(() => Game.GameState == GameStateID.WorldMap, "the world map");
                break;
        }
    }

    // At 18 the button's tip names the tile puzzles until they are played: seen whole, the storage strip open or shut
    // (it lay half under the strip's arrow, "A new gam"), and so is the arrow that points from it down to the button
    // (it lay half under the strip's orange switch); nor does the tip hide a package button's countdown.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1600, 720)]
    public void The_tile_puzzles_tip_on_the_world_map_button_lies_clear_of_the_storage_strip(int width, int height)
    {
        var hud = Land(firstLevel: false);
        GuideRavoviduPower.CurrentPower = () => 18;
        GuideRavoviduPower.HighestPower = () => 18;
        var keptStage = ModeSelectionItem.WoolstackMaxStage;
        ModeSelectionItem.WoolstackMaxStage = () => 0;
        Preferences.SetInt(InLevel_UIEventHandler.WoolstackTipKey, (int)WoolstackTipShownStatus.ShowTip);
        InLevel_UIEventHandler.ResetWoolstackTipForTests();
        try
        {
            Host.Resize(width, height);
            Host.Step(3);
            var switchNode = hud.StorageBox_LeftSwitch!;
            for (int open = 0; open < 2; open++)
            {
                if (open == 1) { Host.TapOn(switchNode); Host.Step(30); }
                var strip = new List<UiSprite>();
                switchNode.Parent!.GetComponentsInChildren(strip);
                foreach (var (part, what) in new[] { (hud.WorldMapWoolstackTip!, "tip"), (hud.WorldMapWoolstackArrow!, "tip's arrow") })
                {
                    Assert.True(part.ActiveInHierarchy, $"the {what} shows");
                    var r = ScreenRect(part);
                    Assert.True(r.Left >= 0 && r.Right <= width && r.Top >= 0 && r.Bottom <= height, $"at {width}x{height} the {what} lies at {r}");
                    foreach (var s in strip.Where(s => s.Node.ActiveInHierarchy && s.Color.A > 0.05f))
                    {
                        var b = ScreenRect(s.Node);
                        Assert.False(b.Left < r.Right && r.Left < b.Right && b.Top < r.Bottom && r.Top < b.Bottom,
                            $"at {width}x{height}, the strip {(open == 1 ? "open" : "shut")}, the {what} {r} lies under the storage strip's {s.Node.Path} {b}");
                    }
                }
                var tipRect = ScreenRect(hud.WorldMapWoolstackTip!);
                foreach (var slot in new[] { PackageHudButtons.Current!.Task, PackageHudButtons.Current.Prosperity, PackageHudButtons.Current.Novice })
                {
                    var b = ScreenRect(slot.Node!);
                    Assert.False(b.Left < tipRect.Right && tipRect.Left < b.Right && b.Top < tipRect.Bottom && tipRect.Top < b.Bottom,
                        $"at {width}x{height} the tip {tipRect} covers the package button {slot.Node!.Name} {b}");
                }
                // The arrow points at the button from beside it, on its row.
                var (arrow, mapButton) = (ScreenRect(hud.WorldMapWoolstackArrow!), ScreenRect(hud.worldMapButton!));
                float middle = (arrow.Top + arrow.Bottom) / 2;
                Assert.True(arrow.Right <= mapButton.Left && mapButton.Left - arrow.Right < 12 && middle > mapButton.Top && middle < mapButton.Bottom,
                    $"at {width}x{height} the arrow {arrow} stands beside the world map button {mapButton}");
            }
        }
        finally { ModeSelectionItem.WoolstackMaxStage = keptStage; }
    }

    /// <summary>A sprite's rectangle on the screen (left, top, right, bottom in pixels, y down).</summary>
    private (float Left, float Top, float Right, float Bottom) ScreenRect(SceneNode n)
    {
        var s = n.GetComponent<UiSprite>()!;
        var cam = Camera.All.Last(c => (c.CullingMask & (1 << n.Layer)) != 0);
        var scale = n.LossyScale;
        var p = n.Position;
        var a = cam.WorldToScreenPoint(new Vector3(p.X - s.Width / 2f * scale.X, p.Y - s.Height / 2f * scale.Y, p.Z));
        var b = cam.WorldToScreenPoint(new Vector3(p.X + s.Width / 2f * scale.X, p.Y + s.Height / 2f * scale.Y, p.Z));
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    [Fact]
    public void What_the_guides_reveal_hid_comes_back_once_the_guide_is_over()
    {
        GuideHudReveal.ResetForTests();
        var hud = Land(firstLevel: false);
        var friends = hud.friendButton!;
        Assert.True(friends.ActiveSelf, "the camp shows its friends button");
        // A button its own rule has hidden (the first-gift button, once bought), then early in the guide the reveal
        // keeps the feature buttons back; the HUD lives on from place to place, so they stay hidden.
        hud.FirstChargeButton!.SetActive(false);
        GuideManager.Instance.CurrentGuideStep = GuideStep.Step14;
        GuideHudReveal.Apply(hud);
        Assert.False(friends.ActiveSelf, "the guide's reveal hides the friends button early on");
        // The guide ends: the next place's reveal brings back what it hid, and nothing it did not hide.
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        GuideHudReveal.Apply(hud);
        Assert.True(friends.ActiveSelf, "the friends button is back after the guide");
        Assert.False(hud.FirstChargeButton.ActiveSelf, "a button hidden by its own rule stays hidden");
    }

    [Fact]
    public void After_the_guide_the_banknote_bar_shows_in_event_areas_only_as_it_did_during_the_guide()
    {
        var hud = Land(firstLevel: false);
        var banknotes = hud.Obj_Bar_Banknote!.Node;
        Assert.False(banknotes.ActiveSelf, "the guide's run keeps the banknote bar out of the camp");
        // A start after the guide: a HUD built anew shows every bar, and nothing is remembered as hidden.
        GuideHudReveal.ResetForTests();
        banknotes.SetActive(true);
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        try
        {
            foreach (var (eventArea, shown) in new[] { (false, false), (true, true), (false, false) })
            {
                GuidePlace.InEventArea = () => eventArea;
                GuideHudReveal.Apply(hud);
                Assert.True(banknotes.ActiveSelf == shown, $"in {(eventArea ? "an event area" : "the camp")} the banknote bar is {(banknotes.ActiveSelf ? "shown" : "hidden")}");
            }
        }
        finally { GuidePlace.ResetForTests(); }
    }
}
