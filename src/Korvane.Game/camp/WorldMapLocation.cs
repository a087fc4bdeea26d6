using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// One level node of the world map: binds a regular level (and optionally a challenge) to the node, picks the active
/// one, draws the node (title plate, backdrop, reward icon, camp star count, dead land over the icon), hands taps to
/// the manager and holds the unlock rules the manager focuses by. Child offsets are in node pixels
/// (<see cref="PixelsPerUnit"/> of them to a world unit).
/// </summary>
public sealed class WorldMapLocation : Component, ISceneNodeInputListener
{
    public const float PixelsPerUnit = 420f;
    public const string InProgressTerm = "Script/Level_InProgressLabel";
    public const string NoLevelIdMessage = "There is a level marker that has no level ID set on it. Currently, this is not supported.";
    public const string ChallengeOnlyMessage = "There is a level marker that has no regular level ID set for it, but does have a Challenge Level ID set. Currently, this is not supported. All challenges must have a regular level ID set that they will turn into once the challenge is completed.";
    public const string InvalidRegularMessage = "Level Marker has invalid regular level ID: ";
    public const string InvalidChallengeMessage = "Level Marker has invalid challenge level ID: ";

    public static readonly Color colorGrey = Rgb(104, 103, 103), colorOrage = Rgb(128, 62, 8), colorGreen = Rgb(25, 123, 9);

    private static bool UnlockAllLevels => DEBUG.UnlockAllLevels;

    /// <summary>The test-challenges developer flag: every challenge stays the active level.</summary>
    public static bool TestChallengesMode;

    /// <summary>The preference: the level last entered from the chapter menu or the level card.</summary>
    public const string SelectLevelPreference = "K_SelectLevelData";

    public string m_levelID = "", m_challengeLevelID = "";
    public SceneNode? m_challengeIconLocator, MainIcon, DrawnObjectObj, guideArrow, BigHomeStar, Sprite_NotComplete, Sprite_Complete, InProgressMark;
    public TextRenderer? title, BigHomeStar_StarCount;
    public SpriteRenderer? titleBg, Bg, Bg_Big;
    /// <summary>Backdrop sprite names (found by name); the three title plates: won, locked, open.</summary>
    public List<string> bgSprite = new(), titleBgSprite = new() { WorldMapArt.PlateWon, WorldMapArt.PlateLocked, WorldMapArt.PlateOpen };
    public int unOpenChapter = 5;

    public LevelData? m_regularLevelData, m_challengeLevelData;
    public readonly List<WorldMapLocation> m_unlockList = new();
    public Vector3 m_originalPosition, m_originalScale;
    public bool ImmuneToDeath;
    public MapIconDeadLand? m_death;
    public Color TitleOutlineColor;
    /// <summary>Set-up passed: the node has its rows (a node whose ids are bad is destroyed).</summary>
    public bool IsSetUp { get; private set; }
    public bool Enlarged { get; private set; }

    /// <summary>The owner of taps; the manager sets it.</summary>
    public WorldMapManager? Manager;

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    // ------------------------------------------------------------------ rows and rules

    public bool HasChallengeLevel => m_challengeLevelID.Length > 0;
    public bool HasRegularLevel => m_levelID.Length > 0;

    private bool ChallengeOpen => m_challengeLevelData is { } c && (c.IsChallenge ? c.TimesWon < 3 : c.TimesWon == 0);

    public string ActiveLevelID => HasChallengeLevel && (TestChallengesMode || ChallengeOpen) ? m_challengeLevelID : m_levelID;
    public LevelData? ActiveLevelData => m_challengeLevelData is not null && ChallengeOpen ? m_challengeLevelData : m_regularLevelData;

    public bool IsUnlocked
    {
        get
        {
            if (m_regularLevelData is not { } r) return false;
            if (r.StartsVisible || UnlockAllLevels || r.TimesWon > 0 || m_challengeLevelData is { TimesWon: > 0 }) return true;
            foreach (var p in r.Parents) if (p.TimesWon > 0) return true;
            return false;
        }
    }

    public bool Unlocked => IsUnlocked;
    public bool Locked => !IsUnlocked;
    public bool UnOpenChapter => ActiveLevelData is { } a && a.ChapterID < unOpenChapter;
    public bool IsSecret => ActiveLevelData is { IsSecret: true };
    public bool IsCamp => ActiveLevelData is { IsAHomeArea: true };
    public bool ShouldBeVisible => IsUnlocked || UnlockAllLevels;
    public bool StartsVisibleOnMap => m_challengeLevelData is { } c ? c.StartsVisible : m_regularLevelData?.StartsVisible ?? false;
    public bool ShouldActivateChildrenOnMap => m_challengeLevelData is { TimesWon: > 0 } || m_regularLevelData is { TimesWon: > 0 };

