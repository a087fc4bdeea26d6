namespace Zarvo.Korvane;

/// <summary>A text's "{0}" filled in as characters, for labels that change every second (<c>UiLabel.ShowChars</c>).</summary>
public static class TemplateChars
{
    /// <summary>
    /// Writes <paramref name="template"/> into <paramref name="into"/> with every "{0}" as <paramref name="value"/>, as
    /// <see cref="string.Replace(string, string?, StringComparison)"/> does; what does not fit is left off. The characters written.
    /// </summary>
    public static int Fill(Span<char> into, string template, ReadOnlySpan<char> value)
    {
        int at = 0;
        var rest = template.AsSpan();
        while (true)
        {
            int i = rest.IndexOf("{0}", StringComparison.Ordinal);
            var plain = i < 0 ? rest : rest[..i];
            if (at + plain.Length > into.Length) return at;
            plain.CopyTo(into[at..]);
            at += plain.Length;
            if (i < 0) return at;
            if (at + value.Length > into.Length) return at;
            value.CopyTo(into[at..]);
            at += value.Length;
            rest = rest[(i + 3)..];
        }
    }
}
