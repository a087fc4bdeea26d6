using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The level-up view of one player level.</summary>
public sealed class LevelUpPopupDefinition : PopupDefinition
{
    public const string Template = "LevelUpView";
    public readonly int Level;

    public LevelUpPopupDefinition(int level) : base(Template)
    {
        Level = level;
        ShowLevelBackDrop();
    }

    public void ShowLevelBackDrop() => SetShowBackDrop(true, BackdropMode.Special);
}

/// <summary>The popup after the level-up view: the shop and build items the new level unlocks.</summary>
public sealed class LevelUpUnlockPopupDefinition : PopupDefinition
{
    public const string Template = "LevelUpView_UnlockItems";
    public readonly int Level;

    public LevelUpUnlockPopupDefinition(int level) : base(Template)
    {
        Level = level;
        ShowLevelBackDrop();
    }

    public void ShowLevelBackDrop() => SetShowBackDrop(true, BackdropMode.Special);
}

/// <summary>One reward of the level-up view: the reward's icon and how many of it the level gives.</summary>
public sealed class LevelUpRewardCell : Component
{
    public Component_Vitr_DrawnObjectIcon? m_drawnIcon_main;
    public UiLabel? _rewardCount;
    private DrawnObject? icon;

    /// <summary>
    /// The reward's icon, fitted to its drawn art and without its ground shadow: the fit leaves the shadow out, so under
    /// a narrow object (the gem of level 2) it spread past the cell's frame as a grey smudge.
    /// </summary>
    public void CreateIcon(string blueprintName)
    {
        if (m_drawnIcon_main is null) return;
        if (icon is { IsDestroyed: false }) SceneNode.Destroy(icon.Node);
        icon = DrawnObject.CreateArtIcon_ForVitr(blueprintName, m_drawnIcon_main, true);
    }

