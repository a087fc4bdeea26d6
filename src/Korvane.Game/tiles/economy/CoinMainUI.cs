using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Woolstack;

/// <summary>
/// Money as the mini-game writes it: whole coins grouped in thousands the way the player's language writes numbers
/// ("1,234" in English, "1.234" in German, "1 234" in French), as the rest of the game shows them.
/// </summary>
public static class CoinFormat
{
    public static string Money(long value) => Money(value, global::Zarvo.Korvane.CloudDialogs.DateCulture());

    public static string Money(long value, CultureInfo culture) => value.ToString("#,0", culture);

    /// <summary>
    /// The number a counter shows, read back whatever the language grouped it with: every group separator dropped,
    /// 0 when it is no number.
    /// </summary>
    public static int Read(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        Span<char> digits = stackalloc char[Math.Min(text.Length, 32)];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is ',' or '.' or ' ' or '\u00A0' or '\u202F' or '\'') continue;
            if (n == digits.Length) return 0;
            digits[n++] = c;
        }
        return int.TryParse(digits[..n], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}

/// <summary>
/// The mini-game's coin bar, one root for the mini-game's whole stay: the coin counter, the star counter and the level's
/// coin bank. A gain counts up and flies up to 20 coins into the counter; while coins fly the bar draws over the popups.
/// </summary>
public sealed class CoinMainUI : MonoSingleton<CoinMainUI>
{
    public const int coinEffectMaxCount = 20;
    public const float curveMaxStrength = 0.15f;
    /// <summary>Camera depths of the bar under and over the mini-game's popups.</summary>
    public const float DepthUnder = PopupManager.CameraDepth - 0.5f, DepthOver = PopupManager.CameraDepth + 0.25f;

    public bool isPlayingAnimation;
    public int remainCoinEffectCount;
    public UiRoot root = null!;
    public SceneNode coinUIObj = null!, starUIObj = null!, bankUIObj = null!, coinEffectTarget = null!, effects = null!;
    public UiLabel coinText = null!, starText = null!;
    public CoinText counterText = null!;
    public StarText starCounterText = null!;
    public GameBank bank = null!;
    public static readonly NodeBlueprint coinEffectBlueprint = new("FlyingCoin", static () => CurrencyObject.Build(TileArt.Gold, 70));
    public UiButton shopButton = null!;
    /// <summary>The bar's own sliding part: the coin and star counters, taken over the top edge and brought back.</summary>
    public SceneNode bar = null!;
    public MoveToInOutOfScreen uiCoinMoveOutScreen = null!;
    /// <summary>The burst at the coin icon when a flying coin lands (or a farm's share is added).</summary>
    public CoinArrivalBurst? coinEffect;
    private Routine? countUp, layerReset;
    private bool built;

    /// <summary>The last layer asked for: over the popups, under them, or hidden.</summary>
    public int LayerState { get; private set; }

    protected override void OnAwake() => Build();

