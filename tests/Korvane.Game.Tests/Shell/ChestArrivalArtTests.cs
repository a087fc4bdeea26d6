using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>What lands in a new player's camp a moment after its arrival is drawn under the camp's loading screen.</summary>
public sealed class ChestArrivalArtTests : BootTest
{
    [Fact]
    public void The_gold_chest_lands_with_every_picture_it_shows_drawn_in_the_camps_load()
    {
        Action? landing = null;
        StarterPackChests.Later = a => landing = a;
        BootToCamp();
        Assert.NotNull(landing);   // the camp is ready: the chest is on its way
        Assert.False(StarterPackChests.GoldChestGiven);
        var gold = MatchObjectDefinition.Definitions[BuiltInBundles.GoldChestBlueprint];
        var chest = MatchObjectDefinition.Definitions[BuiltInBundles.StarterPackChestBlueprint];
        // The chest, the starter pack chest it holds and that chest's padlock are drawn in the load.
        Assert.All(new[] { ObjectTemplates.SpriteNameFor(gold), ObjectTemplates.SpriteNameFor(chest), ObjectMarkArt.Padlock },
            n => Assert.True(Sprites.IsMade(n), n + " is left to the chest's landing"));

        ArtPrefetch.Record(true);
        landing!();
        Host.Step(3);
        var drawnInPlay = ArtPrefetch.RecordedList().Split('\n').Where(l => l.Length > 0 && l[0] != '#').ToList();
        ArtPrefetch.Record(false);

        // The chest landed and drew nothing as it did.
        Assert.True(DrawnObject.GetObjectCountOfType(gold) > 0, "the gold chest is on the board");
        Assert.Empty(drawnInPlay);
    }
}
