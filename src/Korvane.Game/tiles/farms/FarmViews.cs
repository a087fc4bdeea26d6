using System.Numerics;
using Korvane.Engine;
using R3;

namespace Zarvo.Woolstack;

/// <summary>
/// The farms and star boxes on the lobby: the fields of the shown area, the harvest button, the box view, the
/// after-level work (box chain, new crop, the harvest lesson), the harvest's flying icons and the coin-source hooks.
/// </summary>
public sealed class FarmLobby : Component
{
    public WorldMap map = null!;
    public UIFarmSheepButton sheepButton = null!;
    public UIStarBox starBox = null!;
    public readonly List<UIFarmField> fieldViews = new();
    private readonly List<(SceneNode node, SheepIconFlight flight)> icons = new();
    private int shownArea = -1;
    private float tick;
    private IDisposable? sheepSub, arriveSub, levelSub;

    private static PlayerDataManager Pd => PlayerDataManager.Instance;

    public static FarmLobby Build(SceneNode root, WorldMap map, SceneNode bottomBar)
    {
        var lobby = root.AddComponent<FarmLobby>();
        lobby.map = map;
        lobby.sheepButton = UIFarmSheepButton.Build(bottomBar, new Vector3(-920, -600, 0));
        lobby.starBox = UIStarBox.Build(map.contents);
        map.starBoxWork = lobby.AfterLevel;
        return lobby;
    }

    public static void RegisterPopups(PopupList list)
    {
        if (list.dicPopupList.ContainsKey(E_Popup.PopupInSheep)) return;
        list.Add(E_Popup.PopupInSheep, PopupInSheep.Build);
        list.Add(E_Popup.PopupNewCrop, PopupNewCrop.Build);
        list.Add(E_Popup.PopupPickGame, PopupPickGame.Build);
        list.Add(E_Popup.PopupStarBoxCropComplete, PopupStarBoxCropComplete.Build);
    }

    /// <summary>Tables and hooks the farms need, for the lobby and for the gallery.</summary>
    public static void Ready()
    {
        FarmDataManager.Instance.EnsureInit();
        StarBoxDataManager.Instance.EnsureInit();
        FarmSaveCheck.Clean(Pd, FarmDataManager.Instance, StarBoxDataManager.Instance, m => EngineLog.Warning("[Woolstack] " + m));
        RegisterPopups(PopupManager.Instance.popupList);
        CoinSourceFarms.HasFarm = static () => FarmDataManager.Instance.HasMyFarmLeastOne();
        CoinSourceFarms.AlreadyHarvested = static () => FarmDataManager.Instance.MaxLevelHarvested();
        CoinSourceFarms.OpenHarvest = static close => OpenHarvest(close);
    }

    public static void OpenHarvest(Action? close)
    {
        RegisterPopups(PopupManager.Instance.popupList);
        if (PopupManager.Instance.IsSamePopUpWithCurrentPopUp(E_Popup.PopupInSheep)) return;
        if (PopupManager.Instance.Open<PopupInSheep>(E_Popup.PopupInSheep, close) is null) close?.Invoke();
    }

    protected override void Start()
    {
        Ready();
        var fm = FarmManager.Instance;
        fm.PlayUnvisibleEffect = PlayUnvisibleEffect;
        sheepSub = TileMessageBroker.Receive<SheepStartMessage>().Subscribe(this, static (_, self) => self.OnSheep());
        arriveSub = TileMessageBroker.Receive<SheepCropArriveAtTopMessage>().Subscribe(static _ => FarmManager.Instance.OnSheepCropArrive());
        levelSub = TileMessageBroker.Receive<ChangeUserLevel>().Subscribe(this, static (_, self) =>
        {
            FarmManager.Instance.ChangeUserLevel();
            self.sheepButton.Refresh();
            self.starBox.Refresh();
        });
        sheepButton.Refresh();
        starBox.Refresh();
    }

    protected override void OnDestroy()
    {
        sheepSub?.Dispose();
        arriveSub?.Dispose();
        levelSub?.Dispose();
        FarmManager.Instance.ChangeWorldMapArea();
    }

    private void OnSheep()
    {
        FarmManager.Instance.OnSheep();
        sheepButton.OnSheep();
    }

