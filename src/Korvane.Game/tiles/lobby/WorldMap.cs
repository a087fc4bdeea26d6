using System.Numerics;
using Korvane.Engine;
using R3;

namespace Zarvo.Woolstack;

/// <summary>
/// The lobby's world map: one area of sixty level balls on a horizontally scrolling meadow, the cursor on what to do
/// next, the area buttons, and the sequence that runs when the lobby is entered after a level.
/// </summary>
public sealed class WorldMap : MonoSingleton<WorldMap>
{
    public const float CursorJumpHeight = 50f;
    public const float AutoPopupDelay = 0.7f;
    public const float AreaSwitchDelay = 0.8f;
    public const float ViewWidth = 2560f, ViewHeight = 900f;
    public const float FirstBallX = -1100f;

    public UiScrollView scroller = null!;
    public SceneNode contents = null!;
    public LevelBallCursor cursor = null!;
    public UiButton btnNextWorld = null!, btnPrevWorld = null!;
    public SceneNode comingSoonFlag = null!;
    public SceneNode worldMapLoading = null!;
    public UiLabel areaTitle = null!;
    /// <summary>The star-pass gauge of the top bar; none in a bare map.</summary>
    public UIStarPassGageLobbyTop? starPassGage;
    /// <summary>The screen-edge movers of the bottom bar and the top bar.</summary>
    public MoveToInOutOfScreen? uiBottomMoveToInOutOfScreen, uiTopMoveToInOutOfScreen;
    public readonly Dictionary<int, LevelBall> dicLevelBalls = new();

    public bool IsLockWorldMapUI { get; set; }
    public int CurrentAreaId { get; private set; }
    /// <summary>The level of the one locked ball that shows the power requirement; 0 when none does.</summary>
    public int ProsperityID;
    /// <summary>Where the scroller is heading (the content's local x) and since when.</summary>
    private float scrollFrom, scrollTo, scrollTime = -1;
    private long lastAcceptedFrame = -100;
    /// <summary>How many times the after-level sequence reached its end (tests read it).</summary>
    public int SequencesDone { get; private set; }

    private PlayerDataManager Pd => PlayerDataManager.Instance;

    /// <summary>The scroll length of an area: the content's travel from its first ball to its last.</summary>
    public static float ContentWidth => FirstBallX + 59 * (WorldMapRules.BallSpacing + 2.35f) + 500f - ViewWidth / 2f;

    /// <summary>The ball's place on the map: from its area's map, else along the default trail.</summary>
    public static Vector2 BallLocalPos(int level) => WorldMapAreas.BallPos(level);

    /// <summary>The round dot of the trail between the balls.</summary>
    public const string PathDotSprite = "Fx_Dot";

    /// <summary>The trail dots between the shown area's balls.</summary>
    private readonly List<SceneNode> pathDots = new();

    // ---- creation

    private IDisposable? sheepSub;

    protected override void Start()
    {
        base.Start();
        sheepSub = TileMessageBroker.Receive<SheepStartMessage>().Subscribe(this, static (_, self) => self.OnSheep());
        worldMapLoading.SetActive(false);
        int id = Pd.GetCurrentWorldAreaId();
        if (IsThisAreaCleared(id)) id = Math.Min(PlayerDataManager.GetMaxWorldAreaID(), id + 1);
        ChangeWorldMap(id);
        starPassGage?.OnStart(Pd.IsFirstIntoLobbyInThisSession);
        if (Pd.IsFirstIntoLobbyInThisSession)
        {
            CheckFocusingLevelObjects();
            LobbyTutorialManager.CheckUnlockMelvarPopup(static () => { });
        }
        else ExcuteLevelComplete();
    }

    public bool IsThisAreaCleared() => IsThisAreaCleared(CurrentAreaId);

    private bool IsThisAreaCleared(int area) =>
        WorldMapRules.IsAreaCleared(Pd.GetMaxStage(), area, level => WorldMapRules.StarBoxAllPaid(Pd, level));

