/*
 * Holds the wording of the shop dialogs as one constant table, with one row per term and one
 * column per shipped language. Nothing runs here: the rows have the form that TextFiles.Interface
 * parses, and TextFiles.AddTo then checks parsed terms for gaps and writes them to the shared
 * language source. Two terms begin with Script/ instead of Dialogs/, and the prefix is part of the
 * key a lookup uses. Changing a text is therefore a matter of wording, while changing a term also
 * changes the key under which it is written and the string its generated getter passes to Get.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The main shop's texts: its title and tabs, the cards' states, the confirmations and the timed shop.</summary>
public static class ShopTexts
{
    /// <summary>
    /// Each row is the term and eight texts in the order of TextFiles.Languages, split at a bar
    /// with one space on each side, so nine cells in all; a row with eight cells is reported as "7
    /// texts for 8 languages" and left out. Keep {0} in every language, wherever its grammar puts
    /// it: "Buy {0}?" is "{0} kaufen?" in German. Shop_StarsToGo and Shop_LimitLeft stay separate
    /// terms because Spanish needs "faltan" for one and "quedan" for the other, though German has
    /// "noch {0}" for both. Shop_Refresh_Body spells out the number four in each language, so it
    /// must follow the number of offers drawn.
    /// </summary>
    public const string Table = """
Dialogs/Shop_Title | Shop | Laden | Boutique | Tienda | Negozio | Loja | Winkel | Mağaza
Dialogs/Shop_Tab_Timed | Daily | Täglich | Du jour | Diario | Del giorno | Diário | Dagelijks | Günlük
Dialogs/Shop_Tab_Eggs | Eggs | Eier | Œufs | Huevos | Uova | Ovos | Eieren | Yumurtalar
Dialogs/Shop_Tab_Chests | Chests | Truhen | Coffres | Cofres | Forzieri | Baús | Kisten | Sandıklar
Dialogs/Shop_Tab_Build | Build | Bauen | Bâtir | Construir | Costruisci | Construir | Bouwen | İnşa
Dialogs/Shop_Tab_Currency | Coins | Münzen | Pièces | Monedas | Monete | Moedas | Munten | Altınlar
Dialogs/Shop_Tab_Material | Stone | Stein | Pierre | Piedra | Pietra | Pedra | Steen | Taş
Dialogs/Shop_ConfirmPurchase_Body | Buy {0}? | {0} kaufen? | Acheter {0} ? | ¿Comprar {0}? | Comprare {0}? | Comprar {0}? | {0} kopen? | {0} satın alınsın mı?
Dialogs/Shop_ConfirmBuild_Body | Build {0} in your camp? | {0} in deinem Lager bauen? | Bâtir {0} dans ton camp ? | ¿Construir {0} en tu campamento? | Costruire {0} nel tuo accampamento? | Construir {0} no seu acampamento? | {0} in je kamp bouwen? | Kampına {0} inşa edilsin mi?
Dialogs/Shop_Mystery_Name | Mystery prize | Überraschung | Prix mystère | Premio misterioso | Premio misterioso | Prêmio misterioso | Mysterieprijs | Gizemli ödül
Dialogs/Shop_StarsToGo | {0} to go | noch {0} | encore {0} | faltan {0} | ancora {0} | faltam {0} | nog {0} | {0} kaldı
Dialogs/Shop_Unlock | Unlock! | Freischalten! | Débloquer ! | ¡Desbloquear! | Sblocca! | Desbloquear! | Ontgrendel! | Kilidi aç!
Dialogs/Shop_SoldOut | Sold out | Ausverkauft | Épuisé | Agotado | Esaurito | Esgotado | Uitverkocht | Tükendi
Dialogs/Shop_New | New | Neu | Nouveau | Nuevo | Nuovo | Novo | Nieuw | Yeni
Dialogs/Shop_LimitLeft | {0} left | noch {0} | encore {0} | quedan {0} | ne restano {0} | restam {0} | nog {0} | {0} kaldı
Dialogs/Shop_DailyTreasure | Daily treasure | Tagesschatz | Trésor du jour | Tesoro diario | Tesoro del giorno | Tesouro diário | Dagschat | Günlük hazine
Script/DailyRandomPack_Title | Daily pack | Tagespaket | Pack du jour | Paquete diario | Pacchetto del giorno | Pacote diário | Dagpakket | Günlük paket
Script/SoldOut | Sold out | Ausverkauft | Épuisé | Agotado | Esaurito | Esgotado | Uitverkocht | Tükendi
Dialogs/Shop_DailyTreasure_Taken | Come back tomorrow | Komm morgen wieder | Reviens demain | Vuelve mañana | Torna domani | Volte amanhã | Kom morgen terug | Yarın tekrar gel
Dialogs/Shop_Refresh | New offers | Neue Angebote | Nouvelles offres | Nuevas ofertas | Nuove offerte | Novas ofertas | Nieuw aanbod | Yeni teklifler
Dialogs/Shop_Refresh_Title | New offers | Neue Angebote | Nouvelles offres | Nuevas ofertas | Nuove offerte | Novas ofertas | Nieuwe aanbiedingen | Yeni teklifler
Dialogs/Shop_Refresh_Body | Draw four new offers now? | Jetzt vier neue Angebote ziehen? | Tirer quatre nouvelles offres maintenant ? | ¿Sacar cuatro ofertas nuevas ahora? | Estrarre ora quattro nuove offerte? | Sortear quatro novas ofertas agora? | Nu vier nieuwe aanbiedingen trekken? | Şimdi dört yeni teklif çekilsin mi?
Dialogs/Shop_RefreshIn | Refresh in {0} | Neu in {0} | Renouvelé dans {0} | Se renueva en {0} | Rinnovo tra {0} | Renova em {0} | Vernieuwd over {0} | {0} sonra yenilenir
Dialogs/Shop_GuideTip_Title | Not yet! | Noch nicht! | Pas encore ! | ¡Todavía no! | Non ancora! | Ainda não! | Nog niet! | Henüz değil!
Dialogs/Shop_GuideTip_Body | Take your daily treasure first. | Hol dir zuerst deinen Tagesschatz. | Prends d'abord ton trésor du jour. | Recoge primero tu tesoro diario. | Prendi prima il tuo tesoro del giorno. | Pegue primeiro seu tesouro diário. | Pak eerst je dagschat. | Önce günlük hazineni al.
Dialogs/Shop_ItemLevel | Level {0} | Stufe {0} | Niveau {0} | Nivel {0} | Livello {0} | Nível {0} | Niveau {0} | Seviye {0}
""";
}
