using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The marks that sit on an object and say something about it: the padlock of an object that must be paid for, and
/// the event dot of an object worth points in the running live event, with the bookkeeping of which event it counts
/// for. Both sit in front of the object's sprite through its attachment order (the lock in front of the dot).
/// </summary>
public partial class DrawnObject
{
    public const string k_timedBundleChestPrefix = "TimedBundleChest_";

    public SceneNode? m_lock;
    public string m_eventIdEligible = "";
    public EventDotVisual? visualPoint;
    public ConnectionState rushEventLastConnectionState = ConnectionState.Undefined;
    private bool m_eventCallbacksRegistered;

    /// <summary>What the lock ceremony plays: the unlock sound and the chest-unlock burst (kept for tests).</summary>
    public static readonly FeatureCallLog LockLog = new();

    public bool HasLock => m_lock.IsAlive();

    public bool IsLockedStarterBundleObject => HasCategory(CategoryID.StarterBundle_1) && !ShopSaveManager.DidPurchaseStarterPack;

    public bool IsLockedTimedBundleChest =>
        KindName.StartsWith(k_timedBundleChestPrefix, StringComparison.Ordinal) && !ShopSaveManager.HasPurchasedTimedBundleChest(KindName.ToLowerInvariant());

    /// <summary>A paid-for price counts both ways the game records it (the chest popups and the save record).</summary>
    private bool TapCostPaid => m_onTapCostPaid || m_gemPaymentMade;

    public void TryAddLock()
    {
        bool needed = IsLockedTimedBundleChest || IsLockedStarterBundleObject
            || (Definition?.TapBehavior is { OnTapGemCost: >= 1 } && !TapCostPaid && (CurrentLevel?.IsAHomeArea ?? false));
        if (!needed || HasLock || !m_root.IsAlive()) return;
        ObjectMarkTemplates.EnsureRegistered();
        var at = Renderer?.Bounds.Center ?? Node.Position;
        var lockNode = Globals.CreateFromBlueprintAt(ObjectMarkTemplates.LockBlueprint, at);
        if (lockNode is null)
        {
            GuiManager.ErrorMessage("Tried to create lock on object: " + this + " but it failed.");
            return;
        }
        m_lock = lockNode;
        if (lockNode.GetComponent<SpriteRenderer>() is { } r) AddAttachmentSortOrderComponent(this, r, true);
        if (_matchState == MatchStateID.BeingCarried && m_restingScale.X != 0)
        {
            float k = Node.LocalScale.X / m_restingScale.X;
            lockNode.LocalScale = new Vector3(lockNode.LocalScale.X * k, lockNode.LocalScale.Y * k, lockNode.LocalScale.Z);
        }
        lockNode.SetParent(m_root, worldPositionStays: true);
        lockNode.LocalPosition = new Vector3(0, lockNode.LocalPosition.Y, -2);
    }

    public void TryRemoveLock(bool playUnlockVFXandAudio)
    {
        if (m_lock is not { } lockNode) return;
        if (playUnlockVFXandAudio && lockNode.IsAlive())
        {
            var p = DrawnCenter;
            AudioManager.PlayAt(SoundClipId.SFX_Unlock, Node, p.X, p.Y, p.Z);
            // The burst is a keyhole template: a camp without keyholes has not registered it yet.
            KeyholeTemplates.EnsureRegistered();
            Globals.CreateFromBlueprintAt(CloudDungeon.ChestUnlockParticle, lockNode.Position);
            LockLog.Record("Unlock", this);
        }
        if (Node.GetComponent<UpdateAttachmentSortOrder>() is { } order && lockNode.GetComponent<SpriteRenderer>() is { } r)
        {
            if (order.GetNumberOfAttachmentsInBothLists() < 2) SceneNode.Destroy(order);
            else order.RemoveSpriteRendererFromFrontList(r);
        }
        if (lockNode.IsAlive())
        {
            lockNode.SetParent(null, worldPositionStays: true);
            SceneNode.Destroy(lockNode);
        }
        m_lock = null;
    }