    protected override void Update()
    {
        if (map.CurrentAreaId != shownArea) BuildFields(map.CurrentAreaId);
        float dt = Time.DeltaTime;
        tick += dt;
        if (tick >= 1f)
        {
            tick -= 1f;
            FarmManager.Instance.OnTimeTick();
            sheepButton.Tick();
        }
        for (int i = 0; i < fieldViews.Count; i++) fieldViews[i].Step(dt);
        for (int i = icons.Count - 1; i >= 0; i--)
        {
            var (node, flight) = icons[i];
            flight.Advance(dt);
            var p = flight.Position;
            node.LocalPosition = new Vector3(p.X, p.Y, 0);
            float s = flight.Scale;
            node.LocalScale = new Vector3(s, s, 1);
            if (!flight.Arrived) continue;
            SceneNode.Destroy(node);
            icons.RemoveAt(i);
            TileMessageBroker.Publish(new SheepCropArriveAtTopMessage());
        }
    }

    /// <summary>The fields of an area: each field sits under (or over) the ball of its unlock level.</summary>
    private void BuildFields(int area)
    {
        shownArea = area;
        foreach (var v in fieldViews) SceneNode.Destroy(v.Node);
        fieldViews.Clear();
        var fm = FarmManager.Instance;
        fm.ChangeWorldMapArea();
        int first = WorldMapRules.FirstLevelOfArea(area), last = first + WorldMapRules.WorldAreaLevelCount - 1;
        foreach (var field in FarmDataManager.Instance.dicFarmFieldsByFieldID.Values)
        {
            if (field.unlockLevel < first || field.unlockLevel > last) continue;
            var spot = WorldMapAreas.Field(field.fieldID, field.unlockLevel) ?? WorldMapAreas.DefaultField(field.fieldID, field.unlockLevel, field.connectedFarmSpec.cropsType);
            var view = UIFarmField.Build(map.contents, field, spot, this);
            fieldViews.Add(view);
            view.logic.SetUp(fm, FarmDataManager.Instance);
            view.Refresh();
        }
        // The heart over the next level keeps clear of the fields just laid.
        map.cursor?.Refit();
        starBox.Refresh();
    }

    /// <summary>Creates a crop's harvest icons at its launch points, flying to the coin counter.</summary>
    internal int LaunchIcons(UIFarmField field, Crop crop, Vector2 cropPos)
    {
        var target = CoinTargetInMap();
        var kind = crop.cropsType switch { CropsType.Apple => SheepIconKind.Apple, CropsType.Corn => SheepIconKind.Corn, _ => SheepIconKind.Plain };
        foreach (var p in crop.sheepStartTransforms)
        {
            var start = new Vector2(field.Node.LocalPosition.X + cropPos.X + p.X, field.Node.LocalPosition.Y + cropPos.Y + p.Y);
            icons.Add((Icon(CropArt.Sprite(crop.cropsType, 3), start), new SheepIconFlight(start, target, false, kind, EngineTileRandom.Instance)));
        }
        return crop.sheepStartTransforms.Count;
    }

    /// <summary>Ripe farms out of view send coins from the map's edge along a path to the counter.</summary>
    private void PlayUnvisibleEffect()
    {
        int hidden = 0;
        foreach (var v in fieldViews) if (v.logic.CanSheep && !v.InView()) hidden++;
        if (hidden == 0) return;
        var target = CoinTargetInMap();
        var offset = new Vector2(EngineTileRandom.Instance.Next(3) * 100, -(1 + EngineTileRandom.Instance.Next(5)) * 100);
        var start = new Vector2(-map.scroller.Node.LocalPosition.X + WorldMap.ViewWidth / 2f + 100, -300) + offset;
        var flight = new SheepIconFlight(start, target, true, SheepIconKind.Plain, EngineTileRandom.Instance);
        icons.Add((Icon(global::Zarvo.Korvane.TileArt.Gold, start), flight));
        FarmManager.Instance.CurrentCreatedFxCrop++;
    }

    private SceneNode Icon(string sprite, Vector2 at)
    {
        var n = new SceneNode("FxSheepCrop", map.contents) { LocalPosition = new Vector3(at.X, at.Y, 0), Layer = map.contents.Layer };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite;
        s.Width = s.Height = 60;
        s.Depth = 40;
        return n;
    }

