using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// The console's window on the developer UI root, above every game screen: a box sliding down from the top edge with
/// the output lines (one label per line, the newest at the bottom), the input field, and the suggestion windows of
/// clickable buttons. Back-quote or the HUD's console button toggles it; Tab takes the selected suggestion; the arrows
/// walk the suggestions or, without them, the history; Escape closes the suggestions (with none showing, the console);
/// Return runs the line.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class DeveloperConsoleView : Component
{
    public const string RootName = "DeveloperUiRoot";
    /// <summary>Above the game's screens, popups and dialogs.</summary>
    public const float CameraDepth = 90;
    public const int RootHeight = 720;
    public const int VisibleSuggestions = 10;

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.09f, 0.88f), FieldColor = new(0.16f, 0.18f, 0.24f, 1f),
        Text = new(0.86f, 0.9f, 0.86f), Window = new(0.1f, 0.12f, 0.16f, 0.95f), ButtonColor = new(0.22f, 0.25f, 0.32f, 1f);

    public DeveloperConsole Console { get; private set; } = null!;
    public UiRoot Root { get; private set; } = null!;
    public UiInput Field { get; private set; } = null!;
    public SceneNode Panel { get; private set; } = null!;

    /// <summary>The first suggestion window's buttons (reused; the hidden ones have no name to show).</summary>
    public IReadOnlyList<UiButton> SuggestionButtons => windows[0].Buttons;
    /// <summary>The two suggestion windows side by side: methods first, then fields and properties (else one window).</summary>
    public IReadOnlyList<SuggestionWindow> Windows => windows;
    /// <summary>How many output lines the window shows.</summary>
    public int OutputLines => lines.Count;

    /// <summary>One suggestion window: its box, title and buttons, and the first name its buttons show.</summary>
    public sealed class SuggestionWindow
    {
        public SceneNode Node = null!;
        public UiSprite Box = null!;
        public UiLabel Title = null!;
        public readonly List<UiButton> Buttons = [];
        public readonly List<UiLabel> Labels = [];
        public readonly List<UiSprite> Sprites = [];
        public int FirstShown;
    }

    private readonly List<UiLabel> lines = [];
    private readonly SuggestionWindow[] windows = new SuggestionWindow[2];
    private UiSprite box = null!, field = null!;
    private int shownVersion = -1, suggestionsVersion = -1;
    private float width, height, shownAmount = -1, selectionTimer;
    private bool syncing, submitRequested;

    /// <summary>Makes the developer UI root with the console on it, kept across scene switches.</summary>
    public static DeveloperConsoleView Create()
    {
        var root = UiRoot.Create(RootName, RootHeight);
        root.CameraDepth = CameraDepth;
        SceneNode.DontDestroyOnLoad(root.Node);
        var console = root.Node.AddComponent<DeveloperConsole>();
        var view = root.Node.AddComponent<DeveloperConsoleView>();
        view.Build(root, console);
        return view;
    }

    private void Build(UiRoot root, DeveloperConsole console)
    {
        Root = root;
        Console = console;
        Panel = new SceneNode("Console", root.Node);
        width = MathF.Round(console.xSizePercent * root.ActiveWidth);
        height = MathF.Round(console.ySizePercent * RootHeight);
        console.ViewHeight = height;
        console.scrollPosition.Y = console.lineHeight * console.consoleOutput.Count;
        box = Sprite(Panel, "ConsoleBackground", (int)width, (int)height, 0, Backdrop);
        box.Node.AddComponent<UiCollider>().BlocksPointer = true;
        int count = Math.Max(1, (int)((height - console.textFieldHeight - 8) / console.lineHeight));
        for (int i = 0; i < count; i++)
        {
            var l = Label(Panel, "Line" + i, 16, Text, (int)width - 24, (int)console.lineHeight, 1);
            l.Pivot = Pivot.Left;
            l.Alignment = TextAlignment.MiddleLeft;
            l.Node.LocalPosition = new Vector3(-width / 2 + 12, height / 2 - 4 - console.lineHeight * (i + 0.5f), 0);
            lines.Add(l);
        }
        field = Sprite(Panel, "ConsoleTextField", (int)width - 10, (int)console.textFieldHeight, 1, FieldColor);
        field.Node.LocalPosition = new Vector3(0, -height / 2 + console.textFieldHeight / 2 + 2, 0);
        field.Node.AddComponent<UiCollider>();
        var fieldLabel = Label(field.Node, "Text", 17, Color.White, (int)width - 30, (int)console.textFieldHeight, 2);
        fieldLabel.Pivot = Pivot.Left;
        fieldLabel.Alignment = TextAlignment.MiddleLeft;
        fieldLabel.Node.LocalPosition = new Vector3(-width / 2 + 14, 0, 0);
        Field = field.Node.AddComponent<UiInput>();
        Field.Label = fieldLabel;
        Field.DefaultText = "Type a command (Help lists them)";
        Field.KeepSelectedOnSubmit = true;
        Field.OnChange.Add(OnFieldChanged);
        Field.OnSubmit.Add(OnFieldSubmitted);

        for (int w = 0; w < windows.Length; w++) windows[w] = BuildWindow(console, w);
        Panel.SetActive(false);
        Layout();
    }

    protected override void Update()
    {
        var c = Console;
        bool toggle = Input.GetKeyUp(c.toggleKeyCode) || DeveloperTools.ShowConsoleButtonPressed;
        if (toggle)
        {
            c.Toggle();
            if (c.showing) Focus();
        }
        if (c.showing) HandleKeys();
        // The wheel over the open console walks the output three lines a notch.
        if (c.showing && Input.WheelNotches != 0) c.ScrollOutput(-(int)MathF.Round(Input.WheelNotches * 3));
        c.Tick(Time.UnscaledDeltaTime, Time.RealtimeSinceStartup);
        if (c.showing && Field.Value != c.consoleText) SetField(c.consoleText);
        Layout();
    }

    private void HandleKeys()
    {
        var c = Console;
        if (!Field.IsSelected) Field.IsSelected = true;
        bool suggestions = c.showingAutocomplete && !c.closeAutocomplete;
        if (Input.GetKeyUp(c.autocompleteKeyCode))
        {
            if (!c.closeAutocomplete) c.ApplyAutocompleteText();
            c.closeAutocomplete = false;
        }
        if (selectionTimer > 0) selectionTimer -= Time.UnscaledDeltaTime;
        if (suggestions)
        {
            if ((Input.GetKeyDown(Key.Down) || Input.GetKey(Key.Down)) && selectionTimer <= 0) { c.MoveSelection(1); selectionTimer = c.timeBetweenAutocompleteSelectionChange; }
            if ((Input.GetKeyDown(Key.Up) || Input.GetKey(Key.Up)) && selectionTimer <= 0) { c.MoveSelection(-1); selectionTimer = c.timeBetweenAutocompleteSelectionChange; }
            if (Input.GetKeyUp(Key.Left)) c.MoveWindow(-1);
            if (Input.GetKeyUp(Key.Right)) c.MoveWindow(1);
        }
        else
        {
            if (Input.GetKeyUp(Key.Down)) c.HistoryForward();
            if (Input.GetKeyUp(Key.Up)) c.HistoryBack();
        }
        if (Input.GetKeyUp(Key.Escape))
        {
            // The console takes the key: nothing under it closes or asks to quit.
            Game.ConsumeBackButtonPress();
            if (suggestions) c.closeAutocomplete = true;
            else c.Close();
        }
    }

    private void Focus()
    {
        Field.IsSelected = true;
        SetField(Console.consoleText);
    }

    private void SetField(string text)
    {
        syncing = true;
        try { Field.Value = text; } finally { syncing = false; }
    }

    private void OnFieldChanged()
    {
        if (syncing) return;
        Console.SetInput(Field.Value);
        if (Field.Value != Console.consoleText) SetField(Console.consoleText);
    }

    // The field hears Return before it takes the characters typed in the same frame: the line runs once the frame's
    // typing is in, so a quick last letter is not lost.
    private void OnFieldSubmitted() => submitRequested = true;

    protected override void LateUpdate()
    {
        if (!submitRequested) return;
        submitRequested = false;
        Console.SetInput(Field.Value);
        Console.Submit();
        SetField("");
    }

    /// <summary>A window of <see cref="VisibleSuggestions"/> buttons under its title, laid out by the console's sizes.</summary>
    private SuggestionWindow BuildWindow(DeveloperConsole console, int windowIndex)
    {
        var size = console.autocompleteBoxMaxSize;
        float buffer = console.autocompleteScrollBarBuffer, title = console.autocompleteTitleHeight, button = console.autocompleteButtonHeight;
        var win = new SuggestionWindow { Node = new SceneNode("Suggestions" + windowIndex, Panel) };
        win.Box = Sprite(win.Node, "Box", (int)(size.X + buffer * 2), (int)(title + console.autocompleteBoxBottomPadding + button * VisibleSuggestions), 3, Window);
        win.Box.Pivot = Pivot.TopLeft;
        win.Title = Label(win.Node, "Title", 16, Color.White, (int)size.X, (int)title, 4);
        win.Title.Node.LocalPosition = new Vector3(buffer + size.X / 2, -title / 2, 0);
        for (int i = 0; i < VisibleSuggestions; i++)
        {
            var n = new SceneNode("Suggestion" + i, win.Node) { LocalPosition = new Vector3(buffer + size.X / 2, -title - button / 2 - button * i, 0) };
            var s = n.AddComponent<UiSprite>();
            s.SpriteName = "White"; s.Width = (int)size.X; s.Height = (int)button - 2; s.Depth = 4; s.Color = ButtonColor;
            var l = Label(n, "Caption", 15, Color.White, (int)size.X - 8, (int)button - 2, 5);
            n.AddComponent<UiCollider>();
            var b = n.AddComponent<UiButton>();
            int index = i;
            b.OnClick.Add(() => OnSuggestionClicked(windowIndex, index));
            win.Buttons.Add(b); win.Labels.Add(l); win.Sprites.Add(s);
        }
        win.Node.SetActive(false);
        return win;
    }

    /// <summary>A click selects the button (its window and name) and takes it.</summary>
    private void OnSuggestionClicked(int windowIndex, int shown)
    {
        Console.autocompleteWindowIndex = windowIndex;
        Console.autocompleteIndex = windows[windowIndex].FirstShown + shown;
        Console.ApplyAutocompleteText();
        SetField(Console.consoleText);
        Field.IsSelected = true;
    }

    /// <summary>Places the sliding box and refreshes what changed: the output lines and the suggestion window.</summary>
    private void Layout()
    {
        var c = Console;
        bool visible = c.showing || c.displayAmount > 0;
        if (Panel.ActiveSelf != visible) Panel.SetActive(visible);
        if (!visible) return;
        if (shownAmount != c.displayAmount)
        {
            shownAmount = c.displayAmount;
            float top = RootHeight / 2f;
            Panel.LocalPosition = new Vector3(0, top - height / 2 + (1 - c.displayAmount) * height, 0);
        }
        if (shownVersion != c.OutputVersion)
        {
            shownVersion = c.OutputVersion;
            int start = c.FirstOutputLine(lines.Count);
            for (int i = 0; i < lines.Count; i++)
            {
                int at = start + i;
                string text = at >= 0 && at < c.consoleOutput.Count ? c.consoleOutput[at] : "";
                if (lines[i].Text != text) lines[i].Text = text;
            }
        }
        int version = HashCode.Combine(c.consoleText, c.closeAutocomplete, c.autocompleteIndex, c.autocompleteWindowIndex, c.showingAutocomplete);
        if (version == suggestionsVersion) return;
        suggestionsVersion = version;
        var found = c.SuggestionWindows();
        bool show = c.showingAutocomplete && found.Count > 0;
        int current = Math.Clamp(c.autocompleteWindowIndex, 0, Math.Max(0, found.Count - 1));
        float x = -width / 2 + 40;
        for (int w = 0; w < windows.Length; w++)
        {
            var win = windows[w];
            bool on = show && w < found.Count;
            if (win.Node.ActiveSelf != on) win.Node.SetActive(on);
            if (!on) continue;
            var (title, names) = found[w];
            if (win.Title.Text != title) win.Title.Text = title;
            // Only the current window marks its selection; the other shows where it was scrolled to.
            int selected = w == current ? Math.Clamp(c.autocompleteIndex, 0, Math.Max(0, names.Count - 1)) : -1;
            win.FirstShown = c.FirstShown(w, names.Count, VisibleSuggestions);
            if (selected >= 0 && selected < win.FirstShown) win.FirstShown = selected;
            if (selected >= win.FirstShown + VisibleSuggestions) win.FirstShown = selected - VisibleSuggestions + 1;
            for (int i = 0; i < win.Buttons.Count; i++)
            {
                int at = win.FirstShown + i;
                bool has = at < names.Count;
                if (win.Buttons[i].Node.ActiveSelf != has) win.Buttons[i].Node.SetActive(has);
                if (!has) continue;
                win.Labels[i].Text = names[at];
                win.Sprites[i].Color = at == selected ? c.autocompleteSelectedColor with { A = 0.75f } : ButtonColor;
            }
            int rows = Math.Min(VisibleSuggestions, names.Count);
            win.Box.Height = (int)(c.autocompleteTitleHeight + c.autocompleteBoxBottomPadding + c.autocompleteButtonHeight * rows);
            win.Node.LocalPosition = new Vector3(x, -height / 2, 0);
            // The second window stands to the right of the first, past its width and the padding between them.
            x += c.autocompleteBoxMaxSize.X + 10 + c.autocompleteWindowPadding + c.autocompleteScrollBarBuffer * 2;
        }
    }

    private static UiSprite Sprite(SceneNode parent, string name, int w, int h, int depth, Color color)
    {
        var n = new SceneNode(name, parent);
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = "White"; s.Width = w; s.Height = h; s.Depth = depth; s.Color = color;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, int size, Color color, int w, int h, int depth)
    {
        var n = new SceneNode(name, parent);
        var l = n.AddComponent<UiLabel>();
        l.FontSize = size; l.Color = color; l.Width = w; l.Height = h; l.Depth = depth;
        l.Overflow = LabelOverflow.ClampContent;
        l.MaxLines = 1;
        // Typed text and log lines are shown as they are, never read as markup.
        l.Markup = MarkupDialect.None;
        return l;
    }
}
