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
            FloatingTextTemplates.StyleObjectLabel(r, 26);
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