    /// <summary>A focus candidate: starts visible (or unlock-all), or a parent was won and the node's chapter is open.</summary>
    public bool IsCurrentLevelUnLock(LevelData? row)
    {
        if (row is null) return false;
        if (row.StartsVisible || UnlockAllLevels) return true;
        foreach (var p in row.Parents)
            if (p.TimesWon > 0) return UnOpenChapter;
        return false;
    }

    /// <summary>The level to come back to: won, not fully complete, and the one last entered from the card.</summary>
    public bool IsCurrentLevelUnLockInBack(LevelData? row) =>
        row is not null && row.TimesWon > 0 && !row.IsLevelComplete && row.LevelID == K_SelectLevelData;

    public static string K_SelectLevelData
    {
        get => Preferences.GetString(SelectLevelPreference, "");
        set { Preferences.SetString(SelectLevelPreference, value ?? ""); Preferences.Save(); }
    }

    // ------------------------------------------------------------------ set-up

    /// <summary>Checks the ids and takes the rows, then draws the node; false (and the node destroyed) when an id is bad.</summary>
    public bool Init()
    {
        IsSetUp = false;
        string? fault = null;
        if (m_levelID.Length == 0) fault = m_challengeLevelID.Length > 0 ? ChallengeOnlyMessage : NoLevelIdMessage;
        else if (Row(m_levelID) is not { } regular) fault = InvalidRegularMessage + m_levelID;
        else if (m_challengeLevelID.Length > 0 && Row(m_challengeLevelID) is null) fault = InvalidChallengeMessage + m_challengeLevelID;
        else
        {
            m_regularLevelData = regular;
            m_challengeLevelData = m_challengeLevelID.Length > 0 ? Row(m_challengeLevelID) : null;
        }
        if (fault is not null)
        {
            GuiManager.ErrorMessage(fault);
            SceneNode.Destroy(Node);
            return false;
        }
        IsSetUp = true;
        var active = ActiveLevelData!;
        ImmuneToDeath = MainIcon is null || active.IsAHomeArea || active.IsSecret || HasChallengeLevel;
        if (MainIcon is not null && MainIcon.GetComponent<SpriteRenderer>() is null)
        {
            GuiManager.ErrorMessage("WorldMapLocation for level [" + ActiveLevelID + "] has a MainIcon set, but it must be wrong because it has no sprite renderer.");
            ImmuneToDeath = true;
        }
        m_originalPosition = Node.Position;
        m_originalScale = Node.LocalScale;
        InProgressMark?.SetActive(false);
        if (title is not null)
        {
            var key = active.M_LocKey_OnMap;
            var text = key.Length > 0 ? ScriptLocalization.Get(key) : active.LevelID;
            title.Text = text.Replace("{0}", active.LevelChainNumber, StringComparison.Ordinal);
        }
        RefreshTitleLook();
        var bgName = FindNeedSprite(bgSprite, active.LevelBgIcon);
        if (Bg is not null) Bg.Sprite = bgName is null ? null : Sprites.Get(bgName);
        if (Bg_Big is not null) Bg_Big.Sprite = bgName is null ? null : Sprites.Get(bgName);
        LevelClickState(false);
        UpdateBigHomeStar();
        UpdateDeadState();
        if (DrawnObjectObj is not null && m_regularLevelData!.LocationReward1.Length > 0) AddRewardIcon(m_regularLevelData.LocationReward1);
        guideArrow?.SetActive(false);
        return true;
    }

    // A quiet lookup: a missing id is reported once, by the set-up's own message.
    private static LevelData? Row(string id) => LevelDataManager.LevelData.TryGetValue(id, out var r) ? r : null;

    /// <summary>Title plate and outline colour by state: won green, open orange, locked grey.</summary>
    public void RefreshTitleLook()
    {
        if (ActiveLevelData is not { } a) return;
        int plate;
        if (a.TimesWon > 0) { plate = 0; TitleOutlineColor = colorGreen; }
        else if (a.StartsVisible || AnyParentWon(a)) { plate = 2; TitleOutlineColor = colorOrage; }
        else { plate = 1; TitleOutlineColor = colorGrey; }
        if (titleBg is not null && plate < titleBgSprite.Count) titleBg.Sprite = Sprites.Get(titleBgSprite[plate]);
        if (title is not null)
        {
            var s = title.Style;
            s.Effect = TextEffect.Outline8; s.EffectColor = TitleOutlineColor; s.EffectDistance = new Vector2(3, 3);
            title.Style = s;
        }
    }