    /// <summary>The premium button of a chest popup: charges the tap behaviour's gem price and takes the lock off.</summary>
    public bool TapPaymentConfirmed() => PayForTap(Definition?.TapBehavior?.OnTapGemCost ?? 0);

    /// <summary>The unlock button of a landmark chest: charges the given price and takes the lock off.</summary>
    public bool TapPayLandMarkChestConfirmed(int cost) => PayForTap(cost);

    private bool PayForTap(int price)
    {
        if (!Currencies.CanAfford(CurrencyID.Premium, price))
        {
            GuiManager.ErrorMessage("Somehow confirmed a tap unlock payment when it wasn't affordable. Cost: " + price + " Premium");
            return false;
        }
        if (price > 0) Currencies.Charge(CurrencyID.Premium, price, EnumEconSpendType.UNLOCK, Definition, 0, null, null, null, 0);
        ReportOpenedWithGems(price);
        MarkTapCostPaid();
        return true;
    }

    /// <summary>The reports of a chest paid open with gems: the chest event of egg chests and nest vaults, the gem spend and the milestone.</summary>
    public void ReportOpenedWithGems(int price)
    {
        if (HasCategory(CategoryID.EggChests) || HasCategory(CategoryID.NestVaults))
            VxAnalyticsHelper.SendChestEvent("unlock", Game.CurrentLevel?.ID, Definition, unchecked((long)m_guid));
        Track.SpendGems_UnlockChest(price);
        AdjustEvents.OnChestOpenedWithGem();
    }

    /// <summary>The price is paid: the next tap opens the object, and the lock comes off with its ceremony.</summary>
    public void MarkTapCostPaid()
    {
        m_onTapCostPaid = true;
        m_gemPaymentMade = true;
        TryRemoveLock(true);
    }

    /// <summary>Keeps the renderer just in front of (or behind) the object's own sprite.</summary>
    public static void AddAttachmentSortOrderComponent(DrawnObject obj, SpriteRenderer renderer, bool addToFront)
    {
        var order = obj.Node.GetComponent<UpdateAttachmentSortOrder>();
        if (order is null)
        {
            order = obj.Node.AddComponent<UpdateAttachmentSortOrder>();
            order.rootObject = obj.Renderer as SpriteRenderer;
            order.attachmentsInFront = [renderer];
            order.attachmentsBehind = [];
            return;
        }
        order.attachmentsInFront = addToFront ? [.. order.attachmentsInFront, renderer] : [renderer, .. order.attachmentsInFront];
        order.lastSortOrder = -1000;
    }

    // ---------------------------------------------------------------- event eligibility and the dot

    public bool EligibleForEvent(string? eventId) => !string.IsNullOrEmpty(eventId) && eventId == m_eventIdEligible;

    public void MakeEligibleForEvent(string eventId)
    {
        EnableDot();
        m_eventIdEligible = eventId ?? "";
    }

    public void RemoveEligibility()
    {
        DisableDot();
        m_eventIdEligible = "";
    }

    private static bool ClockDirtyForLong => VxServices.TryGetTimerService() is { } t && t.IsTimerDirtyForLongEnough();

    public void EnableDot()
    {
        if (IsDestroyed || !VxEventManager.IsRushEventPlayable() || ClockDirtyForLong) return;
        TryCreateVisualPoint();
        visualPoint?.Show();
    }

    public void DisableDot()
    {
        if (visualPoint.IsAlive()) visualPoint!.Hide();
    }

    public void TryCreateVisualPoint()
    {
        if (visualPoint.IsAlive() || IsDestroyed || !m_root.IsAlive()) return;
        var dot = DrawnObjectUtils.CreateVisualDot();
        if (dot is null) return;
        visualPoint = dot;
        if (dot.GetComponent<SpriteRenderer>() is { } r) AddAttachmentSortOrderComponent(this, r, !HasLock);
        var b = Renderer?.Bounds ?? new Bounds(Node.Position, Vector3.One);
        dot.SetUp(m_root!, b);
    }

