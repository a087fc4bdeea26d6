/*
 * Fills reward cells and reward popups with the data of an object definition. The cells' fill
 * methods write into widget fields, testing most for null so that a layout may leave parts out.
 * Pictures are scene nodes made by DrawnObject.CreateIcon_ForVitr: the standard cell and the
 * showcase remember the current one and destroy it before making the next, while the big award
 * gathers its nodes in a list until DestroyDrawns. The popups take their data in Init and end
 * through HideAsClosed, HideAsAccepted or, for a jump, by hiding all popups.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The standard reward cell: icon, rarity frame and light, count, level badge and experience.</summary>
public sealed class RewardItem : Component
{
    public UiSprite? _rarityIcon, _rarityBg, _rarityBg2, _rarityLight;
    public Component_Vitr_DrawnObjectIcon? _rewardIcon;
    public UiLabel? _rewardCount, _experienceCoutn;
    public UiSprite? m_ItemLvIcon;
    public UiLabel? m_ItemLvLabel;
    public UiSprite? _itemCountFrame;
    /// <summary>
    /// The picture made by the last SetReward, owned by this cell. It can be destroyed from
    /// outside, so it is read only after an IsAlive test.
    /// </summary>
    private SceneNode? shown;

    public Component_Vitr_DrawnObjectIcon? RewardIcon => _rewardIcon;
    /// <summary>
    /// Null before the first SetReward and once the picture is destroyed. Do not hold the node
    /// across a SetReward call, which destroys it.
    /// </summary>
    public SceneNode? GetIconDrwanObj() => shown.IsAlive() ? shown : null;

    /// <summary>
    /// A count of 25 reads ": 25". SetReward leaves this label alone, so a cell showing experience
    /// needs both calls.
    /// </summary>
    public void SetExperience(int count) { if (_experienceCoutn is not null) _experienceCoutn.Text = ": " + count.ToString(CultureInfo.InvariantCulture); }

    /// <summary>True for the kinds that show no level badge: nests, eggs and objects without a visible level.</summary>
    public static bool HidesLevelBadge(MatchObjectDefinition d) => d.HasCategory(CategoryID.Nests) || d.IsEgg || d.VisibleLevel == 0;

    /// <summary>The count as shown: season boosts are percentages.</summary>
    public static string CountText(MatchObjectDefinition d, int count)
    {
        // A count of 15 gives "15%" for a season boost and "15" for anything else.
        var n = count.ToString(CultureInfo.InvariantCulture);
        return GeneralRewardPopup.IsSeasonBoost(d.BlueprintName) ? n + "%" : n;
    }

    /// <summary>
    /// The rarity comes from the caller, not from the definition. Each lookup is a TryGetValue, so
    /// a rarity missing from one table leaves that widget's sprite or colour as it was and the rest
    /// is still set.
    /// </summary>
    public void SetReward(MatchObjectDefinition definition, RarityID rarity, int count, bool needMask)
    {
        // Leaves before any widget is touched, so the cell goes on showing its former reward.
        if (definition is null) { GuiManager.ErrorMessage("RewardItem.SetReward: no object."); return; }
        bool badge = !HidesLevelBadge(definition);
        if (m_ItemLvLabel is not null)
        {
            m_ItemLvLabel.Node.SetActive(badge);
            // The text is written even when the badge is hidden. It prints ItemLevel, whereas
            // hiding depends on VisibleLevel, so a change to one does not carry over to the other.
            m_ItemLvLabel.Text = string.Format(CultureInfo.InvariantCulture, "Lv {0}", definition.ItemLevel);
        }
        m_ItemLvIcon?.Node.SetActive(badge);
        if (_rewardCount is not null) _rewardCount.Text = CountText(definition, count);
        if (_rarityIcon is not null && Rarity.RaritySpriteIconBGName.TryGetValue(rarity, out var icon)) _rarityIcon.SpriteName = icon;
        if (_rarityBg is not null && Rarity.ExchangeBgSpriteRarity.TryGetValue(rarity, out var bg)) _rarityBg.SpriteName = bg;
        if (_rarityBg2 is not null && Rarity.TabTextureRarityColor.TryGetValue(rarity, out var c2)) _rarityBg2.Color = c2.ToColor();
        if (_rarityLight is not null && Rarity.TabLightRarityColor.TryGetValue(rarity, out var light)) _rarityLight.Color = light.ToColor();
        if (m_ItemLvIcon is not null && Rarity.RaritySpriteLevelBGName.TryGetValue(rarity, out var lv)) m_ItemLvIcon.SpriteName = lv;
        if (m_ItemLvLabel is not null)
        {
            if (Rarity.RaritySpriteLevelFontColor.TryGetValue(rarity, out var fc)) m_ItemLvLabel.Color = fc.ToColor();
            if (Rarity.RaritySpriteLevelFontOutlIneColor.TryGetValue(rarity, out var oc)) m_ItemLvLabel.EffectColor = oc.ToColor();
        }
        // Without this a refilled cell would gather one picture per call. The IsAlive test covers
        // the first call and a picture already destroyed elsewhere.
        if (shown.IsAlive()) SceneNode.Destroy(shown!);
        shown = DrawnObject.CreateIcon_ForVitr(_rewardIcon, definition.BlueprintName);
        if (shown is not null && needMask)
        {
            // Masking is set per renderer, so it must be repeated for every new picture. Inactive
            // children are included so that parts switched on later are masked as well.
            var renderers = new List<Renderer>();
            shown.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers) r.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        }
        if (_itemCountFrame is not null && Rarity.tabFrameSpriteRarity.TryGetValue(rarity, out var frame)) _itemCountFrame.SpriteName = frame;
    }
}

/// <summary>
/// Free gets no mark of its own: the scroll cell below has branches only for Elite and Exalted.
/// </summary>
public enum RewardTierID { Free = 0, Elite = 1, Exalted = 2 }

/// <summary>A scroll-list cell of a possible reward: its name, level, description, rarity and the tier it needs.</summary>
public sealed class Component_Vitr_RewardScrollItem : Component
{
    public static readonly Color Grey = new(0.55f, 0.55f, 0.55f);
    public UiButton? m_button;
    public Component_Vitr_DrawnObjectIcon? m_drawnRewardItemIcon;
    public UiLabel? m_itemName, m_itemLevel, m_itemDesc, m_rarity;
    public SceneNode? m_redX, m_greenCheck;
    public UiLabel? m_eliteOnly, m_exaltedOnly;
    public SceneNode? m_eliteStars, m_exaltedStars;

    /// <summary>
    /// Fills one row, greyed and crossed when not enabled. Tier marks are only switched on here,
    /// never off, so they must start inactive.
    /// </summary>
    public void SetInfo(MatchObjectDefinition definition, RewardTierID tier, bool enabled)
    {
        if (m_button is not null) m_button.IsEnabled = enabled;
        m_greenCheck?.SetActive(enabled);
        m_redX?.SetActive(!enabled);
        DrawnObject.CreateIcon_ForVitr(m_drawnRewardItemIcon, definition.BlueprintName);
        var rarity = definition.Rarity;
        if (m_itemName is not null)
        {
            m_itemName.Text = definition.Name;
            // An enabled name takes the style of its rarity, or keeps the label's own when the
            // object has none. A disabled name loses its effect too, not only its colour.
            if (enabled && rarity is not null) rarity.FormatRarityLabel(m_itemName);
            else if (!enabled) { m_itemName.Color = Grey; m_itemName.Effect = LabelEffect.None; }
        }
        if (m_itemDesc is not null)
        {
            if (enabled) m_itemDesc.Text = definition.DescriptionShort_Base;
            else m_itemDesc.Color = Grey;
        }
        if (m_itemLevel is not null)
        {
            m_itemLevel.Text = definition.HasVisibleLevel
                ? ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + definition.VisibleLevel.ToString(CultureInfo.InvariantCulture) : "";
            if (!enabled) m_itemLevel.Color = Grey;
        }
        // Runs for disabled rows as well, so the rarity stays formatted while name, description
        // and level turn grey.
        rarity?.FormatRarityLabel(m_rarity, rarity.Name);
        // The stars show the tier in either state; the "only" note needs a disabled row. Elite and
        // disabled shows m_eliteStars and m_eliteOnly, Elite and enabled just the stars.
        if (tier == RewardTierID.Exalted) { m_exaltedStars?.SetActive(true); if (!enabled) m_exaltedOnly?.Node.SetActive(true); }
        else if (tier == RewardTierID.Elite) { m_eliteStars?.SetActive(true); if (!enabled) m_eliteOnly?.Node.SetActive(true); }
    }
}

/// <summary>A big award: the reward three times and its next kind in the merge chain.</summary>
public sealed class Component_BigAwardDetails : Component
{
    public Component_Vitr_DrawnObjectIcon? icon1, icon2, icon3, icon4;
    /// <summary>
    /// The pictures made by SetInfo, kept so that DestroyDrawns can remove them; null until the
    /// first SetInfo.
    /// </summary>
    public List<SceneNode>? drawns;

    /// <summary>
    /// Adds to the list without removing earlier pictures, so call DestroyDrawns before showing
    /// another reward in the same component.
    /// </summary>
    public void SetInfo(string rewardName)
    {
        drawns ??= new List<SceneNode>();
        foreach (var icon in new[] { icon1, icon2, icon3 })
            if (DrawnObject.CreateIcon_ForVitr(icon, rewardName) is { } n) drawns.Add(n);
        // Only the first output of the merge is shown. An unknown name, or an object with no
        // output, gives icon4 no new picture.
        var next = MatchObjectDefinition.Definitions.TryGetValue(rewardName, out var d) ? d.GetMatchOutputList() : null;
        if (next is { Count: > 0 } && DrawnObject.CreateIcon_ForVitr(icon4, next[0]) is { } n4) drawns.Add(n4);
    }

    /// <summary>
    /// Nodes already destroyed elsewhere are skipped. The list is emptied but kept, so a second
    /// call does nothing and SetInfo can fill it again.
    /// </summary>
    public void DestroyDrawns()
    {
        if (drawns is null) return;
        foreach (var n in drawns) if (n.IsAlive()) SceneNode.Destroy(n);
        drawns.Clear();
    }
}

/// <summary>A reward object whose tooltip shows while the pointer is over it.</summary>
public sealed class Component_RewardObject : Component, IUiHoverHandler
{
    public SceneNode? tooltip;

    public void OnHover(bool isOver) => tooltip?.SetActive(isOver);
}

/// <summary>The fields of a reward button; it has no behaviour of its own.</summary>
public sealed class Component_RewardButtonBase : Component
{
    public UiButton? m_button;
    public Component_Vitr_DrawnObjectIcon? m_treasureIcon, m_drawnCurrencyIcon;
    public UiLabel? m_label_bestItemRarity, m_label_itemList, m_cost;
    public SceneNode? m_checkmark;
    public Widget? m_check, m_checkShadow;
}

/// <summary>The legendary showcase: one object with a title and a text, and maybe a jump to a feature.</summary>
public sealed class LegendaryShowcasePopupDefintion(string blueprintName, string title, string content, Action? jumpEvent) : PopupDefinition(Template)
{
    public const string Template = "ModalLegendaryShowcase";
    /// <summary>The object shown (the definition's own blueprint name is its template's).</summary>
    public readonly string ShowcaseBlueprintName = blueprintName ?? "";
    /// <summary>
    /// Null becomes an empty string, so Init can pass both on without a test.
    /// </summary>
    public readonly string Title = title ?? "", Content = content ?? "";
    /// <summary>
    /// Null means there is nowhere to jump, and accepting then just closes the popup.
    /// </summary>
    public readonly Action? JumpEvent = jumpEvent;
}

public sealed class Component_Vitr_LegendaryShowcase : Popup
{
    public Component_Vitr_DrawnObjectIcon? icon;
    public UiLabel? title, content;
    public Action? jumpEvent;
    private SceneNode? shown;

    /// <summary>
    /// A definition of another type is reported after the base set-up, and the texts, jump and
    /// picture are left untouched.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not LegendaryShowcasePopupDefintion d) { GuiManager.ErrorMessage("Component_Vitr_LegendaryShowcase: wrong definition."); return; }
        // Title and content are terms; a plain caption stays as it is.
        if (title is not null) title.Text = ScriptLocalization.GetOrTerm(d.Title);
        if (content is not null) content.Text = ScriptLocalization.GetOrTerm(d.Content);
        jumpEvent = d.JumpEvent;
        // Init may run again on the same popup, so the former picture goes first.
        if (shown.IsAlive()) SceneNode.Destroy(shown!);
        shown = DrawnObject.CreateIcon_ForVitr(icon, d.ShowcaseBlueprintName);
    }

    /// <summary>
    /// With a jump, all popups are hidden before it runs: in the other order, a popup opened by the
    /// jump would be hidden too. The jump still runs when there is no popup manager.
    /// </summary>
    public void OnAccept()
    {
        if (jumpEvent is { } jump)
        {
            PopupManager.Instance?.HideAllPopups();
            jump();
        }
        else HideAsClosed();
    }

    public void OnClose() => HideAsClosed();
}

/// <summary>The energy-for-a-video offer; cancelling it records the "cancel" step of the rewarded funnel.</summary>
public sealed class Component_Vitr_ModalEarnChalice : Popup
{
    public const string Template = "ModalEarnChaliceWithVideo";

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Hooked to the definition's event rather than written into Cancel, so it follows whatever
        // raises that event. Each Init adds a handler, so give each showing its own definition.
        definition.OnCloseOrCancel += () => VxAnalyticsHelper.SendRewardedFunnelEvent("chalice", "cancel", "", "", "", 0);
    }

    /// <summary>Plays the energy video (the world map's own confirm: see <see cref="WorldMap_UIEventHandler.WatchRewardedVideoConfirmed"/>).</summary>
    public void Confirm()
    {
        // The offer is hidden first, so it is out of the way when the video is started.
        HideAsAccepted();
        WorldMap_UIEventHandler.WatchRewardedVideoConfirmed();
    }

    public void Cancel() => HideAsClosed();
}

/// <summary>The got-chalice notice, closed by its close button.</summary>
public sealed class Component_Vitr_GotChalice : Popup
{
    public const string Template = "ModalGotChalice";

    public void OnCloseClicked() => HideAsClosed();
}
