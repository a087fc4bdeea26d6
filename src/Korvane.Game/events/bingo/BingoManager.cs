using System.Text.Json;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Goals;

namespace Zarvo.Korvane;

/// <summary>
/// The bingo card: the configured cards arrive with every hand-out of the live-ops configuration, the one that runs
/// where the player is becomes the active card, its current round is set up from its record, and ordinary play
/// (the game-action hub and the board's direct calls) moves its 16 tasks. The bingo screen claims line rewards and
/// big awards and starts the next round through the operations here; the records go into the player data on save.
/// </summary>
public static partial class BingoManager
{
    public const int Size = 4;

    public static List<SaveData_Bingo> BingoSaveData = new();
    /// <summary>The active card; an empty card without id when none runs.</summary>
    public static BingoCustom BingoCustom = new();
    /// <summary>The active card's current round, [row, column]; none while no card runs.</summary>
    public static BingoTask[,]? CurrentTasks;
    /// <summary>A line reward went into the store orb since the bingo screen opened.</summary>
    public static bool IsStoreOrb;

    /// <summary>Whether the HUD's bingo buttons (camp, event level) are to show; the buttons read these each frame.</summary>
    public static bool HomeButtonShown, SecretButtonShown;
    /// <summary>A line of the active round can be claimed (the buttons' green pip).</summary>
    public static bool GreenPip { get; private set; }

    public static int ZivirizKillCount { get; private set; }
    /// <summary>Grows with every change the screen shows (progress, claims, rounds), so it redraws only then.</summary>
    public static int Version { get; private set; }

    /// <summary>Writes the player data now (tests give their own).</summary>
    public static Action Save = DefaultSave;
    private static void DefaultSave() => VxSaveLoad.SavePlayerData(SaveData_PlayerData.GetSaveDataObject());

    // ------------------------------------------------------------ the game around the card (tests give their own)

    public static Func<long> Now = static () => VxDate.ServiceUtcStamp;
    public static Func<bool> ClockTrusted = static () => ClockTrust.IsTrusted();
    public static Func<GuideStep> GuideStepNow = static () => GuideManager.Instance.CurrentGuideStep;
    public static Func<bool> InHome = static () => Game.InAHomeArea;
    /// <summary>In an event level of the current live event.</summary>
    public static Func<bool> InSecret = static () => Game.InLevelScene && Game.InAnEventArea && VxEventManager.eventDefinition is { IsNewPersonBigPass: false };
    public static Func<bool> LevelPlaying = static () => Game.CurrentLevel is { State: LevelStateID.Playing };
    /// <summary>Living cells of the board, or -1 without a board.</summary>
    public static Func<int> LivingCells = static () => DrawnObject.CurrentBoard?.LivingCells.Count ?? -1;
    /// <summary>Objects of a definition standing on the board (not dead, not icons, not keyholes).</summary>
    public static Func<DrawnObject, int> CountLikeObject = DefaultCountLike;
    /// <summary>The same count over a category's objects; null when the registry has no list of the category.</summary>
    public static Func<CategoryID, int?> CountCategory = DefaultCountCategory;
    public static Action ProgressTip = static () => InLevel_UIEventHandler.Current?.OnSetBingoTaskProgressTip();

    private static bool _listening;

    public static bool HasActiveCard => BingoCustom.ID.Length > 0 && CurrentTasks is not null;

    /// <summary>The active card's record, looked up by id: the list may have been replaced by a load.</summary>
    public static SaveData_Bingo? ActiveRecord => BingoCustom.ID.Length > 0 ? Find(BingoCustom.ID) : null;

    public static SaveData_Bingo? Find(string id)
    {
        for (int i = 0; i < BingoSaveData.Count; i++)
            if (BingoSaveData[i].m_ID == id) return BingoSaveData[i];
        return null;
    }

    // ------------------------------------------------------------ hand-out

