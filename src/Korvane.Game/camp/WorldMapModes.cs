using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// One way to play in the mode-selection popup: whether it is open, why it is locked (the creature power it needs),
/// an arrow when it wants attention, and a button that starts it. The secret land follows the live event (none yet:
/// locked); the tile mini-game opens at its power but its game comes later.
/// </summary>
public sealed class ModeSelectionItem : Component
{
    public const string LockTerm = "Dialogs/Sign_Building_Tips_18";
    public const string SecretLockTerm = "Dialogs/Secret_Land_Ver44_Tips_1", SecretNextTerm = "Dialogs/Secret_Land_Ver44_Tips_3";

    public ModeType Type;
    public SceneNode? lockObj, secretObj, nextObj, arrow_Level, reddot_level, LevelButton, LevelText;
    public UiLabel? title, title_Next, des, labelLock, BottomLabel_Lock, BottomLabel_Next, FloatingLabel_Next, FloatingLabel_Lock;
    public UiSprite? icon, SecretBanner, SecretBannerLock;
    private Tweener? arrowTween;

    /// <summary>What the secret entry shows: no event, the event running, or the event to come (ended, or the clock untrusted).</summary>
    public enum SecretState { Locked, Running, Next }
    public SecretState ShownSecretState { get; private set; } = SecretState.Locked;
    private VxEventDefinition? shownEvent;
    private bool shownFogged, secretShown;

    /// <summary>The HUD's tip state of the tile mini-game: none, arrow once, red dot, all shown.</summary>
    public enum WoolstackTipShownStatus { None = -1, ShowTip = 0, ShowRedDot = 1, ShownAll = 2 }
    /// <summary>The same state as the HUD's tip on the world-map button, kept in the preferences.</summary>
    public static WoolstackTipShownStatus WoolstackTip
    {
        get => (WoolstackTipShownStatus)(int)InLevel_UIEventHandler.WoolstackTipStatus;
        set => InLevel_UIEventHandler.WoolstackTipStatus = (Zarvo.Korvane.WoolstackTipShownStatus)(int)value;
    }
    /// <summary>The tile mini-game's highest level cleared: the HUD's tile tip ends after a first clear.</summary>
    public static Func<int> WoolstackMaxStage = static () => global::Zarvo.Woolstack.PlayerDataManager.Instance.GetMaxStage();

    public bool IsOpen => Type switch
    {
        ModeType.Level => GuideRavoviduPower.WorldMapEnable,
        ModeType.Woolstack => GuideRavoviduPower.WoolstackEnable,
        _ => false,
    };

