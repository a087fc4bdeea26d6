using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using Korvane.Engine;

namespace Zarvo.Korvane.CommandCenter;

/// <summary>
/// The roster's lists: every creature of the book's breeds, by breed and all together, kept up to date through the
/// object events while the popup lives (closed or open). Rows and counts are recomputed at each opening and tab switch.
/// </summary>
public sealed class CommandCenterController
{
    private readonly CommandCenterView _view;
    private readonly InfiniteScroller _contentScroller;
    private ItemType _currentType = ItemType.type0;
    private bool _shownOnce;
    private readonly Dictionary<ItemType, List<Monster>> _allRavoviduDic = new();
    private readonly List<Monster> _sorted = new();
    private CommandCenterInfoUpdateHandler? commandCenterInfoUpdateHandler;

    /// <summary>The breed types of the creature definitions, in order.</summary>
    public readonly List<ItemType> BreedTypes = new();
    private readonly Dictionary<ItemType, string> _breedNames = new();

    public ItemType CurrentType => _currentType;
    public IReadOnlyList<Monster> CurrentList => _allRavoviduDic.TryGetValue(_currentType, out var l) ? l : Array.Empty<Monster>();

    public CommandCenterController(CommandCenterView view, InfiniteScroller contentScroller)
    {
        _view = view;
        _contentScroller = contentScroller;
        _allRavoviduDic[ItemType.type20] = new List<Monster>();
        foreach (var def in MonsterDefinition.Definitions.Values)
        {
            if (def is not MonsterDefinition || _allRavoviduDic.ContainsKey(def.itemType)) continue;
            _allRavoviduDic[def.itemType] = new List<Monster>();
            BreedTypes.Add(def.itemType);
            _breedNames[def.itemType] = ScriptLocalization.GetOrTerm(def.m_locKey_Chain);
        }
        BreedTypes.Sort();
        foreach (var m in Monster.Monsters)
        {
            if (!IsValid(m) || m.IsMonsterFitStateFitted && !Monster.Debug_OpenFitRavovidus) continue;
            Add(m);
        }
        RegisterOrDeleteRavoviduEvent(true);
    }

    public string BreedName(ItemType type) => _breedNames.TryGetValue(type, out var n) ? n : "";

    /// <summary>A living creature (not an icon) of a known breed.</summary>
    private bool IsValid(DrawnObject o) =>
        o is Monster { IsDestroyed: false, Dead: false } m && m.MatchState is not (MatchStateID.Icon or MatchStateID.DrawOnly)
        && m.Definition is { } d && _allRavoviduDic.ContainsKey(d.itemType) && d.itemType != ItemType.type20;

    private void Add(Monster m)
    {
        var list = _allRavoviduDic[m.Definition!.itemType];
        if (!list.Contains(m)) list.Add(m);
        if (!_allRavoviduDic[ItemType.type20].Contains(m)) _allRavoviduDic[ItemType.type20].Add(m);
    }

    private void Remove(DrawnObject o)
    {
        if (o is not Monster m) return;
        foreach (var list in _allRavoviduDic.Values) list.Remove(m);
    }

    public void OnObjBecomeAlive(DrawnObject o) { if (IsValid(o)) Add((Monster)o); }
    public void OnObjSpawn(DrawnObject o) { if (IsValid(o)) Add((Monster)o); }
    public void OnObjDestroy(DrawnObject o) => Remove(o);
    public void OnObjectDestroyImmediately(DrawnObject o) => Remove(o);
    public void OnMergeStart(DrawnObject o) => Remove(o);

    public void RegisterOrDeleteRavoviduEvent(bool isRegister)
    {
        DrawnObject.OnBecomeAlive -= OnObjBecomeAlive;
        DrawnObject.OnObjectSpawn -= OnObjSpawn;
        DrawnObject.OnObjectDestroy -= OnObjDestroy;
        DrawnObject.OnObjectDestroyImmediately -= OnObjectDestroyImmediately;
        DrawnObject.OnMergeStart -= OnMergeStart;
        if (!isRegister) return;
        DrawnObject.OnBecomeAlive += OnObjBecomeAlive;
        DrawnObject.OnObjectSpawn += OnObjSpawn;
        DrawnObject.OnObjectDestroy += OnObjDestroy;
        DrawnObject.OnObjectDestroyImmediately += OnObjectDestroyImmediately;
        DrawnObject.OnMergeStart += OnMergeStart;
    }