    private static bool AnyParentWon(LevelData row)
    {
        foreach (var p in row.Parents) if (p.TimesWon > 0) return true;
        return false;
    }

    public static string? FindNeedSprite(List<string> names, string name)
    {
        foreach (var n in names) if (n == name) return n;
        return null;
    }

    private void AddRewardIcon(string objectName)
    {
        var icon = new SceneNode("RewardIcon", DrawnObjectObj) { LocalPosition = Vector3.Zero, LocalScale = new Vector3(-1, 1, 1) };
        var r = icon.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(objectName);
        r.SortingOrder = SortIcon + 2;
        if (r.Sprite is { } s && s.Rect.Width > 0)
        {
            // About 150 node pixels across, whatever the object art's own size.
            float k = 150f / PixelsPerUnit / (s.Rect.Width / s.PixelsPerUnit);
            icon.LocalScale = new Vector3(-k, k, 1);
        }
    }

    /// <summary>Sorting orders of the node's parts (the map draws in the default layer).</summary>
    public const int SortBg = 10, SortIcon = 20, SortTitle = 40;

    // ------------------------------------------------------------------ looks

    // The plates are wide enough for the longest name of any language ("Prado de flores de ensueño") to shrink no
    // further than about 12 px at 1280x720 and the map's widest zoom.
    public static readonly (Vector3 TitlePos, Vector2 TitleSize, float FontSize, float IconScale, Vector3 IconPos) NormalLook =
        (new Vector3(-5, 326.5f, 0), new Vector2(620, 111), 48, 1f, new Vector3(-180, -120, 0));
    public static readonly (Vector3 TitlePos, Vector2 TitleSize, float FontSize, float IconScale, Vector3 IconPos) EnlargedLook =
        (new Vector3(-5, 367.5f, 0), new Vector2(744, 133), 56, 1.5f, new Vector3(-180, -160, 0));

    /// <summary>Where the title plate stands in the node's units before any slide clear of the map's buttons.</summary>
    public Vector3 TitleHome => (Enlarged ? EnlargedLook : NormalLook).TitlePos / PixelsPerUnit;

    public void LevelClickState(bool enlarged)
    {
        Enlarged = enlarged;
        var look = enlarged ? EnlargedLook : NormalLook;
        Bg?.Node.SetActive(!enlarged);
        Bg_Big?.Node.SetActive(enlarged);
        if (titleBg is not null)
        {
            titleBg.Node.LocalPosition = look.TitlePos / PixelsPerUnit;
            titleBg.Size = look.TitleSize / PixelsPerUnit;
        }
        if (title is not null)
        {
            var s = title.Style; s.Size = look.FontSize; title.Style = s;
            title.Size = new Vector2(look.TitleSize.X - 40, look.TitleSize.Y) / PixelsPerUnit;
        }
        if (DrawnObjectObj is not null)
        {
            DrawnObjectObj.LocalScale = new Vector3(look.IconScale, look.IconScale, 1);
            DrawnObjectObj.LocalPosition = look.IconPos / PixelsPerUnit;
        }
    }

    public void UpdateBigHomeStar()
    {
        if (BigHomeStar is null) return;
        int stars = ActiveLevelData?.HomeStats?.m_starsEarned ?? 0;
        BigHomeStar.SetActive(stars > 0);
        if (stars > 0 && BigHomeStar_StarCount is not null) BigHomeStar_StarCount.Text = stars.ToString(CultureInfo.InvariantCulture);
    }

    public void ToggleLockedState(bool locked)
    {
        Sprite_NotComplete?.SetActive(locked);
        Sprite_Complete?.SetActive(!locked);
    }

    public void SetGuideArrow(bool on) => guideArrow?.SetActive(on);
    public void HideInProgressText() => InProgressMark?.SetActive(false);

    /// <summary>Shows the in-progress mark while the level has a board save to come back to.</summary>
    public void ShowInProgressIfSaved(Func<string, bool> hasSave)
    {
        if (InProgressMark is null || ActiveLevelData is not { } a) return;
        InProgressMark.SetActive(!a.IsAHomeArea && hasSave(a.LevelID));
    }

