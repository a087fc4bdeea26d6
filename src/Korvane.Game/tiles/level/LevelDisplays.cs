using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Woolstack;

/// <summary>
/// The level's star gauge: three marks at the star grades' thresholds along a bar that fills with the level's star
/// points; every gain adds its points and flies its stars to the highest lit mark.
/// </summary>
public sealed class GameStarGageList : Component
{
    public const float Length = 520;
    public readonly UiSprite[] starOffs = new UiSprite[3];
    public readonly UiSprite[] starOns = new UiSprite[3];
    /// <summary>Each mark's sparkle, played when a flying star reaches it.</summary>
    public readonly UiSprite[] starEffs = new UiSprite[3];
    /// <summary>The star points gathered, beside the gauge's end (hidden until the first gain of a game).</summary>
    public UiLabel expTxt = null!;
    public UiSprite fill = null!;
    public SceneNode starParent = null!, effects = null!;
    public int nowStarCnt, endStarCnt, nowGrade = -1;
    public readonly int[] starExpList = new int[3];
    public float slider;
    private Routine? moving;
    public static readonly NodeBlueprint starBlueprint = new("FlyingStar", static () => CurrencyObject.Build("Icon_Star", 64));

    internal static GameStarGageList Build(SceneNode parent, Vector3 at, SceneNode effects)
    {
        var n = new SceneNode("StarGage", parent) { LocalPosition = at, Layer = parent.Layer };
        var g = n.AddComponent<GameStarGageList>();
        g.effects = effects;
        // The gauge on the game's bar art, as the camp's meters are drawn: the frame, and the gold fill from the left.
        g.fill = PopupParts.Gauge(n, "Bar", new Vector3(Length / 2, 0, 0), (int)Length + 20, 44, Color.FromHex("ffd54a"), 20100);
        g.starParent = n;
        for (int i = 0; i < 3; i++)
        {
            var mark = new SceneNode("Star" + i, n) { Layer = n.Layer };
            var off = mark.AddComponent<UiSprite>();
            off.SpriteName = "Icon_Star";
            off.Width = off.Height = 80;
            off.Color = new Color(0.3f, 0.28f, 0.26f, 0.7f);
            off.Depth = 20102;
            g.starOffs[i] = off;
            var onNode = new SceneNode("On", mark) { Layer = n.Layer };
            var on = onNode.AddComponent<UiSprite>();
            on.SpriteName = "Icon_Star";
            on.Width = on.Height = 80;
            on.Depth = 20103;
            g.starOns[i] = on;
            var effNode = new SceneNode("Eff", mark) { Layer = n.Layer };
            var eff = effNode.AddComponent<UiSprite>();
            eff.SpriteName = "Fx_Sparkle";
            eff.Width = eff.Height = 150;
            eff.Depth = 20104;
            effNode.SetActive(false);
            g.starEffs[i] = eff;
        }
        var txtNode = new SceneNode("ExpTxt", n) { Layer = n.Layer, LocalPosition = new Vector3(Length + 90, 0, 0) };
        g.expTxt = txtNode.AddComponent<UiLabel>();
        g.expTxt.Width = 120;
        g.expTxt.Height = 50;
        g.expTxt.FontSize = 36;
        g.expTxt.Color = Color.FromHex("7a4a00");
        g.expTxt.Depth = 20105;
        txtNode.SetActive(false);
        return g;
    }

    /// <summary>The marks' thresholds: 0, 1, 2 below 4 points, else the grade rates' share of the points, rounded up.</summary>
    public static int[] Thresholds(int maxGoldCount)
    {
        if (maxGoldCount < 4) return [0, 1, 2];
        var t = new int[3];
        for (int i = 0; i < 3; i++) t[i] = (int)Math.Ceiling(OptionDataManager.GetStarGradeRate(i + 1) * maxGoldCount / 100.0);
        return t;
    }

    /// <summary>Marks from the last to the first; a mark less than half its width before the next moves back to that half.</summary>
    public static float[] MarkX(int[] thresholds, float length, float markWidth)
    {
        var x = new float[3];
        int end = Math.Max(1, thresholds[2]);
        for (int i = 2; i >= 0; i--)
        {
            x[i] = length * thresholds[i] / end;
            if (i < 2 && x[i + 1] - x[i] < markWidth / 2) x[i] = x[i + 1] - markWidth / 2;
        }
        return x;
    }