    public void RegisterEventCallBack()
    {
        UnregisterEventCallBack();
        VxEventManager.Listen(this);
        m_eventCallbacksRegistered = true;
    }

    public void UnregisterEventCallBack()
    {
        if (!m_eventCallbacksRegistered) return;
        VxEventManager.StopListening(this);
        m_eventCallbacksRegistered = false;
    }

    private static bool OnHomeLevel => CurrentLevel is { } l && l.IsHomeLevel();

    private void ShowDotNow()
    {
        TryCreateVisualPoint();
        visualPoint?.Show();
    }

    public void OnEventStateChanged()
    {
        if (IsDestroyed) return;
        var e = VxEventManager.eventDefinition;
        bool running = VxEventManager.HasLiveEvent;
        if (!running || VxEventManager.IsSceneMatch)
        {
            if (e is not null && VxEventManager.IsItemEligible(this))
            {
                EnableDot();
                m_eventIdEligible = e.Id;
            }
            else RemoveEligibility();
            if (e is not null && !VxEventManager.IsEventOver(e) && running && EligibleForEvent(e.Id) && OnHomeLevel)
            {
                ShowDotNow();
                return;
            }
        }
        DisableDot();
    }

    public void OnDeviceConnectionStateChanged(ConnectionState state)
    {
        if (IsDestroyed || state == rushEventLastConnectionState) return;
        if (state == ConnectionState.Disconnected)
        {
            DisableDot();
            rushEventLastConnectionState = state;
        }
        else if (state == ConnectionState.Connected)
        {
            if (!ClockDirtyForLong && VxEventManager.eventDefinition is { } e && EligibleForEvent(e.Id) && OnHomeLevel) ShowDotNow();
            rushEventLastConnectionState = state;
        }
    }

    public void OnRushEventPlayabilityChanged()
    {
        if (IsDestroyed) return;
        if (VxEventManager.AreEventsUnlockedForPlayerBefore() && VxEventManager.eventDefinition is { } e && EligibleForEvent(e.Id) && OnHomeLevel) ShowDotNow();
        else DisableDot();
    }
}

/// <summary>Helpers for the marks of board objects.</summary>
public static partial class DrawnObjectUtils
{
    /// <summary>A new event dot from the built-in resource, at zero scale (it grows when shown).</summary>
    public static EventDotVisual? CreateVisualDot()
    {
        ObjectMarkTemplates.EnsureRegistered();
        var node = Globals.CreateFromBlueprintAt(ObjectMarkTemplates.EventDotResource, Vector3.Zero);
        if (node?.GetComponent<EventDotVisual>() is not { } dot)
        {
            if (node is not null) SceneNode.Destroy(node);
            return null;
        }
        node.LocalScale = Vector3.Zero;
        return dot;
    }
}

public partial class DrawnObject
{
    /// <summary>The marks and helper components an object gets when it starts on a board.</summary>
    private void InitMarksAndComponents(MatchObjectDefinition def)
    {
        TryAddLock();
        TryInitTapVisualizer();
        RegisterEventCallBack();
        if (def.SpawnsObjects && def.SpawnDefinition is not null && GetComponent<Component_Spawner>() is null)
            Node.AddComponent<Component_Spawner>().Init(this);
        if (VendingMachineManager.IsVendingMachine(def.BlueprintName) && GetComponent<Component_VendingMachine>() is null)
            Node.AddComponent<Component_VendingMachine>().Init(this);
        TryAddTapArrow(false, 0, false, false, null);
    }

    /// <summary>An object that leaves the board takes its marks and subscriptions with it.</summary>
    private void ReleaseMarks()
    {
        UnregisterEventCallBack();
        RemoveGreenArrow();
        FirstNestBoxForSave.Remove(this);
    }
}
