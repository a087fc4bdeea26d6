/*
 * Defines the names, request bodies and answer records that CRMService and its adapters exchange
 * with the CRM backend. A request is filled from the app's identity and the user id, then posted
 * as JSON to one of the endpoints listed here. An answer is parsed into its record and given its
 * raw text, after which CreateValidationString builds the string its signature is checked against;
 * the online check has no such step. The mail list has its own converter, so one bad mail does not
 * cost the others. Through the two handler interfaces at the end, redeemed goods pass from this
 * layer to the game.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.CRM
{
    public static class CRMServiceConsts
    {
        /// <summary>
        /// Goes out in the body of each request built on CRMBaseRequest and is also put into the
        /// context by CRMServiceContextDef.Init, whose Validate fails when it is missing there.
        /// </summary>
        public const string SDK_VERSION = "1.11.0";
        public const string SERVICE_MODULE_NAME = "CRM-API";

        /// <summary>The response-signing secret: a deployment setting, never a constant of the app.</summary>
        public static string SHARED_SECRET => KorvaneSettings.Current.Get(KorvaneSettings.ResponseSharedSecret, "");

        public static class Context
        {
            /// <summary>
            /// The store is addressed by a context name plus a key. The shared text lives under
            /// COMMON, not under NAME, so a lookup of KEY__SHARED_S has to use COMMON.
            /// </summary>
            public const string NAME = "ctx/crmservice";
            public const string KEY__SDK_VERSION = "SDKVersion";
            public const string KEY__FORCE_DISABLE = "forcedisable";
            public const string KEY__REDEEM_CODE_IMPLS = "redeemcodeimpl";
            public const string KEY__REDEEM_GIFT_IMPLS = "redeemgiftimpl";
            public const string KEY__SORVIND_APP_ID = "sorvindappid";
            public const string KEY__PAYLOAD = "payload";
            public const string COMMON = "ctx/common";
            public const string KEY__SHARED_S = "shared_s";
        }

        public static class Config
        {
            /// <summary>
            /// Read from the context at each access, so a value put there later is seen by the next
            /// read.
            /// </summary>
            public static bool FORCE_DISABLE => Zarvo.Framework.Context.Context.GetInstance().GetBool(Context.NAME, Context.KEY__FORCE_DISABLE);

            /// <summary>Each payload provider's value at this moment, in the map's order; empty without the entry.</summary>
            public static Dictionary<string, object?> PAYLOAD
            {
                get
                {
                    // The providers run anew on each access, so hold the result if the same values
                    // are needed twice. A provider that is null yields a null value under its key.
                    // One that throws ends the whole read, and GetServerUserAttributes then sends
                    // an empty payload.
                    var result = new Dictionary<string, object?>(StringComparer.Ordinal);
                    if (Zarvo.Framework.Context.Context.GetInstance().GetObject<IReadOnlyDictionary<string, Func<object?>>>(Context.NAME, Context.KEY__PAYLOAD) is { } providers)
                        foreach (var (key, provider) in providers) result[key] = provider?.Invoke();
                    return result;
                }
            }
        }

        public static class API
        {
            /// <summary>The CRM base address, from the configured server (empty offline).</summary>
            public static string API_URL => BackendEndpoints.Crm;
            /// <summary>
            /// The endpoints are appended to API_URL as they stand, so each keeps its leading
            /// slash.
            /// </summary>
            public const string ENDPOINT__REDEEM_CODE = "/redeem/code";
            public const string ENDPOINT__REDEEM_CODE_RECEIVED = "/redeem/code/received";
            public const string ENDPOINT__REDEEM_GIFT = "/redeem/mail";
            public const string ENDPOINT__REDEEM_GIFT_VALIDATION = "/redeem/mail/status";
            public const string ENDPOINT__FETCH_USER_SEGMENTS = "/user-segmentation/segments";
            public const string ENDPOINT__GET_SERVER_USER_ATTRIBUTES = "/user-attributes";
            public const string ENDPOINT__FETCH_CUSTOM_CONFIG = "/custom-config";
            public const string ENDPOINT__ONLINE_CHECK = "/custom-config/online-check";
            /// <summary>
            /// Handed to the HTTP adapter that ZarvoCRMServiceAPIAdapter builds for itself; an
            /// adapter passed in from outside keeps its own timeout.
            /// </summary>
            public const float HTTP_TIMEOUT = 15.0f;

            public static class RedeemGiftStatus
            {
                public const string WAITING = "WAITING";
                public const string REDEEMED = "REDEEMED";
            }
        }

        /// <summary>
        /// The success handlers get the parsed answer together with the text it came from. The mock
        /// adapter passes an empty string as that text.
        /// </summary>
        public delegate void InternalRedeemCodeAPISuccessHandler(RedeemCodeRESTResponse i_response, string i_rawResponse);
        public delegate void InternalRedeemGiftAPISuccessHandler(RedeemGiftRESTResponse i_response, string i_rawResponse);
        public delegate void FetchUserSegmentsAPISuccessHandler(FetchUserSegmentsRESTResponse i_response, string i_rawResponse);
        public delegate void GetUserAttributesSuccessHandler(GetUserAttributesRESTResponse i_response, string i_rawResponse);
        public delegate void FetchCustomConfigSuccessHandler(FetchCustomConfigRESTResponse i_response, string i_rawResponse);
        /// <summary>
        /// The answer is nullable here alone: the online check skips the signature check that would
        /// have turned away an unparsable text, so the receiver must test for null itself.
        /// </summary>
        public delegate void OnlineCheckSuccessHandler(OnlineCheckRESTResponse? i_response, string i_rawResponse);
    }

    // ---------------------------------------------------------------- requests

    /// <summary>The common request base of the CRM calls: core-app id, version and platform, no request hash.</summary>
    public abstract class CRMBaseRequest : VxRESTBaseRequest
    {
        protected CRMBaseRequest(string? i_userId)
        {
            // Each value is read on its own, so one that the app cannot give yet becomes null and
            // the others are still filled in.
            AppID = Read(() => VxApp.AppID);
            AppVersion = Read(() => VxApp.AppVersion);
            Platform = Read(() => VxApp.PlatformStr);
            Header = null;
            SDKVersion = CRMServiceConsts.SDK_VERSION;
            UserID = i_userId;
        }

        /// <summary>
        /// Turns only a VxException into null; any other exception leaves the constructor and no
        /// request is made.
        /// </summary>
        internal static string? Read(Func<string?> read)
        {
            try { return read(); }
            catch (VxException) { return null; }
        }
    }

    public sealed class RedeemCodeRESTRequest(string? i_userId, string? i_code) : CRMBaseRequest(i_userId)
    {
        [JsonPropertyName("value")] public string? Code { get; set; } = i_code;
        /// <summary>
        /// Adds a non-empty code to the base check. RedeemPromoCode turns an empty code away before
        /// it builds this request.
        /// </summary>
        public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(Code);
    }

    public sealed class RedeemGiftRESTRequest(string? i_userId, Dictionary<string, object?>? i_attributes) : CRMBaseRequest(i_userId)
    {
        [JsonPropertyName("attributes")] public Dictionary<string, object?>? Attributes { get; set; } = i_attributes;
    }

    /// <summary>
    /// Reports mails by id in two separate lists. CRMService.ValidateRedeemGift replaces a null
    /// list by an empty one, so both fields go out as arrays.
    /// </summary>
    public sealed class RedeemGiftValidationRESTRequest(string? i_userId, string[]? i_viewed, string[]? i_received) : CRMBaseRequest(i_userId)
    {
        [JsonPropertyName("viewed_ids")] public string[]? ViewedIds { get; set; } = i_viewed;
        [JsonPropertyName("received_ids")] public string[]? ReceivedIds { get; set; } = i_received;
    }

    public sealed class GetUserAttributesRESTRequest(string? i_userId, Dictionary<string, object?>? i_payload) : CRMBaseRequest(i_userId)
    {
        [JsonPropertyName("payload")] public Dictionary<string, object?>? Payload { get; set; } = i_payload;
    }

    public sealed class FetchCustomConfigRESTRequest(string? i_userId) : CRMBaseRequest(i_userId);

    public sealed class FetchUserSegmentsRESTRequest(string? i_userId) : CRMBaseRequest(i_userId);

    /// <summary>
    /// Built on VxObj rather than on CRMBaseRequest, so the body names a session and carries no app
    /// id, version, platform or user id of the common base.
    /// </summary>
    public sealed class OnlineCheckRESTRequest : VxObj
    {
        [JsonPropertyName("nakama_id")] public string? NakamaId { get; set; }
        [JsonPropertyName("session_time")] public string? SessionTime { get; set; }
        public override bool Validate() => !string.IsNullOrEmpty(NakamaId) && !string.IsNullOrEmpty(SessionTime);
    }

    // ---------------------------------------------------------------- responses

    public sealed class RedeemedCodeData : IValidatable
    {
        [JsonPropertyName("value")] public string? Code { get; set; }
        [JsonPropertyName("amount")] public int Amount { get; set; }
        [JsonPropertyName("product")] public string? Product { get; set; }
        [JsonPropertyName("appId")] public string? AppID { get; set; }
        [JsonPropertyName("platform")] public string? Platform { get; set; }

        public RedeemedCodeData() { }

        public RedeemedCodeData(string? code, int amount, string? product, string? appID, string? platform)
        {
            Code = code; Amount = amount; Product = product; AppID = appID; Platform = platform;
        }

        /// <summary>
        /// A code answer is usable only with all four texts and a positive amount. An amount of 0,
        /// which is also what a missing "amount" leaves, fails here, and RedeemPromoCode then calls
        /// its error callback without granting anything.
        /// </summary>
        public bool Validate() => !string.IsNullOrEmpty(Code) && !string.IsNullOrEmpty(Product) && !string.IsNullOrEmpty(AppID)
            && !string.IsNullOrEmpty(Platform) && Amount > 0;
    }

    /// <summary>
    /// AUTO is 0, so a mail without "redeemNotifType" reads as AUTO. The numbers must stay as they
    /// are for numeric values in the JSON to keep their meaning.
    /// </summary>
    public enum RedeemNotifyType { AUTO = 0, MANUAL = 1 }

    /// <summary>
    /// This is a struct, so SetAmount on a variable copied out of a payloads array changes the copy
    /// alone. Call it on the array element itself to change the mail.
    /// </summary>
    public struct CRMRedeemPayloadData
    {
        [JsonPropertyName("id")] public string? id { get; set; }
        [JsonPropertyName("amount")] public int amount { get; set; }
        public void SetAmount(int i_amount) => amount = i_amount;
        /// <summary>
        /// An id of "coin" with amount 5 gives "id: coin, amount: 5", whatever the device's
        /// culture.
        /// </summary>
        public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}", "id", id, "amount", amount);
    }

    public sealed class RedeemGiftData : IValidatable
    {
        [JsonPropertyName("id")] public string? ID { get; set; }
        [JsonPropertyName("amount")] public int Amount { get; set; }
        [JsonPropertyName("duration")] public int Duration { get; set; }
        [JsonPropertyName("switch")] public bool Switch { get; set; }
        [JsonPropertyName("top_switch")] public bool TopSwitch { get; set; }
        [JsonPropertyName("product")] public string? Product { get; set; }
        [JsonPropertyName("redeemNotifType")] public RedeemNotifyType RedeemNotifyType { get; set; }
        [JsonPropertyName("payload")] public CRMRedeemPayloadData[]? payloads { get; set; }
        [JsonPropertyName("ingame_title")] public Dictionary<string, string>? titles { get; set; }
        [JsonPropertyName("ingame_description")] public Dictionary<string, string>? descriptions { get; set; }

        public RedeemGiftData() { }
        public RedeemGiftData(string? id, int amount, string? product) { ID = id; Amount = amount; Product = product; }

        /// <summary>
        /// A mail needs an id and a positive duration. MailListConverter does not call this, so a
        /// mail can arrive in the list and still fail here, for instance one whose "duration" is
        /// missing and therefore 0.
        /// </summary>
        public bool Validate() => !string.IsNullOrEmpty(ID) && Duration > 0;
    }

    public sealed class RedeemCodeRESTResponse : VxRESTBaseResponse
    {
        [JsonPropertyName("code")] public RedeemedCodeData? RedeemedCode { get; set; }

        /// <summary>
        /// Once this has passed, RedeemedCode and its Code and Product are known to be present;
        /// CRMService relies on that when it reads them without a null check.
        /// </summary>
        public override bool Validate() => base.Validate() && RedeemedCode is not null && RedeemedCode.Validate();

        /// <summary>
        /// The order of the values is part of the signature: timestamp, amount, app id, platform,
        /// product, code. Swapping two of them would make genuine answers fail. Without a code
        /// there is nothing to sign and the result is null.
        /// </summary>
        public override string? CreateValidationString(string i_sharedS) => RedeemedCode is not { } c ? null
            : RestSignature.ValidationString(i_sharedS, Decimal(ResponseTimestamp), Decimal(c.Amount), c.AppID, c.Platform, c.Product, c.Code);
    }

    public sealed class RedeemGiftRESTResponse : VxRESTBaseResponse
    {
        /// <summary>The mails that could be read; one the game cannot take in is left out (<see cref="MailListConverter"/>).</summary>
        [JsonPropertyName("mails"), JsonConverter(typeof(MailListConverter))] public List<RedeemGiftData>? Mails { get; set; }

        // Mails grant currency, so the signature covers the whole "mails" array as it came (its count and its text),
        // the mails left out as unreadable included. Without "mails" (or without the text it came in) there is nothing
        // to sign, so the answer cannot pass.
        public override string? CreateValidationString(string i_sharedS) =>
            Mails is null || MailsArray(RawResponse) is not { } array || RestSignature.JsonDigest(array.ToJsonString()) is not { } digest ? null
                : RestSignature.ValidationString(i_sharedS, Decimal(ResponseTimestamp), Decimal(array.Count), digest);

        /// <summary>The "mails" array of an answer's text, or null when the text holds none.</summary>
        internal static string? MailsText(string? raw) => MailsArray(raw)?.ToJsonString();

        /// <summary>
        /// Parses the raw text a second time, because the list in Mails no longer holds the refused
        /// mails. Empty text, broken JSON, a root that is no object and a "mails" that is no array
        /// all give null. With three mails of which one was refused, Mails has two entries and this
        /// array has three, and three is the count that is signed.
        /// </summary>
        private static System.Text.Json.Nodes.JsonArray? MailsArray(string? raw)
        {
            if (string.IsNullOrEmpty(raw)) return null;
            try { return System.Text.Json.Nodes.JsonNode.Parse(raw) is System.Text.Json.Nodes.JsonObject o && o["mails"] is System.Text.Json.Nodes.JsonArray a ? a : null; }
            catch (System.Text.Json.JsonException) { return null; }
        }
    }

    /// <summary>
    /// Reads the mail list one mail at a time: a mail the game cannot take in (an amount beyond a whole number, a field
    /// of another type, a null) is refused and logged with its id, and the others arrive. Only a list that is no
    /// array at all leaves the answer unreadable.
    /// </summary>
    internal sealed class MailListConverter : JsonConverter<List<RedeemGiftData>>
    {
        public override List<RedeemGiftData>? Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options)
        {
            if (reader.TokenType == System.Text.Json.JsonTokenType.Null) return null;
            // Throwing here fails the whole answer, unlike a bad entry, which costs only itself.
            if (reader.TokenType != System.Text.Json.JsonTokenType.StartArray) throw new System.Text.Json.JsonException("\"mails\" is no array");
            // Takes the mail's metadata from the options in use, so the entries are read with the
            // same settings as the answer around them.
            var info = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<RedeemGiftData>)options.GetTypeInfo(typeof(RedeemGiftData));
            var list = new List<RedeemGiftData>();
            int at = 0;
            // The reader stands on the opening bracket at first. Each Read moves to the next entry
            // or to the closing bracket, which must be the current token when this method returns.
            while (reader.Read() && reader.TokenType != System.Text.Json.JsonTokenType.EndArray)
            {
                // Consumes one complete entry before anyone interprets it. If its conversion fails
                // afterwards, the reader already stands at the entry's end and the next mail
                // starts in the right place.
                using var one = System.Text.Json.JsonDocument.ParseValue(ref reader);
                string? problem;
                try
                {
                    var mail = System.Text.Json.JsonSerializer.Deserialize(one.RootElement, info);
                    if (mail is not null) list.Add(mail);
                    problem = mail is null ? "it is null" : null;
                }
                catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException) { problem = e.Message; }
                if (problem is not null)
                {
                    // Names the mail by its id when that is a string, else by its position counted
                    // from 1: a second entry that is null is logged as "number 2".
                    string id = one.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && one.RootElement.TryGetProperty("id", out var idNode)
                        && idNode.ValueKind == System.Text.Json.JsonValueKind.String ? "'" + idNode.GetString() + "'" : "number " + (at + 1);
                    global::Korvane.Engine.EngineLog.Warning("[Mail] Mail " + id + " is refused: " + problem);
                }
                // Counts refused entries too, so the logged number is the position in the answer,
                // not in the list.
                at++;
            }
            return list;
        }

        public override void Write(System.Text.Json.Utf8JsonWriter writer, List<RedeemGiftData> value, System.Text.Json.JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            var info = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<RedeemGiftData>)options.GetTypeInfo(typeof(RedeemGiftData));
            // Uses the same per-mail metadata as Read, so a written list can be read back by this
            // converter.
            foreach (var mail in value) System.Text.Json.JsonSerializer.Serialize(writer, mail, info);
            writer.WriteEndArray();
        }
    }

    public sealed class GetUserAttributesRESTResponse : VxRESTBaseResponse
    {
        [JsonPropertyName("data")] public Dictionary<string, System.Text.Json.JsonElement>? Data { get; set; }

        /// <summary>
        /// Missing "data" counts as 0 entries. With three attributes the signed values are the
        /// timestamp and 3.
        /// </summary>
        public override string? CreateValidationString(string i_sharedS) =>
            RestSignature.ValidationString(i_sharedS, Decimal(ResponseTimestamp), Decimal(Data?.Count ?? 0));
    }

    public sealed class FetchCustomConfigRESTResponse : VxRESTBaseResponse
    {
        [JsonPropertyName("data")] public CustomConfigData? Data { get; set; }

        // The count is the record's fixed part count, whichever parts came (0 without "data").
        public override string? CreateValidationString(string i_sharedS) =>
            RestSignature.ValidationString(i_sharedS, Decimal(ResponseTimestamp), Decimal(Data?.Count ?? 0));
    }

    public sealed class FetchUserSegmentsRESTResponse : VxRESTBaseResponse
    {
        [JsonPropertyName("userSegments")] public List<string>? UserSegments { get; set; }

        /// <summary>
        /// Signs the timestamp and the number of segments, with 0 when "userSegments" is absent.
        /// </summary>
        public override string? CreateValidationString(string i_sharedS) =>
            RestSignature.ValidationString(i_sharedS, Decimal(ResponseTimestamp), Decimal(UserSegments?.Count ?? 0));
    }

    public sealed class OnlineCheckRESTResponse : VxObj
    {
        [JsonPropertyName("status")] public string? Status { get; set; }
        /// <summary>
        /// Checks only that a status came. CRMService.OnlineCheck decides what it means, taking "0"
        /// as the positive answer.
        /// </summary>
        public override bool Validate() => !string.IsNullOrEmpty(Status);
    }

    /// <summary>Grants (or takes back) the goods of one redeemed product.</summary>
    public interface ICRMServiceRedeemCodeImpl
    {
        string GetProductType();
        /// <summary>
        /// Return true only when the goods were given: the service then saves them together with
        /// the code's mark. On false or an exception it removes the mark and reports an error, so
        /// nothing should have been handed out by then.
        /// </summary>
        bool CompleteRedeem(RedeemedCodeData i_data);
    }

    /// <summary>Takes received gift mails into the player's mailbox.</summary>
    public interface ICRMServiceRedeemGiftImpl
    {
        /// <summary>
        /// The list can be null. A true result sends this same list on to the caller's success
        /// callback, which is declared to receive one, so return false when there was no list.
        /// </summary>
        bool CompleteRedeem(List<RedeemGiftData>? i_mails);
    }
}