    public void SetStar(int maxGoldCount)
    {
        if (moving is not null) StopRoutine(moving);
        moving = null;
        Node.SetActive(maxGoldCount > 0);
        if (maxGoldCount <= 0) return;
        var th = Thresholds(maxGoldCount);
        Array.Copy(th, starExpList, 3);
        endStarCnt = th[2];
        nowStarCnt = 0;
        expTxt.Node.SetActive(false);
        SetSlider(0);
        var xs = MarkX(th, Length, starOffs[0].Width);
        for (int i = 0; i < 3; i++)
        {
            starOffs[i].Node.LocalPosition = new Vector3(xs[i], 0, 0);
            starOns[i].Node.SetActive(false);
        }
        nowGrade = -1;
    }

    private void SetSlider(float v)
    {
        slider = Math.Clamp(v, 0f, 1f);
        fill.FillAmount = slider;
        fill.MarkAsChanged();
    }

    public int Grade()
    {
        int g = -1;
        for (int i = 0; i < 3; i++) if (nowStarCnt >= starExpList[i]) g = i;
        return g;
    }

    /// <summary>Adds the points (always, wherever the flight starts) and flies showCount stars from a world point.</summary>
    public void OnStar(Vector3 fromWorld, int addStarCnt, int showCount)
    {
        if (!Node.ActiveSelf) return;
        nowStarCnt += addStarCnt;
        expTxt.Text = nowStarCnt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        expTxt.Node.SetActive(true);
        int grade = Grade();
        if (grade >= 0 && grade != nowGrade)
        {
            nowGrade = grade;
            for (int i = 0; i <= grade; i++)
                if (!starOns[i].Node.ActiveSelf) { starOns[i].Node.SetActive(true); StartRoutine(Bump(starOns[i].Node)); }
        }
        moving = StartRoutine(Move());
        int target = Math.Clamp(nowGrade, 0, 2);
        var to = starOffs[target].Node.Position;
        Action arrived = () => PlayEff(target);
        for (int i = 0; i < Math.Min(showCount, 20); i++)
        {
            var node = ObjectGenerator.Instance.GenerateObject(starBlueprint, effects);
            if (node is null) continue;
            node.Layer = effects.Layer;
            var spread = new Vector3((i % 3 - 1) * 0.03f, (i / 3 % 3 - 1) * 0.03f, 0);
            var mid = (fromWorld + to) * 0.5f + new Vector3(0, 0.2f, 0);
            node.GetComponent<CurrencyObject>()!.Fly(fromWorld + spread, mid, to, 0.7f, i * 0.1f, arrived);
        }
    }

    public const float EffSeconds = 0.4f;
    private readonly Routine?[] effRoutines = new Routine?[3];

    /// <summary>A mark's sparkle: it flashes up and fades; a star arriving meanwhile starts it again.</summary>
    public void PlayEff(int mark)
    {
        if (mark < 0 || mark > 2 || !Node.ActiveInHierarchy) return;
        if (effRoutines[mark] is { } r) StopRoutine(r);
        effRoutines[mark] = StartRoutine(Eff(starEffs[mark]));
    }

    private static IEnumerator Eff(UiSprite eff)
    {
        eff.Node.SetActive(true);
        float t = 0;
        while (t < EffSeconds)
        {
            float k = t / EffSeconds;
            eff.Node.LocalScale = new Vector3(0.6f + k, 0.6f + k, 1);
            eff.Alpha = 1 - k;
            yield return null;
            t += Time.DeltaTime;
        }
        eff.Node.SetActive(false);
        eff.Alpha = 1;
    }

    private IEnumerator Bump(SceneNode n)
    {
        float t = 0;
        while (t < 0.2f)
        {
            n.LocalScale = new Vector3(1.2f - 0.2f * (t / 0.2f), 1.2f - 0.2f * (t / 0.2f), 1);
            yield return null;
            t += Time.DeltaTime;
        }
        n.LocalScale = Vector3.One;
    }

    private IEnumerator Move()
    {
        yield return new WaitForSeconds(0.75f);
        float from = slider, to = endStarCnt > 0 ? (float)nowStarCnt / endStarCnt : 1f, p = 0;
        while (p < 1f)
        {
            p += 4 * Time.DeltaTime;
            SetSlider(from + (to - from) * Math.Min(1f, p));
            yield return null;
        }
    }
}

/// <summary>
/// The reveal reel over a piled tile at level start: a column of tile pictures that rolls, slows and stops on the
/// tile's own picture, then hands back.
/// </summary>
public sealed class GameRandomScroll : Component
{
    public const float childMargin = 100;
    public UiSprite[] childs = [];
    public float speed = 20, endDuration = 1, rollingDuration = 1;
    public Vector2 childSize = new(75, 75);
    public Vector2 topPos, bottomPos;
    public UiPanel panel = null!;
    private Routine? rolling;