    /// <summary>The completion sparkle at the node, a step toward the camera.</summary>
    public SceneNode AddNewlyCompletedParticles()
    {
        var n = new SceneNode("ParticleRoot_MapLoc_Unlocked", Node) { LocalPosition = new Vector3(0, 0, -1) };
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get("Fx_Sparkle");
        r.SortingOrder = SortTitle + 10;
        n.LocalScale = new Vector3(2.5f, 2.5f, 1);
        Tweens.ScaleTo(n, new Vector3(4f, 4f, 1), 1.4f);
        Tweens.Fade(r, 0, 1.5f).OnComplete(() => SceneNode.Destroy(n));
        return n;
    }

    // ------------------------------------------------------------------ dead land

    /// <summary>The dead-land degree this node's icon should carry now (0 for a won level without stars).</summary>
    public int DeadTarget(int deathLevels) => ActiveLevelData?.GetMapLocationDeadLevel(deathLevels) ?? 0;

    public void UpdateDeadState() => UpdateDeadState(Component_FilledWithDeath.LowToHighDeadLevels.Count);

    public void UpdateDeadState(int deathLevels)
    {
        if (ImmuneToDeath || MainIcon is null) return;
        int target = DeadTarget(deathLevels);
        if (target < 1 && m_death is null) return;
        if (m_death is not null && m_death.DeadLevelValue == target) return;
        if (m_death is not null) { m_death.Clear(); m_death = null; }
        if (target < 1) return;
        m_death = MainIcon.GetComponent<MapIconDeadLand>() ?? MainIcon.AddComponent<MapIconDeadLand>();
        m_death.Apply(target);
        if (!IsSecret && target == deathLevels)
        {
            // A few dark motes drifting over the fully dead icon.
            var p = new SceneNode("Particles_DeadLevel", Node) { LocalPosition = new Vector3(0, 0, -0.5f) };
            for (int i = 0; i < 4; i++)
            {
                var mote = new SceneNode("Mote", p) { LocalPosition = new Vector3((i - 1.5f) * 0.16f, 0.05f + (i % 2) * 0.14f, 0), LocalScale = new Vector3(0.35f, 0.35f, 1) };
                var r = mote.AddComponent<SpriteRenderer>();
                r.Sprite = Sprites.Get("Fx_Dot");
                r.Color = new Color(0.3f, 0.24f, 0.36f, 0.55f);
                r.SortingOrder = SortIcon + 5;
                Tweens.MoveBy(mote, new Vector3(0, 0.12f, 0), 1.2f + i * 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            }
        }
    }

    public void UpdateElementVisibility() => UpdateDeadState();

    // ------------------------------------------------------------------ taps

    /// <summary>Taps ignored while the camera pans, over the HUD, or on a node whose chapter is closed.</summary>
    public void OnClick()
    {
        if (CameraManager.Instance is { CameraBeingDragged: true } || InputManager.Vitr_HasPriority) return;
        var guide = GuideManager.Instance;
        if (guide.IsInWorldMapStep && Locked) { Manager?.ShowHeadlineGuideTip(); return; }
        if (!UnOpenChapter) return;
        if (guide.CurrentGuideStep == GuideStep.Step16) { SetGuideArrow(false); guide.CurrentGuideStep = GuideStep.Step16A; }
        (Manager ?? WorldMapManager.Instance)?.LevelClicked(ActiveLevelID);
    }

    public void On_SceneNode_Tapped() => OnClick();
    public void On_SceneNode_DoubleTapped() => OnClick();
    public void On_SceneNode_Held() { }
    public void On_SceneNode_Released() { }
    public void On_SceneNode_Hovered() { }
}

/// <summary>Dead land laid over a location's icon: the icon's sprite takes the dead tint of its degree (the shared HSV material).</summary>
public sealed class MapIconDeadLand : Component
{
    public int DeadLevelValue;
    private Material? previous;
    private bool applied;

    public void Apply(int level)
    {
        DeadLevelValue = level;
        if (GetComponent<SpriteRenderer>() is not { } r) return;
        if (!applied) { previous = r.SharedMaterial; applied = true; }
        // Degree n of the map is the n-th dead level from the lightest.
        var levels = Component_FilledWithDeath.LowToHighDeadLevels;
        if (level >= 1 && level <= levels.Count) r.SharedMaterial = DeadLevel.GetSharedMaterialForSpriteAtDeadLevel(r, levels[level - 1]);
    }

    /// <summary>Takes the dead land off: the icon gets back its own material.</summary>
    public void Clear()
    {
        if (applied && GetComponent<SpriteRenderer>() is { } r) r.SharedMaterial = previous;
        applied = false;
        DeadLevelValue = 0;
        SceneNode.Destroy(this);
    }
}
