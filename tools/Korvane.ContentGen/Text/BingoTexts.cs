/*
 * Supplies the wording for the bingo card and the vending machine as two constant strings, with no
 * logic of its own. A row is a term followed by eight texts, separated by " | ", in the order
 * English, German, French, Spanish, Italian, Portuguese, Dutch, Turkish, the same order DataTexts
 * uses for its phrases. Position alone ties a text to its language, so a dropped or swapped cell
 * puts words under the wrong language and still compiles. The two tables share no terms and can be
 * edited independently, but a new row needs all nine cells, even where languages share a word.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The bingo card's screen, HUD button and task texts (joined into the interface table).</summary>
public static class BingoTexts
{
    /// <summary>
    /// The goal rows use named marks, {#} for the count and {NAME} or {PLURAL} for the kind,
    /// because word order differs: English has "Merge {PLURAL} {#} times", Turkish "{PLURAL} {#}
    /// kez birleştir". They must be filled by replacing the marks, since string.Format throws on
    /// {#}; only the two countdown rows carry a numbered {0}. Keep the same marks in all eight
    /// texts of a row. The rule text fixes the card's shape in words: four tasks to a line and
    /// eight lines, which is 4 rows plus 4 columns, so a different card size means rewriting it and
    /// the locked-line text in every language.
    /// </summary>
    public const string Table = """
Script/Hud_Bingo | Bingo | Bingo | Bingo | Bingo | Bingo | Bingo | Bingo | Tombala
Script/Bingo_Title | Bingo Card | Bingokarte | Carte de bingo | Cartón de bingo | Cartella della tombola | Cartela de bingo | Bingokaart | Tombala kartı
Script/Bingo_EndsIn | Ends in {0} | Endet in {0} | Se termine dans {0} | Termina en {0} | Termina tra {0} | Termina em {0} | Eindigt over {0} | {0} sonra bitiyor
Script/Bingo_NextRound | Next card in {0} | Nächste Karte in {0} | Prochaine carte dans {0} | Siguiente cartón en {0} | Prossima cartella tra {0} | Próxima cartela em {0} | Volgende kaart over {0} | Sonraki kart {0} sonra
Script/Bingo_BigAward | Big prize | Hauptpreis | Gros lot | Gran premio | Premio grande | Grande prêmio | Hoofdprijs | Büyük ödül
Script/Bingo_Claim | Claim | Abholen | Récupérer | Reclamar | Riscuoti | Resgatar | Ophalen | Al
Script/Bingo_Received | Received | Erhalten | Reçu | Recibido | Ricevuto | Recebido | Ontvangen | Alındı
Script/Bingo_Rules | Rules | Regeln | Règles | Reglas | Regole | Regras | Regels | Kurallar
Script/Bingo_RuleText | Play as usual to finish the tasks on the card. Four finished tasks in a row or a column win that line's prize. Claim all eight lines to win the big prize; a new card comes after a short wait. | Spiele wie gewohnt, um die Aufgaben der Karte zu erfüllen. Vier erfüllte Aufgaben in einer Reihe oder Spalte gewinnen den Preis dieser Linie. Hole alle acht Linien ab, um den Hauptpreis zu gewinnen; nach kurzer Wartezeit folgt eine neue Karte. | Joue comme d'habitude pour accomplir les tâches de la carte. Quatre tâches accomplies sur une ligne ou une colonne gagnent le prix de cette ligne. Récupère les huit lignes pour gagner le gros lot ; une nouvelle carte arrive après une courte attente. | Juega como siempre para completar las tareas del cartón. Cuatro tareas completadas en una fila o columna ganan el premio de esa línea. Reclama las ocho líneas para ganar el gran premio; tras una breve espera llega un cartón nuevo. | Gioca come sempre per completare i compiti della cartella. Quattro compiti completati in una riga o colonna vincono il premio di quella linea. Riscuoti tutte e otto le linee per vincere il premio grande; dopo una breve attesa arriva una nuova cartella. | Jogue como sempre para cumprir as tarefas da cartela. Quatro tarefas cumpridas numa linha ou coluna ganham o prêmio dessa linha. Resgate as oito linhas para ganhar o grande prêmio; uma nova cartela chega após uma breve espera. | Speel zoals altijd om de taken op de kaart te voltooien. Vier voltooide taken in een rij of kolom winnen de prijs van die lijn. Haal alle acht lijnen op voor de hoofdprijs; na een korte wachttijd volgt een nieuwe kaart. | Karttaki görevleri bitirmek için her zamanki gibi oyna. Bir satır ya da sütunda biten dört görev o çizginin ödülünü kazanır. Büyük ödül için sekiz çizginin hepsini al; kısa bir beklemeden sonra yeni kart gelir.
Script/Bingo_LineLocked | Finish this line's four tasks first. | Erfülle zuerst die vier Aufgaben dieser Linie. | Accomplis d'abord les quatre tâches de cette ligne. | Completa primero las cuatro tareas de esta línea. | Completa prima i quattro compiti di questa linea. | Cumpra primeiro as quatro tarefas desta linha. | Voltooi eerst de vier taken van deze lijn. | Önce bu çizginin dört görevini bitir.
Script/Bingo_AllDone | Every card is finished. Well played! | Alle Karten sind geschafft. Gut gespielt! | Toutes les cartes sont terminées. Bien joué ! | Todos los cartones terminados. ¡Bien jugado! | Tutte le cartelle sono finite. Ben giocato! | Todas as cartelas concluídas. Muito bem! | Alle kaarten zijn af. Goed gespeeld! | Tüm kartlar bitti. Tebrikler!
Goals/Bingo_MergeCategory | Merge {PLURAL} {#} times | Verschmelze {PLURAL} {#}-mal | Fusionne des {PLURAL} {#} fois | Fusiona {PLURAL} {#} veces | Unisci {PLURAL} {#} volte | Funda {PLURAL} {#} vezes | Voeg {PLURAL} {#} keer samen | {PLURAL} {#} kez birleştir
Goals/Bingo_MergeAny | Merge anything {#} times | Verschmelze {#}-mal beliebige Dinge | Fusionne n'importe quoi {#} fois | Fusiona lo que sea {#} veces | Unisci qualsiasi cosa {#} volte | Funda qualquer coisa {#} vezes | Voeg {#} keer iets samen | Herhangi bir şeyi {#} kez birleştir
Goals/Bingo_Create | Make {#} × {NAME} | Erschaffe {#} × {NAME} | Crée {#} × {NAME} | Crea {#} × {NAME} | Crea {#} × {NAME} | Crie {#} × {NAME} | Maak {#} × {NAME} | {#} × {NAME} yap
Goals/Bingo_Harvest | Harvest {#} times from life flowers | Ernte {#}-mal von Lebensblumen | Récolte {#} fois sur des fleurs de vie | Cosecha {#} veces de flores de vida | Raccogli {#} volte dai fiori della vita | Colha {#} vezes de flores da vida | Oogst {#} keer van levensbloemen | Yaşam çiçeklerinden {#} kez hasat et
Goals/Bingo_Have | Have {#} × {NAME} on the board | Habe {#} × {NAME} auf dem Feld | Aie {#} × {NAME} sur le plateau | Ten {#} × {NAME} en el tablero | Abbi {#} × {NAME} sul campo | Tenha {#} × {NAME} no tabuleiro | Heb {#} × {NAME} op het bord | Tahtada {#} × {NAME} bulundur
Goals/Bingo_HealLand | Heal {#} pieces of dead land | Heile {#} Stücke toten Landes | Soigne {#} parcelles de terre morte | Sana {#} parcelas de tierra muerta | Guarisci {#} pezzi di terra morta | Cure {#} pedaços de terra morta | Genees {#} stukken dood land | {#} parça ölü toprağı iyileştir
""";
}

/// <summary>The vending machine's popup and its refusals (joined into the interface table).</summary>
public static class VendingMachineTexts
{
    /// <summary>
    /// No row here has a placeholder, so these texts can be shown as they stand. Three of them
    /// state game rules in words: the feed and refusal rows both name life orbs as the thing the
    /// machine takes, and the last row says the land beneath must be healed first. If the accepted
    /// kind changes, the feed and refusal rows have to change together in all eight languages. The
    /// raw literal leaves out the line breaks next to its delimiters, so the value neither starts
    /// nor ends with a newline, and joining it to another table needs a row break in between.
    /// </summary>
    public const string Table = """
Script/VendingMachine_Title | Vending Machine | Verkaufsautomat | Distributeur | Máquina expendedora | Distributore | Máquina de venda | Automaat | Otomat
Script/VendingMachine_Exchange | Exchange | Tauschen | Échanger | Canjear | Scambia | Trocar | Ruilen | Takas
Script/VendingMachine_Mirror | Trade two | Zwei tauschen | Échanger deux | Cambiar dos | Scambia due | Trocar dois | Twee ruilen | İkisini takas et
Script/VendingMachine_Empty | This machine has nothing to exchange here. | Dieser Automat hat hier nichts zu tauschen. | Ce distributeur n'a rien à échanger ici. | Esta máquina no tiene nada que canjear aquí. | Questo distributore non ha nulla da scambiare qui. | Esta máquina não tem nada para trocar aqui. | Deze automaat heeft hier niets te ruilen. | Bu otomatın burada takas edecek bir şeyi yok.
Script/VendingMachine_Feed | Drop life orbs on the machine to fill it. | Lege Lebenskugeln auf den Automaten, um ihn zu füllen. | Dépose des orbes de vie sur le distributeur pour le remplir. | Suelta orbes de vida en la máquina para llenarla. | Lascia sfere della vita sul distributore per riempirlo. | Solte orbes de vida na máquina para enchê-la. | Laat levensbollen op de automaat vallen om hem te vullen. | Doldurmak için otomatın üstüne yaşam küreleri bırak.
Script/VendingMachine_Refused | The machine only takes life orbs | Der Automat nimmt nur Lebenskugeln | Le distributeur ne prend que des orbes de vie | La máquina solo acepta orbes de vida | Il distributore accetta solo sfere della vita | A máquina só aceita orbes de vida | De automaat neemt alleen levensbollen | Otomat yalnızca yaşam küresi alır
Script/VendingMachine_Dead | Heal the land under the machine first | Heile zuerst das Land unter dem Automaten | Soigne d'abord la terre sous le distributeur | Sana primero la tierra bajo la máquina | Guarisci prima la terra sotto il distributore | Cure primeiro a terra sob a máquina | Genees eerst het land onder de automaat | Önce otomatın altındaki toprağı iyileştir
""";
}
