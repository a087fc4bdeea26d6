using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The in-world confirm button over an object that waits to be opened (a bought duplicate case): a click taps the
/// object as a confirmed tap and the button goes. It goes by itself when its object does.
/// </summary>
public sealed class Component_ConfirmButton : Component
{
    public const string Template = "Vitr_InWorld_Confirmation", CaptionTerm = "Script/Button_Claim";
    /// <summary>The size of the in-world interface in world units per unit, as the production bubble's.</summary>
    public const float k_worldScale = Component_Vitr_ObjProductionInfo.k_worldScale;
    public const int Width = 240, Height = 96;

    public DrawnObject? Target;

    public void SetTarget(DrawnObject target) => Target = target;

    public void Event_OnClicked()
    {
        var target = Target;
        Target = null;
        if (target is { IsDestroyed: false }) target.ConfirmedTap();
        if (Node.IsAlive()) SceneNode.Destroy(Node);
    }

    protected override void Update()
    {
        if (Target is null || Target.IsDestroyed) SceneNode.Destroy(Node);
    }

    public static void EnsureRegistered()
    {
        if (Templates.Exists(Template)) return;
        Templates.Register(Template, b =>
        {
            var button = b.Add<Component_ConfirmButton>();
            b.Add<UiWidget>(w => { w.Width = Width; w.Height = Height; });
            var ui = DialogTemplates.Button(b.Node, "Confirm", "Button_Green", new Vector3(0, Height / 2f, 0), Width, Height, out var caption);
            caption.Text = ScriptLocalization.GetOrTerm(CaptionTerm);
            caption.FontSize = 36;
            ui.OnClick.Add(button.Event_OnClicked);
        });
    }
}

public partial class DrawnObject
{
    /// <summary>The confirm button over the object, or none.</summary>
    public Component_ConfirmButton? m_confirmButton;

    /// <summary>Puts the confirm button over the top of the object, with a short punch; a click there opens the object.</summary>
    public Component_ConfirmButton? ShowConfirmationPopup()
    {
        Component_ConfirmButton.EnsureRegistered();
        var root = Board.Exists ? Board.Instance?.InWorldUIRoot : null;
        if (root is null || !m_root.IsAlive()) return null;
        if (m_confirmButton is { IsDestroyed: false } old) SceneNode.Destroy(old.Node);
        if (Templates.Instantiate(Component_ConfirmButton.Template, root) is not { } node) return null;
        SetUiLayer(node, root.Layer);
        var scale = root.LossyScale;
        var local = new Vector3(Component_ConfirmButton.k_worldScale / NonZeroScale(scale.X), Component_ConfirmButton.k_worldScale / NonZeroScale(scale.Y), 1);
        node.LocalScale = local;
        var top = Globals.GetTotalBounds(m_root!).Max.Y;
        node.Position = new Vector3(X, top, 0);
        Tweens.PunchScale(node, new Vector3(local.X * 0.06f, local.Y * 0.06f, 0), 1f).SetName("PunchConfirmPopup");
        var button = node.GetComponent<Component_ConfirmButton>()!;
        button.SetTarget(this);
        m_confirmButton = button;
        return button;
    }

    private static float NonZeroScale(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    private static void SetUiLayer(SceneNode n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) SetUiLayer(c, layer);
    }
}
