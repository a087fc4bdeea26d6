using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The currency flight of the rebate and reward screens: six copies of a bar's fly icon go from a widget to the bar.</summary>
public static partial class CrazyKapowManager
{
    public const int FlyCopies = 6;
    public const float FlyStagger = 0.06f;

    /// <summary>
    /// Six icons of <paramref name="flySprite"/> start at <paramref name="from"/> under
    /// <paramref name="parent"/> and fly, one after another, to <paramref name="to"/> over the given seconds; each
    /// copy goes on arrival and the completion runs once, when the last one lands.
    /// </summary>
    public static List<SceneNode> PremiumFly(SceneNode? from, SceneNode? parent, string flySprite, SceneNode? to, Action? complete, int kind, float seconds)
    {
        _ = kind;
        var copies = new List<SceneNode>(FlyCopies);
        if (!from.IsAlive() || !parent.IsAlive() || string.IsNullOrEmpty(flySprite) || !to.IsAlive())
        {
            complete?.Invoke();
            return copies;
        }
        int landed = 0;
        for (int k = 0; k < FlyCopies; k++)
        {
            var copy = new SceneNode(flySprite + "_Fly" + k, parent);
            var icon = copy.AddComponent<UiSprite>();
            icon.SpriteName = flySprite; icon.Width = 90; icon.Height = 90; icon.Depth = 60;
            copy.Position = from!.Position;
            copies.Add(copy);
            var target = to!;
            Tweens.MoveTo(copy, target.Position, seconds, Space.World).SetDelay(FlyStagger * k).SetEase(Ease.InCubic).SetUnscaled()
                .OnComplete(() =>
                {
                    if (copy.IsAlive()) SceneNode.Destroy(copy);
                    if (++landed == FlyCopies) complete?.Invoke();
                });
        }
        return copies;
    }
}
