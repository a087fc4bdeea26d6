using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane;

/// <summary>
/// The gold pass (bought in the store or given by a redeem code) and the bonus vault, which pays out to gold pass
/// owners as one chest in the camp when it is claimed or when the season ends.
/// </summary>
public static partial class SeasonManager
{
    public const string GoldPassProduct = "season_pass";
    public const string SeasonOverText = "Season is over, cannot purchase gold pass";

    public static event Action? OnPurchaseGoldPassSuccess;
    public static event Action<string>? OnPurchaseGoldPassFail;

    /// <summary>Starts the store purchase of the gold pass pack; false when it could not start.</summary>
    public static Func<bool> StartGoldPassPurchase = static () => Billing.TryBuy(GoldPassProduct);

    /// <summary>Whether purchases may be made and the store answers; tests hand their own.</summary>
    public static Func<bool> PurchasesAllowed = static () => Game.CanMakePurchase;
    public static Func<bool> StoreReady = static () => Billing.Ready;

    /// <summary>A one-button dialog of two terms (title, text).</summary>
    public static Action<string, string> ShowDialog = static (title, text) => Billing.ShowPopup(title, text);

    /// <summary>Purchases too close to the season's end are not started: the store's answer could arrive after it.</summary>
    public static readonly TimeSpan PurchaseCutOff = TimeSpan.FromMinutes(5);

    /// <summary>The buy button of the purchase popup: the store purchase of the gold pass, or the dialog saying why not.</summary>
    public static void PurchaseGoldPass()
    {
        if (!PurchasesAllowed()) { ShowDialog("Script/Dialog_PurchaseFail_NoPurchaseMode_Title", "Script/Dialog_PurchaseFail_NoPurchaseMode_Body"); return; }
        if (!StoreReady()) { ShowDialog("Script/Dialog_Purchase_Fail_Title", "Script/Dialog_Purchase_Fail_Body"); return; }
        if (ConfigService() is { } config && (config.IsSeasonOver() || config.GetSeasonEnd() - Zarvo.Framework.Core.ServerTime.UtcNow.UtcDateTime < PurchaseCutOff))
        {
            GoldPassPurchaseFailed(SeasonOverText);
            ShowDialog("Script/Dialog_Purchase_Fail_Title", "Script/Dialog_Purchase_Fail_Body");
            return;
        }
        if (!StartGoldPassPurchase()) GoldPassPurchaseFailed("Purchases are not available");
    }

    /// <summary>
    /// The gold pass is granted (a paid purchase or a redeem gift). While no season with progress can take it, it
    /// is kept and given to the next season, so paid money is never lost; the player is told.
    /// </summary>
    public static void GoldPassPurchaseSuccess()
    {
        var progress = ProgressService();
        if (!CanTakeGoldPass(progress))
        {
            EngineLog.Warning("[Season] The gold pass arrived while no season can take it; it is kept for the next season.");
            SeasonGoldPassRedeemHelper.SetGoldPassRedeemWaiting();
            // The pass is kept whatever the dialog does: a dialog that fails is reported, never a failed grant.
            try { ShowDialog("Script/Season_GoldPassKept_Title", "Script/Season_GoldPassKept_Body"); }
            catch (InvalidOperationException e) { EngineLog.Error("[Season] The kept gold pass could not be told: " + e.Message); }
            return;
        }
        if (progress!.HasGoldPass()) return;
        progress.UpgradeToGold();
        AdjustEvents.OnPurchaseSeasonPass();
        RaiseGoldPassGranted();
    }

    /// <summary>A started season that is not over, with the player's progress loaded, can take the gold pass.</summary>
    public static bool CanTakeGoldPass(ISeasonProgressService? progress) =>
        progress is not null && progress.HasAnyProgress() && ConfigService() is { } c && c.IsSeasonActive() && !c.IsSeasonOver();

    public static void GoldPassPurchaseFailed(string errorMessage) => OnPurchaseGoldPassFail?.Invoke(errorMessage);

    public static void SendPurchaseSeasonPassGold() =>
        ThinkingAnalyticsCustom.TrackSeasonPassBuyGold(GetActiveSeasonId(), ProgressService()?.GetLastCompletedQuest() ?? 0);

    // ------------------------------------------------------------------ bonus vault

    /// <summary>Puts the vault chest holding these objects into the camp (or the bring-home list); false when it could not.</summary>
    public static Func<List<string>, bool> SendVaultChest = DefaultSendVaultChest;

