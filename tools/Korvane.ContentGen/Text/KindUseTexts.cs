/*
 * Chooses the sentence that explains an object kind to the player and returns it as an array with
 * one text per language. ForKind is the way in: it settles creatures, the ship and enemies by
 * blueprint name, then finds the kind's catalog row and has UseOf sort it by category. A clear use
 * gets its fixed text from For. The use Merge means that the category was not enough, so
 * WhatItDoes reads the row's tap, loot and category cells, and ChainLine may add a second sentence
 * on merging. The order of the tests decides which line wins when a kind fits several, and null
 * travels back to the caller when none fits.
 */
using Korvane.ContentGen.Catalog;
using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Text;

/// <summary>
/// The info bar's line for an object kind: what the kind is for, told by its category in the catalog (a nest gives
/// eggs, a harvested plant feeds the creatures, a build site wants material, a chest opens), never its name again
/// (the bar shows the name just above). Texts in the language order of <see cref="TextFiles.Languages"/>.
/// </summary>
public static class KindUseTexts
{
    /// <summary>
    /// Each use except Merge has its own text in For. Merge marks a kind whose category doesn't
    /// settle its line, and passing it to For throws. Ship is never a result of UseOf; ForKind
    /// picks it by blueprint name. A new member needs an arm in For and a test that yields it.
    /// </summary>
    public enum Use { Merge, Nest, HarvestedPlant, Plant, Egg, BuildSite, Building, Chest, Creature, Home, Ship }

    /// <summary>
    /// Categories whose kinds get one of the two plant lines. They are compared whole and with
    /// case, so the spelling here has to equal the catalog cell's letter for letter. Fruit is left
    /// out on purpose of the line it gets: it falls through to Merge, and WhatItDoes gives it the
    /// text about selling.
    /// </summary>
    private static readonly string[] s_plantCategories = ["Bushes", "FruitTrees", "LifeFlowers", "DeadPlants", "DeadTrees", "AmightyFlower", "FlowerOfHope"];
    /// <summary>
    /// Categories whose kinds share the general chest line. A chest-like kind outside these three
    /// comes out as Merge, and WhatItDoes then tells it by its tap operation, its loot or its
    /// blueprint name.
    /// </summary>
    private static readonly string[] s_chestCategories = ["TreasureChests", "TimedChests", "GoldChests"];

    /// <summary>
    /// The use of a kind from its catalog cells: its categories (comma separated), whether creatures harvest it,
    /// whether it is a creature and whether it is a build site (a landmark still to be built).
    /// </summary>
    public static Use UseOf(string categories, bool harvested, bool creature, bool buildSite)
    {
        // The creature flag outranks the categories, which are not even read then. ForKind has
        // already answered for creatures when it calls this method, so it passes false.
        if (creature) return Use.Creature;
        // Trimming and dropping empty parts lets a cell be written loosely: "Bushes, Fruit," gives
        // "Bushes" and "Fruit". An empty cell gives an empty array, so each test below fails and
        // the result is Merge.
        var cats = categories.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // The build site flag counts only for a landmark. A kind flagged as a site but without
        // this category goes on to the tests below as if the flag were false.
        if (cats.Contains("LandMark")) return buildSite ? Use.BuildSite : Use.Building;
        // From here on the first match wins, so the order is a ranking. A kind listed under both
        // "Nests" and "Eggs" is told as a nest, which is tapped for eggs, and not as an egg that
        // hatches.
        if (cats.Contains("Nests")) return Use.Nest;
        if (cats.Contains("Eggs")) return Use.Egg;
        if (cats.Contains("MonsterHouse")) return Use.Home;
        // One shared category is enough, wherever it stands in the cell. Chests come before
        // plants, so "Bushes,GoldChests" gives Chest.
        if (cats.Any(s_chestCategories.Contains)) return Use.Chest;
        // Harvest matters only within the plant categories. "Bushes" with harvest gives
        // HarvestedPlant and without it Plant, while "Mushrooms" with harvest still gives Merge,
        // since that category is not in the plant list.
        if (cats.Any(s_plantCategories.Contains)) return harvested ? Use.HarvestedPlant : Use.Plant;
        // This is a signal to look further, not a use with a text. ForKind answers it by asking
        // WhatItDoes.
        return Use.Merge;
    }

