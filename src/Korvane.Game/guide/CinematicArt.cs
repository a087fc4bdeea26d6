/*
 * Builds the full-screen card that VxCinematicController shows for a cinematics row with a
 * takeover id. Everything hangs under the one returned node, which the controller keeps and
 * destroys when its own OK button is clicked, so pieces added here must stay under that node.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The screen takeovers the cinematics table names, drawn from the game's own art.</summary>
public static class CinematicArt
{
    /// <summary>A takeover piece under <paramref name="parent"/>: a full-screen card (the merge lesson shows three alike becoming one).</summary>
    public static SceneNode Takeover(SceneNode parent, string id)
    {
        var n = new SceneNode("Takeover_" + id, parent);
        var back = DialogTemplates.Sprite(n, "White", Vector3.Zero, 8000, 3000, global::Korvane.Engine.SpriteType.Simple, 0);
        back.Color = new Color(0.08f, 0.1f, 0.16f, 0.92f);
        // The backdrop takes pointer input, so taps beside the card do not reach what lies behind
        // it.
        back.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var card = DialogTemplates.Sprite(n, "Panel", new Vector3(0, 60, 0), 1200, 760, global::Korvane.Engine.SpriteType.Sliced, 1);
        card.Node.Name = "Card";
        var title = DialogTemplates.Label(n, "Title", 56, DialogTemplates.Ink, new Vector3(0, 350, 0), 1000, 90);
        title.Depth = 3;
        // The id forms the text keys: "TutorialMerge" reads "Script/Takeover_TutorialMerge_Title"
        // here and the matching "_Body" below.
        title.Text = ScriptLocalization.GetOrTerm("Script/Takeover_" + id + "_Title");
        string icon = id == VxCinematicController.TutorialMergeTakeover ? "Icon_Star" : "Icon_Star";
        // Icons sit at x = -380, -210 and -40; 150 wide at steps of 170, they leave gaps of 20.
        for (int i = 0; i < 3; i++)
            DialogTemplates.Sprite(n, icon, new Vector3(-380 + i * 170, 90, 0), 150, 150, global::Korvane.Engine.SpriteType.Simple, 2);
        var arrow = DialogTemplates.Label(n, "Arrow", 90, DialogTemplates.Ink, new Vector3(130, 90, 0), 160, 120);
        arrow.Depth = 3;
        arrow.Text = "→";
        DialogTemplates.Sprite(n, icon, new Vector3(380, 90, 0), 230, 230, global::Korvane.Engine.SpriteType.Simple, 2);
        var body = DialogTemplates.Label(n, "Body", 40, DialogTemplates.Ink, new Vector3(0, -170, 0), 1000, 160);
        body.Depth = 3;
        body.Text = ScriptLocalization.GetOrTerm("Script/Takeover_" + id + "_Body");
        return n;
    }
}
