/*
 * Supplies the rows for the skin, mission and bad word tables together with their translated
 * texts, and validates those tables once they are filled. AddTo appends the generated rows to a
 * SpecData, while Check reads whatever a SpecData holds, so it also covers rows that were edited
 * or loaded from elsewhere. The texts are not part of AddTo: Check looks keys up in specLocalize,
 * so that table has to be filled before Check runs. Problems are gathered as messages in the
 * caller's list instead of being thrown, which lets one run report many of them.
 */
using Zarvo.Woolstack;

namespace Korvane.ContentGen.Tiles;

/// <summary>
/// The tile game's skins, daily missions and bad words as shipped, with their texts. A few skins of each unlock kind;
/// the rows marked for a later version stay out of this version's lists. The check wants every skin drawn by the
/// game's art, every name and mission text translated, every mission of a known kind and no text key twice.
/// </summary>
public static class TileSkinContent
{
    /// <summary>The version every shipped row is for, and the one of rows kept for a later release.</summary>
    public const string FirstVersion = "0.1.0", LaterVersion = "9.0.0";

    /// <summary>
    /// The rows are built anew on each enumeration. Skin 1 has to stay free and must not be for a
    /// version after the build, or Check reports it; the others may carry a later version, as skin
    /// 5 does.
    /// </summary>
    public static IEnumerable<SpecSkin> TileArtRows()
    {
        yield return Skin(1, "tileart_1", "TileArt_1", UnlockType.Free, 0);
        yield return Skin(2, "tileart_2", "TileArt_2", UnlockType.Star, 40);
        yield return Skin(3, "tileart_3", "TileArt_3", UnlockType.CoinBuy, 300);
        yield return Skin(4, "tileart_4", "TileArt_4", UnlockType.Star, 120);
        yield return Skin(5, "tileart_5", "TileArt_5", UnlockType.CoinBuy, 900, LaterVersion);
    }

    /// <summary>
    /// Ids start at 1 again because backgrounds are a table of their own; Check tests the rule of
    /// the free first skin on each table separately.
    /// </summary>
    public static IEnumerable<SpecSkin> BackgroundRows()
    {
        yield return Skin(1, "background_1", "Background_1", UnlockType.Free, 0);
        yield return Skin(2, "background_2", "Background_2", UnlockType.Free, 0);
        yield return Skin(3, "background_3", "Background_3", UnlockType.Star, 60);
        yield return Skin(4, "background_4", "Background_4", UnlockType.CoinBuy, 500);
        yield return Skin(5, "background_5", "Background_5", UnlockType.Star, 200, LaterVersion);
    }

    /// <summary>
    /// Leaving out the version marks a row as shipped, so just the rows held back name
    /// LaterVersion.
    /// </summary>
    private static SpecSkin Skin(int id, string source, string key, UnlockType unlock, int price, string version = FirstVersion) =>
        new() { id = id, sourceName = source, localizeKey = key, unlockType = unlock, price = price, updatedVersion = version };

