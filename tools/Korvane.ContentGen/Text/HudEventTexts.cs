/*
 * Supplies the wording for a live event from its start notice to its end, as a constant string
 * with one keyed row per text and eight language cells per row. The rows build on each other: a
 * unit row words an amount, the pair row joins two such pieces, and the result suits the slot of
 * the starts-in or ends-in row. Slots sit where each language's grammar wants them, so a caller
 * has to fill them by number and not glue words around a value. The string is fixed at compile
 * time and keeps no state.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The HUD's live-event texts: the event notices, the event buttons' captions, the event window's words, the time units of the event timers and the world-map button's tile-game tip (joined into the interface table).</summary>
public static class HudEventTexts
{
    /// <summary>
    /// Singular and plural are separate keys, so the choice between them falls to whoever fills the
    /// slot: 1 takes Time_Day for "1 day", 2 takes Time_Days for "2 days". Turkish repeats the same
    /// form in both rows, and Dutch does so for hours, so equal cells there are no copying slip.
    /// With "2 days" and "5 hours", Time_Pair gives "2 days, 5 hours" in English, and Event_Ends_In
    /// then gives "Ends in 2 days, 5 hours". Turkish puts the time first in that row. Event_Title
    /// is a bare slot in all eight languages, so its whole wording comes from the value passed in.
    /// </summary>
    public const string Table = """
Script/Event_Title | {0} | {0} | {0} | {0} | {0} | {0} | {0} | {0}
Script/Event_Offline_Popup_Desc | The event needs a connection to keep its time. Connect again to play on. | Das Event braucht eine Verbindung, um seine Zeit zu halten. Verbinde dich wieder, um weiterzuspielen. | L'événement a besoin d'une connexion pour suivre son temps. Reconnecte-toi pour continuer. | El evento necesita conexión para llevar su tiempo. Vuelve a conectarte para seguir. | L'evento ha bisogno di una connessione per tenere il tempo. Riconnettiti per continuare. | O evento precisa de conexão para marcar o tempo. Conecte-se de novo para continuar. | Het evenement heeft een verbinding nodig om de tijd bij te houden. Maak opnieuw verbinding om verder te spelen. | Etkinliğin süresini tutması için bağlantı gerekiyor. Devam etmek için yeniden bağlan.
Script/Event_Event_Over_Popup_Desc | This event is over. Thanks for playing! | Dieses Event ist vorbei. Danke fürs Spielen! | Cet événement est terminé. Merci d'avoir joué ! | Este evento ha terminado. ¡Gracias por jugar! | Questo evento è finito. Grazie per aver giocato! | Este evento acabou. Obrigado por jogar! | Dit evenement is voorbij. Bedankt voor het spelen! | Bu etkinlik sona erdi. Oynadığın için teşekkürler!
Script/Event_Gacha_Button | Prizes | Preise | Prix | Premios | Premi | Prêmios | Prijzen | Ödüller
Script/Event_Secret_Gift_Button | Gift | Geschenk | Cadeau | Regalo | Regalo | Presente | Cadeau | Hediye
Script/Woolstack_World_Map_Tip | A new game to play! | Ein neues Spiel wartet! | Un nouveau jeu t'attend ! | ¡Un juego nuevo te espera! | Un nuovo gioco ti aspetta! | Um novo jogo te espera! | Een nieuw spel wacht! | Yeni bir oyun seni bekliyor!
Script/Event_Secret_Gift_Senior | Big gift | Großes Geschenk | Gros cadeau | Gran regalo | Grande regalo | Grande presente | Groot cadeau | Büyük hediye
Script/Event_Button | Event | Event | Événement | Evento | Evento | Evento | Evenement | Etkinlik
Script/Event_Starts_In | Starts in {0} | Beginnt in {0} | Commence dans {0} | Empieza en {0} | Inizia tra {0} | Começa em {0} | Begint over {0} | {0} içinde başlıyor
Script/Event_Not_Enough_Power | Your camp needs more creature power to join this event. | Dein Lager braucht mehr Kreaturenkraft für dieses Event. | Ton camp a besoin de plus de puissance de créatures pour cet événement. | Tu campamento necesita más poder de criaturas para este evento. | Il tuo campo ha bisogno di più potere delle creature per questo evento. | Seu acampamento precisa de mais poder de criaturas para este evento. | Je kamp heeft meer wezenkracht nodig voor dit evenement. | Bu etkinliğe katılmak için kampının daha fazla yaratık gücüne ihtiyacı var.
Script/Event_Ends_In | Ends in {0} | Endet in {0} | Se termine dans {0} | Termina en {0} | Termina tra {0} | Termina em {0} | Eindigt over {0} | {0} içinde bitiyor
Script/Event_Points | Points: {0} | Punkte: {0} | Points : {0} | Puntos: {0} | Punti: {0} | Pontos: {0} | Punten: {0} | Puan: {0}
Script/Event_Tier_Reached | Reached | Erreicht | Atteint | Logrado | Raggiunto | Alcançado | Behaald | Ulaşıldı
Script/Event_Event_Over | The event is over | Das Event ist vorbei | L'événement est terminé | El evento ha terminado | L'evento è finito | O evento acabou | Het evenement is voorbij | Etkinlik sona erdi
Script/Event_Play_Button | Play | Spielen | Jouer | Jugar | Gioca | Jogar | Spelen | Oyna
Script/Time_Day | {0} day | {0} Tag | {0} jour | {0} día | {0} giorno | {0} dia | {0} dag | {0} gün
Script/Time_Days | {0} days | {0} Tage | {0} jours | {0} días | {0} giorni | {0} dias | {0} dagen | {0} gün
Script/Time_Hour | {0} hour | {0} Stunde | {0} heure | {0} hora | {0} ora | {0} hora | {0} uur | {0} saat
Script/Time_Hours | {0} hours | {0} Stunden | {0} heures | {0} horas | {0} ore | {0} horas | {0} uur | {0} saat
Script/Time_Minute | {0} minute | {0} Minute | {0} minute | {0} minuto | {0} minuto | {0} minuto | {0} minuut | {0} dakika
Script/Time_Minutes | {0} minutes | {0} Minuten | {0} minutes | {0} minutos | {0} minuti | {0} minutos | {0} minuten | {0} dakika
Script/Time_Second | {0} second | {0} Sekunde | {0} seconde | {0} segundo | {0} secondo | {0} segundo | {0} seconde | {0} saniye
Script/Time_Seconds | {0} seconds | {0} Sekunden | {0} secondes | {0} segundos | {0} secondi | {0} segundos | {0} seconden | {0} saniye
Script/Time_Pair | {0}, {1} | {0}, {1} | {0} et {1} | {0} y {1} | {0} e {1} | {0} e {1} | {0} en {1} | {0} {1}
""";
}
