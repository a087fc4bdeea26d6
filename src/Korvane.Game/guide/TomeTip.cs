using Korvane.Engine;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The tips the game names by their enumerator name (the tip id in the dialogs table).</summary>
public enum GameTipTypeID
{
    NONE = 0, Tip_InfoBar = 1, Tip_ImmovableObjects = 2, Tip_NonMatchingObjects = 3, Tip_EvilFog = 4, Tip_ManySleep = 5,
    Tip_AllAsleep = 6, Tip_WakeTest_AllAsleep = 7, Tip_WakeTest_SendToSleepButton = 8, Tip_WakeTest_WakeButton = 9,
    Tip_RavovidusChill = 10, Tip_CoinsFull = 11, Tip_StoneFull = 12, Tip_RavoviduBook = 13, Tip_LandFull = 14,
    Tip_StoneCollected = 15, Tip_ScreenDragLock = 16, Tip_QuestGiver = 17, Tip_Challenge_Levels_Shop = 18, Tip_DoubleTap = 19,
    Tip_FirstUnfog = 20, Guide_New_Arrival_13 = 21, Guide_New_Arrival_14 = 22, Guide_New_Arrival_15 = 23, Tip_EggBank = 24,
    Tip_Task = 25, Guide_New_Arrival_21 = 26, Guide_New_Arrival_22 = 27, Guide_New_Arrival_25 = 28, GuideFT_New_Arrival_1 = 29,
}

/// <summary>One page of a tome tip.</summary>
public sealed class TomeTipStep
{
    public string m_locKey_header = "", m_locKey_body = "", SpeakerBlueprint = "", FocalObjectBlueprint = "";
    public HelpArrowTypeID ArrowID;
    public int PageNumber = 1;
    public bool _readPlayerName;

    public bool HasSpeaker => SpeakerBlueprint.Length > 0;
    public bool HasFocalObject => FocalObjectBlueprint.Length > 0;

    /// <summary>The player's name as the HUD shows it, for pages that address the player.</summary>
    public static Func<string> PlayerName = () => InLevel_UIEventHandler.Current?.UserName_Label?.Text ?? "";

    public string Header => m_locKey_header.Length == 0 ? "" : ScriptLocalization.GetOrTerm(m_locKey_header);

    public string Text
    {
        get
        {
            if (m_locKey_body.Length == 0) return "";
            string t = ScriptLocalization.GetOrTerm(m_locKey_body);
            return _readPlayerName ? t.Replace("{0}", PlayerName(), StringComparison.Ordinal) : t;
        }
    }
}

/// <summary>
/// A scripted dialog of one or more pages from the dialogs table, addressed by its id. Most tips show once: the ids
/// of finished tips form the shown list, saved with the player's progress. A tip may play a cinematic before or
/// after its dialog, point a bouncing arrow, win the level, or remove its board object when finished.
/// </summary>
public sealed class TomeTip
{
    public const string k_DataResourceFileName = "_Data_Dialogs";
    public const string CinematicOnly = "CINEMATIC_ONLY";

    public string ID = "UNSET";
    public string m_showInWorldMapAfterLevel = "", m_locKey_header = "", m_cinematicsID = "";
    public int NumSteps = 1;
    public bool AutoWin, OnlyOnce, LockInput, DeleteOnDone, ForceEvenIfTutorialIsOff, EverViewed, DialogComplete;
    public TomeTipStep CurrentStep = new();
    public List<TomeTipStep>? Steps;

    public bool HasMultiplePages => Steps is not null;
    public int NumPages => Steps?.Count ?? 1;
    public bool OnLastPage => CurrentStep.PageNumber == NumPages;

    // ------------------------------------------------------------------ shared state

    private static readonly UberDictionary<string, TomeTip> tipsRegular = new("Tips", "TomeTip");
    public static UberDictionary<string, TomeTip> Tips => tipsRegular;
    public static List<string> TipsShownBefore = new();
    public static Component_TomeTipObj? s_mostRecentTomeTipObjectComponent;
    public static bool isWorldMapClick;
    public static Action? _dialogCompleteCallBack;
    public static Action? WorldMapClickCallBack;
    public static string s_lastTipIdCreated = "";

