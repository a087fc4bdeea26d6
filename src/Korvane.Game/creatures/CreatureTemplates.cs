using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The template of a creature kind: the creature on the root with its facing controller, a body node that carries the
/// walk cycle and holds the front view, the back view and the carry anchor above the head, a soft shadow that stays on
/// the ground, and a picking box.
/// </summary>
public static class CreatureTemplates
{
    /// <summary>The generated views of a creature kind.</summary>
    public static string FrontSprite(MatchObjectDefinition def) => def.BlueprintName + "_Front";
    public static string BackSprite(MatchObjectDefinition def) => def.BlueprintName + "_Back";

    /// <summary>Builds the template of a creature kind (<see cref="ObjectTemplates"/> registers it under the kind's name).</summary>
    public static void Build(NodeBuilder b, MatchObjectDefinition def)
    {
        b.Add<Monster>();
        b.Add<Component_RotatesWithMovement>();
        b.Scale(1.3f, 1.3f);
        b.Child("Body", body =>
        {
            body.At(0, 0.42f);
            body.Add<CreatureWalkCycle>();
            body.Child("Front", s => s.Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get(FrontSprite(def));
                r.SortingLayerName = "Objects";
            }));
            body.Child("Back", s => s.Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get(BackSprite(def));
                r.SortingLayerName = "Objects";
                r.Color = r.Color.WithAlpha(0f);   // the front view shows first
            }));
            body.Child("harvestObjPos", a => a.At(0, 0.72f));
        });
        b.Child("Shadow", s => s.At(0, -0.02f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get(ObjectTemplates.ShadowSprite);
            r.SortingLayerName = "Shadows";
            r.Color = new Color(0.05f, 0.12f, 0.05f, 0.45f);
        }));
        b.Add<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(1.1f, 1.2f);
            c.Offset = new Vector2(0, 0.5f);
        });
    }
}

/// <summary>
/// A creature's body in motion. At rest it breathes: it rises a little and settles, squashing a touch as it lands,
/// each creature on its own beat. While it walks ("IsMovement") it steps: a quicker, higher hop per step with a
/// squash at every footfall, so a walking creature is always caught mid-step or landing.
/// <para>
/// A breath follows the clock alone, so a body standing still with only its own pictures leaves its node at rest and
/// hands the breath to its pictures as a <see cref="RendererBob"/>: the render pipeline draws them where the pose
/// would have put them, and the cycle leaves the update pass. It comes back, posing the node again, when the creature
/// moves, when "IsMovement" is set from outside, or when something is hung on the body (<see cref="BodyChanged"/>).
/// A body that carries something poses its node (what it carries rises and settles with it); while no camera sees it
/// and it stands still, it leaves the update pass too, and comes back the frame one of its pictures comes into view
/// (posed as the clock has it before that frame is drawn).
/// </para>
/// </summary>
public sealed class CreatureWalkCycle : Component, IRendererSeenListener
{
    public const string k_IsMovement = "IsMovement";
    /// <summary>The triggers that start and end the harvest pose: a quick working nod in place.</summary>
    public const string k_IsPass = "IsPass", k_IsPassed = "IsPassed";

    /// <summary>How high the body rises at rest and per step, in its parent's units.</summary>
    public float IdleHeight = 0.07f, StepHeight = 0.16f;

    /// <summary>Seconds per breath and per step.</summary>
    public float IdlePeriod = 1.3f, StepPeriod = 0.36f;

    // How much a landed breath squashes the body: the pose at the bottom of the breath.
    private const float k_RestSquash = 0.05f;

    private Vector3 restPosition, restScale;
    private float phase, stepClock;
    private Being? being;
    private bool? forced;
    // Standing still with the breath handed to the pictures.
    private bool bobbing;
    // The nodes of the body as built: more means something hangs on it.
    private int ownNodes;

    /// <summary>Whether the walk cycle plays: the creature's own movement, unless set from outside.</summary>
    public bool IsMovement => forced ?? being?.IsMovement ?? false;

    /// <summary>True while the pictures breathe by themselves and the body's node stays at rest.</summary>
    public bool Bobbing => bobbing;

    public void SetBool(string name, bool value)
    {
        if (name != k_IsMovement) return;
        forced = value;
        Wake();
    }

    /// <summary>True while the harvest pose plays.</summary>
    public bool Working { get; private set; }

    /// <summary>Seconds per working nod.</summary>
    public float WorkPeriod = 0.5f;

    public void SetTrigger(string name)
    {
        if (name == k_IsPass) Working = true;
        else if (name == k_IsPassed) Working = false;
        else return;
        Wake();
    }

    /// <summary>
    /// Something was hung on the body or taken off it: the body poses its node again (what hangs on it moves with it)
    /// until it stands still with only its own pictures.
    /// </summary>
    public void BodyChanged() => Wake();

    // The body's pictures: while no camera sees any of them, the pose is not worked out (it shows nowhere).
    private readonly List<Renderer> pictures = new();

    protected override void Start()
    {
        restPosition = Node.LocalPosition;
        restScale = Node.LocalScale;
        being = Node.Parent?.GetComponent<Being>();
        var at = Node.Position;
        phase = (at.X * 1.7f + at.Y * 2.3f) % MathF.Tau;
        Node.GetComponentsInChildren(pictures, includeInactive: true);
        ownNodes = CountNodes(Node);
    }

