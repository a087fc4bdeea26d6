using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>Small building blocks of the combo panels: a plain box, a picture and a fill bar.</summary>
internal static class ComboParts
{
    public static UiSprite Box(SceneNode parent, string name, Vector3 at, int w, int h, Color color, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        var s = n.AddComponent<UiSprite>();
        s.Sprite = Sprites.White;
        s.Color = color;
        s.Width = w;
        s.Height = h;
        s.Depth = depth;
        return s;
    }

    public static UiSprite Picture(SceneNode parent, string name, Vector3 at, int size, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        var s = n.AddComponent<UiSprite>();
        s.Width = s.Height = size;
        s.Depth = depth;
        return s;
    }

    /// <summary>A fill bar's fill: its width follows the amount from 0 to 1, growing from the left.</summary>
    public static void SetFill(UiSprite fill, int fullWidth, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        fill.Width = Math.Max(0, (int)MathF.Round(fullWidth * amount));
        fill.Node.LocalPosition = new Vector3(-fullWidth / 2f + fill.Width / 2f, fill.Node.LocalPosition.Y, 0);
        fill.Enabled = fill.Width > 0;
    }

    /// <summary>A widget's colour moving to another over the duration.</summary>
    public static Tweener ColorTo(UiSprite s, Color to, float d)
    {
        var from = s.Color;
        return Tweens.Value(0f, 1f, d, p => s.Color = new Color(from.R + (to.R - from.R) * p, from.G + (to.G - from.G) * p,
            from.B + (to.B - from.B) * p, from.A + (to.A - from.A) * p)).SetTarget(s.Node);
    }

    public static readonly Color Dim = new(1f, 1f, 1f, 0.3f), Lit = Color.FromHex("ffd34a"), Panel = new(0.1f, 0.12f, 0.2f, 0.85f);
}

/// <summary>The combo gauge: a row of slots lit up to the current combo, and a fill of combo / 6.</summary>
public sealed class GameComboList : Component
{
    public const int maxComboCount = 6, FillWidth = 480;
    public readonly bool[] slotOn = new bool[maxComboCount];
    public GameComboSlot[] slots = [];
    public UiSprite rewardRect = null!;
    public float Fill { get; private set; }

    public static GameComboList Build(SceneNode parent, Vector3 at)
    {
        var n = new SceneNode("GameComboList", parent) { LocalPosition = at, Layer = parent.Layer };
        var g = n.AddComponent<GameComboList>();
        ComboParts.Box(n, "Back", Vector3.Zero, FillWidth + 20, 120, ComboParts.Panel, 1);
        g.rewardRect = ComboParts.Box(n, "RewardFill", new Vector3(0, -40, 0), FillWidth, 16, ComboParts.Lit, 2);
        g.slots = new GameComboSlot[maxComboCount];
        for (int i = 0; i < maxComboCount; i++)
        {
            var at2 = new Vector3(-200 + i * 80, 15, 0);
            ComboParts.Box(n, "SlotBack" + i.ToString(CultureInfo.InvariantCulture), at2, 60, 60, ComboParts.Dim, 2);
            var gage = ComboParts.Box(n, "Slot" + i.ToString(CultureInfo.InvariantCulture), at2, 52, 52, ComboParts.Lit, 3);
            gage.Node.LocalScale = Vector3.Zero;
            g.slots[i] = new GameComboSlot { inGage = gage };
        }
        g.SetFill(0);
        return g;
    }

    public void OnCombo(int combo)
    {
        for (int i = 0; i < maxComboCount; i++) SetSlot(i, i < combo);
        SetFill(combo / (float)maxComboCount);
    }

    /// <summary>A full gauge empties again, its last slot first.</summary>
    public void ComboComplete(int combo)
    {
        OnCombo(combo);
        if (combo < maxComboCount) return;
        SetFill(0);
        for (int i = maxComboCount - 1; i >= 0; i--) SetSlot(i, false);
    }

    private void SetSlot(int i, bool on)
    {
        slotOn[i] = on;
        if (i < slots.Length) slots[i].SetActive(on);
    }

    private void SetFill(float f)
    {
        Fill = f;
        if (rewardRect is not null) ComboParts.SetFill(rewardRect, FillWidth, f);
    }
}

/// <summary>One slot of the combo gauge: its gauge pops in when it turns on and shrinks away when it turns off.</summary>
public sealed class GameComboSlot
{
    public UiSprite inGage = null!;
    public bool isActive;

