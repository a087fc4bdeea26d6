/*
 * Keeps the loot of a container in two ordered lists, blueprint names and saved object records,
 * with optional attributes for what comes out of it. The AddLoot overloads fill the lists; the
 * drop methods take from the head, and TryDrop_CheckFreeCells turns to the records only once the
 * names are used up. Dropping does not apply the attributes: AssignLootAttributes does that for an
 * object passed to it. FillSaveData and InitFromSaveData carry the contents to and from
 * SaveData_LootBundle, nested bundles included.
 */
using Korvane.Engine;
using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>
/// These numbers are written into saves as integers, so a value must keep its number.
/// </summary>
public enum LootBundleAttributesType { Strength = 0, LootBundle = 1 }

/// <summary>Attributes handed to every object dropped from a bundle: a strength and a nested bundle.</summary>
public struct LootBundleAttributes
{
    public float Strength;
    public LootBundle? MyLootBundle;
    /// <summary>
    /// Tells which of the values above were set; null until a setter runs. A copy of the struct
    /// shares this list with the original, while Strength and MyLootBundle are copied separately.
    /// </summary>
    public List<LootBundleAttributesType>? attributesList;

    public void SetStrength(float strength)
    {
        // A second call replaces the value and lists the kind again; applying it twice gives the
        // same result.
        GameActivity.Touch();
        (attributesList ??= new List<LootBundleAttributesType>()).Add(LootBundleAttributesType.Strength);
        Strength = strength;
    }

    public void SetLootBundle(LootBundle bundle)
    {
        GameActivity.Touch();
        (attributesList ??= new List<LootBundleAttributesType>()).Add(LootBundleAttributesType.LootBundle);
        MyLootBundle = bundle;
    }
}

