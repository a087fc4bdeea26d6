using System.Numerics;
using System.Collections;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// How rewards reach the board: a hidden reward container filled now and revealed when the reward popup closes,
/// the immediate orbs near the camera, the bring-home icon, and the flights of icons and objects to the HUD.
/// </summary>
public partial class DrawnObject
{
    public const float k_hiddenDrop = 1.5f;
    public const float k_popInSeconds = 0.17f;

    /// <summary>
    /// The pending reveal: it shows every hidden container still waiting and clears itself when it runs, so a later
    /// popup close never plays an old reveal again.
    /// </summary>
    public static Action? AwardDistributionCallBack;

    /// <summary>The caller's completion, run once by <see cref="InvokeAwardCompleteAction"/>.</summary>
    public static Action? AwardDistributionComplete;

    /// <summary>The shared hidden container of the single-blueprint distributions for the board.</summary>
    public static DrawnObject? awardDistributionDrawnObj;

    /// <summary>The shared hidden container of single-blueprint distributions that also go home (packed and sent).</summary>
    public static DrawnObject? awardDistributionHomeDrawnObj;

    /// <summary>Puts rewards into the saved bring-home list (the save layer keeps them; logged until it takes them).</summary>
    public static Action<string, int, BackHomeRewardType> AddToBringHome = (name, num, type) =>
        EngineLog.Info("[Rewards] bring home " + num + " x " + name + " (" + type + ")");

    public SceneNode? m_uiTarget;
    public Action? m_hitUICallback;

    // ---------------------------------------------------------------- pending steps

    public static void AwardDistribution(Action action) => AwardDistributionCallBack = action;

    public static void AwardDistributionCompleteAction(Action action) => AwardDistributionComplete = action;

    public static void InvokeAwardCompleteAction()
    {
        var complete = AwardDistributionComplete;
        AwardDistributionComplete = null;
        complete?.Invoke();
    }

    /// <summary>Runs the pending reveal, if any (what the reward popup does when it closes).</summary>
    public static void RunAwardDistributionCallBack() => AwardDistributionCallBack?.Invoke();

    /// <summary>
    /// Registers the reveal of a hidden container. Containers still waiting keep their reveals: the pending slot
    /// then shows every one of them in the order they were asked for (a container asked for again keeps its place
    /// and takes the newer reveal), so no container stays hidden for good, its label showing over whatever lies there.
    /// Each reveal runs at most once; the slot empties itself when it runs.
    /// </summary>
    private static void RegisterReveal(object container, Action reveal)
    {
        int at = -1;
        for (int i = 0; i < s_pendingReveals.Count; i++)
            if (ReferenceEquals(s_pendingReveals[i].Container, container)) at = i;
        if (at >= 0) s_pendingReveals[at] = (container, reveal);
        else s_pendingReveals.Add((container, reveal));
        AwardDistributionCallBack = s_runPendingReveals;
    }

    // The hidden containers waiting for their reveal, in the order they were asked for.
    private static readonly List<(object Container, Action Reveal)> s_pendingReveals = new();
    private static readonly Action s_runPendingReveals = RunPendingReveals;

    internal static void ForgetPendingReveals() => s_pendingReveals.Clear();

    private static void RunPendingReveals()
    {
        if (ReferenceEquals(AwardDistributionCallBack, s_runPendingReveals)) AwardDistributionCallBack = null;
        if (s_pendingReveals.Count == 0) return;
        var due = s_pendingReveals.ToArray();
        s_pendingReveals.Clear();
        foreach (var (_, reveal) in due) reveal();
    }

    private static void HideCurrentPopup()
    {
        if (!PopupManager.Exists) return;
        PopupManager.Instance?.CurrentlyShowingPopup?.Hide(true, true, true, false, false, true);
    }

    private static void HiddenPlacement(DrawnObject container)
    {
        var c = LootOrb.ViewCentre();
        container.SetRootPosition(new Vector2(c.X, c.Y - k_hiddenDrop));
        if (container.m_root is { } root) root.LocalScale = Vector3.Zero;
        if (container is LootOrb orb)
        {
            orb.IsUpdateInnerSprite = false;
            if (orb.tweenPos is { } tp) tp.Enabled = false;
        }
    }

    private static void PopIn(DrawnObject container, Action settle)
    {
        HideCurrentPopup();
        if (container.m_root is not { } root || container.IsDestroyed) { settle(); return; }
        Tweens.Sequence().Append(Tweens.ScaleTo(root, Vector3.One, k_popInSeconds)).OnComplete(settle).Play();
    }

