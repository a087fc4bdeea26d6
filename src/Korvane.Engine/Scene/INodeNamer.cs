namespace Korvane.Engine;

/// <summary>Makes a node's name when it is first read (<see cref="SceneNode.NameWhenRead"/>).</summary>
public interface INodeNamer
{
    /// <summary>The name of <paramref name="node"/>, the same whenever it is asked.</summary>
    string NameFor(SceneNode node);
}
