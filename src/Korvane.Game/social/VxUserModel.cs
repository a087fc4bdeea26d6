using System.Text.Json;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>A game-server user as the friend screens see it: a search result, a suggestion, the sender of a request.</summary>
public class VxUserModel
{
    public string Id = "";
    public string Tag = "";
    public string Name = "";
    public string CampName = "";
    /// <summary>The CRM user id. The server gives it out with the player's own account only: other players' profiles carry none.</summary>
    public string TellimorId = "";
    public string ProfilePicUrl = "";
    public int RavoviduPower;
    public int RavovidusDiscovered;
    public int Score;
    public int StarCount;
    public string BestLevelId = "";
    public bool Disabled;
    protected string _userMetaName = "";
    public string GardenContent = "";

    public VxUserModel() { }

    /// <summary>The player's own name from the metadata, or the camp name when there is none.</summary>
    public string UserMetaName
    {
        get => string.IsNullOrEmpty(_userMetaName) ? CampName : _userMetaName;
        set => _userMetaName = value ?? "";
    }

    public VxNakamaFriendApi.Payload.Stats GetStats() => new()
    {
        best_level = BestLevelId, ravovidu_power = RavoviduPower, tortoises_discovered = RavovidusDiscovered, score = Score, stars = StarCount,
    };

    public override string ToString() => "Id: " + Id + ", Tag: " + Tag + ", Name: " + Name;

    public virtual bool ShouldAppear(bool editMode) => true;

    /// <summary>A model from the game server's own user record: the user name and the display name stay apart.</summary>
    public static T FromApiUser<T>(GameServerUser user) where T : VxUserModel, new()
    {
        var meta = ReadMetadata(user.Metadata);
        var model = new T { Id = user.Id, Name = user.UserName, CampName = user.DisplayName, ProfilePicUrl = user.AvatarUrl };
        model.Apply(meta);
        return model;
    }

    /// <summary>A model from a procedure's user record: the display name is both the name and the camp name.</summary>
    public static T FromNakamaUser<T>(VxNakamaFriendApi.Payload.User user) where T : VxUserModel, new()
    {
        var model = new T { Id = user.id ?? "", Name = user.display_name ?? "", CampName = user.display_name ?? "", ProfilePicUrl = user.avatar_url ?? "" };
        model.Apply(user.metadata ?? new VxNakamaFriendApi.Payload.UserMetadata());
        return model;
    }

    private void Apply(VxNakamaFriendApi.Payload.UserMetadata m)
    {
        Tag = m.tag ?? "";
        TellimorId = m.tellimor_id ?? "";
        BestLevelId = m.best_level ?? "";
        RavoviduPower = m.ravovidu_power;
        RavovidusDiscovered = m.tortoises_discovered;
        Score = m.score;
        StarCount = m.stars;
        Disabled = m.disabled;
        _userMetaName = m.user_name ?? "";
        GardenContent = m.garden_content ?? "";
    }

    /// <summary>A user's metadata text; an empty or unreadable one reads as empty fields (reported once).</summary>
    private static VxNakamaFriendApi.Payload.UserMetadata ReadMetadata(string? text)
    {
        if (string.IsNullOrEmpty(text)) return new();
        try { return JsonSerializer.Deserialize<VxNakamaFriendApi.Payload.UserMetadata>(text, VxNakamaFriendApi.Json) ?? new(); }
        catch (JsonException e)
        {
            EngineLog.Warning("[Nakama] A user's metadata does not read: " + e.Message);
            return new();
        }
    }

    /// <summary>An entry of the friend list.</summary>
    public class Friend : VxUserModel
    {
        public bool IsHidden;
        public bool IsBlocked;
        public int ProfileType;
        public string Source = "";
        public int Status;

        public Friend() { }

        public Friend(VxUserModel user)
        {
            Id = user.Id;
            ProfilePicUrl = user.ProfilePicUrl;
            Name = user.Name;
            CampName = user.CampName;
            Tag = user.Tag;
            RavoviduPower = user.RavoviduPower;
            RavovidusDiscovered = user.RavovidusDiscovered;
            Score = user.Score;
            StarCount = user.StarCount;
            BestLevelId = user.BestLevelId;
            TellimorId = user.TellimorId;
            Disabled = user.Disabled;
            _userMetaName = user._userMetaName;
        }

        public const string BuiltInCampId = "10000000000000000000000000000001";

        /// <summary>The built-in camp (not another player) every player's friend list holds.</summary>
        public bool IsBuiltInCamp => ProfileType == 1;