    /// <summary>
    /// The line of a kind of the catalog, looked up by its blueprint; <paramref name="name"/> gives another kind's
    /// name in every language (singular, or plural when asked). Null for a kind that nothing here describes, so the
    /// generator's check names it rather than show a line that fits any kind.
    /// </summary>
    public static string[]? ForKind(string blueprint, Func<string, bool, string[]> name)
    {
        // Creatures are tested by blueprint name before the object catalog is searched, so a
        // creature needs no object row to get its line, and a name found in both lists is told as
        // a creature.
        if (Creatures.All.Any(c => c.BlueprintName == blueprint)) return For(Use.Creature);
        // Zari's ship stands rooted in the camp and merges with nothing: it is tapped for her orders.
        if (blueprint == DailyContent.ShipKind) return For(Use.Ship);
        // Enemies are also answered before the catalog lookup, so a name listed here gets the
        // enemy line whatever an object row of the same name says.
        if (Enemies.Names().Any(e => e.Blueprint == blueprint)) return Family("Enemy");
        // The search is linear and takes the first row with this blueprint name, so a second row
        // with the same name has no effect on the line.
        var kind = Objects.All.FirstOrDefault(k => k.BlueprintName == blueprint);
        // A blueprint found in none of the lists ends here with null, which is an answer for the
        // caller to handle and not an exception.
        if (kind is null) return null;
        // The two site names have to be constants for this pattern to compile. The flag alone
        // changes nothing: UseOf looks at it only if the row's categories include "LandMark", and
        // a landmark with another name is told as a finished building.
        bool site = blueprint is LandMarks.Site1 or LandMarks.Site2;
        // Harvest is read from whether the loot cell holds text at all; which loot it names plays
        // no part in the line.
        var use = UseOf(kind.Row[C.Categories], kind.Row[C.HarvestLoot].Length > 0, false, site);
        // A use settled by category returns its fixed text at once. No chain sentence is added on
        // this path, and the name function is not called.
        if (use != Use.Merge) return For(use);
        // Only Merge gets this far, so WhatItDoes never has to deal with landmarks, nests, eggs,
        // homes, or the listed chest and plant categories.
        var what = WhatItDoes(kind, name);
        // A place in a merge chain isn't enough to describe a kind. If its purpose is unknown the
        // result is null, even where ChainLine could have told what it merges into.
        if (what is null) return null;
        // The chain sentence is an extra: null here only means that the purpose stands alone.
        var chain = ChainLine(kind, name);
        // The two sentences are joined language by language, so index i must mean the same
        // language in both arrays. For a fruit whose next kind is named "Pear", entry 0 reads
        // "Fruit from the bushes: sell it for coins. Merge them to make Pear." The join builds a
        // new array, whereas the other branch hands out the array it was given.
        return chain is null ? what : what.Select((w, i) => w + " " + chain[i]).ToArray();
    }

    /// <summary>What a kind that is neither plant, nest, egg, building, chest nor creature is for, from its data.</summary>
    private static string[]? WhatItDoes(Objects.Kind kind, Func<string, bool, string[]> name)
    {
        var row = kind.Row;
        // Split in the same way as in UseOf, so that a category cell yields the same names in both
        // methods.
        var cats = row[C.Categories].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        string tap = row[C.CustomTapOperation];
        // The tap operation is the most exact sign of what a kind does, so it is looked at first.
        // Operations that lead to the same advice share a family, such as the two for mystery eggs
        // and the two for opened copies. An empty or unlisted operation gives null, which is no
        // failure: the tests below still get their turn. Each name on the right must be a key of
        // s_families.
        string? family = tap switch
        {
            "CustomCall_EmblemTapped" => "Coins",
            "CustomCall_StoneTapped" => "Stone",
            "CustomCall_PremiumTapped" => "Gems",
            "CustomCall_ScratchCard" => "ScratchCoins",
            "CustomCall_TapMonument" => "Monument",
            "CustomCall_OnTapAlarmBonus" => "AlarmOffer",
            "CustomCall_JeweledEggTapped" => "JeweledEgg",
            "CustomCall_MysteryEggTapped" or "CustomCall_SeasonDecisionEggActivate" => "MysteryEgg",
            "CustomCall_ShowGachaStoragePopup" => "EggStorage",
            "CustomCall_ProgressionDupeDialogOpen" => "DupeCase",
            "CustomCall_ProgressionDupeDialogOpenFree" => "DupeGift",
            "CustomCall_ProgressionDupePurchasedTap" or "CustomCall_ProgressionDupePurchasedTapFree" => "DupeOpened",
            "CustomCall_ShowObjectPopup" => "Package",
            "CustomCall_NeighborHealerActivate" => "Healer",
            "CustomCall_TapVendingMachine" => "Vending",
            "CustomCall_OnDailyChestPlinthTapped" => "Plinth",
            "CustomCall_TimedBundleDialogOpen" => "Bundle",
            _ => null,
        };
        // A known operation ends the search here. A kind in "LifeOrbs" whose tap operation is
        // "CustomCall_TapVendingMachine" is therefore told as a vending machine, not as an orb.
        if (family is not null) return Family(family);
        // These three categories are tested before the tap loot, so a life orb that also has loot
        // keeps its own line and isn't described as something to open or refill.
        if (cats.Contains("LifeOrbs")) return Family("LifeOrb");
        if (cats.Contains("AlarmBonuses")) return Family("Alarm");
        if (cats.Contains("ZivirizSpawner")) return Family("Spawner");
        // The stump is known by its exact blueprint name, not by a category, and is also settled
        // before its loot cell could make it a source.
        if (kind.BlueprintName == Objects.SpawnerStump) return Family("Stump");
        string loot = row[C.CreateOnTapLoot];
        // Once a kind has tap loot, this block decides its line alone, as each path through it
        // returns. The name and category tests further down are reached only with an empty loot
        // cell.
        if (loot.Length > 0)
        {
            // What separates a thing opened once from a source tapped again is whether it is gone
            // after the tap. The test is for any text in the cell; its content is not read.
            if (row[C.DieOnTap].Length > 0) return Family("Opens");
            // A source: tapped again and again, it fills up after a while; its line names what it gives most.
            if (FirstKindOf(loot) is not { } gives || Objects.All.FirstOrDefault(k => k.BlueprintName == gives) is not { English.Length: > 0 } given) return null;
            // The names are asked for by the given kind's English name, not by its blueprint, and
            // in the plural because the sentence speaks of a supply. By now the loot has led to a
            // catalog kind with a name; if it had not, the method would have returned null, and
            // the source would have no line.
            var plural = name(given.English, true);
            // Each language's sentence takes the name at the same index, so the name function must
            // return at least as many entries as the family has, in the same language order; a
            // shorter array would throw. With "seeds" as the plural, entry 0 becomes "Tap it for
            // seeds; it refills after a while." Formatting makes new strings and leaves the stored
            // patterns as they are.
            return Family("Source").Select((f, i) => string.Format(System.Globalization.CultureInfo.InvariantCulture, f, plural[i])).ToArray();
        }
        // Matched by the start of the blueprint name, so that kinds which add an ending to the
        // common stem share one line. The ordinal comparison keeps the match exact and independent
        // of the machine's language settings.
        if (kind.BlueprintName.StartsWith(ScratchCardContent.Lantern, StringComparison.Ordinal)) return Family("Lantern");
        if (kind.BlueprintName.StartsWith(ScratchCardContent.Chest, StringComparison.Ordinal)) return Family("ScratchChest");
        // The last resort is a category that tells enough by itself. If a kind has more than one
        // of these three, the earlier test wins, so "Riches,Fruit" gets the fruit line.
        if (cats.Contains("Fruit")) return Family("Fruit");
        if (cats.Contains("LivingStones")) return Family("LivingStone");
        if (cats.Contains("Riches")) return Family("Treasure");
        // Nothing in the row told what the kind is for. ForKind passes this null on, without
        // trying the chain.
        return null;
    }

