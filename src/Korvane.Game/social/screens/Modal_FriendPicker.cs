/*
 * Asks the player which friends to invite and hands the ticked ids to a callback. Ask registers
 * the template on first use and stacks a popup whose definition carries the friends and the
 * callback; Build makes a fixed set of rows, and Init fills them from that definition. One index
 * ties together a friend, its tick flag and its row. Inviting or closing takes the callback out of
 * its field before calling it, so a showing is answered at most once.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The Facebook invite's friend picker: the friends as rows (a press ticks or unticks one), invite and cancel. The
/// answer is the ticked ids, or null when the player cancelled. Names are shown as plain text.
/// </summary>
public sealed class Modal_FriendPicker : Popup
{
    public const string Template = "ModalFriendPicker";
    /// <summary>
    /// Also the size of the tick array: with 12 friends, the first 8 get a row and can be ticked.
    /// </summary>
    public const int MaxRows = 8, W = 1100, H = 980;

    public UiLabel? EmptyLabel;
    public readonly List<(UiLabel Name, UiSprite Tick, SceneNode Row)> Rows = new();
    private FBUser[] friends = [];
    private readonly bool[] ticked = new bool[MaxRows];
    /// <summary>
    /// Holds the callback until it is answered; null means there is nobody left to tell.
    /// </summary>
    private Action<string[]?>? answer;

    private sealed class PickerDefinition(FBUser[] friends, Action<string[]?> answer) : PopupDefinition(Template)
    {
        public FBUser[] Friends { get; } = friends;
        public Action<string[]?> Answer { get; } = answer;
    }

    public static void Ask(FBUser[] friends, Action<string[]?> answer)
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        var d = new PickerDefinition(friends, answer);
        d.SetShowBackDrop(true, PopupDefinition.BackdropMode.Normal);
        PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        // Closing or cancelling by any route that raises this callback answers null, unless an
        // invite has already taken the answer.
        definition.SetOnCloseOrCancel(() => Answer(null));
        base.Init(definition);
        answer = (definition as PickerDefinition)?.Answer;
        friends = (definition as PickerDefinition)?.Friends ?? [];
        // Ticks belong to one showing; without this, a popup filled again would start with old
        // choices set while their marks are hidden.
        Array.Clear(ticked);
        for (int i = 0; i < Rows.Count; i++)
        {
            bool shown = i < friends.Length;
            Rows[i].Row.SetActive(shown);
            if (!shown) continue;
            // Falls back from the name to the id, then to an empty text.
            Rows[i].Name.Text = VxFriendUtils.Plain(friends[i].Name ?? friends[i].Id ?? "");
            Rows[i].Tick.Node.SetActive(false);
        }
        EmptyLabel?.Node.SetActive(friends.Length == 0);
    }

    public void Toggle(int i)
    {
        // Ignores an index without a visible friend: with 3 friends, only 0 to 2 pass.
        if (i < 0 || i >= Math.Min(friends.Length, Rows.Count)) return;
        ticked[i] = !ticked[i];
        Rows[i].Tick.Node.SetActive(ticked[i]);
    }

    public void OnInviteClicked()
    {
        var ids = new List<string>();
        for (int i = 0; i < Math.Min(friends.Length, MaxRows); i++)
            if (ticked[i] && friends[i].Id is { Length: > 0 } id) ids.Add(id);
        // With nothing ticked the popup stays open and no answer is given; friends without an id
        // are left out above, so ticking only those ends here too.
        if (ids.Count == 0) return;
        var a = answer;
        // Emptied before hiding, so that a close callback raised by the hide finds nothing and
        // cannot send null ahead of the ids.
        answer = null;
        HideAsAccepted();
        a?.Invoke(ids.ToArray());
    }

    private void Answer(string[]? ids)
    {
        var a = answer;
        answer = null;
        a?.Invoke(ids);
    }

    public void OnCancelClicked() => HideAsClosed();

    internal static void Build(NodeBuilder b)
    {
        var popup = D.Root<Modal_FriendPicker>(b);
        var window = D.Window(b.Node, W, H, out _);
        D.Title(window, W, H).Text = ScriptLocalization.GetOrTerm("Script/Friend_Picker_Title");
        D.CloseBox(window, W, H).OnClick.Add(popup.OnCancelClicked);
        popup.EmptyLabel = D.Label(window, "Empty", 38, D.Ink, new Vector3(0, 60, 0), W - 200, 200);
        popup.EmptyLabel.Text = ScriptLocalization.GetOrTerm("Script/Friend_Picker_Empty");
        for (int i = 0; i < MaxRows; i++)
        {
            // Each click needs its own copy: a for loop's variable is shared by its lambdas, so
            // every row would otherwise call Toggle(8), which does nothing.
            int index = i;
            // Steps of 76 under rows 68 high leave a gap of 8: the first row sits at 230, the
            // second at 154.
            var row = new SceneNode("Row_" + i, window) { LocalPosition = new Vector3(0, 230 - i * 76, 0) };
            var panel = D.Sprite(row, "Panel_Blue", Vector3.Zero, W - 220, 68, SpriteType.Sliced, 2);
            // The whole row is the button that ticks the friend: its name and tick box are the button's own.
            var name = D.Label(panel.Node, "Name", 36, D.Ink, new Vector3(-(W - 220) / 2f + 100, 0, 0), W - 360, 60);
            // With the pivot on the left, the label's x is where the text starts: -440 + 100 =
            // -340, just right of the tick box centred at -390.
            name.Pivot = Pivot.Left; name.Alignment = TextAlignment.MiddleLeft;
            D.Sprite(panel.Node, "Panel", new Vector3(-(W - 220) / 2f + 50, 0, 0), 52, 52, SpriteType.Sliced, 3);
            // Same place as the box but one depth higher, so hiding the mark leaves the empty box
            // in view.
            var tick = D.Sprite(panel.Node, "Icon_Check", new Vector3(-(W - 220) / 2f + 50, 0, 0), 48, 48, SpriteType.Simple, 4);
            panel.Node.AddComponent<UiCollider>();
            panel.Node.AddComponent<UiButton>().OnClick.Add(() => popup.Toggle(index));
            popup.Rows.Add((name, tick, row));
        }
        float y = -H / 2f + 110;
        var cancel = D.Button(window, "CancelButton", "Button_Red", new Vector3(-250, y, 0), 420, 124, out var ct);
        ct.Text = ScriptLocalization.GetOrTerm("Script/Button_Cancel");
        cancel.OnClick.Add(popup.OnCancelClicked);
        var ok = D.Button(window, "InviteButton", "Button_Green", new Vector3(250, y, 0), 420, 124, out var ot);
        ot.Text = ScriptLocalization.GetOrTerm("Script/Friend_Invite_Button");
        ok.OnClick.Add(popup.OnInviteClicked);
    }
}