    /// <summary>The coin counter's icon, on the screen, as a point of the scrolled map (top right when there is no bar).</summary>
    private Vector2 CoinTargetInMap()
    {
        var cam = map.contents.GetComponentInParent<UiRoot>()?.UiCamera;
        if (!CoinMainUI.HasInstance || cam is null) return new(-map.scroller.Node.LocalPosition.X + 900, 660);
        var screen = CoinMainUI.Instance.GetCoinIconScreenPoint();
        var world = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        var local = map.contents.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    // ---- after a level

    /// <summary>After the star pass: the box chain when its last level was cleared, then a farm's new crop.</summary>
    private void AfterLevel(int level, Action done)
    {
        void NewCropThen()
        {
            CheckNewCrop(level);
            done();
        }
        starBox.Refresh();
        if (starBox.run is { } run)
        {
            run.WorkComplete = NewCropThen;
            run.ExcuteLevelSuccess();
        }
        else NewCropThen();
    }

    /// <summary>The first time a farm's last level is cleared: its new crop, then the harvest lesson on the first farm.</summary>
    private void CheckNewCrop(int level)
    {
        if (level != Pd.GetMaxStage()) return;
        var farm = FarmDataManager.Instance.GetDataByLevel(level);
        if (farm is null || farm.endLevel != level) return;
        var prefs = FarmDataManager.Instance.Prefs;
        string key = "PopupNewCrop_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (prefs.Has(key)) return;
        prefs.SetInt(key, 1);
        var popup = PopupManager.Instance.Open<PopupNewCrop>(E_Popup.PopupNewCrop, () =>
        {
            FarmManager.Instance.ChangeUserLevel();
            sheepButton.Refresh();
            LobbyTutorialManager.TutorialStart(LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON);
        });
        popup?.SetCrop(farm.cropsType);
    }
}

/// <summary>A field on the map: its ground, its crops by stage, a click that opens the harvest when due.</summary>
public sealed class UIFarmField : Component
{
    public readonly FarmField logic = new();
    public UiSprite bg = null!;
    public SceneNode cropField = null!;
    /// <summary>The closed field's look: its crops dimmed, the lock and the level it opens at.</summary>
    public SceneNode lockCover = null!;
    public UiLabel unlockText = null!;
    public readonly List<(Crop crop, UiSprite sprite, Vector2 pos)> crops = new();
    /// <summary>The panel art a field's soil is drawn on, tinted with <see cref="Ground"/>.</summary>
    public const string FieldSprite = "Panel";

    public static readonly Color Ground = Color.FromHex("8a5a34"), ClosedGround = new(0.3f, 0.2f, 0.13f, 0.85f), ClosedCrop = new(0.42f, 0.42f, 0.45f, 0.8f);
    private FarmLobby lobby = null!;
    private int shownStage = -1;
    private bool shownOpen;

