using Zarvo.Korvane.Tests.Guide;
using Zarvo.Korvane.Tests.Merge;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>A tap on a mystery egg that has no tap of its own: the egg's tip the first time, its details after.</summary>
public sealed class MysteryEggTapTests : MergeTest
{
    public override void Dispose()
    {
        GuideManager.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void A_tapped_mystery_egg_without_a_tap_of_its_own_explains_itself_and_another_kind_asks_nothing()
    {
        using var host = StartWithRepoContent();
        BuildCamp();
        GuideManager.ResetForTests();
        var view = new RecordingGuideView();
        GuideManager.View = view;
        var def = Def("Dreamflower_1");
        def.TapBehavior = null;
        var plain = Place("Dreamflower_1", 0, 0);
        plain.TriggerTapBehavior();
        Assert.Empty(view.Calls);
        def.Categories = [.. def.Categories ?? [], CategoryID.MysteryEggs];
        plain.TriggerTapBehavior();
        plain.TriggerTapBehavior();
        Assert.Equal(["tip Goods", "details Dreamflower_1"], view.Calls);
    }
}