    private void Build()
    {
        if (built) return;
        built = true;
        TileArt.Ensure();
        root = UiRoot.Create("TileCoinBar");
        root.CameraDepth = DepthUnder;
        SceneNode.DontDestroyOnLoad(root.Node);
        var r = root.Node;
        // The root came with its panel: a second one on the same node would draw every widget of the bar twice.
        (r.GetComponent<UiPanel>() ?? r.AddComponent<UiPanel>()).Depth = 100;
        bar = new SceneNode("Bar", r) { Layer = r.Layer };
        uiCoinMoveOutScreen = bar.AddComponent<MoveToInOutOfScreen>();
        uiCoinMoveOutScreen.ViewportToWorld = ViewportToBarWorld;
        coinUIObj = Counter(bar, "Coin", TileArt.Gold, new Vector3(900, 640, 0), out coinText);
        coinEffectTarget = coinUIObj.GetChild(0);
        // The bar counts its number up itself; its text follows the game data only.
        counterText = CoinText.On(coinText, auto: false);
        coinEffect = CoinArrivalBurst.Build(coinEffectTarget);
        shopButton = TileScreens.Button(coinUIObj, "Shop", "+", new Vector3(152, 0, 0), 56, 70, PopupParts.Yes, OnClickShop);
        starUIObj = Counter(bar, "Star", "Icon_Star", new Vector3(480, 640, 0), out starText);
        starCounterText = StarText.On(starText, auto: true);
        bankUIObj = new SceneNode("Bank", r) { LocalPosition = new Vector3(900, 640, 0), Layer = r.Layer };
        bank = bankUIObj.AddComponent<GameBank>();
        bank.coinTarget = Counter(bankUIObj, "BankCounter", TileArt.Gold, Vector3.Zero, out bank.saveCntTxt).GetChild(0);
        bankUIObj.SetActive(false);
        effects = new SceneNode("Effects", r) { Layer = r.Layer };
        ObjectGenerator.Instance.GenerateInAdvance(coinEffectBlueprint, coinEffectMaxCount);
        var pd = PlayerDataManager.Instance;
        pd.PlayCoinEffect = (amount, x, y, delay) => PlayEffect(amount, new Vector2(x, y), delay);
        pd.AddEvent(PlayerDataManager.EventType.Coin_Change, OnCoinChange);
        SyncText();
        SyncStar();
    }

