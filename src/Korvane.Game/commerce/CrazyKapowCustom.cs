/*
 * Turns promotion-day JSON into CrazyKapowCustom objects and writes such objects back to JSON.
 * Read walks the array and hands each element to ReadItem, which fills the object through typed
 * helpers, some here and some from ConfigFields, and throws as soon as a value breaks a rule. Read
 * catches that, reports it through Once and moves on, so a bad value deep inside a reward or
 * discount costs its whole day but not the neighbouring days. The set of messages already reported
 * and the Report hook are static, so they are shared by all calls. Writing takes a separate path,
 * through generated metadata and two converters that only write.
 */
using System.Globalization;
using System.Text.Json;
using static Zarvo.Korvane.ConfigFields;
using System.Text.Json.Serialization;

namespace Zarvo.Korvane.CrazyKapow;

/// <summary>Which players a promotion day is for, by whether they ever paid.</summary>
public enum PayType { All = 0, PayUser = 1, UnpaidUser = 2 }

/// <summary>Which players a promotion day is for, by whether they hold a daily pass.</summary>
public enum DailyPassType { None = 0, Active = 1, Unactivated = 2 }

/// <summary>
/// One promotion day as the backend configures it: its window, who it is for and what it gives. The titles and
/// descriptions are texts holding a JSON map of language code to text; they are kept as they came.
/// </summary>
public sealed class CrazyKapowCustom
{
    /// <summary>
    /// Identifies the day: ReadItem refuses a null or empty one, and Read keeps only the first item
    /// with a given ID.
    /// </summary>
    public string? ID { get; set; }
    public RebateType RebateType { get; set; }
    public long StartTime { get; set; }
    /// <summary>
    /// Zero means no end stamp, and ReadItem then skips the window check; any other value is
    /// checked together with StartTime.
    /// </summary>
    public long EndTime { get; set; }
    /// <summary>
    /// Counted in hours; ReadItem refuses a negative value and one above the look-ahead limit of
    /// LiveOpsRecordCheck.
    /// </summary>
    public int DurationTime { get; set; }
    public string? Title { get; set; }
    public string? BeginningOfDescription { get; set; }
    public string? Description { get; set; }
    public bool IsLocal { get; set; }
    public RangeI? NeedLevel { get; set; }
    public RangeF? NeedPurchases { get; set; }
    public PayType PayType { get; set; }
    public RangeI? NeedPower { get; set; }
    public RangeI? NeedCoinCurrency { get; set; }
    public RangeI? NeedStoneCurrency { get; set; }
    public RangeI? NeedDiamondCurrency { get; set; }
    public RangeI? LastPayTime { get; set; }
    public RangeI? NeedDays { get; set; }
    public RangeI? NeedLivingCell { get; set; }
    public int PurchasePremiumLandCount { get; set; }
    public DailyPassType DailyPassType { get; set; }
    public List<string>? CommodityID { get; set; }
    public RangeI? PurchasedMaxPrice { get; set; }
    public List<string>? PurchasePremiumLandList { get; set; }
    public DiamondShopPageType DiamondShopPageType { get; set; }
    /// <summary>
    /// ReadItem accepts only a finite value of 0 or more.
    /// </summary>
    public float DiamondShopPagePercentage { get; set; }
    public List<string>? DiamondShopPageCommodityIDList { get; set; }
    /// <summary>
    /// Stays null unless the JSON has this member, so null tells a day without card data from one
    /// whose card data is empty.
    /// </summary>
    public CrazyKapowMonthlyCardData? MonthlyCardRewardData { get; set; }
    public StoreDiscountActivity? StoreDiscountActivity { get; set; }
    public int MoneyRebate { get; set; }

    public CrazyKapowCustom() { }
}

/// <summary>The rewards of a monthly card.</summary>
public sealed class CrazyKapowMonthlyCardData
{
    /// <summary>
    /// Null when the card object has no such member, and empty when the member is an empty list.
    /// </summary>
    public List<KapowMonthlyCard>? MonthlyCard { get; set; }

