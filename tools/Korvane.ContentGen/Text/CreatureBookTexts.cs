namespace Korvane.ContentGen.Text;

/// <summary>The creature book's texts, in the interface table's form (joined into it).</summary>
public static class CreatureBookTexts
{
    public const string Table = """
Dialogs/RavoviduBook_Title | Creature book | Wesensbuch | Livre des créatures | Libro de criaturas | Libro delle creature | Livro das criaturas | Wezenboek | Yaratık kitabı
Dialogs/Living_Type_All | All | Alle | Toutes | Todas | Tutte | Todas | Alle | Tümü
Dialogs/Living_Type_Normal | Common | Gewöhnlich | Communes | Comunes | Comuni | Comuns | Gewoon | Sıradan
Dialogs/Living_Type_Occupation | Workers | Arbeiter | Ouvrières | Obreras | Lavoratrici | Trabalhadoras | Werkers | İşçiler
Dialogs/Living_Type_Fighter | Fighters | Kämpfer | Combattantes | Luchadoras | Combattenti | Lutadoras | Vechters | Savaşçılar
Dialogs/Living_Type_StarMark | Stars | Sterne | Étoiles | Estrellas | Stelle | Estrelas | Sterren | Yıldızlar
Dialogs/Living_Type_Sundries | Others | Andere | Autres | Otras | Altre | Outras | Overige | Diğerleri
Dialogs/RavoviduBook_Breeds | Breeds | Arten | Races | Razas | Razze | Raças | Soorten | Türler
Dialogs/RavoviduBook_Creatures | Creatures | Wesen | Créatures | Criaturas | Creature | Criaturas | Wezens | Yaratıklar
Dialogs/RavoviduBook_Merge | Merge {0} | {0} vereinen | Fusionner {0} | Fusionar {0} | Unisci {0} | Fundir {0} | {0} samenvoegen | {0} birleştir
Dialogs/RavoviduBook_DirectMerge | Merges | Vereinen | Fusions | Fusiones | Unioni | Fusões | Samenvoegen | Birleştirme
Dialogs/RavoviduBook_NothingHere | No breed of this kind has been found yet. | Von dieser Sorte wurde noch keine Art gefunden. | Aucune race de ce genre n'a encore été trouvée. | Aún no se ha encontrado ninguna raza de este tipo. | Nessuna razza di questo tipo è stata ancora trovata. | Nenhuma raça deste tipo foi encontrada ainda. | Er is nog geen soort van dit type gevonden. | Bu türden henüz bir tür bulunmadı.
Dialogs/RavoviduBook_Shop | More eggs | Mehr Eier | Plus d'œufs | Más huevos | Altre uova | Mais ovos | Meer eieren | Daha çok yumurta
Dialogs/RavoviduBook_NotSold | Found in the wild | In der Wildnis | Trouvé dans la nature | Se halla en la naturaleza | Si trova in natura | Achado na natureza | In het wild te vinden | Doğada bulunur
Dialogs/RavoviduBook_Clone | Clone offer | Klon-Angebot | Offre de clone | Oferta de clon | Offerta clone | Oferta de clone | Kloonaanbod | Klon teklifi
Dialogs/RavoviduBook_New | New | Neu | Nouveau | Nuevo | Nuovo | Novo | Nieuw | Yeni
Dialogs/RavoviduBook_MergeTitle | A new resident! | Ein neuer Bewohner! | Un nouvel habitant ! | ¡Un nuevo habitante! | Un nuovo abitante! | Um novo morador! | Een nieuwe bewoner! | Yeni bir sakin!
Dialogs/RavoviduBook_MergeButton | Merge! | Vereinen! | Fusionner ! | ¡Fusionar! | Unisci! | Fundir! | Samenvoegen! | Birleştir!
Script/Camp_Actions | Camp actions | Lageraktionen | Actions au camp | Acciones en el campamento | Azioni al campo | Ações no acampamento | Kampacties | Kamp eylemleri
""";
}
