using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>One row of the mission table.</summary>
public sealed class MissionData
{
    public required SpecMission spec;
}

/// <summary>
/// A live daily mission: a goal of one kind with a target and its rewards. Progress only rises and stops at the
/// target; the rewards are shown on the mission's cell.
/// </summary>
public abstract class IMission
{
    public int id;
    public int currentValue;
    public int completeValue;
    public string descKey = "";
    public readonly List<RewardData> rewards = new();

    /// <summary>Where targets are drawn from; tests set their own.</summary>
    public static Random Rng { get; set; } = Random.Shared;

    protected IMission(MissionData data, int completeCount)
    {
        var s = data.spec;
        id = s.id;
        descKey = s.missionScript ?? "";
        AddReward(s.rewardType1, s.rewardAmount1);
        AddReward(s.rewardType2, s.rewardAmount2);
        AddReward(s.rewardType3, s.rewardAmount3);
        completeValue = completeCount == -1 ? GetCompleteValue(s.missionValueMin, s.missionValueMax) : completeCount;
    }

    private void AddReward(RewardType type, int amount)
    {
        if (type != RewardType.Null && amount > 0) rewards.Add(new RewardData(type, amount));
    }

    public abstract MissionManager.MissionEvent GetMissionEvent();

    public virtual void AddProgress(int value) => currentValue = Math.Min(completeValue, currentValue + value);

    /// <summary>A target drawn evenly from min to max, both included (an upside-down range gives min).</summary>
    public virtual int GetCompleteValue(int min, int max) => max <= min ? min : Rng.Next(min, max + 1);

    public virtual int GetDescParamValue() => completeValue;

    public bool IsComplete() => currentValue >= completeValue;

    /// <summary>The mission's sentence with its target; a count of one reads in the singular.</summary>
    public virtual string GetDescString() => LocalizingStringManager.GetLangValueCount(descKey, GetDescParamValue());
}

public sealed class Mission_Woolstack(MissionData d, int c) : IMission(d, c) { public override MissionManager.MissionEvent GetMissionEvent() => MissionManager.MissionEvent.Woolstack; }
public sealed class Mission_Play_Time(MissionData d, int c) : IMission(d, c) { public override MissionManager.MissionEvent GetMissionEvent() => MissionManager.MissionEvent.Play_Time; }
public sealed class Mission_Shuffle_Use(MissionData d, int c) : IMission(d, c) { public override MissionManager.MissionEvent GetMissionEvent() => MissionManager.MissionEvent.Shuffle_Use; }
public sealed class Mission_Watch_Ad(MissionData d, int c) : IMission(d, c) { public override MissionManager.MissionEvent GetMissionEvent() => MissionManager.MissionEvent.Watch_Ad; }
public sealed class Mission_Hint_Use(MissionData d, int c) : IMission(d, c) { public override MissionManager.MissionEvent GetMissionEvent() => MissionManager.MissionEvent.Hint_Use; }
public sealed class Mission_Clear_Count(MissionData d, int c) : IMission(d, c) { public override MissionManager.MissionEvent GetMissionEvent() => MissionManager.MissionEvent.Clear_Count; }
public sealed class Mission_Undo_Use(MissionData d, int c) : IMission(d, c) { public override MissionManager.MissionEvent GetMissionEvent() => MissionManager.MissionEvent.Undo_Use; }
public sealed class Mission_Spend_Coin(MissionData d, int c) : IMission(d, c) { public override MissionManager.MissionEvent GetMissionEvent() => MissionManager.MissionEvent.Spend_Coin; }

/// <summary>Clear one given level: the goal is drawn from the levels cleared so far; only that level's clear counts.</summary>
public sealed class Mission_Stage_Clear : IMission
{
    public int goalStage;

    /// <summary>The highest cleared level the goal is drawn below; the player's own unless a test sets it.</summary>
    public static Func<int> MaxStage { get; set; } = static () => PlayerDataManager.Instance.GetMaxStage();

    public Mission_Stage_Clear(MissionData d, int c) : base(d, c) => goalStage = Rng.Next(1, Math.Max(1, MaxStage()) + 1);

    public override MissionManager.MissionEvent GetMissionEvent() => MissionManager.MissionEvent.Stage_Clear;
    public override int GetCompleteValue(int min, int max) => 1;
    public override void AddProgress(int value) { if (value == goalStage) base.AddProgress(1); }
    public override int GetDescParamValue() => goalStage;

