namespace Zarvo.Korvane;

/// <summary>
/// What the loot tables and lists ask of the object-kind definitions: whether a kind has a category, whether it
/// is hidden from loot displays, whether a name is a known kind. The definitions loader installs these when it
/// loads; until then no kind has a category, none is hidden and every name counts as known.
/// </summary>
public static class LootKindInfo
{
    public static Func<string, CategoryID, bool>? HasCategory;

    public static Func<string, bool>? IsHiddenFromLootDisplays;

    public static bool KindHasCategory(string kind, CategoryID category) => HasCategory?.Invoke(kind, category) ?? false;

    public static bool IsHidden(string kind) => IsHiddenFromLootDisplays?.Invoke(kind) ?? false;
}