    private static void Settle(LootOrb orb, bool align)
    {
        if (orb.tweenPos is { } tp) tp.Enabled = true;
        LandMarkManager.TrySetLootOrbPos(orb);
        orb.IsUpdateInnerSprite = true;
        if (align) orb.AlginAndScaleTo();
    }

    private static LootOrb? CreateContainerAtViewCentre(string bundle)
    {
        var c = LootOrb.ViewCentre();
        return CreateRewardContainer(bundle, new Vector2(c.X, c.Y));
    }

    /// <summary>A reward container of the bundle's kind at the point; a kind that is no loot orb falls back to the plain orb.</summary>
    internal static LootOrb? CreateRewardContainer(string bundle, Vector2 at)
    {
        bundle = LootOrb.ContainerKind(bundle);
        var obj = CreateAtPointAndSwoopToFreeCell(bundle, at);
        if (obj is LootOrb orb) return orb;
        if (obj is not null)
        {
            GuiManager.ErrorMessage("The reward container " + bundle + " is no loot orb; the reward goes into a plain orb.");
            obj.DestroyDrawnObject_Immediate();
        }
        return CreateAtPointAndSwoopToFreeCell(k_LootOrbBlueprint, at) as LootOrb;
    }

    // ---------------------------------------------------------------- award distributions

    /// <summary>A hidden container at the view centre holding every pair; its reveal is registered.</summary>
    public static void CreateAwardDistribution(List<string> blueprintNames, List<int> nums, string bundle, bool isCreateBubble, string? orbLabel)
    {
        if (blueprintNames.Count != nums.Count) return;
        var orb = CreateContainerAtViewCentre(bundle);
        if (orb is null) return;
        if (isCreateBubble)
            for (int i = 0; i < blueprintNames.Count; i++) orb.AddTreasure(blueprintNames[i], nums[i], true);
        if (!string.IsNullOrEmpty(orbLabel)) orb.LabelText = orbLabel;
        HiddenPlacement(orb);
        if (!isCreateBubble) return;
        RegisterReveal(orb, () => PopIn(orb, () =>
        {
            if (orb.tweenPos is { } tp) tp.Enabled = true;
            InvokeAwardCompleteAction();
            Settle(orb, align: true);
        }));
    }

    /// <summary>
    /// Adds one blueprint with a count to the shared hidden container of its destination (the board, or the board
    /// and then home); a burst of calls before the reveal fills one container and the last call's reveal shows it.
    /// </summary>
    public static void CreateAwardDistribution(string blueprintName, int num, string bundle, bool isInHome, bool isCreateBubble, string? orbLabel)
    {
        ref DrawnObject? shared = ref isInHome ? ref awardDistributionHomeDrawnObj : ref awardDistributionDrawnObj;
        if (shared is not LootOrb { IsDestroyed: false })
        {
            shared = CreateContainerAtViewCentre(bundle);
            if (shared is null) return;
        }
        var orb = (LootOrb)shared;
        if (isInHome) AddToBringHome(blueprintName, num, BackHomeRewardType.NONE);
        if (isCreateBubble) orb.AddTreasure(blueprintName, num, true);
        if (!string.IsNullOrEmpty(orbLabel)) orb.LabelText = orbLabel;
        HiddenPlacement(orb);
        RegisterReveal(orb, () => PopIn(orb, () =>
        {
            if (isInHome) PackingAndSending(blueprintName, orb);
            if (isInHome) awardDistributionHomeDrawnObj = null;
            else awardDistributionDrawnObj = null;
            if (orb.tweenPos is { } tp) tp.Enabled = true;
            LandMarkManager.TrySetLootOrbPos(orb);
            InvokeAwardCompleteAction();
            orb.IsUpdateInnerSprite = true;
            orb.AlginAndScaleTo();
        }));
    }

