namespace Korvane.Engine;

/// <summary>
/// A text value that is written again and again from a span into one kept buffer, so a value that changes often (the
/// play time, every few seconds) costs no new string at each write. Its string is made when it is read, and kept
/// until the next write changes the text.
/// </summary>
public sealed class ReusedText
{
    private char[] chars;
    private int length;
    private string? text;

    public ReusedText(ReadOnlySpan<char> value)
    {
        chars = new char[Math.Max(16, value.Length)];
        Set(value);
    }

    public ReadOnlySpan<char> Span => chars.AsSpan(0, length);

    public bool Holds(ReadOnlySpan<char> value) => value.SequenceEqual(Span);

    /// <summary>Takes the value's characters; false (and nothing changed) when it already holds them.</summary>
    public bool Set(ReadOnlySpan<char> value)
    {
        if (Holds(value)) return false;
        if (value.Length > chars.Length) chars = new char[Math.Max(value.Length, chars.Length * 2)];
        value.CopyTo(chars);
        length = value.Length;
        text = null;
        return true;
    }

    public override string ToString() => text ??= new string(chars, 0, length);
}