    public CrazyKapowMonthlyCardData() { }
    public CrazyKapowMonthlyCardData(List<KapowMonthlyCard> cards) => MonthlyCard = cards;
}

/// <summary>One reward of a monthly card: a currency icon or a board object's blueprint, and how many.</summary>
public sealed class KapowMonthlyCard
{
    public string? IconBlueprint { get; set; }
    public int IconNum { get; set; }

    public KapowMonthlyCard() { }
    public KapowMonthlyCard(string name, int count) { IconBlueprint = name; IconNum = count; }

    /// <summary>
    /// Builds a new save object on each call, so later changes to this reward do not reach one that
    /// was handed out earlier.
    /// </summary>
    public SaveData_MonthlyCardItem GetSaveDataObject() => new() { m_rewardName = IconBlueprint, m_rewardNum = IconNum };
}

/// <summary>A store-discount day's share off, the pages and currencies it covers, and the showcase cards of its screen.</summary>
public sealed class StoreDiscountActivity
{
    /// <summary>
    /// ReadItem holds this to 0 to 1 with both ends allowed, so 0.2 passes, while 20 makes the
    /// whole day unreadable.
    /// </summary>
    public float Value { get; set; }
    public List<StoreDiscountPageType>? DiscountPageTypes { get; set; }
    public List<StoreResourceDiscountType>? StoreResourceDiscountTypes { get; set; }
    public List<string>? BannerCardRewardName { get; set; }
    public List<int>? BannerCardRewardCost { get; set; }
    public List<StoreResourceDiscountType>? BannerCardResource { get; set; }

    public StoreDiscountActivity() { }

    public StoreDiscountActivity(float value, List<StoreDiscountPageType> pages, List<StoreResourceDiscountType> resources,
        List<string> bannerNames, List<int> bannerCosts, List<StoreResourceDiscountType> bannerResources)
    {
        Value = value; DiscountPageTypes = pages; StoreResourceDiscountTypes = resources;
        BannerCardRewardName = bannerNames; BannerCardRewardCost = bannerCosts; BannerCardResource = bannerResources;
    }
}

/// <summary>
/// Reads the promotion-day part of the hot-update configuration, which comes from outside: at most
/// <see cref="MaxItems"/> items, each read on its own. An item that cannot be read (wrong types, an unknown kind, no
/// id, an over-long text or list) is reported once and left out; the others are kept.
/// </summary>
public static class CrazyKapowReader
{
    /// <summary>
    /// MaxItems limits the array elements looked at, MaxListLength the entries of each list inside
    /// an item, and MaxTextLength the characters of one text.
    /// </summary>
    public const int MaxItems = 64, MaxListLength = 64, MaxTextLength = 8192;

    /// <summary>
    /// The key is the whole message, so the same fault met on a later read stays quiet, while the
    /// same fault on another day, whose ID is in the text, is still reported.
    /// </summary>
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    /// <summary>Faults are reported here once each (the error log by default).</summary>
    public static Action<string> Report = message => GuiManager.ErrorMessage(message);

