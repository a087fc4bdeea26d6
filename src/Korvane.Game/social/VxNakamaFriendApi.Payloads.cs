using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zarvo.Korvane;

/// <summary>A user as the game server's own calls give it; the metadata is a JSON text.</summary>
public sealed record GameServerUser(string Id, string UserName, string DisplayName, string AvatarUrl, string Metadata, string FacebookId, string AppleId)
{
    /// <summary>Reads a user object; null when the id is missing or a field has another type.</summary>
    public static GameServerUser? Read(JsonObject o)
    {
        string? Field(string key) => o[key] switch
        {
            null => "",
            JsonValue v when v.TryGetValue(out string? s) => s,
            _ => null,
        };
        var id = Field("id");
        var user = Field("username");
        var display = Field("display_name");
        var avatar = Field("avatar_url");
        var meta = Field("metadata");
        var fb = Field("facebook_id");
        var apple = Field("apple_id");
        if (string.IsNullOrEmpty(id) || user is null || display is null || avatar is null || meta is null || fb is null || apple is null) return null;
        return new GameServerUser(id, user, display, avatar, meta, fb, apple);
    }
}

/// <summary>An entry of the friend list: a user and the friendship state (0 friends, 1 invitation sent, 2 received, 3 blocked).</summary>
public sealed record GameServerFriend(GameServerUser User, int State);

/// <summary>A notification of the inbox: id, sender, code and content text.</summary>
public sealed record GameServerNotification(string Id, string SenderId, int Code, string Subject, string Content);

public sealed partial class VxNakamaFriendApi
{
    /// <summary>
    /// How the records are read and written: fields by their own names, within the reply depth. Their metadata is
    /// generated (<see cref="SocialFieldsJsonContext"/>); a type it does not list is still described by reflection.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        MaxDepth = GameServerClient.MaxReplyDepth,
        TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(SocialFieldsJsonContext.Default),
    };

    /// <summary>The reply envelope of every procedure.</summary>
    public sealed class Response
    {
        public int status_code;
        public JsonNode? payload;

        public Response() { }
        public Response(int statusCode, JsonNode? payload) { status_code = statusCode; this.payload = payload; }

        /// <summary>The envelope of a reply text; null when it is not an object with an integer "status_code".</summary>
        public static Response? Read(string? text)
        {
            if (GameServerClient.ParseObject(text) is not { } o || o["status_code"] is not JsonValue v || !v.TryGetValue(out int code)) return null;
            var payload = o["payload"];
            o.Remove("payload");
            return new Response(code, payload);
        }
    }

    /// <summary>What the client sends.</summary>
    public sealed class Request
    {
        public sealed class CreateProfile
        {
            public string? display_name;
            public string? avatar_url;
            public string? user_name;
            public string? garden_content;
        }

        public sealed class UpdateInfo
        {
            public string? display_name;
            public string? avatar_url;
            public string? user_name;
            public string? garden_content;
        }
    }

    /// <summary>What the server sends, and the statistics record.</summary>
    public sealed class Payload
    {
        public sealed class Stats
        {
            public string best_level = "";
            public int ravovidu_power;
            public int tortoises_discovered;
            public int score;
            public int stars;
        }

        public sealed class UserMetadata
        {
            public string? tag = "";
            public string? best_level = "";
            public string? tellimor_id = "";
            public string? user_name = "";
            public string? garden_content = "";
            public int ravovidu_power;
            public int tortoises_discovered;
            public int score;
            public int stars;
            public bool disabled;
        }

        public sealed class User
        {
            public string? id = "";
            public string? display_name = "";
            public string? avatar_url = "";
            public UserMetadata? metadata;
        }

        public sealed class Metadata
        {
            public Gifts? gifts;
            public Invite? invite;

            public sealed class Gifts
            {
                public string[]? recipients;
                public long reset_timestamp;
            }

            public sealed class Invite
            {
                public int rewards_claimed;
                public int invites_sent;
                public long reset_timestamp;
            }
        }

        public sealed class Invite
        {
            public long timestamp;
        }

        public sealed class Gift
        {
            public string? gift_id = "";
        }

        public sealed class UpdateInfoResponse
        {
            public string? tag = "";
        }
    }

    /// <summary>Reads a record from a reply's payload; throws <see cref="JsonException"/> when its shape differs.</summary>
    internal static T ReadPayload<T>(JsonNode? payload) where T : class =>
        payload is null ? throw new JsonException("no payload") : payload.Deserialize<T>(Json) ?? throw new JsonException("a null payload");
}
