namespace Zarvo.Korvane;

// The terms of the delete-all-saves confirmation, with their English texts while no language file is loaded.
public static partial class ScriptLocalization
{
    public static string Delete_Saving_Tips_2 => Term("Delete_Saving_Tips_2", "Delete all saves?");
    public static string Delete_Saving_Tips_3 => Term("Delete_Saving_Tips_3", "Your camp, your creatures and all your progress will be deleted from this computer. This cannot be undone.");
    public static string Delete_Saving_Tips_4 => Term("Delete_Saving_Tips_4", "Delete");
    public static string Button_Cancel => Term("Button_Cancel", "Cancel");

    private static string Term(string term, string english) => Source is null ? english : Get(term) is { Length: > 0 } t ? t : english;
}
