using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>The glass of a duplicate case: the glass, its cracks (shown once paid for) and the node of the shatter effects.</summary>
public sealed class ProgressionDupe : Component
{
    public SpriteRenderer? glass, cracks;
    public SceneNode? explosionParent;
}

/// <summary>
/// Timed offers of a second copy of what a merge just made: a glass case with the copy inside swoops out beside the
/// output. Paying (gems, or a video for a free case) turns it into a cracked case; a tap on that shatters the glass
/// and the copy takes its place. A case nobody paid for breaks when its timer runs out, also across a restart: the
/// timers live in the timer service's own store, on the server-corrected clock.
/// </summary>
public sealed class VxProgressionDupeController : Component
{
    public const string k_paidStem = "ProgressionDupe_Case", k_freeStem = "ProgressionDupe_FreeCase", k_purchased = "Purchased_";
    public const string k_meterBlueprint = ProgressMeterTemplates.TimedownDupe;
    public const string k_emptyLoot = "Tried to obtain blueprint from loot bundle but it was empty.";
    public const float k_iconHeightShare = 0.85f;

    /// <summary>The developer console's switch that makes every roll succeed.</summary>
    internal static bool TEST_ALWAYS_PROGRESSION_DUPE;

    /// <summary>The pricing test's no-duplicate variant (the AB-test service answers this once it reads variants).</summary>
    public static Func<bool> InNoDupeVariant = () => false;

    /// <summary>The timers; the game's timer service unless a test gives its own.</summary>
    public static Func<ITimerService?> Timers = () => VxServices.TryGetTimerService();

    /// <summary>Where the case states are kept (1 while running, 3 once broken); the persistency service unless a test gives its own.</summary>
    public static Func<IPersistencyService?> States = () => VxServices.TryGetDB();


    private static VxProgressionDupeController? s_instance;

    public static VxProgressionDupeController Instance
    {
        get
        {
            if (s_instance is { IsDestroyed: false } i) return i;
            return s_instance = new SceneNode(nameof(VxProgressionDupeController)).AddComponent<VxProgressionDupeController>();
        }
    }

    /// <summary>Hooks the merge's duplicate requests to the controller (the merge raises them for new outputs).</summary>
    public static void Install() => DrawnObject.ProgressionDupeCaseRequested = (o, isFree) => CreateCase(o, isFree, null);

    private static bool DeveloperAlwaysDupes => TEST_ALWAYS_PROGRESSION_DUPE;

    // ---------------------------------------------------------------- names and lookups

