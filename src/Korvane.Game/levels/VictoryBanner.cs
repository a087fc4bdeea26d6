using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The popup definition of the celebration banner: its title term.</summary>
public sealed class VictoryDefinition : PopupDefinition
{
    public const string Template = "VictoryScreen";
    public readonly string LocKey;
    public VictoryDefinition(string key) : base(Template) => LocKey = key ?? "";
}

/// <summary>
/// The celebration banner: a ribbon with a title and, when given, a panel of bullet points. Its animator plays
/// "Play" or "Play_Bulletted" and calls back when the header and the bullets have appeared. Without bullets the
/// banner goes by itself once its header is in; with them it waits for a tap after the bullets are in. The callback
/// handed to <see cref="Show"/> runs once, after the banner has gone. Shown as a popup (a celebrated merge, a won
/// level) it sets off two fireworks as it appears.
/// </summary>
public sealed class Component_VictoryPopup : Popup, IAnimationEventReceiver
{
    public const string PlayTrigger = "Play", PlayBulletedTrigger = "Play_Bulletted", EndTrigger = "End";
    /// <summary>The title of a won level's banner.</summary>
    public const string LevelWonTerm = "Script/Level_Won";
    public const string HeaderOverEvent = nameof(OnHeaderAnimOver), BulletsOverEvent = nameof(OnBulletsAnimOver);

    public UiLabel? title, description;
    public SceneNode? bulletPanel;
    public Animator? animator;
    public bool inputEnabled;
    public bool showBulletPoints;
    public bool isPopup;
    private Action? _onPopupHidden;

    /// <summary>The banner on screen now, if any (a won level gives it its time before going on).</summary>
    public static Component_VictoryPopup? Showing
    {
        get => showing is { IsDestroyed: false } b && b.Node.ActiveInHierarchy ? b : null;
        private set => showing = value;
    }

    private static Component_VictoryPopup? showing;

