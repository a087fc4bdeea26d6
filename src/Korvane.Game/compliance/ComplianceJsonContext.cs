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
    private static JsonSerializerOptions? moderation;

    /// <summary>
    /// The moderation store's options: the generated code first, reflection for anything else. Made on first use, so
    /// the context's own instance is there whichever of this class's static parts the runtime sets up first.
    /// </summary>
    internal static JsonSerializerOptions Moderation => moderation ??= new()
    {
        MaxDepth = 8,
        TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(Default),
    };
}
