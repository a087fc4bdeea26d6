/*
 * Builds the rows of two content tables, tips and cinematics, as plain string arrays whose cells
 * are matched to the column names of a TableLayout by position alone. DialogRows and CinematicRows
 * list the content, and the private helpers Page and Cine turn named arguments into cells in the
 * layout's order, so a column change must be made in both places. The tables are joined by id: a
 * page's Cinematic cell holds the Cinematics_ID of a cinematic row, as SD_CampWelcome does with
 * Cine_CampWelcome. Texts appear only as term keys, never as the wording itself.
 */
namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The tome tips (one row per page; a row without an id continues the tip above it) and the cinematics they play.
/// The tips the opening guide waits for are forced, so they show even with tutorials switched off.
/// </summary>
public static class GuideDialogs
{
    /// <summary>
    /// Fifteen columns, in the order Page fills them. Inserting or moving a name here without the
    /// same change in Page shifts the later cells under the wrong headings, and the compiler can't
    /// notice, since every cell is a string.
    /// </summary>
    public static readonly TableLayout Dialogs = new("_Data_Dialogs", new[]
    {
        "ShowInWorldMapAfterLevel", "ID", "OnlyOnce", "Notes", "Speaker", "AutoWin", "LockInput", "ForceEvenIfTutorialIsOff",
        "DeleteOnDone", "FocalObject", "Arrow", "Header", "Body", "Cinematic", "ReadPlayerName",
    });

    /// <summary>
    /// Eleven columns in the order Cine fills them; Target_Name and Level_ID are left empty by that
    /// helper for every row.
    /// </summary>
    public static readonly TableLayout Cinematics = new("_Data_Cinematics", new[]
    {
        "Cinematics_ID", "Screen_Takeover_ID", "Timing", "ScreenPositionX", "ScreenPositionY", "Zoom", "Target_Name", "Level_ID",
        "Transition_Duration", "Cinematic_Duration", "Custom_Call",
    });

    /// <summary>
    /// Flags are written as "x" for true and an empty cell for false. Notes, AutoWin, LockInput and
    /// DeleteOnDone have no parameter and stay empty, so a tip that needs one of them needs a new
    /// parameter here. For example, Page("", false, "Player", "", "Dialogs/Tip_InfoBar_2",
    /// readName: true) fills just Speaker, Body and ReadPlayerName. The parameter order differs
    /// from the cell order: afterLevel comes last in the call but lands in the first cell.
    /// </summary>
    private static string[] Page(string id, bool once, string speaker, string header, string body, string focal = "", string arrow = "",
        string cinematic = "", bool forced = false, bool readName = false, string afterLevel = "") =>
        new[] { afterLevel, id, once ? "x" : "", "", speaker, "", "", forced ? "x" : "", "", focal, arrow, header, body, cinematic, readName ? "x" : "" };