    /// <summary>Shows area id: its sixty balls (fewer for the last, part-filled area), and stores it as the player's area.</summary>
    public void ChangeWorldMap(int id)
    {
        id = Math.Clamp(id, 1, PlayerDataManager.GetMaxWorldAreaID());
        foreach (var ball in dicLevelBalls.Values) { ball.Node.SetActive(false); SceneNode.Destroy(ball.Node); }
        dicLevelBalls.Clear();
        ProsperityID = 0;
        CurrentAreaId = id;
        int first = WorldMapRules.FirstLevelOfArea(id);
        int last = Math.Min(first + WorldMapRules.WorldAreaLevelCount - 1, Math.Max(OptionDataManager.GetMAXLEVEL(), 1));
        for (int level = first; level <= last; level++)
        {
            var ball = LevelBall.Build(contents, this);
            var p = BallLocalPos(level);
            ball.Node.LocalPosition = new Vector3(p.X, p.Y, 0);
            dicLevelBalls[level] = ball;
            ball.SetLevel(level);
        }
        BuildPath(first, last);
        var end = WorldMapAreas.ComingSoonPos(id, last);
        comingSoonFlag.LocalPosition = new Vector3(end.X, end.Y, 0);
        btnNextWorld.Node.SetActive(false);
        btnPrevWorld.Node.SetActive(id > 1);
        LocalizingText.Show(areaTitle, TileText.Of(() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", PopupParts.Text("UI_Lobby_Area", "Meadow"), id)));
        Pd.ChangeCurrentWorldMapID(id);
    }

    /// <summary>Two round dots between each pair of neighbouring balls, so the meadow reads as a trail, as the world map's path does.</summary>
    private void BuildPath(int first, int last)
    {
        foreach (var d in pathDots) SceneNode.Destroy(d);
        pathDots.Clear();
        for (int level = first; level < last; level++)
        {
            var a = BallLocalPos(level);
            var b = BallLocalPos(level + 1);
            for (int k = 1; k <= 2; k++)
            {
                var d = new SceneNode("Path", contents) { LocalPosition = new Vector3(a.X + (b.X - a.X) * k / 3f, a.Y + (b.Y - a.Y) * k / 3f, 0), Layer = contents.Layer };
                var s = d.AddComponent<UiSprite>();
                s.SpriteName = PathDotSprite;
                s.Color = new Color(1f, 0.95f, 0.8f, 0.85f);
                s.Width = s.Height = 24;
                s.Depth = 6;
                pathDots.Add(d);
            }
        }
    }

    public LevelBall? GetLevelBall(int level) => dicLevelBalls.TryGetValue(level, out var b) ? b : null;

    // ---- area switch

    public void OnClickNextWorld()
    {
        if (!Accept()) return;
        if (PlayerDataManager.GetMaxWorldAreaID() < CurrentAreaId + 1)
        {
            PopupManager.Instance.Open<PopupNotice>(E_Popup.PopupNotice)?.SetNoticeDesc(PopupParts.Text("Popup_NextStage_Desc", "More levels are coming soon."));
            return;
        }
        OnClickChangeWorldMap(CurrentAreaId + 1);
    }

    public void OnClickPrevWorld()
    {
        if (!Accept()) return;
        if (CurrentAreaId - 1 > 0) OnClickChangeWorldMap(CurrentAreaId - 1);
    }

    /// <summary>One tap per five frames, as every lobby button.</summary>
    private bool Accept()
    {
        long f = Time.FrameCount;
        if (f - lastAcceptedFrame < 5) return false;
        lastAcceptedFrame = f;
        return true;
    }

    public void OnClickChangeWorldMap(int id)
    {
        var bar = CoinMainUI.Instance;
        bar.SetActiveUI(false);
        bar.SetStarActiveUI(false);
        worldMapLoading.SetActive(true);
        StartRoutine(SwitchArea(id));
    }

    private System.Collections.IEnumerator SwitchArea(int id)
    {
        yield return null;
        ChangeWorldMap(id);
        yield return new WaitForSeconds(AreaSwitchDelay);
        worldMapLoading.SetActive(false);
        var bar = CoinMainUI.Instance;
        bar.SetActiveUI(true);
        bar.SetStarActiveUI(true);
        CheckFocusingLevelObjects();
        CheckAutoNextLevelPopUp();
    }

    // ---- focus without animation

    public void CheckFocusingLevelObjects()
    {
        if (IsThisAreaCleared()) FocusingComingSoon();
        else FocusingOnNextLevel();
    }

    public void FocusingComingSoon()
    {
        btnNextWorld.Node.SetActive(WorldMapRules.ShowNextAreaButton(CurrentAreaId, PlayerDataManager.GetMaxWorldAreaID()));
        SetPosTo(Pd.GetNextLevel());
        cursor.SetPos(comingSoonFlag);
    }

    public void FocusingOnNextLevel() => FocusOn(Pd.GetNextLevel());

    public void FocusingOnLastLevel() => FocusOn(Pd.GetMaxStage());

    private void FocusOn(int level)
    {
        if (GetLevelBall(level) is not { } ball) return;
        SetPosTo(level);
        cursor.SetPos(ball.Node);
    }

    // ---- the entry after a level

    /// <summary>Stars into the played ball, then the cursor on to the next level; the rest runs even when the ball is not shown.</summary>
    public void ExcuteLevelComplete()
    {
        try
        {
            int level = Pd.LastPlayeedLevel, gain = Pd.LastGainStar, count = Pd.GetClearedLevelCount(level);
            // The sequence plays once for a played level: the lobby entered again from the camp is a plain entry. (It
            // replayed on every return, and a first win's replay took the bars out with the way home, for good.)
            Pd.ForgetLastGain();
            if (gain < 1)
            {
                CheckFocusingLevelObjects();
                SequencesDone++;
                return;
            }
            if (count == 1)
            {
                UIMoveOut();
                FocusingOnLastLevel();
            }
            else CheckFocusingLevelObjects();
            // Once the star pass is done, the box's share of the stars shows beside the ball, then the box takes its turn.
            SetNewStarPointToLevelBall(level, gain, () =>
            {
                GetLevelBall(level)?.ShowStarBoxGain(gain);
                SetNewStarPointToStarBox(level);
            });
        }
        catch (Exception e)
        {
            EngineLog.Error("[Woolstack] The lobby's after-level sequence failed: " + e.Message);
            UIMoveIn();
        }
    }

    public void SetNewStarPointToLevelBall(int level, int gain, Action complete)
    {
        var ball = GetLevelBall(level);
        ball?.OnLevelSuccess(gain);
        // The stars fly from the ball into the star-pass gauge, which goes on once it is done (and has paid).
        if (starPassGage is { } g)
        {
            if (ball is not null) g.PlayStarObtainEffect(ball.Node, gain, complete);
            else g.PayWithoutFlight(complete);
        }
        else complete();
    }

    /// <summary>The star boxes' and farms' work after a win (the map stays locked until it reports done); none in a bare map.</summary>
    public Action<int, Action>? starBoxWork;

    public void SetNewStarPointToStarBox(int level)
    {
        if (starBoxWork is { } work && level == Pd.GetMaxStage())
        {
            IsLockWorldMapUI = true;
            work(level, () => { IsLockWorldMapUI = false; AfterStarBox(level); });
            return;
        }
        AfterStarBox(level);
    }

    private void AfterStarBox(int level)
    {
        if (level != Pd.GetMaxStage()) UIMoveIn();
        // The camp link opens after the sixth level: its popup first, the cursor once it closes.
        else if (!LobbyTutorialManager.CheckUnlockMelvarPopup(MoveLevelBallCursor)) MoveLevelBallCursor();
        SequencesDone++;
    }

    public void MoveLevelBallCursor()
    {
        if (!MoveToLevelBallCurorToLevelBall()) MoveToLevelBallCurorToComingSoon();
        Invoke(UIMoveIn, WorldMapRules.LevelBallCursorMoveDuration);
    }

    public bool MoveToLevelBallCurorToLevelBall()
    {
        if (IsThisAreaCleared()) return false;
        int next = Pd.GetNextLevel();
        if (GetLevelBall(next) is not { } ball) return true;
        int target = WorldMapRules.CursorLevel(Pd.GetMaxStage(), HighestPower(), MapDataManager.GetMapData(next)?.needPower ?? 0);
        cursor.MoveTo((GetLevelBall(target) ?? ball).Node);
        ScrollTo(next);
        ball.UnLock();
        Invoke(CheckAutoNextLevelPopUp, AutoPopupDelay);
        return true;
    }

    public void MoveToLevelBallCurorToComingSoon()
    {
        btnNextWorld.Node.SetActive(WorldMapRules.ShowNextAreaButton(CurrentAreaId, PlayerDataManager.GetMaxWorldAreaID()));
        cursor.MoveTo(comingSoonFlag);
        ScrollTo(Pd.GetNextLevel());
    }

    public void CheckAutoNextLevelPopUp()
    {
        if (LobbyTutorialManager.CurrentTutorialType != LobbyTutorialType.NONE || !PlayerDataManager.NeedNextLevelAutoPopUp) return;
        PlayerDataManager.NeedNextLevelAutoPopUp = false;
        int next = Pd.GetNextLevel();
        if (Pd.CanPlayStage(next) && !PopupManager.Instance.IsSamePopUpWithCurrentPopUp(E_Popup.PopupLevelnormalStart))
            PopupManager.Instance.Open<PopupLevelNormalStart>(E_Popup.PopupLevelnormalStart)?.SetLevel(next, true);
    }

    // ---- bars

    public bool BarsOut { get; private set; }

    public void UIMoveOut()
    {
        BarsOut = true;
        uiBottomMoveToInOutOfScreen?.MoveOut(MoveToInOutOfScreen.Direction.BOTTOM, 1.1f);
        uiTopMoveToInOutOfScreen?.MoveOut(MoveToInOutOfScreen.Direction.TOP, 1.1f);
        CoinMainUI.Instance.CoinUIMoveOut();
        btnNextWorld.Node.SetActive(false);
        btnPrevWorld.Node.SetActive(false);
    }

    /// <summary>The harvest: the bottom bar makes room for the flying crops and comes back once they are up.</summary>
    public void OnSheep()
    {
        uiBottomMoveToInOutOfScreen?.MoveOut(MoveToInOutOfScreen.Direction.BOTTOM, 1.1f);
        Invoke(() => uiBottomMoveToInOutOfScreen?.MoveIn(0.5f), GameDefine.SHEEP_CROP_TWEEN_DURATION);
    }

    protected override void OnDestroy()
    {
        sheepSub?.Dispose();
        sheepSub = null;
        base.OnDestroy();
    }

    public void UIMoveIn()
    {
        BarsOut = false;
        uiBottomMoveToInOutOfScreen?.MoveIn(0.5f);
        uiTopMoveToInOutOfScreen?.MoveIn(0.5f);
        CoinMainUI.Instance.CoinUIMoveIn(0.5f);
        btnPrevWorld.Node.SetActive(CurrentAreaId > 1);
    }

    // ---- quick play

    public void OnClickQuickPlay(SceneNode button)
    {
        if (!Accept()) return;
        if (IsLockWorldMapUI)
        {
            PopupManager.Instance.ShowToastMessageLocalKey(button, "Toast_Star_Box_Reward", 0);
            return;
        }
        if (CurrentAreaId < PlayerDataManager.GetMaxWorldAreaID() && IsThisAreaCleared())
        {
            PlayerDataManager.NeedNextLevelAutoPopUp = true;
            OnClickChangeWorldMap(CurrentAreaId + 1);
            return;
        }
        int next = Pd.GetNextLevel();
        int level = WorldMapRules.QuickPlayLevel(next, Pd.CanPlayStage(next), Pd.GetClearStarInfo());
        if (level == 0) PopupManager.Instance.ShowToastMessageLocalKey(button, UIToastMessage.AllLevelsKey, 0);
        else SetLevelStartPopUp(level);
    }

    public static void SetLevelStartPopUp(int level)
    {
        if (PopupManager.Instance.IsSamePopUpWithCurrentPopUp(E_Popup.PopupLevelnormalStart)) return;
        PopupManager.Instance.Open<PopupLevelNormalStart>(E_Popup.PopupLevelnormalStart)?.SetLevel(level, false);
    }

    // ---- scroller

    /// <summary>The live highest creature power of the main game (the cloud, the requirement and the cursor).</summary>
    /// Before the camp's metrics are loaded (the mini-game started on its own) no power gate applies.
    public static Func<int> HighestPower { get; set; } = static () =>
        global::Zarvo.Korvane.InnerMetrics.IsInstalled ? global::Zarvo.Korvane.InnerMetrics.HighestRavoviduPower : int.MaxValue;

    public void ScrollTo(int level) => SetPosTo(level);

    public void SetPosTo(int level)
    {
        float p = WorldMapRules.GetHorizontalNormalizedPos(level, ViewWidth / 2f, ContentWidth);
        scrollFrom = scroller.Node.LocalPosition.X;
        scrollTo = -(p * ContentWidth);
        scrollTime = 0;
        scroller.CurrentMomentum = Vector3.Zero;
    }

    public float ScrollTarget => scrollTo;

    protected override void Update()
    {
        if (scrollTime < 0) return;
        if (scroller.IsDragging) { scrollTime = -1; return; }
        scrollTime += Time.DeltaTime;
        float t = Math.Min(1f, scrollTime / 0.5f);
        float e = 1 - (1 - t) * (1 - t);
        var pos = scroller.Node.LocalPosition;
        scroller.MoveAbsolute(new Vector3(scrollFrom + (scrollTo - scrollFrom) * e, pos.Y, pos.Z));
        if (t >= 1) scrollTime = -1;
    }
}

/// <summary>One level on the map: its number, its look by state, its stars, the power cloud and requirement.</summary>
public sealed class LevelBall : Component
{
    public WorldMap map = null!;
    public UiSprite ball = null!, cloud = null!, prosperity = null!;
    public UiLabel txtLevel = null!, prosperityText = null!;
    public readonly UiSprite[] goStarIcons = new UiSprite[3];
    public UiButton button = null!, buttonProsperity = null!;
    public int Level { get; private set; }
    public LevelBallState State { get; private set; }
    public bool _isLock, _isLockBy3star;

    public static readonly Color LockTint = new(0.75f, 0.75f, 0.8f, 1f);

    internal static LevelBall Build(SceneNode parent, WorldMap map)
    {
        var n = new SceneNode("LevelBall", parent) { Layer = parent.Layer };
        var b = n.AddComponent<LevelBall>();
        b.map = map;
        b.ball = n.AddComponent<UiSprite>();
        b.ball.Width = b.ball.Height = 190;
        b.ball.Depth = 10;
        n.AddComponent<UiCollider>();
        b.button = n.AddComponent<UiButton>();
        b.button.OnClick.Add(b.OnClick);
        b.txtLevel = global::Zarvo.Korvane.TileScreens.Label(n, "Level", "", new Vector3(0, 0, 0), 180, 90, 60, Color.White);
        b.txtLevel.Depth = 14;
        for (int i = 0; i < 3; i++)
        {
            var s = new SceneNode("Star" + i, n) { LocalPosition = new Vector3(-70 + i * 70, -115 + (i == 1 ? -12 : 0), 0), Layer = n.Layer };
            var sp = s.AddComponent<UiSprite>();
            sp.SpriteName = global::Zarvo.Korvane.TileArt.Pic("star", "amber");
            sp.Width = sp.Height = 80;
            sp.Depth = 15;
            b.goStarIcons[i] = sp;
        }
        var c = new SceneNode("Cloud", n) { Layer = n.Layer };
        b.cloud = c.AddComponent<UiSprite>();
        b.cloud.SpriteName = global::Zarvo.Korvane.TileArt.Pic("flower", "cyan");
        b.cloud.Width = b.cloud.Height = 250;
        b.cloud.Alpha = 0.85f;
        b.cloud.Depth = 16;
        var p = new SceneNode("Prosperity", n) { LocalPosition = new Vector3(0, 150, 0), Layer = n.Layer };
        b.prosperity = p.AddComponent<UiSprite>();
        b.prosperity.Sprite = Sprites.White;
        b.prosperity.Color = Color.FromHex("3a2a55");
        b.prosperity.Width = 260;
        b.prosperity.Height = 80;
        b.prosperity.Depth = 17;
        p.AddComponent<UiCollider>();
        b.buttonProsperity = p.AddComponent<UiButton>();
        b.buttonProsperity.OnClick.Add(b.ClickProsperity);
        b.prosperityText = global::Zarvo.Korvane.TileScreens.Label(p, "Text", "", Vector3.Zero, 250, 70, 40, Color.White);
        b.prosperityText.Depth = 18;
        p.SetActive(false);
        return b;
    }

    public void SetLevel(int level)
    {
        Level = level;
        txtLevel.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        CheckState();
        InitStar();
        SetCloudActive();
    }

    private int NeedPower => MapDataManager.GetMapData(Level)?.needPower ?? 0;

    public void CheckState()
    {
        var pd = PlayerDataManager.Instance;
        SetState(WorldMapRules.StateOf(pd.GetClearStar(Level), pd.CanPlayStage(Level), Level == pd.GetNextLevel()));
    }

    public void SetState(LevelBallState state)
    {
        State = state;
        _isLock = state == LevelBallState.Lock;
        _isLockBy3star = state == LevelBallState.LevelClearedWith3Star;
        txtLevel.Node.SetActive(!_isLock);
        ball.Color = Color.White;
        switch (state)
        {
            case LevelBallState.Lock:
                ball.SpriteName = global::Zarvo.Korvane.TileArt.Pic("circle", "cyan");
                ball.Color = LockTint;
                ShowRequirementIfFirst();
                break;
            case LevelBallState.Active: ball.SpriteName = global::Zarvo.Korvane.TileArt.Pic("circle", "green"); break;
            case LevelBallState.Current: ball.SpriteName = global::Zarvo.Korvane.TileArt.Pic("circle", "orange"); break;
            case LevelBallState.LevelClearedWith3Star: ball.SpriteName = global::Zarvo.Korvane.TileArt.Pic("circle", "yellow"); break;
        }
    }

    /// <summary>The first locked ball whose power is not met shows the requirement; a later one that is met frees the display.</summary>
    private void ShowRequirementIfFirst()
    {
        int p = WorldMap.HighestPower(), n = NeedPower;
        if (p < n && map.ProsperityID == 0)
        {
            map.ProsperityID = Level;
            prosperity.Node.SetActive(true);
            prosperityText.Text = WorldMapRules.PowerText(p, n);
        }
        else if (p >= n) map.ProsperityID = 0;
    }

    public void ForceLock() => SetState(LevelBallState.Lock);

    public void UnLock() => CheckState();

    public void SetCloudActive() => cloud.Node.SetActive(WorldMap.HighestPower() < NeedPower);

    public void InitStar() => SetStarIcon(PlayerDataManager.Instance.GetClearStar(Level));

    public int StarsShown { get; private set; }

    private void SetStarIcon(int stars)
    {
        StarsShown = Math.Clamp(stars, 0, goStarIcons.Length);
        for (int i = 0; i < goStarIcons.Length; i++) goStarIcons[i].Node.SetActive(i < StarsShown);
    }

    /// <summary>The new stars of a clear; the star sound follows the animation's beat.</summary>
    public void OnLevelSuccess(int gain)
    {
        int stars = PlayerDataManager.Instance.GetClearStar(Level);
        SetStarIcon(stars);
        CheckState();
        if (gain >= 1 && Enum.TryParse<E_SFX>(WorldMapRules.StarSoundKey(Math.Clamp(stars, 1, 3)), out var sfx))
            Invoke(() => SoundManager.Instance.PlaySFX(sfx), WorldMapRules.StarSoundDelay(stars, 60));
    }

    /// <summary>Stars won inside a star box's range also show beside the ball: the box gauge and the basket they jump into.</summary>
    public void ShowStarBoxGain(int gain)
    {
        var boxes = StarBoxDataManager.Instance;
        if (Node.Parent is not { } parent || boxes.GetSpecByUserLevel(Level) is null || boxes.GetCurrentRow() is null) return;
        StarBoxGage = UILevelBallStarBoxGage.Create(parent, Node.LocalPosition, gain);
        StarBoxBasket = UIStarRecieveBasket.Create(parent, Node, gain);
    }

    public UILevelBallStarBoxGage? StarBoxGage { get; private set; }
    public UIStarRecieveBasket? StarBoxBasket { get; private set; }

    public void OnClick()
    {
        if (_isLock || _isLockBy3star) return;
        if (map.IsLockWorldMapUI)
        {
            PopupManager.Instance.ShowToastMessageLocalKey(Node, "Toast_Star_Box_Reward", 0);
            return;
        }
        PopupManager.Instance.Open<PopupLevelNormalStart>(E_Popup.PopupLevelnormalStart)?.SetLevel(Level, false);
        SoundManager.Instance.PlaySFX(E_SFX.zm_ui_click);
    }

    /// <summary>A tap on the power requirement says what is needed; the level's failure popup has no place in the lobby.</summary>
    public void ClickProsperity()
    {
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            PopupParts.Text("Popup_Need_Power", "Your camp needs {0} creature power to open this level."), NeedPower);
        PopupManager.Instance.Open<PopupNotice>(E_Popup.PopupNotice)?.SetNoticeDesc(text);
    }
}

/// <summary>The cursor over what to do next: placed at once or jumping there.</summary>
public sealed class LevelBallCursor : Component
{
    public SceneNode? Target { get; private set; }
    private Vector3 from, to;
    private float t = -1;

