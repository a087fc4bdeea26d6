using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The star-pass table as the game uses it: rows found by their id, in id order, each step's goal the total stars at
/// which it pays. A slot's type text must be a reward type's exact name; empty or "Null" is no reward.
/// </summary>
public static class StarPassTable
{
    private static List<SpecStarPass>? s_source;
    private static List<SpecStarPass> s_rows = new();
    private static Dictionary<int, SpecStarPass> s_byId = new();

    /// <summary>The rows of the loaded tables in id order (rebuilt when the tables are loaded again).</summary>
    public static IReadOnlyList<SpecStarPass> Rows { get { Refresh(); return s_rows; } }

    public static SpecStarPass? Get(int id) { Refresh(); return s_byId.TryGetValue(id, out var r) ? r : null; }

    private static void Refresh()
    {
        var source = SpecDataManager.specData.specStarPass;
        if (ReferenceEquals(source, s_source)) return;
        s_source = source;
        var rows = new List<SpecStarPass>();
        var byId = new Dictionary<int, SpecStarPass>();
        foreach (var r in source)
            if (r is not null && byId.TryAdd(r.id, r)) rows.Add(r);
        rows.Sort(static (a, b) => a.id.CompareTo(b.id));
        s_rows = rows;
        s_byId = byId;
        foreach (var p in Problems(source, null)) EngineLog.Error("[Woolstack] Star pass: " + p);
    }

    /// <summary>The typed rewards of a row, slots 1 to 4 in order; empty, "Null" and unknown names give none.</summary>
    public static List<RewardData> GetRewardDatas(this SpecStarPass row)
    {
        var list = new List<RewardData>(4);
        Add(list, row.rewardType1, row.rewardAmount1);
        Add(list, row.rewardType2, row.rewardAmount2);
        Add(list, row.rewardType3, row.rewardAmount3);
        Add(list, row.rewardType4, row.rewardAmount4);
        return list;
    }

    /// <summary>The main-game rewards of a row, slots 1 to 4 in order; empty and "Null" names give none.</summary>
    public static List<MelvarRewardData> GetMelvarRewardDatas(this SpecStarPass row)
    {
        var list = new List<MelvarRewardData>(4);
        AddHome(list, row.melvarRewardName1, row.melvarAmount1);
        AddHome(list, row.melvarRewardName2, row.melvarAmount2);
        AddHome(list, row.melvarRewardName3, row.melvarAmount3);
        AddHome(list, row.melvarRewardName4, row.melvarAmount4);
        return list;
    }

    private static bool IsEmpty(string? text) => string.IsNullOrWhiteSpace(text) || text == "Null";

    public static bool TryParseType(string? text, out RewardType type)
    {
        type = RewardType.Null;
        return !IsEmpty(text) && Enum.TryParse(text, false, out type) && Enum.IsDefined(type) && type != RewardType.Null
            && !char.IsDigit(text![0]);
    }

    private static void Add(List<RewardData> list, string? type, int amount)
    {
        if (TryParseType(type, out var t)) list.Add(new RewardData(t, amount));
    }

    private static void AddHome(List<MelvarRewardData> list, string? name, int amount)
    {
        if (!IsEmpty(name)) list.Add(new MelvarRewardData(name!, amount));
    }

