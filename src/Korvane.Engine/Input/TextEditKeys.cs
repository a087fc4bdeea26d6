namespace Korvane.Engine;

/// <summary>
/// The editing keys of a text field, carried in the stream of typed characters (<see cref="Input.TypedChars"/>) as
/// control characters, so that a burst of typing and editing keys (a letter, Backspace, Home, another letter, all in
/// one frame) is replayed in the order it was pressed. A window system never types these characters itself.
/// </summary>
public static class TextEditKeys
{
    public const char Backspace = '\b', Delete = '\u007f', Enter = '\r';
    public const char SelectAll = '\u0001', Copy = '\u0003', Paste = '\u0016', Cut = '\u0018';
    public const char Left = '\u001c', Right = '\u001d', Home = '\u001e', End = '\u001f';
    /// <summary>The same moves with Shift held: they stretch the selection.</summary>
    public const char SelectLeft = '\u0011', SelectRight = '\u0012', SelectHome = '\u0013', SelectEnd = '\u0014';

    /// <summary>The editing character a key press gives (Shift and Ctrl as held), or '\0' when the key does not edit.</summary>
    public static char For(Key key, bool shift, bool ctrl) => key switch
    {
        Key.Backspace => Backspace,
        Key.Delete => Delete,
        Key.Enter or Key.KpEnter => Enter,
        Key.Left => shift ? SelectLeft : Left,
        Key.Right => shift ? SelectRight : Right,
        Key.Home => shift ? SelectHome : Home,
        Key.End => shift ? SelectEnd : End,
        Key.A when ctrl => SelectAll,
        Key.C when ctrl => Copy,
        Key.V when ctrl => Paste,
        Key.X when ctrl => Cut,
        Key.Insert when shift => Paste,
        _ => '\0',
    };
}
