/*
 * Checks what the creature book's cells show: two static helpers for caption and icon scale, then
 * the first-merge finger in an opened book. The finger case clears the saved key and the static
 * fields, places two mergeable kinds, merges from a cell and opens the book again to see that the
 * finger stays away. MergeCells reads the cells from the scene on each call, so the book must be
 * open and stepped before it is used.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Books;

/// <summary>The creature book's content cells as the player sees them: merge captions, icon sizes and the first-merge finger.</summary>
public sealed class CreatureBookCellTests : CampSessionTest
{
    [Theory]
    [InlineData(3, "Merge 3!")]
    [InlineData(5, "Merge 5!")]
    [InlineData(4, "Merge 4!")]
    [InlineData(10, "Merge 10!")]
    public void The_merge_caption_has_its_own_words_for_three_and_five_and_the_format_otherwise(int count, string caption)
    {
        using var host = StartCamp(out _);
        Assert.Equal(caption, RavoviduBookItemView.MergeButtonText(count));
    }

    /// <summary>
    /// The scale follows a table by level and does not climb evenly: level 3 gets 0.9, more than
    /// levels 5 and 8. The values 0 and 11 get 0.7, the same as level 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0.7f)]
    [InlineData(5, 0.7f)]
    [InlineData(8, 0.8f)]
    [InlineData(3, 0.9f)]
    [InlineData(10, 1.0f)]
    [InlineData(0, 0.7f)]
    [InlineData(11, 0.7f)]
    public void Icons_stand_larger_for_the_higher_steps_of_a_chain(int visibleLevel, float scale) =>
        Assert.Equal(scale, RavoviduBookItemView.IconScale(visibleLevel));

    /// <summary>
    /// Keeps cells that are active in the scene and whose merge button is switched on; the pattern
    /// also drops cells with no button.
    /// </summary>
    private static List<RavoviduBookItemView> MergeCells()
    {
        var all = new List<RavoviduBookItemView>();
        Scenes.FindAll(all);
        return all.Where(c => c.Node.ActiveInHierarchy && c.mergeButton is { Node.ActiveSelf: true }).ToList();
    }

    [Fact]
    public void One_kind_carries_the_first_merge_finger_until_the_player_merges_from_the_book()
    {
        using var host = StartCamp(out _);
        if (RavoviduBreedData.breeds.Length == 0) RavoviduBreedLoader.LoadBreeds();
        // The saved key and both static fields go together, since any of them could carry an
        // earlier case's finger into this one.
        Preferences.DeleteKey(RavoviduBookItemView.FirstGuideForRavoviduMergeKey);
        RavoviduBookItemView.isFirstGuideShow = false;
        RavoviduBookItemView.currentShowFingerIconName = "";
        var board = DrawnObject.CurrentBoard!;
        var at = new System.Numerics.Vector3(board.CenterX, board.CenterY, 0);
        // Three of each of two kinds make two merges possible, so the check for a single kind has
        // a second one to rule out.
        foreach (var kind in new[] { "Mossback_2", "Mossback_2", "Mossback_2", "Mossback_Egg", "Mossback_Egg", "Mossback_Egg" })
            DrawnObject.CreateInFreeCell(kind, false, at);
        host.Step(2);

        RavoviduBookView.Show();
        host.StepSeconds(1);
        var cells = MergeCells();
        Assert.True(cells.Count >= 2, $"{cells.Count} cells with a merge button");
        var withFinger = cells.Where(c => c.guideFinger is { ActiveSelf: true }).ToList();
        Assert.NotEmpty(withFinger);
        Assert.Single(withFinger.Select(c => c.content!.IconBlueprint).Distinct());   // one kind only
        Assert.All(cells, c => Assert.Equal(RavoviduBookItemView.MergeButtonText(c.content!.MergeCount), c.mergeLabel!.Text));

        withFinger[0].OnMergeClick();
        host.StepSeconds(2);
        // The default of -1 tells a missing key from the stored 1.
        Assert.Equal(1, Preferences.GetInt(RavoviduBookItemView.FirstGuideForRavoviduMergeKey, -1));
        if (PopupManager.Instance is { } popups) popups.HideAllPopups();
        host.StepSeconds(1);
        // Opened anew after the key is stored, so the cells are judged as a returning player would
        // see them.
        RavoviduBookView.Show();
        host.StepSeconds(1);
        Assert.DoesNotContain(MergeCells(), c => c.guideFinger is { ActiveSelf: true });
    }
}
