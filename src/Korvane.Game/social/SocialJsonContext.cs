using System.Text.Json.Serialization;
using Zarvo.Framework.Services.CRM;

namespace Zarvo.Korvane;

// The social and mail records' JSON metadata is made by the source generator: the native build cannot describe
// their enum, struct and collection members by reflection. The text is the one the reflection path wrote.

/// <summary>Records read and written with the serializer's default member rules (properties only).</summary>
[JsonSerializable(typeof(RedeemGiftData))]
[JsonSerializable(typeof(VxMessageRoot))]
[JsonSerializable(typeof(FacebookAdapterService.Raw))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(List<Dictionary<string, string>>))]
internal sealed partial class SocialJsonContext : JsonSerializerContext;

/// <summary>Records kept as public fields: the game server's payloads and the cached friend suggestions.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(FriendSuggestions.Entry[]))]
[JsonSerializable(typeof(VxNakamaFriendApi.Request.CreateProfile))]
[JsonSerializable(typeof(VxNakamaFriendApi.Request.UpdateInfo))]
[JsonSerializable(typeof(VxNakamaFriendApi.Payload.Stats))]
[JsonSerializable(typeof(VxNakamaFriendApi.Payload.UserMetadata))]
[JsonSerializable(typeof(VxNakamaFriendApi.Payload.User[]))]
[JsonSerializable(typeof(VxNakamaFriendApi.Payload.Metadata))]
[JsonSerializable(typeof(VxNakamaFriendApi.Payload.Metadata.Gifts))]
[JsonSerializable(typeof(VxNakamaFriendApi.Payload.Metadata.Invite), TypeInfoPropertyName = "MetadataInvite")]
[JsonSerializable(typeof(VxNakamaFriendApi.Payload.Invite))]
[JsonSerializable(typeof(VxNakamaFriendApi.Payload.Gift))]
[JsonSerializable(typeof(VxNakamaFriendApi.Payload.UpdateInfoResponse))]
[JsonSerializable(typeof(string[]))]
internal sealed partial class SocialFieldsJsonContext : JsonSerializerContext;
