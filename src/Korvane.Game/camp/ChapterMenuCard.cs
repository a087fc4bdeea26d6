using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// One card of the chapter menu: the level's place picture on its base board, name, description, zone progress,
/// lock or trailer look, the flag and current-position marks, the selection glow and a tip panel. The menu fills it
/// with <see cref="SetInfo"/> and hears its taps back through the callbacks it hands over.
/// </summary>
public sealed class WorldMapLevelItem : Component
{
    public const string DoneTag = "[7FFF1E]", OpenTag = "[FF7373]";
    public const float UnlockedNameX = -26.5f;
    public const int HierarchyDepthShown = 40, HierarchyDepthHidden = 30;

    public static readonly string[] arrawSpriteList = ["World_Map_Storage_1", "World_Map_Storage", "World_Map_Storage_2"];
    public static readonly string[] bgSpriteList = ["World_Map_Frame_1", "World_Map_Frame", "World_Map_Frame_2"];
    public static readonly string[] progressBgSpriteList = ["World_Map_Schedule_1", "World_Map_Schedule", "World_Map_Schedule_2"];

    // Widgets (the menu's template sets them).
    public UiSprite? _placeIcon, _baseBoardBottom, _mystic, mystic_selected, _lockIcon, _levelMysticBg, _levelProgressBg, _levelDetailBg;
    public UiSprite? _levelArrowLeftDownBg, _levelArrowRightDownBg;
    public SceneNode? _flag, _CurrentPositonObj, _levelTipsButton, _levelTips, _detailBg, _detailMask, _mask, _levelProgressObj, _progressParent, _guideFinger, _debugPanel;
    public UiLabel? _levelName, _levelDescription, _levelProgressLabel, _temporarilyNotUnLockLabel, _trailerLabel, _levelTipsLabel;
    public UiCollider? _levelTipsCollider;
    public UiPanel? _levelHierarchy, _levelBgHierarchy, _levelRoleHierarchy, _levelOtherHierarchy;
    public readonly List<string> _icon = new(), _bgList = new();

    public LevelData? Data;
    public LevelData? _currentData;
    public Action<LevelData>? _clickCallback;
    public Action? onClickEnterButton, onClickToBackButton, onCloseItemsTips;
    public Action<string>? onSetLevelState;
    public Action<int, bool>? onClickScrollByIndex;
    public Action<bool>? clickEmptyObjectState;
    public int num;
    public bool isTrailerItem, isTipsClick, _debugPressed;
    private Tweener? temporarilyNotUnLockLabelTween, lockAlphaTween;

    public SceneNode? _flagOn;
    public bool Flag => _flag is { ActiveSelf: true } && _flagOn is { ActiveSelf: true };
    public bool DetailShown => _detailBg is { ActiveSelf: true };

    // ------------------------------------------------------------------ the rules

    /// <summary>Whether the card is open: visible from the start, everything unlocked, a developer pick, or won; else a parent won and it is no trailer.</summary>
    public static bool IsUnLock(LevelData row, bool trailer, bool debugPressed = false) =>
        row.StartsVisible || DEBUG.UnlockAllLevels || debugPressed || row.TimesWon > 0 || !trailer && AnyParentWon(row);

    /// <summary>Whether the zone progress shows: won, visible from the start, everything unlocked, a developer pick, or a parent won.</summary>
    public static bool IsProgressUnLock(LevelData row, bool debugPressed = false) =>
        row.TimesWon > 0 || row.StartsVisible || DEBUG.UnlockAllLevels || debugPressed || AnyParentWon(row);

    internal static bool AnyParentWon(LevelData row)
    {
        foreach (var p in row.Parents) if (p is { TimesWon: > 0 }) return true;
        return false;
    }