    internal static UIFarmField Build(SceneNode parent, FarmFieldData data, FarmFieldAssetData spot, FarmLobby lobby)
    {
        var n = new SceneNode("FarmField" + data.fieldID, parent) { LocalPosition = new Vector3(spot.fieldPos.X, spot.fieldPos.Y, 0), Layer = parent.Layer };
        var v = n.AddComponent<UIFarmField>();
        v.lobby = lobby;
        v.logic.fieldID = data.fieldID;
        v.logic.unlockLevel = data.unlockLevel;
        v.logic.cropsType = data.connectedFarmSpec.cropsType;
        v.logic.OpenHarvest = () => FarmLobby.OpenHarvest(null);
        // The field's soil on the game's own panel art (rounded and framed, as the main game's cells are), not a flat square.
        v.bg = n.AddComponent<UiSprite>();
        v.bg.SpriteName = FieldSprite;
        v.bg.Type = SpriteType.Sliced;
        v.bg.Color = Ground;
        v.bg.Width = (int)spot.sizeDelta.X;
        v.bg.Height = (int)spot.sizeDelta.Y;
        v.bg.Depth = 7;
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(() => v.logic.OnClick());
        v.cropField = new SceneNode("Crops", n) { Layer = n.Layer };
        for (int i = 0; i < spot.cropPosList.Count; i++)
        {
            var pos = spot.cropPosList[i];
            var c = new SceneNode("Crop" + i, v.cropField) { LocalPosition = new Vector3(pos.X, pos.Y, 0), Layer = n.Layer };
            var s = c.AddComponent<UiSprite>();
            s.SpriteName = CropArt.Sprite(data.connectedFarmSpec.cropsType, 3);
            s.Width = s.Height = 90;
            s.Depth = 8;
            var crop = new Crop();
            crop.sheepStartTransforms.Add(Vector2.Zero);
            if (data.connectedFarmSpec.cropsType == CropsType.Corn) crop.sheepStartTransforms.Add(new Vector2(20, 10));
            var captured = (crop, s, pos);
            crop.IsVisible = v.InView;
            crop.Launcher = cr => v.lobby.LaunchIcons(v, cr, captured.pos);
            v.logic.crops.Add(crop);
            v.crops.Add(captured);
        }
        // The name stands on the side of the field away from its level's ball: the heart over the next level to play
        // stands between the ball and the field, and would hide a name laid there.
        float nameY = NameOnTop(spot.fieldPos, WorldMapAreas.BallPos(data.unlockLevel)) ? spot.sizeDelta.Y / 2f + 20 : -spot.sizeDelta.Y / 2f - 20;
        var lbl = global::Zarvo.Korvane.TileScreens.Label(n, "Name", FarmDataManager.FarmName(data.connectedFarmSpec), new Vector3(0, nameY, 0), 300, 50, 30, Color.White);
        lbl.Depth = 9;
        v.BuildLockCover(data, spot);
        return v;
    }

    /// <summary>
    /// What a closed field shows: the crops it will grow, greyed, at its crop spots; the lock in the middle; and under
    /// it the level the field opens at (it opens once that level is the next to play).
    /// </summary>
    private void BuildLockCover(FarmFieldData data, FarmFieldAssetData spot)
    {
        lockCover = new SceneNode("Locked", Node) { Layer = Node.Layer };
        string crop = CropArt.Sprite(data.connectedFarmSpec.cropsType, 3);
        for (int i = 0; i < spot.cropPosList.Count; i++)
        {
            var pos = spot.cropPosList[i];
            var c = new SceneNode("DimCrop" + i, lockCover) { LocalPosition = new Vector3(pos.X, pos.Y, 0), Layer = Node.Layer };
            var s = c.AddComponent<UiSprite>();
            s.SpriteName = crop;
            s.Width = s.Height = 90;
            s.Color = ClosedCrop;
            s.Depth = 8;
        }
        var lockNode = new SceneNode("LockIcon", lockCover) { LocalPosition = new Vector3(0, 30, 0), Layer = Node.Layer };
        var lockSprite = lockNode.AddComponent<UiSprite>();
        lockSprite.SpriteName = "Icon_Lock";
        lockSprite.Width = lockSprite.Height = 72;
        lockSprite.Depth = 10;
        // Room for two lines under the lock: the longer languages wrap ("Se desbloquea / en el nivel 11") rather than
        // shrink out of reading.
        unlockText = global::Zarvo.Korvane.TileScreens.Label(lockCover, "UnlockLevel", UnlockText(data.unlockLevel),
            new Vector3(0, -spot.sizeDelta.Y / 2f + 38, 0), (int)spot.sizeDelta.X - 10, 68, 28, Color.White);
        unlockText.Effect = LabelEffect.Outline;
        unlockText.EffectDistance = new Vector2(2, 2);
        unlockText.EffectColor = new Color(0.15f, 0.1f, 0.05f, 0.9f);
        unlockText.Overflow = LabelOverflow.ShrinkContent;
        unlockText.Depth = 10;
    }

    /// <summary>Whether a field's name goes over it: when the field stands over its level's ball.</summary>
    public static bool NameOnTop(Vector2 field, Vector2 ball) => field.Y > ball.Y;

    /// <summary>"Unlocks at level N": the field opens when level N is the next to play.</summary>
    public static string UnlockText(int level) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, PopupParts.Text("Button_Lobby_Next_Sheep_Unlock", "Unlocks at level {0}"), level);

