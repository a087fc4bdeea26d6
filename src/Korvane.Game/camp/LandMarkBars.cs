using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The in-world bars of landmarks, built as UI toolkit widgets that float under the board's in-world root: the
/// repair slider with its material icon and restoration marks, the lock tip, the star bar, the build meter with its
/// speed-up button, the restoration bar of a site ready to build and the chest meter.
/// </summary>
public static class LandMarkBars
{
    public const int k_marks = 4;

    public static void EnsureRegistered()
    {
        LandMarkArt.Ensure();
        ProgressMeterTemplates.EnsureRegistered();
        if (s_buildMeterIsOurs && Templates.Exists(Component_LandMark.k_RepairSlider)) return;
        Templates.Register(Component_LandMark.k_RepairSlider, RepairSlider);
        Templates.Register(Component_LandMark.k_LockTip, LockTip);
        Templates.Register(Component_LandMark.k_LevelBar, LevelBar);
        // The build meter of constructions carries the speed-up button; it replaces a plain work meter of that name.
        Templates.Register(Component_Constructible.k_BuildMeter, BuildMeter);
        Templates.Register(Component_Constructible.k_RestorationBar, RestorationBar);
        Templates.Register(Component_LandMarkChest.k_Meter, ChestMeter);
        s_buildMeterIsOurs = true;
    }

    private static bool s_buildMeterIsOurs;

    private static Component_CountDownLabel Counted(NodeBuilder b, int width, string fill, Color tint)
    {
        var slider = ProgressMeterTemplates.Bar(b, width, fill, tint);
        var counted = b.Add<Component_CountDownLabel>();
        counted.countDownSlider = slider;
        counted.countDownLabel = b.Node.GetComponentInChildren<UiLabel>();
        return counted;
    }

    /// <summary>A row of marks above the bar, one per build site already finished.</summary>
    private static void Marks(Component_CountDownLabel counted, float y)
    {
        var row = new SceneNode("RestorationProgress", counted.Node) { LocalPosition = new Vector3(0, y, 0) };
        var marks = row.AddComponent<Component_RestorationProgress>();
        for (int i = 0; i < k_marks; i++)
        {
            var m = new SceneNode("Mark" + i, row) { LocalPosition = new Vector3(-(k_marks - 1) * 22 + i * 44, 0, 0) };
            var s = m.AddComponent<UiSprite>();
            s.SpriteName = LandMarkArt.RepairMark; s.Width = 36; s.Height = 36; s.Depth = 6;
            m.SetActive(false);
            marks.overlyIcon.Add(m);
        }
        row.SetActive(false);
        counted.RestorationProgress = row;
    }

