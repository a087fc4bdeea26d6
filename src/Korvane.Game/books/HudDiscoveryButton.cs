using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The HUD's discovery button: in the shared spot of the button grid while a kind waits to be opened and the level
/// plays; a tap opens the discovery popup on the oldest waiting kind.
/// </summary>
public sealed class HUD_Button_Discovery : Component
{
    public const string ButtonName = "Obj_DiscoveryButton";

    public static HUD_Button_Discovery? Instance { get; private set; }

    public SceneNode? DiscoveryButtonObj => Node;
    public bool IsShowing => Node.ActiveSelf;

    public static bool WantsToShow() =>
        Game.CurrentLevel is { State: LevelStateID.Playing } && Game.InLevelOrHome && Menu_ItemsDiscovered.NewDiscoveryList.Count > 0;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Pressed()
    {
        if (Menu_ItemsDiscovered.NewDiscoveryList.Count == 0)
        {
            GuiManager.ErrorMessage("The Discovery button was showing, but the Discovery Queue is empty! Inconcievable!");
            Node.SetActive(false);
            return;
        }
        PopupManager.Instance?.ShowPopup(new DiscoveryMenuDefinition(Menu_ItemsDiscovered.NewDiscoveryList[0], DiscoveryMenuTypeID.Discovery), PopupAdditionMode.STACK);
    }

    /// <summary>The sound of a new kind, at the discovery button when there is one.</summary>
    public static void PlayDiscoveredSound()
    {
        if (Instance is { } b && b.Node.IsAlive()) AudioManager.PlayAtGui(SoundClipId.SFX_JustDiscoveredItem, b.Node);
        else AudioManager.Play(SoundClipId.SFX_JustDiscoveredItem);
    }

    /// <summary>
    /// The button's first showing made under a place's loading screen: shown in the column (which lays out again
    /// around it) and the column's shown widgets filled (labels laid out, sprites drawn, lists grown), so the frame
    /// the place's first discovery shows it neither fills nor grows them. The place's load draws a frame with it shown,
    /// then <see cref="EndShowAhead"/> hides it again. False when there is no hidden button to show.
    /// </summary>
    public static bool ShowAhead()
    {
        if (Instance is not { IsDestroyed: false } self || self.Node.ActiveSelf || s_shownAhead) return false;
        if (InLevel_UIEventHandler.Current is not { } hud) return false;
        self.Node.SetActive(true);
        hud.uiGrid?.Reposition();
        s_shownAhead = true;
        var column = hud.uiGrid?.Node.Parent?.Parent ?? self.Node;
        var widgets = s_aheadWidgets;
        column.GetComponentsInChildren(widgets, includeInactive: false);
        foreach (var w in widgets) w.FillAhead();
        widgets.Clear();
        // A discovery also counts one more entry on the illustrations book's pip: shown with that count too.
        if (hud.IllustrationBookIconEntry is { ShowAvailable: { ActiveSelf: false } pip } entry && hud.Obj_IllustratedButton is { ActiveInHierarchy: true })
        {
            s_pipAhead = pip;
            s_pipTextBefore = entry.PipCountLabel?.Text;
            pip.SetActive(true);
            if (entry.PipCountLabel is { } count) count.Text = Button_IconEntryContainer.CountText(InLevel_UIEventHandler.IllustrationBookPips + 1);
            pip.GetComponentsInChildren(widgets, includeInactive: false);
            foreach (var w in widgets) w.FillAhead();
            widgets.Clear();
        }
        return true;
    }

    private static SceneNode? s_pipAhead;
    private static string? s_pipTextBefore;

    /// <summary>Hides the button <see cref="ShowAhead"/> showed, unless a kind waits for it by now.</summary>
    public static void EndShowAhead()
    {
        if (!s_shownAhead) return;
        s_shownAhead = false;
        // The book's pip as it stood, unless its count was set meanwhile.
        if (s_pipAhead is { IsDestroyed: false } pip && InLevel_UIEventHandler.Current?.IllustrationBookIconEntry is { } entry
            && ReferenceEquals(entry.ShowAvailable, pip) && entry.currentNumber == 0 && InLevel_UIEventHandler.IllustrationBookPips == 0)
        {
            pip.SetActive(false);
            if (entry.PipCountLabel is { } count && s_pipTextBefore is not null) count.Text = s_pipTextBefore;
        }
        s_pipAhead = null;
        s_pipTextBefore = null;
        if (Instance is not { IsDestroyed: false } self || !self.Node.ActiveSelf) return;
        if (HUDButtonSpotManager.Exists && HUDButtonSpotManager.Instance is { } spot && spot.ShouldShow(HUDButtonSharedSpotIDs.Discovery)) return;
        self.Node.SetActive(false);
        InLevel_UIEventHandler.Current?.uiGrid?.Reposition();
    }

    private static bool s_shownAhead;
    private static readonly List<Widget> s_aheadWidgets = new();

    /// <summary>Puts the button in the HUD's grid, hidden, and gives it to the shared spot.</summary>
    public static void Attach(InLevel_UIEventHandler hud)
    {
        if (hud.uiGrid?.Node is not { } grid) return;
        var n = new SceneNode(ButtonName, grid);
        // first in the activity column, so a new kind's button shows without scrolling the column
        n.SetAsFirstSibling();
        var back = n.AddComponent<UiSprite>();
        back.SpriteName = "Button_Green"; back.Type = SpriteType.Sliced; back.Width = ActivityColumn.ButtonSize; back.Height = ActivityColumn.ButtonSize; back.Depth = 5;
        n.AddComponent<UiCollider>();
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.94f, 0.94f, 1);
        var self = n.AddComponent<HUD_Button_Discovery>();
        Instance = self;
        button.OnClick.Add(self.Pressed);
        var cover = new SceneNode("Cover", n) { LocalPosition = new Vector3(0, 8, 0) }.AddComponent<UiSprite>();
        cover.SpriteName = "illbook_Illustrated_Book_Orange"; cover.Type = SpriteType.Sliced; cover.Width = ActivityColumn.IconSize - 16; cover.Height = ActivityColumn.IconSize; cover.Depth = 6;
        var mark = new SceneNode("Mark", n) { LocalPosition = new Vector3(0, 10, 0) }.AddComponent<UiLabel>();
        mark.FontSize = 56; mark.Color = Color.White; mark.Width = 60; mark.Height = 60; mark.Depth = 7; mark.Text = "!";
        mark.Effect = LabelEffect.Outline; mark.EffectColor = new Color(0, 0, 0, 0.7f); mark.EffectDistance = new Vector2(2, 2);
        var pulse = n.AddComponent<UiTweenScale>();
        pulse.From = Vector3.One; pulse.To = new Vector3(1.08f, 1.08f, 1); pulse.Duration = 0.6f; pulse.Style = TweenStyle.PingPong;
        n.SetActive(false);
        if (hud.GetComponent<HUDButtonSpotManager>() is { } spot)
        {
            spot.DiscoveryButtonObj = n;
            spot.DiscoveryButtonWantsToShow = WantsToShow;
        }
    }
}