    private float shownScale = 1f;

    public void SetPos(SceneNode target)
    {
        Target = target;
        t = -1;
        shownScale = 1f;
        Node.LocalPosition = Above(target, 1f);
    }

    /// <summary>Takes its place over the ball again (the farm fields are laid after the map first placed it).</summary>
    public void Refit()
    {
        if (Target is { IsDestroyed: false } target && !IsJumping) Node.LocalPosition = Above(target, shownScale);
    }

    /// <summary>The heart's half size in the map's units.</summary>
    public const float HalfSize = 55;

    /// <summary>
    /// Over the ball, or under it where a farm field's panel lies over that spot (a field hangs over some balls; the
    /// next level to play has no stars under it yet).
    /// </summary>
    private static Vector3 Above(SceneNode target, float scale)
    {
        var lift = new Vector3(0, 110 * scale + 40, 0);
        var over = target.LocalPosition + lift;
        return OnAField(target.Parent, over) ? target.LocalPosition - lift : over;
    }

    /// <summary>Whether the heart at a spot of the map's content would lie on a farm field's panel.</summary>
    public static bool OnAField(SceneNode? map, Vector3 at)
    {
        if (map is null) return false;
        var children = map.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].GetComponent<UIFarmField>() is not { bg: { } bg } field) continue;
            var c = field.Node.LocalPosition;
            if (MathF.Abs(at.X - c.X) < bg.Width / 2f + HalfSize && MathF.Abs(at.Y - c.Y) < bg.Height / 2f + HalfSize) return true;
        }
        return false;
    }

    public void MoveTo(SceneNode target)
    {
        if (ReferenceEquals(target, Target)) return;
        Target = target;
        SoundManager.Instance.PlaySFX(E_SFX.zm_move_level_ball);
        from = Node.LocalPosition;
        shownScale = 1.2f;
        to = Above(target, 1.2f);
        t = 0;
    }

    public bool IsJumping => t >= 0;

    protected override void Update()
    {
        if (t < 0) return;
        t += Time.DeltaTime / WorldMapRules.LevelBallCursorMoveDuration;
        float k = Math.Min(1f, t);
        var p = Vector3.Lerp(from, to, k);
        p.Y += MathF.Sin(k * MathF.PI) * WorldMap.CursorJumpHeight;
        Node.LocalPosition = p;
        if (k >= 1) t = -1;
    }
}
