using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>The goal's texts: its terms translated, with the goal's object and count put in.</summary>
public partial class Goal
{
    public const string k_objectLevelLabelTerm = "ObjectLevelLabel", k_doesNotWorkTerm = "Goal_DoesNotWork";

    /// <summary>The term of the goal's reward description (the row's additional reward text).</summary>
    public string RewardDescription = "";

    /// <summary>A bonus paid with the goal's reward: a currency icon name or a blueprint, and how many.</summary>
    public string bonus = "";
    public int bonusCount;

    private string? m_title;

    public string Text => Translated(m_locKey_text);
    public string KeyText => Translated(RewardDescription);
    public string HelpText => Translated(m_locKey_helpText);

    public string TitleText
    {
        get => m_title ?? "";
        set => m_title = value;
    }

    private string Translated(string key) => key.Length == 0 ? "" : DoSubstitutions(ScriptLocalization.Get(key));

    /// <summary>"{NAME}", "{PLURAL}" and "{Lvl}" from the goal's object; "{#}" the count, "{DNW}" the does-not-work text.</summary>
    public string DoSubstitutions(string targetString)
    {
        var s = targetString ?? "";
        if (BlueprintName.Length > 0 && MatchObjectDefinition.Definitions.TryGetValue(BlueprintName, out var def))
        {
            s = s.Replace("{NAME}", def.Name, StringComparison.Ordinal)
                 .Replace("{PLURAL}", def.m_locKey_NamePlural.Length == 0 ? "" : ScriptLocalization.Get(def.m_locKey_NamePlural), StringComparison.Ordinal);
            if (s.Contains("{Lvl}", StringComparison.Ordinal))
                s = s.Replace("{Lvl}", def.VisibleLevel >= 0
                    ? ScriptLocalization.Get(k_objectLevelLabelTerm) + " " + def.VisibleLevel.ToString(CultureInfo.InvariantCulture)
                    : "?", StringComparison.Ordinal);
        }
        s = s.Replace("{#}", TimesToComplete.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (s.Contains("{DNW}", StringComparison.Ordinal)) s = s.Replace("{DNW}", ScriptLocalization.Get(k_doesNotWorkTerm), StringComparison.Ordinal);
        return s;
    }
}
