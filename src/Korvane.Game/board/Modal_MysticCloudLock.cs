using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The key dialog, opened from a keyhole's silhouette: it shows which object opens the keyhole (dimmed in the lock
/// picture, whole in the how-to picture) and a find button that shows the player one on the board, or opens the
/// illustrations book at it when the board has none on open land.
/// </summary>
public sealed class Modal_MysticCloudLock : Popup
{
    public const string Template = "ModalCloudLockInfo";
    public const string StatueMarker = "TerraStatue";
    /// <summary>The lock picture shows the key at this alpha, 80 of 255.</summary>
    public const float k_lockAlpha = 80f / 255f;

    /// <summary>The kind the player last asked about in an event level.</summary>
    public static string EventTargetName = "";

    /// <summary>Opens the illustrations book at a kind (the book's own screen replaces this).</summary>
    public static Action<MatchObjectDefinition> JumpToIllustrationsBook = d => EngineLog.Info("[Key] illustrations book at " + d.BlueprintName);
    /// <summary>Points the player at an object: the camera swoops there and a tap arrow stands over it.</summary>
    public static Action<DrawnObject> PointAt = DefaultPointAt;

    public Component_Vitr_DrawnObjectIcon? m_drawnIcon_lock, m_drawnIcon_howTo, m_drawnIcon_lock_lighthouse, m_drawnIcon_howTo_lighthouse, m_drawnIcon_GeneralLevel;
    public SceneNode? timeLimitLevel, timeLimitLevel_lighthouse, generalLevel;
    public UiButton? findButton;
    public UiLabel? Header;
    public ControlPopupAnimation? OpenAnimation;