    /// <summary>The bingo part of the configuration, after every level load and from the live-event engine.</summary>
    public static void ImplantData(JsonElement? part)
    {
        HotUpdateReceivers.Received("Bingo", part);
        SaveDataFromRemote(BingoConfigReader.Read(part));
    }

    /// <summary>As <see cref="ImplantData(JsonElement?)"/>, with the part's cards read already.</summary>
    public static void ImplantData(JsonElement? part, List<BingoCustom> cards)
    {
        HotUpdateReceivers.Received("Bingo", part);
        SaveDataFromRemote(cards);
    }

    /// <summary>
    /// Chooses the active card for the place the player is in and sets its current round up from its record. The
    /// records in memory are the truth: the live progress of the card that ran until now is written into its record
    /// first, and nothing is read back from storage here (that would throw away what was played since the last save).
    /// </summary>
    public static void SaveDataFromRemote(List<BingoCustom> cards)
    {
        _cards = cards;
        _handedHome = InHome();
        _handedSecret = InSecret();
        WriteBackCurrentTasks();
        RemoveAction();
        BingoCustom = new BingoCustom();
        CurrentTasks = null;
        HomeButtonShown = SecretButtonShown = false;
        GreenPip = false;
        bool active = false;
        foreach (var card in cards)
        {
            long startLeft = card.StartTime - Now(), endLeft = card.EndTime - Now();
            var record = Find(card.ID);
            if (endLeft < 1 && record is not null) { BingoSaveData.Remove(record); record = null; }
            if (!SatisfyInLevel(card.LevelType, endLeft > 0)) continue;
            if (record is { m_IsAllRoundCompleted: true })
            {
                if (card.LevelType == BingoLevelType.InHome) HomeButtonShown = false; else SecretButtonShown = false;
                continue;
            }
            if (record is null)
            {
                if (startLeft > 0 || endLeft < 1) continue;
                record = GetSaveDataObject(card);
            }
            if (card.RoundAt(record.m_Round) is null)
            {
                // A record past the card's last round (the card was shortened): every round counts as done.
                record.m_IsAllRoundCompleted = true;
                if (card.LevelType == BingoLevelType.InHome) HomeButtonShown = false; else SecretButtonShown = false;
                continue;
            }
            BingoCustom = card;
            CurrentTasks = new BingoTask[Size, Size];
            SetUpRound(card, record);
            active = true;
        }
        if (active) AddAction();
        RefreshPips();
    }

    /// <summary>Where the card runs decides whether it shows now; the HUD button of that place follows.</summary>
    public static bool SatisfyInLevel(BingoLevelType type, bool isShow)
    {
        switch (type)
        {
            case BingoLevelType.InSecret:
                SecretButtonShown = isShow && InSecret();
                return SecretButtonShown;
            case BingoLevelType.InHome:
                HomeButtonShown = isShow && InHome();
                return HomeButtonShown;
            default:
                return false;
        }
    }

    /// <summary>A new record for a card: round 0, its tasks at 0 and no line claimed.</summary>
    public static SaveData_Bingo GetSaveDataObject(BingoCustom card)
    {
        var record = new SaveData_Bingo { m_ID = card.ID };
        if (card.RoundAt(0) is { } round) FillRound(record, round);
        BingoSaveData.Add(record);
        return record;
    }

    private static void FillRound(SaveData_Bingo record, BingoTaskData round)
    {
        record.m_BingoTasks.Clear();
        foreach (var t in round.BingoTasks)
        {
            t.ResetProgress();
            record.m_BingoTasks.Add(t.GetSaveDataObject());
        }
        record.m_ClaimRewards = new List<bool>(new bool[round.RewardName.Count]);
        record.m_FristClaimRewards = new List<bool>(new bool[round.RewardName.Count]);
    }

