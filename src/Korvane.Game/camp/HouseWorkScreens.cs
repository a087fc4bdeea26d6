/*
 * Puts the tidy-up button on the HUD and builds the popup that it opens. Attach creates the
 * button's nodes and stores them in the component's fields; Awake then publishes the instance
 * through Current and makes sure the popup template is registered. The lock picture is refreshed
 * at Start and whenever FogAreaSeams.HomeOpened runs, while the hint, the bubble's timeout and the
 * button's visibility are polled in Update. A click shows the popup with the lock state of that
 * moment, and Build wires the popup's nodes and buttons to the Modal_HouseWork that serves it.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The HUD's tidy-up button: locked while fog area I still lies on the board, with a hint while the free tidy-up is
/// there to take and a bubble that says a tidy-up is done.
/// </summary>
public sealed class Component_Vitr_HouseWork : Component
{
    public const string k_DoneTerm = "Dialogs/Finish_Sort_Tips", k_HintTerm = "Dialogs/Sorting_OneTap_Tips_2";
    public const float k_TipSeconds = 2f;

    public SceneNode? lockObj, icon, tips, tipsObj, face;
    public UiLabel? tipsLabel;
    public Timer timer = new(0);

    public static Component_Vitr_HouseWork? Current { get; private set; }

    protected override void Awake()
    {
        Current = this;
        // The static handler looks up Current when it runs, so it holds on to no particular button
        // and does nothing once Current is null.
        HouseWorkScreens.EnsureRegistered();
        // A home area that opens may be the one that unlocks the tidy-up.
        FogAreaSeams.HomeOpened = static () => Current?.SetHouseWorkIcon();
    }

    protected override void OnDestroy()
    {
        // If a newer button has already taken Current in its Awake, destroying the old one must
        // not clear it.
        if (Current == this) Current = null;
    }

    /// <summary>
    /// Attach fills lockObj and icon after AddComponent returns, so the first refresh waits for
    /// Start; in Awake they could still be null.
    /// </summary>
    protected override void Start() => SetHouseWorkIcon();

    /// <summary>Whether fog area I (the one that opens the tidy-up) still lies on the board.</summary>
    public static bool AreaIFogged => DrawnObject.CurrentBoard?.FogMap is { } map && map.FogAreas.ContainsKey(FogGroupID.I);

    /// <summary>
    /// Lock and broom sit on the same spot at the same depth, so one is shown exactly when the
    /// other is hidden. Update also reads the lock node's state to decide on the hint.
    /// </summary>
    public void SetHouseWorkIcon()
    {
        bool locked = AreaIFogged;
        lockObj?.SetActive(locked);
        icon?.SetActive(!locked);
    }

    public void ClickWork()
    {
        // Clicks are dropped while fog is being dispersed; without a current handler the pattern
        // fails and the click goes on.
        if (InLevel_UIEventHandler.Current is { IsDisperseFog: true }) return;
        HouseWorkScreens.EnsureRegistered();
        // The fog is asked again here instead of trusting the icon, which may date from the last
        // refresh.
        PopupLayer.Ensure().Manager.ShowPopup(new Modal_HouseWorkDef(!AreaIFogged), PopupAdditionMode.STACK);
    }

    public void ShowTips(bool isOver) => ShowTips(isOver ? k_DoneTerm : k_HintTerm);

    public void ShowTips(string term)
    {
        if (tipsLabel is not null) tipsLabel.Text = ScriptLocalization.Get(term);
        // A call while the bubble is already up swaps the text and sets the full two seconds
        // again.
        timer.Set(k_TipSeconds);
        tips?.SetActive(true);
    }

    protected override void Update()
    {
        if (tips is { ActiveSelf: true })
        {
            timer.Update(Time.DeltaTime);
            if (timer.m_timeLeft <= 0) tips.SetActive(false);
        }
        // A missing lock node counts as unlocked, so the hint then depends on the free tidy-up
        // alone.
        bool hint = !Modal_HouseWork.IsUesdFreeClearUp && lockObj is not { ActiveSelf: true };
        if (tipsObj is not null && tipsObj.ActiveSelf != hint) tipsObj.SetActive(hint);
        // The button belongs to the home camp.
        bool home = !Game.InAwayLevel && !Game.InAnEventArea;
        // Hiding the child face leaves this component's own node active, so Update can show the
        // button again back home.
        if (face is not null && face.ActiveSelf != home) face.SetActive(home);
    }

    /// <summary>Puts the button on the HUD, above the creature roster's button.</summary>
    public static Component_Vitr_HouseWork Attach(SceneNode parent, Vector3 pos)
    {
        var n = new SceneNode("HouseWorkButton", parent) { LocalPosition = pos };
        var c = n.AddComponent<Component_Vitr_HouseWork>();
        var face = c.face = new SceneNode("Face", n);
        var back = D.Sprite(face, "Button_Orange", Vector3.Zero, 140, 140, SpriteType.Sliced, 1);
        back.Node.AddComponent<UiCollider>();
        var b = back.Node.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.92f, 0.92f, 1);
        b.OnClick.Add(c.ClickWork);
        c.icon = D.Sprite(face, HouseWorkScreens.k_BroomSprite, Vector3.Zero, 100, 100, SpriteType.Simple, 2).Node;
        c.lockObj = D.Sprite(face, "Icon_Lock", Vector3.Zero, 90, 90, SpriteType.Simple, 2).Node;
        c.lockObj.SetActive(false);
        c.tipsObj = D.Sprite(face, "Icon_Plus", new Vector3(50, 50, 0), 50, 50, SpriteType.Simple, 3).Node;
        c.tips = new SceneNode("Tips", face) { LocalPosition = new Vector3(300, 0, 0) };
        D.Sprite(c.tips, "Panel", Vector3.Zero, 420, 120, SpriteType.Sliced, 4);
        c.tipsLabel = D.Label(c.tips, "Text", 32, D.Ink, Vector3.Zero, 390, 100);
        c.tipsLabel.Depth = 5;
        c.tips.SetActive(false);
        return c;
    }
}

/// <summary>The tidy-up popup's template, built in code from the generated art.</summary>
public static class HouseWorkScreens
{
    public const string k_BroomSprite = "HouseWork_Broom";
    public const int Width = 1100, Height = 900;

    private static string T(string term) => ScriptLocalization.Get(term);

    public static void EnsureRegistered()
    {
        LandMarkScreenArt.Ensure();
        // Awake and every accepted click come through here, so an existing template is left alone.
        if (Templates.Exists(Modal_HouseWorkDef.Template)) return;
        Templates.Register(Modal_HouseWorkDef.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        int w = Width, h = Height;
        var (m, window, title, _) = D.Frame<Modal_HouseWork>(b, w, h, static x => x.CloseHide);
        m.titleLabel = title;
        m.titleLabel.Text = T("Dialogs/HouseWork_Title");

        m.UnLockCenterBg = new SceneNode("UnLockCenterBg", window) { LocalPosition = new Vector3(0, 60, 0) };
        D.Sprite(m.UnLockCenterBg, "Panel_Blue", Vector3.Zero, w - 160, 420, SpriteType.Sliced, 1);
        D.Sprite(m.UnLockCenterBg, k_BroomSprite, new Vector3(0, 80, 0), 200, 200, SpriteType.Simple, 2);
        var body = D.Label(m.UnLockCenterBg, "Body", 38, D.Ink, new Vector3(0, -110, 0), w - 220, 140);
        body.Text = T("Dialogs/HouseWork_Body");
        m.bodyLabel = body;

        // Shares its position with UnLockCenterBg, and Build hides neither, so the two overlap
        // until one is switched off.
        m.LockCenterBg = new SceneNode("LockCenterBg", window) { LocalPosition = new Vector3(0, 60, 0) };
        D.Sprite(m.LockCenterBg, "Panel_Blue", Vector3.Zero, w - 160, 420, SpriteType.Sliced, 1).Color = Color.FromHex("b9b4ae");
        D.Sprite(m.LockCenterBg, "Icon_Lock", new Vector3(0, 80, 0), 180, 180, SpriteType.Simple, 2);
        m.lockLabel = D.Label(m.LockCenterBg, "Body", 38, D.Ink, new Vector3(0, -110, 0), w - 220, 140);
        m.lockLabel.Text = T("Dialogs/HouseWork_Locked");

        var free = D.Button(window, "FreeButton", "Button_Green", new Vector3(0, -h / 2f + 130, 0), 460, 140, out var freeCap);
        freeCap.Text = T("Dialogs/HouseWork_Free");
        free.OnClick.Add(m.Event_ClickFreeEnter);
        m.FreeButton = free.Node;

        // Placed exactly over the free button: with a height of 900 both sit at y = -450 + 130 =
        // -320.
        var paid = D.Button(window, "CoseButton", "Button_Green", new Vector3(0, -h / 2f + 130, 0), 460, 140, out var paidCap);
        paidCap.Text = T("Dialogs/HouseWork_Tidy");
        // The caption shifts left and narrows to 260, leaving the right part of the 460-wide
        // button to the cost at 95 and the gem at 170.
        paidCap.Node.LocalPosition = new Vector3(-60, 5, 0); paidCap.Width = 260;
        D.Sprite(paid.Node, "Icon_Gem", new Vector3(170, 0, 0), 70, 70, SpriteType.Simple, 6);
        m.costLabel = D.Label(paid.Node, "Cost", 46, Color.White, new Vector3(95, 4, 0), 110, 60);
        m.costLabel.Depth = 6; m.costLabel.Effect = LabelEffect.Outline; m.costLabel.EffectDistance = new Vector2(2, 2);
        paid.OnClick.Add(m.Event_ClickEnter);
        m.CoseButton = paid.Node;
    }
}
