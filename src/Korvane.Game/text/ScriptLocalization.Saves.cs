namespace Zarvo.Korvane;

// The delete-all-saves confirmation reads its terms by these short names.
public static partial class ScriptLocalization
{
    public static string Delete_Saving_Tips_2 => Misc.Delete_Saving_Tips_2;
    public static string Delete_Saving_Tips_3 => Misc.Delete_Saving_Tips_3;
    public static string Delete_Saving_Tips_4 => Misc.Delete_Saving_Tips_4;
    public static string Button_Cancel => Script.Button_Cancel;
}