    /// <summary>": " and the zones done over the zones, green once all are done; nothing for a back-track level.</summary>
    public static string ZoneProgressText(LevelData row)
    {
        if (row.IsNewBackTrack) return "";
        int z = Math.Max(row.CurrentZone - 1, 0);
        return ": " + (z >= row.MaxZoneID ? DoneTag : OpenTag) + z.ToString(CultureInfo.InvariantCulture) + "[-]/" + row.MaxZoneID.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The chapter's sprite of a list (chapter 4 and later use the third); none below chapter 1.</summary>
    public static string? ChapterSprite(string[] list, int chapter) => chapter < 1 ? null : list[Math.Min(chapter, list.Length) - 1];

    /// <summary>The base board faces left for the first card and for places right of the middle.</summary>
    public static bool MirrorsBaseBoard(int index, float locationX) => locationX > 0 || index == 0;

    public bool isUnLock => Data is { } d && IsUnLock(d, isTrailerItem, _debugPressed);
    public bool isProgressUnLock => Data is { } d && IsProgressUnLock(d, _debugPressed);

    // ------------------------------------------------------------------ filling

    public void SetInfo(LevelData row, LevelData? selected, bool flag, bool current, Action<LevelData> click, Action enter, Action toBack,
        Action<string> setLevelState, int index, Action<int, bool> scroll, Action<bool> emptyObject, Action closeTips, bool trailer)
    {
        _detailBg?.SetActive(false);
        _detailMask?.SetActive(false);
        if (_levelTipsCollider is not null) _levelTipsCollider.Enabled = true;
        Data = row; _currentData = selected; _clickCallback = click; isTrailerItem = trailer;

        bool open = isUnLock;
        if (_lockIcon is not null) _lockIcon.Node.LocalScale = open ? Vector3.Zero : Vector3.One;
        if (_levelName is not null) _levelName.Node.LocalPosition = new Vector3(open ? UnlockedNameX : 0, _levelName.Node.LocalPosition.Y, 0);
        if (_placeIcon is not null) _placeIcon.Color = open ? Color.White : new Color(0.55f, 0.55f, 0.6f, 1);
        _flag?.SetActive(open);
        _mask?.SetActive(!open);
        SetFlag(flag);
        _CurrentPositonObj?.SetActive(current);

        if (_levelName is not null) _levelName.Text = WorldMapMenuView.DisplayName(row);
        if (_levelDescription is not null) _levelDescription.Text = row.LevelBanner == WorldMapMenuView.DisplayName(row) ? "" : row.LevelBanner;
        var progress = ZoneProgressText(row);
        _levelProgressObj?.SetActive(progress.Length > 0);
        if (_levelProgressLabel is not null) _levelProgressLabel.Text = progress.Length > 0 ? WorldMapScreen.Text("Dialogs/Chapter_Map_Zone", "Zones") + progress : "";
        _progressParent?.SetActive(open);
        _levelTipsButton?.SetActive(open);

        onClickEnterButton = enter; onClickToBackButton = toBack; onSetLevelState = setLevelState; num = index;
        onClickScrollByIndex = scroll; clickEmptyObjectState = emptyObject; onCloseItemsTips = closeTips;

        if (index >= 0 && index < _bgList.Count)
        {
            if (_mystic is not null) _mystic.SpriteName = _bgList[index];
            if (mystic_selected is not null) mystic_selected.SpriteName = _bgList[index];
        }
        if (index >= 0 && index < _icon.Count && _placeIcon is not null) _placeIcon.SpriteName = _icon[index];
        if (_baseBoardBottom is not null)
        {
            var n = _baseBoardBottom.Node;
            float sx = MirrorsBaseBoard(index, row.LocationPos.X) ? -1 : 1;
            n.LocalScale = new Vector3(sx * MathF.Abs(n.LocalScale.X == 0 ? 1 : n.LocalScale.X), n.LocalScale.Y == 0 ? 1 : n.LocalScale.Y, 1);
        }

        _levelTips?.SetActive(false);
        if (ChapterSprite(bgSpriteList, row.ChapterID) is { } bg)
        {
            if (_levelDetailBg is not null) _levelDetailBg.SpriteName = bg;
            if (_levelMysticBg is not null) _levelMysticBg.SpriteName = bg;
            if (_mystic is not null && _bgList.Count == 0) _mystic.SpriteName = bg;
        }
        if (ChapterSprite(progressBgSpriteList, row.ChapterID) is { } pb && _levelProgressBg is not null) _levelProgressBg.SpriteName = pb;
        if (ChapterSprite(arrawSpriteList, row.ChapterID) is { } arrow)
        {
            if (_levelArrowLeftDownBg is not null) _levelArrowLeftDownBg.SpriteName = arrow;
            if (_levelArrowRightDownBg is not null) _levelArrowRightDownBg.SpriteName = arrow;
        }
        _trailerLabel?.Node.SetActive(trailer);
        _debugPanel?.SetActive(false);
        SetDepths();
    }

    public void SetFlag(bool on) => _flagOn?.SetActive(on);

    // ------------------------------------------------------------------ taps

    /// <summary>The card's tap: nothing for a trailer; in a world-map guide step only the sound.</summary>
    public void OnClick()
    {
        if (isTrailerItem || Data is not { } row) return;
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickChooseMap);
        if (GuideManager.Instance.IsInWorldMapStep) return;
        _clickCallback?.Invoke(row);
        onCloseItemsTips?.Invoke();
        onSetLevelState?.Invoke(row.LevelID);
        SetDepths();
        onClickScrollByIndex?.Invoke(num, DetailShown && num is 12 or 13 or 14);
        SetRenderOrder();
    }

    /// <summary>The selection the menu makes itself: no trailer check, sound, guide check or tip closing.</summary>
    public void OnShowCurrentItem()
    {
        if (Data is not { } row) return;
        _clickCallback?.Invoke(row);
        onSetLevelState?.Invoke(row.LevelID);
        SetDepths();
        onClickScrollByIndex?.Invoke(num, DetailShown && num is 12 or 13 or 14);
        SetRenderOrder();
    }