    public void SetActive(bool on)
    {
        if (on == isActive) return;
        isActive = on;
        Tweens.Kill(inGage.Node);
        Tweens.ScaleTo(inGage.Node, on ? Vector3.One : Vector3.Zero, 0.35f).SetEase(global::Korvane.Engine.Ease.OutElastic).SetId(inGage.Node);
    }

    /// <summary>The gauge shrinks away after the delay, then settles to its state's scale.</summary>
    public void EndCombo(float delay)
    {
        Tweens.Kill(inGage.Node);
        Tweens.ScaleTo(inGage.Node, Vector3.Zero, 0.5f).SetDelay(delay).SetId(inGage.Node)
            .OnComplete(() => inGage.Node.LocalScale = isActive ? Vector3.One : Vector3.Zero);
    }
}

/// <summary>The serial-stock strip: the series' group in three slots, lit as its tiles go into the bar.</summary>
public sealed class GameSerialStock : Component
{
    public const int comboCount = 3, FillWidth = 300;
    public const string comboFormat = "x {0}";
    public int serialStockCount;
    public int nowStockGroupNo = -1;
    public readonly GameSerialStockSlot[] images = new GameSerialStockSlot[comboCount];
    public readonly bool[] lit = new bool[comboCount];
    public UiSprite starGage = null!;
    public UiLabel comboTxt = null!;
    public float Fill { get; private set; }

    public static GameSerialStock Build(SceneNode parent, Vector3 at)
    {
        var n = new SceneNode("GameSerialStock", parent) { LocalPosition = at, Layer = parent.Layer };
        var g = n.AddComponent<GameSerialStock>();
        ComboParts.Box(n, "Back", Vector3.Zero, FillWidth + 120, 150, ComboParts.Panel, 1);
        for (int i = 0; i < comboCount; i++)
            g.images[i] = GameSerialStockSlot.Build(n, "Slot" + i.ToString(CultureInfo.InvariantCulture), new Vector3(-100 + i * 100, 15, 0));
        g.starGage = ComboParts.Box(n, "StarGage", new Vector3(0, -55, 0), FillWidth, 14, ComboParts.Lit, 2);
        g.comboTxt = global::Zarvo.Korvane.TileScreens.Label(n, "Combo", "", new Vector3(190, 15, 0), 100, 60, 40, Color.White);
        g.comboTxt.Depth = 3;
        g.SerialStockReset();
        return g;
    }

    /// <summary>At a level's start: no series, an empty strip.</summary>
    public void SerialStockReset()
    {
        serialStockCount = 0;
        nowStockGroupNo = -1;
        SetFill(0);
        comboTxt.Text = "";
        for (int i = 0; i < comboCount; i++) OffImage(i);
    }

    public void SerialStock(int group, int n)
    {
        if (group == -1) { SerialStockReset(); return; }
        if (n > 0) SetFill(n / (float)comboCount);
        if (group != nowStockGroupNo)
        {
            nowStockGroupNo = group;
            serialStockCount = 0;
            for (int i = 0; i < comboCount; i++) SetImage(i, group);
        }
        for (int i = serialStockCount; i < n && i < comboCount; i++) OnImage(i);
        serialStockCount = n;
    }

    /// <summary>The series is done: every slot lifts the group's picture away, and the combo count shows.</summary>
    public void ComboComplete(int group, int combo)
    {
        string art = global::Zarvo.Korvane.TileArt.ArtName(group);
        for (int i = 0; i < comboCount; i++) { lit[i] = false; images[i].Complete(art); }
        serialStockCount = 0;
        nowStockGroupNo = -1;
        SetFill(0);
        comboTxt.Text = combo < 1 ? "" : string.Format(CultureInfo.InvariantCulture, comboFormat, combo);
    }

    private void SetImage(int i, int group)
    {
        lit[i] = false;
        images[i].SetImage(global::Zarvo.Korvane.TileArt.ArtName(group));
    }

    private void OnImage(int i)
    {
        lit[i] = true;
        images[i].OnImage();
    }

    private void OffImage(int i)
    {
        lit[i] = false;
        images[i].OffImage();
    }

    private void SetFill(float f)
    {
        Fill = f;
        ComboParts.SetFill(starGage, FillWidth, f);
    }
}

/// <summary>
/// One slot of the serial strip: a new group's picture slides in from above, grey, while the old one drops out
/// below; a stocked tile pops it in full colour; a finished series lifts it away.
/// </summary>
public sealed class GameSerialStockSlot
{
    public static readonly Color ClearColor = new(1f, 1f, 1f, 0f);
    public const float Slide = 60f, Duration = 0.3f;
    public UiSprite bg = null!, enterImg = null!, exitImg = null!;
    public Vector3 originPos;

