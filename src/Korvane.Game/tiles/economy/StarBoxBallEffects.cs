using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The small gauge that pops up beside a level ball after a win inside a star box's range: the box reached so far
/// lit, and the purse counting up against its next need before the gauge goes again.
/// </summary>
public sealed class UILevelBallStarBoxGage : Component
{
    public const int Width = 300;
    public const float GrowDuration = 0.3f, LifeAfterGrow = 1.7f, FullScaleX = 1f;
    public static readonly Vector3 BallOffset = new(0, -205, 0);

    public readonly List<SceneNode> iconBoxes = new();
    public UiSprite starGage = null!;
    public UiLabel txtAmount = null!;
    public int gainStar;

    /// <summary>The box level lit, the need counted against and the purse the count ends on.</summary>
    public int BoxLevel { get; private set; }
    public int Need { get; private set; }
    public int Target { get; private set; }
    public int Shown { get; private set; }
    public float CountDuration => gainStar * 0.1f;

    internal static UILevelBallStarBoxGage Create(SceneNode ballParent, Vector3 ballLocal, int gainStar)
    {
        var n = new SceneNode("LevelBallStarBoxGage", ballParent) { Layer = ballParent.Layer, LocalPosition = ballLocal + BallOffset };
        var g = n.AddComponent<UILevelBallStarBoxGage>();
        g.gainStar = gainStar;
        var back = n.AddComponent<UiSprite>();
        back.Sprite = Sprites.White;
        back.Color = new Color(0.2f, 0.15f, 0.25f, 0.92f);
        back.Width = Width + 70;
        back.Height = 56;
        back.Depth = 30;
        for (int i = 0; i < 4; i++)
        {
            var b = new SceneNode("Box" + i, n) { LocalPosition = new Vector3(-Width / 2f - 20, 0, 0), Layer = n.Layer };
            var s = b.AddComponent<UiSprite>();
            s.SpriteName = global::Zarvo.Korvane.TileArt.Pic("square", BoxColour(i));
            s.Width = s.Height = 56 + 6 * i;
            s.Depth = 33;
            g.iconBoxes.Add(b);
        }
        var fill = new SceneNode("Fill", n) { Layer = n.Layer };
        g.starGage = fill.AddComponent<UiSprite>();
        g.starGage.Sprite = Sprites.White;
        g.starGage.Color = Color.FromHex("f2c233");
        g.starGage.Height = 40;
        g.starGage.Depth = 31;
        g.txtAmount = global::Zarvo.Korvane.TileScreens.Label(n, "Amount", "", new Vector3(20, 0, 0), Width, 50, 34, Color.White);
        g.txtAmount.Depth = 34;
        n.LocalScale = new Vector3(0, 1, 1);
        // From its box on the left to its backing's right end: all of it on the screen, beside a ball at the edge too.
        StarBoxOnScreen.Keep(n, -Width / 2f - 20 - 37, (Width + 70) / 2f);
        return g;
    }

    internal static string BoxColour(int i) => i switch { 0 => "amber", 1 => "orange", 2 => "red", _ => "purple" };

    protected override void Start()
    {
        var row = StarBoxDataManager.Instance.GetCurrentRow();
        int purse = PlayerDataManager.Instance.GetStarBoxStarAmount();
        BoxLevel = row is null ? 1 : StarBoxDataManager.GaugeLevel(row, purse);
        Need = row is null ? 0 : StarBoxDataManager.NextNeed(row, BoxLevel);
        Target = purse;
        for (int i = 0; i < iconBoxes.Count; i++) iconBoxes[i].SetActive(i == Math.Clamp(BoxLevel - 1, 0, iconBoxes.Count - 1));
        SetShown(0);
        started = true;
        StartRoutine(Play());
    }

    private bool started;

    /// <summary>Hidden and shown again, the gauge has lost its routines: it shows the purse it counted to and goes after its usual wait.</summary>
    protected override void OnEnable()
    {
        if (!started) return;
        Node.LocalScale = Vector3.One;
        SetShown(Target);
        Invoke(() => SceneNode.Destroy(Node), LifeAfterGrow);
    }

