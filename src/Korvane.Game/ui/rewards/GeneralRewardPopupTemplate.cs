using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The general reward popup built in code: a window with a title, eight slots, two page buttons, the close
/// button, the orb that the closing animation draws, a tap mask, and an animator whose states open by count and
/// close into the orb.
/// </summary>
public static class GeneralRewardPopupTemplate
{
    public const int WindowWidth = 1300, WindowHeight = 980;
    public static readonly string[] OrbSprites = ["Fx_Sparkle", "Icon_Gem"];

    public static void Register() => Templates.Register(GeneralRewardPopupDefiniton.Template, Build);

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<GeneralRewardPopup>(b);
        var window = DialogTemplates.Window(b.Node, WindowWidth, WindowHeight, out var anim, animator: false);
        var animator = window.AddComponent<Animator>();
        animator.Controller = Controller();
        anim.animator = animator;
        popup.PopupAnim = anim;
        popup.Titel = DialogTemplates.Title(window, WindowWidth, WindowHeight);
        popup.Titel.Text = "Rewards";

        var slots = new SceneNode("Grid", window) { LocalPosition = new Vector3(0, -10, 0) };
        int n = GeneralRewardPopup.SlotCount;
        popup.Cells = new SceneNode[n];
        popup.Icons = new Component_Vitr_DrawnObjectIcon[n];
        popup.Names = new UiLabel[n];
        popup.Numbers = new UiLabel[n];
        for (int i = 0; i < n; i++)
        {
            var cell = new SceneNode("Cell" + i, slots);
            DialogTemplates.Sprite(cell, "Panel_Blue", Vector3.Zero, 250, 280, SpriteType.Sliced, 2).Color = new Color(1, 1, 1, 0.9f);
            var iconNode = new SceneNode("Icon", cell) { LocalPosition = new Vector3(0, 50, 0) };
            var host = iconNode.AddComponent<UiSpriteHost>();
            host.Width = 150; host.Height = 150; host.Depth = 4;
            popup.Icons[i] = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
            // The popup is drawn small with eight cells: the name keeps a size that stays readable (11 pixels at 720
            // lines) and takes two lines under the picture where one does not hold it, rather than shrinking.
            var name = DialogTemplates.Label(cell, "Name", 38, Color.White, new Vector3(0, -86, 0), 240, 100);
            name.Markup = MarkupDialect.None; name.Depth = 5;
            name.Effect = LabelEffect.Outline; name.EffectColor = new Color(0, 0, 0, 0.6f);
            var count = DialogTemplates.Label(cell, "Number", 44, Color.FromHex("fff3b0"), new Vector3(60, -10, 0), 120, 56);
            count.Depth = 6; count.Markup = MarkupDialect.None;
            count.Effect = LabelEffect.Outline8; count.EffectColor = Color.FromHex("3b2f2a"); count.EffectDistance = new Vector2(3, 3);
            popup.Cells[i] = cell;
            popup.Names[i] = name;
            popup.Numbers[i] = count;
            cell.SetActive(false);
        }

        var pages = popup.PageButtons = new SceneNode("PageButtons", window);
        popup.SwitchButton1 = RoundButton(pages, "SwitchButton1", "Icon_ArrowLeft", new Vector3(-WindowWidth / 2f + 20, -10, 0));
        popup.SwitchButton2 = RoundButton(pages, "SwitchButton2", "Icon_ArrowRight", new Vector3(WindowWidth / 2f - 20, -10, 0));
        pages.SetActive(false);

        popup.ClosePopupButton = DialogTemplates.Button(window, "ClosePopupButton", "Button_Green", new Vector3(0, -WindowHeight / 2f + 100, 0), 440, 128, out var caption);
        caption.Text = ScriptLocalization.Get("Script/Button_Okay");

        var orbNode = new SceneNode("LootOrb", window) { LocalPosition = new Vector3(0, -10, 0), LocalScale = new Vector3(0, 0, 1) };
        popup.LootOrb = orbNode.AddComponent<UiSprite>();
        popup.LootOrb.SpriteName = OrbSprites[0]; popup.LootOrb.Width = 320; popup.LootOrb.Height = 320; popup.LootOrb.Depth = 3;
        popup.LootOrb.Color = Color.FromHex("ffe38a");
        popup.lootOrbSprites = OrbSprites;

        var rebate = popup.RebatyIcon = new SceneNode("RebatyIcon", window) { LocalPosition = new Vector3(WindowWidth / 2f - 130, WindowHeight / 2f - 210, 0) };
        DialogTemplates.Sprite(rebate, "Icon_Gem", Vector3.Zero, 90, 90, SpriteType.Simple, 6);
        popup.RebatyLabel = DialogTemplates.Label(rebate, "RebatyLabel", 34, Color.White, new Vector3(0, -56, 0), 120, 40);
        rebate.SetActive(false);

