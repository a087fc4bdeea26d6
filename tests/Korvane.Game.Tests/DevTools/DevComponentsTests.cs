/*
 * Checks the small developer components and records against a headless engine, with the test
 * driving the frames itself. The constructor loads an empty scene, and a test then builds its own
 * nodes, calls host.Step to let components wake and run, and asserts on the state they leave
 * behind. Values such as the grid snap, the note and the save metadata are checked by direct calls
 * that need no further frame. Dispose takes the developer tools down before the host they run on,
 * and it also runs after tests that installed none.
 */
using System.Numerics;
using System.Xml;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.DevTools;

namespace Zarvo.Korvane.Tests.DevTools;

/// <summary>The small developer components and records.</summary>
public sealed class DevComponentsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a theory row gets its own
    /// host. As a field initialiser this runs before the constructor body, which already needs the
    /// engine.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public DevComponentsTests()
    {
        Scenes.Register("ComponentRules", _ => { });
        Scenes.LoadScene("ComponentRules");
        host.Step();
    }

    public void Dispose()
    {
        DevToolsInstaller.Uninstall();
        host.Dispose();
    }

    /// <summary>
    /// With a target of 5 frames a second, a frame time of 1/5.1 s is 5.1 frames a second, 2 %
    /// over, and the count stays. At 1/60 s it goes from 10000 to 20000, and at 1/2 s from 10000 to
    /// 0. The last row starts at 0 and has to stay there rather than go negative.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 10000, 10000)]        // exactly the target: unchanged
    [InlineData(1 / 5.1f, 10000, 10000)]    // 2 % fast, within the variance: unchanged
    [InlineData(1 / 60f, 10000, 20000)]     // too fast: more waste
    [InlineData(1 / 2f, 10000, 0)]          // too slow: less waste
    [InlineData(1 / 2f, 0, 0)]              // never below none
    public void The_simulator_changes_its_waste_only_outside_the_variance(float frameTime, int loops, int after)
    {
        var sim = new SceneNode("Sim").AddComponent<LowFramerateSimulator>();
        sim.m_numWasterLoops = loops;

        // The frame time is passed in directly, so the result does not depend on how long the
        // host's frames take.
        sim.Step(frameTime);

        Assert.Equal(after, sim.m_numWasterLoops);
        // The measured rate is checked in the unchanged rows too: it has to be stored even when
        // the loop count is left alone.
        Assert.Equal(1 / frameTime, sim.m_currentFrameRate, 3);
    }

    [Fact]
    public void The_sync_object_self_test_runs_when_its_scene_starts_and_logs_every_check()
    {
        using var log = new LogCapture();
        var test = new SceneNode("SelfTest").AddComponent<VxSyncObject_TestBehaviour>();

        host.Step();

        Assert.NotEmpty(test.Lines);
        Assert.DoesNotContain(test.Lines, l => l.IsError);
        // Inside Zarvo.Korvane the bare name Korvane means that namespace, so the engine's type
        // has to be reached through global::.
        Assert.Contains("single-hash: PASSED!", log.Lines(global::Korvane.Engine.LogLevel.Info));
        // The closing line has to be the last one. A run that broke off halfway could have no
        // error line and would still fail here.
        Assert.Equal(" ===== END TEST: VxSyncData =====", test.Lines[^1].Text);
    }

    /// <summary>
    /// Turns a world position back into grid coordinates by inverting x = gx·A + gy·B, y = gx·C +
    /// gy·D with Cramer's rule. It needs A·D − B·C to differ from zero, and it ignores Z.
    /// </summary>
    private static Vector2 Grid(Vector3 p)
    {
        const float A = StagingTool_CenterOnGridScript.A, B = StagingTool_CenterOnGridScript.B, C = StagingTool_CenterOnGridScript.C, D = StagingTool_CenterOnGridScript.D;
        return new Vector2((p.X * D - p.Y * B) / (A * D - B * C), (p.Y * A - p.X * C) / (A * D - B * C));
    }

    [Theory]
    [InlineData(1, 1, 0.3f, 0.2f, 0.5f, 0.5f)]      // odd footprint: the cell's centre
    [InlineData(1, 1, -0.3f, 1.7f, -0.5f, 1.5f)]
    [InlineData(2, 2, 2.7f, -0.2f, 3f, 0f)]         // even footprint: the nearest grid line
    [InlineData(2, 2, 0.5f, -0.5f, 0f, 0f)]         // halves go toward zero
    public void Grid_snap_puts_a_footprint_on_a_cell_centre_or_a_grid_line(int wide, int deep, float gx, float gy, float ex, float ey)
    {
        const float A = StagingTool_CenterOnGridScript.A, B = StagingTool_CenterOnGridScript.B, C = StagingTool_CenterOnGridScript.C, D = StagingTool_CenterOnGridScript.D;
        // The forward form of what Grid undoes. The height 7 takes no part in the snap and has to
        // come back exactly, while X and Y are compared to three decimals because they pass
        // through float arithmetic both ways.
        var world = new Vector3(gx * A + gy * B, gx * C + gy * D, 7);

        var snapped = StagingTool_CenterOnGridScript.Snap(world, wide, deep);

        var g = Grid(snapped);
        Assert.Equal(ex, g.X, 3);
        Assert.Equal(ey, g.Y, 3);
        Assert.Equal(7, snapped.Z);
    }

    [Fact]
    public void A_note_written_to_xml_and_read_back_is_the_same_note()
    {
        var note = new Note
        {
            text = "Check the <fog> here & there", expanded = false, height = 80.5f, lockHeight = true, managerHeight = 12,
            managerScrollPos = new Vector2(1, 2), scrollPos = new Vector2(3.5f, -4), wordWrap = true, tags = ["art", "todo"], iconPath = "note.png",
        };
        var doc = new XmlDocument();
        // The element goes straight from GetNode to SetNode in memory and is not turned into text
        // in between.
        var element = note.GetNode(doc);

        var back = new Note();
        back.SetNode(element);

        Assert.Equal((note.text, note.expanded, note.height, note.lockHeight, note.managerHeight, note.managerScrollPos, note.scrollPos, note.wordWrap, note.iconPath),
            (back.text, back.expanded, back.height, back.lockHeight, back.managerHeight, back.managerScrollPos, back.scrollPos, back.wordWrap, back.iconPath));
        // The tags are compared apart from the tuple, because a tuple relies on its members' own
        // Equals while Assert.Equal compares collections item by item.
        Assert.Equal(note.tags, back.tags);
        Assert.Equal("art; todo", back.tagsStr);

        element.SetAttribute("height", "tall");              // a value that does not parse keeps the setting
        // back already holds 80.5 from the first read, so the check below shows that the earlier
        // value survives a failed parse.
        back.SetNode(element);
        Assert.Equal(80.5f, back.height);
    }

    /// <summary>
    /// Empty text, broken JSON and valid JSON that is not an object ("[1]") give the same empty
    /// record. The power of 9000000000 is beyond the int maximum of 2147483647, so it has to be
    /// read as a long.
    /// </summary>
    [Theory]
    [InlineData("", null, 0L, 0L)]
    [InlineData("{broken", null, 0L, 0L)]
    [InlineData("[1]", null, 0L, 0L)]
    [InlineData("{\"date\":\"2026-01-05\",\"stars\":42,\"ravoviduPower\":9000000000}", "2026-01-05", 42L, 9000000000L)]
    public void Save_metadata_reads_its_fields_and_gives_an_empty_record_for_bad_text(string text, string? date, long stars, long power)
    {
        Assert.Equal(new GameMetadata(date, stars, power), new GameData("save", text).GetMetadata());
    }

    [Fact]
    public void The_scene_load_timer_cycles_its_scenes_and_names_the_next_on_its_button()
    {
        foreach (var n in new[] { "perftest_A", "perftest_B", "perftest_C" }) Scenes.Register(n, _ => { });
        var timer = new SceneNode("Timer").AddComponent<PerfTest_LoadScene>();
        // The list is filled before the first step, after which the button already names the first
        // scene without its "perftest_" prefix.
        timer._sceneList = ["perftest_A", "perftest_B", "perftest_C"];
        host.Step();
        Assert.Equal("A", timer.ButtonText);

        var seen = new List<(int, string, string)>();
        // Four rounds over three scenes force one wrap, from index 2 back to 0. The same timer is
        // used after each load, so it has to go on working across scene changes.
        for (int i = 0; i < 4; i++)
        {
            timer.GoToNextScene();
            host.Step(3);
            seen.Add((timer._sceneIndex, timer.StopwatchLabel, timer.ButtonText));
        }

        // The label names the scene just loaded and the button the one after it: at index 2 the
        // label says C and the button already says A.
        Assert.Equal([(0, "Time to load A:", "B"), (1, "Time to load B:", "C"), (2, "Time to load C:", "A"), (0, "Time to load A:", "B")], seen);
        Assert.Equal("perftest_A", Scenes.ActiveScene.Name);
        Assert.EndsWith(" ms", timer.StopwatchText, StringComparison.Ordinal);
    }

    [Fact]
    public void The_example_object_takes_a_named_material_onto_its_renderer_and_lists_the_names_for_an_unknown_one()
    {
        using var log = new LogCapture();
        var node = new SceneNode("Example");
        var renderer = node.AddComponent<SpriteRenderer>();
        // An inactive node holds back the waking of a component added to it, which leaves time to
        // fill the materials list first.
        node.SetActive(false);
        var example = node.AddComponent<ExampleObject>();
        Material red = new("Red"), blue = new("Blue");
        example.materials = [red, blue];
        node.SetActive(true);      // wakes with the list set: the first one is current

        Assert.Equal("Red", example.GetCurrentMaterial());
        example.SetMaterial("Blue");
        Assert.Equal(("Blue", blue), (example.GetCurrentMaterial(), renderer.SharedMaterial));
        example.SetMaterial("Green");
        // An unknown name is only logged; the material chosen before it stays current.
        Assert.Equal("Blue", example.GetCurrentMaterial());
        Assert.Contains("Could not find a material named Green in the materials list of the Example Object Example. Valid names: Red, Blue",
            log.Lines(global::Korvane.Engine.LogLevel.Info));
        Assert.Null(new SceneNode("Bare").AddComponent<ExampleObject>().GetCurrentMaterial());
        Assert.Contains("ExampleObject has no materials set", log.Lines(global::Korvane.Engine.LogLevel.Info));
    }

    [Fact]
    public void The_component_disabler_removes_its_list_and_itself_and_reports_an_empty_list()
    {
        var node = new SceneNode("Editorish");
        var target = node.AddComponent<ExampleObject>();
        var disabler = node.AddComponent<EditorComponentDisabler>();
        disabler.m_componentsToDisable = [target];
        var empty = new SceneNode("Empty").AddComponent<EditorComponentDisabler>();
        // The recent reports may already hold this message from elsewhere, so the test measures
        // the growth. It has to be exactly one: the disabler with a target reports nothing.
        int before = ErrorReporting.Recent.Count(r => r.Message == EditorComponentDisabler.NothingToDisable);
        host.Step(2);

        Assert.True(target.IsDestroyed && disabler.IsDestroyed && empty.IsDestroyed);
        Assert.Equal(before + 1, ErrorReporting.Recent.Count(r => r.Message == EditorComponentDisabler.NothingToDisable));
    }

    [Fact]
    public void Attach_and_detach_put_a_component_on_the_developer_root_and_take_it_off()
    {
        DevToolsInstaller.Install(echoToStandardOutput: false);
        var console = DevToolsInstaller.View!.Console;

        // The name is typed in lower case on purpose: the component is found whatever the case.
        console.RunLine("Attach lowframeratesimulator");
        host.Step();
        Assert.NotNull(DevToolsInstaller.View.Node.GetComponent<LowFramerateSimulator>());
        console.RunLine("Attach NoSuchThing");
        Assert.Contains(console.consoleOutput, l => l.StartsWith("No developer component is named 'NoSuchThing'", StringComparison.Ordinal));

        console.RunLine("Detach LowFramerateSimulator");
        host.Step();
        Assert.Null(DevToolsInstaller.View.Node.GetComponent<LowFramerateSimulator>());
    }

    [Fact]
    public void The_debug_panels_put_themselves_away_when_they_wake_and_sprite_names_go_onto_their_objects()
    {
        var profile = new SceneNode("Profile").AddComponent<UIDebugChooseProfile>();
        var vault = new SceneNode("Vault").AddComponent<UIDebugVaultrix>();
        var tool = new SceneNode("LevelTool").AddComponent<UIDebugLevelTestTool>();
        var gamix = new SceneNode("Gamix").AddComponent<VxEventGamixDebug>();
        var root = new SceneNode("Pictures");
        var body = new SceneNode("Body", root);
        body.AddComponent<global::Korvane.Engine.UiSprite>().SpriteName = "kept";
        // This node takes the name of its sprite, "tile_star", while "Body" keeps its own although
        // its sprite has a name as well.
        var leaf = new SceneNode("Unnamed", root);
        leaf.AddComponent<global::Korvane.Engine.UiSprite>().SpriteName = "tile_star";
        var copier = root.AddComponent<CopySpriteNamesToSceneNodes>();
        host.Step(2);

        // The helpers put themselves away in different ways: two switch their node off, one
        // destroys its whole node, and the last removes only its component and leaves the node
        // alive.
        Assert.False(profile.Node.ActiveSelf);
        Assert.False(vault.Node.ActiveSelf);
        Assert.True(tool.Node.IsDestroyed);
        Assert.True(gamix.IsDestroyed && !gamix.Node.IsDestroyed);
        Assert.Equal(("Body", "tile_star"), (body.Name, leaf.Name));
        Assert.True(copier.IsDestroyed);
    }
}
