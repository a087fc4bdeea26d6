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
        });
    }
}