    /// <summary>
    /// Currency that overflowed its cap, as one heap object of that amount. The heap always gets its own container
    /// with its own strength, so a pending container's other items keep theirs; a pending reveal still runs with it.
    /// </summary>
    public static void CreateHeapAwardDistribution(string blueprintName, int num, string bundle)
    {
        var heap = LootOrb.Create(blueprintName, bundle);
        if (heap is null) return;
        var attributes = new LootBundleAttributes();
        attributes.SetStrength(num);
        heap.CustomLootBundle.SetAttributes(attributes);
        HiddenPlacement(heap);
        Globals.SwoopDropToFreeMetaCell(heap);
        if (heap.m_root is { } root) root.LocalScale = Vector3.Zero;
        RegisterReveal(heap, () =>
        {
            PopIn(heap, () =>
            {
                if (heap.tweenPos is { } tp) tp.Enabled = true;
                LandMarkManager.TrySetLootOrbPos(heap);
                InvokeAwardCompleteAction();
                heap.IsUpdateInnerSprite = true;
            });
        });
    }

    /// <summary>The HUD's bring-home icon shows the rewards and flies to the world-map button.</summary>
    public static void CreateAwardDistributionHome(List<string> blueprintNames, List<int> nums, string bundle, bool isFoatingLabel)
    {
        _ = bundle;
        _ = isFoatingLabel;
        if (nums.Count < blueprintNames.Count) return;
        RegisterReveal(s_homeIcon, () =>
        {
            GuideMask.MaskUILock = true;
            SceneAttachment.AttachTasklet(ReleaseHomeIconAfter(k_popInSeconds + 1f));
        });
    }

    // What the bring-home icon's reveal waits under among the pending reveals.
    private static readonly object s_homeIcon = new();

