using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The welfare screens' reward fly: five copies of an icon leave the start object, hop a little to a random point,
/// then fly one after another to the target while shrinking, each removed as it lands. A HUD bar named as the one
/// raised is lifted over the screen while copies fly and put back after the last lands. The seven-day task cells,
/// the milestones' tickets and the growth fund's currencies use it.
/// </summary>
public static class RewardFly
{
    public const int Copies = 5;
    public const float HopSeconds = 0.3f, FlySeconds = 0.6f, ShrinkSeconds = 1f, StepDelay = 0.05f;
    /// <summary>The HUD bars lifted by flies still under way (each entry once).</summary>
    public static readonly List<SceneNode> RaisedBars = new();

    /// <summary>The HUD bar of a currency reward, or null for other rewards.</summary>
    public static Component_CurrencyBar? BarFor(string reward, InLevel_UIEventHandler? hud)
    {
        if (hud is null) return null;
        return WelfareRewards.CurrencyOf(reward) switch
        {
            CurrencyID.Premium => hud.Obj_Bar_Premium,
            CurrencyID.Stone => hud.Obj_Bar_Stone,
            CurrencyID.Emblems => hud.Obj_Bar_Coins,
            _ => null,
        };
    }

    /// <summary>The icon sprite a currency's copies carry.</summary>
    public static string SpriteFor(string reward) => WelfareRewards.CurrencyOf(reward) switch
    {
        CurrencyID.Premium => "Icon_Gem",
        CurrencyID.Stone => "Icon_Stone",
        CurrencyID.Emblems => "Icon_Coin",
        _ => GeneralRewardPopup.IsCurrencyIcon(reward) ? GeneralRewardPopup.IconSpriteFor(reward) : "Icon_Star",
    };

    /// <summary>The random first hop: left of and below the copy's own place.</summary>
    public static Vector3 RandomPos(Vector3 local) =>
        new(Globals.Random(local.X - 100, local.X - 20), Globals.Random(local.Y - 80, local.Y - 20), 0);

    /// <summary>Flies five copies of <paramref name="sprite"/> from <paramref name="from"/> to <paramref name="to"/>; <paramref name="landed"/> runs as each lands.</summary>
    public static void Fly(SceneNode from, string sprite, SceneNode? to, SceneNode? raise, Action? landed = null)
    {
        if (!from.IsAlive()) return;
        var hud = InLevel_UIEventHandler.Current;
        var target = to is { } t && t.IsAlive() ? t.Position : from.Position;
        if (raise is not null && hud is not null && !RaisedBars.Contains(raise)) RaisedBars.Add(raise);
        for (int i = 0; i < Copies; i++)
        {
            var copy = new SceneNode("FlyRewardIcon" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), from);
            var s = copy.AddComponent<UiSprite>();
            s.SpriteName = sprite; s.Width = 72; s.Height = 72; s.Depth = 40;
            copy.Position = from.Position;
            var seq = Tweens.Sequence();
            float delay = StepDelay * i;
            var hop = Tweens.MoveTo(copy, RandomPos(copy.LocalPosition), HopSeconds).SetEase(Ease.OutCubic);
            if (i == 0 && raise is not null && hud is not null) hop.OnStart(() => hud.ShowOrHideUIPanel(raise, true, InLevel_UIEventHandler.ObjectType._this, 20, false));
            seq.Append(hop);
            seq.Append(Tweens.MoveTo(copy, target, FlySeconds, Space.World).SetEase(Ease.InOutQuad).SetDelay(delay));
            seq.Join(Tweens.ScaleTo(copy, Vector3.Zero, ShrinkSeconds).SetEase(Ease.InOutQuad).SetDelay(delay));
            bool last = i == Copies - 1;
            bool done = false;
            void Land()
            {
                if (done) return;
                done = true;
                if (copy.IsAlive()) SceneNode.Destroy(copy);
                if (last) LowerBars(hud);
                landed?.Invoke();
            }
            seq.OnComplete(Land).OnKill(Land);
        }
    }

    /// <summary>Puts the lifted bars back, last lifted first.</summary>
    public static void LowerBars(InLevel_UIEventHandler? hud)
    {
        for (int i = RaisedBars.Count - 1; i >= 0; i--)
        {
            var bar = RaisedBars[i];
            if (bar.IsAlive() && hud is not null) hud.ShowOrHideUIPanel(bar, false, InLevel_UIEventHandler.ObjectType._this, 20, false);
            RaisedBars.RemoveAt(i);
        }
    }
}