    public static GameSerialStockSlot Build(SceneNode parent, string name, Vector3 at)
    {
        var slot = new GameSerialStockSlot
        {
            bg = ComboParts.Box(parent, name + "Bg", at, 90, 90, ClearColor, 2),
            exitImg = ComboParts.Picture(parent, name + "Exit", at, 80, 3),
            enterImg = ComboParts.Picture(parent, name, at, 80, 3),
        };
        slot.originPos = slot.enterImg.Node.LocalPosition;
        slot.OffImage();
        return slot;
    }

    private void Stop()
    {
        Tweens.Kill(this);
        enterImg.Node.LocalPosition = originPos;
        enterImg.Node.LocalScale = Vector3.One;
    }

    public void SetImage(string sprite)
    {
        Stop();
        string? old = enterImg.SpriteName;
        if (enterImg.Enabled && enterImg.Color.A > 0 && !string.IsNullOrEmpty(old))
        {
            exitImg.SpriteName = old;
            exitImg.Color = enterImg.Color;
            exitImg.Enabled = true;
            exitImg.Node.LocalPosition = originPos;
            Tweens.MoveTo(exitImg.Node, originPos - new Vector3(0, Slide, 0), Duration).SetId(this)
                .OnComplete(() => exitImg.Enabled = false);
        }
        enterImg.SpriteName = sprite;
        enterImg.Color = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        enterImg.Enabled = true;
        enterImg.Node.LocalPosition = originPos + new Vector3(0, Slide, 0);
        Tweens.MoveTo(enterImg.Node, originPos, Duration).SetId(this);
        bg.Color = ClearColor;
    }

    public void OnImage()
    {
        Stop();
        enterImg.Enabled = true;
        enterImg.Color = Color.White;
        bg.Color = Color.White;
        enterImg.Node.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        Tweens.ScaleTo(enterImg.Node, Vector3.One, Duration).SetId(this);
    }

    public void Complete(string sprite)
    {
        Stop();
        enterImg.SpriteName = sprite;
        enterImg.Enabled = true;
        enterImg.Color = Color.White;
        bg.Color = Color.White;
        Tweens.MoveTo(enterImg.Node, originPos + new Vector3(0, Slide, 0), Duration).SetId(this);
        ComboParts.ColorTo(enterImg, ClearColor, Duration).SetId(this);
        ComboParts.ColorTo(bg, ClearColor, Duration).SetId(this);
    }

    public void OffImage()
    {
        Stop();
        enterImg.SpriteName = "";
        enterImg.Enabled = false;
        enterImg.Color = ClearColor;
        exitImg.Enabled = false;
        exitImg.Color = ClearColor;
        bg.Color = ClearColor;
    }
}

/// <summary>The gold message: "Great" for four golds, "Perfect" for five, "Good" otherwise, for one second.</summary>
public sealed class GameComboCountText : Component
{
    public UiLabel msgImage = null!;
    public string Shown { get; private set; } = "";
    private float hideIn = -1;

    public static GameComboCountText Build(SceneNode parent, Vector3 at)
    {
        var n = new SceneNode("GameComboCountText", parent) { LocalPosition = at, Layer = parent.Layer };
        var g = n.AddComponent<GameComboCountText>();
        g.msgImage = global::Zarvo.Korvane.TileScreens.Label(n, "Message", "", Vector3.Zero, 500, 110, 80, ComboParts.Lit);
        g.msgImage.Depth = 5;
        g.msgImage.Node.SetActive(false);
        return g;
    }

    public static string MessageFor(int goldCnt) => goldCnt switch
    {
        4 => PopupParts.Text("UI_Combo_Great", "Great"),
        5 => PopupParts.Text("UI_Combo_Perfect", "Perfect"),
        _ => PopupParts.Text("UI_Combo_Good", "Good"),
    };

    public void OnGoldAchiveImage(int goldCnt)
    {
        Shown = MessageFor(goldCnt);
        msgImage.Text = Shown;
        msgImage.Node.SetActive(true);
        hideIn = 1f;
    }

    protected override void Update()
    {
        if (hideIn < 0) return;
        hideIn -= Time.DeltaTime;
        if (hideIn >= 0) return;
        msgImage.Node.SetActive(false);
    }
}

