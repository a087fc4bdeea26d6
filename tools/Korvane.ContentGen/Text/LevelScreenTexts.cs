/*
 * Gathers what a player reads when gaining a level, resetting or leaving one, quitting a
 * challenge, or hearing of rewards that wait at home. It is a single constant string, one row per
 * line, with the key first and then eight translations from English to Turkish in a fixed order.
 * Several rows state game rules as promises: a reset loses what was built, picked items go home
 * with the player, and coming back costs energy again. A change to one of those rules therefore
 * has to be carried into the matching row in all eight languages, since nothing ties the words to
 * the behaviour.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The level screens' texts (level-up, level options, going home, the small level modals), in the interface table's form.</summary>
public static class LevelScreenTexts
{
    /// <summary>
    /// As a raw literal, the value has no line break after its last row, so code that appends
    /// another table must put one in or Plus_Progress would run into the next key. The plus sign of
    /// that row is part of the text: pass 5, not +5, to get "+5 progress". In
    /// Level_Reset_Rewords_Tips {0} is the number of wins left and {1} the reward, and Turkish
    /// names the reward first, so arguments go by number and not by reading order. Being const, the
    /// string is copied into assemblies that use it when they are compiled; those must be rebuilt
    /// to pick up an edit.
    /// </summary>
    public const string Table = """
Dialogs/LevelUp_Title | Level up! | Stufe erreicht! | Niveau supérieur ! | ¡Subes de nivel! | Livello superiore! | Subiu de nível! | Level omhoog! | Seviye atladın!
Dialogs/Event_Reward_Popup_Reward | Rewards | Belohnungen | Récompenses | Recompensas | Ricompense | Recompensas | Beloningen | Ödüller
Misc/Task_New_Level | A new level! | Eine neue Stufe! | Un nouveau niveau ! | ¡Un nuevo nivel! | Un nuovo livello! | Um novo nível! | Een nieuw level! | Yeni bir seviye!
Dialogs/LevelUp_Unlocked | New in the shop | Neu im Laden | Nouveau en boutique | Nuevo en la tienda | Novità nel negozio | Novo na loja | Nieuw in de winkel | Mağazada yeni
Dialogs/LevelOptions_Title | Level options | Level-Optionen | Options du niveau | Opciones del nivel | Opzioni del livello | Opções da fase | Levelopties | Bölüm seçenekleri
Dialogs/LevelOptions_Body | Where would you like to go? | Wohin möchtest du? | Où veux-tu aller ? | ¿Adónde quieres ir? | Dove vuoi andare? | Para onde você quer ir? | Waar wil je heen? | Nereye gitmek istersin?
Dialogs/LevelOptions_World | World map | Weltkarte | Carte du monde | Mapa del mundo | Mappa del mondo | Mapa-múndi | Wereldkaart | Dünya haritası
Dialogs/LevelOptions_Camp | Home camp | Heimatlager | Camp | Campamento | Accampamento | Acampamento | Thuiskamp | Ana kamp
Script/Button_Reset | Reset | Zurücksetzen | Recommencer | Reiniciar | Ricomincia | Reiniciar | Opnieuw | Sıfırla
Script/Dialog_ResetLevel_Title | Reset the level? | Level zurücksetzen? | Recommencer le niveau ? | ¿Reiniciar el nivel? | Ricominciare il livello? | Reiniciar a fase? | Level opnieuw beginnen? | Bölüm sıfırlansın mı?
Script/Dialog_ResetLevel_Body | The level starts again from the beginning. What you built here is lost. | Das Level beginnt von vorn. Was du hier gebaut hast, geht verloren. | Le niveau recommence depuis le début. Ce que tu as bâti ici est perdu. | El nivel empieza de nuevo. Lo que construiste aquí se pierde. | Il livello ricomincia dall'inizio. Ciò che hai costruito qui va perso. | A fase começa do início. O que você construiu aqui se perde. | Het level begint opnieuw. Wat je hier bouwde gaat verloren. | Bölüm baştan başlar. Burada kurduğun her şey kaybolur.
Dialogs/WorldMap_Ver43_Tips_1 | Leave the level? | Level verlassen? | Quitter le niveau ? | ¿Salir del nivel? | Lasciare il livello? | Sair da fase? | Level verlaten? | Bölümden çıkılsın mı?
Dialogs/WorldMap_Ver43_Tips_2 | What you picked here goes home with you. | Was du hier gesammelt hast, kommt mit nach Hause. | Ce que tu as ramassé ici rentre avec toi. | Lo que recogiste aquí va contigo a casa. | Ciò che hai raccolto qui torna a casa con te. | O que você pegou aqui vai para casa com você. | Wat je hier verzamelde gaat mee naar huis. | Burada topladıkların seninle eve gelir.
Dialogs/WorldMap_Ver43_Tips_6 | Waiting at home | Wartet zu Hause | En attente au camp | Esperando en casa | In attesa a casa | Esperando em casa | Wacht thuis | Evde bekliyor
Dialogs/WorldMap_Ver43_Tips_7 | These rewards are waiting for you in your camp. | Diese Belohnungen warten in deinem Lager auf dich. | Ces récompenses t'attendent au camp. | Estas recompensas te esperan en tu campamento. | Queste ricompense ti aspettano nell'accampamento. | Estas recompensas esperam por você no acampamento. | Deze beloningen wachten in je kamp op je. | Bu ödüller kampında seni bekliyor.
Dialogs/BackHome_Nothing | Nothing picked yet. | Noch nichts gesammelt. | Rien ramassé pour l'instant. | Aún no has recogido nada. | Ancora niente raccolto. | Nada coletado ainda. | Nog niets verzameld. | Henüz bir şey toplanmadı.
Dialogs/BackHome_Stay | Stay | Bleiben | Rester | Quedarse | Resta | Ficar | Blijven | Kal
Dialogs/BackHome_Title | Back to the map | Zurück zur Karte | Retour à la carte | Volver al mapa | Torna alla mappa | Voltar ao mapa | Terug naar de kaart | Haritaya dön
Dialogs/BackHome_Body | Leave this level for the world map? | Dieses Level für die Weltkarte verlassen? | Quitter ce niveau pour la carte du monde ? | ¿Dejar este nivel por el mapa del mundo? | Lasciare il livello per la mappa del mondo? | Sair desta fase para o mapa-múndi? | Dit level verlaten voor de wereldkaart? | Bu bölümden dünya haritasına çıkılsın mı?
Dialogs/BackHome_Energy | Coming back costs energy again. | Zurückkommen kostet erneut Energie. | Revenir coûtera de nouveau de l'énergie. | Volver cuesta energía otra vez. | Tornare costa di nuovo energia. | Voltar custa energia de novo. | Terugkomen kost opnieuw energie. | Geri gelmek yine enerji harcar.
Dialogs/Reset_Next_Reword | Next reward | Nächste Belohnung | Prochaine récompense | Próxima recompensa | Prossima ricompensa | Próxima recompensa | Volgende beloning | Sonraki ödül
Dialogs/Level_Reset_Rewords_Tips | Win this level {0} more times to earn {1}. | Gewinne dieses Level noch {0}-mal für {1}. | Gagne ce niveau encore {0} fois pour obtenir {1}. | Gana este nivel {0} veces más para conseguir {1}. | Vinci il livello altre {0} volte per ottenere {1}. | Vença esta fase mais {0} vezes para ganhar {1}. | Win dit level nog {0} keer voor {1}. | {1} kazanmak için bu bölümü {0} kez daha kazan.
Dialogs/Reset_Get_Rewords | Reward earned! | Belohnung verdient! | Récompense gagnée ! | ¡Recompensa ganada! | Ricompensa ottenuta! | Recompensa conquistada! | Beloning verdiend! | Ödül kazanıldı!
Dialogs/Level_Reset_Rewords_Get_More_Tips | You earned {0}. Win again for more. | Du hast {0} verdient. Gewinne wieder für mehr. | Tu as gagné {0}. Gagne encore pour plus. | Ganaste {0}. Vuelve a ganar para más. | Hai ottenuto {0}. Vinci ancora per altro. | Você ganhou {0}. Vença de novo para mais. | Je verdiende {0}. Win opnieuw voor meer. | {0} kazandın. Daha fazlası için yine kazan.
Dialogs/Friend_Collect_Gift_Button | Collect | Abholen | Récupérer | Recoger | Raccogli | Coletar | Ophalen | Topla
Dialogs/ToWin_Title | To win | Zum Sieg | Pour gagner | Para ganar | Per vincere | Para vencer | Om te winnen | Kazanmak için
Dialogs/LevelIntro_Title | A new friend awaits | Ein neuer Freund wartet | Un nouvel ami t'attend | Un nuevo amigo te espera | Un nuovo amico ti aspetta | Um novo amigo espera | Een nieuwe vriend wacht | Yeni bir dost bekliyor
Dialogs/LevelLoot_Title | Level loot | Level-Beute | Butin du niveau | Botín del nivel | Bottino del livello | Espólio da fase | Levelbuit | Bölüm ganimeti
Script/Dialog_LevelLootInfo_Body | {0} rewards are waiting for you at home. | {0} Belohnungen warten zu Hause auf dich. | {0} récompenses t'attendent au camp. | {0} recompensas te esperan en casa. | {0} ricompense ti aspettano a casa. | {0} recompensas esperam por você em casa. | {0} beloningen wachten thuis op je. | Evde seni {0} ödül bekliyor.
Dialogs/ChallengeExit_Title | Leave the challenge? | Herausforderung verlassen? | Quitter le défi ? | ¿Salir del desafío? | Lasciare la sfida? | Sair do desafio? | Uitdaging verlaten? | Meydan okumadan çıkılsın mı?
Dialogs/ChallengeExit_Body | The clock is running. Items or more time may still win this zone. | Die Uhr läuft. Gegenstände oder mehr Zeit können die Zone noch gewinnen. | Le temps file. Des objets ou du temps en plus peuvent encore gagner la zone. | El reloj corre. Objetos o más tiempo aún pueden ganar la zona. | Il tempo scorre. Oggetti o più tempo possono ancora vincere la zona. | O relógio corre. Itens ou mais tempo ainda podem vencer a zona. | De klok loopt. Voorwerpen of meer tijd kunnen de zone nog winnen. | Süre işliyor. Eşyalar ya da ek süre bu bölgeyi hâlâ kazandırabilir.
Dialogs/ChallengeExit_Shop | Items | Gegenstände | Objets | Objetos | Oggetti | Itens | Voorwerpen | Eşyalar
Dialogs/ChallengeExit_Time | More time | Mehr Zeit | Plus de temps | Más tiempo | Più tempo | Mais tempo | Meer tijd | Ek süre
Dialogs/ChallengeExit_Leave | Leave anyway | Trotzdem gehen | Partir quand même | Salir igualmente | Esci comunque | Sair mesmo assim | Toch vertrekken | Yine de çık
Dialogs/WatchRV_Title | Speed up your task | Aufgabe beschleunigen | Accélère ta tâche | Acelera tu tarea | Accelera il compito | Acelere sua tarefa | Versnel je taak | Görevini hızlandır
Dialogs/Plus_Progress | +{0} progress | +{0} Fortschritt | +{0} de progression | +{0} de progreso | +{0} di progresso | +{0} de progresso | +{0} voortgang | +{0} ilerleme
""";
}