    private IEnumerator Play()
    {
        float t = 0;
        while (t < GrowDuration)
        {
            t += Time.DeltaTime;
            Node.LocalScale = new Vector3(FullScaleX * Math.Clamp(t / GrowDuration, 0f, 1f), 1, 1);
            yield return null;
        }
        Node.LocalScale = Vector3.One;
        Invoke(() => SceneNode.Destroy(Node), LifeAfterGrow);
        float d = CountDuration, k = 0;
        while (k < d)
        {
            k += Time.DeltaTime;
            SetShown((int)(Target * Math.Clamp(k / d, 0f, 1f)));
            yield return null;
        }
        SetShown(Target);
    }

    private void SetShown(int value)
    {
        Shown = value;
        txtAmount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, Need);
        float f = Need <= 0 ? 1f : Math.Clamp(value / (float)Need, 0f, 1f);
        starGage.Width = Math.Max(1, (int)(Width * f));
        starGage.Node.LocalPosition = new Vector3(-Width / 2f + starGage.Width / 2f + 20, 0, 0);
    }
}

/// <summary>
/// The basket beside a won ball while a star box is in play: the purse before the win, then each new star jumping in
/// and counting up, and the basket gone two seconds after the last.
/// </summary>
public sealed class UIStarRecieveBasket : Component
{
    public const int Width = 220;
    public static readonly Vector3 BallOffset = new(0, 250, 0);
    public const float FirstWait = 1f, StarJump = 0.5f, StarGap = 0.2f, LifeAfter = 2f;

    public UiLabel txtAmount = null!;
    public UiSprite amountSlider = null!, iconBasket = null!;
    public SceneNode uiStarDestination = null!;
    public SceneNode? levelBall;
    public int gainStar, target, boxLevel, amount;
    public bool Done { get; private set; }

    /// <summary>How high a star jumps and how far the landing point is raised, by box level.</summary>
    public static (float height, float raise) JumpFor(int boxLevel) => boxLevel switch
    {
        2 or 3 => (100f, 20f),
        4 => (120f, 25f),
        _ => (70f, 0f),
    };

    /// <summary>A basket beside the ball, or none when no star box is in play.</summary>
    internal static UIStarRecieveBasket? Create(SceneNode ballParent, SceneNode ball, int gainStar)
    {
        if (StarBoxDataManager.Instance.GetCurrentRow() is null) return null;
        var n = new SceneNode("StarRecieveBasket", ballParent) { Layer = ballParent.Layer, LocalPosition = ball.LocalPosition + BallOffset };
        var b = n.AddComponent<UIStarRecieveBasket>();
        b.iconBasket = n.AddComponent<UiSprite>();
        b.iconBasket.Width = b.iconBasket.Height = 130;
        b.iconBasket.Depth = 30;
        b.uiStarDestination = new SceneNode("StarDestination", n) { LocalPosition = new Vector3(0, 10, 0), Layer = n.Layer };
        var back = new SceneNode("Gauge", n) { LocalPosition = new Vector3(0, -95, 0), Layer = n.Layer };
        var bs = back.AddComponent<UiSprite>();
        bs.Sprite = Sprites.White;
        bs.Color = new Color(0.2f, 0.15f, 0.25f, 0.92f);
        bs.Width = Width + 10;
        bs.Height = 44;
        bs.Depth = 31;
        var fill = new SceneNode("Fill", back) { Layer = n.Layer };
        b.amountSlider = fill.AddComponent<UiSprite>();
        b.amountSlider.Sprite = Sprites.White;
        b.amountSlider.Color = Color.FromHex("f2c233");
        b.amountSlider.Height = 34;
        b.amountSlider.Depth = 32;
        b.txtAmount = global::Zarvo.Korvane.TileScreens.Label(back, "Amount", "", Vector3.Zero, Width, 42, 30, Color.White);
        b.txtAmount.Depth = 33;
        StarBoxOnScreen.Keep(n, -(Width + 10) / 2f, (Width + 10) / 2f);
        b.SetLevelBall(ball, gainStar);
        return b;
    }

    public void SetLevelBall(SceneNode ball, int gain)
    {
        levelBall = ball;
        gainStar = gain;
        var row = StarBoxDataManager.Instance.GetCurrentRow();
        boxLevel = row is null ? 1 : StarBoxDataManager.ShownLevel(row, PlayerDataManager.Instance.GetStarBoxStarAmount(), PlayerDataManager.Instance.GetStarBoxLevel(row.id));
        target = row is null ? 0 : StarBoxDataManager.NextNeed(row, boxLevel);
        amount = Math.Max(0, PlayerDataManager.Instance.GetStarBoxStarAmount() - gain);
        iconBasket.SpriteName = global::Zarvo.Korvane.TileArt.Pic("square", UILevelBallStarBoxGage.BoxColour(Math.Clamp(boxLevel - 1, 0, 3)));
        ShowAmount();
        playing = true;
        StartRoutine(Play());
    }

