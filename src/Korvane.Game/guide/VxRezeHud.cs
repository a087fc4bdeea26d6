using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The advisor's portrait on a HUD: it reacts to play with a facial expression, a bounce and a voice for two to five
/// seconds, and shows two speech bubbles, the goal bubble (the level's completion object and amount) and a generic
/// one (icon, text and an optional line), each hidden after five seconds or a tap. Expressions never show in the home
/// camp or an event area, or while the portrait is hidden; one shows at a time.
/// </summary>
public sealed class VxRezeHud : Component
{
    public enum Expression { Normal = 0, Happy = 1, Excited = 2, Worried = 3, Surprised = 4, Impressed = 5 }

    public const float K_GOAL_DURATION = 5.0f, K_EXPRESSION_DURATION_MIN = 2.0f, K_EXPRESSION_DURATION_MAX = 5.0f;
    public const float k_bounceSeconds = 0.35f;

    public UiSprite? faceSprite;
    public SceneNode? eyelids;
    public VxGoalSpeechBubble? goalBubble;
    public VxGenericSpeechBubble? genericBubble;
    public bool isAnimating;

    /// <summary>The face sprite of each expression, by the face's name.</summary>
    public static readonly Dictionary<Expression, string> spriteNames = new()
    {
        [Expression.Normal] = "normal", [Expression.Happy] = "happy", [Expression.Excited] = "excited",
        [Expression.Worried] = "worried", [Expression.Surprised] = "surprised", [Expression.Impressed] = "impressed",
    };

    /// <summary>The expression on the face now (normal when none is showing).</summary>
    public Expression Current { get; private set; }
    /// <summary>Seconds left of the expression showing now.</summary>
    public float ExpressionLeft { get; private set; }
    /// <summary>How many voices the advisor played (tests and the gallery count them).</summary>
    public int VoicesPlayed { get; private set; }
    private float bounceT = -1;

    /// <summary>Where the advisor stands: a test sets it; the game asks its own area.</summary>
    public static Func<bool> InHomeOrEventArea = static () => Game.InAHomeArea || Game.InAnEventArea;
    public static Func<bool> InEventArea = static () => Game.InAnEventArea;

    /// <summary>The advisor of the level HUD, if one is up.</summary>
    public static VxRezeHud? OfHud() => InLevel_UIEventHandler.Current?.rezeHud?.GetComponent<VxRezeHud>();

    /// <summary>The level HUD's advisor shows <paramref name="expression"/> when a draw is at most <paramref name="chance"/>.</summary>
    public static bool SetExpression(Expression expression, float chance)
    {
        // The enemies' worried face draws from the shared random, as it always has: their levels deal the same.
        if (OfHud() is not { } advisor || !Globals.Chance(chance)) return false;
        return advisor.Express(expression);
    }

    /// <summary>The advisor's own random for its faces: a cosmetic draw never shifts what the board deals.</summary>
    public static Random Looks { get; set; } = new();

    public static bool LooksCoinFlip() => Looks.NextDouble() > 0.5;

    protected override void Awake()
    {
        goalBubble?.Node.SetActive(false);
        genericBubble?.Node.SetActive(false);
    }

    protected override void OnDisable() => HideGenericBubble();

    // ------------------------------------------------------------------ expressions

    /// <summary>
    /// Shows the expression when a draw of the advisor's own random in [0, 1] is at most the chance; true when it
    /// started. Nothing is drawn while no expression could show.
    /// </summary>
    public bool Express(Expression expression, float chance) => CanExpress && chance >= Looks.NextDouble() && Express(expression);

    /// <summary>Whether an expression may start now: the portrait is shown, none is showing, and not at home or in an event.</summary>
    public bool CanExpress => Node.ActiveInHierarchy && !isAnimating && !InHomeOrEventArea();

    /// <summary>Shows the expression for two to five seconds, unless the rules say no; true when it started.</summary>
    public bool Express(Expression expression)
    {
        if (!CanExpress) return false;
        if (!spriteNames.TryGetValue(expression, out var sprite))
        {
            EngineLog.Info("[RezeHUD] Expression is not found: " + expression.ToString());
            return false;
        }
        float duration = K_EXPRESSION_DURATION_MIN + (float)Looks.NextDouble() * (K_EXPRESSION_DURATION_MAX - K_EXPRESSION_DURATION_MIN);
        isAnimating = true;
        bounceT = 0;
        PlayVoice(expression);
        SetFace(expression, sprite);
        ExpressionLeft = duration;
        return true;
    }

    private void SetFace(Expression expression, string sprite)
    {
        Current = expression;
        if (faceSprite is not null) faceSprite.SpriteName = NotebookArt.Face(sprite);
        eyelids?.SetActive(expression == Expression.Normal);
    }