    public static List<int>? GetBonusVaultContent() => ProgressService()?.GetBonusVaultContent();
    public static List<string>? GetBonusVaultContentBlueprintNames() => ProgressService()?.GetBonusVaultContentBlueprintNames();
    public static int GetCompletedBonusQuestCount() => ProgressService()?.GetCompletedBonusQuestCount() ?? 0;
    public static bool DidCompleteAllBonusQuests() => ProgressService()?.DidCompleteAllBonusQuests() ?? false;
    public static SeasonBonusQuestData? GetActiveBonusQuest() => ProgressService()?.GetActiveBonusQuest();
    public static SeasonBonusQuestRewardData? GetActiveBonusQuestReward() => ProgressService()?.GetActiveBonusQuestReward();

    /// <summary>Finishes the active bonus quest at once and assigns the next; nothing is charged.</summary>
    public static void FastFinishActiveBonusQuest() => ProgressService()?.FastFinishBonusQuest();

    public static void FillBonusQuestPool()
    {
        if (ConfigService()?.GetBonusQuests() is not { } quests || ProgressService() is not { } p) return;
        var ids = new List<int>(quests.Count);
        foreach (var q in quests) ids.Add(q.Id);
        p.FillBonusQuestPool(ids);
    }

    public static void FillBonusQuestRewardPool()
    {
        if (ConfigService()?.GetBonusQuestRewards() is not { } rewards || ProgressService() is not { } p) return;
        var ids = new List<int>(rewards.Count);
        foreach (var r in rewards) ids.Add(r.Id);
        p.FillBonusQuestRewardPool(ids);
    }

    /// <summary>
    /// Delivers the vault: to a gold pass owner as one chest (the vault is emptied only once the chest is kept);
    /// without the gold pass the content is forfeited and the screens say so.
    /// </summary>
    public static void SendSeasonBonusVaultToGarden(string? seasonId, bool isClaimed)
    {
        if (ProgressService() is not { } progress || !progress.HasAnyProgress() || progress.GetBonusVaultContentBlueprintNames() is not { Count: > 0 } names) return;
        bool gold = progress.HasGoldPass();
        if (gold && !FillSeasonBonusVaultAndSendToGarden()) return;
        VxAnalyticsHelper.SendSeasonBonusVaultSentToGardenEvent(seasonId, gold, isClaimed);
        progress.ClearBonusVaultContent();
        progress.ClearBonusVaultContentBlueprintNames();
        SaveEssentials();
    }

    /// <summary>The vault chest with every vault object goes to the camp; false when it could not be made or kept.</summary>
    public static bool FillSeasonBonusVaultAndSendToGarden()
    {
        if (GetBonusVaultContentBlueprintNames() is not { Count: > 0 } names) return false;
        return SendVaultChest(new List<string>(names));
    }

    public static void ForceSendBonusVaultToGarden() => FillSeasonBonusVaultAndSendToGarden();

    /// <summary>Delivers the vault of a season, from its saved record when none is loaded (only that season's record).</summary>
    public static void TryToSendSeasonBonusVaultToGarden(string? seasonId, bool isClaimed)
    {
        Log.Record("vault to camp " + seasonId + (isClaimed ? " claimed" : ""));
        if (ProgressService() is not { } progress || string.IsNullOrEmpty(seasonId)) return;
        if (!progress.HasAnyProgress()) progress.LoadProgressOnSeasonOverForBonusVault(seasonId);
        if (progress.HasAnyProgress() && progress.GetBonusVaultContentBlueprintNames() is not null) SendSeasonBonusVaultToGarden(seasonId, isClaimed);
    }

    /// <summary>Keeps the vault's chest, with its objects, among the rewards brought home; tests replace it.</summary>
    public static Func<string, List<string>, bool> KeepVaultForHome = DefaultKeepVaultForHome;

    private static bool DefaultKeepVaultForHome(string chest, List<string> names) => SaveLoad.AddItemToSavedBringHomeRewards(chest, names) is not null;

    private static bool DefaultSendVaultChest(List<string> names)
    {
        if (!MatchObjectDefinition.Definitions.ContainsKey(Level.k_bonusVaultName))
        {
            GuiManager.ErrorMessage("[Season] No object " + Level.k_bonusVaultName + " to hold the bonus vault; it stays in the vault.");
            return false;
        }
        if (!AtHome()) return KeepVaultForHome(Level.k_bonusVaultName, names);
        // A camp with no free cell for the chest, nor for the orb that would hold it, keeps the chest with the rewards
        // brought home (saved, and delivered at the next arrival): an orb with no cell to stand on would be lost.
        if (Globals.BoardTooFullFor(Level.k_bonusVaultName) && Globals.BoardTooFullFor(DrawnObject.k_LootOrbBlueprint))
        {
            EngineLog.Info("[Season] The camp has no free cell for the bonus vault's chest; it waits with the rewards brought home.");
            return KeepVaultForHome(Level.k_bonusVaultName, names);
        }
        var board = Board.Instance;
        var at = board is null ? Vector2.Zero : new Vector2(board.CenterX, board.CenterY);
        if (DrawnObject.CreateAtPointAndSwoopToFreeCell(Level.k_bonusVaultName, at) is not { } chest) return false;
        chest.CustomLootBundle.Clear();
        foreach (var n in names) chest.CustomLootBundle.AddLoot(n);
        chest.CustomLootBundle.IsSeasonReward = true;
        VxAnalyticsHelper.SendRewardClaimEvent([string.Join(",", names)], "appear");
        return true;
    }