    /// <summary>The target is a level's number, not a count: no singular form.</summary>
    public override string GetDescString() => LocalizingStringManager.GetLangValueParam(descKey, goalStage);
}

/// <summary>Makes the mission of a table row's kind; an unknown kind makes none.</summary>
public static class MissionFactory
{
    private static readonly Dictionary<string, Func<MissionData, int, IMission>> Kinds = new(StringComparer.Ordinal)
    {
        ["woolstack"] = static (d, c) => new Mission_Woolstack(d, c),
        ["play_time"] = static (d, c) => new Mission_Play_Time(d, c),
        ["stage_clear"] = static (d, c) => new Mission_Stage_Clear(d, c),
        ["shuffle_use"] = static (d, c) => new Mission_Shuffle_Use(d, c),
        ["watch_ad"] = static (d, c) => new Mission_Watch_Ad(d, c),
        ["hint_use"] = static (d, c) => new Mission_Hint_Use(d, c),
        ["clear_count"] = static (d, c) => new Mission_Clear_Count(d, c),
        ["undo_use"] = static (d, c) => new Mission_Undo_Use(d, c),
        ["spend_coin"] = static (d, c) => new Mission_Spend_Coin(d, c),
    };

    public static bool IsKnownGoal(string? goal) => goal is not null && Kinds.ContainsKey(goal);

    /// <summary>The mission of the row's kind; a completeCount of -1 draws the target.</summary>
    public static IMission? CreateMission(MissionData? data, int completeCount) =>
        data?.spec.missionGoal is { } g && Kinds.TryGetValue(g, out var make) ? make(data, completeCount) : null;

    /// <summary>The mission of table row id with a stored target, its progress restored (never beyond the target).</summary>
    public static IMission? CreateMission(int id, int completeCount, int progressCount)
    {
        var m = CreateMission(MissionManager.GetMissionData(id), completeCount);
        if (m is not null) m.currentValue = Math.Clamp(progressCount, 0, m.completeValue);
        return m;
    }
}

/// <summary>
/// The daily missions: three open slots drawn from the table, restored from the player data within a day, refilled
/// as missions are completed. The game reports every counted action to <see cref="PlayEvent"/>, which keeps none of
/// them: missions are not live yet, and <see cref="Init"/> is not called, so the list stays empty.
/// </summary>
public static class MissionManager
{
    public enum MissionEvent { Undo_Use = 0, Hint_Use = 1, Shuffle_Use = 2, Clear_Count = 3, Stage_Clear = 4, Woolstack = 5, Watch_Ad = 6, Spend_Coin = 7, Play_Time = 8 }

    public const int maxMissionCount = 3;

    public static readonly List<IMission?> missionList = new();
    private static readonly List<Action<int>> onCompleteCountChanged = new();

    /// <summary>How many events arrived (the missions do nothing with them).</summary>
    public static int EventsReceived { get; private set; }

    public static MissionData? GetMissionData(int id)
    {
        foreach (var s in SpecDataManager.specData.specMission)
            if (s is not null && s.id == id) return new MissionData { spec = s };
        return null;
    }

    /// <summary>Up to count distinct table missions outside the excluded ids, at random; fewer when the table has fewer.</summary>
    public static List<MissionData> GetRandomMission(int count, ICollection<int> excluded)
    {
        var pool = new List<SpecMission>();
        foreach (var s in SpecDataManager.specData.specMission)
            if (s is not null && !excluded.Contains(s.id) && !pool.Exists(p => p.id == s.id)) pool.Add(s);
        var result = new List<MissionData>();
        while (result.Count < count && pool.Count > 0)
        {
            int i = IMission.Rng.Next(pool.Count);
            result.Add(new MissionData { spec = pool[i] });
            pool.RemoveAt(i);
        }
        return result;
    }

    /// <summary>The day's start: restore within a day of the last visit, else draw three new missions and reset the day's counters.</summary>
    public static void Init(PlayerDataManager pd, DateTime? previousAccessUtc)
    {
        if (previousAccessUtc is { } prev && pd.UtcNow() - prev < TimeSpan.FromDays(1)) GetMissionByPlayerData(pd);
        else
        {
            RefreshMissionList();
            pd.ResetMissionData();
        }
    }

