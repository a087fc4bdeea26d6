using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Compliance;

/// <summary>
/// The compliance and moderation records the game keeps or reads on its own (not through VxObj): read and written by
/// generated code, which a native build needs for the moderation state's nullable end time. Default options.
/// </summary>
[JsonSerializable(typeof(AdNetworkList))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(UserStateData))]
[JsonSerializable(typeof(Dictionary<string, long>))]
internal sealed partial class ComplianceJsonContext : JsonSerializerContext
{
    /// <summary>The moderation store's options: the generated code first, reflection for anything else.</summary>
    internal static readonly JsonSerializerOptions Moderation = new()
    {
        MaxDepth = 8,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver()),
    };
}
