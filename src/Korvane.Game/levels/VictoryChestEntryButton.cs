/*
 * Draws the chest button of the HUD from the state held in VictoryChestManager and opens a popup
 * when pressed. Attach builds the nodes and registers the button as the in-level or the world-map
 * one; lookups check that a registered button is still alive. While enabled, the button listens to
 * the manager's change callback, and Update also refreshes the symbols, countdown and bar on its
 * own. Update ends by advancing the reminder, whose two clocks are static and carry over from one
 * button to the other.
 */
using System.Numerics;
using System.Text;
using Korvane.Engine;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane.Components;

/// <summary>
/// The HUD button that opens the chest room: a symbol per slot (waiting, unlocking, ready), the countdown of the
/// chest that unlocks with its bar, a dot while chests wait and none unlocks, a glow while one is ready, and a
/// reminder every five minutes that a chest is ready (the reminder's timers are shared by every entry button).
/// </summary>
public sealed class Component_Vitr_VictoryChestsEntryButton : Component
{
    /// <summary>
    /// Added to the bar's value while a chest unlocks, so a fraction of 0 still draws as 0.01.
    /// Update caps the sum at 1, so 0.995 draws as 1.
    /// </summary>
    public const float k_TimerSliderPrefillValue = 0.01f;

    /// <summary>
    /// The index in each list is the slot number; Attach adds one symbol per slot to each, in slot
    /// order.
    /// </summary>
    public readonly List<UiSprite> m_victoryChestsReady = new(), m_victoryChestsIdleLocked = new(), m_victoryChests_Unlocking = new();
    public UiProgressBar? slider;
    public UiSprite? widget;
    public UiLabel? labelTimer, labelNew, labelReady;
    public SceneNode? RedPip, Tips, btnEffectGo;
    /// <summary>
    /// Set while an unlocking chest is seen, so that Update can notice the moment there is none any
    /// more.
    /// </summary>
    public bool wasJustUnlocking;
    public bool IsWorldMapButton;
    public readonly StringBuilder formattedTime = new(12);

    /// <summary>The reminder's two clocks: how long it stays, and how long until it shows again.</summary>
    public static float showTimer = VictoryChestManager.TipsDuration, nextShowTimer = VictoryChestManager.ShowNextTips;

    /// <summary>
    /// Attach overwrites these and destroying a button does not clear them, so readers must test
    /// IsAlive first.
    /// </summary>
    private static Component_Vitr_VictoryChestsEntryButton? s_inLevel, s_worldMap;
    /// <summary>
    /// The whole seconds now written on the timer label; -1 means none are, which forces the next
    /// countdown to write its text.
    /// </summary>
    private long shownSeconds = -1;
    /// <summary>
    /// Keeps the handler from being added twice, and tells OnDisable whether there is one to
    /// remove.
    /// </summary>
    private bool subscribed;

    /// <summary>The entry button of the in-level screen while in a level or the camp, else the world map's.</summary>
    public static Component_Vitr_VictoryChestsEntryButton? GetChestEntryButton()
    {
        // There is no fallback: if the button for the current place is gone the result is null,
        // even when the other one is alive.
        var b = Game.InLevelOrHome ? s_inLevel : s_worldMap;
        return b.IsAlive() ? b : null;
    }

    /// <summary>Every entry button that is alive: the in-level screen's and the world map's.</summary>
    public static void AllAlive(List<Component_Vitr_VictoryChestsEntryButton> into)
    {
        // Appends without clearing, so a caller that reuses its list has to empty it first.
        if (s_inLevel.IsAlive()) into.Add(s_inLevel!);
        if (s_worldMap.IsAlive() && !ReferenceEquals(s_worldMap, s_inLevel)) into.Add(s_worldMap!);
    }

    /// <summary>
    /// Gives the zero vector when there is no button, which a caller cannot tell from a button
    /// placed at the origin.
    /// </summary>
    public static Vector3 GetChestTransform() => GetChestEntryButton()?.Node.Position ?? Vector3.Zero;

    /// <summary>Kept for the in-level screen and the world map, which call it when they show; the button needs nothing.</summary>
    public static void ShowChestHUD(bool shouldShowInLevel) => _ = shouldShowInLevel;

