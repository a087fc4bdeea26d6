namespace Korvane.ContentGen.Text;

/// <summary>
/// The chain names (the family a kind belongs to, shown as its books' and panels' heading) in the seven languages
/// after English. A line is the chain's English name, then its German, French, Spanish, Italian, Portuguese, Dutch and
/// Turkish texts. The English name stays the chain's identity in the tables and saves; only its shown text changes
/// with the language. The camp's coined creature names keep their stem and take the plural the object names give
/// them (the English plural, unchanged in Italian, the given suffix in Turkish).
/// </summary>
public static class ChainNameTexts
{
    public const string Table = """
Alarm Clocks | Wecker | Réveils | Despertadores | Sveglie | Despertadores | Wekkers | Çalar saatler
Burrows | Baue | Terriers | Madrigueras | Tane | Tocas | Holen | İnler
Creature Crates | Wesenkisten | Caisses de créature | Cajas de criatura | Casse di creature | Caixas de criatura | Wezenkratten | Yaratık kasaları
Daily Chests | Tagestruhen | Coffres quotidiens | Cofres diarios | Forzieri giornalieri | Baús diários | Dagkisten | Günlük sandıklar
Dewgems | Tauperlen | Perles de rosée | Gemas de rocío | Gemme di rugiada | Gemas de orvalho | Dauwparels | Çiy taşları
Dreamflowers | Traumblumen | Fleurs de rêve | Flores de ensueño | Fiori dei sogni | Flores dos sonhos | Droombloemen | Rüya çiçekleri
Emberhorns | Emberhorns | Emberhorns | Emberhorns | Emberhorn | Emberhorns | Emberhorns | Emberhornlar
Glimmerwings | Glimmerwings | Glimmerwings | Glimmerwings | Glimmerwing | Glimmerwings | Glimmerwings | Glimmerwingler
Glint Coins | Taler | Écus | Reales | Scintille | Brilhos | Glinstermunten | Pırıltı paraları
Harvest | Ernte | Récolte | Cosecha | Raccolto | Colheita | Oogst | Hasat
Hope Flowers | Hoffnungsblumen | Fleurs d'espoir | Flores de la esperanza | Fiori della speranza | Flores da esperança | Hoopbloemen | Umut çiçekleri
Life Orbs | Lebenskugeln | Orbes de vie | Orbes de vida | Sfere vitali | Orbes de vida | Levensbollen | Yaşam küreleri
Living Stones | Lebende Steine | Pierres vivantes | Piedras vivas | Pietre viventi | Pedras vivas | Levende stenen | Canlı taşlar
Mossbacks | Mossbacks | Mossbacks | Mossbacks | Mossback | Mossbacks | Mossbacks | Mossbacklar
Pumpkin Lanterns | Kürbislaternen | Lanternes-citrouilles | Faroles de calabaza | Lanterne di zucca | Lanternas de abóbora | Pompoenlantaarns | Balkabağı fenerleri
Quarry Stone | Bruchstein | Pierre de carrière | Piedra de cantera | Pietra di cava | Pedra de pedreira | Breuksteen | Ocak taşı
Rizuradida Monuments | Rizuradida-Monumente | Monuments de Rizuradida | Monumentos de Rizuradida | Monumenti di Rizuradida | Monumentos de Rizuradida | Rizuradida-monumenten | Rizuradida anıtları
Satchels | Taschen | Besaces | Morrales | Borse | Bolsas | Tassen | Çantalar
Scratch Coins | Rubbelmünzen | Pièces à gratter | Monedas para rascar | Monete da grattare | Moedas de raspadinha | Krasmunten | Kazıma paraları
Starmanes | Starmanes | Starmanes | Starmanes | Starmane | Starmanes | Starmanes | Starmaneler
Thickets | Dickichte | Fourrés | Matorrales | Boscaglie | Matagais | Struikgewassen | Çalılıklar
Tide Shells | Gezeitenmuscheln | Coquillages des marées | Conchas de marea | Conchiglie di marea | Conchas da maré | Getijdenschelpen | Gelgit kabukları
Tinkerpaws | Tinkerpaws | Tinkerpaws | Tinkerpaws | Tinkerpaw | Tinkerpaws | Tinkerpaws | Tinkerpawlar
Treasure Coffers | Schatztruhen | Coffres au trésor | Cofres del tesoro | Forzieri del tesoro | Baús do tesouro | Schatkisten | Hazine sandıkları
Vine Fruit | Rankenfrüchte | Fruits de vigne | Frutos de enredadera | Frutti di vite | Frutos de videira | Rankvruchten | Asma meyveleri
""";
}