    private static SceneNode Counter(SceneNode parent, string name, string icon, Vector3 at, out UiLabel text)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        // The counter on the game's bar art, as the camp HUD's currency bars are.
        var bg = n.AddComponent<UiSprite>();
        bg.SpriteName = "Bar_Frame";
        bg.Type = SpriteType.Sliced;
        bg.Width = 360;
        bg.Height = 96;
        bg.Depth = 0;
        var ic = new SceneNode("Icon", n) { LocalPosition = new Vector3(-150, 0, 0), Layer = parent.Layer };
        var s = ic.AddComponent<UiSprite>();
        s.SpriteName = icon;
        s.Width = s.Height = 90;
        s.Depth = 2;
        text = TileScreens.Label(n, "Text", "0", new Vector3(30, 0, 0), 280, 80, 52, Color.White);
        text.Depth = 3;
        return n;
    }

    /// <summary>The shop button beside the coins: the coin sources (with no popup up, or over the level's own popups).</summary>
    private static void OnClickShop()
    {
        if (PopupManager.Instance.IsSamePopUpWithCurrentPopUp(E_Popup.PopupCoinSource)) return;
        TileEconomyPopups.OpenCoinSource(null);
    }

    // ---- sliding off and back onto the screen

    /// <summary>The mover that takes the bar over the screen's top edge (callers slide it out with TOP, 1.1).</summary>
    public MoveToInOutOfScreen thisCoinUIMoveToInOutOfScreen => uiCoinMoveOutScreen;

    /// <summary>Slides the bar over the top edge.</summary>
    public void CoinUIMoveOut() => thisCoinUIMoveToInOutOfScreen.MoveOut(MoveToInOutOfScreen.Direction.TOP, 1.1f);

    /// <summary>Slides the bar back onto the screen over the given seconds (0: at once).</summary>
    public void CoinUIMoveIn(float duration) => uiCoinMoveOutScreen.MoveIn(duration);

    private Vector3 ViewportToBarWorld(Vector2 viewport) =>
        root.UiCamera?.ViewportToWorldPoint(new Vector3(viewport, 0)) ?? Vector3.Zero;

    /// <summary>The coin icon's place on the screen, in pixels of the bar's camera.</summary>
    public Vector2 GetCoinIconScreenPoint()
    {
        var p = root.UiCamera?.WorldToScreenPoint(coinEffectTarget.Position) ?? coinEffectTarget.Position;
        return new Vector2(p.X, p.Y);
    }

    public SceneNode GetCoinIConTransform() => coinEffectTarget;

    /// <summary>A short note over the middle of the screen, in the player's language.</summary>
    public UIToastMessage ShowCommonToastMessage(string key) => PopupManager.Instance.ShowToastMessageLocalKey(effects, key, 0);

    // ---- visibility

    public void SetActiveUI(bool on) => coinUIObj.SetActive(on);
    public void SetStarActiveUI(bool on) => starUIObj.SetActive(on);
    public void SetBankActiveUI(bool on) => bankUIObj.SetActive(on);
    public void SetBankInit() => bank.Init();
    public void SetCoinCount(int value) => counterText.SetText(value);
    public void SyncText() => SetCoinCount(PlayerDataManager.Instance.GetCoinAmount());
    public void SyncStar() => starCounterText.Refresh();
    public int ShownCoins => counterText.GetCurrentTextInt();

    /// <summary>
    /// Grows the shown number by an amount with the arrival burst and the counting sound, leaving the balance alone (the
    /// farms pay first and let the counter catch up as their icons land).
    /// </summary>
    public void AddCoinOnlyUpdateDisplay(int amount)
    {
        SetCoinCount(ShownCoins + amount);
        SoundManager.Instance.PlaySFX(E_SFX.zm_coin_count_loop);
        coinEffect?.Play();
    }

    private void OnCoinChange()
    {
        if (countUp is null && remainCoinEffectCount == 0) SyncText();
    }

    /// <summary>Over (true) or under the popups; ignored while coins fly.</summary>
    public void SetLayer(bool isOverlap)
    {
        if (isPlayingAnimation) return;
        root.Node.SetActive(true);
        root.CameraDepth = isOverlap ? DepthOver : DepthUnder;
        LayerState = isOverlap ? 1 : 0;
    }

    public void HideLayer()
    {
        if (isPlayingAnimation) return;
        root.Node.SetActive(false);
        LayerState = -1;
    }

    // ---- a gain: count-up and flying coins

    /// <summary>Counts the counter up to the balance and flies up to 20 coins from a viewport point into it.</summary>
    public void PlayEffect(int coinCount, Vector2 startViewport, float delay)
    {
        if (coinCount < 1) { SyncText(); return; }
        if (countUp is not null) StopRoutine(countUp);
        if (layerReset is not null) StopRoutine(layerReset);
        countUp = layerReset = null;
        int balance = PlayerDataManager.Instance.GetCoinAmount();
        SetCoinCount(balance - coinCount);
        countUp = StartRoutine(CountUp(balance - coinCount, balance));
        var cam = root.UiCamera;
        var target = cam is null ? new Vector2(0.85f, 0.9f) : Flat(cam.WorldToViewportPoint(coinEffectTarget.Position));
        int n = Math.Min(coinEffectMaxCount, coinCount);
        var rnd = System.Random.Shared;
        for (int i = 0; i < n; i++)
        {
            float a = (float)(rnd.NextDouble() * Math.PI * 2), d = (float)Math.Sqrt(rnd.NextDouble()) * 0.05f;
            var start = startViewport + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
            var path = Path(start, target, (float)(rnd.NextDouble() * 2 - 1) * curveMaxStrength);
            var node = ObjectGenerator.Instance.GenerateObject(coinEffectBlueprint, effects);
            if (node is null) continue;
            node.Layer = effects.Layer;
            var coin = node.GetComponent<CurrencyObject>()!;
            remainCoinEffectCount++;
            coin.Fly(ToWorld(path[0]), ToWorld(path[1]), ToWorld(path[2]), 0.6f, i * 0.06f + delay, OnArrive);
        }
        if (remainCoinEffectCount > 0)
        {
            SetLayer(true);
            isPlayingAnimation = true;
        }
    }

    /// <summary>The three points of one coin's flight: start, the midpoint pushed sideways by s, target.</summary>
    public static Vector2[] Path(Vector2 start, Vector2 target, float s)
    {
        var dir = target - start;
        float theta = 0;
        if (MathF.Sqrt(dir.LengthSquared() * 1f) >= 1e-15f)
            theta = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.UnitY, dir) / dir.Length(), -1f, 1f)) * 180f / MathF.PI;
        float rad = theta * MathF.PI / 180f;
        var mid = (start + target) * 0.5f - new Vector2(s * MathF.Cos(rad), s * MathF.Sin(rad));
        return [start, mid, target];
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>A world point of another mini-game screen, as the same spot on this bar.</summary>
    public Vector3 FromLevelWorld(Vector3 world, UiRoot? from)
    {
        var cam = from?.UiCamera;
        return cam is null ? world : ToWorld(Flat(cam.WorldToViewportPoint(world)));
    }

    /// <summary>The viewport point of a node on another mini-game screen.</summary>
    public static Vector2 ViewportOf(SceneNode node)
    {
        var cam = node.GetComponentInParent<UiRoot>()?.UiCamera;
        return cam is null ? new Vector2(0.5f, 0.5f) : Flat(cam.WorldToViewportPoint(node.Position));
    }

    private Vector3 ToWorld(Vector2 viewport)
    {
        var cam = root.UiCamera;
        if (cam is null) return Vector3.Zero;
        var w = cam.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 0));
        return new Vector3(w.X, w.Y, root.Node.Position.Z);
    }

    private void OnArrive()
    {
        SoundManager.Instance.PlaySFX(E_SFX.zm_coin_count_loop);
        remainCoinEffectCount--;
        coinEffect?.Play();
        if (remainCoinEffectCount < 1)
        {
            if (layerReset is not null) StopRoutine(layerReset);
            layerReset = StartRoutine(ResetLayer());
        }
    }

    private IEnumerator ResetLayer()
    {
        yield return new WaitForSeconds(1f);
        isPlayingAnimation = false;
        remainCoinEffectCount = 0;
        layerReset = null;
        var pm = PopupManager.Instance;
        if (pm.GetCurrentPopup() is { } top) top.SetUILayer();
        else pm.SceneSetUILayer?.Invoke();
    }

    private IEnumerator CountUp(int from, int to)
    {
        yield return new WaitForSeconds(1f);
        float t = 0;
        while (true)
        {
            t += 2 * Time.DeltaTime;
            SetCoinCount((int)(from + (to - from) * Math.Min(t, 1f)));
            if (t >= 1f) break;
            yield return null;
        }
        countUp = null;
    }
}

