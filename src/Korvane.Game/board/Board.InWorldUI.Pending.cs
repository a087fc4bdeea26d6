using Korvane.Engine;

namespace Zarvo.Korvane;

// Smallest in-world UI root with a pool of nodes by template name, so meters can float over the board until the
// HUD's own root lands; the HUD version replaces this file.
public partial class Board
{
    public const string InWorldUIRootName = "InWorldUIRoot";

    private static SceneNode? s_inWorldUIRoot;
    private static readonly Dictionary<string, Stack<SceneNode>> s_inWorldUIPool = new();

    /// <summary>The world-space UI root that in-world bars and labels live under (made on first use).</summary>
    public static SceneNode InWorldUIRoot
    {
        get
        {
            // A root of an engine that has stopped is not this engine's root.
            if (s_inWorldUIRoot.IsAlive() && ReferenceEquals(Scenes.FindRoot(InWorldUIRootName), s_inWorldUIRoot)) return s_inWorldUIRoot!;
            s_inWorldUIPool.Clear();
            var node = new SceneNode(InWorldUIRootName);
            var root = node.AddComponent<UiRoot>();
            root.Mode = UiRenderMode.WorldSpace;
            root.SortingLayerName = "InWorldUI";
            // Drawn by the world camera: no UI camera, the world's layer, world units.
            if (node.Find("UiCamera") is { } uiCamera) SceneNode.DestroyImmediate(uiCamera);
            SetLayer(node, 0);
            node.LocalScale = System.Numerics.Vector3.One;
            return s_inWorldUIRoot = node;
        }
    }

    public static void SetLayer(SceneNode n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) SetLayer(c, layer);
    }

    /// <summary>A node made from the template, taken from the pool when one was returned; null for an unknown template.</summary>
    public static SceneNode? RentInWorldUI(string templateName)
    {
        var root = InWorldUIRoot;
        if (s_inWorldUIPool.TryGetValue(templateName, out var stack))
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                if (!n.IsAlive()) continue;
                n.SetActive(true);
                return n;
            }
        var made = Templates.Instantiate(templateName, root);
        if (made is null) GuiManager.ErrorMessage("No in-world UI template named " + templateName + ".");
        else made.Name = templateName;
        return made;
    }

    /// <summary>Puts a rented node back, inactive, for the next rent of its template.</summary>
    public static void ReturnInWorldUI(SceneNode? node)
    {
        if (!node.IsAlive()) return;
        node!.SetActive(false);
        if (!s_inWorldUIPool.TryGetValue(node.Name, out var stack)) s_inWorldUIPool[node.Name] = stack = new Stack<SceneNode>();
        stack.Push(node);
    }
}