    public static IEnumerable<SpecMission> MissionRows()
    {
        (string goal, int min, int max, RewardType t, int a)[] rows =
        {
            ("woolstack", 10, 20, RewardType.Coin, 60), ("play_time", 300, 600, RewardType.Coin, 80), ("stage_clear", 1, 1, RewardType.ItemHint, 1),
            ("shuffle_use", 1, 3, RewardType.Coin, 50), ("watch_ad", 1, 2, RewardType.ItemUndo, 1), ("hint_use", 2, 5, RewardType.Coin, 50),
            ("clear_count", 3, 5, RewardType.ItemShuffle, 1), ("undo_use", 2, 5, RewardType.Coin, 40), ("spend_coin", 200, 500, RewardType.ItemFreeTicket, 1),
        };
        // The position in the array sets both the id and the text key: "shuffle_use" at index 3
        // becomes mission 4 with the text Mission_descript_04. Inserting a goal in the middle
        // would pair the later goals with the wrong texts, so either append or renumber the texts
        // as well.
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            // The second reward is 20 coins where the index divides by 3, which is missions 1, 4
            // and 7. The others still name Coin as the type, but with amount 0.
            yield return new SpecMission
            {
                id = i + 1, missionGoal = r.goal, missionScript = MissionKey(i + 1), missionValueMin = r.min, missionValueMax = r.max,
                rewardType1 = r.t, rewardAmount1 = r.a, rewardType2 = RewardType.Coin, rewardAmount2 = i % 3 == 0 ? 20 : 0, updatedVersion = FirstVersion,
            };
        }
    }

    /// <summary>
    /// Two digits at least, so 3 gives Mission_descript_03 and 12 gives Mission_descript_12. The
    /// keys in Texts are spelled out by hand and must match this form.
    /// </summary>
    private static string MissionKey(int i) => "Mission_descript_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Nicknames refused in the lobby, besides what the game's name filter refuses.</summary>
    public static IEnumerable<SpecBadWord> BadWordRows()
    {
        string[] words = { "idiot", "stupid", "loser", "dummy", "admin", "moderator" };
        // Ids follow the position in the list, so reordering the words renumbers them.
        for (int i = 0; i < words.Length; i++) yield return new SpecBadWord { id = i + 1, word = words[i] };
    }

    /// <summary>Key, then English, French, German, Spanish, Italian, Portuguese (Brazil), Dutch, Turkish.</summary>
    public static readonly string[][] Texts =
    {
        new[] { "TileArt_2", "Jewels", "Joyaux", "Juwelen", "Joyas", "Gioielli", "Joias", "Juwelen", "Mücevherler" },
        new[] { "TileArt_3", "Blossom", "Floraison", "Blüte", "Flor", "Fioritura", "Florada", "Bloesem", "Çiçek" },
        new[] { "TileArt_4", "Night Sky", "Ciel nocturne", "Nachthimmel", "Cielo nocturno", "Cielo notturno", "Céu noturno", "Nachtlucht", "Gece göğü" },
        new[] { "TileArt_5", "Harvest", "Moisson", "Ernte", "Cosecha", "Mietitura", "Safra", "Oogsttijd", "Hasat zamanı" },
        new[] { "Background_2", "Lakeside", "Bord du lac", "Seeufer", "Orilla del lago", "Riva del lago", "Beira do lago", "Meeroever", "Göl kıyısı" },
        new[] { "Background_3", "Sunset", "Coucher de soleil", "Sonnenuntergang", "Atardecer", "Tramonto", "Pôr do sol", "Zonsondergang", "Gün batımı" },
        new[] { "Background_4", "Deep Woods", "Forêt profonde", "Tiefer Wald", "Bosque profundo", "Bosco fitto", "Mata fechada", "Diep woud", "Derin orman" },
        new[] { "Background_5", "Cotton Candy", "Barbe à papa", "Zuckerwatte", "Algodón de azúcar", "Zucchero filato", "Algodão-doce", "Suikerspin", "Pamuk şeker" },
        new[] { "Popup_Skin_TileArt_Title", "Tile sets", "Jeux de tuiles", "Steinsets", "Juegos de fichas", "Set di tessere", "Conjuntos de peças", "Stenensets", "Taş setleri" },
        new[] { "Popup_Skin_Background_Title", "Backgrounds", "Fonds", "Hintergründe", "Fondos", "Sfondi", "Fundos", "Achtergronden", "Arka planlar" },
        new[] { "Popup_Skin_Unlock_Title", "New look unlocked!", "Nouveau style débloqué !", "Neuer Look freigeschaltet!", "¡Nuevo estilo desbloqueado!", "Nuovo stile sbloccato!", "Novo visual desbloqueado!", "Nieuwe look vrijgespeeld!", "Yeni görünüm açıldı!" },
        new[] { "Popup_Skin_Select", "Use", "Utiliser", "Nutzen", "Usar", "Usa", "Usar", "Gebruiken", "Kullan" },
        new[] { "Popup_Skin_Selected", "In use", "Utilisé", "Aktiv", "En uso", "In uso", "Em uso", "In gebruik", "Kullanımda" },
        new[] { "Popup_Skin_Free", "Free", "Gratuit", "Gratis", "Gratis", "Gratis", "Grátis", "Gratis", "Ücretsiz" },
        new[] { "Popup_Ranking_Title", "Local ranking", "Classement local", "Lokale Rangliste", "Clasificación local", "Classifica locale", "Ranking local", "Lokale ranglijst", "Yerel sıralama" },
        new[] { "UI_Ranking", "Ranking", "Classement", "Rangliste", "Ranking", "Classifica", "Ranking", "Ranglijst", "Sıralama" },
        new[] { "Popup_Nickname_Title", "Your nickname", "Votre pseudo", "Dein Spitzname", "Tu apodo", "Il tuo nickname", "Seu apelido", "Je bijnaam", "Takma adın" },
        new[] { "Popup_Nickname_Hint", "Type a nickname", "Tapez un pseudo", "Spitzname eingeben", "Escribe un apodo", "Scrivi un nickname", "Digite um apelido", "Typ een bijnaam", "Bir takma ad yaz" },
        new[] { "BadWord", "That nickname cannot be used.", "Ce pseudo ne peut pas être utilisé.", "Dieser Spitzname ist nicht erlaubt.", "Ese apodo no se puede usar.", "Questo nickname non può essere usato.", "Esse apelido não pode ser usado.", "Die bijnaam mag niet.", "Bu takma ad kullanılamaz." },
        new[] { "Popup_Lobby_Option_Rate", "Rate us", "Notez-nous", "Bewerte uns", "Valóranos", "Valutaci", "Avalie-nos", "Beoordeel ons", "Bizi değerlendir" },
        new[] { "Popup_Mission_Title", "Daily missions", "Missions du jour", "Tagesmissionen", "Misiones diarias", "Missioni giornaliere", "Missões diárias", "Dagelijkse missies", "Günlük görevler" },
        new[] { "Popup_Mission_Claim", "Done", "Terminé", "Fertig", "Hecho", "Fatto", "Feito", "Klaar", "Tamam" },
        new[] { "Popup_NeedLevel_Desc", "Clear more levels to open this!", "Terminez plus de niveaux pour l'ouvrir !", "Schaffe mehr Level, um das zu öffnen!", "¡Supera más niveles para abrirlo!", "Completa altri livelli per aprirlo!", "Conclua mais níveis para abrir!", "Haal meer levels om dit te openen!", "Bunu açmak için daha çok seviye geç!" },
        new[] { "Mission_descript_01", "Clear {0} matches", "Faites {0} trios", "Schaffe {0} Trios", "Haz {0} tríos", "Fai {0} tris", "Faça {0} trios", "Maak {0} drietallen", "{0} üçlü yap" },
        new[] { "Mission_descript_02", "Play for {0} seconds", "Jouez {0} secondes", "Spiele {0} Sekunden", "Juega {0} segundos", "Gioca per {0} secondi", "Jogue por {0} segundos", "Speel {0} seconden", "{0} saniye oyna" },
        new[] { "Mission_descript_03", "Clear level {0}", "Terminez le niveau {0}", "Schaffe Level {0}", "Supera el nivel {0}", "Completa il livello {0}", "Conclua o nível {0}", "Haal level {0}", "{0}. seviyeyi geç" },
        new[] { "Mission_descript_04", "Shuffle {0} times", "Mélangez {0} fois", "Mische {0}-mal", "Mezcla {0} veces", "Mescola {0} volte", "Embaralhe {0} vezes", "Schud {0} keer", "{0} kez karıştır" },
        new[] { "Mission_descript_04_One", "Shuffle {0} time", "Mélangez {0} fois", "Mische {0}-mal", "Mezcla {0} vez", "Mescola {0} volta", "Embaralhe {0} vez", "Schud {0} keer", "{0} kez karıştır" },
        new[] { "Mission_descript_05", "Watch {0} ads", "Regardez {0} pubs", "Sieh {0} Werbungen", "Mira {0} anuncios", "Guarda {0} video", "Veja {0} anúncios", "Bekijk {0} advertenties", "{0} reklam izle" },
        new[] { "Mission_descript_05_One", "Watch {0} ad", "Regardez {0} pub", "Sieh {0} Werbung", "Mira {0} anuncio", "Guarda {0} video", "Veja {0} anúncio", "Bekijk {0} advertentie", "{0} reklam izle" },
        new[] { "Mission_descript_06", "Use {0} hints", "Utilisez {0} indices", "Nutze {0} Tipps", "Usa {0} pistas", "Usa {0} suggerimenti", "Use {0} dicas", "Gebruik {0} hints", "{0} ipucu kullan" },
        new[] { "Mission_descript_07", "Clear {0} levels", "Terminez {0} niveaux", "Schaffe {0} Level", "Supera {0} niveles", "Completa {0} livelli", "Conclua {0} níveis", "Haal {0} levels", "{0} seviye geç" },
        new[] { "Mission_descript_08", "Undo {0} times", "Annulez {0} fois", "Nimm {0}-mal zurück", "Deshaz {0} veces", "Annulla {0} volte", "Desfaça {0} vezes", "Maak {0} keer ongedaan", "{0} kez geri al" },
        new[] { "Mission_descript_09", "Spend {0} coins", "Dépensez {0} pièces", "Gib {0} Münzen aus", "Gasta {0} monedas", "Spendi {0} monete", "Gaste {0} moedas", "Geef {0} munten uit", "{0} jeton harca" },
    };

    /// <summary>
    /// Appends without clearing, so a second call on the same data doubles the rows of all four
    /// tables. The row methods are lazy and run here, as AddRange walks through them.
    /// </summary>
    public static void AddTo(SpecData data)
    {
        data.specTileArt.AddRange(TileArtRows());
        data.specBackground.AddRange(BackgroundRows());
        data.specMission.AddRange(MissionRows());
        data.specBadWord.AddRange(BadWordRows());
    }

    /// <summary>This build's version (the tools are built with the game's version number).</summary>
    private static Version BuildVersion => typeof(TileSkinContent).Assembly.GetName().Version ?? new Version(0, 0);

    /// <summary>
    /// Adds one message per problem and changes nothing in the data; an empty list afterwards means
    /// no rule was broken, provided the list came in empty.
    /// </summary>
    public static void Check(SpecData data, List<string> errors)
    {
        string folder = TileSpecFiles.Folder;
        // Collected before the other tables are looked at, because skins and missions are tested
        // against these keys. Ordinal comparison makes case count: "tileart_2" does not stand in
        // for "TileArt_2".
        var keys = new HashSet<string>(StringComparer.Ordinal);
        // Add returns false for a key already in the set, so a key that is there three times is
        // reported twice.
        foreach (var r in data.specLocalize)
            if (!keys.Add(r.key)) errors.Add(folder + $"/localize.tsv: the text \"{r.key}\" is there twice.");
        // Both skin tables go through the same rules; the table name goes into the messages, and
        // the flag tells SkinArt.Knows which kind of art to look for.
        foreach (var (table, rows, background) in new[] { ("tileart", data.specTileArt, false), ("background", data.specBackground, true) })
        {
            // A free skin under another id does not satisfy this, since id and unlock type must
            // match on the same row. An empty table fails too.
            if (!rows.Exists(r => r.id == SkinDataManager.DefaultId && r.unlockType == UnlockType.Free))
                errors.Add(folder + $"/{table}.tsv: the first skin (id 1) must be there and free.");
            foreach (var r in rows)
            {
                if (!SkinArt.Knows(r.sourceName, background)) errors.Add(folder + $"/{table}.tsv: skin {r.id} names the art \"{r.sourceName}\", which is not drawn.");
                if (!keys.Contains(r.localizeKey)) errors.Add(folder + $"/{table}.tsv: skin {r.id} has no text \"{r.localizeKey}\".");
                // Price 0 is accepted for free skins alone; a skin unlocked by stars or coins
                // needs at least 1.
                if (r.unlockType != UnlockType.Free && r.price < 1) errors.Add(folder + $"/{table}.tsv: skin {r.id} unlocks by {r.unlockType} at a price below 1.");
                if (!Version.TryParse(r.updatedVersion, out var v)) errors.Add(folder + $"/{table}.tsv: skin {r.id} has no readable version \"{r.updatedVersion}\".");
                else if (r.id == SkinDataManager.DefaultId && v > BuildVersion) errors.Add(folder + $"/{table}.tsv: the first skin is for version {v}, after this build's {BuildVersion}, so no skin would show.");
            }
        }
        foreach (var m in data.specMission)
        {
            if (!MissionFactory.IsKnownGoal(m.missionGoal)) errors.Add(folder + $"/mission.tsv: mission {m.id} has the unknown goal \"{m.missionGoal}\".");
            if (!keys.Contains(m.missionScript)) errors.Add(folder + $"/mission.tsv: mission {m.id} has no text \"{m.missionScript}\".");
            // A range that starts at 1 can yield the target 1, so "Shuffle {0} times" needs the
            // form "Shuffle {0} time" under the same key with "_One" added. Of the shipped rows
            // this concerns missions 4 (1 to 3) and 5 (1 to 2). The goal stage_clear is exempt
            // because its text reads "Clear level {0}", where the number names a level and is no
            // count.
            if (m.missionValueMin == 1 && m.missionGoal != "stage_clear" && !keys.Contains(m.missionScript + "_One"))
                errors.Add(folder + $"/mission.tsv: mission {m.id} can ask for just 1 but its text has no singular form \"{m.missionScript}_One\".");
            // Equal bounds are allowed, as in the 1..1 of stage_clear; a minimum below 1 or a
            // maximum under the minimum is reported.
            if (m.missionValueMin < 1 || m.missionValueMax < m.missionValueMin) errors.Add(folder + $"/mission.tsv: mission {m.id} has the target range {m.missionValueMin}..{m.missionValueMax}.");
        }
        // Catches null and words of blanks alone as well as empty ones; the message names the id
        // because the word itself would show nothing.
        foreach (var w in data.specBadWord)
            if (string.IsNullOrWhiteSpace(w.word)) errors.Add(folder + $"/badword.tsv: bad word {w.id} is empty.");
    }
}