    /// <summary>What is wrong with a table: repeated or non-positive ids, goals that do not rise, unknown reward names, empty steps.</summary>
    public static List<string> Problems(IReadOnlyList<SpecStarPass> rows, Func<string, bool>? isObject)
    {
        var errors = new List<string>();
        var seen = new HashSet<int>();
        var sorted = new List<SpecStarPass>();
        foreach (var r in rows)
        {
            if (r is null) continue;
            if (r.id < 1) errors.Add($"the step id {r.id} is not positive.");
            if (!seen.Add(r.id)) errors.Add($"the step id {r.id} is there twice.");
            else sorted.Add(r);
        }
        sorted.Sort(static (a, b) => a.id.CompareTo(b.id));
        int prev = 0;
        foreach (var r in sorted)
        {
            if (r.goalAmount <= prev) errors.Add($"step {r.id}: its goal {r.goalAmount} does not rise above {prev}.");
            prev = Math.Max(prev, r.goalAmount);
            foreach (var (text, amount) in new[] { (r.rewardType1, r.rewardAmount1), (r.rewardType2, r.rewardAmount2), (r.rewardType3, r.rewardAmount3), (r.rewardType4, r.rewardAmount4) })
            {
                if (IsEmpty(text)) continue;
                if (!TryParseType(text, out _)) errors.Add($"step {r.id}: \"{text}\" is no reward type.");
                else if (amount < 1) errors.Add($"step {r.id}: the {text} reward pays {amount}.");
            }
            if (r.GetRewardDatas().Count == 0) errors.Add($"step {r.id} has no coin or item reward.");
            foreach (var m in r.GetMelvarRewardDatas())
            {
                if (isObject is not null && !isObject(m.rewardName)) errors.Add($"step {r.id}: \"{m.rewardName}\" is no camp object.");
                if (m.amount < 1) errors.Add($"step {r.id}: the camp reward {m.rewardName} gives {m.amount}.");
            }
        }
        return errors;
    }
}

/// <summary>
/// The star-pass gauge's rules, apart from its look: the current step, its progress, the stars counted in as they
/// arrive after a won level, and the pay-out of a reached step through the reward popup. A step pays only on a check
/// (a lobby entry before any level of this run, or the end of a star flight); a tap never pays.
/// </summary>
public sealed class StarPassGauge
{
    private readonly PlayerDataManager pd;
    private int lastClearStars;

    public StarPassGauge(PlayerDataManager pd) => this.pd = pd;

    /// <summary>The progress shown: the bar's range and value.</summary>
    public (int min, int max, int value) Shown { get; private set; }
    public bool Visible { get; private set; }
    public bool AlertShown => Visible && Shown.value >= Shown.max;
    /// <summary>The callback that runs when the gauge has finished (after the reward popup when a step paid).</summary>
    public Action? Pending { get; private set; }
    /// <summary>Raised when the look must follow (value, visibility).</summary>
    public Action? Changed { get; set; }
    /// <summary>Plays a sound (the reach sound).</summary>
    public Action<E_SFX> Sound { get; set; } = static s => SoundManager.Instance.PlaySFX(s);

    /// <summary>The first step not yet taken; the last step when every one is; none for an empty table.</summary>
    public SpecStarPass? CurrentRow()
    {
        var rows = StarPassTable.Rows;
        if (rows.Count == 0) return null;
        foreach (var r in rows) if (!pd.HasGetStarPassReward(r.id)) return r;
        return rows[^1];
    }

    /// <summary>(0, goal − previous goal, total − previous goal) of a step; the previous goal is 0 for the first step.</summary>
    public (int min, int max, int value) AmountInfo(SpecStarPass row)
    {
        int prevGoal = 0;
        foreach (var r in StarPassTable.Rows)
        {
            if (r.id >= row.id) break;
            prevGoal = r.goalAmount;
        }
        return (0, row.goalAmount - prevGoal, pd.GetStarAmount() - prevGoal);
    }

    /// <summary>Every lobby entry: the stars of the last clear are noted, the gauge refreshed, and on the run's first entry a step may pay.</summary>
    public void OnStart(bool isFirstSession)
    {
        lastClearStars = pd.LastGainStar;
        Refresh();
        if (isFirstSession && Visible) SuccessCheck();
    }

    public void Refresh()
    {
        var row = CurrentRow();
        Visible = row is not null && !pd.HasGetStarPassReward(row.id);
        if (row is not null) Shown = AmountInfo(row);
        Changed?.Invoke();
    }

