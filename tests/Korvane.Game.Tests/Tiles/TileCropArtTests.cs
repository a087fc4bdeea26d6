/*
 * Checks the names and the pixels of the crop pictures. One test turns crop and stage pairs into
 * names and parses them back, and feeds the parser names it must refuse. The other renders the
 * pictures by those names and compares the raw bytes, so it calls CropPictures.Ensure before the
 * first render.
 */
using Korvane.Engine;
using Xunit;
using Zarvo.Woolstack;

namespace Korvane.Game.Tests.Tiles;

public sealed class TileCropArtTests
{
    [Fact]
    public void Every_crop_and_stage_has_a_name_that_reads_back_and_other_names_are_not_crops()
    {
        foreach (var crop in Enum.GetValues<CropsType>())
            for (int stage = 0; stage < CropPictures.StageCount; stage++)
            {
                Assert.True(CropPictures.TryParse(CropPictures.Name(crop, stage), out var c, out int s));
                Assert.Equal((crop, stage), (c, s));
            }
        // A stage past the last takes the last stage's name, so 9 gives the name of 3.
        Assert.Equal(CropPictures.Name(CropsType.Corn, 3), CropPictures.Name(CropsType.Corn, 9));
        // An undefined crop value shares the name of None.
        Assert.Equal(CropPictures.Name(CropsType.None, 2), CropPictures.Name((CropsType)42, 2));
        foreach (var bad in new[] { "TileGame_Crop_Potato_1", "TileGame_Crop_Carrot_4", "TileGame_Crop_Carrot_-1", "TileGame_Crop_Carrot", "TileGame_Crop_7_1", "TileGame_Pic_drop_orange" })
            Assert.False(CropPictures.TryParse(bad, out _, out _), bad);
    }

    [Fact]
    public void Ripe_crops_look_apart_and_each_grows_through_its_stages()
    {
        CropPictures.Ensure();
        byte[] Draw(CropsType crop, int stage) =>
            ArtRecipes.Render(CropPictures.Name(crop, stage), "tfCrop", 64, 64, ArtParams.Parse("crop=" + crop + ";stage=" + stage)).Rgba;

        var ripe = new List<byte[]>();
        foreach (var crop in Enum.GetValues<CropsType>())
        {
            var stages = new[] { Draw(crop, 0), Draw(crop, 1), Draw(crop, 2), Draw(crop, 3) };
            // Starting b at a + 1 compares each pair once: six comparisons for four stages.
            for (int a = 0; a < stages.Length; a++)
                for (int b = a + 1; b < stages.Length; b++) Assert.False(stages[a].AsSpan().SequenceEqual(stages[b]), crop + " stages " + a + " and " + b);
            foreach (var other in ripe) Assert.False(other.AsSpan().SequenceEqual(stages[3]), crop + " looks like another crop");
            ripe.Add(stages[3]);
        }
    }
}