        /// <summary>Luna's Garden, the built-in camp.</summary>
        public static Friend BuiltInCamp() => new()
        {
            ProfileType = 1, Id = BuiltInCampId, TellimorId = BuiltInCampId, Tag = "AAAAAAAAAA", ProfilePicUrl = "Profile_picture_7",
            Name = "Luna's Garden", CampName = "Luna's Garden", IsHidden = false, IsBlocked = false, BestLevelId = "",
            RavoviduPower = 500, RavovidusDiscovered = 1000, Score = 500, StarCount = 500,
        };

        /// <summary>Whether friend reporting is on (edit mode then lists no one).</summary>
        public static Func<bool> ReportingEnabled = () => KorvaneAppConfig.FRIEND_REPORTING_ENABLED;

        public override bool ShouldAppear(bool editMode)
        {
            if (Disabled) return false;
            if (!editMode) return !IsHidden && !IsBlocked;
            return !IsBlocked && !ReportingEnabled() && ProfileType != 1;
        }
    }

    /// <summary>The signed-in player with the counters that limit gifts and invites (times in epoch seconds).</summary>
    public class Player : VxUserModel
    {
        public int RewardsClaimed;
        public int InvitesSent;
        public long InviteResetTimestamp;
        public long GiftResetTimestamp;
        public List<string> GiftRecipients = new();

        public int GiftsSent => GiftRecipients.Count;

        public bool IsCreated() => !string.IsNullOrEmpty(Tag);
    }
}

/// <summary>A request that arrived as a notification: from, to, and the notification id.</summary>
public class VxBaseRequestModel(VxUserModel? from, VxUserModel to, string requestKey)
{
    public VxUserModel? From = from;
    public VxUserModel To = to;
    public string RequestKey = requestKey;
}

public class VxFriendRequestModel : VxBaseRequestModel
{
    public string SenderId = "";
    public string FriendSource;
    public int FriendRequestStatus;

    public VxFriendRequestModel(VxUserModel from, VxUserModel to, string requestKey, string friendSource, int friendRequestStatus) : base(from, to, requestKey)
    {
        FriendSource = friendSource;
        FriendRequestStatus = friendRequestStatus;
    }

    public VxFriendRequestModel(string senderId, VxUserModel to, string requestKey, string friendSource, int friendRequestStatus) : base(null, to, requestKey)
    {
        SenderId = senderId;
        FriendSource = friendSource;
        FriendRequestStatus = friendRequestStatus;
    }
}

public class VxGiftRequestModel : VxBaseRequestModel
{
    public string SenderID = "";
    public string GiftID;

    public VxGiftRequestModel(VxUserModel from, VxUserModel to, string requestKey, string giftId) : base(from, to, requestKey) => GiftID = giftId;

    public VxGiftRequestModel(string senderId, VxUserModel to, string requestKey, string giftId) : base(null, to, requestKey)
    {
        SenderID = senderId;
        GiftID = giftId;
    }
}

/// <summary>A gift on its way: the other player, the gift object and, for a received gift, its request key.</summary>
public class VxGiftModel(string playerId, string giftId, string? giftRequestKey)
{
    public string PlayerId = playerId;
    public string GiftId = giftId;
    public string? GiftRequestKey = giftRequestKey;
}

/// <summary>What became of a gift sent: 0 delivered, a negative code the reason it was not.</summary>
public enum GiftErrorCode
{
    Success = 0,
    /// <summary>The server failed, the request failed, or signing the player in failed.</summary>
    ServerError = -1,
    RecipientInboxFull = -2,
    /// <summary>The recipient cannot receive more gifts now.</summary>
    RecipientLimitReached = -3,
    /// <summary>The player already gifted this recipient in the period.</summary>
    RecipientAlreadySent = -4,
}

public static class GiftErrorCodes
{
    /// <summary>The code's name for the log; a code the game does not know is written as its number.</summary>
    public static string Name(int code) => Enum.IsDefined((GiftErrorCode)code) ? ((GiftErrorCode)code).ToString() : code.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Draws the object a new gift carries from the weighted gift table.</summary>
public static class VxGiftFactory
{
    public static Func<double> Draw = () => Random.Shared.NextDouble();

    public static string GetRandomGift() => Pick(MatchObjectDefinition.FriendsGifts, Draw());

    /// <summary>The object a gift shows when the gift table has no weights: only its energy is ever collected.</summary>
    public const string DefaultGift = "Friend_Energy_Gift";

    public static string GetRandomGiftOrDefault() => GetRandomGift() is { Length: > 0 } g ? g : DefaultGift;

    /// <summary>The first entry, in table order, whose running total exceeds sum × r; empty when none does.</summary>
    public static string Pick(IEnumerable<KeyValuePair<string, float>> table, double r)
    {
        double sum = 0;
        foreach (var (_, w) in table) sum += w;
        double target = sum * r, running = 0;
        foreach (var (name, w) in table)
        {
            running += w;
            if (target < running) return name;
        }
        return "";
    }
}
