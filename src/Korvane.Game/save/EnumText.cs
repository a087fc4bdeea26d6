using System.Collections.Concurrent;

namespace Zarvo.Korvane;

/// <summary>
/// An enum value's name as its <c>ToString()</c> gives it, looked up rather than made: a save writes the same few names
/// again and again, and an enum's <c>ToString()</c> boxes the value each time.
/// </summary>
internal static class EnumText<T> where T : struct, Enum
{
    private static readonly ConcurrentDictionary<T, string> s_names = new();

    public static string Of(T value) => s_names.GetOrAdd(value, static v => v.ToString());
}
