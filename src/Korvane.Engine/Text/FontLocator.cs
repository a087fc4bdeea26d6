/*
 * Turns a family name into a font file path, or null when nothing fits. Find first scores the file
 * names in the search folders. Only when none scores above zero, and fontconfig is enabled, does
 * it run fc-match and check that the answer really is the family asked for. Both routes compare
 * names through Normalize, so case, spaces and punctuation don't count. The folder listing is
 * built on the first search and kept for the life of the instance, so fonts installed later are
 * not seen by the folder search.
 */
using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>
/// Finds font files for family names on this machine: first by file name in the font folders, then through
/// fontconfig's <c>fc-match</c> when it is installed.
/// </summary>
public sealed class FontLocator
{
    private static readonly string[] extensions = [".ttf", ".otf", ".ttc"];
    private static readonly string[] styleWords = ["bold", "italic", "oblique", "light", "thin", "mono", "condensed", "black", "medium", "semi", "extra", "heavy", "serif"];
    /// <summary>
    /// The empty entry lets a bare region tag such as "sc" pass the region test in Score; a stem
    /// equal to the family has already returned 100 there.
    /// </summary>
    private static readonly string[] regularSuffixes = ["", "regular", "book", "full", "fullregular"];
    private static readonly string[] regionSuffixes = ["sc", "tc", "jp", "kr", "hk", "cn"];
    private List<string>? files;

    /// <summary>The folders searched, in order. Missing folders are skipped.</summary>
    public IReadOnlyList<string> SearchDirectories { get; }

    /// <summary>Ask <c>fc-match</c> for families not found in the folders.</summary>
    public bool UseFontConfig { get; }

    /// <summary>
    /// Limits the wait for exit and then, separately, the wait for the output, so one lookup can
    /// take up to about twice this.
    /// </summary>
    public TimeSpan FontConfigTimeout { get; init; } = TimeSpan.FromSeconds(2);

    public FontLocator(IEnumerable<string>? searchDirectories = null, bool useFontConfig = true)
    {
        // Copied to an array, so a lazy sequence runs once. Null means the platform's folders,
        // while an empty sequence searches none.
        SearchDirectories = (searchDirectories ?? DefaultSearchDirectories()).ToArray();
        UseFontConfig = useFontConfig;
    }

    /// <summary>The standard font folders of this platform.</summary>
    public static IReadOnlyList<string> DefaultSearchDirectories()
    {
        // GetFolderPath gives an empty string for a folder it cannot find. The length checks below
        // matter because combining with an empty root would yield a path relative to the working
        // folder.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dirs = new List<string>();
        if (OperatingSystem.IsWindows())
        {
            dirs.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (local.Length > 0) dirs.Add(Path.Combine(local, "Microsoft", "Windows", "Fonts"));
        }
        else if (OperatingSystem.IsMacOS())
        {
            dirs.Add("/System/Library/Fonts");
            dirs.Add("/Library/Fonts");
            if (home.Length > 0) dirs.Add(Path.Combine(home, "Library", "Fonts"));
        }
        else
        {
            dirs.Add("/usr/share/fonts");
            dirs.Add("/usr/local/share/fonts");
            if (home.Length > 0)
            {
                dirs.Add(Path.Combine(home, ".local", "share", "fonts"));
                dirs.Add(Path.Combine(home, ".fonts"));
            }
        }
        return dirs.Where(d => d.Length > 0).ToArray();
    }

    /// <summary>The file of a family ("DejaVu Sans", "DejaVu Sans Bold", "Noto Sans CJK"), or null.</summary>
    public string? Find(string family)
    {
        if (string.IsNullOrWhiteSpace(family)) return null;
        return FindInFolders(family) ?? (UseFontConfig ? FindWithFontConfig(family) : null);
    }

