using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.DailyChest;

namespace Zarvo.Korvane;

public enum DailyChestDayProgressState { NotClaimed = 0, InProgress = 1, Claimed = 2, Ready = 3 }

/// <summary>
/// The plinth's in-world view: the chest waiting on it in the colour of the next chest's size once one is due, the
/// flames beside it, the seven day plinths of the week in front (taken, today waiting or ready, to come) and a line
/// with the time to the next chest. It follows the manager each frame; it never takes a chest itself.
/// </summary>
public sealed class DailyChestView : Component
{
    public Color colorStandard = new(0.55f, 0.95f, 0.45f, 1f), colorBig = new(0.45f, 0.75f, 1f, 1f), colorHuge = new(1f, 0.8f, 0.3f, 1f);
    public readonly DailyChestDayProgressView?[] DayPlinths = new DailyChestDayProgressView?[7];
    public SpriteRenderer? ChestRenderer, LeftFlame, RightFlame;
    public TextRenderer? ProgressText;
    /// <summary>The bar over the line: the part of the wait already passed, full once the chest is due.</summary>
    public SpriteRenderer? ProgressBar;
    private float _barValue = -1f;
    public bool countdownIsOver, isChestUnlocked, isChestUnlockedPrev;
    private int _shownSecond = int.MinValue;

    /// <summary>The line's height over the plinth, its box's height, and the week's row of days inside the box's lower edge.</summary>
    public const float BarScaleX = 0.9f, BarScaleY = 0.36f;
    public const float LineY = 1.45f, LineHeight = 0.5f, WeekRowY = LineY - LineHeight / 2f + 0.07f, WeekDotScale = 0.5f, WeekLastDotScale = 0.62f;
    private bool _built;

    protected override void Start()
    {
        if (Game.InFriendCamp) { Enabled = false; return; }
        if (Node.GetComponent<DrawnObject>() is null)
        {
            GuiManager.ErrorMessage("drawnObject is missing from " + Node.Name);
            Enabled = false;
            return;
        }
        Build();
        countdownIsOver = isChestUnlocked = isChestUnlockedPrev = false;
        ToggleFlamesAndChest(false);
        UpdateDailyProgress();
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        for (int i = 0; i < DayPlinths.Length; i++)
        {
            // The week's days stand in a row in the lower edge of the line's box, under its text: the fog labels keep
            // clear of that box, so none stands over a day (the row under the plinth was free land for them). The
            // week's last day is the bigger one.
            float size = i == 6 ? WeekLastDotScale : WeekDotScale;
            var n = new SceneNode("DayPlinth_" + i.ToString(CultureInfo.InvariantCulture), Node) { LocalPosition = new Vector3(-0.66f + 0.22f * i, WeekRowY, -0.05f) };
            n.LocalScale = new Vector3(size, size, 1);
            var r = n.AddComponent<SpriteRenderer>();
            r.SortingLayerName = "InWorldUI";
            r.SortingOrder = 30;
            var day = n.AddComponent<DailyChestDayProgressView>();
            day.Renderer = r;
            DayPlinths[i] = day;
        }
        var chestDef = MatchObjectDefinition.Definitions.TryGetValue(DailyChestManager.ChestObjectPrefix + DailyChestType.Standard, out var d) ? d : null;
        var chest = new SceneNode("Chest", Node) { LocalPosition = new Vector3(0, 0.75f, -0.03f), LocalScale = new Vector3(0.8f, 0.8f, 1) };
        ChestRenderer = chest.AddComponent<SpriteRenderer>();
        if (chestDef is not null) ChestRenderer.Sprite = Sprites.Get(ObjectTemplates.SpriteNameFor(chestDef));
        ChestRenderer.SortingLayerName = "InWorldUI";
        LeftFlame = Flame("LeftFlame", -0.5f);
        RightFlame = Flame("RightFlame", 0.5f);
        ProgressText = new SceneNode("ProgressText", Node) { LocalPosition = LineSpot }.AddComponent<TextRenderer>();
        ProgressText.SortingLayerName = "InWorldUI";
        ProgressText.SortingOrder = 40;
        ProgressText.Size = new Vector2(3, LineHeight);
        ProgressText.Style = new TextStyle { Size = 24, Alignment = TextAlignment.MiddleCenter, Effect = TextEffect.Outline8, EffectDistance = new Vector2(2, 2) };
        // The bar rides over the line's box, so it moves and hides with the line.
        var frame = new SceneNode("ProgressBar", ProgressText.Node) { LocalPosition = new Vector3(0, LineHeight / 2f + 0.05f, 0), LocalScale = new Vector3(BarScaleX, BarScaleY, 1) };
        var frameRenderer = frame.AddComponent<SpriteRenderer>();
        frameRenderer.Sprite = Sprites.Get("Bar_Frame");
        frameRenderer.SortingLayerName = "InWorldUI";
        frameRenderer.SortingOrder = 38;
        ProgressBar = new SceneNode("Fill", frame) { LocalPosition = new Vector3(0, 0, -0.001f) }.AddComponent<SpriteRenderer>();
        ProgressBar.Sprite = Sprites.Get("Bar_FillGold");
        ProgressBar.DrawMode = SpriteDrawMode.Filled;
        ProgressBar.SortingLayerName = "InWorldUI";
        ProgressBar.SortingOrder = 39;
        // The fog areas' labels keep clear of the line, the plinth and the chest on it.
        FogLabelLayout.KeepClearOf(ProgressText);
        FogLabelLayout.KeepClearOf(ChestRenderer);
        if (Node.GetComponent<DrawnObject>()?.Renderer is { } plinth) FogLabelLayout.KeepClearOf(plinth);
    }

