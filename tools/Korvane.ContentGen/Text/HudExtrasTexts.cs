namespace Korvane.ContentGen.Text;

/// <summary>The HUD extras' texts: the object package popup and the magic button's tip, in the interface table's form.</summary>
public static class HudExtrasTexts
{
    public const string Table = """
Dialogs/ObjectPackage_Title | Special package | Sonderpaket | Offre spéciale | Paquete especial | Pacchetto speciale | Pacote especial | Speciaal pakket | Özel paket
Dialogs/ObjectPackage_Body | {0} for a short time only! | {0} nur für kurze Zeit! | {0} pour peu de temps ! | ¡{0} solo por poco tiempo! | {0} solo per poco tempo! | {0} só por pouco tempo! | {0} maar even! | {0} kısa bir süre için!
Script/MagicButton_Tip | More creature power opens new land! | Mehr Kreaturenkraft öffnet neues Land! | Plus de force des créatures ouvre de nouvelles terres ! | ¡Más poder de criaturas abre nuevas tierras! | Più forza delle creature apre nuove terre! | Mais poder das criaturas abre novas terras! | Meer wezenskracht opent nieuw land! | Daha fazla yaratık gücü yeni topraklar açar!
""";
}