    public static void RefreshMissionList()
    {
        missionList.Clear();
        foreach (var d in GetRandomMission(maxMissionCount, Array.Empty<int>())) missionList.Add(MissionFactory.CreateMission(d, -1));
    }

    public static void GetMissionByPlayerData(PlayerDataManager pd)
    {
        missionList.Clear();
        var stored = pd.GetMissionInfo();
        var ids = new List<int>();
        for (int i = 0; i < stored.Count && i < maxMissionCount; i++)
        {
            var info = stored[i];
            if (info is null) { missionList.Add(null); continue; }
            ids.Add(info.id);
            missionList.Add(MissionFactory.CreateMission(info.id, info.goalCount, info.progressCount));
        }
        foreach (var d in GetRandomMission(maxMissionCount - missionList.Count, ids)) missionList.Add(MissionFactory.CreateMission(d, -1));
    }

    /// <summary>Fills the empty slots in order with missions none of the filled slots hold.</summary>
    public static void FillEmptyMission()
    {
        var ids = new List<int>();
        int empty = 0;
        foreach (var m in missionList) if (m is null) empty++; else ids.Add(m.id);
        var drawn = GetRandomMission(empty, ids);
        int k = 0;
        for (int i = 0; i < missionList.Count && k < drawn.Count; i++)
            if (missionList[i] is null) missionList[i] = MissionFactory.CreateMission(drawn[k++], -1);
    }

    public static IReadOnlyList<IMission?> GetMissionList() => missionList;

    /// <summary>A complete mission's slot is refilled and the clear counted; its rewards are only shown.</summary>
    public static void CompleteMission(PlayerDataManager pd, IMission mission)
    {
        int slot = missionList.IndexOf(mission);
        if (slot < 0 || !mission.IsComplete()) return;
        missionList[slot] = null;
        FillEmptyMission();
        pd.MissionClear(mission.id);
        PlayOnCompleteCountChanged();
    }

    /// <summary>Every counted action arrives here; missions are not live, so nothing changes.</summary>
    public static void PlayEvent(MissionEvent type, int value)
    {
        _ = type;
        _ = value;
        EventsReceived++;
    }

    /// <summary>Routes the player data's action reports here.</summary>
    public static void Install(PlayerDataManager pd) => pd.MissionEvent = static (e, v) => PlayEvent((MissionEvent)(int)e, v);

    public static void AddOnCompleteCountChange(Action<int> listener)
    {
        onCompleteCountChanged.Add(listener);
        PlayOnCompleteCountChanged();
    }

    public static void RemoveOnCompleteCountChange(Action<int> listener) => onCompleteCountChanged.Remove(listener);

    public static void PlayOnCompleteCountChanged()
    {
        int n = GetCurrentMissionCompleteCount();
        for (int i = 0; i < onCompleteCountChanged.Count; i++) onCompleteCountChanged[i](n);
    }

    public static int GetCurrentMissionCompleteCount()
    {
        int n = 0;
        foreach (var m in missionList) if (m is not null && m.IsComplete()) n++;
        return n;
    }

    /// <summary>Empties the list and the listeners (a fresh run).</summary>
    public static void Reset()
    {
        missionList.Clear();
        onCompleteCountChanged.Clear();
        EventsReceived = 0;
    }
}

/// <summary>The daily bar's figures: missions done of the day's number, and the bar's fill.</summary>
public readonly record struct DailyMissionBar(int Done, int Needed, float Fill, bool BonusReady)
{
    public static DailyMissionBar Of(PlayerDataManager pd)
    {
        int n = Math.Max(1, OptionDataManager.GetDailyMissionCompleteCount());
        int left = Math.Max(0, n - pd.GetMissionDailyClearCount());
        return new DailyMissionBar(n - left, n, (n - left) / (float)n, left < 1);
    }
}

/// <summary>One mission cell: name, progress, gauge, its rewards and the complete button (shown only when complete).</summary>
public sealed class MissionInfoUI : Component
{
    public IMission? mission;
    public UiButton buttonComplete = null!, buttonInComplete = null!;
    public UiLabel textProgress = null!, textMissionName = null!;
    public SceneNode rewardUIParent = null!;
    public UiSprite guageMission = null!;
    public readonly List<RewardItemInPopUp> rewardCells = new();
    public const int GaugeWidth = 420;