/// <summary>The level's coin bank: the coins gathered in the running level, counted up as they come.</summary>
public sealed class GameBank : Component
{
    public UiLabel saveCntTxt = null!;
    public SceneNode coinTarget = null!;
    public int nowCoinCnt;
    private Routine? counting;

    public void Init()
    {
        if (counting is not null) StopRoutine(counting);
        counting = null;
        nowCoinCnt = 0;
        saveCntTxt.Text = "0";
    }

    /// <summary>Adds coins: the counter counts up after 1 s over a third of a second.</summary>
    public void AddCoin(int cnt)
    {
        int from = nowCoinCnt;
        nowCoinCnt += cnt;
        if (counting is not null) StopRoutine(counting);
        counting = Node.ActiveInHierarchy ? StartRoutine(Count(from, nowCoinCnt)) : null;
        if (counting is null) saveCntTxt.Text = CoinFormat.Money(nowCoinCnt);
    }

    public int Shown => CoinFormat.Read(saveCntTxt.Text);

    private IEnumerator Count(int from, int to)
    {
        yield return new WaitForSeconds(1f);
        float p = 0;
        while (p < 1f)
        {
            p += 3 * Time.DeltaTime;
            saveCntTxt.Text = CoinFormat.Money((int)(from + (to - from) * Math.Min(1f, p)));
            yield return null;
        }
        saveCntTxt.Text = CoinFormat.Money(to);
        counting = null;
    }
}

/// <summary>
/// One flying icon (a coin or a star). Besides the Catmull-Rom flight of a gain it knows three moves in the local
/// points of its canvas: the plain bent move, the scatter-pause-fly move and the spinning spread move.
/// </summary>
public sealed class CurrencyObject : Component
{
    public UiSprite icon = null!;
    public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve spreadStartCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve spreadCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float moveDuration = 0.8f, spreadDuration = 0.3f, radius = 10f;
    /// <summary>The degrees per second the spread move spins the icon by.</summary>
    public float SpinSpeed { get; private set; }
    private Routine? flight;
    private System.Random rnd = System.Random.Shared;

