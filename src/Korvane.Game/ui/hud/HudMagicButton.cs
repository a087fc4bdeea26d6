using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

public partial class InLevel_UIEventHandler
{
    /// <summary>The magic button on the creature-power bar: its idle tip and the way to the fog area power can open.</summary>
    public Component_Vitr_Button_Margic? Bar_Magic;

    /// <summary>Puts the magic button on the creature-power bar (once, when the HUD is made).</summary>
    public void BuildMagicButton()
    {
        if (Obj_Bar_Magic is not { } bar || Bar_Magic is not null) return;
        Bar_Magic = Component_Vitr_Button_Margic.Attach(bar);
    }
}

/// <summary>
/// The magic button at home: after a while without input it shows a tip and, when creature power is enough to open
/// a fog area, glides the camera to that area and points at it. The very first time the tip comes at once. A press
/// (once the forced guide is done) opens the magic popup.
/// </summary>
public sealed class Component_Vitr_Button_Margic : Component
{
    public const string FirstTimeTipsKey = "kPlayerPrefs_ShowFirstTimeMargicTips";
    public const string PopupTemplate = "ModalMargic";
    public const string TipTerm = "Script/MagicButton_Tip";
    public const float OpenableWait = 300, IdleWait = 600, TipSeconds = 2;

    public SceneNode? m_iconSprite, tips;
    public SceneNode? drawnObject;
    public bool isActive;
    public float timeSpeed;

    /// <summary>Whether the player did anything this frame (the HUD took input, or the main action is held or let go).</summary>
    public static Func<bool> PlayerInteracted = static () =>
        InputManager.Vitr_HasPriority || InputManager.MainActionDown || InputManager.InputJustReleased(KeyInputID.MainAction);

    /// <summary>The camera moves this button asked for, in order (a test reads them).</summary>
    public readonly List<SceneNode> CameraMoves = new();

    private int tipSerial;

    protected override void Start() => TryShowProsperityTips();

    protected override void Update()
    {
        if (!isActive || Game.Instance is { IsWoolstack: true }) return;
        if (Preferences.GetInt(FirstTimeTipsKey, 0) == 0)
        {
            isActive = false;
            ShowTips();
            Preferences.SetInt(FirstTimeTipsKey, 1);
            Preferences.Save();
            return;
        }
        if (PlayerInteracted())
        {
            isActive = false;
            TryShowProsperityTips();
            return;
        }
        if (timeSpeed <= 0)
        {
            if (WhetherFogBlocksToUnlock() && drawnObject is { } fog)
            {
                CameraMoves.Add(fog);
                if (CameraManager.Instance is { } cam)
                {
                    cam.SetFollowTarget(fog, true, false);
                    cam.CompleteMoveCallBack(cam.ClearFollowTarget, 0);
                }
                // The arrow stays on the area until it is opened: the hint comes again only after a long while.
                if (fog.GetComponent<Component_FogArea>() is { TapArrow: null } area) area.SetArrow(0, alwaysShow: true);
            }
            isActive = false;
            ShowTips();
            return;
        }
        timeSpeed -= Time.DeltaTime;
    }

    /// <summary>The tip bubble for two seconds; then the count-down starts again.</summary>
    public void ShowTips()
    {
        tips?.SetActive(true);
        int serial = ++tipSerial;
        Tweens.DelayedCall(TipSeconds, () =>
        {
            if (IsDestroyed || serial != tipSerial) return;
            tips?.SetActive(false);
            TryShowProsperityTips();
        });
    }

    /// <summary>At home on a board without dead land: the count-down runs, shorter while a fog area can be opened.</summary>
    public void TryShowProsperityTips()
    {
        if (DrawnObject.CurrentBoard is not { } board || board.DeadCells.Count > 0 || !(Game.InAHomeArea || DrawnObject.InHomeArea)) return;
        isActive = true;
        if (Preferences.GetInt(FirstTimeTipsKey, 0) != 0) timeSpeed = WhetherFogBlocksToUnlock() ? OpenableWait : IdleWait;
    }

    /// <summary>The first fog goal (not a premium land) that is met, within creature power, whose area still stands; its area becomes the target.</summary>
    public bool WhetherFogBlocksToUnlock()
    {
        drawnObject = null;
        if (Game.CurrentLevel is not { } level || DrawnObject.CurrentBoard?.FogMap is not { } map) return false;
        int power = DrawnObject.TotalRavoviduPower;
        foreach (var (group, goal) in level.FogGoals)
        {
            if (goal is null || goal.GoalType is GameActionTypeID.PremiumLand or GameActionTypeID.PremiumLand2 or GameActionTypeID.PremiumLand3) continue;
            if (!goal.Complete || goal.TimesToComplete > power) continue;
            if (!map.FogAreas.TryGetValue(group, out var area) || area is null || area.IsDestroyed || area.InCompletionPhase) continue;
            drawnObject = area.Node;
            return true;
        }
        return false;
    }

    public void Event_ButtonPressed()
    {
        if (!GuideManager.Instance.IsForceStepComplete) return;
        PopupManager.Instance?.ShowPopup(new PopupDefinition(PopupTemplate), PopupAdditionMode.STACK);
        AudioManager.Play(SoundClipId.SFX_SelectObject1);
    }

    /// <summary>The button over the bar's icon, with its tip bubble above the bar.</summary>
    internal static Component_Vitr_Button_Margic Attach(Component_CurrencyBar bar)
    {
        var button = bar.Node.AddComponent<Component_Vitr_Button_Margic>();
        button.m_iconSprite = bar.IconNode ?? bar.Node;
        var tip = button.tips = new SceneNode("MagicTips", bar.Node) { LocalPosition = new Vector3(0, -150, 0) };
        var back = new SceneNode("Back", tip).AddComponent<UiSprite>();
        back.SpriteName = "Panel"; back.Type = SpriteType.Sliced; back.Width = 420; back.Height = 110; back.Depth = 20;
        back.Color = new Color(0.16f, 0.2f, 0.34f, 0.96f);
        var point = new SceneNode("Point", tip) { LocalPosition = new Vector3(0, 70, 0) }.AddComponent<UiSprite>();
        point.SpriteName = "Icon_ArrowUp"; point.Width = 44; point.Height = 44; point.Depth = 21;
        var label = new SceneNode("Text", tip) { LocalPosition = new Vector3(0, 2, 0) }.AddComponent<UiLabel>();
        label.Markup = MarkupDialect.None;
        label.FontSize = 32; label.Color = Color.White; label.Width = 390; label.Height = 90; label.Depth = 21;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Overflow = LabelOverflow.ShrinkContent;
        label.Text = ScriptLocalization.Get(TipTerm) is { Length: > 0 } t ? t : "More creature power opens new land!";
        tip.SetActive(false);
        // The bar's star icon is what the player presses (the rest of the bar lets taps through to the board).
        var target = button.m_iconSprite;
        if (target.GetComponent<UiButton>() is { } existing) existing.OnClick.Add(button.Event_ButtonPressed);
        else
        {
            if (target.GetComponent<UiCollider>() is null) target.AddComponent<UiCollider>();
            target.AddComponent<UiButton>().OnClick.Add(button.Event_ButtonPressed);
        }
        return button;
    }

    internal static void ResetForTests() =>
        PlayerInteracted = static () => InputManager.Vitr_HasPriority || InputManager.MainActionDown || InputManager.InputJustReleased(KeyInputID.MainAction);
}
