using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zarvo.Korvane;

/// <summary>
/// The offer records kept in storage (offers, their history and purchases, the request queue, image usages, CRM
/// attributes): read and written by generated code, which a native build needs for their enum, time and date members.
/// The request attributes are objects of any kind, so the plain values they hold are listed too. Default options.
/// </summary>
[JsonSerializable(typeof(List<KZCRMOffer>))]
[JsonSerializable(typeof(Dictionary<string, HistoricOffer>))]
[JsonSerializable(typeof(Dictionary<string, PurchasedOffer>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, DateTime>))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(List<OfferRequest>))]
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(JsonElement))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(decimal))]
[JsonSerializable(typeof(string))]
internal sealed partial class OfferJsonContext : JsonSerializerContext
{
    /// <summary>The generated code first, reflection for a kind it does not list (a request attribute of another kind).</summary>
    internal static IJsonTypeInfoResolver Resolver => global::Zarvo.Framework.Core.VxJson.GeneratedFirst(Default);

    /// <summary>The default options with that resolver, for maps of attributes of any kind.</summary>
    internal static readonly JsonSerializerOptions Plain = new() { TypeInfoResolver = Resolver };
}