    private static IEnumerator ReleaseHomeIconAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        GuideMask.MaskUILock = false;
        InvokeAwardCompleteAction();
    }

    /// <summary>Adds one item to the container, flies it to the world-map button and removes it on arrival.</summary>
    public static void PackingAndSending(string blueprintName, DrawnObject drawnObject)
    {
        if (drawnObject is LootOrb orb) orb.AddTreasure(blueprintName, true);
        var target = InLevel_UIEventHandler.Current?.worldMapButton is { } b ? GuiManager.GetWorldPositionOfGUI(b) : drawnObject.Node.Position;
        var node = drawnObject.m_root ?? drawnObject.Node;
        Tweens.MoveTo(node, target, 1f, Space.World)
            .OnComplete(() => drawnObject.DestroyDrawnObject_Immediate())
            .OnKill(() => drawnObject.DestroyDrawnObject_Immediate());
    }

    public static Vector3 UIScreenToWorldPoint(Vector3 uiPostion)
    {
        var ui = GuiManager.UICamera;
        var main = Camera.Main;
        if (ui is null || main is null) return uiPostion;
        var screen = ui.WorldToScreenPoint(uiPostion);
        return main.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1));
    }

    // ---------------------------------------------------------------- immediate rewards

    /// <summary>An empty loot orb come down on the free cell nearest the camera, and where it rests (a bought offer's orb).</summary>
    public static LootOrb? CreateOrbNearCameraForOffer(out Vector3 resting) => CreateOrbNearCamera(out resting);

    private static LootOrb? CreateOrbNearCamera(out Vector3 resting)
    {
        resting = Vector3.Zero;
        // The orb comes down where the player looks: the free cell on screen nearest the camera when there is one.
        var anchor = (CurrentBoard?.GetViewInnerCellAndPriorCloset() ?? CurrentBoard?.GetNearCameraCell())?.Center ?? new Vector2(LootOrb.ViewCentre().X, LootOrb.ViewCentre().Y);
        if (CreateAtPointAndSwoopToFreeCell(k_LootOrbBlueprint, anchor) is not LootOrb orb) return null;
        if (CurrentBoard is { } board && Globals.FindFreeMetaCellNear(board, orb.Position2D, orb.WidthInTiles, orb.HeightInTiles, true) is { } free)
            orb.SetRootPosition(free.Center);
        resting = orb.m_root?.Position ?? orb.Node.Position;
        return orb;
    }

    private static void ShowOrb(LootOrb orb, Vector3 resting, Action? done)
    {
        if (orb.m_root is not { } root) { done?.Invoke(); return; }
        CameraManager.Instance?.CenterAt(resting.X, resting.Y);
        Tweens.MoveTo(root, resting, 1f, Space.World);
        Tweens.ScaleTo(root, Vector3.One, 1.2f).OnComplete(() => done?.Invoke());
    }

    public static void CreateReward(string blueprintName, int num)
    {
        var orb = CreateOrbNearCamera(out var resting);
        if (orb is null) return;
        for (int i = 0; i < num; i++) orb.AddTreasure(blueprintName, true);
        ShowOrb(orb, resting, null);
    }

    public static void CreateReward(List<string> blueprintNames, List<int> nums, bool isNeedDirectCreate, Action? callBack)
    {
        if (blueprintNames.Count != nums.Count) return;
        var orb = CreateOrbNearCamera(out var bornPos);
        if (orb is null) return;
        for (int i = 0; i < blueprintNames.Count; i++)
        {
            if (blueprintNames[i] == GeneralRewardPopup.PremiumIcon) Currencies.Credit(CurrencyID.Premium, nums[i], true);
            else orb.AddTreasure(blueprintNames[i], nums[i], true);
        }
        void Show()
        {
            HideCurrentPopup();
            ShowOrb(orb, bornPos, callBack);
        }
        if (isNeedDirectCreate) Show();
        else RegisterReveal(orb, Show);
    }

    public static void CreateRewardInCenter(List<string> blueprintNames, List<int> nums)
    {
        if (blueprintNames.Count != nums.Count) return;
        var c = LootOrb.ViewCentre();
        var orb = CreateAtPointAndSwoopToFreeCell("Loot_Orb_Mail", new Vector2(c.X, c.Y)) as LootOrb
                  ?? CreateAtPointAndSwoopToFreeCell(k_LootOrbBlueprint, new Vector2(c.X, c.Y)) as LootOrb;
        if (orb is null) return;
        for (int i = 0; i < blueprintNames.Count; i++) orb.AddTreasure(blueprintNames[i], nums[i], true);
        HideCurrentPopup();
        ShowOrb(orb, c, null);
    }

    public static DrawnObject? CreateRewardInCameraCenter(string blueprint, int count)
    {
        var cam = CameraManager.Instance?.Position ?? LootOrb.ViewCentre();
        if (CreateAtPointAndSwoopToFreeCell(k_LootOrbBlueprint, new Vector2(cam.X, cam.Y)) is not LootOrb orb) return null;
        orb.AddTreasure(blueprint, count, true);
        ShowOrb(orb, new Vector3(cam.X, cam.Y, 0), null);
        return orb;
    }

    // ---------------------------------------------------------------- flights to the HUD

    /// <summary>A scatter point below and to the left of the point.</summary>
    public static Vector3 RandomPos(Vector3 lastPos) =>
        new(Globals.Random(lastPos.X - 1.5f, lastPos.X - 0.5f), Globals.Random(lastPos.Y - 1.5f, lastPos.Y - 0.5f), 0);

    /// <summary>
    /// Six icon copies burst from the object, scatter, shrink and fly one by one to the HUD target; the callback
    /// runs once, when the first copy starts to fly.
    /// </summary>
    public List<SceneNode> DoFly(string blueprintName, CurrencyID i_currency, SceneNode? uiTarget, Action? completeCallback)
    {
        _ = i_currency;
        var p = new Vector3(Position2D, 0);
        return FlyIcons(blueprintName, p, uiTarget, completeCallback);
    }

    internal static List<SceneNode> FlyIcons(string blueprintName, Vector3 p, SceneNode? uiTarget, Action? onFirstFlight)
    {
        FlightTemplates.EnsureRegistered();
        var copies = new List<SceneNode>(FlightTemplates.k_copies);
        var template = BlueprintDB.GetBlueprint(blueprintName);
        if (template is null) return copies;
        for (int j = 0; j < FlightTemplates.k_copies; j++)
            if (Templates.Instantiate(template, null, p) is { } copy) copies.Add(copy);
        bool first = true;
        for (int j = 0; j < copies.Count; j++)
        {
            var copy = copies[j];
            var scale = Tweens.ScaleTo(copy, new Vector3(0.5f, 0.5f, 0.5f), 0.6f).SetEase(Ease.OutExpo).SetDelay(j * 0.06f);
            scale.OnStart(() =>
            {
                if (first)
                {
                    first = false;
                    onFirstFlight?.Invoke();
                }
                if (copy.IsAlive() && copy.GetComponentInChildren<Component_FlyToUI>(true) is { } flyer) flyer.Fly(uiTarget, null);
            });
            Tweens.Sequence()
                .Append(Tweens.MoveTo(copy, RandomPos(p), 0.3f, Space.World).SetEase(Ease.OutCubic))
                .Append(scale)
                .Play();
        }
        return copies;
    }

    /// <summary>Starts this object's flight to a HUD element (not while it is carried, merging, dying or an icon).</summary>
    public void TryFlyToUIAtScreenLocation(SceneNode? uiTarget, Action? hitUICallback)
    {
        if (_matchState is MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.ReservedByEnemy or MatchStateID.Matching
            or MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.Keyhole or MatchStateID.DrawOnly)
            return;
        m_uiTarget = uiTarget;
        m_hitUICallback = hitUICallback;
        if (m_metaCell is not null) VacateMetaCell();
        SetMatchState(MatchStateID.FlyingToUI);
        WakeUp(true);
    }

    /// <summary>One frame of the flight: a step towards the target; on arrival the callback, or death by reaching it.</summary>
    public void Update_FlyingToUI()
    {
        var target = GuiManager.GetWorldPositionOfGUI(m_uiTarget);
        var (next, arrived) = Component_FlyToUI.Step(Position2D, new Vector2(target.X, target.Y), Time.DeltaTime);
        if (arrived)
        {
            if (m_hitUICallback is { } hit) hit();
            else TrySetToSetToDyingWhileFlying();
            return;
        }
        SetRootPosition(next);
    }

    private void TrySetToSetToDyingWhileFlying()
    {
        SetMatchState(MatchStateID.Idle);
        TrySetToSetToDying(DeathReasonID.ReachedTarget, true, k_timeToShrinkAndDie);
    }
}

