/*
 * Checks what the season pays out by logging each effect instead of carrying it out. The
 * constructor puts recorders into the static hooks of SeasonManager: payments and saves go to one
 * ordered list, popups and dialogs to another. A test then implants a season, completes quests
 * through Merge, claims or moves the clock, and compares the logs with the fixture's progress
 * service. Because the hooks and the currency state are static, they are set up again for each
 * test, and the currency state is also cleared afterwards. Merge works on one active quest at a
 * time, so quest order in a season matters.
 */
using Korvane.Engine;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.Season;
using Zarvo.Korvane.Tests.Commerce;

namespace Zarvo.Korvane.Tests.Events.Season;

/// <summary>What completed quests pay: single and batch claims, the boosts, the fast finish, the season's leftovers and the gold pass.</summary>
public sealed class SeasonRewardTests : SeasonFixture
{
    /// <summary>
    /// Payments and saves share this list so that a test can assert their order. Coins show up as
    /// "Emblems" and gems as "Premium", because the currency hook logs the currency and not the
    /// reward's icon name.
    /// </summary>
    private readonly List<string> paid = new();
    private readonly List<string> shown = new();
    private int essentialSaves;
    /// <summary>
    /// The hooks read both flags at the moment they are called, so a test can change them after the
    /// wiring and in the middle of a scenario.
    /// </summary>
    private bool home = true, storageFull;
    private string dir = Directory.CreateTempSubdirectory("korvane-season-").FullName;

    /// <summary>
    /// Tuning is loaded after the reset, so every test starts from the same balances and caps
    /// whatever ran before it.
    /// </summary>
    public SeasonRewardTests()
    {
        CurrencyState.Reset();
        CurrencyState.LoadTuning();
        Wire();
    }

    /// <summary>
    /// Kept apart from the constructor because the restart scenario has to install the same hooks a
    /// second time. The lambdas write to this instance's lists, so the log carries on across that
    /// restart.
    /// </summary>
    private void Wire()
    {
        SeasonManager.AtHome = () => home;
        SeasonManager.CreditCurrency = (c, n) => paid.Add(c + " " + n);
        // Ignores the currency and the amount: one flag makes any credit fail to fit, which spares
        // a test from filling a storage.
        SeasonManager.CanStore = (_, _) => !storageFull;
        SeasonManager.DropCampObjects = (name, n) => paid.Add("drop " + name + " " + n);
        SeasonManager.BringHome = (name, n) => { paid.Add("home " + name + " " + n); return true; };
        SeasonManager.AddPortrait = name => { paid.Add("portrait " + name); return true; };
        // Logging the save beside the payments lets a test prove that a reward was credited before
        // the state was written.
        SeasonManager.SaveEssentials = () => { essentialSaves++; paid.Add("save"); return true; };
        // One entry per popup, with its rewards as "name count" joined by commas, so a single
        // string checks the contents, the order and the number of popups.
        SeasonManager.ShowRewardPopup = (names, counts) => shown.Add(string.Join(",", names.Zip(counts, (a, b) => a + " " + b)));
        SeasonManager.ShowDialog = (title, _) => shown.Add("dialog " + title);
        SeasonManager.Persistency = Store;
        SeasonGoldPassRedeemHelper.ShowGiftPopup = () => shown.Add("gift popup");
    }

