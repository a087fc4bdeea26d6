/*
 * Exercises the developer console from parsing a typed line to its on-screen view. Most tests use
 * a console built in the constructor, with FixtureCommands as its command class and log copying
 * off, so that its output and the recorded calls can be compared exactly. Tests of windows,
 * scrolling, keys and the message queue install the developer tools instead and go through the
 * installed view, stepping the host so that input and layout are processed. The recorded calls are
 * static and are therefore cleared before each test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.DevTools;

namespace Zarvo.Korvane.Tests.DevTools;

/// <summary>Commands of a small fixture class: each records how it was called.</summary>
public static class FixtureCommands
{
    /// <summary>
    /// Shared by the whole process. The constructor of the test class empties it, and without that
    /// a call from an earlier test would show up in the next comparison.
    /// </summary>
    public static readonly List<string> Calls = [];

    public static void SetCoins(int amount) => Calls.Add("SetCoins " + amount);
    /// <summary>
    /// Two overloads under one name, so that the tests can tell which one the console picks and
    /// that suggestions list the name once.
    /// </summary>
    public static void SpawnObjectType(string kind) => Calls.Add("Spawn1 " + kind);
    public static void SpawnObjectType(string kind, int count) => Calls.Add("Spawn2 " + kind + " " + count);
    public static void Say(string a, string b) => Calls.Add("Say [" + a + "] [" + b + "]");
    /// <summary>
    /// Formatted with the invariant culture, so that decimals are written with a point on any
    /// machine.
    /// </summary>
    public static void Move(Vector2 to) => Calls.Add(FormattableString.Invariant($"Move {to.X} {to.Y}"));
    public static void Tint(Color c) => Calls.Add(FormattableString.Invariant($"Tint {c.R} {c.G} {c.B} {c.A}"));
    public static void Turn(Quaternion q) => Calls.Add(FormattableString.Invariant($"Turn {q.W}"));
    public static void Flag(bool on) => Calls.Add("Flag " + on);
    public static int Twice(int n) => n * 2;
    public static void Boom() => throw new InvalidOperationException("boom");
}

/// <summary>A component whose members the console reads and writes.</summary>
public sealed class ConsoleTarget : Component
{
    /// <summary>
    /// A public field beside a property, because the console has separate calls for reading and
    /// setting the two.
    /// </summary>
    public int Count = 4;
    public Vector3 Where { get; set; }
}

/// <summary>The console's line running, conversions, overloads, suggestions, history and its window's keys.</summary>
public sealed class DeveloperConsoleTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly DeveloperConsole console;

    public DeveloperConsoleTests()
    {
        Scenes.Register("ConsoleRules", _ => { });
        Scenes.LoadScene("ConsoleRules");
        host.Step();
        FixtureCommands.Calls.Clear();
        console = new SceneNode("ConsoleNode").AddComponent<DeveloperConsole>();
        console.copyLogOutput = false;   // the output holds only what the commands print
        // Names the class whose static methods become the commands this console knows.
        console.Init(typeof(FixtureCommands));
        host.Step();
    }

    public void Dispose()
    {
        DevToolsInstaller.Uninstall();
        host.Dispose();
    }

    /// <summary>
    /// A parameter whose word does not convert gets its default and the command still runs: "lots"
    /// gives 0, and "1,2,3" for a two-part vector gives 0 0. With empty quotes dropped, x becomes
    /// the first argument of Say and the second stays blank. For a flag, a number counts as true
    /// unless it is zero.
    /// </summary>
    [Theory]
    [InlineData("print SetCoins 5", "SetCoins 5")]                // the prefix is dropped; a void result prints nothing
    [InlineData("setcoins 7", "SetCoins 7")]                      // the name is found in any case
    [InlineData("SpawnObjectType Flower", "Spawn1 Flower")]       // both score 1: the fewer parameters win
    [InlineData("SpawnObjectType Flower 3", "Spawn2 Flower 3")]   // two words: the two-parameter overload scores 2
    [InlineData("Say \"two words\" x", "Say [two words] [x]")]    // a quoted stretch is one word, spaces kept
    [InlineData("Say \"\" x", "Say [x] []")]                      // empty quotes add no word
    [InlineData("Move 1,2", "Move 1 2")]
    [InlineData("Move 1,2,3", "Move 0 0")]                        // the wrong part count skips the parameter
    [InlineData("Tint 0.1,0.2,0.3,0.4", "Tint 0.1 0.2 0.3 0.4")]  // alpha from the fourth part
    [InlineData("Turn 0,0,0,0.5", "Turn 0.5")]                    // w from the fourth part
    [InlineData("Flag TRUE", "Flag True")]
    [InlineData("Flag 0", "Flag False")]
    [InlineData("Flag 2", "Flag True")]
    [InlineData("SetCoins lots", "SetCoins 0")]                   // an unconvertible word: the command runs with defaults
    public void A_typed_line_runs_the_best_overload_with_its_words_converted(string line, string call)
    {
        console.RunLine(line);

        Assert.Equal([call], FixtureCommands.Calls);
        Assert.Equal([line], console.previousTextEntries);           // the whole line, prefix included
        Assert.Equal("", console.consoleText);
        // Holds for the unconvertible rows too: a failed conversion on a command line prints no
        // message.
        Assert.Empty(console.consoleOutput);
    }

    [Fact]
    public void Print_shows_a_returned_value_and_an_unknown_command_does_nothing()
    {
        console.RunLine("print Twice 21");
        // Without the print prefix the returned 8 is thrown away, so 42 is the only output. The
        // unknown command prints nothing either, yet it is kept in the history as the third entry.
        console.RunLine("Twice 4");
        console.RunLine("NoSuchCommand 1");

        Assert.Equal(["42"], console.consoleOutput);
        Assert.Equal(3, console.previousTextEntries.Count);
    }

    [Fact]
    public void A_command_that_throws_prints_its_error_and_the_console_goes_on()
    {
        var reports = ErrorReporting.Recent.Count;
        console.RunLine("Boom");
        console.RunLine("SetCoins 1");

        // The line names the exception the command threw, not the TargetInvocationException in
        // which a reflective call would wrap it.
        Assert.Equal(["Error in Boom: InvalidOperationException: boom"], console.consoleOutput);
        Assert.Equal(["SetCoins 1"], FixtureCommands.Calls);
        // A failing command also goes to error reporting. Only growth is checked, as the list may
        // hold earlier reports.
        Assert.True(ErrorReporting.Recent.Count > reports);
    }

    /// <summary>
    /// A refused word gives false and a null value. That covers a word that does not fit its type,
    /// such as "yes" for a bool, as well as a type the converter does not handle, such as DateTime.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), "12", true, 12)]
    [InlineData(typeof(float), "1.5", true, 1.5f)]
    [InlineData(typeof(bool), "false", true, false)]
    [InlineData(typeof(bool), "yes", false, null)]
    [InlineData(typeof(string), "a b", true, "a b")]
    [InlineData(typeof(double), "x", false, null)]
    [InlineData(typeof(DateTime), "2020", false, null)]
    public void Single_words_convert_by_type(Type type, string word, bool ok, object? expected)
    {
        Assert.Equal(ok, DeveloperConsole.ParseStringToObject(type, word, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Vectors_colours_and_rectangles_take_their_parts_in_order()
    {
        Assert.True(DeveloperConsole.ParseStringToObject(typeof(Vector3), "1,2,3", out var v));
        Assert.Equal(new Vector3(1, 2, 3), v);
        Assert.True(DeveloperConsole.ParseStringToObject(typeof(RectF), "1,2,30,40", out var r));
        Assert.Equal(new RectF(1, 2, 30, 40), r);
        Assert.True(DeveloperConsole.ParseStringToObject(typeof(Color), "1,0,0,0.5", out var c));
        Assert.Equal(0.5f, ((Color)c!).A);
        // The number of parts has to match the type exactly, and a single bad part refuses the
        // whole value.
        Assert.False(DeveloperConsole.ParseStringToObject(typeof(Vector2), "1,2,3", out _));
        Assert.False(DeveloperConsole.ParseStringToObject(typeof(Vector2), "1,x", out _));
    }

    [Fact]
    public void Members_are_read_and_set_by_name_and_an_unconvertible_value_is_refused()
    {
        var target = new SceneNode("Target").AddComponent<ConsoleTarget>();

        // The refused "abc" prints the failure and leaves Count at 4, which the later GetField
        // prints. Setting Where, asking for the missing field and the valid set to 9 add no
        // output, so two lines remain.
        console.SetField(target.Node, target, "Count", "abc");
        console.SetProperty(target.Node, target, "Where", "1,2,3");
        console.GetField(target.Node, target, "Count");
        console.GetField(target.Node, target, "Missing");
        console.SetField(target.Node, target, "Count", "9");

        Assert.Equal(["Failed to set variable of type System.Int32", "4"], console.consoleOutput);
        Assert.Equal(9, target.Count);
        Assert.Equal(new Vector3(1, 2, 3), target.Where);
    }

    [Fact]
    public void Suggestions_name_objects_and_commands_then_components_then_members()
    {
        new SceneNode("Target").AddComponent<ConsoleTarget>();
        // The console works from a stored list of object names, which has to be refreshed after
        // the node is created.
        console.RefreshSceneNodeNames();

        // The prefix is left out of the matching but kept in the completed line. "sp" matches in
        // any case, and SetCoins and Say do not start with it.
        console.consoleText = "print sp";
        console.UpdateSuggestions();
        Assert.Equal(["SpawnObjectType"], console.foundSceneNodeNames);  // the two overloads share one alias
        console.ApplyAutocompleteText();
        Assert.Equal("print SpawnObjectType", console.consoleText);

        console.consoleText = "Tar";
        console.UpdateSuggestions();
        Assert.Equal(["Target"], console.foundSceneNodeNames);

        console.consoleText = "Target.Con";
        console.UpdateSuggestions();
        Assert.Equal(["ConsoleTarget"], console.foundComponentNames);
        console.ApplyAutocompleteText();
        Assert.Equal("Target.ConsoleTarget", console.consoleText);

        // The trailing dot after a component name moves the suggestions on from components to that
        // component's members.
        console.consoleText = "Target.ConsoleTarget.";
        console.UpdateSuggestions();
        Assert.Contains("Count", console.foundFieldNames);
        Assert.Contains("Where", console.foundPropertyNames);
        Assert.True(console.showingAutocomplete);
        // The index below counts within the selected window. Without this move it would pick from
        // the methods window instead.
        console.MoveWindow(1);                       // the fields and properties window
        console.autocompleteIndex = console.foundFieldNames.IndexOf("Count");
        console.ApplyAutocompleteText();
        Assert.Equal("Target.ConsoleTarget.Count", console.consoleText);

        // When no object matches the first part, the suggestions close.
        console.consoleText = "Nothing.Here";
        console.UpdateSuggestions();
        Assert.False(console.showingAutocomplete);
    }

    [Fact]
    public void A_components_members_show_in_two_windows_side_by_side_and_the_selection_scrolls_into_view_both_ways()
    {
        DevToolsInstaller.Install(echoToStandardOutput: false);
        var view = DevToolsInstaller.View!;
        var c = view.Console;
        new SceneNode("Target").AddComponent<ConsoleTarget>();
        c.Open();
        c.SetInput("Target.ConsoleTarget.");
        host.Step(2);
        var (methods, members) = (view.Windows[0], view.Windows[1]);
        Assert.True(methods.Node.ActiveSelf && members.Node.ActiveSelf);
        Assert.Equal((DeveloperConsole.MethodsTitle, DeveloperConsole.MembersTitle), (methods.Title.Text, members.Title.Text));
        // The second window has to start beyond the full width of the first plus the gap, so that
        // the two never overlap.
        Assert.True(members.Node.LocalPosition.X >= methods.Node.LocalPosition.X + c.autocompleteBoxMaxSize.X + 10 + c.autocompleteWindowPadding);

        // The commands starting with "S" fill more than a window: the selection walks down and back up.
        c.SetInput("S");
        host.Step(2);
        Assert.False(members.Node.ActiveSelf);
        // Walking from index 0 to visible + 2 puts the selection two past the first page's end
        // index plus one, so FirstShown becomes 3: rows 3 to visible + 2 fill the window with the
        // selection at its bottom. The list needs more than that many entries for the last index
        // to exist.
        int below = DeveloperConsoleView.VisibleSuggestions + 2;
        Assert.True(c.foundSceneNodeNames.Count > below, "commands enough to scroll");
        for (int i = 0; i < below; i++) c.MoveSelection(1);
        host.Step();
        Assert.Equal(below - DeveloperConsoleView.VisibleSuggestions + 1, methods.FirstShown);   // scrolled down to the selection
        for (int i = 0; i < below; i++) c.MoveSelection(-1);
        host.Step();
        Assert.Equal(0, methods.FirstShown);
        Assert.Equal(c.autocompleteTitleHeight, c.autocompleteScrollPos[0].Y);                    // back up to the first button's top
    }

    [Fact]
    public void The_output_follows_new_lines_at_its_bottom_and_stays_put_while_scrolled_back_to_older_ones()
    {
        DevToolsInstaller.Install(echoToStandardOutput: false);
        var view = DevToolsInstaller.View!;
        var c = view.Console;
        int visible = view.OutputLines;
        // Removes what was printed earlier, so that the line counts below start from zero.
        c.ClearOutput();
        c.PrintToConsole("only");
        // At the bottom the first line is the total minus the visible count. With one line this is
        // zero or negative, which stands for blank rows above the text.
        Assert.Equal(1 - visible, c.FirstOutputLine(visible));         // fewer lines than the view: at its bottom
        for (int i = 0; i < 60; i++) c.PrintToConsole("line " + i);
        Assert.Equal(61 - visible, c.FirstOutputLine(visible));        // at the bottom: the newest lines
        c.ScrollOutput(-10);
        int back = c.FirstOutputLine(visible);
        // Scrolling back by 10 may land between whole lines, so the test accepts 9 to 12 lines
        // above the bottom.
        Assert.InRange(back, 61 - visible - 12, 61 - visible - 9);
        c.PrintToConsole("line 60");
        Assert.Equal(back, c.FirstOutputLine(visible));                // scrolled back: a new line moves nothing
        c.ScrollOutput(1000);                                          // down to the end, and no further
        c.PrintToConsole("line 61");
        Assert.Equal(63 - visible, c.FirstOutputLine(visible));        // at the bottom again: it follows
        c.ScrollOutput(-1000);
        Assert.Equal(0, c.FirstOutputLine(visible));
    }

    [Fact]
    public void The_arrows_walk_the_history_and_past_its_end_give_an_empty_line()
    {
        console.RunLine("SetCoins 1");
        console.RunLine("SetCoins 2");

        console.HistoryBack();
        Assert.Equal("SetCoins 2", console.consoleText);
        console.HistoryBack();
        // A third step back finds nothing older than "SetCoins 1" and stays on it. Two steps
        // forward then give "SetCoins 2" and the empty line.
        console.HistoryBack();
        Assert.Equal("SetCoins 1", console.consoleText);
        console.HistoryForward();
        Assert.Equal("SetCoins 2", console.consoleText);
        console.HistoryForward();
        Assert.Equal("", console.consoleText);
    }

    /// <summary>
    /// Holds or releases a key until the next change. In expressions this method hides the engine's
    /// Key type, which is why the calls below spell out its full name.
    /// </summary>
    private void Key(Key key, bool down) => host.Backend.Change(s => { if (down) s.KeysDown.Add(key); else s.KeysDown.Remove(key); });

    [Fact]
    public void Back_quote_toggles_on_release_and_typing_runs_a_line_without_the_back_quote()
    {
        DevToolsInstaller.Install(echoToStandardOutput: false);
        var view = DevToolsInstaller.View!;
        host.Step();

        Key(global::Korvane.Engine.Key.Grave, true);
        host.Step(5);
        Assert.False(view.Console.showing);          // held while hidden: nothing yet
        Key(global::Korvane.Engine.Key.Grave, false);
        // The back quote arrives as typed text in the same frame as the release. "Hel" further
        // down shows that it does not end up in the input line.
        host.Backend.AddTyped("`");
        host.Step();
        Assert.True(view.Console.showing);

        host.Backend.AddTyped("Hel");
        host.Step(2);
        Assert.Equal("Hel", view.Console.consoleText);
        Assert.Contains("Help", view.Console.foundSceneNodeNames);
        // The p completes "Help" and the line break runs it. Its output is recognised by a command
        // name it has to mention.
        host.Backend.AddTyped("p\n");
        host.Step(2);
        Assert.Contains(view.Console.consoleOutput, l => l.Contains("ThrowTestException", StringComparison.Ordinal));

        DeveloperTools.ShowConsoleButtonPressed = true;   // the HUD's button
        host.Step();
        Assert.False(view.Console.showing);
        // The console takes the button's flag back when it handles it; left set, it would count as
        // another press in a later frame.
        Assert.False(DeveloperTools.ShowConsoleButtonPressed);
        // showing turns false at once, but the panel stays active while it slides out, so the test
        // gives it 120 frames to finish.
        host.Step(120);
        Assert.False(view.Panel.ActiveSelf);              // slid out and hidden
    }

    [Fact]
    public void Developer_messages_reach_the_console_only_with_the_tools_and_the_queue_stays_bounded()
    {
        // Without the tools installed nothing would empty the queue, so the message is dropped
        // rather than stored.
        GuiManager.EnqueueMessage(new DevMessage("before"));
        Assert.Empty(GuiManager.MessageQueue);

        DevToolsInstaller.Install(echoToStandardOutput: false);
        // Five messages too many push out m0 to m4, which leaves m5 as the oldest one kept.
        for (int i = 0; i < DeveloperTools.MaxQueuedMessages + 5; i++) GuiManager.EnqueueMessage(new DevMessage("m" + i));
        Assert.Equal(DeveloperTools.MaxQueuedMessages, GuiManager.MessageQueue.Count);
        host.Step(2);

        var output = DevToolsInstaller.View!.Console.consoleOutput;
        Assert.Contains("m5", output);
        Assert.DoesNotContain("m4", output);             // the oldest were dropped
        // The frames above moved the messages to the console's output and emptied the queue, so a
        // later frame does not print them twice.
        Assert.Empty(GuiManager.MessageQueue);
    }
}
