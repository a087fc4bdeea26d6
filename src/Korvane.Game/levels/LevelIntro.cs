using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The creature introduction's own definition (the game shows the popup through plain definitions of its template).</summary>
public sealed class LevelIntroduceDefinition : PopupDefinition
{
    public readonly string Name;
    public readonly Action? Action;

    public LevelIntroduceDefinition(string name, Action? action) : base(LevelIntroducePopup.Template)
    {
        Name = name ?? "";
        Action = action;
        WorldBackDrop();
    }

    public void WorldBackDrop() => SetShowBackDrop(true, BackdropMode.Special);
}

/// <summary>
/// The introduction of the creature a challenge level rewards, shown on the level's first visit after the guide:
/// the creature on a plate in its rarity's looks, its level, name, duty and role, and what it does. The button
/// wakes after 2.1 s, so the player takes the creature in first.
/// </summary>
public sealed class LevelIntroducePopup : Popup
{
    public const string Template = "LevelIntroducePopup";
    public const float ButtonDelay = 2.1f;

    /// <summary>The role emblems of the creatures the levels reward.</summary>
    public static readonly IReadOnlyDictionary<string, string> RoleIconsByBlueprint = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Ravovidu_Crimson_1_Root"] = "Guide_task1", ["Ravovidu_Crimson_2_Root"] = "Guide_task1",
        ["Ravovidu_Spotted_1_Root"] = "Guide_task2",
        ["Ravovidu_Grass_2_Root"] = "Guide_task3", ["Ravovidu_Sunset_1_Root"] = "Guide_task3",
        ["Ravovidu_Green_1_Root"] = "Guide_task5", ["Ravovidu_Rock_1_Root"] = "Guide_task6",
        ["Ravovidu_Cosmos_1_Root"] = "Guide_task7", ["Ravovidu_Tribal_1_Root"] = "Guide_task8",
        ["Ravovidu_Gargoyle_1_Root"] = "Guide_task9", ["Ravovidu_BirdRoc_1_Root"] = "Guide_task10",
        ["Ravovidu_Pegasus_1_Root"] = "Guide_task11", ["Ravovidu_Sharp_1_Root"] = "Guide_task12",
        ["Ravovidu_Toadstool_1_Root"] = "Guide_task13", ["Ravovidu_Golem_1_Root"] = "Guide_task14",
        ["Ravovidu_Butterfly_1_Root"] = "Guide_task16", ["Ravovidu_Wise_1_Root"] = "Duck_character",
        // This camp's own creatures, by their first kinds.
        ["Mossback_1"] = "Guide_task6", ["Tinkerpaw_1"] = "Guide_task14", ["Glimmerwing_1"] = "Guide_task10", ["Emberhorn_1"] = "Guide_task8",
    };

    public UiButton? button;
    public UiLabel? titleLabel, nameLabel, duty, levelLabel, RoloDes, buttonLabel;
    public UiSprite? itemLevel, levelBg, dutyIcon, RoleIcons, bg, apertureBg;
    public UiSprite?[] stars = [];
    public Component_Vitr_DrawnObjectIcon? icon;
    public ControlPopupAnimation? popupAnimation;
    public Action? CallBack;
    public string CreatureName = "";
    private DrawnObject? shown;

    /// <summary>Sets what runs once when the player confirms (the guide's next step).</summary>
    public void OnSetGuideActionCallBack(Action? callBack) => CallBack = callBack;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is LevelIntroduceDefinition d && d.Action is not null) CallBack = d.Action;
        string reward = Game.CurrentLevel?.Data.LocationReward1 ?? "";
        if (!MatchObjectDefinition.Definitions.TryGetValue(reward, out var def) || def is null) return;
        CreatureName = def.EnglishChainName;
        SetInfo(def);
        // The popup opens the level: its title is the level's name, where the level has one.
        if (titleLabel is not null && Game.CurrentLevel?.Data.NameOnMap is { Length: > 0 } levelName) titleLabel.Text = levelName;
        if (button is not null) button.IsEnabled = false;
        LevelScreenParts.SetButtonEnabled(button, buttonLabel, false);
        LevelScreenParts.PlayOpen(popupAnimation, ButtonDelay, () => LevelScreenParts.SetButtonEnabled(button, buttonLabel, true));
    }

    private static string Look(string? name, string stand) => !string.IsNullOrEmpty(name) && Sprites.Exists(name) ? name : stand;

    public void SetInfo(MatchObjectDefinition d)
    {
        var rarity = d.Rarity?.Rareness ?? RarityID.Common;
        var monster = d as MonsterDefinition;
        string about = IntroductionOf(d);
        if (RoleIconsByBlueprint.TryGetValue(d.BlueprintName, out var role) && RoleIcons is not null)
        {
            RoleIcons.SpriteName = role;
            // The role's emblem stands beside the words about the role: without them it would be an empty badge.
            LevelScreenParts.SetActive(RoleIcons.Node, about.Length > 0 && Sprites.Exists(role));
        }
        if (shown is { IsDestroyed: false }) SceneNode.Destroy(shown.Node);
        shown = DrawnObject.CreateIcon_ForVitr(d.BlueprintName, icon, true);
        if (titleLabel is not null)
        {
            titleLabel.Text = LevelScreenParts.Text("Dialogs/LevelIntro_Title", "A new friend awaits");
            if (Rarity.MonsterShowTitleColor.TryGetValue(rarity, out var tc)) titleLabel.EffectColor = tc.ToColor();
        }
        if (levelLabel is not null)
        {
            levelLabel.Text = "Lv " + d.ItemLevel.ToString(CultureInfo.InvariantCulture);
            if (Rarity.RaritySpriteLevelFontOutlIneColor.TryGetValue(rarity, out var oc)) levelLabel.EffectColor = oc.ToColor();
        }
        if (levelBg is not null) levelBg.SpriteName = Look(Rarity.RaritySpriteLevelBGName.GetValueOrDefault(rarity), "Button_Orange");
        if (itemLevel is not null) itemLevel.SpriteName = Look(Rarity.RaritySpriteIconBGName.GetValueOrDefault(rarity), "Panel_Blue");
        if (nameLabel is not null)
        {
            nameLabel.Text = FirstKindChainName(d);
            if (Rarity.MonsterShowNameColor.TryGetValue(rarity, out var nc)) nameLabel.Color = nc.ToColor();
        }
        if (duty is not null)
        {
            duty.Text = monster?.GetMonsterDutyLocalizedString ?? "";
            // The rarity's duty colour is made for dark plates: here it outlines ink text.
            if (Rarity.MonsterShowDutyColor.TryGetValue(rarity, out var dc)) { duty.Effect = LabelEffect.Outline; duty.EffectColor = dc.ToColor(); }
        }
        if (dutyIcon is not null) dutyIcon.SpriteName = Look(monster?.GetMonsterDutyIconString, "Icon_Gear");
        if (bg is not null) bg.SpriteName = Look(Rarity.MonsterShowBg.GetValueOrDefault(rarity), "Panel_Blue");
        if (apertureBg is not null) apertureBg.SpriteName = Look(Rarity.MonsterShowApertureBg.GetValueOrDefault(rarity), "Fx_Sparkle");
        foreach (var star in stars)
            if (star is not null) star.SpriteName = Look(Rarity.MonsterShowStar.GetValueOrDefault(rarity), "Icon_Star");
        if (RoloDes is not null) RoloDes.Text = about;
    }

    /// <summary>What the creature's introduction term says (its short description when it has none), or nothing.</summary>
    public static string IntroductionOf(MatchObjectDefinition d)
    {
        if (d is MonsterDefinition { IntroduceKey: { Length: > 0 } key } && ScriptLocalization.GetOrTerm(key) is { Length: > 0 } said && said != key) return said;
        return d.DescriptionShort_Base ?? "";
    }

    /// <summary>The name of the first kind of the creature's chain (its own name when the chain is unknown).</summary>
    private static string FirstKindChainName(MatchObjectDefinition d)
    {
        if (DiscoveryChain.Chains.ContainsKey(d.EnglishChainName) && DiscoveryChain.GetChainSiblingAtIndex(d, 1) is { } first)
            return first.ChainName is { Length: > 0 } n ? n : first.Name;
        return d.ChainName is { Length: > 0 } c ? c : d.Name;
    }

    /// <summary>The confirm button: closes, then runs the continuation once.</summary>
    public void Event_ClickCallBack()
    {
        Hide(true, true, true, false, false, true);
        var then = CallBack;
        CallBack = null;
        then?.Invoke();
    }

    public static void RegisterTemplate() => Templates.Register(Template, Build);

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<LevelIntroducePopup>(b);
        int w = 1300, h = 860;
        var window = DialogTemplates.Window(b.Node, w, h, out popup.popupAnimation);
        popup.titleLabel = DialogTemplates.Title(window, w, h);
        // The creature on its plate, left.
        var left = new SceneNode("Creature", window) { LocalPosition = new Vector3(-300, -10, 0) };
        popup.apertureBg = DialogTemplates.Sprite(left, "Fx_Sparkle", new Vector3(0, 40, 0), 460, 460, SpriteType.Simple, 1);
        popup.apertureBg.Color = new Color(1, 0.95f, 0.7f, 0.7f);
        popup.bg = DialogTemplates.Sprite(left, "Panel_Blue", new Vector3(0, -150, 0), 420, 110, SpriteType.Sliced, 2);
        popup.icon = LevelScreenParts.IconHolder(left, "Icon", new Vector3(0, 40, 0), 320, 3);
        popup.stars = new UiSprite?[3];
        for (int i = 0; i < 3; i++) popup.stars[i] = DialogTemplates.Sprite(left, "Icon_Star", new Vector3(-70 + i * 70, -150, 0), 60, 60, SpriteType.Simple, 4);
        popup.levelBg = DialogTemplates.Sprite(left, "Button_Orange", new Vector3(-150, 200, 0), 130, 62, SpriteType.Sliced, 4);
        popup.levelLabel = LevelScreenParts.CountLabel(left, "Level", 34, new Vector3(-150, 202, 0), 120, 52);
        popup.itemLevel = DialogTemplates.Sprite(left, "Panel_Blue", new Vector3(0, 40, 0), 1, 1, SpriteType.Sliced, 0);
        // What it is, right.
        var right = new SceneNode("About", window) { LocalPosition = new Vector3(250, 0, 0) };
        popup.nameLabel = DialogTemplates.Label(right, "Name", 60, DialogTemplates.Ink, new Vector3(0, 220, 0), 620, 90);
        popup.nameLabel.Effect = LabelEffect.Outline; popup.nameLabel.EffectColor = new Color(0.2f, 0.12f, 0.05f, 1); popup.nameLabel.EffectDistance = new Vector2(2, 2);
        popup.dutyIcon = DialogTemplates.Sprite(right, "Icon_Gear", new Vector3(-230, 120, 0), 70, 70, SpriteType.Simple, 3);
        popup.duty = DialogTemplates.Label(right, "Duty", 40, DialogTemplates.Ink, new Vector3(40, 120, 0), 460, 70);
        popup.RoleIcons = DialogTemplates.Sprite(right, "Guide_task1", new Vector3(-230, 10, 0), 110, 110, SpriteType.Simple, 3);
        popup.RoleIcons.Node.SetActive(false);
        popup.RoloDes = DialogTemplates.Label(right, "RoleDescription", 36, DialogTemplates.Ink, new Vector3(40, -60, 0), 480, 260);
        popup.RoloDes.Overflow = LabelOverflow.ShrinkContent;
        popup.button = DialogTemplates.Button(window, "ConfirmButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 440, 130, out popup.buttonLabel);
        popup.buttonLabel.Text = LevelScreenParts.Text("Script/Button_Okay", "Okay");
        popup.button.OnClick.Add(popup.Event_ClickCallBack);
    }
}