    protected override void OnEnable()
    {
        // With the feature off the button hides itself before subscribing, so OnDisable then has
        // nothing to undo.
        if (!VictoryChestManager.FeatureIsActive) { Node.SetActive(false); return; }
        if (!subscribed) { VictoryChestManager.UpdatedChests += UpdateStatus; subscribed = true; }
        shownSeconds = -1;
        UpdateStatus();
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        // Removing the last handler from a delegate yields null; the empty lambda keeps
        // UpdatedChests callable for code that invokes it without a null check.
        VictoryChestManager.UpdatedChests = (VictoryChestManager.UpdatedChests - UpdateStatus) ?? (static () => { });
        subscribed = false;
    }

    /// <summary>The slot symbols and the badges.</summary>
    public void UpdateStatus()
    {
        if (!VictoryChestManager.FeatureIsActive) { Node.SetActive(false); return; }
        bool anyReady = false, anyUnlocking = false;
        for (int i = 0; i < VictoryChestManager.chestCount; i++)
        {
            var c = VictoryChestManager.chestsInventory[i];
            // IsUnlocking stays true for a chest whose time is up, so ready is a special case of
            // started. A finished chest gives started and ready and shows only the ready symbol; a
            // running one gives started alone; a waiting one gives neither and shows the locked
            // symbol.
            bool started = c.IsUnlocking(), ready = started && c.IsReady();
            Show(Symbol(m_victoryChestsReady, i), ready);
            Show(Symbol(m_victoryChestsIdleLocked, i), c.IsNotEmpty() && !started);
            Show(Symbol(m_victoryChests_Unlocking, i), started && !ready);
            anyReady |= ready;
            anyUnlocking |= started && !ready;
        }
        Show(labelNew, false);
        // The ready label sits where the countdown bar is drawn, so it gives way while another
        // chest unlocks. The glow below has no such limit.
        Show(labelReady, anyReady && !anyUnlocking);
        Show(btnEffectGo, anyReady);
    }

    private static UiSprite? Symbol(List<UiSprite> list, int i) => i < list.Count ? list[i] : null;

    /// <summary>
    /// UpdateStatus runs every frame, so the node is touched only when its own flag differs from
    /// the wanted one.
    /// </summary>
    private static void Show(Component? c, bool on) { if (c is not null && c.Node.ActiveSelf != on) c.Node.SetActive(on); }

    private static void Show(SceneNode? n, bool on) { if (n is not null && n.ActiveSelf != on) n.SetActive(on); }

