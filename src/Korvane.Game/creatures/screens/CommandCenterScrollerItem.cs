/*
 * Shows one creature in a roster row from values handed in, keeping no reference to the creature
 * itself. SetItemInfo fills the texts, the picture and the sleep lock, while SetLightAndBgColor
 * tints the row by rarity; neither calls the other, so a row needs both to look complete.
 * CommandCenterTemplate assigns the label, sprite and node fields when it builds the row, and a
 * field left null only skips its own part.
 */
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.CommandCenter;

/// <summary>One roster row: the creature's picture, name, level, energy and, while it sleeps, the sleep lock.</summary>
public sealed class CommandCenterScrollerItem : Component
{
    /// <summary>
    /// Hex digits alone, since EnergyText puts them straight between the brackets of a colour tag.
    /// </summary>
    public const string k_greenLeft = "1C7C02", k_redLeft = "ff0b0b";

    public UiLabel? _ravoviduNameLabel, _ravoviduLevelLabel, _ravoviduEnergyLabel;
    public Component_Vitr_DrawnObjectIcon? m_drawnIcon_main;
    public UiSprite? border, labelBg, levelLabelBg, rarityLight;
    public SceneNode? m_SleepLock;
    private SceneNode? m_shownIcon;
    /// <summary>
    /// Blueprint the current picture was made for; SetItemInfo compares against it, so a refresh
    /// that changes only the energy does not rebuild the icon.
    /// </summary>
    private string m_shownBlueprint = "";

    public void SetItemInfo(string name, string level, int energy, int basicEnergy, string blueprintName, bool isSleep)
    {
        if (_ravoviduNameLabel is { } n) n.Text = name;
        if (_ravoviduLevelLabel is { } l) l.Text = "Lv " + level;
        ShowRavoviduEnery(energy, basicEnergy);
        if (m_drawnIcon_main is not null && m_shownBlueprint != blueprintName)
        {
            // The former picture is removed before its reference is overwritten; afterwards
            // nothing here could reach it.
            if (m_shownIcon.IsAlive()) SceneNode.Destroy(m_shownIcon!);
            m_shownIcon = DrawnObject.CreateIcon_ForVitr(blueprintName, m_drawnIcon_main, true)?.Node;
            m_shownBlueprint = blueprintName;
        }
        m_SleepLock?.SetActive(isSleep);
    }

    /// <summary>The energy as left/total: the left value green only when it is over the total (boosted), red otherwise.</summary>
    public static string EnergyText(int energy, int basicEnergy) =>
        "[c][" + (energy > basicEnergy ? k_greenLeft : k_redLeft) + "]" + energy.ToString(CultureInfo.InvariantCulture) + "[-][/c]/"
        + basicEnergy.ToString(CultureInfo.InvariantCulture);

    public void ShowRavoviduEnery(int energy, int basicEnergy)
    {
        // With 7 of 5 the text is a green 7 followed by /5; with 5 of 5 the left 5 is red, because
        // equality does not count as boosted.
        if (_ravoviduEnergyLabel is { } e) e.Text = EnergyText(energy, basicEnergy);
    }

    /// <summary>The rarity's colours on the frame, the light and the name.</summary>
    public void SetLightAndBgColor(RarityID rarity)
    {
        // A rarity missing from one of these tables leaves that part in the colour it had.
        if (border is not null && Rarity.TabLightRarityColor.TryGetValue(rarity, out var light)) border.Color = light.ToColor();
        if (rarityLight is not null && Rarity.TabTextureRarityColor.TryGetValue(rarity, out var tex)) rarityLight.Color = tex.ToColor() * new Color(1, 1, 1, 0.55f);
        if (_ravoviduNameLabel is not null && Rarity.RaritySpriteLabelFontColor.TryGetValue(rarity, out var name)) SetLabelNameColor(name.ToColor());
        if (_ravoviduLevelLabel is not null && Rarity.RaritySpriteLvLabelFontColor.TryGetValue(rarity, out var lv))
            SetLevelBgAndLabelColor("Panel", lv.ToColor(), Rarity.RaritySpriteLvFontOutlIneColor.TryGetValue(rarity, out var o) ? o.ToColor() : Color.Black);
    }

    public void SetLabelNameColor(Color color) { if (_ravoviduNameLabel is { } n) n.Color = color; }

    public void SetLevelBgAndLabelColor(string name, Color color, Color effectColor)
    {
        if (levelLabelBg is { } bg) bg.SpriteName = name;
        if (_ravoviduLevelLabel is { } l) { l.Color = color; l.EffectColor = effectColor; }
    }
}