    private void EndExpression()
    {
        SetFace(Expression.Normal, spriteNames[Expression.Normal]);
        ExpressionLeft = 0;
        isAnimating = false;
    }

    /// <summary>A random clip of the expression's voice; the normal face has none.</summary>
    public static void PlayRandomSound(Expression expression)
    {
        if (Bundle(expression) is { } b) AudioManager.Play(b, SoundBundleMode.Random);
    }

    /// <summary>The expression's voice, counted on this advisor.</summary>
    public void PlayVoice(Expression expression)
    {
        if (Bundle(expression) is null) return;
        VoicesPlayed++;
        PlayRandomSound(expression);
    }

    public static SoundBundleId? Bundle(Expression expression) => expression switch
    {
        Expression.Happy => SoundBundleId.SFX_Bundle_Reze_Happy,
        Expression.Excited => SoundBundleId.SFX_Bundle_Reze_Excited,
        Expression.Worried => SoundBundleId.SFX_Bundle_Reze_Worried,
        Expression.Surprised => SoundBundleId.SFX_Bundle_Reze_Surprised,
        Expression.Impressed => SoundBundleId.SFX_Bundle_Reze_Impressed,
        _ => null,
    };

    // ------------------------------------------------------------------ bubbles

    /// <summary>
    /// The goal bubble: the current level's completion object and the amount, for five seconds. Nothing while hidden,
    /// in an event area, or for a name that is empty or names no object.
    /// </summary>
    public bool ShowGoalBubble(string? goalBlueprintName, int count)
    {
        if (!Node.ActiveInHierarchy || InEventArea() || string.IsNullOrEmpty(goalBlueprintName)
            || !MatchObjectDefinition.Definitions.ContainsKey(goalBlueprintName) || goalBubble is null)
            return false;
        goalBubble.Node.SetActive(true);
        goalBubble.SetInfo(goalBlueprintName, count);
        goalBubble.HideAfter(K_GOAL_DURATION);
        return true;
    }

    /// <summary>The generic bubble: icon, text and (when given) a second line, for five seconds from the last call.</summary>
    public bool ShowGenericBubble(string spriteName, string text, string? info)
    {
        if (!Node.ActiveInHierarchy || InEventArea() || genericBubble is null) return false;
        genericBubble.Node.SetActive(true);
        genericBubble.SetInfo(spriteName, text, info);
        genericBubble.HideAfter(K_GOAL_DURATION);
        return true;
    }

    public void HideGenericBubble() => genericBubble?.Hide();

    public bool GenericBubbleShowing => genericBubble is { Node.ActiveSelf: true };
    public bool GoalBubbleShowing => goalBubble is { Node.ActiveSelf: true };

