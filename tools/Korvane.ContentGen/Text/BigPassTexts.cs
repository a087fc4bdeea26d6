/*
 * Holds the texts of the big pass window as one block of rows in a constant, with no logic of its
 * own. Each row is a key under Script/ followed by the same text in eight languages: English,
 * German, French, Spanish, Italian, Portuguese, Dutch and Turkish. The bars between the cells are
 * the only mark of where one language ends and the next begins, so a cell's language is known by
 * its position alone.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The big pass window's inner panels and its item details (joined into the interface table).</summary>
public static class BigPassTexts
{
    /// <summary>
    /// A new row needs all nine cells in the same order, because a left-out cell would shift the
    /// later languages by one. Script/BigPass_Buy shows why position matters: its Spanish and
    /// Portuguese cells both read Comprar. A bar inside a text would count as a cell border. In
    /// this raw string, apostrophes and accents need no escaping, and the line breaks next to the
    /// opening and closing quotes are not part of the value. It therefore ends without a line
    /// break, and rows joined behind it need one put in between.
    /// </summary>
    public const string Table = """
Script/BigPass_CouponOffer_Title | Gold coupon | Goldcoupon | Coupon d'or | Cupón de oro | Buono d'oro | Cupom de ouro | Goudbon | Altın kupon
Script/BigPass_CouponOffer_All | The gold coupon opens every gold reward: | Der Goldcoupon öffnet alle Goldbelohnungen: | Le coupon d'or ouvre toutes les récompenses d'or : | El cupón de oro abre todas las recompensas de oro: | Il buono d'oro apre tutti i premi d'oro: | O cupom de ouro abre todas as recompensas de ouro: | De goudbon opent alle gouden beloningen: | Altın kupon tüm altın ödülleri açar:
Script/BigPass_CouponOffer_Now | Yours at once: | Sofort deins: | À toi tout de suite : | Tuyas al instante: | Subito tuoi: | Seus na hora: | Meteen van jou: | Hemen senin:
Script/BigPass_Buy | Buy | Kaufen | Acheter | Comprar | Compra | Comprar | Kopen | Satın al
Script/BigPass_CouponBought_Title | Gold coupon bought! | Goldcoupon gekauft! | Coupon d'or acheté ! | ¡Cupón de oro comprado! | Buono d'oro acquistato! | Cupom de ouro comprado! | Goudbon gekocht! | Altın kupon alındı!
Script/BigPass_CouponBought_Body | The gold rewards are open to you. | Die Goldbelohnungen stehen dir offen. | Les récompenses d'or te sont ouvertes. | Las recompensas de oro están abiertas para ti. | I premi d'oro sono aperti per te. | As recompensas de ouro estão abertas para você. | De gouden beloningen staan voor je open. | Altın ödüller artık sana açık.
Script/BigPass_End_Title | The pass has ended | Der Pass ist vorbei | Le passe est terminé | El pase ha terminado | Il pass è finito | O passe terminou | De pas is voorbij | Kart sona erdi
Script/BigPass_Remainder_Body | Get every reward that is left at once: | Hol dir alle übrigen Belohnungen auf einmal: | Obtiens d'un coup toutes les récompenses restantes : | Consigue de una vez todas las recompensas restantes: | Ottieni subito tutti i premi rimasti: | Pegue de uma vez todas as recompensas restantes: | Krijg alle overgebleven beloningen in één keer: | Kalan tüm ödülleri bir kerede al:
Script/BigPass_Remainder_No | Claim reached | Erreichte holen | Récupérer l'acquis | Reclamar lo logrado | Riscuoti i raggiunti | Resgatar o alcançado | Behaalde ophalen | Kazanılanı al
Script/BigPass_Claim_Body | Your rewards and stored banknotes: | Deine Belohnungen und gespeicherten Banknoten: | Tes récompenses et billets en réserve : | Tus recompensas y billetes guardados: | I tuoi premi e le banconote conservate: | Suas recompensas e cédulas guardadas: | Je beloningen en bewaarde bankbiljetten: | Ödüllerin ve biriken banknotların:
Script/BigPass_Banknote_Title | Banknote storage | Banknotenlager | Réserve de billets | Reserva de billetes | Deposito banconote | Cofre de cédulas | Bankbiljettenkluis | Banknot kasası
Script/BigPass_Banknote_Body | Each reached stage stores banknotes. They are paid when the pass ends. | Jede erreichte Stufe speichert Banknoten. Sie werden am Ende des Passes ausgezahlt. | Chaque palier atteint met des billets en réserve. Ils sont versés à la fin du passe. | Cada etapa alcanzada guarda billetes. Se pagan al terminar el pase. | Ogni tappa raggiunta conserva banconote. Vengono pagate alla fine del pass. | Cada etapa alcançada guarda cédulas. Elas são pagas quando o passe termina. | Elke behaalde fase bewaart bankbiljetten. Ze worden uitbetaald als de pas afloopt. | Ulaşılan her aşama banknot biriktirir. Kart bitince ödenir.
Script/BigPass_Banknote_Stored | Stored banknotes: | Gespeicherte Banknoten: | Billets en réserve : | Billetes guardados: | Banconote conservate: | Cédulas guardadas: | Bewaarde bankbiljetten: | Biriken banknotlar:
Script/BigPass_Currency_Desc | A currency of the camp. | Eine Währung des Lagers. | Une monnaie du camp. | Una moneda del campamento. | Una valuta del campo. | Uma moeda do acampamento. | Een munt van het kamp. | Kampın bir para birimi.
""";
}
