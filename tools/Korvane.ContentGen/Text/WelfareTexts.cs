namespace Korvane.ContentGen.Text;

/// <summary>The welfare hub, the growth fund and the first-purchase gift (joined into the interface table).</summary>
public static class WelfareTexts
{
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
Dialogs/Grow_Reward_Tips_7 | Stage {0} | Stufe {0} | Étape {0} | Etapa {0} | Fase {0} | Etapa {0} | Fase {0} | Aşama {0}
Script/FirstCharge_Title | First purchase gift | Erstkauf-Geschenk | Cadeau du premier achat | Regalo de primera compra | Regalo primo acquisto | Presente da primeira compra | Eerste-aankoopcadeau | İlk alım hediyesi
Script/FirstCharge_Body | Buy once, collect a bundle on each of three days! | Einmal kaufen, drei Tage lang je ein Paket holen! | Achète une fois, récupère un lot chaque jour pendant trois jours ! | ¡Compra una vez y recoge un lote cada día durante tres días! | Compra una volta, ritira un pacco al giorno per tre giorni! | Compre uma vez e receba um pacote por dia durante três dias! | Koop één keer en haal drie dagen lang elke dag een bundel! | Bir kez al, üç gün boyunca her gün bir paket topla!
Script/FirstCharge_Buy | Buy | Kaufen | Acheter | Comprar | Acquista | Comprar | Kopen | Satın al
Dialogs/Sign_Reward_Tips_2 | Day {0} | Tag {0} | Jour {0} | Día {0} | Giorno {0} | Dia {0} | Dag {0} | Gün {0}
Dialogs/Messaging_Claim | Claim | Abholen | Récupérer | Recoger | Riscuoti | Resgatar | Ophalen | Al
""";
}
