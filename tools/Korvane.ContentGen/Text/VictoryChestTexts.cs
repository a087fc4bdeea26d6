/*
 * Holds the wording of a chest room, in eight languages, as one compile-time string; nothing runs
 * here and no state is kept. The rows follow a chest through the room: labels for a free slot, a
 * running unlock and a ready chest, the buttons that start or shorten the wait, and the question
 * before opening. Two further groups cover the room without chests and the case where no slot is
 * free, which warns that the area then gives no chest. The key at the start of a row identifies
 * its text, so rewording a text must leave the key unchanged.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The victory chests' texts: the chest room, its dialogs and the entry button (joined into the interface table at its top).</summary>
public static class VictoryChestTexts
{
    /// <summary>
    /// Each row is a key and eight texts, parted by pipes, in the order English, German, French,
    /// Spanish, Italian, Portuguese, Dutch, Turkish; a cell left out would shift the later
    /// languages by one. The string is raw and not interpolated, so {0} stays in it as a slot to
    /// fill at run time: 3 in Script/Time_Hour_Unit gives "3h" in English and "3 Std." in German.
    /// VictoryChest_Video has its 15 minutes written into the eight texts, so another time saving
    /// means editing each of them. The blank line before the closing quotes makes the string end in
    /// a line break.
    /// </summary>
    public const string Table = """
Dialogs/VictoryChestRoom_Title | Victory chests | Siegestruhen | Coffres de victoire | Cofres de victoria | Forzieri della vittoria | Baús da vitória | Overwinningskisten | Zafer sandıkları
Script/Chest_Room_Collect | Collect | Einsammeln | Récupérer | Recoger | Raccogli | Coletar | Ophalen | Topla
Script/Victory_Chest_Misc_5 | Ready! | Bereit! | Prêt ! | ¡Listo! | Pronto! | Pronto! | Klaar! | Hazır!
Script/Time_Hour_Unit | {0}h | {0} Std. | {0} h | {0} h | {0} h | {0} h | {0} u | {0} sa
Dialogs/Victory_Chest_Get_Now | Open now | Jetzt öffnen | Ouvrir | Abrir ya | Apri ora | Abrir agora | Nu openen | Şimdi aç
Dialogs/Watch_Short_Video_Speed_Up | Next video in {0} | Nächstes Video in {0} | Vidéo suivante dans {0} | Siguiente vídeo en {0} | Prossimo video tra {0} | Próximo vídeo em {0} | Volgende video over {0} | Sonraki video {0} sonra
Misc/GiftBoxRoom_Tips_Is_Unlocking | Unlocking | Wird geöffnet | Ouverture | Abriéndose | In apertura | Abrindo | Wordt geopend | Açılıyor
Dialogs/VictoryChest_StartUnlock | Unlock | Öffnen | Ouvrir | Abrir | Apri | Abrir | Openen | Aç
Dialogs/VictoryChest_OtherUnlocking | Another chest is unlocking | Eine andere Truhe wird geöffnet | Un autre coffre s'ouvre | Otro cofre se está abriendo | Un altro forziere si sta aprendo | Outro baú está abrindo | Een andere kist gaat open | Başka bir sandık açılıyor
Dialogs/VictoryChest_Empty | Empty slot | Freier Platz | Place libre | Hueco libre | Posto libero | Espaço livre | Lege plek | Boş yer
Dialogs/VictoryChest_FindInLevels | Win chests in levels | Gewinne Truhen in Levels | Gagne des coffres dans les niveaux | Gana cofres en los niveles | Vinci forzieri nei livelli | Ganhe baús nas fases | Win kisten in levels | Bölümlerde sandık kazan
Dialogs/VictoryChest_ReadyIn | Ready in | Bereit in | Prêt dans | Listo en | Pronto tra | Pronto em | Klaar over | Hazır olma
Dialogs/VictoryChest_Video | Video: 15 min faster | Video: 15 Min. schneller | Vidéo : 15 min de moins | Vídeo: 15 min menos | Video: 15 min in meno | Vídeo: 15 min a menos | Video: 15 min sneller | Video: 15 dk daha hızlı
Dialogs/VictoryChest_Confirm_Title | Open this chest now? | Diese Truhe jetzt öffnen? | Ouvrir ce coffre maintenant ? | ¿Abrir este cofre ya? | Aprire ora questo forziere? | Abrir este baú agora? | Deze kist nu openen? | Bu sandık şimdi açılsın mı?
Dialogs/VictoryChest_AllEmpty_Title | No chests yet | Noch keine Truhen | Pas encore de coffre | Aún no hay cofres | Ancora nessun forziere | Nenhum baú ainda | Nog geen kisten | Henüz sandık yok
Dialogs/VictoryChest_AllEmpty_Body | Win levels to earn victory chests. They wait here while they unlock. | Gewinne Levels, um Siegestruhen zu verdienen. Hier warten sie, bis sie sich öffnen. | Gagne des niveaux pour obtenir des coffres de victoire. Ils attendent ici pendant leur ouverture. | Gana niveles para conseguir cofres de victoria. Esperan aquí mientras se abren. | Vinci i livelli per ottenere forzieri della vittoria. Aspettano qui mentre si aprono. | Vença fases para ganhar baús da vitória. Eles esperam aqui enquanto abrem. | Win levels om overwinningskisten te verdienen. Ze wachten hier terwijl ze opengaan. | Zafer sandıkları için bölümleri kazan. Açılırken burada beklerler.
Dialogs/VictoryChest_GoTo | To the levels | Zu den Levels | Vers les niveaux | A los niveles | Ai livelli | Para as fases | Naar de levels | Bölümlere git
Dialogs/VictoryChest_Full_Title | Chest slots full | Truhenplätze voll | Places de coffre pleines | Huecos de cofre llenos | Posti forziere pieni | Espaços de baú cheios | Kistplekken vol | Sandık yerleri dolu
Dialogs/VictoryChest_Full_Body | Every chest slot is taken, so this area gives no victory chest. Move on anyway? | Alle Truhenplätze sind belegt, dieser Bereich gibt also keine Siegestruhe. Trotzdem weiter? | Toutes les places sont prises : cette zone ne donne pas de coffre. Continuer quand même ? | Todos los huecos están ocupados: esta zona no da cofre. ¿Seguir de todos modos? | Tutti i posti sono occupati: quest'area non dà forzieri. Proseguire comunque? | Todos os espaços estão ocupados: esta área não dá baú. Continuar mesmo assim? | Alle kistplekken zijn bezet, dus dit gebied geeft geen kist. Toch verder? | Tüm sandık yerleri dolu, bu alan sandık vermez. Yine de devam edilsin mi?
Dialogs/VictoryChest_Full_Continue | Move on | Weiter | Continuer | Seguir | Prosegui | Continuar | Verder | Devam et
Dialogs/VictoryChest_Contents_Title | Possible contents | Möglicher Inhalt | Contenu possible | Contenido posible | Contenuto possibile | Conteúdo possível | Mogelijke inhoud | Olası içerik
Dialogs/VictoryChest_ReadyTip | A chest is ready! | Eine Truhe ist bereit! | Un coffre est prêt ! | ¡Un cofre está listo! | Un forziere è pronto! | Um baú está pronto! | Een kist is klaar! | Bir sandık hazır!
Dialogs/Message_Mind_Tips_2 | Shall we tell you when your chest is open? | Sollen wir dir sagen, wenn deine Truhe offen ist? | On te prévient quand ton coffre est ouvert ? | ¿Te avisamos cuando tu cofre esté abierto? | Ti avvisiamo quando il forziere è aperto? | Avisamos quando seu baú abrir? | Zullen we je laten weten wanneer je kist open is? | Sandığın açılınca haber verelim mi?

""";
}
