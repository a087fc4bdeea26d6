/*
 * Settles the ids a player is known by and hands them out. UserService reads or makes the user id
 * in Start, stores it and puts it in the app context. IDService mixes that id into a per-install
 * device id, which it keeps with the platform account ids in one stored map. NUIDService answers
 * with the user id or, lacking one, asks the identity host. The three share the persistency
 * service, each under its own keys, and get it through DeclareDependencies. IDService takes
 * account ids only after its Start, and NUIDService can send a request only after its Awake.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Http;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.User
{
    public static class UserServiceConsts
    {
        /// <summary>
        /// Where the user id is stored. With another key the stored id is not found, so an existing
        /// install gets a fresh id and counts as a first install.
        /// </summary>
        public const string PERSISTENCY__USER_ID_KEY = "userService_UserId";
        /// <summary>
        /// A device id in this set is not used as the source of a user id; generateUserId takes a
        /// random GUID in its place.
        /// </summary>
        public static readonly IReadOnlySet<string> BLACKLISTED_DEVICE_ID_MAP = new HashSet<string>(StringComparer.Ordinal) { "cd9e459ea708a948d5c2f5a6ca8838cf" };

        /// <summary>User ids that several installs came to share: a deployment setting (a comma-separated list).</summary>
        public static IReadOnlySet<string> KNOWN_DUPLICATE_USER_ID_MAP =>
            new HashSet<string>((KorvaneSettings.Current.Get(KorvaneSettings.KnownDuplicateUserIds) ?? "")
                .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);
    }

    /// <summary>Identifiers in info-level lines: enough to tell two apart, not enough to be one.</summary>
    public static class IdMask
    {
        /// <summary>
        /// Ids of up to six characters become stars only, since four shown characters would give
        /// nearly all of them away. A 6-character id gives "******", and a 32-character one
        /// starting "ab12" gives "ab12…(32)".
        /// </summary>
        public static string Mask(string? id) =>
            string.IsNullOrEmpty(id) ? "(none)" : id.Length <= 6 ? new string('*', id.Length) : id[..4] + "…(" + id.Length.ToString(CultureInfo.InvariantCulture) + ")";
    }

    public interface IUserService : IService
    {
        string GetUserID();
        void SetUserID(string newUserID);
        string GetIDFA();
        bool IsFirstInstall();
        string GetDeviceID();
    }

    /// <summary>
    /// The player's user id, made once per install and kept in the persistency service. The desktop has neither a
    /// device id nor an advertising id, so the id is the MD5 of a random GUID.
    /// </summary>
    public class UserService : AbstractService, IUserService, IHasServiceDependencies
    {
        [ServiceDependency(typeof(IPersistencyService))]
        protected IPersistencyService? dataStoreProvider;

        /// <summary>
        /// Empty means that no id is settled yet; Start and GetUserID both test for that.
        /// </summary>
        private string userID = "";
        /// <summary>
        /// Holds its real value only once Start has looked for the stored key; until then it reads
        /// false.
        /// </summary>
        private bool firstInstallFlag;

        public void DeclareDependencies(ServiceDependencySlots slots) => slots.Add<IPersistencyService>(s => dataStoreProvider = s);

        public virtual void Awake() { }

        public virtual void Start()
        {
            // The id has to be settled first, because the context is given the value userID has at
            // that moment.
            startWithDataProvider();
            ContextBuilder.Create().BeginContext(CoreAppConsts.Context.NAME).PutData(CoreAppConsts.Context.KEY__USER_ID, userID);
        }

        public virtual void Destroy() { }

        private void startWithDataProvider()
        {
            // Without a store neither the id nor the first-install flag is touched, and GetUserID
            // makes an id when it is first asked.
            if (dataStoreProvider is null) return;
            if (dataStoreProvider.HasKey(UserServiceConsts.PERSISTENCY__USER_ID_KEY))
            {
                userID = dataStoreProvider.GetString(UserServiceConsts.PERSISTENCY__USER_ID_KEY, "") ?? "";
                logger.Info("User found in data storage. Reading userId from database: " + IdMask.Mask(userID));
                // The flag follows the presence of the key, not the quality of the id: a stored id
                // that is empty or a known duplicate is replaced below, yet the install still
                // counts as an old one.
                firstInstallFlag = false;
            }
            else firstInstallFlag = true;

            // An id that GetUserID made before Start passes this test and is kept when nothing was
            // stored; a stored id has already replaced it above. The duplicate list is built from
            // the settings again on each access.
            if (string.IsNullOrEmpty(userID) || UserServiceConsts.KNOWN_DUPLICATE_USER_ID_MAP.Contains(userID))
            {
                var old = userID;
                var fresh = generateUserId();
                logger.Info(string.IsNullOrEmpty(old)
                    ? "User cannot be found in data storage (firstInstall:" + (firstInstallFlag ? "true" : "false") + "). Generating userId: " + IdMask.Mask(fresh)
                    : "User id is in known duplicate user id's map, so regenerating [oldUserId:" + IdMask.Mask(old) + ", newUserId:" + IdMask.Mask(fresh) + "]");
                userID = fresh;
            }
            // Runs for an id that was just read as well as for a new one, so whatever the branch
            // above did, the store and the field agree afterwards.
            SetUserID(userID);
        }

        /// <summary>
        /// Hashes the device id or, when that is empty or blacklisted, a random GUID. GetDeviceID
        /// in this class returns an empty text, so the GUID is used unless a subclass overrides it.
        /// The caller has to put the result in userID; nothing is stored here.
        /// </summary>
        private string generateUserId()
        {
            var deviceId = GetDeviceID();
            string source = deviceId;
            if (string.IsNullOrEmpty(deviceId) || UserServiceConsts.BLACKLISTED_DEVICE_ID_MAP.Contains(deviceId))
            {
                // An empty device id comes here too and is logged as "(none)", so the message does
                // not by itself mean a blacklist match.
                logger.Info("Device id is blacklisted not using for user id generation [deviceID:" + IdMask.Mask(deviceId) + "]");
                source = Guid.NewGuid().ToString("D");
            }
            var id = MD5Tool.CalculateMD5Hash(source);
            logger.Info("Generated Id for user: " + IdMask.Mask(id) + "[skipDeviceID:False]");
            // Replacing a duplicate id also passes here, so that player is marked as new as well.
            // The id reaches userID only after this method returns; until then the field still has
            // its former value.
            Game.IsNewUser = true;
            ThinkingAnalyticsCustom.Register();
            return id;
        }

        public virtual string GetUserID()
        {
            // Covers calls made before Start or without a store. The new id goes into the field
            // only; writing it is left to SetUserID, which Start calls.
            if (string.IsNullOrEmpty(userID)) userID = generateUserId();
            return userID;
        }

        public virtual void SetUserID(string newUserID)
        {
            // Null is turned into an empty text, which the rest of the class reads as "no id": the
            // next GetUserID then makes a new one.
            userID = newUserID ?? "";
            dataStoreProvider?.SetString(UserServiceConsts.PERSISTENCY__USER_ID_KEY, userID, true);
        }

        /// <summary>No advertising id on the desktop.</summary>
        public virtual string GetIDFA() => "";

        /// <summary>
        /// Ask only after Start, which sets the flag.
        /// </summary>
        public virtual bool IsFirstInstall() => firstInstallFlag;

        /// <summary>No device id on the desktop.</summary>
        public virtual string GetDeviceID() => "";
    }
}

namespace Zarvo.Framework.Services.IDService
{
    using Zarvo.Framework.Services.User;

    public static class IDServiceConsts
    {
        public const string PERSISTENCY__ID_MAP = "sttg/id/idmap";
        public const string PERSISTENCY__ID_MAP_BACKUP = "sttg/id/idmap.unreadable";
        public const string CONTEXT_NAME = "ctx/idservice";
        public const string CONTEXT_KEY__VX_DEVICE_ID = "vxdeviceid";
        /// <summary>
        /// The device id's key inside the stored map. It is spelled differently from the context
        /// key above, and the two are not interchangeable.
        /// </summary>
        public const string VX_DEVICE_ID = "vxdevice_id";
        public const string APPLE_GAMECENTER_ID = "apple_gamecenter_id";
        public const string GOOGLE_PLAY_ID = "google_play_id";
        public const string FACEBOOK_ID = "facebook_id";
        public const string AMAZON_ID = "amazon_id";
    }

    public interface IIDProvider
    {
        string GetIDKey();
        string GetID();
    }

    public interface IIDService : IService
    {
        string GetTellimorUserID();
        string? GetVxDeviceID();
        /// <summary>
        /// The Assign methods return true only when the id was taken, and false before Start or
        /// when that platform already has one. The matching getters give null while nothing is
        /// assigned.
        /// </summary>
        bool AssignGameCenterID(string id);
        string? GetGameCenterID();
        bool AssignGooglePlayID(string id);
        string? GetGooglePlayID();
        bool AssignFacebookID(string id);
        string? GetFacebookID();
        bool AssignAmazonID(string id);
        string? GetAmazonID();
        string GetNativeDeviceID();
        string GetIDFA();
        object? RegisterIDProvider(IIDProvider provider);
        string? GetID(string key);
    }

    /// <summary>The framework's per-install device id and the player's platform account ids, kept as one JSON text.</summary>
    public class IDService : AbstractService, IIDService, IHasServiceDependencies
    {
        [ServiceDependency(typeof(IPersistencyService))]
        protected IPersistencyService? persistencyService;

        [ServiceDependency(typeof(IUserService))]
        protected IUserService? userService;

        /// <summary>
        /// Holds the device id and the account ids under the keys of IDServiceConsts. Start may
        /// replace the whole dictionary, and each change is followed by persistIDMap.
        /// </summary>
        private Dictionary<string, string> idMap = new(StringComparer.Ordinal);
        /// <summary>
        /// Set at the end of Start; assignID refuses to work until then.
        /// </summary>
        private bool initialized;

        public void DeclareDependencies(ServiceDependencySlots slots) =>
            slots.Add<IPersistencyService>(s => persistencyService = s).Add<IUserService>(s => userService = s);

        public virtual void Awake() { }

        public virtual void Start()
        {
            var text = persistencyService?.GetString(IDServiceConsts.PERSISTENCY__ID_MAP, null);
            // A missing or empty text leaves the empty map in place, and only a text that fails to
            // read goes through the backup path of ReadMap.
            if (!string.IsNullOrEmpty(text)) idMap = ReadMap(text);
            // An entry that is present but empty counts as missing, so a new device id is made
            // over it.
            if (idMap.TryGetValue(IDServiceConsts.VX_DEVICE_ID, out var existing) && !string.IsNullOrEmpty(existing))
            {
                logger.Info("VxDeviceID value found, reading value...");
                PublishDeviceId(existing);
            }
            else
            {
                logger.Info("VxDeviceID value not found, generating new one...");
                var id = generateVxDeviceID();
                logger.Info("Generated VxDeviceID is \"" + IdMask.Mask(id) + "\"");
                idMap[IDServiceConsts.VX_DEVICE_ID] = id;
                // Stored before it is published, so the id other code sees in the context has
                // already been handed to the store and can be read back at the next start.
                persistIDMap();
                PublishDeviceId(id);
            }
            logger.Info(Summary());
            // Comes last because ReadMap may have swapped idMap for the stored one: an account id
            // assigned before that would be lost.
            initialized = true;
        }

        public virtual void Destroy() { }

        // The stored map is flat: a deeper text is refused.
        private static readonly ServicesJsonContext StoredMapJson = new(new JsonSerializerOptions { MaxDepth = 4 });

        /// <summary>A stored map that does not read is kept aside under a backup key and a new map is started.</summary>
        private Dictionary<string, string> ReadMap(string text)
        {
            try
            {
                // The length is checked before parsing, so an oversized text costs no parse. A
                // text that is too long, one that holds the JSON value null and one that throws
                // JsonException all end in the same recovery below.
                if (text.Length <= VxObj.MaxTextLength)
                {
                    var map = JsonSerializer.Deserialize(text, StoredMapJson.DictionaryStringString);
                    // Copied to give the map the ordinal comparer that the rest of the class uses.
                    if (map is not null) return new Dictionary<string, string>(map, StringComparer.Ordinal);
                }
            }
            catch (JsonException) { }
            logger.Warning("The stored id map cannot be read; it is kept under " + IDServiceConsts.PERSISTENCY__ID_MAP_BACKUP + " and a new map is started.");
            ErrorReporting.RecordException("ID_MAP_UNREADABLE", "the stored id map does not parse (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)");
            // Has to happen before Start goes on: the new map has no device id, so Start makes one
            // and persistIDMap writes over the unreadable text under the main key.
            persistencyService?.SetString(IDServiceConsts.PERSISTENCY__ID_MAP_BACKUP, text, true);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }

        private static void PublishDeviceId(string id) =>
            ContextBuilder.Create().BeginContext(IDServiceConsts.CONTEXT_NAME).PutData(IDServiceConsts.CONTEXT_KEY__VX_DEVICE_ID, id);

        private string generateVxDeviceID()
        {
            var device = userService?.GetDeviceID();
            // With the UserService above, whose device id and advertising id are empty, the text
            // has the form "guid-userId--1700000000-guid", the double dash marking the empty
            // advertising id. The last GUID makes each call give a different result, even for the
            // same device in the same second. GetUserID may itself create the user id here.
            var text = (string.IsNullOrEmpty(device) ? Guid.NewGuid().ToString("D") : device) + "-" + userService?.GetUserID() + "-" + userService?.GetIDFA()
                       + "-" + Clock.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("D");
            return MD5Tool.CalculateMD5Hash(text);
        }

        private string Summary()
        {
            // Every value goes through IdMask because the summary is written to the log; Entry
            // reads the map and Masked takes what the user service returns.
            string Entry(string key) => idMap.TryGetValue(key, out var v) && !string.IsNullOrEmpty(v) ? IdMask.Mask(v) : "NOT_FOUND!";
            string Masked(string? v) => string.IsNullOrEmpty(v) ? "NOT_FOUND!" : IdMask.Mask(v);
            return "-- ID Service information " + new string('-', 65)
                + "\n-- vxdevice_id: " + Entry(IDServiceConsts.VX_DEVICE_ID)
                + "\n-- Tellimor User ID: " + Masked(userService?.GetUserID())
                + "\n-- IDFA: " + Masked(userService?.GetIDFA())
                + "\n-- OS Device ID: " + Masked(userService?.GetDeviceID())
                + "\n-- apple_gamecenter_id: " + Entry(IDServiceConsts.APPLE_GAMECENTER_ID)
                + "\n-- google_play_id: " + Entry(IDServiceConsts.GOOGLE_PLAY_ID)
                + "\n-- amazon_id: " + Entry(IDServiceConsts.AMAZON_ID)
                + "\n-- facebook_id: " + Entry(IDServiceConsts.FACEBOOK_ID)
                + "\n" + new string('-', 137);
        }

        /// <summary>
        /// Writes the whole map each time, not just the changed entry. Without a store nothing is
        /// written and the ids last only as long as this object.
        /// </summary>
        private void persistIDMap() =>
            persistencyService?.SetString(IDServiceConsts.PERSISTENCY__ID_MAP, JsonSerializer.Serialize(idMap, ServicesJsonContext.Default.DictionaryStringString), true);

        /// <summary>
        /// The first value wins: after AssignFacebookID("abc") returned true,
        /// AssignFacebookID("xyz") returns false and "abc" stays. An entry whose value is empty
        /// does not count as assigned.
        /// </summary>
        private bool assignID(string type, string value)
        {
            if (!initialized) return false;
            if (idMap.TryGetValue(type, out var v) && !string.IsNullOrEmpty(v))
            {
                logger.Info(type + " already assigned, cannot override...");
                return false;
            }
            logger.Info(type + " assigned to " + IdMask.Mask(value) + "successfully...");
            idMap[type] = value;
            persistIDMap();
            return true;
        }

        /// <summary>
        /// Empty and null values, which a stored JSON map can hold, come out as null, so callers
        /// have one case to test for "not assigned".
        /// </summary>
        private string? Read(string type) => idMap.TryGetValue(type, out var v) && !string.IsNullOrEmpty(v) ? v : null;

        public string GetTellimorUserID() => userService?.GetUserID() ?? "";
        public string? GetVxDeviceID() => Read(IDServiceConsts.VX_DEVICE_ID);
        public bool AssignGameCenterID(string id) => assignID(IDServiceConsts.APPLE_GAMECENTER_ID, id);
        public string? GetGameCenterID() => Read(IDServiceConsts.APPLE_GAMECENTER_ID);
        public bool AssignGooglePlayID(string id) => assignID(IDServiceConsts.GOOGLE_PLAY_ID, id);
        public string? GetGooglePlayID() => Read(IDServiceConsts.GOOGLE_PLAY_ID);
        public bool AssignFacebookID(string id) => assignID(IDServiceConsts.FACEBOOK_ID, id);
        public string? GetFacebookID() => Read(IDServiceConsts.FACEBOOK_ID);
        public bool AssignAmazonID(string id) => assignID(IDServiceConsts.AMAZON_ID, id);
        public string? GetAmazonID() => Read(IDServiceConsts.AMAZON_ID);
        public string GetNativeDeviceID() => userService?.GetDeviceID() ?? "";
        public string GetIDFA() => userService?.GetIDFA() ?? "";
        public object? RegisterIDProvider(IIDProvider provider) => null;
        public string? GetID(string key) => null;
    }
}

namespace Zarvo.Framework.Services.ID
{
    using Zarvo.Framework.Services.User;

    public static class NUIDConstants
    {
        /// <summary>
        /// Used both as the storage key and as the "type" value of the analytics event, so a change
        /// affects both.
        /// </summary>
        public const string PERSISTENCY__NUID_KEY = "sorvind_nuid";
        public const float HTTP_TIMEOUT = 15f;
        public const int NETWORK_ID__Zarvo = 50;
        /// <summary>
        /// Written as the text "18", this is the member ReadMapped looks for under the user id in
        /// the answer.
        /// </summary>
        public const int NETWORK_ID__SORVIND = 18;
        public const string MAP_ENDPOINT = "/nuids/map";
        public const string EVENT_NAME = "link_id";
    }

    /// <summary>
    /// The body of the mapping request, serialized as {"fromNetwork": 50, "uids": ["userId"]}. The
    /// attributes fix the member names, so the properties can be renamed without changing the
    /// request.
    /// </summary>
    public sealed class NUIDRequestData
    {
        [System.Text.Json.Serialization.JsonPropertyName("fromNetwork")] public int FromNetwork { get; set; } = NUIDConstants.NETWORK_ID__Zarvo;
        [System.Text.Json.Serialization.JsonPropertyName("uids")] public List<string> UserIds { get; set; } = new();
    }

    public interface INUIDService : IService
    {
        void GetNUID(Action<string> success, Action fail);
    }

    /// <summary>
    /// The network user id the backends know the player by. While the player has a user id (always) that id is
    /// the answer; the mapping request to the identity host is made only without one.
    /// </summary>
    public class NUIDService : AbstractService, INUIDService, IHasServiceDependencies
    {
        [ServiceDependency(typeof(IAnalyticsService))] protected IAnalyticsService? analyticsService;
        [ServiceDependency(typeof(IUserService))] protected IUserService? userService;
        [ServiceDependency(typeof(IPersistencyService))] protected IPersistencyService? persistencyService;

        /// <summary>
        /// Filled only by a mapping request that succeeded; an answer taken straight from the user
        /// id leaves it null.
        /// </summary>
        private string? nuid;
        private IHttpAdapter? httpAdapter;
        private readonly Func<IHttpAdapter>? makeAdapter;

        /// <summary>
        /// Only keeps the factory; the adapter is made in Awake.
        /// </summary>
        public NUIDService(Func<IHttpAdapter>? makeAdapter = null) => this.makeAdapter = makeAdapter;

        public void DeclareDependencies(ServiceDependencySlots slots) =>
            slots.Add<IAnalyticsService>(s => analyticsService = s).Add<IUserService>(s => userService = s).Add<IPersistencyService>(s => persistencyService = s);

        /// <summary>
        /// The default adapter is used when there is no factory or when it returns null.
        /// RequestMapping throws InvalidOperationException if this has not run.
        /// </summary>
        public virtual void Awake() => httpAdapter = makeAdapter?.Invoke() ?? new HttpAdapterGamixImpl(new TaskletContollerImpl(), NUIDConstants.HTTP_TIMEOUT);
        public virtual void Start() { }
        public virtual void Destroy() { }

        public string? LastNUID => nuid;

        public virtual void GetNUID(Action<string> success, Action fail)
        {
            var userId = userService?.GetUserID() ?? "";
            // Here success runs before GetNUID returns, so a caller must have its state ready
            // before the call.
            if (!string.IsNullOrEmpty(userId)) { success(userId); return; }
            RequestMapping(userId, success, fail);
        }

        /// <summary>Asks the identity host for the id of the player's user id on the other network.</summary>
        protected void RequestMapping(string userId, Action<string> success, Action fail)
        {
            // The initializer adds the id to the list the property already holds; it does not
            // assign a new list.
            var body = JsonSerializer.Serialize(new NUIDRequestData { UserIds = { userId } }, ServicesJsonContext.Default.NUIDRequestData);
            var headers = new Dictionary<string, string> { ["Content-Type"] = "application/json" };
            (httpAdapter ?? throw new InvalidOperationException("the service is not awake")).Post(BackendEndpoints.Identity + NUIDConstants.MAP_ENDPOINT, Encoding.UTF8.GetBytes(body),
                (text, error, _, payload, _) =>
                {
                    if (error != HttpError.None)
                    {
                        logger.Warning(string.Format(CultureInfo.InvariantCulture, "Request error: {0} Payload : {1}", error, payload));
                        fail();
                        return;
                    }
                    // The same user id that was sent is the member to look for in the answer.
                    var found = ReadMapped(text, userId);
                    // An answer without a usable id ends in the same fail callback as a network
                    // error; only the network error is logged here.
                    if (found is null) { fail(); return; }
                    nuid = found;
                    // The field, the store and the event are all dealt with before success is
                    // called, so the callback can already read LastNUID.
                    persistencyService?.SetString(NUIDConstants.PERSISTENCY__NUID_KEY, found, true);
                    analyticsService?.TrackEvent(NUIDConstants.EVENT_NAME, new Dictionary<string, string> { ["type"] = NUIDConstants.PERSISTENCY__NUID_KEY, ["linked_id"] = found });
                    // Gives back what the store now returns for the key, with the id just found as
                    // the fallback, also when there is no store.
                    success(persistencyService?.GetString(NUIDConstants.PERSISTENCY__NUID_KEY, found) ?? found);
                }, false, headers);
        }

        /// <summary>The mapped id in an answer {userId: {"18": id}}; null for anything else, including text that is no JSON.</summary>
        internal static string? ReadMapped(string? text, string userId)
        {
            // Checked before parsing, so an empty or oversized answer is turned down without any
            // parsing.
            if (string.IsNullOrEmpty(text) || text.Length > VxObj.MaxTextLength) return null;
            try
            {
                using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
                // The order matters: TryGetProperty throws InvalidOperationException on an element
                // that is not an object, and the catch below takes only JsonException. Each level
                // is therefore tested for its kind before it is searched.
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(userId, out var networks)
                    || networks.ValueKind != JsonValueKind.Object
                    || !networks.TryGetProperty(NUIDConstants.NETWORK_ID__SORVIND.ToString(CultureInfo.InvariantCulture), out var id))
                    return null;
                // For user "u1", {"u1": {"18": "abc"}} gives "abc" and {"u1": {"18": 42}} gives
                // "42", the digits just as they were sent. An empty text, true or null gives null.
                // The result is a string of its own, so it outlives the document disposed on
                // return.
                return id.ValueKind switch
                {
                    JsonValueKind.String when id.GetString() is { Length: > 0 } s => s,
                    JsonValueKind.Number => id.GetRawText(),
                    _ => null,
                };
            }
            catch (JsonException) { return null; }
        }
    }
}
