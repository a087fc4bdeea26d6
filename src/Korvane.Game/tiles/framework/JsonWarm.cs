using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zarvo.Woolstack;

/// <summary>
/// The JSON code's first run for a type is mostly building its metadata (every member, every list and its items); this
/// builds it for a type and everything it holds, with no value read or written, so another core can do it ahead.
/// </summary>
internal static class JsonWarm
{
    public static void Ready(JsonSerializerOptions options, Type root)
    {
        var all = ReadyInSlices(options, root, int.MaxValue);
        while (all.MoveNext()) { }
    }

    /// <summary><see cref="Ready"/> a few types at a time: each <c>yield return null</c> ends a slice of <paramref name="typesASlice"/> types.</summary>
    public static System.Collections.IEnumerator ReadyInSlices(JsonSerializerOptions options, Type root, int typesASlice)
    {
        int built = 0;
        var seen = new HashSet<Type>();
        var todo = new Stack<Type>();
        todo.Push(root);
        while (todo.Count > 0)
        {
            var type = todo.Pop();
            if (!seen.Add(type)) continue;
            JsonTypeInfo info;
            try { info = options.GetTypeInfo(type); }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException) { continue; }
            foreach (var member in info.Properties) todo.Push(member.PropertyType);
            if (info.ElementType is { } element) todo.Push(element);
            if (info.KeyType is { } key) todo.Push(key);
            if (++built % typesASlice == 0 && todo.Count > 0) yield return null;
        }
    }
}
