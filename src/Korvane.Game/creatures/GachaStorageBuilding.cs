using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The egg storage building on the board: it makes itself the storage's building when it starts (the storage is
/// then owned) and shows the fill ("4/6") on a small meter above it.
/// </summary>
public sealed class Component_GachaStorageBuilding : Component
{
    public TextRenderer? Label;
    public SpriteRenderer? Fill;

    public static void ExtendTemplate(NodeBuilder b)
    {
        var building = b.Add<Component_GachaStorageBuilding>();
        b.Child("Meter", m => m.At(0, 1.05f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get("Bar_Frame");
            r.SortingLayerName = "InWorldUI";
            r.SortingOrder = 40;
        }));
        b.Child("MeterText", t => t.At(0, 1.05f).Add<TextRenderer>(r =>
        {
            r.SortingLayerName = "InWorldUI";
            r.SortingOrder = 41;
            r.PixelsPerUnit = 100;
            r.Size = new Vector2(1.6f, 0.4f);
            r.Style = new TextStyle { Size = 26, Color = Color.White, Alignment = TextAlignment.MiddleCenter, Effect = TextEffect.Outline8, EffectDistance = new Vector2(2, 2), EffectColor = new Color(0.23f, 0.18f, 0.16f, 1f) };
            building.Label = r;
        }));
    }

    protected override void Start()
    {
        if (GetComponent<DrawnObject>() is not { } owner) return;
        GachaStorageManager.Instance.GachaStroageOnWorld = owner;
        GachaStorageManager.HasGachaStroage = true;
        Refresh();
    }

    public void Refresh()
    {
        if (Label is not null) Label.Text = GachaStorageManager.GetGridString();
    }
}