    /// <summary>The round of the record goes into <see cref="CurrentTasks"/>, each task restored from its saved entry.</summary>
    private static void SetUpRound(BingoCustom card, SaveData_Bingo record)
    {
        if (CurrentTasks is null || card.RoundAt(record.m_Round) is not { } round) return;
        // Older or damaged records may lack claim entries; one per line is what every check reads.
        while (record.m_ClaimRewards.Count < round.RewardName.Count) record.m_ClaimRewards.Add(false);
        while (record.m_FristClaimRewards.Count < round.RewardName.Count) record.m_FristClaimRewards.Add(false);
        int k = 0;
        for (int row = 0; row < Size; row++)
            for (int col = 0; col < Size; col++)
            {
                var task = round.BingoTasks[k++];
                task.ResetProgress();
                task.X = row; task.Y = col;
                CurrentTasks[row, col] = task;
                if (FindEntry(record, task.LocalID) is { } entry) task.InitFromSaveData(entry, row, col);
                else record.m_BingoTasks.Add(task.GetSaveDataObject());
            }
        if (HasTask(GameActionTypeID.HaveHealedLand)) HaveHealedLandCount();
    }

    private static SaveData_BingoTask? FindEntry(SaveData_Bingo record, string id)
    {
        for (int i = 0; i < record.m_BingoTasks.Count; i++)
            if (record.m_BingoTasks[i].m_localID == id) return record.m_BingoTasks[i];
        return null;
    }

    /// <summary>The live progress of the current round goes into the active card's record.</summary>
    private static void WriteBackCurrentTasks()
    {
        if (CurrentTasks is null || ActiveRecord is not { } record) return;
        // Entries of tasks this round does not know (a changed card) are kept as they are.
        for (int row = 0; row < Size; row++)
            for (int col = 0; col < Size; col++)
            {
                var t = CurrentTasks[row, col];
                if (t is null) continue;
                // The task's entry is filled again in place (the card's records are the manager's own copies).
                bool found = false;
                for (int i = 0; i < record.m_BingoTasks.Count; i++)
                    if (record.m_BingoTasks[i].m_localID == t.LocalID) { t.FillSaveData(record.m_BingoTasks[i]); found = true; break; }
                if (!found) record.m_BingoTasks.Add(t.GetSaveDataObject());
            }
    }

    // ------------------------------------------------------------ save

    public static void OnSave(SaveData_PlayerData r)
    {
        WriteBackCurrentTasks();
        r.m_Bingo = BingoSaveData;
    }

    /// <summary>The stored records replace those in memory; a running card takes its round from them again.</summary>
    public static void OnLoad(SaveData_PlayerData r)
    {
        var counts = new List<SaveData_Bingo>(RecordCopy.List(r.m_Bingo));
        foreach (var rec in counts)
            foreach (var t in rec.m_BingoTasks)
                if (t.m_timesDoneSoFar < 0) t.m_timesDoneSoFar = 0;
        BingoSaveData = counts;
        if (CurrentTasks is not null && BingoCustom.ID.Length > 0)
        {
            var record = Find(BingoCustom.ID) ?? GetSaveDataObject(BingoCustom);
            if (BingoCustom.RoundAt(record.m_Round) is null) { CurrentTasks = null; RemoveAction(); }
            else SetUpRound(BingoCustom, record);
        }
        RefreshPips();
    }

    // ------------------------------------------------------------ listeners

    public static void AddAction()
    {
        if (_listening) return;
        _listening = true;
        GameActionHandler.OnAction += BlueprintBasedGoalAction;
        GameActionHandler.OnAction += CategoryBasedGoalAction;
        GameActionHandler.OnComplete += TaskCompleteGoalAction;
    }

    public static void RemoveAction()
    {
        _listening = false;
        GameActionHandler.OnAction -= BlueprintBasedGoalAction;
        GameActionHandler.OnAction -= CategoryBasedGoalAction;
        GameActionHandler.OnComplete -= TaskCompleteGoalAction;
    }

    /// <summary>Counting waits while the clock is not trusted, before the guide's step 21, and without a round.</summary>
    private static bool Guarded(bool hasObject) => !hasObject || CurrentTasks is null || !PlaceMatches() || !ClockTrusted() || GuideStepNow() < GuideStep.Step21;