    private SpriteRenderer Flame(string name, float x)
    {
        var n = new SceneNode(name, Node) { LocalPosition = new Vector3(x, 0.7f, -0.03f), LocalScale = new Vector3(1.2f, 1.6f, 1) };
        var r = n.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get("Fx_Sparkle");
        r.Color = new Color(1f, 0.55f, 0.15f, 0.95f);
        r.SortingLayerName = "InWorldUI";
        return r;
    }

    protected override void Update()
    {
        UpdateChestView();
        UpdateProgressBar();
        UpdateProgressText();
        KeepLineClearOfHud(Camera.Main);
    }

    /// <summary>Where the line stands over the plinth (its own units) when nothing moves it.</summary>
    public static readonly Vector3 LineSpot = new(0, LineY, -0.04f);

    /// <summary>
    /// The line keeps clear of the HUD as the fog areas' labels do: it slides into the part of the view the HUD leaves
    /// free, and is put away while most of it would stand under the HUD (a line cut in half by the HUD's buttons
    /// reads as nothing). Its own switch is left to the guide, which hides it over what a step shows.
    /// </summary>
    public void KeepLineClearOfHud(Camera? camera)
    {
        if (ProgressText is not { } line || camera is null) return;
        var spot = Vector3.Transform(LineSpot, Node.LocalToWorld);
        var size = line.Bounds.Size;
        var (shift, shown) = LineSlide(spot, new Vector2(size.X, size.Y), camera.WorldView);
        var node = line.Node;
        if (node.ActiveSelf != shown) node.SetActive(shown);
        var at = spot + new Vector3(shift, 0);
        if (shown && Vector3.DistanceSquared(node.Position, at) > 1e-8f) node.Position = at;
    }

    /// <summary>
    /// The slide that keeps a line of the given world size standing at <paramref name="spot"/> clear of the HUD of a
    /// view, and whether it shows: not when it would have to slide by more than half its size to be clear.
    /// </summary>
    public static (Vector2 Shift, bool Shown) LineSlide(Vector3 spot, Vector2 size, RectF view)
    {
        var shift = FogLabelView.ShiftIntoView(spot, HudSafeArea.Of(view), size);
        bool shown = MathF.Abs(shift.X) <= size.X * 0.5f && MathF.Abs(shift.Y) <= size.Y * 0.5f;
        return (shown ? shift : Vector2.Zero, shown);
    }

    public void UpdateChestView()
    {
        isChestUnlocked = DailyChestManager.IsDailyChestUnlocked;
        if (isChestUnlocked == isChestUnlockedPrev) return;
        if (isChestUnlocked) UpdateChestColor();
        ToggleFlamesAndChest(isChestUnlocked);
        UpdateDailyProgress();
        isChestUnlockedPrev = isChestUnlocked;
    }

