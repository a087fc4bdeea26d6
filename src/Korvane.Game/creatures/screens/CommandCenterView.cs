using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.CommandCenter;

/// <summary>Asks for the creature roster.</summary>
public sealed class CommandCenterDefinition : PopupDefinition
{
    public const string Template = "CommandCenterMenu";

    public CommandCenterDefinition() : base(Template) { }
}

/// <summary>The counts the roster shows: creatures of the tab, those that can still work, those that rest.</summary>
public delegate void CommandCenterInfoUpdateHandler(int allMonster, int actionable, int descansando);

/// <summary>
/// The creature roster: the player's creatures with their energy (actions left of their total) in tabs by breed,
/// the counts of those that can work and those that rest, the triple-harvest switch and the jump to the sleep room
/// of the busiest home. The popup stays cached and keeps its controller, which follows creatures coming and going.
/// </summary>
public sealed class CommandCenterView : Popup
{
    public const string k_IsFirstTripleOpen = "IsFirstTripleOpen";
    public const string k_IsFirstOpenCenterMenu = "IsFirstOpenCenterMenu";
    public const int k_tabCount = 6;

    public InfiniteScroller? _contentScroller;
    public readonly List<UiButton> _ravoviduTabButton = new();
    public readonly List<UiLabel> _tabCaptions = new();
    public SceneNode? _withoutCreaturesText;
    public UiButton? _sleepUpButton;
    public UiLabel? m_actionableLabel, m_relaxLabel;
    public UiButton? Collection3X;
    public SceneNode? On;
    public SceneNode? Guide;
    public CommandCenterController? _controller;
    public readonly List<Component_MonsterHome> monsterHomes = new();
    public Component_MonsterHome? monsterHome;
    public Component_MonsterHome? monsterHome_most;

    /// <summary>The breed types the tabs after the first show, in order; the first tab shows every creature.</summary>
    public readonly List<ItemType> TabTypes = new();

    public static int IsFirstTripleOpen { get => Game.ReadPref(k_IsFirstTripleOpen); set => Game.WritePref(k_IsFirstTripleOpen, value); }
    public static int IsFirstOpenCenterMenu { get => Game.ReadPref(k_IsFirstOpenCenterMenu); set => Game.WritePref(k_IsFirstOpenCenterMenu, value); }

    /// <summary>Opens the roster over the current popups.</summary>
    public static void Show()
    {
        if (PopupManager.Instance is not { } popups) return;
        CommandCenterTemplate.EnsureRegistered();
        AudioManager.Play(SoundClipId.SFX_UI_PageTurn1Edit);
        popups.ShowPopup(new CommandCenterDefinition(), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (Monster.Debug_OpenFitRavovidus) { _controller?.Destroy(); _controller = null; }
        if (_controller is null)
        {
            _controller = new CommandCenterController(this, _contentScroller!);
            AddToroiseButtonClick();
            _controller.SetCommandCenterInfoUpdate(UpdateCommandCenterStateInfo);
            _controller.ShowRavoviduPage(ItemType.type20);
        }
        else _controller.RemoveFittedFromCurrentTab();
        _contentScroller?.ResetPosition();
        _controller.RefreshRavoviduCell();
        FindMonsterHome();
        OnSetWithoutCreatures();
        _sleepUpButton?.Node.SetActive(monsterHome_most is { Sleepers.Count: > 0 });
        RefreshTabCaptions();
        InLevel_UIEventHandler.Current?.SetPhysical();
    }

    /// <summary>Wires the tabs: the first shows every creature, each further one a breed.</summary>
    public void AddToroiseButtonClick()
    {
        TabTypes.Clear();
        foreach (var t in _controller!.BreedTypes) if (TabTypes.Count < k_tabCount - 1) TabTypes.Add(t);
        for (int i = 0; i < _ravoviduTabButton.Count; i++)
        {
            int at = i;
            _ravoviduTabButton[i].OnClick.Clear();
            _ravoviduTabButton[i].OnClick.Add(() => OnTabClicked(at));
            _ravoviduTabButton[i].Node.SetActive(i == 0 || i - 1 < TabTypes.Count);
        }
    }

    private void RefreshTabCaptions()
    {
        for (int i = 0; i < _tabCaptions.Count; i++)
        {
            var type = GetMonsterType(i);
            _tabCaptions[i].Text = type == ItemType.type20 ? ScriptLocalization.GetOrTerm("Script/Roster_TabAll") : _controller?.BreedName(type) ?? "";
            if (i < _ravoviduTabButton.Count && _ravoviduTabButton[i].Node.GetComponent<UiSprite>() is { } s)
                s.SpriteName = _controller?.CurrentType == type ? "Button_Orange" : "Button_Blue";
        }
    }

    /// <summary>The tab's creature type: a breed for the tabs after the first, every creature otherwise.</summary>
    public ItemType GetMonsterType(int index) => index >= 1 && index - 1 < TabTypes.Count ? TabTypes[index - 1] : ItemType.type20;

    private void OnTabClicked(int index)
    {
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickPage);
        _contentScroller?.ResetPosition();
        _controller?.ShowRavoviduPage(GetMonsterType(index));
        OnSetWithoutCreatures();
        RefreshTabCaptions();
    }

