/*
 * Builds a test page for HUD widgets in code and opens the dialogs that go with them. Open
 * replaces any earlier page with a new root and lays out the samples through Entry and Tooltip,
 * wiring each to its button. Entries offers the same pieces by name to a caller. ShowTooltip finds
 * the page by its root name, so it needs Open to have run first.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The popup gallery's page of HUD pieces: entry buttons with their pips (a count, a plain pip, a locked entry with
/// its tip, an arrow), a button that hides itself after a countdown, a tooltip, and buttons for the rate and battery
/// dialogs.
/// </summary>
public static class HudWidgetsPage
{
    /// <summary>
    /// Open and ShowTooltip find the page by this name, so no reference to it is kept.
    /// </summary>
    public const string RootName = "HudWidgetsPage";
    public const string TooltipName = "GalleryTooltip";

    /// <summary>
    /// Open returns the root, which the lambda drops to fit Action. The tooltip entry builds the
    /// page first because the tooltip lives on it.
    /// </summary>
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("hud-widgets", "HUD pips", () => Open()),
        ("tooltip", "Tooltip", () => { Open(); ShowTooltip(); }),
        ("rate", "Rate dialog", OpenRate),
        ("battery", "Battery", OpenBattery),
        ("prerate", "Rate prompt", Game.ShowPreRateDialog),
        ("item-card", "Item card", () => Game.ShowInfoForBonusItem(ItemCardSample(), 3, 0, false)),
    ];

    /// <summary>An object for the item card: the first of a chain, or a sample berry when no table is loaded.</summary>
    private static string ItemCardSample()
    {
        // Takes the first definition with a chain in the table's own order, so the object can
        // differ with the data loaded.
        foreach (var (name, def) in MatchObjectDefinition.Definitions)
            if (def is { HasChain: true }) return name;
        const string sample = "Berry_3";
        // Also reached when a table is loaded but has no chain. The sample stays in the shared
        // table afterwards and replaces an entry of the same name.
        MatchObjectDefinition.Definitions[sample] = new MatchObjectDefinition { BlueprintName = sample };
        return sample;
    }

    public static void OpenRate()
    {
        // Registered before it is shown, because ShowPopup is given only the template's name.
        // Without a popup manager nothing opens.
        Component_Vitr_ModalRateApp.Register();
        PopupManager.Instance?.ShowPopup(Component_Vitr_ModalRateApp.Template, PopupAdditionMode.STACK);
    }

    public static void OpenBattery()
    {
        Modal_Battery.Register();
        PopupManager.Instance?.ShowPopup(Modal_Battery.Template, PopupAdditionMode.STACK);
    }

    public static void ShowTooltip()
    {
        // Does nothing when the page, its manager or the tooltip is missing, so it can be called
        // with the page closed.
        if (Scenes.FindRoot(RootName)?.GetComponent<TooltipManager>()?.GetTooltip(TooltipName) is { } tip)
            tip.Show(0, 0, 610, -60, Pivot.Left);   // beside its button, from the page's centre
    }

    public static UiRoot Open()
    {
        // Removes the page of an earlier call, so reopening starts from fresh states instead of
        // stacking two pages.
        var old = Scenes.FindRoot(RootName);
        if (old is not null) SceneNode.Destroy(old);
        var root = UiRoot.Create(RootName);
        root.CameraDepth = 20;
        var page = root.Node;
        page.AddComponent<UiPanel>().Depth = 10;
        var back = DialogTemplates.Sprite(page, "Panel_Blue", Vector3.Zero, 2400, 1300, SpriteType.Sliced, -10);
        // The background takes the pointer, so taps between the buttons do not reach what lies
        // behind the page.
        back.Node.AddComponent<UiCollider>().BlocksPointer = true;

        var close = DialogTemplates.Button(page, "ClosePage", "Button_Red", new Vector3(1000, 540, 0), 260, 110, out var closeText);
        closeText.Text = "Close";
        // The page node is the root's own node, so this removes the camera root and all widgets
        // with it.
        close.OnClick.Add(() => SceneNode.Destroy(page));

        // Entry buttons with their pips.
        var counted = Entry(page, "Counted", "Icon_Gear", new Vector3(-800, 300, 0), "Pip: 3");
        counted.SetReceiveState(3);
        var plain = Entry(page, "Plain", "Icon_Coin", new Vector3(-400, 300, 0), "Pip");
        plain.SetCommonReceiveState(true);
        var locked = Entry(page, "Locked", "Icon_Gem", new Vector3(0, 300, 0), "Locked: tap");
        locked.SetIconUnLocked(false);
        // A tap shows the tip again; the call below shows it once at the start so it can be seen
        // without a tap.
        locked.GetComponent<UiButton>()!.OnClick.Add(locked.SetLockTip);
        locked.SetLockTip();
        var arrow = Entry(page, "Arrow", "Icon_Star", new Vector3(400, 300, 0), "Arrow: tap");
        arrow.GetComponent<UiButton>()!.OnClick.Add(() => arrow.SetShowArrow(true));
        arrow.SetShowArrow(true);
        var quiet = Entry(page, "Quiet", "Icon_Heart", new Vector3(800, 300, 0), "No pip");
        // The zero case, to compare with the count of 3 above.
        quiet.SetReceiveState(0);

        // A button that hides itself when its countdown runs out.
        var timed = Entry(page, "Timed", "Icon_Bolt", new Vector3(-400, -60, 0), "Hides in 10 s");
        // Sits on the entry's own node, which is the node that disappears when the ten seconds are
        // over.
        var hide = timed.AddComponent<HUD_Button_CountDownHide>();
        hide.StartCountDown(10, false);
        // A separate button, since the timed one cannot be tapped once hidden.
        var restart = DialogTemplates.Button(page, "Restart", "Button_Green", new Vector3(0, -60, 0), 380, 120, out var restartText);
        restartText.Text = "Again";
        // The node is turned on before the countdown starts, as the last run has left it inactive.
        restart.OnClick.Add(() => { timed.Node.SetActive(true); hide.StartCountDown(10, false); });

        // A tooltip and the button that shows it.
        var tips = page.AddComponent<TooltipManager>();
        var tooltip = Tooltip(page);
        // The manager must know the tooltip before ShowTooltip can get it by name.
        tips.Tooltips = [tooltip];
        var show = DialogTemplates.Button(page, "ShowTooltip", "Button_Blue", new Vector3(400, -60, 0), 380, 120, out var showText);
        showText.Text = "Tooltip";
        show.OnClick.Add(ShowTooltip);

        var rate = DialogTemplates.Button(page, "Rate", "Button_Orange", new Vector3(-250, -420, 0), 420, 130, out var rateText);
        rateText.Text = "Rate dialog";
        rate.OnClick.Add(OpenRate);
        var battery = DialogTemplates.Button(page, "Battery", "Button_Orange", new Vector3(250, -420, 0), 420, 130, out var batteryText);
        batteryText.Text = "Battery";
        battery.OnClick.Add(OpenBattery);
        return root;
    }

    /// <summary>
    /// Builds the tooltip hidden, so it appears only through Show.
    /// </summary>
    private static KeshTooltip Tooltip(SceneNode page)
    {
        var n = new SceneNode(TooltipName, page);
        n.SetActive(false);
        var area = n.AddComponent<UiWidget>();
        area.Width = 540; area.Height = 260;
        n.AddComponent<UiCollider>().BlocksPointer = true;
        var tip = n.AddComponent<KeshTooltip>();
        // Centred at x = 270, half the width of 540, so the panel's left edge lies on the node's
        // origin and matches the left pivot that ShowTooltip passes.
        DialogTemplates.Sprite(n, "Panel", new Vector3(270, 0, 0), 540, 260, SpriteType.Sliced, 20);
        // The text box of 490 by 220 leaves 25 at each side and 20 above and below inside the
        // panel.
        var text = DialogTemplates.Label(n, "Text", 36, DialogTemplates.Ink, new Vector3(270, 0, 0), 490, 220);
        text.Depth = 21;
        text.Text = "Magic power grows with every creature in the camp. Tap outside to close.";
        return tip;
    }

    /// <summary>A round HUD-style button with an icon entry: pip with its count, pulse, arrow, lock icon and lock tip.</summary>
    private static Button_IconEntryContainer Entry(SceneNode parent, string name, string icon, Vector3 pos, string caption)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        // Only the background and icon hang here, so the pulse scales them while the caption, pip,
        // arrow and lock keep their size.
        var pulseNode = new SceneNode("Pulse", n);
        var back = pulseNode.AddComponent<UiSprite>();
        back.SpriteName = "Button_Blue"; back.Type = SpriteType.Sliced; back.Width = 170; back.Height = 170; back.Depth = 1;
        DialogTemplates.Sprite(pulseNode, icon, Vector3.Zero, 116, 116, SpriteType.Simple, 2);
        var pulse = pulseNode.AddComponent<UiTweenScale>();
        pulse.From = Vector3.One; pulse.To = new Vector3(1.12f, 1.12f, 1); pulse.Duration = 0.6f; pulse.Style = TweenStyle.PingPong;
        // Off at first; the entry gets the tween as SlidixScale below and can switch it with its
        // state.
        pulse.Enabled = false;
        n.AddComponent<UiCollider>();
        var button = n.AddComponent<UiButton>();
        button.PressedScale = new Vector3(0.92f, 0.92f, 1);
        var label = DialogTemplates.Label(n, "Caption", 34, Color.White, new Vector3(0, -130, 0), 320, 50);
        label.Effect = LabelEffect.Shadow; label.EffectColor = new Color(0, 0, 0, 0.5f); label.EffectDistance = new Vector2(2, 2);
        label.Text = caption;

        // The parts made below are handed to this component and start hidden, so a new entry looks
        // plain until one of its Set methods is called.
        var entry = n.AddComponent<Button_IconEntryContainer>();
        entry.ShowMehtodState = Button_IconEntryContainer.ShowMethod.FunctionIcon;
        entry.SlidixScale = pulse;
        // The out argument writes the count label straight into the entry's field.
        var pip = HudTemplate.Pip(n, new Vector3(62, 62, 0), out entry.PipCountLabel);
        entry.ShowAvailable = pip;
        pip.SetActive(false);
        var arrowSprite = DialogTemplates.Sprite(n, "Icon_ArrowUp", new Vector3(0, 150, 0), 90, 90, SpriteType.Simple, 6);
        // Turned half round, the up arrow points down at the button from its place above it.
        arrowSprite.Node.LocalAngleZ = 180;
        entry.ShowArrow = arrowSprite.Node;
        arrowSprite.Node.SetActive(false);
        var lockSprite = DialogTemplates.Sprite(n, "Icon_Lock", new Vector3(-56, -56, 0), 80, 80, SpriteType.Simple, 6);
        entry.lockIcon = lockSprite.Node;
        lockSprite.Node.SetActive(false);
        // A child of the entry, not of the pulse node, placed above the button.
        var tip = new SceneNode("LockTip", n) { LocalPosition = new Vector3(0, 170, 0) };
        DialogTemplates.Sprite(tip, "Panel", Vector3.Zero, 360, 90, SpriteType.Sliced, 7);
        var tipText = DialogTemplates.Label(tip, "Text", 32, DialogTemplates.Ink, Vector3.Zero, 330, 70);
        tipText.Depth = 8;
        // Fixed sample text; no level is checked.
        tipText.Text = "Unlocks at level 5";
        entry.LockTips = tip;
        tip.SetActive(false);
        return entry;
    }
}