    public void Destroy() => RegisterOrDeleteRavoviduEvent(false);

    public void SetCommandCenterInfoUpdate(CommandCenterInfoUpdateHandler handler) => commandCenterInfoUpdateHandler = handler;

    /// <summary>Shows a tab (nothing when it shows already): the fitted and the gone leave its list, then rows and counts.</summary>
    public void ShowRavoviduPage(ItemType type)
    {
        if (_shownOnce && type == _currentType) return;
        _currentType = type;
        if (!_allRavoviduDic.ContainsKey(type)) _allRavoviduDic[type] = new List<Monster>();
        if (!_contentScroller.IsInitialized) _contentScroller.Initialize(CurrentList.Count, UpdateRavoviduItemCells, false, 0);
        _shownOnce = true;
        RemoveFittedFromCurrentTab();
        Refresh();
    }

    /// <summary>Drops the fitted (unless the debug switch shows them) and the gone from the current tab's list.</summary>
    public void RemoveFittedFromCurrentTab()
    {
        if (!_allRavoviduDic.TryGetValue(_currentType, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].IsDestroyed || list[i].IsMonsterFitStateFitted && !Monster.Debug_OpenFitRavovidus) list.RemoveAt(i);
    }

    public void RefreshRavoviduCell()
    {
        if (_allRavoviduDic.TryGetValue(_currentType, out var list))
            for (int i = list.Count - 1; i >= 0; i--) if (list[i].IsDestroyed) list.RemoveAt(i);
        Refresh();
    }

    private void Refresh()
    {
        UpdateAllRavoviduDicData();
        _contentScroller.OnItemUpdate = UpdateRavoviduItemCells;
        _contentScroller.SetTotalSize(_sorted.Count, false);
        _contentScroller.UpdateItems();
        int working = GetMonsterWorkingCount();
        commandCenterInfoUpdateHandler?.Invoke(_sorted.Count, working, _sorted.Count - working);
    }

    /// <summary>The tab's creatures by actions left, most first; equal ones keep the list's order.</summary>
    public void UpdateAllRavoviduDicData()
    {
        _sorted.Clear();
        _sorted.AddRange(CurrentList);
        // A stable sort: an insertion sort keeps equals in their order (the lists are short).
        for (int i = 1; i < _sorted.Count; i++)
        {
            var m = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].m_fitWorkCapacityLeft < m.m_fitWorkCapacityLeft) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = m;
        }
    }

    public Monster? GetMonster(int index) => index >= 0 && index < _sorted.Count ? _sorted[index] : null;

    public int GetMonsterWorkingCount()
    {
        int n = 0;
        foreach (var m in _sorted) if (m.m_fitWorkCapacityLeft > 0) n++;
        return n;
    }

    /// <summary>The index-th creature of the tab (list order) with at least one action left.</summary>
    public Monster? GetMonsterWhoHasWorkCapacityLeft(int index)
    {
        foreach (var m in CurrentList)
            if (m.m_fitWorkCapacityLeft >= 1 && index-- == 0) return m;
        return null;
    }

    /// <summary>Fills one row; a row past the list is left as it is.</summary>
    public void UpdateRavoviduItemCells(ScrollerItem item)
    {
        if (GetMonster(item.Index) is not { } m || item.Node.GetComponent<CommandCenterScrollerItem>() is not { } row) return;
        var def = m.Definition!;
        row.SetItemInfo(def.Name, def.ItemLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), m.m_fitWorkCapacityLeft,
            m.EnergyMaximum, def.BlueprintName, m.m_fitWorkCapacityLeft < 1);
        row.SetLightAndBgColor(def.Rarity?.Rareness ?? RarityID.Common);
    }
}
