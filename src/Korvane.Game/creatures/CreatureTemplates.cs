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
/// A breath follows the clock alone, so while no camera sees the body and it stands still, the cycle leaves the
/// update pass. It comes back the frame one of its pictures comes into view (posed as the clock has it before that
/// frame is drawn), when the creature moves, or when "IsMovement" is set from outside.
/// </para>
/// </summary>
public sealed class CreatureWalkCycle : Component, IRendererSeenListener
{
    public const string k_IsMovement = "IsMovement";

    /// <summary>How high the body rises at rest and per step, in its parent's units.</summary>
    public float IdleHeight = 0.07f, StepHeight = 0.16f;

    /// <summary>Seconds per breath and per step.</summary>
    public float IdlePeriod = 1.3f, StepPeriod = 0.36f;

    private Vector3 restPosition, restScale;
    private float phase, stepClock;
    private Being? being;
    private bool? forced;

    /// <summary>Whether the walk cycle plays: the creature's own movement, unless set from outside.</summary>
    public bool IsMovement => forced ?? being?.IsMovement ?? false;

    public void SetBool(string name, bool value)
    {
        if (name != k_IsMovement) return;
        forced = value;
        Wake();
    }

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
            squash = (1f - up) * 0.05f;
        }
        Node.SetLocalPositionAndScale(new Vector3(restPosition.X, restPosition.Y + IdleHeight * up, restPosition.Z),
            new Vector3(restScale.X * (1f + squash), restScale.Y * (1f - squash), restScale.Z));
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
        for (int i = 0; i < pictures.Count; i++) pictures[i].TellWhenSeen(null);
        ListenForMoves(false);
        RestFromUpdate(false);
    }

    void IRendererSeenListener.OnRendererSeen(Renderer renderer)
    {
        if (!UpdateResting) return;
        Wake();
        // Resting means standing still: the breath is where the clock has it, drawn in this very frame.
        if (IsActiveAndEnabled && !IsMovement) Pose(false);
    }

    protected override void OnNodeMoved() => Wake();

    protected override void OnDestroy()
    {
        for (int i = 0; i < pictures.Count; i++) pictures[i].TellWhenSeen(null);
    }
}
