using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>One breed of the creature book: its chain term, its rarity, and whether the player has discovered it.</summary>
public sealed record RavoviduBookTab(string blueprint, RarityID Rarity, bool isDiscovered);

/// <summary>
/// Stand-in for the creature book's builder until the book lands: the breeds from "_Data_Breeds", discovered once an
/// egg or creature of their chain has been on the board; the eggs on the board; and the first book record.
/// </summary>
public static class RavoviduBookBuilder
{
    public const string BreedsTable = "_Data_Breeds";

    /// <summary>Every breed in table order (column 0 the chain term, column 2 the rarity).</summary>
    public static List<RavoviduBookTab> GetAllBreeds()
    {
        var result = new List<RavoviduBookTab>();
        if (BlueprintDB.GetAsset<ExcelTextDataObject>(BreedsTable) is not { } table) return result;
        var present = ChainsPresent();
        foreach (var row in table.Rows)
        {
            string id = row.HasColumn(0) ? row[0]?.Data?.Trim() ?? "" : "";
            if (id.Length == 0) continue;
            string rarityText = row.HasColumn(2) ? row[2]?.Data?.Trim() ?? "" : "";
            var rarity = Enum.TryParse(rarityText, false, out RarityID r) ? r : RarityID.NONE;
            if (present.Contains(id) && RavoviduBook.DiscoveredBreeds.Add(id)) EggSaves.Book(RavoviduBook.GetSaveObj());
            result.Add(new RavoviduBookTab(id, rarity, RavoviduBook.DiscoveredBreeds.Contains(id)));
        }
        return result;
    }

    /// <summary>The eggs on the board that belong to a chain, dead ones left out.</summary>
    public static List<DrawnObject> GetEggs()
    {
        var eggs = new List<DrawnObject>();
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (o is { IsDestroyed: false, IsDead: false } && o.Definition is { IsEgg: true } d && d.m_locKey_Chain.Length > 0) eggs.Add(o);
        return eggs;
    }

    /// <summary>A new book record: the breeds of every chained egg and creature present, in first-seen order.</summary>
    public static SaveData_RavoviduBook FirstRecord()
    {
        var record = new SaveData_RavoviduBook();
        foreach (var chain in ChainsPresent())
        {
            record.discoveredBreeds.Add(chain);
            record.seenBreeds.Add(chain);
        }
        return record;
    }

    private static List<string> ChainsPresent()
    {
        var chains = new List<string>();
        foreach (var o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.IsDestroyed || o.Definition is not { } d || d.m_locKey_Chain.Length == 0) continue;
            if (!(d.IsEgg || o is Monster)) continue;
            if (!chains.Contains(d.m_locKey_Chain)) chains.Add(d.m_locKey_Chain);
        }
        return chains;
    }
}
