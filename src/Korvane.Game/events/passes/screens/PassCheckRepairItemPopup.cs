/*
 * Lays out and fills a dialog that shows one object, an arrow and the prize it leads to. Show
 * makes sure the template is registered and then stacks the popup. Build creates the nodes and
 * stores them in the popup's public fields, and Init fills those fields from the running event and
 * the small pass manager. The close box, the green button and the back key share Close, which
 * leads back to the pass window.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The small pass's repair item explained: the object of the running event that earns points, the pass's top prize it
/// leads to, and how the event counts (gather or merge). Its close goes back to the small pass window.
/// </summary>
public sealed class PassCheckRepairItemPopup : Popup
{
    public const string Template = "PassCheckRepairItemPopup";

    public Component_Vitr_DrawnObjectIcon? _rewardIcon, _lastPointReward;
    public UiLabel? _rewardIconNameLabel, _lastPointRewardIconNameLabel, _describeLabel;
    public UiSprite? _attributesSprite;
    /// <summary>
    /// The names whose icons were last drawn into the two holders, null until a first draw. An
    /// unknown name hides the holder but leaves these as they are, so the same name coming back
    /// only needs its node switched on.
    /// </summary>
    private string? _shownRepair, _shownTop;

    public static void Show()
    {
        RegisterTemplate();
        PopupLayer.Ensure().Manager.ShowPopup(new PopupDefinition(Template), PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = Close;
        var ev = VxEventManager.newEventDefinition;
        // Without a running event the name is null, which hides this holder and empties its label.
        // The top prize comes from the pass manager, so it is filled before the return for a
        // missing event.
        ShowObject(ev?.RepairItem, _rewardIcon, _rewardIconNameLabel, ref _shownRepair);
        ShowObject(SmallPassCheckManager.GetTipsRewardIcon()?.RewardName, _lastPointReward, _lastPointRewardIconNameLabel, ref _shownTop);
        if (ev is null) return;
        // A Merge5 event yields the merge text and sprite. A type not listed yields two nulls, and
        // the label and sprite then keep what they already hold.
        var (term, sprite) = ev.GetEventType() switch
        {
            VxEventType.Grinding => ("Misc/LandMark_Tips_Body_Gather", LandMarkScreenArt.Collect),
            VxEventType.Merge5 => ("Misc/LandMark_Tips_Body_Merge", LandMarkScreenArt.Merge),
            _ => ((string?)null, (string?)null),
        };
        if (term is not null && _describeLabel is not null) _describeLabel.Text = ScriptLocalization.GetOrTerm(term);
        if (sprite is not null && _attributesSprite is not null) _attributesSprite.SpriteName = sprite;
    }

    /// <summary>An object's icon and translated name; an unknown name shows neither.</summary>
    private static void ShowObject(string? blueprint, Component_Vitr_DrawnObjectIcon? icon, UiLabel? name, ref string? shown)
    {
        bool known = blueprint is { Length: > 0 } && MatchObjectDefinition.Definitions.ContainsKey(blueprint);
        icon?.Node.SetActive(known);
        if (name is not null) name.Text = known ? MatchObjectDefinition.Definitions[blueprint!].Name : "";
        // Visibility and name are refreshed above on each call; only the drawing is skipped for an
        // unchanged name. The name is stored after the draw, so a draw that throws is tried again
        // next time.
        if (!known || icon is null || shown == blueprint) return;
        DrawnObject.CreateArtIcon_ForVitr(blueprint!, icon, false);
        shown = blueprint;
    }

    /// <summary>Closes and shows the small pass window again.</summary>
    public void Close()
    {
        HideAsClosed();
        Component_Vitr_SmallPassCheck.Show();
    }

    public static void RegisterTemplate()
    {
        // Show comes through here on each call, so the check keeps the template from being
        // registered twice.
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static Component_Vitr_DrawnObjectIcon Holder(SceneNode parent, string name, Vector3 at, int size, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at };
        var host = n.AddComponent<UiSpriteHost>();
        host.Width = size; host.Height = size; host.Depth = depth;
        return n.AddComponent<Component_Vitr_DrawnObjectIcon>();
    }

    private static void Build(NodeBuilder b)
    {
        var p = D.Root<PassCheckRepairItemPopup>(b);
        int w = 1000, h = 700;
        var window = D.Window(b.Node, w, h, out _, false);
        var title = D.Title(window, w, h);
        Localization_TextObjectToggler.Attach(title, "Script/SmallPass_RepairTitle");
        D.CloseBox(window, w, h).OnClick.Add(p.Close);
        p._rewardIcon = Holder(window, "RewardIcon", new Vector3(-230, 90, 0), 180, 4);
        // The two columns mirror each other at x = -230 and 230. Their labels are 380 wide with
        // centres 460 apart, which leaves 80 between the names.
        p._rewardIconNameLabel = D.Label(window, "RewardName", 32, D.Ink, new Vector3(-230, -20, 0), 380, 50);
        D.Sprite(window, "Icon_ArrowRight", new Vector3(0, 90, 0), 90, 70, SpriteType.Simple, 3);
        p._lastPointReward = Holder(window, "LastPointReward", new Vector3(230, 90, 0), 180, 5);
        p._lastPointRewardIconNameLabel = D.Label(window, "LastPointRewardName", 32, D.Ink, new Vector3(230, -20, 0), 380, 50);
        // The merge sprite is only the starting picture; Init swaps it for a Grinding event.
        p._attributesSprite = D.Sprite(window, LandMarkScreenArt.Merge, new Vector3(-300, -140, 0), 80, 80, SpriteType.Simple, 4);
        p._describeLabel = D.Label(window, "Describe", 34, D.Ink, new Vector3(60, -140, 0), 620, 90);
        // With h = 700 the button sits at y = -350 + 90 = -260, so it follows the bottom edge if
        // the height changes.
        var ok = D.Button(window, "CloseButton", "Button_Green", new Vector3(0, -h / 2f + 90, 0), 300, 100, out var okText);
        okText.FontSize = 34;
        Localization_TextObjectToggler.Attach(okText, "Script/SmallPass_Close");
        ok.OnClick.Add(p.Close);
    }
}
