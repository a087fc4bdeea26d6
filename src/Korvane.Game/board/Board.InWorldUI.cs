using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The board's in-world UI: one world-space UI root over the board, drawn by the world camera on the "InWorldUI"
/// sorting layer above the objects, for widgets that stand on the land (heal-land meters, sign posts). Owners rent
/// such widgets by template name and give them back; a given-back widget waits, hidden, for the next rent of its
/// template, so widgets that come and go often are built once.
/// </summary>
public partial class Board
{
    public const string InWorldUIName = "InWorldUI";
    public const string InWorldUISortingLayer = "InWorldUI";
    /// <summary>World units per widget unit: a widget 100 units wide spans one world unit.</summary>
    public const float InWorldUIScale = 0.01f;

    private UiRoot? inWorldUi;
    private readonly Dictionary<string, Stack<SceneNode>> inWorldFree = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneNode, string> inWorldRented = new();

    /// <summary>The root node of the board's in-world UI (made on first use); none, after a report, when the board is gone.</summary>
    public SceneNode? InWorldUIRoot
    {
        get
        {
            if (inWorldUi.IsAlive()) return inWorldUi!.Node;
            if (IsDestroyed || !Node.IsAlive())
            {
                GuiManager.ErrorMessage("Could not find a game object on the Board instance that has a UI Panel for drawing in-world UI.");
                return null;
            }
            var n = new SceneNode(InWorldUIName, Node);
            n.SetActive(false);
            var root = n.AddComponent<UiRoot>();
            root.Mode = UiRenderMode.WorldSpace;
            root.SortingLayerName = InWorldUISortingLayer;
            n.LocalPosition = Vector3.Zero;
            n.LocalScale = new Vector3(InWorldUIScale, InWorldUIScale, 1);
            n.SetActive(true);
            inWorldUi = root;
            inWorldFree.Clear();
            inWorldRented.Clear();
            return n;
        }
    }

    /// <summary>
    /// A widget built from <paramref name="templateName"/> under the in-world root, shown: a given-back one when one
    /// waits, else a new one. None (with a report) for an unknown template or without a root.
    /// </summary>
    public SceneNode? Rent(string templateName)
    {
        if (InWorldUIRoot is not { } root) return null;
        SceneNode? node = null;
        if (inWorldFree.TryGetValue(templateName, out var free))
            while (free.Count > 0 && node is null)
                if (free.Pop() is { IsDestroyed: false } n) node = n;
        if (node is null)
        {
            node = Templates.Instantiate(templateName, root);
            if (node is null)
            {
                GuiManager.ErrorMessage("The in-world UI has no template named '" + templateName + "'.");
                return null;
            }
            UiRootLayer(node, root.Layer);
        }
        inWorldRented[node] = templateName;
        node.SetActive(true);
        return node;
    }

    /// <summary>The rented widget of <paramref name="templateName"/> as its component <typeparamref name="T"/>, or none.</summary>
    public T? Rent<T>(string templateName) where T : Component => Rent(templateName)?.GetComponent<T>();

    /// <summary>Takes a rented widget back: hidden under the root until its template is rented again. Anything else is reported and left alone.</summary>
    public void Return(SceneNode? node)
    {
        if (node is null) return;
        if (!inWorldRented.Remove(node, out var template))
        {
            GuiManager.ErrorMessage("'" + node.Name + "' was given back to the in-world UI, which did not hand it out.");
            return;
        }
        if (node.IsDestroyed) return;
        node.SetActive(false);
        if (inWorldUi.IsAlive() && node.Parent != inWorldUi!.Node) node.SetParent(inWorldUi.Node, worldPositionStays: false);
        if (!inWorldFree.TryGetValue(template, out var free)) inWorldFree[template] = free = new Stack<SceneNode>();
        free.Push(node);
    }

    public void Return(Component? widget) => Return(widget?.Node);

    /// <summary>How many given-back widgets of a template wait to be rented again.</summary>
    public int InWorldFreeCount(string templateName) => inWorldFree.TryGetValue(templateName, out var free) ? free.Count : 0;

    /// <summary>Whether the widget is out (rented and not given back).</summary>
    public bool IsRented(SceneNode node) => inWorldRented.ContainsKey(node);

    /// <summary>How many widgets are out.</summary>
    public int InWorldRentedCount => inWorldRented.Count;

    internal static void UiRootLayer(SceneNode n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) UiRootLayer(c, layer);
    }
}
