/*
 * Checks how an OptionsSheet turns a plain object into named values and buttons by reflection, and
 * how the game's own options page uses them. FixtureOptions supplies members that should be listed
 * beside some that should not, and records the change notices it receives. The later tests work on
 * DevOptions.Current and the static DEBUG flags, which outlive a single test, so Dispose switches
 * those flags off again before it removes the tools, the log capture and the host.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.DevTools;

namespace Zarvo.Korvane.Tests.DevTools;

/// <summary>An options object of the test's own.</summary>
public sealed class FixtureOptions
{
    /// <summary>
    /// Collects the names given to OnPropertyChanged. It is a field, and the sheet does not list
    /// it.
    /// </summary>
    public readonly List<string> Changed = [];
    public int Count { get; set; } = 3;
    public bool Fast { get; set; }
    public string? Name { get; set; }
    /// <summary>
    /// Has no setter, so it has to be missing from the sheet's entries.
    /// </summary>
    public int ReadOnly => 1;
    public void Reset() => Count = 0;
    public void Explode() => throw new InvalidOperationException("kaboom");
    public void WithArgument(int n) => Count = n;
    public void OnPropertyChanged(string name) => Changed.Add(name);
}

/// <summary>The options page: values and buttons read by reflection, edits written back, and the game's options.</summary>
public sealed class DevOptionsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly LogCapture log = new();

    public DevOptionsTests()
    {
        Scenes.Register("OptionsRules", _ => { });
        Scenes.LoadScene("OptionsRules");
        host.Step();
    }

    public void Dispose()
    {
        // The flags are static, and one left on by the F10 test would break the test that expects
        // UnlockAllLevels to be off.
        DEBUG.CameraBoundsUnlocked = false;
        DEBUG.UnlockAllLevels = false;
        DevToolsInstaller.Uninstall();
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void The_sheet_lists_writable_values_then_parameterless_methods_and_writes_edits_back()
    {
        var options = new FixtureOptions();
        var sheet = new OptionsSheet(options);

        // Writable properties come first, then methods without parameters. ReadOnly, WithArgument
        // and OnPropertyChanged fall out by that rule.
        Assert.Equal(["Count", "Fast", "Name", "Reset", "Explode"], sheet.Entries().Select(e => e.Name));
        Assert.True(sheet.TrySet("Count", "12"));
        Assert.False(sheet.TrySet("Count", "twelve"));     // refused, the value kept
        Assert.True(sheet.Toggle("Fast"));
        Assert.True(sheet.TrySet("Name", "Level_Start_2"));
        Assert.Equal((12, true, "Level_Start_2"), (options.Count, options.Fast, options.Name));
        // One notice for each accepted edit, in order; the refused "twelve" leaves none.
        Assert.Equal(["Count", "Fast", "Name"], options.Changed);

        Assert.True(sheet.Press("Reset"));
        Assert.Equal(0, options.Count);
        Assert.False(sheet.Press("Explode"));              // caught and reported, never passed on
        // A method that takes an argument is not a button, so pressing it by name gives false.
        Assert.False(sheet.Press("WithArgument"));
    }

    [Fact]
    public void Toggling_free_pan_twice_restores_it_and_logs_each_value_in_force()
    {
        bool before = DEBUG.CameraBoundsUnlocked;
        var sheet = new OptionsSheet(DevOptions.Current);

        sheet.Press(nameof(DevOptions.ToggleWorldMapFreePan));
        sheet.Press(nameof(DevOptions.ToggleWorldMapFreePan));

        Assert.Equal(before, DEBUG.CameraBoundsUnlocked);
        // True followed by False holds only if the flag starts off, which the clean-up in Dispose
        // provides.
        Assert.Equal([DevOptions.FreePanLog + "True", DevOptions.FreePanLog + "False"],
            log.Lines(global::Korvane.Engine.LogLevel.Info).Where(l => l.StartsWith(DevOptions.FreePanLog, StringComparison.Ordinal)));
    }

    [Fact]
    public void Unlocking_levels_away_from_the_world_map_changes_nothing_and_says_where_it_works()
    {
        DevOptions.Current.UnlockLevels();

        Assert.False(DEBUG.UnlockAllLevels);
        Assert.Contains(DevOptions.UnlockLevelsAway, log.Lines(global::Korvane.Engine.LogLevel.Info));
    }

    [Fact]
    public void F10_and_the_options_command_open_the_page_which_shows_the_flags_as_they_are()
    {
        DevToolsInstaller.Install(echoToStandardOutput: false);
        var page = DevToolsInstaller.Options!;
        host.Step();
        Assert.False(page.IsOpen);

        // A key press takes two frames here: one with the key down and one after its release. The
        // backend keeps the key down until it is removed.
        host.Backend.Change(s => s.KeysDown.Add(Key.F10));
        host.Step();
        host.Backend.Change(s => s.KeysDown.Remove(Key.F10));
        host.Step();
        Assert.True(page.IsOpen);
        Assert.False(DevToolsInstaller.TileOptions!.IsOpen);     // away from the tile game F10 is the main game's
        Assert.Equal("Off", page.Values[nameof(DevOptions.UnlockAllLevels)].Text);

        // No step follows the click, so the handler itself has to set the flag and refresh the
        // shown text.
        page.Buttons[nameof(DevOptions.UnlockAllLevels)].OnClick.Invoke();
        Assert.True(DEBUG.UnlockAllLevels);
        Assert.Equal("On", page.Values[nameof(DevOptions.UnlockAllLevels)].Text);

        // The command toggles: the page is open at this point, so the same command closes it.
        DevToolsInstaller.View!.Console.RunLine("options");
        Assert.False(page.IsOpen);
    }
}
