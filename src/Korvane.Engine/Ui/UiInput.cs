namespace Korvane.Engine;

public enum InputValidation { None, Integer, Float, Alphanumeric, Username, Name }

/// <summary>
/// A text field, as a desktop one: selected by a press (it becomes <see cref="UiEventSystem.SelectedNode"/>), it keeps a
/// caret and a selection and takes, in the order pressed, typed characters up to <see cref="CharacterLimit"/>
/// (0: no limit) that pass <see cref="Validation"/> and <see cref="OnValidate"/>, Backspace and Delete, the arrows,
/// Home and End (with Shift they stretch the selection), Ctrl+A (select all), Ctrl+C, Ctrl+X and Ctrl+V (or
/// Shift+Insert) with the clipboard; what is typed or pasted replaces the selection. Enter raises
/// <see cref="OnSubmit"/>, Escape lets the field go.
/// </summary>
public sealed class UiInput : Component, IUiSelectHandler, IUiKeyHandler
{
    private string value = "";
    public UiLabel? Label;
    public string DefaultText = "";
    public Color DefaultColor = new(0.5f, 0.5f, 0.5f);
    public Color ActiveColor = Color.White;
    /// <summary>The text's colour while all of it is selected.</summary>
    public Color SelectedAllColor = new(0.55f, 0.8f, 1f);
    public int CharacterLimit;
    public InputValidation Validation;
    public bool Password;
    /// <summary>Keeps the field selected after a submit.</summary>
    public bool KeepSelectedOnSubmit;
    /// <summary>
    /// A field selected while it still holds its <see cref="DefaultText"/> (a prompt such as "tap to set a name")
    /// selects all of it, so that the first character typed, or a Backspace, takes the prompt's place.
    /// </summary>
    public bool ReplaceDefaultOnType;
    /// <summary>Caret position and the other end of the selection, as indexes into <see cref="Value"/>.</summary>
    private int caret, anchor;
    public readonly UiEvent OnSubmit = new(), OnChange = new();
    /// <summary>(text so far, insert position, typed char) → the char to insert, or '\0' to reject.</summary>
    public Func<string, int, char, char>? OnValidate;

    /// <summary>The field whose event is being reported.</summary>
    public static UiInput? Current { get; private set; }

