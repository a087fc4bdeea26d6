/*
 * Builds an overlay panel with one row per entry of an options object, and turns clicks and
 * submitted text into property writes and method calls on it. Create adds the component and runs
 * Build at once; Sheet and Panel are null until then, so a page must be made through Create. Build
 * wires each row to the OptionsSheet and files its controls by entry name. A click or submit goes
 * through the sheet and ends in Refresh, which reads the values back onto the rows. Update only
 * watches the keys that open and close the panel.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// The developer options page: an overlay on the developer UI root listing an options object's values (a bool is a
/// switch to click, other values a field written on Return) and its buttons. F10 or the console's <c>Options</c>
/// opens and closes it; Escape closes it.
/// </summary>
[ExecutionOrder(-999)]
public sealed class OptionsPageView : Component
{
    public const Key ToggleKey = Key.F10;
    public const string PanelName = "DevOptionsPage";
    /// <summary>
    /// Rows are spaced 30 apart while their sprites are 24 high, which leaves a gap of 6 between
    /// neighbours.
    /// </summary>
    private const int RowHeight = 30, PanelWidth = 560;

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.09f, 0.92f), Row = new(0.22f, 0.25f, 0.32f, 1f),
        On = new(0.2f, 0.6f, 0.3f, 1f), Off = new(0.45f, 0.25f, 0.25f, 1f), Press = new(0.25f, 0.4f, 0.65f, 1f);

    public OptionsSheet Sheet { get; private set; } = null!;
    public SceneNode Panel { get; private set; } = null!;
    public bool IsOpen => Panel.ActiveSelf;

    /// <summary>The page's value captions and fields by entry name (tests read them).</summary>
    public IReadOnlyDictionary<string, UiLabel> Values => values;
    public IReadOnlyDictionary<string, UiButton> Buttons => buttons;

    /// <summary>
    /// Holds the text of switches and fields; method buttons have no entry here.
    /// </summary>
    private readonly Dictionary<string, UiLabel> values = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds method buttons and switches alike, so a name found here may belong to a bool property.
    /// </summary>
    private readonly Dictionary<string, UiButton> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiSprite> switches = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiInput> fields = new(StringComparer.Ordinal);

    /// <summary>Whether F10 reaches this page now (two pages share the key: the tile game's and the main game's).</summary>
    public Func<bool> Answers { get; set; } = static () => true;

    /// <summary>The page on the developer root, closed, for an options object.</summary>
    public static OptionsPageView Create(SceneNode root, object options, string panelName = PanelName)
    {
        var view = root.AddComponent<OptionsPageView>();
        view.Build(root, new OptionsSheet(options), panelName);
        return view;
    }

    private void Build(SceneNode root, OptionsSheet sheet, string panelName)
    {
        Sheet = sheet;
        var entries = sheet.Entries();
        // Ten entries give 370: the title sits at 185 - 22 = 163, the first row at 185 - 60 = 125
        // and the tenth at 125 - 270 = -145, 40 above the bottom edge at -185.
        int height = 70 + RowHeight * entries.Count;
        Panel = new SceneNode(panelName, root);
        var bg = Sprite(Panel, "Background", PanelWidth, height, 40, Backdrop);
        bg.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var title = Label(Panel, "Title", 20, PanelWidth - 20, 30, 41, Color.White);
        title.Text = "Developer options (F10 closes)";
        title.Node.LocalPosition = new Vector3(0, height / 2f - 22, 0);
        float y = height / 2f - 60;
        foreach (var e in entries)
        {
            var row = new SceneNode(e.Name, Panel) { LocalPosition = new Vector3(0, y, 0) };
            y -= RowHeight;
            if (e.IsButton)
            {
                var b = Button(row, e.Name, new Vector3(0, 0, 0), PanelWidth - 40, Press, out _);
                string name = e.Name;
                // A method may change any value shown, so the whole page is read again. That
                // happens even if the method threw, because Press catches its exception and
                // returns false.
                b.OnClick.Add(() => { Sheet.Press(name); Refresh(); });
                buttons[e.Name] = b;
                continue;
            }
            var label = Label(row, "Name", 16, 300, RowHeight - 4, 41, Color.White);
            label.Pivot = Pivot.Left; label.Alignment = TextAlignment.MiddleLeft;
            label.Node.LocalPosition = new Vector3(-PanelWidth / 2f + 20, 0, 0);
            label.Text = e.Name;
            string key = e.Name;
            if (e.IsToggle)
            {
                // The caption and the Off colour hold only until the first Refresh, which sets
                // both from the property.
                var b = Button(row, "Value", new Vector3(PanelWidth / 2f - 90, 0, 0), 140, Off, out var caption);
                // The press tint goes to the caption: the switch's own colour says on or off.
                b.TweenTarget = caption.Node;
                // Toggle inverts the property's current value, not the state drawn, so a switch
                // that has gone stale still flips from the real value.
                b.OnClick.Add(() => { Sheet.Toggle(key); Refresh(); });
                buttons[key] = b; values[key] = caption; switches[key] = b.Node.GetComponent<UiSprite>()!;
            }
            else
            {
                var s = Sprite(row, "Value", 200, RowHeight - 6, 42, Row);
                s.Node.LocalPosition = new Vector3(PanelWidth / 2f - 120, 0, 0);
                s.Node.AddComponent<UiCollider>();
                var text = Label(s.Node, "Text", 16, 190, RowHeight - 8, 43, Color.White);
                var input = s.Node.AddComponent<UiInput>();
                input.Label = text;
                input.OnSubmit.Add(() =>
                {
                    // TrySet is also false when the property's setter throws; the console then
                    // shows the setter's error followed by this line.
                    if (!Sheet.TrySet(key, input.Value)) DeveloperConsole.Print("Options: '" + input.Value + "' is not a value for " + key + ".");
                    Refresh();
                });
                values[key] = text; fields[key] = input;
            }
        }
        Panel.SetActive(false);
    }

    public void Open()
    {
        // Values are not polled while the page is up or closed, so opening has to read them again.
        Panel.SetActive(true);
        Refresh();
    }

    public void Close() => Panel.SetActive(false);

    public void Toggle()
    {
        if (IsOpen) Close(); else Open();
    }

    /// <summary>Shows every value as it is now.</summary>
    public void Refresh()
    {
        // The entries are listed anew from the same type Build used, so the lookups by name below
        // succeed; a new kind of value row must be filed in Build too.
        foreach (var e in Sheet.Entries())
        {
            if (e.IsButton) continue;
            // A bool comes back as "True" or "False", which the switch test relies on. A field
            // being edited is skipped further down, so a refresh caused by another row does not
            // overwrite half-typed text.
            string text = Sheet.ValueText(e);
            if (e.IsToggle)
            {
                bool on = text == bool.TrueString;
                values[e.Name].Text = on ? "On" : "Off";
                switches[e.Name].Color = on ? On : Off;
            }
            else if (fields.TryGetValue(e.Name, out var input) && !input.IsSelected) input.Value = text;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(ToggleKey))
        {
            // When Answers says no, the key can close this page but not open it, so a page left
            // open goes away as the other one takes the key.
            if (Answers()) Toggle();
            else if (IsOpen) Close();
        }
        // While the console is showing, Escape is left to it and the page stays open.
        if (IsOpen && Input.GetKeyUp(Key.Escape) && !(DeveloperConsole.Current is { showing: true }))
        {
            Game.ConsumeBackButtonPress();
            Close();
        }
    }

    private static UiButton Button(SceneNode parent, string caption, Vector3 at, int width, Color color, out UiLabel label)
    {
        // The node is named after the caption, so a switch's is "ValueButton". Build fetches the
        // UiSprite from this same node to colour the switch, so the sprite must stay on it.
        var n = new SceneNode(caption + "Button", parent) { LocalPosition = at };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = "White"; s.Width = width; s.Height = RowHeight - 6; s.Depth = 42; s.Color = color;
        label = Label(n, "Caption", 16, width - 10, RowHeight - 8, 43, Color.White);
        label.Text = caption;
        n.AddComponent<UiCollider>();
        return n.AddComponent<UiButton>();
    }

    private static UiSprite Sprite(SceneNode parent, string name, int w, int h, int depth, Color color)
    {
        var n = new SceneNode(name, parent);
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = "White"; s.Width = w; s.Height = h; s.Depth = depth; s.Color = color;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, int size, int w, int h, int depth, Color color)
    {
        var n = new SceneNode(name, parent);
        var l = n.AddComponent<UiLabel>();
        l.FontSize = size; l.Width = w; l.Height = h; l.Depth = depth; l.Color = color;
        // Fields show typed text through these labels: with markup off it appears literally, and
        // it is held to one line.
        l.Overflow = LabelOverflow.ClampContent; l.MaxLines = 1; l.Markup = MarkupDialect.None;
        return l;
    }
}
