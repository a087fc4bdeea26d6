/*
 * Holds the wording for building, repairing and levelling landmarks and for sorting the camp's
 * objects, as one compile-time string with no logic around it. Each line is a row: a key, then the
 * text in English, German, French, Spanish, Italian, Portuguese, Dutch and Turkish, parted by
 * pipes. No header names the languages, so a cell's position alone tells which one it is. Nothing
 * here parses the rows or fills their placeholders, so a dropped cell or a stray pipe still
 * compiles and shifts the later languages by one for a reader that goes by position.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The landmark screens' and the tidy-up's texts, in the interface table's form (joined into it at its top).</summary>
public static class LandMarkScreenTexts
{
    /// <summary>
    /// The raw literal has no $ in front, so {0} and {1} stay in the value as plain text to be
    /// filled later. A number must mean the same in all cells of a row, though its place may move:
    /// with {0} = 3 and {1} = Tower, Sign_Building_Tips_4 gives "3 more stages until the Tower
    /// stands." but Turkish "Tower için 3 aşama kaldı." Its _One partner holds the singular
    /// wording, so edit the two together. "From level 2" and "area I" are fixed words, not
    /// placeholders; if those unlock rules change, all eight cells need editing. Keys count letter
    /// for letter, inner spaces included.
    /// </summary>
    public const string Table = """
Dialogs/Sign_Building_Tips_1 | Merge to make {0}. | Verschmelze, um {0} zu erhalten. | Fusionne pour obtenir {0}. | Fusiona para conseguir {0}. | Unisci per ottenere {0}. | Combine para conseguir {0}. | Voeg samen om {0} te maken. | {0} elde etmek için birleştir.
Dialogs/Sign_Building_Tips_2 | Drag {0} onto the {1}. | Ziehe {0} auf {1}. | Glisse {0} sur {1}. | Arrastra {0} sobre {1}. | Trascina {0} su {1}. | Arraste {0} até {1}. | Sleep {0} naar {1}. | {0} öğesini {1} üzerine sürükle.
Dialogs/Sign_Building_Tips_3 | Finish the {0} to earn: | Stelle {0} fertig und erhalte: | Termine {0} pour gagner : | Termina {0} para ganar: | Completa {0} per ottenere: | Termine {0} para ganhar: | Maak {0} af en krijg: | {0} bitince kazan:
Dialogs/Sign_Building_Tips_4 | {0} more stages until the {1} stands. | Noch {0} Abschnitte, bis {1} steht. | Encore {0} étapes avant que {1} soit debout. | Faltan {0} etapas para que {1} esté en pie. | Mancano {0} fasi perché {1} sia in piedi. | Faltam {0} etapas para {1} ficar de pé. | Nog {0} fasen tot {1} staat. | {1} için {0} aşama kaldı.
Dialogs/Sign_Building_Tips_4_One | {0} more stage until the {1} stands. | Noch {0} Abschnitt, bis {1} steht. | Encore {0} étape avant que {1} soit debout. | Falta {0} etapa para que {1} esté en pie. | Manca {0} fase perché {1} sia in piedi. | Falta {0} etapa para {1} ficar de pé. | Nog {0} fase tot {1} staat. | {1} için {0} aşama kaldı.
Dialogs/SignBuilding_Original_Tips_4 | Tap rock piles in the camp to find cobbles. | Tippe auf Steinhaufen im Lager, um Pflastersteine zu finden. | Touche les tas de pierres du camp pour trouver des pavés. | Toca los montones de piedras del campamento para hallar adoquines. | Tocca i mucchi di pietre del campo per trovare ciottoli. | Toque nos montes de pedra do acampamento para achar pedras. | Tik op steenhopen in het kamp om keien te vinden. | Parke taşı bulmak için kamptaki taş yığınlarına dokun.
Dialogs/Sign_Building_Tips_8 | Clear the wait and collect again right away? | Wartezeit beenden und sofort wieder sammeln? | Finir l'attente et récolter tout de suite ? | ¿Terminar la espera y recoger ya? | Azzerare l'attesa e raccogliere subito? | Acabar a espera e coletar já? | Wachttijd wissen en meteen weer oogsten? | Bekleme bitsin ve hemen yeniden topla?
Dialogs/Sign_Building_Tips_9 | Your landmark grows! | Dein Wahrzeichen wächst! | Ton monument grandit ! | ¡Tu monumento crece! | Il tuo monumento cresce! | Seu monumento cresce! | Je monument groeit! | Anıtın büyüyor!
Dialogs/Sign_Building_Tips_14 | Its first stage took {0}. Each of these is worth experience: | Sein erster Abschnitt brauchte {0}. Jedes hiervon bringt Erfahrung: | Sa première étape demandait {0}. Chacun de ceux-ci vaut de l'expérience : | Su primera etapa pedía {0}. Cada uno de estos da experiencia: | La prima fase chiedeva {0}. Ognuno di questi vale esperienza: | A primeira etapa pedia {0}. Cada um destes vale experiência: | De eerste fase vroeg {0}. Elk hiervan levert ervaring op: | İlk aşaması {0} istedi. Bunların her biri deneyim verir:
Dialogs/LandMark_Repair_Building_Tips_1 | Stage {0} is repaired! Here are your repair chests. | Abschnitt {0} ist repariert! Hier sind deine Reparaturtruhen. | L'étape {0} est réparée ! Voici tes coffres. | ¡Etapa {0} reparada! Aquí tienes tus cofres. | Fase {0} riparata! Ecco i tuoi forzieri. | Etapa {0} reparada! Aqui estão seus baús. | Fase {0} is hersteld! Hier zijn je kisten. | {0}. aşama onarıldı! İşte sandıkların.
Misc/LandMark_Tips_Body_Gather | Gather | Sammeln | Récolter | Recoger | Raccogli | Coletar | Verzamelen | Topla
Misc/LandMark_Tips_Body_Have | Have | Besitzen | Posséder | Tener | Possedere | Ter | Bezitten | Sahip ol
Misc/LandMark_Tips_Body_Merge | Merge | Verschmelzen | Fusionner | Fusionar | Unire | Combinar | Samenvoegen | Birleştir
Misc/LandMark_Tips_Body_Destory | Clear | Räumen | Dégager | Despejar | Sgombra | Limpar | Opruimen | Temizle
Dialogs/Daily_Quest _Giver_UI_Reset | Refresh | Erneuern | Renouveler | Renovar | Rinnova | Renovar | Vernieuwen | Yenile
Dialogs/LandMark_Repair_Items | Repair items | Reparaturteile | Matériaux | Materiales | Materiali | Materiais | Materialen | Onarım parçaları
Dialogs/LandMark_GiftBag_Button | Gift bags | Geschenktüten | Sacs cadeaux | Bolsas regalo | Sacchetti regalo | Sacolas | Cadeautassen | Hediye keseleri
Dialogs/LandMark_GiftBag_Title | Building supplies | Baumaterial | Matériel de chantier | Material de obra | Materiale edile | Material de obra | Bouwmateriaal | Yapı malzemesi
Dialogs/LandMark_GiftBag_Bought | Bought | Gekauft | Acheté | Comprado | Comprato | Comprado | Gekocht | Alındı
Dialogs/LandMark_Complete_Repair | Repaired! | Repariert! | Réparé ! | ¡Reparado! | Riparato! | Reparado! | Hersteld! | Onarıldı!
Dialogs/LandMark_Complete_Upgrade | Level up! | Aufgestiegen! | Niveau supérieur ! | ¡Sube de nivel! | Livello su! | Subiu de nível! | Niveau omhoog! | Seviye atladı!
Dialogs/LandMark_Experience | Experience | Erfahrung | Expérience | Experiencia | Esperienza | Experiência | Ervaring | Deneyim
Dialogs/LandMark_Collect_Rewards | What creatures can collect here | Was Kreaturen hier sammeln können | Ce que les créatures récoltent ici | Lo que las criaturas recogen aquí | Ciò che le creature raccolgono qui | O que as criaturas coletam aqui | Wat wezens hier verzamelen | Yaratıkların burada toplayabilecekleri
Dialogs/LandMark_Collect_Locked | From level 2 | Ab Stufe 2 | Dès le niveau 2 | Desde el nivel 2 | Dal livello 2 | A partir do nível 2 | Vanaf niveau 2 | 2. seviyeden
Dialogs/LandMark_Level_Rewards | Levels | Stufen | Niveaux | Niveles | Livelli | Níveis | Niveaus | Seviyeler
Dialogs/HouseWork_Title | Tidy up | Aufräumen | Ranger | Ordenar | Riordina | Arrumar | Opruimen | Topla
Dialogs/HouseWork_Body | Sort every object in the camp by kind in one go. | Sortiere alle Dinge im Lager auf einmal nach Art. | Range tous les objets du camp par sorte d'un coup. | Ordena todo el campamento por tipo de una vez. | Ordina tutti gli oggetti del campo per tipo in un colpo. | Organize todo o acampamento por tipo de uma vez. | Sorteer alles in het kamp in één keer op soort. | Kamptaki her şeyi tek seferde türüne göre diz.
Dialogs/HouseWork_Locked | Clear the fog of area I to tidy up. | Lichte den Nebel von Gebiet I, um aufzuräumen. | Dissipe la brume de la zone I pour ranger. | Despeja la niebla de la zona I para ordenar. | Dirada la nebbia dell'area I per riordinare. | Limpe a névoa da área I para arrumar. | Verdrijf de mist van gebied I om op te ruimen. | Toplamak için I bölgesinin sisini dağıt.
Dialogs/HouseWork_Free | Free tidy-up | Gratis aufräumen | Rangement gratuit | Orden gratis | Riordino gratis | Arrumação grátis | Gratis opruimen | Ücretsiz topla
Dialogs/HouseWork_Tidy | Tidy up | Aufräumen | Ranger | Ordenar | Riordina | Arrumar | Opruimen | Topla
Dialogs/HouseWork_NothingToTidy | Everything is in its place already. | Alles ist schon an seinem Platz. | Tout est déjà à sa place. | Todo está ya en su sitio. | È già tutto al suo posto. | Tudo já está no lugar. | Alles staat al op zijn plek. | Her şey zaten yerinde.
Dialogs/Finish_Sort_Tips | All tidy! | Alles aufgeräumt! | Tout est rangé ! | ¡Todo ordenado! | Tutto in ordine! | Tudo arrumado! | Alles opgeruimd! | Her şey toplandı!
Dialogs/Sorting_OneTap_Tips_2 | Tap to tidy the camp. | Tippe, um das Lager aufzuräumen. | Touche pour ranger le camp. | Toca para ordenar el campamento. | Tocca per riordinare il campo. | Toque para arrumar o acampamento. | Tik om het kamp op te ruimen. | Kampı toplamak için dokun.
""";
}
