/*
 * Holds the wording of timed challenges as one constant: the start screen, the offers of more
 * time, the running-out screen, the time-gain labels, the first chapter's name and description,
 * and the stuck-level dialog. Each row is a term and then eight texts split by " | ", ordered
 * English, German, French, Spanish, Italian, Portuguese, Dutch, Turkish. Nothing here picks a row
 * or fills a placeholder; the text only fixes which values a caller must pass. Terms fall under
 * Script/, Levels/ and Dialogs/, and several, such as Script/Paused, do not mention challenges, so
 * search for the whole term before renaming one.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The challenge zone's screens and clock texts, in the interface table's form (joined into it at its top).</summary>
public static class ChallengeTexts
{
    /// <summary>
    /// Time gains have four rows because the wording depends on the amount: 45 seconds suits "+45
    /// seconds", 60 suits the singular "+1 minute", 120 the plural "+2 minutes", and 90 the mixed
    /// "+1 min 30 s", where {0} is minutes and {1} seconds. Turkish has one word for both minute
    /// rows, yet each still needs its cell. The chapter name stands twice, under Banner and
    /// MapName, so a rename touches both rows. The chapter description says in words that there are
    /// three zones and that the last is timed, so it must follow any change to the chapter's
    /// layout.
    /// </summary>
    public const string Table = """
Script/Challenge_Start_Goal | Beat the clock! | Schlag die Uhr! | Bats la montre ! | ¡Gánale al reloj! | Batti il tempo! | Vença o relógio! | Versla de klok! | Saate karşı yarış!
Script/Challenge_Start_Make | Pick a challenge and finish the zone in time to win its reward. | Wähle eine Herausforderung und schließe die Zone rechtzeitig ab, um ihre Belohnung zu gewinnen. | Choisis un défi et termine la zone à temps pour gagner sa récompense. | Elige un desafío y termina la zona a tiempo para ganar su premio. | Scegli una sfida e completa la zona in tempo per vincerne il premio. | Escolha um desafio e termine a zona a tempo para ganhar a recompensa. | Kies een uitdaging en voltooi de zone op tijd voor de beloning. | Bir meydan okuma seç ve ödülü kazanmak için bölgeyi zamanında bitir.
Script/Challenge_Start_Go | Go! | Los! | Partez ! | ¡Ya! | Via! | Já! | Start! | Başla!
Script/Challenge_Start_Button | Start | Starten | Commencer | Empezar | Inizia | Começar | Starten | Başla
Script/Challenge_Level | Lv {0} | St. {0} | Niv. {0} | Nv. {0} | Liv. {0} | Nv. {0} | Nv. {0} | Sv. {0}
Script/Challenge_Difficulty_1 | Good | Gut | Bien | Bien | Buono | Bom | Goed | İyi
Script/Challenge_Difficulty_2 | Great | Super | Super | Genial | Ottimo | Ótimo | Geweldig | Harika
Script/Challenge_Difficulty_3 | Epic | Episch | Épique | Épico | Epico | Épico | Episch | Efsane
Script/Challenge_Done | Done | Geschafft | Réussi | Hecho | Fatto | Feito | Gedaan | Tamam
Script/Challenge_BuyTime_Title | More time? | Mehr Zeit? | Plus de temps ? | ¿Más tiempo? | Più tempo? | Mais tempo? | Meer tijd? | Daha fazla zaman?
Script/Challenge_BuyTime_Body | Add time to the clock and finish the zone. | Gib der Uhr mehr Zeit und schließe die Zone ab. | Ajoute du temps et termine la zone. | Añade tiempo al reloj y termina la zona. | Aggiungi tempo e completa la zona. | Adicione tempo ao relógio e termine a zona. | Zet tijd bij en voltooi de zone. | Saate zaman ekle ve bölgeyi bitir.
Script/Challenge_Failed_Title | Out of time! | Die Zeit ist um! | Temps écoulé ! | ¡Se acabó el tiempo! | Tempo scaduto! | O tempo acabou! | De tijd is op! | Süre doldu!
Script/Challenge_Failed_Body | Buy more time to finish the zone, or give up and start it again. | Kaufe mehr Zeit, um die Zone abzuschließen, oder gib auf und beginne sie neu. | Achète du temps pour terminer la zone, ou abandonne et recommence-la. | Compra más tiempo para terminar la zona, o ríndete y empiézala de nuevo. | Compra altro tempo per completare la zona, o arrenditi e ricominciala. | Compre mais tempo para terminar a zona, ou desista e recomece. | Koop meer tijd om de zone te voltooien, of geef op en begin opnieuw. | Bölgeyi bitirmek için zaman satın al ya da pes edip yeniden başla.
Script/Challenge_GiveUp | Give up | Aufgeben | Abandonner | Rendirse | Arrenditi | Desistir | Opgeven | Pes et
Script/Challenge_AddTime | Add time | Zeit kaufen | Ajouter | Añadir | Aggiungi | Adicionar | Tijd erbij | Zaman ekle
Script/Challenge_Free | Free | Gratis | Gratuit | Gratis | Gratis | Grátis | Gratis | Ücretsiz
Script/Challenge_Shop_Tip_Title | Short on time? | Wenig Zeit? | Pressé par le temps ? | ¿Poco tiempo? | Poco tempo? | Pouco tempo? | Weinig tijd? | Zaman az mı?
Script/Challenge_Shop_Tip_Body | The shop has helpers that finish a zone faster. | Im Laden gibt es Helfer, die eine Zone schneller abschließen. | La boutique a des aides pour finir une zone plus vite. | La tienda tiene ayudas para terminar una zona más rápido. | Il negozio ha aiuti per completare una zona più in fretta. | A loja tem ajudas para terminar uma zona mais rápido. | De winkel heeft hulpjes om een zone sneller te voltooien. | Dükkânda bölgeyi daha hızlı bitiren yardımcılar var.
Script/Paused | Paused | Pause | En pause | En pausa | In pausa | Pausado | Gepauzeerd | Duraklatıldı
Script/GetTime_HowMuch | +{0} seconds | +{0} Sekunden | +{0} secondes | +{0} segundos | +{0} secondi | +{0} segundos | +{0} seconden | +{0} saniye
Script/GetTime_HowMuch_MinutesSeconds | +{0} min {1} s | +{0} Min. {1} Sek. | +{0} min {1} s | +{0} min {1} s | +{0} min {1} s | +{0} min {1} s | +{0} min {1} s | +{0} dk {1} sn
Script/GetTime_HowMuch_JustMinute | +{0} minute | +{0} Minute | +{0} minute | +{0} minuto | +{0} minuto | +{0} minuto | +{0} minuut | +{0} dakika
Script/GetTime_HowMuch_JustMinutes | +{0} minutes | +{0} Minuten | +{0} minutes | +{0} minutos | +{0} minuti | +{0} minutos | +{0} minuten | +{0} dakika
Levels/Banner_Chapter_1_1 | Whisper Vale | Flüstertal | Val des murmures | Valle del susurro | Valle dei sussurri | Vale dos sussurros | Fluisterdal | Fısıltı Vadisi
Levels/MapName_Chapter_1_1 | Whisper Vale | Flüstertal | Val des murmures | Valle del susurro | Valle dei sussurri | Vale dos sussurros | Fluisterdal | Fısıltı Vadisi
Levels/Location_Chapter_1_1 | Three zones wait in the vale; the last one must be won against the clock. | Drei Zonen warten im Tal; die letzte muss gegen die Uhr gewonnen werden. | Trois zones attendent dans le val ; la dernière se gagne contre la montre. | Tres zonas esperan en el valle; la última se gana contra el reloj. | Tre zone attendono nella valle; l'ultima va vinta contro il tempo. | Três zonas esperam no vale; a última deve ser vencida contra o relógio. | Drie zones wachten in het dal; de laatste win je tegen de klok. | Vadide üç bölge bekliyor; sonuncusu saate karşı kazanılmalı.
Dialogs/Level_Wrong_Repair_Title | Level stuck? | Level festgefahren? | Niveau bloqué ? | ¿Nivel atascado? | Livello bloccato? | Nível travado? | Level vast? | Bölüm takıldı mı?
Dialogs/Level_Wrong_Repair_Body | This level lost its way forward. We will rebuild it for you and add some energy. | Dieses Level kommt nicht weiter. Wir bauen es neu auf und geben dir etwas Energie. | Ce niveau ne peut plus avancer. Nous le reconstruisons et t'offrons de l'énergie. | Este nivel no puede avanzar. Lo reconstruiremos y te daremos energía. | Questo livello non può proseguire. Lo ricostruiamo e ti diamo un po' di energia. | Este nível não pode avançar. Vamos reconstruí-lo e dar um pouco de energia. | Dit level kan niet verder. We bouwen het opnieuw en geven je wat energie. | Bu bölüm ilerleyemiyor. Onu yeniden kuracağız ve biraz enerji vereceğiz.
""";
}
