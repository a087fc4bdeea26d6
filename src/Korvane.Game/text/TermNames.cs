using System.Text;

namespace Zarvo.Korvane;

/// <summary>How a term names its getter: the group is the category with every "/" made "_", the getter the key with
/// every character other than a letter, a digit or "_" made "_" (a leading digit gets a "_" before it).</summary>
public static class TermNames
{
    public static string GroupName(string term)
    {
        int slash = term.LastIndexOf('/');
        return slash < 0 ? "" : term[..slash].Replace('/', '_');
    }

    public static string GetterName(string term)
    {
        var key = term[(term.LastIndexOf('/') + 1)..];
        var sb = new StringBuilder(key.Length + 1);
        foreach (var c in key) sb.Append(char.IsAsciiLetterOrDigit(c) || c == '_' ? c : '_');
        if (sb.Length > 0 && char.IsAsciiDigit(sb[0])) sb.Insert(0, '_');
        return sb.ToString();
    }
}