    /// <summary>A won level's flight begins: the bar drops back by the new stars. False (and the callback run) when the gauge is hidden.</summary>
    public bool BeginFlight(Action? complete)
    {
        Pending = complete;
        if (!Visible) { complete?.Invoke(); return false; }
        var row = CurrentRow()!;
        var info = AmountInfo(row);
        Shown = (info.min, info.max, info.value - lastClearStars);
        Changed?.Invoke();
        return true;
    }

    /// <summary>One star reached the gauge.</summary>
    public void StarArrived()
    {
        Shown = (Shown.min, Shown.max, Shown.value + 1);
        Changed?.Invoke();
    }

    /// <summary>
    /// The check: with the stored total at the step's goal the step is taken, paid through the reward popup and the
    /// callback runs once the popup closed; else the callback runs (after the bar has settled). True when a step paid.
    /// </summary>
    public bool SuccessCheck(Action<Action?>? later = null)
    {
        var row = CurrentRow();
        if (row is null || pd.HasGetStarPassReward(row.id))
        {
            RunPending(later);
            return false;
        }
        var info = AmountInfo(row);
        if (info.value < info.max)
        {
            RunPending(later);
            return false;
        }
        Sound(E_SFX.kv_zrn_roulette_get_star);
        pd.SaveGetStarPassReward(row.id);
        pd.GetReward(row.GetRewardDatas(), GainSource.StarPass, true, () =>
        {
            Pending?.Invoke();
            Refresh();
        }, row.GetMelvarRewardDatas());
        return true;
    }

    private void RunPending(Action<Action?>? later)
    {
        if (later is not null) later(Pending);
        else Pending?.Invoke();
    }

    /// <summary>Whether a tap shows the step's rewards (only while it is not reached).</summary>
    public bool TapShowsTooltip() => CurrentRow() is { } row && pd.GetStarAmount() < row.goalAmount;
}

/// <summary>The star-pass gauge on the lobby's top bar: progress, the rewards' tooltip, and the stars flying in after a won level.</summary>
public sealed class UIStarPassGageLobbyTop : Component
{
    public const float starMoveTweenDuration = 0.8f, starMoveInterval = 0.2f;
    public const string TextFormat = "{0} / {1}";
    public SceneNode lobbyCanvas = null!, starIconDest = null!, toolTip = null!, starArriveEffect = null!, goRewardAlertEffect = null!, tooltipAwardsContainer = null!;
    public UiSprite fill = null!;
    public UiLabel txtStarAmount = null!;
    public UiButton btnMain = null!;
    public StarPassGauge Gauge { get; private set; } = null!;
    public int Width = 520;
    private long lastTapFrame = -100;
    private Vector3 destPosition;