/// <summary>
/// The reward combo panel of the target and serial combos: the combo's slots, the group being filled and the reward
/// it pays. An item reward flies to its button under the board when paid.
/// </summary>
public sealed class GameRewardCombo : Component
{
    public const int FillWidth = 200;
    public readonly List<GameRewardComboSlot> slotList = new();
    public UiSprite comboGroupImg = null!, comboGroupStockGage = null!, mainRewardIcon = null!;
    public UiLabel mainRewardCount = null!;
    public ComboReward? comboReward;
    public bool mainGrey;
    public float Fill { get; private set; }
    /// <summary>The item flight of a paid item reward (the level's controller, when one is up).</summary>
    public Func<Vector3, GameItemType, bool> ItemFlight { get; set; } = static (from, type) =>
        GameManager.Instance is { IsDestroyed: false } gm && gm.OnItemReward(from, gm.Node.Position, type);

    public static GameRewardCombo Build(SceneNode parent, Vector3 at)
    {
        var n = new SceneNode("GameRewardCombo", parent) { LocalPosition = at, Layer = parent.Layer };
        var g = n.AddComponent<GameRewardCombo>();
        ComboParts.Box(n, "Back", Vector3.Zero, 720, 180, ComboParts.Panel, 1);
        g.comboGroupImg = ComboParts.Picture(n, "Group", new Vector3(-270, 20, 0), 100, 2);
        g.comboGroupStockGage = ComboParts.Box(n, "GroupFill", new Vector3(-270, -55, 0), FillWidth / 2, 12, ComboParts.Lit, 2);
        for (int i = 0; i < ComboReward.MAX_COMBO; i++)
            g.slotList.Add(GameRewardComboSlot.Build(n, "Slot" + i.ToString(CultureInfo.InvariantCulture), new Vector3(-170 + i * 55, 0, 0)));
        g.mainRewardIcon = ComboParts.Picture(n, "MainReward", new Vector3(260, 20, 0), 90, 2);
        g.mainRewardCount = global::Zarvo.Korvane.TileScreens.Label(n, "MainCount", "", new Vector3(260, -50, 0), 160, 50, 36, Color.White);
        g.mainRewardCount.Depth = 3;
        return g;
    }

    public void SetComboCallback(GameCombo_TargetMatch combo)
    {
        combo.setComboRewardEvent.AddListener(SetReward);
        combo.onComboEvent.AddListener(OnCombo);
        combo.rewardComboStockEvent.AddListener(OnStock);
        combo.rewardComboComplteEvent.AddListener(OnRewardComboComplete);
        if (combo.comboReward is { } r) SetReward(r);
    }

    public void SetComboCallback(GameCombo_SerialStock combo)
    {
        combo.setComboRewardEvent.AddListener(SetReward);
        combo.onComboEvent.AddListener(OnCombo);
        combo.rewardComboFailEvent.AddListener(ComboFail);
        combo.rewardComboStockEvent.AddListener(OnStock);
        combo.rewardComboComplteEvent.AddListener(OnRewardComboComplete);
        if (combo.comboReward is { } r) SetReward(r);
    }

    /// <summary>The new reward: its first comboCount slots shown dimmed, its icon and count, the main icon grey.</summary>
    public void SetReward(ComboReward reward)
    {
        comboReward = reward;
        for (int i = 0; i < slotList.Count; i++)
        {
            slotList[i].Node.SetActive(i < reward.comboCount);
            slotList[i].Dim();
        }
        mainRewardIcon.SpriteName = reward.IsItemReward ? RewardDisplay.SpriteOf(reward.rewardType)
            : reward.exp < 1 ? global::Zarvo.Korvane.TileArt.Gold : global::Zarvo.Korvane.TileArt.Pic("star", "amber");
        // A coin reward without points shows the coins it pays, not a 0.
        mainRewardCount.Text = (reward.IsItemReward || reward.exp < 1 ? reward.itemCount : reward.exp).ToString(CultureInfo.InvariantCulture);
        SetFill(0);
        SetGrey(true);
    }

    public void OnStock(int group, int n)
    {
        comboGroupImg.SpriteName = global::Zarvo.Korvane.TileArt.ArtName(group);
        comboGroupImg.Enabled = group >= 0;
        SetFill(n / 3f);
    }

    public void OnCombo(TilePos pos, int combo)
    {
        if (combo <= 0) return;
        if (combo < slotList.Count) slotList[combo - 1].LightUp();
        comboGroupImg.Enabled = false;
        SetFill(0);
    }