    public void SetRewardCount(int count)
    {
        if (_rewardCount is not null) _rewardCount.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The count the label shows; 0 when it shows no number.</summary>
    public int GetRewardCount() =>
        _rewardCount is not null && int.TryParse(_rewardCount.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    public void Destroy()
    {
        if (icon is { IsDestroyed: false }) SceneNode.Destroy(icon.Node);
        icon = null;
        if (!Node.IsDestroyed) SceneNode.Destroy(Node);
    }
}

/// <summary>
/// The level-up view: the new level in big digits and the level's rewards, one cell per kind with its count.
/// Closing it drops every reward into the camp in a loot orb, records the level as shown and stacks the unlock popup.
/// </summary>
public sealed class LevelUpView : Popup
{
    public const string RewardTerm = "Dialogs/Event_Reward_Popup_Reward", NoRewardTerm = "Misc/Task_New_Level", TitleTerm = "Dialogs/LevelUp_Title";

    public SceneNode? _rewardBg;
    public UiLabel? _rewardLabel, Header;
    public UiGrid? _rewardGrid;
    public UiSprite? _levelTexttureItem1, _levelTexttureItem2, _levelTexttureItem3;
    public UiGrid? _levelDigits;
    public ControlPopupAnimation? OpenAnimation;

    /// <summary>The reward cells made so far, one per reward blueprint.</summary>
    public readonly Dictionary<string, LevelUpRewardCell> CellPool = new(StringComparer.Ordinal);
    /// <summary>The shown level's rewards, one entry per object.</summary>
    public readonly List<string> _rewardList = new();
    public LevelUpPopupDefinition? _levelUpPopupDefinition;

    /// <summary>The loot orb the last close dropped, if any.</summary>
    public LootOrb? LastOrb { get; private set; }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        _levelUpPopupDefinition = definition as LevelUpPopupDefinition;
        if (_levelUpPopupDefinition is null) return;
        CloseWhenGone(definition);
        if (Header is not null) Header.Text = LevelScreenParts.Text(TitleTerm, "Level up!");
        SetRewardInfo();
        ShowLevelTexture();
        LevelScreenParts.PlayOpen(OpenAnimation, 0);
        var p = Node.Position;
        AudioManager.PlayAt(SoundClipId.SFX_UI_LevelUpLow, null, p.X, p.Y, p.Z);
        ThinkingAnalyticsCustom.LevelUp(_levelUpPopupDefinition.Level);
        GrowthRewardManager.AddGrowthScore(false);
    }

    public void SetRewardInfo()
    {
        _rewardList.Clear();
        if (_levelUpPopupDefinition is not { } def) return;
        _rewardList.AddRange(PlayerLevelManager.GetLevelRewards(def.Level));
        bool any = _rewardList.Count > 0;
        LevelScreenParts.SetActive(_rewardBg, any);
        if (_rewardLabel is not null) _rewardLabel.Text = any ? LevelScreenParts.Text(RewardTerm, "Rewards") : LevelScreenParts.Text(NoRewardTerm, "New level!");
        foreach (var cell in CellPool.Values)
        {
            LevelScreenParts.SetActive(cell.Node, false);
            cell.SetRewardCount(0);
        }
        foreach (var reward in _rewardList)
        {
            if (CellPool.TryGetValue(reward, out var cell))
            {
                cell.SetRewardCount(cell.GetRewardCount() + 1);
                LevelScreenParts.SetActive(cell.Node, true);
                continue;
            }
            if (_rewardGrid is null) continue;
            cell = BuildRewardCell(_rewardGrid.Node, reward);
            cell.CreateIcon(reward);
            cell.SetRewardCount(1);
            CellPool[reward] = cell;
        }
        _rewardGrid?.Reposition();
    }

    /// <summary>The digit pictures a level shows: one for a one-digit level, else its first two digits.</summary>
    public static int[] DigitsShown(int level)
    {
        string s = Math.Max(0, level).ToString(CultureInfo.InvariantCulture);
        return s.Length == 1 ? [s[0] - '0'] : [s[0] - '0', s[1] - '0'];
    }

    public void ShowLevelTexture()
    {
        if (_levelUpPopupDefinition is not { } def) return;
        var digits = DigitsShown(def.Level);
        if (digits.Length > 1)
        {
            LevelScreenParts.SetActive(_levelTexttureItem1?.Node, false);
            ShowDigit(_levelTexttureItem2, digits[0]);
            ShowDigit(_levelTexttureItem3, digits[1]);
        }
        else
        {
            ShowDigit(_levelTexttureItem1, digits[0]);
            LevelScreenParts.SetActive(_levelTexttureItem2?.Node, false);
            LevelScreenParts.SetActive(_levelTexttureItem3?.Node, false);
        }
        _levelDigits?.Reposition();
    }

    private static void ShowDigit(UiSprite? item, int digit)
    {
        if (item is null) return;
        item.SpriteName = LevelScreenArt.SpriteFor(digit);
        item.Width = LevelScreenArt.WidthOf(digit);
        LevelScreenParts.SetActive(item.Node, true);
    }

    /// <summary>
    /// The view's definition, once per definition, closes the panel when it disappears: after its entry has left the
    /// queue, so the unlock popup it stacks comes up in front of what waits, and a covered view is not closed.
    /// (Stacked while the view was still the queue's head, the unlock popup's own hide brought the view up again and
    /// its dark backdrop stayed over the camp with nothing on it.)
    /// </summary>
    private void CloseWhenGone(PopupDefinition definition)
    {
        if (ReferenceEquals(closesFor, definition)) return;
        closesFor = definition;
        var before = definition.OnDisappear;
        definition.SetOnDisappear(before is null ? CloseLevelUpPanel : () => { before(); CloseLevelUpPanel(); });
    }

    private PopupDefinition? closesFor;

    /// <summary>Drops the rewards in a loot orb, records the level as shown and stacks the unlock popup.</summary>
    public void CloseLevelUpPanel()
    {
        if (_levelUpPopupDefinition is not { } def) return;
        _levelUpPopupDefinition = null;
        LastOrb = null;
        if (_rewardList.Count > 0 && DrawnObject.CreateInFreeCell(DrawnObject.k_LootOrbBlueprint, true) is LootOrb orb)
        {
            if (Camera.Main is { } cam) orb.SetRootPosition(new Vector2(cam.Node.Position.X, cam.Node.Position.Y));
            foreach (var reward in _rewardList) orb.AddTreasure(reward, true);
            var p = orb.Node.Position;
            AudioManager.PlayAt(SoundClipId.SFX_StarImpact, null, p.X, p.Y, p.Z);
            LastOrb = orb;
        }
        Level.isThisPopupPause = false;
        if (Game.CurrentLevel is { } level) level.Data.PlayerLevel = def.Level;
        PopupManager.Instance?.ShowPopup(new LevelUpUnlockPopupDefinition(def.Level), PopupAdditionMode.STACK);
        LevelDataManager.LastPlayerLevel = def.Level;
        foreach (var cell in CellPool.Values) cell.Destroy();
        CellPool.Clear();
    }

    // ------------------------------------------------------------------ template

    public const int WindowWidth = 1100, WindowHeight = 920, CellSize = 170;

    public static void RegisterTemplate()
    {
        LevelScreenArt.Ensure();
        Templates.Register(LevelUpPopupDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<LevelUpView>(b);
        int w = WindowWidth, h = WindowHeight;
        var window = DialogTemplates.Window(b.Node, w, h, out popup.OpenAnimation);
        popup.Header = DialogTemplates.Title(window, w, h);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.HideAsClosed);
        var rays = DialogTemplates.Sprite(window, "Fx_Sparkle", new Vector3(0, 190, 0), 420, 420, SpriteType.Simple, 1);
        rays.Color = new Color(1f, 0.86f, 0.45f, 0.7f);
        var spin = rays.Node.AddComponent<UiTweenRotation>();
        spin.From = 0; spin.To = -360; spin.Duration = 10; spin.Style = TweenStyle.Loop;
        popup._levelDigits = LevelScreenParts.Grid(window, "LevelDigits", new Vector3(0, 190, 0), LevelScreenArt.Width, LevelScreenArt.Height);
        popup._levelDigits.Sorting = GridSorting.Alphabetic;
        popup._levelTexttureItem1 = Digit(popup._levelDigits.Node, "1_Item");
        popup._levelTexttureItem2 = Digit(popup._levelDigits.Node, "2_Item");
        popup._levelTexttureItem3 = Digit(popup._levelDigits.Node, "3_Item");
        popup._rewardLabel = DialogTemplates.Label(window, "RewardLabel", 44, DialogTemplates.Ink, new Vector3(0, 30, 0), w - 200, 70);
        var bg = DialogTemplates.Sprite(window, "Panel_Blue", new Vector3(0, -120, 0), w - 200, CellSize + 40, SpriteType.Sliced, 1);
        bg.Node.Name = "RewardBg";
        popup._rewardBg = bg.Node;
        popup._rewardGrid = LevelScreenParts.Grid(window, "RewardGrid", new Vector3(0, -120, 0), CellSize + 20, CellSize, 5);
        var ok = DialogTemplates.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 420, 130, out var okText);
        okText.Text = LevelScreenParts.Text("Script/Button_Okay", "Okay");
        ok.OnClick.Add(popup.HideAsAccepted);
    }