    /// <summary>The chest and its flames show together (the small flames of the template stay off).</summary>
    public void ToggleFlamesAndChest(bool value)
    {
        ChestRenderer?.Node.SetActive(value);
        LeftFlame?.Node.SetActive(value);
        RightFlame?.Node.SetActive(value);
    }

    public static Color ColorFor(int received, Color standard, Color big, Color huge) =>
        (received + 1) % 28 == 0 ? huge : (received + 1) % 7 == 0 ? big : standard;

    public void UpdateChestColor()
    {
        if (ChestRenderer is not null) ChestRenderer.Color = ColorFor(DailyChestManager.TotalDailyChestsReceived, colorStandard, colorBig, colorHuge);
    }

    /// <summary>The week's plinths: the days taken this week, then today's (ready or waiting), then the days to come.</summary>
    public static DailyChestDayProgressState StateOf(int day, int received, bool available)
    {
        int today = received % 7;
        if (day < today) return DailyChestDayProgressState.Claimed;
        if (day == today) return available ? DailyChestDayProgressState.Ready : DailyChestDayProgressState.InProgress;
        return DailyChestDayProgressState.NotClaimed;
    }

    public void UpdateDailyProgress()
    {
        ResetDailyProgress();
        int received = DailyChestManager.TotalDailyChestsReceived, today = received % 7;
        for (int i = 0; i < today; i++) DayPlinths[i]?.SetState(i, DailyChestDayProgressState.Claimed);
        DayPlinths[today]?.SetState(today, StateOf(today, received, isChestUnlocked));
    }

    /// <summary>Every day of the week back to not taken.</summary>
    public void ResetDailyProgress()
    {
        for (int i = 0; i < DayPlinths.Length; i++) DayPlinths[i]?.SetState(i, DailyChestDayProgressState.NotClaimed);
    }

    /// <summary>The bar's value, the part of the wait passed: 0 just after a chest, 1 once the next is due.</summary>
    public static float BarValue(double fractionPassed) => (float)Math.Clamp(fractionPassed, 0, 1);

    public void UpdateProgressBar()
    {
        if (ProgressBar is null) return;
        float value = BarValue(DailyChestManager.GetFractionOfTimeLeft);
        if (MathF.Abs(value - _barValue) < 0.001f) return;
        _barValue = value;
        ProgressBar.Fill = new SpriteFill(FillMethod.Horizontal, value);
    }

    private string? _shownLanguage;
    private bool _shownReady;

    public void UpdateProgressText()
    {
        if (ProgressText is null) return;
        var left = DailyChestManager.GetTimeUntilDailyChestUnlocked;
        if (left < TimeSpan.Zero)
        {
            // Written once, and again after the player picks another language or the chest becomes takeable. The
            // line says "ready" only over a chest a tap takes: while the opening guide still runs, the wait is up
            // but no chest is given, and the line says nothing.
            var language = LocalizationManager.CurrentLanguageCode;
            bool ready = DailyChestManager.IsDailyChestUnlocked;
            if (countdownIsOver && language == _shownLanguage && ready == _shownReady) return;
            countdownIsOver = true;
            _shownLanguage = language;
            _shownReady = ready;
            ProgressText.Text = ready
                ? string.Format(CultureInfo.InvariantCulture, ScriptLocalization.GetOrTerm("Dialogs/Daily_Chest_Plinth_Ready"), DailyChestManager.TotalDailyChestsReceived + 1)
                : "";
            return;
        }
        countdownIsOver = false;
        int second = (int)left.TotalSeconds;
        if (second == _shownSecond) return;
        _shownSecond = second;
        ProgressText.Text = ScriptLocalization.GetOrTerm("Dialogs/Daily_Chest_Plinth_Wait")
            .Replace("{0}", ((int)left.TotalHours).ToString("00", CultureInfo.InvariantCulture) + ":" + left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}

/// <summary>One day plinth of the week's row: its look follows the day's state through the factory's plinth sprites.</summary>
public sealed class DailyChestDayProgressView : Component
{
    public SpriteRenderer? Renderer;
    public DailyChestDayProgressState State { get; private set; }

    public void SetState(int day, DailyChestDayProgressState state)
    {
        State = state;
        if (Renderer is { } r) r.Sprite = Sprites.Get(DailyChestUtilityFactory.GetPlinthSprite(day, state));
    }
}