    /// <summary>Whether the field lies inside the map's clipped view.</summary>
    public bool InView()
    {
        float x = Node.LocalPosition.X + lobby.map.scroller.Node.LocalPosition.X;
        return MathF.Abs(x) < WorldMap.ViewWidth / 2f + 130;
    }

    /// <summary>Each frame: the crops' clocks; the pictures change only when a stage or the open state does.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < crops.Count; i++) crops[i].crop.Update(dt);
        int stage = logic.isOpen ? MinStage() : -1;
        if (stage != shownStage || logic.isOpen != shownOpen) Refresh();
    }

    private int MinStage()
    {
        int s = int.MaxValue;
        for (int i = 0; i < crops.Count; i++) s = Math.Min(s, crops[i].crop.isDuringSheep ? 0 : crops[i].crop.growLevel);
        return s;
    }

    public void Refresh()
    {
        shownOpen = logic.isOpen;
        shownStage = logic.isOpen ? MinStage() : -1;
        bg.Color = logic.isOpen ? Ground : ClosedGround;
        cropField.SetActive(logic.isOpen);
        lockCover.SetActive(!logic.isOpen);
        for (int i = 0; i < crops.Count; i++)
        {
            var (crop, sprite, _) = crops[i];
            int stage = crop.isDuringSheep ? 0 : crop.growLevel;
            sprite.SpriteName = CropArt.Sprite(crop.cropsType, stage);
            sprite.Width = sprite.Height = (int)(110 * CropArt.StageScale(stage));
        }
    }
}

/// <summary>The lobby's harvest button: its countdown, ready when the harvest is due, and the lesson's finger.</summary>
public sealed class UIFarmSheepButton : Component
{
    public UiButton btnSheep = null!;
    public UiLabel txtTime = null!, txtName = null!;
    private static TileText HarvestText => PopupParts.Text("Popup_CoinSource_Harvest", "Harvest");
    public SceneNode goDisable = null!, tutorialFinger = null!;
    public bool canSheep, hasFarm;
    private long lastAccepted = -100;

    internal static UIFarmSheepButton Build(SceneNode parent, Vector3 at)
    {
        var n = new SceneNode("FarmSheepButton", parent) { LocalPosition = at, Layer = parent.Layer };
        var b = n.AddComponent<UIFarmSheepButton>();
        b.btnSheep = global::Zarvo.Korvane.TileScreens.Button(n, "BtnSheep", HarvestText, Vector3.Zero, 360, 150, PopupParts.Yes, b.OnClick);
        b.goDisable = new SceneNode("Disable", n) { Layer = n.Layer };
        // The waiting button: the game's button art, greyed.
        var ds = b.goDisable.AddComponent<UiSprite>();
        ds.SpriteName = "Button_Blue";
        ds.Type = SpriteType.Sliced;
        ds.Color = new Color(0.62f, 0.62f, 0.66f, 1f);
        ds.Width = 360;
        ds.Height = 150;
        ds.Depth = 20;
        // The waiting button names what it waits for, with the wait (a countdown, or the level it opens at) beneath:
        // "Unlocks at level 5" alone does not tell a player what unlocks.
        // The wait has room for two lines: a longer language wraps it rather than shrink it out of reading.
        b.txtName = global::Zarvo.Korvane.TileScreens.Label(b.goDisable, "Name", HarvestText, new Vector3(0, 40, 0), 340, 48, 36, Color.White);
        b.txtName.Depth = 21;
        b.txtTime = global::Zarvo.Korvane.TileScreens.Label(b.goDisable, "Time", "", new Vector3(0, -24, 0), 340, 72, 28, Color.White);
        b.txtTime.Overflow = LabelOverflow.ShrinkContent;
        b.txtTime.Depth = 21;
        b.tutorialFinger = CropArt.Finger(n, new Vector3(100, -10, 0), 120, 20010);
        return b;
    }

    private static PlayerDataManager Pd => PlayerDataManager.Instance;

    public void Refresh()
    {
        hasFarm = FarmDataManager.Instance.HasMyFarmLeastOne();
        if (!hasFarm) SetLocked();
        else Tick();
    }

    private void SetLocked() =>
        SetDisabled(string.Format(System.Globalization.CultureInfo.InvariantCulture, PopupParts.Text("Button_Lobby_Next_Sheep_Unlock", "Unlocks at level {0}"), FarmDataManager.SheepUnlockLevel));

