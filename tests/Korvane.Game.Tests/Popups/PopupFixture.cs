/*
 * Gives every popup test a running headless engine with a popup layer, and turns what popups go
 * through into one flat list of strings. RecordingPopup writes its init calls to a static Log,
 * which the PopupTest constructor points at the test's own list; callbacks attached by Def write
 * to the same list, so inits and callbacks can be compared in a single order. Much of the state is
 * static, so it is reset both before the layer is made and after the host is disposed.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Popups;

/// <summary>A screen that writes what happens to it into the fixture's log.</summary>
public sealed class RecordingPopup : Popup
{
    /// <summary>
    /// Static because the template builder creates the popup and has no reference to the test. It
    /// is null outside a test, and the null-conditional calls then record nothing.
    /// </summary>
    public static List<string>? Log;

    public override void Init(PopupDefinition definition)
    {
        // Logged before the base call, so this entry comes ahead of anything the base init causes.
        Log?.Add("init " + Label(definition));
        base.Init(definition);
    }

    public override void SecondaryPopupInit(PopupDefinition definition)
    {
        Log?.Add("secondary " + Label(definition));
        base.SecondaryPopupInit(definition);
    }

    /// <summary>
    /// Def("A", "a1") is logged as "a1"; a definition with no header override falls back to its
    /// template name.
    /// </summary>
    public static string Label(PopupDefinition d) => d.HeaderTextOverride.Length > 0 ? d.HeaderTextOverride : d.BlueprintName;
}

/// <summary>A headless engine with the popup layer, plain recording templates "A", "B", "C" and the generic dialogs.</summary>
public abstract class PopupTest : FrameworkTest
{
    protected readonly HeadlessHost host = HeadlessHost.Start();
    protected readonly List<string> log = new();
    protected readonly PopupLayer layer;

    protected PopupManager Manager => layer.Manager;

    /// <summary>The sound bundles asked for while the test runs.</summary>
    protected readonly List<(SoundBundleId Bundle, SoundBundleMode Mode)> PlayedBundles = new();

    private void OnBundle(SoundBundleId bundle, SoundBundleMode mode) => PlayedBundles.Add((bundle, mode));

    protected PopupTest()
    {
        ResetStatics();
        AudioManager.BundleRequested += OnBundle;
        RecordingPopup.Log = log;
        foreach (var name in new[] { "A", "B", "C" })
            Templates.Register(name, b =>
            {
                b.Add<RecordingPopup>();
                b.Child("Window", w => w.Add<UiSprite>(s => { s.SpriteName = "Panel"; s.Width = 400; s.Height = 300; }));
            });
        // Has a widget but no popup component, for tests of a queue entry that has no instance.
        Templates.Register("NoPopup", b => b.Add<UiWidget>());
        Scenes.Register("PopupProbe", _ => { });
        Scenes.LoadScene("PopupProbe");
        host.Step();
        layer = PopupLayer.Ensure();
        host.Step();
    }

    public override void Dispose()
    {
        // The event is static, so a handler left attached would keep this test alive and record
        // bundles from later ones.
        AudioManager.BundleRequested -= OnBundle;
        host.Dispose();
        RecordingPopup.Log = null;
        ResetStatics();
        base.Dispose();
    }

    private static void ResetStatics()
    {
        Game.ResetPopupStateForTests();
        Game.CurrentLevel = null;
        ModalDialogCounter.Clear();
        AndroidBackPathItem.ResetAndInitStack();
        PopupHooks.Hud = null;
        PopupHooks.StoreOrb = null;
        DEBUG.TEST_SimulateAndroidBackButtonPress = false;
        GrowthRewardManager.CostEnergy = 0;
        OperationalActivityPopupManager.IsWelFlakeActivitiySeen = false;
        Currencies.ResetForTests();
        BlueprintDB.NameToBlueprintMap.Clear();
    }

    /// <summary>A plain definition whose header override names it in the log.</summary>
    protected PopupDefinition Def(string template, string name, bool log = true)
    {
        var d = new PopupDefinition(template).SetTextOverrides(name, "");
        // Without callbacks the popup still logs its inits, because those come from
        // RecordingPopup. The parameter hides the field, hence this.log below.
        if (!log) return d;
        d.OnDisappear = () => this.log.Add("disappear " + name);
        d.OnAccept = () => this.log.Add("accept " + name);
        d.OnCloseOrCancel = () => this.log.Add("cancel " + name);
        return d;
    }

    /// <summary>
    /// Read from the queue at each use, so after a hide it gives the new head. It throws when the
    /// queue is empty, and is null for an entry without an instance.
    /// </summary>
    protected Popup Head => Manager.GetPopup()!.Popup!;

    /// <summary>
    /// Takes the names from the debug listing, head first: "[PopupManager] Popup #0 =&gt; A" yields
    /// "A". The line for an empty queue has no arrow, so the result is then an empty array.
    /// </summary>
    protected string[] Queue()
    {
        var names = new List<string>();
        var text = Manager.GetPopupListDebug();
        foreach (var line in text.Split('\n'))
            if (line.Contains("=> ")) names.Add(line[(line.IndexOf("=> ", StringComparison.Ordinal) + 3)..]);
        return names.ToArray();
    }

    protected bool BackdropShown => layer.Manager.ScreenBackdrop!.ActiveSelf;

    protected void PressBack()
    {
        host.Press(Key.Escape);
        // A frame must run with the key down before it is released, or the press and release would
        // fall into the same step.
        host.Step();
        host.Release(Key.Escape);
        host.Step();
    }
}
