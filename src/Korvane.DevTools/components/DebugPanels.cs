using Korvane.Engine;

namespace Zarvo.Korvane.DevTools;

/// <summary>The profile chooser of the debug builds: it hides itself when it wakes.</summary>
public sealed class UIDebugChooseProfile : Component
{
    protected override void Awake() => Node.SetActive(false);
}

/// <summary>The profile switcher: it says so and hides itself when it wakes.</summary>
public sealed class UIDebugVaultrix : Component
{
    public const string Disabling = "disabling profile switcher";

    protected override void Awake()
    {
        EngineLog.Error(Disabling);
        Node.SetActive(false);
    }
}

/// <summary>The level test tool: it says so, hides itself and goes when it wakes.</summary>
public sealed class UIDebugLevelTestTool : Component
{
    public const string Disabling = "disabling level test tool";

    protected override void Awake()
    {
        EngineLog.Info(Disabling);
        Node.SetActive(false);
        SceneNode.Destroy(Node);
    }
}

/// <summary>An old event debugger: it removes itself when it wakes.</summary>
public sealed class VxEventGamixDebug : Component
{
    protected override void Awake() => SceneNode.Destroy(this);
}

/// <summary>A marker for key objects while debugging; it does nothing.</summary>
public sealed class KeyObjectDebugTool : Component;

/// <summary>Names each child with a sprite after its picture (all but "Body"), then removes itself.</summary>
public sealed class CopySpriteNamesToSceneNodes : Component
{
    protected override void Awake()
    {
        Rename(Node);
        SceneNode.Destroy(this);
    }

    private static void Rename(SceneNode node)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.Name != "Body" && child.GetComponent<UiSprite>()?.SpriteName is { Length: > 0 } name) child.Name = name;
            Rename(child);
        }
    }
}

/// <summary>Writes where a target object stands on screen and in the world, through its camera.</summary>
public sealed class TestCoordi : Component
{
    public SceneNode? targetObject1;
    public Camera? targetCamera1;

    public IReadOnlyList<string> PrintCoordi()
    {
        var lines = new List<string>();
        if (targetObject1 is null || targetCamera1 is null) { lines.Add("TestCoordi needs a target and a camera."); }
        else
        {
            var p = targetObject1.Position;
            lines.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "worldToScreenPoint: {0}", targetCamera1.WorldToScreenPoint(p)));
            lines.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "screenToWorldPoint: {0}", targetCamera1.ScreenToWorldPoint(p)));
            lines.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "WorldToViewportPoint: {0}", targetCamera1.WorldToViewportPoint(p)));
            lines.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ViewportToWorldPoint: {0}", targetCamera1.ViewportToWorldPoint(p)));
        }
        foreach (var l in lines) EngineLog.Info("[Woolstack] " + l);
        return lines;
    }
}
