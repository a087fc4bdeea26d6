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
Dialogs/Residents_Center_Ver41_Tips_1 | The shop sells it from level {0} | Im Laden ab Stufe {0} | En boutique dès le niveau {0} | En la tienda desde el nivel {0} | In negozio dal livello {0} | Na loja a partir do nível {0} | In de winkel vanaf niveau {0} | Mağazada {0}. seviyeden itibaren
Dialogs/Resident_Center_Ver41_Tips_1 | Raise a creature to level {0} | Ein Wesen auf Stufe {0} bringen | Amenez une créature au niveau {0} | Sube una criatura al nivel {0} | Porta una creatura al livello {0} | Leve uma criatura ao nível {0} | Breng een wezen naar niveau {0} | Bir yaratığı {0}. seviyeye çıkar
Dialogs/RavoviduBook_SoldOutToday | Sold out today | Heute ausverkauft | Épuisé aujourd'hui | Agotado hoy | Esaurito oggi | Esgotado hoje | Vandaag uitverkocht | Bugün tükendi
Dialogs/RavoviduBook_NotEnoughCoins | Not enough coins! | Nicht genug Münzen! | Pas assez de pièces ! | ¡No hay monedas suficientes! | Monete insufficienti! | Moedas insuficientes! | Niet genoeg munten! | Yeterli altın yok!
Dialogs/RavoviduBook_NotEnoughGems | Not enough gems! | Nicht genug Edelsteine! | Pas assez de gemmes ! | ¡No hay gemas suficientes! | Gemme insufficienti! | Gemas insuficientes! | Niet genoeg edelstenen! | Yeterli mücevher yok!
Dialogs/RavoviduBook_Bought | Egg bought! | Ei gekauft! | Œuf acheté ! | ¡Huevo comprado! | Uovo acquistato! | Ovo comprado! | Ei gekocht! | Yumurta alındı!
Script/Camp_Actions | Camp actions | Lageraktionen | Actions au camp | Acciones en el campamento | Azioni al campo | Ações no acampamento | Kampacties | Kamp eylemleri
""";
}