    private static UiSprite Digit(SceneNode parent, string name)
    {
        var s = DialogTemplates.Sprite(parent, LevelScreenArt.SpriteFor(0), Vector3.Zero, LevelScreenArt.Width, LevelScreenArt.Height, SpriteType.Simple, 3);
        s.Node.Name = name;
        return s;
    }

    internal static LevelUpRewardCell BuildRewardCell(SceneNode grid, string reward)
    {
        var n = new SceneNode("Reward_" + reward, grid);
        var cell = n.AddComponent<LevelUpRewardCell>();
        DialogTemplates.Sprite(n, "Panel", Vector3.Zero, CellSize, CellSize, SpriteType.Sliced, 2);
        var at = LevelScreenParts.PictureOverCount(CellSize / 2f - 8, -CellSize / 2f + 8, CellSize - 16, CellSize - 40, 38);
        cell.m_drawnIcon_main = LevelScreenParts.IconHolder(n, "Icon", at.IconPos, at.IconSize);
        cell._rewardCount = LevelScreenParts.CountLabel(n, "Count", 38, at.CountPos, CellSize - 20, at.CountHeight);
        return cell;
    }
}

/// <summary>
/// The unlock popup after the level-up view: the items whose stars to unlock equal the stars the new level began
/// at, four to a row, appearing one by one. A level that unlocks nothing closes it at once.
/// </summary>
public sealed class LevelUpUnlockPopup : Popup
{
    public const int RowLength = 4;
    public const float FirstPause = 0.1f, ItemSeconds = 0.45f;
    public const string TitleTerm = "Dialogs/LevelUp_Unlocked";

    public UiGrid? _unLockItemHolder, _unLockItemHolder2, _grid;
    public readonly List<SceneNode> _unlockItems = new();
    public Animator? animator;
    public UiLabel? Header;
    public ControlPopupAnimation? OpenAnimation;

