using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the floating texts until the popup layer lands: the tortoise-power "+n" rises for a while and,
/// when it is destroyed, calls its callback with its world position.
/// </summary>
public sealed class FloatingText : Component
{
    public const string k_ravoviduPowerUpBlueprint = "FloatingTextPro_RavoviduPower_Up";
    public const float k_lifetime = 1.2f;
    public const float k_rise = 0.6f;
    public const float k_scaleFactorPerLog3 = 0.25f;

    public string Text = "";
    private Action<Vector3>? _onDestroyed;

    public static FloatingText? CreateRavoviduPowerUpAtLocation(Vector3 location, int deltaToShow, Action<Vector3>? ravoviduPowerCallBack, bool isRavoviduPower)
    {
        _ = isRavoviduPower;
        var node = new SceneNode(k_ravoviduPowerUpBlueprint) { Position = location };
        var r = node.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get("FloatingText_RavoviduPower");
        r.SortingLayerName = "InWorldUI";
        var text = node.AddComponent<FloatingText>();
        text.Text = "+" + deltaToShow.ToString(CultureInfo.InvariantCulture);
        text._onDestroyed = ravoviduPowerCallBack;
        float scale = 1f + MathF.Log(Math.Max(1, deltaToShow), 3f) * k_scaleFactorPerLog3;
        node.LocalScale = new Vector3(scale, scale, 1f);
        Tweens.MoveTo(node, location + new Vector3(0, k_rise, 0), k_lifetime, Space.World).SetEase(Ease.OutCubic)
            .OnComplete(() => { if (node.IsAlive()) SceneNode.Destroy(node); });
        return text;
    }

    protected override void OnDestroy()
    {
        var cb = _onDestroyed;
        _onDestroyed = null;
        if (cb is null) return;
        try { cb(Node.Position); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "[FloatingText::OnDestroy]"); }
    }
}