    /// <summary>
    /// Row order carries meaning: Tip_InfoBar is three rows, its own and the two id-less ones below
    /// it, so a new tip must go after a tip's last page, not between its pages. The once, forced
    /// and afterLevel settings are given on the row with the id; continuation rows leave them
    /// empty, as the second page of Guide_New_Arrival_23 does though its first is forced. Ids are
    /// also used from other tables: the goal B2 names Tip_Task as its task tip, so renaming an id
    /// means changing those too.
    /// </summary>
    public static IEnumerable<string[]> DialogRows() => new[]
    {
        Page("Tip_InfoBar", true, "Hawk_Hero", "Dialogs/Tip_InfoBar_Header", "Dialogs/Tip_InfoBar_1"),
        Page("", false, "Player", "", "Dialogs/Tip_InfoBar_2", readName: true),
        Page("", false, "Hawk_Hero", "Dialogs/Tip_InfoBar_Header3", "Dialogs/Tip_InfoBar_3", focal: "Dreamflower_2"),
        Page("Tip_LandFull", true, "Hawk_Hero", "Dialogs/Tip_LandFull_Header", "Dialogs/Tip_LandFull_1"),
        Page("Tip_CoinsFull", true, "Tiger_Sheriff", "Dialogs/Tip_Storage_Header", "Dialogs/Tip_CoinsFull_1"),
        Page("Tip_StoneFull", true, "Tiger_Sheriff", "Dialogs/Tip_Storage_Header", "Dialogs/Tip_StoneFull_1"),
        Page("Tip_StoneCollected", true, "Samurai_Dog", "Dialogs/Tip_StoneCollected_Header", "Dialogs/Tip_StoneCollected_1"),
        Page("Tip_DoubleTap", true, "Hawk_Hero", "Dialogs/Tip_DoubleTap_Header", "Dialogs/Tip_DoubleTap_1"),
        Page("Guide_New_Arrival_21", true, "Goddess_Flowers_deer", "Dialogs/Guide_New_Arrival_21_Header", "Dialogs/Guide_New_Arrival_21_1", forced: true),
        Page("Guide_New_Arrival_20", true, "Hawk_Hero", "Dialogs/Guide_New_Arrival_20_Header", "Dialogs/Guide_New_Arrival_20_1"),
        Page("Tip_Challenge_Levels_Shop", true, "Tiger_Sheriff", "Script/Challenge_Shop_Tip_Title", "Script/Challenge_Shop_Tip_Body"),
        Page("Guide_New_Arrival_23", true, "Goddess_Flowers_deer", "Dialogs/Guide_New_Arrival_23_Header", "Dialogs/Guide_New_Arrival_23_1", forced: true),
        Page("", false, "Hawk_Hero", "", "Dialogs/Guide_New_Arrival_23_2"),
        // The opening guide's tips on the camp.
        Page("Guide_New_Arrival_2", true, "Hawk_Hero", "Dialogs/Guide_New_Arrival_2_Header", "Dialogs/Guide_New_Arrival_2_1", forced: true),
        Page("GuideFT_New_Arrival_1", true, "Hawk_Hero", "Dialogs/GuideFT_New_Arrival_1_Header", "Dialogs/GuideFT_New_Arrival_1_1", forced: true),
        Page("GuideFT_New_Arrival_2", true, "Hawk_Hero", "Dialogs/GuideFT_New_Arrival_2_Header", "Dialogs/GuideFT_New_Arrival_2_1", forced: true),
        Page("GuideFT_New_Arrival_3", true, "Samurai_Dog", "Dialogs/GuideFT_New_Arrival_3_Header", "Dialogs/GuideFT_New_Arrival_3_1", forced: true),
        Page("GuideFT_New_Arrival_4", true, "Goddess_Flowers_deer", "Dialogs/GuideFT_New_Arrival_4_Header", "Dialogs/GuideFT_New_Arrival_4_1", forced: true),
        // The one-time feature tips: the creature book and the daily quests.
        Page("Guide_New_Arrival_10", true, "Hawk_Hero", "Dialogs/Guide_New_Arrival_10_Header", "Dialogs/Guide_New_Arrival_10_1", forced: true),
        Page("Guide_New_Arrival_16", true, "Samurai_Dog", "Dialogs/Guide_New_Arrival_16_Header", "Dialogs/Guide_New_Arrival_16_1", forced: true),
        // The first level's tip, after its intro.
        Page("Guide_New_Arrival_11", true, "Hawk_Hero", "Dialogs/Guide_New_Arrival_11_Header", "Dialogs/Guide_New_Arrival_11_1", forced: true),
        Page("SD_CampWelcome", true, "Hawk_Hero", "Dialogs/SD_CampWelcome_Header", "Dialogs/SD_CampWelcome_1", cinematic: "Cine_CampWelcome", forced: true),
        Page("", false, "Player", "", "Dialogs/SD_CampWelcome_2", readName: true),
        // The tips the game's own actions ask for.
        Page("Tip_ImmovableObjects", true, "Hawk_Hero", "Dialogs/Tip_ImmovableObjects_Header", "Dialogs/Tip_ImmovableObjects_1"),
        Page("Tip_WakeTest_SendToSleepButton", true, "Samurai_Dog", "Dialogs/Tip_Sleep_Header", "Dialogs/Tip_WakeTest_SendToSleepButton_1"),
        Page("Tip_WakeTest_WakeButton", true, "Samurai_Dog", "Dialogs/Tip_Sleep_Header", "Dialogs/Tip_WakeTest_WakeButton_1"),
        Page("Tip_RavovidusChill", true, "Goddess_Flowers_deer", "Dialogs/Tip_RavovidusChill_Header", "Dialogs/Tip_RavovidusChill_1"),
        Page("Tip_ScreenDragLock", true, "Tiger_Sheriff", "Dialogs/Tip_ScreenDragLock_Header", "Dialogs/Tip_ScreenDragLock_1"),
        Page("Tip_QuestGiver", true, "Tiger_Sheriff", "Dialogs/Tip_QuestGiver_Header", "Dialogs/Tip_QuestGiver_1"),
        Page("Tip_Task", true, "Hawk_Hero", "Dialogs/Tip_Task_Header", "Dialogs/Tip_Task_1"),
        Page("Guide_New_Arrival_13", true, "Tiger_Sheriff", "Dialogs/Guide_New_Arrival_13_Header", "Dialogs/Guide_New_Arrival_13_1"),
        Page("Guide_New_Arrival_14", true, "Tiger_Sheriff", "Dialogs/Guide_New_Arrival_14_Header", "Dialogs/Guide_New_Arrival_14_1"),
        Page("Guide_New_Arrival_15", true, "Tiger_Sheriff", "Dialogs/Guide_New_Arrival_15_Header", "Dialogs/Guide_New_Arrival_15_1"),
        Page("Guide_New_Arrival_25", true, "Hawk_Hero", "Dialogs/Guide_New_Arrival_25_Header", "Dialogs/Guide_New_Arrival_25_1"),
        Page("Guide_New_Arrival_27", true, "Samurai_Dog", "Dialogs/Guide_New_Arrival_27_Header", "Dialogs/Guide_New_Arrival_27_1"),
        Page("Guide_New_Arrival_31", true, "Goddess_Flowers_deer", "Dialogs/Guide_New_Arrival_31_Header", "Dialogs/Guide_New_Arrival_31_1"),
        // The world map's: the first camp tower brought down.
        Page("RUMBO_CampTower1_Destroyed", true, "Tiger_Sheriff", "Dialogs/RUMBO_CampTower1_Destroyed_Header", "Dialogs/RUMBO_CampTower1_Destroyed_1"),
        Page("", false, "Player", "", "Dialogs/RUMBO_CampTower1_Destroyed_2", readName: true),
        // The world map's after a level's first win: the next levels it opened.
        Page("WM_AfterLevel_Start_2", true, "Hawk_Hero", "Dialogs/WM_AfterLevel_Start_2_Header", "Dialogs/WM_AfterLevel_Start_2_1", afterLevel: "Level_Start_2"),
        Page("", false, "Hawk_Hero", "", "Dialogs/WM_AfterLevel_Start_2_2"),
    };

    /// <summary>
    /// The numbers go through F, and the two empty strings hold the places of Target_Name and
    /// Level_ID, so that transition and duration land in their own columns. Without them both
    /// values would slide two cells to the left.
    /// </summary>
    private static string[] Cine(string id, string takeover, string timing, float x, float y, float zoom, float transition, float duration, string custom = "") =>
        new[] { id, takeover, timing, F(x), F(y), F(zoom), "", "", F(transition), F(duration), custom };

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the machine's locale: 1.5f gives
    /// "1.5", where a comma locale would give "1,5". Whole values carry no decimals, so -2f gives
    /// "-2".
    /// </summary>
    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Cine_CampWelcome becomes position "-2", "9", zoom "5", transition "1" and duration "1.5",
    /// with no takeover. Cine_TutorialMerge names a takeover instead and leaves position, zoom and
    /// duration at "0".
    /// </summary>
    public static IEnumerable<string[]> CinematicRows() => new[]
    {
        Cine("Cine_CampWelcome", "", "Before", -2f, 9f, 5f, 1f, 1.5f),
        Cine("Cine_TutorialMerge", "TutorialMerge", "Before", 0, 0, 0, 0.5f, 0),
    };
}
