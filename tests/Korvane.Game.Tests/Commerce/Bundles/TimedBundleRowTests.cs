using Korvane.Engine;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Commerce.Bundles;

/// <summary>The limited offer shows a box for each object of its bundle, the row centred, and no empty box after them.</summary>
public sealed class TimedBundleRowTests : CampSessionTest
{
    [Fact]
    public void The_starter_packs_three_objects_stand_in_three_boxes_centred_with_no_empty_fourth()
    {
        using var host = StartCamp(out _);
        var starter = BuiltInBundles.All().First(b => b.ID == BuiltInBundles.StarterPack);
        Assert.Equal(3, Modal_TimedBundle.Contents(starter).Count);
        host.Step(5);
        PopupManager.Instance?.HideAllPopups();
        host.Step(2);
        Modal_TimedBundle.Show(starter, null);
        host.Step(30);
        var open = new List<Modal_TimedBundle>();
        Scenes.FindAll(open, includeInactive: true);
        var popup = open.FirstOrDefault(p => p.Offer is not null) ?? throw new Xunit.Sdk.XunitException("the limited offer was not built for the bundle");
        var shown = popup.slots.Select(s => s!.Node.ActiveSelf).ToArray();
        Assert.Equal([true, true, true, false], shown);
        // The three boxes stand as a row round the window's middle, each object in its own box.
        Assert.Equal(-popup.slots[2]!.Node.LocalPosition.X, popup.slots[0]!.Node.LocalPosition.X, 3);
        Assert.Equal(0, popup.slots[1]!.Node.LocalPosition.X, 3);
        for (int i = 0; i < 3; i++) Assert.Equal(popup.slots[i]!.Node.LocalPosition.X, popup.icons[i]!.Node.LocalPosition.X, 3);
    }
}