    internal static UIStarPassGageLobbyTop Build(SceneNode parent, SceneNode lobbyCanvas, Vector3 at)
    {
        var n = new SceneNode("StarPassGage", parent) { LocalPosition = at, Layer = parent.Layer };
        var g = n.AddComponent<UIStarPassGageLobbyTop>();
        g.lobbyCanvas = lobbyCanvas;
        // The game's own bar art, as the camp's meters are drawn: its frame, and the gold fill filled from the left.
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Bar_Frame";
        back.Type = SpriteType.Sliced;
        back.Width = g.Width;
        back.Height = 70;
        back.Depth = 19980;
        n.AddComponent<UiCollider>();
        g.btnMain = n.AddComponent<UiButton>();
        g.btnMain.OnClick.Add(g.OnClickMain);
        var f = new SceneNode("Fill", n) { Layer = parent.Layer };
        g.fill = f.AddComponent<UiSprite>();
        g.fill.SpriteName = "Bar_FillGold";
        g.fill.Type = SpriteType.Filled;
        g.fill.FillDirection = FillDirection.Horizontal;
        g.fill.Width = g.Width - 16;
        g.fill.Height = 54;
        g.fill.Depth = 19981;
        var icon = new SceneNode("StarIcon", n) { LocalPosition = new Vector3(-g.Width / 2f - 10, 0, 0), Layer = parent.Layer };
        var ic = icon.AddComponent<UiSprite>();
        ic.SpriteName = global::Zarvo.Korvane.TileArt.Pic("star", "amber");
        ic.Width = ic.Height = 110;
        ic.Depth = 19985;
        g.starIconDest = icon;
        g.txtStarAmount = global::Zarvo.Korvane.TileScreens.Label(n, "Amount", "", Vector3.Zero, g.Width - 40, 60, 40, Color.White);
        g.goRewardAlertEffect = Glow(n, "RewardAlert", new Vector3(g.Width / 2f + 30, 0, 0), Color.FromHex("ff5a4a"), 44);
        g.starArriveEffect = Glow(icon, "StarArrive", Vector3.Zero, new Color(1f, 1f, 0.7f, 0.6f), 150);
        g.toolTip = new SceneNode("ToolTip", n) { LocalPosition = new Vector3(0, -230, 0), Layer = parent.Layer };
        // The tooltip draws on a panel of its own above the map, like a popup.
        g.toolTip.AddComponent<UiPanel>().Depth = 60;
        var tb = g.toolTip.AddComponent<UiSprite>();
        // The tooltip on the game's panel art.
        tb.SpriteName = "Panel";
        tb.Type = SpriteType.Sliced;
        tb.Width = 900;
        tb.Height = 330;
        tb.Depth = 0;
        g.tooltipAwardsContainer = new SceneNode("Awards", g.toolTip) { Layer = parent.Layer };
        g.Gauge = new StarPassGauge(PlayerDataManager.Instance) { Changed = g.Show };
        g.toolTip.SetActive(false);
        g.starArriveEffect.SetActive(false);
        g.goRewardAlertEffect.SetActive(false);
        return g;
    }

