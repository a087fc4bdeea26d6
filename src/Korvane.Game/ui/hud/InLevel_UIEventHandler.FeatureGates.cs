using Korvane.Engine;

namespace Zarvo.Korvane;

// The feature gates of the HUD: the buttons of features that are not in the game yet (see HudFeatures) stay hidden.
public partial class InLevel_UIEventHandler
{
    private readonly Dictionary<SceneNode, HudFeature> gatedNodes = new();
    private readonly List<SceneNode> gatedList = new();

    /// <summary>Marks a HUD node as part of a feature: it shows only once the feature is built.</summary>
    public void GateNode(SceneNode? node, HudFeature feature)
    {
        if (node is null || gatedNodes.ContainsKey(node)) return;
        gatedNodes[node] = feature;
        gatedList.Add(node);
    }

    /// <summary>Whether the HUD may show this node: always, unless it belongs to a feature that is not built.</summary>
    public bool FeatureAllows(SceneNode node) => !gatedNodes.TryGetValue(node, out var feature) || HudFeatures.IsBuilt(feature);

    /// <summary>The feature a HUD node belongs to, if any.</summary>
    public HudFeature? FeatureOf(SceneNode node) => gatedNodes.TryGetValue(node, out var feature) ? feature : null;

    /// <summary>The HUD's buttons and read-outs of each feature, marked once the template is built.</summary>
    private void GateFeatureButtons()
    {
        GateNode(UberShopButton_Obj, HudFeature.Shop);
        GateNode(Obj_EggButtonSpendBanner, HudFeature.Shop);
        GateNode(Obj_BuildButtonSpendBanner, HudFeature.Shop);
        GateNode(Obj_DailyTaskButton, HudFeature.DailyTasks);
        GateNode(DailyTaskObj, HudFeature.DailyTasks);
        GateNode(Obj_IllustratedButton, HudFeature.IllustrationsBook);
        GateNode(emailButton, HudFeature.Mail);
        GateNode(friendButton, HudFeature.Friends);
        ApplyFeatureGates();
    }

    /// <summary>
    /// Hides every shown node of a feature that is not built, whoever showed it, and lays the grids out again when one
    /// went. Runs late in every frame, before anything is drawn.
    /// </summary>
    public void ApplyFeatureGates()
    {
        bool changed = false;
        for (int i = 0; i < gatedList.Count; i++)
        {
            var n = gatedList[i];
            if (!n.ActiveSelf || n.IsDestroyed || FeatureAllows(n)) continue;
            n.SetActive(false);
            changed = true;
        }
        if (!changed) return;
        uiGrid?.Reposition();
        SetStorageBoxLength();
    }
}