    /// <summary>The usable items of a part; an absent part or one that is no array reads as none.</summary>
    public static CrazyKapowCustom[] Read(JsonElement? part)
    {
        // A missing part is a normal case and gives an empty array without a report; only a value
        // of the wrong kind, tested next, is worth a message.
        if (part is not { } array || array.ValueKind == JsonValueKind.Null || array.ValueKind == JsonValueKind.Undefined) return Array.Empty<CrazyKapowCustom>();
        if (array.ValueKind != JsonValueKind.Array)
        {
            Once("[CrazyKapow] The promotion-day configuration is not a list; no promotion day is read from it.");
            return Array.Empty<CrazyKapowCustom>();
        }
        var items = new List<CrazyKapowCustom>();
        int index = 0;
        foreach (var element in array.EnumerateArray())
        {
            // Tested before the element is read, so exactly 64 elements pass without a message and
            // the 65th triggers the report and ends the loop.
            if (index >= MaxItems)
            {
                Once("[CrazyKapow] The promotion-day configuration holds more than " + MaxItems + " items; the rest are left out.");
                break;
            }
            // The try covers a single element, which is what lets the loop go on after a bad one.
            // Exceptions of kinds the filter does not name still leave Read and lose the items
            // gathered so far.
            try
            {
                var item = ReadItem(element);
                // Compares only with items already kept: if the first day with an ID was
                // unreadable, a later readable one with the same ID is kept. The scan is linear,
                // which stays cheap because at most MaxItems items are held.
                bool duplicate = false;
                foreach (var kept in items) if (kept.ID == item.ID) { duplicate = true; break; }
                if (duplicate) Once("[CrazyKapow] Promotion day '" + item.ID + "' is configured twice; the second is left out.");
                else items.Add(item);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or JsonException)
            {
                Once("[CrazyKapow] Promotion day " + Describe(element, index) + " cannot be read (" + e.Message + "); it is left out.");
            }
            // Runs for kept, duplicate and unreadable elements alike, so rejected ones use up the
            // limit too: with 64 elements of which 10 are bad, 54 items come back and a 65th is
            // not looked at.
            index++;
        }
        return items.ToArray();
    }

    /// <summary>
    /// Names an item for a message by its ID if it has a text one, else by its position counted
    /// from 0, such as #3 for the fourth. It runs inside Read's catch block, so the kinds are
    /// tested first: TryGetProperty throws on anything but an object, and a throw there would end
    /// the whole read.
    /// </summary>
    private static string Describe(JsonElement element, int index)
    {
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("ID", out var id) && id.ValueKind == JsonValueKind.String)
            return "'" + Clip(id.GetString()) + "'";
        return "#" + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Keeps messages short: a text of 40 characters is left whole, and one of 41 becomes its first
    /// 40 and an ellipsis.
    /// </summary>
    private static string Clip(string? s) => s is null ? "" : s.Length > 40 ? s[..40] + "…" : s;

    /// <summary>
    /// Add returns false for a message already in the set, so the test and the recording are one
    /// step.
    /// </summary>
    private static void Once(string message)
    {
        if (s_reported.Add(message)) Report(message);
    }