    /// <summary>The pictures other than the stopping one: a random art of the level.</summary>
    public Func<string> RandomArt { get; set; } = static () => TileArt.ArtName(System.Random.Shared.Next(TileArt.ArtCount));

    internal static SceneNode Build()
    {
        var n = new SceneNode("GameRandomScroll");
        var r = n.AddComponent<GameRandomScroll>();
        r.panel = n.AddComponent<UiPanel>();
        r.panel.Depth = 50;
        r.panel.Clipping = UiClipping.Rect;
        r.panel.BaseClipRegion = new Vector4(0, 0, GameTile.ViewSize * 0.8f, GameTile.ViewSize * 0.8f);
        r.childs = new UiSprite[4];
        for (int i = 0; i < r.childs.Length; i++)
        {
            var c = new SceneNode("Child" + i, n);
            var s = c.AddComponent<UiSprite>();
            s.Width = (int)r.childSize.X;
            s.Height = (int)r.childSize.Y;
            s.Depth = 1;
            r.childs[i] = s;
        }
        r.Layout();
        return n;
    }

    private void Layout()
    {
        for (int i = 0; i < childs.Length; i++)
            childs[i].Node.LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0, i * (childSize.Y + childMargin), 0);
        float h = GameTile.ViewSize * 0.8f;
        topPos = new Vector2(0, h / 2 + childSize.Y / 2 + (childs.Length - 1) * (childSize.Y + childMargin));
        bottomPos = new Vector2(0, -topPos.Y);
    }

    public bool IsRolling => rolling is not null;

    /// <summary>Rolls and stops on the picture given; the end action runs on the frame after the stop.</summary>
    public void StartScroll(string stopArt, Action? endEvent)
    {
        // The reel is its own panel, and a panel is culled by its node's layer: it takes the layer of the UI root it
        // sits under, or that root's camera never draws it (the board's tile nodes keep the default layer).
        if (Node.GetComponentInParent<UiRoot>(true) is { } root) PopupManager.SetLayer(Node, root.Node.Layer);
        childs[0].SpriteName = stopArt;
        for (int i = 1; i < childs.Length; i++) childs[i].SpriteName = RandomArt();
        Layout();
        if (rolling is not null) StopRoutine(rolling);
        rolling = StartRoutine(Roll(endEvent));
    }

    private static float Ease(float t) { t = Math.Clamp(t, 0f, 1f); return 1 - (1 - t) * (1 - t) * (1 - t); }

    private System.Collections.IEnumerator Roll(Action? endEvent)
    {
        float t = 0;
        float step = childSize.Y + childMargin;
        while (t < 1f)
        {
            yield return null;
            float dt = Time.DeltaTime;
            t += dt / rollingDuration;
            float f = 1 + (0.1f - 1) * Math.Min(t, 1f);
            float move = dt * f * speed * 1000 % (step * childs.Length);
            for (int i = 0; i < childs.Length; i++)
            {
                var p = childs[i].Node.LocalPosition;
                p.Y -= move;
                while (p.Y < bottomPos.Y) p.Y += step * childs.Length;
                childs[i].Node.LocalPosition = p;
            }
        }
        var from = childs[0].Node.LocalPosition;
        float e = 0;
        while (e < 1f)
        {
            yield return null;
            e += Time.DeltaTime / endDuration;
            var now = from * (1 - Ease(e));
            var delta = now - childs[0].Node.LocalPosition;
            for (int i = 0; i < childs.Length; i++) childs[i].Node.LocalPosition += delta;
        }
        yield return null;
        rolling = null;
        endEvent?.Invoke();
    }
}

/// <summary>
/// The picture behind the board: the player's chosen background, drawn again whenever the choice changes; a chosen id
/// that no background row has leaves the present picture.
/// </summary>
public sealed class GameBackground : Component
{
    public UiSprite picture = null!;
    private PlayerDataManager? owner;
    private PlayerDataManager.DataChangeEvent? refresh;

    protected override void Start()
    {
        RefreshBackground();
        owner = PlayerDataManager.Instance;
        refresh = RefreshBackground;
        owner.AddEvent(PlayerDataManager.EventType.Background_Change, refresh);
    }

    protected override void OnDestroy()
    {
        if (owner is null || refresh is null) return;
        owner.RemoveEvent(PlayerDataManager.EventType.Background_Change, refresh);
        owner = null;
    }

    public void RefreshBackground()
    {
        if (GameDataManager.GetBackgroundData(PlayerDataManager.Instance.GetSelectedBackgroundID()) is not { } data) return;
        picture.SpriteName = data.backgroundSet.background;
        picture.MarkAsChanged();
    }
}

