/*
 * Provides the wording of the gift screens in eight languages: the hub's tabs and news, the growth
 * pack and its stages, the first-purchase offer, the sign-in gifts with their late claims, and the
 * next-day gift that asks for raised creatures. It is one constant without state. Some keys do not
 * match what their text says, such as Dialogs/Cure_The_Dry_Land_First for "Raise more creatures
 * first.", so go by the text when looking for a row. Varying numbers come in through placeholders;
 * fixed ones, such as the three days in FirstCharge_Body, are part of the wording and must be
 * changed in each language.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The welfare hub, the growth fund and the first-purchase gift (joined into the interface table).</summary>
public static class WelfareTexts
{
    /// <summary>
    /// The columns are key, English, German, French, Spanish, Italian, Portuguese, Dutch, Turkish.
    /// Sign_Reward_Tips_5 and Sign_Reward_Tips_23 take two values, the used count first: 1 and 3
    /// give "Free repairs used: 1/3". A slot may stand anywhere in a translation, as in Turkish
    /// "{0}. günü kaçırdın", so fill the whole text instead of appending a number.
    /// Second_Day_Ver43_Tips_1_One is the form for one creature and Second_Day_Ver43_Tips_1 the
    /// plural; the text cannot choose, so the caller must. No line break follows the last row, so
    /// text joined behind it has to bring its own.
    /// </summary>
    public const string Table = """
Script/Welfare_Title | Gifts | Geschenke | Cadeaux | Regalos | Regali | Presentes | Cadeaus | Hediyeler
Script/Welfare_Tab_Notice | News | Neuigkeiten | Nouvelles | Noticias | Notizie | Notícias | Nieuws | Haberler
Script/Welfare_Tab_NextDay | Tomorrow | Morgen | Demain | Mañana | Domani | Amanhã | Morgen | Yarın
Script/Welfare_Tab_SevenDay | 7 days | 7 Tage | 7 jours | 7 días | 7 giorni | 7 dias | 7 dagen | 7 gün
Script/Welfare_Tab_MonthDay | Calendar | Kalender | Calendrier | Calendario | Calendario | Calendário | Kalender | Takvim
Script/Welfare_Tab_GrowReward | Growth fund | Wachstumsfonds | Fonds de croissance | Fondo de crecimiento | Fondo crescita | Fundo de crescimento | Groeifonds | Büyüme fonu
Script/Welfare_Tab_SevenDayTask | 7-day tasks | 7-Tage-Aufgaben | Tâches 7 jours | Tareas de 7 días | Compiti 7 giorni | Tarefas de 7 dias | 7-dagentaken | 7 günlük görevler
Script/Welfare_LuckDraw | Lucky roulette | Glücksroulette | Roulette chanceuse | Ruleta de la suerte | Roulette fortunata | Roleta da sorte | Geluksroulette | Şans ruleti
Script/Welfare_NoNotices | No news right now. | Gerade keine Neuigkeiten. | Pas de nouvelles pour l'instant. | No hay noticias ahora. | Nessuna notizia per ora. | Sem notícias agora. | Nu geen nieuws. | Şu an haber yok.
Misc/Cloud_Save_Tips_Banner_Body | Save your camp in the cloud: {0} gems | Sichere dein Lager in der Cloud: {0} Edelsteine | Sauvegarde ton camp dans le cloud : {0} gemmes | Guarda tu campamento en la nube: {0} gemas | Salva il campo nel cloud: {0} gemme | Salve o acampamento na nuvem: {0} gemas | Bewaar je kamp in de cloud: {0} edelstenen | Kampını buluta kaydet: {0} mücevher
Script/Growth_Points | Camp points: {0} | Lagerpunkte: {0} | Points du camp : {0} | Puntos del campamento: {0} | Punti campo: {0} | Pontos do acampamento: {0} | Kamppunten: {0} | Kamp puanı: {0}
Script/Growth_Buy | Unlock all | Alles freischalten | Tout débloquer | Desbloquear todo | Sblocca tutto | Desbloquear tudo | Alles ontgrendelen | Hepsini aç
Script/Growth_Bought | Growth pack owned ✓ | Wachstumspaket gekauft ✓ | Pack de croissance acquis ✓ | Pack de crecimiento comprado ✓ | Pacchetto crescita acquistato ✓ | Pacote de crescimento comprado ✓ | Groeipakket gekocht ✓ | Büyüme paketi alındı ✓
Script/Growth_Continue | Continue | Weiter | Continuer | Continuar | Continua | Continuar | Verder | Devam
Script/Growth_Claimed | Claimed | Abgeholt | Récupéré | Recogido | Riscosso | Resgatado | Opgehaald | Alındı
Script/Growth_Pack_Title | Growth pack | Wachstumspaket | Pack de croissance | Pack de crecimiento | Pacchetto crescita | Pacote de crescimento | Groeipakket | Büyüme paketi
Script/Growth_Pack_Now | Yours at once: | Sofort deins: | À toi tout de suite : | Tuyo al instante: | Subito tuo: | Seu na hora: | Meteen van jou: | Hemen senin:
Script/Growth_Pack_Unlocks | Unlocks every stage's extra rewards: | Schaltet die Extra-Belohnungen jeder Stufe frei: | Débloque les récompenses en plus de chaque étape : | Desbloquea las recompensas extra de cada etapa: | Sblocca i premi extra di ogni fase: | Desbloqueia as recompensas extras de cada etapa: | Ontgrendelt de extra beloningen van elke fase: | Her aşamanın ek ödüllerini açar:
Script/Growth_Pack_Thanks | Thank you! Unlocked so far: | Danke! Bisher freigeschaltet: | Merci ! Débloqué jusqu'ici : | ¡Gracias! Desbloqueado hasta ahora: | Grazie! Sbloccato finora: | Obrigado! Desbloqueado até agora: | Bedankt! Tot nu toe ontgrendeld: | Teşekkürler! Şimdiye kadar açılan:
Dialogs/Grow_Reward_Tips_7 | Stage {0} | Stufe {0} | Étape {0} | Etapa {0} | Fase {0} | Etapa {0} | Fase {0} | Aşama {0}
Script/FirstCharge_Title | First purchase gift | Erstkauf-Geschenk | Cadeau du premier achat | Regalo de primera compra | Regalo primo acquisto | Presente da primeira compra | Eerste-aankoopcadeau | İlk alım hediyesi
Script/FirstCharge_Body | Buy once, collect a bundle on each of three days! | Einmal kaufen, drei Tage lang je ein Paket holen! | Achète une fois, récupère un lot chaque jour pendant trois jours ! | ¡Compra una vez y recoge un lote cada día durante tres días! | Compra una volta, ritira un pacco al giorno per tre giorni! | Compre uma vez e receba um pacote por dia durante três dias! | Koop één keer en haal drie dagen lang elke dag een bundel! | Bir kez al, üç gün boyunca her gün bir paket topla!
Script/FirstCharge_Buy | Buy | Kaufen | Acheter | Comprar | Acquista | Comprar | Kopen | Satın al
Dialogs/Sign_Reward_Tips_2 | Day {0} | Tag {0} | Jour {0} | Día {0} | Giorno {0} | Dia {0} | Dag {0} | Gün {0}
Script/SignIn_SevenDay_Title | Sign in each day for a gift | Melde dich täglich an für ein Geschenk | Connecte-toi chaque jour pour un cadeau | Entra cada día para un regalo | Accedi ogni giorno per un regalo | Entre todo dia para ganhar um presente | Log elke dag in voor een cadeau | Her gün giriş yap, hediye al
Dialogs/Sign_Reward_Tips_4 | Calendar of month {0} | Kalender des Monats {0} | Calendrier du mois {0} | Calendario del mes {0} | Calendario del mese {0} | Calendário do mês {0} | Kalender van maand {0} | {0}. ayın takvimi
Dialogs/Sign_Reward_Tips_5 | Free repairs used: {0}/{1} | Freie Nachholtage: {0}/{1} | Rattrapages gratuits : {0}/{1} | Recuperaciones gratis: {0}/{1} | Recuperi gratuiti: {0}/{1} | Recuperações grátis: {0}/{1} | Gratis inhalen: {0}/{1} | Ücretsiz telafi: {0}/{1}
Dialogs/Sign_Reward_Tips_8 | {0} days | {0} Tage | {0} jours | {0} días | {0} giorni | {0} dias | {0} dagen | {0} gün
Dialogs/Sign_Reward_Tips_23 | Repair free ({0}/{1} used) | Gratis nachholen ({0}/{1}) | Rattraper gratuitement ({0}/{1}) | Recuperar gratis ({0}/{1}) | Recupera gratis ({0}/{1}) | Recuperar grátis ({0}/{1}) | Gratis inhalen ({0}/{1}) | Ücretsiz telafi ({0}/{1})
Dialogs/Sign_Reward_Get_Rewards_Title | You got rewards! | Du hast Belohnungen erhalten! | Tu as reçu des récompenses ! | ¡Has recibido recompensas! | Hai ricevuto delle ricompense! | Você recebeu recompensas! | Je hebt beloningen gekregen! | Ödüller kazandın!
Script/SignIn_Repair_Body | You missed day {0}. Claim it late? | Tag {0} verpasst. Jetzt nachholen? | Jour {0} manqué. Le récupérer ? | Te perdiste el día {0}. ¿Recuperarlo? | Hai perso il giorno {0}. Recuperarlo? | Você perdeu o dia {0}. Recuperar? | Dag {0} gemist. Nu inhalen? | {0}. günü kaçırdın. Telafi edilsin mi?
Script/SignIn_Repair_Paid | Repair for {0} gems | Für {0} Edelsteine nachholen | Rattraper pour {0} gemmes | Recuperar por {0} gemas | Recupera per {0} gemme | Recuperar por {0} gemas | Inhalen voor {0} edelstenen | {0} mücevhere telafi et
Script/SignIn_Later_Day | This day's gift opens on its day. | Dieses Geschenk öffnet sich an seinem Tag. | Ce cadeau s'ouvre le jour venu. | Este regalo se abre en su día. | Questo regalo si apre nel suo giorno. | Este presente abre no seu dia. | Dit cadeau gaat op die dag open. | Bu hediye kendi gününde açılır.
Script/SignIn_Milestone_NotYet | Sign in on {0} days this month to claim it. | Melde dich diesen Monat an {0} Tagen an, um es zu holen. | Connecte-toi {0} jours ce mois-ci pour l'obtenir. | Entra {0} días este mes para recogerlo. | Accedi {0} giorni questo mese per riscuoterlo. | Entre em {0} dias neste mês para resgatar. | Log deze maand {0} dagen in om het op te halen. | Almak için bu ay {0} gün giriş yap.
Script/NextDay_Title | Come back for a gift | Komm wieder für ein Geschenk | Reviens pour un cadeau | Vuelve por un regalo | Torna per un regalo | Volte para ganhar um presente | Kom terug voor een cadeau | Hediye için geri dön
Dialogs/Second_Day_Ver43_Tips_1 | Raise {0} more creatures | Zieh noch {0} Kreaturen groß | Élève encore {0} créatures | Cría {0} criaturas más | Alleva altre {0} creature | Crie mais {0} criaturas | Kweek nog {0} wezens | {0} yaratık daha yetiştir
Dialogs/Second_Day_Ver43_Tips_1_One | Raise {0} more creature | Zieh noch {0} Kreatur groß | Élève encore {0} créature | Cría {0} criatura más | Alleva ancora {0} creatura | Crie mais {0} criatura | Kweek nog {0} wezen | {0} yaratık daha yetiştir
Dialogs/LandMark_Repair_Building_Tips_3 | Creatures ready! | Kreaturen bereit! | Créatures prêtes ! | ¡Criaturas listas! | Creature pronte! | Criaturas prontas! | Wezens klaar! | Yaratıklar hazır!
Dialogs/Return_Reward_Tips_6 | Come back when the clock runs out. | Komm zurück, wenn die Uhr abgelaufen ist. | Reviens quand le temps est écoulé. | Vuelve cuando acabe el reloj. | Torna quando il tempo è scaduto. | Volte quando o relógio zerar. | Kom terug als de klok is afgelopen. | Süre dolunca geri gel.
Dialogs/Cure_The_Dry_Land_First | Raise more creatures first. | Zieh zuerst mehr Kreaturen groß. | Élève d'abord plus de créatures. | Primero cría más criaturas. | Prima alleva più creature. | Crie mais criaturas primeiro. | Kweek eerst meer wezens. | Önce daha çok yaratık yetiştir.
Dialogs/Messaging_Claim | Claim | Abholen | Récupérer | Recoger | Riscuoti | Resgatar | Ophalen | Al
""";
}
