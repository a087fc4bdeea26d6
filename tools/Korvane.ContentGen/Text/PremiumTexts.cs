/*
 * Lists the labels of the gem shop, its tabs, the prosperity gifts, the currency names and two
 * panel titles, one row per key with the eight languages in fixed positions. It is constant text
 * without placeholders, so a label can be shown as it stands once its row has been split at the
 * bars.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The premium (gem) menu's words, the bought-gems popup's and the premium land panel's, in the interface table's form.</summary>
public static class PremiumTexts
{
    /// <summary>
    /// The Currency rows are lower case because they can stand inside a phrase, while the tab row
    /// for gems is capitalised as a label; German keeps its capitals in both, as its nouns demand.
    /// This is why Currency_Gems and PremiumTab_Diamonds are separate rows although both say
    /// "gems". A bar inside a text would read as one more field and shift the languages after it.
    /// The last row ends without a line break, so joining another table behind it needs a
    /// separator.
    /// </summary>
    public const string Table = """
Script/PremiumMenu_Title | Gem shop | Edelsteinladen | Boutique de gemmes | Tienda de gemas | Negozio di gemme | Loja de gemas | Edelstenenwinkel | Mücevher dükkânı
Script/PremiumTab_DailyDeal | Daily deal | Tagesangebot | Offre du jour | Oferta del día | Offerta del giorno | Oferta do dia | Dagaanbieding | Günün fırsatı
Script/PremiumTab_Diamonds | Gems | Edelsteine | Gemmes | Gemas | Gemme | Gemas | Edelstenen | Mücevherler
Script/PremiumTab_WeekBag | Weekly bags | Wochenbeutel | Sacs de la semaine | Bolsas semanales | Sacchi settimanali | Bolsas semanais | Weektassen | Haftalık keseler
Script/PremiumTab_Ticket | Tickets | Lose | Tickets | Boletos | Biglietti | Bilhetes | Kaartjes | Biletler
Script/PremiumMenu_Prosperity | Prosperity gifts | Wohlstandsgeschenke | Cadeaux de prospérité | Regalos de prosperidad | Doni di prosperità | Presentes de prosperidade | Welvaartsgeschenken | Refah hediyeleri
Script/PremiumMenu_ProsperityDone | Every gift claimed | Alle Geschenke abgeholt | Tous les cadeaux réclamés | Todos los regalos recogidos | Tutti i doni riscattati | Todos os presentes resgatados | Alle geschenken opgehaald | Tüm hediyeler alındı
Script/Button_Claim | Claim | Abholen | Réclamer | Recoger | Riscatta | Resgatar | Ophalen | Al
Script/Currency_Gems | gems | Edelsteine | gemmes | gemas | gemme | gemas | edelstenen | mücevher
Script/Currency_Coins | coins | Münzen | pièces | monedas | monete | moedas | munten | altın
Script/Currency_Stones | stones | Steine | pierres | piedras | pietre | pedras | stenen | taş
Script/Dialog_BoughtGems_Title | Gems received! | Edelsteine erhalten! | Gemmes reçues ! | ¡Gemas recibidas! | Gemme ricevute! | Gemas recebidas! | Edelstenen ontvangen! | Mücevherler geldi!
Script/PremiumLand_Pack | The premium land | Das Premiumland | La terre premium | La tierra prémium | La terra premium | A terra premium | Het premiumland | Özel toprak
""";
}