    private bool playing;

    /// <summary>
    /// Hidden and shown again (the map's content is, at times), the basket has lost its routines: it ends on the
    /// purse it was counting to and leaves after its usual wait, so it never stays on the map.
    /// </summary>
    protected override void OnEnable()
    {
        if (!playing || Done) return;
        amount = PlayerDataManager.Instance.GetStarBoxStarAmount();
        ShowAmount();
        for (int i = Node.Children.Count - 1; i >= 0; i--)
            if (Node.Children[i].Name == "Star") SceneNode.Destroy(Node.Children[i]);
        StartRoutine(Leave());
    }

    private IEnumerator Leave()
    {
        yield return new WaitForSeconds(LifeAfter);
        Done = true;
        SceneNode.Destroy(Node);
    }

    private void ShowAmount()
    {
        txtAmount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", amount, target);
        float f = target <= 0 ? 1f : Math.Clamp(amount / (float)target, 0f, 1f);
        amountSlider.Width = Math.Max(1, (int)(Width * f));
        amountSlider.Node.LocalPosition = new Vector3(-Width / 2f + amountSlider.Width / 2f, 0, 0);
    }

    private IEnumerator Play()
    {
        yield return new WaitForSeconds(FirstWait);
        var (height, raise) = JumpFor(boxLevel);
        var dest = uiStarDestination.LocalPosition + new Vector3(0, raise, 0);
        var from = levelBall is null ? dest : levelBall.Position - Node.Position;
        for (int i = 0; i < gainStar; i++)
        {
            StartRoutine(OneStar(from, dest, height));
            yield return new WaitForSeconds(StarGap);
        }
        yield return new WaitForSeconds(LifeAfter);
        Done = true;
        SceneNode.Destroy(Node);
    }

    private IEnumerator OneStar(Vector3 from, Vector3 to, float height)
    {
        var n = new SceneNode("Star", Node) { Layer = Node.Layer, LocalPosition = from };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = global::Zarvo.Korvane.TileArt.Pic("star", "amber");
        s.Width = s.Height = 70;
        s.Depth = 35;
        float t = 0;
        while (t < StarJump)
        {
            t += Time.DeltaTime;
            float u = Math.Clamp(t / StarJump, 0f, 1f);
            n.LocalPosition = Vector3.Lerp(from, to, u) + new Vector3(0, height * 4f * u * (1f - u), 0);
            yield return null;
        }
        amount++;
        ShowAmount();
        SceneNode.Destroy(n);
    }
}

/// <summary>Keeps a star box's gauge, beside a ball near the screen's edge, wholly on the screen.</summary>
internal static class StarBoxOnScreen
{
    /// <summary>The least gap, in screen pixels, between a gauge and the screen's side.</summary>
    public const float Margin = 8;

    /// <summary>
    /// Moves the node along its parent's x so the span from <paramref name="left"/> to <paramref name="right"/> (its
    /// own units at full size) lies within the screen; nothing without a camera.
    /// </summary>
    public static void Keep(SceneNode n, float left, float right)
    {
        if (n.Parent is not { } parent || parent.GetComponentInParent<UiRoot>()?.UiCamera is not { } cam) return;
        var at = n.LocalPosition;
        float a = cam.WorldToScreenPoint(parent.TransformPoint(at + new Vector3(left, 0, 0))).X;
        float b = cam.WorldToScreenPoint(parent.TransformPoint(at + new Vector3(right, 0, 0))).X;
        if (b - a < 1) return;
        float perPixel = (right - left) / (b - a);
        var view = cam.PixelRect;
        float shift = 0;
        if (a < view.X + Margin) shift = (view.X + Margin - a) * perPixel;
        else if (b > view.XMax - Margin) shift = (view.XMax - Margin - b) * perPixel;
        if (shift != 0) n.LocalPosition = at + new Vector3(shift, 0, 0);
    }
}
