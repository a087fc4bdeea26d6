using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The sign posts with the names of the camp's spaces, in-world labels under the board's in-world root.</summary>
public partial class InLevel_UIEventHandler
{
    public const string SignPostTemplate = "LandMarkSignPost";

    /// <summary>Where the post of each space stands, in world units from the board's origin.</summary>
    public static readonly Vector2[] SignPostPositions =
    [
        new(9.663f, 17.405f), new(0.368f, 26.892f), new(24.561f, 16.286f), new(24.868f, 24.983f), new(20.29f, 33.719f), new(-2.261f, 31.912f),
        new(-18.724f, 35.974f), new(4.26f, 42.131f), new(-4.703f, 50.959f), new(10.494f, 49.587f), new(24.534f, 41.941f),
    ];

    public readonly List<SceneNode> LankMarkItem = new();

    /// <summary>The name of space <paramref name="index"/> (from 0), or empty past the eleventh.</summary>
    public static string SignPostText(int index)
    {
        if (index < 0 || index >= SignPostPositions.Length) return "";
        string term = "Levels/Space_" + (index + 1).ToString(CultureInfo.InvariantCulture) + "_Name";
        return ScriptLocalization.GetOrTerm(term);
    }

    /// <summary>In a home area: one post per zone key, labelled and placed for the first eleven.</summary>
    public void SetLanMarkSignPost()
    {
        if (!InHome || DrawnObject.CurrentBoard is not { } board) return;
        int zones = Globals.ZoneKey.Length;
        if (LankMarkItem.Count >= zones) return;
        for (int i = LankMarkItem.Count; i < zones; i++)
        {
            if (board.Rent(SignPostTemplate) is not { } post) break;
            post.LocalRotation = Quaternion.Identity;
            post.LocalScale = new Vector3(0.012f / Board.InWorldUIScale, 0.012f / Board.InWorldUIScale, 1);
            if (i < SignPostPositions.Length)
            {
                var p = SignPostPositions[i] / Board.InWorldUIScale;
                post.LocalPosition = new Vector3(p.X, p.Y, 0);
                post.GetComponent<Component_SignPostInView>()?.StandAt(post.LocalPosition);
            }
            if (post.GetComponentInChildren<UiLabel>() is { } label) label.Text = SignPostText(i);
            LankMarkItem.Add(post);
        }
    }

    /// <summary>After a language change: every post takes its space's name again.</summary>
    public void SetLandMarkSignPostLabel()
    {
        for (int i = 0; i < LankMarkItem.Count; i++)
            if (LankMarkItem[i].IsAlive() && LankMarkItem[i].GetComponentInChildren<UiLabel>() is { } label) label.Text = SignPostText(i);
    }

    /// <summary>At the home set-up: the old posts go back to the board's pool and the list is rebuilt.</summary>
    public void RebuildSignPosts()
    {
        foreach (var post in LankMarkItem) if (post.IsAlive()) DrawnObject.CurrentBoard?.Return(post);
        LankMarkItem.Clear();
        SetLanMarkSignPost();
    }

    internal static void RegisterSignPost()
    {
        Templates.Register(SignPostTemplate, b =>
        {
            var board = new SceneNode("Board", b.Node) { LocalPosition = new Vector3(0, 40, 0) };
            var s = board.AddComponent<UiSprite>();
            s.SpriteName = "Button_Orange"; s.Type = SpriteType.Sliced; s.Width = 300; s.Height = 90; s.Depth = 1;
            var pole = new SceneNode("Pole", b.Node) { LocalPosition = new Vector3(0, -30, 0) };
            var ps = pole.AddComponent<UiSprite>();
            ps.SpriteName = "Panel"; ps.Type = SpriteType.Sliced; ps.Width = 20; ps.Height = 90; ps.Depth = 0;
            ps.Color = new Color(0.45f, 0.3f, 0.18f, 1);
            var l = new SceneNode("Label", board).AddComponent<UiLabel>();
            l.FontSize = 40; l.Color = Color.White; l.Width = 280; l.Height = 70; l.Depth = 2;
            l.Effect = LabelEffect.Outline; l.EffectColor = new Color(0, 0, 0, 0.6f); l.EffectDistance = new Vector2(2, 2);
            b.Add<Component_SignPostInView>().Board = s;
        });
    }
}