    /// <summary>
    /// Returns a fully checked item or throws; it never returns a partly filled one. The first
    /// broken rule decides the message. A caller other than Read has to catch the exceptions
    /// itself, and gets no check for duplicate IDs.
    /// </summary>
    public static CrazyKapowCustom ReadItem(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
        var c = new CrazyKapowCustom
        {
            ID = Text(e, "ID", MaxTextLength),
            RebateType = Kind<RebateType>(e, "RebateType"),
            StartTime = Long(e, "StartTime"),
            EndTime = Long(e, "EndTime"),
            DurationTime = Int(e, "DurationTime"),
            Title = Translations(e, "Title"),
            BeginningOfDescription = Translations(e, "BeginningOfDescription"),
            Description = Translations(e, "Description"),
            IsLocal = Bool(e, "IsLocal"),
            NeedLevel = RangeOfInts(e, "NeedLevel"),
            NeedPurchases = RangeOfFloats(e, "NeedPurchases"),
            PayType = Kind<PayType>(e, "PayType"),
            NeedPower = RangeOfInts(e, "NeedPower"),
            NeedCoinCurrency = RangeOfInts(e, "NeedCoinCurrency"),
            NeedStoneCurrency = RangeOfInts(e, "NeedStoneCurrency"),
            NeedDiamondCurrency = RangeOfInts(e, "NeedDiamondCurrency"),
            LastPayTime = RangeOfInts(e, "LastPayTime"),
            NeedDays = RangeOfInts(e, "NeedDays"),
            NeedLivingCell = RangeOfInts(e, "NeedLivingCell"),
            PurchasePremiumLandCount = Int(e, "PurchasePremiumLandCount"),
            DailyPassType = Kind<DailyPassType>(e, "DailyPassType"),
            CommodityID = Texts(e, "CommodityID"),
            PurchasedMaxPrice = RangeOfInts(e, "PurchasedMaxPrice"),
            PurchasePremiumLandList = Texts(e, "PurchasePremiumLandList"),
            DiamondShopPageType = Kind<DiamondShopPageType>(e, "DiamondShopPageType"),
            DiamondShopPagePercentage = Float(e, "DiamondShopPagePercentage"),
            DiamondShopPageCommodityIDList = Texts(e, "DiamondShopPageCommodityIDList"),
            MoneyRebate = Int(e, "MoneyRebate"),
        };
        // Comes before the other checks because the ID is what Read compares for duplicates and
        // what a report names the day by.
        if (string.IsNullOrEmpty(c.ID)) throw new FormatException("it has no ID");
        if (c.DurationTime < 0) throw new FormatException("DurationTime is negative");
        if (c.MoneyRebate < 0) throw new FormatException("MoneyRebate is negative");
        // The finite test is needed beside the comparison because NaN < 0 is false, so NaN would
        // otherwise pass.
        if (!float.IsFinite(c.DiamondShopPagePercentage) || c.DiamondShopPagePercentage < 0) throw new FormatException("DiamondShopPagePercentage is out of range");
        // A day without an end stamp never starts; one with an end is held to a sound window.
        if (c.EndTime != 0) Bound(LiveOpsRecordCheck.Window("the day", c.StartTime, c.EndTime));
        // The limit is kept in seconds and DurationTime in hours, hence the division by 3600.
        Bound(LiveOpsRecordCheck.Count("DurationTime (hours)", c.DurationTime, 0, LiveOpsRecordCheck.MaxSecondsAhead / 3600));
        Bound(LiveOpsRecordCheck.Count("MoneyRebate", c.MoneyRebate, 0, LiveOpsRecordCheck.MaxAmount));
        // With the member absent the block is skipped and MonthlyCardRewardData stays null. Once
        // it is present, each reward in it must be sound, as one bad reward throws and drops the
        // whole day.
        if (Member(e, "MonthlyCardRewardData") is { } card)
        {
            if (card.ValueKind != JsonValueKind.Object) throw new FormatException("MonthlyCardRewardData is not an object");
            var data = new CrazyKapowMonthlyCardData();
            if (Member(card, "MonthlyCard") is { } list)
            {
                data.MonthlyCard = new List<KapowMonthlyCard>();
                foreach (var r in Elements(list, "MonthlyCard"))
                {
                    if (r.ValueKind != JsonValueKind.Object) throw new FormatException("a monthly card reward is not an object");
                    // A missing name becomes an empty text here, so the next line turns down
                    // missing and empty names with the same test.
                    var reward = new KapowMonthlyCard(Text(r, "IconBlueprint", MaxTextLength) ?? "", Int(r, "IconNum"));
                    if (reward.IconBlueprint!.Length == 0 || reward.IconNum < 0) throw new FormatException("a monthly card reward has no name or a negative count");
                    Bound(LiveOpsRecordCheck.Count("the monthly card reward '" + reward.IconBlueprint + "'", reward.IconNum, 0, LiveOpsRecordCheck.MaxAmount));
                    data.MonthlyCard.Add(reward);
                }
            }
            c.MonthlyCardRewardData = data;
        }
        // Follows the same pattern as the card data: absent leaves null, and a present one is
        // checked in full before it is attached to the item.
        if (Member(e, "StoreDiscountActivity") is { } sd)
        {
            if (sd.ValueKind != JsonValueKind.Object) throw new FormatException("StoreDiscountActivity is not an object");
            var a = new StoreDiscountActivity
            {
                Value = Float(sd, "Value"),
                DiscountPageTypes = Kinds<StoreDiscountPageType>(sd, "DiscountPageTypes"),
                StoreResourceDiscountTypes = Kinds<StoreResourceDiscountType>(sd, "StoreResourceDiscountTypes"),
                BannerCardRewardName = Texts(sd, "BannerCardRewardName"),
                BannerCardRewardCost = Ints(sd, "BannerCardRewardCost"),
                BannerCardResource = Kinds<StoreResourceDiscountType>(sd, "BannerCardResource"),
            };
            // A share off outside 0..1 would make prices negative or raise them.
            if (!float.IsFinite(a.Value) || a.Value < 0 || a.Value > 1) throw new FormatException("the store discount's Value is outside 0 to 1");
            // An absent cost list is replaced by an empty one, so the loop does nothing. Each cost
            // that is present must pass the price check.
            foreach (int cost in a.BannerCardRewardCost ?? new List<int>()) Bound(LiveOpsRecordCheck.Price("a banner card's cost", cost));
            c.StoreDiscountActivity = a;
        }
        return c;
    }

