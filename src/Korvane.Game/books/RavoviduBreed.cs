using System.Globalization;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// One creature breed of the book: its id is the chain key its eggs and creatures carry (and a term whose English text
/// is the chain's name), its kind comes from the chain's first member, never from the table.
/// </summary>
public sealed class RavoviduBreed
{
    public readonly string id;
    public ItemType type = ItemType.type0;
    public readonly RarityID rarity;
    public readonly string shortNameKey;
    public readonly int sortOrder;
    public readonly string infoCardLocKey;

    public RavoviduBreed(string id, RarityID rarity, int sortOrder, string shortNameKey, string infoCardLocKey)
    {
        this.id = id;
        this.rarity = rarity;
        this.sortOrder = sortOrder;
        this.shortNameKey = shortNameKey;
        this.infoCardLocKey = infoCardLocKey;
        type = KindOf(id);
    }

    /// <summary>The itemType of the first member of the breed's chain; type0 without a chain or with an empty one.</summary>
    public static ItemType KindOf(string breedId)
    {
        if (RavoviduBookBuilder.ChainOf(breedId) is not { Count: > 0 } chain) return ItemType.type0;
        foreach (var first in chain.Members) return first.itemType;
        return ItemType.type0;
    }

    public override string ToString() => "[Breed " + id + "]";
}

/// <summary>All breeds, in the table's row order.</summary>
public static class RavoviduBreedData
{
    public static RavoviduBreed[] breeds = Array.Empty<RavoviduBreed>();
}

/// <summary>Reads "_Data_Breeds": a row whose type, rarity or order does not read fails the whole load.</summary>
public static class RavoviduBreedLoader
{
    public const string k_DataResourceFileName = "_Data_Breeds";

    /// <summary>The data-load step: the breeds, or none (reported) when the table is missing or does not read.</summary>
    public static void LoadBreeds()
    {
        try
        {
            RavoviduBreedData.breeds = Load(BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName));
        }
        catch (FormatException e)
        {
            RavoviduBreedData.breeds = Array.Empty<RavoviduBreed>();
            GuiManager.ErrorMessage("The breeds table " + k_DataResourceFileName + " does not read, so the creature book has no breeds: " + e.Message);
        }
    }

    /// <summary>One breed per row in row order; throws <see cref="FormatException"/> on a cell that does not read.</summary>
    public static RavoviduBreed[] Load(ExcelTextDataObject? table)
    {
        if (table is null)
        {
            GuiManager.ErrorMessage("The breeds table " + k_DataResourceFileName + " was not found; the creature book has no breeds.");
            return Array.Empty<RavoviduBreed>();
        }
        var result = new List<RavoviduBreed>();
        foreach (var row in table.Rows)
        {
            string id = Cell(row, 0);
            if (id.Length == 0) continue;
            string where = " (" + k_DataResourceFileName + " line " + row.LineNumber.ToString(CultureInfo.InvariantCulture) + ")";
            if (!IsName<MonsterTypeID>(Cell(row, 1))) throw new FormatException("[" + Cell(row, 1) + "] is no creature type" + where);
            if (!IsName<RarityID>(Cell(row, 2))) throw new FormatException("[" + Cell(row, 2) + "] is no rarity" + where);
            var rarity = Enum.Parse<RarityID>(Cell(row, 2));
            if (!int.TryParse(Cell(row, 3), NumberStyles.Integer, CultureInfo.InvariantCulture, out int order))
                throw new FormatException("[" + Cell(row, 3) + "] is no sort order" + where);
            result.Add(new RavoviduBreed(id, rarity, order, Cell(row, 4), row.HasColumn(5) ? Cell(row, 5) : ""));
        }
        return result.ToArray();
    }

    private static bool IsName<T>(string text) where T : struct, Enum =>
        text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse<T>(text, false, out var v) && Enum.IsDefined(v);

    private static string Cell(ExcelRowData row, int i) => row.HasColumn(i) ? row[i]?.Data?.Trim() ?? "" : "";

    internal static void ResetForTests() => RavoviduBreedData.breeds = Array.Empty<RavoviduBreed>();
}
