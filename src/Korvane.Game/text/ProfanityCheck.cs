using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The filter for names the player types. The lists hold whole words (with their inflected forms spelt out), so a
/// name is rejected when one of its words is a blocked word, never for a blocked word hidden inside a harmless one
/// ("Hello" is a word of its own). Words are parted by white space, by hyphens and other symbols, and where a lower-
/// case letter is followed by a capital ("BigWeirdo"); each word, and each run of words joined by symbols (letters
/// spelt out with dots, a hyphenated entry), is reduced to a canonical form (lower case, common digit and symbol
/// stand-ins undone, everything but letters, digits, blanks and hyphens removed) before it is looked up. A name
/// whose whole reduced form is on the allow list is accepted. The two lists are content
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

    public static IReadOnlySet<string> K_BAD_NAMES => s_bad ??= ReadList(BlockListFile);
    public static IReadOnlySet<string> K_SAFE_NAMES => s_safe ??= ReadList(AllowListFile);

    /// <summary>Uses the given lists in place of the shipped ones (tests); null reads the shipped list again.</summary>
    public static void UseLists(IEnumerable<string>? blocked, IEnumerable<string>? allowed)
    {
        s_bad = blocked is null ? null : new HashSet<string>(blocked, StringComparer.Ordinal);
        s_safe = allowed is null ? null : new HashSet<string>(allowed, StringComparer.Ordinal);
    }

    /// <summary>The canonical form: lower case (culture-invariant), stand-ins undone, other symbols removed.</summary>
    public static string GetReducedInput(string? input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        var sb = new StringBuilder(input.ToLowerInvariant());
        sb.Replace('!', 'i').Replace('@', 'a').Replace('0', 'o').Replace('1', 'i').Replace('2', 'z').Replace('3', 'e')
          .Replace('4', 'a').Replace('5', 's').Replace('6', 'g').Replace('7', 't').Replace('8', 'b').Replace('9', 'g');
        return NonAlphanumeric().Replace(sb.ToString(), "");
    }

    public static bool IsProfane(string? input)
    {
        var reduced = GetReducedInput(input);
        if (reduced.Length < 3) return false;
        if (K_SAFE_NAMES.Contains(reduced)) return false;
        var bad = K_BAD_NAMES;
        var text = input!;
        int i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            int start = i;
            while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
            if (i > start && HasBlockedWord(text.Substring(start, i - start), bad)) return true;
        }
        return false;
    }

    /// <summary>
    /// One blank-free stretch of a name: its words, and every run of neighbouring words with the symbols between
    /// them, so "w.e.i.r.d.o" and "crack-head" are read as one word while "Hello.World" reads as two.
    /// </summary>
    private static bool HasBlockedWord(string chunk, IReadOnlySet<string> bad)
    {
        var words = new List<(int Start, int End)>(4);
        int begin = -1;
        for (int i = 0; i < chunk.Length; i++)
        {
            char c = chunk[i];
            bool letter = char.IsLetterOrDigit(c) || c is '!' or '@';      // '!' and '@' stand in for letters
            if (!letter) { if (begin >= 0) words.Add((begin, i)); begin = -1; continue; }
            if (begin >= 0 && char.IsUpper(c) && char.IsLower(chunk[i - 1])) { words.Add((begin, i)); begin = i; continue; }
            if (begin < 0) begin = i;
        }
        if (begin >= 0) words.Add((begin, chunk.Length));
        for (int first = 0; first < words.Count; first++)
            for (int last = first; last < words.Count; last++)
            {
                var word = GetReducedInput(chunk.Substring(words[first].Start, words[last].End - words[first].Start));
                if (word.Length >= 2 && bad.Contains(word)) return true;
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
