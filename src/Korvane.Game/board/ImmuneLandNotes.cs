using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The notes that stand over scorched (immune) land: the short name shown where a heal meter would be, and the
/// explanation a touch brings up for a moment a little higher. Both are in-world widgets under the board's in-world UI.
/// </summary>
public static class ImmuneLandNotes
{
    public const string TextTemplate = "Vitr_InWorld_ImmuneLand";
    public const string PopupTemplate = "Vitr_InWorld_ImmuneLand_Popup";
    public const string TitleTerm = "Script/Guide_Mayor_Note_Descript_40";
    public const string BodyTerm = "Script/Guide_Mayor_Note_Descript_41";
    /// <summary>How much higher than the short note the explanation stands.</summary>
    public const float k_popupRaise = 0.4f;

    public static void EnsureRegistered()
    {
        if (Templates.Exists(TextTemplate)) return;
        Templates.Register(TextTemplate, b => Note(b, 360, 96, 64));
        Templates.Register(PopupTemplate, b =>
        {
            Note(b, 720, 200, 52);
            b.Add<InWorldNoteTimeout>();
        });
    }

    internal static void Note(NodeBuilder b, int width, int height, int fontSize)
    {
        b.Add<UiWidget>(w => { w.Width = width; w.Height = height; });
        var back = new SceneNode("Back", b.Node).AddComponent<UiSprite>();
        back.SpriteName = "Bar_Frame"; back.Type = SpriteType.Sliced; back.Width = width + 24; back.Height = height + 16; back.Depth = 1;
        back.Color = new Color(0.16f, 0.11f, 0.09f, 0.92f);
        var label = new SceneNode("Label", b.Node).AddComponent<UiLabel>();
        label.FontSize = fontSize; label.Width = width; label.Height = height; label.Depth = 2;
        label.Color = Color.FromHex("ffd9a8");
        label.Markup = MarkupDialect.None;
        label.Overflow = LabelOverflow.ShrinkContent;
    }

    /// <summary>
    /// Stands a note of <paramref name="template"/> over <paramref name="land"/>: at the land's x and the top of all
    /// it draws, raised by <paramref name="raise"/>, at the heal meters' in-world scale, its label set to the term.
    /// None without a board.
    /// </summary>
    public static SceneNode? Place(string template, SceneNode land, string term, float raise)
    {
        EnsureRegistered();
        if (!Board.Exists || Board.Instance?.InWorldUIRoot is not { } root) return null;
        // Each note is its own: a note that goes by itself must never be handed to other land while this land holds it.
        var node = Templates.Instantiate(template, root);
        if (node is null) return null;
        Board.UiRootLayer(node, root.Layer);
        var parent = root.LossyScale;
        var scale = Component_ProgressMeter.k_VitrtoWorldProgressMeterScale;
        node.LocalScale = new Vector3(scale.X / NonZero(parent.X), scale.Y / NonZero(parent.Y), 1);
        float top = Globals.GetTotalBounds(land).Max.Y;
        node.Position = new Vector3(land.Position.X, top + raise, 0);
        if (node.GetComponentInChildren<UiLabel>() is { } label) label.Text = ScriptLocalization.GetOrTerm(term);
        return node;
    }

    public static void Remove(SceneNode? note)
    {
        if (note is { IsDestroyed: false }) SceneNode.Destroy(note);
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}

/// <summary>A note over the land that stays a moment, as long as a touched heal meter does, then goes.</summary>
public sealed class InWorldNoteTimeout : Component
{
    public float m_timeLeft = Component_FilledWithDeath.k_METER_TIMEOUT_TAPPED_BY_PLAYER;

    protected override void Update()
    {
        if (m_timeLeft <= 0) return;
        m_timeLeft -= Time.DeltaTime;
        if (m_timeLeft <= 0) ImmuneLandNotes.Remove(Node);
    }
}
