namespace Korvane.Engine;

public enum InputValidation { None, Integer, Float, Alphanumeric, Username, Name }

/// <summary>
/// A text field: selected by a press (it becomes <see cref="UiEventSystem.SelectedNode"/>), it takes typed
/// characters up to <see cref="CharacterLimit"/> (0: no limit) that pass <see cref="Validation"/> and
/// <see cref="OnValidate"/>, deletes with Backspace, selects all of its text with Ctrl+A (the next character
/// typed, or a Backspace, then replaces it), and raises <see cref="OnSubmit"/> on Enter.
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
    /// takes the first character typed, or a Backspace, in place of that whole text, as a selection of all of it would.
    /// </summary>
    public bool ReplaceDefaultOnType;
    private bool replaceArmed;
    public readonly UiEvent OnSubmit = new(), OnChange = new();
    /// <summary>(text so far, insert position, typed char) → the char to insert, or '\0' to reject.</summary>
    public Func<string, int, char, char>? OnValidate;

    /// <summary>The field whose event is being reported.</summary>
    public static UiInput? Current { get; private set; }

    public string Value
    {
        get => value;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == this.value) { Show(); return; }
            this.value = v;
            Show();
            Raise(OnChange);
        }
    }

    public bool IsSelected
    {
        get => node is not null && UiEventSystem.SelectedNode == node;
        set
        {
            if (value) UiEventSystem.SelectedNode = Node;
            else if (IsSelected) UiEventSystem.SelectedNode = null;
        }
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
            if (replaceArmed && (ch == '\b' || !char.IsControl(ch)))
            {
                replaceArmed = false;
                text = "";
                if (ch == '\b') continue;
            }
            if (ch == '\b') { if (text.Length > 0) text = text[..^1]; continue; }
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && text.Length >= CharacterLimit) continue;
            char c = Validate(text, text.Length, ch);
            if (c != '\0') text += c;
        }
        Value = text;
        if (submit) Submit();
    }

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
        replaceArmed = selected && ReplaceDefaultOnType && value.Length > 0 && value == DefaultText;
        Show();
    }

    /// <summary>Whether all of the text is selected, so that what is typed next replaces it.</summary>
    public bool AllSelected => replaceArmed && IsSelected;

    void IUiKeyHandler.OnKey(Key key)
    {
        if (key == Key.A && (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)))
        {
            replaceArmed = value.Length > 0;
            Show();
            return;
        }
        // Enter may arrive as a key without a typed character.
        if (key is Key.Enter or Key.KpEnter && !Input.TypedChars.Contains('\n') && !Input.TypedChars.Contains('\r')) Submit();
        else if (key == Key.Backspace && !Input.TypedChars.Contains('\b') && value.Length > 0)
        {
            Value = replaceArmed ? "" : value[..^1];
            replaceArmed = false;
        }
        else if (key == Key.Escape) IsSelected = false;
    }

    private void Show()
    {
        if (Label is not { IsDestroyed: false } l) return;
        l.Markup = MarkupDialect.None;   // typed brackets are text, never tags
        bool selected = node is not null && IsSelected;
        if (value.Length == 0 && !selected) { l.Text = DefaultText; l.Color = DefaultColor; return; }
        var shown = Password ? new string('*', value.Length) : value;
        l.Text = selected ? shown + "|" : shown;
        l.Color = selected && replaceArmed ? SelectedAllColor : ActiveColor;
    }

    protected override void LateUpdate() => Show();
}