    /// <summary>The player is where the active card runs.</summary>
    private static bool PlaceMatches() => BingoCustom.LevelType == BingoLevelType.InHome ? InHome() : InSecret();

    // The cards of the last hand-out and the place it was made for: the hand-out is made again when the player moves.
    private static List<BingoCustom>? _cards;
    private static bool _handedHome, _handedSecret;

    /// <summary>Once a frame from the HUD: a move between the camp, a level and an event level hands the cards out again.</summary>
    public static void FollowPlace()
    {
        if (_cards is null) return;
        if (InHome() == _handedHome && InSecret() == _handedSecret) return;
        SaveDataFromRemote(_cards);
    }

    private static bool IsPlus(GameActionTypeID t) =>
        t is GameActionTypeID.ActivatePlus or GameActionTypeID.CreatePlus or GameActionTypeID.HarvestPlus or GameActionTypeID.MatchPlus;

    public static void BlueprintBasedGoalAction(GameActionTypeID type, DrawnObject? target, int count, List<DrawnObject>? optional)
    {
        if (Guarded(target is not null) || target!.Definition is not { } def) return;
        foreach (var t in CurrentTasks!)
        {
            if (t is null || t.Complete || t.BingoTaskType != type || t.TargetBlueprint.Length == 0) continue;
            bool match = IsPlus(type)
                ? MatchObjectDefinition.Definitions.TryGetValue(t.TargetBlueprint, out var td) && td is not null && td.EnglishChainName.Length > 0 && td.EnglishChainName == def.EnglishChainName
                : t.TargetBlueprint == def.BlueprintName;
            if (match) Steps(t, count);
        }
    }

    public static void CategoryBasedGoalAction(GameActionTypeID type, DrawnObject? target, int count, List<DrawnObject>? optional)
    {
        if (Guarded(target is not null)) return;
        foreach (var t in CurrentTasks!)
        {
            if (t is null || t.Complete || t.BingoTaskType != type || t.TargetCategory == CategoryID.NONE) continue;
            if (t.TargetCategory == CategoryID.ANY || target!.HasCategory(t.TargetCategory)) Steps(t, count);
        }
    }

    public static void TaskCompleteGoalAction(GameActionTypeID type, CategoryID category, int count)
    {
        if (CurrentTasks is null) return;
        foreach (var t in CurrentTasks)
            if (t is { Complete: false } && t.BingoTaskType == type && t.TargetCategory == category) t.SatisfyTimes(count);
    }

    private static void Steps(BingoTask t, int n)
    {
        for (int k = 0; k < n && !t.Complete; k++) t.SatisfyOnce();
    }

    private static void SatisfyEach(GameActionTypeID type)
    {
        foreach (var t in CurrentTasks!)
            if (t is { Complete: false } && t.BingoTaskType == type) t.SatisfyOnce();
    }

    private static bool HasTask(GameActionTypeID type)
    {
        if (CurrentTasks is null) return false;
        foreach (var t in CurrentTasks)
            if (t is not null && t.BingoTaskType == type) return true;
        return false;
    }

    // ------------------------------------------------------------ direct calls from the board

    public static void HealLandCell()
    {
        if (Guarded(true)) return;
        SatisfyEach(GameActionTypeID.HealLandCell);
        HaveHealedLandCount();
    }

    public static void AllLandHealed()
    {
        if (Guarded(true) || !LevelPlaying()) return;
        SatisfyEach(GameActionTypeID.HealAllLand);
    }

    public static void MatchOnDeadLand(DrawnObject? obj)
    {
        if (Guarded(obj is not null)) return;
        SatisfyEach(GameActionTypeID.HealDeadLandWithMatch);
        BlueprintBasedGoalAction(GameActionTypeID.MatchOnDeadLand, obj, 1, null);
        CategoryBasedGoalAction(GameActionTypeID.MatchOnDeadLand, obj, 1, null);
    }

