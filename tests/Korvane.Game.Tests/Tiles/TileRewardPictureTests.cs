using Korvane.Engine;
using Zarvo.Korvane.Tests.Merge;
using Zarvo.Woolstack;

namespace Zarvo.Korvane.Tests.Tiles;

/// <summary>The tile game's reward window shows a camp object as the camp's own reward cells do.</summary>
public sealed class TileRewardPictureTests : MergeTest
{
    [Theory]
    [InlineData("Dreamflower_1")]   // a sprout drawn small and low on its canvas
    [InlineData("Gem_1")]
    public void A_camp_reward_fills_its_box_with_its_drawn_art(string kind)
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        var panel = new SceneNode("Popup").AddComponent<UiPanel>();
        var row = MelvarRewardItemInPopUp.Build(panel.Node, "Row", System.Numerics.Vector3.Zero);
        row.SetData(new MelvarRewardData(kind, 1));
        host.Step(2);

        var icon = row.holder.Node.GetComponentInChildren<SpriteRenderer>()!;
        var sprite = icon.Sprite!;
        var a = OpaqueArea.Of(sprite);
        var size = sprite.WorldSize * icon.Node.LocalScale.X;
        float w = size.X * (a.Z - a.X), h = size.Y * (a.W - a.Y);
        Assert.Equal(MelvarRewardItemInPopUp.IconBox, MathF.Max(w, h), 0.5f);
        Assert.True(MathF.Min(w, h) >= MelvarRewardItemInPopUp.IconBox / 3, $"{kind} is drawn {w:F0} x {h:F0} in a box of {MelvarRewardItemInPopUp.IconBox}");
        Assert.False(row.iconReward.Node.ActiveSelf);
        Assert.Equal(MatchObjectDefinition.Definitions[kind].Name, row.txtRewardName.Text);

        // A second reward in the same row replaces the picture.
        row.SetData(new MelvarRewardData(kind == "Gem_1" ? "Dreamflower_1" : "Gem_1", 2));
        host.Step(2);
        var drawn = new List<SpriteRenderer>();
        row.holder.Node.GetComponentsInChildren(drawn);
        Assert.Single(drawn, r => r.Node.ActiveInHierarchy && !r.Node.IsDestroyed);
    }
}
