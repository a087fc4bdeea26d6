/*
 * Supplies the wording for looking at a friend's camp as a single constant, with nothing to run or
 * set up. Two title-and-body pairs tell apart why no camp appears: the camp could not be loaded,
 * where the player is told to try later, or there is no connection to the game server. A third
 * pair covers an invite that fails, while a successful one has just the short InviteSent text. The
 * remaining rows are labels and buttons of the screen itself.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The visit to a friend's camp: its screen, and the dialogs when no camp can be shown.</summary>
public static class VisitTexts
{
    /// <summary>
    /// Cells are parted by pipes: the key, then English, German, French, Spanish, Italian,
    /// Portuguese, Dutch and Turkish. No row has a placeholder, so a number for Score, Level or
    /// Creature power has to stand beside the label, not inside it. Translations follow what a
    /// button does more than its English word: FriendCamp_Home is "Nach Hause" in German, but
    /// "Retour", "Volver" and "Voltar", meaning back, in French, Spanish and Portuguese. A dialog's
    /// title key is its body key plus _Title, so rename the two together.
    /// </summary>
    public const string Table = """
Dialogs/Friend_NoCamp_Error_Title | No camp to visit | Kein Lager zu besuchen | Aucun camp à visiter | No hay campamento que visitar | Nessun accampamento da visitare | Nenhum acampamento para visitar | Geen kamp om te bezoeken | Ziyaret edilecek kamp yok
Dialogs/Friend_NoCamp_Error | This friend's camp could not be loaded. Try again later. | Das Lager dieses Freundes konnte nicht geladen werden. Versuche es später noch einmal. | Le camp de cet ami n'a pas pu être chargé. Réessaie plus tard. | No se pudo cargar el campamento de este amigo. Inténtalo más tarde. | Non è stato possibile caricare l'accampamento di questo amico. Riprova più tardi. | Não foi possível carregar o acampamento deste amigo. Tente mais tarde. | Het kamp van deze vriend kon niet worden geladen. Probeer het later opnieuw. | Bu arkadaşın kampı yüklenemedi. Daha sonra tekrar dene.
Dialogs/Friend_Visit_Offline_Title | You are offline | Du bist offline | Tu es hors ligne | Estás sin conexión | Sei offline | Você está offline | Je bent offline | Çevrimdışısın
Dialogs/Friend_Visit_Offline | Visiting a friend's camp needs a connection to the game server. | Für den Besuch im Lager eines Freundes brauchst du eine Verbindung zum Spielserver. | Pour visiter le camp d'un ami, il faut une connexion au serveur de jeu. | Para visitar el campamento de un amigo necesitas conexión con el servidor del juego. | Per visitare l'accampamento di un amico serve una connessione al server di gioco. | Para visitar o acampamento de um amigo, é preciso estar conectado ao servidor do jogo. | Voor een bezoek aan het kamp van een vriend heb je verbinding met de spelserver nodig. | Bir arkadaşın kampını ziyaret etmek için oyun sunucusuna bağlantı gerekir.
Dialogs/FriendCamp_Home | Home | Nach Hause | Retour | Volver | Casa | Voltar | Naar huis | Eve dön
Dialogs/FriendCamp_Invite | Invite | Einladen | Inviter | Invitar | Invita | Convidar | Uitnodigen | Davet et
Dialogs/FriendCamp_InviteSent | Invite sent | Einladung gesendet | Invitation envoyée | Invitación enviada | Invito inviato | Convite enviado | Uitnodiging verstuurd | Davet gönderildi
Dialogs/FriendCamp_Report | Report | Melden | Signaler | Denunciar | Segnala | Denunciar | Melden | Bildir
Dialogs/FriendCamp_Score | Score | Punkte | Score | Puntos | Punti | Pontos | Score | Puan
Dialogs/FriendCamp_Level | Level | Stufe | Niveau | Nivel | Livello | Nível | Niveau | Seviye
Dialogs/FriendCamp_Power | Creature power | Kreaturenkraft | Puissance des créatures | Poder de criaturas | Potere delle creature | Poder das criaturas | Wezenkracht | Yaratık gücü
Dialogs/FriendCamp_InviteFailed_Title | Invite not sent | Einladung nicht gesendet | Invitation non envoyée | Invitación no enviada | Invito non inviato | Convite não enviado | Uitnodiging niet verstuurd | Davet gönderilmedi
Dialogs/FriendCamp_InviteFailed | The invite could not be sent. Try again later. | Die Einladung konnte nicht gesendet werden. Versuche es später noch einmal. | L'invitation n'a pas pu être envoyée. Réessaie plus tard. | No se pudo enviar la invitación. Inténtalo más tarde. | Non è stato possibile inviare l'invito. Riprova più tardi. | Não foi possível enviar o convite. Tente mais tarde. | De uitnodiging kon niet worden verstuurd. Probeer het later opnieuw. | Davet gönderilemedi. Daha sonra tekrar dene.

""";
}
