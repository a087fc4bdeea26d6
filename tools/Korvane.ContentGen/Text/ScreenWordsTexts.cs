/*
 * Holds general interface wording in eight languages as a single constant string: switches and
 * settings, map and area names, zone dialogs and short notices. The data is passive, and whoever
 * reads it must split lines into rows and rows into a key plus eight texts, in the order English,
 * German, French, Spanish, Italian, Portuguese, Dutch, Turkish. Some texts are finished sentences,
 * while others are templates whose placeholders must be filled after the language has been picked.
 * A row therefore has to agree with its caller on two things: the exact key and the set of
 * placeholders.
 */
namespace Korvane.ContentGen.Text;

/// <summary>
/// The words of the HUD, the world map, the settings and the small popups that the first chapter shows (captions,
/// titles, the guest name, the camp's area names, the singular forms of counted texts), in the interface table's form.
/// </summary>
public static class ScreenWordsTexts
{
    /// <summary>
    /// Placeholders are numbered by meaning, not by position, so translations may reorder them. In
    /// Script/Dialog_LevelStarsEarned_Body {0} is the stars earned and {1} the total: with 3 and 5,
    /// English gives "You have earned 3 of 5 stars." and Turkish "5 yıldızın 3 tanesini kazandın."
    /// {RAVOVIDUPOWER} is a named token that string.Format would reject, so it needs a plain text
    /// replacement. Script/Dialog_SellConfirm_Body_One writes the 1 out and takes just the item as
    /// {0}. Braces stay literal because the string isn't interpolated. Capitals such as
    /// Script/OnCaps have rows of their own, so no culture-dependent upper-casing is needed.
    /// </summary>
    public const string Table = """
Script/On | On | An | Activé | Sí | Sì | Ligado | Aan | Açık
Script/Button_Collect | Collect | Einsammeln | Récolter | Recoger | Raccogli | Coletar | Ophalen | Topla
Script/Selection_Nothing | Nothing selected | Nichts ausgewählt | Rien de sélectionné | Nada seleccionado | Niente selezionato | Nada selecionado | Niets geselecteerd | Hiçbir şey seçilmedi
Script/Activate | Activate | Aktivieren | Activer | Activar | Attiva | Ativar | Activeren | Etkinleştir
Script/OK | OK | OK | OK | Aceptar | OK | OK | OK | Tamam
Dialogs/Settings_Cloud_Title | Cloud save | Cloud-Speicher | Sauvegarde en ligne | Guardado en la nube | Salvataggio cloud | Salvamento na nuvem | Cloudopslag | Bulut kaydı
Script/Off | Off | Aus | Désactivé | No | No | Desligado | Uit | Kapalı
Script/Setting_Edit_Profile_Default_Name | Guest | Gast | Invité | Invitado | Ospite | Convidado | Gast | Misafir
Script/FreeExclamation | Free! | Gratis! | Gratuit ! | ¡Gratis! | Gratis! | Grátis! | Gratis! | Ücretsiz!
Script/Button_Camp | Camp | Lager | Camp | Campamento | Accampamento | Acampamento | Kamp | Kamp
Script/Button_GotIt | Got it! | Verstanden! | Compris ! | ¡Entendido! | Capito! | Entendi! | Begrepen! | Anladım!
Script/Button_Play | Play | Spielen | Jouer | Jugar | Gioca | Jogar | Spelen | Oyna
Script/Level_InProgressLabel | In progress | Läuft | En cours | En curso | In corso | Em andamento | Bezig | Devam ediyor
Script/Mode_Select_Title | Where to? | Wohin? | Où aller ? | ¿Adónde? | Dove andiamo? | Para onde? | Waarheen? | Nereye?
Script/Mode_WorldMap | World map | Weltkarte | Carte du monde | Mapa del mundo | Mappa del mondo | Mapa-múndi | Wereldkaart | Dünya haritası
Script/Mode_SecretLand | Secret land | Geheimes Land | Terre secrète | Tierra secreta | Terra segreta | Terra secreta | Geheim land | Gizli diyar
Script/Mode_Tiles | Tile puzzles | Plättchenrätsel | Puzzles de tuiles | Puzles de fichas | Puzzle di tessere | Quebra-cabeças de peças | Tegelpuzzels | Taş bulmacaları
Script/Sleeping | Sleeping | Schläft | Endormi | Durmiendo | Dorme | Dormindo | Slaapt | Uyuyor
Script/TotalRavoviduPower | Creature power | Wesenskraft | Force des créatures | Poder de criaturas | Forza delle creature | Poder das criaturas | Wezenskracht | Yaratık gücü
Script/Dialog_LevelStarsEarned_Title | Stars | Sterne | Étoiles | Estrellas | Stelle | Estrelas | Sterren | Yıldızlar
Script/Dialog_LevelStarsEarned_Body | You have earned {0} of {1} stars. | Du hast {0} von {1} Sternen verdient. | Tu as gagné {0} étoiles sur {1}. | Has ganado {0} de {1} estrellas. | Hai guadagnato {0} stelle su {1}. | Você ganhou {0} de {1} estrelas. | Je hebt {0} van de {1} sterren verdiend. | {1} yıldızın {0} tanesini kazandın.
Script/Dialog_LevelInfo_RavoviduPower_None | Your camp has no creature power yet. | Dein Lager hat noch keine Wesenskraft. | Ton camp n'a pas encore de force des créatures. | Tu campamento aún no tiene poder de criaturas. | Il tuo accampamento non ha ancora forza delle creature. | Seu acampamento ainda não tem poder das criaturas. | Je kamp heeft nog geen wezenskracht. | Kampının henüz yaratık gücü yok.
Script/Dialog_LevelInfo_RavoviduPower_TallyA | Your creatures have a total power of {RAVOVIDUPOWER}. | Deine Wesen haben zusammen {RAVOVIDUPOWER} Kraft. | Tes créatures ont une force totale de {RAVOVIDUPOWER}. | Tus criaturas tienen un poder total de {RAVOVIDUPOWER}. | Le tue creature hanno una forza totale di {RAVOVIDUPOWER}. | Suas criaturas têm um poder total de {RAVOVIDUPOWER}. | Je wezens hebben samen {RAVOVIDUPOWER} kracht. | Yaratıklarının toplam gücü {RAVOVIDUPOWER}.
Script/Dialog_RavoviduPowerInfo_Body | Every creature in your camp adds its power to the camp's total. The more power, the more of the cursed forest you can heal. | Jedes Wesen in deinem Lager zählt seine Kraft zur Summe des Lagers. Je mehr Kraft, desto mehr vom verfluchten Wald kannst du heilen. | Chaque créature de ton camp ajoute sa force au total du camp. Plus il y a de force, plus tu peux soigner la forêt maudite. | Cada criatura de tu campamento suma su poder al total. Cuanto más poder, más bosque maldito puedes sanar. | Ogni creatura dell'accampamento aggiunge la sua forza al totale. Più forza hai, più foresta maledetta puoi curare. | Cada criatura do acampamento soma seu poder ao total. Quanto mais poder, mais da floresta amaldiçoada você pode curar. | Elk wezen in je kamp telt zijn kracht bij het totaal op. Hoe meer kracht, hoe meer van het vervloekte bos je kunt helen. | Kampındaki her yaratık gücünü toplama ekler. Güç arttıkça lanetli ormanın daha çoğunu iyileştirebilirsin.
Script/Dialog_SellConfirm_Body_One | {0} fetches 1 coin. Sell it? | {0} bringt 1 Münze. Verkaufen? | {0} rapporte 1 pièce. Le vendre ? | {0} vale 1 moneda. ¿Venderlo? | {0} vale 1 moneta. Venderlo? | {0} vale 1 moeda. Vender? | {0} levert 1 munt op. Verkopen? | {0} 1 altın eder. Satılsın mı?
Dialogs/Settings_Title | Settings | Einstellungen | Paramètres | Ajustes | Impostazioni | Configurações | Instellingen | Ayarlar
Dialogs/Settings_Sound | Sound effects | Soundeffekte | Effets sonores | Efectos de sonido | Effetti sonori | Efeitos sonoros | Geluidseffecten | Ses efektleri
Dialogs/Settings_Music | Music | Musik | Musique | Música | Musica | Música | Muziek | Müzik
Dialogs/Settings_Tutorial | Tutorial tips | Tipps zur Anleitung | Conseils du tutoriel | Consejos del tutorial | Suggerimenti del tutorial | Dicas do tutorial | Tips van de uitleg | Eğitim ipuçları
Dialogs/Settings_TapConfirm | Confirm taps | Tippen bestätigen | Confirmer les touches | Confirmar toques | Conferma i tocchi | Confirmar toques | Tikken bevestigen | Dokunmaları onayla
Dialogs/Settings_CampAutonomy | Creatures work on their own | Wesen arbeiten von selbst | Les créatures travaillent seules | Las criaturas trabajan solas | Le creature lavorano da sole | As criaturas trabalham sozinhas | Wezens werken vanzelf | Yaratıklar kendi başına çalışır
Dialogs/Settings_Battery | Battery | Akku | Batterie | Batería | Batteria | Bateria | Batterij | Pil
Dialogs/Settings_Metrics | Usage data | Nutzungsdaten | Données d'usage | Datos de uso | Dati di utilizzo | Dados de uso | Gebruiksgegevens | Kullanım verileri
Script/OnCaps | ON | AN | ACTIVÉ | SÍ | SÌ | LIGADO | AAN | AÇIK
Script/OffCaps | OFF | AUS | DÉSACTIVÉ | NO | NO | DESLIGADO | UIT | KAPALI
Script/TurnOn | Turn on | Einschalten | Activer | Activar | Attiva | Ligar | Aanzetten | Aç
Script/TurnOff | Turn off | Ausschalten | Désactiver | Desactivar | Disattiva | Desligar | Uitzetten | Kapat
Script/Setting_Changed | Setting changed | Einstellung geändert | Réglage modifié | Ajuste cambiado | Impostazione cambiata | Configuração alterada | Instelling gewijzigd | Ayar değişti
Script/Setting_Data_NowOn_Part1 | Usage data is now on. | Nutzungsdaten sind jetzt an. | Les données d'usage sont activées. | Los datos de uso están activados. | I dati di utilizzo sono attivi. | Os dados de uso estão ligados. | Gebruiksgegevens staan nu aan. | Kullanım verileri artık açık.
Script/Setting_Data_NowOn_Part2 | Thank you for helping us improve the game! | Danke, dass du uns hilfst, das Spiel zu verbessern! | Merci de nous aider à améliorer le jeu ! | ¡Gracias por ayudarnos a mejorar el juego! | Grazie per aiutarci a migliorare il gioco! | Obrigado por nos ajudar a melhorar o jogo! | Bedankt dat je ons helpt het spel te verbeteren! | Oyunu geliştirmemize yardım ettiğin için teşekkürler!
Script/Setting_Data_NowOff_Part1 | Usage data is now off. | Nutzungsdaten sind jetzt aus. | Les données d'usage sont désactivées. | Los datos de uso están desactivados. | I dati di utilizzo sono disattivati. | Os dados de uso estão desligados. | Gebruiksgegevens staan nu uit. | Kullanım verileri artık kapalı.
Script/Setting_Data_NowOff_Part2 | Nothing about your play is sent from now on. | Ab jetzt wird nichts über dein Spiel gesendet. | Plus rien sur votre partie n'est envoyé. | Ya no se envía nada sobre tu juego. | Da ora non viene inviato nulla sul tuo gioco. | Nada sobre o seu jogo é enviado a partir de agora. | Er wordt vanaf nu niets over je spel verstuurd. | Bundan sonra oyunun hakkında hiçbir şey gönderilmez.
Dialogs/Battery_Life | Battery life | Akkulaufzeit | Autonomie | Duración de la batería | Durata della batteria | Duração da bateria | Batterijduur | Pil ömrü
Dialogs/Battery_Smoothness | Smoothness | Flüssigkeit | Fluidité | Fluidez | Fluidità | Fluidez | Vloeiendheid | Akıcılık
Dialogs/Battery_HighPerformance | High performance | Hohe Leistung | Haute performance | Alto rendimiento | Prestazioni elevate | Alto desempenho | Hoge prestaties | Yüksek performans
Dialogs/FogGoal_Locked_Title | Locked land | Verschlossenes Land | Terre verrouillée | Tierra bloqueada | Terra bloccata | Terra bloqueada | Afgesloten land | Kilitli toprak
Dialogs/FogGoal_Locked_Body | Raise creature power to open this land. | Steigere die Wesenskraft, um dieses Land zu öffnen. | Augmente la force des créatures pour ouvrir cette terre. | Aumenta el poder de criaturas para abrir esta tierra. | Aumenta la forza delle creature per aprire questa terra. | Aumente o poder das criaturas para abrir esta terra. | Verhoog de wezenskracht om dit land te openen. | Bu toprağı açmak için yaratık gücünü artır.
Dialogs/FogGoal_Banknote_Title | Banknote land | Banknotenland | Terre des billets | Tierra de billetes | Terra delle banconote | Terra das cédulas | Bankbiljettenland | Banknot toprağı
Dialogs/FogGoal_Banknote_Body | Gather banknotes to buy this land. | Sammle Banknoten, um dieses Land zu kaufen. | Rassemble des billets pour acheter cette terre. | Reúne billetes para comprar esta tierra. | Raccogli banconote per comprare questa terra. | Junte cédulas para comprar esta terra. | Verzamel bankbiljetten om dit land te kopen. | Bu toprağı almak için banknot topla.
Levels/Space_Unlock_Tips | {0} is open! | {0} ist offen! | {0} est ouvert ! | ¡{0} está abierto! | {0} è aperto! | {0} está aberto! | {0} is open! | {0} açıldı!
Levels/Space_1_Name | Sunny Glade | Sonnenlichtung | Clairière ensoleillée | Claro soleado | Radura soleggiata | Clareira ensolarada | Zonnige open plek | Güneşli Açıklık
Levels/Space_2_Name | Mossy Hollow | Moosmulde | Creux moussu | Hondonada musgosa | Conca muschiosa | Vale musgoso | Mossige holte | Yosunlu Çukur
Levels/Space_3_Name | Berry Thicket | Beerendickicht | Fourré aux baies | Matorral de bayas | Boschetto di bacche | Moita de frutinhas | Bessenstruikgewas | Çilek Çalılığı
Levels/Space_4_Name | Pebble Brook | Kieselbach | Ruisseau aux galets | Arroyo de guijarros | Ruscello dei ciottoli | Riacho dos seixos | Kiezelbeek | Çakıllı Dere
Levels/Space_5_Name | Misty Ridge | Nebelgrat | Crête brumeuse | Cresta brumosa | Cresta nebbiosa | Serra enevoada | Mistige kam | Sisli Sırt
Levels/Space_6_Name | Old Orchard | Alter Obstgarten | Vieux verger | Huerto viejo | Vecchio frutteto | Pomar antigo | Oude boomgaard | Eski Meyve Bahçesi
Levels/Space_7_Name | Fern Dell | Farntal | Vallon des fougères | Vaguada de helechos | Valletta delle felci | Vale das samambaias | Varendal | Eğrelti Vadisi
Levels/Space_8_Name | Willow Bend | Weidenbogen | Méandre des saules | Recodo de los sauces | Ansa dei salici | Curva dos salgueiros | Wilgenbocht | Söğüt Kıvrımı
Levels/Space_9_Name | Stone Circle | Steinkreis | Cercle de pierres | Círculo de piedras | Cerchio di pietre | Círculo de pedras | Stenen kring | Taş Çember
Levels/Space_10_Name | Amber Field | Bernsteinfeld | Champ d'ambre | Campo de ámbar | Campo d'ambra | Campo de âmbar | Amberveld | Kehribar Tarlası
Levels/Space_11_Name | Starlit Rise | Sternenhügel | Colline étoilée | Colina estrellada | Colle stellato | Colina estrelada | Sterrenheuvel | Yıldızlı Tepe
Dialogs/HudScreen_LevelUp_Body | You reached level {0}. | Du hast Stufe {0} erreicht. | Tu as atteint le niveau {0}. | Has alcanzado el nivel {0}. | Hai raggiunto il livello {0}. | Você alcançou o nível {0}. | Je hebt niveau {0} bereikt. | {0}. seviyeye ulaştın.
Dialogs/HudScreen_ToWin_Body | Complete the star goals of this level. | Erfülle die Sternziele dieses Levels. | Accomplis les objectifs étoilés de ce niveau. | Cumple los objetivos de estrella de este nivel. | Completa gli obiettivi stella di questo livello. | Cumpra os objetivos de estrela deste nível. | Voltooi de sterdoelen van dit level. | Bu bölümün yıldız hedeflerini tamamla.
Dialogs/HudScreen_PremiumLand_Title | Premium land | Premiumland | Terre premium | Tierra prémium | Terra premium | Terra premium | Premiumland | Özel toprak
Dialogs/HudScreen_PremiumLand_Ready | This land is ready to open. | Dieses Land kann geöffnet werden. | Cette terre est prête à s'ouvrir. | Esta tierra está lista para abrirse. | Questa terra è pronta ad aprirsi. | Esta terra está pronta para abrir. | Dit land kan open. | Bu toprak açılmaya hazır.
Dialogs/HudScreen_PremiumLand_Locked | Meet its goal to open this land. | Erfülle sein Ziel, um dieses Land zu öffnen. | Atteins son objectif pour ouvrir cette terre. | Cumple su objetivo para abrir esta tierra. | Raggiungi il suo obiettivo per aprire questa terra. | Cumpra o objetivo para abrir esta terra. | Haal het doel om dit land te openen. | Bu toprağı açmak için hedefini tamamla.
Dialogs/HudScreen_Countdown_Title | Ready? | Bereit? | Prêt ? | ¿Listo? | Pronto? | Pronto? | Klaar? | Hazır mısın?
Dialogs/HudScreen_Countdown_Body | The challenge clock starts now! | Die Uhr der Herausforderung läuft jetzt! | Le chrono du défi démarre maintenant ! | ¡El reloj del desafío empieza ya! | L'orologio della sfida parte ora! | O relógio do desafio começa agora! | De klok van de uitdaging loopt nu! | Meydan okuma saati şimdi başlıyor!
Dialogs/HudScreen_OutOfTime_Body | Buy more time to finish the zone. | Kaufe mehr Zeit, um die Zone abzuschließen. | Achète du temps pour finir la zone. | Compra más tiempo para terminar la zona. | Compra altro tempo per finire la zona. | Compre mais tempo para terminar a zona. | Koop meer tijd om de zone af te maken. | Bölgeyi bitirmek için daha fazla zaman al.
Dialogs/HudScreen_ResetZone_Title | Reset the zone? | Zone zurücksetzen? | Réinitialiser la zone ? | ¿Reiniciar la zona? | Azzerare la zona? | Reiniciar a zona? | Zone opnieuw beginnen? | Bölge sıfırlansın mı?
Dialogs/HudScreen_ResetZone_Body | The zone starts again from its fog. | Die Zone beginnt wieder bei ihrem Nebel. | La zone recommence depuis son brouillard. | La zona vuelve a empezar desde su niebla. | La zona riparte dalla sua nebbia. | A zona recomeça a partir da névoa. | De zone begint weer bij haar mist. | Bölge sisinden yeniden başlar.
Dialogs/HudScreen_Challenge_Title | Challenge | Herausforderung | Défi | Desafío | Sfida | Desafio | Uitdaging | Meydan okuma
Dialogs/HudScreen_Challenge_Body | Reset the zone and take on the challenge? | Zone zurücksetzen und die Herausforderung annehmen? | Réinitialiser la zone et relever le défi ? | ¿Reiniciar la zona y aceptar el desafío? | Azzerare la zona e accettare la sfida? | Reiniciar a zona e aceitar o desafio? | De zone opnieuw beginnen en de uitdaging aangaan? | Bölge sıfırlanıp meydan okuma kabul edilsin mi?
Dialogs/HudScreen_ChallengeExit_Body | Your progress in this zone will be lost. | Dein Fortschritt in dieser Zone geht verloren. | Ta progression dans cette zone sera perdue. | Perderás tu progreso en esta zona. | I tuoi progressi in questa zona andranno persi. | Seu progresso nesta zona será perdido. | Je voortgang in deze zone gaat verloren. | Bu bölgedeki ilerlemen kaybolacak.
Dialogs/HudScreen_Fog_Title | Fog | Nebel | Brouillard | Niebla | Nebbia | Névoa | Mist | Sis
Dialogs/HudScreen_Shop_Title | Shop | Laden | Boutique | Tienda | Negozio | Loja | Winkel | Mağaza
Dialogs/HudScreen_Shop_Body | Eggs, buildings and treasures. | Eier, Gebäude und Schätze. | Œufs, bâtiments et trésors. | Huevos, edificios y tesoros. | Uova, edifici e tesori. | Ovos, construções e tesouros. | Eieren, gebouwen en schatten. | Yumurtalar, binalar ve hazineler.
Dialogs/HudScreen_DailyTasks_Title | Daily tasks | Tägliche Aufgaben | Tâches du jour | Tareas diarias | Compiti giornalieri | Tarefas diárias | Dagelijkse taken | Günlük görevler
Dialogs/HudScreen_DailyTasks_Body | Fresh tasks every day. | Jeden Tag neue Aufgaben. | De nouvelles tâches chaque jour. | Tareas nuevas cada día. | Nuovi compiti ogni giorno. | Tarefas novas todo dia. | Elke dag nieuwe taken. | Her gün yeni görevler.
Dialogs/HudScreen_Tasks_Body | Your tasks and their rewards. | Deine Aufgaben und ihre Belohnungen. | Tes tâches et leurs récompenses. | Tus tareas y sus recompensas. | I tuoi compiti e le loro ricompense. | Suas tarefas e recompensas. | Je taken en hun beloningen. | Görevlerin ve ödülleri.
Dialogs/Zone_NewLand_Title | New land! | Neues Land! | Nouvelle terre ! | ¡Tierra nueva! | Nuova terra! | Terra nova! | Nieuw land! | Yeni toprak!
Dialogs/Zone_Great | Great! | Super! | Génial ! | ¡Genial! | Ottimo! | Ótimo! | Geweldig! | Harika!
Dialogs/Zone_ToOpen_Title | To open this land | So öffnest du dieses Land | Pour ouvrir cette terre | Para abrir esta tierra | Per aprire questa terra | Para abrir esta terra | Zo open je dit land | Bu toprağı açmak için
Dialogs/Zone_Replay_Title | Play this land again? | Dieses Land erneut spielen? | Rejouer cette terre ? | ¿Jugar de nuevo esta tierra? | Rigiocare questa terra? | Jogar esta terra de novo? | Dit land opnieuw spelen? | Bu toprak yeniden oynansın mı?
Dialogs/Zone_Price | Price: | Preis: | Prix : | Precio: | Prezzo: | Preço: | Prijs: | Fiyat:
Dialogs/Zone_Map | Map | Karte | Carte | Mapa | Mappa | Mapa | Kaart | Harita
Dialogs/Zone_Banknotes | Banknotes | Banknoten | Billets | Billetes | Banconote | Cédulas | Bankbiljetten | Banknotlar
Dialogs/Zone_Complete | Zone complete! | Zone geschafft! | Zone terminée ! | ¡Zona completada! | Zona completata! | Zona concluída! | Zone voltooid! | Bölge tamamlandı!
Dialogs/Zone_AllComplete | Every zone complete! | Alle Zonen geschafft! | Toutes les zones terminées ! | ¡Todas las zonas completadas! | Tutte le zone completate! | Todas as zonas concluídas! | Alle zones voltooid! | Tüm bölgeler tamamlandı!
Dialogs/Sign_Building_Tips_18 | Needs {0} creature power | Braucht {0} Wesenskraft | Demande {0} de force des créatures | Necesita {0} de poder de criaturas | Servono {0} di forza delle creature | Precisa de {0} de poder das criaturas | Vraagt {0} wezenskracht | {0} yaratık gücü gerekir
Dialogs/Secret_Land_Ver44_Tips_1 | Opens with the next event | Öffnet sich mit dem nächsten Event | S'ouvre avec le prochain événement | Se abre con el próximo evento | Si apre con il prossimo evento | Abre com o próximo evento | Gaat open bij het volgende evenement | Bir sonraki etkinlikle açılır
""";
}