    private static int CountNodes(SceneNode n)
    {
        int count = 1;
        for (int i = 0; i < n.ChildCount; i++) count += CountNodes(n.GetChild(i));
        return count;
    }

    private bool Seen()
    {
        for (int i = 0; i < pictures.Count; i++) if (pictures[i].IsVisible) return true;
        return false;
    }

    protected override void Update()
    {
        bool moving = IsMovement;
        if (moving) stepClock += Time.DeltaTime;
        else stepClock = 0;
        if (Working && !moving)
        {
            if (Seen()) PoseWorking();
            return;
        }
        if (!moving && TryBob()) return;
        if (Seen()) Pose(moving);
        else if (!moving && pictures.Count > 0) Rest();
    }

    private void Pose(bool moving)
    {
        float up, squash;
        if (moving)
        {
            // |sin| gives one hop per half period: up in the air between footfalls, down at each.
            float s = MathF.Abs(MathF.Sin(stepClock * MathF.PI / StepPeriod));
            up = s * StepHeight / IdleHeight;
            squash = (1f - s) * 0.12f - s * 0.04f;
        }
        else
        {
            float t = Time.Seconds * MathF.Tau / IdlePeriod + phase;
            up = 0.5f + 0.5f * MathF.Sin(t);
            squash = (1f - up) * k_RestSquash;
        }
        Node.SetLocalPositionAndScale(PosedPosition(up), PosedScale(squash));
    }

    // The harvest pose: a short dip and rise per nod, squashing as it dips.
    private void PoseWorking()
    {
        float s = MathF.Abs(MathF.Sin(Time.Seconds * MathF.PI / WorkPeriod));
        Node.SetLocalPositionAndScale(PosedPosition(0.6f * s), PosedScale((1f - s) * 0.08f));
    }

    private Vector3 PosedPosition(float up) => new(restPosition.X, restPosition.Y + IdleHeight * up, restPosition.Z);
    private Vector3 PosedScale(float squash) => new(restScale.X * (1f + squash), restScale.Y * (1f - squash), restScale.Z);

    /// <summary>
    /// Hands the breath to the pictures when the body can breathe that way: only its own nodes, pictures that are
    /// sprites and a node the breath's two ends can be worked out for. False when the node must be posed.
    /// </summary>
    private bool TryBob()
    {
        if (pictures.Count == 0 || CountNodes(Node) != ownNodes) return false;
        for (int i = 0; i < pictures.Count; i++)
            if (pictures[i] is not SpriteRenderer || pictures[i].IsDestroyed) return false;
        Node.SetLocalPositionAndScale(restPosition, restScale);
        // The breath's two ends as maps of the world: from where the pictures are drawn with the body at rest to where
        // the body's pose at the bottom (squashed, down) and at the top (up, unsquashed) would draw them.
        var parentWorld = Node.Parent?.LocalToWorld ?? Matrix4x4.Identity;
        if (!Matrix4x4.Invert(Node.LocalToWorld, out var toRest)) return false;
        var low = Flat(toRest * Local(PosedPosition(0f), PosedScale(k_RestSquash)) * parentWorld);
        var high = Flat(toRest * Local(PosedPosition(1f), PosedScale(0f)) * parentWorld);
        var bob = new RendererBob(low, high, IdlePeriod, phase);
        for (int i = 0; i < pictures.Count; i++) pictures[i].Bob = bob;
        bobbing = true;
        RestFromUpdate(true);
        _ = Node.Position;   // a move is heard once the position was read
        ListenForMoves(true);
        return true;
    }

    private Matrix4x4 Local(Vector3 position, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Node.LocalRotation) * Matrix4x4.CreateTranslation(position);

    private static Matrix3x2 Flat(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    private void StopBob()
    {
        if (!bobbing) return;
        bobbing = false;
        for (int i = 0; i < pictures.Count; i++) if (!pictures[i].IsDestroyed) pictures[i].Bob = null;
    }

    // Unseen and standing still: out of the update pass until a picture is seen or the creature moves.
    private void Rest()
    {
        RestFromUpdate(true);
        for (int i = 0; i < pictures.Count; i++) pictures[i].TellWhenSeen(this);
        _ = Node.Position;   // a move is heard once the position was read
        ListenForMoves(true);
    }

    private void Wake()
    {
        if (!UpdateResting) return;
        bool wasBobbing = bobbing;
        StopBob();
        for (int i = 0; i < pictures.Count; i++) pictures[i].TellWhenSeen(null);
        ListenForMoves(false);
        RestFromUpdate(false);
        // The breath was drawn where the clock has it: the node takes it over in this very frame, drawn the same.
        if (wasBobbing && IsActiveAndEnabled) Pose(IsMovement);
    }

    void IRendererSeenListener.OnRendererSeen(Renderer renderer)
    {
        if (!UpdateResting) return;
        Wake();
        // Resting means standing still: the breath is where the clock has it, drawn in this very frame.
        if (IsActiveAndEnabled && !IsMovement) Pose(false);
    }

    protected override void OnNodeMoved() => Wake();

    protected override void OnDisable()
    {
        // A cycle switched off leaves the body standing as it was built.
        if (!bobbing) return;
        StopBob();
        ListenForMoves(false);
        RestFromUpdate(false);
    }

    protected override void OnDestroy()
    {
        StopBob();
        for (int i = 0; i < pictures.Count; i++) pictures[i].TellWhenSeen(null);
    }
}