    public static void ZivirizKilled()
    {
        ZivirizKillCount++;
        if (Guarded(true)) return;
        SatisfyEach(GameActionTypeID.KillZivirizs);
    }

    /// <summary>An object was created or came alive: the tasks that count what stands on the board count again.</summary>
    public static void HaveObjects(DrawnObject? obj)
    {
        if (Guarded(obj is not null) || obj!.Definition is not { } def) return;
        foreach (var t in CurrentTasks!)
        {
            if (t is null || t.Complete || t.BingoTaskType != GameActionTypeID.Have) continue;
            if (t.IconBlueprint == def.BlueprintName) t.SatisfyAssignValue(CountLikeObject(obj));
            if (t.Complete || t.TargetCategory == CategoryID.NONE || !obj.HasCategory(t.TargetCategory)) continue;
            if (CountCategory(t.TargetCategory) is not { } n)
            {
                GuiManager.ErrorMessage("Checking goal " + t + " for targetCategory " + t.TargetCategory + " which the new object " + obj
                    + " has, but DrawnObject.CateogryObjects doesn't have a list of those category objects!");
                continue;
            }
            t.SatisfyAssignValue(n);
        }
    }

    /// <summary>Every open healed-land task shows the board's living cells.</summary>
    public static void HaveHealedLandCount()
    {
        if (CurrentTasks is null) return;
        int living = LivingCells();
        if (living < 0) return;
        foreach (var t in CurrentTasks)
            if (t is { Complete: false } && t.BingoTaskType == GameActionTypeID.HaveHealedLand) t.SatisfyAssignValue(living);
    }

    private static bool Standing(DrawnObject o) => !o.Dead && o.MatchState is not (MatchStateID.Icon or MatchStateID.Keyhole);

    private static int DefaultCountLike(DrawnObject obj)
    {
        if (obj.Definition is not { } def || !DrawnObject.DrawnObjectLists.TryGetValue(def, out var list) || list is null) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (Standing(list[i])) n++;
        return n;
    }

    private static int? DefaultCountCategory(CategoryID category)
    {
        if (!DrawnObject.CategoryObjects.TryGetValue(category, out var list) || list is null) return null;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (Standing(list[i])) n++;
        return n;
    }

    // ------------------------------------------------------------ tasks report back

    internal static void ShowProgressTip() => ProgressTip();

    internal static void Touch() => Version++;

    internal static void TaskCompleted(BingoTask task)
    {
        if (ActiveRecord is { } record && string.IsNullOrEmpty(record.m_IsFristTask)) record.m_IsFristTask = task.LocalID;
        RefreshPips();
    }

    internal static void ResetKillsForTests() => ZivirizKillCount = 0;

    internal static void ResetForTests()
    {
        RemoveAction();
        BingoSaveData = new();
        BingoCustom = new BingoCustom();
        CurrentTasks = null;
        IsStoreOrb = false;
        HomeButtonShown = SecretButtonShown = false;
        GreenPip = false;
        _cards = null;
        BingoConfigReader.ResetForTests();
    }

    internal static void ResetWorldForTests()
    {
        Now = static () => VxDate.ServiceUtcStamp;
        ClockTrusted = static () => ClockTrust.IsTrusted();
        GuideStepNow = static () => GuideManager.Instance.CurrentGuideStep;
        BingoTask.GuideStepNow = static () => GuideManager.Instance.CurrentGuideStep;
        InHome = static () => Game.InAHomeArea;
        InSecret = static () => Game.InLevelScene && Game.InAnEventArea && VxEventManager.eventDefinition is { IsNewPersonBigPass: false };
        LevelPlaying = static () => Game.CurrentLevel is { State: LevelStateID.Playing };
        LivingCells = static () => DrawnObject.CurrentBoard?.LivingCells.Count ?? -1;
        CountLikeObject = DefaultCountLike;
        CountCategory = DefaultCountCategory;
        ProgressTip = static () => InLevel_UIEventHandler.Current?.OnSetBingoTaskProgressTip();
        Save = DefaultSave;
    }
}
