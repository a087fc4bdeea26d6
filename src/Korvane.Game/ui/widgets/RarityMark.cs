using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The grade a rarity badge carries: the rarity icon's sprite is a plain coloured panel, so the badge draws the
/// rarity's grade letter over it (E for common, D, C, B, A, up to S for mythical), outlined in the rarity's own
/// darker colour. The mark follows the badge's sprite, which the screens set by rarity; a badge showing any other
/// sprite carries no mark.
/// </summary>
public sealed class RarityMark : Component
{
    public const string LabelName = "Grade";

    private UiSprite? m_badge;
    private UiLabel? m_letter;
    private string? m_seen;
    private bool m_applied;

    /// <summary>The badge's grade letter now (empty when it shows no rarity's sprite).</summary>
    public string Letter => m_letter?.Text ?? "";

    /// <summary>Gives a rarity badge its grade letter, sized to the badge.</summary>
    public static RarityMark On(UiSprite badge)
    {
        var mark = badge.Node.GetComponent<RarityMark>() ?? badge.Node.AddComponent<RarityMark>();
        mark.m_badge = badge;
        if (mark.m_letter is null)
        {
            var l = new SceneNode(LabelName, badge.Node).AddComponent<UiLabel>();
            float side = MathF.Min(badge.Width, badge.Height);
            l.Width = (int)MathF.Max(badge.Width * 0.9f, 1); l.Height = (int)MathF.Max(badge.Height * 0.9f, 1);
            l.FontSize = (int)MathF.Max(side * 0.62f, 12);
            l.Depth = badge.Depth + 1;
            l.Color = Color.White;
            l.Markup = MarkupDialect.None;
            l.Effect = LabelEffect.Outline8;
            l.EffectDistance = new Vector2(MathF.Max(2, side / 30f), MathF.Max(2, side / 30f));
            mark.m_letter = l;
        }
        mark.Apply();
        return mark;
    }

    /// <summary>The rarity whose icon sprite a name is (the icon or the strip table's), none for any other sprite.</summary>
    public static RarityID RarityOfSprite(string? sprite)
    {
        if (string.IsNullOrEmpty(sprite)) return RarityID.NONE;
        foreach (var (id, name) in Rarity.RaritySpriteIconBGName)
            if (name == sprite) return id;
        foreach (var (id, name) in Rarity.stripSpriteRarity)
            if (name == sprite) return id;
        return RarityID.NONE;
    }

    /// <summary>A rarity's grade letter; empty for one without a grade.</summary>
    public static string GradeOf(RarityID rarity) => rarity switch
    {
        RarityID.Common => "E",
        RarityID.Uncommon => "D",
        RarityID.Rare => "C",
        RarityID.Epic => "B",
        RarityID.Legendary => "A",
        RarityID.Mythical => "S",
        _ => "",
    };

    protected override void LateUpdate()
    {
        // The screens set the badge's sprite by rarity after it is built: the letter follows it.
        if (m_badge is null || m_applied && ReferenceEquals(m_badge.SpriteName, m_seen)) return;
        Apply();
    }

    private void Apply()
    {
        if (m_badge is null || m_letter is null) return;
        m_seen = m_badge.SpriteName;
        m_applied = true;
        var rarity = RarityOfSprite(m_seen);
        m_letter.Text = GradeOf(rarity);
        m_letter.EffectColor = Rarity.RaritySpriteLvFontOutlIneColor.TryGetValue(rarity, out var rim) ? rim.ToColor() : DialogTemplates.Ink;
    }
}
