/*
 * Holds translated interface texts as plain rows of strings: button labels, the popups of the
 * harvest, new crop, pick game and star box, one tips line and the crop names. There is no logic
 * here; a reader takes a row, uses its first string as the key and picks a language by position.
 * The language order is the one documented on TileSkinContent.Texts, so the two tables can be read
 * the same way.
 */
namespace Korvane.ContentGen.Tiles;

/// <summary>The farms', star boxes' and pick game's texts, in the language order of the tile texts.</summary>
public static class TileFarmTexts
{
    /// <summary>
    /// Position alone ties a text to its language: index 0 is the key, 1 English, 2 French, 3
    /// German, 4 Spanish, 5 Italian, 6 Portuguese, 7 Dutch and 8 Turkish. In the Crop_Corn row,
    /// index 3 gives "Mais" and index 8 "Mısır". Each row therefore needs nine strings; leaving one
    /// out shifts the later languages by one without a compile error. Where the English text has
    /// {0}, each translation keeps it too, since the value is put in there. The readonly keyword
    /// protects the outer reference, not the strings inside the arrays.
    /// </summary>
    public static readonly string[][] Rows =
    {
        new[] { "UI_Common_Ok", "OK", "OK", "OK", "Aceptar", "OK", "OK", "OK", "Tamam" },
        new[] { "Popup_Sheep_Title", "Harvest time", "C'est la récolte", "Erntezeit", "Hora de cosechar", "Tempo di raccolto", "Hora da colheita", "Oogsttijd", "Hasat zamanı" },
        new[] { "Popup_NewCrop_Title", "A new crop!", "Une nouvelle culture !", "Eine neue Ernte!", "¡Un cultivo nuevo!", "Un nuovo raccolto!", "Uma nova colheita!", "Een nieuw gewas!", "Yeni bir ürün!" },
        new[] { "Popup_NewCrop_Desc", "Your farm now grows: {0}", "Votre ferme cultive : {0}", "Dein Hof baut jetzt an: {0}", "Tu granja ahora cultiva: {0}", "La tua fattoria ora coltiva: {0}", "Sua fazenda agora cultiva: {0}", "Je boerderij kweekt nu: {0}", "Çiftliğin artık yetiştiriyor: {0}" },
        new[] { "Popup_PickGame_Title", "Pick your rewards", "Choisissez vos récompenses", "Wähle deine Belohnungen", "Elige tus premios", "Scegli i tuoi premi", "Escolha suas recompensas", "Kies je beloningen", "Ödüllerini seç" },
        new[] { "Popup_PickGame_Count", "Picks left: {0}", "Choix restants : {0}", "Übrige Züge: {0}", "Elecciones restantes: {0}", "Scelte rimaste: {0}", "Escolhas restantes: {0}", "Keuzes over: {0}", "Kalan seçim: {0}" },
        new[] { "Popup_PickGame_Collect", "Collect", "Encaisser", "Abholen", "Cobrar", "Incassa", "Receber", "Innen", "Al" },
        new[] { "Popup_StarBox_Complete_Title", "Star box complete!", "Coffre à étoiles rempli !", "Sternenkiste voll!", "¡Cofre de estrellas lleno!", "Forziere di stelle pieno!", "Baú de estrelas cheio!", "Sterrenkist vol!", "Yıldız sandığı doldu!" },
        new[] { "Popup_StarBox_Complete_Desc", "Pick crops from the field to fill your basket.", "Cueillez des récoltes pour remplir votre panier.", "Pflücke Früchte, um deinen Korb zu füllen.", "Recoge cultivos para llenar tu cesta.", "Raccogli i frutti per riempire il cesto.", "Colha para encher sua cesta.", "Pluk gewassen om je mand te vullen.", "Sepetini doldurmak için ürün topla." },
        new[] { "Popup_StarBox_Pick", "Pick", "Cueillir", "Pflücken", "Recoger", "Raccogli", "Colher", "Plukken", "Topla" },
        new[] { "Melvar_Ver54_Tips_29", "Clear the box's levels to open it.", "Terminez les niveaux du coffre pour l'ouvrir.", "Schaffe die Level der Kiste, um sie zu öffnen.", "Supera los niveles del cofre para abrirlo.", "Completa i livelli del forziere per aprirlo.", "Conclua os níveis do baú para abri-lo.", "Haal de levels van de kist om hem te openen.", "Açmak için sandığın seviyelerini geç." },
        new[] { "Crop_Carrot", "Carrots", "Carottes", "Karotten", "Zanahorias", "Carote", "Cenouras", "Wortels", "Havuç" },
        new[] { "Crop_Pumpkin", "Pumpkins", "Citrouilles", "Kürbisse", "Calabazas", "Zucche", "Abóboras", "Pompoenen", "Balkabağı" },
        new[] { "Crop_Corn", "Corn", "Maïs", "Mais", "Maíz", "Mais", "Milho", "Maïs", "Mısır" },
        new[] { "Crop_Apple", "Apples", "Pommes", "Äpfel", "Manzanas", "Mele", "Maçãs", "Appels", "Elma" },
        new[] { "Crop_Tomato", "Tomatoes", "Tomates", "Tomaten", "Tomates", "Pomodori", "Tomates", "Tomaten", "Domates" },
        new[] { "Crop_Cabbage", "Cabbages", "Choux", "Kohl", "Coles", "Cavoli", "Repolhos", "Kolen", "Lahana" },
    };
}