        var mask = popup.ClickMask = new SceneNode("ClickMask", b.Node);
        var maskWidget = mask.AddComponent<UiWidget>();
        maskWidget.Width = 8000; maskWidget.Height = 4000;
        mask.AddComponent<UiCollider>().BlocksPointer = true;
        mask.SetActive(false);
    }

    private static UiButton RoundButton(SceneNode parent, string name, string icon, Vector3 pos)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = "Button_Orange"; s.Type = SpriteType.Sliced; s.Width = 120; s.Height = 120; s.Depth = 6;
        DialogTemplates.Sprite(n, icon, Vector3.Zero, 80, 80, SpriteType.Simple, 7);
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.92f, 0.92f, 1);
        return b;
    }

    /// <summary>
    /// The states: "Idle"; an opening per count ("One" to "Four", and "Eight" for five to eight) that pops the
    /// window in; a closing per count ("OneClose" to "EightClose") that shrinks the slots into the orb over the
    /// popup's close wait; and the final state of each close ("GeneralRewardPopup_OneClose" and on).
    /// </summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController();
        var still = new AnimationClip(ControlPopupAnimation.IdleState, 0.01f)
            .Track("", AnimProperty.ScaleX, AnimationCurve.Linear(0, 1, 0.01f, 1))
            .Track("", AnimProperty.ScaleY, AnimationCurve.Linear(0, 1, 0.01f, 1))
            .Track("LootOrb", AnimProperty.ScaleX, AnimationCurve.Linear(0, 0, 0.01f, 0))
            .Track("LootOrb", AnimProperty.ScaleY, AnimationCurve.Linear(0, 0, 0.01f, 0))
            .Track("Grid", AnimProperty.ScaleX, AnimationCurve.Linear(0, 1, 0.01f, 1))
            .Track("Grid", AnimProperty.ScaleY, AnimationCurve.Linear(0, 1, 0.01f, 1));
        c.AddState(ControlPopupAnimation.IdleState, still);
        var added = new HashSet<string>();
        foreach (var def in GeneralRewardPopup.rewardPopupDef.Values)
        {
            if (added.Add(def.PlayLabel))
            {
                var pop = new AnimationCurve(new Keyframe(0, 0.6f), new Keyframe(0.22f, 1.05f), new Keyframe(0.36f, 1f));
                // The opening brings the slots back to full size: the last closing shrank them into the orb.
                var whole = AnimationCurve.Linear(0, 1, 0.36f, 1);
                c.AddState(def.PlayLabel, new AnimationClip(def.PlayLabel, 0.36f).Track("", AnimProperty.ScaleX, pop).Track("", AnimProperty.ScaleY, pop)
                    .Track("Grid", AnimProperty.ScaleX, whole).Track("Grid", AnimProperty.ScaleY, whole)
                    .Track("LootOrb", AnimProperty.ScaleX, AnimationCurve.Linear(0, 0, 0.01f, 0)).Track("LootOrb", AnimProperty.ScaleY, AnimationCurve.Linear(0, 0, 0.01f, 0)));
                c.AddParameter(def.PlayLabel, AnimParamType.Bool);
            }
            var grid = new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.5f, 0.1f), new Keyframe(0.86f, 0f));
            var orb = new AnimationCurve(new Keyframe(0, 0f), new Keyframe(0.35f, 1.1f), new Keyframe(0.6f, 1f), new Keyframe(0.86f, 0.2f));
            c.AddState(def.StopLabel, new AnimationClip(def.StopLabel, 0.86f)
                .Track("Grid", AnimProperty.ScaleX, grid).Track("Grid", AnimProperty.ScaleY, grid)
                .Track("LootOrb", AnimProperty.ScaleX, orb).Track("LootOrb", AnimProperty.ScaleY, orb));
            c.AddParameter(def.StopLabel, AnimParamType.Bool);
            var gone = AnimationCurve.Linear(0, 0, 0.01f, 0);
            c.AddState(def.StopClip, new AnimationClip(def.StopClip, 0.01f)
                .Track("Grid", AnimProperty.ScaleX, AnimationCurve.Linear(0, 1, 0.01f, 1)).Track("Grid", AnimProperty.ScaleY, AnimationCurve.Linear(0, 1, 0.01f, 1))
                .Track("LootOrb", AnimProperty.ScaleX, gone).Track("LootOrb", AnimProperty.ScaleY, gone));
        }
        // Closings first, so a close wins over the opening whose flag may still be up.
        foreach (var def in GeneralRewardPopup.rewardPopupDef.Values)
            c.AddAnyStateTransition(new AnimTransition(def.StopLabel, [AnimCondition.IsTrue(def.StopLabel)]));
        foreach (var label in added)
            c.AddAnyStateTransition(new AnimTransition(label, [AnimCondition.IsTrue(label)]));
        return c;
    }
}
