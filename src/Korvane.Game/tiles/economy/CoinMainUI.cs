using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Woolstack;

/// <summary>Money as the mini-game writes it: whole coins with "," between thousands, whatever the language.</summary>
public static class CoinFormat
{
    public static string Money(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>The number a counter shows, read back: separators dropped, 0 when it is no number.</summary>
    public static int Read(string? text) =>
        int.TryParse((text ?? "").Replace(",", "", StringComparison.Ordinal), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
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
    public GameBank bank = null!;
    public static readonly NodeBlueprint coinEffectBlueprint = new("FlyingCoin", static () => CurrencyObject.Build(TileArt.Gold, 70));
    public UiButton shopButton = null!;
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
        r.AddComponent<UiPanel>().Depth = 100;
        coinUIObj = Counter(r, "Coin", TileArt.Gold, new Vector3(900, 640, 0), out coinText);
        coinEffectTarget = coinUIObj.GetChild(0);
        shopButton = TileScreens.Button(coinUIObj, "Shop", "+", new Vector3(152, 0, 0), 56, 70, PopupParts.Yes, OnClickShop);
        starUIObj = Counter(r, "Star", "Icon_Star", new Vector3(480, 640, 0), out starText);
        bankUIObj = new SceneNode("Bank", r) { LocalPosition = new Vector3(900, 640, 0), Layer = r.Layer };
        bank = bankUIObj.AddComponent<GameBank>();
        bank.coinTarget = Counter(bankUIObj, "BankCounter", TileArt.Gold, Vector3.Zero, out bank.saveCntTxt).GetChild(0);
        bankUIObj.SetActive(false);
        effects = new SceneNode("Effects", r) { Layer = r.Layer };
        ObjectGenerator.Instance.GenerateInAdvance(coinEffectBlueprint, coinEffectMaxCount);
        var pd = PlayerDataManager.Instance;
        pd.PlayCoinEffect = (amount, x, y, delay) => PlayEffect(amount, new Vector2(x, y), delay);
        pd.AddEvent(PlayerDataManager.EventType.Coin_Change, OnCoinChange);
        pd.AddEvent(PlayerDataManager.EventType.Star_Change, SyncStar);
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

    // ---- visibility

    public void SetActiveUI(bool on) => coinUIObj.SetActive(on);
    public void SetStarActiveUI(bool on) => starUIObj.SetActive(on);
    public void SetBankActiveUI(bool on) => bankUIObj.SetActive(on);
    public void SetBankInit() => bank.Init();
    public void SetCoinCount(int value) => coinText.Text = CoinFormat.Money(value);
    public void SyncText() => SetCoinCount(PlayerDataManager.Instance.GetCoinAmount());
    public void SyncStar() => starText.Text = CoinFormat.Money(PlayerDataManager.Instance.GetStarAmount());
    public int ShownCoins => CoinFormat.Read(coinText.Text);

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

/// <summary>One flying icon (a coin or a star): it follows a Catmull-Rom curve through three points, easing in.</summary>
public sealed class CurrencyObject : Component
{
    public UiSprite icon = null!;
    private Routine? flight;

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