    protected override void Update()
    {
        // A chest becomes ready by the passing of time alone, so waiting for the change callback
        // would not be enough.
        UpdateStatus();
        var unlocking = VictoryChestManager.GetChestCurrentlyUnlocking();
        if (unlocking is not null)
        {
            Show(slider, true);
            Show(RedPip, false);
            var left = unlocking.TimeToUnlockInTimeSpan();
            // The text changes once a second; the builder is reused and the label only set then.
            long seconds = VictoryChestVO.CeilingSeconds(left);
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                FormatTime(TimeSpan.FromSeconds(seconds));
                if (labelTimer is not null) labelTimer.Text = formattedTime.ToString();
            }
            if (slider is not null) slider.Value = Math.Min(1f, unlocking.GetRemainingTimePercentage() + k_TimerSliderPrefillValue);
            wasJustUnlocking = true;
        }
        else
        {
            Show(slider, false);
            // Nothing is unlocking in this branch, so an occupied slot with nothing removable
            // means waiting chests only. Two waiting chests show the dot; once one is ready the
            // dot goes.
            Show(RedPip, VictoryChestManager.NumberOfOccupiedSlots() > 0 && !VictoryChestManager.IsAnyRemovable());
            if (shownSeconds != -1 && labelTimer is not null) labelTimer.Text = "";
            shownSeconds = -1;
            if (slider is not null && slider.Value != 0) slider.Value = 0;
            // Clearing the flag makes the sound play once per end of unlocking. OnEnable does not
            // reset it, so an end that came while the button was disabled is heard on its next
            // Update.
            if (wasJustUnlocking)
            {
                wasJustUnlocking = false;
                AudioManager.Play(SoundClipId.SFX_VictoryChest_TimerHitsZero);
            }
        }
        Show(labelTimer, unlocking is not null);
        // Unscaled time keeps the reminder running when the game's time scale is changed.
        TickReminder(this, Time.UnscaledDeltaTime);
    }

    /// <summary>The shared reminder: after five minutes of a ready chest with none unlocking it shows, for five seconds.</summary>
    internal static void TickReminder(Component_Vitr_VictoryChestsEntryButton button, float dt)
    {
        // When the condition stops holding, the clock pauses and is not reset. If the ready chest
        // is collected 120 seconds into a 300-second wait, the next ready chest needs only the
        // remaining 180.
        if (VictoryChestManager.IsAnyRemovable() && !VictoryChestManager.IsAnyChestUnlocking())
        {
            nextShowTimer -= dt;
            if (nextShowTimer <= 0)
            {
                Show(button.Tips, true);
                // The wait restarts as the tip appears, so the interval runs from one showing to
                // the next and includes the time the tip is visible.
                nextShowTimer = VictoryChestManager.ShowNextTips;
            }
        }
        // Kept outside the condition above, so a tip already showing still times out after its
        // chest was collected.
        if (button.Tips is { ActiveSelf: true })
        {
            showTimer -= dt;
            if (showTimer <= 0)
            {
                Show(button.Tips, false);
                showTimer = VictoryChestManager.TipsDuration;
            }
        }
    }

    /// <summary>"hh:mm:ss" of the total hours into the reused builder.</summary>
    public StringBuilder FormatTime(TimeSpan time)
    {
        // The returned builder is the button's own field and the next call overwrites it, so copy
        // the text out with ToString as Update does.
        VictoryChestManager.FormatTime(formattedTime, time);
        return formattedTime;
    }

    public void Event_Pressed()
    {
        // While the room is up its own button is not pressed again.
        if (Component_Vitr_ModalVictoryChestRoom.Showing is { IsVisible: true }) return;
        // The choice is made at the moment of the press: with all slots empty a different popup
        // opens in place of the room.
        ChestUi.Stack(new PopupDefinition(VictoryChestManager.IsAllChestEmpty() ? ChestUi.AllEmptyTemplate : ChestUi.RoomTemplate));
        AudioManager.PlayAtGui(SoundClipId.SFX_UI_PageTurn1Edit, Node);
    }

    /// <summary>Places the button for the camp or elsewhere (the chest guide moves it).</summary>
    public void SetAnchor()
    {
        if (widget is null) return;
        bool home = Game.InAHomeArea;
        widget.Enabled = false;
        var p = Node.LocalPosition;
        // Each coordinate is the midpoint of two edges: x is -873 in a home area and -978
        // elsewhere, y is -111 in both, and the depth is kept.
        Node.LocalPosition = new Vector3(home ? (-923 - 823) / 2f : (-1023 - 933) / 2f, (-161 - 61) / 2f, p.Z);
        widget.Enabled = true;
    }

    // ------------------------------------------------------------ building

    /// <summary>Builds an entry button under a HUD corner.</summary>
    public static Component_Vitr_VictoryChestsEntryButton Attach(SceneNode parent, Vector3 pos, bool worldMap)
    {
        var n = new SceneNode("VictoryChestsEntryButton", parent) { LocalPosition = pos };
        // Update and UpdateStatus accept null fields and short symbol lists, so they can run
        // before the parts below are in place.
        var button = n.AddComponent<Component_Vitr_VictoryChestsEntryButton>();
        button.IsWorldMapButton = worldMap;
        var glow = D.Sprite(n, "Fx_Sparkle", Vector3.Zero, 230, 230, SpriteType.Simple, 0);
        glow.Color = new Color(1f, 0.88f, 0.4f, 0.9f);
        glow.Node.Name = "btnEffectGo";
        var spin = glow.Node.AddComponent<UiTweenRotation>();
        // A full turn ends at the angle it began with, so the loop has no visible jump.
        spin.From = 0; spin.To = -360; spin.Duration = 6; spin.Style = TweenStyle.Loop;
        button.btnEffectGo = glow.Node;
        var back = D.Sprite(n, "Button_Blue", Vector3.Zero, 150, 150, SpriteType.Sliced, 1);
        back.Node.Name = "Back";
        button.widget = back;
        D.Sprite(n, "Chest_3", new Vector3(0, 14, 0), 150, 150, SpriteType.Simple, 2).Node.Name = "Icon";
        for (int i = 0; i < VictoryChestManager.chestCount; i++)
        {
            // The offsets are -42, 0 and 42 for slots 0 to 2, so the row is centred only for three
            // slots. The three symbols of a slot share one spot over a slightly larger dark dot,
            // and UpdateStatus decides which one shows.
            var at = new Vector3((i - 1) * 42, -52, 0);
            D.Sprite(n, "Fx_Dot", at, 36, 36, SpriteType.Simple, 3).Color = new Color(0.1f, 0.12f, 0.2f, 0.55f);
            button.m_victoryChestsIdleLocked.Add(Dot(n, "Locked" + i, at, Color.FromHex("9ec5ff")));
            button.m_victoryChests_Unlocking.Add(Dot(n, "Unlocking" + i, at, Color.FromHex("ffa630")));
            button.m_victoryChestsReady.Add(Dot(n, "Ready" + i, at, Color.FromHex("7ed957")));
        }
        var bar = new SceneNode("Slider", n) { LocalPosition = new Vector3(0, 100, 0) };
        var frame = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 190, 46, SpriteType.Sliced, 4);
        var fill = D.Sprite(bar, "Bar_Fill", Vector3.Zero, 190, 46, SpriteType.Sliced, 5);
        fill.Color = Color.FromHex("ff9f2e");
        var slider = button.slider = bar.AddComponent<UiProgressBar>();
        slider.Background = frame; slider.Foreground = fill;
        button.labelTimer = Outlined(n, "labelTimer", 30, new Vector3(0, 102, 0), 180, 40);
        // Raised above the bar's fill on 5 and the other outlined labels on 6, since the countdown
        // is drawn over the bar.
        button.labelTimer.Depth = 7;
        button.labelReady = Outlined(n, "labelReady", 34, new Vector3(0, 100, 0), 190, 46);
        button.labelReady.Text = ScriptLocalization.Get("Script/Victory_Chest_Misc_5");
        button.labelReady.EffectColor = Color.FromHex("2a6b1c");
        button.labelNew = Outlined(n, "labelNew", 30, new Vector3(0, 100, 0), 180, 40);
        var pip = D.Sprite(n, "Button_Red", new Vector3(58, 58, 0), 44, 44, SpriteType.Sliced, 8);
        pip.Node.Name = "RedPip";
        button.RedPip = pip.Node;
        var tips = new SceneNode("Tips", n) { LocalPosition = new Vector3(0, 190, 0) };
        D.Sprite(tips, "Panel", Vector3.Zero, 330, 90, SpriteType.Sliced, 9).Color = Color.FromHex("fff6dc");
        var tipText = D.Label(tips, "Text", 32, D.Ink, Vector3.Zero, 300, 70);
        tipText.Depth = 10; tipText.Text = ScriptLocalization.Get("Dialogs/VictoryChest_ReadyTip");
        // Starts hidden; TickReminder is what shows it and hides it again.
        tips.SetActive(false);
        button.Tips = tips;
        // The press area matches the 150 by 150 back sprite, so the bar and the tip above it do
        // not take presses.
        n.AddComponent<UiCollider>().Size = new Vector2(150, 150);
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.92f, 0.92f, 1);
        b.OnClick.Add(button.Event_Pressed);
        // The latest button attached for a place replaces the earlier one in lookups.
        if (worldMap) s_worldMap = button; else s_inLevel = button;
        return button;
    }

    private static UiSprite Dot(SceneNode n, string name, Vector3 at, Color tint)
    {
        var s = D.Sprite(n, "Fx_Dot", at, 32, 32, SpriteType.Simple, 4);
        s.Node.Name = name;
        s.Color = tint;
        // Starts off, so no symbol is seen until UpdateStatus has read the slots.
        s.Node.SetActive(false);
        return s;
    }

    private static UiLabel Outlined(SceneNode parent, string name, int size, Vector3 pos, int w, int h)
    {
        var l = D.Label(parent, name, size, Color.White, pos, w, h);
        l.Effect = LabelEffect.Outline; l.EffectDistance = new Vector2(2, 2); l.EffectColor = D.Ink;
        // These are defaults that callers override after the call, as Attach does with the timer's
        // depth and the ready label's text.
        l.Depth = 6; l.Text = "";
        return l;
    }

    internal static void ResetForTests()
    {
        // Static values outlive the buttons, so a test would otherwise inherit half-run clocks and
        // old registrations. Buttons still enabled keep their subscription.
        showTimer = VictoryChestManager.TipsDuration;
        nextShowTimer = VictoryChestManager.ShowNextTips;
        s_inLevel = s_worldMap = null;
    }
}