    public SceneNode thisRect => Node;

    /// <summary>Where the scatter and spread moves draw their points from (tests give a seeded one).</summary>
    public void UseRandom(System.Random random) => rnd = random;

    /// <summary>
    /// The plain move: shown at the start, bent toward start + addCurve, hidden at the end. It always lasts one second
    /// (the duration is the caller's wish and not used).
    /// </summary>
    public void OnMove(Vector2 fromLocalPos, Vector2 toLocalPos, Vector2 addCurve, float duration, Action? endEvent)
    {
        Begin();
        flight = StartRoutine(PlainMove(fromLocalPos, toLocalPos, fromLocalPos + addCurve, endEvent));
    }

    private IEnumerator PlainMove(Vector2 from, Vector2 to, Vector2 bend, Action? endEvent)
    {
        Place(from);
        float l = 0;
        while (true)
        {
            yield return null;
            l += Time.DeltaTime;
            float e = Math.Clamp(curve.Evaluate(l), 0f, 1f);
            Place(Vector2.Lerp(Vector2.Lerp(from, bend, e), to, e));
            if (l >= 1f) break;
        }
        End(endEvent);
    }

    /// <summary>The scatter-pause-fly move: a hop to a point near the start, a pause, then a shrinking, fading flight.</summary>
    public void corMove(float delay, Vector2 fromPos, Vector2 toPos, Action? endEvent)
    {
        Begin();
        flight = StartRoutine(ScatterMove(delay, fromPos, toPos, endEvent));
    }

    private Vector2 ScatterPoint(Vector2 from) =>
        from + new Vector2((float)(rnd.NextDouble() * 2 - 1) * radius, (float)(rnd.NextDouble() * 2 - 1) * radius);

    private IEnumerator ScatterMove(float delay, Vector2 from, Vector2 to, Action? endEvent)
    {
        Node.LocalScale = Vector3.One;
        var r = ScatterPoint(from);
        var bend = from - new Vector2(0, radius);
        Place(from);
        for (float l = 0; l < 1f;)
        {
            yield return null;
            l += Time.DeltaTime / spreadDuration;
            float e = Math.Clamp(spreadStartCurve.Evaluate(l), 0f, 1f);
            Place(Vector2.Lerp(Vector2.Lerp(from, bend, e), r, e));
        }
        yield return new WaitForSeconds(delay + 0.1f);
        for (float l = 0, t = 0; l < 1f;)
        {
            yield return null;
            float dt = Time.DeltaTime;
            l += dt / moveDuration;
            t += dt;
            float s = 1f - 0.6f * Math.Clamp(t / moveDuration, 0f, 1f);
            Node.LocalScale = new Vector3(s, s, 1);
            Fade(t, moveDuration * 0.8f);
            Place(Vector2.Lerp(r, to, Math.Clamp(spreadCurve.Evaluate(l), 0f, 1f)));
        }
        End(endEvent);
    }

    /// <summary>The spread move: the icon spins on its way out to a point near the start and then on to the target.</summary>
    public void corSpreadMove(Vector2 fromPos, Vector2 toPos, Action? endEvent)
    {
        Begin();
        flight = StartRoutine(SpreadMove(fromPos, toPos, endEvent));
    }