/// <summary>A list read through without a copy: the holder alone changes it (and marks the change as activity).</summary>
public readonly struct HeldList<T> : IReadOnlyList<T>
{
    /// <summary>
    /// The holder's own list, not a snapshot: later changes show through, and changing it during a
    /// foreach makes the enumeration throw.
    /// </summary>
    private readonly List<T> _list;

    public HeldList(List<T> list) => _list = list;

    public int Count => _list.Count;
    public T this[int index] => _list[index];
    public bool Contains(T item) => _list.Contains(item);
    /// <summary>
    /// Returns the list's struct enumerator, so a foreach over a HeldList allocates nothing; the
    /// interface versions below box it.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}

/// <summary>
/// What an orb, chest or reward container holds and hands out: blueprint names first, then whole saved objects.
/// Everything it holds is saved, so every change goes through its calls, each of which counts as game activity.
/// </summary>
public sealed class LootBundle
{
    /// <summary>
    /// In both lists index 0 is the next to be handed out, and additions go to the end.
    /// </summary>
    private readonly List<string> _blueprintLoot = new();
    private readonly List<SaveData_DrawnObject> _instanceLoot = new();
    private LootBundleAttributes _attributes;
    /// <summary>
    /// The season flag goes into the saved record; the level flag does not.
    /// </summary>
    private bool _isSeasonReward, _isLevelReward;

    public HeldList<string> BlueprintLoot => new(_blueprintLoot);
    public HeldList<SaveData_DrawnObject> InstanceLoot => new(_instanceLoot);
    /// <summary>
    /// A copy of the struct: assigning to its fields leaves the bundle unchanged, so use
    /// SetAttributes.
    /// </summary>
    public LootBundleAttributes attributes => _attributes;

    public bool IsSeasonReward
    {
        get => _isSeasonReward;
        // Counts as activity only when the value really changes.
        set { if (_isSeasonReward != value) GameActivity.Touch(); _isSeasonReward = value; }
    }

    /// <summary>The bundle holds a level's rewards brought home (known again from its orb's label after a reload).</summary>
    public bool IsLevelReward
    {
        get => _isLevelReward;
        set { if (_isLevelReward != value) GameActivity.Touch(); _isLevelReward = value; }
    }

    public int Count => _blueprintLoot.Count + _instanceLoot.Count;
    public bool HasBlueprintLoot => _blueprintLoot.Count > 0;
    public bool HasInstanceLoot => _instanceLoot.Count > 0;
    public bool HasLoot => HasBlueprintLoot || HasInstanceLoot;
    public bool HasAttributes => _attributes.attributesList is not null;

    public void SetAttributes(LootBundleAttributes value) { GameActivity.Touch(); _attributes = value; }

    // ---------------------------------------------------------------- adding

    public void AddLoot(string blueprintName)
    {
        GameActivity.Touch();
        try
        {
            // Thrown inside the try on purpose of reporting: a null name ends up as an error
            // message and the caller goes on.
            ArgumentNullException.ThrowIfNull(blueprintName);
            if (MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def) && def.DisallowAsBlueprintLoot)
            {
                // A kind not allowed as a bare name is stored as a saved record instead, and
                // nothing is added when no record can be made. A name without a definition is kept
                // as a name.
                if (DrawnObject.Create_SaveData(def) is { } record) _instanceLoot.Add(record);
                return;
            }
            _blueprintLoot.Add(blueprintName);
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture, "AddLoot Error - item:{0} , e:{1}", blueprintName, e.Message));
        }
    }

    public void AddLoot(SaveData_DrawnObject? record)
    {
        GameActivity.Touch();
        if (record is null)
        {
            GuiManager.ErrorMessage("LootBundle::AddLoot() got passed a solo SaveData_DrawnObject that is null.");
            return;
        }
        // Kept by reference, so the caller's record and the bundle's are the same object.
        _instanceLoot.Add(record);
    }

    public void AddLoot(string blueprintName, int count)
    {
        GameActivity.Touch();
        // A count of zero or less adds nothing.
        for (int i = 0; i < count; i++) AddLoot(blueprintName);
    }

    public void AddLoot(LootBundle other)
    {
        GameActivity.Touch();
        // The names are copied first so that a bundle can be added to itself without changing the
        // list being walked. Records are shared with the other bundle, not cloned, and its
        // attributes and reward flags are not taken over.
        foreach (var name in other._blueprintLoot.ToList()) AddLoot(name);
        _instanceLoot.AddRange(other._instanceLoot);
    }

    public void AddLoot(LootListDefinition list)
    {
        GameActivity.Touch();
        foreach (var item in list.Items)
        {
            if (string.IsNullOrEmpty(item.ItemID))
            {
                GuiManager.ErrorMessage("Error trying to add loot from LootListDefinition into a LootBundle.");
                // One bad entry is reported and skipped; the rest of the list is still added.
                continue;
            }
            AddLoot(item.ItemID, item.Count);
        }
    }

    public void AddLoot(List<SaveData_DrawnObject>? records)
    {
        GameActivity.Touch();
        if (records is { Count: > 0 }) _instanceLoot.AddRange(records);
    }

    public void AddLoot(LootTable table, int numDropsToAdd)
    {
        GameActivity.Touch();
        // A roll that yields no name adds nothing, so the bundle may gain fewer than
        // numDropsToAdd.
        for (int i = 0; i < numDropsToAdd; i++)
            if (table.DropBlueprint(false) is { Length: > 0 } name) _blueprintLoot.Add(name);
    }

    // ---------------------------------------------------------------- reading

    public List<string> PeekAllBlueprintIds()
    {
        // A new list, names before records, which the caller may change freely.
        var all = new List<string>(_blueprintLoot);
        foreach (var r in _instanceLoot) if (r is not null) all.Add(r.m_blueprintName);
        return all;
    }

    public string? GetBlueprintAtIndex(int index)
    {
        // An empty bundle gives null without a report. This also guarantees that the fallback to
        // index 0 below finds an entry.
        if (Count == 0) return null;
        if (index < 0 || index >= Count)
        {
            GuiManager.ErrorMessage("Index out of range in LootBundle.GetBlueprintAtIndex() with index: " + index + " when max index allowed is " + (Count - 1));
            index = 0;
        }
        // The index runs over the names and then the records. With 2 names and 3 records, index 3
        // is the second record, 3 - 2 = 1.
        return index < _blueprintLoot.Count ? _blueprintLoot[index] : _instanceLoot[index - _blueprintLoot.Count].m_blueprintName;
    }

    /// <summary>
    /// Null for an empty or unknown name; the sums and searches below skip such entries or count
    /// them as 0.
    /// </summary>
    private static MatchObjectDefinition? Def(string? name) =>
        !string.IsNullOrEmpty(name) && MatchObjectDefinition.Definitions.TryGetValue(name, out var d) ? d : null;

    private IEnumerable<MatchObjectDefinition?> AllDefinitions() =>
        _blueprintLoot.Select(Def).Concat(_instanceLoot.Select(r => Def(r?.m_blueprintName)));

    public int GetItemLevelSumOfLoot() => AllDefinitions().Sum(d => d?.ItemLevel ?? 0);

    /// <summary>
    /// Coins count by their Strength, cut to a whole number (2.9 gives 2); other kinds count by the
    /// sell value that applies in the current area.
    /// </summary>
    public int GetSellValueOfLoot() =>
        AllDefinitions().Sum(d => d is null ? 0 : d.HasCategory(CategoryID.Coins) ? (int)d.Strength : d.GetSellValue(Game.InAnEventArea));

    /// <summary>
    /// Searches the names first and looks at the records only when no name matches, so the first
    /// match follows hand-out order.
    /// </summary>
    public MatchObjectDefinition? CheckContentsFor_Category_AndGetDef(CategoryID category) =>
        _blueprintLoot.Select(Def).FirstOrDefault(d => d is not null && d.HasCategory(category))
        ?? _instanceLoot.Select(r => Def(r?.m_blueprintName)).FirstOrDefault(d => d is not null && d.HasCategory(category));

    public bool CheckContentsFor_Category(CategoryID category) => CheckContentsFor_Category_AndGetDef(category) is not null;

    public MatchObjectDefinition? CheckContentsFor_Tier2Nest_AndGetDef() =>
        _blueprintLoot.Select(Def).FirstOrDefault(IsTier2Nest) ?? _instanceLoot.Select(r => Def(r?.m_blueprintName)).FirstOrDefault(IsTier2Nest);

    /// <summary>
    /// The level is compared exactly: nests above or below 6 do not match.
    /// </summary>
    private static bool IsTier2Nest(MatchObjectDefinition? d) => d is not null && d.HasCategory(CategoryID.Nests) && d.ItemLevel == 6;

    public bool CheckContentsFor_Tier2Nest => CheckContentsFor_Tier2Nest_AndGetDef() is not null;

    // ---------------------------------------------------------------- taking out

    public void RemoveLoot(string blueprintName) { GameActivity.Touch(); _blueprintLoot.Remove(blueprintName); }

    public void Clear()
    {
        // Empties the two lists only; attributes and reward flags stay.
        GameActivity.Touch();
        _blueprintLoot.Clear();
        _instanceLoot.Clear();
    }

    /// <summary>
    /// Empty names at the head of the blueprint loot can never become objects; they are discarded (and reported)
    /// so they cannot block the loot behind them forever.
    /// </summary>
    private void DiscardEmptyHeadEntries()
    {
        // Looks at the head alone: an empty name further back stays, and counts in Count, until it
        // reaches the front.
        while (_blueprintLoot.Count > 0 && string.IsNullOrEmpty(_blueprintLoot[0]))
        {
            GameActivity.Touch();
            _blueprintLoot.RemoveAt(0);
            GuiManager.ErrorMessage("LootBundle held an empty blueprint name; it was discarded.");
        }
        // Runs even while names remain, so the first record is usable as soon as its turn comes.
        while (_instanceLoot.Count > 0 && (_instanceLoot[0] is null || string.IsNullOrEmpty(_instanceLoot[0].m_blueprintName)))
        {
            GameActivity.Touch();
            _instanceLoot.RemoveAt(0);
            GuiManager.ErrorMessage("LootBundle held a saved object without a blueprint name; it was discarded.");
        }
    }

    public string? DropBlueprintName()
    {
        DiscardEmptyHeadEntries();
        // Null means no names are left; saved records may still be there, for TakeFirstInstance to
        // take.
        if (!HasBlueprintLoot) return null;
        GameActivity.Touch();
        string name = _blueprintLoot[0];
        _blueprintLoot.RemoveAt(0);
        return name;
    }

    /// <summary>Takes the first saved object out of the bundle; null when it holds none.</summary>
    public SaveData_DrawnObject? TakeFirstInstance()
    {
        if (_instanceLoot.Count == 0) return null;
        GameActivity.Touch();
        var record = _instanceLoot[0];
        _instanceLoot.RemoveAt(0);
        return record;
    }

    /// <summary>Takes every blueprint entry of that name out of the bundle; how many there were.</summary>
    public int RemoveAllLoot(string blueprintName)
    {
        int n = _blueprintLoot.RemoveAll(x => x == blueprintName);
        // Only known after the removal, so a call that matches nothing does not count as activity.
        if (n > 0) GameActivity.Touch();
        return n;
    }

    /// <summary>
    /// The name has left the bundle before the object is made. Null therefore means that no name
    /// was left or that Create gave nothing.
    /// </summary>
    public DrawnObject? DropBlueprintLoot() => DropBlueprintName() is { } name ? DrawnObject.Create(name) : null;

    /// <summary>The next entry as a new object, or none (entry kept) when it must go into an orb or the board has no room.</summary>
    public DrawnObject? TryDrop_CheckFreeCells()
    {
        DiscardEmptyHeadEntries();
        if (HasBlueprintLoot)
        {
            string name = _blueprintLoot[0];
            // Both checks come before the removal, so a refused entry stays at the head for a
            // later try. Until it leaves, it also holds back the entries behind it, records
            // included.
            if (DrawnObject.ShouldSpawnIntoLootOrb(name) || Globals.BoardTooFullFor(name)) return null;
            GameActivity.Touch();
            _blueprintLoot.RemoveAt(0);
            return DrawnObject.Create(name);
        }
        if (HasInstanceLoot)
        {
            var record = _instanceLoot[0];
            if (DrawnObject.ShouldSpawnIntoLootOrb(record.m_blueprintName) || Globals.BoardTooFullFor(record.m_blueprintName)) return null;
            GameActivity.Touch();
            _instanceLoot.RemoveAt(0);
            // A record brings its saved state back through the loader, where a bare name makes a
            // new object. The guid is not reset here.
            return DrawnObject.LoadFromSave_Entity(record, droppedFromInstanceLoot: true, isFriendData: false, resetGuid: false);
        }
        return null;
    }

    public void AssignLootAttributes(DrawnObject obj)
    {
        GameActivity.Touch();
        // A null list means no attribute was ever set, and the object is left as it is.
        if (_attributes.attributesList is not { } kinds) return;
        foreach (var kind in kinds)
        {
            if (kind == LootBundleAttributesType.Strength)
            {
                obj.Strength = _attributes.Strength;
                // The label follows the strength: 3 shows as "x3". The invariant culture keeps the
                // decimal point the same everywhere.
                obj.LabelText = "x" + _attributes.Strength.ToString(CultureInfo.InvariantCulture);
            }
            else if (_attributes.MyLootBundle is { } nested) obj.CustomLootBundle = nested;
        }
    }

    // ---------------------------------------------------------------- saving

    /// <summary>The whole bundle, attributes and nested bundle included, so a reload hands out exactly the same.</summary>
    public SaveData_LootBundle GetSaveDataObject() => FillSaveData(new SaveData_LootBundle());

    /// <summary>
    /// The bundle now, written into a record of an earlier save: its lists filled again in place and each kept object
    /// record made a copy of the bundle's again (<see cref="SaveData_DrawnObject.Clone"/>'s values), as a new record holds.
    /// </summary>
    public SaveData_LootBundle FillSaveData(SaveData_LootBundle d)
    {
        var names = d.m_blueprintLoot ??= new List<string>(_blueprintLoot.Count);
        // Cleared and refilled so that the record keeps its list from one save to the next.
        names.Clear();
        names.AddRange(_blueprintLoot);
        var instances = d.m_instanceLoot ??= new List<SaveData_DrawnObject>(_instanceLoot.Count);
        for (int i = 0; i < _instanceLoot.Count; i++)
        {
            var from = _instanceLoot[i];
            // Refills the copy left from the earlier save. If the slot holds the live record
            // itself, it is replaced by a clone instead, so that the save does not change along
            // with the bundle.
            if (i < instances.Count && instances[i] is { } copy && !ReferenceEquals(copy, from)) copy.Refill(from);
            else if (i < instances.Count) instances[i] = from.Clone();
            else instances.Add(from.Clone());
        }
        // Drops what the earlier save held beyond the present contents: with 5 old records and 3
        // now, the last 2 go.
        if (instances.Count > _instanceLoot.Count) instances.RemoveRange(_instanceLoot.Count, instances.Count - _instanceLoot.Count);
        // Written whether set or not; on loading it is used only when the kinds below list
        // Strength.
        d.m_attributesStrength = _attributes.Strength;
        if (_attributes.attributesList is { } kinds)
        {
            // Null and an empty list differ: HasAttributes is true for any list that is not null.
            var ints = d.m_attributeKinds ??= new List<int>(kinds.Count);
            ints.Clear();
            foreach (var k in kinds) ints.Add((int)k);
        }
        else d.m_attributeKinds = null;
        // Calls itself for the nested bundle, reusing its earlier record when there is one. The
        // nesting must not loop back to this bundle, or the calls would not end.
        d.m_attributesBundle = _attributes.MyLootBundle is { } nested ? nested.FillSaveData(d.m_attributesBundle ?? new SaveData_LootBundle()) : null;
        d.m_isSeasonReward = IsSeasonReward;
        return d;
    }

    public static LootBundle FromSaveData(SaveData_LootBundle record)
    {
        // Starts from an empty bundle, because InitFromSaveData adds to what is there and does not
        // clear it.
        var b = new LootBundle();
        b.InitFromSaveData(record);
        return b;
    }

    public void InitFromSaveData(SaveData_LootBundle record)
    {
        GameActivity.Touch();
        // Names go through AddLoot again, so one whose kind is not allowed as a bare name becomes
        // a record on loading. A missing list reads as empty.
        foreach (var name in record.m_blueprintLoot ?? new List<string>()) AddLoot(name);
        // Null records are dropped; the others are taken over by reference, not cloned.
        _instanceLoot.AddRange((record.m_instanceLoot ?? new List<SaveData_DrawnObject>()).Where(r => r is not null));
        _isSeasonReward = record.m_isSeasonReward;
        if (record.m_attributeKinds is { } kinds)
        {
            // Replaying the setters in saved order rebuilds the list of kinds along with the
            // values. Unknown numbers are passed over, as is a nested bundle whose record is
            // missing.
            foreach (var k in kinds)
            {
                if (k == (int)LootBundleAttributesType.Strength) _attributes.SetStrength(record.m_attributesStrength);
                else if (k == (int)LootBundleAttributesType.LootBundle && record.m_attributesBundle is { } nested) _attributes.SetLootBundle(FromSaveData(nested));
            }
        }
    }
}

/// <summary>The saved form of a loot bundle.</summary>
public sealed class SaveData_LootBundle
{
    /// <summary>
    /// Either list may be null in a record; loading treats that as empty.
    /// </summary>
    public List<string>? m_blueprintLoot;
    public List<SaveData_DrawnObject>? m_instanceLoot;
    public float m_attributesStrength;
    /// <summary>
    /// The LootBundleAttributesType values as integers; null when the bundle has no attributes.
    /// </summary>
    public List<int>? m_attributeKinds;
    public SaveData_LootBundle? m_attributesBundle;
    public bool m_isSeasonReward;
}
