using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The heads-up display of levels and the home camp: the currency bars, the player level with its star progress,
/// the points of a level, the settings, world-map and exit buttons and the saving indicator, anchored to the
/// window's corners. It lives for the whole run; each time a level or the camp has loaded, the shell stops its
/// routines and calls <see cref="CurrentLevelReady"/>, which sets the HUD up again and restarts them.
/// </summary>
public partial class InLevel_UIEventHandler : Singleton<InLevel_UIEventHandler>
{
    public const int k_NO_ACTIVE_GOAL_PANEL = -1;

    public static readonly Color Color_MenuItemBG_Blue = new(0.293f, 0.5f, 1, 1);
    public static readonly Color Color_MenuItemBG_Green = new(0.074f, 1, 0.195f, 1);
    public static int SelectIndex;

    /// <summary>The live controller, or none; never logs.</summary>
    public static InLevel_UIEventHandler? Current => Singleton<InLevel_UIEventHandler>.Exists ? Instance : null;

    /// <summary>Where the magic bar's icon sits in the world (the power icons fly there); the origin without a HUD.</summary>
    public static Vector3 MagicBarIconWorldPosition =>
        Current is { Obj_Bar_Magic: { } bar } ? GuiManager.GetWorldPositionOfGUI(bar.IconNode ?? bar.Node) : Vector3.Zero;

    public UiRoot? Root;
    public SceneNode? TopLeft, TopRight, BottomLeft, BottomRight, TopCentre;

    public Component_CurrencyBar? Obj_Bar_Coins, Obj_Bar_Stone, Obj_Bar_Magic, Obj_Bar_Premium, Obj_Bar_Physical, Obj_Bar_Banknote;
    /// <summary>The banknote bar's stepping, punch and tap, on <see cref="Obj_Bar_Banknote"/>.</summary>
    public Component_Vitr_BanknoteBar? BanknoteBar;
    public UiLabel? ScoreLabel_PointsAmount, MyLevel_Label, MyLevelProgress_Label, UserName_Label;
    /// <summary>The player's own camp picture beside the name; a click opens the camp profile editor.</summary>
    public Component_Vitr_HudAvatar? UserAvatar;
    public UiProgressBar? MyLevel_ProgressBar;
    public SceneNode? Obj_PointsArea, UserInfo_Obj, Obj_SettingButton, worldMapButton, Obj_HomeArea_ExitToWorldButton, Obj_NormalLevel_ExitButton, AutoSaveTip;
    public SceneNode? Headline_LevelCompleteBanner, Headline_Defeat, Obj_ChalicesEnergy, objectiveDisc, _levelIcon;

    public int m_activeGoalInfoPanel = k_NO_ACTIVE_GOAL_PANEL;
    public bool isFirstLogin = true, isFirstLogin_InEnergeBooster = true, isShowTaskArrowTip = true, IsDisperseFog;
    public string TargetName = "";
    /// <summary>The running level's key object (the silhouette on its keyhole), which the key arrows point at.</summary>
    public DrawnObject? keyObj;
    /// <summary>The arrows over the key and over a just-made target object; both go when an object lands on the keyhole.</summary>
    public SceneNode? keyArrowTip, targetArrowTip;
    public readonly List<string> GetMonsterWorkCapacityInit = new();
    public readonly Dictionary<string, int> MonsterNames = new();

    /// <summary>How many times each step of the level-ready set-up ran, by name (the once-per-run checks read it).</summary>
    public readonly Dictionary<string, int> StepRuns = new();


    /// <summary>Makes the HUD with its widgets under its own screen-space root.</summary>
    public static InLevel_UIEventHandler Create()
    {
        if (Current is { } live) return live;
        var hud = NewHud();
        var build = BuildInSlices(hud, null);
        while (build.MoveNext()) { }
        return hud;
    }

    /// <summary>
    /// <see cref="Create"/> in slices: between two of its larger parts it pauses for a frame whenever
    /// <paramref name="frameSpent"/> says the frame's share is used (the camp's loader builds a first HUD so under the
    /// loading screen; built whole it held that frame for 100 ms and more). Each part leaves what it made whole, so a
    /// frame between two sees a HUD with parts missing, never a part half made. Without it the HUD is built whole.
    /// </summary>
    public static System.Collections.IEnumerator CreateInSlices(Func<bool>? frameSpent)
    {
        if (Current is not null) yield break;
        var build = BuildInSlices(NewHud(), frameSpent);
        while (build.MoveNext()) yield return null;
    }