    /// <summary>The text. Setting it puts the caret at its end.</summary>
    public string Value
    {
        get => value;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = Cut(v, CharacterLimit);
            caret = anchor = v.Length;
            if (v == this.value) { Show(); return; }
            this.value = v;
            Show();
            Raise(OnChange);
        }
    }

    /// <summary>Where the caret stands (0: before the first character).</summary>
    public int CaretIndex => caret;
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionLength => Math.Abs(caret - anchor);
    /// <summary>Whether all of the text is selected, so that what is typed next replaces it.</summary>
    public bool AllSelected => IsSelected && value.Length > 0 && SelectionStart == 0 && SelectionLength == value.Length;

    public bool IsSelected
    {
        get => node is not null && UiEventSystem.SelectedNode == node;
        set
        {
            if (value) UiEventSystem.SelectedNode = Node;
            else if (IsSelected) UiEventSystem.SelectedNode = null;
        }
    }

    /// <summary>Selects the text from <paramref name="start"/> for <paramref name="length"/> characters (the caret at its end).</summary>
    public void Select(int start, int length)
    {
        anchor = Math.Clamp(start, 0, value.Length);
        caret = Math.Clamp(start + length, 0, value.Length);
        Show();
    }

    protected override void Start() => Show();

    private void Raise(UiEvent e)
    {
        var prev = Current;
        Current = this;
        try { e.Invoke(); } finally { Current = prev; }
    }

    protected override void Update()
    {
        if (!IsSelected) return;
        var typed = Input.TypedChars;
        if (typed.Length == 0) return;
        var text = value;
        bool submit = false;
        foreach (var ch in typed)
        {
            if (ch is '\n' or '\r') { submit = true; break; }
            Apply(ref text, ch);
        }
        Commit(text);
        if (submit) Submit();
    }

    /// <summary>Keeps an edited text; the caret stays where the edit left it.</summary>
    private void Commit(string text)
    {
        int c = caret, a = anchor;
        if (text != value)
        {
            value = text;
            caret = Math.Clamp(c, 0, text.Length);
            anchor = Math.Clamp(a, 0, text.Length);
            Raise(OnChange);
        }
        Show();
    }

    /// <summary>One typed character or editing key (<see cref="TextEditKeys"/>) applied to the text at the caret.</summary>
    private void Apply(ref string text, char ch)
    {
        switch (ch)
        {
            case TextEditKeys.Backspace:
                if (!DeleteSelection(ref text) && caret > 0) { int from = Step(text, caret, -1); text = text.Remove(from, caret - from); caret = anchor = from; }
                return;
            case TextEditKeys.Delete:
                if (!DeleteSelection(ref text) && caret < text.Length) text = text.Remove(caret, Step(text, caret, 1) - caret);
                return;
            case TextEditKeys.Left: caret = anchor = caret != anchor ? Math.Min(caret, anchor) : Step(text, caret, -1); return;
            case TextEditKeys.Right: caret = anchor = caret != anchor ? Math.Max(caret, anchor) : Step(text, caret, 1); return;
            case TextEditKeys.Home: caret = anchor = 0; return;
            case TextEditKeys.End: caret = anchor = text.Length; return;
            case TextEditKeys.SelectLeft: caret = Step(text, caret, -1); return;
            case TextEditKeys.SelectRight: caret = Step(text, caret, 1); return;
            case TextEditKeys.SelectHome: caret = 0; return;
            case TextEditKeys.SelectEnd: caret = text.Length; return;
            case TextEditKeys.SelectAll: anchor = 0; caret = text.Length; return;
            case TextEditKeys.Copy: CopySelection(text); return;
            case TextEditKeys.Cut: if (CopySelection(text)) DeleteSelection(ref text); return;
            case TextEditKeys.Paste:
                var pasted = Clipboard.Text;
                DeleteSelection(ref text);
                for (int i = 0; i < pasted.Length; i++)
                {
                    char p = pasted[i];
                    if (char.IsHighSurrogate(p) && i + 1 < pasted.Length && char.IsLowSurrogate(pasted[i + 1])) { InsertPair(ref text, p, pasted[++i]); continue; }
                    if (!char.IsControl(p)) Insert(ref text, p);   // one line: pasted line breaks and tabs are dropped
                }
                return;
        }
        if (char.IsControl(ch)) return;
        DeleteSelection(ref text);
        if (char.IsHighSurrogate(ch)) { pendingHigh = ch; return; }
        if (char.IsLowSurrogate(ch))
        {
            if (pendingHigh != '\0') InsertPair(ref text, pendingHigh, ch);
            pendingHigh = '\0';
            return;
        }
        pendingHigh = '\0';
        Insert(ref text, ch);
    }

    private char pendingHigh;

    private void Insert(ref string text, char ch)
    {
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return;
        char c = Validate(text, caret, ch);
        if (c == '\0') return;
        text = text.Insert(caret, c.ToString());
        caret = anchor = caret + 1;
    }

    /// <summary>A character outside the basic plane goes in whole or not at all; validation does not see it.</summary>
    private void InsertPair(ref string text, char high, char low)
    {
        if (CharacterLimit > 0 && text.Length + 2 > CharacterLimit) return;
        if (Validation != InputValidation.None) return;
        text = text.Insert(caret, new string([high, low]));
        caret = anchor = caret + 2;
    }

    private bool DeleteSelection(ref string text)
    {
        if (caret == anchor) return false;
        int from = Math.Min(caret, anchor);
        text = text.Remove(from, Math.Abs(caret - anchor));
        caret = anchor = from;
        return true;
    }

    private bool CopySelection(string text)
    {
        if (caret == anchor || Password) return false;
        Clipboard.Text = text.Substring(Math.Min(caret, anchor), Math.Abs(caret - anchor));
        return true;
    }

    /// <summary>The next caret place before or after <paramref name="at"/>, never inside a surrogate pair.</summary>
    private static int Step(string text, int at, int dir)
    {
        int i = Math.Clamp(at + dir, 0, text.Length);
        if (i > 0 && i < text.Length && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) i += dir;
        return i;
    }

    private static string Cut(string v, int limit) =>
        limit < v.Length && char.IsLowSurrogate(v[limit]) && limit > 0 && char.IsHighSurrogate(v[limit - 1]) ? v[..(limit - 1)] : v[..limit];

    /// <summary>The built-in validation, then <see cref="OnValidate"/>.</summary>
    public char Validate(string text, int pos, char ch)
    {
        char c = Validation switch
        {
            InputValidation.Integer => char.IsAsciiDigit(ch) || (ch == '-' && pos == 0 && !text.Contains('-')) ? ch : '\0',
            InputValidation.Float => char.IsAsciiDigit(ch) || (ch == '-' && pos == 0 && !text.Contains('-')) || (ch == '.' && !text.Contains('.')) ? ch : '\0',
            InputValidation.Alphanumeric => char.IsAsciiLetterOrDigit(ch) ? ch : '\0',
            InputValidation.Username => char.IsAsciiLetterOrDigit(ch) || ch == '_' ? char.ToLowerInvariant(ch) : '\0',
            InputValidation.Name => char.IsLetter(ch) ? (pos == 0 || text[pos - 1] == ' ' ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch))
                : ch == ' ' && pos > 0 && text[pos - 1] != ' ' ? ch : ch == '\'' ? ch : '\0',
            _ => ch,
        };
        if (c == '\0' || OnValidate is null) return c;
        try { return OnValidate(text, pos, c); }
        catch (Exception e) { Engine.Current.Report(e, $"OnValidate of {Node.Path}"); return '\0'; }
    }

    public void Submit()
    {
        Raise(OnSubmit);
        if (!KeepSelectedOnSubmit) IsSelected = false;
    }

    void IUiSelectHandler.OnSelect(bool selected)
    {
        caret = value.Length;
        anchor = selected && ReplaceDefaultOnType && value.Length > 0 && value == DefaultText ? 0 : caret;
        pendingHigh = '\0';
        Show();
    }

    void IUiKeyHandler.OnKey(Key key)
    {
        if (key == Key.Escape) { IsSelected = false; return; }
        // A backend that types the editing keys has put them among the characters already, in their order.
        if (Input.EditKeysTyped) return;
        char edit = TextEditKeys.For(key, Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift), Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl));
        if (edit == '\0') return;
        if (edit == TextEditKeys.Enter)
        {
            // Enter may arrive as a key without a typed character.
            if (!Input.TypedChars.Contains('\n') && !Input.TypedChars.Contains('\r')) Submit();
            return;
        }
        if (edit == TextEditKeys.Backspace && Input.TypedChars.Contains('\b')) return;
        var text = value;
        Apply(ref text, edit);
        Commit(text);
    }

    // What the label shows was made from these: a field left alone makes no new text each frame.
    private string? shownValue, shownDefault;
    private int shownCaret = -1, shownAnchor = -1;
    private bool shownSelected, shownPassword;
    private UiLabel? shownLabel;

    private void Show()
    {
        if (Label is not { IsDestroyed: false } l) return;
        bool selected = node is not null && IsSelected;
        if (ReferenceEquals(shownValue, value) && shownCaret == caret && shownAnchor == anchor && shownSelected == selected
            && shownPassword == Password && ReferenceEquals(shownLabel, l) && ReferenceEquals(shownDefault, DefaultText)) return;
        shownValue = value; shownDefault = DefaultText; shownCaret = caret; shownAnchor = anchor; shownSelected = selected; shownPassword = Password; shownLabel = l;
        l.Markup = MarkupDialect.None;   // typed brackets are text, never tags
        if (value.Length == 0 && !selected) { l.Text = DefaultText; l.Color = DefaultColor; return; }
        var shown = Password ? new string('*', value.Length) : value;
        if (!selected) { l.Text = shown; l.Color = ActiveColor; return; }
        int c = Math.Clamp(caret, 0, shown.Length);
        if (caret != anchor && !AllSelected)
        {
            // A part selected: it stands between brackets, the caret at its moving end.
            int a = Math.Clamp(anchor, 0, shown.Length), lo = Math.Min(a, c), hi = Math.Max(a, c);
            l.Text = string.Concat(shown.AsSpan(0, lo), c == lo ? "|[" : "[", shown.AsSpan(lo, hi - lo), c == hi ? "]|" : "]") + shown[hi..];
        }
        else l.Text = c == shown.Length ? shown + "|" : string.Concat(shown.AsSpan(0, c), "|", shown.AsSpan(c));
        l.Color = AllSelected ? SelectedAllColor : ActiveColor;
    }

    protected override void LateUpdate() => Show();
}
