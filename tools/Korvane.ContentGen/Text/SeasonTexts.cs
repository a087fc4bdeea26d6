/*
 * Provides the season's wording in eight languages as one constant string, from quest goals to
 * pass captions and gold pass notices. It runs nothing: a reader breaks it into lines, takes the
 * first cell as the key and picks a text by column, in the order English, German, French, Spanish,
 * Italian, Portuguese, Dutch, Turkish. Quest rows are keyed by number, so a quest finds its
 * sentence through its index, and the sentence leaves the count open. Target counts thus live
 * outside the table and can change without touching a translation.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The texts of the season: its names, its quests, the pass screen and the gold pass dialogs, in the interface table's form.</summary>
public static class SeasonTexts
{
    /// <summary>
    /// Quests 1 to 30 repeat a cycle of ten sentences: 4, 14 and 24 all read "Merge {#} life
    /// flowers", so rewording that goal means editing three rows plus Season/BonusQuest/4. {#}
    /// stands for the count and must be replaced as text, since string.Format throws on it; with 3,
    /// quest 10 gives "Merge five at once 3 times" and, in German, "Verschmelze 3-mal fünf auf
    /// einmal". Script/Season/UI/EndsIn uses {0} instead. Keys may hold several slashes, so a key
    /// isn't simply two parts. The raw string has no line break after its last row, so text
    /// appended directly would run into that row.
    /// </summary>
    public const string Table = """
Season/Quest/1 | Merge {#} objects | Verschmelze {#} Objekte | Fusionne {#} objets | Fusiona {#} objetos | Unisci {#} oggetti | Combine {#} objetos | Voeg {#} voorwerpen samen | {#} nesne birleştir
Season/Quest/2 | Merge {#} objects | Verschmelze {#} Objekte | Fusionne {#} objets | Fusiona {#} objetos | Unisci {#} oggetti | Combine {#} objetos | Voeg {#} voorwerpen samen | {#} nesne birleştir
Season/Quest/3 | Create {#} objects | Erschaffe {#} Objekte | Crée {#} objets | Crea {#} objetos | Crea {#} oggetti | Crie {#} objetos | Maak {#} voorwerpen | {#} nesne yarat
Season/Quest/4 | Merge {#} life flowers | Verschmelze {#} Lebensblumen | Fusionne {#} fleurs de vie | Fusiona {#} flores de vida | Unisci {#} fiori della vita | Combine {#} flores da vida | Voeg {#} levensbloemen samen | {#} yaşam çiçeği birleştir
Season/Quest/5 | Harvest {#} times | Ernte {#}-mal | Récolte {#} fois | Cosecha {#} veces | Raccogli {#} volte | Colha {#} vezes | Oogst {#} keer | {#} kez hasat et
Season/Quest/6 | Merge {#} eggs | Verschmelze {#} Eier | Fusionne {#} œufs | Fusiona {#} huevos | Unisci {#} uova | Combine {#} ovos | Voeg {#} eieren samen | {#} yumurta birleştir
Season/Quest/7 | Create or merge {#} objects | Erschaffe oder verschmelze {#} Objekte | Crée ou fusionne {#} objets | Crea o fusiona {#} objetos | Crea o unisci {#} oggetti | Crie ou combine {#} objetos | Maak of voeg {#} voorwerpen samen | {#} nesne yarat ya da birleştir
Season/Quest/8 | Tap {#} objects | Tippe {#} Objekte an | Touche {#} objets | Toca {#} objetos | Tocca {#} oggetti | Toque em {#} objetos | Tik op {#} voorwerpen | {#} nesneye dokun
Season/Quest/9 | Heal {#} dead land tiles | Heile {#} tote Landfelder | Soigne {#} cases de terre morte | Sana {#} casillas de tierra muerta | Guarisci {#} caselle di terra morta | Cure {#} casas de terra morta | Genees {#} dode landvakken | {#} ölü toprak karesini iyileştir
Season/Quest/10 | Merge five at once {#} times | Verschmelze {#}-mal fünf auf einmal | Fusionne cinq d'un coup {#} fois | Fusiona cinco a la vez {#} veces | Unisci cinque insieme {#} volte | Combine cinco de uma vez {#} vezes | Voeg {#} keer vijf tegelijk samen | {#} kez beşli birleştir
Season/Quest/11 | Merge {#} objects | Verschmelze {#} Objekte | Fusionne {#} objets | Fusiona {#} objetos | Unisci {#} oggetti | Combine {#} objetos | Voeg {#} voorwerpen samen | {#} nesne birleştir
Season/Quest/12 | Merge {#} objects | Verschmelze {#} Objekte | Fusionne {#} objets | Fusiona {#} objetos | Unisci {#} oggetti | Combine {#} objetos | Voeg {#} voorwerpen samen | {#} nesne birleştir
Season/Quest/13 | Create {#} objects | Erschaffe {#} Objekte | Crée {#} objets | Crea {#} objetos | Crea {#} oggetti | Crie {#} objetos | Maak {#} voorwerpen | {#} nesne yarat
Season/Quest/14 | Merge {#} life flowers | Verschmelze {#} Lebensblumen | Fusionne {#} fleurs de vie | Fusiona {#} flores de vida | Unisci {#} fiori della vita | Combine {#} flores da vida | Voeg {#} levensbloemen samen | {#} yaşam çiçeği birleştir
Season/Quest/15 | Harvest {#} times | Ernte {#}-mal | Récolte {#} fois | Cosecha {#} veces | Raccogli {#} volte | Colha {#} vezes | Oogst {#} keer | {#} kez hasat et
Season/Quest/16 | Merge {#} eggs | Verschmelze {#} Eier | Fusionne {#} œufs | Fusiona {#} huevos | Unisci {#} uova | Combine {#} ovos | Voeg {#} eieren samen | {#} yumurta birleştir
Season/Quest/17 | Create or merge {#} objects | Erschaffe oder verschmelze {#} Objekte | Crée ou fusionne {#} objets | Crea o fusiona {#} objetos | Crea o unisci {#} oggetti | Crie ou combine {#} objetos | Maak of voeg {#} voorwerpen samen | {#} nesne yarat ya da birleştir
Season/Quest/18 | Tap {#} objects | Tippe {#} Objekte an | Touche {#} objets | Toca {#} objetos | Tocca {#} oggetti | Toque em {#} objetos | Tik op {#} voorwerpen | {#} nesneye dokun
Season/Quest/19 | Heal {#} dead land tiles | Heile {#} tote Landfelder | Soigne {#} cases de terre morte | Sana {#} casillas de tierra muerta | Guarisci {#} caselle di terra morta | Cure {#} casas de terra morta | Genees {#} dode landvakken | {#} ölü toprak karesini iyileştir
Season/Quest/20 | Merge five at once {#} times | Verschmelze {#}-mal fünf auf einmal | Fusionne cinq d'un coup {#} fois | Fusiona cinco a la vez {#} veces | Unisci cinque insieme {#} volte | Combine cinco de uma vez {#} vezes | Voeg {#} keer vijf tegelijk samen | {#} kez beşli birleştir
Season/Quest/21 | Merge {#} objects | Verschmelze {#} Objekte | Fusionne {#} objets | Fusiona {#} objetos | Unisci {#} oggetti | Combine {#} objetos | Voeg {#} voorwerpen samen | {#} nesne birleştir
Season/Quest/22 | Merge {#} objects | Verschmelze {#} Objekte | Fusionne {#} objets | Fusiona {#} objetos | Unisci {#} oggetti | Combine {#} objetos | Voeg {#} voorwerpen samen | {#} nesne birleştir
Season/Quest/23 | Create {#} objects | Erschaffe {#} Objekte | Crée {#} objets | Crea {#} objetos | Crea {#} oggetti | Crie {#} objetos | Maak {#} voorwerpen | {#} nesne yarat
Season/Quest/24 | Merge {#} life flowers | Verschmelze {#} Lebensblumen | Fusionne {#} fleurs de vie | Fusiona {#} flores de vida | Unisci {#} fiori della vita | Combine {#} flores da vida | Voeg {#} levensbloemen samen | {#} yaşam çiçeği birleştir
Season/Quest/25 | Harvest {#} times | Ernte {#}-mal | Récolte {#} fois | Cosecha {#} veces | Raccogli {#} volte | Colha {#} vezes | Oogst {#} keer | {#} kez hasat et
Season/Quest/26 | Merge {#} eggs | Verschmelze {#} Eier | Fusionne {#} œufs | Fusiona {#} huevos | Unisci {#} uova | Combine {#} ovos | Voeg {#} eieren samen | {#} yumurta birleştir
Season/Quest/27 | Create or merge {#} objects | Erschaffe oder verschmelze {#} Objekte | Crée ou fusionne {#} objets | Crea o fusiona {#} objetos | Crea o unisci {#} oggetti | Crie ou combine {#} objetos | Maak of voeg {#} voorwerpen samen | {#} nesne yarat ya da birleştir
Season/Quest/28 | Tap {#} objects | Tippe {#} Objekte an | Touche {#} objets | Toca {#} objetos | Tocca {#} oggetti | Toque em {#} objetos | Tik op {#} voorwerpen | {#} nesneye dokun
Season/Quest/29 | Heal {#} dead land tiles | Heile {#} tote Landfelder | Soigne {#} cases de terre morte | Sana {#} casillas de tierra muerta | Guarisci {#} caselle di terra morta | Cure {#} casas de terra morta | Genees {#} dode landvakken | {#} ölü toprak karesini iyileştir
Season/Quest/30 | Merge five at once {#} times | Verschmelze {#}-mal fünf auf einmal | Fusionne cinq d'un coup {#} fois | Fusiona cinco a la vez {#} veces | Unisci cinque insieme {#} volte | Combine cinco de uma vez {#} vezes | Voeg {#} keer vijf tegelijk samen | {#} kez beşli birleştir
Season/BonusQuest/1 | Merge {#} objects | Verschmelze {#} Objekte | Fusionne {#} objets | Fusiona {#} objetos | Unisci {#} oggetti | Combine {#} objetos | Voeg {#} voorwerpen samen | {#} nesne birleştir
Season/BonusQuest/2 | Create {#} objects | Erschaffe {#} Objekte | Crée {#} objets | Crea {#} objetos | Crea {#} oggetti | Crie {#} objetos | Maak {#} voorwerpen | {#} nesne yarat
Season/BonusQuest/3 | Harvest {#} times | Ernte {#}-mal | Récolte {#} fois | Cosecha {#} veces | Raccogli {#} volte | Colha {#} vezes | Oogst {#} keer | {#} kez hasat et
Season/BonusQuest/4 | Merge {#} life flowers | Verschmelze {#} Lebensblumen | Fusionne {#} fleurs de vie | Fusiona {#} flores de vida | Unisci {#} fiori della vita | Combine {#} flores da vida | Voeg {#} levensbloemen samen | {#} yaşam çiçeği birleştir
Season/BonusQuest/5 | Merge {#} eggs | Verschmelze {#} Eier | Fusionne {#} œufs | Fusiona {#} huevos | Unisci {#} uova | Combine {#} ovos | Voeg {#} eieren samen | {#} yumurta birleştir
Season/Name/Persia | Season of Sands | Saison des Sandes | Saison des sables | Temporada de las arenas | Stagione delle sabbie | Temporada das areias | Seizoen van het zand | Kum Sezonu
Season/Name/Housekeeping | Season of the Tidy Grove | Saison des Ordnungshains | Saison du bosquet rangé | Temporada del bosque ordenado | Stagione del bosco in ordine | Temporada do bosque arrumado | Seizoen van het nette bos | Düzenli Koru Sezonu
Script/Season/UI/GoldPassActive | Gold pass active | Goldpass aktiv | Pass or actif | Pase de oro activo | Pass oro attivo | Passe dourado ativo | Goudpas actief | Altın bilet etkin
Script/Season/UI/GoldPassInactive | Free pass | Freier Pass | Pass gratuit | Pase gratuito | Pass gratuito | Passe grátis | Gratis pas | Ücretsiz bilet
Script/Season/UI/Activate | Get gold pass | Goldpass holen | Obtenir le pass or | Conseguir pase de oro | Ottieni il pass oro | Obter passe dourado | Goudpas halen | Altın bileti al
Script/Season/UI/Boostinactive | Off | Aus | Inactif | Inactivo | Spento | Desligado | Uit | Kapalı
Script/Season/UI/AllDone | Every quest is done! | Alle Aufgaben erledigt! | Toutes les quêtes sont faites ! | ¡Todas las misiones hechas! | Tutte le missioni completate! | Todas as missões feitas! | Alle opdrachten klaar! | Tüm görevler tamam!
Script/Season/UI/NextQuestIn | The next quest opens soon | Die nächste Aufgabe öffnet bald | La prochaine quête ouvre bientôt | La próxima misión abre pronto | La prossima missione apre presto | A próxima missão abre em breve | De volgende opdracht opent snel | Sonraki görev yakında açılır
Script/Season/UI/EndsIn | Ends in {0} | Endet in {0} | Se termine dans {0} | Termina en {0} | Finisce tra {0} | Termina em {0} | Eindigt over {0} | {0} sonra biter
Script/Season/UI/FinishNow | Finish | Fertig | Finir | Terminar | Finisci | Concluir | Afmaken | Bitir
Script/Season/UI/Go | Go | Los | Aller | Ir | Vai | Ir | Ga | Git
Script/Season/UI/Free | Free | Gratis | Gratuit | Gratis | Gratis | Grátis | Gratis | Ücretsiz
Script/Season/UI/Gold | Gold | Gold | Or | Oro | Oro | Ouro | Goud | Altın
Script/Season/UI/Claim | Claim | Abholen | Récupérer | Reclamar | Riscuoti | Resgatar | Ophalen | Al
Script/Season_GoldPassKept_Title | Gold pass kept | Goldpass aufbewahrt | Pass or conservé | Pase de oro guardado | Pass oro conservato | Passe dourado guardado | Goudpas bewaard | Altın bilet saklandı
Script/Season_GoldPassKept_Body | This season has ended. Your gold pass is kept and starts with the next season. | Diese Saison ist vorbei. Dein Goldpass wird aufbewahrt und gilt ab der nächsten Saison. | Cette saison est finie. Ton pass or est conservé pour la saison suivante. | Esta temporada ha terminado. Tu pase de oro se guarda para la siguiente. | Questa stagione è finita. Il tuo pass oro vale per la prossima. | Esta temporada acabou. Seu passe dourado vale para a próxima. | Dit seizoen is voorbij. Je goudpas geldt voor het volgende seizoen. | Bu sezon bitti. Altın biletin sonraki sezon için saklandı.
Script/Season_GoldPassGift_Title | A gift for you! | Ein Geschenk für dich! | Un cadeau pour toi ! | ¡Un regalo para ti! | Un regalo per te! | Um presente para você! | Een cadeau voor jou! | Sana bir hediye!
Script/Season_GoldPassGift_Body | You received the gold pass of this season. | Du hast den Goldpass dieser Saison erhalten. | Tu as reçu le pass or de cette saison. | Has recibido el pase de oro de esta temporada. | Hai ricevuto il pass oro di questa stagione. | Você recebeu o passe dourado desta temporada. | Je hebt de goudpas van dit seizoen gekregen. | Bu sezonun altın biletini aldın.
""";
}