    public void ComboComplete()
    {
        foreach (var s in slotList) s.Flash();
        comboGroupImg.Enabled = false;
        SetFill(0);
        SetGrey(false);
    }

    public void ComboFail()
    {
        foreach (var s in slotList) s.Dim();
        comboGroupImg.Enabled = false;
    }

    /// <summary>The completed reward: an item reward flies from the main icon to its button.</summary>
    public void OnRewardComboComplete(TilePos pos, ComboReward reward) => PayItemFlight(reward);

    public bool PayItemFlight(ComboReward reward)
    {
        ComboComplete();
        if (!reward.IsItemReward) return false;
        return ItemFlight(mainRewardIcon.Node.Position, reward.GetItemType());
    }

    private void SetGrey(bool grey)
    {
        mainGrey = grey;
        mainRewardIcon.Color = grey ? new Color(0.5f, 0.5f, 0.5f, 1f) : Color.White;
    }

    private void SetFill(float f)
    {
        Fill = Math.Clamp(f, 0f, 1f);
        ComboParts.SetFill(comboGroupStockGage, FillWidth / 2, Fill);
    }
}

/// <summary>One combo slot of the reward panel: dim until its combo lights it, flashing when the reward is won.</summary>
public sealed class GameRewardComboSlot
{
    public static readonly Color fadeColor = new(1f, 1f, 1f, 0.3f);
    public UiSprite onImg = null!, light = null!;
    public SceneNode Node => onImg.Node.Parent!;
    public bool IsLit { get; private set; }

    public static GameRewardComboSlot Build(SceneNode parent, string name, Vector3 at)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        var slot = new GameRewardComboSlot
        {
            light = ComboParts.Box(n, "Light", Vector3.Zero, 56, 56, new Color(1f, 0.83f, 0.29f, 0f), 2),
            onImg = ComboParts.Box(n, "On", Vector3.Zero, 44, 44, fadeColor, 3),
        };
        return slot;
    }

    public void Dim()
    {
        IsLit = false;
        Tweens.Kill(this);
        onImg.Node.LocalScale = Vector3.One;
        onImg.Color = fadeColor;
        light.Color = light.Color.WithAlpha(0f);
    }

    /// <summary>Its combo is made: the light fades in and the slot pops from 1.25 to 1.</summary>
    public void LightUp()
    {
        IsLit = true;
        Tweens.Kill(this);
        onImg.Color = ComboParts.Lit;
        ComboParts.ColorTo(light, light.Color.WithAlpha(1f), 0.5f).SetId(this);
        onImg.Node.LocalScale = new Vector3(1.25f, 1.25f, 1f);
        Tweens.ScaleTo(onImg.Node, Vector3.One, 0.25f).SetId(this);
    }

    /// <summary>The reward is won: the slot flashes from 1.5 to 1 and fades back to dim after a tenth of a second.</summary>
    public void Flash()
    {
        IsLit = false;
        Tweens.Kill(this);
        onImg.Color = ComboParts.Lit;
        onImg.Node.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        Tweens.ScaleTo(onImg.Node, Vector3.One, 0.5f).SetId(this);
        ComboParts.ColorTo(onImg, new Color(ComboParts.Lit.R, ComboParts.Lit.G, ComboParts.Lit.B, 0.3f), 0.4f).SetDelay(0.1f).SetId(this);
        light.Color = light.Color.WithAlpha(0f);
    }
}

/// <summary>One target of the three-match combo panel: its group, its fill towards three and its gold mark.</summary>
public sealed class UIGame3MatchComboSlot
{
    public UiSprite comboGroupImg = null!, comboGroupStockGage = null!, goldBg = null!;
    public int groupId = -1;
    public float Fill { get; private set; }

    public void SetGroup(int group, bool isGold)
    {
        groupId = group;
        comboGroupImg.SpriteName = global::Zarvo.Korvane.TileArt.ArtName(group);
        goldBg.Enabled = isGold;
        SetFill(0);
    }

    public void OnStock(int stockCnt) => SetFill(stockCnt < 1 ? 0 : stockCnt / 3f);

    /// <summary>The gold has landed: its sound, and the gold mark pops from 1.5 to 1 with a bounce.</summary>
    public void SetGold()
    {
        if (SoundManager.HasInstance) SoundManager.Instance.PlaySFX(E_SFX.sfx_gold_tile_get);
        goldBg.Enabled = true;
        goldBg.Node.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        Tweens.ScaleTo(goldBg.Node, Vector3.One, 0.25f).SetEase(global::Korvane.Engine.Ease.OutBounce);
    }