    /// <summary>How many items the sequence has shown so far.</summary>
    public int ItemsPlayed { get; private set; }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.SetOnDisappear(Chain(definition.OnDisappear, OnDisappear));
        if (Header is not null) Header.Text = LevelScreenParts.Text(TitleTerm, "New in the shop");
        int level = definition is LevelUpUnlockPopupDefinition d ? d.Level : 0;
        ShowCanUnLockItem(level);
        if (_unlockItems.Count == 0)
        {
            Hide(true, true, true, true, false, true);
            return;
        }
        LevelScreenParts.PlayOpen(OpenAnimation, 0);
        StartRoutine(SequentialPlay(_unlockItems));
        InLevel_UIEventHandler.Current?.SetInterfaceMaskState(false);
    }

    private static Action Chain(Action? first, Action then) => first is null ? then : () => { first(); then(); };

    /// <summary>
    /// The items whose stars to unlock equal the stars of the row before the level, first row first. An item that
    /// needs no stars was on sale from the start: no level unlocks it.
    /// </summary>
    public static List<string> UnlockedAt(int level)
    {
        int threshold = PlayerLevelManager.GetLevelInfo(level - 1).All_Stars;
        var list = new List<string>();
        foreach (var item in ShopUnlocks.GetShopItemDefs())
            if (item.StarsToUnlock > 0 && item.StarsToUnlock == threshold) list.Add(item.Blueprint);
        return list;
    }

    public void ShowCanUnLockItem(int level)
    {
        ClearRows();
        var items = UnlockedAt(level);
        for (int i = 0; i < items.Count; i++)
        {
            var row = i < RowLength ? _unLockItemHolder : _unLockItemHolder2;
            if (row is null) continue;
            var cell = BuildItem(row.Node, i, items[i]);
            cell.SetActive(false);       // unseen until its turn
            _unlockItems.Add(cell);
        }
        LevelScreenParts.SetActive(_unLockItemHolder2?.Node, items.Count > RowLength);
        _unLockItemHolder?.Reposition();
        _unLockItemHolder2?.Reposition();
        _grid?.Reposition();
    }

    public IEnumerator SequentialPlay(List<SceneNode> items)
    {
        yield return new WaitForSeconds(FirstPause);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsDestroyed) yield break;
            item.SetActive(true);
            ItemsPlayed++;
            animator = item.GetComponent<Animator>();
            if (animator is not null) { animator.Enabled = true; animator.SetBool(ControlPopupAnimation.PlayParameter, true); }
            yield return new WaitForSeconds(ItemSeconds);
            if (animator is not null) animator.Enabled = false;
        }
    }

    public void OnDisappear()
    {
        StopAllRoutines();
        ClearRows();
        if (InLevel_UIEventHandler.Current is { } hud)
        {
            hud._taskActionRunning = false;
            hud.SetInterfaceMaskState(true);
        }
    }

    private void ClearRows()
    {
        _unlockItems.Clear();
        ItemsPlayed = 0;
        LevelScreenParts.DestroyChildren(_unLockItemHolder?.Node);
        LevelScreenParts.DestroyChildren(_unLockItemHolder2?.Node);
    }

    // ------------------------------------------------------------------ template

    public const int WindowWidth = 1200, WindowHeight = 900, ItemSize = 220;

    public static void RegisterTemplate() => Templates.Register(LevelUpUnlockPopupDefinition.Template, Build);

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<LevelUpUnlockPopup>(b);
        int w = WindowWidth, h = WindowHeight;
        var window = DialogTemplates.Window(b.Node, w, h, out popup.OpenAnimation);
        popup.Header = DialogTemplates.Title(window, w, h);
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.HideAsClosed);
        popup._grid = LevelScreenParts.Grid(window, "Rows", new Vector3(0, 20, 0), w - 120, ItemSize + 60, 1);
        popup._grid.Sorting = GridSorting.Alphabetic;
        popup._unLockItemHolder = Row(popup._grid.Node, "1_Row");
        popup._unLockItemHolder2 = Row(popup._grid.Node, "2_Row");
        var ok = DialogTemplates.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 420, 130, out var okText);
        okText.Text = LevelScreenParts.Text("Script/Button_Okay", "Okay");
        ok.OnClick.Add(popup.HideAsAccepted);
    }

    private static UiGrid Row(SceneNode parent, string name)
    {
        var g = LevelScreenParts.Grid(parent, name, Vector3.Zero, ItemSize + 40, ItemSize + 60, RowLength);
        g.HideInactive = false;
        g.Sorting = GridSorting.Alphabetic;
        return g;
    }

    private static SceneNode BuildItem(SceneNode row, int index, string blueprint)
    {
        var n = new SceneNode(index.ToString("00", CultureInfo.InvariantCulture) + "_" + blueprint, row);
        n.AddComponent<UiWidget>().Width = ItemSize;
        var anim = n.AddComponent<Animator>();
        anim.Controller = PopupAnimators.Pop();
        anim.Enabled = false;
        DialogTemplates.Sprite(n, "Panel_Blue", new Vector3(0, 20, 0), ItemSize, ItemSize, SpriteType.Sliced, 2);
        var icon = LevelScreenParts.IconHolder(n, "Icon", new Vector3(0, 30, 0), ItemSize - 60);
        DrawnObject.CreateIcon_ForVitr(blueprint, icon, false);
        var label = DialogTemplates.Label(n, "Name", 30, DialogTemplates.Ink, new Vector3(0, -ItemSize / 2f - 15, 0), ItemSize + 30, 60);
        label.Overflow = LabelOverflow.ShrinkContent;
        label.MaxLines = 2;
        label.Text = ShopUnlocks.GetDefsName(blueprint);
        return n;
    }
}
