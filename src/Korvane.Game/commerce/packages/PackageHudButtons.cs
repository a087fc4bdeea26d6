/*
 * Builds a column of three countdown buttons and polls the package state each frame to show, hide
 * and relabel them. Attach creates the nodes and fills the slots; Update then advances the package
 * managers, asks GetPackageShowState for each kind and rewrites a label when its whole second
 * changes. That query also closes an expired task or prosperity package while the player is at
 * home, so the polling here drives expiry as well as display. Clicks go through the same query
 * before a popup is shown.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The HUD's package buttons with their countdowns (task, prosperity, novice), shown while their package is open at
/// home; a click shows the package's popup again. The component also runs the packages' per-frame steps.
/// </summary>
public sealed class PackageHudButtons : Component
{
    public sealed class Slot
    {
        public SceneNode? Node;
        public UiLabel? Time;
        /// <summary>
        /// Seconds last written to the label; -1 can't equal a real countdown, which is clamped at
        /// 0, so it forces the next write.
        /// </summary>
        public long Shown = -1;
    }

    public readonly Slot Task = new(), Prosperity = new(), Novice = new();
    private readonly Slot[] slots;
    /// <summary>
    /// Runs parallel to slots and to the icons in Attach: the same index must mean the same kind in
    /// all three.
    /// </summary>
    private static readonly PackageType[] s_kinds = { PackageType.Task, PackageType.Prosperity, PackageType.Novice };

    public PackageHudButtons() => slots = new[] { Task, Prosperity, Novice };

    public static PackageHudButtons? Current { get; private set; }

    public static PackageHudButtons Attach(SceneNode parent, Vector3 at)
    {
        var node = new SceneNode("PackageButtons", parent) { LocalPosition = at };
        var c = node.AddComponent<PackageHudButtons>();
        string[] icons = { "Icon_Star", "Icon_Heart", "Icon_Gem" };
        for (int i = 0; i < c.slots.Length; i++)
        {
            // Declared inside the loop so each click handler captures its own kind; capturing i
            // would leave every handler with 3.
            var kind = s_kinds[i];
            var n = new SceneNode(kind + "CardPointPackage", node) { LocalPosition = new Vector3(0, -150 * i, 0) };
            var back = n.AddComponent<UiSprite>();
            back.SpriteName = "Button_Green"; back.Type = SpriteType.Sliced; back.Width = 140; back.Height = 140; back.Depth = 1;
            var icon = new SceneNode("Icon", n) { LocalPosition = new Vector3(0, 14, 0) };
            var s = icon.AddComponent<UiSprite>();
            s.SpriteName = icons[i]; s.Type = SpriteType.Simple; s.Width = 80; s.Height = 80; s.Depth = 2;
            var label = new SceneNode("Time", n) { LocalPosition = new Vector3(0, -46, 0) }.AddComponent<UiLabel>();
            label.FontSize = 26; label.Color = Color.White; label.Width = 150; label.Height = 34; label.Depth = 3;
            label.Effect = LabelEffect.Outline; label.EffectColor = new Color(0, 0, 0, 0.7f); label.EffectDistance = new Vector2(2, 2);
            n.AddComponent<UiCollider>();
            var b = n.AddComponent<UiButton>();
            b.PressedScale = new Vector3(0.92f, 0.92f, 1);
            b.OnClick.Add(() => Clicked(kind));
            n.SetActive(false);
            c.slots[i].Node = n;
            c.slots[i].Time = label;
        }
        return c;
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        // A newer instance may already have taken Current, so only the holder clears it.
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>A click shows the package's popup again.</summary>
    public static void Clicked(PackageType kind)
    {
        if (kind == PackageType.Novice)
        {
            // Current and CurrentEndTime have no case for Novice, so its pack and its Unix end
            // time are read from their own fields.
            if (PackageConfigureManger.CurrentNovicePack is { } novice && PackageConfigureManger.GetPackageShowState(PackageType.Novice))
                PackageConfigureManger.ShowPopup(new CardPointPackageDefinition(PackageType.Novice, novice, Zarvo.Framework.Core.VxDate.FromUnixTime(PackageConfigureManger.NoviceEndTime)));
            // The button opens it at once; the ten-minute pause is for offers made without a click.
            return;
        }
        // The state is asked first because asking may close an expired package; Current then
        // yields null instead of a stale row.
        if (PackageConfigureManger.GetPackageShowState(kind) && PackageConfigureManger.Current(kind) is { } open)
            PackageConfigureManger.ShowPopup(new CardPointPackageDefinition(kind, open, PackageConfigureManger.CurrentEndTime(kind)));
    }

    protected override void Update()
    {
        // Runs before the slots are polled, so a scheduled prosperity package that opens now gets
        // its button in this same frame.
        PackageConfigureManger.Tick();
        PackageConfigureManger.RefreshTime_EnergeBooster();
        DailyRandomPackManager.Tick();
        var now = PackageConfigureManger.Now();
        Span<char> text = stackalloc char[ProgressMeter_TimeDown.TimeChars];
        for (int i = 0; i < slots.Length; i++)
        {
            var kind = s_kinds[i];
            bool on = PackageConfigureManger.GetPackageShowState(kind);
            var slot = slots[i];
            if (slot.Node is null) continue;
            if (slot.Node.ActiveSelf != on) slot.Node.SetActive(on);
            if (!on) { slot.Shown = -1; continue; }
            var end = kind == PackageType.Novice ? Zarvo.Framework.Core.VxDate.FromUnixTime(PackageConfigureManger.NoviceEndTime) : PackageConfigureManger.CurrentEndTime(kind);
            // Rounds down to whole seconds: 90.7 s left gives 90, and the text stays untouched
            // until 89.
            long left = (long)Math.Max(0, Math.Floor((end - now).TotalSeconds));
            if (left == slot.Shown || slot.Time is null) continue;
            slot.Shown = left;
            slot.Time.ShowChars(text[..ProgressMeter_TimeDown.WriteTime(text, left)]);
        }
    }
}