    private IPersistencyService? db;
    /// <summary>
    /// Builds the store at first use and hands out the same instance afterwards. A flag written by
    /// the season code can therefore be read back by the test, also after a simulated restart.
    /// Awake and Start run before the store is cached, so no caller gets one that is not started.
    /// </summary>
    private IPersistencyService Store()
    {
        if (db is not null) return db;
        var store = new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(dir)));
        store.Awake();
        store.Start();
        return db = store;
    }

    /// <summary>
    /// With a target of 1, one merge completes the quest, so Merge(3) completes three in a row.
    /// Without a gold reward given, the gold track holds Gem_3, which a test can look for in the
    /// log. The fast finish costs 400, less 0.4 percent per step of progress and at most half.
    /// </summary>
    private static SeasonQuestData Paying(int id, SeasonQuestRewardData free, SeasonQuestRewardData? gold = null)
    {
        var q = Quest(id, target: 1);
        q.FreeReward = free;
        q.GoldReward = gold ?? Reward("Gem_3");
        q.FastFinishCost = 400; q.FastFinishDiscountAmount = 0.004f; q.FastFinishMaxDiscount = 0.5f;
        return q;
    }

    /// <summary>
    /// An id passed in wins over the default for the type; camp objects and other unlisted types
    /// fall back to Berry_2. Wood takes the stone icon's name here.
    /// </summary>
    private static SeasonQuestRewardData R(SeasonQuestRewardType type, int amount, string id = "") =>
        Reward(id.Length > 0 ? id : type switch
        {
            SeasonQuestRewardType.Coin => "ResourceIcon_Coin",
            SeasonQuestRewardType.Wood => "ResourceIcon_Stone",
            SeasonQuestRewardType.Gem => "ResourceIcon_Premium",
            SeasonQuestRewardType.SpeedBoost => "SeasonBoost_Speed",
            SeasonQuestRewardType.StorageBoost => "SeasonBoost_Storage",
            _ => "Berry_2",
        }, type, amount);

    /// <summary>
    /// The currency state is static and would otherwise carry this test's balances and caps into
    /// the next class.
    /// </summary>
    public override void Dispose()
    {
        CurrencyState.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Walks one quest through each refusal: not completed, already claimed, no gold pass, storage
    /// full. Each refusal must leave both the payments and the claim record as they were.
    /// </summary>
    [Fact]
    public void A_reward_is_paid_once_and_a_gold_reward_only_with_the_gold_pass()
    {
        SeasonManager.ImplantData([Season("s", quests: [Paying(1, R(SeasonQuestRewardType.Gem, 5), R(SeasonQuestRewardType.Coin, 50)), Paying(2, R(SeasonQuestRewardType.Gem, 7))])]);
        Assert.False(SeasonManager.ClaimReward(1, false));   // not yet completed
        Merge();
        Assert.True(SeasonManager.ClaimReward(1, false));
        Assert.False(SeasonManager.ClaimReward(1, false));   // a second claim pays nothing
        Assert.False(SeasonManager.ClaimReward(1, true));    // gold track without the gold pass
        progressService.UpgradeToGold();
        // A claim that does not fit must fail before it is marked. If it were marked first, the 50
        // coins would be gone and the retry below would return false.
        storageFull = true;
        Assert.False(SeasonManager.ClaimReward(1, true));    // the coin storage is full: it stays claimable
        Assert.True(SeasonManager.IsClaimable(1, true));
        storageFull = false;
        Assert.True(SeasonManager.ClaimReward(1, true));
        // The exact list also proves that the refused claims paid nothing. It reads: 5 gems and
        // their save, one save without a payment from the steps in between, then 50 coins and
        // their save.
        Assert.Equal(["Premium 5", "save", "save", "Emblems 50", "save"], paid);
    }

    /// <summary>
    /// Potions of 10, 20 and 15 appear in the popup as the one with 20, and speed boosts of 5 and
    /// 10 as one entry with 10. Rewards of other kinds keep their own entries. The merging concerns
    /// the popup: all nine quests must still be marked as claimed.
    /// </summary>
    [Fact]
    public void A_claim_of_all_credits_and_marks_before_the_popup_and_lists_one_potion_with_the_largest()
    {
        SeasonManager.ImplantData([Season("s", quests:
        [
            Paying(1, R(SeasonQuestRewardType.Coin, 100)), Paying(2, R(SeasonQuestRewardType.CampObject, 10, "SeasonPass_Potion_A")),
            Paying(3, R(SeasonQuestRewardType.CampObject, 20, "SeasonPass_Potion_B")), Paying(4, R(SeasonQuestRewardType.CampObject, 15, "SeasonPass_Potion_C")),
            Paying(5, R(SeasonQuestRewardType.CampObject, 5, "SeasonPass_Hourglass_A")), Paying(6, R(SeasonQuestRewardType.Portrait, 1, "Portrait_Season_1")),
            Paying(7, R(SeasonQuestRewardType.SpeedBoost, 5, "SeasonBoost_Speed")), Paying(8, R(SeasonQuestRewardType.StorageBoost, 10, "SeasonBoost_Storage")),
            Paying(9, R(SeasonQuestRewardType.SpeedBoost, 10, "SeasonBoost_Speed")),
        ])]);
        SeasonConfigReader.IsKnownObject = _ => true;
        // Nine merges complete the nine one-step quests in turn. There is no gold pass, so the
        // Gem_3 on each gold track must not turn up in the popup.
        Merge(9);
        Assert.True(SeasonManager.ClaimAllOpenRewards());
        Assert.Equal("Emblems 100", paid[0]);
        Assert.Contains("portrait Portrait_Season_1", paid);
        // IndexOf finds the first save, so this rules out any save earlier than the coin credit.
        Assert.True(paid.IndexOf("save") > paid.IndexOf("Emblems 100"));
        // Our own boosts are gathered by kind the same way: the speed boosts once, with the larger.
        Assert.Equal(["ResourceIcon_Coin 100,SeasonPass_Potion_B 20,SeasonPass_Hourglass_A 5,Portrait_Season_1 1,SeasonBoost_Speed 10,SeasonBoost_Storage 10"], shown);
        Assert.All(Enumerable.Range(1, 9), id => Assert.True(progressService.IsRewardClaimed(id, false)));
        Assert.False(SeasonManager.ClaimAllOpenRewards());   // nothing open is left
    }

    /// <summary>
    /// Away from home the coins are still credited directly, while the two berries go through
    /// BringHome instead of being dropped in the camp. The speed boost leaves no payment entry,
    /// since a boost takes effect through its claim record. One save covers the whole batch.
    /// </summary>
    [Fact]
    public void Away_from_home_only_camp_objects_go_to_the_bring_home_list_and_nothing_is_shown()
    {
        SeasonManager.ImplantData([Season("s", quests: [Paying(1, R(SeasonQuestRewardType.Coin, 100)), Paying(2, R(SeasonQuestRewardType.CampObject, 2)), Paying(3, R(SeasonQuestRewardType.SpeedBoost, 10))])]);
        home = false;
        Merge(3);
        Assert.True(SeasonManager.ClaimAllOpenRewards());
        Assert.Equal(["Emblems 100", "home Berry_2 2", "save"], paid);
        Assert.Empty(shown);
    }

    /// <summary>
    /// Boosts do not add up: claims of 10 and 15 give 15, not 25. The season's base of 5 belongs to
    /// the gold pass, so before any claim the value is 0. A type that is not a boost, such as Coin,
    /// gives 0 as well.
    /// </summary>
    [Fact]
    public void The_boost_is_the_largest_claimed_or_the_gold_pass_base_and_readers_see_it_only_while_the_season_runs()
    {
        var s = Season("s", quests:
        [
            Paying(1, R(SeasonQuestRewardType.SpeedBoost, 10), R(SeasonQuestRewardType.SpeedBoost, 30)), Paying(2, R(SeasonQuestRewardType.SpeedBoost, 15)),
            Paying(3, R(SeasonQuestRewardType.StorageBoost, 50)),
        ]);
        s.BaseSpeedBoost = 5;
        SeasonManager.ImplantData([s]);
        Merge(3);
        Assert.Equal(0, SeasonManager.GetBoostMultiplier(SeasonQuestRewardType.SpeedBoost));
        Assert.Equal(0, SeasonManager.GetBoostMultiplier(SeasonQuestRewardType.Coin));
        SeasonManager.ClaimReward(1, false);
        SeasonManager.ClaimReward(2, false);
        Assert.Equal(15, SeasonManager.GetBoostMultiplier(SeasonQuestRewardType.SpeedBoost));
        // Written straight into the progress record, because ClaimReward refuses the gold track
        // without the pass.
        progressService.ClaimQuestReward(1, true);   // a gold claim on record counts only with the gold pass
        Assert.Equal(15, SeasonManager.GetBoostMultiplier(SeasonQuestRewardType.SpeedBoost));
        progressService.UpgradeToGold();
        // The recorded gold claim of 30 starts to count with the upgrade and beats both the free
        // 15 and the base of 5. As a factor that is 1 + 30 / 100 = 1.3.
        Assert.Equal(30, SeasonManager.GetBoostMultiplier(SeasonQuestRewardType.SpeedBoost));
        Assert.Equal("1.3", SeasonManager.GetBoostText(SeasonQuestRewardType.SpeedBoost));

        Assert.Equal(1.3f, SeasonManager.ActiveSpeedBoost, 4);
        // Passing false gives the cap without the boost, the reference for the boosted cap below.
        int cap = Currencies.GetCurrencyCap(CurrencyID.Emblems, false);
        SeasonManager.ClaimReward(3, false);
        // A storage boost of 50 multiplies the cap by 1.5, and the fraction is cut off, not
        // rounded.
        Assert.Equal((int)(cap * 1.5f), Currencies.GetCurrencyCap(CurrencyID.Emblems, true));
        // Once the services are not ready, readers must get a neutral factor of 1 and the plain
        // cap, although the claims are still on record.
        SeasonManager.ServicesReady = () => false;
        Assert.Equal(1f, SeasonManager.ActiveSpeedBoost);
        Assert.Equal(cap, Currencies.GetCurrencyCap(CurrencyID.Emblems, true));
    }

    /// <summary>
    /// The price is 400 * (1 - min(0.004 * progress, 0.5)). Progress 50 takes off 20 percent and
    /// gives 320, and 125 reaches the limit of one half exactly. At 900 the limit holds the price
    /// at 200, and a negative progress must not raise it above 400.
    /// </summary>
    [Theory]
    [InlineData(0, 400)]
    [InlineData(50, 320)]
    [InlineData(125, 200)]
    [InlineData(900, 200)]
    [InlineData(-10, 400)]
    public void The_fast_finish_price_falls_with_progress_down_to_its_floor(int progress, int price) =>
        Assert.Equal(price, SeasonManager.CalculateDiscount(0.004f, progress, 0.5f, 400));

    [Fact]
    public void Finishing_a_quest_for_gems_charges_its_price_once_and_nothing_when_short()
    {
        var q = Paying(1, R(SeasonQuestRewardType.Gem, 1));
        // Replaces the target of 1, with which the first merge would already complete the quest.
        q.Target = 200;
        SeasonManager.ImplantData([Season("s", quests: [q, Paying(2, R(SeasonQuestRewardType.Gem, 1))])]);
        Merge(50);
        // The discount uses the raw count of 50, not the 25 percent of the target: 400 * (1 - 0.2)
        // = 320.
        Assert.Equal(320, SeasonManager.GetActiveQuestFastFinishCost());
        // One gem short: the call must fail before anything is deducted.
        Currencies.Premium = 319;
        Assert.False(SeasonManager.FastFinishActiveQuest());
        Assert.Equal(319, Currencies.Premium);
        Currencies.Premium = 1000;
        Assert.True(SeasonManager.FastFinishActiveQuest());
        Assert.Equal(680, Currencies.Premium);
        Assert.True(progressService.IsQuestCompleted(1));
        // Finishing the first quest must also hand over to the next one, just as completing it by
        // play does.
        Assert.Equal(2, progressService.GetActiveQuestProgress()!.Id);
    }

    /// <summary>
    /// The first season ends after one hour and the next starts after two, so the end is handled
    /// while no season runs. Quest 1 is completed but left unclaimed, which makes its rewards the
    /// leftovers to deliver.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_season_end_the_vault_goes_to_the_camp_for_a_gold_pass_owner_and_is_forfeited_without(bool gold)
    {
        var chests = new List<string>();
        SeasonManager.SendVaultChest = names => { chests.Add(string.Join(",", names)); return true; };
        SeasonManager.ImplantData([Season("s", quests: [Paying(1, R(SeasonQuestRewardType.Coin, 100)), Paying(2, R(SeasonQuestRewardType.Coin, 1))], end: 1), Season("next", start: 2, end: 100)]);
        Merge();
        if (gold) progressService.UpgradeToGold();
        progressService.AddBonusRewardIdToBonusVaultContentBlueprintNames("Coin_2");
        progressService.AddBonusRewardIdToBonusVaultContentBlueprintNames("Berry_3");
        now = T0.AddHours(1).AddSeconds(1);
        // Moving the clock changes nothing by itself; the host has to run for the end of the
        // season to be noticed and handled.
        host.StepSeconds(5.2);
        // An owner gets one chest with both names in the order they were added, not one chest for
        // each name.
        Assert.Equal(gold ? ["Coin_2,Berry_3"] : [], chests);
        Assert.Contains("Emblems 100", paid);                       // the unclaimed free reward is delivered
        Assert.Equal(gold, paid.Contains("drop Gem_3 1"));          // and the gold one for the owner
        // The vault must be empty in both cases, sent or forfeited, or its contents would carry
        // over. A list that is null counts as empty here.
        Assert.Equal(0, stored!.m_bonusVaultContentBlueprintNames?.Count ?? 0);
    }

    /// <summary>
    /// The vault may be cleared only after the chest has been made. Clearing it first would lose
    /// the contents whenever SendVaultChest returns false.
    /// </summary>
    [Fact]
    public void A_vault_chest_that_cannot_be_made_leaves_the_vault_full()
    {
        SeasonManager.SendVaultChest = _ => false;
        SeasonManager.ImplantData([Season("s")]);
        Merge();
        progressService.UpgradeToGold();
        progressService.AddBonusRewardIdToBonusVaultContentBlueprintNames("Coin_2");
        SeasonManager.TryToSendSeasonBonusVaultToGarden("s", true);
        Assert.Equal(["Coin_2"], progressService.GetBonusVaultContentBlueprintNames());
    }

    /// <summary>
    /// Quest 1 is completed, yet sending for an unknown season id must neither pay it nor mark it
    /// as claimed, so the reward can still be collected.
    /// </summary>
    [Fact]
    public void A_season_missing_from_the_configuration_keeps_its_rewards_pending()
    {
        SeasonManager.ImplantData([Season("s", quests: [Paying(1, R(SeasonQuestRewardType.Coin, 100))])]);
        Merge();
        SeasonManager.SendSeasonQuestRewardsToGarden("gone");
        Assert.Empty(paid);
        Assert.False(progressService.IsRewardClaimed(1, false));
    }

    [Fact]
    public void A_gold_pass_bought_once_is_granted_once_and_one_arriving_after_the_end_is_kept_for_the_next_season()
    {
        SeasonManager.ImplantData([Season("s", end: 1)]);
        Merge();
        int granted = 0;
        // Counts grants, not calls: the second delivery of the same purchase must not raise the
        // event again.
        SeasonManager.OnPurchaseGoldPassSuccess += () => granted++;
        SeasonManager.GoldPassPurchaseSuccess();
        SeasonManager.GoldPassPurchaseSuccess();   // the store delivering the same purchase again
        Assert.True(progressService.HasGoldPass());
        Assert.Equal(1, granted);

        var later = Season("later", start: 3, end: 200);
        SeasonManager.ImplantData([Season("s", end: 1), later]);
        // One second past the end of the first season and almost two hours before the next, so
        // there is no running season to attach the pass to.
        now = T0.AddHours(1).AddSeconds(1);
        host.StepSeconds(5.2);
        SeasonManager.GoldPassPurchaseSuccess();    // paid, but the season is over
        Assert.True(SeasonGoldPassRedeemHelper.GoldPassRedeemWaiting);
        Assert.Contains("dialog Script/Season_GoldPassKept_Title", shown);

        Restart([Season("s", end: 1), later]);
        Wire();
        // Clears the helper's memory, so the waiting flag asserted below has to come from the
        // persistent store. The popup hook is set again after it, because the reset comes after
        // Wire.
        SeasonGoldPassRedeemHelper.ResetForTests();
        SeasonGoldPassRedeemHelper.ShowGiftPopup = () => shown.Add("gift popup");
        SeasonGoldPassRedeemHelper.CheckGoldPassRedeemWaiting();   // the level load after the restart
        Assert.True(SeasonGoldPassRedeemHelper.GoldPassRedeemWaiting);
        // Moves the clock from just past hour 1 to just past 3.5, beyond the next season's start
        // at hour 3.
        Pass(TimeSpan.FromHours(2.5));                              // the next season starts
        Assert.Equal("later", configService.GetSeasonId());
        Assert.True(progressService.HasGoldPass());
        Assert.False(SeasonGoldPassRedeemHelper.GoldPassRedeemWaiting);
        // The stored flag must be cleared too, or the next start would grant the same pass again.
        Assert.False(Store().GetBool(SeasonGoldPassRedeemHelper.GOLD_PASS_REDEEM_WAITING_KEY));
        Assert.Equal(1, shown.Count(x => x == "gift popup"));
    }

    /// <summary>
    /// The handler returns true in both cases, because the code counts as redeemed whether the pass
    /// is kept for later or the player already has one. For an owner nothing may stay waiting, or
    /// the next season would give a pass for nothing.
    /// </summary>
    [Fact]
    public void A_gold_pass_code_redeemed_while_no_season_runs_is_kept_and_an_owner_gets_nothing_more()
    {
        var handler = new SeasonGoldPassRedeemHandler();
        Assert.True(handler.CompleteRedeem(new Zarvo.Framework.Services.CRM.RedeemedCodeData()));
        Assert.True(SeasonGoldPassRedeemHelper.GoldPassRedeemWaiting);
        SeasonManager.ImplantData([Season("s")]);
        SeasonManager.FetchSeasonConfig(null, null);
        Assert.True(progressService.HasGoldPass());
        Assert.False(SeasonGoldPassRedeemHelper.GoldPassRedeemWaiting);
        Assert.True(handler.CompleteRedeem(new Zarvo.Framework.Services.CRM.RedeemedCodeData()));
        Assert.False(SeasonGoldPassRedeemHelper.GoldPassRedeemWaiting);
        Assert.Equal(1, shown.Count(x => x == "gift popup"));
    }

    /// <summary>
    /// Having a season is not enough to grant the pass: it needs a progress record to be written
    /// to. With power 0 against the required 30 there is none, so the pass waits until the rise to
    /// 40 creates it.
    /// </summary>
    [Fact]
    public void A_kept_gold_pass_code_is_given_when_the_progress_comes_after_the_season_was_fetched()
    {
        power = 0;
        Assert.True(new SeasonGoldPassRedeemHandler().CompleteRedeem(new Zarvo.Framework.Services.CRM.RedeemedCodeData()));
        SeasonManager.ImplantData([Season("s", power: 30)]);   // the season is there, but the player cannot enter it yet
        Assert.False(progressService.HasAnyProgress());
        Assert.True(SeasonGoldPassRedeemHelper.GoldPassRedeemWaiting);

        power = 40;
        SeasonManager.OnRavoviduPowerChanged(10, 40);           // the progress starts later, without a new fetch
        Assert.True(progressService.HasGoldPass());
        Assert.False(SeasonGoldPassRedeemHelper.GoldPassRedeemWaiting);
        Assert.Equal(1, shown.Count(x => x == "gift popup"));
    }

    /// <summary>
    /// Loading the progress needs all three: being at home, no level loading, and a rise past 30.
    /// The HUD refresh needs just the first two, so the last case, a fall from 40 to 10, refreshes
    /// once without loading anything.
    /// </summary>
    [Theory]
    [InlineData(true, false, 10, 40, true)]     // at home, past the threshold: the season opens
    [InlineData(false, false, 10, 40, false)]   // away from home
    [InlineData(true, true, 10, 40, false)]     // while a level loads
    [InlineData(true, false, 40, 10, false)]    // power fell
    public void A_power_rise_at_home_past_the_threshold_loads_the_progress(bool atHome, bool loading, int before, int after, bool loaded)
    {
        // Below the threshold while the season is implanted; otherwise the progress would exist
        // before the power change under test.
        power = 0;
        SeasonManager.ImplantData([Season("s", power: 30)]);
        Assert.False(progressService.HasAnyProgress());
        home = atHome;
        SeasonManager.LevelLoading = () => loading;
        int refreshed = 0;
        SeasonManager.RefreshHud = () => refreshed++;
        power = after;
        SeasonManager.OnRavoviduPowerChanged(before, after);
        Assert.Equal(loaded, progressService.HasAnyProgress());
        Assert.Equal(atHome && !loading ? 1 : 0, refreshed);
    }
}