    /// <summary>Shows the dialog for a keyhole's silhouette.</summary>
    public static void ShowFor(Component_KeyObject key)
    {
        if (Game.InAnEventArea && key.drawnObject is { } o) EventTargetName = o.BlueprintName;
        Register();
        if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    /// <summary>The HUD's target name: the kind the level waits for.</summary>
    public static Func<string> HudTargetName = () => InLevel_UIEventHandler.Current?.TargetName ?? "";

    private static string HudTarget => HudTargetName();
    private static string TargetName => Game.InAnEventArea ? EventTargetName : HudTarget;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm("Dialogs/MysticCloud_Title") is { Length: > 0 } t && t != "Dialogs/MysticCloud_Title" ? t : "A key opens this land";
        var level = Game.CurrentLevel;
        bool lastZone = level is not null && level.CurrentZone == level.Data.MaxZoneID;
        if (lastZone) ShowTimeLimitLayout(TargetName);
        else ShowGeneralLayout(HudTarget);
        var guide = GuideManager.Instance;
        if (guide.CurrentGuideStep == GuideStep.Step17A)
        {
            GuideManager.View.CloseBoardMask();
            GuideManager.View.HideArrowAndFinger();
            GuideManager.View.CloseHeadlineTip();
        }
        definition.SetOnCloseOrCancel(() => { if (GuideManager.Instance.CurrentGuideStep == GuideStep.Step17A) GuideManager.Instance.CompleteGuideStep((string?)null, GuideStep.Step17A); });
        findButton?.Node.SetActive(guide.IsStepFinish || guide.CurrentGuideStep > GuideStep.Step19);
        if (OpenAnimation is { } anim)
        {
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    public bool ShowsStatue => timeLimitLevel?.ActiveSelf ?? false;
    public bool ShowsLighthouse => timeLimitLevel_lighthouse?.ActiveSelf ?? false;
    public bool ShowsGeneral => generalLevel?.ActiveSelf ?? false;

    private void ShowTimeLimitLayout(string target)
    {
        bool statue = target.Contains(StatueMarker, StringComparison.Ordinal);
        timeLimitLevel?.SetActive(statue);
        timeLimitLevel_lighthouse?.SetActive(!statue);
        generalLevel?.SetActive(false);
        var lockIcon = statue ? m_drawnIcon_lock : m_drawnIcon_lock_lighthouse;
        var howTo = statue ? m_drawnIcon_howTo : m_drawnIcon_howTo_lighthouse;
        if (target.Length == 0) return;
        if (lockIcon is not null && DrawnObject.CreateIcon_ForVitr(target, lockIcon, false) is not null) Recolour(lockIcon.Node, k_lockAlpha);
        if (howTo is not null) DrawnObject.CreateIcon_ForVitr(target, howTo, false);
    }

    private void ShowGeneralLayout(string target)
    {
        timeLimitLevel?.SetActive(false);
        timeLimitLevel_lighthouse?.SetActive(false);
        generalLevel?.SetActive(true);
        if (target.Length == 0 || m_drawnIcon_GeneralLevel is null) return;
        if (DrawnObject.CreateIcon_ForVitr(target, m_drawnIcon_GeneralLevel, false) is not null) Recolour(m_drawnIcon_GeneralLevel.Node, 1f);
    }

    /// <summary>Every sprite under <paramref name="root"/> keeps its own red, green and blue and takes the given alpha.</summary>
    public static void Recolour(SceneNode root, float alpha)
    {
        var renderers = new List<SpriteRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.Color = new Color(r.Color.R, r.Color.G, r.Color.B, alpha);
    }

    public void OnCloseClicked() => HideAsClosed();

    public void ClickFindButton()
    {
        HideAsClosed();
        string target = TargetName;
        if (Game.CurrentLevel is { } level && level.Data.ChapterChildren.Count > 0 && level.CurrentZone > 0 && level.CurrentZone < level.Data.ChapterChildren.Count)
            target = level.Data.ChapterChildren[level.CurrentZone - 1].LevelCompletion_BlueprintName;
        if (!MatchObjectDefinition.Definitions.TryGetValue(target, out var def)) return;
        var found = OnSearchCell(new List<DrawnObject>(), def);
        if (found.Count == 0)
        {
            var shown = def;
            if (def.EnglishChainName.Length > 0 && DiscoveryChain.Chains.TryGetValue(def.EnglishChainName, out var chain) && chain.Chain.Length > 0 && chain.Chain[0] is { } first) shown = first;
            JumpToIllustrationsBook(shown);
            return;
        }
        PointAt(found[0]);
    }

    /// <summary>
    /// Objects of the kind to point at: first dead ones, then living ones, never a silhouette and never one on
    /// fogged or frozen land; with none of the kind, any of its chain standing on dead and then living land.
    /// </summary>
    public static List<DrawnObject> OnSearchCell(List<DrawnObject> into, MatchObjectDefinition def)
    {
        if (DrawnObject.DrawnObjectLists.TryGetValue(def, out var objects))
        {
            foreach (var dead in new[] { true, false })
                foreach (var o in objects)
                    if (o.Dead == dead && !o.iskeyObject && o.MatchState != MatchStateID.Keyhole && o.m_metaCell is { HasCell: true } m && Open(m.Anchor)) into.Add(o);
        }
        if (into.Count > 0 || !Board.Exists || Board.Instance is not { } board || def.EnglishChainName.Length == 0) return into;
        foreach (var list in new[] { board.DeadCells, board.LivingCells })
            foreach (var c in list)
                if (c.Occupant is { Definition: { } d, iskeyObject: false } o && d.EnglishChainName == def.EnglishChainName && Open(c) && !into.Contains(o)) into.Add(o);
        return into;
    }

    private static bool Open(Cell c) => !c.isFog && !c.isFrozen && !c.Fogged;

    /// <summary>The camera swoops to the object and a tap arrow bounces over it for three seconds.</summary>
    private static void DefaultPointAt(DrawnObject o)
    {
        CameraManager.Instance?.SwoopTo(o.Node);
        if (Globals.CreateFromBlueprintAt("FloatingTextPro_TapArrow", CloudDungeon.Above(o.Node.Position, 1.2f)) is { } arrow)
            arrow.AddComponent<TimedRemoval>().Seconds = 3f;
    }

    // ---- template ----

    public static void Register()
    {
        if (Templates.Exists(Template)) return;
        Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_MysticCloudLock>(b);
        int w = 1100, h = 900;
        var window = DialogTemplates.Window(b.Node, w, h, out var anim);
        popup.OpenAnimation = anim;
        popup.Header = DialogTemplates.Title(window, w, h);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.OnCloseClicked);
        (popup.timeLimitLevel, popup.m_drawnIcon_lock, popup.m_drawnIcon_howTo) = TwoPictures(window, "TimeLimit_Statue", "Deco_SnowGlobe", "The statue wakes when its key returns.");
        (popup.timeLimitLevel_lighthouse, popup.m_drawnIcon_lock_lighthouse, popup.m_drawnIcon_howTo_lighthouse) = TwoPictures(window, "TimeLimit_Lighthouse", "Icon_Lock", "Bring this to the keyhole to open the land.");
        var general = new SceneNode("General", window);
        popup.generalLevel = general;
        DialogTemplates.Sprite(general, "Fx_Ring", new Vector3(0, 90, 0), 330, 330, SpriteType.Simple, 2).Color = new Color(1f, 0.9f, 0.6f, 0.8f);
        popup.m_drawnIcon_GeneralLevel = Icon(general, new Vector3(0, 90, 0), 240);
        DialogTemplates.Label(general, "Text", 42, DialogTemplates.Ink, new Vector3(0, -160, 0), w - 180, 120).Text = "Make this and place it on the keyhole.";
        var find = DialogTemplates.Button(window, "FindButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 420, 130, out var caption);
        caption.Text = "Find";
        find.OnClick.Add(popup.ClickFindButton);
        popup.findButton = find;
    }

    private static (SceneNode, Component_Vitr_DrawnObjectIcon, Component_Vitr_DrawnObjectIcon) TwoPictures(SceneNode window, string name, string badge, string text)
    {
        var layout = new SceneNode(name, window);
        DialogTemplates.Sprite(layout, "Panel", new Vector3(-230, 80, 0), 380, 380, SpriteType.Sliced, 1).Color = new Color(0.2f, 0.24f, 0.36f, 1f);
        var lockIcon = Icon(layout, new Vector3(-230, 80, 0), 260);
        DialogTemplates.Sprite(layout, badge, new Vector3(-110, -50, 0), 110, 110, SpriteType.Simple, 5);
        DialogTemplates.Sprite(layout, "Icon_ArrowRight", new Vector3(0, 80, 0), 90, 90, SpriteType.Simple, 3);
        DialogTemplates.Sprite(layout, "Panel", new Vector3(230, 80, 0), 380, 380, SpriteType.Sliced, 1).Color = new Color(0.96f, 0.9f, 0.72f, 1f);
        var howTo = Icon(layout, new Vector3(230, 80, 0), 260);
        DialogTemplates.Label(layout, "Text", 40, DialogTemplates.Ink, new Vector3(0, -190, 0), 940, 110).Text = text;
        return (layout, lockIcon, howTo);
    }

    private static Component_Vitr_DrawnObjectIcon Icon(SceneNode parent, Vector3 at, int size)
    {
        var n = new SceneNode("Icon", parent) { LocalPosition = at };
        var host = n.AddComponent<UiSpriteHost>();
        host.Width = size; host.Height = size; host.Depth = 4;
        return n.AddComponent<Component_Vitr_DrawnObjectIcon>();
    }
}

/// <summary>Removes its node after a number of seconds.</summary>
public sealed class TimedRemoval : Component
{
    public float Seconds = 3f;

    protected override void Update()
    {
        Seconds -= Time.DeltaTime;
        if (Seconds <= 0) SceneNode.Destroy(Node);
    }
}
