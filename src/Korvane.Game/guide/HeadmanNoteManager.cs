using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>One illustrated page of the headman's notebook: title, text and an optional banner template.</summary>
public sealed class HeadmanNoteItemContentData
{
    public int itemContentID;
    public string contentTitle = "", content_Description = "", banner_Path = "";
}

/// <summary>One entry of the notebook: its group, its tag's title, its pages in order, its unlock key and tag icon.</summary>
public sealed class HeadmanNoteItemData
{
    public string m_Classify_key = "", m_title_key = "", m_description_key = "";
    public string prefsKey = "";
    public List<HeadmanNoteItemContentData> itemContents = new();
    public string? itemTagICON;
}

/// <summary>
/// The headman's notebook's contents, read once at start-up from its two tables: the pages by id, and the entries
/// in table order, grouped by their group key in order of the groups' first entries.
/// </summary>
public static class HeadmanNoteManager
{
    public const string k_menuTable = "_Data_HeadmanNoteMenu", k_contentTable = "_Data_HeadmanNoteItemContent";

    public static readonly List<HeadmanNoteItemData> _itemDataList = new();
    public static readonly Dictionary<string, List<HeadmanNoteItemData>> itemDataDic = new();
    /// <summary>The group keys in order of their first entry (the dictionary's own order is not promised).</summary>
    public static readonly List<string> ClassifyOrder = new();
    public static readonly Dictionary<int, HeadmanNoteItemContentData> itemContentDataDic = new();

    /// <summary>When set, entries without an unlock key are listed too.</summary>
    public static bool _showNoPrefItem;

    /// <summary>The data-load step: both tables from the content.</summary>
    public static void LoadHeadmanNoteData()
    {
        var menu = BlueprintDB.GetAsset<ExcelTextDataObject>(k_menuTable);
        var content = BlueprintDB.GetAsset<ExcelTextDataObject>(k_contentTable);
        if (menu is null || content is null)
        {
            GuiManager.ErrorMessage("Failed to load the headman's notebook: table not found=" + (menu is null ? k_menuTable : k_contentTable));
            Clear();
            return;
        }
        LoadHeadmanNoteData(menu, content);
    }

    public static void Clear()
    {
        _itemDataList.Clear();
        itemDataDic.Clear();
        ClassifyOrder.Clear();
        itemContentDataDic.Clear();
    }

    /// <summary>Reads the pages, then the entries (page ids that are not numbers or name no page are skipped), then the groups.</summary>
    public static void LoadHeadmanNoteData(ExcelTextDataObject menu, ExcelTextDataObject content)
    {
        Clear();
        foreach (var row in content.Rows)
        {
            string idText = Cell(row, 0);
            if (idText.Length == 0) continue;
            if (!int.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                Skip(k_contentTable, row, "the page id \"" + idText + "\" is not a number");
                continue;
            }
            if (itemContentDataDic.ContainsKey(id))
            {
                Skip(k_contentTable, row, "page " + idText + " is there twice; the first is kept");
                continue;
            }
            itemContentDataDic[id] = new HeadmanNoteItemContentData
            {
                itemContentID = id, banner_Path = Cell(row, 1), contentTitle = Cell(row, 2), content_Description = Cell(row, 3),
            };
        }
        foreach (var row in menu.Rows)
        {
            string group = Cell(row, 0);
            if (group.Length == 0) continue;
            var item = new HeadmanNoteItemData { m_Classify_key = group, m_title_key = Cell(row, 1), prefsKey = Cell(row, 3) };
            foreach (var piece in Cell(row, 2).Split('|'))
            {
                string p = piece.Trim();
                if (p.Length == 0) continue;
                if (!int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                    Skip(k_menuTable, row, "the page \"" + p + "\" is not a number");
                else if (!itemContentDataDic.TryGetValue(id, out var page))
                    Skip(k_menuTable, row, "no page " + p);
                else item.itemContents.Add(page);
            }
            string icon = Cell(row, 4);
            if (icon.Length > 0) item.itemTagICON = icon;
            _itemDataList.Add(item);
        }
        foreach (var item in _itemDataList)
        {
            if (!itemDataDic.TryGetValue(item.m_Classify_key, out var list))
            {
                itemDataDic[item.m_Classify_key] = list = new List<HeadmanNoteItemData>();
                ClassifyOrder.Add(item.m_Classify_key);
            }
            list.Add(item);
        }
    }

    public static List<HeadmanNoteItemData>? GetAllItemByClassify(string group) => itemDataDic.GetValueOrDefault(group);

    /// <summary>The group's entries that have at least one page, in order.</summary>
    public static List<HeadmanNoteItemData> GetAllVaildItemByClassify(string group)
    {
        var list = new List<HeadmanNoteItemData>();
        if (GetAllItemByClassify(group) is { } all)
            foreach (var item in all) if (item.itemContents.Count > 0) list.Add(item);
        return list;
    }

    public static HeadmanNoteItemContentData? GetItemContentData(int id) => itemContentDataDic.GetValueOrDefault(id);

    /// <summary>Whether an entry is listed: it has an unlock key (or the keyless ones are shown).</summary>
    public static bool ItemIsExist(HeadmanNoteItemData item) => item.prefsKey.Length > 0 || _showNoPrefItem;

    /// <summary>A group is listed by its first entry.</summary>
    public static bool ClassifyIsExist(string group) => GetAllItemByClassify(group) is { Count: > 0 } list && ItemIsExist(list[0]);

    /// <summary>Whether the entry's unlock key holds 1; keyless entries follow <see cref="_showNoPrefItem"/>.</summary>
    public static bool ItemIsUnLock(HeadmanNoteItemData item) =>
        item.prefsKey.Length == 0 ? _showNoPrefItem : Preferences.GetInt(item.prefsKey, 0) == 1;

    public static bool ClassifyIsUnLock(string group)
    {
        if (GetAllItemByClassify(group) is not { } list) return false;
        foreach (var item in list) if (ItemIsUnLock(item)) return true;
        return false;
    }

    private static string Cell(ExcelRowData row, int c) => row[c]?.Data?.Trim() ?? "";

    private static void Skip(string table, ExcelRowData row, string why) =>
        GuiManager.ErrorMessage("Headman's notebook: " + why + " in " + table + ", line " + row.LineNumber.ToString(CultureInfo.InvariantCulture) + ".");
}
