/*
 * Runs the zone dialogs on a headless host and checks what they show, spend and call. The
 * constructor resets static state and swaps some of the dialogs' outward calls for recorders, so a
 * test reads the lists instead of seeing another popup. A test starts the host, builds a two-zone
 * level if the dialog needs one, opens the popup through a shared helper, then calls its handlers
 * directly. Timed behaviour is driven only by stepping the host's clock.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board2;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane.Tests.Board;

/// <summary>The zone dialogs: the zone-unlock popup's button lock, the reset dialog's price, the complete-zone popup's own close, the goal popups.</summary>
public sealed class FogDialogTests : Board2Test
{
    /// <summary>
    /// Prices handed to the not-enough-energy hook, in call order; an empty list means no purchase
    /// was turned down.
    /// </summary>
    private readonly List<int> refused = new();
    /// <summary>
    /// Zone ids for which the take-home menu was asked to open.
    /// </summary>
    private readonly List<int> bringHome = new();

    public FogDialogTests()
    {
        Currencies.ResetForTests();
        FogAreaSeams.ResetForTests();
        ZoneDialogs.ResetForTests();
        // The hooks are set after the resets above, so that a reset cannot put another handler
        // over the recorders.
        FogAreaSeams.ShowNotEnoughEnergy = refused.Add;
        FogAreaSeams.SaveMoment = () => { };
        ZoneDialogs.OpenBringHomeMenu = bringHome.Add;
        LevelHooks.ResetForTests();
    }

    public override void Dispose()
    {
        FogAreaSeams.ResetForTests();
        ZoneDialogs.ResetForTests();
        Currencies.ResetForTests();
        LevelHooks.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Follows the popup's own setup order: blueprints are registered first, then instantiated by
    /// the definition's name, and Init runs last. A missing blueprint or component stops the test
    /// here with a null reference.
    /// </summary>
    private static T Open<T>(PopupDefinition definition) where T : Popup
    {
        ZoneDialogs.EnsureRegistered();
        var popup = Templates.Instantiate(definition.BlueprintName, null)!.GetComponent<T>()!;
        popup.Init(definition);
        return popup;
    }

    /// <summary>
    /// Builds a chapter whose current zone is 1, still waiting to be unlocked, with 2 as the
    /// highest zone. The given cost belongs to zone 1; zone 2 always costs 9, so a dialog that read
    /// the wrong zone would show 9.
    /// </summary>
    private static Level ZonedLevel(int cost)
    {
        var chapter = new LevelData { ID = "Chapter", MaxZoneID = 2 };
        chapter.ChapterChildren.Add(new LevelData { ID = "Z1", ZoneId = 1, energyCost = cost });
        chapter.ChapterChildren.Add(new LevelData { ID = "Z2", ZoneId = 2, energyCost = 9 });
        var level = new Level("Chapter") { Data = chapter, CurrentZone = 1, WaitUnlockZoneId = 1 };
        Square(3, 2, level);
        // The reset tests compare against this state afterwards: leaving Playing is their sign
        // that a reset began.
        level.SetState(LevelStateID.Playing);
        return level;
    }

    [Fact]
    public void The_zone_unlock_popup_names_the_zone_and_its_button_waits_for_the_opening()
    {
        using var host = HeadlessHost.Start();
        var popup = Open<Modal_FogZoneUnlockPopup>(new FogZoneUnlockDefinition("Zone_Business"));
        Assert.Equal("Zone_Business", popup.LocalKey);
        Assert.Contains("Zone_Business", popup.label!.Text, StringComparison.Ordinal);
        Assert.False(popup.button!.IsEnabled);
        // The two steps bracket the button lock: at 0.7 seconds a close is ignored, at 0.9 seconds
        // it works.
        host.StepSeconds(0.7);
        popup.OnClose();
        Assert.True(popup.IsVisible);                     // still locked
        host.StepSeconds(0.2);
        Assert.True(popup.button.IsEnabled);
        popup.OnClose();
        Assert.False(popup.IsVisible);
    }

    /// <summary>
    /// With 10 energy and a price of 6 the reset is paid, leaving 4 and an empty refusal list. With
    /// 3 energy and the same price nothing is spent, 3 remain and the refusal list holds 6.
    /// </summary>
    [Theory]
    [InlineData(10, 6, false)]
    [InlineData(3, 6, true)]
    public void The_reset_dialog_shows_energy_and_price_in_red_only_when_the_player_cannot_pay(int energy, int cost, bool red)
    {
        using var host = HeadlessHost.Start();
        var level = ZonedLevel(cost);
        Currencies.SetCurrencyAmount(CurrencyID.Energy, energy, true);
        var popup = Open<Component_Vitr_ModalResetZone>(new PopupDefinition(Component_Vitr_ModalResetZone.Template));

        Assert.Equal(energy.ToString(), popup.m_currentEnergyText!.Text);
        Assert.Equal(cost.ToString(), popup.m_resetText!.Text);
        var expected = red ? Color.Red : Component_Vitr_ModalResetZone.AffordableColor;
        Assert.Equal((expected, expected), (popup.m_currentEnergyText.Color, popup.m_resetText.Color));

        // The dialog closes whether or not the player can pay, so the outcome has to be read from
        // the refusals, the energy and the level state.
        popup.ShowResetZone();
        Assert.False(popup.IsVisible);
        Assert.Equal(red ? new[] { cost } : Array.Empty<int>(), refused);
        Assert.Equal(red ? energy : energy - cost, Currencies.GetCurrencyAmount(CurrencyID.Energy));
        Assert.Equal(red, level.State == LevelStateID.Playing);        // paid: the zone is being reset
    }

    [Fact]
    public void Resetting_a_free_zone_only_closes_the_dialog()
    {
        using var host = HeadlessHost.Start();
        var level = ZonedLevel(0);
        int tipsCleared = 0;
        ZoneDialogs.ClearKeyArrowTips = () => tipsCleared++;
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 10, true);
        var popup = Open<Component_Vitr_ModalResetZone>(new PopupDefinition(Component_Vitr_ModalResetZone.Template));

        popup.ShowResetZone();
        // A price of 0 spends nothing and, unlike a paid reset, leaves the level in Playing; the
        // arrow tips are still cleared, exactly once.
        Assert.Equal((1, false, 10, LevelStateID.Playing), (tipsCleared, popup.IsVisible, Currencies.GetCurrencyAmount(CurrencyID.Energy), level.State));
        Assert.Empty(refused);
    }

    [Fact]
    public void Away_from_home_with_the_banknote_land_open_the_map_buttons_remind_of_the_big_pass_and_of_the_world_map()
    {
        using var host = HeadlessHost.Start();
        ZonedLevel(0);
        var heard = new List<(string, float)>();
        Component_MonsterHome.ShowHeadline = (name, delayOut, _) => heard.Add((name, delayOut));
        // The default handlers are put in so that a button press runs through to the headline
        // recorder above.
        ZoneDialogs.OpenWorldMapOrReminder = ZoneDialogs.DefaultOpenWorldMapOrReminder;
        ZoneDialogs.ShowWorldMapReminder = ZoneDialogs.DefaultShowWorldMapReminder;
        try
        {
            Assert.True(Component_Vitr_ModalResetZone.IsShowSakuraGoal);
            Open<Component_Vitr_ModalResetZone>(new PopupDefinition(Component_Vitr_ModalResetZone.Template)).SetButton1();
            Assert.Equal(new[] { (ZoneDialogs.k_BigPassOrderArrowReminder, 3f) }, heard);

            // Emptied so that the next check sees only what the second button causes.
            heard.Clear();
            Open<Component_Vitr_ModalResetZone>(new PopupDefinition(Component_Vitr_ModalResetZone.Template)).SetButton2();
            Assert.Empty(heard);                                        // no banknote goal: nothing to point at

            // The second button gives its reminder once a goal is listed and the player is in an
            // event area; the press before, with neither set, was silent.
            GoalManager.SakuraGoals.Add(new Goal { ID = "S1", FogGroup = FogGroupID.T });
            Game.InAnEventArea = true;
            Open<Component_Vitr_ModalResetZone>(new PopupDefinition(Component_Vitr_ModalResetZone.Template)).SetButton2();
            Assert.Equal(new[] { (Component_MonsterHome.k_WorldMapArrowReminder, 3f) }, heard);
        }
        finally
        {
            // Static state that later tests would otherwise inherit, restored even when an
            // assertion fails.
            GoalManager.SakuraGoals.Clear();
            Game.InAnEventArea = false;
            Component_MonsterHome.ResetPromptsForTests();
        }
    }

    /// <summary>
    /// Waiting for zone 1 is within the maximum of 2, so the single-zone view shows and the menu
    /// opens for 1. Waiting for 3 is past the maximum, so the all-zones view shows and the menu
    /// opens for 2, or not at all in a challenge.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(3, true, false)]
    [InlineData(3, true, true)]
    public void The_complete_zone_popup_closes_itself_after_its_second_and_opens_the_take_home_menu(int waiting, bool allZones, bool challenge)
    {
        using var host = HeadlessHost.Start();
        var level = ZonedLevel(4);
        level.Data.IsChallenge = challenge;
        level.WaitUnlockZoneId = waiting;
        var popup = Open<Component_CompleteZonePopup>(new PopupDefinition(Component_CompleteZonePopup.Template));
        Assert.Equal((!allZones, allZones), (popup._completeZone!.ActiveSelf, popup._completeAllZone!.ActiveSelf));

        // Still open at 0.9 seconds and gone by 1.1, with no call to close it.
        host.StepSeconds(0.9);
        Assert.True(popup.IsVisible);
        host.StepSeconds(0.2);
        Assert.False(popup.IsVisible);
        // The last zone of a level without challenge difficulties opens the take-home menu of that zone too.
        Assert.Equal(challenge ? Array.Empty<int>() : allZones ? new[] { 2 } : new[] { 1 }, bringHome);
    }

    [Theory]
    [InlineData(Component_FogArea.BanknotePopup, "12/30")]
    [InlineData(Component_FogArea.GoalPopup, "4/9")]
    public void The_goal_popups_show_what_the_area_still_asks_for(string template, string count)
    {
        using var host = HeadlessHost.Start();
        Currencies.Banknote = 12;
        // The goal carries both pairs of numbers, so the expected text shows which pair was read:
        // the 12 banknotes held against 30, or 4 times done out of 9.
        var goal = new Goal { GoalType = template == Component_FogArea.BanknotePopup ? GameActionTypeID.BanknotePower : GameActionTypeID.RavoviduPower, banknoteCount = 30, TimesDoneSoFar = 4, TimesToComplete = 9 };
        var popup = Open<Modal_FogGoal>(new FogGoalPopupDefinition(template, goal));
        Assert.Equal(count, popup.Count!.Text);
        Assert.NotEmpty(popup.Body!.Text);
        popup.OnClose();
        Assert.False(popup.IsVisible);
    }
}
