using System.Globalization;
using System.Numerics;
using System.Text;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The detail card of an object kind: its icon over its rarity's decoration, its name, description and level, and
/// for creatures their energy and power. It has a toolkit and a canvas layout, each with a base and a creature
/// panel; the canvas layout shows descriptions in its rich-text markup.
/// </summary>
public class DrawnobjectDetailView : Popup
{
    /// <summary>One layout's widgets (a layout without a field leaves it empty).</summary>
    public sealed class Layout
    {
        public SceneNode? Panel;
        public Component_Vitr_DrawnObjectIcon? mainIcon;
        public UiSprite? rarityIcon, rarityBackGround, rarityTexture, rarityLihgt, levelIcon;
        public UiLabel? nameLabel, descriptionLabel, ravoviduPowerLabel, energyLabel, levelLabel;
    }

    public readonly Layout ToolkitBase = new(), ToolkitMonster = new(), CanvasBase = new(), CanvasMonster = new();
    public readonly List<Sprite> rarityIcon_MonsterList = new(), rarityBackGround_MonsterList = new(), rarityLvIconList = new();
    public Action<bool>? onOpenSpecialEffect;
    /// <summary>The layout the last fill showed, or none.</summary>
    public Layout? Shown { get; private set; }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Fill(definition);
    }

    public override void SecondaryPopupInit(PopupDefinition definition)
    {
        base.SecondaryPopupInit(definition);
        Fill(definition);
    }

    private void Fill(PopupDefinition definition)
    {
        if (definition is not DrawnobjectDetailViewDef d) return;
        if (!MatchObjectDefinition.Definitions.TryGetValue(d.name, out var kind) || kind is null)
        {
            GuiManager.ErrorMessage("Cannot find Definition for item: " + d.name);
            return;
        }
        var r = kind.Rarity?.Rareness ?? RarityID.Common;
        onOpenSpecialEffect = d.onOpenSpecialEffect;
        bool creature = IsCreatureKind(kind);
        var layout = d.isKesh ? creature ? CanvasMonster : CanvasBase : creature ? ToolkitMonster : ToolkitBase;
        foreach (var l in new[] { ToolkitBase, ToolkitMonster, CanvasBase, CanvasMonster }) l.Panel?.SetActive(l == layout);
        Shown = layout;

        if (layout.mainIcon is not null && DrawnObject.CreateIcon_ForVitr(kind.BlueprintName, layout.mainIcon, false) is { } icon)
        {
            var renderers = new List<Renderer>();
            icon.Node.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var rend in renderers)
            {
                if (!(d.isKesh && d.IsOpenSpriteMask)) rend.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
                if (d.isKesh) rend.SortingLayerName = "Screen UI";
            }
        }
        Set(layout.nameLabel, kind.Name.Length > 0 ? kind.Name : kind.BlueprintName.Replace('_', ' '));
        string description = kind.DescriptionShort_Base;
        Set(layout.descriptionLabel, d.isKesh ? OnConversionContent(description) : description);
        if (creature)
        {
            int energy = kind is MonsterDefinition m ? m.WorkCapacity : 0;
            Set(layout.energyLabel, ":" + energy.ToString(CultureInfo.InvariantCulture));
            Set(layout.ravoviduPowerLabel, ":" + kind.RavoviduPower.ToString(CultureInfo.InvariantCulture));
        }
        Set(layout.levelLabel, LevelText(kind, d.isKesh, creature));
        if (layout.rarityIcon is not null) layout.rarityIcon.Sprite = OnGetAssignSprite(Rarity.RaritySpriteIconBGName.GetValueOrDefault(r, ""), rarityIcon_MonsterList);
        if (layout.rarityBackGround is not null) layout.rarityBackGround.Sprite = OnGetAssignSprite(Rarity.ExchangeBgSpriteRarity.GetValueOrDefault(r, ""), rarityBackGround_MonsterList);
        if (layout.levelIcon is not null) layout.levelIcon.Sprite = OnGetAssignSprite(Rarity.RaritySpriteLevelBGName.GetValueOrDefault(r, ""), rarityLvIconList);
        if (layout.rarityTexture is not null && Rarity.TabTextureRarityColor.TryGetValue(r, out var tex)) layout.rarityTexture.Color = tex.ToColor();
        if (layout.rarityLihgt is not null && Rarity.TabLightRarityColor.TryGetValue(r, out var light)) layout.rarityLihgt.Color = light.ToColor();
        if (layout.levelLabel is not null && !d.isKesh)
        {
            if (creature && Rarity.RaritySpriteLevelFontColor.TryGetValue(r, out var fc)) layout.levelLabel.Color = fc.ToColor();
            if (Rarity.RaritySpriteLevelFontOutlIneColor.TryGetValue(r, out var oc)) layout.levelLabel.EffectColor = oc.ToColor();
        }
        bool level = ShowsLevel(kind);
        layout.levelLabel?.Node.SetActive(level);
        layout.levelIcon?.Node.SetActive(level);
    }

    private static void Set(UiLabel? label, string text) { if (label is not null) label.Text = text; }

    /// <summary>Creature kinds get the creature panel: creature definitions, or kinds typed as creatures.</summary>
    public static bool IsCreatureKind(MatchObjectDefinition kind) => kind.IsAMonsterDef || kind.Type == MatchObjectDefinitionTypeID.Monster;

    /// <summary>Nests, eggs and kinds without a visible level show no level.</summary>
    public static bool ShowsLevel(MatchObjectDefinition kind) =>
        !(kind.HasCategory(CategoryID.Nests) || kind.HasCategory(CategoryID.Eggs) || kind.IsEgg || kind.VisibleLevel == 0);

    /// <summary>The level text of a layout: "Lv 5" on the toolkit's creature panel, "Lv5" on the other three.</summary>
    public static string LevelText(MatchObjectDefinition kind, bool isKesh, bool creature) =>
        string.Format(CultureInfo.InvariantCulture, !isKesh && creature ? "Lv {0}" : "Lv{0}", kind.VisibleLevel);

    /// <summary>The sprite of the list with the name, else the list's first (none for an empty list).</summary>
    public static Sprite? OnGetAssignSprite(string name, List<Sprite> list)
    {
        foreach (var s in list) if (s.Name == name) return s;
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>
    /// The toolkit's colour markup in the canvas text's rich-text form: [c] and [/c] go, [-] closes a colour, a
    /// well-formed [rrggbb] opens one; any other bracket stays as written.
    /// </summary>
    public static string OnConversionContent(string? info)
    {
        if (string.IsNullOrEmpty(info)) return "";
        var sb = new StringBuilder(info.Length + 16);
        for (int i = 0; i < info.Length; i++)
        {
            char c = info[i];
            if (c == '[')
            {
                if (string.CompareOrdinal(info, i, "[c]", 0, 3) == 0) { i += 2; continue; }
                if (string.CompareOrdinal(info, i, "[/c]", 0, 4) == 0) { i += 3; continue; }
                if (string.CompareOrdinal(info, i, "[-]", 0, 3) == 0) { sb.Append("</color>"); i += 2; continue; }
                if (i + 7 < info.Length && info[i + 7] == ']' && IsHex(info, i + 1, 6))
                {
                    sb.Append("<color=#").Append(info, i + 1, 6).Append('>');
                    i += 7;
                    continue;
                }
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool IsHex(string s, int from, int count)
    {
        for (int i = from; i < from + count; i++) if (!char.IsAsciiHexDigit(s[i])) return false;
        return true;
    }

    /// <summary>The close button: the card goes and its close action runs once.</summary>
    public void OnClickClose()
    {
        var effect = onOpenSpecialEffect;
        onOpenSpecialEffect = null;
        HideAsClosed();
        effect?.Invoke(true);
    }

    /// <summary>However the card went (its buttons, the back key), its close action does not outlive it.</summary>
    protected override void OnHidden() => onOpenSpecialEffect = null;
}

/// <summary>The card showing an object's icon with a title and a text of its own (the books use it).</summary>
public sealed class SimpleObjectDetailsPopup : Popup
{
    public const string Template = "SimpleObjectDetailsPopup";
    public Component_Vitr_DrawnObjectIcon? mainIcon;
    public UiLabel? titleText, describeText;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not ObjectDetailsPopupDefinition d) return;
        if (mainIcon is not null) DrawnObject.CreateIcon_ForVitr(d.ObjectName, mainIcon, false);
        if (titleText is not null) titleText.Text = d.TitleText;
        if (describeText is not null) describeText.Text = d.DescribeText;
    }

    public void Close() => HideAsClosed();
}

public sealed class ObjectDetailsPopupDefinition : PopupDefinition
{
    public string ObjectName = "", TitleText = "", DescribeText = "";
    public ObjectDetailsPopupDefinition() : base(SimpleObjectDetailsPopup.Template) { }
}