    private static void ResetGoldPassForTests()
    {
        OnPurchaseGoldPassSuccess = null;
        OnPurchaseGoldPassFail = null;
        StartGoldPassPurchase = static () => Billing.TryBuy(GoldPassProduct);
        PurchasesAllowed = static () => Game.CanMakePurchase;
        StoreReady = static () => Billing.Ready;
        ShowDialog = static (title, text) => Billing.ShowPopup(title, text);
        SendVaultChest = DefaultSendVaultChest;
        KeepVaultForHome = DefaultKeepVaultForHome;
        LevelLoading = static () => Game.GameState == GameStateID.LoadingLevel;
        RefreshHud = static () => Component_Kesh_SeasonPassHUD.Instance?.RefreshState();
        SeasonGoldPassRedeemHelper.ResetForTests();
    }
}

/// <summary>
/// A gold pass given while no season could take it (a redeem code, or a paid pass arriving after a season ended):
/// kept under a flag in the key/value store, written at once, and given to the next season that is fetched. The flag
/// is cleared only once the grant went through.
/// </summary>
public static class SeasonGoldPassRedeemHelper
{
    public const string GOLD_PASS_REDEEM_WAITING_KEY = "GOLD_PASS_REDEEM_WAITING";

    private static bool goldPassRedeemWaiting, listening;

    public static bool GoldPassRedeemWaiting => goldPassRedeemWaiting;

    /// <summary>The gift popup after a kept pass was given; tests hand their own.</summary>
    public static Action ShowGiftPopup = static () => Zarvo.Framework.Core.VxUtils.ShowGiftRedeemSeasonPassPopup();

    public static void SetGoldPassRedeemWaiting()
    {
        goldPassRedeemWaiting = true;
        Store(true);
        EngineLog.Info("[Redeem] Gold Pass redeem saved, will gift when season is fetched");
        Listen();
    }

    /// <summary>At every level load: a kept pass waits for the next fetch that reports a season.</summary>
    public static void CheckGoldPassRedeemWaiting()
    {
        goldPassRedeemWaiting = SeasonManager.Persistency()?.GetBool(GOLD_PASS_REDEEM_WAITING_KEY) ?? false;
        if (!goldPassRedeemWaiting) return;
        EngineLog.Info("[Redeem] Found Gold Pass redeem waiting, going to try gift when season is fetched");
        Listen();
        TryGive();
    }

    public static void OnSeasonConfigFetched(SeasonConfigData _) => TryGive();

    /// <summary>Gives the kept pass when a season with progress can take it; the flag stays set until then.</summary>
    public static void TryGive()
    {
        if (!goldPassRedeemWaiting) return;
        var progress = SeasonManager.ProgressService();
        if (!SeasonManager.CanTakeGoldPass(progress)) return;
        if (progress!.HasGoldPass()) { ResetGoldPassRedeemWaiting(); return; }
        progress!.UpgradeToGold();
        if (!progress.HasGoldPass()) return;
        EngineLog.Info("[Redeem] Waiting Gold Pass redeem is given");
        ResetGoldPassRedeemWaiting();
        SeasonManager.RaiseGoldPassGranted();
        ShowGiftPopup();
    }

    public static void ResetGoldPassRedeemWaiting()
    {
        goldPassRedeemWaiting = false;
        Store(false);
        EngineLog.Info("[Redeem] Gold Pass redeem is reset");
        if (listening) { SeasonManager.OnSeasonConfigFetched -= OnSeasonConfigFetched; listening = false; }
    }

    private static void Listen()
    {
        if (listening) return;
        SeasonManager.OnSeasonConfigFetched += OnSeasonConfigFetched;
        SeasonManager.OnSeasonStarted += OnStarted;
        listening = true;
    }

    private static void OnStarted(string _) => TryGive();

    private static void Store(bool value)
    {
        if (SeasonManager.Persistency() is not { } db) { EngineLog.Warning("[Redeem] No key/value store to keep the gold pass flag in."); return; }
        db.SetBool(GOLD_PASS_REDEEM_WAITING_KEY, value);
        db.PersistData();
    }

    internal static void ResetForTests()
    {
        goldPassRedeemWaiting = listening = false;
        ShowGiftPopup = static () => Zarvo.Framework.Core.VxUtils.ShowGiftRedeemSeasonPassPopup();
    }
}