    /// <summary>The counts, and the switch as the preference and the game read it; the first opening hints at the switch.</summary>
    public void UpdateCommandCenterStateInfo(int allMonster, int actionable, int descansando)
    {
        if (m_actionableLabel is { } a) a.Text = ":" + actionable.ToString(CultureInfo.InvariantCulture) + "/" + allMonster.ToString(CultureInfo.InvariantCulture);
        if (m_relaxLabel is { } r) r.Text = ":" + descansando.ToString(CultureInfo.InvariantCulture) + "/" + allMonster.ToString(CultureInfo.InvariantCulture);
        if (IsFirstTripleOpen == 1)
        {
            Game.IsTripleHarvest = true;
            On?.SetActive(true);
        }
        else
        {
            bool on = Game.IsTripleHarvest;
            On?.SetActive(on);
            IsFirstTripleOpen = on ? 1 : 0;
        }
        if (IsFirstOpenCenterMenu == 0)
        {
            Guide?.SetActive(true);
            IsFirstOpenCenterMenu = 1;
        }
    }

    /// <summary>The triple-harvest switch; away from home it reads as off, so its mark stays hidden there.</summary>
    public void Click3XCollection()
    {
        if (IsFirstTripleOpen == 1)
        {
            IsFirstTripleOpen = 0;
            Game.IsTripleHarvest = false;
        }
        else
        {
            IsFirstTripleOpen = 1;
            Game.IsTripleHarvest = true;
        }
        On?.SetActive(Game.IsTripleHarvest);
        if (Guide is { ActiveSelf: true }) Guide.SetActive(false);
    }

    /// <summary>The empty-list text shows exactly when no row shows.</summary>
    public void OnSetWithoutCreatures()
    {
        bool any = false;
        if (_contentScroller is { } s)
            foreach (var item in s.Items)
                if (item.Node.ActiveSelf) { any = true; break; }
        _withoutCreaturesText?.SetActive(!any);
    }

    /// <summary>The homes of the board and the busiest one: the most sleepers (the last home while nobody sleeps anywhere).</summary>
    public void FindMonsterHome()
    {
        monsterHomes.Clear();
        monsterHomes.AddRange(Component_MonsterHome.GetAllMonsterHomes());
        monsterHome_most = null;
        foreach (var h in monsterHomes)
        {
            monsterHome = h;
            if (monsterHome_most is null || monsterHome_most.Sleepers.Count == 0 || h.Sleepers.Count > monsterHome_most.Sleepers.Count) monsterHome_most = h;
        }
    }

    /// <summary>Closes the roster and opens the sleep room of the busiest home in its place.</summary>
    public void Event_SpeedUpClicked()
    {
        var home = monsterHome_most;
        CloseClick();
        if (home is not null) Component_MonsterHome.OpenSleepRoom(home);
    }

    public void CloseClick()
    {
        HideAsClosed();
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
        monsterHomes.Clear();
    }

    protected override void OnDestroy()
    {
        _controller?.Destroy();
        base.OnDestroy();
    }
}
