namespace Korvane.ContentGen.Text;

/// <summary>The HUD's live-event texts: the event notices and the event buttons' captions and the world-map button's tile-game tip (joined into the interface table).</summary>
public static class HudEventTexts
{
    public const string Table = """
Script/Event_Title | {0} | {0} | {0} | {0} | {0} | {0} | {0} | {0}
Script/Event_Offline_Popup_Desc | The event needs a connection to keep its time. Connect again to play on. | Das Event braucht eine Verbindung, um seine Zeit zu halten. Verbinde dich wieder, um weiterzuspielen. | L'événement a besoin d'une connexion pour suivre son temps. Reconnecte-toi pour continuer. | El evento necesita conexión para llevar su tiempo. Vuelve a conectarte para seguir. | L'evento ha bisogno di una connessione per tenere il tempo. Riconnettiti per continuare. | O evento precisa de conexão para marcar o tempo. Conecte-se de novo para continuar. | Het evenement heeft een verbinding nodig om de tijd bij te houden. Maak opnieuw verbinding om verder te spelen. | Etkinliğin süresini tutması için bağlantı gerekiyor. Devam etmek için yeniden bağlan.
Script/Event_Event_Over_Popup_Desc | This event is over. Thanks for playing! | Dieses Event ist vorbei. Danke fürs Spielen! | Cet événement est terminé. Merci d'avoir joué ! | Este evento ha terminado. ¡Gracias por jugar! | Questo evento è finito. Grazie per aver giocato! | Este evento acabou. Obrigado por jogar! | Dit evenement is voorbij. Bedankt voor het spelen! | Bu etkinlik sona erdi. Oynadığın için teşekkürler!
Script/Event_Gacha_Button | Prizes | Preise | Prix | Premios | Premi | Prêmios | Prijzen | Ödüller
Script/Event_Secret_Gift_Button | Gift | Geschenk | Cadeau | Regalo | Regalo | Presente | Cadeau | Hediye
Script/Woolstack_World_Map_Tip | A new game to play! | Ein neues Spiel wartet! | Un nouveau jeu t'attend ! | ¡Un juego nuevo te espera! | Un nuovo gioco ti aspetta! | Um novo jogo te espera! | Een nieuw spel wacht! | Yeni bir oyun seni bekliyor!
Script/Event_Secret_Gift_Senior | Big gift | Großes Geschenk | Gros cadeau | Gran regalo | Grande regalo | Grande presente | Groot cadeau | Büyük hediye
""";
}
