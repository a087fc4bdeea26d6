using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Away from home, a merge that makes the zone's target object points the way: one arrow over the key on its
/// keyhole and one over the new object; the camera follows the new object until the chapter's last zone. Both
/// arrows go when an object lands on the keyhole.
/// </summary>
public static class KeyArrows
{
    public const float k_keyArrowFrom = 0.8f, k_keyArrowTo = 0.5f, k_targetArrowFrom = 0.6f, k_targetArrowTo = 0.6f;

    /// <summary>The level's key object, while it stands.</summary>
    private static DrawnObject? KeyObj(InLevel_UIEventHandler hud) => hud.keyObj is { IsDestroyed: false } k && k.IsAlive() ? k : null;

    private static Vector3 Above(DrawnObject o, float raise)
    {
        var root = o.Root ?? o.Node;
        var p = root.Position;
        return new Vector3(p.X, p.Y + Component_Vitr_ObjProductionInfo.ArtTop(o, root) + raise, p.Z - 2);
    }

    /// <summary>After a merge's roll: an arrow over the key for each output that is the level's target.</summary>
    public static void ShowOverKey(DrawnObject master, IReadOnlyList<string> outputs)
    {
        if (Game.InAHomeArea || master.m_metaCell is not { HasCell: true } || InLevel_UIEventHandler.Current is not { } hud) return;
        if (KeyObj(hud) is not { } key || key.GetComponent<Component_KeyObject>() is not { } silhouette || hud.TargetName.Length == 0) return;
        foreach (var name in outputs)
        {
            if (!string.Equals(name, hud.TargetName, StringComparison.Ordinal)) continue;
            Replace(ref hud.keyArrowTip, silhouette.ShowArrow(Above(key, k_keyArrowFrom), Above(key, k_keyArrowTo), 0));
        }
    }

    /// <summary>After the merge made its output: an arrow over a target output, and the camera follows it.</summary>
    public static void ShowOverTarget(DrawnObject output)
    {
        if (Game.InAHomeArea || InLevel_UIEventHandler.Current is not { } hud || KeyObj(hud) is not { } key) return;
        if (hud.TargetName.Length == 0 || !string.Equals(output.BlueprintName, hud.TargetName, StringComparison.Ordinal)) return;
        if (key.GetComponent<Component_KeyObject>() is not { } silhouette) return;
        var arrow = silhouette.ShowArrow(Above(output, k_targetArrowFrom), Above(output, k_targetArrowTo), 0);
        arrow?.SetParent(output.Root ?? output.Node, worldPositionStays: true);
        Replace(ref hud.targetArrowTip, arrow);
        if (Game.CurrentLevel?.Data is { } data && data.CurrentZone < data.MaxZoneID)
            CameraManager.Instance?.SetFollowTarget((output.Root ?? output.Node), true, false);
    }

    /// <summary>An object landed on a keyhole with its key standing: both arrows go.</summary>
    public static void ClearOnKeyhole(Cell keyhole)
    {
        if (keyhole.IsKeyhole && CloudDungeon.SilhouetteOf(keyhole) is not null) ClearTips();
    }

    /// <summary>Both arrows go, when both are up (a zone reset, a key on its keyhole).</summary>
    public static void ClearTips()
    {
        if (InLevel_UIEventHandler.Current is not { } hud || !hud.keyArrowTip.IsAlive() || !hud.targetArrowTip.IsAlive()) return;
        SceneNode.Destroy(hud.keyArrowTip!);
        SceneNode.Destroy(hud.targetArrowTip!);
        hud.keyArrowTip = hud.targetArrowTip = null;
    }

    private static void Replace(ref SceneNode? slot, SceneNode? arrow)
    {
        if (arrow is null) return;
        if (slot.IsAlive() && !ReferenceEquals(slot, arrow)) SceneNode.Destroy(slot!);
        slot = arrow;
    }
}