    /// <summary>
    /// Joins two styles of checking: the LiveOpsRecordCheck calls return a problem text or null,
    /// while this reader signals a fault by throwing. A check called without this wrapper would
    /// have no effect.
    /// </summary>
    private static void Bound(string? problem)
    {
        if (problem is not null) throw new FormatException(problem);
    }

    /// <summary>A translation map: a text holding the JSON map, or the map itself, kept as text.</summary>
    private static string? Translations(JsonElement e, string name)
    {
        // Both forms end up as text, so consumers handle one shape. An object is kept as its raw
        // JSON, which leaves spacing and key order as sent, and is held to the same length limit
        // as a plain text.
        if (Member(e, name) is { ValueKind: JsonValueKind.Object } map)
        {
            var raw = map.GetRawText();
            if (raw.Length > MaxTextLength) throw new FormatException(name + " is too long");
            return raw;
        }
        return Text(e, name, MaxTextLength);
    }

    /// <summary>
    /// Enum.ToObject accepts any number, so IsDefined does the real checking: PayType 3 converts
    /// without complaint and is then refused, as only 0, 1 and 2 are declared. A number added by
    /// the backend therefore needs its enum member here first.
    /// </summary>
    private static T Kind<T>(JsonElement e, string name) where T : struct, Enum
    {
        int n = Int(e, name);
        var value = (T)Enum.ToObject(typeof(T), n);
        if (!Enum.IsDefined(value)) throw new FormatException(name + " " + n.ToString(CultureInfo.InvariantCulture) + " is unknown");
        return value;
    }

