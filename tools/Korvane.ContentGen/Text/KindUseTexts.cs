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
    public enum Use { Merge, Nest, HarvestedPlant, Plant, Egg, BuildSite, Building, Chest, Creature, Home, Ship }

    private static readonly string[] s_plantCategories = ["Bushes", "FruitTrees", "LifeFlowers", "DeadPlants", "DeadTrees", "AmightyFlower"];
    private static readonly string[] s_chestCategories = ["TreasureChests", "TimedChests", "GoldChests"];

    /// <summary>
    /// The use of a kind from its catalog cells: its categories (comma separated), whether creatures harvest it,
    /// whether it is a creature and whether it is a build site (a landmark still to be built).
    /// </summary>
    public static Use UseOf(string categories, bool harvested, bool creature, bool buildSite)
    {
        if (creature) return Use.Creature;
        var cats = categories.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (cats.Contains("LandMark")) return buildSite ? Use.BuildSite : Use.Building;
        if (cats.Contains("Nests")) return Use.Nest;
        if (cats.Contains("Eggs")) return Use.Egg;
        if (cats.Contains("MonsterHouse")) return Use.Home;
        if (cats.Any(s_chestCategories.Contains)) return Use.Chest;
        if (cats.Any(s_plantCategories.Contains)) return harvested ? Use.HarvestedPlant : Use.Plant;
        return Use.Merge;
    }

    /// <summary>The line of a kind of the catalog, looked up by its blueprint (a kind the catalog does not know merges).</summary>
    public static string[] ForKind(string blueprint)
    {
        if (Creatures.All.Any(c => c.BlueprintName == blueprint)) return For(Use.Creature);
        // Zari's ship stands rooted in the camp and merges with nothing: it is tapped for her orders.
        if (blueprint == DailyContent.ShipKind) return For(Use.Ship);
        var kind = Objects.All.FirstOrDefault(k => k.BlueprintName == blueprint);
        if (kind is null) return For(Use.Merge);
        bool site = blueprint is LandMarks.Site1 or LandMarks.Site2;
        return For(UseOf(kind.Row[C.Categories], kind.Row[C.HarvestLoot].Length > 0, false, site));
    }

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
        _ =>
        [
            "Merge three of a kind to make the next one.", "Verschmelze drei gleiche, um das nächste zu erhalten.",
            "Fusionnes-en trois pareils pour obtenir le suivant.", "Combina tres iguales para obtener el siguiente.",
            "Unisci tre uguali per ottenere il successivo.", "Combine três iguais para obter o próximo.",
            "Voeg er drie samen om de volgende te maken.", "Bir sonrakini yapmak için üç tanesini birleştir.",
        ],
    };
}
