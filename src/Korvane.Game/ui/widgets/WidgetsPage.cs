/*
 * Builds a full-screen demo page of UI widgets in code, with no stored layout, and opens popups
 * from its buttons. Open replaces any page already standing under the same root name, then lays
 * out labels, images, fill bars, the state panel, the reward cells and the button row through
 * small private helpers that wrap DialogTemplates. Popups go through Show, which stacks them by
 * way of PopupManager. The state panel hands its StateAnimation to a StateCycler, which advances
 * it on a timer, so the state names registered on the panel and those listed in the cycler must
 * agree.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The popup gallery's page of shared widgets: gradient labels with outlines, a translated text with colour codes on
/// a toolkit and a rich label, a gray and a coloured image, an image gradient, fill bars, a state-animation panel,
/// a row of reward cells of every rarity (tooltips on hover) and buttons for the showcase and the energy popups.
/// </summary>
public static class WidgetsPage
{
    /// <summary>
    /// Doubles as the key by which Open finds an earlier page, so a second call replaces that page
    /// instead of laying another over it.
    /// </summary>
    public const string RootName = "WidgetsPage";
    public const string ColourCodesTerm = "Script/Widgets_ColourCodes";

    /// <summary>The gallery's entries: the page, and the page with the showcase open over it.</summary>
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("widgets", "Widgets", () => Open()),
        ("widgets-showcase", "Showcase", () => { Open(); OpenShowcase(); }),
    ];

    /// <summary>
    /// The position in this array matters as well as the rarity: RewardCell takes it as an index
    /// into its six blueprint names and derives the level and the count from it. A seventh entry
    /// would index past those names and throw.
    /// </summary>
    public static readonly RarityID[] Rarities = [RarityID.Common, RarityID.Uncommon, RarityID.Rare, RarityID.Epic, RarityID.Legendary, RarityID.Mythical];

    public static UiRoot Open()
    {
        // The lookup has to come before the new root is created, since both carry the same name
        // and a later search could return the page being built.
        var old = Scenes.FindRoot(RootName);
        if (old is not null) SceneNode.Destroy(old);
        var root = UiRoot.Create(RootName);
        root.CameraDepth = 20;
        var page = root.Node;
        var panel = page.AddComponent<UiPanel>();
        panel.Depth = 10;
        // The backdrop sits at depth -10, behind the other widgets here, which start at 1. Its
        // collider blocks the pointer so that clicks between the widgets do not reach what lies
        // under the page.
        var back = Sprite(page, "Panel_Blue", Vector3.Zero, 2600, 1460, SpriteType.Sliced, -10);
        back.Node.AddComponent<UiCollider>().BlocksPointer = true;

        // Gradient labels with outlines: a toolkit label and a rich label.
        var toolkit = Label(page, "GradientToolkit", "<gradient top=(#FFE04A) bottom=(#FF6A00) outline=(#6A2A00)>Sale</gradient> now <gradient top=(#B8F3FF) bottom=(#2E7BFF) outline=(#0C2A66)>-50%</gradient>",
            96, new Vector3(-560, 560, 0), 1100, 130);
        toolkit.Gradient = true; toolkit.GradientTop = Color.White; toolkit.GradientBottom = new Color(0.8f, 0.8f, 0.85f);
        toolkit.Effect = LabelEffect.Outline8; toolkit.EffectDistance = new Vector2(4, 4); toolkit.EffectColor = Color.FromHex("203040");
        toolkit.Node.AddComponent<VitrLabelExtra>();
        var rich = Label(page, "GradientRich", "<b>Big</b> <gradient top=(#E6C8FF) bottom=(#9B4DFF)>magic</gradient> <gradient top=(#FFF6A8) bottom=(#FF9A1F) outline=(#7A1E00)>Reward</gradient>",
            88, new Vector3(560, 560, 0), 1100, 130);
        rich.Markup = MarkupDialect.Rich;
        rich.Effect = LabelEffect.Outline8; rich.EffectDistance = new Vector2(4, 4); rich.EffectColor = Color.Clear;
        rich.Node.AddComponent<GradientText_Glyphora>();

        // One translation with colour codes: as it stands on a toolkit label, converted on a rich label.
        var codes = ScriptLocalization.Get(ColourCodesTerm);
        var t1 = Label(page, "CodesToolkit", codes, 52, new Vector3(-560, 420, 0), 1100, 80);
        t1.Effect = LabelEffect.Shadow; t1.EffectDistance = new Vector2(3, 3); t1.EffectColor = new Color(0, 0, 0, 0.5f);
        // The helper takes the term and not the text already fetched above, so both labels start
        // from the same translation entry.
        var t2 = Label(page, "CodesRich", UITextHelper.GetLocalizationKesh(ColourCodesTerm), 52, new Vector3(560, 420, 0), 1100, 80);
        t2.Markup = MarkupDialect.Rich;
        t2.Effect = LabelEffect.Shadow; t2.EffectDistance = new Vector2(3, 3); t2.EffectColor = new Color(0, 0, 0, 0.5f);

        // Images: coloured, gray, and a panel recoloured by a gradient each way.
        Caption(page, "Images", new Vector3(-900, 300, 0));
        Sprite(page, "Icon_Gem", new Vector3(-1080, 170, 0), 170, 170, SpriteType.Simple, 1);
        var gray = Sprite(page, "Icon_Gem", new Vector3(-880, 170, 0), 170, 170, SpriteType.Simple, 1);
        var g = gray.Node.AddComponent<UIGrayImage>();
        g.SetGray();
        var vertical = Sprite(page, "Panel", new Vector3(-680, 170, 0), 170, 170, SpriteType.Sliced, 1);
        var vg = vertical.Node.AddComponent<CustomGradient>();
        vg.SetColors(new Color32(255, 236, 120), new Color32(230, 60, 40));
        var horizontal = Sprite(page, "Panel", new Vector3(-480, 170, 0), 170, 170, SpriteType.Sliced, 1);
        var hg = horizontal.Node.AddComponent<CustomGradient>();
        hg.GradientType = CustomGradient.Type.Horizontal; hg.AnimateColor = true;
        hg.SetColors(new Color32(90, 220, 255), new Color32(120, 40, 200));

        // Fill bars growing from the left, caps never stretched.
        Caption(page, "Fill bars", new Vector3(250, 300, 0));
        // Fractions of a full bar; 0.05 is there to show a nearly empty bar and 1 a full one.
        float[] amounts = [0.05f, 0.3f, 0.6f, 1f];
        for (int i = 0; i < amounts.Length; i++)
        {
            // Rows step down by 62 for bars 48 high, which leaves a gap of 14: the four rows stand
            // at 240, 178, 116 and 54.
            var y = 240 - i * 62;
            // Frame and fill share one position and size, so the fill lines up with the frame;
            // depth 2 over depth 1 keeps it in front.
            Sprite(page, "Bar_Frame", new Vector3(250, y, 0), 700, 48, SpriteType.Sliced, 1);
            var fill = Sprite(page, "Bar_Fill", new Vector3(250, y, 0), 700, 48, SpriteType.Filled, 2);
            fill.FillAmount = amounts[i];
            fill.Node.AddComponent<UISpritePlus>();
            Label(page, "Amount", (int)(amounts[i] * 100) + "%", 32, new Vector3(700, y, 0), 140, 48).Alignment = TextAlignment.MiddleLeft;
        }

        StatePanel(page, new Vector3(-760, -160, 0));

        // Reward cells of every rarity.
        Caption(page, "Rewards (hover for a tip)", new Vector3(350, -20, 0));
        // Cells are 150 wide and 165 apart, so they run from x = -40 for Common to x = 785 for
        // Mythical with 15 between neighbours.
        for (int i = 0; i < Rarities.Length; i++) RewardCell(page, Rarities[i], i, new Vector3(-40 + i * 165, -150, 0));

        // Popups.
        float by = -520;
        PageButton(page, "Showcase", "Button_Orange", new Vector3(-640, by, 0), OpenShowcase);
        PageButton(page, "Energy video", "Button_Blue", new Vector3(-160, by, 0), OpenEarnChalice);
        PageButton(page, "Got energy", "Button_Green", new Vector3(320, by, 0), () => Show(new PopupDefinition(Component_Vitr_GotChalice.Template)));
        PageButton(page, "Back", "Button_Red", new Vector3(800, by, 0), () => SceneNode.Destroy(page));
        // Runs before Open returns because the showcase entry calls OpenShowcase straight
        // afterwards, without waiting for a click.
        PopupLayer.Ensure();
        return root;
    }

    public static void OpenShowcase() => Show(new LegendaryShowcasePopupDefintion("Berry_3", "Legendary berry",
        "The sweetest berry in the valley. Merge three to grow a [FFD200]golden bush[-].", null));

    /// <summary>
    /// Accepting this popup opens the same "got energy" popup as the green button, so the two can
    /// be seen in sequence.
    /// </summary>
    public static void OpenEarnChalice()
    {
        var d = new PopupDefinition(Component_Vitr_ModalEarnChalice.Template)
        {
            OnAccept = () => Show(new PopupDefinition(Component_Vitr_GotChalice.Template)),
        };
        Show(d);
    }

    /// <summary>
    /// Without a PopupManager instance the call does nothing, and the button that led here has no
    /// effect.
    /// </summary>
    private static void Show(PopupDefinition d) => PopupManager.Instance?.ShowPopup(d, PopupAdditionMode.STACK);

    private static void StatePanel(SceneNode page, Vector3 pos)
    {
        Caption(page, "States", pos + new Vector3(0, 140, 0));
        var node = new SceneNode("StatePanel", page) { LocalPosition = pos };
        var frame = Sprite(node, "Panel", Vector3.Zero, 420, 220, SpriteType.Sliced, 1);
        var star = Sprite(node, "Icon_Star", new Vector3(-110, 0, 0), 130, 130, SpriteType.Simple, 2);
        var name = Label(node, "State", "", 44, new Vector3(80, 0, 0), 220, 80);
        name.Color = DialogTemplates.Ink;
        var anim = node.AddComponent<StateAnimation>();
        // The three names must match StateCycler.States, which passes them to PlayState as plain
        // strings. All three states drive the same frame and star, so each one overrides what the
        // last one set.
        anim.SimpleStateModels.Add(State("Idle", frame, Color.White, star.Node, 1f, 0.4f));
        anim.SimpleStateModels.Add(State("Glow", frame, Color.FromHex("fff0a0"), star.Node, 1.35f, 0.35f));
        anim.SimpleStateModels.Add(State("Dim", frame, Color.FromHex("9aa3b5"), star.Node, 0.75f, 0.5f));
        // Called once the three models are in the list; add any new state above this line.
        anim.Initialize();
        var cycler = node.AddComponent<StateCycler>();
        cycler.Animation = anim; cycler.Label = name;
    }

    /// <summary>
    /// One state is two actions: a tint on the frame, which is given no duration, and a scale tween
    /// on the star lasting the given seconds. The nested braces without "new" fill objects the
    /// models already hold, so those members must not be null after construction.
    /// </summary>
    private static StateModel State(string name, UiSprite frame, Color tint, SceneNode star, float scale, float duration) => new()
    {
        State = name,
        StateActionModels =
        {
            new StateActionModel { uiAction = UiAction.SetImageColor, SetImageColorActionModel = { Image = frame, Color = tint } },
            new StateActionModel { uiAction = UiAction.TweenTransform, tweenTransformActionData = { TweenType = TweenTransformType.Scale, Target = star, TargetVector = new Vector3(scale, scale, 1), Duration = duration } },
        },
    };

    /// <summary>
    /// Wires a RewardItem by hand: its sprites, icon and labels are assigned first and SetReward
    /// fills them last, so a part added after that call would miss the reward's data. Depths rise
    /// from the background at 1 to the text at 5.
    /// </summary>
    private static void RewardCell(SceneNode page, RarityID rarity, int index, Vector3 pos)
    {
        var n = new SceneNode("Reward_" + rarity, page) { LocalPosition = pos };
        var cell = n.AddComponent<RewardItem>();
        cell._rarityBg = Sprite(n, "Panel", Vector3.Zero, 150, 170, SpriteType.Sliced, 1);
        cell._rarityLight = Sprite(n, "Fx_Sparkle", new Vector3(0, 10, 0), 150, 150, SpriteType.Simple, 2);
        var iconNode = new SceneNode("Icon", n) { LocalPosition = new Vector3(0, 10, 0) };
        var host = iconNode.AddComponent<UiSpriteHost>();
        host.Width = 100; host.Height = 100; host.Depth = 3;
        cell._rewardIcon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        cell._itemCountFrame = Sprite(n, "Panel", new Vector3(44, -62, 0), 70, 44, SpriteType.Sliced, 4);
        cell._rewardCount = Label(n, "Count", "", 30, new Vector3(44, -60, 0), 70, 40);
        cell._rewardCount.Depth = 5;
        cell._rewardCount.Effect = LabelEffect.Outline; cell._rewardCount.EffectDistance = new Vector2(2, 2);
        cell.m_ItemLvIcon = Sprite(n, "Panel", new Vector3(-40, 62, 0), 80, 40, SpriteType.Sliced, 4);
        cell.m_ItemLvLabel = Label(n, "Level", "", 26, new Vector3(-40, 63, 0), 76, 36);
        cell.m_ItemLvLabel.Depth = 5;
        cell.m_ItemLvLabel.Effect = LabelEffect.Outline; cell.m_ItemLvLabel.EffectDistance = new Vector2(2, 2);
        // The index picks the blueprint and, if no definition is registered under that name, a
        // minimal one is made with levels of index + 1. Epic, at index 3, gets Flower_4, a
        // fallback level of 4 and a count of 20.
        var blueprint = new[] { "Berry_1", "Berry_2", "Berry_3", "Flower_4", "Gem_5", "Crown_6" }[index];
        var def = MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var known) ? known
            : new MatchObjectDefinition { BlueprintName = blueprint, VisibleLevel = index + 1, ItemLevel = index + 1 };
        cell.SetReward(def, rarity, (index + 1) * 5, false);
        // The collider covers the same 150 by 170 as the background, so the whole cell takes the
        // pointer.
        n.AddComponent<UiCollider>().Size = new Vector2(150, 170);
        var tip = new SceneNode("Tooltip", n) { LocalPosition = new Vector3(0, 150, 0) };
        // Depths 8 and 9 lift the tip above the cell's own widgets, which end at 5.
        Sprite(tip, "Panel", Vector3.Zero, 260, 80, SpriteType.Sliced, 8).Color = Color.FromHex("fff7e0");
        var tipText = Label(tip, "Text", rarity + " reward", 30, Vector3.Zero, 240, 60);
        tipText.Depth = 9;
        // The rarity's text colour is darkened to 70 percent to read on the pale tip panel; a
        // rarity missing from the table falls back to the ink colour.
        tipText.Color = Rarity.Rarities.TryGetValue(rarity, out var r) ? r.TextColor * new Color(0.7f, 0.7f, 0.7f) : DialogTemplates.Ink;
        // Starts hidden; the node is handed to Component_RewardObject on the next line as its
        // tooltip.
        tip.SetActive(false);
        n.AddComponent<Component_RewardObject>().tooltip = tip;
    }

    private static void Caption(SceneNode parent, string text, Vector3 pos)
    {
        var l = Label(parent, "Caption", text, 40, pos, 700, 56);
        l.Color = Color.FromHex("e8f1f2");
        l.Effect = LabelEffect.Shadow; l.EffectDistance = new Vector2(2, 2); l.EffectColor = new Color(0, 0, 0, 0.5f);
    }

    private static UiSprite Sprite(SceneNode parent, string sprite, Vector3 pos, int w, int h, SpriteType type, int depth) =>
        DialogTemplates.Sprite(parent, sprite, pos, w, h, type, depth);

    private static UiLabel Label(SceneNode parent, string name, string text, int size, Vector3 pos, int w, int h)
    {
        // The template helper is given the node's name and not its text, so the text is set
        // separately; labels start white and callers recolour them afterwards.
        var l = DialogTemplates.Label(parent, name, size, Color.White, pos, w, h);
        l.Text = text;
        return l;
    }

    private static void PageButton(SceneNode parent, string caption, string sprite, Vector3 pos, Action onClick)
    {
        // The caption serves as both the button's name and its visible text, which is written to
        // the label returned through the out parameter.
        DialogTemplates.Button(parent, caption, sprite, pos, 420, 130, out var l).OnClick.Add(onClick);
        l.Text = caption;
    }
}

/// <summary>Plays the page's states in turn.</summary>
public sealed class StateCycler : Component
{
    public StateAnimation? Animation;
    public UiLabel? Label;
    /// <summary>
    /// Seconds between states. It exceeds the longest star tween on the page, 0.5 seconds, so each
    /// scale change can finish before the next begins.
    /// </summary>
    public float Interval = 1.1f;
    private static readonly string[] States = ["Idle", "Glow", "Dim"];
    private float t;
    private int next;

    /// <summary>
    /// Shows the first state at once instead of leaving the label empty for a whole interval.
    /// </summary>
    protected override void Start() => Step();

    protected override void Update()
    {
        t += Time.DeltaTime;
        if (t < Interval) return;
        // Resets to zero instead of subtracting the interval, so a long frame causes one step and
        // not a burst; if t reaches 1.13, the extra 0.03 is dropped.
        t = 0;
        Step();
    }

    private void Step()
    {
        // Returning before the counter moves means that no state is skipped while the animation is
        // unset.
        if (Animation is null) return;
        // The remainder wraps the running counter: 0, 1, 2 give Idle, Glow, Dim, and 3 gives Idle
        // again.
        var s = States[next++ % States.Length];
        Animation.PlayState(s);
        if (Label is not null) Label.Text = s;
    }
}
