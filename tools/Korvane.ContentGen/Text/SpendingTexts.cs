/*
 * Supplies the words for the spending campaign, its HUD button and the question asked before the
 * first purchase gift is given up, all as one constant table. As part of the interface table the
 * rows go through TextFiles.Interface, which keys them by term, and then through TextFiles.AddTo,
 * which checks them and writes the language source and the getters. Both keep terms in ordinal
 * order, so the order of rows here does not reach the output: the Dialogs/ tips come out ahead of
 * the Script/ rows that precede them here. Several texts state rules of the campaign, so they have
 * to change together with its behaviour.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The spending campaign's screen and HUD button (joined into the interface table).</summary>
public static class SpendingTexts
{
    /// <summary>
    /// A raw string has no line break before its first row or after its last, so joining it to
    /// another table needs a break between them; a getter is also made only for a term that
    /// directly follows a break. Each row stays on one line however long it is, as the help text
    /// is, because the parser cuts at line breaks. A break inside a text is written as a backslash
    /// and an n, which stay two characters here. The help and ended texts both promise that
    /// uncollected gifts are sent, and FirstCharge_GiveUp_Body names three days of rewards in all
    /// eight languages.
    /// </summary>
    public const string Table = """
Script/Hud_CumulativeRecharge | Spend gifts | Kaufbonus | Achats | Compras | Acquisti | Compras | Koopbonus | Alım ödülü
Script/Hud_GrowthReward | Growth | Wachstum | Croissance | Crecer | Crescita | Crescer | Groei | Büyüme
Script/CumulativeRecharge_Title | Spend and collect | Kaufen und sammeln | Achète et récolte | Compra y recoge | Compra e raccogli | Compre e colete | Koop en verzamel | Al ve topla
Dialogs/Cumulative_Recharge_Ver43_Tips1 | Spent so far | Bisher ausgegeben | Dépensé jusqu'ici | Gastado hasta ahora | Speso finora | Gasto até agora | Tot nu toe besteed | Şimdiye kadar harcanan
Dialogs/Cumulative_Recharge_Ver43_Tips2 | To the next gift: | Bis zum nächsten Geschenk: | Jusqu'au prochain cadeau : | Para el próximo regalo: | Al prossimo regalo: | Até o próximo presente: | Tot het volgende cadeau: | Sonraki hediyeye:
Script/CumulativeRecharge_Help | Every store purchase adds to your total. Each gift is yours once the total reaches its price; gifts reached and not collected are sent when the event ends. | Jeder Kauf im Laden zählt zu deiner Summe. Jedes Geschenk gehört dir, sobald die Summe seinen Preis erreicht; nicht abgeholte Geschenke kommen am Ende. | Chaque achat en boutique s'ajoute à ton total. Chaque cadeau est à toi dès que le total atteint son prix ; ceux non récupérés sont envoyés à la fin. | Cada compra en la tienda suma a tu total. Cada regalo es tuyo cuando el total llega a su precio; los no recogidos se envían al final. | Ogni acquisto nel negozio si somma al totale. Ogni regalo è tuo quando il totale raggiunge il suo prezzo; quelli non ritirati arrivano alla fine. | Cada compra na loja soma ao seu total. Cada presente é seu quando o total chega ao preço; os não coletados chegam no fim. | Elke aankoop in de winkel telt op. Elk cadeau is van jou zodra het totaal zijn prijs haalt; niet opgehaalde cadeaus komen aan het einde. | Mağazadaki her alım toplamına eklenir. Toplam fiyata ulaşınca hediye senindir; alınmayanlar sonunda gönderilir.
Script/CumulativeRecharge_Ended | The event has ended. Your uncollected gifts are on their way! | Das Event ist vorbei. Deine nicht abgeholten Geschenke sind unterwegs! | L'événement est terminé. Tes cadeaux non récupérés arrivent ! | El evento ha terminado. ¡Tus regalos sin recoger van en camino! | L'evento è finito. I regali non ritirati stanno arrivando! | O evento acabou. Seus presentes não coletados estão a caminho! | Het evenement is voorbij. Je niet opgehaalde cadeaus komen eraan! | Etkinlik bitti. Alınmamış hediyelerin yolda!
Script/CumulativeRecharge_Gems | Get gems | Edelsteine holen | Obtenir des gemmes | Conseguir gemas | Ottieni gemme | Obter gemas | Edelstenen halen | Mücevher al
Script/CumulativeRecharge_Next | Next gift | Nächstes Geschenk | Prochain cadeau | Próximo regalo | Prossimo regalo | Próximo presente | Volgend cadeau | Sonraki hediye
Script/FirstCharge_GiveUp_Title | Leave the gift? | Geschenk verlassen? | Quitter le cadeau ? | ¿Dejar el regalo? | Lasciare il regalo? | Deixar o presente? | Cadeau laten liggen? | Hediyeyi bırak?
Script/FirstCharge_GiveUp_Body | Your first purchase gift brings three days of rewards. Give it up? | Dein Erstkauf-Geschenk bringt drei Tage Belohnungen. Darauf verzichten? | Ton cadeau du premier achat offre trois jours de récompenses. Y renoncer ? | Tu regalo de primera compra da tres días de premios. ¿Renunciar? | Il regalo del primo acquisto dà tre giorni di premi. Rinunciare? | Seu presente da primeira compra dá três dias de prêmios. Desistir? | Je eerste-aankoopcadeau geeft drie dagen beloningen. Opgeven? | İlk alım hediyen üç günlük ödül verir. Vazgeç?
Script/FirstCharge_GiveUp_No | Take another look | Noch mal ansehen | Revoir l'offre | Volver a mirar | Guarda di nuovo | Ver de novo | Nog eens kijken | Tekrar bak
Script/FirstCharge_GiveUp_Yes | Give it up | Verzichten | Y renoncer | Renunciar | Rinuncia | Desistir | Opgeven | Vazgeç
""";
}
