using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.CRM
{
    /// <summary>
    /// One feature's part of the hot-update configuration, kept as its raw JSON: the feature reads its own format.
    /// A part larger than <see cref="MaxLength"/> characters, or of the wrong JSON kind, is dropped (null) with a log line.
    /// </summary>
    public abstract class RawJsonPartConverter(JsonValueKind kind) : JsonConverter<JsonElement?>
    {
        public const int MaxLength = 512 * 1024;

        public override bool HandleNull => true;

        public override JsonElement? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var doc = JsonDocument.ParseValue(ref reader);
            var element = doc.RootElement;
            if (element.ValueKind == JsonValueKind.Null) return null;
            if (element.ValueKind != kind)
            {
                global::Korvane.Engine.EngineLog.Error("[CustomConfig] A configuration part is " + element.ValueKind + " where " + kind + " belongs; the part is left out.");
                return null;
            }
            var raw = element.GetRawText();
            if (raw.Length > MaxLength)
            {
                global::Korvane.Engine.EngineLog.Error("[CustomConfig] A configuration part of " + raw.Length + " characters is larger than " + MaxLength + "; the part is left out.");
                return null;
            }
            return element.Clone();
        }

        public override void Write(Utf8JsonWriter writer, JsonElement? value, JsonSerializerOptions options)
        {
            if (value is { } v) v.WriteTo(writer); else writer.WriteNullValue();
        }
    }

    /// <summary>A part that is a JSON array.</summary>
    public sealed class ArrayPartConverter() : RawJsonPartConverter(JsonValueKind.Array);

    /// <summary>A part that is a JSON object.</summary>
    public sealed class ObjectPartConverter() : RawJsonPartConverter(JsonValueKind.Object);

    /// <summary>The notices list: entries read with their field names in any case; an entry that does not read is skipped.</summary>
    public sealed class NoticeListConverter : JsonConverter<List<NoticeCustom>?>
    {
        private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true, MaxDepth = 16 };

        public override bool HandleNull => true;

        public override List<NoticeCustom>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            var list = new List<NoticeCustom>();
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                try
                {
                    if (entry.ValueKind == JsonValueKind.Object && entry.Deserialize<NoticeCustom>(Options) is { } notice) list.Add(notice);
                }
                catch (JsonException e) { global::Korvane.Engine.EngineLog.Error("[CustomConfig] A notice does not read and is skipped: " + e.Message); }
            }
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<NoticeCustom>? value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value, Options);
    }

    /// <summary>
    /// The configuration's JSON with the serializer's defaults, read by code the source generator makes (the native build
    /// cannot describe its raw parts, nullable JSON elements, by reflection).
    /// </summary>
    [JsonSerializable(typeof(CustomConfigData))]
    internal sealed partial class CustomConfigJsonContext : JsonSerializerContext;

    /// <summary>
    /// The hot-update configuration: one part per live-ops feature, each handed over as raw JSON for its feature to
    /// read, the notices, and the version flag. Absent parts are null.
    /// </summary>
    public sealed class CustomConfigData
    {
        [JsonPropertyName("smallpass"), JsonConverter(typeof(ArrayPartConverter))] public JsonElement? SmallPass { get; set; }
        [JsonPropertyName("luckdraw"), JsonConverter(typeof(ArrayPartConverter))] public JsonElement? LuckDraw { get; set; }
        [JsonPropertyName("notices"), JsonConverter(typeof(NoticeListConverter))] public List<NoticeCustom>? Notices { get; set; }
        [JsonPropertyName("is_major_version")] public bool IsMajorVersion { get; set; }
        [JsonPropertyName("bigpass"), JsonConverter(typeof(ArrayPartConverter))] public JsonElement? BigPass { get; set; }
        [JsonPropertyName("crazykapow"), JsonConverter(typeof(ArrayPartConverter))] public JsonElement? CrazyKapow { get; set; }
        [JsonPropertyName("bingo"), JsonConverter(typeof(ArrayPartConverter))] public JsonElement? BingoCustoms { get; set; }
        [JsonPropertyName("cardpointpackage"), JsonConverter(typeof(ObjectPartConverter))] public JsonElement? CardPointPackage { get; set; }
        [JsonPropertyName("cumulativerecharge"), JsonConverter(typeof(ArrayPartConverter))] public JsonElement? CumulativeRecharge { get; set; }
        [JsonPropertyName("dailyRandomPack"), JsonConverter(typeof(ArrayPartConverter))] public JsonElement? DailyRandomPack { get; set; }
        [JsonPropertyName("seasonpass"), JsonConverter(typeof(ArrayPartConverter))] public JsonElement? SeasonPass { get; set; }
        [JsonPropertyName("scratchcard"), JsonConverter(typeof(ArrayPartConverter))] public JsonElement? ScratchCard { get; set; }

        public bool Validate() => true;

        /// <summary>The fixed part count that signs the configuration's answer, whichever parts are present.</summary>
        [JsonIgnore] public int Count => 13;

        /// <summary>The notices sorted by their top index (a new list; empty without notices).</summary>
        public List<NoticeCustom> SortedNotices()
        {
            var list = Notices is null ? new List<NoticeCustom>() : new List<NoticeCustom>(Notices);
            list.Sort();
            return list;
        }
    }

    public enum NoticeType { facebook = 0, discord = 1, twitter = 2, reddit = 3, custom = 4 }

    /// <summary>One notice of the welfare hub's banner; title and description are plain texts or maps from language code to text.</summary>
    public sealed class NoticeCustom : IComparable<NoticeCustom>
    {
        /// <summary>The current language code (two letters); the localisation sets it, tests too.</summary>
        public static Func<string> LanguageCode { get; set; } = () => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

        public string? Type { get; set; }
        public string? Background { get; set; }
        public int TopIndex { get; set; }
        public string? Title { get; set; }
        public string? Description { get; set; }
        public string? Url { get; set; }
        public Dictionary<string, string>? TitleTranslations { get; set; }
        public Dictionary<string, string>? DescriptionTranslations { get; set; }

        public int CompareTo(NoticeCustom? other) => other is null ? 1 : TopIndex.CompareTo(other.TopIndex);

        public void JsonConversionFun(string? name, string? description)
        {
            if (Translations(name) is { } t) TitleTranslations = t;
            if (Translations(description) is { } d) DescriptionTranslations = d;
        }

        public string? GetLocalizedName()
        {
            JsonConversionFun(Title, Description);
            return TitleTranslations is not null && TitleTranslations.TryGetValue(LanguageCode(), out var text) ? text : Title;
        }

        public string? GetLocalizedDescription()
        {
            JsonConversionFun(Title, Description);
            return DescriptionTranslations is not null && DescriptionTranslations.TryGetValue(LanguageCode(), out var text) ? text : Description;
        }

        private static Dictionary<string, string>? Translations(string? text)
        {
            var t = text?.Trim();
            if (t is null || t.Length < 2 || t[0] != '{' || t[^1] != '}') return null;
            try { return JsonSerializer.Deserialize<Dictionary<string, string>>(t, new JsonSerializerOptions { MaxDepth = 4 }); }
            catch (JsonException) { return null; }
        }
    }
}