    /// <summary>The dialog of the place shown now (the HUD's in a level or the camp, the world map's there), or none.</summary>
    public static Func<ITomeTipDialog?> DialogHere = DefaultDialogHere;
    /// <summary>The in-level HUD's dialog only.</summary>
    public static Func<ITomeTipDialog?> HudDialog = () => Vitr_TomeTipDialog.Hud;

    private static ITomeTipDialog? DefaultDialogHere()
    {
        if (!Engine.IsRunning) return null;
        if (Game.InLevelOrHome) return Vitr_TomeTipDialog.EnsureHud();
        if (Game.InWorld) return Vitr_TomeTipDialog.EnsureWorld();
        return null;
    }

    // ------------------------------------------------------------------ loading

    public static void LoadTips()
    {
        tipsRegular.Clear();
        s_lastTipIdCreated = "";
        if (BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName) is not { } table)
        {
            GuiManager.ErrorMessage("Failed to load Tome Tips: resource not found=" + k_DataResourceFileName);
            return;
        }
        LoadTips(table);
    }

    public static void LoadTips(ExcelTextDataObject table)
    {
        tipsRegular.Clear();
        s_lastTipIdCreated = "";
        foreach (var row in table.Rows)
        {
            if (!row.HasValue(12)) continue;
            string id = Cell(row, 1);
            var arrow = HelpArrowTypeID.NONE;
            string arrowCell = Cell(row, 10);
            if (arrowCell.Length > 0 && (!Enum.TryParse(arrowCell, false, out arrow) || !Enum.IsDefined(arrow)))
            {
                GuiManager.ErrorMessage("Unknown arrow \"" + arrowCell + "\" in " + k_DataResourceFileName + ", line " + row.LineNumber + "; the row is skipped.");
                continue;
            }
            if (id.Length == 0)
            {
                // A page before any tip has no tip to join.
                if (s_lastTipIdCreated.Length == 0 || !tipsRegular.TryGetValue(s_lastTipIdCreated, out var last))
                {
                    GuiManager.ErrorMessage("A page without a tip before it in " + k_DataResourceFileName + ", line " + row.LineNumber + "; the row is skipped.");
                    continue;
                }
                last.AddStep(Cell(row, 4), Cell(row, 9), arrow, Cell(row, 11), Cell(row, 12), Bool(row, 14));
                continue;
            }
            if (tipsRegular.ContainsKey(id))
            {
                GuiManager.ErrorMessage("Duplicate tip id \"" + id + "\" in " + k_DataResourceFileName + ", line " + row.LineNumber + "; the first is kept.");
                s_lastTipIdCreated = "";
                continue;
            }
            var tip = new TomeTip
            {
                ID = id,
                m_showInWorldMapAfterLevel = Cell(row, 0),
                OnlyOnce = Bool(row, 2),
                AutoWin = Bool(row, 5),
                LockInput = Bool(row, 6),
                ForceEvenIfTutorialIsOff = Bool(row, 7),
                DeleteOnDone = Bool(row, 8),
                m_cinematicsID = Cell(row, 13),
            };
            tip.CurrentStep = NewStep(Cell(row, 4), Cell(row, 9), arrow, Cell(row, 11), Cell(row, 12), Bool(row, 14), 1);
            tip.m_locKey_header = tip.CurrentStep.m_locKey_header;
            tipsRegular[id] = tip;
            s_lastTipIdCreated = id;
        }
    }

    private static string Cell(ExcelRowData row, int c) => row[c]?.Data?.Trim() ?? "";

    /// <summary>A boolean cell: "x", "X", and "true", "t" or "1" in any case.</summary>
    public static bool Bool(ExcelRowData row, int c) => IsTrue(Cell(row, c));

    public static bool IsTrue(string s) => s is "x" or "X" or "1" || s.Equals("true", StringComparison.OrdinalIgnoreCase) || s.Equals("t", StringComparison.OrdinalIgnoreCase);

    private static TomeTipStep NewStep(string speaker, string focal, HelpArrowTypeID arrow, string header, string body, bool readName, int page) => new()
    {
        SpeakerBlueprint = speaker, FocalObjectBlueprint = focal, ArrowID = arrow, m_locKey_header = header,
        m_locKey_body = body == CinematicOnly ? "" : body, _readPlayerName = readName, PageNumber = page,
    };

    public void AddStep(string speaker, string focal, HelpArrowTypeID arrow, string header, string body, bool readName)
    {
        Steps ??= new List<TomeTipStep> { CurrentStep };
        NumSteps++;
        Steps.Add(NewStep(speaker, focal, arrow, header, body, readName, NumSteps));
    }

    // ------------------------------------------------------------------ look-ups

    public static bool IsTipExist(string id) => tipsRegular.ContainsKey(id);

    public static TomeTip? GetTip(GameTipTypeID type)
    {
        if (tipsRegular.TryGetValue(type.ToString(), out var t)) return t;
        GuiManager.ErrorMessage("Trying to show gameTip that isn't in the Tips Dictionary: " + type);
        return null;
    }

    public static bool EverShown(GameTipTypeID type) => tipsRegular.ContainsKey(type.ToString()) && TipsShownBefore.Contains(type.ToString());

    public static bool IsShowGameTip(GameTipTypeID type) => GetTip(type)?.HaveBeenShown() ?? false;

    public bool HaveBeenShown() => OnlyOnce && TipsShownBefore.Contains(ID) && !DEBUG.Tips_AllowRepeats;

    /// <summary>True for a tip of that id that shows once and was read before: it will not show again.</summary>
    public static bool ReadBefore(string id) => tipsRegular.TryGetValue(id, out var tip) && tip.HaveBeenShown();

    // ------------------------------------------------------------------ showing

    /// <summary>Shows the tip of that id; false for an unknown id or when the tip may not show now.</summary>
    public static bool ShowDialog(string id)
    {
        if (!tipsRegular.TryGetValue(id ?? "", out var tip))
        {
            _dialogCompleteCallBack = null;
            return false;
        }
        return tip.Show();
    }

    public static bool ShowGameTip(string id) => ShowDialog(id);

    /// <summary>
    /// On the world map after a level is won: the first tip (in table order) that waits for that level shows. False
    /// when none waits or it may not show now.
    /// </summary>
    public static bool ShowAfterLevel(string levelId)
    {
        if (string.IsNullOrEmpty(levelId)) return false;
        foreach (var tip in tipsRegular.Values)
            if (tip.m_showInWorldMapAfterLevel == levelId) return tip.Show();
        return false;
    }

    public static bool ShowGameTip(GameTipTypeID type, Action? worldMapClickCallBack)
    {
        WorldMapClickCallBack = worldMapClickCallBack;
        if (GetTip(type) is not { } tip)
        {
            _dialogCompleteCallBack = null;
            return false;
        }
        return tip.Show();
    }

    public static void SetDialogCompleteCallback(Action? a) => _dialogCompleteCallBack = a;

    public static bool AnyTutorialShowing() => HudDialog() is { IsShowing: true };

    public static void Hide() => HudDialog()?.HideDialog();

    public bool Show() => Show(null, false, true);

    /// <summary>
    /// Shows the tip when the rules allow it. A refused request clears the stored completion action, so it never
    /// fires when some later, unrelated dialog closes.
    /// </summary>
    public bool Show(Component_TomeTipObj? tomeTipObjectComponent, bool tipRequestedManuallyByPlayer, bool showCinematic)
    {
        if (WhyNotShown(tipRequestedManuallyByPlayer) is { } why)
        {
            // A tip kept off only by another dialog or a popup waits for them, with its completion action.
            if (why is WaitsForDialog or WaitsForPopup or WaitsForDrag) Queue(this, tomeTipObjectComponent, tipRequestedManuallyByPlayer, showCinematic, _dialogCompleteCallBack);
            _dialogCompleteCallBack = null;
            return false;
        }
        if (showCinematic && m_cinematicsID.Length > 0 && CinematicsData.Get(m_cinematicsID) is { CinematicsTiming: CinematicsData.Timing.Before } row)
        {
            bool cinematicOnly = (HasMultiplePages && !EverViewed ? Steps![0] : CurrentStep).m_locKey_header.Length == 0;
            var obj = tomeTipObjectComponent;
            bool manual = tipRequestedManuallyByPlayer;
            if (VxCinematicController.Here() is { } controller
                && controller.TryStartCinematic(row, () => { if (!cinematicOnly) Show(obj, manual, false); }))
                return true;
            // The cinematic could not play: the dialog shows without it.
            if (cinematicOnly) return false;
        }
        s_mostRecentTomeTipObjectComponent = tomeTipObjectComponent;
        DialogComplete = false;
        if (Steps is { Count: > 0 } steps) { CurrentStep = steps[0]; m_locKey_header = steps[0].m_locKey_header; }
        if (DialogHere() is { } dialog) dialog.Open(this);
        VxAnalyticsHelper.SendTutorialEvent(Game.InLevelOrHome ? Game.CurrentLevel?.ID : "World Map", ID, CurrentStep.PageNumber);
        return true;
    }

    /// <summary>Why the tip may not show now (the first rule that holds), or none.</summary>
    public string? WhyNotShown(bool manual)
    {
        if (Game.InFriendCamp) return "friend camp";
        if (!Game.TutorialOn && !manual && !ForceEvenIfTutorialIsOff) return "tutorials off";
        if (HaveBeenShown()) return "shown before";
        if (LiveEventModalOnTop() && GuideManager.Instance.currentStep != GuideStep.Step20) return "live-event modal";
        if (DialogHere() is { IsShowing: true }) return WaitsForDialog;
        // A tip that comes by itself while an object is carried waits for the drop: the dialog's mask would take the
        // pointer and end the drag where the finger is.
        if (!manual && PlayerDragging()) return WaitsForDrag;
        // A tip over other popups waits until they close, so no reward or remainder is dropped by hiding them.
        if (AnyPopupShowing() && GuideManager.Instance.currentStep != GuideStep.Step20 && !isWorldMapClick) return WaitsForPopup;
        return null;
    }

    public const string WaitsForDialog = "a dialog shows", WaitsForPopup = "a popup shows", WaitsForDrag = "an object is dragged";

    /// <summary>The player carries an object on the board.</summary>
    public static Func<bool> PlayerDragging = static () => MasterObjectMover.Instance.IsDraggingObject;

    private readonly record struct Waiting(TomeTip Tip, Component_TomeTipObj? Obj, bool Manual, bool Cinematic, Action? Done);
    private static readonly List<Waiting> waiting = new();

    /// <summary>The tips waiting for a dialog or popup to close, in order.</summary>
    public static int WaitingCount => waiting.Count;

    /// <summary>Whether the tip of that id waits for a dialog or popup to close.</summary>
    public static bool IsWaiting(string id)
    {
        foreach (var w in waiting) if (w.Tip.ID == id) return true;
        return false;
    }

    private static void Queue(TomeTip tip, Component_TomeTipObj? obj, bool manual, bool cinematic, Action? done)
    {
        foreach (var w in waiting) if (ReferenceEquals(w.Tip, tip)) return;
        waiting.Add(new Waiting(tip, obj, manual, cinematic, done));
    }

    /// <summary>Once a frame: the first waiting tip shows when nothing keeps it off any more.</summary>
    public static void TickWaiting()
    {
        if (waiting.Count == 0) return;
        var w = waiting[0];
        string? why = w.Tip.WhyNotShown(w.Manual);
        if (why is WaitsForDialog or WaitsForPopup or WaitsForDrag) return;
        waiting.RemoveAt(0);
        if (why is not null) return;
        _dialogCompleteCallBack = w.Done;
        w.Tip.Show(w.Obj, w.Manual, w.Cinematic);
    }

    public static Func<bool> LiveEventModalOnTop = () => false;
    public static Func<bool> AnyPopupShowing = () => PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true };

    /// <summary>The player tapped on: the next page, or the end of the tip after the last one.</summary>
    public void Advance()
    {
        if (OnLastPage)
        {
            DialogComplete = true;
            EverViewed = true;
            Game.CurrentLevel?.TomeTipFinishedShowing(this);
            if (!TipsShownBefore.Contains(ID))
            {
                TipsShownBefore.Add(ID);
                Track.TutorialStepComplete(ID);
            }
            if (s_mostRecentTomeTipObjectComponent is { IsDestroyed: false } obj)
            {
                obj.UpdateQuestionMarkAndEffectsState();
                obj.CompletedTheTip();
            }
            if (AutoWin && Game.CurrentLevel is { } level) level.SetState(LevelStateID.Complete);
        }
        else if (Steps is { } steps && CurrentStep.PageNumber < steps.Count)
        {
            CurrentStep = steps[CurrentStep.PageNumber];
            if (CurrentStep.m_locKey_header.Length > 0) m_locKey_header = CurrentStep.m_locKey_header;
        }
        VxAnalyticsHelper.SendTutorialEvent(Game.InLevelOrHome ? Game.CurrentLevel?.ID : "World Map", ID, CurrentStep.PageNumber);
    }

    /// <summary>One page back; on the first page nothing happens. Returns whether it moved.</summary>
    public bool GoBackOnePage()
    {
        if (Steps is not { } steps || CurrentStep.PageNumber <= 1) return false;
        CurrentStep = steps[CurrentStep.PageNumber - 2];
        // The header is the last non-empty one up to this page.
        m_locKey_header = "";
        for (int i = CurrentStep.PageNumber - 1; i >= 0; i--)
            if (steps[i].m_locKey_header.Length > 0) { m_locKey_header = steps[i].m_locKey_header; break; }
        ZoneDialogs.PageFlipSound();
        VxAnalyticsHelper.SendTutorialEvent(Game.InLevelOrHome ? Game.CurrentLevel?.ID : "World Map", ID, CurrentStep.PageNumber);
        return true;
    }

    /// <summary>The dialog closed: the double-tap arrow of the first level, then an <c>After</c> cinematic.</summary>
    public void TomeTipFinishedShowing()
    {
        if (m_cinematicsID.Length > 0 && CinematicsData.Get(m_cinematicsID) is { CinematicsTiming: CinematicsData.Timing.After } row)
            VxCinematicController.Here()?.TryStartCinematic(row, Game.InWorld ? WorldMapAfterCinematic : null);
    }

    public static Action? WorldMapAfterCinematic;

    public static void DoDialogCompleteCallback()
    {
        var a = _dialogCompleteCallBack;
        _dialogCompleteCallBack = null;
        a?.Invoke();
    }

    // ------------------------------------------------------------------ progress

    public static void ResetAllProgress()
    {
        TipsShownBefore.Clear();
        foreach (var t in tipsRegular.Values) t.EverViewed = false;
    }

    /// <summary>A record holding a copy of the shown list (the live list keeps changing after the record is queued).</summary>
    public static SaveData_Tutorial GetSaveDataObject() => new() { m_tipsShownBefore = new List<string>(TipsShownBefore) };

    // The record the saves fill again each time (each save writes it before game code runs again).
    private static SaveData_Tutorial? s_kept;

    /// <summary>As <see cref="GetSaveDataObject"/>, in the one record every save fills again.</summary>
    public static SaveData_Tutorial GetSaveDataForSaving()
    {
        var r = s_kept ??= new SaveData_Tutorial();
        var list = r.m_tipsShownBefore ??= new List<string>(TipsShownBefore.Count);
        list.Clear();
        foreach (var id in TipsShownBefore) list.Add(id);
        return r;
    }

    public static void RegisterEssential() => VxSaveLoad.saveAccessors[VxSaveLoad.TUTORIAL] = GetSaveDataForSaving;

    /// <summary>Takes a copy of the record's list; ids the table does not know stay in it.</summary>
    public static void InitFromSaveData(SaveData_Tutorial s)
    {
        TipsShownBefore = s.m_tipsShownBefore is { } list ? new List<string>(list) : new List<string>();
        foreach (var t in tipsRegular.Values) t.EverViewed = TipsShownBefore.Contains(t.ID);
    }

    internal static void ResetForTests()
    {
        tipsRegular.Clear();
        waiting.Clear();
        PlayerDragging = static () => MasterObjectMover.Instance.IsDraggingObject;
        TipsShownBefore = new List<string>();
        s_mostRecentTomeTipObjectComponent = null;
        isWorldMapClick = false;
        _dialogCompleteCallBack = null;
        WorldMapClickCallBack = null;
        WorldMapAfterCinematic = null;
        s_lastTipIdCreated = "";
        DialogHere = DefaultDialogHere;
        HudDialog = () => Vitr_TomeTipDialog.Hud;
        LiveEventModalOnTop = () => false;
        AnyPopupShowing = () => PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true };
        TomeTipStep.PlayerName = () => InLevel_UIEventHandler.Current?.UserName_Label?.Text ?? "";
    }
}

/// <summary>A tome-tip dialog window as the tips use it.</summary>
public interface ITomeTipDialog
{
    bool IsShowing { get; }
    void Open(TomeTip tip);
    void HideDialog();
}