    /// <summary>The locked entry's text: the power it needs.</summary>
    public static string LockText(int power)
    {
        var t = ScriptLocalization.Get(LockTerm);
        if (string.IsNullOrEmpty(t)) t = "Needs {0} creature power";
        return t.Replace("{0}", power.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public void SetInfo(ModeType type, bool arrow)
    {
        Type = type;
        IsSatisfied(type, arrow);
        if (type == ModeType.Woolstack) ShowOpenState(GuideRavoviduPower.WoolstackEnable, GuideRavoviduPower.RavoviduPower_Woolstack, TileGameAvailable);
        else if (type == ModeType.Level) ShowOpenState(GuideRavoviduPower.WorldMapEnable, GuideRavoviduPower.RavoviduPower_WorldMap, true);
    }

    /// <summary>The tile mini-game's entry opens with the power gate.</summary>
    public static bool TileGameAvailable = true;
    public const string ComingSoon = "Coming soon";

    private void ShowOpenState(bool open, int power, bool available)
    {
        bool playable = open && available;
        LevelButton?.SetActive(playable);
        LevelText?.SetActive(!playable);
        lockObj?.SetActive(!playable);
        if (labelLock is not null) labelLock.Text = open && !available ? ComingSoon : LockText(power);
    }

    public void IsSatisfied(ModeType type, bool arrow)
    {
        switch (type)
        {
            case ModeType.Woolstack:
                CheckWoolstackTip();
                return;
            case ModeType.Serect:
                ShowSecretState(false);
                break;
            case ModeType.Level:
                break;
            default:
                return;
        }
        if (arrow) ShowArrow();
    }

    public void ShowArrow()
    {
        if (arrow_Level is null) return;
        arrow_Level.SetActive(true);
        arrowTween?.Kill();
        arrowTween = Tweens.DelayedCall(4f, () => arrow_Level?.SetActive(false));
    }

    public void CheckWoolstackTip()
    {
        arrow_Level?.SetActive(false);
        reddot_level?.SetActive(false);
        if (!GuideRavoviduPower.WoolstackEnable || WoolstackMaxStage() > 0) return;
        if (WoolstackTip == WoolstackTipShownStatus.ShowTip) { arrow_Level?.SetActive(true); WoolstackTip = WoolstackTipShownStatus.ShowRedDot; }
        else if (WoolstackTip == WoolstackTipShownStatus.ShowRedDot) reddot_level?.SetActive(true);
    }

    public void ClickButton()
    {
        switch (Type)
        {
            case ModeType.Level when GuideRavoviduPower.WorldMapEnable:
                Game.Request_LoadWorldMap(false);
                break;
            case ModeType.Serect:
                EnterSecret();
                break;
            case ModeType.Woolstack when GuideRavoviduPower.WoolstackEnable && TileGameAvailable:
                EngineLog.Info("[WorldMap] Entering the tile mini-game.");
                arrow_Level?.SetActive(false);
                reddot_level?.SetActive(false);
                WoolstackTip = WoolstackTipShownStatus.ShownAll;
                InLevel_UIEventHandler.hudContainerPanel?.SetActive(false);
                global::Zarvo.Korvane.Game.Instance?.EnterWoolstack();
                break;
        }
    }

    /// <summary>
    /// The secret land: nothing while the player already is in the event's level or no event is loaded; otherwise the
    /// event is entered when it is open to the player (a camp event: open at some time; any other: open now).
    /// </summary>
    public void EnterSecret()
    {
        var d = VxEventManager.eventDefinition;
        if (d is null || !VxEventManager.IsEventLoaded || Game.CurrentLevel?.ID == d.GetLevelId()) return;
        bool open = d.IsCampEvent ? VxEventManager.AreEventsUnlockedForPlayerBefore() : VxEventManager.AreEventsUnlockedForPlayer();
        if (open) { EnterEvent(); return; }
        // Said to the player too: a Play that does nothing would leave them guessing.
        EngineLog.Warning("The enabling conditions are not met");
        InLevel_UIEventHandler.ShowEventNotEnoughPower(d);
    }

    /// <summary>Travels to the event (tests watch it).</summary>
    public static Action EnterEvent = VxEventManager.EnterEvent;

    public const string SecretNextTweenId = "Slidix_SecretNextFlaotLabel", SecretLockTweenId = "Slidix_SecretLockFlaotLabel";

    /// <summary>The "next" state's button: a label rises and fades (a second press while it fades does nothing).</summary>
    public void ShowFlaotLabelSecretNext() => FloatLabel(FloatingLabel_Next, SecretNextTweenId);

    /// <summary>The locked state's button: the same for the locked label.</summary>
    public void ShowFlaotLabelSecretLock() => FloatLabel(FloatingLabel_Lock, SecretLockTweenId);

    private static void FloatLabel(UiLabel? label, string id)
    {
        if (label is null || Tweens.IsTweening(id)) return;
        var c = label.Color;
        label.Color = new Color(c.R, c.G, c.B, 1f);
        label.Node.LocalPosition = new Vector3(0, -50, 0);
        label.Node.SetActive(true);
        Tweens.MoveTo(label.Node, new Vector3(0, 50, 0), 0.9f, Space.Local);
        float a = 1f;
        Tweens.To(() => a, v => { a = v; var k = label.Color; label.Color = new Color(k.R, k.G, k.B, v); }, 0f, 1f)
            .SetDelay(0.25f).SetId(id).OnComplete(() => label.Node.SetActive(false));
    }

    /// <summary>Follows the live event while the entry stands: its start, its end and the clock's trust.</summary>
    protected override void Update()
    {
        if (Type == ModeType.Serect && secretShown) ShowSecretState(true);
    }

    /// <summary>
    /// The secret entry's state: with an event, its running look (the banner, its secret-button title and its
    /// description, the Play button) while time is left and the clock is trusted, else its "next" look; without one
    /// the lock, whose line says whether the camp's secret fog still stands. Only a change redraws.
    /// </summary>
    private void ShowSecretState(bool onlyOnChange)
    {
        var d = VxEventManager.eventDefinition;
        var state = d is null ? SecretState.Locked
            : d.GetTimeUntilEventEnds() > TimeSpan.Zero && !VxEventManager.ServerTimeUntrusted() ? SecretState.Running : SecretState.Next;
        bool fogged = SecretFogStands();
        if (onlyOnChange && secretShown && state == ShownSecretState && ReferenceEquals(d, shownEvent) && fogged == shownFogged) return;
        secretShown = true;
        ShownSecretState = state;
        shownEvent = d;
        shownFogged = fogged;
        secretObj?.SetActive(state == SecretState.Running);
        nextObj?.SetActive(state == SecretState.Next);
        lockObj?.SetActive(state == SecretState.Locked);
        // Play only where it leads somewhere: not while the player already is in the event's own place.
        LevelButton?.SetActive(state == SecretState.Running && d is not null && VxEventManager.IsEventLoaded && Game.CurrentLevel?.ID != d.GetLevelId());
        if (d is not null)
        {
            var response = d.liveEventResponse;
            string name = d.GetLocalizedSecretButtonTitle();
            if (title is not null) title.Text = name;
            if (title_Next is not null) title_Next.Text = name;
            if (des is not null) des.Text = d.GetLocalizedDescription();
            if (BottomLabel_Next is not null) BottomLabel_Next.Text = Term(SecretNextTerm, "Next: the secret land");
            if (FloatingLabel_Next is not null) FloatingLabel_Next.Text = Term(SecretNextTerm, "Next: the secret land");
            var art = response.AtlasImages;
            SetSprite(SecretBanner, art?.WorldMapBanner);
            SetSprite(SecretBannerLock, art?.WorldMapBanner);
            // The event's own title icon where its art is here; else the mode keeps its own icon.
            if (icon is not null && art?.TitleIcon is { Length: > 0 } titleIcon && Sprites.Exists(titleIcon)) icon.SpriteName = titleIcon;
        }
        else if (title is not null) title.Text = Term(SecretTitleTerm, "Secret land");
        var lockLine = fogged ? Term(SecretLockTerm, "Opens with the next event") : Term(SecretNextTerm, "Next: the secret land");
        if (BottomLabel_Lock is not null) BottomLabel_Lock.Text = lockLine;
        if (FloatingLabel_Lock is not null) FloatingLabel_Lock.Text = lockLine;
    }

    public const string SecretTitleTerm = "Script/Mode_SecretLand";

    private static string Term(string term, string english)
    {
        var t = ScriptLocalization.Get(term);
        return string.IsNullOrEmpty(t) ? english : t;
    }

    /// <summary>An event sprite the game holds shows; without one the banner stays hidden over the entry's own picture.</summary>
    private static void SetSprite(UiSprite? sprite, string? name)
    {
        if (sprite is null) return;
        // Asked without drawing: a name with no art is hidden rather than drawn as a placeholder.
        bool has = name is { Length: > 0 } && Sprites.Exists(name);
        if (has) sprite.SpriteName = name!;
        sprite.Node.SetActive(has);
    }

    /// <summary>The camp's secret fog (group S) still covers its area.</summary>
    public static Func<bool> SecretFogStands = static () => DrawnObject.CurrentBoard?.FogMap is { } map && map.FogAreas.ContainsKey(FogGroupID.S);
}

/// <summary>The mode-selection popup ("Modal_WorldMap"): an entry per way to play, in <see cref="ModeType"/> order.</summary>
public sealed class Modal_WorldMap : Popup
{
    public readonly List<ModeSelectionItem> ModeSelectionItem = new();

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        var def = definition as WorldMapDefinition;
        for (int i = 0; i < ModeSelectionItem.Count && i < 3; i++)
        {
            var mode = (ModeType)i;
            bool arrow = mode == ModeType.Woolstack && ModeSelectionItem_WoolstackNeverPlayed()
                || def is { IsShowArrow: true } && def.ModeTypeArrow == mode;
            ModeSelectionItem[i].SetInfo(mode, arrow);
        }
    }

    private static bool ModeSelectionItem_WoolstackNeverPlayed() => global::Zarvo.Korvane.ModeSelectionItem.WoolstackMaxStage() <= 0;

    public void Close()
    {
        HideAsClosed();
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }

    public static void RegisterTemplate() => Templates.Register(WorldMapDefinition.Template, Build);

    private static readonly (ModeType Mode, string Title, string English, string Icon)[] Entries =
    [
        (ModeType.Level, "Script/Mode_WorldMap", "World map", WorldMapArt.ModeLevel),
        (ModeType.Serect, "Script/Mode_SecretLand", "Secret land", WorldMapArt.ModeSecret),
        (ModeType.Woolstack, "Script/Mode_Tiles", "Tile puzzles", WorldMapArt.ModeTiles),
    ];

    /// <summary>How far the attention arrow's centre stands above its entry's Play button's centre.</summary>
    public const float ArrowOverButton = 110;

    /// <summary>
    /// The secret entry's own parts: the event's banner with its description (running), the banner with the event's
    /// name and the "next" line (to come), each state with a tip button whose line rises and fades.
    /// </summary>
    private static void BuildSecret(ModeSelectionItem item, SceneNode card, SceneNode locked)
    {
        item.BottomLabel_Lock = item.labelLock;
        var running = item.secretObj = new SceneNode("Secret", card);
        item.SecretBanner = DialogTemplates.Sprite(running, WorldMapArt.ModeSecret, new Vector3(0, 90, 0), 380, 230, SpriteType.Simple, 3);
        item.SecretBanner.Node.SetActive(false);
        item.des = DialogTemplates.Label(running, "Description", 30, DialogTemplates.Ink, new Vector3(0, -70, 0), 380, 90);
        running.SetActive(false);

        var next = item.nextObj = new SceneNode("Next", card);
        item.SecretBannerLock = DialogTemplates.Sprite(next, WorldMapArt.ModeSecret, new Vector3(0, 90, 0), 380, 230, SpriteType.Simple, 3);
        item.SecretBannerLock.Node.SetActive(false);
        item.title_Next = DialogTemplates.Label(next, "EventName", 36, DialogTemplates.Ink, new Vector3(0, -70, 0), 380, 60);
        item.BottomLabel_Next = DialogTemplates.Label(next, "NextLine", 32, DialogTemplates.Ink, new Vector3(0, -180, 0), 380, 80);
        TipButton(next, -70, item.ShowFlaotLabelSecretNext);
        item.FloatingLabel_Next = FloatingLine(next);
        next.SetActive(false);

        TipButton(locked, 0, item.ShowFlaotLabelSecretLock);
        item.FloatingLabel_Lock = FloatingLine(locked);
    }

    /// <summary>A small "?" at the card's right edge that runs <paramref name="press"/>.</summary>
    private static void TipButton(SceneNode parent, float y, Action press)
    {
        var n = new SceneNode("TipButton", parent) { LocalPosition = new Vector3(160, y, 0) };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = "Button_Blue"; s.Type = SpriteType.Sliced; s.Width = 70; s.Height = 70; s.Depth = 6;
        DialogTemplates.Label(n, "Mark", 40, Color.White, new Vector3(0, 2, 0), 60, 60).Text = "?";
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(press);
    }

    /// <summary>The line a tip button raises: hidden until pressed, over the card's lower half.</summary>
    private static UiLabel FloatingLine(SceneNode parent)
    {
        var holder = new SceneNode("FloatingLine", parent);
        var label = DialogTemplates.Label(holder, "Line", 32, Color.FromHex("fff7d6"), new Vector3(0, -50, 0), 400, 60);
        label.Effect = LabelEffect.Outline8; label.EffectColor = Color.FromHex("3b2f2a"); label.EffectDistance = new Vector2(2, 2);
        label.Depth = 9;
        label.Node.SetActive(false);
        return label;
    }

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_WorldMap>(b);
        const int w = 1500, h = 820;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        var header = DialogTemplates.Title(window, w, h);
        Localization_TextObjectToggler.Attach(header, "Script/Mode_Select_Title", "Where to?");
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.Close);
        for (int i = 0; i < Entries.Length; i++)
        {
            var (mode, term, english, icon) = Entries[i];
            var n = new SceneNode("Mode_" + mode, window) { LocalPosition = new Vector3((i - 1) * 460, -60, 0) };
            var item = n.AddComponent<ModeSelectionItem>();
            item.Type = mode;
            DialogTemplates.Sprite(n, WorldMapArt.CardPanel, Vector3.Zero, 420, 560, SpriteType.Sliced, 1);
            DialogTemplates.Sprite(n, icon, new Vector3(0, 90, 0), 230, 230, SpriteType.Simple, 2);
            item.title = DialogTemplates.Label(n, "Title", 46, DialogTemplates.Ink, new Vector3(0, 220, 0), 380, 70);
            Localization_TextObjectToggler.Attach(item.title, term, english);
            var button = DialogTemplates.Button(n, "Go", "Button_Green", new Vector3(0, -190, 0), 300, 110, out var caption);
            Localization_TextObjectToggler.Attach(caption, "Script/Button_Play", "Play");
            button.OnClick.Add(item.ClickButton);
            item.LevelButton = button.Node;
            var locked = item.lockObj = new SceneNode("Locked", n) { LocalPosition = new Vector3(0, -100, 0) };
            DialogTemplates.Sprite(locked, "Icon_Lock", new Vector3(0, 0, 0), 90, 90, SpriteType.Simple, 4);
            item.labelLock = DialogTemplates.Label(locked, "Why", 34, DialogTemplates.Ink, new Vector3(0, -80, 0), 380, 100);
            item.LevelText = item.labelLock.Node;
            if (mode == ModeType.Serect) BuildSecret(item, n, locked);
            // The arrow that asks for this way to play points down at its Play button, between the picture and the
            // button: above the card it stood on the popup's title. On the button's node, it goes with the button
            // (a locked entry has nothing to press).
            item.arrow_Level = DialogTemplates.Sprite(button.Node, "Icon_ArrowDown", new Vector3(0, ArrowOverButton, 0), 90, 90, SpriteType.Simple, 6).Node;
            item.arrow_Level.SetActive(false);
            item.reddot_level = DialogTemplates.Sprite(n, "Fx_Dot", new Vector3(170, 250, 0), 50, 50, SpriteType.Simple, 6).Node;
            item.reddot_level.SetActive(false);
            popup.ModeSelectionItem.Add(item);
        }
    }
}