    private static SceneNode Glow(SceneNode parent, string name, Vector3 at, Color c, int size)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = global::Zarvo.Korvane.TileArt.Pic("circle", "red");
        s.Color = c;
        s.Width = s.Height = size;
        s.Depth = 19984;
        return n;
    }

    protected override void Start() => destPosition = starIconDest.Position;

    public void OnStart(bool isFirstSession) => Gauge.OnStart(isFirstSession);

    private void Show()
    {
        Node.SetActive(Gauge.Visible);
        if (!Gauge.Visible) return;
        var (min, max, value) = Gauge.Shown;
        float t = max <= min ? 1f : Math.Clamp((value - min) / (float)(max - min), 0f, 1f);
        fill.FillAmount = t;
        fill.Node.SetActive(t > 0);
        // A step reached reads full ("4 / 4") while its rewards are paid, never past its need.
        txtStarAmount.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, TextFormat, Math.Clamp(value, min, max), max);
        goRewardAlertEffect.SetActive(Gauge.AlertShown);
        // The rewards' tooltip is built when it opens (its reward items are the gauge's costliest part): while open it
        // follows the step shown.
        if (toolTip.ActiveSelf) BuildTooltip();
    }

    private int tooltipRowId = -1;

    private void BuildTooltip()
    {
        var row = Gauge.CurrentRow();
        if (row is null || row.id == tooltipRowId) return;
        tooltipRowId = row.id;
        for (int i = tooltipAwardsContainer.ChildCount - 1; i >= 0; i--) SceneNode.Destroy(tooltipAwardsContainer.GetChild(i));
        var typed = row.GetRewardDatas();
        var home = row.GetMelvarRewardDatas();
        int total = typed.Count + home.Count, k = 0;
        foreach (var r in typed)
        {
            var item = RewardItemInPopUp.Build(tooltipAwardsContainer, "Reward", TooltipSlot(k++, total));
            item.SetData(r);
        }
        foreach (var m in home)
        {
            var item = MelvarRewardItemInPopUp.Build(tooltipAwardsContainer, "MelvarReward", TooltipSlot(k++, total));
            item.SetData(m);
        }
    }

    private static Vector3 TooltipSlot(int i, int total) => new(-(total - 1) * 105 + i * 210, 20, 0);

    private void OnClickMain()
    {
        if (Time.FrameCount - lastTapFrame < 5) return;
        lastTapFrame = Time.FrameCount;
        if (!Gauge.TapShowsTooltip()) return;
        SoundManager.Instance.PlaySFX(E_SFX.zm_ui_click);
        if (!toolTip.ActiveSelf) BuildTooltip();
        toolTip.SetActive(!toolTip.ActiveSelf);
    }

    /// <summary>After a won level: the new stars fly from the ball into the gauge, then the check runs; complete runs once the gauge is done.</summary>
    public void PlayStarObtainEffect(SceneNode levelBall, int gainStar, Action complete)
    {
        if (!Gauge.BeginFlight(complete)) return;
        StartRoutine(Flight(levelBall.Position, gainStar));
    }

    /// <summary>A won level whose ball is not on the map: no stars fly, but a reached step still pays.</summary>
    public void PayWithoutFlight(Action complete)
    {
        if (!Gauge.BeginFlight(complete)) return;
        Gauge.Refresh();
        Gauge.SuccessCheck();
    }

    private IEnumerator Flight(Vector3 from, int gainStar)
    {
        yield return new WaitForSeconds(0.7f);
        for (int i = 0; i < gainStar; i++)
        {
            StartRoutine(OneStar(from));
            yield return new WaitForSeconds(starMoveInterval);
        }
        yield return new WaitForSeconds(starMoveTweenDuration);
        Gauge.SuccessCheck(p => Invoke(() => p?.Invoke(), 0.8f));
    }

    private IEnumerator OneStar(Vector3 from)
    {
        var n = new SceneNode("MovingStar", lobbyCanvas) { Layer = lobbyCanvas.Layer };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = global::Zarvo.Korvane.TileArt.Pic("star", "amber");
        s.Width = s.Height = 90;
        s.Depth = 24000;
        n.Position = from;
        var dest = destPosition;
        var mid = new Vector3(from.X - 100, dest.Y - 250, dest.Z);
        float t = 0;
        while (t < starMoveTweenDuration)
        {
            t += Time.DeltaTime;
            float u = MathF.Sin(Math.Clamp(t / starMoveTweenDuration, 0f, 1f) * MathF.PI / 2f);
            n.Position = CatmullRom(from, mid, dest, u);
            n.LocalScale = Vector3.One * (1f + 0.5f * Math.Clamp(t / starMoveTweenDuration, 0f, 1f));
            yield return null;
        }
        var now = starIconDest.Position;
        if (Vector3.Distance(now, dest) > 0.5f)
        {
            float k = 0;
            while (k < starMoveInterval) { k += Time.DeltaTime; n.Position = Vector3.Lerp(dest, now, Math.Clamp(k / starMoveInterval, 0f, 1f)); yield return null; }
        }
        starArriveEffect.SetActive(false);
        starArriveEffect.SetActive(true);
        Invoke(() => starArriveEffect.SetActive(false), 0.3f);
        Gauge.StarArrived();
        SceneNode.Destroy(n);
    }

    /// <summary>A Catmull-Rom curve through three points (the ends mirrored), at u in 0..1.</summary>
    internal static Vector3 CatmullRom(Vector3 a, Vector3 b, Vector3 c, float u)
    {
        var p = new[] { a + (a - b), a, b, c, c + (c - b) };
        float f = u * 2f;
        int seg = Math.Min((int)f, 1);
        float t = f - seg;
        var p0 = p[seg]; var p1 = p[seg + 1]; var p2 = p[seg + 2]; var p3 = p[seg + 3];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
