using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A world-map marker with the pictures of up to three friends at one place: collapsed they overlap closely, a tap
/// fans them out and a second tap folds them back. With <see cref="enableVitrInput"/> off the world map's tap check
/// (the scene-node taps of the input manager) forwards taps to it; with it on, the widget toolkit's button does.
/// </summary>
public sealed class Component_Vitr_FriendNode : Component, ISceneNodeInputListener
{
    public const int MaxPictures = 3;
    public const float MoveSeconds = 0.3f;

    /// <summary>Makes one picture frame under the node for a picture address; the frame's draw depth is given.</summary>
    public Func<SceneNode, string, int, SceneNode> frameBlueprint = DefaultFrame;

    public SceneNode[] profilePics = [];
    public bool enableVitrInput;
    public float collapsedDistance = 8f;
    public float expandedDistance = 35f;

    /// <summary>The draw depth of picture 0's frame; the others draw behind it.</summary>
    public int baseDepth = 20;
    private int _friendCount;
    private bool _isExpanded;

    private Vector3[] from = [], to = [];
    private float moveElapsed = MoveSeconds;

    public bool IsExpanded => _isExpanded;
    public int FriendCount => _friendCount;
    public int TogglesSounded { get; private set; }

    public Vector3 GetLocalPicturePositionAtIndex(int i) => new(collapsedDistance * i, 0, 0);

    public void Init(IReadOnlyList<string> urls)
    {
        _friendCount = Math.Min(urls.Count, MaxPictures);
        profilePics = new SceneNode[_friendCount];
        from = new Vector3[_friendCount];
        to = new Vector3[_friendCount];
        for (int i = 0; i < _friendCount; i++)
        {
            // Picture 0 lies on top: each next frame draws two steps further back (its picture one step above it).
            var frame = frameBlueprint(Node, urls[i], baseDepth - 2 * i);
            frame.LocalPosition = GetLocalPicturePositionAtIndex(i);
            frame.LocalScale = Vector3.One;
            profilePics[i] = frame;
        }
    }

    public void OnNodeTapped()
    {
        if (_friendCount == 1) return;
        if (_isExpanded) CollapsePictures();
        else ExpandPictures();
        _isExpanded = !_isExpanded;
        TogglesSounded++;
        AudioManager.Play(SoundClipId.SFX_Friend_MapToggleGroupExpand, 1f);
    }

    public void ExpandPictures() => MoveTo(collapsedDistance + expandedDistance);

    public void CollapsePictures() => MoveTo(collapsedDistance);

    private void MoveTo(float spacing)
    {
        for (int i = 0; i < profilePics.Length; i++)
        {
            from[i] = profilePics[i].LocalPosition;
            to[i] = new Vector3(spacing * i, 0, 0);
        }
        moveElapsed = 0;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the pictures on by dt along the 0.3 s overshooting ease-out.</summary>
    public void Advance(float dt)
    {
        if (moveElapsed >= MoveSeconds) return;
        moveElapsed = Math.Min(MoveSeconds, moveElapsed + dt);
        float t = OutBack(moveElapsed / MoveSeconds);
        for (int i = 0; i < profilePics.Length; i++) profilePics[i].LocalPosition = Vector3.Lerp(from[i], to[i], t);
    }

    /// <summary>The out-back ease: past 1 a little before settling on it.</summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        float u = t - 1;
        return 1 + c3 * u * u * u + c1 * u * u;
    }

    public void On_SceneNode_Tapped()
    {
        if (!enableVitrInput) OnNodeTapped();
    }

    public void On_SceneNode_DoubleTapped() => On_SceneNode_Tapped();
    public void On_SceneNode_Held() { }
    public void On_SceneNode_Released() { }
    public void On_SceneNode_Hovered() { }

    /// <summary>A frame with the picture inside it, drawn over the frame and under the next picture's frame.</summary>
    private static SceneNode DefaultFrame(SceneNode parent, string url, int depth)
    {
        var frame = new SceneNode("Frame", parent);
        var s = frame.AddComponent<UiSprite>();
        s.SpriteName = "Panel"; s.Type = SpriteType.Sliced; s.Width = 30; s.Height = 30; s.Depth = depth;
        var pic = new SceneNode("Picture", frame);
        var p = pic.AddComponent<UiSprite>();
        p.SpriteName = "Panel_Blue"; p.Type = SpriteType.Sliced; p.Width = 24; p.Height = 24; p.Depth = depth + 1;
        var letter = new SceneNode("Letter", pic).AddComponent<UiLabel>();
        letter.Markup = MarkupDialect.None;
        letter.Text = url.Length > 0 ? char.ToUpperInvariant(url[0]).ToString() : "?";
        letter.FontSize = 16; letter.Width = 24; letter.Height = 24; letter.Color = Color.White; letter.Depth = depth + 1;
        return frame;
    }
}

/// <summary>The popup gallery's page of world-map friend nodes: one with a single picture and one with three.</summary>
public static class FriendNodeGalleryPage
{
    public const string RootName = "FriendNodes";

    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("friend-nodes", "Friend nodes", () => Show()),
    ];

    public static (Component_Vitr_FriendNode One, Component_Vitr_FriendNode Three) Show()
    {
        var root = UiRoot.Create(RootName);
        var panel = root.Node.AddComponent<UiPanel>();
        panel.Depth = DialogTemplates.PanelDepth + 40;
        DialogTemplates.Sprite(root.Node, "Panel", Vector3.Zero, 1100, 520, SpriteType.Sliced, 0);
        var one = Node(root.Node, new Vector3(-330, 20, 0), ["Fern"], "One friend");
        var three = Node(root.Node, new Vector3(120, 20, 0), ["Ada", "Bo", "Cy", "Dee", "Eli"], "Three friends: click to fan out");
        WorldMapScene.Button(root.Node, "Close", "Button_Blue", new Vector3(0, -190, 0), () => SceneNode.Destroy(root.Node));
        return (one, three);
    }

    private static Component_Vitr_FriendNode Node(SceneNode parent, Vector3 at, string[] names, string caption)
    {
        var n = new SceneNode("FriendNode", parent) { LocalPosition = at, LocalScale = new Vector3(4, 4, 1) };
        var node = n.AddComponent<Component_Vitr_FriendNode>();
        node.enableVitrInput = true;
        node.Init(names);
        var hit = n.AddComponent<UiSprite>();
        hit.SpriteName = "Panel"; hit.Width = 90; hit.Height = 40; hit.Color = new Color(1, 1, 1, 0.01f); hit.Depth = -10;
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(node.OnNodeTapped);
        DialogTemplates.Label(parent, "Caption", 32, DialogTemplates.Ink, at + new Vector3(100, -110, 0), 490, 50).Text = caption;
        return node;
    }
}
