/*
 * Feeds small tab-separated tables to the static HeadmanNoteManager and checks the groups it makes
 * of them, then the menu popup and the page view that show those groups. Load puts the header
 * lines on top of a test's rows, and it has to run before a popup or view is opened, since both
 * are asked for groups by name and hold no rows of their own. View builds the page view alone on a
 * bare node, while the popup test goes through PopupManager. The last test leaves the made-up rows
 * and checks the repository's own tables against its language file.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Guide;

/// <summary>The headman's notebook: its tables, the numbered groups, and the page view's tags, pages, dots and turns.</summary>
public sealed class HeadmanNoteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts its own host
    /// here and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// The guide step is shared by the whole process and one test sets it to StepNone, so the value
    /// found at the start is kept for Dispose to put back.
    /// </summary>
    private readonly GuideStep step = GuideManager.Instance.currentStep;

    /// <summary>
    /// Cells are matched to columns by position in the rows below:
    /// "3\tHeadmanNoteBanner_merge\tT3\tD3" is page 3 with a banner, and two tabs after the id mean
    /// no banner.
    /// </summary>
    private const string PagesHead = "ContentID\tBanner_Blueprint\tContent_Title\tContent_Description\n";
    private const string MenuHead = "Classify\ttitle\titemContent\tPlayerPref\tItemTagIcon\n";

    public void Dispose()
    {
        // The loaded tables are static and would otherwise stay for the next test.
        HeadmanNoteManager.Clear();
        GuideManager.Instance.currentStep = step;
        host.Dispose();
    }

    /// <summary>
    /// Rows are joined as plain text, so each row a caller passes ends with its own newline; this
    /// is what lets a test append further rows to SevenPages.
    /// </summary>
    private static void Load(string pages, string menu) =>
        HeadmanNoteManager.LoadHeadmanNoteData(ExcelTextDataObject.FromTsv(HeadmanNoteManager.k_menuTable, MenuHead + menu),
            ExcelTextDataObject.FromTsv(HeadmanNoteManager.k_contentTable, PagesHead + pages));

    /// <summary>
    /// Four rows with the ids 1, 2, 3 and 7. Only page 3 names a banner, and id 99 is left free for
    /// the tests that need a missing page.
    /// </summary>
    private const string SevenPages = "1\t\tT1\tD1\n2\t\tT2\tD2\n3\tHeadmanNoteBanner_merge\tT3\tD3\n7\t\tT7\tD7\n";

    [Fact]
    public void The_tables_give_pages_by_id_and_entries_in_groups_with_bad_pieces_skipped()
    {
        // The added page rows repeat id 3 and give an id that is no number. In "3|x||7|99" the
        // word, the empty piece and the id without a page drop out, leaving 3 and 7. The menu row
        // with an empty group name is dropped whole, so four rows give three entries.
        Load(SevenPages + "3\t\tLater\tkept out\nfar\t\tX\tY\n",
            "G1\tA\t3|x||7|99\tkeyA\tIcon_Star\n"
            + "\tlost\t1\tkey\t\n"
            + "G2\tB\t1\tkeyB\t\n"
            + "G1\tC\t2\t\t\n");
        Assert.Equal("T3", HeadmanNoteManager.GetItemContentData(3)!.contentTitle);   // the first row of an id wins
        Assert.Null(HeadmanNoteManager.GetItemContentData(99));
        // Groups stand in the order of their first row; the later G1 row joins the existing group
        // and does not add a second one.
        Assert.Equal(["G1", "G2"], HeadmanNoteManager.ClassifyOrder);
        var g1 = HeadmanNoteManager.GetAllItemByClassify("G1")!;
        Assert.Equal(["A", "C"], g1.Select(e => e.m_title_key));
        Assert.Equal([3, 7], g1[0].itemContents.Select(p => p.itemContentID));
        // An empty icon cell is read as null, not as an empty string.
        Assert.Equal(("Icon_Star", (string?)null), (g1[0].itemTagICON, g1[1].itemTagICON));
        Assert.Equal(3, HeadmanNoteManager._itemDataList.Count);
        Assert.Null(HeadmanNoteManager.GetAllItemByClassify("G3"));
        Assert.False(HeadmanNoteManager.ClassifyIsExist("G3"));
    }

    [Fact]
    public void Groups_are_numbered_among_the_listed_ones_and_listing_goes_by_the_unlock_key()
    {
        // The last two cells of a row are the unlock key and the icon. Hidden has a keyless entry
        // first and one with the key kB second, which sets listing apart from unlocking below.
        Load(SevenPages, "First\tA\t1\tkA\t\nHidden\tB\t2\t\t\nHidden\tB2\t2\tkB\t\nThird\tC\t7\tkC\t\n");
        Preferences.SetInt("kA", 0);
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        HeadmanNoteMenuPopup.Show();
        host.Step(2);
        var popup = (HeadmanNoteMenuPopup)PopupManager.Instance!.GetPopup()!.Popup!;
        Assert.Equal(HeadmanNoteMenuPopup.Template, popup.Definition!.BlueprintName);
        // the second group's first entry has no key, so it is left out and the third is numbered 2
        Assert.Equal(["1.First", "2.Third"], popup.classifyItemList.Select(i => i.m_Title_Label!.Text));
        // an entry is listed by having a key, whether or not its stored value says unlocked
        Assert.False(HeadmanNoteManager.ItemIsUnLock(HeadmanNoteManager.GetAllItemByClassify("First")![0]));
        // With kB at 1 the group counts as unlocked although the menu does not list it, so the two
        // questions have separate answers.
        Preferences.SetInt("kB", 1);
        Assert.True(HeadmanNoteManager.ClassifyIsUnLock("Hidden"));

        // Index 1 is the group Third, as Hidden has no line in the list. The click opens the page
        // view inside the popup, and closing the popup must hide that window too.
        popup.classifyItemList[1].m_itemBtn!.OnClick.Invoke();
        Assert.True(popup.m_ContentView!._windowsContainer!.ActiveSelf);
        popup.OnClickCloseBtn();
        host.Step(2);
        Assert.False(popup.m_ContentView._windowsContainer.ActiveSelf);
        Assert.Null(PopupManager.Instance.GetPopup());
    }

    /// <summary>
    /// The templates are registered here because no popup is shown to do it, and the step after
    /// Build lets the host run once before a test touches the view.
    /// </summary>
    private HeadmanNoteContentView View()
    {
        HeadmanNoteMenuPopup.RegisterTemplates();
        var window = new SceneNode("Window");
        var view = HeadmanNoteContentView.Build(window);
        host.Step();
        return view;
    }

    /// <summary>
    /// Gives the dots from left to right as "on" or "off". Inactive children are passed over, so a
    /// dot left from an entry with more pages is not counted: going from two pages to one gives
    /// just "on".
    /// </summary>
    private static List<string> Dots(HeadmanNoteContentView view) =>
        view.m_pageGroupGrid!.Node.Children.Where(n => n.ActiveSelf).OrderBy(n => n.SiblingIndex)
            .Select(n => n.GetComponent<UiSprite>()!.SpriteName == NotebookArt.DotSelected ? "on" : "off").ToList();

    [Fact]
    public void The_page_view_turns_pages_by_button_and_drag_and_a_single_page_hides_the_buttons()
    {
        // Two keyed entries, one with pages 1 and 3 and one with page 7 alone, plus a keyless
        // entry that must get no tag.
        Load(SevenPages, "G\tTwo\t1|3\tk1\tIcon_Star\nG\tOne\t7\tk2\t\nG\tKeyless\t2\t\t\n");
        var view = View();
        view.SetupInfo("G");
        Assert.True(view._windowsContainer!.ActiveSelf);
        Assert.Equal(["Two", "One"], view.m_ItemTagList.Select(t => t.m_SelectStateLabel!.Text));   // the keyless entry has no tag
        Assert.True(view.m_ItemTagList[0].Selected);
        Assert.Equal(2, view._ItemContentList.Count);
        Assert.NotNull(view._ItemContentList[1].banner);                                           // page 3 names a banner
        Assert.True(view._PageTurnBtnGroup!.ActiveSelf);
        Assert.Equal(["on", "off"], Dots(view));

        // Starting on page 0, back stays at 0, forward goes to 1, forward again stays at 1 and
        // back returns to 0: turning stops at both ends and does not wrap around.
        var cases = new (Action Turn, int Page)[]
        {
            (view.PreviousPage, 0), (view.NextPage, 1), (view.NextPage, 1), (view.PreviousPage, 0),
        };
        foreach (var (turn, page) in cases)
        {
            turn();
            Assert.Equal(page, view.PageIndex);
            Assert.Equal(page == 0 ? ["on", "off"] : ["off", "on"], Dots(view));
        }

        // a drag reports the new page: the dots follow
        view._LocationScrollView!.lastIndex = 1;
        Assert.Equal(["off", "on"], Dots(view));

        // The view stands on page 1 here, so this also shows that choosing another tag goes back
        // to page 0.
        view.m_ItemTagList[1].m_itemTagBtn!.OnClick.Invoke();
        Assert.True(view.m_ItemTagList[1].Selected);
        Assert.False(view.m_ItemTagList[0].Selected);
        Assert.Equal(0, view.PageIndex);
        Assert.Single(view._ItemContentList);
        Assert.False(view._PageTurnBtnGroup.ActiveSelf);
        Assert.Equal(["on"], Dots(view));

        // back to two pages, after the turn buttons were hidden: dots and pages take their own places again
        view.m_ItemTagList[0].m_itemTagBtn!.OnClick.Invoke();
        Assert.Equal(["on", "off"], Dots(view));
        // Two different X values for two dots mean that neither lies on top of the other after
        // being shown again.
        var dotX = view.m_pageGroupGrid!.Node.Children.Where(n => n.ActiveSelf).Select(n => n.LocalPosition.X).Distinct();
        Assert.Equal(2, dotX.Count());
        // Page n sits n page widths to the right, so the first is at 0 and the second at
        // PageWidth.
        Assert.Equal([0f, HeadmanNoteMenuPopup.PageWidth], view._ItemContentList.Select(p => p.Node.LocalPosition.X));

        // the pool gives the same objects back after a reset
        var firstTag = view.m_ItemTagList[0].Node;
        view.OnClickBackBtn();
        Assert.False(view._windowsContainer.ActiveSelf);
        view.SetupInfo("G");
        Assert.Same(firstTag, view.m_ItemTagList[0].Node);
    }

    [Fact]
    public void A_group_whose_entries_with_pages_all_lack_keys_shows_no_page_view()
    {
        // In G the keyed entry has no pages and the entry with a page has no key, so none meets
        // both conditions. Empty has a key but no pages.
        Load(SevenPages, "G\tKeyed but empty\t\tk\t\nG\tKeyless\t1\t\t\nEmpty\tNothing\t\tk2\t\n");
        var view = View();
        // The group does exist for the manager, so the closed window below comes from the lack of
        // entries to show, not from an unknown name.
        Assert.True(HeadmanNoteManager.ClassifyIsExist("G"));
        view.SetupInfo("G");
        Assert.False(view._windowsContainer!.ActiveSelf);
        Assert.Empty(view.m_ItemTagList);
        view.SetupInfo("Empty");
        Assert.False(view._windowsContainer.ActiveSelf);
    }

    [Fact]
    public void The_shipped_notebook_lists_every_entry_with_pages_and_every_term_in_all_languages()
    {
        string content = RepoContent();
        string Table(string name) => File.ReadAllText(Path.Combine(content, "data", name + ".tsv"));
        HeadmanNoteManager.LoadHeadmanNoteData(ExcelTextDataObject.FromTsv(HeadmanNoteManager.k_menuTable, Table(HeadmanNoteManager.k_menuTable)),
            ExcelTextDataObject.FromTsv(HeadmanNoteManager.k_contentTable, Table(HeadmanNoteManager.k_contentTable)));
        // Maps each term to the number of its filled language cells; the first cell is the term
        // itself and is not counted.
        var terms = new Dictionary<string, int>();
        foreach (var line in File.ReadLines(Path.Combine(content, "bundles", "lexo_shared_bundle", "languages.tsv")))
        {
            var cells = line.Split('\t');
            terms[cells[0]] = cells.Skip(1).Count(c => c.Length > 0);
        }
        // Without this an empty table would pass, as the loops below would have nothing to check.
        Assert.NotEmpty(HeadmanNoteManager.ClassifyOrder);
        var listed = HeadmanNoteManager.ClassifyOrder.Where(HeadmanNoteManager.ClassifyIsExist).ToList();
        Assert.Equal(HeadmanNoteManager.ClassifyOrder, listed);
        HeadmanNoteMenuPopup.RegisterTemplates();
        foreach (var item in HeadmanNoteManager._itemDataList)
        {
            Assert.NotEmpty(item.itemContents);
            Assert.True(HeadmanNoteManager.ItemIsExist(item));
            var used = new List<string> { item.m_Classify_key, item.m_title_key };
            foreach (var page in item.itemContents)
            {
                used.Add(page.contentTitle);
                used.Add(page.content_Description);
                if (page.banner_Path.Length > 0) Assert.True(Templates.Exists(page.banner_Path), page.banner_Path);
            }
            // Comparing pairs puts the term's name into the failure message. A term missing from
            // the file counts as 0 and fails like one with fewer than 8 filled languages.
            foreach (var term in used) Assert.Equal((term, 8), (term, terms.GetValueOrDefault(term)));
        }
    }

    /// <summary>
    /// Climbs from the test's output folder to the first folder holding the solution file, so the
    /// test does not depend on the working directory. Above the drive's root Parent is null, which
    /// ends the loop and leads to the exception.
    /// </summary>
    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvane.sln"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("Korvane.sln not found above " + AppContext.BaseDirectory);
    }
}
