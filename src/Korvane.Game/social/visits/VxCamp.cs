using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A visited friend's camp: the friend's board built inert, up to <see cref="MaxRavovidus"/> of the friend's creatures
/// walking as puppets, the visit screen and a fixed starting view. Objects cannot be dragged; panning and pinch work.
/// Nothing of the visit is saved: leaving goes through the game's home request.
/// </summary>
public sealed partial class VxCamp : Component
{
    public const int MaxRavovidus = 20;

    /// <summary>Up to this many creatures the first ones are taken; from one more on, the group quotas.</summary>
    public const int QuotaThreshold = 40;

    public const float WanderSpeed = 2f, WanderSpeedFactor = 0.65f, IdleMin = 2.5f, IdleMax = 5.5f;
    public const float MusicDelaySeconds = 2f;
    public static readonly Vector3 StartCameraPosition = new(7.10374f, 12.29979f, -10f);
    public const float StartCameraSize = 8.104266f;

    public static VxCamp? Current { get; private set; }

    public VxIsometric? iso;
    public VxGrid<Cell>? ground;
    public List<VxIndex> visibleIndices = new(), foggedIndices = new();
    public VxUserModel? user;
    public VxFriendCamp? friendCampData;
    public Board? board;
    public CameraManager? cameraManager;
    public readonly List<VxWanderer> Wanderers = new();

    /// <summary>The map from fog kinds to the trees drawn for them; kept for the camp's art, read by nothing.</summary>
    public static readonly Dictionary<GameActionTypeID, string> fogBlueprintMap = new()
    {
        [GameActionTypeID.PremiumLand] = "Enchanted_Forest_Tree",
        [GameActionTypeID.PremiumLand2] = "Enchanted_Forest_Tree",
        [GameActionTypeID.PremiumLand3] = "Enchanted_Forest_Tree",
        [GameActionTypeID.RavoviduPower] = "Cursed_Forest_Tree",
        [GameActionTypeID.BanknotePower] = "Cursed_Forest_Tree",
    };

    private readonly Func<VxDestination?> destinationProvider;
    private readonly System.Random rng = new();

    public VxCamp() => destinationProvider = GetRavoviduDestination;

    protected override void Awake()
    {
        Current = this;
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        InputManager.allowDrag = true;
        if (hiddenHud.IsAlive()) hiddenHud!.SetActive(true);
    }

    private SceneNode? hiddenHud;

    /// <summary>The player's own HUD stays out of the visit; it comes back when the visit's scene goes.</summary>
    private void HideHud()
    {
        if (InLevel_UIEventHandler.Current?.Root is not { } root || !root.Node.ActiveSelf) return;
        root.Node.SetActive(false);
        hiddenHud = root.Node;
    }

    /// <summary>
    /// Builds the visit from the downloaded camp. False (reported) when the board cannot be built; the caller then
    /// sends the player home.
    /// </summary>
    public bool LoadCamp(VxUserModel? visited, VxFriendCamp? camp)
    {
        user = visited;
        friendCampData = camp;
        board ??= Board.Exists ? Board.Instance : new SceneNode("Board").AddComponent<Board>();
        BoardTemplates.DefineSortingLayers();
        if (board is null || !board.LoadFriendBoard(camp)) return false;
        CreateRavovidus();
        HideHud();
        SetupUI();
        SetupCamera();
        Enabled = true;
        MusicManager.StopTrack();
        Invoke(StartMusic, MusicDelaySeconds);
        AudioManager.Play(SoundClipId.SFX_Moon_RewardObtained, 1f);
        VxAnalyticsHelper.SendFriendsEvent("visit", user?.Id, user?.Tag);
        Game.Instance?.HideScreenTransition();
        return true;
    }

    public void StartMusic() => MusicManager.StartTrack();

    protected override void LateUpdate()
    {
        if (board is null) return;
        InputManager.RunLateFrame(true);
    }

    // ------------------------------------------------------------------ destinations

    /// <summary>A uniformly random living cell's left-centre point; null on a board without living cells.</summary>
    public VxDestination? GetRavoviduDestination()
    {
        var cells = board?.LivingCells;
        if (cells is not { Count: > 0 }) return null;
        var cell = cells[rng.Next(cells.Count)];
        return new VxDestination(new Vector3(cell.LeftCenterPoint, 0));
    }

    // ------------------------------------------------------------------ camera

    public void SetupCamera()
    {
        iso = new VxIsometric(1.202107f, -0.49975f, 0.261094f, 0.60745f);
        InputManager.Setup();
        InputManager.allowDrag = false;
        if (Camera.Main is not { } cam || board is null) return;
        var manager = cameraManager = cam.Node.GetComponent<CameraManager>() ?? cam.Node.AddComponent<CameraManager>();
        var b = board.m_bounds;
        manager.bounds = new RectF(b.Min.X, b.Min.Y, b.Size.X, b.Size.Y);
        // A visit zooms out as far as its own limit, whatever the camp's framing allowed.
        manager.ZoomOutLimit = 10f;
        manager.InitFromSaveState(StartCameraPosition, StartCameraSize);
        manager.ApplySceneSettings(CameraSceneKind.FriendCamp);
    }

    // ------------------------------------------------------------------ leaving, invite, report

    /// <summary>Home through the game's request (which falls back to the world map when home is refused); the music stops.</summary>
    public void QuitCamp()
    {
        if (Game.Instance is { } game) game.Request_LoadHome(true);
        MusicManager.StopTrack();
    }

    public void OpenRavoviduBook() { }
    public void CloseRavoviduBook() { }

    internal static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    internal static void ResetForTests() => Current = null;
}