    public void OnTapGoalBubble() => goalBubble?.Hide();
    public void OnTapRezeWorldMap() => HideGenericBubble();

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (bounceT >= 0)
        {
            bounceT += dt;
            float k = bounceT >= k_bounceSeconds ? 0 : MathF.Sin(MathF.PI * bounceT / k_bounceSeconds);
            float s = 1 + 0.15f * k;
            if (faceSprite is not null) faceSprite.Node.LocalScale = new Vector3(s, s, 1);
            if (bounceT >= k_bounceSeconds) bounceT = -1;
        }
        if (!isAnimating) return;
        ExpressionLeft -= dt;
        if (ExpressionLeft <= 0) EndExpression();
    }

    // ------------------------------------------------------------------ the portrait

    /// <summary>Builds the portrait under <paramref name="parent"/>: its button, face, eyelids and the two bubbles.</summary>
    public static VxRezeHud Build(SceneNode parent, string name, Vector3 pos, Action onTap)
    {
        NotebookArt.Ensure();
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Green"; back.Type = SpriteType.Sliced; back.Width = 150; back.Height = 150; back.Depth = 5;
        n.AddComponent<UiCollider>();
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.94f, 0.94f, 1);
        button.OnClick.Add(onTap);
        var advisor = n.AddComponent<VxRezeHud>();
        var face = advisor.faceSprite = Sprite(n, "Face", NotebookArt.Face("normal"), Vector3.Zero, 130, 130, 6);
        var lids = advisor.eyelids = new SceneNode("Eyelids", face.Node) { LocalPosition = new Vector3(0, 16, 0) };
        foreach (float x in (ReadOnlySpan<float>)[-21, 21])
            Sprite(lids, "Lash", "White", new Vector3(x, 0, 0), 20, 4, 7).Color = new Color(0.16f, 0.12f, 0.12f, 0.9f);

        var goal = Bubble(n, "GoalBubble", 300);
        var g = advisor.goalBubble = goal.AddComponent<VxGoalSpeechBubble>();
        var iconNode = new SceneNode("Icon", goal) { LocalPosition = new Vector3(-70, 0, 0) };
        var host = iconNode.AddComponent<UiSpriteHost>();
        host.Width = 100; host.Height = 100; host.Depth = 12;
        g.icon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        g.countLabel = Label(goal, "Count", 48, new Vector3(60, 0, 0), 140, 70);
        goal.GetComponent<UiButton>()!.OnClick.Add(advisor.OnTapGoalBubble);

        var generic = Bubble(n, "GenericBubble", 560);
        var gb = advisor.genericBubble = generic.AddComponent<VxGenericSpeechBubble>();
        gb.iconSprite = Sprite(generic, "Icon", "Icon_Star", new Vector3(-205, 0, 0), 90, 90, 12);
        gb.textLabel = Label(generic, "Text", 32, new Vector3(45, 18, 0), 380, 80);
        gb.textLabel.Overflow = LabelOverflow.ShrinkContent;
        gb.infoLabel = Label(generic, "Info", 30, new Vector3(45, -38, 0), 380, 40);
        generic.GetComponent<UiButton>()!.OnClick.Add(advisor.OnTapRezeWorldMap);
        goal.SetActive(false);
        generic.SetActive(false);
        return advisor;
    }

    private static SceneNode Bubble(SceneNode portrait, string name, int w)
    {
        var n = new SceneNode(name, portrait) { LocalPosition = new Vector3(95 + w / 2f, 30, 0) };
        var panel = n.AddComponent<UiSprite>();
        panel.SpriteName = "Panel"; panel.Type = SpriteType.Sliced; panel.Width = w; panel.Height = 150; panel.Depth = 10;
        panel.Color = new Color(1f, 0.98f, 0.92f, 1f);
        // the bubble's tail, pointing back at the advisor
        var tail = Sprite(n, "Tail", "White", new Vector3(-w / 2f + 2, -25, 0), 34, 34, 9);
        tail.Color = new Color(1f, 0.98f, 0.92f, 1f);
        tail.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>();
        return n;
    }

    private static UiSprite Sprite(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, int size, Vector3 pos, int w, int h)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        l.FontSize = size; l.Color = DialogTemplates.Ink; l.Width = w; l.Height = h; l.Depth = 13;
        l.Alignment = TextAlignment.MiddleLeft;
        return l;
    }
}

/// <summary>A speech bubble that hides itself a while after it was last shown.</summary>
public abstract class VxSpeechBubble : Component
{
    /// <summary>Seconds until the bubble hides; 0 when no hide is pending.</summary>
    public float HideIn { get; private set; }

    /// <summary>Hides the bubble after <paramref name="seconds"/>; a later call starts the wait again.</summary>
    public void HideAfter(float seconds) => HideIn = seconds;

    public void Hide()
    {
        HideIn = 0;
        Node.SetActive(false);
    }

    protected override void Update()
    {
        if (HideIn <= 0) return;
        HideIn -= Time.UnscaledDeltaTime;
        if (HideIn <= 0) Hide();
    }
}

/// <summary>The goal bubble: the current level's completion object and the amount asked for.</summary>
public sealed class VxGoalSpeechBubble : VxSpeechBubble
{
    public Component_Vitr_DrawnObjectIcon? icon;
    public UiLabel? countLabel;
    /// <summary>The object drawn in the bubble now.</summary>
    public string ShownObject { get; private set; } = "";

    /// <summary>
    /// Draws the current level's completion object, whatever <paramref name="name"/> says (the bubble is about the
    /// level's goal; with no level up, as on the gallery's page, the named object), and the count.
    /// </summary>
    public void SetInfo(string name, int count)
    {
        string goal = Game.CurrentLevel?.Data?.LevelCompletion_BlueprintName is { Length: > 0 } g ? g : name;
        ShownObject = goal;
        if (icon is not null && goal.Length > 0) DrawnObject.CreateArtIcon_ForVitr(goal, icon, true);
        if (countLabel is not null) countLabel.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The generic bubble: an icon, a text and a second line shown only when it has words.</summary>
public sealed class VxGenericSpeechBubble : VxSpeechBubble
{
    public const string k_fallbackIcon = "Icon_Star";
    public UiSprite? iconSprite;
    public UiLabel? textLabel, infoLabel;

    public void SetInfo(string iconName, string text, string? info)
    {
        // an icon the atlas does not hold shows the star rather than nothing
        if (iconSprite is not null) iconSprite.SpriteName = Sprites.Exists(iconName) ? iconName : k_fallbackIcon;
        if (textLabel is not null) textLabel.Text = text;
        if (infoLabel is null) return;
        bool any = !string.IsNullOrEmpty(info);
        infoLabel.Node.SetActive(any);
        if (any) infoLabel.Text = info!;
    }
}
