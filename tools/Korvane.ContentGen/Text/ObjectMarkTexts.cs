/*
 * Holds one constant block of interface texts: one row per term, with the term's key first and
 * then its wording in English, German, French, Spanish, Italian, Portuguese, Dutch and Turkish.
 * There is no logic here; a reader has to split the block into rows and the rows into fields at
 * the bars. The language is known only by its position, so a dropped or swapped field puts words
 * under the wrong language without any compile error.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The texts of the marks over board objects (arrow labels) and of the duplicate offer, in the interface table's form.</summary>
public static class ObjectMarkTexts
{
    /// <summary>
    /// The string is raw but not interpolated, so {0} in Dialogs/Dupe_Body stays in the text as a
    /// placeholder: filled with "lamp", the English reads "Open the case for another lamp." A
    /// translation may move {0}, as the Turkish does, but must keep it. Missing_Art_Title has two
    /// bodies, one for a picture still loading and one for a missing connection, so its wording has
    /// to fit both. The blank row before the closing quotes makes the value end in a line break,
    /// which a reader splitting at line breaks sees as one empty last row.
    /// </summary>
    public const string Table = """
Misc/Tap | Tap! | Tippen! | Touche ! | ¡Toca! | Tocca! | Toque! | Tik! | Dokun!
Misc/DoubleTap | Double tap! | Doppelt tippen! | Double touche ! | ¡Toca dos veces! | Doppio tocco! | Toque duplo! | Dubbel tikken! | Çift dokun!
Misc/Build | Build | Bauen | Construire | Construir | Costruisci | Construir | Bouwen | İnşa et
Obj/Action/Grave_4 | Collect | Einsammeln | Récolter | Recoger | Raccogli | Coletar | Ophalen | Topla
Script/Dialog_LevelUpdated_Title | Level up! | Stufe erhöht! | Niveau supérieur ! | ¡Subes de nivel! | Livello su! | Subiu de nível! | Niveau omhoog! | Seviye atladı!
Dialogs/Dupe_Title | A second one? | Noch eins? | Un deuxième ? | ¿Otro más? | Un altro? | Mais um? | Nog een? | Bir tane daha?
Dialogs/Dupe_Body | Open the case for another {0}. | Öffne die Vitrine für noch ein {0}. | Ouvre la vitrine pour un autre {0}. | Abre la vitrina para otro {0}. | Apri la teca per un altro {0}. | Abra a vitrine para outro {0}. | Open de vitrine voor nog een {0}. | Başka bir {0} için vitrini aç.
Dialogs/Dupe_Watch | Watch | Ansehen | Regarder | Ver | Guarda | Assistir | Bekijken | İzle
Dialogs/Missing_Art_Title | Still on its way | Noch unterwegs | Encore en route | Aún en camino | Ancora in arrivo | Ainda a caminho | Nog onderweg | Hâlâ yolda
Dialogs/Missing_Art_Title_Desc | This object's picture is still loading. It will show in a moment. | Das Bild dieses Objekts lädt noch. Es erscheint gleich. | L'image de cet objet se charge encore. Elle s'affichera dans un instant. | La imagen de este objeto aún se está cargando. Aparecerá en un momento. | L'immagine di questo oggetto si sta ancora caricando. Apparirà tra un attimo. | A imagem deste objeto ainda está carregando. Ela aparecerá em instantes. | De afbeelding van dit object laadt nog. Hij verschijnt zo. | Bu nesnenin resmi hâlâ yükleniyor. Birazdan görünecek.
Dialogs/Missing_Art_Offline_Desc | This object's picture needs a connection to load. Connect and it will show. | Das Bild dieses Objekts braucht eine Verbindung. Verbinde dich, dann erscheint es. | L'image de cet objet a besoin d'une connexion. Connecte-toi et elle s'affichera. | La imagen de este objeto necesita conexión. Conéctate y aparecerá. | L'immagine di questo oggetto ha bisogno di una connessione. Collegati e apparirà. | A imagem deste objeto precisa de conexão. Conecte-se e ela aparecerá. | De afbeelding van dit object heeft een verbinding nodig. Maak verbinding en hij verschijnt. | Bu nesnenin resmi için bağlantı gerekiyor. Bağlan, görünecek.

""";
}
