using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The note a keyhole on dead land gives when an object is let go over it: the land must be healed first, with how far
/// its healing has come. It follows the healing while it stands and goes by itself.
/// </summary>
public static class KeyholeDeadInfo
{
    public const string DeadLandTerm = "Dialogs/Keyhole_Dead_Land";

    public static void EnsureRegistered()
    {
        if (Templates.Exists(Component_KeyIndicator.DeadInfoPopupTemplate)) return;
        Templates.Register(Component_KeyIndicator.DeadInfoPopupTemplate, b =>
        {
            ImmuneLandNotes.Note(b, 620, 150, 48);
            var label = b.Node.GetComponentInChildren<UiLabel>()!;
            label.Node.LocalPosition = new Vector3(0, 40, 0);
            label.Height = 80;
            var bar = new SceneNode("Progress", b.Node) { LocalPosition = new Vector3(0, -38, 0) };
            var slider = ProgressMeterTemplates.Bar(new NodeBuilder(bar), 440, "Bar_Fill", Color.FromHex("8be36b"));
            var view = b.Add<SecretDeadProgressTipsView>();
            view.progressSlider = slider;
            view.progressLabel = bar.GetComponentInChildren<UiLabel>();
            b.Add<InWorldNoteTimeout>();
        });
    }
}

/// <summary>How far the healing of a dead keyhole's land has come: "healed/total" and a bar, kept up while it shows.</summary>
public sealed class SecretDeadProgressTipsView : Component
{
    public UiLabel? progressLabel;
    public UiProgressBar? progressSlider;
    public int maxHp;
    public float hp;
    public MetaCell? metaCell;

    public void OnSetDeadTipsProgress(MetaCell cells)
    {
        metaCell = cells;
        if (cells.Anchor.DeathComponent is not { } death) return;
        maxHp = death.MyMaxHp;
        hp = death.GetHp;
        int healed = (int)(maxHp - hp);
        if (progressLabel is not null) progressLabel.Text = healed + "/" + maxHp;
        if (progressSlider is not null) progressSlider.Value = maxHp > 0 ? (float)healed / maxHp : 0;
    }

    protected override void Update()
    {
        if (metaCell is { HasCell: true } cells && cells.Anchor.DeathComponent is { } death && death.GetHp != hp) OnSetDeadTipsProgress(cells);
    }
}
