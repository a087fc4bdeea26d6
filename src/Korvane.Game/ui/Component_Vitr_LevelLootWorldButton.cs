using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The world map's level-loot button: a chest with the count of rewards waiting to be brought home. It shows when
/// the map opens with rewards waiting, and pops up with a punch when a chest is added on the way. A press opens the
/// level-loot info.
/// </summary>
public sealed class Component_Vitr_LevelLootWorldButton : Component
{
    public const string PunchId = "PunchRewardChestIconCount";

    /// <summary>The rewards waiting at home: -1 before any were saved this run, 0 once the camp dropped them.</summary>
    public static int CurrentLevelRewardCount = -1;

    public static Component_Vitr_LevelLootWorldButton? Instance { get; private set; }

    public UiLabel? m_labelCount;

    protected override void Awake() => Instance = this;

    protected override void Start() => OnWorldmapLoad();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The camp dropped what was brought home.</summary>
    public static void ClearLevelLootCount() => CurrentLevelRewardCount = 0;

    private static string CountText => CurrentLevelRewardCount < 0 ? "" : CurrentLevelRewardCount.ToString(CultureInfo.InvariantCulture);

    /// <summary>The map opened: shown with the count while rewards wait, else hidden.</summary>
    public void OnWorldmapLoad()
    {
        bool any = CurrentLevelRewardCount > 0;
        if (any && m_labelCount is not null) m_labelCount.Text = CountText;
        Node.SetActive(any);
    }

    public void Event_Pressed()
    {
        VxAnalyticsHelper.SendUIEvent("HUD", "LootWorldButton");
        PopupManager.Instance?.ShowPopup(new PopupDefinition(Component_Vitr_Modal_LevelLootInfo.Template), PopupAdditionMode.STACK);
    }

    /// <summary>Something was added to the rewards on the way: the button shows with its count and punches.</summary>
    public static void ShowIfHidden()
    {
        if (Instance is not { IsDestroyed: false } button) return;
        if (button.m_labelCount is not null) button.m_labelCount.Text = CountText;
        button.Node.SetActive(true);
        Tweens.Kill(PunchId, true);
        button.Node.LocalScale = Vector3.One;
        Tweens.PunchScale(button.Node, new Vector3(0.5f, 0.5f, 0), 1.5f).SetId(PunchId);
    }

    /// <summary>The button under the parent: a chest on a round back, the count in a badge.</summary>
    public static Component_Vitr_LevelLootWorldButton Attach(SceneNode parent, Vector3 pos)
    {
        var n = new SceneNode("LevelLootWorldButton", parent) { LocalPosition = pos };
        var button = n.AddComponent<Component_Vitr_LevelLootWorldButton>();
        Sprite(n, "Back", "Button_Blue", Vector3.Zero, 140, 140, SpriteType.Sliced, 1);
        Sprite(n, "Glow", "Fx_Sparkle", new Vector3(0, 4, 0), 130, 130, SpriteType.Simple, 2).Color = new Color(1f, 0.85f, 0.35f, 0.55f);
        // The chest picture has a wide margin of its own: drawn larger than the button so the chest fills it.
        Sprite(n, "Chest", "TreasureChest_2", new Vector3(0, 8, 0), 220, 220, SpriteType.Simple, 3);
        var badge = new SceneNode("Badge", n) { LocalPosition = new Vector3(48, 48, 0) };
        Sprite(badge, "Back", "Button_Red", Vector3.Zero, 66, 66, SpriteType.Sliced, 4);
        var label = new SceneNode("Count", badge).AddComponent<UiLabel>();
        label.Markup = MarkupDialect.None;
        label.FontSize = 36; label.Color = Color.White; label.Width = 60; label.Height = 50; label.Depth = 5;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Overflow = LabelOverflow.ShrinkContent;
        button.m_labelCount = label;
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.94f, 0.94f, 1);
        b.OnClick.Add(button.Event_Pressed);
        return button;
    }

    private static UiSprite Sprite(SceneNode parent, string name, string sprite, Vector3 pos, int w, int h, SpriteType type, int depth)
    {
        var s = new SceneNode(name, parent) { LocalPosition = pos }.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = type; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    internal static void ResetForTests()
    {
        CurrentLevelRewardCount = -1;
        Instance = null;
    }
}
