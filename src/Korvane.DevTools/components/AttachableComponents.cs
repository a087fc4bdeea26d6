using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>
/// The developer components the console's <c>Attach</c> and <c>Detach</c> put on a scene object (the developer UI
/// root unless one is named), the stand-in for attaching them in an editor.
/// </summary>
public static class AttachableComponents
{
    /// <summary>The components by name. A new one: add its type here.</summary>
    public static readonly List<Type> Types = [typeof(LowFramerateSimulator), typeof(CrashReporterTest), typeof(ExampleObject), typeof(StagingTool_CenterOnGridScript), typeof(PerfTest_LoadScene), typeof(DebugAutoTapper), typeof(ScreenshotSetCapture),
        typeof(TestCoordi), typeof(CopySpriteNamesToSceneNodes), typeof(KeyObjectDebugTool), typeof(VxEventGamixDebug), typeof(UIDebugChooseProfile), typeof(UIDebugVaultrix), typeof(UIDebugLevelTestTool),
        typeof(VxSyncObject_TestBehaviour)];

    public static Type? Find(string name) => Types.Find(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The object the components go on: the named one, else the developer UI root.</summary>
    public static SceneNode? Target(string? nodeName) =>
        string.IsNullOrEmpty(nodeName) ? DevToolsInstaller.View?.Node : DeveloperConsole.FindNode(nodeName);

    /// <summary>Adds a component by name; what went wrong is printed and nothing is added.</summary>
    public static Component? Attach(string name, string? nodeName = null)
    {
        if (Find(name) is not { } type) { DeveloperConsole.Print("No developer component is named '" + name + "'. Known: " + string.Join(", ", Types.Select(t => t.Name)) + "."); return null; }
        if (Target(nodeName) is not { } node) { DeveloperConsole.Print("No scene object is named '" + nodeName + "'."); return null; }
        var c = node.AddComponent(type);
        DeveloperConsole.Print("Attached " + type.Name + " to " + node.Name + ".");
        return c;
    }

    /// <summary>Removes every component of that name from the object; says when there was none.</summary>
    public static int Detach(string name, string? nodeName = null)
    {
        if (Find(name) is not { } type || Target(nodeName) is not { } node) { DeveloperConsole.Print("Nothing named '" + name + "' to detach."); return 0; }
        int removed = 0;
        foreach (var c in node.GetComponents<Component>())
            if (c.GetType() == type && !c.IsDestroyed) { SceneNode.Destroy(c); removed++; }
        DeveloperConsole.Print(removed > 0 ? "Detached " + type.Name + " from " + node.Name + "." : node.Name + " has no " + type.Name + ".");
        return removed;
    }
}
