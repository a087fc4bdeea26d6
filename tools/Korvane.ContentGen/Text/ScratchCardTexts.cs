/*
 * Supplies the wording of the scratch-card event in eight languages as one compile-time string,
 * with no logic of its own. Control never enters the class: a consumer reads the constant and
 * splits it, one row per line, with the key first and then English, German, French, Spanish,
 * Italian, Portuguese, Dutch and Turkish. The order of the columns is the only thing that ties a
 * text to its language, since no header row names them. The keys fall under both Script/ and
 * Dialogs/, so the prefix alone doesn't tell which rows belong to the event.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The scratch-card event's window, store, chests and HUD button (joined into the interface table).</summary>
public static class ScratchCardTexts
{
    /// <summary>
    /// A row has nine cells parted by " | ", so a bar inside a text would shift the later languages
    /// by one column. None of these texts has a placeholder: the 163 in
    /// Dialogs/Scratch_Card_Ver50_Tips_20 is typed into all eight translations, as is the word for
    /// three in Script/ScratchRule_Cards, and a change to either rule means editing eight cells.
    /// Script/ScratchCard_SettlementTitle likewise ends on "are worth" and carries no amount
    /// itself. Script/Hud_ScratchCard and Script/ScratchRule_Scratch hold the same words under
    /// separate keys, so rewording one leaves the other as it was.
    /// </summary>
    public const string Table = """
Script/ScratchCard_Title | Scratch Cards | Rubbellose | Cartes à gratter | Rasca y gana | Gratta e vinci | Raspadinhas | Krasloten | Kazı kazan
Script/Hud_ScratchCard | Scratch | Rubbeln | Gratter | Rascar | Gratta | Raspar | Krassen | Kazı
Script/ScratchCard_Empty | Nothing | Nichts | Rien | Nada | Niente | Nada | Niets | Boş
Script/ScratchCard_Watch | Watch | Ansehen | Regarder | Ver | Guarda | Assistir | Kijken | İzle
Script/ScratchCard_Free | Free | Gratis | Gratuit | Gratis | Gratis | Grátis | Gratis | Bedava
Script/ScratchCard_TabCards | Cards | Karten | Cartes | Cartas | Carte | Cartas | Kaarten | Kartlar
Script/ScratchCard_TabStore | Store | Laden | Boutique | Tienda | Negozio | Loja | Winkel | Mağaza
Script/ScratchCard_TabChests | Coin chests | Münztruhen | Coffres de pièces | Cofres de monedas | Forzieri di monete | Baús de moedas | Muntkisten | Jeton sandıkları
Script/ScratchCard_BigPrize | Grand prize | Hauptpreis | Gros lot | Gran premio | Primo premio | Grande prêmio | Hoofdprijs | Büyük ödül
Script/ScratchCard_Scratch | Scratch a card | Los rubbeln | Gratter une carte | Rascar una carta | Gratta una carta | Raspar uma carta | Kaart krassen | Kart kazı
Script/ScratchCard_Hint | Drag over each cell to scratch it open! | Ziehe über jedes Feld, um es freizurubbeln! | Fais glisser sur chaque case pour la gratter ! | ¡Arrastra sobre cada casilla para rascarla! | Trascina su ogni casella per grattarla! | Arraste sobre cada casa para raspá-la! | Sleep over elk vak om het open te krassen! | Açmak için her kutunun üzerinde sürükle!
Script/ScratchCard_Collect | Collect | Einsammeln | Récupérer | Recoger | Raccogli | Coletar | Ophalen | Topla
Script/ScratchCard_Again | Again | Nochmal | Encore | Otra vez | Ancora | De novo | Nog eens | Tekrar
Script/ScratchCard_SettlementTitle | The event is over: your leftovers are worth | Das Event ist vorbei: deine Reste sind wert | L'événement est fini : tes restes valent | El evento terminó: tus sobras valen | L'evento è finito: i tuoi avanzi valgono | O evento acabou: suas sobras valem | Het event is voorbij: je restjes zijn waard | Etkinlik bitti: artakalanlarının değeri
Script/ScratchCard_LeftCoins | Coins left | Übrige Münzen | Pièces restantes | Monedas sobrantes | Monete rimaste | Moedas restantes | Resterende munten | Kalan jetonlar
Script/ScratchCard_GetCoins | Coins | Münzen | Pièces | Monedas | Monete | Moedas | Munten | Altın
Script/ScratchCard_GetBanknotes | Banknotes | Banknoten | Billets | Billetes | Banconote | Cédulas | Bankbiljetten | Banknotlar
Script/ScratchCard_NoCoins | Not enough scratch coins! | Nicht genug Rubbelmünzen! | Pas assez de pièces à gratter ! | ¡No hay suficientes monedas! | Monete insufficienti! | Moedas insuficientes! | Niet genoeg kraslotmunten! | Yeterli jeton yok!
Dialogs/Scratch_Card_Ver50_Tips_22 | Get stronger | Stärker werden | Devenir plus fort | Hazte más fuerte | Diventa più forte | Fique mais forte | Word sterker | Güçlen
Dialogs/CloudSave_Upload_KeepLocalButton | OK | OK | OK | OK | OK | OK | OK | Tamam
Dialogs/Scratch_Card_Ver50_Tips_20 | Reach 163 creature power to take part! | Erreiche 163 Kreaturenkraft, um mitzumachen! | Atteins 163 de puissance des créatures pour participer ! | ¡Alcanza 163 de poder de criaturas para participar! | Raggiungi 163 di potere creature per partecipare! | Alcance 163 de poder de criaturas para participar! | Bereik 163 wezenkracht om mee te doen! | Katılmak için 163 yaratık gücüne ulaş!
Dialogs/Scratch_Card_Ver50_Tips_23 | The scratch cards start soon! | Die Rubbellose starten bald! | Les cartes à gratter arrivent bientôt ! | ¡Las cartas de rascar llegan pronto! | I gratta e vinci arrivano presto! | As raspadinhas começam em breve! | De krasloten beginnen binnenkort! | Kazı kazan yakında başlıyor!
Dialogs/Scratch_Card_Ver50_Tips_18 | Not enough coins for another card | Nicht genug Münzen für ein weiteres Los | Pas assez de pièces pour une autre carte | No hay monedas para otra carta | Monete insufficienti per un'altra carta | Moedas insuficientes para outra carta | Niet genoeg munten voor nog een kaart | Başka kart için yeterli jeton yok
Dialogs/Scratch_Card_Ver50_Tips_4 | Scratch a card to win its prizes! | Rubble ein Los und gewinne seine Preise! | Gratte une carte pour gagner ses prix ! | ¡Rasca una carta para ganar sus premios! | Gratta una carta per vincerne i premi! | Raspe uma carta para ganhar os prêmios! | Kras een kaart om de prijzen te winnen! | Ödüllerini kazanmak için bir kart kazı!
Dialogs/Scratch_Card_Ver50_Tips_10 | Popular | Beliebt | Populaire | Popular | Popolare | Popular | Populair | Popüler
Dialogs/LandMark_Gift_Best_Deal | Best deal | Bestes Angebot | Meilleure offre | Mejor oferta | Migliore offerta | Melhor oferta | Beste deal | En iyi fırsat
Script/ScratchRule_Title | How scratch cards work | So funktionieren Rubbellose | Comment marchent les cartes à gratter | Cómo funcionan los rascas | Come funzionano i gratta e vinci | Como funcionam as raspadinhas | Zo werken krasloten | Kazı kazan nasıl çalışır
Script/ScratchRule_Chest | Treasure chests from the shop drop scratch coins while the event runs. | Schatztruhen aus dem Laden werfen während des Events Rubbelmünzen ab. | Les coffres au trésor de la boutique donnent des pièces à gratter pendant l'événement. | Los cofres del tesoro de la tienda sueltan monedas de rasca durante el evento. | I forzieri del negozio danno monete gratta durante l'evento. | Os baús do tesouro da loja dão moedas de raspadinha durante o evento. | Schatkisten uit de winkel geven kraslotmunten tijdens het evenement. | Mağazadaki hazine sandıkları etkinlik boyunca kazı parası düşürür.
Script/ScratchRule_Factory | The coin factory makes scratch coins by itself; tap it to collect them. | Die Münzfabrik stellt von selbst Rubbelmünzen her; tippe sie an, um sie einzusammeln. | La fabrique de pièces produit seule des pièces à gratter ; touche-la pour les récolter. | La fábrica de monedas hace monedas de rasca sola; tócala para recogerlas. | La fabbrica di monete produce da sola monete gratta; toccala per raccoglierle. | A fábrica de moedas faz moedas de raspadinha sozinha; toque nela para coletá-las. | De muntenfabriek maakt zelf kraslotmunten; tik erop om ze te verzamelen. | Para fabrikası kendi kendine kazı parası üretir; toplamak için ona dokun.
Script/ScratchRule_Cards | Spend coins on a card and scratch its three cells open to win what they hide. | Gib Münzen für ein Los aus und rubble seine drei Felder frei, um zu gewinnen, was sie verbergen. | Dépense des pièces pour une carte et gratte ses trois cases pour gagner ce qu'elles cachent. | Gasta monedas en un rasca y descubre sus tres casillas para ganar lo que esconden. | Spendi monete per un biglietto e gratta le tre caselle per vincere ciò che nascondono. | Gaste moedas numa raspadinha e raspe as três casas para ganhar o que escondem. | Besteed munten aan een lot en kras de drie vakjes open om te winnen wat ze verbergen. | Bir karta para harca ve üç hücresini kazıyarak sakladıklarını kazan.
Script/ScratchRule_ToShop | To the shop | Zum Laden | À la boutique | A la tienda | Al negozio | Para a loja | Naar de winkel | Mağazaya
Script/ScratchRule_Find | Find it | Finden | Trouver | Buscar | Trova | Encontrar | Zoeken | Bul
Script/ScratchRule_Scratch | Scratch | Rubbeln | Gratter | Rascar | Gratta | Raspar | Krassen | Kazı
""";
}
