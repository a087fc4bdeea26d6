namespace Korvane.ContentGen.Text;

/// <summary>The texts of the marks over board objects (arrow labels) and of the duplicate offer, in the interface table's form.</summary>
public static class ObjectMarkTexts
{
    public const string Table = """
Misc/Tap | Tap! | Tippen! | Touche ! | ¡Toca! | Tocca! | Toque! | Tik! | Dokun!
Misc/DoubleTap | Double tap! | Doppelt tippen! | Double touche ! | ¡Toca dos veces! | Doppio tocco! | Toque duplo! | Dubbel tikken! | Çift dokun!
Misc/Build | Build | Bauen | Construire | Construir | Costruisci | Construir | Bouwen | İnşa et
Obj/Action/Grave_4 | Collect | Einsammeln | Récolter | Recoger | Raccogli | Coletar | Ophalen | Topla
Script/Dialog_LevelUpdated_Title | Level up! | Stufe erhöht! | Niveau supérieur ! | ¡Subes de nivel! | Livello su! | Subiu de nível! | Niveau omhoog! | Seviye atladı!
Dialogs/Dupe_Title | A second one? | Noch eins? | Un deuxième ? | ¿Otro más? | Un altro? | Mais um? | Nog een? | Bir tane daha?
Dialogs/Dupe_Body | Open the case for another {0}. | Öffne die Vitrine für noch ein {0}. | Ouvre la vitrine pour un autre {0}. | Abre la vitrina para otro {0}. | Apri la teca per un altro {0}. | Abra a vitrine para outro {0}. | Open de vitrine voor nog een {0}. | Başka bir {0} için vitrini aç.
Dialogs/Dupe_Watch | Watch | Ansehen | Regarder | Ver | Guarda | Assistir | Bekijken | İzle

""";
}
