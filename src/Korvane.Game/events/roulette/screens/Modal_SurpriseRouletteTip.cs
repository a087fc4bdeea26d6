using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>Opens the roulette's progress tip: the rewards drawn so far (<see cref="Index"/>) against the ladder's top.</summary>
public sealed class SurpriseRouletteDefinitionTip : PopupDefinition
{
    public const string Template = "Modal_SurpriseRouletteTip";
    public readonly int Index, IndexCount;

    public SurpriseRouletteDefinitionTip(int index, int indexCount) : base(Template)
    {
        Index = index;
        IndexCount = indexCount;
    }
}

/// <summary>
/// The roulette's progress tip: how the reward ladder works, and how far this period's draws have come towards its
/// top step. Closing it brings the roulette back.
/// </summary>
public sealed class Modal_SurpriseRouletteTip : Popup
{
    public const int W = 1100, H = 640;

    public UiProgressBar? slider;
    public UiLabel? label;

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(SurpriseRouletteDefinitionTip.Template)) Templates.Register(SurpriseRouletteDefinitionTip.Template, Build);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        definition.OnBackButton = ClickClose;
        if (definition is not SurpriseRouletteDefinitionTip d) return;
        if (slider is not null) slider.Value = d.IndexCount > 0 ? Math.Clamp(d.Index / (float)d.IndexCount, 0f, 1f) : 1f;
        if (label is not null) label.Text = ProgressText(d.Index, d.IndexCount);
    }

    /// <summary>"12/1000" while the top is ahead, the count alone once it is reached.</summary>
    public static string ProgressText(int index, int count) =>
        index < count
            ? index.ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture)
            : index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Hides the tip and stacks the roulette again.</summary>
    public void ClickClose()
    {
        if (!IsVisible) return;
        HideAsClosed();
        PopupManager.Instance?.ShowPopup(new PopupDefinition(SurpriseRouletteManager.Template), PopupAdditionMode.STACK);
    }

    private static void Build(NodeBuilder b)
    {
        var popup = D.Root<Modal_SurpriseRouletteTip>(b);
        var window = D.Window(b.Node, W, H, out _);
        Localization_TextObjectToggler.Attach(D.Title(window, W, H), "Script/Roulette_TipTitle");
        D.CloseBox(window, W, H).OnClick.Add(popup.ClickClose);
        var body = D.Label(window, "Body", 34, D.Ink, new Vector3(0, 70, 0), W - 140, 200);
        body.Overflow = LabelOverflow.ShrinkContent;
        Localization_TextObjectToggler.Attach(body, "Script/Roulette_TipBody");
        var bar = new SceneNode("Slider", window) { LocalPosition = new Vector3(0, -110, 0) };
        var back = D.Sprite(bar, "Bar_Frame", Vector3.Zero, 760, 50, SpriteType.Sliced, 3);
        var fill = D.Sprite(bar, "Bar_FillGold", Vector3.Zero, 760, 50, SpriteType.Sliced, 4);
        popup.slider = bar.AddComponent<UiProgressBar>();
        popup.slider.Background = back; popup.slider.Foreground = fill;
        popup.label = D.Label(bar, "Label", 36, Color.White, Vector3.Zero, 700, 46);
        popup.label.Depth = 5; popup.label.Effect = LabelEffect.Outline; popup.label.EffectColor = D.Ink;
        var ok = D.Button(window, "OkButton", "Button_Green", new Vector3(0, -H / 2f + 90, 0), 360, 110, out var caption);
        caption.Text = ScriptLocalization.GetOrTerm("Script/Button_Okay");
        ok.OnClick.Add(popup.ClickClose);
    }
}

/// <summary>
/// The roulette's HUD button, in the home camp while the roulette can show and a permanent diamond roulette runs:
/// while today's free draw waits it glows, and every 8 seconds (first on the first such frame) a "free" bubble pops
/// up over it for a while, never while a popup is open.
/// </summary>
public sealed class Component_SurpriseRouletteIcon : Component
{
    public const float BubbleEvery = 8f, BubbleShows = 3f;

    public SceneNode? SRFreeObj, effect;
    /// <summary>Counts down to the next bubble; it starts done.</summary>
    public float SRTimer;
    private float _bubbleLeft;

    // What the icon asks of the game (tests give their own).
    public static Func<bool> InHomeCamp = static () => Game.InHomeCampArea;
    public static Func<bool> FreeDrawWaiting = static () => VxPlayer.IsMorningDay(MorningRefreshType.LuckDraw);
    public static Func<bool> AnyPopupShowing = static () => PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true };

    /// <summary>Adds the bubble and the glow to the HUD's roulette button.</summary>
    public static Component_SurpriseRouletteIcon? Attach(SceneNode? button)
    {
        if (button is null) return null;
        var icon = button.AddComponent<Component_SurpriseRouletteIcon>();
        // Both stay inside the button's cell: the activity column clips what sticks out.
        var glow = D.Sprite(button, "Fx_Sparkle", new Vector3(0, 10, 0), 130, 130, SpriteType.Simple, 7);
        glow.Color = new Color(1f, 0.86f, 0.4f, 0.55f);
        glow.Node.Name = "Effect";
        var spin = glow.Node.AddComponent<UiTweenRotation>();
        spin.From = 0; spin.To = -360; spin.Duration = 6; spin.Style = TweenStyle.Loop;
        icon.effect = glow.Node;
        var bubble = D.Sprite(button, "Panel", new Vector3(0, 42, 0), 120, 50, SpriteType.Sliced, 10);
        bubble.Node.Name = "SRFreeObj";
        var text = D.Label(bubble.Node, "Text", 28, D.Ink, Vector3.Zero, 110, 44);
        text.Depth = 11; text.Overflow = LabelOverflow.ShrinkContent;
        Localization_TextObjectToggler.Attach(text, "Script/Roulette_Free");
        icon.SRFreeObj = bubble.Node;
        glow.Node.SetActive(false);
        bubble.Node.SetActive(false);
        return icon;
    }

    protected override void Update()
    {
        base.Update();
        Tick(Time.DeltaTime);
    }

    /// <summary>One frame of the glow and the bubble.</summary>
    public void Tick(float dt)
    {
        if (!InHomeCamp() || !SurpriseRouletteManager.CanShow || !SurpriseRouletteManager.isFreeLuckDraw) { Hide(); return; }
        if (!FreeDrawWaiting()) { Hide(); return; }
        if (AnyPopupShowing()) { SetBubble(false); return; }
        if (_bubbleLeft > 0)
        {
            _bubbleLeft -= dt;
            if (_bubbleLeft <= 0) SetBubble(false);
        }
        SRTimer -= dt;
        if (SRTimer > 0) return;
        SRTimer = BubbleEvery;
        _bubbleLeft = BubbleShows;
        SetBubble(true);
        if (effect is { ActiveSelf: false } e) e.SetActive(true);
    }

    public bool BubbleShown => SRFreeObj?.ActiveSelf == true;
    public bool EffectShown => effect?.ActiveSelf == true;

    private void Hide()
    {
        SetBubble(false);
        if (effect is { ActiveSelf: true } e) e.SetActive(false);
    }

    private void SetBubble(bool on)
    {
        if (SRFreeObj is { } b && b.ActiveSelf != on) b.SetActive(on);
    }

    internal static void ResetForTests()
    {
        InHomeCamp = static () => Game.InHomeCampArea;
        FreeDrawWaiting = static () => VxPlayer.IsMorningDay(MorningRefreshType.LuckDraw);
        AnyPopupShowing = static () => PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true };
    }
}
