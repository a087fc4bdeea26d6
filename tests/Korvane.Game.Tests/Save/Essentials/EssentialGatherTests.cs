/*
 * Checks that game state set from a loaded record gathers back into the same record for the next
 * save. A name from Owners picks an arm of Of, which pairs a sample record with the calls that
 * gather and apply that owner's state. The theory sends the sample through JSON text, applies it,
 * gathers again and compares the two texts. The owners are reached through static calls, so it
 * first gathers a snapshot and applies that again at the end, pass or fail. The last test takes
 * the purchase counts through the store and a full reload instead.
 */
using Korvane.Engine.Headless;
using static Zarvo.Korvane.Tests.Save.Player.PlayerDataRecordTests;

namespace Zarvo.Korvane.Tests.Save.Essentials;

/// <summary>Each essential record applied to its owner and gathered again gives back what was loaded.</summary>
public sealed class EssentialGatherTests : SaveTest
{
    /// <summary>
    /// A field initializer runs before the base constructor, so the host is already up when
    /// SaveTest's own set-up begins.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Changes the status it is given and returns the same one. The gift takes its ID from m_id, so
    /// m_id must be set before the call; a gift text already there is replaced.
    /// </summary>
    private static SaveData_MailStatus Gift(SaveData_MailStatus s)
    {
        s.m_giftData = MailGiftJson.Write(new Zarvo.Framework.Services.CRM.RedeemGiftData { ID = s.m_id, Product = "melvar_gem", Amount = 5, Switch = true });
        return s;
    }

    /// <summary>
    /// All three are delegates, so picking an owner touches no game state until the test calls one.
    /// Apply casts its argument, so it takes only a record of the type Loaded and Gather return.
    /// </summary>
    private sealed record Owner(Func<ISyncObject> Loaded, Func<ISyncObject> Gather, Action<ISyncObject> Apply);

    /// <summary>
    /// The purchases arm differs from the rest: the history record exports the live counts, so
    /// Gather freezes them in a TreeRecord, and Apply clears first because an import only sets the
    /// counts it holds. The settings arm starts from the live settings and flips two switches, so
    /// applying it has something to change.
    /// </summary>
    private static Owner Of(string which) => which switch
    {
        "tutorial" => new(() => new SaveData_Tutorial { m_tipsShownBefore = ["tip1", "tip2"] }, TomeTip.GetSaveDataObject, r => TomeTip.InitFromSaveData((SaveData_Tutorial)r)),
        // The inbox keeps only gifts it can read: the statuses carry gifts as the backend sends them.
        "mail" => new(() => new SaveData_Mail { m_statuses = [Gift(Filled(new SaveData_MailStatus())), Gift(new SaveData_MailStatus { m_id = "m2" })], m_expiremail = ["old"] },
            SaveData_Mail.GetSaveDataObject, r => SaveData_Mail.InitMailFromSaveData((SaveData_Mail)r)),
        "guide" => new(() => Filled(new SaveData_Guide { m_format = SaveData_Guide.Format }), SaveData_Guide.GetSaveDataObject, r => SaveData_Guide.InitFromSaveData((SaveData_Guide)r)),
        "firstCharge" => new(() => Filled(new SaveData_FirstCharge()), () => { var s = new SaveData_FirstCharge(); FirstChargeManager.OnSave(s); return s; },
            r => FirstChargeManager.OnLoad((SaveData_FirstCharge)r)),
        "recharge" => new(() => Filled(new SaveData_CumulativeRecharge { m_rewardItems = [Filled(new SaveData_CumulativeRechargeItem())], m_lastRewardItems = [new SaveData_CumulativeRechargeItem { m_ID = "g2", m_rewardName = ["x"] }] }),
            () => { var s = new SaveData_CumulativeRecharge(); CumulativeRechargeManager.OnSave(s); return s; }, r => CumulativeRechargeManager.OnLoad((SaveData_CumulativeRecharge)r)),
        "pack" => new(() => Filled(new SaveData_DailyRandomPack()), () => { var s = new SaveData_DailyRandomPack(); DailyRandomPackManager.OnSave(s); return s; },
            r => DailyRandomPackManager.OnLoad((SaveData_DailyRandomPack)r)),
        "gift" => new(() => new SaveData_FriendGift { Amount = 4, friendGiftItem = [Filled(new SaveData_FriendGiftItem())] },
            () => { var s = new SaveData_FriendGift(); Component_Vitr_FriendHubButton.OnSave(s); return s; }, r => Component_Vitr_FriendHubButton.OnLoad((SaveData_FriendGift)r)),
        "purchases" => new(() => new TreeRecord(new VxSyncObject("""{"0":{"pack.big":3,"pack.small":1}}""")), () => new TreeRecord(SaveData_PurchaseHistory.GetSaveDataObject().Export()),
            r => { PurchaseHistoryManager.Clear(); new SaveData_PurchaseHistory().Import(r.Export()); }),
        "settings" => new(() => { var s = SaveData_Settings.GetSaveDataObject(); s.m_tapConfirmOn = !s.m_tapConfirmOn; s.m_tutorialOn = !s.m_tutorialOn; s.m_playerName = "Ilse"; s.m_rvRavoviduGemsWatchTotalCount = 9; s.m_rvSnowFlakeCurrentReward = ["gem"];
            // Today already refreshed, every daily flag present: the load's own daily check changes nothing.
            s.m_rvNextDayRefresh = VxPlayer.FormatDay(VxPlayer.Now); s.m_UnifiedRefresh = Enumerable.Repeat(false, VxPlayer.MorningRefreshCount).ToList(); return s; },
            SaveData_Settings.GetSaveDataObject, r => SaveData_Settings.InitSettingsFromSaveData((SaveData_Settings)r)),
        _ => throw new ArgumentException(which),
    };