    private void SetFill(float f)
    {
        Fill = Math.Clamp(f, 0f, 1f);
        ComboParts.SetFill(comboGroupStockGage, 100, Fill);
    }
}

/// <summary>The slot machine of a gold combo: three reels that stop on the reward; it calls back once.</summary>
public sealed class UIGame3MatchSlotMachine : Component
{
    public static readonly RewardType[] types = [RewardType.Coin, RewardType.ItemHint, RewardType.ItemShuffle, RewardType.ItemUndo, RewardType.ItemStockOver];
    public static readonly E_SFX[] starSounds = [E_SFX.zm_lobby_get_star_1, E_SFX.zm_lobby_get_star_2, E_SFX.zm_lobby_get_star_3];
    public readonly List<GameRandomScroll> randomScrolls = new();
    public int slotCnt;
    private Action? endEvent;
    public ITileRandom Random { get; set; } = EngineTileRandom.Instance;
    public Action<E_SFX> PlaySound { get; set; } = static s => { if (SoundManager.HasInstance) SoundManager.Instance.PlaySFX(s); };
    /// <summary>The three sprites of the last spin: the reward's, then two other types' without repetition.</summary>
    public readonly string[] sprites = new string[3];
    public Vector3 originPos;
    public const float RiseBy = 500f, RiseAfter = 1f, RiseTime = 0.5f;

    public static UIGame3MatchSlotMachine Build(SceneNode parent, Vector3 at)
    {
        var n = new SceneNode("UIGame3MatchSlotMachine", parent) { LocalPosition = at, Layer = parent.Layer };
        var m = n.AddComponent<UIGame3MatchSlotMachine>();
        m.originPos = at;
        ComboParts.Box(n, "Back", Vector3.Zero, 330, 140, ComboParts.Panel, 6);
        for (int i = 0; i < 3; i++)
        {
            var reel = GameRandomScroll.Build();
            reel.SetParent(n, false);
            reel.LocalPosition = new Vector3(-100 + i * 100, 0, 0);
            var scroll = reel.GetComponent<GameRandomScroll>()!;
            m.randomScrolls.Add(scroll);
        }
        n.SetActive(false);
        return m;
    }

    public void OnSlot(RewardType rewardType, Action end)
    {
        Tweens.Kill(this);
        Node.LocalPosition = originPos;
        Node.SetActive(true);
        PlaySound(E_SFX.kv_zrn_in_block_spin);
        sprites[0] = RewardDisplay.SpriteOf(rewardType);
        var others = new List<RewardType>();
        foreach (var t in types) if (t != rewardType) others.Add(t);
        for (int i = 1; i < 3; i++)
        {
            int k = Random.Next(others.Count);
            sprites[i] = RewardDisplay.SpriteOf(others[k]);
            others.RemoveAt(k);
        }
        slotCnt = 0;
        endEvent = end;
        foreach (var s in randomScrolls)
        {
            s.RandomArt = RandomSprite;
            s.StartScroll(sprites[0], EndEvent);
        }
    }

    public Vector3 GetSlotScreenPos(int i) => i >= 0 && i < randomScrolls.Count ? randomScrolls[i].Node.Position : Vector3.Zero;

    private string RandomSprite() => sprites[Random.Next(sprites.Length)];

    /// <summary>A reel stopped: its star sound, and the callback once all but the last have stopped.</summary>
    public void EndEvent()
    {
        if (slotCnt < starSounds.Length) PlaySound(starSounds[slotCnt]);
        slotCnt++;
        if (slotCnt != randomScrolls.Count - 1 || endEvent is not { } end) return;
        endEvent = null;
        end();
        // A second later the machine rises out of the way and hides.
        Tweens.MoveTo(Node, originPos + new Vector3(0, RiseBy, 0), RiseTime).SetDelay(RiseAfter).SetId(this)
            .OnComplete(() => { Node.SetActive(false); Node.LocalPosition = originPos; });
    }
}

