/*
 * Produces two string tables that are joined by page number: PageRows gives each page an id, and
 * the entries of MenuRows list those ids. A new page therefore needs both a row and an entry that
 * names its id.
 */
namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The headman's notebook: its illustrated pages (id, banner template, title and text terms) and its entries
/// (group, tag title, page ids joined by "|", unlock key, tag icon). Groups appear in the order of their first entry.
/// </summary>
public static class HeadmanNote
{
    /// <summary>
    /// Column order must match the array Page returns.
    /// </summary>
    public static readonly TableLayout Pages = new("_Data_HeadmanNoteItemContent", new[] { "ContentID", "Banner_Blueprint", "Content_Title", "Content_Description" });
    /// <summary>
    /// Column order must match the array Entry returns.
    /// </summary>
    public static readonly TableLayout Menu = new("_Data_HeadmanNoteMenu", new[] { "Classify", "title", "itemContent", "PlayerPref", "ItemTagIcon" });

    /// <summary>
    /// An empty motif leaves the banner cell empty instead of writing a bare prefix, as for page 3.
    /// </summary>
    private static string[] Page(int id, string motif, string name) =>
        new[] { id.ToString(System.Globalization.CultureInfo.InvariantCulture), motif.Length == 0 ? "" : "HeadmanNoteBanner_" + motif,
            "HeadmanNote/Page_" + name + "_Title", "HeadmanNote/Page_" + name + "_Text" };

    public static IEnumerable<string[]> PageRows() => new[]
    {
        Page(1, "merge", "MergeThree"),
        Page(2, "merge", "MergeFive"),
        Page(3, "", "DoubleTap"),
        Page(4, "camp", "Camp"),
        Page(5, "sleep", "Sleep"),
        Page(6, "book", "IllustrationsBook"),
        Page(7, "book", "CreatureBook"),
        Page(8, "map", "WorldMap"),
        Page(9, "quest", "Quests"),
        Page(10, "quest", "DailyQuests"),
    };

    /// <summary>
    /// The tag forms both the title term and the unlock key, so "Quests" gives
    /// HeadmanNote/Tag_Quests and HeadmanNote_Quests; a repeated tag would share one key.
    /// </summary>
    private static string[] Entry(string group, string tag, string pages, string icon) =>
        new[] { "HeadmanNote/Group_" + group, "HeadmanNote/Tag_" + tag, pages, "HeadmanNote_" + tag, icon };

    public static IEnumerable<string[]> MenuRows() => new[]
    {
        Entry("Merging", "Merging", "1|2", "Icon_Star"),
        Entry("Merging", "DoubleTap", "3", "Icon_Plus"),
        Entry("Camp", "Camp", "4", "Icon_Heart"),
        Entry("Camp", "Sleep", "5", "Icon_Bolt"),
        Entry("Books", "IllustrationsBook", "6", "Icon_Star"),
        Entry("Books", "CreatureBook", "7", "Icon_Heart"),
        Entry("Journeys", "WorldMap", "8", "Icon_ArrowRight"),
        Entry("Journeys", "Quests", "9|10", "Icon_Check"),
    };
}