    private IReadOnlyList<string> Files()
    {
        if (files is not null) return files;
        files = new List<string>();
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        foreach (var dir in SearchDirectories)
        {
            // A folder that fails partway keeps the files already listed, and the search goes on
            // to the next one.
            try
            {
                if (!Directory.Exists(dir)) continue;
                foreach (var f in Directory.EnumerateFiles(dir, "*", options))
                    if (extensions.Contains(Path.GetExtension(f).ToLowerInvariant())) files.Add(f);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        // A fixed order makes ties in FindInFolders repeatable, whatever order the file system
        // lists in. It also means the order of SearchDirectories does not decide between equal
        // scores.
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    internal string? FindInFolders(string family)
    {
        var want = Normalize(family);
        string? best = null;
        int bestScore = 0;
        foreach (var f in Files())
        {
            int score = Score(want, Normalize(Path.GetFileNameWithoutExtension(f)));
            // On equal scores the shorter full path wins, and at equal length the earlier one in
            // the sorted list stays.
            if (score > bestScore || (score == bestScore && score > 0 && best is not null && f.Length < best.Length))
            {
                best = f;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>How well a normalised file stem names a normalised family; 0 is no match.</summary>
    internal static int Score(string family, string stem)
    {
        // The family must be a prefix of the stem. For "dejavusans", the stem "dejavusans" scores
        // 100, "dejavusansbook" 90 and "dejavusansbold" 0; for "notosanscjk",
        // "notosanscjkscregular" scores 80.
        if (family.Length == 0 || !stem.StartsWith(family, StringComparison.Ordinal)) return 0;
        var rest = stem[family.Length..];
        if (rest.Length == 0) return 100;
        if (regularSuffixes.Contains(rest)) return 90;
        foreach (var r in regionSuffixes)
            if (rest.StartsWith(r, StringComparison.Ordinal) && regularSuffixes.Contains(rest[r.Length..])) return 80;
        // A style the caller did not ask for rules the file out, so a plain family never resolves
        // to its bold or mono file. Leftovers with no known style word still score 50.
        foreach (var w in styleWords)
            if (rest.Contains(w, StringComparison.Ordinal) && !family.Contains(w, StringComparison.Ordinal)) return 0;
        return 50;
    }

    /// <summary>
    /// Keeps only ASCII letters and digits, lowercased, and stops after 256 of them: "DejaVu
    /// Sans-Bold" becomes "dejavusansbold". A name without such characters becomes empty, which
    /// Score never matches.
    /// </summary>
    internal static string Normalize(string s)
    {
        Span<char> buf = stackalloc char[Math.Min(s.Length, 256)];
        int n = 0;
        foreach (var c in s)
        {
            if (n == buf.Length) break;
            if (char.IsAsciiLetterOrDigit(c)) buf[n++] = char.ToLowerInvariant(c);
        }
        return new string(buf[..n]);
    }

    private string? FindWithFontConfig(string family)
    {
        var exe = FindOnPath(OperatingSystem.IsWindows() ? "fc-match.exe" : "fc-match");
        if (exe is null) return null;
        // Only a trailing " Bold" is split off, its five characters becoming a pattern suffix:
        // "DejaVu Sans Bold" is asked for as "DejaVu Sans:bold".
        bool bold = family.EndsWith(" Bold", StringComparison.OrdinalIgnoreCase);
        var baseFamily = bold ? family[..^5] : family;
        var pattern = bold ? baseFamily + ":bold" : baseFamily;
        var output = Run(exe, pattern);
        if (output is null) return null;
        // One line: families|styles|file. fc-match always answers with something; keep it only if it is the family.
        var parts = output.Trim().Split('|');
        if (parts.Length != 3) return null;
        var want = Normalize(baseFamily);
        // The family field can list several comma-separated names. A prefix is enough, so "Noto
        // Sans CJK" accepts "Noto Sans CJK JP".
        bool familyMatches = parts[0].Split(',').Any(f => Normalize(f).StartsWith(want, StringComparison.Ordinal));
        bool styleMatches = !bold || parts[1].Contains("Bold", StringComparison.OrdinalIgnoreCase);
        var file = parts[2].Trim();
        return familyMatches && styleMatches && File.Exists(file) ? file : null;
    }

    private string? Run(string exe, string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{family}|%{style}|%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Both pipes are read while the process runs; otherwise a child that filled one would
            // block and never exit.
            var read = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(FontConfigTimeout))
            {
                // Kill throws InvalidOperationException if the process ended in the meantime,
                // which is harmless here.
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            return p.ExitCode == 0 && read.Wait(FontConfigTimeout) ? read.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // A tool that cannot be started counts as no answer, so Find returns null instead of
            // throwing.
            return null;
        }
    }

    private static string? FindOnPath(string exe)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var f = Path.Combine(dir, exe);
                if (File.Exists(f)) return f;
            }
            catch (ArgumentException) { }
        }
        return null;
    }
}
