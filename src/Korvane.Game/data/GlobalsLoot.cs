namespace Zarvo.Korvane;

public partial class Globals
{
    /// <summary>The loot table of that name (made when needed); none for empty text or a name that is nothing.</summary>
    public static LootTable? TryGetLoot(string? name) => string.IsNullOrEmpty(name) ? null : LootTable.GetLoot_CreateIfNecessary(name);
}
