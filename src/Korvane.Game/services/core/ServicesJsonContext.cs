using System.Text.Json.Serialization;

namespace Zarvo.Korvane;

/// <summary>
/// The JSON metadata of the services' own records written and read with the serializer's defaults (the settings
/// record and each of its fields' types, the id map, the segment list, the id mapping request, the warm-up record),
/// made by the source generator: a native build cannot describe them by reflection.
/// </summary>
[JsonSerializable(typeof(GameSettingsExperiment))]
[JsonSerializable(typeof(FriendsConfig))]
[JsonSerializable(typeof(RewardedVideosConfig))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(Zarvo.Framework.Services.ID.NUIDRequestData))]
[JsonSerializable(typeof(ServicesWarmUp.WarmRecord))]
internal sealed partial class ServicesJsonContext : JsonSerializerContext;