    private void SetDisabled(string text)
    {
        canSheep = false;
        txtTime.Text = text;
        btnSheep.Node.SetActive(false);
        goDisable.SetActive(true);
        tutorialFinger.SetActive(false);
    }

    public void Tick()
    {
        if (!hasFarm) return;
        if (FarmDataManager.Instance.MaxLevelHarvested()) { SetDisabled(PopupParts.Text("UI_Common_Next", "Next")); return; }
        var left = FarmDataManager.Instance.NextSheepDate - Pd.UtcNow();
        // The first farm's harvest has no due time until its crop is announced: no countdown of a year meanwhile.
        if (left.TotalSeconds > OptionDataManager.GetSheepIntervalTime()) { SetLocked(); return; }
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        canSheep = left <= TimeSpan.Zero;
        txtTime.Text = TimeUtil.ToTimeString(left);
        goDisable.SetActive(!canSheep);
        btnSheep.Node.SetActive(canSheep);
        tutorialFinger.SetActive(canSheep && LobbyTutorialManager.IsPointing(LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON));
    }

    public void OnSheep()
    {
        canSheep = false;
        Tick();
    }

    private void OnClick()
    {
        if (!canSheep) return;
        long f = Time.FrameCount;
        if (f - lastAccepted < 5) return;
        lastAccepted = f;
        tutorialFinger.SetActive(false);
        LobbyTutorialManager.TutorialHide(LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON);
        if (WorldMap.HasInstance && WorldMap.Instance.IsLockWorldMapUI)
        {
            PopupManager.Instance.ShowToastMessageLocalKey(Node, "Toast_Star_Box_Reward", 0);
            return;
        }
        FarmLobby.OpenHarvest(static () => LobbyTutorialManager.TutorialStart(LobbyTutorialType.TUTORIAL_CLICK_LEVEL_5));
    }
}

/// <summary>Farm and box records of a loaded save: ids no table knows are dropped (with a report), counters kept at 0 or more.</summary>
public static class FarmSaveCheck
{
    public static void Clean(PlayerDataManager pd, FarmDataManager farms, StarBoxDataManager boxes, Action<string> report)
    {
        var d = pd.userData;
        var log = d.logData;
        if (log.todaySheepCount < 0 || log.totalSheepCount < 0 || log.totalGainSheepCoin < 0)
        {
            report("negative harvest counters in the save are set to 0.");
            log.todaySheepCount = Math.Max(0, log.todaySheepCount);
            log.totalSheepCount = Math.Max(0, log.totalSheepCount);
            log.totalGainSheepCoin = Math.Max(0, log.totalGainSheepCoin);
        }
        if (d.commonData.starBoxStar < 0) { report("negative star-box stars in the save are set to 0."); d.commonData.starBoxStar = 0; }
        if (boxes.rows.Count > 0)
        {
            Drop(d.userStarBoxHistoryHistoryData.dicUserStarBoxLevel, boxes.dicStarBox, "star-box level", report);
            Drop(d.userStarBoxHistoryHistoryData.dicUserReachedStarBoxSheepHistory, boxes.dicStarBox, "star-box harvest history", report);
            Drop(d.userStarBoxHistoryHistoryData.dicUserStarBoxRewardHistory, boxes.dicStarBox, "star-box reward history", report);
            Drop(d.userPickGameHistoryData.dicPickGameRewardHistory, boxes.dicStarBox, "pick-game history", report);
        }
        if (farms.dicFarmFieldsByFieldID.Count > 0) Drop(d.userFarmData.userFarmFieldTimeData, farms.dicFarmFieldsByFieldID, "field time", report);
    }

    private static void Drop<TValue>(Dictionary<int, int> saved, Dictionary<int, TValue> known, string what, Action<string> report)
    {
        List<int>? gone = null;
        foreach (var id in saved.Keys) if (!known.ContainsKey(id)) (gone ??= new()).Add(id);
        if (gone is null) return;
        foreach (var id in gone) saved.Remove(id);
        report($"the save's {what} of unknown ids {string.Join(",", gone)} is dropped.");
    }
}