    private static InLevel_UIEventHandler NewHud()
    {
        var root = UiRoot.Create("HUD");
        Outlast_Manager.Outlast_Managed(root.Node, true);
        var hud = root.Node.AddComponent<InLevel_UIEventHandler>();
        hud.Root = root;
        root.Node.AddComponent<HUDButtonSpotManager>();
        return hud;
    }

    private static System.Collections.IEnumerator BuildInSlices(InLevel_UIEventHandler hud, Func<bool>? frameSpent)
    {
        var root = hud.Root!;
        var template = HudTemplate.BuildInSlices(hud, frameSpent);
        while (template.MoveNext()) yield return null;
        var column = ActivityColumn.BuildInSlices(hud, frameSpent);
        while (column.MoveNext()) yield return null;
        if (frameSpent?.Invoke() == true) yield return null;
        DailyPassScreens.AttachHudButton(hud);
        HUD_Button_Discovery.Attach(hud);
        ActivityColumn.PlaceSharedSpot(hud);
        BookJumps.Install();
        root.Node.AddComponent<CrazyKapowTicker>();
        hud.AttachExperienceBars();
        if (frameSpent?.Invoke() == true) yield return null;
        hud.BuildLevelHud();
        if (frameSpent?.Invoke() == true) yield return null;
        hud.BuildCreatureLinks();
        hud.GateFeatureButtons();
        if (frameSpent?.Invoke() == true) yield return null;
        SettingsScreen.Register();
        Component_Vitr_ModalRateApp.Register();
        HudMessageScreen.RegisterAll();
        QuestScreens.RegisterAll();
        RegisterSignPost();
        CleanTab.MoveToHud(root.Node);
    }

    protected override void OnEnable()
    {
        Exists = true;
        PopupHooks.Hud ??= hudHooks;
    }

    protected override void OnDisable()
    {
        Exists = false;
        ReturnLevelBar();
        if (ReferenceEquals(PopupHooks.Hud, hudHooks)) PopupHooks.Hud = null;
    }

    private readonly PopupHud hudHooks = new();

    private sealed class PopupHud : IPopupHud
    {
        public void SetInterfaceMaskState(bool state) => Current?.SetInterfaceMaskState(state);
        public void ShowOperationalActivityMainUIPopup() => Current?.ShowOperationalActivityMainUIPopup();
    }

    // ------------------------------------------------------------------ per frame

    protected override void Update()
    {
        AutoSaveTick();
        CheckWoolstackTip();
        HUD_UpdatePoints.TickLevelPoints(ScoreLabel_PointsAmount, Game.CurrentLevel);
    }

    protected override void LateUpdate()
    {
        ApplyFeatureGates();
        LayOut();
    }

    /// <summary>Lays the HUD's buttons out again after one of them came or went.</summary>
    public void RepositionButtonGrid() => LayOut();

    /// <summary>Puts the corner groups on the window's corners (again after a resize).</summary>
    public void LayOut()
    {
        if (Root is null) return;
        var e = Root.ScreenEdges;
        const float m = 24;
        Place(TopLeft, e.X + m, e.W - m);
        Place(TopRight, e.Z - m, e.W - m);
        Place(BottomLeft, e.X + m, e.Y + m);
        Place(BottomRight, e.Z - m, e.Y + m);
        Place(TopCentre, 0, e.W - m);
        // A window narrower than the HUD was drawn for shrinks the top-right group (the currency bars and the column
        // under them) until the bars clear the player's badge and name in the top-left corner.
        float room = e.Z - e.X - 2 * m - HudTemplate.PlayerInfoWidth - HudTemplate.BarGap * 2;
        float scale = Math.Clamp(room / HudTemplate.CurrencyBarsSpan, 0.4f, 1f);
        if (TopRight is not null && TopRight.LocalScale.X != scale) TopRight.LocalScale = new Vector3(scale, scale, 1);
        // Signs over the board and the camera keep clear of the buttons as they stand now.
        HudSafeArea.Remeasure(this);
    }