    /// <summary>
    /// Each name needs its arm in Of, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Owners => new() { "tutorial", "mail", "guide", "firstCharge", "recharge", "pack", "gift", "purchases", "settings" };

    [Theory]
    [MemberData(nameof(Owners))]
    public void Applying_then_gathering_gives_back_the_loaded_record(string which)
    {
        var owner = Of(which);
        // Gathered before anything is applied, as this is what the finally block restores.
        var before = owner.Gather();
        var loaded = owner.Loaded();
        var record = (ISyncObject)Activator.CreateInstance(loaded.GetType())!;
        // The gathered text is compared with this re-read record, not with the sample it was made
        // from.
        record.Import(new VxSyncObject(loaded.Export().WriteToJson()));   // as the store gives it back
        try
        {
            owner.Apply(record);
            Assert.Equal(record.Export().WriteToJson(), owner.Gather().Export().WriteToJson());
        }
        finally
        {
            // Runs after a failed assert too; otherwise the sample values would stay in the owners
            // for later tests.
            var back = (ISyncObject)Activator.CreateInstance(before.GetType())!;
            back.Import(before.Export());
            owner.Apply(back);
        }
    }

    [Fact]
    public void A_reload_from_replaced_saves_drops_purchase_counts_the_loaded_file_lacks()
    {
        OpenStore();
        PurchaseHistoryManager.Clear();
        PurchaseHistoryManager.SetPurchaseCount("pack.cloud", 2);
        // The record has no counts of its own: it writes the manager's live ones, so the row holds
        // pack.cloud at 2 and nothing else.
        Assert.True(VxSaveLoad.Save(new SaveData_PurchaseHistory(), VxSaveLoad.PURCHASE_HISTORY, false));
        PurchaseHistoryManager.SetPurchaseCount("pack.local", 1);   // bought here after the file was written
        try
        {
            // Importing the row alone would leave pack.local at 1, so the 0 below shows that the
            // reload clears the counts before it loads.
            PlayerRecords.ReloadFromSave();
            Assert.Equal(2, PurchaseHistoryManager.GetPurchaseCount("pack.cloud"));
            Assert.Equal(0, PurchaseHistoryManager.GetPurchaseCount("pack.local"));
        }
        finally { PurchaseHistoryManager.Clear(); }
    }
}
