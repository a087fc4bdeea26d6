using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The badge over a dragged object that says how many objects would merge if it were dropped here. It follows the
/// object and goes when the object settles, is let go or the partners are lost.
/// </summary>
public sealed class Component_Vitr_MatchNumPopup : Component
{
    public const string Template = "Vitr_InWorld_MatchNumPopup";
    public const float k_shownScale = 0.006f, k_bumpScale = 0.0078f;

    public UiLabel? matchObjNum;
    public DrawnObject? currentSelectObj;
    public SceneNode? targetTransform;
    public bool IsActive;
    private Tweener? m_tween;

    private static Component_Vitr_MatchNumPopup? s_instance;
    private static float s_unit = 1f;

    /// <summary>The badge of the current board, made on first use (none without a board).</summary>
    public static Component_Vitr_MatchNumPopup? Current
    {
        get
        {
            if (s_instance.IsAlive()) return s_instance;
            s_instance = null;
            if (!Board.Exists || Board.Instance?.InWorldUIRoot is not { } root) return null;
            if (!Templates.Exists(Template)) Templates.Register(Template, Build);
            if (Templates.Instantiate(Template, root) is not { } node) return null;
            SetLayer(node, root.Layer);
            s_unit = 1f / (MathF.Abs(root.LossyScale.X) < 1e-6f ? 1f : root.LossyScale.X);
            node.LocalScale = Vector3.Zero;
            node.SetActive(false);
            return s_instance = node.GetComponent<Component_Vitr_MatchNumPopup>();
        }
    }

    public static Component_Vitr_MatchNumPopup? Existing => s_instance.IsAlive() ? s_instance : null;

    private static void SetLayer(SceneNode n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) SetLayer(c, layer);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>How many would merge: the master and its partners; shown from three, the partners marked as its kind.</summary>
    public void ShowMatchNum(int num, DrawnObject master, IReadOnlyList<DrawnObject> partners)
    {
        currentSelectObj = master;
        targetTransform = master.Root;
        if (IsActive) ChangeNumAni();
        else SetActive(num > 2);
        if (matchObjNum is not null) matchObjNum.Text = num.ToString(CultureInfo.InvariantCulture);
        foreach (var p in partners)
        {
            if (p == master) continue;
            p.isMatchObj = true;
            p.NewSelect(true);
            if (!master.SameObjects.Contains(p)) master.SameObjects.Add(p);
        }
        master.isMatchObj = true;
        Place();
    }

    public void SetActive(bool isActive)
    {
        if (m_tween is { IsActive: true }) m_tween.Kill();
        if (isActive)
        {
            Node.LocalScale = Vector3.Zero;
            Node.SetActive(true);
            m_tween = Tweens.ScaleTo(Node, new Vector3(k_bumpScale * s_unit, k_bumpScale * s_unit, 1), 0.3f)
                .OnComplete(() => m_tween = Tweens.ScaleTo(Node, new Vector3(k_shownScale * s_unit, k_shownScale * s_unit, 1), 0.1f));
            IsActive = true;
            return;
        }
        IsActive = false;
        if (!Node.ActiveSelf) return;
        m_tween = Tweens.ScaleTo(Node, Vector3.Zero, 0.3f).OnComplete(() => Node.SetActive(false));
    }

    public void ChangeNumAni()
    {
        if (matchObjNum is not { } label) return;
        Tweens.ScaleTo(label.Node, new Vector3(1.3f, 1.3f, 1), 0.3f).OnComplete(() => Tweens.ScaleTo(label.Node, Vector3.One, 0.1f));
    }

    /// <summary>The partner search found too few: the badge goes.</summary>
    public static void Hide()
    {
        if (Existing is { IsActive: true } p) p.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!IsActive) return;
        // Shown only while its object is dragged over partners: once it is put down (or gone) the badge goes.
        if (!targetTransform.IsAlive() || currentSelectObj is not { IsDestroyed: false } o || !MasterObjectMover.Instance.IsDragging(o))
        {
            SetActive(false);
            return;
        }
        Place();
    }

    private void Place()
    {
        if (targetTransform is not { } t) return;
        var at = new Vector3(t.Position.X, t.Position.Y + 1f, 0);
        if (Node.Position != at) Node.Position = at;
    }

    private static void Build(NodeBuilder b)
    {
        var popup = b.Add<Component_Vitr_MatchNumPopup>();
        b.Add<UiWidget>(w => { w.Width = 2; w.Height = 2; });
        var disc = DialogTemplates.Sprite(b.Node, "Button_Orange", Vector3.Zero, 130, 120, SpriteType.Sliced, 10);
        disc.Node.Name = "Badge";
        popup.matchObjNum = DialogTemplates.Label(b.Node, "Num", 72, Color.White, new Vector3(0, 4, 0), 120, 100);
        popup.matchObjNum.Depth = 11;
        popup.matchObjNum.Effect = LabelEffect.Outline; popup.matchObjNum.EffectDistance = new Vector2(3, 3);
        popup.matchObjNum.EffectColor = Color.FromHex("6b3a00");
    }
}
