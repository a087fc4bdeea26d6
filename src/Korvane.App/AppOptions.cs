/*
 * Turns the command-line arguments into one checked set of run settings, which code outside the
 * class can read but not set. TryParse makes a single pass from left to right, storing values in a
 * fresh instance and stopping at the first bad argument with a message; the rules that span
 * several options run after the pass, so they hold in whatever order the options came. Derived
 * settings, such as the start place and the shot file names, are worked out on reading from the
 * stored ones. AwaitedState is the parsed form of one --until entry, and its text form is reused
 * in file names.
 */
using System.Globalization;

namespace Korvane.App;

/// <summary>The command line of the game.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// The usage text repeats this number as a literal 120, so the two have to change together.
    /// </summary>
    public const int DefaultScreenshotFrame = 120;

    /// <summary>
    /// Written by hand and not built from the tables the parser checks: a new scene, awaited state,
    /// language or default has to be added here as well. The indentation of the closing quotes is
    /// stripped from each line when it is compiled.
    /// </summary>
    public const string Usage = """
        Usage: Korvane.App [options]
          --frames N          run N frames, then quit (exit code 0)
          --screenshot FILE   save a PNG of the window (FILE ends in .png, its folder exists): on the last frame
                              with --frames, else at frame 120
          --screenshot-at F1,F2,...
                              save one PNG per listed frame, the frame number added to the file name
                              (FILE-F1.png, ...; FILE from --screenshot, else screenshot.png)
          --until S1[+D],S2[+D],...
                              wait for each named state (printed as "READY S (frame N)" when reached), then quit a
                              few frames after the last: with --screenshot FILE a PNG of each, D frames after it was
                              reached (one state: FILE; more: FILE-S.png, FILE-S+D.png); with --frames N, reaching
                              frame N first ends the run with exit code 5 and names the states that never came;
                              the day-login popups stay closed, so each shot shows the state itself.
                              States: scene-shown, camp-ready, level-ready, merged, world-map, in-level, home-again,
                              hatch-walking, sleepers-inside, wake-up-popup, play-clicked, name-entered, victory-banner,
                              level-won
          --headless          run without a window (fixed 1/60 s frames, manual clock, frame for frame the same each run)
          --size WxH          window size in pixels (default 1280x720)
          --seed N            random seed (default 1)
          --data-dir DIR      folder for saves and preferences (default: $KORVANE_DATA_DIR, else the XDG data folder)
          --deterministic     fixed 1/60 s frames and a manual clock, even in a window
          --scene NAME        first scene (default Boot: the game itself; also Demo, ArtGallery, ChainSheets, MaterialCheck, UiGallery, Board, Effects,
                              PopupGallery, LoadingScreen, LanguageSelector, VersionSoftUpdate, VersionForcedUpdate, TileGame)
          --start-in-camp     a new player (no save yet) starts in the home camp past the opening guide (without
                              it: in the home camp at the opening guide's first step)
          --start-in-level    a new player (no save yet) starts in the first level past the opening guide
          --script NAME       play a built-in pointer script (a new player starts in the camp, as with --start-in-camp; 'tour'
                              starts as a new player does and clicks every visible button):
                              first-chapter plays the first level to its win, first-chapter-road all four start
                              levels, merge-demo a merge, hatch-demo a hatching; with --scene PopupGallery, one
                              dialog by name (e.g. two-button); census (without --scene) starts the game, then
                              opens every gallery dialog in turn and checks each is drawn with nothing missing.
                              --help scripts lists them all by what they show
          --lang L            language, instead of the system's (English, German, French, Spanish, Italian,
                              Portuguese, Dutch, Turkish, or its code: en, de, fr, es, it, pt, nl, tr); the
                              start-up language rule sees it as the system's
          --server URL        talk to a backend (e.g. the stand-in server: http://127.0.0.1:PORT); default: offline
          --dev               load the developer tools (a Debug build always has them): back-quote opens the console
          --help [scripts]    show this text, or every script of --script by group
          --bake-art DIR      (a build step) draw the art a first start asks for into DIR (the install's
                              content/art/kept), so a new player's start reads it as a returning player's does
        """;

    /// <summary>The languages --lang takes, as the system reports their names.</summary>
    public static readonly string[] Languages = ["English", "German", "French", "Spanish", "Italian", "Portuguese", "Dutch", "Turkish"];

    /// <summary>The languages' codes, in the order of <see cref="Languages"/>.</summary>
    public static readonly string[] LanguageCodes = ["en", "de", "fr", "es", "it", "pt", "nl", "tr"];

    /// <summary>
    /// Null means no frame cap was given; a parsed value is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Kept as typed, so a relative path stays relative, though ScreenshotProblem has checked it by
    /// then. When this is null, AwaitedRun waits for its states but takes no shots.
    /// </summary>
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Width and Height are replaced together by --size, and only after TryParseSize has accepted
    /// both, so they stay within 64 to 16384.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>
    /// Zero and negative seeds are accepted too.
    /// </summary>
    public int Seed { get; private set; } = 1;
    public string? DataDir { get; private set; }
    /// <summary>
    /// Set by --deterministic alone: --headless leaves it false, although the usage text promises
    /// fixed frames for that as well.
    /// </summary>
    public bool Deterministic { get; private set; }
    /// <summary>
    /// The final checks in TryParse compare with this same default to tell whether another scene
    /// was chosen, so naming the default scene explicitly counts as giving no --scene.
    /// </summary>
    public string Scene { get; private set; } = Zarvo.Korvane.AppLoader.SceneName;
    public string? Script { get; private set; }

    /// <summary>The folder the start's art is drawn into and the run ends (a build step); null for a game run.</summary>
    public string? BakeArt { get; private set; }

    /// <summary>
    /// Whether a new player starts in the home camp past the guide (asked for, or implied by a script played on the
    /// camp; the guide's own scripts play the game's start).
    /// </summary>
    public bool StartInCamp => !StartInLevel && (startInCamp || (Script is not null && Script != TourScript.Name && !GuidedScripts.Contains(Script)));
    /// <summary>
    /// Holds only what was typed. The public property adds the starts implied by a script, and an
    /// implied start must not trip the check against --start-in-level in TryParse. With
    /// --start-in-camp and the tour script, StartInLevel is true and so StartInCamp reads false.
    /// </summary>
    private bool startInCamp;

    /// <summary>The scripts that play the opening guide from a new player's start.</summary>
    public static readonly string[] GuidedScripts = [GuideCampScript.Name, "guide-road", WholeGameRoad.Name, WholeGameRoad.TripsName, WholeGameRoad.FirstHourName, WholeGameRoad.PlainName, WholeGameRoad.VaultRoadName];

    /// <summary>Whether a new player starts in the first level past the guide (asked for, or the tour of the first chapter).</summary>
    public bool StartInLevel => startInLevel || Script == TourScript.Name;
    /// <summary>
    /// Only the typed flag, kept apart from the start the tour script implies, for the same reason
    /// as startInCamp.
    /// </summary>
    private bool startInLevel;
    /// <summary>
    /// Null, or a full English name from Languages, never a code: both "pt" and "PT-br" are stored
    /// as "Portuguese".
    /// </summary>
    public string? Language { get; private set; }
    /// <summary>
    /// The normalized form from BackendEndpoints, not the text as typed; null when --server was not
    /// given.
    /// </summary>
    public string? Server { get; private set; }
    /// <summary>
    /// Parsing goes on after --help, so a later bad option still makes TryParse return false while
    /// this is already true.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>Whether the developer tools are asked for.</summary>
    public bool Dev { get; private set; }

    /// <summary>Whether <c>--help scripts</c> asked for the script list instead of the usage.</summary>
    public bool HelpScripts { get; private set; }

    /// <summary>Every script of <c>--script</c>, a line of names under each group's title.</summary>
    public static string ScriptsHelp()
    {
        // Script names come from the same lists that --script is checked against, so a script
        // added to one of them shows up here without further work.
        var text = new System.Text.StringBuilder("Scripts for --script NAME:\n");
        foreach (var (title, names) in PointerScripts.Groups) AppendGroup(text, title, names);
        AppendGroup(text, "Dialogs, with --scene PopupGallery", Zarvo.Korvane.PopupGallery.ScriptNames);
        AppendGroup(text, "Every dialog of the popup gallery in turn, each looked at, after the game's start", [PopupCensus.Name]);
        AppendGroup(text, "Every dialog of the popup gallery opened in each language and kept open through a switch (headless too)", [PopupCensus.LanguagesName]);
        return text.ToString();
    }

    /// <summary>
    /// Writes the title, then the names separated by commas and wrapped at 110 columns. An empty
    /// list leaves just the title line.
    /// </summary>
    private static void AppendGroup(System.Text.StringBuilder text, string title, IReadOnlyList<string> names)
    {
        text.Append("  ").Append(title).Append(':');
        // Starting at the limit forces a line break before the first name, so the names begin
        // under the title and not beside it.
        int column = 110;
        for (int i = 0; i < names.Count; i++)
        {
            // The comma is joined to the name before measuring, so it counts towards the width and
            // cannot be wrapped onto the next line alone.
            string name = i + 1 < names.Count ? names[i] + "," : names[i];
            // The added 1 is the space before the name, and 3 is the indentation just written. A
            // first name of 9 characters with its comma makes 10, so the column becomes 3 + 1 + 10
            // = 14. A name too long for the limit still gets a line to itself, uncut.
            if (column + 1 + name.Length > 110) { text.Append("\n   "); column = 3; }
            text.Append(' ').Append(name);
            column += 1 + name.Length;
        }
        text.Append('\n');
    }

    /// <summary>The states of <c>--until</c>, in the order given, each with its frames to wait before the shot.</summary>
    public IReadOnlyList<AwaitedState> Until { get; private set; } = [];

    /// <summary>The file of an awaited state's shot: the --screenshot file itself when one state is awaited.</summary>
    public string ScreenshotPathFor(AwaitedState state)
    {
        string basePath = Screenshot ?? "screenshot.png";
        // A single state uses the file name unchanged, even when it has a delay.
        if (Until.Count == 1) return basePath;
        string dir = Path.GetDirectoryName(basePath) ?? "";
        // The state's text form keeps a non-zero delay, so one state awaited with two delays gets
        // two files: "out/shot.png" gives "out/shot-merged.png" and "out/shot-merged+30.png".
        return Path.Combine(dir, Path.GetFileNameWithoutExtension(basePath) + "-" + state + ".png");
    }

    /// <summary>The frames of <c>--screenshot-at</c>, in ascending order; empty without it.</summary>
    public IReadOnlyList<int> ScreenshotFrames { get; private set; } = [];

    /// <summary>The file of each listed frame's shot: the base name with the frame number before the extension.</summary>
    public string ScreenshotPathAt(int frame)
    {
        // --screenshot-at works without --screenshot, in which case the shots go to the current
        // folder under this base name.
        string basePath = Screenshot ?? "screenshot.png";
        string dir = Path.GetDirectoryName(basePath) ?? "";
        // Even a single listed frame gets its number in the name: frame 30 of "out/shot.png" goes
        // to "out/shot-30.png". The invariant culture keeps the digits the same on every system.
        return Path.Combine(dir, Path.GetFileNameWithoutExtension(basePath) + "-" + frame.ToString(CultureInfo.InvariantCulture) + ".png");
    }

    /// <summary>The frame on which the screenshot is taken.</summary>
    public int ScreenshotFrame => Frames ?? DefaultScreenshotFrame;

    /// <summary>Parses the command line; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        // Assigned before anything can fail. After a failure it holds whatever was read up to the
        // bad argument, so callers should use it for a run only when the result is true.
        options = new AppOptions();
        error = "";
        // A repeated option replaces its earlier value, so "--seed 1 --seed 2" leaves 2.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as the current option's value and moves the loop index past
            // it. It returns null, without moving, at the end of the list or when the next
            // argument starts with "--", so a forgotten value does not swallow the following
            // option. A single dash is let through, which is what makes "--seed -5" work.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            // Options match exactly and by case, with the value as a separate argument:
            // "--frames=10" ends up as an unknown option.
            switch (a)
            {
                case "--help" or "-h":
                    options.Help = true;
                    // The word is optional, so it is looked at directly and consumed only if it is
                    // "scripts"; any other word is left for the next turn of the loop.
                    if (i + 1 < args.Count && args[i + 1] == "scripts") { options.HelpScripts = true; i++; }
                    break;
                case "--headless": options.Headless = true; break;
                case "--bake-art":
                    var bake = Value();
                    if (string.IsNullOrWhiteSpace(bake)) { error = "--bake-art needs a folder."; return false; }
                    options.BakeArt = bake;
                    break;
                case "--dev": options.Dev = true; break;
                case "--deterministic": options.Deterministic = true; break;
                case "--frames":
                    if (!TryPositive(Value(), out var frames)) { error = "--frames needs a whole number of at least 1."; return false; }
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot)) { error = "--screenshot needs a file name."; return false; }
                    // Checked while parsing, so a wrong extension or missing folder is reported
                    // before the game starts and not at the frame of the shot.
                    if (ScreenshotProblem(shot) is { } shotProblem) { error = shotProblem; return false; }
                    options.Screenshot = shot;
                    break;
                case "--screenshot-at":
                    var shotList = Value();
                    // The sorted set gives ScreenshotFrames its ascending order and drops repeats:
                    // "30,10,30" becomes 10, 30.
                    var shotFrames = new SortedSet<int>();
                    foreach (var part in (shotList ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        // Signs are allowed by the number style, so the test for less than 1 is
                        // what rejects "-5"; a number too large for an int fails the parse.
                        if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1)
                        { error = $"--screenshot-at needs frame numbers of 1 or more, separated by commas; '{part}' is not one."; return false; }
                        shotFrames.Add(f);
                    }
                    // Reached with an empty set when the value is missing or holds nothing but
                    // commas.
                    if (shotFrames.Count == 0) { error = "--screenshot-at needs frame numbers, separated by commas."; return false; }
                    options.ScreenshotFrames = shotFrames.ToList();
                    break;
                case "--until":
                    var untilList = Value();
                    var until = new List<AwaitedState>();
                    foreach (var part in (untilList ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!AwaitedState.TryParse(part, out var state))
                        { error = $"--until needs states from: {string.Join(", ", ReadyMarks.Names)}, each with an optional +FRAMES; '{part}' is not one."; return false; }
                        // Entries are equal when both name and delay match, so "merged,merged+0"
                        // is refused while "merged,merged+30" passes. This keeps the files from
                        // ScreenshotPathFor distinct.
                        if (until.Contains(state)) { error = $"--until lists '{part}' twice."; return false; }
                        until.Add(state);
                    }
                    if (until.Count == 0) { error = "--until needs states, separated by commas: " + string.Join(", ", ReadyMarks.Names) + "."; return false; }
                    options.Until = until;
                    break;
                case "--size":
                    if (!TryParseSize(Value(), out var w, out var h)) { error = "--size needs WIDTHxHEIGHT, e.g. 1280x720 (each 64 to 16384)."; return false; }
                    options.Width = w; options.Height = h;
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number."; return false; }
                    options.Seed = seed;
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder."; return false; }
                    options.DataDir = dir;
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene) || !SceneCatalog.Names.Contains(scene, StringComparer.Ordinal))
                    { error = "--scene needs one of: " + string.Join(", ", SceneCatalog.Names) + "."; return false; }
                    options.Scene = scene;
                    break;
                case "--start-in-camp":
                    // Each of the two start options looks for the other, so the clash is found
                    // whichever comes first.
                    if (options.startInLevel) { error = "--start-in-camp and --start-in-level name two starts; give one."; return false; }
                    options.startInCamp = true;
                    break;
                case "--start-in-level":
                    if (options.startInCamp) { error = "--start-in-camp and --start-in-level name two starts; give one."; return false; }
                    options.startInLevel = true;
                    break;
                case "--script":
                    var script = Value();
                    // A name may come from the pointer scripts, the popup gallery's dialogs or the
                    // two census scripts, matched by exact case. The last test is a constant
                    // pattern, so both PopupCensus names must remain constants.
                    if (string.IsNullOrWhiteSpace(script) || !(PointerScripts.Names.Contains(script) || Zarvo.Korvane.PopupGallery.ScriptNames.Contains(script) || script is PopupCensus.Name or PopupCensus.LanguagesName))
                    { error = $"--script needs the name of a built-in script, not '{script}': --help scripts lists them."; return false; }
                    options.Script = script;
                    break;
                case "--lang":
                    var lang = Value();
                    // Full names are tried first, ignoring case; a missing value matches nothing
                    // here or among the codes and ends in the error below.
                    var known = Array.Find(Languages, l => string.Equals(l, lang, StringComparison.OrdinalIgnoreCase));
                    if (known is null)
                    {
                        // A code names the same language: "tr", "pt-BR" (the region is not needed).
                        var code = (lang ?? "").Split('-')[0];
                        // The position found is used in Languages, so the two arrays must keep the
                        // same order: "pt" is at 5, and Languages[5] is "Portuguese".
                        int at = Array.FindIndex(LanguageCodes, c => string.Equals(c, code, StringComparison.OrdinalIgnoreCase));
                        if (at >= 0) known = Languages[at];
                    }
                    if (known is null) { error = "--lang needs one of: " + string.Join(", ", Languages) + "."; return false; }
                    options.Language = known;
                    break;
                case "--server":
                    var server = Value();
                    // A null result counts as a failure even when the call succeeds; if no reason
                    // came with it, the message falls back to "needs an address".
                    if (!Zarvo.Korvane.BackendEndpoints.TryNormalize(server, out var normalized, out var serverError) || normalized is null)
                    { error = "--server: " + (serverError.Length > 0 ? serverError : "needs an address") + "."; return false; }
                    options.Server = normalized;
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return false;
            }
        }
        // --screenshot-at alone is refused too, since it takes shots under the default name.
        // --until without a screenshot stays allowed in a headless run.
        if (options.Headless && (options.Screenshot is not null || options.ScreenshotFrames.Count > 0))
        {
            error = "--screenshot needs a window: a headless run draws no pixels.";
            return false;
        }
        // Unlike the plain census below, this script may run headless, so only the scene is
        // checked.
        if (options.Script == PopupCensus.LanguagesName && options.Scene != Zarvo.Korvane.AppLoader.SceneName)
        {
            error = $"--script {PopupCensus.LanguagesName} starts the game and opens every popup gallery screen: give it without --scene.";
            return false;
        }
        if (options.Script == PopupCensus.Name && (options.Headless || options.Scene != Zarvo.Korvane.AppLoader.SceneName))
        {
            error = $"--script {PopupCensus.Name} starts the game and looks at every popup gallery screen in a window: give it without --scene and --headless.";
            return false;
        }
        if (options.Until.Count > 0 && options.ScreenshotFrames.Count > 0)
        {
            error = "--until and --screenshot-at do not go together: the shots are taken at the awaited states.";
            return false;
        }
        return true;
    }

    /// <summary>Why a screenshot cannot be written to the path, or null. Nothing is created to make it fit.</summary>
    internal static string? ScreenshotProblem(string path)
    {
        // Case is ignored, so "shot.PNG" passes; names built for several shots end in a lower-case
        // ".png" regardless.
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot writes a PNG file: '{path}' needs to end in .png.";
        string full;
        // Resolves a relative path against the current folder, so a bare "shot.png" has a parent
        // folder to test. Path errors of these three kinds become a message; other exceptions pass
        // through.
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"--screenshot: '{path}' is not a usable path."; }
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            return $"--screenshot: the folder '{folder}' does not exist; create it first.";
        // A folder can itself have a name ending in ".png", which the extension test lets through.
        if (Directory.Exists(full)) return $"--screenshot: '{path}' is a folder.";
        return null;
    }

    /// <summary>
    /// Accepts digits only: signs, spaces, an empty text, null and numbers beyond int all fail, and
    /// so does 0.
    /// </summary>
    private static bool TryPositive(string? s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;

    /// <summary>
    /// On failure the out values may be half filled, as with "1280x", which leaves 1280 and 0; use
    /// them only when the result is true.
    /// </summary>
    internal static bool TryParseSize(string? s, out int w, out int h)
    {
        w = h = 0;
        if (s is null) return false;
        // Exactly two parts are required, so "1280" and "1280x720x2" are both refused.
        var parts = s.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384;
    }
}

/// <summary>A state <c>--until</c> waits for, and how many frames after it the shot is taken.</summary>
public readonly record struct AwaitedState(string Name, int Delay)
{
    /// <summary>
    /// Reads "NAME" or "NAME+FRAMES". On failure the state is the default one, whose name is null.
    /// </summary>
    public static bool TryParse(string text, out AwaitedState state)
    {
        state = default;
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        string name = plus < 0 ? text : text[..plus];
        int delay = 0;
        // Everything after the first plus must be digits, up to 100000: "merged+30" gives 30,
        // while "merged+" and "merged+1+2" fail.
        if (plus >= 0 && (!int.TryParse(text[(plus + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out delay) || delay > 100_000)) return false;
        // Names are compared by exact case with the table the error message in AppOptions lists.
        if (Array.IndexOf(ReadyMarks.Names, name) < 0) return false;
        state = new AwaitedState(name, delay);
        return true;
    }

    /// <summary>
    /// Gives back the form TryParse reads, except that a zero delay is dropped: "merged+0" becomes
    /// "merged". AwaitedRun's messages and the shot file names use this text.
    /// </summary>
    public override string ToString() => Delay == 0 ? Name : Name + "+" + Delay.ToString(CultureInfo.InvariantCulture);
}