    /// <summary>A banner is on screen or waits in the popup queue behind another screen.</summary>
    public static bool ShowingOrQueued =>
        Showing is not null || PopupManager.Exists && PopupManager.Instance is { } popups && popups.IsPopupQueued(VictoryDefinition.Template);

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is VictoryDefinition v)
        {
            isPopup = true;
            Show(ScriptLocalization.GetOrTerm(v.LocKey), null, null);
            // A celebrated victory goes up with two fireworks from the bottom of the screen as its banner appears.
            Globals.Instance?.PlayFireworks(2);
        }
    }

    public void Show(string titleText, string? descriptionText, Action? onPopupHidden)
    {
        Showing = this;
        bulletPanel?.SetActive(false);
        showBulletPoints = !string.IsNullOrEmpty(descriptionText);
        inputEnabled = false;
        Node.SetActive(true);
        if (animator is { } a)
        {
            a.Enabled = true;
            a.SetTrigger(showBulletPoints ? PlayBulletedTrigger : PlayTrigger);
        }
        if (title is not null) title.Text = titleText ?? "";
        if (description is not null) description.Text = descriptionText ?? "";
        _onPopupHidden = onPopupHidden;
    }

    public void OnAnimationEvent(AnimEvent e)
    {
        if (e.Function == HeaderOverEvent) OnHeaderAnimOver();
        else if (e.Function == BulletsOverEvent) OnBulletsAnimOver();
    }

    public void OnHeaderAnimOver()
    {
        // Without bullet points the popup goes by itself; a banner shown directly is left to its owner.
        if (!showBulletPoints && isPopup) OnClose();
    }

    public void OnBulletsAnimOver() => inputEnabled = true;

    protected override void Update()
    {
        if (inputEnabled && Input.GetMouseButtonDown(0)) OnClose();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(showing, this)) Showing = null;
        base.OnDestroy();
    }

    public void OnClose()
    {
        inputEnabled = false;
        if (ReferenceEquals(showing, this)) Showing = null;
        if (isPopup)
        {
            isPopup = false;
            HideAsClosed();
        }
        else
        {
            animator?.SetTrigger(EndTrigger);
            Node.SetActive(false);
        }
        var callback = _onPopupHidden;
        _onPopupHidden = null;
        callback?.Invoke();
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => Templates.Register(VictoryDefinition.Template, Build);

    public static readonly Color RibbonInk = Color.White;

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Component_VictoryPopup>(b);
        var banner = new SceneNode("Banner", b.Node) { LocalPosition = new Vector3(0, 120, 0) };
        var glow = DialogTemplates.Sprite(banner, "Fx_Sparkle", new Vector3(0, 10, 0), 900, 520, SpriteType.Simple, 0);
        glow.Color = new Color(1f, 0.86f, 0.45f, 0.55f);
        var ribbon = DialogTemplates.Sprite(banner, "Button_Orange", Vector3.Zero, 1120, 220, SpriteType.Sliced, 1);
        ribbon.Node.Name = "Ribbon";
        for (int i = -1; i <= 1; i++)
            DialogTemplates.Sprite(banner, "Icon_Star", new Vector3(i * 130, 150 + (i == 0 ? 30 : 0), 0), i == 0 ? 150 : 115, i == 0 ? 150 : 115, SpriteType.Simple, 2);
        popup.title = DialogTemplates.Label(banner, "Title", 84, RibbonInk, new Vector3(0, 8, 0), 900, 140);
        popup.title.Effect = LabelEffect.Outline; popup.title.EffectDistance = new Vector2(3, 3); popup.title.EffectColor = new Color(0.45f, 0.2f, 0.05f, 1);
        popup.title.Markup = MarkupDialect.None;

        var bullets = new SceneNode("BulletPanel", banner) { LocalPosition = new Vector3(0, -250, 0) };
        DialogTemplates.Sprite(bullets, "Panel", Vector3.Zero, 880, 240, SpriteType.Sliced, 1);
        popup.description = DialogTemplates.Label(bullets, "Description", 40, DialogTemplates.Ink, Vector3.Zero, 800, 200);
        popup.bulletPanel = bullets;
        bullets.SetActive(false);

        popup.animator = b.Node.AddComponent<Animator>();
        popup.animator.Controller = Controller();
    }

    /// <summary>"Idle" → "Play" (the ribbon swings in, header event) or "Play_Bulletted" (then the bullets, bullets event); "End" from anywhere.</summary>
    public static AnimatorController Controller(float headerSeconds = 1.2f, float bulletSeconds = 0.6f)
    {
        var c = new AnimatorController();
        var idle = new AnimationClip("Idle", 0.01f);
        var swing = new AnimationCurve(new Keyframe(0, 0.2f), new Keyframe(headerSeconds * 0.3f, 1.08f), new Keyframe(headerSeconds * 0.45f, 1f), new Keyframe(headerSeconds, 1f));
        var play = new AnimationClip(PlayTrigger, headerSeconds)
            .Track("Banner", AnimProperty.ScaleX, swing).Track("Banner", AnimProperty.ScaleY, swing)
            .Event(headerSeconds, HeaderOverEvent);
        var bulleted = new AnimationClip(PlayBulletedTrigger, headerSeconds + bulletSeconds)
            .Track("Banner", AnimProperty.ScaleX, swing).Track("Banner", AnimProperty.ScaleY, swing)
            .Track("Banner/BulletPanel", AnimProperty.Active, new AnimationCurve(new Keyframe(0, 0), new Keyframe(headerSeconds * 0.5f, 1)))
            .Event(headerSeconds * 0.5f, HeaderOverEvent)
            .Event(headerSeconds + bulletSeconds, BulletsOverEvent);
        var end = new AnimationClip(EndTrigger, 0.2f);
        c.AddState("Idle", idle);
        c.AddState(PlayTrigger, play);
        c.AddState(PlayBulletedTrigger, bulleted);
        c.AddState(EndTrigger, end);
        c.AddParameter(PlayTrigger, AnimParamType.Trigger).AddParameter(PlayBulletedTrigger, AnimParamType.Trigger).AddParameter(EndTrigger, AnimParamType.Trigger);
        c.AddAnyStateTransition(new AnimTransition(PlayTrigger, [AnimCondition.Trigger(PlayTrigger)]) { CanTransitionToSelf = true });
        c.AddAnyStateTransition(new AnimTransition(PlayBulletedTrigger, [AnimCondition.Trigger(PlayBulletedTrigger)]) { CanTransitionToSelf = true });
        c.AddAnyStateTransition(new AnimTransition(EndTrigger, [AnimCondition.Trigger(EndTrigger)]));
        return c;
    }
}