    /// <summary>
    /// The rewards share the room between the gauge and the button (<see cref="RewardsRoom"/> units centred on
    /// <see cref="RewardsCentre"/>), each drawn at <see cref="RewardScale"/> with at most <see cref="RewardMostStep"/>
    /// units of it (the missions carry one or two). Their names and amounts are set larger than the reward popup's, a
    /// name takes its share's width and wraps, so the small cells stay readable in every language.
    /// </summary>
    public const float RewardScale = 0.6f, RewardsRoom = 360, RewardMostStep = 180, RewardsCentre = 85;
    public const int RewardTextSize = 48, RewardNameHeight = 116;
    private const float GaugeX = -320;

    internal static MissionInfoUI Build(SceneNode parent, string name, Vector3 at)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        // The row on the game's panel art, warmed to the list's sand colour; its gauge on the bar art of the camp's meters.
        var bg = n.AddComponent<UiSprite>();
        bg.SpriteName = "Panel";
        bg.Type = SpriteType.Sliced;
        bg.Color = new Color(0.95f, 0.88f, 0.75f, 1f);
        bg.Width = 1100;
        bg.Height = 200;
        bg.Depth = 1;
        var ui = n.AddComponent<MissionInfoUI>();
        ui.textMissionName = PopupParts.Label(n, "Name", new Vector3(GaugeX, 50, 0), GaugeWidth + 20, 60, 40);
        ui.guageMission = PopupParts.Gauge(n, "Gauge", new Vector3(GaugeX, -20, 0), GaugeWidth, 40, PopupParts.Yes, 2);
        ui.textProgress = PopupParts.Label(n, "Progress", new Vector3(GaugeX, -65, 0), 300, 50, 34);
        ui.rewardUIParent = new SceneNode("Rewards", n) { LocalPosition = new Vector3(0, 34, 0), Layer = parent.Layer };
        ui.buttonComplete = PopupParts.Button(n, "Complete", PopupParts.Text("Popup_Mission_Claim", "Done"), new Vector3(400, 0, 0), PopupParts.Yes);
        ui.buttonInComplete = PopupParts.Button(n, "InComplete", "…", new Vector3(400, 0, 0), new Color(0.6f, 0.6f, 0.6f, 1f));
        // A mission still under way: the game's button art, greyed, as the harvest button's waiting face.
        ui.buttonInComplete.Node.GetComponent<UiSprite>()!.Color = new Color(0.62f, 0.62f, 0.66f, 1f);
        ui.buttonComplete.OnClick.Add(ui.ClearMission);
        return ui;
    }

    public void SetMissionUI(IMission? m)
    {
        mission = m;
        RefreshUI();
    }

    public void RefreshUI()
    {
        foreach (var c in rewardCells) c.Node.SetActive(false);
        var m = mission;
        if (m is null)
        {
            textMissionName.Text = "";
            textProgress.Text = "";
            guageMission.FillAmount = 0;
            buttonComplete.Node.SetActive(false);
            buttonInComplete.Node.SetActive(true);
            return;
        }
        int count = m.rewards.Count;
        float share = count > 0 ? RewardsRoom / count : RewardsRoom, step = Math.Min(RewardMostStep, share);
        // A name takes its reward's whole share of the room: a lone reward's long one-word name ("Suggerimento")
        // cannot wrap, and shrunk into the spacing it would be drawn too small to read.
        int textWidth = (int)(share / RewardScale) - 10;
        for (int i = 0; i < count; i++)
        {
            if (i == rewardCells.Count) rewardCells.Add(MissionReward(rewardUIParent, i));
            var cell = rewardCells[i];
            cell.Node.SetActive(true);
            cell.Node.LocalPosition = new Vector3(RewardsCentre + (i - (count - 1) / 2f) * step, 0, 0);
            cell.txtRewardType.Width = textWidth;
            cell.txtAmount.Width = textWidth;
            cell.SetData(m.rewards[i]);
        }
        LocalizingText.Show(textMissionName, TileText.Of(m.GetDescString));
        textProgress.Text = ProgressText(m.currentValue, m.completeValue);
        guageMission.FillAmount = m.completeValue > 0 ? Math.Clamp(m.currentValue / (float)m.completeValue, 0f, 1f) : 1f;
        buttonComplete.Node.SetActive(m.IsComplete());
        buttonInComplete.Node.SetActive(!m.IsComplete());
    }

    /// <summary>A reward cell of the row: the popup's cell drawn small, its name on up to two lines, its amount below.</summary>
    private static RewardItemInPopUp MissionReward(SceneNode parent, int i)
    {
        var cell = RewardItemInPopUp.Build(parent, "Reward" + i.ToString(CultureInfo.InvariantCulture), Vector3.Zero);
        cell.Node.LocalScale = new Vector3(RewardScale, RewardScale, 1);
        var name = cell.txtRewardType;
        name.FontSize = RewardTextSize; name.Height = RewardNameHeight;
        name.Node.LocalPosition = new Vector3(0, -35 - RewardNameHeight / 2f - 4, 0);
        var amount = cell.txtAmount;
        amount.FontSize = RewardTextSize + 6; amount.Height = 60;
        amount.Node.LocalPosition = new Vector3(0, -35 - RewardNameHeight - 4 - 30, 0);
        return cell;
    }

    public static string ProgressText(int progress, int target) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, target);

    public void ClearMission()
    {
        if (mission is { } m && m.IsComplete()) MissionManager.CompleteMission(PlayerDataManager.Instance, m);
    }
}

