/*
 * Shows one home's sleeping creatures in a popup and lets the player wake them singly or together.
 * Opening it registers the template if needed, then hands the popup manager a definition carrying
 * the home; Init takes the home from there and Refresh fills the widgets that the template's
 * builder stored on the room. Each wake button acts on the home first, then closes the room if no
 * sleeper is left or redraws it from the home's current list.
 */
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Asks for the sleep room of one creature home.</summary>
public sealed class SleepRoomDefinition : PopupDefinition
{
    public const string Template = "Modal_SleepRoom";
    public readonly Component_MonsterHome Home;

    public SleepRoomDefinition(Component_MonsterHome home) : base(Template) => Home = home;
}

/// <summary>
/// Stand-in for the camp's sleep room until it lands: a small popup that lists one home's sleepers, each with a
/// button that wakes it, and one that wakes them all for premium currency. Every opening is recorded.
/// </summary>
public sealed class SleepRoom : Popup
{
    public static readonly FeatureCallLog Log = new();
    public const int k_maxRows = 5;

    public Component_MonsterHome? Home;
    public UiLabel? Header;
    public readonly List<(SceneNode Row, UiLabel Name, UiButton Wake)> Rows = new();
    public UiButton? WakeAll;
    public UiLabel? WakeAllCaption;

    /// <summary>Opens the room of a home, replacing the popup on top.</summary>
    public static void Open(Component_MonsterHome home)
    {
        // Recorded before the manager check, so a request is logged even when no popup can be
        // shown.
        Log.Record("SleepRoom", home.m_drawnObject);
        if (PopupManager.Instance is not { } popups) return;
        EnsureTemplate();
        popups.ShowPopup(new SleepRoomDefinition(home), PopupAdditionMode.REPLACE);
    }

    public override void Init(PopupDefinition definition)
    {
        // Must precede Refresh, which reads Home. A definition of another type leaves it null,
        // giving no rows and zero in both captions.
        Home = (definition as SleepRoomDefinition)?.Home;
        Refresh();
        base.Init(definition);
    }

    /// <summary>One row per sleeper (the first few), the wake-all cost on its button.</summary>
    public void Refresh()
    {
        var sleepers = Home?.Sleepers;
        for (int i = 0; i < Rows.Count; i++)
        {
            var (row, name, _) = Rows[i];
            // Row i shows sleeper i: with 7 sleepers and 5 rows, the last two go unlisted while
            // the header still says 7.
            bool shown = sleepers is not null && i < sleepers.Count;
            row.SetActive(shown);
            if (shown)
            {
                var m = sleepers![i];
                name.Text = (m.FirstName.Length > 0 ? m.FirstName : m.Definition?.Name ?? m.KindName)
                    + (ReferenceEquals(m, Home!.currentSleeper) ? "  (sleeping)" : "  (waiting)");
            }
        }
        if (Header is { } h) h.Text = "Sleeping: " + (sleepers?.Count ?? 0);
        if (WakeAllCaption is { } c) c.Text = "Wake all (" + (Home?.GetSpeedUpCost() ?? 0) + ")";
    }

    private void WakeRow(int i)
    {
        // The index is checked against the list as it is at the click, which may be shorter than
        // when the row was drawn.
        if (Home is not { } home || i >= home.Sleepers.Count) return;
        home.ForceWakeUpCurrentSleepRavovidu(home.Sleepers[i]);
        if (home.Sleepers.Count == 0) HideAsClosed(); else Refresh();
    }

    private void OnWakeAll()
    {
        Home?.Event_SpeedUpConfirmed(false);
        // A null home fails this pattern too, so the room then stays open and is redrawn.
        if (Home is { Sleepers.Count: 0 }) HideAsClosed(); else Refresh();
    }

    private static void EnsureTemplate()
    {
        if (Templates.Exists(SleepRoomDefinition.Template)) return;
        Templates.Register(SleepRoomDefinition.Template, b =>
        {
            var room = DialogTemplates.Root<SleepRoom>(b);
            const int w = 1000, h = 1150;
            var window = DialogTemplates.Window(b.Node, w, h, out _);
            room.Header = DialogTemplates.Title(window, w, h);
            DialogTemplates.CloseBox(window, w, h).OnClick.Add(room.HideAsClosed);
            for (int i = 0; i < k_maxRows; i++)
            {
                // The lambda needs its own copy: the loop variable is shared and ends at 5, so
                // every button would call WakeRow(5).
                int at = i;
                // Rows sit at 300, 150, 0, -150 and -300; a sixth would land on the wake-all
                // button at -450.
                var row = new SceneNode("Row" + i, window) { LocalPosition = new Vector3(0, 300 - i * 150, 0) };
                var name = DialogTemplates.Label(row, "Name", 42, DialogTemplates.Ink, new Vector3(-130, 0, 0), 600, 100);
                var wake = DialogTemplates.Button(row, "Wake", "Button_Blue", new Vector3(300, 0, 0), 240, 110, out var caption);
                caption.Text = "Wake";
                wake.OnClick.Add(() => room.WakeRow(at));
                room.Rows.Add((row, name, wake));
            }
            room.WakeAll = DialogTemplates.Button(window, "WakeAll", "Button_Green", new Vector3(0, -450, 0), 520, 130, out var all);
            room.WakeAllCaption = all;
            room.WakeAll.OnClick.Add(room.OnWakeAll);
        });
    }

    internal static void ResetForTests() => Log.Clear();
}
