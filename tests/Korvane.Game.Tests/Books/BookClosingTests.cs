/*
 * Drives the book popups of a running camp, stepping the host's time between actions so that
 * flights, popups and labels can run their course. One case closes the illustrations book with a
 * reward still under way and expects the creature book to be the popup left; another fills the
 * land and follows the land-full label over two cells; the last checks a static lines calculation
 * with no camp started. The camp cases go through static state such as PopupManager.Instance and
 * DrawnObject.CurrentBoard, so StartCamp must come first, and handlers put on AudioManager's
 * static events are taken off again in finally blocks.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Books;

/// <summary>Closing the illustrations book by its close box in a real camp, and the mystery book's row heights.</summary>
public sealed class BookClosingTests : CampSessionTest
{
    [Fact]
    public void The_close_box_lets_the_reward_land_then_closes_with_a_page_flip_and_gives_the_creature_book_below_its_bar_depths()
    {
        using var host = StartCamp(out _);
        var bundles = new List<(SoundBundleId, SoundBundleMode)>();
        void OnBundle(SoundBundleId b, SoundBundleMode m) => bundles.Add((b, m));
        AudioManager.BundleRequested += OnBundle;
        try
        {
            var hud = InLevel_UIEventHandler.Current!;
            var coinsPanel = hud.Obj_Bar_Coins!.Node.GetComponent<UiPanel>() ?? hud.Obj_Bar_Coins.Node.AddComponent<UiPanel>();
            // Starts from a depth other than the 5 asserted at the end, so that the final value
            // has to be set by the code run in between.
            coinsPanel.Depth = 1;
            // The creature book goes up before the illustrations book, which makes it the popup
            // expected back after the close.
            RavoviduBookView.Show();
            host.StepSeconds(1);
            // a kind waiting to be opened, with a reward to fly
            var kind = IllustrationsBookView.RowsOfPage(1).SelectMany(c => c.Members)
                .First(d => d.itemType != ItemType.type0 && d.DiscoveryState != DiscoveryItemStateID.Discovered && !d.IsLockVersion);
            // The state and the red mark are set by hand, so the case works with whichever
            // undiscovered, unlocked kind the page lists first.
            kind.DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
            IllustrationsBookView.SetItemTypeRedInfo(kind, true);
            IllustrationsBookView.Show(kind);
            host.StepSeconds(1);
            var book = Assert.IsType<IllustrationsBookView>(PopupManager.Instance!.GetPopup()!.Popup);
            var cell = book.Lines.SelectMany(l => l).First(c => ReferenceEquals(c.Def, kind));
            Assert.True(cell.NewChestIcon!.ActiveSelf);          // a new entry shows its chest
            var clips = new List<SoundClipId>();
            void OnClip(SoundClipId c) => clips.Add(c);
            // Listens only around the click, so the list holds no clip asked for while the books
            // were opening.
            AudioManager.ClipRequested += OnClip;
            try { book.OnClickItem(cell); }
            finally { AudioManager.ClipRequested -= OnClip; }
            Assert.Equal(DiscoveryItemStateID.Discovered, kind.DiscoveryState);
            Assert.Contains(SoundClipId.SFX_UI_ButtonClickChooseItem, clips);
            Assert.False(cell.NewChestIcon.ActiveSelf);
            Assert.Equal(0, cell.Icon.Node.LocalScale.X);        // the icon grows in where the chest stood

            // Drops what opening the books asked for. The equality below then counts closing
            // alone: two presses, one page flip.
            bundles.Clear();
            book.CloseClicked();
            Assert.True(book.IsClosing);                         // the copies are still on their way
            // Closing has two stages: the page part goes off at once, while the book itself stays
            // visible until the steps below have run.
            Assert.False(book.PagePart!.ActiveSelf);
            Assert.True(book.IsVisible);
            book.CloseClicked();                                 // a second press changes nothing
            host.StepSeconds(2);
            Assert.False(book.IsVisible);
            Assert.Equal([(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random)], bundles);
            Assert.Equal(RavoviduBookViewDef.Template, PopupManager.Instance.GetPopup()!.PopupDefinition.BlueprintName);
            Assert.Equal(5, coinsPanel.Depth);
        }
        finally { AudioManager.BundleRequested -= OnBundle; }
    }

    [Fact]
    public void On_a_full_land_one_cells_label_plays_at_a_time_and_its_button_waits_for_it()
    {
        using var host = StartCamp(out _);
        // The breed table is static and may still be filled from an earlier case, so it is loaded
        // only when empty.
        if (RavoviduBreedData.breeds.Length == 0) RavoviduBreedLoader.LoadBreeds();
        RavoviduBookView.Show();
        host.StepSeconds(1);
        var all = new List<RavoviduBookItemView>();
        Scenes.FindAll(all);
        var cells = all.Where(c => c.floatingText is not null && c.buyEggButton is not null).Take(2).ToList();
        // Two cells are needed because the label is shared: the second one shows that a running
        // label holds back the others.
        Assert.True(cells.Count == 2, $"{all.Count} cells, {cells.Count} with a buy button");
        var board = DrawnObject.CurrentBoard!;
        Assert.True(board.EmptyLivingCellsCount() > 0);
        Assert.False(cells[0].ShowFlaotLabel(cells[0].buyEggButton));     // room on the land: no label
        // The cap of 2000 tries ends the loop if creation stops filling cells; the assertion after
        // it then reports the cells left over.
        for (int n = 0; n < 2000 && board.EmptyLivingCellsCount() > 0; n++) DrawnObject.CreateInFreeCell("Pebble_1", false);
        Assert.Equal(0, board.EmptyLivingCellsCount());

        Assert.True(cells[0].ShowFlaotLabel(cells[0].buyEggButton));
        Assert.False(cells[1].ShowFlaotLabel(cells[1].buyEggButton));     // one at a time over all cells
        Assert.False(cells[0].buyEggButton!.IsEnabled);
        Assert.Equal("The land is full! Your egg waits for room.", cells[0].floatingText!.Text);
        // Outlasts the label, whose alpha is 0 from 1.25 seconds on in the cases for FloatAt.
        host.StepSeconds(1.5);
        Assert.False(RavoviduBookItemView.FloatingLabelRunning);
        Assert.False(cells[0].floatingText!.Node.ActiveSelf);
        Assert.True(cells[0].buyEggButton!.IsEnabled);
        Assert.True(cells[1].ShowFlaotLabel(cells[1].buyEggButton));
        if (PopupManager.Instance is { } popups) popups.HideAllPopups();
        // One second is shorter than the label's 1.25, so the cleared flag comes from closing the
        // book and not from the label running out.
        host.StepSeconds(1);
        Assert.False(RavoviduBookItemView.FloatingLabelRunning);           // a closed book leaves no label running
    }

    /// <summary>
    /// Up to 16 members the cases fit one line for each five, rounded up: 11 gives 3 and 16 gives
    /// 4. That rule would give 8 for 40, where 5 is expected, so a long chain puts more entries on
    /// a line.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(10, 2)]
    [InlineData(11, 3)]
    [InlineData(15, 3)]
    [InlineData(16, 4)]
    [InlineData(40, 5)]       // never more entries a line than the page is wide
    public void A_mystery_book_row_takes_lines_by_its_chains_length_on_both_pages(int members, int lines) =>
        Assert.Equal(lines, MysteryIllustrationView.LinesOfRow(members));
}
