/*
 * Carries the creature book's wording as one constant: its title and headings, the type filters,
 * the merge buttons, purchase results, and hints on where each breed's eggs come from. A row is a
 * term and eight texts split by " | ", in the order English, German, French, Spanish, Italian,
 * Portuguese, Dutch, Turkish, and only that position marks the language. The coined breed names,
 * such as Mossback and Starmane, stay untranslated inside the sentences, as they do in
 * ChainNameTexts, so renaming a breed means editing all eight cells of its tip.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The creature book's texts, in the interface table's form (joined into it).</summary>
public static class CreatureBookTexts
{
    /// <summary>
    /// Two terms differ by a single letter: Residents_Center_Ver41_Tips_1 gives the level at which
    /// the shop sells an egg, Resident_Center_Ver41_Tips_1 the level a creature must be raised to,
    /// so a typo shows a valid but wrong hint. The buttons for 3 and 5 are separate rows with the
    /// number written in, as the Turkish ending changes with it (3'ü, 5'i). French, Spanish and
    /// Italian type filters are feminine plurals, agreeing with their word for creatures. Among the
    /// breed tips only Glimmerwing's takes {0}, the island's name; the others state egg sources
    /// outright and must follow changes to them.
    /// </summary>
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
Dialogs/CityCenter_Merge_Button_3 | Merge 3! | 3 vereinen! | Fusionner 3 ! | ¡Fusionar 3! | Unisci 3! | Fundir 3! | 3 samenvoegen! | 3'ü birleştir!
Dialogs/CityCenter_Merge_Button_5 | Merge 5! | 5 vereinen! | Fusionner 5 ! | ¡Fusionar 5! | Unisci 5! | Fundir 5! | 5 samenvoegen! | 5'i birleştir!
Dialogs/RavoviduBook_MergeButton | Merge! | Vereinen! | Fusionner ! | ¡Fusionar! | Unisci! | Fundir! | Samenvoegen! | Birleştir!
Dialogs/Residents_Center_Ver41_Tips_1 | The shop sells it from level {0} | Im Laden ab Stufe {0} | En boutique dès le niveau {0} | En la tienda desde el nivel {0} | In negozio dal livello {0} | Na loja a partir do nível {0} | In de winkel vanaf niveau {0} | Mağazada {0}. seviyeden itibaren
Dialogs/Resident_Center_Ver41_Tips_1 | Raise a creature to level {0} | Ein Wesen auf Stufe {0} bringen | Amenez une créature au niveau {0} | Sube una criatura al nivel {0} | Porta una creatura al livello {0} | Leve uma criatura ao nível {0} | Breng een wezen naar niveau {0} | Bir yaratığı {0}. seviyeye çıkar
Dialogs/RavoviduBook_SoldOutToday | Sold out today | Heute ausverkauft | Épuisé aujourd'hui | Agotado hoy | Esaurito oggi | Esgotado hoje | Vandaag uitverkocht | Bugün tükendi
Dialogs/RavoviduBook_NotEnoughCoins | Not enough coins! | Nicht genug Münzen! | Pas assez de pièces ! | ¡No hay monedas suficientes! | Monete insufficienti! | Moedas insuficientes! | Niet genoeg munten! | Yeterli altın yok!
Dialogs/RavoviduBook_NotEnoughGems | Not enough gems! | Nicht genug Edelsteine! | Pas assez de gemmes ! | ¡No hay gemas suficientes! | Gemme insufficienti! | Gemas insuficientes! | Niet genoeg edelstenen! | Yeterli mücevher yok!
Dialogs/RavoviduBook_Bought | Egg bought! | Ei gekauft! | Œuf acheté ! | ¡Huevo comprado! | Uovo acquistato! | Ovo comprado! | Ei gekocht! | Yumurta alındı!
Dialogs/RavoviduBook_LandFull | The land is full! Your egg waits for room. | Das Land ist voll! Dein Ei wartet auf Platz. | La terre est pleine ! Ton œuf attend de la place. | ¡La tierra está llena! Tu huevo espera sitio. | La terra è piena! Il tuo uovo aspetta spazio. | A terra está cheia! Seu ovo espera espaço. | Het land is vol! Je ei wacht op ruimte. | Arazi dolu! Yumurtan yer bekliyor.
Script/Camp_Actions | Camp actions | Lageraktionen | Actions au camp | Acciones en el campamento | Azioni al campo | Ações no acampamento | Kampacties | Kamp eylemleri
Dialogs/RavoviduBook_Tip_Mossback | Mossback nests in the camp hatch these eggs, and the shop sells them. | Mossback-Nester im Lager brüten diese Eier aus, und der Laden verkauft sie. | Les nids de Mossback du camp donnent ces œufs, et la boutique les vend. | Los nidos de Mossback del campamento dan estos huevos, y la tienda los vende. | I nidi dei Mossback del campo danno queste uova, e il negozio le vende. | Os ninhos de Mossback do acampamento dão estes ovos, e a loja os vende. | Mossback-nesten in het kamp leveren deze eieren, en de winkel verkoopt ze. | Kamptaki Mossback yuvaları bu yumurtaları verir, mağaza da satar.
Dialogs/RavoviduBook_Tip_Tinkerpaw | The shop sells Tinkerpaw eggs once you have met the breed. | Der Laden verkauft Tinkerpaw-Eier, sobald du die Art kennst. | La boutique vend des œufs de Tinkerpaw dès que vous connaissez la race. | La tienda vende huevos de Tinkerpaw cuando ya conoces la raza. | Il negozio vende uova di Tinkerpaw quando conosci la razza. | A loja vende ovos de Tinkerpaw assim que conhecer a raça. | De winkel verkoopt Tinkerpaw-eieren zodra je de soort kent. | Türle tanıştıktan sonra mağaza Tinkerpaw yumurtası satar.
Dialogs/RavoviduBook_Tip_Glimmerwing | Glimmerwing eggs wait on the island {0}. | Glimmerwing-Eier warten auf der Insel {0}. | Des œufs de Glimmerwing attendent sur l'île {0}. | Hay huevos de Glimmerwing en la isla {0}. | Uova di Glimmerwing ti aspettano sull'isola {0}. | Ovos de Glimmerwing esperam na ilha {0}. | Glimmerwing-eieren wachten op het eiland {0}. | Glimmerwing yumurtaları {0} adasında bekliyor.
Dialogs/RavoviduBook_Tip_Emberhorn | Emberhorn eggs are prizes of the egg-coupon roulette. | Emberhorn-Eier sind Preise des Eiercoupon-Roulettes. | Les œufs de Emberhorn se gagnent à la roulette des coupons d'œuf. | Los huevos de Emberhorn son premios de la ruleta de cupones de huevo. | Le uova di Emberhorn sono premi della roulette dei buoni uovo. | Os ovos de Emberhorn são prêmios da roleta de cupons de ovo. | Emberhorn-eieren zijn prijzen van de eierbonnen-roulette. | Emberhorn yumurtaları yumurta kuponu ruletinin ödülleridir.
Dialogs/RavoviduBook_Tip_Starmane | Starmane eggs are rare finds in the biggest satchels. | Starmane-Eier stecken selten in den größten Beuteln. | Les œufs de Starmane se cachent rarement dans les plus grandes sacoches. | Los huevos de Starmane aparecen rara vez en las bolsas más grandes. | Le uova di Starmane si trovano di rado nelle bisacce più grandi. | Ovos de Starmane são achados raros nas maiores bolsas. | Starmane-eieren zitten zelden in de grootste tassen. | Starmane yumurtaları en büyük heybelerde nadiren çıkar.
""";
}