/// <summary>
/// The three-match combo panel: three target groups filling towards three, their gold marks, the reward slot and
/// the slot machine of a gold combo. Hidden while the player's bonus system is locked.
/// </summary>
public sealed class UIGame3MatchCombo : Component
{
    public readonly UIGame3MatchComboSlot[] slots = new UIGame3MatchComboSlot[3];
    public UiSprite rewardIcon = null!;
    public UiLabel rewardCount = null!;
    public SceneNode comboRewardSlot = null!, centerRect = null!, rewaradRect = null!;
    public UIGame3MatchSlotMachine machine = null!;
    public Vector3 originPos;
    public bool IsOut { get; private set; }
    public Func<bool> BonusLocked { get; set; } = static () => PlayerDataManager.Instance.IsLockBonusSystem();
    public Func<Vector3, GameItemType, bool> ItemFlight { get; set; } = static (from, type) =>
        GameManager.Instance is { IsDestroyed: false } gm && gm.OnItemReward(from, gm.Node.Position, type);
    private float showRewardIn = -1;

    public static UIGame3MatchCombo Build(SceneNode parent, Vector3 at)
    {
        var n = new SceneNode("UIGame3MatchCombo", parent) { LocalPosition = at, Layer = parent.Layer };
        var c = n.AddComponent<UIGame3MatchCombo>();
        c.originPos = at;
        ComboParts.Box(n, "Back", Vector3.Zero, 640, 170, ComboParts.Panel, 1);
        for (int i = 0; i < 3; i++)
        {
            var at2 = new Vector3(-220 + i * 150, 10, 0);
            var slot = new UIGame3MatchComboSlot
            {
                goldBg = ComboParts.Box(n, "GoldBg" + i.ToString(CultureInfo.InvariantCulture), at2, 120, 120, ComboParts.Lit, 2),
                comboGroupImg = ComboParts.Picture(n, "Group" + i.ToString(CultureInfo.InvariantCulture), at2, 100, 3),
                comboGroupStockGage = ComboParts.Box(n, "Fill" + i.ToString(CultureInfo.InvariantCulture), at2 + new Vector3(0, -65, 0), 100, 10, Color.FromHex("6cbf4a"), 3),
            };
            slot.goldBg.Enabled = false;
            slot.SetGroup(i, false);
            c.slots[i] = slot;
        }
        c.comboRewardSlot = new SceneNode("ComboRewardSlot", n) { LocalPosition = new Vector3(240, 10, 0), Layer = n.Layer };
        c.rewardIcon = ComboParts.Picture(c.comboRewardSlot, "Icon", Vector3.Zero, 90, 3);
        c.rewardCount = global::Zarvo.Korvane.TileScreens.Label(c.comboRewardSlot, "Count", "", new Vector3(0, -60, 0), 120, 40, 32, Color.White);
        c.rewardCount.Depth = 4;
        c.centerRect = new SceneNode("CenterRect", n) { Layer = n.Layer };
        c.rewaradRect = c.comboRewardSlot;
        c.machine = UIGame3MatchSlotMachine.Build(n, new Vector3(0, 200, 0));
        return c;
    }

    /// <summary>The screen points the controller starts its combo and gold-bonus flights from.</summary>
    public Vector3 GetCenterScreenPos() => centerRect.Position;
    public Vector3 GetRewardScreenPos() => rewaradRect.Position;
    /// <summary>The screen point of the machine's reel i, or zero for a reel it does not have.</summary>
    public Vector3 GetSlotScreenPos(int i) => machine.GetSlotScreenPos(i);

    public void SetComboCallback(Game3MatchCombo combo)
    {
        if (BonusLocked()) { Node.SetActive(false); return; }
        combo.onGroupEvent = SetComboList;
        combo.onStockEvent = OnStock;
        combo.comboCompleteEvent = ComboComplete;
        combo.goldComboCompleteEvent = OnGoldComplete;
        combo.offComboEvent = OffCombo;
        combo.goldEvent = GoldTile;
        combo.onPhaseEvent = OnPhase;
        combo.setComboRewardEvent.AddListener(SetComboReward);
        if (combo.comboReward is { } r) SetComboReward(r);
        comboRewardSlot.SetActive(true);
    }

    public void SetComboList(ComboStockCount[] groups)
    {
        for (int i = 0; i < slots.Length && i < groups.Length; i++) slots[i].SetGroup(groups[i].groupId, groups[i].isGold);
    }

    public void OnStock(ComboStockCount stock)
    {
        foreach (var s in slots) if (s.groupId == stock.groupId) s.OnStock(stock.stockCnt);
    }

    /// <summary>A gold tile: its gold flies from the tile to its group's slot, whose gold mark then pops in.</summary>
    public void GoldTile(TilePos pos, int groupId)
    {
        UIGame3MatchComboSlot? slot = null;
        foreach (var s in slots) if (s.groupId == groupId) slot = s;
        if (slot is null) return;
        var landed = slot.SetGold;
        if (!GoldFlight(pos, slot.goldBg.Node.Position, landed)) landed();
    }