    /// <summary>The kind a loot entry gives by default, through the loot tables it names.</summary>
    private static string? FirstKindOf(string entry)
    {
        // Follows tables that point to other tables, with at most eight lookups. The limit also
        // ends a loop: if table A defaults to B and B to A, the eight rounds run out and the
        // result is null instead of a hang. Seven nested tables can still be resolved, since the
        // eighth lookup finds that the name is no table.
        for (int depth = 0; depth < 8; depth++)
        {
            var table = Loot.Tables.FirstOrDefault(t => t.Name == entry);
            // A name that is not a table is taken to be the kind itself. No check is made here
            // that such a kind exists; WhatItDoes looks it up in the catalog afterwards.
            if (table is null) return entry;
            // Only the default of a table is followed, so its other results have no influence on
            // the name shown. If "A" defaults to "B" and "B" to a kind "Seed", the entry goes from
            // "A" to "B" to "Seed".
            entry = table.Default;
        }
        // Reached only when each of the eight lookups found a table. WhatItDoes then returns null
        // for the source.
        return null;
    }

    /// <summary>Where merging a chain kind leads: the next kind of its chain by name, or that it is the chain's last.</summary>
    private static string[]? ChainLine(Objects.Kind kind, Func<string, bool, string[]> name)
    {
        string chain = kind.Row[C.ChainKey];
        // A kind outside a chain, or one whose position is not a whole number, gets no chain
        // sentence. That is not an error, and ForKind then shows the purpose by itself.
        if (chain.Length == 0 || !int.TryParse(kind.Row[C.ChainPosition], out int at)) return null;
        // The next position is turned back into text because the catalog cells are compared as
        // text. Position "3" looks for "4", and a cell written as "04" would not match.
        string up = (at + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The next kind needs the same chain key and exactly the following position, so a gap in
        // the numbering is not skipped. It also needs an English name, as that name is what the
        // sentence shows and what the name function is called with.
        var next = Objects.All.FirstOrDefault(k => k.Row[C.ChainKey] == chain && k.Row[C.ChainPosition] == up && k.English.Length > 0);
        // Being last is worth saying only after at least one merge step. Position 5 with no next
        // kind gives the "Last" line, while position 1 with none gives null, because a kind
        // standing alone isn't the best of anything.
        if (next is null) return at > 1 ? Family("Last") : null;
        // The singular is asked for here, unlike in the source line, because merging is told as
        // making one thing.
        var names = name(next.English, false);
        // Fills each language's pattern with the name at the same index, so this name array also
        // needs an entry for each text in the family. With "Pear" as the first name, entry 0
        // becomes "Merge them to make Pear."
        return Family("Next").Select((f, i) => string.Format(System.Globalization.CultureInfo.InvariantCulture, f, names[i])).ToArray();
    }

    /// <summary>The lines of the kinds told by what they do (English first, then the other languages in order).</summary>
    private static string[] Family(string family) => s_families[family];

    /// <summary>
    /// Family looks texts up here by exact key and throws for a key that is missing, so a new
    /// family name in WhatItDoes needs its entry here too. Each entry holds eight texts, and the
    /// index is the language, which is what lets ForKind join two families by position. Only "Next"
    /// and "Source" contain {0} and go through formatting; a mark put in another entry would be
    /// shown as it stands. Family returns the stored array itself, so a caller must not write to
    /// it, or later lookups would see the change.
    /// </summary>
    private static readonly Dictionary<string, string[]> s_families = new(StringComparer.Ordinal)
    {
        ["Next"] =
        [
            "Merge them to make {0}.", "Verschmelze sie zu {0}.", "Fusionne-les pour obtenir {0}.", "Combínalos para obtener {0}.",
            "Uniscili per ottenere {0}.", "Combine-os para obter {0}.", "Voeg ze samen tot {0}.", "Birleştirince {0} olur.",
        ],
        ["Last"] =
        [
            "The best of its chain.", "Das Beste seiner Reihe.",
            "Le meilleur de sa lignée.", "Lo mejor de su serie.",
            "Il migliore della sua serie.", "O melhor da sua série.",
            "De beste van zijn reeks.", "Serisinin en iyisi.",
        ],
        ["Coins"] =
        [
            "Tap it to put its coins in your purse.", "Tippe darauf, um seine Münzen in deinen Beutel zu stecken.",
            "Touche-le pour mettre ses pièces dans ta bourse.", "Tócalo para guardar sus monedas en tu bolsa.",
            "Toccalo per mettere le sue monete nella borsa.", "Toque nele para pôr as moedas na sua bolsa.",
            "Tik erop om de munten in je buidel te doen.", "Paralarını keseye koymak için dokun.",
        ],
        ["Stone"] =
        [
            "Tap it to store its stone for building.", "Tippe darauf, um den Stein fürs Bauen einzulagern.",
            "Touche-le pour stocker sa pierre à bâtir.", "Tócalo para guardar su piedra para construir.",
            "Toccalo per mettere via la pietra da costruzione.", "Toque nele para guardar a pedra para construir.",
            "Tik erop om de steen op te slaan om te bouwen.", "İnşaat için taşını depolamak üzere dokun.",
        ],
        ["Gems"] =
        [
            "Tap it to add its gems to your purse.", "Tippe darauf, um seine Edelsteine in deinen Beutel zu legen.",
            "Touche-le pour ajouter ses gemmes à ta bourse.", "Tócalo para añadir sus gemas a tu bolsa.",
            "Toccalo per aggiungere le sue gemme alla borsa.", "Toque nele para pôr as gemas na sua bolsa.",
            "Tik erop om de edelstenen in je buidel te doen.", "Değerli taşlarını keseye eklemek için dokun.",
        ],
        ["ScratchCoins"] =
        [
            "Tap it to keep it; it pays for scratch cards.", "Tippe darauf, um sie zu behalten; damit bezahlst du Rubbelkarten.",
            "Touche-la pour la garder ; elle paie les cartes à gratter.", "Tócala para guardarla; con ella pagas los rascas.",
            "Toccala per tenerla; con essa paghi i gratta e vinci.", "Toque nela para guardar; ela paga raspadinhas.",
            "Tik erop om hem te houden; daarmee betaal je kraskaarten.", "Saklamak için dokun; kazı kartlarını öder.",
        ],
        ["Monument"] =
        [
            "A monument of the camp: it adds to your creature power.", "Ein Denkmal des Lagers: Es stärkt deine Wesenskraft.",
            "Un monument du camp : il ajoute à ta force.", "Un monumento del campamento: suma a tu poder.",
            "Un monumento del campo: aumenta il tuo potere.", "Um monumento do acampamento: soma ao seu poder.",
            "Een monument van het kamp: het geeft je meer kracht.", "Kampın bir anıtı: gücüne güç katar.",
        ],
        ["AlarmOffer"] =
        [
            "Tap it to see the alarm clock on offer; it is here for a short time.", "Tippe darauf, um den Wecker im Angebot zu sehen; er ist nur kurz da.",
            "Touche-le pour voir le réveil proposé ; il ne reste pas longtemps.", "Tócalo para ver el despertador en oferta; está poco tiempo.",
            "Toccalo per vedere la sveglia in offerta; resta per poco.", "Toque nele para ver o despertador em oferta; fica pouco tempo.",
            "Tik erop om de wekker in de aanbieding te zien; hij blijft maar kort.", "Teklifteki çalar saati görmek için dokun; kısa süre kalır.",
        ],
        ["Alarm"] =
        [
            "While it runs, your creatures sleep for less time.", "Solange er läuft, schlafen deine Wesen kürzer.",
            "Tant qu'il tourne, tes créatures dorment moins longtemps.", "Mientras funciona, tus criaturas duermen menos.",
            "Finché va, le tue creature dormono meno.", "Enquanto funciona, suas criaturas dormem menos.",
            "Zolang hij loopt, slapen je wezens korter.", "Çalıştıkça yaratıkların daha az uyur.",
        ],
        ["JeweledEgg"] =
        [
            "A rare egg: tap it to see which creature it holds.", "Ein seltenes Ei: Tippe darauf, um zu sehen, welches Wesen darin ist.",
            "Un œuf rare : touche-le pour voir quelle créature il cache.", "Un huevo raro: tócalo para ver qué criatura guarda.",
            "Un uovo raro: toccalo per vedere quale creatura contiene.", "Um ovo raro: toque nele para ver que criatura guarda.",
            "Een zeldzaam ei: tik erop om te zien welk wezen erin zit.", "Nadir bir yumurta: içindeki yaratığı görmek için dokun.",
        ],
        ["MysteryEgg"] =
        [
            "Tap it to hatch a creature nobody can foretell.", "Tippe darauf, um ein unbekanntes Wesen schlüpfen zu lassen.",
            "Touche-le pour faire éclore une créature surprise.", "Tócalo para que nazca una criatura sorpresa.",
            "Toccalo per far nascere una creatura a sorpresa.", "Toque nele para chocar uma criatura surpresa.",
            "Tik erop om een verrassingswezen uit te broeden.", "Sürpriz bir yaratık çıkarmak için dokun.",
        ],
        ["EggStorage"] =
        [
            "Your eggs wait here: tap it to see them and take them out.", "Hier warten deine Eier: Tippe darauf, um sie zu sehen und herauszunehmen.",
            "Tes œufs attendent ici : touche-le pour les voir et les sortir.", "Tus huevos esperan aquí: tócalo para verlos y sacarlos.",
            "Le tue uova aspettano qui: toccalo per vederle e prenderle.", "Seus ovos esperam aqui: toque para vê-los e tirá-los.",
            "Je eieren wachten hier: tik erop om ze te zien en te pakken.", "Yumurtaların burada bekler: görmek ve almak için dokun.",
        ],
        ["DupeCase"] =
        [
            "A copy of something you made, under glass: tap it to buy it.", "Eine Kopie von etwas, das du gemacht hast, unter Glas: Tippe darauf, um sie zu kaufen.",
            "Une copie de ce que tu as créé, sous verre : touche-la pour l'acheter.", "Una copia de algo que hiciste, bajo cristal: tócala para comprarla.",
            "Una copia di qualcosa che hai creato, sotto vetro: toccala per comprarla.", "Uma cópia de algo que você fez, sob vidro: toque para comprá-la.",
            "Een kopie van iets wat je maakte, onder glas: tik erop om hem te kopen.", "Yaptığın bir şeyin camdaki kopyası: satın almak için dokun.",
        ],
        ["DupeGift"] =
        [
            "A copy of something you made, under glass: tap it to take it for free.", "Eine Kopie von etwas, das du gemacht hast, unter Glas: Tippe darauf, um sie gratis zu nehmen.",
            "Une copie de ce que tu as créé, sous verre : touche-la pour la prendre gratuitement.", "Una copia de algo que hiciste, bajo cristal: tócala para llevártela gratis.",
            "Una copia di qualcosa che hai creato, sotto vetro: toccala per prenderla gratis.", "Uma cópia de algo que você fez, sob vidro: toque para pegá-la de graça.",
            "Een kopie van iets wat je maakte, onder glas: tik erop om hem gratis te nemen.", "Yaptığın bir şeyin camdaki kopyası: ücretsiz almak için dokun.",
        ],
        ["DupeOpened"] =
        [
            "The glass is cracked: tap it to take what is inside.", "Das Glas ist gesprungen: Tippe darauf, um den Inhalt zu nehmen.",
            "Le verre est fendu : touche-le pour prendre ce qu'il contient.", "El cristal está roto: tócalo para llevarte lo de dentro.",
            "Il vetro è incrinato: toccalo per prendere ciò che contiene.", "O vidro rachou: toque para pegar o que há dentro.",
            "Het glas is gebarsten: tik erop om de inhoud te pakken.", "Cam çatladı: içindekini almak için dokun.",
        ],
        ["Package"] =
        [
            "Tap it to see what it holds and take it out.", "Tippe darauf, um den Inhalt zu sehen und herauszunehmen.",
            "Touche-le pour voir son contenu et le sortir.", "Tócalo para ver lo que guarda y sacarlo.",
            "Toccalo per vedere cosa contiene e prenderlo.", "Toque nele para ver o que guarda e tirar.",
            "Tik erop om de inhoud te zien en eruit te halen.", "İçindekini görmek ve çıkarmak için dokun.",
        ],
        ["Healer"] =
        [
            "Tap it to heal the dead land around it.", "Tippe darauf, um das tote Land ringsum zu heilen.",
            "Touche-la pour soigner la terre morte autour.", "Tócala para sanar la tierra muerta de alrededor.",
            "Toccala per curare la terra morta intorno.", "Toque nela para curar a terra morta ao redor.",
            "Tik erop om het dode land eromheen te helen.", "Çevresindeki ölü toprağı iyileştirmek için dokun.",
        ],
        ["Vending"] =
        [
            "Feed it life orbs; once full, tap it to trade for its rewards.", "Füttere ihn mit Lebenskugeln; wenn er voll ist, tippe für seine Belohnungen.",
            "Nourris-le d'orbes de vie ; plein, touche-le pour ses récompenses.", "Dale orbes de vida; lleno, tócalo para sus premios.",
            "Dagli sfere di vita; quando è pieno, toccalo per i premi.", "Dê orbes de vida a ela; cheia, toque para as recompensas.",
            "Voer hem levensbollen; is hij vol, tik dan voor zijn beloningen.", "Yaşam küreleriyle besle; dolunca ödülleri için dokun.",
        ],
        ["Plinth"] =
        [
            "A new daily chest comes here each day: tap it to see when.", "Hier erscheint jeden Tag eine neue Tagestruhe: Tippe darauf, um zu sehen, wann.",
            "Un nouveau coffre du jour arrive ici chaque jour : touche-le pour savoir quand.", "Aquí llega un cofre diario cada día: tócalo para ver cuándo.",
            "Qui arriva un forziere ogni giorno: toccalo per vedere quando.", "Um baú diário chega aqui todo dia: toque para ver quando.",
            "Hier komt elke dag een nieuwe dagkist: tik erop om te zien wanneer.", "Her gün buraya yeni bir günlük sandık gelir: ne zaman olduğunu görmek için dokun.",
        ],
        ["Bundle"] =
        [
            "On sale for a short time: tap it to see what it holds.", "Nur kurz im Angebot: Tippe darauf, um den Inhalt zu sehen.",
            "En vente peu de temps : touche-le pour voir son contenu.", "En venta por poco tiempo: tócalo para ver lo que trae.",
            "In vendita per poco: toccalo per vedere cosa contiene.", "À venda por pouco tempo: toque para ver o que traz.",
            "Kort te koop: tik erop om de inhoud te zien.", "Kısa süre satışta: içindekini görmek için dokun.",
        ],
        ["LifeOrb"] =
        [
            "Tap it for life sparks, or drop it on a vending machine.", "Tippe darauf für Lebensfunken oder leg sie auf einen Automaten.",
            "Touche-le pour des étincelles de vie, ou pose-le sur un distributeur.", "Tócalo para obtener chispas de vida o suéltalo en una máquina.",
            "Toccalo per scintille di vita o mettilo su un distributore.", "Toque nele para faíscas de vida ou solte-o numa máquina.",
            "Tik erop voor levensvonken of zet hem op een automaat.", "Yaşam kıvılcımları için dokun ya da bir otomata bırak.",
        ],
        ["Spawner"] =
        [
            "An enemy stronghold: Zivirizes come out of it until your creatures break it.", "Eine Feindesburg: Zivirize kommen heraus, bis deine Wesen sie zerstören.",
            "Un repaire ennemi : des Zivirizes en sortent jusqu'à ce que tes créatures le brisent.", "Una guarida enemiga: salen Zivirizes hasta que tus criaturas la rompen.",
            "Un covo nemico: ne escono Ziviriz finché le tue creature non lo rompono.", "Um covil inimigo: saem Zivirizes até suas criaturas o quebrarem.",
            "Een vijandelijk bolwerk: er komen Zivirizen uit tot je wezens het breken.", "Bir düşman kalesi: yaratıkların kırana dek içinden Zivirizler çıkar.",
        ],
        ["Enemy"] =
        [
            "An enemy: it breaks what stands in the camp until your creatures beat it.", "Ein Feind: Er zerstört, was im Lager steht, bis deine Wesen ihn besiegen.",
            "Un ennemi : il casse ce qui se trouve au camp jusqu'à ce que tes créatures le battent.", "Un enemigo: rompe lo que hay en el campamento hasta que tus criaturas lo vencen.",
            "Un nemico: rompe ciò che c'è nel campo finché le tue creature non lo battono.", "Um inimigo: quebra o que há no acampamento até suas criaturas o vencerem.",
            "Een vijand: hij breekt wat in het kamp staat tot je wezens hem verslaan.", "Bir düşman: yaratıkların onu yenene dek kamptakileri kırar.",
        ],
        ["Stump"] =
        [
            "Sprouts and twigs grow around it now and then.", "Ab und zu wachsen Sprosse und Zweige um ihn herum.",
            "Des pousses et des brindilles poussent parfois autour.", "De vez en cuando crecen brotes y ramitas a su alrededor.",
            "Ogni tanto intorno crescono germogli e rametti.", "De vez em quando crescem brotos e gravetos em volta.",
            "Af en toe groeien er scheuten en twijgen omheen.", "Arada bir çevresinde filizler ve dallar biter.",
        ],
        ["Opens"] =
        [
            "Tap it to open it and take what is inside.", "Tippe darauf, um es zu öffnen und den Inhalt zu nehmen.",
            "Touche-le pour l'ouvrir et prendre son contenu.", "Tócalo para abrirlo y llevarte lo que hay dentro.",
            "Toccalo per aprirlo e prendere ciò che contiene.", "Toque nele para abri-lo e pegar o que há dentro.",
            "Tik erop om het te openen en de inhoud te pakken.", "Açmak ve içindekini almak için dokun.",
        ],
        ["Source"] =
        [
            "Tap it for {0}; it refills after a while.", "Tippe darauf für {0}; es füllt sich wieder.",
            "Touche-le pour des {0} ; il se remplit ensuite.", "Tócalo para obtener {0}; luego se rellena.",
            "Toccalo per avere {0}; poi si riempie.", "Toque nele para ganhar {0}; depois enche de novo.",
            "Tik erop voor {0}; daarna vult het zich weer.", "{0} için dokun; sonra yeniden dolar.",
        ],
        ["Lantern"] =
        [
            "A lantern of the pumpkin festival: trade it in for a reward.", "Eine Laterne des Kürbisfests: Tausche sie gegen eine Belohnung.",
            "Une lanterne de la fête des citrouilles : échange-la contre une récompense.", "Un farol de la fiesta de la calabaza: cámbialo por un premio.",
            "Una lanterna della festa delle zucche: scambiala con un premio.", "Uma lanterna da festa da abóbora: troque-a por um prêmio.",
            "Een lantaarn van het pompoenfeest: ruil hem in voor een beloning.", "Balkabağı şenliğinin feneri: bir ödülle takas et.",
        ],
        ["ScratchChest"] =
        [
            "Bought in the shop, it holds scratch coins.", "Im Laden gekauft, enthält sie Rubbelmünzen.",
            "Acheté à la boutique, il contient des jetons à gratter.", "Comprado en la tienda, guarda fichas de rasca.",
            "Comprato nel negozio, contiene gettoni gratta.", "Comprado na loja, guarda fichas de raspar.",
            "Gekocht in de winkel, met krasmunten erin.", "Dükkândan alındı, içinde kazı jetonları var.",
        ],
        ["Fruit"] =
        [
            "Fruit from the bushes: sell it for coins.", "Obst von den Büschen: Verkaufe es für Münzen.",
            "Un fruit des buissons : vends-le contre des pièces.", "Fruta de los arbustos: véndela por monedas.",
            "Frutta dei cespugli: vendila per monete.", "Fruta dos arbustos: venda por moedas.",
            "Fruit van de struiken: verkoop het voor munten.", "Çalılardan meyve: para için sat.",
        ],
        ["LivingStone"] =
        [
            "Stones like it become building material.", "Aus solchen Felsen wird Baumaterial.",
            "Ces pierres deviennent des matériaux.", "Estas piedras dan material de obra.",
            "Pietre così diventano materiale.", "Pedras assim viram material de obra.",
            "Zulke stenen worden bouwmateriaal.", "Bu taşlar yapı malzemesi olur.",
        ],
        ["Treasure"] =
        [
            "A shore treasure to keep or sell for coins.", "Ein Schatz vom Ufer zum Behalten oder Verkaufen.",
            "Un trésor du rivage à garder ou vendre.", "Un tesoro de la orilla para guardar o vender.",
            "Un tesoro della riva da tenere o vendere.", "Um tesouro da praia para guardar ou vender.",
            "Een schat van de kust om te houden of verkopen.", "Saklanacak ya da satılacak bir kıyı hazinesi.",
        ],
    };

    /// <summary>
    /// Returns finished sentences with no marks to fill in, in the same eight-language order as
    /// s_families. The array is built anew on each call, so a change made by one caller doesn't
    /// reach another. Merge has no arm and ends in the exception, as does a value outside the enum;
    /// ForKind avoids this by calling only with a settled use. Code that passes on a result of
    /// UseOf must make the same check for Merge first.
    /// </summary>
    public static string[] For(Use use) => use switch
    {
        Use.Nest =>
        [
            "Tap it to gather eggs; creatures hatch from them.", "Tippe darauf, um Eier zu sammeln; aus ihnen schlüpfen Wesen.",
            "Touche-le pour ramasser des œufs ; des créatures en éclosent.", "Tócalo para recoger huevos; de ellos nacen criaturas.",
            "Toccalo per raccogliere uova; da esse nascono creature.", "Toque nele para pegar ovos; deles nascem criaturas.",
            "Tik erop om eieren te verzamelen; daar komen wezens uit.", "Yumurta toplamak için dokun; onlardan yaratıklar çıkar.",
        ],
        Use.HarvestedPlant =>
        [
            "Creatures harvest it for you. Merge three to grow a bigger one.", "Wesen ernten es für dich. Verschmelze drei, damit ein größeres wächst.",
            "Les créatures le récoltent pour toi. Fusionnes-en trois pour en faire pousser un plus grand.", "Las criaturas lo cosechan por ti. Combina tres para que crezca uno más grande.",
            "Le creature lo raccolgono per te. Uniscine tre per farne crescere uno più grande.", "As criaturas colhem para você. Combine três para crescer um maior.",
            "Wezens oogsten het voor je. Voeg er drie samen voor een grotere.", "Yaratıklar senin için hasat eder. Daha büyüğü için üçünü birleştir.",
        ],
        Use.Plant =>
        [
            "A plant of the camp. Merge three to grow a bigger one.", "Eine Pflanze des Lagers. Verschmelze drei, damit eine größere wächst.",
            "Une plante du camp. Fusionnes-en trois pour en faire pousser une plus grande.", "Una planta del campamento. Combina tres para que crezca una más grande.",
            "Una pianta del campo. Uniscine tre per farne crescere una più grande.", "Uma planta do acampamento. Combine três para crescer uma maior.",
            "Een plant van het kamp. Voeg er drie samen voor een grotere.", "Kampın bir bitkisi. Daha büyüğü için üçünü birleştir.",
        ],
        Use.Egg =>
        [
            "A creature of the camp hatches from it.", "Daraus schlüpft ein Wesen des Lagers.",
            "Une créature du camp en éclot.", "De él nace una criatura del campamento.",
            "Da esso nasce una creatura del campo.", "Dele nasce uma criatura do acampamento.",
            "Er komt een wezen van het kamp uit.", "Ondan kampın bir yaratığı çıkar.",
        ],
        Use.BuildSite =>
        [
            "A build site: bring it the material it asks for to build.", "Eine Baustelle: Bring ihr das verlangte Material, um zu bauen.",
            "Un chantier : apporte-lui le matériau demandé pour bâtir.", "Una obra: tráele el material que pide para construir.",
            "Un cantiere: portagli il materiale richiesto per costruire.", "Uma obra: traga o material que ela pede para construir.",
            "Een bouwplaats: breng het gevraagde materiaal om te bouwen.", "Bir inşaat alanı: inşa etmek için istediği malzemeyi getir.",
        ],
        Use.Building =>
        [
            "A building of the camp: bring it material to raise its level.", "Ein Gebäude des Lagers: Bring ihm Material, um es aufzuwerten.",
            "Un bâtiment du camp : apporte-lui des matériaux pour l'améliorer.", "Un edificio del campamento: tráele material para subir su nivel.",
            "Un edificio del campo: portagli materiale per alzarne il livello.", "Um prédio do acampamento: traga material para subir seu nível.",
            "Een gebouw van het kamp: breng materiaal om het te verbeteren.", "Kampın bir binası: seviyesini yükseltmek için malzeme getir.",
        ],
        Use.Chest =>
        [
            "A chest: tap it to open it and take what is inside.", "Eine Truhe: Tippe darauf, um sie zu öffnen und den Inhalt zu nehmen.",
            "Un coffre : touche-le pour l'ouvrir et prendre son contenu.", "Un cofre: tócalo para abrirlo y llevarte lo que hay dentro.",
            "Un forziere: toccalo per aprirlo e prendere ciò che contiene.", "Um baú: toque nele para abri-lo e pegar o que há dentro.",
            "Een kist: tik erop om hem te openen en de inhoud te pakken.", "Bir sandık: açmak ve içindekini almak için dokun.",
        ],
        Use.Creature =>
        [
            "A creature of the camp: it adds to your creature power. Merge three to help it grow.", "Ein Wesen des Lagers: Es stärkt deine Wesenskraft. Verschmelze drei, damit es wächst.",
            "Une créature du camp : elle ajoute à ta force. Fusionnes-en trois pour la faire grandir.", "Una criatura del campamento: suma a tu poder. Combina tres para que crezca.",
            "Una creatura del campo: aumenta il tuo potere. Uniscine tre per farla crescere.", "Uma criatura do acampamento: soma ao seu poder. Combine três para ela crescer.",
            "Een wezen van het kamp: het geeft je meer kracht. Voeg er drie samen om het te laten groeien.", "Kampın bir yaratığı: gücüne güç katar. Büyümesi için üçünü birleştir.",
        ],
        Use.Home =>
        [
            "Tired creatures sleep in it to get their strength back. Merge three for a bigger home.", "Müde Wesen schlafen darin, um wieder zu Kräften zu kommen. Verschmelze drei für ein größeres Heim.",
            "Les créatures fatiguées y dorment pour reprendre des forces. Fusionnes-en trois pour un plus grand logis.", "Las criaturas cansadas duermen en él para recuperar fuerzas. Combina tres para un hogar más grande.",
            "Le creature stanche ci dormono per riprendere le forze. Uniscine tre per una casa più grande.", "Criaturas cansadas dormem nele para recuperar as forças. Combine três para um lar maior.",
            "Moe wezens slapen erin om weer op krachten te komen. Voeg er drie samen voor een groter huis.", "Yorgun yaratıklar güç toplamak için içinde uyur. Daha büyük bir yuva için üçünü birleştir.",
        ],
        Use.Ship =>
        [
            "Zari's orders: tap the ship, bring her what she asks for and take her reward.", "Zaris Aufträge: Tippe auf das Schiff, bring ihr, was sie verlangt, und nimm ihre Belohnung.",
            "Les commandes de Zari : touche le navire, apporte-lui ce qu'elle demande et prends sa récompense.", "Los encargos de Zari: toca el barco, tráele lo que pide y llévate su recompensa.",
            "Gli ordini di Zari: tocca la nave, portale ciò che chiede e prendi la sua ricompensa.", "As encomendas de Zari: toque no navio, traga o que ela pede e pegue a recompensa.",
            "Zari's bestellingen: tik op het schip, breng wat ze vraagt en pak haar beloning.", "Zari'nin siparişleri: gemiye dokun, istediğini getir ve ödülünü al.",
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(use), use, "a kind told by what it does has its line from ForKind"),
    };
}