    /// <summary>The guide's selection in a world-map step: the card is chosen and its finger points at it.</summary>
    public void OnGuideSelect()
    {
        if (Data is not { } row) return;
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickChooseMap);
        _clickCallback?.Invoke(row);
        onSetLevelState?.Invoke(row.LevelID);
        SetDepths();
        onClickScrollByIndex?.Invoke(num, false);
        OnShowGuideFinger(true);
        if (_levelTipsCollider is not null) _levelTipsCollider.Enabled = false;
        SetRenderOrder();
    }

    public void OnClickEnterButton() => onClickEnterButton?.Invoke();
    public void OnClickToBackButton() => onClickToBackButton?.Invoke();

    public void OnClickTips()
    {
        isTipsClick = true;
        onCloseItemsTips?.Invoke();
        if (_levelTips is { } tips) tips.SetActive(!tips.ActiveSelf);
        clickEmptyObjectState?.Invoke(true);
        isTipsClick = false;
    }

    public void OnRecoverTipsState()
    {
        if (!isTipsClick) _levelTips?.SetActive(false);
    }

    /// <summary>A locked card's tap: "not open yet" rises and fades.</summary>
    public void OnClickLockButton()
    {
        if (isTrailerItem || _temporarilyNotUnLockLabel is not { } label) return;
        temporarilyNotUnLockLabelTween?.Kill();
        lockAlphaTween?.Kill();
        label.Color = Color.White;
        label.Alpha = 1;
        label.Node.LocalPosition = new Vector3(0, 5, 0);
        label.Node.SetActive(true);
        temporarilyNotUnLockLabelTween = Tweens.MoveTo(label.Node, new Vector3(0, 100, 0), 0.5f, Space.Local);
        lockAlphaTween = Tweens.To(() => label.Alpha, a => label.Alpha = a, 1f, 1f).OnComplete(() => { if (!label.IsDestroyed) label.Node.SetActive(false); });
    }

    public void OnClickDebugButton()
    {
        _debugPressed = true;
        try { OnClick(); } finally { _debugPressed = false; }
    }

    // ------------------------------------------------------------------ looks

    /// <summary>After any selection: the chosen card toggles its detail look, the others close theirs.</summary>
    public void OnSetLevelSelectState(string id)
    {
        bool open = isUnLock;
        if (Data is { } row && row.LevelID == id)
        {
            bool show = !DetailShown && !isTrailerItem;
            _detailBg?.SetActive(show);
            if (open) { _detailMask?.SetActive(false); _mask?.SetActive(false); }
            else
            {
                _detailMask?.SetActive(show);
                _mask?.SetActive(!show);
            }
        }
        else
        {
            _detailBg?.SetActive(false);
            _detailMask?.SetActive(false);
            _mask?.SetActive(!open);
        }
        SetDepths();
    }

    public void SetDepths()
    {
        int d = DetailShown ? HierarchyDepthShown : HierarchyDepthHidden;
        if (_levelHierarchy is not null) _levelHierarchy.Depth = d;
        if (_levelBgHierarchy is not null) _levelBgHierarchy.Depth = d + 1;
        if (_levelRoleHierarchy is not null) _levelRoleHierarchy.Depth = d + 2;
        if (_levelOtherHierarchy is not null) _levelOtherHierarchy.Depth = d + 3;
    }

    /// <summary>The selected card's panels draw in an explicit order above the others'.</summary>
    public void SetRenderOrder()
    {
        if (_levelBgHierarchy is { } bg)
        {
            bg.RenderQueue = DetailShown ? RenderQueueMode.StartAt : RenderQueueMode.Automatic;
            if (bg.RenderQueue == RenderQueueMode.StartAt) bg.StartingRenderQueue += 200;
        }
        if (_levelOtherHierarchy is { } other)
        {
            other.RenderQueue = other.Node.ActiveSelf ? RenderQueueMode.StartAt : RenderQueueMode.Automatic;
            if (other.RenderQueue == RenderQueueMode.StartAt) other.StartingRenderQueue += 300;
        }
    }

    public void OnRecoverRender()
    {
        if (_levelBgHierarchy is not null) _levelBgHierarchy.RenderQueue = RenderQueueMode.Automatic;
        if (_levelOtherHierarchy is not null) _levelOtherHierarchy.RenderQueue = RenderQueueMode.Automatic;
    }

    public void OnShowGuideFinger(bool show) => _guideFinger?.SetActive(show);

    protected override void OnDestroy()
    {
        temporarilyNotUnLockLabelTween?.Kill();
        lockAlphaTween?.Kill();
    }
}

/// <summary>The beaded line that joins the cards of a page; its segments light up to the last won level.</summary>
public sealed class WorldMapLevelLine : Component
{
    public readonly List<UiSprite> lines = new();

    public void SetLineState(int i, bool on)
    {
        if (i < 0 || i >= lines.Count) return;
        lines[i].Alpha = on ? 1f : 0.5f;
    }
}
