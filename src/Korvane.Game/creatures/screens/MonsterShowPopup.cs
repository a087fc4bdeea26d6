/*
 * Presents one creature kind in a popup and adds two small components for creature pictures and
 * animation. Modal_MonsterShow.Show wraps the name and callback in a definition; Init copies them,
 * hides the backgrounds, lets SetInfo fill the view and locks the button, which Update unlocks
 * when the time is up. SetInfo takes the picture from Picture and the styling from the rarity
 * tables. Event_ClickCallBack hides the popup and then runs the callback. The other two components
 * work on their own: one reports the end of an animation, the other switches picture nodes by
 * name.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>The showcase of a creature kind, with a callback run once when the player continues.</summary>
public sealed class MonsterShowDefinition : PopupDefinition
{
    public const string Template = "Modal_MonsterShow";
    public readonly string Name;
    public readonly Action? Action;

    public MonsterShowDefinition(string name, Action? action) : base(Template)
    {
        Name = name ?? "";
        Action = action;
        SetShowBackDrop(true, BackdropMode.Special);
    }
}

/// <summary>
/// The showcase: a creature kind's picture, level, name and duty in its rarity's styling. The continue button is
/// held for the 2.1 s of the opening animation.
/// </summary>
public sealed class Modal_MonsterShow : Popup
{
    public const float LockSeconds = 2.1f;

    public UiButton? button;
    public UiLabel? titleLabel, nameLabel, duty, levelLabel;
    public UiSprite? itemLevel, icon, bg, apertureBg, point, point1, line, levelBg, dutyIcon;
    /// <summary>
    /// Indexed by the background numbers from Picture: 0 to 2 come from the name rules and 3 to 12
    /// from CategoryPictures, hence 13 entries. A new background number needs a larger array, as
    /// SetInfo skips numbers outside it.
    /// </summary>
    public UiSprite?[] bgIcons = new UiSprite?[13];
    public UiSprite?[] stars = Array.Empty<UiSprite?>();
    public Component_Vitr_DrawnObjectIcon? creatureIcon;
    public UiPanel? uIPanel;
    public Action? CallBack;
    public new string Name = "";
    /// <summary>
    /// Seconds until the button unlocks; a negative value means no countdown is running.
    /// </summary>
    private float _lockLeft = -1f;

    public static void Show(string name, Action? action)
    {
        EggScreens.EnsureRegistered();
        PopupLayer.Ensure().Manager.ShowPopup(new MonsterShowDefinition(name, action), PopupAdditionMode.STACK);
    }

    public bool ButtonEnabled => button is { IsEnabled: true };

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not MonsterShowDefinition d) return;
        Name = d.Name;
        CallBack = d.Action;
        // SetInfo only switches backgrounds on, so those of an earlier showing must go off first.
        foreach (var s in bgIcons) s?.Node.SetActive(false);
        SetInfo(Name);
        if (button is not null) button.IsEnabled = false;
        _lockLeft = LockSeconds;
        AudioManager.Play(SoundClipId.SFX_UI_MonsterShow);
    }

    /// <summary>The picture and background by the kind's name and category, and the texts and colours of its rarity.</summary>
    public void SetInfo(string name)
    {
        // An empty sprite name means that no rule matched; the drawn icon then gives way to the
        // creature's own art below.
        var (sprite, flip, shown) = Picture(name);
        foreach (var i in shown)
            if (i >= 0 && i < bgIcons.Length) bgIcons[i]?.Node.SetActive(true);
        if (icon is not null)
        {
            icon.SpriteName = sprite;
            icon.Flip = flip ? Flip.Horizontally : Flip.Nothing;
            icon.Node.SetActive(sprite.Length > 0);
        }
        // Kinds without a drawn picture show their own art.
        if (creatureIcon is not null)
        {
            creatureIcon.Node.SetActive(sprite.Length == 0);
            if (sprite.Length == 0 && MatchObjectDefinition.Definitions.ContainsKey(name)) DrawnObject.CreateIcon_ForVitr(name, creatureIcon, false);
        }
        // For an unknown name the texts and rarity styling stay as they are; only the picture part
        // above has been applied.
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out var def)) return;
        // The name label uses the first member of the chain, while the level comes from the shown
        // kind itself. An unknown or empty chain falls back to the kind's own definition.
        var first = DiscoveryChain.Chains.TryGetValue(def.EnglishChainName, out var chain) ? chain.Members.FirstOrDefault() ?? def : def;
        if (levelLabel is not null) levelLabel.Text = "Lv " + def.ItemLevel.ToString(CultureInfo.InvariantCulture);
        if (nameLabel is not null) nameLabel.Text = first.ChainName;
        if (def.AsMonsterDef is { } m)
        {
            if (duty is not null) duty.Text = m.GetMonsterDutyLocalizedString;
            if (dutyIcon is not null)
            {
                dutyIcon.SpriteName = m.GetMonsterDutyIconString;
                dutyIcon.Node.SetActive(Sprites.Exists(dutyIcon.SpriteName));
            }
        }
        // A missing rarity counts as Common. Each lookup below stands alone: a table without this
        // rarity leaves its element unchanged.
        var r = def.Rarity?.Rareness ?? RarityID.Common;
        if (levelLabel is not null && Rarity.RaritySpriteLevelFontOutlIneColor.TryGetValue(r, out var o)) { levelLabel.Effect = LabelEffect.Outline; levelLabel.EffectColor = o.ToColor(); }
        if (levelBg is not null && Rarity.RaritySpriteLevelBGName.TryGetValue(r, out var lb)) levelBg.SpriteName = lb;
        if (itemLevel is not null && Rarity.RaritySpriteIconBGName.TryGetValue(r, out var ib)) itemLevel.SpriteName = ib;
        if (bg is not null && Rarity.MonsterShowBg.TryGetValue(r, out var b)) bg.SpriteName = b;
        // An empty sprite name in the table switches the element off, and the same holds for the
        // stars below.
        if (apertureBg is not null && Rarity.MonsterShowApertureBg.TryGetValue(r, out var a)) { apertureBg.SpriteName = a; apertureBg.Node.SetActive(a.Length > 0); }
        if (Rarity.MonsterShowStar.TryGetValue(r, out var st))
            foreach (var s in stars) if (s is not null) { s.SpriteName = st; s.Node.SetActive(st.Length > 0); }
        if (titleLabel is not null && Rarity.MonsterShowTitleColor.TryGetValue(r, out var tc)) titleLabel.Color = tc.ToColor();
        if (nameLabel is not null && Rarity.MonsterShowNameColor.TryGetValue(r, out var nc)) { nameLabel.Gradient = true; nameLabel.GradientBottom = nc.ToColor(); }
        // One colour is shared by the duty text, the two points and the line.
        if (Rarity.MonsterShowDutyColor.TryGetValue(r, out var dc))
        {
            var c = dc.ToColor();
            if (duty is not null) duty.Color = c;
            if (point is not null) point.Color = c;
            if (point1 is not null) point1.Color = c;
            if (line is not null) line.Color = c;
        }
    }

    /// <summary>The picture of a kind: the name rules first (the first that matches), then the category rules.</summary>
    public static (string Sprite, bool Flip, List<int> Backgrounds) Picture(string name)
    {
        string sprite = "";
        bool flip = false;
        var shown = new List<int>(2);
        if (name.Contains("Ravovidu_Spotted", StringComparison.Ordinal)) { sprite = "Guide_task2"; shown.Add(1); }
        else if (name.Contains("Ravovidu_Grass", StringComparison.Ordinal)) { sprite = "Guide_task3"; shown.Add(2); }
        else if (name.Contains("Ravovidu_Crimson", StringComparison.Ordinal)) { sprite = "Guide_task1"; shown.Add(0); }
        // A category match replaces the sprite and flip of a name match but adds its background to
        // the list. A name containing "Ravovidu_Spotted" alone gives "Guide_task2" and background
        // 1; if its definition also has FlowerDeerSeries, the result is "Guide_task5", flipped,
        // with backgrounds 1 and 3.
        if (MatchObjectDefinition.Definitions.TryGetValue(name, out var def))
        {
            foreach (var (category, pic, background, flipped) in CategoryPictures)
            {
                if (!def.HasCategory(category)) continue;
                sprite = pic; flip = flipped; shown.Add(background);
                break;
            }
        }
        return (sprite, flip, shown);
    }

    /// <summary>
    /// Order matters, because Picture stops at the first category the definition has.
    /// </summary>
    private static readonly (CategoryID Category, string Sprite, int Background, bool Flip)[] CategoryPictures =
    {
        (CategoryID.SpaceBearSeries, "Space_Bear_character", 4, false), (CategoryID.SheepDoctorSeries, "Sheep_character", 6, false),
        (CategoryID.QuillbackSeries, "Panda_character", 7, false), (CategoryID.ScienceRabbitSeries, "Rabbit_character", 5, false),
        (CategoryID.FlowerDeerSeries, "Guide_task5", 3, true), (CategoryID.PenguinThiefSeries, "Guide_task7", 9, false),
        (CategoryID.RaccoonChefSeries, "Guide_task6", 8, false), (CategoryID.FairyTaleGirlSeries, "Ssquirrel_character", 10, false),
        (CategoryID.CaptainSeries, "white_wolf_character", 11, false), (CategoryID.PersiaPrincessSeries, "persian_cat_character", 12, false),
    };

    protected override void Update()
    {
        // Counts down in unscaled time, so a changed game speed does not alter the wait. With
        // frames of 0.5 s, 2.1 falls to about 0.1 after four frames and below zero on the fifth,
        // which enables the button; after that the first test fails and the button is left alone.
        if (_lockLeft >= 0f && (_lockLeft -= Time.UnscaledDeltaTime) < 0f && button is not null) button.IsEnabled = true;
        // The clip region follows the background's current size: a width of 668 gives a clip 600
        // wide at full height.
        if (uIPanel is not null && bg is not null) uIPanel.BaseClipRegion = new System.Numerics.Vector4(0, 0, bg.Width - 68, bg.Height);
    }

    /// <summary>Continue: the showcase closes, then its callback runs once.</summary>
    public void Event_ClickCallBack()
    {
        // Blocks clicks during the opening lock; a view without a button is let through.
        if (button is { IsEnabled: false }) return;
        Hide(true, true, true, false, false, true);
        var cb = CallBack;
        // Cleared before the call, so a second click, or one caused by the callback itself, finds
        // nothing to run.
        CallBack = null;
        cb?.Invoke();
    }
}

/// <summary>A one-off animation of the first creature; its end is reported once per showing.</summary>
public sealed class Component_FirstRavoviduAnimation : Component
{
    public Animator? animator;
    public Action? callback;

    /// <summary>
    /// Replaces the stored callback, so if it is called again before the clip ends, only the latest
    /// completion is run.
    /// </summary>
    public void Show(Action? completion)
    {
        callback = completion;
        Node.SetActive(true);
    }

    /// <summary>The end of the clip: the node hides and the callback runs once.</summary>
    public void OnAnimationOver()
    {
        Node.SetActive(false);
        var cb = callback;
        // Cleared before the call, so the callback may itself call Show without its new completion
        // being wiped afterwards.
        callback = null;
        cb?.Invoke();
    }
}

/// <summary>One picture per creature kind; the pictures whose names a blueprint name contains are shown.</summary>
public sealed class Component_Vitr_GetAllRavovidus : Component
{
    public readonly List<SceneNode> objects = new();

    public void GetNeedRavoviduSprite(string name)
    {
        // The match is case-sensitive, and several nodes can match at once: a node named
        // "Ravovidu_Grass" shows for "Ravovidu_Grass_2". A nameless node is excluded because every
        // string contains the empty one, and a null name hides all nodes.
        foreach (var o in objects)
            o.SetActive(!string.IsNullOrEmpty(o.Name) && (name ?? "").Contains(o.Name, StringComparison.Ordinal));
    }
}