    private IEnumerator SpreadMove(Vector2 from, Vector2 to, Action? endEvent)
    {
        SpinSpeed = rnd.Next(-720, 720);
        icon.Color = Color.White;
        var r = ScatterPoint(from);
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rnd.Next(0, 360) * MathF.PI / 180f);
        Place(from);
        for (float l = 0; l < 1f;)
        {
            yield return null;
            l += Time.DeltaTime / spreadDuration;
            Spin();
            Place(Vector2.Lerp(from, r, Math.Clamp(spreadStartCurve.Evaluate(l), 0f, 1f)));
        }
        float d = moveDuration + (float)rnd.NextDouble() * moveDuration * 0.1f;
        for (float l = 0, t = 0; l < 1f;)
        {
            yield return null;
            float dt = Time.DeltaTime;
            l += dt / d;
            t += dt;
            Spin();
            Fade(t, d * 0.8f);
            Place(Vector2.Lerp(r, to, Math.Clamp(spreadCurve.Evaluate(l), 0f, 1f)));
        }
        SpinSpeed = 0;
        End(endEvent);
    }

    private void Spin() =>
        Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SpinSpeed * Time.DeltaTime * MathF.PI / 180f);

    /// <summary>Transparent over half a second once the given time has passed.</summary>
    private void Fade(float t, float after)
    {
        icon.Alpha = t <= after ? 1f : Math.Clamp(1f - (t - after) / 0.5f, 0f, 1f);
        icon.MarkAsChanged();
    }

    private void Begin()
    {
        if (flight is not null) StopRoutine(flight);
        flight = null;
        Node.SetActive(true);
        icon.Alpha = 1;
        icon.MarkAsChanged();
    }

    private void Place(Vector2 local) => thisRect.LocalPosition = new Vector3(local, thisRect.LocalPosition.Z);

    private void End(Action? endEvent)
    {
        flight = null;
        Node.SetActive(false);
        endEvent?.Invoke();
    }

    internal static SceneNode Build(string sprite, int size)
    {
        var n = new SceneNode("Currency");
        var c = n.AddComponent<CurrencyObject>();
        c.icon = n.AddComponent<UiSprite>();
        c.icon.SpriteName = sprite;
        c.icon.Width = c.icon.Height = size;
        c.icon.Depth = 30000;
        return n;
    }

    public bool IsFlying => flight is not null;

    public void Fly(Vector3 a, Vector3 b, Vector3 c, float duration, float delay, Action? arrived, bool returnToPool = true)
    {
        if (flight is not null) StopRoutine(flight);
        Node.Position = a;
        icon.Alpha = 0;
        icon.MarkAsChanged();
        flight = StartRoutine(Run(a, b, c, duration, delay, arrived, returnToPool));
    }

    /// <summary>A point on the Catmull-Rom curve through a, b, c (ends doubled) at t in 0..1.</summary>
    public static Vector3 CatmullRom(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        Vector3 p0, p1, p2, p3;
        float u;
        if (t < 0.5f) { p0 = a; p1 = a; p2 = b; p3 = c; u = t * 2; }
        else { p0 = a; p1 = b; p2 = c; p3 = c; u = (t - 0.5f) * 2; }
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2 * p1 + (-p0 + p2) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (-p0 + 3 * p1 - 3 * p2 + p3) * u3);
    }

    private IEnumerator Run(Vector3 a, Vector3 b, Vector3 c, float duration, float delay, Action? arrived, bool pool)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        icon.Alpha = 1;
        icon.MarkAsChanged();
        float t = 0;
        while (t < duration)
        {
            yield return null;
            t += Time.DeltaTime;
            float e = Math.Min(1f, t / duration);
            Node.Position = CatmullRom(a, b, c, e * e * e);
        }
        Node.Position = c;
        flight = null;
        arrived?.Invoke();
        if (!pool) yield break;
        yield return new WaitForSeconds(0.5f);
        icon.Alpha = 0;
        ObjectGenerator.Instance.UnActiveObject(Node);
    }
}

/// <summary>The coin icon's burst as a coin lands: a sparkle that swells and fades over a third of a second.</summary>
public sealed class CoinArrivalBurst : Component
{
    public const float Duration = 0.35f;
    public UiSprite sparkle = null!;
    private float time = -1;

    public bool IsPlaying => time >= 0;

