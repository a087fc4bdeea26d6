/*
 * Supplies the wording for three event levels, the button into the event and the secret order
 * screen, as rows of a key and eight texts in a fixed language order, English first. The texts are
 * plain constant data, found by key, so a key must stay exactly as its users spell it even where
 * it says something else than the text: the key with Easter_2020 shows "Fairytale Town".
 */
namespace Korvane.ContentGen.Text;

/// <summary>The pass's event levels and their secret orders (joined into the interface table).</summary>
public static class PassEventTexts
{
    /// <summary>
    /// SecretOrder_Next takes a waiting time and SecretOrder_Banknotes an amount. With "2h" the
    /// first gives "New orders in 2h", while Turkish puts the time first, so the text must be
    /// filled as a whole and not built by appending. The amount stands after a colon, which spares
    /// the row a singular form. PassWords.Check looks at the English text and not at the key, so
    /// BigPass_Enter, whose English is "Enter the event", does not count as a pass text.
    /// </summary>
    public const string Table = """
Levels/Banner_Level_Event_Waterisland_v4 | Healing Wilderness | Heilende Wildnis | Nature guérisseuse | Naturaleza sanadora | Natura curativa | Natureza curativa | Helende wildernis | Şifalı Vahşi Doğa
Levels/Banner_Level_Event_Easter_2020 | Fairytale Town | Märchenstadt | Ville des contes | Pueblo de cuento | Città delle fiabe | Cidade dos Contos | Sprookjesstad | Masal Kasabası
Levels/Banner_Level_Event_Fire_v4 | Summer Beach | Sommerstrand | Plage d'été | Playa de verano | Spiaggia estiva | Praia de Verão | Zomerstrand | Yaz Plajı
Script/BigPass_Enter | Enter the event | Zum Event | Aller à l'évènement | Ir al evento | Vai all'evento | Ir ao evento | Naar het evenement | Etkinliğe git
Dialogs/Secret_Order_Ver48_Tips_2 | Secret orders | Geheime Aufträge | Commandes secrètes | Pedidos secretos | Ordini segreti | Pedidos secretos | Geheime bestellingen | Gizli siparişler
Script/SecretOrder_Give | Hand over | Abgeben | Livrer | Entregar | Consegna | Entregar | Afgeven | Teslim et
Script/SecretOrder_Redraw | New orders | Neue Aufträge | Nouvelles commandes | Pedidos nuevos | Nuovi ordini | Novos pedidos | Nieuwe bestellingen | Yeni siparişler
Script/SecretOrder_Next | New orders in {0} | Neue Aufträge in {0} | Nouvelles commandes dans {0} | Pedidos nuevos en {0} | Nuovi ordini tra {0} | Novos pedidos em {0} | Nieuwe bestellingen over {0} | {0} sonra yeni siparişler
Script/SecretOrder_Done | Done | Erledigt | Terminé | Hecho | Fatto | Feito | Klaar | Tamam
Script/SecretOrder_Banknotes | Banknotes: {0} | Banknoten: {0} | Billets : {0} | Billetes: {0} | Banconote: {0} | Cédulas: {0} | Bankbiljetten: {0} | Banknot: {0}
Script/SecretOrder_Empty | No orders right now | Gerade keine Aufträge | Aucune commande pour l'instant | Ningún pedido por ahora | Nessun ordine per ora | Nenhum pedido agora | Nu geen bestellingen | Şu an sipariş yok
""";
}
