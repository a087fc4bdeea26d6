using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The filter for names the player types. A name is reduced to a canonical form (look-alike letters folded, lower
/// case, common digit and symbol stand-ins undone, everything but letters, digits, blanks and hyphens removed) and
/// rejected when any stretch of two or more of its characters is a blocked word: a blocked word inside a longer name
/// rejects the whole name, even a harmless word that holds it, and a word spelt out with dots or underscores joins up again, while blanks and
/// hyphens stay and part it. Only a whole reduced name on the allow list is rescued. The two lists are content
/// (content/text/blocked_names.txt, allowed_names.txt), read on first use.
/// </summary>
public static partial class ProfanityCheck
{
    public const string BlockListFile = "blocked_names.txt";
    public const string AllowListFile = "allowed_names.txt";

    [GeneratedRegex("[^a-zA-Z0-9 -]")]
    private static partial Regex NonAlphanumeric();

    public static Regex NonAlphanumericReplacer => NonAlphanumeric();

    private static HashSet<string>? s_bad, s_safe;

    public static IReadOnlySet<string> K_BAD_NAMES => Blocked;
    public static IReadOnlySet<string> K_SAFE_NAMES => s_safe ??= ReadList(AllowListFile);

    private static HashSet<string> Blocked
    {
        get
        {
            if (s_bad is null)
            {
                s_bad = ReadList(BlockListFile);
                s_longestBad = -1;
            }
            return s_bad;
        }
    }

    // The longest blocked entry: no longer stretch can be one, so a check of n characters makes at most n times that
    // many lookups.
    private static int s_longestBad = -1;

    /// <summary>Uses the given lists in place of the shipped ones (tests); null reads the shipped list again.</summary>
    public static void UseLists(IEnumerable<string>? blocked, IEnumerable<string>? allowed)
    {
        s_bad = blocked is null ? null : new HashSet<string>(blocked, StringComparer.Ordinal);
        s_longestBad = -1;
        s_safe = allowed is null ? null : new HashSet<string>(allowed, StringComparer.Ordinal);
    }

    // Cyrillic and Greek letters drawn like Latin ones, in lower case (the text is lowered first).
    private const string LookAlikes = "аaвbеeѐeёeкkмmнhоoрpсcтtуyхxіiїiјjѕsԁdһhԛqԝwүyαaβbεeηnικkνvοoρpτtυuχx";

    /// <summary>
    /// A name written to look plain: compatibility forms folded (full-width letters and digits read as the plain
    /// ones), and Cyrillic and Greek letters drawn like Latin ones read as those; any other letter of those two
    /// alphabets parts the word like a blank, so a name in those alphabets does not join its look-alikes into a
    /// word it never spelt. Plain Latin text is left as it is.
    /// </summary>
    public static string FoldLookAlikes(string input)
    {
        string s;
        try { s = input.Normalize(NormalizationForm.FormKC); }
        catch (ArgumentException) { s = input; } // a lone surrogate: the reduction drops it anyway
        StringBuilder? sb = null;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c < 0x370) { sb?.Append(c); continue; }
            char lower = char.ToLowerInvariant(c), mapped = c;
            bool alphabet = lower is >= '\u0370' and <= '\u03ff' or >= '\u0400' and <= '\u052f';
            if (alphabet)
            {
                int at = LookAlikes.IndexOf(lower);
                mapped = at >= 0 && at % 2 == 0 ? LookAlikes[at + 1] : (char.IsLetter(c) ? ' ' : c);
            }
            if (mapped != c && sb is null) sb = new StringBuilder(s, 0, i, s.Length);
            sb?.Append(mapped);
        }
        return sb?.ToString() ?? s;
    }

    /// <summary>
    /// The canonical form: look-alike letters folded, lower case (culture-invariant), stand-ins undone, other symbols
    /// removed.
    /// </summary>
    public static string GetReducedInput(string? input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        var sb = new StringBuilder(FoldLookAlikes(input).ToLowerInvariant());
        sb.Replace('!', 'i').Replace('@', 'a').Replace('0', 'o').Replace('1', 'i').Replace('2', 'z').Replace('3', 'e')
          .Replace('4', 'a').Replace('5', 's').Replace('6', 'g').Replace('7', 't').Replace('8', 'b').Replace('9', 'g');
        return NonAlphanumericReplacer.Replace(sb.ToString(), "");
    }

    public static bool IsProfane(string? input)
    {
        var reduced = GetReducedInput(input);
        if (reduced.Length < 3) return false;
        if (K_SAFE_NAMES.Contains(reduced)) return false;
        var bad = Blocked;
        if (s_longestBad < 0)
        {
            int longest = 0;
            foreach (var entry in bad) longest = Math.Max(longest, entry.Length);
            s_longestBad = longest;
        }
        var lookup = bad.GetAlternateLookup<ReadOnlySpan<char>>();
        var text = reduced.AsSpan();
        for (int start = 0; start < text.Length - 1; start++)
        {
            int most = Math.Min(s_longestBad, text.Length - start);
            for (int length = 2; length <= most; length++)
                if (lookup.Contains(text.Slice(start, length))) return true;
        }
        return false;
    }

    /// <summary>Tells the player the name is not allowed (stacked on the popups already shown).</summary>
    public static void ShowNameNotAllowedModal(string input) =>
        Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Script.Dialog_ProfaneName_Header,
            input + "\n\n" + ScriptLocalization.Script.Dialog_ProfaneName_Body));

    public static void ShowNameNotAllowedModal(string input, Action? callback) =>
        Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Script.Dialog_ProfaneName_Header,
            input + "\n\n" + ScriptLocalization.Script.Dialog_ProfaneName_Body, ScriptLocalization.Script.Button_Okay, true, callback, null));

    private static void Show(PopupDefinition d)
    {
        if (PopupManager.Exists && PopupManager.Instance is { } m) m.ShowPopup(d, PopupAdditionMode.STACK);
    }

    private static HashSet<string> ReadList(string file)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        var path = Path.Combine(AppPaths.ContentRoot, "text", file);
        try
        {
            foreach (var raw in File.ReadLines(path))
            {
                var line = raw.Trim();
                if (line.Length == 0 || line.StartsWith('#')) continue;
                set.Add(line.ToLower(CultureInfo.InvariantCulture));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[Text] The name list {path} could not be read ({e.Message}); it is empty this run.");
        }
        return set;
    }
}
