using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The key dialog, opened from a keyhole's silhouette: it shows which object opens the keyhole (dimmed in the lock
/// picture, whole in the how-to picture, with its name), what that object is merged from, and a find button that
/// points at the key on the board or at the pieces that make it, or opens the illustrations book at it when the
/// board has none of them on open land.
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

    public Component_Vitr_DrawnObjectIcon? m_drawnIcon_lock, m_drawnIcon_howTo, m_drawnIcon_lock_lighthouse, m_drawnIcon_howTo_lighthouse, m_drawnIcon_GeneralLevel;
    public SceneNode? timeLimitLevel, timeLimitLevel_lighthouse, generalLevel;
    public UiButton? findButton;
    public UiLabel? Header;
    public ControlPopupAnimation? OpenAnimation;
    /// <summary>The key's name, and the row telling what it is merged from (hidden for a key no merge makes).</summary>
    public UiLabel? m_label_keyName, m_label_recipe;
    public SceneNode? m_recipeRow;
    public Component_Vitr_DrawnObjectIcon? m_drawnIcon_recipe;
    /// <summary>The three layouts' lines and the find button's caption, put in the player's language at each opening.</summary>
    public UiLabel? m_label_statue, m_label_lighthouse, m_label_general, m_label_find;

    /// <summary>The key of the silhouette the dialog was last opened from; it names the key before the HUD's target.</summary>
    public static string ShownKeyName = "";

    /// <summary>Shows the dialog for a keyhole's silhouette.</summary>
    public static void ShowFor(Component_KeyObject key)
    {
        if (key.drawnObject is { } o)
        {
            ShownKeyName = o.BlueprintName;
            if (Game.InAnEventArea) EventTargetName = o.BlueprintName;
        }
        Register();
        if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// A tap on a key lying on the board: the dialog about the lock the level waits to open, over what is showing,
    /// closed by a tap outside it.
    /// </summary>
    public static void ShowForTappedKey()
    {
        ShownKeyName = "";
        Register();
        if (PopupManager.Exists && PopupManager.Instance is { } popups)
            popups.ShowPopup(new PopupDefinition(Template).SetReactExternalTap(true).SetShowBackDrop(true, PopupDefinition.BackdropMode.Special), PopupAdditionMode.STACK);
    }

    /// <summary>The HUD's target name: the kind the level waits for.</summary>
    public static Func<string> HudTargetName = () => InLevel_UIEventHandler.Current?.TargetName ?? "";

    /// <summary>
    /// The kind the dialog is about: the silhouette's own key when it was opened from one; else the HUD's target;
    /// else the key of the board's first locked keyhole (a HUD made after the board never heard of it).
    /// </summary>
    private static string HudTarget =>
        ShownKeyName.Length > 0 ? ShownKeyName : HudTargetName() is { Length: > 0 } hud ? hud : CloudDungeon.FirstLockedKeyName() ?? "";
    private static string TargetName => Game.InAnEventArea && EventTargetName.Length > 0 ? EventTargetName : HudTarget;

    /// <summary>The kind shown now (for the screens' tests).</summary>
    public string ShownTarget { get; private set; } = "";

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (Header is not null) Header.Text = LevelScreenParts.Text("Dialogs/MysticCloud_Title", "A key opens this land");
        if (m_label_statue is not null) m_label_statue.Text = LevelScreenParts.Text("Dialogs/MysticCloud_Statue", "The statue wakes when its key returns.");
        if (m_label_lighthouse is not null) m_label_lighthouse.Text = LevelScreenParts.Text("Dialogs/MysticCloud_Lighthouse", "Bring this to the keyhole to open the land.");
        if (m_label_general is not null) m_label_general.Text = LevelScreenParts.Text("Dialogs/MysticCloud_General", "Make this and place it on the keyhole.");
        if (m_label_find is not null) m_label_find.Text = LevelScreenParts.Text("Dialogs/FindBtn", "Find");
        var level = Game.CurrentLevel;
        bool lastZone = level is not null && level.CurrentZone == level.Data.MaxZoneID;
        ShownTarget = lastZone ? TargetName : HudTarget;
        if (lastZone) ShowTimeLimitLayout(ShownTarget);
        else ShowGeneralLayout(ShownTarget);
        ShowNameAndRecipe(ShownTarget);
        var guide = GuideManager.Instance;
        if (guide.CurrentGuideStep == GuideStep.Step17A)
        {
            GuideManager.View.CloseBoardMask();
            GuideManager.View.HideArrowAndFinger();
            GuideManager.View.CloseHeadlineTip();
        }
        definition.SetOnCloseOrCancel(() =>
        {
            ShownKeyName = "";
            if (GuideManager.Instance.CurrentGuideStep == GuideStep.Step17A) GuideManager.Instance.CompleteGuideStep((string?)null, GuideStep.Step17A);
        });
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

    /// <summary>The key's name under its picture and, when a merge makes it, what and how many merge into it.</summary>
    private void ShowNameAndRecipe(string target)
    {
        MatchObjectDefinition.Definitions.TryGetValue(target, out var key);
        if (m_label_keyName is { } name) name.Text = key?.Name ?? "";
        var from = key is null ? null : KeyFinder.MadeFrom(key);
        LevelScreenParts.SetActive(m_recipeRow, from is not null);
        if (from is null) return;
        if (m_label_recipe is { } recipe)
            recipe.Text = LevelScreenParts.Format("Dialogs/MysticCloud_MadeFrom", "Merge {0} × {1} to make it.", KeyFinder.k_piecesPerMerge, from.Name);
        if (m_drawnIcon_recipe is { } icon && icon.BlueprintNameOfDrawnObject != from.BlueprintName)
        {
            LevelScreenParts.DestroyChildren(icon.Node);
            DrawnObject.CreateArtIcon_ForVitr(from.BlueprintName, icon, false);
        }
    }

    /// <summary>Every sprite under <paramref name="root"/> keeps its own red, green and blue and takes the given alpha.</summary>
    public static void Recolour(SceneNode root, float alpha)
    {
        var renderers = new List<SpriteRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.Color = new Color(r.Color.R, r.Color.G, r.Color.B, alpha);
    }

    public void OnCloseClicked() => HideAsClosed();

    /// <summary>
    /// Points at the key on open land or, without one, at the pieces that merge into it (the zone's own target
    /// in a zone before the last); with nothing of it on the board the illustrations book opens at its chain.
    /// </summary>
    public void ClickFindButton()
    {
        string target = ShownTarget.Length > 0 ? ShownTarget : TargetName;
        if (Game.CurrentLevel is { } level && level.Data.ChapterChildren.Count > 0 && level.CurrentZone > 0 && level.CurrentZone < level.Data.ChapterChildren.Count)
            target = level.Data.ChapterChildren[level.CurrentZone - 1].LevelCompletion_BlueprintName;
        HideAsClosed();
        KeyFinder.Find(target);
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

    // ---- template ----

    public static void Register()
    {
        if (Templates.Exists(Template)) return;
        Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        int w = 1100, h = 960;
        var (popup, window, title, anim) = DialogTemplates.Frame<Modal_MysticCloudLock>(b, w, h, static x => x.OnCloseClicked);
        popup.OpenAnimation = anim;
        popup.Header = title;
        (popup.timeLimitLevel, popup.m_drawnIcon_lock, popup.m_drawnIcon_howTo, popup.m_label_statue) = TwoPictures(window, "TimeLimit_Statue", "Deco_SnowGlobe");
        (popup.timeLimitLevel_lighthouse, popup.m_drawnIcon_lock_lighthouse, popup.m_drawnIcon_howTo_lighthouse, popup.m_label_lighthouse) = TwoPictures(window, "TimeLimit_Lighthouse", "Icon_Lock");
        var general = new SceneNode("General", window);
        popup.generalLevel = general;
        DialogTemplates.Sprite(general, "Fx_Ring", new Vector3(0, PictureY, 0), 330, 330, SpriteType.Simple, 2).Color = new Color(1f, 0.9f, 0.6f, 0.8f);
        popup.m_drawnIcon_GeneralLevel = Icon(general, new Vector3(0, PictureY, 0), 240);
        popup.m_label_general = DialogTemplates.Label(general, "Text", 40, DialogTemplates.Ink, new Vector3(0, TextY, 0), w - 180, 70);
        popup.m_label_general.Overflow = LabelOverflow.ShrinkContent;

        // The key's name under the pictures, then what merges into it.
        popup.m_label_keyName = DialogTemplates.Label(window, "KeyName", 46, DialogTemplates.Ink, new Vector3(0, NameY, 0), w - 200, 64);
        popup.m_label_keyName.Overflow = LabelOverflow.ShrinkContent;
        var recipe = popup.m_recipeRow = new SceneNode("Recipe", window) { LocalPosition = new Vector3(0, RecipeY, 0) };
        DialogTemplates.Sprite(recipe, "Panel", Vector3.Zero, w - 160, 120, SpriteType.Sliced, 1).Color = new Color(0.93f, 0.86f, 0.7f, 1f);
        popup.m_drawnIcon_recipe = Icon(recipe, new Vector3(-(w - 160) / 2f + 80, 0, 0), 96);
        popup.m_label_recipe = DialogTemplates.Label(recipe, "Text", 40, DialogTemplates.Ink, new Vector3(50, 0, 0), w - 320, 56);
        popup.m_label_recipe.Overflow = LabelOverflow.ShrinkContent;

        var find = DialogTemplates.Button(window, "FindButton", "Button_Green", new Vector3(0, -h / 2f + 95, 0), 420, 130, out var caption);
        popup.m_label_find = caption;
        find.OnClick.Add(popup.ClickFindButton);
        popup.findButton = find;
    }

    private const float PictureY = 130, NameY = -75, RecipeY = -170, TextY = -262;

    private static (SceneNode, Component_Vitr_DrawnObjectIcon, Component_Vitr_DrawnObjectIcon, UiLabel) TwoPictures(SceneNode window, string name, string badge)
    {
        var layout = new SceneNode(name, window);
        const int panel = 320;
        DialogTemplates.Sprite(layout, "Panel", new Vector3(-220, PictureY, 0), panel, panel, SpriteType.Sliced, 1).Color = new Color(0.2f, 0.24f, 0.36f, 1f);
        var lockIcon = Icon(layout, new Vector3(-220, PictureY, 0), 230);
        DialogTemplates.Sprite(layout, badge, new Vector3(-115, PictureY - 105, 0), 100, 100, SpriteType.Simple, 5);
        DialogTemplates.Sprite(layout, "Icon_ArrowRight", new Vector3(0, PictureY, 0), 90, 90, SpriteType.Simple, 3);
        DialogTemplates.Sprite(layout, "Panel", new Vector3(220, PictureY, 0), panel, panel, SpriteType.Sliced, 1).Color = new Color(0.96f, 0.9f, 0.72f, 1f);
        var howTo = Icon(layout, new Vector3(220, PictureY, 0), 230);
        var text = DialogTemplates.Label(layout, "Text", 40, DialogTemplates.Ink, new Vector3(0, TextY, 0), 940, 70);
        text.Overflow = LabelOverflow.ShrinkContent;
        return (layout, lockIcon, howTo, text);
    }

    private static Component_Vitr_DrawnObjectIcon Icon(SceneNode parent, Vector3 at, int size)
    {
        var n = new SceneNode("Icon", parent) { LocalPosition = at };
        var host = n.AddComponent<UiSpriteHost>();
        host.Width = size; host.Height = size; host.Depth = 4;
        return n.AddComponent<Component_Vitr_DrawnObjectIcon>();
    }
}
