using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Fluent building of a node tree, used by templates and scene builders. Setters return this builder; <see cref="Child"/>
/// and <see cref="Nest"/> return the builder of the node they made.
/// </summary>
public sealed class NodeBuilder
{
    public NodeBuilder(SceneNode node) => Node = node ?? throw new ArgumentNullException(nameof(node));

    public SceneNode Node { get; }

    /// <summary>Adds a child node, runs <paramref name="build"/> on it and returns the child's builder.</summary>
    public NodeBuilder Child(string name, Action<NodeBuilder>? build = null)
    {
        var child = new NodeBuilder(new SceneNode(name, Node));
        build?.Invoke(child);
        return child;
    }

    /// <summary>Adds a component; <paramref name="init"/> runs before its Awake.</summary>
    public T Add<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = Node.AddComponent<T>();
        init?.Invoke(c);
        return c;
    }

    /// <summary>Sets the local position.</summary>
    public NodeBuilder At(float x, float y, float z = 0)
    {
        Node.LocalPosition = new Vector3(x, y, z);
        return this;
    }

    public NodeBuilder Scale(float x, float y, float z = 1)
    {
        Node.LocalScale = new Vector3(x, y, z);
        return this;
    }

    /// <summary>Sets the layer of this node (children made afterwards start on it too).</summary>
    public NodeBuilder Layer(int l)
    {
        Node.Layer = l;
        return this;
    }

    public NodeBuilder Active(bool a)
    {
        Node.SetActive(a);
        return this;
    }

    /// <summary>
    /// Builds another template as a child of this node, inside the same construction scope, and returns its builder.
    /// An unknown or failing template is logged and leaves an empty child of that name in its place.
    /// </summary>
    public NodeBuilder Nest(string templateName)
    {
        var t = Templates.Get(templateName);
        SceneNode? nested = null;
        if (t is null) Templates.ReportMissing(templateName);
        else nested = Templates.Instantiate(t, Node);
        return new NodeBuilder(nested ?? new SceneNode(templateName ?? "Missing", Node));
    }
}
