using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The camp's landmark material highlight, what a won level saves to bring home, and the HUD's small effects: the
/// level headline, icons flying onto the home island, fireworks and the advisor.
/// </summary>
public partial class InLevel_UIEventHandler
{
    public const string LandMarkTapArrowName = "LandMarkTapArrow", BringHomeDoneEvent = "DoneWithBringHomeMenu";
    public const int FlyIconCount = 6;

    /// <summary>
    /// The landmark highlight's swell: up to full size at the middle of a cycle and back down, eased at both ends,
    /// so the looping scale from 1 to 1.1 breathes without a jump at the seam.
    /// </summary>
    public AnimationCurve curve = new(new Keyframe(0, 0, 0, 0), new Keyframe(0.5f, 1, 0, 0), new Keyframe(1, 0, 0, 0));

    private readonly Dictionary<DrawnObject, Tweener> landmarkTweens = new();

    private static bool IsIconObject(DrawnObject o) => o.MatchState is MatchStateID.Icon;

    /// <summary>A landmark still waits for material of this blueprint: not buildable yet, at level 0, and needing it.</summary>
    private static bool LandmarkWants(DrawnObject landmark, DrawnObject o) =>
        !LandMarkManager.CanBuild(landmark) && landmark.LandMarkLevel == 0 && LandMarkManager.NeedsBlueprint(landmark, o.KindName);

    /// <summary>Highlights every board object that an unbuilt landmark still needs; each object once.</summary>
    public void SetLandMarkListAndEffect()
    {
        if (DrawnObject.CurrentBoard is not { } board) return;
        foreach (var landmark in DrawnObject.LandMarkBuilding)
            foreach (var cell in board.LivingCells)
            {
                if (cell.Occupant is not { } o || !o.IsAlive() || IsIconObject(o) || DrawnObject.RepairLandMarkItems.Contains(o)) continue;
                if (!LandmarkWants(landmark, o)) continue;
                DrawnObject.RepairLandMarkItems.Add(o);
                SetLandMarkEffect(o, true);
            }
    }

    /// <summary>One object that came on the board (or lost its death marks or tap arrow): highlighted when a landmark needs it.</summary>
    public void SetLandMarkTargetObjEffect(DrawnObject? obj)
    {
        if (obj is null || !obj.IsAlive() || obj.Dead || IsIconObject(obj) || !Game.InLevelScene) return;
        if (DrawnObject.RepairLandMarkItems.Contains(obj) || HasLandMarkArrow(obj) || obj.HasTapArrow) return;
        foreach (var landmark in DrawnObject.LandMarkBuilding)
        {
            if (!LandmarkWants(landmark, obj) || DrawnObject.RepairLandMarkItems.Contains(obj)) continue;
            DrawnObject.RepairLandMarkItems.Add(obj);
            SetLandMarkEffect(obj, true);
        }
    }

    /// <summary>Highlights end for the material of landmarks that can now be built.</summary>
    public void CloseLandMarkTapUE()
    {
        foreach (var landmark in DrawnObject.LandMarkBuilding)
            for (int i = DrawnObject.RepairLandMarkItems.Count - 1; i >= 0; i--)
            {
                var o = DrawnObject.RepairLandMarkItems[i];
                if (!LandMarkManager.CanBuild(landmark) || landmark.LandMarkLevel != 0 || !LandMarkManager.NeedsBlueprint(landmark, o.KindName)) continue;
                DrawnObject.RepairLandMarkItems.RemoveAt(i);
                SetLandMarkEffect(o, false);
            }
    }

    private static bool HasLandMarkArrow(DrawnObject o) => o.Root?.Find(LandMarkTapArrowName) is { } a && a.IsAlive();

    /// <summary>Switches an object's highlight: a looping swell with the tap arrow over it, or its plain size again.</summary>
    public void SetLandMarkEffect(DrawnObject obj, bool isAdd)
    {
        if (obj.Root is not { } node || !node.IsAlive()) return;
        if (!landmarkTweens.TryGetValue(obj, out var tween) || !tween.IsActive)
        {
            if (!isAdd) { node.LocalScale = Vector3.One; return; }
            node.LocalScale = Vector3.One;
            tween = Tweens.ScaleTo(node, new Vector3(1.1f, 1.1f, 1.1f), 2).SetEase(curve).SetLoops(-1).SetAutoKill(false);
            landmarkTweens[obj] = tween;
        }
        if (isAdd)
        {
            if (!HasLandMarkArrow(obj)) _ = new SceneNode(LandMarkTapArrowName, node) { LocalPosition = new Vector3(0, 1.5f, 0) };
            tween.Play();
            return;
        }
        if (node.Find(LandMarkTapArrowName) is { } arrow) SceneNode.Destroy(arrow);
        tween.Pause();
        node.LocalScale = Vector3.One;
    }

    /// <summary>Whether an object's highlight swell runs.</summary>
    public bool LandMarkEffectOn(DrawnObject obj) => landmarkTweens.TryGetValue(obj, out var t) && t.IsPlaying;

    // ------------------------------------------------------------------ bring home

    /// <summary>How many rewards the level-loot world button shows; -1 when nothing was brought home.</summary>
    public static int LevelLootRewardCount
    {
        get => Component_Vitr_LevelLootWorldButton.CurrentLevelRewardCount;
        set => Component_Vitr_LevelLootWorldButton.CurrentLevelRewardCount = value;
    }

