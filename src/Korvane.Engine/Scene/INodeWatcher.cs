namespace Korvane.Engine;

/// <summary>Hears of a change of a node it watches (see <see cref="SceneNode.MoveWatcher"/> and <see cref="SceneNode.ContentWatcher"/>).</summary>
public interface INodeWatcher
{
    void NodeChanged(SceneNode node);
}
