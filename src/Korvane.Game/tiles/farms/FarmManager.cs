namespace Zarvo.Woolstack;

/// <summary>
/// The fields on the shown area and the harvest: who harvests, what it pays, and the coin counter paced by the
/// arriving icons.
/// </summary>
public sealed class FarmManager
{
    private static FarmManager? instance;
    public static FarmManager Instance => instance ??= new FarmManager();
    public static void SetInstance(FarmManager? manager) => instance = manager;

    public readonly Dictionary<int, FarmField> dicUIFarmFields = new();
    public readonly List<FarmField> uiFarmFieldList = new();
    public int CurrentCreatedFxCrop;
    public int currentArriveCount;
    public int currentSheepGainCoin;

    /// <summary>Grows the coin counter's shown number by a share (the counter's own burst and sound come with it).</summary>
    public Action<int> AddShownCoins { get; set; } = static share =>
    {
        if (CoinMainUI.HasInstance) CoinMainUI.Instance.AddCoinOnlyUpdateDisplay(share);
    };
    public Action SyncCoins { get; set; } = static () => { if (CoinMainUI.HasInstance) CoinMainUI.Instance.SyncText(); };
    /// <summary>Starts the coins of off-screen farms flying along their path.</summary>
    public Action PlayUnvisibleEffect { get; set; } = static () => { };
    public Action<E_SFX> PlaySound { get; set; } = static s => SoundManager.Instance.PlaySFX(s);

    private static PlayerDataManager Pd => PlayerDataManager.Instance;
    private static FarmDataManager Data => FarmDataManager.Instance;

    public void AddUIFarmFiled(int unlockLevel, FarmField field)
    {
        dicUIFarmFields[unlockLevel] = field;
        uiFarmFieldList.Add(field);
    }

    public void ChangeWorldMapArea()
    {
        dicUIFarmFields.Clear();
        uiFarmFieldList.Clear();
    }

    public void ChangeUserLevel()
    {
        foreach (var f in uiFarmFieldList) f.CheckOpenState(false);
    }

    public void OnTimeTick()
    {
        foreach (var f in uiFarmFieldList) f.OnTimeTick();
    }

    /// <summary>The sheep are out: the ripe fields harvest and the ripe farms pay their sum once.</summary>
    public void OnSheep()
    {
        currentSheepGainCoin = 0;
        CurrentCreatedFxCrop = 0;
        currentArriveCount = 0;
        foreach (var f in uiFarmFieldList) f.OnSheep();
        int level = Pd.GetMaxStage();
        int coin = Data.GetRewardCoinTotalAmountByLevel(level);
        if (coin > 0)
        {
            Data.RefreshNextSheepDate();
            Data.CheckLastSheepDay();
            Data.SaveLastSheepDay();
            Pd.AddSheepTotalCount();
            Pd.AddSheepTotalCoin(coin);
            Pd.AddTodaysheepCount();
            Pd.GainCoin(coin, false, GainSource.Sheep);
            PlaySound(E_SFX.zm_lobby_sheep);
            currentSheepGainCoin = coin;
            PlayUnvisibleEffect();
        }
        if (level == OptionDataManager.GetMAXLEVEL()) Data.Prefs.SetInt(FarmDataManager.MaxLevelSheepedKey, level);
        Pd.SaveData();
    }

    /// <summary>One icon arrived: the shown coins grow by its share; the last one sets the true balance.</summary>
    public void OnSheepCropArrive()
    {
        int share = CurrentCreatedFxCrop > 0 ? currentSheepGainCoin / CurrentCreatedFxCrop : 0;
        if (share > 0) AddShownCoins(share);
        currentArriveCount++;
        if (currentArriveCount >= CurrentCreatedFxCrop) SyncCoins();
    }
}

/// <summary>
/// One field of a farm on the map: closed until its level is near, then its crops grow through the harvest interval
/// once the farm is ripe (its last level cleared).
/// </summary>
public sealed class FarmField
{
    public int fieldID;
    public int unlockLevel;
    public CropsType cropsType;
    public bool isOpen;
    public int sheepSpecTime;
    public int growLevel;
    public double remainTime;
    public FarmFieldData? farmFieldData;
    public readonly List<Crop> crops = new();
    public Action<string> Log { get; set; } = static m => global::Korvane.Engine.EngineLog.Info("[Woolstack] " + m);
    /// <summary>Opens the harvest popup (a click on a ripe, due field).</summary>
    public Action? OpenHarvest { get; set; }

    private static PlayerDataManager Pd => PlayerDataManager.Instance;

    public bool CanSheep => farmFieldData is { } d && d.connectedFarmSpec.endLevel <= Pd.GetMaxStage();

    /// <summary>Registers, reads the interval and its record, gives the crops their stage, then checks the open state.</summary>
    public void SetUp(FarmManager manager, FarmDataManager data)
    {
        manager.AddUIFarmFiled(unlockLevel, this);
        sheepSpecTime = OptionDataManager.GetSheepIntervalTime();
        farmFieldData = data.GetFarmFieldDataByFieldID(fieldID);
        remainTime = data.RemainSeconds();
        growLevel = CanSheep ? FarmDataManager.RemainTimeToGrowLevel(remainTime, sheepSpecTime) : 1;
        if (farmFieldData is { } d)
            foreach (var c in crops) c.SetData(d, growLevel);
        CheckOpenState(true);
    }

    public void CheckOpenState(bool isInit)
    {
        if (isOpen || farmFieldData is null) return;
        if (farmFieldData.unlockLevel > Pd.GetNextLevel()) return;
        isOpen = true;
        if (isInit) return;
        if (CanSheep) FarmDataManager.Instance.SheepTimeReachImmedate();
        else
        {
            Log("A field in the farm is open");
            foreach (var c in crops) c.Grow(1);
        }
    }

    public void OnTimeTick()
    {
        if (!CanSheep) return;
        remainTime = FarmDataManager.Instance.RemainSeconds();
        int stage = FarmDataManager.RemainTimeToGrowLevel(remainTime, sheepSpecTime);
        if (stage <= growLevel) return;
        growLevel = stage;
        foreach (var c in crops) c.Grow(stage);
        Log($"{farmFieldData!.connectedFarmSpec.cropName} grows to level {stage}");
    }

    public void OnSheep()
    {
        if (!CanSheep) return;
        foreach (var c in crops) c.Sheep();
        growLevel = 0;
    }

    /// <summary>A click on a ripe field whose harvest is due opens the harvest popup, from level 6 on.</summary>
    public bool OnClick()
    {
        if (!isOpen || !CanSheep || remainTime > 0 || Pd.GetNextLevel() < FarmDataManager.FieldClickLevel) return false;
        SoundManager.Instance.PlaySFX(E_SFX.zm_ui_click);
        OpenHarvest?.Invoke();
        return true;
    }
}
