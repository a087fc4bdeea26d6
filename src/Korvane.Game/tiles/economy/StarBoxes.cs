namespace Zarvo.Woolstack;

/// <summary>The star-box rows by id, the current box and the two histories that mark a box as paid out.</summary>
public sealed class StarBoxDataManager
{
    private static StarBoxDataManager? instance;
    public static StarBoxDataManager Instance => instance ??= new StarBoxDataManager();
    public static void SetInstance(StarBoxDataManager? manager) => instance = manager;

    public readonly List<SpecStarBox> rows = new();
    public readonly Dictionary<int, SpecStarBox> dicStarBox = new();
    public readonly Dictionary<int, SpecPickGame> dicPickGame = new();
    public Action<string> Report { get; set; } = static m => global::Korvane.Engine.EngineLog.Warning("[Woolstack] " + m);
    public bool IsInitialized { get; private set; }

    private static PlayerDataManager Pd => PlayerDataManager.Instance;

    public void Init(IReadOnlyList<SpecStarBox> boxes, IReadOnlyList<SpecPickGame> picks)
    {
        rows.Clear();
        dicStarBox.Clear();
        dicPickGame.Clear();
        foreach (var b in boxes)
        {
            if (b is null || b.id < 1) { Report("a star-box row without a valid id is dropped."); continue; }
            if (!dicStarBox.TryAdd(b.id, b)) { Report($"star box {b.id} is listed twice; the first row is kept."); continue; }
            rows.Add(b);
        }
        foreach (var p in picks)
            if (p is not null && p.id >= 1 && !dicPickGame.TryAdd(p.id, p)) Report($"pick game {p.id} is listed twice; the first row is kept.");
        IsInitialized = true;
    }

    public void EnsureInit()
    {
        if (!IsInitialized) Init(SpecDataManager.specData.SpecStarBoxes, SpecDataManager.specData.SpecPickGames);
    }

    public SpecStarBox? GetSpecByUserLevel(int level)
    {
        foreach (var b in rows)
            if (b.startLevel <= level && level <= b.endLevel) return b;
        return null;
    }

    public SpecStarBox? GetSpecData(int id) => dicStarBox.TryGetValue(id, out var b) ? b : null;
    public SpecPickGame? GetPickGame(int id) => dicPickGame.TryGetValue(id, out var p) ? p : null;

    public static bool DidGetAllReward(int boxID) => Pd.DidGetStarBoxSheep(boxID) && Pd.DidGetPickGameReward(boxID);

    /// <summary>The row of the box in play: the one holding the cleared level, or the next one once that has paid out.</summary>
    public SpecStarBox? GetCurrentRow()
    {
        int level = Math.Max(Pd.GetMaxStage(), 1);
        var row = GetSpecByUserLevel(level);
        if (row is null) return null;
        if (DidGetAllReward(row.id)) row = GetSpecByUserLevel(Pd.GetMaxStage() + 1);
        if (row is null || !row.IsOpened) return null;
        return row;
    }

    /// <summary>The need of a box level: the entry after it in the box's list, never past the last.</summary>
    public static int NextNeed(SpecStarBox row, int boxLevel)
    {
        var list = row.NeedStarAmountList;
        if (list.Count == 0) return 0;
        return list[Math.Clamp(boxLevel, 0, list.Count - 1)];
    }

    /// <summary>The gauge's lit box: how many needs the purse has reached, at least 1.</summary>
    public static int GaugeLevel(SpecStarBox row, int purse)
    {
        int n = 0;
        foreach (var need in row.NeedStarAmountList)
            if (need <= purse) n++;
        return Math.Max(1, n);
    }

    /// <summary>
    /// The box level a box shows: its saved level, raised to the level its purse has reached. Nothing in play saves a
    /// box's level, so on the saved level alone a box would read "25/10" with its bar full from the tenth star on.
    /// </summary>
    public static int ShownLevel(SpecStarBox row, int purse, int storedLevel) => Math.Max(storedLevel, GaugeLevel(row, purse));
}

/// <summary>What the completion chain opens; the lobby gives popups, tests give a script.</summary>
public interface IStarBoxChainUi
{
    void OpenCropComplete(SpecStarBox row, Action closed);
    void OpenPickGame(SpecStarBox row, SpecPickGame pick, CropsType crop, int picks, int boxLevel, Action closed);
    void OpenNewCrop(CropsType crop, Action closed);
    void HideBox(SpecStarBox row);
    void Toast(string key);
}

/// <summary>
/// One star box's run: the pending steps after a win and the completion chain crop-complete → pick game → new crop.
/// A box whose pick game has paid goes straight to the new crop, so a chain broken off by a quit never pays twice.
/// </summary>
public sealed class StarBoxRun
{
    public const int PickCount = 4;

    public SpecStarBox Row { get; }
    private readonly IStarBoxChainUi ui;
    private readonly Queue<Action> steps = new(4);
    public Action WorkComplete { get; set; } = static () => { };
    public bool ChainRunning { get; private set; }

    private static PlayerDataManager Pd => PlayerDataManager.Instance;

    public StarBoxRun(SpecStarBox row, IStarBoxChainUi ui)
    {
        Row = row;
        this.ui = ui;
    }

    public int BoxLevel => StarBoxDataManager.ShownLevel(Row, Pd.GetStarBoxStarAmount(), Pd.GetStarBoxLevel(Row.id));

    /// <summary>After a win: check the end level, then report the work done.</summary>
    public void ExcuteLevelSuccess()
    {
        steps.Enqueue(CheckUserLevelReached);
        steps.Enqueue(() => WorkComplete());
        RunNext();
    }

    public void RunNext()
    {
        if (steps.Count > 0) steps.Dequeue()();
    }

    private void CheckUserLevelReached()
    {
        if (Pd.GetMaxStage() == Row.endLevel) OpenChain();
        else RunNext();
    }

    /// <summary>A tap: a toast while filling, nothing once paid out, else the chain (and the work is reported done).</summary>
    public void OnClick()
    {
        if (Pd.GetMaxStage() < Row.endLevel) { ui.Toast("Melvar_Ver54_Tips_29"); return; }
        if (StarBoxDataManager.DidGetAllReward(Row.id) || ChainRunning) return;
        OpenChain();
        WorkComplete();
    }

    public void OpenChain()
    {
        ChainRunning = true;
        if (Pd.DidGetPickGameReward(Row.id)) { NewCrop(); return; }
        ui.OpenCropComplete(Row, OpenPick);
    }

    private void OpenPick()
    {
        var pick = StarBoxDataManager.Instance.GetPickGame(Row.id);
        if (pick is null)
        {
            StarBoxDataManager.Instance.Report($"star box {Row.id} has no pick game; it pays nothing.");
            NewCrop();
            return;
        }
        var crop = Row.GetConnectedFarm()?.cropsType ?? CropsType.None;
        ui.OpenPickGame(Row, pick, crop, PickCount, BoxLevel, NewCrop);
    }

    private void NewCrop()
    {
        ui.HideBox(Row);
        var crop = FarmDataManager.Instance.GetDataByLevel(Pd.GetMaxStage())?.cropsType ?? CropsType.None;
        ui.OpenNewCrop(crop, Finish);
    }

    private void Finish()
    {
        FarmDataManager.Instance.SheepTimeReachImmedate();
        Pd.SaveGetStarBoxSheepdHistory(Row.id);
        Pd.SaveData();
        ChainRunning = false;
        RunNext();
    }
}