    private static void Place(SceneNode? n, float x, float y)
    {
        if (n is null) return;
        var p = new Vector3(x, y, 0);
        if (n.LocalPosition != p) n.LocalPosition = p;
    }

    // ------------------------------------------------------------------ shell calls

    /// <summary>At a scene change: forgets the storage box state and every HUD timer.</summary>
    public void SceneChangeCleanup()
    {
        TryRemoveAllTimer();
        LastStorageBoxState = StorageBoxState.None;
        isMainTaskCompleted = false;
    }

    /// <summary>After the version check: opens the version popup once when an update is wanted.</summary>
    public void CheckForceUpdate(bool forced, bool optional)
    {
        if (!(forced || optional) || Game.VersionPopupShown) return;
        Game.VersionPopupShown = true;
        PopupManager.Instance?.ShowPopup(new PopupDefinition("ModalVersionControlPopup"), PopupAdditionMode.STACK);
    }

    /// <summary>Opens the settings screen (the storage box that will hold this button is not built yet).</summary>
    public void SettingsButton_Pressed()
    {
        VxAnalyticsHelper.SendUIEvent("InGame", "Settings");
        LastStorageBoxState = StorageBoxState.Setting;
        BufferDB.GetFirstOpenSetting = true;
        RefreshSettingPip();
        PopupManager.Instance?.ShowPopup(SettingsScreen.Template, PopupAdditionMode.STACK);
    }

    public void WorldMapButton_Pressed()
    {
        VxAnalyticsHelper.SendUIEvent("InGame", "WorldMap");
        LeaveForWorldMap();
    }

    /// <summary>In the camp the ways to play are offered; from a level the way goes straight to the map.</summary>
    private void LeaveForWorldMap()
    {
        if (Game.InAHomeArea && PopupManager.Instance is { } popups) popups.ShowPopup(new WorldMapDefinition(), PopupAdditionMode.STACK);
        else if (!TryLeaveAwayLevel()) Game.Request_LoadWorldMap(false);
    }

    /// <summary>Whether the activities panel takes input (its mask is off).</summary>
    public bool ActivitiesPanelInput { get; private set; } = true;

    public void SetInterfaceMaskState(bool state) => ActivitiesPanelInput = state;

    // ------------------------------------------------------------------ read-outs

    /// <summary>The player level, the stars toward the next one and the bar.</summary>
    public void RefreshPlayerLevel()
    {
        if (PlayerLevelManager._playerLevelInfos.Count > 0) { ShowExperienceBars(); return; }
        int level = PlayerLevelProgress.Level, have = PlayerLevelProgress.StarsCollected, need = PlayerLevelProgress.StarsNeeded;
        if (MyLevel_Label is not null) MyLevel_Label.Text = level.ToString();
        if (MyLevelProgress_Label is not null) MyLevelProgress_Label.Text = have + "/" + need;
        if (MyLevel_ProgressBar is not null) MyLevel_ProgressBar.Value = need > 0 ? Math.Clamp(have / (float)need, 0, 1) : 1;
    }

    public void ShowPoints()
    {
        HUD_UpdatePoints.SetShown(ScoreLabel_PointsAmount, Game.CurrentLevel?.Points ?? 0);
    }

    /// <summary>Every currency bar shows its balance at once.</summary>
    public void ResetCurrencyBars()
    {
        foreach (var bar in CurrencyBars) bar?.ResetCurrencyProjection();
    }

    public IEnumerable<Component_CurrencyBar?> CurrencyBars => [Obj_Bar_Coins, Obj_Bar_Stone, Obj_Bar_Magic, Obj_Bar_Premium, Obj_Bar_Physical, Obj_Bar_Banknote];

    private static void SetActive(SceneNode? n, bool on)
    {
        if (n is null) return;
        // A button of a feature that is not built stays hidden, whoever asks.
        if (on && Current is { } hud && !hud.FeatureAllows(n)) on = false;
        if (n.ActiveSelf != on) n.SetActive(on);
    }
}