/// <summary>
/// Keeps a space's sign post read whole: while the foot of its post or its board reaches into the view, its board
/// slides inside the part of the view the HUD leaves free (not under the right column or the top bar) and off any fog
/// label it would cover; otherwise it stays over its land, out of view, never half under the HUD.
/// </summary>
public sealed class Component_SignPostInView : Component
{
    public UiSprite? Board;
    private Vector3 m_home;
    private bool m_placed;

    /// <summary>The post's own place under the in-world root; it slides from there.</summary>
    public void StandAt(Vector3 local)
    {
        m_home = local;
        m_placed = true;
        m_viewPlacedFor = null;
        m_freePlacedFor = null;
    }

    // The view and the part of it the HUD leaves free that the post was last placed for: while the camera stands still
    // and the HUD is as it was the post does too, and no frame works it out again (the HUD coming up over a camp whose
    // view has not moved places it again).
    private RectF? m_viewPlacedFor, m_freePlacedFor;
    private int m_labelsPlacedFor = -1;

    /// <summary>Where the post's foot stands in the world (its own place, not slid).</summary>
    public Vector3 Foot => Node.Parent is { } parent ? parent.TransformPoint(m_home) : m_home;

    protected override void LateUpdate()
    {
        if (!m_placed || Board is not { IsDestroyed: false } board || Camera.Main is not { PixelRect.Height: > 0 } cam) return;
        var view = cam.WorldView;
        var free = HudSafeArea.FreeView(cam);
        int labels = FogLabelLayout.LayoutsRun;
        if (m_viewPlacedFor == view && m_freePlacedFor == free && m_labelsPlacedFor == labels) return;
        m_viewPlacedFor = view;
        m_freePlacedFor = free;
        m_labelsPlacedFor = labels;
        var home = Foot;
        var drawn = BoardRect(board, home - Node.Position);
        var slide = HudSafeArea.KeepClear(drawn, view, free, view.Contains(new Vector2(home.X, home.Y)));
        if (slide != Vector2.Zero || drawn.Overlaps(view))
            slide.Y += ClearOfFogLabels(new RectF(drawn.X + slide.X, drawn.Y + slide.Y, drawn.Width, drawn.Height), free);
        var at = home + new Vector3(slide, 0);
        if (Node.Position != at) Node.Position = at;
    }

    /// <summary>
    /// How far up or down the post's board moves so that it leaves a fog area's label readable: over the label or under
    /// it, the nearer that stays inside the free view and clear of every label; none when it runs into none or neither
    /// place is clear.
    /// </summary>
    public static float ClearOfFogLabels(RectF board, RectF free)
    {
        if (FogLabelLayout.LabelRunningInto(board) is not { } label) return 0f;
        float over = label.YMax + k_labelGap - board.YMin, under = label.YMin - k_labelGap - board.YMax;
        bool overFits = board.YMax + over <= free.YMax && FogLabelLayout.LabelRunningInto(Moved(board, over)) is null;
        bool underFits = board.YMin + under >= free.YMin && FogLabelLayout.LabelRunningInto(Moved(board, under)) is null;
        if (overFits && underFits) return over <= -under ? over : under;
        return overFits ? over : underFits ? under : 0f;
    }

    private static RectF Moved(RectF r, float dy) => new(r.X, r.Y + dy, r.Width, r.Height);

    /// <summary>World units kept between a post moved off a fog label and the label.</summary>
    public const float k_labelGap = 0.1f;

    /// <summary>Where the post's board is drawn now, in the world; none before it is placed.</summary>
    public RectF? BoardRectNow() => m_placed && Board is { IsDestroyed: false } board ? BoardRect(board, Vector3.Zero) : null;

    /// <summary>The board's world rectangle moved by <paramref name="by"/> from where it is drawn now.</summary>
    private static RectF BoardRect(Widget w, Vector3 by)
    {
        var local = w.LocalRect;
        var m = w.Node.LocalToWorld;
        var a = Vector3.Transform(new Vector3(local.X, local.Y, 0), m) + by;
        var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m) + by;
        return RectF.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
    }
}