    private static void Icon(SceneNode parent, string name, string sprite, Vector3 at, int size)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Width = size; s.Height = size; s.Depth = 8;
    }

    /// <summary>The repair slider's width (that of the meters, so it takes no more of the land) and the size of the material's icon at its left end (meter units).</summary>
    public const int k_sliderWidth = 300, k_sliderIcon = 116;

    private static void RepairSlider(NodeBuilder b)
    {
        var counted = Counted(b, k_sliderWidth, "Bar_Fill", Color.FromHex("8be36b"));
        // The game's bar as the HUD draws it (its frame untinted, not a meter's dark box), with the material it counts
        // over its left end (cut to what is drawn and a little taller than the bar, as the HUD's icons are)
        // and the count beside it, so it reads as the site's progress.
        if (b.Node.Find("Frame")?.GetComponent<UiSprite>() is { } frame) frame.Color = Color.White;
        var iconAt = new Vector3(-k_sliderWidth / 2f + k_sliderIcon / 2f - 10, 0, 0);
        Icon(b.Node, "Icon", "Icon_Star", iconAt, k_sliderIcon);
        counted.icon = b.Node.Find("Icon");
        counted.iconHasPhasePos = iconAt;
        if (counted.countDownLabel is { } count)
        {
            count.Width = k_sliderWidth - k_sliderIcon + 10;
            count.Node.LocalPosition = new Vector3((k_sliderIcon - 10) / 2f, 0, 0);
        }
        Marks(counted, 62);
        // The slider answers a click as the landmark under it does (its repair screen).
        b.Node.AddComponent<UiCollider>();
        var tap = b.Node.AddComponent<Component_LandMarkSliderTap>();
        b.Node.AddComponent<UiButton>().OnClick.Add(tap.OnClick);
    }

    private static void LockTip(NodeBuilder b)
    {
        var counted = Counted(b, 300, "Bar_FillGold", Color.White);
        Icon(b.Node, "Lock", "Icon_Lock", new Vector3(-210, 0, 0), 88);
    }

    private static void LevelBar(NodeBuilder b)
    {
        b.Add<UiWidget>(w => { w.Width = 5 * 64; w.Height = 64; });
        var bar = b.Add<LandMarkShowLevelBar>();
        for (int i = 0; i < 5; i++)
        {
            var star = new SceneNode("Star" + i, b.Node) { LocalPosition = new Vector3(-128 + i * 64, 0, 0) };
            var s = star.AddComponent<UiSprite>();
            s.SpriteName = LandMarkShowLevelBar.IconStarDark; s.Width = 60; s.Height = 60; s.Depth = 4;
            bar._starList.Add(s);
        }
    }

    private static void BuildMeter(NodeBuilder b)
    {
        var counted = Counted(b, ProgressMeterTemplates.BarWidth, "Bar_Fill", Color.FromHex("f2c14e"));
        SpeedUpButton(b.Node, ProgressMeterTemplates.BarWidth / 2f + 56);
        Marks(counted, 62);
        // The worker's bar: over the sliders and fog labels beside it.
        ProgressMeterTemplates.DrawnOverOtherWidgets(b);
    }

    private static void RestorationBar(NodeBuilder b)
    {
        b.Add<UiWidget>(w => { w.Width = 200; w.Height = 48; });
        var counted = b.Add<Component_CountDownLabel>();
        Marks(counted, 0);
    }

    private static void ChestMeter(NodeBuilder b)
    {
        _ = ProgressMeterTemplates.Bar(b, 220, "Bar_FillGold", Color.White);
        SpeedUpButton(b.Node, 220 / 2f + 56);
    }

    private static void SpeedUpButton(SceneNode parent, float x)
    {
        var speed = new SceneNode("SpeedUp", parent) { LocalPosition = new Vector3(x, 0, 0) };
        var back = speed.AddComponent<UiSprite>();
        back.SpriteName = "Button_Green"; back.Type = SpriteType.Sliced; back.Width = 88; back.Height = 76; back.Depth = 4;
        var icon = new SceneNode("Icon", speed).AddComponent<UiSprite>();
        icon.SpriteName = "Icon_Bolt"; icon.Width = 54; icon.Height = 54; icon.Depth = 5;
        speed.AddComponent<UiCollider>();
        var button = speed.AddComponent<UiButton>();
        var hook = speed.AddComponent<Component_SpeedUpButton>();
        button.OnClick.Add(hook.OnClick);
    }
}

/// <summary>
/// The repair slider's click: the same as a tap on the landmark it floats over. It takes clicks only while a tap on the
/// landmark itself would reach it: with the guide holding the board (its mask, its lock, its arrow or finger) it does so
/// only when the guide shows that landmark, so a press meant for what the guide shows (a fog area the slider stands
/// over) goes through to it.
/// </summary>
public sealed class Component_LandMarkSliderTap : Component
{
    /// <summary>The landmark the slider is shown for (bars are pooled, so it is set at every attach).</summary>
    public DrawnObject? Landmark;

    private UiCollider? m_collider;

    /// <summary>Whether the slider answers a click now.</summary>
    public bool TakesClicks => m_collider is { Enabled: true };

    protected override void Awake()
    {
        // Off until the first look says a tap on the landmark would reach it.
        m_collider = GetComponent<UiCollider>();
        if (m_collider is not null) m_collider.Enabled = false;
    }

    protected override void Update()
    {
        if (m_collider is null) return;
        bool take = LandmarkTakesTap(Landmark);
        if (m_collider.Enabled != take) m_collider.Enabled = take;
    }

    /// <summary>Whether a tap on the landmark would reach it now, as the board's press does.</summary>
    public static bool LandmarkTakesTap(DrawnObject? landmark)
    {
        // (The slider is shown only for a site the player may work on, so that is asked at the click, not every frame.)
        if (landmark is not { IsDestroyed: false } || !landmark.IsInTappableState) return false;
        bool guideHolds = GuideMask.HasMaskNow || GuideMask.IsUiMaskActive || LockStates.AllObjLocked || GuidePointers.ArrowUp || GuidePointers.FingerUp;
        if (!guideHolds) return true;
        if (GuideMask.IsUiMaskActive || LockStates.AllObjLocked && !landmark.CanOperationInLock) return false;
        // A mask that shows the landmark through one of its holes lets a press on it through, as on the board.
        if (GuideMask.HasMaskNow) return GuideMask.IsTouchValid(landmark.Position2D);
        // An arrow or a finger over the board: only the landmark the guide unlocked answers.
        return landmark.CanOperationInLock || GuideMask.UnLockObjs.Contains(landmark);
    }

    public void OnClick()
    {
        if (!LandmarkTakesTap(Landmark) || !LandMarkManager.IsLandMarkCanInteraction(Landmark!)) return;
        var landmark = Landmark!;
        landmark.Tapped();
        if (!landmark.IsDestroyed) MasterObjectMover.ObjectTapped?.Invoke(landmark, false);
    }
}
