/*
 * Exercises the level card and the victory banner on a headless engine host, with a small level
 * table built by hand. Tests put rows into the static level table through Row, build a card from
 * its registered template with Card, and read the texts, colours and active flags left on it. The
 * rules that need no card, such as progress text, zone cost, reward slots and the third stat, are
 * called as static methods. Where popups or animations take part, the test steps the host before
 * it looks. The level table, card statics and guide step outlive a test, so the constructor and
 * Dispose put them back.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The level card's fill and cost, and the celebration banner's two ways of closing.</summary>
public sealed class LevelCardTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is already started when
    /// the templates are registered.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// Ids that Row has put in the shared level table, kept so that Dispose takes out those rows
    /// and leaves other entries alone.
    /// </summary>
    private readonly List<string> ids = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so every theory row also starts from reset card
    /// statics and registered templates.
    /// </summary>
    public LevelCardTests()
    {
        Component_Vitr_LevelInfoPanel.ResetForTests();
        Component_Vitr_LevelInfoPanel.RegisterTemplate();
        Component_VictoryPopup.RegisterTemplate();
        // The guide step lives on a singleton, and during a world-map step the card refuses to
        // close, so each test starts from none.
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
    }

    public void Dispose()
    {
        foreach (var id in ids) LevelDataManager.LevelData.Remove(id);
        Component_Vitr_LevelInfoPanel.ResetForTests();
        host.Dispose();
    }

    /// <summary>
    /// The returned object is the one stored in the table, so a test can change it later and build
    /// another card to see the effect. An existing row of the same id is replaced.
    /// </summary>
    private LevelData Row(string id, int currentZone = 1, int maxZone = 1)
    {
        var row = new LevelData { ID = id, StartsVisible = true, CurrentZone = currentZone, MaxZoneID = maxZone };
        LevelDataManager.LevelData[id] = row;
        ids.Add(id);
        return row;
    }

    /// <summary>
    /// Builds the card without a parent or the popup manager. Call Row for the id first. A missing
    /// template or component fails here with a null reference.
    /// </summary>
    private static Component_Vitr_LevelInfoPanel Card(string id)
    {
        var card = Templates.Instantiate(LevelInfoDefinition.Template, null)!.GetComponent<Component_Vitr_LevelInfoPanel>()!;
        card.Init(new LevelInfoDefinition(id));
        return card;
    }

    /// <summary>
    /// Zones done are the current zone less one, never below zero: zone 3 of 3 gives 2, zone 4 of 3
    /// gives 3. The colour changes once the count reaches the number of zones.
    /// </summary>
    [Theory]
    // current zone, zones -> progress label
    [InlineData(0, 3, "[FF7373]0[-]/3")]
    [InlineData(1, 3, "[FF7373]0[-]/3")]
    [InlineData(3, 3, "[FF7373]2[-]/3")]
    [InlineData(4, 3, "[7FFF1E]3[-]/3")]
    [InlineData(2, 1, "[7FFF1E]1[-]/1")]
    public void The_progress_label_counts_the_zones_done(int current, int zones, string expected) =>
        Assert.Equal(expected, Component_Vitr_LevelInfoPanel.ProgressText(new LevelData { CurrentZone = current, MaxZoneID = zones }));

    /// <summary>
    /// The row index is the current zone less one, held between 0 and 5: zone 3 costs 12 and zone 9
    /// costs 15. When that index lies past the rows, as zone 3 with two rows, the level's own cost
    /// of 4 applies and not the last row's.
    /// </summary>
    [Theory]
    // current zone -> the zone row whose cost applies (rows cost 10 + their index); no rows -> the level's own
    [InlineData(0, 6, 10)]
    [InlineData(1, 6, 10)]
    [InlineData(3, 6, 12)]
    [InlineData(9, 6, 15)]
    [InlineData(2, 0, 4)]
    [InlineData(3, 2, 4)]
    public void The_cost_is_the_zone_rows_clamped_to_six_or_the_levels_own_without_one(int current, int rows, int expected)
    {
        var row = new LevelData { CurrentZone = current, energyCost = 4 };
        for (int i = 0; i < rows; i++) row.ChapterChildren.Add(new LevelData { energyCost = 10 + i });
        Assert.Equal(expected, Component_Vitr_LevelInfoPanel.ZoneCost(row));
    }

    [Fact]
    public void An_away_level_shows_its_rewards_and_a_camp_its_best_creatures()
    {
        var egg = new MatchObjectDefinition { BlueprintName = "Egg", Rarity = Rarity.Rarities[RarityID.Rare] };
        var flower = new MatchObjectDefinition { BlueprintName = "Flower" };
        var away = new LevelData { FreeRewardEgg = egg, FreeReward_Chance1 = flower, FreeReward_Chance2 = null };
        // The egg takes the middle slot between the two chance rewards, and an unset reward stays
        // as null so the places do not shift.
        Assert.Equal([flower, egg, null], Component_Vitr_LevelInfoPanel.SlotKinds(away));

        // The camp's best creatures are stored as names and looked up in the static definition
        // table, so the key must be there first and is removed again in the finally block.
        MatchObjectDefinition.Definitions["Pup"] = egg;
        try
        {
            var camp = new LevelData { IsAHomeArea = true, HomeStats = new SaveData_HomeStats { m_bestRavovidu1 = "Pup", m_bestRavovidu2 = "", m_bestRavovidu3 = "Pup" } };
            // The third best is not shown once the second is missing.
            Assert.Equal([null, egg, null], Component_Vitr_LevelInfoPanel.SlotKinds(camp));
            // A camp without any statistics still gives three places, all empty.
            Assert.Equal(new MatchObjectDefinition?[3], Component_Vitr_LevelInfoPanel.SlotKinds(new LevelData { IsAHomeArea = true }));
        }
        finally { MatchObjectDefinition.Definitions.Remove("Pup"); }
    }

    /// <summary>
    /// Equal energy is enough, as 5 against 5, yet no energy against no cost takes the not-enough
    /// colours. The sprite and the text follow the cost alone.
    /// </summary>
    [Theory]
    // energy, cost -> enough colours, energy sprite shown, cost text
    [InlineData(5, 5, true, true, "5")]
    [InlineData(4, 5, false, true, "5")]
    [InlineData(0, 0, false, false, "")]
    [InlineData(3, 0, true, false, "")]
    public void The_cost_label_shows_enough_or_not_and_hides_without_a_cost(int energy, int cost, bool enough, bool sprite, string text)
    {
        Row("L");
        var card = Card("L");
        // Blanked so that the rows without a cost see just what SetCost does to the label, not
        // what Init left there.
        card.Label_EnergyCost!.Text = "";
        Currencies.SetCurrencyAmount(CurrencyID.Energy, energy, true);
        card.SetCost(cost);
        Assert.Equal(enough ? Component_Vitr_LevelInfoPanel._enoughColor : Component_Vitr_LevelInfoPanel._notEnoughColor, card.Label_EnergyCost.Color);
        Assert.Equal(enough ? Component_Vitr_LevelInfoPanel._enoughEffectColor : Component_Vitr_LevelInfoPanel._notEnoughEffectColor, card.Label_EnergyCost.EffectColor);
        Assert.Equal((sprite, text), (card.EnergySpriteObj!.ActiveSelf, card.Label_EnergyCost.Text));
    }

    [Fact]
    public void The_card_fills_names_the_play_label_and_the_buttons_by_what_the_player_did()
    {
        var row = Row("L", 1, 2);
        // The card is in zone 1, so its cost comes from this first zone row, hence the "3" below.
        row.ChapterChildren.Add(new LevelData { energyCost = 3 });
        var card = Card("L");
        Assert.Equal(("[FF7373]0[-]/2", "Play", true, false), (card._levelProgressLabel!.Text, card.Label_PlayButtonText_NoEnergyRing!.Text, card._levelPlayButton!.Node.ActiveSelf, card._levelToBackButton!.Node.ActiveSelf));
        Assert.Equal((true, false), (card._consumeEnergy!.ActiveSelf, card._notConsumeEnergy!.ActiveSelf));
        Assert.Equal("3", card.Label_EnergyCost!.Text);
        Assert.Equal(" - ", card.Label_HighScore!.Text);
        Assert.True(card.Label_NoIndigenousEggs!.Node.ActiveSelf);

        // Init reads the row when the card is built, so the win and the score need a second card.
        // One win swaps the two buttons and changes the label to "Play again".
        row.TimesWon = 1;
        row.HighScore = 12345;
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The score's thousands separator follows the current culture, so it is pinned to get
        // "12,345" on any machine and restored afterwards.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            card = Card("L");
            Assert.Equal(("Play again", false, true), (card.Label_PlayButtonText_NoEnergyRing!.Text, card._levelPlayButton!.Node.ActiveSelf, card._levelToBackButton!.Node.ActiveSelf));
            Assert.Equal("12,345", card.Label_HighScore!.Text);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }

        // A level nothing leads to yet is locked behind its mask.
        var locked = Row("Far");
        // Row makes levels visible from the start, so that is switched off here, and the bare
        // parent added next has no win.
        locked.StartsVisible = false;
        locked.Parents.Add(new LevelData());
        card = Card("Far");
        Assert.True(card._buttonToPalyMask!.ActiveSelf && card._lockedLabel!.Node.ActiveSelf);
    }

    [Fact]
    public void The_third_stat_tells_the_camps_healed_land_or_the_wins_an_away_reward_still_needs()
    {
        var camp = Row("Level_TestCamp");
        camp.IsAHomeArea = true;
        Assert.Equal(("Healed land", "Heal dead land in your camp to see it counted here.", "Okay"), Component_Vitr_LevelInfoPanel.HealProgressInfo(camp));
        camp.HomeStats = new SaveData_HomeStats { m_healedLand = 1234 };
        Assert.Equal("You have healed 1,234 tiles of land.", Component_Vitr_LevelInfoPanel.HealProgressInfo(camp).Body);

        var away = Row("Level_TestAway");
        away.LevelProgressReward1 = "Dreamflower_2";
        // The total is asked from the row because the win requirements are static values that can
        // be changed. The wins are then set one and three short of it, to get both the singular
        // and the plural text.
        int total = away.GetTotalWinsNeededForThisProgressReward();
        away.TimesWonSinceLastReward = total - 1;
        var one = Component_Vitr_LevelInfoPanel.HealProgressInfo(away);
        // The name falls back to empty text when the object table is not loaded, so the test holds
        // with or without it.
        string name = MatchObjectDefinition.Definitions.TryGetValue("Dreamflower_2", out var d) ? d.Name : "";
        Assert.Equal(("Win reward", "Win this level 1 more time to earn " + name + "!", "Sweet!"), one);
        away.TimesWonSinceLastReward = total - 3;
        Assert.Equal("Win this level 3 more times to earn " + name + "!", Component_Vitr_LevelInfoPanel.HealProgressInfo(away).Body);
    }

    [Fact]
    public void A_missing_slot_and_an_empty_level_id_are_reported_and_do_nothing()
    {
        Row("L");
        var card = Card("L");
        // The bare row names no rewards, so the second slot is empty and the click ends in a log
        // message.
        card.Reward2Clicked();
        Assert.Contains(host.Log, l => l.Message.Contains(Component_Vitr_LevelInfoPanel.MissingRewardMessage, StringComparison.Ordinal));
        card.m_currentLevelID = "";
        card.PlayLevelButtonClicked();
        Assert.Contains(host.Log, l => l.Message.Contains(Component_Vitr_LevelInfoPanel.EmptyLevelIdMessage, StringComparison.Ordinal));
        // An id that has no row is answered with false and no exception.
        Assert.False(Component_Vitr_LevelInfoPanel.TryEnter("Nowhere", null, true));
    }

    /// <summary>
    /// Takes the place of the tip dialog through TomeTip.DialogHere. It records the id of each
    /// opened tip and draws nothing.
    /// </summary>
    private sealed class TipDialog : ITomeTipDialog
    {
        public readonly List<string> Opened = new();
        public bool IsShowing { get; set; }
        public void Open(TomeTip tip) { Opened.Add(tip.ID); IsShowing = true; }
        public void HideDialog() => IsShowing = false;
    }

    [Fact]
    public void Entering_a_finished_level_closes_the_card_and_waits_for_its_first_tip_and_the_guide_keeps_the_card_open()
    {
        var row = Row("Done");
        row.TimesWon = 1;
        row.IsLevelComplete = true;
        var dialog = new TipDialog();
        var hereBefore = TomeTip.DialogHere;
        TomeTip.DialogHere = () => dialog;
        TomeTip.LoadTips(Zarvo.Korvane.Data.ExcelTextDataObject.FromTsv("_Data_Dialogs",
            "A\tID\tOnce\tN\tSpeaker\tW\tL\tF\tD\tO\tArrow\tHeader\tBody\tC\tP\n\tGuide_New_Arrival_25\tx\t\t\t\t\t\t\t\t\th\tb\t\t\n"));
        try
        {
            PopupLayer.Ensure().Manager.ShowPopup(new LevelInfoDefinition("Done"), UI.PopupAdditionMode.STACK);
            // Goes through the popup manager, unlike Card, because closing is part of what is
            // tested. The steps give the popup time to appear before it is fetched.
            host.Step(3);
            var card = Assert.IsType<Component_Vitr_LevelInfoPanel>(UI.PopupManager.Instance!.GetPopup()!.Popup);
            // The click opens the tip and closes the card. Entering the level is left in
            // WorldMapClickCallBack until the tip closes.
            card.ClickEnterButton();
            host.Step(3);
            Assert.Equal(["Guide_New_Arrival_25"], dialog.Opened);
            Assert.True(TomeTip.isWorldMapClick);
            Assert.NotNull(TomeTip.WorldMapClickCallBack);                      // closing the tip enters the level
            Assert.False(card.IsVisible);

            GuideManager.Instance.CurrentGuideStep = GuideStep.Step16;
            PopupLayer.Ensure().Manager.ShowPopup(new LevelInfoDefinition("Done"), UI.PopupAdditionMode.STACK);
            host.Step(3);
            card.Close();
            host.Step(3);
            Assert.True(card.IsVisible);                                        // the world-map steps keep the card
        }
        finally
        {
            TomeTip.DialogHere = hereBefore;
            TomeTip.ResetForTests();
            GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        }
    }

    // ------------------------------------------------------------------ the banner

    private static Component_VictoryPopup Banner()
    {
        var banner = Templates.Instantiate(VictoryDefinition.Template, null)!.GetComponent<Component_VictoryPopup>()!;
        return banner;
    }

    [Fact]
    public void A_banner_without_bullets_plays_Play_never_takes_a_tap_and_as_a_popup_closes_itself()
    {
        var banner = Banner();
        banner.Init(new VictoryDefinition("Script/Level_Won"));
        Assert.True(banner.isPopup && banner.IsVisible);
        Assert.Equal(Component_VictoryPopup.PlayTrigger, NextState(banner));
        // Without bullets input stays off, so this tap changes nothing; the banner goes away
        // through the time stepped below.
        host.Pointer.Tap(new Vector2(640, 360));
        host.Step();
        Assert.False(banner.inputEnabled);
        host.StepSeconds(1.4);
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void A_banner_with_bullets_plays_Play_Bulletted_and_closes_on_a_tap_only_after_they_are_in_calling_back_once()
    {
        var banner = Banner();
        int calls = 0;
        banner.Show("Zone won", "A bullet", () => calls++);
        Assert.Equal(Component_VictoryPopup.PlayBulletedTrigger, NextState(banner));
        // Half a second is too early for the bullets, so the next tap must be ignored. After a
        // further 1.5 seconds input is on and the same tap closes the banner.
        host.StepSeconds(0.5);
        host.Pointer.Tap(new Vector2(640, 360));
        host.Step(2);
        Assert.True(banner.Node.ActiveSelf, "a tap before the bullets are in does nothing");
        host.StepSeconds(1.5);
        Assert.True(banner.inputEnabled);
        host.Pointer.Tap(new Vector2(640, 360));
        host.Step(2);
        Assert.False(banner.Node.ActiveSelf);
        // The tap has already closed the banner and called back, so closing again must leave the
        // count at 1.
        banner.OnClose();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Steps two frames so that the animator can act on its trigger before the state is read. The
    /// comparison works because each state bears the name of its trigger.
    /// </summary>
    private string NextState(Component_VictoryPopup banner)
    {
        host.Step(2);
        return banner.animator!.CurrentState.Name;
    }
}