    /// <summary>The player confirmed the take-home menu (or a chest reward): what comes home is saved.</summary>
    public static void SaveBringHomeData(SaveData_BringHome? data)
    {
        iOS14TrackingPopupManager.MarkLevel7Exited();
        VxAnalyticsHelper.SendUIEvent("BringHomeMenu", BringHomeDoneEvent);
        if (data is not null)
        {
            LevelLootRewardCount = data.m_drawnObjectsData?.Count ?? 0;
            if (!VxSaveLoad.SaveBringHomeData(data)) GuiManager.ErrorMessage("The rewards to bring home could not be saved.");
        }
        else LevelLootRewardCount = -1;
        Current?.Obj_Bar_Premium?.ResetCurrencyProjection();
    }

    // ------------------------------------------------------------------ effects

    public UiLabel? HeadlineGeneric_Label;
    public SceneNode? HeadlineGeneric;

    /// <summary>The level headline: the text, shown at once for two seconds.</summary>
    public void ShowBanner(string text) => ShowBanner(text, 2);

    /// <summary>The level headline: the text, shown at once for <paramref name="seconds"/>.</summary>
    public void ShowBanner(string text, float seconds)
    {
        if (HeadlineGeneric_Label is not null) HeadlineGeneric_Label.Text = text ?? "";
        if (HeadlineGeneric is not { } node) return;
        node.SetActive(true);
        Tweens.Kill(node);
        node.LocalScale = new Vector3(0.6f, 0.6f, 1);
        Tweens.Sequence().SetId(node).SetTarget(node)
            .Append(Tweens.ScaleTo(node, Vector3.One, 0.25f).SetEase(Ease.OutBack))
            .AppendInterval(seconds)
            .AppendCallback(() => node.SetActive(false));
    }

    /// <summary>Takes the level headline away at once: a goal's panel opens where it stands.</summary>
    public void HideBanner()
    {
        if (HeadlineGeneric is not { ActiveSelf: true } node) return;
        Tweens.Kill(node);
        node.SetActive(false);
    }

    /// <summary>The flight of one icon to the HUD (its object's flight, unless a test follows it).</summary>
    public Action<SceneNode, SceneNode?> FlyIconToHud = (icon, target) =>
    {
        if (icon.GetComponent<DrawnObject>() is { IsIcon: false } o) o.TryFlyToUIAtScreenLocation(target, null);
        else if (target is not null) Tweens.MoveTo(icon, GuiManager.GetWorldPositionOfGUI(target), 0.6f, Space.World).OnComplete(() => SceneNode.Destroy(icon));
    };

    /// <summary>Makes one fly icon (the object's in-world icon, or a bare node when it has none).</summary>
    public Func<string, SceneNode> CreateFlyIcon = name => DrawnObject.CreateIcon_ForInWorld(name)?.Node ?? new SceneNode(name);

    /// <summary>
    /// Six icons burst from <paramref name="start"/>, shrink and fly to <paramref name="target"/> one after another;
    /// <paramref name="callback"/> runs once, when the last of their sequences is over.
    /// </summary>
    public void FlyOnMainIsland(Vector3 start, SceneNode? target, string iconName, Action? callback)
    {
        int left = FlyIconCount;
        for (int i = 0; i < FlyIconCount; i++)
        {
            var icon = CreateFlyIcon(iconName);
            icon.Position = start;
            var to = RandomPos(start);
            var shrink = Tweens.ScaleTo(icon, new Vector3(0.4f, 0.4f, 1), 1).SetEase(Ease.OutExpo).SetDelay(i * 0.06f);
            shrink.OnStart(() => FlyIconToHud(icon, target));
            Tweens.Sequence().SetTarget(icon)
                .Append(Tweens.MoveTo(icon, to, 0.3f, Space.World).SetEase(Ease.OutCubic))
                .Append(shrink)
                .OnKill(() => { if (--left == 0) callback?.Invoke(); });
        }
    }

    /// <summary>A point a little left of and below <paramref name="p"/>: x in [-1.5, -1.0], y in [-0.5, -0.1], z kept.</summary>
    public static Vector3 RandomPos(Vector3 p) =>
        new(p.X - 1.5f + EngineRandom.Shared.Value * 0.5f, p.Y - 0.5f + EngineRandom.Shared.Value * 0.4f, p.Z);

    /// <summary>Three fireworks: one at once, two more each after 0.2–0.4 s; stops when the player leaves the level or camp.</summary>
    public IEnumerator PlayRezeFireworks()
    {
        PlaySingleFirework(false);
        for (int i = 0; i < 2; i++)
        {
            yield return new WaitForSeconds(0.2f + EngineRandom.Shared.Value * 0.2f);
            if (!Game.InLevelScene && !InHome) yield break;
            PlaySingleFirework(true);
        }
    }

    /// <summary>How many fireworks went off (a test counts them).</summary>
    public int FireworksPlayed;

    public void PlaySingleFirework(bool offset)
    {
        FireworksPlayed++;
        var at = BlueprintDB.GetBlueprint(Globals.k_fireworksBlueprint) is { } b ? Templates.Instantiate(b) : null;
        if (at is not null && offset)
            at.Position += new Vector3(-2 + EngineRandom.Shared.Value * 4, -1 + EngineRandom.Shared.Value * 4, 0);
        AudioManager.Play(SoundBundleId.SFX_Bundle_RezeAppear_Fireworks, SoundBundleMode.Random);
    }

    // ------------------------------------------------------------------ the advisor

    public SceneNode? rezeHud;

    public void SetRezeHudActive(bool on) => SetActive(rezeHud, on);

    /// <summary>A tap on the advisor: its happy voice.</summary>
    public void OnRezeButtonTapped()
    {
        if (rezeHud?.GetComponent<VxRezeHud>() is { } advisor) advisor.PlayVoice(VxRezeHud.Expression.Happy);
        else VxRezeHud.PlayRandomSound(VxRezeHud.Expression.Happy);
    }
}
