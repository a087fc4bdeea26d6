/*
 * Supplies one constant block of interface texts, a row per key, with cells parted by bars. The
 * first cell is the key, and the eight after it hold the text in English, German, French, Spanish,
 * Italian, Portuguese, Dutch and Turkish. Nothing here reads or splits the block, so a mistake in
 * a row does not stop the build. What ties a text to its place in the interface is the key in the
 * first cell, and what ties it to a language is its position in the row, so the column order has
 * to be the same from the first row to the last.
 */
namespace Korvane.ContentGen.Text;

/// <summary>The illustrations book's and the discovery popup's texts, in the interface table's form (joined into it).</summary>
public static class IllustrationsBookTexts
{
    /// <summary>
    /// A row needs all nine cells, because a missing one shifts the later languages a column to the
    /// left. The literal is not interpolated, so {0} stays in the text for a later format call:
    /// "{0} discovered!" with "Egg" becomes "Egg discovered!". Each language must keep that mark,
    /// though it may stand elsewhere, as in "¡{0} descubierto!". The string has no line break
    /// before its first row or after its last, so joining it to other rows takes a break in
    /// between. Rows follow no sorted order: Book_Page_4 stands far below Book_Page_0 to
    /// Book_Page_3.
    /// </summary>
    public const string Table = """
Script/Egg | Egg | Ei | Œuf | Huevo | Uovo | Ovo | Ei | Yumurta
Script/HeroItem | Wonder | Wunder | Merveille | Maravilla | Meraviglia | Maravilha | Wonder | Harika
Script/WorkCapacity | Camp actions | Lageraktionen | Actions au camp | Acciones en el campamento | Azioni al campo | Ações no acampamento | Kampacties | Kamp eylemleri
Script/Info_ObjectDiscovered | {0} discovered! | {0} entdeckt! | {0} découvert ! | ¡{0} descubierto! | {0} scoperto! | {0} descoberto! | {0} ontdekt! | {0} keşfedildi!
Script/Discovery_YouDiscovered | You discovered something new! | Du hast etwas Neues entdeckt! | Tu as découvert quelque chose ! | ¡Has descubierto algo nuevo! | Hai scoperto qualcosa di nuovo! | Você descobriu algo novo! | Je hebt iets nieuws ontdekt! | Yeni bir şey keşfettin!
Script/Discovery_TapToOpen | Tap to open | Tippen zum Öffnen | Touche pour ouvrir | Toca para abrir | Tocca per aprire | Toque para abrir | Tik om te openen | Açmak için dokun
Dialogs/Discovery_NewTitle | New discovery! | Neue Entdeckung! | Nouvelle découverte ! | ¡Nuevo descubrimiento! | Nuova scoperta! | Nova descoberta! | Nieuwe ontdekking! | Yeni keşif!
Dialogs/Discovery_ChainInfoTitle | Merge chain | Vereinigungskette | Chaîne de fusion | Cadena de fusión | Catena di fusione | Cadeia de fusão | Samenvoegketen | Birleştirme zinciri
Dialogs/Book_Page_0 | Creatures | Wesen | Créatures | Criaturas | Creature | Criaturas | Wezens | Yaratıklar
Dialogs/Book_Page_1 | Buildings | Gebäude | Bâtiments | Edificios | Edifici | Construções | Gebouwen | Binalar
Dialogs/Book_Page_2 | Crafts | Handwerk | Artisanat | Artesanía | Artigianato | Artesanato | Ambacht | Zanaat
Dialogs/Book_Page_3 | Treasures | Schätze | Trésors | Tesoros | Tesori | Tesouros | Schatten | Hazineler
Dialogs/Book_Discovered | Opened | Geöffnet | Ouverts | Abiertos | Aperti | Abertos | Geopend | Açılan
Dialogs/Book_NewEntries | New | Neu | Nouveaux | Nuevos | Nuovi | Novos | Nieuw | Yeni
Dialogs/Book_FindNew | Next new | Nächstes Neues | Nouveau suivant | Siguiente nuevo | Prossimo nuovo | Próximo novo | Volgende nieuwe | Sonraki yeni
Dialogs/Book_Back | Back | Zurück | Retour | Atrás | Indietro | Voltar | Terug | Geri
Dialogs/Book_TapToOpen | Tap the chest to open it | Tippe auf die Truhe, um sie zu öffnen | Touche le coffre pour l'ouvrir | Toca el cofre para abrirlo | Tocca il forziere per aprirlo | Toque no baú para abri-lo | Tik op de kist om hem te openen | Açmak için sandığa dokun
Dialogs/Book_WonderUnknown | A wonder waits at the end of this chain | Am Ende dieser Kette wartet ein Wunder | Une merveille attend au bout de cette chaîne | Una maravilla espera al final de esta cadena | Una meraviglia attende alla fine di questa catena | Uma maravilha espera no fim desta cadeia | Aan het eind van deze keten wacht een wonder | Bu zincirin sonunda bir harika bekliyor
Dialogs/MysteryBook_Title | Mystery book | Geheimnisbuch | Livre des mystères | Libro de misterios | Libro dei misteri | Livro dos mistérios | Mysterieboek | Gizem kitabı
Dialogs/MysteryBook_Page_0 | Creatures | Wesen | Créatures | Criaturas | Creature | Criaturas | Wezens | Yaratıklar
Dialogs/MysteryBook_Page_1 | Objects | Objekte | Objets | Objetos | Oggetti | Objetos | Objecten | Nesneler
Dialogs/MysteryBook_NothingHere | Nothing to find here yet | Hier gibt es noch nichts zu finden | Rien à trouver ici pour l'instant | Aún no hay nada que encontrar aquí | Ancora niente da trovare qui | Nada para encontrar aqui ainda | Hier valt nog niets te vinden | Burada henüz bulunacak bir şey yok
Dialogs/Book_Describe | Details | Details | Détails | Detalles | Dettagli | Detalhes | Details | Ayrıntılar
Dialogs/Details_Sources | Comes from | Kommt von | Provient de | Proviene de | Proviene da | Vem de | Komt van | Nereden gelir
Dialogs/Details_Outputs | Gives | Ergibt | Donne | Da | Dà | Dá | Geeft | Verir
Dialogs/Details_Tips | Good to know | Gut zu wissen | Bon à savoir | Bueno saberlo | Buono a sapersi | Bom saber | Goed om te weten | Bilmekte fayda var
Dialogs/Details_Tip_0 | Sold in the shop | Im Laden erhältlich | Vendu à la boutique | Se vende en la tienda | In vendita nel negozio | Vendido na loja | Te koop in de winkel | Dükkânda satılır
Dialogs/Details_Tip_1 | Merging it can give life particles | Vereinigen kann Lebensfunken geben | La fusionner peut donner des particules de vie | Fusionarlo puede dar partículas de vida | Unirlo può dare particelle di vita | Fundi-lo pode dar partículas de vida | Samenvoegen kan levensdeeltjes geven | Birleştirmek yaşam parçacıkları verebilir
Dialogs/Details_Tip_2 | Grapes grow into temples | Trauben wachsen zu Tempeln | Les raisins deviennent des temples | Las uvas crecen hasta ser templos | L'uva cresce fino a diventare un tempio | Uvas crescem até virar templos | Druiven groeien uit tot tempels | Üzümler tapınağa dönüşür
Dialogs/Details_Tip_3 | Purple stars fall from the sky in camp | Lila Sterne fallen im Lager vom Himmel | Les étoiles violettes tombent du ciel au camp | Las estrellas moradas caen del cielo en el campamento | Le stelle viola cadono dal cielo al campo | Estrelas roxas caem do céu no acampamento | Paarse sterren vallen in het kamp uit de lucht | Mor yıldızlar kampta gökten düşer
Dialogs/Details_Tip_4 | The wind brings it on this level | Der Wind bringt es auf dieser Stufe | Le vent l'apporte à ce niveau | El viento lo trae en este nivel | Il vento lo porta a questo livello | O vento o traz neste nível | De wind brengt het op dit niveau | Rüzgâr onu bu seviyede getirir
Dialogs/Details_Breed | Breed | Rasse | Race | Raza | Razza | Raça | Ras | Cins
Dialogs/Details_GoToBook | To the book | Zum Buch | Vers le livre | Al libro | Al libro | Para o livro | Naar het boek | Kitaba git
Dialogs/Details_Category | Kind of object | Art des Objekts | Type d'objet | Tipo de objeto | Tipo di oggetto | Tipo de objeto | Soort voorwerp | Nesne türü
Obj/Category/Wonders | Wonders | Wunder | Merveilles | Maravillas | Meraviglie | Maravilhas | Wonderen | Harikalar
Obj/Category/MonsterHouse | Creature homes | Wesenheime | Maisons de créatures | Casas de criaturas | Case delle creature | Casas de criaturas | Wezenhuizen | Yaratık evleri
Obj/Category/StoneStorage | Stone storage | Steinlager | Réserve de pierre | Almacén de piedra | Deposito di pietra | Depósito de pedra | Steenopslag | Taş deposu
Obj/Category/CoinStorage | Coin storage | Münzlager | Réserve de pièces | Almacén de monedas | Deposito di monete | Depósito de moedas | Muntopslag | Para deposu
Obj/Category/RavoviduTrees | Creature trees | Wesenbäume | Arbres à créatures | Árboles de criaturas | Alberi delle creature | Árvores de criaturas | Wezenbomen | Yaratık ağaçları
Obj/Category/Seeds | Seeds | Samen | Graines | Semillas | Semi | Sementes | Zaden | Tohumlar
Obj/Category/Wood | Wood | Holz | Bois | Madera | Legno | Madeira | Hout | Odun
Obj/Category/Mushrooms | Mushrooms | Pilze | Champignons | Setas | Funghi | Cogumelos | Paddenstoelen | Mantarlar
Obj/Category/MushroomCaps | Mushroom caps | Pilzhüte | Chapeaux de champignon | Sombreros de seta | Cappelle di fungo | Chapéus de cogumelo | Paddenstoelhoeden | Mantar şapkaları
Obj/Category/Fruit | Fruit | Obst | Fruits | Fruta | Frutta | Frutas | Fruit | Meyve
Obj/Category/DeadTrees | Dead trees | Tote Bäume | Arbres morts | Árboles muertos | Alberi morti | Árvores mortas | Dode bomen | Ölü ağaçlar
Obj/Category/DeadPlants | Dead plants | Tote Pflanzen | Plantes mortes | Plantas muertas | Piante morte | Plantas mortas | Dode planten | Ölü bitkiler
Obj/Category/FruitTrees | Fruit trees | Obstbäume | Arbres fruitiers | Árboles frutales | Alberi da frutto | Árvores frutíferas | Fruitbomen | Meyve ağaçları
Obj/Category/Mountains | Mountains | Berge | Montagnes | Montañas | Montagne | Montanhas | Bergen | Dağlar
Obj/Category/Bushes | Bushes | Büsche | Buissons | Arbustos | Cespugli | Arbustos | Struiken | Çalılar
Obj/Category/PrismFlowers | Prism flowers | Prismablumen | Fleurs prismes | Flores prisma | Fiori prisma | Flores prisma | Prismabloemen | Prizma çiçekleri
Obj/Category/HealingStatues | Healing statues | Heilstatuen | Statues de soin | Estatuas sanadoras | Statue curative | Estátuas de cura | Geneesbeelden | Şifa heykelleri
Obj/Category/Grass | Grass | Gras | Herbe | Hierba | Erba | Grama | Gras | Çimen
Obj/Category/LivingStones | Living stones | Lebende Steine | Pierres vivantes | Piedras vivas | Pietre viventi | Pedras vivas | Levende stenen | Canlı taşlar
Obj/Category/MonsterIdol | Creature idols | Wesenidole | Idoles de créatures | Ídolos de criaturas | Idoli delle creature | Ídolos de criaturas | Wezenbeelden | Yaratık putları
Obj/Category/TreasureChests | Treasure chests | Schatztruhen | Coffres au trésor | Cofres del tesoro | Forzieri | Baús de tesouro | Schatkisten | Hazine sandıkları
Obj/Category/Coins | Coins | Münzen | Pièces | Monedas | Monete | Moedas | Munten | Paralar
Obj/Category/LifeFlowerSeeds | Life flower seeds | Lebensblumensamen | Graines de fleur de vie | Semillas de flor de vida | Semi del fiore della vita | Sementes da flor da vida | Levensbloemzaden | Yaşam çiçeği tohumları
Obj/Category/LifeFlowers | Life flowers | Lebensblumen | Fleurs de vie | Flores de vida | Fiori della vita | Flores da vida | Levensbloemen | Yaşam çiçekleri
Obj/Category/LifeOrbs | Life orbs | Lebenskugeln | Orbes de vie | Orbes de vida | Sfere della vita | Orbes da vida | Levensbollen | Yaşam küreleri
Obj/Category/StoneBricks | Stone bricks | Steinziegel | Briques de pierre | Ladrillos de piedra | Mattoni di pietra | Tijolos de pedra | Stenen blokken | Taş tuğlalar
Obj/Category/NormalFallenStars | Fallen stars | Gefallene Sterne | Étoiles tombées | Estrellas caídas | Stelle cadute | Estrelas caídas | Gevallen sterren | Düşen yıldızlar
Dialogs/Wonder_Tip_Heartbloom | Grow a dreamflower all the way to find this wonder | Lass eine Traumblume ganz wachsen, um dieses Wunder zu finden | Fais pousser une fleur de rêve jusqu'au bout pour trouver cette merveille | Haz crecer una flor de sueño hasta el final para encontrar esta maravilla | Fai crescere un fiore dei sogni fino in fondo per trovare questa meraviglia | Faça uma flor-dos-sonhos crescer até o fim para achar esta maravilha | Laat een droombloem helemaal groeien om dit wonder te vinden | Bu harikayı bulmak için bir rüya çiçeğini sonuna kadar büyüt
Dialogs/Wonder_Tip_Monolith | Let your creatures work the monuments to raise this wonder | Lass deine Wesen an den Denkmälern arbeiten, um dieses Wunder zu errichten | Fais travailler tes créatures sur les monuments pour ériger cette merveille | Haz que tus criaturas trabajen los monumentos para alzar esta maravilla | Fai lavorare le tue creature sui monumenti per innalzare questa meraviglia | Faça suas criaturas trabalharem nos monumentos para erguer esta maravilha | Laat je wezens aan de monumenten werken om dit wonder op te richten | Bu harikayı yükseltmek için yaratıklarını anıtlarda çalıştır
Dialogs/Stickers_Ver39_Tips_4 | Keep playing to find out | Spiel weiter, um es herauszufinden | Continue à jouer pour le découvrir | Sigue jugando para descubrirlo | Continua a giocare per scoprirlo | Continue jogando para descobrir | Speel verder om het te ontdekken | Öğrenmek için oynamaya devam et
Dialogs/Engagement_Event_Calendar_Empty | Coming soon | Demnächst | Bientôt | Próximamente | Prossimamente | Em breve | Binnenkort | Yakında
Dialogs/Book_Page_4 | Wonders | Wunder | Merveilles | Maravillas | Meraviglie | Maravilhas | Wonderen | Harikalar
Dialogs/Wonders_Creatures | Top creatures | Top-Wesen | Créatures d'élite | Criaturas top | Creature migliori | Criaturas de elite | Topwezens | En iyi yaratıklar
Dialogs/Wonders_Objects | Wonders | Wunder | Merveilles | Maravillas | Meraviglie | Maravilhas | Wonderen | Harikalar
Dialogs/Wonders_StayTuned | More top creatures are on their way. Stay tuned! | Weitere Top-Wesen sind unterwegs. Bleib dran! | D'autres créatures d'élite arrivent. Reste à l'écoute ! | Vienen más criaturas top. ¡Atento! | Altre creature migliori in arrivo. Resta sintonizzato! | Mais criaturas de elite estão a caminho. Fique ligado! | Er komen meer topwezens aan. Blijf kijken! | Daha fazla yaratık yolda. Takipte kal!
Dialogs/Wonders_Claim | Claim | Abholen | Récupérer | Reclamar | Riscuoti | Resgatar | Ophalen | Al
Dialogs/Wonders_WillPay | Meet it to win | Triff es und gewinne | Rencontre-la pour gagner | Encuéntrala para ganar | Incontrala per vincere | Encontre-a para ganhar | Ontmoet het om te winnen | Kazanmak için bul
""";
}
