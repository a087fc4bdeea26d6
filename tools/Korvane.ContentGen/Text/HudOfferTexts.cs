/*
 * Provides the wording for the HUD's offer side as one constant string: short button captions
 * first, then the big and small pass, promotion code entry with its gifts, and one-time offers
 * with their give-up question and sample names. Each row carries a key and eight translations in a
 * fixed language order, so position alone tells the languages apart. Nothing is computed here.
 * Because the string is a constant, its value is compiled into any assembly that uses it, and
 * those must be rebuilt to pick up a changed text.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The captions of the HUD's activity buttons (joined into the interface table).</summary>
public static class HudOfferTexts
{
    /// <summary>
    /// Some wordings appear under two keys: Hud_BigPass matches BigPass_Title, and
    /// Settings_RedeemCode matches Redeem_Code_Title, in all eight languages, so a rewording of one
    /// leaves the other as it was. Only CRM_Offer_LastPrice has a slot; filled with 4.99 it reads
    /// "Before: 4.99". The code hint writes its length of 8 straight into each translation, so a
    /// different length means eight edits. CRM_Offer_Keep agrees with the word for offer, feminine
    /// in French "La garder" and Italian "Tienila", so it doesn't suit other nouns. The closing
    /// quotes drop the last line break, so text appended directly would run on from the final row.
    /// </summary>
    public const string Table = """
Script/Hud_Offer | Offer | Angebot | Offre | Oferta | Offerta | Oferta | Aanbod | Teklif
Script/Hud_SpecialOffer | Special | Spezial | Spécial | Especial | Speciale | Especial | Speciaal | Özel
Script/Hud_SmallPass | Pass | Pass | Pass | Pase | Pass | Passe | Pas | Bilet
Script/Hud_BigPass | Big pass | Großer Pass | Grand pass | Gran pase | Pass grande | Passe grande | Grote pas | Büyük bilet
Script/Hud_Welfare | Gifts | Gaben | Cadeaux | Regalos | Regali | Mimos | Cadeaus | Hediyeler
Script/Hud_FirstCharge | First gift | Erstkauf | 1er cadeau | 1.er regalo | 1° regalo | 1º presente | 1e cadeau | İlk hediye
Script/Hud_ThreeAndOne | 3 + 1 gift | 3 + 1 | 3 + 1 | Regalo 3+1 | Regalo 3+1 | 3 + 1 | 3 + 1 | 3+1 hediye
Script/Hud_CheckInBag | Gift bag | Bonustüte | Sac cadeau | Bolsa | Borsa | Sacola | Cadeautas | Çanta
Script/Hud_Roulette | Roulette | Roulette | Roulette | Ruleta | Roulette | Roleta | Roulette | Rulet
Script/BigPass_Title | Big pass | Großer Pass | Grand pass | Gran pase | Pass grande | Passe grande | Grote pas | Büyük bilet
Script/BigPass_GoldCoupon | Gold coupon | Goldcoupon | Coupon d'or | Cupón de oro | Buono d'oro | Cupom de ouro | Goudbon | Altın kupon
Script/BigPass_Free | Free | Gratis | Gratuit | Gratis | Gratis | Grátis | Gratis | Ücretsiz
Script/BigPass_Paid | Gold | Gold | Or | Oro | Oro | Ouro | Goud | Altın
Script/SmallPass_Gift | Gift | Geschenk | Cadeau | Regalo | Regalo | Presente | Cadeau | Hediye
Script/SmallPass_Remainder | All rewards | Alle Belohnungen | Toutes les récompenses | Todas las recompensas | Tutti i premi | Todas as recompensas | Alle beloningen | Tüm ödüller
Script/SmallPass_TopPrize | Top prize | Hauptpreis | Gros lot | Premio mayor | Primo premio | Prêmio máximo | Hoofdprijs | Büyük ödül
Script/SmallPass_RepairTitle | Points for the pass | Punkte für den Pass | Des points pour le pass | Puntos para el pase | Punti per il pass | Pontos para o passe | Punten voor de pas | Bilet için puan
Script/SmallPass_RepairButton | How to earn | So gibt es Punkte | Gagner des points | Cómo ganar | Come guadagnare | Como ganhar | Zo verdien je | Nasıl kazanılır
Script/SmallPass_Close | Close | Schließen | Fermer | Cerrar | Chiudi | Fechar | Sluiten | Kapat
Script/SmallPass_NextStage | Next stage | Nächste Stufe | Étape suivante | Siguiente etapa | Fase successiva | Próxima etapa | Volgende fase | Sonraki aşama
Script/SmallPass_NextStageRewards | The next stage pays | Die nächste Stufe bringt | L'étape suivante rapporte | La siguiente etapa da | La fase successiva dà | A próxima etapa dá | De volgende fase geeft | Sonraki aşama verir
Dialogs/Event_Reward_Popup_Unlock | Points | Punkte | Points | Puntos | Punti | Pontos | Punten | Puan
Dialogs/Settings_RedeemCode | Promotion code | Aktionscode | Code promo | Código promocional | Codice promozionale | Código promocional | Actiecode | Promosyon kodu
Script/Redeem_Code_Title | Promotion code | Aktionscode | Code promo | Código promocional | Codice promozionale | Código promocional | Actiecode | Promosyon kodu
Script/Redeem_Code_Hint | Type your 8-character code | Gib deinen 8-stelligen Code ein | Saisis ton code à 8 caractères | Escribe tu código de 8 caracteres | Scrivi il tuo codice di 8 caratteri | Digite seu código de 8 caracteres | Typ je code van 8 tekens | 8 karakterli kodunu yaz
Script/Redeem_Code_Button | Redeem | Einlösen | Utiliser | Canjear | Riscatta | Resgatar | Inwisselen | Kullan
Script/Redeem_Items_Title | Your gifts | Deine Geschenke | Tes cadeaux | Tus regalos | I tuoi regali | Seus presentes | Je cadeaus | Hediyelerin
Script/Redeem_PremiumLand_Title | A new land is yours | Ein neues Land gehört dir | Une nouvelle terre est à toi | Una nueva tierra es tuya | Una nuova terra è tua | Uma nova terra é sua | Een nieuw land is van jou | Yeni bir arazi senin
Script/Redeem_PremiumLand_Body | The fog over it has lifted. | Der Nebel darüber hat sich gelichtet. | Le brouillard s'est levé. | La niebla se ha disipado. | La nebbia si è diradata. | A névoa se dissipou. | De mist is opgetrokken. | Üzerindeki sis kalktı.
Script/CRM_Offer_One_Time | One-time offer | Einmaliges Angebot | Offre unique | Oferta única | Offerta unica | Oferta única | Eenmalig aanbod | Tek seferlik teklif
Script/CRM_Offer_GiveUp_Body | This offer will not come back. Give it up? | Dieses Angebot kommt nicht wieder. Aufgeben? | Cette offre ne reviendra pas. Y renoncer ? | Esta oferta no volverá. ¿Renunciar? | Questa offerta non tornerà. Rinunciare? | Esta oferta não voltará. Desistir? | Dit aanbod komt niet terug. Opgeven? | Bu teklif geri gelmeyecek. Vazgeçilsin mi?
Script/CRM_Offer_GiveUp | Give up | Aufgeben | Renoncer | Renunciar | Rinuncia | Desistir | Opgeven | Vazgeç
Script/CRM_Offer_Keep | Keep it | Behalten | La garder | Conservar | Tienila | Manter | Houden | Sakla
Script/CRM_Offer_LastPrice | Before: {0} | Vorher: {0} | Avant : {0} | Antes: {0} | Prima: {0} | Antes: {0} | Eerder: {0} | Önceki: {0}
Script/CRM_Offer_Shop_Title | Offers | Angebote | Offres | Ofertas | Offerte | Ofertas | Aanbiedingen | Teklifler
Script/CRM_Offer_FlipAll | Flip all | Alle umdrehen | Tout retourner | Voltear todo | Gira tutte | Virar todas | Alles omdraaien | Hepsini çevir
Script/CRM_Offer_SkipAnimation | Skip | Überspringen | Passer | Saltar | Salta | Pular | Overslaan | Geç
Script/CRM_Offer_Sample | A sample offer | Ein Beispielangebot | Une offre d'exemple | Una oferta de muestra | Un'offerta di esempio | Uma oferta de exemplo | Een voorbeeldaanbod | Örnek bir teklif
Script/CRM_Offer_Sample_Berries | Berry basket | Beerenkorb | Panier de baies | Cesta de bayas | Cesto di bacche | Cesta de frutinhas | Bessenmand | Meyve sepeti
Script/CRM_Offer_Sample_Builder | Builder's crate | Baumeisterkiste | Caisse du bâtisseur | Caja del constructor | Cassa del costruttore | Caixa do construtor | Bouwerskist | Yapıcı sandığı
Script/CRM_Offer_Sample_Gems | Gem pouch | Edelsteinbeutel | Bourse de gemmes | Bolsa de gemas | Sacchetto di gemme | Bolsa de gemas | Edelsteenbuidel | Mücevher kesesi
Script/CRM_Offer_Sample_Welcome | Welcome bundle | Willkommenspaket | Pack de bienvenue | Lote de bienvenida | Pacchetto di benvenuto | Pacote de boas-vindas | Welkomstpakket | Hoş geldin paketi
Dialogs/Paid_Icebreaking_Super_Value_5 | Value | Wert | Valeur | Valor | Valore | Valor | Waarde | Değer
""";
}
