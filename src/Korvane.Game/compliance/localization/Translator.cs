/*
 * Turns a device language and a phrase key into the text a privacy dialog shows. A language number
 * or name is looked up in SystemLanguages, matched to a SupportedLanguage, and SwitchTranslation
 * then puts a new Translator subclass into the shared static instance. The subclass constructor
 * fills its own phrase map with a copy of the table that PhraseTables parses on first use and
 * caches. GetPhrase reads that map, and SetTranslationsFromJSON may overwrite entries in it
 * without touching the cached table. Fonts are resolved separately and on demand, through an
 * instance cache, the engine's registry and a search of the machine.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Compliance
{
    /// <summary>The languages the privacy dialogs speak; the numbers are the platform's system-language numbers.</summary>
    public enum SupportedLanguage
    {
        /// <summary>
        /// Values are cast to and from the numbers in SystemLanguages.All, so the two lists must
        /// agree: 40 there is "ChineseSimplified", which makes it CH here. The member names matter
        /// too, because the header of the phrase table is parsed against them.
        /// </summary>
        EN = 10, DE = 15, ES = 34, FR = 14, IT = 21, CH = 40, JP = 22, KR = 23, RU = 30, CH_TW = 41,
    }
}

namespace Zarvo.Framework.Services.Compliance.Localization
{
    /// <summary>
    /// The platform's system languages by number and name (the names the device reports), so a device language can
    /// be matched to a phrase table by either.
    /// </summary>
    public static class SystemLanguages
    {
        /// <summary>
        /// Names are matched by exact ordinal comparison, so the spelling and case here decide
        /// whether a device language is recognised. Entries without a SupportedLanguage member
        /// still matter, because being listed is what sends them to English.
        /// </summary>
        public static readonly (int Number, string Name)[] All =
        [
            (0, "Afrikaans"), (1, "Arabic"), (2, "Basque"), (3, "Belarusian"), (4, "Bulgarian"), (5, "Catalan"), (6, "Chinese"),
            (7, "Czech"), (8, "Danish"), (9, "Dutch"), (10, "English"), (11, "Estonian"), (12, "Faroese"), (13, "Finnish"),
            (14, "French"), (15, "German"), (16, "Greek"), (17, "Hebrew"), (18, "Hungarian"), (19, "Icelandic"), (20, "Indonesian"),
            (21, "Italian"), (22, "Japanese"), (23, "Korean"), (24, "Latvian"), (25, "Lithuanian"), (26, "Norwegian"), (27, "Polish"),
            (28, "Portuguese"), (29, "Romanian"), (30, "Russian"), (31, "SerboCroatian"), (32, "Slovak"), (33, "Slovenian"),
            (34, "Spanish"), (35, "Swedish"), (36, "Thai"), (37, "Turkish"), (38, "Ukrainian"), (39, "Vietnamese"),
            (40, "ChineseSimplified"), (41, "ChineseTraditional"), (42, "Unknown"),
        ];

        /// <summary>
        /// Gives null for a number outside the table, such as 43, while 42 gives "Unknown", a
        /// listed name like the others.
        /// </summary>
        public static string? NameOf(int number)
        {
            foreach (var (n, name) in All) if (n == number) return name;
            return null;
        }
    }

    public static class SupportedLanguagePrototype
    {
        /// <summary>
        /// Builds a new translator per call, with a fresh copy of its phrases. A cast number
        /// without a member, such as 6, gives null, which SwitchTranslation takes as no change. A
        /// new language needs an arm here as well as an enum member and a table column.
        /// </summary>
        public static Translator? CreateTranslator(SupportedLanguage language) => language switch
        {
            SupportedLanguage.EN => new EN(),
            SupportedLanguage.FR => new FR(),
            SupportedLanguage.DE => new DE(),
            SupportedLanguage.IT => new IT(),
            SupportedLanguage.JP => new JP(),
            SupportedLanguage.KR => new KR(),
            SupportedLanguage.RU => new RU(),
            SupportedLanguage.ES => new ES(),
            SupportedLanguage.CH => new CH(),
            SupportedLanguage.CH_TW => new CH_TW(),
            _ => null,
        };

        /// <summary>
        /// Used as a membership list when a system language number is matched; the order of the
        /// numbers has no meaning there.
        /// </summary>
        public static int[] ToIntArray()
        {
            var values = Enum.GetValues<SupportedLanguage>();
            var numbers = new int[values.Length];
            for (int i = 0; i < values.Length; i++) numbers[i] = (int)values[i];
            return numbers;
        }
    }

    /// <summary>
    /// One language of the privacy dialogs: its phrases by key, and whether its script needs the custom font. The
    /// current translator is English until the compliance service switches it by the device's language.
    /// </summary>
    public class Translator
    {
        /// <summary>The name the custom font is registered under with the engine.</summary>
        public const string CustomFontName = "ComplianceCustomFont";

        /// <summary>Families that cover the scripts of the languages asking for the custom font, tried in order.</summary>
        public static readonly string[] CustomFontFamilies = ["Noto Sans CJK JP", "Noto Sans CJK", "Source Han Sans", "Droid Sans Fallback", "WenQuanYi Zen Hei", "Unifont"];

        private static readonly LogWriter logger = VxLogger.GetLogWriter(typeof(Translator));
        /// <summary>
        /// Shared by the whole process and null until the first read of Instance or the first
        /// switch.
        /// </summary>
        private static Translator? instance;
        /// <summary>
        /// Static, so the missing-font warning is logged once even when the language, and with it
        /// the translator object, changes.
        /// </summary>
        private static bool fontReported;

        /// <summary>
        /// Cached per translator; after a language switch the new object starts at null and picks
        /// up the registered font by its name.
        /// </summary>
        private Font? customFontAsset;
        /// <summary>
        /// Empty in the base class and replaced by Load in the subclass constructors. Keys compare
        /// ordinally, so case matters.
        /// </summary>
        protected Dictionary<string, string> phraseMap = new(StringComparer.Ordinal);

        public static Translator Instance => instance ??= new EN();

        public virtual SupportedLanguage Language() => SupportedLanguage.EN;

        /// <summary>
        /// Overridden to true by the Chinese, Japanese, Korean and Russian translators.
        /// </summary>
        public virtual bool NeedsCustomFont() => false;

        /// <summary>The phrase, or its key in braces when no table has it.</summary>
        public string GetPhrase(string phraseKey) => phraseMap.TryGetValue(phraseKey, out var text) ? text : "{" + phraseKey + "}";

        /// <summary>
        /// Formats a phrase with arguments, using the invariant culture so numbers and dates do not
        /// vary with the machine's settings. A missing key yields a readable marker that also shows
        /// the arguments.
        /// </summary>
        public string GetPhrase(string phraseKey, object?[] parameters)
        {
            parameters ??= [];
            if (phraseMap.TryGetValue(phraseKey, out var text))
            {
                // Without arguments the text skips string.Format, so any braces in it come out
                // exactly as written.
                if (parameters.Length == 0) return text;
                // A phrase with broken braces, or one asking for {1} when one argument was given,
                // is shown unformatted instead of throwing into the dialog.
                try { return string.Format(CultureInfo.InvariantCulture, text, parameters); }
                catch (FormatException) { return text; }
            }
            if (parameters.Length == 0) return "{" + phraseKey + "}";
            // Doubled braces are format escapes for single ones. For key K with arguments 5 and
            // "a" the pattern becomes "{{K with ARGS: [ {0}, {1} ]}}", which formats to "{K with
            // ARGS: [ 5, a ]}".
            var pattern = new StringBuilder("{{").Append(phraseKey).Append(" with ARGS: [");
            for (int i = 0; i < parameters.Length; i++)
            {
                if (i > 0) pattern.Append(',');
                pattern.Append(" {").Append(i.ToString(CultureInfo.InvariantCulture)).Append('}');
            }
            pattern.Append(" ]}}");
            return string.Format(CultureInfo.InvariantCulture, pattern.ToString(), parameters);
        }

        /// <summary>
        /// The font covering this language's script: a face found on the machine, registered once. Null when the
        /// machine has none (reported once); the dialogs keep the default font then.
        /// </summary>
        public Font? GetCustomFontAsset()
        {
            if (customFontAsset is not null) return customFontAsset;
            // The font is registered under one name for all languages, so a font registered for
            // one translator is reused by the next without another search.
            if (Fonts.Exists(CustomFontName)) return customFontAsset = Fonts.Get(CustomFontName);
            var locator = new FontLocator();
            foreach (var family in CustomFontFamilies)
            {
                if (locator.Find(family) is not { } file) continue;
                // The script's face first, then the default faces for the Latin names and links inside the texts.
                var faces = new List<string> { file };
                // The script's own file is left out here because it already heads the list.
                foreach (var f in Fonts.Default.Faces) if (f != file) faces.Add(f);
                var font = Fonts.Register(CustomFontName, faces.ToArray());
                // A font that the engine marks as a fallback is not accepted, and the loop moves
                // on to the next family.
                if (!font.IsFallback) return customFontAsset = font;
            }
            if (!fontReported)
            {
                fontReported = true;
                logger.Warning("No font on this machine covers the privacy dialogs' Chinese, Japanese, Korean and Russian texts; the default font is used.");
            }
            return null;
        }

        public static void SwitchTranslationViaSystemLanguage(int systemLanguage)
        {
            // A number outside the table leaves the current language alone; a listed one continues
            // by name.
            if (SystemLanguages.NameOf(systemLanguage) is { } name) SwitchTranslationViaSystemLanguageString(name);
        }

        /// <summary>
        /// Separates two kinds of miss: a listed but unsupported name such as "Polish" (27) selects
        /// English, while a name not in the table leaves result null and changes nothing.
        /// </summary>
        public static void SwitchTranslationViaSystemLanguageString(string systemLanguage)
        {
            var supported = SupportedLanguagePrototype.ToIntArray();
            SupportedLanguage? result = null;
            foreach (var (number, name) in SystemLanguages.All)
            {
                if (!string.Equals(name, systemLanguage, StringComparison.Ordinal)) continue;
                result = Array.IndexOf(supported, number) >= 0 ? (SupportedLanguage)number : SupportedLanguage.EN;
            }
            if (result is { } language) SwitchTranslation(language);
        }

        public static void SwitchTranslation(SupportedLanguage language)
        {
            // Keeping the current object for the same language also keeps phrases replaced from
            // JSON; a new object would start again from the built-in table. With no instance yet,
            // even English goes on to be created.
            if (instance is not null && instance.Language() == language) return;
            if (SupportedLanguagePrototype.CreateTranslator(language) is not { } created) return;
            // Code that stored the earlier Translator keeps the earlier language, so read Instance
            // again after a switch.
            instance = created;
            logger.Debug("Switching to language: " + language);
        }

        /// <summary>
        /// Replaces phrases from a backend's language content: {"languageText": {"language": name, key: text, …}}.
        /// A text of another shape is refused with an error and changes nothing.
        /// </summary>
        public void SetTranslationsFromJSON(string jsonText)
        {
            Dictionary<string, string>? entries;
            using (var doc = JsonDocument.Parse(jsonText, new JsonDocumentOptions { MaxDepth = 8 }))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("languageText", out var node))
                    throw new InvalidDataException("The language content has no \"languageText\".");
                // The node may be an object or a string that itself holds JSON text; both are
                // reduced to JSON text here, so one deserialize call serves both.
                var inner = node.ValueKind == JsonValueKind.String ? node.GetString() ?? "" : node.GetRawText();
                entries = JsonSerializer.Deserialize(inner, ComplianceJsonContext.Default.DictionaryStringString);
            }
            // A JSON null under "languageText" deserializes to null and is refused here. Both this
            // check and the parsing come before the first write to the phrase map.
            if (entries is null || !entries.TryGetValue("language", out var languageName))
                throw new InvalidDataException("The language content names no \"language\".");
            if (languageName != SystemLanguages.NameOf((int)Language())) SwitchTranslationViaSystemLanguageString(languageName);
            foreach (var (key, text) in entries)
            {
                // This entry names the language and is not a phrase.
                if (key == "language") continue;
                // Replaces existing keys and adds none: the built-in table defines which keys
                // exist, and an unknown one is logged and dropped.
                if (phraseMap.ContainsKey(key)) phraseMap[key] = text;
                else logger.Warning("Key is not exists in translation: " + key);
            }
        }

        /// <summary>Fills the phrase map from the built-in table of a language.</summary>
        protected void Load(SupportedLanguage language) => phraseMap = PhraseTables.Copy(language);

        /// <summary>Forgets the current translator (tests).</summary>
        internal static void ResetForTests() { instance = null; fontReported = false; }
    }

    /// <summary>
    /// Language() must name the same member that the constructor loads, since SwitchTranslation
    /// compares it to decide whether a change is needed.
    /// </summary>
    public sealed class EN : Translator { public EN() => Load(SupportedLanguage.EN); public override SupportedLanguage Language() => SupportedLanguage.EN; }
    public sealed class DE : Translator { public DE() => Load(SupportedLanguage.DE); public override SupportedLanguage Language() => SupportedLanguage.DE; }
    public sealed class ES : Translator { public ES() => Load(SupportedLanguage.ES); public override SupportedLanguage Language() => SupportedLanguage.ES; }
    public sealed class FR : Translator { public FR() => Load(SupportedLanguage.FR); public override SupportedLanguage Language() => SupportedLanguage.FR; }
    public sealed class IT : Translator { public IT() => Load(SupportedLanguage.IT); public override SupportedLanguage Language() => SupportedLanguage.IT; }
    public sealed class CH : Translator { public CH() => Load(SupportedLanguage.CH); public override SupportedLanguage Language() => SupportedLanguage.CH; public override bool NeedsCustomFont() => true; }
    public sealed class CH_TW : Translator { public CH_TW() => Load(SupportedLanguage.CH_TW); public override SupportedLanguage Language() => SupportedLanguage.CH_TW; public override bool NeedsCustomFont() => true; }
    public sealed class JP : Translator { public JP() => Load(SupportedLanguage.JP); public override SupportedLanguage Language() => SupportedLanguage.JP; public override bool NeedsCustomFont() => true; }
    public sealed class KR : Translator { public KR() => Load(SupportedLanguage.KR); public override SupportedLanguage Language() => SupportedLanguage.KR; public override bool NeedsCustomFont() => true; }
    public sealed class RU : Translator { public RU() => Load(SupportedLanguage.RU); public override SupportedLanguage Language() => SupportedLanguage.RU; public override bool NeedsCustomFont() => true; }

    /// <summary>
    /// The built-in phrase tables, read once from the game's embedded copy of content/compliance/phrases.tsv
    /// (a key column, then one column per language named as in <see cref="SupportedLanguage"/>; "\n" is a line break).
    /// </summary>
    public static class PhraseTables
    {
        public const string ResourceName = "Korvane.compliance.phrases.tsv";
        /// <summary>
        /// Filled by the first Copy and kept afterwards, including an empty result, so a missing
        /// resource is read for and reported once.
        /// </summary>
        private static Dictionary<SupportedLanguage, Dictionary<string, string>>? tables;

        /// <summary>
        /// Hands out a new dictionary so that a translator's later replacements stay out of the
        /// cached table. A language without a table gets an empty map, and its phrases then show as
        /// keys in braces.
        /// </summary>
        public static Dictionary<string, string> Copy(SupportedLanguage language)
        {
            var all = tables ??= Read();
            return all.TryGetValue(language, out var t) ? new Dictionary<string, string>(t, StringComparer.Ordinal) : new(StringComparer.Ordinal);
        }

        private static Dictionary<SupportedLanguage, Dictionary<string, string>> Read()
        {
            var result = new Dictionary<SupportedLanguage, Dictionary<string, string>>();
            using var stream = typeof(PhraseTables).Assembly.GetManifestResourceStream(ResourceName);
            if (stream is null)
            {
                EngineLog.Error("The privacy dialogs' phrase tables are missing from the game; every phrase shows its key.");
                return result;
            }
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var header = reader.ReadLine()?.Split('\t') ?? [];
            // Maps a column index to its language. Index 0 is the key column and stays null, as
            // does a column whose header is not a SupportedLanguage, so its cells are ignored.
            var columns = new SupportedLanguage?[header.Length];
            for (int i = 1; i < header.Length; i++)
                if (Enum.TryParse<SupportedLanguage>(header[i], out var l)) { columns[i] = l; result[l] = new(StringComparer.Ordinal); }
            for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
            {
                var cells = line.Split('\t');
                // Skips blank lines, rows without a key and rows whose cell count differs from the
                // header's, which keeps the column index below in range.
                if (cells.Length != header.Length || cells[0].Length == 0) continue;
                // A repeated key takes the later row's text. An empty cell is stored as an empty
                // phrase, so GetPhrase returns "" for it and not the key in braces.
                for (int i = 1; i < cells.Length; i++)
                    if (columns[i] is { } lang) result[lang][cells[0]] = cells[i].Replace("\\n", "\n", StringComparison.Ordinal);
            }
            return result;
        }
    }
}
