using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The single <see cref="Globals"/> component: the host of the preload list, the delayed actions and the
/// celebration and clone-offer effects. It lives on its own node, kept across scene loads.
/// </summary>
public partial class Globals : Component
{
    public const string k_objectName = "Globals";

    private static Globals? s_instance;

    /// <summary>The active component; one is made on a new persistent node when none exists.</summary>
    public static Globals? Instance
    {
        get
        {
            if (s_instance.IsAlive() && s_instance!.Node.IsAlive()) return s_instance;
            s_instance = Engine.IsRunning ? Scenes.FindFirst<Globals>() : null;
            if (s_instance is not null) return s_instance;
            if (!Engine.IsRunning)
            {
                EngineLog.Error("Globals needs a running engine.");
                return null;
            }
            var node = new SceneNode(k_objectName);
            SceneNode.DontDestroyOnLoad(node);
            s_instance = node.AddComponent<Globals>();
            return s_instance;
        }
    }

    /// <summary>Whether the component exists; never makes one.</summary>
    public static bool Exists => s_instance.IsAlive() || (Engine.IsRunning && Scenes.FindFirst<Globals>() is not null);

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }
}