    /// <summary>The gold flight of a gold tile (the level's controller, when one is up); false when none flew.</summary>
    public Func<TilePos, Vector3, Action, bool> GoldFlight { get; set; } = static (pos, to, landed) =>
        GameManager.Instance is { IsDestroyed: false } gm && gm.OnGoldEffect(pos, to, landed);

    /// <summary>A new phase: the panel shows and slides back to its own height over a second.</summary>
    public void OnPhase()
    {
        Node.SetActive(true);
        IsOut = false;
        Tweens.Kill(Node);
        Tweens.MoveTo(Node, originPos, 1f).SetId(Node);
    }

    /// <summary>The combo is off: the panel slides to height 100 over a second.</summary>
    public void OffCombo()
    {
        IsOut = true;
        Tweens.Kill(Node);
        Tweens.MoveTo(Node, new Vector3(originPos.X, 100, originPos.Z), 1f).SetId(Node);
    }

    public void SetComboReward(ComboReward reward)
    {
        rewardIcon.SpriteName = reward.IsItemReward ? RewardDisplay.SpriteOf(reward.rewardType)
            : reward.rewardType == RewardType.Null ? global::Zarvo.Korvane.TileArt.Pic("star", "amber") : global::Zarvo.Korvane.TileArt.Gold;
        rewardCount.Text = reward.itemCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>An item reward flies from the reward slot to its button under the board.</summary>
    public void ComboComplete(ComboReward reward)
    {
        if (reward.IsItemReward) ItemFlight(rewardIcon.Node.Position, reward.GetItemType());
    }

    /// <summary>A gold combo: the machine spins, then the reward shows and is paid; the slot comes back a second later.</summary>
    public void OnGoldComplete(ComboReward reward, Action completion)
    {
        comboRewardSlot.SetActive(false);
        machine.OnSlot(reward.rewardType, () =>
        {
            ComboComplete(reward);
            completion();
            showRewardIn = 1f;
        });
    }

    protected override void Update()
    {
        if (showRewardIn < 0) return;
        showRewardIn -= Time.DeltaTime;
        if (showRewardIn < 0) comboRewardSlot.SetActive(true);
    }
}

/// <summary>The combo panels side by side, in a state mid-combo, for the popup gallery (nothing in play makes them).</summary>
public static class ComboPanelsShowcase
{
    public static SceneNode Show()
    {
        var parent = PopupManager.Instance.popupParent;
        var n = new SceneNode("ComboPanels", parent) { Layer = parent.Layer };
        n.AddComponent<UiPanel>().Depth = 40;
        var bg = n.AddComponent<UiSprite>();
        bg.Sprite = Sprites.White;
        bg.Color = Color.FromHex("3b5f7a");
        bg.Width = 1700;
        bg.Height = 1100;
        n.AddComponent<UiCollider>();

        var three = UIGame3MatchCombo.Build(n, new Vector3(-400, 330, 0));
        three.BonusLocked = static () => false;
        var groups = new ComboStockCount[3];
        for (int i = 0; i < 3; i++) groups[i] = new ComboStockCount { groupId = 2 + i * 3, stockCnt = i, isGold = i == 0 };
        three.SetComboList(groups);
        foreach (var g in groups) three.OnStock(g);
        three.SetComboReward(new ComboReward(RewardType.ItemHint, 1));

        var reward = GameRewardCombo.Build(n, new Vector3(400, 330, 0));
        reward.SetReward(new ComboReward(RewardType.Coin, 30) { comboCount = 5 });
        reward.OnCombo(TilePos.EmptyPos, 2);
        reward.OnStock(7, 2);

        GameComboList.Build(n, new Vector3(-400, 80, 0)).OnCombo(4);
        var serial = GameSerialStock.Build(n, new Vector3(400, 80, 0));
        serial.SerialStock(5, 2);

        var machine = UIGame3MatchSlotMachine.Build(n, new Vector3(-400, -170, 0));
        machine.OnSlot(RewardType.ItemUndo, static () => { });
        GameComboCountText.Build(n, new Vector3(400, -170, 0)).OnGoldAchiveImage(4);

        var close = PopupParts.Button(n, "Close", PopupParts.Text("Popup_Ok", "OK"), new Vector3(0, -440, 0), PopupParts.Yes);
        close.OnClick.Add(() => SceneNode.Destroy(n));
        return n;
    }
}
