namespace Korvane.ContentGen.Text;

/// <summary>The words of the land itself: the headline of a level whose last dead land lives again.</summary>
public static class LandTexts
{
    public const string Table = """
Script/Banner_AllLandHealed | All the land is alive again! | Das ganze Land lebt wieder! | Toute la terre revit ! | ¡Toda la tierra vuelve a vivir! | Tutta la terra è di nuovo viva! | Toda a terra está viva de novo! | Al het land leeft weer! | Tüm topraklar yeniden canlandı!
""";
}