    public static string GetBlueprintForWidthAndHeight(MatchObjectDefinition definition, bool purchased, bool isFree) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}{2}x{3}", isFree ? k_freeStem : k_paidStem, purchased ? k_purchased : "",
            definition.WidthInTiles, definition.HeightInTiles);

    public static string GetDupeId(DrawnObject drawnObject) => drawnObject.KindName + drawnObject.m_guidString;

    public static string? GetLoot(DrawnObject obj)
    {
        if (obj.CustomLootBundle is not { HasBlueprintLoot: true } bundle)
        {
            GuiManager.ErrorMessage(k_emptyLoot);
            return null;
        }
        return bundle.BlueprintLoot[0];
    }

    private static MatchObjectDefinition? CopyDefinition(DrawnObject obj) =>
        GetLoot(obj) is { } bp && MatchObjectDefinition.Definitions.TryGetValue(bp, out var def) ? def : null;

    public static bool IsCase(DrawnObject o) => o.KindName.StartsWith("ProgressionDupe_", StringComparison.Ordinal);



    private static bool InEventArea => Game.InAnEventArea;

    // ---------------------------------------------------------------- the offer

    /// <summary>The chance roll: only kinds with a chance here; an undiscovered kind gets a bonus, capped at 1.</summary>
    public static bool ShouldDupe(DrawnObject mainNewObject, bool isFree)
    {
        if (mainNewObject.Definition is not { } def || !def.HasDupeChance(InEventArea, isFree)) return false;
        return Globals.Chance(def.GetDupeChance(InEventArea, isFree));
    }

    public static void CreateCase(DrawnObject mainNewObject, bool isFree, Action<DrawnObject, bool>? HighCallBack)
    {
        if (DrawnObject.CurrentBoard is not { } board || mainNewObject.Definition is not { } def) return;
        if (board.FogMap is { } fog && fog.FogAreas.ContainsKey(FogGroupID.C)) return;
        if (isFree && !VxAds.CanShowRewardedVideo())
        {
            HighCallBack?.Invoke(mainNewObject, false);
            return;
        }
        if (!DeveloperAlwaysDupes && !ShouldDupe(mainNewObject, isFree))
        {
            HighCallBack?.Invoke(mainNewObject, def.IsHighConfiguration);
            return;
        }
        if (InNoDupeVariant() && !InEventArea) return;
        if (Globals.BoardTooFullFor(def.BlueprintName)) return;
        var jar = CreateCaseObject(mainNewObject, GetBlueprintForWidthAndHeight(def, false, isFree));
        if (jar is null || isFree) return;
        jar.IsHighProbability = def.IsHighConfiguration;
        HighCallBack?.Invoke(mainNewObject, jar.IsHighProbability);
        ThinkingAnalyticsCustom.GetObjectCloneMessage(def.BlueprintName, true, jar.IsHighProbability);
    }

    /// <summary>A case without a roll, for a nest released from dead land in one of the listed fog areas.</summary>
    public static DrawnObject? CreateCloneCase(DrawnObject mainNewObject, bool isFree, FogGroupID id)
    {
        if (mainNewObject.Definition is not { } def || Globals.BoardTooFullFor(def.BlueprintName)) return null;
        var jar = CreateCaseObject(mainNewObject, GetBlueprintForWidthAndHeight(def, false, isFree));
        if (jar is null) return null;
        jar.UnlockFormArea = id;
        ThinkingAnalyticsCustom.GetObjectCloneMessage(def.BlueprintName, true, false);
        return jar;
    }

    private static DrawnObject? CreateCaseObject(DrawnObject output, string caseBlueprint)
    {
        var c = output.DrawnCenter;
        return DrawnObject.CreateAndSwoopAndSetCustomLootBundle(caseBlueprint, new Vector2(c.X, c.Y), output.KindName, null, false, DrawnObject.k_DefaultParticleZPush, false);
    }

    // ---------------------------------------------------------------- creation hooks

    public static void OnProgressionDupeCaseCreation(DrawnObject obj, bool isFree)
    {
        string id = GetDupeId(obj);
        var timers = Timers();
        var timer = timers?.GetTimer(id);
        var p = obj.Node.Position;
        AudioManager.PlayAt(SoundClipId.SFX_DupeAppears, obj.Node, p.X, p.Y, p.Z);
        if (timer is null)
        {
            StartTimer(obj);
            CreateDupeIcon(obj);
            AttachProgressMeterTimer(obj, null, isFree);
            ReportStep("visible", obj, timers?.GetTimer(id));
            return;
        }
        if (timer.Status == EnumTimerStatus.EXPIRED)
        {
            if (!ShopSaveManager.HasPurchasedProgressionDupe(id)) DestroyDupeCase(obj, id, timer);
            return;
        }
        if (timer.Status == EnumTimerStatus.STARTED)
        {
            if (timers is not null && !timers.HasListener(id)) AddListener(obj);
            CreateDupeIcon(obj);
            AttachProgressMeterTimer(obj, null, isFree);
            UpdateObjectTimerBar(obj, timer);
        }
    }

    /// <summary>A step of a case's offer, with the copy it holds and the time its offer has left; gems only for a purchase.</summary>
    public static void ReportStep(string step, DrawnObject glassCase, TimerData? timer, long gems = -1)
    {
        var copy = GetLoot(glassCase) is { } bp && MatchObjectDefinition.Definitions.TryGetValue(bp, out var d) ? d : null;
        VxAnalyticsHelper.SendProgressionDupeEvent(step, DrawnObject.CurrentLevel?.ID ?? "", copy, 0, timer?.RemainingTime ?? 0, gems);
    }


    public static void StartTimer(DrawnObject drawnObject)
    {
        string id = GetDupeId(drawnObject);
        States()?.SetInt(id, 1, true);
        if (Timers() is not { } timers) return;
        int seconds = Game.InAHomeArea || DrawnObject.InHomeArea ? KorvaneAppConfig.PROGRESSION_HOME_DUPE_DURATION : KorvaneAppConfig.PROGRESSION_EVENT_DUPE_DURATION;
        // The start is the server-corrected time, as every comparison later is.
        timers.AddTimer(new TimerData(id, timers.UtcNow, seconds, false), true);
        AddListener(drawnObject);
    }

    public static void AddListener(DrawnObject obj)
    {
        if (Timers() is not { } timers) return;
        string id = GetDupeId(obj);
        UpdateObjectTimerBar(obj, timers.GetTimer(id));
        timers.AddListener(id, (timerId, _, _, status) =>
        {
            var t = timers.GetTimer(timerId);
            if (obj.IsDestroyed) return;
            UpdateObjectTimerBar(obj, t);
            if (status == EnumTimerStatus.EXPIRED && !ShopSaveManager.HasPurchasedProgressionDupe(timerId)) DestroyDupeCase(obj, timerId, t);
        });
    }

    public static void StopTimer(string? timerId)
    {
        if (string.IsNullOrEmpty(timerId) || Timers() is not { } timers) return;
        timers.StopTimer(timerId);
    }

    public static void UpdateObjectTimerBar(DrawnObject obj, TimerData? timerData)
    {
        if (obj.GetProgressBar()?.ProgressBar?.GetComponentInChildren<ProgressMeter_TimeDown>() is not { } face) return;
        face.m_duration = (float)(timerData?.Duration ?? 0);
        face.m_secondsLeft = (float)(timerData?.RemainingTime ?? 0);
        face.Refresh();
    }

    public static void AttachProgressMeterTimer(DrawnObject obj, TimerData? timerData, bool isFree)
    {
        _ = timerData;
        ProgressMeterTemplates.EnsureRegistered();
        var meter = obj.AttachProgressBar(k_meterBlueprint, false, 0, null, false, false, 0, 0);
        if (meter.ProgressBar?.GetComponentInChildren<ProgressMeter_TimeDown>() is not { } face) return;
        face.m_sprite_clock?.SetActive(!isFree);
        face.m_sprite_RV?.SetActive(isFree);
    }

    /// <summary>The copy shown inside the glass: drawn only, scaled into the case, untouchable so taps reach the case.</summary>
    public static DrawnObject? CreateDupeIcon(DrawnObject jar)
    {
        if (GetLoot(jar) is not { } bp || jar.Root is not { } jarRoot) return null;
        if (jar.Node.Find("DupeIcon") is { } old) SceneNode.Destroy(old);
        var copy = DrawnObject.Create(bp);
        if (copy?.Root is not { } root) return null;
        copy.InitAsDrawOnly();
        root.Name = "DupeIcon";
        root.Position = jar.DrawnCenter;
        var caseBounds = jar.Renderer?.Bounds ?? new Bounds(jarRoot.Position, Vector3.One);
        float target = k_iconHeightShare * caseBounds.Size.Y;
        var renderers = new List<SpriteRenderer>();
        root.GetComponentsInChildren(renderers, true);
        foreach (var r in renderers) r.SortingLayerName = "Shadows";
        var b = copy.Renderer?.Bounds;
        if (b is { } cb && cb.Size.Y > target && cb.Size.Y > 1e-4f)
        {
            float largest = MathF.Max(cb.Size.X, cb.Size.Y);
            root.LocalScale *= target / largest;
        }
        root.SetParent(jar.Node, worldPositionStays: true);
        root.LocalPosition = new Vector3(bp == "Hero_RavoviduSkull" ? 0.35f : 0, 0, 0.01f);
        if (copy.Renderer?.Bounds is { } nb)
            root.LocalPosition -= new Vector3(0, 0.75f * (nb.Min.Y - caseBounds.Min.Y), 0);
        if (jar.m_metaCell is { HasCell: true } m && m.Anchor.cellBelongArea != FogGroupID.NONE && jar.KindName.StartsWith(k_paidStem, StringComparison.Ordinal))
            root.LocalPosition = new Vector3(0, 0, root.LocalPosition.Z);
        var colliders = new List<Collider2D>();
        root.GetComponentsInChildren(colliders, true);
        foreach (var c in colliders) c.Enabled = false;
        // Drawn in front of the case's back and behind its glass.
        foreach (var r in renderers) { r.SortingLayerName = "Objects"; r.SortingOrder = (jar.Renderer?.SortingOrder ?? 0) + 1; }
        if (jar.Node.GetComponent<ProgressionDupe>()?.glass is { } glass) glass.SortingOrder = (jar.Renderer?.SortingOrder ?? 0) + 2;
        return copy;
    }

    public static void OnProgressionDupeCasePurchasedCreation(DrawnObject obj, bool isFree)
    {
        _ = isFree;
        if (obj.Node.GetComponent<ProgressionDupe>()?.cracks is { } cracks)
        {
            cracks.Enabled = true;
            var lp = cracks.Node.LocalPosition;
            cracks.Node.LocalPosition = new Vector3(lp.X, lp.Y, 0);
        }
        obj.DetachProgressBar();
        CreateDupeIcon(obj);
        obj.ShowConfirmationPopup();
        var p = obj.Node.Position;
        AudioManager.PlayAt(SoundClipId.SFX_DupeGlassCracks_1, obj.Node, p.X, p.Y, p.Z);
        AudioManager.PlayAt(SoundClipId.SFX_DupeGlassCracks_2, obj.Node, p.X, p.Y, p.Z);
    }

    // ---------------------------------------------------------------- taps

    public static void CustomCall_ProgressionDupeDialogOpen(DrawnObject drawnObject, bool isFree)
    {
        EngineLog.Debug(">>>>>>>>>>>>>>>>>>>>>>>>>>>>>>> CustomCall_ProgressionDupeDialogOpen : " + drawnObject.KindName + " -- " + drawnObject.CustomLootBundle.HasLoot);
        string id = GetDupeId(drawnObject);
        if (ShopSaveManager.HasPurchasedProgressionDupe(id)) return;
        if (Timers()?.GetTimer(id) is not { Status: not EnumTimerStatus.EXPIRED } timer) return;
        if (GetLoot(drawnObject) is not { } copy) return;
        Modal_ProgressionDupe.Show(new ProgressionDupeOfferDefinition(drawnObject, copy, isFree));
        ReportStep("click", drawnObject, timer);
    }

    /// <summary>The offer succeeded (gems charged or the video watched): the case becomes its cracked, paid-for kind.</summary>
    public static DrawnObject? OfferAccepted(DrawnObject jar, bool viaVideo)
    {
        if (jar.IsDestroyed || CopyDefinition(jar) is not { } copyDef) return null;
        string id = GetDupeId(jar);
        ShopSaveManager.PurchasedProgressionDupe(id);
        if (jar.Selected) jar.Deselect();
        var opened = MatchObjectDefinition.Definitions.TryGetValue(GetBlueprintForWidthAndHeight(copyDef, true, viaVideo), out var openedDef)
            ? jar.DestroyAndReplaceWith(openedDef, false, false) : null;
        if (opened is null) return null;
        opened.CustomLootBundle.AddLoot(copyDef.BlueprintName);
        if (!opened.m_initialized) opened.MainInitialization();
        else OnProgressionDupeCasePurchasedCreation(opened, viaVideo);
        DrawnObject.CurrentLevel?.UpdatePointsCount(copyDef.CreationScore);
        StopTimer(id);
        return opened;
    }

    public static void CustomCall_ProgressionDupePurchasedTap(DrawnObject obj, bool isFree)
    {
        _ = isFree;
        Instance.StartRoutine(Instance.AwardDupe(obj));
    }

    /// <summary>The shatter: sparkle, crack, the glass goes, and the copy takes the case's place.</summary>
    public IEnumerator AwardDupe(DrawnObject obj)
    {
        var glassCase = obj.Node.GetComponent<ProgressionDupe>();
        var particles = new List<ParticleSystem>();
        obj.Node.GetComponentsInChildren(particles, true);
        foreach (var ps in particles) { ps.Node.LocalScale = Vector3.One; ps.Play(); }
        if (glassCase?.explosionParent is { } boom) boom.LocalScale = Vector3.One;
        var level = DrawnObject.CurrentLevel;
        yield return new WaitForSeconds(0.8f);
        if (DrawnObject.CurrentLevel != level || obj.IsDestroyed) yield break;
        var p = obj.Node.Position;
        AudioManager.PlayAt(SoundClipId.SFX_DupeGlassShatters, obj.Node, p.X, p.Y, p.Z);
        yield return new WaitForSeconds(0.2f);
        if (DrawnObject.CurrentLevel != level || obj.IsDestroyed) yield break;
        foreach (var ps in particles)
        {
            if (ps.IsDestroyed) continue;
            ps.Node.SetParent(null, worldPositionStays: true);
            ps.Node.AddComponent<Component_AutoKillTimer>().Init(3f);
            ps.Node.LocalScale = Vector3.One;
        }
        if (glassCase?.glass is { } g) g.Enabled = false;
        if (glassCase?.cracks is { } c) c.Enabled = false;
        yield return new WaitForSeconds(0.75f);
        if (DrawnObject.CurrentLevel != level || obj.IsDestroyed || CopyDefinition(obj) is not { } copyDef) yield break;
        var made = obj.DestroyAndReplaceWith(copyDef, false, true);
        if (made is null) yield break;
        Flasher.FlashWhite(made);
        if ((Game.InAHomeArea || DrawnObject.InHomeArea) && DrawnObject.CurrentBoard is { EmptyLivingCells.Count: > 0 }) OfferObjectPackage(made);
    }

    public const string k_packageBag = "ObjectLevelPackage";

    /// <summary>
    /// A copy that opens an object package: the package bag swoops out beside it (where the bag kind exists) and the
    /// package popup opens on top.
    /// </summary>
    public static void OfferObjectPackage(DrawnObject made)
    {
        if (PackageConfigureManger.GetObjectPackageInfo(made.KindName, false) is not { } package) return;
        if (MatchObjectDefinition.Definitions.ContainsKey(k_packageBag)) DrawnObject.CreateAtPointAndSwoopToFreeCell(k_packageBag, made.Position2D);
        Modal_CardPointPackage.Show(new CardPointPackageDefinition(PackageType.Object, package, PackageConfigureManger.CurrentObjectPackageEndTime));
    }

    public static void DestroyDupeCase(DrawnObject obj, string id, TimerData? timerData)
    {
        if (obj.IsDestroyed || !obj.Node.IsAlive()) return;
        ReportStep("expire", obj, timerData);
        ObjectMarkTemplates.EnsureRegistered();
        var at = obj.Node.Position;
        Globals.CreateFromBlueprintAt(ObjectMarkTemplates.EarthImpact, at with { Z = at.Z - 0.5f });
        obj.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
        States()?.SetInt(id, 3, true);
        StopTimer(id);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    internal static void ResetForTests()
    {
        TEST_ALWAYS_PROGRESSION_DUPE = false;
        InNoDupeVariant = () => false;
        Timers = () => VxServices.TryGetTimerService();
        States = () => VxServices.TryGetDB();
        if (s_instance is { IsDestroyed: false } i && i.Node.IsAlive()) SceneNode.Destroy(i.Node);
        s_instance = null;
    }
}

