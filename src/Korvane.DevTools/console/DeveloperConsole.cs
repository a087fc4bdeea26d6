using System.Globalization;
using System.Numerics;
using System.Reflection;
using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>A name the console suggests and what it stands for (a command's full name).</summary>
public sealed class DeveloperConsoleAlias
{
    public string aliasName = "";
    public string aliasValue = "";

    public override string ToString() => "aliasName: " + aliasName + ", aliasValue: " + aliasValue;
}

/// <summary>
/// The developer console: a typed line names a command (a public static method of a registered command class); the
/// words after it are converted to the method's parameters, the best-fitting overload runs, and with a leading
/// "print " its result is printed. While typing it suggests scene objects, their components and the components'
/// members, and the commands. It keeps a history, and copies the engine's log lines into its output. A command that
/// throws prints its error; the game goes on. The window and its keys are <see cref="DeveloperConsoleView"/>.
/// </summary>
public sealed partial class DeveloperConsole : Component
{
    public const string PrintPrefix = "print ";
    public const string LogPrefix = "Log Output: ";
    public const string FailedToSet = "Failed to set variable of type ";

    // ------------------------------------------------------------ settings

    public float ySizePercent = 0.5f;
    public float xSizePercent = 0.9f;
    public float textFieldHeight = 24;
    public float lineHeight = 22;
    public float transitionTime = 1;
    public char[] disallowedChars = ['`'];
    public Vector2 autocompleteBoxMaxSize = new(200, 250);
    public Color autocompleteSelectedColor = new(0, 1, 0, 1);
    public Key toggleKeyCode = Key.Grave;
    public Key autocompleteKeyCode = Key.Tab;
    public bool copyLogOutput = true;
    public bool onlyAcceptAliases;
    public DeveloperConsoleAlias[] aliasList = [];
    public float timeBetweenAutocompleteSelectionChange = 0.1f;
    public float findObjectsFrequency = 5;
    /// <summary>The suggestion windows' layout, in pixels: a button, the title, the room under the buttons, the room
    /// for the scroll bar, and the gap before the second window.</summary>
    public float autocompleteButtonHeight = 20;
    public float autocompleteTitleHeight = 26;
    public float autocompleteBoxBottomPadding = 4;
    public float autocompleteScrollBarBuffer = 16;
    public float autocompleteWindowPadding = 10;

    /// <summary>Most output lines kept; the oldest go first.</summary>
    public const int MaxOutputLines = 2000;

    // ------------------------------------------------------------ state

    public bool showing;
    public float displayAmount;
    public string consoleText = "";
    public string previousConsoleText = "";
    public readonly List<string> previousTextEntries = [];
    public int previousEntriesIndex;
    public readonly List<string> consoleOutput = [];
    public readonly List<string> sceneNodeNames = [];
    public readonly List<string> foundSceneNodeNames = [], foundComponentNames = [], foundMethodNames = [], foundFieldNames = [], foundPropertyNames = [];
    public int autocompleteIndex, autocompleteWindowIndex;
    public bool closeAutocomplete, showingAutocomplete;
    /// <summary>The output's scroll (y: pixels from the first line to the top of the view); new lines keep the view at the bottom while it is there.</summary>
    public Vector2 scrollPosition;
    /// <summary>The console's height in pixels, set by the window that shows it (0 while none does: no scrolling then).</summary>
    public float ViewHeight;
    /// <summary>Each suggestion window's scroll (y: pixels from the top of its title), kept per window.</summary>
    public readonly Vector2[] autocompleteScrollPos = new Vector2[2];
    public readonly Dictionary<string, string> dictionaryOfAliases = new(StringComparer.Ordinal);
    public readonly List<MethodInfo> registeredMethods = [];

    /// <summary>Bumped whenever the output changes, so the view redraws only then.</summary>
    public int OutputVersion { get; private set; }

    /// <summary>The running console, or none.</summary>
    public static DeveloperConsole? Current { get; private set; }

    private bool logSubscribed;
    private double nextNameRefresh;

    // ------------------------------------------------------------ registration

    /// <summary>Makes the public static methods of <paramref name="type"/> the commands, and one alias per method.</summary>
    public void Init(Type type)
    {
        registeredMethods.Clear();
        aliasList = [];
        dictionaryOfAliases.Clear();
        Register(type);
    }

    /// <summary>
    /// Adds the public static methods of a command class to the commands (one alias each). This is how a command class
    /// joins the console: write public static methods, then register the class once (see <see cref="DevToolsInstaller"/>).
    /// </summary>
    public void Register(Type type)
    {
        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
        var aliases = new List<DeveloperConsoleAlias>(aliasList);
        foreach (var m in methods)
        {
            if (m.IsSpecialName || m.ContainsGenericParameters) continue;
            registeredMethods.Add(m);
            var alias = new DeveloperConsoleAlias { aliasName = m.Name, aliasValue = type.FullName + "." + m.Name };
            aliases.Add(alias);
            dictionaryOfAliases[alias.aliasName] = alias.aliasValue;
        }
        aliasList = aliases.ToArray();
    }

    // ------------------------------------------------------------ lifecycle

    protected override void Awake() => Current = this;

    protected override void Start()
    {
        foreach (var a in aliasList) dictionaryOfAliases[a.aliasName] = a.aliasValue;
        if (copyLogOutput && !logSubscribed)
        {
            EngineLog.MessageReceived += CopyLogOutout;
            logSubscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (!logSubscribed) return;
        EngineLog.MessageReceived -= CopyLogOutout;
        logSubscribed = false;
    }

    protected override void OnDestroy()
    {
        OnDisable();
        if (Current == this) Current = null;
    }

    /// <summary>The log-message receiver: each message becomes an output line.</summary>
    public void CopyLogOutout(LogEntry entry) => PrintToConsole(LogPrefix + ColourTags().Replace(entry.Message, ""));

    /// <summary>The start of the line the console writes on the standard output for each command it runs.</summary>
    public const string RanPrefix = "Korvane: console > ";

    /// <summary>Whether each command run is also written on the standard output (the App's runs; tests leave it off).</summary>
    public static bool EchoToStandardOutput;

    [System.Text.RegularExpressions.GeneratedRegex("</?color(=[^>]*)?>", System.Text.RegularExpressions.RegexOptions.IgnoreCase)]
    private static partial System.Text.RegularExpressions.Regex ColourTags();

    /// <summary>Prints on the running console, else to the engine log.</summary>
    public static void Print(string text)
    {
        if (Current is { IsDestroyed: false } console) console.PrintToConsole(text);
        else EngineLog.Info(text);
    }

    /// <summary>Appends an output line.</summary>
    public void PrintToConsole(string? text)
    {
        consoleOutput.Add(text ?? "");
        if (consoleOutput.Count > MaxOutputLines) consoleOutput.RemoveRange(0, consoleOutput.Count - MaxOutputLines);
        // A view at the bottom follows the new line; one scrolled up to older lines stays where it is.
        if (ViewHeight > 0 && scrollPosition.Y >= lineHeight * consoleOutput.Count - ViewHeight - textFieldHeight) scrollPosition.Y = lineHeight * consoleOutput.Count;
        OutputVersion++;
    }

    /// <summary>Scrolls the output by whole lines (negative: back to older lines), within the output.</summary>
    public void ScrollOutput(int lines)
    {
        float most = Math.Max(0, lineHeight * consoleOutput.Count - (ViewHeight - textFieldHeight));
        scrollPosition.Y = Math.Clamp(Math.Clamp(scrollPosition.Y, 0, most) + lines * lineHeight, 0, most);
        OutputVersion++;
    }

    /// <summary>The first output line a view of <paramref name="visible"/> lines shows at the scroll (the newest at its bottom).</summary>
    public int FirstOutputLine(int visible)
    {
        int top = (int)MathF.Round(scrollPosition.Y / lineHeight);
        int newest = consoleOutput.Count - visible;
        return newest <= 0 ? newest : Math.Clamp(top, 0, newest);
    }

    /// <summary>Empties the output.</summary>
    public void ClearOutput()
    {
        consoleOutput.Clear();
        scrollPosition = Vector2.Zero;
        OutputVersion++;
    }

    /// <summary>The slide and the refresh of the object names; the view calls it every frame.</summary>
    public void Tick(float deltaTime, double now)
    {
        if (transitionTime < 0) transitionTime = 0;
        float step = transitionTime <= 0 ? 1 : deltaTime / transitionTime;
        if (showing && displayAmount < 1) displayAmount = Math.Clamp(displayAmount + step, 0, 1);
        else if (!showing && displayAmount > 0) displayAmount = Math.Clamp(displayAmount - step, 0, 1);
        if (showing && now >= nextNameRefresh)
        {
            nextNameRefresh = now + findObjectsFrequency;
            RefreshSceneNodeNames();
        }
        while (GuiManager.MessageQueue.Count > 0) PrintToConsole(GuiManager.MessageQueue.Dequeue().Message);
        if (consoleText != previousConsoleText && !closeAutocomplete) UpdateSuggestions();
        previousConsoleText = consoleText;
    }

    public void Open()
    {
        if (!showing && EchoToStandardOutput) System.Console.WriteLine(OpenedLine);
        showing = true;
        RefreshSceneNodeNames();
    }

    public void Close()
    {
        if (showing && EchoToStandardOutput) System.Console.WriteLine(ClosedLine);
        showing = false;
    }

    /// <summary>The lines the App's runs write on the standard output when the console opens and closes.</summary>
    public const string OpenedLine = "Korvane: console opened", ClosedLine = "Korvane: console closed";

    /// <summary>One press of the toggle key or the HUD's button: opens a hidden (or closing) console, closes an open one.</summary>
    public void Toggle()
    {
        DeveloperTools.ShowConsoleButtonPressed = false;
        if (showing) Close(); else Open();
    }

    // ------------------------------------------------------------ input text

    /// <summary>The field's new text, trimmed of the characters the console never takes; an edit reopens the suggestions.</summary>
    public void SetInput(string text)
    {
        text = (text ?? "").Trim(disallowedChars);
        if (text == consoleText) return;
        consoleText = text;
        closeAutocomplete = false;
        previousEntriesIndex = previousTextEntries.Count;
    }

    /// <summary>Runs the typed line (Return).</summary>
    public void Submit()
    {
        RunLine(consoleText);
        previousConsoleText = consoleText;
    }

    /// <summary>Runs one line as typed, adds it to the history and clears the input.</summary>
    public void RunLine(string line)
    {
        closeAutocomplete = true;
        line ??= "";
        string body = line;
        bool print = false;
        if (body.StartsWith(PrintPrefix, StringComparison.OrdinalIgnoreCase)) { body = body[PrintPrefix.Length..]; print = true; }
        int space = body.IndexOf(' ');
        string name = space < 0 ? body : body[..space];
        var args = space < 0 ? [] : Tokenise(body[(space + 1)..]);
        int before = consoleOutput.Count, version = OutputVersion;
        bool known = false;
        foreach (var m in registeredMethods)
        {
            if (!string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            RunMethod(m.Name, args, print);
            known = true;
            break;
        }
        if (known && EchoToStandardOutput)
        {
            int printed = OutputVersion - version;
            System.Console.WriteLine(RanPrefix + line + " (" + printed + (printed == 1 ? " line" : " lines") + " printed"
                + (printed > 0 && before < consoleOutput.Count ? ", the first: " + consoleOutput[before] : "") + ")");
        }
        if (line.Length > 0) previousTextEntries.Add(line);
        consoleText = "";
        previousEntriesIndex = previousTextEntries.Count;
    }

    /// <summary>Words split at spaces; a double quote opens or closes a stretch that keeps its spaces; no empty words.</summary>
    public static string[] Tokenise(string text)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        bool quoted = false;
        foreach (char c in text)
        {
            if (c == '"') { quoted = !quoted; continue; }
            if (c == ' ' && !quoted)
            {
                if (word.Length > 0) { words.Add(word.ToString()); word.Clear(); }
                continue;
            }
            word.Append(c);
        }
        if (word.Length > 0) words.Add(word.ToString());
        return words.ToArray();
    }

    /// <summary>
    /// Runs the best overload of the command of this exact name: each parameter scores 1 when its word converts; the
    /// highest score wins, then the fewest parameters, then the earliest. A command that throws prints its error.
    /// </summary>
    public void RunMethod(string methodName, string[] args, bool printResult)
    {
        MethodInfo? best = null;
        object?[]? bestSlots = null;
        int bestScore = -1;
        foreach (var m in registeredMethods)
        {
            if (m.Name != methodName) continue;
            var ps = m.GetParameters();
            var slots = new object?[ps.Length];
            int score = Score(ps, args, slots);
            if (score > bestScore || (score == bestScore && best is not null && ps.Length < best.GetParameters().Length))
            {
                best = m; bestSlots = slots; bestScore = score;
            }
        }
        if (best is null || bestSlots is null) return;
        var parameters = best.GetParameters();
        for (int i = 0; i < bestSlots.Length; i++)
            bestSlots[i] ??= DefaultOf(parameters[i].ParameterType);
        object? result;
        try { result = best.Invoke(null, bestSlots); }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            ReportFailure(methodName, inner);
            return;
        }
        catch (Exception e) when (e is ArgumentException or TargetParameterCountException or MemberAccessException or InvalidOperationException)
        {
            ReportFailure(methodName, e);
            return;
        }
        if (printResult && best.ReturnType != typeof(void)) PrintToConsole(ValueText(result));
    }

    private void ReportFailure(string methodName, Exception e)
    {
        PrintToConsole("Error in " + methodName + ": " + e.GetType().Name + ": " + e.Message);
        ErrorReporting.RecordException(e);
    }

    private static int Score(ParameterInfo[] ps, string[] args, object?[] slots)
    {
        int score = 0;
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            if (i >= args.Length)
            {
                if (p.HasDefaultValue && p.DefaultValue is null && !p.ParameterType.IsValueType) continue;
                break;
            }
            var outcome = Convert(p.ParameterType, args[i], out var value);
            if (outcome == Conversion.Failed) break;
            if (outcome == Conversion.Skipped) continue;
            slots[i] = value;
            score++;
        }
        return score;
    }

    private enum Conversion { Converted, Skipped, Failed }

    private static Conversion Convert(Type type, string word, out object? value)
    {
        value = null;
        if (type == typeof(int)) return Try(int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i), i, out value);
        if (type == typeof(float)) return Try(float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var f), f, out value);
        if (type == typeof(double)) return Try(double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var d), d, out value);
        if (type == typeof(bool))
        {
            string upper = word.ToUpperInvariant();
            if (upper == "FALSE") { value = false; return Conversion.Converted; }
            if (upper == "TRUE") { value = true; return Conversion.Converted; }
            return Try(int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n), n != 0, out value);
        }
        if (type == typeof(string)) { value = word; return Conversion.Converted; }
        int parts = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : type == typeof(Quaternion) || type == typeof(Color) ? 4 : 0;
        if (parts == 0) return Conversion.Skipped;
        var pieces = word.Split(',');
        if (pieces.Length != parts) return Conversion.Skipped;
        if (!TryFloats(pieces, out var v)) return Conversion.Failed;
        value = Compose(type, v);
        return Conversion.Converted;
    }

    private static Conversion Try(bool ok, object parsed, out object? value)
    {
        value = ok ? parsed : null;
        return ok ? Conversion.Converted : Conversion.Failed;
    }

    private static bool TryFloats(string[] pieces, out float[] values)
    {
        values = new float[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!float.TryParse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])) return false;
        return true;
    }

    private static object Compose(Type type, float[] v) =>
        type == typeof(Vector2) ? new Vector2(v[0], v[1])
        : type == typeof(Vector3) ? new Vector3(v[0], v[1], v[2])
        : type == typeof(Quaternion) ? new Quaternion(v[0], v[1], v[2], v[3])
        : type == typeof(Color) ? new Color(v[0], v[1], v[2], v[3])
        : new RectF(v[0], v[1], v[2], v[3]);

    /// <summary>
    /// One typed word as a value of the type: numbers, bools, text, 2D and 3D vectors, quaternions, colours and
    /// rectangles (comma-separated parts). False for a wrong part count, a failed parse or any other type.
    /// </summary>
    public static bool ParseStringToObject(Type type, string text, out object? value)
    {
        value = null;
        text ??= "";
        if (type == typeof(RectF))
        {
            var pieces = text.Split(',');
            if (pieces.Length != 4 || !TryFloats(pieces, out var v)) return false;
            value = Compose(type, v);
            return true;
        }
        return Convert(type, text, out value) == Conversion.Converted;
    }

    private static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    private static string ValueText(object? value) => value switch
    {
        null => "null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    // ------------------------------------------------------------ member access

    /// <summary>Prints a public field's value; a missing field prints nothing. The scene object is not used.</summary>
    public void GetField(SceneNode? node, Component component, string fieldName)
    {
        _ = node;
        if (component?.GetType().GetField(fieldName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static) is { } f)
            PrintToConsole(ValueText(f.GetValue(f.IsStatic ? null : component)));
    }

    /// <summary>Sets a public field from typed text; text that does not convert prints why and keeps the value.</summary>
    public void SetField(SceneNode? node, Component component, string fieldName, string argument)
    {
        _ = node;
        if (component?.GetType().GetField(fieldName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static) is not { } f || f.IsInitOnly) return;
        if (!ParseStringToObject(f.FieldType, argument, out var value)) { PrintToConsole(FailedToSet + f.FieldType.FullName); return; }
        f.SetValue(f.IsStatic ? null : component, value);
    }

    /// <summary>Prints a public property's value; a missing property prints nothing.</summary>
    public void GetProperty(SceneNode? node, Component component, string propertyName)
    {
        _ = node;
        if (component?.GetType().GetProperty(propertyName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static) is { CanRead: true } p)
        {
            try { PrintToConsole(ValueText(p.GetValue(p.GetMethod!.IsStatic ? null : component))); }
            catch (TargetInvocationException e) when (e.InnerException is { } inner) { ReportFailure(propertyName, inner); }
        }
    }

    /// <summary>Sets a public property from typed text; text that does not convert prints why and keeps the value.</summary>
    public void SetProperty(SceneNode? node, Component component, string propertyName, string argument)
    {
        _ = node;
        if (component?.GetType().GetProperty(propertyName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static) is not { CanWrite: true } p) return;
        if (!ParseStringToObject(p.PropertyType, argument, out var value)) { PrintToConsole(FailedToSet + p.PropertyType.FullName); return; }
        try { p.SetValue(p.SetMethod!.IsStatic ? null : component, value); }
        catch (TargetInvocationException e) when (e.InnerException is { } inner) { ReportFailure(propertyName, inner); }
    }

    // ------------------------------------------------------------ history

    /// <summary>Up arrow without suggestions: the previous entry.</summary>
    public void HistoryBack()
    {
        if (previousEntriesIndex > 0) previousEntriesIndex--;
        if (previousTextEntries.Count > 0)
        {
            previousEntriesIndex = Math.Min(previousEntriesIndex, previousTextEntries.Count - 1);
            consoleText = previousTextEntries[previousEntriesIndex];
        }
    }

    /// <summary>Down arrow without suggestions: the next entry, or an empty line past the last.</summary>
    public void HistoryForward()
    {
        if (previousEntriesIndex < previousTextEntries.Count) previousEntriesIndex++;
        consoleText = previousEntriesIndex < previousTextEntries.Count ? previousTextEntries[previousEntriesIndex] : "";
    }
}