/// <summary>
/// The level's phase progress: a dim point per phase joined by dim lines; a reached phase's point and the line to it
/// light up (a half-second fade), and a bright mark shows the phase being played.
/// </summary>
public sealed class GamePhaseGage : Component
{
    public const float Spacing = 80f, FadeIn = 0.5f, FadeOut = 0.1f;
    public static readonly Color Dim = new(0.25f, 0.2f, 0.3f, 0.8f), Lit = Color.FromHex("ffd54a");

    public SceneNode onParent = null!, onCntPointParent = null!, onLineParent = null!, bgLineParent = null!, bgParent = null!;
    public readonly List<UiSprite> onPointList = new(), onCntPointList = new(), onLineList = new(), bgPointList = new(), bgLineList = new();
    public int phaseCnt;

    private struct Fade { public UiSprite sprite; public float target, rate; }
    private readonly List<Fade> fades = new();

    internal static GamePhaseGage Build(SceneNode parent, Vector3 at)
    {
        var n = new SceneNode("PhaseGage", parent) { LocalPosition = at, Layer = parent.Layer };
        var g = n.AddComponent<GamePhaseGage>();
        SceneNode Layer(string name) => new(name, n) { Layer = n.Layer };
        g.bgLineParent = Layer("BgLines");
        g.bgParent = Layer("BgPoints");
        g.onLineParent = Layer("OnLines");
        g.onParent = Layer("OnPoints");
        g.onCntPointParent = Layer("OnCntPoints");
        return g;
    }

    public void SetPhaseCount(int cnt)
    {
        phaseCnt = cnt;
        fades.Clear();
        foreach (var list in new[] { onLineList, onPointList, onCntPointList, bgLineList, bgPointList })
        {
            foreach (var s in list) SceneNode.Destroy(s.Node);
            list.Clear();
        }
        float first = -(cnt - 1) * Spacing / 2f;
        for (int i = 0; i < cnt; i++)
        {
            float x = first + i * Spacing;
            bgPointList.Add(Piece(bgParent, "BgPoint", x, 30, 30, Dim, 20100));
            onPointList.Add(Piece(onParent, "OnPoint", x, 30, 30, Lit, 20102, 0));
            onCntPointList.Add(Piece(onCntPointParent, "OnCntPoint", x, 48, 48, Color.White, 20103, 0));
            if (i >= cnt - 1) continue;
            bgLineList.Add(Piece(bgLineParent, "BgLine", x + Spacing / 2f, (int)Spacing - 30, 8, Dim, 20099, 1, line: true));
            onLineList.Add(Piece(onLineParent, "OnLine", x + Spacing / 2f, (int)Spacing - 30, 8, Lit, 20101, 0, line: true));
        }
    }

    private static UiSprite Piece(SceneNode parent, string name, float x, int w, int h, Color color, int depth, float alpha = 1, bool line = false)
    {
        var node = new SceneNode(name, parent) { LocalPosition = new Vector3(x, 0, 0), Layer = parent.Layer };
        var s = node.AddComponent<UiSprite>();
        if (line) s.Sprite = Sprites.White;
        else s.SpriteName = WorldMap.PathDotSprite;
        s.Width = w;
        s.Height = h;
        s.Color = color;
        s.Alpha = alpha;
        s.Depth = depth;
        return s;
    }

    /// <summary>Phase reached: its point and the line before it light up, the bright mark moves on to it.</summary>
    public void OnPhase(int phase)
    {
        if (phase < 0 || phase >= phaseCnt) return;
        if (phase > 0) FadeTo(onCntPointList[phase - 1], 0, FadeOut);
        FadeTo(onCntPointList[phase], 1, FadeIn);
        FadeTo(onPointList[phase], 1, FadeIn);
        if (phase > 0) FadeTo(onLineList[phase - 1], 1, FadeIn);
    }

    private void FadeTo(UiSprite s, float target, float duration)
    {
        for (int i = fades.Count - 1; i >= 0; i--) if (ReferenceEquals(fades[i].sprite, s)) fades.RemoveAt(i);
        fades.Add(new Fade { sprite = s, target = target, rate = 1f / duration });
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = fades.Count - 1; i >= 0; i--)
        {
            var f = fades[i];
            float a = f.sprite.Alpha;
            a = a < f.target ? Math.Min(f.target, a + f.rate * dt) : Math.Max(f.target, a - f.rate * dt);
            f.sprite.Alpha = a;
            f.sprite.MarkAsChanged();
            if (a == f.target) fades.RemoveAt(i);
        }
    }
}
