/*
 * Keeps three unrelated groups of HUD wording in one constant string: package offers, a hint about
 * creature power and the merge instruction for the first level. Each row is a key and eight
 * language cells, and the key's prefix, Dialogs, Script or Guide, is part of the lookup name.
 */
namespace Korvane.ContentGen.Text;

/// <summary>
/// The HUD extras' texts: the object package popup, the magic button's tip and the first level's headline, in the
/// interface table's form.
/// </summary>
public static class HudExtrasTexts
{
    /// <summary>
    /// The package popup has a general title and four variants, while one body row serves with a
    /// slot for a name: "Energy booster" gives "Energy booster for a short time only!". Spanish
    /// opens with an exclamation mark before the slot, so the name isn't always the first
    /// character. The merge row spells out the number three as a word, so another count means
    /// editing all eight cells.
    /// </summary>
    public const string Table = """
Dialogs/ObjectPackage_Title | Special package | Sonderpaket | Offre spéciale | Paquete especial | Pacchetto speciale | Pacote especial | Speciaal pakket | Özel paket
Dialogs/ObjectPackage_Title_Task | Task package | Aufgabenpaket | Offre de tâches | Paquete de tareas | Pacchetto attività | Pacote de tarefas | Takenpakket | Görev paketi
Dialogs/ObjectPackage_Title_Prosperity | Prosperity package | Wohlstandspaket | Offre prospérité | Paquete de prosperidad | Pacchetto prosperità | Pacote de prosperidade | Welvaartpakket | Refah paketi
Dialogs/ObjectPackage_Title_Novice | Novice package | Anfängerpaket | Offre du débutant | Paquete de novato | Pacchetto principiante | Pacote de iniciante | Beginnerspakket | Acemi paketi
Dialogs/ObjectPackage_Title_EnergyBooster | Energy booster | Energieschub | Boost d'énergie | Impulso de energía | Carica di energia | Impulso de energia | Energieboost | Enerji takviyesi
Dialogs/ObjectPackage_Body | {0} for a short time only! | {0} nur für kurze Zeit! | {0} pour peu de temps ! | ¡{0} solo por poco tiempo! | {0} solo per poco tempo! | {0} só por pouco tempo! | {0} maar even! | {0} kısa bir süre için!
Script/MagicButton_Tip | More creature power opens new land! | Mehr Kreaturenkraft öffnet neues Land! | Plus de force des créatures ouvre de nouvelles terres ! | ¡Más poder de criaturas abre nuevas tierras! | Più forza delle creature apre nuove terre! | Mais poder das criaturas abre novas terras! | Meer wezenskracht opent nieuw land! | Daha fazla yaratık gücü yeni topraklar açar!
Guide/FirstLevel_Merge | Drag three matching objects together to merge them! | Zieh drei gleiche Dinge zusammen, um sie zu verschmelzen! | Fais glisser trois objets identiques ensemble pour les fusionner ! | ¡Arrastra tres objetos iguales juntos para fusionarlos! | Trascina insieme tre oggetti uguali per unirli! | Arraste três objetos iguais juntos para uni-los! | Sleep drie gelijke dingen samen om ze samen te voegen! | Birleştirmek için üç aynı nesneyi bir araya sürükle!
""";
}
