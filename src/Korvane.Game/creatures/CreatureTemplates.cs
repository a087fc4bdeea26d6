using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The plain look of a creature kind until creatures walk and work: a creature object drawn with its generated art
/// standing on the ground, a soft shadow under it and a gentle idle bob. It does nothing else; it is saved and brought
/// back like any object.
/// </summary>
public static class CreatureTemplates
{
    /// <summary>Builds the template of a creature kind (<see cref="ObjectTemplates"/> registers it under the kind's name).</summary>
    public static void Build(NodeBuilder b, MatchObjectDefinition def)
    {
        b.Add<Monster>();
        b.Scale(1.3f, 1.3f);
        b.Child("Sprite", s =>
        {
            s.At(0, 0.42f);
            s.Add<SpriteRenderer>(r =>
            {
                r.Sprite = Sprites.Get(ObjectTemplates.SpriteNameFor(def));
                r.SortingLayerName = "Objects";
            });
            s.Add<CreatureIdleBob>();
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
/// A creature breathing at rest: its sprite rises a little and settles, squashing a touch as it lands. Each creature
/// keeps its own beat, taken from where it stands, so a crowd does not bob in step.
/// </summary>
public sealed class CreatureIdleBob : Component
{
    /// <summary>How high the sprite rises, in its parent's units.</summary>
    public float Height = 0.07f;

    /// <summary>Seconds per rise and fall.</summary>
    public float Period = 1.3f;

    private Vector3 restPosition, restScale;
    private float phase;

    protected override void Start()
    {
        restPosition = Node.LocalPosition;
        restScale = Node.LocalScale;
        var at = Node.Position;
        phase = (at.X * 1.7f + at.Y * 2.3f) % MathF.Tau;
    }

    protected override void Update()
    {
        float t = Time.Seconds * MathF.Tau / Period + phase;
        float up = 0.5f + 0.5f * MathF.Sin(t);
        // Lowest point: a little wider and shorter, as if it settles its weight.
        float squash = (1f - up) * 0.05f;
        Node.LocalPosition = new Vector3(restPosition.X, restPosition.Y + Height * up, restPosition.Z);
        Node.LocalScale = new Vector3(restScale.X * (1f + squash), restScale.Y * (1f - squash), restScale.Z);
    }
}