    /// <summary>
    /// The length is tested before any entry is read: 64 entries pass and 65 throw. It serves the
    /// lists inside an item; the outer array has its own limit in Read, which cuts off the surplus
    /// rather than failing.
    /// </summary>
    private static JsonElement.ArrayEnumerator Elements(JsonElement v, string name)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException(name + " is not a list");
        if (v.GetArrayLength() > MaxListLength) throw new FormatException(name + " is too long");
        return v.EnumerateArray();
    }

    /// <summary>
    /// Returns null for an absent member and an empty list for an empty array, so the two stay
    /// distinct.
    /// </summary>
    private static List<string>? Texts(JsonElement e, string name)
    {
        if (Member(e, name) is not { } v) return null;
        var list = new List<string>();
        foreach (var s in Elements(v, name))
        {
            // One pattern refuses non-texts and texts longer than MaxTextLength, so an over-long
            // entry gives this same message.
            if (s.ValueKind != JsonValueKind.String || s.GetString() is not { Length: <= MaxTextLength } text) throw new FormatException(name + " holds something that is no text");
            list.Add(text);
        }
        return list;
    }

    private static List<int>? Ints(JsonElement e, string name)
    {
        if (Member(e, name) is not { } v) return null;
        var list = new List<int>();
        foreach (var n in Elements(v, name))
        {
            // The kind is tested first because TryGetInt32 throws on a value that is not a number.
            // It returns false for numbers that do not fit, such as 2.5 or 3000000000.
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out int i)) throw new FormatException(name + " holds something that is no whole number");
            list.Add(i);
        }
        return list;
    }

    /// <summary>
    /// Reads the numbers through Ints, so the list limit, the whole-number rule and null for an
    /// absent member apply here too. One undeclared value fails the whole list rather than being
    /// skipped.
    /// </summary>
    private static List<T>? Kinds<T>(JsonElement e, string name) where T : struct, Enum
    {
        if (Ints(e, name) is not { } numbers) return null;
        var list = new List<T>(numbers.Count);
        foreach (int n in numbers)
        {
            var value = (T)Enum.ToObject(typeof(T), n);
            if (!Enum.IsDefined(value)) throw new FormatException(name + " holds the unknown value " + n.ToString(CultureInfo.InvariantCulture));
            list.Add(value);
        }
        return list;
    }

    /// <summary>
    /// Null means that no range was configured, which differs from a range of 0 to 0.
    /// </summary>
    private static RangeI? RangeOfInts(JsonElement e, string name)
    {
        if (Member(e, name) is not { } v) return null;
        if (v.ValueKind != JsonValueKind.Object) throw new FormatException(name + " is not a range");
        return new RangeI(Int(v, "Min"), Int(v, "Max"));
    }

    /// <summary>The JSON the backend sends for items (enumerations as numbers, ranges as Min and Max).</summary>
    public static string Write(IEnumerable<CrazyKapowCustom> items) => JsonSerializer.Serialize(items, WriteOptions);

    // The writer is generated at build time (CrazyKapowJsonContext); the ranges' form comes from the converters below,
    // which the generated code asks first.
    internal static readonly JsonSerializerOptions WriteOptions = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(CrazyKapowJsonContext.Default),
        Converters = { new RangeIWriter(), new RangeFWriter() },
    };

    /// <summary>
    /// Writes a range of 5 to 10 as an object with Min 5 and Max 10, the names RangeOfInts looks
    /// for, so renaming one side means renaming the other. Read throws because ranges are read from
    /// JsonElement values and not through the serializer.
    /// </summary>
    private sealed class RangeIWriter : JsonConverter<RangeI>
    {
        public override RangeI Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => throw new NotSupportedException();
        public override void Write(Utf8JsonWriter writer, RangeI value, JsonSerializerOptions options)
        {
            writer.WriteStartObject(); writer.WriteNumber("Min", value.Min); writer.WriteNumber("Max", value.Max); writer.WriteEndObject();
        }
    }

    /// <summary>
    /// The counterpart for RangeF; it has to be listed in WriteOptions beside the other, since a
    /// converter serves only its own type.
    /// </summary>
    private sealed class RangeFWriter : JsonConverter<RangeF>
    {
        public override RangeF Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => throw new NotSupportedException();
        public override void Write(Utf8JsonWriter writer, RangeF value, JsonSerializerOptions options)
        {
            writer.WriteStartObject(); writer.WriteNumber("Min", value.Min); writer.WriteNumber("Max", value.Max); writer.WriteEndObject();
        }
    }

    /// <summary>
    /// Both statics outlive a single test: without the clearing, a message reported in one test
    /// would be swallowed in the next, and a Report hook set by one test would go on receiving
    /// messages.
    /// </summary>
    internal static void ResetForTests()
    {
        s_reported.Clear();
        Report = message => GuiManager.ErrorMessage(message);
    }
}

/// <summary>The promotion days' JSON metadata, made by the source generator.</summary>
[JsonSerializable(typeof(IEnumerable<CrazyKapowCustom>))]
internal sealed partial class CrazyKapowJsonContext : JsonSerializerContext;
