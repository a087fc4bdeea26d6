/*
 * Puts a page for trying out the advisor on screen and gives the gallery a table of named ways to
 * open it. Open makes the object data and templates ready, removes any page left under the same
 * root name, then builds the advisor, a status label and the buttons. The buttons that drive the
 * advisor go through Page methods, which act first and then call Say to refresh the read-out.
 * Current holds the page that is up until its Close button clears it. The notebook entry uses none
 * of this and shows its own popup.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The popup gallery's page of the advisor and the notebook: a shown portrait with a button per face, a merge rule,
/// both bubbles and a read-out of what the advisor shows; and the headman's notebook over the game's own pages.
/// </summary>
public static class AdvisorGalleryPage
{
    public const string RootName = "AdvisorGalleryPage";
    public const string GoalSample = "Dreamflower_3";

    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("advisor", "Advisor", () => Open()),
        ("advisor-merge", "Advisor: merge", () => Open()?.Ask()),
        ("advisor-goal", "Advisor: goal bubble", () => Open()?.Goal()),
        ("advisor-bubble", "Advisor: bubble", () => Open()?.Generic()),
        ("headman-notebook", "Headman's notebook", OpenNotebook),
    ];

    public static void OpenNotebook()
    {
        // An empty order list is taken to mean that the notes are not loaded yet. The popup makes
        // its group buttons from that list, so the load has to come first.
        if (HeadmanNoteManager.ClassifyOrder.Count == 0) HeadmanNoteManager.LoadHeadmanNoteData();
        HeadmanNoteMenuPopup.Show();
    }

    /// <summary>The page's advisor and its read-out.</summary>
    public sealed class Page
    {
        public required VxRezeHud Advisor;
        public required UiLabel Status;

        /// <summary>A merge of a level-8 object: the advisor is impressed, always.</summary>
        public void Ask() { DrawnObject.AskAdvisor(Advisor, 8, false, 1); Say(); }
        public void Goal() { Advisor.ShowGoalBubble(GoalSample, 12); Say(); }
        public void Generic() { Advisor.ShowGenericBubble("Icon_Star", "Bring down 3 towers to free the camp", "1/4"); Say(); }
        public void Face(VxRezeHud.Expression e) { Advisor.Express(e); Say(); }

        /// <summary>
        /// A snapshot, not a live display: the seconds left stand as they were at the last call.
        /// The invariant culture keeps the decimal point the same on every system.
        /// </summary>
        public void Say() => Status.Text = string.Format(CultureInfo.InvariantCulture,
            "Face: {0} ({1:0.0} s)   voices: {2}   goal bubble: {3}   bubble: {4}",
            Advisor.Current, Advisor.ExpressionLeft, Advisor.VoicesPlayed,
            Advisor.GoalBubbleShowing ? "up" : "hidden", Advisor.GenericBubbleShowing ? "up" : "hidden");
    }

    public static Page? Current { get; private set; }

    public static Page? Open()
    {
        if (MatchObjectDefinition.Definitions.Count == 0) MatchObjectDefinition.LoadAllMatchObjectDefinitions();
        ObjectTemplates.EnsureRegistered();
        // The lookup by root name finds a page from an earlier Open, so reopening replaces it
        // instead of stacking a second one.
        var old = Scenes.FindRoot(RootName);
        if (old is not null) SceneNode.Destroy(old);
        var root = UiRoot.Create(RootName);
        root.CameraDepth = 20;
        var page = root.Node;
        page.AddComponent<UiPanel>().Depth = 10;
        var back = DialogTemplates.Sprite(page, "Panel_Blue", Vector3.Zero, 2400, 1300, SpriteType.Sliced, -10);
        back.Node.AddComponent<UiCollider>().BlocksPointer = true;
        var close = DialogTemplates.Button(page, "ClosePage", "Button_Red", new Vector3(1000, 540, 0), 260, 110, out var closeText);
        closeText.Text = "Close";
        close.OnClick.Add(() => { SceneNode.Destroy(page); Current = null; });

        var advisor = VxRezeHud.Build(page, "rezeHud", new Vector3(-700, 200, 0), () => { });
        var status = DialogTemplates.Label(page, "Status", 36, Color.White, new Vector3(0, -500, 0), 2000, 70);
        var p = Current = new Page { Advisor = advisor, Status = status };
        advisor.Node.GetComponent<UiButton>()!.OnClick.Add(() => { advisor.PlayVoice(VxRezeHud.Expression.Happy); p.Say(); });

        for (int i = 0; i < NotebookArt.Faces.Length; i++)
        {
            // The loop index doubles as the enum value, so the order of NotebookArt.Faces must
            // match VxRezeHud.Expression. The copy is declared inside the loop to give each
            // handler its own face; the shared i would have reached its end value by the time of a
            // click.
            var e = (VxRezeHud.Expression)i;
            var b = DialogTemplates.Button(page, "Face_" + NotebookArt.Faces[i], "Button_Blue", new Vector3(-750 + i * 300, -150, 0), 280, 110, out var cap);
            cap.Text = NotebookArt.Faces[i];
            b.OnClick.Add(() => p.Face(e));
        }
        var merge = DialogTemplates.Button(page, "Merge", "Button_Orange", new Vector3(-500, -330, 0), 420, 120, out var mergeText);
        mergeText.Text = "Merge a level 8";
        merge.OnClick.Add(p.Ask);
        var goal = DialogTemplates.Button(page, "Goal", "Button_Green", new Vector3(0, -330, 0), 420, 120, out var goalText);
        goalText.Text = "Goal bubble";
        goal.OnClick.Add(p.Goal);
        var generic = DialogTemplates.Button(page, "Generic", "Button_Green", new Vector3(500, -330, 0), 420, 120, out var genericText);
        genericText.Text = "Quest bubble";
        generic.OnClick.Add(p.Generic);
        p.Say();
        return p;
    }
}