public partial class DrawnObject
{
    /// <summary>A paid duplicate case priced by the high configuration (the offer popup reads it).</summary>
    public bool IsHighProbability { get => IsHighProbabilitySaved; set { Wrote(); IsHighProbabilitySaved = value; } }
    private bool IsHighProbabilitySaved;

    /// <summary>The fog area whose released nest this clone case came from; none for merge cases.</summary>
    public FogGroupID UnlockFormArea { get => UnlockFormAreaSaved; set { Wrote(); UnlockFormAreaSaved = value; } }
    private FogGroupID UnlockFormAreaSaved = FogGroupID.NONE;

    /// <summary>The case's pricing flag and source area go into its record (by the area's name).</summary>
    partial void WriteDupeCaseRecord(SaveData_DrawnObject r)
    {
        r.m_isHighProbability = IsHighProbability;
        r.m_unlockFromArea = AreaName(UnlockFormArea);
    }

    // Each area's name as its saved text, made once: every case writes one on every save of the camp.
    private static readonly Dictionary<FogGroupID, string> s_areaNames = new();

    private static string AreaName(FogGroupID area)
    {
        if (!s_areaNames.TryGetValue(area, out var name)) s_areaNames[area] = name = area.ToString();
        return name;
    }

    /// <summary>A record from before these fields reads as a plain case; an unknown area name is reported and read as none.</summary>
    partial void ReadDupeCaseRecord(SaveData_DrawnObject data)
    {
        IsHighProbability = data.m_isHighProbability;
        UnlockFormArea = ParseArea(data.m_unlockFromArea, KindName);
    }

    internal static FogGroupID ParseArea(string? name, string owner)
    {
        if (string.IsNullOrEmpty(name) || name == nameof(FogGroupID.NONE)) return FogGroupID.NONE;
        if (!char.IsDigit(name[0]) && name[0] != '-' && Enum.TryParse<FogGroupID>(name, false, out var area) && Enum.IsDefined(area)) return area;
        GuiManager.ErrorMessage("A saved duplicate case names an unknown fog area '" + name + "'; it is read as none --> " + owner);
        return FogGroupID.NONE;
    }
}
