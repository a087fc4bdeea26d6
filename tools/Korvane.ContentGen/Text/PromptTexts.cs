/*
 * Provides the wording for gift offers, the switch that turns purchases off, the refusal to spend
 * gems, the energy refill and the offers of more currency. Each row is a key and eight texts, and
 * position alone tells the language, in the same order as the entries of PassWords.Words. Keys are
 * identifiers and not prose: spellings such as GiftGag and ThreeChoise, and the key
 * Chest_Slot_Bought without a group prefix, must match what looks them up, so correcting one here
 * alone would break that lookup.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The currency prompts, the energy room, the three-choice offer and the no-purchase mode.</summary>
public static class PromptTexts
{
    /// <summary>
    /// In the NoPurchaseMode rows, enabling the mode means switching purchases off:
    /// NoPurchaseMode_Enable reads "Turn purchases off" and Dialog_EnableNoPurchaseMode_Title
    /// "Purchases are off". Swapping them by the sound of the key would tell the player the
    /// opposite. NoPurchaseMode_CurrentSetting has the table's only placeholder, and its filling
    /// must be a state word that fits after "Purchases are" in each language.
    /// NoPurchaseMode_IncorrectCode promises a new code below, so it is true only if a wrong entry
    /// replaces the code. The Number rows give the same digit in all eight languages, one key per
    /// digit from 0 to 9.
    /// </summary>
    public const string Table = """
Script/CheckInGiftGag_Title | Check-in gift bag | Anmelde-Geschenktüte | Sac cadeau de connexion | Bolsa de regalo diaria | Borsa regalo dell'accesso | Sacola de presente do login | Inlogcadeautas | Giriş hediye çantası
Script/CheckInGiftGag_Bought | Bought | Gekauft | Acheté | Comprado | Acquistato | Comprado | Gekocht | Satın alındı
Script/ThreeAndOneGift_Title | 3 + 1 gift | 3 + 1 Geschenk | Cadeau 3 + 1 | Regalo 3 + 1 | Regalo 3 + 1 | Presente 3 + 1 | 3 + 1 cadeau | 3 + 1 hediye
Script/ThreeAndOneGift_Free | Free | Gratis | Gratuit | Gratis | Gratis | Grátis | Gratis | Ücretsiz
Script/ThreeAndOneGift_Claimed | Claimed | Erhalten | Réclamé | Reclamado | Riscattato | Resgatado | Ontvangen | Alındı
Script/ThreeAndOneGift_Locked | Buy the three packs to get this one free | Kaufe die drei Pakete, dann ist dieses gratis | Achetez les trois packs pour recevoir celui-ci | Compra los tres packs y este es gratis | Compra i tre pacchetti e questo è gratis | Compre os três pacotes e ganhe este | Koop de drie pakketten en krijg dit gratis | Üç paketi al, bu ücretsiz olsun
Chest_Slot_Bought | Bought | Gekauft | Acheté | Comprado | Acquistato | Comprado | Gekocht | Satın alındı
Script/CloneGiftBag_Title | Clone gift bag | Klon-Geschenktüte | Sac cadeau clone | Bolsa de regalo clon | Borsa regalo clone | Sacola de presente clone | Kloon-cadeautas | Klon hediye çantası
Script/Button_Enable | Enable | Aktivieren | Activer | Activar | Attiva | Ativar | Inschakelen | Etkinleştir
Script/Button_Disable | Disable | Deaktivieren | Désactiver | Desactivar | Disattiva | Desativar | Uitschakelen | Devre dışı bırak
Script/Button_Change | Change | Ändern | Modifier | Cambiar | Cambia | Alterar | Wijzigen | Değiştir
Dialogs/Settings_Purchases | Purchases | Käufe | Achats | Compras | Acquisti | Compras | Aankopen | Satın almalar
Script/NoPurchaseMode_Title | Purchases | Käufe | Achats | Compras | Acquisti | Compras | Aankopen | Satın almalar
Script/NoPurchaseMode_CurrentSetting | Purchases are {0} | Käufe sind {0} | Les achats sont {0} | Las compras están {0} | Gli acquisti sono {0} | As compras estão {0} | Aankopen staan {0} | Satın almalar {0}
Script/Dialog_NoPurchaseMode_Directions_Enable | To turn purchases off, type the code below. | Gib den Code unten ein, um Käufe zu deaktivieren. | Pour désactiver les achats, saisis le code ci-dessous. | Para desactivar las compras, escribe el código de abajo. | Per disattivare gli acquisti, digita il codice qui sotto. | Para desativar as compras, digite o código abaixo. | Typ de code hieronder om aankopen uit te schakelen. | Satın almaları kapatmak için aşağıdaki kodu yaz.
Script/Dialog_NoPurchaseMode_Directions_Disable | To turn purchases on again, type the code below. | Gib den Code unten ein, um Käufe wieder zu aktivieren. | Pour réactiver les achats, saisis le code ci-dessous. | Para volver a activar las compras, escribe el código de abajo. | Per riattivare gli acquisti, digita il codice qui sotto. | Para reativar as compras, digite o código abaixo. | Typ de code hieronder om aankopen weer in te schakelen. | Satın almaları yeniden açmak için aşağıdaki kodu yaz.
Script/NoPurchaseMode_Enable | Turn purchases off | Käufe deaktivieren | Désactiver les achats | Desactivar compras | Disattiva acquisti | Desativar compras | Aankopen uitschakelen | Satın almaları kapat
Script/NoPurchaseMode_Disable | Turn purchases on | Käufe aktivieren | Activer les achats | Activar compras | Attiva acquisti | Ativar compras | Aankopen inschakelen | Satın almaları aç
Script/NoPurchaseMode_IncorrectCode | That code was not right. Please type the new code below. | Der Code war falsch. Bitte gib den neuen Code unten ein. | Ce code n'était pas correct. Saisis le nouveau code ci-dessous. | Ese código no era correcto. Escribe el nuevo código de abajo. | Il codice non era corretto. Digita il nuovo codice qui sotto. | Esse código não estava certo. Digite o novo código abaixo. | Die code klopte niet. Typ de nieuwe code hieronder. | Kod yanlıştı. Lütfen aşağıdaki yeni kodu yaz.
Script/Dialog_EnableNoPurchaseMode_Title | Purchases are off | Käufe sind deaktiviert | Achats désactivés | Compras desactivadas | Acquisti disattivati | Compras desativadas | Aankopen uitgeschakeld | Satın almalar kapalı
Script/Dialog_EnableNoPurchaseMode_Body | Nothing can be bought and no gems can be spent until purchases are turned on again in the settings. | Bis Käufe in den Einstellungen wieder aktiviert werden, kann nichts gekauft und kein Juwel ausgegeben werden. | Rien ne peut être acheté et aucune gemme dépensée tant que les achats ne sont pas réactivés dans les réglages. | No se puede comprar nada ni gastar gemas hasta que se vuelvan a activar las compras en los ajustes. | Non si può acquistare nulla né spendere gemme finché gli acquisti non vengono riattivati nelle impostazioni. | Nada pode ser comprado e nenhuma gema gasta até as compras serem reativadas nas configurações. | Er kan niets worden gekocht en geen edelsteen worden uitgegeven tot aankopen weer in de instellingen worden ingeschakeld. | Ayarlardan satın almalar yeniden açılana kadar hiçbir şey alınamaz ve mücevher harcanamaz.
Script/Dialog_DisableNoPurchaseMode_Title | Purchases are on | Käufe sind aktiviert | Achats activés | Compras activadas | Acquisti attivati | Compras ativadas | Aankopen ingeschakeld | Satın almalar açık
Script/Dialog_DisableNoPurchaseMode_Body | Shop purchases and gem spending are allowed again. | Käufe im Shop und das Ausgeben von Juwelen sind wieder erlaubt. | Les achats en boutique et les dépenses de gemmes sont de nouveau permis. | Las compras en la tienda y el gasto de gemas vuelven a estar permitidos. | Gli acquisti nel negozio e la spesa di gemme sono di nuovo consentiti. | Compras na loja e gastos de gemas estão permitidos de novo. | Aankopen in de winkel en het uitgeven van edelstenen zijn weer toegestaan. | Mağaza alışverişi ve mücevher harcama yeniden serbest.
Script/Dialog_CannotSpendGemsChild_Title | Gems can't be spent | Juwelen können nicht ausgegeben werden | Impossible de dépenser des gemmes | No se pueden gastar gemas | Impossibile spendere gemme | Não é possível gastar gemas | Edelstenen kunnen niet worden uitgegeven | Mücevher harcanamaz
Script/Dialog_CannotSpendGemsChild_Body | Purchases are turned off in the settings, so gems can't be spent now. | Käufe sind in den Einstellungen deaktiviert, daher können jetzt keine Juwelen ausgegeben werden. | Les achats sont désactivés dans les réglages : impossible de dépenser des gemmes pour l'instant. | Las compras están desactivadas en los ajustes, así que ahora no se pueden gastar gemas. | Gli acquisti sono disattivati nelle impostazioni, quindi ora non si possono spendere gemme. | As compras estão desativadas nas configurações, então não é possível gastar gemas agora. | Aankopen zijn uitgeschakeld in de instellingen, dus edelstenen kunnen nu niet worden uitgegeven. | Satın almalar ayarlardan kapatıldı, bu yüzden şu an mücevher harcanamaz.
Script/Dialog_RefillChalices_Title | Refill energy | Energie auffüllen | Recharger l'énergie | Recargar energía | Ricarica energia | Recarregar energia | Energie bijvullen | Enerjiyi doldur
Script/Dialog_RefillChalices_Body | Fill your energy to the top for gems? | Energie für Juwelen ganz auffüllen? | Remplir ton énergie au maximum contre des gemmes ? | ¿Llenar tu energía al máximo a cambio de gemas? | Riempire l'energia al massimo con le gemme? | Encher sua energia ao máximo com gemas? | Je energie helemaal bijvullen voor edelstenen? | Enerjini mücevherle tamamen doldurmak ister misin?
Script/Dialog_NoEnergy_ShortcutToCamp_Header | Play in the camp | Im Lager spielen | Jouer au camp | Jugar en el campamento | Gioca al campo | Jogar no acampamento | Speel in het kamp | Kampta oyna
Script/Dialog_NoEnergy_ShortcutToCamp_Body | Playing in the camp costs no energy. Your energy comes back while you are there. | Im Lager zu spielen kostet keine Energie. Deine Energie kehrt währenddessen zurück. | Jouer au camp ne coûte pas d'énergie. Ton énergie revient pendant ce temps. | Jugar en el campamento no cuesta energía. Tu energía se recupera mientras tanto. | Giocare al campo non costa energia. Nel frattempo la tua energia torna. | Jogar no acampamento não custa energia. Sua energia volta enquanto isso. | Spelen in het kamp kost geen energie. Je energie komt intussen terug. | Kampta oynamak enerji harcamaz. Bu sırada enerjin geri gelir.
Script/Button_PlayCamp | Go to camp | Zum Lager | Aller au camp | Ir al campamento | Vai al campo | Ir ao acampamento | Naar het kamp | Kampa git
Script/NotEnergyRoom_Title | Out of energy | Keine Energie mehr | Plus d'énergie | Sin energía | Energia esaurita | Sem energia | Geen energie meer | Enerji bitti
Script/NotEnergyRoom_Body | You need more energy. Refill it now or take the free energy. | Du brauchst mehr Energie. Fülle sie jetzt auf oder nimm die Gratis-Energie. | Il te faut plus d'énergie. Recharge-la maintenant ou prends l'énergie gratuite. | Necesitas más energía. Recárgala ahora o toma la energía gratis. | Ti serve più energia. Ricaricala ora o prendi l'energia gratuita. | Você precisa de mais energia. Recarregue agora ou pegue a energia grátis. | Je hebt meer energie nodig. Vul nu bij of neem de gratis energie. | Daha fazla enerjiye ihtiyacın var. Şimdi doldur ya da ücretsiz enerjiyi al.
Script/NotEnergyRoom_Refill | Refill now | Jetzt auffüllen | Recharger | Recargar ya | Ricarica ora | Recarregar | Nu bijvullen | Şimdi doldur
Script/NotEnergyRoom_Free | Free energy | Gratis-Energie | Énergie gratuite | Energía gratis | Energia gratuita | Energia grátis | Gratis energie | Ücretsiz enerji
Script/NotEnergyRoom_FreeReady | Free | Gratis | Gratuit | Gratis | Gratis | Grátis | Gratis | Ücretsiz
Script/ThreeChoise_Title_Gems | Get more gems | Mehr Juwelen | Plus de gemmes | Más gemas | Altre gemme | Mais gemas | Meer edelstenen | Daha fazla mücevher
Script/ThreeChoise_Title_Coins | Get more coins | Mehr Münzen | Plus de pièces | Más monedas | Altre monete | Mais moedas | Meer munten | Daha fazla altın
Script/ThreeChoise_Title_Stone | Get more stone | Mehr Stein | Plus de pierre | Más piedra | Altra pietra | Mais pedra | Meer steen | Daha fazla taş
Script/ThreeChoise_Gems | Gems | Juwelen | Gemmes | Gemas | Gemme | Gemas | Edelstenen | Mücevher
Script/ThreeChoise_Coins | Coins | Münzen | Pièces | Monedas | Monete | Moedas | Munten | Altın
Script/ThreeChoise_Stone | Stone | Stein | Pierre | Piedra | Pietra | Pedra | Steen | Taş
Script/ThreeChoise_MoreGems | More gems | Mehr Juwelen | Plus de gemmes | Más gemas | Altre gemme | Mais gemas | Meer edelstenen | Daha fazla
Script/Number_0 | 0 | 0 | 0 | 0 | 0 | 0 | 0 | 0
Script/Number_1 | 1 | 1 | 1 | 1 | 1 | 1 | 1 | 1
Script/Number_2 | 2 | 2 | 2 | 2 | 2 | 2 | 2 | 2
Script/Number_3 | 3 | 3 | 3 | 3 | 3 | 3 | 3 | 3
Script/Number_4 | 4 | 4 | 4 | 4 | 4 | 4 | 4 | 4
Script/Number_5 | 5 | 5 | 5 | 5 | 5 | 5 | 5 | 5
Script/Number_6 | 6 | 6 | 6 | 6 | 6 | 6 | 6 | 6
Script/Number_7 | 7 | 7 | 7 | 7 | 7 | 7 | 7 | 7
Script/Number_8 | 8 | 8 | 8 | 8 | 8 | 8 | 8 | 8
Script/Number_9 | 9 | 9 | 9 | 9 | 9 | 9 | 9 | 9
""";
}
