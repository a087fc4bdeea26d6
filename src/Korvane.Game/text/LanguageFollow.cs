using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// A switch of language rewrites every text on the screens, shown or kept for later (a popup built once and shown
/// again, the HUD built at the start): a label that shows a term's text in the language before shows the same term's
/// text in the new one. Labels that follow the language themselves, or show texts made up of parts, keep their way.
/// </summary>
public static class LanguageFollow
{
    private static LanguageCheck? tables;
    private static readonly List<UiLabel> labels = [];

    /// <summary>Rewrites the texts of column <paramref name="from"/> in column <paramref name="to"/>; the count rewritten.</summary>
    public static int Retranslate(int from, int to)
    {
        if (from < 0 || to < 0 || from == to || !Engine.IsRunning || !LocalizationManager.HasSources) return 0;
        var source = LocalizationManager.Sources[0];
        if (tables is null || !ReferenceEquals(tables.Source, source)) tables = new LanguageCheck(source);
        labels.Clear();
        Scenes.FindAll(labels, includeInactive: true);
        int rewritten = 0;
        foreach (var label in labels)
        {
            if (label.Node.IsDestroyed || string.IsNullOrEmpty(label.Text) || label.Node.GetComponent<KeepsItsText>() is not null) continue;
            if (tables.Translated(label.Text, from, to) is not { } text) continue;
            label.SetText(text);
            rewritten++;
        }
        labels.Clear();
        return rewritten;
    }
}

/// <summary>
/// Marks a label whose text is the same in every language (a language's own name in the language chooser): a switch
/// of language leaves it as it is, though its text is also a term's text.
/// </summary>
public sealed class KeepsItsText : Component
{
}