    internal static CoinArrivalBurst Build(SceneNode icon)
    {
        var n = new SceneNode("CoinEffect", icon) { Layer = icon.Layer };
        var b = n.AddComponent<CoinArrivalBurst>();
        b.sparkle = n.AddComponent<UiSprite>();
        b.sparkle.SpriteName = "Fx_Sparkle";
        b.sparkle.Width = b.sparkle.Height = 150;
        b.sparkle.Depth = 4;
        b.sparkle.Alpha = 0;
        return b;
    }

    /// <summary>Starts the burst again from its beginning.</summary>
    public void Play() => time = 0;

    protected override void Update()
    {
        if (time < 0) return;
        time += Time.DeltaTime;
        float t = Math.Min(1f, time / Duration);
        float s = 0.6f + 0.7f * t;
        Node.LocalScale = new Vector3(s, s, 1);
        sparkle.Alpha = 1f - t;
        sparkle.MarkAsChanged();
        if (t >= 1f) time = -1;
    }
}

/// <summary>
/// A label that shows the coin balance: set when it starts, again whenever the game data change and, while it follows
/// the coins on its own, whenever the coins change.
/// </summary>
public sealed class CoinText : Component
{
    public UiLabel textCoin = null!;
    public bool isAutoText = true;
    private bool followsCoins;
    private PlayerDataManager? owner;
    private PlayerDataManager.DataChangeEvent? refresh;

    public static CoinText On(UiLabel label, bool auto)
    {
        var t = label.Node.AddComponent<CoinText>();
        t.textCoin = label;
        t.isAutoText = auto;
        t.Begin();
        return t;
    }

    /// <summary>As it is created: the balance shown, the refreshes subscribed.</summary>
    private void Begin()
    {
        SyncJewelText();
        var pd = owner = PlayerDataManager.Instance;
        refresh ??= SyncJewelText;
        pd.AddEvent(PlayerDataManager.EventType.Change_Game_Data, refresh);
        followsCoins = isAutoText;
        if (followsCoins) pd.AddEvent(PlayerDataManager.EventType.Coin_Change, refresh);
    }

    protected override void OnDestroy()
    {
        if (owner is null || refresh is null) return;
        owner.RemoveEvent(PlayerDataManager.EventType.Change_Game_Data, refresh);
        if (followsCoins) owner.RemoveEvent(PlayerDataManager.EventType.Coin_Change, refresh);
        owner = null;
    }

    public void SetText(int value) => textCoin.Text = CoinFormat.Money(value);

    /// <summary>The shown number read back; 0 when the text is no number.</summary>
    public int GetCurrentTextInt() => CoinFormat.Read(textCoin.Text);

    public void SyncJewelText() => SetText(PlayerDataManager.Instance.GetCoinAmount());
}

/// <summary>
/// A label that shows the star total, grouped as the player's language writes numbers: set whenever it is shown and,
/// while it follows the stars on its own, whenever they change.
/// </summary>
public sealed class StarText : Component
{
    public UiLabel textStar = null!;
    public bool isAutoText = true;
    private PlayerDataManager? owner;
    private PlayerDataManager.DataChangeEvent? refresh;

    public static StarText On(UiLabel label, bool auto)
    {
        var t = label.Node.AddComponent<StarText>();
        t.textStar = label;
        t.isAutoText = auto;
        t.Refresh();
        if (auto)
        {
            t.owner = PlayerDataManager.Instance;
            t.refresh = t.Refresh;
            t.owner.AddEvent(PlayerDataManager.EventType.Star_Change, t.refresh);
        }
        return t;
    }

    protected override void OnEnable()
    {
        if (textStar is not null) Refresh();
    }

    protected override void OnDestroy()
    {
        if (owner is null || refresh is null) return;
        owner.RemoveEvent(PlayerDataManager.EventType.Star_Change, refresh);
        owner = null;
    }

    public void Refresh() => SetText(PlayerDataManager.Instance.GetStarAmount());

    public void SetText(int value) => textStar.Text = CoinFormat.Money(value);

    /// <summary>The shown number read back; 0 when the text is no number.</summary>
    public int GetCurrentTextInt() => CoinFormat.Read(textStar.Text);
}