/// <summary>The mission badge: shows the number of complete missions, and shows itself until the missions were looked at this run.</summary>
public sealed class MissionNotice : Component
{
    public static bool sessionNoticeClicked;
    public UiLabel textNoticeCount = null!;
    public SceneNode noticePanel = null!;
    private Action<int>? listener;

    protected override void Start()
    {
        listener = ShowNotice;
        MissionManager.AddOnCompleteCountChange(listener);
    }

    protected override void OnDestroy()
    {
        if (listener is not null) MissionManager.RemoveOnCompleteCountChange(listener);
    }

    public void ShowNotice(int count)
    {
        noticePanel.SetActive(count >= 1 || !sessionNoticeClicked);
        textNoticeCount.Text = count < 1 ? "" : count.ToString(CultureInfo.InvariantCulture);
    }

    public static bool IsShown(int count) => count >= 1 || !sessionNoticeClicked;

    public static void SetClickNotice()
    {
        sessionNoticeClicked = true;
        MissionManager.PlayOnCompleteCountChanged();
    }
}

/// <summary>
/// The daily missions popup: three cells, the day's bar and the mission score. Its refresh button draws three new
/// missions; its ranking button opens the local ranking over it (the missions come back when the ranking closes).
/// </summary>
public sealed class PopupMission : Popup
{
    public UiLabel totalMissionText = null!, totalMissionProgressText = null!, missionScoreText = null!;
    public UiSprite totalMissionProgress = null!;
    public UiButton refreshButton = null!, leaderBoardButton = null!;
    public readonly MissionInfoUI[] missionUI = new MissionInfoUI[MissionManager.maxMissionCount];
    public SceneNode panelComplete = null!, panelInComplete = null!;
    public const int BarWidth = 900;
    private Action<int>? countListener;
    private PlayerDataManager.DataChangeEvent? dataListener;

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupMission>("PopupMission", 1300, 1320);
        var p = n.GetComponent<PopupMission>()!;
        PopupParts.Titled(n, PopupParts.Text("Popup_Mission_Title", "Daily missions"));
        p.totalMissionText = PopupParts.Label(n, "Total", new Vector3(0, 440, 0), 1000, 60, 40);
        p.totalMissionProgress = PopupParts.Gauge(n, "Bar", new Vector3(0, 370, 0), BarWidth, 56, Color.FromHex("f2c94c"), 1);
        p.totalMissionProgressText = PopupParts.Label(n, "TotalProgress", new Vector3(0, 372, 0), 300, 50, 36);
        p.totalMissionProgressText.Color = Color.White;
        p.totalMissionProgressText.Effect = LabelEffect.Outline;
        p.totalMissionProgressText.EffectColor = new Color(0, 0, 0, 0.6f);
        p.totalMissionProgressText.Depth = 4;
        p.missionScoreText = PopupParts.Label(n, "Score", new Vector3(0, 300, 0), 600, 50, 36);
        for (int i = 0; i < p.missionUI.Length; i++) p.missionUI[i] = MissionInfoUI.Build(n, "Mission" + i, new Vector3(0, 140 - 230 * i, 0));
        p.panelComplete = new SceneNode("PanelComplete", n) { Layer = n.Layer };
        p.panelInComplete = new SceneNode("PanelInComplete", n) { Layer = n.Layer };
        p.refreshButton = PopupParts.Button(n, "Refresh", "↻", new Vector3(-400, -570, 0), PopupParts.Yes);
        p.leaderBoardButton = PopupParts.Button(n, "LeaderBoard", PopupParts.Text("UI_Ranking", "Ranking"), new Vector3(0, -570, 0), PopupParts.Yes);
        // Wired here, once the buttons exist: the popup wakes (and runs its OnCreate) before its parts are built.
        p.refreshButton.OnClick.Add(p.RefreshMissionCallback);
        p.leaderBoardButton.OnClick.Add(p.OpenRanking);
        PopupParts.Button(n, "Close", PopupParts.Text("Popup_Close", "Close"), new Vector3(400, -570, 0), PopupParts.No).OnClick.Add(p.OnPopupClose);
        return n;
    }

    protected override void OnCreate()
    {
        countListener = _ => SetMissionUI();
        dataListener = SetMissionUI;
        MissionManager.AddOnCompleteCountChange(countListener);
        PlayerDataManager.Instance.AddEvent(PlayerDataManager.EventType.Clear_Mission, dataListener);
        PlayerDataManager.Instance.AddEvent(PlayerDataManager.EventType.Complete_Mission, dataListener);
    }

    protected override void OnDestroy()
    {
        if (countListener is not null) MissionManager.RemoveOnCompleteCountChange(countListener);
        if (dataListener is null) return;
        PlayerDataManager.Instance.RemoveEvent(PlayerDataManager.EventType.Clear_Mission, dataListener);
        PlayerDataManager.Instance.RemoveEvent(PlayerDataManager.EventType.Complete_Mission, dataListener);
    }

    public override void OnPopupOpen()
    {
        SetMissionUI();
        MissionNotice.SetClickNotice();
    }

    public void SetMissionUI()
    {
        if (totalMissionText is null) return;
        var list = MissionManager.GetMissionList();
        for (int i = 0; i < missionUI.Length; i++)
        {
            bool shown = i < list.Count;
            missionUI[i].Node.SetActive(shown);
            if (shown) missionUI[i].SetMissionUI(list[i]);
        }
        var pd = PlayerDataManager.Instance;
        var bar = DailyMissionBar.Of(pd);
        int needed = bar.Needed;
        LocalizingText.Show(totalMissionText, TileText.Of(() => LocalizingStringManager.GetLangValueCount("Mission_descript_00", needed)));
        totalMissionProgressText.Text = MissionInfoUI.ProgressText(bar.Done, bar.Needed);
        missionScoreText.Text = pd.GetAccumulateMissionScore().ToString(CultureInfo.InvariantCulture);
        totalMissionProgress.FillAmount = bar.Fill;
        panelComplete.SetActive(pd.GetDailyMissionComplete());
        panelInComplete.SetActive(!pd.GetDailyMissionComplete());
    }

    /// <summary>The local ranking, stacked over this popup.</summary>
    public void OpenRanking()
    {
        var m = PopupManager.Instance;
        LobbyExtras.Register(m.popupList);
        m.Open(E_Popup.PopupRankingList);
    }

    public void RefreshMissionCallback()
    {
        MissionManager.RefreshMissionList();
        SetMissionUI();
    }
}

/// <summary>A plain notice that more levels must be cleared first.</summary>
public sealed class PopupNeedLevelAlert : Popup
{
    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupNeedLevelAlert>("PopupNeedLevelAlert", 900, 520);
        var p = n.GetComponent<PopupNeedLevelAlert>()!;
        LocalizingText.Show(PopupParts.Label(n, "Desc", new Vector3(0, 70, 0), 800, 260), PopupParts.Text("Popup_NeedLevel_Desc", "Clear more levels to open this!"));
        PopupParts.Button(n, "Ok", PopupParts.Text("Popup_Ok", "OK"), new Vector3(0, -170, 0), PopupParts.Yes).OnClick.Add(p.OnPopupClose);
        return n;
    }
}