/// <summary>
/// Flies a plain node (a resource icon, a power icon) to a HUD element at the speed objects fly, and removes it on
/// arrival (or calls back instead).
/// </summary>
public sealed class Component_FlyToUI : Component
{
    public SceneNode? m_uiTarget;
    public Vector3? m_worldTarget;
    public Action? m_hitCallback;
    public bool Flying { get; private set; }

    public void Fly(SceneNode? uiTarget, Action? onHit)
    {
        m_uiTarget = uiTarget;
        m_worldTarget = null;
        m_hitCallback = onHit;
        Flying = true;
    }

    public void FlyTo(Vector3 worldTarget, Action? onHit)
    {
        m_worldTarget = worldTarget;
        m_uiTarget = null;
        m_hitCallback = onHit;
        Flying = true;
    }

    /// <summary>The next point of a flight and whether it has arrived (a step longer than what is left).</summary>
    public static (Vector2 next, bool arrived) Step(Vector2 from, Vector2 to, float dt)
    {
        var offset = to - from;
        float distance = offset.Length();
        float speed = (CameraManager.Instance?.ScreenWidthHeightFactorInWorldCoords ?? 10f) * DrawnObject.k_FlyToUISpeed_ScreenCoveredPerSecond;
        float step = speed * dt;
        if (step >= distance) return (to, true);
        return (from + offset / distance * step, false);
    }

    protected override void Update()
    {
        if (!Flying) return;
        var target = m_worldTarget ?? GuiManager.GetWorldPositionOfGUI(m_uiTarget);
        var p = Node.Position;
        var (next, arrived) = Step(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y), Time.DeltaTime);
        Node.Position = new Vector3(next, p.Z);
        if (!arrived) return;
        Flying = false;
        var hit = m_hitCallback;
        m_hitCallback = null;
        if (hit is not null) hit();
        else SceneNode.Destroy(Node);
    }
}

/// <summary>The resource icons that fly to the HUD: generated art, one template each.</summary>
public static class FlightTemplates
{
    public const int k_copies = 6;

    public static readonly (string blueprint, string sprite)[] Icons =
    [
        ("ResourceIcon_Coin", "Icon_Coin"), ("ResourceIcon_Stone", "Icon_Gem"), ("ResourceIcon_Premium", "Icon_Gem"),
        ("ResourceIcon_Energy", "Icon_Coin"),
    ];

    public static void EnsureRegistered()
    {
        foreach (var (blueprint, sprite) in Icons)
        {
            if (Templates.Exists(blueprint)) continue;
            var s = sprite;
            bool stone = blueprint == "ResourceIcon_Stone";
            Templates.Register(blueprint, b =>
            {
                b.Add<Component_FlyToUI>();
                b.Scale(0.6f, 0.6f);
                b.Add<SpriteRenderer>(r =>
                {
                    r.Sprite = Sprites.Get(s);
                    r.SortingLayerName = "InWorldUI";
                    r.SortingOrder = 20;
                    if (stone) r.Color = Color.FromHex("b9b4ad");
                });
            });
        }
    }
}