/// <summary>An enemy tower's tap texts: each tap shows the next one in turn.</summary>
public sealed class Component_ZivirizTower : Component
{
    public string type = "";
    public int tapCount;
    public bool isActive = true;
    public SceneNode? arrow;
    public Component_ZivirizTower_Anim? animation;
    public SceneNode[] TapTexts = [];

    public void CycleTapText()
    {
        if (TapTexts.Length == 0) return;
        int shown = tapCount % TapTexts.Length;
        for (int i = 0; i < TapTexts.Length; i++) TapTexts[i].SetActive(i == shown);
    }

    public void HideTapText()
    {
        foreach (var t in TapTexts) t.SetActive(false);
    }

    /// <summary>The world map's handling of a tap: the first two raise the count and show the next text; the third brings it down.</summary>
    public void Tap()
    {
        if (!isActive) return;
        if (tapCount < 2)
        {
            tapCount++;
            CycleTapText();
            animation?.PlayTapAnim();
            return;
        }
        isActive = false;
        if (arrow is not null) SceneNode.Destroy(arrow);
        HideTapText();
        animation?.PlayDestroyAnim();
    }
}

/// <summary>The tower's animations: "Tap" and "Destroy" on its animator; towers start at a random point so they do not move in step.</summary>
public sealed class Component_ZivirizTower_Anim : Component
{
    public const string TapTrigger = "Tap", DestroyTrigger = "Destroy";
    public Animator? animator;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        animator?.Advance(EngineRandom.Shared.Value);
    }

    public void PlayTapAnim() => animator?.SetTrigger(TapTrigger);

    public void PlayDestroyAnim()
    {
        animator?.SetTrigger(DestroyTrigger);
        AudioManager.Play(SoundClipId.SFX_ZivirizTowerDestroyed);
    }

    /// <summary>The tower's controller: idle, a squash on "Tap" that returns to idle, and a sink on "Destroy".</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController();
        var idle = new AnimationClip("Idle", 1f) { }
            .Track("", AnimProperty.ScaleY, new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.5f, 1.03f), new Keyframe(1f, 1f)));
        var tap = new AnimationClip("Tap", 0.3f)
            .Track("", AnimProperty.ScaleX, new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.12f, 1.12f), new Keyframe(0.3f, 1f)))
            .Track("", AnimProperty.ScaleY, new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.12f, 0.88f), new Keyframe(0.3f, 1f)));
        var destroy = new AnimationClip("Destroy", 0.6f)
            .Track("", AnimProperty.ScaleX, AnimationCurve.Linear(0, 1f, 0.6f, 0f))
            .Track("", AnimProperty.ScaleY, AnimationCurve.Linear(0, 1f, 0.6f, 0f));
        c.AddState("Idle", idle);
        c.AddState("Tap", tap);
        c.AddState("Destroy", destroy);
        c.AddParameter(TapTrigger, AnimParamType.Trigger);
        c.AddParameter(DestroyTrigger, AnimParamType.Trigger);
        c.AddTransition("Idle", new AnimTransition("Tap", [AnimCondition.Trigger(TapTrigger)]));
        c.AddTransition("Tap", new AnimTransition("Idle", [], hasExitTime: true, exitTime: 1));
        c.AddAnyStateTransition(new AnimTransition("Destroy", [AnimCondition.Trigger(DestroyTrigger)]));
        return c;
    }
}
