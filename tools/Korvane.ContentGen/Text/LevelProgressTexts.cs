/*
 * Supplies the words for showing zones, their rewards and the state of a claim, as a constant
 * block of pipe-separated rows. A row starts with its key and goes on with English, German,
 * French, Spanish, Italian, Portuguese, Dutch and Turkish, in that order. Several rows come in
 * pairs, one for winning zones the first time and one for winning them again, and the caller's
 * choice of key decides which the player reads. The class keeps no state and needs no setup, as
 * the string is fixed when the program is compiled.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The quest popup's level-progress tab and the level card's challenge sections, in the interface table's form.</summary>
public static class LevelProgressTexts
{
    /// <summary>
    /// "Level" has two senses here, so cells can't be copied between rows:
    /// Levels_Tips_View_Sprite_Main speaks of a level being played (Turkish "Bölüm"), while
    /// Levels_Tips_View_Sprite_Level speaks of a rank (German "Stufe {0}", Turkish "Seviye {0}").
    /// The first-time and replay pairs are Level_Progress_FirstDes with Level_Progress_ToBackDes,
    /// and Level_Progress_Lock with Level_Progress_Lock_ToBack; a change to one usually calls for
    /// the same change in the other. The colon of "Time limit:" belongs to the text, so code that
    /// adds its own would show two. With {0} = 3, Chapter_Map_Area_Number reads "Zone 3" in English
    /// and "Bölge 3" in Turkish.
    /// </summary>
    public const string Table = """
Dialogs/Task_Tab_Quests | Quests | Aufgaben | Quêtes | Misiones | Missioni | Missões | Opdrachten | Görevler
Dialogs/Task_Tab_Progress | Progress | Fortschritt | Progrès | Progreso | Progressi | Progresso | Voortgang | İlerleme
Dialogs/Chapter_Map_Area_Number | Zone {0} | Zone {0} | Zone {0} | Zona {0} | Zona {0} | Zona {0} | Zone {0} | Bölge {0}
Dialogs/Chapter_Map_Area_Reset | Play it again | Nochmal spielen | Rejoue-le | Juégalo otra vez | Giocalo ancora | Jogue de novo | Speel het opnieuw | Tekrar oyna
Dialogs/Levels_Tips_View_Sprite_Main | Level progress | Level-Fortschritt | Progrès du niveau | Progreso del nivel | Progressi del livello | Progresso do nível | Levelvoortgang | Bölüm ilerlemesi
Dialogs/Levels_Tips_View_Sprite_Level | Level {0} | Stufe {0} | Niveau {0} | Nivel {0} | Livello {0} | Nível {0} | Niveau {0} | Seviye {0}
Dialogs/Level_Progress_FirstDes | Win each zone to take its rewards home. | Gewinne jede Zone, um ihre Belohnungen heimzubringen. | Gagne chaque zone pour rapporter ses récompenses. | Gana cada zona para llevarte sus recompensas. | Vinci ogni zona per portare a casa le sue ricompense. | Vença cada zona para levar as recompensas para casa. | Win elke zone om haar beloningen mee te nemen. | Ödüllerini eve götürmek için her bölgeyi kazan.
Dialogs/Level_Progress_ToBackDes | Win the zones again to earn their rewards. | Gewinne die Zonen erneut für ihre Belohnungen. | Regagne les zones pour leurs récompenses. | Vuelve a ganar las zonas para sus recompensas. | Rivinci le zone per le loro ricompense. | Vença as zonas de novo para as recompensas. | Win de zones opnieuw voor hun beloningen. | Ödülleri için bölgeleri yeniden kazan.
Dialogs/Level_Progress_Lock | Win every zone to free it | Gewinne jede Zone, um es zu befreien | Gagne chaque zone pour le libérer | Gana cada zona para liberarlo | Vinci ogni zona per liberarlo | Vença cada zona para libertá-lo | Win elke zone om het te bevrijden | Serbest bırakmak için her bölgeyi kazan
Dialogs/Level_Progress_Lock_ToBack | Win every zone again to earn it | Gewinne jede Zone erneut, um es zu verdienen | Regagne chaque zone pour le gagner | Vuelve a ganar cada zona para ganarlo | Rivinci ogni zona per guadagnarlo | Vença cada zona de novo para ganhá-lo | Win elke zone opnieuw om het te verdienen | Kazanmak için her bölgeyi yeniden kazan
Dialogs/Level_Progress_Claimed | Claimed | Abgeholt | Récupéré | Recogido | Riscattato | Resgatado | Opgehaald | Alındı
Dialogs/Level_Progress_Open | Open | Öffnen | Ouvrir | Abrir | Apri | Abrir | Openen | Aç
Dialogs/Level_Progress_Claim | Claim | Abholen | Récupérer | Recoger | Riscatta | Resgatar | Ophalen | Al
Dialogs/Challenge_Reward_Header | Challenge reward | Herausforderungs-Belohnung | Récompense du défi | Recompensa del desafío | Ricompensa della sfida | Recompensa do desafio | Uitdagingsbeloning | Meydan okuma ödülü
Dialogs/WorldMap_Tips_Backstrap_Map | Win again for | Erneut gewinnen für | Regagne pour | Vuelve a ganar por | Rivinci per | Vença de novo por | Win opnieuw voor | Tekrar kazan:
Dialogs/WorldMap_Tips_Area_Map | Zone rewards | Zonen-Belohnungen | Récompenses de zone | Recompensas de zona | Ricompense di zona | Recompensas de zona | Zonebeloningen | Bölge ödülleri
Dialogs/WorldMap_Tips_Finish_Map | Chapter reward | Kapitel-Belohnung | Récompense du chapitre | Recompensa del capítulo | Ricompensa del capitolo | Recompensa do capítulo | Hoofdstukbeloning | Bölüm ödülü
Script/Challenge_PlayChallenge | Play challenge | Herausforderung spielen | Jouer le défi | Jugar el desafío | Gioca la sfida | Jogar o desafio | Uitdaging spelen | Meydan okumayı oyna
Script/Time Limit | Time limit: | Zeitlimit: | Temps limite : | Tiempo límite: | Tempo limite: | Tempo limite: | Tijdslimiet: | Süre sınırı:
Script/RavoviduPower | Power | Stärke | Puissance | Poder | Potere | Poder | Kracht | Güç
""";
}
